/*
 * Checks that the chests named through a level's timed chest prefix exist as objects and have an
 * unlock time above zero. It first maps object names to their hours, then looks up each chest of
 * each level.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>Every "Timed_Chest_Prefix" of the level table names six chests (three tiers, three big) that each unlock on a timer.</summary>
public static class TimedChestChecks
{
    public static void Check(Func<string, List<string[]>?> rowsOf, List<string> errors)
    {
        // Without both tables there is nothing to compare, so it returns with no error of its own.
        if (rowsOf(Tables.Levels.Name) is not { } levels || rowsOf(Tables.ObjectDefinitions.Name) is not { } objects) return;
        var unlock = new Dictionary<string, string>(StringComparer.Ordinal);
        // A row too short for the hours column is stored with empty hours, so its chest counts as
        // existing but fails the time check below.
        foreach (var r in objects)
            if (r.Length > ObjectColumns.BlueprintName && r[ObjectColumns.BlueprintName].Length > 0)
                unlock[r[ObjectColumns.BlueprintName]] = r.Length > ObjectColumns.TimedUnlockHours ? r[ObjectColumns.TimedUnlockHours] : "";
        foreach (var r in levels)
        {
            string id = (int)_Data_Levels.Level_ID < r.Length ? r[(int)_Data_Levels.Level_ID] : "";
            string prefix = (int)_Data_Levels.Timed_Chest_Prefix < r.Length ? r[(int)_Data_Levels.Timed_Chest_Prefix].Trim() : "";
            if (prefix.Length == 0) continue;
            foreach (var chest in Objects.TimedChestsOf(prefix))
            {
                // Hours of "0.5" pass; empty text, "0" and "-1" are reported.
                if (!unlock.TryGetValue(chest, out var hours))
                    errors.Add($"_Data_Levels {id}: the timed chest prefix {prefix} needs the chest {chest}, which is no object.");
                else if (!double.TryParse(hours, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || h <= 0)
                    errors.Add($"_Data_Levels {id}: the timed chest {chest} has no unlock time (TimedUnlockHours [{hours}]).");
            }
        }
    }
}
