/*
 * Runs one HTTP request on a pool thread and publishes its outcome to game code. Begin checks the
 * URL and starts RunAsync, which collects everything in a private Result; Deliver hands that to
 * Finish, through the main-thread queue when an engine owns the request and directly otherwise.
 * Finish copies the Result into the public properties, then wakes blocked waiters, awaiting code
 * and Completed handlers. An abort can produce a second Result for the same request, so only the
 * first Finish counts. The worker and the main thread share just the two volatile fields, the
 * cancellation source and the Result being handed over.
 */
using System.Net.Http;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Korvane.Engine;

/// <summary>How a web request failed.</summary>
public enum WebError { None, Timeout, Aborted, NameResolution, ConnectionFailed, Http, Protocol }

/// <summary>
/// A running HTTP request. Its results and <see cref="IsDone"/> change only on the main thread, in the dispatcher phase
/// after the response arrived; <see cref="Completed"/> is raised there too.
/// </summary>
public sealed class WebRequestOperation : IYieldable
{
    /// <summary>
    /// Shared empty map, so Headers is non-null before the request ends and after a failure without
    /// a response.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly HttpMethod method;
    private readonly Engine? owner;
    private readonly CancellationTokenSource abort = new();
    /// <summary>
    /// Continuations run asynchronously so that completing this inside Finish cannot run awaiting
    /// code before Finish has posted the resumes and raised Completed.
    /// </summary>
    private readonly TaskCompletionSource<WebRequestOperation> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CompletionEvent<WebRequestOperation> completed = new();
    /// <summary>
    /// Written by the worker while it reads the body and read by the Progress property on other
    /// threads, hence volatile.
    /// </summary>
    private volatile float progress;
    private volatile bool abortRequested;
    /// <summary>
    /// Cache for Text, decoded on first use. A read before Bytes is set leaves it null, so a later
    /// read still decodes.
    /// </summary>
    private string? text;
    /// <summary>
    /// Guards resumes and finished together; see ResumeAfter and Finish.
    /// </summary>
    private readonly object resumeGate = new();
    private List<Action>? resumes;
    private bool finished;

    internal WebRequestOperation(HttpMethod method, string url, Engine? owner)
    {
        this.method = method;
        // A null URL becomes an empty one, which Begin refuses with a Protocol error instead of an
        // exception here.
        Url = url ?? "";
        this.owner = owner;
    }

    public string Url { get; }
    public string Method => method.Method;
    public bool IsDone { get; private set; }

    /// <summary>Download progress in [0, 1]; 0 until the length is known, 1 when done.</summary>
    public float Progress => IsDone ? 1f : progress;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (the charset of the response, else UTF-8).</summary>
    public string? Text => text ??= Bytes is null ? null : DecodeText(Bytes, Headers.TryGetValue("Content-Type", out var ct) ? ct : null);

    /// <summary>
    /// Set only when the whole body was read, also for a status of 400 or more; an empty body gives
    /// an empty array, not null.
    /// </summary>
    public byte[]? Bytes { get; private set; }
    public Texture2D? Texture { get; private set; }

    /// <summary>Response headers (content headers included), case-insensitive; repeated headers are joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = NoHeaders;

    public WebError Error { get; private set; }

    /// <summary>The socket-level cause of a connection failure, else <see cref="SocketError.Success"/>.</summary>
    public SocketError SocketError { get; private set; }

    public string? ErrorMessage { get; private set; }

    /// <summary>Raised on the main thread when the request ends; a handler added after that runs at once.</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add => completed.Add(value, this, IsDone, $"Completed of web request '{Url}'");
        remove => completed.Remove(value);
    }

    bool IYieldable.KeepWaiting => !IsDone;

    /// <summary>
    /// Awaiting a request owned by an engine always resumes on the main thread, in a later dispatcher phase, even when
    /// the await began outside a frame (no synchronisation context): game code after the await touches scenes and
    /// lists that only the main thread may change.
    /// </summary>
    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly WebRequestOperation op;
        internal Awaiter(WebRequestOperation op) => this.op = op;
        /// <summary>
        /// When this is true, await carries on at once in the current thread without registering a
        /// continuation.
        /// </summary>
        public bool IsCompleted => op.IsDone;

        public WebRequestOperation GetResult()
        {
            // After an await the request is already done; only a direct GetResult call on a
            // running request blocks here, until Finish completes the task.
            if (!op.IsDone) op.tcs.Task.Wait();
            return op;
        }

        public void OnCompleted(Action continuation) => op.ResumeAfter(continuation);
        public void UnsafeOnCompleted(Action continuation) => op.ResumeAfter(continuation);
    }

    private void ResumeAfter(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (owner is null)
        {
            // No engine, so no main thread to come back to: resume where the awaiting code's context says.
            tcs.Task.ConfigureAwait(true).GetAwaiter().OnCompleted(continuation);
            return;
        }
        // The test of finished and the adding must be one step under the gate: otherwise Finish
        // could take the list in between, and the continuation would never run.
        lock (resumeGate)
        {
            if (!finished)
            {
                (resumes ??= new List<Action>(1)).Add(continuation);
                return;
            }
        }
        // The request ended between the awaiter's IsCompleted check and this call. Posting, rather
        // than calling, keeps the resume on the main thread.
        MainThread.Post(continuation);
    }

    /// <summary>Stops the request; it completes with <see cref="WebError.Aborted"/> in the next dispatcher phase.</summary>
    public void Abort()
    {
        if (IsDone || abortRequested) return;
        // Cancelling stops the worker, but the result is delivered here as well, so the caller
        // need not wait for the worker to notice. The worker's own result then finds IsDone set
        // and is ignored.
        Cancel();
        Deliver(new Result { Error = WebError.Aborted, Message = "The request was aborted." });
    }

    internal void Cancel()
    {
        // Set before cancelling, because the worker's exception filter reads it to tell an abort
        // from a timeout.
        abortRequested = true;
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    // ------------------------------------------------------------------ worker side

    private sealed class Result
    {
        /// <summary>
        /// The defaults describe a request with no response: status 0, no body, no error. The
        /// worker must not touch the object after passing it to Deliver.
        /// </summary>
        public int Status;
        public byte[]? Bytes;
        public Texture2D? Texture;
        public Dictionary<string, string>? Headers;
        public WebError Error;
        public SocketError Socket;
        public string? Message;
    }

    /// <summary>
    /// A maxBytes of 0 or less means no size limit. The decoder, if any, runs on the worker thread,
    /// not the main thread.
    /// </summary>
    internal void Begin(byte[]? body, string? contentType, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers, Func<byte[], Texture2D?>? decoder,
        long maxBytes = 0)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var msg = $"Refused web request to '{Url}': only absolute http and https URLs are allowed.";
            EngineLog.Error(msg);
            // A refusal takes the normal delivery path, so an owned request still reports it
            // through Completed. Without an engine it is finished before Begin returns.
            Deliver(new Result { Error = WebError.Protocol, Message = msg });
            return;
        }
        if (timeout < TimeSpan.Zero)
        {
            EngineLog.Warning($"Negative timeout for '{Url}'; the request runs without one.");
            timeout = TimeSpan.Zero;
        }
        // Tracked before the worker starts, so AbortAll can reach it from the outset and Finish
        // cannot untrack it too early.
        WebRequest.Track(this);
        var client = Network.Client;
        // Nothing awaits this task; RunAsync therefore turns request failures into a Result
        // instead of letting them escape.
        _ = Task.Run(() => RunAsync(client, uri, body, contentType, timeout, headers, decoder, maxBytes));
    }

    private async Task RunAsync(HttpClient client, Uri uri, byte[]? body, string? contentType, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? headers, Func<byte[], Texture2D?>? decoder, long maxBytes)
    {
        // A zero timeout gets a source that never fires, so the code below needs no separate case.
        using var timer = timeout > TimeSpan.Zero ? new CancellationTokenSource(timeout, WebRequest.Clock) : new CancellationTokenSource();
        // Passed to the send and to each body read, so an abort or the timeout also ends a
        // download that is already under way.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, timer.Token);
        var r = new Result();
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
                if (!string.IsNullOrEmpty(contentType) && !request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType))
                    EngineLog.Warning($"Ignored content type '{contentType}' for '{Url}'.");
            }
            if (headers is not null)
                foreach (var (k, v) in headers)
                {
                    // A line break would end the header early and start another, so such a header
                    // is dropped and the request goes on without it.
                    if (string.IsNullOrWhiteSpace(k) || k.AsSpan().IndexOfAny('\r', '\n') >= 0 || (v ?? "").AsSpan().IndexOfAny('\r', '\n') >= 0)
                    {
                        EngineLog.Error($"Ignored malformed request header '{k}' for '{Url}'.");
                        continue;
                    }
                    // Content headers such as Content-Language are rejected by the request's own
                    // collection and go to the body's instead; with no body they are dropped with
                    // a warning.
                    if (!request.Headers.TryAddWithoutValidation(k, v ?? "") && request.Content?.Headers.TryAddWithoutValidation(k, v ?? "") != true)
                        EngineLog.Warning($"Ignored request header '{k}' for '{Url}'.");
                }

            // Returns once the headers are in, which allows the size check before the body is
            // downloaded and progress while it is.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            r.Status = (int)response.StatusCode;
            r.Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) r.Headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) r.Headers[h.Key] = string.Join(", ", h.Value);

            long? length = response.Content.Headers.ContentLength;
            // An unknown length is null and compares as false here; the read loop catches that
            // case.
            if (maxBytes > 0 && length > maxBytes)
            {
                TooLarge(r, maxBytes);
                Deliver(r);
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length : 0);
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, linked.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // Checked per chunk, as the length may be missing. With a limit of 20000, two full
                // reads of 16384 make 32768 and stop the download, so the excess is at most one
                // chunk.
                if (maxBytes > 0 && buffer.Length > maxBytes)
                {
                    TooLarge(r, maxBytes);
                    Deliver(r);
                    return;
                }
                // Capped below 1, which is reserved for a finished request: 50000 of 200000 bytes
                // gives 0.25, the last byte 0.99.
                if (length is > 0) progress = Math.Min(0.99f, (float)buffer.Length / length.Value);
            }
            r.Bytes = buffer.ToArray();
            if (decoder is not null && r.Bytes.Length > 0)
            {
                // A decoder that throws is only logged: the request still succeeds with its Bytes,
                // and Texture stays null.
                try { r.Texture = decoder(r.Bytes); }
                catch (Exception e) { EngineLog.Exception(e, $"decoding the image from '{Url}'"); }
            }
            // An HTTP error keeps status, headers and body, so the caller can read the server's
            // explanation.
            if (r.Status >= 400)
            {
                r.Error = WebError.Http;
                r.Message = $"HTTP {r.Status} {response.ReasonPhrase}";
            }
        }
        catch (OperationCanceledException) when (abortRequested)
        {
            // This filter comes first, so an abort wins when the timer has fired too.
            r.Error = WebError.Aborted;
            r.Message = "The request was aborted.";
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            // Status and headers stay set if the time ran out during the body. A cancellation with
            // neither cause falls through to the general handler as Protocol.
            r.Error = WebError.Timeout;
            r.Message = $"No complete response within {timeout.TotalSeconds:0.##} s.";
        }
        catch (HttpRequestException e) { Classify(e, r); }
        catch (IOException e) { Classify(e, r); }
        catch (Exception e)
        {
            r.Error = WebError.Protocol;
            r.Message = $"{e.GetType().Name}: {e.Message}";
        }
        Deliver(r);
    }

    private static void TooLarge(Result r, long maxBytes)
    {
        r.Error = WebError.Protocol;
        r.Message = $"The response is larger than {maxBytes} bytes.";
    }

    private static void Classify(Exception e, Result r)
    {
        r.Message = e.Message;
        // The socket error usually sits deeper in the inner exceptions. It decides the category
        // only when the HTTP error is Unknown or the exception is a plain IOException: Unknown
        // with HostNotFound becomes NameResolution, an IOException without a socket error
        // ConnectionFailed.
        var socket = Find<SocketException>(e);
        r.Socket = socket?.SocketErrorCode ?? SocketError.Success;
        r.Error = e is HttpRequestException h ? h.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebError.NameResolution,
            HttpRequestError.ConnectionError or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError => WebError.ConnectionFailed,
            HttpRequestError.Unknown => socket is null ? WebError.Protocol : FromSocket(socket.SocketErrorCode),
            _ => WebError.Protocol,
        } : socket is null ? WebError.ConnectionFailed : FromSocket(socket.SocketErrorCode);
    }

    private static WebError FromSocket(SocketError s) =>
        s is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData ? WebError.NameResolution : WebError.ConnectionFailed;

    private static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException) if (e is T t) return t;
        return null;
    }

    // ------------------------------------------------------------------ main-thread side

    private void Deliver(Result r)
    {
        if (owner is null) { Finish(r); return; }   // no engine: there is no main-thread loop to wait for
        MainThread.Post(() =>
        {
            // Tested when the posted action runs, since the engine may have changed after posting;
            // the result is then dropped and Completed is not raised.
            if (Engine.CurrentOrNull != owner) return;   // the engine that started it is gone
            Finish(r);
        });
    }

    private void Finish(Result r)
    {
        // The first result wins, whether it came from Abort or from the worker.
        if (IsDone) return;
        WebRequest.Untrack(this);
        // A response already queued when Abort was called may get here first; it is replaced so
        // that the caller sees Aborted and no body.
        if (abortRequested && r.Error != WebError.Aborted)
            r = new Result { Error = WebError.Aborted, Message = "The request was aborted." };
        StatusCode = r.Status;
        Bytes = r.Bytes;
        Texture = r.Texture;
        Headers = r.Headers ?? NoHeaders;
        Error = r.Error;
        SocketError = r.Socket;
        ErrorMessage = r.Message;
        // Set after the results, and before any waiter is woken, so whoever sees it true finds
        // them filled in.
        IsDone = true;
        tcs.TrySetResult(this);
        List<Action>? waiting;
        lock (resumeGate)
        {
            // Closing the list and taking it under one lock means each continuation is posted
            // exactly once, here or by ResumeAfter.
            finished = true;
            waiting = resumes;
            resumes = null;
        }
        if (waiting is not null)
            foreach (var resume in waiting) MainThread.Post(resume);
        completed.Fire(this, $"Completed of web request '{Url}'");
    }

    private static string DecodeText(byte[] bytes, string? contentType)
    {
        Encoding enc = Encoding.UTF8;
        if (contentType is not null)
        {
            var i = contentType.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (i >= 0)
            {
                // Skips the 8 characters of "charset=", then cuts at the next semicolon and strips
                // quotes: charset="utf-16"; x=1 gives utf-16. An unknown name leaves UTF-8.
                var cs = contentType[(i + 8)..].Split(';')[0].Trim().Trim('"');
                try { enc = Encoding.GetEncoding(cs); } catch (ArgumentException) { }
            }
        }
        ReadOnlySpan<byte> s = bytes;
        var bom = enc.Preamble;
        // GetString would keep a byte order mark as an invisible first character, so the
        // encoding's own mark is cut off.
        if (bom.Length > 0 && s.StartsWith(bom)) s = s[bom.Length..];
        return enc.GetString(s);
    }

    public override string ToString() => $"{Method} {Url}";
}
