// Recipes build paths step by step; the mutable SKPath calls still work and read more plainly than builders here.
#pragma warning disable CS0618
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Korvane.Engine;

/// <summary>Recipe parameters: <c>key=value;key=value</c>, keys case-insensitive.</summary>
public sealed class ArtParams
{
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public static ArtParams Parse(string? text)
    {
        var p = new ArtParams();
        if (string.IsNullOrWhiteSpace(text)) return p;
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) { p.values[part] = "1"; continue; }
            p.values[part[..eq].Trim()] = part[(eq + 1)..].Trim();
        }
        return p;
    }

    public IReadOnlyDictionary<string, string> Values => values;
    public bool Has(string key) => values.ContainsKey(key);
    public string Get(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public ArtParams Set(string key, string value) { values[key] = value; return this; }

    public float Float(string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    public int Int(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool Bool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var v) ? v is "1" or "true" or "yes" or "on" : fallback;

    public override string ToString() => string.Join(";", values.OrderBy(k => k.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
}

/// <summary>A small seeded generator (SplitMix64), so recipes draw the same on every machine and run.</summary>
public sealed class ArtRandom
{
    private ulong state;
    public ArtRandom(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 ≤ x &lt; 1.</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);
    public float Range(float min, float max) => min + (max - min) * Next();
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(NextULong() % (ulong)(maxExclusive - min));

    /// <summary>FNV-1a, 32 bits, over the UTF-16 code units of the text.</summary>
    public static uint Fnv1a(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= (byte)c; h *= 16777619;
            h ^= (byte)(c >> 8); h *= 16777619;
        }
        return h;
    }
}

/// <summary>What a recipe draws on. The canvas is scaled so recipes draw in nominal pixels (y down); it renders at <see cref="Supersample"/>×.</summary>
public sealed class ArtContext
{
    internal ArtContext(string name, string recipe, SKCanvas canvas, int width, int height, ArtParams p, ArtRandom rng)
    {
        Name = name; Recipe = recipe; Canvas = canvas; Width = width; Height = height; Params = p; Random = rng;
    }

    public string Name { get; }
    public string Recipe { get; }
    public SKCanvas Canvas { get; }
    public int Width { get; }
    public int Height { get; }
    public ArtParams Params { get; }
    public ArtRandom Random { get; }
    /// <summary>9-slice borders in nominal pixels (left, bottom, right, top) that a recipe can set.</summary>
    public Vector4 Border { get; set; }
    /// <summary>The width of a standard outline at this size: 3 px at 128 px.</summary>
    public float Outline => MathF.Max(1.5f, 3f * MathF.Min(Width, Height) / 128f);

    public const int Supersample = 2;
}

/// <summary>A drawn image: straight-alpha RGBA, top row first.</summary>
public sealed record ArtImage(string Name, int Width, int Height, byte[] Rgba, Vector4 Border, string Source)
{
    public bool IsBlank => !Rgba.Where((_, i) => i % 4 == 3).Any(a => a != 0);

    /// <summary>A stable hash of the pixels.</summary>
    public ulong PixelHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in Rgba) { h ^= b; h *= 1099511628211UL; }
        return h ^ (ulong)Width << 32 ^ (ulong)Height;
    }

    public SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(Rgba, 0, bmp.GetPixels(), Rgba.Length);
        return bmp;
    }

    public void SavePng(string path)
    {
        using var bmp = ToBitmap();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    /// <summary>Decodes a PNG (or any format Skia reads) into straight RGBA; null when it cannot be read.</summary>
    public static ArtImage? Decode(string name, byte[] file, string source)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = data is null ? null : SKCodec.Create(data);
        if (codec is null) return null;   // not an image Skia knows
        using var decoded = SKBitmap.Decode(codec);
        if (decoded is null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var img = SKImage.FromBitmap(decoded);
            if (img is null || !img.ReadPixels(pm)) return null;
        }
        finally { handle.Free(); }
        return new ArtImage(name, info.Width, info.Height, rgba, default, source);
    }
}

public delegate void ArtRecipeDraw(ArtContext ctx);

/// <summary>A named drawing procedure. Raising <see cref="Version"/> changes every sprite's random seed.</summary>
public sealed record ArtRecipe(string Name, int Version, int DefaultWidth, int DefaultHeight, ArtRecipeDraw Draw)
{
    /// <summary>
    /// How many times its nominal size each way the recipe is drawn at before it is reduced to it (1 to 4; 2 unless
    /// set: small sprites' edges antialiased twice over). A backdrop the size of the screen, shown scaled up, keeps
    /// 1: at 2 its 1024×768 drawing was a 12 MB surface, with almost as much again in blur and clip masks.
    /// </summary>
    public int Supersample { get; init; } = ArtContext.Supersample;
}

/// <summary>Recipes by name, and the rasteriser that turns a recipe and parameters into pixels.</summary>
public static class ArtRecipes
{
    // Read by the start's drawing workers while the game registers recipes of its own.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ArtRecipe> byName = new(StringComparer.OrdinalIgnoreCase);

    static ArtRecipes()
    {
        GenericRecipes.RegisterAll();
        ChainItems.Register();
        GroundRecipes.Register();
        DecorationRecipes.Register();
        CreatureArt.Register();
        CrabArt.Register();
    }

    public static void Register(ArtRecipe r) => byName[r.Name] = r;
    public static ArtRecipe? Find(string name) => byName.TryGetValue(name, out var r) ? r : null;
    public static IEnumerable<string> Names => byName.Keys.Order(StringComparer.Ordinal);

    /// <summary>
    /// Draws a recipe at its supersampled size (twice the nominal size unless it says otherwise), antialiased, and reduces it to the nominal size. Randomness is seeded
    /// by FNV-1a of the name and the recipe version, so the same name always gives the same pixels.
    /// </summary>
    public static ArtImage Render(string name, string recipe, int width, int height, ArtParams p)
    {
        var r = Find(recipe) ?? throw new ArgumentException($"Unknown art recipe '{recipe}'.", nameof(recipe));
        var d = Resolved(name, r, width, height, p);
        // The start's drawings may have been drawn ahead on another core: the same recipe, size and parameters.
        if (ArtPrefetch.TryTake(d, out var ahead)) return ahead;
        return Draw(r, name, d.Width, d.Height, p);
    }

    /// <summary>Reads a drawing's pixels (straight-alpha RGBA, top row first) while it is called, and gives what it made of them.</summary>
    public delegate T PixelsTaker<T>(ReadOnlySpan<byte> rgba, int width, int height, Vector4 border);

    /// <summary>
    /// As <see cref="Render"/>, the pixels handed to <paramref name="take"/> instead of kept in an image: one drawn ahead
    /// into a batch's block is read where it lies, so packing it into an atlas leaves no copy of it behind.
    /// </summary>
    public static T RenderWith<T>(string name, string recipe, int width, int height, ArtParams p, PixelsTaker<T> take)
    {
        var r = Find(recipe) ?? throw new ArgumentException($"Unknown art recipe '{recipe}'.", nameof(recipe));
        var d = Resolved(name, r, width, height, p);
        if (ArtPrefetch.TryTakeWith(d, take, out var taken)) return taken;
        var img = Draw(r, name, d.Width, d.Height, p);
        return take(img.Rgba, img.Width, img.Height, img.Border);
    }

    /// <summary>
    /// A drawing as the rasteriser takes it: the recipe's own size where none is given, at most 1024 each way, the
    /// parameters in their one written form. What drawings ahead and kept art know a drawing by.
    /// </summary>
    public static ArtPrefetch.Drawing Resolved(string name, string recipe, int width, int height, ArtParams p) =>
        Find(recipe) is { } r ? Resolved(name, r, width, height, p) : new ArtPrefetch.Drawing(name, recipe, width, height, p.ToString());

    private static ArtPrefetch.Drawing Resolved(string name, ArtRecipe r, int width, int height, ArtParams p)
    {
        if (width <= 0) width = r.DefaultWidth;
        if (height <= 0) height = r.DefaultHeight;
        return new ArtPrefetch.Drawing(name, r.Name, Math.Clamp(width, 1, 1024), Math.Clamp(height, 1, 1024), p.ToString());
    }

    /// <summary>The rasteriser itself, at a size already resolved (1 to 1024 each way); safe on any thread.</summary>
    internal static ArtImage Draw(ArtRecipe r, string name, int width, int height, ArtParams p)
    {
        var rgba = new byte[width * height * 4];
        var border = DrawInto(r, name, width, height, p, rgba);
        return new ArtImage(name, width, height, rgba, border, $"recipe {r.Name}");
    }

    /// <summary>
    /// As <see cref="Draw"/>, into <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> × 4
    /// bytes, wherever they are kept); the answer is the drawing's 9-slice borders.
    /// </summary>
    internal static Vector4 DrawInto(ArtRecipe r, string name, int width, int height, ArtParams p, Span<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for the drawing, got {rgba.Length}.", nameof(rgba));
        int ss = Math.Clamp(r.Supersample, 1, 4);
        var big = new SKImageInfo(width * ss, height * ss, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(big) ?? throw new InvalidOperationException("Skia could not create a raster surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(ss);
        var ctx = new ArtContext(name, r.Name, canvas, width, height, p, new ArtRandom(ArtRandom.Fnv1a(name + "|" + r.Name + "|v" + r.Version)));
        canvas.Save();
        r.Draw(ctx);
        canvas.Restore();
        canvas.Flush();
        using var drawn = surface.PeekPixels() ?? throw new InvalidOperationException("Skia could not show the recipe's pixels.");
        Reduce(drawn.GetPixelSpan(), drawn.RowBytes, ss, width, height, rgba);
        return ctx.Border;
    }

    /// <summary>
    /// The supersampled drawing (premultiplied RGBA, <paramref name="ss"/> times the nominal size each way) reduced to
    /// its nominal size, unpremultiplied: each pixel is the mean of its block, colours weighted by their cover, so a
    /// shape's edge keeps its colour and only loses cover. This is the drawing's own mip level read back, made straight
    /// from the surface's pixels: a 1024×768 drawing is a 12 MB surface, and its mip chain, a reduced surface and that
    /// surface's copy were 7 MB more while it was drawn.
    /// </summary>
    internal static void Reduce(ReadOnlySpan<byte> big, int rowBytes, int ss, int width, int height, Span<byte> rgba)
    {
        if (!BitConverter.IsLittleEndian || rowBytes % 4 != 0)
        {
            ReduceBytes(big, rowBytes, ss, width, height, rgba);
            return;
        }
        // One 32-bit read a sample (R in the lowest byte); a block that is clear or wholly covered, as most of a
        // sprite is, needs no division.
        var words = MemoryMarshal.Cast<byte, uint>(big);
        var output = MemoryMarshal.Cast<byte, uint>(rgba);
        int rowWords = rowBytes / 4, n = ss * ss;
        uint full = 255u * (uint)n;
        for (int y = 0; y < height; y++)
        {
            int row = y * ss * rowWords, d = y * width;
            for (int x = 0; x < width; x++, d++)
            {
                uint r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0, o = row + x * ss; sy < ss; sy++, o += rowWords)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        uint w = words[o + sx];
                        r += w & 0xFF; g += (w >> 8) & 0xFF; b += (w >> 16) & 0xFF; a += w >> 24;
                    }
                if (a == 0) output[d] = 0;
                else if (a == full)
                {
                    uint h = (uint)n / 2;
                    output[d] = (r + h) / (uint)n | (g + h) / (uint)n << 8 | (b + h) / (uint)n << 16 | 0xFF000000u;
                }
                else
                {
                    // Sums of premultiplied colours over the sum of their alphas: the block's unpremultiplied colour.
                    uint half = a / 2;
                    output[d] = Math.Min(255u, (r * 255 + half) / a) | Math.Min(255u, (g * 255 + half) / a) << 8
                        | Math.Min(255u, (b * 255 + half) / a) << 16 | (a + (uint)n / 2) / (uint)n << 24;
                }
            }
        }
    }

    /// <summary>The same reduction a byte at a time (a big-endian machine, or rows not a whole number of pixels).</summary>
    internal static void ReduceBytes(ReadOnlySpan<byte> big, int rowBytes, int ss, int width, int height, Span<byte> rgba)
    {
        int n = ss * ss;
        for (int y = 0; y < height; y++)
        {
            int d = y * width * 4;
            for (int x = 0; x < width; x++, d += 4)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                {
                    int o = (y * ss + sy) * rowBytes + x * ss * 4;
                    for (int sx = 0; sx < ss; sx++, o += 4)
                    {
                        r += big[o]; g += big[o + 1]; b += big[o + 2]; a += big[o + 3];
                    }
                }
                if (a == 0)
                {
                    rgba.Slice(d, 4).Clear();
                    continue;
                }
                int half = a / 2;
                rgba[d] = (byte)Math.Min(255, (r * 255 + half) / a);
                rgba[d + 1] = (byte)Math.Min(255, (g * 255 + half) / a);
                rgba[d + 2] = (byte)Math.Min(255, (b * 255 + half) / a);
                rgba[d + 3] = (byte)((a + n / 2) / n);
            }
        }
    }
}
