using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Which object values go into an object's save record, and how an object is rebuilt from one. Parts the object does
/// not model yet (creature, creature home, nexus, building site, alarm bonus, vending and zone values) are carried
/// over from the record the object was loaded from, so a save never drops them.
/// </summary>
public partial class DrawnObject
{
    public const string k_LevelRewardLabel = "Script/Level_OrbRewardsLable";
    public const string k_SeasonRewardLabel = "Script/Season_OrbRewardsLabel";

    /// <summary>A saved label names a term by its key or by its text in the current language.</summary>
    private static bool IsLabel(string label, string term) => label == term || label == ScriptLocalization.Get(term);
    public const string k_BonusVaultLabel = "Script/BonusVault";

    /// <summary>Set on an object that a loot bundle released from its saved objects.</summary>
    public bool m_droppedFromInstanceLoot;
    public bool DroppedFromInstanceLoot { get => m_droppedFromInstanceLoot; set => m_droppedFromInstanceLoot = value; }

    public bool HasSavablePosition() => _matchState is not (MatchStateID.Icon or MatchStateID.DrawOnly);

    public bool ShouldSaveToLevelFile() => ShouldSaveForLevel() && (this is not Monster m || !OwnedMonsterManager.IsInitialized || OwnedMonsterManager.ShouldSaveMonsterToNormalLevelFile(m));

    /// <summary>Whether the object belongs in a save at all (creatures refine this when they land).</summary>
    public bool ShouldSaveForLevel()
    {
        if (IsDestroyed || Node is not { IsDestroyed: false }) return false;
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.FlyingToUI or MatchStateID.Icon or MatchStateID.DrawOnly) return false;
        if (_matchState is MatchStateID.Dying or MatchStateID.Death && !(IsAMonster && m_deathReason == DeathReasonID.UnSummoned)) return false;
        return ShouldSave();
    }

    public static List<DrawnObject> GetAllDrawnObjects() => DrawnObjectLists.Values.SelectMany(l => l).ToList();

    /// <summary>The objects to save, definition by definition in registry order; an empty slot is reported and skipped.</summary>
    public static List<DrawnObject> GetSaveList() => GetSaveList(new List<DrawnObject>());

    private static List<DrawnObject> GetSaveList(List<DrawnObject> list)
    {
        foreach (var (def, objects) in DrawnObjectLists)
            foreach (var obj in objects)
            {
                if (obj is null)
                {
                    ErrorReporting.RecordException("NullDrawnObjectInSaveList", "Found a null drawnObject in DrawnObjectLists.Values for obj " + def.BlueprintName);
                    continue;
                }
                if (obj.ShouldSaveToLevelFile()) list.Add(obj);
            }
        return list;
    }

    /// <summary>
    /// The records of every object to save: those holding their cells first, then those on top of them in the
    /// overlapping slot, then the rest, each part in registry order. A restore that makes them in this order gives
    /// every object its own cells back.
    /// </summary>
    public static List<SaveData_DrawnObject> GetSaveDataForAllDrawnObjects() => GetSaveDataForAllDrawnObjects(null);

    /// <summary>
    /// As <see cref="GetSaveDataForAllDrawnObjects()"/>; given a list, fills it instead, and each object hands on its
    /// record of the last such call, filled again only when something it is made from changed (for a save that writes
    /// the records at once and keeps none of them).
    /// </summary>
    internal static List<SaveData_DrawnObject> GetSaveDataForAllDrawnObjects(List<SaveData_DrawnObject>? into)
    {
        if (into is not null) return ReusedSaveRecords(into);
        var objects = GetSaveList();
        var records = new List<SaveData_DrawnObject>(objects.Count);
        for (int part = 0; part < 3; part++)
            foreach (var o in objects)
                if (o.SavePart == part) records.Add(o.BuildSaveRecord());
        return records;
    }

    // The objects a full walk's lists have room for beyond those it placed.
    private const int WalkRoom = 16;

    // Whether the walk that keeps its records for the next save is under way.
    private static bool s_recordsByPartInUse;

    /// <summary>
    /// The reusing save's records in the order of <see cref="GetSaveDataForAllDrawnObjects()"/>, in one walk over the
    /// objects: each object is read once (whether it saves, its part, its record) while it is at hand, and its record
    /// goes into its part's list; the three lists are then joined in order.
    /// </summary>
    private static List<SaveData_DrawnObject> ReusedSaveRecords(List<SaveData_DrawnObject> into)
    {
        into.Clear();
        // A walk begun from inside another (a record that gathers the camp's) gets lists of its own, and keeps nothing
        // for the next save.
        bool shared = !s_recordsByPartInUse;
        if (shared)
        {
            // Only the objects marked since the last walk, where nothing else changed.
            s_recordsByPartInUse = true;
            try
            {
                if (TryMarkedSaveRecords(into))
                {
                    s_recordsByPartInUse = false;
                    return into;
                }
                into.Clear();
                BeginSaveWalk();
            }
            catch
            {
                ForgetSaveWalk();
                s_recordsByPartInUse = false;
                throw;
            }
        }
        var parts = shared ? s_walkParts : [new(), new(), new()];
        bool done = false;
        try
        {
            foreach (var (def, objects) in DrawnObjectLists)
                foreach (var obj in objects)
                {
                    if (obj is null)
                    {
                        if (shared) s_walkObjects++;
                        ErrorReporting.RecordException("NullDrawnObjectInSaveList", "Found a null drawnObject in DrawnObjectLists.Values for obj " + def.BlueprintName);
                        continue;
                    }
                    int part = obj.ShouldSaveToLevelFile() ? obj.SavePart : -1;
                    var record = part >= 0 ? obj.ReusedSaveRecord() : null;
                    if (shared) obj.PlacedInWalk(part, record);
                    else if (part >= 0) parts[part].Add(record!);
                }
            foreach (var part in parts) into.AddRange(part);
            // A full walk (the place's dry run of its save, under its loading screen, makes the first) leaves its lists
            // room for a few objects more, so the next saves, objects having come, grow none of them.
            if (shared)
            {
                foreach (var part in parts) part.EnsureCapacity(part.Count + WalkRoom);
                into.EnsureCapacity(into.Count + WalkRoom);
            }
            done = true;
        }
        finally
        {
            if (shared)
            {
                // A walk cut short leaves nothing for the next save to build on.
                if (!done) ForgetSaveWalk();
                s_recordsByPartInUse = false;
            }
        }
        return into;
    }

    // The record the last reusing save filled for this object.
    private SaveData_DrawnObject? m_refilledSaveRecord;

    /// <summary>0 for an object holding its cells, 1 for one in the overlapping slot, 2 for one off the cells.</summary>
    private int SavePart => m_metaCell is not { HasCell: true } meta ? 2 : meta.IsOverlapObject(this) ? 1 : 0;

    /// <summary>A new record of the object; a placeholder writes back the record it was made from, unchanged.</summary>
    public SaveData_DrawnObject BuildSaveRecord() => BuildSaveRecord(refill: false);

    /// <summary>As <see cref="BuildSaveRecord()"/>; with <paramref name="refill"/>, into this object's record of the last such call.</summary>
    internal SaveData_DrawnObject BuildSaveRecord(bool refill)
    {
        var into = refill ? m_refilledSaveRecord ??= new SaveData_DrawnObject() : null;
        if (refill) m_saveInputsHeld = false;
        // The refilled record's own timer, loot and construction records, filled again below rather than made anew.
        var (spareTap, spareDeath, spareLoot, spareSite) = (into?.m_tapRechargeTimer, into?.m_deathTimerData, into?.m_customLootData, into?.m_constructibleData);
        var spareLabel = into?.m_objectLabelComponent;
        if (IsTemporary && m_originalSaveRecord is not null) return into?.Refill(m_originalSaveRecord) ?? m_originalSaveRecord.Clone();
        var def = OriginalDefinition;
        var kept = m_originalSaveRecord;
        // The loot is set below in any case: a refill from the kept record leaves it out rather than copy it.
        var r = into is null ? kept?.Clone() ?? new SaveData_DrawnObject() : kept is null ? into.Refill() : into.Refill(kept, leaveLoot: true);
        r.m_guid = m_guid;
        r.m_blueprintName = KindName;
        r.Definition = def;

        r.m_exists_position = false;
        if (HasSavablePosition())
            r.m_position = RequiresCellPlacement && m_metaCell is { } meta ? new Vector3(meta.X, meta.Y, Z) : new Vector3(X, Y, Z);

        r.m_tapsLeft = m_tapsLeft;
        r.m_startingTaps = m_startingTaps;
        r.m_exists_tapsLeft = (def?.NumTaps.Max ?? 0) > 0;
        r.m_tapRechargeTimer = m_tapRechargeTimer is not { } tapTimer ? null
            : into is null ? tapTimer.GetSaveDataObject() : tapTimer.FillSaveData(r.m_tapRechargeTimer ?? spareTap ?? new SaveData_Timer());
        r.m_exists_tapRechargeTimer = def?.TapBehavior is { RechargesTaps: true } && m_tapRechargeTimer is not null;

        r.m_exists_harvestCharges = def?.HarvestIsExhaustible ?? true;
        r.m_harvestChargesLeft = m_harvestChargesLeft;
        r.m_startingHarvestCharges = m_startingHarvestCharges;
        r.m_levelharvestChargesLeft = m_LevelHarvestChargesLeft;

        r.m_deathTimerData = m_deathTimer is not { } deathTimer ? null
            : into is null ? deathTimer.GetSaveDataObject() : deathTimer.FillSaveData(r.m_deathTimerData ?? spareDeath ?? new SaveData_Timer());
        r.m_exists_deathTimer = (def?.DiesAfterTimeout ?? true) && m_deathTimer is not null;

        r.m_customLootBundle = !HasCustomLoot ? null
            : into is null ? m_customLootBundle!.GetSaveDataObject() : m_customLootBundle!.FillSaveData(r.m_customLootData ?? spareLoot ?? new SaveData_LootBundle());

        bool limitedSpawns = def?.SpawnDefinition is { SpawnCycleCharges: > 0 };
        r.m_exists_spawnChargesLeft = limitedSpawns || kept is { m_exists_spawnChargesLeft: true };
        r.m_spawnChargesLeft = m_spawnChargesLeft;

        r.m_exists_objectLabelComponent = LabelText.Length > 0;
        r.m_objectLabelComponent = LabelText.Length == 0 ? null
            : into is null ? new SaveData_ObjectLabelComponent { m_labelText = LabelText } : Labelled(r.m_objectLabelComponent ?? spareLabel ?? new SaveData_ObjectLabelComponent());

        r.m_hp = HP;
        r.m_VendingMachineLevel = m_VendingMachineLevel;
        r.m_VendingMachineExperience = m_VendingMachineExperience;
        r.m_exists_dynamicStrength = false;
        if (m_strength > 0) r.m_strength = m_strength;
        else if (def is null || def.UsesDynamicStrength) r.m_strength = m_dynamicStrength;

        r.m_isBeingCarried = _matchState == MatchStateID.BeingCarried;
        r.m_wasDeadWhenSaved = Dead;
        r.m_widthInTiles = def?.WidthInTiles ?? WidthCell;
        r.m_heightInTiles = def?.HeightInTiles ?? HeightCell;
        r.m_requiresCellPlacement = def?.RequiresCellPlacement ?? RequiresCellPlacement;
        r.m_isOriginalObjectInitialized = isOriginalObjectInitialized;
        r.m_isGoalCustomLoot = IsGoalCustomLoot;
        r.m_landMarkLevel = m_landMarkLevel;
        r.m_zone = m_zone;
        r.m_lastCliamRewardTime = IsLandmarkBuilding ? m_lastCliamRewardTime : kept?.m_lastCliamRewardTime ?? -1;
        r.m_landMarkChestUnlockTime = m_landMarkChestTime;
        Node?.GetComponent<Component_AlarmBonus>()?.WriteSaveRecord(r);
        WriteCreatureRecords(r);
        WriteLandMarkRecords(r, into is null ? null : spareSite);
        WriteDupeCaseRecord(r);
        return r;
    }

    // The refilled record's label record, holding the label now.
    private SaveData_ObjectLabelComponent Labelled(SaveData_ObjectLabelComponent label)
    {
        label.m_labelText = LabelText;
        return label;
    }

    partial void WriteCreatureRecords(SaveData_DrawnObject r);
    partial void ReadCreatureRecords(SaveData_DrawnObject data);
    partial void WriteDupeCaseRecord(SaveData_DrawnObject r);
    partial void ReadDupeCaseRecord(SaveData_DrawnObject data);

    /// <summary>
    /// Restores a freshly created object from a record. The record is kept whole, so what this object does not model
    /// is written back on the next save, and a placeholder hands it on in full when it is swapped.
    /// </summary>
    public void ApplySaveRecord(SaveData_DrawnObject data, bool isFriendData, bool resetGuid)
    {
        LoadedFromSave = true;
        LoadedFromFriendCamp = isFriendData;
        m_guid = data.m_guid;
        GuidGiven();
        if (resetGuid) ResetToNewGuid();
        isOriginalObjectInitialized = data.m_isOriginalObjectInitialized;

        var def = OriginalDefinition;
        var named = data.IsValid() ? data.Definition : null;
        WidthCell = named?.WidthInTiles ?? data.m_widthInTiles;
        HeightCell = named?.HeightInTiles ?? data.m_heightInTiles;
        _requiresCellPlacement = named?.RequiresCellPlacement ?? data.m_requiresCellPlacement;
        if (data.m_blueprintName.Length > 0) BlueprintName = data.m_blueprintName;
        AddToGuidMap();

        if (data.m_exists_position)
        {
            var p = Globals.InfinityAndNaNCheck(data.m_position);
            SetRootPosition(p.X, p.Y, p.Z);
        }

        if (def is null || data.m_exists_tapsLeft)
        {
            m_tapsLeft = data.m_tapsLeft;
            m_startingTaps = data.m_startingTaps;
        }
        else m_tapsLeft = m_startingTaps = def.NumTaps.Random;
        if (def is { NumTaps: { Min: >= 1, Max: >= 1 } } && m_startingTaps == 0) m_tapsLeft = m_startingTaps = def.NumTaps.Random;

        if (IsTemporary)
        {
            if (data.m_exists_tapRechargeTimer && data.m_tapRechargeTimer is { } rt) m_tapRechargeTimer = new Timer(rt);
            if (data.m_exists_harvestCharges) { m_harvestChargesLeft = data.m_harvestChargesLeft; m_startingHarvestCharges = data.m_startingHarvestCharges; }
            else m_LevelHarvestChargesLeft = data.m_levelharvestChargesLeft;
            if (data.m_exists_deathTimer && data.m_deathTimerData is { } dt) m_deathTimer = new Timer(dt);
        }
        else
        {
            if (def?.TapBehavior is { RechargesTaps: true } tb)
            {
                float every = tb.RechargeTapEveryNSeconds;
                if (data.m_exists_tapRechargeTimer && data.m_tapRechargeTimer is { } rt)
                {
                    m_tapRechargeTimer = new Timer(rt) { m_originalTime = every };
                    if (m_tapRechargeTimer.m_timeLeft > every) m_tapRechargeTimer.m_timeLeft = every;
                }
                else m_tapRechargeTimer = new Timer(every);
            }
            if (def is null || def.HarvestIsExhaustible)
            {
                if (data.m_exists_harvestCharges) { m_harvestChargesLeft = data.m_harvestChargesLeft; m_startingHarvestCharges = data.m_startingHarvestCharges; }
                else if (def is not null) m_harvestChargesLeft = m_startingHarvestCharges = def.HarvestCharges;
            }
            else m_LevelHarvestChargesLeft = data.m_levelharvestChargesLeft;
            if (def?.LifetimeRange is { } life) m_deathTimer = new Timer(life);
            if (data.m_exists_deathTimer && data.m_deathTimerData is { } dt) m_deathTimer = new Timer(dt);
        }

        // The saved bundle is what the player had; it wins over one the object was given on creation.
        if (data.m_customLootBundle is { } bundle)
        {
            if (HasCustomLoot)
                GuiManager.ErrorMessage("Loading a custom loot bundle from save file, but this object already has a loot bundle; the saved one is kept --> " + KindName);
            m_customLootBundle = LootBundle.FromSaveData(bundle);
        }
        if (data.m_exists_spawnChargesLeft) m_spawnChargesLeft = data.m_spawnChargesLeft;
        if (data.m_exists_objectLabelComponent && data.m_objectLabelComponent?.m_labelText is { } label)
        {
            SetLabel(label);
            if (m_customLootBundle is { } b)
            {
                if (IsLabel(label, k_LevelRewardLabel)) b.IsLevelReward = true;
                if (IsLabel(label, k_SeasonRewardLabel) || IsLabel(label, k_BonusVaultLabel)) b.IsSeasonReward = true;
            }
        }

        HP = data.m_hp;
        m_VendingMachineLevel = Math.Max(0, data.m_VendingMachineLevel);
        m_VendingMachineExperience = Math.Max(0, data.m_VendingMachineExperience);
        // A saved strength was written because the object had one (a loot-given strength included), so it comes back.
        if (data.m_exists_dynamicStrength)
        {
            m_strength = data.m_dynamicStrength;
            if (IsTemporary || def is null || def.UsesDynamicStrength) m_dynamicStrength = data.m_dynamicStrength;
        }
        if (data.m_isBeingCarried)
        {
            _matchState = MatchStateID.BeingCarried;
            WakeUp(false);
        }
        WasDeadWhenSaved = data.m_wasDeadWhenSaved;
        if (WasDeadWhenSaved) MakeImmuneToDeathOnCreation = false;

        IsGoalCustomLoot = data.m_isGoalCustomLoot;
        m_landMarkLevel = data.m_landMarkLevel;
        m_zone = Math.Max(0, data.m_zone);
        m_lastCliamRewardTime = data.m_lastCliamRewardTime;
        m_landMarkChestTime = data.m_landMarkChestUnlockTime;
        if (m_lastCliamRewardTime != -1 && def is not null)
        {
            m_harvestTimeoutTimer = new Timer(def.HarvestTimeoutSeconds);
            long elapsed = new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds() - m_lastCliamRewardTime;
            if (m_harvestTimeoutTimer.m_timeLeft - elapsed < 0) m_harvestTimeoutTimer.m_timeLeft = 0;
            else m_harvestTimeoutTimer.Update(elapsed);
        }
        m_originalSaveRecord = data.Clone();
        ReadCreatureRecords(data);
        ReadLandMarkRecords(data);
        ReadDupeCaseRecord(data);
    }

    /// <summary>Makes the object of a record: a placeholder while its template is not there, a loot orb when even that cannot be made.</summary>
    public static DrawnObject? LoadFromSaveRecord(SaveData_DrawnObject? loadData, bool droppedFromInstanceLoot, bool isFriendData, bool resetGuid)
    {
        if (loadData is null)
        {
            GuiManager.ErrorMessage("Save file contains blueprint that no longer exists: ");
            return null;
        }
        var obj = Create(loadData.m_blueprintName, null, k_DefaultParticleZPush);
        if (obj is null)
        {
            if (loadData.m_widthInTiles < 1 || loadData.m_heightInTiles < 1)
                return LootOrb.CreateFromRecord(loadData, new Vector2(loadData.m_x, loadData.m_y));
            MatchObjectDefinition.Definitions.TryGetValue(loadData.m_blueprintName, out var standsFor);
            obj = CreateTemporaryObject(loadData.m_blueprintName, loadData.m_widthInTiles, loadData.m_heightInTiles, standsFor);
            if (obj is null)
            {
                GuiManager.ErrorMessage("Could not make the saved object " + loadData.m_blueprintName + "; it is kept in a loot orb.");
                return LootOrb.CreateFromRecord(loadData, new Vector2(loadData.m_x, loadData.m_y));
            }
            isFriendData = resetGuid = false;
        }
        else if (droppedFromInstanceLoot) obj.m_droppedFromInstanceLoot = true;
        obj.ApplySaveRecord(loadData, isFriendData, resetGuid);
        bool wasLoading = LevelLoading;
        // An object let out of an orb is placed by what lets it out: the cells its record names are those of the place
        // it was packed in (a level's, or none), so it does not take them.
        LevelLoading = wasLoading || !droppedFromInstanceLoot;
        try { obj.MainInitialization(); }
        finally { LevelLoading = wasLoading; }
        return obj;
    }
}

/// <summary>The board's restore of saved objects once objects exist.</summary>
public class ObjectRestoreHooks : NoBoardObjectRestoreHooks
{
    public static ObjectRestoreHooks Install()
    {
        var hooks = new ObjectRestoreHooks();
        Board.RestoreHooks = hooks;
        return hooks;
    }

    public override DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject record, bool isFriendCamp) =>
        DrawnObject.LoadFromSaveRecord(record, false, isFriendCamp, false);

    /// <summary>
    /// The owned creatures of the level not standing on its board yet. They are kept with the owned creatures, not in
    /// the board's own list, so not finding one on the board is the usual case, not a fault. One whose id another
    /// object holds is still brought back (the id map gives it a new id), and that is reported.
    /// </summary>
    public override IEnumerable<SaveData_DrawnObject> GetMonstersWithCurrentLevel(string levelId) =>
        OwnedMonsterManager.IsInitialized ? OwnedMonsterManager.GetMonstersWithCurrentLevel(levelId).Where(r => !DrawnObject.StandsOnBoard(r)) : Array.Empty<SaveData_DrawnObject>();

    public override bool CanCreateObjectBlueprint(string blueprintName) => DrawnObject.CanCreateObjectBlueprint(blueprintName);
}
