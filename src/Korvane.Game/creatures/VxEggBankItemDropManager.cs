using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>The reward moments that may drop jeweled eggs.</summary>
public enum VxEggBankItemDropEvent
{
    None = 0, DailyChest = 1, Zari = 2, RavoviduOrder = 3, DailyQuest = 4, MainQuest = 5, LevelChest = 6,
    Mystery_Egg_SuperVault = 7, Mystery_Egg_MegaVault = 8,
}

/// <summary>The content slots of the egg-content table; the value names also form persisted keys.</summary>
public enum EggContentSlot { None = 0, Unopened = 1, Decision1 = 2, Decision2 = 3, Decision3 = 4, SeasonDecision1 = 5, SeasonDecision2 = 6, SeasonDecision3 = 7 }

/// <summary>How a content row picks its egg besides its type.</summary>
public enum SpecialSelector { None = 0, Dupe = 1, Purchased = 2, PurchasedWeighted = 3, GardenDupe = 4 }

public sealed record VxEggBankItemDropChanceData(float Chance, int Count);
public sealed record VxEggBankEggContentData(string Type, SpecialSelector Selector, float Chance);
public sealed record VxEggBankMysteryEggLootData(string saveId, string blueprintId, int weight, RangeI rangeDrop);
public sealed record VxEggBankMysteryEggLoot(string blueprintId, int count);

/// <summary>
/// The three egg-bank tables: how many jeweled eggs a reward moment drops, what an egg turns into, and what a
/// mystery egg holds. Filled once by <see cref="Init"/>.
/// </summary>
public static class VxEggBankItemDropManager
{
    public const string DropRatesTable = "_Data_EggBankDropRates";
    public const string ContentTable = "_Data_EggBankEggContent";
    public const string MysteryTable = "_Data_EggBankMysteryItems";

    public static readonly Dictionary<VxEggBankItemDropEvent, List<VxEggBankItemDropChanceData>> DropChances = new();
    public static readonly Dictionary<EggContentSlot, List<VxEggBankEggContentData>> EggContent = new();
    public static readonly List<VxEggBankMysteryEggLootData> MysteryEggLoots = new();

    private static readonly Dictionary<string, VxEggBankItemDropEvent> EventNames = new(StringComparer.Ordinal)
    {
        ["Daily Chest"] = VxEggBankItemDropEvent.DailyChest, ["Zari"] = VxEggBankItemDropEvent.Zari,
        ["RavoviduOrder"] = VxEggBankItemDropEvent.RavoviduOrder, ["DailyQuest"] = VxEggBankItemDropEvent.DailyQuest,
        ["MainQuest"] = VxEggBankItemDropEvent.MainQuest, ["LevelChest"] = VxEggBankItemDropEvent.LevelChest,
        ["Mystery_Egg_SuperVault"] = VxEggBankItemDropEvent.Mystery_Egg_SuperVault, ["Mystery_Egg_MegaVault"] = VxEggBankItemDropEvent.Mystery_Egg_MegaVault,
    };

    private static readonly Dictionary<string, EggContentSlot> SlotNames = new(StringComparer.Ordinal)
    {
        ["Unopened"] = EggContentSlot.Unopened, ["Decision:1"] = EggContentSlot.Decision1, ["Decision:2"] = EggContentSlot.Decision2,
        ["Decision:3"] = EggContentSlot.Decision3, ["SeasonDecision:1"] = EggContentSlot.SeasonDecision1,
        ["SeasonDecision:2"] = EggContentSlot.SeasonDecision2, ["SeasonDecision:3"] = EggContentSlot.SeasonDecision3,
    };

    /// <summary>The data-load step: the three tables from the content.</summary>
    public static void Init() => Init(
        BlueprintDB.GetAsset<ExcelTextDataObject>(DropRatesTable),
        BlueprintDB.GetAsset<ExcelTextDataObject>(ContentTable),
        BlueprintDB.GetAsset<ExcelTextDataObject>(MysteryTable));

    public static void Init(ExcelTextDataObject? dropRates, ExcelTextDataObject? content, ExcelTextDataObject? mystery)
    {
        DropChances.Clear();
        EggContent.Clear();
        MysteryEggLoots.Clear();
        foreach (var row in Rows(dropRates))
        {
            string name = Cell(row, 0);
            if (!EventNames.TryGetValue(name, out var ev))
            {
                EngineLog.Warning("Parsing egg bank drop chances: event " + name + " not recognized!");
                continue;
            }
            if (!DropChances.TryGetValue(ev, out var list)) DropChances[ev] = list = new List<VxEggBankItemDropChanceData>();
            list.Add(new VxEggBankItemDropChanceData(Float(row, 1), Int(row, 2)));
        }
        foreach (var row in Rows(content))
        {
            var slot = SlotNames.TryGetValue(Cell(row, 0), out var s) ? s : EggContentSlot.None;
            var selector = Cell(row, 2) switch
            {
                "Dupe" => SpecialSelector.Dupe, "Unweighted" => SpecialSelector.Purchased, "Weighted" => SpecialSelector.PurchasedWeighted,
                "GardenDupe" => SpecialSelector.GardenDupe, _ => SpecialSelector.None,
            };
            if (!EggContent.TryGetValue(slot, out var list)) EggContent[slot] = list = new List<VxEggBankEggContentData>();
            list.Add(new VxEggBankEggContentData(Cell(row, 1), selector, Float(row, 3)));
        }
        foreach (var row in Rows(mystery))
        {
            if (Cell(row, 1).Length == 0) continue;
            int min = Int(row, 3), max = Int(row, 4);
            if (max < min)
            {
                GuiManager.ErrorMessage("[EggBank] Mystery egg entry " + Cell(row, 0) + " has more fewest drops than most; it drops " + min + ".");
                max = min;
            }
            MysteryEggLoots.Add(new VxEggBankMysteryEggLootData(Cell(row, 0), Cell(row, 1), Math.Max(0, Int(row, 2)), new RangeI(min, max)));
        }
    }

    /// <summary>
    /// A reward moment's jeweled eggs, made at <paramref name="at"/> and each swooping to a free cell, only while the
    /// egg bank is active. Answers how many were made.
    /// </summary>
    public static int DropAt(VxEggBankItemDropEvent dropEvent, System.Numerics.Vector2 at)
    {
        if (!VxEggBankManager.IsFeatureActive) return 0;
        int made = 0;
        foreach (var egg in TrySpawnEggBankItems(dropEvent))
        {
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(egg, at) is null) continue;
            made++;
            AudioManager.Play(SoundClipId.JeweledEggAppears);
        }
        return made;
    }

    /// <summary>The moment of an opened treasure chest, by its blueprint: the free daily chest, the short level chest, or none.</summary>
    public static VxEggBankItemDropEvent ChestMoment(string? blueprintName) => blueprintName switch
    {
        null => VxEggBankItemDropEvent.None,
        _ when blueprintName.Contains("DailyTreasureChest_1", StringComparison.Ordinal) => VxEggBankItemDropEvent.Zari,
        // The short tier-2 victory chest; the camp's chests are named without the letter of the first chest series.
        "TimedChest_Short_A_T2" or "TimedChest_Short_T2" => VxEggBankItemDropEvent.LevelChest,
        _ => VxEggBankItemDropEvent.None,
    };

    /// <summary>The moment of a paid chest opened in the paid treasure popup: the two premium egg vaults, or none.</summary>
    public static VxEggBankItemDropEvent VaultMoment(string? blueprintName) => blueprintName switch
    {
        "Mystery_Egg_SuperVault" => VxEggBankItemDropEvent.Mystery_Egg_SuperVault,
        "Mystery_Egg_MegaVault" => VxEggBankItemDropEvent.Mystery_Egg_MegaVault,
        _ => VxEggBankItemDropEvent.None,
    };

    /// <summary>"JeweledEggNormal" as many times as the moment's roll gives; possibly none.</summary>
    public static List<string> TrySpawnEggBankItems(VxEggBankItemDropEvent dropEvent)
    {
        int n = GetSpawnedEggCount(dropEvent);
        var names = new List<string>(n);
        for (int i = 0; i < n; i++) names.Add(VxEggBankItemDefinition.InitialEgg);
        return names;
    }

    /// <summary>
    /// The weights of each egg count of a moment: equal counts (the implicit zero included) share one summed weight,
    /// in first-seen order; rows short of 1 leave the rest to zero eggs.
    /// </summary>
    public static List<KeyValuePair<int, float>> GetCountWeights(VxEggBankItemDropEvent dropEvent)
    {
        var weights = new List<KeyValuePair<int, float>>();
        if (!DropChances.TryGetValue(dropEvent, out var rows)) return weights;
        float remainder = 1f;
        foreach (var row in rows)
        {
            remainder -= row.Chance;
            AddWeight(weights, row.Count, row.Chance);
        }
        if (remainder < -1e-5f)
            EngineLog.Warning("Check drop egg chances for event " + dropEvent + ". It appears to be more then 100% in total");
        else if (remainder > 1e-5f) AddWeight(weights, 0, remainder);
        return weights;
    }

    private static void AddWeight(List<KeyValuePair<int, float>> weights, int count, float weight)
    {
        for (int i = 0; i < weights.Count; i++)
            if (weights[i].Key == count)
            {
                weights[i] = new KeyValuePair<int, float>(count, weights[i].Value + weight);
                return;
            }
        weights.Add(new KeyValuePair<int, float>(count, weight));
    }

    /// <summary>The rolled number of jeweled eggs; 0 for a moment without rows.</summary>
    public static int GetSpawnedEggCount(VxEggBankItemDropEvent dropEvent)
    {
        var weights = GetCountWeights(dropEvent);
        return weights.Count == 0 ? 0 : Math.Max(0, Globals.RandomElementWeighted(weights));
    }

    /// <summary>One row of the slot by weight; null (reported) for a slot without rows.</summary>
    public static VxEggBankEggContentData? GetEggContent(EggContentSlot slot)
    {
        if (!EggContent.TryGetValue(slot, out var rows) || rows.Count == 0)
        {
            GuiManager.ErrorMessage("[EggBank] The egg-content table has no rows for " + slot + ".");
            return null;
        }
        var weights = new List<KeyValuePair<VxEggBankEggContentData, float>>(rows.Count);
        foreach (var r in rows) weights.Add(new KeyValuePair<VxEggBankEggContentData, float>(r, Math.Max(0f, r.Chance)));
        return Globals.RandomElementWeighted(weights) ?? rows[0];
    }

    /// <summary>The rolled content of a mystery egg; null (reported) without entries.</summary>
    public static VxEggBankMysteryEggLoot? GetRandomMysteryEggLoot()
    {
        if (MysteryEggLoots.Count == 0)
        {
            GuiManager.ErrorMessage("[EggBank] The mystery-egg table has no entries.");
            return null;
        }
        var weights = new List<KeyValuePair<VxEggBankMysteryEggLootData, float>>(MysteryEggLoots.Count);
        foreach (var m in MysteryEggLoots) weights.Add(new KeyValuePair<VxEggBankMysteryEggLootData, float>(m, m.weight));
        var pick = Globals.RandomElementWeighted(weights) ?? MysteryEggLoots[0];
        return new VxEggBankMysteryEggLoot(pick.blueprintId, pick.rangeDrop.Random);
    }

    /// <summary>
    /// A blueprint of a content row without its selector: the row's type when it is an object kind, else a uniformly
    /// random kind of its comma-separated categories; null when neither gives one.
    /// </summary>
    public static string? KindOfType(string type)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(type, out var def)) return def.BlueprintName;
        var defs = MatchObjectDefinition.GetDefinitionsForCategories(type);
        return Globals.RandomElement(defs)?.BlueprintName;
    }

    private static IEnumerable<ExcelRowData> Rows(ExcelTextDataObject? table)
    {
        if (table is null) yield break;
        foreach (var row in table.Rows)
            if (Cell(row, 0).Length > 0) yield return row;
    }

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";
    private static float Float(ExcelRowData row, int i) => float.TryParse(Cell(row, i), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    private static int Int(ExcelRowData row, int i) => int.TryParse(Cell(row, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    internal static void ResetForTests()
    {
        DropChances.Clear();
        EggContent.Clear();
        MysteryEggLoots.Clear();
    }
}
