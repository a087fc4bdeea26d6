using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine;

/// <summary>An RGBA image kept on the CPU and uploaded to the backend on first use.</summary>
public sealed class Texture2D
{
    private Engine? uploadedTo;
    private TextureHandle handle;

    public string Name;
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter = TextureFilter.Bilinear;
    private byte[]? pixels;
    // The alpha of every pixel, kept in place of the RGBA once the backend holds the colours (see ColoursOnBackendOnly).
    private byte[]? alpha;

    // The regions written to a page made while the backend could take no texture yet (a window still opening): sent
    // to the blank texture the backend makes at the page's first upload.
    private List<(RectI Region, byte[] Rgba)>? waitingRegions;

    /// <summary>
    /// Row-major RGBA, top row first. A render target's stay transparent and are only made when read. A texture whose
    /// colours went to the backend alone (<see cref="ColoursOnBackendOnly"/>) has none to give: read
    /// <see cref="AlphaAt"/> instead.
    /// </summary>
    public byte[] Pixels => pixels ??= alpha is null
        ? PixelMemory.Take(Width * Height * 4)
        : throw new InvalidOperationException($"The colours of '{Name}' are kept by the backend only; read its alpha with AlphaAt.");

    /// <summary>
    /// Set for a texture whose colours are only written, never read again (an atlas page): once it is uploaded to a
    /// backend that holds the pixels itself, the texture keeps just an alpha plane (a quarter of the memory) for the
    /// readers that ask which pixels are drawn, and later region writes go to the backend and that plane.
    /// </summary>
    internal bool DropsColoursOnUpload;

    /// <summary>
    /// Set for a texture whose every pixel is white and only its alpha differs (a glyph page, <see cref="BlankWhite"/>):
    /// it keeps an alpha plane from the start, and its colours are made from it for an upload, a region update
    /// (<see cref="Update"/>) or a backend that keeps no pixels of its own. Written with <see cref="WriteWhite"/>.
    /// </summary>
    internal bool AllWhite { get; private init; }

    /// <summary>Whether the RGBA went to the backend alone and only the alpha plane is kept here.</summary>
    public bool ColoursOnBackendOnly => alpha is not null;

    /// <summary>The alpha of a pixel (x from the left, y from the top row), whether or not the RGBA is kept.</summary>
    public byte AlphaAt(int x, int y)
    {
        int i = y * Width + x;
        return alpha is { } a ? a[i] : Pixels[i * 4 + 3];
    }

    /// <summary>
    /// Writes white pixels of the given alphas (<paramref name="h"/> rows of <paramref name="w"/>, a row every
    /// <paramref name="stride"/> bytes of <paramref name="coverage"/>) at (<paramref name="x"/>, <paramref name="y"/>),
    /// into the alpha plane or the RGBA, whichever is kept. Nothing is sent: <see cref="Update"/> sends the region.
    /// </summary>
    internal void WriteWhite(int x, int y, int w, int h, ReadOnlySpan<byte> coverage, int stride)
    {
        if (alpha is { } a)
        {
            for (int row = 0; row < h; row++)
                coverage.Slice(row * stride, w).CopyTo(a.AsSpan((y + row) * Width + x, w));
            return;
        }
        var px = Pixels;
        for (int row = 0; row < h; row++)
        {
            var src = coverage.Slice(row * stride, w);
            var dst = px.AsSpan(((y + row) * Width + x) * 4, w * 4);
            for (int col = 0; col < w; col++)
            {
                dst[col * 4] = dst[col * 4 + 1] = dst[col * 4 + 2] = 255;
                dst[col * 4 + 3] = src[col];
            }
        }
    }

    private Texture2D(string name, int w, int h, byte[]? rgba)
    {
        Name = name; Width = w; Height = h; pixels = rgba;
    }

    /// <summary>True for the colour texture of a <see cref="RenderTexture"/>: the backend makes it an offscreen target.</summary>
    public bool IsRenderTarget { get; private init; }

    internal static Texture2D ForRenderTarget(string name, int w, int h) => new(name, w, h, null) { IsRenderTarget = true };

    /// <summary>Frees the backend side; a later use uploads (or recreates) it again.</summary>
    internal void ReleaseHandle()
    {
        if (IsUploaded) uploadedTo!.Backend.Graphics.DestroyTexture(handle);
        uploadedTo = null;
        handle = TextureHandle.None;
    }

    public static Texture2D FromPixels(string name, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "A texture needs a positive size.");
        if (rgba.Length != w * h * 4) throw new ArgumentException($"Expected {w * h * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Texture2D(name, w, h, rgba.ToArray());
    }

    /// <summary>Frees the texture's backend side and pixels once its owner is done with it (a screen capture).</summary>
    public void Release() => DropPixels();

    /// <summary>A transparent texture whose pixels are made on first use (no copy of a blank array).</summary>
    internal static Texture2D Blank(string name, int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "A texture needs a positive size.");
        return new Texture2D(name, w, h, null);
    }

    /// <summary>
    /// A transparent texture whose pixels are all white, only their alpha written (<see cref="WriteWhite"/>): it holds
    /// just the alpha plane, a quarter of the RGBA, and a backend that holds its textures' pixels gets it blank and then
    /// only the rows written so far.
    /// </summary>
    internal static Texture2D BlankWhite(string name, int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "A texture needs a positive size.");
        var page = new Texture2D(name, w, h, null) { AllWhite = true, DropsColoursOnUpload = true, alpha = new byte[w * h] };
        page.AskForBlankAhead();
        return page;
    }

    /// <summary>
    /// A page made while the window still opens is said to the backend, which may make its blank texture where the
    /// window opens: the page's first upload then finds it made (a 2048² page is several milliseconds of the driver's).
    /// </summary>
    private void AskForBlankAhead()
    {
        if (!MainThread.IsCurrent || Engine.CurrentOrNull is not { } engine) return;
        var graphics = engine.Backend.Graphics;
        if (graphics.Ready || !graphics.HoldsTexturePixels) return;
        graphics.MakeBlankAhead(Width, Height, AllWhite);
    }

    /// <summary>
    /// Lets go of the CPU pixels and the backend side, for a texture whose run has ended (an atlas page of a closed
    /// engine). A later read sees a transparent image.
    /// </summary>
    internal void DropPixels()
    {
        ReleaseHandle();
        pixels = null;
        alpha = null;
        waitingRegions = null;
    }

    public static Texture2D Solid(string name, Color c, int w = 4, int h = 4)
    {
        var c32 = c.ToColor32();
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c32.R; px[i + 1] = c32.G; px[i + 2] = c32.B; px[i + 3] = c32.A; }
        return new Texture2D(name, w, h, px);
    }

    /// <summary>
    /// Replaces a region of the pixels (row-major RGBA, top row first). A texture already on the backend gets the
    /// region uploaded at once; one not uploaded yet picks it up with its first upload.
    /// </summary>
    public void SetPixels(RectI region, ReadOnlySpan<byte> rgba)
    {
        if (region.Width <= 0 || region.Height <= 0) return;
        if (region.X < 0 || region.Y < 0 || region.XMax > Width || region.YMax > Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"Region {region} is outside the {Width}×{Height} texture '{Name}'.");
        if (rgba.Length != region.Width * region.Height * 4)
            throw new ArgumentException($"Expected {region.Width * region.Height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        int row = region.Width * 4;
        if (alpha is { } a)
        {
            // Only the backend holds the colours: the region goes there, and its alpha to the plane kept here.
            for (int y = 0; y < region.Height; y++)
            {
                var src = rgba.Slice(y * row, row);
                var dst = a.AsSpan((region.Y + y) * Width + region.X, region.Width);
                for (int x = 0; x < dst.Length; x++) dst[x] = src[x * 4 + 3];
            }
        }
        else CopyInto(Pixels, region, rgba);
        Upload(region, rgba);
    }

    private void Upload(RectI region, ReadOnlySpan<byte> rgba)
    {
        if (waitingRegions is { } waiting) { waiting.Add((region, rgba.ToArray())); return; }
        if (!IsUploaded || IsRenderTarget) return;
        uploadedTo!.Backend.Graphics.UpdateTexture(handle, region, rgba);
        Uploads++;
        BytesSent += rgba.Length;
    }

    /// <summary>Bytes of pixels sent to the backend so far, by every texture (new textures and region updates; for the frame probe).</summary>
    public static long BytesSent { get; private set; }

    /// <summary>How many region updates went to the backend (for tests and stats).</summary>
    public int Uploads { get; private set; }

    /// <summary>Whether the texture is on the running engine's backend.</summary>
    public bool IsUploaded => uploadedTo is not null && uploadedTo == Engine.CurrentOrNull && handle.IsValid;

    /// <summary>
    /// Puts the texture on the running engine's backend now rather than at its first draw (a page filled ahead of the
    /// place that draws from it is sent while nothing else is going on).
    /// </summary>
    public void UploadNow()
    {
        if (Engine.CurrentOrNull is { } engine) GetHandle(engine);
    }

    /// <summary>The backend handle, created for the running engine when first needed.</summary>
    internal TextureHandle GetHandle(Engine engine)
    {
        if ((uploadedTo != engine || !handle.IsValid) && engine.Backend.Graphics.Ready)
        {
            if (AllWhite && !IsRenderTarget)
            {
                // Colours made for an earlier backend that kept none go back to the alpha plane for one that does.
                if (engine.Backend.Graphics.HoldsTexturePixels) KeepAlphaOnly();
                if (alpha is { } kept)
                {
                    if (engine.Backend.Graphics.HoldsTexturePixels && UploadWhite(engine, kept)) return handle;
                    // A backend that keeps no pixels draws from the colours kept here: they are made from the alpha.
                    pixels = IGraphicsBackend.WhiteRgba(kept);
                    alpha = null;
                }
            }
            if (waitingRegions is not null && SendWaitingRegions(engine)) return handle;
            handle = IsRenderTarget
                ? engine.Backend.Graphics.CreateRenderTarget(Width, Height)
                : engine.Backend.Graphics.CreateTexture(Width, Height, Pixels, Filter);
            if (!IsRenderTarget) BytesSent += (long)Width * Height * 4;
            uploadedTo = engine;
            if (DropsColoursOnUpload && !IsRenderTarget && handle.IsValid && engine.Backend.Graphics.HoldsTexturePixels) KeepAlphaOnly();
        }
        return handle;
    }

    /// <summary>
    /// For a page whose colours are only written (<see cref="DropsColoursOnUpload"/>), made on the main thread while
    /// the engine runs on a backend that holds its textures' pixels: the backend makes the texture blank, and the page
    /// keeps only its alpha plane from the start, every region written going to the backend and that plane. No copy of
    /// the whole page's colours is ever made here (16 MB for a 2048² page, which stayed on the large-object heap as
    /// garbage after the page's upload). Elsewhere the page keeps its pixels until its first upload, as before.
    /// </summary>
    internal void StartOnBackendWhereItHoldsPixels()
    {
        if (!DropsColoursOnUpload || IsRenderTarget || pixels is not null || alpha is not null || !MainThread.IsCurrent) return;
        if (Engine.CurrentOrNull is not { } engine || !engine.Backend.Graphics.HoldsTexturePixels) return;
        if (!engine.Backend.Graphics.Ready)
        {
            // A window still opening takes no texture yet: the page keeps its alpha and the regions written to it
            // until its first upload, never a picture of the whole page.
            alpha = new byte[Width * Height];
            waitingRegions = new();
            AskForBlankAhead();
            return;
        }
        var made = engine.Backend.Graphics.CreateBlankTexture(Width, Height, Filter);
        if (!made.IsValid) return;
        handle = made;
        uploadedTo = engine;
        alpha = new byte[Width * Height];
    }

    /// <summary>
    /// A page filled while the backend could take no texture yet: the backend makes it blank now and is sent the regions
    /// written meanwhile. False when the backend refused the texture: the page then keeps its colours (made from those
    /// regions) and is sent them as a whole, as a page made where the backend keeps no pixels.
    /// </summary>
    private bool SendWaitingRegions(Engine engine)
    {
        var regions = waitingRegions!;
        waitingRegions = null;
        var made = engine.Backend.Graphics.CreateBlankTexture(Width, Height, Filter);
        if (made.IsValid)
        {
            handle = made;
            uploadedTo = engine;
            foreach (var (region, rgba) in regions) Upload(region, rgba);
            return true;
        }
        alpha = null;
        var px = Pixels;
        foreach (var (region, rgba) in regions) CopyInto(px, region, rgba);
        return false;
    }

    /// <summary>A region's RGBA (row-major, top row first) into this texture's pixels.</summary>
    private void CopyInto(byte[] px, RectI region, ReadOnlySpan<byte> rgba)
    {
        int row = region.Width * 4;
        for (int y = 0; y < region.Height; y++)
            rgba.Slice(y * row, row).CopyTo(px.AsSpan(((region.Y + y) * Width + region.X) * 4, row));
    }

    /// <summary>The RGBA let go for its alpha plane (the backend holds the colours from now on).</summary>
    private void KeepAlphaOnly()
    {
        if (pixels is not { } rgba || alpha is not null) return;
        var a = new byte[Width * Height];
        // One 32-bit read a pixel (RGBA in memory order: alpha the highest byte on a little-endian machine).
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        if (BitConverter.IsLittleEndian)
            for (int i = 0; i < a.Length; i++) a[i] = (byte)(words[i] >> 24);
        else
            for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
        alpha = a;
        pixels = null;
    }

    /// <summary>
    /// Sends a changed region of <see cref="Pixels"/> to the backend. A texture not yet uploaded to the running engine
    /// needs nothing: its first use uploads every pixel.
    /// </summary>
    public void Update(RectI region)
    {
        if (!IsUploaded) return;
        int x0 = Math.Clamp(region.X, 0, Width), y0 = Math.Clamp(region.Y, 0, Height);
        int x1 = Math.Clamp(region.XMax, 0, Width), y1 = Math.Clamp(region.YMax, 0, Height);
        if (x1 <= x0 || y1 <= y0) return;
        int w = x1 - x0, h = y1 - y0;
        if (alpha is { } a && AllWhite)
        {
            // A white page sends its alphas alone: the backend makes the white (and may keep just the alpha).
            var alphas = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h);
            try
            {
                for (int y = 0; y < h; y++) a.AsSpan((y0 + y) * Width + x0, w).CopyTo(alphas.AsSpan(y * w, w));
                UploadWhite(new RectI(x0, y0, w, h), alphas.AsSpan(0, w * h));
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(alphas); }
            return;
        }
        if (w == Width)
        {
            // Whole rows lie one after another already: sent as they stand.
            Upload(new RectI(x0, y0, w, h), Pixels.AsSpan(y0 * Width * 4, w * h * 4));
            return;
        }
        // The region's rows gathered through a pooled buffer: an update (a glyph page's new glyphs) leaves no garbage.
        var rows = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            for (int y = 0; y < h; y++)
                Pixels.AsSpan(((y0 + y) * Width + x0) * 4, w * 4).CopyTo(rows.AsSpan(y * w * 4));
            Upload(new RectI(x0, y0, w, h), rows.AsSpan(0, w * h * 4));
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(rows); }
    }

    private void UploadWhite(RectI region, ReadOnlySpan<byte> alphas)
    {
        if (!IsUploaded) return;
        uploadedTo!.Backend.Graphics.UpdateWhiteTexture(handle, region, alphas);
        Uploads++;
        BytesSent += alphas.Length;
    }

    /// <summary>A white texture made blank on the backend, then sent the rows written so far; false when the backend refused it.</summary>
    private bool UploadWhite(Engine engine, byte[] kept)
    {
        var made = engine.Backend.Graphics.CreateBlankWhiteTexture(Width, Height, Filter);
        if (!made.IsValid) return false;
        handle = made;
        uploadedTo = engine;
        int rows = (kept.AsSpan().LastIndexOfAnyExcept((byte)0) + Width) / Width;
        if (rows > 0) UploadWhite(new RectI(0, 0, Width, rows), kept.AsSpan(0, rows * Width));
        return true;
    }
}

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    /// <summary>Bumped whenever any sprite changes: renderers drawing sprites read them again.</summary>
    internal static int Version { get; private set; }

    private string name;
    private Texture2D texture;
    private RectI rect;
    private Vector2 pivot = new(0.5f, 0.5f);
    private float pixelsPerUnit = 100;
    private Vector4 border;

    public string Name { get => name; set { name = value; Version++; } }
    public Texture2D Texture { get => texture; set { texture = value; Version++; } }
    /// <summary>Pixel rectangle in the texture, y from the top row.</summary>
    public RectI Rect { get => rect; set { rect = value; Version++; } }
    /// <summary>Normalised pivot: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; Version++; } }
    public float PixelsPerUnit { get => pixelsPerUnit; set { pixelsPerUnit = value; Version++; } }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get => border; set { border = value; Version++; } }

    public Sprite(string name, Texture2D texture, RectI? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect ?? new RectI(0, 0, texture.Width, texture.Height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates with v = 0 at the top row.</summary>
    public RectF Uv => new((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height,
        (float)Rect.Width / Texture.Width, (float)Rect.Height / Texture.Height);
}

/// <summary>Sprites by name. "White" is always there: a 4×4 white square, one world unit wide.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Sprite?>> resolvers = new();
    private static readonly HashSet<string> resolved = new(StringComparer.Ordinal);
    private static Func<string, Sprite?>? fallback;

    public static Sprite White { get; } = new("White", Texture2D.Solid("White", Color.White), pixelsPerUnit: 4);

    static Sprites() => byName["White"] = White;

    public static void Register(Sprite s) { byName[s.Name] = s; resolved.Remove(s.Name); }

    /// <summary>Takes a registered sprite out again (only that very sprite: a name registered anew since stays).</summary>
    internal static void Unregister(Sprite s)
    {
        if (byName.TryGetValue(s.Name, out var now) && ReferenceEquals(now, s)) byName.Remove(s.Name);
    }

    /// <summary>Adds a source of sprites tried, in order, for names that are not registered.</summary>
    public static void AddResolver(Func<string, Sprite?> resolve) => resolvers.Add(resolve);

    /// <summary>True when the name is a real sprite: registered, or found by a resolver (placeholders do not count).</summary>
    public static bool Exists(string name) => Find(name) is not null;

    /// <summary>True when the name is registered or was resolved already: asking for it now makes nothing.</summary>
    public static bool IsMade(string name) => byName.ContainsKey(name);

    /// <summary>A registered or resolved sprite, or null; never a placeholder.</summary>
    public static Sprite? Find(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        foreach (var r in resolvers)
        {
            s = r(name);
            if (s is not null) { byName[name] = s; resolved.Add(name); return s; }
        }
        return null;
    }

    /// <summary>The sprite of a name; an unknown name gives the placeholder, so nothing is ever drawn blank.</summary>
    public static Sprite? Get(string name)
    {
        var s = Find(name);
        if (s is not null) return s;
        if (placeholders.TryGetValue(name, out var p)) return p;
        if (fallback is not null && fallback(name) is { } f) { placeholders[name] = f; return f; }
        return null;
    }

    private static readonly Dictionary<string, Sprite> placeholders = new(StringComparer.Ordinal);

    /// <summary>Whether the sprite is the placeholder <see cref="Get"/> gave for a name nothing resolves.</summary>
    public static bool IsPlaceholder(Sprite? s) => s is not null && placeholders.TryGetValue(s.Name, out var p) && ReferenceEquals(p, s);

    /// <summary>The last resort after every resolver (the art module's placeholder), so a name is never blank.</summary>
    internal static void SetFallback(Func<string, Sprite?>? f) => fallback = f;

    /// <summary>Drops sprites that came from resolvers, so a new run resolves them again against its own content.</summary>
    internal static void ForgetResolved()
    {
        foreach (var n in resolved) byName.Remove(n);
        resolved.Clear();
        placeholders.Clear();
    }

    internal static bool HasResolver(Func<string, Sprite?> r) => resolvers.Contains(r);
}
