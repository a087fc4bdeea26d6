/*
 * Turns object table rows into shared definitions of board things and builds the lookups that tell
 * which kinds give a certain item. The load is an iterator, so it can be spread over steps:
 * LoadRowsInSlices creates a definition, LoadDefinition fills it, and AddDefinitionToDictionary
 * registers it. Reading a row also writes to static registries: chains, categories, wonder levels,
 * loot maps and the hide and secret sets. FilterLootMaps must follow the last object row, because
 * it prunes the maps with those sets. Loot tables and recipes are looked up while rows are read,
 * so they must be loaded earlier.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The static description of one kind of board thing (object, chest, nest, egg, building, creature, enemy), built
/// once from one table row and shared by every object of the kind. The kind's identity is its blueprint name.
/// </summary>
public partial class MatchObjectDefinition
{
    public const string k_DataResourceFileName = "_Data_Object_Definitions";
    public const string LandMarkLootSuffixes = "_LandMark_";
    public const float k_firstTimeDupeChanceBonus = 0.1f;

    // ---------------------------------------------------------------- registries

    public static readonly UberDictionary<string, MatchObjectDefinition> Definitions = new("Definitions", "MatchObjectDefinition");
    /// <summary>
    /// Keyed by the trimmed category text from the cell, not by the enum value, so a name the enum
    /// does not know still gets its own list. Kinds stand in load order.
    /// </summary>
    public static readonly Dictionary<string, List<MatchObjectDefinition>> CategoryObjects = new(StringComparer.Ordinal);
    /// <summary>
    /// Highest-level Wonders kind per chain, keyed by the chain's localization key;
    /// WondersChainAndMaxLevel uses the English chain name instead, so the keys of the two maps are
    /// not interchangeable.
    /// </summary>
    public static readonly Dictionary<string, MatchObjectDefinition> HightObjects = new(StringComparer.Ordinal);
    public static readonly List<string> TapArrow_EverTappedList = new();
    /// <summary>
    /// Running maximum kept by SetStartingHP. It starts at 1, so it never falls below 1 even when
    /// no kind has HP.
    /// </summary>
    public static int s_maxStartingHPFound = 1;
    private static Dictionary<string, float>? friendsGifts;
    public static readonly Dictionary<string, int> WondersChainAndMaxLevel = new(StringComparer.Ordinal);

    /// <summary>
    /// Item name to the blueprint names of the kinds whose harvest loot can give it. FilterLootMaps
    /// later takes hidden kinds out of the lists, so the content differs before and after that
    /// step.
    /// </summary>
    public static readonly Dictionary<string, List<string>> HarverstLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> OnDieLootMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Copy of the harvest map made before hidden kinds are removed, then cut down to the kinds in
    /// AllSecretObjectMap.
    /// </summary>
    public static readonly Dictionary<string, List<string>> SecretHarverstLootMap = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, List<string>> SecretOnDieLootMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Blueprint names that FilterLootMaps strips from the ordinary loot maps. Category, secret
    /// type and lock-version mark each add to it while rows are read, so it is complete only after
    /// the last row.
    /// </summary>
    public static readonly HashSet<string> NeedHideLootMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Blueprint names with a filled secret-type cell, whatever the type. The secret map copies
    /// keep these names and drop the rest.
    /// </summary>
    public static readonly HashSet<string> AllSecretObjectMap = new(StringComparer.Ordinal);

    /// <summary>Blueprint name to friends-gift weight; created empty on first read.</summary>
    public static Dictionary<string, float> FriendsGifts
    {
        get => friendsGifts ??= new Dictionary<string, float>(StringComparer.Ordinal);
        set => friendsGifts = value;
    }

    /// <summary>True while a definition table is being read (book pips are not touched then).</summary>
    public static bool IsLoading { get; private set; }

    /// <summary>
    /// Keys already reported in the current load, made of the sort of name and the name itself.
    /// LoadRowsInSlices empties it at the start, so a later load reports the same name again.
    /// </summary>
    private static readonly HashSet<string> s_reportedUnknownNames = new(StringComparer.Ordinal);

    // ---------------------------------------------------------------- fields

    public string m_locKey_Name = "";
    public string m_locKey_NamePlural = "";
    public string m_locKey_Description = "";
    public string m_locKey_Chain = "";
    public string m_locKey_Action = "";
    public string m_locKey_Text2 = "";
    public MatchObjectDefinitionTypeID Type = MatchObjectDefinitionTypeID.Base;
    public int WidthInTiles = 1;
    public int HeightInTiles = 1;
    public bool EverTapped;
    public bool ShowTapArrowBeforeFirstTap;
    public bool HasShowArrow;
    public bool CanSpawnDirectly = true;
    public float ZPush;
    public int RavoviduPower;
    public string EnglishChainName = "";
    public ItemType itemType = ItemType.type0;
    public SecretItemType SecretItemType = SecretItemType.None;
    public InteractiveMode InteractiveModeType = InteractiveMode.None;
    /// <summary>
    /// Stays -1 for a kind without a chain key, since JoinChain returns before reading the
    /// position.
    /// </summary>
    public int ChainPosition = -1;
    public bool HasChain;
    public DiscoveryChain? ChainObj;
    protected DiscoveryItemStateID discoveryState = DiscoveryItemStateID.Undiscovered;
    protected DiscoveryItemStateID secretDiscoveryState = DiscoveryItemStateID.Undiscovered;
    protected DiscoveryItemStateID mircaleDiscoveryState = DiscoveryItemStateID.Undiscovered;
    public string? EnglishName;
    public bool Saves;
    /// <summary>
    /// Derived from TakeHomeCost when that cell is filled: a cost of 0 or more allows it, a
    /// negative cost forbids it. An empty cell leaves it false.
    /// </summary>
    public bool CanTakeHome;
    public int LandMarkUpgradeExperience;
    public bool TrackCreationInHomeLevels;
    public int TakeHomeCost;
    public bool ForceIntoTakeHomeList;
    public string? Ravovidutipkey;
    public int RavovidutipJumpType;
    public string? RavovidutipJumpTarget;
    public string LEVEL_EGG_HomeProxy = "";
    public string LEVEL_EGG_HomeProxy_Tier2 = "";
    public int LEVEL_EGG_Proxy_MinRavoviduPower;
    /// <summary>
    /// Null when the rarity cell is empty or its value has no entry in the rarity registry.
    /// </summary>
    public Rarity? Rarity;
    public string BlueprintName = "";
    protected Template? _blueprint;
    public bool IsEgg;
    public bool IsFog;
    public bool IsDeadThing;
    public int ItemLevel = 1;
    public int VisibleLevel = -1;
    public int DiscoveryRewardLevel;
    /// <summary>
    /// -1 marks a kind whose sell-value cell was empty; the event value is read only together with
    /// this one.
    /// </summary>
    public int m_baseSellValue = -1;
    public int m_eventBaseSellValue = -1;
    public bool ConfirmSell;
    public CategoryID PreventSellIfLastInThisCategory = CategoryID.NONE;
    public bool Draggable;
    public bool Selectable;
    public bool HideInfoAndHighlight;
    public bool Stealable;
    public bool EnemyBreakable;
    public bool RavoviduBreakable;
    public LootTableRef? _breaksIntoRef;
    public RangeI? BreakIntoCountRange;
    public string DieVFXBlueprintName = "";
    public MatchRecipe? MatchRecipe;
    public int MaxConcurrentHarvesters = 1;
    public bool PreventHomeAutonomyHarvest;
    /// <summary>
    /// Stored as the opposite of the table's off-grid column, so an empty cell means the kind needs
    /// a cell.
    /// </summary>
    public bool RequiresCellPlacement = true;
    public bool CanDropFarOutOfBounds;
    public bool KeepAtBirthPoint;
    public bool SpawnAtSpawnersRoot;
    public OnTapBehaviorDefinition? TapBehavior;
    /// <summary>
    /// Meaningful only while InfiniteTaps is false; an empty cell leaves it at 0 to 0 and sets
    /// InfiniteTaps.
    /// </summary>
    public RangeI NumTaps = new(0, 0);
    public bool InfiniteTaps;
    public bool ImmuneToDeathComponent;
    public LootTableRef? _harvestLootRef;
    public float HarvestSeconds;
    public float HarvestTimeoutSeconds;
    public int HarvestCharges;
    public bool HarvestRequiresDeadLand;
    public bool ShrinkWithHarvest;
    public SpawnBehaviorDefinition? SpawnDefinition;
    /// <summary>
    /// Null when the row gives no lifetime range.
    /// </summary>
    public RangeF? LifetimeRange;
    public bool InstaDeathOnDie;
    public LootTableRef? _deathLootTableRef;
    public LootTableRef? _transformOnLevelWinLootTableRef;
    public float Strength;
    public float FloatRegister2;
    public float FloatRegister3;
    public bool UsesDynamicStrength;
    public int CreationScore;
    public float FriendsGiftDropChance;
    public LootTableRef? _chainBonusLootTableRef;
    public AudioClipRef? _sfxUniqueAppearByMatchingRef;
    public NamedHook? Event_CreatedFunction;
    public NamedHook? Event_DestroyedFunction;
    public NamedHook? Event_AdjacentTileRestored;
    public NamedHook? Event_CellActiveCallBack;
    public CurrencyID CurrencyTypeStored = CurrencyID.NONE;
    /// <summary>
    /// -1 until SetStartingHP stores a value; SetDieVFX treats anything below 1 as no HP defined.
    /// </summary>
    public int StartingHP = -1;
    public ProjectileDefinition? ProjectileDef_BasicAttack;
    public float AttackInitiationRange;
    public RangeF? AttackDistanceRange;
    public AudioClipBundleRef? _sfxDestroyedRef;
    public LootTableRef? _onDefeated_Loot1Ref;
    public LootTableRef? _onDefeated_Loot2Ref;
    public RangeI? OnDefeated_Loot2CountRange;
    /// <summary>
    /// Null until ParseCategories runs, which the object table does only for a filled categories
    /// cell.
    /// </summary>
    public List<CategoryID>? Categories;
    public int CategorieOrder;
    public string OnCreatedDialogID = "";
    public BlueprintRef? _winProxyBlueprintRef;
    public string Selected_GameTip = "";
    public bool DisallowAsBlueprintLoot;
    public int CollectionBookSortOrder;
    public bool ConfirmOnTap;
    /// <summary>
    /// Seconds converted from the table's hours; -1 when the cell is empty.
    /// </summary>
    public float TimedUnlockSeconds = -1f;
    public bool IsUIKindOfObject;
    public float m_eventDupeChance;
    public float m_dupeChanceHigh;
    public float m_dupeChance;
    public float m_freeDupeChance;
    public float m_freeDupeChanceUnpaid;
    public int m_dupeCostGems;
    public int m_eventDupeCostGems;
    public bool IsShowProductionPopup;
    public bool IsLockVersion;
    public bool MiracleIsLockVersion;
    public string MiracleChainKey = "";
    public string MiracleStandPaint = "";
    public string MiracleStandPaintName = "";
    public System.Numerics.Vector2 MiracleStandPaintSize;
    public System.Numerics.Vector3 MiracleStandPaintPosition;
    public List<MultiRewards?> MiracleRewardsList = new();

    public MatchObjectDefinition() { }

    // ---------------------------------------------------------------- loading

    /// <summary>The object table's loading step: every row with a blueprint name, then the reverse-map filtering.</summary>
    public static void LoadAllMatchObjectDefinitions() => Game.RunWhole(LoadAllMatchObjectDefinitionsInSlices());

    /// <summary>Rows of the object table read a slice at a time by the loading step.</summary>
    private const int RowsASlice = 64;

    /// <summary><see cref="LoadAllMatchObjectDefinitions()"/> in slices: the rows a fixed number at a time, then the filtering.</summary>
    public static System.Collections.IEnumerator LoadAllMatchObjectDefinitionsInSlices()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) yield break; // reported by the lookup
        // The inner iterator does the work; each of its steps is passed on as one step here, so
        // the caller keeps control of the pace.
        var slices = LoadAllMatchObjectDefinitionsInSlices(sheet);
        while (slices.MoveNext()) yield return null;
    }

    /// <summary>
    /// Takes a sheet the caller already holds and runs the same sequence as the sliced load, so the
    /// clearing and the final filtering are part of it as well.
    /// </summary>
    public static void LoadAllMatchObjectDefinitions(ExcelTextDataObject sheet) => Game.RunWhole(LoadAllMatchObjectDefinitionsInSlices(sheet));

    private static System.Collections.IEnumerator LoadAllMatchObjectDefinitionsInSlices(ExcelTextDataObject sheet)
    {
        // Fresh definitions start undiscovered: no discovery of the ones before waits to be shown (the save puts back
        // the player's own).
        Menu_ItemsDiscovered.NewDiscoveryList.Clear();
        IllustrationsBookView.ClearNewEntries();
        // The factory decides which class a row becomes. Blueprint names sit in a fixed column
        // here, while LoadRows lets other callers pass their own column and factory.
        var rows = LoadRowsInSlices(sheet, ObjectColumns.BlueprintName, static () => new MatchObjectDefinition(), RowsASlice);
        while (rows.MoveNext()) yield return null;
        // Gives the filtering a step of its own instead of adding it to the last slice of rows.
        yield return null;
        // Has to wait for the last row: a kind read late can still join the hide or secret set,
        // and its name may already stand in lists filed by then.
        FilterLootMaps();
    }

    /// <summary>
    /// Loads one definition per row with a blueprint name. A blueprint name that is already defined is reported
    /// and the row skipped before it is read, so the first definition stays the only live one (in the registry,
    /// its chain, its categories and every reverse map).
    /// </summary>
    internal static void LoadRows(ExcelTextDataObject sheet, int blueprintColumn, Func<MatchObjectDefinition> create) =>
        Game.RunWhole(LoadRowsInSlices(sheet, blueprintColumn, create, int.MaxValue));

    /// <summary><see cref="LoadRows"/> a slice of <paramref name="rowsASlice"/> rows at a time.</summary>
    private static System.Collections.IEnumerator LoadRowsInSlices(ExcelTextDataObject sheet, int blueprintColumn, Func<MatchObjectDefinition> create, int rowsASlice)
    {
        // An iterator body starts with the first MoveNext, so the flag is raised then and not when
        // the method is called. It stays raised across the pauses between slices.
        IsLoading = true;
        s_reportedUnknownNames.Clear();
        // Installed before the first row, so loot code that asks about kinds during reading
        // already finds the two callbacks.
        InstallLootKindInfo();
        int read = 0;
        // The finally block lowers IsLoading even when a row throws, so a failed load does not
        // leave the flag raised.
        try
        {
            foreach (var row in sheet.Rows)
            {
                // Counts rows, blank ones included. With 64 a slice, row 65 makes the count 65, so
                // the loop resets it to 1, pauses, and then handles row 65 as the first of the
                // next slice. LoadRows passes int.MaxValue, which a sheet does not reach, so it
                // runs without a pause.
                if (++read > rowsASlice)
                {
                    read = 1;
                    yield return null;
                }
                // Rows without a blueprint name have no identity to register and are passed over
                // without a message.
                if (!row.HasValue(blueprintColumn)) continue;
                var name = row.Data[blueprintColumn].String;
                if (Definitions.ContainsKey(name))
                {
                    GuiManager.ErrorMessage("[" + sheet.Name + "] line " + row.LineNumber.ToString(CultureInfo.InvariantCulture) +
                                            " defines [" + name + "] again; the first definition is kept and this row is ignored.");
                    continue;
                }
                // The factory may return a subclass; LoadDefinition is virtual, so that class can
                // read its own column layout.
                var def = create();
                def.LoadDefinition(row);
                // Registration comes after the row is read, so a lookup of the kind's own name in
                // Definitions finds nothing while LoadDefinition runs, and a row that throws is
                // not registered.
                AddDefinitionToDictionary(def);
            }
        }
        finally { IsLoading = false; }
    }

    private static void InstallLootKindInfo()
    {
        // Looks the kind up when asked, not now, so kinds loaded later are found too. A name that
        // is no defined kind counts as not in the category.
        LootKindInfo.HasCategory = (kind, category) => Definitions.TryGetValue(kind, out var d) && d.HasCategory(category);
        // The delegate is bound to the one set instance, which is filled and cleared in place, so
        // later additions show through it without installing it again.
        LootKindInfo.IsHiddenFromLootDisplays = NeedHideLootMap.Contains;
    }

    /// <summary>Stores the definition under its blueprint name; a name already stored is reported and the first kept.</summary>
    public static void AddDefinitionToDictionary(MatchObjectDefinition def)
    {
        // A null definition is ignored without a report.
        if (def is null) return;
        Definitions.Add(def.BlueprintName, def); // a duplicate is reported there and the first stays
    }

    /// <summary>Reports, once per load, a name that a cell uses but nothing defines.</summary>
    internal static void ReportUnknownName(string what, string name, string blueprintName)
    {
        // Add returns false for a key already in the set, which ends the method. The control
        // character keeps the two parts apart: without it, "ab" with "c" and "a" with "bc" would
        // form the same key and the second would go unreported.
        if (!s_reportedUnknownNames.Add(what + "\u0001" + name)) return;
        GuiManager.ErrorMessage("Unknown " + what + " [" + name + "] (first used by [" + blueprintName + "]); it does nothing.");
    }

    /// <summary>
    /// Returns null for an unknown name after reporting it, so the hook fields hold null both for
    /// an empty cell and for a name that was not found.
    /// </summary>
    internal static NamedHook? ResolveHook(string name, string blueprintName)
    {
        var hook = CustomCalls.Find(name);
        if (hook is null) ReportUnknownName("hook", name, blueprintName);
        return hook;
    }

    internal static ItemType ReadItemType(ExcelRowData row, int column, string blueprintName)
    {
        int v = Int(row, column);
        // A null cell reads as 0. The test against the enum rejects numbers without a member, so
        // -1 is reported and becomes type0 instead of an undefined enum value.
        if (v >= 0 && Enum.IsDefined(typeof(ItemType), v)) return (ItemType)v;
        GuiManager.ErrorMessage("Item type " + v.ToString(CultureInfo.InvariantCulture) + " of [" + blueprintName + "] is no book page (0 to 21); read as type0.");
        return ItemType.type0;
    }

    /// <summary>
    /// These readers turn a null cell into "", 0 or false. A plain assignment from them therefore
    /// overwrites the field's default.
    /// </summary>
    protected static string Text(ExcelRowData row, int c) => row[c]?.String ?? "";
    protected static int Int(ExcelRowData row, int c) => row[c]?.Int32 ?? 0;
    protected static float Float(ExcelRowData row, int c) => row[c]?.Float ?? 0f;
    protected static bool Bool(ExcelRowData row, int c) => row[c]?.Bool ?? false;
    /// <summary>
    /// Tells an empty cell from one that holds 0 or false. LoadDefinition guards a read with it
    /// where the field's default must survive an empty cell.
    /// </summary>
    protected static bool Set(ExcelRowData row, int c) => row.HasValue(c);

    /// <summary>Fills the definition from one row of the object table.</summary>
    public virtual void LoadDefinition(ExcelRowData row)
    {
        if (!row.HasColumn(ObjectColumns.Width - 1)) _ = row[ObjectColumns.Width - 1]; // reports a short row once per table
        // Read first, because the item type check, the secret set, the hooks, the loot maps and
        // the recipe lookup below all use the name.
        BlueprintName = Text(row, ObjectColumns.BlueprintName);
        // Not guarded, so a null cell gives level 0 and not the field default of 1. JoinChain and
        // ParseCategories run later and depend on the level being set.
        ItemLevel = Int(row, ObjectColumns.ItemLevel);
        Draggable = Bool(row, ObjectColumns.Draggable);
        Selectable = Bool(row, ObjectColumns.Selectable);
        Strength = Float(row, ObjectColumns.Strength);
        Saves = Bool(row, ObjectColumns.Saves);
        VisibleLevel = Int(row, ObjectColumns.VisibleLevel);
        Selected_GameTip = Text(row, ObjectColumns.SelectedGameTip);
        CollectionBookSortOrder = Int(row, ObjectColumns.CollectionBookSortOrder);
        RavoviduPower = Int(row, ObjectColumns.RavoviduPower);
        itemType = ReadItemType(row, ObjectColumns.ItemType, BlueprintName);
        // An empty cell leaves the type at None and keeps the kind out of AllSecretObjectMap, so
        // the secret maps will not list it.
        if (Set(row, ObjectColumns.SecretType)) ParseSecretItemType(Text(row, ObjectColumns.SecretType));
        if (Set(row, ObjectColumns.InteractiveMode)) InteractiveModeType = Globals.GetEnumValue<InteractiveMode>(Text(row, ObjectColumns.InteractiveMode));
        ConfirmOnTap = Bool(row, ObjectColumns.ConfirmOnTap);
        m_locKey_Name = Text(row, ObjectColumns.NameKey);
        EnglishName = ScriptLocalization.GetEnglish(m_locKey_Name);
        m_locKey_NamePlural = Text(row, ObjectColumns.NamePluralKey);
        LandMarkUpgradeExperience = Int(row, ObjectColumns.LandMarkUpgradeExperience);
        m_locKey_Description = Text(row, ObjectColumns.DescriptionKey);
        m_locKey_Chain = Text(row, ObjectColumns.ChainKey);
        m_locKey_Action = Text(row, ObjectColumns.ActionKey);
        m_locKey_Text2 = Text(row, ObjectColumns.Text2Key);
        if (Set(row, ObjectColumns.IsEgg)) IsEgg = Bool(row, ObjectColumns.IsEgg);

        // Needs the chain key read above, and must come before ParseCategories, which files
        // wonders under the English chain name set here. The chain receives the definition while
        // its later fields still hold defaults.
        JoinChain(row, ObjectColumns.ChainPosition, ObjectColumns.StartsDiscovered);

        ShowTapArrowBeforeFirstTap = Bool(row, ObjectColumns.ShowTapArrowBeforeFirstTap);
        IsUIKindOfObject = Bool(row, ObjectColumns.IsUIKindOfObject);
        OnCreatedDialogID = Text(row, ObjectColumns.OnCreatedDialogID);
        LEVEL_EGG_HomeProxy = Text(row, ObjectColumns.LevelEggHomeProxy);
        LEVEL_EGG_HomeProxy_Tier2 = Text(row, ObjectColumns.LevelEggHomeProxyTier2);
        // Scales the table value and rounds halves to the even number: a product of 2.5 gives 2,
        // one of 3.5 gives 4. The cast then only changes the type.
        LEVEL_EGG_Proxy_MinRavoviduPower = (int)Math.Round(Float(row, ObjectColumns.ProxyMinRavoviduPower) * KorvaneAppConfig.LOCKED_CHEST_APPEARANCE_MULTIPLIER,
            MidpointRounding.ToEven);
        HideInfoAndHighlight = Bool(row, ObjectColumns.HideInfoAndHighlight);
        // Runs after both flags are read and may switch Selectable on.
        DraggableCheck();
        CreationScore = Int(row, ObjectColumns.CreationScore);
        // With an empty cost cell the kind keeps CanTakeHome false, and the force flag is not read
        // at all. A cost of 0 counts as allowed.
        if (Set(row, ObjectColumns.TakeHomeCost))
        {
            TakeHomeCost = Int(row, ObjectColumns.TakeHomeCost);
            CanTakeHome = TakeHomeCost >= 0;
            ForceIntoTakeHomeList = Bool(row, ObjectColumns.ForceIntoTakeHomeList);
        }
        UsesDynamicStrength = Bool(row, ObjectColumns.UsesDynamicStrength);
        if (Set(row, ObjectColumns.TrackCreationInHomeLevels)) TrackCreationInHomeLevels = Bool(row, ObjectColumns.TrackCreationInHomeLevels);
        if (Set(row, ObjectColumns.CategorieOrder)) CategorieOrder = Int(row, ObjectColumns.CategorieOrder);
        // Must precede the tap count and the Wonders test at the end, since both ask HasCategory.
        if (Set(row, ObjectColumns.Categories)) ParseCategories(Text(row, ObjectColumns.Categories));
        CanSpawnDirectly = Bool(row, ObjectColumns.CanSpawnDirectly);
        FloatRegister2 = Float(row, ObjectColumns.FloatRegister2);
        FloatRegister3 = Float(row, ObjectColumns.FloatRegister3);
        if (Set(row, ObjectColumns.IsDeadThing)) IsDeadThing = Bool(row, ObjectColumns.IsDeadThing);
        if (Set(row, ObjectColumns.WidthInTiles)) WidthInTiles = Int(row, ObjectColumns.WidthInTiles);
        if (Set(row, ObjectColumns.HeightInTiles)) HeightInTiles = Int(row, ObjectColumns.HeightInTiles);

        // Receives this definition before its tap count is read, so NumTaps and InfiniteTaps still
        // hold their defaults inside that call.
        TapBehavior = OnTapBehaviorDefinition.CreateIfHasBehaviors(row, this);

        // Passes the column in, so the same tap rule can serve a table with another layout.
        LoadDefinition_NumTaps(row, ObjectColumns.NumTaps);
        if (Set(row, ObjectColumns.Rarity)) ReadRarity(row, ObjectColumns.Rarity);
        if (Set(row, ObjectColumns.DiscoveryRewardLevel)) DiscoveryRewardLevel = Int(row, ObjectColumns.DiscoveryRewardLevel);
        if (Set(row, ObjectColumns.WinProxy)) _winProxyBlueprintRef = new BlueprintRef(Text(row, ObjectColumns.WinProxy));
        // The sell value switches on the whole group: when it is empty, the event value, the
        // confirmation flag and the last-in-category rule are left at their defaults even if their
        // cells are filled.
        if (Set(row, ObjectColumns.BaseSellValue))
        {
            m_baseSellValue = Int(row, ObjectColumns.BaseSellValue);
            m_eventBaseSellValue = Int(row, ObjectColumns.EventBaseSellValue);
            ConfirmSell = Bool(row, ObjectColumns.ConfirmSell);
            if (Set(row, ObjectColumns.PreventSellIfLastInThisCategory))
                PreventSellIfLastInThisCategory = Globals.GetEnumValue<CategoryID>(Text(row, ObjectColumns.PreventSellIfLastInThisCategory));
        }
        if (Set(row, ObjectColumns.UniqueAppearSound)) _sfxUniqueAppearByMatchingRef = new AudioClipRef(Text(row, ObjectColumns.UniqueAppearSound));
        if (Set(row, ObjectColumns.CreatedHook)) Event_CreatedFunction = ResolveHook(Text(row, ObjectColumns.CreatedHook), BlueprintName);
        if (Set(row, ObjectColumns.DestroyedHook)) Event_DestroyedFunction = ResolveHook(Text(row, ObjectColumns.DestroyedHook), BlueprintName);
        if (Set(row, ObjectColumns.AdjacentTileRestoredHook)) Event_AdjacentTileRestored = ResolveHook(Text(row, ObjectColumns.AdjacentTileRestoredHook), BlueprintName);
        if (Set(row, ObjectColumns.CellActiveHook)) Event_CellActiveCallBack = ResolveHook(Text(row, ObjectColumns.CellActiveHook), BlueprintName);
        // The weight is kept twice, on the definition and in the shared map by name. Only kinds
        // with a filled cell enter the map, so a missing key means no weight was given, while 0 is
        // an explicit value.
        if (Set(row, ObjectColumns.FriendsGiftDropChance))
        {
            FriendsGiftDropChance = Float(row, ObjectColumns.FriendsGiftDropChance);
            FriendsGifts[BlueprintName] = FriendsGiftDropChance;
        }
        if (Set(row, ObjectColumns.ChainBonusLoot)) _chainBonusLootTableRef = new LootTableRef(Text(row, ObjectColumns.ChainBonusLoot));
        if (Set(row, ObjectColumns.CurrencyTypeStored)) CurrencyTypeStored = row[ObjectColumns.CurrencyTypeStored]!.Enum<CurrencyID>();
        RequiresCellPlacement = !Bool(row, ObjectColumns.OffGrid);
        CanDropFarOutOfBounds = Bool(row, ObjectColumns.CanDropFarOutOfBounds);
        // Only reports the conflict; both flags keep the values from the row. It needs
        // RequiresCellPlacement, which is why that is worked out first.
        if (CanDropFarOutOfBounds && RequiresCellPlacement)
            GuiManager.ErrorMessage("Object " + BlueprintName + " has CanDropFarOutOfBounds set true, but it isn't an off-grid object.");
        KeepAtBirthPoint = Bool(row, ObjectColumns.KeepAtBirthPoint);
        SpawnAtSpawnersRoot = Bool(row, ObjectColumns.SpawnAtSpawnersRoot);
        ImmuneToDeathComponent = Bool(row, ObjectColumns.ImmuneToDeathComponent);
        if (Set(row, ObjectColumns.Stealable)) Stealable = Bool(row, ObjectColumns.Stealable);
        // Hours to seconds: 1.5 becomes 5400.
        if (Set(row, ObjectColumns.TimedUnlockHours)) TimedUnlockSeconds = Float(row, ObjectColumns.TimedUnlockHours) * 60f * 60f;
        if (Set(row, ObjectColumns.DupeChanceHigh)) m_dupeChanceHigh = Float(row, ObjectColumns.DupeChanceHigh);
        // The gem cost is read only along with the chance, so a cost without a chance stays 0.
        if (Set(row, ObjectColumns.DupeChance))
        {
            m_dupeChance = Float(row, ObjectColumns.DupeChance);
            m_dupeCostGems = Int(row, ObjectColumns.DupeCostGems);
        }
        if (Set(row, ObjectColumns.FreeDupeChance)) m_freeDupeChance = Float(row, ObjectColumns.FreeDupeChance);
        if (Set(row, ObjectColumns.FreeDupeChanceUnpaid)) m_freeDupeChanceUnpaid = Float(row, ObjectColumns.FreeDupeChanceUnpaid);
        if (Set(row, ObjectColumns.EventDupeChance))
        {
            m_eventDupeChance = Float(row, ObjectColumns.EventDupeChance);
            m_eventDupeCostGems = Int(row, ObjectColumns.EventDupeCostGems);
        }
        // Has to come before the destroy effect, whose check looks at StartingHP.
        if (Set(row, ObjectColumns.StartingHP)) SetStartingHP(Int(row, ObjectColumns.StartingHP));
        if (Set(row, ObjectColumns.DieVFXBlueprintName)) SetDieVFX(Text(row, ObjectColumns.DieVFXBlueprintName));
        // The two breakable flags count only for a kind with break loot. Without a count range, 2
        // to 2 is used.
        if (Set(row, ObjectColumns.BreaksIntoLoot))
        {
            _breaksIntoRef = new LootTableRef(Text(row, ObjectColumns.BreaksIntoLoot));
            EnemyBreakable = Bool(row, ObjectColumns.EnemyBreakable);
            RavoviduBreakable = Bool(row, ObjectColumns.RavoviduBreakable);
            BreakIntoCountRange = row[ObjectColumns.BreakIntoCountRange]?.RangeI ?? new RangeI(2, 2);
        }
        if (Set(row, ObjectColumns.ZPush)) ZPush = Float(row, ObjectColumns.ZPush);
        if (Set(row, ObjectColumns.DestroyedSound)) _sfxDestroyedRef = new AudioClipBundleRef(row[ObjectColumns.DestroyedSound]);
        LifetimeRange = row[ObjectColumns.LifetimeRange]?.RangeF;
        InstaDeathOnDie = Bool(row, ObjectColumns.InstaDeathOnDie);
        var deathLoot = Text(row, ObjectColumns.DeathLoot);
        // The reference is created even when the name is empty, so the field is not null after
        // this load; only a non-empty name is filed in the reverse map.
        _deathLootTableRef = new LootTableRef(deathLoot);
        if (deathLoot.Length > 0) InitLootMap(OnDieLootMap, deathLoot, BlueprintName);
        _transformOnLevelWinLootTableRef = new LootTableRef(Text(row, ObjectColumns.TransformOnLevelWinLoot));
        // The spawn loot cell decides whether the kind has a spawn behaviour; without it
        // SpawnDefinition stays null and the spawn definition never sees the row.
        if (Set(row, ObjectColumns.SpawnLoot))
        {
            SpawnDefinition = new SpawnBehaviorDefinition();
            SpawnDefinition.LoadDefinition_Object(row, this);
        }
        DisallowAsBlueprintLoot = Bool(row, ObjectColumns.DisallowAsBlueprintLoot);
        // An empty harvester cell keeps one harvester at a time; 0 would make the kind unharvestable.
        if (Set(row, ObjectColumns.MaxConcurrentHarvesters)) MaxConcurrentHarvesters = Int(row, ObjectColumns.MaxConcurrentHarvesters);
        // Harvest settings are read only for a kind with harvest loot; otherwise the reference
        // stays null and charges and times stay 0.
        if (Set(row, ObjectColumns.HarvestLoot))
        {
            var harvest = Text(row, ObjectColumns.HarvestLoot);
            _harvestLootRef = new LootTableRef(harvest);
            HarvestRequiresDeadLand = Bool(row, ObjectColumns.HarvestRequiresDeadLand);
            HarvestSeconds = Float(row, ObjectColumns.HarvestSeconds);
            HarvestTimeoutSeconds = Float(row, ObjectColumns.HarvestTimeoutSeconds);
            HarvestCharges = Int(row, ObjectColumns.HarvestCharges);
            PreventHomeAutonomyHarvest = Bool(row, ObjectColumns.PreventHomeAutonomyHarvest);
            ShrinkWithHarvest = Bool(row, ObjectColumns.ShrinkWithHarvest);
            InitLootMap(HarverstLootMap, harvest, BlueprintName);
        }
        Ravovidutipkey = Text(row, ObjectColumns.RavoviduTipKey);
        RavovidutipJumpType = Int(row, ObjectColumns.RavoviduTipJumpType);
        RavovidutipJumpTarget = Text(row, ObjectColumns.RavoviduTipJumpTarget);
        IsShowProductionPopup = Bool(row, ObjectColumns.IsShowProductionPopup);
        IsLockVersion = Set(row, ObjectColumns.LockVersionMark);
        // Only the mark's presence counts, not its content. The name takes effect when
        // FilterLootMaps runs.
        if (IsLockVersion) NeedHideLootMap.Add(BlueprintName);

        AttachRecipe();
        if (HasCategory(CategoryID.Wonders))
        {
            // The strict comparison keeps the first kind on a tie: with levels 3, 5 and 5 in load
            // order, the first of the two 5s stays.
            if (!HightObjects.TryGetValue(m_locKey_Chain, out var stored) || stored.ItemLevel < ItemLevel) HightObjects[m_locKey_Chain] = this;
        }
    }

    /// <summary>Chain membership: a non-empty chain key files the kind in its chain at its position.</summary>
    protected void JoinChain(ExcelRowData row, int positionColumn, int discoveredColumn)
    {
        HasChain = m_locKey_Chain.Length > 0;
        if (!HasChain) return;
        EnglishChainName = ScriptLocalization.GetEnglish(m_locKey_Chain);
        // Set before AddToChain, so the position is already on the definition when the chain
        // receives it.
        ChainPosition = Int(row, positionColumn);
        ChainObj = DiscoveryChain.AddToChain(this);
        if (Bool(row, discoveredColumn)) DiscoveryState = DiscoveryItemStateID.Discovered;
    }

    protected void DraggableCheck()
    {
        if (!Draggable || Selectable) return;
        GuiManager.ErrorMessage("Object " + BlueprintName + " is set to be draggable but not selectable. This makes no sense. Temporarily letting it be selectable. Please fix the definition.");
        Selectable = true;
    }

    protected void ReadRarity(ExcelRowData row, int column)
    {
        // The caller must have checked that the cell is filled, because the null-forgiving access
        // has no fallback.
        var id = row[column]!.Enum<RarityID>(); // an unknown name or number is reported there
        Rarity = Rarity.Rarities.TryGetValue(id, out var r) ? r : null;
    }

    protected void SetStartingHP(int hp)
    {
        StartingHP = hp;
        // Only raises the shared maximum: kinds with 30 and then 12 HP leave it at 30.
        if (hp > s_maxStartingHPFound) s_maxStartingHPFound = hp;
    }

    protected void SetDieVFX(string name)
    {
        DieVFXBlueprintName = name;
        // The effect name is stored either way; the check only reports. It is valid only after
        // SetStartingHP had its chance to run.
        if (StartingHP < 1)
            GuiManager.ErrorMessage("Object Definition for " + BlueprintName + " has value for Destroyed VFX, but has no HP defined.");
    }

    protected void AttachRecipe()
    {
        // The lookup happens once, here, so recipes must be in the registry by now; one added
        // afterwards does not reach this field. No recipe leaves the field null, and that is
        // logged only with the debug switch on.
        MatchRecipe = MatchRecipe.Recipes.TryGetValue(BlueprintName, out var r) ? r : null;
        if (MatchRecipe is null && DEBUG.PrintNoMatchRecipeWarning)
            Globals.LogGamixMessage("Build Match Object Definition for [" + BlueprintName + "]. It has no recipes to match into. Is this okay?");
    }

    /// <summary>The tap-count rule for the given column.</summary>
    public void LoadDefinition_NumTaps(ExcelRowData row, int column)
    {
        // An empty cell means unlimited taps, the same result as a maximum of 0.
        if (!Set(row, column))
        {
            InfiniteTaps = true;
            return;
        }
        NumTaps = row[column]!.RangeI!;
        int v = (int)KorvaneAppConfig.NEST_DROP_TEST_VARIANT;
        // A non-zero variant rewrites the range, for Nests only, so the categories must be parsed
        // already. Variant 2 raises a minimum of 3 or 4 to 5 and keeps the maximum: 3 to 7 becomes
        // 5 to 7. Variant 1 changes exactly 3 to 7 into 4 to 6; a range of 3 to 8 stays as it is.
        if (v != 0 && HasCategory(CategoryID.Nests))
        {
            if (v == 2 && NumTaps.Min is 3 or 4) NumTaps = new RangeI(5, NumTaps.Max);
            else if (v == 1 && NumTaps.Min == 3 && NumTaps.Max == 7) NumTaps = new RangeI(4, 6);
        }
        // Judged after the variant change, on the final range. A maximum of 0 or less means no
        // limit.
        InfiniteTaps = NumTaps.Max < 1;
    }

    /// <summary>Stores the categories and files the kind in the category lists, the wonder map and the hide set.</summary>
    public void ParseCategories(string list)
    {
        Categories = new List<CategoryID>();
        // Null is taken as "". Splitting always gives at least one name, so an empty list still
        // files the kind under the empty name. Spaces around commas are dropped: "Nests, Wonders"
        // gives Nests and Wonders.
        var names = (list ?? "").Split(',').Select(n => n.Trim()).ToArray();
        // These tests compare the cell's text, case included. TreasureChests alone hides the kind;
        // together with CommonTreasureChests it does not, unless one of the other listed names is
        // present too.
        if ((names.Contains("TreasureChests") && !names.Contains("CommonTreasureChests")) || names.Contains("LifeParticles") ||
            names.Contains("LandMark") || names.Contains("LootOrbs") || names.Contains("FloatingLifeOrbs"))
            NeedHideLootMap.Add(BlueprintName);
        // Keeps the highest level per chain: levels 2, 5 and 3 leave 5. A wonder without an
        // English chain name is left out, which is why JoinChain must have run first.
        if (names.Contains("Wonders") && EnglishChainName.Length > 0 &&
            (!WondersChainAndMaxLevel.TryGetValue(EnglishChainName, out var level) || ItemLevel > level))
            WondersChainAndMaxLevel[EnglishChainName] = ItemLevel;
        foreach (var name in names)
        {
            Categories.Add(Globals.GetEnumValue<CategoryID>(name)); // an unknown name is reported and filed as NONE
            // Creates the list on first use. A name written twice in one cell files the kind
            // twice, as nothing removes duplicates.
            if (!CategoryObjects.TryGetValue(name, out var defs)) CategoryObjects[name] = defs = new List<MatchObjectDefinition>();
            defs.Add(this);
        }
    }

    /// <summary>Stores the secret type; any secret cell joins the secret set, a type other than None and Common also the hide set.</summary>
    public void ParseSecretItemType(string text)
    {
        SecretItemType = Globals.GetEnumValue<SecretItemType>(text);
        // The two sets steer different maps. A Common secret kind is not hidden by this rule, so
        // it can stay in the ordinary maps and also appear in the secret copies; the other secret
        // types appear in the secret copies only.
        if (SecretItemType is not SecretItemType.None and not SecretItemType.Common) NeedHideLootMap.Add(BlueprintName);
        AllSecretObjectMap.Add(BlueprintName);
    }

    // ---------------------------------------------------------------- reverse loot maps

    /// <summary>Files the owner under every item the loot name can give (the name itself when it is no table).</summary>
    public static void InitLootMap(Dictionary<string, List<string>> map, string lootName, string ownerBlueprint) =>
        FileUnderItems(map, lootName, ownerBlueprint);

    internal static void FileUnderItems(Dictionary<string, List<string>> map, string lootName, string ownerBlueprint)
    {
        // A loot name that is a table expands to its items: a table giving x and y files the owner
        // under both. Any other name is taken as the item. A table missing from the map at this
        // moment is filed under its own name, so loot tables must be loaded first.
        IEnumerable<string> items = LootTable.FilteredLootTableMap.TryGetValue(lootName, out var list) ? list : new[] { lootName };
        // Loops over a snapshot, because the list being appended to could be the very list being
        // read when the target is the loot table map itself, and changing a list during its
        // enumeration throws.
        foreach (var item in items.ToList())
        {
            if (!map.TryGetValue(item, out var owners)) map[item] = owners = new List<string>();
            owners.Add(ownerBlueprint);
        }
    }

    /// <summary>Secret copies, the hide filter, the secret filter and the nest clean-up, once after the object table.</summary>
    public static void FilterLootMaps()
    {
        // Each secret map is paired with its source, so that copying and the later secret filter
        // cover the same set of maps.
        var pairs = new (Dictionary<string, List<string>> Copy, Dictionary<string, List<string>> Source)[]
        {
            (SecretHarverstLootMap, HarverstLootMap), (SecretOnDieLootMap, OnDieLootMap),
            (LootTable.SecretAllLootTableMap, LootTable.AllLootTableMap), (LootTable.SecretFilteredLootTableMap, LootTable.FilteredLootTableMap),
            (MatchRecipe.SecretMatchRecipesLootMap, MatchRecipe.MatchRecipesLootMap),
            (MatchRecipe.SecretAllMatchRecipesLootMap, MatchRecipe.AllMatchRecipesLootMap),
            (MatchRecipe.SecretFilteredMatchRecipesLootMap, MatchRecipe.FilteredMatchRecipesLootMap),
            (LootListDefinition.SecretLootListMap, LootListDefinition.LootListMap),
            (LootListDefinition.SecretAllLootListMap, LootListDefinition.AllLootListMap),
            (LootListDefinition.SecretFilteredLootListMap, LootListDefinition.FilteredLootListMap),
            (OnTapBehaviorDefinition.SecretCreateOnTapMap, OnTapBehaviorDefinition.CreateOnTapMap),
            (OnTapBehaviorDefinition.SecretBonusLootListMap, OnTapBehaviorDefinition.BonusLootListMap),
            (OnTapBehaviorDefinition.SecretBonusLootMap, OnTapBehaviorDefinition.BonusLootMap),
            (OnTapBehaviorDefinition.SecretBonusLoot2Map, OnTapBehaviorDefinition.BonusLoot2Map),
            (SpawnBehaviorDefinition.SecretSpawnNearLootMap, SpawnBehaviorDefinition.SpawnNearLootMap),
        };
        // Copies come before the hide filter, since that filter would already have removed most
        // secret kinds from the sources. Each list is copied too, so removing names from one side
        // leaves the other alone. TryAdd keeps a list already stored under the key.
        foreach (var (copy, source) in pairs)
            foreach (var (key, names) in source)
                copy.TryAdd(key, new List<string>(names));

        // The AllLootTableMap, AllMatchRecipesLootMap and AllLootListMap sources are not in this
        // array, so they keep their hidden names.
        var hidden = new[]
        {
            LootTable.FilteredLootTableMap, MatchRecipe.FilteredMatchRecipesLootMap, LootListDefinition.FilteredLootListMap,
            HarverstLootMap, OnDieLootMap, MatchRecipe.MatchRecipesLootMap, LootListDefinition.LootListMap,
            OnTapBehaviorDefinition.CreateOnTapMap, OnTapBehaviorDefinition.BonusLootListMap, OnTapBehaviorDefinition.BonusLootMap,
            OnTapBehaviorDefinition.BonusLoot2Map, SpawnBehaviorDefinition.SpawnNearLootMap,
        };
        // Changes the lists in place and leaves the dictionaries untouched, so looping over Values
        // stays valid. A key whose names are all hidden remains with an empty list.
        foreach (var map in hidden)
            foreach (var names in map.Values) names.RemoveAll(NeedHideLootMap.Contains);
        // Leaves only secret kinds in the copies, so ordinary owners appear in the source maps
        // alone.
        foreach (var (copy, _) in pairs)
            foreach (var names in copy.Values) names.RemoveAll(n => !AllSecretObjectMap.Contains(n));

        // Runs last, on tap maps that are already copied and filtered.
        OnTapBehaviorDefinition.CleanRandomEgg();
    }

    /// <summary>
    /// Returns the static state to its starting values, so that definitions from one test do not
    /// make the next load skip rows as duplicates.
    /// </summary>
    internal static void ResetForTests()
    {
        Definitions.Clear();
        // The enemy kinds' projectiles and the levels' enemy scenarios load with the definitions.
        ProjectileDefinition.Definitions.Clear();
        EnemyScenarioDefinition.Scenarios.Clear();
        CategoryObjects.Clear();
        HightObjects.Clear();
        TapArrow_EverTappedList.Clear();
        // Back to the field's initial value; SetStartingHP can only raise it, so an old maximum
        // would otherwise remain.
        s_maxStartingHPFound = 1;
        // Null is enough, as the FriendsGifts getter makes a new map on the next read. A reference
        // taken earlier still points to the old map.
        friendsGifts = null;
        WondersChainAndMaxLevel.Clear();
        // The secret copies have to be emptied along with their sources: FilterLootMaps adds with
        // TryAdd, so a key left over would keep its old list on the next load.
        foreach (var m in new[] { HarverstLootMap, OnDieLootMap, SecretHarverstLootMap, SecretOnDieLootMap }) m.Clear();
        NeedHideLootMap.Clear();
        AllSecretObjectMap.Clear();
        s_reportedUnknownNames.Clear();
        IsLoading = false;
    }
}
