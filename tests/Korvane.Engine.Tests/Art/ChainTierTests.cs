using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Art;

/// <summary>
/// Every tier of every chain reads apart at a glance: each is larger than the one before by a clear step and its
/// outline changes, not only its colour. Rendered from the repository's own chain table.
/// </summary>
public sealed class ChainTierTests
{
    private static string RepoContent()
    {
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "content", "art"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("content/art"), "content");
    }

    /// <summary>Chain names and tier counts from the chain rules, and every motif family over eight tiers.</summary>
    private static List<(string Chain, int Tiers)> ChainsToCheck(string content)
    {
        var list = new List<(string, int)>();
        foreach (var line in File.ReadLines(Path.Combine(content, "art", "rules.tsv")))
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^\^\(\?<chain>([A-Za-z_]+)\)_\(\?<tier>\\d\+\)\$\t.*tiers=(\d+)");
            if (m.Success && int.Parse(m.Groups[2].Value) > 1) list.Add((m.Groups[1].Value, int.Parse(m.Groups[2].Value)));
        }
        foreach (var f in ChainItems.Families)
        {
            var name = char.ToUpperInvariant(f[0]) + f[1..];
            if (!list.Exists(c => c.Item1 == name)) list.Add((name, 8));   // a family named like a shipped chain is drawn by its rule
        }
        return list;
    }

    private static bool[] Mask(ArtImage img)
    {
        var mask = new bool[img.Width * img.Height];
        for (int i = 0; i < mask.Length; i++) mask[i] = img.Rgba[i * 4 + 3] >= 128;
        return mask;
    }

    [Fact]
    public void Each_tier_is_a_clear_step_bigger_than_the_last_and_changes_its_outline()
    {
        var content = RepoContent();
        var problems = new List<string>();
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = content });
        var chains = ChainsToCheck(content);
        Assert.Contains(chains, c => c.Chain == "Pebble");
        foreach (var (chain, tiers) in chains)
        {
            bool[]? prev = null;
            int prevArea = 0;
            for (int t = 1; t <= tiers; t++)
            {
                var name = $"{chain}_{t}";
                var mask = Mask(ArtLibrary.Render(name));
                int area = mask.Count(b => b);
                if (prev is not null)
                {
                    int changed = 0, union = 0;
                    for (int i = 0; i < mask.Length; i++) { if (mask[i] != prev[i]) changed++; if (mask[i] || prev[i]) union++; }
                    if (area < prevArea * 1.18) problems.Add($"{name}: area {area} is not clearly above tier {t - 1}'s {prevArea}");
                    if (changed < union * 0.16) problems.Add($"{name}: outline changes {changed} of {union} pixels from tier {t - 1}");
                }
                prev = mask;
                prevArea = area;
            }
        }
        // A contact sheet of every chain, a row each, to look at: chain-tiers.png beside the test assembly.
        var sheet = new List<string>();
        foreach (var (chain, tiers) in chains) for (int t = 1; t <= 8; t++) sheet.Add(t <= tiers ? $"{chain}_{t}" : "Ground_Highlight_Ring");
        ArtGallery.RenderSheet(Path.Combine(AppContext.BaseDirectory, "chain-tiers.png"), sheet, cell: 96, columns: 8);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
