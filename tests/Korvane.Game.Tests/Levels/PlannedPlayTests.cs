using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The first level played to its win by the pointer alone, the way the watch-it-play script plays it: merges, taps
/// on flowers whose life heals the dead land, the key taken to its keyhole, popups closed by their buttons.
/// </summary>
public sealed class PlannedPlayTests : BootTest
{
    [Fact]
    public void The_first_level_is_won_with_the_pointer_alone_every_goal_done_and_the_win_counted()
    {
        StartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_1");
        var board = CampSession.Current!.Board;
        Assert.NotEmpty(board.DeadCells);
        int won = level.Data.TimesWon;

        var play = new MergePlanner.Session(board);
        var trace = PlannedPointer.PlayUntil(Host, play, () => level.State == LevelStateID.Complete);
        var goals = string.Join(", ", level.Data.ActiveStarGoals.Select(g => g.LocalID + " " + g.TimesDoneSoFarTotal + "/" + g.TimesToComplete));
        Assert.True(level.State == LevelStateID.Complete, $"after {play.Steps} steps ({trace}): {goals}; {board.DeadCells.Count} dead cells");
        Assert.True(MergePlanner.GoalsDone(), goals);
        // Every life particle that reached dead land left as a board object does, through its own ending.
        Assert.DoesNotContain(Host.Log, l => l.Message.Contains("DestroyDrawnObject() was never called", StringComparison.Ordinal));

        // The win runs to the world map; its popups are closed the same way.
        for (int i = 0; i < 3000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && MergePlanner.DismissButton() is null) BringHomeStep.Finish();
            if (MergePlanner.DismissButton() is { } button) { Host.TapOn(button); Host.Step(30); }
            else Host.Step();
        }
        Assert.Equal(GameStateID.WorldMap, Game.GameState);
        Assert.Equal(won + 1, level.Data.TimesWon);
        // Won boards start afresh: no save of the finished board is left behind, even after a late autosave.
        Assert.False(Level.LevelSaveFileExists("Level_Start_1"));
    }
}
