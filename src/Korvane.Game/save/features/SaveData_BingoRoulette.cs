/*
 * Keeps the player's bingo cards and surprise roulettes as plain records and moves each through
 * three stored forms: a positional binary stream, a tree of numbered keys, and JSON sent straight
 * to a writer. A card owns its tasks and a roulette record owns its reward records, so one call on
 * the parent carries the children along through FeatureRead. Write and Read must agree on the
 * order of the fields, while Export, WriteJson and Import must agree on the key numbers. Each
 * record starts its binary form with its own format number, and Read leaves the record untouched
 * when that number is below 1.
 */
namespace Zarvo.Korvane;

/// <summary>
/// Names the key numbers of a card's tree. SaveData_Bingo stores under the same numbers through its
/// private K, so the two lists have to change together.
/// </summary>
public class SyncData_Bingo : VxSyncObject
{
    public enum Keys { ID = 0, Round = 1, IsRefresh = 2, RefreshTime = 3, BigAwards = 4, BingoTasks = 5, ClaimRewards = 6, IsAllRoundCompleted = 7, IsFristTask = 8, IsFristTaskCompleted = 9, IsFristClaimReward = 10 }
}

/// <summary>
/// SaveData_BingoTask casts these keys directly in Export, WriteJson and Import, so renumbering one
/// changes all three at once but makes trees already stored read back wrongly.
/// </summary>
public class SyncData_BingoTask : VxSyncObject
{
    public enum Keys { LocalID = 0, TimesDoneSoFar = 1, IsCompleted = 2, IsRewardClaimed = 3, IsFirstComplete = 4 }
}

public class SyncData_SurpriseRoulette : VxSyncObject
{
    public enum Keys { SurpriseRouletteDatas = 0, Tickets = 1, ShowIcon = 2 }
}

public class SyncData_SurpriseRouletteRewards : VxSyncObject
{
    /// <summary>
    /// Key 2 is called RewardName here, but SaveData_SurpriseRouletteRewards keeps the integer list
    /// m_gear under that number; go by its private K when reading a stored tree.
    /// </summary>
    public enum Keys
    {
        ID = 0, Amount = 1, RewardName = 2, TimeStamp = 3, CurrentGears = 4, GearCalimed = 5, IsExpired = 6, SingleCount = 7,
        SDoubleChance = 8, TDoubleChance = 9, SingleMultiple = 10, TenMultiple = 11, IsDouble = 12,
    }
}

/// <summary>One bingo card the player has played: round, refresh state, big awards, claimed rewards and its tasks; format 1.</summary>
public class SaveData_Bingo : IJsonSaveRecord
{
    /// <summary>
    /// An ordinary field, unlike the constant in the task record: Write puts out whatever value it
    /// holds, and Read tests the stored number without copying it here.
    /// </summary>
    public int Format = 1;
    /// <summary>
    /// These numbers are the keys in stored trees and JSON. A new field needs an unused number;
    /// reusing or moving one would make older trees load into the wrong field.
    /// </summary>
    private enum K { Id = 0, Round = 1, Refresh = 2, RefreshTime = 3, BigAwards = 4, Tasks = 5, Claims = 6, AllRounds = 7, FirstTask = 8, FirstTaskDone = 9, FirstClaims = 10 }

    public string? m_ID;
    public int m_Round;
    public bool m_IsAllRoundCompleted, m_IsRefresh;
    public long m_RefreshTime;
    /// <summary>
    /// Holds text in spite of its name; the matching flag is m_IsFristTaskCompleted.
    /// </summary>
    public string? m_IsFristTask;
    public bool m_IsFristTaskCompleted;
    public List<string> m_BigAwards = new();
    public List<bool> m_ClaimRewards = new(), m_FristClaimRewards = new();
    /// <summary>
    /// Must not be null when Export or WriteJson runs, because both ask for its Count. Null items
    /// inside the list are tolerated by Write and Export, which leave them out.
    /// </summary>
    public List<SaveData_BingoTask> m_BingoTasks = new();

    public SaveData_Bingo() { }
    public SaveData_Bingo(VxBinaryReader reader) => Read(reader);
    public SaveData_Bingo(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The stream carries no keys, so a value is known only by its place: a field added or moved
    /// here needs the same change in Read. A null text goes out as empty, which means the binary
    /// form cannot tell a null ID from an empty one, whereas Export hands the tree m_ID as it is.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_ID ?? ""); w.Write(m_Round); w.Write(m_IsRefresh); w.Write(m_RefreshTime); w.Write(m_BigAwards);
        // Writes the number of tasks that are not null and then those tasks, so the count matches
        // what follows: a list of three with one null gives the count 2 and two records.
        FeatureRead.WriteRecords(w, m_BingoTasks, (x, bw) => x.Write(bw));
        EssentialRead.Write(w, m_ClaimRewards);
        w.Write(m_IsAllRoundCompleted); w.Write(m_IsFristTask ?? ""); w.Write(m_IsFristTaskCompleted);
        EssentialRead.Write(w, m_FristClaimRewards);
    }

    public void Read(VxBinaryReader r)
    {
        // Stops before any other byte is taken, so the fields keep the values they had, which in
        // the reader constructor are the initial ones.
        if (r.Read<int>() < 1) return;
        m_ID = r.Read<string>(); m_Round = r.Read<int>(); m_IsRefresh = r.Read<bool>(); m_RefreshTime = r.Read<long>(); m_BigAwards = r.ReadList<string>();
        // A task that fails to read is reported and ends the list instead of failing the card:
        // when the third of five fails, the first two are kept. Only the failures named by
        // FeatureRead.IsReadFailure are handled so; other exceptions still leave this method.
        m_BingoTasks = FeatureRead.ReadRecordsReported(r, "bingo tasks", br => new SaveData_BingoTask(br), rethrow: false);
        m_ClaimRewards = r.ReadList<bool>();
        m_IsAllRoundCompleted = r.Read<bool>(); m_IsFristTask = r.Read<string>(); m_IsFristTaskCompleted = r.Read<bool>();
        m_FristClaimRewards = r.ReadList<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, m_ID);
        t.SetValue((int)K.Round, m_Round);
        t.SetValue((int)K.Refresh, m_IsRefresh);
        // The time is stored as culture-independent text, not as a number, and WriteJson does the
        // same through LongText; Import turns it back with TreeRead.Long.
        t.SetValue((int)K.RefreshTime, FeatureRead.Text(m_RefreshTime));
        t.SetValue((int)K.BigAwards, VxSyncUtils.SerializeList(m_BigAwards));
        // The key is left out for a card without tasks. Import relies on this by treating a
        // missing node as nothing to replace.
        if (m_BingoTasks.Count > 0) t.SetValue((int)K.Tasks, FeatureRead.Indexed(m_BingoTasks));
        t.SetValue((int)K.Claims, VxSyncUtils.SerializeList(m_ClaimRewards));
        t.SetValue((int)K.AllRounds, m_IsAllRoundCompleted);
        t.SetValue((int)K.FirstTask, m_IsFristTask);
        t.SetValue((int)K.FirstTaskDone, m_IsFristTaskCompleted);
        t.SetValue((int)K.FirstClaims, VxSyncUtils.SerializeList(m_FristClaimRewards));
        return t;
    }

    /// <summary>
    /// Repeats Export key by key without building a tree first. A field added to one has to be
    /// added to the other, under the same key and the same condition, or the two forms of the same
    /// card would differ.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_ID);
        w.Put((int)K.Round, m_Round);
        w.Put((int)K.Refresh, m_IsRefresh);
        w.LongText((int)K.RefreshTime, m_RefreshTime);
        w.List((int)K.BigAwards, m_BigAwards);
        if (m_BingoTasks.Count > 0) w.Indexed((int)K.Tasks, m_BingoTasks);
        w.List((int)K.Claims, m_ClaimRewards);
        w.Put((int)K.AllRounds, m_IsAllRoundCompleted);
        w.Put((int)K.FirstTask, m_IsFristTask);
        w.Put((int)K.FirstTaskDone, m_IsFristTaskCompleted);
        w.List((int)K.FirstClaims, m_FristClaimRewards);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // The scope lasts until the method returns, so it is still open while the tasks below are
        // imported; SaveData_BingoTask opens none of its own.
        using var faults = SaveImport.Begin("A bingo card");
        m_ID = TreeRead.String(tree, (int)K.Id);
        m_Round = TreeRead.Int(tree, (int)K.Round);
        m_IsRefresh = TreeRead.Bool(tree, (int)K.Refresh);
        m_RefreshTime = TreeRead.Long(tree, (int)K.RefreshTime);
        m_BigAwards = FeatureRead.Strings(tree, (int)K.BigAwards);
        // Replaces the tasks only when the key holds a node. Without one the present list stays,
        // which is the empty initial list when a new record is filled by the tree constructor.
        if (FeatureRead.Children(tree, (int)K.Tasks, n => new SaveData_BingoTask(n)) is { } tasks) m_BingoTasks = tasks;
        m_ClaimRewards = EssentialRead.Bools(tree, (int)K.Claims);
        m_IsAllRoundCompleted = TreeRead.Bool(tree, (int)K.AllRounds);
        m_IsFristTask = TreeRead.String(tree, (int)K.FirstTask);
        m_IsFristTaskCompleted = TreeRead.Bool(tree, (int)K.FirstTaskDone);
        m_FristClaimRewards = EssentialRead.Bools(tree, (int)K.FirstClaims);
    }
}

/// <summary>One task of a bingo card; format 1.</summary>
public class SaveData_BingoTask : IJsonSaveRecord
{
    /// <summary>
    /// Counts versions of the task alone. The card has its own number, so the layout of a task can
    /// change without raising the card's.
    /// </summary>
    public const int Format = 1;
    public string? m_localID;
    public int m_timesDoneSoFar;
    public bool m_completed, m_isRewardClaimed, m_isFristCompleted;

    public SaveData_BingoTask() { }
    public SaveData_BingoTask(VxBinaryReader reader) => Read(reader);
    public SaveData_BingoTask(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Five values follow the format number, in the order Read takes them. The stream stores no
    /// length for a task, so one value too many or too few would shift the tasks after it and the
    /// rest of the card.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format); w.Write(m_localID ?? ""); w.Write(m_timesDoneSoFar); w.Write(m_completed); w.Write(m_isRewardClaimed); w.Write(m_isFristCompleted);
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        m_localID = r.Read<string>(); m_timesDoneSoFar = r.Read<int>(); m_completed = r.Read<bool>(); m_isRewardClaimed = r.Read<bool>(); m_isFristCompleted = r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_BingoTask.Keys.LocalID, m_localID);
        t.SetValue((int)SyncData_BingoTask.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        t.SetValue((int)SyncData_BingoTask.Keys.IsCompleted, m_completed);
        t.SetValue((int)SyncData_BingoTask.Keys.IsRewardClaimed, m_isRewardClaimed);
        t.SetValue((int)SyncData_BingoTask.Keys.IsFirstComplete, m_isFristCompleted);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_BingoTask.Keys.LocalID, m_localID);
        w.Put((int)SyncData_BingoTask.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        w.Put((int)SyncData_BingoTask.Keys.IsCompleted, m_completed);
        w.Put((int)SyncData_BingoTask.Keys.IsRewardClaimed, m_isRewardClaimed);
        w.Put((int)SyncData_BingoTask.Keys.IsFirstComplete, m_isFristCompleted);
        w.EndObject();
    }

    /// <summary>
    /// Opens no fault scope, since a task is normally imported inside the card's. Each field is
    /// assigned, so nothing of an earlier content remains.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_localID = TreeRead.String(tree, (int)SyncData_BingoTask.Keys.LocalID);
        m_timesDoneSoFar = TreeRead.Int(tree, (int)SyncData_BingoTask.Keys.TimesDoneSoFar);
        m_completed = TreeRead.Bool(tree, (int)SyncData_BingoTask.Keys.IsCompleted);
        m_isRewardClaimed = TreeRead.Bool(tree, (int)SyncData_BingoTask.Keys.IsRewardClaimed);
        m_isFristCompleted = TreeRead.Bool(tree, (int)SyncData_BingoTask.Keys.IsFirstComplete);
    }
}

/// <summary>The surprise roulette: the tickets, the icon state and one record per roulette met; format 2.</summary>
public class SaveData_SurpriseRoulette : IJsonSaveRecord
{
    /// <summary>
    /// Belongs to the outer record only; the reward records inside carry their own number. Read
    /// treats 1 and every higher number alike.
    /// </summary>
    public int Format = 2;
    public List<SaveData_SurpriseRouletteRewards> m_surpriseRouletteDatas = new();
    /// <summary>
    /// The icon state is a whole number rather than a flag, and is stored as one in all three
    /// forms.
    /// </summary>
    public int m_Tickets, m_showIcon;

    public SaveData_SurpriseRoulette() { }
    public SaveData_SurpriseRoulette(VxBinaryReader reader) => Read(reader);
    public SaveData_SurpriseRoulette(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        FeatureRead.WriteRecords(w, m_surpriseRouletteDatas, (x, bw) => x.Write(bw));
        w.Write(m_Tickets); w.Write(m_showIcon);
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        // Unlike the tasks of a bingo card, a reward record that fails to read is not skipped: the
        // exception leaves this method before the list is assigned and before the tickets are
        // read.
        m_surpriseRouletteDatas = FeatureRead.ReadRecords(r, "roulettes", br => new SaveData_SurpriseRouletteRewards(br));
        m_Tickets = r.Read<int>(); m_showIcon = r.Read<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        // Written even when the list is empty, as an empty node. The children are keyed by their
        // place among the items that are not null, so two records with the same m_ID are both
        // kept.
        t.SetValue((int)SyncData_SurpriseRoulette.Keys.SurpriseRouletteDatas, FeatureRead.Indexed(m_surpriseRouletteDatas));
        t.SetValue((int)SyncData_SurpriseRoulette.Keys.Tickets, m_Tickets);
        t.SetValue((int)SyncData_SurpriseRoulette.Keys.ShowIcon, m_showIcon);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Indexed((int)SyncData_SurpriseRoulette.Keys.SurpriseRouletteDatas, m_surpriseRouletteDatas);
        w.Put((int)SyncData_SurpriseRoulette.Keys.Tickets, m_Tickets);
        w.Put((int)SyncData_SurpriseRoulette.Keys.ShowIcon, m_showIcon);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The surprise roulette");
        // The reward record has no constructor that takes a tree, so each one is created empty and
        // then imported. A missing node gives an empty list here, so earlier records never stay
        // behind.
        m_surpriseRouletteDatas = FeatureRead.Children(tree, (int)SyncData_SurpriseRoulette.Keys.SurpriseRouletteDatas, n => { var x = new SaveData_SurpriseRouletteRewards(); x.Import(n); return x; }) ?? new();
        m_Tickets = TreeRead.Int(tree, (int)SyncData_SurpriseRoulette.Keys.Tickets);
        m_showIcon = TreeRead.Int(tree, (int)SyncData_SurpriseRoulette.Keys.ShowIcon);
    }
}

/// <summary>One roulette configuration met: its spending, gear progress and double-chance settings; format 3.</summary>
public class SaveData_SurpriseRouletteRewards : IJsonSaveRecord
{
    public const int Format = 3;
    /// <summary>
    /// Has the same numbers as the Keys of SyncData_SurpriseRouletteRewards, but names key 2 Gear.
    /// Gear and Gears are two separate lists, m_gear and m_currentGears.
    /// </summary>
    private enum K { Id = 0, Amount = 1, Gear = 2, Stamp = 3, Gears = 4, Claimed = 5, Expired = 6, Single = 7, SDouble = 8, TDouble = 9, SingleMul = 10, TenMul = 11, Double = 12 }

    public int m_Amount;
    public string? m_ID;
    public List<int> m_gear = new(), m_currentGears = new();
    public List<bool> m_isGearCalimed = new();
    public long m_TimeStamp;
    public bool m_IsExpired;
    public int m_singleCount, m_SDoubleChance, m_TDoubleChance, m_SingleMultiple, m_TenMultiple;
    public bool m_IsDouble;

    public SaveData_SurpriseRouletteRewards() { }
    public SaveData_SurpriseRouletteRewards(VxBinaryReader reader) => Read(reader);

    /// <summary>
    /// The last line holds the five values that Read expects only from format 3 on. Further values
    /// belong after them, with a higher Format and a matching test in Read, so that shorter records
    /// can still be read.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_ID ?? ""); w.Write(m_Amount); w.Write(m_gear); w.Write(m_TimeStamp); w.Write(m_currentGears);
        EssentialRead.Write(w, m_isGearCalimed);
        w.Write(m_IsExpired); w.Write(m_singleCount);
        w.Write(m_SDoubleChance); w.Write(m_TDoubleChance); w.Write(m_SingleMultiple); w.Write(m_TenMultiple); w.Write(m_IsDouble);
    }

    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f < 1) return;
        m_ID = r.Read<string>(); m_Amount = r.Read<int>(); m_gear = r.ReadList<int>(); m_TimeStamp = r.Read<long>(); m_currentGears = r.ReadList<int>();
        m_isGearCalimed = r.ReadList<bool>();
        m_IsExpired = r.Read<bool>(); m_singleCount = r.Read<int>();
        // Formats 1 and 2 end after m_singleCount. A record of format 2 therefore leaves the
        // chances and multiples at 0 and m_IsDouble false in a new object, and the reader stands
        // exactly at the next record; reading on would take that record's bytes.
        if (f < 3) return;
        m_SDoubleChance = r.Read<int>(); m_TDoubleChance = r.Read<int>(); m_SingleMultiple = r.Read<int>(); m_TenMultiple = r.Read<int>(); m_IsDouble = r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, m_ID);
        t.SetValue((int)K.Amount, m_Amount);
        t.SetValue((int)K.Gear, VxSyncUtils.SerializeList(m_gear));
        t.SetValue((int)K.Stamp, FeatureRead.Text(m_TimeStamp));
        t.SetValue((int)K.Gears, VxSyncUtils.SerializeList(m_currentGears));
        t.SetValue((int)K.Claimed, VxSyncUtils.SerializeList(m_isGearCalimed));
        t.SetValue((int)K.Expired, m_IsExpired);
        t.SetValue((int)K.Single, m_singleCount);
        t.SetValue((int)K.SDouble, m_SDoubleChance);
        t.SetValue((int)K.TDouble, m_TDoubleChance);
        t.SetValue((int)K.SingleMul, m_SingleMultiple);
        t.SetValue((int)K.TenMul, m_TenMultiple);
        t.SetValue((int)K.Double, m_IsDouble);
        return t;
    }

    /// <summary>
    /// Mirrors Export with the same thirteen keys, 0 to 12, and must be changed along with it.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_ID);
        w.Put((int)K.Amount, m_Amount);
        w.List((int)K.Gear, m_gear);
        w.LongText((int)K.Stamp, m_TimeStamp);
        w.List((int)K.Gears, m_currentGears);
        w.List((int)K.Claimed, m_isGearCalimed);
        w.Put((int)K.Expired, m_IsExpired);
        w.Put((int)K.Single, m_singleCount);
        w.Put((int)K.SDouble, m_SDoubleChance);
        w.Put((int)K.TDouble, m_TDoubleChance);
        w.Put((int)K.SingleMul, m_SingleMultiple);
        w.Put((int)K.TenMul, m_TenMultiple);
        w.Put((int)K.Double, m_IsDouble);
        w.EndObject();
    }

    /// <summary>
    /// Has no format number to test, because the tree form stores none: what an older tree lacks
    /// shows only as a missing key, which the read helpers deal with one by one.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_ID = TreeRead.String(tree, (int)K.Id);
        m_Amount = TreeRead.Int(tree, (int)K.Amount);
        m_gear = EssentialRead.Ints(tree, (int)K.Gear);
        m_TimeStamp = TreeRead.Long(tree, (int)K.Stamp);
        m_currentGears = EssentialRead.Ints(tree, (int)K.Gears);
        m_isGearCalimed = EssentialRead.Bools(tree, (int)K.Claimed);
        m_IsExpired = TreeRead.Bool(tree, (int)K.Expired);
        m_singleCount = TreeRead.Int(tree, (int)K.Single);
        m_SDoubleChance = TreeRead.Int(tree, (int)K.SDouble);
        m_TDoubleChance = TreeRead.Int(tree, (int)K.TDouble);
        m_SingleMultiple = TreeRead.Int(tree, (int)K.SingleMul);
        m_TenMultiple = TreeRead.Int(tree, (int)K.TenMul);
        m_IsDouble = TreeRead.Bool(tree, (int)K.Double);
    }
}
