using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>An ad impression's paid value as the ads service reports it.</summary>
public readonly record struct AdValue(long ValueMicros, string Precision, string CurrencyCode);

// Milestone once-events to the app-analytics and attribution services, the attribution events, and the ad revenue.
public sealed partial class ThinkingAnalyticsCustom
{
    /// <summary>The attribution once-markers live under their own keys, apart from the app-analytics markers (the bare names).</summary>
    public const string AttributionMarkerPrefix = "attribution_once_";
    public const string TroasCacheKey = "ZudovoTroasCache", AdCashEarningsKey = "AdCashEarnings";
    public const float TroasThreshold = 0.01f;

    public static Func<double> DaysPassed = () => PlayTimeMilestone.DaysSinceFirstSession();
    public static Func<int> GemsSpent = () => InnerMetrics.GemsSpent;
    public static Func<bool> IsPayer = () => InnerMetrics.GemsPurchased >= 1 || InnerMetrics.NumPurchasesMade > 0;
    public static Func<bool> GuideFinished = () => (int)GuideManager.Instance.CurrentGuideStep > 38;

    public static string AttributionMarkerKey(string eventName) => AttributionMarkerPrefix + eventName;

    // ------------------------------------------------------------------ the three send steps

    /// <summary>An app-analytics event sent once per install.</summary>
    public static void FirebaseTrackEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName) || Preferences.GetInt(eventName, 0) != 0) return;
        EngineLog.Info(LogPrefix + "Firebase 事件打点: " + eventName);
        AnalyticsClients.Submit(() => AnalyticsClients.App.LogEvent(eventName, null));
        Preferences.SetInt(eventName, 1);
    }

    public static void KochavaTrackOnceEvent(string eventName, AnalyticsProperties? properties = null)
    {
        string key = AttributionMarkerKey(eventName);
        if (Preferences.GetInt(key, 0) != 0) return;
        KochavaTrackEvent(eventName, properties);
        Preferences.SetInt(key, 1);
    }

    public static void KochavaTrackEvent(string eventName, AnalyticsProperties? properties = null)
    {
        EngineLog.Info(LogPrefix + "Kochava 事件打点: " + eventName);
        string? data = properties is null ? null : AnalyticsClients.JsonOf(properties);
        AnalyticsClients.Submit(() => AnalyticsClients.Attribution.SendCustomEvent(eventName, data));
    }

    // ------------------------------------------------------------------ milestones

    public static void FirebaseTrack_OpenAnyDiamondBox(string blueprintName)
    {
        string name = blueprintName is "Mystery_Egg_SuperVault" or "Mystery_Egg_MegaVault" ? "OpenAnyDiamondMachine" : "OpenAnyDiamondBox";
        FirebaseTrackEvent(name);
        KochavaTrackOnceEvent(name);
    }

    public static void FirebaseTrack_WatchedCloneAd() => FirebaseTrackEvent("WatchedCloneAd");
    public static void FirebaseTrack_PowerLargeThen150(int power) { if (power >= 150) FirebaseTrackEvent("PowerLargeThen150"); }
    public static void FirebaseTrack_UnlockResidentOrder() => FirebaseTrackEvent("UnlockResidentOrder");
    public static void FirebaseTrack_UnlockMermaidLandmark() => FirebaseTrackEvent("UnlockMermaidLandmark");

    /// <summary>Every premium land bought so far, the third first; lands bought before this report are caught up at the next load.</summary>
    public static void FirebaseTrack_UnlockPremiumLand()
    {
        if (ShopSaveManager.DidPurchasePremiumLand3) FirebaseTrackEvent("UnlockPremiumLand3");
        if (ShopSaveManager.DidPurchasePremiumLand) FirebaseTrackEvent("UnlockPremiumLand1");
        if (ShopSaveManager.DidPurchasePremiumLand2) FirebaseTrackEvent("UnlockPremiumLand2");
    }

    public static void FirebaseTrack_GrowthPointLargeThen5000(int point) { if (point >= 5000) FirebaseTrackEvent("GrowthPointLargeThen5000"); }

    public static void FirebaseTrack_ClaimNextDayReturnReward(bool alreadyClaimed)
    {
        if (!alreadyClaimed) return;
        FirebaseTrackEvent("ClaimNextDayReturnReward");
        KochavaTrackOnceEvent("ClaimNextDayReturnReward");
    }

    public static void FirebaseTrack_ClaimSevenDayReward(int signDay)
    {
        if (signDay >= 7) FirebaseTrackEvent("ClaimSevenDayReward_7");
        if (signDay >= 2) FirebaseTrackEvent("ClaimSevenDayReward_2");
    }

    public static void FirebaseTrack_CompleteGoalE6_0()
    {
        FirebaseTrackEvent("CompleteGoalE6_0");
        KochavaTrackOnceEvent("CompleteGoalE6_0");
    }

    public static void FirebaseTrack_RequestPurchase() => FirebaseTrackEvent("tap_price_button");

    /// <summary>Checked at every premium charge: over 100 gems spent within the first day.</summary>
    public static void FirebaseTrack_CostDiamond_D1_100() { if (GemsSpent() >= 101 && DaysPassed() <= 1) FirebaseTrackEvent("costdiamond_d1_100"); }

    public static void FirebaseTrack_FirstCharge_ClaimDay1() => FirebaseTrackEvent("firstcharge_claimday1");
    public static void FirebaseTrack_Complete_Beginner_Tutorial() { if (GuideFinished()) FirebaseTrackEvent("Complete_beginner_tutorial"); }
    public static void FirebaseTrack_Mayor_Level6() { if (PlayerLevel() >= 6) FirebaseTrackEvent("mayor_level6"); }
    public static void FirebaseTrack_Login_1Day() { if (DaysPassed() >= 1) FirebaseTrackEvent("Login_1day"); }

    // ------------------------------------------------------------------ attribution events

    public static void KochavaTrack_PlayerInfo() =>
        KochavaTrackEvent("player_info", new AnalyticsProperties
        {
            ["is_payer"] = IsPayer() ? 1 : 0, ["current_prosperity"] = CreaturePower(), ["current_level"] = PlayerLevel().ToString(CultureInfo.InvariantCulture),
            ["current_diamond"] = Currencies.GetCurrencyAmount(CurrencyID.Premium), ["current_coin"] = Currencies.GetCurrencyAmount(CurrencyID.Emblems),
            ["is_ad0.01"] = Preferences.GetFloat(AdCashEarningsKey, 0) >= TroasThreshold,
        });

    public static void KochavaTrack_UnlockResidentOrder() => KochavaTrackEvent("resident_order");
    public static void KochavaTrack_UnlockMermaidLandmark() => KochavaTrackEvent("landmark_mermaid");
    public static void KochavaTracK_ProsperityUp(int power) => KochavaTrackEvent("prosperity_up", new AnalyticsProperties { ["prosperity"] = power });

    /// <summary>The standard purchase event named by the pay reason, then "recharge_success" with the whole map.</summary>
    public static void KochavaTrack_Purchase(AnalyticsProperties properties)
    {
        string name = properties.TryGetValue("pay_reason", out var r) ? AnalyticsClients.Text(r) ?? "" : "";
        double price = properties.TryGetValue("pay_amount", out var a) && a is float f ? f : a is double d ? d : 0;
        AnalyticsClients.Submit(() => AnalyticsClients.Attribution.SendPurchaseEvent(name, price));
        KochavaTrackEvent(EVENT_RECHARGE_SUCCESS, properties);
    }

    // ------------------------------------------------------------------ ad revenue (any thread)

    /// <summary>An impression's revenue. The ads service may call this from any thread: the work runs on the main thread.</summary>
    public static void FirebaseTrack_AdValue(AdValue value, string mediationAdapterClass)
    {
        if (!MainThread.IsCurrent) { MainThread.Post(() => FirebaseTrack_AdValue(value, mediationAdapterClass)); return; }
        var p = new AnalyticsProperties
        {
            ["value"] = value.ValueMicros / 1_000_000.0, ["currency"] = "USD", ["precisionType"] = value.Precision, ["adNetwork"] = mediationAdapterClass,
        };
        AnalyticsClients.Submit(() => AnalyticsClients.App.LogEvent("Ad_Impression_Revenue", p));
    }

    /// <summary>
    /// Revenue kept until it reaches a cent, then reported as one event and the cache emptied; the lifetime total
    /// grows in any case. From any thread; the work runs on the main thread.
    /// </summary>
    public static void FirebaseTrack_tROAS(AdValue value, string mediationAdapterClass)
    {
        if (!MainThread.IsCurrent) { MainThread.Post(() => FirebaseTrack_tROAS(value, mediationAdapterClass)); return; }
        _ = mediationAdapterClass;
        double revenue = value.ValueMicros / 1_000_000.0;
        float total = (float)(Preferences.GetFloat(TroasCacheKey, 0) + revenue);
        if (total >= TroasThreshold)
        {
            var p = new AnalyticsProperties { ["value"] = (double)total, ["currency"] = "USD" };
            AnalyticsClients.Submit(() => AnalyticsClients.App.LogEvent("Total_Ads_Revenue_001", p));
            Preferences.SetFloat(TroasCacheKey, 0);
        }
        else Preferences.SetFloat(TroasCacheKey, total);
        Preferences.SetFloat(AdCashEarningsKey, (float)(Preferences.GetFloat(AdCashEarningsKey, 0) + revenue));
    }
}
