namespace Zarvo.Korvane;

/// <summary>
/// What the purchase controller reports of one store purchase to the tracking wrapper and the engine events: its start,
/// its completion once granted and saved, and a store failure.
/// </summary>
public static class PurchaseTracking
{
    public const string PayType = "USD";

    private static float Price(PremiumCurrencyPackDefinition pack) => (float)pack.Cost;
    private static bool FirstPay => !InnerMetrics.IsInstalled || InnerMetrics.NumPurchasesMade == 0;

    public static void Started(PremiumCurrencyPackDefinition pack) =>
        ThinkingAnalyticsCustom.ReadyToRecharge(PayType, Price(pack), pack.DebugAnalyticsStoreItemName, FirstPay, pack.GamixID);

    /// <summary>After the grant and its save; the purchase count already holds this purchase.</summary>
    public static void Completed(PremiumCurrencyPackDefinition pack, string orderId)
    {
        int made = Math.Max(1, InnerMetrics.IsInstalled ? InnerMetrics.NumPurchasesMade : 1);
        bool first = made <= 1;
        ThinkingAnalyticsCustom.RechargeSuccess(orderId, PayType, Price(pack), pack.DebugAnalyticsStoreItemName, first, pack.GamixID);
        if (pack.IsTicketOffer) ThinkingAnalyticsCustom.RechargeSuccess_Tickets(orderId, PayType, Price(pack), pack.DebugAnalyticsStoreItemName, first, pack.GamixID);
        ThinkingAnalyticsCustom.Track_LastPayContent((int)Math.Ceiling(pack.Cost), pack.DebugAnalyticsStoreItemName, made);
        if (pack.IsPremiumLand || pack.IsPremiumLand2 || pack.IsPremiumLand3) ThinkingAnalyticsCustom.FirebaseTrack_UnlockPremiumLand();
        Track.PurchaseGems(pack, made, pack.NumberOfGems + pack.ExtraGems);
    }

    public static void Failed(PremiumCurrencyPackDefinition pack, string reason) =>
        ThinkingAnalyticsCustom.RechargeFail(PayType, Price(pack), pack.DebugAnalyticsStoreItemName, FirstPay, reason, pack.GamixID);
}
