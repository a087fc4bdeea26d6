/*
 * Boots the core app in a headless engine and checks the order of its start, the context values,
 * the adapters, the culture and the events it raises. A BootProbe subscribes to the framework's
 * events and supplies a configuration whose callback counts the end of the flow; its static Boot
 * then builds the contexts and calls VxApp.Init. The probe has to exist before Boot runs, because
 * it records what is raised during the start. CoreBootTests reads the outcome from the log, the
 * service locator and the context, while CoreBootOnlineTests repeats the start with a local
 * server. The start changes process-wide state such as the cultures, which CoreBootTests puts back
 * in Dispose.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Melvar.JSON;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>What a boot of the core app reported through its callbacks and events.</summary>
public sealed class BootProbe
{
    /// <summary>
    /// Counters rather than flags, so that an event or callback raised twice by one boot shows up
    /// as 2.
    /// </summary>
    public int InitComplete, FlowCompleted;
    public bool InitializedAtComplete;
    /// <summary>
    /// Stays null until the compliance event arrives, which keeps "the event did not come" apart
    /// from false, "it came while the core services were still loading".
    /// </summary>
    public bool? CoreLoadedAtCompliance;

    /// <summary>
    /// The handlers read VxApp at the moment of the event. After the boot both flags are true and
    /// would tell nothing about the order.
    /// </summary>
    public BootProbe()
    {
        EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, (_, _) => CoreLoadedAtCompliance = VxApp.CoreServicesLoaded);
        EventDispatcher.AddEventListener(CoreAppConsts.VxEvent.VXAPP_INIT_COMPLETE, (_, _) =>
        {
            InitComplete++;
            InitializedAtComplete = VxApp.Initialized;
        });
    }

    /// <summary>
    /// Every configuration made here raises the same FlowCompleted, so a second start through
    /// another configuration would show in the same count.
    /// </summary>
    public VxAppConfig Config(string? appId = "korvane-test", bool skipFuture = true, string? culture = "invariant") =>
        new(appId, _ => { }, (_, _) => { }, (_, _) => { }, () => FlowCompleted++, null, null, skipFuture, culture);

    /// <summary>The game's contexts, then whatever the test puts first (puts never overwrite), then the core app.</summary>
    public static void Boot(VxAppConfig config, Action<ContextDataBuilder>? coreContext = null)
    {
        ContextInitializer.Initialize();
        // Without a callback the null-conditional call skips its argument as well, so no core
        // context exists until VxApp.Init makes one.
        coreContext?.Invoke(ContextBuilder.Create().BeginContext(CoreAppConsts.Context.NAME));
        VxApp.Init(config);
    }
}

public sealed class CoreBootTests : ContextTest
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so the engine is already started
    /// when ContextTest's own constructor runs. Moving this into the constructor body would reverse
    /// that.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly BootProbe probe;
    /// <summary>
    /// Saved before any boot can change them; Dispose sets them again.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;

    public CoreBootTests()
    {
        Logger.Global.Level = LogLevel.ALL; // the start-up writes info and custom-level lines
        probe = new BootProbe();
    }

    public override void Dispose()
    {
        // Null takes the process-wide defaults away again, while the two current cultures belong
        // to the running context and get their saved values back.
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives a position in the whole log even when the search begins later, so results of different
    /// calls can be compared; -1 means that no entry matches.
    /// </summary>
    private int LogIndex(string text, int from = 0) => Log.Entries.ToList().FindIndex(from, e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void An_offline_boot_starts_the_core_services_in_order_then_the_ab_service_and_announces_itself_once()
    {
        BootProbe.Boot(probe.Config());

        // The names stand in the expected start order and are turned into log positions. Positions
        // 4, 9, 12 equal their sorted copy, while 4, 12, 9 would not.
        var started = new[] { "IPersistencyService", "IUserService", "IAnalyticsService", "IIDService", "IComplianceService", "ITaskSchedulerService", "IABTestService" }
            .Select(name => LogIndex(name + " is started!")).ToList();
        // Checked before the order, because a -1 at the front of the list would still count as
        // sorted.
        Assert.DoesNotContain(-1, started);
        Assert.Equal(started.Order().ToList(), started);
        Assert.True(LogIndex("Waiting for Compliance boot event...") < LogIndex("IABTestService is awake!"));

        var db = Assert.IsType<PersistencyService>(VxServices.GetDB());
        Assert.IsType<PlayerPrefsAdapter>(Assert.Single(db.Adapters));
        Assert.Equal(["MockAnalyticsAdapter", "LocalAnalyticsAdapter"], ((AnalyticsService)VxServices.GetAnalytics()).Adapters.Select(a => a.GetType().Name));

        var ctx = Context.GetInstance();
        const string core = CoreAppConsts.Context.NAME;
        Assert.Equal(("korvane-test", "0.26.5", "android", "production"),
            (ctx.GetText(core, "vxappid"), ctx.GetText(core, "SDKVersion"), ctx.GetText(core, "platformstr"), ctx.GetText(core, "environmentstr")));
        Assert.Equal((VxPlatform.ANDROID, VxEnvironment.PRODUCTION, VxMode.PRODUCTION), (VxApp.Platform, VxApp.Environment, VxApp.RunMode));
        Assert.Equal((AppSettings.version, AppSettings.buildNumber), (VxApp.AppVersion, VxApp.AppBuildNumber));
        // True because Config skips the future adapters by default and nothing was put into the
        // core context beforehand.
        Assert.True(ctx.GetBool(core, "skipusingdatabasefutureadapters"));
        Assert.Equal(VxEnvironment.PRODUCTION, ctx.GetEnum<VxEnvironment>("AnalyticsService", "Environment"));

        Assert.False(probe.CoreLoadedAtCompliance); // the compliance step ended inside the core batch
        Assert.True(VxApp.ComplianceBootReceived && VxApp.CoreServicesLoaded && VxApp.Initialized);
        Assert.Equal((1, true), (probe.InitComplete, probe.InitializedAtComplete));

        var ab = VxServices.GetABTestService();
        // The AB flow may need frames after Init has returned, so FlowCompleted is read after this
        // wait. Offline, 10 frames have to be enough.
        host.StepUntil(ab.IsABTestLoaded, maxFrames: 10, what: "the end of the offline AB flow");
        Assert.Equal(1, probe.FlowCompleted);

        // A second start only says so.
        VxApp.Init(probe.Config("another"));
        // The second configuration reports to the same probe, so a repeated start would make this
        // 2 and change the app id below.
        Assert.Equal(1, probe.InitComplete);
        Assert.Equal("korvane-test", VxApp.AppID);
        Assert.Single(Log.Entries, e => e.Message.Contains("Zarvo Core App already initialized, skipping init this request!!!"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Loading services failed!"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_app_id_fails_before_any_context_or_service_exists(string? appId)
    {
        ContextInitializer.Initialize();
        // The null case passes no configuration at all, the other one a configuration with the id
        // under test. Both have to end in the same error code.
        var config = appId is null ? null : probe.Config(appId);
        var e = Assert.Throws<VxException>(() => VxApp.Init(config));
        Assert.Equal(60400005, e.ErrorCode);
        Assert.Contains("Zarvo.Framework.Core.App.VxApp", e.Message);
        // ContextInitializer has already run at this point, so the missing core context shows that
        // Init threw before it built anything of its own.
        Assert.False(Context.GetInstance().HasContext(CoreAppConsts.Context.NAME));
        Assert.False(ServiceLocator.Instance.HasService<IPersistencyService>());
        Assert.Equal(0, probe.InitComplete);
    }

    /// <summary>
    /// A row holds the configuration's skip flag, the value put into the core context beforehand
    /// and the expected number of adapters: 1 is the player prefs alone, 2 adds the future table.
    /// </summary>
    public static TheoryData<bool, ContextValue, int> ShadowAdapterCases => new()
    {
        { true, ContextValue.None, 1 },
        { false, ContextValue.None, 2 },
        { false, ContextValue.Text("not a flag"), 1 }, // unreadable: stay without the shadow table
        { true, ContextValue.Text("False"), 2 },       // a value already in the context wins over the configuration
    };

    [Theory]
    [MemberData(nameof(ShadowAdapterCases))]
    public void The_shadow_table_joins_only_when_the_core_context_says_so(bool skipInConfig, ContextValue alreadyPut, int adapters)
    {
        // None stands for "no entry" and is not put, so the configuration's flag is the first
        // value for this key.
        BootProbe.Boot(probe.Config(skipFuture: skipInConfig), c => { if (!alreadyPut.IsNone) c.PutData("skipusingdatabasefutureadapters", alreadyPut); });
        var db = (PersistencyService)VxServices.GetDB();
        Assert.Equal(adapters, db.Adapters.Count);
        Assert.IsType<PlayerPrefsAdapter>(db.Adapters[0]);
        if (adapters == 2) Assert.IsType<SqlitePrefsAdapterFuture>(db.Adapters[1]);
    }

    [Fact]
    public void The_version_tracker_runs_before_the_ab_service_only_when_switched_on_and_a_bad_record_does_not_stop_the_boot()
    {
        BootProbe.Boot(probe.Config());
        Assert.False(VxApp.VersionTrackerEnabled);
        Assert.False(VxServices.GetDB().HasKey(VxAppVersionTracker.PERSISTENCY__CORE_APP_VERSION_TRACK_DATA));

        // The next start finds an unreadable record under the tracker's key and the tracker switched on.
        VxServices.GetDB().SetString(VxAppVersionTracker.PERSISTENCY__CORE_APP_VERSION_TRACK_DATA, "{\"versionChangeHistory\":[{", true);
        // Drops services, contexts and app state, as the end of the process would. The stored
        // preferences and the probe's listeners stay, which is why InitComplete reaches 2 below.
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        // The first boot's lines are still in the log. Searching from here keeps its AB service
        // line from being taken for that of the second boot.
        int secondStart = Log.Entries.Count;
        BootProbe.Boot(probe.Config(), c => c.PutData("versiontrackingenabled", "TRUE"));

        Assert.Equal(2, probe.InitComplete);
        Assert.True(VxApp.Initialized);
        int tracked = LogIndex("Version change tracked: ", secondStart);
        // A missing tracker line gives -1 and falls below the lower bound, so this one check
        // covers both presence and order.
        Assert.InRange(tracked, secondStart, LogIndex("IABTestService is awake!", secondStart));
        var record = VxObj.Parse<VersionTrackData>(VxServices.GetDB().GetString(VxAppVersionTracker.PERSISTENCY__CORE_APP_VERSION_TRACK_DATA, null))!;
        var first = Assert.Single(record.VersionChangeHistory!)!;
        // Nothing of the broken history is carried over: the new record begins again at index 1
        // from version 0.0.0.
        Assert.Equal((1, "0.0.0", AppSettings.version), (first.Index, first.FromVersion, first.ToVersion));
    }

    [Fact]
    public void A_boot_under_a_german_machine_culture_formats_and_reads_invariantly_everywhere()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        // The default covers threads that have no culture of their own, the next line the running
        // one. The boot has to replace both.
        CultureInfo.DefaultThreadCurrentCulture = german;
        CultureInfo.CurrentCulture = german;
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture)); // the machine really formats the German way

        BootProbe.Boot(probe.Config());

        var date = new DateTime(2024, 3, 9, 14, 5, 0, DateTimeKind.Utc);
        // No culture is passed, so these calls show the current one; the German culture would
        // write 1,5 and begin the date with the day.
        Assert.Equal(("1.5", "03/09/2024 14:05:00"), (1.5.ToString(), date.ToString()));
        // Under the German culture the dot separates groups of digits, so this text would be read
        // as 225 without any error.
        Assert.Equal(2.25, double.Parse("2.25"));
        (string, string, float) worker = default;
        var thread = new Thread(() => worker = (CultureInfo.CurrentCulture.Name, 0.5.ToString(), float.Parse("0.75")));
        thread.Start();
        // The tuple is written on the other thread; joining first makes sure that it is complete
        // before it is compared.
        thread.Join();
        Assert.Equal(("", "0.5", 0.75f), worker);

        var db = VxServices.GetDB();
        db.SetFloat("ratio", 1.5f, true);
        // Interpolation formats with the current culture too, so the text form is checked apart
        // from the stored float.
        db.SetString("ratio_text", $"{1.5f}", true);
        Assert.Equal((1.5f, "1.5"), (db.GetFloat("ratio"), db.GetString("ratio_text")));
        Assert.Equal("{\"a\":1.5}", Json.Serialize(new Dictionary<string, object?> { ["a"] = 1.5 }));
        Assert.Equal(1.5, Convert.ToDouble(Json.Deserialize("1.5")));
        var logged = new LogWriter("CultureProbe");
        logged.Log(LogWriter.LogLevel.Custom, $"value {2.5}");
        Assert.Contains(Log.Entries, e => e.Message.Contains("value 2.5"));
    }

    [Fact]
    public void A_culture_the_platform_does_not_know_ends_the_start()
    {
        ContextInitializer.Initialize();
        // Assert.Throws wants this exact type, so the exception has to leave Init unwrapped.
        Assert.Throws<CultureNotFoundException>(() => VxApp.Init(probe.Config(culture: "xx-Nowhere")));
        Assert.False(VxApp.Initialized);
    }
}

/// <summary>The same start against the stand-in server: analytics also uploads.</summary>
public sealed class CoreBootOnlineTests : ServerTest
{
    [Fact]
    public void An_online_boot_adds_the_upload_adapter_and_completes()
    {
        // ServerTest's constructor has already started the server and configured its address, so
        // the same Boot now finds a place to upload to.
        var probe = new BootProbe();
        BootProbe.Boot(probe.Config());
        Assert.Equal(["MockAnalyticsAdapter", "LocalAnalyticsAdapter", "ServerAnalyticsAdapter"],
            ((AnalyticsService)VxServices.GetAnalytics()).Adapters.Select(a => a.GetType().Name));
        Assert.Equal(1, probe.InitComplete);
        // The answers come over a socket, so this waits by real time, where the offline test could
        // count frames.
        Host.StepUntilReal(VxServices.GetABTestService().IsABTestLoaded, TimeSpan.FromSeconds(15), "the end of the AB flow");
        Assert.Equal(1, probe.FlowCompleted);
    }
}
