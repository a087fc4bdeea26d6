using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One language of a source: its English name ("German"), its code ("de") and its writing direction.</summary>
public sealed record LanguageInfo(string Name, string Code, bool RightToLeft);

/// <summary>
/// A table of translations: one column per language, one row per term. Read from a tab-separated text whose first
/// line names the columns ("Term", then "Name|code" or "Name|code|rtl" per language); a cell may hold "\n" for a
/// line break. A malformed row is reported with its place and skipped; the rest of the table still loads.
/// </summary>
public sealed class LanguageSource
{
    private readonly Dictionary<string, string[]> terms = new(StringComparer.Ordinal);
    private readonly List<LanguageInfo> languages = new();

    public IReadOnlyList<LanguageInfo> Languages => languages;
    public IEnumerable<string> Terms => terms.Keys;
    public int TermCount => terms.Count;

    /// <summary>The column of the language named <paramref name="name"/> (ignoring case; with
    /// <paramref name="discardRegion"/>, "Portuguese (Brazil)" also matches "Portuguese"), or -1.</summary>
    public int GetLanguageIndex(string? name, bool discardRegion = true)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < languages.Count; i++)
            if (string.Equals(languages[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        if (!discardRegion) return -1;
        var bare = WithoutRegion(name);
        for (int i = 0; i < languages.Count; i++)
            if (string.Equals(WithoutRegion(languages[i].Name), bare, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public int GetLanguageIndexFromCode(string? code)
    {
        for (int i = 0; i < languages.Count; i++)
            if (string.Equals(languages[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The term's texts by column, or null when the source does not hold the term.</summary>
    public string[]? GetTermData(string term) => terms.TryGetValue(term, out var row) ? row : null;

    /// <summary>The term's text in a column; null when the term or its text is missing.</summary>
    public string? GetTranslation(string term, int column)
    {
        if (column < 0 || !terms.TryGetValue(term, out var row) || column >= row.Length) return null;
        return row[column].Length == 0 ? null : row[column];
    }

    internal static string WithoutRegion(string name)
    {
        int paren = name.IndexOf('(');
        return (paren < 0 ? name : name[..paren]).Trim();
    }

    /// <summary>Reads a table; every problem goes to the error log with <paramref name="place"/> and its line.</summary>
    /// <remarks>
    /// The table is walked in place, line by line and cell by cell: only the texts kept (a term's name and its
    /// translations) become strings. Split into lines and cells first, the whole table was copied twice over into
    /// garbage at the start, where every megabyte brings the next collection closer.
    /// </remarks>
    public static LanguageSource Parse(string text, string place)
    {
        var source = new LanguageSource();
        var rest = text.AsSpan();
        var first = NextLine(ref rest);
        if (first.Length == 0)
        {
            EngineLog.Error($"[Text] {place}: the language table is empty.");
            return source;
        }
        var header = first.ToString().Split('\t');
        for (int c = 1; c < header.Length; c++)
        {
            var parts = header[c].Split('|');
            if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0)
            {
                EngineLog.Error($"[Text] {place}: column {c + 1} of the title row is not \"Name|code\"; the table is not used.");
                source.languages.Clear();
                return source;
            }
            source.languages.Add(new LanguageInfo(parts[0], parts[1], parts.Length > 2 && parts[2] == "rtl"));
        }
        for (int i = 1; !rest.IsEmpty; i++)
        {
            var line = NextLine(ref rest);
            if (line.Length == 0) continue;
            int tab = line.IndexOf('\t');
            var termSpan = tab < 0 ? line : line[..tab];
            int cellCount = line.Count('\t') + 1;
            if (termSpan.Length == 0) { EngineLog.Error($"[Text] {place}: line {i + 1} has no term; skipped."); continue; }
            string term = termSpan.ToString();
            if (cellCount > header.Length) { EngineLog.Error($"[Text] {place}: line {i + 1} ({term}) has {cellCount} cells, the title row {header.Length}; skipped."); continue; }
            if (source.terms.ContainsKey(term)) { EngineLog.Error($"[Text] {place}: line {i + 1} repeats the term {term}; skipped."); continue; }
            var row = new string[source.languages.Count];
            var cells = tab < 0 ? ReadOnlySpan<char>.Empty : line[(tab + 1)..];
            bool more = tab >= 0;
            for (int c = 0; c < row.Length; c++)
            {
                if (!more) { row[c] = ""; continue; }
                int next = cells.IndexOf('\t');
                var cell = next < 0 ? cells : cells[..next];
                row[c] = Unescape(cell);
                if (next < 0) more = false;
                else cells = cells[(next + 1)..];
            }
            source.terms[term] = row;
        }
        return source;
    }

    /// <summary>The text up to the next line break (without it and a carriage return before it); the rest after it.</summary>
    private static ReadOnlySpan<char> NextLine(ref ReadOnlySpan<char> rest)
    {
        int end = rest.IndexOf('\n');
        var line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
        return line.TrimEnd('\r');
    }

    private static string Unescape(ReadOnlySpan<char> cell) =>
        cell.Length == 0 ? "" : cell.Contains('\\') ? Unescape(cell.ToString()) : cell.ToString();

    private static string Unescape(string cell) =>
        cell.Contains('\\') ? cell.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal) : cell;
}
