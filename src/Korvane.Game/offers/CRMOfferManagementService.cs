using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>What a gem purchase of an offer came to.</summary>
public enum OfferPurchaseResult { Granted, NotActive, Invalid, NotEnoughGems }

/// <summary>
/// Owns the player's server offers for the run: admits fetched offers (validity, purchase limit, history and
/// cooldown, group rules), shows them with a count-down and HUD button, keeps them and their history across runs,
/// and expires them when their time runs out, when they stop being valid, when bought, or when a newer offer of the
/// same group replaces them. Stored records are outside input too: each one is checked again when read back.
/// </summary>
public sealed class CRMOfferManagementService : AbstractService, ICRMOfferManagementService, IHasServiceDependencies
{
    public const string OFFERS_KEY = "crm_offers", HISTORY_KEY = "historic_crm_offers_v2", PURCHASED_KEY = "purchased_crm_offers_v2",
        SEEN_GROUPS_KEY = "historic_crm_seen_offer_groups", OLD_HISTORY_KEY = "historic_crm_offers", OLD_PURCHASED_KEY = "purchased_crm_offers";
    public const string EVENT_UPDATE = "crm_offer_event_update", EVENT_EXPIRE = "crm_offer_event_expire";
    public const int MaxStoredOffers = 64;

    [ServiceDependency(typeof(IPersistencyService))] private IPersistencyService? persistencyService;
    [ServiceDependency(typeof(ITimerService))] private ITimerService? timerService;
    [ServiceDependency(typeof(ICRMServiceForOffer))] private ICRMServiceForOffer? crmServiceForOffer;
    [ServiceDependency(typeof(ICRMAssignmentService))] private ICRMAssignmentService? _icrmAssignmentService;

    private List<KZCRMOffer> activeOffers = new();
    private Dictionary<string, HistoricOffer> historicOffers = new(StringComparer.Ordinal);
    private Dictionary<string, string> historicSeenOfferGroups = new(StringComparer.Ordinal);
    private Dictionary<string, PurchasedOffer> purchasedOffers = new(StringComparer.Ordinal);
    private readonly HashSet<string> featuredHandedOut = new(StringComparer.Ordinal);
    private CRMRequestController? _crmRequestController;
    private CRMImageDownloader? _imageDownloader;
    private KZCRMOffer? pendingPurchaseOffer;

    internal static readonly JsonSerializerOptions Json = new() { MaxDepth = 16, TypeInfoResolver = OfferJsonContext.Resolver };

    /// <summary>
    /// The server-corrected UTC clock the offers' times are measured on, the one their timers count on: setting the
    /// device's clock back does not stretch an offer (replaceable for tests).
    /// </summary>
    public Func<DateTime> UtcNow = static () => ServerTime.UtcNow.UtcDateTime;

    public event NewOffer? OfferFetched;

    public bool Started { get; private set; }
    public CRMRequestController? RequestController => _crmRequestController;
    public CRMImageDownloader? ImageDownloader => _imageDownloader;
    public IReadOnlyList<KZCRMOffer> ActiveOffers => activeOffers;
    public IReadOnlyDictionary<string, HistoricOffer> History => historicOffers;
    public IReadOnlyDictionary<string, PurchasedOffer> Purchases => purchasedOffers;

    public void DeclareDependencies(ServiceDependencySlots slots) => slots
        .Add<IPersistencyService>(s => persistencyService = s).Add<ITimerService>(s => timerService = s)
        .Add<ICRMServiceForOffer>(s => crmServiceForOffer = s).Add<ICRMAssignmentService>(s => _icrmAssignmentService = s);

    public void Awake() { }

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
        Billing.OnReady += OnBillingReady;
        Component_Vitr_CRMOfferMenu_ScrollItem.Register();
        Started = true;
    }

    public void Destroy()
    {
        Billing.OnReady -= OnBillingReady;
        foreach (var offer in activeOffers) CancelTimer(offer);
        if (_crmRequestController is null) return;
        _crmRequestController.OnNewOffer -= OnNewOffer;
        _crmRequestController.Dispose();
        _crmRequestController = null;
        Started = false;
    }

    private void OnBillingReady() => ShowOffers();

    // ------------------------------------------------------------------ requests

    public void RequestOfferAssignment(string experimentID, Dictionary<string, object?>? attributes)
    {
        if (!BackendEndpoints.IsOnline) { logger.Info("Offline: the offer assignment is not asked for this run."); return; }
        _crmRequestController?.RequestOfferAssignment(experimentID, attributes);
    }

    public void RequestOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite) =>
        _crmRequestController?.RequestOffer(experimentID, false, attributes, overwrite);

    public void RequestGameWideOffer(string experimentID, Dictionary<string, object?>? attributes, bool overwrite) =>
        _crmRequestController?.RequestOffer(experimentID, true, attributes, overwrite);

    private void OnNewOffer(CRMOffer crmOffer)
    {
        try
        {
            OfferFetched?.Invoke(crmOffer);
            MakeNewOffer(new KZCRMOffer(crmOffer));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordLog("OnNewOffer Error, offerId:" + crmOffer.Id + ", ExperimentId:" + crmOffer.ExperimentId + ", error:" + e.Message);
            logger.Critical("OnNewOffer Error, offerId:" + crmOffer.Id + ", ExperimentId:" + crmOffer.ExperimentId + ", error:" + e.Message);
        }
    }

    // ------------------------------------------------------------------ admission

    public void MakeNewOffer(KZCRMOffer offer)
    {
        var now = UtcNow();
        // A premium-land offer sells its land through its pack and lists no items; any other offer without items is
        // a control-group answer.
        if (offer.OfferedItems is not { Count: > 0 } && !CRMPremiumLandOffers.IsPremiumLand(offer.BundleId))
        {
            // A control-group answer: recorded once in the history, never shown.
            if (historicOffers.ContainsKey(offer.Id)) return;
            VxAnalyticsHelper.SendCRMOfferEvent("control", offer, null);
            var h = new HistoricOffer(offer.Id, offer.CustomGroup, offer.CustomGroupBase, offer.OfferIndex);
            h.IncreaseShowCounter(null, now);
            historicOffers[offer.Id] = h;
            SaveHistoricOffers();
            return;
        }
        // An item naming no object of the game is a fault of the record, not of the moment: reported once, never shown.
        foreach (var item in offer.OfferedItems)
            if (CRMOfferManager.ItemProblem(item) is { } bad)
            {
                OfferReports.Report("admit:" + offer.ExperimentId + ":" + offer.Id, "[动态礼包] " + offer + " is refused: " + bad + ".");
                return;
            }
        if (!CRMOfferManager.Instance.IsValidOffer(offer)) { Refused(offer, CRMOfferManager.Instance.LastRefusal); return; }
        if (purchasedOffers.TryGetValue(offer.Id, out var bought) && !bought.CanPurchase(offer.PurchaseLimit)) { Refused(offer, "bought up to its limit"); return; }
        if (string.IsNullOrEmpty(offer.ExperimentId) || GetOfferWithID(offer.Id) is not null) { Refused(offer, "no group, or already active"); return; }
        if (historicOffers.TryGetValue(offer.Id, out var history) && !history.CanShowAgain(offer.ShowCount, offer.CooldownAfterPrevious, now)) { Refused(offer, "shown enough, or cooling down"); return; }
        if (!CanCreateOffer(offer)) { Refused(offer, "its group rules"); return; }
        if (offer.HasImage && _imageDownloader is not null)
        {
            GetOfferImage(offer, _ => CreateOffer(offer), () => logger.Warning("The image of " + offer + " never came; the offer is left out."));
            return;
        }
        CreateOffer(offer);
    }

    private void Refused(KZCRMOffer offer, string why) => logger.Info("[动态礼包] " + offer + " is not admitted: " + why + ".");

    private bool CanCreateOffer(KZCRMOffer offer)
    {
        if (offer.CustomGroup == 0) return true;
        foreach (var a in activeOffers) if (a.IsSameGroup(offer)) return false;
        bool baseDone = IsBaseOfferPurchasedOrExpired(offer);
        if (offer.CustomGroupBase) return !baseDone;
        if (!baseDone) return true;
        HistoricOffer? latest = null;
        foreach (var h in historicOffers.Values)
            if (h.IsSameGroup(offer.CustomGroup, false) && (latest is null || h.expireDate >= latest.expireDate)) latest = h;
        return latest is null || latest.offerID != offer.Id;
    }

    /// <summary>The group's base offer was bought, or else has been shown and ended.</summary>
    private bool IsBaseOfferPurchasedOrExpired(KZCRMOffer offer)
    {
        foreach (var p in purchasedOffers.Values) if (p.IsSameGroupBase(offer.CustomGroup)) return true;
        foreach (var h in historicOffers.Values) if (h.IsSameGroup(offer.CustomGroup, true)) return true;
        return false;
    }

    private void CreateOffer(KZCRMOffer offer)
    {
        if (GetOfferWithID(offer.Id) is not null) return;
        ThinkingAnalyticsCustom.TriggerCRMOffer(offer);
        logger.Info(string.Format(CultureInfo.InvariantCulture, "[动态礼包] 触发新礼包, 分组:{0}, ID:{1}, 一次性:{2}", offer.ExperimentId, offer.Id, offer.IsOneTime));
        offer.TimerId = offer.Id + "_" + Guid.NewGuid().ToString("D");
        foreach (var old in activeOffers.ToArray())
        {
            if (old.ExperimentId != offer.ExperimentId) continue;
            logger.Info(string.Format(CultureInfo.InvariantCulture, "[动态礼包] 过期同组礼包, 分组:{0}, ID:{1}, 一次性:{2}", old.ExperimentId, old.Id, old.IsOneTime));
            ExpireOffer(old.Id);
        }
        activeOffers.Add(offer);
        Sort();
        ShowOffer(offer);
        SaveOffers();
    }

    private void Sort()
    {
        // A stable sort: equal offers keep the order they came in.
        var indexed = activeOffers.Select((o, i) => (o, i)).ToList();
        indexed.Sort((a, b) => a.o.CompareTo(b.o) is var c && c != 0 ? c : a.i.CompareTo(b.i));
        activeOffers = indexed.Select(x => x.o).ToList();
    }

    // ------------------------------------------------------------------ showing

    public void ShowOffers()
    {
        foreach (var offer in activeOffers.ToArray())
            if (!offer.IsShowed && CRMOfferManager.Instance.CanShowPopup(offer.OfferType)) ShowOffer(offer);
    }

    public bool ShowOffer(KZCRMOffer offer)
    {
        if (!CRMOfferManager.Instance.CanShowPopup(offer.OfferType)) return false;
        var now = UtcNow();
        offer.StartDate = now;
        if (!offer.IsOneTime)
        {
            StartTimer(offer, offer.Duration.TotalSeconds);
            offer.RemainingTime = offer.Duration.TotalSeconds;
        }
        if (!offer.IsGemPurchase && PremiumCurrencyPackDefinition.GetCRMOffer(offer.BundleId) is { } pack)
        {
            // Only what the store has really given: before it answers the screens show the catalogue's price.
            offer.LocalizedPrice = OfferPricing.Known(pack.LocalizedCost) ? pack.LocalizedCost : "";
            offer.LocalizedValue = OfferPricing.Known(pack.LocalizedValue) ? pack.LocalizedValue : "";
        }
        offer.IsShowed = true;
        SaveOffers();
        if (!offer.IsOneTime) ShowButton(offer);
        // The day login's auto-popups take the offer up: a one-time offer in its popup, a featured one in the carousel.
        if (offer.IsOneTime) OperationalActivityPopupManager.InsertOnlyTimeOfferPopup();
        else if (offer.GodChoose) OperationalActivityPopupManager.InsertLimitTimeGodChooseOfferPopup();
        historicSeenOfferGroups[offer.ExperimentId] = new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        SaveHistoricSeenOfferGroup();
        return true;
    }

    public void ShowButton(KZCRMOffer? offer)
    {
        if (offer is null || !(offer.RemainingTime > 0)) return;
        if (CRMOfferManager.InWorld() && WorldMap_UIEventHandler.Instance is { } map)
        {
            map.ShowCRMOfferButton(offer);
            return;
        }
        if (CRMOfferManager.InHomeArea() && InLevel_UIEventHandler.Current is { } hud && GuideManager.Instance.IsForceStepComplete)
            hud.ShowCRMOfferButton(offer);
        else logger.Info("[动态礼包] No HUD button for " + offer + " here (home " + CRMOfferManager.InHomeArea() + ", HUD " + (InLevel_UIEventHandler.Current is not null)
            + ", guide done " + GuideManager.Instance.IsForceStepComplete + ").");
    }

    public void HideButton(KZCRMOffer offer)
    {
        bool anyShown = false;
        foreach (var a in activeOffers) if (a.IsShowed) { anyShown = true; break; }
        var hud = CRMOfferManager.InHomeArea() ? InLevel_UIEventHandler.Current : null;
        if (anyShown)
        {
            hud?.OnRefreshButtonList(offer);
            hud?.HideCRMSpecialOfferButton();
            // The base button moves on to the next shown offer.
            if (hud?.crmOfferButton?.m_offer is { } onButton && onButton.Id == offer.Id) hud.HideCRMOfferButton();
            foreach (var a in activeOffers) if (a.IsShowed && !a.IsOneTime) { ShowButton(a); break; }
            return;
        }
        if (CRMOfferManager.InWorld() && WorldMap_UIEventHandler.Instance is { } map) map.HideCRMOfferButton();
        else if (hud is not null) { hud.OnRefreshButtonList(offer); hud.HideCRMOfferButton(); }
    }

    // ------------------------------------------------------------------ count-downs

    private void StartTimer(KZCRMOffer offer, double seconds)
    {
        if (timerService is null || string.IsNullOrEmpty(offer.TimerId)) return;
        CancelTimer(offer);
        timerService.AddTimer(new TimerData(offer.TimerId, timerService.UtcNow, Math.Max(1, Math.Ceiling(seconds)), false), true);
        string id = offer.Id;
        timerService.AddListener(offer.TimerId, (_, _, remaining, status) => OnTick(id, remaining, status));
    }

    private void CancelTimer(KZCRMOffer offer)
    {
        if (timerService is null || string.IsNullOrEmpty(offer.TimerId)) return;
        timerService.RemoveListener(offer.TimerId);
        timerService.RemoveTimer(offer.TimerId);
    }

    private void OnTick(string id, double remaining, EnumTimerStatus status)
    {
        if (timerService is { isDirty: true }) return;
        if (GetOfferWithID(id) is not { } offer) return;
        if (status != EnumTimerStatus.EXPIRED && remaining > 0)
        {
            offer.RemainingTime = remaining;
            EventDispatcher.DispatchEvent(EVENT_UPDATE, new Dictionary<string, object?> { ["offer_id"] = id, ["timer"] = remaining });
            if (!CRMOfferManager.Instance.IsValidOffer(offer)) ExpireOffer(id);
            return;
        }
        VxAnalyticsHelper.SendCRMOfferEvent("expired", offer, null);
        ExpireOffer(id);
    }

    // ------------------------------------------------------------------ expiry

    /// <summary>
    /// Ends one active offer in place: its timer, its entry and its button; the others are left running. Every
    /// ending (run out, bought in the store or with gems, replaced, refused) is announced, so a screen showing the
    /// offer drops it.
    /// </summary>
    public void ExpireOffer(string id)
    {
        if (GetOfferWithID(id) is not { } offer) return;
        var now = UtcNow();
        if (!historicOffers.TryGetValue(offer.Id, out var h)) historicOffers[offer.Id] = h = new HistoricOffer(offer.Id, offer.CustomGroup, offer.CustomGroupBase, offer.OfferIndex);
        h.IncreaseShowCounter(offer.StartDate == default ? null : offer.StartDate + offer.Duration, now);
        SaveHistoricOffers();
        if (offer.HasImage) _imageDownloader?.RemoveFromCache(offer.ImageLink);
        CancelTimer(offer);
        activeOffers.Remove(offer);
        if (ReferenceEquals(pendingPurchaseOffer, offer)) { /* the purchase under way keeps its offer for the grant */ }
        HideButton(offer);
        SaveOffers();
        EventDispatcher.DispatchEvent(EVENT_EXPIRE, new Dictionary<string, object?> { ["offer_id"] = id });
    }

    // ------------------------------------------------------------------ restore

    private bool offersLoaded;

    public void LoadOffers()
    {
        offersLoaded = true;
        foreach (var offer in activeOffers) CancelTimer(offer);
        var now = UtcNow();
        historicOffers = ReadMap<HistoricOffer>(HISTORY_KEY);
        purchasedOffers = ReadMap<PurchasedOffer>(PURCHASED_KEY);
        MigrateOldList(OLD_PURCHASED_KEY, id => { if (!purchasedOffers.ContainsKey(id)) purchasedOffers[id] = new PurchasedOffer(id, now); }, SavePurchasedOffers);
        historicSeenOfferGroups = ReadMap<string>(SEEN_GROUPS_KEY);
        activeOffers = ReadOffers();
        SettleSavedGemGrants();
        var expired = new List<KZCRMOffer>();
        foreach (var offer in activeOffers.ToArray())
        {
            if (offer.IsShowed)
            {
                // A one-time offer without a run time lasts until it is given up or bought.
                if (offer.IsOneTime && offer.Duration <= TimeSpan.Zero) continue;
                double remaining = (offer.StartDate + offer.Duration - now).TotalSeconds;
                if (remaining <= 0) { expired.Add(offer); continue; }
                StartTimer(offer, remaining);
                if (!offer.IsOneTime) ShowButton(offer);
            }
            else if (!offer.IsOneTime) ShowOffer(offer);
        }
        for (int i = expired.Count - 1; i >= 0; i--)
        {
            VxAnalyticsHelper.SendCRMOfferEvent("expired", expired[i], null);
            ExpireOffer(expired[i].Id);
        }
        if (MigrateOldList(OLD_HISTORY_KEY, id =>
            {
                if (historicOffers.ContainsKey(id)) return;
                var h = new HistoricOffer(id);
                h.IncreaseShowCounter(null, now);
                historicOffers[id] = h;
            }, SaveHistoricOffers)) logger.Info("Migrated historic offers list.");
        _crmRequestController?.RequestNext();
    }

    /// <summary>
    /// The stored offers, each checked again as on admission: a record that no longer passes is reported once and
    /// ends in the history, so nothing in it is ever shown or granted.
    /// </summary>
    private List<KZCRMOffer> ReadOffers()
    {
        var text = persistencyService?.GetString(OFFERS_KEY, "");
        var kept = new List<KZCRMOffer>();
        if (string.IsNullOrEmpty(text)) return kept;
        List<KZCRMOffer?>? stored;
        try { stored = JsonSerializer.Deserialize<List<KZCRMOffer?>>(text, Json); }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            OfferReports.Report("stored-offers", "The stored offers cannot be read (" + e.Message + "); they are dropped.");
            SaveOffers(kept);
            return kept;
        }
        bool dropped = false;
        foreach (var offer in stored ?? new())
        {
            string? why = offer is null ? "an empty record"
                : string.IsNullOrEmpty(offer.Id) || string.IsNullOrEmpty(offer.ExperimentId) ? "no id or group"
                : string.IsNullOrEmpty(offer.TimerId) ? "no timer id"
                : offer.Duration < TimeSpan.Zero || offer.Duration > TimeSpan.FromDays(366) ? "an unusable duration"
                : kept.Exists(k => k.Id == offer.Id) ? "a second record of the same id"
                : kept.Count >= MaxStoredOffers ? "one record too many"
                : !CRMOfferManager.Instance.IsValidOffer(offer) ? CRMOfferManager.Instance.LastRefusal : null;
            if (why is null) { kept.Add(offer!); continue; }
            dropped = true;
            OfferReports.Report("stored-offer:" + offer?.Id, "The stored " + (offer?.ToString() ?? "offer") + " is not valid (" + why + "); it is expired and never granted.");
            if (offer is { Id.Length: > 0 } && !historicOffers.ContainsKey(offer.Id))
            {
                var h = new HistoricOffer(offer.Id, offer.CustomGroup, offer.CustomGroupBase, offer.OfferIndex);
                h.IncreaseShowCounter(null, UtcNow());
                historicOffers[offer.Id] = h;
            }
        }
        if (dropped) { SaveHistoricOffers(); SaveOffers(kept); }
        return kept;
    }

    private Dictionary<string, T> ReadMap<T>(string key)
    {
        var text = persistencyService?.GetString(key, "");
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, T>>(text, Json) ?? new())
                if (v is not null) map[k] = v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            OfferReports.Report("stored:" + key, "The stored \"" + key + "\" cannot be read (" + e.Message + "); it starts empty.");
        }
        return map;
    }

    private bool MigrateOldList(string key, Action<string> take, Action save)
    {
        if (persistencyService is null || !persistencyService.HasKey(key)) return false;
        var text = persistencyService.GetString(key, "");
        persistencyService.Remove(key);
        try
        {
            foreach (var id in JsonSerializer.Deserialize(string.IsNullOrEmpty(text) ? "[]" : text, OfferJsonContext.Default.ListString) ?? new())
                if (!string.IsNullOrEmpty(id)) take(id);
        }
        catch (JsonException) { OfferReports.Report("old:" + key, "The older stored \"" + key + "\" cannot be read; it is dropped."); }
        save();
        return true;
    }

    // ------------------------------------------------------------------ queries

    public List<KZCRMOffer> GetOffers()
    {
        var list = new List<KZCRMOffer>();
        foreach (var o in activeOffers) if (o.IsShowed) list.Add(o);
        return list;
    }

    public bool IsActiveOffer(KZCRMOffer? offer)
    {
        if (offer is null) return false;
        foreach (var o in activeOffers) if (o.IsShowed && o.Id == offer.Id) return true;
        return false;
    }

    public KZCRMOffer? GetOfferWithID(string id)
    {
        foreach (var o in activeOffers) if (o.Id == id) return o;
        return null;
    }

    public void GetOfferImage(KZCRMOffer offer, Action<Texture2D>? onSuccess) => _imageDownloader?.GetImage(offer.ImageLink, onSuccess);

    /// <summary>The offer's image, or the failure's answer when it cannot be had.</summary>
    public void GetOfferImage(KZCRMOffer offer, Action<Texture2D>? onSuccess, Action? onFailure) => _imageDownloader?.GetImage(offer.ImageLink, onSuccess, onFailure);

    public const string PENDING_KEY = "crm_pending_purchase_offer";

    /// <summary>
    /// The offer whose store purchase is under way. Its id is kept in storage too, so a purchase paid just before
    /// the game was closed is still granted when the store offers it again at the next start.
    /// </summary>
    public void SetPendingPurchaseOffer(KZCRMOffer? offer)
    {
        pendingPurchaseOffer = offer;
        if (offer is null) persistencyService?.Remove(PENDING_KEY);
        else persistencyService?.SetString(PENDING_KEY, offer.Id, true);
    }

    public KZCRMOffer? GetPendingPurchaseOffer()
    {
        if (pendingPurchaseOffer is null && persistencyService?.GetString(PENDING_KEY, "") is { Length: > 0 } id)
        {
            // The store offers a purchase paid before the game closed as soon as the home is there, which can be
            // before the offers are read back: they are read first, so the offer is found and ended once granted.
            if (!offersLoaded) LoadOffers();
            pendingPurchaseOffer = GetOfferWithID(id);
        }
        return pendingPurchaseOffer;
    }

    /// <summary>
    /// The store delivered the pack of a server offer: the pending offer's items are granted when the product is its
    /// own. The offer ends only once the grant is saved (<see cref="CompleteStoreOffer"/>), so a game killed between
    /// the two still finds its offer when the store delivers the purchase again. A delivery that no pending offer
    /// explains, whose offer no longer passes the checks or was granted already, grants nothing and stays open at the store.
    /// </summary>
    public void GrantStoreOffer(string productId)
    {
        if (GetPendingPurchaseOffer() is not { } offer || offer.IsGemPurchase || offer.BundleId != productId)
            throw new PurchaseNotAvailableException("the server offer of " + productId);
        if (ReferenceEquals(grantedStoreOffer, offer)) throw new PurchaseNotAvailableException("the server offer " + offer.Id + " (granted, not yet saved)");
        if (!CRMOfferManager.Instance.IsValidOffer(offer)) throw new PurchaseNotAvailableException("the server offer " + offer.Id + " (" + CRMOfferManager.Instance.LastRefusal + ")");
        CRMOfferManager.Instance.OnPurchaseCRMOffer(offer);
        grantedStoreOffer = offer;
        ThinkingAnalyticsCustom.RechargeCRMOffer(offer);
    }

    /// <summary>The pending offer granted in this run and not yet ended.</summary>
    private KZCRMOffer? grantedStoreOffer;

    /// <summary>
    /// The grant of a server offer's purchase is saved: the pending offer of that product ends and is recorded as
    /// bought. Also called for a purchase the store delivers again after its grant was saved; nothing happens when no
    /// pending offer sells the product.
    /// </summary>
    public void CompleteStoreOffer(string productId)
    {
        if (GetPendingPurchaseOffer() is not { } offer || offer.IsGemPurchase || offer.BundleId != productId) return;
        grantedStoreOffer = null;
        ExpireOffer(offer.Id);
        OnOfferPurchased(offer);
        SetPendingPurchaseOffer(null);
    }

    /// <summary>The store delivered a premium-land offer's pack: the shown offer selling it ends and is recorded as bought.</summary>
    public void OnPremiumLandOfferBought(string productId)
    {
        foreach (var offer in activeOffers.ToArray())
        {
            if (offer.BundleId != productId) continue;
            ExpireOffer(offer.Id);
            OnOfferPurchased(offer);
        }
        if (GetPendingPurchaseOffer() is { } pending && pending.BundleId == productId) SetPendingPurchaseOffer(null);
    }

    /// <summary>A store purchase of an offer failed or was cancelled: the offer stays as it was.</summary>
    public void OnStorePurchaseFailed()
    {
        SetPendingPurchaseOffer(null);
        CRMOfferManager.Instance.OnSetOfferCashSceneNodeState(false, null);
    }

    public void OnOfferPurchased(KZCRMOffer offer)
    {
        if (!purchasedOffers.TryGetValue(offer.Id, out var p))
            purchasedOffers[offer.Id] = p = new PurchasedOffer(offer.Id, offer.CustomGroup, offer.CustomGroupBase, offer.OfferIndex, UtcNow());
        p.IncreasePurchasedCounter(UtcNow());
        SavePurchasedOffers();
    }

    public int GetShowCount(string offerID) => historicOffers.TryGetValue(offerID, out var h) ? h.showCounter + 1 : 1;

    /// <summary>The featured timed offer for the auto-popup, each handed out once.</summary>
    public KZCRMOffer? LimitTimeOffer(bool isRemove) => CRMOfferManager.Instance.LimitTimeOffer(isRemove, GetOffers(), featuredHandedOut);

    /// <summary>
    /// Buys a shown gem offer: the gems are charged once, the offer ends and is recorded as bought, then its items
    /// are granted. An offer that is no longer active or no longer valid is refused without a charge.
    /// </summary>
    public OfferPurchaseResult BuyWithGems(KZCRMOffer offer, SceneNode? sourceNode = null)
    {
        if (!IsActiveOffer(offer) || GetOfferWithID(offer.Id) is not { } active || !active.IsGemPurchase) return OfferPurchaseResult.NotActive;
        if (!CRMOfferManager.Instance.IsValidOffer(active)) { ExpireOffer(active.Id); return OfferPurchaseResult.Invalid; }
        if (!Currencies.TryCharge(CurrencyID.Premium, active.Price, EnumEconSpendType.BUY_ITEM)) return OfferPurchaseResult.NotEnoughGems;
        ThinkingAnalyticsCustom.RechargeCRMOffer(active);
        VxAnalyticsHelper.SendCRMOfferEvent("claim", active, null);
        // The charge, the items and the grant's mark are saved together before the offer ends: a game killed before
        // the save still has its gems and its offer; one killed after it has paid and been given once, and the mark
        // ends the offer at the next start (the offers are kept apart from the save, so they cannot go in its batch).
        CRMOfferManager.Instance.OnPurchaseCRMOffer(active);
        ShopSaveManager.TransactionGranted(GemGrantId(active));
        if (!SaveGrant()) logger.Warning("The gem offer " + active.Id + " is granted but not saved yet.");
        OnOfferPurchased(active);
        ExpireOffer(active.Id);
        // What the player sees comes last: the objects fly from the screen into the HUD's orb, granting nothing.
        CRMOfferManager.Instance.ShowObjectsFlying(active, sourceNode);
        return OfferPurchaseResult.Granted;
    }

    /// <summary>The mark a gem offer's saved grant leaves among the granted purchases: the offer and when it began.</summary>
    public static string GemGrantId(KZCRMOffer offer) =>
        "crm_gem_offer:" + offer.Id + ":" + offer.StartDate.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ends every gem offer whose grant was saved while the offer was not (a game killed between the two): it is
    /// recorded as bought once (not again when that was stored before the kill) and expired, so it is neither sold
    /// again nor lost. Runs once the offers are read and again once the player data are, whichever comes last.
    /// </summary>
    public void SettleSavedGemGrants()
    {
        if (!offersLoaded) return;
        foreach (var offer in activeOffers.ToArray())
        {
            if (!offer.IsGemPurchase || !ShopSaveManager.IsTransactionGranted(GemGrantId(offer))) continue;
            logger.Info("The gem offer " + offer.Id + " was granted and saved before the game stopped; it ends now.");
            if (!purchasedOffers.TryGetValue(offer.Id, out var bought) || bought.lastPurchasedDate < offer.StartDate) OnOfferPurchased(offer);
            ExpireOffer(offer.Id);
        }
    }

    /// <summary>Saves a gem offer's charge and items at once (the purchases' own save); tests replace it.</summary>
    public Func<bool> SaveGrant = static () => Billing.SaveEssentials();

    // ------------------------------------------------------------------ storage

    private void SaveOffers() => SaveOffers(activeOffers);
    private void SaveOffers(List<KZCRMOffer> list)
    {
        persistencyService?.SetString(OFFERS_KEY, JsonSerializer.Serialize(list, Json), true);
        CrmOffers.Offers.Clear();
        foreach (var o in list) if (o.IsShowed) CrmOffers.Offers.Add(o);
    }
    private void SaveHistoricOffers() => persistencyService?.SetString(HISTORY_KEY, JsonSerializer.Serialize(historicOffers, Json), true);
    private void SavePurchasedOffers() => persistencyService?.SetString(PURCHASED_KEY, JsonSerializer.Serialize(purchasedOffers, Json), true);
    private void SaveHistoricSeenOfferGroup() => persistencyService?.SetString(SEEN_GROUPS_KEY, JsonSerializer.Serialize(historicSeenOfferGroups, Json), true);

    /// <summary>Developer hook: every active offer has 10 s left (a shown timed offer's count-down starts again at 10 s).</summary>
    public void Debug_ExpireAllOffers()
    {
        var now = UtcNow();
        foreach (var o in activeOffers)
        {
            o.StartDate = now + TimeSpan.FromSeconds(10) - o.Duration;
            if (o.IsShowed && !o.IsOneTime)
            {
                StartTimer(o, 10);
                o.RemainingTime = 10;
            }
        }
        SaveOffers();
    }

    /// <summary>Developer hook: every history record ended that many hours ago (cool-downs shorter than that are over).</summary>
    public void Debug_SetExpireTimeForAllOffers(double hours)
    {
        var at = UtcNow() - TimeSpan.FromHours(hours);
        foreach (var h in historicOffers.Values) h.expireDate = at;
        SaveHistoricOffers();
    }

    public void Debug_ClearHistoricSeenOfferGroups()
    {
        foreach (var o in activeOffers) CancelTimer(o);
        activeOffers.Clear(); historicOffers.Clear(); historicSeenOfferGroups.Clear(); purchasedOffers.Clear();
        SaveOffers(); SaveHistoricOffers(); SaveHistoricSeenOfferGroup(); SavePurchasedOffers();
    }
}
