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
}
