using Korvane.Engine;

namespace Zarvo.Korvane.UI;

/// <summary>
/// Tells a shown text that is still in another language where the language shown has a text of its own: the text of
/// a term in the language before a switch (or in English) while the term has another text in the current one. Built
/// from the language tables; a text that is also a text of the current language (a name kept as it is, "OK") is fine.
/// </summary>
public sealed class LanguageCheck
{
    private readonly List<Dictionary<string, string>> termOfText = [];
    private readonly List<HashSet<string>> textsOf = [];
    private readonly LanguageSource source;

    public LanguageCheck(LanguageSource source)
    {
        this.source = source;
        int columns = source.Languages.Count;
        for (int c = 0; c < columns; c++) { termOfText.Add(new(StringComparer.Ordinal)); textsOf.Add(new(StringComparer.Ordinal)); }
        foreach (var term in source.Terms)
            for (int c = 0; c < columns; c++)
                if (source.GetTranslation(term, c) is { } text)
                {
                    var t = text.Trim();
                    termOfText[c].TryAdd(t, term);
                    textsOf[c].Add(t);
                }
    }

    /// <summary>The check of the game's own tables; null when none are loaded.</summary>
    public static LanguageCheck? OfGame() => LocalizationManager.HasSources ? new LanguageCheck(LocalizationManager.Sources[0]) : null;

    public int ColumnOf(string code) => source.GetLanguageIndexFromCode(code);

    /// <summary>The tables this check was built from.</summary>
    public LanguageSource Source => source;

    /// <summary>
    /// The text a shown text becomes in column <paramref name="to"/>: the term's text there when the shown text is
    /// column <paramref name="from"/>'s text of a term and not also a text of column <paramref name="to"/>; else null.
    /// </summary>
    public string? Translated(string shown, int from, int to) =>
        StaleTerm(shown, from, to) is { } term && source.GetTranslation(term, to) is { } text
            ? (shown.Length != shown.Trim().Length ? shown.Replace(shown.Trim(), text.Trim(), StringComparison.Ordinal) : text)
            : null;

    /// <summary>
    /// The term whose text in column <paramref name="from"/> a text shows while column <paramref name="to"/> has
    /// another text for it, or null when the text is sound in <paramref name="to"/>.
    /// </summary>
    public string? StaleTerm(string shown, int from, int to)
    {
        if (from < 0 || to < 0 || from >= termOfText.Count || to >= termOfText.Count || from == to) return null;
        var t = shown.Trim();
        if (t.Length == 0 || textsOf[to].Contains(t) || !termOfText[from].TryGetValue(t, out var term)) return null;
        return source.GetTranslation(term, to) is { } own && own.Trim() != t ? term : null;
    }

    /// <summary>
    /// Adds a fault for each text drawn in the frame (outside the roots <paramref name="skipRoot"/> names) that shows column
    /// <paramref name="from"/>'s text of a term where column <paramref name="to"/> has its own; <paramref name="why"/>
    /// says how it came to be shown (opened in the language, or left after a switch).
    /// </summary>
    public void Check(DrawList frame, List<string> faults, int from, int to, Func<string, bool>? skipRoot, string why)
    {
        foreach (var it in frame.Items)
        {
            if (it.Kind != DrawKind.Text || it.Source is not { } node || node.GetComponent<UiLabel>() is not { } label) continue;
            if (skipRoot is not null && skipRoot(TopName(node))) continue;
            var text = label.ProcessedText;
            if (StaleTerm(text, from, to) is not { } term) continue;
            var line = $"text \"{text.Trim()}\" ({node.Path}) {why}, in {source.Languages[from].Name} where {source.Languages[to].Name} has \"{source.GetTranslation(term, to)}\" ({term})";
            if (!faults.Contains(line)) faults.Add(line);
        }
    }

    private static string TopName(SceneNode n)
    {
        while (n.Parent is { } p) n = p;
        return n.Name;
    }
}
