using System.Globalization;
using System.Text;

namespace Korvane.Engine;

/// <summary>Which inline tags a text understands.</summary>
public enum MarkupDialect
{
    /// <summary>Everything prints as written.</summary>
    None,
    /// <summary><c>[rrggbb]</c>, <c>[rrggbbaa]</c>, <c>[-]</c>, <c>[b] [i] [u] [s] [c]</c> and their closings.</summary>
    Toolkit,
    /// <summary>
    /// <c>&lt;color=#…&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;s&gt;</c>, <c>&lt;size=n&gt;</c> (also <c>n%</c> and <c>+n</c>/<c>-n</c> pixels),
    /// <c>&lt;sprite name="x"&gt;</c>, <c>&lt;material="x"&gt;</c>, <c>&lt;link="id"&gt;</c> (a tappable box), <c>&lt;indent=n%&gt;</c> or
    /// <c>n em</c> (the lines start further in), <c>&lt;margin=n em&gt;</c> (both sides), <c>&lt;mark=#…&gt;</c> (a highlight
    /// behind the text) and <c>&lt;noparse&gt;</c> (what follows prints as written up to <c>&lt;/noparse&gt;</c>).
    /// </summary>
    Rich,
}

/// <summary>One printed character (or inline sprite) with the attributes its tags gave it.</summary>
internal struct MarkupChar
{
    public const int SpriteCodepoint = 0xFFFC;

    public int Codepoint;
    /// <summary>Index of the character in the source text.</summary>
    public int Source;
    public Color? Color;
    public bool Bold, Italic, Underline, Strike, IgnoreTint;
    /// <summary>Size in pixels set by a tag (before shrinking); null keeps the style's size.</summary>
    public float? Size;
    /// <summary>Factor on the style's size from a percentage tag.</summary>
    public float SizeFactor;
    public string? SpanTag;
    public string? Sprite;
    /// <summary>Pixels added to the size by a relative size tag.</summary>
    public float SizeAdd;
    /// <summary>The id of the link the character belongs to.</summary>
    public string? Link;
    /// <summary>The line's inset on the left: a share of the box width and a number of ems; the margin on both sides in ems.</summary>
    public float IndentShare, IndentEm, MarginEm;
    public Color? Mark;
}

/// <summary>Parses inline markup into printed characters. Unknown or malformed tags print as text.</summary>
public static class Markup
{
    [ThreadStatic] private static Parser? parser;
    [ThreadStatic] private static StringBuilder? stripped;
    [ThreadStatic] private static List<MarkupChar>? stripChars;

    /// <summary>The text as it prints, without tags.</summary>
    public static string Strip(string text, MarkupDialect dialect)
    {
        var chars = stripChars ??= new List<MarkupChar>();
        Parse(text, dialect, chars);
        var sb = stripped ??= new StringBuilder();
        sb.Clear();
        foreach (var c in chars)
        {
            if (c.Sprite is not null) continue;
            if (c.Codepoint < 0x10000) sb.Append((char)c.Codepoint);
            else sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        // A text without tags prints as it stands: no second copy of it.
        return sb.Length == text.Length && sb.Equals(text.AsSpan()) ? text : sb.ToString();
    }

    internal static List<MarkupChar> Parse(string? text, MarkupDialect dialect)
    {
        var result = new List<MarkupChar>(text?.Length ?? 0);
        Parse(text, dialect, result);
        return result;
    }

    /// <summary>Parses into a list the caller keeps, so a text that changes often lays out without garbage.</summary>
    internal static void Parse(string? text, MarkupDialect dialect, List<MarkupChar> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        (parser ??= new Parser()).Run(text, dialect, into);
    }

    // The parse's state, kept between texts (its stacks are cleared, not made again).
    private sealed class Parser
    {
        private readonly Stack<Color> colors = new();
        private readonly Stack<(float? Px, float Factor)> sizes = new();
        private readonly Stack<string> spans = new();
        private readonly Stack<string> links = new();
        private readonly Stack<(float Share, float Em)> indents = new();
        private readonly Stack<float> margins = new();
        private readonly Stack<Color> marks = new();
        private readonly Stack<float> sizeAdds = new();
        // Which kind each open size tag was (true: relative), so each closing closes its own.
        private readonly Stack<bool> sizeStack = new();
        private int bold, italic, underline, strike, ignoreTint;
        private List<MarkupChar> result = null!;

        public void Run(string text, MarkupDialect dialect, List<MarkupChar> into)
        {
            colors.Clear(); sizes.Clear(); spans.Clear(); links.Clear(); indents.Clear(); margins.Clear(); marks.Clear(); sizeAdds.Clear(); sizeStack.Clear();
            bold = italic = underline = strike = ignoreTint = 0;
            result = into;
            try
            {
                for (int i = 0; i < text.Length; i++)
                {
                    char c = text[i];
                    char close = dialect == MarkupDialect.Toolkit && c == '[' ? ']' : dialect == MarkupDialect.Rich && c == '<' ? '>' : '\0';
                    if (close != '\0')
                    {
                        int end = text.IndexOf(close, i + 1);
                        if (end > i && end - i <= 64)
                        {
                            var tag = text.AsSpan(i + 1, end - i - 1);
                            if (dialect == MarkupDialect.Rich && tag.SequenceEqual("noparse"))
                            {
                                int stop = text.IndexOf("</noparse>", end + 1, StringComparison.Ordinal);
                                int last = stop < 0 ? text.Length : stop;
                                for (int j = end + 1; j < last; j++)
                                {
                                    int from = j;
                                    result.Add(Make(Codepoints.At(text, ref j), from));
                                }
                                i = stop < 0 ? text.Length : stop + "</noparse>".Length - 1;
                                continue;
                            }
                            bool handled = dialect == MarkupDialect.Toolkit ? Toolkit(tag) : Rich(tag, i);
                            if (handled) { i = end; continue; }
                        }
                    }
                    int start = i;
                    int cp = Codepoints.At(text, ref i);
                    result.Add(Make(cp, start));
                }
            }
            finally { result = null!; }
        }

        private MarkupChar Make(int cp, int source) => new()
        {
            Codepoint = cp, Source = source,
            Color = colors.Count > 0 ? colors.Peek() : null,
            Bold = bold > 0, Italic = italic > 0, Underline = underline > 0, Strike = strike > 0, IgnoreTint = ignoreTint > 0,
            Size = sizes.Count > 0 ? sizes.Peek().Px : null,
            SizeFactor = sizes.Count > 0 ? sizes.Peek().Factor : 1f,
            SpanTag = spans.Count > 0 ? spans.Peek() : null,
            SizeAdd = sizeAdds.Count > 0 ? sizeAdds.Peek() : 0,
            Link = links.Count > 0 ? links.Peek() : null,
            IndentShare = indents.Count > 0 ? indents.Peek().Share : 0,
            IndentEm = indents.Count > 0 ? indents.Peek().Em : 0,
            MarginEm = margins.Count > 0 ? margins.Peek() : 0,
            Mark = marks.Count > 0 ? marks.Peek() : null,
        };

        private static void Count(ref int counter, bool open) => counter = open ? counter + 1 : Math.Max(0, counter - 1);

        private bool Toolkit(ReadOnlySpan<char> tag)
        {
            if (tag.Length is 6 or 8 && IsHex(tag))
            {
                colors.Push(HexColor(tag));
                return true;
            }
            switch (tag)
            {
                case "-": if (colors.Count > 0) colors.Pop(); return true;
                case "b": case "/b": Count(ref bold, tag[0] != '/'); return true;
                case "i": case "/i": Count(ref italic, tag[0] != '/'); return true;
                case "u": case "/u": Count(ref underline, tag[0] != '/'); return true;
                case "s": case "/s": Count(ref strike, tag[0] != '/'); return true;
                case "c": case "/c": Count(ref ignoreTint, tag[0] != '/'); return true;
                default: return false;
            }
        }

        private bool Rich(ReadOnlySpan<char> tag, int at)
        {
            switch (tag)
            {
                case "b": case "/b": Count(ref bold, tag[0] != '/'); return true;
                case "i": case "/i": Count(ref italic, tag[0] != '/'); return true;
                case "/color": if (colors.Count > 0) colors.Pop(); return true;
                case "s": case "/s": Count(ref strike, tag[0] != '/'); return true;
                case "/size":
                    // A relative size closes the relative one; an absolute one the absolute one.
                    if (sizeStack.Count > 0 && sizeStack.Pop()) { if (sizeAdds.Count > 0) sizeAdds.Pop(); }
                    else if (sizes.Count > 0) sizes.Pop();
                    return true;
                case "/material": if (spans.Count > 0) spans.Pop(); return true;
                case "/link": if (links.Count > 0) links.Pop(); return true;
                case "/indent": if (indents.Count > 0) indents.Pop(); return true;
                case "/margin": if (margins.Count > 0) margins.Pop(); return true;
                case "/mark": if (marks.Count > 0) marks.Pop(); return true;
                case "/noparse": return true;
            }
            if (Value(tag, "link") is { Length: > 0 } link)
            {
                links.Push(link);
                return true;
            }
            if (ValueSpan(tag, "indent", out var indent) && Length(indent, out var ishare, out var iem))
            {
                indents.Push((ishare, iem));
                return true;
            }
            if (ValueSpan(tag, "margin", out var margin) && Length(margin, out var mshare, out var mem) && mshare == 0)
            {
                margins.Push(mem);
                return true;
            }
            if (ValueSpan(tag, "mark", out var markHex))
            {
                if (markHex.Length > 0 && markHex[0] == '#') markHex = markHex[1..];
                if (markHex.Length is not (6 or 8) || !IsHex(markHex)) return false;
                marks.Push(HexColor(markHex));
                return true;
            }
            if (ValueSpan(tag, "color", out var hex))
            {
                if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
                if (hex.Length is not (6 or 8) || !IsHex(hex)) return false;
                colors.Push(HexColor(hex));
                return true;
            }
            if (ValueSpan(tag, "size", out var size) && size.Length > 1 && size[0] is '+' or '-')
            {
                if (!float.TryParse(size, NumberStyles.Float, CultureInfo.InvariantCulture, out var add) || !float.IsFinite(add) || Math.Abs(add) > 500) return false;
                sizeAdds.Push(add);
                sizeStack.Push(true);
                return true;
            }
            if (ValueSpan(tag, "size", out size))
            {
                bool percent = size.EndsWith('%');
                if (!float.TryParse(percent ? size[..^1] : size, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || v > 1000)
                    return false;
                sizes.Push(percent ? (null, v / 100f) : (v, 1f));
                sizeStack.Push(false);
                return true;
            }
            if (Value(tag, "material") is { } material && material.Length > 0)
            {
                spans.Push(material);
                return true;
            }
            if ((Value(tag, "sprite name") ?? Value(tag, "sprite")) is { Length: > 0 } sprite)
            {
                var m = Make(MarkupChar.SpriteCodepoint, at);
                m.Sprite = sprite;
                result.Add(m);
                return true;
            }
            return false;
        }
    }

    /// <summary>A length as "n%" (a share of the box width) or "n em" / "nem" / "n" (ems of the text size).</summary>
    private static bool Length(ReadOnlySpan<char> v, out float share, out float em)
    {
        share = 0; em = 0;
        v = v.Trim();
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        else if (v.EndsWith("em")) v = v[..^2].TrimEnd();
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n < 0 || n > 100) return false;
        if (percent) share = n / 100f; else em = n;
        return true;
    }

    /// <summary>"rrggbb" or "rrggbbaa", already checked to be hex digits.</summary>
    private static Color HexColor(ReadOnlySpan<char> hex)
    {
        uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (hex.Length == 6) v = (v << 8) | 0xff;
        return new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }

    /// <summary>The value of <c>key=value</c>, <c>key="value"</c> or <c>key=#value</c> without copying it.</summary>
    private static bool ValueSpan(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(key, StringComparison.Ordinal)) return false;
        var rest = tag[key.Length..].Trim();
        if (rest.Length < 2 || rest[0] != '=') return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && rest[0] is '"' or '\'' && rest[^1] == rest[0]) rest = rest[1..^1];
        value = rest;
        return true;
    }

    /// <summary>The value of <c>key=value</c>, <c>key="value"</c> or <c>key=#value</c>; null if the tag is not that key.</summary>
    private static string? Value(ReadOnlySpan<char> tag, string key)
    {
        if (!tag.StartsWith(key, StringComparison.Ordinal)) return null;
        var rest = tag[key.Length..].Trim();
        if (rest.Length < 2 || rest[0] != '=') return null;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && rest[0] is '"' or '\'' && rest[^1] == rest[0]) rest = rest[1..^1];
        return rest.ToString();
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
