using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>One row of the event level's order table.</summary>
public sealed class BigPassCheckOrderQuestData
{
    public string questId = "";
    /// <summary>Eligible while the player's total stars lie in Min ≤ stars &lt; Max.</summary>
    public RangeI levelRange = new(0, 0);
    public int weight;
    public string requestedItemId = "";
    /// <summary>The requested count is drawn from it, both ends included.</summary>
    public RangeI requestItemCount = new(1, 1);
    public string rewardItemName = "";
    public int rewardItemCount;
    public string levelName = "";

    public bool FitsStars(int stars) => stars >= levelRange.Min && stars < levelRange.Max;
}

/// <summary>One order of the event level: so many objects of one kind for so many banknotes.</summary>
public sealed class BigPassCheckOrderQuestActiveInfo
{
    public string questId = "", questTextKey = "", requestedItemId = "";
    public int requestedItemCount, collectedItemCount;
    public string rewardedItemId = "";
    public int rewardItemCount;

    public bool IsCompleted => collectedItemCount >= requestedItemCount;
    public int Remaining => Math.Max(0, requestedItemCount - collectedItemCount);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "QuestId: {0}, QuestTextKey: {1}, RequestedItemId: {2}, RequestedItemCount: {3}, CollectedItemCount: {4}, RewardedItemId: {5}, RewardItemCount: {6}",
        questId, questTextKey, requestedItemId, requestedItemCount, collectedItemCount, rewardedItemId, rewardItemCount);
}

/// <summary>
/// The orders of one event level: its level id, whether the role creature has been seen there, the paid redraws of
/// the UTC day <see cref="refreshCountDay"/>, the last draw, the next automatic redraw and up to four orders.
/// </summary>
public sealed class BigPassCheckOrderQuest
{
    public static readonly DateTime Never = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly int[] costOfRefreshs = [20, 40, 80, 120, 160, 200];

    public string currentID = "";
    public bool isStarted;
    public int totalRefreshCount;
    public DateTime lastRefreshTime = Never, lastShopRefreshTime = Never;
    /// <summary>The UTC day the paid-redraw count belongs to (its own stamp, so no draw moves the daily reset).</summary>
    public DateTime refreshCountDay = Never;
    public readonly List<BigPassCheckOrderQuestActiveInfo> activeQuestInfos = new();

    public BigPassCheckOrderQuest() { }
    public BigPassCheckOrderQuest(string levelId) => currentID = levelId;

    public int CurrentRefreshCost => costOfRefreshs[Math.Clamp(totalRefreshCount, 0, costOfRefreshs.Length - 1)];

    public BigPassCheckOrderQuest(SaveData_BigPassCheckOrderQuests r)
    {
        currentID = r.m_id ?? "";
        isStarted = r.m_isStarted;
        totalRefreshCount = Math.Max(0, r.m_totalRefreshCount);
        lastRefreshTime = Time(r.m_lastRefreshTime);
        lastShopRefreshTime = Time(r.m_lastShopRefreshTime);
        refreshCountDay = Time(r.m_refreshCountDay).Date;
        foreach (var q in r.m_activeQuests)
        {
            if (q is null || activeQuestInfos.Count >= BigPassCheckOrderQuestsManager.MAX_ORDERQUESST_COUNT) continue;
            activeQuestInfos.Add(new BigPassCheckOrderQuestActiveInfo
            {
                questId = q.m_questId ?? "", questTextKey = q.m_questTextKey ?? "", requestedItemId = q.m_requestedItemId ?? "",
                requestedItemCount = Math.Max(0, q.m_requestedItemCount), collectedItemCount = Math.Max(0, q.m_collectedItemCount),
                rewardedItemId = q.m_rewardedItemId ?? "", rewardItemCount = Math.Max(0, q.m_rewardItemCount),
            });
        }
    }

    public void WriteTo(SaveData_BigPassCheckOrderQuests r)
    {
        // An unset id or time is written as it is read: nothing, and 0.
        r.m_id = currentID.Length == 0 ? null : currentID;
        r.m_isStarted = isStarted;
        r.m_totalRefreshCount = totalRefreshCount;
        r.m_lastRefreshTime = FileTime(lastRefreshTime);
        r.m_lastShopRefreshTime = FileTime(lastShopRefreshTime);
        r.m_refreshCountDay = FileTime(refreshCountDay);
        // The record's own quest records, filled again in place.
        var quests = r.m_activeQuests ??= new();
        for (int i = 0; i < activeQuestInfos.Count; i++)
        {
            var q = activeQuestInfos[i];
            if (i == quests.Count) quests.Add(new SaveData_BigPassCheckOrderActiveQuest());
            var s = quests[i];
            s.m_questId = q.questId; s.m_questTextKey = q.questTextKey; s.m_requestedItemId = q.requestedItemId; s.m_requestedItemCount = q.requestedItemCount;
            s.m_collectedItemCount = q.collectedItemCount; s.m_rewardedItemId = q.rewardedItemId; s.m_rewardItemCount = q.rewardItemCount;
        }
        if (quests.Count > activeQuestInfos.Count) quests.RemoveRange(activeQuestInfos.Count, quests.Count - activeQuestInfos.Count);
    }

    private static long FileTime(DateTime t) => t <= Never ? 0 : t.ToFileTimeUtc();

    /// <summary>A saved file time; one that does not read as a date (0, negative, beyond the calendar) is unset.</summary>
    internal static DateTime Time(long fileTime)
    {
        if (fileTime <= 0 || fileTime > FeatureRead.MaxFileTime) return Never;
        var t = DateTime.FromFileTimeUtc(fileTime);
        return t < Never ? Never : t;
    }
}
