namespace Zarvo.Korvane;

/// <summary>Stand-in for the shop's saved state as far as the home camp's premium lands ask it; the shop fills it when it lands.</summary>
public static partial class ShopSaveManager
{
    /// <summary>Whether the first, second and third premium land has been bought.</summary>
    public static bool DidPurchasePremiumLand, DidPurchasePremiumLand2, DidPurchasePremiumLand3;

    internal static void ResetForTests() => DidPurchasePremiumLand = DidPurchasePremiumLand2 = DidPurchasePremiumLand3 = false;
}
