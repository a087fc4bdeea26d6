using System.Numerics;

namespace Korvane.Engine;

public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>When anchors are resolved: every layout pass, once when enabled, or once at start.</summary>
public enum AnchorUpdate { OnUpdate, OnEnable, OnStart }

/// <summary>
/// One side of a widget's anchor: the side sits at <see cref="Relative"/> (0 = the target's left/bottom, 1 = its
/// right/top) of the target plus <see cref="Absolute"/> units. No target: the side is free.
/// </summary>
public sealed class AnchorSide
{
    public SceneNode? Target;
    public float Relative;
    public int Absolute;

    public void Set(SceneNode? target, float relative, int absolute) { Target = target; Relative = relative; Absolute = absolute; }
}

/// <summary>One quad of a widget in its node's local units (bottom-left, top-left, top-right, bottom-right).</summary>
public struct UiQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color C0, C1, C2, C3;
    public Texture2D? Texture;
}

/// <summary>Called with a widget's quads before they are drawn; edit them in place (colours for gradients, gray…).</summary>
public delegate void GeometryHandler(Widget widget, List<UiQuad> quads);

/// <summary>
/// Base of every UI element: a rectangle of <see cref="Width"/> × <see cref="Height"/> units around its node's
/// position at <see cref="Pivot"/>, a tint, an alpha that multiplies through containers and panels, and anchors.
/// Widgets are drawn by their <see cref="Panel"/>, sorted by (<see cref="Depth"/>, hierarchy order).
/// </summary>
public abstract class Widget : Component
{
    public int Width = 100, Height = 100, Depth;
    public Pivot Pivot = Pivot.Center;
    public Color Color = Color.White;
    public float Alpha = 1;
    public readonly AnchorSide Left = new(), Right = new(), Bottom = new(), Top = new();
    public AnchorUpdate AnchorUpdate = AnchorUpdate.OnUpdate;
    public event GeometryHandler? GeometryBuilt;

    private protected readonly List<UiQuad> geometry = new();
    private DrawQuad[] buffer = [];

    /// <summary>Own alpha × the nearest container's (a widget above, or the panel) final alpha.</summary>
    public float FinalAlpha
    {
        get
        {
            // While a draw list is built nothing changes an alpha: each widget's is worked out once, and the widgets
            // below it take it from there rather than walking up the hierarchy again.
            if (alphaBuild == 0) return WorkOutFinalAlpha();
            if (alphaStamp == alphaBuild) return alphaKept;
            float a = WorkOutFinalAlpha();
            alphaKept = a;
            alphaStamp = alphaBuild;
            return a;
        }
    }

    // The build the kept final alpha is of (0 outside a build, when nothing is kept), and the alpha. Each thread
    // runs its own engine's builds.
    [ThreadStatic] private static int alphaBuild, alphaBuilds;
    private int alphaStamp;
    private float alphaKept;

    /// <summary>A draw list's build begins: final alphas are kept until it ends.</summary>
    internal static void BeginAlphaBuild()
    {
        if (++alphaBuilds == int.MaxValue) alphaBuilds = 1;
        alphaBuild = alphaBuilds;
    }

    /// <summary>The draw list build under way on this thread, or 0 outside one.</summary>
    private protected static int CurrentBuild => alphaBuild;

    /// <summary>The build ended: final alphas are worked out on every read again.</summary>
    internal static void EndAlphaBuild() => alphaBuild = 0;

    private float WorkOutFinalAlpha()
    {
        var source = AlphaSource();
        return source switch
        {
            Widget w => Alpha * w.FinalAlpha,
            UiPanel p => Alpha * p.FinalAlpha,
            _ => Alpha,
        };
    }

    // The container the final alpha multiplies through, and the hierarchy it was found in: which one it is changes
    // only with a hierarchy (a node or component coming, going, moving or switched on or off).
    private Component? alphaSource;
    private long alphaSourceEpoch = -1;

    private Component? AlphaSource()
    {
        long epoch = SceneNode.HierarchyEpoch;
        if (epoch == alphaSourceEpoch) return alphaSource;
        alphaSource = FindAlphaSource();
        alphaSourceEpoch = epoch;
        return alphaSource;
    }

    private Component? FindAlphaSource()
    {
        if (Node.GetComponent<UiPanel>() is { } own && own.IsActiveAndEnabled) return own;
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is Widget w) return w;
            }
            if (n.GetComponent<UiPanel>() is { Enabled: true } p) return p;
        }
        return null;
    }

    /// <summary>The panel that draws this widget: the nearest enabled one on this node or above.</summary>
    public UiPanel? Panel => UiPanel.Find(Node);

    /// <summary>The pivot as fractions of the size: x 0 left .. 1 right, y 0 bottom .. 1 top.</summary>
    public Vector2 PivotOffset => PivotFraction(Pivot);

    public static Vector2 PivotFraction(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0, 1), Pivot.Top => new(0.5f, 1), Pivot.TopRight => new(1, 1),
        Pivot.Left => new(0, 0.5f), Pivot.Center => new(0.5f, 0.5f), Pivot.Right => new(1, 0.5f),
        Pivot.BottomLeft => new(0, 0), Pivot.Bottom => new(0.5f, 0), _ => new(1, 0),
    };

    /// <summary>The rectangle in the node's local units.</summary>
    public RectF LocalRect
    {
        get { var po = PivotOffset; return new RectF(-po.X * Width, -po.Y * Height, Width, Height); }
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in local units.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var r = LocalRect;
            return [new(r.X, r.Y, 0), new(r.X, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.Y, 0)];
        }
    }

    public Vector3[] WorldCorners
    {
        get
        {
            var m = Node.LocalToWorld;
            var c = LocalCorners;
            for (int i = 0; i < 4; i++) c[i] = Vector3.Transform(c[i], m);
            return c;
        }
    }

    /// <summary>Asks for the geometry to be rebuilt at the next draw.</summary>
    public virtual void MarkAsChanged() => fillKept = false;

    // ------------------------------------------------------------ lifecycle

    private bool anchorsDoneOnce;

    protected override void OnEnable()
    {
        var s = UiSystem.Current;
        if (!s.Widgets.Contains(this))
        {
            s.Widgets.Add(this);
            if (this is UiLabel label) s.Labels.Add(label);
            else if (this is UiSpriteHost host) s.Hosts.Add(host);
        }
        if (AnchorUpdate == AnchorUpdate.OnEnable && IsAnchored) UpdateAnchors();
    }

    protected override void OnDisable()
    {
        var s = UiSystem.Current;
        if (!s.Widgets.Remove(this)) return;
        if (this is UiLabel label) s.Labels.Remove(label);
        else if (this is UiSpriteHost host) s.Hosts.Remove(host);
    }

    protected override void Start()
    {
        if (AnchorUpdate == AnchorUpdate.OnStart && IsAnchored && !anchorsDoneOnce) { anchorsDoneOnce = true; UpdateAnchors(); }
    }

    /// <summary>Runs in the layout pass before anchors (labels resize themselves here; the pass calls it for labels only).</summary>
    internal virtual void BeforeLayout() { }

    // ------------------------------------------------------------ anchors

    public bool IsAnchored => Left.Target is not null || Right.Target is not null || Bottom.Target is not null || Top.Target is not null;

    /// <summary>Anchors all four sides to one target: relative and absolute for left, bottom, right, top.</summary>
    public void SetAnchor(SceneNode? target, float l, int la, float b, int ba, float r, int ra, float t, int ta)
    {
        Left.Set(target, l, la); Bottom.Set(target, b, ba); Right.Set(target, r, ra); Top.Set(target, t, ta);
        UpdateAnchors();
    }

    /// <summary>Anchors every side to the target's matching edge, keeping the current distances.</summary>
    public void SetAnchor(SceneNode target)
    {
        Left.Set(target, 0, 0); Bottom.Set(target, 0, 0); Right.Set(target, 1, 0); Top.Set(target, 1, 0);
        ResetAnchors();
    }

    /// <summary>Recomputes the absolute offsets so the widget stays where it is now relative to its targets.</summary>
    public void ResetAnchors()
    {
        var cur = ParentRect();
        if (Left.Target is not null && EdgesOf(Left.Target) is { } l) Left.Absolute = (int)MathF.Round(cur.X - Lerp(l.X, l.Z, Left.Relative));
        if (Right.Target is not null && EdgesOf(Right.Target) is { } r) Right.Absolute = (int)MathF.Round(cur.XMax - Lerp(r.X, r.Z, Right.Relative));
        if (Bottom.Target is not null && EdgesOf(Bottom.Target) is { } b) Bottom.Absolute = (int)MathF.Round(cur.Y - Lerp(b.Y, b.W, Bottom.Relative));
        if (Top.Target is not null && EdgesOf(Top.Target) is { } t) Top.Absolute = (int)MathF.Round(cur.YMax - Lerp(t.Y, t.W, Top.Relative));
    }

    public void ResetAndUpdateAnchors() { ResetAnchors(); UpdateAnchors(); }

    /// <summary>Moves and resizes the widget so each anchored side sits where its anchor says.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored || node is null) return;
        var cur = ParentRect();
        float x0 = cur.X, x1 = cur.XMax, y0 = cur.Y, y1 = cur.YMax;
        if (Left.Target is not null && EdgesOf(Left.Target) is { } l) x0 = Lerp(l.X, l.Z, Left.Relative) + Left.Absolute;
        if (Right.Target is not null && EdgesOf(Right.Target) is { } r) x1 = Lerp(r.X, r.Z, Right.Relative) + Right.Absolute;
        if (Bottom.Target is not null && EdgesOf(Bottom.Target) is { } b) y0 = Lerp(b.Y, b.W, Bottom.Relative) + Bottom.Absolute;
        if (Top.Target is not null && EdgesOf(Top.Target) is { } t) y1 = Lerp(t.Y, t.W, Top.Relative) + Top.Absolute;
        // A side anchored alone keeps the size: the widget moves instead of stretching.
        if (Left.Target is not null && Right.Target is null) x1 = x0 + cur.Width;
        else if (Right.Target is not null && Left.Target is null) x0 = x1 - cur.Width;
        if (Bottom.Target is not null && Top.Target is null) y1 = y0 + cur.Height;
        else if (Top.Target is not null && Bottom.Target is null) y0 = y1 - cur.Height;
        var s = node.LocalScale;
        float sx = MathF.Abs(s.X) < 1e-6f ? 1 : s.X, sy = MathF.Abs(s.Y) < 1e-6f ? 1 : s.Y;
        int w = Math.Max(0, (int)MathF.Round((x1 - x0) / sx)), h = Math.Max(0, (int)MathF.Round((y1 - y0) / sy));
        var po = PivotOffset;
        var lp = node.LocalPosition;
        var pos = new Vector3(x0 + po.X * (x1 - x0), y0 + po.Y * (y1 - y0), lp.Z);
        if (Width != w || Height != h) { Width = w; Height = h; }
        if (pos != lp) node.LocalPosition = pos;
    }

    /// <summary>This widget's rectangle in its parent's space (left, bottom, width, height).</summary>
    private RectF ParentRect()
    {
        var r = LocalRect;
        var s = Node.LocalScale;
        var p = Node.LocalPosition;
        return RectF.FromMinMax(new Vector2(p.X + r.X * s.X, p.Y + r.Y * s.Y), new Vector2(p.X + r.XMax * s.X, p.Y + r.YMax * s.Y));
    }

    /// <summary>A target's edges (left, bottom, right, top) in this widget's parent space, or null when it cannot be read.</summary>
    private Vector4? EdgesOf(SceneNode target)
    {
        if (target.IsDestroyed) return null;
        Span<Vector3> world = stackalloc Vector3[4];
        if (target.GetComponent<Widget>() is { } w && w != this)
        {
            var c = w.WorldCorners;
            for (int i = 0; i < 4; i++) world[i] = c[i];
        }
        else if (target.GetComponent<UiPanel>() is { } p && target.GetComponent<UiRoot>() is null)
        {
            var c = p.WorldCorners;
            for (int i = 0; i < 4; i++) world[i] = c[i];
        }
        else if (target.GetComponent<UiRoot>() is { } root)
        {
            var e = root.ScreenEdges;
            var m = target.LocalToWorld;
            world[0] = Vector3.Transform(new Vector3(e.X, e.Y, 0), m); world[1] = Vector3.Transform(new Vector3(e.X, e.W, 0), m);
            world[2] = Vector3.Transform(new Vector3(e.Z, e.W, 0), m); world[3] = Vector3.Transform(new Vector3(e.Z, e.Y, 0), m);
        }
        else
        {
            var pos = target.Position;
            world[0] = world[1] = world[2] = world[3] = pos;
        }
        var inv = Node.Parent?.WorldToLocal ?? Matrix4x4.Identity;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var q in world)
        {
            var l = Vector3.Transform(q, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ------------------------------------------------------------ drawing

    /// <summary>How the draw list names this widget's item.</summary>
    internal virtual DrawKind Kind => DrawKind.Sprite;
    internal virtual string? ItemSpriteName => null;
    internal virtual string? ItemText => null;
    internal virtual Material ItemMaterial => Material.Default;

    /// <summary>Appends this widget's quads in local units, with final colours.</summary>
    private protected virtual void OnFill(List<UiQuad> into) { }

    /// <summary>
    /// True when everything of the widget's own that <see cref="OnFill"/> reads is as at the last fill (the size,
    /// pivot, draw colour and sprites are checked apart). Widgets that cannot tell fill again every draw.
    /// </summary>
    private protected virtual bool FillStillHolds() => false;

    /// <summary>The colour every vertex starts from: tint with the final alpha.</summary>
    private protected Color DrawColor => Color.WithAlpha(Color.A * FinalAlpha);

    // What the last fill was made from: while all of it holds (and no handler edits the quads), the quads are kept.
    private bool fillKept;
    private int filledWidth, filledHeight, filledSpriteVersion;
    private Pivot filledPivot;
    private Color filledColor;

    // The screen quads of the last draw and what they were projected with: the node's transform and the camera; the
    // runs of quads that share a texture (each run's texture, its end and its handle at the last draw); and the stamp
    // the draw list knows these screen quads by, renewed whenever any of them changes.
    private int screenCount = -1;
    private int screenVersion;
    private Camera? screenCamera;
    private long screenCameraStamp;
    private long screenStamp;
    private Texture2D[] runTextures = [];
    private int[] runEnds = [];
    private Korvane.Engine.Platform.TextureHandle[] runHandles = [];
    private int runCount;

    /// <summary>
    /// Fills the widget's geometry now, hidden or not (a load does it under its loading screen for a window it shows
    /// soon after): its first draw keeps that fill while nothing it was made from changed, and otherwise fills again
    /// into the room this one made, so neither lays out, draws its sprites or grows its lists in that frame.
    /// </summary>
    public void FillAhead()
    {
        if (GeometryBuilt is not null) return;
        var color = DrawColor;
        screenCount = -1;
        geometry.Clear();
        OnFill(geometry);
        filledWidth = Width; filledHeight = Height; filledPivot = Pivot; filledColor = color; filledSpriteVersion = Sprite.Version;
        fillKept = true;
        if (buffer.Length < geometry.Count) buffer = new DrawQuad[Math.Max(8, geometry.Count)];
    }

    /// <summary>Draws the widget through a camera into the frame.</summary>
    internal virtual void Emit(DrawBuilder into, Camera camera)
    {
        var color = DrawColor;
        // The subclass's check goes first: labels take their printed size in it.
        bool keep = fillKept && GeometryBuilt is null && FillStillHolds()
            && Width == filledWidth && Height == filledHeight && Pivot == filledPivot && color == filledColor && Sprite.Version == filledSpriteVersion;
        if (!keep)
        {
            screenCount = -1;
            geometry.Clear();
            OnFill(geometry);
            filledWidth = Width; filledHeight = Height; filledPivot = Pivot; filledColor = color; filledSpriteVersion = Sprite.Version;
            fillKept = GeometryBuilt is null;
            if (geometry.Count == 0) return;
            try { GeometryBuilt?.Invoke(this, geometry); }
            catch (Exception e) { Engine.Current.Report(e, $"GeometryBuilt of {Node.Path}"); }
        }
        if (geometry.Count == 0) return;
        // A fresh fill's handlers may have changed the widget: its colour is read again after them.
        EmitQuads(into, camera, geometry, Kind, ItemSpriteName, ItemText, keep ? color : DrawColor);
    }

    private void EmitQuads(DrawBuilder into, Camera camera, List<UiQuad> quads, DrawKind kind, string? spriteName, string? text, Color tint)
    {
        long cameraStamp = into.CameraStamp;
        // The node's transform version moves with every move of it or a parent since its matrix was last read: while
        // it holds, so does the matrix, and the matrix is not read at all.
        int version = Node.TransformVersion;
        int n;
        if (screenCount >= 0 && version == screenVersion && ReferenceEquals(camera, screenCamera) && cameraStamp == screenCameraStamp)
        {
            // The same quads through the same transform and camera: last draw's screen quads. Texture handles are
            // looked up again (a run of quads sharing a texture once), so this frame's list knows its textures.
            n = screenCount;
            int start = 0;
            for (int r = 0; r < runCount; r++)
            {
                var handle = into.HandleOf(runTextures[r]);
                int end = runEnds[r];
                if (handle != runHandles[r])
                {
                    runHandles[r] = handle;
                    for (int i = start; i < end; i++) buffer[i].Texture = handle;
                    screenStamp = DrawList.NewQuadsStamp();
                }
                start = end;
            }
            // Drawn just so into this list at its last fill: the item and its quads are already in place.
            if (n > 0 && into.TryKeepQuads(this, kind, spriteName, text, screenStamp, n, tint, ItemMaterial)) return;
        }
        else
        {
            ref readonly var m = ref Node.World;
            if (buffer.Length < quads.Count) buffer = new DrawQuad[Math.Max(8, quads.Count)];
            n = 0;
            runCount = 0;
            for (int i = 0; i < quads.Count; i++)
            {
                var q = quads[i];
                if (q.Texture is null) continue;
                var handle = into.HandleOf(q.Texture);
                if (runCount == 0 || !ReferenceEquals(runTextures[runCount - 1], q.Texture))
                {
                    if (runTextures.Length == runCount)
                    {
                        int size = Math.Max(2, runCount * 2);
                        Array.Resize(ref runTextures, size);
                        Array.Resize(ref runEnds, size);
                        Array.Resize(ref runHandles, size);
                    }
                    runTextures[runCount] = q.Texture;
                    runHandles[runCount] = handle;
                    runCount++;
                }
                ref var d = ref buffer[n++];
                d.P0 = UiSystem.WorldToScreen(camera, Vector3.Transform(new Vector3(q.P0, 0), m));
                d.P1 = UiSystem.WorldToScreen(camera, Vector3.Transform(new Vector3(q.P1, 0), m));
                d.P2 = UiSystem.WorldToScreen(camera, Vector3.Transform(new Vector3(q.P2, 0), m));
                d.P3 = UiSystem.WorldToScreen(camera, Vector3.Transform(new Vector3(q.P3, 0), m));
                d.Uv0 = q.Uv0; d.Uv1 = q.Uv1; d.Uv2 = q.Uv2; d.Uv3 = q.Uv3;
                d.C0 = q.C0.ToColor32(); d.C1 = q.C1.ToColor32(); d.C2 = q.C2.ToColor32(); d.C3 = q.C3.ToColor32();
                d.Texture = handle;
                runEnds[runCount - 1] = n;
            }
            // Texture references past the last run are let go of.
            if (runCount < runTextures.Length) Array.Clear(runTextures, runCount, runTextures.Length - runCount);
            screenCount = n;
            screenVersion = Node.TransformVersion;
            screenCamera = camera;
            screenCameraStamp = cameraStamp;
            screenStamp = DrawList.NewQuadsStamp();
        }
        if (n == 0) return;
        int item = into.ItemCount, firstQuad = into.QuadCount;
        into.AddQuads(this, kind, spriteName, text, buffer.AsSpan(0, n), tint, ItemMaterial);
        into.NoteKeptQuads(item, screenStamp, firstQuad);
    }

    // The screen rectangle of the last draw and what it was worked out from.
    private RectF rectKept;
    private int rectVersion = -1, rectWidth, rectHeight;
    private Pivot rectPivot;
    private Camera? rectCamera;
    private long rectCameraStamp;

    /// <summary>
    /// The screen rectangle through a pass's camera: kept while the node's transform, the size, the pivot and the
    /// camera are as when it was last worked out.
    /// </summary>
    internal RectF ScreenRect(Camera camera, long cameraStamp)
    {
        int version = Node.TransformVersion;
        if (version == rectVersion && Width == rectWidth && Height == rectHeight && Pivot == rectPivot
            && ReferenceEquals(camera, rectCamera) && cameraStamp == rectCameraStamp)
            return rectKept;
        rectKept = ScreenRect(camera);
        rectVersion = Node.TransformVersion;
        rectWidth = Width; rectHeight = Height; rectPivot = Pivot;
        rectCamera = camera;
        rectCameraStamp = cameraStamp;
        return rectKept;
    }

    /// <summary>The screen rectangle of the widget through a camera.</summary>
    internal RectF ScreenRect(Camera camera)
    {
        var r = LocalRect;
        var m = Node.LocalToWorld;
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m); c[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m); c[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        return UiSystem.ScreenRectOf(camera, c);
    }
}
