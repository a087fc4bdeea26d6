using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>Shrink to fit, hide lines that do not fit, grow to the text, or grow in height only.</summary>
public enum LabelOverflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }

public enum LabelEffect { None, Shadow, Outline, Outline8 }

/// <summary>
/// Called with a label's glyphs (before effect passes) each time it is drawn; edit colours in place. A glyph's
/// <see cref="GlyphQuad.EffectColor"/> colours its own shadow or outline copies.
/// </summary>
public delegate void GlyphHandler(UiLabel label, Span<GlyphQuad> glyphs);

/// <summary>Text in the widget rectangle, laid out by <see cref="TextLayout"/> in widget units.</summary>
public sealed class UiLabel : Widget
{
    public string Text = "";
    public Font? Font;
    public int FontSize = 40;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public LabelOverflow Overflow = LabelOverflow.ShrinkContent;
    public int MaxLines;
    public float SpacingX, SpacingY;
    public MarkupDialect Markup = MarkupDialect.Toolkit;
    public LabelEffect Effect;
    public Color EffectColor = Color.Black;
    public Vector2 EffectDistance = new(1, 1);
    public bool Gradient;
    public Color GradientTop = Color.White, GradientBottom = new(0.7f, 0.7f, 0.7f);
    public event GlyphHandler? GlyphsBuilt;

    private (string, TextStyle, Vector2, MarkupDialect)? key;
    private TextLayoutResult? layout;
    private GlyphQuad[] glyphs = [];
    private int glyphCount;
    private string? processed;
    private readonly List<GlyphQuad> passes = new();

    /// <summary>The text without markup tags.</summary>
    public string ProcessedText { get { Relayout(); return processed ??= Korvane.Engine.Markup.Strip(key!.Value.Item1, Markup); } }

    /// <summary>The size of the printed text in widget units.</summary>
    public Vector2 PrintedSize => Relayout().PrintedSize;

    /// <summary>The laid-out glyphs (box coordinates: units from the rectangle's bottom-left, y up).</summary>
    public ReadOnlySpan<GlyphQuad> Glyphs { get { Relayout(); return glyphs.AsSpan(0, glyphCount); } }

    public TextLayoutResult Layout => Relayout();

    /// <summary>The id of the link under a screen point (pixels, bottom-left origin), or null.</summary>
    public string? LinkAtScreen(Vector2 screen)
    {
        if (string.IsNullOrEmpty(Text) || UiSystem.CameraFor(Node) is not { } cam) return null;
        var local = Node.InverseTransformPoint(UiSystem.ScreenToWorldOnPlane(cam, screen, Node.Position.Z));
        return LinkAtLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>The id of the link under a point of the widget's own coordinates, or null.</summary>
    public string? LinkAtLocal(Vector2 local)
    {
        var result = Relayout();
        var r = LocalRect;
        var box = result.BoxSize;
        var po = PivotOffset;
        float ox = r.X + (r.Width - box.X) * po.X, oy = r.Y + (r.Height - box.Y) * po.Y;
        return result.LinkAt(new Vector2(local.X - ox, local.Y - oy));
    }

    internal override DrawKind Kind => DrawKind.Text;
    // The draw list's build in which the kept fill was last found to hold: within it the text cannot have changed,
    // so the item's text is the kept one and the label is not laid out (keyed) again for it.
    private int heldInBuild;

    internal override string? ItemText => heldInBuild != 0 && heldInBuild == CurrentBuild && processed is not null ? processed : ProcessedText;

    public TextStyle Style => new()
    {
        Font = Font, Size = Math.Max(1, FontSize), Color = Color.White, SpacingX = SpacingX, SpacingY = SpacingY,
        Alignment = Alignment, MaxLines = MaxLines,
        Overflow = Overflow switch
        {
            LabelOverflow.ClampContent => TextOverflow.Clamp, LabelOverflow.ResizeFreely => TextOverflow.ResizeFreely,
            LabelOverflow.ResizeHeight => TextOverflow.ResizeHeight, _ => TextOverflow.Shrink,
        },
        Effect = Effect switch { LabelEffect.Shadow => TextEffect.Shadow, LabelEffect.Outline => TextEffect.Outline, LabelEffect.Outline8 => TextEffect.Outline8, _ => TextEffect.None },
        EffectColor = EffectColor, EffectDistance = EffectDistance,
        Gradient = Gradient ? new TextGradient(GradientTop, GradientBottom) : null,
    };

    private Vector2 Box => Overflow switch
    {
        LabelOverflow.ResizeFreely => Vector2.Zero,
        LabelOverflow.ResizeHeight => new Vector2(Width, 0),
        _ => new Vector2(Width, Height),
    };

    // The label's own fields the layout was last keyed from, as they stood: while every one is as it was (the text the
    // very same string), the key they make is the same, and it is not built and compared again.
    private struct KeyedFrom
    {
        public string? Text;
        public Font? Font;
        public int FontSize, MaxLines, Width, Height;
        public TextAlignment Alignment;
        public LabelOverflow Overflow;
        public float SpacingX, SpacingY;
        public MarkupDialect Markup;
        public LabelEffect Effect;
        public Color EffectColor, GradientTop, GradientBottom;
        public Vector2 EffectDistance;
        public bool Gradient;
    }

    private KeyedFrom keyedFrom;

    private bool KeyedFromHolds()
    {
        ref readonly var k = ref keyedFrom;
        return ReferenceEquals(k.Text, Text) && ReferenceEquals(k.Font, Font) && k.FontSize == FontSize && k.MaxLines == MaxLines
            && k.Width == Width && k.Height == Height && k.Alignment == Alignment && k.Overflow == Overflow
            && k.SpacingX == SpacingX && k.SpacingY == SpacingY && k.Markup == Markup && k.Effect == Effect
            && k.EffectColor == EffectColor && k.EffectDistance == EffectDistance && k.Gradient == Gradient
            && k.GradientTop == GradientTop && k.GradientBottom == GradientBottom;
    }

    private void NoteKeyedFrom() => keyedFrom = new KeyedFrom
    {
        Text = Text, Font = Font, FontSize = FontSize, MaxLines = MaxLines, Width = Width, Height = Height, Alignment = Alignment,
        Overflow = Overflow, SpacingX = SpacingX, SpacingY = SpacingY, Markup = Markup, Effect = Effect, EffectColor = EffectColor,
        EffectDistance = EffectDistance, Gradient = Gradient, GradientTop = GradientTop, GradientBottom = GradientBottom,
    };

    private TextLayoutResult Relayout()
    {
        if (layout is not null && Text is not null && KeyedFromHolds()) return layout;
        var k = (Text ?? "", Style, Box, Markup);
        NoteKeyedFrom();
        if (layout is null || key != k)
        {
            key = k;
            layout = TextLayout.Layout(k.Item1, k.Item2, k.Item3, Markup, layout);
            processed = null;
            var g = layout.Glyphs;
            if (glyphs.Length < g.Count) glyphs = new GlyphQuad[g.Count];
            for (int i = 0; i < g.Count; i++) glyphs[i] = g[i];
            glyphCount = g.Count;
        }
        return layout;
    }

    /// <summary>Resizing labels take their printed size before anchors run.</summary>
    internal override void BeforeLayout() => FitSize();

    private void FitSize() => FitSizeLaidOut();

    /// <summary>Fits a resizing label to its printed size; the layout it read (which the new size keeps), or null for
    /// a label of a fixed size.</summary>
    private TextLayoutResult? FitSizeLaidOut()
    {
        if (Overflow is not (LabelOverflow.ResizeFreely or LabelOverflow.ResizeHeight)) return null;
        // The box of a resizing label does not follow the size set here (none, or the width alone), so the layout
        // read holds after it.
        var result = Relayout();
        var box = result.BoxSize;
        int w = Overflow == LabelOverflow.ResizeFreely ? (int)MathF.Ceiling(box.X) : Width;
        int h = (int)MathF.Ceiling(box.Y);
        Width = w; Height = h;
        return result;
    }

    /// <summary>Sets the text and, for resizing labels, the size at once.</summary>
    public void SetText(string text) { Text = text ?? ""; FitSize(); }

    /// <summary>
    /// Sets the text from characters, for a text that changes often (a countdown's each second), as assigning
    /// <see cref="Text"/> does but with no new string: the label writes them into strings of its own, reused once it
    /// neither shows nor lays out from them. <see cref="Text"/> is then one of those strings, which a later call
    /// rewrites: copy it to keep it.
    /// </summary>
    public void ShowChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Text ?? "")) return;
        if (text.IsEmpty) { Text = ""; return; }
        var s = OwnString(text.Length);
        text.CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(s.AsSpan()), s.Length));
        Text = s;
    }

    // The label's own strings for ShowChars (made on first need, a few lengths at most: "9:59" and "10:00" differ).
    private string?[]? own;
    private int ownNext;

    private string OwnString(int length)
    {
        own ??= new string?[6];
        // Neither the text shown, nor the one laid out, nor the one the layout was last keyed from (a string the quick
        // check compares by reference alone).
        var laidOut = key?.Item1;
        var keyed = keyedFrom.Text;
        for (int i = 0; i < own.Length; i++)
            if (own[i] is { } o && o.Length == length && !ReferenceEquals(o, Text) && !ReferenceEquals(o, laidOut) && !ReferenceEquals(o, keyed)) return o;
        // None free of that length: a new one, in a slot whose string is none of those.
        var made = new string('\0', length);
        for (int tries = 0; tries < own.Length; tries++)
        {
            int i = ownNext;
            ownNext = (ownNext + 1) % own.Length;
            if (own[i] is { } o && (ReferenceEquals(o, Text) || ReferenceEquals(o, laidOut) || ReferenceEquals(o, keyed))) continue;
            own[i] = made;
            break;
        }
        return made;
    }

    // The layout the last fill was made from (its version): a new text, style or box lays the label out again.
    private int filledFrom;

    private protected override bool FillStillHolds()
    {
        if (GlyphsBuilt is not null) return false;
        if (string.IsNullOrEmpty(Text)) return filledFrom == 0;
        var result = FitSizeLaidOut() ?? Relayout();
        bool holds = result.Version == filledFrom;
        heldInBuild = holds ? CurrentBuild : 0;
        return holds;
    }

    private protected override void OnFill(List<UiQuad> into)
    {
        filledFrom = 0;
        if (string.IsNullOrEmpty(Text)) return;
        FitSize();
        var result = Relayout();
        filledFrom = result.Version;
        // A fresh copy each draw, so glyph handlers edit this frame's colours only.
        var g = result.Glyphs;
        for (int i = 0; i < g.Count; i++) glyphs[i] = g[i];
        if (GlyphsBuilt is { } handler)
        {
            try { handler(this, glyphs.AsSpan(0, glyphCount)); }
            catch (Exception e) { Engine.Current.Report(e, $"GlyphsBuilt of {Node.Path}"); }
        }
        passes.Clear();
        TextLayout.AddEffectPasses(new ReadOnlySpan<GlyphQuad>(glyphs, 0, glyphCount), Style, passes);
        var r = LocalRect;
        // The layout box is the rectangle; a box of another size (shrunk or clamped) keeps the widget's pivot.
        var box = result.BoxSize;
        var po = PivotOffset;
        float ox = r.X + (r.Width - box.X) * po.X, oy = r.Y + (r.Height - box.Y) * po.Y;
        var tint = DrawColor;
        foreach (var q in passes)
        {
            if (q.Texture is null) continue;
            var rc = q.Rect; var uv = q.Uv;
            into.Add(new UiQuad
            {
                P0 = new(ox + rc.X, oy + rc.Y), P1 = new(ox + rc.X, oy + rc.YMax), P2 = new(ox + rc.XMax, oy + rc.YMax), P3 = new(ox + rc.XMax, oy + rc.Y),
                Uv0 = new(uv.X, uv.YMax), Uv1 = new(uv.X, uv.Y), Uv2 = new(uv.XMax, uv.Y), Uv3 = new(uv.XMax, uv.YMax),
                C0 = Tint(q.C0, q.IgnoreTint), C1 = Tint(q.C1, q.IgnoreTint), C2 = Tint(q.C2, q.IgnoreTint), C3 = Tint(q.C3, q.IgnoreTint),
                Texture = q.Texture,
            });
        }

        Color Tint(Color c, bool ignore) => ignore ? c.WithAlpha(c.A * tint.A) : c * tint;
    }
}
