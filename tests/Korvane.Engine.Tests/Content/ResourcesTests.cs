/*
 * Checks resource loading through a running headless engine, with real files written by a
 * ContentFixture. Each test writes its files, starts a host, calls the static Resources methods
 * and then reads the host's log to see what was reported. Because Resources is static and acts on
 * the running engine, a host must be started before any load. The tests cover file lookup, missing
 * and refused paths, deferred loading, and assets that come from generators or registries instead
 * of files.
 */
using System.Collections;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Content;

public sealed class ResourcesTests
{
    /// <summary>
    /// Counts error entries by an exact, case-sensitive fragment, so callers can prove that a
    /// message appeared once and not merely that it appeared.
    /// </summary>
    private static int Errors(HeadlessHost host, string fragment) =>
        host.Log.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_path_without_extension_reads_the_first_matching_file_under_resources()
    {
        using var content = new ContentFixture();
        // The text starts with a byte order mark, which is written to disk as part of the UTF-8
        // bytes; the Text expected below lacks it, so loading has to strip it.
        content.Write("resources/Levels/x.tmx", "\uFEFF<map width=\"9\"/>");
        content.Write("resources/Levels/x.txt", "the txt loses to the tmx");
        content.Write("resources/Data/table.tsv", "a\tb");
        using var host = content.StartHost();

        var level = Resources.Load<TextAsset>("Levels/x");
        Assert.NotNull(level);
        Assert.Equal("x", level.Name);
        Assert.Equal("<map width=\"9\"/>", level.Text);
        Assert.Equal("a\tb", Resources.Load<TextAsset>("Data/table")!.Text);
        Assert.Equal("a\tb", Resources.Load<TextAsset>("Data/table.tsv")!.Text);
        Assert.True(Resources.Exists<TextAsset>("Levels/x"));
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_resource_gives_null_and_one_log_line_per_path_in_each_engine_run()
    {
        using var content = new ContentFixture();
        using (var host = content.StartHost())
        {
            Assert.False(Resources.Exists<TextAsset>("Levels/nothing"));
            Assert.Null(Resources.Load<TextAsset>("Levels/nothing"));
            Assert.Null(Resources.Load<TextAsset>("Levels/nothing"));
            Assert.Null(Resources.Load<TextAsset>("Levels/other"));
            // The count covers the Exists call and both loads of this path, so repeated requests
            // must not add lines.
            Assert.Equal(1, Errors(host, "'Levels/nothing'"));
            Assert.Equal(1, Errors(host, "'Levels/other'"));
        }
        // The second host reports the same path again, which shows that the set of already
        // reported paths does not outlive an engine run.
        using (var host = content.StartHost())
        {
            Assert.Null(Resources.Load<TextAsset>("Levels/nothing"));
            Assert.Equal(1, Errors(host, "'Levels/nothing'"));
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/secret")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void Paths_that_leave_the_content_root_are_refused_with_an_error(string path)
    {
        using var content = new ContentFixture();
        content.Write("secret.txt", "must not be read");
        content.Write("resources/secret.txt", "not this either, for the empty path");
        // The content root is the inner folder, so both secret files written above lie outside it.
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = Path.Combine(content.Root, "inner") });
        Directory.CreateDirectory(Path.Combine(content.Root, "inner", "resources"));
        // Written after the host has started and still loadable below, so files are not taken from
        // a listing made at start.
        File.WriteAllText(Path.Combine(content.Root, "inner", "resources", "ok.txt"), "ok");

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.False(Resources.Exists<TextAsset>(path));
        // Load and Exists were both refused for the same path, yet only one error is logged.
        Assert.Equal(1, Errors(host, "Refused to load resource"));
        Assert.Equal("ok", Resources.Load<TextAsset>("ok")!.Text);
    }

    [Fact]
    public void LoadAsync_completes_at_the_next_dispatcher_phase_and_a_routine_can_wait_for_it()
    {
        using var content = new ContentFixture();
        content.Write("resources/Levels/x.json", "{}");
        using var host = content.StartHost();
        // Brings the frame count to 1, so the step after the request is frame 2, the value
        // expected for completedFrame.
        host.Step();

        var request = Resources.LoadAsync<TextAsset>("Levels/x");
        Assert.False(request.IsDone);
        Assert.Null(request.Asset);
        long completedFrame = -1;
        request.Completed += _ => completedFrame = host.Engine.FrameCount;

        var waiter = new SceneNode("Waiter").AddComponent<Probe>();
        bool resumed = false;
        // The routine starts while the request is still pending, so it has to suspend on it and be
        // resumed within the next step.
        waiter.StartRoutine(Wait(request, () => resumed = true));

        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(2, completedFrame);
        Assert.Equal("{}", request.GetAsset<TextAsset>()!.Text);
        Assert.True(resumed);

        bool lateHandlerRan = false;
        // The request is already done, so adding a handler runs it at once, without another step.
        request.Completed += _ => lateHandlerRan = true;
        Assert.True(lateHandlerRan);
    }

    private static IEnumerator Wait(IYieldable y, Action then)
    {
        yield return y;
        then();
    }

    /// <summary>
    /// Exists only to own the waiting routine, since StartRoutine is called on a component.
    /// </summary>
    private sealed class Probe : Component { }

    [Fact]
    public void Generators_serve_their_prefix_longest_first_and_sprites_and_templates_resolve_through_their_registries()
    {
        using var content = new ContentFixture();
        using var host = content.StartHost();
        Resources.RegisterGenerator<TextAsset>("Gen/", p => new TextAsset(p, "short"));
        // Returning null passes the request on: "Gen/Long/none" is tried here first, gives null,
        // and then the shorter "Gen/" prefix answers with "short".
        Resources.RegisterGenerator<TextAsset>("Gen/Long/", p => p.EndsWith("none") ? null : new TextAsset(p, "long"));
        Templates.Register("ResourcesTests_Box", _ => { });

        Assert.Equal("short", Resources.Load<TextAsset>("Gen/a")!.Text);
        Assert.Equal("long", Resources.Load<TextAsset>("Gen/Long/a")!.Text);
        Assert.Equal("short", Resources.Load<TextAsset>("Gen/Long/none")!.Text);
        Assert.Same(Sprites.White, Resources.Load<Sprite>("White"));
        Assert.Equal("ResourcesTests_Box", Resources.Load<Template>("ResourcesTests_Box")!.Name);
        Assert.Null(Resources.Load<Sprite>("NoSuchSprite"));
        Assert.Equal(1, Errors(host, "'NoSuchSprite'"));
        Templates.Unregister("ResourcesTests_Box");
    }
}
