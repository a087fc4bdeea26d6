/*
 * Checks when destruction takes effect and which callbacks it causes. SceneNode.Destroy only
 * queues the object until the end of the frame, while DestroyImmediate acts during the call, so
 * the tests step the host after the first and assert directly after the second. Probe and
 * OtherProbe record their callbacks with frame numbers or write them to a shared list, from which
 * order and timing are read.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Node_destroyed_in_update_is_alive_in_late_update_and_gone_after_the_flush()
    {
        using var host = HeadlessHost.Start();
        var victim = new SceneNode("victim");
        var victimProbe = victim.AddComponent<Probe>();
        var child = new SceneNode("child", victim).AddComponent<OtherProbe>();
        bool aliveInLate = false;
        var killer = new SceneNode("killer").AddComponent<Probe>();
        killer.OnUpdate = p => { if (Engine.Current.FrameCount == 3) SceneNode.Destroy(victim); };
        // Late update follows update within the same frame, so this sees the victim after Destroy
        // was called but before the flush.
        killer.OnLateUpdate = p => { if (Engine.Current.FrameCount == 3) aliveInLate = victim.IsAlive(); };

        host.Step(3);
        Assert.True(aliveInLate);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        // The victim still gets its LateUpdate in frame 3, the frame in which it was destroyed.
        Assert.Equal(3, victimProbe.Calls.Last(c => c.Call == "LateUpdate").Frame);
        var tail = victimProbe.Sequence.TakeLast(2).ToArray();
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, tail);
        Assert.DoesNotContain(victim, Scenes.ActiveScene.RootNodes);
        // One more frame shows that no callback reaches the victim after the flush.
        host.Step(1);
        Assert.Equal(3, victimProbe.Calls.Max(c => c.Frame));
    }

    [Fact]
    public void Whole_subtree_disables_before_any_destroy_and_a_never_active_node_gets_no_destroy()
    {
        using var host = HeadlessHost.Start();
        var log = new List<string>();
        var parent = new SceneNode("parent");
        parent.AddComponent<Probe>().Shared = log;
        new SceneNode("child", parent).AddComponent<OtherProbe>().Shared = log;
        var sleeper = new SceneNode("sleeper");
        // Deactivated before the component is added, so that component never wakes and has no
        // OnDisable or OnDestroy to receive.
        sleeper.SetActive(false);
        var sp = sleeper.AddComponent<Probe>();
        host.Step(1);
        // Drops the start-up callbacks, leaving only those caused by destruction.
        log.Clear();

        SceneNode.DestroyImmediate(parent);
        SceneNode.DestroyImmediate(sleeper);

        Assert.Equal(new[] { "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy" }, log);
        Assert.Empty(sp.Calls);
        Assert.True(sleeper.IsDestroyed);
    }

    [Fact]
    public void A_nodes_components_version_moves_with_every_component_added_destroyed_or_gone_with_its_node()
    {
        using var host = HeadlessHost.Start();
        var node = new SceneNode("n");
        var seen = new List<int> { node.ComponentsVersion };
        // Compares with the last recorded version and then records the new one, so every call
        // demands a change since the call before.
        void Moved() { Assert.NotEqual(seen[^1], node.ComponentsVersion); seen.Add(node.ComponentsVersion); }

        var probe = node.AddComponent<Probe>();
        Moved();
        var other = node.AddComponent<OtherProbe>();
        Moved();
        host.Step(1);
        Assert.Equal(seen[^1], node.ComponentsVersion);   // frames that change no component leave it

        SceneNode.Destroy(probe);                          // queued: the component stays until the frame's end
        Assert.Equal(seen[^1], node.ComponentsVersion);
        host.Step(1);
        Assert.True(probe.IsDestroyed);
        Moved();
        SceneNode.DestroyImmediate(other);
        Moved();
        node.AddComponent<Probe>();
        Moved();
        SceneNode.DestroyImmediate(node);
        Moved();
    }

    [Fact]
    public void Destroying_a_component_leaves_its_node_and_stops_its_routines()
    {
        using var host = HeadlessHost.Start();
        var node = new SceneNode("n");
        var probe = node.AddComponent<Probe>();
        var other = node.AddComponent<OtherProbe>();
        int ticks = 0;
        var r = probe.StartRoutine(Ticker(() => ticks++));
        host.Step(2);
        // Only queued here; the following step flushes it, and the tick count is read after that,
        // so a tick in the destroying frame does no harm.
        SceneNode.Destroy(probe);
        host.Step(1);
        int after = ticks;
        host.Step(3);

        Assert.False(probe.IsAlive());
        Assert.True(node.IsAlive());
        // With the first component gone, a lookup for Probe finds the OtherProbe, which also
        // matches that type.
        Assert.Same(other, node.GetComponent<Probe>());
        Assert.False(r.IsRunning);
        Assert.Equal(after, ticks);
    }

    private static System.Collections.IEnumerator Ticker(Action tick)
    {
        // Never ends by itself, so the count can only stop rising because the routine was stopped.
        while (true) { tick(); yield return null; }
    }
}
