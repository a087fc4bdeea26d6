using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Plays a running level to its end with the pointer, as a patient player would (the steps come from the game's
/// <see cref="MergePlanner.Session"/>), then runs the win back to the world map, closing its popups.
/// </summary>
public static class LevelAutoPlay
{
    /// <summary>Steps a level's play may take before the player gives up: far more than a start level asks.</summary>
    public const int MaxSteps = 300;

    public static System.Collections.IEnumerator Play(Action<Vector2, bool> queue, Level level, Board board)
    {
        Console.WriteLine($"Korvane: playing {level.ID} (frame {Time.FrameCount}).");
        var session = new MergePlanner.Session(board);
        lastSteps.Clear();
        var steps = Steps(queue, level, session, () => level.State == LevelStateID.Complete, MaxSteps);
        while (steps.MoveNext()) yield return steps.Current;
        if (level.State != LevelStateID.Complete)
        {
            var left = new System.Text.StringBuilder();
            foreach (var o in DrawnObject.GetAllDrawnObjects()) if (!o.IsDestroyed) left.Append(' ').Append(o.BlueprintName).Append(o.iskeyObject ? "(keyhole)" : "");
            var goals = new System.Text.StringBuilder();
            foreach (var g in level.Data.ActiveStarGoals) goals.Append(' ').Append(g.LocalID).Append(' ').Append(g.BlueprintName).Append(' ').Append(g.TimesDoneSoFarTotal).Append('/').Append(g.TimesToComplete);
            EngineLog.Error($"The level play found no way to win {level.ID} after {session.Steps} steps (the last: {string.Join(", ", lastSteps)}); goals:{goals}; left on the board:{left}.");
            yield break;
        }
        Console.WriteLine($"Korvane: {level.ID} won after {session.Steps} steps (frame {Time.FrameCount}).");
        ReadyMarks.Reach(ReadyMarks.LevelWon);
        int shot = 0;
        for (int i = 0; i < 6000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            // Close together at first, where the win's popups hand over to each other, then sparser.
            if ((i < 600 ? i % 12 == 0 : i % 120 == 0) && shot < 70) { if (ScriptShots.Take($"{level.ID}-won-{shot++:D2}")) yield return null; }
            if (MergePlanner.DismissButton() is { } button)
            {
                if (ScriptShots.Take($"{level.ID}-won-{shot++:D2}-before-close")) yield return null;
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
                for (int j = 0; j < 30; j++) yield return null;
            }
            else yield return null;
        }
        Console.WriteLine(Game.GameState == GameStateID.WorldMap
            ? $"Korvane: back on the world map after {level.ID} (frame {Time.FrameCount})."
            : $"Korvane: the win of {level.ID} did not reach the world map.");
    }

    /// <summary>
    /// Plays the running level by pointer, step by step as the planner picks them, until <paramref name="done"/> (or
    /// the planner gives up, the level changes or <paramref name="most"/> steps are played). Where the planner waits
    /// (flowers growing their next life, energy coming back), the player waits in game time.
    /// </summary>
    public static System.Collections.IEnumerator Steps(Action<Vector2, bool> queue, Level level, MergePlanner.Session session, Func<bool> done, int most)
    {
        while (session.Steps < most && !done() && Game.CurrentLevel == level)
        {
            var step = session.Next();
            if (step.Kind == MergePlanner.StepKind.GiveUp) break;
            if (lastSteps.Count == 30) lastSteps.Dequeue();
            lastSteps.Enqueue(step.Kind switch
            {
                MergePlanner.StepKind.Drag => step.Drag!.Value.Kind + (step.Drag.Value.Completes ? "+" : "."),
                MergePlanner.StepKind.Tap => "tap " + step.Tapped!.KindName,
                MergePlanner.StepKind.Close => "close " + step.Button!.Name,
                _ => step.Kind.ToString(),
            });
            if (session.Steps % 8 == 1 || step.Kind == MergePlanner.StepKind.Close)
            {
                if (ScriptShots.Take($"{level.ID}-step{session.Steps:D3}-{step.Kind}")) yield return null;
            }
            int frames = 600;
            switch (step.Kind)
            {
                case MergePlanner.StepKind.Close:
                    PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(step.Button!));
                    frames = 50;
                    break;
                case MergePlanner.StepKind.Drag:
                    var move = step.Drag!.Value;
                    LookAt((move.From + move.To) / 2);
                    yield return null;
                    HatchDemo.Drag(queue, Screen(move.From), Screen(move.To));
                    frames = 110;
                    break;
                case MergePlanner.StepKind.Tap:
                    LookAt(step.Tapped!.Position2D);
                    yield return null;
                    PointerScripts.Click(queue, Screen(step.Tapped.Position2D));
                    frames = 120;
                    break;
            }
            for (int i = 0; i < frames; i++) yield return null;
            session.Done();
        }
    }

    /// <summary>The last steps played, for the report of a level that was not won.</summary>
    private static readonly Queue<string> lastSteps = new();

    private static void LookAt(Vector2 world)
    {
        if (CameraManager.Instance is not { } camera) return;
        camera.Zoom = Math.Max(camera.zoomMin, 4f);
        camera.CenterAt(world.X, world.Y);
        camera.StayInBounds();
    }

    private static Vector2 Screen(Vector2 world)
    {
        var cam = CameraManager.Camera ?? Camera.Main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }
}
