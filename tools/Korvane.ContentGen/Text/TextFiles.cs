using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Korvane.ContentGen.Text;

/// <summary>One shipped language: its English name, code and own name.</summary>
public sealed record ShippedLanguage(string Name, string Code);

/// <summary>
/// The language source of the shared bundle (content/bundles/lexo_shared_bundle/languages.tsv and its manifest),
/// the name lists of content/text and the generated getters of <c>ScriptLocalization</c>, with the checks:
/// every term has English and a text in every shipped language, every term the data tables name is there, each
/// language calls a pass by one word, and no two chains share an English name.
/// </summary>
public static partial class TextFiles
{
    public const string BundleFolder = "content/bundles/" + Zarvo.Korvane.LocalizationManager.SharedBundle;
    public const string SourcePath = BundleFolder + "/" + Zarvo.Korvane.LocalizationManager.SourceAsset;
    public const string ManifestPath = BundleFolder + "/" + AssetBundles.ManifestFile;
    public const string TextFolder = "content/text";
    public const string GettersPath = "src/Korvane.Game/text/ScriptLocalization.Generated.cs";

    public static readonly ShippedLanguage[] Languages =
    [
        new("English", "en"), new("German", "de"), new("French", "fr"), new("Spanish", "es"), new("Italian", "it"),
        new("Portuguese (Brazil)", "pt-BR"), new("Dutch", "nl"), new("Turkish", "tr"),
    ];

    /// <summary>The interface table: term to its texts in the order of <see cref="Languages"/>.</summary>
    public static SortedDictionary<string, string[]> Interface(List<string> errors)
    {
        var table = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in InterfaceTexts.Table.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            var cells = line.Split(" | ");
            if (cells.Length != Languages.Length + 1) { errors.Add($"interface texts, line {lineNo} ({cells[0]}): {cells.Length - 1} texts for {Languages.Length} languages"); continue; }
            if (!table.TryAdd(cells[0].Trim(), cells.Skip(1).Select(c => c.Trim()).ToArray())) errors.Add($"interface texts, line {lineNo}: {cells[0]} is there twice");
        }
        return table;
    }

    [GeneratedRegex("^(Obj|Goals|Levels|Tut|Misc|Script|Dialogs)/[^\t]+$")]
    private static partial Regex TermCell();

    /// <summary>Adds the text files and checks them; the data tables must be in <paramref name="files"/> already.</summary>
    public static void AddTo(IDictionary<string, string> files, List<string> errors)
    {
        var terms = Interface(errors);
        // Terms the data tables name, with the table that names them first.
        var named = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            if (!path.StartsWith(Generator.DataFolder + "/", StringComparison.Ordinal)) continue;
            foreach (var line in text.Split('\n').Skip(1))
                foreach (var cell in line.TrimEnd('\r').Split('\t'))
                    if (TermCell().IsMatch(cell)) named.TryAdd(cell, Path.GetFileNameWithoutExtension(path));
        }
        for (int size = 0; size < 9; size++)
            for (char c = 'A'; c <= 'C'; c++) named.TryAdd("Misc/Combo_" + size + c, "the merge shouts");
        foreach (var (term, table) in named)
        {
            if (terms.ContainsKey(term)) continue;
            if (DataTexts.For(term) is { } texts) terms[term] = texts;
            else errors.Add($"text: the term {term} named by {table} has no English text");
        }
        errors.AddRange(DataTexts.Untranslated());

        foreach (var (term, texts) in terms)
        {
            if (texts.Length == 0 || texts[0].Length == 0) { errors.Add($"text: the term {term} has no English text"); continue; }
            for (int i = 1; i < Languages.Length; i++)
                if (i >= texts.Length || texts[i].Length == 0) errors.Add($"text: the term {term} has no {Languages[i].Name} text");
            foreach (var t in texts)
                if (t.Contains('\t') || t.Contains('\n')) errors.Add($"text: a text of {term} holds a tab or a line break (write \\n)");
        }
        errors.AddRange(PassWords.Check(terms, Languages));
        var chainOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, texts) in terms)
            if (term.StartsWith("Obj/Chain/", StringComparison.Ordinal) && texts.Length > 0)
            {
                if (chainOwners.TryGetValue(texts[0], out var other)) errors.Add($"text: the chains {other} and {term} share the English name \"{texts[0]}\" (it is the chain's identity)");
                else chainOwners[texts[0]] = term;
            }

        var sb = new StringBuilder("Term");
        foreach (var l in Languages) sb.Append('\t').Append(l.Name).Append('|').Append(l.Code);
        sb.Append('\n');
        foreach (var (term, texts) in terms)
        {
            sb.Append(term);
            foreach (var t in texts) sb.Append('\t').Append(t);
            sb.Append('\n');
        }
        var source = sb.ToString();
        files[SourcePath] = source;
        var crc = Crc32.Append(0, new UTF8Encoding(false).GetBytes(source));
        files[ManifestPath] = "{\n  \"name\": \"" + Zarvo.Korvane.LocalizationManager.SharedBundle + "\",\n  \"version\": 1,\n  \"crc\": " + crc +
            ",\n  \"assets\": [\n    \"" + Zarvo.Korvane.LocalizationManager.SourceAsset + "\"\n  ],\n  \"dependencies\": []\n}\n";
        files[GettersPath] = Getters(terms.Keys.Where(IsReadByGetter), errors);
        files[TextFolder + "/" + Zarvo.Korvane.ProfanityCheck.BlockListFile] = NameLists.Blocked();
        files[TextFolder + "/" + Zarvo.Korvane.ProfanityCheck.AllowListFile] = NameLists.Allowed();
    }

    /// <summary>The interface terms get getters; data terms and the loading texts are named as texts.</summary>
    private static bool IsReadByGetter(string term) =>
        InterfaceTexts.Table.Contains("\n" + term + " | ", StringComparison.Ordinal) && !term.StartsWith("LoadText/", StringComparison.Ordinal);

    private static string Getters(IEnumerable<string> terms, List<string> errors)
    {
        var groups = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var term in terms)
        {
            var group = Zarvo.Korvane.TermNames.GroupName(term);
            var getter = Zarvo.Korvane.TermNames.GetterName(term);
            if (!groups.TryGetValue(group, out var g)) groups[group] = g = new SortedDictionary<string, string>(StringComparer.Ordinal);
            if (!g.TryAdd(getter, term)) errors.Add($"text: the terms {g[getter]} and {term} give the same getter {group}.{getter}");
        }
        var sb = new StringBuilder();
        sb.Append("// <auto-generated> by tools/Korvane.ContentGen from its interface texts; do not edit. </auto-generated>\n");
        sb.Append("namespace Zarvo.Korvane;\n\n");
        sb.Append("public static partial class ScriptLocalization\n{\n");
        if (groups.TryGetValue("", out var root))
            foreach (var (getter, term) in root) sb.Append("    public static string ").Append(getter).Append(" => Get(\"").Append(term).Append("\");\n");
        foreach (var (group, getters) in groups)
        {
            if (group.Length == 0) continue;
            sb.Append("\n    public static class ").Append(group).Append("\n    {\n");
            foreach (var (getter, term) in getters) sb.Append("        public static string ").Append(getter).Append(" => Get(\"").Append(term).Append("\");\n");
            sb.Append("    }\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }
}
