using System.Numerics;

namespace Zarvo.Woolstack;

/// <summary>
/// One crop of a field: the clip of its stage ("{crop}_{stage}_Grow" once, then "_Idle"), the harvest clip
/// ("_Sheep"), the icons it launches towards the coin counter, and the short "{crop}_Deactive" rest after a harvest.
/// </summary>
public sealed class Crop
{
    public const float GrowClipLength = 0.6f, SheepClipLength = 0.9f;
    public const float SheepCropTweenDuration = 1.5f;

    public string cropName = "";
    public CropsType cropsType;
    public int growLevel;
    public bool isDuringSheep;
    /// <summary>The launch points of its harvest icons, in field coordinates.</summary>
    public readonly List<Vector2> sheepStartTransforms = new();
    public bool useSheepEndCustomTime;
    public float sheepIconStartDelay;
    public float timeScale = 1f;

    /// <summary>Whether the crop is inside the map's view; a crop outside launches nothing.</summary>
    public Func<bool> IsVisible { get; set; } = static () => true;
    /// <summary>Creates the flying icons of this crop; returns how many were made.</summary>
    public Func<Crop, int> Launcher { get; set; } = static c => c.sheepStartTransforms.Count;
    public ITileRandom Random { get; set; } = EngineTileRandom.Instance;

    public string CurrentClip { get; private set; } = "";
    public bool ClipLoops { get; private set; }
    public int Launched { get; private set; }

    private float clipTime, clipLength;
    private float sheepWait = -1, launchWait = -1, restWait = -1, idleWait = -1;

    public static string GrowClip(string crop, int stage) => crop + "_" + stage + "_Grow";
    public static string IdleClip(string crop, int stage) => crop + "_" + stage + "_Idle";
    public static string SheepClip(string crop, int stage) => crop + "_" + stage + "_Sheep";
    public static string DeactiveClip(string crop) => crop + "_Deactive";

    public void SetData(FarmFieldData field, int stage)
    {
        cropName = field.connectedFarmSpec.cropName;
        cropsType = field.connectedFarmSpec.cropsType;
        growLevel = stage;
        PlayGrow();
    }

    public void Grow(int stage)
    {
        if (isDuringSheep) return;
        growLevel = stage;
        PlayGrow();
    }

    private void PlayGrow()
    {
        var name = GrowClip(cropName, Math.Max(1, growLevel));
        if (!ClipLoops && CurrentClip == name) return;
        Play(name, false, GrowClipLength);
    }

    private void Play(string name, bool loop, float length)
    {
        CurrentClip = name;
        ClipLoops = loop;
        clipTime = 0;
        clipLength = length;
    }

    public void Sheep()
    {
        isDuringSheep = true;
        if (!IsVisible())
        {
            EndSheep();
            return;
        }
        sheepWait = Random.Next(800) / 1000f;
    }

    private void EndSheep()
    {
        isDuringSheep = false;
        growLevel = 1;
        PlayGrow();
    }

    private void Launch()
    {
        int n = Launcher(this);
        Launched += n;
        FarmManager.Instance.CurrentCreatedFxCrop += n;
    }

    /// <summary>Frame-driven: the clip's end, the idle pause, the harvest wait, the custom launch and the rest.</summary>
    public void Update(float dt)
    {
        if (sheepWait >= 0 && (sheepWait -= dt) < 0)
        {
            Play(SheepClip(cropName, Math.Max(1, growLevel)), false, SheepClipLength);
            if (useSheepEndCustomTime && sheepIconStartDelay > 0) launchWait = sheepIconStartDelay / Math.Max(0.01f, timeScale);
        }
        if (launchWait >= 0 && (launchWait -= dt) < 0) Launch();
        if (idleWait >= 0 && (idleWait -= dt) < 0) Play(IdleClip(cropName, Math.Max(1, growLevel)), true, 1.2f);
        if (restWait >= 0 && (restWait -= dt) < 0) EndSheep();
        if (ClipLoops || clipLength <= 0) return;
        clipTime += dt * timeScale;
        if (clipTime < clipLength) return;
        clipLength = 0;
        if (CurrentClip.Contains("Grow", StringComparison.Ordinal)) idleWait = Random.Next(800) / 1000f;
        else if (CurrentClip.Contains("Sheep", StringComparison.Ordinal))
        {
            if (!useSheepEndCustomTime) Launch();
            Play(DeactiveClip(cropName), true, 1f);
            clipTime = 2f;
            restWait = SheepCropTweenDuration;
        }
    }
}

/// <summary>A path of straight pieces walked by travelled distance (arc length).</summary>
public sealed class PolylinePath
{
    private readonly Vector2[] points;
    private readonly float[] lengths;

    public PolylinePath(IReadOnlyList<Vector2> pts)
    {
        points = pts.Count == 0 ? new[] { Vector2.Zero } : pts.ToArray();
        lengths = new float[points.Length];
        for (int i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    public float Length => lengths[^1];
    public Vector2 First => points[0];
    public Vector2 Last => points[^1];

    /// <summary>The point at a travelled distance, clamped to the ends.</summary>
    public Vector2 PointAtDistance(float d)
    {
        if (d <= 0 || points.Length == 1) return points[0];
        if (d >= Length) return points[^1];
        int i = 1;
        while (lengths[i] < d) i++;
        float piece = lengths[i] - lengths[i - 1];
        float t = piece <= 0 ? 0 : (d - lengths[i - 1]) / piece;
        return Vector2.Lerp(points[i - 1], points[i], t);
    }

    /// <summary>The heading (radians) of the piece under a travelled distance.</summary>
    public float AngleAtDistance(float d)
    {
        if (points.Length == 1) return 0;
        int i = 1;
        while (i < points.Length - 1 && lengths[i] < d) i++;
        var v = points[i] - points[i - 1];
        return MathF.Atan2(v.Y, v.X);
    }

    /// <summary>A Catmull-Rom curve through the points, sampled per segment (ends repeated).</summary>
    public static PolylinePath CatmullRom(IReadOnlyList<Vector2> through, int samplesPerSegment = 10)
    {
        var list = new List<Vector2>();
        for (int s = 0; s < through.Count - 1; s++)
        {
            var p0 = through[Math.Max(0, s - 1)];
            var p1 = through[s];
            var p2 = through[s + 1];
            var p3 = through[Math.Min(through.Count - 1, s + 2)];
            for (int k = 0; k < samplesPerSegment; k++)
            {
                float t = k / (float)samplesPerSegment, t2 = t * t, t3 = t2 * t;
                list.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        if (through.Count > 0) list.Add(through[^1]);
        return new PolylinePath(list);
    }
}

/// <summary>The kinds of flying harvest icon and their scale pulse (first half of the flight, then 0.4 of it).</summary>
public enum SheepIconKind { Plain = 0, Apple = 1, Corn = 2 }

/// <summary>
/// The flight of one harvest icon: a curve through the start, a point below the target and the target, eased out,
/// with its scale pulse. Off-screen icons swing wider and take a time by distance.
/// </summary>
public sealed class SheepIconFlight
{
    public PolylinePath Path { get; }
    public float Duration { get; }
    public SheepIconKind Kind { get; }
    public float Elapsed { get; private set; }
    public bool Arrived => Elapsed >= Duration;

    public SheepIconFlight(Vector2 start, Vector2 target, bool fromOut, SheepIconKind kind, ITileRandom random, float unit = 100f)
    {
        Kind = kind;
        float R(float a, float b) => a + (b - a) * random.Next(1001) / 1000f;
        Vector2 mid;
        if (fromOut)
        {
            mid = new Vector2(start.X + R(-6, -5) * unit, target.Y - R(3, 4) * unit);
            Duration = Vector2.Distance(start, target) / unit * R(0.1f, 0.15f);
        }
        else
        {
            mid = new Vector2(start.X + R(-0.8f, 0.8f) * unit, target.Y - 3 * unit);
            Duration = R(1.5f, Crop.SheepCropTweenDuration);
        }
        Path = PolylinePath.CatmullRom(new[] { start, mid, target });
    }

    public static (float first, float second) Pulse(SheepIconKind kind) => kind switch
    {
        SheepIconKind.Apple => (4f, 2f),
        SheepIconKind.Corn => (2f, 1.5f),
        _ => (1.5f, 1f),
    };

    public void Advance(float dt) => Elapsed = Math.Min(Duration, Elapsed + dt);

    public Vector2 Position
    {
        get
        {
            float t = Duration <= 0 ? 1 : Elapsed / Duration;
            return Path.PointAtDistance(MathF.Sin(t * MathF.PI / 2) * Path.Length);
        }
    }

    /// <summary>Uniform scale: up to the first size over half the flight, then to the second over the next 0.4.</summary>
    public float Scale
    {
        get
        {
            var (a, b) = Pulse(Kind);
            float t = Duration <= 0 ? 1 : Elapsed / Duration;
            if (t <= 0.5f) return 1 + (a - 1) * (t / 0.5f);
            return a + (b - a) * Math.Min(1, (t - 0.5f) / 0.4f);
        }
    }
}
