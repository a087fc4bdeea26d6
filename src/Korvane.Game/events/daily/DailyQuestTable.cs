/*
 * Turns the rows of the quest data asset into DailyQuestData objects and hands them to the running
 * DailyQuestManager. Load fetches the asset, passes its cell texts to Read, keeps the result in
 * Loaded and then gives that same list to the manager, if there is one. Read does the checking and
 * takes its loot lookup as a delegate, so it depends on LootNames only through Load. Number
 * parsing uses the invariant culture throughout, so the device's language can't change how a row
 * reads.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// Reads the ship-order table. A row that does not read (a bad number or range, an empty id, a repeated id, a
/// requested count below 1) or whose reward or bonus table gives no object is reported and skipped; the rest stand.
/// </summary>
public static class DailyQuestTable
{
    public static List<DailyQuestData> Loaded = new();

    /// <summary>The data-load step.</summary>
    public static void Load()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(DailyQuestManager.DATA_FILE_NAME);
        // A missing asset leaves an empty list rather than the previous one. The problem list can
        // be dropped here because Read has already logged each entry.
        Loaded = table is null ? new() : Read(table.Rows.Select(r => r.Data.Select(c => c.String).ToArray()), LootNames, out _);
        DailyQuestManager.Current?.SetTable(Loaded);
    }

    /// <summary>
    /// An unknown loot id gives an empty list, which Read turns into a skipped row.
    /// </summary>
    public static List<string> LootNames(string lootId) =>
        Globals.TryGetLoot(lootId) is { } loot ? loot.GetRootAllLoots(false, false) : new List<string>();

    public static List<DailyQuestData> Read(IEnumerable<string[]> rows, Func<string, List<string>> lootNames, out List<string> problems)
    {
        problems = new();
        var result = new List<DailyQuestData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int line = 0;
        foreach (var cells in rows)
        {
            // Counts from 1 and includes skipped rows, so the number in a report matches the row's
            // position in the input.
            line++;
            // A short row or null cell reads as empty text, so a missing number fails its check
            // instead of throwing.
            string Cell(int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";
            string id = Cell(0);
            string? fault = null;
            RangeI? stars = null, count = null;
            // The first fault wins, as later checks run only while fault is null. An id is taken
            // before the other checks, so a later row repeating it is skipped even if the first
            // was faulty.
            if (id.Length == 0) fault = "no quest id";
            else if (!ids.Add(id)) fault = "repeated quest id";
            if (fault is null && !TryRange(Cell(1), out stars)) fault = "bad star range";
            if (fault is null && !int.TryParse(Cell(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) fault = "bad weight";
            if (fault is null && !TryRange(Cell(4), out count)) fault = "bad requested count";
            if (fault is null && (count!.Min < 1 || count.Max < count.Min)) fault = "requested count below 1";
            if (fault is null && Cell(3).Length == 0) fault = "no requested object";
            if (fault is null && (!TryInt(Cell(6), out _) || !TryInt(Cell(9), out _))) fault = "bad reward count";
            if (fault is null && !float.TryParse(Cell(7), NumberStyles.Float, CultureInfo.InvariantCulture, out _)) fault = "bad bonus chance";
            var reward = fault is null ? lootNames(Cell(5)) : new();
            var bonus = fault is null ? lootNames(Cell(8)) : new();
            if (fault is null && reward.Count == 0) fault = "reward table " + Cell(5) + " gives no object";
            if (fault is null && bonus.Count == 0) fault = "bonus table " + Cell(8) + " gives no object";
            if (fault is not null)
            {
                var text = DailyQuestManager.DATA_FILE_NAME + " row " + line.ToString(CultureInfo.InvariantCulture) + " (" + id + "): " + fault + "; skipped";
                problems.Add(text);
                EngineLog.Error(text);
                continue;
            }
            // These parses repeat ones that passed above. Out-of-range values are clamped, not
            // refused: a weight of -3 becomes 0, a bonus chance of 1.5 becomes 1.
            result.Add(new DailyQuestData
            {
                questId = id, levelRange = stars!, weight = Math.Max(0, int.Parse(Cell(2), CultureInfo.InvariantCulture)), requestedItemId = Cell(3),
                requestItemCount = count!, rewardLootID = Cell(5), rewardItemCount = Math.Max(0, int.Parse(Cell(6), CultureInfo.InvariantCulture)),
                bonusChance = Math.Clamp(float.Parse(Cell(7), CultureInfo.InvariantCulture), 0f, 1f), bonusLootID = Cell(8),
                bonusItemCount = Math.Max(0, int.Parse(Cell(9), CultureInfo.InvariantCulture)), rewardItems = reward, bonusItems = bonus,
            });
        }
        return result;
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static bool TryRange(string s, out RangeI? range)
    {
        range = null;
        var parts = s.Split(',');
        if (parts.Length is < 1 or > 2 || !TryInt(parts[0].Trim(), out int a)) return false;
        // A single number is both ends: "4" gives 4 to 4, "2,5" gives 2 to 5, and "1,2,3" is
        // refused.
        int b = a;
        if (parts.Length == 2 && !TryInt(parts[1].Trim(), out b)) return false;
        range = new RangeI(a, b);
        return true;
    }
}
