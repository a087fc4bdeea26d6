/*
 * Follows scene switches between the camp and the world map, with side trips to an ordinary level
 * and the tile game. A request saves and changes state at once, then the new scene loads in the
 * background until the save flush has answered and any art meant for that scene is packed. Tests
 * stop the switch at a chosen stage by replacing delegates such as FlushSaveStore or
 * LoadLevelBundles, then step frames and read the game's flags, state and transition screen. A
 * request made while another load runs is refused, so the order and timing of requests matter.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Moving between the camp and the world map over the booted game, one stage of the switch at a time.</summary>
public sealed class SceneSwitchTests : BootTest
{
    /// <summary>
    /// Taken from the game's own mapping, so the comparisons with the active scene follow a renamed
    /// scene.
    /// </summary>
    private static readonly string WorldMapScene = Game.SceneName(SceneID.Scene_WorldMap);

    /// <summary>
    /// The limit is 400 frames, not real time. Waits that depend on background drawing use
    /// StepUntilReal instead.
    /// </summary>
    private void StepUntilIn(GameStateID state, string what) => Host.StepUntil(() => Game.GameState == state, 400, what);

    [Fact]
    public void A_switch_to_the_world_map_saves_the_camp_holds_the_scene_for_the_flush_and_finishes_once_it_is_in()
    {
        var game = BootToCamp();
        var camp = Game.CurrentLevel!;
        // Both counters are read before the request so that exactly one exit and one save can be
        // shown, whatever the boot added.
        int exits = camp.Data.TimesExitedWithoutEnd, saves = CampSession.Current!.SavesWritten;
        Action<bool>? pendingFlush = null;
        // The callback is kept and not called, which holds the switch between loaded and active
        // until the test lets it go.
        Game.FlushSaveStore = callback => pendingFlush = callback;

        Game.Request_LoadWorldMap(false);
        // Requested and loading: the camp was saved on the way out and the transition is up.
        Assert.Equal(exits + 1, camp.Data.TimesExitedWithoutEnd);
        Assert.Equal(saves + 1, CampSession.Current!.SavesWritten);
        Assert.Equal(GameStateID.LoadingWorldMap, Game.GameState);
        Assert.True(Game.IsChangingScenes);
        Assert.Equal(SceneID.SCENE_SWITCH, game.CurrentScene);
        Assert.Equal(SceneID.Scene_Level, game.PreviousScene);
        // These flags describe the held stage: a load is running, it waits for the flush, and the
        // flush has not answered.
        Assert.True(game._isLoadingLevel && game._isWaitingForFlushToLoadScene && !game._didReceiveFlushToLoadLevel);
        Assert.True(game.Transition!.IsShown);
        Assert.NotNull(pendingFlush);

        // The load reaches 0.9 and waits there for the flush.
        Host.Step(20);
        // After 20 frames the load has gone as far as it can, yet the camp's scene is still the
        // active one.
        Assert.Equal(Game.LevelSceneName, Scenes.ActiveScene.Name);
        Assert.True(game.PendingSceneLoad!.Progress >= 0.9f);
        Assert.True(game._isLoadingLevel);

        // A second request while this one runs is refused whole.
        Game.GamePreviouslyExitedOnLevelID = null;
        // The refusal shows in two ways: the state still names the world map and an error is
        // logged.
        game.Request_LoadHome(false);
        Assert.Equal(GameStateID.LoadingWorldMap, Game.GameState);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Tried to load a level while already loading a level! sceneId=Scene_Level", StringComparison.Ordinal));

        pendingFlush!(true);
        // The answer just raises this flag. The next frame reads it, lowers the other two and lets
        // the scene in, which is why a step follows before they are checked.
        Assert.True(game._didReceiveFlushToLoadLevel);
        Host.Step();
        // Let through: the flags are down, the scene comes in at the next scene phase.
        Assert.False(game._isLoadingLevel || game._isWaitingForFlushToLoadScene);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        Assert.Equal(WorldMapScene, Scenes.ActiveScene.Name);
        Assert.Equal(SceneID.Scene_WorldMap, game.CurrentScene);
        Assert.False(Game.IsChangingScenes);
        Assert.Null(Game.CurrentLevel);
        Assert.False(game.Transition.IsShown);
    }

    [Fact]
    public void Leaving_the_camp_stops_its_hud_timers_and_forgets_the_storage_box_state_before_the_map_comes()
    {
        BootToCamp();
        // The HUD is kept in a variable so that the same object is examined after the switch, not
        // whichever is current by then.
        var hud = InLevel_UIEventHandler.Current!;
        Assert.NotEmpty(hud.AllTimerInfos);   // the camp's once-a-second checks
        hud.LastStorageBoxState = StorageBoxState.Email;
        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        Assert.Empty(hud.AllTimerInfos);
        Assert.Equal(StorageBoxState.None, hud.LastStorageBoxState);
        // A slot that was never filled counts as hidden.
        Assert.All(hud.GoalSlots, slot => Assert.False(slot?.ActiveSelf ?? false));
    }

    [Fact]
    public void The_transition_is_drawn_over_the_hud_a_switch_builds_under_it_and_under_the_popup_layer()
    {
        var game = BootToCamp();
        Game.Request_LoadWorldMap(false);
        Assert.True(game.Transition!.IsShown);
        // A camera with a greater depth draws later and so on top. The order needed is the HUD and
        // loading page lowest, the transition above them and the popups above that.
        float transition = game.Transition.Root!.UiCamera!.Depth;
        // The camp's loading frames build the HUD and the world pages under this screen: none of it may show through.
        Assert.True(transition > InLevel_UIEventHandler.Current!.Root!.UiCamera!.Depth, "the HUD is drawn over the transition");
        Assert.True(transition > LoadingScreenTemplate.CameraDepth, "a loading page is drawn over the transition");
        Assert.True(transition < PopupLayer.CameraDepth, "a notice raised during the load would stand under the transition");
        StepUntilIn(GameStateID.WorldMap, "the world map");
    }

    [Fact]
    public void The_transition_bar_only_grows_through_a_trip_home_its_bundles_then_the_camp_s_build()
    {
        var game = BootToCamp();
        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        game.Request_LoadHome(false);
        var seen = new List<float>();
        // Being in the level does not end the loop by itself, because the bar may still be up
        // while the camp is finished behind it. If home is not reached in 600 frames, the state
        // check after the loop fails.
        for (int i = 0; i < 600 && (Game.GameState != GameStateID.InLevel || game.Transition!.IsShown); i++)
        {
            Host.Step();
            // Progress is sampled just while the bar is shown, since a value the player cannot see
            // does not matter here.
            if (game.Transition!.IsShown) seen.Add(game.Transition.Progress);
        }
        Assert.Equal(GameStateID.InLevel, Game.GameState);
        Assert.NotEmpty(seen);
        // Neighbours are compared and equal values pass: 0.4, 0.4, 0.6 is fine, while 0.6 followed
        // by 0.5 fails and prints the whole run.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1], "the bar went back from " + seen[i - 1] + " to " + seen[i] + ": " + string.Join(", ", seen));
    }

    [Fact]
    public void Art_held_for_the_world_map_is_left_unpacked_in_the_camp_and_packed_under_the_switch_before_the_map_comes_in()
    {
        var game = BootToCamp();
        WorldMapArt.Ensure();
        // The map's smaller drawings: one packed a frame here, so the switch is ready long before they all are.
        var drawings = ArtPrefetch.ReadContentList(WorldMapArt.AheadList)!.Where(d => d.Width * d.Height <= 256 * 256).ToList();
        // With one drawing packed a frame, a handful is needed for packing to outlast the scene
        // load; with too few, no held frame would be seen.
        Assert.True(drawings.Count > 5);
        // The batch is tied to the world map scene, so it holds up a switch to that scene and not
        // one to the camp.
        var ahead = ArtAhead.BeginFor(drawings, WorldMapScene);
        Host.StepUntilReal(() => drawings.All(d => ArtPrefetch.IsDrawn(d.Key)), TimeSpan.FromSeconds(60), "the drawings");
        int pages = ArtLibrary.Atlas.PageCount;
        Host.Step(10);
        Assert.Equal(0, ahead.Packed);
        // The page count is the second proof that nothing was packed: the atlas itself has not
        // grown.
        Assert.Equal(pages, ArtLibrary.Atlas.PageCount);
        Assert.True(ArtAhead.HoldsSwitchTo(WorldMapScene));
        Assert.False(ArtAhead.HoldsSwitchTo(Game.LevelSceneName));

        Game.Request_LoadWorldMap(false);
        int heldFrames = 0, packedWhenIn = -1;
        // The condition doubles as a probe that runs each frame. A frame counts as held when the
        // load is at 0.9 and the flush has answered, so the unpacked art is what it still waits
        // for. The packed count is latched on the first frame with the map active, so packing done
        // later could not hide an early entry.
        Host.StepUntil(() =>
        {
            if (game.PendingSceneLoad is { Progress: >= 0.9f } && game._didReceiveFlushToLoadLevel && ahead.Packed < drawings.Count) heldFrames++;
            if (packedWhenIn < 0 && Scenes.ActiveScene.Name == WorldMapScene) packedWhenIn = ahead.Packed;
            return Game.GameState == GameStateID.WorldMap;
        }, 400, "the world map");
        // The scene was ready and waited for the packing; it came in with every drawing packed, the art let go after.
        Assert.True(heldFrames > 0);
        Assert.Equal(drawings.Count, packedWhenIn);
        Assert.False(ArtAhead.HoldsSwitchTo(WorldMapScene));
        Assert.True(ahead.IsDestroyed);
    }

    [Fact]
    public void A_failed_flush_is_tried_once_more_and_the_switch_goes_on()
    {
        var game = BootToCamp();
        // The first flush fails and the second succeeds. A third attempt would throw, because the
        // queue is empty by then.
        var answers = new Queue<bool>([false, true]);
        int flushes = 0;
        // The answer is given inside the call, so both attempts are over when the request returns
        // and can be counted without a frame passing.
        Game.FlushSaveStore = callback => { flushes++; callback(answers.Dequeue()); };

        Game.Request_LoadWorldMap(false);
        Assert.Equal(2, flushes);
        Assert.True(game._didReceiveFlushToLoadLevel);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("stay queued", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same failure is brought about in two places: false replaces the game's bundle loader,
    /// true leaves it in place and makes the service beneath it fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_whose_bundles_fail_ends_idle_with_goals_on_and_the_world_map_request_accepted(bool throughTheBundleService)
    {
        var game = BootToCamp();
        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        // Read before the level is requested, so an equal value afterwards shows that the failed
        // load gave back the hold it took on goal progress.
        int goalLock = GoalManager.s_progressAllowedLock;
        var service = new Levels.LevelRewardTests.FakeBundles { FailWith = "no network" };
        if (throughTheBundleService) Level.BundleService = () => service;
        else Game.LoadLevelBundles = (_, callback) => callback(false);

        game.LoadLevel("Level_1");
        // Abandoned at once: goals progress again and the world map switch that follows was accepted.
        Assert.Equal(goalLock, GoalManager.s_progressAllowedLock);
        Assert.Equal(GameStateID.LoadingWorldMap, Game.GameState);
        // This flag now belongs to the switch back to the world map. Had the failed level left it
        // raised, that switch would have been refused with the error looked for in the next check.
        Assert.True(game._isLoadingLevel);
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("already loading", StringComparison.Ordinal));
        StepUntilIn(GameStateID.WorldMap, "back on the world map");
        Assert.Equal(WorldMapScene, Scenes.ActiveScene.Name);
        Assert.False(game._isLoadingLevel || game._isWaitingForFlushToLoadScene || Game.IsChangingScenes);
        // The request count shows that each row took its own path: one request through the
        // service, none when the loader was replaced.
        Assert.Equal(throughTheBundleService ? 1 : 0, service.Requests.Count);
    }

    [Fact]
    public void With_the_save_store_unusable_a_level_request_goes_to_the_world_map_instead()
    {
        var game = BootToCamp();
        Game.SaveStoreUsable = () => false;

        // The request is turned around before any load home begins, so the state already names the
        // world map when the call returns.
        game.Request_LoadHome(false);
        Assert.Equal(GameStateID.LoadingWorldMap, Game.GameState);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("Refusing to load home: VxSyncManager is disconnected!", StringComparison.Ordinal));
        StepUntilIn(GameStateID.WorldMap, "the world map");
    }

    [Fact]
    public void Going_to_the_world_map_and_home_again_brings_the_camp_back_as_it_was()
    {
        var game = BootToCamp();
        // Objects are reduced to name and position and then sorted, so a rebuild in another order
        // still compares equal, while a missing, moved or doubled object does not.
        var before = CampRecord.Capture(CampSession.Current!.Board).Objects.Select(o => o.m_blueprintName + "@" + o.m_position).Order().ToList();

        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        game.Request_LoadHome(false);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home again");

        Assert.Equal(Game.DefaultHomeID, Game.CurrentLevel!.ID);
        Assert.Equal(Game.LevelSceneName, Scenes.ActiveScene.Name);
        var after = CampRecord.Capture(CampSession.Current!.Board).Objects.Select(o => o.m_blueprintName + "@" + o.m_position).Order().ToList();
        Assert.Equal(before, after);
        Assert.True(GoalManager.s_progressAllowedLock >= 0);
    }

    [Fact]
    public void Arriving_home_counts_what_a_goal_to_have_objects_of_a_kind_asks_for()
    {
        var game = BootToCamp();
        // Picks a category that has living objects at the moment. Destroyed and dead ones are left
        // out, and the goal's count is expected to do the same.
        var (category, present) = DrawnObject.CategoryObjects
            .Select(kv => (kv.Key, kv.Value.Count(o => !o.IsDestroyed && !o.Dead)))
            .First(c => c.Item2 > 0 && c.Key is not (CategoryID.NONE or CategoryID.ANY));
        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        var chain = LevelDataManager.LevelData[Game.DefaultHomeID].GoalChainD!;
        // The target of 10,000 is far above what a camp holds, so the goal stays active on arrival
        // and its count can be read.
        var goal = new Goal { LocalID = "HaveOnArrival", LevelID = Game.DefaultHomeID, GoalType = GameActionTypeID.Have, TargetCategory = category, TimesToComplete = 10_000, ChainID = GoalChainID.D };
        // Put first in its chain so that it becomes the active goal. The chain is shared level
        // data, so the finally block takes the goal out again.
        chain.Insert(0, goal);
        try
        {
            game.Request_LoadHome(false);
            StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home again");
            Assert.Contains(goal, Game.CurrentLevel!.Data.ActiveStarGoals);
            Assert.Equal(present, goal.TimesDoneSoFar);
        }
        finally { chain.Remove(goal); }
    }

    [Theory]
    [InlineData(PackageType.Task)]
    [InlineData(PackageType.Novice)]
    public void A_card_point_package_up_when_the_player_leaves_for_the_world_map_does_not_come_back_there(PackageType kind)
    {
        BootToCamp();
        var package = new PackageInfo { Type = kind, CurrentPrice = 5, DurationTime = 2 };
        package.MultiRewardsList.Add(new MultiRewards("Berry_1", 1));
        Modal_CardPointPackage.Show(new CardPointPackageDefinition(kind, package, PackageConfigureManger.Now().AddHours(2)));
        Host.Step(5);
        var popups = PopupManager.Instance!;
        // Without this check the test would also pass if the package had never opened.
        Assert.True(popups.IsPopupQueued(Modal_CardPointPackage.Template), "the package is up in the camp");

        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        // A popup could come back some time after the arrival, so the map runs for 120 more frames
        // before the check.
        Host.Step(120);

        Assert.False(popups.IsPopupQueued(Modal_CardPointPackage.Template));
        // A cached popup may go on existing after it closes, so just a visible one counts as a
        // failure.
        Assert.False(popups.GetCachedPopup(Modal_CardPointPackage.Template) is { IsVisible: true }, "the package shows over the world map");

    }

    [Fact]
    public void A_card_point_package_asked_for_away_from_home_opens_nothing()
    {
        BootToCamp();
        var package = new PackageInfo { Type = PackageType.Task, CurrentPrice = 5, DurationTime = 2 };
        package.MultiRewardsList.Add(new MultiRewards("Berry_1", 1));
        var definition = new CardPointPackageDefinition(PackageType.Task, package, PackageConfigureManger.Now().AddHours(2));
        // The listener notes each appearance as it happens. Looking at the queue after the steps
        // would miss a popup that opened and closed in between.
        var seen = new AppearedPopups();
        PopupManager.Instance!.Subsribe(seen);
        try
        {
            // A request that waited out a switch (a day-login entry, a timer) finds the player away from home: the
            // package does not come up, not even for the moment before it would close itself.
            PackageConfigureManger.InHomeArea = static () => false;
            Modal_CardPointPackage.Show(definition);
            Host.Step(5);
            Assert.DoesNotContain(Modal_CardPointPackage.Template, seen.Names);
            PackageConfigureManger.InHomeArea = static () => Game.InAHomeArea;
            // The same definition opens once the player counts as home, which shows that its
            // absence before came from the place and not from the package.
            Modal_CardPointPackage.Show(definition);
            Host.Step(5);
            Assert.Contains(Modal_CardPointPackage.Template, seen.Names);
        }
        finally
        {
            PackageConfigureManger.InHomeArea = static () => Game.InAHomeArea;
            PopupManager.Instance!.Unsubscribe(seen);
        }
    }

    /// <summary>
    /// The first value is the level travelled to, the second the live event's level, and the
    /// picture follows the second. In the fourth row the trip goes to the fire level while the
    /// event names the mountain level, and the mountain's picture is expected.
    /// </summary>
    [Theory]
    [InlineData("Level_Event_Waterisland_v4", "Level_Event_Waterisland_v4", SecretEventTpye.Wilderness)]
    [InlineData("Level_Event_Easter_2020", "Level_Event_Easter_2020", SecretEventTpye.FairyTale)]
    [InlineData("Level_Event_Fire_v4", "Level_Event_Fire_v4", SecretEventTpye.SummerTale)]
    [InlineData("Level_Event_Fire_v4", "Level_Event_Mountain_v4", SecretEventTpye.HelloWeen)]
    [InlineData("Level_Event_Fire_v4", "Level_Event_Medieval_v4", SecretEventTpye.None)]   // its theme has no picture
    [InlineData("Level_Home", "Level_Event_Fire_v4", SecretEventTpye.None)]                 // home: the world picture
    public void A_trip_into_an_event_level_shows_the_picture_of_the_live_event_s_place(string nextLevel, string eventLevel, SecretEventTpye shown)
    {
        var game = BootToCamp();
        try
        {
            VxEventManager.SetEvent(new VxEventDefinition(new VxLiveEventResponse { ID = "ev", Name = "Trip", CustomParameters = new VxEventCustomData { levelName = eventLevel } }));
            // The target level is set by hand, so the transition can be shown without starting a
            // real switch.
            game.m_nextLevelID = nextLevel;
            game.ShowScreenLoadingTransition(SceneID.Scene_Level, Game.LoadEnteringEvent);
            Assert.Equal(shown, game.Transition!.SecretPictureShown);
            // Just the trip home shows the world picture. The row whose theme has no picture
            // therefore shows neither kind.
            Assert.Equal(nextLevel == "Level_Home", game.Transition.WorldPictureShown);
            // The way back to the world map shows none of them.
            game.ShowScreenLoadingTransition(SceneID.Scene_WorldMapEmpty, Game.LoadFlyingToWorldMap);
            Assert.Equal(SecretEventTpye.None, game.Transition.SecretPictureShown);
        }
        finally { VxEventManager.SetEvent(null); game.HideScreenTransition(); }
    }

    [Fact]
    public void A_level_that_cannot_be_built_returns_to_the_world_map_and_keeps_its_save()
    {
        var game = BootToCamp();
        // The number of lines already in the sink, which Sent skips so that events from the boot
        // do not count.
        int before = Analytics.LocalSink.Read(dataDir).Count;
        // Reads the sink anew on each call, so a later call also sees what was sent since the last
        // one.
        List<Analytics.LocalSink.Line> Sent(string name) => Analytics.LocalSink.Read(dataDir).Skip(before).Where(l => l.Name == name).ToList();
        // Counted before leaving, while the camp's session and board are still there to ask.
        int living = CampSession.Current!.Board.LivingCells.Count, dead = CampSession.Current.Board.DeadCells.Count;
        Game.Request_LoadWorldMap(false);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        // Leaving the camp reports its board, its harvests and the visit's end, once each.
        var items = Assert.Single(Sent("item_list"));
        // Event properties are stored as text, so the counts are compared as strings.
        Assert.Equal((living.ToString(), dead.ToString()), (items["healed_tiles"], items["dead_tiles"]));
        Assert.Contains("\"", items["payload"]);
        Assert.Single(Sent("harvest_info"));
        Assert.Equal("camp", Assert.Single(Sent("endgame"))["type"]);

        // No delegate is replaced in this test, so the failure comes from the level's own build
        // and not from a simulated bundle error.
        game.LoadLevel("Level_1");
        StepUntilIn(GameStateID.LoadingWorldMap, "the way back");
        Assert.Null(Game.CurrentLevel);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("Error when loading level: Level_1", StringComparison.Ordinal));
        // Single makes a second report of the same failure an error too.
        Assert.Equal("Level_1", Assert.Single(Sent("load_failed"))["level"]);
        StepUntilIn(GameStateID.WorldMap, "the world map");
        Assert.True(GoalManager.s_progressAllowedLock >= 0);
    }

    /// <summary>
    /// Any started percent counts as a whole one: 0.001 is 0.1 percent and shows as 1%, 0.991 is
    /// 99.1 percent and shows as 100%. The text can therefore read 100% shortly before the load is
    /// done, while exact values such as 0 and 0.5 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.001f, "1%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.991f, "100%")]
    public void The_transition_percentage_rounds_up(float progress, string shown) => Assert.Equal(shown, Game.ProgressText(progress));

    [Fact]
    public void The_first_tile_game_entry_has_no_finishing_step_and_later_entries_go_through_the_lobby()
    {
        var game = BootToCamp();
        // This entry skips the LoadingWoolstack state, which the second entry below does pass
        // through.
        game.EnterWoolstack();
        // The first entry is in the tile game at once; its own scene takes over.
        Assert.Equal(GameStateID.Woolstack, Game.GameState);
        Assert.True(game.HasLoadWoolstack && Game.IsOpenBackButton);
        Assert.Equal(DrawnObject.TotalRavoviduPower, game.melvarPlayerData.TotalPower);
        // Waits for the loading flag as well as the scene, because a request home made while a
        // load is running would be refused.
        Host.StepUntil(() => Scenes.ActiveScene.Name == Game.SceneName(SceneID.FirstLoadScene) && !game._isLoadingLevel, 400, "the tile game");

        game.Request_LoadHome(false);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home");

        // The same call now takes the longer way: a loading state first, then the lobby scene and
        // not the first load scene.
        game.EnterWoolstack();
        Assert.Equal(GameStateID.LoadingWoolstack, Game.GameState);
        StepUntilIn(GameStateID.Woolstack, "the tile game's lobby");
        Assert.Equal(Game.SceneName(SceneID.Lobby), Scenes.ActiveScene.Name);
        Assert.Null(Game.CurrentLevel);
    }

    /// <summary>
    /// Records popups by node name, which is what the template names are compared with.
    /// Disappearances are ignored, since the test asks whether the package ever came up.
    /// </summary>
    private sealed class AppearedPopups : IPopupManagerMessage
    {
        public readonly List<string> Names = new();
        public void OnPopupAppear(global::Zarvo.Korvane.Components.Popup popup) => Names.Add(popup.Node.Name);
        public void onPopupDisappear(global::Zarvo.Korvane.Components.Popup? popup, int popupsInQueueCount) { }
    }
}
