using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo.Korvane;

/// <summary>Names and states shared by the offer request code.</summary>
public static class CRMOfferConstants
{
    public const string MAIN_OFFER_GROUP = "qj_main_user_offer_group";
    public const string CAMP_ENTRY_OFFER = "qj_camp_entry_offer";

    public const string RAVOVIDU_POWER_OFFER = "ravovidu_power_offer", LEVEL_OFFER = "level_offer", LOYALTY_OFFER = "loyalty_offer",
        WELCOME_BACK_OFFER = "welcome_back_offer", CAMP_ENTRY_OFFER_TYPE = "camp_entry_offer";

    public const string CONTROL = "control", HOLDOUT = "holdout", IS_CONTROL = "isControl";

    public enum OfferAssignmentState { Init = 0, Assigning = 1, AssignmentFailed = 2, CanSeeOffers = 3, CannotSeeOffers = 4 }
}

/// <summary>One item of an offer: an object kind (currencies and tickets name one too), its kind of grant and the amount.</summary>
public sealed class OfferItem
{
    public string ItemId { get; set; } = "";
    public OfferItemType Type { get; set; }
    public int Amount { get; set; }

    public OfferItem() { }
    public OfferItem(string itemId, OfferItemType type, int amount) { ItemId = itemId; Type = type; Amount = amount; }
}

/// <summary>An offer as the assignment backend sent it, before the game admits it.</summary>
public sealed class CRMOffer
{
    public string ExperimentId { get; set; } = "";
    public string Id { get; set; } = "";
    public string OfferType { get; set; } = "";
    public string BundleId { get; set; } = "";
    public string Name { get; set; } = "";
    public bool IsOneTime { get; set; }
    public TimeSpan Duration { get; set; }
    public List<OfferItem> OfferedItems { get; set; } = new();
    public float Price { get; set; }
    public float Savings { get; set; }
    public string Description { get; set; } = "";
    public string ImageLink { get; set; } = "";
    public string Currency { get; set; } = "";
    public string Data { get; set; } = "";
    public string IconLink { get; set; } = "";
    public int SortOrder { get; set; }
    public bool GodChoose { get; set; }
    public int PurchaseLimit { get; set; }
    public int CustomGroup { get; set; }
    public bool CustomGroupBase { get; set; }
    public int OfferIndex { get; set; }

    public override string ToString() => "offer '" + Id + "' of '" + ExperimentId + "'";

    /// <summary>
    /// Puts offers in the order they are handed out: featured first, then by sort order (0 last), then group bases
    /// before variants. Variants of one group that tie under that order come in a random order, drawn by a
    /// shuffle so that the sort itself stays consistent.
    /// </summary>
    public static void Sort(List<CRMOffer> offers, Random random)
    {
        int n = offers.Count;
        if (n < 2) return;
        var rank = new int[n];
        for (int i = 0; i < n; i++) rank[i] = i;
        for (int i = n - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (rank[i], rank[j]) = (rank[j], rank[i]);
        }
        var keyed = new (CRMOffer Offer, int Index, int Rank)[n];
        for (int i = 0; i < n; i++) keyed[i] = (offers[i], i, rank[i]);
        Array.Sort(keyed, static (a, b) =>
        {
            int c = b.Offer.GodChoose.CompareTo(a.Offer.GodChoose);
            if (c != 0) return c;
            c = OrderKey(a.Offer.SortOrder).CompareTo(OrderKey(b.Offer.SortOrder));
            if (c != 0) return c;
            c = b.Offer.CustomGroupBase.CompareTo(a.Offer.CustomGroupBase);
            if (c != 0) return c;
            if (!a.Offer.CustomGroupBase && a.Offer.CustomGroup == b.Offer.CustomGroup) return a.Rank.CompareTo(b.Rank);
            return a.Index.CompareTo(b.Index);
        });
        for (int i = 0; i < n; i++) offers[i] = keyed[i].Offer;
    }

    private static long OrderKey(int sortOrder) => sortOrder == 0 ? long.MaxValue : sortOrder;
}

/// <summary>How often an offer has ended, and when it last did.</summary>
public sealed class HistoricOffer : IComparable<HistoricOffer>
{
    public string offerID { get; set; } = "";
    public int showCounter { get; set; }
    public DateTime expireDate { get; set; }
    public int customGroup { get; set; }
    public bool customGroupBase { get; set; }
    public int offerIndex { get; set; }

    public HistoricOffer() { }
    public HistoricOffer(string id) => offerID = id;
    public HistoricOffer(string id, int group, bool groupBase, int index) { offerID = id; customGroup = group; customGroupBase = groupBase; offerIndex = index; }

    /// <summary>Counts one more end: the end time when it has passed, else now.</summary>
    public void IncreaseShowCounter(DateTime? offerEndTime, DateTime utcNow)
    {
        showCounter++;
        expireDate = offerEndTime is { } end && end < utcNow ? end : utcNow;
    }

    public bool HasCooldown(int cooldownSeconds, DateTime utcNow) => (utcNow - expireDate).TotalSeconds < cooldownSeconds;
    public bool CanShowAgain(int maxShowCount, int cooldownSeconds, DateTime utcNow) => showCounter < maxShowCount && !HasCooldown(cooldownSeconds, utcNow);
    public bool IsSameGroup(int group, bool isBase) => customGroup == group && customGroupBase == isBase;
    public int CompareTo(HistoricOffer? other) => other is null ? 1 : expireDate.CompareTo(other.expireDate);
}

/// <summary>How often an offer was bought, and when last.</summary>
public sealed class PurchasedOffer : IComparable<PurchasedOffer>
{
    public string offerID { get; set; } = "";
    public DateTime lastPurchasedDate { get; set; }
    public int purchasedCounter { get; set; }
    public int customGroup { get; set; }
    public bool customGroupBase { get; set; }
    public int offerIndex { get; set; }

    public PurchasedOffer() { }

    /// <summary>A record of an offer bought once (the older stored form kept ids only).</summary>
    public PurchasedOffer(string offerId, DateTime utcNow) { offerID = offerId; purchasedCounter = 1; lastPurchasedDate = utcNow; }

    public PurchasedOffer(string id, int group, bool groupBase, int index, DateTime utcNow)
    {
        offerID = id; customGroup = group; customGroupBase = groupBase; offerIndex = index; lastPurchasedDate = utcNow;
    }

    public void IncreasePurchasedCounter(DateTime utcNow) { purchasedCounter++; lastPurchasedDate = utcNow; }
    public bool CanPurchase(int limit) => purchasedCounter < limit;
    public bool IsSameGroupBase(int group) => customGroup == group && customGroupBase;
    public int CompareTo(PurchasedOffer? other) => other is null ? 1 : lastPurchasedDate.CompareTo(other.lastPurchasedDate);
}

/// <summary>A request key of an event name and value.</summary>
public readonly record struct QelOfferRequest(string eventName, string eventValue)
{
    public string GetRequestID() => eventName + "_" + eventValue;
}

/// <summary>One queued offer request, as kept in storage.</summary>
public sealed class OfferRequest
{
    public string experimentID { get; set; } = "";
    public bool isGameWideAssignment { get; set; }
    public Dictionary<string, object?> attributes { get; set; } = new(StringComparer.Ordinal);

    public OfferRequest() { }
    public OfferRequest(string experimentId, bool gameWide, Dictionary<string, object?>? attrs)
    {
        experimentID = experimentId;
        isGameWideAssignment = gameWide;
        attributes = attrs ?? new(StringComparer.Ordinal);
    }

    internal static readonly JsonSerializerOptions Json = new() { NumberHandling = JsonNumberHandling.Strict, MaxDepth = 16 };
}
