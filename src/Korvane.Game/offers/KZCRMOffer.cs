using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvo.Korvane;

/// <summary>The kinds of item a server offer holds.</summary>
public enum OfferItemType { IN_GAME_ITEM = 0, COIN = 1, STONE = 2, GEM = 3, MONSTER = 4, TICKET = 5 }

/// <summary>
/// The game's model of one backend-assigned offer, as the offer service keeps it under "crm_offers" and every offer
/// screen shows it. Its values came from a server answer (and the stored text can be edited), so the offer service
/// checks them again whenever it reads a record back.
/// </summary>
public sealed class KZCRMOffer
{
    public string ExperimentId { get; set; } = "";
    public string Id { get; set; } = "";
    public string OfferType { get; set; } = "";
    public string BundleId { get; set; } = "";
    public string Name { get; set; } = "";
    public Dictionary<string, string>? NameTranslations { get; set; }
    public bool IsOneTime { get; set; }
    public TimeSpan Duration { get; set; }
    public int Price { get; set; }
    public float Savings { get; set; }
    public string Description { get; set; } = "";
    public Dictionary<string, string>? DescriptionTranslations { get; set; }
    public string ImageLink { get; set; } = "";
    public string Currency { get; set; } = "";
    public List<OfferItem> OfferedItems { get; set; } = new();
    public string TimerId { get; set; } = "";
    public DateTime StartDate { get; set; }
    public string LocalizedPrice { get; set; } = "";
    public string LocalizedValue { get; set; } = "";
    public double RemainingTime { get; set; }
    public int ShowCount { get; set; }
    public int CooldownAfterPrevious { get; set; }
    public string IconLink { get; set; } = "";
    public int SortOrder { get; set; }
    public bool GodChoose { get; set; }
    public int PurchaseLimit { get; set; }
    public int CustomGroup { get; set; }
    public bool CustomGroupBase { get; set; }
    public int OfferIndex { get; set; }

    /// <summary>Shown at least once; a record read back without this field counts as shown.</summary>
    public bool IsShowed { get; set; } = true;

    /// <summary>The offer kind as the HUD and analytics name it (the offer type).</summary>
    [JsonIgnore] public string? Type { get => OfferType; set => OfferType = value ?? ""; }

    public bool IsGemPurchase => Currency == KZConsts.CRM_OFFRT_TYPE_GEM;
    public bool HasImage => !string.IsNullOrEmpty(ImageLink) && (ImageLink.StartsWith("http://", StringComparison.Ordinal) || ImageLink.StartsWith("https://", StringComparison.Ordinal));

    public KZCRMOffer() { }

    /// <summary>The model of a fetched offer; throws <see cref="FormatException"/> when its data text is not usable.</summary>
    public KZCRMOffer(CRMOffer o)
    {
        ExperimentId = o.ExperimentId; Id = o.Id; OfferType = o.OfferType; BundleId = o.BundleId; Name = o.Name; IsOneTime = o.IsOneTime;
        Duration = o.Duration; Savings = o.Savings; Description = o.Description; ImageLink = o.ImageLink; Currency = o.Currency;
        IconLink = o.IconLink; SortOrder = o.SortOrder; GodChoose = o.GodChoose; PurchaseLimit = o.PurchaseLimit; CustomGroup = o.CustomGroup;
        CustomGroupBase = o.CustomGroupBase; OfferIndex = o.OfferIndex;
        OfferedItems = o.OfferedItems.Select(i => new OfferItem(i.ItemId, i.Type, i.Amount)).ToList();
        Price = (int)Math.Clamp(Math.Ceiling((double)o.Price), int.MinValue, int.MaxValue);
        IsShowed = false;
        JsonConversionFun(Name, Description);
        ReadData(o.Data);
    }

    private void ReadData(string? data)
    {
        if (string.IsNullOrWhiteSpace(data) || data.Trim() == "{}") return;
        JsonElement root;
        try { root = JsonDocument.Parse(data).RootElement; }
        catch (JsonException e) { throw new FormatException("the offer's data is not JSON: " + e.Message); }
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the offer's data is not a JSON object");
        ShowCount = WholeNumber(root, "showCount");
        CooldownAfterPrevious = WholeNumber(root, "cooldownAfterPrevious");
    }

    private static int WholeNumber(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return 0;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new FormatException("the offer's \"" + key + "\" is not a whole number");
    }

    /// <summary>Names and descriptions written as a JSON object of language code → text become translation maps.</summary>
    public void JsonConversionFun(string? name, string? description)
    {
        NameTranslations = Translations(name);
        DescriptionTranslations = Translations(description);
    }

    private static Dictionary<string, string>? Translations(string? text)
    {
        var t = text?.Trim();
        if (t is null || !t.StartsWith('{') || !t.EndsWith('}')) return null;
        try
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            using var doc = JsonDocument.Parse(t);
            foreach (var p in doc.RootElement.EnumerateObject()) if (p.Value.ValueKind == JsonValueKind.String) map[p.Name] = p.Value.GetString()!;
            return map;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The language's translation, the first one for a language it lacks, or the text as received.</summary>
    public string GetLocalizedName(string? language = null) => Localized(Name, NameTranslations, language);
    public string GetLocalizedDescription(string? language = null) => Localized(Description, DescriptionTranslations, language);

    private static string Localized(string raw, Dictionary<string, string>? map, string? language)
    {
        if (map is null || map.Count == 0) return raw;
        language ??= LanguageManager.CurrentLangaugeCode;
        if (language is not null && map.TryGetValue(language, out var hit)) return hit;
        foreach (var first in map.Values) return first;
        return raw;
    }

    /// <summary>Featured offers first, then by sort order with 0 last.</summary>
    public int CompareTo(KZCRMOffer other)
    {
        if (GodChoose != other.GodChoose) return GodChoose ? -1 : 1;
        if (SortOrder == other.SortOrder) return 0;
        if (SortOrder == 0) return 1;
        if (other.SortOrder == 0) return -1;
        return SortOrder.CompareTo(other.SortOrder);
    }

    public bool IsSameGroup(KZCRMOffer other) => CustomGroup == other.CustomGroup;

    public override string ToString() => "offer '" + Id + "' (" + BundleId + ")";
}

/// <summary>
/// The shown offers as the HUD and analytics read them, kept by the offer service (tests and demos may fill it
/// directly when no service runs).
/// </summary>
public static class CrmOffers
{
    /// <summary>The shown offers, in the service's order.</summary>
    public static readonly List<KZCRMOffer> Offers = new();

    /// <summary>Whether the service still reports an offer as running.</summary>
    public static bool IsActiveOffer(KZCRMOffer? offer)
    {
        if (offer is null) return false;
        if (ServiceLocatorOffers() is { } service) return service.IsActiveOffer(offer);
        return Offers.Contains(offer);
    }

    /// <summary>How often each offer was shown, by offer id (tests without a service).</summary>
    public static readonly Dictionary<string, int> ShowCounts = new(StringComparer.Ordinal);

    public static int ShowCount(string? offerId)
    {
        if (offerId is null) return 0;
        if (ServiceLocatorOffers() is { } service) return service.GetShowCount(offerId);
        return ShowCounts.TryGetValue(offerId, out int n) ? n : 0;
    }

    private static CRMOfferManagementService? ServiceLocatorOffers() =>
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>() as CRMOfferManagementService is { Started: true } s ? s : null;

    internal static void ResetForTests() { Offers.Clear(); ShowCounts.Clear(); VxCRMOfferHelper.Log.Calls.Clear(); }
}
