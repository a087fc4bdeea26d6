namespace Zarvo.Korvane;

/// <summary>The kinds of item a server offer holds.</summary>
public enum OfferItemType { IN_GAME_ITEM = 0, COIN = 1, STONE = 2, GEM = 3, MONSTER = 4, TICKET = 5 }

/// <summary>One item of a server offer.</summary>
public sealed record KZCRMOfferItem(OfferItemType Type, string BlueprintName, int Count);

/// <summary>
/// A server offer as the offer service hands it over. Its values come from a server answer, so nothing here is
/// trusted: the readers check what they use (a remaining time that is not a finite number is skipped).
/// </summary>
public sealed class KZCRMOffer
{
    public string Id = "", BundleId = "", IconLink = "", ExperimentId = "", Currency = "";
    public bool IsOneTime;
    public int Price;
    public float Savings;

    /// <summary>The offer's kind and name as the server names them.</summary>
    public string? Type, Name;

    /// <summary>The offer belongs on the special-offer button.</summary>
    public bool GodChoose;

    /// <summary>Seconds left.</summary>
    public double RemainingTime;

    public readonly List<KZCRMOfferItem> OfferedItems = new();

    public override string ToString() => "offer '" + Id + "' (" + BundleId + ")";
}

/// <summary>
/// Stand-in for the offer service until the offers work lands: it holds no offer and answers "not active", so the
/// HUD's offer buttons stay hidden. Tests and the demos put offers in <see cref="Offers"/>.
/// </summary>
public static class CrmOffers
{
    /// <summary>The current offers, in the service's order.</summary>
    public static readonly List<KZCRMOffer> Offers = new();

    /// <summary>Whether the service still reports an offer as running.</summary>
    public static bool IsActiveOffer(KZCRMOffer? offer) => offer is not null && Offers.Contains(offer);

    /// <summary>How often each offer was shown, by offer id.</summary>
    public static readonly Dictionary<string, int> ShowCounts = new(StringComparer.Ordinal);

    public static int ShowCount(string? offerId) => offerId is not null && ShowCounts.TryGetValue(offerId, out int n) ? n : 0;

    internal static void ResetForTests() { Offers.Clear(); ShowCounts.Clear(); VxCRMOfferHelper.Log.Clear(); }
}
