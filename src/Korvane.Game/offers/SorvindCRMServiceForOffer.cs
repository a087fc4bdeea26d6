/*
 * Requests offers from the assignment backend and publishes the outcome through EventDispatcher
 * rather than as return values. Both request methods of SorvindCRMServiceForOffer meet in Send,
 * which adds server attributes when they are enabled, then Continue fetches the NUID and hands the
 * body to the transport. The answer text goes to OnSingleAnswer or OnGameWideAnswer, which share
 * ReadAssignments, ReadError and ParseOffer and end in Succeed or Fail. Awake must run before a
 * request, because it creates the transport. The request id ties an event to its request, and
 * OfferReports keeps repeated data problems from flooding the log.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.ID;

namespace Zarvo.Korvane;

/// <summary>Sends offer requests to the assignment backend; the answers come back as named events.</summary>
public interface ICRMServiceForOffer : IService
{
    /// <summary>
    /// The answer is handled per assignment, so one reqId can raise several success or failure
    /// events; a listener must not assume the first event is the last.
    /// </summary>
    void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments);
    /// <summary>
    /// Unlike RequestOffer, this gathers the accepted offers into one list and raises a single
    /// event for the whole answer.
    /// </summary>
    void RequestGameWideOffer(string reqId, string experimentFilterId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments);
}

/// <summary>Posts one assignment request and hands back the raw answer text, or the failure.</summary>
public interface IOfferAssignmentTransport
{
    /// <summary>
    /// Either callback may run before Post returns, as onError does when the backend is offline, so
    /// a caller must have its state ready before calling.
    /// </summary>
    void Post(string reqId, string nuid, QELGetAssignmetsRESTRequest body, Action<string> onAnswer, Action<string?> onError);
}

/// <summary>The assignment backend over HTTP, with the token headers of the assignment service.</summary>
public sealed class OfferAssignmentTransport(IHttpAdapter http, string appId) : IOfferAssignmentTransport
{
    /// <summary>
    /// The outcome is reduced to two callbacks: usable text goes to onAnswer and anything else
    /// becomes an error message for onError.
    /// </summary>
    public void Post(string reqId, string nuid, QELGetAssignmetsRESTRequest body, Action<string> onAnswer, Action<string?> onError)
    {
        if (!BackendEndpoints.IsOnline) { onError("no server"); return; }
        // This has to precede the ToString call below, because the request bytes are taken from
        // the body at that moment and later changes to it would not be sent.
        body.FillBase(nuid);
        var url = string.Format(CultureInfo.InvariantCulture, SorvindQELAdapterConsts.API.API_URL, SorvindQELAdapterConsts.API.ASSIGMENT_METHODS);
        http.Post(url, Encoding.UTF8.GetBytes(body.ToString()), (text, error, _, payload, _) =>
        {
            // An answer without text counts as a failure even when no HTTP error is set. The error
            // message prefers the payload and falls back to the name of the HttpError value.
            if (error == HttpError.None && !string.IsNullOrEmpty(text)) onAnswer(text);
            else onError(string.IsNullOrEmpty(payload) ? error.ToString() : payload);
        }, false, SorvindQELAdapterConsts.CreateHeaders(nuid, appId));
    }
}

/// <summary>
/// The offer adapter: asks the assignment backend for offers with the player's attributes and turns each
/// assignment that comes back into a <see cref="CRMOffer"/>. Every answer is outside input: an assignment whose
/// fields are missing or of the wrong kind is reported and left out, the others are kept; an answer that cannot be
/// read at all is a failure the request queue retries.
/// </summary>
public sealed class SorvindCRMServiceForOffer : AbstractService, ICRMServiceForOffer, IHasServiceDependencies
{
    /// <summary>
    /// The limits differ in reach: too many assignments or too long a text fails the whole answer,
    /// while too many items refuses only the offer that holds them. MaxTextLength counts
    /// characters, not bytes, so 262144 characters still pass.
    /// </summary>
    public const int MaxAssignments = 64, MaxItems = 32, MaxTextLength = 256 * 1024;

    /// <summary>Server error codes worth asking again for (busy or failing backend).</summary>
    public static bool IsTransientError(string? code) => code is "408" or "429" or "500" or "502" or "503" or "504";

    /// <summary>
    /// Required: while this is null, Continue fails each request with the retry flag set.
    /// </summary>
    [ServiceDependency(typeof(INUIDService))] private INUIDService? nuidService;
    /// <summary>
    /// Optional: when it is null, Send skips the server attributes and the request goes out with
    /// the client's attributes alone.
    /// </summary>
    [ServiceDependency(typeof(ICRMService))] private ICRMService? crmService;

    /// <summary>
    /// Null until Awake has run; a request made earlier ends in a retryable failure instead of an
    /// exception.
    /// </summary>
    private IOfferAssignmentTransport? transport;
    /// <summary>
    /// Lets a caller supply another transport; it is not invoked until Awake, so constructing the
    /// service creates no HTTP objects.
    /// </summary>
    private readonly Func<IOfferAssignmentTransport>? makeTransport;
    private static readonly LogWriter log = VxLogger.GetLogWriter(typeof(SorvindCRMServiceForOffer));

    public SorvindCRMServiceForOffer(Func<IOfferAssignmentTransport>? makeTransport = null) => this.makeTransport = makeTransport;

    /// <summary>
    /// Hands out setters for the two private fields, so the slots can fill them without touching
    /// the fields directly. A new dependency needs its entry here as well as its attributed field.
    /// </summary>
    public void DeclareDependencies(ServiceDependencySlots slots) =>
        slots.Add<INUIDService>(s => nuidService = s).Add<ICRMService>(s => crmService = s);

    /// <summary>
    /// The HTTP transport is built when there is no factory or when the factory returns null. A
    /// missing app id in the context becomes empty text, so header creation does not receive null.
    /// </summary>
    public void Awake() => transport = makeTransport?.Invoke() ?? new OfferAssignmentTransport(
        new HttpAdapterGamixImpl(new TaskletContollerImpl(), SorvindQELAdapterConsts.API.HTTP_TIMEOUT),
        Zarvo.Framework.Context.Context.GetInstance().GetText(CRMServiceConsts.Context.NAME, CRMServiceConsts.Context.KEY__SORVIND_APP_ID) ?? "");
    public void Start() { }
    public void Destroy() { }

    /// <summary>
    /// The null filter is the mark of a single request; Continue reads it to choose the answer
    /// handler and to leave game-wide experiments out.
    /// </summary>
    public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) =>
        Send(reqId, null, attributes, assignments);

    /// <summary>
    /// A null filter is replaced here because null further down means a single request, and the
    /// answer would then go to the wrong handler.
    /// </summary>
    public void RequestGameWideOffer(string reqId, string experimentFilterId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) =>
        Send(reqId, experimentFilterId ?? "", attributes, assignments);

    /// <summary>
    /// Server attributes only enrich the request, so their failure is logged and the request
    /// continues. Each path calls Continue once, either from a callback or directly.
    /// </summary>
    private void Send(string reqId, string? filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments)
    {
        if (crmService is not null && crmService.IsUserAttributesEnabled())
        {
            crmService.GetServerUserAttributes(server =>
            {
                // The merge writes into the dictionary the caller passed in, so the caller sees
                // the added keys afterwards. It must finish before Continue, which puts that same
                // dictionary in the request body.
                MergeServerAttributes(attributes, server);
                Continue(reqId, filter, attributes, assignments);
            }, () =>
            {
                log.Critical("Could not get server attributes response data from server. Will try to get offer without server attributes.");
                Continue(reqId, filter, attributes, assignments);
            });
            return;
        }
        log.Info("Server user attributes is disabled. Will try to get offer without server attributes.");
        Continue(reqId, filter, attributes, assignments);
    }

    /// <summary>Adds each server attribute under "request.custom." unless the client already sent that key.</summary>
    public static void MergeServerAttributes(Dictionary<string, object?> attributes, IReadOnlyDictionary<string, JsonElement>? server)
    {
        if (server is null) return;
        // TryAdd leaves an existing key alone, which is what gives the client's value precedence.
        // The added values stay JsonElement, so the dictionary can hold them beside plain client
        // values.
        foreach (var (name, value) in server)
            attributes.TryAdd(SorvindCRMAssignmentService.AttributePrefix + name, value);
    }

    private void Continue(string reqId, string? filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments)
    {
        // The warning text is shared: it also appears when the transport is missing because Awake
        // has not run.
        if (nuidService is null || transport is null) { Fail(reqId, null, true, "NUID retrieval failed"); return; }
        nuidService.GetNUID(nuid =>
        {
            var body = new QELGetAssignmetsRESTRequest { Attributes = attributes, Assignments = assignments, IncludeGamewideExperiments = filter is not null };
            try
            {
                // The filter is captured with the request, so the handler choice needs no shared
                // field and overlapping requests cannot mix up their modes.
                transport.Post(reqId, nuid, body, text => { if (filter is null) OnSingleAnswer(reqId, text); else OnGameWideAnswer(reqId, filter, text); },
                    error => Fail(reqId, null, true, "QEL error: " + error));
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(reqId, null, true, "QEL error: " + e.Message); }
        }, () => Fail(reqId, null, true, "NUID retrieval failed"));
    }

    /// <summary>
    /// Retry tells the listener whether asking again can help. A null errorCode leaves its key out
    /// of the payload entirely, and a null warning means the cause was already logged or needs no
    /// log line.
    /// </summary>
    private static void Fail(string reqId, string? errorCode, bool retry, string? warning)
    {
        if (warning is not null) log.Warning(warning);
        var payload = new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId, [CRMRequestController.RETRY] = retry };
        if (errorCode is not null) payload[SorvindCRMConstants.Payload.ERROR_CODE] = errorCode;
        EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, payload);
    }

    private static void Succeed(string reqId, string key, object value) =>
        EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, new Dictionary<string, object?>
        {
            [SorvindCRMConstants.Payload.REQ_ID] = reqId, [key] = value,
        });

    /// <summary>The answer's assignment list, or null (reported) when the answer is not one.</summary>
    private static JsonArray? ReadAssignments(string text, out bool empty)
    {
        // Callers must read the result and the flag together: null with empty true means there are
        // no offers, null with empty false means the answer failed, and a list may itself have no
        // entries.
        empty = false;
        JsonNode? root = null;
        // A text over the limit is never parsed; root stays null and it is reported below in the
        // same way as malformed JSON.
        if (text.Length <= MaxTextLength)
        {
            try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 32 }); }
            catch (JsonException) { }
        }
        if (root is not JsonObject obj) { OfferReports.Report("answer", "The offer answer is not a JSON object; it is treated as a failed request."); return null; }
        // A missing or null "data" is a valid answer with no offers, so it does not lead to a
        // retry.
        if (!obj.TryGetPropertyValue("data", out var data) || data is null) { empty = true; return null; }
        if (data is not JsonArray list) { OfferReports.Report("answer-data", "The offer answer's \"data\" is not a list; it is treated as a failed request."); return null; }
        // The whole answer is refused rather than cut to the first 64, so 65 assignments yield no
        // offers at all.
        if (list.Count > MaxAssignments)
        {
            OfferReports.Report("answer-size", "The offer answer holds " + list.Count + " assignments, more than the " + MaxAssignments + " taken; it is treated as a failed request.");
            return null;
        }
        empty = list.Count == 0;
        return list;
    }

    internal void OnSingleAnswer(string reqId, string text)
    {
        log.Debug("<color=#00aa00ff>QEL success: </color>" + text);
        var list = ReadAssignments(text, out bool empty);
        // No warning is passed because ReadAssignments has already reported the reason.
        if (list is null && !empty) { Fail(reqId, null, true, null); return; }
        if (list is null || list.Count == 0)
        {
            // Success without an offer key is how a single request says that there was nothing to
            // offer.
            EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId });
            return;
        }
        foreach (var node in list)
        {
            if (node is not JsonObject entry) { OfferReports.Report("entry", "An offer assignment is not a JSON object; it is left out."); continue; }
            // The error is checked before the variant and variables, so an error entry is not
            // misreported as a broken offer. With code "503" the failure is retryable; with "404"
            // it is not.
            if (ReadError(entry) is { } error) { Fail(reqId, error, IsTransientError(error), null); continue; }
            // An assignment without a variant is treated as not yet decided, hence retry, whereas
            // variables that cannot be used fail below without retry.
            if (Text(entry, "variant") is not { Length: > 0 }) { Fail(reqId, null, true, null); continue; }
            if (ParseOffer(entry) is { } offer) Succeed(reqId, SorvindCRMConstants.Payload.OFFER, offer);
            else Fail(reqId, null, false, null);
        }
    }

    internal void OnGameWideAnswer(string reqId, string filter, string text)
    {
        log.Debug("<color=#00aa00ff>QEL success: </color>" + text);
        var list = ReadAssignments(text, out bool empty);
        if (list is null && !empty) { Fail(reqId, null, true, null); return; }
        if (list is null || list.Count == 0)
        {
            Succeed(reqId, SorvindCRMConstants.Payload.OFFERS, new Dictionary<string, object?>());
            return;
        }
        // These three collect the outcome across the loop, because the single event can only be
        // chosen once all entries have been seen.
        var offers = new List<CRMOffer>();
        string? errorCode = null;
        bool dropped = false;
        foreach (var node in list)
        {
            if (node is not JsonObject entry) { OfferReports.Report("entry", "An offer assignment is not a JSON object; it is left out."); dropped = true; continue; }
            var experiment = Text(entry, "experiment");
            // Only a named experiment can be filtered out; an entry without a name goes on to the
            // other checks. The match is a case-sensitive substring, so "shop" accepts
            // "gem_shop_2" but not "Shop_2".
            if (!string.IsNullOrEmpty(experiment) && !experiment.Contains(filter, StringComparison.Ordinal)) continue;
            // A later error overwrites an earlier one, so the last code decides both the reported
            // code and the retry flag.
            if (ReadError(entry) is { } error) { errorCode = error; continue; }
            if (Text(entry, "variant") is not { Length: > 0 }) continue;
            if (ParseOffer(entry) is { } offer) offers.Add(offer); else dropped = true;
        }
        // One good offer makes the answer a success, whatever else was wrong. Otherwise an error
        // code comes before dropped entries: "503" beside a malformed offer still gives a
        // retryable failure. Without a code, retry is set only if nothing was dropped, for
        // instance when the filter removed every entry.
        if (offers.Count > 0) Succeed(reqId, SorvindCRMConstants.Payload.OFFERS, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.OFFER_LIST] = offers });
        else if (errorCode is not null) Fail(reqId, errorCode, IsTransientError(errorCode), null);
        else Fail(reqId, null, !dropped, null);
    }

    private static string? ReadError(JsonObject entry)
    {
        if (!entry.TryGetPropertyValue("error", out var e) || e is null) return null;
        // Only text is accepted as a code. An error that is not an object, or has no text code,
        // becomes "unknown", which IsTransientError does not list, so it is not retried.
        var code = e is JsonObject o ? Text(o, "code") : null;
        var message = e is JsonObject m ? Text(m, "message") : null;
        log.Warning(string.Format(CultureInfo.InvariantCulture, "QEL Server Error Code: {0} Message: {1}", code, message));
        return code ?? "unknown";
    }

    /// <summary>
    /// Absent, null and non-text values all come back as null, so callers need a single check and
    /// no exception handling.
    /// </summary>
    private static string? Text(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.TryGetValue(out string? s) ? s : null;

    /// <summary>Reads one assignment into an offer; null (reported once) when a field is missing or of the wrong kind.</summary>
    public static CRMOffer? ParseOffer(JsonObject entry)
    {
        var experiment = Text(entry, "experiment") ?? "";
        string where = "The offer assignment of '" + experiment + "'";
        if (!entry.TryGetPropertyValue("variables", out var vNode) || vNode is not JsonObject v)
        {
            OfferReports.Report("vars:" + experiment, where + " has no \"variables\" object; it is left out.");
            return null;
        }
        // Problems are collected rather than returned at the first one, so a single report names
        // all the fields of the wrong kind.
        var bad = new List<string>();
        string Str(string key)
        {
            // Absent or null gives the default without a complaint; only a present value of the
            // wrong kind, or text over 16384 characters, marks the field as bad. Num and Flag
            // treat absence the same way.
            if (!v.TryGetPropertyValue(key, out var n) || n is null) return "";
            if (n is JsonValue jv && jv.TryGetValue(out string? s)) return s.Length > 16 * 1024 ? Bad(key, "") : s;
            return Bad(key, "");
        }
        T Num<T>(string key, Func<JsonElement, (bool, T)> read, T fallback)
        {
            if (!v.TryGetPropertyValue(key, out var n) || n is null) return fallback;
            // Numbers sent as text, such as "5", are refused here. The reader then checks the
            // range: 1.5 fails an integer field, -1 fails the unsigned duration, and a price too
            // large for a float fails the finite check.
            if (n is not JsonValue jv || !jv.TryGetValue(out JsonElement el) || el.ValueKind != JsonValueKind.Number) return Bad(key, fallback);
            var (ok, value) = read(el);
            return ok ? value : Bad(key, fallback);
        }
        bool Flag(string key)
        {
            if (!v.TryGetPropertyValue(key, out var n) || n is null) return false;
            // Only true and false count, so 1 or "true" marks the field as bad.
            if (n is JsonValue jv && jv.TryGetValue(out bool b)) return b;
            return Bad(key, false);
        }
        T Bad<T>(string key, T fallback) { bad.Add(key); return fallback; }

        var offer = new CRMOffer
        {
            ExperimentId = experiment,
            Id = Str("id"),
            BundleId = Str("bundle_id"),
            Name = Str("name"),
            Description = Str("description"),
            Price = Num("price", static e => (e.TryGetSingle(out var f) && float.IsFinite(f), f), 0f),
            Savings = Num("savings", static e => (e.TryGetSingle(out var f) && float.IsFinite(f), f), 0f),
            Duration = TimeSpan.FromSeconds(Num("duration", static e => (e.TryGetUInt32(out var u), u), 0u)),
            ImageLink = Str("image_link"),
            Currency = Str("currency"),
            OfferType = Str("offer_type"),
            IsOneTime = Flag("is_one_time"),
            Data = Str("data"),
            IconLink = Str("icon_link"),
            SortOrder = Num("sort_order", static e => (e.TryGetInt32(out var i), i), 0),
            GodChoose = Flag("god_choose"),
            PurchaseLimit = Num("purchase_limit", static e => (e.TryGetInt32(out var i), i), 0),
            CustomGroup = Num("custom_group", static e => (e.TryGetInt32(out var i), i), 0),
            CustomGroupBase = Flag("custom_group_base"),
            OfferIndex = Num("offer_index", static e => (e.TryGetInt32(out var i), i), 0),
        };
        // Read before the checks below, so that an items value that is not text is already listed
        // in bad when they run.
        var items = Str("items");
        // An absent id reads as empty text without being marked, so it is caught here. The count
        // check avoids listing "id" twice and parses items only when the other fields are sound.
        if (bad.Count == 0 && offer.Id.Length == 0) bad.Add("id");
        if (bad.Count == 0 && !TryParseItems(items, offer.OfferedItems, out var problem)) bad.Add("items (" + problem + ")");
        if (bad.Count > 0)
        {
            OfferReports.Report("offer:" + experiment + ":" + offer.Id, where + " (offer '" + offer.Id + "') has unusable fields: " + string.Join(", ", bad) + "; it is left out.");
            return null;
        }
        // Bounds are checked last because they need the finished offer, including the items parsed
        // just above.
        if (BoundsProblem(offer) is { } why)
        {
            OfferReports.Report("offer:" + experiment + ":" + offer.Id, where + " (offer '" + offer.Id + "') is refused: " + why + ".");
            return null;
        }
        return offer;
    }

    /// <summary>
    /// Why an offer that read is still out of bounds, or null: a gem price is within the gem offers' range and any
    /// other price within the store's, the purchase limit is not negative, and each item comes in an amount its kind
    /// allows. Whether the items name objects of the game is asked when the offer is admitted, once the objects are known.
    /// </summary>
    public static string? BoundsProblem(CRMOffer offer)
    {
        bool gems = offer.Currency == KZConsts.CRM_OFFRT_TYPE_GEM;
        // The currency decides which range applies, so the same price can pass as gems and fail as
        // a store price, or the reverse.
        var price = gems ? LiveOpsRecordCheck.Price("the gem price", offer.Price, 1, CRMOfferManager.MaxGemPrice)
            : LiveOpsRecordCheck.Price("the price", offer.Price);
        if (price is not null) return price;
        // Zero is inside the range on purpose: it is the value ParseOffer gives when
        // purchase_limit is absent.
        if (LiveOpsRecordCheck.Count("the purchase limit", offer.PurchaseLimit, 0, LiveOpsRecordCheck.MaxAmount) is { } limit) return limit;
        // The first item with a problem decides the answer; later items are not examined.
        foreach (var item in offer.OfferedItems)
            if (CRMOfferManager.ItemAmountProblem(item) is { } p) return p;
        return null;
    }

    /// <summary>Reads the items text: a JSON array of {ItemId, Type (number or name), Amount}. Empty text gives no items.</summary>
    public static bool TryParseItems(string? text, List<OfferItem> into, out string problem)
    {
        problem = "";
        // The list is cleared first, so old contents do not survive. After a failure it can still
        // hold the items read before the bad one, so a caller must discard it when the result is
        // false.
        into.Clear();
        if (string.IsNullOrWhiteSpace(text)) return true;
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { problem = "not JSON"; return false; }
        if (root is not JsonArray list) { problem = "not a list"; return false; }
        if (list.Count > MaxItems) { problem = list.Count + " items, at most " + MaxItems; return false; }
        foreach (var node in list)
        {
            if (node is not JsonObject o) { problem = "an item is not an object"; return false; }
            var id = Text(o, "ItemId");
            if (string.IsNullOrEmpty(id)) { problem = "an item has no ItemId"; return false; }
            OfferItemType type;
            switch (o["Type"])
            {
                // A number must match a defined member; the cast alone would accept any integer.
                case JsonValue tv when tv.TryGetValue(out int n) && Enum.IsDefined((OfferItemType)n): type = (OfferItemType)n; break;
                // Enum.TryParse also accepts digits in text, so the int check refuses "1" while
                // the number 1 is accepted above. Names are case-sensitive, and IsDefined rejects
                // combined names that give no defined value.
                case JsonValue tv when tv.TryGetValue(out string? s) && Enum.TryParse(s, false, out OfferItemType named) && Enum.IsDefined(named) && !int.TryParse(s, out _): type = named; break;
                default: problem = "item '" + id + "' has an unknown Type"; return false;
            }
            // Only the kind is checked here, so a fraction such as 2.5 fails but a negative whole
            // number passes; BoundsProblem judges the amount afterwards.
            if (o["Amount"] is not JsonValue av || !av.TryGetValue(out int amount)) { problem = "item '" + id + "' has no whole Amount"; return false; }
            into.Add(new OfferItem(id, type, amount));
        }
        return true;
    }
}

/// <summary>Reports a broken offer answer, record or image once per run for each distinct problem.</summary>
public static class OfferReports
{
    /// <summary>
    /// Holds the keys already reported and also serves as its own lock; it is emptied only by
    /// ResetForTests.
    /// </summary>
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static readonly LogWriter log = VxLogger.GetLogWriter("CRMOffers");

    /// <summary>The messages reported so far this run (tests read them).</summary>
    public static readonly List<string> Messages = new();

    /// <summary>
    /// The key, not the message, decides what counts as a repeat: two messages under one key log
    /// only the first. A caller that wants separate reports must put the distinguishing part, such
    /// as the offer id, in the key.
    /// </summary>
    public static void Report(string key, string message)
    {
        // Add tests and records in one step under the lock, so two threads with the same key
        // cannot both go on. Logging happens after the locks are released.
        lock (reported) if (!reported.Add(key)) return;
        lock (Messages) Messages.Add(message);
        log.Critical(message);
        ErrorReporting.RecordLog(message);
    }

    internal static void ResetForTests() { lock (reported) reported.Clear(); lock (Messages) Messages.Clear(); }
}
