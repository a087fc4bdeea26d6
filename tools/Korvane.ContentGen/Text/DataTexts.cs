using System.Globalization;
using Korvane.ContentGen.Catalog;

namespace Korvane.ContentGen.Text;

/// <summary>
/// The texts of the terms that the data tables name (object and creature names, their plurals and descriptions,
/// chains and breeds, goals) and the combo shouts, generated from the catalog's English names, the name table of
/// <see cref="ObjectNameTexts"/> and a small table of phrases per language. Every object and creature name must have
/// its line in the name table (<see cref="Untranslated"/> lists the ones that have none).
/// </summary>
public static class DataTexts
{
    // Per language: description of a merge item ({0} the name), of a creature, and the goal phrases.
    private sealed record Phrases(string ItemDesc, string CreatureDesc, string Merge, string Create, string Harvest, string Heal, string Unfog,
        string HaveKinds, string Activate, string HealAll, string HaveHealed, string Combo, string[] Shouts);

    private static readonly Phrases[] PerLanguage =
    {
        new("{0}: merge three of a kind to grow something better.", "{0}: a creature of the camp. Merge three to help it grow.",
            "Merge {0} × {1}", "Make {0} × {1}", "Harvest {0} times from {1}", "Heal {0} pieces of land", "Clear a fogged area",
            "Have {0} different creatures", "Use {1} {0} times", "Heal all the land", "Have {0} pieces of healed land", "Make {0} combos",
            new[] { "Nice!", "Great!", "Wonderful!" }),
        new("{0}: verschmelze drei gleiche, um etwas Besseres wachsen zu lassen.", "{0}: ein Wesen des Lagers. Verschmelze drei, damit es wächst.",
            "Verschmelze {0} × {1}", "Erschaffe {0} × {1}", "Ernte {0}-mal von {1}", "Heile {0} Stück Land", "Lichte ein Nebelgebiet",
            "Habe {0} verschiedene Wesen", "Benutze {1} {0}-mal", "Heile das ganze Land", "Habe {0} Stück geheiltes Land", "Schaffe {0} Kombos",
            new[] { "Schön!", "Super!", "Wunderbar!" }),
        new("{0} : fusionne-en trois pour faire pousser mieux.", "{0} : une créature du camp. Fusionnes-en trois pour la faire grandir.",
            "Fusionne {0} × {1}", "Crée {0} × {1}", "Récolte {0} fois sur {1}", "Soigne {0} parcelles de terre", "Dégage une zone de brouillard",
            "Aie {0} créatures différentes", "Utilise {1} {0} fois", "Soigne toute la terre", "Aie {0} parcelles de terre soignées", "Fais {0} combos",
            new[] { "Joli !", "Super !", "Merveilleux !" }),
        new("{0}: combina tres iguales para que crezca algo mejor.", "{0}: una criatura del campamento. Combina tres para que crezca.",
            "Combina {0} × {1}", "Crea {0} × {1}", "Recolecta {0} veces de {1}", "Sana {0} parcelas de tierra", "Despeja una zona de niebla",
            "Ten {0} criaturas distintas", "Usa {1} {0} veces", "Sana toda la tierra", "Ten {0} parcelas de tierra sanada", "Haz {0} combos",
            new[] { "¡Bien!", "¡Genial!", "¡Maravilloso!" }),
        new("{0}: unisci tre uguali per far crescere qualcosa di meglio.", "{0}: una creatura dell'accampamento. Uniscine tre per farla crescere.",
            "Unisci {0} × {1}", "Crea {0} × {1}", "Raccogli {0} volte da {1}", "Cura {0} pezzi di terra", "Libera una zona di nebbia",
            "Abbi {0} creature diverse", "Usa {1} {0} volte", "Cura tutta la terra", "Abbi {0} pezzi di terra curata", "Fai {0} combo",
            new[] { "Bene!", "Ottimo!", "Meraviglioso!" }),
        new("{0}: combine três iguais para crescer algo melhor.", "{0}: uma criatura do acampamento. Combine três para ela crescer.",
            "Combine {0} × {1}", "Crie {0} × {1}", "Colete {0} vezes de {1}", "Cure {0} pedaços de terra", "Limpe uma área de névoa",
            "Tenha {0} criaturas diferentes", "Use {1} {0} vezes", "Cure toda a terra", "Tenha {0} pedaços de terra curada", "Faça {0} combos",
            new[] { "Legal!", "Ótimo!", "Maravilhoso!" }),
        new("{0}: voeg er drie samen om iets beters te laten groeien.", "{0}: een wezen van het kamp. Voeg er drie samen om het te laten groeien.",
            "Voeg {0} × {1} samen", "Maak {0} × {1}", "Oogst {0} keer van {1}", "Heel {0} stukken land", "Maak een mistgebied vrij",
            "Heb {0} verschillende wezens", "Gebruik {1} {0} keer", "Heel al het land", "Heb {0} stukken geheeld land", "Maak {0} combo's",
            new[] { "Mooi!", "Geweldig!", "Prachtig!" }),
        new("{0}: daha iyisini büyütmek için üç tanesini birleştir.", "{0}: kampın bir yaratığı. Büyümesi için üç tanesini birleştir.",
            "{0} × {1} birleştir", "{0} × {1} yap", "{1} üzerinden {0} kez hasat et", "{0} parça toprağı iyileştir", "Sisli bir alanı temizle",
            "{0} farklı yaratığın olsun", "{1} nesnesini {0} kez kullan", "Tüm toprağı iyileştir", "{0} parça iyileşmiş toprağın olsun", "{0} kombo yap",
            new[] { "Güzel!", "Harika!", "Muhteşem!" }),
    };

    // Per language: the kind a merge or make goal names when its higher kinds count towards it too ({0} the name).
    private static readonly string[] OrBetter =
    {
        "{0} or better", "{0} oder besser", "{0} ou mieux", "{0} o mejor", "{0} o meglio", "{0} ou melhor", "{0} of beter", "{0} veya üstünü",
    };

    /// <summary>Whether a chain kind ("Stem_N") has a next kind ("Stem_N+1") above it.</summary>
    private static bool HasHigherKind(string blueprint, Dictionary<string, string> names)
    {
        int cut = blueprint.LastIndexOf('_');
        return cut > 0 && int.TryParse(blueprint.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            && names.ContainsKey(blueprint[..(cut + 1)] + (level + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>English texts of every object and creature name, by blueprint.</summary>
    private static Dictionary<string, string> Names()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in Objects.All) if (k.English.Length > 0) names[k.BlueprintName] = k.English;
        foreach (var c in Creatures.All) names[c.BlueprintName] = c.English;
        foreach (var c in Creatures.Chains) names.TryAdd(c.Stem + "_Egg", c.English + " Egg");
        foreach (var (bp, english) in Enemies.Names()) names[bp] = english;
        return names;
    }

    public static string Plural(string english) =>
        english.EndsWith('s') || english.EndsWith('x') || english.EndsWith("sh", StringComparison.Ordinal) || english.EndsWith("ch", StringComparison.Ordinal) ? english + "es"
        : english.EndsWith('y') && english.Length > 1 && "aeiou".IndexOf(english[^2]) < 0 ? english[..^1] + "ies"
        : english + "s";

    private sealed record NameRow(string[] One, string[] Many);

    private static readonly Lazy<(Dictionary<string, NameRow> Rows, Dictionary<string, string> Coined, List<(string Tail, NameRow Row)> Patterns, List<string> Errors)> Table =
        new(ParseNames);

    private static (Dictionary<string, NameRow>, Dictionary<string, string>, List<(string, NameRow)>, List<string>) ParseNames()
    {
        var rows = new Dictionary<string, NameRow>(StringComparer.Ordinal);
        var coined = new Dictionary<string, string>(StringComparer.Ordinal);
        var patterns = new List<(string, NameRow)>();
        var errors = new List<string>();
        int lineNo = 0, n = PerLanguage.Length;
        foreach (var raw in ObjectNameTexts.Table.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            var cells = line.Split(" | ");
            var english = cells[0].Trim();
            if (cells.Length == 2 && cells[1].Trim() is "*lar" or "*ler")
            {
                if (!coined.TryAdd(english, cells[1].Trim()[1..])) errors.Add($"object names, line {lineNo}: {english} is there twice");
                continue;
            }
            if (cells.Length != n) { errors.Add($"object names, line {lineNo} ({english}): {cells.Length - 1} texts for {n - 1} languages"); continue; }
            var one = new string[n];
            var many = new string[n];
            one[0] = english;
            many[0] = Plural(english);
            bool ok = true;
            for (int i = 1; i < n; i++)
            {
                var pair = cells[i].Split(" / ");
                if (pair.Length != 2 || pair[0].Trim().Length == 0 || pair[1].Trim().Length == 0) { ok = false; break; }
                one[i] = pair[0].Trim();
                many[i] = pair[1].Trim();
            }
            if (!ok) { errors.Add($"object names, line {lineNo} ({english}): every language needs \"singular / plural\""); continue; }
            var row = new NameRow(one, many);
            if (english.StartsWith("{0} ", StringComparison.Ordinal)) patterns.Add((english[3..], row));
            else if (!rows.TryAdd(english, row)) errors.Add($"object names, line {lineNo}: {english} is there twice");
        }
        return (rows, coined, patterns, errors);
    }

    /// <summary>A name's texts in every language, singular and plural; null when the name table has no line for it.</summary>
    private static NameRow? Translate(string english)
    {
        var (rows, coined, patterns, _) = Table.Value;
        int n = PerLanguage.Length;
        if (rows.TryGetValue(english, out var row)) return row;
        if (coined.TryGetValue(english, out var suffix))
        {
            var one = Enumerable.Repeat(english, n).ToArray();
            var many = new string[n];
            for (int i = 0; i < n; i++) many[i] = i == ItalianIndex ? english : i == TurkishIndex ? english + suffix : Plural(english);
            return new NameRow(one, many);
        }
        int space = english.LastIndexOf(' ');
        if (space > 0 && IsNumeral(english[(space + 1)..]) && Translate(english[..space]) is { } stem)
        {
            var tail = english[space..];
            var one = stem.One.Select(t => t + tail).ToArray();
            var many = stem.Many.Select(t => t + tail).ToArray();
            one[0] = english;
            return new NameRow(one, many);
        }
        foreach (var (tail, pattern) in patterns)
            if (english.EndsWith(tail, StringComparison.Ordinal) && coined.ContainsKey(english[..^tail.Length]))
            {
                var name = english[..^tail.Length];
                var one = pattern.One.Select(t => t.Replace("{0}", name, StringComparison.Ordinal)).ToArray();
                var many = pattern.Many.Select(t => t.Replace("{0}", name, StringComparison.Ordinal)).ToArray();
                one[0] = english;
                many[0] = Plural(english);
                return new NameRow(one, many);
            }
        return null;
    }

    private const int ItalianIndex = 4, TurkishIndex = 7;

    private static bool IsNumeral(string word) =>
        word.Length > 0 && (word.All(char.IsAsciiDigit) || word.All(c => c is 'I' or 'V' or 'X'));

    /// <summary>
    /// The faults of the name tables, every object or creature name that has no line in the object name table and
    /// every chain whose English name has no line in the chain name table.
    /// </summary>
    public static List<string> Untranslated()
    {
        var faults = new List<string>(Table.Value.Errors);
        foreach (var english in Names().Values.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            if (Translate(english) is null) faults.Add($"text: the object name \"{english}\" has no line in the object name table (its German, French, Spanish, Italian, Portuguese, Dutch and Turkish texts)");
        faults.AddRange(ChainRows.Value.Errors);
        faults.AddRange(ChainsWithoutText(AllChainNames(), ChainRows.Value.Rows));
        return faults;
    }

    /// <summary>Every chain's English name by its term: the object chains and the creature chains.</summary>
    private static SortedDictionary<string, string> AllChainNames()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, english) in Objects.ChainNames) all[term] = english;
        foreach (var c in Creatures.Chains) all.TryAdd(c.ChainTerm, c.ChainEnglish);
        return all;
    }

    private static string? ChainEnglish(string chainTerm) =>
        Objects.ChainNames.TryGetValue(chainTerm, out var english) ? english : Creatures.Chains.FirstOrDefault(c => c.ChainTerm == chainTerm)?.ChainEnglish;

    /// <summary>The chains (term to English name) whose name has no translated line in <paramref name="rows"/>.</summary>
    public static IEnumerable<string> ChainsWithoutText(IReadOnlyDictionary<string, string> chains, IReadOnlyDictionary<string, string[]> rows)
    {
        foreach (var (term, english) in chains)
            if (!rows.ContainsKey(english))
                yield return $"text: the chain {term} (\"{english}\") has no line in the chain name table (its German, French, Spanish, Italian, Portuguese, Dutch and Turkish texts)";
    }

    private static readonly Lazy<(Dictionary<string, string[]> Rows, List<string> Errors)> ChainRows = new(() => ParseChainNames(ChainNameTexts.Table));

    /// <summary>
    /// The chain name table: English name to its texts in every language (English first). A line needs a text for
    /// every language; an empty one, a repeated English name or a wrong count is reported and the line left out.
    /// </summary>
    public static (Dictionary<string, string[]> Rows, List<string> Errors) ParseChainNames(string table)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var errors = new List<string>();
        int lineNo = 0, n = PerLanguage.Length;
        foreach (var raw in table.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            var cells = line.Split(" | ").Select(c => c.Trim()).ToArray();
            if (cells.Length != n) { errors.Add($"chain names, line {lineNo} ({cells[0]}): {cells.Length - 1} texts for {n - 1} languages"); continue; }
            if (cells.Any(c => c.Length == 0)) { errors.Add($"chain names, line {lineNo} ({cells[0]}): a language has an empty text"); continue; }
            if (!rows.TryAdd(cells[0], cells)) errors.Add($"chain names, line {lineNo}: {cells[0]} is there twice");
        }
        return (rows, errors);
    }

    /// <summary>
    /// The texts, in the language order of <see cref="TextCatalog.Languages"/>, for a term named by data; null when
    /// this generator has no text for it.
    /// </summary>
    public static string[]? For(string term)
    {
        var names = Names();
        int n = PerLanguage.Length;
        string[] Same(string english) => Enumerable.Repeat(english, n).ToArray();
        string[] Each(Func<Phrases, string> pick) => PerLanguage.Select(pick).ToArray();
        string[] Name(string english, bool plural) =>
            Translate(english) is { } row ? (plural ? row.Many : row.One) : Same(plural ? Plural(english) : english);

        if (term.StartsWith("Obj/Name/", StringComparison.Ordinal))
        {
            var bp = term["Obj/Name/".Length..];
            if (bp.EndsWith("_Plural", StringComparison.Ordinal))
                return names.TryGetValue(bp[..^"_Plural".Length], out var one) ? Name(one, true) : null;
            return names.TryGetValue(bp, out var name) ? Name(name, false) : null;
        }
        if (term.StartsWith("Obj/Desc/", StringComparison.Ordinal))
        {
            var bp = term["Obj/Desc/".Length..];
            return names.ContainsKey(bp) ? KindUseTexts.ForKind(bp, Name) : null;
        }
        if (term.StartsWith("Obj/Chain/", StringComparison.Ordinal) || term.StartsWith("Obj/Breed/", StringComparison.Ordinal))
        {
            // The English text is the chain's identity (the game files kinds by it); the other languages show the
            // chain name table's text, and a chain without a line there has none (Untranslated reports it).
            var chain = "Obj/Chain/" + term[(term.IndexOf('/', 4) + 1)..];
            var english = ChainEnglish(chain);
            if (english is null) return null;
            return ChainRows.Value.Rows.TryGetValue(english, out var texts) ? texts : Same(english);
        }
        if (term.StartsWith("Misc/Combo_", StringComparison.Ordinal) && term.Length == "Misc/Combo_0A".Length)
        {
            int size = term[^2] - '0' + 3, shout = term[^1] - 'A';
            if (size < 3 || size > 11 || shout < 0 || shout > 2) return null;
            return Each(p => p.Shouts[shout] + " ×" + size.ToString(CultureInfo.InvariantCulture));
        }
        if (term.StartsWith("Goals/", StringComparison.Ordinal))
        {
            var g = Goals.All.FirstOrDefault(g => term == "Goals/" + g.Level + "_" + g.Id);
            if (g is null) return null;
            string[] target = g.Blueprint.Length > 0 && names.TryGetValue(g.Blueprint, out var t) ? Name(t, false) : Same(g.Category);
            string count = g.Count.ToString(CultureInfo.InvariantCulture);
            Func<Phrases, string>? pick = g.Kind switch
            {
                "MatchPlus" or "MatchCombo" when g.Kind == "MatchCombo" => p => p.Combo,
                "MatchPlus" => p => p.Merge,
                "Create" or "CreatePlus" => p => p.Create,
                "HarvestFrom" => p => p.Harvest,
                "HealLandCell" => p => p.Heal,
                "CompleteIt" => p => p.Unfog,
                "HaveDifferentRavovidus" => p => p.HaveKinds,
                "Activate" => p => p.Activate,
                "HealAllLand" => p => p.HealAll,
                "HaveHealedLand" => p => p.HaveHealed,
                _ => null,
            };
            if (pick is null) return null;
            // A star goal of a "Plus" kind counts its kind and every higher one of the chain: its text says so.
            bool orBetter = g.Chain != "Daily" && g.Kind is "MatchPlus" or "CreatePlus" && HasHigherKind(g.Blueprint, names);
            return PerLanguage.Select((p, i) => string.Format(CultureInfo.InvariantCulture, pick(p), count,
                orBetter ? string.Format(CultureInfo.InvariantCulture, OrBetter[i], target[i]) : target[i])).ToArray();
        }
        return null;
    }
}
