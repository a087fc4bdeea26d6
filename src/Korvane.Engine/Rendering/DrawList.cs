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
    internal readonly DrawBuffer<DrawItem> items = new();
    internal readonly DrawBuffer<DrawQuad> quads = new();
    internal readonly DrawBuffer<Material> materials = new();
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

    /// <summary>
    /// The last item of a screen pass drawn from an opaque sprite at full colour, with no clip, in one quad that holds
    /// the whole pass's viewport; -1 when none. Nothing of a screen pass before it shows through, so a renderer may
    /// start the screen there (the passes into textures are drawn whatever it is).
    /// </summary>
    public int CoverItem { get; internal set; } = -1;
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

    /// <summary>
    /// The pixels the quads of screen passes cover, summed, in screens of <paramref name="screenW"/>×<paramref name="screenH"/>
    /// (each quad by its bounding box within its pass's viewport): how often a software renderer fills the screen this frame.
    /// </summary>
    public double ScreensFilled(int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return 0;
        double area = 0;
        int coverPass = CoverItem >= 0 && CoverItem < items.Count ? items[CoverItem].Pass : -1;
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            if (pass.Target is not null || p < coverPass) continue;
            var vp = pass.Viewport;
            int end = Math.Min(items.Count, pass.FirstItem + pass.ItemCount);
            for (int i = p == coverPass ? CoverItem : pass.FirstItem; i < end; i++)
            {
                ref readonly var it = ref items.RefAt(i);
                int qEnd = Math.Min(quads.Count, it.FirstQuad + it.QuadCount);
                for (int q = it.FirstQuad; q < qEnd; q++)
                {
                    ref readonly var d = ref quads.RefAt(q);
                    float x0 = MathF.Max(vp.X, MathF.Min(MathF.Min(d.P0.X, d.P1.X), MathF.Min(d.P2.X, d.P3.X)));
                    float x1 = MathF.Min(vp.XMax, MathF.Max(MathF.Max(d.P0.X, d.P1.X), MathF.Max(d.P2.X, d.P3.X)));
                    float y0 = MathF.Max(vp.Y, MathF.Min(MathF.Min(d.P0.Y, d.P1.Y), MathF.Min(d.P2.Y, d.P3.Y)));
                    float y1 = MathF.Min(vp.YMax, MathF.Max(MathF.Max(d.P0.Y, d.P1.Y), MathF.Max(d.P2.Y, d.P3.Y)));
                    if (x1 > x0 && y1 > y0) area += (double)(x1 - x0) * (y1 - y0);
                }
            }
        }
        return area / ((double)screenW * screenH);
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

    /// <summary>How often this list's arrays have had to grow while being filled.</summary>
    internal int Grows => items.Grows + quads.Grows + materials.Grows;
    internal int ItemRoom => Math.Min(items.Capacity, materials.Capacity);
    internal int QuadRoom => quads.Capacity;

    /// <summary>Makes room for that many items and quads now, so a fill of up to that many grows nothing.</summary>
    internal void Reserve(int itemCount, int quadCount)
    {
        items.Reserve(itemCount);
        materials.Reserve(itemCount);
        quads.Reserve(quadCount);
        if (kept.Length < itemCount) Array.Resize(ref kept, items.Capacity);
    }

    internal void Clear() { CoverItem = -1; passes.Clear(); items.Clear(); quads.Clear(); materials.Clear(); textures.Clear(); handles.Clear(); keptUpTo = 0; }

    /// <summary>Starts filling the list again, writing over the frame before's entries (see <see cref="DrawBuffer{T}"/>).</summary>
    internal void Refill()
    {
        CoverItem = -1; passes.Clear(); items.Refill(); quads.Refill(); materials.Refill(); textures.Clear(); handles.Clear();
        if (++fill == int.MaxValue) fill = 1;
    }

    // Counts this list's fills, from 1, so a kept record tells whether this fill wrote it.
    private int fill;

    /// <summary>Ends a fill: drops what the frame before left past the new end.</summary>
    internal void Trim() { items.Trim(); quads.Trim(); materials.Trim(); keptUpTo = items.Count; }

    // For each item the pipeline's kept sprite path wrote, what it was drawn from and where it went: the slot's read
    // stamp (0: written some other way), the camera placement, the pass, its one quad and that quad's texture handle.
    // An item whose record matches again is already in place from this list's last fill. The records sit in one
    // small array, so the check reads neither the items nor the quads of the last fill.
    private struct Kept
    {
        public long Stamp;
        public int Camera, Pass, Quad;
        public TextureHandle Texture;
        // The fill that wrote the record.
        public int Fill;
    }

    private Kept[] kept = new Kept[16];
    // Items below this were written by the last fill (its end at the last trim); records above it are older.
    private int keptUpTo;

    /// <summary>Notes what the one-quad item just added was drawn from (stamp 0: nothing to keep it by).</summary>
    internal void NoteKept(int item, long stamp, int camera, int pass)
    {
        if (item >= kept.Length) Array.Resize(ref kept, Math.Max(item + 1, kept.Length * 2));
        ref var k = ref kept[item];
        k.Stamp = stamp;
        k.Camera = camera;
        k.Pass = pass;
        k.Quad = quads.Count - 1;   // its one quad, the last one added
        k.Texture = quads.RefAt(k.Quad).Texture;
        k.Fill = fill;
    }

    /// <summary>
    /// Notes what the item just added was drawn from when it is a widget's quads (a stamp below 0, handed out by
    /// <see cref="NewQuadsStamp"/>, that the widget renews whenever its screen quads change), and its first quad.
    /// </summary>
    internal void NoteKeptQuads(int item, long stamp, int pass, int firstQuad)
    {
        if (item >= kept.Length) Array.Resize(ref kept, Math.Max(item + 1, kept.Length * 2));
        ref var k = ref kept[item];
        k.Stamp = stamp;
        k.Camera = 0;
        k.Pass = pass;
        k.Quad = firstQuad;
        k.Texture = default;
        k.Fill = fill;
    }

    private static long quadsStamps;

    /// <summary>A stamp for a set of screen quads, never handed out before (by any list; below 0, apart from the read stamps of sprites).</summary>
    internal static long NewQuadsStamp() => -Interlocked.Increment(ref quadsStamps);

    /// <summary>Marks items added some other way, from <paramref name="from"/> on, as not kept (but those this fill noted).</summary>
    internal void NoteNotKept(int from)
    {
        for (int i = from; i < items.Count && i < kept.Length; i++)
            if (kept[i].Fill != fill) kept[i].Stamp = 0;
    }

    /// <summary>
    /// Whether the next item and the quads from the next one on are, as the last fill left them, the quads of the
    /// given stamp in the same pass; the caller compares the item itself (<see cref="DrawBuffer{T}.Earlier"/>).
    /// </summary>
    internal bool KeptQuadsAt(long stamp, int pass)
    {
        int item = items.Count;
        if (item >= keptUpTo || item >= kept.Length) return false;
        ref readonly var k = ref kept[item];
        return k.Stamp == stamp && k.Pass == pass && k.Quad == quads.Count;
    }

    /// <summary>
    /// Takes the next item, its one quad and its material as the last fill left them, when they were drawn from the
    /// same read of the same slot for the same camera placement and pass, at the same quad, with the same texture.
    /// </summary>
    internal bool TryKeep(long stamp, int camera, int pass, TextureHandle handle)
    {
        int item = items.Count;
        if (stamp == 0 || item >= keptUpTo || item >= kept.Length) return false;
        ref readonly var k = ref kept[item];
        if (k.Stamp != stamp || k.Camera != camera || k.Pass != pass || k.Quad != quads.Count || k.Texture != handle) return false;
        items.KeepNext();
        quads.KeepNext();
        materials.KeepNext();
        return true;
    }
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

    /// <summary>
    /// A number for the pass's camera placement: the same while the pass draws with an equal <see cref="Camera"/> key,
    /// a new one (never handed out before, by any builder) whenever it changes. What was projected through the pass's
    /// camera holds while the number does.
    /// </summary>
    public long CameraStamp { get; private set; }

    private readonly List<(CameraKey Key, long Stamp)> passStamps = new();
    private static long cameraStamps;

    /// <summary>Starts a camera's pass.</summary>
    public void BeginPass(int pass, Camera cam)
    {
        Pass = pass;
        Clip = null;
        camPos = cam.Node.Position;
        float h = cam.OrthographicSize;
        // The camera's pixel rectangle, read once; its aspect is the camera's own (its pixel width over its height).
        camPixels = cam.PixelRect;
        float halfW = h * (camPixels.Width / camPixels.Height);
        camTwoHalfW = 2 * halfW;
        camTwoH = 2 * h;
        var key = Camera;
        while (passStamps.Count <= pass) passStamps.Add((default, 0));
        var (last, stamp) = passStamps[pass];
        if (stamp == 0 || last != key)
        {
            stamp = Interlocked.Increment(ref cameraStamps);
            passStamps[pass] = (key, stamp);
        }
        CameraStamp = stamp;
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
        int item = list.items.Count;
        int firstQuad = list.quads.Count;
        // Copied and measured in one pass: the quads are read once.
        for (int i = 0; i < quads.Length; i++)
        {
            ref var d = ref list.quads.Next();
            d = quads[i];
            d.Item = item;
            Extend(ref min, ref max, in d);
        }
        list.items.Next() = new DrawItem(Pass, kind, source.Node, spriteName, text, RectF.FromMinMax(min, max), tint, material.Name, Clip,
            SortingLayerPosition, SortingOrder, RenderQueue, quads.Length, firstQuad);
        AddMaterial(material);
    }

    /// <summary>
    /// Takes the next item and its quads as the list's last fill left them when they are a widget's same screen quads
    /// (the same stamp, see <see cref="DrawList.NoteKeptQuads"/>) drawn as this call would add them: the same source,
    /// names, tint, material, clip and sort fields in the same pass. False (nothing taken) otherwise. The textures of
    /// the quads must be entered by the caller (<see cref="HandleOf"/>), as for <see cref="AddQuads"/>.
    /// </summary>
    public bool TryKeepQuads(Component source, DrawKind kind, string? spriteName, string? text, long stamp, int count, Color tint, Material material)
    {
        if (!list.KeptQuadsAt(stamp, Pass)) return false;
        int item = list.items.Count;
        ref readonly var was = ref list.items.Earlier(item);
        ref readonly var wasMaterial = ref list.materials.Earlier(item);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(in was) || System.Runtime.CompilerServices.Unsafe.IsNullRef(in wasMaterial)) return false;
        if (was.QuadCount != count || was.FirstQuad != list.quads.Count || was.Pass != Pass || was.Kind != kind
            || !ReferenceEquals(was.Source, source.Node) || !ReferenceEquals(wasMaterial, material)
            || was.SortingLayerPosition != SortingLayerPosition || was.SortingOrder != SortingOrder || was.RenderQueue != RenderQueue
            || was.Tint != tint || was.Clip != Clip || !string.Equals(was.SpriteName, spriteName) || !string.Equals(was.Text, text)
            || !string.Equals(was.MaterialName, material.Name))
            return false;
        if (!list.quads.KeepNext(count)) return false;
        list.items.KeepNext();
        list.materials.KeepNext();
        NoteMaterial(material);
        list.NoteKeptQuads(item, stamp, Pass, was.FirstQuad);
        return true;
    }

    /// <summary>Items and quads in the list so far.</summary>
    public int ItemCount => list.items.Count;
    public int QuadCount => list.quads.Count;

    /// <summary>Notes the item just added (at <paramref name="item"/>) as a widget's screen quads of a stamp (see <see cref="TryKeepQuads"/>).</summary>
    public void NoteKeptQuads(int item, long stamp, int firstQuad)
    {
        if (item < list.items.Count) list.NoteKeptQuads(item, stamp, Pass, firstQuad);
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

    /// <summary>
    /// Takes the next item as the list's last fill left it (see <see cref="DrawList.TryKeep"/>); false when it cannot.
    /// The item's texture and material are entered in this frame's maps as if it were added.
    /// </summary>
    public bool TryKeepSprite(Texture2D texture, Material material, long stamp, int camera)
    {
        var handle = HandleOf(texture);
        if (!list.TryKeep(stamp, camera, Pass, handle)) return false;
        NoteMaterial(material);
        return true;
    }

    /// <summary>Adds an item's material; textures it names get their handles now, so the backend can bind them.</summary>
    private void AddMaterial(Material m)
    {
        list.materials.Add(m);
        NoteMaterial(m);
    }

    private void NoteMaterial(Material m)
    {
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
        foreach (var t in m.Textures.Values)
            if (t is not null && !list.handles.ContainsKey(t)) HandleOf(t);
    }

    /// <summary>
    /// Adds a sprite kept by the pipeline: its quads in world x and y (the first one given apart, the rest in
    /// <paramref name="more"/>) projected by this pass's camera, as the sprite's own emit would give them.
    /// </summary>
    public void AddSprite(Renderer source, string spriteName, Texture2D texture, in SpriteQuad first, SpriteQuad[]? more, int count,
        Color32 c32, Color tint, Material material)
    {
        var handle = HandleOf(texture);
        int item = list.items.Count;
        int firstQuad = list.quads.Count;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly var q = ref i == 0 ? ref first : ref more![i - 1];
            ref var d = ref list.quads.Next();
            d.P0 = ToScreen(q.P0); d.P1 = ToScreen(q.P1); d.P2 = ToScreen(q.P2); d.P3 = ToScreen(q.P3);
            d.Uv0 = q.Uv0; d.Uv1 = q.Uv1; d.Uv2 = q.Uv2; d.Uv3 = q.Uv3;
            d.C0 = c32; d.C1 = c32; d.C2 = c32; d.C3 = c32;
            d.Texture = handle;
            d.Item = item;
            Extend(ref min, ref max, in d);
        }
        list.items.Next() = new DrawItem(Pass, DrawKind.Sprite, source.Node, spriteName, null, RectF.FromMinMax(min, max), tint, material.Name, Clip,
            SortingLayerPosition, SortingOrder, RenderQueue, count, firstQuad);
        AddMaterial(material);
    }

    /// <summary>
    /// Adds a one-quad sprite with the screen quad and rectangle of an item of the list built before this one (the
    /// same sprite, drawn from the same read for the same camera placement); false (nothing added) when that item is
    /// not this sprite's one quad or its texture's handle is no longer the one in the quad.
    /// </summary>
    public bool AddKeptSprite(Renderer source, string spriteName, Texture2D texture, DrawList from, int fromItem, Color tint, Material material)
    {
        if ((uint)fromItem >= (uint)from.items.Count) return false;
        ref readonly var was = ref from.items.RefAt(fromItem);
        if (was.QuadCount != 1 || !ReferenceEquals(was.Source, source.Node)) return false;
        ref readonly var screen = ref from.quads.RefAt(was.FirstQuad);
        var handle = HandleOf(texture);
        if (handle != screen.Texture) return false;
        int item = list.items.Count;
        ref var d = ref list.quads.Next();
        d = screen;
        d.Item = item;
        list.items.Next() = new DrawItem(Pass, DrawKind.Sprite, source.Node, spriteName, null, was.ScreenRect, tint, material.Name, Clip,
            SortingLayerPosition, SortingOrder, RenderQueue, 1, list.quads.Count - 1);
        AddMaterial(material);
        return true;
    }

    /// <summary>
    /// Moves the one quad of an item just kept (see <see cref="TryKeepSprite"/>) to new world corners, with its screen
    /// rectangle: the same numbers <see cref="AddSprite"/> gives for those corners.
    /// </summary>
    public void MoveKept(int item, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        ref var it = ref list.items.WriteAt(item);
        ref var d = ref list.quads.WriteAt(it.FirstQuad);
        d.P0 = ToScreen(p0); d.P1 = ToScreen(p1); d.P2 = ToScreen(p2); d.P3 = ToScreen(p3);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        Extend(ref min, ref max, in d);
        it = it with { ScreenRect = RectF.FromMinMax(min, max) };
    }

    /// <summary>Widens a screen rectangle's corners to take in a quad.</summary>
    private static void Extend(ref Vector2 min, ref Vector2 max, in DrawQuad d)
    {
        min = Vector2.Min(min, Vector2.Min(Vector2.Min(d.P0, d.P1), Vector2.Min(d.P2, d.P3)));
        max = Vector2.Max(max, Vector2.Max(Vector2.Max(d.P0, d.P1), Vector2.Max(d.P2, d.P3)));
    }

    /// <summary>A world x and y as this pass's screen point.</summary>
    private Vector2 ToScreen(Vector2 w)
    {
        float vx = (w.X - camPos.X) / camTwoHalfW + 0.5f, vy = (w.Y - camPos.Y) / camTwoH + 0.5f;
        return new Vector2(camPixels.X + vx * camPixels.Width, camPixels.Y + vy * camPixels.Height);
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
/// <para>
/// Every listed renderer has a slot holding what culling, sorting and drawing need. A sprite renderer's slot is read
/// from it again only when something it draws from changes (its node moved, a property was set, a sprite, material or
/// the sorting layers changed), so a frame's work on the sprites that did not change is a pass over plain slots, as
/// a bare loop over arrays would be. Other renderers, masked sprites and sprites a UI host may draw are read every
/// frame and draw themselves.
/// </para>
/// </summary>
internal sealed class RenderPipeline
{
    private readonly Engine engine;
    private readonly List<Renderer> renderers = new();
    private Slot[] slots = new Slot[64];
    // What culling reads of each slot, at the same index, kept apart from the slots' quads and screen copies so the
    // cull walks a small packed array: written from the slot after every read of it, moved with it on removal.
    private CullEntry[] cull = new CullEntry[64];

    private struct CullEntry
    {
        public int LayerBit;
        public float MinX, MinY, MaxX, MaxY, Z;
        // The build whose culling last let this slot through (any camera).
        public int SeenBuild;
        // Its renderer has someone to tell when culling next lets it through.
        public bool SeenWatch;
        public bool Packs;
        public long Seq;
        public ulong K0;
        // The slot's read stamp, handed on to drawing with the visible entry.
        public long Stamp;
        // The one camera that can draw it (see Renderer.OnlyCamera); null for any.
        public Camera? Only;
    }

    // What drawing a slot that passed culling reads first, at the same index, kept apart from the slots for the same
    // reason: a sprite whose item is still in place from the list's last fill needs nothing else of its slot. A read
    // for a move alone changes none of it (the stamp travels in the cull entry), so it is written on whole reads only.
    private EmitEntry[] emit = new EmitEntry[64];

    private struct EmitEntry
    {
        public Texture2D Texture;
        public Material Material;
        public int Layer, Order, Queue, QuadCount;
        public SlotKind Kind;
        // Drawn through its renderer's swing (see RendererBob): worked out every frame from the bob entry.
        public bool Bobs;
        // Where a one-quad sprite was last drawn: the build and item, the read stamp and the camera placement it was
        // drawn with. While the stamp and camera hold, the list of the build before has its screen quad.
        public long ScreenStamp;
        public int ScreenCamera, ScreenBuild, ScreenItem;
    }

    private void SyncCull(int at, bool whole = true)
    {
        ref readonly var s = ref slots[at];
        ref var c = ref cull[at];
        c.LayerBit = s.LayerBit;
        c.MinX = s.MinX; c.MinY = s.MinY; c.MaxX = s.MaxX; c.MaxY = s.MaxY; c.Z = s.Z;
        c.Packs = s.Packs;
        c.Seq = s.Seq;
        c.K0 = s.K0;
        c.Stamp = s.Stamp;
        if (!ReferenceEquals(c.Only, s.Only)) c.Only = s.Only;
        if (!whole) return;
        ref var e = ref emit[at];
        e.Texture = s.Texture;
        e.Material = s.Material;
        e.Layer = s.Layer; e.Order = s.Order; e.Queue = s.Queue;
        e.QuadCount = s.QuadCount;
        e.Kind = s.Kind;
        e.Bobs = s.Kind == SlotKind.Sprite && bobs[at].On;
    }

    // The swing of each slot whose renderer has one, at the same index: its two maps and clock, and its first quad's
    // corners at the low end with their way to the high end, so a frame draws it with one sine and four steps.
    private BobEntry[] bobs = new BobEntry[64];

    private struct BobEntry
    {
        // What a frame reads first: the clock and the first quad's corners; the maps after them.
        public RendererBob Bob;
        public Vector2 L0, L1, L2, L3, D0, D1, D2, D3;
        public bool On;
    }

    private static void WidenSelf(ref Slot s, in RendererBob bob)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        Reach(new(s.MinX, s.MinY), in bob, ref lo, ref hi); Reach(new(s.MinX, s.MaxY), in bob, ref lo, ref hi);
        Reach(new(s.MaxX, s.MaxY), in bob, ref lo, ref hi); Reach(new(s.MaxX, s.MinY), in bob, ref lo, ref hi);
        s.MinX = lo.X; s.MinY = lo.Y; s.MaxX = hi.X; s.MaxY = hi.Y;
    }

    /// <summary>Widens bounds to where a swing takes a point at either end (between them it moves in a straight line).</summary>
    private static void Reach(Vector2 p, in RendererBob bob, ref Vector2 lo, ref Vector2 hi)
    {
        var l = Vector2.Transform(p, bob.Low); var h = Vector2.Transform(p, bob.High);
        lo = Vector2.Min(lo, Vector2.Min(l, h));
        hi = Vector2.Max(hi, Vector2.Max(l, h));
    }

    // Quads of a swinging sprite drawn with more than one, worked out for the frame.
    private SpriteQuad[] bobScratch = new SpriteQuad[4];

    /// <summary>
    /// After a read of a sprite slot: takes its renderer's swing, if any, and widens the slot's bounds to all the swing
    /// reaches (the corners move in straight lines from the low end to the high end, so the two ends bound them).
    /// </summary>
    private void ReadBob(int at, Renderer r)
    {
        ref var s = ref slots[at];
        ref var b = ref bobs[at];
        if (r.Bob is not { } swing || r is not SpriteRenderer) { b.On = false; return; }
        var bob = swing.InWorld(r.Node);
        if (s.Kind != SlotKind.Sprite)
        {
            b.On = false;
            // A sprite that draws itself swings in its own emit: its bounds are widened to what the swing reaches.
            if (s.Kind == SlotKind.Self && s.LayerBit != 0) WidenSelf(ref s, bob);
            return;
        }
        b.On = true;
        b.Bob = bob;
        ref readonly var q = ref s.Quad;
        b.L0 = Vector2.Transform(q.P0, bob.Low); b.D0 = Vector2.Transform(q.P0, bob.High) - b.L0;
        b.L1 = Vector2.Transform(q.P1, bob.Low); b.D1 = Vector2.Transform(q.P1, bob.High) - b.L1;
        b.L2 = Vector2.Transform(q.P2, bob.Low); b.D2 = Vector2.Transform(q.P2, bob.High) - b.L2;
        b.L3 = Vector2.Transform(q.P3, bob.Low); b.D3 = Vector2.Transform(q.P3, bob.High) - b.L3;
        var lo = Vector2.Min(Vector2.Min(Vector2.Min(b.L0, b.L1), Vector2.Min(b.L2, b.L3)),
            Vector2.Min(Vector2.Min(b.L0 + b.D0, b.L1 + b.D1), Vector2.Min(b.L2 + b.D2, b.L3 + b.D3)));
        var hi = Vector2.Max(Vector2.Max(Vector2.Max(b.L0, b.L1), Vector2.Max(b.L2, b.L3)),
            Vector2.Max(Vector2.Max(b.L0 + b.D0, b.L1 + b.D1), Vector2.Max(b.L2 + b.D2, b.L3 + b.D3)));
        for (int i = 1; i < s.QuadCount; i++)
        {
            ref readonly var m = ref s.More![i - 1];
            Reach(m.P0, in bob, ref lo, ref hi); Reach(m.P1, in bob, ref lo, ref hi);
            Reach(m.P2, in bob, ref lo, ref hi); Reach(m.P3, in bob, ref lo, ref hi);
        }
        s.MinX = lo.X; s.MinY = lo.Y; s.MaxX = hi.X; s.MaxY = hi.Y;
    }
    private readonly DrawList[] buffers = [new DrawList(), new DrawList()];
    private int nextBuffer;
    private readonly DrawBuilder builder;
    private readonly List<Camera> cams = new();
    // Renderers to read again before the next build; renderers read every frame stay in it.
    private List<Renderer> queued = new(), requeued = new();
    private readonly List<SpriteQuad> scratch = new();
    private int spriteVersion, materialVersion, layerVersion;

    private enum SlotKind : byte { Nothing, Sprite, Self }

    /// <summary>What the pipeline knows about one listed renderer.</summary>
    private struct Slot
    {
        public Renderer R;
        public SlotKind Kind;
        public bool Packs;
        public int LayerBit;
        public float MinX, MinY, MaxX, MaxY, Z;
        public int Layer, Order, Queue;
        public long Sub, Seq;
        public ulong K0;
        // A sprite's drawing: its quads in world x and y, one kept here and more in an array of its own.
        public int QuadCount;
        public SpriteQuad Quad;
        public SpriteQuad[]? More;
        public Color32 C32;
        public Color Tint;
        public Texture2D Texture;
        public Material Material;
        public string SpriteName;
        public long Stamp;
        public Camera? Only;
    }

    // Every camera placement a pass has drawn with gets a number of its own, so a slot knows whether its kept screen
    // quad was made for the pass being drawn.
    private readonly List<(DrawBuilder.CameraKey Key, int Id)> passCameras = new();
    private int nextCameraId;
    // Numbers each read of a slot, so a draw list knows an item it holds was drawn from the slot as it is now.
    private long lastStamp;

    private int CameraIdFor(int pass, DrawBuilder.CameraKey key)
    {
        while (passCameras.Count <= pass) passCameras.Add((default, 0));
        var (last, id) = passCameras[pass];
        if (id != 0 && last == key) return id;
        id = ++nextCameraId;
        if (id == int.MaxValue) nextCameraId = 0;   // a wrap-around would hand out numbers of the past
        passCameras[pass] = (key, id);
        return id;
    }

    /// <summary>A slot that passed culling, with its draw-order key.</summary>
    private struct Visible
    {
        public int Slot;
        public float Depth;
        public ulong K0, K1;
        public long Stamp;
    }

    private Visible[] visible = new Visible[64];

    public RenderPipeline(Engine engine)
    {
        this.engine = engine;
        builder = new DrawBuilder(buffers[0], engine);
        Camera.ResetRegistry();
        spriteVersion = Sprite.Version;
        materialVersion = Material.Version;
        layerVersion = SortingLayers.Version;
    }

    public int RendererCount => renderers.Count;

    // The most items and quads any fill has held.
    private int mostItems, mostQuads;

    /// <summary>
    /// Makes room in both lists, now, for half as many items again as the fullest fill so far and a quarter as many
    /// quads again (and a little more of each): for a load's end, under its loading screen, so the place's first
    /// frames (a popup, the arrival's buttons) fill lists that need not grow in play.
    /// </summary>
    internal void MakeRoomAhead()
    {
        int items = mostItems + mostItems / 2 + 64, quads = mostQuads + mostQuads / 4 + 256;
        foreach (var b in buffers) b.Reserve(items, quads);
        // The renderers' slots and the culling and sorting arrays, for a quarter as many renderers again: the first
        // pieces a place makes in play (a harvest's loot) then join slots that are there already.
        int want = 64;
        while (want < renderers.Count + renderers.Count / 4 + 64) want *= 2;
        if (slots.Length < want)
        {
            Array.Resize(ref slots, want);
            Array.Resize(ref cull, want);
            Array.Resize(ref emit, want);
            Array.Resize(ref nearWatch, want);
            Array.Resize(ref bobs, want);
        }
        // The panels' draw orders likewise, for half as many widgets again as each has drawn.
        foreach (var r in renderers) if (r is UiPanel panel) panel.MakeRoomAhead();
        // Filled afresh by every pass: made at the size, nothing kept.
        if (visible.Length < want) visible = new Visible[want];
        if (sorted.Length < want) { keys = new UInt128[want]; order = new int[want]; sorted = new Visible[want]; }
        // Last frame's orders are kept, to be compared with the next frame's; a pass that has not sorted yet (a popup
        // layer's camera with nothing to draw until its first popup, or a camera more) gets one here, not in the
        // frame its first popup shows.
        while (lastOrders.Count < lastBuildCameras + 1) lastOrders.Add(new PassOrder());
        foreach (var last in lastOrders)
        {
            if (last.Keys.Length < want) { Array.Resize(ref last.Keys, want); Array.Resize(ref last.Order, want); }
            // The field-by-field order too (a pass whose keys do not pack: the UI's, with its depths), made for one
            // that has not sorted yet.
            if (last.Fields.In.Length < want) { Array.Resize(ref last.Fields.In, want); Array.Resize(ref last.Fields.Order, want); }
        }
    }

    /// <summary>How often the two lists' arrays have had to grow while being filled (see <see cref="MakeRoomAhead"/>).</summary>
    internal int ListGrows => buffers[0].Grows + buffers[1].Grows;

    /// <summary>How many renderers the slots hold room for.</summary>
    internal int SlotRoom => slots.Length;

    /// <summary>The room both lists hold: the fewer items and quads of the two.</summary>
    internal (int Items, int Quads) ListRoom => (Math.Min(buffers[0].ItemRoom, buffers[1].ItemRoom), Math.Min(buffers[0].QuadRoom, buffers[1].QuadRoom));

    // Each renderer knows its slot, so adding and removing cost the same with any number of renderers. The order of
    // the list does not matter: the draw order comes from the sort keys alone (the enable sequence breaks every tie).
    public void Add(Renderer r)
    {
        if (r.pipelineSlot >= 0) return;
        r.pipelineSlot = renderers.Count;
        r.pipeline = this;
        renderers.Add(r);
        if (slots.Length < renderers.Count)
        {
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref cull, slots.Length);
            Array.Resize(ref emit, slots.Length);
            Array.Resize(ref nearWatch, slots.Length);
            Array.Resize(ref bobs, slots.Length);
        }
        slots[r.pipelineSlot] = new Slot { R = r, Kind = SlotKind.Nothing };
        cull[r.pipelineSlot] = default;
        emit[r.pipelineSlot] = default;
        bobs[r.pipelineSlot] = default;
        nearWatch[r.pipelineSlot] = false;
        if (r.seenListener is not null) SetSeenWatch(r.pipelineSlot, true);
        r.node?.AddMoveListener(r);
        r.Changed();
        watchChanges++;   // where it will be drawn is not known before its first read
    }

    public void Remove(Renderer r)
    {
        int at = r.pipelineSlot;
        if (at < 0 || at >= renderers.Count || !ReferenceEquals(renderers[at], r)) return;
        if (nearWatch[at]) watchChanges++;
        if (cull[at].SeenWatch) seenWatches--;
        int lastAt = renderers.Count - 1;
        var last = renderers[lastAt];
        renderers[at] = last;
        slots[at] = slots[lastAt];
        cull[at] = cull[lastAt];
        emit[at] = emit[lastAt];
        bobs[at] = bobs[lastAt];
        nearWatch[at] = nearWatch[lastAt];
        last.pipelineSlot = at;
        renderers.RemoveAt(lastAt);
        slots[lastAt] = default;
        cull[lastAt] = default;
        emit[lastAt] = default;
        bobs[lastAt] = default;
        nearWatch[lastAt] = false;
        r.pipelineSlot = -1;
        r.node?.RemoveMoveListener(r);
    }

    // How many listed renderers wait to hear they are seen, and those culling let through in the pass being built
    // (told once the pass's culling is done, so their listeners may change anything).
    private int seenWatches;
    private Renderer?[] seenNow = new Renderer?[16];
    private int seenNowCount;

    internal void SetSeenWatch(int slot, bool on)
    {
        if (cull[slot].SeenWatch == on) return;
        cull[slot].SeenWatch = on;
        seenWatches += on ? 1 : -1;
    }

    /// <summary>Tells the listeners of the renderers culling let through; true when any was told.</summary>
    private bool TellSeen()
    {
        if (seenNowCount == 0) return false;
        for (int i = 0; i < seenNowCount; i++)
        {
            var r = seenNow[i]!;
            seenNow[i] = null;
            var listener = r.seenListener;
            if (listener is null) continue;   // told already, or stopped waiting
            r.TellWhenSeen(null);
            try { listener.OnRendererSeen(r); }
            catch (Exception e) { engine.Report(e, $"seen notice of {r}"); }
        }
        seenNowCount = 0;
        return true;
    }

    /// <summary>When set, told what each renderer that draws itself, and each widget a panel draws, allocated in its emit (for probes).</summary>
    internal static Action<Component, long>? EmitWatch;

    /// <summary>How many renderers the last build read again (changed ones and those read every frame).</summary>
    internal int ReadLastBuild { get; private set; }

    /// <summary>When set, every renderer read again is added to it (for profiling what changes in a steady frame).</summary>
    internal List<Renderer>? TraceReads;

    /// <summary>A renderer whose drawing changed; it is read again before the next build.</summary>
    internal void Queue(Renderer r)
    {
        // Where it was drawn is tested now, so something leaving or nearing a watched point is seen this frame.
        if (r.pipelineSlot >= 0 && nearWatch[r.pipelineSlot] && Counts(r)) watchChanges++;
        queued.Add(r);
    }

    // The watched box (see DrawWatch) and the count of changes near it. Whether each slot, as last read, touches the
    // box is kept in a small array of its own, so a renderer queued while it moves is tested without reading its
    // bounds.
    private bool watching;
    private float watchX0, watchY0, watchX1, watchY1;
    private bool[] nearWatch = new bool[64];
    internal long WatchChanges => watchChanges;
    private long watchChanges;

    // Which changes near the box count (all without it); see DrawWatch.
    private Func<Renderer, bool>? watchCounts;

    private bool Counts(Renderer r)
    {
        if (watchCounts is not { } counts) return true;
        try { return counts(r); }
        catch (Exception e) { engine.Report(e, $"draw watch of {r}"); return true; }
    }

    internal void Watch(Vector2 world, float margin, Func<Renderer, bool>? counts = null)
    {
        watchCounts = counts;
        float x0 = world.X - margin, y0 = world.Y - margin, x1 = world.X + margin, y1 = world.Y + margin;
        if (watching && x0 == watchX0 && y0 == watchY0 && x1 == watchX1 && y1 == watchY1) return;
        watching = true;
        watchX0 = x0; watchY0 = y0; watchX1 = x1; watchY1 = y1;
        for (int i = 0; i < renderers.Count; i++) nearWatch[i] = NearWatch(in cull[i]);
    }

    internal void StopWatch() { watching = false; watchCounts = null; }

    /// <summary>Whether a slot drawn as its cull entry says touches the watched box.</summary>
    private bool NearWatch(in CullEntry c) =>
        watching && c.LayerBit != 0 && c.MaxX >= watchX0 && c.MinX <= watchX1 && c.MaxY >= watchY0 && c.MinY <= watchY1;

    /// <summary>Reads again every renderer that changed, and those read every frame.</summary>
    // True while a build reads renderers again after telling some they are seen.
    private bool rereading;

    private void Refresh()
    {
        if (Sprite.Version != spriteVersion || Material.Version != materialVersion || SortingLayers.Version != layerVersion)
        {
            // Something every renderer may draw from changed: read them all again.
            spriteVersion = Sprite.Version;
            materialVersion = Material.Version;
            layerVersion = SortingLayers.Version;
            foreach (var r in renderers) r.Changed();
        }
        var list = queued;
        (queued, requeued) = (requeued, queued);
        queued.Clear();
        ReadLastBuild = rereading ? ReadLastBuild + list.Count : list.Count;
        if (TraceReads is { } trace) foreach (var r in list) trace.Add(r);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.pipelineSlot < 0 || !ReferenceEquals(r.pipeline, this)) { r.changeQueued = false; continue; }
            // A slot read every frame was not tested when it was queued: its bounds of before are kept for the watch.
            var kindBefore = slots[r.pipelineSlot].Kind;
            Bounds4 before = watching && kindBefore == SlotKind.Self ? new(in cull[r.pipelineSlot]) : default;
            bool whole = true;
            try
            {
                whole = Read(r, ref slots[r.pipelineSlot]);
                ReadBob(r.pipelineSlot, r);
            }
            catch (Exception e)
            {
                engine.Report(e, $"draw of {r}");
                slots[r.pipelineSlot].Kind = SlotKind.Nothing;
                slots[r.pipelineSlot].LayerBit = 0;
                bobs[r.pipelineSlot].On = false;
            }
            SyncCull(r.pipelineSlot, whole);
            if (watching) NoteWatched(in before, kindBefore, r.pipelineSlot);
            if (slots[r.pipelineSlot].Kind == SlotKind.Self) queued.Add(r);   // read again next frame
            else r.changeQueued = false;
        }
        list.Clear();
    }

    /// <summary>
    /// Counts a change near the watched point when a slot just read touches it now or did before, unless it is one
    /// read every frame whose bounds held (those are read for what they draw, not because they changed).
    /// </summary>
    private void NoteWatched(in Bounds4 before, SlotKind kindBefore, int at)
    {
        ref readonly var now = ref cull[at];
        bool nearNow = nearWatch[at] = NearWatch(in now);
        if (kindBefore == SlotKind.Self)
        {
            if (slots[at].Kind == SlotKind.Self && before.LayerBit == now.LayerBit
                && before.MinX == now.MinX && before.MinY == now.MinY && before.MaxX == now.MaxX && before.MaxY == now.MaxY)
                return;
            if (before.LayerBit != 0 && before.MaxX >= watchX0 && before.MinX <= watchX1 && before.MaxY >= watchY0 && before.MinY <= watchY1)
                nearNow = true;
        }
        // Anything else was tested where it was drawn before when it was queued.
        if (nearNow && Counts(renderers[at])) watchChanges++;
    }

    /// <summary>A cull entry's layer bit and bounds, as they were before a read.</summary>
    private readonly struct Bounds4
    {
        public readonly int LayerBit;
        public readonly float MinX, MinY, MaxX, MaxY;
        public Bounds4(in CullEntry c) { LayerBit = c.LayerBit; MinX = c.MinX; MinY = c.MinY; MaxX = c.MaxX; MaxY = c.MaxY; }
    }

    /// <summary>Fills a renderer's slot from the renderer; false when only its place was read again.</summary>
    private bool Read(Renderer r, ref Slot s)
    {
        bool movedOnly = r.movedOnly;
        r.movedOnly = false;
        s.Stamp = ++lastStamp;
        if (movedOnly && s.Kind == SlotKind.Sprite && ReferenceEquals(s.R, r) && s.QuadCount == 1 && r is SpriteRenderer { DrawMode: SpriteDrawMode.Simple } moved)
        {
            // Read whole last time, and only its node moved since: its place alone is read again. (Anything else it
            // draws from, its activity and whether a host draws it, make a whole read.)
            moved.SimpleWorldCorners(ref s.Quad);
            s.LayerBit = 1 << moved.Node.Layer;
            SetBounds(ref s);
            s.Z = moved.Node.Position.Z;
            return false;
        }
        // References written only when they change: a slot read every frame writes none.
        if (!ReferenceEquals(s.R, r)) s.R = r;
        var node = r.Node;
        bool self = r is not SpriteRenderer || r.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask || r.drawnBy is not null;
        if (r.IsDestroyed || !r.IsActiveAndEnabled || r.IsDrawnByHost) { s.Kind = self ? SlotKind.Self : SlotKind.Nothing; s.LayerBit = 0; return true; }
        s.LayerBit = 1 << node.Layer;
        // A simple sprite's one quad is worked out first and its bounds taken from its corners, with the same
        // arithmetic as its Bounds (the same four corners, then centre and extents), so culling sees the same numbers.
        var sr = self ? null : (SpriteRenderer)r;
        bool simple = false;
        SpriteQuad one = default;
        if (sr is not null && !sr.SimpleWorldQuad(out one, out simple) && simple) { s.Kind = SlotKind.Nothing; s.LayerBit = 0; return true; }
        if (simple)
        {
            s.Quad = one;
            SetBounds(ref s);
        }
        else
        {
            var b = r.Bounds;
            var min = b.Min; var size = b.Size;
            var rect = new RectF(min.X, min.Y, size.X, size.Y);
            s.MinX = rect.X; s.MinY = rect.Y; s.MaxX = rect.XMax; s.MaxY = rect.YMax;
        }
        s.Z = node.Position.Z;
        s.Layer = SortingLayers.PositionOf(r.SortLayerId);
        s.Order = r.SortOrder;
        s.Sub = r.SortSubOrder;
        s.Queue = r.SortQueue;
        s.Seq = r.sequence;
        s.Packs = s.Sub == 0 && (uint)s.Layer <= 0xFFFF && (uint)s.Queue <= 0xFFFF && (ulong)s.Seq <= 0xFFFF_FFFF;
        s.K0 = ((ulong)(uint)s.Layer << 48) | ((ulong)((uint)s.Order ^ 0x8000_0000u) << 16) | (uint)s.Queue;
        if (self)
        {
            s.Kind = SlotKind.Self;
            var only = r.OnlyCamera;
            if (!ReferenceEquals(s.Only, only)) s.Only = only;
            if (r.DrawsNothing) s.LayerBit = 0;
            return true;
        }
        // A sprite the pipeline draws itself is drawn by every camera that sees it.
        if (s.Only is not null) s.Only = null;

        if (simple)
        {
            s.QuadCount = 1;
            s.Quad = one;
        }
        else
        {
            sr!.WorldQuads(scratch);
            s.QuadCount = scratch.Count;
            if (scratch.Count == 0) { s.Kind = SlotKind.Nothing; s.LayerBit = 0; return true; }
            s.Quad = scratch[0];
            if (scratch.Count > 1)
            {
                if (s.More is null || s.More.Length < scratch.Count - 1) s.More = new SpriteQuad[scratch.Count - 1];
                for (int i = 1; i < scratch.Count; i++) s.More[i - 1] = scratch[i];
            }
        }
        s.Kind = SlotKind.Sprite;
        var sprite = sr!.Sprite!;
        s.Tint = sr.Color;
        s.C32 = sr.Color.ToColor32();
        s.Texture = sprite.Texture;
        s.SpriteName = sprite.Name;
        s.Material = sr.EffectiveMaterial;
        return true;
    }

    /// <summary>A simple sprite's slot bounds from its one quad, with the arithmetic of its Bounds (centre and extents).</summary>
    private static void SetBounds(ref Slot s)
    {
        ref readonly var q = ref s.Quad;
        var lo = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var hi = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        var center = (lo + hi) * 0.5f;
        var extents = (hi - lo) * 0.5f;
        var min = center - extents; var size = extents * 2;
        s.MinX = min.X; s.MinY = min.Y; s.MaxX = min.X + size.X; s.MaxY = min.Y + size.Y;
    }

    // Counts the builds, from 1, so a slot's SeenBuild tells whether the last one saw it; and how many cameras the
    // last build drew with.
    private int builds, lastBuildCameras;

    /// <summary>
    /// Whether the renderer in this slot passed culling for some camera in the last build. With no camera drawing
    /// (or before the first build) nothing was culled, and every slot counts as seen.
    /// </summary>
    internal bool WasSeen(int slot) => lastBuildCameras == 0 || cull[slot].SeenBuild == builds;

    public DrawList Build()
    {
        Widget.BeginAlphaBuild();
        try { return BuildList(); }
        finally { Widget.EndAlphaBuild(); }
    }

    private DrawList BuildList()
    {
        if (++builds == int.MaxValue) builds = 1;
        if (!watching) watchChanges++;
        float seconds = Time.Seconds;
        Refresh();
        var list = buffers[nextBuffer];
        nextBuffer ^= 1;
        var previous = buffers[nextBuffer];   // the list of the build before, readable while this one is built
        list.Refill();
        builder.Reset(list);
        // Cameras that draw into textures go first, so screen cameras can show what they drew.
        cams.Clear();
        var ordered = Camera.InDrawOrder();
        foreach (var c in ordered)
            if (c.TargetTexture is not null && !c.TargetTexture.IsReleased) cams.Add(c);
        foreach (var c in ordered)
            if (c.TargetTexture is null) cams.Add(c);
        lastBuildCameras = cams.Count;
        if (cams.Count == 0 && seenWatches > 0)
        {
            // Nothing is culled: every renderer counts as seen.
            for (int i = 0; i < renderers.Count; i++) if (cull[i].SeenWatch) NoteSeen(renderers[i]);
            TellSeen();
        }
        for (int pi = 0; pi < cams.Count; pi++)
        {
            var cam = cams[pi];
            int first = list.items.Count;
            int count = Cull(cam, out bool packed);
            // Renderers coming into view are told before the pass is drawn; what their listeners changed is read
            // again and culled once more, so it is drawn as it is now.
            for (int round = 0; round < 4 && TellSeen(); round++)
            {
                rereading = true;
                Refresh();
                rereading = false;
                count = Cull(cam, out packed);
            }
            Sort(pi, count, packed);
            builder.BeginPass(pi, cam);
            int cameraId = CameraIdFor(pi, builder.Camera);
            for (int i = 0; i < count; i++)
            {
                ref readonly var v = ref visible[i];
                int at = v.Slot;
                ref var e = ref emit[at];
                builder.SortingLayerPosition = e.Layer;
                builder.SortingOrder = e.Order;
                builder.RenderQueue = e.Queue;
                if (e.Kind == SlotKind.Sprite)
                {
                    builder.Clip = null;
                    if (e.Bobs)
                    {
                        // Drawn where its swing has it this frame. A one-quad sprite this list drew from the same read
                        // keeps its item and has only its corners moved.
                        int firstBob = list.items.Count;
                        e.ScreenStamp = 0;
                        if (e.QuadCount == 1)
                        {
                            ref readonly var b = ref bobs[at];
                            float up = b.Bob.At(seconds);
                            if (builder.TryKeepSprite(e.Texture, e.Material, v.Stamp, cameraId))
                                builder.MoveKept(firstBob, b.L0 + up * b.D0, b.L1 + up * b.D1, b.L2 + up * b.D2, b.L3 + up * b.D3);
                            else
                            {
                                DrawBobbing(at, seconds);
                                list.NoteKept(firstBob, v.Stamp, cameraId, pi);
                            }
                            continue;
                        }
                        DrawBobbing(at, seconds);
                        list.NoteNotKept(firstBob);
                        continue;
                    }
                    if (e.QuadCount == 1)
                    {
                        // This list drew the same read of this slot in this place for the same camera last time: the
                        // item is already there. Otherwise the screen quad the build before drew it with, when it was
                        // made from this read for this camera; else it is worked out.
                        int item = list.items.Count;
                        if (!builder.TryKeepSprite(e.Texture, e.Material, v.Stamp, cameraId))
                        {
                            ref var s = ref slots[at];
                            if (e.ScreenStamp != v.Stamp || e.ScreenCamera != cameraId || e.ScreenBuild != builds - 1
                                || !builder.AddKeptSprite(s.R, s.SpriteName, s.Texture, previous, e.ScreenItem, s.Tint, s.Material))
                                builder.AddSprite(s.R, s.SpriteName, s.Texture, s.Quad, null, 1, s.C32, s.Tint, s.Material);
                            list.NoteKept(item, v.Stamp, cameraId, pi);
                        }
                        e.ScreenStamp = v.Stamp;
                        e.ScreenCamera = cameraId;
                        e.ScreenBuild = builds;
                        e.ScreenItem = item;
                        continue;
                    }
                    ref var sm = ref slots[at];
                    int firstItem = list.items.Count;
                    builder.AddSprite(sm.R, sm.SpriteName, sm.Texture, sm.Quad, sm.More, sm.QuadCount, sm.C32, sm.Tint, sm.Material);
                    list.NoteNotKept(firstItem);
                    continue;
                }
                var r = slots[at].R;
                int before = list.items.Count;
                builder.Clip = SpriteMask.ClipFor(r, cam);
                if (builder.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0)) continue;
                long emitBefore = EmitWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try { r.Emit(builder, cam); }
                catch (Exception ex) { engine.Report(ex, $"draw of {r}"); }
                if (EmitWatch is { } watch) watch(r, GC.GetAllocatedBytesForCurrentThread() - emitBefore);
                list.NoteNotKept(before);
            }
            var target = cam.TargetTexture;
            var targetHandle = target is null ? TextureHandle.None : builder.HandleOf(target.Texture);
            list.passes.Add(new DrawPass(cam.Node.Name, builder.Camera.Pixels, cam.Clear, cam.Background, first, list.items.Count - first, target, targetHandle));
        }
        list.CoverItem = FindCover(list);
        list.Trim();
        if (list.items.Count > mostItems) mostItems = list.items.Count;
        if (list.quads.Count > mostQuads) mostQuads = list.quads.Count;
        return list;
    }

    /// <summary>The list's <see cref="DrawList.CoverItem"/>: the last item of an opaque sprite that hides its whole screen pass.</summary>
    private static int FindCover(DrawList list)
    {
        var opaque = UiSprite.OpaqueSprites;
        int best = -1;
        for (int s = opaque.Count - 1; s >= 0; s--)
        {
            var sprite = opaque[s];
            if (sprite.IsDestroyed) { opaque.RemoveAt(s); continue; }
            if (!sprite.IsActiveAndEnabled) continue;
            var node = sprite.Node;
            for (int i = list.items.Count - 1; i > best; i--)
            {
                ref readonly var it = ref list.items.RefAt(i);
                if (!ReferenceEquals(it.Source, node)) continue;
                if (Covers(list, i)) best = i;
                break;
            }
        }
        return best;
    }

    private static bool Covers(DrawList list, int item)
    {
        ref readonly var it = ref list.items.RefAt(item);
        if (it.QuadCount != 1 || it.Clip is not null || it.Pass < 0 || it.Pass >= list.passes.Count) return false;
        if (!ReferenceEquals(list.materials[item], Material.Default)) return false;
        var pass = list.passes[it.Pass];
        if (pass.Target is not null) return false;
        ref readonly var q = ref list.quads.RefAt(it.FirstQuad);
        if (q.C0.A != 255 || q.C1.A != 255 || q.C2.A != 255 || q.C3.A != 255) return false;
        // Upright (no turn), holding the viewport: bottom-left, top-left, top-right, bottom-right.
        if (q.P0.X != q.P1.X || q.P2.X != q.P3.X || q.P0.Y != q.P3.Y || q.P1.Y != q.P2.Y) return false;
        float x0 = MathF.Min(q.P0.X, q.P2.X), x1 = MathF.Max(q.P0.X, q.P2.X);
        float y0 = MathF.Min(q.P0.Y, q.P1.Y), y1 = MathF.Max(q.P0.Y, q.P1.Y);
        var vp = pass.Viewport;
        return x0 <= vp.X && y0 <= vp.Y && x1 >= vp.XMax && y1 >= vp.YMax;
    }

    /// <summary>Adds a swinging sprite's quads as its swing places them at this frame's clock.</summary>
    private void DrawBobbing(int at, float seconds)
    {
        ref readonly var s = ref slots[at];
        ref readonly var b = ref bobs[at];
        float up = b.Bob.At(seconds);
        var first = s.Quad;
        first.P0 = b.L0 + up * b.D0; first.P1 = b.L1 + up * b.D1; first.P2 = b.L2 + up * b.D2; first.P3 = b.L3 + up * b.D3;
        int more = s.QuadCount - 1;
        if (more > 0)
        {
            if (bobScratch.Length < more) bobScratch = new SpriteQuad[Math.Max(more, bobScratch.Length * 2)];
            for (int i = 0; i < more; i++)
            {
                var q = s.More![i];
                q.P0 = b.Bob.Place(q.P0, up); q.P1 = b.Bob.Place(q.P1, up); q.P2 = b.Bob.Place(q.P2, up); q.P3 = b.Bob.Place(q.P3, up);
                bobScratch[i] = q;
            }
        }
        builder.AddSprite(s.R, s.SpriteName, s.Texture, first, bobScratch, s.QuadCount, s.C32, s.Tint, s.Material);
    }

    private UInt128[] keys = new UInt128[64];
    private int[] order = new int[64];
    private Visible[] sorted = new Visible[64];

    /// <summary>
    /// Sorts the visible slots into draw order. Packed keys go through a sort of plain 128-bit numbers; otherwise
    /// the fields are compared one by one.
    /// </summary>
    private void Sort(int pass, int count, bool packed)
    {
        if (count < 2) return;
        if (keys.Length < count || sorted.Length < count) { keys = new UInt128[visible.Length]; order = new int[visible.Length]; sorted = new Visible[visible.Length]; }
        while (lastOrders.Count <= pass) lastOrders.Add(new PassOrder());
        var last = lastOrders[pass];
        if (!packed) { SortByFields(last, count); return; }
        last.Fields.Count = -1;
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
            // A few keys moved (a sprite stepped past another): last frame's order, repaired by insertion, is already
            // nearly sorted. Every key is unique (the enable sequence is in it), so any sort gives the same order.
            if (last.Count != count || !Repair(last.Order, count))
            {
                for (int i = 0; i < count; i++) order[i] = i;
                keys.AsSpan(0, count).Sort(order.AsSpan(0, count));
            }
            last.Count = count;
            order.AsSpan(0, count).CopyTo(last.Order);
            for (int i = 0; i < count; i++) sorted[i] = visible[order[i]];
        }
        (visible, sorted) = (sorted, visible);
    }

    /// <summary>
    /// Insertion sort of <see cref="order"/>, started from last frame's order, by the keys; false (the order half done)
    /// when it would move more entries than a full sort costs, as when the visible set changed.
    /// </summary>
    private bool Repair(int[] lastOrder, int count)
    {
        var o = order.AsSpan(0, count);
        lastOrder.AsSpan(0, count).CopyTo(o);
        var k = keys.AsSpan(0, count);
        int budget = 4 * count + 64;
        for (int i = 1; i < o.Length; i++)
        {
            int v = o[i];
            var key = k[v];
            int j = i - 1;
            while (j >= 0 && k[o[j]] > key)
            {
                o[j + 1] = o[j];
                j--;
                if (--budget < 0) return false;
            }
            o[j + 1] = v;
        }
        return true;
    }

    /// <summary>A pass's sort of the frame before: its keys in culling order and the order they sorted into.</summary>
    private sealed class PassOrder
    {
        public UInt128[] Keys = [];
        public int[] Order = [];
        public int Count = -1;
        // The field-by-field order of the pass's last frame, when its keys did not pack.
        public FieldsOrder Fields = new();
    }

    // What a field-by-field sort compares, for each visible slot in culling order, and the order it gave.
    private readonly record struct SortFields(int Slot, uint DepthBits, int Layer, int Order, long Sub, int Queue, long Seq);

    private sealed class FieldsOrder
    {
        public SortFields[] In = [];
        public int[] Order = [];
        public int Count = -1;
    }

    private Comparison<int>? indexFieldOrder;

    /// <summary>
    /// Sorts the visible slots field by field (keys that do not pack: UI panels with depths). The same slots with the
    /// same fields in the same culling order as the pass's last frame (a still screen) take last frame's order;
    /// every set of fields is unique (the enable sequence is among them), so a sort would give the same one.
    /// </summary>
    private void SortByFields(PassOrder last, int count)
    {
        var f = last.Fields;
        if (f.In.Length < count) { f.In = new SortFields[visible.Length]; f.Order = new int[visible.Length]; }
        bool same = f.Count == count;
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref visible[i];
            ref readonly var s = ref slots[v.Slot];
            var now = new SortFields(v.Slot, BitConverter.SingleToUInt32Bits(v.Depth), s.Layer, s.Order, s.Sub, s.Queue, s.Seq);
            if (same && f.In[i] != now) same = false;
            f.In[i] = now;
        }
        if (!same)
        {
            for (int i = 0; i < count; i++) order[i] = i;
            order.AsSpan(0, count).Sort(indexFieldOrder ??= (a, b) => FieldOrder(visible[a], visible[b]));
            order.AsSpan(0, count).CopyTo(f.Order);
            f.Count = count;
        }
        for (int i = 0; i < count; i++) sorted[i] = visible[f.Order[i]];
        (visible, sorted) = (sorted, visible);
    }

    private readonly List<PassOrder> lastOrders = new();

    /// <summary>Fills <see cref="visible"/> with the slots the camera sees; packed is true when every key fits in two words.</summary>
    private int Cull(Camera cam, out bool packed)
    {
        var view = cam.WorldView;
        float vx0 = view.X, vy0 = view.Y, vx1 = view.XMax, vy1 = view.YMax;
        var camZ = cam.Node.Position.Z;
        int mask = cam.CullingMask;
        int n = 0;
        bool allPack = true;
        int total = renderers.Count;
        if (visible.Length < total) visible = new Visible[Math.Max(total, visible.Length * 2)];
        var cullSpan = cull.AsSpan(0, total);
        for (int i = 0; i < cullSpan.Length; i++)
        {
            ref var s = ref cullSpan[i];
            if ((mask & s.LayerBit) == 0) continue;   // nothing to draw has no layer bit
            if (s.Only is { } only && !ReferenceEquals(only, cam)) continue;
            if (!(s.MaxX >= vx0 && s.MinX <= vx1 && s.MaxY >= vy0 && s.MinY <= vy1)) continue;
            s.SeenBuild = builds;
            if (s.SeenWatch) NoteSeen(renderers[i]);
            ref var v = ref visible[n++];
            v.Slot = i;
            v.Depth = s.Z - camZ;
            v.K0 = s.K0;
            v.K1 = ((ulong)FartherFirst(v.Depth) << 32) | (ulong)s.Seq;
            v.Stamp = s.Stamp;
            allPack &= s.Packs;
        }
        packed = allPack;
        return n;
    }

    private void NoteSeen(Renderer r)
    {
        if (seenNowCount == seenNow.Length) Array.Resize(ref seenNow, seenNow.Length * 2);
        seenNow[seenNowCount++] = r;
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

    private int FieldOrder(Visible x, Visible y)
    {
        ref var a = ref slots[x.Slot];
        ref var b = ref slots[y.Slot];
        int c = a.Layer.CompareTo(b.Layer); if (c != 0) return c;
        c = a.Order.CompareTo(b.Order); if (c != 0) return c;
        c = a.Sub.CompareTo(b.Sub); if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue); if (c != 0) return c;
        c = y.Depth.CompareTo(x.Depth); if (c != 0) return c;   // farther first
        return a.Seq.CompareTo(b.Seq);
    }
}
