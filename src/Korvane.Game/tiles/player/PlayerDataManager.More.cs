/*
 * Holds the player's stored progress outside the stages themselves: star boxes, skins, the harvest
 * timer, daily missions, ad limits, purchases, ranking and a few flags. Nearly everything reads or
 * changes the shared userData object directly, and the Save methods here only set entries in it.
 * Tile arts and backgrounds go through one set of private methods that work on a SkinFamily, so a
 * rule changed there changes both. Changes that other code may react to raise PlayEvent after the
 * data is written, so a listener reads the new state. Several time and list getters fill in a
 * missing value on first read, so reading can also write.
 */
using System.Globalization;

namespace Zarvo.Woolstack;

public sealed partial class PlayerDataManager
{
    // ---- star boxes, pick game, star pass

    public void SaveUserStarBoxLevel(int starboxID, int level) => userData.userStarBoxHistoryHistoryData.dicUserStarBoxLevel[starboxID] = level;

    /// <summary>
    /// A box with no entry, or with a stored level below 1, reads as level 1.
    /// </summary>
    public int GetStarBoxLevel(int starboxID) =>
        userData.userStarBoxHistoryHistoryData.dicUserStarBoxLevel.TryGetValue(starboxID, out var l) ? Math.Max(l, 1) : 1;

    /// <summary>
    /// The presence of the key is the whole answer; the stored 1 is not read here.
    /// WorldMapRules.StarBoxAllPaid needs both this and DidGetPickGameReward before it treats a box
    /// as paid out.
    /// </summary>
    public bool DidGetStarBoxSheep(int starboxID) => userData.userStarBoxHistoryHistoryData.dicUserReachedStarBoxSheepHistory.ContainsKey(starboxID);
    public void SaveGetStarBoxSheepdHistory(int starBoxID) => userData.userStarBoxHistoryHistoryData.dicUserReachedStarBoxSheepHistory[starBoxID] = 1;
    public bool DidGetPickGameReward(int starboxID) => userData.userPickGameHistoryData.dicPickGameRewardHistory.ContainsKey(starboxID);
    public void SavePickGameRewardHistory(int starBoxID) => userData.userPickGameHistoryData.dicPickGameRewardHistory[starBoxID] = 1;
    public bool HasGetStarPassReward(int id) => userData.UserStarPassRewardHistory.dicUserStarPassRewardHistory.ContainsKey(id);
    public void SaveGetStarPassReward(int id) => userData.UserStarPassRewardHistory.dicUserStarPassRewardHistory.TryAdd(id, 1);

    // ---- skins: tile arts and backgrounds share their rules

    private sealed class SkinFamily
    {
        /// <summary>
        /// The rows and the selected id go through delegates: the rows are looked up at each use,
        /// and the id is an int, so a copy held here could not write back to skinData.
        /// </summary>
        public required Func<List<SpecSkin>> Rows;
        public required Func<int> GetSelected;
        public required Action<int> SetSelected;
        /// <summary>
        /// The same list object as in skinData, not a copy, so an Add here changes the player's
        /// data. Progress works the same way.
        /// </summary>
        public required List<int> Owned;
        public required Dictionary<int, int> Progress;
        public required EventType Notify;
    }

    /// <summary>
    /// Builds a new SkinFamily on each access. That is harmless because it holds no state of its
    /// own, only references and delegates into userData.
    /// </summary>
    private SkinFamily TileArts => new()
    {
        Rows = () => SpecDataManager.specData.specTileArt, GetSelected = () => userData.skinData.selectedTileArt,
        SetSelected = id => userData.skinData.selectedTileArt = id, Owned = userData.skinData.unlockedTileArts,
        Progress = userData.skinData.tileArtUnlockProgress, Notify = EventType.Tile_Change,
    };

    private SkinFamily Backgrounds => new()
    {
        Rows = () => SpecDataManager.specData.specBackground, GetSelected = () => userData.skinData.selectedBackground,
        SetSelected = id => userData.skinData.selectedBackground = id, Owned = userData.skinData.unlockedBackground,
        Progress = userData.skinData.backgroundUnlockProgress, Notify = EventType.Background_Change,
    };

    private static SpecSkin? Row(SkinFamily f, int id) => f.Rows().Find(r => r.id == id);

    /// <summary>
    /// An id with no row in the spec counts as locked, even when it is in the owned list.
    /// </summary>
    private bool IsUnlocked(SkinFamily f, int id)
    {
        var row = Row(f, id);
        if (row is null) return false;
        return IsUnlockedContent(row.unlockType, f.Owned.Contains(id), row.price, f.Progress.TryGetValue(id, out var p) ? p : 0);
    }

    /// <summary>
    /// Any one of the four conditions is enough. Stars are compared with the price and not spent,
    /// so a Star row priced 30 opens at 30 stars. The progress test applies to every unlock type,
    /// and a price of 0 passes it with no progress at all.
    /// </summary>
    public bool IsUnlockedContent(UnlockType unlock, bool isOwned, int price, int progress) =>
        unlock == UnlockType.Free || (unlock == UnlockType.Star && Common.star >= price) || progress >= price || isOwned;

    /// <summary>
    /// Adds to a skin's progress and turns it into ownership once the price is reached. With price
    /// 10 and progress 8, an increase of 3 gives 11, so the id becomes owned, its progress entry is
    /// dropped with the surplus, and unlockComplete runs.
    /// </summary>
    private void AddProgress(SkinFamily f, int id, int increase, Action? unlockComplete)
    {
        // Stops progress on a skin that is already open, which also keeps the id from being added
        // to Owned twice and the callback from running again.
        if (IsUnlocked(f, id)) return;
        f.Progress[id] = (f.Progress.TryGetValue(id, out var p) ? p : 0) + increase;
        var row = Row(f, id);
        // For an id without a row the progress written above stays stored, but there is no price
        // to compare it with, so nothing unlocks.
        if (row is null) return;
        if (f.Progress[id] >= row.price)
        {
            f.Owned.Add(id);
            f.Progress.Remove(id);
            unlockComplete?.Invoke();
        }
    }

    /// <summary>
    /// Ignores a locked skin and one already selected, so the event is raised only on a real
    /// change. The id is set first because listeners may read the selection.
    /// </summary>
    private void ChangeSelected(SkinFamily f, int id)
    {
        if (!IsUnlocked(f, id) || f.GetSelected() == id) return;
        f.SetSelected(id);
        PlayEvent(f.Notify);
    }

    /// <summary>
    /// Records skins that are open but not yet owned, and returns the newly recorded ones. Each id
    /// is reported once, since the next call finds it in Owned and skips it.
    /// </summary>
    private List<int> CheckUnlocked(SkinFamily f)
    {
        var result = new List<int>();
        foreach (var row in f.Rows())
        {
            if (f.Owned.Contains(row.id) || !IsUnlocked(f, row.id)) continue;
            // Owning the row makes the unlock permanent: a Star skin stays open even if the star
            // count later reads below its price.
            f.Owned.Add(row.id);
            f.Progress.Remove(row.id);
            // Free rows become owned too, but are left out of the result because the player did
            // nothing to earn them.
            if (row.unlockType != UnlockType.Free) result.Add(row.id);
        }
        return result;
    }

    public int GetSelectedTileArtID() => userData.skinData.selectedTileArt;
    public bool IsSelectedTileArtID(int id) => userData.skinData.selectedTileArt == id;
    /// <summary>
    /// Looks at the owned list only. A free skin, or one whose star price is met, can be unlocked
    /// yet read false here until CheckUnlockedTileArts has recorded it.
    /// </summary>
    public bool IsOwnedTileArt(int id) => userData.skinData.unlockedTileArts.Contains(id);
    public int GetTileArtUnlcokProgress(int id) => userData.skinData.tileArtUnlockProgress.TryGetValue(id, out var p) ? p : 0;
    public bool IsUnlockedTileArt(int id) => IsUnlocked(TileArts, id);
    public void AddTileArtUnlockProgress(int id, int increase, Action? unlockComplete = null) => AddProgress(TileArts, id, increase, unlockComplete);
    public void ChangeSelectedTileArtID(int id, bool isAuto = false) => ChangeSelected(TileArts, id);
    public List<int> CheckUnlockedTileArts() => CheckUnlocked(TileArts);

    public int GetSelectedBackgroundID() => userData.skinData.selectedBackground;
    public bool IsSelectedBackgroundID(int id) => userData.skinData.selectedBackground == id;
    public bool IsOwnedBackground(int id) => userData.skinData.unlockedBackground.Contains(id);
    public int GetBackgroundUnlcokProgress(int id) => userData.skinData.backgroundUnlockProgress.TryGetValue(id, out var p) ? p : 0;
    public bool IsUnlockedBackground(int id) => IsUnlocked(Backgrounds, id);
    public void AddBackgroundUnlockProgress(int id, int increase, Action? unlockComplete = null) => AddProgress(Backgrounds, id, increase, unlockComplete);
    public void ChangeSelectedBackgroundID(int id, bool isAuto = false) => ChangeSelected(Backgrounds, id);
    public List<int> CheckUnlockedBackground() => CheckUnlocked(Backgrounds);

    // ---- harvest timer and counters

    /// <summary>When the next harvest is due (UTC); an unset or unreadable time is set from now.</summary>
    public DateTime GetNextSheepDate()
    {
        if (ReadTime(userData.userFarmData.nextSheepTime) is { } t) return t;
        SetNextSheepDate();
        // Reads the time back from its stored form, so the first caller gets the same value as
        // later ones. This relies on ReadTime accepting what WriteTime produces; otherwise .Value
        // throws.
        return ReadTime(userData.userFarmData.nextSheepTime)!.Value;
    }

    /// <summary>
    /// Counts the interval from the current time, not from the previous due time, so a late harvest
    /// pushes the next one back.
    /// </summary>
    public void SetNextSheepDate() => userData.userFarmData.nextSheepTime = WriteTime(UtcNow().AddSeconds(OptionDataManager.GetSheepIntervalTime()));

    public void AddSheepTotalCoin(int coin) => userData.logData.totalGainSheepCoin += coin;
    public void AddSheepTotalCount() => userData.logData.totalSheepCount++;
    public void AddTodaysheepCount() => userData.logData.todaySheepCount++;
    public void ClearTodaySheepCount() => userData.logData.todaySheepCount = 0;
    public int GetSheepTotalCoin() => userData.logData.totalGainSheepCoin;
    public int GetSheepTotalCount() => userData.logData.totalSheepCount;
    public int GetTodaySheepCount() => userData.logData.todaySheepCount;

    // ---- daily missions

    public int GetRemainMissionCount() => Math.Max(0, OptionDataManager.GetDailyMissionCompleteCount() - userData.userMissionData.dailyMissionClearCount);

    /// <summary>
    /// One achieve score goes to two totals: the accumulated mission score and the log's own sum.
    /// The daily count drives GetRemainMissionCount, while the log count is not touched by
    /// ResetMissionData.
    /// </summary>
    public void MissionClear(int missionID)
    {
        int s = OptionDataManager.GetMissionAchieveScore();
        userData.userMissionData.dailyMissionClearCount++;
        userData.userMissionData.accumulateMissionScore += s;
        userData.logData.missionAchieveScore += s;
        userData.logData.missionClearCount++;
        PlayEvent(EventType.Clear_Mission);
    }

    /// <summary>
    /// Pays the all-missions score once per reset. It returns false while missions remain or when
    /// the reward was already taken, and changes nothing in either case.
    /// </summary>
    public bool CompleteDailyMission()
    {
        if (GetRemainMissionCount() > 0 || userData.userMissionData.missionRewardReceived) return false;
        int s = OptionDataManager.GetTotalMissionAchieveScore();
        userData.userMissionData.missionRewardReceived = true;
        userData.userMissionData.accumulateMissionScore += s;
        userData.logData.totalMissionAchieveScore += s;
        userData.logData.totalMissionCompleteCount++;
        PlayEvent(EventType.Complete_Mission);
        return true;
    }

    /// <summary>
    /// Opens a new round for CompleteDailyMission. The accumulated score, the mission list and the
    /// log totals are kept.
    /// </summary>
    public void ResetMissionData()
    {
        userData.userMissionData.missionRewardReceived = false;
        userData.userMissionData.dailyMissionClearCount = 0;
    }

    /// <summary>
    /// Stores a new list, so later adding to or removing from the caller's collection does not
    /// reach the saved one.
    /// </summary>
    public void SaveUserMissionData(IEnumerable<UserMissionInfo> currentMissions) => userData.userMissionData.missionInfoList = new List<UserMissionInfo>(currentMissions);

    public List<UserMissionInfo> GetMissionInfo() => userData.userMissionData.missionInfoList;
    public bool GetDailyMissionComplete() => userData.userMissionData.missionRewardReceived;
    public int GetAccumulateMissionScore() => userData.userMissionData.accumulateMissionScore;
    public int GetMissionDailyClearCount() => userData.userMissionData.dailyMissionClearCount;
    public int GetMissionClearCount() => userData.logData.missionClearCount;
    public int GetTotalMissionCompleteCount() => userData.logData.totalMissionCompleteCount;
    public int GetMissionAchieveScore() => userData.logData.missionAchieveScore;
    public int GetTotalMissionAchieveScore() => userData.logData.totalMissionAchieveScore;

    // ---- rewarded-ad counters (an unset time is absent, never "now")

    public UserAdData GetAdData() => userData.userAdData;

    /// <summary>
    /// Gives the ads left and does the refilling. A count of -1 means not yet set and becomes the
    /// full allowance; a reset time that has passed also restores it, on each call until ViewAd
    /// starts a new period.
    /// </summary>
    public int GetRemainCount()
    {
        var ad = userData.userAdData;
        if (ad.remainCount == -1) ad.remainCount = OptionDataManager.GetAdShopReviveCount();
        if (ad.adCountResetTime.ToDateTime() is { } reset && reset <= UtcNow()) ad.remainCount = OptionDataManager.GetAdShopReviveCount();
        return ad.remainCount;
    }

    /// <summary>
    /// Records one watched ad. It only counts down and does not refill, so GetRemainCount should
    /// have run first to replace a -1 or an expired count.
    /// </summary>
    public void ViewAd()
    {
        var ad = userData.userAdData;
        var now = UtcNow();
        // A new reset period starts only when none is running; further ads within it leave its end
        // where it is. The refresh time below, in contrast, moves with every ad.
        if (ad.adCountResetTime.ToDateTime() is not { } reset || reset <= now)
            ad.adCountResetTime.SetDateTime(now.AddSeconds(OptionDataManager.GetAdShopReviveResetTime()));
        ad.remainCount = Math.Max(0, ad.remainCount - 1);
        ad.adRefreshTime.SetDateTime(now.AddSeconds(OptionDataManager.GetAdShopReviveTime()));
    }

    public DateTime GetAdRefreshTime() => TimeOrNow(userData.userAdData.adRefreshTime);
    public DateTime GetAdResetCountTime() => TimeOrNow(userData.userAdData.adCountResetTime);

    /// <summary>
    /// An unset time is stored as now and returned, so asking for it changes the data, and later
    /// calls give that same moment, not a newer one.
    /// </summary>
    private DateTime TimeOrNow(SerializableDateTime t)
    {
        if (t.ToDateTime() is { } v) return v;
        var now = UtcNow();
        t.SetDateTime(now);
        return t.ToDateTime()!.Value;
    }

    public void OnAdSheep() => userData.userAdData.adSheepCount++;

    public bool IsShowAdSheep()
    {
        int interval = OptionDataManager.GetAdSheepIntervalCount();
        int count = userData.userAdData.adSheepCount;
        // Stage.maxStage must have reached the show level. With interval 3 the ad shows at counts
        // 0, 3 and 6; interval 0 is handled apart because the remainder would divide by zero, and
        // then shows only at count 0.
        return Stage.maxStage >= OptionDataManager.GetAdSheepShowLevel() && (interval == 0 ? count == 0 : count % interval == 0);
    }

    public void AddRewardAdCompleteCount() => userData.logData.RewardAdCompleteCount++;
    public int GetRewardAdCompleteCount() => userData.logData.RewardAdCompleteCount;

    // ---- purchases

    public void BuyProduct(string productName)
    {
        var list = userData.UserBuyCount.productBuyInfos;
        var row = list.Find(p => p.productName == productName);
        if (row is null) list.Add(row = new UserBuyCount.ProductBuyInfo { productName = productName });
        row.buyCount++;
    }

    public bool IsBuyPossibleCount(string productName) => false;

    /// <summary>When the start-package offer closes: set on the first request, and an unset saved time counts as not yet requested.</summary>
    public DateTime GetStartPackCloseTime()
    {
        var t = userData.UserBuyCount.startPackCloseTime;
        // A stored time is returned even when it has passed, so asking again does not reopen the
        // offer.
        if (t.ToDateTime() is { } v) return v;
        t.SetDateTime(UtcNow().AddMinutes(OptionDataManager.GetStartPackOpenMinute()));
        return t.ToDateTime()!.Value;
    }

    public void AddPayCount() => userData.logData.payCount++;
    public void AddPayLocalTotalPrice(string price) => userData.logData.totalPayLocalPrice += ParsePrice(price);
    public void AddPayDollarTotalPrice(string price) => userData.logData.totalPayDollarPrice += ParsePrice(price);
    public int GetPayCount() => userData.logData.payCount;
    public float GetPayLocalTotalPrice() => userData.logData.totalPayLocalPrice;
    public float GetPayDollarTotalPrice() => userData.logData.totalPayDollarPrice;

    /// <summary>
    /// Reads plain invariant numbers such as "4.99". Null, a currency sign or a thousands comma
    /// ("1,200") gives 0, so that payment adds nothing to the total. NaN and infinity are refused
    /// because one of them would spoil the running sum for good.
    /// </summary>
    private static float ParsePrice(string? price) => float.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : 0f;

    // ---- ranking, identity and flags

    public UserRankingData GetRankingData() => userData.UserRankingData;

    /// <summary>The ranking list; made once, with 99 placeholder rows and the player's row last. A list that exists is kept as it is.</summary>
    public List<RankData> GetRankingList()
    {
        var r = userData.UserRankingData;
        if (r.rankingDatas is not null) return r.rankingDatas;
        r.rankStartTime.SetDateTime(UtcNow());
        var list = new List<RankData>(100);
        for (int i = 0; i < 99; i++) list.Add(RankData.MakeRankData(0, RankPlaceholderNick));
        list.Add(RankData.MakeRankData(UID, Common.nickName));
        r.rankingDatas = list;
        return list;
    }

    /// <summary>
    /// Finds the player's row by the current UID, and adds one at the end when the list holds none,
    /// as after the id has changed. The list is not sorted here.
    /// </summary>
    public void AddRankValue(int value)
    {
        var list = GetRankingList();
        var row = list.Find(x => x.uid == UID);
        if (row is null) list.Add(row = new RankData { uid = UID, nick = Common.nickName });
        row.value += value;
    }

    /// <summary>
    /// Null becomes an empty name. Only Common is written, so a ranking row made earlier keeps the
    /// nick it was given.
    /// </summary>
    public void SetNickname(string text) => Common.nickName = text ?? "";
    public string GetNickName() => Common.nickName;
    public int UID => Common.uid;

    /// <summary>
    /// Zero is ignored, so an id that is already set is not wiped.
    /// </summary>
    public void SetUID(int uid)
    {
        if (uid != 0) Common.uid = uid;
    }

    public bool IsTileStockDirUp() => userData.settingData.isTileStockDirUp;

    /// <summary>
    /// Setting the same direction again does nothing, so listeners hear only real changes.
    /// </summary>
    public void SetTileStockDir(bool isUp)
    {
        if (userData.settingData.isTileStockDirUp == isUp) return;
        userData.settingData.isTileStockDirUp = isUp;
        PlayEvent(EventType.Tile_Stock_Dir_Change);
    }

    public void GoToRate() => Common.isRated = true;
    public bool IsRated() => Common.isRated;
    public bool CanOpenRatePopup() => !Common.isRated;

    public bool HasTutorialHistory(string key) => userData.UserTutorialHistory.tutorialHistory.Contains(key);

    public void SaveTutorialHistory(string key)
    {
        // The check keeps each key in the history once, however often a tutorial is saved.
        if (!HasTutorialHistory(key)) userData.UserTutorialHistory.tutorialHistory.Add(key);
    }
}
