/*
 * Turns rows of three designer tables into enemy kinds, enemy arrival scenarios and projectiles. A
 * parameterless loader fetches its sheet and does nothing when there is none; the overload taking
 * a sheet does the work and can be called directly with a table built elsewhere. Scenarios and
 * projectiles go into static dictionaries keyed by id, while enemy rows go through the inherited
 * LoadRows. An enemy row looks up its projectile by id while it is being read, so projectiles have
 * to be loaded before enemies. Projectile timings are stored as written and shortened on reading
 * while a season speed boost runs.
 */
using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>An enemy kind: idle times and its weighted choice of evil actions.</summary>
public class EnemyDefinition : BeingDefinition
{
    public new const string k_DataResourceFileName = "_Data_Enemy_Definitions";

    /// <summary>
    /// Static because the rows of one load create separate instances that must share it; it is
    /// handed by reference to RefuseTapBehavior and cleared at the start of a load.
    /// </summary>
    private static bool s_reportedTapRow;

    /// <summary>
    /// Null when the cell is empty or the row lacks the column, which keeps "no range given"
    /// distinct from a range of 0 to 0.
    /// </summary>
    public RangeF? IdleTimeRange;
    public float Chance_EvilAction;
    public float AttackObjectRange;
    public float Weight_Break;
    public float Weight_KillTile;
    public float Weight_Steal;
    /// <summary>
    /// Breaks, KillsTiles and Steals record whether the matching weight cell was set. While one is
    /// false, that action's weight, level limit and timing were not read from the row and keep
    /// their defaults.
    /// </summary>
    public bool Breaks;
    public bool KillsTiles;
    public bool Steals;
    public int Break_UpToLevel;
    public RangeF? SecondsToAttackForRange;
    public int KillTile_UpToLevel;
    public float KillTile_Seconds;
    public int Steal_UpToLevel;
    public float Steal_SecondsPerLevel;
    public string ChannelSpellBlueprintEffectName = "";

    /// <summary>The enemy table's loading step (after the creatures).</summary>
    public static void LoadAllEnemyDefinitions()
    {
        // With no sheet the method returns quietly and no enemy kind is loaded; nothing is
        // reported here.
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadAllEnemyDefinitions(sheet);
    }

    public static void LoadAllEnemyDefinitions(ExcelTextDataObject sheet)
    {
        // Cleared before the rows are read, so a second load in the same process starts with a
        // fresh flag instead of inheriting the one from the previous load.
        s_reportedTapRow = false;
        LoadRows(sheet, EnemyColumns.BlueprintName, () => new EnemyDefinition());
    }

    /// <summary>
    /// Fills this instance from one row. Cells behind a Set test are optional: when the test fails,
    /// the field keeps the value it had before, so defaults survive. Later steps use fields read
    /// earlier, so keep the order when adding columns.
    /// </summary>
    public override void LoadDefinition(ExcelRowData row)
    {
        if (!row.HasColumn(EnemyColumns.NamePluralKey)) _ = row[EnemyColumns.NamePluralKey]; // reports a short row once per table
        BlueprintName = Text(row, EnemyColumns.BlueprintName);
        ItemLevel = Int(row, EnemyColumns.ItemLevel);
        Draggable = Bool(row, EnemyColumns.Draggable);
        Selectable = Bool(row, EnemyColumns.Selectable);
        DraggableCheck();
        Strength = Float(row, EnemyColumns.Strength);
        Saves = Bool(row, EnemyColumns.Saves);
        VisibleLevel = Int(row, EnemyColumns.VisibleLevel);
        Selected_GameTip = Text(row, EnemyColumns.SelectedGameTip);
        CollectionBookSortOrder = Int(row, EnemyColumns.CollectionBookSortOrder);
        RavoviduPower = Int(row, EnemyColumns.RavoviduPower);
        m_locKey_Name = Text(row, EnemyColumns.NameKey);
        // Looks up the English text by the key stored just above, so the key has to be assigned
        // first.
        EnglishName = ScriptLocalization.GetEnglish(m_locKey_Name);
        m_locKey_NamePlural = Text(row, EnemyColumns.NamePluralKey);
        // Tests for the column instead of using the row's indexer, because the indexer reports a
        // missing column. A narrower row therefore keeps the present description key without a
        // message, while an empty cell in an existing column overwrites it with empty text.
        if (row.HasColumn(EnemyColumns.DescriptionKey)) m_locKey_Description = row.Data[EnemyColumns.DescriptionKey].String;
        HideInfoAndHighlight = Bool(row, EnemyColumns.HideInfoAndHighlight);
        CreationScore = Int(row, EnemyColumns.CreationScore);
        if (Set(row, EnemyColumns.Categories)) ParseCategories(Text(row, EnemyColumns.Categories));
        RefuseTapBehavior(row, EnemyColumns.TapPresence, ref s_reportedTapRow, k_DataResourceFileName);
        LoadDefinition_NumTaps(row, EnemyColumns.NumTaps);
        if (Set(row, EnemyColumns.Rarity)) ReadRarity(row, EnemyColumns.Rarity);
        if (Set(row, EnemyColumns.DiscoveryRewardLevel)) DiscoveryRewardLevel = Int(row, EnemyColumns.DiscoveryRewardLevel);
        if (Set(row, EnemyColumns.UniqueAppearSound)) _sfxUniqueAppearByMatchingRef = new AudioClipRef(Text(row, EnemyColumns.UniqueAppearSound));
        // BlueprintName is passed along with the hook's name, so it must already have been read
        // from the row at this point.
        if (Set(row, EnemyColumns.CreatedHook)) Event_CreatedFunction = ResolveHook(Text(row, EnemyColumns.CreatedHook), BlueprintName);
        if (Set(row, EnemyColumns.DestroyedHook)) Event_DestroyedFunction = ResolveHook(Text(row, EnemyColumns.DestroyedHook), BlueprintName);
        if (Set(row, EnemyColumns.StartingHP)) SetStartingHP(Int(row, EnemyColumns.StartingHP));
        if (Set(row, EnemyColumns.DieVFXBlueprintName)) SetDieVFX(Text(row, EnemyColumns.DieVFXBlueprintName));
        if (Set(row, EnemyColumns.DestroyedSound)) _sfxDestroyedRef = new AudioClipBundleRef(row[EnemyColumns.DestroyedSound]);
        // Resolved immediately against the loaded projectiles, not on first use. An empty id gives
        // null silently; an id that is not loaded yet is reported and also leaves null, so the
        // enemy has no basic attack projectile.
        ProjectileDef_BasicAttack = ProjectileDefinition.TryGetDef(Text(row, EnemyColumns.BasicAttackProjectile));
        AttackInitiationRange = Float(row, EnemyColumns.AttackInitiationRange);
        // A cell "2,5" gives the range 2 to 5 and "3" gives 3 to 3; an empty cell or a missing
        // column gives null.
        AttackDistanceRange = row[EnemyColumns.AttackDistanceRange]?.RangeF;
        if (Set(row, EnemyColumns.OnDefeatedLoot1)) _onDefeated_Loot1Ref = new LootTableRef(Text(row, EnemyColumns.OnDefeatedLoot1));
        // The count range belongs to the second loot table and is read together with it; without
        // that table the count cell is ignored, even if filled.
        if (Set(row, EnemyColumns.OnDefeatedLoot2))
        {
            _onDefeated_Loot2Ref = new LootTableRef(Text(row, EnemyColumns.OnDefeatedLoot2));
            OnDefeated_Loot2CountRange = row[EnemyColumns.OnDefeatedLoot2CountRange]?.RangeI;
        }
        if (Set(row, EnemyColumns.SpawnLoot))
        {
            SpawnDefinition = new SpawnBehaviorDefinition();
            SpawnDefinition.LoadDefinition_Enemy(row);
        }
        AttachRecipe();
        Type = MatchObjectDefinitionTypeID.Enemy;
        _walkSpeed = Float(row, EnemyColumns.WalkSpeed);
        _fastSpeed = Float(row, EnemyColumns.FastSpeed);
        IdleTimeRange = row[EnemyColumns.IdleTimeRange]?.RangeF;
        Chance_EvilAction = Float(row, EnemyColumns.ChanceEvilAction);
        AttackObjectRange = Float(row, EnemyColumns.AttackObjectRange);
        ChannelSpellBlueprintEffectName = Text(row, EnemyColumns.ChannelSpellBlueprintEffectName);
        // The weight cell switches the whole action on: the level limit and timing are read with
        // it, and Breaks becomes true whatever number the weight holds. The tile and steal blocks
        // below follow the same pattern.
        if (Set(row, EnemyColumns.WeightBreak))
        {
            Weight_Break = Float(row, EnemyColumns.WeightBreak);
            Break_UpToLevel = Int(row, EnemyColumns.BreakUpToLevel);
            SecondsToAttackForRange = row[EnemyColumns.SecondsToAttackForRange]?.RangeF;
            Breaks = true;
        }
        if (Set(row, EnemyColumns.WeightKillTile))
        {
            Weight_KillTile = Float(row, EnemyColumns.WeightKillTile);
            KillTile_UpToLevel = Int(row, EnemyColumns.KillTileUpToLevel);
            KillTile_Seconds = Float(row, EnemyColumns.KillTileSeconds);
            KillsTiles = true;
        }
        if (Set(row, EnemyColumns.WeightSteal))
        {
            Weight_Steal = Float(row, EnemyColumns.WeightSteal);
            Steal_UpToLevel = Int(row, EnemyColumns.StealUpToLevel);
            Steal_SecondsPerLevel = Float(row, EnemyColumns.StealSecondsPerLevel);
            Steals = true;
        }
        // These two are fixed for enemies, not read from the table. Assigned last, they replace
        // whatever earlier steps may have set.
        RequiresCellPlacement = false;
        ImmuneToDeathComponent = true;
    }
}

/// <summary>How a level's enemies arrive: totals, concurrency, timers and onslaught waves.</summary>
public sealed class EnemyScenarioDefinition
{
    public const string k_DataResourceFileName = "_Data_Enemy_Scenarios";
    public const string k_DataTabName = "Enemy Scenarios";

    /// <summary>
    /// Filled by the loader and keyed by ID. Loading adds to it without clearing it first, so
    /// entries from an earlier load remain.
    /// </summary>
    public static readonly UberDictionary<string, EnemyScenarioDefinition> Scenarios = new("Enemy Scenarios", "EnemyScenarioDefinition");

    public string ID = "";
    public int TotalEnemiesAllowed;
    public float MaxConcurrentEnemies;
    public RangeI? EnemyLevelsRange;
    public RangeI? SpawnAtOnceRange;
    public RangeF? SpawnTimerRange;
    /// <summary>
    /// True when the between-wave cell is filled. Otherwise the Onslaught_ ranges stay null and the
    /// multiplier 0, so check this before using them.
    /// </summary>
    public bool HasOnslaughts;
    public RangeF? Onslaught_BetweenWaveTimeRange;
    public RangeF? Onslaught_WaveDurationTimeRange;
    public RangeI? Onslaught_NumEnemiesRange;
    /// <summary>
    /// Share of the drawn number added for each wave after the first. With 0.25 and 3 drawn, wave 1
    /// has 3 enemies, wave 2 has 3.75 cut to 3, and wave 3 has 4.5 cut to 4.
    /// </summary>
    public float Onslaught_WaveEnemyAdditiveMutliplier;

    public static void LoadEnemyScenarioDefs()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadEnemyScenarioDefs(sheet);
    }

    /// <summary>One scenario per row with an id; a repeated id is reported and the first scenario kept.</summary>
    public static void LoadEnemyScenarioDefs(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            // HasValue is false for a missing column as well as an empty cell and reports neither,
            // so rows without an id are skipped silently. It also guarantees that the direct Data
            // access below finds its cell.
            if (!row.HasValue(ScenarioColumns.ID)) continue;
            var s = new EnemyScenarioDefinition
            {
                ID = row.Data[ScenarioColumns.ID].String,
                TotalEnemiesAllowed = row[ScenarioColumns.TotalEnemiesAllowed]?.Int32 ?? 0,
                MaxConcurrentEnemies = row[ScenarioColumns.MaxConcurrentEnemies]?.Float ?? 0f,
                EnemyLevelsRange = row[ScenarioColumns.EnemyLevelsRange]?.RangeI,
                SpawnTimerRange = row[ScenarioColumns.SpawnTimerRange]?.RangeF,
                SpawnAtOnceRange = row[ScenarioColumns.SpawnAtOnceRange]?.RangeI,
            };
            // The between-wave time decides whether the scenario has onslaughts; the other wave
            // cells are ignored when it is empty.
            if (row.HasValue(ScenarioColumns.OnslaughtBetweenWaveTimeRange))
            {
                s.HasOnslaughts = true;
                s.Onslaught_BetweenWaveTimeRange = row.Data[ScenarioColumns.OnslaughtBetweenWaveTimeRange].RangeF;
                s.Onslaught_WaveDurationTimeRange = row[ScenarioColumns.OnslaughtWaveDurationTimeRange]?.RangeF;
                s.Onslaught_NumEnemiesRange = row[ScenarioColumns.OnslaughtNumEnemiesRange]?.RangeI;
                s.Onslaught_WaveEnemyAdditiveMutliplier = row[ScenarioColumns.OnslaughtWaveEnemyAdditiveMultiplier]?.Float ?? 0f;
            }
            Scenarios.Add(s.ID, s); // a repeated id is reported there and the first stays
        }
    }

    /// <summary>Enemies of a wave: n + (multiplier × (wave − 1) × n), cut toward zero.</summary>
    public int WaveEnemies(int drawn, int waveNumber) => (int)(drawn + Onslaught_WaveEnemyAdditiveMutliplier * (waveNumber - 1) * drawn);
}

/// <summary>A shot fired by creatures and enemies.</summary>
public sealed class ProjectileDefinition
{
    public const string k_DataResourceFileName = "_Data_Projectiles";

    public static readonly UberDictionary<string, ProjectileDefinition> Definitions = new("Definitions", "ProjectileDefinition");

    /// <summary>
    /// Null after the parameterless constructor; the row constructor turns a missing cell into
    /// empty text instead.
    /// </summary>
    public string? ID;
    public string? BlueprintName;
    public string? HitParticleEffectBlueprintName;
    public float MoveSpeed;
    /// <summary>
    /// The unboosted value from the table. Read SecondsToReload to get the time with a running
    /// speed boost applied; the same holds for _secondsToFireRange and its property.
    /// </summary>
    public float _secondsToReload;
    public RangeF? _secondsToFireRange;
    public int BulletsPerShot = 1;
    /// <summary>
    /// Read from the table when a shot has more than one bullet; otherwise it stays 0 even if the
    /// cell is filled.
    /// </summary>
    public float MultishotDelay;
    public float DamagePerHit;
    public AudioClipBundleRef? _sfxChamberRef, _sfxInChamberLoopRef, _sfxShootRef, _sfxHitTargetRef;

    public static void LoadProjectileDefinitions()
    {
        var sheet = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (sheet is null) return;
        LoadProjectileDefinitions(sheet);
    }

    public static void LoadProjectileDefinitions(ExcelTextDataObject sheet)
    {
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue(ProjectileColumns.ID)) continue;
            // The id cell was checked just before, so ID is not null when it serves as the key.
            var p = new ProjectileDefinition(row);
            Definitions.Add(p.ID!, p); // a repeated id is reported there and the first stays
        }
    }

    public ProjectileDefinition() { }

    /// <summary>
    /// Builds the projectile from its row without registering it; the loader adds it to
    /// Definitions, and TryGetDef cannot find it until then.
    /// </summary>
    public ProjectileDefinition(ExcelRowData row)
    {
        ID = row[ProjectileColumns.ID]?.String ?? "";
        BlueprintName = row[ProjectileColumns.BlueprintName]?.String ?? "";
        MoveSpeed = row[ProjectileColumns.MoveSpeed]?.Float ?? 0f;
        _secondsToReload = row[ProjectileColumns.SecondsToReload]?.Float ?? 0f;
        DamagePerHit = row[ProjectileColumns.DamagePerHit]?.Float ?? 0f;
        HitParticleEffectBlueprintName = row[ProjectileColumns.HitParticleEffectBlueprintName]?.String ?? "";
        float centre = row[ProjectileColumns.SecondsToFireCentre]?.Float ?? 0f;
        float spread = row[ProjectileColumns.SecondsToFireSpread]?.Float ?? 0f;
        // The table gives a centre and a spread, not two ends: centre 2 and spread 0.5 become 1.5
        // to 2.5. Two empty cells give 0 to 0, so a projectile built from a row starts with a
        // range that is not null.
        _secondsToFireRange = new RangeF(centre - spread, centre + spread);
        // An empty bullets cell keeps one bullet: a launcher must fire something.
        if (row.HasValue(ProjectileColumns.BulletsPerShot)) BulletsPerShot = row.Data[ProjectileColumns.BulletsPerShot].Int32;
        // Has to follow the bullet count, which decides whether a delay is needed. A missing delay
        // is reported, but the projectile is still loaded with a delay of 0.
        if (BulletsPerShot > 1)
        {
            if (row.HasValue(ProjectileColumns.MultishotDelay)) MultishotDelay = row.Data[ProjectileColumns.MultishotDelay].Float;
            else GuiManager.ErrorMessage("Projectile Definition has multiple bullets per shot, but no multishot delay is defined: " + ID);
        }
        // An empty sound cell leaves its reference null, so callers must expect a projectile
        // without that sound.
        if (row.HasValue(ProjectileColumns.SfxChamber)) _sfxChamberRef = new AudioClipBundleRef(row.Data[ProjectileColumns.SfxChamber]);
        if (row.HasValue(ProjectileColumns.SfxInChamberLoop)) _sfxInChamberLoopRef = new AudioClipBundleRef(row.Data[ProjectileColumns.SfxInChamberLoop]);
        if (row.HasValue(ProjectileColumns.SfxShoot)) _sfxShootRef = new AudioClipBundleRef(row.Data[ProjectileColumns.SfxShoot]);
        if (row.HasValue(ProjectileColumns.SfxHitTarget)) _sfxHitTargetRef = new AudioClipBundleRef(row.Data[ProjectileColumns.SfxHitTarget]);
    }

    /// <summary>None for an empty id; the projectile of the id; otherwise reported and none.</summary>
    public static ProjectileDefinition? TryGetDef(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (Definitions.TryGetValue(id, out var p)) return p;
        GuiManager.ErrorMessage("Could not find projectile definition with ID: " + id);
        return null;
    }

    /// <summary>
    /// Takes off the part of the boost above 1: 4 seconds at a boost of 1.25 become 4 - 4 × 0.25 =
    /// 3. A boost of 2 or more would reach zero or below, so the result is held at 0.
    /// </summary>
    private static float Shorten(float seconds)
    {
        if (!SeasonManager.SpeedBoostRunning) return seconds;
        float b = SeasonManager.GetBoost(SeasonBoostType.SpeedBoost);
        return MathF.Max(seconds - seconds * (b - 1f), 0f);
    }

    /// <summary>
    /// The getter shortens and the setter stores the value as given. Writing back a value read
    /// during a boost would make the shortening permanent and apply it again on the next read.
    /// </summary>
    public float SecondsToReload { get => Shorten(_secondsToReload); set => _secondsToReload = value; }

    public RangeF? SecondsToFireRange
    {
        // Shortens both ends into a new range, leaving the stored one unchanged so that the full
        // times return when the boost ends. A null range stays null, boost or not.
        get => _secondsToFireRange is { } r && SeasonManager.SpeedBoostRunning ? new RangeF(Shorten(r.Min), Shorten(r.Max)) : _secondsToFireRange;
        set => _secondsToFireRange = value;
    }

    public bool HasMultishot => BulletsPerShot > 1;
    public AudioClipBundleRef? SFX_Bundle_Chamber => _sfxChamberRef;
    public AudioClipBundleRef? SFX_Bundle_InChamberLoop => _sfxInChamberLoopRef;
    public AudioClipBundleRef? SFX_Bundle_Shoot => _sfxShootRef;
    public AudioClipBundleRef? SFX_Bundle_HitTarget => _sfxHitTargetRef;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[Projectile {0}]", ID);
}
