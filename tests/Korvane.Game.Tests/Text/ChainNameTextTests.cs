/*
 * Checks the shared text source of the repository against the catalog, then the parser that feeds
 * it. The first two tests load the real source file into the localization manager, switch the
 * current language in a loop and look up each term, gathering faults in a list so that one run
 * reports them all. The last test feeds the content tool's parser a small table with known
 * mistakes.
 */
using Korvane.ContentGen.Text;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>
/// A chain's name is shown in the player's language while its English name stays the key the tables, the books and
/// the saves file it under; the content tool writes nothing while a chain has no translated name.
/// </summary>
public sealed class ChainNameTextTests : TextTest
{
    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds the solution file, so
    /// the tests find the source wherever the build puts them.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The camp's coined names (a creature's, a gem's): their chain keeps the stem in every language.</summary>
    private static HashSet<string> CoinedPlurals() =>
        ObjectNameTexts.Table.Split('\n').Select(l => l.TrimEnd('\r').Split(" | "))
            .Where(c => c.Length == 2 && c[1].StartsWith('*')).Select(c => c[0].Trim() + "s").ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_chain_keeps_its_English_key_and_shows_its_own_name_in_every_language()
    {
        var source = LanguageSource.Parse(File.ReadAllText(Path.Combine(Root(), TextFiles.SourcePath)), "shared");
        LocalizationManager.UseSources(source);
        var english = new Dictionary<string, string>(global::Korvane.ContentGen.Catalog.Objects.ChainNames, StringComparer.Ordinal);
        // A creature chain is reached by two terms, its chain and its breed, and both map to the
        // same English name. TryAdd keeps an entry that the object chains have already set.
        foreach (var c in global::Korvane.ContentGen.Catalog.Creatures.Chains) { english.TryAdd(c.ChainTerm, c.ChainEnglish); english.TryAdd(c.BreedTerm, c.ChainEnglish); }
        // The exempt keys are the first column of each starred row plus an "s": a row "Foo | *Bar"
        // would let "Foos" stay the same in every language.
        var coined = CoinedPlurals();
        var faults = new List<string>();
        var terms = source.Terms.Where(t => t.StartsWith("Obj/Chain/", StringComparison.Ordinal) || t.StartsWith("Obj/Breed/", StringComparison.Ordinal)).ToList();
        // Guards against an empty list, with which the loop below would pass without checking
        // anything.
        Assert.Contains("Obj/Chain/Dewgems", terms);
        foreach (var term in terms)
        {
            // Without a key the remaining checks have nothing to compare with, so the term is
            // reported once and left.
            if (!english.TryGetValue(term, out var key)) { faults.Add($"{term}: no chain of the catalog"); continue; }
            if (ScriptLocalization.GetEnglish(term) != key) faults.Add($"{term}: English \"{ScriptLocalization.GetEnglish(term)}\" is not its key \"{key}\"");
            foreach (var language in source.Languages)
            {
                // English is expected to equal the key, which the check above already covers.
                if (language.Code == "en") continue;
                LocalizationManager.CurrentLanguageCode = language.Code;
                var text = ScriptLocalization.Get(term);
                // An empty text or the term itself counts as a missing translation.
                if (text.Length == 0 || text == term) faults.Add($"{language.Code} {term}: \"{text}\"");
                else if (text == key && !coined.Contains(key)) faults.Add($"{language.Code} {term}: still the English \"{text}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        LocalizationManager.CurrentLanguageCode = "de";
        // With German current, Get follows the language while GetEnglish still returns the key.
        Assert.Equal(("Traumblumen", "Dreamflowers"), (ScriptLocalization.Get("Obj/Chain/Life Flowers"), ScriptLocalization.GetEnglish("Obj/Chain/Life Flowers")));
        LocalizationManager.CurrentLanguageCode = "tr";
        Assert.Equal("Glimmerwingler", ScriptLocalization.Get("Obj/Breed/Glimmerwings"));
    }

    [Fact]
    public void The_camps_coins_and_gems_are_named_in_each_languages_own_words()
    {
        var source = LanguageSource.Parse(File.ReadAllText(Path.Combine(Root(), TextFiles.SourcePath)), "shared");
        LocalizationManager.UseSources(source);
        // Every name of the two chains, one and many, and the chains themselves: a coin or a gem is a thing of the
        // camp, not a name it coined, so no language shows the English word for it.
        var terms = source.Terms.Where(t => t.StartsWith("Obj/Name/Coin_", StringComparison.Ordinal) || t.StartsWith("Obj/Name/Gem_", StringComparison.Ordinal)
                                            || t.StartsWith("Obj/Name/Magic_Coin_", StringComparison.Ordinal) || t is "Obj/Chain/Magic Currency" or "Obj/Chain/Dewgems").ToList();
        // A lower bound, so that a renamed prefix cannot leave the loop with few or no names to
        // check.
        Assert.True(terms.Count >= 20, $"only {terms.Count} coin and gem names");
        var faults = new List<string>();
        foreach (var language in source.Languages)
        {
            if (language.Code == "en") continue;
            LocalizationManager.CurrentLanguageCode = language.Code;
            foreach (var term in terms)
            {
                var text = ScriptLocalization.Get(term);
                // Looks for the English stems anywhere in the text and in any case, so a compound
                // or plural built on them is caught too.
                if (text.Contains("Glint", StringComparison.OrdinalIgnoreCase) || text.Contains("Dewgem", StringComparison.OrdinalIgnoreCase))
                    faults.Add($"{language.Code} {term}: \"{text}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        LocalizationManager.CurrentLanguageCode = "de";
        Assert.Equal("Tauperle", ScriptLocalization.Get("Obj/Name/Gem_2"));
        LocalizationManager.CurrentLanguageCode = "tr";
        Assert.Equal("Bakır pırıltı", ScriptLocalization.Get("Obj/Name/Coin_1"));
    }

    [Fact]
    public void The_content_tool_refuses_a_chain_without_a_translated_name()
    {
        // The game's real tables must have no gaps; the rows below are made up to show each
        // refusal.
        Assert.Empty(DataTexts.Untranslated());
        // A full row has eight columns, the English name and seven translations. Mosses has only
        // seven, Reeds leaves its third empty, and Ferns comes a second time, so one row is kept
        // and three errors follow in row order.
        var (rows, errors) = DataTexts.ParseChainNames(
            "Ferns | Farne | Fougères | Helechos | Felci | Samambaias | Varens | Eğrelti otları\n" +
            "Mosses | Moose | Mousses | Musgos | Muschi | Musgos | Mossen\n" +
            "Reeds | Schilf |  | Juncos | Canne | Juncos | Riet | Sazlar\n" +
            "Ferns | Farne | Fougères | Helechos | Felci | Samambaias | Varens | Eğrelti otları\n");
        Assert.Equal(["Ferns"], rows.Keys);
        Assert.Equal(3, errors.Count);
        Assert.Contains("Mosses", errors[0]);
        Assert.Contains("Reeds", errors[1]);
        Assert.Contains("twice", errors[2]);
        var missing = DataTexts.ChainsWithoutText(
            new Dictionary<string, string> { ["Obj/Chain/Ferns"] = "Ferns", ["Obj/Chain/Mosses"] = "Mosses" }, rows).ToList();
        // Mosses was refused by the parser and so has no row, which makes it the one chain without
        // text; Ferns is found.
        Assert.Single(missing);
        Assert.Contains("Obj/Chain/Mosses", missing[0]);
    }
}
