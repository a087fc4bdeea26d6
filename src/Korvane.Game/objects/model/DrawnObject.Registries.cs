/*
 * Files each live object under several static lookups, so that other code can find it by id, kind,
 * category, role or chain without walking the scene. AddToCategoryLists and
 * RemoveFromCategoryLists form a pair: both choose the lists from the flags of the object's
 * Definition, so a list added to one needs its counterpart in the other. They also drive the
 * chain, egg and nest, and creature power bookkeeping. Saved objects are matched to the board
 * through the id map. SceneChangeCleanup empties the lists wholesale instead of unregistering
 * objects one by one.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The static registries of live objects: by id, definition, category, role and chain order. An object enters them
/// at the end of its initialization and leaves them when it is destroyed; a scene change empties them (not the ids).
/// </summary>
public partial class DrawnObject
{
    /// <summary>
    /// A kind's list stays here, possibly empty, after its last object leaves, so a present key
    /// doesn't mean that such an object is on the board.
    /// </summary>
    public static readonly UberDictionary<MatchObjectDefinition, List<DrawnObject>> DrawnObjectLists = new("DrawnObjectLists", "DrawnObject");
    public static readonly UberDictionary<int, List<DrawnObject>> ChainObjects = new("CategorieOrder", "ChainObjects");
    /// <summary>
    /// Mirrors the keys of ChainObjects: an order is added when its list is made and dropped when
    /// the list empties. Change the two together.
    /// </summary>
    public static readonly List<int> CategorieOrders = new();
    public static readonly List<DrawnObject> Harvestables = new();
    public static readonly List<DrawnObject> Buildables = new();
    public static readonly List<DrawnObject> Stealables = new();
    public static readonly List<DrawnObject> EnemyBreakables = new();
    public static readonly List<DrawnObject> LivingRavoviduBreakables = new();
    /// <summary>
    /// Blueprint names, each held once, of the kinds that have an object in RebirthEggNestList.
    /// </summary>
    public static readonly List<string> OnceDiscoveryEggNestList = new();
    public static readonly List<DrawnObject> RebirthEggNestList = new();
    public static readonly UberDictionary<CategoryID, List<DrawnObject>> CategoryObjects = new("CategoryObjects", "DrawnObject");
    public static readonly List<DrawnObject> LandMarkBuilding = new();
    public static readonly List<DrawnObject> RepairLandMarkItems = new();
    /// <summary>
    /// Zone clearing walks this by index from the end while its sales take objects out, so removal
    /// during a walk must be expected.
    /// </summary>
    public static readonly List<DrawnObject> OffGridObjects = new();
    /// <summary>
    /// A value can be null or an object already destroyed, so the lookups below test more than the
    /// presence of the key.
    /// </summary>
    public static readonly UberDictionary<ulong, DrawnObject?> GuidMap = new("GuidMap", "DrawnObject");
    public static SceneNode? s_dropTargetHighlight;
    public static DrawnObject? s_dropTargetMostRecentTarget;
    /// <summary>
    /// The next id to hand out, not the last one given.
    /// </summary>
    public static ulong s_guidCounter = 1;
    public static ulong s_highestGuidFound;
    public static bool PrintHarvestableCount;

    public static event CreateObjectDelegate? CreateObjectEvent;
    public static event CreateObjectWithBlueprintNameDelegate? CreateObjectWithBlueprintNameEvent;
    public static event DestroyObjectWithBlueprintNameDelegate? DestroyObjectWithBlueprintNameEvent;

    /// <summary>
    /// Takes the counter's value and then advances it: with the counter at 9 the object gets 9 and
    /// the counter becomes 10. AddToGuidMap calls this before it files the object, so that the map
    /// key matches the id.
    /// </summary>
    public void ResetToNewGuid()
    {
        m_guid = s_guidCounter;
        s_guidCounter++;
        GuidGiven();
    }

    public void AddToGuidMap()
    {
        // Loops because the counter's next value may be taken too. If an object holds 7, the
        // counter is 9, and both 7 and 9 are in the map, it gets 9, then 10, and is filed under 10
        // with the counter at 11.
        while (GuidMap.ContainsKey(m_guid))
        {
            // Kept before the reset, since the log line gives both the old and the new id.
            string old = m_guidString;
            ResetToNewGuid();
            ErrorReporting.RecordLog("Trying to add dupe GUID to GUID map: " + (m_root?.Name ?? Name) + ", resetting guid " + old + " -> " + m_guidString);
        }
        GuidMap[m_guid] = this;
    }

    /// <summary>The live object of an id, or null; nothing is reported (for a lookup whose miss is no fault).</summary>
    public static DrawnObject? FindInGuidMap(ulong guid) =>
        GuidMap.TryGetValue(guid, out var obj) && obj is { IsDestroyed: false } && obj.Node is { IsDestroyed: false } ? obj : null;

    /// <summary>
    /// Whether a saved object stands on the board already under its id. Another kind under that id is reported: the
    /// saved one is still to be made (the id map gives it a new id).
    /// </summary>
    public static bool StandsOnBoard(SaveData_DrawnObject record)
    {
        // A destroyed object still in the map counts as absent here, so the saved one is made
        // again.
        if (FindInGuidMap(record.m_guid) is not { } there) return false;
        if (there.BlueprintName == record.m_blueprintName) return true;
        GuiManager.ErrorMessage("The saved " + record.m_blueprintName + " shares its id " + record.m_guid + " with a " + there.BlueprintName
            + " on the board; it is brought back under a new id.");
        return false;
    }

    /// <summary>
    /// Accepts the same objects as FindInGuidMap but reports each kind of miss with its own
    /// message. Use it where the id is expected to be there.
    /// </summary>
    public static DrawnObject? TryGetFromGuidMap(ulong guid)
    {
        if (!GuidMap.TryGetValue(guid, out var obj))
        {
            GuiManager.ErrorMessage("Trying to look up object based on GUID: " + guid + " in " + GuidMap.NameForDebugging + ", but it's not there.");
            return null;
        }
        if (obj is null || obj.IsDestroyed)
        {
            GuiManager.ErrorMessage("Got DrawnObject based on GUID: " + guid + " in " + GuidMap.NameForDebugging + ", but the value at that map location was null.");
            return null;
        }
        // Tested apart from the object's own destroyed flag, because an object can outlive its
        // scene node.
        if (obj.Node is not { IsDestroyed: false })
        {
            GuiManager.ErrorMessage("Got DrawnObject based on GUID: " + guid + " in " + GuidMap.NameForDebugging + ", but its sceneNode is null.");
            return null;
        }
        return obj;
    }

    // Empty lists made in a place's load for the kinds and categories its play can bring that have none yet: the
    // first piece of such a kind files itself in them rather than in lists made as it starts.
    private static readonly Stack<List<DrawnObject>> s_spareRegistryLists = new();
    private static readonly List<CategoryID> s_noCategories = new();
    /// <summary>
    /// With this many spares waiting no more are stacked, and NewRegistryList makes the rest on
    /// demand.
    /// </summary>
    private const int MaxSpareRegistryLists = 64;

    /// <summary>
    /// Makes, in a place's load, the registry lists <paramref name="more"/> pieces of <paramref name="def"/> coming in
    /// play there would make or grow: a list for the kind and each of its categories that has none, room in those that have.
    /// </summary>
    internal static void MakeRegistryRoomAhead(MatchObjectDefinition def, int more)
    {
        // Zero or a negative count is taken as one, so there is room for at least one piece.
        more = Math.Max(1, more);
        // A list of 10 with 3 more to come gets room for 13. A kind without a list only adds a
        // spare, of capacity 4 for those 3; no key is filed, so the kind stays absent until its
        // first piece arrives.
        if (DrawnObjectLists.TryGetValue(def, out var kindList)) kindList.EnsureCapacity(kindList.Count + more);
        else if (s_spareRegistryLists.Count < MaxSpareRegistryLists) s_spareRegistryLists.Push(new List<DrawnObject>(Math.Max(4, more)));
        foreach (var category in def.Categories ?? s_noCategories)
            if (CategoryObjects.TryGetValue(category, out var list)) list.EnsureCapacity(list.Count + more);
            else if (s_spareRegistryLists.Count < MaxSpareRegistryLists) s_spareRegistryLists.Push(new List<DrawnObject>(Math.Max(4, more)));
    }

    /// <summary>
    /// Spares belong to no particular kind: the last one stacked goes out first, whoever asks. Its
    /// capacity may not fit the kind it was made for, which affects only allocation.
    /// </summary>
    private static List<DrawnObject> NewRegistryList() => s_spareRegistryLists.TryPop(out var spare) ? spare : new List<DrawnObject>();

    /// <summary>
    /// Needs a Definition and should run once per object. A second run would duplicate its entries
    /// in the plain lists and, for an object not loaded from the save, find its own id taken and
    /// give it a new one.
    /// </summary>
    public void AddToCategoryLists()
    {
        var def = Definition!;
        // A restored object isn't filed by id here, yet removal expects it in the map, so its
        // entry has to come from the load.
        if (!LoadedFromSave) AddToGuidMap();
        if (def.HarvestLoot is not null)
        {
            Harvestables.Add(this);
            if (PrintHarvestableCount) LogAdhoc("+Harvestable [" + m_guid + "] (" + this + "). >> Total: " + Harvestables.Count);
        }
        if (def.Stealable) Stealables.Add(this);
        if (def.EnemyBreakable) EnemyBreakables.Add(this);
        // An object that is already dead stays out, which is why removal doesn't report a dead one
        // as missing.
        if (def.RavoviduBreakable && !Dead) LivingRavoviduBreakables.Add(this);
        if (def.RequiresCellPlacement == false) OffGridObjects.Add(this);
        GameActivity.Touch();
        if (!DrawnObjectLists.TryGetValue(def, out var kindList)) DrawnObjectLists[def] = kindList = NewRegistryList();
        foreach (var category in def.Categories ?? s_noCategories)
        {
            if (!CategoryObjects.TryGetValue(category, out var list)) CategoryObjects[category] = list = NewRegistryList();
            list.Add(this);
        }
        kindList.Add(this);
        RegistryChanged();
        NoteComingInPlay();
        GuideManager.Instance.OnObjectAdded(def.BlueprintName);
        if (IsLandmarkBuilding) LandMarkBuilding.Add(this);
        SetChainObjects();
        TryAddRebirthEggNestData();
        // Runs last, so listeners told of the new power find the object already in the registries.
        TryTrackNewRavoviduPower();
    }

    private string RegistryContext => this + ". IsInitialized? " + m_initialized + " -- " + initializationFrame + "/" + instantiationFrame;

    private void ReportMissing(string what)
    {
        if (m_destroyedImmediately) return;
        GuiManager.ErrorMessage("Object wasn't found in " + what + " in RemoveFromCategoryLists().\nThis is okay for objects with m_destroyedImmediately set, but it wasn't set for this object: " + RegistryContext);
    }

    /// <summary>
    /// Reads the Definition's flags afresh, so a definition swapped after filing would send the
    /// removal to the wrong lists. Without a definition it returns at once and leaves the power
    /// total alone.
    /// </summary>
    public void RemoveFromCategoryLists()
    {
        var def = Definition;
        if (def is null) return;
        // Removes by the current id, so an id changed after filing would miss its entry.
        if (!GuidMap.Remove(m_guid) && !m_destroyedImmediately)
            GuiManager.ErrorMessage("Object wasn't found in the GUID Map in RemoveFromCategoryLists().\nThis is okay for objects with m_destroyedImmediately set, but it wasn't set for this object: " + RegistryContext);
        if (def.HarvestLoot is not null && !Harvestables.Remove(this)) ReportMissing("a harvestable list");
        if (def.EnemyBreakable && !EnemyBreakables.Remove(this)) ReportMissing("a breakables list");
        // The removal is tried before Dead is tested: an object that died after filing still
        // leaves the list, and only the report is held back.
        if (def.RavoviduBreakable && !LivingRavoviduBreakables.Remove(this) && !Dead) ReportMissing("a breakables list");
        if (def.Stealable && !Stealables.Remove(this)) ReportMissing("a stealables list");
        if (!def.RequiresCellPlacement) OffGridObjects.Remove(this);
        foreach (var category in def.Categories ?? new List<CategoryID>())
        {
            if (CategoryObjects.TryGetValue(category, out var list) && !list.Remove(this) && !m_destroyedImmediately)
                GuiManager.ErrorMessage(this + " is trying to remove itself from list for CategoryID " + category + ", but it's not there. IsInitialized? " + m_initialized + " -- " + initializationFrame + "/" + instantiationFrame);
        }
        GameActivity.Touch();
        RegistryChanged();
        if (DrawnObjectLists.TryGetValue(def, out var kindList)) kindList.Remove(this);
        else ReportMissing("a category list, or the category list wasn't found,");
        // Tried for every object, whatever its flags; not being in these two lists is normal and
        // goes unreported.
        LandMarkBuilding.Remove(this);
        RepairLandMarkItems.Remove(this);
        // The last object of an order takes the list and the order with it. With two objects under
        // order 12, the first to leave keeps both, and the second removes both.
        if (ChainObjects.TryGetValue(def.CategorieOrder, out var chain) && chain.Remove(this) && chain.Count == 0)
        {
            ChainObjects.Remove(def.CategorieOrder);
            CategorieOrders.Remove(def.CategorieOrder);
        }
        TryRemoveRebirthEggNestData();
        ReduceRavoviduPower();
    }

    /// <summary>
    /// Gives 0 alike for a null definition, a kind never filed and a kind whose list has emptied.
    /// </summary>
    public static int GetObjectCountOfType(MatchObjectDefinition? def) =>
        def is not null && DrawnObjectLists.TryGetValue(def, out var list) ? list.Count : 0;

    /// <summary>Registers a placed object under its chain order (the house-work popup reads these).</summary>
    public void SetChainObjects()
    {
        var def = Definition;
        // These conditions are tested only on filing. An object turned away here, for instance
        // because it has no cell yet, enters only if this is called again later.
        if (def is null || Dead || IsTemporary || def.IsFog || IsLandmarkBuilding || m_metaCell is not { HasCell: true }) return;
        if (_matchState is MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly || def.BlueprintName == "CleanTabObj") return;
        if (!m_initialized) return;
        if (!ChainObjects.TryGetValue(def.CategorieOrder, out var list))
        {
            ChainObjects[def.CategorieOrder] = list = new List<DrawnObject>();
            CategorieOrders.Add(def.CategorieOrder);
        }
        // The check lets the method be called repeatedly for one object without a second entry.
        if (!list.Contains(this)) list.Add(this);
    }

    public void TryAddRebirthEggNestData()
    {
        if (!InHomeArea || _matchState == MatchStateID.Icon || Definition is not { } def) return;
        // Only eggs and nests above level 5 count: level 5 is left out, level 6 goes in.
        if (!(def.HasCategory(CategoryID.Nests) || def.HasCategory(CategoryID.Eggs)) || def.ItemLevel <= 5) return;
        RebirthEggNestList.Add(this);
        if (!OnceDiscoveryEggNestList.Contains(def.BlueprintName)) OnceDiscoveryEggNestList.Add(def.BlueprintName);
    }

    /// <summary>
    /// Acts only for an object that was filed, so others pass through at no cost. An egg names its
    /// creature chain directly, while a nest is first mapped to its egg; a nest without a mapping
    /// changes nothing more.
    /// </summary>
    public void TryRemoveRebirthEggNestData()
    {
        if (!RebirthEggNestList.Remove(this)) return;
        var def = Definition!;
        string name = def.BlueprintName;
        // This object has already left the list, so a match means another of its kind remains.
        // With two alike, the first removal stops here and the second drops the name.
        foreach (var o in RebirthEggNestList) if (o.Definition?.BlueprintName == name) return;
        if (!OnceDiscoveryEggNestList.Remove(name)) return;
        // The last reborn egg (or nest) of a kind is gone: its chain's first creature leads again with the group's pool.
        if (def.HasCategory(CategoryID.Eggs)) Monster.AddFitHighestMonsterWorkCapacity(def.EnglishChainName);
        else if (OnTapBehaviorDefinition.NestToEggMap.TryGetValue(name, out var egg) && MatchObjectDefinition.Definitions.TryGetValue(egg, out var eggDef))
            Monster.AddFitHighestMonsterWorkCapacity(eggDef.EnglishChainName);
    }

    public void TriggerObjSpawnEvent()
    {
        if (InHomeArea && !Game.InFriendCamp) OnObjectSpawn?.Invoke(this);
    }

    /// <summary>The camp's miracle objects are counted again by the next camp that loads.</summary>
    private static void ForgetMiracleObjects()
    {
        MiracleObjects.Clear();
        MaxLevelMiracleChains.Clear();
        MaxLevelMiracleObject = HighestLevel_NotMax_MiracleObject = null;
    }

    /// <summary>Empties the registries on a scene change; the id counter and its high-water mark keep growing.</summary>
    public static void SceneChangeCleanup()
    {
        // Clearing bypasses RemoveFromCategoryLists, so no object takes its own power off. One
        // unregistered after this would be reported missing, unless destroyed immediately, and
        // could lower the new scene's total.
        Harvestables.Clear();
        OffGridObjects.Clear();
        Buildables.Clear();
        EnemyBreakables.Clear();
        LivingRavoviduBreakables.Clear();
        Stealables.Clear();
        CategoryObjects.Clear();
        DrawnObjectLists.Clear();
        ForgetSaveWalk();
        StopNotingComing();
        GuidMap.Clear();
        LandMarkBuilding.Clear();
        RepairLandMarkItems.Clear();
        ChainObjects.Clear();
        CategorieOrders.Clear();
        ForgetMiracleObjects();
        nonWalkableGridForLargeItems.Clear();
        OnceDiscoveryEggNestList.Clear();
        RebirthEggNestList.Clear();
        // Zeroes the total directly, so the power listeners aren't told of a drop.
        ResetRavoviduPower();
        s_dropTargetHighlight = null;
        s_dropTargetMostRecentTarget = null;
        ChainMatchInfo.SceneChangeCleanup();
    }

    /// <summary>Everything static back to the start of a run (tests).</summary>
    public static void ResetForTests()
    {
        // Comes first, so the id map is already empty when the counter below goes back to 1 and
        // ids are handed out anew.
        SceneChangeCleanup();
        s_guidCounter = 1;
        s_highestGuidFound = 0;
        CreateObjectEvent = null;
        CreateObjectWithBlueprintNameEvent = null;
        DestroyObjectWithBlueprintNameEvent = null;
        // Setting these to null drops every subscriber, so a test must subscribe after the reset.
        OnMergeStart = OnBecomeAlive = OnObjectSpawn = OnObjectDestroy = OnObjectDestroyImmediately = OnObjectSwap = null;
        OnLoadedFromAssetBundle = null;
        TemporarySwapRetries.Clear();
        ForgetMiracleObjects();
        Globals.ravoviduPowerChange = false;
        ProgressionDupeCaseRequested = null;
        RavoviduInteractionRequested = null;
        TapBehaviorActivated = null;
        ChainMatchInfo.ResetForTests();
        ResetTapsAndRewardsForTests();
        Monster.ResetCreaturesForTests();
    }
}
