using System.Numerics;

namespace Korvane.Engine;

/// <summary>None: no clip of its own. Rect: clips its widgets by scissor. ConstrainButDontClip: a region for scroll views only.</summary>
public enum UiClipping { None, Rect, ConstrainButDontClip }

/// <summary>Automatic: widgets take consecutive render queues from the start queue. StartAt: the same, from an explicit start.</summary>
public enum RenderQueueMode { Automatic, StartAt }

/// <summary>
/// Draws the widgets under its node (down to the next panel) as one unit: panels sort by (<see cref="SortingOrder"/>,
/// <see cref="Depth"/>), widgets inside by (<see cref="Widget.Depth"/>, hierarchy order). A clipping panel
/// scissors its widgets to <see cref="FinalClipRegion"/>; nested clips intersect.
/// </summary>
public sealed class UiPanel : Renderer
{
    private int depth;

    /// <summary>Where the panel draws among the others of its sorting order; a change is drawn from the next frame.</summary>
    public int Depth { get => depth; set { if (depth != value) { depth = value; Changed(); } } }
    public float Alpha = 1;
    public UiClipping Clipping;
    /// <summary>Clip centre (x, y) and size (z, w) in the panel's local units.</summary>
    public Vector4 BaseClipRegion = new(0, 0, 300, 200);
    private Vector2 clipOffset;
    public RenderQueueMode RenderQueue;
    public int StartingRenderQueue = 3000;
    /// <summary>Raised when <see cref="ClipOffset"/> changes.</summary>
    public event Action<UiPanel>? ClipMoved;

    /// <summary>Moves the clip region in local units; scroll views move it opposite to the panel node.</summary>
    public Vector2 ClipOffset
    {
        get => clipOffset;
        set
        {
            if (clipOffset == value) return;
            clipOffset = value;
            try { ClipMoved?.Invoke(this); }
            catch (Exception e) { Engine.Current.Report(e, $"ClipMoved of {Node.Path}"); }
        }
    }

    /// <summary>Alpha × the parent panel's final alpha.</summary>
    public float FinalAlpha => Alpha * (ParentPanel?.FinalAlpha ?? 1f);

    public bool HasClip => Clipping != UiClipping.None;

    /// <summary>Centre (x, y) and size (z, w) of the region in local units: the clip moved by the offset, or the
    /// whole screen for a panel without a clip.</summary>
    public Vector4 FinalClipRegion
    {
        get
        {
            if (HasClip) return new Vector4(BaseClipRegion.X + clipOffset.X, BaseClipRegion.Y + clipOffset.Y, BaseClipRegion.Z, BaseClipRegion.W);
            var root = Node.GetComponentInParent<UiRoot>(true);
            if (root is null) return new Vector4(clipOffset, 0, 0);
            var e = root.ScreenEdges;
            var m = root.Node.LocalToWorld * Node.WorldToLocal;
            var a = Vector3.Transform(new Vector3(e.X, e.Y, 0), m); var b = Vector3.Transform(new Vector3(e.Z, e.W, 0), m);
            return new Vector4((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>Corners of the final clip region in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = FinalClipRegion;
            float x0 = r.X - r.Z * 0.5f, x1 = r.X + r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, y1 = r.Y + r.W * 0.5f;
            var m = Node.LocalToWorld;
            return [Vector3.Transform(new(x0, y0, 0), m), Vector3.Transform(new(x0, y1, 0), m),
                    Vector3.Transform(new(x1, y1, 0), m), Vector3.Transform(new(x1, y0, 0), m)];
        }
    }

    /// <summary>The clip region in local units as a rectangle.</summary>
    public RectF LocalClipRect
    {
        get { var r = FinalClipRegion; return new RectF(r.X - r.Z * 0.5f, r.Y - r.W * 0.5f, r.Z, r.W); }
    }

    /// <summary>The nearest enabled panel above this one (found again only once a hierarchy has changed).</summary>
    public UiPanel? ParentPanel
    {
        get
        {
            long epoch = SceneNode.HierarchyEpoch;
            if (epoch != parentPanelEpoch)
            {
                parentPanel = Node.Parent is { } p ? Find(p) : null;
                parentPanelEpoch = epoch;
            }
            return parentPanel;
        }
    }

    private UiPanel? parentPanel;
    private long parentPanelEpoch = -1;

    /// <summary>The enabled panel that draws a node: on the node itself or its nearest ancestor.</summary>
    public static UiPanel? Find(SceneNode? n)
    {
        for (; n is not null; n = n.Parent)
            if (n.GetComponent<UiPanel>() is { Enabled: true, IsDestroyed: false } p) return p;
        return null;
    }

    private readonly Vector3[] clipCorners = new Vector3[4];

    /// <summary>Clip rectangle in screen pixels through a camera, intersected with the parent panels' clips; null when nothing clips.</summary>
    public RectF? ScreenClip(Camera camera)
    {
        RectF? clip = ParentPanel?.ScreenClip(camera);
        if (Clipping == UiClipping.Rect)
        {
            // Drawn every frame: the corners go into a kept array.
            var r = FinalClipRegion;
            float x0 = r.X - r.Z * 0.5f, x1 = r.X + r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, y1 = r.Y + r.W * 0.5f;
            var m = Node.LocalToWorld;
            var k = clipCorners;
            k[0] = Vector3.Transform(new(x0, y0, 0), m); k[1] = Vector3.Transform(new(x0, y1, 0), m);
            k[2] = Vector3.Transform(new(x1, y1, 0), m); k[3] = Vector3.Transform(new(x1, y0, 0), m);
            var own = UiSystem.ScreenRectOf(camera, k);
            clip = clip is { } c ? c.Intersect(own) : own;
        }
        return clip;
    }

    /// <summary>Re-reads the widgets (they are read every frame; kept for callers that expect it).</summary>
    public void Refresh() { }

    /// <summary>The root this panel is under (found again only once a hierarchy has changed).</summary>
    internal UiRoot? Root
    {
        get
        {
            long epoch = SceneNode.HierarchyEpoch;
            if (epoch != rootEpoch)
            {
                root = Node.GetComponentInParent<UiRoot>(true);
                rootEpoch = epoch;
            }
            return root;
        }
    }

    private UiRoot? root;
    private long rootEpoch = -1;

    // A screen root's panels are drawn by its own UI camera alone (see Emit).
    internal override Camera? OnlyCamera => Root is { Mode: UiRenderMode.ScreenSpace, UiCamera: { } c } ? c : null;

    // ------------------------------------------------------------ renderer hooks

    internal override int SortLayerId => Root is { Mode: UiRenderMode.WorldSpace } r ? r.SortingLayerId : base.SortLayerId;
    internal override int SortOrder => Root is { Mode: UiRenderMode.WorldSpace } r ? r.SortingOrder : SortingOrder;
    internal override long SortSubOrder => Root is { Mode: UiRenderMode.WorldSpace } ? ((long)SortingOrder << 32) + Depth : Depth;
    internal override int SortQueue => StartingRenderQueue;

    public override Bounds Bounds
    {
        get
        {
            var p = Node.Position;
            return new Bounds(p, new Vector3(1e7f, 1e7f, 0));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var s = UiSystem.Current;
        if (!s.Panels.Contains(this)) s.Panels.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiSystem.Current.Panels.Remove(this);
    }

    // Reused from draw to draw, so a steady frame makes no garbage.
    private readonly List<(Widget W, int Index)> collected = new();
    private readonly List<(Widget W, int Index)> sorting = new();
    private readonly List<Widget> drawOrder = new();

    // A held delegate: sorting through an IComparer wraps its Compare in a new delegate each call.
    private static readonly Comparison<(Widget W, int Index)> byDrawOrder = static (a, b) =>
    {
        int c = a.W.Depth.CompareTo(b.W.Depth); if (c != 0) return c;
        c = Tier(a.W).CompareTo(Tier(b.W)); if (c != 0) return c;
        return a.Index.CompareTo(b.Index);
    };

    private static int Tier(Widget w) => w is UiSpriteHost h ? Math.Sign(h.RenderQueueOffset) : 0;

    /// <summary>
    /// The widgets this panel draws, in draw order: by depth, then host offset, then hierarchy order. The list is
    /// the panel's own and is refilled by the next call.
    /// </summary>
    internal List<Widget> DrawOrder()
    {
        // While no node or component anywhere has come, gone, moved in a hierarchy or been switched on or off, the
        // walk would gather the same widgets: the last walk's stand.
        CollectIfStale();
        // The same widgets in the same hierarchy order with the same depths as at the last call (nearly every frame):
        // the last order holds and is not sorted again.
        if (!SameAsLastSort())
        {
            RememberSortKeys();
            // Sorted apart: the collected list stays in hierarchy order for the next frame's comparison.
            sorting.Clear();
            sorting.AddRange(collected);
            sorting.Sort(byDrawOrder);
            drawOrder.Clear();
            foreach (var (w, _) in sorting) drawOrder.Add(w);
            sorting.Clear();
        }
        return drawOrder;
    }

    private long collectedEpoch = -1;

    private void CollectIfStale()
    {
        long epoch = SceneNode.HierarchyEpoch;
        if (epoch == collectedEpoch) return;
        collected.Clear();
        Collect(Node, collected, true);
        collectedEpoch = epoch;
        if (collected.Count > mostCollected) mostCollected = collected.Count;
    }

    // The most widgets any walk has gathered.
    private int mostCollected;

    /// <summary>
    /// Makes room in the panel's draw order lists, now, for half as many widgets again as it has ever drawn (and a
    /// few more): for a load's end (<see cref="RenderPipeline.MakeRoomAhead"/>), so that a frame showing a few widgets
    /// more than ever (a button coming in beside another) sorts them in lists that need not grow in play.
    /// </summary>
    internal void MakeRoomAhead()
    {
        int want = mostCollected + mostCollected / 2 + 16;
        if (collected.Capacity < want) collected.Capacity = want;
        if (sorting.Capacity < want) sorting.Capacity = want;
        if (drawOrder.Capacity < want) drawOrder.Capacity = want;
        if (sortedFrom.Length < want) Array.Resize(ref sortedFrom, want);
    }

    /// <summary>The room the panel's draw order lists hold: the least of them.</summary>
    internal int OrderRoom => Math.Min(Math.Min(collected.Capacity, sorting.Capacity), Math.Min(drawOrder.Capacity, sortedFrom.Length));

    // A panel without a widget to draw (a popup layer with nothing open) draws nothing in any pass.
    internal override bool DrawsNothing
    {
        get
        {
            CollectIfStale();
            return collected.Count == 0;
        }
    }

    // The collected widgets of the last sort, in hierarchy order, with the keys they were sorted by.
    private (Widget W, int Depth, int Tier)[] sortedFrom = [];
    private int sortedCount = -1;

    private bool SameAsLastSort()
    {
        if (collected.Count != sortedCount) return false;
        for (int i = 0; i < collected.Count; i++)
        {
            var w = collected[i].W;
            ref var was = ref sortedFrom[i];
            if (!ReferenceEquals(w, was.W) || w.Depth != was.Depth || Tier(w) != was.Tier) return false;
        }
        return true;
    }

    private void RememberSortKeys()
    {
        if (sortedFrom.Length < collected.Count) sortedFrom = new (Widget, int, int)[Math.Max(collected.Count, sortedFrom.Length * 2)];
        for (int i = 0; i < collected.Count; i++)
        {
            var w = collected[i].W;
            sortedFrom[i] = (w, w.Depth, Tier(w));
        }
        // Widgets no longer collected are let go.
        Array.Clear(sortedFrom, collected.Count, sortedFrom.Length - collected.Count);
        sortedCount = collected.Count;
    }

    private static void Collect(SceneNode n, List<(Widget, int)> into, bool self)
    {
        if (!n.ActiveInHierarchy) return;
        if (!self && n.GetComponent<UiPanel>() is { Enabled: true }) return;
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w && w.IsActiveAndEnabled) into.Add((w, into.Count));
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into, false);
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        var root = Root;
        if (root is null || !root.IsActiveAndEnabled) return;
        if (root.Mode == UiRenderMode.ScreenSpace && camera != root.UiCamera) return;
        if (root.Mode == UiRenderMode.WorldSpace && UiSystem.IsUiCamera(camera)) return;
        var clip = ScreenClip(camera);
        if (clip is { } c && (c.Width <= 0 || c.Height <= 0)) return;
        var saved = (into.Clip, into.RenderQueue);
        if (clip is not null) into.Clip = into.Clip is { } outer ? outer.Intersect(clip.Value) : clip;
        int index = 0;
        try
        {
            var order = DrawOrder();
            for (int i = 0; i < order.Count; i++)
            {
                var w = order[i];
                if (w.FinalAlpha <= 0.001f) continue;
                if (into.Clip is { } cl && w is not UiSpriteHost && !cl.Overlaps(w.ScreenRect(camera, into.CameraStamp))) continue;
                into.RenderQueue = StartingRenderQueue + index++;
                long before = RenderPipeline.EmitWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try { w.Emit(into, camera); }
                catch (Exception e) { Engine.Current.Report(e, $"draw of {w}"); }
                if (RenderPipeline.EmitWatch is { } watch) watch(w, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        finally { (into.Clip, into.RenderQueue) = saved; }
    }
}
