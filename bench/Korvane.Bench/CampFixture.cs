using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// A headless camp with a given number of board objects, started from clean process-wide state (the game keeps its
/// registries in statics, and benchmarks share one process), with the live objects counted.
/// </summary>
internal sealed class CampFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CampSession Session;
    private readonly string dataDir;

    private CampFixture(HeadlessHost host, CampSession session, string dataDir)
    {
        Host = host;
        Session = session;
        this.dataDir = dataDir;
    }

    /// <summary>The game's statics back to their start, as before a first launch.</summary>
    public static void ResetStatics()
    {
        CampReset.ResetForTests();
    }

    /// <summary>Board objects alive now.</summary>
    public static int LiveObjects() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed);

    /// <summary>A fresh camp (its own data folder, so no save is restored) with nothing added to its map.</summary>
    public static CampFixture StartEmpty()
    {
        ResetStatics();
        var dataDir = Directory.CreateTempSubdirectory("korvane-bench-").FullName;
        var host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 600, "the camp");
        host.Step(2);
        return new CampFixture(host, loader.Session!, dataDir);
    }

    /// <summary>A fresh camp topped up with off-cell objects to <paramref name="objects"/> in all, settled and asleep.</summary>
    public static CampFixture Start(int objects, int settleFrames = 120)
    {
        var f = StartEmpty();
        // The wind blows flakes in over time; a steady camp has none, as its creatures rest.
        if (f.Session.Board.Node.GetComponent<WindLootRunner>() is { } wind) wind.Enabled = false;
        f.AddObjects(objects - LiveObjects());
        // Creatures walk and harvest on their own, making new objects; a steady camp is one in which they rest.
        foreach (var m in Monster.ActiveMonsters) m.m_idleTimer = new Zarvo.Korvane.Timer(1e6f);
        f.Host.Step(settleFrames);
        int live = LiveObjects();
        if (live != objects)
        {
            var kinds = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed).GroupBy(o => o.KindName)
                .OrderByDescending(g => g.Count()).Take(6).Select(g => g.Key + " " + g.Count());
            throw new InvalidOperationException($"the camp has {live} live objects, not {objects} (most: {string.Join(", ", kinds)})");
        }
        Console.WriteLine($"// camp set up with {live} live objects, {f.Host.Frame.QuadCount} quads drawn");
        return f;
    }

    private List<Vector2>? spots;
    private List<string>? kinds;

    /// <summary>Adds board objects off the cells, spread over the board's live cells; they update, animate and draw like the rest.</summary>
    public void AddObjects(int count)
    {
        var board = Session.Board;
        spots ??= Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.GetCell(x, y)))
            .OfType<Cell>().Where(c => !c.Dead).Select(c => c.Center).ToList();
        kinds ??= DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName).ToList();
        for (int i = 0, made = 0; made < count && i < count * 2; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count]);
            if (o is null) continue;
            var c = spots[i % spots.Count];
            o.SetRootPosition(c.X + (i % 7) * 0.01f, c.Y);
            o.MainInitialization();
            made++;
        }
    }

    /// <summary>Switches off every object's idle animation and lets them come back to rest: a camp of sleeping objects.</summary>
    public void StopIdleAnimations(int settleFrames = 120)
    {
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (o.Node.GetComponent<Component_BaseAnimTween>() is { } idle) idle.DisableAnim();
        Host.Step(settleFrames);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
