using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One reward of a fixed list: an object kind and how many.</summary>
public sealed class ItemAmountPair
{
    public string ItemID = "";
    public int Count;

    public ItemAmountPair() { }

    public ItemAmountPair(string itemId, int count)
    {
        ItemID = itemId ?? "";
        Count = count;
    }

    public override string ToString() => ItemID + " x" + Count;
}

/// <summary>A reward name and its count, built by the reward parsers of screens.</summary>
public sealed class MultiRewards
{
    public string MainReward;
    public int MainNumber;

    public MultiRewards(string mainReward, int mainNumber)
    {
        MainReward = mainReward ?? "";
        MainNumber = mainNumber;
    }
}

/// <summary>A named, fixed bundle of rewards handed out whole, from "_Data_Loot_Lists".</summary>
public sealed class LootListDefinition
{
    public const string k_DataResourceFileName = "_Data_Loot_Lists";

    public static readonly UberDictionary<string, LootListDefinition> Definitions = new("Definitions", "LootListDefinition");
    public static readonly Dictionary<string, List<string>> AllLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> FilteredLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> LootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretAllLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretFilteredLootListMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretLootListMap = new(StringComparer.Ordinal);

    public string m_name;
    public List<ItemAmountPair> Items = new();

    public LootListDefinition(string name) => m_name = name ?? "";

    public static void LoadPredefinedBundles()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return; // reported by the lookup
        LoadPredefinedBundles(sheet);
    }

    /// <summary>
    /// Reads the lists in sheet order. A repeated list name is reported by the registry, which keeps the first
    /// list; the repeat then leaves the kind maps alone too.
    /// </summary>
    public static void LoadPredefinedBundles(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(0)) continue;
            var list = new LootListDefinition(row.Data[0].String);
            var names = new List<string>();
            for (int k = 1; k <= 9; k += 2)
            {
                if (!row.HasValue(k)) break;
                var item = row.Data[k].String;
                names.Add(item);
                var countCell = row[k + 1];
                list.Items.Add(new ItemAmountPair(item, countCell is { HasValue: true } ? countCell.Int32 : 1));
            }

            if (Definitions.ContainsKey(list.m_name))
            {
                Definitions.Add(list.m_name, list); // reports the duplicate and keeps the first
                continue;
            }

            AllLootListMap.TryAdd(list.m_name, new List<string>(names));
            FilteredLootListMap.TryAdd(list.m_name, new List<string>(names));

            var expanded = new List<string>();
            foreach (var n in names)
            {
                if (n != list.m_name && FilteredLootListMap.TryGetValue(n, out var inner) && Definitions.ContainsKey(n))
                    foreach (var e in inner) { if (!expanded.Contains(e)) expanded.Add(e); }
                else if (!expanded.Contains(n)) expanded.Add(n);
            }
            foreach (var n in expanded)
            {
                if (!LootListMap.TryGetValue(n, out var holders)) LootListMap[n] = holders = new List<string>();
                holders.Add(list.m_name);
            }

            Definitions.Add(list.m_name, list);
        }
    }

    /// <summary>
    /// Reports every item that is neither a known object kind nor a list, one message per item. Run it once the
    /// object-kind definitions are loaded. Gives the number of unknown items.
    /// </summary>
    public static int ReportUnknownItems(Func<string, bool> isKnownKind)
    {
        int count = 0;
        foreach (var (name, list) in Definitions)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.Items)
            {
                if (isKnownKind(item.ItemID) || Definitions.ContainsKey(item.ItemID) || !seen.Add(item.ItemID)) continue;
                count++;
                GuiManager.ErrorMessage("Loot list [" + name + "] holds [" + item.ItemID + "], which is no known object kind; it gives nothing.");
            }
        }
        return count;
    }

    /// <summary>The kinds of this list from the chosen map (the stored list itself, not a copy).</summary>
    public List<string> GetRootAllLoots(bool needFilter, bool useEventData)
    {
        var map = (needFilter, useEventData) switch
        {
            (false, false) => AllLootListMap,
            (false, true) => SecretAllLootListMap,
            (true, false) => FilteredLootListMap,
            _ => SecretFilteredLootListMap,
        };
        if (string.IsNullOrEmpty(m_name)) return new List<string>();
        if (map.TryGetValue(m_name, out var stored)) return stored;
        return LootKindInfo.IsHidden(m_name) ? new List<string>() : new List<string> { m_name };
    }

    public override string ToString() => "[List: " + m_name + "] " + string.Join(", ", Items);

    internal static void ResetForTests()
    {
        Definitions.Clear();
        AllLootListMap.Clear();
        FilteredLootListMap.Clear();
        LootListMap.Clear();
        SecretAllLootListMap.Clear();
        SecretFilteredLootListMap.Clear();
        SecretLootListMap.Clear();
    }
}
