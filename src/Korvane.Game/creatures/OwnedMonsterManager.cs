using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The save records of every creature that belongs to the home camp, wherever it is now, in a file of their own
/// ("_ownedMonsters"). A creature belongs to the camp once it has a home level; boards load these creatures by the
/// level they stand in. Creatures without a home level are saved in the file of the level they stand in.
/// The manager also picks a camp creature to summon into a level through a portal.
/// </summary>
public static class OwnedMonsterManager
{
    public const string k_file = "_ownedMonsters";
    public const string SaveFileName = "_ownedMonsters.txt";
    public const string TempSaveFileName = "_ownedMonsters_TEMP.txt";
    public const string BackupSaveFileName = "_ownedMonsters_BACKUP.txt";

    private static SaveData_OwnedMonsters? _loadedMonstersData;
    private static readonly HashSet<string> s_wipedLevels = new(StringComparer.Ordinal);
    // Moved whenever the wiped levels change: a creature's place in the record may change with them.
    private static long s_wipedVersion;

    /// <summary>A new scene: a wiped level may be played again from its start.</summary>
    public static void SceneChangeCleanup()
    {
        s_wipedLevels.Clear();
        s_wipedVersion++;
    }

    public static bool IsInitialized => _loadedMonstersData?.OwnedMonsters is not null;

    /// <summary>Installs the loaded record (a new empty one for a new player).</summary>
    public static void Init(SaveData_OwnedMonsters? data)
    {
        if (_loadedMonstersData is not null)
            EngineLog.Warning("[OwnedMonsters] Initializing OwnedMonsters when we already have loaded owned monsters data!");
        if (data?.OwnedMonsters is null)
        {
            const string message = "[OwnedMonsters] Initialized OwnedMonsters with null data. This should only happen for a new user.";
            EngineLog.Warning(message);
            ErrorReporting.RecordLog(message);
            data = new SaveData_OwnedMonsters();
        }
        _loadedMonstersData = data;
        // Which creatures the camp's row holds depends on this record being there.
        DrawnObject.ForgetSaveWalk();
        SaveRowChanges.Mark(VxSaveLoad.MONSTERS);
        CustomCalls.GetMonsterOfTypeFromHomeArea = type => GetMonsterOfTypeFromHomeArea(type, false);
    }

    /// <summary>Registers the record as the provider of its file; nothing is written while it is not installed.</summary>
    public static void RegisterEssential()
    {
        VxSaveLoad.saveAccessors[VxSaveLoad.MONSTERS] = SaveDataForSaving;
        SaveRowChanges.TrackWorldRow(VxSaveLoad.MONSTERS, SaveDataForSaving);
    }

    private static ISyncObject? SaveDataForSaving()
    {
        if (!IsInitialized) return null;
        UpdateAllOwnedMonsterDataFromCurrentLevel();
        return _loadedMonstersData;
    }

    /// <summary>The record as it stands; before <see cref="Init"/> there is none (and the save leaves the file alone).</summary>
    public static SaveData_OwnedMonsters? GetSaveData()
    {
        if (_loadedMonstersData is null)
        {
            const string message = "[OwnedMonsters] Tried to get save data from OwnedMonsters, but loaded monster data is null!";
            EngineLog.Error(message);
            ErrorReporting.RecordException("NullOwnedMonsters", message);
        }
        return _loadedMonstersData;
    }

    public static int GetOwnedMonstersCount() => _loadedMonstersData?.OwnedMonsters?.Count ?? 0;

    // ---------------------------------------------------------------- which file

    public static bool MonsterBelongsInOwnedList(Monster monster) => monster.ShouldSave() && monster.m_homeLevelID.Length > 0;

    public static bool ShouldSaveMonsterToNormalLevelFile(Monster monster) =>
        monster.ShouldSave() && monster.m_homeLevelID.Length == 0 && monster.m_currentLevelID.Length > 0;

    // ---------------------------------------------------------------- keeping records current

    public static void TryAddMonster(Monster monster)
    {
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to add monster before initializing: " + monster.KindName); return; }
        var all = _loadedMonstersData!.OwnedMonsters;
        if (all.ContainsKey(monster.m_guid)) return;
        all.Add(monster.m_guid, monster.BuildSaveRecord());
        SaveRowChanges.Mark(VxSaveLoad.MONSTERS);
    }

    public static void TryRemoveMonster(Monster monster)
    {
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to remove monster before initializing: " + monster.KindName); return; }
        if (_loadedMonstersData!.OwnedMonsters.Remove(monster.m_guid)) SaveRowChanges.Mark(VxSaveLoad.MONSTERS);
    }

    public static void UpdateMonsterData(Monster monsterToUpdate)
    {
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to update monster before initializing: " + monsterToUpdate); return; }
        // Nothing marked the creature since its record was put in, with the same wiped levels: it stands as it is.
        var all = _loadedMonstersData!.OwnedMonsters;
        if (monsterToUpdate.m_ownedRowWiped == s_wipedVersion && monsterToUpdate.StandingSaveRecord is { } standing
            && all.TryGetValue(monsterToUpdate.m_guid, out var kept) && ReferenceEquals(kept, standing))
            return;
        bool copyInWipedLevel = s_wipedLevels.Count > 0 && s_wipedLevels.Contains(monsterToUpdate.m_currentLevelID)
                                && monsterToUpdate.m_homeLevelID != monsterToUpdate.m_currentLevelID;
        if (!MonsterBelongsInOwnedList(monsterToUpdate) || copyInWipedLevel) { TryRemoveMonster(monsterToUpdate); return; }
        // The creature's record of the last save stands, with its text, while nothing it is made from changed.
        var record = monsterToUpdate.ReusedSaveRecord();
        if (!all.TryGetValue(monsterToUpdate.m_guid, out var had) || !ReferenceEquals(had, record)) all[monsterToUpdate.m_guid] = record;
        monsterToUpdate.m_ownedRowWiped = s_wipedVersion;
    }

    public static void UpdateAllOwnedMonsterDataFromCurrentLevel()
    {
        foreach (var m in Monster.Monsters) if (!m.IsDestroyed) UpdateMonsterData(m);
    }

    /// <summary>
    /// A level's save was deleted or invalidated: the summoned copies standing in it will never load again, so their
    /// records go (a creature whose home is that level stays).
    /// </summary>
    public static void DropCopiesInLevel(string levelID)
    {
        if (!IsInitialized || string.IsNullOrEmpty(levelID)) return;
        // The copies still standing on that board until the scene changes are not written back either.
        s_wipedLevels.Add(levelID);
        s_wipedVersion++;
        var all = _loadedMonstersData!.OwnedMonsters;
        var gone = new List<ulong>();
        foreach (var (id, record) in all)
            if (record.m_monsterData is { } d && d.m_currentLevelID == levelID && d.m_homeLevelID != levelID) gone.Add(id);
        foreach (var id in gone) all.Remove(id);
        if (gone.Count > 0) SaveRowChanges.Mark(VxSaveLoad.MONSTERS);
    }

    // ---------------------------------------------------------------- loading a board

    public static List<SaveData_DrawnObject> GetMonstersWithCurrentLevel(string currentLevelID)
    {
        var list = new List<SaveData_DrawnObject>();
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to get monster before initializing: " + currentLevelID); return list; }
        foreach (var record in _loadedMonstersData!.OwnedMonsters.Values)
            if (record.m_monsterData is { } d && d.m_currentLevelID == currentLevelID) list.Add(record);
        return list;
    }

    // ---------------------------------------------------------------- summoning

    /// <summary>A camp creature at home of a type (any with <c>RANDOM</c>), chosen from a random place in the list onward.</summary>
    public static SaveData_DrawnObject? GetMonsterOfTypeFromHomeArea(MonsterTypeID type, bool allowMonstersThatAreCarryingSomething)
    {
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to get monster from home area before initializing: " + type); return null; }
        var all = _loadedMonstersData!.OwnedMonsters;
        if (all.Count == 0) { EngineLog.Error("[OwnedMonsters] Tried to get monster from home area but there aren't any: " + type); return null; }
        var records = all.Values.ToList();
        int r = Globals.RandomInt(0, records.Count - 1);
        for (int i = r; i < records.Count; i++)
            if (IsCandidate(records[i], type, allowMonstersThatAreCarryingSomething)) return records[i];
        for (int i = 0; i <= r; i++)
            if (IsCandidate(records[i], type, allowMonstersThatAreCarryingSomething)) return records[i];
        return null;
    }

    public static bool IsMonsterAtIndexOfTypeAndAtHome(int index, MonsterTypeID type, SaveData_DrawnObject objData)
    {
        _ = index;
        return IsCandidate(objData, type, false);
    }

    private static bool IsCandidate(SaveData_DrawnObject record, MonsterTypeID type, bool allowCarrying)
    {
        if (record.m_monsterData is not { IsAtHome: true } d) return false;
        if (!MatchObjectDefinition.Definitions.TryGetValue(record.m_blueprintName, out var def) || def is not MonsterDefinition md) return false;
        if (type != MonsterTypeID.RANDOM && md.MonsterType != type) return false;
        return allowCarrying || !d.m_exists_carryObject && d.m_carryObjectList is not { Count: > 0 };
    }

    /// <summary>Sends a summoned copy back to the camp: it leaves the level, and its record goes with it.</summary>
    public static void UnSummon(Monster monster)
    {
        if (!IsInitialized) { EngineLog.Error("[OwnedMonsters] Tried to unsummon monster before initializing"); return; }
        CreatureEffects.EnsureRegistered();
        Globals.CreateFromBlueprintAt(CreatureEffects.UnSummon, monster.Node.Position);
        AudioManager.PlayAt(SoundClipId.SFX_UnSummonRavovidu, null, monster.DrawnX, monster.DrawnY, 0);
        TapFeedback.ShowInfoText(monster, "Script/Info_ReturningToCamp", FloatingTextColorID.Green);
        DrawnObject.CreateMatchParticlesFor(monster);
        if (!monster.TrySetToSetToDying(DeathReasonID.UnSummoned)) monster.DestroyDrawnObject_Immediate(DeathReasonID.UnSummoned);
        if (GetSaveData() is { } data) VxSaveLoad.SaveMonsters(data);
    }

    internal static void ResetForTests()
    {
        _loadedMonstersData = null;
        SaveRowChanges.Mark(VxSaveLoad.MONSTERS);
        s_wipedLevels.Clear();
        s_wipedVersion++;
        DrawnObject.ForgetSaveWalk();
    }
}
