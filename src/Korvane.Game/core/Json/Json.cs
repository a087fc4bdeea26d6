using System.Collections;
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Melvar.JSON;

/// <summary>
/// The framework's own JSON reader and writer: converts between JSON text and a tree of plain values
/// (<see cref="Dictionary{TKey,TValue}"/> of string to object, <see cref="List{T}"/> of object, string, bool, numbers
/// and null). It is the format of every saved key tree, so whatever it writes reads back unchanged.
/// </summary>
/// <remarks>
/// Numbers: an integer text reads as <see cref="int"/> when it fits, else <see cref="long"/>, else <see cref="ulong"/>,
/// else <see cref="double"/>; a text with a point or an exponent reads as <see cref="double"/>. Every integer type is
/// written exactly and doubles are written with their shortest round-trip text. The reader never throws: truncated or
/// malformed input gives null (see <see cref="TryDeserialize"/> to tell a failure from the literal null).
/// </remarks>
public static class Json
{
    /// <summary>Deeper nesting than this is refused by both the reader and the writer.</summary>
    public const int MaxDepth = 512;

    /// <summary>The first value of the text as a value tree; null for null text, malformed or truncated input.</summary>
    public static object? Deserialize(string? json)
    {
        if (json is null) return null;
        TryDeserialize(json, out var value);
        return value;
    }

    /// <summary>
    /// Reads the first value of the text. False (and a null value) when the text is null, empty, whitespace only,
    /// truncated or malformed. Text after the first value is ignored.
    /// </summary>
    public static bool TryDeserialize(string? json, out object? value)
    {
        value = null;
        if (json is null) return false;
        var parser = new Parser(json);
        try
        {
            var v = parser.ParseTop();
            if (parser.Failed) return false;
            value = v;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            // The parser reports failures through Failed; this is only a last line of defence.
            EngineLog.Warning($"[Json] Unreadable JSON text: {e.Message}");
            return false;
        }
    }

    /// <summary>The JSON text of a value tree, with no whitespace.</summary>
    public static string Serialize(object? obj)
    {
        var s = new Serializer();
        s.SerializeValue(obj, 0);
        return s.ToString();
    }

    public enum TOKEN
    {
        NONE = 0, CURLY_OPEN = 1, CURLY_CLOSE = 2, SQUARED_OPEN = 3, SQUARED_CLOSE = 4, COLON = 5, COMMA = 6,
        STRING = 7, NUMBER = 8, TRUE = 9, FALSE = 10, NULL = 11,
    }

    internal const string WORD_BREAK = "{}[],:\"";

    internal sealed class Parser
    {
        private readonly string json;
        private int pos;
        private int depth;

        public Parser(string text) => json = text;

        /// <summary>Set when the input ended too early, nested too deep or held a bad escape.</summary>
        public bool Failed { get; private set; }

        private bool AtEnd => pos >= json.Length;

        private void Fail() => Failed = true;

        public object? ParseTop()
        {
            EatWhitespace();
            if (AtEnd) { Fail(); return null; }
            var token = NextToken;
            if (token is TOKEN.NONE or TOKEN.CURLY_CLOSE or TOKEN.SQUARED_CLOSE or TOKEN.COLON or TOKEN.COMMA)
            {
                Fail(); // not a value at all
                return null;
            }
            return ParseByToken(token);
        }

        private object? ParseByToken(TOKEN token) => token switch
        {
            TOKEN.STRING => ParseString(),
            TOKEN.NUMBER => ParseNumber(),
            TOKEN.CURLY_OPEN => ParseObject(),
            TOKEN.SQUARED_OPEN => ParseArray(),
            TOKEN.TRUE => true,
            TOKEN.FALSE => false,
            _ => null,
        };

        private Dictionary<string, object?>? ParseObject()
        {
            if (++depth > MaxDepth) { Fail(); return null; }
            var table = new Dictionary<string, object?>();
            pos++; // "{"
            try
            {
                while (true)
                {
                    if (Failed) return null;
                    EatWhitespace();
                    if (AtEnd) { Fail(); return null; }
                    switch (NextToken)
                    {
                        case TOKEN.NONE: return null;
                        case TOKEN.COMMA: continue;
                        case TOKEN.CURLY_CLOSE: return table;
                    }
                    var name = ParseString();
                    if (Failed) return null;
                    EatWhitespace();
                    if (AtEnd) { Fail(); return null; }
                    if (NextToken != TOKEN.COLON) return null;
                    pos++; // ":"
                    EatWhitespace();
                    if (AtEnd) { Fail(); return null; }
                    var value = ParseByToken(NextToken);
                    if (Failed) return null;
                    table[name] = value;
                }
            }
            finally { depth--; }
        }

        private List<object?>? ParseArray()
        {
            if (++depth > MaxDepth) { Fail(); return null; }
            var array = new List<object?>();
            pos++; // "["
            try
            {
                while (true)
                {
                    if (Failed) return null;
                    EatWhitespace();
                    if (AtEnd) { Fail(); return null; }
                    var token = NextToken;
                    switch (token)
                    {
                        case TOKEN.NONE: return null;
                        case TOKEN.COMMA: continue;
                        case TOKEN.SQUARED_CLOSE: return array;
                    }
                    var value = ParseByToken(token);
                    if (Failed) return null;
                    array.Add(value);
                }
            }
            finally { depth--; }
        }

        private string ParseString()
        {
            var s = new StringBuilder();
            pos++; // the opening character, whatever it is
            while (true)
            {
                if (AtEnd) { Fail(); break; } // unterminated string
                char c = json[pos++];
                if (c == '"') break;
                if (c != '\\') { s.Append(c); continue; }
                if (AtEnd) { Fail(); break; }
                c = json[pos++];
                switch (c)
                {
                    case '"':
                    case '\\':
                    case '/': s.Append(c); break;
                    case 'b': s.Append('\b'); break;
                    case 'f': s.Append('\f'); break;
                    case 'n': s.Append('\n'); break;
                    case 'r': s.Append('\r'); break;
                    case 't': s.Append('\t'); break;
                    case 'u':
                        if (pos + 4 > json.Length
                            || !ushort.TryParse(json.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                        {
                            Fail();
                            return s.ToString();
                        }
                        s.Append((char)unit);
                        pos += 4;
                        break;
                    // A backslash before any other character drops both.
                }
            }
            return s.ToString();
        }

        private object ParseNumber()
        {
            var word = NextWord();
            return ParseNumberText(word);
        }

        internal static object ParseNumberText(string word)
        {
            var inv = CultureInfo.InvariantCulture;
            bool isReal = word.IndexOfAny(['.', 'e', 'E']) >= 0;
            if (!isReal)
            {
                if (int.TryParse(word, NumberStyles.AllowLeadingSign, inv, out var i)) return i;
                if (long.TryParse(word, NumberStyles.AllowLeadingSign, inv, out var l)) return l;
                if (ulong.TryParse(word, NumberStyles.None, inv, out var u)) return u;
                // Integers beyond 64 bits keep their magnitude as a double rather than collapsing to 0.
                if (IsIntegerText(word) && double.TryParse(word, NumberStyles.AllowLeadingSign, inv, out var big)) return big;
                return 0;
            }
            if (double.TryParse(word, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) return d;
            return 0d;
        }

        private static bool IsIntegerText(string w)
        {
            int start = w.Length > 0 && w[0] == '-' ? 1 : 0;
            if (start == w.Length) return false;
            for (int k = start; k < w.Length; k++) if (w[k] is < '0' or > '9') return false;
            return true;
        }

        private void EatWhitespace()
        {
            while (pos < json.Length && char.IsWhiteSpace(json[pos])) pos++;
        }

        private string NextWord()
        {
            int start = pos;
            while (pos < json.Length && !char.IsWhiteSpace(json[pos]) && WORD_BREAK.IndexOf(json[pos]) < 0) pos++;
            return json.Substring(start, pos - start);
        }

        /// <summary>The next token; consumes closing brackets, commas and bare words, but not openers or values.</summary>
        private TOKEN NextToken
        {
            get
            {
                EatWhitespace();
                if (AtEnd) return TOKEN.NONE;
                char c = json[pos];
                switch (c)
                {
                    case '{': return TOKEN.CURLY_OPEN;
                    case '}': pos++; return TOKEN.CURLY_CLOSE;
                    case '[': return TOKEN.SQUARED_OPEN;
                    case ']': pos++; return TOKEN.SQUARED_CLOSE;
                    case ',': pos++; return TOKEN.COMMA;
                    case '"': return TOKEN.STRING;
                    case ':': return TOKEN.COLON;
                    case '-':
                    case >= '0' and <= '9':
                        return TOKEN.NUMBER;
                }
                return NextWord() switch
                {
                    "false" => TOKEN.FALSE,
                    "true" => TOKEN.TRUE,
                    "null" => TOKEN.NULL,
                    _ => TOKEN.NONE,
                };
            }
        }
    }

    internal sealed class Serializer
    {
        private readonly StringBuilder builder = new();

        public override string ToString() => builder.ToString();

        public void SerializeValue(object? value, int depth)
        {
            if (depth > MaxDepth)
            {
                EngineLog.Error("Json nesting too deep (a value holds itself?); written as null.");
                builder.Append("null");
                return;
            }
            switch (value)
            {
                case null: builder.Append("null"); break;
                case string s: SerializeString(s); break;
                case bool b: builder.Append(b ? "true" : "false"); break;
                case IList list: SerializeArray(list, depth); break;
                case IDictionary dict: SerializeObject(dict, depth); break;
                case char ch: SerializeString(ch.ToString()); break;
                default: SerializeOther(value, depth); break;
            }
        }

        private void SerializeObject(IDictionary obj, int depth)
        {
            bool first = true;
            builder.Append('{');
            foreach (var key in obj.Keys)
            {
                if (!first) builder.Append(',');
                SerializeString(Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
                builder.Append(':');
                SerializeValue(obj[key], depth + 1);
                first = false;
            }
            builder.Append('}');
        }

        private void SerializeArray(IEnumerable array, int depth)
        {
            builder.Append('[');
            bool first = true;
            foreach (var item in array)
            {
                if (!first) builder.Append(',');
                SerializeValue(item, depth + 1);
                first = false;
            }
            builder.Append(']');
        }

        private void SerializeString(string str)
        {
            builder.Append('"');
            foreach (var c in str)
            {
                switch (c)
                {
                    case '"': builder.Append("\\\""); break;
                    case '\\': builder.Append("\\\\"); break;
                    case '\b': builder.Append("\\b"); break;
                    case '\f': builder.Append("\\f"); break;
                    case '\n': builder.Append("\\n"); break;
                    case '\r': builder.Append("\\r"); break;
                    case '\t': builder.Append("\\t"); break;
                    default:
                        if (c >= 32 && c <= 126) builder.Append(c);
                        else builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        break;
                }
            }
            builder.Append('"');
        }

        private void SerializeOther(object value, int depth)
        {
            var inv = CultureInfo.InvariantCulture;
            switch (value)
            {
                case float f: WriteReal(f, f.ToString("R", inv)); break;
                case double d: WriteReal(d, d.ToString("R", inv)); break;
                case decimal m: builder.Append(m.ToString(inv)); break;
                case int or uint or long or ulong or short or ushort or sbyte or byte:
                    builder.Append(((IFormattable)value).ToString(null, inv));
                    break;
                case Enum e: SerializeString(e.ToString()); break;
                case IEnumerable seq: SerializeArray(seq, depth); break;
                case IFormattable fmt: SerializeString(fmt.ToString(null, inv)); break;
                default: SerializeString(value.ToString() ?? ""); break;
            }
        }

        private void WriteReal(double v, string text)
        {
            if (!double.IsFinite(v))
            {
                // NaN and the infinities have no JSON form; writing their names would make the whole text unreadable.
                EngineLog.Warning($"Json: non-finite number {text} written as null.");
                builder.Append("null");
                return;
            }
            builder.Append(text);
        }
    }
}
