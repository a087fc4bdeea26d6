using Korvane.Engine.Platform;
using System.Numerics;

namespace Korvane.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled, Filled }

/// <summary>How a renderer meets sprite masks. Masks are scissor rectangles, so only "inside" can be honoured; "outside" draws unclipped.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Base of everything a camera draws. Renderers cost nothing per frame; the pipeline reads them at render.</summary>
/// <summary>Hears that a renderer it waits on has come into a camera's view (see <see cref="Renderer.TellWhenSeen"/>).</summary>
public interface IRendererSeenListener
{
    void OnRendererSeen(Renderer renderer);
}

/// <summary>Hears that a renderer's sorting order changed (see <see cref="Renderer.TellOrderChanges"/>).</summary>
public interface IRendererOrderListener
{
    void OnSortingOrderChanged(Renderer renderer);
}

/// <summary>
/// A purely visual swing the render pipeline draws by itself, with no node moving: each frame the renderer's quads, as
/// its node places them, are carried through a map between <see cref="Low"/> and <see cref="High"/>, at the point of
/// the swing the clock gives (<see cref="At"/>): 0 at the low map, 1 at the high one, half a period apart, starting at
/// <see cref="Phase"/>. The maps are of the world, or, with <see cref="About"/>, of that node's own space: a sway
/// about a node then follows the node wherever it is moved, turned or scaled, and the pipeline works the world maps
/// out again only when it reads the renderer again. A breath, a bob or a sway that only shows on screen then costs
/// nothing before drawing, and nothing at all while no camera sees it. Sprite renderers honour it, wherever they are
/// drawn (by a camera, masked, or by a UI host); other renderers draw where their node is.
/// </summary>
public readonly record struct RendererBob(Matrix3x2 Low, Matrix3x2 High, float Period, float Phase, SceneNode? About = null)
{
    /// <summary>Where in the swing the clock's seconds put it, from 0 (low) to 1 (high).</summary>
    public float At(float seconds) => 0.5f + 0.5f * MathF.Sin(seconds * MathF.Tau / Period + Phase);

    /// <summary>A world point of the renderer's drawing, as the swing draws it at <paramref name="at"/> (world maps only).</summary>
    public Vector2 Place(Vector2 world, float at)
    {
        var low = Vector2.Transform(world, Low);
        return low + at * (Vector2.Transform(world, High) - low);
    }

    /// <summary>
    /// The same swing with its maps of the world, for where <see cref="About"/> is now, as <paramref name="drawn"/>
    /// is drawn with it. A node that cannot be undone (scaled to nothing), and a node the drawn one is no longer under
    /// (a picture taken elsewhere), draw it unswung.
    /// </summary>
    public RendererBob InWorld(SceneNode drawn)
    {
        if (About is not { } about) return this;
        if (!drawn.IsChildOf(about)) return new RendererBob(Matrix3x2.Identity, Matrix3x2.Identity, Period, Phase);
        var w = about.LocalToWorld;
        var toWorld = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
        if (!Matrix3x2.Invert(toWorld, out var toLocal)) return new RendererBob(Matrix3x2.Identity, Matrix3x2.Identity, Period, Phase);
        return new RendererBob(toLocal * Low * toWorld, toLocal * High * toWorld, Period, Phase);
    }

    /// <summary>
    /// A turn to and fro about <paramref name="about"/>'s origin, in its own space: from <paramref name="lowDegrees"/>
    /// to <paramref name="highDegrees"/> about z, as turning the node itself by those angles would draw what is under
    /// it (for a node scaled alike on both axes that is a plain turn).
    /// </summary>
    public static RendererBob Turn(SceneNode about, float lowDegrees, float highDegrees, float period, float phase)
    {
        var s = about.LocalScale;
        var scale = Matrix3x2.CreateScale(s.X, s.Y);
        Matrix3x2.Invert(scale, out var unscale);
        const float rad = MathF.PI / 180f;
        return new RendererBob(scale * Matrix3x2.CreateRotation(lowDegrees * rad) * unscale,
            scale * Matrix3x2.CreateRotation(highDegrees * rad) * unscale, period, phase, about);
    }
}

public abstract class Renderer : Component
{
    private static long nextSequence;
    internal long sequence;
    /// <summary>This renderer's place in the render pipeline's list; -1 while it is not listed.</summary>
    internal int pipelineSlot = -1;
    /// <summary>The pipeline that lists this renderer, told when something it draws from changes.</summary>
    internal RenderPipeline? pipeline;
    /// <summary>True while the renderer waits in its pipeline's list of renderers to read again.</summary>
    internal bool changeQueued;
    private int sortingLayerId, sortingOrder;
    private Material? sharedMaterial;
    private SpriteMaskInteraction maskInteraction;
    private Material? instance;

    protected Renderer() => moveListener = MoveListener.Renderer;

    public int SortingLayerId { get => sortingLayerId; set { if (sortingLayerId != value) { sortingLayerId = value; Changed(); } } }
    public string SortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => SortingLayerId = SortingLayers.NameToId(value);
    }
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            Changed();
            orderListener?.OnSortingOrderChanged(this);
        }
    }

    private IRendererOrderListener? orderListener;

    /// <summary>
    /// Tells the listener each time this renderer's sorting order changes, until told null: for work that follows the
    /// order of another renderer and has nothing to do in between. One listener at a time; the last one set wins.
    /// </summary>
    public void TellOrderChanges(IRendererOrderListener? listener) => orderListener = listener;

    /// <summary>Who hears of this renderer's order changes, if anyone.</summary>
    public IRendererOrderListener? OrderListener => orderListener;
    private RendererBob? bob;

    /// <summary>The swing the pipeline draws this renderer with, if any (see <see cref="RendererBob"/>).</summary>
    public RendererBob? Bob { get => bob; set { if (bob != value) { bob = value; Changed(); } } }
    public Material? SharedMaterial { get => sharedMaterial; set { if (!ReferenceEquals(sharedMaterial, value)) { sharedMaterial = value; Changed(); } } }
    public SpriteMaskInteraction MaskInteraction { get => maskInteraction; set { if (maskInteraction != value) { maskInteraction = value; Changed(); } } }

    /// <summary>Something this renderer draws from changed: the pipeline reads it again before the next frame is built.</summary>
    internal void Changed()
    {
        movedOnly = false;
        Queue();
    }

    /// <summary>The renderer's node moved (or changed layer): the pipeline reads its place again, and all of it when something else changed too.</summary>
    internal void Moved()
    {
        if (!changeQueued) movedOnly = true;
        Queue();
    }

    /// <summary>True while the renderer waits to be read again for a move alone.</summary>
    internal bool movedOnly;

    private void Queue()
    {
        if (changeQueued || pipeline is null || pipelineSlot < 0) return;
        changeQueued = true;
        pipeline.Queue(this);
    }

    /// <summary>The renderer's own material: the first read makes a copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (instance is null)
            {
                instance = (SharedMaterial ?? Material.Default).Clone();
                SharedMaterial = instance;
            }
            return instance;
        }
    }

    public bool HasInstanceMaterial => instance is not null;
    internal Material EffectiveMaterial => sharedMaterial ?? Material.Default;

    /// <summary>
    /// Whether some camera drew this renderer in the last frame (it passed culling). Work that only shows on screen,
    /// such as a purely visual bob, can skip a renderer no camera sees. A renderer a UI host draws counts as seen, and
    /// so does every renderer while no camera draws at all.
    /// </summary>
    public bool IsVisible => pipeline is { } p && pipelineSlot >= 0 && (p.WasSeen(pipelineSlot) || (drawnByHost is not null && IsDrawnByHost));

    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Who is told the next time a camera's culling lets this renderer through; see <see cref="TellWhenSeen"/>.</summary>
    internal IRendererSeenListener? seenListener;

    /// <summary>
    /// Tells the listener once, the next time some camera's culling lets this renderer through (null stops). The
    /// listener hears it while that frame is built, before anything is drawn: whatever it moves or changes in the
    /// call is drawn in that same frame. For work that only shows on screen and rests while no camera sees it.
    /// </summary>
    public void TellWhenSeen(IRendererSeenListener? listener)
    {
        if (ReferenceEquals(seenListener, listener)) return;
        seenListener = listener;
        if (pipeline is not null && pipelineSlot >= 0) pipeline.SetSeenWatch(pipelineSlot, listener is not null);
    }

    protected override void OnEnable()
    {
        sequence = Interlocked.Increment(ref nextSequence);
        Engine.Current.Renderer.Add(this);
    }

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    /// <summary>Adds this renderer's quads to the draw list; screen maps world points to screen pixels.</summary>
    internal abstract void Emit(DrawBuilder into, Camera camera);

    // Sort-key hooks. UI panels sort by their root's layer and order, then by their own (order, depth) and start queue.
    internal virtual int SortLayerId => sortingLayerId;
    internal virtual int SortOrder => sortingOrder;
    /// <summary>A key between the sorting order and the render queue; 0 for ordinary renderers.</summary>
    internal virtual long SortSubOrder => 0;
    internal virtual int SortQueue => EffectiveMaterial.RenderQueue;

    /// <summary>
    /// The one camera whose pass can draw this renderer (every other pass would draw nothing of it, so culling skips
    /// it there); null when any camera may. Read with the renderer's other drawing state, before each build for a
    /// renderer that draws itself.
    /// </summary>
    internal virtual Camera? OnlyCamera => null;

    /// <summary>True when the renderer's emit would add nothing in any pass (culling then leaves it out); read as <see cref="OnlyCamera"/> is.</summary>
    internal virtual bool DrawsNothing => false;

    /// <summary>Set by a UI sprite host that draws this renderer itself; cameras then skip it.</summary>
    internal Component? drawnBy
    {
        get => drawnByHost;
        set
        {
            if (ReferenceEquals(drawnByHost, value)) return;
            drawnByHost = value;
            Changed();
            // Cameras skip what a host draws, so a renderer waiting to be seen hears it from here.
            if (value is not null && seenListener is { } listener)
            {
                TellWhenSeen(null);
                try { listener.OnRendererSeen(this); }
                catch (Exception e) { Engine.Current.Report(e, $"seen notice of {this}"); }
            }
        }
    }
    private Component? drawnByHost;
    internal bool IsDrawnByHost => drawnByHost is { IsDestroyed: false, IsActiveAndEnabled: true } && Node.IsChildOf(drawnByHost.Node);
}

public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;
    private Color color = Color.White;
    private bool flipX, flipY;
    private SpriteDrawMode drawMode;
    private Vector2 size = Vector2.One;
    private SpriteFill fill = new(FillMethod.Horizontal);

    public Sprite? Sprite { get => sprite; set { if (!ReferenceEquals(sprite, value)) { sprite = value; Changed(); } } }
    public Color Color { get => color; set { if (color != value) { color = value; Changed(); } } }
    public bool FlipX { get => flipX; set { if (flipX != value) { flipX = value; Changed(); } } }
    public bool FlipY { get => flipY; set { if (flipY != value) { flipY = value; Changed(); } } }
    public SpriteDrawMode DrawMode { get => drawMode; set { if (drawMode != value) { drawMode = value; Changed(); } } }
    /// <summary>Size in world units for sliced and tiled modes.</summary>
    public Vector2 Size { get => size; set { if (size != value) { size = value; Changed(); } } }
    /// <summary>Method, amount, origin and direction of the Filled mode.</summary>
    public SpriteFill Fill { get => fill; set { if (fill != value) { fill = value; Changed(); } } }

    /// <summary>Simple and filled sprites take the sprite's own size; sliced and tiled ones <see cref="Size"/>.</summary>
    private Vector2 LocalSize => Sprite is null ? Vector2.Zero : DrawMode is SpriteDrawMode.Simple or SpriteDrawMode.Filled ? Sprite.WorldSize : Size;

    // World bounds of the last read, kept until the node's transform or the local rectangle changes.
    private Bounds cachedBounds;
    private Vector4 cachedLocal;
    private int cachedVersion;
    private bool cached;

    public override Bounds Bounds
    {
        get
        {
            var size = LocalSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
            var local = new Vector4(x0, y0, x1, y1);
            var node = Node;
            int version = node.TransformVersion;
            if (cached && version == cachedVersion && local == cachedLocal) return cachedBounds;
            var m = node.LocalToWorld;
            var a = Vector3.Transform(new Vector3(x0, y0, 0), m);
            var b = Vector3.Transform(new Vector3(x0, y1, 0), m);
            var c = Vector3.Transform(new Vector3(x1, y1, 0), m);
            var d = Vector3.Transform(new Vector3(x1, y0, 0), m);
            cachedBounds = Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
            cachedLocal = local;
            cachedVersion = version;
            cached = true;
            return cachedBounds;
        }
    }

    [ThreadStatic] private static List<SpriteQuad>? scratch;

    /// <summary>Everything the screen quads of a sprite are made from; while it stays the same, last frame's quads still hold.</summary>
    private readonly record struct EmitKey(Sprite Sprite, Texture2D Texture, RectI Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border,
        SpriteDrawMode Mode, Vector2 Size, SpriteFill Fill, bool FlipX, bool FlipY, Color Color, int TransformVersion, TextureHandle Handle,
        DrawBuilder.CameraKey Camera, RendererBob? Bob, float BobAt);

    private EmitKey lastEmit;
    private DrawQuad[]? lastQuads;
    private int lastQuadCount;

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        if (Sprite is null || Color.A <= 0) return;
        var sprite = Sprite;
        var handle = into.HandleOf(sprite.Texture);
        var bob = Bob?.InWorld(Node);
        var key = new EmitKey(sprite, sprite.Texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border, DrawMode, Size, Fill,
            FlipX, FlipY, Color, Node.TransformVersion, handle, into.Camera, bob, bob is { } b ? b.At(Time.Seconds) : 0);
        if (lastQuads is null || !key.Equals(lastEmit))
        {
            lastQuadCount = BuildQuads(into, handle, bob, key.BobAt);
            lastEmit = key;
        }
        if (lastQuadCount > 0) into.AddQuads(this, DrawKind.Sprite, sprite.Name, null, lastQuads.AsSpan(0, lastQuadCount), Color, EffectiveMaterial);
    }

    /// <summary>
    /// The sprite's quads as drawn, in world x and y: what the pipeline keeps while nothing about the sprite, its node
    /// or the sprites changes. Nothing for a sprite that draws nothing (none set, or fully transparent).
    /// </summary>
    internal void WorldQuads(List<SpriteQuad> into)
    {
        into.Clear();
        if (sprite is null || color.A <= 0) return;
        var size = LocalSize;
        var pivot = sprite.Pivot;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        SpriteGeometry.Build(sprite, local, drawMode, 1f / sprite.PixelsPerUnit, into, drawMode == SpriteDrawMode.Filled ? fill : null, flipX, flipY);
        if (into.Count == 0) return;
        var m = Node.LocalToWorld;
        for (int i = 0; i < into.Count; i++)
        {
            var q = into[i];
            q.P0 = W(q.P0); q.P1 = W(q.P1); q.P2 = W(q.P2); q.P3 = W(q.P3);
            into[i] = q;
        }

        Vector2 W(Vector2 p) { var w = Vector3.Transform(new Vector3(p, 0), m); return new Vector2(w.X, w.Y); }
    }

    /// <summary>
    /// The world quad of a simple sprite, as <see cref="WorldQuads"/> gives it, without a list; false for a sprite
    /// in another draw mode (its quads come from <see cref="WorldQuads"/>), and for one that draws nothing, with
    /// <paramref name="simple"/> true.
    /// </summary>
    internal bool SimpleWorldQuad(out SpriteQuad quad, out bool simple)
    {
        quad = default;
        simple = drawMode == SpriteDrawMode.Simple;
        if (!simple || sprite is null || color.A <= 0) return false;
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (local.Width <= 0 || local.Height <= 0) return false;
        quad = SpriteGeometry.Simple(sprite, local, flipX, flipY);
        var m = Node.LocalToWorld;
        quad.P0 = W(quad.P0); quad.P1 = W(quad.P1); quad.P2 = W(quad.P2); quad.P3 = W(quad.P3);
        return true;

        Vector2 W(Vector2 p) { var w = Vector3.Transform(new Vector3(p, 0), m); return new Vector2(w.X, w.Y); }
    }

    /// <summary>
    /// The corners of the world quad of a simple sprite drawn before, worked out again for where its node is now, as
    /// <see cref="SimpleWorldQuad"/> gives them; the quad's texture coordinates stay as they are.
    /// </summary>
    internal void SimpleWorldCorners(ref SpriteQuad quad)
    {
        var size = sprite!.WorldSize;
        var pivot = sprite.Pivot;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        float x0 = local.X, y0 = local.Y, x1 = local.XMax, y1 = local.YMax;
        var m = Node.LocalToWorld;
        quad.P0 = W(new(x0, y0)); quad.P1 = W(new(x0, y1)); quad.P2 = W(new(x1, y1)); quad.P3 = W(new(x1, y0));

        Vector2 W(Vector2 p) { var w = Vector3.Transform(new Vector3(p, 0), m); return new Vector2(w.X, w.Y); }
    }

    /// <summary>Works out the sprite's screen quads into <see cref="lastQuads"/>; returns how many.</summary>
    private int BuildQuads(DrawBuilder into, TextureHandle handle, RendererBob? bob, float bobAt)
    {
        var size = LocalSize;
        var pivot = Sprite!.Pivot;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var quads = scratch ??= new List<SpriteQuad>();
        quads.Clear();
        SpriteGeometry.Build(Sprite, local, DrawMode, 1f / Sprite.PixelsPerUnit, quads,
            DrawMode == SpriteDrawMode.Filled ? Fill : null, FlipX, FlipY);
        if (lastQuads is null || lastQuads.Length < quads.Count) lastQuads = new DrawQuad[Math.Max(1, quads.Count)];
        if (quads.Count == 0) return 0;
        var m = Node.LocalToWorld;
        var c32 = Color.ToColor32();
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            lastQuads[i] = new DrawQuad
            {
                P0 = ToScreen(q.P0), P1 = ToScreen(q.P1), P2 = ToScreen(q.P2), P3 = ToScreen(q.P3),
                Uv0 = q.Uv0, Uv1 = q.Uv1, Uv2 = q.Uv2, Uv3 = q.Uv3,
                C0 = c32, C1 = c32, C2 = c32, C3 = c32, Texture = handle,
            };
        }
        return quads.Count;

        Vector2 ToScreen(Vector2 p)
        {
            var w = Vector3.Transform(new Vector3(p, 0), m);
            if (bob is { } b) { var at = b.Place(new Vector2(w.X, w.Y), bobAt); w = new Vector3(at, w.Z); }
            return into.ToScreen(w);
        }
    }
}
