namespace Zarvo.Korvane;

/// <summary>Filling a record again in place: the camp's saves reuse each object's record from one save to the next.</summary>
public sealed partial class SaveData_DrawnObject
{
    // Never changed: the values a new record starts with.
    private static readonly SaveData_DrawnObject s_fresh = new();

    /// <summary>
    /// Set by the object that fills this record for the camp's saves, while it hands the record on unchanged: the
    /// text written of it may then be written again as it stands. Filling the record again forgets that text.
    /// </summary>
    [NonSerialized] internal bool TextKeptBetweenSaves;

    // The record's text as the last save wrote it (the first KeptTextLength bytes; none while 0), and the nesting it
    // was written at, kept only while TextKeptBetweenSaves: the save's own note, no part of the record's values. The
    // array stays when the text is forgotten, for the next text of the record to be written into.
    [NonSerialized] internal byte[]? KeptText;
    [NonSerialized] internal int KeptTextLength;
    [NonSerialized] internal int KeptTextDepth;

    // This record's creature record while it holds none (refilled as a record of no creature), for its next one.
    [NonSerialized] private SaveData_Monster? m_spareMonster;

    /// <summary>The creature record to fill for this record: its own, the one it kept aside, or a new one.</summary>
    internal SaveData_Monster MonsterRecordToFill()
    {
        var record = m_monsterData ?? m_spareMonster ?? new SaveData_Monster();
        m_spareMonster = null;
        return record;
    }

    internal void ForgetText()
    {
        TextKeptBetweenSaves = false;
        KeptTextLength = 0;
    }

    /// <summary>Makes this record what a new one is.</summary>
    internal SaveData_DrawnObject Refill() => Refill(s_fresh);

    /// <summary>
    /// Makes this record what <see cref="Clone"/> of <paramref name="other"/> gives: every value copied, nested records
    /// copied through their key trees (a construction and a label into this record's own, value by value), so neither
    /// side changes the other.
    /// </summary>
    internal SaveData_DrawnObject Refill(SaveData_DrawnObject other) => Refill(other, leaveLoot: false);

    /// <summary>
    /// As <see cref="Refill(SaveData_DrawnObject)"/>; with <paramref name="leaveLoot"/> the custom loot is not copied (left
    /// empty), for a caller that sets this record's loot itself right after.
    /// </summary>
    internal SaveData_DrawnObject Refill(SaveData_DrawnObject other, bool leaveLoot)
    {
        ForgetText();
        if (ReferenceEquals(other, this)) return this;
        m_Format = other.m_Format;
        m_guid = other.m_guid;
        m_blueprintName = other.m_blueprintName;
        m_exists_position = other.m_exists_position;
        _position = other._position;
        m_exists_tapsLeft = other.m_exists_tapsLeft;
        _tapsLeft = other._tapsLeft;
        m_startingTaps = other.m_startingTaps;
        m_onTapCostPaid = other.m_onTapCostPaid;
        m_exists_tapRechargeTimer = other.m_exists_tapRechargeTimer;
        // The timers are copied into this record's own timer records.
        m_tapRechargeTimer = other.m_tapRechargeTimer?.CopyTo(m_tapRechargeTimer);
        m_exists_harvestCharges = other.m_exists_harvestCharges;
        m_harvestChargesLeft = other.m_harvestChargesLeft;
        m_startingHarvestCharges = other.m_startingHarvestCharges;
        m_levelharvestChargesLeft = other.m_levelharvestChargesLeft;
        m_exists_deathTimer = other.m_exists_deathTimer;
        m_deathTimerData = other.m_deathTimerData?.CopyTo(m_deathTimerData);
        m_exists_constructible = other.m_exists_constructible;
        m_constructibleData = other.m_constructibleData?.CopyTo(m_constructibleData);
        m_exists_customLootBundle = other.m_exists_customLootBundle;
        m_customLootData = other.m_customLootData is null || leaveLoot ? null : LootBundleRecord.Import(LootBundleRecord.Export(other.m_customLootData));
        m_exists_spawnChargesLeft = other.m_exists_spawnChargesLeft;
        m_spawnChargesLeft = other.m_spawnChargesLeft;
        m_exists_objectLabelComponent = other.m_exists_objectLabelComponent;
        m_objectLabelComponent = other.m_objectLabelComponent?.CopyTo(m_objectLabelComponent);
        m_exists_monsterData = other.m_exists_monsterData;
        // The creature's record is filled again in this record's own, one kept aside while this record has none.
        if (m_monsterData is not null) m_spareMonster = m_monsterData;
        m_monsterData = other.m_monsterData?.CopyTo(m_spareMonster);
        if (m_monsterData is not null && ReferenceEquals(m_monsterData, m_spareMonster)) m_spareMonster = null;
        m_exists_enemyNexus = other.m_exists_enemyNexus;
        m_enemyNexus = other.m_enemyNexus is null ? null : new SaveData_EnemyNexus(other.m_enemyNexus.Export());
        m_hp = other.m_hp;
        m_exists_dynamicStrength = other.m_exists_dynamicStrength;
        m_dynamicStrength = other.m_dynamicStrength;
        m_exists_monsterHome = other.m_exists_monsterHome;
        m_monsterHomeComponent = other.m_monsterHomeComponent is null ? null : new SaveData_MonsterHome(other.m_monsterHomeComponent.Export());
        m_isBeingCarried = other.m_isBeingCarried;
        m_wasDeadWhenSaved = other.m_wasDeadWhenSaved;
        m_exists_alarmBonus = other.m_exists_alarmBonus;
        m_alarmBonusId = other.m_alarmBonusId;
        m_alarmBonusStartingTime = other.m_alarmBonusStartingTime;
        m_widthInTiles = other.m_widthInTiles;
        m_heightInTiles = other.m_heightInTiles;
        m_requiresCellPlacement = other.m_requiresCellPlacement;
        m_isOriginalObjectInitialized = other.m_isOriginalObjectInitialized;
        m_isGoalCustomLoot = other.m_isGoalCustomLoot;
        m_upgradeExperience = other.m_upgradeExperience;
        m_lastCliamRewardTime = other.m_lastCliamRewardTime;
        m_landMarkLevel = other.m_landMarkLevel;
        m_VendingMachineExperience = other.m_VendingMachineExperience;
        m_VendingMachineLevel = other.m_VendingMachineLevel;
        m_zone = other.m_zone;
        m_landMarkChestUnlockTime = other.m_landMarkChestUnlockTime;
        m_isHighProbability = other.m_isHighProbability;
        m_unlockFromArea = other.m_unlockFromArea;
        m_IsEggOnGachaStorage = other.m_IsEggOnGachaStorage;
        subRecords = other.subRecords is { Count: > 0 } sub ? new Dictionary<string, object?>(sub, StringComparer.Ordinal) : null;
        _definition = other._definition;
        return this;
    }
}
