/*
 * Drives the in-house analytics client through the GA facade and the GAnalytics instance behind
 * it, against the intake running in this process. A test usually calls Install, makes events,
 * steps frames with Settle until GA.HasPendingEvents is false, and then compares what Received
 * parsed from the accepted requests. Kinds shortens that list to text such as "i,l,r", where an
 * event of kind "c" appears under its own name. The client and the settings are static, so the
 * base class resets them around each test; a test that needs a second client must call Quit or
 * GA.ResetForTests first, because GA.Init keeps a client that is already installed.
 */
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Core;
using Zarvo.Framework.VxAnalytics.SDK;

namespace Zarvo.Korvane.Tests.Analytics.InHouse;

public sealed class InHouseClientTests : InHouseTest
{
    /// <summary>
    /// Matches part of a message with exact case. It sees the client's information lines because
    /// the base constructor lowers the logger's level to CUSTOM.
    /// </summary>
    private bool Logged(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Without_a_client_the_facade_answers_nothing_and_sends_nothing()
    {
        Assert.False(GA.HasPendingEvents);
        GA.TrackRevenue(5, new() { ["k"] = "v" });
        Assert.Null(GA.CreateServerRevenueEvent(5, null));
        GA.TrackEvent("x", null);
        GA.TrackAttribution("a", "b", "c");
        GA.DestroyAnalyticsData();
        // The six uses of the facade above leave two of these lines between them, so giving
        // another member the same log line breaks this count.
        Assert.Equal(2, Log.Entries.Count(e => e.Message.Contains(GA.NotInitializedLine, StringComparison.Ordinal)));
        Assert.Null(GA.config);
        // Frames are stepped before counting requests, so a send that was merely put off would
        // show up too.
        Host.Step(5);
        Assert.Equal(0, Intake.Requests);
    }

    [Theory]
    [InlineData("app", "Config does not provide an application identifier.")]
    [InlineData("user", "Config does not provide a unique user identifier.")]
    [InlineData("version", "Config does not provide an Application Version, events will not be logged without a version.")]
    [InlineData("key", "The setting ga_file_key must hold 32 hexadecimal digits.")]
    [InlineData("iv", "The setting ga_file_iv must hold 32 hexadecimal digits.")]
    public void An_incomplete_configuration_installs_no_client(string missing, string line)
    {
        // Starts from a complete configuration and spoils one part per case, so the expected line
        // can be tied to that part. The base Dispose puts the replaced settings back.
        var config = Config();
        if (missing == "app") config.SetApplicationId("");
        if (missing == "user") config.SetUserId(null);
        if (missing == "version") config.SetApplicationVersion("");
        if (missing == "key") KorvaneSettings.Current = Settings("abc", TestIv);
        // A null IV leaves the setting out altogether, whereas the key case supplies one that is
        // too short; both must give the same kind of line.
        if (missing == "iv") KorvaneSettings.Current = Settings(TestKey, null);
        GA.Init(config);
        Assert.Null(GA.Instance);
        Assert.True(Logged(line), line);
        Assert.True(Logged("Invalid configuration provided."));
        // A refused start must leave no store behind, or a later valid start would find state from
        // a client that never ran.
        Assert.False(File.Exists(global::Korvane.Engine.Application.PersistentDataPath + "/" + GAnalytics.StoreFileName));
        // Key material must not reach the log. Case is ignored because hexadecimal digits may be
        // printed in either case.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(TestKey, StringComparison.OrdinalIgnoreCase) || e.Message.Contains(TestIv, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_second_start_keeps_the_first_client()
    {
        var first = Install();
        GA.Init(Config().SetApplicationId("other"));
        Assert.Same(first, GA.Instance);
        Assert.Equal("app-7", GA.config!.ApplicationId);
        Assert.True(Logged("Already initialized, no action taken."));
    }

    [Fact]
    public void The_first_start_sends_install_then_login_and_a_later_start_only_login()
    {
        // Taken before the install so that it is the lower bound for the event's own time, checked
        // at the end of this part.
        long installedAt = Host.Clock.GetUtcNow().ToUnixTimeSeconds();
        Install();
        Settle();
        var first = Received();
        Assert.Equal("i,l", Kinds(first));
        Assert.All(first, e => Assert.Null(e.p));
        // The keys are compared as a sequence, so their order in the payload is pinned as well as
        // their names.
        Assert.Equal(["idfa_gaid", "device", "os", "app_version", "tz"], first[0].d!.Keys);
        Assert.Equal("idfa-1", first[0].d!["idfa_gaid"]);
        Assert.Equal(new Dictionary<string, string> { ["app_version"] = "1.4.0", ["sdk_version"] = "2.0.1" }, first[1].d);
        Assert.Equal(("user-42", "app-7"), (first[0].u, first[0].a));
        // Looks at the raw body, because a parsed event has a null p both when the field is
        // written as null and when it is left out.
        Assert.Contains("\"p\":null", Server.InHouseEvents()[0].Body);
        // stamped with the game's clock when the event was made: the frames until it was sent may move that clock on
        Assert.InRange(first[0].t, installedAt, Host.Clock.GetUtcNow().ToUnixTimeSeconds());

        // Forgets the client but leaves the data folder, so the next Install finds the stored
        // state and does not send "i" again.
        Quit();
        Host.Clock.Advance(TimeSpan.FromHours(1));
        Install();
        Settle();
        Assert.Equal("i,l,l", Kinds(Received()));
        // Index 2 in the list is the second login, and its session index has moved on to 2.
        Assert.Equal("2", Received()[2].s!["i"]);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 299 seconds away keeps the session, exactly
    /// 300 starts a new one.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_resume_continues_the_session_only_within_five_minutes(int seconds, bool newSession)
    {
        var client = Install();
        Settle();
        var before = client.CurrentSession!;
        // These 20 seconds show that the limit is measured from the pause. Counted from the
        // session's start, the 299 case would be 319 seconds and would wrongly open a new session.
        Host.Clock.Advance(TimeSpan.FromSeconds(20));
        // The app's pause and resume reach the client through its scene adapter. While it is away only the given
        // seconds pass: the frames around it would add their real length (a loaded machine's can make 299 s into 300).
        Host.AdvanceClockWithFrames = false;
        Host.SetPaused(true);
        Host.Step(2);
        // The session is gone while the app is paused, so code that reads CurrentSession must
        // expect null then.
        Assert.Null(client.CurrentSession);
        Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.SetPaused(false);
        Host.Step(2);
        Host.AdvanceClockWithFrames = true;
        Settle();
        var after = client.CurrentSession!;
        // Compares index and start time with the session held before the pause; a new session also
        // shows as a second "l" at the intake.
        Assert.Equal(newSession ? before.GetIndex() + 1 : before.GetIndex(), after.GetIndex());
        Assert.Equal(newSession, after.StartTime != before.StartTime);
        Assert.Equal(newSession ? "i,l,l" : "i,l", Kinds(Received()));
        // The same state twice is no change.
        client.NotifyPause(false);
        Assert.Same(after, client.CurrentSession);
    }

    [Fact]
    public void Payload_additions_join_the_callers_parameters_and_never_replace_them()
    {
        // "level" is new to the event and gets added, while "mode" clashes with the caller's
        // parameter below and must lose.
        var config = Config().AddToPayload("level", () => "12").AddToPayload("mode", () => "added");
        Install(config: config);
        // No frame runs between the install and the event, so the session time "st" is exactly
        // these 7 seconds.
        Host.Clock.Advance(TimeSpan.FromSeconds(7));
        GA.Instance!.TrackEvent("merge", new() { ["mode"] = "caller" });
        Settle();
        var merge = Received().Single(e => e.e == "c");
        // Besides the merged parameters the client adds "o" and "t" itself, and "t" repeats the
        // event's own timestamp.
        Assert.Equal(new Dictionary<string, string> { ["mode"] = "caller", ["level"] = "12", ["o"] = "1", ["t"] = merge.t.ToString() }, merge.p);
        Assert.Equal(new Dictionary<string, string> { ["ev"] = "merge", ["app_version"] = "1.4.0" }, merge.d);
        Assert.Equal("7", merge.s!["st"]);
        Assert.True(Logged("Key collusion on key: mode . Ignoring payload addition, continue with parameter provided."));

        // A caller's own "o" or "t" would be overwritten: the event is refused and nothing is buffered.
        Assert.Throws<ArgumentException>(() => GA.Instance.TrackEvent("bad", new() { ["o"] = "x" }));
        Assert.Throws<ArgumentException>(() => GA.Instance.TrackRevenue(3, new() { ["t"] = "x" }));
        Assert.DoesNotContain(BufferFile(), e => e.d?.GetValueOrDefault("ev") == "bad");
    }

    [Fact]
    public void Revenue_is_sent_and_server_revenue_only_made()
    {
        Install();
        GA.TrackRevenue(499, new() { ["sku"] = "gems" });
        // The event is handed back to the caller instead of being queued, so after Settle the
        // intake must hold no "s".
        var server = GA.CreateServerRevenueEvent(199, null)!;
        Settle();
        Assert.Equal("s", server.e);
        Assert.Equal("199", server.d!["amount"]);
        var revenue = Received().Single(e => e.e == "r");
        Assert.Equal("499", revenue.d!["amount"]);
        Assert.Equal("gems", revenue.p!["sku"]);
        Assert.DoesNotContain(Received(), e => e.e == "s");
    }

    [Fact]
    public void An_attribution_goes_to_its_own_path_and_is_not_kept_when_it_fails()
    {
        var client = Install();
        Settle();
        client.TrackAttribution("adid-1", "idfa-2", "ignored");
        // Waits on the server instead of using Settle, because an attribution does not count as a
        // pending event.
        StepUntil(() => Server.InHouseEvents().Any(e => e.Kind == "attribution"), "the attribution");
        var attribution = Event.FromJson(Server.InHouseEvents().Single(e => e.Kind == "attribution").Body);
        Assert.Equal("id_mapping", attribution.d!["ev"]);
        Assert.Equal("adid-1", attribution.p!["adid"]);
        Assert.Equal("android", attribution.p!["platform"]);

        Intake.Answer = IntakeAnswer.ServerError;
        // Counts requests, not accepted events, since the intake now answers with an error.
        long before = Intake.Requests;
        client.TrackAttribution("adid-2", null, null);
        StepUntil(() => Intake.Requests > before, "the failing attribution");
        // Leaves a few frames for the failure to be handled, so that a wrongly kept attribution
        // would have reached the buffer by now.
        Host.Step(5);
        Assert.False(GA.HasPendingEvents);
        Assert.DoesNotContain(BufferFile(), e => e.p?.GetValueOrDefault("adid") == "adid-2");
    }

    [Fact]
    public void Destroying_the_data_ends_the_client_and_deletes_its_four_files()
    {
        var client = Install(BufferType.ASYNC_THREAD_OPTIMIZED);
        Settle();
        Intake.Answer = IntakeAnswer.ServerError;
        client.TrackEvent("unsent", null);
        // Settle would time out here because the event stays pending. The failed send shows
        // instead as IsSDKOnline turning to "0".
        StepUntil(() => GA.config!.IsSDKOnline == "0", "the failed send");
        Assert.True(GA.HasPendingEvents);
        // With the intake answering again, an event that survived the deletion could be delivered,
        // and the last Settle of this test can finish.
        Intake.Answer = IntakeAnswer.Ok;
        var folder = global::Korvane.Engine.Application.PersistentDataPath;
        // Planted by hand so that all four files exist before the deletion; otherwise the check
        // for the temporary file would prove nothing.
        File.WriteAllText(folder + "/zarvo_analytics_store.tmp", "left over");
        string[] files = ["/zarvo_analytics_store", "/zarvo_analytics_store.signature", "/zarvo_analytics_store.tmp", "/zarvo_analytics_buffer"];
        Assert.All(files, f => Assert.True(File.Exists(folder + f), f));
        GA.DestroyAnalyticsData();
        Assert.All(files, f => Assert.False(File.Exists(folder + f), f));
        Assert.False(GA.HasPendingEvents);
        Assert.True(Logged("------------------------------- delete 003"));
        Assert.True(Logged("------------------------------- delete 008 " + folder + "/zarvo_analytics_buffer -- True"));

        // The old reference is still used from here on. Tracking, pausing and quitting must
        // neither send a request nor write the deleted files again.
        long before = Intake.Requests;
        client.TrackEvent("after", null);
        GA.TrackRevenue(1, null);
        Assert.Null(client.CreateServerRevenueEvent(1, null));
        client.NotifyPause(true);
        client.NotifyPause(false);
        client.NotifyQuit();
        Host.Step(10);
        Assert.Equal(before, Intake.Requests);
        Assert.False(GA.HasPendingEvents);
        Assert.All(files, f => Assert.False(File.Exists(folder + f), f));

        // A later client on this device starts over: it sends the install again.
        GA.ResetForTests();
        Install();
        Settle();
        // The second "i" shows that the record of the install was deleted, and the absence of
        // "unsent" that the buffered event was dropped with it.
        Assert.Equal("i,l,i,l", Kinds(Received()));
    }

    [Fact]
    public void The_service_built_without_an_adapter_list_installs_the_client_from_its_context()
    {
        // Supplies through a named context what other tests pass in a GAConfig; a service built
        // with no adapter list has to find its values there.
        ContextBuilder.Create().BeginContext(AbstractAnalyticsAdapter.ContextName)
            .PutData("ApplicationId", "melvara").PutData("UserUniqueId", "player-9").PutData("ApplicationVersion", "3.1.0")
            .PutData("BufferType", ContextValue.Enum(ContextInitializer.BufferType.ASYNC_THREAD_OPTIMIZED))
            .EndContext();
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Host.DataDir)));
        var service = new AnalyticsService();
        ServiceLocator.Instance.LoadServices([new(typeof(IPersistencyService), prefs), new(typeof(IAnalyticsService), service)], null);
        Assert.True(service.IsReady());
        // The context holds ContextInitializer's own enum, so this also checks its conversion to
        // the client's BufferType.
        Assert.Equal(("melvara", "player-9", BufferType.ASYNC_THREAD_OPTIMIZED), (GA.config!.ApplicationId, GA.config.UserUniqueId, GA.config.bufferType));
        service.TrackRevenue(99, new() { ["sku"] = "p1" });
        Settle();
        Assert.Equal("i,l,r", Kinds(Received()));
        Assert.Equal("3.1.0", Received()[2].d!["app_version"]);
        service.DestroyAnalyticsData();
        Assert.False(File.Exists(global::Korvane.Engine.Application.PersistentDataPath + "/" + GAnalytics.BufferFileName));
    }
}
