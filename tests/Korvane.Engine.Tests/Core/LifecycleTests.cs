/*
 * Pins down when the engine calls a component's lifecycle methods, and in what order, as nodes and
 * components are added, hidden, disabled and shut down. Most tests attach a Probe, step the
 * headless host a known number of frames, then compare the recorded calls and frame numbers. Local
 * component types cover what Probe does not: execution order, and counting without allocating.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void First_frame_runs_awake_enable_start_update_late_update_and_start_runs_once()
    {
        using var host = HeadlessHost.Start();
        var probe = new SceneNode("probe").AddComponent<Probe>();
        host.Step(60);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.Sequence.Take(5));
        // Frame numbers start at 1, so the first Step after creation is frame 1.
        Assert.Equal(1, probe.FirstFrame("Start"));
        Assert.Equal(1, probe.FirstFrame("LateUpdate"));
        Assert.Equal(1, probe.Count("Start"));
        Assert.Equal(60, probe.Count("Update"));
        Assert.Equal(60, probe.Count("LateUpdate"));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_before_its_first_update()
    {
        using var host = HeadlessHost.Start();
        Probe? late = null;
        var driver = new SceneNode("driver").AddComponent<Probe>();
        // The null check keeps the driver from adding a second component. It adds from inside the
        // Update of frame 5, so Awake runs at once in frame 5, while Start and the first Update
        // wait for frame 6.
        driver.OnUpdate = p => { if (Engine.Current.FrameCount == 5 && late is null) late = p.Node.AddComponent<OtherProbe>(); };
        host.Step(7);

        Assert.NotNull(late);
        Assert.Equal(5, late!.FirstFrame("Awake"));
        Assert.Equal(6, late.FirstFrame("Start"));
        Assert.Equal(6, late.FirstFrame("Update"));
        var calls = late.Sequence.ToList();
        Assert.True(calls.IndexOf("Start") < calls.IndexOf("Update"));
    }

    [Fact]
    public void Inactive_node_holds_awake_until_activated_and_reactivation_never_repeats_awake_or_start()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("parent");
        parent.SetActive(false);
        var child = new SceneNode("child", parent);
        var probe = child.AddComponent<Probe>();
        host.Step(3);
        // Steps pass while the parent is inactive, and the child's component must not receive even
        // Awake.
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        // Activation itself runs Awake and OnEnable, before any further step; Start still waits
        // for a frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Sequence);
        host.Step(2);
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(1);

        Assert.Equal(1, probe.Count("Awake"));
        Assert.Equal(1, probe.Count("Start"));
        // OnEnable counts the first activation and the one after the hide, so 2, against a single
        // OnDisable.
        Assert.Equal(2, probe.Count("OnEnable"));
        Assert.Equal(1, probe.Count("OnDisable"));
    }

    [Fact]
    public void Disabled_component_waits_for_start_until_enabled_and_gets_no_updates()
    {
        using var host = HeadlessHost.Start();
        var node = new SceneNode("n");
        var probe = node.AddComponent<Probe>();
        probe.Enabled = false;
        host.Step(3);
        Assert.Equal(0, probe.Count("Start"));
        Assert.Equal(0, probe.Count("Update"));

        probe.Enabled = true;
        host.Step(1);
        // Three frames pass while disabled, so Start and the first Update both fall in frame 4.
        Assert.Equal(4, probe.FirstFrame("Start"));
        Assert.Equal(4, probe.FirstFrame("Update"));
    }

    [Fact]
    public void Execution_order_sorts_updates_before_registration_order()
    {
        using var host = HeadlessHost.Start();
        var log = new List<string>();
        new SceneNode("a").AddComponent<Ordered0>().Log = log;
        new SceneNode("b").AddComponent<OrderedMinus>().Log = log;
        new SceneNode("c").AddComponent<Ordered0>().Log = log;
        host.Step(1);
        // The component with order -10 runs first although it was registered second; a and c share
        // order 0 and keep their registration order.
        Assert.Equal(new[] { "-10:b", "0:a", "0:c" }, log);
    }

    private class Ordered0 : Component
    {
        /// <summary>
        /// The test replaces this list with one shared by all three components before the first
        /// step, so their entries land in one sequence.
        /// </summary>
        public List<string> Log = new();
        protected override void Update() => Log.Add($"{ExecutionOrderOf(GetType())}:{Node.Name}");
        /// <summary>
        /// Reads the order from the attribute on the runtime type, and takes 0 when the attribute
        /// is absent.
        /// </summary>
        private static int ExecutionOrderOf(Type t) =>
            ((ExecutionOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute)))?.Order ?? 0;
    }

    [ExecutionOrder(-10)]
    private sealed class OrderedMinus : Ordered0 { }

    [Fact]
    public void Component_lookups_include_the_node_itself_and_skip_inactive_nodes_unless_asked()
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("root");
        var own = root.AddComponent<Probe>();
        var hidden = new SceneNode("hidden", root);
        hidden.SetActive(false);
        var deep = new SceneNode("deep", hidden).AddComponent<OtherProbe>();

        Assert.Same(own, root.GetComponentInChildren<Probe>());
        Assert.Null(root.GetComponentInChildren<OtherProbe>());
        Assert.Same(deep, root.GetComponentInChildren<OtherProbe>(includeInactive: true));
        // OtherProbe derives from Probe, so the component on the deep node would match too. It is
        // skipped because its node lies under a hidden one, and the search climbs on to the active
        // root.
        Assert.Same(own, deep.Node.GetComponentInParent<Probe>());
        Assert.Null(deep.Node.GetComponentInParent<OtherProbe>());
        Assert.Same(deep, deep.Node.GetComponentInParent<OtherProbe>(includeInactive: true));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_components_and_application_events()
    {
        using var host = HeadlessHost.Start();
        var probe = new SceneNode("p").AddComponent<Probe>();
        var events = new List<string>();
        Application.PauseChanged += p => events.Add("pause:" + p);
        Application.FocusChanged += f => events.Add("focus:" + f);
        Application.Quitting += () => events.Add("quitting");
        host.Step(1);
        host.SetFocused(false); host.Step(1);
        host.SetPaused(true); host.Step(1);
        // Both changes are made before a single step. Pause is lifted first, yet the expected
        // events below report focus ahead of pause, so delivery does not follow the order of these
        // calls.
        host.SetPaused(false); host.SetFocused(true); host.Step(1);
        host.RequestQuit(); host.Step(1);

        Assert.Equal(new[] { "focus:False", "pause:True", "focus:True", "pause:False", "quitting" }, events);
        // Drops the ordinary lifecycle calls and keeps the application ones plus OnDestroy, which
        // must come after Quit.
        var appCalls = probe.Sequence.Where(c => c is "Pause" or "Resume" or "Focus" or "Blur" or "Quit" or "OnDestroy").ToList();
        Assert.Equal(new[] { "Blur", "Pause", "Focus", "Resume", "Quit", "OnDestroy" }, appCalls);
        Assert.True(host.Engine.HasQuit);
    }

    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Hiding_and_showing_a_branch_again_reaches_every_part_and_allocates_nothing()
    {
        using var host = HeadlessHost.Start();
        var branch = new SceneNode("branch");
        var top = branch.AddComponent<Counter>();
        var second = branch.AddComponent<Counter>();
        var child = new SceneNode("child", branch);
        var inner = child.AddComponent<Counter>();
        var leaf = new SceneNode("leaf", child).AddComponent<Counter>();
        new SceneNode("sibling", branch).AddComponent<Counter>();
        host.Step(2);
        // Three unmeasured rounds come first, so that one-time costs such as first-call setup or
        // buffer growth do not count against the measured loop.
        for (int i = 0; i < 3; i++) { branch.SetActive(false); branch.SetActive(true); }
        // The counter covers the current thread only, so allocations made by tests on other
        // threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { branch.SetActive(false); branch.SetActive(true); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Enables are 1 at creation, 3 in the warm-up and 20 in the measured loop, 24 in all;
        // disables are the same without the first, 23.
        foreach (var c in new[] { top, second, inner, leaf }) Assert.Equal((24, 23), (c.Enables, c.Disables));
    }
}
