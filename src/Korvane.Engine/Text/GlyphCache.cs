using SkiaSharp;

namespace Korvane.Engine;

/// <summary>Where a rasterised glyph sits in a page, and how it hangs off the pen position (in bucket pixels).</summary>
internal readonly record struct GlyphEntry(int Page, RectI Rect, float Left, float Top, int Bucket)
{
    public bool IsEmpty => Rect.Width == 0 || Rect.Height == 0;
}

/// <summary>
/// Glyphs rasterised on first use into 1024² RGBA pages: white, coverage in alpha (kept here as an alpha plane only, but
/// on a backend that keeps no pixels of its own). Each glyph is drawn at the smallest bucket size at or above the asked size and
/// scaled down when drawn, so text stays crisp.
/// </summary>
internal static class GlyphCache
{
    public const int PageSize = 1024;
    private const int Padding = 1;
    public static readonly int[] Buckets = [12, 14, 16, 20, 24, 28, 32, 40, 48, 64, 80, 96];

    private sealed class Page
    {
        public readonly Texture2D Texture;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int NextY;
        public RectI? Dirty;

        public Page(int index)
        {
            // Every pixel is white: only the alpha is kept here (colours are made for a backend that keeps none).
            Texture = Texture2D.BlankWhite($"GlyphPage{index}", PageSize, PageSize);
        }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (int i = 0; i < Shelves.Count; i++)
            {
                var s = Shelves[i];
                if (h <= s.Height && h * 2 >= s.Height && s.X + w <= PageSize)
                {
                    x = s.X; y = s.Y;
                    Shelves[i] = (s.Y, s.Height, s.X + w + Padding);
                    return true;
                }
            }
            if (NextY + h <= PageSize && w <= PageSize)
            {
                x = 0; y = NextY;
                Shelves.Add((NextY, h, w + Padding));
                NextY += h + Padding;
                return true;
            }
            x = y = 0;
            return false;
        }

        public void MarkDirty(RectI r)
        {
            if (Dirty is not { } d) { Dirty = r; return; }
            int x0 = Math.Min(d.X, r.X), y0 = Math.Min(d.Y, r.Y);
            var union = new RectI(x0, y0, Math.Max(d.XMax, r.XMax) - x0, Math.Max(d.YMax, r.YMax) - y0);
            // Glyphs far apart (on shelves of other rows) would make one region of mostly untouched pixels: the one
            // gathered so far is sent now and the new glyph starts another.
            if ((long)union.Width * union.Height > 2L * ((long)d.Width * d.Height + (long)r.Width * r.Height) + 4096)
            {
                Texture.Update(d);
                Dirty = r;
                return;
            }
            Dirty = union;
        }
    }

    private static readonly List<Page> pages = new();
    private static readonly Dictionary<(int Face, ushort Glyph, int Bucket, bool Italic), GlyphEntry> entries = new();
    private static readonly RectI whiteBlock = new(0, 0, 4, 4);

    public static int PageCount => pages.Count;
    public static int GlyphCount => entries.Count;

    public static Texture2D PageTexture(int page) => pages[page].Texture;

    public static int BucketFor(float px)
    {
        foreach (var b in Buckets) if (b >= px) return b;
        return Buckets[^1];
    }

    /// <summary>A solid white block on page 0, for underlines and strike-throughs: (page, uv of its centre).</summary>
    public static (int Page, RectF Uv) WhiteBlock()
    {
        EnsurePage0();
        float c = (whiteBlock.X + whiteBlock.Width * 0.5f) / PageSize;
        return (0, new RectF(c, c, 0, 0));
    }

    private static void EnsurePage0()
    {
        if (pages.Count > 0) return;
        var p = new Page(0);
        Span<byte> solid = stackalloc byte[whiteBlock.Width * whiteBlock.Height];
        solid.Fill(255);
        p.Texture.WriteWhite(whiteBlock.X, whiteBlock.Y, whiteBlock.Width, whiteBlock.Height, solid, whiteBlock.Width);
        p.Shelves.Add((0, whiteBlock.Height, whiteBlock.Width + Padding));
        p.NextY = whiteBlock.Height + Padding;
        p.MarkDirty(whiteBlock);
        pages.Add(p);
    }

    public static GlyphEntry Get(FontFace face, ushort glyph, int codepoint, float px, bool italic)
    {
        int bucket = BucketFor(px);
        var key = (face.Id, glyph, bucket, italic);
        if (entries.TryGetValue(key, out var e)) return e;
        e = Rasterise(face, codepoint, bucket, italic);
        entries[key] = e;
        return e;
    }

    private static GlyphEntry Rasterise(FontFace face, int codepoint, int bucket, bool italic)
    {
        EnsurePage0();
        if (face.IsPlaceholder) return PlaceholderBox(bucket);
        using var font = FontFace.MakeFont(face.Typeface, bucket, face.Embolden, italic);
        var text = char.ConvertFromUtf32(codepoint);
        font.MeasureText(text, out var bounds);
        if (bounds.Width <= 0 || bounds.Height <= 0) return new GlyphEntry(0, default, 0, 0, bucket);
        int left = (int)MathF.Floor(bounds.Left) - Padding, top = (int)MathF.Floor(bounds.Top) - Padding;
        int w = (int)MathF.Ceiling(bounds.Right) + Padding - left, h = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        w = Math.Min(w, PageSize); h = Math.Min(h, PageSize);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
        }

        var (page, x, y) = Place(w, h);
        page.Texture.WriteWhite(x, y, w, h, bitmap.GetPixelSpan(), bitmap.RowBytes);
        var rect = new RectI(x, y, w, h);
        page.MarkDirty(rect);
        return new GlyphEntry(pages.IndexOf(page), rect, left, -top, bucket);
    }

    private static (Page Page, int X, int Y) Place(int w, int h)
    {
        var page = pages[^1];
        if (!page.TryPlace(w, h, out int x, out int y))
        {
            page = new Page(pages.Count);
            pages.Add(page);
            page.TryPlace(w, h, out x, out y);
        }
        return (page, x, y);
    }

    /// <summary>A hollow box standing for any character when no real face exists.</summary>
    private static GlyphEntry PlaceholderBox(int bucket)
    {
        int w = Math.Max(3, (int)(bucket * 0.5f)), h = Math.Max(3, (int)(bucket * 0.7f)), t = Math.Max(1, bucket / 12);
        var (page, x, y) = Place(w, h);
        var box = new byte[w * h];
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                box[row * w + col] = row < t || row >= h - t || col < t || col >= w - t ? (byte)255 : (byte)0;
        page.Texture.WriteWhite(x, y, w, h, box, w);
        var rect = new RectI(x, y, w, h);
        page.MarkDirty(rect);
        return new GlyphEntry(pages.IndexOf(page), rect, bucket * 0.05f, h, bucket);
    }

    /// <summary>Rasterises a text's glyphs at a size without laying it out.</summary>
    public static void Prewarm(Font font, float px, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoints.At(text, ref i);
            if (Codepoints.IsSpace(cp)) continue;
            var (face, _, g) = font.Resolve(cp, false);
            Get(face, g, cp, px, false);
        }
        Flush();
    }

    /// <summary>Sends glyphs rasterised since the last flush to pages that are already on the backend.</summary>
    public static void Flush()
    {
        foreach (var p in pages)
        {
            if (p.Dirty is not { } d) continue;
            p.Dirty = null;
            p.Texture.Update(d);
        }
    }
}

internal static class Codepoints
{
    /// <summary>The codepoint at i, stepping i over a surrogate pair; a lone surrogate reads as U+FFFD.</summary>
    public static int At(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    public static bool IsSpace(int cp) => cp <= 0xFFFF && char.IsWhiteSpace((char)cp);

    /// <summary>Han, kana, hangul and their punctuation: lines may break before and after each of them.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, punctuation, kana, CJK unified
            or >= 0xAC00 and <= 0xD7AF     // hangul syllables
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF     // full-width forms
            or >= 0x20000 and <= 0x3FFFF;  // extension planes
}
