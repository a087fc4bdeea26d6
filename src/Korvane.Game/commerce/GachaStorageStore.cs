namespace Zarvo.Korvane;

/// <summary>
/// The egg storage's buy button: its paid slots are a pack of the premium catalogue, bought through the purchase
/// controller and granted by product id. The coin offer is the shop's three-choice offer of coins.
/// </summary>
public static class GachaStorageStore
{
    public static readonly FeatureCallLog Log = new();

    public static string LocalizedPrice(string productId) => Billing.LocalizedPrice(productId);

    public static bool CanMakePurchase() => Game.CanMakePurchase;

    /// <summary>Starts buying the storage pack; true when the purchase is under way (its answer comes later).</summary>
    public static bool TryMakePurchase(string productId) => !string.IsNullOrEmpty(productId) && Billing.TryBuy(productId);

    /// <summary>The offer of coins shown when a level grant cannot be afforded (the shop's three-choice coin offer).</summary>
    public static void ShowCoinOffer()
    {
        Log.Record("CurrencyThreeChoiseWnd:1");
        Component_Vitr_ShopMenu.ConvenientToBuy(CurrencyID.Emblems);
    }

    internal static void ResetForTests() => Log.Clear();
}
