using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The running engine's UI bookkeeping: live roots, panels, widgets and colliders, the event pass and the layout pass.
/// One per engine, made when the engine starts, so every run starts clean.
/// </summary>
internal sealed class UiSystem
{

    /// <summary>The node layer UI lives on unless the game defined "UI" elsewhere.</summary>
    public const int DefaultUiLayer = 5;
    public const string UiLayerName = "UI";

    internal readonly Engine Engine;
    internal readonly List<UiRoot> Roots = new();
    internal readonly List<UiPanel> Panels = new();
    internal readonly List<Widget> Widgets = new();
    // The enabled labels and sprite hosts among them, in the same order: the layout pass's own work is on these alone.
    internal readonly List<UiLabel> Labels = new();
    internal readonly List<UiSpriteHost> Hosts = new();
    internal readonly List<UiCollider> Colliders = new();
    internal readonly List<UiToggle> Toggles = new();
    internal readonly HashSet<UiGrid> DirtyGrids = new();
    internal readonly HashSet<UiTable> DirtyTables = new();
    internal readonly UiEventState Events = new();

    private UiSystem(Engine engine)
    {
        Engine = engine;
        if (Layers.NameToLayer(UiLayerName) < 0 && Layers.LayerToName(DefaultUiLayer) == "") Layers.Define(DefaultUiLayer, UiLayerName);
        engine.AddSystem(FramePhase.UiEvents, () => Events.Process(this));
        engine.AddSystem(FramePhase.UiLayout, Layout);
        engine.NodeDestroyed += n => Events.Forget(n);
        Animator.AlphaSetter = UiAlphaSetter;
        Animator.ColorSetter = UiColorSetter;
    }

    internal static void Attach(Engine engine) => engine.Module(e => new UiSystem(e));

    internal static UiSystem Current
    {
        get
        {
            var e = Engine.Current;
            Attach(e);
            return e.ModuleOrNull<UiSystem>()!;
        }
    }

    internal static UiSystem? CurrentOrNull => Engine.CurrentOrNull?.ModuleOrNull<UiSystem>();

    /// <summary>The layer index UI nodes go on.</summary>
    internal static int UiLayer
    {
        get
        {
            int i = Layers.NameToLayer(UiLayerName);
            return i >= 0 ? i : DefaultUiLayer;
        }
    }

    private static void UiAlphaSetter(SceneNode n, float a)
    {
        if (n.GetComponent<Widget>() is { } w) w.Alpha = a;
        else if (n.GetComponent<UiPanel>() is { } p) p.Alpha = a;
        else Animator.DefaultAlphaSetter(n, a);
    }

    private static void UiColorSetter(SceneNode n, Color c)
    {
        if (n.GetComponent<Widget>() is { } w) w.Color = c;
        else Animator.DefaultColorSetter(n, c);
    }

    // Reused each layout pass, so a steady frame makes no garbage; the pass walks these copies, safe against
    // widgets that come and go while it runs.
    private readonly List<UiRoot> rootPass = new();
    private readonly List<UiLabel> labelPass = new();
    private readonly List<UiSpriteHost> hostPass = new();
    private readonly List<(Widget W, int Depth)> anchoredPass = new();
    private readonly List<UiGrid> gridPass = new();
    private readonly List<UiTable> tablePass = new();

    /// <summary>The UI layout phase: root scales, label sizes, anchors, grids and tables, sprite hosts.</summary>
    internal void Layout()
    {
        rootPass.Clear(); rootPass.AddRange(Roots);
        foreach (var r in rootPass) if (r.IsActiveAndEnabled) r.Apply();
        labelPass.Clear(); labelPass.AddRange(Labels);
        hostPass.Clear(); hostPass.AddRange(Hosts);
        // Labels are the widgets that fit themselves before anchors run.
        foreach (var w in labelPass) if (w.IsActiveAndEnabled) w.BeforeLayout();
        // Parents first, so anchors to parent widgets see this frame's parent rectangle (same depth: list order).
        anchoredPass.Clear();
        foreach (var w in Widgets)
        {
            if (!w.IsActiveAndEnabled || !w.IsAnchored || w.AnchorUpdate != AnchorUpdate.OnUpdate) continue;
            int d = Depth(w.Node), at = anchoredPass.Count;
            while (at > 0 && anchoredPass[at - 1].Depth > d) at--;
            anchoredPass.Insert(at, (w, d));
        }
        foreach (var (w, _) in anchoredPass) Engine.Guard(w, "UI layout", static x => ((Widget)x).UpdateAnchors());
        anchoredPass.Clear();
        if (DirtyGrids.Count > 0)
        {
            gridPass.Clear(); gridPass.AddRange(DirtyGrids);
            foreach (var g in gridPass) { DirtyGrids.Remove(g); if (g.IsActiveAndEnabled) Engine.Guard(g, "UI layout", static x => ((UiGrid)x).Reposition()); }
            gridPass.Clear();
        }
        if (DirtyTables.Count > 0)
        {
            tablePass.Clear(); tablePass.AddRange(DirtyTables);
            foreach (var t in tablePass) { DirtyTables.Remove(t); if (t.IsActiveAndEnabled) Engine.Guard(t, "UI layout", static x => ((UiTable)x).Reposition()); }
            tablePass.Clear();
        }
        foreach (var h in hostPass) if (h.IsActiveAndEnabled) Engine.Guard(h, "UI layout", static x => ((UiSpriteHost)x).Adopt());
        labelPass.Clear();
        hostPass.Clear();
        rootPass.Clear();
    }

    private static int Depth(SceneNode n) { int d = 0; for (var p = n.Parent; p is not null; p = p.Parent) d++; return d; }

    /// <summary>The camera that draws (and hit-tests) a node: its screen root's UI camera, else the last camera seeing its layer.</summary>
    internal static Camera? CameraFor(SceneNode n)
    {
        var root = n.GetComponentInParent<UiRoot>();
        if (root is { Mode: UiRenderMode.ScreenSpace, UiCamera: { } c }) return c;
        Camera? best = null;
        foreach (var cam in Camera.InDrawOrder())
            if ((cam.CullingMask & (1 << n.Layer)) != 0 && !IsUiCamera(cam)) best = cam;
        return best;
    }

    internal static bool IsUiCamera(Camera c) => c.Node.Parent?.GetComponent<UiRoot>() is { Mode: UiRenderMode.ScreenSpace } r && r.UiCamera == c;

    /// <summary>A world point on a node's plane under a screen point.</summary>
    internal static Vector3 ScreenToWorldOnPlane(Camera cam, Vector2 screen, float z)
    {
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(w.X, w.Y, z);
    }

    internal static Vector2 WorldToScreen(Camera cam, Vector3 w)
    {
        var s = cam.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Screen rectangle of four world corners.</summary>
    internal static RectF ScreenRectOf(Camera cam, ReadOnlySpan<Vector3> world)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in world) { var s = WorldToScreen(cam, p); min = Vector2.Min(min, s); max = Vector2.Max(max, s); }
        return RectF.FromMinMax(min, max);
    }
}
