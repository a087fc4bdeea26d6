using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Plays a running level to its end with the pointer, as a patient player would: popups closed by their buttons,
/// three of a kind merged, flowers tapped for the life that heals dead land, the key taken to its keyhole once the
/// goals are done, then the win run back to the world map.
/// </summary>
public static class LevelAutoPlay
{
    private const int MaxActions = 150, MaxWaits = 21;

    public static System.Collections.IEnumerator Play(Action<Vector2, bool> queue, Level level, Board board)
    {
        var refused = new HashSet<(DrawnObject, Vector2)>();
        var spent = new HashSet<DrawnObject>();
        int actions = 0, waits = 0;
        Console.WriteLine($"Korvane: playing {level.ID} (frame {Time.FrameCount}).");
        while (actions < MaxActions && level.State != LevelStateID.Complete && Game.CurrentLevel == level)
        {
            actions++;
            if (MergePlanner.DismissButton() is { } button)
            {
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
                for (int i = 0; i < 50; i++) yield return null;
                continue;
            }
            var next = MergePlanner.NextMove(board, refused);
            if (next is null && (MergePlanner.GoalsDone() || waits >= MaxWaits - 1)) next = MergePlanner.KeyholeMove(board, refused);
            if (next is { } move)
            {
                LookAt((move.From + move.To) / 2);
                yield return null;
                HatchDemo.Drag(queue, Screen(move.From), Screen(move.To));
                for (int i = 0; i < 110; i++) yield return null;
                if (!move.Dragged.IsDestroyed && move.Dragged.Position2D == move.From) refused.Add((move.Dragged, move.To));
                continue;
            }
            if (!MergePlanner.GoalsDone() && MergePlanner.NextTap(board, spent) is { } tapped)
            {
                LookAt(tapped.Position2D);
                yield return null;
                int before = DrawnObject.GetAllDrawnObjects().Count;
                PointerScripts.Click(queue, Screen(tapped.Position2D));
                for (int i = 0; i < 120; i++) yield return null;
                if (DrawnObject.GetAllDrawnObjects().Count <= before) spent.Add(tapped);
                continue;
            }
            // Nothing to merge or tap: the flowers grow their next life while the player waits.
            if (++waits > MaxWaits) break;
            for (int i = 0; i < 600; i++) yield return null;
            spent.Clear();
        }
        if (level.State != LevelStateID.Complete)
        {
            EngineLog.Error($"The level play found no way to win {level.ID} after {actions} actions.");
            yield break;
        }
        Console.WriteLine($"Korvane: {level.ID} won after {actions} actions (frame {Time.FrameCount}).");
        for (int i = 0; i < 6000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            if (MergePlanner.DismissButton() is { } button)
            {
                PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(button));
                for (int j = 0; j < 30; j++) yield return null;
            }
            else yield return null;
        }
        Console.WriteLine(Game.GameState == GameStateID.WorldMap
            ? $"Korvane: back on the world map after {level.ID} (frame {Time.FrameCount})."
            : $"Korvane: the win of {level.ID} did not reach the world map.");
    }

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
