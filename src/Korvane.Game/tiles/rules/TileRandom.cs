using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>The rules engine's one source of chance: uniform integers, and random orders made from them (Fisher–Yates).</summary>
public interface ITileRandom
{
    /// <summary>A uniform integer in [0, maxExclusive); 0 when the range is empty.</summary>
    int Next(int maxExclusive);
}

public static class TileRandomExtensions
{
    /// <summary>Puts the list into a uniformly random order, in place.</summary>
    public static void Shuffle<T>(this ITileRandom random, IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>A seeded source over the engine's generator: the same draws for the same seed on every machine.</summary>
public sealed class SeededTileRandom : ITileRandom
{
    private readonly EngineRandom random;

    public SeededTileRandom(int seed) => random = new EngineRandom(seed);

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : random.Range(0, maxExclusive);
}

/// <summary>The engine's shared generator, for play.</summary>
public sealed class EngineTileRandom : ITileRandom
{
    public static readonly EngineTileRandom Instance = new();

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : EngineRandom.Shared.Range(0, maxExclusive);
}
