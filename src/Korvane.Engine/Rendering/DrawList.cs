using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine;

public enum DrawKind { Sprite, Text, Shape }

/// <summary>
/// One camera's part of a frame. <see cref="Target"/> is null for the screen; for a render texture,
/// <see cref="TargetHandle"/> is the backend handle of its colour texture (the one sprites showing it sample).
/// </summary>
public readonly record struct DrawPass(string CameraName, RectF Viewport, CameraClear Clear, Color Background, int FirstItem, int ItemCount,
    RenderTexture? Target = null, TextureHandle TargetHandle = default);

/// <summary>One drawn thing, with what a test needs to know about it.</summary>
public readonly record struct DrawItem(int Pass, DrawKind Kind, SceneNode? Source, string? SpriteName, string? Text, RectF ScreenRect,
    Color Tint, string MaterialName, RectF? Clip, int SortingLayerPosition, int SortingOrder, int RenderQueue, int QuadCount, int FirstQuad);

/// <summary>Four vertices in screen pixels (bottom-left origin): bottom-left, top-left, top-right, bottom-right.</summary>
public struct DrawQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color32 C0, C1, C2, C3;
    public TextureHandle Texture;
    public int Item;
}

/// <summary>Everything one frame draws, in draw order. Both backends receive the same list.</summary>
public sealed class DrawList
{
    internal readonly List<DrawPass> passes = new();
    internal readonly List<DrawItem> items = new();
    internal readonly List<DrawQuad> quads = new();
    internal readonly List<Material> materials = new();
    internal readonly Dictionary<TextureHandle, Texture2D> textures = new();
    internal readonly Dictionary<Texture2D, TextureHandle> handles = new();

    /// <summary>The texture behind a quad's handle, for software painters and tests.</summary>
    public Texture2D? TextureOf(TextureHandle h) => textures.TryGetValue(h, out var t) ? t : null;

    /// <summary>
    /// The backend handle of a texture this frame uses (by a quad, a pass target or a material's texture property);
    /// None for one it does not use.
    /// </summary>
    public TextureHandle HandleOf(Texture2D t) => handles.TryGetValue(t, out var h) ? h : TextureHandle.None;

    public IReadOnlyList<DrawPass> Passes => passes;
    public IReadOnlyList<DrawItem> Items => items;
    public IReadOnlyList<DrawQuad> Quads => quads;
    public int QuadCount => quads.Count;

    /// <summary>Material of each item, for backends that apply shaders.</summary>
    public Material MaterialOf(int item) => materials[item];

    /// <summary>How often consecutive quads change texture, material or clip.</summary>
    public int BatchBreaks
    {
        get
        {
            int breaks = 0;
            for (int i = 1; i < quads.Count; i++)
            {
                var a = items[quads[i - 1].Item]; var b = items[quads[i].Item];
                if (quads[i].Texture != quads[i - 1].Texture || a.MaterialName != b.MaterialName || a.Clip != b.Clip || a.Pass != b.Pass) breaks++;
            }
            return breaks;
        }
    }

    public DrawItem? FindText(string contains)
    {
        foreach (var i in items) if (i.Text is not null && i.Text.Contains(contains, StringComparison.Ordinal)) return i;
        return null;
    }

    /// <summary>The last-drawn item whose screen rectangle (and clip) holds the point.</summary>
    public DrawItem? TopmostAt(Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.ScreenRect.Contains(screen)) continue;
            if (it.Clip is { } clip && !clip.Contains(screen)) continue;
            return it;
        }
        return null;
    }

    public IEnumerable<DrawItem> For(SceneNode n) => items.Where(i => i.Source == n);

    /// <summary>The quads of one item.</summary>
    public IEnumerable<DrawQuad> QuadsOf(DrawItem item) { for (int i = 0; i < item.QuadCount; i++) yield return quads[item.FirstQuad + i]; }

    internal void Clear() { passes.Clear(); items.Clear(); quads.Clear(); materials.Clear(); textures.Clear(); handles.Clear(); }
}

/// <summary>Appends items and quads for one pass.</summary>
internal sealed class DrawBuilder
{
    private readonly DrawList list;
    private readonly Engine engine;
    public int Pass;
    public RectF? Clip;
    public int SortingLayerPosition, SortingOrder, RenderQueue;

    public DrawBuilder(DrawList list, Engine engine) { this.list = list; this.engine = engine; }

    /// <summary>Adds one item made of several quads (text, sliced or tiled sprites). Quad.Item is set here.</summary>
    public void AddQuads(Component source, DrawKind kind, string? spriteName, string? text, ReadOnlySpan<DrawQuad> quads, Color tint, Material material)
    {
        if (quads.Length == 0) return;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var q in quads)
        {
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)));
        }
        int item = list.items.Count;
        list.items.Add(new DrawItem(Pass, kind, source.Node, spriteName, text, RectF.FromMinMax(min, max), tint, material.Name, Clip,
            SortingLayerPosition, SortingOrder, RenderQueue, quads.Length, list.quads.Count));
        AddMaterial(material);
        foreach (var q in quads)
        {
            var copy = q;
            copy.Item = item;
            list.quads.Add(copy);
        }
    }

    /// <summary>The backend texture handle of a texture, uploading it on first use.</summary>
    public TextureHandle HandleOf(Texture2D t)
    {
        var h = t.GetHandle(engine);
        list.textures[h] = t;
        list.handles[t] = h;
        return h;
    }

    /// <summary>Adds an item's material; textures it names get their handles now, so the backend can bind them.</summary>
    private void AddMaterial(Material m)
    {
        list.materials.Add(m);
        foreach (var t in m.Textures.Values)
            if (t is not null && !list.handles.ContainsKey(t)) HandleOf(t);
    }

    public void AddQuad(Renderer source, Texture2D texture, string spriteName, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color, Color tint)
    {
        var rect = RectF.FromMinMax(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
        var mat = source.EffectiveMaterial;
        int item = list.items.Count;
        list.items.Add(new DrawItem(Pass, DrawKind.Sprite, source.Node, spriteName, null, rect, tint, mat.Name, Clip,
            SortingLayerPosition, SortingOrder, RenderQueue, 1, list.quads.Count));
        AddMaterial(mat);
        list.quads.Add(new DrawQuad
        {
            P0 = p0, P1 = p1, P2 = p2, P3 = p3, Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3,
            C0 = color, C1 = color, C2 = color, C3 = color, Texture = HandleOf(texture), Item = item,
        });
    }
}

/// <summary>Culls and sorts renderers per camera and builds the frame's draw list.</summary>
internal sealed class RenderPipeline
{
    private readonly Engine engine;
    private readonly List<Renderer> renderers = new();
    private readonly List<(Renderer R, int Layer, int Order, long Sub, int Queue, float Depth, long Seq)> visible = new();

    public RenderPipeline(Engine engine) { this.engine = engine; Camera.ResetRegistry(); }

    public int RendererCount => renderers.Count;

    public void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    public void Remove(Renderer r) => renderers.Remove(r);

    public DrawList Build()
    {
        var list = new DrawList();
        var builder = new DrawBuilder(list, engine);
        // Cameras that draw into textures go first, so screen cameras can show what they drew.
        var cams = Camera.All.Where(c => c.TargetTexture is null || !c.TargetTexture.IsReleased)
            .OrderBy(c => c.TargetTexture is null ? 1 : 0).ToList();
        for (int pi = 0; pi < cams.Count; pi++)
        {
            var cam = cams[pi];
            int first = list.items.Count;
            var view = cam.WorldView;
            var camZ = cam.Node.Position.Z;
            visible.Clear();
            foreach (var r in renderers)
            {
                if (r.IsDestroyed || !r.IsActiveAndEnabled || r.IsDrawnByHost) continue;
                if ((cam.CullingMask & (1 << r.Node.Layer)) == 0) continue;
                var b = r.Bounds;
                var rect = new RectF(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
                if (!(rect.XMax >= view.X && rect.X <= view.XMax && rect.YMax >= view.Y && rect.Y <= view.YMax)) continue;
                visible.Add((r, SortingLayers.PositionOf(r.SortLayerId), r.SortOrder, r.SortSubOrder, r.SortQueue, r.Node.Position.Z - camZ, r.sequence));
            }
            visible.Sort(static (a, b) =>
            {
                int c = a.Layer.CompareTo(b.Layer); if (c != 0) return c;
                c = a.Order.CompareTo(b.Order); if (c != 0) return c;
                c = a.Sub.CompareTo(b.Sub); if (c != 0) return c;
                c = a.Queue.CompareTo(b.Queue); if (c != 0) return c;
                c = b.Depth.CompareTo(a.Depth); if (c != 0) return c;   // farther first
                return a.Seq.CompareTo(b.Seq);
            });
            builder.Pass = pi;
            builder.Clip = null;
            foreach (var v in visible)
            {
                builder.SortingLayerPosition = v.Layer;
                builder.SortingOrder = v.Order;
                builder.RenderQueue = v.Queue;
                builder.Clip = SpriteMask.ClipFor(v.R, cam);
                if (builder.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
                try { v.R.Emit(builder, cam); }
                catch (Exception e) { engine.Report(e, $"draw of {v.R}"); }
            }
            var target = cam.TargetTexture;
            var targetHandle = target is null ? TextureHandle.None : builder.HandleOf(target.Texture);
            list.passes.Add(new DrawPass(cam.Node.Name, cam.PixelRect, cam.Clear, cam.Background, first, list.items.Count - first, target, targetHandle));
        }
        return list;
    }
}
