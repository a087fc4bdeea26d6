/*
 * Forwards the game's offer requests to a request controller and relays the offers it raises, and
 * separately keeps a saved map of player attributes. Both classes receive their collaborators
 * through the setters handed over in DeclareDependencies, so these must have run before Start
 * reads the fields. In the offer service, Start builds the controller and subscribes to it,
 * requests then flow down to it, and fetched offers come back through OfferFetched until Destroy.
 * The attribute service loads its map in Start and writes it back on each accepted change. The two
 * share no state.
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
}

public interface ICRMAttributeManagementService : IService
{
    void SetAttribute(string key, string value);
}

/// <summary>
/// The offer management service as far as the requests go: it owns the request queue and the image downloader,
/// passes the game's offer requests to the queue and hands every fetched offer to its subscribers. Admitting,
/// showing and keeping offers comes with the offer model.
/// </summary>
public sealed class CRMOfferManagementService : AbstractService, ICRMOfferManagementService, IHasServiceDependencies
{
    [ServiceDependency(typeof(IPersistencyService))] private IPersistencyService? persistencyService;
    [ServiceDependency(typeof(ITimerService))] private ITimerService? timerService;
    [ServiceDependency(typeof(ICRMServiceForOffer))] private ICRMServiceForOffer? crmServiceForOffer;
    [ServiceDependency(typeof(ICRMAssignmentService))] private ICRMAssignmentService? _icrmAssignmentService;

    private CRMRequestController? _crmRequestController;
    private CRMImageDownloader? _imageDownloader;

    public event NewOffer? OfferFetched;

    /// <summary>
    /// Null until Start has found its required services, and null again after Destroy, so callers
    /// must check it at each use.
    /// </summary>
    public CRMRequestController? RequestController => _crmRequestController;
    public CRMImageDownloader? ImageDownloader => _imageDownloader;

    public void DeclareDependencies(ServiceDependencySlots slots) => slots
        .Add<IPersistencyService>(s => persistencyService = s).Add<ITimerService>(s => timerService = s)
        .Add<ICRMServiceForOffer>(s => crmServiceForOffer = s).Add<ICRMAssignmentService>(s => _icrmAssignmentService = s);

    public void Awake() { }

    /// <summary>
    /// Storage and both backend services are required; the timer is not checked and goes to the
    /// controller even when null. After the early return the controller stays null, which turns
    /// later requests into silent no-ops.
    /// </summary>
    public void Start()
    {
        if (persistencyService is null || crmServiceForOffer is null || _icrmAssignmentService is null)
        {
            logger.Critical("The offer service is missing its storage or backend services; no offer is requested this run.");
            return;
        }
        _imageDownloader = new CRMImageDownloader(persistencyService);
        _crmRequestController = new CRMRequestController(persistencyService, crmServiceForOffer, _icrmAssignmentService, timerService, logger);
        _crmRequestController.OnNewOffer += OnNewOffer;
    }

    /// <summary>
    /// Unsubscribes before disposing, so nothing the controller raises while shutting down reaches
    /// subscribers. Clearing the field makes a second call return at once and later requests do
    /// nothing.
    /// </summary>
    public void Destroy()
    {
        if (_crmRequestController is null) return;
        _crmRequestController.OnNewOffer -= OnNewOffer;
        _crmRequestController.Dispose();
        _crmRequestController = null;
    }

    private void OnNewOffer(CRMOffer offer) => OfferFetched?.Invoke(offer);

    public void RequestOfferAssignment(string experimentID, Dictionary<string, object?>? attributes)
    {
        if (!BackendEndpoints.IsOnline) { logger.Info("Offline: the offer assignment is not asked for this run."); return; }
        _crmRequestController?.RequestOfferAssignment(experimentID, attributes);
    }

    /// <summary>
    /// Shares the controller's RequestOffer with the game-wide variant; only the flag differs,
    /// false here and true there.
    /// </summary>
    public void RequestOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite) =>
        _crmRequestController?.RequestOffer(experimentID, false, attributes, overwrite);

    public void RequestGameWideOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite) =>
        _crmRequestController?.RequestOffer(experimentID, true, attributes, overwrite);
}

/// <summary>Keeps player attributes as text pairs across runs, under "crm_attributes".</summary>
public sealed class CRMAttributeManagementService : AbstractService, ICRMAttributeManagementService, IHasServiceDependencies
{
    public const string KEY = "crm_attributes";

    [ServiceDependency(typeof(IPersistencyService))] private IPersistencyService? persistencyService;
    private Dictionary<string, string> attributes = new(StringComparer.Ordinal);

    /// <summary>
    /// Exposes the live map, so later SetAttribute calls show through it. Start may swap in a new
    /// dictionary, and a reference taken earlier would then no longer follow changes.
    /// </summary>
    public IReadOnlyDictionary<string, string> Attributes => attributes;

    public void DeclareDependencies(ServiceDependencySlots slots) => slots.Add<IPersistencyService>(s => persistencyService = s);

    public void Awake() { }

    public void Start()
    {
        var text = persistencyService?.GetString(KEY, "");
        if (string.IsNullOrEmpty(text)) return;
        // The copy restores ordinal key comparison, which the deserialized dictionary does not
        // carry over from the field. Stored JSON "null" gives an empty map; on a JsonException the
        // assignment never happens and the current map stays.
        try { attributes = new Dictionary<string, string>(JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new(), StringComparer.Ordinal); }
        catch (JsonException e) { OfferReports.Report("attributes", "The stored CRM attributes cannot be read (" + e.Message + "); they start empty."); }
    }

    public void Destroy() { }

    /// <summary>
    /// An empty key is ignored and a null value is stored as "". The whole map is serialized each
    /// time: with {"a":"1"} held, setting "b" to null writes {"a":"1","b":""}. Without a
    /// persistency service the change lives in memory only.
    /// </summary>
    public void SetAttribute(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        attributes[key] = value ?? "";
        persistencyService?.SetString(KEY, JsonSerializer.Serialize(attributes), true);
    }
}
