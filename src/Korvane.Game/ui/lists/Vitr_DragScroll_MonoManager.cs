/*
 * Clamps a scroll view's panel position on each Update while a drag is on, with one last pass on
 * release, and only if isLimitScrollArea is set. LimitArea does the work: it takes the band from
 * GetLimits, which builds it from origin, the panel size and the content bounds. Start records
 * origin and subscribes to the drag events, so an origin set before Start is overwritten;
 * UpdateOrigin_SmallPass waits for IsValue to avoid that.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keeps a scroll view's panel inside a band along its axis while the player drags: from the origin (the panel
/// position at the start of the list) as far as the content goes, widened at each end by a fixed overshoot. Leaving
/// the band stops the motion and lets the scroll view settle within its bounds.
/// </summary>
public sealed class Vitr_DragScroll_MonoManager : Component
{
    public bool isLimitScrollArea;
    public float lowerSideLimitMaxOver;
    public float highSideLimitMaxOver;
    public UiScrollView? uiScrollView;
    private UiPanel? scrollPanel;
    private SpringPanel? _springPanel;
    public Vector3 origin;
    public bool IsValue { get; private set; }
    private bool isDrag;
    /// <summary>The content's extent along the axis; unset means the scroll view's own content bounds.</summary>
    public Func<(float, float)>? GetContentBoundsFunc;

    public bool IsDragging => isDrag;

    protected override void Start()
    {
        uiScrollView ??= Node.GetComponent<UiScrollView>();
        if (uiScrollView is null) return;
        scrollPanel = uiScrollView.Panel;
        _springPanel = uiScrollView.Node.GetComponent<SpringPanel>();
        uiScrollView.DragStarted += OnDragStart;
        uiScrollView.DragFinished += OnDragEnd;
        var p = scrollPanel.Node.LocalPosition;
        origin = new Vector3(p.X, p.Y, 0);
        IsValue = true;
    }

    protected override void OnDestroy()
    {
        if (uiScrollView is null) return;
        uiScrollView.DragStarted -= OnDragStart;
        uiScrollView.DragFinished -= OnDragEnd;
    }

    public void UpdateOrigin(Vector2 pos) => origin = new Vector3(pos.X, pos.Y, 0);

    /// <summary>
    /// The delegate is called after the wait, so it reads the position as it is then; a delay of
    /// zero or less reads it at once. A null delegate leaves origin unchanged.
    /// </summary>
    public void UpdateOrigin(Func<Vector2>? getPos, float delay)
    {
        if (delay > 0) { StartRoutine(OriginLater(getPos, delay)); return; }
        if (getPos is not null) UpdateOrigin(getPos());
    }

    private IEnumerator OriginLater(Func<Vector2>? getPos, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (getPos is not null) UpdateOrigin(getPos());
    }

    public void UpdateOrigin_SmallPass(Vector2 getPos) => StartRoutine(OriginOnceStarted(getPos));

    private IEnumerator OriginOnceStarted(Vector2 pos)
    {
        while (!IsValue) yield return null;
        UpdateOrigin(pos);
    }

    private void OnDragStart()
    {
        // The settle step in OnDragEnd requires this effect, so it is put in place at the start of
        // each drag.
        if (uiScrollView!.DragEffect != DragEffect.MomentumAndSpring) uiScrollView.DragEffect = DragEffect.MomentumAndSpring;
        isDrag = true;
    }

    private void OnDragEnd()
    {
        var sv = uiScrollView!;
        if (sv.RestrictWithinPanel && scrollPanel is { HasClip: true } && sv.DragEffect == DragEffect.MomentumAndSpring)
            sv.RestrictWithinBounds(false);
        // Update stops clamping once isDrag is false, so the release position gets its last check
        // here, after the settle call above.
        LimitArea();
        isDrag = false;
    }

    protected override void Update()
    {
        if (isDrag) LimitArea();
    }

    private bool IsVertical => uiScrollView!.Movement == Movement.Vertical;
    private bool IsHorizontal => uiScrollView!.Movement == Movement.Horizontal;
    private float PanelSize { get { var r = scrollPanel!.FinalClipRegion; return IsVertical ? r.W : r.Z; } }

    public (float, float) GetBounds()
    {
        // A custom pair is used as it is, with no origin added. Otherwise origin shifts just the
        // end that GetLimits reads: the minimum for a vertical list, the maximum for a horizontal
        // one.
        if (GetContentBoundsFunc is { } f) return f();
        var b = uiScrollView!.Bounds;
        return IsVertical ? (b.Min.Y + origin.Y, b.Max.Y) : (b.Min.X, b.Max.X + origin.X);
    }

    /// <summary>The band along the axis: (low, high) for a vertical list, (high, low) for a horizontal one.</summary>
    public (float, float) GetLimits()
    {
        if (uiScrollView is null || scrollPanel is null) return (0, 0);
        var b = GetBounds();
        // With origin.Y at 0, content reaching down to -1000, a panel size of 400 and overshoots
        // of 50, the band runs from -50 to 0 + (1000 - 200) + 50 = 850. The horizontal case has
        // the signs turned round: content reaching 1000 gives 50 and -850.
        if (IsVertical)
            return (origin.Y - lowerSideLimitMaxOver, origin.Y + (MathF.Abs(b.Item1) - 0.5f * PanelSize) + highSideLimitMaxOver);
        if (IsHorizontal)
            return (origin.X + lowerSideLimitMaxOver, origin.X - (MathF.Abs(b.Item2) - 0.5f * PanelSize) - highSideLimitMaxOver);
        return (0, 0);
    }

    private bool ShouldMove()
    {
        if (!uiScrollView!.DisableDragIfFits) return true;
        var b = GetBounds();
        // Content exactly as long as the panel counts as fitting, so it is not clamped.
        return MathF.Abs(b.Item2 - b.Item1) > PanelSize;
    }

    private bool IsOver(float value, float low, float high) => value < low || value > high;

    private void LimitArea()
    {
        if (!isLimitScrollArea || uiScrollView is null || scrollPanel is null || !ShouldMove()) return;
        if (!IsVertical && !IsHorizontal) return;
        var lim = GetLimits();
        // GetLimits puts the high end first for a horizontal list, so the pair is swapped here:
        // (50, -850) becomes low -850, high 50.
        float low = IsVertical ? lim.Item1 : lim.Item2, high = IsVertical ? lim.Item2 : lim.Item1;
        var node = scrollPanel.Node;
        var pos = node.LocalPosition;
        float value = IsVertical ? pos.Y : pos.X;
        float clamped = value < low ? low : value > high ? high : value;
        var c = scrollPanel.ClipOffset;
        // The clip offset is the negative of the panel position along the axis, so the visible
        // window stays in place while the content moves. Both must use the same clamped value.
        scrollPanel.ClipOffset = IsVertical ? new Vector2(c.X, -clamped) : new Vector2(-clamped, c.Y);
        _springPanel ??= node.GetComponent<SpringPanel>();
        // An enabled spring heading outside the band would carry the panel out later, so it counts
        // as leaving even while the current position is still inside.
        bool springOver = _springPanel is { Enabled: true } sp && IsOver(IsVertical ? sp.Target.Y : sp.Target.X, low, high);
        if (IsOver(value, low, high) || springOver)
        {
            uiScrollView.CurrentMomentum = Vector3.Zero;
            uiScrollView.Scroll(0);
            uiScrollView.RestrictWithinBounds(false);
        }
        // Written last, so the clamped position wins over any move made by the calls above.
        node.LocalPosition = IsVertical ? pos with { Y = clamped } : pos with { X = clamped };
    }
}
