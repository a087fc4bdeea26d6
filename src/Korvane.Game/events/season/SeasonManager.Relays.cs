using System.Globalization;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>
/// The season manager's events for the HUD and the screens (relayed from the progress service), the quest queries
/// they ask, the per-run seen flags of the introduction and the pass screen, and the once-per-season analytics.
/// </summary>
public static partial class SeasonManager
{
    public static event Action<int, int, int>? OnQuestProgressUpdated;
    public static event Action<int>? OnQuestCompleted, OnQuestAssigned;
    public static event Action? OnBonusQuestCompleted, OnBonusQuestAssigned;

    private static ISeasonProgressService? relaysFor;
    private static readonly Dictionary<string, bool> _shownTeaserSeasons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, bool> _shownSeasonPasses = new(StringComparer.Ordinal);

    /// <summary>The key/value store of the once-per-season flags; tests hand their own.</summary>
    public static Func<IPersistencyService?> Persistency = static () => VxServices.TryGetDB();

    /// <summary>Subscribes the relays of the progress service's five events, once for each service.</summary>
    private static void InitRelays()
    {
        if (ProgressService() is not { } progress || ReferenceEquals(relaysFor, progress)) return;
        relaysFor = progress;
        progress.SubscribeToOnQuestProgressUpdated((id, p, t) => OnQuestProgressUpdated?.Invoke(id, p, t));
        progress.SubscribeToOnQuestCompleted(QuestCompleted);
        progress.SubscribeToOnQuestAssigned(QuestAssigned);
        progress.SubscribeToOnBonusQuestCompleted(BonusQuestCompleted);
        progress.SubscribeToOnBonusQuestAssigned(BonusQuestAssigned);
    }

    private static void BonusQuestCompleted()
    {
        OnBonusQuestCompleted?.Invoke();
        // The quest just finished is still the active one here: its order is the count, its target the one it had.
        int count = GetCompletedBonusQuestCount();
        var quest = GetActiveBonusQuest();
        VxAnalyticsHelper.SendSeasonBonusQuestCompletedEvent(GetActiveSeasonId(), quest?.Name, count, quest?.TargetAt(count - 1) ?? 0,
            GetActiveBonusQuestReward()?.Reward?.Id, HasGoldPass());
    }

    private static void BonusQuestAssigned()
    {
        OnBonusQuestAssigned?.Invoke();
        int count = GetCompletedBonusQuestCount();
        var quest = GetActiveBonusQuest();
        VxAnalyticsHelper.SendSeasonBonusQuestAssignedEvent(GetActiveSeasonId(), quest?.Name, count + 1, quest?.TargetAt(count) ?? 0,
            GetActiveBonusQuestReward()?.Reward?.Id, HasGoldPass());
    }

    private static void QuestCompleted(int questId)
    {
        OnQuestCompleted?.Invoke(questId);
        VxAnalyticsHelper.SendSeasonQuestProgressEvent(GetActiveSeasonId(), questId.ToString(CultureInfo.InvariantCulture), 1f);
        if (GetQuests() is { Count: > 0 } quests && quests.TrueForAll(q => IsQuestCompleted(q.Id))) AdjustEvents.OnCompleteSeason();
    }

    private static void QuestAssigned(int questId)
    {
        OnQuestAssigned?.Invoke(questId);
        VxAnalyticsHelper.SendSeasonQuestProgressEvent(GetActiveSeasonId(), questId.ToString(CultureInfo.InvariantCulture), 0f);
    }

    /// <summary>Whether the quest's unlock date has passed on the server-corrected clock; false for a quest the season has not.</summary>
    public static bool IsQuestUnlocked(int questId) =>
        ConfigService()?.GetQuest(questId) is { } quest && Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime > quest.GetUnlockDate();

    /// <summary>The id of the last completed quest; 0 before the first.</summary>
    public static int GetLastCompletedQuestId() => ProgressService()?.GetLastCompletedQuest() ?? 0;

    /// <summary>The quest after the last completed one, or none.</summary>
    public static SeasonQuestData? GetNextUnlockQuest() =>
        ProgressService() is { } progress ? ConfigService()?.GetQuest(progress.GetLastCompletedQuest() + 1) : null;

    /// <summary>The introduction of the current season was shown in this run (true without a season).</summary>
    public static bool HasSeenIntro() => Seen(_shownTeaserSeasons);
    public static void SeeIntro() => See(_shownTeaserSeasons);

    /// <summary>The pass screen of the current season was shown in this run (true without a season).</summary>
    public static bool HasSeenSeasonPass() => Seen(_shownSeasonPasses);
    public static void SeeSeasonPass() => See(_shownSeasonPasses);

    private static bool Seen(Dictionary<string, bool> shown)
    {
        var id = ConfigService()?.GetSeasonId();
        return string.IsNullOrEmpty(id) || (shown.TryGetValue(id, out var seen) && seen);
    }

    private static void See(Dictionary<string, bool> shown)
    {
        if (ConfigService()?.GetSeasonId() is { Length: > 0 } id) shown[id] = true;
    }

    /// <summary>The season pass's analytics event, once per season for the teaser and once for the season, across runs.</summary>
    public static void SendSeasonPassEvent(bool isTeaser)
    {
        if (ConfigService()?.GetSeasonId() is not { Length: > 0 } id || Persistency() is not { } db) return;
        string key = "track_seasonpass_$" + id + "_$" + (isTeaser ? "True" : "False");
        if (db.GetBool(key)) return;
        ThinkingAnalyticsCustom.TrackSeasonPass(id, isTeaser);
        db.SetBool(key, true);
    }

    private static void ResetRelaysForTests()
    {
        OnQuestProgressUpdated = null;
        OnQuestCompleted = OnQuestAssigned = null;
        OnBonusQuestCompleted = OnBonusQuestAssigned = null;
        relaysFor = null;
        _shownTeaserSeasons.Clear();
        _shownSeasonPasses.Clear();
        Persistency = static () => VxServices.TryGetDB();
    }
}
