/*
 * Runs the event buffers against a local intake whose answer each test chooses, and checks which
 * events arrive, which stay in the buffer file, and in what order. Install starts the client,
 * TrackEvent hands over an event, and Settle or AwaitFailure step the host until the send is
 * through or has failed; Quit ends the client so that the file can be read. In the lists of kinds,
 * "i" and "l" are the install and login events that a first start puts ahead of the test's own,
 * while a later start adds only "l".
 */
using Korvane.Server;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.VxAnalytics.SDK;

namespace Zarvo.Korvane.Tests.Analytics.InHouse;

public sealed class InHouseBufferTests : InHouseTest
{
    private static readonly string BufferPath = global::Korvane.Engine.Application.PersistentDataPath + "/" + GAnalytics.BufferFileName;

    /// <summary>
    /// Pairs each buffer type with five answers. Three of them arrive with status 200 and differ
    /// from "ok" only by case, by being empty or by a trailing space, so a trimmed, case-blind or
    /// status-only check would fail.
    /// </summary>
    public static TheoryData<BufferType, IntakeAnswer, string> Answers()
    {
        var data = new TheoryData<BufferType, IntakeAnswer, string>();
        foreach (var type in Enum.GetValues<BufferType>())
        {
            data.Add(type, IntakeAnswer.Ok, "ok");
            data.Add(type, IntakeAnswer.OtherBody, "OK");
            data.Add(type, IntakeAnswer.OtherBody, "");
            data.Add(type, IntakeAnswer.OtherBody, "ok ");
            data.Add(type, IntakeAnswer.ServerError, "");
        }
        return data;
    }

    /// <summary>Steps until a request after the first <paramref name="before"/> arrived and was answered.</summary>
    private void AwaitFailure(long before) =>
        StepUntil(() => Intake.Requests > before && GA.Instance?.Buffer is AbstractBuffer { InFlight: false }, "the failed send");

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_exactly_ok_takes_an_event_off_the_buffer(BufferType type, IntakeAnswer answer, string body)
    {
        Intake.Answer = answer;
        Intake.OtherBody = body;
        var client = Install(type);
        client.TrackEvent("tap", new() { ["n"] = "1" });
        bool accepted = answer == IntakeAnswer.Ok;
        // The two outcomes need different waits: an accepted queue runs empty, whereas a refused
        // one keeps its events and would not settle.
        if (accepted) Settle();
        else AwaitFailure(0);
        Host.Step(5);
        if (accepted)
        {
            Assert.Equal("i,l,tap", Kinds(Received()));
            Assert.Equal("1", GA.config!.IsSDKOnline);
            Assert.Empty(BufferFile());
            return;
        }
        Assert.Empty(Received());
        Assert.True(GA.HasPendingEvents);
        if (type != BufferType.SYNC) Assert.Equal("0", GA.config!.IsSDKOnline);
        // The failed head stays first and is tried again only when asked; a failure never loops on its own.
        long tries = Intake.Requests;
        Host.Step(30);
        Assert.Equal(tries, Intake.Requests);
        Quit();
        // Only the head was tried, yet all three events are kept, in their order.
        Assert.Equal("i,l,tap", Kinds(BufferFile()));
        // The line reports the HTTP status and not the verdict on the body, so a wrong body is
        // logged as a failure with code 200.
        Assert.Contains(Log.Entries, e => e.Message.StartsWith(HTTPAdapter.FailureLine, StringComparison.Ordinal)
            && e.Message.EndsWith(" Code: " + (answer == IntakeAnswer.ServerError ? "500" : "200"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(BufferType.SYNC)]
    [InlineData(BufferType.ASYNC)]
    [InlineData(BufferType.ASYNC_THREAD_OPTIMIZED)]
    public void Offline_events_are_kept_and_sent_in_order_at_the_next_start(BufferType type)
    {
        Intake.Answer = IntakeAnswer.ServerError;
        var client = Install(type);
        AwaitFailure(0);
        var buffer = (AbstractBuffer)client.Buffer!;
        foreach (var name in new[] { "a", "b", "c" })
        {
            // The count is taken before the event is tracked, because the new event prompts
            // another try of the head and that try has to be waited for. The list then holds
            // install, login and the events so far: 3 after a, 4 after b, 5 after c.
            long before = Intake.Requests;
            client.TrackEvent(name, null);
            AwaitFailure(before);
            StepUntil(() => buffer.Count == 3 + "abc".IndexOf(name), "event " + name + " in the list");
        }
        Quit();
        var kept = BufferFile();
        Assert.Equal("i,l,a,b,c", Kinds(kept));
        Assert.All(kept.Where(e => e.e == "c"), e => Assert.Equal("0", e.p!["o"]));

        Intake.Answer = IntakeAnswer.Ok;
        Install(type);
        Settle();
        // The five kept events go out ahead of the new start's login, and the install is not sent
        // a second time.
        Assert.Equal("i,l,a,b,c,l", Kinds(Received()));
        Assert.Empty(BufferFile());
    }

    [Theory]
    [InlineData(BufferType.ASYNC)]
    [InlineData(BufferType.ASYNC_THREAD_OPTIMIZED)]
    public void An_event_sent_while_the_head_is_in_flight_waits_behind_it(BufferType type)
    {
        Intake.Answer = IntakeAnswer.Hang;
        var client = Install(type);
        // Waiting for the hanging request makes sure that the head is really in flight before
        // "late" is tracked.
        StepUntil(() => Intake.Hanging == 1, "the install in flight");
        client.TrackEvent("late", null);
        Host.Step(20);
        var buffer = (AbstractBuffer)client.Buffer!;
        Assert.Equal(2, buffer.Count);                 // install and login; "late" waits outside the list
        Assert.True(GA.HasPendingEvents);
        // The file matches the list and not all that is pending: "late" is still only in memory at
        // this point.
        Assert.Equal("i,l", Kinds(BufferFile()));

        // The answer is changed before the release, so the requests that follow the hung one are
        // accepted and do not hang in turn.
        Intake.Answer = IntakeAnswer.Ok;
        Intake.ReleaseHung();
        Settle();
        Assert.Equal("i,l,late", Kinds(Received()));
        Assert.False(GA.HasPendingEvents);
        Assert.Empty(BufferFile());
    }

    [Theory]
    [InlineData(BufferType.ASYNC)]
    [InlineData(BufferType.ASYNC_THREAD_OPTIMIZED)]
    public void Destroying_the_buffer_right_after_a_send_keeps_the_event_unsent(BufferType type)
    {
        var client = Install(type);
        Settle();
        long requests = Intake.Requests;
        client.TrackEvent("last", null);
        // No frame passes between the two calls, so the send has not begun. The event must go to
        // the file, and the 20 frames after it must not start a request from the destroyed buffer.
        client.Buffer!.DestroyBuffer();
        Assert.Equal("last", Kinds(BufferFile()));
        Host.Step(20);
        Assert.Equal(requests, Intake.Requests);
    }

    [Fact]
    public void A_buffer_file_that_breaks_off_keeps_the_events_before_the_break()
    {
        var client = Install();
        Settle();
        Intake.Answer = IntakeAnswer.ServerError;
        client.TrackEvent("kept", null);
        // With the current count less one, the request part of the condition already holds, so
        // this waits only until no send is in flight.
        AwaitFailure(Intake.Requests - 1);
        Quit();
        var lines = File.ReadAllLines(BufferPath).ToList();
        Assert.Single(lines);
        // Two unreadable lines follow the good one, but the log may show a single failure: loading
        // stops at the first bad line and keeps what came before it.
        lines.Add(lines[0][..(lines[0].Length / 2)]);   // a line cut off mid-write
        lines.Add("not a line of this file");
        File.WriteAllLines(BufferPath, lines);

        Intake.Answer = IntakeAnswer.Ok;
        Install();
        Settle();
        Assert.Equal("i,l,kept,l", Kinds(Received()));
        Assert.Single(Log.Entries, e => e.Message.Contains("Failed to load from buffer: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The line must start with the protocol and version and carry a three-digit code; the reason
    /// phrase may be absent. "HTTP/1.1 20" is too short and "200 OK" lacks the protocol, so both
    /// give 0, as does null.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("HTTP/1.1 200 OK", 200)]
    [InlineData("HTTP/2.0 503", 503)]
    [InlineData("HTTP/1.1 20", 0)]
    [InlineData("200 OK", 0)]
    public void The_status_code_comes_from_the_status_line(string? line, int code) => Assert.Equal(code, HTTPAdapter.GetStatusCode(line));

    [Fact]
    public void A_send_that_reaches_no_server_reports_code_zero()
    {
        var client = Install();
        // Install and login have to reach the working intake first; otherwise they would be at the
        // head when the endpoint changes.
        Settle();
        // A port nobody listens on: the transport fails, and a response without headers has no status.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is read while the listener is up and
        // given back by Stop, so connecting to it is refused.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.True(BackendEndpoints.Configure("http://127.0.0.1:" + port, out var error), error);
        client.TrackEvent("nowhere", null);
        StepUntil(() => Log.Entries.Any(e => e.Message.StartsWith(HTTPAdapter.FailureLine, StringComparison.Ordinal)), "the failure");
        Assert.Contains(Log.Entries, e => e.Message.StartsWith(HTTPAdapter.FailureLine, StringComparison.Ordinal) && e.Message.EndsWith(" Code: 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(BufferType.ASYNC)]
    [InlineData(BufferType.ASYNC_THREAD_OPTIMIZED)]
    public void Many_events_reach_the_intake_once_each_in_order_while_it_fails_and_hangs(BufferType type)
    {
        var client = Install(type);
        var sent = new List<string> { "i", "l" };
        // The order matters: accepted answers come after a failure and after a hang, so leftovers
        // of a bad phase have to go out ahead of newer events. Six phases of 40 events plus
        // install and login make 242 in all.
        IntakeAnswer[] phases = [IntakeAnswer.Ok, IntakeAnswer.ServerError, IntakeAnswer.Ok, IntakeAnswer.Hang, IntakeAnswer.OtherBody, IntakeAnswer.Ok];
        int n = 0;
        foreach (var phase in phases)
        {
            Intake.Answer = phase;
            for (int i = 0; i < 40; i++)
            {
                var name = "e" + n++;
                client.TrackEvent(name, new() { ["i"] = name });
                sent.Add(name);
                // Stepping only on every third event lets several pile up between frames, and the
                // Persist on every tenth writes the file while sends may be under way.
                if (i % 3 == 0) Host.Step();
                if (i % 10 == 0) client.Buffer!.Persist();
            }
            Host.Step(10);
            if (phase == IntakeAnswer.Hang)
            {
                Intake.Answer = IntakeAnswer.Ok;
                Intake.ReleaseHung();
                Host.Step(10);
            }
        }
        Intake.Answer = IntakeAnswer.Ok;
        // A failure waits for the next send or a kick.
        StepUntil(() =>
        {
            client.Buffer!.KickQueue();
            Host.Step(2);
            return !GA.HasPendingEvents;
        }, "every event to arrive", 60);
        // Comparing the whole joined list catches a lost, a doubled and a misplaced event alike.
        Assert.Equal(string.Join(",", sent), Kinds(Received()));
        Assert.Empty(BufferFile());
    }
}
