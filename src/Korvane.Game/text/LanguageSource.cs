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
    public static LanguageSource Parse(string text, string place)
    {
        var source = new LanguageSource();
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r').Length == 0)
        {
            EngineLog.Error($"[Text] {place}: the language table is empty.");
            return source;
        }
        var header = lines[0].TrimEnd('\r').Split('\t');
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
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            if (cells[0].Length == 0) { EngineLog.Error($"[Text] {place}: line {i + 1} has no term; skipped."); continue; }
            if (cells.Length > header.Length) { EngineLog.Error($"[Text] {place}: line {i + 1} ({cells[0]}) has {cells.Length} cells, the title row {header.Length}; skipped."); continue; }
            if (source.terms.ContainsKey(cells[0])) { EngineLog.Error($"[Text] {place}: line {i + 1} repeats the term {cells[0]}; skipped."); continue; }
            var row = new string[source.languages.Count];
            for (int c = 0; c < row.Length; c++) row[c] = c + 1 < cells.Length ? Unescape(cells[c + 1]) : "";
            source.terms[cells[0]] = row;
        }
        return source;
    }

    private static string Unescape(string cell) =>
        cell.Contains('\\') ? cell.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal) : cell;
}
