using System.Numerics;

namespace Korvane.Engine;

public enum UiRenderMode { ScreenSpace, WorldSpace }

/// <summary>Constrained: the UI is always <see cref="UiRoot.ManualHeight"/> units tall. Flexible: one unit per pixel, clamped.</summary>
public enum UiScaling { Constrained, Flexible }

/// <summary>
/// The top of a UI tree. A screen-space root is scaled by 2 / <see cref="ActiveHeight"/> and owns a child camera of
/// size 1 that sees only the UI layer, so one widget unit is one virtual pixel and (0, 0) is the screen centre.
/// A world-space root is drawn by the world camera at its sorting layer and order.
/// </summary>
[DisallowMultiple]
public sealed class UiRoot : Component
{
    public UiRenderMode Mode = UiRenderMode.ScreenSpace;
    public UiScaling Scaling = UiScaling.Constrained;
    public int ManualHeight = 1440, MinimumHeight = 320, MaximumHeight = 1536;
    /// <summary>Off: nothing under this root takes pointer hits (the colliders stay).</summary>
    public bool InputEnabled = true;
    /// <summary>Draw depth of the UI camera (above the world camera).</summary>
    public float CameraDepth = 10;
    public int SortingOrder;
    private int sortingLayerId;
    private Camera? camera;

    public string SortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.NameToId(value);
    }
    internal int SortingLayerId => sortingLayerId;

    /// <summary>The virtual height of the screen in widget units.</summary>
    public int ActiveHeight
    {
        get
        {
            if (Scaling == UiScaling.Flexible)
            {
                int lo = Math.Max(1, MinimumHeight), hi = Math.Max(lo, MaximumHeight);
                return Math.Clamp(Screen.Height, lo, hi);
            }
            return ManualHeight > 0 ? ManualHeight : Math.Max(1, Screen.Height);
        }
    }

    /// <summary>The virtual width of the screen in widget units.</summary>
    public float ActiveWidth => ActiveHeight * (float)Screen.Width / Math.Max(1, Screen.Height);

    /// <summary>Screen pixels per widget unit.</summary>
    public float PixelSizeInverse => (float)Screen.Height / ActiveHeight;

    public Camera? UiCamera => camera is { IsDestroyed: false } ? camera : null;

    /// <summary>The screen's edges in this root's local units: (left, bottom, right, top).</summary>
    public Vector4 ScreenEdges
    {
        get
        {
            if (Mode == UiRenderMode.WorldSpace)
            {
                // A world root spans its camera's view.
                var cam = UiSystem.CameraFor(Node);
                if (cam is null) return Vector4.Zero;
                var v = cam.WorldView;
                var a = Node.InverseTransformPoint(new Vector3(v.X, v.Y, Node.Position.Z));
                var b = Node.InverseTransformPoint(new Vector3(v.XMax, v.YMax, Node.Position.Z));
                return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            }
            float hw = ActiveWidth * 0.5f, hh = ActiveHeight * 0.5f;
            return new Vector4(-hw, -hh, hw, hh);
        }
    }

    protected override void Awake()
    {
        if (Mode == UiRenderMode.ScreenSpace) SetLayerRecursive(Node, UiSystem.UiLayer);
        if (Node.GetComponent<UiPanel>() is null) Node.AddComponent<UiPanel>();
    }

    protected override void OnEnable()
    {
        var s = UiSystem.Current;
        if (!s.Roots.Contains(this)) s.Roots.Add(this);
        Apply();
    }

    protected override void OnDisable() => UiSystem.Current.Roots.Remove(this);

    protected override void OnDestroy()
    {
        if (camera is { IsDestroyed: false }) SceneNode.Destroy(camera.Node);
    }

    /// <summary>Keeps the scale and the UI camera in step with the screen.</summary>
    internal void Apply()
    {
        if (Mode != UiRenderMode.ScreenSpace)
        {
            if (camera is { IsDestroyed: false }) camera.Enabled = false;
            return;
        }
        float k = 2f / ActiveHeight;
        if (Node.LocalScale != new Vector3(k, k, k)) Node.LocalScale = new Vector3(k, k, k);
        if (camera is null || camera.IsDestroyed)
        {
            var n = new SceneNode("UiCamera", Node) { Layer = UiSystem.UiLayer };
            camera = n.AddComponent<Camera>();
            camera.Clear = CameraClear.Depth;
            n.LocalPosition = new Vector3(0, 0, -100);
        }
        camera.Enabled = true;
        camera.OrthographicSize = 1;
        camera.Depth = CameraDepth;
        camera.CullingMask = 1 << UiSystem.UiLayer;
    }

    internal static void SetLayerRecursive(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayerRecursive(c, layer);
    }

    /// <summary>
    /// A node just put under another: below a screen-space root it and its subtree take the root's layer, as they would
    /// have had they been there when the root started. Renderers handed to a <see cref="UiSpriteHost"/> keep their
    /// own layer (the host draws them, and they may go back to the world).
    /// </summary>
    internal static void TakeRootLayer(SceneNode moved)
    {
        for (var n = moved.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiSpriteHost>() is not null) return;
            if (n.GetComponent<UiRoot>() is not { } root) continue;
            if (root.Mode == UiRenderMode.ScreenSpace) SetLayerOutsideHosts(moved, root.Node.Layer);
            return;
        }
    }

    private static void SetLayerOutsideHosts(SceneNode n, int layer)
    {
        n.Layer = layer;
        if (n.GetComponent<UiSpriteHost>() is not null) return;
        for (int i = 0; i < n.ChildCount; i++) SetLayerOutsideHosts(n.GetChild(i), layer);
    }

    /// <summary>Makes a screen-space root with its camera, ready for widgets.</summary>
    public static UiRoot Create(string name = "UiRoot", int manualHeight = 1440)
    {
        var n = new SceneNode(name) { Layer = UiSystem.UiLayer };
        var r = n.AddComponent<UiRoot>();
        r.ManualHeight = manualHeight;
        r.Apply();
        return r;
    }
}
