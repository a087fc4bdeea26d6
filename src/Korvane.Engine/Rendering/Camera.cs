using System.Numerics;

namespace Korvane.Engine;

public enum CameraClear { Color, Depth, Nothing }

/// <summary>
/// An orthographic 2D camera looking along +z. Screen points are pixels from the bottom-left of the screen;
/// viewport points are 0..1 over the camera's own viewport rectangle.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> registry = new();
    private long sequence;
    private static long nextSequence;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize = 5;
    public float Depth;
    public int CullingMask = ~0;
    public CameraClear Clear = CameraClear.Color;
    public Color Background = new(0.1f, 0.12f, 0.16f);
    public RectF ViewportRect = new(0, 0, 1, 1);
    /// <summary>Size of the target in pixels; null draws to the screen.</summary>
    public (int Width, int Height)? TargetSize;
    /// <summary>Draws into this texture instead of the screen; its size wins over <see cref="TargetSize"/>.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera whose node is tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in InDrawOrder()) if (c.Node.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Enabled cameras on active nodes, in draw order (by depth, then enable order).</summary>
    public static IReadOnlyList<Camera> All => InDrawOrder().ToArray();

    private static readonly List<Camera> drawOrder = new();

    /// <summary>
    /// <see cref="All"/> in a list the engine reuses: valid until the next call, for per-frame readers that must not
    /// allocate.
    /// </summary>
    internal static List<Camera> InDrawOrder()
    {
        drawOrder.Clear();
        for (int i = registry.Count - 1; i >= 0; i--)
            if (registry[i].IsDestroyed) registry.RemoveAt(i);
        foreach (var c in registry)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion by (depth, enable order): there are only ever a few cameras.
            int at = drawOrder.Count;
            while (at > 0 && DrawsAfter(drawOrder[at - 1], c)) at--;
            drawOrder.Insert(at, c);
        }
        return drawOrder;
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        int d = a.Depth.CompareTo(b.Depth);
        return d > 0 || (d == 0 && a.sequence > b.sequence);
    }

    internal static void ResetRegistry() => registry.Clear();

    protected override void OnEnable()
    {
        sequence = ++nextSequence;
        if (!registry.Contains(this)) registry.Add(this);
    }

    protected override void OnDisable() => registry.Remove(this);

    private int TargetWidth => TargetTexture?.Width ?? TargetSize?.Width ?? Screen.Width;
    private int TargetHeight => TargetTexture?.Height ?? TargetSize?.Height ?? Screen.Height;

    public int PixelWidth => PixelsOf(TargetWidth, ViewportRect.Width);
    public int PixelHeight => PixelsOf(TargetHeight, ViewportRect.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    private static int PixelsOf(int target, float fraction) => Math.Max(1, (int)MathF.Round(target * fraction));

    /// <summary>The camera's viewport in screen pixels.</summary>
    public RectF PixelRect
    {
        get
        {
            // The target's size read once.
            int w = TargetWidth, h = TargetHeight;
            var v = ViewportRect;
            return new(v.X * w, v.Y * h, PixelsOf(w, v.Width), PixelsOf(h, v.Height));
        }
    }

    /// <summary>The world rectangle this camera sees (at any depth).</summary>
    public RectF WorldView
    {
        get
        {
            var p = Node.Position;
            float h = OrthographicSize, w = h * Aspect;
            return new RectF(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var p = Node.Position;
        float h = OrthographicSize;
        float halfW = h * Aspect;
        return new Vector3((w.X - p.X) / (2 * halfW) + 0.5f, (w.Y - p.Y) / (2 * h) + 0.5f, w.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var p = Node.Position;
        float h = OrthographicSize;
        float halfW = h * Aspect;
        return new Vector3(p.X + (v.X - 0.5f) * 2 * halfW, p.Y + (v.Y - 0.5f) * 2 * h, p.Z + v.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 w) => ViewportToScreenPoint(WorldToViewportPoint(w));

    /// <summary>z of the result is the camera's z plus <paramref name="s"/>.z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>True when a world point lies in the view; the left and bottom edges count as in view.</summary>
    public bool IsInView(Vector3 w)
    {
        var v = WorldToViewportPoint(w);
        return v.X >= 0 && v.X < 1 && v.Y >= 0 && v.Y < 1;
    }
}
