/*
 * Checks that drawings made ahead by worker threads have the same pixels as drawings made on
 * demand, and who gets to keep them. Start, Add and AddKept begin a batch and WaitUntilDrawn waits
 * for the workers; a later Sprites.Get, ArtRecipes.Render or RenderWith then takes the drawing
 * whose name, recipe, size and parameters match, or draws it on the spot. ArtPrefetch.Taken counts
 * the drawings taken, which is how the tests tell the two apart. Batches, the count and the
 * cache's folder are static, so each test must end what it began.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Art;

/// <summary>The start's art drawn ahead on other cores: the atlas comes out the same, pixel for pixel, as drawn on the main thread.</summary>
public sealed class ArtPrefetchTests : IDisposable
{
    /// <summary>
    /// Batches outlive the test that started them, so the start's is ended here even when a check
    /// has failed.
    /// </summary>
    public void Dispose() => ArtPrefetch.Cancel();

    private static List<ArtPrefetch.Drawing> ShippedList() =>
        ArtPrefetch.ParseList(File.ReadAllLines(Path.Combine(ArtTests.RepoContent(), "art", ArtPrefetch.ListFile)), ArtPrefetch.ListFile);

    /// <summary>Every name of the list resolved in list order into a fresh engine's atlas; a hash of its pages and the pages' count.</summary>
    private static (ulong Hash, int Pages) AtlasOf(IReadOnlyList<ArtPrefetch.Drawing> list, bool ahead)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = ArtTests.RepoContent() });
        if (ahead)
        {
            ArtPrefetch.Start(list, 8);
            ArtPrefetch.WaitUntilDrawn();
        }
        // Names are asked for in the list's order in both runs: the hash below covers whole pages,
        // so a picture packed in another place changes it as much as another pixel would.
        foreach (var d in list) Assert.NotNull(Sprites.Get(d.Name));
        // FNV-1a over each byte of each page, in order; the multiplication wraps at 64 bits.
        ulong h = 14695981039346656037UL;
        foreach (var page in ArtLibrary.Atlas.Pages)
            foreach (var b in page.Pixels) { h ^= b; h *= 1099511628211UL; }
        return (h, ArtLibrary.Atlas.PageCount);
    }

    [Fact]
    public void The_shipped_start_list_drawn_on_workers_gives_the_same_atlas_as_the_main_thread()
    {
        var list = ShippedList();
        // Rows whose recipe ArtRecipes does not find are left out, so the share taken is measured
        // against the engine's own drawings only.
        int engineRows = list.Count(d => ArtRecipes.Find(d.Recipe) is not null);
        var mainThread = AtlasOf(list, ahead: false);
        ArtPrefetch.Cancel();
        var workers = AtlasOf(list, ahead: true);
        Assert.Equal(mainThread, workers);
        // The list names drawings as the start asks for them: most of the engine's own are taken, not drawn again.
        Assert.True(ArtPrefetch.Taken * 2 > engineRows, $"{ArtPrefetch.Taken} of {engineRows} rows taken");
    }

    // A sharper drawing ("X@2x") is asked of the rasteriser under its own name's seed: drawn ahead in the form
    // DrawingOf gives (the sprite's name), it was another picture, never taken, and drawn again on the main thread.
    [Fact]
    public void A_sharper_drawing_made_ahead_as_asked_is_taken_by_its_sprite_and_is_the_picture_the_main_thread_draws()
    {
        const string name = "Starmane_2@2x";
        (ulong Hash, int Taken) Packed(bool ahead)
        {
            using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = ArtTests.RepoContent() });
            var drawing = ArtLibrary.DrawingOf(name)!.Value;
            Assert.Equal(name, drawing.Name);
            if (ahead)
            {
                ArtPrefetch.Start([ArtLibrary.AsAsked(drawing)], 1);
                ArtPrefetch.WaitUntilDrawn();
            }
            Assert.NotNull(Sprites.Get(name));
            ulong h = 14695981039346656037UL;
            foreach (var page in ArtLibrary.Atlas.Pages)
                foreach (var b in page.Pixels) { h ^= b; h *= 1099511628211UL; }
            // Read before Cancel, while the batch it counts is still there.
            int taken = ArtPrefetch.Taken;
            ArtPrefetch.Cancel();
            return (h, taken);
        }
        var main = Packed(ahead: false);
        var workers = Packed(ahead: true);
        // Without this, equal hashes would prove little: the main thread could have drawn the
        // picture again.
        Assert.Equal(1, workers.Taken);
        Assert.Equal(main.Hash, workers.Hash);
        // A plain name is asked as it is.
        var plain = new ArtPrefetch.Drawing("Gem", "icon", 64, 64, "shape=gem");
        Assert.Equal(plain, ArtLibrary.AsAsked(plain));
    }

    [Fact]
    public void A_row_a_worker_cannot_draw_is_drawn_by_the_asker_and_rows_not_asked_for_are_never_taken()
    {
        // The first row names a recipe that does not exist. The worker that meets it must neither
        // stop the others nor keep WaitUntilDrawn waiting.
        var list = new List<ArtPrefetch.Drawing>
        {
            new("Broken", "no such recipe", 64, 64, ""),
            new("Gem", "icon", 64, 64, "shape=gem"),
        };
        ArtPrefetch.Start(list, 2);
        ArtPrefetch.WaitUntilDrawn();
        // The failure reaches whoever asks for the drawing, as the same exception a plain Render
        // gives.
        Assert.Throws<ArgumentException>(() => ArtRecipes.Render("Broken", "no such recipe", 64, 64, new ArtParams()));
        // Other parameters or another size are another drawing.
        var other = ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=star"));
        Assert.Equal(0, ArtPrefetch.Taken);
        // Spaces around names and values are dropped in parsing, so this is the same drawing as
        // "shape=gem" and is taken.
        var gem = ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse(" shape = gem "));
        Assert.Equal(1, ArtPrefetch.Taken);
        ArtPrefetch.Cancel();
        // With the batch cancelled this Render draws here, so the worker's picture is compared
        // with a fresh one.
        Assert.Equal(ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem")).PixelHash(), gem.PixelHash());
        Assert.NotEqual(other.PixelHash(), gem.PixelHash());
    }

    [Fact]
    public void A_batch_added_beside_the_start_runs_with_it_and_a_dropped_one_gives_nothing_more()
    {
        ArtPrefetch.Start([new("Gem", "icon", 64, 64, "shape=gem")], 1);
        // A drawing the start's batch holds is not drawn twice; the other one is the added batch's.
        var added = ArtPrefetch.Add([new("Gem", "icon", 64, 64, "shape=gem"), new("Star", "icon", 64, 64, "shape=star")], 1);
        // A batch of its own with its own handle, so it can be dropped while the other two go on.
        var later = ArtPrefetch.Add([new("Heart", "icon", 64, 64, "shape=heart")], 1);
        ArtPrefetch.WaitUntilDrawn();
        Assert.True(ArtPrefetch.IsDrawn(new ArtPrefetch.Drawing("Star", "icon", 64, 64, "shape=star").Key));
        var gem = ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem"));
        var star = ArtRecipes.Render("Star", "icon", 64, 64, ArtParams.Parse("shape=star"));
        // Gem came from the start's batch and Star from the added one.
        Assert.Equal(2, ArtPrefetch.Taken);
        // Dropped before its drawing was taken: Heart is no longer held, the Render below draws it
        // here, and the count stays at 2.
        ArtPrefetch.Drop(later);
        Assert.False(ArtPrefetch.Holds(new ArtPrefetch.Drawing("Heart", "icon", 64, 64, "shape=heart").Key));
        ArtRecipes.Render("Heart", "icon", 64, 64, ArtParams.Parse("shape=heart"));
        Assert.Equal(2, ArtPrefetch.Taken);
        // What the workers drew is what the main thread draws.
        ArtPrefetch.Drop(added);
        // The start's batch and the added one are both gone now, so the two Renders below draw
        // afresh.
        ArtPrefetch.Cancel();
        Assert.Equal(ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem")).PixelHash(), gem.PixelHash());
        Assert.Equal(ArtRecipes.Render("Star", "icon", 64, 64, ArtParams.Parse("shape=star")).PixelHash(), star.PixelHash());
    }

    [Fact]
    public void A_kept_batch_outlives_the_starts_cancel_and_ends_only_with_its_drop()
    {
        var star = new ArtPrefetch.Drawing("Star", "icon", 64, 64, "shape=star");
        var gem = new ArtPrefetch.Drawing("Gem", "icon", 64, 64, "shape=gem");
        ArtPrefetch.Start([gem], 1);
        // Held by the start's batch too, the kept batch still draws it: the start's may be let go first.
        var kept = ArtPrefetch.AddKept([gem, star], 1);
        try
        {
            ArtPrefetch.WaitUntilDrawn();
            // Ends the start's batch, which held Gem too. The kept batch must still hold its own
            // Gem, also after the next Start.
            ArtPrefetch.Cancel();
            ArtPrefetch.Start([new("Heart", "icon", 64, 64, "shape=heart")], 1);
            Assert.True(ArtPrefetch.Holds(gem.Key) && ArtPrefetch.Holds(star.Key));
            ArtPrefetch.WaitUntilDrawn();
            var drawn = ArtRecipes.Render("Star", "icon", 64, 64, ArtParams.Parse("shape=star"));
            // Star came from the kept batch, although another start's batch was running beside it.
            Assert.Equal(1, ArtPrefetch.Taken);
            ArtPrefetch.Drop(kept);
            Assert.False(ArtPrefetch.Holds(gem.Key));
            ArtPrefetch.Cancel();
            Assert.Equal(ArtRecipes.Render("Star", "icon", 64, 64, ArtParams.Parse("shape=star")).PixelHash(), drawn.PixelHash());
        }
        finally { ArtPrefetch.Drop(kept); }
    }

    [Fact]
    public void A_drawing_taken_where_it_lies_gives_the_taker_its_pixels_with_no_copy_and_is_taken_once()
    {
        // Drawn before the batch starts, so it is surely this thread's own work and can serve as
        // the measure.
        var drawnHere = ArtRecipes.Render("Gem", "icon", 128, 128, ArtParams.Parse("shape=gem"));
        ArtPrefetch.Start([new("Gem", "icon", 128, 128, "shape=gem")], 1);
        ArtPrefetch.WaitUntilDrawn();
        // Warmed on another drawing first, so the bytes below are the take's alone.
        ArtRecipes.RenderWith("Star", "icon", 16, 16, ArtParams.Parse("shape=star"), static (_, _, _, _) => 0UL);
        // The taker hashes the pixels as they lie, as ArtImage.PixelHash does.
        ArtRecipes.PixelsTaker<ulong> hash = static (rgba, w, h, _) =>
        {
            // The shift binds tighter than the XOR: width goes into the upper 32 bits and height
            // into the lower. A buffer that is not exactly four bytes a pixel gives 0, so the
            // comparison fails.
            ulong v = 14695981039346656037UL;
            foreach (var b in rgba) { v ^= b; v *= 1099511628211UL; }
            return rgba.Length == w * h * 4 ? v ^ (ulong)w << 32 ^ (ulong)h : 0;
        };
        // Counts this thread's allocations only, so what the workers allocate does not disturb the
        // measurement. The delegate was made before this point.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ulong taken = ArtRecipes.RenderWith("Gem", "icon", 128, 128, ArtParams.Parse("shape=gem"), hash);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, ArtPrefetch.Taken);
        Assert.Equal(drawnHere.PixelHash(), taken);
        // A 128² picture is 64 KB: what the take made is its key and look-up, not a copy of the pixels.
        Assert.True(bytes < 16 * 1024, $"{bytes} B allocated by the take");
        // Taken once: asked again, it is drawn here, the same pixels.
        Assert.Equal(drawnHere.PixelHash(), ArtRecipes.RenderWith("Gem", "icon", 128, 128, ArtParams.Parse("shape=gem"), hash));
        Assert.Equal(1, ArtPrefetch.Taken);
    }

    [Fact]
    public void A_taken_drawing_belongs_to_its_taker_and_the_batch_that_goes_on_lets_go_of_its_pixels()
    {
        ArtPrefetch.Start([new("Gem", "icon", 64, 64, "shape=gem"), new("Star", "icon", 64, 64, "shape=star")], 1);
        ArtPrefetch.WaitUntilDrawn();
        // Fetched through a method of its own, so that no local here keeps the pixels alive.
        var taken = TakeAndForget("Gem", "shape=gem");
        Assert.Equal(1, ArtPrefetch.Taken);
        // The batch lives on for its other drawing; the one taken and dropped by its taker is garbage.
        Assert.True(ArtPrefetch.Holds(new ArtPrefetch.Drawing("Star", "icon", 64, 64, "shape=star").Key));
        // The second collection clears what only became free once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(taken.IsAlive);
    }

    [Fact]
    public void A_batch_held_on_disk_keeps_its_drawings_there_reads_them_back_whole_and_draws_again_what_went_missing()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-art-ahead-").FullName;
        var gem = new ArtPrefetch.Drawing("Gem", "icon", 64, 64, "shape=gem");
        var star = new ArtPrefetch.Drawing("Star", "icon", 96, 64, "shape=star");
        // The measure to compare with: Draw makes the picture here and takes nothing from a batch,
        // so it leaves Taken as it is.
        ulong Drawn(ArtPrefetch.Drawing d) => ArtRecipes.Draw(ArtRecipes.Find(d.Recipe)!, d.Name, d.Width, d.Height, ArtParams.Parse(d.Parameters)).PixelHash();
        try
        {
            ArtDiskCache.Configure(dataDir);
            ArtPrefetch.Start([gem, star], 1, onDisk: true);
            ArtPrefetch.WaitUntilDrawn();
            var files = Directory.GetFiles(ArtDiskCache.Folder!, "*.art");
            Assert.Equal(2, files.Length);
            // A file is 28 bytes and four for each pixel: 16,412 for Gem at 64x64 and 24,604 for
            // Star at 96x64. The two sizes differ so that length alone tells the files apart.
            var gemFile = files.Single(f => new FileInfo(f).Length == 28 + 64 * 64 * 4);
            var written = File.GetLastWriteTimeUtc(gemFile);

            var taken = ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem"));
            // Reading the drawing back from its file counts as taking it.
            Assert.Equal(1, ArtPrefetch.Taken);
            Assert.Equal((64, 64, Drawn(gem)), (taken.Width, taken.Height, taken.PixelHash()));

            // A later run's batch finds them kept and draws nothing; one lost meanwhile is drawn by its asker.
            ArtPrefetch.Start([gem, star], 1, onDisk: true);
            ArtPrefetch.WaitUntilDrawn();
            // An unchanged write time shows that the second batch used the file and did not write
            // it again.
            Assert.Equal(written, File.GetLastWriteTimeUtc(gemFile));
            // Lost after the batch has finished with it, so the batch only finds out when Star is
            // asked for.
            File.Delete(files.Single(f => f != gemFile));
            var redrawn = ArtRecipes.Render("Star", "icon", 96, 64, ArtParams.Parse("shape=star"));
            // The count began again with the second Start, and a drawing whose file is gone is not
            // counted as taken.
            Assert.Equal(0, ArtPrefetch.Taken);
            Assert.Equal(Drawn(star), redrawn.PixelHash());

            // With no art kept, the batch holds its pixels itself.
            ArtDiskCache.Configure(null);
            ArtPrefetch.Start([gem], 1, onDisk: true);
            ArtPrefetch.WaitUntilDrawn();
            Assert.Equal(Drawn(gem), ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem")).PixelHash());
            Assert.Equal(1, ArtPrefetch.Taken);
        }
        finally
        {
            // The batch ends first, then the cache lets go of the folder, and only then is it
            // deleted.
            ArtPrefetch.Cancel();
            ArtDiskCache.Configure(null);
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_batch_beside_the_start_draws_nothing_an_earlier_run_kept_and_its_asker_gets_the_kept_pixels()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-art-kept-").FullName;
        var gem = new ArtPrefetch.Drawing("Gem", "icon", 64, 64, "shape=gem");
        var star = new ArtPrefetch.Drawing("Star", "icon", 64, 64, "shape=star");
        object? kept = null;
        try
        {
            // Plays the earlier run: Gem is written and flushed to disk before the batch begins,
            // Star is not.
            ArtDiskCache.Configure(dataDir);
            var drawnGem = ArtRecipes.Draw(ArtRecipes.Find("icon")!, "Gem", 64, 64, ArtParams.Parse("shape=gem"));
            ArtDiskCache.Keep(drawnGem, "icon", 64, 64, "shape=gem");
            ArtDiskCache.Flush();

            // No Start comes before this batch, so the count may still hold an earlier test's
            // drawings; only the difference is checked.
            int takenBefore = ArtPrefetch.Taken;
            kept = ArtPrefetch.AddKept([gem, star], 1);
            ArtPrefetch.WaitUntilDrawn();
            var gemTaken = ArtRecipes.Render("Gem", "icon", 64, 64, ArtParams.Parse("shape=gem"));
            var starTaken = ArtRecipes.Render("Star", "icon", 64, 64, ArtParams.Parse("shape=star"));
            Assert.Equal(2, ArtPrefetch.Taken - takenBefore);
            // Gem's source shows it was read from disk, while its pixels equal the drawing kept
            // above.
            Assert.EndsWith("(kept)", gemTaken.Source);
            Assert.Equal(drawnGem.PixelHash(), gemTaken.PixelHash());
            // Not kept: drawn by the batch as before.
            Assert.DoesNotContain("(kept)", starTaken.Source);
            Assert.Equal(ArtRecipes.Draw(ArtRecipes.Find("icon")!, "Star", 64, 64, ArtParams.Parse("shape=star")).PixelHash(), starTaken.PixelHash());
        }
        finally
        {
            ArtPrefetch.Drop(kept);
            ArtPrefetch.Cancel();
            ArtDiskCache.Configure(null);
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Art_an_install_ships_is_read_by_a_first_start_kept_nowhere_else_and_a_damaged_file_is_drawn_again_and_left()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-art-first-").FullName;
        var content = Directory.CreateTempSubdirectory("korvane-art-install-").FullName;
        var gem = new ArtPrefetch.Drawing("Gem", "icon", 64, 64, "shape=gem");
        var star = new ArtPrefetch.Drawing("Star", "icon", 96, 64, "shape=star");
        ulong Drawn(ArtPrefetch.Drawing d) => ArtRecipes.Draw(ArtRecipes.Find(d.Recipe)!, d.Name, d.Width, d.Height, ArtParams.Parse(d.Parameters)).PixelHash();
        // AppPaths is shared by the whole process, so both folders are remembered here and put
        // back in the finally block.
        var contentBefore = AppPaths.ContentRoot;
        var dataBefore = AppPaths.DataDir;
        try
        {
            var root = Path.Combine(content, "art", ArtDiskCache.ShippedFolderName);
            // Another build's folder stands there before baking. Bake must clear it, as the check
            // for a single folder below shows.
            Directory.CreateDirectory(Path.Combine(root, "OLDBUILD"));
            // Bake returns how many drawings it wrote.
            Assert.Equal(2, ArtDiskCache.Bake([gem, star], root));
            var build = Assert.Single(Directory.GetDirectories(root));
            AppPaths.Configure(dataDir, content);
            // The data folder is still empty, so the answer can only come from the install's art.
            // The paths must be configured before this.
            Assert.True(ArtDiskCache.HasKeptArt(dataDir));
            ArtDiskCache.Configure(dataDir);
            Assert.True(ArtDiskCache.IsKept(gem.Name, gem.Recipe, gem.Width, gem.Height, gem.Parameters));

            var read = ArtDiskCache.Read(gem.Name, gem.Recipe, gem.Width, gem.Height, gem.Parameters);
            Assert.Equal((64, 64, Drawn(gem)), (read!.Width, read.Height, read.PixelHash()));
            // Reading shipped art must not copy it: the cache's own folder has not even been made.
            Assert.False(Directory.Exists(ArtDiskCache.Folder));

            // A shipped file cut short: drawn again by the asker, and the install's file is not the game's to delete.
            var starFile = Directory.GetFiles(build).Single(f => new FileInfo(f).Length == 28 + 96 * 64 * 4);
            // Leaves 100 bytes of 24,604.
            using (var f = new FileStream(starFile, FileMode.Open)) f.SetLength(100);
            // Null tells the asker to draw the picture itself.
            Assert.Null(ArtDiskCache.Read(star.Name, star.Recipe, star.Width, star.Height, star.Parameters));
            Assert.True(File.Exists(starFile));
        }
        finally
        {
            ArtDiskCache.Configure(null);
            AppPaths.Configure(dataBefore, contentBefore);
            Directory.Delete(dataDir, true);
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Were this inlined, the test's own frame could keep a reference to the picture, and the
    /// collection would not free it. The weak reference is to the pixel array, not to the image
    /// around it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference TakeAndForget(string name, string parameters) =>
        new(ArtRecipes.Render(name, "icon", 64, 64, ArtParams.Parse(parameters)).Rgba);

    /// <summary>
    /// A row is name, recipe, size and, if wanted, parameters, parted by tabs. The name may not be
    /// empty, the size needs both numbers, and neither may be zero or as large as 2000. A fifth
    /// field spoils the row. Whatever does not fit is left out without an exception, as are
    /// comments and empty lines.
    /// </summary>
    [Theory]
    [InlineData("Gem\ticon\t64x64\tshape=gem", 1)]
    [InlineData("Gem\ticon\t64x64", 1)]
    [InlineData("# a comment", 0)]
    [InlineData("", 0)]
    [InlineData("Gem\ticon", 0)]
    [InlineData("Gem\ticon\t64\tshape=gem", 0)]
    [InlineData("Gem\ticon\t0x64\tshape=gem", 0)]
    [InlineData("Gem\ticon\t64x2000\tshape=gem", 0)]
    [InlineData("\ticon\t64x64\t", 0)]
    [InlineData("Gem\ticon\t64x64\tshape=gem\textra", 0)]
    public void The_list_keeps_whole_rows_only(string line, int rows) =>
        Assert.Equal(rows, ArtPrefetch.ParseList([line], "start.tsv").Count);
}
