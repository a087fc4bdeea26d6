/*
 * Stores the seven-day task event and the claimed stages of the growth fund as two parent records,
 * each with a list of child records. Every record has a positional byte stream (Write and Read), a
 * key tree (Export and Import) and a JSON form that uses the tree's keys. A parent passes its
 * children to FeatureRead together with a callback that writes or builds one child, so each child
 * looks after its own format number. The key enums at the top are shared by Export, WriteJson and
 * Import, and a change to one of these three has to be matched in the other two.
 */
namespace Zarvo.Korvane;

/// <summary>
/// Stored as its number in all three forms, so the values must not be reassigned. None means that
/// no state was saved, and LoadedVersionState then decides by the player format: 26 gives
/// OldVersion and 27 gives NewVersion. A state that was saved wins, so OldVersion stays OldVersion
/// even with player format 41.
/// </summary>
public enum VersionRegisteredState { None = 0, OldVersion = 1, NewVersion = 2 }

public class SyncData_SevenDayTaskData : VxSyncObject
{
    /// <summary>
    /// Tree and JSON keys, not the order of the byte stream: FirstLoginTime is key 2 here and also
    /// third in the stream, but the state at key 4 follows a whole list of task records there.
    /// </summary>
    public enum Keys { ClaimedList = 0, TotalScore = 1, FirstLoginTime = 2, SevenDayTask = 3, SevenDayTaskVersionNum = 4, IsClearedOldUncompleteTaskProgress = 5, IsRecalculateTotalScore = 6 }
}

public class SyncData_SevenDayTask : VxSyncObject
{
    // The reward-claimed flag is stored under 10, not under the 3 its name has here: stored trees carry 10.
    public enum Keys { LocalID = 0, TimesDoneSoFar = 1, IsCompleted = 2, IsRewardClaimed = 3, IsRewardClaimedStored = 10 }
}

public class SyncData_GrowRewardData : VxSyncObject
{
    public enum Keys { Stage = 0, Rewards = 1 }
}

public class SyncData_GrowReward : VxSyncObject
{
    /// <summary>
    /// Keys inside one reward's own node. They start at 0 again and do not clash with the Stage and
    /// Rewards keys of the node around it.
    /// </summary>
    public enum Keys { Stage = 0, RewardName = 1, IsPay = 2, Amount = 3 }
}

/// <summary>
/// The seven-day task event of a new player: the first login (Unix seconds), the score, the claimed score rewards,
/// the version state of the task set and the tasks with their progress; format 1.
/// </summary>
public class SaveData_SevenDayTaskData : IJsonSaveRecord
{
    public const int Format = 1;

    public long m_firstLoginTime;
    public int m_totalScore;
    /// <summary>
    /// Must not be set to null: Write, Export and WriteJson pass it on without a check, unlike the
    /// nullable lists of the growth records.
    /// </summary>
    public List<int> m_sevenDayTaksClaimedList = new();
    /// <summary>
    /// Starts empty rather than null because Export and WriteJson read its Count directly.
    /// </summary>
    public List<SaveData_SevenDayTask> m_sevenDayTasks = new();
    public VersionRegisteredState m_sevenDayTaskVerionState;
    public bool m_isClearedOldUncompleteTaskProgress, m_isRecalculateTotalScore;

    public SaveData_SevenDayTaskData() { }
    public SaveData_SevenDayTaskData(VxBinaryReader reader) => Read(reader);
    public SaveData_SevenDayTaskData(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // Read takes these back by position, so the order and the types must agree: a list, an
        // int, a long, the task records, an int and two bools.
        w.Write(m_sevenDayTaksClaimedList); w.Write(m_totalScore); w.Write(m_firstLoginTime);
        FeatureRead.WriteRecords(w, m_sevenDayTasks, (x, bw) => x.Write(bw));
        w.Write((int)m_sevenDayTaskVerionState); w.Write(m_isClearedOldUncompleteTaskProgress); w.Write(m_isRecalculateTotalScore);
    }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 leaves the new record as built, with two empty lists, zeros and the
        // state None.
        if (r.Read<int>() < 1) return;
        m_sevenDayTaksClaimedList = r.ReadList<int>(); m_totalScore = r.Read<int>(); m_firstLoginTime = r.Read<long>();
        // Passes rethrow: false, so a failure among the tasks is meant to be reported and not to
        // stop the load. The growth rewards further down use plain ReadRecords instead.
        m_sevenDayTasks = FeatureRead.ReadRecordsReported(r, "seven-day tasks", br => new SaveData_SevenDayTask(br), rethrow: false);
        m_sevenDayTaskVerionState = (VersionRegisteredState)r.Read<int>();
        m_isClearedOldUncompleteTaskProgress = r.Read<bool>(); m_isRecalculateTotalScore = r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.ClaimedList, VxSyncUtils.SerializeList(m_sevenDayTaksClaimedList));
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.TotalScore, m_totalScore);
        // The time goes into the tree as text, whereas the byte stream holds it as a long.
        // WriteJson does the same through LongText, and Import turns it back with TreeRead.Long.
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.FirstLoginTime, FeatureRead.Text(m_firstLoginTime));
        // An empty list leaves no key behind. That loses nothing for a new record, whose list
        // starts empty, but it means a tree cannot tell an importer to clear tasks.
        if (m_sevenDayTasks.Count > 0) t.SetValue((int)SyncData_SevenDayTaskData.Keys.SevenDayTask, FeatureRead.Indexed(m_sevenDayTasks));
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.SevenDayTaskVersionNum, (int)m_sevenDayTaskVerionState);
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.IsClearedOldUncompleteTaskProgress, m_isClearedOldUncompleteTaskProgress);
        t.SetValue((int)SyncData_SevenDayTaskData.Keys.IsRecalculateTotalScore, m_isRecalculateTotalScore);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.List((int)SyncData_SevenDayTaskData.Keys.ClaimedList, m_sevenDayTaksClaimedList);
        w.Put((int)SyncData_SevenDayTaskData.Keys.TotalScore, m_totalScore);
        w.LongText((int)SyncData_SevenDayTaskData.Keys.FirstLoginTime, m_firstLoginTime);
        // The same condition as in Export, so that an event without tasks has no task key in
        // either form.
        if (m_sevenDayTasks.Count > 0) w.Indexed((int)SyncData_SevenDayTaskData.Keys.SevenDayTask, m_sevenDayTasks);
        w.Put((int)SyncData_SevenDayTaskData.Keys.SevenDayTaskVersionNum, (int)m_sevenDayTaskVerionState);
        w.Put((int)SyncData_SevenDayTaskData.Keys.IsClearedOldUncompleteTaskProgress, m_isClearedOldUncompleteTaskProgress);
        w.Put((int)SyncData_SevenDayTaskData.Keys.IsRecalculateTotalScore, m_isRecalculateTotalScore);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The seven-day tasks");
        m_sevenDayTaksClaimedList = EssentialRead.Ints(tree, (int)SyncData_SevenDayTaskData.Keys.ClaimedList);
        m_totalScore = TreeRead.Int(tree, (int)SyncData_SevenDayTaskData.Keys.TotalScore);
        m_firstLoginTime = TreeRead.Long(tree, (int)SyncData_SevenDayTaskData.Keys.FirstLoginTime);
        // Replaces the list only when Children returns one. On null the present list stays, which
        // keeps m_sevenDayTasks from ever becoming null here.
        if (FeatureRead.Children(tree, (int)SyncData_SevenDayTaskData.Keys.SevenDayTask, n => new SaveData_SevenDayTask(n)) is { } tasks) m_sevenDayTasks = tasks;
        m_sevenDayTaskVerionState = (VersionRegisteredState)TreeRead.Int(tree, (int)SyncData_SevenDayTaskData.Keys.SevenDayTaskVersionNum);
        m_isClearedOldUncompleteTaskProgress = TreeRead.Bool(tree, (int)SyncData_SevenDayTaskData.Keys.IsClearedOldUncompleteTaskProgress);
        m_isRecalculateTotalScore = TreeRead.Bool(tree, (int)SyncData_SevenDayTaskData.Keys.IsRecalculateTotalScore);
    }

    /// <summary>The version state a loaded record stands for: one saved without a state is old below player format 27, new from it.</summary>
    public static VersionRegisteredState LoadedVersionState(VersionRegisteredState saved, int playerFormat) =>
        saved != VersionRegisteredState.None ? saved : playerFormat < 27 ? VersionRegisteredState.OldVersion : VersionRegisteredState.NewVersion;
}

/// <summary>One seven-day task and its progress; format 1.</summary>
public class SaveData_SevenDayTask : IJsonSaveRecord
{
    public const int Format = 1;
    public string? m_localID;
    public int m_timesDoneSoFar;
    public bool m_completed, m_isRewardClaimed;

    public SaveData_SevenDayTask() { }
    public SaveData_SevenDayTask(VxBinaryReader reader) => Read(reader);
    public SaveData_SevenDayTask(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// A null id is written as an empty string, so the byte stream does not distinguish the two,
    /// while Export hands the id on as it is.
    /// </summary>
    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_localID ?? ""); w.Write(m_timesDoneSoFar); w.Write(m_completed); w.Write(m_isRewardClaimed); }

    public void Read(VxBinaryReader r)
    {
        // Each task carries its own format number, so the tasks could change their layout without
        // a new number for the list around them.
        if (r.Read<int>() < 1) return;
        m_localID = r.Read<string>(); m_timesDoneSoFar = r.Read<int>(); m_completed = r.Read<bool>(); m_isRewardClaimed = r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_SevenDayTask.Keys.LocalID, m_localID);
        t.SetValue((int)SyncData_SevenDayTask.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        t.SetValue((int)SyncData_SevenDayTask.Keys.IsCompleted, m_completed);
        // Import reads the flag under this same key. Written under IsRewardClaimed instead, it
        // would not be found on the next load and the reward would look unclaimed.
        t.SetValue((int)SyncData_SevenDayTask.Keys.IsRewardClaimedStored, m_isRewardClaimed);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_SevenDayTask.Keys.LocalID, m_localID);
        w.Put((int)SyncData_SevenDayTask.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        w.Put((int)SyncData_SevenDayTask.Keys.IsCompleted, m_completed);
        w.Put((int)SyncData_SevenDayTask.Keys.IsRewardClaimedStored, m_isRewardClaimed);
        w.EndObject();
    }

    /// <summary>
    /// Opens no fault scope of its own; when the event record is imported, its tasks are built
    /// while the parent's scope is still open.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_localID = TreeRead.String(tree, (int)SyncData_SevenDayTask.Keys.LocalID);
        m_timesDoneSoFar = TreeRead.Int(tree, (int)SyncData_SevenDayTask.Keys.TimesDoneSoFar);
        m_completed = TreeRead.Bool(tree, (int)SyncData_SevenDayTask.Keys.IsCompleted);
        m_isRewardClaimed = TreeRead.Bool(tree, (int)SyncData_SevenDayTask.Keys.IsRewardClaimedStored);
    }
}

/// <summary>
/// One claimed stage of the growth fund with its rewards. The rewards are keyed by their place in the list: the
/// free and the paid reward of the same item in one stage share a name, and both must be kept.
/// </summary>
public class SaveData_GrowRewardData : IJsonSaveRecord
{
    /// <summary>
    /// The format of the byte stream. The stream written by older games could not be read back by their own reader;
    /// this game writes and reads one layout on both sides: format, stage, count, then each reward in full.
    /// </summary>
    public const int BinaryFormat = 1;

    /// <summary>
    /// Held here for the stage as a whole and again in each reward, since a reward can be turned
    /// into a GrowthReward without its parent.
    /// </summary>
    public int Stage;
    /// <summary>
    /// Null means that no rewards were given or found, and then Export and WriteJson omit the key.
    /// Unlike the seven-day tasks, an empty list still gets its key.
    /// </summary>
    public List<SaveData_GrowthReward>? Rewards;

    public SaveData_GrowRewardData() { }
    public SaveData_GrowRewardData(VxBinaryReader reader) => Read(reader);
    public SaveData_GrowRewardData(VxSyncObject tree) => Import(tree);
    /// <summary>
    /// Keeps the caller's list itself and not a copy, so later changes to that list show up in this
    /// record.
    /// </summary>
    public SaveData_GrowRewardData(int stage, List<SaveData_GrowthReward> rewards) { Stage = stage; Rewards = rewards; }

    public void Write(VxBinaryWriter w)
    {
        w.Write(BinaryFormat);
        w.Write(Stage);
        FeatureRead.WriteRecords(w, Rewards, (x, bw) => x.Write(bw));
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        Stage = r.Read<int>();
        // The callback builds each reward straight from the stream, and the constructor's Read
        // moves the reader on to the next one. The rewards must therefore consume exactly what
        // SaveData_GrowthReward.Write produced.
        Rewards = FeatureRead.ReadRecords(r, "growth rewards", br => new SaveData_GrowthReward(br));
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_GrowRewardData.Keys.Stage, Stage);
        if (Rewards is not null) t.SetValue((int)SyncData_GrowRewardData.Keys.Rewards, FeatureRead.Indexed(Rewards));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_GrowRewardData.Keys.Stage, Stage);
        if (Rewards is not null) w.Indexed((int)SyncData_GrowRewardData.Keys.Rewards, Rewards);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A growth stage");
        Stage = TreeRead.Int(tree, (int)SyncData_GrowRewardData.Keys.Stage);
        // A null result means no rewards were found under the key, and the present value is kept.
        if (FeatureRead.Children(tree, (int)SyncData_GrowRewardData.Keys.Rewards, n => new SaveData_GrowthReward(n)) is { } rewards) Rewards = rewards;
    }
}

/// <summary>One claimed reward of the growth fund; format 1 in the byte stream.</summary>
public class SaveData_GrowthReward : IJsonSaveRecord
{
    public const int Format = 1;
    public int Stage;
    public string? RewardName;
    public bool IsPay;
    public int Amount;

    public SaveData_GrowthReward() { }
    public SaveData_GrowthReward(VxBinaryReader reader) => Read(reader);
    public SaveData_GrowthReward(VxSyncObject tree) => Import(tree);
    public SaveData_GrowthReward(GrowthReward reward) { Stage = reward.Stage; RewardName = reward.RewardName; IsPay = reward.IsPay; Amount = reward.Amount; }

    /// <summary>
    /// The argument order differs from the order of the fields: stage 3, "Gem", paid, amount 50
    /// becomes ("Gem", true, 50, 3). A missing name turns into an empty string, so converting there
    /// and back does not keep a null name.
    /// </summary>
    public GrowthReward ToGrowthReward() => new(RewardName ?? "", IsPay, Amount, Stage);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(Stage); w.Write(RewardName ?? ""); w.Write(IsPay); w.Write(Amount); }

    public void Read(VxBinaryReader r)
    {
        // With a format below 1 the reward keeps its defaults: stage 0, no name, not paid, amount
        // 0.
        if (r.Read<int>() < 1) return;
        Stage = r.Read<int>(); RewardName = r.Read<string>(); IsPay = r.Read<bool>(); Amount = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_GrowReward.Keys.Stage, Stage);
        t.SetValue((int)SyncData_GrowReward.Keys.RewardName, RewardName);
        t.SetValue((int)SyncData_GrowReward.Keys.IsPay, IsPay);
        t.SetValue((int)SyncData_GrowReward.Keys.Amount, Amount);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_GrowReward.Keys.Stage, Stage);
        w.Put((int)SyncData_GrowReward.Keys.RewardName, RewardName);
        w.Put((int)SyncData_GrowReward.Keys.IsPay, IsPay);
        w.Put((int)SyncData_GrowReward.Keys.Amount, Amount);
        w.EndObject();
    }

    /// <summary>
    /// Runs under the scope opened by the growth stage when it is built as one of its children, and
    /// opens none itself.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        Stage = TreeRead.Int(tree, (int)SyncData_GrowReward.Keys.Stage);
        RewardName = TreeRead.String(tree, (int)SyncData_GrowReward.Keys.RewardName);
        IsPay = TreeRead.Bool(tree, (int)SyncData_GrowReward.Keys.IsPay);
        Amount = TreeRead.Int(tree, (int)SyncData_GrowReward.Keys.Amount);
    }
}
