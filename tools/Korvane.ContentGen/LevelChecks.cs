/*
 * Tests the level and player-level tables and the maps behind the levels, adding findings to the
 * caller's error list. Check is the entry: it fetches each table, runs CheckLevels, hands the ids
 * from Reachable to the goal check and keeps the camp growth result in CampReach. CheckLevels
 * tests links on the first row of each id, but asks for a map, valid keyholes and a matching
 * version only where a player can get to the level.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>The level table's links, the maps behind its rows and their versions, and the player-level table.</summary>
public static class LevelChecks
{
    /// <summary>What the last check found of the new camp's growth, for the check's report.</summary>
    public static CampPowerReach.Reach? CampReach { get; private set; }

    /// <summary>
    /// A table for which rowsOf returns null is skipped without an error, and without the level
    /// table CampReach keeps its earlier value.
    /// </summary>
    public static void Check(Func<string, List<string[]>?> rowsOf, List<string> errors)
    {
        if (rowsOf(Tables.Levels.Name) is { } levels)
        {
            CheckLevels(levels, Levels_.Maps, Levels_.MapVersions, errors);
            // Every goal of a place a player can reach must be one its map can meet.
            GoalReach.Check(rowsOf, Levels_.Maps, Reachable(levels), errors);
            // A new player's camp grows to the tile puzzles' and the world map's creature power by play, in time.
            CampReach = CampPowerReach.Check(rowsOf, errors);
        }
        if (rowsOf(Tables.PlayerLevel.Name) is { } player) CheckPlayerLevels(player, errors);
    }

    /// <summary>The places a player can reach: the rows that start visible and all they unlock, in turn, in id order.</summary>
    public static List<string> Reachable(List<string[]> rows)
    {
        var byId = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // The first row of a repeated id wins, as in CheckLevels, so both methods look at the same
        // row.
        foreach (var r in rows) if (Cell(r, _Data_Levels.Level_ID) is { Length: > 0 } id) byId.TryAdd(id, r);
        var reachable = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(byId.Where(kv => IsTrue(Cell(kv.Value, _Data_Levels.Starts_Visible))).Select(kv => kv.Key));
        while (queue.Count > 0)
        {
            var id = queue.Dequeue();
            // Add returns false for a place already taken, which ends loops: if A unlocks B and B
            // unlocks A, the second A is dropped.
            if (!reachable.Add(id)) continue;
            // An unlock without a row is not queued, so the lookup by id cannot fail; CheckLevels
            // reports such a link.
            foreach (var u in List(byId[id], _Data_Levels.Level_Unlocks)) if (byId.ContainsKey(u)) queue.Enqueue(u);
        }
        return reachable.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The enum's number is the column index. A row too short to hold the column reads as an empty
    /// cell.
    /// </summary>
    private static string Cell(string[] row, _Data_Levels c) => (int)c < row.Length ? row[(int)c] : "";

    /// <summary>
    /// An empty cell must give no entries: splitting "" would give one empty string, which
    /// CheckLevels would report as a link without a row. "a, b" gives "a" and "b".
    /// </summary>
    private static string[] List(string[] row, _Data_Levels c) =>
        Cell(row, c).Length == 0 ? Array.Empty<string>() : Cell(row, c).Split(',').Select(s => s.Trim()).ToArray();

    public static void CheckLevels(List<string[]> rows, IReadOnlyDictionary<string, MapSources.MapSource> maps,
        IReadOnlyDictionary<string, (int Ver, string Fingerprint)> versions, List<string> errors)
    {
        var byId = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            var id = Cell(r, _Data_Levels.Level_ID);
            if (id.Length == 0) continue;
            if (!byId.TryAdd(id, r)) errors.Add($"_Data_Levels: the level {id} is listed twice.");
        }

        // Links are tested for unreachable rows too, since this loop runs over all ids and not
        // over Reachable.
        foreach (var (id, r) in byId)
        {
            foreach (var u in List(r, _Data_Levels.Level_Unlocks).Concat(List(r, _Data_Levels.Level_Unlocks_Challenge_AB)))
                if (!byId.ContainsKey(u)) errors.Add($"_Data_Levels {id}: unlocks the level {u}, which has no row.");
            foreach (var z in List(r, _Data_Levels.CorrelativeLevels))
                if (!byId.ContainsKey(z)) errors.Add($"_Data_Levels {id}: lists the zone or challenge row {z}, which has no row.");
        }

        foreach (var id in Reachable(rows))
        {
            var r = byId[id];
            bool home = IsTrue(Cell(r, _Data_Levels.Is_a_Home_Area));
            // One entry in CorrelativeLevels fails and two pass; home areas are exempt.
            if (!home && List(r, _Data_Levels.CorrelativeLevels).Length < 2)
                errors.Add($"_Data_Levels {id}: an away level needs its zone rows and its general-challenge row in CorrelativeLevels (the last entry is the challenge place).");
            if (!maps.TryGetValue(id, out var map)) { errors.Add($"_Data_Levels {id}: the level can be reached but has no map."); continue; }
            // Runs before the version lookup, so keyhole errors still show for a map with no
            // recorded version.
            CheckMap(map, errors);
            if (!versions.TryGetValue(id, out var v)) { errors.Add($"_Data_Levels {id}: the map has no recorded version."); continue; }
            // The fingerprint is computed from the map's source, so an edit to its rows, objects
            // or keyholes shows here until the new print is recorded.
            var print = MapSources.Fingerprint(map);
            if (print != v.Fingerprint)
                errors.Add($"Map {id} changed: raise its Ver above {v.Ver} and record the fingerprint {print} with it.");
            // Compared as text, so a cell "01" does not match version 1.
            if (Cell(r, _Data_Levels.Ver) != v.Ver.ToString(CultureInfo.InvariantCulture))
                errors.Add($"_Data_Levels {id}: Ver is {Cell(r, _Data_Levels.Ver)}, the map's recorded version is {v.Ver}.");
        }
    }

    /// <summary>A keyhole lies on living meadow with an object (the key) on its square.</summary>
    private static void CheckMap(MapSources.MapSource map, List<string> errors)
    {
        if (map.Keyhole is not { } k) return;
        int h = map.Rows.Length;
        // Rows are stored from the top while y counts from the bottom, hence the flip: with 12
        // rows, y = 9 reads Rows[2]. A square off the map reads as '~', so it gets an error
        // instead of an exception.
        char c = k.Y >= 0 && k.Y < h && k.X >= 0 && k.X < map.Rows[0].Length ? map.Rows[h - 1 - k.Y][k.X] : '~';
        if (c is not ('.' or 'K')) errors.Add($"Map {map.Name}: the keyhole at {k.X},{k.Y} is not on living ground.");
        if (!map.Objects.Any(o => o.X == k.X && o.Y == k.Y)) errors.Add($"Map {map.Name}: no key lies on the keyhole at {k.X},{k.Y}.");
        if (!map.Zoned) errors.Add($"Map {map.Name}: a map with a keyhole needs zone 1 on its ground.");
        foreach (var (x, y, _) in map.ZoneKeyholes ?? [])
        {
            char z = y >= 0 && y < h && x >= 0 && x < map.Rows[0].Length ? map.Rows[h - 1 - y][x] : '~';
            if (z is not ('A' or 'Z')) errors.Add($"Map {map.Name}: the later zone's keyhole at {x},{y} lies in no later zone.");
            if (!map.Objects.Any(o => o.X == x && o.Y == y)) errors.Add($"Map {map.Name}: no key lies on the keyhole at {x},{y}.");
        }
    }

    /// <summary>
    /// Rows with fewer than seven cells or an empty first cell are passed over. In the others,
    /// columns 0, 1 and 4 must be whole numbers, or int.Parse throws and the check stops.
    /// </summary>
    public static void CheckPlayerLevels(List<string[]> rows, List<string> errors)
    {
        int lastStart = int.MinValue;
        bool hasZero = false;
        foreach (var r in rows)
        {
            if (r.Length < 7 || r[0].Length == 0) continue;
            int level = int.Parse(r[0], CultureInfo.InvariantCulture), need = int.Parse(r[1], CultureInfo.InvariantCulture), start = int.Parse(r[4], CultureInfo.InvariantCulture);
            // Level 0 only has to exist; its values are neither tested nor used as the start to
            // compare with.
            if (level == 0) { hasZero = true; continue; }
            // Equal starts pass. Each row is compared with the one just before it, even if that
            // one failed: starts of 0, 300, 200, 250 give one error, for 200.
            if (start < lastStart) errors.Add($"_Data_PlayerLevel level {level}: starts at {start}, below the level before it (rows must ascend).");
            if (need % 100 != 0 || start % 100 != 0) errors.Add($"_Data_PlayerLevel level {level}: experience values must be multiples of 100 (one star).");
            lastStart = start;
        }
        if (!hasZero) errors.Add("_Data_PlayerLevel: no level-0 row.");
    }

    /// <summary>
    /// Anything not listed here counts as false, including an empty cell and " x" with a space.
    /// </summary>
    private static bool IsTrue(string s) => s is "x" or "X" || s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("t", StringComparison.OrdinalIgnoreCase) || s == "1";
}
