/*
 * Opens the popups that lead out of a level, or that offer or introduce something within it, and
 * works them with pointer taps on a headless camp. Camp starts the session and replaces the two
 * exits, to the world map and to home, with recorders, so a press is noted instead of loading a
 * scene. Away then makes a bare level the current one while the camp's board and HUD stay in use.
 * A test shows a popup, waits for it with Showing, taps its buttons and reads the recorders or the
 * level. The replaced hooks are static, so the constructor and Dispose reset popup and HUD state
 * around each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The ways out of a level and the small level modals over the camp's HUD, driven with the pointer where a player would.</summary>
public sealed class LevelScreensFlowTests : CampSessionTest
{
    /// <summary>
    /// Holds the argument of each request, so a test checks how often the map was asked for and
    /// with which value: the options button passes false, the confirmed way home true.
    /// </summary>
    private readonly List<bool> worldMapRequests = new();
    private int homeRequests;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and clears static
    /// state that tests of another class may have left.
    /// </summary>
    public LevelScreensFlowTests()
    {
        Component_Vitr_ModalLevelOptions.ResetForTests();
        Modal_WatchRVForProgress.ResetForTests();
        InLevel_UIEventHandler.ResetLevelHudForTests();
    }

    public override void Dispose()
    {
        VxChallengeLevelController.ResetForTests();
        Component_Vitr_ModalLevelOptions.ResetForTests();
        Modal_WatchRVForProgress.ResetForTests();
        InLevel_UIEventHandler.ResetLevelHudForTests();
        Game.ResetPopupStateForTests();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The exits are replaced after the camp has
    /// started and taken one step, so only what a test does later is recorded.
    /// </summary>
    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        host.Step();
        Game.Request_LoadWorldMap = worldMapRequests.Add;
        Component_Vitr_ModalLevelOptions.LoadHome = () => homeRequests++;
        return host;
    }

    /// <summary>
    /// Waits up to 120 steps until the current popup is a T and visible, since a popup need not be
    /// on screen right after it is asked for. With T as Popup itself, any visible popup will do, so
    /// the caller must check which one came.
    /// </summary>
    private static T Showing<T>(HeadlessHost host) where T : Popup
    {
        host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is T { IsVisible: true }, 120, typeof(T).Name + " on screen");
        return (T)PopupManager.Instance!.GetPopup()!.Popup!;
    }

    /// <summary>
    /// Searches below the popup's Window node by name, so the names in the tests must match the
    /// node names in the layout.
    /// </summary>
    private static SceneNode Button(Popup popup, string name) => popup.Node.Find("Window")!.Find(name)!;

    /// <summary>An away level standing in for the running one (the camp's board stays under it).</summary>
    private static Level Away(bool challengeZone = false)
    {
        // Only the ID and the challenge flag are filled in. A test that needs more, such as a
        // reward creature or a zone state, sets it on the returned level.
        var level = new Level("Level_Away") { Data = new LevelData { ID = "Level_Away", IsCurrentInChallengeZone = challengeZone } };
        Game.CurrentLevel = level;
        return level;
    }

    [Fact]
    public void Level_options_offer_the_camp_only_once_there_is_one_and_their_buttons_go_to_the_map_home_or_a_confirmed_reset()
    {
        using var host = Camp();
        LocalizationManager.SetLanguage("English");   // whatever language an earlier test left chosen
        var level = Away();
        Component_Vitr_ModalLevelOptions.MostRecentHomeID = () => "";
        InLevel_UIEventHandler.Current!.LevelOptionsButtonClicked(false);
        var options = Showing<Component_Vitr_ModalLevelOptions>(host);
        Assert.False(options.m_buttonLoadHome!.IsEnabled);
        Assert.False(options.m_buttonLoadHome_arrowSprite!.Node.ActiveSelf);
        Assert.NotEqual(Color.White, options.m_buttonLoadHomeLabel!.Color);
        Assert.True(options.m_labelHomeLocked!.Node.ActiveSelf);          // greyed, and it says why
        Assert.Contains("world map", options.m_labelHomeLocked.Text);
        Assert.True(options.m_buttonReset!.IsEnabled);
        host.TapOn(Button(options, "CampButton"));
        host.Step(3);
        Assert.Equal(0, homeRequests);                      // off: the tap does nothing

        host.TapOn(Button(options, "WorldButton"));
        host.Step(3);
        Assert.Equal([false], worldMapRequests);
        Assert.False(options.IsVisible);

        // The second half opens the same options with a home known. The popup must be opened anew,
        // because the test looks for the changed button on a fresh showing.
        Component_Vitr_ModalLevelOptions.MostRecentHomeID = () => "Level_Home";
        InLevel_UIEventHandler.Current.LevelOptionsButtonClicked(false);
        options = Showing<Component_Vitr_ModalLevelOptions>(host);
        Assert.True(options.m_buttonLoadHome!.IsEnabled);
        Assert.False(options.m_labelHomeLocked!.Node.ActiveSelf);
        Assert.True(options.m_buttonLoadHome_arrowSprite!.Node.ActiveSelf);
        host.TapOn(Button(options, "CampButton"));
        host.Step(3);
        // One in all, which also confirms that the earlier tap on the disabled button was not held
        // back and counted later.
        Assert.Equal(1, homeRequests);

        InLevel_UIEventHandler.Current.LevelOptionsButtonClicked(false);
        options = Showing<Component_Vitr_ModalLevelOptions>(host);
        host.TapOn(Button(options, "ResetButton"));
        // Showing accepts any popup here, so the type of the definition is what proves that the
        // two-button question is on top and not the options.
        var confirm = Assert.IsType<ModalGeneric2ButtonDefinition>(Showing<Popup>(host).Definition);
        Assert.NotEqual(LevelStateID.Resetting, level.LevelState);     // nothing before the confirmation
        // Accepts the question directly instead of tapping its button; the reset must follow from
        // the acceptance within two steps.
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(2);
        Assert.Equal(LevelStateID.Resetting, level.LevelState);
        _ = confirm;
    }

    /// <summary>
    /// Both conditions are needed to switch the reset off. The first row has a playable event but
    /// no event type, the third an event type that is not playable, and either one alone leaves the
    /// reset on.
    /// </summary>
    [Theory]
    [InlineData(EventTypeID.NONE, true, true)]
    [InlineData(EventTypeID.Type1_ResourceCollection, true, false)]      // a playable event level keeps its progress
    [InlineData(EventTypeID.Type1_ResourceCollection, false, true)]
    public void The_reset_is_off_only_in_an_event_level_whose_event_is_playable(EventTypeID type, bool playable, bool resetOn)
    {
        InLevel_UIEventHandler.EventIsPlayable = () => playable;
        Assert.Equal(resetOn, InLevel_UIEventHandler.LevelResetAllowed(new LevelData { ID = "L", EventType = type }));
    }

    [Fact]
    public void In_a_challenge_zone_the_options_button_offers_the_challenge_exit_whose_cancel_stays_and_whose_leave_opens_the_options()
    {
        using var host = Camp();
        Away(challengeZone: true);
        var hud = InLevel_UIEventHandler.Current!;
        // Its clock not started yet (a start level, or fog still to clear): nothing speaks of a running clock.
        hud.LevelOptionsButtonClicked(false);
        // No challenge clock exists yet, so the button leads straight to the options. They are
        // closed again so that the next popup found is the one opened after Init.
        Showing<Component_Vitr_ModalLevelOptions>(host).HideAsClosed();
        host.Step(10);
        VxChallengeLevelController.Ensure().Init(120, false);
        int shop = 0, time = 0;
        // Counts the request for more time instead of opening the purchase, so the tap can be
        // checked alone.
        hud.ShowBuyMoreTime = () => time++;
        HudFeatures.Shop = false;
        hud.LevelOptionsButtonClicked(false);
        var exit = Showing<Modal_ChallengeExit>(host);
        Assert.False(exit.ShopButton!.Node.ActiveSelf);                  // the shop switched off: more time is the way on
        Assert.Equal(0, exit.TimeButton!.Node.LocalPosition.X);
        host.TapOn(Button(exit, "TimeButton"));
        host.Step(2);
        Assert.Equal(1, time);
        _ = shop;

        host.TapOn(exit.Node.Find("Window")!.Find("CloseButton")!);
        host.Step(10);
        // Checks the queue as well as the popup on screen: after a cancel the options must neither
        // show nor wait for their turn.
        Assert.False(PopupManager.Instance!.IsPopupQueued(LevelOptionsDefinition.Template));
        Assert.IsNotType<Component_Vitr_ModalLevelOptions>(PopupManager.Instance.GetPopup()?.Popup);

        // The exit popup is opened a second time because the first was cancelled; this time
        // leaving must bring up the options.
        hud.LevelOptionsButtonClicked(false);
        exit = Showing<Modal_ChallengeExit>(host);
        host.TapOn(Button(exit, "ExitButton"));
        Showing<Component_Vitr_ModalLevelOptions>(host);
    }

    [Fact]
    public void The_world_map_button_of_an_away_level_asks_first_and_lists_what_was_picked_here_or_everything_waiting_at_home()
    {
        using var host = Camp();
        var level = Away();
        // Picked here: berries and a satchel; waiting from before: more berries and a gem.
        SaveData_DrawnObject berry = new() { m_blueprintName = "Berry_2", m_guid = 3 }, satchel = new() { m_blueprintName = "Satchel_1", m_guid = 4 };
        // Berry and satchel stand in both lists: the first holds everything waiting at home, the
        // second only what this level gave. That makes the two modes differ, with 1 berry in the
        // level's list and 1 + 1 = 2 in the total.
        var record = new SaveData_BringHome { m_drawnObjectsData = [new() { m_blueprintName = "Berry_2", m_guid = 1 }, new() { m_blueprintName = "Gem_2", m_guid = 2 }, berry, satchel] };
        record.m_currentLevelDrawnObjectsData = [berry, satchel];
        // The record reaches the popup only through storage, so a failed save would make the lists
        // below meaningless and is checked first.
        Assert.True(VxSaveLoad.SaveBringHomeData(record));

        InLevel_UIEventHandler.Current!.WorldMapButton_Pressed();
        var confirm = Showing<BackHomeComfirmPopup>(host);
        // Sorted by name before comparing, so the test fixes the kinds and counts but not the
        // order on screen.
        Assert.Equal([("Berry_2", 1), ("Satchel_1", 1)], confirm._levelRewardsContent!.Shown.Select(s => (s.Definition.BlueprintName, s.Count)).OrderBy(s => s.BlueprintName));
        Assert.Empty(worldMapRequests);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.TapOn(Button(confirm, "GoButton"));
        host.Step(3);
        Assert.Equal([true], worldMapRequests);
        Assert.Empty(confirm._levelRewardsContent.Shown);

        PopupManager.Instance!.ShowPopup(new BackHomeComfirmPopupDefinition(LevelRewardsMode.Total, null), PopupAdditionMode.STACK);
        confirm = Showing<BackHomeComfirmPopup>(host);
        Assert.Equal([("Berry_2", 2), ("Gem_2", 1), ("Satchel_1", 1)], confirm._levelRewardsContent!.Shown.Select(s => (s.Definition.BlueprintName, s.Count)).OrderBy(s => s.BlueprintName));
        confirm.OnClickClose();
        host.Step(2);

        // A cleared zone goes straight to the map.
        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
        InLevel_UIEventHandler.Current.WorldMapButton_Pressed();
        Assert.Equal([true, false], worldMapRequests);
    }

    /// <summary>
    /// A goal of 10 for which one video is worth 3, as the test below asserts. From 2 done it goes
    /// to 5, and the next offer would reach 8.
    /// </summary>
    private static Goal VideoGoal(int done) => new() { ID = "g1", TimesToComplete = 10, TimesDoneSoFar = done, SkipCostGems = 60, CountForMaxStars = 1 };

    [Fact]
    public void The_quest_video_shows_the_count_after_clamped_and_grants_it_only_for_a_finished_video_of_its_own_tag()
    {
        using var host = Camp();
        Away();
        var answers = new List<string>();
        Action<string, bool>? pending = null;
        // Keeps the answer callback instead of calling it, so the test can send a failed, a
        // foreign and a valid answer to the same offer in turn.
        Modal_WatchRVForProgress.ShowRewardedVideo = (tag, answer) => { answers.Add(tag); pending = answer; };
        Modal_WatchRVForProgress.CanShowRewardedVideo = () => true;
        var goal = VideoGoal(9);
        Assert.Equal(3, goal.ExtraProgressWithRV);
        PopupManager.Instance!.ShowPopup(new ModalWatchRVForProgressDefinition(goal), PopupAdditionMode.STACK);
        var modal = Showing<Modal_WatchRVForProgress>(host);
        // 9 + 3 would be 12, but the label stops at the 10 the goal needs.
        Assert.Equal(("9 / 10", "10 / 10"), (modal.progressFrom!.Text, modal.progressTo!.Text));

        host.TapOn(Button(modal, "OkButton"));
        host.Step(2);
        Assert.Equal([Modal_WatchRVForProgress.VideoTag], answers);
        pending!(Modal_WatchRVForProgress.VideoTag, false);       // skipped or failed: nothing
        pending("chest_speedup", true);                           // another offer's video: nothing
        Assert.Equal(0, goal.TimesDoneSoFarWithRV);
        Assert.True(modal.IsVisible);

        pending(Modal_WatchRVForProgress.VideoTag, true);
        // The full 3 are credited although only 1 was missing; the clamp applies to the label and
        // not to the stored count.
        Assert.Equal(3, goal.TimesDoneSoFarWithRV);
        Assert.True(goal.Complete);
        host.Step(3);
        Assert.False(modal.IsVisible);                            // done: it closes
    }

    [Theory]
    [InlineData(true, true)]         // another video can be shown: it stays for it
    [InlineData(false, false)]
    public void A_granted_video_that_leaves_the_goal_open_keeps_the_offer_only_while_another_video_can_be_shown(bool another, bool staysOpen)
    {
        using var host = Camp();
        Away();
        // Answers at once, inside the call, so the grant is already made when WatchRV returns and
        // the steps after it only let the popup react.
        Modal_WatchRVForProgress.ShowRewardedVideo = (tag, answer) => answer(tag, true);
        Modal_WatchRVForProgress.CanShowRewardedVideo = () => another;
        var goal = VideoGoal(2);
        PopupManager.Instance!.ShowPopup(new ModalWatchRVForProgressDefinition(goal), PopupAdditionMode.STACK);
        var modal = Showing<Modal_WatchRVForProgress>(host);
        modal.WatchRV();
        host.Step(3);
        // 2 played plus 3 from the video makes 5 of 10, so the goal is still open and only the
        // chance of another video decides whether the popup stays.
        Assert.Equal(5, goal.TimesDoneSoFarTotal);
        Assert.Equal(staysOpen, modal.IsVisible);
        if (staysOpen) Assert.Equal(("5 / 10", "8 / 10"), (modal.progressFrom!.Text, modal.progressTo!.Text));
    }

    [Fact]
    public void The_creature_introduction_shows_the_level_creature_and_wakes_its_button_after_two_seconds_running_the_guide_step_once()
    {
        using var host = Camp();
        var level = Away();
        level.Data.LocationReward1 = "Tinkerpaw_1";
        PopupManager.Instance!.ShowPopup(LevelIntroducePopup.Template, PopupAdditionMode.STACK);
        var intro = Showing<LevelIntroducePopup>(host);
        int ran = 0;
        intro.OnSetGuideActionCallBack(() => ran++);
        Assert.StartsWith("Tinkerpaw", intro.CreatureName);
        Assert.Equal("Guide_task14", intro.RoleIcons!.SpriteName);
        // The emblem stands only beside words about the role; this creature has none, so no empty badge shows.
        Assert.Equal(LevelIntroducePopup.IntroductionOf(MatchObjectDefinition.Definitions["Tinkerpaw_1"]).Length > 0, intro.RoleIcons.Node.ActiveSelf);
        Assert.StartsWith("Lv ", intro.levelLabel!.Text);
        Assert.False(intro.button!.IsEnabled);
        // The two waits bracket the delay: at 1.5 s the button must still be off, and at 2.5 s it
        // must be on.
        host.StepSeconds(1.5);
        Assert.False(intro.button.IsEnabled);
        host.StepSeconds(1.0);
        Assert.True(intro.button.IsEnabled);
        host.TapOn(intro.button.Node);
        host.Step(3);
        Assert.Equal(1, ran);
        Assert.False(intro.IsVisible);
        // The callback is dropped once it has run, so the same guide step cannot be started a
        // second time through this popup.
        Assert.Null(intro.CallBack);
    }

    [Fact]
    public void The_first_levels_introduction_is_titled_with_the_levels_name_and_shows_its_creature_with_no_empty_picture()
    {
        using var host = Camp();
        LocalizationManager.SetLanguage("English");
        // Real level data is used in place of Away's bare level, because the title, creature and
        // duty texts checked here come from it. The expected words are English, which is why the
        // language is set first.
        var data = LevelDataManager.Get("Level_Start_1")!;
        Game.CurrentLevel = new Level(data.ID) { Data = data };
        PopupManager.Instance!.ShowPopup(LevelIntroducePopup.Template, PopupAdditionMode.STACK);
        var intro = Showing<LevelIntroducePopup>(host);
        Assert.Equal("Dreamflower Meadow", intro.titleLabel!.Text);
        Assert.Equal(data.NameOnMap, intro.titleLabel.Text);
        Assert.Equal("Mossbacks", intro.nameLabel!.Text);
        Assert.Equal("Lv 1", intro.levelLabel!.Text);
        Assert.False(string.IsNullOrWhiteSpace(intro.duty!.Text));
        Assert.DoesNotContain("/", intro.duty.Text + intro.nameLabel.Text + intro.titleLabel.Text);   // texts, not terms
        Assert.Equal("Okay", intro.buttonLabel!.Text);
        // Every picture it shows is drawn art; the role emblem shows only with the words about the role.
        Assert.Equal(intro.RoloDes!.Text.Length > 0, intro.RoleIcons!.Node.ActiveSelf);
        var sprites = new List<UiSprite>();
        intro.Node.GetComponentsInChildren(sprites);
        // Hidden sprites and those no wider than 1 are passed over, as they put no picture in
        // front of the player. The message names the node and the sprite, so a missing picture can
        // be found from the failure alone.
        foreach (var sprite in sprites)
            if (sprite.Node.ActiveInHierarchy && sprite.Width > 1) Assert.True(Sprites.Exists(sprite.SpriteName ?? ""), sprite.Node.Name + " shows the missing picture " + sprite.SpriteName);
    }
}
