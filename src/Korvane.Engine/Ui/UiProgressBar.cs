using System.Numerics;

namespace Korvane.Engine;

public enum FillDirection2 { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in 0..1 shown by a foreground widget over a background: a filled sprite takes it as its fill amount,
/// any other widget is cut to that part of the background. <see cref="NumberOfSteps"/> above 1 snaps the value.
/// </summary>
public class UiProgressBar : Component
{
    private float value = 1;
    public Widget? Foreground, Background, Thumb;
    public FillDirection2 Direction;
    public int NumberOfSteps;
    public readonly UiEvent OnChange = new();

    /// <summary>The bar whose change is being reported, for <see cref="OnChange"/> callbacks.</summary>
    public static UiProgressBar? Current { get; private set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Snap(float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0);
            if (v == this.value) { ForceUpdate(); return; }
            this.value = v;
            ForceUpdate();
            var prev = Current;
            Current = this;
            try { OnChange.Invoke(); } finally { Current = prev; }
        }
    }

    private float Snap(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;

    protected bool IsHorizontal => Direction is FillDirection2.LeftToRight or FillDirection2.RightToLeft;
    protected bool IsInverted => Direction is FillDirection2.RightToLeft or FillDirection2.TopToBottom;

    protected override void Start() => ForceUpdate();

    /// <summary>Shows the value on the foreground and thumb.</summary>
    public virtual void ForceUpdate()
    {
        if (Foreground is { IsDestroyed: false } fg) ShowRange(fg, 0, value);
        PlaceThumb(value);
    }

    /// <summary>Shows the part [from, to] of the bar's length on a widget.</summary>
    protected void ShowRange(Widget w, float from, float to)
    {
        if (IsInverted) (from, to) = (1 - to, 1 - from);
        if (w is UiSprite s && s.Type == SpriteType.Filled && from <= 0)
        {
            s.FillDirection = IsHorizontal ? FillDirection.Horizontal : FillDirection.Vertical;
            s.Invert = IsInverted;
            s.FillAmount = IsInverted ? 1 - from : to;
            return;
        }
        if (w is UiSprite sp) sp.DrawRegion = IsHorizontal ? new Vector4(from, 0, to, 1) : new Vector4(0, from, 1, to);
        else if (Background is null) w.Alpha = to > from ? w.Alpha : 0;
    }

    protected void PlaceThumb(float at)
    {
        if (Thumb is not { IsDestroyed: false } th) return;
        var track = Background ?? Foreground;
        if (track is null || th.Node.Parent is null) return;
        if (IsInverted) at = 1 - at;
        var r = track.LocalRect;
        var local = IsHorizontal ? new Vector3(r.X + r.Width * at, r.Center.Y, 0) : new Vector3(r.Center.X, r.Y + r.Height * at, 0);
        var world = track.Node.TransformPoint(local);
        var p = th.Node.Parent.InverseTransformPoint(world);
        th.Node.LocalPosition = new Vector3(p.X, p.Y, th.Node.LocalPosition.Z);
    }

    /// <summary>The value (0..1 along the track) under a screen point.</summary>
    protected float ValueAt(Vector2 screen)
    {
        var track = Background ?? Foreground;
        if (track is null) return value;
        var cam = UiSystem.CameraFor(track.Node);
        if (cam is null) return value;
        var local = track.Node.InverseTransformPoint(UiSystem.ScreenToWorldOnPlane(cam, screen, track.Node.Position.Z));
        var r = track.LocalRect;
        float v = IsHorizontal ? (local.X - r.X) / Math.Max(1e-3f, r.Width) : (local.Y - r.Y) / Math.Max(1e-3f, r.Height);
        v = Math.Clamp(v, 0, 1);
        return IsInverted ? 1 - v : v;
    }
}

/// <summary>A progress bar the player sets by pressing or dragging on it.</summary>
public sealed class UiSlider : UiProgressBar, IUiPressHandler, IUiDragHandler
{
    void IUiPressHandler.OnPress(bool pressed) { if (pressed) Value = ValueAt(UiEventSystem.PointerPosition); }
    void IUiDragHandler.OnDragStart() { }
    void IUiDragHandler.OnDrag(Vector2 delta) => Value = ValueAt(UiEventSystem.PointerPosition);
    void IUiDragHandler.OnDragEnd() { }
}

/// <summary>A scroll bar: the foreground is a thumb of <see cref="BarSize"/> of the track, at <see cref="UiProgressBar.Value"/>.</summary>
public sealed class UiScrollBar : UiProgressBar, IUiPressHandler, IUiDragHandler
{
    private float barSize = 1;
    private float grab;

    public float BarSize
    {
        get => barSize;
        set { float v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1; if (v != barSize) { barSize = v; ForceUpdate(); } }
    }

    public override void ForceUpdate()
    {
        float start = (1 - barSize) * Value;
        if (Foreground is { IsDestroyed: false } fg) ShowRange(fg, start, start + barSize);
        PlaceThumb(Value);
    }

    private float ValueFromPointer()
    {
        float at = ValueAt(UiEventSystem.PointerPosition) - grab;
        return barSize >= 1 ? 0 : Math.Clamp((at - barSize * 0.5f) / (1 - barSize), 0, 1);
    }

    void IUiPressHandler.OnPress(bool pressed)
    {
        if (!pressed) return;
        // Grabbing the thumb keeps the point held under the pointer; pressing the track jumps there.
        float at = ValueAt(UiEventSystem.PointerPosition);
        float start = (1 - barSize) * Value;
        grab = at >= start && at <= start + barSize ? at - (start + barSize * 0.5f) : 0;
        Value = ValueFromPointer();
    }

    void IUiDragHandler.OnDragStart() { }
    void IUiDragHandler.OnDrag(Vector2 delta) => Value = ValueFromPointer();
    void IUiDragHandler.OnDragEnd() { }
}
