using System.Net.Http;

namespace Korvane.Engine;

/// <summary>Starts HTTP requests. Every request has its own timeout; completions arrive on the main thread.</summary>
public static class WebRequest
{
    /// <summary>The clock that times the requests' timeouts (real time, whatever the game's time scale).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Turns downloaded image bytes into a texture for <see cref="GetTexture"/>; null leaves Texture unset.</summary>
    public static Func<byte[], Texture2D?>? TextureDecoder { get; set; }

    public static WebRequestOperation Get(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        Start(HttpMethod.Get, url, null, null, timeout, headers, texture: false);

    public static WebRequestOperation Send(HttpMethod m, string url, byte[]? body, string? contentType, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? headers = null) =>
        Start(m ?? HttpMethod.Get, url, body, contentType, timeout, headers, texture: false);

    /// <summary>Downloads an image; <see cref="WebRequestOperation.Texture"/> is set when a decoder is installed.</summary>
    public static WebRequestOperation GetTexture(string url, TimeSpan timeout) =>
        Start(HttpMethod.Get, url, null, null, timeout, null, texture: true);

    /// <summary>
    /// Downloads an image from an untrusted host: a response above <paramref name="maxBytes"/> fails without being kept,
    /// and an image wider or taller than <paramref name="maxSide"/> pixels is refused before it is decoded.
    /// </summary>
    public static WebRequestOperation GetTexture(string url, TimeSpan timeout, long maxBytes, int maxSide)
    {
        var op = new WebRequestOperation(HttpMethod.Get, url, Engine.CurrentOrNull);
        op.Begin(null, null, timeout, null, bytes => ImageDecoding.DecodeTexture(url, bytes, maxSide), maxBytes);
        return op;
    }

    /// <summary>A GET whose response above <paramref name="maxBytes"/> fails without being kept.</summary>
    public static WebRequestOperation Get(string url, TimeSpan timeout, long maxBytes)
    {
        var op = new WebRequestOperation(HttpMethod.Get, url, Engine.CurrentOrNull);
        op.Begin(null, null, timeout, null, null, maxBytes);
        return op;
    }

    private static WebRequestOperation Start(HttpMethod m, string url, byte[]? body, string? contentType, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? headers, bool texture)
    {
        Interlocked.Increment(ref started);
        var op = new WebRequestOperation(m, url, Engine.CurrentOrNull);
        op.Begin(body, contentType, timeout, headers, texture ? TextureDecoder : null);
        return op;
    }

    private static long started;

    /// <summary>How many GET and send requests this process started: a check that something sent nothing.</summary>
    public static long StartedCount => Interlocked.Read(ref started);

    /// <summary>
    /// Sends one request and waits for its status on the calling thread: for the last word of a process that is
    /// quitting, when no later frame will deliver an answer. 0 when no answer came within the timeout or the
    /// connection failed.
    /// </summary>
    public static int SendAndWait(HttpMethod m, string url, byte[] body, string contentType, TimeSpan timeout)
    {
        try
        {
            using var request = new HttpRequestMessage(m, url) { Content = new ByteArrayContent(body) };
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            using var cts = new CancellationTokenSource(timeout);
            using var response = Network.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            return (int)response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException)
        {
            return 0;
        }
    }

    private static readonly HashSet<WebRequestOperation> running = new();

    internal static void Track(WebRequestOperation op) { lock (running) running.Add(op); }
    internal static void Untrack(WebRequestOperation op) { lock (running) running.Remove(op); }

    /// <summary>Aborts every request still running (the engine is quitting).</summary>
    internal static void AbortAll()
    {
        WebRequestOperation[] all;
        lock (running) { all = running.ToArray(); running.Clear(); }
        foreach (var op in all) op.Cancel();
    }
}
