/*
 * Turns backend calls into JSON over HTTP and their answers into checked records. A request
 * derived from VxObj writes itself as JSON through the shared JsonOptions, and
 * AbstractVxRESTAdapter or VxRESTAdapterHelper sends it through an HTTP adapter. When the answer
 * arrives, a transport error is read by RestResponses.ParseFailure; otherwise the text is parsed,
 * checked against its signature unless that is skipped, given a status if it has none, and passed
 * to the success handler. A subclass of AbstractVxRESTAdapter must set its HTTP adapter before the
 * first call.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.Core
{
    public interface IValidatable
    {
        bool Validate();
    }

    /// <summary>Base of the framework's serialisable records: its text form is its JSON.</summary>
    public abstract class VxObj : IValidatable
    {
        /// <summary>Answers from servers are untrusted: larger or deeper texts are refused before they are read.</summary>
        public const int MaxTextLength = 4_000_000;
        /// <summary>
        /// JSON nested deeper than this makes the reader throw, which Parse turns into null. The
        /// options and the source generator's attribute both take the limit from here, so the two
        /// stay equal.
        /// </summary>
        public const int MaxDepth = 64;

        /// <summary>
        /// The records' JSON settings. The backend records, and the other records read and written with these
        /// settings, are described by code generated at build time (<see cref="VxObjJsonContext"/>): a native build
        /// cannot describe their enum and nullable members by reflection. Any other type is still described by reflection.
        /// </summary>
        internal static readonly JsonSerializerOptions JsonOptions = new()
        {
            MaxDepth = MaxDepth,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(VxObjJsonContext.Default),
        };

        /// <summary>
        /// Parse does not call this. A record that was read successfully may still lack required
        /// fields, and whoever uses it has to ask.
        /// </summary>
        public abstract bool Validate();

        /// <summary>
        /// The run-time type is passed on purpose. Serialising by the static type VxObj would write
        /// none of the derived record's properties, and the POST methods use this text as their
        /// request body. Null properties are written as null, not left out.
        /// </summary>
        public override string ToString() => JsonSerializer.Serialize(this, GetType(), JsonOptions);

        /// <summary>The record read from a JSON text, or null for an empty, oversized, malformed or JSON null text.</summary>
        public static T? Parse<T>(string? text) where T : class
        {
            // Length counts UTF-16 characters, not bytes. A text of exactly 4,000,000 is still
            // read, and one character more is refused before the parser starts.
            if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength) return null;
            // The listed exceptions cover malformed text and types the serializer cannot handle;
            // others pass through to the caller. Strict number handling means a quoted number is
            // malformed too: {"errorCode":"10001"} gives null, while {"errorCode":10001} is read.
            try { return JsonSerializer.Deserialize<T>(text, JsonOptions); }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException) { return null; }
        }
    }

    /// <summary>
    /// The JSON metadata of every concrete backend record (each is written and read by its own type) and of the other
    /// records read and written with <see cref="VxObj.JsonOptions"/>, made by the source generator. Its settings are
    /// those options' own. The payload maps' values are written by their run-time type, so the plain value types they
    /// hold are listed too.
    /// </summary>
    [JsonSourceGenerationOptions(MaxDepth = VxObj.MaxDepth, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.Strict)]
    // The common base and error
    [JsonSerializable(typeof(VxRESTBaseRequest))]
    [JsonSerializable(typeof(VxRESTErrorResponse))]
    // CRM
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.RedeemCodeRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.RedeemGiftRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.RedeemGiftValidationRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.GetUserAttributesRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.FetchCustomConfigRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.FetchUserSegmentsRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.OnlineCheckRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.RedeemCodeRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.RedeemGiftRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.GetUserAttributesRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.FetchCustomConfigRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.FetchUserSegmentsRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.OnlineCheckRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.SorvindQEL.QELGetAssignmetsRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.SorvindQEL.QELGetAssignmentsResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.CRM.SorvindQEL.QELErrorResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.Experiments.QELAssignmentsAdapter.AssignmentsResponse))]
    // Public address
    [JsonSerializable(typeof(Zarvo.Framework.Services.InstrumentsSDK.GetPublicIPRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.InstrumentsSDK.GetPublicIPAndLocationRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.InstrumentsSDK.GetPublicIPRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.InstrumentsSDK.GetPublicIPAndLocationRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.SorvindOFACResponse))]
    // Compliance
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.AcceptToSRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.AcceptConsentRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.DenyConsentRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.CCPAStatusRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.CCPAStatusAdjustRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.ShowPersonalDataRequestRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.VerifyEmailForShowPersonalDataRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.DeletePersonalDataRequestRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetTextRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetLanguageContentRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetLastAmendedLegalRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetUserDataRESTRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.AcceptToSRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.AcceptConsentRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.DenyConsentRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.CCPAStatusRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.ShowPersonalDataRequestRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.VerifyEmailForShowPersonalDataRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.DeletePersonalDataRequestRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetUserDataRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetLastAmendedLegalRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetTextRESTResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.Compliance.GetLanguageContentRESTResponse))]
    // Moderation
    [JsonSerializable(typeof(Zarvo.Korvane.ReportUserRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.ReportGroupRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.ReportMessageRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.UserStateRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.GroupStateRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.UserInformedRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.GroupInformedRequest))]
    [JsonSerializable(typeof(Zarvo.Korvane.ReportUserResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.ReportGroupResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.ReportMessageResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.StateResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.UserStateResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.GroupStateResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.InformedResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.UserInformedResponse))]
    [JsonSerializable(typeof(Zarvo.Korvane.GroupInformedResponse))]
    // The AB-test backend and its stored records, and the variants read from it
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.BaseRequest), TypeInfoPropertyName = "ABTestBaseRequest")]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.RegisterRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.NotifyStatusRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.GetTestStatusRequest))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.ErrorResponse), TypeInfoPropertyName = "ABTestErrorResponse")]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.NotifyStatusResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.GetTestStatusResponse))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.ABTestInstanceData))]
    [JsonSerializable(typeof(List<Zarvo.Framework.Services.ABTest.ABTestInstanceHistoryData>))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.ABTestConfigData))]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.AlternateGardenABTest.ABTestData), TypeInfoPropertyName = "AlternateGardenABTestData")]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.PremiumLandMPThresholdABTest.ABTestData), TypeInfoPropertyName = "PremiumLandMPThresholdABTestData")]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.iOS14TrackingPopupABTest.ABTestData), TypeInfoPropertyName = "TrackingPopupABTestData")]
    [JsonSerializable(typeof(Zarvo.Framework.Services.ABTest.LockedChestEggVariant))]
    [JsonSerializable(typeof(Zarvo.Korvane.VxEggBankVariant))]
    [JsonSerializable(typeof(Zarvo.Korvane.ChaliceTestData))]
    // The app's version history
    [JsonSerializable(typeof(Zarvo.Framework.Core.App.VersionChangeRecord))]
    [JsonSerializable(typeof(Zarvo.Framework.Core.App.VersionTrackData))]
    // Texts by key, and the plain values the payload maps hold
    [JsonSerializable(typeof(Dictionary<string, string>))]
    [JsonSerializable(typeof(Dictionary<string, object>))]
    [JsonSerializable(typeof(List<object>))]
    [JsonSerializable(typeof(JsonElement))]
    [JsonSerializable(typeof(string))]
    [JsonSerializable(typeof(bool))]
    [JsonSerializable(typeof(int))]
    [JsonSerializable(typeof(long))]
    [JsonSerializable(typeof(float))]
    [JsonSerializable(typeof(double))]
    internal sealed partial class VxObjJsonContext : JsonSerializerContext;

    /// <summary>What every request to the backends carries.</summary>
    public class VxRESTBaseRequest : VxObj
    {
        [JsonPropertyName("requestTimestamp")] public long RequestTimestamp { get; set; }
        [JsonPropertyName("header")] public string? Header { get; set; }
        [JsonPropertyName("appId")] public string? AppID { get; set; }
        [JsonPropertyName("appVersion")] public string? AppVersion { get; set; }
        [JsonPropertyName("userId")] public string? UserID { get; set; }
        [JsonPropertyName("platform")] public string? Platform { get; set; }
        [JsonPropertyName("segments")] public string? Segments { get; set; }
        [JsonPropertyName("sdkVersion")] public string? SDKVersion { get; set; }

        /// <summary>
        /// The time is taken when the record is built, in whole seconds since 1970 UTC. A record
        /// that is kept and sent later, or sent twice, carries its old time unless the caller sets
        /// it again.
        /// </summary>
        public VxRESTBaseRequest() => RequestTimestamp = global::Korvane.Engine.Clock.UtcNow.ToUnixTimeSeconds();

        /// <summary>
        /// Header and Segments may be missing, and the timestamp is not looked at. Neither POST
        /// method here calls this check, so a caller that wants it must make it before sending.
        /// </summary>
        public override bool Validate() =>
            !string.IsNullOrEmpty(AppID) && !string.IsNullOrEmpty(AppVersion) && !string.IsNullOrEmpty(UserID)
            && !string.IsNullOrEmpty(Platform) && !string.IsNullOrEmpty(SDKVersion);
    }

    /// <summary>What every answer of the backends carries; each answer type says which of its values are signed.</summary>
    public abstract class VxRESTBaseResponse : VxObj
    {
        /// <summary>
        /// Stays 0 when the answer leaves it out. Where an answer type signs it, that 0 goes into
        /// the signed text like any other number.
        /// </summary>
        [JsonPropertyName("responseTimestamp")] public long ResponseTimestamp { get; set; }
        /// <summary>
        /// The signature sent by the backend. RestResponses.Validate compares it with the one
        /// computed from the answer's own values, and an empty one fails.
        /// </summary>
        [JsonPropertyName("header")] public string? Header { get; set; }
        [JsonPropertyName("status")] public string? Status { get; set; }
        [JsonPropertyName("responseCode")] public int? ResponseCode { get; set; }
        /// <summary>
        /// Kept out of the JSON in both directions, so a body cannot set it and ToString does not
        /// repeat it. AbstractVxRESTAdapter fills it in after parsing.
        /// </summary>
        [JsonIgnore] public string? RawResponse { get; set; }

        /// <summary>
        /// An answer that is validated must bring its own status. The default "ok" is filled in
        /// only after this check, so it cannot help an answer to pass.
        /// </summary>
        public override bool Validate() => !string.IsNullOrEmpty(Status);

        /// <summary>The text whose MD5 signs this answer; null when the type carries no signature.</summary>
        public abstract string? CreateValidationString(string i_sharedS);

        /// <summary>
        /// Formats with the invariant culture, because a device culture with a different minus sign
        /// would change the signed text and so the hash.
        /// </summary>
        protected static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A failed call: the backend's own error, or the generic one (10000) when nothing better could be read.</summary>
    public class VxRESTErrorResponse : VxRESTBaseResponse
    {
        /// <summary>
        /// A body without this field leaves it at 0, which Validate accepts. It is a plain int, so
        /// a backend code outside RemoteCoreErrorCodes is kept as it came.
        /// </summary>
        [JsonPropertyName("errorCode")] public int ErrorCode { get; set; }
        [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; set; }
        [JsonPropertyName("additionalPayload")] public string? AdditionalPayload { get; set; }

        /// <summary>
        /// The JSON reader uses this constructor. It sets no status, so a parsed error has only the
        /// status its body gave, unlike one built with the other constructor.
        /// </summary>
        public VxRESTErrorResponse() { }

        /// <summary>
        /// Builds an error on the client side and marks it with the status "error". The message is
        /// not checked here, so a null one yields a record that fails Validate.
        /// </summary>
        public VxRESTErrorResponse(int i_errorCode, string? i_errorMessage, string? i_additionalPayload, string? i_header, string? i_rawResponse)
        {
            ErrorCode = i_errorCode;
            ErrorMessage = i_errorMessage;
            AdditionalPayload = i_additionalPayload;
            Header = i_header;
            RawResponse = i_rawResponse;
            Status = VxRESTConsts.PAYLOAD_KEY__RESPONSE_STATUS__ERROR;
        }

        public override bool Validate() => !string.IsNullOrEmpty(Status) && ErrorCode >= 0 && !string.IsNullOrEmpty(ErrorMessage);

        /// <summary>
        /// Errors carry no signature. Null makes RestResponses.Validate refuse such a record, so
        /// errors are delivered through the error handlers without that check.
        /// </summary>
        public override string? CreateValidationString(string i_sharedS) => null;
    }

    public static class VxRESTConsts
    {
        public const string PAYLOAD_KEY__RESPONSE_STATUS = "status";
        public const string PAYLOAD_KEY__RESPONSE_STATUS__SUCCESS = "ok";
        public const string PAYLOAD_KEY__RESPONSE_STATUS__ERROR = "error";

        /// <summary>
        /// Error codes used in the ErrorCode of a failed answer. UNKNOWN is the one
        /// CreateGenericResponseParseError gives when a body yields no error of its own; the others
        /// are matched nowhere here.
        /// </summary>
        public enum RemoteCoreErrorCodes
        {
            UNKNOWN = 10000, NOT_FOUND = 10001, UNDER_MAINTENANCE = 10002, COULD_NOT_CREATE_RESPONSE = 10003,
            COULD_NOT_CREATE_JSON_RESPONSE = 10004, COULD_NOT_READ_BODY = 10005, INVALID_REQUEST = 10006,
            INVALID_DATA = 10007, DUPLICATE_DATA = 10008, NEED_UPDATE = 10009,
        }

        /// <summary>
        /// T is contravariant, so a handler written for VxRESTBaseResponse can be passed where a
        /// handler of a particular answer type is wanted. The second argument is the body as it was
        /// received.
        /// </summary>
        public delegate void InternalAPISuccessHandler<in T>(T i_response, string i_rawResponse);

        /// <summary>
        /// The raw text is the transport's or server's text where there is one. It can also be an
        /// exception message, or null when the call failed before any answer.
        /// </summary>
        public delegate void InternalAPIErrorHandler(VxRESTErrorResponse i_response, string? i_rawResponse);
    }

    public static class VxRESTUtils
    {
        public const string CannotParseMessage = "Cannot parse error response";

        /// <summary>Called on every request before it is written; it changes nothing.</summary>
        public static void FixRequestPlatform(VxRESTBaseRequest? i_request) { _ = i_request; }

        /// <summary>
        /// Order matters, and a null parameter still counts. With secret S, the parameters a, null
        /// and b are hashed as a--b-S; a null or empty list gives null instead of a hash.
        /// </summary>
        public static string? createHeaderHash(string? i_sharedS, IReadOnlyList<string?>? i_params) => RestSignature.HeaderHash(i_sharedS, i_params);

        /// <summary>The error of a failed call read from its error body; null when the call did not fail.</summary>
        public static VxRESTErrorResponse? ParseErrorResponse(string? i_responseText, HttpError i_httpError, string? i_errorPayload)
        {
            if (i_httpError == HttpError.None) return null;
            if (string.IsNullOrEmpty(i_errorPayload)) return CreateGenericResponseParseError(i_responseText);
            return VxObj.Parse<VxRESTErrorResponse>(i_responseText) ?? CreateGenericResponseParseError(i_responseText);
        }

        /// <summary>
        /// The whole response text becomes the error message, so the handler sees what the server
        /// or transport said. Only an empty text is replaced by CannotParseMessage, while the raw
        /// response keeps the value it was given, even null.
        /// </summary>
        public static VxRESTErrorResponse CreateGenericResponseParseError(string? i_responseText) =>
            new((int)VxRESTConsts.RemoteCoreErrorCodes.UNKNOWN, string.IsNullOrEmpty(i_responseText) ? CannotParseMessage : i_responseText, null, null, i_responseText);

        /// <summary>
        /// Only builds the text and writes nothing. The request data goes in complete, including
        /// the user id the record carries, so the caller decides where such a line may appear. The
        /// colour tags are plain text to a log that does not interpret them.
        /// </summary>
        public static string CreateCallLogString(string i_serviceName, string i_httpMethod, string i_apiEndpoint, string? i_endpointURL, string? i_requestData, string? i_sdkVersion) =>
            "<color=#ff8c00ff>Calling service " + i_serviceName + " endpoint path \"" + i_apiEndpoint + "\"</color> "
            + "\n\t-- URL Path    : " + i_apiEndpoint
            + "\n\t-- URL         : " + i_endpointURL
            + "\n\t-- HTTP Method : " + i_httpMethod
            + "\n\t-- RequestData : " + i_requestData
            + "\n\t-- SDKVersion  : " + i_sdkVersion;

        /// <summary>
        /// The counterpart for answers, with the response body uncut. The transport error is
        /// printed by its enum name, so a successful call shows None.
        /// </summary>
        public static string CreateResponseLogString(string i_serviceName, string i_apiEndpoint, string? i_endpointURL, string? i_responseData, HttpError i_httpError, string? i_errorPayload) =>
            "<color=#ff8c00ff>Response to service " + i_serviceName + " endpoint path \"" + i_apiEndpoint + "\"</color>"
            + "\n\t-- URL Path     : " + i_apiEndpoint
            + "\n\t-- URL          : " + i_endpointURL
            + "\n\t-- ResponseData : " + i_responseData
            + "\n\t-- HTTPError    : " + i_httpError
            + "\n\t-- ErrorPayload : " + i_errorPayload;
    }
}

namespace Zarvo.Framework.Core.VxREST
{
    /// <summary>What <see cref="VxRESTAdapterHelper.DoRESTPost{TReq,TRes}"/> needs to make a call.</summary>
    public sealed class AdapterConfig
    {
        public string? ServiceModuleName { get; set; }
        public string? SDKVersion { get; set; }
        /// <summary>
        /// The endpoint is appended to this without a separator, so exactly one of the two should
        /// supply the slash.
        /// </summary>
        public string? URL { get; set; }
        public LogWriter? Logger { get; set; }
        public IHttpAdapter? HttpAdapter { get; set; }
        /// <summary>
        /// Read when the answer arrives, not when the call starts. Changing it while a call is
        /// under way changes the secret that answer is checked against.
        /// </summary>
        public string? SharedS { get; set; }

        /// <summary>
        /// All six values must be set. The secret is among them because DoRESTPost has no way to
        /// skip the signature check.
        /// </summary>
        public bool Validate() =>
            !string.IsNullOrEmpty(ServiceModuleName) && !string.IsNullOrEmpty(SDKVersion) && !string.IsNullOrEmpty(URL)
            && !string.IsNullOrEmpty(SharedS) && Logger is not null && HttpAdapter is not null;
    }

    /// <summary>Shared response handling of the REST calls.</summary>
    internal static class RestResponses
    {
        /// <summary>
        /// Splits a failed answer into its body and the transport's text, whichever adapter made the call, so a
        /// backend error body (with its code) is read and not lost behind a transport message.
        /// </summary>
        internal static VxRESTErrorResponse ParseFailure(IHttpAdapter? adapter, string method, string text, HttpError error, string? payload)
        {
            // Adapters differ in which argument carries the body after a failure, and
            // BodyFirstOnError tells which for this method. With no adapter to ask, body first is
            // assumed. The generic error after ?? serves the case of HttpError.None, for which
            // ParseErrorResponse returns null.
            if (adapter?.BodyFirstOnError(method) ?? true)
                return VxRESTUtils.ParseErrorResponse(text, error, payload) ?? VxRESTUtils.CreateGenericResponseParseError(text);
            // Here the first argument is the transport's text and the body came fourth.
            if (!string.IsNullOrEmpty(payload) && VxObj.Parse<VxRESTErrorResponse>(payload) is { } parsed) return parsed;
            // Reached when there was no body or it could not be parsed. The transport's text then
            // becomes the message, under code 10000.
            return VxRESTUtils.CreateGenericResponseParseError(text);
        }

        /// <summary>
        /// Decides whether an answer is accepted. The record must exist, pass its own Validate,
        /// carry a header, and have that header equal to the signature computed from its values and
        /// the secret. Every doubt gives false; nothing is thrown for a missing value.
        /// </summary>
        internal static bool Validate(VxRESTBaseResponse? response, string? secret)
        {
            if (response is null || !response.Validate() || string.IsNullOrEmpty(response.Header)) return false;
            var v = response.CreateValidationString(secret ?? "");
            // A type that declares itself unsigned by returning null is refused here. Its answers
            // can reach a success handler only through a call that skips validation.
            if (string.IsNullOrEmpty(v)) return false;
            return RestSignature.Matches(response.Header, v);
        }
    }

    /// <summary>
    /// Base of each backend's REST adapter: the base address of the current environment, GET and POST through an
    /// HTTP adapter, and the answer's checks. Exactly one handler runs per call.
    /// </summary>
    public abstract class AbstractVxRESTAdapter
    {
        protected readonly LogWriter logger;
        /// <summary>
        /// A private copy of the constructor's map, so later changes to the caller's dictionary
        /// have no effect. It is empty when null was given, and then every environment is without
        /// an address.
        /// </summary>
        protected readonly Dictionary<VxEnvironment, string> envUrlMap;
        /// <summary>
        /// Not set by this constructor; the subclass must assign it. While it is null, a GET throws
        /// to its caller, whereas a POST catches the exception and reports it to the error handler.
        /// </summary>
        protected IHttpAdapter? httpAdapter;
        protected readonly string sharedS;
        protected string serviceModuleName = "";
        protected string sdkVersion = "";
        /// <summary>
        /// Holds for the adapter's whole life and is combined with the flag of each call: either
        /// one is enough to skip the checks.
        /// </summary>
        protected readonly bool disableResponseValidationForAdapterFlag;

        protected AbstractVxRESTAdapter(IReadOnlyDictionary<VxEnvironment, string>? i_environmentUrlMap, string? i_sharedS, bool i_disableResponseValidationForAdapterFlag)
        {
            // GetType gives the concrete adapter, so log lines are written under the subclass and
            // not under this base.
            logger = VxLogger.GetLogWriter(GetType());
            envUrlMap = i_environmentUrlMap is null ? new() : new(i_environmentUrlMap);
            sharedS = i_sharedS ?? "";
            disableResponseValidationForAdapterFlag = i_disableResponseValidationForAdapterFlag;
            if (disableResponseValidationForAdapterFlag)
                logger.Critical("disableResponseValidationForAdapterFlag flag is SET so adapter will skip response validation...");
        }

        /// <summary>
        /// Looks the environment up on each call, so a change takes effect with the next request.
        /// Null covers three cases: the app's environment cannot be read yet and throws a
        /// VxException, the map has no entry for it, or the entry is empty.
        /// </summary>
        public string? getAPIUrl()
        {
            VxEnvironment environment;
            try { environment = CoreAppHelper.VxApp.Environment; }
            catch (VxException) { return null; }
            return envUrlMap.TryGetValue(environment, out var url) && !string.IsNullOrEmpty(url) ? url : null;
        }

        /// <summary>
        /// Joins the two texts as they are: base B and /ip give B/ip. Without a base address the
        /// bare path /ip is returned, not null; null is given only for an empty endpoint.
        /// </summary>
        public string? getAPIMethodEndpointUrl(string? i_methodEndpoint)
        {
            if (string.IsNullOrEmpty(i_methodEndpoint)) return null;
            return (getAPIUrl() ?? "") + i_methodEndpoint;
        }

        /// <summary>
        /// Skipping leaves out more than the signature. The record's own Validate is not run
        /// either, so a success handler behind a skipped check must test the fields it needs.
        /// </summary>
        public bool validateAPISuccessResponse(VxRESTBaseResponse? i_successResponse, string? i_sharedS, bool i_skipValidation)
        {
            if (i_skipValidation || disableResponseValidationForAdapterFlag)
            {
                logger.Debug("One of the disable validation flag is SET so skipping response validation... [disableResponseValidationForAdapterFlag:"
                    + (disableResponseValidationForAdapterFlag ? "True" : "False") + ", i_skipValidation:" + (i_skipValidation ? "True" : "False") + "]");
                return true;
            }
            return RestResponses.Validate(i_successResponse, i_sharedS);
        }

        /// <summary>
        /// Has no catch of its own: an exception thrown while sending goes to the caller. A
        /// subclass that promises an answer through its handlers has to wrap the call, as the
        /// instruments adapter does.
        /// </summary>
        protected void DoHttpAdapterGET<T_RESPONSE>(string i_endpointUrlPath, VxRESTConsts.InternalAPISuccessHandler<T_RESPONSE> i_successResponseHandler,
            VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler, bool i_skipValidation) where T_RESPONSE : VxRESTBaseResponse
        {
            var url = getAPIMethodEndpointUrl(i_endpointUrlPath) ?? "";
            httpAdapter!.Get(url, Handle("GET", i_successResponseHandler, i_errorResponseHandler, i_skipValidation), false, false, null);
        }

        /// <summary>
        /// Sends the request as JSON text. Unlike the GET, it catches exceptions from writing the
        /// record, building the address and sending, and reports them through the error handler.
        /// </summary>
        protected void DoHttpAdapterPOST<T_REQUEST, T_RESPONSE>(T_REQUEST i_request, string i_endpointUrlPath,
            VxRESTConsts.InternalAPISuccessHandler<T_RESPONSE> i_successResponseHandler, VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler, bool i_skipValidation)
            where T_REQUEST : VxRESTBaseRequest where T_RESPONSE : VxRESTBaseResponse
        {
            try
            {
                VxRESTUtils.FixRequestPlatform(i_request);
                // The body is fixed here, so changes the caller makes to the request after this
                // call are not sent.
                var body = i_request.ToString();
                var url = getAPIMethodEndpointUrl(i_endpointUrlPath) ?? "";
                httpAdapter!.Post(url, body, Handle("POST", i_successResponseHandler, i_errorResponseHandler, i_skipValidation), false, null);
            }
            catch (Exception e)
            {
                // No server text exists for this failure, so the exception text serves both as the
                // error message and as the raw response.
                var text = "Exception: " + e.Message;
                i_errorResponseHandler(VxRESTUtils.CreateGenericResponseParseError(text), text);
            }
        }

        /// <summary>
        /// Builds the callback that the HTTP adapter runs when the answer arrives. It holds the two
        /// handlers and the skip flag for one call, and each of its branches ends in exactly one
        /// handler. The order counts: a failed call is sorted out first, since its text may be a
        /// transport message and not a record of type T.
        /// </summary>
        private HttpResponseHandler Handle<T>(string method, VxRESTConsts.InternalAPISuccessHandler<T> success, VxRESTConsts.InternalAPIErrorHandler error, bool skip)
            where T : VxRESTBaseResponse => (text, httpError, _, payload, _) =>
        {
            if (httpError != HttpError.None)
            {
                error(RestResponses.ParseFailure(httpAdapter, method, text, httpError, payload), text);
                return;
            }
            var response = VxObj.Parse<T>(text);
            // Even a call that skips validation needs a readable record. Empty, oversized or
            // malformed text and a JSON null end here, with the text as the message.
            if (response is null)
            {
                error(VxRESTUtils.CreateGenericResponseParseError(text), text);
                return;
            }
            // Must follow parsing, because the reader leaves this property out.
            response.RawResponse = text;
            // A refused answer gets the same generic code 10000 as an unreadable one. The handler
            // can tell them apart only by looking at the raw text.
            if (!validateAPISuccessResponse(response, sharedS, skip))
            {
                error(VxRESTUtils.CreateGenericResponseParseError(text), text);
                return;
            }
            // Gives success handlers a status they can rely on. The base Validate already refuses
            // an empty one, so for types that keep that check this matters only when validation
            // was skipped.
            if (string.IsNullOrEmpty(response.Status)) response.Status = VxRESTConsts.PAYLOAD_KEY__RESPONSE_STATUS__SUCCESS;
            success(response, text);
        };
    }

    public static class VxRESTAdapterHelper
    {
        /// <summary>
        /// Posts without an adapter subclass, taking what it needs from the configuration. It
        /// differs from DoHttpAdapterPOST in three ways: the signature check cannot be skipped, the
        /// body is sent as bytes, and an exception while sending goes to the caller and not to the
        /// error handler.
        /// </summary>
        public static void DoRESTPost<REQUEST_TYPE, RESPONSE_TYPE>(AdapterConfig? i_adapterConfig, string i_endpoint, REQUEST_TYPE? i_request,
            VxRESTConsts.InternalAPISuccessHandler<RESPONSE_TYPE>? i_successHandler, VxRESTConsts.InternalAPIErrorHandler? i_errorHandler)
            where REQUEST_TYPE : VxRESTBaseRequest where RESPONSE_TYPE : VxRESTBaseResponse
        {
            // Missing or incomplete arguments throw before anything is sent, and neither handler
            // runs. With a null error handler there would be nobody to report to.
            if (i_adapterConfig is null || !i_adapterConfig.Validate() || i_request is null || i_successHandler is null || i_errorHandler is null)
                throw VxExceptionHelper.CreateException(VxCoreErrors.PARAMETERS_NULL_OR_CANNOT_BE_VALIDATED, typeof(VxRESTAdapterHelper), "none");
            VxRESTUtils.FixRequestPlatform(i_request);
            var text = i_request.ToString();
            // Encoded as UTF-8 without a byte order mark, the encoding JSON is exchanged in.
            var body = string.IsNullOrEmpty(text) ? null : Encoding.UTF8.GetBytes(text);
            // Held in a local so that a failed answer is interpreted by the adapter that made the
            // call, even if the configuration has been given another one since.
            var adapter = i_adapterConfig.HttpAdapter!;
            adapter.Post(i_adapterConfig.URL + i_endpoint, body!, (raw, httpError, _, payload, _) =>
            {
                if (httpError != HttpError.None)
                {
                    i_errorHandler(RestResponses.ParseFailure(adapter, "POST", raw, httpError, payload), raw);
                    return;
                }
                var response = VxObj.Parse<RESPONSE_TYPE>(raw);
                // Parsing and checking share one outcome: unreadable text, a missing header and a
                // wrong signature all give the generic error with the raw text.
                if (response is null || !validateAPIResponse(response, i_adapterConfig.SharedS))
                {
                    i_errorHandler(VxRESTUtils.CreateGenericResponseParseError(raw), raw);
                    return;
                }
                // Has an effect only for an answer type whose own Validate accepts an empty
                // status, because the base check would have refused it above.
                if (string.IsNullOrEmpty(response.Status)) response.Status = VxRESTConsts.PAYLOAD_KEY__RESPONSE_STATUS__SUCCESS;
                i_successHandler(response, raw);
            }, false, null);
        }

        /// <summary>
        /// Applies the same rules as the adapters' check but takes no skip flag, so a null answer
        /// or one without a header always gives false.
        /// </summary>
        public static bool validateAPIResponse(VxRESTBaseResponse? i_successResponse, string? i_sharedS) => RestResponses.Validate(i_successResponse, i_sharedS);
    }
}
