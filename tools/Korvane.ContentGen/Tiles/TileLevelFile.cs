using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The tile level table (content/tiles/TileLevels.json) and its checks: every row reads back as the game reads it, no
/// gid twice, every level playable, and every phase's deal proven solvable by the rules engine's own solver for a few
/// seeds.
/// </summary>
public static class TileLevelFile
{
    public const string Path = "content/" + TileLevelTable.RelativePath;

    /// <summary>The seeds each deal is tried with.</summary>
    public static readonly int[] CheckSeeds = { 1, 2, 3 };

    public static void AddTo(IDictionary<string, string> files) => files[Path] = TileLevelTable.ToJson(TileLevelContent.Rows());

    public static void Check(IReadOnlyDictionary<string, string> files, List<string> errors)
    {
        if (!files.TryGetValue(Path, out var text)) { errors.Add(Path + ": the tile level table is missing."); return; }
        var rows = TileLevelTable.Parse(text, m => errors.Add(Path + ": " + m));
        errors.AddRange(CheckRows(rows).Select(e => Path + ": " + e));
    }

    /// <summary>One line per problem of the rows: unreadable or unplayable levels, repeated gids, deals not proven solvable.</summary>
    public static List<string> CheckRows(IReadOnlyList<MapPacketData?> rows)
    {
        var problems = new List<string>();
        var seen = new HashSet<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null) { problems.Add($"row {i + 1} is no level object."); continue; }
            if (!seen.Add(row.gid)) problems.Add($"tile level {row.gid} appears twice.");
            var problem = TileLevelCheck.Problem(row, out var level);
            if (problem is not null) { problems.Add($"tile level {row.gid} cannot be played: {problem}."); continue; }
            foreach (var seed in CheckSeeds)
            {
                var unproven = UnprovenPhase(row, seed);
                if (unproven is not null) { problems.Add($"tile level {row.gid}: {unproven} (seed {seed})."); break; }
            }
        }
        return problems;
    }

    /// <summary>Deals every phase of the level with the seed; names the first phase whose deal is not proven solvable.</summary>
    public static string? UnprovenPhase(MapPacketData row, int seed)
    {
        var core = new GameCore(new SeededTileRandom(seed)) { Report = _ => { } };
        var level = new MapData(row);
        if (!core.InitGame(level)) return "the level does not start";
        for (int phase = 0; ; phase++)
        {
            if (core.LastDeal is not { Status: SolveStatus.Solvable })
                return $"the deal of phase {phase + 1} is not proven solvable ({core.LastDeal?.Status})";
            if (!level.IsRemainPhase(phase + 1)) return null;
            core.SetPhase(phase + 1);
        }
    }
}
