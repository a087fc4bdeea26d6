/*
 * Gives the game a single service for season progress and forwards each call to one adapter picked
 * at construction. The service holds no progress itself: it doesn't cache, check or convert
 * anything, so results, nulls and exceptions come back just as the adapter produced them. Awake,
 * Start and Destroy are forwarded as well, which ties the adapter's life cycle to that of the
 * service. Rules about progress therefore belong in the adapter, and a new member of
 * ISeasonProgressCalls without a default body needs a forwarding method here before the class
 * compiles.
 */
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>The player's season progress as the rest of the game reaches it; every call goes to the progress adapter.</summary>
public interface ISeasonProgressService : IService, ISeasonProgressCalls
{
}

public sealed class SeasonProgressService : AbstractService, ISeasonProgressService
{
    /// <summary>
    /// Readonly fixes which adapter is used for the life of the service; the adapter's own state
    /// can still change.
    /// </summary>
    public readonly ISeasonProgressAdapter implementation;

    /// <summary>
    /// With no argument, or with null, the service creates a PlayerPrefsSeasonProgressAdapter.
    /// Passing another adapter swaps the storage behind the service without touching its callers.
    /// </summary>
    public SeasonProgressService(ISeasonProgressAdapter? adapter = null) => implementation = adapter ?? new PlayerPrefsSeasonProgressAdapter();

    public bool HasAnyProgress() => implementation.HasAnyProgress();
    /// <summary>
    /// The response tells the caller which load case applied, and this method hands it on without
    /// acting on it.
    /// </summary>
    public SeasonProgressLoadResponse LoadProgress(string seasonId) => implementation.LoadProgress(seasonId);
    /// <summary>
    /// Returns nothing, so unlike with LoadProgress the caller gets no SeasonProgressLoadResponse
    /// to branch on.
    /// </summary>
    public void LoadProgressOnSeasonOverForBonusVault(string seasonId) => implementation.LoadProgressOnSeasonOverForBonusVault(seasonId);
    public bool HasGoldPass() => implementation.HasGoldPass();
    public bool HasSeenIntro() => implementation.HasSeenIntro();
    public SeasonQuestProgress? GetActiveQuestProgress() => implementation.GetActiveQuestProgress();
    /// <summary>
    /// Null is a possible result, distinct from an empty list, so check before looping. The list is
    /// the same object the adapter returned, not a copy made here; treat it as read-only unless the
    /// adapter's handling of it is known.
    /// </summary>
    public List<int>? GetCompletedQuests() => implementation.GetCompletedQuests();
    public List<int>? GetClaimedRewards(bool isGold) => implementation.GetClaimedRewards(isGold);
    public bool IsQuestCompleted(int questId) => implementation.IsQuestCompleted(questId);
    public bool IsRewardClaimed(int questId, bool isGold) => implementation.IsRewardClaimed(questId, isGold);
    public bool DidCompleteAllQuests() => implementation.DidCompleteAllQuests();
    public void UpgradeToGold() => implementation.UpgradeToGold();
    public void SeeIntro() => implementation.SeeIntro();
    public void ClaimQuestReward(int questId, bool isGold) => implementation.ClaimQuestReward(questId, isGold);
    public DateTime GetNextQuestUnlockDate() => implementation.GetNextQuestUnlockDate();
    public int GetLastCompletedQuest() => implementation.GetLastCompletedQuest();
    public void FastFinishQuest(int questId) => implementation.FastFinishQuest(questId);
    public void FastFinishBonusQuest() => implementation.FastFinishBonusQuest();
    /// <summary>
    /// The listener goes straight to the adapter and the service keeps no reference to it, so when
    /// and in what order listeners run is decided there. The same holds for the other subscribe
    /// methods.
    /// </summary>
    public void SubscribeToOnQuestProgressUpdated(Action<int, int, int> listener) => implementation.SubscribeToOnQuestProgressUpdated(listener);
    public void SubscribeToOnQuestCompleted(Action<int> listener) => implementation.SubscribeToOnQuestCompleted(listener);
    public void SubscribeToOnQuestAssigned(Action<int> listener) => implementation.SubscribeToOnQuestAssigned(listener);
    public void SubscribeToOnBonusQuestCompleted(Action listener) => implementation.SubscribeToOnBonusQuestCompleted(listener);
    public void SubscribeToOnBonusQuestAssigned(Action listener) => implementation.SubscribeToOnBonusQuestAssigned(listener);
    public DateTime GetSavedSeasonEndDate() => implementation.GetSavedSeasonEndDate();
    public bool DidBonusQuestsAndRewardsAssigned() => implementation.DidBonusQuestsAndRewardsAssigned();
    public bool DidCompleteAllBonusQuests() => implementation.DidCompleteAllBonusQuests();
    /// <summary>
    /// The caller's own list object is handed over without a copy, so changing it afterwards can
    /// affect the adapter if it keeps the reference.
    /// </summary>
    public void FillBonusQuestPool(List<int> bonusQuestIds) => implementation.FillBonusQuestPool(bonusQuestIds);
    public void FillBonusQuestRewardPool(List<int> bonusQuestRewardIds) => implementation.FillBonusQuestRewardPool(bonusQuestRewardIds);
    public int GetCompletedBonusQuestCount() => implementation.GetCompletedBonusQuestCount();
    public List<int>? GetBonusQuestRewardPool() => implementation.GetBonusQuestRewardPool();
    public SeasonBonusQuestData? GetActiveBonusQuest() => implementation.GetActiveBonusQuest();
    public SeasonQuestProgress? GetActiveBonusQuestProgress() => implementation.GetActiveBonusQuestProgress();
    public SeasonBonusQuestRewardData? GetActiveBonusQuestReward() => implementation.GetActiveBonusQuestReward();
    /// <summary>
    /// Nothing is remembered between calls: calling this twice asks the adapter to pick twice. Use
    /// GetActiveBonusQuest to read the current quest. Both can return null.
    /// </summary>
    public SeasonBonusQuestData? PickNewBonusQuest() => implementation.PickNewBonusQuest();
    public SeasonBonusQuestRewardData? PickNewBonusQuestReward() => implementation.PickNewBonusQuestReward();
    public List<int>? GetBonusVaultContent() => implementation.GetBonusVaultContent();
    /// <summary>
    /// Takes a numeric id, while the blueprint names below are strings with their own add, get and
    /// clear calls. The service doesn't link the two sets, so one call here results in one call on
    /// the adapter.
    /// </summary>
    public void AddBonusRewardToBonusVaultContent(int bonusRewardId) => implementation.AddBonusRewardToBonusVaultContent(bonusRewardId);
    public List<string>? GetBonusVaultContentBlueprintNames() => implementation.GetBonusVaultContentBlueprintNames();
    public void AddBonusRewardIdToBonusVaultContentBlueprintNames(string bonusRewardId) => implementation.AddBonusRewardIdToBonusVaultContentBlueprintNames(bonusRewardId);
    public void ClearBonusVaultContent() => implementation.ClearBonusVaultContent();
    public void ClearBonusVaultContentBlueprintNames() => implementation.ClearBonusVaultContentBlueprintNames();
    public CategoryID MapCategoryID(SeasonQuestCategory category) => implementation.MapCategoryID(category);
    public void ForceClearProgress() => implementation.ForceClearProgress();

    /// <summary>
    /// The adapter receives these three calls only when the service does, in the same order and as
    /// often; repeats are not filtered out here.
    /// </summary>
    public void Awake() => implementation.Awake();
    public void Start() => implementation.Start();
    public void Destroy() => implementation.Destroy();
}
