using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.CrazyKapow;

namespace Zarvo.Korvane;

/// <summary>
/// The promotion days: short sales the backend switches on for chosen players. Each configured day that qualifies
/// becomes active, is kept in the save until its end stamp (server-corrected clock), and once ended never comes
/// back. Days are activated and ended only while the clock is trusted; while it is not, their HUD buttons and
/// badges hide. The shops and the purchase grant ask here whether a day of a kind runs.
/// </summary>
public static partial class CrazyKapowManager
{
    public const float RebateRatio = 0.05f, EmblemsFromPremiumRate = 1.67f;

    /// <summary>The active days, in activation order; saved.</summary>
    public static List<SaveData_CrazyKapowItem> SaveDatas = new();

    /// <summary>The monthly card of the active monthly-card day, as this run's configuration gave it; not saved.</summary>
    public static List<KapowMonthlyCard> MonthlyCardDatas = new();

    /// <summary>Ids of the days that ended; saved, never shortened.</summary>
    public static List<string> ExpiredDatas = new();

    /// <summary>The configuration received last in this run; null until one arrives.</summary>
    public static CrazyKapowCustom[]? ReceiveDatas;

    /// <summary>Raised when a day ends and when the clock's trust changes; shown shop cells listen.</summary>
    public static Action? KPStateAction;

    /// <summary>The save ids of the six normal gem packs, in the order a gem-page discount lists its products.</summary>
    public static readonly List<string> DiamondShopPageNormalIDList = new() { "handful", "tiny", "small", "medium", "large", "verylarge" };

    /// <summary>Rebate badges of other screens, hidden while the clock is not trusted.</summary>
    public static readonly Dictionary<RebateType, List<SceneNode>> OfflineHideButtons = new();

    /// <summary>The clock state last applied to the buttons and badges (false: trusted).</summary>
    public static bool IsOffLine;

    /// <summary>Whether the player is in a home area (the HUD's answer by default).</summary>
    public static Func<bool> InHome = static () => InLevel_UIEventHandler.InHome;

    /// <summary>Saves the player data after a day starts or ends.</summary>
    public static Action SavePlayerData = static () => ShopSaveManager.SavePlayerData();

    // A configuration arrived while the clock could not be trusted: its new days wait for a trusted clock.
    private static bool s_activationWaits;

    public static bool IsTrusted => ClockTrust.IsTrusted();

    /// <summary>The clock is trusted and the player is in a home area.</summary>
    public static bool IsKPOnlineAndHome() => IsTrusted && InHome();

    // ------------------------------------------------------------------ configuration

    /// <summary>The promotion-day part of the hot-update configuration (untrusted JSON).</summary>
    public static void ImplantData(JsonElement? part)
    {
        HotUpdateReceivers.Received("CrazyKapow", part);
        ImplantData(CrazyKapowReader.Read(part));
    }

    public static void ImplantData(CrazyKapowCustom[] items)
    {
        ReceiveDatas = items ?? Array.Empty<CrazyKapowCustom>();
        SaveDataFromRemote(ReceiveDatas);
    }

    /// <summary>
    /// A level or the camp is ready: this run's configuration is handed over again, so the new HUD gets its buttons
    /// and a day the player did not qualify for at the last hand-over may start now.
    /// </summary>
    public static void OnLevelReady()
    {
        if (ReceiveDatas is { } received) SaveDataFromRemote(received);
    }

    /// <summary>Refreshes the active days from the configuration and activates the new ones that qualify.</summary>
    public static void SaveDataFromRemote(CrazyKapowCustom[] items)
    {
        RemoveAllButtons();
        bool trusted = IsTrusted, changed = false;
        s_activationWaits = false;
        foreach (var item in items)
        {
            if (item?.ID is not { Length: > 0 } id || ExpiredDatas.Contains(id)) continue;
            if (FindActive(id) is { } active)
            {
                Refresh(active, item);
                Track(item);
                changed = true;
                continue;
            }
            if (!trusted)
            {
                s_activationWaits = true;
                continue;
            }
            if (VxDate.GetRemainingSecondsByStamp(item.StartTime) > 0) continue;
            if (VxDate.GetRemainingSecondsByStamp(item.EndTime) < 1) continue;
            if (HasNeedKP(item.RebateType) is not null) continue;
            if (!IsSatisfied(item)) continue;
            GetSaveDataObject(item);
            Track(item);
            changed = true;
        }
        if (changed) SavePlayerData();
        EngineLog.Info("[CrazyKapow] " + items.Length + " configured, " + SaveDatas.Count + " active" + (s_activationWaits ? "; new days wait for a trusted clock" : "") + ".");
        SetCrazyKapowButton();
        CheckValidSaveData();
        SetIconRebate();
        ShowCrazyKapowPopup();
    }

    private static SaveData_CrazyKapowItem? FindActive(string id)
    {
        for (int i = 0; i < SaveDatas.Count; i++) if (SaveDatas[i].m_ID == id) return SaveDatas[i];
        return null;
    }

    private static void Track(CrazyKapowCustom item) =>
        ThinkingAnalyticsCustom.TrackDailyKapow(item.ID!, item.RebateType.ToString(), true, CurrencyID.NONE, 0);

    private static void Refresh(SaveData_CrazyKapowItem active, CrazyKapowCustom item)
    {
        active.m_title = item.Title; active.m_beginingOfDescribe = item.BeginningOfDescription; active.m_describe = item.Description;
        active.JsonConversionFun(item.Title, item.Description, item.BeginningOfDescription);
        if (!item.IsLocal) active.m_time = item.EndTime;
        active.m_rebateType = item.RebateType;
        active.m_CommodityIDList = item.CommodityID ?? new List<string>();
        active.m_purchasePremiumLandList = item.PurchasePremiumLandList ?? new List<string>();
        active.m_DiamondShopPageCommodityIDList = item.DiamondShopPageCommodityIDList ?? new List<string>();
        active.m_rebatePercentage = item.DiamondShopPagePercentage;
        active.m_diamondShopPageType = item.DiamondShopPageType;
        if (item.RebateType == RebateType.MonthlyCard && item.MonthlyCardRewardData?.MonthlyCard is { Count: > 0 } cards)
        {
            active.m_kapowMonthlyCards.Clear();
            MonthlyCardDatas.Clear();
            foreach (var card in cards)
            {
                active.m_kapowMonthlyCards.Add(card.GetSaveDataObject());
                MonthlyCardDatas.Add(card);
            }
        }
        if (item.RebateType == RebateType.StoreDiscount && item.StoreDiscountActivity is { } discount && active.m_StoreDiscount is { } kept)
            Fill(kept, discount);
        active.m_MoneyRebate = item.MoneyRebate;
    }

    private static void Fill(SaveData_CrazyKapowStoreDiscount into, StoreDiscountActivity from)
    {
        into.m_Value = from.Value;
        into.m_DiscountPageTypes = from.DiscountPageTypes ?? new List<StoreDiscountPageType>();
        into.m_StoreResourceDiscountTypes = from.StoreResourceDiscountTypes ?? new List<StoreResourceDiscountType>();
        into.m_BannerCardRewardName = from.BannerCardRewardName ?? new List<string>();
        into.m_BannerCardRewardCost = from.BannerCardRewardCost ?? new List<int>();
        into.m_BannerCardResources = from.BannerCardResource ?? new List<StoreResourceDiscountType>();
    }

    /// <summary>Builds the active day of a configuration item and appends it.</summary>
    public static SaveData_CrazyKapowItem GetSaveDataObject(CrazyKapowCustom item)
    {
        var saved = new SaveData_CrazyKapowItem
        {
            m_ID = item.ID,
            m_time = item.IsLocal && item.DurationTime != 0 ? VxDate.GetServiceUtcStamp(item.DurationTime) : item.EndTime,
            m_title = item.Title, m_beginingOfDescribe = item.BeginningOfDescription, m_describe = item.Description,
            m_rebateType = item.RebateType,
            m_CommodityIDList = item.CommodityID ?? new List<string>(),
            m_purchasePremiumLandList = item.PurchasePremiumLandList ?? new List<string>(),
            m_rebatePercentage = item.DiamondShopPagePercentage,
            m_DiamondShopPageCommodityIDList = item.DiamondShopPageCommodityIDList ?? new List<string>(),
            m_diamondShopPageType = item.DiamondShopPageType,
            m_MoneyRebate = item.MoneyRebate,
        };
        saved.JsonConversionFun(item.Title, item.Description, item.BeginningOfDescription);
        if (item.RebateType == RebateType.MonthlyCard && item.MonthlyCardRewardData?.MonthlyCard is { Count: > 0 } cards)
        {
            MonthlyCardDatas.Clear();
            foreach (var card in cards)
            {
                saved.m_kapowMonthlyCards.Add(card.GetSaveDataObject());
                MonthlyCardDatas.Add(card);
            }
        }
        if (item.RebateType == RebateType.StoreDiscount && item.StoreDiscountActivity is { } discount)
        {
            saved.m_StoreDiscount = new SaveData_CrazyKapowStoreDiscount();
            Fill(saved.m_StoreDiscount, discount);
        }
        SaveDatas.Add(saved);
        return saved;
    }

    // ------------------------------------------------------------------ targeting

    /// <summary>Whether a configured day is for this player: every condition holds.</summary>
    public static bool IsSatisfied(CrazyKapowCustom item)
    {
        var p = PromotionDayTargets.Read();
        bool ok = InRange(item.NeedLevel, p.Level);
        ok &= item.NeedPurchases is not { } purchases || purchases.Min <= p.MoneySpent && p.MoneySpent <= purchases.Max;
        ok &= item.PayType switch
        {
            PayType.PayUser => p.IsPayer,
            PayType.UnpaidUser => !p.IsPayer,
            _ => true,
        };
        ok &= InRange(item.NeedPower, p.Power) && p.Power >= 15;
        ok &= InRange(item.NeedCoinCurrency, p.Coins);
        ok &= InRange(item.NeedStoneCurrency, p.Stone);
        ok &= InRange(item.NeedDiamondCurrency, p.Gems);
        ok &= InRange(item.LastPayTime, p.DaysSinceLastSpend);
        ok &= InRange(item.NeedDays, p.DaysPlayed);
        ok &= InRange(item.NeedLivingCell, p.LivingCells);
        ok &= item.PurchasePremiumLandCount <= 0 || GetPremiumFogAreaCount >= item.PurchasePremiumLandCount;
        ok &= InRange(item.PurchasedMaxPrice, p.MaxPrice);
        ok &= item.PurchasePremiumLandList is null || CheckPackID(item, item.PurchasePremiumLandList);
        ok &= item.DailyPassType switch
        {
            DailyPassType.Active => DailyPass.Instance is not null,
            DailyPassType.Unactivated => DailyPass.Instance is null,
            _ => true,
        };
        return ok;
    }

    private static bool InRange(RangeI? range, int value) => range is null || range.Contains(value);

    public static bool IsPremiumIsLand1(string? id) => PremiumLandIslands.Island(id) == 1;
    public static bool IsPremiumIsLand2(string? id) => PremiumLandIslands.Island(id) == 2;
    public static bool IsPremiumIsLand3(string? id) => PremiumLandIslands.Island(id) == 3;

    /// <summary>How many of the three premium lands are bought.</summary>
    public static int GetPremiumFogAreaCount =>
        (ShopSaveManager.DidPurchasePremiumLand ? 1 : 0) + (ShopSaveManager.DidPurchasePremiumLand2 ? 1 : 0) + (ShopSaveManager.DidPurchasePremiumLand3 ? 1 : 0);

    /// <summary>
    /// Whether the islands of the listed products are owned: one id needs its island, two need two of the marked
    /// islands, three need all three; any other length is false.
    /// </summary>
    public static bool CheckPackID(CrazyKapowCustom? item, List<string>? ids)
    {
        _ = item;
        if (ids is null) return false;
        bool m1 = false, m2 = false, m3 = false;
        foreach (var id in ids)
        {
            switch (PremiumLandIslands.Island(id))
            {
                case 1: m1 = ShopSaveManager.DidPurchasePremiumLand; break;
                case 2: m2 = ShopSaveManager.DidPurchasePremiumLand2; break;
                case 3: m3 = ShopSaveManager.DidPurchasePremiumLand3; break;
            }
        }
        int marks = (m1 ? 1 : 0) + (m2 ? 1 : 0) + (m3 ? 1 : 0);
        return ids.Count switch
        {
            1 => marks >= 1,
            2 => marks >= 2,
            3 => marks == 3,
            _ => false,
        };
    }

    /// <summary>An island day ends early once the islands of its products are owned (known once this run's configuration came).</summary>
    public static bool IsAllIsLandPurchased(SaveData_CrazyKapowItem item)
    {
        if (ReceiveDatas is not { } received) return false;
        for (int i = 0; i < received.Length; i++)
            if (received[i].ID == item.m_ID) return CheckPackID(received[i], received[i].CommodityID);
        return false;
    }

    // ------------------------------------------------------------------ running days

    /// <summary>The first active day of a kind, or none.</summary>
    public static SaveData_CrazyKapowItem? HasNeedKP(RebateType kind)
    {
        for (int i = 0; i < SaveDatas.Count; i++) if (SaveDatas[i].m_rebateType == kind && SaveDatas[i].UnknownRebateTypeName is null) return SaveDatas[i];
        return null;
    }

    /// <summary>
    /// Once per frame: a configuration that waited for a trusted clock is taken up, the buttons follow the clock's
    /// trust, and the days past their end (or island days whose islands are owned) end, only on a trusted clock.
    /// </summary>
    public static void Tick()
    {
        if (s_activationWaits && ReceiveDatas is { } received && IsTrusted)
        {
            SaveDataFromRemote(received);
            return;
        }
        CheckValidSaveData();
    }

    public static void CheckValidSaveData()
    {
        if (SaveDatas.Count == 0) return;
        SetButtonState();
        if (!IsTrusted) return;
        bool ended = false;
        for (int i = SaveDatas.Count - 1; i >= 0; i--)
        {
            if (i >= SaveDatas.Count) continue;
            var item = SaveDatas[i];
            bool over = VxDate.GetRemainingSecondsByStamp(item.m_time) <= 0
                        || item.m_rebateType == RebateType.VIPIsLand && IsAllIsLandPurchased(item);
            if (!over) continue;
            RemoveKapowButton(item);
            ClearData(item);
            SetIconRebate();
            KPStateAction?.Invoke();
            ended = true;
        }
        if (ended) SavePlayerData();
    }

    /// <summary>Ends a day: out of the active list, its id into the ended ones.</summary>
    public static void ClearData(SaveData_CrazyKapowItem item)
    {
        SaveDatas.Remove(item);
        if (item.m_ID is { } id && !ExpiredDatas.Contains(id)) ExpiredDatas.Add(id);
        if (item.m_rebateType == RebateType.MonthlyCard && HasNeedKP(RebateType.MonthlyCard) is null) MonthlyCardDatas.Clear();
    }

    // ------------------------------------------------------------------ saving

    public static void OnSave(SaveData_CrazyKapow r)
    {
        r.m_crazyKapowItems = SaveDatas;
        r.m_expiredID = ExpiredDatas;
    }

    /// <summary>Takes the saved days; a saved day that is also listed as ended stays ended.</summary>
    public static void OnLoad(SaveData_CrazyKapow r)
    {
        ExpiredDatas = new List<string>(r.m_expiredID);
        SaveDatas = RecordCopy.List(r.m_crazyKapowItems);
        for (int i = SaveDatas.Count - 1; i >= 0; i--)
        {
            var item = SaveDatas[i];
            if (item.m_ID is not { Length: > 0 } id || ExpiredDatas.Contains(id)) SaveDatas.RemoveAt(i);
            else item.JsonConversionFun(item.m_title, item.m_describe, item.m_beginingOfDescribe);
        }
    }

    // ------------------------------------------------------------------ debug

    public static void Debug_ClearKapowData()
    {
        SaveDatas.Clear();
        ExpiredDatas.Clear();
    }

    public static void Debug_SetMonthlyCardEndTimer()
    {
        if (HasNeedKP(RebateType.MonthlyCard) is { } item) item.m_time = VxDate.GetServiceUtcStamp_Seconds(60);
    }

    internal static void ResetSavedForTests()
    {
        SaveDatas = new();
        ExpiredDatas = new();
        MonthlyCardDatas = new();
        ReceiveDatas = null;
        KPStateAction = null;
        OfflineHideButtons.Clear();
        IsOffLine = false;
        s_activationWaits = false;
        InHome = static () => InLevel_UIEventHandler.InHome;
        SavePlayerData = static () => ShopSaveManager.SavePlayerData();
        ResetScreensForTests();
    }
}

/// <summary>What the promotion days' targeting reads about the player, read at once.</summary>
public readonly record struct PromotionDayPlayer(
    int Level, float MoneySpent, bool IsPayer, int Power, int Coins, int Stone, int Gems,
    int DaysSinceLastSpend, int DaysPlayed, int LivingCells, int MaxPrice);

/// <summary>The player facts the targeting reads; tests replace <see cref="Read"/>.</summary>
public static class PromotionDayTargets
{
    public static Func<PromotionDayPlayer> Read = Default;

    public static PromotionDayPlayer Default()
    {
        bool metrics = InnerMetrics.IsInstalled;
        int spent = metrics ? InnerMetrics.DollarsSpentVerified : 0;
        return new PromotionDayPlayer(
            LevelDataManager.MyCurrentLV,
            spent,
            spent > 0,
            DrawnObject.TotalRavoviduPower,
            Currencies.GetCurrencyAmount(CurrencyID.Emblems),
            Currencies.GetCurrencyAmount(CurrencyID.Stone),
            Currencies.GetCurrencyAmount(CurrencyID.Premium),
            metrics && InnerMetrics.MostRecentSpend is { } last ? DaysSince(last) : -1,
            metrics ? DaysSince(InnerMetrics.FirstSession) : 0,
            DrawnObject.CurrentBoard?.LivingCells.Count ?? 0,
            metrics ? InnerMetrics.PurchasedMaxPrice : 0);
    }

    private static int DaysSince(TimeStamp stamp)
    {
        long now = VxDate.ServiceUtcStamp, then = (long)Math.Min(stamp.m_timestamp, (ulong)long.MaxValue);
        return now <= then ? 0 : (int)Math.Min(int.MaxValue, (now - then) / TimeStamp.k_SECONDS_IN_DAY);
    }

    internal static void ResetForTests() => Read = Default;
}
