using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Every change to the mini-game player's data: coins, items, rewards, level starts and clears with their bets, stars,
/// star boxes, skins, the harvest timer, missions, ad counters, purchases, the local ranking and small flags. Screens
/// subscribe to the change notifications; handlers run inside the operation that raises them, in the order they were
/// added. Level starts, clears and rewards ask for a main save so a crash in the mini-game loses none of them.
/// </summary>
public sealed partial class PlayerDataManager
{
    public enum EventType { Coin_Change = 0, Star_Change = 1, Tile_Change = 2, Background_Change = 3, Item_Count_Change = 4, Tile_Stock_Dir_Change = 5, Change_Game_Data = 6, Clear_Mission = 7, Complete_Mission = 8 }

    public delegate void DataChangeEvent();

    public const int RewardsPerPopup = 8;
    public const int LevelsPerArea = 60;
    public const string RankPlaceholderNick = "Tile Fan";
    public const string MelvarRewardErrorPrefix = "[Woolstack] Give Melvar Reward Error. Reward Not Found : ";
    public const string BetRangeMessage = "betting Level must be in range from 1 to 3 ";

    private static PlayerDataManager? instance;

    /// <summary>The single manager of the run; made with a new record on first use.</summary>
    public static PlayerDataManager Instance => instance ??= new PlayerDataManager(new UserData());

    public static void SetInstance(PlayerDataManager? manager) => instance = manager;

    public static bool NeedNextLevelAutoPopUp { get; set; }

    public UserData userData { get; internal set; }
    public int _lastPlayedLevel;
    public int _lastGainStar;
    public int stageClearCount;
    private int trash;
    private readonly Dictionary<EventType, List<DataChangeEvent>> eventList = new();

    public ITileLevelScreen LevelScreen { get; set; } = new ReportingLevelScreen();
    public ITilePopups Popups { get; set; } = new ReportingPopups();
    public ITileBringHome BringHome { get; set; } = new SaveLoadBringHome();
    /// <summary>Asks the main game for a save; the tile save wiring sets it.</summary>
    public Action RequestMainSave { get; set; } = () => { };
    public Action<TileMissionEvent, int> MissionEvent { get; set; } = (_, _) => { };
    /// <summary>Every coin gain and spend is reported to analytics as an item change of the tile coins.</summary>
    public Action<TileCoinChange> CoinChanged { get; set; } = ReportCoinChange;
    /// <summary>Plays the coin bar's flying-coin effect: amount, start x, start y, delay.</summary>
    public Action<int, float, float, float> PlayCoinEffect { get; set; } = (_, _, _, _) => { };
    /// <summary>The main game's power snapshot taken when the mini-game was entered; 0 lets every level through.</summary>
    public Func<int> MainGamePower { get; set; } = () => global::Zarvo.Korvane.Game.Instance?.melvarPlayerData.TotalPower ?? 0;
    /// <summary>The server-corrected UTC clock.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => global::Zarvo.Framework.Core.VxDate.UtcNow;
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;
    public Action<string> Log { get; set; } = m => EngineLog.Error(m);

    public PlayerDataManager(UserData data) => userData = data;

    private UserCommonData Common => userData.commonData;
    private UserStageData Stage => userData.stageData;

    // ---- notifications

    public void AddEvent(EventType type, DataChangeEvent handler)
    {
        if (!eventList.TryGetValue(type, out var list)) eventList[type] = list = new List<DataChangeEvent>();
        list.Add(handler);
    }

    public void RemoveEvent(EventType type, DataChangeEvent handler)
    {
        if (eventList.TryGetValue(type, out var list)) list.Remove(handler);
    }

    public void PlayEvent(EventType type)
    {
        if (!eventList.TryGetValue(type, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    public void PlayAllEvent()
    {
        for (int t = 0; t <= (int)EventType.Complete_Mission; t++) PlayEvent((EventType)t);
    }

    /// <summary>Keeps the change: asks the main game to save its player record, which carries the tree.</summary>
    public void SaveData() => RequestMainSave();

    // ---- coins

    public void GainCoin(int amount, bool updateDisplayImmediate, GainSource source)
    {
        if (amount < 1) return;
        Common.coin += amount;
        CoinChanged(new TileCoinChange(amount, Common.coin - amount, Common.coin, source.ToString()));
        if (updateDisplayImmediate) PlayEvent(EventType.Coin_Change);
    }

    public void GainCoin(int amount, bool playEffect, GainSource source, float effectStartX, float effectStartY, float effectDelay)
    {
        if (amount < 1) return;
        GainCoin(amount, false, source);
        PlayEvent(EventType.Coin_Change);
        if (playEffect) PlayCoinEffect(amount, effectStartX, effectStartY, effectDelay);
    }

    public void UseCoin(int amount, UseSource source)
    {
        int before = Common.coin;
        Common.coin = Math.Max(0, Common.coin - amount);
        CoinChanged(new TileCoinChange(amount, before, Common.coin, source.ToString()));
        PlayEvent(EventType.Coin_Change);
        MissionEvent(TileMissionEvent.Spend_Coin, amount);
    }

    public const string CoinChangeType = "tovane_silvercoin";

    private static void ReportCoinChange(TileCoinChange c) =>
        global::Zarvo.Korvane.ThinkingAnalyticsCustom.ItemChange("", "", CoinChangeType, c.Amount, c.Before, c.After, c.Reason);

    public int GetCoinAmount() => Common.coin;
    public bool HasEnoughCoin(int needCoin) => Common.coin >= needCoin;
    public bool IsEnoughCoint(int coinCnt) => HasEnoughCoin(coinCnt);

    // ---- items

    private ref int Counter(GameItemType type)
    {
        switch (type)
        {
            case GameItemType.UNDO: return ref Common.itemCount_undo;
            case GameItemType.HINT: return ref Common.itemCount_hint;
            case GameItemType.SHUFFLE: return ref Common.itemCount_shuffle;
            case GameItemType.STOCK_OVER: return ref Common.itemCount_stockover;
            case GameItemType.FREE_TICKET: return ref Common.itemCount_free_ticket;
            default: return ref trash;
        }
    }

    public int GetItemCount(GameItemType type) => Counter(type);

    public void AddItem(GameItemType type, int amount)
    {
        Counter(type) += amount;
        PlayEvent(EventType.Item_Count_Change);
    }

    public void UseItem(GameItemType type)
    {
        ref int c = ref Counter(type);
        c = c < 1 ? 0 : c - 1;
        RecordItemUse(type);
        PlayEvent(EventType.Item_Count_Change);
    }

    /// <summary>Pays for one item used on the spot: the coins go, the stock never holds it, the use is counted.</summary>
    public void UseBoughtItem(GameItemType type, int price)
    {
        UseCoin(price, UseSource.BuyItem);
        RecordItemUse(type);
    }

    private void RecordItemUse(GameItemType type)
    {
        var uses = userData.logData.itemUseCount;
        uses[type] = (uses.TryGetValue(type, out var n) ? n : 0) + 1;
        switch (type)
        {
            case GameItemType.UNDO: MissionEvent(TileMissionEvent.Undo_Use, 1); break;
            case GameItemType.SHUFFLE: MissionEvent(TileMissionEvent.Shuffle_Use, 1); break;
            case GameItemType.HINT: MissionEvent(TileMissionEvent.Hint_Use, 1); break;
        }
    }

    public void UseFreeTicket() => UseItem(GameItemType.FREE_TICKET);

    public int GetItemUseCount(GameItemType type) => userData.logData.itemUseCount.TryGetValue(type, out var n) ? n : 0;

    public bool IsItemUnlock(GameItemType type) => Stage.maxStage + 1 >= OptionDataManager.GetItemReleaseLevel(type);

    // ---- rewards

    public void GetReward(RewardData? reward, GainSource source, bool openPopup, Action? rewardCloseEvent)
    {
        if (reward is null) return;
        Grant(reward, source);
        if (openPopup) Popups.Open(TilePopupType.PopupRewardGet, new[] { reward }, rewardCloseEvent);
        SaveData();
    }

    private void Grant(RewardData reward, GainSource source)
    {
        switch (reward.type)
        {
            case RewardType.Coin: GainCoin(reward.amount, false, source); break;
            case RewardType.NoAds: ActiveNoAds(); break;
            case RewardType.ItemUndo: AddItem(GameItemType.UNDO, reward.amount); break;
            case RewardType.ItemHint: AddItem(GameItemType.HINT, reward.amount); break;
            case RewardType.ItemShuffle: AddItem(GameItemType.SHUFFLE, reward.amount); break;
            case RewardType.ItemStockOver: AddItem(GameItemType.STOCK_OVER, reward.amount); break;
            case RewardType.ItemFreeTicket: AddItem(GameItemType.FREE_TICKET, reward.amount); break;
        }
    }

    /// <summary>
    /// Grants a list of rewards and delivers the main-game objects. A list of more than eight is shown eight to a popup;
    /// the main-game rows and the close action go with the last one, so they come once whatever the length. A list
    /// with no typed rewards still delivers its objects, and the close action runs once in every case.
    /// </summary>
    public void GetReward(IReadOnlyList<RewardData?>? rewards, GainSource source, bool usePopUp, Action? rewardCloseEvent, IReadOnlyList<MelvarRewardData?>? melvarRewards)
    {
        int count = rewards?.Count ?? 0;
        var shownHome = new List<MelvarRewardData>();
        if (melvarRewards is not null)
            foreach (var m in melvarRewards) if (m is not null && BringHome.HasDefinition(m.rewardName)) shownHome.Add(m);
        int start = 0;
        do
        {
            int end = Math.Min(count, start + RewardsPerPopup);
            bool last = end == count;
            var chunk = new List<RewardData>(Math.Max(0, end - start));
            for (int i = start; i < end; i++)
            {
                var r = rewards![i];
                if (r is null) continue;
                Grant(r, source);
                chunk.Add(r);
            }
            if (last) GetMelvarRewards(melvarRewards);
            if (usePopUp && (chunk.Count > 0 || (last && shownHome.Count > 0)))
                Popups.OpenRewards(chunk, last ? shownHome : null, last ? rewardCloseEvent : null);
            else if (last) rewardCloseEvent?.Invoke();
            start = end;
        } while (start < count);
        SaveData();
    }

    /// <summary>Delivers main-game objects home: a reward of amount n is n objects; an unknown kind is logged and skipped.</summary>
    public void GetMelvarRewards(IReadOnlyList<MelvarRewardData?>? rewards)
    {
        if (rewards is null || rewards.Count == 0) return;
        foreach (var r in rewards)
        {
            if (r is null) continue;
            if (!BringHome.HasDefinition(r.rewardName)) { Log(MelvarRewardErrorPrefix + r.rewardName); continue; }
            for (int i = 0; i < r.amount; i++) BringHome.Deliver(r.rewardName);
        }
        SaveData();
    }

    public void ActiveNoAds() => Common.noAds = true;
    public bool IsNoAds() => Common.noAds;

    // ---- level start and bets

    public bool CanPlayStage(int gid)
    {
        if (gid > MapDataManager.GetLastGID() || !MapDataManager.IsPlayable(gid)) return false;
        if (Stage.maxStage < gid - 1) return false;
        int power = MainGamePower();
        return power == 0 || power >= (MapDataManager.GetMapData(gid)?.needPower ?? 0);
    }

    /// <summary>The coins a start costs: nothing for the first level, else the level's coins times the bet, one bet less when a free ticket is used.</summary>
    public int StartCost(int gid, int bettingLevel, out bool usesTicket)
    {
        int rewardCoin = MapDataManager.GetMapData(gid)?.rewardCoin ?? 0;
        usesTicket = gid != 1 && rewardCoin > 0 && Common.itemCount_free_ticket > 0;
        if (gid == 1) return 0;
        return rewardCoin * (usesTicket ? bettingLevel - 1 : bettingLevel);
    }

    /// <summary>
    /// Starts a level for its fee: false (nothing changed) when the level cannot be played, and false with the coin
    /// popup when the coins are short. A free ticket is taken only when it lowers a fee that is not zero.
    /// </summary>
    public bool StartStage(int stageId, int bettingLevel)
    {
        if (bettingLevel < 1 || bettingLevel > 3) throw new ArgumentOutOfRangeException(nameof(bettingLevel), bettingLevel, BetRangeMessage);
        int gid = Math.Min(MapDataManager.GetLastGID(), stageId);
        if (!CanPlayStage(gid)) return false;
        int cost = StartCost(gid, bettingLevel, out bool usesTicket);
        if (Common.coin < cost)
        {
            Popups.Open(TilePopupType.PopupCoinSource, null, null);
            return false;
        }
        var row = MapDataManager.GetMapData(gid)!;
        UseCoin(cost, UseSource.StartStage);
        if (usesTicket) UseItem(GameItemType.FREE_TICKET);
        SaveData();
        LevelScreen.StartLevel(row, bettingLevel);
        return true;
    }

    public bool CheckLevelStartCondition(int stageId, int bettingLevel)
    {
        int gid = Math.Min(MapDataManager.GetLastGID(), stageId);
        return CanPlayStage(gid) && HasEnoughCoin(CalBettingPrice(gid, CalBettingLevelWithFreeTicket(bettingLevel)));
    }

    public int CalBettingLevelWithFreeTicket(int bettingLevel) => Common.itemCount_free_ticket > 0 ? bettingLevel - 1 : bettingLevel;

    public int CalBettingPrice(int gid, int bettingLevel) => bettingLevel * (MapDataManager.GetMapData(gid)?.rewardCoin ?? 0);

    // ---- level progress and stars

    public void AddPlayCount(int gid)
    {
        Stage.playCountInfo[gid] = (Stage.playCountInfo.TryGetValue(gid, out var n) ? n : 0) + 1;
        userData.logData.totalPlayCount++;
        _lastPlayedLevel = gid;
    }

    /// <summary>Records a clear: stars gained over the level's best, the new best, the clear count; then asks for a save.</summary>
    public void SetClearStar(int gid, int starCount)
    {
        Stage.clearStarInfo.TryAdd(gid, 0);
        Stage.clearedLevelPlayCount.TryAdd(gid, 0);
        _lastPlayedLevel = gid;
        int best = Stage.clearStarInfo[gid];
        GainStar(gid, Math.Max(0, starCount - best));
        Stage.clearStarInfo[gid] = Math.Max(starCount, best);
        Stage.clearedLevelPlayCount[gid]++;
        MissionEvent(TileMissionEvent.Clear_Count, 1);
        MissionEvent(TileMissionEvent.Stage_Clear, gid);
        SaveData();
    }

    public void GainStar(int gid, int gain)
    {
        if (gain < 1) return;
        Common.star += gain;
        _lastGainStar = gain;
        foreach (var box in SpecDataManager.specData.SpecStarBoxes)
            if (gid >= box.startLevel && gid <= box.endLevel)
            {
                // A box that has paid out takes no more stars.
                if (!(DidGetStarBoxSheep(box.id) && DidGetPickGameReward(box.id))) Common.starBoxStar += gain;
                break;
            }
        TileMessageBroker.Publish(new GainStarMessage(gid, gain));
        PlayEvent(EventType.Star_Change);
    }

    /// <summary>The last clear's stars have been shown in the lobby.</summary>
    public void ForgetLastGain() => _lastGainStar = 0;

    public void SetMaxStage(int gid) => Stage.maxStage = Math.Max(gid, Stage.maxStage);

    public void ClearDataWhenGameStart()
    {
        _lastGainStar = 0;
        NeedNextLevelAutoPopUp = false;
    }

    public int GetMaxStage() => Stage.maxStage;
    public int GetNextLevel() => Stage.maxStage + 1;
    public bool IsUserMaxStage() => Stage.maxStage >= MapDataManager.GetLastGID();
    public bool IsClearStage(int gid) => Stage.clearStarInfo.ContainsKey(gid);
    public int GetClearStar(int gid) => Stage.clearStarInfo.TryGetValue(gid, out var v) ? v : 0;
    public int GetClearedLevelCount(int gid) => Stage.clearedLevelPlayCount.TryGetValue(gid, out var v) ? v : 0;
    public int GetStagePlayCount(int gid) => Stage.playCountInfo.TryGetValue(gid, out var v) ? v : 0;
    public Dictionary<int, int> GetClearStarInfo() => Stage.clearStarInfo;
    public int GetTotalPlayCount() => userData.logData.totalPlayCount;
    public int LastPlayeedLevel => _lastPlayedLevel;
    public int LastGainStar => _lastGainStar;
    public bool IsFirstIntoLobbyInThisSession => _lastPlayedLevel == 0;

    public int GetCurrentWorldAreaId() => Math.Max(1, Stage.currentWorldmapID);
    public void ChangeCurrentWorldMapID(int id) => Stage.currentWorldmapID = id;

    /// <summary>The world areas, 60 levels each; a part-filled last area counts.</summary>
    public static int GetMaxWorldAreaID() => Math.Max(1, (OptionDataManager.GetMAXLEVEL() + LevelsPerArea - 1) / LevelsPerArea);

    public bool IsLockBonusSystem() => Stage.maxStage + 1 < OptionDataManager.GetBonusActiveStage();
    public bool CanShowInterstitialLevel() => Stage.maxStage >= OptionDataManager.GetInterStitialShowLevel();

    public int GetStarAmount() => Common.star;
    public int GetStarBoxStarAmount() => Common.starBoxStar;
    public void SpendStarBoxStar(int amount) => Common.starBoxStar = Math.Max(0, Common.starBoxStar - amount);
}
