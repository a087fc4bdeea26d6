using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Springs a node's local position to <see cref="Target"/> (unscaled time). On a scroll view or panel the clip
/// moves the other way, so the clip stays put on screen. Infinite strength arrives in one step.
/// </summary>
public sealed class SpringPanel : Component
{
    public Vector3 Target;
    public float Strength = 10;
    public Action? OnFinished;

    public static SpringPanel Begin(SceneNode panelNode, Vector3 position, float strength)
    {
        var sp = panelNode.GetComponent<SpringPanel>() ?? panelNode.AddComponent<SpringPanel>();
        sp.Target = position;
        sp.Strength = strength;
        sp.OnFinished = null;
        sp.Enabled = true;
        return sp;
    }

    protected override void Update()
    {
        // A scroll view being dragged holds its panel where the pointer puts it; the spring waits for the release.
        if (Node.GetComponent<UiScrollView>() is { IsDragging: true }) return;
        Advance(Time.UnscaledDeltaTime);
    }

    internal void Advance(float dt)
    {
        var from = Node.LocalPosition;
        Vector3 next;
        if (float.IsPositiveInfinity(Strength) || Strength >= 1e6f) next = Target;
        else
        {
            float k = 1 - MathF.Exp(-MathF.Max(0, Strength) * MathF.Max(0, dt));
            next = Vector3.Lerp(from, Target, k);
            if (Vector3.Distance(next, Target) < 0.5f) next = Target;
        }
        Move(Node, next - from);
        if (next != Target) return;
        Enabled = false;
        var done = OnFinished;
        if (done is null) return;
        try { done(); } catch (Exception e) { Engine.Current.Report(e, $"SpringPanel.OnFinished of {Node.Path}"); }
    }

    internal static void Move(SceneNode n, Vector3 by)
    {
        if (by == Vector3.Zero) return;
        if (n.GetComponent<UiScrollView>() is { } sv) { sv.MoveRelative(by); return; }
        n.LocalPosition += by;
        if (n.GetComponent<UiPanel>() is { } p) p.ClipOffset -= LocalDelta(n, by);
    }

    internal static Vector2 LocalDelta(SceneNode n, Vector3 by)
    {
        var s = n.LocalScale;
        return new Vector2(MathF.Abs(s.X) < 1e-6f ? by.X : by.X / s.X, MathF.Abs(s.Y) < 1e-6f ? by.Y : by.Y / s.Y);
    }
}
