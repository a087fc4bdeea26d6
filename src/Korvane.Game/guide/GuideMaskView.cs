using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// What draws the guide mask on the HUD: the darkened full-screen image with the hole shader (below the UI mask's
/// depth, so a raised element stays bright), and the UI mask's dark layer, which swallows taps on everything but
/// the raised element. It also runs the mask's per-frame rule (hidden under popups).
/// </summary>
public sealed class GuideMaskView : Component
{
    public const int MaskImageDepth = GuideMask.MaskUIDepth - 2, UiMaskDepth = GuideMask.MaskUIDepth - 1;
    public static readonly Color Dark = new(0, 0, 0, 0.62f);

    private UiSprite? maskImage, uiMask;
    private Material? material;
    private readonly List<Bounds> holes = new();
    private readonly Vector4[] rects = new Vector4[GuideMaskHoles.MaxHoles + 1];
    private float uiAlpha;

    public static GuideMaskView? Current { get; private set; }

    /// <summary>The view on the HUD (made on first use); none without a HUD.</summary>
    public static GuideMaskView? Ensure()
    {
        if (Current is { IsDestroyed: false } live) return live;
        if (InLevel_UIEventHandler.Current is not { Root: { } root }) return null;
        return root.Node.AddComponent<GuideMaskView>();
    }

    protected override void Awake()
    {
        Current = this;
        material = new Material("Guide mask holes", BuiltinShaders.UiGuideMaskHoles);
        maskImage = Layer("GuideMaskImage", MaskImageDepth, blocks: false);
        maskImage.Material = material;
        uiMask = Layer("GuideUiMask", UiMaskDepth, blocks: true);
        GuideLayers.Adopt(maskImage.Node);
        GuideLayers.Adopt(uiMask.Node);
    }

    private UiSprite Layer(string name, int depth, bool blocks)
    {
        var n = new SceneNode(name, Node);
        n.AddComponent<UiPanel>().Depth = depth;
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White";
        s.Color = Dark;
        s.Width = 8000; s.Height = 3000;
        if (blocks) n.AddComponent<UiCollider>().BlocksPointer = true;
        n.SetActive(false);
        return s;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // The hand this view shows on what the mask lets through when the step itself shows no pointer.
    private SceneNode? keptFinger, keptOn;
    public const string KeptFingerName = "GuideMaskFinger";

    /// <summary>
    /// What the mask lets the player press, when it is one screen element: the raised HUD element of the UI mask, or
    /// the label of the fog area a fog step asks to open.
    /// </summary>
    public static SceneNode? PressTarget()
    {
        if (GuideMask.IsUiMaskActive) return GuideMask.UiMaskOver is { IsDestroyed: false } raised ? raised : null;
        if (GuideMask.FogTapArea is { IsDestroyed: false } fog && GuideMask.HasMaskNow && fog.View?.Root is { IsDestroyed: false } label) return label;
        return null;
    }

    /// <summary>
    /// Every step that waits for a press shows a pointer on its target: where the mask stands over one element and
    /// nothing else points (no finger or arrow over the board, no hand of the step's own), this view puts its hand on it.
    /// </summary>
    private void KeepPointer()
    {
        var target = PressTarget();
        bool ours = keptFinger is { IsDestroyed: false, ActiveSelf: true } && keptFinger.ActiveInHierarchy;
        bool othersPoint = GuidePointers.FingerUp || GuidePointers.ArrowUp || GuideButtonFingerBob.Showing - (ours ? 1 : 0) > 0;
        bool want = target is not null && target.ActiveInHierarchy && !othersPoint && !GuideMask.HasPopup();
        if (!want)
        {
            if (keptFinger is { IsDestroyed: false, ActiveSelf: true } shown) shown.SetActive(false);
            return;
        }
        if (keptOn != target || keptFinger is not { IsDestroyed: false })
        {
            if (keptFinger is { IsDestroyed: false } old) SceneNode.Destroy(old);
            keptFinger = GuideFingerIcon.OnButton(target!, KeptFingerName);
            keptOn = target;
        }
        if (!keptFinger!.ActiveSelf) keptFinger.SetActive(true);
    }

    protected override void Update()
    {
        GuideMask.Tick();
        GuideCover.Tick();
        KeepPointer();
        if (GuideMask.FogTapArea is not null)
        {
            var w = InputManager.MouseFingerPositionWorldSpace;
            GuideMask.FogTap(InputManager.MainActionDown, new Vector2(InputManager.MouseFingerX, InputManager.MouseFingerY), new Vector2(w.X, w.Y), InputManager.Vitr_HasPriority);
        }
        if (maskImage is null || uiMask is null || material is null) return;
        bool show = GuideMask.MaskImageShown;
        if (maskImage.Node.ActiveSelf != show) maskImage.Node.SetActive(show);
        if (show) PlaceHoles();
        // The UI mask fades in over 0.3 s and goes at once.
        bool ui = GuideMask.IsUiMaskActive;
        if (ui) uiAlpha = MathF.Min(1, uiAlpha + Time.UnscaledDeltaTime / 0.3f);
        else uiAlpha = 0;
        if (uiMask.Node.ActiveSelf != ui) uiMask.Node.SetActive(ui);
        if (ui) uiMask.Color = new Color(Dark.R, Dark.G, Dark.B, Dark.A * uiAlpha);
    }

    private void PlaceHoles()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        GuideMask.CurrentHoles(holes);
        var mask = new RectF(0, 0, Screen.Width, Screen.Height);
        GuideMaskHoles.Fill(holes, GuideMask.ResizeFactor, GuideMask.Upward, mask, cam.WorldToScreenPoint, rects);
        LabelBoxes(cam, mask);
        GuideMaskHoles.WholeTexts(rects, labelBoxes);
        material!.SetVector("_MaskRect", new Vector4(mask.X, mask.Y, mask.Width, mask.Height));
        for (int i = 1; i <= GuideMaskHoles.MaxHoles; i++) material.SetVector(GuideMaskHoles.HoleRectNames[i], rects[i]);
    }

    private readonly List<Vector4> labelBoxes = new();

    /// <summary>The boxes of the fog labels that show, in the mask image's space: a hole never lights half of one.</summary>
    private void LabelBoxes(Camera cam, RectF mask)
    {
        labelBoxes.Clear();
        if (!Board.Exists || Board.Instance?.FogMap is not { } map) return;
        foreach (var area in map.FogAreas.Values)
        {
            if (area.View is not { Shown: true, Placed: true, Crowded: false } label || label.Root is not { } root || !root.ActiveInHierarchy) continue;
            var r = label.RectAt(label.ViewShift);
            var a = cam.WorldToScreenPoint(new Vector3(r.XMin, r.YMin, 0));
            var b = cam.WorldToScreenPoint(new Vector3(r.XMax, r.YMax, 0));
            var screen = RectF.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
            labelBoxes.Add(GuideMaskHoles.InMask(screen, mask));
        }
    }

    /// <summary>The hole rectangles set last (index 1 to 15), for the window checks.</summary>
    public Vector4 HoleRect(int i) => rects[i];
}

/// <summary>Guide screens built after their root started take the root's drawing layer, or the UI camera would not see them.</summary>
internal static class GuideLayers
{
    public static void Adopt(SceneNode n)
    {
        int layer = n.Parent?.Layer ?? n.Layer;
        Set(n, layer);
    }

    private static void Set(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) Set(c, layer);
    }
}
