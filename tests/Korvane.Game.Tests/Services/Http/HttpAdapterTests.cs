/*
 * Sends requests through the HTTP adapters to loopback sockets and checks what comes back on
 * success, on an error status, on a refused connection, on a time-out and for an empty body. Make
 * chooses one of two callback-style adapters by a text key, and the inherited Await starts the
 * request, steps frames until the handler was called and asserts a single call. The two adapters
 * differ in where they put body and transport text and in how they class failures, so several
 * tests carry expectations per kind. The task-style adapter and the back-off sequence are tested
 * on their own.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvane.Engine;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;

namespace Zarvo.Korvane.Tests.Services.Http;

public sealed class HttpAdapterTests : ServerTest
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which is known once the listener has started.
    /// After Stop nothing listens there, so a connection is refused at once instead of timing out.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A time-out no answer of the loopback server comes near, however busy the machine: these cases are about the answer.</summary>
    private const float Patient = 60;

    /// <summary>
    /// Any key other than "legacy" gives the web-request adapter. The time-out is in seconds.
    /// </summary>
    private static HttpAdapterBaseImpl Make(string kind, float timeout) => kind == "legacy"
        ? new HttpAdapterGamixImpl(new TaskletContollerImpl(), timeout)
        : new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), timeout);

    [Theory]
    [InlineData("legacy")]
    [InlineData("webrequest")]
    public void SuccessAndBytesOnly(string kind)
    {
        var adapter = Make(kind, Patient);
        // The two flags ask for bytes only and for the headers: here text with headers, in the
        // second request bytes without them.
        var text = Await(h => adapter.Get(Server.Url + "/time", h, false, true, null));
        Assert.Equal(HttpError.None, text.Error);
        Assert.Contains("responseTimestamp", text.Text);
        Assert.Equal(text.Text, Encoding.UTF8.GetString(text.Bytes!));
        Assert.Null(text.Payload);
        Assert.NotNull(text.Headers);

        var bytes = Await(h => adapter.Get(Server.Url + "/time", h, true, false, null));
        Assert.Equal("", bytes.Text);
        Assert.NotEmpty(bytes.Bytes!);
        // Headers that were not asked for are null, not an empty map.
        Assert.Null(bytes.Headers);
    }

    /// <summary>Where the body and the transport's text land on a failure depends on the adapter.</summary>
    [Theory]
    [InlineData("legacy", HttpError.Client)]
    [InlineData("webrequest", HttpError.Client)]
    public void HttpErrorWithABody(string kind, HttpError expected)
    {
        var a = Await(h => Make(kind, Patient).Get(Server.Url + "/no/such/thing", h, false, true, null));
        Assert.Equal(expected, a.Error);
        // The legacy adapter hands the body over as Text and the transport's line as Payload; the
        // web-request adapter does the reverse.
        string body = kind == "legacy" ? a.Text : a.Payload!, transport = kind == "legacy" ? a.Payload! : a.Text;
        Assert.Contains("\"errorCode\":10001", body);
        Assert.StartsWith("HTTP 404", transport);
        Assert.NotNull(a.Headers);
    }

    [Theory]
    [InlineData("legacy", HttpError.Client)]
    [InlineData("webrequest", HttpError.Network)]
    public void RefusedConnection(string kind, HttpError expected)
    {
        var a = Await(h => Make(kind, Patient).Get("http://127.0.0.1:" + ClosedPort() + "/time", h, false, false, null));
        // The legacy adapter gives a refused connection the same Client error as a 404, so its
        // error value alone does not tell the two apart.
        Assert.Equal(expected, a.Error);
    }

    [Fact]
    public void FramesFasterThanRealTimeDoNotTimeOutAServerThatAnswersInTime()
    {
        // Headless frames run far faster than the clock on the wall: 300 ms of waiting is many seconds of frames.
        using var slow = new LoopbackTimeServer { Reply = _ => (200, "{\"ok\":1}", 300) };
        // The limit is 2 seconds and the answer takes 0.3. An adapter that added up frame times
        // would reach the limit first and report a time-out.
        var answer = Await(h => Make("legacy", 2f).Get(slow.Url, h, false, true, null));
        Assert.Equal(HttpError.None, answer.Error);
        Assert.Contains("ok", answer.Text);
    }

    [Fact]
    public void TimeOutsCountRealTimeEvenWhenTheGameIsPaused()
    {
        using var slow = new LoopbackTimeServer { Reply = _ => (200, "{}", 4000) };
        // Stops game time, so a time-out counted in it would not come. The value is static and has
        // to be restored in the finally block.
        Time.TimeScale = 0;
        try
        {
            var legacy = Await(h => Make("legacy", 0.5f).Get(slow.Url, h, false, true, null));
            // Records compare by value, so this checks all five fields, including the word in both
            // Text and Payload.
            Assert.Equal(new HttpAnswer("Timeout", HttpError.Timeout, null, "Timeout", null), legacy);

            // The web-request adapter waits whole seconds (0.4 s → 1 s) of its clock and reports its time-out as a
            // network failure.
            var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
            global::Korvane.Engine.WebRequest.Clock = clock;
            HttpAnswer? web = null;
            // Read before the request goes out, so that the wait below sees the count rise. The
            // fake clock may move only once the request is under way.
            int before = slow.Received;
            // Await cannot be used here: it would block until an answer, while the clock that
            // brings the time-out is moved by this method.
            Make("webrequest", 0.4f).Get(slow.Url, (t, e, b, p, h) => web = new HttpAnswer(t, e, b, p, h), false, false, null);
            Host.StepUntilReal(() => slow.Received > before, TimeSpan.FromSeconds(10), "the request reaches the server");
            // Far beyond the 0.4 s asked for but 10 ms short of the full second, so a silent
            // callback proves the rounding up.
            clock.Advance(TimeSpan.FromMilliseconds(990));
            // Frames with short real pauses give a time-out that came too early the chance to
            // reach the callback.
            for (int i = 0; i < 30; i++) { Host.Step(); Thread.Sleep(5); }
            Assert.Null(web);
            clock.Advance(TimeSpan.FromMilliseconds(10));
            Host.StepUntilReal(() => web is not null, TimeSpan.FromSeconds(10), "the time-out");
            Assert.Equal(HttpError.Network, web!.Error);
        }
        finally
        {
            Time.TimeScale = 1;
            global::Korvane.Engine.WebRequest.Clock = TimeProvider.System;
        }
    }

    [Theory]
    [InlineData("legacy")]
    [InlineData("webrequest")]
    public void EmptyBodiesSendNothingButStillAnswerOnce(string kind)
    {
        var adapter = Make(kind, Patient);
        var answers = new List<HttpAnswer>();
        adapter.Post(Server.Url + "/analytics/events", "", (t, e, b, p, h) => answers.Add(new(t, e, b, p, h)), false, null);
        adapter.Put(Server.Url + "/analytics/events", (string?)null, (t, e, b, p, h) => answers.Add(new(t, e, b, p, h)), false, null);
        // Both answers are there before any frame was stepped, so the callback runs within the
        // call itself.
        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal((HttpError.Client, HttpAdapterBaseImpl.EmptyPayloadMessage), (a.Error, a.Payload)));
        // A late second callback would appear during these frames.
        Host.Step(5);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void LegacyPutIsSentAndAnsweredOnce()
    {
        var a = Await(h => Make("legacy", Patient).Put(Server.Url + "/analytics/events", "{\"events\":[]}", h, false, null));
        // The stand-in has no PUT route: the failure puts the transport's text first and the body fourth.
        Assert.Equal(HttpError.Client, a.Error);
        Assert.Contains("10001", a.Payload);
    }

    [Fact]
    public void BackOffGrowsToItsCap()
    {
        var backOff = new ExponentialBackOff(1000, 5000, 1.5f);
        // 1000 grows by half each time to 3375; the next value, 5062.5, is cut to the cap of 5000
        // and stays there.
        Assert.Equal([1000, 1500, 2250, 3375, 5000, 5000], Enumerable.Range(0, 6).Select(_ => backOff.Next()));
        var defaults = new ExponentialBackOff();
        // The defaults start at 500 and multiply by 4; 2048000 × 4 = 8192000 exceeds the cap of
        // 3600000.
        Assert.Equal([500, 2000, 8000, 32000, 128000, 512000, 2048000, 3600000, 3600000], Enumerable.Range(0, 9).Select(_ => defaults.Next()));
    }

    [Fact]
    public async Task TaskStyleAdapterCompletesOnErrorStatusAndFailsWith60400012WhenNoRequestCanBeMade()
    {
        var adapter = new HttpAdapterAsyncImpl(5, true);
        var task = adapter.Get(Server.Url + "/no/such/thing");
        Host.StepUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(10), "the task");
        // An error status is an ordinary result here, so a caller has to look at StatusCode; the
        // task itself fails when no response could be had, as below.
        Assert.Equal(HttpStatusCode.NotFound, (await task).StatusCode);

        var refused = adapter.Get("http://127.0.0.1:" + ClosedPort() + "/");
        Host.StepUntilReal(() => refused.IsCompleted, TimeSpan.FromSeconds(10), "the task");
        var e = await Assert.ThrowsAsync<VxException>(() => refused);
        Assert.Equal(VxCoreErrors.HTTP_ADAPTER_EXCEPTION, e.ErrorCode);
        Assert.StartsWith("[60400012] ", e.Message);
    }
}
