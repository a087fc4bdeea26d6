/*
 * Holds the game's balancing constants and loads the remaining values from a two-column table of
 * names and cells. Each entry of s_variables pairs a row name with a reader that converts the cell
 * and stores it, either in a field here or in a class such as Level, LevelData or Currencies. Init
 * runs the load in one go, while LoadGlobalVariablesInSlices gives the same work as an enumerator
 * to be stepped. The load resets the shared state, runs the readers in array order, adds the
 * booster caps and reports absent names. Until it ends, old and new values are mixed, so code that
 * depends on them must run afterwards.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>How a named global value is read from its cell.</summary>
public enum GlobalValueKind { Int, Float, Bool, Text, TextList, IntRange, FloatRange, FogGroupList, CategoryList }

/// <summary>One named value of the global values table: its name in the Variable column and how it is read.</summary>
public sealed record GlobalValueSpec(string Name, GlobalValueKind Kind);

/// <summary>
/// Global balancing values: constants, start values, two persisted one-time flags and the named values of
/// "_Data_Globals". Many loaded values go straight to the static fields of the classes that use them.
/// </summary>
public partial class Globals
{
    public const string k_homeLevelID = "Level_Home";
    public const string k_alternateHomeLevelID = "Level_Home_Alternate";
    public const string k_homeTag = "home";
    public const string k_alternateHomeTag = "home_alternate";
    public const string k_firstLevelID = "Level_Start_1";
    /// <summary>
    /// Serves both as the asset name passed to BlueprintDB.GetAsset and as the table name quoted in
    /// the load errors. If it stops matching the asset, the load finds no table and sets the named
    /// values to 0, false or empty.
    /// </summary>
    public const string k_DataResourceFileName = "_Data_Globals";
    public const int k_minFreeLivingTiles = 0;
    public const int k_minFreeLivingTilesToInitiateHarvests = 0;
    public const int k_minFreeLivingTilesForBeingToCreateObjects = 0;
    public const float k_chanceOfTier2HomeEggProxyChest = 0.2f;
    /// <summary>
    /// A gap this small can exist only between floats close to zero: the neighbours of 1 are
    /// roughly 1e-7 away, so adding this to 1 gives 1 again.
    /// </summary>
    public const float k_FloatPrecision = 1e-8f;
    /// <summary>
    /// Multiply degrees by this to get the radians MathF expects: 90 × π / 180 ≈ 1.5708. The
    /// constant below is its reciprocal and turns that result back into 90, within float rounding.
    /// </summary>
    public const float k_DegreesToRadians = MathF.PI / 180f;
    public const float k_RadiansToDegrees = 180f / MathF.PI;

    /// <summary>
    /// From here to ravoviduPowerChange the fields are writable statics despite the k_ prefix on
    /// most of them, so they can't be used where the language wants a constant. No table row feeds
    /// them, and a reload leaves them as they are.
    /// </summary>
    public static string k_defaultDialogTextColorRed = "[884E57]";
    public static string k_LEVEL_EGG = "LEVEL_EGG";
    public static string k_DEFAULT_EGG = "Ravovidu_Crimson_0";
    public static RangeF k_CRAZY_FLOAT_POSITION_CHECK_RANGE = new(-9999f, 9999f);
    public static string k_HSV_BLACK_MaterialName = "Resource_Material_HSV_0-0-0";
    /// <summary>
    /// The default RavoviduPower.Changed reads this each time a power icon finishes shrinking; when
    /// it is true at that moment, GoalManager.powerState becomes Reduce. The table load neither
    /// sets nor clears it.
    /// </summary>
    public static bool ravoviduPowerChange;

    /// <summary>The base storage cap of each currency (the boosters are 99 whatever the table says).</summary>
    public static readonly UberDictionary<CurrencyID, int> CurrencyBaseStorageAmounts = new("CurrencyBaseStorageAmounts", "Globals");

    /// <summary>The base storage of each booster.</summary>
    public const int k_boosterBaseStorage = 99;

    /// <summary>
    /// This field and those below, down to HaveExclusiveAppearanceRavoviduGroup, are written by the
    /// readers in s_variables. They hold 0, false or an empty value until the first load, and each
    /// load overwrites them, so a value set by hand doesn't survive a reload. A new field of this
    /// kind needs its own entry in s_variables or it keeps its initial value.
    /// </summary>
    public static float k_chanceToGetFreeItemOnLevelRecomplete;
    public static bool DropBonusPoints_InHomeLevels;
    public static bool DropBonusPoints_InAwayLevels;
    public static int DropBonusPoints_MinStars;
    public static float k_rareEggChance;
    public static float k_pickAndChoose_EliteNestChance;
    public static float k_pickAndChoose_ExaltedNestChance;
    public static float k_pickAndChoose_BasicEggIsFreeChance;
    public static float k_pickAndChoose_BasicEggIsFreeChance_VictoryChest;
    public static float k_pickAndChoose_ChanceOfBasicEggIfNotFree;
    /// <summary>
    /// Read from the row "RVSnowflakeCollectTime"; the row names of this group differ from the
    /// field names, so look a field up through its entry in s_variables before editing the table.
    /// </summary>
    public static int baseRVTime;
    public static int baseRVWaitTime;
    /// <summary>
    /// Comes from the row "RVSnowflakeCollectMaxCount", so by its row this is a count and not a
    /// duration. MaxRVWaitTime is likewise fed by "RVSnowflakeUnclaimedMaxCount".
    /// </summary>
    public static int MaxRVTime;
    public static int MaxRVWaitTime;
    /// <summary>
    /// Filled from "RVSnowflakeCollectTimeUnpaidmultiple", a separate row from
    /// "RVSnowflakeCollectTimeUnpaid", which fills the next field.
    /// </summary>
    public static int RVCollectMulitiple;
    public static int RVCollectTimeUnpaid;
    public static int RVWaitTimeUnpaid;
    public static int FreeGemRVCount;
    public static int FreeGemRVCountPay;
    public static RangeI Gem_CloneDupe_1 = new(0, 0);
    /// <summary>
    /// The Cost fields are spelled "Dup" while their rows are spelled "Dupe": this one is read from
    /// "Cost_CloneDupe_1". A search for the field name won't find the row.
    /// </summary>
    public static RangeI Cost_CloneDup_1 = new(0, 0);
    public static RangeI Gem_CloneDupe_2 = new(0, 0);
    public static RangeI Cost_CloneDup_2 = new(0, 0);
    public static RangeI Gem_CloneDupe_3 = new(0, 0);
    public static RangeI Cost_CloneDup_3 = new(0, 0);
    public static RangeI Gem_CloneDupe_4 = new(0, 0);
    public static RangeI Cost_CloneDup_4 = new(0, 0);
    public static RangeI Gem_CloneDupe_5 = new(0, 0);
    public static RangeI Cost_CloneDup_5 = new(0, 0);
    /// <summary>
    /// The area lists are replaced on load, not filled in place. Read the field again after a load
    /// instead of keeping a reference to the list taken earlier.
    /// </summary>
    public static List<FogGroupID> BusinessArea = new();
    public static List<FogGroupID> CultureArea = new();
    public static List<FogGroupID> TechnologyArea = new();
    public static List<FogGroupID> AgriculturalArea = new();
    public static List<FogGroupID> AdministrativeArea = new();
    public static List<FogGroupID> MilitaryArea = new();
    public static List<FogGroupID> SpaceArea = new();
    public static List<FogGroupID> SportsArea = new();
    public static List<FogGroupID> SnowMountainArea = new();
    public static List<FogGroupID> WildernessArea = new();
    public static List<FogGroupID> CherryBlossomArea = new();
    public static string[] ZoneKey = Array.Empty<string>();
    /// <summary>
    /// Its row is named "ExclusiveAppearanceRavoviduGroup", without the leading "Have".
    /// </summary>
    public static List<CategoryID> HaveExclusiveAppearanceRavoviduGroup = new();

    /// <summary>2 × 1 = 2 while the settings context holds neither locked-chest value; read afresh every time.</summary>
    public static float k_minRavoviduPowerMultiplierToDropT2ProxyChest =>
        KorvaneAppConfig.LOCKED_CHEST_TIER_CONST * KorvaneAppConfig.LOCKED_CHEST_APPEARANCE_MULTIPLIER;

    /// <summary>
    /// Kept in Preferences and not in the table, so a reload of the global values doesn't affect
    /// it. Every read goes to Preferences and gives 0 when nothing has been stored. The key string
    /// ties it to existing saves: change it and players' stored values are no longer found.
    /// </summary>
    public static int HasCompletePassCheckSecondReward
    {
        get => Preferences.GetInt("CompletePassCheckSecondReward", 0);
        set => Preferences.SetInt("CompletePassCheckSecondReward", value);
    }

    /// <summary>
    /// Stored as set, under the same terms as the flag above: nothing here compares a level with
    /// eight, so the value is only as current as the last write by a caller.
    /// </summary>
    public static int CurrentLVIsOverEight
    {
        get => Preferences.GetInt("CurrentLVIsOverEight", 0);
        set => Preferences.SetInt("CurrentLVIsOverEight", value);
    }

    /// <summary>
    /// Read takes null when the name has no row, and must still store a value then; otherwise the
    /// target would keep what an earlier load gave it. The factories below take care of this, so
    /// build entries through them. The public GlobalValueSpec exposes the name and kind without the
    /// delegate.
    /// </summary>
    private sealed record Variable(string Name, GlobalValueKind Kind, Action<ExcelCellData?> Read);

    /// <summary>
    /// The setter runs even for a null cell, with 0. Unit conversion belongs in the entry's lambda:
    /// "Life Every N Minutes" stores v * 60, so a cell of 5 becomes 300 seconds and a missing row
    /// becomes 0.
    /// </summary>
    private static Variable Int(string n, Action<int> set) => new(n, GlobalValueKind.Int, c => set(c is null ? 0 : c.Int32));
    private static Variable Float(string n, Action<float> set) => new(n, GlobalValueKind.Float, c => set(c is null ? 0f : c.Float));
    /// <summary>
    /// Only a present cell that reads as true gives true; a missing row therefore switches the
    /// option off.
    /// </summary>
    private static Variable Bool(string n, Action<bool> set) => new(n, GlobalValueKind.Bool, c => set(c is not null && c.Bool));
    /// <summary>
    /// Both a missing cell and a cell whose String is null become "", so the targets never receive
    /// null from here. The guide layout entries use this factory too, which means GuideLayout.Apply
    /// is called with "" for a layout name that has no row.
    /// </summary>
    private static Variable Text(string n, Action<string> set) => new(n, GlobalValueKind.Text, c => set(c?.String ?? ""));
    private static Variable TextList(string n, Action<string[]> set) => new(n, GlobalValueKind.TextList, c => set(c?.StringArray ?? Array.Empty<string>()));
    /// <summary>
    /// A missing row gives the range 0 to 0, the same value the clone fields start with.
    /// </summary>
    private static Variable IntRange(string n, Action<RangeI> set) => new(n, GlobalValueKind.IntRange, c => set(c?.RangeI ?? new RangeI(0, 0)));
    private static Variable FloatRange(string n, Action<RangeF> set) => new(n, GlobalValueKind.FloatRange, c => set(c?.RangeF ?? new RangeF(0f, 0f)));
    /// <summary>
    /// The names in the cell are turned into enum values by GetEnumValues; a missing cell or a null
    /// array gives a new empty list, so the target isn't null in that case.
    /// </summary>
    private static Variable FogGroupList(string n, Action<List<FogGroupID>> set) =>
        new(n, GlobalValueKind.FogGroupList, c => set(c?.StringArray is { } a ? GetEnumValues<FogGroupID>(a) : new List<FogGroupID>()));
    private static Variable CategoryList(string n, Action<List<CategoryID>> set) =>
        new(n, GlobalValueKind.CategoryList, c => set(c?.StringArray is { } a ? GetEnumValues<CategoryID>(a) : new List<CategoryID>()));

    /// <summary>The named values in loading order; every one of them must have a row.</summary>
    private static readonly Variable[] s_variables = new Variable[]
    {
        Int("Base Coin Storage", v => CurrencyBaseStorageAmounts.Add(CurrencyID.Emblems, v)),
        Int("Base Stone Storage", v => CurrencyBaseStorageAmounts.Add(CurrencyID.Stone, v)),
        Int("Base Premium Storage", v => CurrencyBaseStorageAmounts.Add(CurrencyID.Premium, v)),
        Int("Base Energy Storage", v => CurrencyBaseStorageAmounts.Add(CurrencyID.Energy, v)),
        Int("Base Life Storage", v => CurrencyBaseStorageAmounts.Add(CurrencyID.Life, v)),
        Float("Chance of Free Item on Level Recomplete", v => k_chanceToGetFreeItemOnLevelRecomplete = v),
        Int("Max Concurrent Monsters Harvesting", v => Monster.s_baseNumConcurrentHarvesters = v),
        FloatRange("Speed Bonus Points Multiplier Range", v => Level.s_speedBonusPointsMutliplierRange = v),
        Float("Multiplier of Level Good Time to get Default Best Time", v => LevelData.k_goodTimeMultForDefaultBestTime = v),
        Float("Dead Tile Revival Points Multiplier On Level Win", v => Level.s_winDeadTileRestorePointsMult = v),
        Float("Dead Tile Revival Points Multiplier On Pull Object Off", v => Cell.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = v),
        Int("Tiles Left At Which To Add Level Dying VFX", v => Board.k_tilesLeftAtWhichToAddLevelDyingVFX = v),
        Int("Premium Cost per Energy", v => Currencies.k_energyCostInPremium = v),
        Int("Energy Every N Minutes", v => Currencies._k_energyEveryNSeconds = ChaliceTestManager.GetChaliceRefreshDurationInSeconds(v * 60)),
        Bool("DropBonusPoints_InHomeLevels", v => DropBonusPoints_InHomeLevels = v),
        Bool("DropBonusPoints_InAwayLevels", v => DropBonusPoints_InAwayLevels = v),
        Int("DropBonusPoints_MinStars", v => DropBonusPoints_MinStars = v),
        Float("Rare Egg Chance in Level Rewards", v => k_rareEggChance = v),
        Float("Pick and Choose Rewards: Elite Nest Chance", v => k_pickAndChoose_EliteNestChance = v),
        Float("Pick and Choose Rewards: Exalted Nest Chance", v => k_pickAndChoose_ExaltedNestChance = v),
        Float("Pick and Choose Rewards: Basic Egg Free Chance", v => k_pickAndChoose_BasicEggIsFreeChance = v),
        Float("Pick and Choose Rewards: Basic Egg Free Chance - Victory Chests", v => k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = v),
        Float("Pick and Choose Rewards: Chance of Basic Egg if Not Free", v => k_pickAndChoose_ChanceOfBasicEggIfNotFree = v),
        Text("Level_Progress_Reward_2", v => LevelData.k_levelProgressReward2 = v),
        Text("Level_Progress_Reward_3", v => LevelData.k_levelProgressReward3 = v),
        Int("Level_WinsToReward1", v => LevelData.k_baseWinsToReward1 = v),
        Int("Level_WinsToReward2", v => LevelData.k_baseWinsToReward2 = v),
        Int("Level_WinsToReward3", v => LevelData.k_baseWinsToReward3 = v),
        Int("Level_WinsToReward_Inc", v => LevelData.k_winRequirementIncrement = v),
        IntRange("BringHome_CountRangePerNormalFreeItem", v => LevelData.k_countRangePerNormalFreeItem = v),
        Float("BringHome_ChanceOfFreeNestChest", v => LevelData.k_chanceOfFreeEggChest = v),
        Float("BringHome_ChanceOfFreeVaultInsteadOfChest", v => LevelData.k_chanceOfFreeEggVaultInsteadOfChest = v),
        Text("Next_DayLoginReward1", v => LevelData.k_nextDayLoginReward1 = v),
        Text("Next_DayLoginReward2", v => LevelData.k_nextDayLoginReward2 = v),
        Int("Next_DayLoginReward1Count", v => LevelData.k_nextDayLoginReward1Count = v),
        Int("Next_DayLoginReward2Count", v => LevelData.k_nextDayLoginReward2Count = v),
        Int("Next_DayLoginActivityTime", v => LevelData.k_nextDayLoginActivityTime = v),
        Int("Next_TargetCount", v => LevelData.k_nextTargetCount = v),
        Int("TargetLivingCellsCount", v => LevelData.k_LivingCells = v),
        Int("Premium Cost per Life", v => Currencies.k_lifeCostPerEachInPremium = v),
        Int("Premium Cost to refill Life", v => Currencies.k_lifeCostToRefill = v),
        Int("Life Every N Minutes", v => Currencies.k_lifeEveryNSeconds = v * 60),
        Int("Booster_Initial_Value_Shovel", v => Currencies.k_Booster_Initial_Value_Shovel = v),
        Int("Booster_Initial_Value_Bomb", v => Currencies.k_Booster_Initial_Value_Bomb = v),
        Int("Booster_Initial_Value_Swapper", v => Currencies.k_Booster_Initial_Value_Swapper = v),
        Int("Premium Cost per Shovel", v => Currencies.k_PremiumCostShovel = v),
        Int("Premium Cost per Bomb", v => Currencies.k_PremiumCostBomb = v),
        Int("Premium Cost per Swapper", v => Currencies.k_PremiumCostSwapper = v),
        Int("Premium Cost per Many Shovel", v => Currencies.k_PremiumCostBundleShovel = v),
        Int("Premium Cost per Many Bomb", v => Currencies.k_PremiumCostBundleBomb = v),
        Int("Premium Cost per Many Swapper", v => Currencies.k_PremiumCostBundleSwapper = v),
        Int("Shovel Bundle Size", v => Currencies.k_ShovelBundleSize = v),
        Int("Bomb Bundle Size", v => Currencies.k_BombBundleSize = v),
        Int("Swapper Bundle Size", v => Currencies.k_SwapperBundleSize = v),
        Int("RVSnowflakeCollectTime", v => baseRVTime = v),
        Int("RVSnowflakeUnclaimedTime", v => baseRVWaitTime = v),
        Int("RVSnowflakeCollectMaxCount", v => MaxRVTime = v),
        Int("RVSnowflakeUnclaimedMaxCount", v => MaxRVWaitTime = v),
        Int("FreeGemRVCount", v => FreeGemRVCount = v),
        Int("RVSnowflakeCollectTimeUnpaidmultiple", v => RVCollectMulitiple = v),
        Int("RVSnowflakeCollectTimeUnpaid", v => RVCollectTimeUnpaid = v),
        Int("RVSnowflakeUnclaimedTimeUnpaid", v => RVWaitTimeUnpaid = v),
        Int("FreeGemRVCountPay", v => FreeGemRVCountPay = v),
        Text("GuideForTip_merge", v => GuideForTip.merge = v),
        Text("GuideForTip_collect", v => GuideForTip.collect = v),
        Text("GuideForTip_superMerge", v => GuideForTip.superMerge = v),
        Text("GuideForTip_experienceOverflow", v => GuideForTip.experienceOverflow = v),
        Text("GuideForTip_goods", v => GuideForTip.goods = v),
        Text("GuideForTip_landMarkRepair", v => GuideForTip.landMarkRepair = v),
        Text("GuideForTip_landMarkCollect", v => GuideForTip.landMarkCollect = v),
        Text("GuideForTip_landMarkRepairMaterial", v => GuideForTip.landMarkRepairMaterial = v),
        Text("GuideForTip_scorchedSoilBanner", v => GuideForTip.scorchedSoilBanner = v),
        Text("GuideForTip_holyWaterBanner", v => GuideForTip.holyWaterBanner = v),
        Text("GuideForTip_evilFlameBanner", v => GuideForTip.evilFlameBanner = v),
        Text("GuideForTip_burningTreeBanner", v => GuideForTip.burningTreeBanner = v),
        Text("GuideForTip_fireJarBanner", v => GuideForTip.fireJarBanner = v),
        Text("GuideForTip_randomSupportPointBanner", v => GuideForTip.randomSupportPointBanner = v),
        Text("GuideForTip_defendSupportPointBanner", v => GuideForTip.defendSupportPointBanner = v),
        Text("GuideForTip_fountainBanner", v => GuideForTip.fountainBanner = v),
        Text("GuideForTip_HopeOfFlower", v => GuideForTip.HopeOfFlower = v),
        Text("GuideForTip_Syntaxis", v => GuideForTip.Syntaxis = v),
        Text("GuideForTip_Stormbottle", v => GuideForTip.Stormbottle = v),
        Text("GuideForTip_TransferBook", v => GuideForTip.TransferBook = v),
        IntRange("Gem_CloneDupe_1", v => Gem_CloneDupe_1 = v),
        IntRange("Cost_CloneDupe_1", v => Cost_CloneDup_1 = v),
        IntRange("Gem_CloneDupe_2", v => Gem_CloneDupe_2 = v),
        IntRange("Cost_CloneDupe_2", v => Cost_CloneDup_2 = v),
        IntRange("Gem_CloneDupe_3", v => Gem_CloneDupe_3 = v),
        IntRange("Cost_CloneDupe_3", v => Cost_CloneDup_3 = v),
        IntRange("Gem_CloneDupe_4", v => Gem_CloneDupe_4 = v),
        IntRange("Cost_CloneDupe_4", v => Cost_CloneDup_4 = v),
        IntRange("Gem_CloneDupe_5", v => Gem_CloneDupe_5 = v),
        IntRange("Cost_CloneDupe_5", v => Cost_CloneDup_5 = v),
        FogGroupList("BusinessArea", v => BusinessArea = v),
        FogGroupList("CultureArea", v => CultureArea = v),
        FogGroupList("TechnologyArea", v => TechnologyArea = v),
        FogGroupList("AgriculturalArea", v => AgriculturalArea = v),
        FogGroupList("AdministrativeArea", v => AdministrativeArea = v),
        FogGroupList("MilitaryArea", v => MilitaryArea = v),
        FogGroupList("SpaceArea", v => SpaceArea = v),
        FogGroupList("SportsArea", v => SportsArea = v),
        FogGroupList("SnowMountainArea", v => SnowMountainArea = v),
        FogGroupList("WildernessArea", v => WildernessArea = v),
        FogGroupList("CherryBlossomArea", v => CherryBlossomArea = v),
        TextList("ZoneKey", v => ZoneKey = v),
        CategoryList("ExclusiveAppearanceRavoviduGroup", v => HaveExclusiveAppearanceRavoviduGroup = v),
    }.Concat(GuideLayoutVariables()).ToArray();

    /// <summary>The guide layout's rows: each one's reader takes its value into the layout.</summary>
    private static IEnumerable<Variable> GuideLayoutVariables()
    {
        // Each pass has its own name variable, so each lambda keeps the name it was made with. The
        // table key carries the prefix while Apply gets the bare name. The sequence is run once,
        // by ToArray when s_variables is built, so names added to GuideLayout.Names later would
        // not be loaded.
        foreach (var name in GuideLayout.Names)
            yield return Text(GuideLayout.KeyPrefix + name, v => GuideLayout.Apply(name, v));
    }

    /// <summary>The names and readers of every named value, in loading order (the content tools check the table against it).</summary>
    public static IReadOnlyList<GlobalValueSpec> GlobalValueSpecs { get; } = s_variables.Select(v => new GlobalValueSpec(v.Name, v.Kind)).ToArray();

    /// <summary>Loads the named values; the data load's first table step calls it.</summary>
    public static void Init() => LoadGlobalVariables();

    /// <summary>
    /// Reads "_Data_Globals". A name without a row (or with an empty value) reads 0, false or empty, and all such
    /// names are reported together in one message; the load always completes.
    /// </summary>
    public static void LoadGlobalVariables() => Game.RunWhole(LoadGlobalVariablesInSlices());

    /// <summary>Named values read a slice at a time, before the first and after the last of the readers.</summary>
    private const int VariablesASlice = 48;

    /// <summary>
    /// <see cref="LoadGlobalVariables"/> in slices: the table, then the named values a fixed number at a time in
    /// loading order, then the report of the names without a row.
    /// </summary>
    public static System.Collections.IEnumerator LoadGlobalVariablesInSlices()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        yield return null;
        // With no table, or no dictionary from it, an empty one stands in. The loop then needs no
        // special case: every lookup misses and every reader stores its 0, false or empty value.
        var dict = table?.GetTwoColumnDictionary((int)_Data_Globals.Variable, (int)_Data_Globals.Value)
                   ?? new UberDictionary<string, ExcelCellData>("columnDictionary", "ExcelTextDatabase::GetTwoColumnDictionary()");
        if (table is null)
            GuiManager.ErrorMessage("The global values table [" + k_DataResourceFileName + "] is missing; every global value reads 0, false or empty.");
        yield return null;

        // Empties the dictionary in place, since the field is readonly and other code may hold it.
        // This must come before the loop, because the currency readers and the booster lines add
        // their keys anew on each load. The caps are incomplete from here until the boosters are
        // added.
        CurrencyBaseStorageAmounts.Clear();
        // Must precede the loop, whose layout readers apply their values on top of these defaults.
        GuideLayout.Current = GuideLayout.Defaults;
        var missing = new List<string>();
        yield return null;
        for (int i = 0; i < s_variables.Length; i++)
        {
            var v = s_variables[i];
            // On a miss the cell is set to null, the signal the readers understand as "no row",
            // and the name is kept for the single report at the end.
            if (!dict.TryGetValue(v.Name, out var cell)) { cell = null; missing.Add(v.Name); }
            // Runs for missing names as well, which is what clears values left from an earlier
            // load.
            v.Read(cell);
            // Pauses after entries 48, 96 and so on, when i is 47, 95 and so on. The second
            // condition drops the pause after the final entry: with exactly 96 entries there would
            // be one pause, not two.
            if ((i + 1) % VariablesASlice == 0 && i + 1 < s_variables.Length) yield return null;
        }
        // The booster caps come from the constant and have no entry in s_variables. Don't add one
        // for these three currencies, or the same key would be added twice in one load.
        CurrencyBaseStorageAmounts.Add(CurrencyID.Booster_Shovel, k_boosterBaseStorage);
        CurrencyBaseStorageAmounts.Add(CurrencyID.Booster_Bomb, k_boosterBaseStorage);
        CurrencyBaseStorageAmounts.Add(CurrencyID.Booster_Swapper, k_boosterBaseStorage);

        // Skipped when the table itself is absent: that was reported above, and the list would
        // merely repeat every name. The separator closes and reopens the brackets, so SpaceArea
        // and ZoneKey missing together read as "[SpaceArea], [ZoneKey]".
        if (table is not null && missing.Count > 0)
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture,
                "[{0}] lacks {1} global value(s); they read 0, false or empty: [{2}]",
                k_DataResourceFileName, missing.Count, string.Join("], [", missing)));
    }
}

/// <summary>The columns of "_Data_Globals".</summary>
public enum _Data_Globals
{
    /// <summary>
    /// The numbers are cast to int and passed to GetTwoColumnDictionary as column positions, this
    /// one for the key and the next for the cell. They must follow the column order of the table.
    /// </summary>
    Variable = 0,
    Value = 1,
}
