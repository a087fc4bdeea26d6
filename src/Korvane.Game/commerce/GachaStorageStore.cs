using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The store that sells the egg storage packs, until a real store serves the desktop: a purchase succeeds locally
/// (unless a test makes it fail), is recorded, and hands the storage its paid grant. The coin offer is a stand-in
/// that only records that it was asked for.
/// </summary>
public static class GachaStorageStore
{
    public static readonly List<string> Purchases = new();
    public static readonly FeatureCallLog Log = new();
    public static bool Fails;
    public static bool PurchasesPossible = true;

    public static string LocalizedPrice(string productId) =>
        string.IsNullOrEmpty(productId) ? "" : "$" + 1.99m.ToString("0.00", CultureInfo.InvariantCulture);

    public static bool CanMakePurchase() => PurchasesPossible;

    /// <summary>A storage pack ("gachastorage" in its id) bought: the storage takes its paid grant and saves.</summary>
    public static bool TryMakePurchase(string productId)
    {
        if (Fails || string.IsNullOrEmpty(productId)) return false;
        Purchases.Add(productId);
        EngineLog.Info("[Store] bought " + productId);
        if (productId.Contains("gachastorage", StringComparison.OrdinalIgnoreCase) || productId.StartsWith("storage_pack", StringComparison.Ordinal))
        {
            GachaStorageManager.ReceivePayReward();
            EggSaves.Essentials();
        }
        return true;
    }

    /// <summary>The offer of coins shown when a level grant cannot be afforded.</summary>
    public static void ShowCoinOffer() => Log.Record("CurrencyThreeChoiseWnd:1");

    internal static void ResetForTests()
    {
        Purchases.Clear();
        Log.Clear();
        Fails = false;
        PurchasesPossible = true;
    }
}
