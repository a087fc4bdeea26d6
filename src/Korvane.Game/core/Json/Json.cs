using System.Collections;
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Melvar.JSON;

/// <summary>
/// The framework's own JSON reader and writer: converts between JSON text and a tree of plain values
/// (<see cref="Dictionary{TKey,TValue}"/> of string to object, <see cref="List{T}"/> of object, string, bool, numbers
/// and null). It is the format of every saved key tree, so whatever it writes reads back unchanged, and whatever it
/// cannot read back it refuses to write.
/// </summary>
/// <remarks>
/// <para>Numbers: an integer text reads as <see cref="int"/> when it fits, else <see cref="long"/>, else
/// <see cref="ulong"/>, else <see cref="double"/>; a text with a point or an exponent reads as <see cref="double"/>.
/// Every integer type is written exactly and doubles are written with their shortest round-trip text (negative zero
/// as <c>-0.0</c>, so it stays a negative zero).</para>
/// <para>The reader is strict: the text must be exactly one JSON value with optional whitespace around it. Any syntax
/// error (a bad literal, a missing <c>:</c> or <c>,</c>, a stray or trailing character, an unknown escape, a raw
/// control character in a string, a number out of the double range, nesting deeper than <see cref="MaxDepth"/>) is a
/// failure whose message names the character position. The reader never throws and runs in time linear in the text.
/// A key given twice keeps its last value, unless the caller asks for duplicate keys to be refused (saved key trees
/// do: a key given twice there is damage).</para>
/// <para>Nesting: the outermost map or list is level 1; a map or list at a level beyond <see cref="MaxDepth"/> is
/// refused by both the reader and the writer. The writer writes nothing on a refusal (see
/// <see cref="TrySerialize"/>).</para>
/// </remarks>
public static class Json
{
    /// <summary>Maps and lists nested deeper than this are refused by both the reader and the writer.</summary>
    public const int MaxDepth = 512;

    /// <summary>The value tree of the text; null for null text and for text that is no valid JSON.</summary>
    public static object? Deserialize(string? json)
    {
        if (json is null) return null;
        TryDeserialize(json, out var value, out _);
        return value;
    }

    /// <summary>
    /// Reads the text as one JSON value. False (and a null value) when the text is null, empty, whitespace only or no
    /// valid JSON.
    /// </summary>
    public static bool TryDeserialize(string? json, out object? value) => TryDeserialize(json, out value, out _);

    /// <summary>As <see cref="TryDeserialize(string?, out object?)"/>; on a failure <paramref name="error"/> says what is
    /// wrong and at which character position (counted from 0).</summary>
    public static bool TryDeserialize(string? json, out object? value, out string error) => TryDeserialize(json, false, out value, out error);

    /// <summary>As <see cref="TryDeserialize(string?, out object?, out string)"/>; with
    /// <paramref name="refuseDuplicateKeys"/> an object that gives a key twice is a failure too (naming the key and
    /// where it was given again).</summary>
    public static bool TryDeserialize(string? json, bool refuseDuplicateKeys, out object? value, out string error)
    {
        value = null;
        error = "";
        if (json is null) { error = "No text."; return false; }
        var parser = new Parser(json) { RefuseDuplicateKeys = refuseDuplicateKeys };
        if (!parser.TryParseTop(out var v))
        {
            error = parser.Error;
            return false;
        }
        value = v;
        return true;
    }

    /// <summary>
    /// The JSON text of a value tree, with no whitespace.
    /// </summary>
    /// <exception cref="JsonWriteException">The tree nests deeper than <see cref="MaxDepth"/> (or holds itself).</exception>
    public static string Serialize(object? obj)
    {
        if (!TrySerialize(obj, out var text, out var error)) throw new JsonWriteException(error);
        return text;
    }

    /// <summary>
    /// The JSON text of a value tree. False, with a null text, when a map or list sits deeper than
    /// <see cref="MaxDepth"/> levels (a value that holds itself always does): then nothing is written, the refusal is
    /// logged as an error and <paramref name="error"/> tells where it happened.
    /// </summary>
    public static bool TrySerialize(object? obj, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text, out string error)
    {
        var s = new Serializer();
        if (!s.SerializeValue(obj, 0))
        {
            text = null;
            error = "A value tree nests deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture)
                    + " levels (does a value hold itself?); it is not written.";
            EngineLog.Error("[Json] " + error);
            return false;
        }
        text = s.ToString();
        error = "";
        return true;
    }

    internal sealed class Parser
    {
        private readonly string json;
        private int pos;
        private int depth;
        private StringBuilder? scratch;

        public Parser(string text) => json = text;

        /// <summary>A key given twice in one object fails the parse instead of keeping its last value.</summary>
        public bool RefuseDuplicateKeys { get; init; }

        /// <summary>What went wrong, with the position; empty after a success.</summary>
        public string Error { get; private set; } = "";

        public bool TryParseTop(out object? value)
        {
            value = null;
            try
            {
                SkipWhitespace();
                if (pos >= json.Length) throw Fail("The text holds no value");
                var v = ParseValue();
                SkipWhitespace();
                if (pos < json.Length) throw Fail("Unexpected text after the value");
                value = v;
                return true;
            }
            catch (SyntaxError e)
            {
                Error = e.Message;
                return false;
            }
        }

        private sealed class SyntaxError(string message) : Exception(message);

        private SyntaxError Fail(string what) => Fail(what, pos);

        private SyntaxError Fail(string what, int at)
        {
            var text = what + " at position " + at.ToString(CultureInfo.InvariantCulture);
            if (at < json.Length)
            {
                char c = json[at];
                text += c is >= ' ' and <= '~' ? " ('" + c + "')" : " (U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + ")";
            }
            else text += " (the end of the text)";
            return new SyntaxError(text + ".");
        }

        private void SkipWhitespace()
        {
            while (pos < json.Length && json[pos] is ' ' or '\t' or '\n' or '\r') pos++;
        }

        private object? ParseValue()
        {
            if (pos >= json.Length) throw Fail("A value is missing");
            char c = json[pos];
            switch (c)
            {
                case '{': return ParseObject();
                case '[': return ParseArray();
                case '"': return ParseString();
                case 't': ExpectWord("true"); return true;
                case 'f': ExpectWord("false"); return false;
                case 'n': ExpectWord("null"); return null;
                case '-':
                case >= '0' and <= '9':
                    return ParseNumber();
                default: throw Fail("Unexpected character where a value belongs");
            }
        }

        private void ExpectWord(string word)
        {
            if (string.CompareOrdinal(json, pos, word, 0, word.Length) != 0) throw Fail("Unknown literal");
            pos += word.Length;
        }

        private void Enter()
        {
            if (++depth > MaxDepth) throw Fail("Nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
        }

        private Dictionary<string, object?> ParseObject()
        {
            Enter();
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            pos++; // "{"
            SkipWhitespace();
            if (pos < json.Length && json[pos] == '}') { pos++; depth--; return table; }
            while (true)
            {
                if (pos >= json.Length || json[pos] != '"') throw Fail("Expected a key in double quotes");
                int keyAt = pos;
                var name = ParseString();
                SkipWhitespace();
                if (pos >= json.Length || json[pos] != ':') throw Fail("Expected ':' after a key");
                pos++;
                SkipWhitespace();
                var value = ParseValue();
                if (!RefuseDuplicateKeys) table[name] = value;
                else if (!table.TryAdd(name, value))
                    throw Fail("The key \"" + (name.Length > 40 ? name[..40] + "…" : name) + "\" is given twice in one object", keyAt);
                SkipWhitespace();
                if (pos >= json.Length) throw Fail("Unterminated object: expected ',' or '}'");
                char c = json[pos++];
                if (c == '}') { depth--; return table; }
                if (c != ',') throw Fail("Expected ',' or '}' in an object", pos - 1);
                SkipWhitespace();
            }
        }

        private List<object?> ParseArray()
        {
            Enter();
            var array = new List<object?>();
            pos++; // "["
            SkipWhitespace();
            if (pos < json.Length && json[pos] == ']') { pos++; depth--; return array; }
            while (true)
            {
                array.Add(ParseValue());
                SkipWhitespace();
                if (pos >= json.Length) throw Fail("Unterminated list: expected ',' or ']'");
                char c = json[pos++];
                if (c == ']') { depth--; return array; }
                if (c != ',') throw Fail("Expected ',' or ']' in a list", pos - 1);
                SkipWhitespace();
            }
        }

        private string ParseString()
        {
            int start = ++pos; // past the opening quote
            // Most strings hold no escape: take them whole.
            while (pos < json.Length)
            {
                char c = json[pos];
                if (c == '"') return json.Substring(start, pos++ - start);
                if (c == '\\') break;
                if (c < ' ') throw Fail("A raw control character inside a string");
                pos++;
            }
            if (pos >= json.Length) throw Fail("Unterminated string", start - 1);
            var s = scratch ??= new StringBuilder();
            s.Clear();
            s.Append(json, start, pos - start);
            while (true)
            {
                if (pos >= json.Length) throw Fail("Unterminated string", start - 1);
                char c = json[pos++];
                if (c == '"') return s.ToString();
                if (c < ' ') throw Fail("A raw control character inside a string", pos - 1);
                if (c != '\\') { s.Append(c); continue; }
                if (pos >= json.Length) throw Fail("Unterminated string", start - 1);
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
                    case 'u': s.Append(ParseHex4()); break;
                    default: throw Fail("Unknown escape", pos - 1);
                }
            }
        }

        private char ParseHex4()
        {
            int unit = 0;
            for (int k = 0; k < 4; k++)
            {
                if (pos >= json.Length) throw Fail("A \\u escape needs four hex digits");
                int d = HexValue(json[pos]);
                if (d < 0) throw Fail("A \\u escape needs four hex digits");
                unit = unit * 16 + d;
                pos++;
            }
            return (char)unit;
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        private object ParseNumber()
        {
            int start = pos;
            if (json[pos] == '-') pos++;
            if (pos >= json.Length || !IsDigit(json[pos])) throw Fail("A number needs a digit");
            if (json[pos] == '0') pos++;
            else while (pos < json.Length && IsDigit(json[pos])) pos++;
            bool isReal = false;
            if (pos < json.Length && json[pos] == '.')
            {
                isReal = true;
                pos++;
                if (pos >= json.Length || !IsDigit(json[pos])) throw Fail("A number needs a digit after its point");
                while (pos < json.Length && IsDigit(json[pos])) pos++;
            }
            if (pos < json.Length && json[pos] is 'e' or 'E')
            {
                isReal = true;
                pos++;
                if (pos < json.Length && json[pos] is '+' or '-') pos++;
                if (pos >= json.Length || !IsDigit(json[pos])) throw Fail("A number needs a digit in its exponent");
                while (pos < json.Length && IsDigit(json[pos])) pos++;
            }
            var word = json.AsSpan(start, pos - start);
            var inv = CultureInfo.InvariantCulture;
            if (!isReal)
            {
                if (int.TryParse(word, NumberStyles.AllowLeadingSign, inv, out var i)) return i;
                if (long.TryParse(word, NumberStyles.AllowLeadingSign, inv, out var l)) return l;
                if (ulong.TryParse(word, NumberStyles.None, inv, out var u)) return u;
                // Integers beyond 64 bits keep their magnitude as a double.
            }
            if (double.TryParse(word, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) return d;
            throw Fail("A number beyond the range of a double", start);
        }

        private static bool IsDigit(char c) => c is >= '0' and <= '9';
    }

    internal sealed class Serializer
    {
        private readonly StringBuilder builder = new();

        public override string ToString() => builder.ToString();

        /// <summary>Writes one value whose enclosing maps and lists number <paramref name="depth"/>; false when a map or
        /// list inside it would sit beyond <see cref="MaxDepth"/>.</summary>
        public bool SerializeValue(object? value, int depth)
        {
            switch (value)
            {
                case null: builder.Append("null"); return true;
                case string s: SerializeString(s); return true;
                case bool b: builder.Append(b ? "true" : "false"); return true;
                case IList list: return SerializeArray(list, depth);
                case IDictionary dict: return SerializeObject(dict, depth);
                case char ch: SerializeString(ch.ToString()); return true;
                default: return SerializeOther(value, depth);
            }
        }

        private bool SerializeObject(IDictionary obj, int depth)
        {
            if (depth + 1 > MaxDepth) return false;
            bool first = true;
            builder.Append('{');
            if (obj is Dictionary<string, object?> map)
            {
                // The key trees' own maps: enumerated without boxing an entry per key.
                foreach (var (key, item) in map)
                {
                    if (!first) builder.Append(',');
                    SerializeString(key);
                    builder.Append(':');
                    if (!SerializeValue(item, depth + 1)) return false;
                    first = false;
                }
            }
            else
            {
                foreach (var key in obj.Keys)
                {
                    if (!first) builder.Append(',');
                    SerializeString(Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
                    builder.Append(':');
                    if (!SerializeValue(obj[key], depth + 1)) return false;
                    first = false;
                }
            }
            builder.Append('}');
            return true;
        }

        private bool SerializeArray(IEnumerable array, int depth)
        {
            if (depth + 1 > MaxDepth) return false;
            builder.Append('[');
            if (array is List<object?> list)
            {
                for (int k = 0; k < list.Count; k++)
                {
                    if (k > 0) builder.Append(',');
                    if (!SerializeValue(list[k], depth + 1)) return false;
                }
            }
            else
            {
                bool first = true;
                foreach (var item in array)
                {
                    if (!first) builder.Append(',');
                    if (!SerializeValue(item, depth + 1)) return false;
                    first = false;
                }
            }
            builder.Append(']');
            return true;
        }

        private void SerializeString(string str)
        {
            builder.Append('"');
            int run = 0; // plain characters waiting to be copied in one go
            for (int k = 0; k < str.Length; k++)
            {
                char c = str[k];
                if (c >= 32 && c <= 126 && c != '"' && c != '\\') { run++; continue; }
                if (run > 0) { builder.Append(str, k - run, run); run = 0; }
                switch (c)
                {
                    case '"': builder.Append("\\\""); break;
                    case '\\': builder.Append("\\\\"); break;
                    case '\b': builder.Append("\\b"); break;
                    case '\f': builder.Append("\\f"); break;
                    case '\n': builder.Append("\\n"); break;
                    case '\r': builder.Append("\\r"); break;
                    case '\t': builder.Append("\\t"); break;
                    default: builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                }
            }
            if (run > 0) builder.Append(str, str.Length - run, run);
            builder.Append('"');
        }

        private bool SerializeOther(object value, int depth)
        {
            var inv = CultureInfo.InvariantCulture;
            switch (value)
            {
                case float f: WriteReal(f, f.ToString("R", inv)); return true;
                case double d: WriteReal(d, d.ToString("R", inv)); return true;
                case decimal m: builder.Append(m.ToString(inv)); return true;
                case int or uint or long or ulong or short or ushort or sbyte or byte:
                    builder.Append(((IFormattable)value).ToString(null, inv));
                    return true;
                case Enum e: SerializeString(e.ToString()); return true;
                case IEnumerable seq: return SerializeArray(seq, depth);
                case IFormattable fmt: SerializeString(fmt.ToString(null, inv)); return true;
                default: SerializeString(value.ToString() ?? ""); return true;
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
            // "-0" would read back as the integer 0; the point keeps the sign.
            if (v == 0 && double.IsNegative(v)) { builder.Append("-0.0"); return; }
            builder.Append(text);
        }
    }
}

/// <summary>A value tree that the writer refuses (it nests deeper than <see cref="Json.MaxDepth"/>); nothing was written.</summary>
public sealed class JsonWriteException(string message) : InvalidOperationException(message);
