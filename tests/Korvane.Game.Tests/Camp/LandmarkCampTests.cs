/*
 * Plays the sign hall's building stages in a headless camp, from material dragged onto the first
 * site to the finished hall. StartCampAt sets the clock, so a second session on the same data
 * directory can begin after a construction should have ended. Landmark finds the standing building
 * of a kind, and it must be looked up again after each stage because a finished stage is replaced
 * by another object. Landmark tables, scheduled notifications and the new player setting are
 * static, so Reset runs around each test and between sessions.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The sign hall in the generated camp: its build site, material, construction across a restart and the speed-up.</summary>
public sealed class LandmarkCampTests : CampSessionTest
{
    /// <summary>
    /// A fixed clock makes build times exact: the second session starts one hour later, which is
    /// longer than the 30 minutes the first stage takes.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);

    public LandmarkCampTests() => Reset();

    public override void Dispose()
    {
        Reset();
        // Reset leaves the start kind at CampPastGuide, so it is cleared once more here to keep
        // that choice from reaching other tests.
        NewPlayerStart.ResetForTests();
        base.Dispose();
    }

    private static void Reset()
    {
        LandMarkManager.ResetForTests();
        LandMarkManager.ResetTableForTests();
        // The construction test expects exactly one entry, so leftovers from an earlier test would
        // break it.
        LandMarkNotifications.Scheduled.Clear();
        Save.Player.PlayerDataGameTests.ResetPlayer();
        // A player past the opening guide: the guide's own fog areas are open and its drag filter lets the material through.
        NewPlayerStart.ResetForTests();
        // Set after ResetForTests, which would otherwise undo it.
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampPastGuide;
    }

    /// <summary>
    /// Reusing dataDir is what turns a second call into a restart, while utc decides how much time
    /// passed in between.
    /// </summary>
    private HeadlessHost StartCampAt(DateTimeOffset utc, out CampSession session)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, StartUtc = utc });
        var loader = CampStartup.Begin();
        // The camp loads over several frames and Session stays null until it is there; the wait
        // fails after 120.
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        session = loader.Session!;
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Single throws when no building or more than one matches, so a lookup also proves that
    /// exactly one stands. Destroyed ones are skipped because a replaced stage may still be in the
    /// list.
    /// </summary>
    private static DrawnObject Landmark(string kind) =>
        DrawnObject.LandMarkBuilding.Single(o => !o.IsDestroyed && o.KindName == kind);

    /// <summary>
    /// Null means there is no material count to show, as when the site is full or its area is
    /// locked.
    /// </summary>
    private static string? SliderText(DrawnObject site) => site.GetComponent<Component_LandMark>()!.GetSliderString();

    private static void Quit(HeadlessHost host)
    {
        host.RequestQuit();
        host.Step(2);
        Assert.True(host.Engine.HasQuit);
    }

    /// <summary>
    /// The finger moves in 12 steps, rests for 16 frames and lifts; the last 30 frames give the
    /// landmark time to take the piece in.
    /// </summary>
    private static void DragOnto(HeadlessHost host, DrawnObject piece, DrawnObject target)
    {
        // Held over the landmark for a moment before the finger lifts, as a player lets go.
        host.Pointer.Down(Screen(piece.Position2D)).MoveTo(Screen(target.Position2D), 12);
        host.Step(16);
        host.Pointer.Up();
        host.Step(30);
    }

    /// <summary>A widget's world rectangle.</summary>
    private static RectF WorldRect(Widget w)
    {
        // Two opposite corners are moved into world space, then sorted with Min and Max, since a
        // negative scale would swap them. Two corners are enough only for a widget that is not
        // rotated.
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        return RectF.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void The_first_build_sites_count_shows_the_material_it_wants_on_its_bar_beside_the_number()
    {
        using var host = StartCampAt(Start, out _);
        var site = Landmark("SignBuilding0_Build1");
        Assert.Equal("0/3", SliderText(site));
        var bar = site.GetComponent<Component_LandMark>()!.m_progressMeter!.ProgressBar!;
        var icon = bar.Find("Icon")!.GetComponent<UiSprite>()!;
        // The cobble the site asks for, cut to what is drawn so it fills its place (not a speck on a wide canvas).
        Assert.Equal(IconSprites.For(LandMarkArt.IconFor(LandMarkManager.GetLandMarkInfo(site.KindName, 0).upgradeProps!)), icon.SpriteName);
        Assert.EndsWith(IconSprites.Suffix, icon.SpriteName);
        Assert.True(icon.Node.ActiveInHierarchy && icon.Enabled);
        var frame = WorldRect(bar.Find("Frame")!.GetComponent<UiSprite>()!);
        var count = WorldRect(bar.GetComponent<Component_CountDownLabel>()!.countDownLabel!);
        var picture = WorldRect(icon);
        Assert.True(frame.Contains(picture.Center), $"the material {picture} stands on the bar {frame}");
        // The icon's right edge may not pass the count's left edge; the small tolerance absorbs
        // rounding from the matrix transforms.
        Assert.True(picture.XMax <= count.XMin + 1e-3f, $"the material {picture} stands beside the count {count}, not under it");
        Assert.True(frame.Contains(count.Center));
    }

    [Fact]
    public void A_click_on_the_first_build_sites_count_opens_its_repair_screen_as_a_tap_on_the_site_does()
    {
        using var host = StartCampAt(Start, out _);
        var site = Landmark("SignBuilding0_Build1");
        Assert.Equal("0/3", SliderText(site));
        var bar = site.GetProgressBar()!.ProgressBar!;
        host.Step(2);
        Assert.True(bar.GetComponent<Component_LandMarkSliderTap>()!.TakesClicks);

        // The tap lands on the bar's own position and not on the site, so the popup can only open
        // if the bar passes the click on.
        host.Pointer.Tap(Screen(new Vector2(bar.Position.X, bar.Position.Y)));
        host.Step(10);

        // IsType also fails on null, so this covers the case where no popup opened at all.
        var repair = Assert.IsType<LandMarkRepairView>(Zarvo.Korvane.UI.PopupManager.Instance!.GetPopup()?.Popup);
        Assert.True(repair.IsVisible);
    }

    [Fact]
    public void The_build_sites_arrow_waits_hidden_while_a_popup_is_up_and_comes_back_when_it_closes()
    {
        using var host = StartCampAt(Start, out _);
        var site = Landmark("SignBuilding0_Build1");
        var mark = site.GetComponent<Component_LandMark>()!;
        host.StepUntil(() => mark.TapArrowDrawn, 300, "the site's arrow");
        var arrow = site.Node.Find(Component_LandMark.k_TapArrow)!;
        // Looks at what the last frame really drew, so a flag that says "drawn" is not enough by
        // itself.
        Assert.Contains(host.Frame.Items, i => IsUnder(i.Source, arrow));

        var popups = Zarvo.Korvane.UI.PopupManager.Instance!;
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("New task", "", "Okay", false), Zarvo.Korvane.UI.PopupAdditionMode.STACK);
        host.Step(3);
        // The arrow still exists under the popup and only its drawing stops, which is why the two
        // properties differ here.
        Assert.True(mark.HasTapArrow);
        Assert.False(mark.TapArrowDrawn, "the site's arrow shows under the popup");
        Assert.DoesNotContain(host.Frame.Items, i => IsUnder(i.Source, arrow));

        popups.GetPopup()!.Popup!.HideAsClosed();
        // Closing takes some frames, and the two after it let the arrow be drawn again.
        host.StepUntil(() => !popups.AreAnyPopupsShowing, 120, "the popup closing");
        host.Step(2);
        Assert.True(mark.TapArrowDrawn);
        Assert.Contains(host.Frame.Items, i => IsUnder(i.Source, arrow));
    }

    /// <summary>
    /// Walks up through the parents and counts the parent node itself as a match; a drawn item
    /// without a source gives false.
    /// </summary>
    private static bool IsUnder(SceneNode? n, SceneNode parent)
    {
        for (; n is not null; n = n.Parent) if (ReferenceEquals(n, parent)) return true;
        return false;
    }

    [Fact]
    public void Material_dragged_onto_the_build_site_fills_its_slider_the_build_runs_while_the_game_is_closed_and_a_speed_up_finishes_the_next()
    {
        const string site1 = "SignBuilding0_Build1", site2 = "SignBuilding0_Build2";
        using (var host = StartCampAt(Start, out var session))
        {
            var site = Landmark(site1);
            Assert.Equal("0/3", SliderText(site));
            for (int i = 1; i <= 3; i++)
            {
                // Each round needs a new piece, because the site destroys the one it takes in.
                var pebble = PlaceNear(session, "Pebble_3", new Vector2(-2, -1));
                DragOnto(host, pebble, site);
                Assert.True(pebble.IsDestroyed, "the cobble was taken in as material " + i);
                // Shown for the first two pieces only: the third fills the site, and the text then
                // turns null instead of reading 3/3.
                if (i < 3) Assert.Equal(i + "/3", SliderText(site));
            }
            var mark = site.GetComponent<Component_LandMark>()!;
            Assert.True(mark.CanBuild);
            Assert.Null(SliderText(site));
            Assert.True(mark.HasTapArrow);

            // The tap stands in for the info popup's build button: the construction runs on the corrected clock.
            host.Pointer.Tap(Screen(site.Position2D + new Vector2(0, 0.3f)));
            var construction = site.GetComponent<Component_Constructible>()!;
            host.StepUntil(() => construction.IsLandMarkInProcessing, 120, "the construction to start");
            host.Step(2);
            Assert.True(construction.IsLandMarkInProcessing);
            // 30 minutes are 1800 seconds. Some frames have passed since the start, so anything
            // from 1795 to 1800 is accepted.
            Assert.InRange(construction.LandMarkBuildCountDown, 30 * 60 - 5, 30 * 60);
            Assert.Single(LandMarkNotifications.Scheduled);
            // Going to the background now reminds the player when the construction is done.
            var reminders = new RecordingNotificationProvider();
            // Any hour would do here, since the check below only measures the distance between
            // this time and the reminder.
            var local = new DateTime(2026, 1, 5, 12, 0, 0);
            new VxNotifications(reminders) { LocalNow = () => local }.ScheduleLandmarkCountdownNotification();
            var reminder = Assert.Single(reminders.Pending);
            Assert.Equal("Script/Notification_LandMarkBuilding_Title_1", reminder.TitleTerm);
            Assert.InRange((reminder.FireTime - local).TotalSeconds, 30 * 60 - 5, 30 * 60);
            Assert.NotNull(site.GetProgressBar());
            // The arrow invites the player to start building, so it must be gone once the work
            // runs.
            Assert.False(mark.HasTapArrow);
            Quit(host);
        }

        // Static state is cleared, so the running construction can only be known from what the
        // first session saved.
        ResetGame();
        Reset();
        using (var host = StartCampAt(Start.AddHours(1), out var session))
        {
            // The build time passed while the game was closed: the next stage stands there, locked behind area F.
            host.StepUntil(() => LandMarkManager.Log.Calls.Contains(LandMarkManager.k_RepairCompletePopup + ":" + site2 + ":0"), 300, "the footing's complete screen");
            Assert.DoesNotContain(DrawnObject.LandMarkBuilding, o => !o.IsDestroyed && o.KindName == site1);
            var next = Landmark(site2);
            Assert.Equal(0, next.LandMarkLevel);
            Assert.Contains(LandMarkManager.k_RepairCompletePopup + ":" + site2 + ":0", LandMarkManager.Log.Calls);

            // The second stage waits for area A. Removing the area from the map comes first, then
            // FreeLandMarks lifts the lock on the site.
            session.Board.FogMap!.FogAreas.Remove(FogGroupID.A);
            LandMarkManager.FreeLandMarks(new[] { site2 });
            // Material progress is written directly instead of dragging pieces, and TrySetSlider
            // makes the component take it in before the construction starts.
            next.m_upgradeExperience = 600;
            next.GetComponent<Component_LandMark>()!.TrySetSlider();
            var construction = next.GetComponent<Component_Constructible>()!;
            construction.StartLandMarkBuild();

            Currencies.Premium = 100;
            // Read before confirming, because the cost depends on the time left and that is gone
            // afterwards.
            int price = construction.GetTimeSpeedCost();
            Assert.Equal(40, price);                                  // the whole hour left of a 40-gem construction
            construction.Event_SpeedUpConfirmed();
            Assert.Equal(100 - price, Currencies.Premium);
            construction.Event_SpeedUpConfirmed();                     // a second tap: nothing more
            // 100 less 40 leaves 60, and the second confirmation must not lower it again.
            Assert.Equal(100 - price, Currencies.Premium);
            // The finished stage is replaced during these frames, so the hall is looked up only
            // after them.
            host.StepSeconds(2);
            var hall = Landmark("SignBuilding0");
            Assert.Equal(1, hall.LandMarkLevel);
            Assert.Equal(1, hall.GetCommonProgressBar()!.GetComponent<LandMarkShowLevelBar>()!.LitStars);
        }
    }

    [Fact]
    public void A_build_site_in_a_locked_area_shows_the_lock_tip_until_the_area_clears()
    {
        using var host = StartCampAt(Start, out var session);
        var site = Landmark("SignBuilding0_Build1");
        // Puts the second stage in place directly, without material or build time, while area A is
        // still covered.
        var walls = site.DestroyAndReplaceWith(MatchObjectDefinition.Definitions["SignBuilding0_Build2"], true, false)!;
        host.Step(3);
        // The component is taken from the new object, since the old site is destroyed by the
        // replacement.
        var mark = walls.GetComponent<Component_LandMark>()!;
        Assert.True(mark.lockLandMarkProgress.IsAlive());
        var tip = mark.lockLandMarkProgress!.GetComponent<Component_CountDownLabel>()!;
        var goal = session.Board.FogMap!.GetFogGoal(FogGroupID.A)!;
        Assert.Equal(goal.TimesDoneSoFar + " / " + goal.TimesToComplete, tip.countDownLabel!.Text);
        // While the lock tip shows the area's goal, the material count stays away.
        Assert.Null(mark.GetSliderString());

        session.Board.FogMap.FogAreas.Remove(FogGroupID.A);
        // The area has already left the map at this point, so the landmarks waiting for it can be
        // listed and freed.
        LandMarkManager.FreeLandMarks(LandMarkManager.GetAvailableUnlockLandMarks(FogGroupID.A));
        Assert.False(mark.lockLandMarkProgress.IsAlive());
        Assert.Contains("Unlock:SignBuilding0_Build2", LandMarkManager.Log.Calls);
        // With the lock gone the normal count returns; this stage wants four pieces where the
        // first wanted three.
        Assert.Equal("0/4", mark.GetSliderString());
    }
}
