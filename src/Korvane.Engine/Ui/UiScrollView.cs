using System.Numerics;

namespace Korvane.Engine;

public enum Movement { Horizontal, Vertical, Unrestricted }
public enum DragEffect { None, Momentum, MomentumAndSpring }

/// <summary>
/// Scrolls the content of the clipping panel on the same node: drags (from any collider below that does not handle
/// drags itself, or through <see cref="UiDragScrollView"/>) move the panel node and shift its clip offset the other
/// way, so the clip stays put on screen. Released drags keep momentum; content past its end springs back.
/// </summary>
public sealed class UiScrollView : Component, IUiPressHandler, IUiDragHandler, IUiScrollHandler
{
    public Movement Movement = Movement.Vertical;
    public DragEffect DragEffect = DragEffect.MomentumAndSpring;
    public bool RestrictWithinPanel = true, DisableDragIfFits, SmoothDragStart = true;
    public float MomentumAmount = 35;
    /// <summary>Where content that fits the clip sits, and where <see cref="ResetPosition"/> puts it.</summary>
    public Pivot ContentPivot = Pivot.TopLeft;
    public UiScrollBar? HorizontalScrollBar, VerticalScrollBar;
    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollWheelFactor = 120;
    /// <summary>Spring strength of the bounce back.</summary>
    public float SpringStrength = 13;
    public event Action? DragStarted, DragFinished, Stopped;

    private UiPanel? panel;
    private Vector3 momentum;
    private bool pressed, dragging, moving, updatingBars;

    public UiPanel Panel => panel is { IsDestroyed: false } p ? p : panel = Node.GetComponent<UiPanel>() ?? Node.AddComponent<UiPanel>();
    public bool IsDragging => dragging;
    public Vector3 CurrentMomentum { get => momentum; set => momentum = value; }

    public bool CanMoveHorizontally => Movement != Movement.Vertical && (!DisableDragIfFits || ContentRect.Width > Panel.LocalClipRect.Width + 0.5f);
    public bool CanMoveVertically => Movement != Movement.Horizontal && (!DisableDragIfFits || ContentRect.Height > Panel.LocalClipRect.Height + 0.5f);

    /// <summary>The content's bounds in the panel's local units.</summary>
    public Bounds Bounds
    {
        get { var r = ContentRect; return Bounds.FromMinMax(new Vector3(r.Min, 0), new Vector3(r.Max, 0)); }
    }

    /// <summary>The union of the widgets under the panel node (not the panel node's own), in panel-local units.</summary>
    internal RectF ContentRect
    {
        get
        {
            // Read every frame while the view holds its content in place. The widgets are gathered again only when a
            // hierarchy has changed, and the union is worked out again only when one of them (or the view) has moved,
            // been resized or had its pivot changed since.
            var list = contentWidgets;
            long epoch = SceneNode.HierarchyEpoch;
            if (epoch != contentEpoch)
            {
                list.Clear();
                var children = Node.Children;
                for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(list);
                contentEpoch = epoch;
                contentKeys.Clear();
            }
            if (contentKeys.Count == list.Count && viewVersion == Node.TransformVersion && ContentStillHolds()) return contentKept;
            viewVersion = Node.TransformVersion;
            var inv = Node.WorldToLocal;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            contentKeys.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var w = list[i];
                contentKeys.Add((w.Node.TransformVersion, w.Width, w.Height, w.Pivot, w.IsActiveAndEnabled));
                if (!w.IsActiveAndEnabled) continue;
                var r = w.LocalRect;
                var m = w.Node.LocalToWorld * inv;
                Widen(ref min, ref max, Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
                Widen(ref min, ref max, Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
                Widen(ref min, ref max, Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
                Widen(ref min, ref max, Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
            }
            contentKept = min.X > max.X ? default : RectF.FromMinMax(min, max);
            return contentKept;
        }
    }

    private bool ContentStillHolds()
    {
        var list = contentWidgets;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (contentKeys[i] != (w.Node.TransformVersion, w.Width, w.Height, w.Pivot, w.IsActiveAndEnabled)) return false;
        }
        return true;
    }

    private readonly List<Widget> contentWidgets = new();
    private readonly List<(int Version, int Width, int Height, Pivot Pivot, bool On)> contentKeys = new();
    private long contentEpoch = -1;
    private int viewVersion = -1;
    private RectF contentKept;

    private static void Widen(ref Vector2 min, ref Vector2 max, Vector3 l)
    {
        min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
    }

    /// <summary>Kept for callers that expect it: bounds are read fresh each time.</summary>
    public void InvalidateBounds() { }

    protected override void Start()
    {
        if (HorizontalScrollBar is { } h) h.OnChange.Add(OnBarChanged);
        if (VerticalScrollBar is { } v) v.OnChange.Add(OnBarChanged);
        UpdateScrollbars(true);
    }

    // ------------------------------------------------------------ moving

    /// <summary>Moves the panel node by an offset (parent units) and its clip the other way.</summary>
    public void MoveRelative(Vector3 by)
    {
        if (by == Vector3.Zero) return;
        Node.LocalPosition += by;
        Panel.ClipOffset -= SpringPanel.LocalDelta(Node, by);
        if (!updatingBars) UpdateScrollbars(false);
    }

    /// <summary>Moves the panel node to a local position, keeping the clip in place on screen.</summary>
    public void MoveAbsolute(Vector3 to) => MoveRelative(to - Node.LocalPosition);

    /// <summary>How far the content must move (panel-local units) to sit within the clip on the movable axes.</summary>
    internal Vector2 ConstrainOffset()
    {
        var b = ContentRect;
        if (b.Width <= 0 && b.Height <= 0) return Vector2.Zero;
        var c = Panel.LocalClipRect;
        var po = Widget.PivotFraction(ContentPivot);
        float ox = Movement == Movement.Vertical ? 0 : Axis(b.X, b.Width, c.X, c.Width, po.X);
        float oy = Movement == Movement.Horizontal ? 0 : Axis(b.Y, b.Height, c.Y, c.Height, po.Y);
        return new Vector2(ox, oy);

        static float Axis(float bMin, float bSize, float cMin, float cSize, float pivot)
        {
            if (bSize > cSize)
            {
                if (bMin > cMin) return cMin - bMin;
                if (bMin + bSize < cMin + cSize) return cMin + cSize - (bMin + bSize);
                return 0;
            }
            return cMin + (cSize - bSize) * pivot - bMin;
        }
    }

    private Vector3 ToParent(Vector2 local) { var s = Node.LocalScale; return new Vector3(local.X * s.X, local.Y * s.Y, 0); }

    /// <summary>Brings the content back within the clip: at once, or with a spring. False when it already was.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off.LengthSquared() < 0.01f) return false;
        var target = Node.LocalPosition + ToParent(off);
        if (instant || DragEffect != DragEffect.MomentumAndSpring)
        {
            if (Node.GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
            MoveAbsolute(target);
        }
        else SpringPanel.Begin(Node, target, SpringStrength);
        momentum = Vector3.Zero;
        return true;
    }

    /// <summary>Scrolls to fractions of the scrollable range: (0, 0) shows the content's top-left, (1, 1) its bottom-right.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        x = float.IsFinite(x) ? Math.Clamp(x, 0, 1) : 0;
        y = float.IsFinite(y) ? Math.Clamp(y, 0, 1) : 0;
        if (Node.GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
        momentum = Vector3.Zero;
        var b = ContentRect;
        var c = Panel.LocalClipRect;
        var fit = ConstrainOffset();
        // The clip's desired bottom-left; the content moves the other way.
        float dx = 0, dy = 0;
        if (Movement != Movement.Vertical)
            dx = b.Width > c.Width ? (b.X + (b.Width - c.Width) * x) - c.X : -fit.X;
        if (Movement != Movement.Horizontal)
            dy = b.Height > c.Height ? (b.YMax - (b.Height - c.Height) * y - c.Height) - c.Y : -fit.Y;
        bool was = updatingBars;
        updatingBars = !updateScrollbars;
        try { MoveRelative(ToParent(new Vector2(-dx, -dy))); }
        finally { updatingBars = was; }
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Back to the start: the content's <see cref="ContentPivot"/> corner at the clip's.</summary>
    public void ResetPosition()
    {
        var po = Widget.PivotFraction(ContentPivot);
        SetDragAmount(po.X, 1 - po.Y, false);
    }

    /// <summary>Wheel scrolling: notches away from the user show earlier content.</summary>
    public void Scroll(float delta)
    {
        if (!IsActiveAndEnabled || delta == 0 || !float.IsFinite(delta)) return;
        if (Node.GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
        var by = CanMoveVertically ? new Vector3(0, -delta * ScrollWheelFactor, 0) : CanMoveHorizontally ? new Vector3(delta * ScrollWheelFactor, 0, 0) : Vector3.Zero;
        momentum += by * 8;
        moving = true;
    }

    /// <summary>Shows the position and visible fraction on the scroll bars.</summary>
    public void UpdateScrollbars(bool recalculateBounds)
    {
        _ = recalculateBounds;
        if (HorizontalScrollBar is null && VerticalScrollBar is null) return;
        var b = ContentRect;
        var c = Panel.LocalClipRect;
        bool was = updatingBars;
        updatingBars = true;
        try
        {
            if (VerticalScrollBar is { IsDestroyed: false } v)
            {
                v.BarSize = b.Height > c.Height ? c.Height / b.Height : 1;
                v.Value = b.Height > c.Height ? (b.YMax - c.YMax) / (b.Height - c.Height) : 0;
            }
            if (HorizontalScrollBar is { IsDestroyed: false } h)
            {
                h.BarSize = b.Width > c.Width ? c.Width / b.Width : 1;
                h.Value = b.Width > c.Width ? (c.X - b.X) / (b.Width - c.Width) : 0;
            }
        }
        finally { updatingBars = was; }
    }

    private void OnBarChanged()
    {
        if (updatingBars) return;
        float x = HorizontalScrollBar?.Value ?? 0, y = VerticalScrollBar?.Value ?? 0;
        SetDragAmount(x, y, false);
    }

    // ------------------------------------------------------------ pointer

    /// <summary>A press stops the motion; a release without a drag lets content past its end spring back.</summary>
    public void Press(bool down)
    {
        if (!IsActiveAndEnabled) return;
        pressed = down;
        if (down)
        {
            momentum = Vector3.Zero;
            if (Node.GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
        }
        else if (!dragging && RestrictWithinPanel) RestrictWithinBounds(false);
    }

    public void BeginDrag()
    {
        if (!IsActiveAndEnabled || (!CanMoveHorizontally && !CanMoveVertically)) return;
        dragging = true;
        momentum = Vector3.Zero;
        if (Node.GetComponent<SpringPanel>() is { } sp) sp.Enabled = false;
        try { DragStarted?.Invoke(); } catch (Exception e) { Engine.Current.Report(e, $"DragStarted of {Node.Path}"); }
    }

    /// <summary>Moves the content by a drag of <paramref name="screenDelta"/> pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!dragging || Node.Parent is null) return;
        var cam = UiSystem.CameraFor(Node);
        if (cam is null) return;
        var now = UiEventSystem.PointerPosition;
        var z = Node.Position.Z;
        var a = Node.Parent.InverseTransformPoint(UiSystem.ScreenToWorldOnPlane(cam, now - screenDelta, z));
        var b = Node.Parent.InverseTransformPoint(UiSystem.ScreenToWorldOnPlane(cam, now, z));
        var offset = new Vector3(b.X - a.X, b.Y - a.Y, 0);
        if (!CanMoveHorizontally) offset.X = 0;
        if (!CanMoveVertically) offset.Y = 0;
        if (offset == Vector3.Zero) return;
        if (RestrictWithinPanel && DragEffect == DragEffect.MomentumAndSpring && ConstrainOffset().LengthSquared() > 0.01f) offset *= 0.5f;
        MoveRelative(offset);
        if (RestrictWithinPanel && DragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        momentum = Vector3.Lerp(momentum, offset / dt * (MomentumAmount / 35f), 0.5f);
    }

    public void EndDrag()
    {
        if (!dragging) return;
        dragging = false;
        if (DragEffect == DragEffect.None) momentum = Vector3.Zero;
        moving = momentum != Vector3.Zero;
        if (RestrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f) RestrictWithinBounds(false);
        try { DragFinished?.Invoke(); } catch (Exception e) { Engine.Current.Report(e, $"DragFinished of {Node.Path}"); }
    }

    void IUiPressHandler.OnPress(bool down) => Press(down);
    void IUiDragHandler.OnDragStart() => BeginDrag();
    void IUiDragHandler.OnDrag(Vector2 delta) => Drag(delta);
    void IUiDragHandler.OnDragEnd() => EndDrag();
    void IUiScrollHandler.OnScroll(float delta) => Scroll(delta);

    protected override void Update()
    {
        if (dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (momentum != Vector3.Zero)
        {
            MoveRelative(momentum * dt);
            momentum *= MathF.Exp(-6f * dt);
            if (RestrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f)
            {
                momentum = Vector3.Zero;
                RestrictWithinBounds(false);
            }
            if (momentum.LengthSquared() < 1f) momentum = Vector3.Zero;
        }
        bool springing = Node.GetComponent<SpringPanel>() is { Enabled: true };
        if (momentum == Vector3.Zero && !springing && !pressed && RestrictWithinPanel) RestrictWithinBounds(false);
        springing = Node.GetComponent<SpringPanel>() is { Enabled: true };
        if (moving && momentum == Vector3.Zero && !springing)
        {
            moving = false;
            try { Stopped?.Invoke(); } catch (Exception e) { Engine.Current.Report(e, $"Stopped of {Node.Path}"); }
        }
    }
}
