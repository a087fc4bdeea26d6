/*
 * Finds gradient spans in a text and turns a span's parameter string into colours and a list of
 * the effects it names. A label component matches SpanPattern against its text, works out the
 * indices in its own way and constructs one config per match; the constructor reads the parameters
 * at once. The components then compare glyph indices with the stored range when they colour.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One span of gradient markup in a label's text: where its characters start among those the label draws, how many
/// to colour, and the colours read from its parameters, e.g. <c>&lt;gradient top=(#FFE04A) bottom=(#FF8A00)
/// outline=(#6A2A00)&gt;Sale&lt;/gradient&gt;</c>.
/// </summary>
public sealed partial class GradientTextConfig
{
    public enum TxtEffectTag { None = 0, top = 1, bottom = 2, common = 3, distance = 4, shadow = 5, outline = 6 }

    public int noContainTagstartIndex;
    /// <summary>
    /// Second start index, for a label that looks spans up by two different counts; the shorter
    /// constructor leaves it 0.
    /// </summary>
    public int containTagStartIndex;
    /// <summary>
    /// VitrLabelExtra leaves non-drawn characters such as spaces out of this length; the other two
    /// components count the whole text.
    /// </summary>
    public int contentLength;
    /// <summary>
    /// A colour the parameters don't name stays transparent, so a span with only a top colour fades
    /// out towards the bottom colour.
    /// </summary>
    public Color topColor = Color.Clear, bottomColor = Color.Clear, commmonColor = Color.Clear, outlineColor = Color.Clear;
    public readonly List<TxtEffectTag> txtEffectTags = new();

    [GeneratedRegex(@"(?<effect>.+?)=\((?<val>.+?)\)")]
    private static partial Regex ParamPattern();

    /// <summary>
    /// Opening and closing tag must share the same case, parameters and text each need at least one
    /// character, and a span cannot cross a line feed.
    /// </summary>
    [GeneratedRegex(@"<gradient(?<param>.+?)>(?<text>.+?)</gradient>|<Gradient(?<param>.+?)>(?<text>.+?)</Gradient>")]
    private static partial Regex SpanPatternRegex();

    /// <summary>A gradient span: its parameters (group "param") and its text (group "text").</summary>
    public static Regex SpanPattern => SpanPatternRegex();

    public GradientTextConfig(string param, int noContainTagstartIndex, int contentLength)
        : this(param, noContainTagstartIndex, 0, contentLength) { }

    public GradientTextConfig(string param, int noContainTagstartIndex, int containTagStartIndex, int contentLength)
    {
        this.noContainTagstartIndex = noContainTagstartIndex;
        this.containTagStartIndex = containTagStartIndex;
        this.contentLength = contentLength;
        ReadParameters(param ?? "");
    }

    public bool IsHaveEffect(TxtEffectTag effectTag) => txtEffectTags.Contains(effectTag);

    private void ReadParameters(string param)
    {
        foreach (Match m in ParamPattern().Matches(param))
        {
            var name = m.Groups["effect"].Value.Trim();
            // Names are case-sensitive, and unknown ones become None. Enum.TryParse also accepts
            // digits, so without IsNumber a parameter called "6" would pass as outline.
            var tag = Enum.TryParse<TxtEffectTag>(name, ignoreCase: false, out var t) && Enum.IsDefined(t) && !IsNumber(name) ? t : TxtEffectTag.None;
            var value = m.Groups["val"].Value;
            switch (tag)
            {
                case TxtEffectTag.top: topColor = HtmlHSVToColor(value).ToColor(); break;
                case TxtEffectTag.bottom: bottomColor = HtmlHSVToColor(value).ToColor(); break;
                case TxtEffectTag.common: commmonColor = HtmlHSVToColor(value).ToColor(); break;
                case TxtEffectTag.outline: outlineColor = HtmlHSVToColor(value).ToColor(); break;
            }
            // Each effect is listed once, None included; when a colour is repeated, the last value
            // stands.
            if (!txtEffectTags.Contains(tag)) txtEffectTags.Add(tag);
        }
    }

    private static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');

    /// <summary>"#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" as an 8-bit colour; anything else is transparent black.</summary>
    public static Color32 HtmlHSVToColor(string? hsv)
    {
        if (string.IsNullOrEmpty(hsv) || hsv[0] != '#') return default;
        string s = hsv[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return default;
        // Checking every digit first keeps Hex within its range and byte.Parse from throwing.
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return default;
        if (s.Length <= 4)
        {
            // Multiplying by 17 doubles the digit, as 8 becomes 0x88: "#f80" gives 255, 136, 0
            // with alpha 255.
            byte D(int i) => (byte)(Hex(s[i]) * 17);
            return new Color32(D(0), D(1), D(2), s.Length == 4 ? D(3) : (byte)255);
        }
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color32(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Expects a valid hex digit; setting bit 0x20 lowercases a letter, so 'F' and 'f' both give
    /// 15.
    /// </summary>
    private static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}

/// <summary>A label that understands the gradient markup of its text.</summary>
public interface IGradientText
{
    void OnPopulateColor(bool ignoreVisible);
    /// <summary>
    /// Returns the text without span markup and refills the span list as a side effect. Without a
    /// span the list stays as it was, so the caller has to clear it.
    /// </summary>
    string TryParseGradient(string content);
    void TryUpdateGradientEffect(bool refreshWhenNoChange);
    void SetTextAndUpdate(string newContet);
}
