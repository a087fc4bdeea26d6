namespace Zarvo.Korvane;

/// <summary>A bought pack whose goods cannot be given yet: the purchase stays open at the store.</summary>
public sealed class PurchaseNotAvailableException(string what) : InvalidOperationException(what + " is not available");

/// <summary>
/// The grant of a bought pack, chosen by its product id in first-match order (<see cref="PremiumCurrencyPackDefinition.GrantKind"/>).
/// The contents come from the product alone. A branch that cannot give its goods throws before any effect, so the
/// purchase stays pending and is offered again.
/// </summary>
public static class PurchaseGrants
{
    public static void Award(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        switch (pack.GrantKind)
        {
            case PremiumGrantKind.GemPack:
                Currencies.Premium += pack.NumberOfGems;
                ShopSaveManager.HardCoinPurchaseMade(pack);
                return;
            case PremiumGrantKind.CloneGiftBag:
                if (!CloneGiftBagManager.ClaimCloneGiftBagReward(pack.GamixID)) throw new PurchaseNotAvailableException("the clone bag " + pack.GamixID);
                return;
            default:
                throw new PurchaseNotAvailableException("the grant of " + pack.GrantKind + " packs");
        }
    }
}
