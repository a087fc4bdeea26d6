using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane;

/// <summary>
/// The planner's steps played with a headless host's pointer, the way a player's mouse plays them: the camera closes
/// in on the spot (so nothing there sits under the HUD), then the press, drag or tap, then the frames it takes to play out.
/// </summary>
public static class PlannedPointer
{
    public static Vector2 Screen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Closes in on a spot, as a player would, and lets a frame draw it.</summary>
    public static void LookAt(HeadlessHost host, Vector2 world)
    {
        var camera = CameraManager.Instance!;
        camera.Zoom = Math.Max(camera.zoomMin, 4f);
        camera.CenterAt(world.X, world.Y);
        camera.StayInBounds();
        host.Step();
    }

    public static void Drag(HeadlessHost host, MergePlanner.Move move, int settleFrames = 90)
    {
        LookAt(host, (move.From + move.To) / 2);
        host.Pointer.Drag(Screen(move.From), Screen(move.To), 12);
        host.StepUntil(() => host.Pointer.Pending == 0, 100, "the drag to play out");
        host.Step(settleFrames);
    }

    public static void Tap(HeadlessHost host, DrawnObject target)
    {
        LookAt(host, target.Position2D);
        host.Pointer.Tap(Screen(target.Position2D));
        host.Step(120);
    }

    /// <summary>
    /// Plays one step: a popup's button pressed, a drag, a tap, or (with nothing to do) ten seconds in which the
    /// flowers grow their next life. A give-up does nothing.
    /// </summary>
    public static void Play(HeadlessHost host, MergePlanner.Step step, int dragSettleFrames = 90)
    {
        switch (step.Kind)
        {
            case MergePlanner.StepKind.Close:
                host.TapOn(step.Button!);
                host.Step(60);
                break;
            case MergePlanner.StepKind.Drag:
                Drag(host, step.Drag!.Value, dragSettleFrames);
                break;
            case MergePlanner.StepKind.Tap:
                Tap(host, step.Tapped!);
                break;
            case MergePlanner.StepKind.Wait:
                host.StepSeconds(10);
                break;
        }
    }

    /// <summary>
    /// Plays the session's steps until <paramref name="done"/> holds, the planner gives up or <paramref name="maxSteps"/>
    /// were played; returns a short trace of them (closes, drags with "+" where they complete a merge, taps) for a message.
    /// </summary>
    public static string PlayUntil(HeadlessHost host, MergePlanner.Session play, Func<bool> done, int maxSteps = 150)
    {
        var trace = new System.Text.StringBuilder();
        while (play.Steps < maxSteps && !done())
        {
            var step = play.Next();
            if (step.Kind == MergePlanner.StepKind.GiveUp) break;
            trace.Append(step.Kind switch
            {
                MergePlanner.StepKind.Close => "close " + step.Button!.Name + " ",
                MergePlanner.StepKind.Drag => step.Drag!.Value.Kind + (step.Drag.Value.Completes ? "+ " : ". "),
                MergePlanner.StepKind.Tap => "tap " + step.Tapped!.KindName + " ",
                _ => "",
            });
            Play(host, step);
            play.Done();
        }
        return trace.ToString();
    }
}
