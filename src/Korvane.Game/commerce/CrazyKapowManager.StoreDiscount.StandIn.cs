namespace Zarvo.Korvane;

/// <summary>The shop pages a store-discount day can cover.</summary>
public enum ShopTab { TimedShop = 0, EggShop = 1, ChestShop = 2, BuildShop = 3, CurrencyShop = 6, MaterialShop = 7 }

public static partial class CrazyKapowManager
{
    /// <summary>
    /// The price of a shop cell under the running store-discount day. No promotion day runs yet, so every price is
    /// the cost itself; the shop, build and timed-shop cells already ask here when they show or charge a price.
    /// </summary>
    public static int StoreDiscountCost(ShopTab tab, CurrencyID currency, int cost)
    {
        _ = tab; _ = currency;
        return cost;
    }
}
