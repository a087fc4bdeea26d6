using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Data;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// Every tier of every chain the shipped tables hold reads apart from its neighbours at a glance: on the board it is
/// larger than the tier before, its colour moves, and its outline changes even once both are fitted to one icon slot
/// (as the chain views and bubbles show them). One case per chain of the object and creature tables.
/// </summary>
public sealed class ChainTierArtTests : DefinitionTest
{
    /// <summary>The chain keys of the shipped object and creature tables with two tiers or more.</summary>
    public static TheoryData<string> ShippedChains()
    {
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (file, column) in new[] { ("_Data_Object_Definitions", ObjectColumns.ChainKey), ("_Data_Monster_Definitions", MonsterColumns.ChainKey) })
        {
            var table = ExcelTextDataObject.FromTsv(file, File.ReadAllText(Path.Combine(RepoContent, "data", file + ".tsv")));
            foreach (var row in table.Rows)
                if (row.Data.Count > column && row.Data[column].String is { Length: > 0 } key) keys[key] = keys.GetValueOrDefault(key) + 1;
        }
        var data = new TheoryData<string>();
        foreach (var (key, count) in keys.OrderBy(k => k.Key, StringComparer.Ordinal)) if (count >= 2) data.Add(key);
        return data;
    }

    /// <summary>What a tier's picture shows: its drawn box in board pixels, its mean colour and its outline fitted to a slot.</summary>
    private sealed record Look(string Sprite, float BoxArea, (float R, float G, float B) Mean, bool[] FittedMask);

    private const int Slot = 32;

    private static Look Measure(string sprite, float boardScale)
    {
        var img = ArtLibrary.Render(sprite);
        var box = ChainArtSheets.OpaqueBounds(img);
        double r = 0, g = 0, b = 0, wsum = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            double a = img.Rgba[i * 4 + 3] / 255.0;
            if (a <= 0.5) continue;
            r += img.Rgba[i * 4] * a; g += img.Rgba[i * 4 + 1] * a; b += img.Rgba[i * 4 + 2] * a; wsum += a;
        }
        wsum = Math.Max(wsum, 1);
        // The outline scaled so its larger side fills the slot, centred: what an icon fitted to the art shows.
        var mask = new bool[Slot * Slot];
        float k = MathF.Max(box.Width, box.Height) / Slot;
        for (int y = 0; y < Slot; y++)
            for (int x = 0; x < Slot; x++)
            {
                int sx = (int)(box.MidX + (x + 0.5f - Slot / 2f) * k), sy = (int)(box.MidY + (y + 0.5f - Slot / 2f) * k);
                mask[y * Slot + x] = sx >= 0 && sy >= 0 && sx < img.Width && sy < img.Height && img.Rgba[(sy * img.Width + sx) * 4 + 3] >= 128;
            }
        return new Look(sprite, box.Width * box.Height * boardScale * boardScale, ((float)(r / wsum), (float)(g / wsum), (float)(b / wsum)), mask);
    }

    [Theory]
    [MemberData(nameof(ShippedChains))]
    public void Each_tier_is_larger_differently_coloured_and_differently_shaped_than_the_one_before(string chainKey)
    {
        using var host = StartWithRepoContent();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();
        var chain = DiscoveryChain.Chains.Values.Single(c => c.Members.First().m_locKey_Chain == chainKey);
        var row = ChainArtSheets.Chains().Single(r => r.Chain == chain.EnglishChainName);

        var looks = row.Sprites.Select((s, i) => Measure(s, row.Scales[i])).ToList();
        var problems = new List<string>();
        for (int t = 1; t < looks.Count; t++)
        {
            Look lo = looks[t - 1], hi = looks[t];
            string pair = $"{lo.Sprite} → {hi.Sprite}";
            if (hi.BoxArea < lo.BoxArea * 1.15f) problems.Add($"{pair}: drawn box {hi.BoxArea:0} px² is not clearly larger than {lo.BoxArea:0}");
            float dr = hi.Mean.R - lo.Mean.R, dg = hi.Mean.G - lo.Mean.G, db = hi.Mean.B - lo.Mean.B;
            float colour = MathF.Sqrt(dr * dr + dg * dg + db * db);
            if (colour < 24) problems.Add($"{pair}: mean colour moves only {colour:0.0} of 255");
            int both = 0, either = 0;
            for (int i = 0; i < lo.FittedMask.Length; i++) { if (lo.FittedMask[i] && hi.FittedMask[i]) both++; if (lo.FittedMask[i] || hi.FittedMask[i]) either++; }
            float overlap = either == 0 ? 1 : both / (float)either;
            if (overlap > 0.8f) problems.Add($"{pair}: fitted to an icon the outlines overlap {overlap:P0}");
        }
        Assert.True(problems.Count == 0, chain.EnglishChainName + ":\n" + string.Join("\n", problems));
    }

    /// <summary>The contact sheets developers look at: chain-sheets/ beside the test assembly, one PNG per chain.</summary>
    [Fact]
    public void The_contact_sheets_show_every_chain_and_the_sheet_scene_draws_every_tier()
    {
        using var host = StartWithRepoContent();
        var folder = Path.Combine(AppContext.BaseDirectory, "chain-sheets");
        ChainArtSheets.Register();
        Scenes.LoadScene(ChainArtSheets.SceneName);
        host.Step();
        host.Step();
        var chains = ChainArtSheets.Chains();
        Assert.Contains(chains, c => c.Sprites.SequenceEqual(Enumerable.Range(1, 8).Select(t => "Dreamflower_" + t)));
        var files = ChainArtSheets.WriteAll(folder, chains);
        Assert.Equal(chains.Count + 1, files.Count);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length > 1000, f));
        // The scene holds every tier's sprite; the top rows are on the screen.
        var renderers = new List<SpriteRenderer>();
        Scenes.FindAll(renderers);
        var placed = renderers.Where(r => r.Sprite is not null).Select(r => r.Sprite!.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var c in chains) foreach (var s in c.Sprites) Assert.Contains(s, placed);
        var drawn = host.Frame.Items.Select(i => i.SpriteName).ToHashSet(StringComparer.Ordinal);
        Assert.All(chains[0].Sprites, s => Assert.Contains(s, drawn));
        Assert.Empty(ErrorLines(Log));
    }
}
