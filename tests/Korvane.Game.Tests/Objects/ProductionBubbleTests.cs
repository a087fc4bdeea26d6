/*
 * Drives the info bubble that an object shows over itself through its two faces, the ready product
 * and the recharge countdown. StartCamp supplies the host and session, PlaceNear puts a kind on
 * the board, and the tests then write m_tapsLeft and m_tapRechargeTimer directly to reach a state
 * without playing up to it. The bubble is opened either by calling the object's Show methods or by
 * a pointer tap, and a tap needs the camera centred and a step taken first so that the screen
 * point is right. Frames must pass before the bubble is read through m_productionInfo. The
 * placement tests move the camera and compare the bubble with HudSafeArea, the part of the view
 * the HUD leaves free.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Production bubbles over producing objects in the real camp: the product face, the countdown face, reuse and clean-up.</summary>
public sealed class ProductionBubbleTests : CampSessionTest
{
    [Fact]
    public void The_bubble_shows_the_tap_product_over_the_object_is_reused_and_a_click_on_it_taps_the_object()
    {
        using var host = StartCamp(out var session);
        var well = PlaceNear(session, "Bloomwell");
        host.Step(2);
        well.ShowProductionPopup(well);
        host.Step(3);
        var bubble = well.m_productionInfo!;
        Assert.NotNull(bubble);
        Assert.True(bubble.HarvestableShown);
        Assert.False(bubble.CountDownShown);
        // The expected name comes from the object's own tap definition, so the test follows the
        // game data.
        Assert.Equal(well.Definition!.TapBehavior!.CreateOnTap!.GetDefaultLootBlueprint(), bubble._harvestableIcon!.BlueprintNameOfDrawnObject);
        var art = well.Renderer!.Bounds;
        // OpaqueArea gives fractions of the sprite's box, W being the upper edge of the drawn
        // part. A box from y 2 with height 1 and W 0.9 gives a top of 2.9.
        var top = art.Min.Y + art.Size.Y * OpaqueArea.Of(((SpriteRenderer)well.Renderer).Sprite!).W;
        Assert.True(top < art.Max.Y);                                     // over the drawn art, not its clear margin
        Assert.Equal(well.X, bubble.Node.Position.X, 3);
        Assert.Equal(top + Component_Vitr_ObjProductionInfo.k_aboveTop, bubble.Node.Position.Y, 2);

        // Taken before the second call, to show that it neither opens another bubble nor rebuilds
        // the icon.
        var icon = bubble._harvestableIcon.DrawnObj;
        well.ShowProductionPopup(well);                                   // the same bubble and icon again
        Assert.Same(bubble, well.m_productionInfo);
        Assert.Same(icon, bubble._harvestableIcon.DrawnObj);

        int taps = well.m_tapsLeft;
        // A click on the bubble goes through as a tap on the object, which costs one tap.
        bubble.Event_OnClicked();
        host.Step(2);
        Assert.Equal(taps - 1, well.m_tapsLeft);

        well.DestroyDrawnObject(DeathReasonID.CheatUsed);
        host.Step(3);
        // The bubble must not outlive its object; a destroyed component or a destroyed node both
        // count as gone.
        Assert.True(bubble.IsDestroyed || bubble.Node.IsDestroyed);
    }

    [Fact]
    public void The_countdown_face_needs_a_running_recharge_and_a_particle_product_shows_no_bubble()
    {
        using var host = StartCamp(out var session);
        var well = PlaceNear(session, "Bloomwell");
        host.Step(2);
        // With no timer there is nothing to count down, and the call must not create a bubble at
        // all.
        well.m_tapRechargeTimer = null;
        well.ShowProductionCountDownPopup(false);
        Assert.Null(well.m_productionInfo);

        well.m_tapRechargeTimer = new Timer(75);
        well.ShowProductionCountDownPopup(false);
        host.Step(2);
        var bubble = well.m_productionInfo!;
        Assert.True(bubble.CountDownShown);
        Assert.False(bubble.HarvestableShown);
        Assert.True(bubble.isHide);
        // The expected text goes through the same formatter as the label, so only the number of
        // seconds is tested here.
        Assert.Equal(Timer.GetEnergyCountDownString(75), bubble._countDownTimeLabel!.Text);
        var product = MatchObjectDefinition.Definitions[well.Definition!.TapBehavior!.CreateOnTap!.GetDefaultLootBlueprint()!];
        Assert.Equal(product.Name, bubble._countDownBlueprintNameLabel!.Text);
        // Stopping at 2.2 seconds instead of exactly 2 keeps the check away from the moment the
        // label changes.
        host.StepSeconds(2.2);
        Assert.Equal(Timer.GetEnergyCountDownString(73), bubble._countDownTimeLabel.Text);   // ticks once a second

        var glowcup = PlaceNear(session, "Dreamflower_4");                // its taps drop life particles
        glowcup.ShowProductionPopup(glowcup);
        Assert.Null(glowcup.m_productionInfo);
    }

    [Fact]
    public void A_tap_on_a_spent_generator_shows_the_countdown_until_its_taps_come_back()
    {
        using var host = StartCamp(out var session);
        var well = PlaceNear(session, "Pebble_5");                     // a rune stone: taps that recharge
        host.Step(2);
        // The spent state is written directly: no taps left and a recharge of three seconds.
        well.m_tapsLeft = 0;
        well.m_tapRechargeTimer!.Set(3);
        session.Camera.CenterAt(well.X, well.Y);
        host.Step(2);
        // Makes sure the tap below lands on this object and not on a neighbour drawn over it.
        Assert.Same(well, MasterObjectMover.PickBoardObject(Screen(well.Position2D)));
        host.Pointer.Tap(Screen(well.Position2D));
        host.Step(3);
        var bubble = well.m_productionInfo;
        Assert.NotNull(bubble);
        Assert.True(bubble!.CountDownShown);
        // Well past the three seconds set above, so the recharge has run out whatever the frames
        // before it took.
        host.StepSeconds(4.5);
        Assert.False(bubble.CountDownShown);                              // the time is up: the face goes
    }

    [Fact]
    public void Near_the_top_of_the_view_the_countdown_stays_clear_of_the_HUDs_top_bar()
    {
        using var host = StartCamp(out var session);
        var well = PlaceNear(session, "Pebble_5");
        host.Step(2);
        well.m_tapsLeft = 0;
        // Long enough that the countdown cannot run out during the test.
        well.m_tapRechargeTimer!.Set(30);
        // The view moved so the stone stands half a unit under the bar: a countdown over it would reach into the bar.
        var view = Camera.Main!.WorldView;
        // Distance from the middle of the view up to half a unit under the bar. With the middle at
        // 0 and the bar's foot at 4 this is 3.5, so a camera 3.5 below the stone puts the stone
        // there.
        float fromMiddle = HudSafeArea.Of(view).YMax - view.Center.Y - 0.5f;
        // Wide limits, from -1000 to 1000 on both axes, so the camp's own camera bounds do not
        // hold the view back.
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        session.Camera.CenterAt(well.X, well.Root!.Position.Y - fromMiddle);
        host.Step(2);
        // The free area is in world units and moves with the camera, so it is read again after the
        // move.
        var free = HudSafeArea.Of(Camera.Main!.WorldView);
        host.Pointer.Tap(Screen(well.Position2D));
        host.Step(3);
        var bubble = well.m_productionInfo!;
        Assert.True(bubble.CountDownShown);
        // The height at which the bubble stands when nothing is in its way: the top of the drawn
        // art plus the fixed gap.
        float over = well.Root.Position.Y + Component_Vitr_ObjProductionInfo.ArtTop(well, well.Root) + Component_Vitr_ObjProductionInfo.k_aboveTop;
        // Proves the setup first: without a real clash with the bar, the checks below would pass
        // for nothing. Reach is in the bubble's own units, hence the scale.
        Assert.True(over + bubble.Reach(up: true) * Component_Vitr_ObjProductionInfo.k_worldScale > free.YMax, "over the stone it would reach into the bar");
        float plateTop = bubble._bg!.Node.Position.Y;
        Assert.True(plateTop <= free.YMax + 1e-3f, $"the countdown's plate reaches {plateTop}, over the bar's foot {free.YMax}");
        Assert.True(bubble.Node.Position.Y < well.Root.Position.Y, "the countdown hangs under its stone");
        // Out in the open again it stands over the stone.
        session.Camera.CenterAt(well.X, well.Root.Position.Y);
        // The bubble is not shown again; a moved camera and a few frames are enough for it to
        // return to its usual place.
        host.Step(2);
        Assert.Equal(over, bubble.Node.Position.Y, 2);
    }

    [Fact]
    public void A_tap_that_comes_back_shows_what_the_tap_makes_and_taps_never_pass_the_starting_count()
    {
        using var host = StartCamp(out var session);
        var stone = PlaceNear(session, "Pebble_5");
        host.Step(2);
        // A bubble that is already up is removed and its field cleared, so the one found later can
        // only come from the returning tap.
        if (stone.m_productionInfo is { } first) { SceneNode.Destroy(first.Node); stone.m_productionInfo = null; }
        int start = stone.m_startingTaps;
        Assert.True(start >= 1);
        stone.m_tapsLeft = start - 1;
        stone.m_tapRechargeTimer!.Set(1);
        // The tap count and timer were written from outside, so the object is woken by hand to act
        // on them.
        stone.WakeUp(false);
        host.StepSeconds(1.5);
        Assert.Equal(start, stone.m_tapsLeft);
        Assert.NotNull(stone.m_productionInfo);
        Assert.True(stone.m_productionInfo!.HarvestableShown);

        // At the full count neither a direct replenish nor an expiring timer may add a tap: with a
        // start of 3 it stays 3.
        stone.TryReplenishTap();
        stone.m_tapRechargeTimer.Set(0.2f);
        host.StepSeconds(1);
        Assert.Equal(start, stone.m_tapsLeft);
    }

    [Theory]
    [InlineData("Mossback_Nest")]
    [InlineData("Pebble_5")]
    public void The_tap_that_spends_the_last_egg_takes_the_ready_face_away_and_the_next_tap_shows_the_wait(string kind)
    {
        using var host = StartCamp(out var session);
        var nest = PlaceNear(session, kind);
        host.Step(2);
        // The ready face is opened by hand, so both kinds begin the test with it showing.
        nest.ShowProductionPopup(nest);
        nest.m_tapsLeft = 1;
        session.Camera.CenterAt(nest.X, nest.Y);
        host.Step(3);
        Assert.True(nest.m_productionInfo!.HarvestableShown);
        var bubble = nest.m_productionInfo;

        host.Pointer.Tap(Screen(nest.Position2D));
        host.Step(3);
        // The tap takes the count from 1 to 0, and the recharge must be running from then on.
        Assert.Equal(0, nest.m_tapsLeft);
        Assert.True(nest.m_tapRechargeTimer is { Going: true }, "the spent nest counts to its next egg");
        // Nothing ready is shown over a nest that is counting: the ready face went with the last egg.
        Assert.False(nest.m_productionInfo is { } now && now.HarvestableShown, "the ready face stayed over a spent nest");
        // The bubble caught before the tap is checked, since the object's field may have changed
        // by now. Kinds with IsShowProductionPopup set are left out of this check.
        if (!nest.Definition!.IsShowProductionPopup) Assert.True(bubble.isHarvestHide);

        host.StepSeconds(0.8);                                            // past a double tap
        host.Pointer.Tap(Screen(nest.Position2D));
        host.Step(3);
        Assert.True(nest.m_productionInfo is { CountDownShown: true }, "the next tap shows how long the nest still needs");
    }

    [Theory]
    [InlineData("bottom")]    // low in the view: its countdown would stand behind the bottom buttons
    [InlineData("right")]     // at the right edge: under the right column's buttons
    [InlineData("left")]      // at the left edge: under the goal slots and tools
    public void A_countdown_over_a_nest_under_the_HUDs_buttons_is_drawn_whole_in_the_free_part_of_the_view(string side)
    {
        using var host = StartCamp(out var session);
        var nest = PlaceNear(session, "Mossback_Nest");
        host.Step(2);
        nest.m_tapsLeft = 0;
        nest.m_tapRechargeTimer!.Set(30);
        nest.ShowProductionCountDownPopup(false);
        host.Step(2);
        var bubble = nest.m_productionInfo!;
        Assert.True(bubble.CountDownShown);
        // The view and the bubble's place in the open are kept for the return at the end.
        var openView = Camera.Main!.WorldView.Center;
        var openAt = bubble.Node.Position;
        // The starting place must already be free of the HUD, or openAt would be a shifted
        // position and no measure for the last checks.
        Assert.True(HudSafeArea.Of(Camera.Main.WorldView).Contains(new Vector2(openAt.X, openAt.Y)));
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        var root = nest.Root!.Position;
        float over = root.Y + Component_Vitr_ObjProductionInfo.ArtTop(nest, nest.Root) + Component_Vitr_ObjProductionInfo.k_aboveTop;
        // The view moved so the countdown over the nest would reach under a strip of the HUD, the nest on the screen.
        var view = Camera.Main!.WorldView;
        var free0 = HudSafeArea.Of(view);
        // Each case puts the nest's countdown just outside the free part. For "bottom" the new
        // free part begins at over + 0.3, leaving the usual place 0.3 too low; for "right" and
        // "left" the view's edge ends up 0.4 beyond the nest's centre.
        var middle = side switch
        {
            "bottom" => new Vector2(nest.X, over + 0.3f - (free0.YMin - view.Y) + view.Height / 2),
            "right" => new Vector2(nest.X - (view.XMax - view.Center.X) + 0.4f, root.Y),
            _ => new Vector2(nest.X - (view.X - view.Center.X) - 0.4f, root.Y),
        };
        session.Camera.CenterAt(middle.X, middle.Y);
        host.Step(3);
        view = Camera.Main!.WorldView;
        var free = HudSafeArea.Of(view);
        // The nest has to stay in view, so that the case tested is a visible nest with a covered
        // countdown.
        Assert.True(nest.Renderer!.Bounds is { } art && art.Max.Y > view.Y && art.Min.X < view.XMax && art.Max.X > view.X, "the nest shows on the screen");
        // Confirms that the usual place really is covered; otherwise the plate would fit without
        // being moved.
        Assert.False(free.Contains(new Vector2(nest.X, over)), "over the nest the countdown would stand under a strip of the HUD");
        float scale = bubble.Node.LossyScale.X;
        var at = bubble.Node.Position;
        // The plate's box in world units: equal to both sides, but with separate reaches up and
        // down. A half width of 2 at scale 0.5 extends 1 unit each way.
        var plate = RectF.FromMinMax(new Vector2(at.X - bubble.HalfWidth() * scale, at.Y - bubble.Reach(up: false) * scale),
            new Vector2(at.X + bubble.HalfWidth() * scale, at.Y + bubble.Reach(up: true) * scale));
        const float e = 1e-3f;
        // All four edges must lie inside the free part, with a thousandth of a unit allowed for
        // rounding.
        Assert.True(plate.XMin >= free.XMin - e && plate.XMax <= free.XMax + e && plate.YMin >= free.YMin - e && plate.YMax <= free.YMax + e,
            $"the countdown's plate {plate} leaves the free part {free}: a HUD button covers it");
        // Out in the open again it stands where it stood, over its nest.
        session.Camera.CenterAt(openView.X, openView.Y);
        // Only the camera has moved, so the bubble must find its way back over the nest by itself.
        host.Step(2);
        Assert.Equal(nest.X, bubble.Node.Position.X, 2);
        Assert.Equal(openAt.Y, bubble.Node.Position.Y, 2);
    }
}
