using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An axis-aligned rectangle (<see cref="Size"/> and <see cref="Offset"/> in the node's local units) that clips
/// renderers whose <see cref="Renderer.MaskInteraction"/> is VisibleInsideMask. It becomes a scissor rectangle in
/// screen pixels. Which masks apply to a renderer: those on its own node and its siblings (the nodes under the same
/// parent); if there are none, those on its parent and the parent's siblings, and so on upwards. All masks found at
/// the nearest level are intersected. Rotation is ignored: the mask is the screen bounds of its corners.
/// </summary>
public sealed class SpriteMask : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    /// <summary>The mask's rectangle in the camera's screen pixels.</summary>
    public RectF ScreenRect(Camera camera)
    {
        var m = Node.LocalToWorld;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(Offset.X + (i is 0 or 1 ? -0.5f : 0.5f) * Size.X, Offset.Y + (i is 0 or 3 ? -0.5f : 0.5f) * Size.Y, 0);
            var s = camera.WorldToScreenPoint(Vector3.Transform(local, m));
            min = Vector2.Min(min, new Vector2(s.X, s.Y)); max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>The clip for a renderer, or null when it is not masked (or no mask applies).</summary>
    internal static RectF? ClipFor(Renderer r, Camera camera)
    {
        if (r.MaskInteraction != SpriteMaskInteraction.VisibleInsideMask) return null;
        for (var level = r.Node; level is not null; level = level.Parent)
        {
            RectF? clip = null;
            // A root that has just left its scene (a scene switch this frame) has no siblings to mask it.
            IEnumerable<SceneNode> group = level.Parent is { } p ? p.Children : level.Scene?.RootNodes ?? (IEnumerable<SceneNode>)Array.Empty<SceneNode>();
            foreach (var n in group)
            {
                if (!n.ActiveInHierarchy) continue;
                foreach (var c in n.Components)
                {
                    if (c is not SpriteMask m || !m.IsActiveAndEnabled) continue;
                    var rect = m.ScreenRect(camera);
                    clip = clip is { } prev ? prev.Intersect(rect) : rect;
                }
            }
            if (clip is not null) return clip;
        }
        return null;
    }
}

/// <summary>
/// An offscreen colour target a camera can draw into (<see cref="Camera.TargetTexture"/>). The draw list names it as
/// the pass target; the window backend owns the GPU side, headless runs only record it.
/// </summary>
public sealed class RenderTexture
{
    private static int nextId;

    private RenderTexture(int w, int h)
    {
        Width = w; Height = h; Id = Interlocked.Increment(ref nextId); Name = $"RenderTexture {Id}";
        Texture = Texture2D.ForRenderTarget(Name, w, h);
    }

    public static RenderTexture Create(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new ArgumentOutOfRangeException(nameof(w), $"A render texture needs a size in 1..16384, got {w}×{h}.");
        return new RenderTexture(w, h);
    }

    public int Id { get; }
    public string Name;
    public int Width { get; }
    public int Height { get; }
    public bool IsReleased { get; private set; }

    /// <summary>
    /// What the target holds, as a texture a <see cref="Sprite"/> can show. On the window backend it is the GPU colour
    /// texture the camera draws into; its CPU pixels stay transparent.
    /// </summary>
    public Texture2D Texture { get; }

    /// <summary>Frees the target; cameras still pointing at it stop drawing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Texture.ReleaseHandle();
    }

    public override string ToString() => $"{Name} {Width}×{Height}";
}
