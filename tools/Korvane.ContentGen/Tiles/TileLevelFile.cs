using System.Globalization;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The checks of the tile levels: every row reads back as the game reads it, no gid twice, the author rules of every
/// phase hold, and for a few seeds the game's own deal of each phase is proven solvable and its touches, replayed
/// through the rules engine, clear the phase. A level whose deal needed the search-built step is named in the notes.
/// </summary>
public static class TileLevelFile
{
    /// <summary>The seeds each deal is tried with.</summary>
    public static readonly int[] CheckSeeds = { 1, 2, 3 };

    private const float Frame = 1f / 60f;
    private const float Flight = 0.8f;

    public static List<string> CheckRows(IReadOnlyList<MapPacketData?> rows) => CheckRows(rows, null);

    /// <summary>One line per problem of the rows; <paramref name="notes"/> gets the levels whose deal was search-built.</summary>
    public static List<string> CheckRows(IReadOnlyList<MapPacketData?> rows, List<string>? notes)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null) { problems.Add($"row {i + 1} is no level object."); continue; }
            if (!seen.Add(row.gid)) problems.Add($"tile level {row.gid} appears twice.");
            var problem = TileLevelCheck.Problem(row, out var level);
            problem ??= AuthorProblem(level!);
            if (problem is not null) { problems.Add($"tile level {row.gid} cannot be played: {problem}."); continue; }
            foreach (var seed in CheckSeeds)
            {
                var unproven = UnprovenPhase(row, seed, notes);
                if (unproven is not null) { problems.Add($"tile level {row.gid}: {unproven} (seed {seed})."); break; }
            }
        }
        return problems;
    }

    /// <summary>The rules a shipped level keeps beyond what the game needs to play it.</summary>
    public static string? AuthorProblem(MapData level)
    {
        var phases = level.mapList.maps;
        for (int p = 0; p < phases.Count; p++)
        {
            var ph = phases[p];
            string at = "phase " + (p + 1).ToString(CultureInfo.InvariantCulture);
            if (ph.map.Count == 0) continue;
            int groups = ph.groupMaxSetCount.Count;
            if (ph.goldIndex != -1 && (ph.goldIndex < 1 || ph.goldIndex > groups)) return $"{at} names gold group {ph.goldIndex}, but it has {groups} groups";
            if (ph.tileArtList.Count != groups) return $"{at} has {ph.tileArtList.Count} tile pictures for {groups} groups";
            foreach (var art in ph.tileArtList)
                if (art < 1 || art > GameSettings.artCountInSet) return $"{at} uses tile picture {art}, outside the set of {GameSettings.artCountInSet}";
            if (ph.tileArtList.Distinct().Count() != groups) return $"{at} shows two groups with the same tile picture";
            if (ph.maxFloor < 1) return $"{at} has {ph.maxFloor} floors";
            foreach (var pos in ph.map.Keys)
            {
                if (pos.floor < 1 || pos.floor > ph.maxFloor) return $"{at} has a tile at {pos} outside its {ph.maxFloor} floors";
                if (pos.x < 0 || pos.y < 0 || pos.stack < 0) return $"{at} has a tile at {pos} below the grid";
            }
        }
        return null;
    }

    public static string? UnprovenPhase(MapPacketData row, int seed) => UnprovenPhase(row, seed, null);

    /// <summary>Deals and plays every phase of the level with the seed; names the first phase whose deal is not proven or whose touches do not clear it.</summary>
    public static string? UnprovenPhase(MapPacketData row, int seed, List<string>? notes)
    {
        var core = new GameCore(new SeededTileRandom(seed)) { Report = _ => { } };
        var level = new MapData(row);
        int overs = 0;
        core.gameOverEvent.AddListener(() => overs++);
        if (!core.InitGame(level)) return "the level does not start";
        for (int guard = 0; guard < 16; guard++)
        {
            int phase = core.GetNowPhase();
            var deal = core.LastDeal;
            if (deal is not { Status: SolveStatus.Solvable })
                return $"the deal of phase {phase + 1} is not proven solvable ({deal?.Status})";
            if (deal.Constructed) notes?.Add($"tile level {row.gid} phase {phase + 1} needed the search-built deal (seed {seed}).");
            foreach (var touch in deal.Touches)
            {
                int id = core.nextStockID;
                bool ok;
                if (touch.FromRow)
                {
                    int before = core.stockedTiles.Count;
                    var found = core.tableOverTileDatas.FindIndex(t => t.originPos == touch.Pos);
                    if (found >= 0) core.ClickStockOverTile(core.tableOverTileDatas[found]);
                    ok = found >= 0 && core.stockedTiles.Count > before;
                }
                else ok = core.TouchTile(touch.Pos);
                if (!ok) return $"the solution of phase {phase + 1} touches {touch.Pos}, which the game refuses";
                core.StockRemove(Flight, id);
                for (int f = 0; f < 600 && core.PendingCheckCount > 0; f++) core.Tick(Frame);
                if (overs > 0) return $"the solution of phase {phase + 1} ends the game at {touch.Pos}";
            }
            if (core.isGameEnd) return null;
            if (core.GetNowPhase() != phase + 1) return $"the solution of phase {phase + 1} does not clear it";
        }
        return "the level does not end";
    }

    /// <summary>
    /// What the shipped area promises its tutorials: the first level's and the gold level's taps hit one fixed set (the
    /// gold group on the gold level) and the game takes them in order right after the deal; the losable level can be lost.
    /// </summary>
    public static List<string> TutorialProblems(IReadOnlyList<MapPacketData?> rows)
    {
        var problems = new List<string>();
        MapPacketData? Row(int gid) => rows.FirstOrDefault(r => r?.gid == gid);
        foreach (var (gid, taps, gold) in new[] { (1, TileLevelContent.FirstGameTaps, false), (TileLevelContent.GoldTutorialLevel, TileLevelContent.GoldTaps, true) })
        {
            var row = Row(gid);
            if (row is null) { problems.Add($"tile level {gid} is missing; its tutorial cannot play."); continue; }
            foreach (var seed in CheckSeeds)
            {
                var problem = TapProblem(row, taps, gold, seed);
                if (problem is not null) { problems.Add($"tile level {gid}: {problem} (seed {seed})."); break; }
            }
        }
        var losable = Row(TileLevelContent.LosableLevel);
        if (losable is not null && !CheckSeeds.Any(seed => CanBeLost(losable, seed)))
            problems.Add($"tile level {TileLevelContent.LosableLevel} cannot be lost, but its first play shows how a game is lost.");
        return problems;
    }

    private static string? TapProblem(MapPacketData row, TilePos[] taps, bool gold, int seed)
    {
        var level = new MapData(row);
        var first = level.mapList.maps[0];
        int group = first.map.TryGetValue(taps[0], out var d0) ? d0.group : -1;
        foreach (var t in taps)
        {
            if (!first.map.TryGetValue(t, out var d)) return $"the tutorial tap {t} has no tile";
            if (d.group < 1 || d.group != group) return $"the tutorial taps are not one fixed group (at {t})";
        }
        if (gold && first.goldIndex != group) return $"the gold tutorial's tiles are group {group}, not the gold group {first.goldIndex}";
        var core = new GameCore(new SeededTileRandom(seed)) { Report = _ => { } };
        if (!core.InitGame(level)) return "the level does not start";
        foreach (var t in taps)
        {
            int id = core.nextStockID;
            if (!core.TouchTile(t)) return $"the game refuses the tutorial tap {t}";
            core.StockRemove(Flight, id);
            for (int f = 0; f < 600 && core.PendingCheckCount > 0; f++) core.Tick(Frame);
        }
        return core.stockedTiles.Count == 0 ? null : "the tutorial taps leave tiles in the bar";
    }

    /// <summary>True when a careless player fills the bar: each touch takes a free tile whose group the bar holds least of.</summary>
    public static bool CanBeLost(MapPacketData row, int seed)
    {
        var core = new GameCore(new SeededTileRandom(seed)) { Report = _ => { } };
        int overs = 0;
        core.gameOverEvent.AddListener(() => overs++);
        if (!core.InitGame(new MapData(row))) return false;
        for (int guard = 0; guard < 500 && overs == 0 && !core.isGameEnd; guard++)
        {
            var free = core.removeAblePosList.ToList();
            if (free.Count == 0) return false;
            var pick = free.OrderBy(p => core.stockedTiles.Count(t => t.group == core.map[p].group)).ThenBy(p => p.floor).ThenBy(p => p.x).ThenBy(p => p.y).First();
            int id = core.nextStockID;
            if (!core.TouchTile(pick)) return false;
            core.StockRemove(Flight, id);
            for (int f = 0; f < 600 && core.PendingCheckCount > 0; f++) core.Tick(Frame);
        }
        return overs > 0;
    }
}
