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
    public int Pass;
    public RectF? Clip;
    public int SortingLayerPosition, SortingOrder, RenderQueue;

    private DrawList list;
    private readonly Engine engine;
    // The texture and material of the previous item: runs of items share them, so their handles are looked up once.
    private Texture2D? lastTexture;
    private TextureHandle lastHandle;
    private Material? lastMaterial;

    public DrawBuilder(DrawList list, Engine engine) { this.list = list; this.engine = engine; }

    // The pass's camera, read once: ToScreen does the camera's own arithmetic without reading its node and viewport
    // again for every point.
    private Vector3 camPos;
    private float camTwoHalfW, camTwoH;
    private RectF camPixels;

    /// <summary>What maps world points to this pass's screen points: equal keys, equal screen points.</summary>
    internal readonly record struct CameraKey(Vector3 Position, float TwoHalfWidth, float TwoHeight, RectF Pixels);

    public CameraKey Camera => new(camPos, camTwoHalfW, camTwoH, camPixels);

    /// <summary>Starts a camera's pass.</summary>
    public void BeginPass(int pass, Camera cam)
    {
        Pass = pass;
        Clip = null;
        camPos = cam.Node.Position;
        float h = cam.OrthographicSize;
        float halfW = h * cam.Aspect;
        camTwoHalfW = 2 * halfW;
        camTwoH = 2 * h;
        camPixels = cam.PixelRect;
    }

    /// <summary>The same point as <see cref="Camera.WorldToScreenPoint"/> of the pass's camera gives, x and y.</summary>
    public Vector2 ToScreen(Vector3 w)
    {
        float vx = (w.X - camPos.X) / camTwoHalfW + 0.5f, vy = (w.Y - camPos.Y) / camTwoH + 0.5f;
        return new Vector2(camPixels.X + vx * camPixels.Width, camPixels.Y + vy * camPixels.Height);
    }

    /// <summary>Starts filling another (cleared) list.</summary>
    public void Reset(DrawList into)
    {
        list = into;
        lastTexture = null;
        lastHandle = default;
        lastMaterial = null;
        Pass = 0;
        Clip = null;
        SortingLayerPosition = SortingOrder = RenderQueue = 0;
    }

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
        // The same texture as the last lookup, still valid: it is already in this list's maps.
        if (ReferenceEquals(t, lastTexture) && lastHandle.IsValid && t.GetHandle(engine) == lastHandle) return lastHandle;
        var h = t.GetHandle(engine);
        lastTexture = t;
        lastHandle = h;
        list.textures[h] = t;
        list.handles[t] = h;
        return h;
    }

    /// <summary>Adds an item's material; textures it names get their handles now, so the backend can bind them.</summary>
    private void AddMaterial(Material m)
    {
        list.materials.Add(m);
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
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

/// <summary>
/// Culls and sorts renderers per camera and builds the frame's draw list. Two lists take turns, cleared and refilled
/// with their capacity kept, so a steady frame allocates nothing; the list of the frame before stays readable while
/// the next one is built.
/// </summary>
internal sealed class RenderPipeline
{
    private readonly Engine engine;
    private readonly List<Renderer> renderers = new();
    private readonly DrawList[] buffers = [new DrawList(), new DrawList()];
    private int nextBuffer;
    private readonly DrawBuilder builder;
    private readonly List<Camera> cams = new();
    private Visible[] visible = new Visible[64];

    /// <summary>A renderer that passed culling, with its draw-order key.</summary>
    private struct Visible
    {
        public Renderer R;
        public int Layer, Order, Queue;
        public long Sub, Seq;
        public float Depth;
        // The whole order packed into two words when every field fits (see Pack); compared first, then the fields.
        public ulong K0, K1;
    }

    public RenderPipeline(Engine engine)
    {
        this.engine = engine;
        builder = new DrawBuilder(buffers[0], engine);
        Camera.ResetRegistry();
    }

    public int RendererCount => renderers.Count;

    // Each renderer knows its slot, so adding and removing cost the same with any number of renderers. The order of
    // the list does not matter: the draw order comes from the sort keys alone (the enable sequence breaks every tie).
    public void Add(Renderer r)
    {
        if (r.pipelineSlot >= 0) return;
        r.pipelineSlot = renderers.Count;
        renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        int at = r.pipelineSlot;
        if (at < 0 || at >= renderers.Count || !ReferenceEquals(renderers[at], r)) return;
        var last = renderers[^1];
        renderers[at] = last;
        last.pipelineSlot = at;
        renderers.RemoveAt(renderers.Count - 1);
        r.pipelineSlot = -1;
    }

    public DrawList Build()
    {
        var list = buffers[nextBuffer];
        nextBuffer ^= 1;
        list.Clear();
        builder.Reset(list);
        // Cameras that draw into textures go first, so screen cameras can show what they drew.
        cams.Clear();
        foreach (var c in Camera.InDrawOrder())
            if (c.TargetTexture is not null && !c.TargetTexture.IsReleased) cams.Add(c);
        foreach (var c in Camera.InDrawOrder())
            if (c.TargetTexture is null) cams.Add(c);
        for (int pi = 0; pi < cams.Count; pi++)
        {
            var cam = cams[pi];
            int first = list.items.Count;
            int count = Cull(cam, out bool packed);
            Sort(pi, count, packed);
            builder.BeginPass(pi, cam);
            for (int i = 0; i < count; i++)
            {
                ref var v = ref visible[i];
                builder.SortingLayerPosition = v.Layer;
                builder.SortingOrder = v.Order;
                builder.RenderQueue = v.Queue;
                builder.Clip = SpriteMask.ClipFor(v.R, cam);
                if (builder.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
                try { v.R.Emit(builder, cam); }
                catch (Exception e) { engine.Report(e, $"draw of {v.R}"); }
            }
            Array.Clear(visible, 0, count);   // drop the renderer references until the next frame
            var target = cam.TargetTexture;
            var targetHandle = target is null ? TextureHandle.None : builder.HandleOf(target.Texture);
            list.passes.Add(new DrawPass(cam.Node.Name, cam.PixelRect, cam.Clear, cam.Background, first, list.items.Count - first, target, targetHandle));
        }
        return list;
    }

    private UInt128[] keys = new UInt128[64];
    private int[] order = new int[64];
    private Visible[] sorted = new Visible[64];
    private static readonly Comparison<Visible> fieldOrder = FieldOrder;

    /// <summary>
    /// Sorts the visible renderers into draw order. Packed keys go through a sort of plain 128-bit numbers; otherwise
    /// the fields are compared one by one.
    /// </summary>
    private void Sort(int pass, int count, bool packed)
    {
        if (count < 2) return;
        if (!packed) { visible.AsSpan(0, count).Sort(fieldOrder); return; }
        if (keys.Length < count || sorted.Length < count) { keys = new UInt128[visible.Length]; order = new int[visible.Length]; sorted = new Visible[visible.Length]; }
        while (lastOrders.Count <= pass) lastOrders.Add(new PassOrder());
        var last = lastOrders[pass];
        bool same = last.Count == count;
        for (int i = 0; i < count; i++)
        {
            var k = new UInt128(visible[i].K0, visible[i].K1);
            keys[i] = k;
            if (same && last.Keys[i] != k) same = false;
        }
        if (same)
        {
            // The same renderers with the same keys in the same culling order: last frame's order still holds.
            for (int i = 0; i < count; i++) sorted[i] = visible[last.Order[i]];
        }
        else
        {
            if (last.Keys.Length < count) { last.Keys = new UInt128[keys.Length]; last.Order = new int[keys.Length]; }
            keys.AsSpan(0, count).CopyTo(last.Keys);
            last.Count = count;
            for (int i = 0; i < count; i++) order[i] = i;
            keys.AsSpan(0, count).Sort(order.AsSpan(0, count));
            order.AsSpan(0, count).CopyTo(last.Order);
            for (int i = 0; i < count; i++) sorted[i] = visible[order[i]];
        }
        (visible, sorted) = (sorted, visible);
        Array.Clear(sorted, 0, count);
    }

    /// <summary>A pass's sort of the frame before: its keys in culling order and the order they sorted into.</summary>
    private sealed class PassOrder
    {
        public UInt128[] Keys = [];
        public int[] Order = [];
        public int Count = -1;
    }

    private readonly List<PassOrder> lastOrders = new();

    /// <summary>Fills <see cref="visible"/> with the renderers the camera sees; packed is true when every key fits in two words.</summary>
    private int Cull(Camera cam, out bool packed)
    {
        var view = cam.WorldView;
        var camZ = cam.Node.Position.Z;
        int mask = cam.CullingMask;
        int n = 0;
        packed = true;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.IsDrawnByHost) continue;
            var node = r.Node;
            if ((mask & (1 << node.Layer)) == 0) continue;
            var b = r.Bounds;
            var min = b.Min; var size = b.Size;
            var rect = new RectF(min.X, min.Y, size.X, size.Y);
            if (!(rect.XMax >= view.X && rect.X <= view.XMax && rect.YMax >= view.Y && rect.Y <= view.YMax)) continue;
            if (n == visible.Length) Array.Resize(ref visible, n * 2);
            ref var v = ref visible[n++];
            v.R = r;
            v.Layer = SortingLayers.PositionOf(r.SortLayerId);
            v.Order = r.SortOrder;
            v.Sub = r.SortSubOrder;
            v.Queue = r.SortQueue;
            v.Depth = node.Position.Z - camZ;
            v.Seq = r.sequence;
            if (!Pack(ref v)) packed = false;
        }
        return n;
    }

    /// <summary>
    /// Packs (layer, order, queue) and (depth farther first, sequence) into two words that compare in the same order
    /// as the fields; false when a field does not fit (a sub-order, a negative layer or queue, a huge sequence).
    /// </summary>
    private static bool Pack(ref Visible v)
    {
        if (v.Sub != 0 || (uint)v.Layer > 0xFFFF || (uint)v.Queue > 0xFFFF || (ulong)v.Seq > 0xFFFF_FFFF) return false;
        v.K0 = ((ulong)(uint)v.Layer << 48) | ((ulong)((uint)v.Order ^ 0x8000_0000u) << 16) | (uint)v.Queue;
        v.K1 = ((ulong)FartherFirst(v.Depth) << 32) | (ulong)v.Seq;
        return true;
    }

    /// <summary>A key that orders depths from the largest down, as float comparison does (NaN counts as the smallest).</summary>
    private static uint FartherFirst(float depth)
    {
        if (float.IsNaN(depth)) return uint.MaxValue;
        if (depth == 0) depth = 0;   // -0 and +0 compare equal
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending;
    }

    private static int FieldOrder(Visible a, Visible b)
    {
        int c = a.Layer.CompareTo(b.Layer); if (c != 0) return c;
        c = a.Order.CompareTo(b.Order); if (c != 0) return c;
        c = a.Sub.CompareTo(b.Sub); if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue); if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth); if (c != 0) return c;   // farther first
        return a.Seq.CompareTo(b.Seq);
    }
}
