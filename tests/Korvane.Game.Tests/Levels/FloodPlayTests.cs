using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// A start level played to its win by the pointer alone while fruit keeps landing on its board, as the level's
/// creature harvests its bushes: the player merges the fruit as it piles up and still meets every goal.
/// </summary>
public sealed class FloodPlayTests : BootTest
{
    [Theory]
    [InlineData("Level_Start_2", 0, 1)]
    [InlineData("Level_Start_2", 1, 1)]
    [InlineData("Level_Start_2", 1, 2)]
    [InlineData("Level_Start_2", 1, 3)]
    [InlineData("Level_Start_2", 1, 4)]
    public void A_start_level_is_won_by_play_while_fruit_lands_beside_its_bush_each_step(string levelId, int fruitPerStep, int seed)
    {
        Globals.Seed(seed);
        StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter(levelId);
        var board = CampSession.Current!.Board;
        var bush = DrawnObject.GetAllDrawnObjects().First(o => o.KindName.StartsWith("Bramble_", StringComparison.Ordinal));
        var at = new Vector3(bush.Position2D, 0);

        var play = new MergePlanner.Session(board);
        var trace = new System.Text.StringBuilder();
        int landed = 0;
        while (play.Steps < 250 && level.State != LevelStateID.Complete)
        {
            // Fruit lands side by side beside the bush while the level runs (the board's free room allowing).
            for (int i = 0; i < fruitPerStep && board.EmptyLivingCells.Count > 4; i++)
                if (DrawnObject.CreateInFreeCell("Berry_1", false, at) is not null) landed++;
            var step = play.Next();
            if (step.Kind == MergePlanner.StepKind.GiveUp) break;
            trace.Append(step.Kind == MergePlanner.StepKind.Drag ? step.Drag!.Value.Kind + (step.Drag.Value.Completes ? "+ " : ". ") : step.Kind + " ");
            PlannedPointer.Play(Host, step);
            play.Done();
        }
        var goals = string.Join(", ", level.Data.ActiveStarGoals.Select(g => g.LocalID + " " + g.TimesDoneSoFarTotal + "/" + g.TimesToComplete));
        int fruit = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.KindName == "Berry_1");
        Assert.True(level.State == LevelStateID.Complete, $"after {play.Steps} steps, {landed} fruit landed and {fruit} lying: {goals}; left {string.Join(" ", DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed).Select(o => o.KindName + ":" + o.MatchState))} ({trace})");
        Assert.True(MergePlanner.GoalsDone(), goals);
    }
}
