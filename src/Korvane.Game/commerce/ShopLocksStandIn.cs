namespace Zarvo.Korvane;

/// <summary>
/// What the locks over board objects ask the shop (stand-in until the shop screens land): whether the starter pack
/// was bought, and whether a timed bundle chest was bought (from the purchase lists the shop save keeps).
/// </summary>
public static class ShopLocksStandIn
{
    public static Func<bool> DidPurchaseStarterPack = () => false;

    public static bool HasPurchasedTimedBundleChest(string lowerCaseName) =>
        ShopSaveManager.PurchasedTimedBundleChests.Contains(lowerCaseName);

    internal static void ResetForTests() => DidPurchaseStarterPack = () => false;
}

/// <summary>
/// The energy booster's card-point package (stand-in until the package manager's booster packs land): the current
/// pack, the packs now flying over the board, and the offer popup a tap opens.
/// </summary>
public static class EnergyBoosterPackStandIn
{
    public sealed record Pack(string GemSaveID, string MainReward);

    public static readonly FeatureCallLog Log = new();

    /// <summary>The pack on offer now; none when no booster is on offer.</summary>
    public static Pack? CurrentEBPack = new("eb_default", "Dreamflower_3");

    /// <summary>The packs flying over the board, by their save id.</summary>
    public static readonly HashSet<string> CurrentEBFlyDics = new(StringComparer.Ordinal);

    public static void ShowOffer(Pack pack, DateTime endsUtc) => Log.Record("ShowEnergeBoosterPack:" + pack.GemSaveID + "@" + endsUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));

    internal static void ResetForTests()
    {
        Log.Clear();
        CurrentEBPack = new("eb_default", "Dreamflower_3");
        CurrentEBFlyDics.Clear();
    }
}
