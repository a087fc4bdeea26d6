using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One row of the storage table: a level grant (coins) or a paid grant (a store pack).</summary>
public sealed record GachaInfo(string SaveID, int TriggerCondition, int GiveGridNumber, float Price);

/// <summary>The state of a grant as the storage screen shows it.</summary>
public enum StateTpye { Not = 0, Can = 1, Already = 2 }

/// <summary>The storage table "_Data_GachaStoreageData": the grants by currency and the trigger levels.</summary>
public static class GachaStorageDataManager
{
    public const string k_DataResourceFileName = "_Data_GachaStoreageData";

    public static readonly Dictionary<CurrencyID, List<GachaInfo>> GachaInfos = new();
    public static readonly List<int> TriggerLevelList = new();

    public static void LoadPackage()
    {
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table)
        {
            GuiManager.ErrorMessage("The egg storage table " + k_DataResourceFileName + " was not found; the storage has no grants.");
            GachaInfos.Clear();
            TriggerLevelList.Clear();
            return;
        }
        LoadSheet(table);
    }

    public static void LoadSheet(ExcelTextDataObject table)
    {
        GachaInfos.Clear();
        TriggerLevelList.Clear();
        foreach (var row in table.Rows)
        {
            string currency = Cell(row, 0);
            if (currency.Length == 0) continue;
            var id = Enum.TryParse(currency, false, out CurrencyID c) && Enum.IsDefined(c) ? c : CurrencyID.NONE;
            int trigger = int.TryParse(Cell(row, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : -1;
            int grid = int.TryParse(Cell(row, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? Math.Max(0, g) : 0;
            float price = float.TryParse(Cell(row, 4), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : 0f;
            if (trigger > 0) TriggerLevelList.Add(trigger);
            if (!GachaInfos.TryGetValue(id, out var list)) GachaInfos[id] = list = new List<GachaInfo>();
            list.Add(new GachaInfo(Cell(row, 1), trigger, grid, price));
        }
    }

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";

    internal static void ResetForTests()
    {
        GachaInfos.Clear();
        TriggerLevelList.Clear();
    }
}

/// <summary>
/// The egg storage: eggs kept off the board as their full save records, six slots to start with and more from level
/// grants (bought for coins) and paid grants (store packs). Its state lives for the whole run and is saved with the
/// player data.
/// </summary>
public sealed class GachaStorageManager
{
    public const int initGridNumber = 6;
    public const string SortByNumber = "Dialogs/Gacha_Storage_Ver45_Tips_2";
    public const string SortByRarity = "Dialogs/Gacha_Storage_Ver45_Tips_3";
    public static readonly string[] SortStrings = { SortByNumber, SortByRarity };

    public static readonly GachaStorageManager Instance = new();

    /// <summary>Set by the storage screen; raised by the purchase flow after a paid grant.</summary>
    public static Action? OnCompletedPayGrid;
    public static bool HasGachaStroage;
    public static readonly List<SaveData_DrawnObject> GachaStorageList = new();
    public static readonly List<int> alreadyReceiveLevelList = new();
    public static int alreadyPayFrequency;
    public static readonly Dictionary<string, List<SaveData_DrawnObject>> sameGachaMap = new(StringComparer.Ordinal);

    /// <summary>Raised with a record when it enters / leaves the storage (the creature book follows them).</summary>
    public static event Action<SaveData_DrawnObject>? OnGachaStroageSpawn, OnGachaStroageDestroy;

    /// <summary>The storage building on the board, when there is one.</summary>
    public DrawnObject? GachaStroageOnWorld;
    /// <summary>During a take-out: how many eggs of each blueprint are ticked.</summary>
    public readonly Dictionary<string, int> CheckedEggNumberMap = new(StringComparer.Ordinal);

    // ------------------------------------------------------------ slots

    private static List<GachaInfo> Rows(CurrencyID id) => GachaStorageDataManager.GachaInfos.TryGetValue(id, out var l) ? l : new List<GachaInfo>();

    public static int currentGridNumber => GachaStorageList.Count;

    /// <summary>Slots from level grants: the grants actually taken, each with its own row's number (in table order).</summary>
    public static int levelGridNumber
    {
        get
        {
            var rows = Rows(CurrencyID.Emblems);
            int sum = 0;
            foreach (var level in alreadyReceiveLevelList)
            {
                var row = rows.Find(r => r.TriggerCondition == level);
                if (row is not null) sum += row.GiveGridNumber;
            }
            return sum;
        }
    }

    /// <summary>Slots from paid grants: the first <see cref="alreadyPayFrequency"/> pay rows, each with its own number.</summary>
    public static int payGridNumber
    {
        get
        {
            var rows = Rows(CurrencyID.NONE);
            int sum = 0;
            for (int i = 0; i < alreadyPayFrequency && i < rows.Count; i++) sum += rows[i].GiveGridNumber;
            return sum;
        }
    }

    public static int totalGridNumber => levelGridNumber + payGridNumber + initGridNumber;
    public static int GetTotalGridNumber() => totalGridNumber;
    public static bool HasSpace() => currentGridNumber < totalGridNumber;
    public static int payGridNumberFrequency => Rows(CurrencyID.NONE).Count;
    public static List<int> conformLevelArray => GachaStorageDataManager.TriggerLevelList;
    public static int addLevelGridNumber => GetLevelGachaInfo()?.GiveGridNumber ?? 0;
    public static int addPayGridNumber => GetPayGachaInfo()?.GiveGridNumber ?? 0;
    public static string premiumSaveID => GetPayGachaInfo()?.SaveID ?? "";

    public static string GetGridString() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentGridNumber, totalGridNumber);
    public static float GetGridValue() => totalGridNumber <= 0 ? 0f : (float)currentGridNumber / totalGridNumber;

    public static List<GachaInfo> GetGachaInfo(CurrencyID id) => Rows(id);

    /// <summary>The level row of the next grant, or the last level row once every grant is taken; null without level rows.</summary>
    public static GachaInfo? GetLevelGachaInfo()
    {
        var rows = Rows(CurrencyID.Emblems);
        if (rows.Count == 0) return null;
        int taken = alreadyReceiveLevelList.Count;
        return taken < rows.Count ? rows[taken] : rows[^1];
    }

    /// <summary>The pay row of the next grant, or the last pay row once all are bought; null without pay rows.</summary>
    public static GachaInfo? GetPayGachaInfo()
    {
        var rows = Rows(CurrencyID.NONE);
        if (rows.Count == 0) return null;
        return alreadyPayFrequency < rows.Count ? rows[alreadyPayFrequency] : rows[^1];
    }

    /// <summary>More slots can still be granted: a paid grant is left, or a trigger level not yet taken.</summary>
    public static bool HasAddGrid()
    {
        if (alreadyPayFrequency < payGridNumberFrequency) return true;
        foreach (var level in GachaStorageDataManager.TriggerLevelList)
            if (!alreadyReceiveLevelList.Contains(level)) return true;
        return false;
    }

    /// <summary>The next level grant: Already when none is left; else Can or Not by the player level.</summary>
    public static StateTpye GetLevelState(out int targetLevel) => GetLevelState(PlayerLevel(), out targetLevel);

    /// <summary>The player level the level grants compare with.</summary>
    public static Func<int> PlayerLevel = () => LevelDataManager.MyCurrentLV;

    public static StateTpye GetLevelState(int playerLevel, out int targetLevel)
    {
        targetLevel = -1;
        foreach (var level in GachaStorageDataManager.TriggerLevelList)
        {
            if (alreadyReceiveLevelList.Contains(level)) continue;
            targetLevel = level;
            return playerLevel >= level ? StateTpye.Can : StateTpye.Not;
        }
        return StateTpye.Already;
    }

    public static StateTpye GetPayState() => alreadyPayFrequency < payGridNumberFrequency ? StateTpye.Can : StateTpye.Already;

    public static void ReceiveLevelReward(int level)
    {
        if (!alreadyReceiveLevelList.Contains(level)) alreadyReceiveLevelList.Add(level);
    }

    /// <summary>A paid grant arrived (the purchase flow of a storage pack).</summary>
    public static void ReceivePayReward()
    {
        alreadyPayFrequency++;
        OnCompletedPayGrid?.Invoke();
        ThinkingAnalyticsCustom.TrackEventGachaStoreHouse(totalGridNumber, true, premiumSaveID, 0);
    }

    // ------------------------------------------------------------ storing and taking out

    /// <summary>Stores the record of an egg (the caller checked <see cref="HasSpace"/> and removes the egg afterwards).</summary>
    public static SaveData_DrawnObject TryAddGacha(DrawnObject egg)
    {
        var record = egg.BuildSaveRecord();
        AddRecord(record);
        return record;
    }

    public static void AddRecord(SaveData_DrawnObject record)
    {
        record.m_IsEggOnGachaStorage = true;
        OnGachaStroageSpawn?.Invoke(record);
        GachaStorageList.Add(record);
        if (!sameGachaMap.TryGetValue(record.m_blueprintName, out var list)) sameGachaMap[record.m_blueprintName] = list = new List<SaveData_DrawnObject>();
        list.Add(record);
    }

    public static void TryRemoveGacha(SaveData_DrawnObject record)
    {
        if (GachaStorageList.Contains(record))
        {
            record.m_IsEggOnGachaStorage = false;
            OnGachaStroageDestroy?.Invoke(record);
            GachaStorageList.Remove(record);
        }
        if (sameGachaMap.TryGetValue(record.m_blueprintName, out var list)) list.Remove(record);
    }

    public static List<SaveData_DrawnObject> GetGachaStorageList() => GachaStorageList;
    public static Dictionary<string, List<SaveData_DrawnObject>> GetSameGachaMap() => sameGachaMap;
    public static List<SaveData_DrawnObject> GetSameGachaList(string name) => sameGachaMap.TryGetValue(name, out var l) ? l : new List<SaveData_DrawnObject>();

    // ------------------------------------------------------------ sorting

    private static int Count(string name) => sameGachaMap.TryGetValue(name, out var l) ? l.Count : 0;

    private static int RarityOf(string name) => MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d.Rarity is { } r ? (int)r.Rareness : 0;

    /// <summary>More stored eggs first, then the higher rarity, then the name; a total order (a blueprint without a list counts 0).</summary>
    public static int CompareByNumber(SaveData_DrawnObject a, SaveData_DrawnObject b)
    {
        int c = Count(b.m_blueprintName).CompareTo(Count(a.m_blueprintName));
        return c != 0 ? c : CompareByRarity(a, b);
    }

    public static int CompareByRarity(SaveData_DrawnObject a, SaveData_DrawnObject b)
    {
        int c = RarityOf(b.m_blueprintName).CompareTo(RarityOf(a.m_blueprintName));
        return c != 0 ? c : string.CompareOrdinal(a.m_blueprintName, b.m_blueprintName);
    }

    /// <summary>Sorts the storage list itself by the mode and returns it; null for a text that is no mode.</summary>
    public static List<SaveData_DrawnObject>? GetSortList(string current)
    {
        if (current == SortByNumber) return GetSortNumberList();
        if (current == SortByRarity) return GetSortRarityList();
        return null;
    }

    // A stable sort, so eggs of one blueprint keep the order they came in.
    private static List<SaveData_DrawnObject> StableSort(Comparison<SaveData_DrawnObject> compare)
    {
        var order = new Dictionary<SaveData_DrawnObject, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < GachaStorageList.Count; i++) order[GachaStorageList[i]] = i;
        GachaStorageList.Sort((a, b) => { int c = compare(a, b); return c != 0 ? c : order[a].CompareTo(order[b]); });
        return GachaStorageList;
    }

    public static List<SaveData_DrawnObject> GetSortNumberList() => StableSort(CompareByNumber);
    public static List<SaveData_DrawnObject> GetSortRarityList() => StableSort(CompareByRarity);

    public static string ToggleSortContent(string current)
    {
        int i = Array.IndexOf(SortStrings, current);
        return i < 0 ? SortStrings[0] : SortStrings[(i + 1) % SortStrings.Length];
    }

    // ------------------------------------------------------------ take-out bookkeeping

    public void TryAddCheckedEggNumber(string name) => CheckedEggNumberMap[name] = (CheckedEggNumberMap.TryGetValue(name, out var n) ? n : 0) + 1;

    public void TryRemoveCheckedEggNumber(string name)
    {
        if (CheckedEggNumberMap.TryGetValue(name, out var n)) CheckedEggNumberMap[name] = Math.Max(0, n - 1);
    }

    public int GetTotalCheckNumber()
    {
        int sum = 0;
        foreach (var n in CheckedEggNumberMap.Values) sum += n;
        return sum;
    }

    /// <summary>The take-out is collected: for each ticked blueprint, its last records in the current order leave.</summary>
    public List<SaveData_DrawnObject> UpdateStoreEggNumber()
    {
        var taken = new List<SaveData_DrawnObject>();
        for (int i = GachaStorageList.Count - 1; i >= 0; i--)
        {
            var r = GachaStorageList[i];
            if (!CheckedEggNumberMap.TryGetValue(r.m_blueprintName, out var n) || n <= 0) continue;
            TryRemoveGacha(r);
            CheckedEggNumberMap[r.m_blueprintName] = n - 1;
            taken.Add(r);
        }
        CheckedEggNumberMap.Clear();
        return taken;
    }

    /// <summary>Shows the fill on the building's in-world meter, when it has one.</summary>
    public void RefreshProgressOnWorld()
    {
        if (GachaStroageOnWorld is not { IsDestroyed: false } building) return;
        building.Node.GetComponent<Component_GachaStorageBuilding>()?.Refresh();
        if (building.Node.GetComponentInChildren<ProgressMeterInWorld>(true) is not { } meter) return;
        if (meter.slider is { } s) s.Value = GetGridValue();
        if (meter.countDown is { } l) l.Text = GetGridString();
    }

    // ------------------------------------------------------------ creature-book merges

    /// <summary>
    /// Brings stored eggs of a blueprint back for a merge ordered from the creature book, newest first: N (3, or 5 for a
    /// merge of five) when the ordered egg is stored (its own egg among them, last), N − 1 when it is on the board.
    /// Returns the ordered egg when it came from storage.
    /// </summary>
    public static DrawnObject? MergeFakeMonster(string blueprint, ulong guid, bool itemInStorage, bool mergeFive, List<DrawnObject>? broughtBack = null)
    {
        int n = mergeFive ? 5 : 3;
        int want = itemInStorage ? n : n - 1;
        var list = GetSameGachaList(blueprint);
        DrawnObject? result = null;
        bool ownBack = false;
        var pick = new List<SaveData_DrawnObject>();
        if (itemInStorage)
        {
            var own = list.Find(r => r.m_guid == guid);
            if (own is null) return null;
            pick.Add(own);
        }
        for (int i = list.Count - 1; i >= 0 && pick.Count < want; i--)
            if (!pick.Contains(list[i])) pick.Add(list[i]);
        if (pick.Count < want) return null;
        // The item's own egg is brought back last, so the merge drops onto it.
        if (itemInStorage) { pick.RemoveAt(0); pick.Add(list.Find(r => r.m_guid == guid)!); }
        foreach (var record in pick)
        {
            var obj = DrawnObject.LoadFromSave_Entity(record, false, false, false);
            TryRemoveGacha(record);
            if (obj is null) continue;
            broughtBack?.Add(obj);
            if (record.m_guid == guid && itemInStorage) { result = obj; ownBack = true; }
        }
        return ownBack ? result : null;
    }

    // ------------------------------------------------------------ save

    public static void OnSave(SaveData_GachaStorageData record)
    {
        record.m_GachaStorageList = RecordLists.Refill(record.m_GachaStorageList, GachaStorageList);
        record.m_ReceivedLevelList = RecordLists.Refill(record.m_ReceivedLevelList, alreadyReceiveLevelList);
        record.m_PurchasedFrequency = alreadyPayFrequency;
        record.m_HasGachaStroage = HasGachaStroage;
    }

    /// <summary>Takes the saved storage; records without a blueprint are reported and kept aside unchanged in the list.</summary>
    public static void OnLoad(SaveData_GachaStorageData? record)
    {
        GachaStorageList.Clear();
        sameGachaMap.Clear();
        alreadyReceiveLevelList.Clear();
        alreadyPayFrequency = 0;
        HasGachaStroage = false;
        if (record is null) return;
        foreach (var r in record.m_GachaStorageList ?? new List<SaveData_DrawnObject>())
        {
            if (r is null) continue;
            if (string.IsNullOrEmpty(r.m_blueprintName) || (MatchObjectDefinition.Definitions.Count > 0 && !MatchObjectDefinition.Definitions.ContainsKey(r.m_blueprintName)))
                GuiManager.ErrorMessage("[GachaStorage] A stored egg names the unknown kind '" + r.m_blueprintName + "'; it is kept in storage as saved.");
            r.m_IsEggOnGachaStorage = true;
            GachaStorageList.Add(r);
            if (!sameGachaMap.TryGetValue(r.m_blueprintName ?? "", out var list)) sameGachaMap[r.m_blueprintName ?? ""] = list = new List<SaveData_DrawnObject>();
            list.Add(r);
        }
        foreach (var level in record.m_ReceivedLevelList ?? new List<int>())
            if (!alreadyReceiveLevelList.Contains(level)) alreadyReceiveLevelList.Add(level);
        alreadyPayFrequency = Math.Max(0, record.m_PurchasedFrequency);
        HasGachaStroage = record.m_HasGachaStroage;
    }

    internal static void ResetForTests()
    {
        OnLoad(null);
        OnCompletedPayGrid = null;
        PlayerLevel = () => LevelDataManager.MyCurrentLV;
        OnGachaStroageSpawn = null;
        OnGachaStroageDestroy = null;
        Instance.GachaStroageOnWorld = null;
        Instance.CheckedEggNumberMap.Clear();
    }
}
