/*
 * Loads creature kinds from their table and answers questions about their speeds, type and duty.
 * LoadAllMonsterDefinitions fetches the sheet and hands it to the inherited LoadRows with a
 * factory for MonsterDefinition, and LoadDefinition fills one object from one row. Speeds are
 * stored without the season boost and multiplied by it when a property is read, so a season change
 * needs no reload. Kinds above level 9 are also filed by duty in a static map that outlives a
 * load. Projectile definitions have to be in place first, because the basic attack is looked up
 * while the row is read.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>A kind that moves on its own (creatures and enemies): its speeds, boosted while a season runs.</summary>
public class BeingDefinition : MatchObjectDefinition
{
    public const float k_WanderSpeedFactor = 0.65f;

    /// <summary>
    /// Raw speeds without the season boost. Loading code writes to these fields, so the boost
    /// enters once, in the getters below.
    /// </summary>
    public float _walkSpeed;
    public float _fastSpeed;
    public float _carrySpeed;

    /// <summary>
    /// The setter stores a raw value but the getter returns a boosted one, so never write back what
    /// was read. With 2 stored and a boost of 1.5 it reads 3, and assigning that 3 makes it read
    /// 4.5.
    /// </summary>
    public float WalkSpeed { get => _walkSpeed * SeasonManager.ActiveSpeedBoost; set => _walkSpeed = value; }
    public float FastSpeed { get => _fastSpeed * SeasonManager.ActiveSpeedBoost; set => _fastSpeed = value; }
    public float CarrySpeed { get => _carrySpeed * SeasonManager.ActiveSpeedBoost; set => _carrySpeed = value; }

    /// <summary>
    /// Rows of the creature and enemy tables have no tap settings of their own yet: a row that marks one is reported
    /// once per table and gets no tap behaviour (reading the object-table columns would take unrelated cells).
    /// </summary>
    protected void RefuseTapBehavior(ExcelRowData row, int[] presence, ref bool reported, string table)
    {
        // Cleared before the early return, so a row that is not reported ends up without a
        // behaviour too.
        TapBehavior = null;
        if (reported || !presence.Any(row.HasValue)) return;
        reported = true;
        GuiManager.ErrorMessage("[" + table + "] row of [" + BlueprintName + "] marks a tap behaviour, but this table has no tap settings; " +
                                "such rows get no tap behaviour (reported once per table).");
    }
}

/// <summary>A creature kind: type, duty, work capacity, harvest and build speeds and its book texts.</summary>
public class MonsterDefinition : BeingDefinition
{
    public static string k_MonsterDataResourceFileName = "_Data_Monster_Definitions";
    /// <summary>
    /// Walk speed 1.5 gives fast speed 3; the table is not asked for a fast speed.
    /// </summary>
    public const float k_fastSpeedMultiplierOnWalkSpeed = 2f;

    /// <summary>
    /// Kinds of level 10 and up by duty, in load order. A second load without ResetMonstersForTests
    /// appends to the lists rather than replacing them.
    /// </summary>
    public static readonly Dictionary<MonsterDutyType, List<MonsterDefinition>> HightMonstersDutyMap = new();

    /// <summary>
    /// Passed by reference to RefuseTapBehavior, which sets it after the first report so that the
    /// remaining rows stay quiet.
    /// </summary>
    private static bool s_reportedTapRow;

    public MonsterTypeID MonsterType = MonsterTypeID.NONE;
    public MonsterDutyType MonsterDuty = MonsterDutyType.None;
    public bool Harvests;
    public float _harvestSpeedMultiplier = 1f;
    public float _buildSpeedMultiplier = 1f;
    public int _workCapacity;
    /// <summary>
    /// This and the next three texts stay null for a kind that belongs to no chain.
    /// </summary>
    public string? SpecificNameKey;
    public string? Ethnicity;
    public string? Gender;
    public string? IntroduceKey;

    public float HarvestSpeedMultiplier { get => _harvestSpeedMultiplier * SeasonManager.ActiveSpeedBoost; set => _harvestSpeedMultiplier = value; }
    public float BuildSpeedMultiplier { get => _buildSpeedMultiplier * SeasonManager.ActiveSpeedBoost; set => _buildSpeedMultiplier = value; }
    /// <summary>
    /// Unlike the speeds, the capacity is returned as stored, without the season boost.
    /// </summary>
    public int WorkCapacity { get => _workCapacity; set => _workCapacity = value; }

    /// <summary>The creature table's loading step (after the projectiles, before the enemies).</summary>
    public static void LoadAllMonsterDefinitions()
    {
        // A missing sheet ends the step quietly and leaves the map and the report flag as they
        // were.
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_MonsterDataResourceFileName);
        if (sheet is null) return;
        LoadAllMonsterDefinitions(sheet);
    }

    public static void LoadAllMonsterDefinitions(ExcelTextDataObject sheet)
    {
        // Reset before the first row, so each load of the table can report once again.
        s_reportedTapRow = false;
        LoadRows(sheet, MonsterColumns.BlueprintName, () => new MonsterDefinition());
    }

    /// <summary>
    /// Order matters here, as later steps use fields set by earlier ones. Reads guarded by Set keep
    /// the field's default when the cell is empty, while the others overwrite it regardless.
    /// </summary>
    public override void LoadDefinition(ExcelRowData row)
    {
        if (!row.HasColumn(MonsterColumns.Width - 1)) _ = row[MonsterColumns.Width - 1]; // reports a short row once per table
        // Read before the item type, the hooks and the tap check, which pass this name on.
        BlueprintName = Text(row, MonsterColumns.BlueprintName);
        ItemLevel = Int(row, MonsterColumns.ItemLevel);
        Draggable = Bool(row, MonsterColumns.Draggable);
        Selectable = Bool(row, MonsterColumns.Selectable);
        DraggableCheck();
        Strength = Float(row, MonsterColumns.Strength);
        Saves = Bool(row, MonsterColumns.Saves);
        VisibleLevel = Int(row, MonsterColumns.VisibleLevel);
        Selected_GameTip = Text(row, MonsterColumns.SelectedGameTip);
        CollectionBookSortOrder = Int(row, MonsterColumns.CollectionBookSortOrder);
        RavoviduPower = Int(row, MonsterColumns.RavoviduPower);
        m_locKey_Name = Text(row, MonsterColumns.NameKey);
        // Needs the name key from the line above.
        EnglishName = ScriptLocalization.GetEnglish(m_locKey_Name);
        m_locKey_NamePlural = Text(row, MonsterColumns.NamePluralKey);
        m_locKey_Chain = Text(row, MonsterColumns.ChainKey);
        itemType = ReadItemType(row, MonsterColumns.ItemType, BlueprintName);
        if (Set(row, MonsterColumns.SecretType)) ParseSecretItemType(Text(row, MonsterColumns.SecretType));
        JoinChain(row, MonsterColumns.ChainPosition, MonsterColumns.StartsDiscovered);
        // Tested after JoinChain, which has just handled the row's chain position.
        if (HasChain)
        {
            SpecificNameKey = Text(row, MonsterColumns.SpecificNameKey);
            Ethnicity = Text(row, MonsterColumns.Ethnicity);
            Gender = Text(row, MonsterColumns.Gender);
            IntroduceKey = Text(row, MonsterColumns.IntroduceKey);
        }
        OnCreatedDialogID = Text(row, MonsterColumns.OnCreatedDialogID);
        HideInfoAndHighlight = Bool(row, MonsterColumns.HideInfoAndHighlight);
        CreationScore = Int(row, MonsterColumns.CreationScore);
        if (Set(row, MonsterColumns.TakeHomeCost))
        {
            TakeHomeCost = Int(row, MonsterColumns.TakeHomeCost);
            // Zero still allows taking the creature home; a negative cost such as -1 forbids it.
            // An empty cost cell skips this block, including the forced listing.
            CanTakeHome = TakeHomeCost >= 0;
            ForceIntoTakeHomeList = Bool(row, MonsterColumns.ForceIntoTakeHomeList);
        }
        if (Set(row, MonsterColumns.Categories)) ParseCategories(Text(row, MonsterColumns.Categories));
        CanSpawnDirectly = Bool(row, MonsterColumns.CanSpawnDirectly);
        RefuseTapBehavior(row, MonsterColumns.TapPresence, ref s_reportedTapRow, k_MonsterDataResourceFileName);
        LoadDefinition_NumTaps(row, MonsterColumns.NumTaps);
        if (Set(row, MonsterColumns.Rarity)) ReadRarity(row, MonsterColumns.Rarity);
        if (Set(row, MonsterColumns.DiscoveryRewardLevel)) DiscoveryRewardLevel = Int(row, MonsterColumns.DiscoveryRewardLevel);
        // The sell confirmation and the last-in-category rule count only together with a base sell
        // value; without one their cells are not read.
        if (Set(row, MonsterColumns.BaseSellValue))
        {
            m_baseSellValue = Int(row, MonsterColumns.BaseSellValue);
            m_eventBaseSellValue = 0;
            ConfirmSell = Bool(row, MonsterColumns.ConfirmSell);
            if (Set(row, MonsterColumns.PreventSellIfLastInThisCategory))
                PreventSellIfLastInThisCategory = Globals.GetEnumValue<CategoryID>(Text(row, MonsterColumns.PreventSellIfLastInThisCategory));
        }
        if (Set(row, MonsterColumns.UniqueAppearSound)) _sfxUniqueAppearByMatchingRef = new AudioClipRef(Text(row, MonsterColumns.UniqueAppearSound));
        if (Set(row, MonsterColumns.CreatedHook)) Event_CreatedFunction = ResolveHook(Text(row, MonsterColumns.CreatedHook), BlueprintName);
        if (Set(row, MonsterColumns.DestroyedHook)) Event_DestroyedFunction = ResolveHook(Text(row, MonsterColumns.DestroyedHook), BlueprintName);
        if (Set(row, MonsterColumns.ChainBonusLoot)) _chainBonusLootTableRef = new LootTableRef(Text(row, MonsterColumns.ChainBonusLoot));
        if (Set(row, MonsterColumns.StartingHP)) SetStartingHP(Int(row, MonsterColumns.StartingHP));
        if (Set(row, MonsterColumns.DestroyedSound)) _sfxDestroyedRef = new AudioClipBundleRef(row[MonsterColumns.DestroyedSound]);
        // Resolved by name at once, which is why the projectile table must be loaded earlier.
        ProjectileDef_BasicAttack = ProjectileDefinition.TryGetDef(Text(row, MonsterColumns.BasicAttackProjectile));
        AttackInitiationRange = Float(row, MonsterColumns.AttackInitiationRange);
        AttackDistanceRange = row[MonsterColumns.AttackDistanceRange]?.RangeF;
        if (Set(row, MonsterColumns.SpawnLoot))
        {
            SpawnDefinition = new SpawnBehaviorDefinition();
            SpawnDefinition.LoadDefinition_Monster(row);
        }
        Harvests = Bool(row, MonsterColumns.Harvests);
        _harvestSpeedMultiplier = Float(row, MonsterColumns.HarvestSpeedMultiplier);
        _walkSpeed = Float(row, MonsterColumns.WalkSpeed);
        // Built from the raw field. Using the WalkSpeed property would store the boost and then
        // apply it again on reading.
        _fastSpeed = _walkSpeed * k_fastSpeedMultiplierOnWalkSpeed;
        _carrySpeed = Float(row, MonsterColumns.CarrySpeed);
        MonsterType = row[MonsterColumns.MonsterType]?.Enum<MonsterTypeID>() ?? MonsterTypeID.NONE;
        // Must be known before the filing below, which uses it as the key.
        MonsterDuty = row[MonsterColumns.MonsterDuty]?.Enum<MonsterDutyType>() ?? MonsterDutyType.None;
        _workCapacity = Int(row, MonsterColumns.WorkCapacity);
        // An empty cell keeps the neutral factor 1.
        if (Set(row, MonsterColumns.BuildSpeedMultiplier)) _buildSpeedMultiplier = Float(row, MonsterColumns.BuildSpeedMultiplier);

        AttachRecipe();
        // These three values are the same for each creature and do not come from the row.
        Type = MatchObjectDefinitionTypeID.Monster;
        RequiresCellPlacement = false;
        ImmuneToDeathComponent = true;
        // Level 10 is filed, level 9 is not. The duty at load time decides the list, so changing
        // MonsterDuty later does not move the kind.
        if (ItemLevel > 9)
        {
            if (!HightMonstersDutyMap.TryGetValue(MonsterDuty, out var list)) HightMonstersDutyMap[MonsterDuty] = list = new List<MonsterDefinition>();
            list.Add(this);
        }
    }

    public override string InfoPanelHeadlineText =>
        MonsterType == MonsterTypeID.Normal ? base.InfoPanelHeadlineText : base.InfoPanelHeadlineText + " " + GetMonsterTypeLocalizedString;

    /// <summary>
    /// Types without an arm, Normal and NONE among them, give an empty text; a new type needs its
    /// own arm to be shown.
    /// </summary>
    public string GetMonsterTypeLocalizedString => MonsterType switch
    {
        MonsterTypeID.Harvester => ScriptLocalization.Get("Script/RavoviduType_Harvester"),
        MonsterTypeID.Builder => ScriptLocalization.Get("Script/RavoviduType_Builder"),
        MonsterTypeID.Zoomer => ScriptLocalization.Get("Script/RavoviduType_Zoomer"),
        MonsterTypeID.Defender => ScriptLocalization.Get("Script/RavoviduType_Defender"),
        MonsterTypeID.Worker => ScriptLocalization.Get("Script/RavoviduType_Worker"),
        MonsterTypeID.Trophy => ScriptLocalization.Get("Script/RavoviduType_Trophy"),
        _ => "",
    };

    /// <summary>
    /// The number in the key is chosen by hand for each duty: Gatherer 1, Worker 2, Defender 3,
    /// Builder 4.
    /// </summary>
    public string GetMonsterDutyLocalizedString => MonsterDuty switch
    {
        MonsterDutyType.None => "None",
        MonsterDutyType.Builder => ScriptLocalization.Get("Misc/Resident_Duty_Tips_4"),
        MonsterDutyType.Defender => ScriptLocalization.Get("Misc/Resident_Duty_Tips_3"),
        MonsterDutyType.Gatherer => ScriptLocalization.Get("Misc/Resident_Duty_Tips_1"),
        MonsterDutyType.Worker => ScriptLocalization.Get("Misc/Resident_Duty_Tips_2"),
        _ => "",
    };

    /// <summary>
    /// A kind without a duty falls through to the empty name. Gatherer uses the icon called
    /// collector.
    /// </summary>
    public string GetMonsterDutyIconString => MonsterDuty switch
    {
        MonsterDutyType.Builder => "Icon_builder",
        MonsterDutyType.Defender => "Icon_defender",
        MonsterDutyType.Gatherer => "Icon_collector",
        MonsterDutyType.Worker => "Icon_work",
        _ => "",
    };

    /// <summary>
    /// Covers only the static state declared in this class; definitions already loaded are not
    /// removed here.
    /// </summary>
    internal static void ResetMonstersForTests()
    {
        HightMonstersDutyMap.Clear();
        s_reportedTapRow = false;
    }
}
