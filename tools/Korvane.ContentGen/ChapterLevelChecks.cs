/*
 * Tests the zoned chapter levels in the level table and adds one message per problem to the
 * caller's error list. Check first indexes the rows by level ID, then follows each zoned level's
 * CorrelativeLevels to its zone rows and compares their fog groups with the letters drawn on the
 * level's map. The challenge columns are read last, from the same level row, so a level skipped by
 * the zone conditions has no challenge test either. Cell and Seconds turn absent or unreadable
 * cells into empty text and zero.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The zones of a chapter level against its map: as many zone rows as its last zone number, zone 1 open, every
/// later zone under a fog group its map draws, a keyed fog only with a keyhole, and the challenge columns of a
/// challenge level (three rewards that are kinds, three time targets, the seconds a purchase adds).
/// </summary>
public static class ChapterLevelChecks
{
    /// <summary>The map letter of each zone fog group (MapSources' legend).</summary>
    private static readonly Dictionary<string, char> FogLetters = new(StringComparer.Ordinal) { ["Key_A"] = 'A', ["K"] = 'Z' };

    /// <summary>
    /// A row shorter than the column reads as empty, so a cut-off row is reported like an empty
    /// cell instead of throwing.
    /// </summary>
    private static string Cell(string[] row, _Data_Levels c) => (int)c < row.Length ? row[(int)c] : "";

    public static void Check(List<string[]>? rows, ISet<string> kinds, IReadOnlyDictionary<string, MapSources.MapSource> maps, List<string> errors)
    {
        if (rows is null) return;
        var byId = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Rows without an ID are left out, and the first of several rows with the same ID is the
        // one tested.
        foreach (var r in rows) if (Cell(r, _Data_Levels.Level_ID) is { Length: > 0 } id) byId.TryAdd(id, r);
        foreach (var (id, row) in byId)
        {
            // An empty, unreadable or below-2 MaxZoneID means there are no later zones to open,
            // and the whole row is passed over.
            if (!int.TryParse(Cell(row, _Data_Levels.MaxZoneID), NumberStyles.Integer, CultureInfo.InvariantCulture, out int maxZone) || maxZone < 2) continue;
            if (!maps.TryGetValue(id, out var map) || !map.Zoned) continue;
            // The list holds the zone rows in order and then the challenge place, so MaxZoneID 3
            // needs four entries (4 - 1 = 3). Empty entries are dropped, so a trailing comma does
            // not count as a place.
            var places = Cell(row, _Data_Levels.CorrelativeLevels).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (places.Length - 1 != maxZone)
                errors.Add($"_Data_Levels {id}: MaxZoneID is {maxZone} but CorrelativeLevels lists {places.Length - 1} zone rows before its challenge place.");
            // Joined into one string because only the presence of a fog letter matters, not where
            // it is drawn.
            var ground = string.Concat(map.Rows);
            for (int z = 0; z < places.Length - 1; z++)
            {
                if (!byId.TryGetValue(places[z], out var zone)) continue;
                string fog = Cell(zone, _Data_Levels.FogID);
                // Index 0 is zone 1. Its continue also skips the energy test below, as open ground
                // is not bought.
                if (z == 0)
                {
                    if (fog.Length > 0) errors.Add($"_Data_Levels {places[z]}: the first zone is open ground and has no fog group ({fog}).");
                    continue;
                }
                if (fog.Length == 0) { errors.Add($"_Data_Levels {places[z]}: zone {z + 1} of {id} has no fog group."); continue; }
                // A fog group missing from FogLetters gives the same message as one the map does
                // not draw, so a new group needs its letter there first.
                if (!FogLetters.TryGetValue(fog, out char letter) || !ground.Contains(letter))
                    errors.Add($"_Data_Levels {places[z]}: the map of {id} draws no ground of fog group {fog}.");
                // Only the prefix makes a fog keyed: Key_A needs a keyhole, K does not.
                if (fog.StartsWith("Key_", StringComparison.Ordinal) && map.Keyhole is null)
                    errors.Add($"_Data_Levels {places[z]}: the keyed fog {fog} needs a keyhole on the map of {id}.");
                if (!int.TryParse(Cell(zone, _Data_Levels.Energy_Cost), NumberStyles.Integer, CultureInfo.InvariantCulture, out int energy) || energy < 1)
                    errors.Add($"_Data_Levels {places[z]}: zone {z + 1} of {id} needs an energy cost of 1 or more to open.");
            }
            if (!Cell(row, _Data_Levels.Challenge_).Equals("TRUE", StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var c in new[] { _Data_Levels.Challenge_Reward_1, _Data_Levels.Challenge_Reward_2, _Data_Levels.Challenge_Reward_3 })
                if (!kinds.Contains(Cell(row, c))) errors.Add($"_Data_Levels {id}: the challenge reward {c} [{Cell(row, c)}] is not a kind.");
            // Each target is minutes and seconds together, so either cell may be empty as long as
            // the sum is above zero.
            foreach (var (m, s) in new[] { (_Data_Levels.Good_Mins, _Data_Levels.Good_Secs), (_Data_Levels.Great_Mins, _Data_Levels.Great_Secs), (_Data_Levels.Epic_Mins, _Data_Levels.Epic_Secs) })
                if (Seconds(row, m, s) <= 0) errors.Add($"_Data_Levels {id}: the time target {m}/{s} is not a positive time.");
            // The cell may be empty; only a filled one must be a number above zero.
            if (Cell(row, _Data_Levels.Challenge_Secs_Inc) is { Length: > 0 } inc && !(float.TryParse(inc, NumberStyles.Float, CultureInfo.InvariantCulture, out float add) && add > 0))
                errors.Add($"_Data_Levels {id}: Challenge_Secs_Inc [{inc}] is not a positive number of seconds.");
        }
    }

    /// <summary>
    /// TryParse leaves 0 on failure, so an unreadable cell counts as nothing: "1" and "30" give 90,
    /// "2" and an empty cell give 120.
    /// </summary>
    private static float Seconds(string[] row, _Data_Levels mins, _Data_Levels secs)
    {
        float.TryParse(Cell(row, mins), NumberStyles.Float, CultureInfo.InvariantCulture, out float m);
        float.TryParse(Cell(row, secs), NumberStyles.Float, CultureInfo.InvariantCulture, out float s);
        return m * 60 + s;
    }
}
