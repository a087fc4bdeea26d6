/*
 * Keeps the player's season progress as one record in memory and writes it whole after changes.
 * LoadProgress comes first in normal play: it checks the clock, the season and the player,
 * subscribes to the game's actions and decides which record to hold. Each action then runs through
 * OnGoalAction and Matches into UpdateQuestProgress or, once the quest chain is done,
 * UpdateBonusQuestProgress; these complete a quest and assign the next. A quest whose date has not
 * come is tried again by a timed tasklet. SeasonManager hears of changes through the subscribed
 * listeners and hands out the rewards; the record just notes the claims.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>Everything the season's progress answers and records; the service passes each call to its adapter.</summary>
public interface ISeasonProgressCalls
{
    bool HasAnyProgress();
    SeasonProgressLoadResponse LoadProgress(string seasonId);
    /// <summary>
    /// Puts the stored record of an ended season in memory without the checks of LoadProgress, so
    /// that its leftovers can be paid out.
    /// </summary>
    void LoadProgressOnSeasonOverForBonusVault(string seasonId);
    bool HasGoldPass();
    bool HasSeenIntro();
    SeasonQuestProgress? GetActiveQuestProgress();
    List<int>? GetCompletedQuests();
    List<int>? GetClaimedRewards(bool isGold);
    bool IsQuestCompleted(int questId);
    bool IsRewardClaimed(int questId, bool isGold);
    bool DidCompleteAllQuests();
    void UpgradeToGold();
    void SeeIntro();
    /// <summary>
    /// Marks the reward as claimed and hands nothing out; SeasonManager credits the reward and then
    /// calls this.
    /// </summary>
    void ClaimQuestReward(int questId, bool isGold);
    DateTime GetNextQuestUnlockDate();
    int GetLastCompletedQuest();
    void FastFinishQuest(int questId);
    void FastFinishBonusQuest();
    void SubscribeToOnQuestProgressUpdated(Action<int, int, int> listener);
    void SubscribeToOnQuestCompleted(Action<int> listener);
    void SubscribeToOnQuestAssigned(Action<int> listener);
    void SubscribeToOnBonusQuestCompleted(Action listener);
    void SubscribeToOnBonusQuestAssigned(Action listener);
    DateTime GetSavedSeasonEndDate();
    bool DidBonusQuestsAndRewardsAssigned();
    bool DidCompleteAllBonusQuests();
    void FillBonusQuestPool(List<int> bonusQuestIds);
    void FillBonusQuestRewardPool(List<int> bonusQuestRewardIds);
    int GetCompletedBonusQuestCount();
    List<int>? GetBonusQuestRewardPool();
    /// <summary>
    /// May pick a quest and save the record when none was picked before, so it is more than a plain
    /// query.
    /// </summary>
    SeasonBonusQuestData? GetActiveBonusQuest();
    SeasonQuestProgress? GetActiveBonusQuestProgress();
    SeasonBonusQuestRewardData? GetActiveBonusQuestReward();
    SeasonBonusQuestData? PickNewBonusQuest();
    SeasonBonusQuestRewardData? PickNewBonusQuestReward();
    List<int>? GetBonusVaultContent();
    void AddBonusRewardToBonusVaultContent(int bonusRewardId);
    List<string>? GetBonusVaultContentBlueprintNames();
    void AddBonusRewardIdToBonusVaultContentBlueprintNames(string bonusRewardId);
    void ClearBonusVaultContent();
    void ClearBonusVaultContentBlueprintNames();
    CategoryID MapCategoryID(SeasonQuestCategory category);
    void ForceClearProgress();
}

/// <summary>Where the player's season progress is kept.</summary>
public interface ISeasonProgressAdapter : IService, ISeasonProgressCalls
{
}

/// <summary>
/// What the adapter builds on: the held record and the log writer, with life-cycle methods that do
/// nothing unless overridden.
/// </summary>
public abstract class AbstractSeasonProgressAdapter
{
    /// <summary>
    /// Made on first use, because GetType needs the instance; the writer is therefore the one of
    /// the concrete adapter class.
    /// </summary>
    private LogWriter? _logger;
    protected LogWriter Logger => _logger ??= VxLogger.GetLogWriter(GetType());

    /// <summary>The record held in memory; none until a load.</summary>
    public SeasonSaveData? SeasonProgress { get; protected set; }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Destroy() { }
}

/// <summary>
/// The player's progress in the running season: the quest chain (one active quest at a time, the next one once its
/// date has passed or at once with the gold pass), the bonus quests after the last quest, and the bonus vault they
/// fill. The whole record is written as the file "SeasonProgress" after every change. Without a held record the
/// operations that change it do nothing and the queries answer empty.
/// </summary>
public sealed class PlayerPrefsSeasonProgressAdapter : AbstractSeasonProgressAdapter, ISeasonProgressAdapter
{
    /// <summary>
    /// Seconds in real time between two tries to assign a quest that is still locked.
    /// </summary>
    public const float UNLOCK_CHECK_INTERVAL = 5f;
    private static readonly WaitForSecondsRealtime UnlockWait = new(UNLOCK_CHECK_INTERVAL);

    /// <summary>
    /// True while OnGoalAction is subscribed. It keeps repeated loads from subscribing twice, which
    /// would count an action of 3 as 6.
    /// </summary>
    private bool registeredOnGoalAction;
    private Action<int, int, int>? OnQuestProgressUpdated;
    private Action<int>? OnQuestCompleted, OnQuestAssigned;
    private Action? OnBonusQuestCompleted, OnBonusQuestAssigned;
    /// <summary>
    /// The season end taken over by the last successful load; MinValue before that.
    /// ForceClearProgress leaves it alone, so it can still be asked for without a held record.
    /// </summary>
    private DateTime SeasonEndDate = DateTime.MinValue;
    /// <summary>
    /// The pending retry for a locked quest, at most one at a time: AssignQuest stops the old one
    /// before it starts another.
    /// </summary>
    private Routine? _unlockCheck;

    // What the adapter asks of the rest of the game; tests replace them.
    public Func<DateTime> Now = static () => ServerTime.UtcNow.UtcDateTime;
    public Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();
    public Func<ISeasonConfigService?> Config = static () => ServiceLocator.Instance.TryGetService<ISeasonConfigService>();
    /// <summary>
    /// False while there is no daily quest manager, which makes LoadProgress refuse.
    /// </summary>
    public Func<bool> CampEntered = static () => DailyQuestManager.Current?.CanEnable ?? false;
    public Func<bool> ProgressAllowed = static () => GoalManager.ProgressAllowed;
    /// <summary>
    /// Null means that nothing is stored, and LoadProgress then answers FIRST_TIME_SEASON.
    /// </summary>
    public Func<SaveData_SeasonProgress?> LoadStored = SeasonSaves.LoadProgress;
    public Func<SaveData_SeasonProgress, bool> SaveStored = SeasonSaves.SaveProgress;
    public Func<Random> Random = static () => Globals.Generator;

    /// <summary>The number of saves written (tests read it).</summary>
    public int SaveCount { get; private set; }

    public bool UnlockCheckPending => _unlockCheck is { IsRunning: true };

    /// <summary>
    /// Asked anew at each use and possibly null, so callers have to handle a missing configuration.
    /// </summary>
    private ISeasonConfigService? Cfg => Config();

    // ------------------------------------------------------------------ loading

    public SeasonProgressLoadResponse LoadProgress(string seasonId)
    {
        // The checks from here to the subscription leave everything as it was and answer NONE, so
        // a refused load can simply be tried again later. The clock comes first because unlock
        // dates are compared with it.
        if (!ClockTrusted())
        {
            Logger.Debug("Cannot load season with season id '" + seasonId + "', local and server time do not match.");
            return SeasonProgressLoadResponse.NONE;
        }
        var cfg = Cfg;
        if (cfg is null || !cfg.IsConfigLoaded() || !cfg.IsSeasonActive()) { Logger.Debug("No active season found"); return SeasonProgressLoadResponse.NONE; }
        if (cfg.IsSeasonOver()) { Logger.Debug("Season has ended"); return SeasonProgressLoadResponse.NONE; }
        if (!SeasonManager.HasEnoughCreaturePower()) { Logger.Debug("Doesn't have enough creature power. Cannot enter season."); return SeasonProgressLoadResponse.NONE; }
        if (!CampEntered()) { Logger.Debug("Should visit the camp first."); return SeasonProgressLoadResponse.NONE; }
        // Subscribing before a record is held does no harm: OnGoalAction returns while
        // SeasonProgress is null.
        if (!registeredOnGoalAction)
        {
            registeredOnGoalAction = true;
            GameActionHandler.OnAction += OnGoalAction;
        }

        Logger.Debug("Loading season data for season: " + seasonId);
        var stored = ReadStored();
        // Must run before the record is used below, since the assignments that follow read the
        // bonus fields.
        if (stored is not null && stored.WrittenBeforeBonusQuests && cfg.HasSeasonBonusVaultConfig()) stored.ResetBonus();

        SeasonSaveData record;
        SeasonProgressLoadResponse result;
        bool retarget = false;
        if (stored is null)
        {
            Logger.Debug("First time in a season, there is no previous progress. Creating a new one.");
            record = new SeasonSaveData(seasonId);
            result = SeasonProgressLoadResponse.FIRST_TIME_SEASON;
        }
        else if (string.IsNullOrEmpty(stored.SeasonId))
        {
            Logger.Debug("Season progress is not initialized correctly or dirty. Creating a new one as new season.");
            record = new SeasonSaveData(seasonId);
            result = SeasonProgressLoadResponse.NEW_SEASON;
        }
        else if (stored.SeasonId != seasonId)
        {
            // The old season is closed before the new record is made and held, because its payout
            // goes through the same held record.
            CloseOldSeason(stored);
            Logger.Debug("There is a previous progress, but not for this season. Starting a new season.");
            record = new SeasonSaveData(seasonId);
            result = SeasonProgressLoadResponse.NEW_SEASON;
        }
        else
        {
            record = stored;
            // Trimming comes before the comparison of targets, so an active quest the
            // configuration no longer knows is already gone by then.
            TrimToConfiguration(record, cfg);
            result = SeasonProgressLoadResponse.OLD_SEASON;
            // The target is copied into the record when a quest is assigned, so a target changed
            // in the configuration reaches a running quest here. The progress made is kept.
            if (record.ActiveQuestProgress is { } active && cfg.GetQuest(active.Id) is { } quest && quest.Target != active.Target)
            {
                active.Target = quest.Target;
                retarget = true;
            }
        }

        // The end is stored with the record and read back through the same conversion, so the date
        // in memory equals the one the record yields.
        record.SeasonEnd = SeasonTime.ToEpochSeconds(cfg.GetSeasonEnd());
        SeasonEndDate = SeasonTime.FromEpochSeconds(record.SeasonEnd);
        if (result == SeasonProgressLoadResponse.OLD_SEASON && SeasonProgress is not null) Logger.Debug("This season progress was already loaded, doing nothing.");
        // The record just read replaces the held one in every case, also when this season was
        // already loaded. A reference to the former record or its lists is no longer the live one.
        SeasonProgress = record;
        // An update by 0 runs the completion check against the new target: with progress 12 and a
        // target lowered from 20 to 10, 12 >= 10 completes the quest and assigns the next. The
        // record has to be held first, as the update works on SeasonProgress.
        if (retarget) UpdateQuestProgress(record.ActiveQuestProgress!.Id, 0);
        Logger.Debug("Season progress data is loaded: " + record);
        Logger.Debug("In JSON format: " + JsonSerializer.Serialize(record.ToSave(), SeasonConfigReader.Options));
        // Completed quests 1, 2 and 3 give quest 4; if that is already active, AssignQuest skips
        // it. If it is still locked, this call also starts the timed retry again after a restart.
        AssignQuest(result == SeasonProgressLoadResponse.OLD_SEASON ? GetLastCompletedQuest() + 1 : 1);
        SaveProgress();
        return result;
    }

    private SeasonSaveData? ReadStored()
    {
        var s = LoadStored();
        return s is null ? null : SeasonSaveData.FromSave(s);
    }

    /// <summary>
    /// The stored record of another season: its end is reported and what it left behind goes to the camp, from that
    /// record (never from the new season's table).
    /// </summary>
    private void CloseOldSeason(SeasonSaveData old)
    {
        // Null when the old season ended between two quests; the event then carries no active
        // quest and no rate.
        var a = old.ActiveQuestProgress;
        // Quest ids start at 1, so 0 stands for none completed and is sent as null.
        int last = old.CompletedQuests.Count > 0 ? old.CompletedQuests[^1] : 0;
        VxAnalyticsHelper.SendSeasonEndEvent(old.SeasonId, old.HasGoldPass, a?.Id.ToString(CultureInfo.InvariantCulture), a?.ProgressRate,
            last != 0 ? last.ToString(CultureInfo.InvariantCulture) : null);
        // The two payouts ask the progress service, which reads the held record, so the old one is
        // put there when none is held. LoadProgress replaces it with the new season's record
        // afterwards.
        SeasonProgress ??= old;
        SeasonManager.TryToSendSeasonBonusVaultToGarden(old.SeasonId, false);
        SeasonManager.TryToSendSeasonQuestRewardsToGarden(old.SeasonId);
    }

    /// <summary>
    /// A stored record of this season holds only what the configuration knows: quest ids of its quests (each once),
    /// bonus ids of its catalogues, and at most 20 vault entries.
    /// </summary>
    private static void TrimToConfiguration(SeasonSaveData r, ISeasonConfigService cfg)
    {
        // The completed list is cleaned first because the active quest and the finished flag below
        // are judged by it.
        r.CompletedQuests = Known(r.CompletedQuests, id => cfg.GetQuest(id) is not null);
        r.ClaimedFreeRewards = Known(r.ClaimedFreeRewards, id => cfg.GetQuest(id) is not null);
        r.ClaimedGoldRewards = Known(r.ClaimedGoldRewards, id => cfg.GetQuest(id) is not null);
        // An active quest that is unknown or already completed is dropped; LoadProgress then
        // assigns the one after the last completed.
        if (r.ActiveQuestProgress is { } a && (cfg.GetQuest(a.Id) is null || r.CompletedQuests.Contains(a.Id))) r.ActiveQuestProgress = null;
        // Recomputed, because the table may have grown or shrunk. With quests 1 to 10 done and a
        // table of now 12 the flag turns false and quest 11 follows; with a table cut to 8, the
        // list keeps 1 to 8 and the flag is true. Without a quest table the stored flag stays.
        if (cfg.GetQuests() is { Count: > 0 } quests) r.DidCompleteAllQuests = r.CompletedQuests.Contains(quests[^1].Id);
        // A pool left empty by this is no problem: the next pick fills it again from the
        // catalogue.
        r.BonusQuestPool = Known(r.BonusQuestPool, id => cfg.GetBonusQuest(id) is not null);
        r.BonusQuestRewardPool = Known(r.BonusQuestRewardPool, id => cfg.GetBonusQuestReward(id) is not null);
        // Cuts from the end, so the oldest entries stay: 23 entries with a limit of 20 lose the
        // last 3. The list of names below is cut the same way, which keeps equal indexes together.
        if (r.BonusVaultContent.Count > SeasonSaveData.MaxBonusQuests) r.BonusVaultContent.RemoveRange(SeasonSaveData.MaxBonusQuests, r.BonusVaultContent.Count - SeasonSaveData.MaxBonusQuests);
        if (r.BonusVaultContentBlueprintNames.Count > SeasonSaveData.MaxBonusQuests)
            r.BonusVaultContentBlueprintNames.RemoveRange(SeasonSaveData.MaxBonusQuests, r.BonusVaultContentBlueprintNames.Count - SeasonSaveData.MaxBonusQuests);
        // Raises the flag but does not lower it, so a record already marked as finished stays so.
        if (r.CompletedBonusQuestCount >= SeasonSaveData.MaxBonusQuests) r.DidCompleteAllBonusQuests = true;
    }

    /// <summary>
    /// Keeps the first occurrence of each known id in its old order: 1, 2, 2, 9, 3 without a quest
    /// 9 becomes 1, 2, 3. The order matters, since GetLastCompletedQuest reads the last element.
    /// </summary>
    private static List<int> Known(List<int> ids, Func<int, bool> known)
    {
        var kept = new List<int>(ids.Count);
        foreach (var id in ids) if (known(id) && !kept.Contains(id)) kept.Add(id);
        return kept;
    }

    public void LoadProgressOnSeasonOverForBonusVault(string seasonId)
    {
        // Only this season's record may pay this season's leftovers.
        if (ReadStored() is { } stored && stored.SeasonId == seasonId) SeasonProgress = stored;
    }

    // ------------------------------------------------------------------ quests

    private void AssignQuest(int questId)
    {
        // Changes the record in memory without saving it; the callers save afterwards.
        if (SeasonProgress is not { } r) return;
        Logger.Debug("Assigning quest " + questId);
        // This is also the regular way out after the last quest, whose id plus one is not in the
        // table.
        if (Cfg?.GetQuest(questId) is not { } quest) { Logger.Debug("No quest found with id " + questId + ". Possible end of season."); return; }
        if (r.ActiveQuestProgress?.Id == questId) { Logger.Debug("Quest " + questId + " is already assigned. Skipping."); return; }
        if (r.CompletedQuests.Contains(questId)) { Logger.Debug("Quest " + questId + " is already completed. Skipping."); return; }
        // The gold pass skips both the date and the clock check. Without it, a clock that is not
        // trusted counts as a locked quest, and the retry below asks again.
        if ((ClockTrusted() && IsQuestUnlocked(quest)) || r.HasGoldPass)
        {
            Logger.Debug("Quest " + questId + " is unlocked or the player has gold pass. Assigning.");
            StopUnlockCheck();
            // Starts at 0: what the previous quest had beyond its target is not carried over.
            r.ActiveQuestProgress = new SeasonQuestProgress(quest.Id, 0, quest.Target);
            OnQuestAssigned?.Invoke(quest.Id);
            return;
        }
        Logger.Debug("Quest " + questId + " is not unlocked yet and the player doesn't have gold pass. Cannot assign.");
        StopUnlockCheck();
        // The tasklet tries once; if the quest is still locked then, its own call of AssignQuest
        // lands here again and starts the next, so the tries repeat every UNLOCK_CHECK_INTERVAL
        // seconds.
        _unlockCheck = SceneAttachment.AttachTasklet(QuestUnlockCheck());
    }

    /// <summary>
    /// Strictly later than the date: at the exact moment of unlocking the quest is still locked.
    /// </summary>
    private bool IsQuestUnlocked(SeasonQuestData quest) => Now() > quest.GetUnlockDate();

    private void StopUnlockCheck()
    {
        if (_unlockCheck is { IsRunning: true }) SceneAttachment.KillTasklet(_unlockCheck);
        _unlockCheck = null;
    }

    private IEnumerator QuestUnlockCheck()
    {
        yield return UnlockWait;
        // Cleared before AssignQuest, whose StopUnlockCheck would otherwise kill the very tasklet
        // that is running.
        _unlockCheck = null;
        // The chain of retries ends here when the record was cleared, a quest became active in the
        // meantime (by the gold pass, for instance) or the season is over. A later call of
        // AssignQuest can start it again.
        if (SeasonProgress is { ActiveQuestProgress: null } && Cfg is { } cfg && cfg.IsSeasonActive() && !cfg.IsSeasonOver())
        {
            int before = SeasonProgress.ActiveQuestProgress?.Id ?? 0;
            AssignQuest(GetLastCompletedQuest() + 1);
            // A quest that became active is kept at once, so a restart does not lose it.
            if (SeasonProgress?.ActiveQuestProgress is { } a && a.Id != before) SaveProgress();
        }
    }

    private void OnGoalAction(GameActionTypeID kind, DrawnObject? target, int count, List<DrawnObject>? optional)
    {
        var cfg = Cfg;
        if (cfg is null || !cfg.IsConfigLoaded())
        {
            // Without a configuration nothing can be counted, so the handler takes itself off the
            // event; the cleared flag lets the next successful LoadProgress subscribe it again.
            registeredOnGoalAction = false;
            GameActionHandler.OnAction -= OnGoalAction;
            return;
        }
        if (SeasonProgress is not { } r) return;
        if (!cfg.IsSeasonActive()) { Logger.Debug("Season has not started, cannot update quest progress"); return; }
        if (cfg.IsSeasonOver()) { Logger.Debug("Season has ended, cannot update quest progress"); return; }
        if (!ProgressAllowed()) { Logger.Debug("Progress is not allowed at the moment."); return; }
        if (cfg.GetQuests() is not { Count: > 0 }) { Logger.Debug("Season config does not have any quests. Please check your configuration."); return; }
        // While a quest of the chain is active, it takes the action alone, and the method returns
        // even when the action does not match. Bonus quests thus get nothing before the chain is
        // done.
        if (r.ActiveQuestProgress is { } active && cfg.GetQuest(active.Id) is { } quest)
        {
            if (Matches(kind, target, quest.Type, quest.Category))
            {
                UpdateQuestProgress(quest.Id, count);
                SaveProgress();
            }
            return;
        }
        // Reached without an active quest. Between two quests, while the next one is locked, the
        // first flag is false and the action is lost to the season.
        if (r.DidCompleteAllQuests && !r.DidCompleteAllBonusQuests && cfg.HasSeasonBonusVaultConfig())
        {
            OnBonusQuestGoalAction(kind, target, count);
            return;
        }
        Logger.Debug("No active quests. No action is taken.");
    }

    /// <summary>The quest type bit a game action counts for; none for the actions no quest counts.</summary>
    public static SeasonQuestType MapActionType(GameActionTypeID kind) => kind switch
    {
        GameActionTypeID.Create => SeasonQuestType.Create,
        GameActionTypeID.Match => SeasonQuestType.Match,
        GameActionTypeID.Activate => SeasonQuestType.Activate,
        GameActionTypeID.HealLandCell => SeasonQuestType.HealLandCell,
        GameActionTypeID.HarvestFrom => SeasonQuestType.HarvestFrom,
        GameActionTypeID.Match5Groups => SeasonQuestType.Match5Groups,
        _ => SeasonQuestType.None,
    };

    /// <summary>Whether an action on a target counts for a quest of that type and category.</summary>
    public bool Matches(GameActionTypeID kind, DrawnObject? target, SeasonQuestType type, SeasonQuestCategory category) =>
        Matches(kind, target is null ? null : target.HasCategory, type, category);

    /// <summary>The same with the target's category test (none without a target).</summary>
    public bool Matches(GameActionTypeID kind, Func<CategoryID, bool>? targetHas, SeasonQuestType type, SeasonQuestCategory category)
    {
        // A quest type can hold several bits, so one quest may count both Create and Match; one
        // shared bit is enough.
        var bit = MapActionType(kind);
        if (bit == SeasonQuestType.None || (type & bit) == 0) return false;
        if (category == SeasonQuestCategory.Any) return true;
        // With no target there is nothing to test the category on, and the type alone decides.
        if (targetHas is null) return true;
        // A target that reports the category NONE counts for any quest of the right type.
        if (targetHas(CategoryID.NONE)) return true;
        // Tests the category bit by bit, and one hit is enough: a quest for Eggs and LifeTrees
        // takes a target of either kind. LivingStones is the upper limit, so a category added with
        // a higher bit needs this limit moved. A bit MapCategoryID does not know maps to NONE,
        // which has already been answered with no above.
        for (int b = 1; b <= (int)SeasonQuestCategory.LivingStones; b <<= 1)
            if (((int)category & b) != 0 && targetHas(MapCategoryID((SeasonQuestCategory)b))) return true;
        return false;
    }

    /// <summary>
    /// Adds to the active quest and, at the target, completes it and moves on. With 8 of 10 and an
    /// amount of 5, the listeners see 13 of 10, then the quest is completed and the next starts at
    /// 0. The caller saves when the target is not reached.
    /// </summary>
    private void UpdateQuestProgress(int questId, int amount)
    {
        if (SeasonProgress is not { } r) return;
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Quest progress for quest {0} ({1}) is requested", questId, amount));
        if (r.ActiveQuestProgress is not { } active || active.Id != questId) { Logger.Debug("This quest is not active. Returning"); return; }
        active.Progress += amount;
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Quest {0} is updated: {1} / {2}", questId, active.Progress, active.Target));
        OnQuestProgressUpdated?.Invoke(questId, active.Progress, active.Target);
        if (active.Progress >= active.Target)
        {
            // The order is needed: CompleteQuest frees the active slot and records the id before
            // the analytics event and the next assignment look at the record.
            CompleteQuest(questId);
            SeasonManager.SendSeasonPassQuestEvent(questId, false, 0);
            AssignQuest(questId + 1);
            SaveProgress();
        }
        // True right after the last quest of the chain, when AssignQuest found no successor; the
        // first bonus quest starts at once.
        if (r.DidCompleteAllQuests && r.ActiveBonusQuestProgress is null && Cfg?.HasSeasonBonusVaultConfig() == true)
        {
            AssignBonusQuest();
            SaveProgress();
        }
    }

    private void CompleteQuest(int questId)
    {
        if (SeasonProgress is not { } r) return;
        Logger.Debug("Completing quest " + questId);
        if (r.ActiveQuestProgress?.Id == questId)
        {
            Logger.Debug("Quest " + questId + " is removed from active quests");
            r.ActiveQuestProgress = null;
        }
        // A quest already in the list ends here, so its completion is announced just once and the
        // list holds no duplicates.
        if (r.CompletedQuests.Contains(questId)) return;
        Logger.Debug("Quest " + questId + " is added to completed quests");
        if (Cfg?.GetQuests() is { Count: > 0 } quests && quests[^1].Id == questId)
        {
            Logger.Debug("Finished all quests");
            r.DidCompleteAllQuests = true;
        }
        // Flag and list are set before the listeners run, because SeasonManager checks in its
        // handler whether all quests are completed and must find this one among them.
        r.CompletedQuests.Add(questId);
        OnQuestCompleted?.Invoke(questId);
    }

    // ------------------------------------------------------------------ bonus quests

    private void AssignBonusQuest()
    {
        if (SeasonProgress is not { } r || r.DidCompleteAllBonusQuests) return;
        // The pick already stores the quest and its progress. The reward is drawn before the
        // listeners are told, as SeasonManager reads it for its event.
        var quest = PickNewBonusQuest();
        PickNewBonusQuestReward();
        if (quest is null) return;   // an empty catalogue gives no bonus quest
        // The target depends on how many bonus quests are done, counted from 0: with 3 completed,
        // the fourth quest gets TargetAt(3).
        r.ActiveBonusQuestProgress = new SeasonQuestProgress(quest.Id, 0, quest.TargetAt(r.CompletedBonusQuestCount));
        OnBonusQuestAssigned?.Invoke();
    }

    private void OnBonusQuestGoalAction(GameActionTypeID kind, DrawnObject? target, int count)
    {
        if (GetActiveBonusQuest() is not { } quest) return;
        if (!Matches(kind, target, quest.Type, quest.Category)) return;
        UpdateBonusQuestProgress(quest.Id, count);
        SaveProgress();
    }

    private void UpdateBonusQuestProgress(int questId, int amount)
    {
        if (SeasonProgress is not { } r) return;
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Quest progress for bonus quest {0} ({1}) is requested", questId, amount));
        if (r.ActiveBonusQuestProgress is not { } active || active.Id != questId) { Logger.Debug("This bonus quest is not active. Returning"); return; }
        active.Progress += amount;
        Logger.Debug(string.Format(CultureInfo.InvariantCulture, "Bonus quest {0} is updated: {1} / {2}", questId, active.Progress, active.Target));
        OnQuestProgressUpdated?.Invoke(questId, active.Progress, active.Target);
        if (active.Progress >= active.Target)
        {
            CompleteBonusQuest();
            AssignBonusQuest();
            SaveProgress();
        }
    }

    private void CompleteBonusQuest()
    {
        if (SeasonProgress is not { } r) return;
        Logger.Debug("Completing bonus quest " + r.ActiveBonusQuestId);
        if (r.ActiveBonusQuestProgress?.Id == r.ActiveBonusQuestId)
        {
            Logger.Debug("Bonus quest " + r.ActiveBonusQuestId + " is removed from active quests");
            r.ActiveBonusQuestProgress = null;
        }
        // Raised before the event, while ActiveBonusQuestId stays as it is: SeasonManager reads
        // the finished quest and its order from these two. The next pick, which overwrites the id,
        // must therefore come after this method.
        r.CompletedBonusQuestCount++;
        // Asked before the id is used below, because this call may draw a reward and set
        // ActiveBonusRewardId. The name and the id are added together, one entry in each vault
        // list.
        if (GetActiveBonusQuestReward() is { } reward)
        {
            r.BonusVaultContentBlueprintNames.Add(reward.Reward?.Id ?? "");
            r.BonusVaultContent.Add(r.ActiveBonusRewardId);
        }
        if (r.CompletedBonusQuestCount >= SeasonSaveData.MaxBonusQuests) r.DidCompleteAllBonusQuests = true;
        OnBonusQuestCompleted?.Invoke();
    }

    /// <summary>
    /// Draws without putting back: from a pool of 1, 2, 3 the index 1 takes quest 2 and leaves 1
    /// and 3. The pool is filled again once it is empty, so a quest can return only after the
    /// others left in the pool were drawn.
    /// </summary>
    public SeasonBonusQuestData? PickNewBonusQuest()
    {
        if (SeasonProgress is not { } r || Cfg?.GetBonusQuests() is not { Count: > 0 } catalogue) return null;
        if (r.BonusQuestPool.Count == 0)
        {
            var ids = new List<int>(catalogue.Count);
            foreach (var q in catalogue) ids.Add(q.Id);
            FillBonusQuestPool(ids);
        }
        // Next excludes its upper bound, so the index fits; the pool must not be empty here.
        int at = Random().Next(r.BonusQuestPool.Count);
        int id = r.BonusQuestPool[at];
        r.BonusQuestPool.RemoveAt(at);
        r.ActiveBonusQuestId = id;
        var quest = Cfg?.GetBonusQuest(id);
        r.ActiveBonusQuestProgress = quest is null ? null : new SeasonQuestProgress(id, 0, quest.TargetAt(r.CompletedBonusQuestCount));
        SaveProgress();
        return quest;
    }

    /// <summary>
    /// Works like the quest pick with a pool of its own, so quests and rewards are paired by
    /// chance.
    /// </summary>
    public SeasonBonusQuestRewardData? PickNewBonusQuestReward()
    {
        if (SeasonProgress is not { } r || Cfg?.GetBonusQuestRewards() is not { Count: > 0 } catalogue) return null;
        if (r.BonusQuestRewardPool.Count == 0)
        {
            var ids = new List<int>(catalogue.Count);
            foreach (var q in catalogue) ids.Add(q.Id);
            FillBonusQuestRewardPool(ids);
        }
        int at = Random().Next(r.BonusQuestRewardPool.Count);
        int id = r.BonusQuestRewardPool[at];
        r.BonusQuestRewardPool.RemoveAt(at);
        r.ActiveBonusRewardId = id;
        SaveProgress();
        return Cfg?.GetBonusQuestReward(id);
    }

    public SeasonBonusQuestData? GetActiveBonusQuest()
    {
        if (SeasonProgress is not { } r) return null;
        // -1 means that no bonus quest was picked yet; the query then picks one, which changes and
        // saves the record.
        return r.ActiveBonusQuestId != -1 ? Cfg?.GetBonusQuest(r.ActiveBonusQuestId) : PickNewBonusQuest();
    }

    public SeasonQuestProgress? GetActiveBonusQuestProgress()
    {
        if (SeasonProgress is not { } r) return null;
        if (r.ActiveBonusQuestProgress is { } p) return p;
        // Without stored progress the caller gets a fresh object at 0 that is not part of the
        // record, so changes to it are not kept.
        return GetActiveBonusQuest() is { } q ? new SeasonQuestProgress(q.Id, 0, q.TargetAt(r.CompletedBonusQuestCount)) : null;
    }

    public SeasonBonusQuestRewardData? GetActiveBonusQuestReward()
    {
        if (SeasonProgress is not { } r) return null;
        return r.ActiveBonusRewardId != -1 ? Cfg?.GetBonusQuestReward(r.ActiveBonusRewardId) : PickNewBonusQuestReward();
    }

    // ------------------------------------------------------------------ the rest of the record

    public bool HasAnyProgress() => SeasonProgress is not null;
    public bool HasGoldPass() => SeasonProgress?.HasGoldPass ?? false;
    public bool HasSeenIntro() => SeasonProgress?.SeenIntro ?? false;
    public SeasonQuestProgress? GetActiveQuestProgress() => SeasonProgress?.ActiveQuestProgress;
    /// <summary>
    /// This and the other list queries return the record's own lists: a caller who changes one
    /// changes the progress without a save.
    /// </summary>
    public List<int>? GetCompletedQuests() => SeasonProgress?.CompletedQuests;
    public List<int>? GetClaimedRewards(bool isGold) => isGold ? SeasonProgress?.ClaimedGoldRewards : SeasonProgress?.ClaimedFreeRewards;
    public bool IsQuestCompleted(int questId) => SeasonProgress?.CompletedQuests.Contains(questId) ?? false;
    public bool IsRewardClaimed(int questId, bool isGold) => GetClaimedRewards(isGold)?.Contains(questId) ?? false;
    public bool DidCompleteAllQuests() => SeasonProgress?.DidCompleteAllQuests ?? false;

    public void UpgradeToGold()
    {
        if (SeasonProgress is not { } r) return;
        // Set before AssignQuest, which reads it to open the next quest regardless of its date. A
        // running quest is left as it is.
        r.HasGoldPass = true;
        if (r.ActiveQuestProgress is null) AssignQuest(GetLastCompletedQuest() + 1);
        SaveProgress();
    }

    public void SeeIntro()
    {
        if (SeasonProgress is not { SeenIntro: false } r) return;
        r.SeenIntro = true;
        SaveProgress();
    }

    public void ClaimQuestReward(int questId, bool isGold)
    {
        if (SeasonProgress is not { } r) return;
        var list = isGold ? r.ClaimedGoldRewards : r.ClaimedFreeRewards;
        // Claiming twice leaves one entry. Whether the quest is completed and the gold pass held
        // is not asked here; SeasonManager sees to that before the call.
        if (!list.Contains(questId)) list.Add(questId);
        SaveProgress();
    }

    public DateTime GetNextQuestUnlockDate()
    {
        // Quest 4 active, or 4 completed with none active, both give quest 5. MinValue is returned
        // when there is no such quest.
        int next = (SeasonProgress?.ActiveQuestProgress?.Id ?? GetLastCompletedQuest()) + 1;
        return Cfg?.GetQuest(next)?.GetUnlockDate() ?? DateTime.MinValue;
    }

    /// <summary>
    /// The last entry of the list, meaning the quest completed latest and not the highest id; 0
    /// makes the next quest number 1.
    /// </summary>
    public int GetLastCompletedQuest() => SeasonProgress is { CompletedQuests: { Count: > 0 } c } ? c[^1] : 0;

    /// <summary>
    /// Takes the same steps as reaching the target, but without a progress event. The gems are
    /// charged beforehand by SeasonManager.FastFinishActiveQuest.
    /// </summary>
    public void FastFinishQuest(int questId)
    {
        if (SeasonProgress is not { } r) return;
        CompleteQuest(questId);
        AssignQuest(questId + 1);
        if (r.DidCompleteAllQuests && r.ActiveBonusQuestProgress is null && Cfg?.HasSeasonBonusVaultConfig() == true) AssignBonusQuest();
        SaveProgress();
    }

    public void FastFinishBonusQuest()
    {
        if (SeasonProgress is not { ActiveBonusQuestProgress: not null, DidCompleteAllBonusQuests: false }) return;
        CompleteBonusQuest();
        AssignBonusQuest();
        SaveProgress();
    }

    /// <summary>
    /// Listeners are only added, and one added twice is called twice; SeasonManager.InitRelays
    /// therefore subscribes once for each service.
    /// </summary>
    public void SubscribeToOnQuestProgressUpdated(Action<int, int, int> listener) => OnQuestProgressUpdated += listener;
    public void SubscribeToOnQuestCompleted(Action<int> listener) => OnQuestCompleted += listener;
    public void SubscribeToOnQuestAssigned(Action<int> listener) => OnQuestAssigned += listener;
    public void SubscribeToOnBonusQuestCompleted(Action listener) => OnBonusQuestCompleted += listener;
    public void SubscribeToOnBonusQuestAssigned(Action listener) => OnBonusQuestAssigned += listener;

    public DateTime GetSavedSeasonEndDate() => SeasonEndDate;
    public bool DidBonusQuestsAndRewardsAssigned() => SeasonProgress is { } r && (r.CompletedBonusQuestCount != 0 || r.BonusQuestPool.Count != 0);
    /// <summary>
    /// Without a record the comparison with null is false.
    /// </summary>
    public bool DidCompleteAllBonusQuests() => SeasonProgress?.CompletedBonusQuestCount >= SeasonSaveData.MaxBonusQuests;

    public void FillBonusQuestPool(List<int> bonusQuestIds)
    {
        if (SeasonProgress is not { } r) return;
        r.BonusQuestPool.AddRange(bonusQuestIds);
        SaveProgress();
    }

    public void FillBonusQuestRewardPool(List<int> bonusQuestRewardIds)
    {
        if (SeasonProgress is not { } r) return;
        r.BonusQuestRewardPool.AddRange(bonusQuestRewardIds);
        SaveProgress();
    }

    public int GetCompletedBonusQuestCount() => SeasonProgress?.CompletedBonusQuestCount ?? 0;
    public List<int>? GetBonusQuestRewardPool() => SeasonProgress?.BonusQuestRewardPool;
    public List<int>? GetBonusVaultContent() => SeasonProgress?.BonusVaultContent;
    public List<string>? GetBonusVaultContentBlueprintNames() => SeasonProgress?.BonusVaultContentBlueprintNames;

    public void AddBonusRewardToBonusVaultContent(int bonusRewardId)
    {
        if (SeasonProgress is not { } r) return;
        r.BonusVaultContent.Add(bonusRewardId);
        SaveProgress();
    }

    public void AddBonusRewardIdToBonusVaultContentBlueprintNames(string bonusRewardId)
    {
        if (SeasonProgress is not { } r) return;
        r.BonusVaultContentBlueprintNames.Add(bonusRewardId);
        SaveProgress();
    }

    /// <summary>
    /// Empties the list in place, so a caller still holding the result of GetBonusVaultContent sees
    /// it empty too. The names are cleared separately; both calls are needed to empty the vault.
    /// </summary>
    public void ClearBonusVaultContent()
    {
        if (SeasonProgress is not { } r) return;
        r.BonusVaultContent.Clear();
        SaveProgress();
    }

    public void ClearBonusVaultContentBlueprintNames()
    {
        if (SeasonProgress is not { } r) return;
        r.BonusVaultContentBlueprintNames.Clear();
        SaveProgress();
    }

    /// <summary>
    /// Translates a single category; a combination such as Eggs with LifeTrees falls through to
    /// NONE, which is why Matches passes one bit at a time.
    /// </summary>
    public CategoryID MapCategoryID(SeasonQuestCategory category) => category switch
    {
        SeasonQuestCategory.Eggs => CategoryID.Eggs,
        SeasonQuestCategory.Ravovidus => CategoryID.Ravovidus,
        SeasonQuestCategory.LifeFlowers => CategoryID.LifeFlowers,
        SeasonQuestCategory.LifeTrees => CategoryID.LifeTrees,
        SeasonQuestCategory.NormalFallenStars => CategoryID.NormalFallenStars,
        SeasonQuestCategory.Any => CategoryID.ANY,
        SeasonQuestCategory.FruitTrees => CategoryID.FruitTrees,
        SeasonQuestCategory.LivingStones => CategoryID.LivingStones,
        _ => CategoryID.NONE,
    };

    /// <summary>
    /// Drops the record from memory only. The stored one stays and is read by the next load, and
    /// the subscription to actions remains, though it has no effect without a record.
    /// </summary>
    public void ForceClearProgress()
    {
        StopUnlockCheck();
        SeasonProgress = null;
    }

    /// <summary>At shut-down the adapter stops counting actions and checking unlocks.</summary>
    public override void Destroy()
    {
        // The tasklet is killed only while the engine runs; otherwise just the reference is
        // dropped.
        if (Engine.IsRunning) StopUnlockCheck();
        _unlockCheck = null;
        if (registeredOnGoalAction) GameActionHandler.OnAction -= OnGoalAction;
        registeredOnGoalAction = false;
    }

    internal void StopListeningForTests() => Destroy();

    private void SaveProgress()
    {
        if (SeasonProgress is not { } r) return;
        Logger.Debug("Saving progress: " + r);
        // Counts each attempt, whether or not the store accepts it.
        SaveCount++;
        // A failed write throws nothing away: the record in memory stays ahead of the file, and
        // the next save writes it whole.
        if (!SaveStored(r.ToSave())) EngineLog.Warning("[Season] The season progress could not be saved yet; the next change saves it again.");
    }
}
