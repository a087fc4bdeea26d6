/*
 * Runs the headless engine several times over one temporary data folder and compares the art and
 * sound read from disk with what was first made. Each call of Start is one run of the game, and
 * its host is disposed before the next begins. Sprites and Resources go the game's way, while Kept
 * and ArtDiskCache.Read look into the cache directly. The cache's folder is static state, so a
 * test that points it elsewhere, and Dispose at the end, set it back to null.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Art;

/// <summary>Recipe art kept in the data folder: the next start loads exactly what was drawn, and bad files are drawn again.</summary>
public sealed class ArtDiskCacheTests : IDisposable
{
    private static readonly string[] Names = ["Flower_3", "Crystal_5", "Chest_1"];
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-art-cache-").FullName;

    public void Dispose()
    {
        // The cache lets go of the folder before it is deleted. A folder that cannot be removed is
        // left behind and does not fail the test.
        ArtDiskCache.Configure(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessHost Start(bool keep = true) =>
        HeadlessHost.Start(new HeadlessOptions { ContentRoot = ArtTests.RepoContent(), DataDir = dataDir, KeepGeneratedArt = keep });

    /// <summary>
    /// Reads a name's entry from the cache under the recipe, size and parameters it was kept with.
    /// A row of its own comes first, else the first rule whose pattern matches, its parameters
    /// filled in from the match. The name must match some rule even when it has a row, as First
    /// throws otherwise.
    /// </summary>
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
            // One file for each name, and nothing else in the folder.
            Assert.Equal(Names.Length, Directory.GetFiles(ArtDiskCache.Folder!).Length);
            foreach (var n in Names)
            {
                var kept = Kept(n);
                var drawn = ArtLibrary.Render(n);
                // The source's ending tells a picture read from disk from one drawn just now, so
                // equal hashes cannot come from drawing twice.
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
        // Forty bytes are far fewer than the picture's pixels, four bytes each, need.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        var otherBuild = Directory.CreateDirectory(Path.Combine(dataDir, "generated-art", "an-older-build")).FullName;
        File.WriteAllText(Path.Combine(otherBuild, "x.art"), "old");

        using (var host = Start())
        {
            // Checked before a sprite is asked for: starting the engine is enough to clear the
            // other folder.
            Assert.False(Directory.Exists(otherBuild));
            Assert.NotNull(Sprites.Get(Names[0]));
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            // Kept reads the entry anew, so this shows that a whole one has taken the damaged
            // one's place.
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

        // Cuts the file within its samples: what is left must not be played as a shorter sound.
        File.WriteAllBytes(wav, File.ReadAllBytes(wav)[..1000]);
        using (var host = Start())
        {
            Assert.Equal(first, Resources.Load<AudioClip>("Audio/Music_Home")!.Samples());
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        }
        // The WAV's 44-byte head and four bytes a sample: the file is whole again. It is measured
        // after the host is disposed.
        Assert.Equal(44 + first.Length * 4, new FileInfo(wav).Length);
    }

    /// <summary>Kept art is written by a thread of its own: what was just kept reads back at once, and a failed write is reported.</summary>
    [Fact]
    public void A_drawing_reads_back_the_moment_it_is_kept_and_a_write_that_fails_is_reported()
    {
        using var host = Start();
        // The cast keeps the low byte, so the values wrap: i = 37 gives 259, stored as 3.
        var pixels = Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 7)).ToArray();
        for (int i = 0; i < 20; i++)
        {
            var image = new ArtImage("Kept_" + i, 64, 64, pixels, new System.Numerics.Vector4(1, 2, 3, 4), "test");
            ArtDiskCache.Keep(image, "box", 64, 64, "hue=blue");
            // No Flush before this: the read must answer whether the write is waiting, under way
            // or done.
            var back = ArtDiskCache.Read("Kept_" + i, "box", 64, 64, "hue=blue");
            Assert.NotNull(back);
            Assert.Equal((64, 64, image.Border), (back!.Width, back.Height, back.Border));
            Assert.Equal(pixels, back.Rgba);
        }

        // A file where the art's folder should be: every write fails, is reported, and leaves nothing behind.
        var blocked = Directory.CreateTempSubdirectory("korvane-art-blocked-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(blocked, "generated-art"), "not a folder");
            ArtDiskCache.Configure(blocked);
            ArtDiskCache.Keep(new ArtImage("Blocked", 4, 4, new byte[64], default, "test"), "box", 4, 4, "");
            // Waits for the writing thread, so the warning is in the log before it is looked for.
            ArtDiskCache.Flush();
            Assert.Contains(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Could not keep the art of 'Blocked'"));
            Assert.Null(ArtDiskCache.Read("Blocked", "box", 4, 4, ""));
            // The one entry is the file put in the way above.
            Assert.Single(Directory.GetFileSystemEntries(blocked));
        }
        finally
        {
            ArtDiskCache.Configure(null);
            Directory.Delete(blocked, true);
        }
    }

    [Fact]
    public void Without_the_option_nothing_is_written()
    {
        using (var host = Start(keep: false))
            Assert.NotNull(Sprites.Get(Names[0]));
        // Not even the folder may be made.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "generated-art")));
    }
}
