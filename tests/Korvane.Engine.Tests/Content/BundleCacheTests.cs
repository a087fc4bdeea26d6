/*
 * Tests BundleCache, which unpacks a downloaded bundle archive to disk under a name and version.
 * Archive builds zips in memory, good or deliberately bad, and TryStore must either store the
 * whole bundle or refuse it and leave no file behind. A stored bundle is then loaded through
 * BundleCache.LoadAsync, which finishes while the host is stepped. Archive and CrcOf compute the
 * checksum in the same way, so a test can pass a matching value or a wrong one.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Content;

public sealed class BundleCacheTests
{
    /// <summary>A zip of a bundle folder: the files and a manifest naming them (crc null: the right one).</summary>
    internal static byte[] Archive(string name, (string Path, string Text)[] files, uint? crc = null, params (string Path, string Text)[] extra)
    {
        // One CRC runs over the file texts in array order. The manifest and the extra entries are
        // left out, so adding a bad entry does not disturb the checksum.
        uint actual = 0;
        foreach (var (_, text) in files) actual = Crc32.Append(actual, Encoding.UTF8.GetBytes(text));
        var manifest = JsonSerializer.Serialize(new { name, version = 1, crc = crc ?? actual, assets = files.Select(f => f.Path).ToArray() });
        using var ms = new MemoryStream();
        // The zip has to be closed before ToArray, because its directory of entries is written on
        // disposal; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Extras are written last and are not named in the manifest. CreateEntry accepts a
            // name twice, which the duplicate case relies on.
            foreach (var (path, text) in files.Append(("bundle.json", manifest)).Concat(extra))
                using (var w = new StreamWriter(zip.CreateEntry(path).Open())) w.Write(text);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The texts must come in the order of the archive's files, as the CRC depends on it.
    /// </summary>
    internal static uint CrcOf(params string[] texts)
    {
        uint c = 0;
        foreach (var t in texts) c = Crc32.Append(c, Encoding.UTF8.GetBytes(t));
        return c;
    }

    private static readonly (string, string)[] Files = [("Levels/a.txt", "alpha"), ("b.txt", "beta")];

    [Fact]
    public void A_stored_bundle_is_cached_at_its_version_loads_and_goes_with_the_clearing()
    {
        using var content = new ContentFixture();
        using var host = content.StartHost();
        var crc = CrcOf("alpha", "beta");

        Assert.False(BundleCache.IsCachedAtVersion("pack", 3));
        Assert.True(BundleCache.TryStore("pack", 3, crc, Archive("pack", Files), out var error), error);
        Assert.True(BundleCache.IsCachedAtVersion("pack", 3));
        // The version must match exactly; a stored version 3 does not answer for version 4.
        Assert.False(BundleCache.IsCachedAtVersion("pack", 4));
        Assert.Equal(crc, BundleCache.CachedCrc("pack", 3));

        var r = BundleCache.LoadAsync("pack", 3);
        // The sleep gives the background read real time, so that the frame limit is not used up in
        // an instant.
        host.StepUntil(() => { if (!r.IsDone) Thread.Sleep(1); return r.IsDone; }, what: "cached bundle");
        Assert.Null(r.Error);
        Assert.Equal("alpha", r.Bundle!.LoadAsset<TextAsset>("Levels/a")!.Text);

        BundleCache.Clear();
        Assert.False(BundleCache.IsCachedAtVersion("pack", 3));
        Assert.False(Directory.Exists(BundleCache.Root));
    }

    /// <summary>
    /// Each row of entries carries the right checksum, so the refusal can come only from the entry.
    /// In the row where files differ from the manifest, the manifest and the expected value agree
    /// with each other and just the contents disagree.
    /// </summary>
    public static TheoryData<string, byte[], uint> Refused => new()
    {
        { "entry leaving the folder", Archive("pack", Files, null, ("../../evil.txt", "x")), CrcOf("alpha", "beta") },
        { "absolute entry", Archive("pack", Files, null, ("/tmp/evil.txt", "x")), CrcOf("alpha", "beta") },
        { "backslash entry", Archive("pack", Files, null, ("..\\evil.txt", "x")), CrcOf("alpha", "beta") },
        { "odd segment", Archive("pack", Files, null, ("a b/c.txt", "x")), CrcOf("alpha", "beta") },
        { "duplicate entry", Archive("pack", Files, null, ("b.txt", "again")), CrcOf("alpha", "beta") },
        { "map crc differs", Archive("pack", Files), CrcOf("alpha", "beta") ^ 1 },
        { "files differ from manifest", Archive("pack", Files, CrcOf("x")), CrcOf("x") },
        { "manifest names another bundle", Archive("other", Files), CrcOf("alpha", "beta") },
        { "not a zip", Encoding.UTF8.GetBytes("plain text"), 0 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_archive_is_refused_before_anything_lands_and_leaves_no_files(string why, byte[] archive, uint crc)
    {
        using var content = new ContentFixture();
        using var host = content.StartHost();
        Assert.False(BundleCache.TryStore("pack", 1, crc, archive, out var error), why);
        Assert.Contains("pack", error);
        Assert.False(BundleCache.IsCachedAtVersion("pack", 1));
        // Empty folders may remain after a refusal, but no files.
        var left = Directory.Exists(BundleCache.Root) ? Directory.GetFileSystemEntries(BundleCache.Root, "*", SearchOption.AllDirectories) : [];
        Assert.DoesNotContain(left, File.Exists);
        // Looks outside the cache as well, where an entry with leading dots could have landed.
        Assert.False(File.Exists(Path.Combine(AppPaths.DataDir, "evil.txt")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(AppPaths.DataDir)!, "evil.txt")));
    }

    [Fact]
    public void A_refused_update_keeps_the_good_copy_of_another_version()
    {
        using var content = new ContentFixture();
        using var host = content.StartHost();
        var crc = CrcOf("alpha", "beta");
        Assert.True(BundleCache.TryStore("pack", 1, crc, Archive("pack", Files), out _));
        // The checksum is right, so the ../x entry alone causes the refusal; version 1 has to
        // survive the failed attempt.
        Assert.False(BundleCache.TryStore("pack", 2, crc, Archive("pack", Files, null, ("../x", "y")), out _));
        Assert.True(BundleCache.IsCachedAtVersion("pack", 1));
        Assert.False(BundleCache.IsCachedAtVersion("pack", 2));
    }
}
