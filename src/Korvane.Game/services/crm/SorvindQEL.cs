/*
 * Asks the CRM backend which experiment variants a player has and turns the answer into named
 * events. SorvindCRMAssignmentService.RequestAssignment first merges in the server-held user
 * attributes if those are enabled, then looks up the NUID, then hands a request record to the
 * adapter. SorvindQELAdapter serialises it, posts it with a new token from QelToken, and Read
 * sorts the answer into a success or an error record. The service's OnSuccess or OnError then
 * dispatches events carrying the caller's request id, which is the caller's only link to the
 * result. Awake creates the adapter, so it has to run before a request gets that far.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services.ID;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.CRM.SorvindQEL
{
    /// <summary>
    /// Names shared with the context store and the event listeners. They are matched as plain
    /// strings, so changing a value cuts off any reader that still uses the old text.
    /// </summary>
    public static class SorvindCRMConstants
    {
        public static class API { public const string SORVIND_CLIENT_ID = "3"; }

        public static class Context
        {
            /// <summary>
            /// The context section holding both token settings. CreateHeaders reads them again for
            /// each request, so a changed setting takes effect with the next token.
            /// </summary>
            public const string NAME = "ctx/sorvindqelservice";
            public const string KEY__SHARED_SECRET = "shared_secret";
            public const string KEY__SEED = "seed";
        }

        public static class VxEvent
        {
            public const string OFFER_REQUEST_SUCCESS = "crm_offer_request_success";
            public const string OFFER_REQUEST_FAIL = "crm_offer_request_fail";
            /// <summary>
            /// One request can raise this more than once, and mixed with fail events, because
            /// OnSuccess dispatches per entry of the answer.
            /// </summary>
            public const string ASSIGNMENT_SUCCESS = "crm_assignment_success";
            /// <summary>
            /// Covers a failed NUID lookup, a failed or unreadable answer, and a single entry that
            /// has an error or no variant.
            /// </summary>
            public const string ASSIGNMENT_FAIL = "crm_assignment_fail";
        }

        public static class Payload
        {
            /// <summary>
            /// REQ_ID is in each event the assignment service dispatches. VARIANT, ID and DATA come
            /// with success only, and ERROR_CODE only when an entry of the answer carried its own
            /// error.
            /// </summary>
            public const string REQ_ID = "req_id", OFFER = "offer", OFFERS = "offers", OFFER_LIST = "offer_list", VARIANT = "variant",
                ID = "id", DATA = "data", ERROR_CODE = "error_code";
        }
    }

    public static class SorvindQELAdapterConsts
    {
        /// <summary>
        /// API_URL is a format template whose {0} takes the method name. It is a property, so the
        /// CRM base is read at each use and not fixed at type load.
        /// </summary>
        public static class API
        {
            /// <summary>The CRM base followed by the method.</summary>
            public static string API_URL => BackendEndpoints.Crm + "/{0}";
            /// <summary>
            /// Fills the {0} of API_URL, so the posted address is the CRM base followed by
            /// "/special-offers".
            /// </summary>
            public const string ASSIGMENT_METHODS = "special-offers";
            /// <summary>
            /// Reaches only the HTTP adapter that SorvindQELAdapter builds for itself; one handed
            /// to its constructor keeps its own timeout.
            /// </summary>
            public const float HTTP_TIMEOUT = 15.0f;
            public const string ENVIRONMENT__PRODUCTION = "production";
            public const string ENVIRONMENT__DEVELOPMENT = "development";
            public const string ENVIRONMENT__STAGING = "staging";
        }

        /// <summary>
        /// Refers to the token's own layout constant, so this name and the text QelToken builds
        /// stay the same.
        /// </summary>
        public const string HEADER_DATA = QelToken.HeaderData;

        public static class RequestRejectReason
        {
            /// <summary>
            /// Message of an error record for a failed request that came back without a usable
            /// body.
            /// </summary>
            public const string UNKNOWN = "UNKNOWN";
            /// <summary>
            /// Message of an error record for a request that succeeded at the HTTP level but whose
            /// text was empty or did not parse.
            /// </summary>
            public const string INVALID_JSON = "INVALID_JSON";
        }

        /// <summary>The token key: the two stored pieces joined at the moment of use (an absent piece counts as empty).</summary>
        public static string GetSecret()
        {
            var store = Zarvo.Framework.Context.Context.GetInstance();
            return QelToken.Key(store.GetText(SorvindCRMConstants.Context.NAME, SorvindCRMConstants.Context.KEY__SHARED_SECRET),
                store.GetText(SorvindCRMConstants.Context.NAME, SorvindCRMConstants.Context.KEY__SEED));
        }

        /// <summary>
        /// The token headers of one request: a new token that expires 24 hours from now (UTC) by the server-corrected
        /// clock, which the server checks it by: a device clock a day off would have every request refused.
        /// </summary>
        public static Dictionary<string, string> CreateHeaders(string nuid, string appId)
        {
            // QelToken.Create joins prefix, NUID, app id and expiry with "|", and QelToken.Verify
            // splits on it and demands exactly four parts. A NUID or app id that itself contains
            // "|" would therefore be refused as malformed. The expiry is the corrected time plus
            // 86,400 seconds: 1,000,000 becomes 1,086,400.
            var store = Zarvo.Framework.Context.Context.GetInstance();
            var token = QelToken.Create(store.GetText(SorvindCRMConstants.Context.NAME, SorvindCRMConstants.Context.KEY__SHARED_SECRET) ?? "",
                store.GetText(SorvindCRMConstants.Context.NAME, SorvindCRMConstants.Context.KEY__SEED) ?? "",
                nuid, appId, QelToken.Expiry(ServerTime.UtcNow));
            // The app-id header and the app id inside the token come from the same argument, so
            // the two agree within a request.
            return new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Authorization"] = "token " + token, ["app-id"] = appId, ["auth-type"] = "user", ["content-type"] = "application/json",
            };
        }

        /// <summary>
        /// i_id is the request id given to GetAssignments, handed back unchanged so that one
        /// handler can serve many requests.
        /// </summary>
        public delegate void InternalQELGetAssignmentsSuccessHandler(string i_id, QELGetAssignmentsResponse i_response, string i_rawResponse);
        /// <summary>
        /// i_rawResponse is the error payload, or the response text where the payload is null. It
        /// is null when an exception stopped the request instead of an answer.
        /// </summary>
        public delegate void InternalQELGetAssignmentsErrorHandler(string i_id, QELErrorResponse i_response, string? i_rawResponse);
    }

    public static class SorvindQELUtils
    {
        /// <summary>
        /// Only "production" passes, compared case-sensitively. Null, "development" and "staging"
        /// do not, and the adapter's constructor then takes the default environment.
        /// </summary>
        public static bool IsValidEnvironmentName(string? name) => name == SorvindQELAdapterConsts.API.ENVIRONMENT__PRODUCTION;
        public static string GetDefaultEnvironment() => SorvindQELAdapterConsts.API.ENVIRONMENT__PRODUCTION;
    }

    // ---------------------------------------------------------------- wire records

    public sealed class QELGetAssignmetsRESTRequest : VxRESTBaseRequest
    {
        /// <summary>
        /// Starts as the caller's attributes, with the server's added under the AttributePrefix by
        /// the time the service builds the request.
        /// </summary>
        [JsonPropertyName("attributes")] public Dictionary<string, object?>? Attributes { get; set; }
        [JsonPropertyName("assignments")] public List<Dictionary<string, object?>>? Assignments { get; set; }
        [JsonPropertyName("includeGamewideExperiments")] public bool IncludeGamewideExperiments { get; set; }

        /// <summary>
        /// Empty collections pass; only null ones are refused. A request without any attributes
        /// still needs an empty dictionary.
        /// </summary>
        public override bool Validate() => base.Validate() && Attributes is not null && Assignments is not null;

        /// <summary>Fills the base fields for a NUID: core-app id, version and platform, no request hash.</summary>
        public void FillBase(string nuid)
        {
            // GetAssignments calls this right before serialising, so whatever a caller had put in
            // these base fields is overwritten.
            AppID = CRMBaseRequest.Read(() => VxApp.AppID);
            AppVersion = CRMBaseRequest.Read(() => VxApp.AppVersion);
            Platform = CRMBaseRequest.Read(() => VxApp.PlatformStr);
            Header = null;
            // The same NUID goes into the token, so the body and the Authorization header name the
            // same player.
            UserID = nuid;
            SDKVersion = CRMServiceConsts.SDK_VERSION;
        }
    }

    public class QELBaseResponse { }

    public sealed class QELErrorResponse : QELBaseResponse
    {
        /// <summary>
        /// Either the code parsed from the backend's error body or 10000, which the adapter sets
        /// for each error record it makes itself.
        /// </summary>
        [JsonPropertyName("errorCode")] public int ErrorCode { get; set; }
        [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; set; }

        /// <summary>
        /// Lets the JSON reader create the record and fill it through the properties; the
        /// two-argument constructor serves the errors made locally.
        /// </summary>
        public QELErrorResponse() { }
        public QELErrorResponse(int code, string? message) { ErrorCode = code; ErrorMessage = message; }
    }

    public sealed class QELAssignmentsError
    {
        /// <summary>
        /// Text, unlike QELErrorResponse.ErrorCode. It goes to listeners unchanged as error_code.
        /// </summary>
        [JsonPropertyName("code")] public string? Code { get; set; }
        [JsonPropertyName("message")] public string? Message { get; set; }
    }

    /// <summary>
    /// Of these values the service passes on only Id and Data in its success event; the others stay
    /// in the parsed record.
    /// </summary>
    public sealed class QELAssignmentsVariables
    {
        [JsonPropertyName("id")] public string? Id { get; set; }
        [JsonPropertyName("bundle_id")] public string? BundleId { get; set; }
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("description")] public string? Description { get; set; }
        [JsonPropertyName("price")] public float Price { get; set; }
        [JsonPropertyName("savings")] public float Savings { get; set; }
        [JsonPropertyName("duration")] public uint Duration { get; set; }
        [JsonPropertyName("items")] public string? Items { get; set; }
        [JsonPropertyName("image_link")] public string? ImageLink { get; set; }
        [JsonPropertyName("currency")] public string? Currency { get; set; }
        [JsonPropertyName("offer_type")] public string? OfferType { get; set; }
        [JsonPropertyName("is_one_time")] public bool IsOneTime { get; set; }
        /// <summary>
        /// A string handed to listeners as it came, so they have to parse it themselves. The
        /// placeholder event uses "{}" here.
        /// </summary>
        [JsonPropertyName("data")] public string? Data { get; set; }
        [JsonPropertyName("icon_link")] public string? IconLink { get; set; }
        [JsonPropertyName("sort_order")] public int SortOrder { get; set; }
        [JsonPropertyName("god_choose")] public bool GodChoose { get; set; }
        [JsonPropertyName("purchase_limit")] public int PurchaseLimit { get; set; }
        [JsonPropertyName("custom_group")] public int CustomGroup { get; set; }
        [JsonPropertyName("custom_group_base")] public bool CustomGroupBase { get; set; }
        [JsonPropertyName("offer_index")] public int OfferIndex { get; set; }
    }

    public sealed class QELAssignmentsData
    {
        [JsonPropertyName("experiment")] public string? Experiment { get; set; }
        /// <summary>
        /// Null or empty counts as a failed assignment, even where Variables is filled.
        /// </summary>
        [JsonPropertyName("variant")] public string? Variant { get; set; }
        /// <summary>
        /// May be absent on a successful entry; the event then carries null for both id and data.
        /// </summary>
        [JsonPropertyName("variables")] public QELAssignmentsVariables? Variables { get; set; }
        [JsonPropertyName("eventPayload")] public string? PayLoad { get; set; }
        /// <summary>
        /// Looked at before Variant, so an entry with both an error and a variant is reported as
        /// failed.
        /// </summary>
        [JsonPropertyName("error")] public QELAssignmentsError? Error { get; set; }
    }

    public sealed class QELGetAssignmentsResponse : QELBaseResponse
    {
        /// <summary>
        /// Null or empty is not an error: OnSuccess answers it with one placeholder success event.
        /// </summary>
        [JsonPropertyName("data")] public List<QELAssignmentsData>? Data { get; set; }
    }

    // ---------------------------------------------------------------- adapter

    public interface ISorvindQELAdapter
    {
        string GetCurrentEnvironment();
        /// <summary>
        /// Returns nothing: the outcome comes through i_success or i_error with i_id unchanged. The
        /// request record is filled in during the call, so it should belong to this one request.
        /// </summary>
        void GetAssignments(string i_id, string i_nuid, QELGetAssignmetsRESTRequest i_request,
            SorvindQELAdapterConsts.InternalQELGetAssignmentsSuccessHandler i_success, SorvindQELAdapterConsts.InternalQELGetAssignmentsErrorHandler i_error);
    }

    /// <summary>
    /// POSTs assignment requests with the token headers. The answers are not signed; each is read with the JSON
    /// size and depth limits, and anything unreadable becomes an error record.
    /// </summary>
    public sealed class SorvindQELAdapter : ISorvindQELAdapter
    {
        /// <summary>
        /// Goes into both the token and the app-id header; a null constructor argument becomes an
        /// empty string.
        /// </summary>
        public string AppId { get; }
        public string ClientId { get; }
        private readonly IHttpAdapter httpAdapter;
        private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(SorvindQELAdapter));
        private readonly string environment;

        public SorvindQELAdapter(string? i_appId, string? i_clientId, string? i_environment, float i_timeout, IHttpAdapter? i_httpAdapter = null)
        {
            AppId = i_appId ?? "";
            ClientId = i_clientId ?? "";
            // A name that is not valid is replaced without an error, so the environment field is
            // never null.
            environment = SorvindQELUtils.IsValidEnvironmentName(i_environment) ? i_environment! : SorvindQELUtils.GetDefaultEnvironment();
            httpAdapter = i_httpAdapter ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), i_timeout);
        }

        public string GetCurrentEnvironment() => environment;

        public void GetAssignments(string i_id, string i_nuid, QELGetAssignmetsRESTRequest i_request,
            SorvindQELAdapterConsts.InternalQELGetAssignmentsSuccessHandler i_success, SorvindQELAdapterConsts.InternalQELGetAssignmentsErrorHandler i_error)
        {
            // Has to come before ToString below, which produces the body that is posted.
            i_request.FillBase(i_nuid);
            var url = string.Format(CultureInfo.InvariantCulture, SorvindQELAdapterConsts.API.API_URL, SorvindQELAdapterConsts.API.ASSIGMENT_METHODS);
            try
            {
                // Serialised once, so the logged text and the posted bytes are the same.
                var json = i_request.ToString();
                logger.Info(VxRESTUtils.CreateCallLogString(GetType().FullName!, "POST", "get-assignments", url, json, "0"));
                httpAdapter.Post(url, Encoding.UTF8.GetBytes(json), (text, error, _, payload, _) =>
                {
                    logger.Info(VxRESTUtils.CreateResponseLogString(GetType().FullName!, "get-assignments", url, text, error, payload));
                    var (ok, failure) = Read(httpAdapter, text, error, payload);
                    // Read returns exactly one non-null record, which is why failure can be taken
                    // as present whenever ok is null.
                    if (ok is not null) i_success(i_id, ok, text); else i_error(i_id, failure!, payload ?? text);
                }, false, SorvindQELAdapterConsts.CreateHeaders(i_nuid, AppId));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reached when serialising, building the headers or starting the post throws. The
                // caller then hears of it through i_error, as with a failed answer, but without a
                // raw body.
                i_error(i_id, new QELErrorResponse(10000, e.Message), null);
            }
        }

        /// <summary>An answer as a success record or an error record (exactly one of them).</summary>
        public static (QELGetAssignmentsResponse?, QELErrorResponse?) Read(IHttpAdapter? adapter, string? text, HttpError error, string? payload)
        {
            if (error == HttpError.None)
            {
                // Empty text skips the parser and ends up as INVALID_JSON, the same as text that
                // parses to null.
                var parsed = string.IsNullOrEmpty(text) ? null : VxObj.Parse<QELGetAssignmentsResponse>(text);
                return parsed is null ? (null, new QELErrorResponse(10000, SorvindQELAdapterConsts.RequestRejectReason.INVALID_JSON)) : (parsed, null);
            }
            // The adapters differ in which argument carries the body of a failed answer.
            var body = adapter?.BodyFirstOnError("POST") ?? true ? text : payload;
            // Both the payload and the chosen body must be non-empty. With an empty payload the
            // result is UNKNOWN even when the adapter puts the body in text. Without an adapter,
            // text is taken as the body.
            if (string.IsNullOrEmpty(payload) || string.IsNullOrEmpty(body)) return (null, new QELErrorResponse(10000, SorvindQELAdapterConsts.RequestRejectReason.UNKNOWN));
            // A body that does not parse as an error record still gives one, with code 10000 and
            // the response text as its message.
            return (null, VxObj.Parse<QELErrorResponse>(body) ?? new QELErrorResponse(10000, text));
        }
    }

    // ---------------------------------------------------------------- service

    public interface ICRMAssignmentService : IService
    {
        /// <summary>
        /// Answers through events only, so listen before calling and match on req_id. Null
        /// attributes count as none. A dictionary that is passed in may gain server attributes, so
        /// pass a copy if it is used again.
        /// </summary>
        void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments);
    }

    /// <summary>
    /// Asks the assignment backend for the player's variants of named experiments and answers with named events
    /// ("crm_assignment_success" / "crm_assignment_fail") carrying the request id.
    /// </summary>
    public class SorvindCRMAssignmentService : AbstractService, ICRMAssignmentService, IHasServiceDependencies
    {
        /// <summary>
        /// Marks attributes that came from the server, which keeps them apart from those the caller
        /// named itself.
        /// </summary>
        public const string AttributePrefix = "request.custom.";

        /// <summary>
        /// Without this service no request can be made, and RequestAssignment ends in a fail event.
        /// </summary>
        [ServiceDependency(typeof(INUIDService))] protected INUIDService? nuidService;
        /// <summary>
        /// Optional in effect: when it is null the request goes out without server attributes.
        /// </summary>
        [ServiceDependency(typeof(ICRMService))] protected ICRMService? crmService;

        /// <summary>
        /// Null until Awake; a request that reaches it earlier throws InvalidOperationException.
        /// </summary>
        private ISorvindQELAdapter? _qelAdapter;
        private readonly Func<ISorvindQELAdapter>? makeAdapter;

        /// <summary>
        /// The factory is only stored here and runs in Awake, so it may rely on things set up
        /// between construction and Awake.
        /// </summary>
        public SorvindCRMAssignmentService(Func<ISorvindQELAdapter>? i_makeAdapter = null) => makeAdapter = i_makeAdapter;

        public void DeclareDependencies(ServiceDependencySlots slots) =>
            slots.Add<INUIDService>(s => nuidService = s).Add<ICRMService>(s => crmService = s);

        /// <summary>
        /// The default adapter is used when there is no factory or it returns null. The development
        /// name passed here is not one IsValidEnvironmentName accepts, so that adapter reports
        /// "production".
        /// </summary>
        public virtual void Awake() => _qelAdapter = makeAdapter?.Invoke() ?? new SorvindQELAdapter(
            Zarvo.Framework.Context.Context.GetInstance().GetText(CRMServiceConsts.Context.NAME, CRMServiceConsts.Context.KEY__SORVIND_APP_ID),
            SorvindCRMConstants.API.SORVIND_CLIENT_ID, SorvindQELAdapterConsts.API.ENVIRONMENT__DEVELOPMENT, SorvindQELAdapterConsts.API.HTTP_TIMEOUT);
        public virtual void Start() { }
        public virtual void Destroy() { }

        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments)
        {
            // The caller's own dictionary is used where given, and the merge below writes into it.
            var attributes = i_attributes ?? new Dictionary<string, object?>(StringComparer.Ordinal);
            if (crmService is not null && crmService.IsUserAttributesEnabled())
            {
                // Both callbacks end in Continue: failing to get the server attributes costs the
                // request those attributes but does not stop it.
                crmService.GetServerUserAttributes(server =>
                {
                    MergeServerAttributes(attributes, server);
                    Continue(i_reqId, attributes, i_assignments);
                }, () =>
                {
                    logger.Critical("Could not get server attributes response data from server. Will try assignment without server attributes.");
                    Continue(i_reqId, attributes, i_assignments);
                });
                // The callbacks above carry on from here; without this return the request would be
                // sent a second time without waiting for the attributes.
                return;
            }
            logger.Warning("Server user attributes is disabled. Will try assignment without server attributes.");
            Continue(i_reqId, attributes, i_assignments);
        }

        /// <summary>Adds each server attribute under the prefix unless the caller already gave it (plain or prefixed).</summary>
        public static void MergeServerAttributes(Dictionary<string, object?> attributes, IReadOnlyDictionary<string, System.Text.Json.JsonElement> server)
        {
            foreach (var (key, value) in server)
            {
                // The caller's value wins. With "level" or "request.custom.level" already present,
                // the server's "level" is dropped; otherwise it is stored as
                // "request.custom.level".
                if (attributes.ContainsKey(key) || attributes.ContainsKey(AttributePrefix + key)) continue;
                attributes[AttributePrefix + key] = value;
            }
        }

        /// <summary>
        /// The shared second half of RequestAssignment, reached with or without server attributes:
        /// it gets the NUID, then builds and sends the request.
        /// </summary>
        private void Continue(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>>? assignments)
        {
            if (nuidService is null) { Fail(reqId, "NUID retrieval failed"); return; }
            // The NUID comes by callback, so the request is built only once it is known. A failed
            // lookup ends in the same fail event as a missing service.
            nuidService.GetNUID(nuid =>
            {
                var request = new QELGetAssignmetsRESTRequest { Attributes = attributes, Assignments = assignments, IncludeGamewideExperiments = false };
                (_qelAdapter ?? throw new InvalidOperationException("the assignment service is not awake")).GetAssignments(reqId, nuid, request, OnSuccess, OnError);
            }, () => Fail(reqId, "NUID retrieval failed"));
        }

        /// <summary>
        /// Ends a request for which no NUID was had, before anything is posted. The warning is only
        /// logged; listeners receive just the request id.
        /// </summary>
        private void Fail(string reqId, string warning)
        {
            logger.Warning(warning);
            EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId });
        }

        private void OnSuccess(string reqId, QELGetAssignmentsResponse response, string raw)
        {
            logger.Debug("<color=#00aa00ff>QEL success: </color>" + raw);
            const string success = SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, fail = SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL;
            // Null and empty lists are both caught here, so the loop below can rely on a list with
            // at least one element.
            if (response.Data is not { Count: > 0 })
            {
                // The offer queue reads this placeholder as "no assignment for this request".
                EventDispatcher.DispatchEvent(success, new Dictionary<string, object?>
                {
                    [SorvindCRMConstants.Payload.REQ_ID] = reqId, [SorvindCRMConstants.Payload.VARIANT] = "variant",
                    [SorvindCRMConstants.Payload.ID] = "variant", [SorvindCRMConstants.Payload.DATA] = "{}",
                });
                return;
            }
            // Each non-null entry gives one event, in list order and under the same request id. An
            // error entry, one without a variant and one with variant "B" give a fail with
            // error_code, a plain fail and a success.
            foreach (var entry in response.Data)
            {
                // A JSON null in the list is skipped without an event.
                if (entry is null) continue;
                if (entry.Error is { } error)
                {
                    logger.Warning(string.Format(CultureInfo.InvariantCulture, "QEL Server Error Code: {0} Message: {1}", error.Code, error.Message));
                    EventDispatcher.DispatchEvent(fail, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId, [SorvindCRMConstants.Payload.ERROR_CODE] = error.Code });
                }
                else if (string.IsNullOrEmpty(entry.Variant))
                    EventDispatcher.DispatchEvent(fail, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId });
                else
                    EventDispatcher.DispatchEvent(success, new Dictionary<string, object?>
                    {
                        [SorvindCRMConstants.Payload.REQ_ID] = reqId, [SorvindCRMConstants.Payload.VARIANT] = entry.Variant,
                        [SorvindCRMConstants.Payload.ID] = entry.Variables?.Id, [SorvindCRMConstants.Payload.DATA] = entry.Variables?.Data,
                    });
            }
        }

        /// <summary>
        /// Handles failures of the whole request. The raw body is only logged and the code in the
        /// response is not passed on, so listeners cannot tell these causes apart.
        /// </summary>
        private void OnError(string reqId, QELErrorResponse response, string? raw)
        {
            logger.Warning("QEL error: " + raw);
            EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, new Dictionary<string, object?> { [SorvindCRMConstants.Payload.REQ_ID] = reqId });
        }
    }
}
