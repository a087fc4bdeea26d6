using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Takes a panel off the screen over one of its edges and brings it back to where it stood at its first frame.
/// Off the top takes 0.7 s, the other edges 0.5 s.
/// </summary>
public sealed class MoveToInOutOfScreen : Component
{
    public enum Direction { TOP = 0, BOTTOM = 1, RIGHT = 2, LEFT = 3 }

    public Camera? cam;
    public Vector3 desiredWorldPosition;
    private bool noted;
    private Vector3 from, to;
    private float time = -1, duration;

    /// <summary>The world point of a viewport point (the camera's, when there is one).</summary>
    public Func<Vector2, Vector3> ViewportToWorld { get; set; }

    public MoveToInOutOfScreen() => ViewportToWorld = v => (cam ?? Camera.Main)?.ViewportToWorldPoint(new Vector3(v, 0)) ?? Vector3.Zero;

    public bool IsMoving => time >= 0;

    /// <summary>Standing where it stood at its first frame (not sliding, not off the screen).</summary>
    public bool IsIn => !IsMoving && (!noted || Vector3.DistanceSquared(Node.Position, desiredWorldPosition) < 1e-6f);

    protected override void Start() => Note();

    private void Note()
    {
        if (noted) return;
        noted = true;
        desiredWorldPosition = Node.Position;
    }

    public void MoveOut(Direction dir, float value)
    {
        Note();
        var p = Node.Position;
        switch (dir)
        {
            case Direction.TOP: Go(p with { Y = ViewportToWorld(new Vector2(0, 1.1f)).Y }, 0.7f); break;
            case Direction.BOTTOM: Go(p with { Y = ViewportToWorld(new Vector2(0, -value)).Y }, 0.5f); break;
            default: Go(p with { X = ViewportToWorld(new Vector2(value, 0)).X }, 0.5f); break;
        }
    }

    /// <summary>Back to the noted height.</summary>
    public void MoveIn(float moveDuration)
    {
        Note();
        Go(Node.Position with { Y = desiredWorldPosition.Y }, moveDuration);
    }

    private void Go(Vector3 target, float d)
    {
        from = Node.Position;
        to = target;
        duration = d;
        time = 0;
        if (d <= 0) { Node.Position = to; time = -1; }
    }

    protected override void Update()
    {
        if (time < 0) return;
        time += Time.DeltaTime;
        float t = Math.Clamp(time / duration, 0f, 1f);
        Node.Position = Vector3.Lerp(from, to, t);
        if (t >= 1f) time = -1;
    }
}
