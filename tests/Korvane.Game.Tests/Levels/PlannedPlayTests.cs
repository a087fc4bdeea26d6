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

        var refused = new HashSet<(DrawnObject, Vector2)>();
        var spent = new HashSet<DrawnObject>();
        var trace = new System.Text.StringBuilder();
        int actions = 0, waits = 0;
        while (actions < 150 && level.State != LevelStateID.Complete)
        {
            actions++;
            if (MergePlanner.DismissButton() is { } button)
            {
                trace.Append("close ").Append(button.Name).Append(' ');
                Host.TapOn(button);
                Host.Step(60);
                continue;
            }
            // The key goes to its keyhole once the goals are done (or nothing else is left to try).
            var next = MergePlanner.NextMove(board, refused);
            if (next is null && (MergePlanner.GoalsDone() || waits >= 20)) next = MergePlanner.KeyholeMove(board, refused);
            if (next is { } move)
            {
                LookAt((move.From + move.To) / 2);
                Host.Pointer.Drag(Screen(move.From), Screen(move.To), 12);
                Host.StepUntil(() => Host.Pointer.Pending == 0, 100);
                Host.Step(90);
                trace.Append(move.Kind).Append(move.Completes ? "+ " : ". ");
                if (!move.Dragged.IsDestroyed && move.Dragged.Position2D == move.From) refused.Add((move.Dragged, move.To));
                continue;
            }
            if (!MergePlanner.GoalsDone() && MergePlanner.NextTap(board, spent) is { } tapped)
            {
                LookAt(tapped.Position2D);
                int before = DrawnObject.GetAllDrawnObjects().Count;
                Host.Pointer.Tap(Screen(tapped.Position2D));
                Host.Step(120);
                trace.Append("tap ").Append(tapped.KindName).Append(' ');
                if (DrawnObject.GetAllDrawnObjects().Count <= before) spent.Add(tapped);
                continue;
            }
            // Nothing to merge or tap: the flowers grow their next life while the player waits.
            if (++waits > 21) break;
            Host.StepSeconds(10);
            spent.Clear();
        }
        var goals = string.Join(", ", level.Data.ActiveStarGoals.Select(g => g.LocalID + " " + g.TimesDoneSoFarTotal + "/" + g.TimesToComplete));
        Assert.True(level.State == LevelStateID.Complete, $"after {actions} actions ({trace}): {goals}; {board.DeadCells.Count} dead cells");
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
