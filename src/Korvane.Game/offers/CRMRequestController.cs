/*
 * Offer requests and the assignment that permits them both run through static dispatcher events: a
 * call goes out to a service, and the answer comes back to one of four listeners added in the
 * constructor. RequestOffer may come before RequestOfferAssignment, since requests wait in the
 * stored queue until the assignment settles the state. RequestNext is the gate that sending goes
 * through; it reads the state, the pending request and the queue head. Success, refusal, retry
 * expiry and a settled assignment each lead back to it. Dispose must be called to detach the
 * listeners.
 */
using Zarvo.Framework.Services.Database;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using static Zarvo.Korvane.CRMOfferConstants;

namespace Zarvo.Korvane;

/// <summary>
/// Receives one offer per call. An exception thrown here is logged and does not keep the offer from
/// the other subscribers.
/// </summary>
public delegate void NewOffer(CRMOffer offer);

/// <summary>
/// The offer request queue: learns once per run whether the player may see offers, keeps the offer requests in a
/// stored first-in first-out queue, sends them one at a time, retries a failed one after 4, 9 and 16 seconds, and
/// hands every offer that comes back to its subscribers.
/// </summary>
public sealed class CRMRequestController : IDisposable
{
    public const string QUEUE_KEY = "crm_request_queue";
    /// <summary>
    /// A fixed name, so at most one retry timer is meant to exist, and one left from an earlier run
    /// can be found and removed.
    /// </summary>
    public const string ATTEMPT_TIMER = "crm_request_attempt_timer";
    public const string EXPERIMENT = "experiment";
    /// <summary>Failure payload key: false when asking again cannot help (the request is dropped).</summary>
    public const string RETRY = "retry";
    /// <summary>
    /// Three retries means up to four sends in a row; the fourth failure sets no timer.
    /// </summary>
    public const int MAX_RETRIES = 3, MAX_QUEUE = 32;

    public event NewOffer? OnNewOffer;

    private readonly LogWriter logger;
    private readonly IPersistencyService persistencyService;
    private readonly ICRMServiceForOffer crmService;
    private readonly ICRMAssignmentService _icrmAssignmentService;
    private readonly ITimerService? timerService;
    /// <summary>
    /// The request in flight stays in this list, and so in storage, until it is answered or
    /// refused; a run that ends early therefore sends it again next time.
    /// </summary>
    private readonly List<OfferRequest> requestQueue;
    private readonly Random random;
    /// <summary>
    /// Null when nothing is in flight, which is the condition for sending. It is set and cleared
    /// together with pendingRequestId.
    /// </summary>
    private OfferRequest? pendingRequest;
    private string? pendingRequestId, assignmentRequestId;
    /// <summary>
    /// Ids sent in this run, added at sending and not at the answer. They are kept after the
    /// request ends, so that further answers to the same request still deliver their offers.
    /// </summary>
    private readonly HashSet<string> answeredIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Failures since the last reset. A success, a refusal for good or a new RequestOffer sets it
    /// back to zero.
    /// </summary>
    private int requestAttemptCounter;
    private bool disposed;

    /// <summary>
    /// Leaves Init through Assigning. CanSeeOffers and CannotSeeOffers are final for
    /// RequestOfferAssignment, while AssignmentFailed allows another try.
    /// </summary>
    public OfferAssignmentState state { get; private set; } = OfferAssignmentState.Init;
    public IReadOnlyList<OfferRequest> Queue => requestQueue;
    public OfferRequest? PendingRequest => pendingRequest;
    public int AttemptCounter => requestAttemptCounter;

    public CRMRequestController(IPersistencyService persistencyService, ICRMServiceForOffer crmService, ICRMAssignmentService assignmentService,
        ITimerService? timerService, LogWriter logger, Random? random = null)
    {
        this.persistencyService = persistencyService;
        this.crmService = crmService;
        _icrmAssignmentService = assignmentService;
        this.timerService = timerService;
        this.logger = logger;
        this.random = random ?? new Random();
        requestQueue = ReadQueue(persistencyService);
        // A retry timer left by an earlier run belongs to that run's attempts.
        timerService?.RemoveListener(ATTEMPT_TIMER);
        timerService?.RemoveTimer(ATTEMPT_TIMER);
        // The listeners go on last, when the queue and the services are already in place for the
        // first event. Dispose has to remove the same four.
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, OnRequestSuccess);
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, OnRequestFail);
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, OnAssignmentSuccess);
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, OnAssignmentFail);
    }

    public void Dispose()
    {
        // A second call must do nothing: the retry timer goes by a shared name and could by then
        // belong to a newer controller.
        if (disposed) return;
        disposed = true;
        StopRetryTimer();
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, OnRequestSuccess);
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, OnRequestFail);
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, OnAssignmentSuccess);
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, OnAssignmentFail);
    }

    /// <summary>The queue's options, with the generated code first (a request attribute of an unlisted kind goes by reflection).</summary>
    internal static readonly JsonSerializerOptions QueueJson = new(OfferRequest.Json) { TypeInfoResolver = OfferJsonContext.Resolver };

    /// <summary>The stored queue; an unreadable one is reported and starts empty.</summary>
    private static List<OfferRequest> ReadQueue(IPersistencyService store)
    {
        var text = store.GetString(QUEUE_KEY, "");
        if (string.IsNullOrEmpty(text)) return new();
        try
        {
            var list = JsonSerializer.Deserialize<List<OfferRequest?>>(text, QueueJson);
            var queue = new List<OfferRequest>();
            // Null entries and entries without an experiment id are dropped. Missing attributes
            // become an empty dictionary because Send copies them, and copying null would throw.
            foreach (var r in list ?? new())
                if (r is { experimentID.Length: > 0 }) { r.attributes ??= new(StringComparer.Ordinal); queue.Add(r); }
            // Keeps the newest entries: with 35 stored, the first 3 are removed and 32 remain.
            if (queue.Count > MAX_QUEUE) queue.RemoveRange(0, queue.Count - MAX_QUEUE);
            return queue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            OfferReports.Report("queue", "The stored offer request queue cannot be read (" + e.Message + "); it starts empty.");
            return new();
        }
    }

    private void StoreQueue()
    {
        // Writes the whole list each time, including the request in flight.
        var json = JsonSerializer.Serialize(requestQueue, QueueJson);
        persistencyService.SetString(QUEUE_KEY, json);
        logger.Info(string.Format(CultureInfo.InvariantCulture, "Persisted request queue[{0}] to disk: {1}", requestQueue.Count, json));
    }

    // ------------------------------------------------------------------ assignment

    public void RequestOfferAssignment(string experimentID, Dictionary<string, object?>? attributes)
    {
        // A call while an assignment is running or already decided is ignored.
        if (state is not (OfferAssignmentState.Init or OfferAssignmentState.AssignmentFailed)) return;
        // State and id are set before the service is called, because an answer raised during that
        // call is only accepted when both are in place.
        state = OfferAssignmentState.Assigning;
        assignmentRequestId = experimentID;
        _icrmAssignmentService.RequestAssignment(experimentID, attributes, [new Dictionary<string, object?> { [EXPERIMENT] = experimentID }]);
    }

    private void OnAssignmentSuccess(string type, Dictionary<string, object?>? payload)
    {
        if (payload is null || !IsOurAssignment(payload)) return;
        if (!payload.ContainsKey(SorvindCRMConstants.Payload.VARIANT) || !payload.ContainsKey(SorvindCRMConstants.Payload.DATA)) return;
        // A value that is not a string turns into null here; a null variant then counts as a
        // failed assignment.
        OnOfferAssignment(payload[SorvindCRMConstants.Payload.VARIANT] as string, payload.GetValueOrDefault(SorvindCRMConstants.Payload.ID) as string,
            payload[SorvindCRMConstants.Payload.DATA] as string);
    }

    private void OnAssignmentFail(string type, Dictionary<string, object?>? payload)
    {
        if (payload is null || !IsOurAssignment(payload)) return;
        // The null variant leads to AssignmentFailed, so the queue is kept and the assignment can
        // be requested again.
        OnOfferAssignment(null, null, null);
    }

    /// <summary>
    /// An answer without a string request id is accepted as ours; one with an id must match the id
    /// sent.
    /// </summary>
    private bool IsOurAssignment(Dictionary<string, object?> payload) =>
        payload.GetValueOrDefault(SorvindCRMConstants.Payload.REQ_ID) as string is not { } id || id == assignmentRequestId;

    internal void OnOfferAssignment(string? variant, string? id, string? data)
    {
        // Only the first answer to a running assignment counts; later ones cannot change the
        // state.
        if (state != OfferAssignmentState.Assigning) return;
        // The variant name decides first, in any letter case, so "Holdout" blocks offers whatever
        // the data says. The data is parsed only for other variants, and only when it mentions the
        // flag.
        if (!string.IsNullOrEmpty(variant) && variant.ToLowerInvariant() is HOLDOUT or CONTROL) state = OfferAssignmentState.CannotSeeOffers;
        else if (string.IsNullOrEmpty(variant)) state = OfferAssignmentState.AssignmentFailed;
        else if (string.IsNullOrEmpty(data) || !data.Contains(IS_CONTROL, StringComparison.Ordinal)) state = OfferAssignmentState.CanSeeOffers;
        else state = ReadControlFlag(data, id);
        // Sends what was queued while the assignment was open, or empties the queue if the player
        // may not see offers.
        RequestNext();
        logger.Info(string.Format(CultureInfo.InvariantCulture, "Offer Assignment variant {0} - {1} State: {2}", variant, data, state));
    }

    private static OfferAssignmentState ReadControlFlag(string data, string? assignmentId)
    {
        JsonNode? root = null;
        // A parse error leaves root null, so broken JSON and JSON of another kind, such as an
        // array, end in the same branch below.
        try { root = JsonNode.Parse(data); } catch (JsonException) { }
        if (root is not JsonObject o)
        {
            OfferReports.Report("assignment-data", "The offer assignment's data is not a JSON object; offers stay off for this run.");
            return OfferAssignmentState.AssignmentFailed;
        }
        // Only a top-level flag decides; data that merely mentions it deeper down lets the player see offers.
        if (!o.TryGetPropertyValue(IS_CONTROL, out var flag)) return OfferAssignmentState.CanSeeOffers;
        // Only a JSON true or false is accepted. The text "true", the number 1 or null falls
        // through to AssignmentFailed.
        if (flag is JsonValue v && v.TryGetValue(out bool isControl))
        {
            if (!isControl) return OfferAssignmentState.CanSeeOffers;
            VxAnalyticsHelper.SendCRMOfferControlGroupEvent("control", assignmentId);
            return OfferAssignmentState.CannotSeeOffers;
        }
        return OfferAssignmentState.AssignmentFailed;
    }

    // ------------------------------------------------------------------ queue

    public void RequestOffer(string experimentID, bool isGameWideAssignment, Dictionary<string, object?>? attributes, bool overwrite)
    {
        if (string.IsNullOrEmpty(experimentID)) return;
        // Drops older requests for the same experiment, walking backwards so that removals do not
        // shift entries still to be checked. The one in flight stays, since its answer is still to
        // come.
        if (overwrite)
            for (int i = requestQueue.Count - 1; i >= 0; i--)
                if (requestQueue[i].experimentID == experimentID && !ReferenceEquals(requestQueue[i], pendingRequest)) requestQueue.RemoveAt(i);
        requestQueue.Add(new OfferRequest(experimentID, isGameWideAssignment, attributes));
        if (requestQueue.Count > MAX_QUEUE)
        {
            // The request in flight must not be dropped. With 33 entries and the head in flight,
            // index 1 goes; with nothing in flight, IndexOf gives -1 and index 0 goes.
            int drop = requestQueue.IndexOf(pendingRequest!) == 0 ? 1 : 0;
            logger.Warning("The offer request queue is full; the oldest waiting request is dropped.");
            requestQueue.RemoveAt(drop);
        }
        StoreQueue();
        // A new request gives the queue a fresh set of attempts, which also revives one that had
        // used up its retries. The head is then sent at once unless a request is in flight.
        ResetRetries();
        RequestNext();
    }

    public void RequestNext()
    {
        switch (state)
        {
            case OfferAssignmentState.CanSeeOffers:
                // One request at a time: while one is pending this does nothing, and its answer
                // calls back here.
                if (pendingRequest is null && requestQueue.Count > 0) Send(requestQueue[0]);
                break;
            case OfferAssignmentState.CannotSeeOffers:
                requestQueue.Clear();
                break;
            default:
                logger.Info("Postponed from requesting offer. State : " + state);
                break;
        }
    }

    /// <summary>
    /// Skips the assignment from any state and starts sending at once.
    /// </summary>
    public void Debug_SetStateCanSeeOffers()
    {
        state = OfferAssignmentState.CanSeeOffers;
        RequestNext();
    }

    private void Send(OfferRequest request)
    {
        // The pending fields are set before the service call, so an answer or failure raised
        // during the call is matched to this request.
        pendingRequest = request;
        // The hash is of the dictionary object, not its contents. A retry in the same run thus
        // reuses its id, while two requests for one experiment normally get different ones.
        var id = request.experimentID + "_" + RuntimeHelpers.GetHashCode(request.attributes).ToString(CultureInfo.InvariantCulture);
        pendingRequestId = id;
        answeredIds.Add(id);
        // A copy, so entries the service adds or removes do not end up in the stored queue.
        var attributes = new Dictionary<string, object?>(request.attributes, StringComparer.Ordinal);
        try
        {
            if (request.isGameWideAssignment) crmService.RequestGameWideOffer(id, request.experimentID, attributes, new List<Dictionary<string, object?>>());
            else crmService.RequestOffer(id, attributes, [new Dictionary<string, object?> { [EXPERIMENT] = request.experimentID }]);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.Critical("The offer request could not be sent: " + e.Message);
            // A throwing call takes the same path as a reported failure. Without a RETRY entry it
            // counts as worth retrying.
            OnRequestFail(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = id });
        }
    }

    private void OnRequestSuccess(string type, Dictionary<string, object?>? payload)
    {
        var reqId = payload?.GetValueOrDefault(SorvindCRMConstants.Payload.REQ_ID) as string;
        // One request can answer with one event per assignment: each carries offers, the first one ends the request.
        if (reqId is null || !answeredIds.Contains(reqId))
        {
            logger.Warning("An offer answer for a request this run did not send (" + reqId + ") is ignored.");
            return;
        }
        // True only for the first answer. The request leaves the queue and storage before its
        // offers are handed out, and pending is cleared first because RequestNext sends only when
        // it is null.
        if (reqId == pendingRequestId && pendingRequest is not null)
        {
            requestQueue.Remove(pendingRequest);
            StoreQueue();
            pendingRequest = null;
            pendingRequestId = null;
            RequestNext();
        }
        if (payload!.GetValueOrDefault(SorvindCRMConstants.Payload.OFFERS) is Dictionary<string, object?> offers
            && offers.GetValueOrDefault(SorvindCRMConstants.Payload.OFFER_LIST) is List<CRMOffer> list)
        {
            if (state != OfferAssignmentState.CanSeeOffers) logger.Info("New offer is fetched but. User cannot see offers. State: " + state);
            else if (OnNewOffer is not null)
            {
                // Sorting a copy leaves the list in the event payload as other listeners see it.
                var sorted = new List<CRMOffer>(list);
                CRMOffer.Sort(sorted, random);
                // Group bases go first so that the group rules see them before their variants.
                var ordered = new List<CRMOffer>(sorted.Count);
                // Two passes keep the sorted order within each half: a featured variant V, base B
                // and variant W become B, V, W.
                foreach (var o in sorted) if (o.CustomGroupBase) ordered.Add(o);
                foreach (var o in sorted) if (!o.CustomGroupBase) ordered.Add(o);
                foreach (var o in ordered) Notify(o);
            }
        }
        // An answer may carry a single offer instead of, or besides, the list; both forms are
        // delivered.
        if (payload!.GetValueOrDefault(SorvindCRMConstants.Payload.OFFER) is CRMOffer one)
        {
            if (state == OfferAssignmentState.CanSeeOffers) Notify(one);
            else logger.Info("New offer is fetched but. User cannot see offers. State: " + state);
        }
        ResetRetries();
    }

    private void Notify(CRMOffer offer)
    {
        // Subscribers are called one by one, because invoking the event directly would stop at the
        // first exception.
        foreach (var d in OnNewOffer?.GetInvocationList() ?? [])
        {
            try { ((NewOffer)d)(offer); }
            catch (Exception e) when (e is not OutOfMemoryException) { logger.Critical("An offer subscriber failed on " + offer + ": " + e.Message); }
        }
    }

    private void OnRequestFail(string type, Dictionary<string, object?>? payload)
    {
        var reqId = payload?.GetValueOrDefault(SorvindCRMConstants.Payload.REQ_ID) as string;
        // A failure for any request other than the one in flight is ignored, so it cannot use up
        // an attempt.
        if (reqId is null || reqId != pendingRequestId) return;
        var failed = pendingRequest;
        pendingRequest = null;
        pendingRequestId = null;
        // Matches only a boolean false; a missing key or any other value leads to a retry. The
        // failed request then keeps its place in the queue.
        if (payload!.GetValueOrDefault(RETRY) is false && failed is not null)
        {
            // The backend refused this request for good: asking again would get the same answer.
            OfferReports.Report("refused:" + failed.experimentID + ":" + payload!.GetValueOrDefault(SorvindCRMConstants.Payload.ERROR_CODE),
                "The offer request '" + failed.experimentID + "' was refused (" + (payload!.GetValueOrDefault(SorvindCRMConstants.Payload.ERROR_CODE) ?? "unusable answer") + "); it is dropped.");
            requestQueue.Remove(failed);
            StoreQueue();
            ResetRetries();
            RequestNext();
            return;
        }
        requestAttemptCounter++;
        // After the fourth failure the request stays queued without a timer, until something else
        // calls RequestNext.
        if (requestAttemptCounter > MAX_RETRIES) return;
        StopRetryTimer();
        // The counter is already raised: 1, 2 and 3 give 2*2, 3*3 and 4*4, so 4, 9 and 16 seconds.
        int seconds = (requestAttemptCounter + 1) * (requestAttemptCounter + 1);
        logger.Info(string.Format(CultureInfo.InvariantCulture, "Will attempt to request offer '{0}' again in {1} seconds!", reqId, seconds));
        // Without a timer service nothing is retried by itself; the request waits for the next
        // call to RequestNext.
        if (timerService is null) return;
        timerService.AddTimer(new TimerData(ATTEMPT_TIMER, timerService.UtcNow, seconds, false), true);
        timerService.AddListener(ATTEMPT_TIMER, OnRetryTimer);
    }

    private void OnRetryTimer(string id, double duration, double remaining, EnumTimerStatus status)
    {
        if (status != EnumTimerStatus.EXPIRED || disposed) return;
        // Only the timer is cleared, not the attempt counter, so the next failure waits longer.
        StopRetryTimer();
        RequestNext();
    }

    private void ResetRetries()
    {
        requestAttemptCounter = 0;
        StopRetryTimer();
    }

    private void StopRetryTimer()
    {
        if (timerService is null) return;
        timerService.RemoveListener(ATTEMPT_TIMER);
        timerService.RemoveTimer(ATTEMPT_TIMER);
    }
}
