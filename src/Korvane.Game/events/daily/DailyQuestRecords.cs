using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>One row of the ship-order table: who may get it, how likely, what it asks for and what it pays.</summary>
public sealed class DailyQuestData
{
    public string questId = "";
    public RangeI levelRange = new(0, 0);
    public int weight;
    public string requestedItemId = "";
    public RangeI requestItemCount = new(1, 1);
    public string rewardLootID = "";
    public int rewardItemCount;
    public float bonusChance;
    public string bonusLootID = "";
    public int bonusItemCount;
    /// <summary>The object names the reward and bonus tables can give (the tables' own weights play no part).</summary>
    public List<string> rewardItems = new(), bonusItems = new();
}

/// <summary>One order slot. A requested count of -1 marks a slot whose order was paid.</summary>
public sealed class DailyQuestActiveInfo
{
    public string questId = "", questTextKey = "", requestedItemId = "", rewardedItemId = "", bonusItemId = "";
    public int requestedItemCount, collectedItemCount, rewardItemCount, bonusItemCount;
    /// <summary>Percent, 0 … 100.</summary>
    public float bonusChance;

    public DailyQuestActiveInfo() { }

    /// <summary>A new order from a row: the requested count and the reward and bonus objects are drawn once, here.</summary>
    public DailyQuestActiveInfo(DailyQuestData data, string textKey, Func<int, int, int> randomInclusive)
    {
        questId = data.questId; questTextKey = textKey; requestedItemId = data.requestedItemId;
        rewardItemCount = data.rewardItemCount; bonusItemCount = data.bonusItemCount;
        requestedItemCount = randomInclusive(data.requestItemCount.Min, data.requestItemCount.Max);
        rewardedItemId = Pick(data.rewardItems, randomInclusive);
        bonusItemId = Pick(data.bonusItems, randomInclusive);
        bonusChance = data.bonusChance * 100f;
    }

    private static string Pick(List<string> names, Func<int, int, int> random) => names.Count == 0 ? "" : names[random(0, names.Count - 1)];

    public DailyQuestActiveInfo(SaveData_DailySubQuest s)
    {
        questId = s.m_questId ?? ""; questTextKey = s.m_questTextKey ?? ""; requestedItemId = s.m_requestedItemId ?? "";
        requestedItemCount = s.m_requestedItemCount; collectedItemCount = s.m_collectedItemCount;
        rewardedItemId = s.m_rewardedItemId ?? ""; rewardItemCount = s.m_rewardItemCount;
        bonusChance = s.m_bonusChance; bonusItemId = s.m_bonusItemId ?? ""; bonusItemCount = s.m_bonusItemCount;
    }

    public SaveData_DailySubQuest GetSaveDataObject() => FillSaveData(new SaveData_DailySubQuest());

    /// <summary>Every field of the record set to the slot as it stands.</summary>
    public SaveData_DailySubQuest FillSaveData(SaveData_DailySubQuest r)
    {
        r.m_questId = questId; r.m_questTextKey = questTextKey; r.m_requestedItemId = requestedItemId;
        r.m_requestedItemCount = requestedItemCount; r.m_collectedItemCount = collectedItemCount;
        r.m_rewardedItemId = rewardedItemId; r.m_rewardItemCount = rewardItemCount;
        r.m_bonusChance = bonusChance; r.m_bonusItemId = bonusItemId; r.m_bonusItemCount = bonusItemCount;
        return r;
    }

    public bool HasQuest => requestedItemCount != -1;
    public bool IsCompleted => collectedItemCount >= requestedItemCount;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "QuestId: {0}, QuestTextKey: {1}, RequestedItemId: {2}, RequestedItemCount: {3}, CollectedItemCount: {4}, RewardedItemId: {5}, RewardItemCount: {6}, BonusChance: {7}, BonusItemId: {8}, BonusItemCount: {9}",
        questId, questTextKey, requestedItemId, requestedItemCount, collectedItemCount, rewardedItemId, rewardItemCount, bonusChance, bonusItemId, bonusItemCount);
}

/// <summary>The whole saved state of the ship orders.</summary>
public sealed class DailyQuest
{
    public static readonly DateTime Never = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const int BaseRefreshCost = 20;

    public int numOfTimesPlayerEnteredCamp, numOfQuestsCompleted, costOfRefresh = BaseRefreshCost;
    public bool isEnabled, hasFeature, playerHasLookedAtQuest;
    public DateTime lastRefreshTime = Never, lastShopRefreshTime = Never;
    public List<DailyQuestActiveInfo> activeQuestInfos = new();
    public List<string> previousQuestIds = new();

    public DailyQuest(bool hasFeature) => this.hasFeature = hasFeature;

    /// <summary>
    /// From a saved record. The feature exists in every build, so the saved flag is not read; a saved slot is kept
    /// with its counts brought back into range (collected never negative nor above what was asked).
    /// </summary>
    public DailyQuest(SaveData_DailyQuest s)
    {
        hasFeature = true;
        numOfTimesPlayerEnteredCamp = s.numOfTimesPlayerEnteredCamp;
        numOfQuestsCompleted = Math.Max(0, s.numOfQuestsCompleted);
        costOfRefresh = RefreshCostLadder.IsOnLadder(s.costOfRefresh) ? s.costOfRefresh : BaseRefreshCost;
        isEnabled = s.isEnabled;
        playerHasLookedAtQuest = s.playerHasLookedAtQuest;
        lastRefreshTime = FromFileTime(s.lastRefreshTime);
        lastShopRefreshTime = FromFileTime(s.lastShopRefreshTime);
        previousQuestIds = s.previousQuestIds is null ? new() : new List<string>(s.previousQuestIds);
        if (s.hasActiveQuest && s.subQuests is not null)
            foreach (var sub in s.subQuests)
            {
                if (sub is null) continue;
                var slot = new DailyQuestActiveInfo(sub);
                if (slot.HasQuest) slot.collectedItemCount = Math.Clamp(slot.collectedItemCount, 0, Math.Max(0, slot.requestedItemCount));
                activeQuestInfos.Add(slot);
            }
    }

    public SaveData_DailyQuest GetSaveDataObject() => FillSaveData(null);

    /// <summary>
    /// The record (a new one when none is given) set to the quest now, its own lists and slot records filled again in
    /// place; without an active quest it holds no slot list, as a new record.
    /// </summary>
    public SaveData_DailyQuest FillSaveData(SaveData_DailyQuest? into)
    {
        var r = into ?? new SaveData_DailyQuest();
        r.numOfTimesPlayerEnteredCamp = numOfTimesPlayerEnteredCamp; r.numOfQuestsCompleted = numOfQuestsCompleted;
        r.costOfRefresh = costOfRefresh; r.isEnabled = isEnabled; r.hasFeature = hasFeature; r.playerHasLookedAtQuest = playerHasLookedAtQuest;
        r.lastRefreshTime = lastRefreshTime.ToFileTimeUtc(); r.lastShopRefreshTime = lastShopRefreshTime.ToFileTimeUtc();
        r.previousQuestIds = RecordLists.Refill(r.previousQuestIds, previousQuestIds);
        r.hasActiveQuest = activeQuestInfos.Count > 0;
        if (!r.hasActiveQuest)
        {
            r.subQuests = null;
            return r;
        }
        var subs = r.subQuests ??= new List<SaveData_DailySubQuest>(activeQuestInfos.Count);
        for (int i = 0; i < activeQuestInfos.Count; i++)
        {
            if (i < subs.Count) activeQuestInfos[i].FillSaveData(subs[i]);
            else subs.Add(activeQuestInfos[i].GetSaveDataObject());
        }
        if (subs.Count > activeQuestInfos.Count) subs.RemoveRange(activeQuestInfos.Count, subs.Count - activeQuestInfos.Count);
        return r;
    }

    /// <summary>A saved file time; one that cannot be a date counts as never.</summary>
    internal static DateTime FromFileTime(long fileTime)
    {
        try { return fileTime <= 0 ? Never : DateTime.FromFileTimeUtc(fileTime); }
        catch (ArgumentOutOfRangeException) { return Never; }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "NumOfTimesPlayerEnteredCamp: {0}, NumOfQuestsCompleted: {1}, CostOfRefresh：{2}, IsEnabled: {3}, PlayerHasLookedAtQuest: {4}, LastRefreshTime: {5}, ActiveQuestInfo: {6}, PreviousQuestId: {7}",
        numOfTimesPlayerEnteredCamp, numOfQuestsCompleted, costOfRefresh, isEnabled, playerHasLookedAtQuest, lastRefreshTime.ToString("o", CultureInfo.InvariantCulture),
        string.Join("; ", activeQuestInfos), string.Join(",", previousQuestIds));
}

/// <summary>The gem price of a paid renewal: 20, 40, 80, 120, 160, then 200 for every further one that day.</summary>
public static class RefreshCostLadder
{
    private static readonly int[] Steps = { 20, 40, 80, 120, 160, 200 };

    public static bool IsOnLadder(int cost) => Array.IndexOf(Steps, cost) >= 0;

    public static int Next(int cost)
    {
        int i = Array.IndexOf(Steps, cost);
        return i < 0 ? Steps[0] : Steps[Math.Min(i + 1, Steps.Length - 1)];
    }
}
