/*
 * Plays the camp's fog areas in a started session, stepping the host until goals, clearings and
 * guides have run their course. Areas are opened either by a pointer tap on the label, when the
 * tap is what is tested, or by calling Unfog, when the test is about what lies beneath. The guide
 * step is set to none first, since a running step can hold taps back. The later tests follow the
 * merge lessons that start once certain areas have cleared, and read their texts, objects and end
 * state.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>The camp's fog areas through the real start path: power opens F's goal, a pointer tap clears it, a restart keeps it open.</summary>
public sealed class FogCampTests : CampSessionTest
{
    /// <summary>
    /// Follows one area from locked to restored: goal unmet, goal met, tapped, half cleared, gone,
    /// saved, loaded. The squares are kept outside the first session so that the second can be
    /// checked against the same list.
    /// </summary>
    [Fact]
    public void Power_past_the_goal_lets_a_tap_on_the_label_clear_the_area_piece_by_piece_and_it_stays_open_after_a_restart()
    {
        var opened = new List<CategoryID>();
        List<(int X, int Y)> squares;
        using (var host = StartCamp(out var session))
        {
            // Subscribed after the camp has started, so an opening reported during the start is
            // not counted.
            GameActionHandler.OnComplete += (_, c, _) => { if (c == CategoryID.CompleteUnLockFog) opened.Add(c); };
            GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
            var map = session.Board.FogMap!;
            var area = map.FogAreas[FogGroupID.A];
            var goal = area.FogGoal!;
            Assert.False(goal.Complete);
            Assert.True(area.View!.Shown);
            Assert.True(area.View.InfoIconShown);
            Assert.False(area.View.ExclamationShown);
            Assert.NotNull(area.ProgressMeter);                    // the label's meter over locked land
            squares = area.Fog.Select(area.CellOf).ToList();
            // Fogged squares have no cell at all, so nothing can stand there until their piece is
            // cleared.
            Assert.All(squares, s => Assert.Null(session.Board.GetCell(s.X, s.Y)));

            // The object's power is set to the whole goal, so placing a single one is enough.
            MatchObjectDefinition.Definitions["Dreamflower_2"].RavoviduPower = goal.TimesToComplete;
            PlaceNear(session, "Dreamflower_2");
            host.StepUntil(() => goal.Complete, 600, "the goal to take the power");
            host.Step(2);
            // Once the goal is met, the label changes from progress to invitation: the mark, the
            // pulse and the tap hint appear and the meter goes.
            Assert.True(area.View.ExclamationShown);
            Assert.True(area.View.Pulsing);
            Assert.True(area.View.TapToUnlockShown);
            Assert.Null(area.ProgressMeter);

            // The position is read twice. The first reading aims the camera, and the label may
            // then move, so a tap at the old place could miss it.
            var label = area.View.Root!.Position;
            session.Camera.CenterAt(label.X, label.Y);
            host.Step(2);
            // The label keeps clear of what stands on the land in the new view: tap it where it is drawn now.
            Assert.True(area.View.Root!.ActiveInHierarchy);
            label = area.View.Root!.Position;
            host.Pointer.Tap(Screen(new Vector2(label.X, label.Y)));
            host.Step(2);
            Assert.True(area.InCompletionPhase);

            host.StepSeconds(0.35);                                 // mid-clearing: some squares open, others still fogged
            int open = squares.Count(s => map.GetFogGroupId(s.X, s.Y) == FogGroupID.NONE);
            // At least one square open and at least one still fogged proves that the area clears
            // piece by piece; an area opened in one go would fail here.
            Assert.InRange(open, 1, squares.Count - 1);
            // Cells appear as the clearing goes on, not when the whole area is done.
            Assert.Contains(squares, s => session.Board.GetCell(s.X, s.Y) is not null);

            host.StepUntil(() => !map.FogAreas.ContainsKey(FogGroupID.A), 60 * 10, "the area to clear");
            Assert.All(squares, s => Assert.Equal(FogGroupID.NONE, map.GetFogGroupId(s.X, s.Y)));
            Assert.All(squares, s => Assert.NotNull(session.Board.GetCell(s.X, s.Y)));
            // The extra steps give a second report the time to show up before the count is
            // checked.
            host.Step(10);
            Assert.Single(opened);
            // The save has to be made while the session still lives, because the restart below
            // reads it back.
            Assert.True(session.SaveNow("test"));
        }
        // Drops the game's state between the two sessions, so what the second one knows about the
        // area comes from the save.
        ResetGame();
        using var again = StartCamp(out var restarted);
        Assert.True(restarted.RestoredFromSave);
        Assert.False(restarted.Board.FogMap!.FogAreas.ContainsKey(FogGroupID.A));
        Assert.All(squares, s => Assert.NotNull(restarted.Board.GetCell(s.X, s.Y)));
    }

    /// <summary>
    /// C's goal is met before the first tap, so a refusal can come only from the areas still
    /// standing. The same tap is repeated after they have gone, with nothing else changed.
    /// </summary>
    [Fact]
    public void The_camps_third_area_stays_shut_while_the_first_two_stand_and_opens_once_they_are_gone()
    {
        using var host = StartCamp(out var session);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var map = session.Board.FogMap!;
        var third = map.FogAreas[FogGroupID.C]!;
        // One object with C's full need is to satisfy A's goal as well, and the wait below covers
        // both.
        MatchObjectDefinition.Definitions["Dreamflower_2"].RavoviduPower = third.FogGoal!.TimesToComplete;
        PlaceNear(session, "Dreamflower_2");
        host.StepUntil(() => third.FogGoal!.Complete && map.FogAreas[FogGroupID.A]!.FogGoal!.Complete, 600, "the goals to take the power");
        host.Step(2);

        // Brings the label into view, lets it settle and reads its place again before tapping,
        // since it may shift with the camera.
        void TapLabel()
        {
            var label = third.View!.Root!.Position;
            session.Camera.CenterAt(label.X, label.Y);
            host.Step(2);
            label = third.View.Root!.Position;
            host.Pointer.Tap(Screen(new Vector2(label.X, label.Y)));
            host.Step(2);
        }

        TapLabel();
        Assert.False(third.InCompletionPhase);                      // A and B stand: C waits for them
        Assert.True(map.FogAreas.ContainsKey(FogGroupID.C));
        // The home snow flag follows the clearing of C, so it must still be false after a refused
        // tap and true at the end.
        Assert.False(WindLoot.IsUnLockHomeSnow);

        // Opened directly, without goal or tap; how A and B open is not the subject here.
        foreach (var first in new[] { FogGroupID.A, FogGroupID.B }) map.FogAreas[first]!.Unfog();
        host.StepUntil(() => !map.FogAreas.ContainsKey(FogGroupID.A) && !map.FogAreas.ContainsKey(FogGroupID.B), 60 * 20, "A and B to clear");
        TapLabel();
        Assert.True(third.InCompletionPhase);
        host.StepUntil(() => !map.FogAreas.ContainsKey(FogGroupID.C), 60 * 20, "C to clear");
        Assert.True(WindLoot.IsUnLockHomeSnow);
    }

    /// <summary>
    /// The lesson starts by itself after C has cleared. One drag must then merge all five sprouts
    /// into two grown flowers, and the guide must clean up after itself.
    /// </summary>
    [Fact]
    public void The_third_area_uncovers_the_five_sprouts_whose_guide_shows_that_a_merge_of_five_gives_two()
    {
        using var host = StartCamp(out var session);
        // Installs the guide's view, whose bands, finger and mask are read below.
        GuideView.Install();
        var guide = GuideManager.Instance;
        guide.CurrentGuideStep = GuideStep.StepNone;
        var map = session.Board.FogMap!;
        foreach (var area in new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C }) map.FogAreas[area]!.Unfog();
        host.StepUntil(() => !map.FogAreas.ContainsKey(FogGroupID.C), 60 * 20, "A, B and C to clear");

        host.StepUntil(() => guide.IsCurrentFiveInTwo, 60 * 20, "the five-flower guide to start");
        // Copied to a list, because the sprouts are examined again after the lesson has ended and
        // the guide may no longer hold them.
        var sprouts = guide.FeatureGuideObjects.ToList();
        Assert.Equal(5, sprouts.Count);
        Assert.All(sprouts, s => Assert.Equal(GuideManager.Step6MonsterBlueprintName, s.BlueprintName));
        // The camp's own activity is off while the lesson runs, and line by line the end of the
        // test checks that it comes back.
        Assert.False(Game.CampAutonomyOn);
        host.StepSeconds(2);                                        // the camera's glide to the middle sprout
        var bands = GuideHud.Current!;
        Assert.True(bands.TopBand!.ActiveSelf && bands.BottomBand!.ActiveSelf);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Guide_Mayor_Note_Descript_16"), bands.BottomLabel!.Text);

        // Counted beforehand, since the camp may already have flowers of this kind; the merge is
        // judged by the difference of two.
        int grownBefore = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == GuideManager.Step6MonsterMatchOverName);
        // Both ends are raised by the same 0.3, so the drag runs from one sprout's body to the
        // next. The other three are not touched and must join the merge by themselves.
        host.Pointer.Drag(Screen(sprouts[1].Position2D + new Vector2(0, 0.3f)), Screen(sprouts[2].Position2D + new Vector2(0, 0.3f)), 14);
        host.StepUntil(() => guide.FiveInTwoHomeGuide, 60 * 10, "the guide's merge");
        host.StepSeconds(2);                                        // the second flower of the five comes after the first

        Assert.All(sprouts, s => Assert.True(s.IsDestroyed));
        Assert.Equal(grownBefore + 2, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == GuideManager.Step6MonsterMatchOverName));
        Assert.True(Game.CampAutonomyOn);
        // The lesson is over: neither of its texts stays on screen, nor its mask or finger.
        Assert.False(bands.TopBand.ActiveSelf);
        Assert.False(bands.BottomBand.ActiveSelf);
        Assert.False(GuideHud.IsGudieTipShow);
        // Passes when there is no pointer view as well as when there is one with its finger
        // hidden.
        Assert.False(GuidePointerView.Current is { FingerShown: true });
        Assert.False(GuideMask.HasMaskNow);
    }

    /// <summary>
    /// Two lessons follow each other: the end of the first leads to the start of the second, so the
    /// waits have to be taken in this order. Each one is finished by a real drag.
    /// </summary>
    [Fact]
    public void Fog_E_uncovers_the_hope_flowers_whose_two_lessons_are_played_by_pointer_to_their_end()
    {
        using var host = StartCamp(out var session);
        GuideView.Install();
        var guide = GuideManager.Instance;
        guide.CurrentGuideStep = GuideStep.StepNone;
        // Marked as done in advance, so that clearing C on the way to E does not bring up that
        // lesson in place of the ones tested here.
        guide.FiveInTwoHomeGuide = true;                           // the five-flower lesson came with fog C
        var map = session.Board.FogMap!;
        foreach (var area in new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E }) map.FogAreas[area]!.Unfog();
        host.StepUntil(() => !map.FogAreas.ContainsKey(FogGroupID.E), 60 * 30, "A to E to clear");

        // The first lesson: the three buds the fog uncovered merge into the flower of hope.
        host.StepUntil(() => guide.IsCurrentHopeFlower, 60 * 20, "the hope-flower merge guide to start");
        var buds = guide.FeatureGuideObjects.ToList();
        Assert.Equal(3, buds.Count);
        Assert.All(buds, b => Assert.Equal(GuideManager.StepHopeFlower5BlueprintName, b.BlueprintName));
        // The buds can be dragged only if the fog has left their squares, not just if the area has
        // been removed.
        Assert.All(buds, b => Assert.False(session.Board.GetCell(b.Position2D)!.Fogged));
        host.StepSeconds(2);                                        // the camera's glide to the second bud
        var bands = GuideHud.Current!;
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Guide_Mayor_Note_Descript_73"), bands.TopLabel!.Text);
        // The first bud is dropped on the second, and the third has to merge with them without
        // being touched.
        host.Pointer.Drag(Screen(buds[0].Position2D + new Vector2(0, 0.3f)), Screen(buds[1].Position2D + new Vector2(0, 0.3f)), 14);
        host.StepUntil(() => guide.HopeFlowerGuide, 60 * 10, "the buds' merge");
        Assert.All(buds, b => Assert.True(b.IsDestroyed));

        // The second: the flower of hope, a wildcard, is dragged onto a twinleaf beside another and grows them.
        host.StepUntil(() => guide.IsCurrentHopeFlowerUse, 60 * 10, "the hope-flower use guide to start");
        // The guide lists its objects in a fixed order: the flower to be dragged first, then the
        // two it is to grow, with the drop target at index 1.
        var (hope, a, b) = (guide.FeatureGuideObjects[0], guide.FeatureGuideObjects[1], guide.FeatureGuideObjects[2]);
        Assert.Equal(GuideManager.StepHopeFlowerBlueprintName, hope.BlueprintName);
        Assert.All(new[] { a, b }, t => Assert.Equal(GuideManager.Step6MonsterMatchOverName, t.BlueprintName));
        host.StepSeconds(2);
        Assert.True(bands.BottomBand!.ActiveSelf);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Guide_Mayor_Note_Descript_74"), bands.BottomLabel!.Text);
        // As in the five-flower test, the result is judged by the difference: three objects go and
        // one new one comes.
        int grownBefore = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == GuideManager.StepHopeFlowerUseBlueprintName);
        host.Pointer.Drag(Screen(hope.Position2D + new Vector2(0, 0.3f)), Screen(a.Position2D + new Vector2(0, 0.3f)), 14);
        host.StepUntil(() => guide.HopeFlowerUseGuide, 60 * 10, "the flower of hope's merge");
        host.StepSeconds(1);

        Assert.All(new[] { hope, a, b }, o => Assert.True(o.IsDestroyed));
        Assert.Equal(grownBefore + 1, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == GuideManager.StepHopeFlowerUseBlueprintName));
        Assert.True(Game.CampAutonomyOn);
        Assert.False(bands.TopBand!.ActiveSelf || bands.BottomBand.ActiveSelf);
        Assert.False(GuideMask.HasMaskNow);
    }
}
