using System.Numerics;

namespace Korvane.Engine;

/// <summary>One collider under a screen point, with the world point hit.</summary>
public readonly record struct UiHit(SceneNode Node, UiCollider Collider, Vector3 WorldPoint, bool BlocksPointer);

/// <summary>
/// Routes the pointer (touch 0, else the mouse) to UI: hit-tests active <see cref="UiCollider"/>s (screen roots by
/// camera depth, then world roots; panel clips count; the topmost in draw order wins) and sends press, release,
/// click, double-click, hover, drag, scroll and key events to handler components, bubbling each kind up to the first
/// node that handles it. Runs before Start and Update, so its state is current for the frame's game code.
/// </summary>
public static class UiEventSystem
{
    private static UiEventState S => UiSystem.Current.Events;

    public static SceneNode? HoveredNode => S.Hovered.IsAlive() ? S.Hovered : null;
    public static SceneNode? PressedNode => S.Pressed.IsAlive() ? S.Pressed : null;

    /// <summary>True while the pointer events of the frame are being sent (a press, a click, the back key).</summary>
    public static bool IsDispatching => UiSystem.CurrentOrNull?.Events.Dispatching == true;

    /// <summary>
    /// A press on the UI is under way and what asks now is not one of its own events (sent while the events are
    /// dispatched): something opening by itself now would come up under the finger and take its release.
    /// </summary>
    public static bool PressUnderWayElsewhere =>
        UiSystem.CurrentOrNull?.Events is { Dispatching: false } e && e.Pressed.IsAlive();
    /// <summary>Keyboard focus; setting it sends the select events.</summary>
    public static SceneNode? SelectedNode
    {
        get => S.Selected.IsAlive() ? S.Selected : null;
        set => S.Select(value);
    }
    /// <summary>The topmost collider node under the pointer this frame.</summary>
    public static SceneNode? HitNode => S.Hit.IsAlive() ? S.Hit : null;
    public static bool IsPointerOverUi => S.OverUi;
    /// <summary>True when the topmost hit (or the pressed collider) blocks the pointer: game input should ignore it.</summary>
    public static bool IsPointerOverBlockingUi => S.OverBlocking;
    public static bool IsDragging => S.Dragging;
    /// <summary>The pointer in screen pixels (bottom-left origin) and its movement this frame.</summary>
    public static Vector2 PointerPosition => S.Position;
    public static Vector2 PointerDelta => S.Delta;
    /// <summary>The drag threshold in screen pixels: 0.05 inch.</summary>
    public static float DragThreshold => 0.05f * Screen.Dpi;
    public static float DoubleClickSeconds = 0.3f;
    /// <summary>Raised when the back key (Escape) is released.</summary>
    public static event Action? BackKey { add => S.BackKey += value; remove => S.BackKey -= value; }
    public static bool BackKeyReleased => S.BackReleased;

    /// <summary>Every collider under a screen point, topmost first. Returns the count.</summary>
    public static int RaycastAll(Vector2 screen, List<UiHit> results)
    {
        results.Clear();
        S.HitTest(UiSystem.Current, screen, results);
        return results.Count;
    }

    /// <summary>The topmost collider node under a screen point.</summary>
    public static SceneNode? Raycast(Vector2 screen)
    {
        var list = new List<UiHit>();
        return RaycastAll(screen, list) > 0 ? list[0].Node : null;
    }

    /// <summary>The camera a UI node is drawn and hit through.</summary>
    public static Camera? CameraOf(SceneNode n) => UiSystem.CameraFor(n);

    /// <summary>Sends an event kind to the first node from <paramref name="from"/> upwards that handles it.</summary>
    public static bool Send<T>(SceneNode? from, Action<T> call) where T : class => UiEventState.Send(from, call);
}

internal sealed class UiEventState
{
    public SceneNode? Hovered, Pressed, Selected, Hit, DragTarget;
    public bool OverUi, OverBlocking, Dragging, BackReleased, Dispatching;
    public Vector2 Position, Delta, PressStart;
    private bool pressedBlocks, wasHeld;
    private SceneNode? lastClicked;
    private double lastClickTime = double.NegativeInfinity;
    public event Action? BackKey;
    private readonly List<UiHit> hits = new();

    public void Forget(SceneNode n)
    {
        if (Hovered == n) Hovered = null;
        if (Pressed == n) { Pressed = null; Dragging = false; }
        if (Selected == n) Selected = null;
        if (DragTarget == n) DragTarget = null;
        if (Hit == n) Hit = null;
    }

    public void Process(UiSystem ui)
    {
        Dispatching = true;
        try { Dispatch(ui); }
        finally { Dispatching = false; }
    }

    private void Dispatch(UiSystem ui)
    {
        // Pointer: touch 0 when there is one, else the mouse.
        bool began, held, ended, canceled = false;
        Vector2 pos;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            pos = t.Position;
            began = t.Phase == TouchPhase.Began;
            ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            canceled = t.Phase == TouchPhase.Canceled;
            held = !ended;
        }
        else
        {
            pos = Input.MousePosition;
            began = Input.GetMouseButtonDown(0);
            held = Input.GetMouseButton(0);
            ended = Input.GetMouseButtonUp(0) || (wasHeld && !held);
        }
        Delta = pos - Position;
        Position = pos;
        wasHeld = held;

        hits.Clear();
        HitTest(ui, pos, hits);
        Hit = hits.Count > 0 ? hits[0].Node : null;
        OverUi = Hit is not null;
        OverBlocking = hits.Count > 0 && hits[0].BlocksPointer;
        if (!Pressed.IsAlive()) { Pressed = null; Dragging = false; }

        if (began)
        {
            if (Pressed is not null) Release(canceled: true);
            Pressed = Hit;
            pressedBlocks = OverBlocking;
            PressStart = pos;
            Dragging = false;
            DragTarget = null;
            if (Pressed is not null) Send<IUiPressHandler>(Pressed, h => h.OnPress(true));
            Select(Pressed);
        }
        if (Pressed is not null) OverBlocking |= pressedBlocks;

        if (Pressed is not null && held && !began)
        {
            if (!Dragging && Vector2.Distance(pos, PressStart) >= UiEventSystem.DragThreshold)
            {
                Dragging = true;
                DragTarget = FindHandler<IUiDragHandler>(Pressed);
                if (DragTarget is not null)
                {
                    Send<IUiDragHandler>(DragTarget, h => h.OnDragStart());
                    var d = pos - PressStart;
                    Send<IUiDragHandler>(DragTarget, h => h.OnDrag(d));
                }
            }
            else if (Dragging && DragTarget.IsAlive() && Delta != Vector2.Zero)
            {
                var d = Delta;
                Send<IUiDragHandler>(DragTarget, h => h.OnDrag(d));
            }
        }

        if (ended && Pressed is not null) Release(canceled);

        // Hover: while pressing, only the pressed node counts as hovered.
        var hover = Pressed is not null ? (Hit is not null && Hit.IsChildOf(Pressed) ? Pressed : null) : (ended ? null : Hit);
        if (Input.TouchCount > 0 && ended) hover = null;
        if (hover != Hovered)
        {
            var old = Hovered;
            Hovered = hover;
            if (old.IsAlive()) Send<IUiHoverHandler>(old, h => h.OnHover(false));
            if (hover is not null) Send<IUiHoverHandler>(hover, h => h.OnHover(true));
        }

        float wheel = Input.WheelNotches;
        if (wheel != 0 && Hit is not null) SendScroll(Hit, wheel);

        if (Selected.IsAlive())
        {
            foreach (var k in KeysOfInterest)
                if (Input.GetKeyDown(k)) { var key = k; Send<IUiKeyHandler>(Selected, h => h.OnKey(key)); }
        }

        BackReleased = Input.GetKeyUp(Key.Escape);
        if (BackReleased)
        {
            try { BackKey?.Invoke(); }
            catch (Exception e) { Engine.Current.Report(e, "BackKey handler"); }
        }
    }

    // Its own method, so the closure is made only when the wheel turns, not on every frame.
    private static void SendScroll(SceneNode hit, float wheel) => Send<IUiScrollHandler>(hit, h => h.OnScroll(wheel));

    private static readonly Key[] KeysOfInterest = [Key.A, Key.C, Key.V, Key.X, Key.Insert, Key.Enter, Key.KpEnter, Key.Backspace, Key.Delete, Key.Tab, Key.Escape, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End];

    private void Release(bool canceled)
    {
        var p = Pressed!;
        Pressed = null;
        if (Dragging && DragTarget.IsAlive()) Send<IUiDragHandler>(DragTarget, h => h.OnDragEnd());
        bool dragged = Dragging;
        Dragging = false;
        DragTarget = null;
        Send<IUiPressHandler>(p, h => h.OnPress(false));
        if (canceled || dragged || Hit is null || !Hit.IsChildOf(p)) return;
        Send<IUiClickHandler>(p, h => h.OnClick());
        double now = Time.UnscaledSeconds;
        if (lastClicked == p && now - lastClickTime <= UiEventSystem.DoubleClickSeconds)
        {
            Send<IUiDoubleClickHandler>(p, h => h.OnDoubleClick());
            lastClicked = null;
            lastClickTime = double.NegativeInfinity;
        }
        else { lastClicked = p; lastClickTime = now; }
    }

    public void Select(SceneNode? n)
    {
        if (n == Selected) return;
        var old = Selected;
        Selected = n;
        if (old.IsAlive()) Send<IUiSelectHandler>(old, h => h.OnSelect(false));
        if (n.IsAlive()) Send<IUiSelectHandler>(n, h => h.OnSelect(true));
    }

    internal static SceneNode? FindHandler<T>(SceneNode? from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    internal static bool Send<T>(SceneNode? from, Action<T> call) where T : class
    {
        var n = FindHandler<T>(from);
        if (n is null) return false;
        foreach (var c in n.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            Engine.Current.Guard(c, $"UI {typeof(T).Name}", _ => call(h));
        }
        return true;
    }

    private readonly record struct Candidate(UiHit Hit, int Group, float CamDepth, int Layer, int Order, long Sub, int Queue, long Seq, int Index);

    /// <summary>Fills <paramref name="into"/> with the colliders under a screen point, topmost first.</summary>
    public void HitTest(UiSystem ui, Vector2 screen, List<UiHit> into)
    {
        // Reused from call to call (hit tests do not nest), so a pointer over nothing makes no garbage.
        var found = hitFound;
        var orders = hitOrders;
        found.Clear();
        orders.Clear();
        lastCamera = null;
        hitColliders.Clear();
        hitColliders.AddRange(ui.Colliders);
        foreach (var col in hitColliders)
        {
            if (!col.IsActiveAndEnabled) continue;
            var node = col.Node;
            var (root, panel) = col.RootAndPanel();
            if (root is null || !root.InputEnabled || !root.IsActiveAndEnabled) continue;
            // The camera CameraFor finds: a screen root's own, else a search of the cameras.
            var cam = root is { Mode: UiRenderMode.ScreenSpace, UiCamera: { } own } ? own : UiSystem.CameraFor(node);
            if (cam is null) continue;
            // The point through each camera once a test: only its depth differs from collider to collider.
            if (!ReferenceEquals(cam, lastCamera))
            {
                lastCamera = cam;
                lastInside = cam.PixelRect.Contains(screen);
                lastWorld = UiSystem.ScreenToWorldOnPlane(cam, screen, 0);
            }
            if (!lastInside) continue;
            var world = new Vector3(lastWorld.X, lastWorld.Y, node.Position.Z);
            var local = node.InverseTransformPoint(world);
            var rect = col.HitRect();
            if (!(local.X >= rect.X && local.X <= rect.XMax && local.Y >= rect.Y && local.Y <= rect.YMax)) continue;
            if (panel is null) continue;
            if (panel.ScreenClip(cam) is { } clip && !clip.Contains(screen)) continue;
            if (!orders.TryGetValue(panel, out var order)) orders[panel] = order = panel.DrawOrder();
            int index = -1;
            for (var n = node; n is not null && index < 0; n = n.Parent)
            {
                var components = n.Components;
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Widget w) { int i = order.IndexOf(w); if (i > index) index = i; }
                if (n == panel.Node) break;
            }
            bool screenRoot = root.Mode == UiRenderMode.ScreenSpace;
            found.Add(new Candidate(new UiHit(node, col, world, col.BlocksPointer), screenRoot ? 0 : 1, cam.Depth,
                SortingLayers.PositionOf(panel.SortLayerId), panel.SortOrder, panel.SortSubOrder, panel.SortQueue, panel.sequence, index));
        }
        hitColliders.Clear();
        orders.Clear();
        lastCamera = null;
        if (found.Count > 1) found.Sort(static (a, b) =>
        {
            int c = a.Group.CompareTo(b.Group); if (c != 0) return c;
            c = b.CamDepth.CompareTo(a.CamDepth); if (c != 0) return c;
            c = b.Layer.CompareTo(a.Layer); if (c != 0) return c;
            c = b.Order.CompareTo(a.Order); if (c != 0) return c;
            c = b.Sub.CompareTo(a.Sub); if (c != 0) return c;
            c = b.Queue.CompareTo(a.Queue); if (c != 0) return c;
            c = b.Seq.CompareTo(a.Seq); if (c != 0) return c;
            return b.Index.CompareTo(a.Index);
        });
        foreach (var f in found) into.Add(f.Hit);
        found.Clear();
    }

    private Camera? lastCamera;
    private bool lastInside;
    private Vector3 lastWorld;
    private readonly List<Candidate> hitFound = new();
    private readonly Dictionary<UiPanel, List<Widget>> hitOrders = new();
    private readonly List<UiCollider> hitColliders = new();
}
