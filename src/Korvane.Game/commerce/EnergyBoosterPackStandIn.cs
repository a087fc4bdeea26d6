namespace Zarvo.Korvane;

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
