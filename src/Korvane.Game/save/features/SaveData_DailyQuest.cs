/*
 * Stores and restores the daily quests, the daily-task screen and the task screen as binary
 * records, integer-keyed trees and JSON. The daily quests own a list of sub-quest records, which
 * are saved and loaded through them; the two task classes stand alone and hold plain lists. Within
 * a class, Write and Read share a field order, while Export, WriteJson and Import share key
 * numbers. Tree loading of the daily quests has one extra step: both refresh times are read first
 * and then converted if the tree lacks the UTC mark.
 */
namespace Zarvo.Korvane;

public class SyncData_DailyQuest : VxSyncObject
{
    /// <summary>
    /// The same numbers as the private enum K in SaveData_DailyQuest, which is the one the save
    /// code uses. A key added or changed here has no effect on saves unless K follows.
    /// </summary>
    public enum Keys
    {
        TimesAreUtc = -1, NumOfTimesPlayerEnteredCamp = 0, NumOfQuestsCompleted = 1, CostOfRefresh = 2, IsEnabled = 3, HasFeature = 4,
        PlayerHasLookedAtQuest = 5, LastRefreshTime = 6, PreviousQuestIds = 7, HasActiveQuest = 8, LastShopRefreshTime = 9, SubQuests = 10,
    }
}

public class SyncData_DailySubQuest : VxSyncObject
{
    /// <summary>
    /// Matches the private enum K of SaveData_DailySubQuest number for number; the save code there
    /// works with K, so keep the two alike.
    /// </summary>
    public enum Keys { QuestId = 0, QuestTextKey = 1, RequestedItemId = 2, RequestedItemCount = 3, CollectedItemCount = 4, RewardedItemId = 5, RewardItemCount = 6, BonusChance = 7, BonusItemId = 8, BonusItemCount = 9 }
}

public class SyncData_DailyTask : VxSyncObject
{
    /// <summary>
    /// Used directly by SaveData_DailyTask as the keys of its tree and JSON, so these numbers must
    /// not change once saved.
    /// </summary>
    public enum Keys { DailyTaskIsGetTodayReward = 0, DailyTaskDayNumber = 1, DailyTaskRefreshTime = 2, DailyTaskLevelCompleteLocalID = 3, DailyTaskLevelCompleteActionCount = 4 }
}

public class SyncData_Task : VxSyncObject
{
    /// <summary>
    /// Key 0 holds a list of texts and key 1 a list of whole numbers; SaveData_Task uses both
    /// directly.
    /// </summary>
    public enum Keys { TaskLevelCompleteTypeID = 0, TaskLevelCompleteActionCount = 1 }
}

/// <summary>
/// The daily quests (ship orders): counters, refresh cost, feature flags, the last refresh times (UTC file times),
/// the recent quest ids and, while quests are active, one record per active quest; format 1. Trees without key -1
/// come from before the times were marked as UTC and are converted as they load.
/// </summary>
public class SaveData_DailyQuest : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// Short names for the stored keys. The UTC mark is -1, outside the run from 0 to 10 that the
    /// data fields use, so it cannot collide with them.
    /// </summary>
    private enum K { Utc = -1, Entered = 0, Completed = 1, Cost = 2, Enabled = 3, Feature = 4, Looked = 5, Refresh = 6, Previous = 7, Active = 8, ShopRefresh = 9, Subs = 10 }

    public int numOfTimesPlayerEnteredCamp, numOfQuestsCompleted, costOfRefresh;
    public bool isEnabled, hasFeature, playerHasLookedAtQuest;
    /// <summary>
    /// Stored as numbers in the binary form and as text in the tree and JSON. Only Import converts
    /// times; the binary Read takes them as they stand.
    /// </summary>
    public long lastRefreshTime, lastShopRefreshTime;
    /// <summary>
    /// Null and empty differ in the tree and JSON, where null leaves the key out and an empty list
    /// writes it. The binary form writes an empty list for both.
    /// </summary>
    public List<string>? previousQuestIds;
    public bool hasActiveQuest;
    /// <summary>
    /// Saved only while hasActiveQuest is true: a list still present with the flag off is left out
    /// of all three forms. Set the flag together with the list.
    /// </summary>
    public List<SaveData_DailySubQuest>? subQuests;

    public SaveData_DailyQuest() { }
    public SaveData_DailyQuest(VxBinaryReader reader) => Read(reader);
    public SaveData_DailyQuest(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The flag is written just before the optional quest list, because Read has nothing else to
    /// tell it whether a list follows.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(numOfTimesPlayerEnteredCamp); w.Write(numOfQuestsCompleted); w.Write(costOfRefresh);
        w.Write(isEnabled); w.Write(hasFeature); w.Write(playerHasLookedAtQuest);
        w.Write(lastRefreshTime); w.Write(lastShopRefreshTime);
        w.Write(previousQuestIds ?? new List<string>());
        w.Write(hasActiveQuest);
        // With the flag set and no list, an empty one is written. Skipping it would make Read look
        // for records where the next part of the stream begins.
        if (hasActiveQuest) FeatureRead.WriteRecords(w, subQuests ?? new List<SaveData_DailySubQuest>(), (q, bw) => q.Write(bw));
    }

    /// <summary>
    /// Unlike the task records below, a format of 0 does not end the read: the number is consumed
    /// only to reach the first field.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        r.Read<int>(); // every format reads alike
        numOfTimesPlayerEnteredCamp = r.Read<int>(); numOfQuestsCompleted = r.Read<int>(); costOfRefresh = r.Read<int>();
        isEnabled = r.Read<bool>(); hasFeature = r.Read<bool>(); playerHasLookedAtQuest = r.Read<bool>();
        lastRefreshTime = r.Read<long>(); lastShopRefreshTime = r.Read<long>();
        previousQuestIds = r.ReadList<string>();
        hasActiveQuest = r.Read<bool>();
        // Without active quests nothing is read and subQuests keeps its value, which is null in a
        // new object.
        if (hasActiveQuest) subQuests = FeatureRead.ReadRecords(r, "daily quests", br => new SaveData_DailySubQuest(br));
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_DailyQuest();
        // Marks both times as UTC. Import tests only whether the key exists, not its value, so
        // leaving this out would have times that are already UTC converted again on the next load.
        t.SetValue((int)K.Utc, 1);
        t.SetValue((int)K.Entered, numOfTimesPlayerEnteredCamp);
        t.SetValue((int)K.Completed, numOfQuestsCompleted);
        t.SetValue((int)K.Cost, costOfRefresh);
        t.SetValue((int)K.Enabled, isEnabled);
        t.SetValue((int)K.Feature, hasFeature);
        t.SetValue((int)K.Looked, playerHasLookedAtQuest);
        t.SetValue((int)K.Refresh, FeatureRead.Text(lastRefreshTime));
        t.SetValue((int)K.ShopRefresh, FeatureRead.Text(lastShopRefreshTime));
        // Unlike Write, this leaves a null list out instead of storing an empty one, so Import can
        // fall back on what the object holds.
        if (previousQuestIds is not null) t.SetValue((int)K.Previous, VxSyncUtils.SerializeList(previousQuestIds));
        t.SetValue((int)K.Active, hasActiveQuest);
        // Needs both the flag and a list. A set flag with a null list therefore exports key 8 as
        // true and no key 10.
        if (hasActiveQuest && subQuests is not null) t.SetValue((int)K.Subs, FeatureRead.Indexed(subQuests));
        return t;
    }

    /// <summary>
    /// Mirrors Export key by key, including the UTC mark and the conditions on the two lists, so a
    /// tree read from this JSON is not taken for one with unmarked times.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Utc, 1);
        w.Put((int)K.Entered, numOfTimesPlayerEnteredCamp);
        w.Put((int)K.Completed, numOfQuestsCompleted);
        w.Put((int)K.Cost, costOfRefresh);
        w.Put((int)K.Enabled, isEnabled);
        w.Put((int)K.Feature, hasFeature);
        w.Put((int)K.Looked, playerHasLookedAtQuest);
        w.LongText((int)K.Refresh, lastRefreshTime);
        w.LongText((int)K.ShopRefresh, lastShopRefreshTime);
        if (previousQuestIds is not null) w.List((int)K.Previous, previousQuestIds);
        w.Put((int)K.Active, hasActiveQuest);
        if (hasActiveQuest && subQuests is not null) w.Indexed((int)K.Subs, subQuests);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The daily quests");
        numOfTimesPlayerEnteredCamp = TreeRead.Int(tree, (int)K.Entered);
        numOfQuestsCompleted = TreeRead.Int(tree, (int)K.Completed);
        costOfRefresh = TreeRead.Int(tree, (int)K.Cost);
        isEnabled = TreeRead.Bool(tree, (int)K.Enabled);
        hasFeature = TreeRead.Bool(tree, (int)K.Feature);
        playerHasLookedAtQuest = TreeRead.Bool(tree, (int)K.Looked);
        lastRefreshTime = TreeRead.Long(tree, (int)K.Refresh);
        lastShopRefreshTime = TreeRead.Long(tree, (int)K.ShopRefresh);
        // Passes the current list as the fallback and, with no replacement for null, may leave the
        // field null; the save methods allow for that.
        previousQuestIds = FeatureRead.StringsOr(tree, (int)K.Previous, previousQuestIds);
        hasActiveQuest = TreeRead.Bool(tree, (int)K.Active);
        // Children is not called when the flag is false, and a null result keeps the current list,
        // so stored quests are ignored unless the flag is also set.
        if (hasActiveQuest && FeatureRead.Children(tree, (int)K.Subs, n => new SaveData_DailySubQuest(n)) is { } subs) subQuests = subs;
        // Must come after both times have been read, since it converts the fields in place. A tree
        // holding key -1 keeps its two values; one without it has both converted, and the next
        // Export adds the mark, so the conversion is not repeated.
        if (!tree.HasKey((int)K.Utc))
        {
            lastRefreshTime = FeatureRead.FromLegacyFileTime(lastRefreshTime, "the daily quests' refresh time");
            lastShopRefreshTime = FeatureRead.FromLegacyFileTime(lastShopRefreshTime, "the daily quests' shop refresh time");
        }
    }
}

/// <summary>One active daily quest: the item asked for, the reward and the bonus chance (percent); format 1.</summary>
public class SaveData_DailySubQuest : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// The key numbers of one quest, shared by Export, WriteJson and Import. They are separate from
    /// the K of the daily quests: 2 is the requested item here but the refresh cost there.
    /// </summary>
    private enum K { Id = 0, Text = 1, Requested = 2, RequestedCount = 3, Collected = 4, Reward = 5, RewardCount = 6, Chance = 7, Bonus = 8, BonusCount = 9 }

    public string? m_questId, m_questTextKey, m_requestedItemId;
    public int m_requestedItemCount, m_collectedItemCount;
    public string? m_rewardedItemId;
    public int m_rewardItemCount;
    /// <summary>
    /// A float in all three forms, read with Float while the counts around it use Int; changing its
    /// type would break the binary layout.
    /// </summary>
    public float m_bonusChance;
    public string? m_bonusItemId;
    public int m_bonusItemCount;

    public SaveData_DailySubQuest() { }
    public SaveData_DailySubQuest(VxBinaryReader reader) => Read(reader);
    public SaveData_DailySubQuest(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Ten fields follow the format number without names or lengths of their own, so inserting or
    /// moving one here requires the same change in Read. Null texts are replaced before writing.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_questId ?? ""); w.Write(m_questTextKey ?? ""); w.Write(m_requestedItemId ?? "");
        w.Write(m_requestedItemCount); w.Write(m_collectedItemCount); w.Write(m_rewardedItemId ?? ""); w.Write(m_rewardItemCount);
        w.Write(m_bonusChance); w.Write(m_bonusItemId ?? ""); w.Write(m_bonusItemCount);
    }

    /// <summary>
    /// Takes the fields in the order Write puts them, with no early exit, so a record has to
    /// contain all ten.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        r.Read<int>(); // every format reads alike
        m_questId = r.Read<string>(); m_questTextKey = r.Read<string>(); m_requestedItemId = r.Read<string>();
        m_requestedItemCount = r.Read<int>(); m_collectedItemCount = r.Read<int>(); m_rewardedItemId = r.Read<string>(); m_rewardItemCount = r.Read<int>();
        m_bonusChance = r.Read<float>(); m_bonusItemId = r.Read<string>(); m_bonusItemCount = r.Read<int>();
    }

    /// <summary>
    /// Sets all ten keys without conditions; null texts are passed on as null, unlike in the binary
    /// form.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)K.Id, m_questId);
        t.SetValue((int)K.Text, m_questTextKey);
        t.SetValue((int)K.Requested, m_requestedItemId);
        t.SetValue((int)K.RequestedCount, m_requestedItemCount);
        t.SetValue((int)K.Collected, m_collectedItemCount);
        t.SetValue((int)K.Reward, m_rewardedItemId);
        t.SetValue((int)K.RewardCount, m_rewardItemCount);
        t.SetValue((int)K.Chance, m_bonusChance);
        t.SetValue((int)K.Bonus, m_bonusItemId);
        t.SetValue((int)K.BonusCount, m_bonusItemCount);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Id, m_questId);
        w.Put((int)K.Text, m_questTextKey);
        w.Put((int)K.Requested, m_requestedItemId);
        w.Put((int)K.RequestedCount, m_requestedItemCount);
        w.Put((int)K.Collected, m_collectedItemCount);
        w.Put((int)K.Reward, m_rewardedItemId);
        w.Put((int)K.RewardCount, m_rewardItemCount);
        w.Put((int)K.Chance, m_bonusChance);
        w.Put((int)K.Bonus, m_bonusItemId);
        w.Put((int)K.BonusCount, m_bonusItemCount);
        w.EndObject();
    }

    /// <summary>
    /// Opens no import scope itself; when called for a quest in the list, it runs within the one
    /// that the daily quests opened. Values come by key, so the order of these lines does not
    /// matter.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        m_questId = TreeRead.String(tree, (int)K.Id);
        m_questTextKey = TreeRead.String(tree, (int)K.Text);
        m_requestedItemId = TreeRead.String(tree, (int)K.Requested);
        m_requestedItemCount = TreeRead.Int(tree, (int)K.RequestedCount);
        m_collectedItemCount = TreeRead.Int(tree, (int)K.Collected);
        m_rewardedItemId = TreeRead.String(tree, (int)K.Reward);
        m_rewardItemCount = TreeRead.Int(tree, (int)K.RewardCount);
        m_bonusChance = TreeRead.Float(tree, (int)K.Chance);
        m_bonusItemId = TreeRead.String(tree, (int)K.Bonus);
        m_bonusItemCount = TreeRead.Int(tree, (int)K.BonusCount);
    }
}

/// <summary>The daily-task screen: today's reward flag, the day, the refresh time and the completions per level; format 2.</summary>
public class SaveData_DailyTask : IJsonSaveRecord
{
    /// <summary>
    /// Written into new records, but Read only tests for a number below 1, so formats 1 and 2 are
    /// read with the same layout.
    /// </summary>
    public const int Format = 2;
    public bool m_dailyTaskIsGetTodayReward;
    public int m_dailyTaskDayNumber;
    /// <summary>
    /// Kept as text in all three forms, unlike the refresh times of the daily quests, and not
    /// converted on load.
    /// </summary>
    public string? m_dailyTaskRefreshTime;
    /// <summary>
    /// Ids and counts are saved as two separate lists under their own keys, each with its own
    /// length, so code that changes one has to take care of the other.
    /// </summary>
    public List<string> m_dailyTaskLevelCompleteLocalID = new();
    public List<int> m_dailyTaskLevelCompleteActionCount = new();

    public SaveData_DailyTask() { }
    public SaveData_DailyTask(VxBinaryReader reader) => Read(reader);
    public SaveData_DailyTask(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_dailyTaskIsGetTodayReward); w.Write(m_dailyTaskDayNumber); w.Write(m_dailyTaskRefreshTime ?? "");
        w.Write(m_dailyTaskLevelCompleteLocalID); w.Write(m_dailyTaskLevelCompleteActionCount);
    }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 leaves the fields untouched, so a new object keeps its empty lists and
        // a null refresh time.
        if (r.Read<int>() < 1) return;
        m_dailyTaskIsGetTodayReward = r.Read<bool>(); m_dailyTaskDayNumber = r.Read<int>(); m_dailyTaskRefreshTime = r.Read<string>();
        m_dailyTaskLevelCompleteLocalID = r.ReadList<string>(); m_dailyTaskLevelCompleteActionCount = r.ReadList<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_DailyTask.Keys.DailyTaskIsGetTodayReward, m_dailyTaskIsGetTodayReward);
        t.SetValue((int)SyncData_DailyTask.Keys.DailyTaskDayNumber, m_dailyTaskDayNumber);
        t.SetValue((int)SyncData_DailyTask.Keys.DailyTaskRefreshTime, m_dailyTaskRefreshTime);
        t.SetValue((int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteLocalID, VxSyncUtils.SerializeList(m_dailyTaskLevelCompleteLocalID));
        t.SetValue((int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteActionCount, VxSyncUtils.SerializeList(m_dailyTaskLevelCompleteActionCount));
        return t;
    }

    /// <summary>
    /// Uses the keys and values of Export. The lists are written even when empty, so both keys are
    /// present in either form.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_DailyTask.Keys.DailyTaskIsGetTodayReward, m_dailyTaskIsGetTodayReward);
        w.Put((int)SyncData_DailyTask.Keys.DailyTaskDayNumber, m_dailyTaskDayNumber);
        w.Put((int)SyncData_DailyTask.Keys.DailyTaskRefreshTime, m_dailyTaskRefreshTime);
        w.List((int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteLocalID, m_dailyTaskLevelCompleteLocalID);
        w.List((int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteActionCount, m_dailyTaskLevelCompleteActionCount);
        w.EndObject();
    }

    /// <summary>
    /// Replaces all five fields from the tree; the lists take whatever the helpers return, without
    /// falling back on the current ones as the quest ids do.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The daily tasks");
        m_dailyTaskIsGetTodayReward = TreeRead.Bool(tree, (int)SyncData_DailyTask.Keys.DailyTaskIsGetTodayReward);
        m_dailyTaskDayNumber = TreeRead.Int(tree, (int)SyncData_DailyTask.Keys.DailyTaskDayNumber);
        m_dailyTaskRefreshTime = TreeRead.String(tree, (int)SyncData_DailyTask.Keys.DailyTaskRefreshTime);
        m_dailyTaskLevelCompleteLocalID = FeatureRead.Strings(tree, (int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteLocalID);
        m_dailyTaskLevelCompleteActionCount = EssentialRead.Ints(tree, (int)SyncData_DailyTask.Keys.DailyTaskLevelCompleteActionCount);
    }
}

/// <summary>The task screen's completions per type; format 2.</summary>
public class SaveData_Task : IJsonSaveRecord
{
    /// <summary>
    /// Formats 1 and 2 share one layout here as well: Read checks only that the number is at least
    /// 1.
    /// </summary>
    public const int Format = 2;
    public List<string> m_TaskLevelCompleteTypeID = new();
    public List<int> m_TaskLevelCompleteActionCount = new();

    public SaveData_Task() { }
    public SaveData_Task(VxBinaryReader reader) => Read(reader);
    public SaveData_Task(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The type ids go before the counts. Read takes them in that order, and swapping them would
    /// make it read numbers as texts.
    /// </summary>
    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_TaskLevelCompleteTypeID); w.Write(m_TaskLevelCompleteActionCount); }

    public void Read(VxBinaryReader r)
    {
        // Stops after the format number when it is below 1, keeping both lists as they were; they
        // are empty, not null, in a new object.
        if (r.Read<int>() < 1) return;
        m_TaskLevelCompleteTypeID = r.ReadList<string>(); m_TaskLevelCompleteActionCount = r.ReadList<int>();
    }

    public VxSyncObject Export()
    {
        var t = new VxSyncObject();
        t.SetValue((int)SyncData_Task.Keys.TaskLevelCompleteTypeID, VxSyncUtils.SerializeList(m_TaskLevelCompleteTypeID));
        t.SetValue((int)SyncData_Task.Keys.TaskLevelCompleteActionCount, VxSyncUtils.SerializeList(m_TaskLevelCompleteActionCount));
        return t;
    }

    /// <summary>
    /// Produces the same two keys as Export without building a tree; Import reads them back by
    /// number, so all three must change together.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.List((int)SyncData_Task.Keys.TaskLevelCompleteTypeID, m_TaskLevelCompleteTypeID);
        w.List((int)SyncData_Task.Keys.TaskLevelCompleteActionCount, m_TaskLevelCompleteActionCount);
        w.EndObject();
    }

    /// <summary>
    /// The scope lasts for both reads, and each list is replaced as a whole rather than added to.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The tasks");
        m_TaskLevelCompleteTypeID = FeatureRead.Strings(tree, (int)SyncData_Task.Keys.TaskLevelCompleteTypeID);
        m_TaskLevelCompleteActionCount = EssentialRead.Ints(tree, (int)SyncData_Task.Keys.TaskLevelCompleteActionCount);
    }
}
