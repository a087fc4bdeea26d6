using BenchmarkDotNet.Attributes;
using Zarvo.Woolstack;

namespace Korvane.Bench;

/// <summary>
/// The tile mini-game's deal with its solver: the shipped level with the most tiles in a phase, dealt and proven
/// solvable as at a level start, and the shuffle item on its fresh board; a tall pile whose random deals jam, so the
/// redraws and the search-built deal run; and a level no try can finish, which spends the whole node budget.
/// </summary>
[MemoryDiagnoser]
public class TileDealBench
{
    private MapPacketData largest = null!;
    private MapPacketData jammed = null!;
    private MapPacketData hopeless = null!;
    private GameCore core = null!;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        var rows = SpecTables.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"), m => throw new InvalidOperationException(m)).specMap;
        largest = rows
            .OrderByDescending(r => new MapData(r).mapList.maps.Max(m => m.map.Count)).First();
        var pile = string.Join(",", Enumerable.Range(0, 21).Select(s => $"1:0:0:0:{s}:1"));
        jammed = new MapPacketData { gid = 999, maps = "1|-1|1,2,3,4,5,6,7|1,1,1,1,1,1,1|" + pile };
        // A pile whose fixed order jams the bar beside 69 free tiles: no try can finish it, each spends its budget.
        var tiles = new List<string>();
        for (int s = 0; s < 21; s++) tiles.Add($"1:0:0:{1 + s % 7}:{20 - s}:1");
        for (int i = 0; i < 69; i++) tiles.Add($"1:{4 + 2 * (i % 10)}:{2 * (i / 10)}:0");
        var counts = string.Join(",", Enumerable.Repeat(1, 7).Concat(Enumerable.Repeat(3, 7)).Append(2));
        hopeless = new MapPacketData { gid = 998, maps = $"1|-1|{string.Join(",", Enumerable.Range(1, 15))}|{counts}|{string.Join(",", tiles)}" };
        core = new GameCore(new SeededTileRandom(1)) { Report = _ => { } };
    }

    [Benchmark(Baseline = true)]
    public int DealLargestShippedLevel()
    {
        core.Random = new SeededTileRandom(++seed);
        core.InitGame(new MapData(largest));
        return core.LastDeal!.Nodes;
    }

    [Benchmark]
    public int ShuffleItemOnLargestLevel()
    {
        core.Random = new SeededTileRandom(++seed);
        core.InitGame(new MapData(largest));
        core.SuffleTiles();
        return core.LastDeal!.Nodes;
    }

    [Benchmark]
    public int DealThatDefeatsEveryTry()
    {
        core.Random = new SeededTileRandom(++seed);
        core.InitGame(new MapData(hopeless));
        return core.LastDeal!.Nodes;
    }

    [Benchmark]
    public int DealThatNeedsTheSearch()
    {
        core.Random = new SeededTileRandom(++seed);
        core.InitGame(new MapData(jammed));
        return core.LastDeal!.Nodes;
    }
}
