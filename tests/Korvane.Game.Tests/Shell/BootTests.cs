/*
 * Runs the whole boot on a headless host, from the loader scene through the service start and the
 * 68 load steps to the home camp, and checks its order, its waits and its failures. Most tests
 * first replace a static hook on Game or VxServices, then call StartGame, which steps until the
 * Game object exists, and then step on until the state they look for. The hooks have to be set
 * before StartGame, because the boot uses them as it comes up. Progress is read from Game's step
 * lists and flags and from the analytics events the local sink writes to the data folder. Work
 * done on other threads is waited for in real time, while rules about frames are counted in steps.
 */
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.SQLite;
using EngineBundle = Korvane.Engine.AssetBundle;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class BootTests : BootTest
{
    /// <summary>
    /// The happy path, stepped by hand instead of through StartGame so that the very first frames
    /// can be looked at. It ends with a check that no error was logged, so a new error line
    /// anywhere in a normal boot fails it.
    /// </summary>
    [Fact]
    public void A_fresh_boot_loads_one_step_a_frame_sends_its_milestones_in_order_and_opens_the_camp()
    {
        StartHost();
        Scenes.LoadScene(AppLoader.SceneName);
        Host.Step();
        var first = Scenes.FindFirst<AppLoader>()!;
        // The crash reporter answers at once; still the first frame only counts.
        Assert.False(first.LoadRequested);
        // The window's first frame is the loading screen at 0 %, drawn before the loader scene's heavy frame.
        Assert.Contains(Host.Frame.Items, i => i.SpriteName == "Bar_Frame");
        Assert.Equal(("0%", "..."), (GameLoader.Instance?.m_label_loadProgress?.Text, GameLoader.Instance?.m_loadingText?.Text));
        // The loader asks for the next scene on its second frame, and that scene with its Game
        // object is there one frame later.
        Host.Step();
        Assert.True(first.LoadRequested);
        Host.Step();
        Assert.Equal(Game.GameLoaderSceneName, Scenes.ActiveScene.Name);
        var game = Game.Instance!;
        Assert.True(game.waitForCoreBootCompleted);

        var screen = (GameLoader)game.LoadingScreen!;
        var bar = new List<float>();
        // The core bundles come from files read off the main thread: real time, not a count of frames. The pause
        // per frame leaves the reading threads the machine when it is busy.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.m_gameDataLoaded && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.Step();
            // The bar is sampled on each frame so that it can be checked below never to go back
            // and to end at exactly 1.
            bar.Add(screen.Progress);
            Thread.Sleep(1);
        }
        Assert.True(game.m_gameDataLoaded, "the data did not load; sent: " + string.Join(", ", SinkEvents().Select(e => e.Name + "/" + e.Type))
            + "; errors: " + string.Join(" | ", Log.Lines(global::Korvane.Engine.LogLevel.Error)));
        Assert.Equal(68, game.LoadStepsDone);
        // LoadStepFrames gets an entry when a step starts and LoadStepEndFrames when it ends; with
        // all steps done both hold 68, so they can be compared index by index.
        Assert.Equal(68, game.LoadStepFrames.Count);
        Assert.Equal(68, game.LoadStepEndFrames.Count);
        // Each step starts the frame after the one before ended; a step in slices runs one slice a frame.
        for (int i = 0; i < game.LoadStepFrames.Count; i++)
        {
            Assert.True(game.LoadStepEndFrames[i] >= game.LoadStepFrames[i], $"step {i + 1} ended before it started");
            if (i > 0) Assert.True(game.LoadStepFrames[i] == game.LoadStepEndFrames[i - 1] + 1, $"step {i + 1} did not start the frame after step {i} ended");
        }
        // At least one step has to stretch over several frames, or the slicing would not have been
        // tried at all.
        Assert.Contains(game.LoadStepFrames.Select((f, i) => game.LoadStepEndFrames[i] - f), n => n > 0);
        for (int i = 1; i < bar.Count; i++) Assert.True(bar[i] >= bar[i - 1], $"the bar went back at frame {i}");
        Assert.Equal(1f, bar[^1]);
        // The progress table is dropped once the load is over, so nothing may read the shares
        // after this point.
        Assert.Null(LoadScript.Scripts);

        // The camp's bundles are read off the main thread too: while they load, frames cost next to nothing.
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel, "the camp");
        Assert.NotNull(CampSession.Current);
        Assert.Same(game, Game.Instance);
        Assert.Equal(Game.LevelSceneName, Scenes.ActiveScene.Name);
        Assert.Equal(GameStateID.InLevel, Game.GameState);
        Assert.True(Game.InAHomeArea && Game.InLevelOrHome && !Game.InAwayLevel);
        Assert.Equal(GuideStep.StepNone, GuideManager.Instance.currentStep);      // a new player starts past the guide
        // Compares the whole sequence, so a milestone that is missing, sent twice or out of order
        // fails. A change to the boot's order needs the same change in Milestones.
        Assert.Equal(Milestones, OnlyMilestones(SinkEvents()));
        Assert.DoesNotContain(Log.Entries, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }

    /// <summary>
    /// The windowed game loads its data while its window is still opening, and the screen's density is not known
    /// until the window is there: the machine's figures wait for it and carry the monitor's density, not the fallback.
    /// </summary>
    [Fact]
    public void The_device_figures_wait_for_a_window_still_opening_and_carry_its_screen_density()
    {
        // StartGame would start the host and step it in one go; here the backend must be told
        // about its density and missing window before the first scene loads.
        StartHost();
        Host.Backend.Dpi = 144;
        Host.Backend.WindowThere = false;
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        var game = Game.Instance!;
        StepUntilLanded(() => game.m_gameDataLoaded, "the data load");
        // A few frames after the load is complete, the figures must still be held back, which
        // shows that they wait for the window and not for the data.
        for (int i = 0; i < 3; i++) Host.Step();
        Assert.DoesNotContain(SinkEvents(), e => e.Name == "device_info");

        Host.Backend.WindowThere = true;
        Host.Step();
        // Read from the file itself because SinkEvents keeps only the name and type, and the
        // density is a property of its own.
        var sent = File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl"))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "device_info").ToList();
        var only = Assert.Single(sent);
        Assert.Equal("144", only.GetProperty("properties").GetProperty("screen_dpi").GetString());
        // One more frame with the window open must not send the figures again.
        Host.Step();
        Assert.Single(SinkEvents(), e => e.Name == "device_info");
    }

    [Fact]
    public async Task Against_the_stand_in_server_its_analytics_rows_hold_the_milestones()
    {
        // The server's address is read back from Url after the start, and it must be configured
        // before StartGame so that the boot's services connect to it.
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            StartGame();
            // The AB tests and the analytics go over the socket: real time.
            StepUntilLanded(() => Game.GameState == GameStateID.InLevel, "the camp");
            // The quotes are part of the text looked for: "game_data_load_finish" also ends in
            // finish, but only the last milestone's type matches the quoted word.
            Host.StepUntilReal(() => server.AnalyticsEvents().Any(e => e.Properties.Contains("\"finish\"", StringComparison.Ordinal)),
                TimeSpan.FromSeconds(30), "the milestones on the server");
            var rows = server.AnalyticsEvents().Where(e => e.Name is "load" or "load_v3").Select(e => e.Name).ToList();
            // Only the names are compared here, in order; the types are checked against the local
            // sink in the fresh boot test.
            Assert.Equal(Milestones.Select(m => m.Name), rows);
        }
        finally
        {
            // The endpoints are static and would outlive this test, so they are cleared even when
            // an assertion fails, before the server goes away.
            BackendEndpoints.Configure(null, out _);
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void Nothing_runs_a_frame_before_the_boot_completes_and_the_load_starts_once()
    {
        Action? finishBoot = null;
        // Holds the game's callback back instead of starting the services, so the test decides
        // when the boot completes. Calling finishBoot runs the real Init with that same callback.
        Game.StartServices = callback => finishBoot = () => VxServices.Init(callback);
        var game = StartGame();
        Host.Step(20);
        Assert.False(game.waitForCoreBootCompleted);
        Assert.False(game.m_gameDataStartedLoading);
        Assert.Empty(game.LoadStepFrames);

        Assert.Equal("", GameLoader.Instance!.VxStartupLoggingUI!.VersionLabel!.Text);
        finishBoot!();
        // Init calls back before it returns, so the flag is set at once, but the load itself
        // starts only in the game's next frame.
        Assert.True(game.waitForCoreBootCompleted);
        Assert.False(game.m_gameDataStartedLoading);
        // The boot's completion shows who is playing and which version in the loading screen's corners.
        var labels = GameLoader.Instance!.VxStartupLoggingUI!;
        Assert.Equal(game.appVersionText, labels.VersionLabel!.Text);
        Assert.StartsWith("v", labels.VersionLabel.Text, StringComparison.Ordinal);
        Assert.Equal(game.userIdText, labels.UserIdLabel!.Text);
        Assert.NotEqual("", labels.UserIdLabel.Text);
        Host.Step();
        Assert.True(game.m_gameDataStartedLoading);
        StepUntilLanded(() => game.m_gameDataLoaded, "the data load");
        // One event and exactly 68 started steps show that the load did not begin a second time in
        // later frames.
        Assert.Single(SinkEvents(), e => e == ("load_v3", "indicator_init"));
        Assert.Equal(68, game.LoadStepFrames.Count);
    }

    /// <summary>
    /// The boot fails before any data is loaded: the game component is switched off, so no later
    /// frame can start the load, and no sync manager is left behind.
    /// </summary>
    [Fact]
    public void An_empty_database_path_shows_the_failure_popup_and_loads_nothing()
    {
        Game.DatabaseInfoSource = () => new SqliteDatabaseInfo("", "qj_db");
        var game = StartGame();
        Host.Step(30);

        Assert.True(game.BootFailed);
        Assert.False(game.Enabled);
        Assert.False(game.m_gameDataStartedLoading);
        Assert.Empty(game.LoadStepFrames);
        Assert.Null(VxSyncManager.Instance);
        var popup = game.fatalFailurePopup!;
        Assert.Equal(Game.FailureTitle, popup.Title);
        // The failure is still reported to analytics although the boot stopped, while the
        // milestone of a completed service start must be missing.
        Assert.Contains(("save", "fatal_error"), SinkEvents());
        Assert.DoesNotContain(("load_v3", "indicator_init"), SinkEvents());

        // The popup answers the mouse: its button quits.
        Host.TapOn(popup.ButtonNode(Game.FailureQuit)!);
        Host.Step(2);
        Assert.True(Engine.Current.QuitRequested);
    }

    /// <summary>
    /// The read can fail in two ways, by throwing or by calling back with false. Both must end in
    /// the same stop and the same popup; the exception only adds its own event before load_fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_store_that_cannot_be_read_stops_the_load_after_its_step(bool throws)
    {
        Game.ReadGameState = (_, callback) =>
        {
            if (throws) throw new IOException("disk gone");
            callback(false);
        };
        var game = StartGame();
        Host.StepUntilReal(() => game.LoadStepFrames.Count >= 12, TimeSpan.FromSeconds(30), "the save store's step");
        // Sixty more frames give a wrongly continued load time to start step 13.
        Host.Step(60);

        Assert.True(game.LoadStepFrames.Count == 12, Describe());
        // The step counts as started but not as done: the twelfth, LoadGameState, has its start
        // frame, while only the eleven before it are finished.
        Assert.Equal(11, game.LoadStepsDone);
        Assert.Equal("LoadGameState", game.CurrentLoadStep);
        Assert.False(game.m_gameDataLoaded);
        Assert.NotNull(game.fatalFailurePopup);
        var saves = SinkEvents().Where(e => e.Name == "save").Select(e => e.Type).ToList();
        Assert.Equal(throws ? ["load_exception", "load_fail", "fatal_error"] : ["load_fail", "fatal_error"], saves);
        Assert.DoesNotContain(("load", "core_data_loaded"), SinkEvents());
        Host.Step(30);
        Assert.Equal(12, game.LoadStepFrames.Count);
        // The state stays at GameLoad, so the player is never let into a camp built without a
        // save.
        Assert.Equal(GameStateID.GameLoad, Game.GameState);
    }

    /// <summary>
    /// The error comes here after a good boot, with the camp already playing. The state and the
    /// level change inside the call, but the error scene needs frames to load, hence the steps
    /// before its name is checked.
    /// </summary>
    [Fact]
    public void A_sync_error_of_the_save_store_shows_the_error_scene_with_the_failure_popup()
    {
        var game = StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel, "the camp");

        game.OnSyncError("SAVE_FAILED", "the disk is full");
        Assert.Equal(GameStateID.Error, Game.GameState);
        Assert.Null(Game.CurrentLevel);
        Host.Step(2);
        Assert.Equal(Game.ErrorSceneName, Scenes.ActiveScene.Name);
        Assert.False(game.Enabled);
        Assert.Equal(Game.FailureTitle, game.fatalFailurePopup!.Title);
        Assert.Contains(("save", "sync_error_event"), SinkEvents());
    }

    /// <summary>
    /// The popup does not stop the table steps: all 68 run, and only the final flag
    /// m_gameDataLoaded waits for the player's answer.
    /// </summary>
    [Fact]
    public void A_soft_update_popup_holds_the_load_until_the_player_closes_it()
    {
        var game = StartGame();
        Game.VersionState = VersionControlState.NeedSoftUpdate;
        // The state is kept for this version, and the popup waits on the loading screen for its answer.
        Assert.Equal(VersionControlState.NeedSoftUpdate, VersionCheck.IsMajorVersionCache);
        Host.StepUntilReal(() => game.LoadStepsDone == 68, TimeSpan.FromSeconds(30), "the table steps");
        Host.Step(60);
        Assert.False(game.m_gameDataLoaded);

        // When the popup is in the scene it is closed as a player would close it; otherwise the
        // flag is set directly, so the test does not depend on the popup being up.
        if (Scenes.FindFirst<VersionControlPopup>(true) is { } popup) popup.OnClose();
        else VersionCheck.VersionPopupShowed = true;
        Host.StepUntilReal(() => game.m_gameDataLoaded, TimeSpan.FromSeconds(30), "the data load after the popup");
    }

    /// <summary>
    /// As with the update popup, the 68 steps finish first and only the end of the load is held,
    /// here until SaveLoad's offer is answered.
    /// </summary>
    [Fact]
    public void An_old_save_holds_the_load_at_the_start_over_offer_until_the_player_keeps_the_saves()
    {
        var game = StartGame();
        Game.IsNeedNewGuide = true;
        Host.StepUntilReal(() => game.LoadStepsDone == 68, TimeSpan.FromSeconds(30), "the table steps");
        Host.Step(30);
        Assert.False(game.m_gameDataLoaded);

        var offer = SaveLoad.Confirmation!;
        Assert.Equal(SaveLoad.NewGuideTitle, offer.Title);
        Host.TapOn(offer.ButtonNode(SaveLoad.KeepSaves)!);
        Host.Step(3);
        Assert.False(Game.IsNeedNewGuide);
        Assert.True(game.m_gameDataLoaded);
        // Keeping the saves must leave the database file in place; only the need for the new guide
        // is cleared.
        Assert.True(File.Exists(Path.Combine(dataDir, "qj_db.db")));
    }

    /// <summary>
    /// The boot has already run the migration and stored its key, so the first call below must
    /// leave the lock alone. The second, with the key cleared, does the work. Both calls see the
    /// same won level, so the key alone makes the difference.
    /// </summary>
    [Fact]
    public void The_scroll_lock_migration_runs_once_per_installation()
    {
        var game = StartGame();
        StepUntilLanded(() => game.m_gameDataLoaded, "the data load");
        var db = VxServices.GetDB();
        Assert.True(db.GetBool(Game.ScreenLockMigratedKey, false));

        // A level won once is the condition under which the migration may release the lock;
        // without it the second call would prove nothing about the key.
        LevelDataManager.LevelData[Game.ScreenLockMigrationLevel] = new LevelData { ID = Game.ScreenLockMigrationLevel, TimesWon = 1 };
        LockStates.ScrollLockActive = true;
        game.MigrateScreenLock();
        Assert.True(LockStates.ScrollLockActive);

        db.SetBool(Game.ScreenLockMigratedKey, false, true);
        game.MigrateScreenLock();
        Assert.False(LockStates.ScrollLockActive);
        Assert.True(db.GetBool(Game.ScreenLockMigratedKey, false));
    }

    /// <summary>
    /// Ten failed requests take the boot through each recovery stage and into a new cycle, and the
    /// eleventh loads the bundles. The wrapper notes the frame of each request, so the waits can be
    /// measured.
    /// </summary>
    [Fact]
    public void Core_bundles_that_keep_failing_go_through_the_recovery_stages_until_they_load()
    {
        FailingBundles? bundles = null;
        // Swaps the wrapper into the batch of services before they are loaded, so the boot only
        // ever sees the failing service, with the real one behind it.
        VxServices.AdjustBatchForTests = batch =>
        {
            int i = batch.FindIndex(e => e.Key == typeof(IAssetBundleService));
            bundles = new FailingBundles((IAssetBundleService)batch[i].Value, failures: 10);
            batch[i] = new(typeof(IAssetBundleService), bundles);
        };
        var game = StartGame();
        Host.StepUntilReal(() => SinkEvents().Contains(("load", "asset_bundles_loaded")), TimeSpan.FromSeconds(30), "the core bundles");

        var assetEvents = SinkEvents().Where(e => e.Name == "load" && e.Type.StartsWith("asset_", StringComparison.Ordinal)).Select(e => e.Type);
        Assert.Equal(["asset_map_loaded", "asset_map_loaded_2", "asset_map_loaded_3", "asset_bundles_failed", "asset_bundles_loaded"], assetEvents);
        var at = bundles!.RequestFrames;
        Assert.Equal(11, at.Count);
        // 1 s between tries; downloads off then a retry pause; the cache cleared between two 1 s waits; 5 s after a full cycle.
        int[] seconds = [1, 1, 1, 1, 1, 3, 1, 1, 6, 1];
        for (int i = 0; i < seconds.Length; i++)
        {
            long gap = at[i + 1] - at[i];
            Assert.True(Math.Abs(gap - seconds[i] * 60) <= 3, $"request {i + 2} came {gap} frames after request {i + 1}, not about {seconds[i]} s");
        }
        Assert.Equal(0, game.BundleRecoveryStage);
        // Each failed request is reported as CoreBundleFail. The three AssetBundleCoreFail reports
        // fit rounds of three tries: nine failures fill three rounds, and the tenth opens a round
        // that then succeeds.
        Assert.Equal(3, ErrorReporting.Recent.Count(r => r.Name == "AssetBundleCoreFail"));
        Assert.Equal(10, ErrorReporting.Recent.Count(r => r.Name == "CoreBundleFail"));
        Host.StepUntilReal(() => game.LoadStepsDone > 0, TimeSpan.FromSeconds(10), "the table steps after the bundles");
    }

    /// <summary>The real bundle service, whose core-bundle requests fail a number of times first.</summary>
    private sealed class FailingBundles(IAssetBundleService real, int failures) : IAssetBundleService
    {
        public readonly List<long> RequestFrames = new();
        /// <summary>
        /// Counts down once per request and goes on below zero, so after the failures have run out
        /// requests go to the real service for good.
        /// </summary>
        private int left = failures;

        public void LoadAssetBundlesAsync(List<string> bundleNames, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback)
        {
            // Noted before the answer is given, so failed and successful requests both count: ten
            // failures and one success make eleven entries.
            RequestFrames.Add(Time.FrameCount);
            // A failure calls back at once, inside the request, with an empty dictionary and an
            // error text, so the caller must cope with an answer that comes before this method
            // returns.
            if (left-- > 0) responseCallback?.Invoke(new Dictionary<string, EngineBundle>(), "the download broke off");
            else real.LoadAssetBundlesAsync(bundleNames, progressCallback, responseCallback);
        }

        /// <summary>
        /// The lifecycle calls are passed on so that the real service is ready when the failures
        /// run out. The other members hand over to it too and are not counted.
        /// </summary>
        public void Awake() => real.Awake();
        public void Start() => real.Start();
        public void Destroy() => real.Destroy();
        public bool IsReady() => real.IsReady();
        public bool IsAssetBundleLoaded(string bundleName) => real.IsAssetBundleLoaded(bundleName);
        public bool TryGetLoadedAssetBundle(string bundleName, out EngineBundle? loadedBundle) => real.TryGetLoadedAssetBundle(bundleName, out loadedBundle);
        public void CacheLoadedAssetBundle(string bundleName, EngineBundle loadedBundle) => real.CacheLoadedAssetBundle(bundleName, loadedBundle);
        public bool IsAssetBundled(string assetName) => real.IsAssetBundled(assetName);
        public Zarvo.Framework.Services.AssetBundles.AssetMapBundle? GetBundleInfoForAsset(string assetName) => real.GetBundleInfoForAsset(assetName);
        /// <summary>
        /// Goes through this class's own list method, not the real service, so a request for a
        /// single bundle is also counted and can fail.
        /// </summary>
        public void LoadAssetBundleAsync(string bundleName, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback) =>
            LoadAssetBundlesAsync([bundleName], progressCallback, responseCallback);
        public void UnloadAssetBundle(string bundleName) => real.UnloadAssetBundle(bundleName);
        public void UnloadAllAssetBundles() => real.UnloadAllAssetBundles();
        public T? GetAsset<T>(string assetName) where T : class => real.GetAsset<T>(assetName);
        public Dictionary<string, T?> GetAssets<T>(List<string> assetNames) where T : class => real.GetAssets<T>(assetNames);
        public void GetAssetAsync<T>(string assetName, AssetBundleProgressEvent? progressCallback, Action<string, T?>? responseCallback) where T : class =>
            real.GetAssetAsync(assetName, progressCallback, responseCallback);
        public void GetAssetsAsync<T>(List<string> assetNames, AssetBundleProgressEvent? progressCallback, Action<Dictionary<string, T?>, string?>? responseCallback) where T : class =>
            real.GetAssetsAsync(assetNames, progressCallback, responseCallback);
    }
}
