/*
 * Checks the analytics events that VxAnalyticsHelper builds: the two loading funnels, bundle
 * downloads, device figures, load failures and currency names. A recording adapter catches the
 * events, and the tests compare names, property order and text values. The helper keeps its funnel
 * state and its sources for time and device figures in static members, so the funnel is reset
 * before and after each test. Time moves only when a test assigns the seconds field.
 */
using System.Globalization;
using System.Text.Json;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Services;
using V3 = Zarvo.Korvane.VxAnalyticsHelper.LoadEventTypeV3;

namespace Zarvo.Korvane.Tests.Analytics;

public sealed class LoadFunnelTests : ContextTest
{
    private readonly RecordingAnalyticsAdapter recorder;
    /// <summary>
    /// Start-up time in seconds, reported in milliseconds: 1.5 is sent as "1500".
    /// </summary>
    private double seconds = 1.5;

    public LoadFunnelTests()
    {
        VxAnalyticsHelper.ResetLoadFunnelForTests();
        // The lambda reads the field at each call, so a later assignment to seconds is seen by the
        // next event. The hooks are set after the reset so that it cannot undo them.
        VxAnalyticsHelper.StartupClock = () => seconds;
        VxAnalyticsHelper.BackgroundCount = () => 2;
        recorder = RecordingAnalyticsAdapter.Install();
    }

    public override void Dispose()
    {
        VxAnalyticsHelper.ResetLoadFunnelForTests();
        base.Dispose();
    }

    /// <summary>
    /// Expects text for all three fields, as GetString throws on a JSON number. The list must be
    /// completed before returning, because the document is disposed on leaving.
    /// </summary>
    private static List<(string stepName, string stepId, string dTime)> History(RecordedAnalyticsEvent e)
    {
        using var doc = JsonDocument.Parse(e["history"]!);
        return doc.RootElement.EnumerateArray()
            .Select(x => (x.GetProperty("stepName").GetString()!, x.GetProperty("stepId").GetString()!, x.GetProperty("dTime").GetString()!))
            .ToList();
    }

    [Fact]
    public void Each_step_carries_its_properties_in_order_and_the_steps_before_it()
    {
        // The session id must exist before the first step is sent; without it the property is
        // null, as the next test shows.
        VxAnalyticsHelper.CreateSessionId("user7");
        VxAnalyticsHelper.SendLoadEventV3(V3.core_services_init);
        seconds = 2.25;
        VxAnalyticsHelper.SendLoadEventV3(V3.additional_services_init);
        seconds = 3;
        VxAnalyticsHelper.SendLoadEventV3(V3.game_services_init);

        var sent = recorder.Named("load_v3").ToList();
        Assert.Equal(3, sent.Count);
        Assert.Equal(["type", "step", "timeDelta", "bg", "session_instance", "breadcrumbs", "history", "os"], sent[0].Keys);
        Assert.Equal(("core_services_init", "10", "1500", "2"), (sent[0]["type"], sent[0]["step"], sent[0]["timeDelta"], sent[0]["bg"]));
        Assert.StartsWith("user7_", sent[0]["session_instance"]);
        // The part after the user name is any int, and a minus sign is allowed.
        Assert.True(int.TryParse(sent[0]["session_instance"]!["user7_".Length..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));
        Assert.Equal("[]", sent[0]["history"]);
        Assert.False(string.IsNullOrEmpty(sent[0]["os"]));

        // Sixteen digits, one per step, filled from the right: the first step sets the last digit,
        // and each later one keeps the digits already set.
        Assert.Equal(["0000000000000001", "0000000000000011", "0000000000000111"], sent.Select(e => e["breadcrumbs"]));
        // The history lists the steps before the event and not the event itself, so the third one
        // carries two entries, the second at 2.25 s as "2250".
        Assert.Equal([("core_services_init", "10", "1500"), ("additional_services_init", "20", "2250")], History(sent[2]));
    }

    [Fact]
    public void A_step_sent_twice_sets_its_bit_once_but_is_listed_twice_and_the_last_step_fills_every_bit()
    {
        VxAnalyticsHelper.SendLoadEventV3(V3.ab_test_loaded);
        VxAnalyticsHelper.SendLoadEventV3(V3.ab_test_loaded);
        var second = recorder.Named("load_v3").Last();
        Assert.Equal("0000000001000000", second["breadcrumbs"]);
        // The first send is already in the history of the second, although the bit pattern did not
        // change.
        Assert.Single(History(second));
        // The key is present with a null value, so the set of properties stays the same without a
        // session id.
        Assert.True(second.Has("session_instance"));
        Assert.Null(second["session_instance"]);

        foreach (var step in Enum.GetValues<V3>()) VxAnalyticsHelper.SendLoadEventV3(step);
        var finish = recorder.Named("load_v3").Last();
        Assert.Equal("1111111111111111", finish["breadcrumbs"]);
        // Two early sends and sixteen from the loop make 18 events, so the last has 17 before it.
        Assert.Equal(17, History(finish).Count);
    }

    [Fact]
    public void An_unknown_step_is_dropped_without_touching_the_funnel()
    {
        // A number outside the enum sends nothing and leaves no bit or history entry, which is why
        // the following step starts with an empty history.
        VxAnalyticsHelper.SendLoadEventV3((V3)999);
        VxAnalyticsHelper.SendLoadEventV3(V3.finish);
        var only = Assert.Single(recorder.Events);
        Assert.Equal(("1000000000000000", "[]"), (only["breadcrumbs"], only["history"]));
    }

    [Fact]
    public void The_older_funnel_counts_from_its_first_event()
    {
        // Here the first event is the zero point: 4 s gives 0, and 4.75 s gives 750. The newer
        // funnel reports the start-up clock itself.
        seconds = 4;
        VxAnalyticsHelper.SendLoadEvent("core_services_init", 1);
        seconds = 4.75;
        VxAnalyticsHelper.SendLoadEvent("load_into_world", 12);
        Assert.Equal(
            [["type=core_services_init", "step=1", "timeDelta=0"], ["type=load_into_world", "step=12", "timeDelta=750"]],
            recorder.Named("load").Select(e => e.Properties.Select(p => p.Key + "=" + p.Value).ToArray()).ToArray());
    }

    /// <summary>
    /// Success is written in lower case here, unlike the "True" in the device figures.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, "file", "true", "1")]
    [InlineData(false, false, 15, "remote", "false", "15")]
    public void A_bundle_request_reports_where_it_came_from_and_how_it_ended(bool fromFile, bool success, int tries, string source, string ok, string numTries)
    {
        VxAnalyticsHelper.SendAssetBundleEvent("core", fromFile, success, tries);
        var e = Assert.Single(recorder.Named("asset_bundle_download"));
        Assert.Equal(["bundle_id", "source", "success", "num_tries"], e.Keys);
        Assert.Equal(("core", source, ok, numTries), (e["bundle_id"], e["source"], e["success"], e["num_tries"]));
    }

    [Fact]
    public void Device_info_lists_the_machine_figures_in_order_in_the_invariant_culture()
    {
        // Fixed figures replace the machine's own, so the result is the same on any computer.
        VxAnalyticsHelper.DeviceFiguresSource = () => new VxAnalyticsHelper.DeviceFigures(
            "Renderer", "OpenGLCore", "Vendor", "4.6", 2048, true, 50, 8, "X64", 16384, 1280, 720, 96.5f);
        var before = CultureInfo.CurrentCulture;
        // German formatting would turn 96.5 into "96,5", so this culture exposes a conversion that
        // forgets the invariant one. The finally block restores it even if the call throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { VxAnalyticsHelper.SendDeviceInfoEvent(); }
        finally { CultureInfo.CurrentCulture = before; }

        var e = Assert.Single(recorder.Named("device_info"));
        Assert.Equal(
            ["graphicsDeviceName=Renderer", "graphicsDeviceType=OpenGLCore", "graphicsDeviceVendor=Vendor", "graphicsDeviceVersion=4.6",
             "graphicsMemorySize=2048", "graphicsMultiThreaded=True", "graphicsShaderLevel=50", "processorCount=8", "processorType=X64",
             "systemMemorySize=16384", "screen_res=1280x720", "screen_dpi=96.5"],
            e.Properties.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void A_failing_figure_source_or_a_null_level_never_reaches_the_caller()
    {
        // The helper must swallow the exception and send no partial event, so the single event
        // found below is the load failure alone.
        VxAnalyticsHelper.DeviceFiguresSource = () => throw new InvalidOperationException("no screen");
        VxAnalyticsHelper.SendDeviceInfoEvent();
        VxAnalyticsHelper.SendLoadFailedEvent(null);
        var failed = Assert.Single(recorder.Events);
        Assert.Equal("load_failed", failed.Name);
        Assert.True(failed.Has("level"));
        Assert.Null(failed["level"]);
    }

    /// <summary>
    /// The names do not simply follow the enum, as Emblems gives "coin" and Life gives "hearts".
    /// Currencies without a name give an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(CurrencyID.Emblems, "coin")]
    [InlineData(CurrencyID.Stone, "stone")]
    [InlineData(CurrencyID.Premium, "gem")]
    [InlineData(CurrencyID.Energy, "energy")]
    [InlineData(CurrencyID.Life, "hearts")]
    [InlineData(CurrencyID.Rewarded, "rewarded")]
    [InlineData(CurrencyID.NONE, "")]
    [InlineData(CurrencyID.Booster_Bomb, "")]
    [InlineData(CurrencyID.Physical, "")]
    public void Currency_names(CurrencyID currency, string name) => Assert.Equal(name, VxAnalyticsHelper.getCurrencyStrValue(currency));
}
