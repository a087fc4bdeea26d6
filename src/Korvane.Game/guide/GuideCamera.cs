using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's overlay camera: a child of the board's camera that draws only the guide's pointers, so they sit over
/// the board at its zoom. It draws above the HUD (and its guide mask) and under the popups; the shop steps put it
/// at depth 0, under the HUD, while the guide's button panels cover the HUD buttons.
/// </summary>
public sealed class GuideCamera : Component
{
    public const string LayerName = "GuidePointer";
    private const int PreferredLayer = 12;
    /// <summary>Over the HUD's camera, under the popup layer's.</summary>
    public const float DefaultDepth = 12f;

    private static Camera? _camera;
    private Camera? _parentCamera;

    /// <summary>The layer the pointers are drawn on (defined on first use).</summary>
    public static int Layer
    {
        get
        {
            int l = Layers.NameToLayer(LayerName);
            if (l >= 0) return l;
            for (int i = PreferredLayer; i < 32; i++)
                if (Layers.LayerToName(i) == "") { Layers.Define(i, LayerName); return i; }
            return 0;
        }
    }

    /// <summary>The live guide camera, or none.</summary>
    public static Camera? Current => _camera is { IsDestroyed: false } c ? c : null;

    /// <summary>The guide camera under the board's camera (made once per board camera); none without one.</summary>
    public static Camera? Ensure()
    {
        var main = Camera.Main;
        if (main is null) return null;
        if (Current is { } live && live.Node.Parent == main.Node) return live;
        int layer = Layer;
        var n = new SceneNode("GuideCamera", main.Node) { LocalPosition = Vector3.Zero, Layer = layer };
        var cam = n.AddComponent<Camera>();
        cam.Clear = CameraClear.Depth;
        cam.CullingMask = 1 << layer;
        cam.Depth = DefaultDepth;
        cam.OrthographicSize = main.OrthographicSize;
        cam.ViewportRect = main.ViewportRect;
        // The board's camera no longer draws the pointers itself.
        main.CullingMask &= ~(1 << layer);
        n.AddComponent<GuideCamera>();
        return cam;
    }

    protected override void Awake()
    {
        _camera = Node.GetComponent<Camera>();
        _parentCamera = Node.Parent?.GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_camera?.Node, Node)) _camera = null;
    }

    /// <summary>Keeps the board camera's zoom.</summary>
    protected override void LateUpdate() => Follow();

    internal void Follow()
    {
        if (_camera is null || _parentCamera is not { IsDestroyed: false } parent) return;
        if (_camera.OrthographicSize != parent.OrthographicSize) _camera.OrthographicSize = parent.OrthographicSize;
        if (_camera.ViewportRect != parent.ViewportRect) _camera.ViewportRect = parent.ViewportRect;
    }

    /// <summary>Sets the guide camera's depth when there is one.</summary>
    public static void SetGuideCameraDepth(float depth)
    {
        if (Current is { } c) c.Depth = depth;
    }
}
