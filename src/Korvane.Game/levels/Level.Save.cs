using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// The level's save record: what the level writes into it, how it restores itself from it, the save-file queries,
// the migration of old camp saves to the wider camp map, and the rewards brought home from away.
public partial class Level
{
    public const string k_bonusVaultName = "BonusVault_Chest";

    // ------------------------------------------------------------------ save-file queries

    public static SaveData_Level? LoadSaveFileWithID(string id) => VxSaveLoad.LoadLevelData(id);

    public static bool LevelSaveFileExists(string levelID) => VxSaveLoad.HasGameData(VxSaveLoad.GetLevelFileName(levelID));

    public bool HasSaveFile => LevelSaveFileExists(ID);

    public static void DeleteSaveFileAndBackup(string levelID) => VxSaveLoad.ClearLevelData(levelID, true);

    public static int GetSaveFileMapVersion_IfSaveExists(string levelID) => VxSaveLoad.LoadLevelVersion(levelID);

    public static int GetMostCurrentMapVersionNumber(string levelID) =>
        LevelDataManager.LevelData.TryGetValue(levelID, out var row) ? row.MapVersion : SaveData_Level.UnknownMapVersion;

    /// <summary>True when there is no save or it was made on the level's current map.</summary>
    public static bool IsSaveFileMapVersionCurrent(string levelID)
    {
        int saved = GetSaveFileMapVersion_IfSaveExists(levelID);
        return saved < 0 || saved == GetMostCurrentMapVersionNumber(levelID);
    }

    public static string GetSaveFileName(string levelID) => levelID + ".txt";

    public string SaveFileName => GetSaveFileName(ID);

    // ------------------------------------------------------------------ the paid entry

    /// <summary>
    /// The energy of this entry into the level was paid (or an earlier entry's, for a board continued from its save).
    /// The level's record keeps it, so entering the half-played level again costs nothing.
    /// </summary>
    public bool EntryPaid { get; set; }

    // The level whose entry was just paid for, taken over by its build.
    private static string? s_paidEntry;

    /// <summary>The entry into <paramref name="levelId"/> now starting was paid for (null: the entry was refused after all).</summary>
    public static void MarkEntryPaid(string? levelId) => s_paidEntry = levelId;

    private static bool TakePaidEntry(string id)
    {
        if (!string.Equals(s_paidEntry, id, StringComparison.Ordinal)) return false;
        s_paidEntry = null;
        return true;
    }

    /// <summary>
    /// Whether the saved board of an away level is one the player paid to enter and has not finished: entering it again
    /// costs nothing. Read from the stored record's flag alone, without reading the board.
    /// </summary>
    public static bool IsEntryPaid(string levelId)
    {
        if (LevelDataManager.Get(levelId) is { IsAHomeArea: true }) return false;
        return VxSaveLoad.LevelRecordFlag(levelId, (int)SyncData_Level.Keys.EntryPaid);
    }

    internal static void ResetPaidEntryForTests() => s_paidEntry = null;

    // ------------------------------------------------------------------ the record

    /// <summary>Where the camera was when the level was saved; null for a level built without a save.</summary>
    public SaveData_Camera? SavedCamera { get; private set; }

    /// <summary>The level as it is now.</summary>
    public SaveData_Level BuildSaveRecord() => FillSaveRecord(new SaveData_Level(), null);

    // The record of this level's last save and its objects' records, filled again by the next: a save writes its
    // record's text at once and keeps none of it, so the records need not be new each time.
    private readonly List<SaveData_DrawnObject> m_savedObjectRecords = new();
    private SaveData_Level? m_savedRecord;

    /// <summary>
    /// The level now, written into <paramref name="r"/>: every value the level owns set as in a new record, and the
    /// parts (board, cells, camera, goals, timer, rewards) filled again in place. Given a list, the objects' records of
    /// the last such call are filled again.
    /// </summary>
    private SaveData_Level FillSaveRecord(SaveData_Level r, List<SaveData_DrawnObject>? reuse)
    {
        if (!Data.Saves) GuiManager.ErrorMessage("Requesting Save Data Object for level that does not save: " + ID);
        r.m_mapVersion = Data.MapVersion;
        r.m_currentPoints = Points;
        r.m_boardData = CurrentBoard is { } board ? board.FillSaveData(r.m_boardData ?? new SaveData_Board()) : null;
        r.m_drawnObjectsData = DrawnObject.GetSaveDataForAllDrawnObjects(reuse);
        r.m_cameraData = CameraRecord(r.m_cameraData);
        s_starGoals.Clear();
        Data.CollectStarGoals(s_starGoals);
        r.m_goals = FillGoals(r.m_goals, s_starGoals);
        s_starGoals.Clear();
        r.m_playTimeData = m_playerTime.FillSaveData(r.m_playTimeData ?? new SaveData_Timer());
        r.m_rewardsSavedToFile = RewardsSavedToFile;
        r.m_levelComplete = LevelComplete;
        r.m_daily_goals = FillGoals(r.m_daily_goals, Data.DailyTaskGoals);
        r.m_waitUnlockZoneId = WaitUnlockZoneId;
        r.m_waitUnlockFogAreaId = EnumText<FogGroupID>.Of(WaitUnlockFogAreaId);
        var rewards = r.m_zoneRewardList ??= new List<SaveData_ZoneReward>();
        for (int i = 0; i < ZoneRewardData.Count; i++)
        {
            if (i < rewards.Count) rewards[i] = ZoneRewardData[i].FillSaveData(rewards[i] ?? new SaveData_ZoneReward());
            else rewards.Add(ZoneRewardData[i].GetSaveDataObject());
        }
        if (rewards.Count > ZoneRewardData.Count) rewards.RemoveRange(ZoneRewardData.Count, rewards.Count - ZoneRewardData.Count);
        r.m_isClaimChallengeReward = IsClaimChallengeReward;
        r.m_entryPaid = EntryPaid;
        VxChallengeLevelController.WriteLevelRecord(r);
        EnemyDirector.WriteInto(r, Data.HasEnemyScenario);
        return r;
    }

    /// <summary>The camera now, in the record of an earlier save when there is one (none without a camera).</summary>
    internal static SaveData_Camera? CameraRecord(SaveData_Camera? kept)
    {
        if (CameraManager.Instance is not { } camera) return null;
        var (position, size) = camera.GetSaveState();
        // A record read from a save with values out of range stays as it was read; the save writes a new one.
        if (kept is not { IsUsable: true }) return new SaveData_Camera(position, size);
        kept.m_position = position;
        kept.m_orthographicSize = size;
        return kept;
    }

    // The star goals of the level a save fills its record from (emptied after each use).
    [ThreadStatic] private static List<Goal>? t_starGoals;
    private static List<Goal> s_starGoals => t_starGoals ??= new List<Goal>();

    /// <summary>A goal record for each goal, in order, the records of the list filled again in place.</summary>
    private static List<SaveData_Goal> FillGoals(List<SaveData_Goal>? into, List<Goal> goals)
    {
        into ??= new List<SaveData_Goal>(goals.Count);
        for (int i = 0; i < goals.Count; i++)
        {
            if (i < into.Count) into[i] = goals[i].FillSaveData(into[i] ?? new SaveData_Goal());
            else into.Add(goals[i].GetSaveDataObject());
        }
        if (into.Count > goals.Count) into.RemoveRange(goals.Count, into.Count - goals.Count);
        return into;
    }

    // Once the win is recorded the board is not written again (a won level starts afresh) and the statistics are the won ones.
    // Only the save calls this, and it writes the record before anything else builds one.
    ISyncObject? ISaveableLevel.GetSaveDataObject() => m_winRecorded && !m_leaving ? null : FillSaveRecord(m_savedRecord ??= new SaveData_Level(), m_savedObjectRecords);

    // The level's kept record, filled again for each save (which writes it before game code runs again).
    public ISyncObject? GetStatsSaveDataObject() => m_winRecorded && !m_leaving ? WonStatsRecord() : Data.GetKeptSaveDataObject();

    public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats
    {
        get
        {
            var list = new List<(string, ISyncObject)>();
            foreach (var child in Data.ChapterChildren) if (child.LevelID.Length > 0) list.Add((child.LevelID, child.GetSaveDataObject()));
            return list;
        }
    }

    /// <summary>The camp statistics of a home area; null (reported) for any other level.</summary>
    public ISyncObject? GetHomeStatsSaveDataObject()
    {
        if (!IsAHomeArea)
        {
            GuiManager.ErrorMessage("Trying to save Home Stats, but this isn't a home level.");
            return null;
        }
        var stats = Data.HomeStats ??= new SaveData_HomeStats();
        stats.m_ravoviduPower = DrawnObject.TotalRavoviduPower;
        if (CurrentBoard is { } board)
        {
            board.SetLandHealthStats(out int unhealed, out int healed, out int fogged);
            (stats.m_unhealedLand, stats.m_healedLand, stats.m_fogTilesLeft) = (unhealed, healed, fogged);
        }
        stats.m_runningScore = Points;
        stats.m_starsEarned = Data.GoalsCompleteInAllChains;
        Monster.SetBestRavovidus(out stats.m_bestRavovidu1, out stats.m_bestRavovidu2, out stats.m_bestRavovidu3);
        return stats;
    }

    /// <summary>Restores the level from its loaded record, or sets up a fresh level without one.</summary>
    public void InitWithSaveFileData(SaveData_Level? r)
    {
        VxChallengeLevelController.ReadLevelRecord(r);
        EntryPaid = r is { m_entryPaid: true } || TakePaidEntry(ID);
        if (r is null)
        {
            Data.TryUpdateActiveGoalSetIfChainsExist();
            SetupCompleteChallengeLevel();
            Data.CurrentZone = 0;
            Data.IsLevelComplete = false;
            return;
        }
        _points = r.m_currentPoints;
        if (IsHomeLevel()) LastHomePoints = _points;
        m_pointData = r.m_currentPoints;
        // The camera is framed once the level's scene has its camera manager; a manager already there takes it now.
        SavedCamera = r.m_cameraData;
        if (r.m_cameraData is { } cam) CameraManager.Instance?.InitFromSaveState(cam.m_position, cam.m_orthographicSize);
        var stats = VxSaveLoad.LoadLevelStats(ID);
        if (r.m_goals is { } goals) foreach (var g in goals) if (g is not null) TryInitLevelGoal(g, stats);
        if (stats is not null) Data.RemovedGoalStarOffset = stats.m_removedGoalStarOffset;
        Data.TryUpdateActiveGoalSetIfChainsExist();
        Data.DailyTaskGoals.Clear();
        if (r.m_daily_goals is { } daily && Data.AllGoalsIDMap is { } map)
            foreach (var g in daily)
                if (g?.m_localID is { } id && map.TryGetValue(id, out var goal))
                {
                    goal.InitFromSaveData(g);
                    Data.DailyTaskGoals.Add(goal);
                }
        Data.OnSetNewAndOldVersionTaskConversion();
        WaitUnlockZoneId = r.m_waitUnlockZoneId;
        ZoneRewardData.Clear();
        if (r.m_zoneRewardList is { } rewards) foreach (var z in rewards) if (z is not null) ZoneRewardData.Add(new ZoneRewardData(z));
        m_playerTime = r.m_playTimeData is { } t ? new Timer(t) : new Timer(0f);
        m_sessionDuration = new Timer(0f);
        RewardsSavedToFile = r.m_rewardsSavedToFile;
        LevelComplete = r.m_levelComplete;
        IsClaimChallengeReward = r.m_isClaimChallengeReward;
        EnemyDirector.RestoreFrom(r);
    }

    /// <summary>Restores one saved goal; a completed goal the tables no longer have still counts as an earned star.</summary>
    public void TryInitLevelGoal(SaveData_Goal goalData, SaveData_LevelStats? levelStats)
    {
        if (Data.AllGoalsIDMap is { } map && goalData.m_localID is { } id && map.TryGetValue(id, out var goal))
        {
            goal.InitFromSaveData(goalData);
            return;
        }
        var local = goalData.m_localID ?? "";
        if (levelStats is not null && goalData.m_completed && !local.Contains("A0.", StringComparison.Ordinal) && !local.Contains("A1.0", StringComparison.Ordinal))
            levelStats.m_removedGoalStarOffset += 1;
    }

    private void SetupCompleteChallengeLevel()
    {
        if (Data.IsDifficultyAllPass) return;
        foreach (var difficulty in Data.CompleteChallengeLevel)
        {
            if (ZoneRewardData.Exists(z => z.ChallengeLevel == difficulty)) continue;
            ZoneRewardData.Add(new ZoneRewardData(Data.MaxZoneID, "", true, 1, false, false, true, difficulty));
        }
    }

    // ------------------------------------------------------------------ camp migration

    /// <summary>The camp's record from before the camp map grew: its fog rows are 25 wide.</summary>
    public static bool NeedsMigrationForPremiumLand(string levelId, SaveData_Level? loaded) =>
        IsHomeLevel(levelId) && loaded?.m_boardData?.m_fogMapData?.m_fogGroupIDMap is { Length: > 0 } rows && rows[0]?.Length == 25;

    /// <summary>Widens an old camp record to the new map: new fog in front of each row, cells and objects moved along.</summary>
    public static void MigrateCampForPremiumLand(SaveData_Level loaded, MapData mapData)
    {
        if (loaded.m_boardData?.m_fogMapData?.m_fogGroupIDMap is not { Length: > 0 } rows || mapData.Ground.Length == 0) return;
        int newLength = mapData.Ground[0].Length;
        int oldLength = rows[0].Length;
        int shift = newLength - oldLength;
        if (shift <= 0) return;
        for (int x = 0; x < rows.Length; x++)
        {
            var old = rows[x] ?? Array.Empty<FogGroupID>();
            var row = new FogGroupID[newLength];
            for (int c = 0; c < shift; c++)
                row[c] = x < mapData.Fog.Length && c < mapData.Fog[x].Length && mapData.Fog[x][c] is { } tile ? tile.FogGroup : FogGroupID.NONE;
            Array.Copy(old, 0, row, shift, Math.Min(old.Length, newLength - shift));
            rows[x] = row;
        }
        foreach (var cell in loaded.m_boardData.m_cellsData) cell.m_yIndex += shift;
        Board.SetUpGridCoordinateSystem();
        Vector2 offset = Board.MapGridToWorld(0, shift) - Board.MapGridToWorld(0, 0);
        if (loaded.m_drawnObjectsData is { } objects)
            foreach (var o in objects)
                if (o is not null) { o.m_x += offset.X; o.m_y += offset.Y; }
        EngineLog.Info("Migrated old camp data for premium land");
    }

    // ------------------------------------------------------------------ rewards brought home

    /// <summary>The bring-home objects not delivered yet: kept in the store until they are.</summary>
    private SaveData_BringHome? m_bringHomePending;

    /// <summary>For the camp save: the bring-home record to keep while its objects are not all delivered.</summary>
    public IReadOnlyDictionary<string, ISyncObject?>? BringHomeRecordToKeep() =>
        m_bringHomePending is { } pending ? new Dictionary<string, ISyncObject?> { [VxSaveLoad.BRING_HOME] = pending } : null;

    /// <summary>Objects of each definition in the list, in the order first met; unknown names are reported and left out.</summary>
    public static Dictionary<MatchObjectDefinition, int> MergeRewards(List<SaveData_DrawnObject> objs)
    {
        var counts = new Dictionary<MatchObjectDefinition, int>();
        foreach (var o in objs)
        {
            if (o is null) continue;
            if (!MatchObjectDefinition.Definitions.TryGetValue(o.m_blueprintName, out var def))
            {
                EngineLog.Error("[Level] A reward brought home names no object: '" + o.m_blueprintName + "'.");
                continue;
            }
            counts[def] = counts.TryGetValue(def, out int n) ? n + 1 : 1;
        }
        return counts;
    }

    /// <summary>Makes a loot orb holding the records; null when it cannot be made.</summary>
    public static LootOrb? CreateLevelLootOrb(List<SaveData_DrawnObject> objs)
    {
        var bundle = new LootBundle();
        bundle.AddLoot(objs);
        return LootOrb.Create(bundle);
    }

    /// <summary>Drops the records in one orb where the camera looks (its label and whether it is the level's reward given); false when no orb could be made.</summary>
    public static Func<List<SaveData_DrawnObject>, string, bool, bool> DropLootOrb = (objs, label, isLevelReward) =>
    {
        if (CreateLevelLootOrb(objs) is not { } orb) return false;
        if (!string.IsNullOrEmpty(label)) orb.SetLabel(label);
        orb.CustomLootBundle.IsLevelReward = isLevelReward;
        DropLevelLootOrb(orb);
        return true;
    };

    /// <summary>
    /// Puts the orb on the free cells nearest where the camera looks (the board's middle while the camp is still being
    /// built and has no view yet). Left where it was made, it lay at the world's origin, off the camp's cells, where no
    /// player could reach it, and every later arrival reported it.
    /// </summary>
    public static void DropLevelLootOrb(LootOrb orb)
    {
        var board = DrawnObject.CurrentBoard;
        Vector2 at;
        if (CameraManager.Instance is { } cam) at = new Vector2(cam.X, cam.Position.Y);
        else if (board is not null) at = new Vector2(board.CenterX, board.CenterY);
        else return;
        orb.SetRootPosition(at);
        if (board is not null && Globals.FindFreeMetaCellNear(board, at, orb.WidthInTiles, orb.HeightInTiles, true) is { } free)
        {
            orb.SetRootPosition(free.Center);
            orb.OccupyMetaCell(free);
        }
    }

    /// <summary>Reads the bring-home record of a home area and drops what it holds.</summary>
    public void BringHomeItems_CheckForAndDrop()
    {
        if (!IsAHomeArea) return;
        Component_Vitr_LevelLootWorldButton.ClearLevelLootCount();
        if (VxSaveLoad.LoadBringHomeData() is not { } record) return;
        var objects = new List<SaveData_DrawnObject>();
        if (record.m_drawnObjectsData is { } list) foreach (var o in list) if (o is not null) objects.Add(o);
        m_bringHomePending = record;
        LevelHooks.SendRewardClaim("appear", BringHomeClaimNames(objects));
        BringHomeItems_Drop(objects, (BackHomeRewardType)record.m_backHomeRewardType);
    }

    /// <summary>The names reported for claimed home-coming rewards: a bonus vault with loot gives its loot's names.</summary>
    public static string BringHomeClaimNames(List<SaveData_DrawnObject> objects)
    {
        var names = new List<string>();
        foreach (var o in objects)
        {
            if (o.m_blueprintName == k_bonusVaultName && o.m_exists_customLootBundle && o.m_customLootData?.m_blueprintLoot is { Count: > 0 } loot)
                names.Add(string.Join(",", loot));
            else names.Add(o.m_blueprintName);
        }
        return string.Join(",", names);
    }

    /// <summary>Drops the objects: a bonus vault in its own orb, the rest counted per definition and shown.</summary>
    public void BringHomeItems_Drop(List<SaveData_DrawnObject> objects, BackHomeRewardType type)
    {
        int vault = objects.FindIndex(o => o.m_blueprintName == k_bonusVaultName);
        if (vault >= 0)
        {
            var chest = objects[vault];
            if (DropLootOrb(new List<SaveData_DrawnObject> { chest }, "Script/BonusVault", false)) objects.RemoveAt(vault);
            else EngineLog.Warning("Getting rewards error, type: " + (int)type);
        }
        // Rewards that carry their own state (a victory chest whose tap cost is paid) keep their records, in an orb.
        var paid = objects.FindAll(static o => o.m_onTapCostPaid);
        if (paid.Count > 0 && DropLootOrb(paid, "Script/Level_OrbRewardsLable", false)) objects.RemoveAll(static o => o.m_onTapCostPaid);
        KeepUndelivered(objects);
        if (objects.Count == 0) return;
        if (type is BackHomeRewardType.NONE or BackHomeRewardType.Level or BackHomeRewardType.Secret)
        {
            var merged = MergeRewards(objects);
            if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(OnShowBringHomeReward, merged);
            else OnShowBringHomeReward(new object[] { merged });
            return;
        }
        if (DropLootOrb(objects, "Script/Level_OrbRewardsLable", true)) KeepUndelivered(new List<SaveData_DrawnObject>());
        else EngineLog.Warning("Getting rewards error, type: " + (int)type);
    }

    private void KeepUndelivered(List<SaveData_DrawnObject> left)
    {
        if (m_bringHomePending is not { } pending) return;
        if (left.Count == 0) { m_bringHomePending = null; return; }
        pending.m_drawnObjectsData = new List<SaveData_DrawnObject>(left);
    }

    /// <summary>
    /// The deferred HUD step: every definition's whole count is credited or delivered onto the board, then the reward
    /// popup shows them. Several hourglass or potion definitions each keep their own entry.
    /// </summary>
    public void OnShowBringHomeReward(object[] args)
    {
        if (args.Length == 0 || args[0] is not Dictionary<MatchObjectDefinition, int> merged) return;
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var (def, count) in merged)
        {
            names.Add(def.BlueprintName);
            counts.Add(count);
        }
        for (int i = 0; i < names.Count; i++) LevelHooks.DeliverReward(names[i], counts[i]);
        KeepUndelivered(new List<SaveData_DrawnObject>());
        LevelHooks.ShowRewardPopup(names, counts);
        InLevel_UIEventHandler.Current?.SetTaskActionRunning(false);
    }
}
