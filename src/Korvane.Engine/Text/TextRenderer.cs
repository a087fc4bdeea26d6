using System.Numerics;

namespace Korvane.Engine;

/// <summary>Text in the world: laid out in a box of <see cref="Size"/> world units at <see cref="PixelsPerUnit"/>.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text = "";
    public TextStyle Style = new();
    public MarkupDialect Dialect = MarkupDialect.None;
    /// <summary>The layout box in world units; a side of 0 does not limit that direction.</summary>
    public Vector2 Size = new(4, 1);
    /// <summary>Layout pixels per world unit: the style's sizes are pixels at this scale.</summary>
    public float PixelsPerUnit = 100;
    /// <summary>Normalised point of the box at the node's position: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Tint multiplied into every glyph (except inside <c>[c]</c> spans, which keep only its alpha).</summary>
    public Color Color = Color.White;

    private (string Text, TextStyle Style, Font Font, MarkupDialect Dialect, Vector2 Box)? key;
    private TextLayoutResult? layout;
    private string printed = "";
    private List<GlyphQuad> passes = NoPasses;
    private DrawQuad[] quads = [];

    // The glyph passes and quads of texts that are gone, for the texts made after them: a floating text comes and
    // goes with every event it tells, and an outlined line of twenty glyphs is some 180 passes of 200 bytes each, so
    // each new one grew its own buffers to the size of the last. A few of each are kept, the largest first.
    private const int KeptBuffers = 8;
    // A long page's buffers are not kept beyond it (a thousand passes are some 200 KB).
    private const int KeptUpTo = 1024;
    private static readonly List<GlyphQuad> NoPasses = new(0);
    private static readonly List<List<GlyphQuad>> s_sparePasses = new(KeptBuffers);
    private static readonly List<(DrawQuad[] Quads, Texture2D?[] Textures)> s_spareQuads = new(KeptBuffers);
    private static readonly Lock s_spareGate = new();

    /// <summary>How many buffers of texts gone are waiting for new ones (passes, quads); for tests.</summary>
    internal static (int Passes, int Quads) SpareBuffers
    {
        get { lock (s_spareGate) return (s_sparePasses.Count, s_spareQuads.Count); }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        lock (s_spareGate)
        {
            if (!ReferenceEquals(passes, NoPasses) && passes.Capacity > 0)
            {
                passes.Clear();
                Keep(s_sparePasses, passes, passes.Capacity, l => l.Capacity);
            }
            if (quads.Length > 0)
            {
                Array.Clear(quadTextures);
                Keep(s_spareQuads, (quads, quadTextures), quads.Length, q => q.Item1.Length);
            }
        }
        passes = NoPasses;
        quads = [];
        quadTextures = [];
        passesOf = 0;
        quadCount = -1;
    }

    // Kept largest first; with no room left, a larger one takes the place of the smallest.
    private static void Keep<T>(List<T> spares, T buffer, int size, Func<T, int> sizeOf)
    {
        if (size > KeptUpTo) return;
        int at = 0;
        while (at < spares.Count && sizeOf(spares[at]) >= size) at++;
        if (spares.Count >= KeptBuffers)
        {
            if (at >= spares.Count) return;
            spares.RemoveAt(spares.Count - 1);
        }
        spares.Insert(at, buffer);
    }

    private static List<GlyphQuad> RentPasses()
    {
        lock (s_spareGate)
        {
            if (s_sparePasses.Count == 0) return new List<GlyphQuad>();
            var l = s_sparePasses[0];
            s_sparePasses.RemoveAt(0);
            return l;
        }
    }

    // The smallest kept quads that hold this many, else new ones of the size.
    private void RentQuads(int count)
    {
        lock (s_spareGate)
        {
            for (int i = s_spareQuads.Count - 1; i >= 0; i--)
            {
                if (s_spareQuads[i].Quads.Length < count) continue;
                (quads, quadTextures) = s_spareQuads[i];
                s_spareQuads.RemoveAt(i);
                return;
            }
        }
        quads = new DrawQuad[count];
        quadTextures = new Texture2D?[count];
    }

    /// <summary>The current layout, redone when the text, style, dialect or box changed.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var k = (Text ?? "", Style, Style.Font ?? Fonts.Default, Dialect, Size * Ppu);
            if (layout is null || key != k)
            {
                key = k;
                layout = TextLayout.Layout(k.Item1, Style, k.Item5, Dialect, layout);
                printed = Markup.Strip(k.Item1, Dialect);
            }
            return layout;
        }
    }

    private float Ppu => PixelsPerUnit > 0 && float.IsFinite(PixelsPerUnit) ? PixelsPerUnit : 100;

    private Vector3 LocalPoint(float px, float py, Vector2 boxPx)
    {
        float ppu = Ppu;
        return new Vector3((px - Pivot.X * boxPx.X) / ppu, (py - Pivot.Y * boxPx.Y) / ppu, 0);
    }

    public override Bounds Bounds
    {
        get
        {
            var box = Layout.BoxSize;
            var m = Node.LocalToWorld;
            // The box's four corners, with no array on the heap: the bounds are read whenever the text moves.
            var a = Vector3.Transform(LocalPoint(0, 0, box), m);
            var b = Vector3.Transform(LocalPoint(0, box.Y, box), m);
            var c = Vector3.Transform(LocalPoint(box.X, box.Y, box), m);
            var d = Vector3.Transform(LocalPoint(box.X, 0, box), m);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    // The glyph passes of the current layout and the screen quads last made from them, with what those quads were
    // made for: a text that stands still in a view that stands still emits the same quads again without working
    // them out (a map's place names, a counter between its changes).
    private int passesOf;
    private Texture2D?[] quadTextures = [];
    private int quadCount = -1;
    private (Camera Camera, Vector3 At, float Size, RectF Pixels, Matrix4x4 Node, Color Color) quadsFor;

    /// <summary>
    /// Lays the text out and makes room for its glyph passes and quads as its first draw would, drawing nothing: a
    /// text made ahead under a loading screen and let go leaves buffers of its size (and its glyphs drawn) for the
    /// first text as long that shows in play.
    /// </summary>
    public void MakeRoomForDraw()
    {
        if (string.IsNullOrEmpty(Text)) return;
        var result = Layout;
        RefreshPasses(result);
        if (quads.Length < passes.Count) GrowQuads();
    }

    // The effect passes again when the layout changed since they were made (from a rented list, not a new one).
    private void RefreshPasses(TextLayoutResult result)
    {
        if (passesOf == result.Version) return;
        if (ReferenceEquals(passes, NoPasses)) passes = RentPasses();
        passes.Clear();
        TextLayout.AddEffectPasses(result.Glyphs, Style, passes);
        passesOf = result.Version;
        quadCount = -1;
    }

    private void GrowQuads()
    {
        // The ones outgrown go to the kept ones for a smaller text.
        if (quads.Length > 0)
        {
            Array.Clear(quadTextures);
            lock (s_spareGate) Keep(s_spareQuads, (quads, quadTextures), quads.Length, q => q.Item1.Length);
        }
        RentQuads(passes.Count);
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var result = Layout;
        RefreshPasses(result);
        if (passes.Count == 0) return;
        var m = Node.LocalToWorld;
        var made = (camera, camera.Node.Position, camera.OrthographicSize, camera.PixelRect, m, Color);
        if (quadCount < 0 || made != quadsFor)
        {
            // Only moved (a wobble, a slide, the camera): the same glyphs in the same colours, their corners placed again.
            bool movedOnly = quadCount >= 0 && made.Color == quadsFor.Color;
            quadsFor = made;
            if (movedOnly) PlaceQuads(result, m, camera);
            else quadCount = MakeQuads(result, m, camera);
        }
        // The handles are this draw list's own: looked up again for every list (once for each run of one texture).
        Texture2D? last = null;
        var handle = default(Korvane.Engine.Platform.TextureHandle);
        for (int i = 0; i < quadCount; i++)
        {
            var t = quadTextures[i]!;
            if (!ReferenceEquals(t, last)) { last = t; handle = into.HandleOf(t); }
            quads[i].Texture = handle;
        }
        into.AddQuads(this, DrawKind.Text, null, printed, quads.AsSpan(0, quadCount), Color, EffectiveMaterial);
    }

    private int MakeQuads(TextLayoutResult result, Matrix4x4 m, Camera camera)
    {
        if (quads.Length < passes.Count) GrowQuads();
        int n = 0;
        foreach (var g in passes)
        {
            if (g.Texture is null) continue;
            var uv = g.Uv;
            quadTextures[n] = g.Texture;
            ref var q = ref quads[n++];
            q.Uv0 = new(uv.X, uv.Y + uv.Height); q.Uv1 = new(uv.X, uv.Y);
            q.Uv2 = new(uv.X + uv.Width, uv.Y); q.Uv3 = new(uv.X + uv.Width, uv.Y + uv.Height);
            q.C0 = Tinted(g.C0, g.IgnoreTint); q.C1 = Tinted(g.C1, g.IgnoreTint);
            q.C2 = Tinted(g.C2, g.IgnoreTint); q.C3 = Tinted(g.C3, g.IgnoreTint);
        }
        PlaceQuads(result, m, camera);
        return n;
    }

    /// <summary>
    /// The corners of the quads made, placed for the text's place and the camera's view (again, for a text that only
    /// moved): the camera's view and pixels are read once for all the corners (an outlined line has hundreds: a text
    /// on something that wobbles places them every frame); each corner goes through the same steps as the camera's
    /// own WorldToScreenPoint.
    /// </summary>
    private void PlaceQuads(TextLayoutResult result, Matrix4x4 m, Camera camera)
    {
        var box = result.BoxSize;
        var view = new ScreenMap(camera);
        float ppu = Ppu, pivotX = Pivot.X * box.X, pivotY = Pivot.Y * box.Y;
        int n = 0;
        foreach (var g in passes)
        {
            if (g.Texture is null) continue;
            var r = g.Rect;
            ref var q = ref quads[n++];
            q.P0 = Screen(r.X, r.Y);
            q.P1 = Screen(r.X, r.YMax);
            q.P2 = Screen(r.XMax, r.YMax);
            q.P3 = Screen(r.XMax, r.Y);
        }

        Vector2 Screen(float x, float y)
        {
            var w = Vector3.Transform(new Vector3((x - pivotX) / ppu, (y - pivotY) / ppu, 0), m);
            return view.ToScreen(w);
        }
    }

    /// <summary>A camera's world-to-screen steps with its position, view size and pixel rectangle read once.</summary>
    private readonly struct ScreenMap
    {
        private readonly float px, py, twoHalfW, twoH, rx, ry, rw, rh;

        public ScreenMap(Camera camera)
        {
            var p = camera.Node.Position;
            float h = camera.OrthographicSize, halfW = h * camera.Aspect;
            var r = camera.PixelRect;
            px = p.X; py = p.Y; twoHalfW = 2 * halfW; twoH = 2 * h;
            rx = r.X; ry = r.Y; rw = r.Width; rh = r.Height;
        }

        public Vector2 ToScreen(Vector3 w)
        {
            float vx = (w.X - px) / twoHalfW + 0.5f, vy = (w.Y - py) / twoH + 0.5f;
            return new Vector2(rx + vx * rw, ry + vy * rh);
        }
    }

    private Color32 Tinted(Color c, bool ignoreTint) => (ignoreTint ? c.WithAlpha(c.A * Color.A) : c * Color).ToColor32();
}
