namespace Zarvo.Korvane;

/// <summary>Why a shop row can or cannot be bought now.</summary>
public enum ShopBuyResult { Bought = 0, Locked = 1, NotShown = 2, SoldOut = 3, CannotAfford = 4 }

/// <summary>
/// The purchase of an item-shop row for soft currency, as the shop screens and the tortoise book perform it: the
/// row must be unlocked, shown and within its limits; the current price is charged in full; the limited counts
/// and the tag's permanent increment go up; the object is delivered and the player data saved.
/// </summary>
public static class ShopItemPurchase
{
    /// <summary>Hands the bought object over (into the shop-cart container on the board).</summary>
    public static Action<ShopItemDefinition> Deliver = DefaultDeliver;

    public static ShopBuyResult CanBuy(ShopItemDefinition row)
    {
        if (!row.Unlocked) return ShopBuyResult.Locked;
        if (!row.CanShowInShop) return ShopBuyResult.NotShown;
        if (ShopSaveManager.LimitedItemOf(row.BlueprintName) is { } counts
            && ((row.HasLimit && counts.m_totalPurchased >= row.Limit) || (row.HasTodayLimit && counts.m_todayPurchased >= row.TodayLimit)))
            return ShopBuyResult.SoldOut;
        return Currencies.CanAfford(row.CurrencyType, row.GetCurrentCost()) ? ShopBuyResult.Bought : ShopBuyResult.CannotAfford;
    }

    public static ShopBuyResult Buy(ShopItemDefinition row)
    {
        var can = CanBuy(row);
        if (can != ShopBuyResult.Bought) return can;
        if (!Currencies.TryCharge(row.CurrencyType, row.GetCurrentCost(), EnumEconSpendType.BUY_ITEM, row.ObjectDef)) return ShopBuyResult.CannotAfford;
        if ((row.HasLimit || row.HasTodayLimit) && row.BlueprintName is { } bp) ShopSaveManager.CountLimitedPurchase(bp);
        if (row.HasPermaCostIncrement) PermaCostIncManager.ItemPurchasedWithIncrementTag(row.PermaIncrementTag, row.PermaCostIncrement);
        Deliver(row);
        ShopSaveManager.SavePlayerData();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.BuyInShop, 1);
        return ShopBuyResult.Bought;
    }

    private static void DefaultDeliver(ShopItemDefinition row)
    {
        if (row.BlueprintName is { Length: > 0 } bp) DrawnObject.CreateAwardDistribution(bp, 1, CloneGiftBagManager.k_Container, false, true, "");
    }

    internal static void ResetForTests() => Deliver = DefaultDeliver;
}
