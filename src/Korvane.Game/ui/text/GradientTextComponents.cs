/*
 * Colours marked-up parts of a label's text, with one component for a canvas text and one for a
 * rich label. Update compares the label's text with m_lastLabel, the last stripped text; when they
 * differ, TryParseGradient removes the markup and fills gradientConfigList with one
 * GradientTextConfig per span. The stripped text goes back into the label, and when the label
 * raises GlyphsBuilt, OnGlyphs matches each glyph's CharIndex to those spans and writes its corner
 * colours. List and text must change together, or the indices point at the wrong characters.
 */
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Gradient markup on a canvas text: strips the spans, then colours each span's glyphs with its bottom and top
/// colours and every other glyph from <see cref="gradientCurve"/>, per character or over the whole text.
/// A glyph's four corners are taken in the label's order: bottom-left, top-left, top-right, bottom-right.
/// </summary>
public sealed class GradientText_Kesh : Component, IGradientText
{
    public enum Direction { LeftToRight = 0, TopToBottom = 1 }
    /// <summary>
    /// SingleLine runs the curve afresh across each glyph's own rectangle; MultLine runs it once
    /// across the bounds of all the glyphs.
    /// </summary>
    public enum LineType { SingleLine = 0, MultLine = 1 }

    public UiLabel? m_Text;
    public Gradient gradientCurve = Gradient.Between(Color.White, Color.White);
    public Direction direction;
    public LineType lineType;
    public bool supportRichTxt = true;
    public bool multBaseColor;
    public string m_lastLabel = "";
    public readonly List<GradientTextConfig> gradientConfigList = new();

    private UiLabel? Label => m_Text ??= GetComponent<UiLabel>();

    protected override void OnEnable() { if (Label is { } l) l.GlyphsBuilt += OnGlyphs; }
    protected override void OnDisable() { if (Label is { } l) l.GlyphsBuilt -= OnGlyphs; }

    protected override void Update() => Refresh();

    /// <summary>Strips a new text of its markup (once a frame; tests call it directly).</summary>
    public void Refresh()
    {
        if (Label is not { } l || m_lastLabel == l.Text) return;
        var stripped = TryParseGradient(l.Text);
        m_lastLabel = stripped;
        // TryParseGradient leaves the list alone when it finds no span, so the previous text's
        // spans are dropped here; otherwise they would colour the new text.
        if (stripped == l.Text) gradientConfigList.Clear();
        l.Text = stripped;
        l.MarkAsChanged();
    }

    public string TryParseGradient(string content)
    {
        content ??= "";
        var matches = GradientTextConfig.SpanPattern.Matches(content);
        if (matches.Count == 0) return content;
        gradientConfigList.Clear();
        var sb = new StringBuilder(content.Length);
        int at = 0;
        foreach (Match m in matches)
        {
            sb.Append(content, at, m.Index - at);
            var text = m.Groups["text"].Value;
            // The builder's length is read before the span's text is appended, so it is the index
            // of the span's first character. With "Buy " before a span around "Sale", start is 4
            // and length 4, covering indices 4 to 7. Other tags stay in the builder and count
            // towards the index.
            gradientConfigList.Add(new GradientTextConfig(m.Groups["param"].Value, sb.Length, text.Length));
            sb.Append(text);
            at = m.Index + m.Length;
        }
        sb.Append(content, at, content.Length - at);
        return sb.ToString();
    }

    /// <summary>
    /// These three interface members do nothing here: a text is taken up only by being set on the
    /// label, where Refresh finds it.
    /// </summary>
    public void OnPopulateColor(bool ignoreVisible) { }
    public void TryUpdateGradientEffect(bool refreshWhenNoChange) { }
    public void SetTextAndUpdate(string newContet) { }

    internal void OnGlyphs(UiLabel label, Span<GlyphQuad> glyphs)
    {
        if (!IsActiveAndEnabled || glyphs.Length == 0) return;
        var baseColor = multBaseColor ? label.Color : Color.White;
        bool vertical = direction == Direction.TopToBottom;
        // The bounds start inverted so that the first glyph sets both. Only MultLine fills them;
        // SingleLine replaces them glyph by glyph in the loop below.
        float lo = float.MaxValue, hi = float.MinValue;
        if (lineType == LineType.MultLine)
            foreach (var g in glyphs)
            {
                lo = MathF.Min(lo, vertical ? g.Rect.Y : g.Rect.X);
                hi = MathF.Max(hi, vertical ? g.Rect.YMax : g.Rect.XMax);
            }
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            g.IgnoreTint = true;
            // With supportRichTxt off, the markup is still stripped but its glyphs take the curve
            // like the rest.
            if (supportRichTxt && SpanOf(g.CharIndex) is { } span)
            {
                // Corners 0 and 1 are the left edge, 2 and 3 the right, so a span's two colours
                // run from left to right within each glyph.
                g.C0 = g.C1 = span.bottomColor * baseColor;
                g.C2 = g.C3 = span.topColor * baseColor;
                continue;
            }
            float l0 = lo, h0 = hi;
            if (lineType == LineType.SingleLine) { l0 = vertical ? g.Rect.Y : g.Rect.X; h0 = vertical ? g.Rect.YMax : g.Rect.XMax; }
            g.C0 = Curve(vertical ? g.Rect.Y : g.Rect.X, l0, h0) * baseColor;
            g.C1 = Curve(vertical ? g.Rect.YMax : g.Rect.X, l0, h0) * baseColor;
            g.C2 = Curve(vertical ? g.Rect.YMax : g.Rect.XMax, l0, h0) * baseColor;
            g.C3 = Curve(vertical ? g.Rect.Y : g.Rect.XMax, l0, h0) * baseColor;
        }
    }

    /// <summary>
    /// Maps a position to its fraction of the range: 15 between 10 and 30 evaluates the curve at
    /// 0.25. An empty range gives 0 instead of dividing by zero. The trip through Color32 rounds
    /// the result to 8 bits per channel.
    /// </summary>
    private Color Curve(float p, float lo, float hi) =>
        (gradientCurve.Evaluate(hi > lo ? (p - lo) / (hi - lo) : 0).ToColor32()).ToColor();

    private GradientTextConfig? SpanOf(int charIndex)
    {
        // The end index is exclusive, and the first matching span in the list wins.
        foreach (var c in gradientConfigList)
            if (c.contentLength > 0 && charIndex >= c.noContainTagstartIndex && charIndex < c.noContainTagstartIndex + c.contentLength) return c;
        return null;
    }
}

/// <summary>
/// Gradient markup on a rich label: strips the spans (wrapping outlined ones in the outline material's tag), colours
/// each span's glyphs bottom to top, and gives the material's glyphs the material's "_OutlineColor" as their outline.
/// Every span sets that one shared colour in turn, so the last span's outline colour shows on all of them.
/// </summary>
public sealed partial class GradientText_Glyphora : Component, IGradientText
{
    public const string OutlineColorProperty = "_OutlineColor";

    public UiLabel? label;
    /// <summary>
    /// Turns true when OnGlyphs first colours a span's glyph; nothing in this class turns it back.
    /// </summary>
    public bool isFinishFirstRender;
    public string m_lastLabel = "";
    public Material outlineMaterial = new("GradientOutline", BuiltinShaders.UiDefault);
    public readonly List<GradientTextConfig> gradientConfigList = new();
    private bool colorsApplied, ignoreVisibleWhenApplied;

    [GeneratedRegex("<sprite.+?>")]
    private static partial Regex SpritePattern();

    [GeneratedRegex(@"<(?<tag>.+?)>(?<content>.*?)</(?<tag>.+?)>|\[(?<tag>.+?)\].*?\[/(?<tag>.+?)\]|<#([0-9].+?)>(?<content>.*?)</(?<tag>.+?)>")]
    private static partial Regex OtherTagPattern();

    private UiLabel? Label => label ??= GetComponent<UiLabel>();

    protected override void OnEnable()
    {
        if (Label is { } l) l.GlyphsBuilt += OnGlyphs;
        // Passing true applies spans that were parsed earlier again, even though the text has not
        // changed since.
        TryUpdateGradientEffect(true);
    }

    protected override void OnDisable() { if (Label is { } l) l.GlyphsBuilt -= OnGlyphs; }

    protected override void Update()
    {
        if (Label is { } l && m_lastLabel != l.Text) TryUpdateGradientEffect(false);
    }

    public void SetTextAndUpdate(string newContet)
    {
        if (Label is not { } l) return;
        l.Text = newContet ?? "";
        TryUpdateGradientEffect(false);
    }

    public void TryUpdateGradientEffect(bool refreshWhenNoChange)
    {
        if (Label is not { } l) return;
        if (l.Text != m_lastLabel)
        {
            var s = TryParseGradient(l.Text);
            if (s != m_lastLabel)
            {
                if (!string.IsNullOrEmpty(l.Text) || s.Length > 0)
                {
                    m_lastLabel = s;
                    // As the parser keeps its old list when a text has no span, the stale spans
                    // are cleared before the text is shown.
                    if (s == l.Text) gradientConfigList.Clear();
                }
                else m_lastLabel = s;
                l.Text = s;
                OnPopulateColor(false);
            }
        }
        else if (refreshWhenNoChange && gradientConfigList.Count > 0) OnPopulateColor(true);
    }

    public string TryParseGradient(string content)
    {
        if (string.IsNullOrEmpty(content)) return "";
        var spans = GradientTextConfig.SpanPattern.Matches(content);
        if (spans.Count == 0) return content;
        gradientConfigList.Clear();
        var others = OtherTagPattern().Matches(content);
        var sprites = SpritePattern().Matches(content);
        // Two builders are kept because the material tags go into output only: plain, which the
        // start indices are measured on, must not grow by them.
        var plain = new StringBuilder(content.Length);
        var output = new StringBuilder(content.Length);
        int at = 0;
        foreach (Match m in spans)
        {
            plain.Append(content, at, m.Index - at);
            output.Append(content, at, m.Index - at);
            int markup = 0, drawn = 0;
            foreach (Match o in others)
            {
                // Matches come in text order, so the first one at or past the span ends the count
                // of what precedes it.
                if (o.Index >= m.Index) break;
                var tag = o.Groups["tag"].Value;
                // The group holds its last capture, the closing tag's name, so a gradient span is
                // recognised whatever its parameters. It is skipped because plain never receives
                // the span's own tags.
                if (tag is "Gradient" or "gradient") continue;
                markup += o.Length;
                drawn += o.Groups["content"].Length;
            }
            foreach (Match sp in sprites)
            {
                if (sp.Index >= m.Index) break;
                markup += sp.Length;
                // A sprite tag is taken as one drawn character, however long its markup is.
                drawn += 1;
            }
            var text = m.Groups["text"].Value;
            // Start is the plain length with each earlier tag match replaced by what it draws. For
            // "Hi" in bold tags and a space before the span, plain is 10 long, markup 9 and drawn
            // 2, so start is 2 + 10 - 9 = 3, just after "Hi ".
            var config = new GradientTextConfig(m.Groups["param"].Value, drawn + plain.Length - markup, text.Length);
            gradientConfigList.Add(config);
            // The material tag is what lets OnGlyphs find outlined glyphs, by comparing SpanTag
            // with the material's name.
            if (config.IsHaveEffect(GradientTextConfig.TxtEffectTag.outline))
                output.AppendFormat("<material=\"{0}\">{1}</material>", outlineMaterial.Name, text);
            else output.Append(text);
            plain.Append(text);
            at = m.Index + m.Length;
        }
        output.Append(content, at, content.Length - at);
        return output.ToString();
    }

    /// <summary>Sets the shared outline colour span by span and has the spans coloured from the next draw on.</summary>
    public void OnPopulateColor(bool ignoreVisible)
    {
        foreach (var c in gradientConfigList)
            if (c.contentLength > 0) outlineMaterial.SetColor(OutlineColorProperty, c.outlineColor);
        colorsApplied = true;
        // Remembered for OnGlyphs, which runs later: false leaves invisible glyphs uncoloured,
        // true colours them too.
        ignoreVisibleWhenApplied = ignoreVisible;
        Label?.MarkAsChanged();
    }

    internal void OnGlyphs(UiLabel l, Span<GlyphQuad> glyphs)
    {
        if (!IsActiveAndEnabled) return;
        var outline = outlineMaterial.Colors.TryGetValue(OutlineColorProperty, out var oc) ? oc : Color.Clear;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            // Done before the visibility test, so tagged glyphs get their outline even when their
            // span colours are held back.
            if (g.SpanTag == outlineMaterial.Name) g.EffectColor = outline;
            if (!colorsApplied || !(g.Visible || ignoreVisibleWhenApplied)) continue;
            foreach (var c in gradientConfigList)
            {
                if (c.contentLength <= 0 || g.CharIndex < c.noContainTagstartIndex || g.CharIndex >= c.noContainTagstartIndex + c.contentLength) continue;
                isFinishFirstRender = true;
                g.IgnoreTint = true;
                // Corners 0 and 3 are the bottom edge, 1 and 2 the top, so the colours run upwards
                // within each glyph.
                g.C0 = g.C3 = c.bottomColor;
                g.C1 = g.C2 = c.topColor;
                break;
            }
        }
    }
}
