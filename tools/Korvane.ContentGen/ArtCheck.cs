/*
 * Replays the art rules against the names the catalogue will ask for and returns the mismatches as
 * messages, an empty list meaning that all agree. The rules text is parsed first, in file order.
 * Each chain tier is then checked for recipe, motif and tier count, and each creature view for its
 * recipe alone.
 */
using System.Text.RegularExpressions;
using Korvane.ContentGen.Catalog;
using Korvane.Engine;

namespace Korvane.ContentGen;

/// <summary>
/// Checks that every chain blueprint resolves, through content/art/rules.tsv, to the chain-item recipe with the motif
/// and tier count the catalogue intends (the engine reads the same file to draw the sprites).
/// </summary>
public static class ArtCheck
{
    public static List<string> Check(string rulesText)
    {
        var errors = new List<string>();
        var rules = new List<(Regex Re, string Recipe, string Params)>();
        foreach (var line in rulesText.Split('\n'))
        {
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var cols = line.Split('\t').Select(c => c.Trim()).ToArray();
            if (cols.Length < 2) continue;
            // The fourth column holds the parameters and may be absent. A bad pattern is reported
            // and its rule dropped, so names that relied on it may be reported too.
            try { rules.Add((new Regex(cols[0], RegexOptions.CultureInvariant), cols[1], cols.Length > 3 ? cols[3] : "")); }
            catch (ArgumentException) { errors.Add("art rules: bad pattern " + cols[0]); }
        }
        foreach (var (stem, motif, tiers) in Objects.ArtMotifs)
            for (int t = 1; t <= tiers; t++)
            {
                var name = stem + "_" + t;
                // The first matching rule in the file wins, so order matters there. With no match
                // the default tuple has a null m.
                var rule = rules.Select(r => (r, m: r.Re.Match(name))).FirstOrDefault(x => x.m.Success);
                if (rule.m is null) { errors.Add($"art: [{name}] matches no rule in content/art/rules.tsv."); continue; }
                // Result fills groups such as $1 from the match into the parameters.
                // "chain=$1;tiers=5" then splits into two pairs, and pieces without "=" are
                // dropped. A key given twice would make ToDictionary throw.
                var ps = rule.m.Result(rule.r.Params).Split(';').Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
                    .ToDictionary(p => p[0].Trim(), p => p[1].Trim());
                // Without a "chain" parameter the full sprite name, tier number included, stands
                // in for it.
                var got = ChainItems.MotifFor(ps.GetValueOrDefault("chain", name), ps.GetValueOrDefault("motif"));
                if (rule.r.Recipe != "chainItem" || got != motif || ps.GetValueOrDefault("tiers") != tiers.ToString())
                    errors.Add($"art: [{name}] is drawn as {rule.r.Recipe}/{got} with tiers {ps.GetValueOrDefault("tiers", "8")}, the catalogue wants chainItem/{motif} with {tiers}.");
            }
        // Every creature tier has a front and a back view drawn by the creature recipe.
        foreach (var chain in Creatures.Chains)
            for (int t = 1; t <= chain.Tiers.Length; t++)
                foreach (var view in new[] { "Front", "Back" })
                {
                    var name = chain.Stem + "_" + t + "_" + view;
                    // A tuple is never null, so a missing match shows as a null Re.
                    var rule = rules.FirstOrDefault(r => r.Re.IsMatch(name));
                    if (rule.Re is null) errors.Add($"art: [{name}] matches no rule in content/art/rules.tsv.");
                    else if (rule.Recipe != "creature") errors.Add($"art: [{name}] is drawn as {rule.Recipe}, the creature views want the creature recipe.");
                }
        return errors;
    }
}
