using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One breed as the book shows it: its tab, with the seen and discovered marks.</summary>
public sealed class RavoviduBookTab
{
    public string blueprint = "";
    public bool isDiscovered, isSeen;
    public bool IsFocused;
    public readonly RavoviduBreed breed;

    public RavoviduBookTab(RavoviduBreed breed) => this.breed = breed;

    public string breedId => breed.id;
    public ItemType MonsterType => breed.type;
    public RarityID rarity => breed.rarity;
    public int order => breed.sortOrder;
    public string breedName => breed.shortNameKey.Length == 0 ? "" : ScriptLocalization.Get(breed.shortNameKey);
    public string breedEnglishName => RavoviduBookBuilder.EnglishOf(breed.id);

    public override string ToString() => "[Tab " + breedId + "]";
}

/// <summary>One egg or creature of the book; it keeps no reference to the object, which is found again by guid.</summary>
public sealed class RavoviduBookItem
{
    public enum Type { Egg = 0, Ravovidu = 1 }
    public enum MergeInfo { None = 0, Merge3 = 1, Merge5 = 2 }

    public ulong guid;
    public Type type;
    public string breedId = "";
    public string name = "";
    public string blueprint = "";
    public int level;
    public int ravoviduPower;
    public int order;
    public MergeInfo merge;
    public int count = 1;
    public bool IsOnGachaStroage;

    public override string ToString() => "[BookItem " + blueprint + " " + guid + (IsOnGachaStroage ? " stored" : "") + "]";
}

/// <summary>
/// The creature book: every breed as a tab and, under each, the eggs and creatures of the breed the player owns now
/// (on the board and in the egg storage), with the breeds looked at (seen) and ever owned (discovered), which are
/// all the book keeps. Built afresh by whoever needs it; it follows the board only while somebody feeds it changes.
/// </summary>
public sealed class RavoviduBook
{
    public const int k_LevelSlots = 11;
    public const string k_HomeShopTag = "home";
    public const string k_DuplicateWarning = "Duplicate item in tortoise book: ";
    public const string k_LevelError = "Ravovidu level is higner then expected. Increase array size.";

    public RavoviduBookTab[] breeds;
    public readonly HashSet<string> breedIds = new(StringComparer.Ordinal);
    public readonly Dictionary<ItemType, List<RavoviduBookTab>> breedsTypeList = new();
    public readonly Dictionary<string, List<RavoviduBookItem>> itemListByBreed = new(StringComparer.Ordinal);
    public readonly Dictionary<ulong, RavoviduBookItem> itemsByGuid = new();
    public readonly IReadOnlyList<ShopItemDefinition> shopList;
    public readonly HashSet<string> seenBreeds = new(StringComparer.Ordinal);
    public readonly HashSet<string> discoveredBreeds = new(StringComparer.Ordinal);

    // Each book keeps its own merge info; any change of its items drops it, so no reader sees a stale count.
    private readonly Dictionary<string, RavoviduBookItem.MergeInfo> m_mergeInfoCache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_levelReported = new(StringComparer.Ordinal);

    public RavoviduBook(IReadOnlyList<RavoviduBreed> allBreeds, IReadOnlyList<DrawnObject> objects, IReadOnlyList<SaveData_DrawnObject> stored, SaveData_RavoviduBook? record)
    {
        shopList = Shop.RowsOf(k_HomeShopTag);
        if (record is not null)
        {
            foreach (var id in record.seenBreeds) seenBreeds.Add(id);
            foreach (var id in record.discoveredBreeds) discoveredBreeds.Add(id);
        }
        breeds = new RavoviduBookTab[allBreeds.Count];
        for (int i = 0; i < allBreeds.Count; i++)
        {
            var tab = RavoviduBookBuilder.BuildBreed(allBreeds[i]);
            tab.isDiscovered = discoveredBreeds.Contains(tab.breedId);
            tab.isSeen = seenBreeds.Contains(tab.breedId);
            breeds[i] = tab;
            breedIds.Add(tab.breedId);
            itemListByBreed.TryAdd(tab.breedId, new List<RavoviduBookItem>());
        }
        foreach (var tab in breeds)
        {
            if (!breedsTypeList.TryGetValue(tab.MonsterType, out var list)) breedsTypeList[tab.MonsterType] = list = new List<RavoviduBookTab>();
            list.Add(tab);
        }
        foreach (var o in objects) AddObj(o, false);
        foreach (var r in stored) AddObj(r, false);
        SortBreeds(ItemType.type20);
        foreach (var list in itemListByBreed.Values) SortItems(list);
    }

    public int breedCount => breeds.Length;
    public RavoviduBookTab[] GetBreeds() => breeds;

    public RavoviduBookTab? GetBreed(string? breedId)
    {
        foreach (var b in breeds) if (b.breedId == breedId) return b;
        return null;
    }

    /// <summary>type20: every tab in the current order; another kind: its list (empty for a kind no breed has).</summary>
    public List<RavoviduBookTab> GetBreedsByType(ItemType type)
    {
        if (type == ItemType.type20) return new List<RavoviduBookTab>(breeds);
        return breedsTypeList.TryGetValue(type, out var list) ? list : new List<RavoviduBookTab>();
    }

    public RavoviduBookItem? GetItem(ulong guid) => itemsByGuid.TryGetValue(guid, out var item) ? item : null;
    public List<RavoviduBookItem> GetAllItems() => new(itemsByGuid.Values);
    public List<RavoviduBookItem> GetItemListByBreed(string breedId) => itemListByBreed.TryGetValue(breedId, out var l) ? l : new List<RavoviduBookItem>();

    // ---------------------------------------------------------------- validity, adding and removing

    public bool IsValidObj(DrawnObject? o) =>
        o is { IsDestroyed: false, IsIcon: false, Dead: false, Definition: { } d }
        && (o is Monster || d.HasCategory(CategoryID.Eggs)) && breedIds.Contains(d.m_locKey_Chain);

    public bool IsValidObj(SaveData_DrawnObject? r) =>
        r is { m_wasDeadWhenSaved: false } && RavoviduBookBuilder.DefinitionOf(r) is { } d
        && (r.m_monsterData is not null || d.HasCategory(CategoryID.Eggs)) && breedIds.Contains(d.m_locKey_Chain);

    public RavoviduBookItem? AddObj(DrawnObject o, bool doSort)
    {
        if (!IsValidObj(o)) return null;
        return Add(o.m_guid, o.Definition!, () => RavoviduBookBuilder.BuildItem(o), doSort);
    }

    public RavoviduBookItem? AddObj(SaveData_DrawnObject r, bool doSort)
    {
        if (!IsValidObj(r)) return null;
        return Add(r.m_guid, RavoviduBookBuilder.DefinitionOf(r)!, () => RavoviduBookBuilder.BuildItem(r), doSort);
    }

    private RavoviduBookItem? Add(ulong guid, MatchObjectDefinition def, Func<RavoviduBookItem?> build, bool doSort)
    {
        if (itemsByGuid.ContainsKey(guid))
        {
            EngineLog.Warning(k_DuplicateWarning + guid + "=" + def.Name);
            return null;
        }
        if (build() is not { } item) return null;
        m_mergeInfoCache.Clear();
        itemsByGuid[guid] = item;
        if (!itemListByBreed.TryGetValue(item.breedId, out var list)) itemListByBreed[item.breedId] = list = new List<RavoviduBookItem>();
        list.Add(item);
        if (doSort) SortItems(list);
        if (GetBreed(item.breedId) is { isDiscovered: false } tab)
        {
            tab.isDiscovered = true;
            discoveredBreeds.Add(tab.breedId);
            if (doSort) SortBreeds(tab.MonsterType);
        }
        return item;
    }

    public bool RemoveObj(DrawnObject o) => IsValidObj(o) && Remove(o.m_guid);
    public bool RemoveObj(SaveData_DrawnObject r) => IsValidObj(r) && Remove(r.m_guid);

    /// <summary>Takes an item out by guid (the breed stays discovered).</summary>
    public bool Remove(ulong guid)
    {
        if (!itemsByGuid.Remove(guid, out var item)) return false;
        m_mergeInfoCache.Clear();
        if (itemListByBreed.TryGetValue(item.breedId, out var list)) list.Remove(item);
        return true;
    }

    /// <summary>Puts an item taken out back (a merge the board refused).</summary>
    internal void Restore(RavoviduBookItem item)
    {
        if (!itemsByGuid.TryAdd(item.guid, item)) return;
        m_mergeInfoCache.Clear();
        var list = GetItemListByBreed(item.breedId);
        if (!itemListByBreed.ContainsKey(item.breedId)) itemListByBreed[item.breedId] = list;
        list.Add(item);
        SortItems(list);
    }

    public void SetSeen(string breedId)
    {
        if (GetBreed(breedId) is { } tab) tab.isSeen = true;
        seenBreeds.Add(breedId);
    }

    public SaveData_RavoviduBook GetSaveObj() => new() { seenBreeds = new List<string>(seenBreeds), discoveredBreeds = new List<string>(discoveredBreeds) };

    // ---------------------------------------------------------------- order

    /// <summary>Mergeable breeds first, then discovered ones, then by sort order.</summary>
    public void SortBreeds(ItemType type)
    {
        Comparison<RavoviduBookTab> compare = (a, b) =>
        {
            bool ma = IsMergeAvailableInBreed(a.breedId), mb = IsMergeAvailableInBreed(b.breedId);
            if (ma != mb) return ma ? -1 : 1;
            if (a.isDiscovered != b.isDiscovered) return a.isDiscovered ? -1 : 1;
            return a.order.CompareTo(b.order);
        };
        if (type == ItemType.type20) { Array.Sort(breeds, compare); return; }
        if (!breedsTypeList.TryGetValue(type, out var list)) return;
        var copy = new List<RavoviduBookTab>(list);
        copy.Sort(compare);
        breedsTypeList[type] = copy;
    }

    public static void SortItems(List<RavoviduBookItem> items) => items.Sort(static (a, b) => a.order.CompareTo(b.order));

    // ---------------------------------------------------------------- merge info

    /// <summary>Merge5 with five or more of the blueprint (board and storage) that have a recipe; Merge3 with three or four unless five are preferred.</summary>
    public RavoviduBookItem.MergeInfo GetMergeInfo(string blueprint)
    {
        if (m_mergeInfoCache.TryGetValue(blueprint, out var cached)) return cached;
        int count = 0;
        if (MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def.Matchable)
            foreach (var item in itemsByGuid.Values)
                if (item.blueprint == blueprint) count++;
        var info = count >= 5 ? RavoviduBookItem.MergeInfo.Merge5
            : Game.PreferRavoviduMerge5 ? RavoviduBookItem.MergeInfo.None
            : count >= 3 ? RavoviduBookItem.MergeInfo.Merge3 : RavoviduBookItem.MergeInfo.None;
        m_mergeInfoCache[blueprint] = info;
        return info;
    }

    public bool CanMerge(RavoviduBookItem item)
    {
        var info = GetMergeInfo(item.blueprint);
        return Game.PreferRavoviduMerge5 ? info == RavoviduBookItem.MergeInfo.Merge5 : info != RavoviduBookItem.MergeInfo.None;
    }

    public bool IsMergeAvailableInBreed(string breedId)
    {
        foreach (var item in GetItemListByBreed(breedId)) if (CanMerge(item)) return true;
        return false;
    }

    public void ClearMergeInfoCache() => m_mergeInfoCache.Clear();

    // ---------------------------------------------------------------- cells of a breed

    /// <summary>The breed's pending clone offers: its clone boxes on the HUD and its clone packs still flying.</summary>
    public int GetCloneCount(string breedId) => CloneBoxCount(breedId) + ClonePackCount(breedId);

    public static int CloneBoxCount(string breedId) =>
        InLevel_UIEventHandler.Current is { } hud && hud.CloneGachaboxMaps.TryGetValue(breedId, out var boxes) ? boxes.Count : 0;

    public static int ClonePackCount(string breedId)
    {
        if (Globals.Instance is not { } g || !g.ClonePackDics.TryGetValue(breedId, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.IsAlive() && o.Node.IsAlive()) n++;
        return n;
    }

    /// <summary>Empty name: clone offers plus item groups; a blueprint: its items, or 1 when the first of them is an egg.</summary>
    public int GetBreedItemTypeCount(string breedId, string blueprint)
    {
        var items = GetItemListByBreed(breedId);
        if (items.Count == 0) return 0;
        if (blueprint.Length == 0) return GetCloneCount(breedId) + GroupCount(items);
        int n = 0;
        foreach (var item in items)
        {
            if (item.blueprint != blueprint) continue;
            if (n == 0 && item.type == RavoviduBookItem.Type.Egg) return 1;
            n++;
        }
        return n;
    }

    private static bool StartsGroup(List<RavoviduBookItem> items, int i) =>
        i == 0 || items[i].type == RavoviduBookItem.Type.Egg || items[i].blueprint != items[i - 1].blueprint;

    public static int GroupCount(List<RavoviduBookItem> items)
    {
        int groups = 0;
        for (int i = 0; i < items.Count; i++) if (StartsGroup(items, i)) groups++;
        return groups;
    }

    /// <summary>The first item of group (index − clone count); the breed's first item for 0, a single item or a group out of range.</summary>
    public RavoviduBookItem? GetItemTypeByBreedIndex(string breedId, int index)
    {
        var items = GetItemListByBreed(breedId);
        if (items.Count == 0) return null;
        if (index == 0 || items.Count == 1) return items[0];
        int k = index - GetCloneCount(breedId);
        if (k <= 0) return items[0];
        int group = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (StartsGroup(items, i)) group++;
            if (group == k) return items[i];
        }
        return items[0];
    }

    /// <summary>Eggs count at level − 1 and creatures at their level; an item whose slot falls outside the eleven is skipped and reported once a kind.</summary>
    public int[] GetCountPerLevel(string breedId)
    {
        var counts = new int[k_LevelSlots];
        foreach (var item in GetItemListByBreed(breedId))
        {
            // An egg is the first of its chain: our eggs stand at level 0 (a creature's first tier at 1), so both the
            // egg of level 0 and one of level 1 count at the first slot.
            int at = item.type == RavoviduBookItem.Type.Egg ? Math.Max(0, item.level - 1) : item.level;
            if (at < 0 || at >= k_LevelSlots)
            {
                if (s_levelReported.Add(item.blueprint))
                    GuiManager.ErrorMessage(k_LevelError + " " + item.blueprint + " at level " + item.level);
                continue;
            }
            counts[at]++;
        }
        return counts;
    }

    public static string GetBreedId(DrawnObject o) => o.Definition?.m_locKey_Chain ?? "";
    public static string GetBreedId(SaveData_DrawnObject r) => RavoviduBookBuilder.DefinitionOf(r)?.m_locKey_Chain ?? "";

    /// <summary>The last home-shop row whose object belongs to the breed.</summary>
    public ShopItemDefinition? GetShopItem(string breedId)
    {
        ShopItemDefinition? found = null;
        foreach (var row in shopList)
            if (row.ObjectDef is { } d && d.m_locKey_Chain == breedId) found = row;
        return found;
    }

    /// <summary>The breed's first creature in the registry's sorted list, when it is at its highest fit state.</summary>
    public static Monster? GetListedIndex(string breedEnglishName)
    {
        if (!Monster.SortMonsters.TryGetValue(breedEnglishName, out var list) || list.Count == 0) return null;
        return list[0].IsMonsterFitStateHighest ? list[0] : null;
    }

    internal static void ResetForTests() => s_levelReported.Clear();
}
