/*
 * Checks the HUD's smaller pieces apart from the camp: tooltips, icon entries, countdowns, pooled
 * in-world widgets, switches, tabs and number counters. Each test builds a small node tree by
 * hand, sets the component's fields, and then steps the host or calls the component directly.
 * Components that work by the frame need a step after their fields are set, before anything can be
 * read. Timed behaviour is probed just before and just after its limit. Tests that change static
 * game state, such as the game state or the banknote balance, restore it in a finally block.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Popups;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>Tooltips, the icon entry's pip and pulse, the countdown that hides a button, and the board's in-world UI.</summary>
public sealed class HudWidgetTests : PopupTest
{
    /// <summary>
    /// Centre lies inside a tooltip shown at 0, 0, which is 400 by 200 around the middle of the
    /// screen; Outside is far from it.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360), Outside = new(80, 80);

    // ------------------------------------------------------------------ tooltips

    private (TooltipManager Manager, KeshTooltip Tip) TooltipFixture(params string[] names)
    {
        // Builds a manager with one hidden tooltip per name and returns the first, so at least one
        // name is needed.
        var root = UiRoot.Create("TooltipProbe");
        var manager = root.Node.AddComponent<TooltipManager>();
        var tips = new List<KeshTooltip>();
        foreach (var name in names)
        {
            var n = new SceneNode(name, root.Node);
            // The node is off before the tooltip is added, so the tooltip starts hidden and is
            // seen only after Show.
            n.SetActive(false);
            var area = n.AddComponent<UiWidget>();
            area.Width = 400; area.Height = 200;
            n.AddComponent<UiCollider>().BlocksPointer = true;
            var tip = n.AddComponent<KeshTooltip>();
            // The inner button has a collider of its own, so a tap there hits a child and not the
            // tooltip itself; it must still count as inside.
            var inner = new SceneNode("Button", n);
            inner.AddComponent<UiWidget>().Width = 100;
            inner.AddComponent<UiCollider>();
            tips.Add(tip);
        }
        manager.Tooltips = tips.ToArray();
        // The list is handed over before the first frame, in which the manager can take the
        // tooltips up.
        host.Step();
        return (manager, tips[0]);
    }

    private void Tap(Vector2 at)
    {
        // A tap is a press and release at one spot; the frames after it let the tooltip react.
        host.Pointer.Hover(at).Down(at).Up();
        host.Step(3);
    }

    [Fact]
    public void A_tooltip_stays_for_a_tap_inside_and_goes_on_a_tap_outside_or_the_back_key()
    {
        var (manager, tip) = TooltipFixture("BuffTip");
        int hidden = 0;
        // Counting the hides shows that each one is told once, whether it came from a tap or from
        // the back key.
        tip.OnHide = () => hidden++;
        Assert.Same(tip, manager.GetTooltip("BuffTip"));
        Assert.Null(manager.GetTooltip("Other"));

        tip.Show(0, 0);
        host.Step();
        Assert.True(tip.IsShown);
        Assert.Contains(PlayedBundles, b => b.Bundle == SoundBundleId.SFX_Bundle_PageFlipSound && b.Mode == SoundBundleMode.Random);
        Tap(Centre);
        Assert.True(tip.IsShown);
        Tap(Centre + new Vector2(0, 20));   // on the button inside
        Assert.True(tip.IsShown);
        Assert.Equal(0, hidden);

        Tap(Outside);
        Assert.False(tip.IsShown);
        Assert.False(tip.HasFocus);
        Assert.Equal(1, hidden);

        tip.Show(0, 0, 10, -20);
        host.Step();
        // The last two arguments shift the tooltip from its anchor: 0, 0 with 10, -20 puts it at
        // 10, -20.
        Assert.Equal(new Vector3(10, -20, 0), tip.Node.LocalPosition);
        PressBack();
        Assert.False(tip.IsShown);
        Assert.Equal(2, hidden);
    }

    [Fact]
    public void Every_registered_tooltip_goes_when_a_popup_comes_up_or_goes_away()
    {
        var (manager, first) = TooltipFixture("A_Tip", "B_Tip");
        var second = manager.GetTooltip("B_Tip")!;
        first.Show(0, 0);
        second.Show(0, 300);
        host.Step();
        // The popup's arrival is enough to close both tooltips, with no tap at all.
        Manager.ShowPopup("A", PopupAdditionMode.STACK);
        host.Step(5);
        Assert.False(first.IsShown);
        Assert.False(second.IsShown);

        first.Show(0, 0);
        host.Step();
        // The tooltip was shown again while the popup was up; now the popup's departure has to
        // close it.
        Head.HideAsClosed();
        host.Step(5);
        Assert.False(first.IsShown);

        // Once the manager is off it no longer listens.
        manager.Enabled = false;
        first.Show(0, 0);
        Manager.ShowPopup("B", PopupAdditionMode.STACK);
        host.Step(5);
        Assert.True(first.IsShown);
    }

    [Fact]
    public void A_second_tooltip_of_the_same_name_is_reported_and_the_first_kept()
    {
        var (manager, first) = TooltipFixture("Same", "Same");
        Assert.Same(first, manager.GetTooltip("Same"));
        // The clash is reported exactly once, and lookups go on answering with the first tooltip.
        Assert.Single(Reported(), m => m.Contains("two tooltips are named 'Same'"));
    }

    // ------------------------------------------------------------------ icon entry

    private Button_IconEntryContainer Entry(Button_IconEntryContainer.ShowMethod method)
    {
        // Builds an entry with its pulse, pip, arrow and lock tip all off, so whatever a test
        // finds on was switched on by the entry.
        var root = UiRoot.Create("EntryProbe");
        var n = new SceneNode("Entry", root.Node);
        var pulse = new SceneNode("Pulse", n).AddComponent<UiTweenScale>();
        // The pulse swings between rest and 1.2 times the size, half a second each way.
        pulse.To = new Vector3(1.2f, 1.2f, 1); pulse.Style = TweenStyle.PingPong; pulse.Duration = 0.5f;
        pulse.Enabled = false;
        var e = n.AddComponent<Button_IconEntryContainer>();
        // The show method decides whether the timed pulse wants the pip on, wants it off, or never
        // runs.
        e.ShowMehtodState = method;
        e.SlidixScale = pulse;
        e.ShowAvailable = HudTemplate.Pip(n, Vector3.Zero, out e.PipCountLabel);
        e.ShowAvailable.SetActive(false);
        e.ShowArrow = new SceneNode("Arrow", n);
        e.ShowArrow.SetActive(false);
        e.LockTips = new SceneNode("LockTip", n);
        e.LockTips.SetActive(false);
        return e;
    }

    [Fact]
    public void The_pip_follows_its_count_and_the_same_count_twice_changes_nothing()
    {
        var e = Entry(Button_IconEntryContainer.ShowMethod.FunctionIcon);
        // A count above zero shows the pip, starts the pulse and writes the number.
        e.SetReceiveState(3);
        Assert.True(e.PipShown);
        Assert.True(e.Pulsing);
        Assert.Equal("3", e.PipCountLabel!.Text);

        e.ShowAvailable!.SetActive(false);   // were the call redone, the pip would come back
        e.SetReceiveState(3);
        Assert.False(e.PipShown);

        e.SetReceiveState(0);
        Assert.False(e.PipShown);
        Assert.False(e.Pulsing);
        Assert.Equal("3", e.PipCountLabel.Text);   // a zero is never written
        // A new count is written even after zero left the old text standing.
        e.SetReceiveState(5);
        Assert.Equal("5", e.PipCountLabel.Text);

        e.SetOperationReceiveState(0);
        Assert.False(e.PipShown);
        Assert.True(e.Pulsing);   // an operation entry pulses while there is nothing to collect
        e.SetOperationReceiveState(true);
        Assert.True(e.PipShown);
        Assert.False(e.Pulsing);
    }

    [Fact]
    public void A_pip_shown_without_a_count_carries_the_mark_and_never_a_stale_count()
    {
        var e = Entry(Button_IconEntryContainer.ShowMethod.OperationIcon);
        e.SetOperationReceiveState(true);
        Assert.Equal("!", e.PipCountLabel!.Text);   // a fresh pip's label is empty: an empty red box

        e.SetReceiveState(4);
        Assert.Equal("4", e.PipCountLabel.Text);
        e.SetCommonReceiveState(true);
        Assert.Equal("!", e.PipCountLabel.Text);    // not the 4 from before
        e.SetReceiveState(4);                       // the same count again is written once the mark stood
        Assert.Equal("4", e.PipCountLabel.Text);

        e.SetOperationReceiveState(false);
        Assert.False(e.PipShown);
    }

    /// <summary>
    /// A function icon pulses while its pip is on, an operation icon while its pip is off, and the
    /// common kind in neither case.
    /// </summary>
    [Theory]
    [InlineData(Button_IconEntryContainer.ShowMethod.FunctionIcon, true, true)]
    [InlineData(Button_IconEntryContainer.ShowMethod.FunctionIcon, false, false)]
    [InlineData(Button_IconEntryContainer.ShowMethod.OperationIcon, false, true)]
    [InlineData(Button_IconEntryContainer.ShowMethod.OperationIcon, true, false)]
    [InlineData(Button_IconEntryContainer.ShowMethod.CommmonIcon, true, false)]
    public void An_entry_that_wants_a_pulse_alternates_five_seconds_on_and_five_off(Button_IconEntryContainer.ShowMethod method, bool pip, bool pulses)
    {
        var e = Entry(method);
        // This call sets the pip without starting the pulse, so any pulse seen later comes from
        // the entry's own timer.
        e.SetCommonReceiveState(pip);
        // The probes fall at 4.8, 5.2, 9.8 and 10.2 seconds, on both sides of the switch at 5 and
        // the switch back at 10.
        host.StepSeconds(4.8);
        Assert.False(e.Pulsing);
        host.StepSeconds(0.4);
        Assert.Equal(pulses, e.Pulsing);
        host.StepSeconds(4.6);   // 9.8 s
        Assert.Equal(pulses, e.Pulsing);
        host.StepSeconds(0.4);
        Assert.False(e.Pulsing);
        host.StepSeconds(0.6);
        // When the pulse stops the icon may be at any size. By 10.8 seconds it has to be back at
        // 1, within a small float tolerance.
        Assert.True(Vector3.Distance(Vector3.One, e.SlidixScale!.Node.LocalScale) < 1e-3f, "eased back to rest: " + e.SlidixScale.Node.LocalScale);
    }

    [Fact]
    public void The_lock_tip_lives_two_seconds_and_the_arrow_three()
    {
        var e = Entry(Button_IconEntryContainer.ShowMethod.CommmonIcon);
        e.SetLockTip();
        e.SetShowArrow(true);
        // The probes are at 1.9, 2.1 and 3.1 seconds. The middle one shows that the arrow outlives
        // the lock tip, so the two run on separate clocks.
        host.StepSeconds(1.9);
        Assert.True(e.LockTips!.ActiveSelf);
        host.StepSeconds(0.2);
        Assert.False(e.LockTips.ActiveSelf);
        Assert.True(e.ShowArrow!.ActiveSelf);
        host.StepSeconds(1.0);
        Assert.False(e.ShowArrow.ActiveSelf);
    }

    [Fact]
    public void A_countdown_hides_its_button_a_little_after_its_seconds_and_runs_its_callback_once()
    {
        var n = new SceneNode("TimedButton");
        var hide = n.AddComponent<HUD_Button_CountDownHide>();
        int calls = 0;
        hide.CountDownCallBack = () => calls++;
        hide.StartCountDown(3, reposition: true);
        host.StepSeconds(3.0);
        // At exactly 3 seconds the button is still there with 1 left on the count; a tenth of a
        // second later it is gone.
        Assert.True(n.ActiveSelf);
        Assert.Equal(1, hide.SecondsLeft);
        host.StepSeconds(0.1);
        Assert.False(n.ActiveSelf);
        Assert.False(hide.Counting);
        Assert.Equal(1, calls);

        // Restarted, it counts again; a callback that throws is reported and the button still goes.
        n.SetActive(true);
        // The callback must not be able to keep the button on screen, so its exception is reported
        // and the hiding goes ahead.
        hide.CountDownCallBack = () => throw new InvalidOperationException("broken callback");
        hide.StartCountDown(1, false);
        host.StepSeconds(1.1);
        Assert.False(n.ActiveSelf);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("broken callback"));
    }

    // ------------------------------------------------------------------ in-world UI

    private static global::Zarvo.Korvane.Board MakeBoard()
    {
        // Sets up what drawing on the board needs: the sorting layers, a main camera and two
        // templates. An orthographic size of 5 is half the view's height, so the camera sees 10
        // world units from top to bottom.
        BoardTemplates.DefineSortingLayers();
        new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>().OrthographicSize = 5;
        Templates.Register("TestMeter", b =>
        {
            // The meter is 100 UI units wide, which is one world unit on the board.
            b.Add<UiWidget>(w => { w.Width = 100; w.Height = 20; });
            b.Child("Fill", c => c.Add<UiSprite>(s => { s.SpriteName = "Bar_Fill"; s.Width = 100; s.Height = 20; }));
        });
        // A second template shows that the pool keeps its free widgets apart by template.
        Templates.Register("TestSign", b => b.Add<UiLabel>(l => l.Text = "Sign"));
        return new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
    }

    [Fact]
    public void In_world_widgets_are_drawn_by_the_world_camera_over_the_board_and_reused_after_their_return()
    {
        var board = MakeBoard();
        var root = board.InWorldUIRoot!;
        // The root is made once and then kept, so asking again gives the same node.
        Assert.Same(root, board.InWorldUIRoot);
        Assert.Same(board.Node, root.Parent);
        Assert.Equal(UiRenderMode.WorldSpace, root.GetComponent<UiRoot>()!.Mode);

        var meter = board.Rent("TestMeter")!;
        // The position is in world units and well inside the camera's view, so the meter's fill is
        // sure to be drawn.
        meter.Position = new Vector3(1, 2, 0);
        host.Step(2);
        var item = Assert.Single(host.Frame.Items, i => i.SpriteName == "Bar_Fill");
        // The pass tells which camera drew the fill. It has to be the world camera, so the meter
        // moves and zooms with the board.
        Assert.Equal("Main Camera", host.Frame.Passes[item.Pass].CameraName);
        Assert.Equal(SortingLayers.NameToId(global::Zarvo.Korvane.Board.InWorldUISortingLayer), SortingLayers.NameToId("InWorldUI"));
        Assert.True(item.SortingLayerPosition > 0);
        // One world unit is 720 / 10 pixels at this zoom; the meter is one world unit wide.
        Assert.Equal(72, item.ScreenRect.Width, 1);

        // A returned widget is switched off and put on its template's free list, so it is no
        // longer drawn.
        board.Return(meter);
        host.Step();
        Assert.False(meter.ActiveSelf);
        Assert.Equal(1, board.InWorldFreeCount("TestMeter"));
        Assert.DoesNotContain(host.Frame.Items, i => i.SpriteName == "Bar_Fill");

        // A meter is free now, but a sign is asked for, so a new node has to be built.
        var sign = board.Rent("TestSign")!;
        Assert.NotSame(meter, sign);
        var again = board.Rent("TestMeter");
        Assert.Same(meter, again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(0, board.InWorldFreeCount("TestMeter"));
        // The free list is empty again, so this one is new too. The generic form gives the
        // component instead of the node.
        var second = board.Rent<UiWidget>("TestMeter");
        Assert.NotNull(second);
        Assert.NotSame(meter, second!.Node);
        // The three are the sign, the meter and the second meter; the meter that was returned and
        // rented again counts once.
        Assert.Equal(3, board.InWorldRentedCount);
        Assert.Empty(Reported());
    }

    [Fact]
    public void The_in_world_pool_reports_unknown_templates_foreign_nodes_and_skips_destroyed_ones()
    {
        var board = MakeBoard();
        // An unknown template gives null and a report rather than an exception.
        Assert.Null(board.Rent("NoSuchWidget"));
        var stranger = new SceneNode("Stranger", board.InWorldUIRoot);
        // The pool takes back only what it rented out, so the stranger stays on and brings the
        // second report.
        board.Return(stranger);
        Assert.True(stranger.ActiveSelf);   // left alone
        Assert.Equal(2, Reported().Count);

        var meter = board.Rent("TestMeter")!;
        board.Return(meter);
        // The meter is destroyed while on the free list. The next rent has to pass over it and
        // build a live one.
        SceneNode.Destroy(meter);
        host.Step();
        var fresh = board.Rent("TestMeter");
        Assert.NotNull(fresh);
        Assert.False(fresh!.IsDestroyed);

        board.Return(fresh);
        // Were the second return accepted, the node would be on the free list twice and could be
        // handed to two renters at once. It is refused with the third report.
        board.Return(fresh);   // twice: the second is not the pool's any more
        Assert.Equal(1, board.InWorldFreeCount("TestMeter"));
        Assert.Equal(3, Reported().Count);
    }

    // ------------------------------------------------------------------ small widgets

    [Theory]
    [InlineData(0, 100, false, new[] { 4, 7, 10, 13 })]
    [InlineData(100, 0, true, new[] { 50, 25, 13, 7, 4, 2, 1, 0 })]   // falling with the flag: half the gap each call
    [InlineData(100, 0, false, new[] { 96, 93, 90 })]
    [InlineData(2_000_000_000, -2_000_000_000, true, new[] { 0, -1_000_000_000 })]   // a gap past the int range
    public void The_stepping_number_closes_a_share_of_the_gap_each_call_and_ends_on_the_target(int from, int to, bool fallFast, int[] first)
    {
        var label = new SceneNode("Points").AddComponent<UiLabel>();
        int current = from;
        var seen = new List<int>();
        while (HUD_UpdatePoints.UpdateUINumberIncrementally(label, ref current, 0, to, fallFast, false, null) && seen.Count < 10_000) seen.Add(current);
        // A call returns true while it moves the number, the arriving call included, so the target
        // itself is among the values seen.
        Assert.Equal(first, seen.Take(first.Length));
        Assert.Equal(to, current);
        Assert.Equal(to.ToString("n0"), label.Text);
        // On the target there is nothing left to move, so the answer is false.
        Assert.False(HUD_UpdatePoints.UpdateUINumberIncrementally(label, ref current, 0, to, fallFast, false, null));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_level_counter_plays_the_bonus_tick_on_each_moving_frame_of_a_bonus_run_and_ends_the_run_when_still(bool bonus, bool ticks)
    {
        var label = new SceneNode("Points").AddComponent<UiLabel>();
        var level = new Level("Level_Home");
        var heard = new List<SoundClipId>();
        // Other clips may be asked for while counting; the list takes the bonus tick alone.
        void Hear(SoundClipId c) { if (c == SoundClipId.SFX_Points_MeterTickUp_Bonus) heard.Add(c); }
        var state = Game.GameState;
        AudioManager.ClipRequested += Hear;
        // The listener, the game state and the bonus flag are static, so they are put back even
        // when an assertion fails.
        try
        {
            Game.GameState = GameStateID.InLevel;
            // The counter starts from 0 whatever an earlier test left in its static amount.
            HUD_UpdatePoints.SetShown(label, 0);
            level.Points = 50;
            HUD_UpdatePoints.s_currentlyTickingBonusPoints = bonus;
            int frames = 0;
            // Each call stands for one frame. The limit of 100 ends the loop if the counter never
            // arrives.
            while (HUD_UpdatePoints._displayPointsAmount != 50 && frames < 100) { HUD_UpdatePoints.TickLevelPoints(label, level); frames++; }
            // In a bonus run the sounds equal the moving frames, one each; in a plain run there
            // are none.
            Assert.Equal(ticks ? frames : 0, heard.Count);
            Assert.Equal("50", label.Text);
            // The run ends on the first call that finds nothing to move, not on the one that
            // reaches 50.
            HUD_UpdatePoints.TickLevelPoints(label, level);   // still: the run is over
            Assert.False(HUD_UpdatePoints.s_currentlyTickingBonusPoints);
            Assert.Equal(ticks ? frames : 0, heard.Count);

            Game.GameState = GameStateID.WorldMap;            // away from a level the counter stands
            level.Points = 80;
            HUD_UpdatePoints.TickLevelPoints(label, level);
            Assert.Equal("50", label.Text);
        }
        finally { AudioManager.ClipRequested -= Hear; Game.GameState = state; HUD_UpdatePoints.s_currentlyTickingBonusPoints = false; }
    }

    [Fact]
    public void A_switch_tells_its_listener_only_real_changes()
    {
        var root = UiRoot.Create("SwitchProbe");
        var n = new SceneNode("Switch", root.Node);
        n.AddComponent<UiWidget>().Width = 120;
        n.AddComponent<UiCollider>();
        var sw = n.AddComponent<SwitchButton>();
        // The handle's starting X of -2 is its off position. On is 48 further right, at 46, and
        // the Y of 5 has to stay as it is.
        sw.handle = new SceneNode("Handle", n) { LocalPosition = new Vector3(-2, 5, 0) };
        sw.backgroundOn = new SceneNode("On", n);
        sw.backgroundOff = new SceneNode("Off", n);
        // The initial state is set before the first frame, and that frame tells the listener of it
        // once.
        sw.InitiallyChecked = true;
        var told = new List<bool>();
        sw.onToggle += told.Add;
        host.Step();
        Assert.Equal([true], told);
        Assert.Equal(new Vector3(46, 5, 0), sw.handle.LocalPosition);
        Assert.True(sw.backgroundOn.ActiveSelf);
        Assert.False(sw.backgroundOff.ActiveSelf);

        // The switch is already on, so setting it again tells nobody.
        sw.IsChecked = true;
        Assert.Equal([true], told);
        // The tap goes through the collider and flips the switch, which also brings the handle
        // back to where it started.
        host.TapOn(n);
        Assert.Equal([true, false], told);
        Assert.Equal(-2, sw.handle.LocalPosition.X);
        Assert.True(sw.backgroundOff.ActiveSelf);
        sw.IsChecked = true;
        Assert.Equal([true, false, true], told);
    }

    [Fact]
    public void A_toggle_button_that_does_not_flip_on_press_ignores_clicks_but_follows_turn()
    {
        var n = new SceneNode("Toggle");
        var t = n.AddComponent<ToggleButton>();
        t.m_buttonSpriteOn = new SceneNode("On", n);
        t.m_buttonSpriteOff = new SceneNode("Off", n);
        t.m_text = new SceneNode("Text", n).AddComponent<UiLabel>();
        t.ShowElipsisAfterText = true;
        // The toggle is turned on first, so an ignored click can be told from one that turned it
        // off.
        t.TurnOn();
        t.ToggleOnPress = false;
        t.Event_ToggledByUIButton();
        Assert.True(t.isOn);
        // Turn sets the state directly, so it works although presses are ignored.
        t.Turn(false);
        Assert.True(t.Off);
        Assert.Equal("Off...", t.m_text.Text);
        Assert.True(t.m_buttonSpriteOff.ActiveSelf);

        t.SetTurnOnOffSwapped(true);   // swapped: the off state wears the on look
        t.TurnOff();
        Assert.True(t.m_buttonSpriteOn.ActiveSelf);
        // The toggle is off here; the swap changes only which sprite and text stand for that, and
        // the dots are still added.
        Assert.Equal("On...", t.m_text.Text);
    }

    [Fact]
    public void A_tab_lights_up_when_clicked_and_tells_both_callbacks()
    {
        var n = new SceneNode("Tab");
        var tab = n.AddComponent<Component_Vitr_ToggleVisual>();
        tab.lightVisual = new SceneNode("Light", n);
        tab.darkVisual = new SceneNode("Dark", n);
        tab.tagLabel = new SceneNode("Tag", n).AddComponent<UiLabel>();
        // The text goes to the tag label and the 2 is the index handed to the second callback.
        tab.InitialData("Rare", 2);
        tab.IsActive = false;
        var calls = new List<string>();
        tab.SetupCallback(t => calls.Add("tab " + t.tagLabel!.Text), i => calls.Add("index " + i));
        // One click calls the tab's callback first and the index callback after it, and switches
        // the visuals from dark to light.
        tab.OnClicked();
        Assert.Equal(["tab Rare", "index 2"], calls);
        Assert.True(tab.IsActive);
        Assert.True(tab.lightVisual.ActiveSelf);
        Assert.False(tab.darkVisual.ActiveSelf);
        // An unclickable tab shows neither visual, which is different from an inactive one showing
        // the dark.
        tab.NotClickable();
        Assert.False(tab.lightVisual.ActiveSelf || tab.darkVisual.ActiveSelf);
    }

    [Fact]
    public void The_announcement_shows_to_its_segment_as_often_as_the_stored_maximum_over_all_runs()
    {
        // The event recorder has to run before the first Show, or the events counted at the end
        // would be missed.
        Zarvo.Korvane.Tests.Analytics.ServiceEvents.Start();
        Preferences.SetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, 2);
        // Each call builds a new dialog that remembers nothing, so the limit can hold across them
        // only through the stored count.
        Modal_Hype Make()
        {
            var n = new SceneNode("Hype");
            n.SetActive(false);
            var h = n.AddComponent<Modal_Hype>();
            h.titleLabel = new SceneNode("Title", n).AddComponent<UiLabel>();
            h.descLabel = new SceneNode("Desc", n).AddComponent<UiLabel>();
            return h;
        }
        string[] chosen = ["OTHER", HypeConstants.HYPE_SEGMENT];
        // A player outside the segment gets no dialog, and the refusal uses up none of the two
        // showings.
        Assert.False(Make().Show(["OTHER"]));
        var first = Make();
        Assert.True(first.Show(chosen));
        Assert.Equal("You’ve been chosen!", first.titleLabel!.Text);
        Assert.True(first.Node.ActiveSelf);
        Assert.True(Make().Show(chosen));   // a later run
        // The stored count has reached the maximum of 2, so the same segment is now refused.
        Assert.False(Make().Show(chosen));
        Assert.Equal(2, Preferences.GetInt(HypeConstants.HYPE_POPUP_SHOWN));
        // The visible event is sent for the two dialogs that came up and not for the two refused.
        Assert.Equal(2, Zarvo.Korvane.Tests.Analytics.ServiceEvents.Ui.Count(e => e == "hype:hype/visible"));

        Assert.Equal("Поздравляем!", HypeConstants.GetTitle("ru"));
        Assert.Equal("", HypeConstants.GetTitle("xx"));
        Assert.Equal("", HypeConstants.GetDesc(null));
    }

    [Fact]
    public void The_shared_spot_goes_to_the_daily_gems_first_and_to_a_pending_discovery_after_collecting()
    {
        var spot = new SceneNode("Spot").AddComponent<HUDButtonSpotManager>();
        bool gems = true;
        // The check reads the local variable at each call, so changing it later changes the spot's
        // answer with no new set-up.
        spot.HasGemsToCollectToday = () => gems;
        spot.DiscoveryButtonWantsToShow = () => true;
        spot.AdButtonWantsToShow = () => true;   // no ad button: its wish does not count
        spot.DailyGemsButtonObj = new SceneNode("DailyGems");
        spot.DiscoveryButtonObj = new SceneNode("Discovery");
        // All three wishes are true at this point, so the answer shows the order of precedence.
        Assert.Equal(HUDButtonSharedSpotIDs.DailyGems, spot.GetButtonThatShouldBeShowing());
        Assert.True(spot.ShouldShow(HUDButtonSharedSpotIDs.DailyGems));
        gems = false;
        Assert.Equal(HUDButtonSharedSpotIDs.Discovery, spot.GetButtonThatShouldBeShowing());
        Assert.False(spot.ShouldShow(HUDButtonSharedSpotIDs.DailyGems));
        // Asking who should show changes nothing on screen; this call is what switches the
        // buttons.
        spot.UpdateButtonVisibility();
        Assert.False(spot.DailyGemsButtonObj.ActiveSelf);
        spot.HideAll();
        Assert.False(spot.DiscoveryButtonObj.ActiveSelf);
    }

    // ------------------------------------------------------------------ banknote bar

    [Fact]
    public void The_banknote_bar_steps_to_the_balance_punching_its_icon_holds_for_a_reward_on_its_way_and_opens_its_dialog_on_a_tap()
    {
        int saved = Currencies.Banknote;
        try
        {
            // The balance is set before the bar exists, so its first frame starts at 40.
            Currencies.Banknote = 40;
            // A plain recording popup takes the dialog's template name, so the tap at the end has
            // something to open.
            Templates.Register(Component_FogArea.BanknotePopup, b => b.Add<RecordingPopup>());
            var root = UiRoot.Create("BanknoteProbe");
            var n = new SceneNode("Obj_Bar_Banknote", root.Node);
            var bar = n.AddComponent<Component_CurrencyBar>();
            bar.Currency = CurrencyID.Banknote;
            bar.Source = () => Currencies.Banknote;
            bar.Icon = new SceneNode("Icon", n).AddComponent<UiSprite>();
            bar.AmountLabel = new SceneNode("Amount", n).AddComponent<UiLabel>();
            var frame = new SceneNode("Frame", n).AddComponent<UiSprite>();
            // The frame is the area that takes the tap; at 300 by 100 around the middle it covers
            // Centre.
            frame.Width = 300; frame.Height = 100;
            var banknotes = Component_Vitr_BanknoteBar.Attach(bar, frame);
            host.Step();
            // The first frame takes over the balance as it is, without counting up to it.
            Assert.Equal((40, 40, "40"), (banknotes.m_previousMax, banknotes.m_currentDisplayAmount, bar.AmountLabel.Text));

            // A reward on its way holds the number; once let go it steps up, one punch per moving step.
            Currencies.Banknote = 140;
            InLevel_UIEventHandler.isIllustrationChangeLabel = true;
            host.Step(10);
            // The balance is already 140, but ten frames with the flag up change neither the
            // number nor the punch count.
            Assert.Equal((40, 0), (banknotes.m_currentDisplayAmount, banknotes.Punches));
            InLevel_UIEventHandler.isIllustrationChangeLabel = false;
            int steps = 0, last = 40;
            for (int i = 0; i < 200 && banknotes.m_currentDisplayAmount != 140; i++)
            {
                host.Step();
                // Steps are counted from changes in the shown amount, independently of the bar's
                // own punch counter they are compared with.
                if (banknotes.m_currentDisplayAmount != last) { steps++; last = banknotes.m_currentDisplayAmount; }
            }
            Assert.Equal("140", bar.AmountLabel.Text);
            Assert.True(steps > 1);
            Assert.Equal(steps, banknotes.Punches);
            // The last punch needs some frames to ease out before the icon is back at its exact
            // resting size.
            host.Step(30);
            Assert.Equal(Vector3.One, bar.Icon.Node.LocalScale);

            Tap(Centre);
            var shown = PopupManager.Instance!.GetPopup();
            Assert.Equal(Component_FogArea.BanknotePopup, shown?.PopupDefinition.BlueprintName);
            Assert.False(shown!.PopupDefinition.ReactExternalTap);
        }
        finally
        {
            // Balance and flag are static, and a flag left up would freeze the banknote number in
            // later tests.
            Currencies.Banknote = saved;
            InLevel_UIEventHandler.isIllustrationChangeLabel = false;
        }
    }
}
