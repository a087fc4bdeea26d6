/*
 * Fits UI and sprites to the screen, its safe area and each other through small components that do
 * not call one another. SafeArea polls the static SafeAreaUtils and rewrites its widget's side
 * offsets when the area or the orientation changes; the other layout components read the screen
 * directly, at start, on enabling or on a one-second loop. The sort-order component works in the
 * late pass and rests until its root sprite reports a new order. The remaining components react to
 * button, popup or per-frame events. Values captured at start, such as original offsets and scale,
 * are the base of later calculations, so they must be taken before the first change.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public enum ScreenOrientation { Portrait, Landscape, LandscapeLeft, LandscapeRight }

/// <summary>The screen's safe area, or that of a simulated notched device for trying layouts on the desktop.</summary>
public static class SafeAreaUtils
{
    public enum SimulatedDeviceType { None = 0, iPhoneX_Left = 1, iPhoneX_Right = 2, Android_Left = 3, Android_Right = 4, Notchless = 5 }

    /// <summary>
    /// Shared by the whole game. A change at run time reaches each SafeArea at its next Update,
    /// since that compares the resulting rectangle with the last one it applied.
    /// </summary>
    public static SimulatedDeviceType SimulatedDevice = SimulatedDeviceType.None;

    /// <summary>Which way the screen is turned; a desktop window is a plain landscape.</summary>
    public static ScreenOrientation Orientation = ScreenOrientation.Landscape;

    /// <summary>
    /// Rectangles as fractions of the screen's width and height. None and Notchless have no entry,
    /// so code that looks up a device must treat them apart or handle a failed lookup.
    /// </summary>
    public static readonly IReadOnlyDictionary<SimulatedDeviceType, RectF> _normalizedSafeAreas = new Dictionary<SimulatedDeviceType, RectF>
    {
        [SimulatedDeviceType.iPhoneX_Left] = new(0.05357143f, 0.050724637f, 0.89285713f, 0.9492754f),
        [SimulatedDeviceType.iPhoneX_Right] = new(0f, 0.050724637f, 0.89285713f, 0.9492754f),
        [SimulatedDeviceType.Android_Left] = new(0.03397436f, 0f, 0.96602565f, 1f),
        [SimulatedDeviceType.Android_Right] = new(0f, 0f, 0.96602565f, 1f),
    };

    private static float W => Screen.Width;
    private static float H => Screen.Height;

    /// <summary>
    /// The simulated rectangle is scaled to the current screen: Android_Left on a screen 1560 wide
    /// starts at about x = 53 and is about 1507 wide, so it reaches the right edge. Notchless, or a
    /// device without an entry, gives the full screen.
    /// </summary>
    public static RectF GetSafeArea()
    {
        if (SimulatedDevice == SimulatedDeviceType.None) return Screen.SafeArea;
        if (SimulatedDevice == SimulatedDeviceType.Notchless || !_normalizedSafeAreas.TryGetValue(SimulatedDevice, out var n)) return new RectF(0, 0, W, H);
        return new RectF(n.X * W, n.Y * H, n.Width * W, n.Height * H);
    }

    public static float LeftOffset() => GetSafeArea().X;
    /// <summary>
    /// What is left of the screen beyond the area's right edge: Android_Right at a width of 1560
    /// gives 1560 - (0 + 1507), about 53.
    /// </summary>
    public static float RightOffset() { var s = GetSafeArea(); return W - (s.X + s.Width); }
    public static bool IsSimulatedLeft => SimulatedDevice is SimulatedDeviceType.iPhoneX_Left or SimulatedDeviceType.Android_Left;
    public static bool IsSimulatedRight => SimulatedDevice is SimulatedDeviceType.iPhoneX_Right or SimulatedDeviceType.Android_Right;

    /// <summary>
    /// The safe area's height as a share of the screen's. A simulated device takes it straight from
    /// the table; one without an entry counts as full height, as in GetSafeArea.
    /// </summary>
    public static float GetNormalizedHeight() => SimulatedDevice switch
    {
        SimulatedDeviceType.None => GetSafeArea().Height / H,
        SimulatedDeviceType.Notchless => 1,
        _ => _normalizedSafeAreas.TryGetValue(SimulatedDevice, out var n) ? n.Height : 1,
    };

    /// <summary>
    /// X holds the space past the area's far edge (y + height) and Y the space before its near
    /// edge. HorizontalOffset follows the same order, so there X is the right inset and Y the left
    /// one.
    /// </summary>
    public static Vector2 VerticalOffset() { var s = GetSafeArea(); return new Vector2(H - (s.Y + s.Height), s.Y); }
    public static Vector2 HorizontalOffset() { var s = GetSafeArea(); return new Vector2(W - (s.X + s.Width), s.X); }

    /// <summary>The device model; a desktop has none.</summary>
    public static string DeviceModel = "";
}

/// <summary>Keeps a widget clear of the notch: a container shrinks by the inset, anything else moves by it.</summary>
public sealed class SafeArea : Component
{
    /// <summary>
    /// One edge's setting: whether its inset is applied at all, and the most it may move the
    /// widget, in the units of the widget's anchor offsets.
    /// </summary>
    public struct Side { public bool enabled; public int maxOffset; public Side(bool enabled, int maxOffset) { this.enabled = enabled; this.maxOffset = maxOffset; } }

    public bool IsContainer;
    public Side left, right;
    public Widget? Widget;
    public RectF LastSafeArea;
    /// <summary>
    /// The offsets the widget had at Start. ApplySafeArea begins from these each time, so repeated
    /// changes do not add up and an inset that no longer applies is undone.
    /// </summary>
    public int OriginalLeftOffset, OriginalRightOffset;
    public ScreenOrientation LastScreenOrientation;

    /// <summary>
    /// Model identifiers that EqualOrGreatIphoneX accepts; nothing is derived from the numbers, so
    /// a further model needs its own entry.
    /// </summary>
    private static readonly string[] NotchedModels =
    [
        "iPhone10,3", "iPhone10,6", "iPhone11,2", "iPhone11,4", "iPhone11,6", "iPhone11,8", "iPhone12,1", "iPhone12,3", "iPhone12,5",
        "iPhone12,8", "iPhone13,1", "iPhone13,2", "iPhone13,3", "iPhone13,4", "iPhone14,4", "iPhone14,5", "iPhone14,2", "iPhone14,3",
    ];

    protected override void Start()
    {
        // The original offsets must be read before Refresh, which may overwrite them on the
        // widget.
        Widget = GetComponent<Widget>();
        if (Widget is not null) { OriginalLeftOffset = Widget.Left.Absolute; OriginalRightOffset = Widget.Right.Absolute; }
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var safe = SafeAreaUtils.GetSafeArea();
        // Update calls this every frame, so the anchors are rewritten only after a real change.
        if (safe == LastSafeArea && SafeAreaUtils.Orientation == LastScreenOrientation) return;
        LastSafeArea = safe;
        // Stored before ApplySafeArea, which chooses the side from LastScreenOrientation.
        LastScreenOrientation = SafeAreaUtils.Orientation;
        ApplySafeArea();
    }

    private void ApplySafeArea()
    {
        if (Widget is null) return;
        int l = OriginalLeftOffset, r = OriginalRightOffset;
        // The left inset counts only when the screen is turned LandscapeLeft or a left-notched
        // device is simulated; with a plain Landscape and no simulation the original offsets are
        // written back.
        if (left.enabled && (LastScreenOrientation == ScreenOrientation.LandscapeLeft || SafeAreaUtils.IsSimulatedLeft))
        {
            float o = SafeAreaUtils.LeftOffset();
            // The inset is capped at maxOffset and otherwise cut to a whole number. With offsets
            // 20 and -20, a cap of 40 and a safe offset of 53, the inset is 40: a container ends
            // at 60 and -20, so it gets narrower, anything else at 60 and 20, so it keeps its
            // width and moves.
            int inset = o > left.maxOffset ? left.maxOffset : (int)o;
            l += inset;
            if (!IsContainer) r += inset;
        }
        if (right.enabled && (LastScreenOrientation == ScreenOrientation.LandscapeRight || SafeAreaUtils.IsSimulatedRight))
        {
            float o = SafeAreaUtils.RightOffset();
            int inset = o > right.maxOffset ? right.maxOffset : (int)o;
            // The mirror of the left side: the right edge moves inward by subtracting, and a
            // non-container's left edge goes with it.
            r -= inset;
            if (!IsContainer) l -= inset;
        }
        Widget.Left.Absolute = l;
        Widget.Right.Absolute = r;
        if (Widget.IsAnchored) Widget.UpdateAnchors();
    }

    /// <summary>
    /// True when the device model contains a listed identifier, compared case-sensitively. Despite
    /// the name no model numbers are compared, and a null model is treated as empty text.
    /// </summary>
    public static bool EqualOrGreatIphoneX()
    {
        var model = SafeAreaUtils.DeviceModel ?? "";
        foreach (var m in NotchedModels) if (model.Contains(m, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>Narrows a canvas rectangle once by twice the larger side inset of the platform's safe area.</summary>
public sealed class Component_Kesh_NotchHandler : Component
{
    public Widget? Transform;

    protected override void Start()
    {
        var t = Transform ?? GetComponent<Widget>();
        if (t is null) return;
        var safe = Screen.SafeArea;
        // The larger inset is taken off for both sides. On a screen 2000 wide with a safe area at
        // x = 100 and 1850 wide, the right inset is 50, so the width shrinks by 2 * 100 = 200. The
        // subtraction is relative to the current width, so it must run only once.
        float inset = MathF.Max(safe.X, Screen.Width - safe.Width - safe.X);
        t.Width -= (int)(inset * 2);
    }
}

/// <summary>Sizes its widget to the whole screen in UI units, again every second while enabled.</summary>
public sealed class ApplyScreenSize : Component
{
    public const int DefaultHeight = 1440;
    public Vector2 Scale = Vector2.One;
    public bool applyIPhoneXScreenNotch;
    /// <summary>
    /// The UI root's content height, read at each enabling; a later change of the root's height is
    /// not seen until the component is enabled again.
    /// </summary>
    public int _uiRootManualHeight;
    private Routine? routine;

    protected override void OnEnable()
    {
        var root = UIPanelManager.Exists ? UIPanelManager.Instance!.Node.GetComponentInParent<UiRoot>() : null;
        if (root is not null) _uiRootManualHeight = root.ManualHeight;
        else
        {
            _uiRootManualHeight = DefaultHeight;
            EngineLog.Error("ApplyScreenSize: the UI root was not found; the default content height of " + DefaultHeight + " is presumed.");
        }
        routine = StartRoutine(Loop());
    }

    /// <summary>
    /// Stops the loop, since OnEnable starts a new one each time.
    /// </summary>
    protected override void OnDisable() { routine?.Stop(); routine = null; }

    private System.Collections.IEnumerator Loop()
    {
        while (true)
        {
            // Applied before the first wait, so the size is right from the start and a resized
            // window is followed at the next round.
            Apply(Screen.Width, Screen.Height);
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>
    /// Converts screen pixels to UI units by the ratio of content height to screen height. For 1366
    /// x 768 and a content height of 1440 the ratio is 1.875; half the width is 1280.625, raised to
    /// 1281, so the widget is 2562 x 1440 at scale 1. Without a widget or with a height of zero or
    /// less nothing changes.
    /// </summary>
    public void Apply(float w, float h)
    {
        if (GetComponent<Widget>() is not { } widget || h <= 0) return;
        float r = _uiRootManualHeight / h;
        // Rounding up each half keeps both sides from falling short of the screen's edge around
        // the centre pivot.
        float halfW = MathF.Ceiling(w * r * 0.5f), halfH = MathF.Ceiling(r * h * 0.5f);
        widget.Pivot = Pivot.Center;
        widget.Width = (int)(2 * halfW * Scale.X);
        widget.Height = (int)(2 * halfH * Scale.Y);
    }
}

/// <summary>Shows its node only for screens whose aspect ratio is inside (or outside) a range.</summary>
public sealed class ToggleObjectWithScreenRatio : Component
{
    /// <summary>
    /// Aspect ratios written as width and height. The defaults run from 4.1/3, about 1.37, to 3:
    /// 16:9 (1.78) is inside, while 4:3 (1.33) is below, so with showInRange off a 4:3 screen shows
    /// the node.
    /// </summary>
    public Vector2 rangeFrom = new(4.1f, 3), rangeTo = new(3, 1);
    public bool showInRange;

    public float RatioFrom => rangeFrom.X / rangeFrom.Y;
    public float RatioTo => rangeTo.X / rangeTo.Y;

    /// <summary>
    /// The cast avoids a whole-number division, and the lower bound of 1 avoids dividing by zero.
    /// The check runs on enabling, not on a later resize.
    /// </summary>
    protected override void OnEnable() => Node.SetActive(ShouldShow((float)Screen.Width / Math.Max(1, Screen.Height)));

    /// <summary>Inside the range inclusive with <see cref="showInRange"/>, strictly outside it without.</summary>
    public bool ShouldShow(float aspect) => showInRange
        ? aspect >= RatioFrom && aspect <= RatioTo
        : aspect < RatioFrom || aspect > RatioTo;
}

/// <summary>Keeps a board object's attachment sprites just behind or in front of its root sprite.</summary>
public sealed class UpdateAttachmentSortOrder : Component, IRendererOrderListener
{
    public SpriteRenderer?[] attachmentsBehind = [];
    public SpriteRenderer?[] attachmentsInFront = [];
    public int spacer = 1, startOffset = 1, offset = 1;
    public bool isDrawnIcon;
    public readonly List<Vector3> _tempPositionList = new();

    private SpriteRenderer? root;
    /// <summary>
    /// A start value meant to differ from a real order, so that the first late pass places the
    /// attachments.
    /// </summary>
    private int lastOrder = -1000;

    /// <summary>The sprite the attachments sort around.</summary>
    public SpriteRenderer? rootObject
    {
        get => root;
        set
        {
            if (ReferenceEquals(root, value)) return;
            // Only this component's own registration is removed, so another listener on the old
            // root stays in place.
            if (root is not null && ReferenceEquals(root.OrderListener, this)) root.TellOrderChanges(null);
            root = value;
            Wake();
        }
    }

    /// <summary>The root's order the attachments were last placed around; set it to anything else to place them again.</summary>
    public int lastSortOrder
    {
        get => lastOrder;
        set { lastOrder = value; Wake(); }
    }

    protected override void Start()
    {
        rootObject ??= GetComponent<SpriteRenderer>();
        if (rootObject is null)
            GuiManager.ErrorMessage(string.Format("UpdateAttachmentSortOrder {0}/{1} has no Root Object", Node.Parent?.Name ?? "", Node.Name));
    }

    // Once placed, the sorter waits out of the late pass until its root's order changes (or it is told to place again).
    protected override void LateUpdate()
    {
        // Does nothing when the root's order still equals the last placed one.
        if (!isDrawnIcon) InitAsMonster(0);
        if (isDrawnIcon || root is null) return;
        if (root.SortingOrder != lastOrder) return;
        // The listener must be set before resting: from then on its call is what brings this
        // component back into the late pass.
        root.TellOrderChanges(this);
        RestFromLateUpdate(true);
    }

    void IRendererOrderListener.OnSortingOrderChanged(Renderer renderer) => Wake();

    private void Wake()
    {
        if (LateUpdateResting) RestFromLateUpdate(false);
    }

    protected override void OnDestroy()
    {
        if (root is not null && ReferenceEquals(root.OrderListener, this)) root.TellOrderChanges(null);
    }

    /// <summary>
    /// Orders the attachments outward from the root. With a root order of 10 and spacer,
    /// startOffset and offset all 1, those behind get 8, 7, 6 and those in front 12, 13, 14; empty
    /// slots are skipped but still use up their step. An unchanged root order returns early, even
    /// if offsetLayer differs.
    /// </summary>
    public void InitAsMonster(int offsetLayer)
    {
        if (rootObject is null || rootObject.SortingOrder == lastSortOrder) return;
        // This local number hides the field of the same name, which holds the sprite.
        int root = rootObject.SortingOrder;
        for (int k = 0; k < attachmentsBehind.Length; k++)
            if (attachmentsBehind[k] is { } b) b.SortingOrder = offsetLayer + root - (startOffset + k * spacer) - offset;
        for (int k = 0; k < attachmentsInFront.Length; k++)
            if (attachmentsInFront[k] is { } f) f.SortingOrder = offsetLayer + root + (startOffset + k * spacer) + offset;
        lastSortOrder = root;
    }

    /// <summary>
    /// Gives the root and its attachments order 0 and separates them by local Z instead: 1, 1.2,
    /// 1.4 for those behind and -1, -1.2, -1.4 for those in front. The flag set at the end keeps
    /// LateUpdate from sorting them by order again.
    /// </summary>
    public void InitAsDrawnIcon()
    {
        for (int k = 0; k < attachmentsBehind.Length; k++) if (attachmentsBehind[k] is { } b) Place(b, 1 + 0.2f * k);
        for (int k = 0; k < attachmentsInFront.Length; k++) if (attachmentsInFront[k] is { } f) Place(f, -1 - 0.2f * k);
        if (rootObject is not null) rootObject.SortingOrder = 0;
        isDrawnIcon = true;
    }

    private void Place(SpriteRenderer r, float z)
    {
        r.SortingOrder = 0;
        var children = r.Node.Children;
        // The children's world positions are noted before the parent moves and put back after, so
        // only the attachment itself changes depth. The list is shared between calls and must be
        // empty at the start of each.
        foreach (var c in children) _tempPositionList.Add(c.Position);
        r.Node.LocalPosition = r.Node.LocalPosition with { Z = z };
        for (int i = 0; i < children.Count && i < _tempPositionList.Count; i++) children[i].Position = _tempPositionList[i];
        _tempPositionList.Clear();
    }

    /// <summary>
    /// Counts array slots, including empty ones.
    /// </summary>
    public int GetNumberOfAttachmentsInBothLists() => attachmentsBehind.Length + attachmentsInFront.Length;

    /// <summary>
    /// Replaces the array with a copy lacking the first match; a sprite not in it changes nothing.
    /// The remaining sprites keep their orders until the next placement, when those after the gap
    /// move one step nearer the root.
    /// </summary>
    public void RemoveSpriteRendererFromFrontList(SpriteRenderer r)
    {
        int at = Array.IndexOf(attachmentsInFront, r);
        if (at < 0) return;
        var list = attachmentsInFront.ToList();
        list.RemoveAt(at);
        attachmentsInFront = list.ToArray();
    }
}

/// <summary>Grows a node a little while it is pressed or hovered and shrinks it back after, then turns itself off.</summary>
public sealed class SceneNodeTouchScale : Component
{
    public const float scalePerSecond = 2.0f;
    public float maxScaleAddPressed = 0.35f, maxScaleAddHovered = 0.16f;
    public Vector3 m_originalScale;
    public int m_framesWithNoIncrease;

    /// <summary>
    /// The resting size that growth is limited from and shrinking returns to.
    /// </summary>
    protected override void Awake() => m_originalScale = Node.LocalScale;

    /// <summary>Follows a button's press and hover events.</summary>
    public void Attach(UiButton button)
    {
        button.PressedChanged += down => { if (down) Pressed(); };
        button.Hovered += over => { if (over) Hovered(); };
    }

    public void Pressed() => Grow(maxScaleAddPressed);
    public void Hovered() => Grow(maxScaleAddHovered);

    private void Grow(float limit)
    {
        // Tick switches the component off once the node is back at its original scale, so growth
        // has to switch it on again for the shrinking to run.
        Enabled = true;
        float step = scalePerSecond * Time.DeltaTime;
        var s = Node.LocalScale;
        var max = m_originalScale + new Vector3(limit);
        // The limit is added to the original scale on each axis, not multiplied: an original scale
        // of 1 grows to at most 1.35 when pressed. At 60 frames a second one call adds about
        // 0.033.
        Node.LocalScale = Vector3.Min(s + new Vector3(step), max);
        m_framesWithNoIncrease = 0;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        m_framesWithNoIncrease++;
        // The first three ticks after a growth step hold the size; shrinking starts with the
        // fourth, so growth in successive frames is not worked against.
        if (m_framesWithNoIncrease <= 3) return;
        // Clamping to the original scale makes the last step land on it exactly, which the
        // equality test below relies on.
        Node.LocalScale = Vector3.Max(Node.LocalScale - new Vector3(scalePerSecond * dt), m_originalScale);
        if (Node.LocalScale == m_originalScale) Enabled = false;
    }
}

/// <summary>Keeps a world node (a UI particle effect) over a UI node.</summary>
public sealed class Component_FollowUITarget : Component
{
    public SceneNode? m_follower, m_uiTarget;

    public void Init(SceneNode follower, SceneNode uiTarget) { m_follower = follower; m_uiTarget = uiTarget; }

    /// <summary>
    /// Runs in the late pass, so a target moved during Update is followed in the same frame. Only X
    /// and Y are taken over; the follower keeps its own depth. When the target is gone the follower
    /// stays where it was.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_uiTarget is null || !m_uiTarget.IsAlive() || m_follower is null) return;
        var p = GuiManager.GetUIParticleWorldSpacePositionOfGUI(m_uiTarget);
        m_follower.Position = m_follower.Position with { X = p.X, Y = p.Y };
    }
}

/// <summary>A screen under a popup takes no touches, except under the level info panel.</summary>
public sealed class Component_GraphicRaycasterController : Component, IPopupManagerMessage
{
    public UiRoot? _graphicRaycaster;

    protected override void OnEnable()
    {
        _graphicRaycaster ??= GetComponent<UiRoot>();
        if (PopupManager.Exists) PopupManager.Instance!.Subsribe(this);
    }

    protected override void OnDisable() { if (PopupManager.Exists) PopupManager.Instance!.Unsubscribe(this); }

    public void OnPopupAppear(Popup popup)
    {
        // The level info panel leaves the input state as it is, and so does a popup without a
        // definition.
        if (popup.Definition is { } d && d.BlueprintName != "LevelInfoPanel" && _graphicRaycaster is not null) _graphicRaycaster.InputEnabled = false;
    }

    public void onPopupDisappear(Popup? popup, int popupsInQueueCount)
    {
        // Touches come back only when no popup is left in the queue, since a remaining one still
        // covers the screen.
        if (popupsInQueueCount == 0 && _graphicRaycaster is not null) _graphicRaycaster.InputEnabled = true;
    }
}

public static class RectTransformExtensions
{
    /// <summary>
    /// Indexed by the numeric value of TextAlignment, row by row from the top left to the bottom
    /// right, with y = 1 at the top: index 5 is (1, 0.5), the middle of the right edge. The order
    /// must match the enum.
    /// </summary>
    public static readonly Vector2[] AlignmentPoints =
        [new(0, 1), new(0.5f, 1), new(1, 1), new(0, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), new(0, 0), new(0.5f, 0), new(1, 0)];

    /// <summary>Puts the widget's anchors (all four on the point, on its parent) and its pivot on an alignment's point.</summary>
    public static void SetAnchorAndPivot(this Widget rect, TextAlignment alignment)
    {
        int a = (int)alignment;
        if (a < 0 || a >= AlignmentPoints.Length) return;
        var p = AlignmentPoints[a];
        SetAnchor(rect, p);
        SetPivot(rect, p);
    }

    /// <summary>
    /// Ties opposite edges to the same point of the parent while keeping their absolute offsets, so
    /// those offsets alone set the distance between the edges. A widget without a parent is left
    /// unchanged.
    /// </summary>
    public static void SetAnchor(Widget rect, Vector2 point)
    {
        var target = rect.Node.Parent;
        if (target is null) return;
        rect.Left.Set(target, point.X, rect.Left.Absolute); rect.Right.Set(target, point.X, rect.Right.Absolute);
        rect.Bottom.Set(target, point.Y, rect.Bottom.Absolute); rect.Top.Set(target, point.Y, rect.Top.Absolute);
    }

    public static void SetPivot(Widget rect, Vector2 point)
    {
        // Looks for the pivot whose fraction equals the point exactly; a point that matches none
        // of the nine leaves the pivot as it was.
        for (int i = 0; i < 9; i++)
            if (Widget.PivotFraction((Pivot)i) == point) { rect.Pivot = (Pivot)i; return; }
    }
}

/// <summary>A record of an atlas's sprites; nothing fills or reads it.</summary>
public sealed class CachedFindAtlas { public string name = ""; public List<CachedFindSprite> sprites = new(); }
public sealed class CachedFindSprite { public string name = ""; }
