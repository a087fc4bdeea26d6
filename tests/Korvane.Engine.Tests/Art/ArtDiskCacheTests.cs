using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Art;

/// <summary>Recipe art kept in the data folder: the next start loads exactly what was drawn, and bad files are drawn again.</summary>
public sealed class ArtDiskCacheTests : IDisposable
{
    private static readonly string[] Names = ["Flower_3", "Crystal_5", "Chest_1"];
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-art-cache-").FullName;

    public void Dispose()
    {
        ArtDiskCache.Configure(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessHost Start(bool keep = true) =>
        HeadlessHost.Start(new HeadlessOptions { ContentRoot = ArtTests.RepoContent(), DataDir = dataDir, KeepGeneratedArt = keep });

    private static ArtImage Kept(string name)
    {
        var row = ArtLibrary.Rows.FirstOrDefault(r => r.Name == name);
        var rule = ArtLibrary.Rules.First(r => r.Pattern.IsMatch(name));
        var m = rule.Pattern.Match(name);
        return row is not null
            ? ArtDiskCache.Read(name, row.Recipe, row.Width, row.Height, row.Parameters)!
            : ArtDiskCache.Read(name, rule.Recipe, rule.Width, rule.Height, m.Result(rule.Parameters))!;
    }

    [Fact]
    public void Art_drawn_in_one_run_is_loaded_in_the_next_pixel_for_pixel()
    {
        using (var host = Start())
            foreach (var n in Names) Assert.NotNull(Sprites.Get(n));
        using (var host = Start())
        {
            Assert.Equal(Names.Length, Directory.GetFiles(ArtDiskCache.Folder!).Length);
            foreach (var n in Names)
            {
                var kept = Kept(n);
                var drawn = ArtLibrary.Render(n);
                Assert.EndsWith("(kept)", kept.Source);
                Assert.Equal((drawn.Width, drawn.Height, drawn.Border), (kept.Width, kept.Height, kept.Border));
                Assert.Equal(drawn.PixelHash(), kept.PixelHash());
            }
        }
    }

    [Fact]
    public void A_damaged_file_is_drawn_again_and_replaced_and_other_builds_art_is_cleared()
    {
        using (var host = Start())
            Assert.NotNull(Sprites.Get(Names[0]));
        var file = Directory.GetFiles(Path.Combine(dataDir, "generated-art"), "*.art", SearchOption.AllDirectories).Single();
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        var otherBuild = Directory.CreateDirectory(Path.Combine(dataDir, "generated-art", "an-older-build")).FullName;
        File.WriteAllText(Path.Combine(otherBuild, "x.art"), "old");

        using (var host = Start())
        {
            Assert.False(Directory.Exists(otherBuild));
            Assert.NotNull(Sprites.Get(Names[0]));
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            Assert.Equal(ArtLibrary.Render(Names[0]).PixelHash(), Kept(Names[0]).PixelHash());
        }
    }

    [Fact]
    public void A_synthesised_sound_is_kept_with_its_exact_samples_and_a_cut_file_is_synthesised_again()
    {
        float[] first;
        using (var host = Start())
            first = Resources.Load<AudioClip>("Audio/Music_Home")!.Samples()!;
        var wav = Directory.GetFiles(Path.Combine(dataDir, "generated-art"), "*.wav", SearchOption.AllDirectories).Single();
        using (var host = Start())
            Assert.Equal(first, Resources.Load<AudioClip>("Audio/Music_Home")!.Samples());

        File.WriteAllBytes(wav, File.ReadAllBytes(wav)[..1000]);
        using (var host = Start())
        {
            Assert.Equal(first, Resources.Load<AudioClip>("Audio/Music_Home")!.Samples());
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        }
        Assert.Equal(44 + first.Length * 4, new FileInfo(wav).Length);
    }

    [Fact]
    public void Without_the_option_nothing_is_written()
    {
        using (var host = Start(keep: false))
            Assert.NotNull(Sprites.Get(Names[0]));
        Assert.False(Directory.Exists(Path.Combine(dataDir, "generated-art")));
    }
}
