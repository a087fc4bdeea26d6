namespace Zarvo.Korvane;

/// <summary>The reports of a store purchase whose goods were granted and saved: revenue, the store funnel's success and the first-purchase milestone.</summary>
public static class PurchaseAnalytics
{
    /// <summary>The store funnel's name for the kind of pack bought.</summary>
    public static string StoreType(PremiumCurrencyPackDefinition pack) =>
        pack.IsPremiumLand ? "premium_land" : pack.IsPremiumLand2 ? "premium_land_2" : pack.IsPremiumLand3 ? "premium_land_3" : pack.IsStarterPack ? "starter_pack" : "iap";

    /// <summary>Called once per transaction, when its goods and its record are saved.</summary>
    public static void Granted(PremiumCurrencyPackDefinition pack, StoreProduct product)
    {
        VxAnalyticsHelper.SendRevenueEvent(pack, product);
        VxAnalyticsHelper.SendStoreFunnelIAPEvent(StoreType(pack), "success", VxAnalyticsHelper.StoreScreen(), pack, null, product.TransactionID);
        AdjustEvents.OnPurchase();
    }
}
