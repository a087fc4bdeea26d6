/*
 * Checks how nodes are named and found and how one scene replaces another. Scenes are registered
 * as a name with a callback that builds their nodes, and a load returns an operation that moves
 * forward only as the host is stepped. The tests look at that operation between steps, then at the
 * active scene and at which components are still alive. Nodes marked with DontDestroyOnLoad are
 * used wherever something must outlive the switch.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Carries plain data and a running routine across a scene switch, so a test can tell that both
    /// the component's fields and its routine survive.
    /// </summary>
    private sealed class Keeper : Component
    {
        public int State;
        public int Ticks;
        protected override void Start() => StartRoutine(Count());
        private IEnumerator Count() { while (true) { Ticks++; yield return null; } }
    }

    /// <summary>
    /// Counts how often it is asked for a name, which shows when a node asks and whether it keeps
    /// the answer.
    /// </summary>
    private sealed class CountingNamer(string name) : INodeNamer
    {
        public int Asked;
        public string NameFor(SceneNode node) { Asked++; return name; }
    }

    [Fact]
    public void A_name_given_when_read_is_made_once_at_its_first_reading_and_a_name_set_after_it_wins()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("board");
        var node = new SceneNode("Node", parent);
        var namer = new CountingNamer("Pebble [17]");
        node.NameWhenRead(namer);
        Assert.Equal(0, namer.Asked);
        // Found by the name it will have, through the lookups that read names.
        Assert.Same(node, parent.Find("Pebble [17]"));
        Assert.Equal("board/Pebble [17]", node.Path);
        Assert.Equal("Pebble [17]", node.Name);
        // Find, Path and Name have each read the name by now, yet the namer was asked once: the
        // first reading stores the result.
        Assert.Equal(1, namer.Asked);

        var other = new CountingNamer("Pebble [18]");
        node.NameWhenRead(other);
        // Setting a name drops the waiting namer without asking it, so its count stays at 0.
        node.Name = "Renamed";
        Assert.Equal("Renamed", node.Name);
        Assert.Equal(0, other.Asked);
    }

    /// <summary>
    /// Names are compared whole, so "Bod" finds nothing although two children begin with it.
    /// Leading, doubled and trailing slashes are skipped, and an empty path has no names to walk
    /// and so gives the starting node itself.
    /// </summary>
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Front", "Front")]
    [InlineData("/Body//Front/", "Front")]
    [InlineData("Bod", null)]
    [InlineData("Body/Back", null)]
    [InlineData("Body/Front/Extra", null)]
    [InlineData("", "root")]
    public void Find_walks_a_slash_path_skipping_empty_names_and_allocates_nothing(string path, string? found)
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("root");
        var body = new SceneNode("Body", root);
        _ = new SceneNode("Front", body);
        _ = new SceneNode("Bodyguard", root);
        // This first call also takes any one-time allocation out of the way, so the measured call
        // below shows the cost of the walk alone.
        Assert.Equal(found, root.Find(path)?.Name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = root.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_then_switches_once_keeping_persistent_nodes()
    {
        using var host = HeadlessHost.Start();
        var log = new List<string>();
        Probe? newProbe = null;
        Scenes.Register("Next", s =>
        {
            newProbe = new SceneNode("fresh").AddComponent<Probe>();
            newProbe.Shared = log;
        });
        var old = new SceneNode("old").AddComponent<Probe>();
        var keeperNode = new SceneNode("keeper");
        var keeper = keeperNode.AddComponent<Keeper>();
        keeper.State = 42;
        SceneNode.DontDestroyOnLoad(keeperNode);
        // The keeper's routine begins in its Start, so it needs frames to be running before the
        // load is asked for.
        host.Step(2);

        int changes = 0;
        Scenes.Manager.ActiveSceneChanged += (prev, next) =>
        {
            changes++;
            log.Add($"changed:{prev.Name}->{next.Name}");
        };
        var op = Scenes.LoadSceneAsync("Next");
        // Activation is held back before any frame is stepped, so the load has no chance to
        // switch. It then waits at 0.9 however many frames pass.
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, changes);

        op.AllowSceneActivation = true;
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, changes);
        Assert.Equal("Next", Scenes.ActiveScene.Name);
        // The new scene's nodes are awake and enabled before the change is announced, and their
        // Start comes after it. Only the first four entries are compared, since later frames may
        // log more.
        Assert.Equal(new[] { "fresh:Awake", "fresh:OnEnable", "changed:Untitled->Next", "fresh:Start" }, log.Take(4));
        Assert.Equal("OnDestroy", old.Sequence.Last());
        Assert.False(old.IsAlive());

        int ticksAtSwitch = keeper.Ticks;
        host.Step(3);
        Assert.True(keeper.IsAlive());
        Assert.Equal(42, keeper.State);
        // Three frames give exactly three ticks: the routine was neither stopped by the switch nor
        // started a second time beside itself.
        Assert.Equal(ticksAtSwitch + 3, keeper.Ticks);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Unknown_scene_or_a_second_pending_load_gives_an_error_and_no_switch()
    {
        using var host = HeadlessHost.Start();
        Scenes.Register("A", _ => new SceneNode("a"));
        Scenes.Register("B", _ => new SceneNode("b"));

        var unknown = Scenes.LoadSceneAsync("Nowhere");
        // An unknown name fails inside the call, with no frame stepped.
        Assert.True(unknown.IsDone);
        Assert.NotNull(unknown.Error);

        // No frame runs between the two calls, so the first load is still pending when the second
        // is asked for. The second is refused at once and the first goes on.
        var first = Scenes.LoadSceneAsync("A");
        var second = Scenes.LoadSceneAsync("B");
        Assert.NotNull(second.Error);
        Assert.True(second.IsDone);
        host.StepUntil(() => first.IsDone, 20, "first load");
        // Two further frames give a wrongly queued "B" the chance to switch and be noticed.
        host.Step(2);

        Assert.Null(first.Error);
        Assert.Equal("A", Scenes.ActiveScene.Name);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Scene_load_is_an_awaitable_routine_step()
    {
        using var host = HeadlessHost.Start();
        Scenes.Register("Target", _ => { });
        var runner = new SceneNode("runner");
        // The switch destroys ordinary nodes, and the routine would end with its owner before it
        // could resume, leaving doneFrame at 0.
        SceneNode.DontDestroyOnLoad(runner);
        var c = runner.AddComponent<Probe>();
        long doneFrame = 0;
        c.StartRoutine(Load());
        host.Step(10);
        Assert.True(doneFrame > 0);
        Assert.Equal("Target", Scenes.ActiveScene.Name);

        IEnumerator Load()
        {
            yield return Scenes.LoadSceneAsync("Target");
            doneFrame = Engine.Current.FrameCount;
        }
    }
}
