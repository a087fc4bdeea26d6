/*
 * Holds the saved state of one board object and moves it between memory and two encodings: a tree
 * under integer keys and a byte stream without keys. Export builds the tree, WriteJson writes the
 * same content straight as text, and Import reads a tree back; Write and Read do the same for the
 * stream. Export and WriteJson must agree in keys, order and conditions, and Write and Read in the
 * order and type of each value. Both readers reset the record before filling it, refuse newer
 * formats, and fill in or convert what older formats lack. The definition cached by blueprint name
 * supplies limits and defaults while reading.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Key tree of one board object.</summary>
public class SyncData_DrawnObject : VxSyncObject
{
    /// <summary>
    /// The numbers are what a stored tree holds, so renumbering a key makes existing trees load
    /// into the wrong fields. The names are free to change, and a new value needs a number not yet
    /// used here.
    /// </summary>
    public enum Keys
    {
        Guid = 0, BlueprintName = 1, Position = 2, TapsLeft = 3, StartingTaps = 4, TapCostPaid = 5, TapRechargeTimer = 6,
        HarvestChargesLeft = 7, StartingHarvestCharges = 8, DeathTimer = 9, ConstructibleData = 10, CustomLootData = 11,
        SpawnChargesLeft = 12, DynamicStrength = 13, ObjectLabel = 14, MonsterData = 15, EnemyNexus = 16, MonsterHome = 17,
        Hitpoints = 18, IsBeingCarried = 19, WasDeadWhenSaved = 20, AlarmBonusID = 21, AlarmBonusStartTime = 22,
        WidthInTiles = 23, HeightInTiles = 24, RequiresCellPlacement = 25, IsOriginalObjectInitialized = 26,
        // Older trees kept the record's format number under 27; current ones keep the goal-loot flag there.
        Version = 27, IsGoalCustomLoot = 27,
        UpgradeExperience = 28, LastCliamRewardTime = 29, LandMarkLevel = 30, LevelHarvestChargesLeft = 31,
        VendingMachineLevel = 32, VendingMachineExperience = 33, zone = 34, LandMarkChestUnlockTime = 35,
        /// <summary>
        /// Key 38 holds the format number of the record. Its own value, 38, is the place in the
        /// tree, while the constant Format in the record class is the number stored there.
        /// </summary>
        IsHighProbability = 36, UnlockFromArea = 37, Format = 38,
    }

    public SyncData_DrawnObject() { }
    public SyncData_DrawnObject(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// The save record of one object on a board (format 11). Optional parts carry an exists flag: the presence of their
/// key in the tree, a bool before them in the byte stream.
/// </summary>
public sealed partial class SaveData_DrawnObject : IJsonSaveRecord
{
    /// <summary>
    /// Written under key 38 in the tree and both first and last in the byte stream; a reader
    /// refuses anything higher. A value added to the stream needs this raised and a matching
    /// "format &gt;=" test in Read, or older streams are read out of step.
    /// </summary>
    public const int Format = 11;
    /// <summary>
    /// The placeholder takes the text that failed to parse; Import appends the new id it gives the
    /// object.
    /// </summary>
    private const string GuidError = "Failed to import DrawnObject guid: '{0}' -- user data is probably corrupted!";

    /// <summary>
    /// The format the values were read from, not the one they are saved in: the writers store the
    /// constant. It is 0 for a tree without key 38 and for streams before format 11, and
    /// MigrateFirstLandMark uses it to recognise old landmark levels.
    /// </summary>
    public int m_Format;
    public ulong m_guid;
    public string m_blueprintName = "";

    /// <summary>
    /// While this is false the position is left out of both encodings, whatever _position holds.
    /// </summary>
    public bool m_exists_position;
    /// <summary>
    /// Saving can change this value: Export, WriteJson and Write each store the result of the
    /// infinity and NaN check back here before writing it.
    /// </summary>
    private Vector3 _position;
    /// <summary>The saved position; setting it marks the record as having one.</summary>
    public Vector3 m_position
    {
        get => _position;
        set { _position = value; m_exists_position = true; }
    }
    /// <summary>
    /// Setting one axis goes through m_position, so it also marks the position as present and keeps
    /// the other two axes. On a new record, m_x = 3 gives (3, 0, 0) with the flag set.
    /// </summary>
    public float m_x { get => _position.X; set => m_position = _position with { X = value }; }
    public float m_y { get => _position.Y; set => m_position = _position with { Y = value }; }
    public float m_z { get => _position.Z; set => m_position = _position with { Z = value }; }

    /// <summary>
    /// Covers the starting taps as well: the two values are written together or not at all. Only
    /// the m_tapsLeft setter raises it, so a record given just m_startingTaps saves neither.
    /// </summary>
    public bool m_exists_tapsLeft;
    private int _tapsLeft;
    /// <summary>Taps left; setting it marks the record as having taps.</summary>
    public int m_tapsLeft { get => _tapsLeft; set { _tapsLeft = value; m_exists_tapsLeft = true; } }
    public int m_startingTaps;
    public bool m_onTapCostPaid;
    /// <summary>
    /// For the nested records, flag and record are separate fields that must both be set: a raised
    /// flag beside a null record is saved as absent and reads back as false.
    /// </summary>
    public bool m_exists_tapRechargeTimer;
    public SaveData_Timer? m_tapRechargeTimer;

    /// <summary>
    /// One flag for the charges left and the starting charges. The level harvest charges below do
    /// not depend on it and are always written.
    /// </summary>
    public bool m_exists_harvestCharges;
    public int m_harvestChargesLeft, m_startingHarvestCharges;
    /// <summary>
    /// The 5 is repeated in ResetToEmpty, and it is what a byte stream below format 7 ends up with,
    /// since those streams do not hold the value.
    /// </summary>
    public int m_levelharvestChargesLeft = 5;

    public bool m_exists_deathTimer;
    public SaveData_Timer? m_deathTimerData;
    public bool m_exists_constructible;
    public SaveData_Constructible? m_constructibleData;
    public bool m_exists_customLootBundle;
    public SaveData_LootBundle? m_customLootData;
    /// <summary>The custom loot as one nullable value (setting it sets the flag).</summary>
    public SaveData_LootBundle? m_customLootBundle
    {
        // Gives null while the flag is down, even if m_customLootData still holds a bundle.
        get => m_exists_customLootBundle ? m_customLootData : null;
        // Setting null clears both the bundle and the flag, so the two stay in step for callers
        // that use this property rather than the fields.
        set { m_customLootData = value; m_exists_customLootBundle = value is not null; }
    }
    public bool m_exists_spawnChargesLeft;
    /// <summary>
    /// Can hold a value while its flag is false: Read takes the definition's charges when the
    /// stream has none and leaves the flag down, so that value is not written by a later save.
    /// </summary>
    public int m_spawnChargesLeft;
    public bool m_exists_objectLabelComponent;
    public SaveData_ObjectLabelComponent? m_objectLabelComponent;
    public bool m_exists_monsterData;
    public SaveData_Monster? m_monsterData;
    public bool m_exists_enemyNexus;
    public SaveData_EnemyNexus? m_enemyNexus;
    /// <summary>
    /// Has no exists flag and is written in each save, with SaveFloats.Finite handling a value that
    /// is infinite or NaN.
    /// </summary>
    public float m_hp;
    public bool m_exists_dynamicStrength;
    public float m_dynamicStrength;
    /// <summary>The object's strength as one value (setting it sets the flag).</summary>
    public float m_strength
    {
        // Reads as 0 while the flag is down, whatever m_dynamicStrength holds. A strength of 0
        // that was set is therefore told apart from no strength only by the flag.
        get => m_exists_dynamicStrength ? m_dynamicStrength : 0;
        set { m_dynamicStrength = value; m_exists_dynamicStrength = true; }
    }
    public bool m_exists_monsterHome;
    public SaveData_MonsterHome? m_monsterHomeComponent;
    public bool m_isBeingCarried;
    public bool m_wasDeadWhenSaved;
    /// <summary>
    /// A second name for m_wasDeadWhenSaved, with no storage of its own.
    /// </summary>
    public bool m_wasDead { get => m_wasDeadWhenSaved; set => m_wasDeadWhenSaved = value; }
    public bool m_exists_alarmBonus;
    public string? m_alarmBonusId;
    public long m_alarmBonusStartingTime;

    // A record made in code stands for one cell that needs placing; a read record takes its stored values.
    public int m_widthInTiles = 1, m_heightInTiles = 1;

    /// <summary>The widest or tallest footprint a saved object may have, in squares.</summary>
    public const int MaxFootprint = 32;
    /// <summary>
    /// Second names for the footprint fields; a change through either name shows in both. No range
    /// is checked here, only in Import.
    /// </summary>
    public int m_widthCell { get => m_widthInTiles; set => m_widthInTiles = value; }
    public int m_heightCell { get => m_heightInTiles; set => m_heightInTiles = value; }
    /// <summary>
    /// True in a record made in code but false after ResetToEmpty, so a byte stream below format 5,
    /// which lacks the value, reads as not needing placement.
    /// </summary>
    public bool m_requiresCellPlacement = true;
    public bool m_isOriginalObjectInitialized;
    public bool m_isGoalCustomLoot;
    public int m_upgradeExperience;
    /// <summary>
    /// -1 is the value with nothing stored; byte streams below format 7 leave it in place.
    /// </summary>
    public long m_lastCliamRewardTime = -1;
    public int m_landMarkLevel;
    public int m_VendingMachineExperience, m_VendingMachineLevel;
    public int m_zone;
    /// <summary>
    /// Stays -1 for byte streams below format 8, which end before this value.
    /// </summary>
    public long m_landMarkChestUnlockTime = -1;
    public bool m_isHighProbability;
    /// <summary>
    /// "NONE" stands in for a missing or null area: Import uses it when the key is absent or its
    /// text is null, and Write puts it in place of null.
    /// </summary>
    public string m_unlockFromArea = "NONE";
    /// <summary>Set on objects held in the gacha storage; stored in neither encoding.</summary>
    public bool m_IsEggOnGachaStorage;

    /// <summary>Records of features not mapped here, by name; carried along in memory, not stored.</summary>
    public Dictionary<string, object?> m_subRecords
    {
        // Reading this property creates the dictionary, so code that only wants to know whether
        // there are entries tests the subRecords field, as Clone does. Names are compared exactly,
        // case included.
        get => subRecords ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        // Takes the caller's dictionary itself, not a copy; setting null is allowed, and the next
        // read then makes an empty one.
        set => subRecords = value;
    }
    // Made on first use: most objects have none.
    private Dictionary<string, object?>? subRecords;

    /// <summary>
    /// Trusted only while its BlueprintName equals m_blueprintName. The getter of Definition checks
    /// that, so code that changes the name need not clear this field.
    /// </summary>
    private MatchObjectDefinition? _definition;

    /// <summary>
    /// Keeps the field initialisers: a footprint of one by one that needs placing. The two reading
    /// constructors go through ResetToEmpty instead and start from a footprint of 0 by 0 without
    /// placing.
    /// </summary>
    public SaveData_DrawnObject() { }
    public SaveData_DrawnObject(VxBinaryReader reader) => Read(reader);
    public SaveData_DrawnObject(VxSyncObject tree) => Import(tree);

    // ---------------------------------------------------------------- definition

    /// <summary>The definition of the blueprint name, cached; a miss is logged and gives none.</summary>
    public MatchObjectDefinition? Definition
    {
        get
        {
            // The name comparison is what makes the cache follow a changed m_blueprintName: a
            // definition of the former name fails it and is looked up anew.
            if (_definition is not null && _definition.BlueprintName == m_blueprintName) return _definition;
            // Cleared before the lookup so a miss cannot leave the former object's definition
            // behind. The miss itself is not remembered: each further call with an unknown name
            // looks it up and logs again.
            _definition = null;
            if (!string.IsNullOrEmpty(m_blueprintName) && MatchObjectDefinition.Definitions.TryGetValue(m_blueprintName, out var d)) return _definition = d;
            EngineLog.Warning("Couldn't find definition for " + m_blueprintName);
            return null;
        }
        // The name is not checked here. A definition whose name differs from m_blueprintName is
        // dropped the next time the property is read.
        set => _definition = value;
    }

    /// <summary>
    /// Asks the table directly, so unlike Definition it neither logs a miss nor touches the cached
    /// definition.
    /// </summary>
    public bool IsValid() => !string.IsNullOrEmpty(m_blueprintName) && MatchObjectDefinition.Definitions.ContainsKey(m_blueprintName);

    /// <summary>
    /// Same as Definition, warning included, when the name is unknown; IsValid is the quiet test.
    /// </summary>
    public MatchObjectDefinition? GetDefIfValid() => Definition;

    /// <summary>
    /// Fills the cache ahead of use. An empty name is reported as an error, which is why Import
    /// calls this only for a name with text in it.
    /// </summary>
    public void SetDefFromLoadedBlueprintNameIfValid()
    {
        if (string.IsNullOrEmpty(m_blueprintName)) { GuiManager.ErrorMessage("m_blueprintName is null!"); return; }
        // An unknown name leaves _definition as it was, without a message. During Import that
        // means none, as ResetToEmpty has just cleared it.
        if (MatchObjectDefinition.Definitions.TryGetValue(m_blueprintName, out var d)) _definition = d;
    }

    /// <summary>True for an empty tree or one whose key 0 is an unsigned 64-bit decimal.</summary>
    public static bool ValidateDrawnObjectGuid(VxSyncObject? tree) =>
        tree is null || tree.IsEmpty() || ulong.TryParse(tree.GetString((int)SyncData_DrawnObject.Keys.Guid), NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>A copy whose nested records are copies too (through the key tree), so neither side changes the other.</summary>
    public SaveData_DrawnObject Clone()
    {
        // Copies plain values but shares what references point to, so each nested record is
        // replaced below. A new nested record field needs its own line here and in Refill, or a
        // change to the copy would show in this record too.
        var c = (SaveData_DrawnObject)MemberwiseClone();
        // Only the dictionary is copied; the values in it are shared by both records. An empty one
        // becomes null, to be made again on first use.
        c.subRecords = subRecords is { Count: > 0 } sub ? new Dictionary<string, object?>(sub, StringComparer.Ordinal) : null;
        c.m_tapRechargeTimer = m_tapRechargeTimer is null ? null : new SaveData_Timer(m_tapRechargeTimer.Export());
        c.m_deathTimerData = m_deathTimerData is null ? null : new SaveData_Timer(m_deathTimerData.Export());
        c.m_constructibleData = m_constructibleData is null ? null : new SaveData_Constructible(m_constructibleData.Export());
        // Loot goes through the static LootBundleRecord helpers, while the other nested records
        // export and construct themselves.
        c.m_customLootData = m_customLootData is null ? null : LootBundleRecord.Import(LootBundleRecord.Export(m_customLootData));
        c.m_objectLabelComponent = m_objectLabelComponent is null ? null : new SaveData_ObjectLabelComponent(m_objectLabelComponent.Export());
        c.m_monsterData = m_monsterData is null ? null : new SaveData_Monster(m_monsterData.Export());
        // The creature record kept aside is working storage. Were it shared, both records could
        // hand out the same one through MonsterRecordToFill and overwrite each other's creature.
        c.m_spareMonster = null;
        c.m_enemyNexus = m_enemyNexus is null ? null : new SaveData_EnemyNexus(m_enemyNexus.Export());
        c.m_monsterHomeComponent = m_monsterHomeComponent is null ? null : new SaveData_MonsterHome(m_monsterHomeComponent.Export());
        return c;
    }

    /// <summary>
    /// 64-bit times are stored in the tree as text. The invariant culture keeps that text the same
    /// on each machine, so -1 is "-1" whatever the system's language settings.
    /// </summary>
    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Names a value in messages about repaired or non-finite data. It uses m_blueprintName, so a
    /// reader must have set the name before calling it.
    /// </summary>
    private string FieldName(string field) => "The " + field + " of " + m_blueprintName;

    /// <summary>
    /// An object of a kind with a set number of taps is made with at most that many, and a tap only ever comes back
    /// to a spent one: saved taps above the kind's most are set to it (a generator saved with endless taps, say).
    /// </summary>
    private void BoundTaps()
    {
        // Leaves the taps alone when the kind is unknown, has infinite taps or has a maximum below
        // 1. Otherwise, with a maximum of 10, saved starting taps of 50 and 40 left both become
        // 10.
        if (Definition is not { InfiniteTaps: false, NumTaps.Max: >= 1 } def) return;
        int most = def.NumTaps.Max;
        if (m_startingTaps > most)
        {
            SaveImport.Repaired(FieldName("starting taps") + " is " + m_startingTaps.ToString(CultureInfo.InvariantCulture) + ", above its kind's "
                + most.ToString(CultureInfo.InvariantCulture) + "; " + most.ToString(CultureInfo.InvariantCulture) + " is used");
            m_startingTaps = most;
        }
        // Uses the starting taps as just lowered, so this must come after the block above. The
        // floor of 1 lets an object with 0 starting taps keep one: 3 left becomes 1, and 0 left
        // stays 0.
        int cap = Math.Max(m_startingTaps, 1);
        // The limit is what this object started with, not its kind's maximum: with a maximum of
        // 10, 4 starting taps and 7 left, the result is 4.
        if (m_tapsLeft > cap)
        {
            SaveImport.Repaired(FieldName("taps left") + " is " + m_tapsLeft.ToString(CultureInfo.InvariantCulture) + ", above the "
                + cap.ToString(CultureInfo.InvariantCulture) + " it starts with; " + cap.ToString(CultureInfo.InvariantCulture) + " is used");
            m_tapsLeft = cap;
        }
    }

    // ---------------------------------------------------------------- key tree

    public VxSyncObject Export()
    {
        // The order of the calls below is the order of the keys in the tree, and WriteJson repeats
        // it by hand. A key added, moved or made conditional here needs the same change there.
        var t = new SyncData_DrawnObject();
        // Stored as decimal text because an id may use all 64 bits, more than a number held as a
        // double can carry exactly. Import parses it back and accepts digits only, without sign,
        // spaces or separators.
        t.SetValue((int)SyncData_DrawnObject.Keys.Guid, m_guid.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_DrawnObject.Keys.BlueprintName, m_blueprintName);
        if (m_exists_position)
        {
            _position = Globals.InfinityAndNaNCheck(_position);
            t.SetValue((int)SyncData_DrawnObject.Keys.Position, SyncData_Vector3.Migrate(_position));
        }
        // Import decides by the TapsLeft key alone whether the object has taps, so the two keys
        // must be written under the same condition.
        if (m_exists_tapsLeft)
        {
            t.SetValue((int)SyncData_DrawnObject.Keys.TapsLeft, _tapsLeft);
            t.SetValue((int)SyncData_DrawnObject.Keys.StartingTaps, m_startingTaps);
        }
        // Both the flag and the record are tested, so a raised flag with no record leaves the key
        // out instead of failing on null. The nested records below follow the same rule.
        if (m_exists_tapRechargeTimer && m_tapRechargeTimer is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.TapRechargeTimer, m_tapRechargeTimer.Export());
        t.SetValue((int)SyncData_DrawnObject.Keys.TapCostPaid, m_onTapCostPaid);
        if (m_exists_harvestCharges)
        {
            t.SetValue((int)SyncData_DrawnObject.Keys.HarvestChargesLeft, m_harvestChargesLeft);
            t.SetValue((int)SyncData_DrawnObject.Keys.StartingHarvestCharges, m_startingHarvestCharges);
        }
        if (m_exists_deathTimer && m_deathTimerData is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.DeathTimer, m_deathTimerData.Export());
        if (m_exists_constructible && m_constructibleData is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.ConstructibleData, m_constructibleData.Export());
        if (m_exists_customLootBundle && m_customLootData is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.CustomLootData, LootBundleRecord.Export(m_customLootData));
        if (m_exists_objectLabelComponent && m_objectLabelComponent is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.ObjectLabel, m_objectLabelComponent.Export());
        if (m_exists_monsterData && m_monsterData is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.MonsterData, m_monsterData.Export());
        if (m_exists_enemyNexus && m_enemyNexus is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.EnemyNexus, m_enemyNexus.Export());
        if (m_exists_spawnChargesLeft) t.SetValue((int)SyncData_DrawnObject.Keys.SpawnChargesLeft, m_spawnChargesLeft);
        t.SetValue((int)SyncData_DrawnObject.Keys.Hitpoints, SaveFloats.Finite(m_hp, FieldName("hit points")));
        if (m_exists_dynamicStrength)
            t.SetValue((int)SyncData_DrawnObject.Keys.DynamicStrength, SaveFloats.Finite(m_dynamicStrength, FieldName("strength")));
        if (m_exists_monsterHome && m_monsterHomeComponent is not null)
            t.SetValue((int)SyncData_DrawnObject.Keys.MonsterHome, m_monsterHomeComponent.Export());
        t.SetValue((int)SyncData_DrawnObject.Keys.IsBeingCarried, m_isBeingCarried);
        t.SetValue((int)SyncData_DrawnObject.Keys.WasDeadWhenSaved, m_wasDeadWhenSaved);
        if (m_exists_alarmBonus)
        {
            t.SetValue((int)SyncData_DrawnObject.Keys.AlarmBonusID, m_alarmBonusId);
            t.SetValue((int)SyncData_DrawnObject.Keys.AlarmBonusStartTime, Text(m_alarmBonusStartingTime));
        }
        t.SetValue((int)SyncData_DrawnObject.Keys.WidthInTiles, m_widthInTiles);
        t.SetValue((int)SyncData_DrawnObject.Keys.HeightInTiles, m_heightInTiles);
        t.SetValue((int)SyncData_DrawnObject.Keys.RequiresCellPlacement, m_requiresCellPlacement);
        t.SetValue((int)SyncData_DrawnObject.Keys.Version, Format);
        t.SetValue((int)SyncData_DrawnObject.Keys.IsOriginalObjectInitialized, m_isOriginalObjectInitialized);
        t.SetValue((int)SyncData_DrawnObject.Keys.IsGoalCustomLoot, m_isGoalCustomLoot);   // takes key 27's place, before 26
        t.SetValue((int)SyncData_DrawnObject.Keys.UpgradeExperience, m_upgradeExperience);
        t.SetValue((int)SyncData_DrawnObject.Keys.LastCliamRewardTime, Text(m_lastCliamRewardTime));
        t.SetValue((int)SyncData_DrawnObject.Keys.LandMarkLevel, m_landMarkLevel);
        t.SetValue((int)SyncData_DrawnObject.Keys.VendingMachineExperience, m_VendingMachineExperience);
        t.SetValue((int)SyncData_DrawnObject.Keys.VendingMachineLevel, m_VendingMachineLevel);
        t.SetValue((int)SyncData_DrawnObject.Keys.LevelHarvestChargesLeft, m_levelharvestChargesLeft);
        t.SetValue((int)SyncData_DrawnObject.Keys.zone, m_zone);
        t.SetValue((int)SyncData_DrawnObject.Keys.LandMarkChestUnlockTime, Text(m_landMarkChestUnlockTime));
        t.SetValue((int)SyncData_DrawnObject.Keys.IsHighProbability, m_isHighProbability);
        t.SetValue((int)SyncData_DrawnObject.Keys.UnlockFromArea, m_unlockFromArea);
        // The format number Import goes by; a tree without this key counts as format 0.
        t.SetValue((int)SyncData_DrawnObject.Keys.Format, Format);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>, key for key in its order (key 27 holds the goal-loot flag, before 26).</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        // Writes each value straight to the writer without building the tree of Export. The
        // conditions must match those of Export one for one, or the same record would give
        // different text by the two routes.
        w.StartObject();
        w.Key((int)SyncData_DrawnObject.Keys.Guid);
        // Written as text, not as a number, to match the string that Export stores for the id.
        w.ULongText(m_guid);
        w.String((int)SyncData_DrawnObject.Keys.BlueprintName, m_blueprintName);
        if (m_exists_position)
        {
            // As in Export, the checked position is kept in the record, so both routes write the
            // same numbers.
            _position = Globals.InfinityAndNaNCheck(_position);
            w.Key((int)SyncData_DrawnObject.Keys.Position);
            w.StartObject();
            w.Key("x"); w.Float(_position.X);
            w.Key("y"); w.Float(_position.Y);
            w.Key("z"); w.Float(_position.Z);
            w.EndObject();
        }
        if (m_exists_tapsLeft)
        {
            w.Int((int)SyncData_DrawnObject.Keys.TapsLeft, _tapsLeft);
            w.Int((int)SyncData_DrawnObject.Keys.StartingTaps, m_startingTaps);
        }
        if (m_exists_tapRechargeTimer && m_tapRechargeTimer is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.TapRechargeTimer);
            m_tapRechargeTimer.WriteJson(w);
        }
        w.Bool((int)SyncData_DrawnObject.Keys.TapCostPaid, m_onTapCostPaid);
        if (m_exists_harvestCharges)
        {
            w.Int((int)SyncData_DrawnObject.Keys.HarvestChargesLeft, m_harvestChargesLeft);
            w.Int((int)SyncData_DrawnObject.Keys.StartingHarvestCharges, m_startingHarvestCharges);
        }
        if (m_exists_deathTimer && m_deathTimerData is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.DeathTimer);
            m_deathTimerData.WriteJson(w);
        }
        if (m_exists_constructible && m_constructibleData is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.ConstructibleData);
            m_constructibleData.WriteJson(w);
        }
        if (m_exists_customLootBundle && m_customLootData is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.CustomLootData);
            LootBundleRecord.WriteJson(m_customLootData, w);
        }
        if (m_exists_objectLabelComponent && m_objectLabelComponent is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.ObjectLabel);
            m_objectLabelComponent.WriteJson(w);
        }
        if (m_exists_monsterData && m_monsterData is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.MonsterData);
            m_monsterData.WriteJson(w);
        }
        if (m_exists_enemyNexus && m_enemyNexus is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.EnemyNexus);
            m_enemyNexus.WriteJson(w);
        }
        if (m_exists_spawnChargesLeft) w.Int((int)SyncData_DrawnObject.Keys.SpawnChargesLeft, m_spawnChargesLeft);
        // The test comes first so that FieldName builds its string only for a value that is not
        // finite; ordinary hit points are written without that work.
        w.Float((int)SyncData_DrawnObject.Keys.Hitpoints, float.IsFinite(m_hp) ? m_hp : SaveFloats.Finite(m_hp, FieldName("hit points")));
        if (m_exists_dynamicStrength)
            w.Float((int)SyncData_DrawnObject.Keys.DynamicStrength, float.IsFinite(m_dynamicStrength) ? m_dynamicStrength : SaveFloats.Finite(m_dynamicStrength, FieldName("strength")));
        if (m_exists_monsterHome && m_monsterHomeComponent is not null)
        {
            w.Key((int)SyncData_DrawnObject.Keys.MonsterHome);
            m_monsterHomeComponent.WriteJson(w);
        }
        w.Bool((int)SyncData_DrawnObject.Keys.IsBeingCarried, m_isBeingCarried);
        w.Bool((int)SyncData_DrawnObject.Keys.WasDeadWhenSaved, m_wasDeadWhenSaved);
        if (m_exists_alarmBonus)
        {
            w.String((int)SyncData_DrawnObject.Keys.AlarmBonusID, m_alarmBonusId);
            // Text rather than a number, matching Export, which passes its 64-bit times through
            // Text.
            w.LongText((int)SyncData_DrawnObject.Keys.AlarmBonusStartTime, m_alarmBonusStartingTime);
        }
        w.Int((int)SyncData_DrawnObject.Keys.WidthInTiles, m_widthInTiles);
        w.Int((int)SyncData_DrawnObject.Keys.HeightInTiles, m_heightInTiles);
        w.Bool((int)SyncData_DrawnObject.Keys.RequiresCellPlacement, m_requiresCellPlacement);
        // Key 27 comes before key 26 here because Export first sets 27 as Version, ahead of 26.
        // Putting the two in numeric order would break the match.
        w.Bool((int)SyncData_DrawnObject.Keys.IsGoalCustomLoot, m_isGoalCustomLoot);
        w.Bool((int)SyncData_DrawnObject.Keys.IsOriginalObjectInitialized, m_isOriginalObjectInitialized);
        w.Int((int)SyncData_DrawnObject.Keys.UpgradeExperience, m_upgradeExperience);
        w.LongText((int)SyncData_DrawnObject.Keys.LastCliamRewardTime, m_lastCliamRewardTime);
        w.Int((int)SyncData_DrawnObject.Keys.LandMarkLevel, m_landMarkLevel);
        w.Int((int)SyncData_DrawnObject.Keys.VendingMachineExperience, m_VendingMachineExperience);
        w.Int((int)SyncData_DrawnObject.Keys.VendingMachineLevel, m_VendingMachineLevel);
        w.Int((int)SyncData_DrawnObject.Keys.LevelHarvestChargesLeft, m_levelharvestChargesLeft);
        w.Int((int)SyncData_DrawnObject.Keys.zone, m_zone);
        w.LongText((int)SyncData_DrawnObject.Keys.LandMarkChestUnlockTime, m_landMarkChestUnlockTime);
        w.Bool((int)SyncData_DrawnObject.Keys.IsHighProbability, m_isHighProbability);
        w.String((int)SyncData_DrawnObject.Keys.UnlockFromArea, m_unlockFromArea);
        w.Int((int)SyncData_DrawnObject.Keys.Format, Format);
        w.EndObject();
    }

    /// <summary>
    /// Fills the record from a tree. Missing keys give their defaults. A tree from a newer game is refused (reported,
    /// <see cref="UnsupportedSaveFormatException"/>) rather than misread; an id that does not parse gets a fresh id.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        const int K38 = (int)SyncData_DrawnObject.Keys.Format;
        // 0 means the tree was stored before key 38 existed, and that is the value
        // MigrateFirstLandMark looks for.
        int format = tree.HasKey(K38) ? tree.GetInt(K38) : 0;
        // Runs before the reset, so a refused tree throws while this record still holds its former
        // values. Read does it the other way round.
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_DrawnObject));
        // The optional parts below are set only when their key is present. Without the reset, a
        // record filled a second time would keep the timers, loot or creature of the former
        // object.
        ResetToEmpty();

        var idText = tree.GetString((int)SyncData_DrawnObject.Keys.Guid);
        // Only plain digits that fit in 64 bits count as an id; missing text, a sign or a space
        // leads to the new id below.
        if (ulong.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) m_guid = id;
        else
        {
            // Id 0 for every such object would make them collide; each gets its own instead.
            m_guid = DrawnObject.s_guidCounter++;
            // Logs the unreadable text together with the new id, so the object can still be found
            // in the log by either.
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, GuidError, idText) + " It gets the new id " + m_guid.ToString(CultureInfo.InvariantCulture) + ".");
        }
        // Must be set before the taps are read: FieldName puts the name in its messages, and
        // BoundTaps finds the kind's maximum through it.
        m_blueprintName = tree.GetString((int)SyncData_DrawnObject.Keys.BlueprintName) ?? "";
        // An empty name is skipped because the method would report it as an error.
        if (m_blueprintName.Length > 0) SetDefFromLoadedBlueprintNameIfValid();

        // The m_position setter raises the exists flag; without the key the position stays zero
        // and unmarked.
        if (tree.TryGetSyncObject<SyncData_Vector3>((int)SyncData_DrawnObject.Keys.Position, out var pos)) m_position = pos.ToVector3();
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.TapsLeft))
        {
            // Read before the taps left, because it is their fallback: with 5 starting taps, a
            // stored -2 for the taps left becomes 5.
            m_startingTaps = TreeRead.IntIn(tree, (int)SyncData_DrawnObject.Keys.StartingTaps, 0, int.MaxValue, 0, FieldName("starting taps"));
            m_tapsLeft = TreeRead.IntIn(tree, (int)SyncData_DrawnObject.Keys.TapsLeft, 0, int.MaxValue, m_startingTaps, FieldName("taps left"));
            // Needs both tap values and the blueprint name in place, and may lower either count to
            // what the kind allows.
            BoundTaps();
        }
        if (tree.TryGetSyncObject<SyncData_Timer>((int)SyncData_DrawnObject.Keys.TapRechargeTimer, out var recharge))
        {
            m_exists_tapRechargeTimer = true;
            m_tapRechargeTimer = new SaveData_Timer(recharge);
        }
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.HarvestChargesLeft))
        {
            m_exists_harvestCharges = true;
            m_harvestChargesLeft = tree.GetInt((int)SyncData_DrawnObject.Keys.HarvestChargesLeft);
            m_startingHarvestCharges = tree.GetInt((int)SyncData_DrawnObject.Keys.StartingHarvestCharges);
        }
        if (tree.TryGetSyncObject<SyncData_Timer>((int)SyncData_DrawnObject.Keys.DeathTimer, out var death))
        {
            m_exists_deathTimer = true;
            m_deathTimerData = new SaveData_Timer(death);
        }
        // An empty tree counts as no construction here. The other nested records are taken
        // whenever their key gives a tree, even an empty one.
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.ConstructibleData, out var build) && !build.IsEmpty())
        {
            m_exists_constructible = true;
            m_constructibleData = new SaveData_Constructible(build);
        }
        // Set through the property, so the flag follows the result: an import that gives null
        // leaves the record without custom loot.
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.CustomLootData, out var loot))
            m_customLootBundle = LootBundleRecord.Import(loot);
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.SpawnChargesLeft))
        {
            m_exists_spawnChargesLeft = true;
            m_spawnChargesLeft = tree.GetInt((int)SyncData_DrawnObject.Keys.SpawnChargesLeft);
        }
        // The m_strength setter raises the flag, so a stored strength of 0 still counts as
        // present.
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.DynamicStrength))
            m_strength = tree.GetFloat((int)SyncData_DrawnObject.Keys.DynamicStrength);
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.ObjectLabel, out var label))
        {
            m_exists_objectLabelComponent = true;
            m_objectLabelComponent = new SaveData_ObjectLabelComponent(label);
        }
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.MonsterData, out var monster))
        {
            m_exists_monsterData = true;
            m_monsterData = new SaveData_Monster(monster);
        }
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.EnemyNexus, out var nexus))
        {
            m_exists_enemyNexus = true;
            m_enemyNexus = new SaveData_EnemyNexus(nexus);
        }
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_DrawnObject.Keys.MonsterHome, out var home))
        {
            m_exists_monsterHome = true;
            m_monsterHomeComponent = new SaveData_MonsterHome(home);
        }
        // The id key alone decides whether there is an alarm bonus; a start time without an id is
        // ignored.
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.AlarmBonusID))
        {
            m_exists_alarmBonus = true;
            m_alarmBonusId = tree.GetString((int)SyncData_DrawnObject.Keys.AlarmBonusID);
            // A negative start time is raised to 0, so -5 reads as 0.
            m_alarmBonusStartingTime = Math.Max(0, tree.GetLong((int)SyncData_DrawnObject.Keys.AlarmBonusStartTime));
        }

        // From here on the values have no exists flag, and most are read without first asking for
        // their key.
        m_onTapCostPaid = tree.GetBool((int)SyncData_DrawnObject.Keys.TapCostPaid);
        m_hp = tree.GetFloat((int)SyncData_DrawnObject.Keys.Hitpoints);
        m_isBeingCarried = tree.GetBool((int)SyncData_DrawnObject.Keys.IsBeingCarried);
        m_wasDeadWhenSaved = tree.GetBool((int)SyncData_DrawnObject.Keys.WasDeadWhenSaved);
        // A footprint larger than any object has reads as one square (a definition's own size still wins on the board).
        m_widthInTiles = TreeRead.IntIn(tree, (int)SyncData_DrawnObject.Keys.WidthInTiles, 0, MaxFootprint, tree.HasKey((int)SyncData_DrawnObject.Keys.WidthInTiles) ? 1 : 0, FieldName("footprint width"));
        // The fallback depends on the key: a stored height outside 0 to 32, such as 40, reads as
        // 1, while a tree without the key gives 0, the empty record's value.
        m_heightInTiles = TreeRead.IntIn(tree, (int)SyncData_DrawnObject.Keys.HeightInTiles, 0, MaxFootprint, tree.HasKey((int)SyncData_DrawnObject.Keys.HeightInTiles) ? 1 : 0, FieldName("footprint height"));
        m_requiresCellPlacement = tree.GetBool((int)SyncData_DrawnObject.Keys.RequiresCellPlacement);

        // Any tree with key 27 takes this path, including older ones with a format number there. A
        // tree without the key predates both uses, and its object counts as already initialised.
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.IsGoalCustomLoot))
        {
            m_isOriginalObjectInitialized = tree.GetBool((int)SyncData_DrawnObject.Keys.IsOriginalObjectInitialized);
            m_isGoalCustomLoot = tree.GetBool((int)SyncData_DrawnObject.Keys.IsGoalCustomLoot);   // an old format number reads as false
        }
        else m_isOriginalObjectInitialized = true;

        m_upgradeExperience = tree.GetInt((int)SyncData_DrawnObject.Keys.UpgradeExperience);
        m_lastCliamRewardTime = tree.GetLong((int)SyncData_DrawnObject.Keys.LastCliamRewardTime);
        m_landMarkLevel = tree.GetInt((int)SyncData_DrawnObject.Keys.LandMarkLevel);
        m_levelharvestChargesLeft = tree.GetInt((int)SyncData_DrawnObject.Keys.LevelHarvestChargesLeft);
        m_VendingMachineLevel = tree.GetInt((int)SyncData_DrawnObject.Keys.VendingMachineLevel);
        m_VendingMachineExperience = tree.GetInt((int)SyncData_DrawnObject.Keys.VendingMachineExperience);
        m_zone = tree.GetInt((int)SyncData_DrawnObject.Keys.zone);
        m_landMarkChestUnlockTime = tree.GetLong((int)SyncData_DrawnObject.Keys.LandMarkChestUnlockTime);
        // The key is tested first so that a tree without it keeps the reset value.
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.IsHighProbability)) m_isHighProbability = tree.GetBool((int)SyncData_DrawnObject.Keys.IsHighProbability);
        // Both a missing key and a null text end as "NONE", so the field is not null after an
        // import.
        if (tree.HasKey((int)SyncData_DrawnObject.Keys.UnlockFromArea)) m_unlockFromArea = tree.GetString((int)SyncData_DrawnObject.Keys.UnlockFromArea) ?? "NONE";
        // Set only now, once the values are in, from the number read at the top.
        // MigrateFirstLandMark tests it next.
        m_Format = format;
        // Must come last: it needs the format, the blueprint name, the landmark level and the
        // upgrade experience, and it replaces the last two. The next save stores the current
        // format under key 38, so the converted level is not converted again.
        MigrateFirstLandMark();
    }

    /// <summary>The empty-record values every read starts from.</summary>
    private void ResetToEmpty()
    {
        // Both readers rely on this list, so a stored field needs an entry here or its former
        // value survives a read that lacks it. The gacha flag and the sub-records are stored in
        // neither encoding and are left alone.
        m_Format = 0; m_guid = 0; m_blueprintName = ""; _definition = null;
        m_exists_position = false; _position = Vector3.Zero;
        m_exists_tapsLeft = false; _tapsLeft = 0; m_startingTaps = 0; m_onTapCostPaid = false;
        m_exists_tapRechargeTimer = false; m_tapRechargeTimer = null;
        m_exists_harvestCharges = false; m_harvestChargesLeft = 0; m_startingHarvestCharges = 0; m_levelharvestChargesLeft = 5;
        m_exists_deathTimer = false; m_deathTimerData = null;
        m_exists_constructible = false; m_constructibleData = null;
        m_exists_customLootBundle = false; m_customLootData = null;
        m_exists_spawnChargesLeft = false; m_spawnChargesLeft = 0;
        m_exists_objectLabelComponent = false; m_objectLabelComponent = null;
        m_exists_monsterData = false; m_monsterData = null;
        m_exists_enemyNexus = false; m_enemyNexus = null;
        m_hp = 0; m_exists_dynamicStrength = false; m_dynamicStrength = 0;
        m_exists_monsterHome = false; m_monsterHomeComponent = null;
        m_isBeingCarried = false; m_wasDeadWhenSaved = false;
        m_exists_alarmBonus = false; m_alarmBonusId = null; m_alarmBonusStartingTime = 0;
        // These differ from a record made in code, which starts at one by one and needs placing. A
        // byte stream below format 5 keeps these values.
        m_widthInTiles = 0; m_heightInTiles = 0; m_requiresCellPlacement = false;
        m_isOriginalObjectInitialized = false; m_isGoalCustomLoot = false; m_upgradeExperience = 0;
        m_lastCliamRewardTime = -1; m_landMarkLevel = 0; m_VendingMachineExperience = 0; m_VendingMachineLevel = 0; m_zone = 0;
        m_landMarkChestUnlockTime = -1; m_isHighProbability = false; m_unlockFromArea = "NONE";
    }

    // ---------------------------------------------------------------- byte stream

    public void Write(VxBinaryWriter w)
    {
        // The format leads because the stream has no keys: Read must know it before it can tell
        // which values follow. The order and type of each write below has to match Read exactly,
        // since one difference shifts everything after it.
        w.Write(Format);
        w.Write(m_guid);
        w.Write(m_blueprintName ?? "");
        w.Write(m_exists_position);
        // The bool before it has already told the reader whether a position follows, so these
        // bytes are written only under the same flag.
        if (m_exists_position) { _position = Globals.InfinityAndNaNCheck(_position); w.Write(_position); }
        w.Write(m_exists_tapsLeft);
        if (m_exists_tapsLeft) { w.Write(_tapsLeft); w.Write(m_startingTaps); }
        // Worked out once so that the bool in the stream and the write after it cannot disagree.
        // Writing the raw flag when the record is null would make Read take the next values for a
        // timer. The other nested records below do the same.
        bool recharge = m_exists_tapRechargeTimer && m_tapRechargeTimer is not null;
        w.Write(recharge);
        if (recharge) m_tapRechargeTimer!.Write(w);
        w.Write(m_onTapCostPaid);
        w.Write(m_exists_harvestCharges);
        if (m_exists_harvestCharges) { w.Write(m_harvestChargesLeft); w.Write(m_startingHarvestCharges); }
        bool death = m_exists_deathTimer && m_deathTimerData is not null;
        w.Write(death);
        if (death) m_deathTimerData!.Write(w);
        bool build = m_exists_constructible && m_constructibleData is not null;
        w.Write(build);
        if (build) m_constructibleData!.Write(w);
        bool loot = m_exists_customLootBundle && m_customLootData is not null;
        w.Write(loot);
        if (loot) LootBundleRecord.Write(m_customLootData!, w);
        w.Write(m_exists_spawnChargesLeft);
        if (m_exists_spawnChargesLeft) w.Write(m_spawnChargesLeft);
        bool label = m_exists_objectLabelComponent && m_objectLabelComponent is not null;
        w.Write(label);
        if (label) m_objectLabelComponent!.Write(w);
        bool monster = m_exists_monsterData && m_monsterData is not null;
        w.Write(monster);
        if (monster) m_monsterData!.Write(w);
        bool nexus = m_exists_enemyNexus && m_enemyNexus is not null;
        w.Write(nexus);
        if (nexus) m_enemyNexus!.Write(w);
        w.Write(SaveFloats.Finite(m_hp, FieldName("hit points")));
        w.Write(m_exists_dynamicStrength);
        if (m_exists_dynamicStrength) w.Write(SaveFloats.Finite(m_dynamicStrength, FieldName("strength")));
        bool home = m_exists_monsterHome && m_monsterHomeComponent is not null;
        w.Write(home);
        if (home) m_monsterHomeComponent!.Write(w);
        w.Write(m_isBeingCarried);
        w.Write(m_wasDeadWhenSaved);
        w.Write(m_exists_alarmBonus);
        // A null id is written as empty text, because the bool before it has promised that an id
        // and a time follow.
        if (m_exists_alarmBonus) { w.Write(m_alarmBonusId ?? ""); w.Write(m_alarmBonusStartingTime); }
        w.Write(m_widthInTiles); w.Write(m_heightInTiles); w.Write(m_requiresCellPlacement);
        w.Write(m_isOriginalObjectInitialized);
        w.Write(m_isGoalCustomLoot); w.Write(m_upgradeExperience); w.Write(m_lastCliamRewardTime); w.Write(m_landMarkLevel);
        w.Write(m_VendingMachineExperience); w.Write(m_VendingMachineLevel); w.Write(m_levelharvestChargesLeft); w.Write(m_zone);
        w.Write(m_landMarkChestUnlockTime);   // 64-bit on both sides
        w.Write(m_isHighProbability);
        w.Write(m_unlockFromArea ?? "NONE");
        // The format again, at the end. Read takes it into m_Format from format 11 on; leaving it
        // out would make the reader take the start of whatever comes next.
        w.Write(Format);
    }

    /// <summary>Reads one record; a format below 1 leaves the empty record, a newer one is refused.</summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // Done before the format is looked at, so a record with an unusable format ends empty
        // instead of keeping its former object.
        ResetToEmpty();
        // A format below 1 is reported but does not throw; the caller gets the empty record, with
        // id 0 and no blueprint name.
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_DrawnObject)); return; }
        // Has to come before the first value is read, since the layout of a newer format is not
        // known here.
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_DrawnObject));
        m_guid = r.Read<ulong>();
        m_blueprintName = r.Read<string>();
        // The position is checked on reading as well as on writing, and the setter raises the flag
        // that the bool stood for.
        if (r.Read<bool>()) m_position = Globals.InfinityAndNaNCheck(r.Read<Vector3>());
        // The taps left come first in the stream, the reverse of the order in which Import reads
        // them.
        if (r.Read<bool>()) { m_tapsLeft = r.Read<int>(); m_startingTaps = r.Read<int>(); }
        // The single "=" is meant: it reads the bool, stores it as the flag and branches on it.
        // The conditions of this shape below work the same way.
        if (m_exists_tapRechargeTimer = r.Read<bool>()) m_tapRechargeTimer = new SaveData_Timer(r);
        m_onTapCostPaid = r.Read<bool>();
        if (m_exists_harvestCharges = r.Read<bool>()) { m_harvestChargesLeft = r.Read<int>(); m_startingHarvestCharges = r.Read<int>(); }
        if (m_exists_deathTimer = r.Read<bool>()) m_deathTimerData = new SaveData_Timer(r);
        if (m_exists_constructible = r.Read<bool>()) m_constructibleData = new SaveData_Constructible(r);
        // Here the flag comes from the property setter, so it ends up false if the bundle read is
        // null.
        if (r.Read<bool>()) m_customLootBundle = LootBundleRecord.Read(r);
        if (m_exists_spawnChargesLeft = r.Read<bool>()) m_spawnChargesLeft = r.Read<int>();
        if (m_exists_objectLabelComponent = r.Read<bool>()) m_objectLabelComponent = new SaveData_ObjectLabelComponent(r);
        if (m_exists_monsterData = r.Read<bool>()) m_monsterData = new SaveData_Monster(r);
        // Formats 1 and 2 have this bool, and perhaps a list, between the creature and the nexus.
        // They must be consumed even though nothing is kept, or the nexus flag would be read from
        // the wrong place.
        if (format <= 2 && r.Read<bool>()) r.ReadList<string>();   // a list only the first formats had; dropped
        if (m_exists_enemyNexus = r.Read<bool>()) m_enemyNexus = new SaveData_EnemyNexus(r);
        m_hp = r.Read<float>();
        if (r.Read<bool>()) m_strength = r.Read<float>();
        if (m_exists_monsterHome = r.Read<bool>()) m_monsterHomeComponent = new SaveData_MonsterHome(r);
        m_isBeingCarried = r.Read<bool>();
        // Each test below names the first format that holds the value; older streams skip the read
        // and keep the reset value. A format 4 stream, for example, has this flag and the alarm
        // bonus but no footprint.
        if (format >= 2) m_wasDeadWhenSaved = r.Read<bool>();
        // The format test must stand first: "&&" stops there for older streams, so no bool is
        // taken from a stream that has none.
        if (format >= 4 && (m_exists_alarmBonus = r.Read<bool>())) { m_alarmBonusId = r.Read<string>(); m_alarmBonusStartingTime = r.Read<long>(); }
        if (format >= 5) { m_widthInTiles = r.Read<int>(); m_heightInTiles = r.Read<int>(); m_requiresCellPlacement = r.Read<bool>(); }
        if (format >= 6) m_isOriginalObjectInitialized = r.Read<bool>();
        if (format >= 7)
        {
            // Format 7 added these values together, so they share one test and must be read in
            // just this order.
            m_isGoalCustomLoot = r.Read<bool>(); m_upgradeExperience = r.Read<int>(); m_lastCliamRewardTime = r.Read<long>();
            m_landMarkLevel = r.Read<int>(); m_VendingMachineExperience = r.Read<int>(); m_VendingMachineLevel = r.Read<int>();
            m_levelharvestChargesLeft = r.Read<int>(); m_zone = r.Read<int>();
        }
        if (format >= 8) m_landMarkChestUnlockTime = r.Read<long>();
        if (format >= 9) m_isHighProbability = r.Read<bool>();
        if (format >= 10) m_unlockFromArea = r.Read<string>();
        // Reads the second format number at the end of the stream. Older streams do not have it,
        // and m_Format stays 0 for them.
        if (format >= 11) m_Format = r.Read<int>();
        // With no charges saved, the object gets its kind's full cycle: a definition with 3 cycle
        // charges gives 3 left. This must follow the blueprint name, which Definition looks up,
        // and an unknown name is logged there and leaves 0.
        if (!m_exists_spawnChargesLeft && Definition?.SpawnDefinition is { SpawnCycleCharges: > 0 } spawn)
            m_spawnChargesLeft = spawn.SpawnCycleCharges;
    }
}
