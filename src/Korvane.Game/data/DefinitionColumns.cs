/*
 * Holds the cell positions of five data tables as integer constants, one static class per table,
 * and builds a title row from any such class. The first Titles overload reads the constants by
 * reflection and uses their names as titles; the second lays a table's own headers over that
 * result. The constants are therefore more than indices: their names can end up as text in a title
 * row, so renaming one may change output as well as code. Some classes skip numbers, and those
 * positions keep a numbered filler title.
 */
using System.Reflection;

namespace Zarvo.Korvane;

/// <summary>
/// Column numbers of the definition tables. The loaders read cells through these and the content generator writes
/// rows and titles from them, so each table's layout lives in one place.
/// </summary>
public static class TableColumns
{
    /// <summary>The constant names of a column class ordered by number, padded with "Col_n" for unread columns.</summary>
    public static string[] Titles(Type columns, int width)
    {
        // Each position gets its filler first, so a number that no constant claims still has a
        // title and the array has exactly the requested width. MonsterColumns, for example, has no
        // constant for 5, so index 5 stays "Col_5".
        var titles = Enumerable.Range(0, width).Select(i => "Col_" + i).ToArray();
        // IsLiteral lets only const fields through, which keeps out the static readonly arrays and
        // dictionaries beside them. The range check drops a constant beyond the requested width
        // instead of throwing. Width has to be excluded by name because it is a count: asked for
        // 12 titles of ScenarioColumns, the loop would otherwise call column 10 "Width". Numbers
        // must be unique within a class, since the field visited last would win and reflection
        // promises no order.
        foreach (var f in columns.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(int) && f.GetRawConstantValue() is int i && i >= 0 && i < width && f.Name != "Width")
                titles[i] = f.Name;
        return titles;
    }

    /// <summary>The titles of a column class, with the table's own headers for the columns that have them.</summary>
    public static string[] Titles(Type columns, int width, IReadOnlyDictionary<int, string> headers)
    {
        // The call returns a new array each time, so the overwriting below affects this caller's
        // result only.
        var titles = Titles(columns, width);
        // Nothing checks the range here, unlike in the first overload: a header key at or above
        // width throws an IndexOutOfRangeException. Pass a width greater than the largest key, for
        // instance at least 62 for EnemyColumns.Headers, whose largest key is FastSpeed at 61.
        foreach (var (column, header) in headers) titles[column] = header;
        return titles;
    }
}

/// <summary>Columns of "_Data_Object_Definitions" (every row has <see cref="Width"/> cells; column 105 is not read).</summary>
public static class ObjectColumns
{
    /// <summary>
    /// A count, not an index: the last column is Width - 1, here 125.
    /// </summary>
    public const int Width = 126;
    /// <summary>
    /// These are compile-time constants, so their values are copied into the code that uses them;
    /// after renumbering, every assembly that reads them must be rebuilt.
    /// </summary>
    public const int ChainPosition = 0, StartsDiscovered = 1, ItemLevel = 2, BlueprintName = 3, WidthInTiles = 4, HeightInTiles = 5;
    public const int VisibleLevel = 6, IsEgg = 7, IsDeadThing = 8, Rarity = 9, ZPush = 10, DisallowAsBlueprintLoot = 11, Saves = 12;
    public const int Draggable = 13, CanDropFarOutOfBounds = 14, Selectable = 15, HideInfoAndHighlight = 16, IsUIKindOfObject = 17;
    public const int CanSpawnDirectly = 18, TimedUnlockHours = 19, TrackCreationInHomeLevels = 20, Stealable = 21;
    public const int ForceIntoTakeHomeList = 22, TakeHomeCost = 23, DupeChanceHigh = 24, DupeChance = 25, DupeCostGems = 26;
    public const int EventDupeChance = 27, EventDupeCostGems = 28, CollectionBookSortOrder = 29, CreationScore = 30;
    public const int BaseSellValue = 31, EventBaseSellValue = 32, DiscoveryRewardLevel = 33, ConfirmSell = 34;
    public const int PreventSellIfLastInThisCategory = 35, Strength = 36, FloatRegister2 = 37, FloatRegister3 = 38;
    public const int UsesDynamicStrength = 39, RavoviduPower = 40, WinProxy = 41, ProxyMinRavoviduPower = 42;
    public const int LevelEggHomeProxy = 43, LevelEggHomeProxyTier2 = 44, FriendsGiftDropChance = 45, ChainBonusLoot = 46;
    public const int UniqueAppearSound = 47, CreatedHook = 48, OnCreatedDialogID = 49, DestroyedHook = 50;
    public const int AdjacentTileRestoredHook = 51, CurrencyTypeStored = 52, TransformOnLevelWinLoot = 53, StartingHP = 54;
    public const int EnemyBreakable = 55, RavoviduBreakable = 56, BreakIntoCountRange = 57, BreaksIntoLoot = 58;
    public const int DieVFXBlueprintName = 59, DestroyedSound = 60, AutoTapSeconds = 61, ShowTapArrowBeforeFirstTap = 62;
    public const int ConfirmOnTap = 63, OnTapGemCost = 64, CreateOnTapLoot = 65, UseLootOrb = 66, CreationCountRange = 67;
    public const int NumTaps = 68, RechargeTapSeconds = 69, BonusLootList = 70, BonusLoot = 71, BonusLootCountRange = 72;
    public const int BonusLoot2 = 73, BonusLoot2Chance = 74, BonusLoot2CountRange = 75, ShrinkOnTap = 76, DieOnTap = 77;
    public const int CustomTapOperation = 78, TapParticles = 79, TapSound = 80, SelectedGameTip = 81, OffGrid = 82;
    public const int KeepAtBirthPoint = 83, SpawnAtSpawnersRoot = 84, ImmuneToDeathComponent = 85, LifetimeRange = 86;
    public const int InstaDeathOnDie = 87, SpawnLoot = 88, SpawnCountPerPulse = 89, SpawnCycleCharges = 90;
    public const int SuppressSpawnSwoop = 91, SpawnSound = 92, SpawnPulseSeconds = 93, SpawnRadius = 94, ShowProgressBar = 95;
    public const int MaxConcurrentHarvesters = 96, HarvestLoot = 97, HarvestRequiresDeadLand = 98, HarvestSeconds = 99;
    public const int HarvestTimeoutSeconds = 100, HarvestCharges = 101, PreventHomeAutonomyHarvest = 102, ShrinkWithHarvest = 103;
    /// <summary>
    /// The numbering jumps from 104 to 106, so a title row shows "Col_105" between these two. This
    /// class has no header dictionary, which means the constant names, spelled exactly as here, are
    /// what Titles returns.
    /// </summary>
    public const int DeathLoot = 104, CategorieOrder = 106, Categories = 107, NameKey = 108, NamePluralKey = 109;
    public const int DescriptionKey = 110, ActionKey = 111, ChainKey = 112, Text2Key = 113, ItemType = 114, SecretType = 115;
    public const int InteractiveMode = 116, CellActiveHook = 117, LandMarkUpgradeExperience = 118, FreeDupeChance = 119;
    public const int RavoviduTipKey = 120, RavoviduTipJumpType = 121, RavoviduTipJumpTarget = 122, FreeDupeChanceUnpaid = 123;
    /// <summary>
    /// LockVersionMark fills the last position. A column added after it needs Width raised too: a
    /// constant of 126 with a width of 126 fails the range check in Titles and gets no title,
    /// without any error.
    /// </summary>
    public const int IsShowProductionPopup = 124, LockVersionMark = 125;
}

/// <summary>Columns of "_Data_Monster_Definitions" (rows have <see cref="Width"/> cells).</summary>
public static class MonsterColumns
{
    public const int Width = 71;
    /// <summary>
    /// Positions 0 to 3 match those of ObjectColumns and then the layouts part: 4 is MonsterType
    /// here but WidthInTiles there. All of these are plain integers, so the compiler accepts a
    /// constant from the wrong class and the wrong cell is read.
    /// </summary>
    public const int ChainPosition = 0, StartsDiscovered = 1, ItemLevel = 2, BlueprintName = 3, MonsterType = 4, VisibleLevel = 6;
    public const int RavoviduPower = 7, WorkCapacity = 8, Rarity = 9, Saves = 10, Draggable = 11, Selectable = 12;
    public const int HideInfoAndHighlight = 13, CanSpawnDirectly = 14, CollectionBookSortOrder = 15, ForceIntoTakeHomeList = 17;
    public const int TakeHomeCost = 18, CreationScore = 19, BaseSellValue = 20, DiscoveryRewardLevel = 21, ConfirmSell = 22;
    public const int PreventSellIfLastInThisCategory = 23, Strength = 24, ChainBonusLoot = 25, UniqueAppearSound = 26;
    public const int CreatedHook = 27, OnCreatedDialogID = 28, DestroyedHook = 29, DestroyedSound = 30, StartingHP = 31;
    /// <summary>
    /// The gaps at 33, 35, 36, 38 and 39 are deliberate positions in the row, so the numbers must
    /// not be closed up; doing so would shift each later read.
    /// </summary>
    public const int BasicAttackProjectile = 32, TapPresence1 = 34, NumTaps = 37, TapPresence2 = 40, TapPresence3 = 41;
    public const int TapPresence4 = 42, TapPresence5 = 43, SelectedGameTip = 44, SpawnLoot = 45, SpawnCountPerPulse = 46;
    public const int SpawnCycleCharges = 47, SuppressSpawnSwoop = 48, SpawnPulseSeconds = 49, SpawnRadius = 50;
    public const int AttackInitiationRange = 52, AttackDistanceRange = 53, WalkSpeed = 54, CarrySpeed = 55, Harvests = 56;
    public const int HarvestSpeedMultiplier = 57, BuildSpeedMultiplier = 58, Categories = 59, NameKey = 60, NamePluralKey = 61;
    public const int ChainKey = 62, ItemType = 63, SecretType = 64, SpecificNameKey = 66, Ethnicity = 67, Gender = 68;
    public const int IntroduceKey = 69, MonsterDuty = 70;

    /// <summary>Cells whose text marks a creature row as having a tap behaviour.</summary>
    public static readonly int[] TapPresence = { TapPresence1, TapPresence2, TapPresence3, TapPresence4, TapPresence5 };
}

/// <summary>Columns of "_Data_Enemy_Definitions" (rows have at least 65 cells; column 65 is read when present).</summary>
public static class EnemyColumns
{
    /// <summary>
    /// A row of 65 cells ends at index 64, so a reader has to compare the row's length before it
    /// touches DescriptionKey at 65. The other columns fit both lengths.
    /// </summary>
    public const int Width = 66;
    /// <summary>
    /// The numbers begin at 2 and skip 4, so 0, 1 and 4 get filler titles. With Headers applied,
    /// column 2 goes from "Col_2" to "ItemLevel" and ends as "iLvl", while column 5 has no header
    /// and stays "VisibleLevel".
    /// </summary>
    public const int ItemLevel = 2, BlueprintName = 3, VisibleLevel = 5, Rarity = 6, Saves = 7, Draggable = 8, Selectable = 9;
    public const int HideInfoAndHighlight = 10, CollectionBookSortOrder = 11, CreationScore = 12, DiscoveryRewardLevel = 13;
    public const int Strength = 14, RavoviduPower = 15, UniqueAppearSound = 16, DestroyedSound = 17, DieVFXBlueprintName = 18;
    public const int CreatedHook = 19, DestroyedHook = 20, OnDefeatedLoot1 = 21, OnDefeatedLoot2 = 22, OnDefeatedLoot2CountRange = 23;
    /// <summary>
    /// StartingHP is 24 here, 31 in MonsterColumns and 54 in ObjectColumns; a shared name does not
    /// mean a shared position.
    /// </summary>
    public const int StartingHP = 24, IdleTimeRange = 25, ChanceEvilAction = 26, AttackObjectRange = 27, WeightBreak = 28;
    public const int BreakUpToLevel = 29, SecondsToAttackForRange = 30, WeightKillTile = 31, KillTileUpToLevel = 32;
    public const int KillTileSeconds = 33, WeightSteal = 34, StealUpToLevel = 35, StealSecondsPerLevel = 36;
    public const int BasicAttackProjectile = 37, ChannelSpellBlueprintEffectName = 38, TapPresence1 = 40, NumTaps = 43;
    public const int TapPresence2 = 46, TapPresence3 = 47, TapPresence4 = 48, TapPresence5 = 49, SelectedGameTip = 50;
    public const int SpawnLoot = 51, SpawnCountPerPulse = 52, SpawnCycleCharges = 53, SuppressSpawnSwoop = 54;
    public const int SpawnPulseSeconds = 55, SpawnRadius = 56, AttackInitiationRange = 58, AttackDistanceRange = 59;
    public const int WalkSpeed = 60, FastSpeed = 61, Categories = 62, NameKey = 63, NamePluralKey = 64, DescriptionKey = 65;

    /// <summary>
    /// Resolves to columns 40, 46, 47, 48 and 49, leaving out NumTaps at 43. Built from the
    /// constants, it follows them when they are renumbered.
    /// </summary>
    public static readonly int[] TapPresence = { TapPresence1, TapPresence2, TapPresence3, TapPresence4, TapPresence5 };

    /// <summary>The headers the enemy logic's columns carry in the table.</summary>
    public static readonly IReadOnlyDictionary<int, string> Headers = new Dictionary<int, string>
    {
        [ItemLevel] = "iLvl", [BlueprintName] = "Blueprint", [OnDefeatedLoot1] = "Defeated__Loot_1", [OnDefeatedLoot2] = "Defeated__Loot_2",
        [OnDefeatedLoot2CountRange] = "Defeated__Loot_2_Drop_Count_Range", [StartingHP] = "HP", [IdleTimeRange] = "Idle_Time_Range_Seconds",
        [ChanceEvilAction] = "Evil_Action_Chance", [AttackObjectRange] = "Attack_Object_Range", [WeightBreak] = "Break_Obj__Weight",
        [BreakUpToLevel] = "Break_Obj__Up_to_Level", [SecondsToAttackForRange] = "Break_Obj__Seconds_to_Attack_For",
        [WeightKillTile] = "Kill_Tile__Weight", [KillTileUpToLevel] = "Kill_Tile__Death_Level", [KillTileSeconds] = "Kill_Tile__Seconds",
        [WeightSteal] = "Steal__Weight", [StealUpToLevel] = "Steal__Up_To_Level", [StealSecondsPerLevel] = "Steal__Secs_per_Item_Level",
        [BasicAttackProjectile] = "Projectile_ID__Basic_Attack", [ChannelSpellBlueprintEffectName] = "Channel_Spell_Particle_Blueprint",
        [AttackDistanceRange] = "Attack_Distance_Range", [WalkSpeed] = "Move_Speed__Normal_", [FastSpeed] = "Move_Speed__Fast_",
    };
}

/// <summary>Columns of "_Data_Enemy_Scenarios".</summary>
public static class ScenarioColumns
{
    /// <summary>
    /// The constants run from 0 to 9 without a gap and Headers has an entry for each, so the second
    /// Titles overload replaces every constant name and leaves no filler.
    /// </summary>
    public const int Width = 10;
    public const int ID = 0, TotalEnemiesAllowed = 1, MaxConcurrentEnemies = 2, EnemyLevelsRange = 3, SpawnTimerRange = 4;
    public const int SpawnAtOnceRange = 5, OnslaughtBetweenWaveTimeRange = 6, OnslaughtWaveDurationTimeRange = 7;
    public const int OnslaughtNumEnemiesRange = 8, OnslaughtWaveEnemyAdditiveMultiplier = 9;

    /// <summary>The table's headers, column by column.</summary>
    public static readonly IReadOnlyDictionary<int, string> Headers = new Dictionary<int, string>
    {
        [ID] = "Scenario_ID", [TotalEnemiesAllowed] = "Total_Enemies", [MaxConcurrentEnemies] = "Max_Concurrent_Enemies",
        [EnemyLevelsRange] = "Enemy_Level_Range", [SpawnTimerRange] = "Spawn_Timer_Range", [SpawnAtOnceRange] = "Spawn_At_Once_Range",
        [OnslaughtBetweenWaveTimeRange] = "Onslaught__Every_Time_Range", [OnslaughtWaveDurationTimeRange] = "Onslaught__Lasts_For_Seconds",
        [OnslaughtNumEnemiesRange] = "Onslaught__Num_Enemies_Range",
        [OnslaughtWaveEnemyAdditiveMultiplier] = "Onslaught__Enemy_Count_Additional_Multiplier_Per_Wave",
    };
}

/// <summary>Columns of "_Data_Projectiles".</summary>
public static class ProjectileColumns
{
    /// <summary>
    /// Headers must keep its keys below this number when it is used as the width; the highest today
    /// is SfxHitTarget at 13.
    /// </summary>
    public const int Width = 14;
    public const int ID = 0, BlueprintName = 1, MoveSpeed = 2, SecondsToReload = 3, SecondsToFireCentre = 4, SecondsToFireSpread = 5;
    public const int BulletsPerShot = 6, MultishotDelay = 7, DamagePerHit = 8, HitParticleEffectBlueprintName = 9;
    /// <summary>
    /// Headers covers these as well, so renaming a constant leaves the titles of the second
    /// overload alone, while editing a header string changes them.
    /// </summary>
    public const int SfxChamber = 10, SfxInChamberLoop = 11, SfxShoot = 12, SfxHitTarget = 13;

    /// <summary>The table's headers, column by column.</summary>
    public static readonly IReadOnlyDictionary<int, string> Headers = new Dictionary<int, string>
    {
        [ID] = "Projectile_ID", [BlueprintName] = "Blueprint", [MoveSpeed] = "Move_Speed", [SecondsToReload] = "Reload_Seconds",
        [SecondsToFireCentre] = "Seconds_to_Fire", [SecondsToFireSpread] = "Seconds_to_Fire_Deviation", [BulletsPerShot] = "Bullets_per_Shot",
        [MultishotDelay] = "Multishot_Delay", [DamagePerHit] = "Damage_per_Hit", [HitParticleEffectBlueprintName] = "Hit_Effect_Blueprint",
        [SfxChamber] = "SFX___Chamber", [SfxInChamberLoop] = "SFX___Loop", [SfxShoot] = "SFX___Shoot", [SfxHitTarget] = "SFX___Hit",
    };
}
