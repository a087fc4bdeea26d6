using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Reports how far a shaken object moved this frame, in its local x and y; the camera adds that to its own position
/// (<see cref="FeedCamera"/>), so a shake of the watched object shakes the view.
/// </summary>
public sealed class Component_ShakeWatcher : Component
{
    private Vector2 m_lastFramePosition;
    public Vector2 ShakeAmountThisFrame { get; private set; }

    private Func<Vector2>? m_feed;

    protected override void Start()
    {
        var p = Node.LocalPosition;
        m_lastFramePosition = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        var p = Node.LocalPosition;
        var now = new Vector2(p.X, p.Y);
        ShakeAmountThisFrame = now - m_lastFramePosition;
        m_lastFramePosition = now;
    }

    /// <summary>Makes this watcher the camera's shake source.</summary>
    public void FeedCamera(CameraManager camera)
    {
        m_feed ??= () => IsActiveAndEnabled ? ShakeAmountThisFrame : Vector2.Zero;
        camera.ShakeAmountThisFrame = m_feed;
    }

    protected override void OnDestroy()
    {
        if (m_feed is not null && CameraManager.Instance is { } cam && ReferenceEquals(cam.ShakeAmountThisFrame, m_feed))
            cam.ShakeAmountThisFrame = null;
    }
}
