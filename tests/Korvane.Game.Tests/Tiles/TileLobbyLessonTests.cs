/*
 * Opens the lobby on the repository's real tile tables and drives its lessons, farm fields,
 * harvest popup and star box effects frame by frame on a headless host. OpenLobby resets the
 * singletons, loads the tables, builds a player with a chosen progress and lesson history, and
 * loads the scene last. Tests then close popups, step the host and read LobbyTutorialManager,
 * whose current type and blocker show which lesson runs. Much of this state is static and outlives
 * a test, so Dispose puts it back after each one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>The lobby's lessons on the shipped tables: the harvest button, level 5 and the way back to the camp, each once.</summary>
public sealed class TileLobbyLessonTests : IDisposable
{
    private HeadlessHost? host;

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so this runs
    /// between cases. The host may be null when a test failed before starting it. Tables, options
    /// and specs are emptied because other test classes bring their own.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        LobbyTutorialManager.Bind(null);
        Forget();
        PlayerDataManager.SetInstance(null);
        FarmDataManager.SetInstance(null);
        StarBoxDataManager.SetInstance(null);
        PlayerDataManager.NeedNextLevelAutoPopUp = false;
        GameManager.ForgetSelection();
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
        SpecDataManager.LoadSpecData(new SpecData(), null);
        WorldMapAreas.Clear();
        WorldMap.HighestPower = static () => int.MaxValue;
    }

    private static void Forget()
    {
        TileTestKit.ForgetSingletons();
    }

    /// <summary>The lobby entered after clearing <paramref name="cleared"/> for the first time (0: a first entry at that level).</summary>
    private PlayerDataManager OpenLobby(int maxStage, int cleared, params string[] history)
    {
        Forget();
        host = HeadlessHost.Start();
        // Stored specs are cut off during the load: reading gives null and writing does nothing,
        // so the result comes from the content directory and no test data is saved. The finally
        // puts both hooks back even when the load reports problems.
        var read = SpecDataManager.ReadStored;
        var write = SpecDataManager.WriteStored;
        SpecDataManager.ReadStored = () => null;
        SpecDataManager.WriteStored = _ => { };
        // Run returns the problems it met, so a fault in the shipped content fails here, before a
        // lobby test can fail for a less obvious reason.
        try { Assert.Empty(TileDataLoad.Run(Path.Combine(global::Korvane.ContentGen.RepoRoot.Find()!, "content"))); }
        finally { SpecDataManager.ReadStored = read; SpecDataManager.WriteStored = write; }
        global::Zarvo.Korvane.TileScreens.Register();
        FarmDataManager.SetInstance(new FarmDataManager { Report = _ => { } });
        StarBoxDataManager.SetInstance(null);
        var data = new UserData();
        data.stageData.maxStage = maxStage;
        // Each level up to maxStage gets two stars and one recorded play, so maxStage 4 means
        // levels 1 to 4 are cleared and 5 is next. With 0 the loop adds nothing.
        for (int i = 1; i <= maxStage; i++) { data.stageData.clearStarInfo[i] = 2; data.stageData.clearedLevelPlayCount[i] = 1; }
        data.commonData.coin = 5000;
        data.UserTutorialHistory.tutorialHistory.AddRange(history);
        var pd = new PlayerDataManager(data) { MainGamePower = () => 0 };
        // A cleared level above 0 makes this entry look like a return from a win with two stars,
        // which sets off the unlock popups and star effects. With 0 there is no win to show.
        pd._lastPlayedLevel = cleared;
        pd._lastGainStar = cleared > 0 ? 2 : 0;
        PlayerDataManager.SetInstance(pd);
        WorldMap.HighestPower = static () => int.MaxValue;
        // The scene comes after the tables, screens and player because the lobby builds itself
        // from them. The three steps give it frames to do so before a test looks at it.
        Scenes.LoadScene("Dravik_Lobby");
        host.Step(3);
        return pd;
    }

    /// <summary>Steps until the current popup is of the kind asked for, or fails after a few seconds.</summary>
    private T WaitFor<T>() where T : Popup
    {
        // The popup is checked before the step, so one already open costs no frame. Only the
        // current popup counts: one of the right type beneath another is not found, and the
        // failure message names the one on top.
        for (int i = 0; i < 600; i++)
        {
            if (PopupManager.Instance.GetCurrentPopup() is T p) return p;
            host!.Step(1);
        }
        throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} came; the top popup is {PopupManager.Instance.GetCurrentPopup()?.GetType().Name ?? "none"}.");
    }

    [Fact]
    public void After_the_first_farm_the_lobby_points_at_the_harvest_button_then_at_level_5_and_each_ends_where_it_should()
    {
        // Clearing level 4 makes 5 the next level, which is where both the harvest lesson and the
        // level 5 lesson apply.
        var pd = OpenLobby(maxStage: 4, cleared: 4);
        var crop = WaitFor<PopupNewCrop>();
        crop.OnPopupClose();
        host!.Step(2);
        Assert.Equal(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON, LobbyTutorialManager.CurrentTutorialType);
        // The history is written when the lesson starts, not when it is completed, so a lesson
        // left halfway does not come back.
        Assert.True(pd.HasTutorialHistory("TUTORIAL_CLICK_SHEEP_BUTTON"));
        // The first two seconds the lobby takes no touch at all.
        var blocker = LobbyTutorialManager.CurrentBlocker!;
        Assert.False(blocker.IsPointing);
        Assert.True(blocker.shield.Node.ActiveInHierarchy);
        // The extra tenth of a second carries the clock safely past the delay, whatever the frame
        // length rounds to.
        host.StepSeconds(LobbyTutorialSheepClickCommand.Delay + 0.1f);
        Assert.True(blocker.IsPointing);
        Assert.False(blocker.shield.Node.ActiveSelf);
        var sheep = FarmLobbyOf().sheepButton;
        Assert.Same(sheep.btnSheep.Node, blocker.Target);
        Assert.Equal(360, blocker.WindowSize.X, 0.5f);
        Assert.Equal(150, blocker.WindowSize.Y, 0.5f);

        // A tap in the window is the harvest button's: the cover hides and the harvest popup cannot be closed but by collecting.
        blocker.window.OnClick.Invoke();
        var harvest = WaitFor<PopupInSheep>();
        Assert.False(blocker.Node.ActiveSelf);
        Assert.False(harvest.btnClose.Node.ActiveSelf);
        Assert.False(harvest.canBackButtonClose);
        host.Step(6);
        harvest.OnClickCollect();
        host.Step(2);

        // Collecting ended the first lesson; the popup's close started the second, dimmed around ball 5.
        Assert.Equal(LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5, LobbyTutorialManager.CurrentTutorialType);
        var five = LobbyTutorialManager.CurrentBlocker!;
        // The map is held still while the window lies around ball 5, since scrolling would move
        // the ball out from under it. It must be released when the lesson ends, as checked below.
        Assert.False(WorldMap.Instance.scroller.Enabled);
        host.StepSeconds(LobbyTutorialClickLevel5Command.Delay + 0.1f);
        Assert.Same(WorldMap.Instance.GetLevelBall(5)!.Node, five.Target);
        Assert.Equal(LobbyTutorialBlocker.DimAlpha, five.bands[0].Color.A, 3);
        five.window.OnClick.Invoke();
        host.Step(2);
        var start = Assert.IsType<PopupLevelNormalStart>(PopupManager.Instance.GetCurrentPopup());
        Assert.Equal(5, start._level);
        Assert.Equal(LobbyTutorialType.NONE, LobbyTutorialManager.CurrentTutorialType);
        // Destroying either the node or the component is accepted; what matters is that no cover
        // stays behind to take touches.
        Assert.True(five.Node.IsDestroyed || five.IsDestroyed);
        Assert.True(WorldMap.Instance.scroller.Enabled);
        Assert.True(pd.HasTutorialHistory("TUTORIAL_CLICK_LEVEL_5"));
    }

    /// <summary>
    /// Projects the widget's corners to the screen and takes the smallest upright rectangle around
    /// them. Starting from the opposite float extremes lets the first corner set both bounds, and
    /// the order of the corners does not matter.
    /// </summary>
    private static RectF ScreenRectOf(Widget w, Camera cam)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in w.WorldCorners)
        {
            var p = cam.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>
    /// Gives a node's screen position through the camera of the UiRoot above it, ready for a
    /// raycast or a tap. The node must lie under a root that has a camera, otherwise this throws.
    /// </summary>
    private static Vector2 ScreenOf(SceneNode node)
    {
        var s = node.GetComponentInParent<UiRoot>()!.UiCamera!.WorldToScreenPoint(node.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void From_its_level_on_the_harvest_offers_a_video_that_adds_a_fifth_of_its_coins_once()
    {
        // All three lessons are already in the history, so none of them starts and covers the
        // harvest popup that is to be tapped.
        var pd = OpenLobby(maxStage: 30, cleared: 0, "TUTORIAL_CLICK_SHEEP_BUTTON", "TUTORIAL_CLICK_LEVEL_5", "TUTORIAL_GOTO_MELVAR_LEVEL");
        host!.Step(2);
        // Closes whatever the lobby opened by itself, with 30 frames for each to go, so that the
        // harvest popup is the current one later.
        while (PopupManager.Instance.GetCurrentPopup() is { } p) { p.OnPopupClose(); host.Step(30); }
        // An even count offers the video. The abandoned video must leave it at 2, and the watched
        // one raises it to 3, which turns the offer off for the next harvest.
        pd.userData.userAdData.adSheepCount = 2;
        bool watched = false;
        int asked = 0;
        AdSheepButton.ShowVideo = (_, done) => { asked++; done(watched); return true; };
        try
        {
            FarmLobby.OpenHarvest(null);
            var harvest = WaitFor<PopupInSheep>();
            int coins = harvest.GetCollectionCount();
            Assert.True(coins > 0);
            Assert.True(harvest.adSheep.Node.ActiveSelf);
            Assert.Equal("Watch an ad for 20% more coins!", harvest.adSheep.sheepCountTxt.Text);
            // Given up: nothing goes out, the popup stays.
            int before = pd.GetCoinAmount();
            host.Step(6);
            host.TapOn(harvest.adSheep.sheepBtn.Node);
            host.Step(2);
            Assert.Equal(1, asked);
            Assert.Same(harvest, PopupManager.Instance.GetCurrentPopup());
            Assert.Equal(2, pd.userData.userAdData.adSheepCount);
            // Watched: the harvest goes out with its bonus, and the popup closes.
            watched = true;
            host.Step(6);
            host.TapOn(harvest.adSheep.sheepBtn.Node);
            host.Step(2);
            Assert.Equal(3, pd.userData.userAdData.adSheepCount);
            Assert.Null(PopupManager.Instance.GetCurrentPopup());
            // This is a lower bound: the purse must have grown by at least the bonus. Integer
            // division drops the remainder, so 103 coins would ask for 20.
            Assert.True(pd.GetCoinAmount() >= before + coins / 5);
            // The next harvest (an odd count) offers no video.
            pd.userData.userFarmData.nextSheepTime = "";
            FarmLobby.OpenHarvest(null);
            Assert.False(WaitFor<PopupInSheep>().adSheep.Node.ActiveSelf);
        }
        finally { AdSheepButton.ShowVideo = AdCoinRules.ShowVideo; }
    }

    [Fact]
    public void The_harvest_lesson_holds_the_lobby_but_leaves_its_way_home_to_the_pointer_and_the_back_key()
    {
        OpenLobby(maxStage: 4, cleared: 4);
        WaitFor<PopupNewCrop>().OnPopupClose();
        host!.Step(2);
        // The search goes through every root of the scene, since the button's own root is not
        // fixed here. If no root holds it, First throws and the test stops at this line.
        var home = Scenes.ActiveScene.RootNodes.Select(r => r.FindDeep(LobbyScreen.ReturnButtonName)).First(n => n is not null)!;
        var options = Scenes.ActiveScene.RootNodes.Select(r => r.FindDeep("Options")).First(n => n is not null)!;
        // While the cover takes every touch (its first seconds) and while it points at the harvest button, the way
        // home shows and a press on it reaches it; the rest of the top bar is cleared away.
        foreach (bool pointing in new[] { false, true })
        {
            if (pointing) host.StepSeconds(LobbyTutorialSheepClickCommand.Delay + 0.1f);
            Assert.Equal(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON, LobbyTutorialManager.CurrentTutorialType);
            // The first pass runs before the delay is over and the second after it, so the same
            // checks cover both states of the cover. The order cannot be swapped, because the
            // lesson does not go back to waiting.
            Assert.Equal(pointing, LobbyTutorialManager.CurrentBlocker!.IsPointing);
            Assert.True(home.ActiveInHierarchy, "the way home shows");
            Assert.Same(home, UiEventSystem.Raycast(ScreenOf(home)));
        }
        Assert.False(options.ActiveInHierarchy);
        // Being inactive is not enough for this check: a press at the place where the options
        // button stood must not reach it either.
        Assert.NotSame(options, UiEventSystem.Raycast(ScreenOf(options)));

        // The way home hands the back key back to the camp as it leaves: the back key takes it, and so does a tap.
        global::Zarvo.Korvane.Game.IsOpenBackButton = true;
        host.Press(Key.Escape);
        host.Step();
        host.Release(Key.Escape);
        host.Step();
        Assert.False(global::Zarvo.Korvane.Game.IsOpenBackButton);
        // The flag is raised again so that the tap has something of its own to lower; otherwise
        // the back key's result would make the second check pass.
        global::Zarvo.Korvane.Game.IsOpenBackButton = true;
        host.Pointer.Tap(ScreenOf(home));
        host.Step(4);
        Assert.False(global::Zarvo.Korvane.Game.IsOpenBackButton);
    }

    [Fact]
    public void A_closed_field_shows_its_lock_and_the_level_it_opens_at_until_that_level_is_next()
    {
        // With three levels cleared the next is 4. Field 102 is open by then, while field 201
        // opens at level 5 and so is still one level short.
        var pd = OpenLobby(maxStage: 3, cleared: 0);
        host!.Step(2);
        var fields = FarmLobbyOf().fieldViews;
        var open = fields.Single(f => f.logic.fieldID == 102);
        var closed = fields.Single(f => f.logic.fieldID == 201);
        Assert.True(open.cropField.ActiveSelf);
        Assert.False(open.lockCover.ActiveSelf);
        Assert.Equal(UIFarmField.Ground, open.bg.Color);
        Assert.False(closed.cropField.ActiveSelf);
        Assert.True(closed.lockCover.ActiveSelf);
        Assert.Equal(UIFarmField.ClosedGround, closed.bg.Color);
        Assert.Equal("Unlocks at level 5", closed.unlockText.Text);
        // Clearing level 4 makes 5 the next level: the field opens and its lock goes.
        pd.SetMaxStage(4);
        // The new maximum is stored before the message goes out, so whoever handles the message
        // already sees 5 as the next level.
        TileMessageBroker.Publish(new ChangeUserLevel());
        host.Step(2);
        Assert.True(closed.logic.isOpen);
        Assert.True(closed.cropField.ActiveSelf);
        Assert.False(closed.lockCover.ActiveSelf);
        Assert.Equal(UIFarmField.Ground, closed.bg.Color);
    }

    [Fact]
    public void The_star_box_basket_and_gauge_beside_a_won_ball_go_even_when_the_map_was_hidden_meanwhile()
    {
        OpenLobby(maxStage: 1, cleared: 1);
        var baskets = new List<UIStarRecieveBasket>();
        var gauges = new List<UILevelBallStarBoxGage>();
        // The list is emptied at each poll, so a count above zero speaks for the current frame.
        // The poll gives up after 600 steps with the given description.
        host!.StepUntil(() => { baskets.Clear(); Scenes.FindAll(baskets); return baskets.Count > 0; }, 600, "the basket beside ball 1");
        host.Step(30);
        // Hiding the map's content in the middle cuts the effects' routines.
        var contents = WorldMap.Instance.contents;
        // A routine that is cut here never reaches its own last step, so removing the basket and
        // gauge cannot depend on it. One hidden frame is enough to show that.
        contents.SetActive(false);
        host.Step(1);
        contents.SetActive(true);
        host.StepSeconds(6);
        baskets.Clear();
        // Inactive nodes are included, because an effect that was merely hidden would still be a
        // leftover.
        Scenes.FindAll(baskets, includeInactive: true);
        Scenes.FindAll(gauges, includeInactive: true);
        Assert.Empty(baskets);
        Assert.Empty(gauges);
    }

    /// <summary>
    /// The star box's gauge and basket beside ball 1, the map's first ball at the screen's left edge: each lies wholly
    /// on the screen once grown, box and backing.
    /// </summary>
    [Fact]
    public void The_star_box_gauge_and_basket_beside_the_first_ball_lie_wholly_on_the_screen()
    {
        OpenLobby(maxStage: 1, cleared: 1);
        var baskets = new List<UIStarRecieveBasket>();
        host!.StepUntil(() => { baskets.Clear(); Scenes.FindAll(baskets); return baskets.Count > 0; }, 600, "the basket beside ball 1");
        // The pictures are measured at full size; while they are still growing they could fit on
        // the screen and hide an overhang.
        host.StepSeconds(UILevelBallStarBoxGage.GrowDuration + 0.1);
        var gauge = Scenes.FindFirst<UILevelBallStarBoxGage>() ?? throw new Xunit.Sdk.XunitException("no gauge beside ball 1");
        var cam = WorldMap.Instance.contents.GetComponentInParent<UiRoot>()!.UiCamera!;
        var pictures = new List<UiSprite>();
        foreach (var root in new[] { gauge.Node, baskets[0].Node })
        {
            pictures.Clear();
            root.GetComponentsInChildren(pictures);
            foreach (var p in pictures)
            {
                // Hidden pictures take no room on the screen, and those named Star are left out
                // because the rule covers the box and its backing.
                if (!p.Node.ActiveInHierarchy || p.Node.Name == "Star") continue;
                var r = ScreenRectOf(p, cam);
                // Only the horizontal extent is checked, since ball 1 stands at the left edge and
                // that is where these pictures could be cut off.
                Assert.True(r.X >= 0 && r.XMax <= cam.PixelRect.XMax, $"{p.Node.Path} is drawn from x {r.X:F0} to {r.XMax:F0}, off the screen");
            }
        }
    }

    /// <summary>The heart over the next level to play never lies on a farm field's panel, whichever level is next.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void The_heart_over_the_next_level_lies_clear_of_the_farm_fields(int maxStage)
    {
        // The next level is maxStage + 1, so the cases place the heart over levels 1, 3, 5, 7 and
        // 9.
        OpenLobby(maxStage: maxStage, cleared: 0);
        host!.Step(2);
        var cursor = WorldMap.Instance.cursor;
        var cam = WorldMap.Instance.contents.GetComponentInParent<UiRoot>()!.UiCamera!;
        var heart = ScreenRectOf(cursor.GetComponent<UiSprite>()!, cam);
        foreach (var field in FarmLobbyOf().fieldViews)
        {
            var r = ScreenRectOf(field.bg, cam);
            var over = r.Intersect(heart);
            // An overlap counts when it is more than one unit both wide and high. A shared edge,
            // or a strip half a unit wide and forty high, passes.
            Assert.False(over.Width > 1 && over.Height > 1, $"the heart over level {maxStage + 1} lies on farm field {field.logic.fieldID}");
        }
    }

    private static FarmLobby FarmLobbyOf() => Scenes.FindFirst<FarmLobby>() ?? throw new Xunit.Sdk.XunitException("the lobby has no farms.");

    [Fact]
    public void Before_the_first_crop_is_announced_the_harvest_button_waits_without_a_countdown()
    {
        var pd = OpenLobby(maxStage: 3, cleared: 0);
        // The lobby was opened at 3 cleared levels and is raised to 4 without a win or a message,
        // so the farm is there while its crop popup has not been shown.
        pd.SetMaxStage(4);
        var sheep = FarmLobbyOf().sheepButton;
        sheep.Refresh();
        Assert.True(sheep.hasFarm);
        Assert.False(sheep.canSheep);
        Assert.Equal("Unlocks at level 5", sheep.txtTime.Text);
        // The waiting button says what waits, not only until when.
        Assert.Equal("Harvest", sheep.txtName.Text);
        Assert.True(sheep.txtName.Node.ActiveInHierarchy);
        // The harvest time is moved to now, and Tick is what makes the button notice it; canSheep
        // is read after that call.
        FarmDataManager.Instance.SheepTimeReachImmedate();
        sheep.Tick();
        Assert.True(sheep.canSheep);
    }

    /// <summary>
    /// Each row holds the lesson, the highest cleared level, the lessons already seen and whether
    /// it may start. The next level decides: with 4 cleared, level 5 is next and the harvest lesson
    /// starts; with 5 cleared it does not.
    /// </summary>
    public static TheoryData<LobbyTutorialType, int, string[], bool> Starts() => new()
    {
        { LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON, 4, Array.Empty<string>(), true },
        { LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON, 5, Array.Empty<string>(), false },   // next level 6
        { LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON, 4, new[] { "TUTORIAL_CLICK_SHEEP_BUTTON" }, false },
        { LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5, 4, new[] { "TUTORIAL_CLICK_SHEEP_BUTTON" }, true },   // still once after a later harvest
        { LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5, 4, new[] { "TUTORIAL_CLICK_LEVEL_5" }, false },
        { LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL, 6, Array.Empty<string>(), true },
        { LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL, 4, Array.Empty<string>(), false },
        { LobbyTutorialType.TUTORIAL_QUICK_LEVEL1_START, 0, Array.Empty<string>(), false },  // never made
    };

    [Theory, MemberData(nameof(Starts))]
    public void A_lesson_starts_only_at_its_level_and_only_once(LobbyTutorialType type, int maxStage, string[] history, bool starts)
    {
        var pd = OpenLobby(maxStage, cleared: 0, history);
        while (PopupManager.Instance.GetCurrentPopup() is { } p) { p.OnPopupClose(); host!.Step(1); }
        // Whatever the lobby's own popups started is forgotten, so only the table's history counts.
        LobbyTutorialManager.TutorialStart(LobbyTutorialType.NONE);
        // Lessons the lobby started on entry have already written themselves into the history.
        // Removing all but the row's own entries stops them from blocking the start under test.
        pd.userData.UserTutorialHistory.tutorialHistory.RemoveAll(h => !history.Contains(h));
        Assert.Equal(starts, LobbyTutorialManager.TutorialStart(type));
        Assert.Equal(starts ? type : LobbyTutorialType.NONE, LobbyTutorialManager.CurrentTutorialType);
        // A lesson is in the history either because it has just started or because the row put it
        // there. A refused start must not add it, as with the camp lesson at 4 cleared levels.
        Assert.Equal(starts || history.Contains(type.ToString()), pd.HasTutorialHistory(type.ToString()));
        if (!starts) return;
        // Another lesson's end or hide leaves this one alone.
        var other = type == LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5 ? LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON : LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5;
        // Hide and complete name the lesson they are for, and a name other than the running one
        // must change nothing. That protects a lesson from a late call by the one before it.
        LobbyTutorialManager.TutorialHide(other);
        LobbyTutorialManager.TutorialComplete(other);
        Assert.Equal(type, LobbyTutorialManager.CurrentTutorialType);
        Assert.True(LobbyTutorialManager.CurrentBlocker!.Node.ActiveSelf);
    }

    [Fact]
    public void The_camp_link_opens_after_level_6_once_and_its_lesson_ends_on_the_way_home()
    {
        var pd = OpenLobby(maxStage: 6, cleared: 6);
        var unlock = WaitFor<PopupUnlockMelvar>();
        unlock.OnPopupClose();
        host!.Step(3);
        Assert.Equal(LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL, LobbyTutorialManager.CurrentTutorialType);
        var blocker = LobbyTutorialManager.CurrentBlocker!;
        Assert.True(blocker.IsPointing);
        Assert.Equal(LobbyScreen.ReturnButtonName, blocker.Target!.Name);
        // The lesson is ended by a direct call rather than by pressing the button, because leaving
        // would take the lobby away before the state could be read.
        LobbyTutorialManager.TutorialComplete(LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL);
        Assert.Equal(LobbyTutorialType.NONE, LobbyTutorialManager.CurrentTutorialType);
        Assert.True(pd.HasTutorialHistory("TUTORIAL_GOTO_MELVAR_LEVEL"));

        // A second visit at the same level asks nothing.
        host.Dispose();
        // The first host is already disposed; dropping the reference keeps Dispose from touching
        // it again if the second opening fails before it has a new one.
        host = null;
        OpenLobby(maxStage: 6, cleared: 0, "TUTORIAL_GOTO_MELVAR_LEVEL");
        host!.Step(30);
        // This also passes when no popup is open at all; the one thing ruled out is a second
        // unlock announcement.
        Assert.IsNotType<PopupUnlockMelvar>(PopupManager.Instance.GetCurrentPopup());
    }
}
