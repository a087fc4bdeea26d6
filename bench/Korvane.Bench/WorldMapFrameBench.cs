using BenchmarkDotNet.Attributes;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// A steady world-map frame of a new player next to its limit: a bare loop over plain arrays of the same sprite quads
/// (every quad the frame draws: sprites, text and the screen's UI; culled, keyed, sorted and emitted).
/// </summary>
[MemoryDiagnoser]
public class WorldMapFrameBench
{
    private BootedGame game = null!;
    private BareQuadLoop bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Start();
        game.ToWorldMap();
        // The map's entrance (the pawn's hop, the fades) is over; what stays are its looping tweens.
        game.Host.Step(600);
        // The frame at full speed, as its loop is from its first call: stepped until the runtime compiles nothing new.
        TripProbe.WarmFrame(game.Host);
        bare = BareQuadLoop.FromFrame(game.Host.Frame, game.Host.Engine.ScreenWidth, game.Host.Engine.ScreenHeight);
        Console.WriteLine($"// world map: bare loop over the {bare.Count} quads of its frame");
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>One whole headless frame of the world map: input, the map's and its screen's updates, tweens, the draw list.</summary>
    [Benchmark]
    public void Frame() => game.Host.Step();

    /// <summary>The same sprite quads in plain arrays: cull against the view, pack a sort key, sort, emit screen quads.</summary>
    [Benchmark(Baseline = true)]
    public int BareLoop() => bare.Run();
}
