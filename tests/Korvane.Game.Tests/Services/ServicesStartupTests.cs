/*
 * Checks the game's start-up through VxServices.Init, from the registered services to the steps
 * that follow them. ServicesStartupTests boots offline on a headless host, and
 * ServicesStartupServerTests boots against a test server to see how its configuration reply sets
 * the version state. Part of the boot finishes only after Init has returned, so tests step the
 * host until a log message or a static value shows that it is done. The results live in static
 * members, which StartupReset clears before and after each test.
 */
using Zarvo.Framework.Services.Season;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.CRM.UserSegmentation;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.IDService;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.InstrumentsSDK;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Experiments;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services;

internal static class StartupReset
{
    public static void Run()
    {
        VxServices.ResetInitForTests();
        // A boot against a server signs in; the next test starts without that session.
        GameServerSession.Current = null;
        // The server tests wait for ConfigData to be set or for VersionState to leave None. A
        // value left from an earlier test would end that wait at once and the check would read the
        // old result.
        Game.ConfigData = null;
        Game.VersionState = VersionControlState.None;
        // Cleared so that the offline test proves this boot assigned it.
        BlueprintDB.BundleService = null;
    }
}

public sealed class ServicesStartupTests : ContextTest
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so the host is already started when
    /// ContextTest sets itself up.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private int callbacks;

    public ServicesStartupTests()
    {
        // Tests here search the log for messages, so no level is filtered out.
        Logger.Global.Level = LogLevel.ALL;
        StartupReset.Run();
    }

    public override void Dispose()
    {
        StartupReset.Run();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counts its callback, so a test can tell one run from none or several.
    /// </summary>
    private void Boot() => VxServices.Init(() => { callbacks++; return true; });

    /// <summary>
    /// Keys the offline boot must have registered. The check goes one way: a key the boot lacks
    /// fails the test, but a service added to the boot goes unnoticed until it is listed here.
    /// </summary>
    private static readonly Type[] Registered =
    [
        typeof(IPersistencyService), typeof(IUserService), typeof(IAnalyticsService), typeof(IIDService), typeof(IComplianceService),
        typeof(ITaskSchedulerService), typeof(IABTestService),
        typeof(IFacebook), typeof(IApple), typeof(IPushNotification), typeof(ICRMService), typeof(IGameStatsService), typeof(IBundleService),
        typeof(ITimerService), typeof(ISocialModuleFriendService), typeof(ICloudService), typeof(IStartupLogging), typeof(INUIDService),
        typeof(VxExperimentService), typeof(ICRMAssignmentService), typeof(ICRMServiceForOffer), typeof(ICRMOfferManagementService),
        typeof(ICRMAttributeManagementService), typeof(IAssetBundleService), typeof(IMessagingService), typeof(ICRMUserSegmentationService),
        typeof(IVaultrixService), typeof(IInstrumentsSDKService), typeof(IOFACIntegrationService), typeof(ILevelDBService),
        typeof(ISeasonConfigService), typeof(ISeasonProgressService), typeof(IPerformanceReportingService),
        typeof(IFacebookCoreCCPAListenerService),
    ];

    /// <summary>
    /// Held as delegates so that they are called after the boot and not when this static field is
    /// initialised. GetPerformanceService takes an argument and therefore needs a lambda.
    /// </summary>
    private static readonly Func<object?>[] Getters =
    [
        VxServices.GetDB, VxServices.GetUserService, VxServices.GetAnalytics, VxServices.GetComplianceService, VxServices.GetABTestService,
        VxServices.GetFacebookAdapter, VxServices.GetAppleAdapter, VxServices.GetPushNotification, VxServices.GetCRMService,
        VxServices.GetGameStatsService, VxServices.GetBundleService, VxServices.GetTimerService, VxServices.GetFriendService,
        VxServices.GetCloudService, VxServices.GetStartupLogging, VxServices.GetNUIDService, VxServices.GetExperimentService,
        VxServices.GetSorvindCrmServiceForOffer, VxServices.GetCRMOfferService, VxServices.GetCRMAttributeService,
        VxServices.GetAssetBundleService, VxServices.GetCRMUserSegmentationService, VxServices.GetVaultrixService,
        VxServices.GetLevelTestToolService, VxServices.GetMessagingService, VxServices.GetSeasonConfigService,
        VxServices.GetSeasonProgressService, () => VxServices.GetPerformanceService(false), VxServices.GetOFACService,
    ];

    [Fact]
    public void The_offline_boot_registers_every_service_runs_the_callback_once_and_keeps_the_version_state()
    {
        // The counter is static and may already hold requests of other tests, so the value before
        // the boot is compared with the one after it.
        long sent = global::Korvane.Engine.WebRequest.StartedCount;
        Boot();

        foreach (var type in Registered) Assert.True(ServiceLocator.Instance.HasService(type), type.Name);
        Assert.True(VxServices.isReady);
        Assert.Equal(1, callbacks);
        foreach (var getter in Getters)
        {
            var first = getter();
            Assert.NotNull(first);
            // Two calls must give the same object, so a getter that built a new one each time
            // would fail.
            Assert.Same(first, getter());
        }
        Assert.Same(VxServices.GetAssetBundleService(), BlueprintDB.BundleService);
        Assert.NotNull(VxServices.nakamaSession);
        Assert.True(VxUtils.fpsCounterMb.IsAlive(), "the boot makes the frame-rate counter");
        // The counter gets a few frames to measure; the test asks only that there is text, not for
        // a certain rate.
        host.Step(3);
        Assert.NotEqual("", VxUtils.GetFramesPerSecond());

        // The checks below say that values stayed unset, which would also hold before this step of
        // the boot had run. Waiting for its message first gives them meaning, and the second look
        // at callbacks catches a late extra call.
        host.StepUntilReal(() => Log.Entries.Any(e => e.Message.Contains("the hot-update configuration is not fetched", StringComparison.Ordinal)), TimeSpan.FromSeconds(10), "the offline note");
        Assert.Equal(VersionControlState.None, Game.VersionState);
        Assert.Null(Game.ConfigData);
        Assert.Equal(1, callbacks);
        Assert.False(VxServices.nakamaSession.IsLive);
        Assert.Equal(sent, global::Korvane.Engine.WebRequest.StartedCount); // offline the boot sends nothing
    }

    [Fact]
    public void A_service_that_fails_to_boot_does_not_stop_the_start_up()
    {
        // The getters called straight after the batch raise for a service that failed to boot; the boot finishes
        // and the other steps still run.
        VxServices.AdjustBatchForTests = batch =>
        {
            // Replaces the entry in place, so the key and its position in the batch stay the same.
            // If a key is not in the batch, FindIndex gives -1 and the indexer throws, so a
            // missing service is not skipped silently.
            foreach (var type in new[] { typeof(IMessagingService), typeof(IBundleService), typeof(ICRMUserSegmentationService) })
                batch[batch.FindIndex(e => e.Key == type)] = new(type, new Broken());
        };
        Boot();
        Assert.True(VxServices.isReady);
        Assert.Equal(1, callbacks);
        Assert.False(ServiceLocator.Instance.HasService<IMessagingService>());
        // All three steps must report their own failure, which shows that the first one does not
        // keep the others from being tried.
        foreach (var step in new[] { "push contact", "bundle data", "user segments" })
            Assert.Contains(Log.Entries, e => e.Message.Contains("'" + step + "' failed", StringComparison.Ordinal));
        Assert.True(ServiceLocator.Instance.HasService<ITimerService>());
    }

    /// <summary>
    /// Implements all three interfaces so that one class can replace any of them. Awake throws, so
    /// the boot fails at the first lifecycle call; the other members only satisfy the interfaces.
    /// </summary>
    private sealed class Broken : StandInService, IMessagingService, IBundleService, ICRMUserSegmentationService
    {
        public override void Awake() => throw new InvalidOperationException("cannot wake");
        public void SavePushNotificationContact() { }
        public void RefreshBundleData() { }
        public void AddBundle(BundleData? bundle) { }
        public BundleData? GetBundle(string? id) => null;
        public BundleStatus GetBundleStatus(string? id) => BundleStatus.EXPIRED;
        public void StartBundleTimer(string? id, bool listen) { }
        public void StopBundleTimer(string? id) { }
        public bool IsBundlePurchasable(BundleData? bundle) => false;
        public void CreateLootContentsFromBundle(BundleData? bundle, DrawnObject chest) { }
        public void FetchUserSegments(Action? s, Action? e) { }
        public List<string> GetUserSegments() => [];
    }

    /// <summary>
    /// A status_code of -3 stores 0 and 1 stores 1. Another number, a code that is text, a reply
    /// that is not JSON and one whose root is an array must leave the stored value alone and must
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"status_code\":-3,\"payload\":\"\"}", 0)]
    [InlineData("{\"status_code\":1}", 1)]
    [InlineData("{\"status_code\":0}", 7)]
    [InlineData("{\"status_code\":\"x\"}", 7)]
    [InlineData("not json", 7)]
    [InlineData("[1]", 7)]
    public void The_child_reply_stores_only_the_two_known_answers(string reply, int expected)
    {
        // 7 is neither of the two answers, so finding it afterwards proves nothing was written;
        // the default of -1 would show that the key had been removed.
        Preferences.SetInt(VxServices.ChildModeKey, 7);
        VxServices.HandleChildLockReply(reply);
        Assert.Equal(expected, Preferences.GetInt(VxServices.ChildModeKey, -1));
        Preferences.DeleteKey(VxServices.ChildModeKey);
    }

    [Fact]
    public void Deleting_the_data_from_the_device_empties_every_store_and_stops_saving()
    {
        Boot();
        try
        {
            // Puts one value into the preferences and one into the database service, as the wipe
            // has to reach both.
            Preferences.SetInt("kPlayerPrefs_GetFirstOpenSetting", 2);
            VxServices.GetDB().SetString("some_key", "kept until deleted");
            VxServices.OnDeleteDataFromDeviceCallback();
            Assert.False(Preferences.HasKey("kPlayerPrefs_GetFirstOpenSetting"));
            Assert.Equal("", VxServices.GetDB().GetString("some_key", ""));
            Assert.True(SaveLoad.SAVE_DISABLED, "nothing is written back after the wipe");
        }
        finally
        {
            // SAVE_DISABLED is static, so it is reset even when an assertion fails; otherwise
            // saving would stay off for later tests.
            SaveLoad.ResetForTests();
        }
    }

    [Fact]
    public void The_child_check_sends_the_user_id_when_the_session_authenticates()
    {
        Boot();
        string? sent = null;
        // Replaces the remote call after the boot, recording the name and payload. The task it
        // returns is already completed, and the checks follow RaiseAuthenticated without stepping
        // the host, so the reply has to be handled within that call.
        VxServices.nakamaSession!.Rpc = (name, payload) => { sent = name + " " + payload; return Task.FromResult<string?>("{\"status_code\":-3}"); };
        VxServices.nakamaSession.RaiseAuthenticated();
        Assert.Equal("is_child {\"tellimor_id\":\"" + VxServices.GetUserService().GetUserID() + "\"}", sent);
        // The reply of -3 is stored as 0, as in the first case of the reply test; -1 would mean
        // that nothing was stored.
        Assert.Equal(0, Preferences.GetInt(VxServices.ChildModeKey, -1));
        Preferences.DeleteKey(VxServices.ChildModeKey);
    }
}

public sealed class ServicesStartupServerTests : ServerTest
{
    public ServicesStartupServerTests() => StartupReset.Run();

    public override void Dispose()
    {
        StartupReset.Run();
        base.Dispose();
    }

    [Theory]
    [InlineData("""{"is_major_version":true}""", VersionControlState.MajorVersion)]
    [InlineData("""{"is_major_version":false}""", VersionControlState.NeedSoftUpdate)]
    public void The_boot_keeps_the_servers_configuration_and_its_version_state(string config, VersionControlState expected)
    {
        // Set before Init, because the boot itself fetches the configuration.
        Server.Crm.SetConfig(config);
        VxServices.Init(() => true);
        // Only ConfigData is watched, so the next check relies on the version state being set by
        // the end of the step that stores the configuration.
        Host.StepUntilReal(() => Game.ConfigData is not null, TimeSpan.FromSeconds(10), "the configuration");
        Assert.Equal(expected, Game.VersionState);
    }

    [Fact]
    public void A_failed_fetch_that_asks_for_an_update_forces_it()
    {
        Server.Crm.InjectError("/custom-config", 10009);
        VxServices.Init(() => true);
        // Waits on the version state because ConfigData stays null on this path, and waiting for
        // it would run into the ten-second limit.
        Host.StepUntilReal(() => Game.VersionState != VersionControlState.None, TimeSpan.FromSeconds(10), "the version state");
        Assert.Equal(VersionControlState.NeedForceUpdate, Game.VersionState);
        Assert.Null(Game.ConfigData);
    }
}
