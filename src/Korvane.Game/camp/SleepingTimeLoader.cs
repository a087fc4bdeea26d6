using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The columns of "_Data_SleepingTime".</summary>
public enum _Data_SleepingTime
{
    STAR_AMOUNT = 0, VERY_LOW_ACTION_COUNT = 1, LOW_ACTION_COUNT = 2, MID_ACTION_COUNT = 3, HIGH_ACTION_COUNT = 4,
    LOW_SLEEP_TIME = 5, MID_SLEEP_TIME = 6, HIGH_SLEEP_TIME = 7, VERY_LOW_COST = 8, LOW_COST = 9, MID_COST = 10, HIGH_COST = 11,
}

public enum WorkCapacityVariant { VeryLow = 0, Low = 1, Mid = 2, High = 3 }

public enum SleepingTimeVariant { Low = 0, Mid = 1, High = 2 }

/// <summary>
/// One row of the sleeping-time table: from a star count on, the creatures' action counts, sleeping times and gem skip
/// costs. Rows are kept in file order, ascending by star count (the content check holds the file to that).
/// </summary>
public sealed class SleepingTimeData
{
    public const string k_TableName = "_Data_SleepingTime";

    public int StarThreshold, VeryLowActionCount, LowActionCount, MidActionCount, HighActionCount;
    public int LowSleepingTime, MidSleepingTime, HighSleepingTime;
    public int VeryLowGemSkipCost, LowGemSkipCost, MidGemSkipCost, HighGemSkipCost;

    private static List<SleepingTimeData> _sleepingTimeData = new();

    public static IReadOnlyList<SleepingTimeData> Rows => _sleepingTimeData;

    /// <summary>The data-load step: reads the table into a new list.</summary>
    public static void LoadData()
    {
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName) is { } table) LoadData(table);
        else _sleepingTimeData = new List<SleepingTimeData>();
    }

    public static void LoadData(ExcelTextDataObject table)
    {
        var rows = new List<SleepingTimeData>();
        foreach (var r in table.Rows)
        {
            if (!r.HasValue(0)) continue;
            rows.Add(new SleepingTimeData
            {
                StarThreshold = r[0], VeryLowActionCount = r[1], LowActionCount = r[2], MidActionCount = r[3], HighActionCount = r[4],
                LowSleepingTime = r[5], MidSleepingTime = r[6], HighSleepingTime = r[7],
                VeryLowGemSkipCost = r[8], LowGemSkipCost = r[9], MidGemSkipCost = r[10], HighGemSkipCost = r[11],
            });
        }
        _sleepingTimeData = rows;
    }

    /// <summary>Replaces the rows (tests and tools).</summary>
    public static void SetRows(IEnumerable<SleepingTimeData> rows) => _sleepingTimeData = new List<SleepingTimeData>(rows);

    private static bool Empty(string what)
    {
        if (_sleepingTimeData.Count > 0) return false;
        EngineLog.Error("[SleepingTime] " + k_TableName + " has no rows; " + what + " answers 0.");
        return true;
    }

    /// <summary>The first row above the star count, else the last row; none (reported) for an empty table.</summary>
    public static SleepingTimeData? GetDataAtLevel(int starCount)
    {
        if (Empty("the row at " + starCount + " stars")) return null;
        foreach (var row in _sleepingTimeData) if (row.StarThreshold > starCount) return row;
        return _sleepingTimeData[^1];
    }

    /// <summary>How many leading rows the star count has reached.</summary>
    public static int GetMasteryLevel(int starCount)
    {
        int m = 0;
        foreach (var row in _sleepingTimeData)
        {
            if (row.StarThreshold > starCount) break;
            m++;
        }
        return m;
    }

    /// <summary>The mastery level with the progress made into the next tier and the tier's size.</summary>
    public static void GetMasteryLevelDataFromStarCount(int starCount, out int masteryLevel, out int progressInTier, out int pointsInTier)
    {
        masteryLevel = GetMasteryLevel(starCount);
        int previous = masteryLevel > 0 ? _sleepingTimeData[masteryLevel - 1].StarThreshold : 0;
        int next = masteryLevel < _sleepingTimeData.Count ? _sleepingTimeData[masteryLevel].StarThreshold : previous;
        progressInTier = starCount - previous;
        pointsInTier = next - previous;
    }

    public static int GetSleepingTimeAtStarCount(int starCount, SleepingTimeVariant variant)
    {
        if (GetDataAtLevel(starCount) is not { } d) return 0;
        return variant switch
        {
            SleepingTimeVariant.Low => d.LowSleepingTime,
            SleepingTimeVariant.Mid => d.MidSleepingTime,
            SleepingTimeVariant.High => d.HighSleepingTime,
            _ => 0,
        };
    }

    public static int GetBaseWorkCapacityAtStarCount(int starCount, WorkCapacityVariant variant) =>
        GetDataAtLevel(starCount) is { } d ? d.ActionCount(variant) : 0;

    /// <summary>The action count of row <paramref name="masteryLevel"/>; 0 (reported) for a row that is not there.</summary>
    public static int GetBaseWorkCapacityAtMasteryLevel(int masteryLevel, WorkCapacityVariant variant)
    {
        if (Empty("the row of mastery level " + masteryLevel)) return 0;
        if (masteryLevel < 0 || masteryLevel >= _sleepingTimeData.Count)
        {
            EngineLog.Error("[SleepingTime] mastery level " + masteryLevel + " is outside the " + _sleepingTimeData.Count + " rows of " + k_TableName + "; answering 0.");
            return 0;
        }
        return _sleepingTimeData[masteryLevel].ActionCount(variant);
    }

    /// <summary>The gem skip cost: low, mid and high for variants 1 to 3, the very-low cost for any other.</summary>
    public static int GetGemSkipCost(int starCount, int variant)
    {
        if (GetDataAtLevel(starCount) is not { } d) return 0;
        return variant switch { 1 => d.LowGemSkipCost, 2 => d.MidGemSkipCost, 3 => d.HighGemSkipCost, _ => d.VeryLowGemSkipCost };
    }

    private int ActionCount(WorkCapacityVariant v) => v switch
    {
        WorkCapacityVariant.VeryLow => VeryLowActionCount,
        WorkCapacityVariant.Low => LowActionCount,
        WorkCapacityVariant.Mid => MidActionCount,
        WorkCapacityVariant.High => HighActionCount,
        _ => 0,
    };
}

/// <summary>The data-load step of the sleeping times.</summary>
public static class SleepingTimeLoader
{
    public static void Load() => SleepingTimeData.LoadData();
}
