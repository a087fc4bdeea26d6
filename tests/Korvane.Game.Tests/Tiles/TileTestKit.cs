using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>Small hand-made tile levels and a way to play them frame by frame, as the level controller does.</summary>
internal static class TileTestKit
{
    /// <summary>Forgets the mini-game's scene singletons a test's scene left behind, so the next scene makes its own.</summary>
    public static void ForgetSingletons()
    {
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        MonoSingleton<SceneControlManager>._instance = null;
        MonoSingleton<CoinMainUI>._instance = null;
        MonoSingleton<WorldMap>._instance = null;
        // The day's missions are drawn at random by whatever opened the mission popup last (the gallery's page does).
        MissionManager.Reset();
    }

    public const float Frame = 1f / 60f;
    public const float Flight = 0.8f;

    public static MapData Level(string maps, int gid = 1) => new(new MapPacketData { gid = gid, difficulty = 1, size = 13, rewardCoin = 100, maps = maps });

    /// <summary>A one-phase level string: tiles "floor:x:y:group[:stack:dir]" with the given set counts.</summary>
    public static string Phase(string counts, params string[] tiles) => Phase(1, -1, counts, tiles);

    public static string Phase(int maxFloor, int gold, string counts, params string[] tiles)
    {
        int groups = counts.Length == 0 ? 0 : counts.Split(',').Length;
        var arts = string.Join(",", Enumerable.Range(1, groups));
        return $"{maxFloor}|{gold}|{arts}|{counts}|{string.Join(",", tiles)}";
    }

    /// <summary>A row of n tiles side by side on floor 1, all dealt.</summary>
    public static string[] Row(int n, int y = 0) => Enumerable.Range(0, n).Select(i => $"1:{2 * i}:{y}:0").ToArray();

    public static GameCore Core(int seed = 1, List<string>? reports = null) =>
        new(new SeededTileRandom(seed)) { Report = m => reports?.Add(m) };

    /// <summary>A started core on the level, with a board as given (groups fixed by the caller's tiles).</summary>
    public static GameCore Started(string maps, int seed = 1)
    {
        var core = Core(seed);
        Assert.True(core.InitGame(Level(maps)));
        return core;
    }

    /// <summary>Touches the tile and registers its match check as the controller does right after showing the bar tile.</summary>
    public static bool Touch(GameCore core, TilePos pos, float flight = Flight)
    {
        int id = core.nextStockID;
        if (!core.TouchTile(pos)) return false;
        core.StockRemove(flight, id);
        return true;
    }

    public static bool TouchRow(GameCore core, StockedTileData row, float flight = Flight)
    {
        int id = core.nextStockID;
        int before = core.stockedTiles.Count;
        core.ClickStockOverTile(row);
        if (core.stockedTiles.Count == before) return false;
        core.StockRemove(flight, id);
        return true;
    }

    /// <summary>Frames until no match check is pending (or the cap).</summary>
    public static void Settle(GameCore core, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && core.PendingCheckCount > 0; i++) core.Tick(Frame);
    }

    public static void Frames(GameCore core, int n)
    {
        for (int i = 0; i < n; i++) core.Tick(Frame);
    }

    public static List<int> BarGroups(GameCore core) => core.stockedTiles.Select(s => s.group).ToList();

    /// <summary>Fixes every tile's group on the core's board (after the deal), for tests that need a known board.</summary>
    public static void SetGroups(GameCore core, Dictionary<TilePos, int> groups)
    {
        foreach (var (p, g) in groups) core.map[p] = core.map[p].WithGroup(g);
    }
}
