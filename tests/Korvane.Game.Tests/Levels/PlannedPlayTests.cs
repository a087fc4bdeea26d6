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
    private static Vector2 Screen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Closes in on a spot, as a player would, so nothing there sits under the HUD.</summary>
    private void LookAt(Vector2 world)
    {
        var camera = CameraManager.Instance!;
        camera.Zoom = Math.Max(camera.zoomMin, 4f);
        camera.CenterAt(world.X, world.Y);
        camera.StayInBounds();
        Host.Step();
    }

    [Fact]
    public void The_first_level_is_won_with_the_pointer_alone_every_goal_done_and_the_win_counted()
    {
        StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(60), "the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_1");
        var board = CampSession.Current!.Board;
        Assert.NotEmpty(board.DeadCells);
        int won = level.Data.TimesWon;

        var play = new MergePlanner.Session(board);
        var trace = new System.Text.StringBuilder();
        while (play.Steps < 150 && level.State != LevelStateID.Complete)
        {
            var step = play.Next();
            if (step.Kind == MergePlanner.StepKind.GiveUp) break;
            switch (step.Kind)
            {
                case MergePlanner.StepKind.Close:
                    trace.Append("close ").Append(step.Button!.Name).Append(' ');
                    Host.TapOn(step.Button);
                    Host.Step(60);
                    break;
                case MergePlanner.StepKind.Drag:
                    var move = step.Drag!.Value;
                    LookAt((move.From + move.To) / 2);
                    Host.Pointer.Drag(Screen(move.From), Screen(move.To), 12);
                    Host.StepUntil(() => Host.Pointer.Pending == 0, 100);
                    Host.Step(90);
                    trace.Append(move.Kind).Append(move.Completes ? "+ " : ". ");
                    break;
                case MergePlanner.StepKind.Tap:
                    LookAt(step.Tapped!.Position2D);
                    Host.Pointer.Tap(Screen(step.Tapped.Position2D));
                    Host.Step(120);
                    trace.Append("tap ").Append(step.Tapped.KindName).Append(' ');
                    break;
                default:
                    // Nothing to merge or tap: the flowers grow their next life while the player waits.
                    Host.StepSeconds(10);
                    break;
            }
            play.Done();
        }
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
