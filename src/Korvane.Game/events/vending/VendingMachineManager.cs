using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One reward level of a vending machine in one level: what it needs, what it pays, where its display sits.</summary>
public sealed record VendingMachineInfo(string BlueprintName, int Level, string LevelID, bool MirrorExchange, int NeedNum, int RewardLevel,
    string LastBlueprintName, IReadOnlyList<KeyValuePair<string, int>> Rewards, float OffsetPosY, float OffsetPosX)
{
    /// <summary>The record of a machine without a row: nothing to exchange.</summary>
    public static readonly VendingMachineInfo None = new("", 0, "", false, 0, 0, "", Array.Empty<KeyValuePair<string, int>>(), 0, 0);

    /// <summary>A row that can be played: it needs something and pays something. Anything else leaves the machine inert.</summary>
    public bool IsPlayable => NeedNum > 0 && Rewards.Count > 0;
}

/// <summary>
/// The vending machines' table: rows by machine blueprint, in table order. A row that does not read (no machine, a
/// level or need that is not a number, a reward without a count) is reported once and skipped.
/// </summary>
public static class VendingMachineManager
{
    public const string Table = "_Data_VendingMachine";
    public static Dictionary<string, List<VendingMachineInfo>> VendingMachineDatas = new(StringComparer.Ordinal);
    public static readonly List<string> Problems = new();

    /// <summary>The data-load step: reads the table.</summary>
    public static void LoadVendingMachine()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(Table);
        var rows = new List<string[]>();
        if (table is not null)
            foreach (var r in table.Rows)
            {
                var cells = new string[r.Data.Count];
                for (int i = 0; i < cells.Length; i++) cells[i] = r.Data[i]?.String ?? "";
                rows.Add(cells);
            }
        Load(rows);
    }

    public static void Load(IEnumerable<string[]> rows)
    {
        VendingMachineDatas = new(StringComparer.Ordinal);
        Problems.Clear();
        int line = 0;
        foreach (var row in rows)
        {
            line++;
            if (row.Length == 0 || Cell(row, 0).Length == 0) continue;
            if (ReadRow(row, out var why) is { } info)
            {
                if (!VendingMachineDatas.TryGetValue(info.BlueprintName, out var list)) VendingMachineDatas[info.BlueprintName] = list = new();
                list.Add(info);
            }
            else
            {
                Problems.Add(Table + " row " + line.ToString(CultureInfo.InvariantCulture) + " (" + Cell(row, 0) + ") is skipped: " + why);
                EngineLog.Warning("[VendingMachine] " + Problems[^1]);
            }
        }
    }

    private static string Cell(string[] row, int i) => i < row.Length ? row[i].Trim() : "";

    private static bool Int(string[] row, int i, out int value, int fallback = 0)
    {
        value = fallback;
        var s = Cell(row, i);
        return s.Length == 0 || int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static float Float(string[] row, int i) =>
        float.TryParse(Cell(row, i), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : 0;

    private static VendingMachineInfo? ReadRow(string[] row, out string why)
    {
        why = "";
        if (!Int(row, 1, out int level)) { why = "the level is not a number"; return null; }
        if (!Int(row, 5, out int need) || need < 0) { why = "the need is not a number of 0 or more"; return null; }
        if (!Int(row, 6, out int rewardLevel) || rewardLevel < 0) { why = "the reward level is not a number of 0 or more"; return null; }
        var rewards = new List<KeyValuePair<string, int>>();
        for (int c = 7; c <= 17; c += 2)
        {
            var name = Cell(row, c);
            if (name.Length == 0) continue;
            if (!Int(row, c + 1, out int count, 1) || count < 1) { why = "reward " + name + " has no count of 1 or more"; return null; }
            bool twice = false;
            foreach (var r in rewards) if (r.Key == name) twice = true;
            if (twice) { why = "reward " + name + " is there twice"; return null; }
            rewards.Add(new(name, count));
        }
        return new VendingMachineInfo(Cell(row, 0), level, Cell(row, 3), Cell(row, 2).Length > 0, need, rewardLevel, Cell(row, 4), rewards, Float(row, 19), Float(row, 20));
    }

    /// <summary>The first row of the machine in that level at that reward level; <see cref="VendingMachineInfo.None"/> without one.</summary>
    public static VendingMachineInfo GetVendingMachineData(string blueprint, string levelId, int rewardLevel)
    {
        if (!VendingMachineDatas.TryGetValue(blueprint, out var rows)) return VendingMachineInfo.None;
        foreach (var r in rows)
            if (r.LevelID == levelId && r.RewardLevel == rewardLevel) return r;
        return VendingMachineInfo.None;
    }

    /// <summary>The machine's rows of that level, in table order (a new list: the table stays as loaded).</summary>
    public static List<VendingMachineInfo> GetVendingMachineInfos(string blueprint, string levelId)
    {
        var list = new List<VendingMachineInfo>();
        if (VendingMachineDatas.TryGetValue(blueprint, out var rows))
            foreach (var r in rows) if (r.LevelID == levelId) list.Add(r);
        return list;
    }

    public static int GetMaxRewardLevel(string blueprint, string levelId)
    {
        int max = 0;
        if (VendingMachineDatas.TryGetValue(blueprint, out var rows))
            foreach (var r in rows) if (r.LevelID == levelId && r.RewardLevel > max) max = r.RewardLevel;
        return max;
    }

    public static bool IsVendingMachine(string blueprint) => VendingMachineDatas.ContainsKey(blueprint);

    internal static void ResetForTests() { VendingMachineDatas = new(StringComparer.Ordinal); Problems.Clear(); }
}
