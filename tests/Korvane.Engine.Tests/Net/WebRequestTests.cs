/*
 * Exercises web requests against real loopback sockets and against a canned message handler,
 * stepping a headless host until each operation is done. The I/O runs on background threads while
 * completion is delivered in a stepped frame, so the waits sleep a little between frames.
 * Background code holds a lock while it adds to a list that a test reads. The handler override and
 * the request clock are static, so a test that sets one does so before sending and puts it back in
 * a finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>
    /// Long enough that a request meant to succeed or fail for another reason doesn't end by
    /// timeout first. WaitFor's default of 1500 frames sleeps for about 7.5 seconds, so a stuck
    /// request fails there rather than here.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    /// <summary>Steps (sleeping a little each frame, since real I/O runs on its own clock) until the request is done.</summary>
    private static void WaitFor(HeadlessHost host, WebRequestOperation op, int maxFrames = 1500) =>
        host.StepUntil(() => { if (!op.IsDone) Thread.Sleep(5); return op.IsDone; }, maxFrames, $"{op} done");

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. The number is known only once the listener
        // has started, and the listener must stop again so that the caller can bind the port, or
        // find it closed.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>An HTTP server on 127.0.0.1 that answers every request with the reply function.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener listener = new();
        public string Url { get; }
        public readonly List<string> Seen = new();

        /// <summary>
        /// The listener is started before the constructor returns, so a test may send at once. The
        /// loop then answers one request at a time in the background, and the reply function runs
        /// there too, not on the main thread.
        /// </summary>
        public LoopbackServer(Func<HttpListenerRequest, (int Status, string Body)> reply)
        {
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Url);
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Stopping the listener makes the pending wait throw, and that is how the loop
                    // ends when the server is disposed.
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Logged before the reply is sent, so a test that has its response will find
                    // the entry. Without an X-Client header the entry ends in a space.
                    lock (Seen) Seen.Add($"{ctx.Request.HttpMethod} {ctx.Request.Url!.AbsolutePath} {ctx.Request.Headers["X-Client"]}");
                    var (status, body) = reply(ctx.Request);
                    var bytes = Encoding.UTF8.GetBytes(body);
                    ctx.Response.StatusCode = status;
                    ctx.Response.ContentType = "text/plain; charset=utf-8";
                    ctx.Response.Headers["X-Served-By"] = "loopback";
                    // The length counts encoded bytes, not characters: "héllo" is 5 characters but
                    // 6 bytes in UTF-8, and a length of 5 would not fit the body written below.
                    ctx.Response.ContentLength64 = bytes.Length;
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
            });
        }

        public void Dispose()
        {
            try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        }
    }

    [Fact]
    public void Get_to_a_loopback_server_completes_on_the_main_thread_with_status_headers_and_body()
    {
        using var server = new LoopbackServer(r => r.Url!.AbsolutePath == "/missing" ? (404, "no such thing") : (201, "héllo"));
        using var host = HeadlessHost.Start();
        bool? completedOnMain = null;
        long completedFrame = 0;

        var op = WebRequest.Get(server.Url + "hello", Generous, new Dictionary<string, string> { ["X-Client"] = "korvane" });
        // Both values are taken inside the callback, because afterwards the test could no longer
        // tell which thread and frame it ran in.
        op.Completed += o => { completedOnMain = MainThread.IsCurrent; completedFrame = host.Engine.FrameCount; };
        Assert.False(op.IsDone);
        WaitFor(host, op);

        Assert.True(completedOnMain);
        // Stepping stops as soon as the operation is done, so equal counts show that the callback
        // ran in the same frame that made it done.
        Assert.Equal(host.Engine.FrameCount, completedFrame);
        Assert.Equal(WebError.None, op.Error);
        Assert.Equal(201, op.StatusCode);
        Assert.Equal("héllo", op.Text);
        Assert.Equal(1f, op.Progress);
        // Sent as X-Served-By and asked for in lower case: the result must not depend on how the
        // server cased the name.
        Assert.Equal("loopback", op.Headers["x-served-by"]);
        Assert.Contains("GET /hello korvane", server.Seen);

        var missing = WebRequest.Get(server.Url + "missing", Generous);
        WaitFor(host, missing);
        // An error status sets the error but keeps the status code and the body, so a caller can
        // still read what the server said.
        Assert.Equal(WebError.Http, missing.Error);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("no such thing", missing.Text);
    }

    [Fact]
    public void Code_awaiting_a_request_outside_a_frame_resumes_on_the_main_thread_inside_a_frame()
    {
        using var server = new LoopbackServer(_ => (200, "ok"));
        using var host = HeadlessHost.Start();
        bool? resumedOnMain = null;
        bool resumedInStep = false;
        string? text = null;

        // Runs on the caller's thread up to the await; the lines after it record where the
        // operation resumed it.
        async Task AwaitIt()
        {
            var done = await WebRequest.Get(server.Url + "ok", Generous);
            resumedOnMain = MainThread.IsCurrent;
            resumedInStep = SynchronizationContext.Current == MainThread.Context;
            text = done.Text;
        }

        // As a test or a tool does: the await starts on the main thread but with no context installed.
        var before = SynchronizationContext.Current;
        // An await picks up the current context when it suspends. With none installed, only the
        // operation itself can bring the code back to the main thread. The old context returns as
        // soon as AwaitIt has suspended, so the stepping below runs as usual.
        SynchronizationContext.SetSynchronizationContext(null);
        Task waiting;
        try { waiting = AwaitIt(); }
        finally { SynchronizationContext.SetSynchronizationContext(before); }

        host.StepUntil(() => { if (!waiting.IsCompleted) Thread.Sleep(5); return waiting.IsCompleted; }, 1500, "the await resumed");
        Assert.True(resumedOnMain);
        Assert.True(resumedInStep);
        Assert.Equal("ok", text);
    }

    [Fact]
    public void A_silent_endpoint_gives_a_timeout_after_the_given_seconds()
    {
        // Accepts connections but never answers. The accepted clients are kept in a list so that
        // they stay open until the finally block disposes them.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try { while (true) { var c = await silent.AcceptTcpClientAsync(); lock (accepted) accepted.Add(c); } }
            catch (Exception) { }
        });
        try
        {
            using var host = HeadlessHost.Start();
            // This clock moves only when advanced, so the timeout doesn't depend on how fast the
            // machine is, while the socket work still runs in real time. It must be in place
            // before the request is made.
            var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
            WebRequest.Clock = clock;
            var op = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", TimeSpan.FromSeconds(1));
            // The request is under way (the server has taken it) and waits while its clock stays short of the second.
            host.StepUntil(() => { Thread.Sleep(2); lock (accepted) return accepted.Count > 0; }, 1500, "the request reaches the server");
            clock.Advance(TimeSpan.FromMilliseconds(990));
            // At 990 of 1000 ms the request must still wait. The 20 frames take about 100 ms of
            // real time, which gives a timeout that came too early the chance to show. The last 10
            // ms then reach the limit exactly.
            for (int i = 0; i < 20; i++) { host.Step(); Thread.Sleep(5); }
            Assert.False(op.IsDone);
            clock.Advance(TimeSpan.FromMilliseconds(10));
            WaitFor(host, op);

            Assert.Equal(WebError.Timeout, op.Error);
            // No response line ever arrived, so there is no status to report.
            Assert.Equal(0, op.StatusCode);
        }
        finally
        {
            WebRequest.Clock = TimeProvider.System;
            silent.Stop();
            lock (accepted) foreach (var c in accepted) c.Dispose();
        }
    }

    [Fact]
    public void A_closed_port_reports_a_connection_failure_with_its_socket_error()
    {
        using var host = HeadlessHost.Start();
        // FreePort has already closed its listener, so nothing answers on this port and the
        // loopback connection is refused.
        var op = WebRequest.Get($"http://127.0.0.1:{FreePort()}/", Generous);
        WaitFor(host, op);
        Assert.Equal(WebError.ConnectionFailed, op.Error);
        Assert.Equal(SocketError.ConnectionRefused, op.SocketError);
        Assert.False(string.IsNullOrEmpty(op.ErrorMessage));
    }

    /// <summary>Canned replies by path; records what was sent.</summary>
    private sealed class CannedHandler : HttpMessageHandler
    {
        public readonly List<string> Requests = new();
        /// <summary>
        /// Nothing completes this gate, so a request for /hang ends only when its cancellation
        /// token fires.
        /// </summary>
        public TaskCompletionSource Gate = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            var type = request.Content?.Headers.ContentType?.MediaType ?? "";
            // Trimming drops the spaces left by an empty type and body, so a plain GET is recorded
            // as "GET /config".
            lock (Requests) Requests.Add($"{request.Method} {request.RequestUri!.AbsolutePath} {type} {body}".TrimEnd());
            if (request.RequestUri.AbsolutePath == "/hang") await Gate.Task.WaitAsync(ct);
            return request.RequestUri.AbsolutePath switch
            {
                "/config" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"motd\":\"hi\"}") },
                "/echo" => new HttpResponseMessage(HttpStatusCode.Accepted) { Content = new StringContent(body.ToUpperInvariant()) },
                "/boom" => throw new InvalidOperationException("handler broke"),
                _ => new HttpResponseMessage(HttpStatusCode.NotFound),
            };
        }
    }

    [Fact]
    public void HandlerOverride_serves_canned_replies_and_errors_abort_and_refusals_stay_local()
    {
        var canned = new CannedHandler();
        Network.HandlerOverride = canned;
        try
        {
            using var host = HeadlessHost.Start();
            var config = WebRequest.Get("https://api.example.invalid/config", Generous);
            var echo = WebRequest.Send(HttpMethod.Post, "https://api.example.invalid/echo", Encoding.UTF8.GetBytes("ping"), "text/plain", Generous);
            var boom = WebRequest.Get("https://api.example.invalid/boom", Generous);
            var hang = WebRequest.Get("https://api.example.invalid/hang", Generous);
            // A file address is not sent at all: it ends as a protocol error, and the recorded
            // requests show that the handler never saw it.
            var refused = WebRequest.Get("file:///etc/passwd", Generous);
            Assert.False(refused.IsDone);   // even a refusal completes in a later frame, like every other request

            WaitFor(host, config);
            WaitFor(host, echo);
            WaitFor(host, boom);
            WaitFor(host, refused);
            Assert.Equal((200, "{\"motd\":\"hi\"}"), (config.StatusCode, config.Text));
            Assert.Equal((202, "PING"), (echo.StatusCode, echo.Text));
            Assert.Equal(WebError.Protocol, boom.Error);
            Assert.Contains("handler broke", boom.ErrorMessage);
            Assert.Equal(WebError.Protocol, refused.Error);
            Assert.Contains("POST /echo text/plain ping", canned.Requests);
            Assert.DoesNotContain(canned.Requests, r => r.Contains("passwd"));

            // Still held at the gate although the other four are done, so the abort below is what
            // ends it. The callback is attached first, and one step after the abort is enough to
            // deliver it.
            Assert.False(hang.IsDone);
            WebRequestOperation? seen = null;
            hang.Completed += o => seen = o;
            hang.Abort();
            host.Step();
            Assert.Same(hang, seen);
            Assert.Equal(WebError.Aborted, hang.Error);
            Assert.True(hang.GetAwaiter().IsCompleted);   // awaiting code resumes too
        }
        finally { Network.HandlerOverride = null; }
    }

    [Fact]
    public void Capped_requests_refuse_a_body_over_their_byte_cap_and_images_over_their_side_cap()
    {
        // With a cap of 1000 bytes, the 100-byte body passes and the 5000-byte one is refused with
        // no partial bytes left on the operation.
        using var server = new LoopbackServer(r => (200, new string('x', r.Url!.AbsolutePath == "/big" ? 5000 : 100)));
        using var host = HeadlessHost.Start();
        var small = WebRequest.Get(server.Url + "small", Generous, maxBytes: 1000);
        var big = WebRequest.Get(server.Url + "big", Generous, maxBytes: 1000);
        WaitFor(host, small);
        WaitFor(host, big);
        Assert.Equal((WebError.None, 100), (small.Error, small.Bytes!.Length));
        Assert.Equal(WebError.Protocol, big.Error);
        Assert.Null(big.Bytes);
        Assert.Contains("larger than 1000 bytes", big.ErrorMessage);

        var png = ImageDecoding.EncodePng(40, 8, new byte[40 * 8 * 4]);
        // The side cap is inclusive: an image 40 wide passes a cap of 40 and gives null at 39. A
        // null here becomes (0, 0), so a failed decode fails the comparison instead of throwing.
        Assert.Equal((40, 8), ImageDecoding.DecodeTexture("wide", png, 40) is { } t ? (t.Width, t.Height) : (0, 0));
        Assert.Null(ImageDecoding.DecodeTexture("wide", png, 39));
        // Bytes that are no image give null, not an exception.
        Assert.Null(ImageDecoding.DecodeTexture("text", Encoding.UTF8.GetBytes("not an image"), 64));
    }
}
