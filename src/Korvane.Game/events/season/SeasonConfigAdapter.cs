/*
 * Chooses the current season from a handed-in list and tells subscribers when its teaser, start
 * and end arrive. ImplantData fills and sorts the list, FetchConfig picks a season from it, and
 * from then on the getters read that one SeasonConfig object and fall back to null, zero or a
 * default date without it. Timed routines test the phase questions on the adapter's clock and
 * raise the events; when a season ends, the end routine clears it and fetches again to find the
 * next. A status field decides whether a fetch selects anew or hands back the season already held.
 * The service at the bottom adds no logic and forwards to whichever adapter it was built with.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>
/// NotReady makes the next FetchConfig select again; the other two make it answer with the season
/// already held, unless a fetch is forced. FetchingStarted lasts only inside one FetchConfig call,
/// because the selection runs synchronously and then moves on to Ready or back to NotReady.
/// </summary>
public enum FetchSeasonConfigStatus { NotReady = 0, FetchingStarted = 1, Ready = 2 }

/// <summary>
/// Everything asked about the seasons: which one is current, its dates, quests, artwork and boosts, and its state.
/// The adapter answers it and the service passes every call on to its adapter.
/// </summary>
public interface ISeasonConfigReader
{
    bool IsConfigLoaded();
    /// <summary>
    /// Replaces the season list; it has to come before a fetch can find a season, since the
    /// selection looks only at the list last handed in.
    /// </summary>
    void ImplantData(List<SeasonConfigResponse> responses);
    /// <summary>
    /// The fetched callback can receive null: that happens when no season is held but saved
    /// progress still names an end date in the future. Callers must handle null there as well as
    /// the failure callback.
    /// </summary>
    void FetchConfig(Action<SeasonConfigData?>? onConfigFetched, Action? onConfigFetchFailed);
    string? GetSeasonId();
    string? GetSeasonName();
    SeasonType GetSeasonType();
    DateTime GetSeasonStart();
    DateTime GetSeasonEnd();
    List<SeasonQuestData>? GetQuests();
    SeasonQuestData? GetQuest(int questId);
    bool HasSeasonBonusVaultConfig();
    List<SeasonBonusQuestData>? GetBonusQuests();
    SeasonBonusQuestData? GetBonusQuest(int bonusQuestId);
    List<SeasonBonusQuestRewardData>? GetBonusQuestRewards();
    SeasonBonusQuestRewardData? GetBonusQuestReward(int bonusRewardId);
    Template? GetGoldIcon();
    Template? GetFreeIcon();
    Template? GetHudBg();
    Template? GetBigImage();
    Template? GetSmallImage();
    Template? GetSeasonCreature();
    Template? GetSeasonCreatureImage();
    Template? GetSeasonCreatureImageForeground();
    Template? GetSeasonPurchaseImage();
    int GetBaseSpeedBoost();
    int GetBaseCompassBoost();
    int GetBaseStorageBoost();
    /// <summary>
    /// The phase tests are independent questions, not one state: while the player's power is below
    /// the season's threshold, a running season is neither teaser, active nor over.
    /// </summary>
    bool IsSeasonOver();
    bool IsSeasonActive();
    bool IsSeasonTeaser();
    int GetCreaturePowerThreshold();
    /// <summary>
    /// Callbacks are added to a list and are not replayed, so one that subscribes after an event
    /// was raised does not hear of it. Subscribing the same callback twice makes it run twice.
    /// </summary>
    void SubscribeToOnSeasonOver(Action<string> callback);
    void SubscribeToOnSeasonStarted(Action<string> callback);
    void SubscribeToOnSeasonTeasered(Action<string> callback);
    void Cheat_UpdateDates(TimeSpan shift, bool forward);
    List<SeasonIntroInfoData>? GetSeasonIntroInfos();
    SeasonConfigData? GetSeason(string seasonId);
}

/// <summary>The season configuration's source: the readers, and the teaser date only the adapter gives.</summary>
public interface ISeasonConfigAdapter : IService, ISeasonConfigReader
{
    DateTime GetSeasonTeaser();
}

/// <summary>
/// The seasons of the live-ops configuration: the hand-in, the choice of the current season and three checks every
/// 5 seconds on the server-corrected clock that announce its teaser, start and end. There is one check of each kind
/// at a time: a new choice stops the running ones before it starts its own, so no season is announced twice.
/// </summary>
public sealed class LiveOpsSeasonConfigAdapter : ISeasonConfigAdapter
{
    private LogWriter? _logger;
    private LogWriter Logger => _logger ??= VxLogger.GetLogWriter(GetType());

    /// <summary>The current season, and the season list of the last hand-in (sorted by start).</summary>
    public SeasonConfigData? SeasonConfig { get; private set; }
    /// <summary>
    /// Select relies on the ascending start order to find the earliest season that has not ended.
    /// The list is replaced as a whole on each hand-in, not edited in place.
    /// </summary>
    public List<SeasonConfigData> Datas { get; private set; } = new();

    public void Start() { }
    public void Awake() { }
    public const string SEASON_CONFIG_LOG_PREFIX = "[SeasonConfig] ";
    public const float CHECK_INTERVAL = 5f;
    private static readonly WaitForSecondsRealtime CheckWait = new(CHECK_INTERVAL);

    /// <summary>
    /// Written by FetchConfig, Select and RaiseOver; setting it to NotReady is what lets the
    /// following fetch choose a season again.
    /// </summary>
    public FetchSeasonConfigStatus seasonConfigStatus = FetchSeasonConfigStatus.NotReady;
    private Action<string>? OnSeasonOver, OnSeasonStarted, OnSeasonTeasered;
    /// <summary>
    /// Handles of the running checks. A check clears its own handle when it finishes, and Kill
    /// clears it when the check is stopped, so null means that no check of that kind is scheduled.
    /// </summary>
    private Routine? _endCheck, _startCheck, _teaserCheck;

    /// <summary>The server-corrected now (UTC).</summary>
    public Func<DateTime> Now = static () => ServerTime.UtcNow.UtcDateTime;

    /// <summary>Whether the clock may be trusted (a desktop build without a server trusts its own clock).</summary>
    public Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    /// <summary>The progress service the season-over test falls back on without a current season.</summary>
    public Func<ISeasonProgressService?> Progress = static () => ServiceLocator.Instance.TryGetService<ISeasonProgressService>();

    /// <summary>Whether each kind of check is running now.</summary>
    public bool EndCheckRunning => _endCheck is { IsRunning: true };
    public bool StartCheckRunning => _startCheck is { IsRunning: true };
    public bool TeaserCheckRunning => _teaserCheck is { IsRunning: true };

    /// <summary>
    /// Tells whether a season is current, not whether a list was handed in: with a list full of
    /// ended seasons this is still false.
    /// </summary>
    public bool IsConfigLoaded() => SeasonConfig is not null;

    /// <summary>At shut-down the checks stop.</summary>
    public void Destroy()
    {
        // Routines are killed only while the engine runs; the handles are dropped in either case,
        // so the running flags read false afterwards.
        if (Engine.IsRunning) StopChecks();
        _endCheck = _startCheck = _teaserCheck = null;
    }

    /// <summary>
    /// Converts the responses, sorts them and asks for a fetch whose callback loads the progress
    /// saved for the chosen season. SeasonConfig keeps its earlier object until a selection has
    /// run.
    /// </summary>
    public void ImplantData(List<SeasonConfigResponse> responses)
    {
        var list = new List<SeasonConfigData>(responses.Count);
        foreach (var r in responses) list.Add(new SeasonConfigData(r));
        // A stable sort: seasons that start together keep the order they were given in.
        var sorted = new List<SeasonConfigData>(list.Count);
        // Insertion sort, because List.Sort does not keep the order of equal items. With starts
        // 30, 10a, 10b: 30 goes in first, 10a moves in front of it, and 10b stops behind 10a
        // because the comparison is strict, giving 10a, 10b, 30.
        foreach (var s in list)
        {
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].StartTimeStamp > s.StartTimeStamp) at--;
            sorted.Insert(at, s);
        }
        Datas = sorted;
        // Clearing comes before the fetch, because the fetch callback loads progress; in the other
        // order the clearing would follow a load that may already have run.
        SeasonManager.ForceClearProgress();
        SeasonManager.FetchSeasonConfig(season => SeasonManager.LoadProgress(season?.Id), null);
    }

    public void FetchConfig(Action<SeasonConfigData?>? onConfigFetched, Action? onConfigFetchFailed)
    {
        // Only the first fetch, one after a season has ended, or a forced one selects; the rest
        // drop to the bottom and get the held season at once.
        if (seasonConfigStatus == FetchSeasonConfigStatus.NotReady || SeasonManager.ForceFetch)
        {
            // The force flag works once. It is cleared before the selection, so a fetch made from
            // inside one of its callbacks does not force another round.
            SeasonManager.ForceFetch = false;
            Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Start fetching season pass config data.");
            seasonConfigStatus = FetchSeasonConfigStatus.FetchingStarted;
            Select(onConfigFetched, onConfigFetchFailed);
            return;
        }
        // May pass null, when the last selection found no season or the season has since been
        // cleared.
        onConfigFetched?.Invoke(SeasonConfig);
        if (Logger.IsLoggable(LogWriter.LogLevel.Debug))
            Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Config status is {1}, we do not need to fetch it again.", SEASON_CONFIG_LOG_PREFIX, seasonConfigStatus));
    }

    /// <summary>
    /// Picks the season, stops the earlier checks, then either reports failure or starts new checks
    /// and reports the season. One of the two callbacks is invoked per run, after the state has
    /// been settled.
    /// </summary>
    private void Select(Action<SeasonConfigData?>? onConfigFetched, Action? onConfigFetchFailed)
    {
        var now = Now();
        SeasonConfigData? chosen = null, lastActive = null;
        // Takes the first active season that has not ended, even if it has not started yet. With
        // ends on day 20, 30 and 40 and now on day 25, the second is chosen. On day 50 none
        // qualifies, so the last active one is kept, and the code below can still hand over what
        // is owed from it.
        foreach (var s in Datas)
        {
            if (!s.IsActive) continue;
            lastActive = s;
            if (s.End > now) { chosen = s; break; }
        }
        chosen ??= lastActive;
        SeasonConfig = chosen;
        VxServices.TryGetTimerService()?.UpdateRemoteTime();
        seasonConfigStatus = FetchSeasonConfigStatus.Ready;
        // The season's text (every quest and reward listed, some 150 KB) is made only for a log that writes it.
        if (Logger.IsLoggable(LogWriter.LogLevel.Debug))
        {
            Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season config fetch successful: \n{1}", SEASON_CONFIG_LOG_PREFIX, chosen));
            Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season config fetch detailed: \nIs season config null: {1}\nIs season over:{2}",
                SEASON_CONFIG_LOG_PREFIX, chosen is null, IsSeasonOver()));
        }

        // The checks of an earlier choice stop: each kind runs once, for the season chosen now.
        StopChecks();

        // The chosen season can be over only through the lastActive fallback. Its unclaimed vault
        // and quest rewards are sent while SeasonConfig still holds it, before the next block
        // clears it.
        if (chosen is not null && IsSeasonOver())
        {
            SeasonManager.TryToSendSeasonBonusVaultToGarden(chosen.Id, false);
            SeasonManager.TryToSendSeasonQuestRewardsToGarden(chosen.Id);
        }
        // Also covers having no season at all: IsSeasonOver then asks the saved progress. If that
        // names a later end date the method goes on with a null season, and the end check waits
        // for that date.
        if (IsSeasonOver())
        {
            // Back to NotReady, so that a later fetch looks through the list again instead of
            // answering with the cleared season.
            seasonConfigStatus = FetchSeasonConfigStatus.NotReady;
            SeasonConfig = null;
            Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Season config fetch: Season is already over or config is null.");
            // The caller hears that no season came, so nothing waits on this fetch.
            onConfigFetchFailed?.Invoke();
            return;
        }
        Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Season config fetch: Scheduling Season End Check.");
        // Attached in each case that gets this far, also for a season still in its teaser, since a
        // season that never becomes active for this player must still end.
        _endCheck = SceneAttachment.AttachTasklet(SeasonEndCheck());
        // Not active can mean not started or not enough power. In both cases the start check keeps
        // asking, so a player who reaches the threshold in mid-season gets the start event then.
        if (IsSeasonActive())
            Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Season config fetch: Season is already active, cannot schedule season start check.");
        else
        {
            // A season chosen during its teaser is announced too (at the check's first run): with seasons back to back
            // the next one is always chosen in its teaser, and would otherwise never be announced.
            Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Season config fetch: Scheduling Season Teaser Check.");
            _teaserCheck = SceneAttachment.AttachTasklet(SeasonTeaserCheck());
            Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "Season config fetch: Scheduling Season Start Check.");
            _startCheck = SceneAttachment.AttachTasklet(SeasonStartCheck());
        }
        // Called last, so a callback that fetches again finds the checks attached and the status
        // at Ready.
        onConfigFetched?.Invoke(chosen);
    }

    private void StopChecks()
    {
        Kill(ref _endCheck);
        Kill(ref _startCheck);
        Kill(ref _teaserCheck);
    }

    /// <summary>
    /// Takes the field by reference so that stopping a check and forgetting its handle happen
    /// together. A null or finished check is only forgotten.
    /// </summary>
    private static void Kill(ref Routine? check)
    {
        if (check is { IsRunning: true }) SceneAttachment.KillTasklet(check);
        check = null;
    }

    private static string LocalNow => Clock.LocalNow.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits before each test, so the end is announced at the first round after it has passed,
    /// about five seconds late at most while the clock is trusted. An untrusted clock skips the
    /// round, so a wrong time cannot end the season.
    /// </summary>
    private IEnumerator SeasonEndCheck()
    {
        while (true)
        {
            yield return CheckWait;
            if (!ClockTrusted()) { Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "ScheduleSeasonEndCheck: Timer Service is dirty!"); continue; }
            if (!IsSeasonOver()) continue;
            // Cleared before RaiseOver, which may select the next season. That selection stops the
            // checks it finds, which would include this routine while it is still running, and
            // stores a new end check that clearing the handle afterwards would lose.
            _endCheck = null;
            RaiseOver();
            yield break;
        }
    }

    private IEnumerator SeasonStartCheck()
    {
        while (true)
        {
            yield return CheckWait;
            if (!ClockTrusted()) { Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "ScheduleSeasonStartCheck: Timer Service is dirty!"); continue; }
            // Fails before the start date and also while the player's power is too low, so this
            // loop can go on long after the season began.
            if (!IsSeasonActive())
            {
                if (Logger.IsLoggable(LogWriter.LogLevel.Debug)) Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season is not started, rescheduling {1}", SEASON_CONFIG_LOG_PREFIX, LocalNow));
                continue;
            }
            // Dropped before the event, so that a subscriber that triggers a new selection neither
            // kills this routine nor has its new handle overwritten.
            _startCheck = null;
            if (Logger.IsLoggable(LogWriter.LogLevel.Debug)) Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season started, invoking events {1}", SEASON_CONFIG_LOG_PREFIX, LocalNow));
            // SeasonConfig cannot be null here: IsSeasonActive has just returned true, which needs
            // a season, and nothing in between clears it. A season without an id is announced with
            // empty text.
            OnSeasonStarted?.Invoke(SeasonConfig!.Id ?? "");
            yield break;
        }
    }

    private IEnumerator SeasonTeaserCheck()
    {
        while (true)
        {
            yield return CheckWait;
            if (!ClockTrusted()) { Logger.Debug(SEASON_CONFIG_LOG_PREFIX + "ScheduleSeasonTeaserCheck: Timer Service is dirty!"); continue; }
            // Too little power during the teaser only postpones the announcement: the loop goes on
            // until the power suffices or the season becomes active.
            if (!IsSeasonTeaser())
            {
                // Once the season has started its teaser can no longer come: the start check takes over.
                if (IsSeasonActive() || SeasonConfig is null) { _teaserCheck = null; yield break; }
                if (Logger.IsLoggable(LogWriter.LogLevel.Debug)) Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season is not teasered, rescheduling {1}", SEASON_CONFIG_LOG_PREFIX, LocalNow));
                continue;
            }
            _teaserCheck = null;
            if (Logger.IsLoggable(LogWriter.LogLevel.Debug)) Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season teasered, invoking events {1}", SEASON_CONFIG_LOG_PREFIX, LocalNow));
            OnSeasonTeasered?.Invoke(SeasonConfig!.Id ?? "");
            yield break;
        }
    }

    /// <summary>
    /// Announces the end, clears the season and looks for the next. The order matters, because
    /// subscribers, getters and the new fetch all read the same SeasonConfig field.
    /// </summary>
    private void RaiseOver()
    {
        if (SeasonConfig is not { } ending)
        {
            // Over without a current season (only saved progress said otherwise): nothing to announce.
            seasonConfigStatus = FetchSeasonConfigStatus.NotReady;
            return;
        }
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "{0}Season is over, invoking events {1}", SEASON_CONFIG_LOG_PREFIX, LocalNow));
        // Raised while SeasonConfig is still the ended season, so subscribers can ask the getters
        // about its quests, rewards and dates.
        OnSeasonOver?.Invoke(ending.Id ?? "");
        SeasonConfig = null;
        // The start or teaser check can still be waiting here if the player never reached the
        // required power; left running, it would test the next season beside that season's own
        // checks.
        Kill(ref _startCheck);
        Kill(ref _teaserCheck);
        if (!SeasonManager.ServicesReady()) return;
        // Must come before FetchConfig, which would otherwise hand back the null just stored
        // instead of selecting. No failure callback is passed, so finding no further season ends
        // quietly here.
        seasonConfigStatus = FetchSeasonConfigStatus.NotReady;
        FetchConfig(season => SeasonManager.LoadProgress(season?.Id), null);
    }

    /// <summary>
    /// The getters from here on read the current season directly. Null can mean that no season is
    /// current or that the season lacks the value; IsConfigLoaded tells the two apart.
    /// </summary>
    public string? GetSeasonId() => SeasonConfig?.Id;
    public string? GetSeasonName() => SeasonConfig?.Name;
    public SeasonType GetSeasonType() => SeasonConfig?.seasonType ?? default;
    /// <summary>
    /// Without a season the dates are DateTime.MinValue, which compares as long past, so check for
    /// a season before calculating with them.
    /// </summary>
    public DateTime GetSeasonStart() => SeasonConfig?.Start ?? DateTime.MinValue;
    public DateTime GetSeasonTeaser() => SeasonConfig?.Teaser ?? DateTime.MinValue;
    public DateTime GetSeasonEnd() => SeasonConfig?.End ?? DateTime.MinValue;
    public List<SeasonQuestData>? GetQuests() => SeasonConfig?.Quests;
    /// <summary>
    /// Null for an unknown id as well as for a missing season or a season without a quest index.
    /// </summary>
    public SeasonQuestData? GetQuest(int questId) => SeasonConfig?.QuestsById is { } m && m.TryGetValue(questId, out var q) ? q : null;
    /// <summary>
    /// Both lists must be present; a season with bonus quests but no rewards for them does not
    /// count as having a vault.
    /// </summary>
    public bool HasSeasonBonusVaultConfig() => SeasonConfig is { BonusQuests: not null, BonusQuestRewards: not null };
    public List<SeasonBonusQuestData>? GetBonusQuests() => SeasonConfig?.BonusQuests;
    public SeasonBonusQuestData? GetBonusQuest(int bonusQuestId) => SeasonConfig?.BonusQuestsById is { } m && m.TryGetValue(bonusQuestId, out var q) ? q : null;
    public List<SeasonBonusQuestRewardData>? GetBonusQuestRewards() => SeasonConfig?.BonusQuestRewards;
    public SeasonBonusQuestRewardData? GetBonusQuestReward(int bonusRewardId) =>
        SeasonConfig?.BonusQuestRewardsById is { } m && m.TryGetValue(bonusRewardId, out var r) ? r : null;
    public Template? GetGoldIcon() => SeasonConfig?.GoldIcon;
    public Template? GetFreeIcon() => SeasonConfig?.FreeIcon;
    public Template? GetBigImage() => SeasonConfig?.BigImage;
    public Template? GetHudBg() => SeasonConfig?.HudBg;
    public Template? GetSmallImage() => SeasonConfig?.SmallImage;
    public Template? GetSeasonCreature() => SeasonConfig?.SeasonCreature;
    public Template? GetSeasonCreatureImage() => SeasonConfig?.SeasonCreatureImage;
    public Template? GetSeasonCreatureImageForeground() => SeasonConfig?.SeasonCreatureImageForeground;
    public Template? GetSeasonPurchaseImage() => SeasonConfig?.SeasonPurchaseImage;
    public int GetBaseSpeedBoost() => SeasonConfig?.BaseSpeedBoost ?? 0;
    public int GetBaseCompassBoost() => SeasonConfig?.BaseCompassBoost ?? 0;
    public int GetBaseStorageBoost() => SeasonConfig?.BaseStorageBoost ?? 0;
    /// <summary>
    /// Not the threshold that opens the season: the teaser and active tests use
    /// ActiveCreaturePowerThreshold, a separate value.
    /// </summary>
    public int GetCreaturePowerThreshold() => SeasonConfig?.CreaturePowerThreshold ?? 0;
    public int GetActiveCreaturePowerThreshold() => SeasonConfig?.ActiveCreaturePowerThreshold ?? 0;
    public List<SeasonIntroInfoData>? GetSeasonIntroInfos() => SeasonConfig?.IntroInfos;

    /// <summary>
    /// Searches the whole handed-in list, so it also finds seasons that have ended, are inactive or
    /// are still to come. The first match wins; an unknown id gives null.
    /// </summary>
    public SeasonConfigData? GetSeason(string seasonId)
    {
        foreach (var s in Datas) if (s.Id == seasonId) return s;
        return null;
    }

    /// <summary>
    /// Both limits are exclusive. With a teaser at 10:00 and a start at 12:00, 11:00 is teaser
    /// time, 12:00 sharp is neither teaser nor active, and any later moment counts as started.
    /// </summary>
    public bool IsSeasonTeaser() =>
        SeasonConfig is { } s && Now() > s.Teaser && Now() < s.Start && HasEnoughActivePower(s);

    /// <summary>
    /// Does not look at the end date, so it stays true after the end until the end check clears the
    /// season; ask IsSeasonOver to rule that out.
    /// </summary>
    public bool IsSeasonActive() => SeasonConfig is { } s && Now() > s.Start && HasEnoughActivePower(s);

    /// <summary>
    /// With a season, its end date decides. Without one, the saved progress does: no progress
    /// service or no progress counts as over, otherwise the saved end date is compared with the
    /// clock.
    /// </summary>
    public bool IsSeasonOver()
    {
        if (SeasonConfig is { } s) return Now() > s.End;
        var progress = Progress();
        if (progress is null || !progress.HasAnyProgress()) return true;
        return Now() > progress.GetSavedSeasonEndDate();
    }

    /// <summary>
    /// One of the two powers is enough. With a threshold of 50, a highest power of 60 passes even
    /// if the camp now has 20.
    /// </summary>
    private static bool HasEnoughActivePower(SeasonConfigData s) =>
        SeasonManager.HighestPower() >= s.ActiveCreaturePowerThreshold || SeasonManager.CampPower() >= s.ActiveCreaturePowerThreshold;

    public void SubscribeToOnSeasonOver(Action<string> callback) => OnSeasonOver += callback;
    public void SubscribeToOnSeasonStarted(Action<string> callback) => OnSeasonStarted += callback;
    public void SubscribeToOnSeasonTeasered(Action<string> callback) => OnSeasonTeasered += callback;

    /// <summary>
    /// Shifts the current season in place. It is the same object as in Datas, so GetSeason shows
    /// the new dates too, and the running checks act on them at their next round.
    /// </summary>
    public void Cheat_UpdateDates(TimeSpan shift, bool forward)
    {
        if (SeasonConfig is not { } s) return;
        var by = forward ? shift : -shift;
        // The time stamps count whole seconds, so a fraction is cut off. An hour and a half
        // backwards gives -5400.
        long seconds = (long)by.TotalSeconds;
        s.Start += by;
        s.End += by;
        // Dates and stamps must move together: the phase tests read the dates, while the sort in
        // ImplantData reads the stamps.
        s.StartTimeStamp += seconds;
        s.EndTimeStamp += seconds;
        if (s.Quests is { } quests) foreach (var q in quests) q.UnlockTimestamp += seconds;
        Logger.Debug(SEASON_CONFIG_LOG_PREFIX + s);
    }
}

/// <summary>The season configuration service: every call goes to its adapter.</summary>
public interface ISeasonConfigService : IService, ISeasonConfigReader { }

/// <summary>
/// The registered face of the season questions. State and checks live in the adapter, so new
/// behaviour belongs there, and a new reader method needs a forwarding line here.
/// </summary>
public sealed class SeasonConfigService : AbstractService, ISeasonConfigService
{
    /// <summary>
    /// Public so that callers can reach what the service interface does not offer, such as
    /// GetSeasonTeaser.
    /// </summary>
    public readonly ISeasonConfigAdapter implementation;

    /// <summary>
    /// Builds the live-ops adapter when none is given; passing another one replaces the source
    /// without touching the callers.
    /// </summary>
    public SeasonConfigService(ISeasonConfigAdapter? adapter = null) => implementation = adapter ?? new LiveOpsSeasonConfigAdapter();

    public bool IsConfigLoaded() => implementation.IsConfigLoaded();
    public void FetchConfig(Action<SeasonConfigData?>? onConfigFetched, Action? onConfigFetchFailed) => implementation.FetchConfig(onConfigFetched, onConfigFetchFailed);
    public void ImplantData(List<SeasonConfigResponse> responses) => implementation.ImplantData(responses);
    public string? GetSeasonId() => implementation.GetSeasonId();
    public string? GetSeasonName() => implementation.GetSeasonName();
    public SeasonType GetSeasonType() => implementation.GetSeasonType();
    public DateTime GetSeasonStart() => implementation.GetSeasonStart();
    public DateTime GetSeasonEnd() => implementation.GetSeasonEnd();
    public List<SeasonQuestData>? GetQuests() => implementation.GetQuests();
    public SeasonQuestData? GetQuest(int questId) => implementation.GetQuest(questId);
    public bool HasSeasonBonusVaultConfig() => implementation.HasSeasonBonusVaultConfig();
    public List<SeasonBonusQuestData>? GetBonusQuests() => implementation.GetBonusQuests();
    public SeasonBonusQuestData? GetBonusQuest(int bonusQuestId) => implementation.GetBonusQuest(bonusQuestId);
    public List<SeasonBonusQuestRewardData>? GetBonusQuestRewards() => implementation.GetBonusQuestRewards();
    public SeasonBonusQuestRewardData? GetBonusQuestReward(int bonusRewardId) => implementation.GetBonusQuestReward(bonusRewardId);
    public Template? GetGoldIcon() => implementation.GetGoldIcon();
    public Template? GetFreeIcon() => implementation.GetFreeIcon();
    public Template? GetHudBg() => implementation.GetHudBg();
    public Template? GetBigImage() => implementation.GetBigImage();
    public Template? GetSmallImage() => implementation.GetSmallImage();
    public Template? GetSeasonCreature() => implementation.GetSeasonCreature();
    public Template? GetSeasonCreatureImage() => implementation.GetSeasonCreatureImage();
    public Template? GetSeasonCreatureImageForeground() => implementation.GetSeasonCreatureImageForeground();
    public Template? GetSeasonPurchaseImage() => implementation.GetSeasonPurchaseImage();
    public int GetBaseSpeedBoost() => implementation.GetBaseSpeedBoost();
    public int GetBaseCompassBoost() => implementation.GetBaseCompassBoost();
    public int GetBaseStorageBoost() => implementation.GetBaseStorageBoost();
    public bool IsSeasonOver() => implementation.IsSeasonOver();
    public bool IsSeasonActive() => implementation.IsSeasonActive();
    public bool IsSeasonTeaser() => implementation.IsSeasonTeaser();
    public int GetCreaturePowerThreshold() => implementation.GetCreaturePowerThreshold();
    /// <summary>
    /// The callback is stored in the adapter, not here, so it is the adapter's checks that call it.
    /// </summary>
    public void SubscribeToOnSeasonOver(Action<string> callback) => implementation.SubscribeToOnSeasonOver(callback);
    public void SubscribeToOnSeasonStarted(Action<string> callback) => implementation.SubscribeToOnSeasonStarted(callback);
    public void SubscribeToOnSeasonTeasered(Action<string> callback) => implementation.SubscribeToOnSeasonTeasered(callback);
    public void Cheat_UpdateDates(TimeSpan shift, bool forward) => implementation.Cheat_UpdateDates(shift, forward);
    public List<SeasonIntroInfoData>? GetSeasonIntroInfos() => implementation.GetSeasonIntroInfos();
    public SeasonConfigData? GetSeason(string seasonId) => implementation.GetSeason(seasonId);

    public void Awake() => implementation.Awake();
    public void Start() => implementation.Start();
    /// <summary>
    /// Has to be passed on, because the adapter's Destroy is what stops its running checks.
    /// </summary>
    public void Destroy() => implementation.Destroy();
}
