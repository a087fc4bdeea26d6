/*
 * Checks that one failing piece of game code does not stop the rest of the frame, and that
 * transforms compose correctly through a parent. The failure tests place a throwing component or
 * posted action ahead of a healthy one, step the host, then look at both the healthy one's record
 * and the error that was reported.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class IsolationTests
{
    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_node_path_and_others_still_run()
    {
        using var host = HeadlessHost.Start();
        var reported = new List<string>();
        host.Engine.UnhandledException += (e, where) => reported.Add(where);
        // One probe is registered before the thrower and one after it; the later one proves that
        // the update pass goes on past the exception.
        var before = new SceneNode("before").AddComponent<Probe>();
        var board = new SceneNode("Board");
        new SceneNode("Cell_3_4", board).AddComponent<Thrower>();
        var after = new SceneNode("after").AddComponent<Probe>();
        host.Step(3);

        Assert.Equal(3, before.Count("Update"));
        Assert.Equal(3, after.Count("Update"));
        Assert.Equal(3, after.Count("LateUpdate"));
        Assert.Equal(3, reported.Count);
        // The context string joins the phase with the node's path from its root, and it comes once
        // per failing frame: three steps, three reports.
        Assert.All(reported, r => Assert.Equal("Update of Board/Cell_3_4", r));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Context == "Update of Board/Cell_3_4" && e.Message.Contains("broken update"));
    }

    [Fact]
    public void A_throwing_posted_action_does_not_stop_the_next_one()
    {
        using var host = HeadlessHost.Start();
        bool ran = false;
        MainThread.Post(() => throw new InvalidOperationException("posted"));
        MainThread.Post(() => ran = true);
        host.Step(1);
        Assert.True(ran);
        Assert.Contains(host.Log, e => e.Message.Contains("posted"));
    }

    [Fact]
    public void Transforms_compose_through_parents_and_keep_world_position_on_reparent()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("p");
        parent.LocalPosition = new(10, 0, 0);
        parent.LocalScale = new(2, 2, 1);
        parent.LocalAngleZ = 90;
        var child = new SceneNode("c", parent) { LocalPosition = new(1, 0, 0) };
        // The child's local (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2), then
        // moved by the parent's (10, 0), giving (10, 2).
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);

        child.SetParent(null);
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);
        Assert.Contains(child, Scenes.ActiveScene.RootNodes);
        child.SetParent(parent);
        // The child is under the parent again, so this call would close a loop in the tree and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }
}
