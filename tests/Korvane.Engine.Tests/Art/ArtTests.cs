/*
 * Exercises the path from a sprite name to its pixels: the content tables and PNG overrides, the
 * recipes that draw an image, the atlas the sprites share, and the gallery that lays the catalogue
 * out. Most tests start a headless host on a content root, ask the static `Sprites` and
 * `ArtLibrary` for names, then check sizes, pixels and the host's log. The host must be started
 * before those lookups, since its content root decides which tables and overrides apply. Tests
 * that need broken or special content build a temporary root and delete it afterwards.
 */
using Korvane.Engine.Headless;
using SkiaSharp;

namespace Korvane.Engine.Tests.Art;

/// <summary>
/// xUnit runs the tests of one class one after another, which matters here because hosts, the
/// catalogue and the sprites are reached through static members.
/// </summary>
public class ArtTests
{
    /// <summary>The repository's content folder, so the tests read the real sprites.tsv and rules.tsv.</summary>
    internal static string RepoContent()
    {
        // Climbs from the test assembly's folder until the solution file appears, so the tests
        // have to run from somewhere inside the repository tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Korvane.sln not found above the test folder.");
    }

    private static readonly string[] Chains = ["Flower", "Crystal", "Mushroom", "Chest", "Orb", "Building"];

    /// <summary>
    /// Brings an image of any size to 32×32 RGBA, 4096 bytes, so that two images can be compared
    /// byte by byte and fine detail counts for little.
    /// </summary>
    private static byte[] Downsample32(ArtImage img)
    {
        using var bmp = img.ToBitmap();
        using var small = bmp.Resize(new SKImageInfo(32, 32, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return small.Bytes;
    }

    /// <summary>
    /// The average step between two byte arrays, alpha included: {10, 0, 0, 255} against {14, 0, 0,
    /// 251} sums to 8 and gives 2.0. `b` must be at least as long as `a`, and `a` must not be
    /// empty.
    /// </summary>
    private static double MeanAbsDiff(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return (double)sum / a.Length;
    }

    [Fact]
    public void Chain_items_are_stable_across_runs_and_all_distinct()
    {
        // Six chains of eight tiers give 48 names. The order is relied on below: hashes are
        // compared by position, and `downs[i]` belongs to `names[i]`.
        var names = Chains.SelectMany(c => Enumerable.Range(1, 8).Select(t => $"{c}_{t}")).ToList();
        List<ulong> first, second;
        var downs = new List<byte[]>();
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() }))
        {
            var images = names.Select(ArtLibrary.Render).ToList();
            // The source string shows which route made the image, so a chain name that fell to a
            // placeholder or an override fails here and not in the comparisons below.
            Assert.All(images, i => Assert.Equal("recipe chainItem", i.Source));
            Assert.All(images, i => Assert.False(i.IsBlank));
            first = images.Select(i => i.PixelHash()).ToList();
            downs.AddRange(images.Select(Downsample32));
        }
        // The first host is disposed by now, so the second pass draws from a fresh start; only the
        // hashes and the small copies outlive the first.
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() }))
            second = names.Select(n => ArtLibrary.Render(n).PixelHash()).ToList();
        Assert.Equal(first, second);

        // In mean steps per byte: over 4096 bytes, two images must differ by at least 8192 in
        // total.
        const double threshold = 2.0;
        double closest = double.MaxValue; string pair = "";
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                // All 1128 pairs are measured and the closest is kept, so a failure names the two
                // items that look alike.
                double d = MeanAbsDiff(downs[i], downs[j]);
                if (d < closest) { closest = d; pair = names[i] + " / " + names[j]; }
            }
        Assert.True(closest >= threshold, $"{pair} differ by only {closest:F2}");
    }

    [Fact]
    public void Unknown_names_get_a_visible_placeholder_and_one_log_line()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        var s = Sprites.Get("no such thing 7");
        Assert.NotNull(s);
        Assert.Same(s, Sprites.Get("no such thing 7"));
        var img = ArtLibrary.Render("no such thing 7");
        Assert.False(img.IsBlank);
        // The name has been asked for three times by now, twice as a sprite and once as a direct
        // render, yet only one entry may mention it.
        Assert.Single(host.Log, e => e.Message.Contains("no such thing 7"));
        // Recipes and rules are not misses.
        Assert.NotNull(Sprites.Get("Icon_Star"));
        Assert.NotNull(Sprites.Get("Gizmo_3"));
        // Counts over the whole log, start-up included, so a second warning from any cause fails
        // the test.
        Assert.Single(host.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_png_in_content_sprites_overrides_the_recipe()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-art-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            Directory.CreateDirectory(Path.Combine(root, "art"));
            // The rules are the only table in this root; `Flower_4` needs them to have a recipe to
            // fall back on.
            File.Copy(Path.Combine(RepoContent(), "art", "rules.tsv"), Path.Combine(root, "art", "rules.tsv"));
            // 20×10 is unlike the recipe's 128, so the sprite's size alone tells which of the two
            // was used.
            using (var bmp = new SKBitmap(new SKImageInfo(20, 10, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
            {
                bmp.Erase(new SKColor(255, 0, 0, 255));
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(root, "sprites", "Flower_3.png"), data.ToArray());
            }
            File.WriteAllText(Path.Combine(root, "sprites", "Flower_4.png"), "not a png");
            using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = root });
            var s = Sprites.Get("Flower_3")!;
            Assert.Equal((20, 10), (s.Rect.Width, s.Rect.Height));
            // The sprite is a rectangle inside a larger texture, stored row by row at four bytes a
            // pixel. A rectangle at (2, 3) in a 2048-wide texture starts at (3 × 2048 + 2) × 4 =
            // 24584.
            int at = (s.Rect.Y * s.Texture.Width + s.Rect.X) * 4;
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, s.Texture.Pixels[at..(at + 4)]);
            // A broken file logs and falls back to the recipe.
            Assert.Equal(128, Sprites.Get("Flower_4")!.Rect.Width);
            Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Flower_4.png"));
        }
        finally { Directory.Delete(root, true); }
        // The next run does not keep the override.
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() }))
            Assert.Equal(128, Sprites.Get("Flower_3")!.Rect.Width);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // read on another thread before the engine starts, as the window's start does
    public void Bad_table_rows_are_logged_and_skipped(bool readAhead)
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-art-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            // Columns are parted by tabs: name, recipe, size, parameters. `Bad` names an unknown
            // recipe and is dropped; `Huge` has only a bad size, so it stays.
            File.WriteAllText(Path.Combine(root, "art", "sprites.tsv"),
                "# header\nGood\ticon\t64\tshape=heart\nBad\tnoSuchRecipe\t64\t\nHuge\ticon\t99999\tshape=gem\n");
            // The first pattern is not a valid regular expression. The second takes its hue from
            // the matched digit, and its last column lists the names that enter the catalogue.
            File.WriteAllText(Path.Combine(root, "art", "rules.tsv"), "^(unclosed\tchainItem\t128\t\n^Gem(?<n>\\d)$\ticon\t\tshape=gem;hue=${n}\tGem1..3\n");
            // Has to come before the host starts, and with the same root, for the host to take up
            // what was read.
            if (readAhead) ArtLibrary.ReadTablesAhead(root);
            using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = root });
            Assert.Equal(new[] { "Good", "Huge", "Gem1", "Gem2", "Gem3" }, ArtLibrary.Catalogue);
            Assert.Equal(64, Sprites.Get("Good")!.Rect.Width);
            Assert.Equal(96, Sprites.Get("Huge")!.Rect.Width);    // a bad size falls back to the recipe's
            Assert.Equal("recipe icon", ArtLibrary.Render("Gem2").Source);
            // One error each for `Bad`, `Huge` and the unclosed pattern. The count is the same
            // with a read ahead, so its errors must reach the host's log once, not be lost or
            // repeated.
            Assert.Equal(3, host.Log.Count(e => e.Level == LogLevel.Error));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_read_ahead_that_failed_or_read_another_folder_leaves_the_tables_to_their_own_read()
    {
        var expected = ReadCatalogue(ahead: null);
        // Keeps the comparisons below from passing on two empty catalogues.
        Assert.Contains("Icon_Star", expected);

        // A failed read ahead: one warning, then the tables as read without it.
        var (failed, failedLog) = ReadCatalogueAndLog(() => ArtLibrary.ReadTablesAhead(RepoContent(), _ => throw new InvalidOperationException("disk gone")));
        Assert.Equal(expected, failed);
        Assert.Single(failedLog, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read ahead") && e.Message.Contains("disk gone"));

        // Another folder's read ahead is not taken: that folder has no tables at all.
        var empty = Path.Combine(Path.GetTempPath(), "korvane-art-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(empty);
        // Had the empty folder's tables been taken, the catalogue would lack the names in
        // `expected`.
        try { Assert.Equal(expected, ReadCatalogue(() => ArtLibrary.ReadTablesAhead(empty))); }
        finally { Directory.Delete(empty, true); }
    }

    private static List<string> ReadCatalogue(Action? ahead) => ReadCatalogueAndLog(ahead).Catalogue;

    private static (List<string> Catalogue, List<LogEntry> Log) ReadCatalogueAndLog(Action? ahead)
    {
        // Runs before the host starts, since the start is what takes up or rejects a read ahead.
        // Both lists are copied before the host is disposed on return.
        ahead?.Invoke();
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        return (ArtLibrary.Catalogue.ToList(), host.Log.ToList());
    }

    [Fact]
    public void Sliced_recipes_carry_their_borders_and_share_atlas_pages()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        var panel = Sprites.Get("Panel")!;
        var button = Sprites.Get("Button_Green")!;
        Assert.True(panel.Border.X > 0 && panel.Border.W > 0);
        Assert.True(button.Border.Y > button.Border.W);   // the lip makes the bottom border taller
        // The same texture object means both sprites were packed on one atlas page.
        Assert.Same(panel.Texture, button.Texture);
        Assert.Equal(2048, panel.Texture.Width);
    }

    [Fact]
    public void Art_gallery_scene_lays_out_the_catalogue_under_a_main_camera()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        ArtGallery.Register();
        Scenes.LoadScene("ArtGallery");
        host.Step(2);
        var cam = Camera.Main;
        Assert.NotNull(cam);
        Assert.Equal(-10, cam!.Node.Position.Z);
        int count = ArtLibrary.Catalogue.Count;
        // The lower bound gives the next check weight: a nearly empty catalogue would satisfy the
        // equality too.
        Assert.True(count >= 96 + 20);
        Assert.Equal(count * 2, host.Frame.Items.Count);   // every sprite and its backing tile are in view
        Assert.DoesNotContain(host.Log, e => e.Level >= LogLevel.Warning);

        // A software picture of the frame: the middle of a cell shows a sprite, the gap between cells the background.
        var path = Environment.GetEnvironmentVariable("KORVANE_SCENE_PNG") ?? Path.Combine(Path.GetTempPath(), $"korvane-scene-{Guid.NewGuid():N}.png");
        DrawListPainter.SavePng(host.Frame, 1280, 720, path);
        using var bmp = SKBitmap.Decode(path);
        var bg = ArtGallery.Background.ToColor32();
        var corner = bmp.GetPixel(2, 2);
        Assert.Equal((bg.R, bg.G, bg.B), (corner.Red, corner.Green, corner.Blue));
        var firstCell = host.Frame.Items.First(i => i.SpriteName == ArtLibrary.Catalogue[0]).ScreenRect;
        // Screen rectangles count Y upwards and bitmap rows count downwards, so a centre at Y 700
        // is read from row 20.
        var inside = bmp.GetPixel((int)firstCell.Center.X, 720 - (int)firstCell.Center.Y);
        Assert.NotEqual((bg.R, bg.G, bg.B), (inside.Red, inside.Green, inside.Blue));
        if (Environment.GetEnvironmentVariable("KORVANE_SCENE_PNG") is null) File.Delete(path);
    }

    [Fact]
    public void Gallery_sheet_renders_to_png()
    {
        var path = Environment.GetEnvironmentVariable("KORVANE_GALLERY_PNG") ?? Path.Combine(Path.GetTempPath(), $"korvane-gallery-{Guid.NewGuid():N}.png");
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });
        // KORVANE_GALLERY_NAMES (comma-separated) draws other names, e.g. to look at placeholders.
        var names = Environment.GetEnvironmentVariable("KORVANE_GALLERY_NAMES")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        ArtGallery.RenderSheet(path, names);
        using var bmp = SKBitmap.Decode(path);
        int n = names?.Length ?? ArtLibrary.Catalogue.Count;
        // Cells take 136 pixels each, up to 12 in a row, plus 24 for the sheet: 5 names give a
        // width of 704, and 30 give 1656.
        Assert.Equal(Math.Min(12, n) * 136 + 24, bmp.Width);
        // Adding 11 before the integer division rounds the rows up: 30 names take 41 / 12 = 3
        // rows, a height of 432.
        Assert.Equal((n + 11) / 12 * 136 + 24, bmp.Height);
        if (Environment.GetEnvironmentVariable("KORVANE_GALLERY_PNG") is null) File.Delete(path);
    }

    /// <summary>The drawn part of an image (alpha above a sixteenth): its width and height in pixels.</summary>
    private static (int W, int H) DrawnSize(ArtImage img)
    {
        // The start values lie outside any image, so the first drawn pixel replaces all four. A
        // blank image leaves them in place and yields large negative sizes, so callers must pass
        // one with something drawn.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Rgba[(y * img.Width + x) * 4 + 3] > 16)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        // Both edges are inclusive, hence the added one: a single drawn pixel measures 1×1.
        return (x1 - x0 + 1, y1 - y0 + 1);
    }

    [Fact]
    public void The_crab_recipe_draws_a_low_wide_crab_not_a_round_creature()
    {
        // Recipes are called directly, with no host or tables. Name and size are the same for both
        // drawings, so only the recipe and its parameters set them apart.
        var crab = ArtRecipes.Render("Crab_Deco", "crab", 96, 96, ArtParams.Parse("hue=red"));
        var creature = ArtRecipes.Render("Crab_Deco", "creature", 96, 96, ArtParams.Parse("chain=Crab;tier=1;tiers=1;view=front;body=shell;hue=red"));
        var (cw, ch) = DrawnSize(crab);
        var (rw, rh) = DrawnSize(creature);
        // Pincers and legs spread the crab well past its height; the creature is about as wide as it is tall.
        Assert.True(cw > ch * 1.2f, $"the crab is {cw}×{ch}");
        Assert.True(rw < rh * 1.2f, $"the creature is {rw}×{rh}");
        // Shows that the `claws` parameter changes the pixels; the next check shows that equal
        // parameters repeat them byte for byte.
        Assert.NotEqual(crab.Rgba, ArtRecipes.Render("Crab_Deco", "crab", 96, 96, ArtParams.Parse("hue=red;claws=down")).Rgba);
        Assert.Equal(crab.Rgba, ArtRecipes.Render("Crab_Deco", "crab", 96, 96, ArtParams.Parse("hue=red")).Rgba);
    }
}
