/*
 * Tests AssetBundles, which loads bundle folders from the content by name, checks them against
 * their bundle.json and serves their assets. WriteBundle lays out a folder and its manifest, with
 * parameters to falsify single fields, and Load steps the host until the request is done. Reading
 * happens off the main thread, so a request fills in during later frames unless it can be answered
 * at once. Failures arrive in the request's Error, not as exceptions.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Content;

public sealed class BundleTests
{
    /// <summary>Writes content/bundles/&lt;name&gt;/ with the given files and a manifest; crc null means the right one.</summary>
    private static void WriteBundle(ContentFixture content, string folder, (string Path, string Text)[] files, uint? crc = null,
        string[]? deps = null, string[]? listed = null, string? name = null)
    {
        // The CRC covers the texts of the files written, in array order, and not the manifest or
        // any extra names in listed.
        uint actual = 0;
        foreach (var (path, text) in files)
        {
            content.Write(Path.Combine(folder, path), text);
            actual = Crc32.Append(actual, Encoding.UTF8.GetBytes(text));
        }
        // Values that are not passed in describe the folder truthfully, so a test breaks one field
        // at a time. The name defaults to the last part of the folder.
        var manifest = new
        {
            name = name ?? Path.GetFileName(folder),
            version = 4,
            crc = crc ?? actual,
            assets = listed ?? files.Select(f => f.Path).ToArray(),
            dependencies = deps ?? Array.Empty<string>(),
        };
        content.Write(Path.Combine(folder, "bundle.json"), JsonSerializer.Serialize(manifest));
    }

    /// <summary>
    /// Returns failed requests too; callers check Error or Bundle themselves.
    /// </summary>
    private static BundleRequest Load(HeadlessHost host, string name)
    {
        var r = AssetBundles.LoadAsync(name);
        host.StepUntil(() => { if (!r.IsDone) Thread.Sleep(1); return r.IsDone; }, what: $"bundle '{name}' loaded");
        return r;
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value_and_appends()
    {
        var data = Encoding.ASCII.GetBytes("123456789");
        Assert.Equal(0xCBF43926u, Crc32.Compute(data));
        // Append takes the finished CRC of the first part, so 4 bytes and then 5 give the same
        // value as all 9 together. WriteBundle depends on this when it goes file by file.
        Assert.Equal(Crc32.Compute(data), Crc32.Append(Crc32.Compute(data.AsSpan(0, 4)), data.AsSpan(4)));
    }

    [Fact]
    public void A_bundle_loads_with_its_dependency_and_serves_its_assets()
    {
        using var content = new ContentFixture();
        WriteBundle(content, "bundles/base", new[] { ("common.txt", "shared") });
        WriteBundle(content, "bundles/world-2", new[] { ("Levels/x.tmx", "<map/>"), ("notes.json", "{\"a\":1}") }, deps: new[] { "base" });
        using var host = content.StartHost();

        // Only world-2 is asked for; base has to come in through the dependency and be registered
        // too.
        var r = Load(host, "world-2");
        Assert.Null(r.Error);
        var b = r.Bundle!;
        Assert.Equal(4, b.Version);
        Assert.Equal(new[] { "Levels/x.tmx", "notes.json" }, b.AllAssetNames);
        // Names match without their extension and in any letter case.
        Assert.True(b.Contains("Levels/x"));
        Assert.True(b.Contains("levels/x.tmx"));
        Assert.False(b.Contains("Levels/y"));
        Assert.Equal("<map/>", b.LoadAsset<TextAsset>("Levels/x")!.Text);
        Assert.Same(b, AssetBundles.GetLoaded("world-2"));
        Assert.Equal("shared", AssetBundles.GetLoaded("base")!.LoadAsset<TextAsset>("common")!.Text);

        // A second load of a loaded bundle completes at once with the same bundle.
        var again = AssetBundles.LoadAsync("world-2");
        Assert.True(again.IsDone);
        Assert.Same(b, again.Bundle);

        // Unloading takes the bundle out of the registry, and the object still held here stops
        // serving assets.
        b.Unload(true);
        Assert.Null(AssetBundles.GetLoaded("world-2"));
        Assert.Null(b.LoadAsset<TextAsset>("Levels/x"));
    }

    [Fact]
    public void A_wait_of_a_few_frames_does_not_count_the_frames_a_bundle_read_takes()
    {
        // Big enough that reading and checking it off the main thread outlasts a few idle frames.
        using var content = new ContentFixture();
        // 16 << 20 is 16,777,216 characters, one byte each in the file.
        WriteBundle(content, "bundles/big", new[] { ("blob.txt", new string('x', 16 << 20)) });
        using var host = content.StartHost();

        var r = AssetBundles.LoadAsync("big");
        Assert.Equal(1, AssetBundles.LoadsInFlight);
        // The limit is 2 frames although the read takes longer: frames passed while a load is in
        // flight must not use it up.
        host.StepUntil(() => r.IsDone, 2, "the big bundle");
        Assert.Null(r.Error);
        Assert.Equal(0, AssetBundles.LoadsInFlight);

        // Frames without a read still count.
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 3, "nothing"));
        // With no load in flight the limit of 3 applies as given.
        Assert.Contains("after 3 frames", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a b")]
    public void Invalid_names_fail_at_once_without_reading_the_file_system(string name)
    {
        using var content = new ContentFixture();
        // Bundles that a name used as a path would reach: content/x, content/bundles/a/b and content/bundles itself.
        WriteBundle(content, "x", new[] { ("f.txt", "1") }, name: "../x");
        // The manifest repeats the requested name, so a loader that did take the name as a path
        // would succeed and the test would notice.
        WriteBundle(content, "bundles/a/b", new[] { ("f.txt", "1") }, name: "a/b");
        WriteBundle(content, "bundles", new[] { ("f.txt", "1") }, name: "");
        using var host = content.StartHost();

        Assert.False(AssetBundles.IsValidName(name));
        var r = AssetBundles.LoadAsync(name);
        Assert.True(r.IsDone);
        Assert.Null(r.Bundle);
        Assert.Contains("Invalid bundle name", r.Error);
        // A few frames more, in case a read had been started in the background and finished late.
        host.Step(3);
        Assert.Null(r.Bundle);
        Assert.Empty(AssetBundles.AllLoaded);
    }

    /// <summary>
    /// Pairs a bundle name with a piece of the error it must give, so that a load failing for some
    /// other reason does not pass.
    /// </summary>
    public static TheoryData<string, string> BrokenBundles => new()
    {
        { "bad-crc", "CRC mismatch" },
        { "escapes", "refused" },
        { "missing-file", "missing" },
        { "bad-dep", "dependency 'bad-crc'" },
        { "cycle-a", "cycle" },
        { "no-such-bundle", "no bundle.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void A_broken_bundle_fails_its_load_and_is_not_registered(string name, string reason)
    {
        using var content = new ContentFixture();
        // The escapes bundle lists ../../secret.txt, which from content/bundles/escapes leads to
        // this file. As it exists, the load cannot fail merely because the file is missing.
        content.Write("secret.txt", "outside");
        WriteBundle(content, "bundles/bad-crc", new[] { ("a.txt", "alpha") }, crc: 0x12345678);
        WriteBundle(content, "bundles/escapes", new[] { ("a.txt", "alpha") }, listed: new[] { "a.txt", "../../secret.txt" });
        WriteBundle(content, "bundles/missing-file", new[] { ("a.txt", "alpha") }, listed: new[] { "a.txt", "b.txt" });
        WriteBundle(content, "bundles/bad-dep", new[] { ("a.txt", "alpha") }, deps: new[] { "bad-crc" });
        // The two depend on each other, so the load must detect the cycle and end with an error
        // instead of waiting for itself.
        WriteBundle(content, "bundles/cycle-a", new[] { ("a.txt", "alpha") }, deps: new[] { "cycle-b" });
        WriteBundle(content, "bundles/cycle-b", new[] { ("a.txt", "alpha") }, deps: new[] { "cycle-a" });
        using var host = content.StartHost();

        var r = Load(host, name);
        Assert.Null(r.Bundle);
        Assert.Contains(reason, r.Error);
        Assert.Null(AssetBundles.GetLoaded(name));
        // The reason must reach the log as well, for callers that never look at the request.
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains(reason));
    }
}
