using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The window's loading steps sharing out frames: the same load in fewer frames, never in a deterministic run.</summary>
public sealed class LoadPacingTests : BootTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_share_of_each_frame_the_steps_run_back_to_back_unless_the_run_is_deterministic(bool deterministic)
    {
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Deterministic = deterministic });
        BootScenes.RegisterAll();
        // A share no machine uses up: where the steps pause then depends only on the steps that wait for something.
        LoadPacing.FrameShareMilliseconds = 1e9;
        // As the windowed game does: a scene load may be ready at once.
        if (!deterministic) Scenes.Manager.AsyncLoadFrames = 0;
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        var game = Game.Instance!;
        long loaderAt = Host.Engine.FrameCount, answeredAt = -1;
        Host.StepUntilReal(() =>
        {
            if (answeredAt < 0 && CoreBundlesAnswered()) answeredAt = Host.Engine.FrameCount;
            return game.m_gameDataLoaded;
        }, TimeSpan.FromSeconds(30), "the data load");

        Assert.Equal(68, game.LoadStepsDone);
        var frames = game.LoadStepFrames;
        Assert.Equal(68, frames.Count);
        var ends = game.LoadStepEndFrames;
        Assert.Equal(68, ends.Count);
        for (int i = 1; i < frames.Count; i++)
            Assert.True(deterministic ? frames[i] == ends[i - 1] + 1 : frames[i] >= ends[i - 1], $"step {i + 1} started in frame {frames[i]} after step {i} ended in {ends[i - 1]}");
        // Only the saved game state's read (off the main thread) stands between the steps before it and those after.
        // While the share lasts a step in slices runs them back to back; a deterministic run gives each slice its frame.
        if (!deterministic) Assert.InRange(frames.Concat(ends).Distinct().Count(), 1, 3);
        // Before the steps come the core bundles and the language table: a deterministic run reads the bundles at once
        // and answers a frame at a time (3 frames), then gives the language table's read a frame of its own (2 more);
        // while the share lasts the read runs on a worker (as many frames as it takes: these frames cost nothing) and
        // its answer is taken in the frame it comes in, at that frame's end, the language table with it.
        if (deterministic) Assert.Equal(5, frames[0] - loaderAt);
        else Assert.Equal(answeredAt, frames[0]);

        // Frames under the loading screen wait for no frame rate while the share lasts; a deterministic run keeps its pace.
        Assert.Equal(deterministic, Application.PaceFrames);

        long loadedAt = Host.Engine.FrameCount;
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        // From the data to the camp: the frames that only let the screen draw (the saves' opening, the camp's build,
        // the scene request, the first level bundle's read, the scene load's frames) are kept frame for frame in a
        // deterministic run and left out while the share lasts. The camp's build itself takes its frames by their
        // time while the share lasts (the work before its first object included), by its counts in a deterministic run.
        // While the share lasts the build starts after a collection of the load's garbage, in the frame after the
        // loader's first and in that collection's frame while it leaves the share room (one frame), and the load's
        // garbage is collected in one more before the hand-over. The
        // first HUD is built (a part at a time, by its time, while the share lasts) and then set up for the place, by
        // its time as the build, before the camp is handed over. After the set-up the HUD's discovery button is drawn
        // for a frame of its own (a pause frame), so the place's first discovery only shows it.
        var loader = Scenes.FindFirst<CampLoader>();
        Assert.NotNull(loader);
        if (deterministic) Assert.Equal((1, 1, 0, 1), (loader.BuildFrames, loader.SetUpFrames, loader.CollectFrames, loader.PauseFrames));
        else Assert.Equal(2, loader.CollectFrames);
        Assert.Equal(deterministic ? 13 : 5 + loader.BuildFrames - 1 + loader.SetUpFrames - 1 + loader.CollectFrames + loader.PauseFrames,
            Host.Engine.FrameCount - loadedAt);
        Assert.Equal(Milestones, OnlyMilestones(SinkEvents()));
        Assert.DoesNotContain(Log.Entries, e => e.Level == global::Korvane.Engine.LogLevel.Error);
        // The camp's frames keep the frame rate again.
        Host.Step();
        Assert.True(Application.PaceFrames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_share_used_at_once_the_services_boot_over_frames_of_the_drawn_loading_screen_and_a_store_that_cannot_open_still_stops_it(bool storeFails)
    {
        if (storeFails) Game.DatabaseInfoSource = () => new SqliteDatabaseInfo("", "qj_db");
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Deterministic = false });
        BootScenes.RegisterAll();
        // Every stage uses up the frame's share: one stage a frame.
        LoadPacing.FrameShareMilliseconds = 1e-6;
        Scenes.Manager.AsyncLoadFrames = 0;
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.Instance is not null, 10, "the loader scene");
        var game = Game.Instance!;
        Assert.True(VxServices.HasPendingStages);

        // The loader scene's build has its frame to itself; then a stage a frame (the core and the game's services a
        // service a stage), each frame drawing the loading screen.
        int bootFrames = 0;
        while (VxServices.HasPendingStages && bootFrames < 100)
        {
            Assert.False(game.m_gameDataStartedLoading);
            Host.Step();
            bootFrames++;
            Assert.Contains(Host.Frame.Items, i => i.SpriteName == "Bar_Frame");
        }
        Assert.InRange(bootFrames, 30, 60);
        Assert.True(VxServices.isReady);

        if (storeFails)
        {
            Host.Step(30);
            Assert.True(game.BootFailed);
            Assert.False(game.waitForCoreBootCompleted);
            Assert.Null(VxSyncManager.Instance);
            Assert.Equal(Game.FailureTitle, game.fatalFailurePopup!.Title);
            // The stopped start's popup is drawn at the frame rate again, not as fast as the machine goes.
            Assert.True(Application.PaceFrames);
            Assert.Empty(game.LoadStepFrames);
            Assert.Contains(("save", "fatal_error"), SinkEvents());
            Assert.DoesNotContain(("load_v3", "indicator_init"), SinkEvents());
            return;
        }
        Assert.True(game.waitForCoreBootCompleted);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        Assert.Equal(68, game.LoadStepsDone);
        Assert.Equal(Milestones, OnlyMilestones(SinkEvents()));
        Assert.DoesNotContain(Log.Entries, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }

    [Theory]
    [InlineData(true, 1, 3)]
    // The art's tables, the atlas's first page and the screen's unseen build take a frame each before it is drawn.
    [InlineData(false, 4, 5)]
    public void The_first_scene_draws_its_loading_screen_before_the_loader_scene_comes(bool deterministic, long drawnAt, long loaderAt)
    {
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Deterministic = deterministic });
        BootScenes.RegisterAll();
        LoadPacing.FrameShareMilliseconds = 1e9;
        if (!deterministic) Scenes.Manager.AsyncLoadFrames = 0;
        Scenes.LoadScene(AppLoader.SceneName);
        long firstDrawn = -1;
        var paced = new List<bool>();
        while (Game.Instance is null && Host.Engine.FrameCount < 10)
        {
            Host.Step();
            if (firstDrawn < 0 && Host.Frame.Items.Any(i => i.SpriteName == "Bar_Frame")) firstDrawn = Host.Engine.FrameCount;
            if (Game.Instance is null) paced.Add(Application.PaceFrames);
        }
        Assert.Equal((drawnAt, loaderAt), (firstDrawn, Host.Engine.FrameCount));
        // Its frames are loading frames too: while the share lasts none of them waits for the frame rate.
        Assert.Equal(Enumerable.Repeat(deterministic, (int)loaderAt - 1), paced);
        Assert.DoesNotContain(Log.Entries, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }

    private static bool CoreBundlesAnswered() =>
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IAssetBundleService>() is { } service
        && BlueprintDB.CoreAssetBundleNames.All(service.IsAssetBundleLoaded);
}
