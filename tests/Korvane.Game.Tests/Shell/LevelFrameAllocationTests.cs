using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A steady headless frame of a running level makes no garbage: the third start level, booted as the App boots it,
/// its eggs merged by pointer drags until a creature hatches and walks and works on the board.
/// </summary>
public sealed class LevelFrameAllocationTests : BootTest
{
    private static int Creatures()
    {
        var list = new List<Monster>();
        Scenes.FindAll(list);
        return list.Count;
    }

    [Fact]
    public void A_steady_frame_of_a_level_with_a_creature_at_work_allocates_nothing()
    {
        // The season button's countdown makes its new text every second (the text, not the frame's work: the label
        // lays it out again without garbage); this frame is the level's own.
        HudFeatures.Set(HudFeature.SeasonPass, false);
        BootToCamp();
        Host.Step(2);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        driver.Enter("Level_Start_3");
        var board = CampSession.Current!.Board;
        // The planner's drags (three of a kind), the pieces it was turned down on skipped, until an egg hatches.
        var play = new MergePlanner.Session(board);
        while (play.Steps < 60 && Creatures() == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(Host, step, dragSettleFrames: 120);
            play.Done();
        }
        Assert.True(Creatures() > 0, $"a creature hatched in {Game.CurrentLevel?.ID}: " + string.Join(",", DrawnObject.GetAllDrawnObjects().Select(o => o.KindName)));
        Host.StepSeconds(20);

        // What work finished on other threads allocates when it arrives is not the frame's own, and is left out.
        long allocated = CampFrameAllocationTests.SteadyFrameAllocation(Host);
        HudFeatures.Set(HudFeature.SeasonPass, true);

        Assert.Equal("Level_Start_3", Game.CurrentLevel!.ID);
        Assert.Equal(0, allocated);
    }
}
