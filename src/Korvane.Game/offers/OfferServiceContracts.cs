/*
 * Declares the contracts for requesting, storing and showing CRM offers and for setting player
 * attributes, and implements the attribute one. The attribute service loads its dictionary from
 * persistency in Start, then rewrites the whole dictionary as JSON on each accepted SetAttribute.
 * Start therefore has to run before the first SetAttribute, or that write replaces the stored
 * pairs with only the new ones.
 */
using Zarvo.Framework.Services.Database;
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;

namespace Zarvo.Korvane;

public interface ICRMOfferManagementService : IService
{
    void RequestOfferAssignment(string experimentID, Dictionary<string, object?>? attributes);
    void RequestOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite);
    void RequestGameWideOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite);

    /// <summary>Each offer the request queue fetched, in the order it hands them out.</summary>
    event NewOffer? OfferFetched;

    void ExpireOffer(string id);
    void MakeNewOffer(KZCRMOffer offer);
    List<KZCRMOffer> GetOffers();
    bool IsActiveOffer(KZCRMOffer? offer);
    void LoadOffers();
    KZCRMOffer? GetOfferWithID(string id);
    bool ShowOffer(KZCRMOffer offer);
    void ShowOffers();
    void SetPendingPurchaseOffer(KZCRMOffer? offer);
    KZCRMOffer? GetPendingPurchaseOffer();
    void OnOfferPurchased(KZCRMOffer offer);
    int GetShowCount(string offerID);
}

public interface ICRMAttributeManagementService : IService
{
    void SetAttribute(string key, string value);
}

/// <summary>Keeps player attributes as text pairs across runs, under "crm_attributes".</summary>
public sealed class CRMAttributeManagementService : AbstractService, ICRMAttributeManagementService, IHasServiceDependencies
{
    public const string KEY = "crm_attributes";

    [ServiceDependency(typeof(IPersistencyService))] private IPersistencyService? persistencyService;
    private Dictionary<string, string> attributes = new(StringComparer.Ordinal);

    /// <summary>
    /// Exposes the live dictionary, so later sets show through it; Start may swap in a new
    /// instance, leaving a reference taken earlier stale.
    /// </summary>
    public IReadOnlyDictionary<string, string> Attributes => attributes;

    public void DeclareDependencies(ServiceDependencySlots slots) => slots.Add<IPersistencyService>(s => persistencyService = s);

    public void Awake() { }

    public void Start()
    {
        var text = persistencyService?.GetString(KEY, "");
        if (string.IsNullOrEmpty(text)) return;
        // Copying into a new dictionary restores the ordinal comparer, which JSON does not carry;
        // a JSON null yields an empty set. On a parse failure the field keeps its initial empty
        // dictionary, and the next SetAttribute overwrites the unreadable text.
        try { attributes = new Dictionary<string, string>(JsonSerializer.Deserialize(text, OfferJsonContext.Default.DictionaryStringString) ?? new(), StringComparer.Ordinal); }
        catch (JsonException e) { OfferReports.Report("attributes", "The stored CRM attributes cannot be read (" + e.Message + "); they start empty."); }
    }

    public void Destroy() { }

    public void SetAttribute(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        // A null value is kept as an empty string, so ("level", null) stores "level" with "" and
        // does not remove the key.
        attributes[key] = value ?? "";
        persistencyService?.SetString(KEY, JsonSerializer.Serialize(attributes, OfferJsonContext.Default.DictionaryStringString), true);
    }
}
