/*
 * Carries the AB-test calls between ABTestService and the backend: request records written as
 * JSON, response records read from it, and one adapter interface with an HTTP and an offline
 * implementation. In the HTTP adapter a call builds its URL, logs itself and passes on a handler
 * made by Answer, which runs CheckForError and then calls the success or the error handler. An
 * exception while sending becomes an ErrorResponse with GenericErrorCode. Handlers also get the
 * raw text, which the service uses for its logs. The offline adapter calls the error handler
 * before its method returns, so callers need their state ready beforehand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

// ---------------------------------------------------------------- requests

public class BaseRequest
{
    [JsonPropertyName("appId")] public string? AppID { get; set; }
    [JsonPropertyName("appVersion")] public string? AppVersion { get; set; }
    [JsonPropertyName("platform")] public string? Platform { get; set; }
    [JsonPropertyName("userId")] public string? UserID { get; set; }
    /// <summary>
    /// Made once per request object and kept out of the JSON, as is the timestamp below; two
    /// requests with equal content still have different keys.
    /// </summary>
    [JsonIgnore] public string RequestKey { get; } = Guid.NewGuid().ToString("D");
    [JsonIgnore] public long RequestTimestamp { get; } = TimeUtils.GetEpochTimestamp();

    public BaseRequest(string? appId, string? appVersion, string? platform, string? userId)
    {
        AppID = appId;
        AppVersion = appVersion;
        Platform = platform;
        UserID = userId;
    }

    /// <summary>
    /// Serializes by the runtime type, because the static type BaseRequest would leave out what the
    /// subclasses add, such as "type" or "testInstanceStatus". The result is both the body that
    /// Post sends and the text in the call log.
    /// </summary>
    public override string ToString() => System.Text.Json.JsonSerializer.Serialize(this, GetType(), VxObj.JsonOptions);
}

public sealed class RegisterRequest(string? appId, string? appVersion, string? platform, string? userId, string? userType)
    : BaseRequest(appId, appVersion, platform, userId)
{
    [JsonPropertyName("type")] public string? UserType { get; set; } = userType;
}

public sealed class NotifyStatusRequest(string? appId, string? appVersion, string? platform, string? userId, string? testKey, string? testInstanceStatus, string? reason)
    : BaseRequest(appId, appVersion, platform, userId)
{
    /// <summary>
    /// Left out of the JSON body because NotifyStatusUrl puts the key into the URL path.
    /// </summary>
    [JsonIgnore] public string? TestKey { get; set; } = testKey;
    [JsonPropertyName("testInstanceStatus")] public string? TestInstanceStatus { get; set; } = testInstanceStatus;
    [JsonPropertyName("reason")] public string? Reason { get; set; } = reason;
}

public sealed class GetTestStatusRequest(string? appId, string? appVersion, string? platform, string? userId, string? testKey)
    : BaseRequest(appId, appVersion, platform, userId)
{
    /// <summary>
    /// Travels in the URL together with the app version. The GET has no body, so this request's
    /// JSON ends up just in the log line.
    /// </summary>
    [JsonIgnore] public string? TestKey { get; set; } = testKey;
}

// ---------------------------------------------------------------- responses

public class BaseResponse
{
    [JsonPropertyName("status")] public string? ResponseStatus { get; set; }
    [JsonIgnore] public string ResponseKey { get; } = Guid.NewGuid().ToString("D");
    /// <summary>
    /// Device time at which the response object was made, not a time sent by the backend.
    /// </summary>
    [JsonIgnore] public long ResponseTimestamp { get; } = TimeUtils.GetEpochTimestamp();
}

public sealed class ErrorResponse : BaseResponse
{
    /// <summary>
    /// Stays 0 when a parsed error body has no "errorCode", so 0 can reach the service as a code.
    /// </summary>
    [JsonPropertyName("errorCode")] public int ErrorCode { get; set; }
    [JsonPropertyName("errorMessage")] public string? ErrorMessage { get; set; }

    /// <summary>
    /// Needed for reading the record from JSON; the offline adapter also uses it, giving code 0 and
    /// no message.
    /// </summary>
    public ErrorResponse() { }

    public ErrorResponse(string? status, int code, string? message)
    {
        ResponseStatus = status;
        ErrorCode = code;
        ErrorMessage = message;
    }
}

public sealed class RegisterResponse : BaseResponse
{
    /// <summary>
    /// The body of a register answer is itself the assignment, not an object wrapped around one, so
    /// the adapter parses it separately and sets it here.
    /// </summary>
    [JsonIgnore] public ABTestInstanceData? TestData { get; set; }
}

public sealed class NotifyStatusResponse : BaseResponse
{
    /// <summary>
    /// The service compares this key with the one of the held assignment before it takes an
    /// ACCEPTED answer as its own.
    /// </summary>
    [JsonPropertyName("testKey")] public string? TestKey { get; set; }
    [JsonPropertyName("testInstanceStatus")] public string? TestInstanceStatus { get; set; }
}

public sealed class GetTestStatusResponse : BaseResponse
{
    [JsonPropertyName("testStatus")] public string? TestStatus { get; set; }
}

// ---------------------------------------------------------------- adapters

/// <summary>The three calls of the AB-test backend. Each returns at once and later calls exactly one of its handlers on the main thread.</summary>
public interface IABTestAPIAdapter
{
    void Register(RegisterRequest i_request, ABTestServiceConsts.InternalRegisterSuccessHandler i_successHandler, ABTestServiceConsts.InternalRegisterErrorHandler i_errorHandler);
    void NotifyStatus(NotifyStatusRequest i_request, ABTestServiceConsts.InternalNotifyStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalNotifyStatusErrorHandler i_errorHandler);
    void GetTestStatus(GetTestStatusRequest i_request, ABTestServiceConsts.InternalGetTestStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalGetTestStatusErrorHandler i_errorHandler);
}

/// <summary>
/// The AB-test backend over the older HTTP adapter: unsigned JSON, every answer turned into a typed record or an
/// <see cref="ErrorResponse"/>; nothing reaches the caller as an exception. Test keys are escaped in the URL path.
/// </summary>
public sealed class ZarvoABTestAPIAdapter : IABTestAPIAdapter
{
    public const string ServiceName = "ABTest";
    /// <summary>
    /// Used where the backend gave no readable error record: an exception while sending, an HTTP
    /// error with an empty or unreadable payload, or a success body that is no JSON object.
    /// </summary>
    public const int GenericErrorCode = 10000;

    private readonly IHttpAdapter httpAdapter;
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(ZarvoABTestAPIAdapter));

    public ZarvoABTestAPIAdapter(float i_timeoutValue) : this(new HttpAdapterGamixImpl(new TaskletContollerImpl(), i_timeoutValue)) { }

    /// <summary>Over another HTTP adapter (tests).</summary>
    public ZarvoABTestAPIAdapter(IHttpAdapter i_httpAdapter) => httpAdapter = i_httpAdapter ?? throw new ArgumentNullException(nameof(i_httpAdapter));

    /// <summary>The base address: the backend's in staging and production, none elsewhere (the URL is then the bare path).</summary>
    public static string BaseUrl()
    {
        VxEnvironment environment;
        // Reading the environment can throw a VxException; the URL then falls back to the bare
        // path instead of failing the call.
        try { environment = VxApp.Environment; }
        catch (VxException) { return ""; }
        return environment is VxEnvironment.STAGING or VxEnvironment.PRODUCTION ? ABTestServiceConsts.API.PRODUCTION_URL : "";
    }

    /// <summary>
    /// Escaping keeps the key within one path segment: "a/b" becomes "a%2Fb". A null key is turned
    /// into an empty text first, since EscapeDataString throws on null.
    /// </summary>
    public static string NotifyStatusUrl(string? testKey) =>
        BaseUrl() + string.Format(CultureInfo.InvariantCulture, ABTestServiceConsts.API.NOTIFY_STATUS_ENDPOINT, Uri.EscapeDataString(testKey ?? ""));

    /// <summary>
    /// Key and app version are escaped one by one, so that a slash or space in either cannot shift
    /// the parts of the path.
    /// </summary>
    public static string GetTestUrl(string? testKey, string? appVersion) =>
        BaseUrl() + string.Format(CultureInfo.InvariantCulture, ABTestServiceConsts.API.GET_TEST_ENDPOINT, Uri.EscapeDataString(testKey ?? ""), Uri.EscapeDataString(appVersion ?? ""));

    public void Register(RegisterRequest i_request, ABTestServiceConsts.InternalRegisterSuccessHandler i_successHandler, ABTestServiceConsts.InternalRegisterErrorHandler i_errorHandler)
    {
        var url = BaseUrl() + ABTestServiceConsts.API.REGISTER_ENDPOINT;
        Post(url, "register", i_request, (text, raw) =>
        {
            // CheckForError has already parsed the same text as this type, so a null result is not
            // expected here. Its fields may still be null, and OnRegisterSuccess in the service
            // checks them.
            var data = VxObj.Parse<ABTestInstanceData>(text);
            // The status is set by hand because the assignment record has no such member, and the
            // service refuses a register answer whose status is not OK.
            i_successHandler(new RegisterResponse { TestData = data, ResponseStatus = ABTestServiceConsts.API.RESPONSE_STATUS__OK }, raw);
        }, (e, raw) => i_errorHandler(e, raw), "GET");
    }

    public void NotifyStatus(NotifyStatusRequest i_request, ABTestServiceConsts.InternalNotifyStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalNotifyStatusErrorHandler i_errorHandler) =>
        Post(NotifyStatusUrl(i_request.TestKey), "notify-status", i_request,
            (text, raw) => i_successHandler(VxObj.Parse<NotifyStatusResponse>(text), raw), (e, raw) => i_errorHandler(e, raw), "POST");

    public void GetTestStatus(GetTestStatusRequest i_request, ABTestServiceConsts.InternalGetTestStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalGetTestStatusErrorHandler i_errorHandler)
    {
        var url = GetTestUrl(i_request.TestKey, i_request.AppVersion);
        logger.Debug(VxRESTUtils.CreateCallLogString(ServiceName, "GET", "get-test-status", url, i_request.ToString(), ABTestServiceConsts.SDK_VERSION));
        try
        {
            httpAdapter.Get(url, Answer("get-test-status", url, (text, raw) => i_successHandler(VxObj.Parse<GetTestStatusResponse>(text), raw),
                (e, raw) => i_errorHandler(e, raw)), false, false, null);
        }
        catch (Exception e)
        {
            // A failure to send goes through the same error handler as a bad answer, so the
            // service can end its flow in either case. There is no answer text, hence the null.
            i_errorHandler(new ErrorResponse(ABTestServiceConsts.API.RESPONSE_STATUS__ERROR, GenericErrorCode, e.Message), null);
        }
    }

    private void Post(string url, string endpoint, BaseRequest request, Action<string, string?> success, Action<ErrorResponse, string?> error, string loggedMethod)
    {
        // Serialized once, so the logged text and the bytes sent are the same.
        var json = request.ToString();
        logger.Debug(VxRESTUtils.CreateCallLogString(ServiceName, loggedMethod, endpoint, url, json, ABTestServiceConsts.SDK_VERSION));
        try
        {
            httpAdapter.Post(url, Encoding.UTF8.GetBytes(json), Answer(endpoint, url, success, error), false, null);
        }
        catch (Exception e)
        {
            error(new ErrorResponse(ABTestServiceConsts.API.RESPONSE_STATUS__ERROR, GenericErrorCode, e.Message), null);
        }
    }

    /// <summary>
    /// Builds the handler shared by the three calls. It logs the answer first, so that one rejected
    /// by CheckForError is still on record, and then calls exactly one of the two continuations.
    /// </summary>
    private HttpResponseHandler Answer(string endpoint, string url, Action<string, string?> success, Action<ErrorResponse, string?> error) =>
        (text, httpError, _, payload, _) =>
        {
            logger.Debug(VxRESTUtils.CreateResponseLogString(ServiceName, endpoint, url, text, httpError, payload));
            var failure = CheckForError(text, httpError, payload);
            if (failure is not null)
            {
                // The raw text follows the kind of failure: after an HTTP error the server's body
                // is in payload, while an unreadable success body is in text.
                error(failure, httpError == HttpError.None ? text : payload);
                return;
            }
            success(text, text);
        };

    /// <summary>The error record of an answer, or null when it is a readable success.</summary>
    public static ErrorResponse? CheckForError(string? text, HttpError httpError, string? payload)
    {
        const string error = ABTestServiceConsts.API.RESPONSE_STATUS__ERROR;
        if (httpError != HttpError.None)
        {
            // Without a body there is nothing to read a code from, so the record gets the generic
            // code and UNKNOWN.
            if (string.IsNullOrEmpty(payload)) return new ErrorResponse(error, GenericErrorCode, ABTestServiceConsts.TestRejectReason.UNKNOWN);
            // A readable payload is passed on with its own code and message. Otherwise text serves
            // as the message; for example, an HTML error page as payload gives GenericErrorCode
            // with text.
            return VxObj.Parse<ErrorResponse>(payload) ?? new ErrorResponse(error, GenericErrorCode, text);
        }
        // Every success body must at least be a JSON object.
        if (string.IsNullOrEmpty(text) || VxObj.Parse<ABTestInstanceData>(text) is null)
            return new ErrorResponse(error, GenericErrorCode, ABTestServiceConsts.TestRejectReason.INVALID_JSON);
        // The check covers form and not content: a body of {} gets this far with all its fields
        // unset, so callers must test the members they need.
        return null;
    }
}

/// <summary>An offline adapter: logs each call and fails it at once.</summary>
public sealed class MockABTestAPIAdapter : IABTestAPIAdapter
{
    /// <summary>
    /// Appears in the log lines alone; this adapter sends no request to it.
    /// </summary>
    public const string PlaceholderBase = "https://abtest.invalid";

    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(MockABTestAPIAdapter));

    /// <summary>
    /// Without data the "-Data" line is left out, as for the status call, which has no body.
    /// </summary>
    private void Line(string method, string endpoint, string url, string? data)
    {
        var text = "[MOCK] Calling ABTest service <" + method + "> \"" + endpoint + "\" \n\t-Endpoint: " + url;
        if (data is not null) text += "\n\t-Data: " + data;
        logger.Log(LogWriter.LogLevel.Custom, text);
    }

    /// <summary>
    /// The error handler runs inside this call, so with this adapter the service's flow has already
    /// ended with code 0 and no message when Register returns.
    /// </summary>
    public void Register(RegisterRequest i_request, ABTestServiceConsts.InternalRegisterSuccessHandler i_successHandler, ABTestServiceConsts.InternalRegisterErrorHandler i_errorHandler)
    {
        Line("POST", "register", PlaceholderBase + ABTestServiceConsts.API.REGISTER_ENDPOINT, i_request.ToString());
        i_errorHandler(new ErrorResponse(), null);
    }

    /// <summary>
    /// An assignment waiting for confirmation stays ASSIGNED with this adapter, because the service
    /// moves it to ACCEPTED on a success answer.
    /// </summary>
    public void NotifyStatus(NotifyStatusRequest i_request, ABTestServiceConsts.InternalNotifyStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalNotifyStatusErrorHandler i_errorHandler)
    {
        Line("POST", "notify-status", PlaceholderBase + string.Format(CultureInfo.InvariantCulture, ABTestServiceConsts.API.NOTIFY_STATUS_ENDPOINT, Uri.EscapeDataString(i_request.TestKey ?? "")), i_request.ToString());
        i_errorHandler(new ErrorResponse(), null);
    }

    /// <summary>
    /// The service treats this failure as "status unknown": it keeps the held assignment and ends
    /// its flow silently.
    /// </summary>
    public void GetTestStatus(GetTestStatusRequest i_request, ABTestServiceConsts.InternalGetTestStatusSuccessHandler i_successHandler, ABTestServiceConsts.InternalGetTestStatusErrorHandler i_errorHandler)
    {
        Line("GET", "get-test-status", PlaceholderBase + string.Format(CultureInfo.InvariantCulture, ABTestServiceConsts.API.GET_TEST_ENDPOINT,
            Uri.EscapeDataString(i_request.TestKey ?? ""), Uri.EscapeDataString(i_request.AppVersion ?? "")), null);
        i_errorHandler(new ErrorResponse(), null);
    }
}
