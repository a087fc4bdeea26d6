/*
 * Fetches the device's public address from the instruments backend, with country and location on
 * request. InstrumentsSDKService.Awake builds the REST adapter, and each later request goes
 * through it as a GET, coming back as a parsed record or an error. The service passes an answer on
 * only when its address is an IP literal, and turns an exception on the way into the error
 * callback. Apart from this callback chain, a task-based adapter reads the same /ip path and
 * reports failure by throwing, and a mock of it answers without a network.
 */
using System.Net;
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Http;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.InstrumentsSDK;

public static class InstrumentsSDKServiceConsts
{
    public const string SDK_VERSION = "0.5.1";
    public const string SERVICE_MODULE_NAME = "INSTRUMENTS-API";
}

public sealed class GetPublicIPRESTRequest : VxRESTBaseRequest { }

public sealed class GetPublicIPAndLocationRESTRequest : VxRESTBaseRequest { }

public class GetPublicIPRESTResponse : VxRESTBaseResponse
{
    [JsonPropertyName("ipAddress")] public string? IPAddress { get; set; }

    /// <summary>
    /// Joins the values in signing order. With timestamp 5, address A and secret S the text is
    /// 5-A-S; a null address leaves its dash in place and gives 5--S.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS) => RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), IPAddress);
}

public sealed class GetPublicIPAndLocationRESTResponse : VxRESTBaseResponse
{
    [JsonPropertyName("ipAddress")] public string? IPAddress { get; set; }
    [JsonPropertyName("country")] public string? Country { get; set; }
    [JsonPropertyName("city")] public string? City { get; set; }
    [JsonPropertyName("location")] public string? Location { get; set; }

    /// <summary>
    /// The order of the values is part of the signature, so moving or adding one changes the hash.
    /// A missing city still adds its dash: timestamp 5, address A, country C, no city, location L
    /// and secret S give 5-A-C--L-S.
    /// </summary>
    public override string? CreateValidationString(string i_sharedS) =>
        RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), IPAddress, Country, City, Location);
}

public interface IInstrumentsSDKServiceAPIGWRAdapter
{
    void GetPublicIP(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPRESTResponse> i_successHandler, VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler);
    void GetPublicIPAndLocation(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPAndLocationRESTResponse> i_successHandler, VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler);
}

/// <summary>The device's public network address, and on request its country and location.</summary>
public interface IInstrumentsSDKService : IService
{
    void GetPublicIP(Action<string> i_successCallback, Action i_errorCallback);
    /// <summary>
    /// The success callback gets address, country and location in that order. The last two may be
    /// null because only the address is checked, and the answer's city is not handed on.
    /// </summary>
    void GetPublicIPAndLocation(Action<string, string?, string?> i_successCallback, Action i_errorCallback);
}

/// <summary>The instruments backend's REST adapter: two GETs whose answers are not signature-checked.</summary>
public sealed class VxInstrumentsSDKServiceAPIGWRAdapter : AbstractVxRESTAdapter, IInstrumentsSDKServiceAPIGWRAdapter
{
    public static class APIConsts
    {
        public const string ENDPOINT__GET_PUBLIC_IP = "/ip";
        public const string ENDPOINT__GET_PUBLIC_IP_AND_LOCATION = "/ipAndLocation";
        public const float HTTP_TIMEOUT = 5.0f;
        public const string SHARED_SECRET = "";

        /// <summary>Unknown, staging and production share the one instruments address; development and test have none.</summary>
        public static IReadOnlyDictionary<VxEnvironment, string> ENVIRONMENT_URL_MAP => new Dictionary<VxEnvironment, string>
        {
            [VxEnvironment.UNKNWON] = BackendEndpoints.Instruments,
            [VxEnvironment.STAGING] = BackendEndpoints.Instruments,
            [VxEnvironment.PRODUCTION] = BackendEndpoints.Instruments,
        };
    }

    /// <summary>
    /// The flag goes to the base class, where it would switch off response checks for the whole
    /// adapter. A supplied HTTP adapter is used as it is; HTTP_TIMEOUT applies only to the default
    /// one built here.
    /// </summary>
    public VxInstrumentsSDKServiceAPIGWRAdapter(bool i_skipResponseValidationForAdapterFlag, IHttpAdapter? adapter = null)
        : base(APIConsts.ENVIRONMENT_URL_MAP, APIConsts.SHARED_SECRET, i_skipResponseValidationForAdapterFlag)
    {
        httpAdapter = adapter ?? new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), APIConsts.HTTP_TIMEOUT);
        serviceModuleName = InstrumentsSDKServiceConsts.SERVICE_MODULE_NAME;
        sdkVersion = InstrumentsSDKServiceConsts.SDK_VERSION;
    }

    /// <summary>
    /// The final true skips response validation, so an answer without a status or header still
    /// reaches the success handler.
    /// </summary>
    public void GetPublicIP(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPRESTResponse> i_successHandler, VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler) =>
        Guarded(() => DoHttpAdapterGET(APIConsts.ENDPOINT__GET_PUBLIC_IP, i_successHandler, i_errorResponseHandler, true), i_errorResponseHandler);

    public void GetPublicIPAndLocation(VxRESTConsts.InternalAPISuccessHandler<GetPublicIPAndLocationRESTResponse> i_successHandler, VxRESTConsts.InternalAPIErrorHandler i_errorResponseHandler) =>
        Guarded(() => DoHttpAdapterGET(APIConsts.ENDPOINT__GET_PUBLIC_IP_AND_LOCATION, i_successHandler, i_errorResponseHandler, true), i_errorResponseHandler);

    /// <summary>
    /// DoHttpAdapterGET lets exceptions escape, for example when the sending itself throws. This
    /// wrapper turns them into an error record, so the caller hears of the failure through its
    /// handler.
    /// </summary>
    private static void Guarded(Action call, VxRESTConsts.InternalAPIErrorHandler onError)
    {
        try { call(); }
        catch (Exception)
        {
            // No answer exists at this point, so payload, header and both raw texts are null.
            // Handlers must accept a null raw text.
            onError(new VxRESTErrorResponse(VxCoreErrors.HTTP_ADAPTER_EXCEPTION, VxErrorRepository.GetErrorMessage(VxCoreErrors.HTTP_ADAPTER_EXCEPTION), null, null, null), null);
        }
    }
}

/// <summary>
/// Asks the instruments backend for the public address. Exactly one callback runs per request. An answer's
/// address must be an IP literal; anything else is an error.
/// </summary>
public sealed class InstrumentsSDKService : AbstractService, IInstrumentsSDKService
{
    /// <summary>
    /// Null until Awake has run. A request made earlier throws inside its own try block and ends in
    /// the error callback, not in an exception for the caller.
    /// </summary>
    private IInstrumentsSDKServiceAPIGWRAdapter? adapter;
    private readonly Func<IInstrumentsSDKServiceAPIGWRAdapter>? makeAdapter;

    public InstrumentsSDKService(Func<IInstrumentsSDKServiceAPIGWRAdapter>? makeAdapter = null) : base(null, null) => this.makeAdapter = makeAdapter;

    /// <summary>
    /// A missing factory, or one that returns null, leads to the default adapter. Passing false
    /// keeps the adapter-wide check switched on, though both GETs skip it call by call.
    /// </summary>
    public void Awake() => adapter = makeAdapter?.Invoke() ?? new VxInstrumentsSDKServiceAPIGWRAdapter(false);
    public void Start() { }
    public void Destroy() { }

    /// <summary>An address the sanctions check can trust to be one: an IPv4 or IPv6 literal.</summary>
    public static bool IsIpLiteral(string? text) => !string.IsNullOrEmpty(text) && text.Length <= 45 && IPAddress.TryParse(text, out _);

    public void GetPublicIP(Action<string> i_successCallback, Action i_errorCallback)
    {
        try
        {
            (adapter ?? throw new InvalidOperationException("the service is not awake")).GetPublicIP(
                (response, _) =>
                {
                    // A missing record and a bad address both count as failure. The null-forgiving
                    // mark in the success branch holds because IsIpLiteral has already refused
                    // null and empty text.
                    if (response is null || !IsIpLiteral(response.IPAddress)) Fail(i_errorCallback, "/ip", response?.IPAddress);
                    else i_successCallback(response.IPAddress!);
                },
                (_, _) => i_errorCallback());
        }
        catch (Exception e)
        {
            logger.Debug("An exception occured during adapter.GetPublicIP remote call [" + e.Message + "]");
            i_errorCallback();
        }
    }

    public void GetPublicIPAndLocation(Action<string, string?, string?> i_successCallback, Action i_errorCallback)
    {
        try
        {
            (adapter ?? throw new InvalidOperationException("the service is not awake")).GetPublicIPAndLocation(
                (response, _) =>
                {
                    if (response is null || !IsIpLiteral(response.IPAddress)) Fail(i_errorCallback, "/ipAndLocation", response?.IPAddress);
                    else i_successCallback(response.IPAddress!, response.Country, response.Location);
                },
                (_, _) => i_errorCallback());
        }
        catch (Exception e)
        {
            logger.Debug("An exception occured during adapter.GetPublicIPAndLocation remote call [" + e.Message + "]");
            i_errorCallback();
        }
    }

    /// <summary>
    /// Ends a request whose answer cannot be used. Only an address that is present but malformed is
    /// logged and recorded; a null or empty one just runs the error callback. The rejected text
    /// itself stays out of both messages.
    /// </summary>
    private void Fail(Action onError, string path, string? address)
    {
        if (!string.IsNullOrEmpty(address))
        {
            logger.Warning("The answer of " + path + " holds no IP address; it is ignored.");
            ErrorReporting.RecordException("INSTRUMENTS_BAD_ADDRESS", "the answer of " + path + " is not an IP literal");
        }
        onError();
    }
}

/// <summary>The older task-style way to the address.</summary>
public interface IInstrumentsSDKServiceAPIAdapter
{
    Task<GetPublicIPRESTResponse> GetPublicIP();
}

public sealed class VxInstrumentsSDKServiceAPIAdapter : IInstrumentsSDKServiceAPIAdapter
{
    public const string ENDPOINT__GET_PUBLIC_IP = "/ip";
    public const float HTTP_TIMEOUT = 5.0f;

    private readonly IHttpAdapterAsync httpAdapter = new HttpAdapterAsyncImpl(HTTP_TIMEOUT, true);

    private static string? getAPIEndpoint()
    {
        // Only staging and production have a base address here. Any other environment gives null,
        // as does a VxException thrown while the environment is read.
        try { return Core.App.CoreAppHelper.VxApp.Environment is VxEnvironment.STAGING or VxEnvironment.PRODUCTION ? BackendEndpoints.Instruments : null; }
        catch (VxException) { return null; }
    }

    /// <summary>
    /// Failures leave as VxExceptions: one already of that type is rethrown unchanged, and others,
    /// such as a non-success status code or an unreadable body, are wrapped with
    /// SERVICE_SDK_COMM_ADAPTER_ERROR.
    /// </summary>
    public async Task<GetPublicIPRESTResponse> GetPublicIP()
    {
        try
        {
            using var response = await httpAdapter.Get(getAPIEndpoint() + ENDPOINT__GET_PUBLIC_IP).OnMainThread();
            response.EnsureSuccessStatusCode();
            var text = await response.Content.ReadAsStringAsync().OnMainThread();
            // Parse answers null instead of throwing for empty, oversized or malformed text. The
            // exception raised here is caught below and wrapped like a transport failure.
            return VxObj.Parse<GetPublicIPRESTResponse>(text) ?? throw new InvalidDataException("The address answer cannot be read.");
        }
        catch (VxException) { throw; }
        catch (Exception e) { throw VxExceptionHelper.CreateException(VxCoreErrors.SERVICE_SDK_COMM_ADAPTER_ERROR, e); }
    }
}

public sealed class MockInstrumentsSDKServiceAPIAdapter : IInstrumentsSDKServiceAPIAdapter
{
    /// <summary>
    /// The task is already complete when returned. Only the address is set, so the status stays
    /// null and the response timestamp stays 0.
    /// </summary>
    public Task<GetPublicIPRESTResponse> GetPublicIP() => Task.FromResult(new GetPublicIPRESTResponse { IPAddress = "0.0.0.0" });
}
