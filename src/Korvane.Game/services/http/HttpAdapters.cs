using System.Collections;
using System.Net.Http;
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;

namespace Zarvo.Framework.Http;

public enum HttpError { None = 0, Client = 1, Timeout = 2, Network = 3 }

/// <summary>The one answer of a callback-style request; what lands where depends on the adapter and the outcome.</summary>
public delegate void HttpResponseHandler(string i_responseAsText, HttpError i_error, byte[]? i_responseAsBytes, string? i_errorPayload,
    IReadOnlyDictionary<string, string>? i_responseHTTPHeader);

/// <summary>Callback-style HTTP: every call returns at once and ends with exactly one call of its handler on the main thread.</summary>
public interface IHttpAdapter
{
    void Get(string i_url, HttpResponseHandler? i_callback, bool i_onlyBytes, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers);
    void Post(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers);
    void Post(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers);
    void Put(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers);
    void Put(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers);

    /// <summary>
    /// Whether a failed answer carries the response body in the first handler argument (and the transport's text in
    /// the fourth), or the other way round.
    /// </summary>
    bool BodyFirstOnError(string method);
}

/// <summary>The shared core of the callback-style adapters: requests as tasklets, answers through one handler call.</summary>
public abstract class HttpAdapterBaseImpl : IHttpAdapter
{
    public const float DEFAULT_REQUEST_TIMEOUT = 5.0f;
    public const string EmptyPayloadMessage = "Nothing to send: the request body is empty.";

    public sealed class RequestData
    {
        public HttpMethod Method { get; set; } = HttpMethod.Get;
        public string Url { get; set; } = "";
        public byte[]? Body { get; set; }
        public IReadOnlyDictionary<string, string>? Headers { get; set; }
        public HttpResponseHandler? Callback { get; set; }
        public bool BinaryResponse { get; set; }
        public bool IgnoreResponseHeaders { get; set; }
        public float Timeout { get; set; }
    }

    public sealed class ResponseData
    {
        public string? Body { get; set; }
        public byte[]? RawBody { get; set; }
        public IReadOnlyDictionary<string, string>? Headers { get; set; }
        public HttpError ErrorType { get; set; }
        public string? ErrorMessage { get; set; }

        public static ResponseData TimeoutResponse() => new()
        {
            Body = "Timeout", RawBody = null, Headers = null, ErrorType = HttpError.Timeout, ErrorMessage = nameof(HttpError.Timeout),
        };
    }

    protected readonly float timeoutValue;
    protected readonly ITaskletController taskletController;

    protected HttpAdapterBaseImpl(ITaskletController i_taskletController, float i_timeoutSeconds)
    {
        taskletController = i_taskletController ?? throw new ArgumentNullException(nameof(i_taskletController));
        timeoutValue = i_timeoutSeconds;
    }

    public float TimeoutSeconds => timeoutValue;

    public virtual void Get(string i_url, HttpResponseHandler? i_callback, bool i_onlyBytes, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Begin(new RequestData
        {
            Method = HttpMethod.Get, Url = i_url, Body = null, BinaryResponse = i_onlyBytes,
            IgnoreResponseHeaders = !i_includeHTTPHeadersInCallback, Headers = i_headers, Callback = i_callback, Timeout = timeoutValue,
        });

    public virtual void Post(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Begin(Body(HttpMethod.Post, i_url, i_payload, i_callback, i_includeHTTPHeadersInCallback, i_headers));

    public virtual void Post(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers)
    {
        if (string.IsNullOrEmpty(i_payloadStr)) { RefuseEmpty(i_callback); return; }
        Post(i_url, Encoding.UTF8.GetBytes(i_payloadStr), i_callback, i_includeHTTPHeadersInCallback, i_headers);
    }

    public virtual void Put(string i_url, byte[] i_payload, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers) =>
        Begin(Body(HttpMethod.Put, i_url, i_payload, i_callback, i_includeHTTPHeadersInCallback, i_headers));

    public virtual void Put(string i_url, string? i_payloadStr, HttpResponseHandler? i_callback, bool i_includeHTTPHeadersInCallback, IReadOnlyDictionary<string, string>? i_headers)
    {
        if (string.IsNullOrEmpty(i_payloadStr)) { RefuseEmpty(i_callback); return; }
        Put(i_url, Encoding.UTF8.GetBytes(i_payloadStr), i_callback, i_includeHTTPHeadersInCallback, i_headers);
    }

    public abstract bool BodyFirstOnError(string method);

    private RequestData Body(HttpMethod method, string url, byte[] payload, HttpResponseHandler? callback, bool includeHeaders, IReadOnlyDictionary<string, string>? headers) => new()
    {
        Method = method, Url = url, Body = payload, BinaryResponse = false, IgnoreResponseHeaders = !includeHeaders,
        Headers = headers, Callback = callback, Timeout = timeoutValue,
    };

    // An empty body is a caller's mistake; the caller still hears back once, so it never waits for an answer
    // that cannot come.
    private static void RefuseEmpty(HttpResponseHandler? callback) => callback?.Invoke("", HttpError.Client, null, EmptyPayloadMessage, null);

    private void Begin(RequestData request)
    {
        // Without an absolute http(s) address (no server configured) the call ends at once: nothing is sent.
        if (!IsSendable(request.Url))
        {
            request.Callback?.Invoke(request.BinaryResponse ? "" : NoAddressMessage, HttpError.Network, null, NoAddressMessage, null);
            return;
        }
        taskletController.Start(ProcessRequest(request));
    }

    public const string NoAddressMessage = "No server address: the request was not sent.";

    internal static bool IsSendable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The tasklet of one request; it ends with <see cref="ProcessResponse"/> (or its own report).</summary>
    protected abstract IEnumerator ProcessRequest(RequestData request);

    protected static void ProcessResponse(RequestData request, ResponseData response)
    {
        if (request.Callback is null) return;
        request.Callback(request.BinaryResponse ? "" : response.Body ?? "", response.ErrorType, response.RawBody, response.ErrorMessage,
            request.IgnoreResponseHeaders ? null : response.Headers);
    }

    /// <summary>Whole seconds, rounded up: 4.2 s waits 5 s.</summary>
    protected static TimeSpan WholeSeconds(float seconds) => TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0, seconds)));

    protected static bool IsNetworkFailure(WebError e) => e is WebError.Timeout or WebError.Aborted or WebError.NameResolution or WebError.ConnectionFailed or WebError.Protocol;
}

/// <summary>
/// The older adapter: GET or POST (a body makes a POST), its time-out counted by the tasklet in real time
/// between frames; every failure is reported as <see cref="HttpError.Client"/>. PUT goes through a web request.
/// </summary>
public sealed class HttpAdapterGamixImpl(ITaskletController i_taskletController, float i_timeoutSeconds) : HttpAdapterBaseImpl(i_taskletController, i_timeoutSeconds)
{
    public override bool BodyFirstOnError(string method) => method != "PUT";

    protected override IEnumerator ProcessRequest(RequestData request)
    {
        if (request.Method == HttpMethod.Put)
        {
            var put = gamixPutRequest(request.Url, request.Body, request.Callback, request.BinaryResponse, !request.IgnoreResponseHeaders, request.Headers);
            while (put.MoveNext()) yield return put.Current;
            yield break;
        }
        var op = request.Body is null
            ? WebRequest.Get(request.Url, TimeSpan.Zero, request.Headers)
            : WebRequest.Send(HttpMethod.Post, request.Url, request.Body, null, TimeSpan.Zero, request.Headers);
        // The time-out counts the wall clock: a paused game (time scale 0) must not hold a request forever, and a run
        // whose frames go faster than real time (headless) must not give up on a server that answers in time.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!op.IsDone)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds > request.Timeout)
            {
                op.Abort();
                ProcessResponse(request, ResponseData.TimeoutResponse());
                yield break;
            }
            yield return null;
        }
        bool failed = op.Error != WebError.None;
        ProcessResponse(request, new ResponseData
        {
            Body = op.Text ?? "",
            RawBody = op.Bytes,
            Headers = op.Headers,
            ErrorType = failed ? HttpError.Client : HttpError.None,
            ErrorMessage = failed ? op.ErrorMessage ?? op.Error.ToString() : null,
        });
    }

    private IEnumerator gamixPutRequest(string i_url, byte[]? i_payload, HttpResponseHandler? i_callback, bool i_onlyBytes, bool i_includeHTTPHeader,
        IReadOnlyDictionary<string, string>? i_headers)
    {
        var op = WebRequest.Send(HttpMethod.Put, i_url, i_payload ?? Array.Empty<byte>(), null, WholeSeconds(timeoutValue), i_headers);
        yield return op;
        var headers = i_includeHTTPHeader ? op.Headers : null;
        if (op.Error != WebError.None)
            i_callback?.Invoke(op.ErrorMessage ?? op.Error.ToString(), HttpError.Client, op.Bytes, op.Text, headers);
        else
            i_callback?.Invoke(i_onlyBytes ? "" : op.Text ?? "", HttpError.None, op.Bytes, null, headers);
    }
}

/// <summary>The web-request adapter: GET, POST and PUT with a whole-second time-out; network failures are told from HTTP errors.</summary>
public sealed class HttpAdapterGamixWebRequestImpl(ITaskletController i_taskletController, float i_timeoutSeconds) : HttpAdapterBaseImpl(i_taskletController, i_timeoutSeconds)
{
    public override bool BodyFirstOnError(string method) => false;

    protected override IEnumerator ProcessRequest(RequestData request)
    {
        var method = request.Method;
        if (method != HttpMethod.Get && method != HttpMethod.Post && method != HttpMethod.Put)
            throw new NotSupportedException("Method not supported: " + method.Method);
        var op = WebRequest.Send(method, request.Url, method == HttpMethod.Get ? null : request.Body ?? Array.Empty<byte>(), null,
            WholeSeconds(timeoutValue), request.Headers);
        yield return op;
        if (request.Callback is null) yield break;
        var headers = request.IgnoreResponseHeaders ? null : op.Headers;
        if (op.Error != WebError.None)
            request.Callback(op.ErrorMessage ?? op.Error.ToString(), IsNetworkFailure(op.Error) ? HttpError.Network : HttpError.Client, op.Bytes, op.Text, headers);
        else
            request.Callback(request.BinaryResponse ? "" : op.Text ?? "", HttpError.None, op.Bytes, null, headers);
    }
}

/// <summary>Task-style HTTP: each call is an awaitable HTTP response.</summary>
public interface IHttpAdapterAsync
{
    void SetDefaultRequestHeaders(IReadOnlyDictionary<string, string>? i_headers);
    Task<HttpResponseMessage> Get(string i_url);
    Task<HttpResponseMessage> Post(string i_url, byte[] i_payload, IReadOnlyDictionary<string, string>? i_headers);
    Task<HttpResponseMessage> Put(string i_url, byte[] i_payload, IReadOnlyDictionary<string, string>? i_headers);
    Task<HttpResponseMessage> Put(string i_url, string i_payload, string i_mediaType, IReadOnlyDictionary<string, string>? i_headers);
    Task<HttpResponseMessage> Send(HttpMethod i_method, string i_url, byte[]? i_payload, IReadOnlyDictionary<string, string>? i_headers);
}

/// <summary>
/// Task-style HTTP over the engine's web requests: each adapter keeps its own time-out (applied per request) and
/// its own default headers; certificates get the platform's standard validation, never a looser one.
/// </summary>
public sealed class HttpAdapterAsyncImpl : IHttpAdapterAsync
{
    public const float DEFAULT_REQUEST_TIMEOUT = 5.0f;

    private readonly TimeSpan timeout;
    private readonly Dictionary<string, string> defaultHeaders = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="i_manuelCertificateValidation">Kept for callers; validation is always the platform's standard one.</param>
    public HttpAdapterAsyncImpl(float i_timeoutSeconds, bool i_manuelCertificateValidation = true)
    {
        _ = i_manuelCertificateValidation;
        timeout = TimeSpan.FromSeconds(Math.Max(0, i_timeoutSeconds));
    }

    public TimeSpan Timeout => timeout;

    public void SetDefaultRequestHeaders(IReadOnlyDictionary<string, string>? i_headers)
    {
        if (i_headers is null) return;
        defaultHeaders.Clear();
        foreach (var (k, v) in i_headers) defaultHeaders[k] = v;
    }

    public Task<HttpResponseMessage> Get(string i_url) => Send(HttpMethod.Get, i_url, null, null);
    public Task<HttpResponseMessage> Post(string i_url, byte[] i_payload, IReadOnlyDictionary<string, string>? i_headers) => Send(HttpMethod.Post, i_url, i_payload, i_headers);
    public Task<HttpResponseMessage> Put(string i_url, byte[] i_payload, IReadOnlyDictionary<string, string>? i_headers) => Send(HttpMethod.Put, i_url, i_payload, i_headers);

    public Task<HttpResponseMessage> Put(string i_url, string i_payload, string i_mediaType, IReadOnlyDictionary<string, string>? i_headers)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (i_headers is not null) foreach (var (k, v) in i_headers) headers[k] = v;
        headers["Content-Type"] = i_mediaType + "; charset=utf-8";
        return Send(HttpMethod.Put, i_url, Encoding.UTF8.GetBytes(i_payload ?? ""), headers);
    }

    /// <summary>An HTTP error status completes normally (the caller checks it); a request that could not be made fails with 60400012.</summary>
    public async Task<HttpResponseMessage> Send(HttpMethod i_method, string i_url, byte[]? i_payload, IReadOnlyDictionary<string, string>? i_headers)
    {
        try
        {
            if (!HttpAdapterBaseImpl.IsSendable(i_url)) throw new HttpRequestException(HttpAdapterBaseImpl.NoAddressMessage + " (" + i_url + ")");
            var headers = new Dictionary<string, string>(defaultHeaders, StringComparer.OrdinalIgnoreCase);
            if (i_headers is not null) foreach (var (k, v) in i_headers) headers[k] = v;
            var op = await WebRequest.Send(i_method, i_url, i_payload, null, timeout, headers);
            if (op.Error is not (WebError.None or WebError.Http)) throw new HttpRequestException(op.ErrorMessage ?? op.Error.ToString());
            var message = new HttpResponseMessage((System.Net.HttpStatusCode)op.StatusCode) { Content = new ByteArrayContent(op.Bytes ?? Array.Empty<byte>()) };
            foreach (var (k, v) in op.Headers)
                if (!message.Headers.TryAddWithoutValidation(k, v)) message.Content.Headers.TryAddWithoutValidation(k, v);
            return message;
        }
        catch (Exception e) when (e is not VxException)
        {
            throw VxExceptionHelper.CreateException(VxCoreErrors.HTTP_ADAPTER_EXCEPTION, e);
        }
    }
}

/// <summary>Growing retry intervals in milliseconds: the interval is multiplied after each use, up to a maximum.</summary>
public sealed class ExponentialBackOff
{
    public const int DefaultInitialInterval = 500;
    public const int DefaultMaxInterval = 3_600_000;
    public const float DefaultMultiplier = 4.0f;

    private int _currentInterval;
    private readonly int _maxInterval;
    private readonly float _multiplier;

    public ExponentialBackOff() : this(DefaultInitialInterval, DefaultMaxInterval, DefaultMultiplier) { }

    public ExponentialBackOff(int initialInterval, int maxInterval, float multiplier)
    {
        _currentInterval = initialInterval;
        _maxInterval = maxInterval;
        _multiplier = multiplier;
    }

    public int Next()
    {
        int current = _currentInterval;
        IncrementInterval();
        return current;
    }

    public void IncrementInterval()
    {
        float grown = MathF.Floor(_currentInterval * _multiplier);
        _currentInterval = (int)Math.Min((double)grown, _maxInterval);
    }
}
