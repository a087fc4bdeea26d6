using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What the creature book's screen offers its controller: the selection, the two lists and the markers.</summary>
public interface IRavoviduBookView
{
    RavoviduBookTab? activeBreed { get; }
    bool IsActive { get; }
    /// <summary>Selects the tab (an undiscovered one changes nothing) and returns the tab selected afterwards.</summary>
    RavoviduBookTab? SwitchTab(RavoviduBookTab? tab);
    void OnResetPosition();
    void SetStats(int haveKindCount, int allKindMonster, int discovered);
    void ShowNothingTab(bool show);
    /// <summary>Shows the listed creature's card, or hides it for none.</summary>
    void SetListedMonster(Monster? listed);
    /// <summary>Sets the tab list's size and refills its visible cells.</summary>
    void SetTabCount(int count);
    /// <summary>Sets the content list's size (and whether it shows) and refills its visible cells.</summary>
    void SetContentCount(int count, bool active);
    void RefreshVisibleTabs();
    void RefreshVisibleContent();
    void RebuildBookScrollers();
}

/// <summary>How a breed tab cell looks.</summary>
public enum RavoviduBookTabState { Focused = 0, Unfocused = 1, Undiscovered = 2 }

/// <summary>One breed tab as the controller fills it.</summary>
public readonly record struct RavoviduBookTabCell(RavoviduBookTab Tab, RarityID Rarity, int HighestLevel, int Power, bool Mergeable, RavoviduBookTabState State, bool IsNew);

/// <summary>What a content cell shows.</summary>
public enum RavoviduBookCellKind { None, CloneGift, CloneBox, Shop, Item }

/// <summary>One content cell as the controller fills it.</summary>
public sealed class RavoviduBookCellContent
{
    public RavoviduBookCellKind Kind;
    public int CloneIndex;
    public DrawnObject? CloneObject;
    public RavoviduBookItem? Item;
    public MatchObjectDefinition? Definition;
    public ShopItemDefinition? ShopItem;
    public string IconBlueprint = "";
    public string Name = "";
    public int Level, Power, MergeCount, WorkCapacity, SameKindCount, HighestLevel;
    public bool EggKnown;
    public bool IsMain, ShowLevel, ShowMerge, RenameEnabled, ShowPower, IsEgg;
    public RarityID Rarity;
}

/// <summary>
/// Joins the creature book to its screen: builds the book once, follows the board while the screen exists, fills
/// the breed tabs and the content cells, switches kind and breed, saves the seen and discovered breeds, and carries
/// out an item card's information, rename and merge. A merge takes its partners from the egg storage first, then the
/// board, and starts an ordinary board merge.
/// </summary>
public sealed class RavoviduBookController
{
    public const string k_NoMasterError = "居民中心合成失败,主岛没有对应的居民：{0}:{1}:{2}";
    public const string k_WrongSizeError = "List of tortoises to match is not the right size: ";
    public const string k_RenameError = "Error: This tortoise is null, but player is still trying to rename.";

    public Action<int>? ChangeDicretCountCallback;
    public readonly RavoviduBook book;
    public readonly IRavoviduBookView view;
    public ItemType currentMonsterType { get; private set; } = ItemType.type20;
    public bool didComeBackFromCreaturePopup;

    /// <summary>Shows the merge popup for an item with the merge to run after its flight; the screen installs the real popup.</summary>
    public Action<RavoviduBookItem, Func<bool>> ShowMergePopup = static (_, merge) => merge();

    /// <summary>The kind buttons, in order: all breeds, then the five kinds.</summary>
    public static readonly ItemType[] Kinds = { ItemType.type20, ItemType.type13, ItemType.type14, ItemType.type15, ItemType.type16, ItemType.type17 };

    public RavoviduBookController(IRavoviduBookView view)
    {
        this.view = view;
        book = RavoviduBookRecord.BuildBook();
        view.SetTabCount(book.GetBreedsByType(ItemType.type20).Count);
        Subscribe();
    }

    // ---------------------------------------------------------------- board events

    private void Subscribe()
    {
        DrawnObject.OnObjectSpawn += OnSpawn;
        DrawnObject.OnBecomeAlive += OnSpawn;
        DrawnObject.OnMergeStart += OnGone;
        DrawnObject.OnObjectDestroy += OnGone;
        DrawnObject.OnObjectDestroyImmediately += OnGone;
        GachaStorageManager.OnGachaStroageSpawn += OnStored;
        GachaStorageManager.OnGachaStroageDestroy += OnUnstored;
        Monster.OnMonsterFitStateChange += OnFitState;
    }

    public void Destroy()
    {
        DrawnObject.OnObjectSpawn -= OnSpawn;
        DrawnObject.OnBecomeAlive -= OnSpawn;
        DrawnObject.OnMergeStart -= OnGone;
        DrawnObject.OnObjectDestroy -= OnGone;
        DrawnObject.OnObjectDestroyImmediately -= OnGone;
        GachaStorageManager.OnGachaStroageSpawn -= OnStored;
        GachaStorageManager.OnGachaStroageDestroy -= OnUnstored;
        Monster.OnMonsterFitStateChange -= OnFitState;
    }

    private void OnSpawn(DrawnObject o)
    {
        if (!book.IsValidObj(o) || book.GetBreed(RavoviduBook.GetBreedId(o)) is not { } tab) return;
        bool was = tab.isDiscovered;
        Added(tab, was, book.AddObj(o, true));
    }

    private void OnStored(SaveData_DrawnObject r)
    {
        var tab = book.GetBreed(RavoviduBook.GetBreedId(r));
        bool was = tab?.isDiscovered ?? true;
        var item = book.AddObj(r, true);
        if (tab is not null) Added(tab, was, item);
    }

    private void Added(RavoviduBookTab tab, bool wasDiscovered, RavoviduBookItem? item)
    {
        if (item is null) return;
        if (!wasDiscovered && tab.isDiscovered)
        {
            UpdateTabViews();
            PersistRavoviduBook();
        }
        UpdateItemViews(view.activeBreed is { } b ? book.GetBreedItemTypeCount(b.breedId, "") : 0);
        UpdateTabViews();
        UpdateMonsterItemCount();
    }

    private void OnGone(DrawnObject o)
    {
        if (book.IsValidObj(o)) book.RemoveObj(o);
    }

    private void OnUnstored(SaveData_DrawnObject r)
    {
        if (book.IsValidObj(r)) book.RemoveObj(r);
    }

    private void OnFitState(Monster m)
    {
        if (!m.IsMonsterFitStateHighest) return;
        SetShowListedMonster();
        view.RebuildBookScrollers();
    }

    // ---------------------------------------------------------------- showing

    /// <summary>Each opening: the stats, the selection (the first tab when none), the lists and the analytics report.</summary>
    public void Show()
    {
        UpdateMonsterItemCount();
        if (didComeBackFromCreaturePopup)
        {
            didComeBackFromCreaturePopup = false;
            view.RefreshVisibleContent();
        }
        else
        {
            if (view.activeBreed is null)
            {
                var list = book.GetBreedsByType(currentMonsterType);
                if (list.Count > 0) OnSwitchTab(list[0]);
            }
            if (view.activeBreed is { } b) UpdateItemViews(book.GetBreedItemTypeCount(b.breedId, ""));
            SetShowListedMonster();
            UpdateTabViews();
        }
        var report = new List<KeyValuePair<string, int[]>>();
        foreach (var tab in book.GetBreeds())
        {
            string id = tab.breedId;
            int slash = id.LastIndexOf('/');
            report.Add(new KeyValuePair<string, int[]>(slash >= 0 ? id[(slash + 1)..] : id, book.GetCountPerLevel(id)));
        }
        VxAnalyticsHelper.SendRavoviduBookEvent(report);
    }

    /// <summary>A jump: all breeds, and the first discovered breed whose egg is the blueprint.</summary>
    public void OnOpenAssignPage(string blueprint)
    {
        ChangeCurrentType(ItemType.type20);
        foreach (var tab in book.GetBreedsByType(ItemType.type20))
            if (tab.isDiscovered && tab.blueprint == blueprint) { OnSwitchTab(tab); return; }
    }

    public void ChangeCurrentType(ItemType type)
    {
        if (type == currentMonsterType) return;
        currentMonsterType = type;
        var list = book.GetBreedsByType(type);
        RavoviduBookTab? first = null;
        foreach (var tab in list) if (tab.isDiscovered) { first = tab; break; }
        book.SortBreeds(type);
        view.SetTabCount(first is null ? 0 : book.GetBreedsByType(type).Count);
        view.SetContentCount(0, first is not null);
        // The breed already selected under the last kind stays selected: its cells are filled again, not left empty.
        if (first is not null && ReferenceEquals(first, view.activeBreed)) { SetShowListedMonster(); UpdateItemViews(book.GetBreedItemTypeCount(first.breedId, "")); }
        else OnSwitchTab(first);
        if (first is null) view.SwitchTab(null);
        view.ShowNothingTab(first is null);
        ChangeDicretCountCallback?.Invoke(GetActiveBreedCanMergeCount());
    }

    /// <summary>Selects a breed; the selected one or an undiscovered one only resets the content's scroll. A first selection marks the breed seen and saves.</summary>
    public void OnSwitchTab(RavoviduBookTab? tab)
    {
        if (tab is not null && (ReferenceEquals(tab, view.activeBreed) || !tab.isDiscovered))
        {
            view.OnResetPosition();
            return;
        }
        if (!ReferenceEquals(view.SwitchTab(tab), tab)) return;
        int size = 0;
        if (tab is not null)
        {
            if (!tab.isSeen)
            {
                book.SetSeen(tab.breedId);
                PersistRavoviduBook();
            }
            size = book.GetBreedItemTypeCount(tab.breedId, "");
        }
        SetShowListedMonster();
        UpdateItemViews(size);
        view.RefreshVisibleTabs();
    }

    public void UpdateItemViews(int count)
    {
        if (view.activeBreed is { isDiscovered: true }) count++;
        view.SetContentCount(count, view.activeBreed is not null);
    }

    public void UpdateTabViews()
    {
        book.SortBreeds(currentMonsterType);
        view.SetTabCount(TabCount);
        ChangeDicretCountCallback?.Invoke(GetActiveBreedCanMergeCount());
    }

    /// <summary>The tabs the current kind shows: none when the kind has no discovered breed.</summary>
    public int TabCount
    {
        get
        {
            var list = book.GetBreedsByType(currentMonsterType);
            if (currentMonsterType == ItemType.type20) return list.Count;
            foreach (var t in list) if (t.isDiscovered) return list.Count;
            return 0;
        }
    }

    private void SetShowListedMonster() =>
        view.SetListedMonster(view.activeBreed is { } b ? RavoviduBook.GetListedIndex(b.breedEnglishName) : null);

    public bool HasMonsterOnTheField => view.activeBreed is { } b && RavoviduBook.GetListedIndex(b.breedEnglishName) is not null;

    public int TypeBreedDiscoveredCount(ItemType type)
    {
        int n = 0;
        foreach (var t in book.GetBreedsByType(type)) if (t.isDiscovered) n++;
        return n;
    }

    public bool IsTypeHasItemCanMerge(ItemType type)
    {
        foreach (var t in book.GetBreedsByType(type))
            foreach (var item in book.GetItemListByBreed(t.breedId))
                if (IsMonsterCanMerge(item)) return true;
        return false;
    }

    public void UpdateMonsterItemCount()
    {
        int discovered = 0;
        foreach (var t in book.GetBreeds()) if (t.isDiscovered) discovered++;
        view.SetStats(discovered, book.breedCount, Monster.Monsters.Count);
    }

    public void PersistRavoviduBook()
    {
        RavoviduBookRecord.Save(book.GetSaveObj());
    }

    public bool IsMonsterCanMerge(RavoviduBookItem item) => book.CanMerge(item);

    public int GetActiveBreedCanMergeCount()
    {
        if (view.activeBreed is not { } b) return 0;
        int n = 0;
        foreach (var item in book.GetItemListByBreed(b.breedId)) if (item.merge != RavoviduBookItem.MergeInfo.None) n++;
        return n;
    }

    public int GetHighestLevelInBreed(string breedId)
    {
        int best = 0;
        bool any = false;
        foreach (var item in book.GetItemListByBreed(breedId)) { any = true; best = Math.Max(best, item.level); }
        return any ? best : 1;
    }

    public int GetRavoviduHighestLevelInBreed(string breedId)
    {
        int best = 0;
        foreach (var item in book.GetItemListByBreed(breedId))
            if (item.type == RavoviduBookItem.Type.Ravovidu) best = Math.Max(best, item.level);
        return best;
    }

    // ---------------------------------------------------------------- cells

    public RavoviduBookTabCell? DescribeTab(int index)
    {
        book.ClearMergeInfoCache();
        var list = book.GetBreedsByType(currentMonsterType);
        if (index < 0 || index >= list.Count) return null;
        var tab = list[index];
        int power = 0;
        bool mergeable = false;
        foreach (var item in book.GetItemListByBreed(tab.breedId))
        {
            power += item.ravoviduPower;
            if (IsMonsterCanMerge(item)) mergeable = true;
        }
        var rarity = MatchObjectDefinition.Definitions.TryGetValue(tab.blueprint, out var egg) && egg.Rarity is { } r ? r.Rareness : tab.rarity;
        var state = !tab.isDiscovered ? RavoviduBookTabState.Undiscovered : tab.IsFocused ? RavoviduBookTabState.Focused : RavoviduBookTabState.Unfocused;
        ChangeDicretCountCallback?.Invoke(GetActiveBreedCanMergeCount());
        return new RavoviduBookTabCell(tab, rarity, GetHighestLevelInBreed(tab.breedId), power, mergeable, state, tab.isDiscovered && !tab.isSeen);
    }

    /// <summary>Cell i of the selected breed: its clone gifts, its clone boxes, the shop cell, then one cell per item group.</summary>
    public RavoviduBookCellContent DescribeContent(int i)
    {
        var cell = new RavoviduBookCellContent();
        if (view.activeBreed is not { } tab) return cell;
        book.ClearMergeInfoCache();
        var d = MatchObjectDefinition.Definitions.TryGetValue(tab.blueprint, out var egg) ? egg : null;
        int c = book.GetCloneCount(tab.breedId);
        if (i < c)
        {
            int b = RavoviduBook.CloneBoxCount(tab.breedId);
            if (i < c - b)
            {
                cell.Kind = RavoviduBookCellKind.CloneGift;
                cell.CloneIndex = i;
                cell.CloneObject = Globals.Instance?.GetClonePackData(i, d);
            }
            else
            {
                // Each clone-box cell shows its own box.
                cell.Kind = RavoviduBookCellKind.CloneBox;
                cell.CloneIndex = i - (c - b);
            }
            return cell;
        }
        cell.IsMain = i == c;
        if (i == c)
        {
            cell.Kind = RavoviduBookCellKind.Shop;
            cell.Definition = d;
            cell.Rarity = d?.Rarity?.Rareness ?? tab.rarity;
            cell.ShopItem = book.GetShopItem(tab.breedId);
            cell.IconBlueprint = cell.ShopItem?.BlueprintName ?? tab.blueprint;
            cell.Name = d?.Name ?? "";
            cell.Level = d?.ItemLevel ?? 0;
            cell.Power = d?.RavoviduPower ?? 0;
            cell.MergeCount = 3;
            cell.WorkCapacity = d?.AsMonsterDef?.WorkCapacity ?? 0;
            cell.HighestLevel = GetRavoviduHighestLevelInBreed(tab.breedId);
            cell.EggKnown = InLevel_UIEventHandler.GetDiscoveryEggState(d) != InLevel_UIEventHandler.DiscoveryReincarnatedEggState.None;
            return cell;
        }
        if (book.GetItemTypeByBreedIndex(tab.breedId, i - 1) is not { } item) return cell;
        var e = MatchObjectDefinition.Definitions.TryGetValue(item.blueprint, out var def) ? def : null;
        item.merge = book.GetMergeInfo(item.blueprint);
        bool creature = item.type == RavoviduBookItem.Type.Ravovidu;
        cell.Kind = RavoviduBookCellKind.Item;
        cell.Item = item;
        cell.Definition = e;
        cell.Rarity = tab.rarity;
        cell.IconBlueprint = item.blueprint;
        cell.Name = creature && item.name.Length > 0 ? item.name : e?.Name ?? item.name;
        cell.Level = item.level;
        cell.Power = item.ravoviduPower;
        cell.MergeCount = item.merge == RavoviduBookItem.MergeInfo.Merge3 ? 3 : 5;
        cell.WorkCapacity = e?.AsMonsterDef?.WorkCapacity ?? 0;
        cell.SameKindCount = book.GetBreedItemTypeCount(tab.breedId, item.blueprint);
        cell.IsEgg = !creature;
        cell.ShowLevel = creature;
        cell.ShowMerge = item.merge != RavoviduBookItem.MergeInfo.None;
        cell.RenameEnabled = creature;
        cell.ShowPower = creature && item.merge == RavoviduBookItem.MergeInfo.None;
        return cell;
    }

    // ---------------------------------------------------------------- item actions

    /// <summary>The body of the information dialog for a definition.</summary>
    public static string InfoText(MatchObjectDefinition def)
    {
        if (def.AsMonsterDef is not { } m) return def.DescriptionShort_Base;
        string level = ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return "[5959b5]" + level + "[-]" + " (" + def.ChainName + ")\n"
            + ScriptLocalization.Get("Dialogs/Dialog_RavoviduBook_TotalRavoviduPowerLabel") + ": [008040]" + def.RavoviduPower.ToString(CultureInfo.InvariantCulture) + "[-]\n"
            + ScriptLocalization.GetOrTerm("Script/Camp_Actions") + ": [b02e36]" + m.WorkCapacity.ToString(CultureInfo.InvariantCulture) + "[-]";
    }

    /// <summary>Merge step 1: the popup for the item, whose flight runs the merge.</summary>
    public void OnMerge(ulong guid)
    {
        if (book.GetItem(guid) is not { } item) return;
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        // The board keeps running under the book so the merge can play out; the book puts the flag back as it closes.
        Level.isThisPopupPause = true;
        VxAnalyticsHelper.SendUIEvent("InGame", "Merge");
        ShowMergePopup(item, () => MergeConfirmed(item));
    }

    /// <summary>
    /// Merge step 2: the master and N − 1 partners, stored eggs first. Nothing moves unless enough partners exist;
    /// the items leave the book only once the board's merge has started, and a refused merge puts everything back.
    /// </summary>
    public bool MergeConfirmed(RavoviduBookItem item)
    {
        int n = item.merge == RavoviduBookItem.MergeInfo.Merge5 ? 5 : 3;
        if (!MatchObjectDefinition.Definitions.TryGetValue(item.blueprint, out var def)) return NoMaster(item);
        var stored = new List<SaveData_DrawnObject>();
        SaveData_DrawnObject? masterRecord = null;
        foreach (var r in GachaStorageManager.GetSameGachaList(item.blueprint))
        {
            if (item.IsOnGachaStroage && r.m_guid == item.guid) masterRecord = r;
            else stored.Add(r);
        }
        var master = item.IsOnGachaStroage ? null : DrawnObject.FindInGuidMap(item.guid);
        if (masterRecord is null && master is null) return NoMaster(item);

        var board = new List<DrawnObject>();
        if (DrawnObject.DrawnObjectLists.TryGetValue(def, out var live))
            foreach (var o in live)
                if (!ReferenceEquals(o, master) && o.IsMergeableFromRavoviduBookUI()) board.Add(o);
        int available = 1 + stored.Count + board.Count;
        if (available < n)
        {
            ReportWrongSize(available, n);
            return false;
        }

        // Enough partners: bring back the stored eggs needed (the master's own first, if it is stored), each onto a
        // free cell by the master; an egg that cannot be made again goes straight back into the storage.
        int fromStorage = Math.Min(stored.Count, n - 1);
        var back = new List<DrawnObject>();
        if (masterRecord is not null)
        {
            master = BringBack(masterRecord, ViewCentre());
            if (master is null) return NoMaster(item);
            back.Add(master);
        }
        var anchor = master!.Position2D;
        var partners = new List<DrawnObject>();
        for (int i = stored.Count - 1, taken = 0; i >= 0 && taken < fromStorage; i--, taken++)
            if (BringBack(stored[i], anchor) is { } o) { back.Add(o); partners.Add(o); }
        GachaStorageManager.Instance.RefreshProgressOnWorld();
        foreach (var o in board)
        {
            if (partners.Count >= n - 1) break;
            partners.Add(o);
        }
        if (partners.Count < n - 1)
        {
            Restore(back);
            ReportWrongSize(partners.Count + 1, n);
            return false;
        }
        master.m_matchPartners.Clear();
        master.m_matchPartners.AddRange(partners);
        var all = new List<DrawnObject>(partners) { master };
        foreach (var o in all)
        {
            (o as Monster)?.TryEjectFromHome();
            o.IsMatchingOnRavoviduBook = true;
        }
        if (!master.TryActivateMatch())
        {
            foreach (var o in all) o.IsMatchingOnRavoviduBook = false;
            master.m_matchPartners.Clear();
            Restore(back);
            GuiManager.ErrorMessage("The board refused the book's merge of " + item.blueprint + "; nothing was merged.");
            return false;
        }
        // The book's merge happens behind its popup: the partners join the master where they stand, without the slide.
        foreach (var p in partners) p.m_readyToBeDestroyedOnMatchComplete = true;
        foreach (var o in all) book.Remove(o.m_guid);
        if (view.IsActive && view.activeBreed is { } b) UpdateItemViews(book.GetBreedItemTypeCount(b.breedId, ""));
        return true;
    }

    private static Vector2 ViewCentre() =>
        (CameraManager.Camera ?? Camera.Main)?.Node.Position is { } p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    /// <summary>Takes a stored egg out onto the free cell nearest the point; none (and the egg stays stored) when it cannot be made.</summary>
    private static DrawnObject? BringBack(SaveData_DrawnObject record, Vector2 near)
    {
        if (DrawnObject.CurrentBoard is { } board && Globals.FindFreeMetaCellNear(board, near, 1, 1, true) is { } free)
        {
            record.m_x = free.Center.X;
            record.m_y = free.Center.Y;
        }
        GachaStorageManager.TryRemoveGacha(record);
        var o = DrawnObject.LoadFromSave_Entity(record, false, false, false);
        if (o is null) GachaStorageManager.AddRecord(record);
        return o;
    }

    /// <summary>Eggs brought out for a merge that did not happen go back into the storage.</summary>
    private static void Restore(List<DrawnObject> back)
    {
        foreach (var o in back)
        {
            if (o.IsDestroyed) continue;
            GachaStorageManager.TryAddGacha(o);
            o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        }
        GachaStorageManager.Instance.RefreshProgressOnWorld();
    }

    private static bool NoMaster(RavoviduBookItem item)
    {
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, k_NoMasterError, item.blueprint, item.name, item.guid));
        if (PopupManager.Exists) PopupManager.Instance?.HideAllPopups();
        return false;
    }

    private static void ReportWrongSize(int count, int n) =>
        GuiManager.ErrorMessage(k_WrongSizeError + count.ToString(CultureInfo.InvariantCulture) + " of expected " + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>A new name from the rename popup reaches the book's item.</summary>
    public void Renamed(ulong guid, string name)
    {
        if (name.Length > 0 && book.GetItem(guid) is { } item) item.name = name;
    }
}
