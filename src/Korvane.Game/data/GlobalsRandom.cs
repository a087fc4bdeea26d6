using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The shared pseudo-random source of game logic, with chance rolls, picks and a few deterministic noise and
/// curve helpers. All chance in game logic draws from this one sequence, so a run started with the same
/// <see cref="Seed"/> (the App passes --seed) repeats exactly.
/// </summary>
public partial class Globals
{
    private static Random s_randomNumberGenerator = new(InitialSeed());

    /// <summary>The seed given to the source last (by <see cref="Seed"/> or at start).</summary>
    public static int CurrentSeed { get; private set; }

    private static int InitialSeed()
    {
        // The device clock in ticks, cut to 32 bits. Read through the engine's clock so that headless runs repeat.
        CurrentSeed = unchecked((int)Clock.LocalNow.Ticks);
        return CurrentSeed;
    }

    /// <summary>Restarts the shared sequence from a seed.</summary>
    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        s_scripted = false;
        s_randomNumberGenerator = new Random(seed);
    }

    /// <summary>
    /// Restarts the shared sequence for one level's play from the run's seed, the level's id and how many times it
    /// was played: what a level deals never depends on how much the camp (or any level before) drew, so a change to
    /// the camp's content leaves every level dealing as it did, and a replay deals afresh.
    /// </summary>
    public static void SeedForLevel(string levelId, int round)
    {
        // A generator a test put in place keeps its scripted draws.
        if (s_scripted) return;
        // FNV-1a over the id: string hashes differ from process to process.
        uint h = 2166136261;
        foreach (char c in levelId) h = (h ^ c) * 16777619;
        h = (h ^ (uint)CurrentSeed) * 16777619;
        h = (h ^ (uint)round) * 16777619;
        s_randomNumberGenerator = new Random(unchecked((int)h));
    }

    /// <summary>Replaces the generator (tests script their draws with it).</summary>
    internal static Random Generator
    {
        get => s_randomNumberGenerator;
        set { s_randomNumberGenerator = value ?? throw new ArgumentNullException(nameof(value)); s_scripted = true; }
    }

    private static bool s_scripted;

    private const float LargestBelowOne = 0.99999994f;

    /// <summary>One draw as a float in [0, 1).</summary>
    public static float RandomFloat()
    {
        float f = (float)s_randomNumberGenerator.NextDouble();
        // A double just below 1 rounds to 1f; keep the upper end open.
        return f >= 1f ? LargestBelowOne : f < 0f ? 0f : f;
    }

    /// <summary>(max − min) × draw + min: [min, max) for min &lt; max, (max, min] for min &gt; max.</summary>
    public static float Random(float min, float max) => (max - min) * RandomFloat() + min;

    public static float Random(float max) => Random(0f, max);

    /// <summary>True when the chance is at least the draw: 1 always succeeds, 0 only on a draw of exactly 0.</summary>
    public static bool Chance(float chanceOfSuccess) => chanceOfSuccess >= RandomFloat();

    public static bool CoinFlip() => Random(0f, 1f) > 0.5f;

    public static float RandomSignFlip(float f) => CoinFlip() ? f : -f;

    /// <summary>
    /// An integer from min to max, both included, each equally likely, over the whole integer range.
    /// min &gt; max is reported and gives max.
    /// </summary>
    public static int RandomInt(int min, int max)
    {
        if (min > max)
        {
            GuiManager.ErrorMessage("Error in RandomInt()");
            return max;
        }
        return (int)s_randomNumberGenerator.NextInt64(min, (long)max + 1);
    }

    /// <summary>A float draw between min and max that reports a result above the original upper bound.</summary>
    public static float RandomDEBUG(float min, float max, float originalMin, float originalMax)
    {
        _ = originalMin;
        if (DEBUG.PrintDebugLogMessages && Application.IsDevelopmentBuild)
            EngineLog.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Random between: ({0},{1}). Range = {2}", min, max, max - min));
        float draw = (max - min) * RandomFloat() + min;
        if (originalMax < (int)draw) GuiManager.ErrorMessage("Big error in Random. Result is greater than max bound.");
        return draw;
    }

    /// <summary>A uniformly chosen element; the default for an absent or empty list.</summary>
    public static T? RandomElement<T>(IReadOnlyList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[RandomInt(0, list.Count - 1)];
    }

    /// <summary>A key chosen in proportion to its weight; the default for an absent or empty dictionary.</summary>
    public static T? RandomElementWeighted<T>(IEnumerable<KeyValuePair<T, float>>? weights)
    {
        if (weights is null) return default;
        var pairs = weights as IReadOnlyCollection<KeyValuePair<T, float>> ?? weights.ToList();
        if (pairs.Count == 0) return default;
        float sum = 0f;
        foreach (var p in pairs) sum += p.Value;
        float r = Random(sum);
        float total = 0f;
        T? last = default;
        foreach (var p in pairs)
        {
            total += p.Value;
            last = p.Key;
            if (r <= total) return p.Key;
        }
        GuiManager.ErrorMessage("Didn't randomly pick any items in Dictionary in Globals::RandomElementWeighted(). This should be impossible.");
        return last;
    }

    /// <summary>A new list with the elements in random order; the list itself is unchanged.</summary>
    public static List<T> RandomizedListCopy<T>(IReadOnlyList<T>? list)
    {
        var result = new List<T>(list?.Count ?? 0);
        if (list is null) return result;
        var copy = new List<T>(list);
        while (copy.Count > 0)
        {
            int i = RandomInt(0, copy.Count - 1);
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    /// <summary>Removes a uniformly chosen element and returns it; the default for an absent or empty list.</summary>
    public static T? RemoveRandomElement<T>(IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        int i = RandomInt(0, list.Count - 1);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>Deterministic noise of an integer, in (−1, 1].</summary>
    public static float IntegerNoise(int seed)
    {
        unchecked
        {
            int n = seed ^ (seed >> 13);
            int v = (n * (n * n * 60493 + 19990303) + 1376312589) & 0x7FFFFFFF;
            return 1f - v / 1073741824f;
        }
    }

    /// <summary>Smooth noise: integer noise of the neighbouring whole numbers, blended by the quintic S-curve.</summary>
    public static float CoherentNoise(float x)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float s = SCurve_Quintic(x - fl);
        return (1f - s) * IntegerNoise(i) + s * IntegerNoise(unchecked(i + 1));
    }

    public static float SCurve_Cubic(float x) => 3f * x * x - 2f * x * x * x;

    public static float SCurve_Quintic(float x) => x * x * x * (x * (x * 6f - 15f) + 10f);

    public static float Lerp(float a, float b, float weight) => b * weight + (1f - weight) * a;

    public static double LerpDouble(double a, double b, double weight) => b * weight + (1.0 - weight) * a;
}
