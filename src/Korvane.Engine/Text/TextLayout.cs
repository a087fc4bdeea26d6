using System.Runtime.InteropServices;
using System.Numerics;
using Korvane.Engine.Platform;

namespace Korvane.Engine;

/// <summary>
/// One laid-out glyph, inline sprite or underline. <see cref="Rect"/> is in pixels from the bottom-left of the layout
/// box, y up; <see cref="Uv"/> has v = 0 at the top row of the texture.
/// </summary>
public struct GlyphQuad
{
    /// <summary>Index of the character among the printed characters (tags removed; one per codepoint).</summary>
    public int CharIndex;
    /// <summary>Index of the character in the source text, tags included.</summary>
    public int SourceIndex;
    /// <summary>The codepoint; U+FFFC for an inline sprite, 0 for an underline or strike-through bar.</summary>
    public int Codepoint;
    public RectF Rect, Uv;
    /// <summary>The backend texture while an engine runs; <see cref="Texture"/> is the texture itself.</summary>
    public TextureHandle Page;
    public Texture2D? Texture;
    /// <summary>Bottom-left, top-left, top-right, bottom-right.</summary>
    public Color C0, C1, C2, C3;
    /// <summary>False for glyphs of lines hidden by clamping.</summary>
    public bool Visible;
    /// <summary>Set by a material tag, for effects the game applies to a span.</summary>
    public string? SpanTag;
    /// <summary>The sprite of an inline sprite glyph.</summary>
    public string? SpriteName;
    /// <summary>Index in the font's fallback chain of the face that drew the glyph; −1 for sprites and bars.</summary>
    public int FaceIndex;
    /// <summary>Inside a <c>[c]</c> span: the renderer's tint does not apply.</summary>
    public bool IgnoreTint;
    /// <summary>Colour of this glyph's shadow or outline copies; null takes the style's effect colour.</summary>
    public Color? EffectColor;
    /// <summary>The glyph's bottom and top edges as fractions of its line's height (0 the line's bottom, 1 its top).</summary>
    public float LineBottomT, LineTopT;
}

/// <summary>One line of a layout.</summary>
/// <summary>The box of a link on one line, in layout coordinates (units from the box's bottom-left, y up).</summary>
public readonly record struct TextLink(string Id, RectF Rect);

public readonly record struct TextLine(int FirstGlyph, int GlyphCount, int FirstChar, int CharCount, float Width, float Height, float Baseline, bool Visible);

public sealed class TextLayoutResult
{
    private static int versions;
    internal readonly List<GlyphQuad> GlyphList = new();
    internal readonly List<TextLine> LineList = new();
    internal readonly List<TextLink> LinkList = new();

    internal TextLayoutResult() { }

    internal void Finish(Vector2 printed, Vector2 box, float fontSize, bool truncated)
    {
        PrintedSize = printed; BoxSize = box; FontSize = fontSize; Truncated = truncated;
        Version = Interlocked.Increment(ref versions);
    }

    public IReadOnlyList<GlyphQuad> Glyphs => GlyphList;
    public IReadOnlyList<TextLine> Lines => LineList;
    public int LineCount => LineList.Count;
    /// <summary>Each link's box per line it runs over.</summary>
    public IReadOnlyList<TextLink> Links => LinkList;

    /// <summary>The id of the link whose box holds a point of layout coordinates, or null.</summary>
    public string? LinkAt(System.Numerics.Vector2 point)
    {
        foreach (var l in LinkList)
            if (point.X >= l.Rect.X && point.X <= l.Rect.XMax && point.Y >= l.Rect.Y && point.Y <= l.Rect.YMax) return l.Id;
        return null;
    }
    /// <summary>Size of the shown lines, in pixels.</summary>
    public Vector2 PrintedSize { get; private set; }
    /// <summary>The box after overflow handling (resized boxes take the printed size).</summary>
    public Vector2 BoxSize { get; private set; }
    /// <summary>The style's size after shrinking.</summary>
    public float FontSize { get; private set; }
    /// <summary>Some text is hidden (clamped) or still does not fit at the smallest size.</summary>
    public bool Truncated { get; private set; }
    /// <summary>Changes each time the result is laid out (again): a holder of one result tells a new layout by it.</summary>
    public int Version { get; private set; }
}

/// <summary>Lays text out into glyph quads. Metrics come from Skia alone, so every backend gets the same result.</summary>
public static class TextLayout
{
    /// <summary>Shrinking stops at this size.</summary>
    public const float MinShrinkSize = 4f;
    private const float Epsilon = 0.01f;
    private static readonly HashSet<string> missingSprites = new(StringComparer.Ordinal);

    private struct Item
    {
        public MarkupChar M;
        public float Px, Advance;
        public FontFace? Face;
        public int FaceIndex;
        public ushort Glyph;
        public Sprite? Sprite;
    }

    private struct Line
    {
        public int Start, End, Next;
        public float Width, Ascent, Descent, Height;
        /// <summary>Space kept free on the left and right of the line (indent and margin).</summary>
        public float Left, Right;
    }

    // The working lists of a layout, kept between texts: a label whose text changes every second lays out without
    // leaving garbage behind.
    private sealed class Scratch
    {
        public readonly List<MarkupChar> Chars = new();
        public readonly List<Item> Items = new(), TrialItems = new();
        public readonly List<Line> Lines = new(), TrialLines = new();
    }

    [ThreadStatic] private static Scratch? scratch;

    /// <summary>The printed size of a text without wrapping (explicit line breaks still count).</summary>
    public static Vector2 Measure(string text, in TextStyle s, MarkupDialect d)
    {
        var font = s.Font ?? Fonts.Default;
        var w = scratch ??= new Scratch();
        var chars = w.Chars;
        Markup.Parse(text, d, chars);
        float size = ValidSize(s.Size);
        var items = Measure(chars, font, s, size, size, w.Items);
        var lines = Break(items, font, s.SpacingX, size, float.PositiveInfinity, 0, out _, w.Lines);
        return Printed(lines, s.SpacingY, int.MaxValue);
    }

    /// <summary>
    /// Lays a text out in a box of pixels; a box side of 0 or less does not limit that direction. A result given as
    /// <paramref name="reuse"/> is filled again instead of making a new one (its holder must be its only reader).
    /// </summary>
    public static TextLayoutResult Layout(string text, in TextStyle s, Vector2 box, MarkupDialect d, TextLayoutResult? reuse = null)
    {
        var font = s.Font ?? Fonts.Default;
        var w = scratch ??= new Scratch();
        var chars = w.Chars;
        Markup.Parse(text, d, chars);
        float size = ValidSize(s.Size);
        bool wrap = box.X > 0 && s.Overflow != TextOverflow.ResizeFreely;
        float maxW = wrap ? box.X : float.PositiveInfinity;
        bool limitHeight = box.Y > 0 && s.Overflow is TextOverflow.Shrink or TextOverflow.Clamp;
        float maxH = limitHeight ? box.Y : float.PositiveInfinity;
        int maxLines = s.MaxLines > 0 ? s.MaxLines : int.MaxValue;

        float used = size;
        var items = Measure(chars, font, s, size, size, w.Items);
        var lines = Break(items, font, s.SpacingX, size, maxW, box.X, out bool brokeWord, w.Lines);
        bool truncated = false;
        if (s.Overflow == TextOverflow.Shrink && !Fits(lines, s.SpacingY, maxH, maxLines, brokeWord))
        {
            // Largest whole size that fits; the smallest one if nothing does.
            int lo = (int)MinShrinkSize, hi = Math.Max(lo, (int)MathF.Ceiling(size) - 1), best = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var it = Measure(chars, font, s, mid, size, w.TrialItems);
                var ls = Break(it, font, s.SpacingX * mid / size, mid, maxW, box.X, out bool broke, w.TrialLines);
                if (Fits(ls, s.SpacingY * mid / size, maxH, maxLines, broke)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            used = best > 0 ? best : MinShrinkSize;
            truncated = best < 0;
            items = Measure(chars, font, s, used, size, w.Items);
            lines = Break(items, font, s.SpacingX * used / size, used, maxW, box.X, out _, w.Lines);
        }

        float spacingY = s.SpacingY * used / size;
        int shown = lines.Count;
        if (s.Overflow == TextOverflow.Clamp)
        {
            float h = 0;
            shown = 0;
            for (int i = 0; i < lines.Count && i < maxLines; i++)
            {
                h += lines[i].Height + (i > 0 ? spacingY : 0);
                if (h > maxH + Epsilon) break;
                shown++;
            }
            truncated = shown < lines.Count;
        }
        else if (lines.Count > maxLines)
        {
            shown = maxLines;
            truncated = true;
        }

        var printed = Printed(lines, spacingY, shown);
        var finalBox = s.Overflow switch
        {
            TextOverflow.ResizeFreely => printed,
            TextOverflow.ResizeHeight => new Vector2(box.X > 0 ? box.X : printed.X, printed.Y),
            _ => new Vector2(box.X > 0 ? box.X : printed.X, box.Y > 0 ? box.Y : printed.Y),
        };
        var result = reuse ?? new TextLayoutResult();
        var glyphs = result.GlyphList;
        var textLines = result.LineList;
        glyphs.Clear();
        textLines.Clear();
        result.LinkList.Clear();
        if (glyphs.Capacity < items.Count) glyphs.Capacity = items.Count;
        Build(items, lines, shown, s, spacingY, used / size, finalBox, printed, glyphs, textLines, result.LinkList);
        GlyphCache.Flush();
        if (Engine.CurrentOrNull is { } engine)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs);
            for (int i = 0; i < span.Length; i++)
                if (span[i].Texture is { } t) span[i].Page = t.GetHandle(engine);
        }
        result.Finish(printed, finalBox, used, truncated);
        return result;
    }

    /// <summary>
    /// The style's effect passes followed by the glyphs themselves, so the passes draw behind: a shadow adds one copy
    /// of each glyph, an outline four and an eight-way outline eight, offset by the effect distance.
    /// </summary>
    public static void AddEffectPasses(IReadOnlyList<GlyphQuad> glyphs, in TextStyle s, List<GlyphQuad> into)
    {
        if (glyphs is List<GlyphQuad> list) { AddEffectPasses(CollectionsMarshal.AsSpan(list), s, into); return; }
        var copy = new GlyphQuad[glyphs.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = glyphs[i];
        AddEffectPasses(copy, s, into);
    }

    /// <summary>The glyphs with their effect copies behind them, in draw order; makes no garbage.</summary>
    public static void AddEffectPasses(ReadOnlySpan<GlyphQuad> glyphs, in TextStyle s, List<GlyphQuad> into)
    {
        var d = s.EffectDistance;
        ReadOnlySpan<Vector2> offsets = s.Effect switch
        {
            TextEffect.Shadow => [new(d.X, -d.Y)],
            TextEffect.Outline => [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y)],
            TextEffect.Outline8 => [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y),
                new(d.X, 0), new(-d.X, 0), new(0, d.Y), new(0, -d.Y)],
            _ => [],
        };
        foreach (var o in offsets)
        {
            foreach (ref readonly var g in glyphs)
            {
                if (!g.Visible || g.SpriteName is not null) continue;
                var ec = g.EffectColor ?? s.EffectColor;
                var copy = g;
                copy.Rect = g.Rect with { X = g.Rect.X + o.X, Y = g.Rect.Y + o.Y };
                copy.C0 = ec.WithAlpha(ec.A * g.C0.A); copy.C1 = ec.WithAlpha(ec.A * g.C1.A);
                copy.C2 = ec.WithAlpha(ec.A * g.C2.A); copy.C3 = ec.WithAlpha(ec.A * g.C3.A);
                copy.IgnoreTint = false;
                into.Add(copy);
            }
        }
        foreach (ref readonly var g in glyphs) if (g.Visible) into.Add(g);
    }

    private static float ValidSize(float size)
    {
        if (float.IsFinite(size) && size > 0) return Math.Min(size, 1000f);
        EngineLog.Warning($"Text size {size} is not a positive number; {TextStyle.DefaultSize} px is used.");
        return TextStyle.DefaultSize;
    }

    private static List<Item> Measure(List<MarkupChar> chars, Font font, in TextStyle s, float size, float styleSize, List<Item> items)
    {
        float scale = size / styleSize;
        items.Clear();
        foreach (var m in chars)
        {
            float px = Math.Clamp(((m.Size ?? styleSize * m.SizeFactor) + m.SizeAdd) * scale, 1f, 1000f);
            var item = new Item { M = m, Px = px, FaceIndex = -1 };
            if (m.Sprite is not null)
            {
                item.Sprite = Sprites.Find(m.Sprite);
                if (item.Sprite is null)
                {
                    if (missingSprites.Add(m.Sprite)) EngineLog.Error($"Inline sprite '{m.Sprite}' does not exist and is left out.");
                }
                else
                {
                    float h = font.Ascent(px) + font.Descent(px);
                    var r = item.Sprite.Rect;
                    item.Advance = r.Height > 0 ? h * r.Width / r.Height : 0;
                }
            }
            else if (m.Codepoint is '\n' or '\r')
            {
                item.Advance = 0;
            }
            else
            {
                var (face, index, glyph) = font.Resolve(m.Codepoint, m.Bold);
                item.Face = face; item.FaceIndex = index; item.Glyph = glyph;
                item.Advance = face.AdvancePerPx(glyph) * px;
            }
            items.Add(item);
        }
        return items;
    }

    private static bool Breakable(List<Item> items, int at) =>
        at > 0 && (Codepoints.IsSpace(items[at - 1].M.Codepoint) || Codepoints.IsCjk(items[at - 1].M.Codepoint) || Codepoints.IsCjk(items[at].M.Codepoint));

    /// <summary>The insets of a line from its first character's indent and margin.</summary>
    private static (float Left, float Right) Insets(List<Item> items, int start, float boxW, float size)
    {
        if (start >= items.Count) return (0, 0);
        var m = items[start].M;
        float margin = m.MarginEm * size;
        return (m.IndentShare * Math.Max(0, boxW) + m.IndentEm * size + margin, margin);
    }

    private static List<Line> Break(List<Item> items, Font font, float spacing, float size, float maxWidth, float boxW, out bool brokeWord, List<Line> lines)
    {
        brokeWord = false;
        lines.Clear();
        int n = items.Count, start = 0;
        if (n == 0) return lines;
        while (true)
        {
            int i = start, end = n, next = n;
            float x = 0;
            var (left, right) = Insets(items, start, boxW, size);
            float maxW = Math.Max(size, maxWidth - left - right);
            for (; i < n; i++)
            {
                int cp = items[i].M.Codepoint;
                if (cp == '\n') { end = i; next = i + 1; break; }
                float adv = items[i].Advance;
                if (!Codepoints.IsSpace(cp) && i > start && x + adv > maxW + Epsilon)
                {
                    int b = i;
                    while (b > start && !Breakable(items, b)) b--;
                    if (b == start) { b = i; brokeWord = true; }
                    end = b; next = b;
                    while (next < n && items[next].M.Codepoint != '\n' && Codepoints.IsSpace(items[next].M.Codepoint)) next++;
                    break;
                }
                x += adv + spacing;
            }
            int e = end;
            while (e > start && (Codepoints.IsSpace(items[e - 1].M.Codepoint))) e--;
            var measured = Measured(items, font, start, e, next, size, spacing);
            measured.Left = left; measured.Right = right;
            lines.Add(measured);
            if (i >= n && end == n) break;
            start = next;
            if (start >= n)
            {
                // A trailing line break leaves an empty last line.
                if (items[n - 1].M.Codepoint == '\n') lines.Add(Measured(items, font, n, n, n, size, spacing));
                break;
            }
        }
        return lines;
    }

    private static Line Measured(List<Item> items, Font font, int start, int end, int next, float size, float spacing)
    {
        var line = new Line { Start = start, End = end, Next = next };
        float w = 0, maxPx = 0;
        for (int i = start; i < end; i++)
        {
            w += items[i].Advance + (i > start ? spacing : 0);
            maxPx = Math.Max(maxPx, items[i].Px);
        }
        if (maxPx == 0) maxPx = size;
        line.Width = w;
        line.Ascent = font.Ascent(maxPx);
        line.Descent = font.Descent(maxPx);
        line.Height = font.LineHeight(maxPx);
        return line;
    }

    private static bool Fits(List<Line> lines, float spacingY, float maxH, int maxLines, bool brokeWord)
    {
        if (brokeWord || lines.Count > maxLines) return false;
        return Printed(lines, spacingY, lines.Count).Y <= maxH + Epsilon;
    }

    private static Vector2 Printed(List<Line> lines, float spacingY, int shown)
    {
        float w = 0, h = 0;
        for (int i = 0; i < lines.Count && i < shown; i++)
        {
            w = Math.Max(w, lines[i].Left + lines[i].Width + lines[i].Right);
            h += lines[i].Height + (i > 0 ? spacingY : 0);
        }
        return new Vector2(w, h);
    }

    private static void Build(List<Item> items, List<Line> lines, int shown, in TextStyle s, float spacingY, float scale,
        Vector2 box, Vector2 printed, List<GlyphQuad> glyphs, List<TextLine> textLines, List<TextLink> links)
    {
        float spacingX = s.SpacingX * scale;
        int a = (int)s.Alignment;
        float hAlign = (a % 3) * 0.5f, vAlign = (a / 3) * 0.5f;
        float top = box.Y - (box.Y - printed.Y) * vAlign;
        float lineTop = top;
        var (whitePage, whiteUv) = GlyphCache.WhiteBlock();
        var whiteTex = GlyphCache.PageTexture(whitePage);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            bool visible = li < shown;
            if (li > 0) lineTop -= spacingY;
            float baseline = lineTop - line.Ascent;
            float lineBottom = baseline - line.Descent;
            float x = line.Left + (box.X - line.Left - line.Right - line.Width) * hAlign;
            int firstGlyph = glyphs.Count;
            // Highlights first, so they draw behind the line's glyphs; links become boxes a tap can find.
            float mx = x;
            string? linkId = null;
            float linkX = 0;
            for (int i = line.Start; i < line.End; i++)
            {
                var it = items[i];
                float adv = it.Advance + (i + 1 < line.End ? spacingX : 0);
                if (it.M.Mark is { } mark && visible)
                {
                    var bar = new GlyphQuad { CharIndex = i, SourceIndex = it.M.Source, Visible = true, FaceIndex = -1 };
                    glyphs.Add(Bar(bar, new RectF(mx, lineBottom, adv, lineTop - lineBottom), mark, null, lineBottom, lineTop, whiteTex, whiteUv));
                }
                if (it.M.Link != linkId)
                {
                    if (linkId is not null && visible) links.Add(new TextLink(linkId, new RectF(linkX, lineBottom, mx - linkX, lineTop - lineBottom)));
                    linkId = it.M.Link;
                    linkX = mx;
                }
                mx += it.Advance + spacingX;
            }
            if (linkId is not null && visible) links.Add(new TextLink(linkId, new RectF(linkX, lineBottom, mx - spacingX - linkX, lineTop - lineBottom)));
            for (int i = line.Start; i < line.End; i++)
            {
                var it = items[i];
                var m = it.M;
                var color = m.Color ?? s.Color;
                var q = new GlyphQuad
                {
                    CharIndex = i, SourceIndex = m.Source, Codepoint = m.Codepoint, Visible = visible, SpanTag = m.SpanTag,
                    FaceIndex = it.FaceIndex, IgnoreTint = m.IgnoreTint,
                };
                if (it.Sprite is { } sp)
                {
                    float h = it.Advance > 0 ? line.Ascent + line.Descent : 0;
                    q.Rect = new RectF(x, lineBottom, it.Advance, h);
                    q.Uv = sp.Uv;
                    q.Texture = sp.Texture;
                    q.SpriteName = sp.Name;
                    var white = Color.White.WithAlpha(color.A);
                    q.C0 = q.C1 = q.C2 = q.C3 = white;
                    if (it.Advance > 0) glyphs.Add(q);
                }
                else if (it.Face is { } face && !Codepoints.IsSpace(m.Codepoint))
                {
                    var e = GlyphCache.Get(face, it.Glyph, m.Codepoint, it.Px, m.Italic);
                    if (!e.IsEmpty)
                    {
                        float k = it.Px / e.Bucket;
                        float w = e.Rect.Width * k, h = e.Rect.Height * k;
                        float y1 = baseline + e.Top * k;
                        q.Rect = new RectF(x + e.Left * k, y1 - h, w, h);
                        q.Uv = new RectF((float)e.Rect.X / GlyphCache.PageSize, (float)e.Rect.Y / GlyphCache.PageSize,
                            (float)e.Rect.Width / GlyphCache.PageSize, (float)e.Rect.Height / GlyphCache.PageSize);
                        q.Texture = GlyphCache.PageTexture(e.Page);
                        Shade(ref q, color, s.Gradient, lineBottom, lineTop);
                        glyphs.Add(q);
                    }
                }
                if ((m.Underline || m.Strike) && !(m.Codepoint is '\n' or '\r'))
                {
                    float thick = Math.Max(1f, it.Px * 0.06f);
                    float w = it.Advance + (i + 1 < line.End ? spacingX : 0);
                    if (m.Underline) glyphs.Add(Bar(q, new RectF(x, baseline - it.Px * 0.1f - thick, w, thick), color, s.Gradient, lineBottom, lineTop, whiteTex, whiteUv));
                    if (m.Strike) glyphs.Add(Bar(q, new RectF(x, baseline + it.Px * 0.3f - thick * 0.5f, w, thick), color, s.Gradient, lineBottom, lineTop, whiteTex, whiteUv));
                }
                x += it.Advance + spacingX;
            }
            textLines.Add(new TextLine(firstGlyph, glyphs.Count - firstGlyph, line.Start, line.End - line.Start, line.Width, line.Height, baseline, visible));
            lineTop -= line.Height;
        }
    }

    private static GlyphQuad Bar(GlyphQuad of, RectF rect, Color color, TextGradient? gradient, float lineBottom, float lineTop, Texture2D tex, RectF uv)
    {
        var q = of;
        q.Codepoint = 0;
        q.FaceIndex = -1;
        q.SpriteName = null;
        q.Rect = rect;
        q.Uv = uv;
        q.Texture = tex;
        Shade(ref q, color, gradient, lineBottom, lineTop);
        return q;
    }

    private static void Shade(ref GlyphQuad q, Color color, TextGradient? gradient, float lineBottom, float lineTop)
    {
        bool flat = lineTop <= lineBottom;
        float tb = flat ? 0 : (q.Rect.Y - lineBottom) / (lineTop - lineBottom);
        float tt = flat ? 1 : (q.Rect.YMax - lineBottom) / (lineTop - lineBottom);
        q.LineBottomT = tb; q.LineTopT = tt;
        if (gradient is not { } g || flat)
        {
            q.C0 = q.C1 = q.C2 = q.C3 = color;
            return;
        }
        var bottom = color * Color.Lerp(g.Bottom, g.Top, tb);
        var top = color * Color.Lerp(g.Bottom, g.Top, tt);
        q.C0 = q.C3 = bottom;
        q.C1 = q.C2 = top;
    }
}
