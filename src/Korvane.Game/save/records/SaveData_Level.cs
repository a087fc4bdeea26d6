using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Key tree of a level (or the camp).</summary>
public class SyncData_Level : VxSyncObject
{
    public enum Keys
    {
        CurrentPoints = 0, BoardData = 1, DrawnObjects = 2, Camera = 3, Goals = 4, PlayTime = 5, EnemyDirector = 6,
        RewardsSavedToFile = 7, MapVersion = 8, IsLevelComplete = 9, TimeRemaining = 10, NumTimePurchases = 11,
        AssetMapVersion = 12, DailyGoalIds = 13, WaitUnlockZoneId = 14, WaitUnlockFogAreaId = 15, ZoneRewards = 16,
        IsClaimChallengeReward = 17, EntryPaid = 18,
    }

    public SyncData_Level() { }
    public SyncData_Level(VxSyncObject? other) : base(other) { }

    /// <summary>True when the tree holds a non-empty map of board objects.</summary>
    public static bool HasData(VxSyncObject? tree) => tree is not null && !tree.IsEmpty() && tree.HasNonEmptyMap((int)Keys.DrawnObjects);
}

/// <summary>
/// The save record of a level or the camp (file id: the level id, "Level_Home" for the camp): the board, every saved
/// object, the camera, goals and daily goals, the play timer, the enemy director, the timed challenge, the zone waiting
/// to unlock, the zone rewards and whether the level's entry was paid for; format 10. Objects are keyed by their full 64-bit id and zone rewards by their
/// place in the list, so no two can share a key; the reader takes the children in stored order whatever their keys,
/// so trees keyed the older ways read alike. <see cref="CurrentLoadedData"/> is the record a level is being built from.
/// </summary>
public class SaveData_Level : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 10;

    /// <summary>The map version of a record that does not say which map it was saved on: never taken for outdated.</summary>
    public const int UnknownMapVersion = -1;

    public static SaveData_Level? CurrentLoadedData;

    public int m_currentPoints;
    public SaveData_Board? m_boardData;
    public List<SaveData_DrawnObject>? m_drawnObjectsData;
    public SaveData_Camera? m_cameraData;
    public List<SaveData_Goal>? m_goals;
    public SaveData_Timer? m_playTimeData;
    public bool m_enemyDirector_exists;
    public SaveData_EnemyDirector? m_enemyDirector;
    public bool m_rewardsSavedToFile;
    public int m_mapVersion = UnknownMapVersion;
    public bool m_levelComplete;
    public float m_timeRemaining;
    public int m_numTimePurchases;
    public string? m_assetMapVersion = "";
    public List<SaveData_Goal>? m_daily_goals;
    public int m_waitUnlockZoneId;
    public string? m_waitUnlockFogAreaId = "";
    public List<SaveData_ZoneReward>? m_zoneRewardList;
    public bool m_isClaimChallengeReward;

    /// <summary>
    /// The energy of entering this level was paid, and the board is the one that entry began: while this record is
    /// kept (until the level is won, lost or reset) entering again costs nothing.
    /// </summary>
    public bool m_entryPaid;

    public SaveData_Level() { }
    public SaveData_Level(VxBinaryReader reader) => Read(reader);
    public SaveData_Level(VxSyncObject tree) => Import(tree);

    /// <summary>Whether a save of this map version must give way to the level's current map: an unknown version never does.</summary>
    public static bool IsOutdated(int savedVersion, int currentVersion) => savedVersion != UnknownMapVersion && savedVersion < currentVersion;

    /// <summary>
    /// The count of full collections before a collection asked for just ahead of a build (-1: none asked), which the
    /// build then counts from in place of its own start (<see cref="TakeFullCollectionsMark"/>).
    /// </summary>
    internal static int FullCollectionsMark = -1;

    /// <summary>The count a build counts full collections from: the mark left just ahead of it, else the count now.</summary>
    internal static int TakeFullCollectionsMark()
    {
        int mark = FullCollectionsMark >= 0 ? FullCollectionsMark : GC.CollectionCount(2);
        FullCollectionsMark = -1;
        return mark;
    }

    /// <summary>
    /// Drops the record a level was built from and collects the garbage it leaves, before play begins. The collection
    /// runs in the background beside the frames (a full blocking one stopped the level's build for 15–50 ms). When a
    /// full collection has begun since <paramref name="fullCollectionsBefore"/> (the count when the build began), it
    /// is left to that one and the collector's next: asked for while one still runs in the background, the
    /// collection would wait for it and stop the frame as a full blocking one.
    /// </summary>
    public static void DisposeLoadedData(int fullCollectionsBefore = -1)
    {
        CurrentLoadedData = null;
        if (fullCollectionsBefore >= 0 && GC.CollectionCount(2) != fullCollectionsBefore) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        EngineLog.Info("Garbage Collected. Elapsed milliseconds: " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ keys of the lists

    /// <summary>The objects as they are stored: present, named, one per id (a later object with the same id replaces the earlier one in its place).</summary>
    internal static List<SaveData_DrawnObject> StoredObjects(List<SaveData_DrawnObject>? objects, bool skipUnnamed)
    {
        var result = new List<SaveData_DrawnObject>();
        if (objects is null) return result;
        var at = new Dictionary<ulong, int>();
        foreach (var o in objects)
        {
            if (o is null || (skipUnnamed && string.IsNullOrEmpty(o.m_blueprintName))) continue;
            if (at.TryGetValue(o.m_guid, out int i)) result[i] = o;
            else { at[o.m_guid] = result.Count; result.Add(o); }
        }
        return result;
    }

    /// <summary>A goal's key: its local id when that is a plain key, else its place ("#3"), so any id can be stored.</summary>
    internal static string GoalKey(SaveData_Goal goal, int index) =>
        goal.m_localID is { Length: > 0 and <= 128 } id && IsPlainKey(id) ? id : "#" + index.ToString(CultureInfo.InvariantCulture);

    private static bool IsPlainKey(string key)
    {
        foreach (var c in key)
            if (c is < ' ' or > '~' or '"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`') return false;
        return true;
    }

    /// <summary>The goals as they are stored: one per key, a later goal with the same id replacing the earlier one in its place.</summary>
    internal static List<(string Key, SaveData_Goal Goal)> StoredGoals(List<SaveData_Goal>? goals)
    {
        var result = new List<(string, SaveData_Goal)>();
        if (goals is null) return result;
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < goals.Count; i++)
        {
            if (goals[i] is not { } g) continue;
            var key = GoalKey(g, i);
            if (at.TryGetValue(key, out int j)) result[j] = (key, g);
            else { at[key] = result.Count; result.Add((key, g)); }
        }
        return result;
    }

    // ------------------------------------------------------------------ key tree

    public virtual VxSyncObject Export()
    {
        var t = new SyncData_Level();
        t.SetValue((int)SyncData_Level.Keys.CurrentPoints, m_currentPoints);
        if (m_boardData is not null) t.SetValue((int)SyncData_Level.Keys.BoardData, m_boardData.Export());
        if (m_drawnObjectsData is not null)
        {
            var objects = new VxSyncObject();
            foreach (var o in StoredObjects(m_drawnObjectsData, skipUnnamed: true)) objects.SetValue(o.m_guid.ToString(CultureInfo.InvariantCulture), o.Export());
            t.SetValue((int)SyncData_Level.Keys.DrawnObjects, objects);
        }
        if (m_cameraData is not null) t.SetValue((int)SyncData_Level.Keys.Camera, m_cameraData.Export());
        if (m_goals is not null) t.SetValue((int)SyncData_Level.Keys.Goals, GoalsTree(m_goals));
        if (m_playTimeData is not null) t.SetValue((int)SyncData_Level.Keys.PlayTime, m_playTimeData.Export());
        if (m_enemyDirector_exists && m_enemyDirector is not null) t.SetValue((int)SyncData_Level.Keys.EnemyDirector, m_enemyDirector.Export());
        t.SetValue((int)SyncData_Level.Keys.RewardsSavedToFile, m_rewardsSavedToFile);
        t.SetValue((int)SyncData_Level.Keys.MapVersion, m_mapVersion);
        t.SetValue((int)SyncData_Level.Keys.IsLevelComplete, m_levelComplete);
        t.SetValue((int)SyncData_Level.Keys.TimeRemaining, SaveFloats.Finite(m_timeRemaining, "Level time remaining"));
        t.SetValue((int)SyncData_Level.Keys.NumTimePurchases, m_numTimePurchases);
        t.SetValue((int)SyncData_Level.Keys.AssetMapVersion, m_assetMapVersion);
        t.SetValue((int)SyncData_Level.Keys.IsClaimChallengeReward, m_isClaimChallengeReward);
        t.SetValue((int)SyncData_Level.Keys.EntryPaid, m_entryPaid);
        if (m_daily_goals is not null) t.SetValue((int)SyncData_Level.Keys.DailyGoalIds, GoalsTree(m_daily_goals));
        t.SetValue((int)SyncData_Level.Keys.WaitUnlockZoneId, m_waitUnlockZoneId);
        t.SetValue((int)SyncData_Level.Keys.WaitUnlockFogAreaId, m_waitUnlockFogAreaId);
        if (m_zoneRewardList is not null)
        {
            var rewards = new VxSyncObject();
            int i = 0;
            foreach (var r in m_zoneRewardList) if (r is not null) rewards.SetValue(i++, r.Export());
            t.SetValue((int)SyncData_Level.Keys.ZoneRewards, rewards);
        }
        return t;
    }

    private static VxSyncObject GoalsTree(List<SaveData_Goal> goals)
    {
        var node = new VxSyncObject();
        foreach (var (key, g) in StoredGoals(goals)) node.SetValue(key, g.Export());
        return node;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Int((int)SyncData_Level.Keys.CurrentPoints, m_currentPoints);
        if (m_boardData is not null) { w.Key((int)SyncData_Level.Keys.BoardData); m_boardData.WriteJson(w); }
        if (m_drawnObjectsData is not null)
        {
            w.Key((int)SyncData_Level.Keys.DrawnObjects);
            w.RecordsById(m_drawnObjectsData, skipUnnamed: true);
        }
        if (m_cameraData is not null) { w.Key((int)SyncData_Level.Keys.Camera); m_cameraData.WriteJson(w); }
        if (m_goals is not null) { w.Key((int)SyncData_Level.Keys.Goals); WriteGoals(w, m_goals); }
        if (m_playTimeData is not null) { w.Key((int)SyncData_Level.Keys.PlayTime); m_playTimeData.WriteJson(w); }
        if (m_enemyDirector_exists && m_enemyDirector is not null) { w.Key((int)SyncData_Level.Keys.EnemyDirector); w.Value(m_enemyDirector.Export()); }
        w.Bool((int)SyncData_Level.Keys.RewardsSavedToFile, m_rewardsSavedToFile);
        w.Int((int)SyncData_Level.Keys.MapVersion, m_mapVersion);
        w.Bool((int)SyncData_Level.Keys.IsLevelComplete, m_levelComplete);
        w.Float((int)SyncData_Level.Keys.TimeRemaining, SaveFloats.Finite(m_timeRemaining, "Level time remaining"));
        w.Int((int)SyncData_Level.Keys.NumTimePurchases, m_numTimePurchases);
        w.String((int)SyncData_Level.Keys.AssetMapVersion, m_assetMapVersion);
        w.Bool((int)SyncData_Level.Keys.IsClaimChallengeReward, m_isClaimChallengeReward);
        w.Bool((int)SyncData_Level.Keys.EntryPaid, m_entryPaid);
        if (m_daily_goals is not null) { w.Key((int)SyncData_Level.Keys.DailyGoalIds); WriteGoals(w, m_daily_goals); }
        w.Int((int)SyncData_Level.Keys.WaitUnlockZoneId, m_waitUnlockZoneId);
        w.String((int)SyncData_Level.Keys.WaitUnlockFogAreaId, m_waitUnlockFogAreaId);
        if (m_zoneRewardList is not null)
        {
            w.Key((int)SyncData_Level.Keys.ZoneRewards);
            w.StartObject();
            int i = 0;
            foreach (var r in m_zoneRewardList) if (r is not null) { w.Key(i++); r.WriteJson(w); }
            w.EndObject();
        }
        w.EndObject();
    }

    private static void WriteGoals(SaveJsonWriter w, List<SaveData_Goal> goals)
    {
        w.StartObject();
        // The writer's own lists, filled as StoredGoals fills new ones: a goal's key once, at its first place, with
        // the last goal of that key.
        var (stored, at) = w.RentGoalLists();
        try
        {
            for (int i = 0; i < goals.Count; i++)
            {
                if (goals[i] is not { } g) continue;
                var key = GoalKey(g, i);
                if (at.TryGetValue(key, out int j)) stored[j] = (key, g);
                else { at[key] = stored.Count; stored.Add((key, g)); }
            }
            foreach (var (key, g) in stored) { w.Key(key); g.WriteJson(w); }
        }
        finally { w.ReturnGoalLists(stored, at); }
        w.EndObject();
    }

    /// <summary>
    /// Fills the record from a tree. Values of the wrong kind, children that are no maps and objects that cannot be
    /// read are noted (one report for the file) and skipped; everything else is kept. A tree without key 8 does not
    /// say its map version: it reads as <see cref="UnknownMapVersion"/>, so the save is kept.
    /// </summary>
    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The level record");
        m_currentPoints = TreeRead.Int(tree, (int)SyncData_Level.Keys.CurrentPoints);
        if (m_currentPoints < 0)
        {
            // Points only ever grow from 0: fewer is no level this game saved.
            SaveImport.Repaired("the level's points are " + m_currentPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", below 0; 0 is used");
            m_currentPoints = 0;
        }
        m_boardData = null;
        if (TreeRead.Node(tree, (int)SyncData_Level.Keys.BoardData, out var board))
        {
            try { m_boardData = new SaveData_Board(board); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException or IOException)
            {
                SaveImport.Fault("the board could not be read (" + e.Message + ")");
            }
        }
        if (TreeRead.Node(tree, (int)SyncData_Level.Keys.DrawnObjects, out var objects))
        {
            m_drawnObjectsData = TreeRead.Records(objects, c => new SaveData_DrawnObject(c));
            GiveSharedIdsNewOnes(m_drawnObjectsData);
        }
        else
        {
            EngineLog.Warning("Drawn objects not found in level data import!!");
            m_drawnObjectsData = null;
        }
        m_cameraData = TreeRead.Node(tree, (int)SyncData_Level.Keys.Camera, out var camera) ? ReadCamera(camera) : null;
        m_goals = TreeRead.Node(tree, (int)SyncData_Level.Keys.Goals, out var goals) ? ReadGoals(goals) : null;
        m_playTimeData = TreeRead.Node(tree, (int)SyncData_Level.Keys.PlayTime, out var play) ? ReadTimer(play) : null;
        m_enemyDirector_exists = TreeRead.Node(tree, (int)SyncData_Level.Keys.EnemyDirector, out var director);
        m_enemyDirector = null;
        if (m_enemyDirector_exists)
        {
            try { m_enemyDirector = new SaveData_EnemyDirector(director); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidOperationException)
            {
                m_enemyDirector_exists = false;
                SaveImport.Fault("the enemy director could not be read (" + e.Message + ")");
            }
        }
        m_rewardsSavedToFile = TreeRead.Bool(tree, (int)SyncData_Level.Keys.RewardsSavedToFile);
        m_mapVersion = tree.HasKey((int)SyncData_Level.Keys.MapVersion) ? TreeRead.Int(tree, (int)SyncData_Level.Keys.MapVersion, UnknownMapVersion) : UnknownMapVersion;
        m_levelComplete = TreeRead.Bool(tree, (int)SyncData_Level.Keys.IsLevelComplete);
        m_timeRemaining = TreeRead.Float(tree, (int)SyncData_Level.Keys.TimeRemaining);
        m_numTimePurchases = TreeRead.Int(tree, (int)SyncData_Level.Keys.NumTimePurchases);
        m_assetMapVersion = TreeRead.String(tree, (int)SyncData_Level.Keys.AssetMapVersion);
        m_isClaimChallengeReward = TreeRead.Bool(tree, (int)SyncData_Level.Keys.IsClaimChallengeReward);
        m_entryPaid = TreeRead.Bool(tree, (int)SyncData_Level.Keys.EntryPaid);
        m_daily_goals = TreeRead.Node(tree, (int)SyncData_Level.Keys.DailyGoalIds, out var daily) ? ReadGoals(daily) : null;
        m_waitUnlockZoneId = TreeRead.Int(tree, (int)SyncData_Level.Keys.WaitUnlockZoneId);
        m_waitUnlockFogAreaId = TreeRead.String(tree, (int)SyncData_Level.Keys.WaitUnlockFogAreaId);
        m_zoneRewardList = TreeRead.Node(tree, (int)SyncData_Level.Keys.ZoneRewards, out var rewards)
            ? TreeRead.Records(rewards, c => new SaveData_ZoneReward(c))
            : null;
    }

    /// <summary>Goal children, empty ones included (they read as empty goals).</summary>
    private static List<SaveData_Goal> ReadGoals(VxSyncObject node)
    {
        var list = new List<SaveData_Goal>(node.GetCount());
        foreach (var k in node.GetKeys())
            if (TreeRead.Node(node, k, out var g)) list.Add(new SaveData_Goal(g));
        return list;
    }

    /// <summary>
    /// Two saved objects under one id would answer for each other (a creature's home, a carried object, a tap's
    /// target): the first keeps the id, each later one gets a new id and the fault is noted.
    /// </summary>
    internal static void GiveSharedIdsNewOnes(List<SaveData_DrawnObject> records)
    {
        var taken = new HashSet<ulong>();
        foreach (var r in records) if (r is not null) taken.Add(r.m_guid);
        if (taken.Count == records.Count) return;
        var seen = new HashSet<ulong>();
        foreach (var r in records)
        {
            if (r is null || seen.Add(r.m_guid)) continue;
            ulong old = r.m_guid;
            do r.m_guid = DrawnObject.s_guidCounter++; while (!taken.Add(r.m_guid));
            seen.Add(r.m_guid);
            SaveImport.Fault("The objects " + r.m_blueprintName + " and another share the id " + old.ToString(CultureInfo.InvariantCulture)
                + "; it gets the new id " + r.m_guid.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static SaveData_Camera? ReadCamera(VxSyncObject node)
    {
        try { return new SaveData_Camera(node) is { IsUsable: true } camera ? camera : null; }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { SaveImport.Fault("the camera could not be read (" + e.Message + ")"); return null; }
    }

    internal static SaveData_Timer? ReadTimer(VxSyncObject node)
    {
        try { return new SaveData_Timer(node); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { SaveImport.Fault("a timer could not be read (" + e.Message + ")"); return null; }
    }

    // ------------------------------------------------------------------ byte stream

    /// <summary>
    /// Format 10 and every group up to the zone rewards, then the challenge-reward flag. A reader of format 10 does not
    /// read that last byte, so the flag survives only the key tree, as the paid entry does (it is not in the stream).
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_mapVersion);
        w.Write(m_currentPoints);
        (m_boardData ?? new SaveData_Board()).Write(w);
        var objects = m_drawnObjectsData ?? new List<SaveData_DrawnObject>();
        w.Write(objects.Count);
        foreach (var o in objects) o.Write(w);
        (m_cameraData ?? new SaveData_Camera()).Write(w);
        WriteGoals(w, m_goals);
        (m_playTimeData ?? new SaveData_Timer()).Write(w);
        w.Write(m_enemyDirector_exists && m_enemyDirector is not null);
        if (m_enemyDirector_exists && m_enemyDirector is not null) m_enemyDirector.Write(w);
        w.Write(m_rewardsSavedToFile);
        w.Write(m_levelComplete);
        w.Write(m_timeRemaining);
        w.Write(m_numTimePurchases);
        w.Write(m_assetMapVersion ?? "");
        WriteGoals(w, m_daily_goals);
        w.Write(m_waitUnlockZoneId);
        w.Write(m_waitUnlockFogAreaId ?? "");
        var rewards = m_zoneRewardList ?? new List<SaveData_ZoneReward>();
        w.Write(rewards.Count);
        foreach (var r in rewards) r.Write(w);
        w.Write(m_isClaimChallengeReward);
    }

    private static void WriteGoals(VxBinaryWriter w, List<SaveData_Goal>? goals)
    {
        var list = goals ?? new List<SaveData_Goal>();
        w.Write(list.Count);
        foreach (var g in list) g.Write(w);
    }

    public void Read(VxBinaryReader r) => Read(r, stopAfterMapVersionObtained: false);

    /// <summary>The map version at the head of a level's stream (-1 before format 5); nothing more is read.</summary>
    public int ReadOnlyToMapVersion(VxBinaryReader r)
    {
        Read(r, stopAfterMapVersionObtained: true);
        return m_mapVersion;
    }

    private static bool Guardable(Exception e) => e is EndOfStreamException or InvalidDataException or FormatException && e is not UnsupportedSaveFormatException;

    private void Read(VxBinaryReader r, bool stopAfterMapVersionObtained)
    {
        int format = r.Read<int>();
        if (format >= 5) m_mapVersion = r.Read<int>();
        if (stopAfterMapVersionObtained) return;
        SaveFormat.RefuseNewer(format, Format + 1, nameof(SaveData_Level));
        if (format >= 1)
        {
            m_currentPoints = r.Read<int>();
            m_boardData = new SaveData_Board(r);
            int count = r.ReadCount(4, "level objects");
            m_drawnObjectsData = new List<SaveData_DrawnObject>(count);
            for (int i = 0; i < count; i++) m_drawnObjectsData.Add(new SaveData_DrawnObject(r));
        }
        if (format >= 2) m_cameraData = new SaveData_Camera(r);
        m_goals = new List<SaveData_Goal>();
        if (format < 3)
        {
            m_playTimeData = new SaveData_Timer();
            m_levelComplete = false;
            m_timeRemaining = -1;
            m_numTimePurchases = 0;
        }
        else
        {
            ReadGoals(r, m_goals, "Error loading goals for this level. Expected {0} goals, but only found {1}.\nWill let the rest of the goals reset to default data.");
            if (format == 3)
            {
                m_playTimeData = new SaveData_Timer();
                m_levelComplete = false;
                m_timeRemaining = -1;
                m_numTimePurchases = 0;
            }
            else
            {
                try
                {
                    m_playTimeData = new SaveData_Timer(r);
                    m_enemyDirector_exists = r.Read<bool>();
                    if (m_enemyDirector_exists) m_enemyDirector = new SaveData_EnemyDirector(r);
                    m_rewardsSavedToFile = r.Read<bool>();
                }
                catch (Exception e) when (Guardable(e))
                {
                    GuiManager.ErrorMessage(e, "Failed to load Format 4 data for current level. Using default values.");
                    ErrorReporting.RecordException("LevelFormat4", "Failed to load Format 4 data for current level. Using default values.");
                    m_playTimeData = new SaveData_Timer();
                }
                if (format <= 5)
                {
                    m_levelComplete = false;
                    m_timeRemaining = -1;
                    m_numTimePurchases = 0;
                }
                else
                {
                    try { m_levelComplete = r.Read<bool>(); }
                    catch (Exception e) when (Guardable(e))
                    {
                        GuiManager.ErrorMessage(e, "Failed to load Format 6 data for current level. Using default values.");
                        ErrorReporting.RecordException("LevelFormat6", "Failed to load Format 6 data for current level. Using default values.");
                        m_levelComplete = false;
                    }
                    if (format == 6)
                    {
                        m_timeRemaining = -1;
                        m_numTimePurchases = 0;
                    }
                    else
                    {
                        m_timeRemaining = r.Read<float>();
                        m_numTimePurchases = r.Read<int>();
                        if (format >= 8) m_assetMapVersion = r.Read<string>();
                    }
                }
            }
        }
        m_daily_goals = new List<SaveData_Goal>();
        if (format >= 9)
            ReadGoals(r, m_daily_goals, "Error loading daily goals for this level. Expected {0} goals, but only found {1}.\nWill let the rest of the goals reset to default data.");
        m_zoneRewardList = new List<SaveData_ZoneReward>();
        if (format < 10) return;
        m_waitUnlockZoneId = r.Read<int>();
        m_waitUnlockFogAreaId = r.Read<string>();
        int rewards = r.ReadCount(4, "zone rewards");
        for (int i = 0; i < rewards; i++)
        {
            try { m_zoneRewardList.Add(new SaveData_ZoneReward(r)); }
            catch (Exception e) when (Guardable(e))
            {
                ErrorReporting.RecordException("LevelZoneRewards", string.Format(CultureInfo.InvariantCulture,
                    "Error loading zone reward for this level. Expected {0} reward, but only found {1}.\nWill let the rest of the reward reset to default data.", rewards, i));
                break;
            }
        }
        if (format >= 11) m_isClaimChallengeReward = r.Read<bool>();
    }

    private static void ReadGoals(VxBinaryReader r, List<SaveData_Goal> into, string error)
    {
        int count = r.ReadCount(4, "goals");
        for (int i = 0; i < count; i++)
        {
            try { into.Add(new SaveData_Goal(r)); }
            catch (Exception e) when (Guardable(e))
            {
                ErrorReporting.RecordException("LevelGoals", string.Format(CultureInfo.InvariantCulture, error, count, i));
                break;
            }
        }
    }
}

/// <summary>Key tree of the map version alone.</summary>
public class SyncData_LevelVersion : VxSyncObject
{
    public enum Keys { Version = 0 }
}

/// <summary>The map version at the head of a level's byte stream (0 before format 5); the facade asks it when the store is off.</summary>
public class SaveData_LevelVersion : ISyncObject, IBinarySerialization
{
    public int version;

    public void Write(VxBinaryWriter writer) { _ = writer; }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format > 4) version = reader.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_LevelVersion.Keys.Version, version);
        return t;
    }

    public void Import(VxSyncObject tree) => version = TreeRead.Int(tree, (int)SyncData_LevelVersion.Keys.Version);
}
