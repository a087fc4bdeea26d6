using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Whether the spending campaign's screen is on screen.</summary>
public enum CumulativeRechargeWindowState { Close = 0, Open = 1 }

/// <summary>
/// The spending campaign: while one runs, what the player spends in the store adds up, and each tier pays its
/// rewards once the total reaches its price. Reached tiers are claimed on the campaign screen; tiers reached and not
/// claimed when the campaign ends are handed out with the end window. Campaigns come from the hot-update
/// configuration; one starts when none is held and the player matches its targeting. Every time is read on the
/// server-corrected clock, and nothing starts or ends while that clock is not trusted.
/// </summary>
public static partial class CumulativeRechargeManager
{
    public const string ObjectContainer = "Loot_ShopCart_1_Root", DailyWindowEntry = "CumulativeRecharge";
    public const GuideStep ButtonGuideStep = GuideStep.Step22;

    // ------------------------------------------------------------------ saved state

    public static List<SaveData_CumulativeRechargeItem> CurrentSaveDataDic = new();
    public static List<SaveData_CumulativeRechargeItem> LastSaveDataDic = new();
    public static string? ExpiredDatas;
    public static long endTime;
    public static bool isSendLastReward;
    public static string? BannerName;
    public static bool isUsedNewScroll;
    public static bool hasTodayOpenWindow;

    // ------------------------------------------------------------------ this run only

    public static CumulativeRechargeWindowState WindowState = CumulativeRechargeWindowState.Close;
    public static bool isReady, isCloseActivity, isOpenActivity;

    /// <summary>Whether the HUD button should show (read by the button each frame).</summary>
    public static bool ButtonShown;

    // A hand-out that came while the clock was not trusted: taken up once it is.
    private static CumulativeRechargeCustom[]? s_waiting;

    // ------------------------------------------------------------------ seams (tests replace them)

    public static Func<bool> InHome = static () => InLevel_UIEventHandler.InHome;
    public static Func<bool> IsTrusted = static () => ClockTrust.IsTrusted();
    public static Func<GuideStep> GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
    public static Func<bool> IsPayer = static () => FirstChargeManager.IsPayUser();
    public static Action SavePlayerData = static () => ShopSaveManager.SavePlayerData();

    /// <summary>Saves the player data and the settings (the daily refresh day and its morning flags) in one batch.</summary>
    public static Action SavePlayerDataAndDay = DefaultSavePlayerDataAndDay;

    private static void DefaultSavePlayerDataAndDay() => VxSaveLoad.Save(new Dictionary<string, ISyncObject?>
    {
        [VxSaveLoad.PLAYER] = SaveData_PlayerData.GetSaveDataObject(),
        [VxSaveLoad.SETTINGS] = SaveData_Settings.GetSaveDataObject(),
    }, false);

    /// <summary>Shows the campaign screen: tiers, end flag, close callback, first show.</summary>
    public static Action<List<SaveData_CumulativeRechargeItem>, bool, Action?, bool> ShowWindow = Component_Vitr_CumulativeRecharge.Show;

    /// <summary>Runs an action once the HUD is free (the HUD's deferred actions; at once without a HUD).</summary>
    public static Action<Action> Defer = static action =>
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => action());
        else action();
    };

    /// <summary>Drops object rewards on the board in one container.</summary>
    public static Action<List<string>, List<int>> DropObjects = static (names, counts) =>
        DrawnObject.CreateAwardDistribution(names, counts, ObjectContainer, true, "");

    /// <summary>Shows the general reward popup for the names and counts, filled slot by slot (a longer list in pages).</summary>
    public static Action<List<string>, List<int>> ShowRewardPopup = static (names, counts) => PopupManager.Instance?.ShowPopup(RewardPopup(names, counts), PopupAdditionMode.STACK);

    private static GeneralRewardPopupDefiniton RewardPopup(List<string> names, List<int> counts) =>
        GeneralRewardPopup.Filled(2, names, counts, static (popup, i, bp, n, total) => popup.SetCumulativeRechargeInit(i, bp, n, total));

    /// <summary>The paid total of the held campaign.</summary>
    public static float PaidTotal
    {
        get => InnerMetrics.IsInstalled ? InnerMetrics.CumulativeRechargePay : 0;
        set { if (InnerMetrics.IsInstalled) InnerMetrics.CumulativeRechargePay = value; }
    }

    public static bool IsEventActive => endTime != 0 && VxDate.GetRemainingSecondsByStamp(endTime) > 0;

    private static bool Ended(long stamp) => VxDate.GetRemainingSecondsByStamp(stamp) < 1;

    // ------------------------------------------------------------------ configuration

    /// <summary>The campaign part of the hot-update configuration (a server answer: read with care).</summary>
    public static void ImplantData(JsonElement? part)
    {
        HotUpdateReceivers.Received("CumulativeRecharge", part);
        if (part is null) return;
        ImplantData(CumulativeRechargeReader.Read(part));
    }

    public static void ImplantData(CumulativeRechargeCustom[]? campaigns)
    {
        if (campaigns is null) return;
        if (!IsTrusted()) { s_waiting = campaigns; return; }
        s_waiting = null;
        bool changed = false;

        // The held campaign's end, banner and switch follow the configuration.
        if (!string.IsNullOrEmpty(ExpiredDatas))
            foreach (var c in campaigns)
                if (c.ID == ExpiredDatas) { endTime = c.EndTime; BannerName = c.Banner; isOpenActivity = c.IsOpen; break; }

        // A held campaign past its end closes: what it owes waits for the leftover hand-out.
        if (endTime != 0 && Ended(endTime))
        {
            endTime = 0;
            isSendLastReward = true;
            LastSaveDataDic = new List<SaveData_CumulativeRechargeItem>(CurrentSaveDataDic);
            CurrentSaveDataDic.Clear();
            changed = true;
            if (isReady && InHome()) OnEndSendResidueRewards();
        }

        bool dayMarked = false;
        foreach (var c in campaigns)
        {
            if (!Ended(c.StartTime) || VxDate.GetRemainingSecondsByStamp(c.EndTime) <= 0) continue;
            if (CurrentSaveDataDic.Count == 0 && c.IsOpen && IsSatisfied(c))
            {
                Start(c);
                changed = true;
            }
            if (!string.IsNullOrEmpty(ExpiredDatas) && ExpiredDatas == c.ID && c.IsOpen)
            {
                if (VxPlayer.UnifiedRefresh is { Count: > 9 } && (VxPlayer.IsNextDay() || VxPlayer.IsMorningDay(MorningRefreshType.CumulativeRecharge)))
                {
                    hasTodayOpenWindow = false;
                    VxPlayer.ResetUnifiedRefresh(MorningRefreshType.CumulativeRecharge, false);
                    dayMarked = true;
                }
                if (!hasTodayOpenWindow && InHome())
                {
                    hasTodayOpenWindow = true;
                    changed = true;
                    QueueDailyWindow();
                }
            }
        }
        // The day's mark lives in two records: the window's flag with the player, the morning flag and the day it
        // was raised with the settings. Both are written before the window can show, or a restart the same day
        // (after a kill, before the next save) would find the morning still owed and open the window again.
        if (dayMarked) SavePlayerDataAndDay();
        else if (changed) SavePlayerData();
    }

    private static void Start(CumulativeRechargeCustom c)
    {
        endTime = c.EndTime;
        CurrentSaveDataDic.Clear();
        foreach (var tier in c.AllRewardInfoList)
        {
            var item = new SaveData_CumulativeRechargeItem { m_ID = tier.GearId, m_gearValue = tier.NeedPrice, m_type = (int)tier.type };
            foreach (var r in tier.RewardInfoList) { item.m_rewardName.Add(r.RewardName); item.m_rewardNum.Add(r.RewardNum); }
            CurrentSaveDataDic.Add(item);
        }
        LastSaveDataDic.Clear();
        ExpiredDatas = c.ID;
        BannerName = c.Banner;
        PaidTotal = 0;
        hasTodayOpenWindow = false;
        isOpenActivity = c.IsOpen;
        isUsedNewScroll = false;
        isCloseActivity = false;
        EngineLog.Info("[CumulativeRecharge] Campaign '" + c.ID + "' started with " + CurrentSaveDataDic.Count + " tiers.");
    }

    /// <summary>The campaign's daily window joins the day-login popups (it waits there while the clock is not trusted).</summary>
    private static void QueueDailyWindow()
    {
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin,
            new AutoPopupEntry(DailyWindowEntry, static () => IsTrusted() && InHome() && CurrentSaveDataDic.Count > 0 && IsEventActive, ShowFirstCumulativeRechargePopup) { Kind = AutoPopupKind.Sale });
        OperationalActivityPopupManager.RunLateDayLoginEntry(DailyWindowEntry);
    }

    // ------------------------------------------------------------------ targeting

    /// <summary>Whether a campaign is for this player: every condition holds (a missing range is no condition).</summary>
    public static bool IsSatisfied(CumulativeRechargeCustom c)
    {
        var p = PromotionDayTargets.Read();
        return In(c.NeedLevel, p.Level)
            && (c.NeedPurchases is not { } spent || spent.Contains(p.MoneySpent))
            && c.PlayerPayType switch { PlayerPayType.PayUser => IsPayer(), PlayerPayType.UnpaidUser => !IsPayer(), _ => true }
            && In(c.NeedPower, p.Power)
            && In(c.NeedCoinCurrency, p.Coins)
            && In(c.NeedStoneCurrency, p.Stone)
            && In(c.NeedDiamondCurrency, p.Gems)
            && In(c.LastPayTime, p.DaysSinceLastSpend)
            && In(c.NeedDays, p.DaysPlayed)
            && In(c.NeedLivingCell, p.LivingCells)
            && In(c.PurchasedMaxPrice, p.MaxPrice)
            && (c.PurchasePremiumLandCount <= 0 || GetPremiumFogAreaCount >= c.PurchasePremiumLandCount);
    }

    private static bool In(RangeI? range, int value) => range is null || range.Contains(value);

    public static int GetPremiumFogAreaCount => CrazyKapowManager.GetPremiumFogAreaCount;

    // ------------------------------------------------------------------ progress

    /// <summary>
    /// After a purchase raised the paid total: at home, the first newly reached tier queues the screen once (one
    /// purchase over several tiers opens it once), and every reached tier is marked as having opened it.
    /// </summary>
    public static void OnSetFinishAssignValue()
    {
        if (!InHome()) return;
        float paid = PaidTotal;
        bool queued = false, changed = false;
        foreach (var tier in CurrentSaveDataDic)
        {
            if (tier.m_gearValue > paid) continue;
            if (!tier.m_hasOpenWindow && !queued)
            {
                queued = true;
                var list = CurrentSaveDataDic;
                Defer(() => OnShowCumulativeRechargePopup(list));
            }
            if (!tier.m_hasOpenWindow) { tier.m_hasOpenWindow = true; changed = true; }
        }
        if (changed) SavePlayerData();
    }

    /// <summary>A level or the camp is ready: leftovers owed are handed out at home, then the purchase windows.</summary>
    public static void OnReadySendReward()
    {
        isReady = true;
        if (isSendLastReward && InHome()) OnEndSendResidueRewards();
        OnSetFinishAssignValue();
    }

    /// <summary>Once a frame: the HUD button's state, a waiting hand-out, and the end of a campaign past its time.</summary>
    public static void Tick()
    {
        if (s_waiting is { } waiting && IsTrusted()) ImplantData(waiting);
        bool trusted = IsTrusted(), home = InHome();
        if (endTime != 0 && VxDate.GetRemainingSecondsByStamp(endTime) > 0)
        {
            isCloseActivity = false;
            ButtonShown = trusted && home && CurrentSaveDataDic.Count > 0 && GuideStepNow() >= ButtonGuideStep && isOpenActivity;
        }
        else if (!isCloseActivity)
        {
            isCloseActivity = true;
            ButtonShown = false;
        }
        if (!isOpenActivity || !trusted || !home || endTime == 0 || !Ended(endTime) || WindowState != CumulativeRechargeWindowState.Close || !isReady) return;
        endTime = 0;
        isSendLastReward = false;
        isReady = false;
        CloseEnded();
    }

    /// <summary>
    /// A campaign has ended: what it owes is handed out with the end window; with nothing owed its tiers are let go
    /// at once, so the next campaign can start.
    /// </summary>
    public static void CloseEnded()
    {
        if (HasOwedTier(CurrentSaveDataDic))
        {
            LastSaveDataDic = new List<SaveData_CumulativeRechargeItem>(CurrentSaveDataDic);
            OnEndSendResidueRewards();
        }
        else
        {
            CurrentSaveDataDic.Clear();
            LastSaveDataDic.Clear();
        }
        SavePlayerData();
    }

    /// <summary>
    /// A tier is owed when its price is reached and it was not handed out. Reaching decides, not whether a screen
    /// happened to show the tier, so a tier reached by a purchase whose window never opened is still paid.
    /// </summary>
    public static bool IsOwed(SaveData_CumulativeRechargeItem tier) => !tier.m_isReceive && (tier.m_isComplete || PaidTotal >= tier.m_gearValue);

    public static bool HasOwedTier(List<SaveData_CumulativeRechargeItem> tiers)
    {
        foreach (var t in tiers) if (IsOwed(t)) return true;
        return false;
    }

    /// <summary>Hands out every owed tier of the ended campaign once: currencies credited, objects dropped, the end window queued.</summary>
    public static void OnEndSendResidueRewards()
    {
        var objectNames = new List<string>();
        var objectCounts = new List<int>();
        var allNames = new List<string>();
        var allCounts = new List<int>();
        bool handed = false;
        if (ExpiredDatas != "")
        {
            foreach (var tier in LastSaveDataDic)
            {
                if (!IsOwed(tier)) continue;
                handed = true;
                tier.m_isComplete = true;
                tier.m_isReceive = true;
                int n = Math.Min(tier.m_rewardName.Count, tier.m_rewardNum.Count);
                for (int i = 0; i < n; i++)
                {
                    allNames.Add(tier.m_rewardName[i]);
                    allCounts.Add(tier.m_rewardNum[i]);
                    CumulativeRechargeRewards.Route(tier.m_rewardName[i], tier.m_rewardNum[i], objectNames, objectCounts);
                }
            }
        }
        isSendLastReward = false;
        if (!handed) { SavePlayerData(); return; }
        CurrentSaveDataDic.Clear();
        // The ended tiers (received now) and the credit are saved together before anything is shown.
        SavePlayerData();
        var last = LastSaveDataDic;
        Defer(() => OnShowCumulativeRechargeEndPopup(last, allNames, allCounts));
        if (objectNames.Count > 0) DropObjects(objectNames, objectCounts);
    }

    // ------------------------------------------------------------------ screens

    public static void ShowCumulativeRechargePopup() => ShowWindow(CurrentSaveDataDic, false, null, false);

    public static void ShowFirstCumulativeRechargePopup() => ShowWindow(CurrentSaveDataDic, false, null, true);

    public static void OnShowCumulativeRechargePopup(List<SaveData_CumulativeRechargeItem> tiers) => ShowWindow(tiers, false, null, false);

    public static void OnShowCumulativeRechargeEndPopup(List<SaveData_CumulativeRechargeItem> tiers, List<string> names, List<int> counts) =>
        ShowWindow(tiers, true, () => OnOpenRewardPopup(names, counts), false);

    private static void OnOpenRewardPopup(List<string> names, List<int> counts)
    {
        LastSaveDataDic.Clear();
        SavePlayerData();
        if (names.Count > 0) ShowRewardPopup(names, counts);
    }

    /// <summary>Claims a reached tier from its card: marked received and saved with the credit; objects dropped.</summary>
    public static bool ClaimTier(SaveData_CumulativeRechargeItem tier)
    {
        if (!tier.m_isComplete || tier.m_isReceive) return false;
        TrackClaimRewardEvent(tier.m_ID ?? "", (int)Math.Ceiling(tier.m_gearValue));
        tier.m_isReceive = true;
        var names = new List<string>();
        var counts = new List<int>();
        int n = Math.Min(tier.m_rewardName.Count, tier.m_rewardNum.Count);
        for (int i = 0; i < n; i++) CumulativeRechargeRewards.Route(tier.m_rewardName[i], tier.m_rewardNum[i], names, counts);
        SavePlayerData();
        if (names.Count > 0) DropObjects(names, counts);
        return true;
    }

    // ------------------------------------------------------------------ analytics

    public static void TrackTriggerEvent() => ThinkingAnalyticsCustom.TrackEventCumulativeRecharge(ExpiredDatas ?? "", false, 0, "", 0);

    public static void TrackClaimRewardEvent(string gearId, int gearPrice) =>
        ThinkingAnalyticsCustom.TrackEventCumulativeRecharge(ExpiredDatas ?? "", true, (int)PaidTotal, gearId, gearPrice);

    // ------------------------------------------------------------------ saving

    public static void OnSave(SaveData_CumulativeRecharge s)
    {
        s.m_hasTodayOpenWindow = hasTodayOpenWindow;
        s.m_expiredID = ExpiredDatas;
        s.m_rewardItems = CurrentSaveDataDic;
        s.m_endTime = endTime;
        s.m_lastRewardItems = LastSaveDataDic;
        s.m_isSendLastReward = isSendLastReward;
        s.m_bannerName = BannerName;
        s.m_isUsedNewScroll = isUsedNewScroll;
    }

    public static void OnLoad(SaveData_CumulativeRecharge s)
    {
        hasTodayOpenWindow = s.m_hasTodayOpenWindow;
        ExpiredDatas = s.m_expiredID;
        CurrentSaveDataDic = s.m_rewardItems ?? new();
        endTime = s.m_endTime;
        LastSaveDataDic = s.m_lastRewardItems ?? new();
        isSendLastReward = s.m_isSendLastReward;
        BannerName = s.m_bannerName;
        isUsedNewScroll = s.m_isUsedNewScroll;
        foreach (var t in CurrentSaveDataDic) Mend(t);
        foreach (var t in LastSaveDataDic) Mend(t);
    }

    // A saved tier's lists are read back empty when missing; a count below 0 pays nothing.
    private static void Mend(SaveData_CumulativeRechargeItem t)
    {
        t.m_rewardName ??= new();
        t.m_rewardNum ??= new();
        for (int i = 0; i < t.m_rewardNum.Count; i++) if (t.m_rewardNum[i] < 0) t.m_rewardNum[i] = 0;
    }

    internal static void ResetForTests()
    {
        CurrentSaveDataDic = new();
        LastSaveDataDic = new();
        ExpiredDatas = null;
        endTime = 0;
        isSendLastReward = isUsedNewScroll = hasTodayOpenWindow = false;
        BannerName = null;
        WindowState = CumulativeRechargeWindowState.Close;
        isReady = isCloseActivity = isOpenActivity = ButtonShown = false;
        s_waiting = null;
        InHome = static () => InLevel_UIEventHandler.InHome;
        IsTrusted = static () => ClockTrust.IsTrusted();
        GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
        IsPayer = static () => FirstChargeManager.IsPayUser();
        SavePlayerData = static () => ShopSaveManager.SavePlayerData();
        SavePlayerDataAndDay = DefaultSavePlayerDataAndDay;
        ShowWindow = Component_Vitr_CumulativeRecharge.Show;
        Defer = static action =>
        {
            if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => action());
            else action();
        };
        DropObjects = static (names, counts) => DrawnObject.CreateAwardDistribution(names, counts, ObjectContainer, true, "");
        ShowRewardPopup = static (names, counts) => PopupManager.Instance?.ShowPopup(RewardPopup(names, counts), PopupAdditionMode.STACK);
        CumulativeRechargeReader.ResetForTests();
    }
}

/// <summary>
/// How a tier's reward is handed out: stones, coins and gems are credited (coins and stones past their cap come down
/// on the board as overflow objects, gems are credited past it, so a paid reward loses nothing), roulette tickets
/// are added, and every other name is a board object collected for one drop.
/// </summary>
public static class CumulativeRechargeRewards
{
    public const string Ticket = "ResourceIcon_Ticket";

    public static bool IsMarker(string name) => WelfareRewards.CurrencyOf(name) is not null || name.Contains(Ticket, StringComparison.Ordinal);

    public static void Route(string name, int count, List<string> objectNames, List<int> objectCounts)
    {
        if (count <= 0 || string.IsNullOrEmpty(name)) return;
        if (WelfareRewards.CurrencyOf(name) is not null) { WelfareRewards.Deliver(name, count, EnumEconEarnType.IAP, null); return; }
        if (name.Contains(Ticket, StringComparison.Ordinal)) { SurpriseRouletteManager.TicketsCount += count; return; }
        objectNames.Add(name);
        objectCounts.Add(count);
    }
}
