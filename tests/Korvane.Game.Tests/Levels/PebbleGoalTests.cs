using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The second start level's stone goal, booted and played with the pointer: it says what it counts (boulders or
/// better, with the boulder's picture), a pebble from the Rockpile or a cobble merged from pebbles leaves it as it
/// was, and a boulder merged from cobbles counts.
/// </summary>
public sealed class PebbleGoalTests : BootTest
{
    private static List<DrawnObject> Of(string kind) => DrawnObject.GetSaveList().Where(o => o.KindName == kind && !o.IsDestroyed).ToList();

    [Fact]
    public void The_stone_goal_names_the_boulder_and_counts_boulders_merged_but_not_pebbles_from_the_rockpile_or_cobbles()
    {
        BootToCamp();
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_2");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var goal = level.Data.ActiveStarGoals.Single(g => g.LocalID.EndsWith("G1", StringComparison.Ordinal));
        Assert.Equal("Make 2 × Boulder or better", goal.Text);
        Assert.Equal(InLevel_UIEventHandler.GoalIconSprite(goal), InLevel_UIEventHandler.Current!.GoalSlotIcons[level.Data.ActiveStarGoals.IndexOf(goal)]!.SpriteName);
        Assert.Equal(IconSprites.For(ObjectTemplates.SpriteNameFor(MatchObjectDefinition.Definitions["Pebble_3"])), InLevel_UIEventHandler.GoalIconSprite(goal));

        // A pebble from the Rockpile does not count.
        int pebbles = Of("Pebble_1").Count;
        PlannedPointer.Tap(Host, Of("Rockpile").Single());
        Host.StepSeconds(2);
        Assert.True(Of("Pebble_1").Count > pebbles || Of("Pebble_2").Count > 0, "the Rockpile gave a stone");
        Assert.Equal(0, goal.TimesDoneSoFarTotal);

        // Cobbles merged from pebbles do not count; the first boulder merged from cobbles does.
        int boulders = Of("Pebble_3").Count;
        for (int i = 0; i < 40 && Of("Pebble_3").Count == boulders; i++)
        {
            var move = MergePlanner.NextMove(CampSession.Current!.Board);
            Assert.True(move is not null, "a merge to make");
            PlannedPointer.Drag(Host, move!.Value);
            if (Of("Pebble_3").Count == boulders) Assert.Equal(0, goal.TimesDoneSoFarTotal);
        }
        Assert.True(Of("Pebble_3").Count > boulders, "a boulder was merged");
        Assert.Equal(1, goal.TimesDoneSoFarTotal);
    }
}
