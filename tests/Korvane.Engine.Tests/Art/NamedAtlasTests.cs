/*
 * Exercises named atlas loading through NamedAtlases against a small content folder written to the
 * temp directory before a test and deleted after it. A test starts a HeadlessHost on a content
 * root, asks for an atlas with a callback and steps the host until the callback has run. Sprites
 * looked up by name must then come from the atlas page instead of ArtLibrary.Atlas. The last test
 * reads the repository's own content, so it checks the atlas table itself.
 */
using System.Diagnostics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Art;

/// <summary>Named atlases: members drawn off the main thread, packed on one page of their own and registered under their names.</summary>
public sealed class NamedAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each its own folder
    /// and no test sees another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-atlas-" + Guid.NewGuid().ToString("N"));

    public NamedAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "art"));
        File.WriteAllLines(Path.Combine(root, "art", "sprites.tsv"),
        [
            "Tip_Floor\tpanel\t96\thue=purple",
            "Tip_Close\ticon\t96\tshape=cross;hue=purple",
            "Tip_Arrow_1\ticon\t64\tshape=arrowRight;hue=yellow",
            "Tip_Arrow_2\ticon\t64\tshape=arrowRight;hue=teal",
        ]);
        // The TipAtlas row holds a range and a repeated name: Tip_Arrow_1..2 becomes two members
        // and the second Tip_Floor is dropped, leaving four in first-seen order. The Broken row
        // has no sprites column.
        File.WriteAllLines(Path.Combine(root, "art", "atlases.tsv"),
        [
            "# name\tsprites",
            "TipAtlas\tTip_Floor Tip_Close Tip_Arrow_1..2 Tip_Floor",
            "Broken",
        ]);
    }

    public void Dispose()
    {
        // A file still held open leaves the temp folder behind without failing the test;
        // exceptions other than IOException still surface.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Steps until the callback has run (the drawing runs on another core; bounded, no fixed wait).</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step(1);
        Assert.True(done(), "the atlas did not come in");
    }

    [Fact]
    public void An_atlas_packs_its_members_on_one_page_and_its_names_draw_from_it()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = root });
        Assert.Equal(["Tip_Floor", "Tip_Close", "Tip_Arrow_1", "Tip_Arrow_2"], NamedAtlases.MembersOf("TipAtlas"));
        // Has to come before the load, so that the loop below proves a name already resolved moves
        // to the atlas page.
        var before = Sprites.Get("Tip_Floor")!;                    // drawn one by one into the run's own pages first
        Assert.Same(ArtLibrary.Atlas.Pages[0], before.Texture);

        NamedAtlas? got = null;
        int calls = 0;
        NamedAtlases.Load("TipAtlas", a => { got = a; calls++; });
        NamedAtlases.Load("TipAtlas", _ => calls++);               // asked again while it loads: called back once it is in
        Assert.True(NamedAtlases.IsLoading("TipAtlas"));
        StepUntil(host, () => calls == 2);

        Assert.NotNull(got);
        Assert.Equal(1, got!.Pages.PageCount);
        var page = got.Pages.Pages[0];
        Assert.True(page.Width <= 512);
        foreach (var name in got.Members)
        {
            Assert.Same(page, Sprites.Get(name)!.Texture);
            Assert.Same(got.Get(name), Sprites.Get(name));
        }
        // The size is the 96 given in sprites.tsv, so packing must neither scale the sprite nor
        // count padding in its rectangle.
        Assert.Equal((96, 96), (Sprites.Get("Tip_Floor")!.Rect.Width, Sprites.Get("Tip_Floor")!.Rect.Height));

        // loaded once: a later load calls back at once with the same atlas
        NamedAtlas? again = null;
        NamedAtlases.Load("TipAtlas", a => again = a);
        // No step runs between the load and this check, so the callback has to run inside Load.
        Assert.Same(got, again);
    }

    [Fact]
    public void An_unknown_or_empty_atlas_loads_nothing_and_a_new_engine_resolves_the_names_afresh()
    {
        using (var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = root }))
        {
            Assert.Null(NamedAtlases.MembersOf("Broken"));
            var results = new List<NamedAtlas?>();
            NamedAtlases.Load("NoSuchAtlas", results.Add);
            NamedAtlases.Load("Broken", results.Add);
            // Both failures call back with null before any step, while the empty name below gets
            // no callback at all.
            Assert.Equal([null, null], results);
            bool called = false;
            NamedAtlases.Load("", _ => called = true);
            Assert.False(called);

            bool done = false;
            NamedAtlases.Load("TipAtlas", _ => done = true);
            StepUntil(host, () => done);
            Assert.NotNull(NamedAtlases.Loaded("TipAtlas"));
        }
        // The first host is disposed by now. Loaded atlases are reached through static members, so
        // this catches one surviving into the next engine.
        using (HeadlessHost.Start(new HeadlessOptions { ContentRoot = root }))
        {
            Assert.Null(NamedAtlases.Loaded("TipAtlas"));
            var close = Sprites.Get("Tip_Close")!;
            Assert.Same(ArtLibrary.Atlas.Pages[0], close.Texture);
        }
    }

    [Fact]
    public void Every_atlas_of_the_content_names_only_sprites_our_art_can_draw()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = ArtTests.RepoContent() });
        var names = File.ReadLines(Path.Combine(ArtTests.RepoContent(), "art", NamedAtlases.TableFile))
            .Where(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#')).Select(l => l.Split('\t')[0]).ToList();
        // Without this an empty table would let the loops below pass with nothing checked.
        Assert.NotEmpty(names);
        foreach (var atlas in names)
            foreach (var sprite in NamedAtlases.MembersOf(atlas)!)
                Assert.True(Sprites.Exists(sprite), $"{atlas} names {sprite}, which has no sprite row or rule");
    }
}
