using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Tells whether anything drawn around one world point may have changed: a pick under a resting pointer holds while
/// <see cref="Changes"/> stays the same, so it need not be worked out again every frame.
/// <para>
/// The count goes up when a renderer whose drawn bounds touch the watched box is about to be read again (it moved or
/// changed: its bounds of before are tested at once, so something leaving or nearing the point is seen in the same
/// frame), when the read finds its new bounds touching the box (something that jumped there, seen at the next
/// frame), when a drawn renderer touching the box leaves the pipeline, and whenever a renderer joins it. Everything
/// is drawn from renderers, so what no renderer near the point shows cannot have changed there.
/// </para>
/// </summary>
public static class DrawWatch
{
    /// <summary>How far around the point (world units) a renderer counts as near: more than anything moves in a frame.</summary>
    public const float DefaultMargin = 0.25f;

    /// <summary>
    /// Watches the box of <paramref name="margin"/> around a world point from now on (one point per engine). With
    /// <paramref name="counts"/>, a renderer near the point that changed counts only when it says yes (asked then, for
    /// that change): a watcher leaves out what it reads by other means. Renderers joining or leaving always count.
    /// </summary>
    public static void Watch(Vector2 world, float margin = DefaultMargin, Func<Renderer, bool>? counts = null)
    {
        if (Engine.IsRunning) Engine.Current.Renderer.Watch(world, margin, counts);
    }

    /// <summary>Stops watching; <see cref="Changes"/> then goes up every frame, so nothing held by it is kept.</summary>
    public static void Stop()
    {
        if (Engine.IsRunning) Engine.Current.Renderer.StopWatch();
    }

    /// <summary>A count that moves on whenever something drawn near the watched point may have changed (see the class).</summary>
    public static long Changes => Engine.IsRunning ? Engine.Current.Renderer.WatchChanges : -1;
}
