using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>A component resting from the Update pass keeps its other passes, and the choice outlives a disable.</summary>
public sealed class UpdateRestTests
{
    private sealed class Rester : Probe
    {
        public void Rest(bool rest) => RestFromUpdate(rest);
        public void RestLate(bool rest) => RestFromLateUpdate(rest);
        public void Listen(bool listen) => ListenForMoves(listen);
        public int Moves;
        public bool WakeOnMove;
        protected override void OnNodeMoved()
        {
            Moves++;
            if (!WakeOnMove) return;
            // Stopping to listen while being told: the node's other listeners are still told.
            Listen(false);
            RestLate(false);
        }
    }

    [Fact]
    public void A_resting_component_misses_only_its_updates_until_it_is_let_back_even_across_a_disable()
    {
        using var host = HeadlessHost.Start();
        var r = new SceneNode("rester").AddComponent<Rester>();
        host.Step(2);
        // Resting from inside its own update: the running pass skips it from the next frame on.
        r.OnUpdate = p => ((Rester)p).Rest(true);
        host.Step(1);
        r.OnUpdate = null;
        host.Step(3);
        Assert.Equal(3, r.Count("Update"));
        Assert.Equal(6, r.Count("LateUpdate"));

        r.Enabled = false;
        r.Enabled = true;
        host.Step(2);
        Assert.Equal(3, r.Count("Update"));
        Assert.True(r.UpdateResting);

        r.Rest(false);
        host.Step(2);
        Assert.Equal(5, r.Count("Update"));
        Assert.Equal(10, r.Count("LateUpdate"));
    }

    [Fact]
    public void A_late_resting_component_is_woken_by_a_move_of_its_node_or_a_parent_and_its_node_still_tells_its_other_listeners()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("parent");
        var node = new SceneNode("rester", parent);
        var r = node.AddComponent<Rester>();
        var other = node.AddComponent<Rester>();
        var collider = node.AddComponent<BoxCollider2D>();
        host.Step(2);
        other.Listen(true);
        r.RestLate(true);
        r.WakeOnMove = true;
        _ = node.Position;      // read, so the next move tells
        r.Listen(true);
        host.Step(3);
        Assert.Equal(2, r.Count("LateUpdate"));
        Assert.Equal(5, r.Count("Update"));
        Assert.True(r.LateUpdateResting);
        r.Enabled = false;
        r.Enabled = true;
        host.Step();
        Assert.Equal(2, r.Count("LateUpdate"));

        // Woken by a move made in the update pass: its late update runs in the same frame.
        long epoch = Physics2D.MoveEpoch;
        r.OnUpdate = p => parent.Position = new System.Numerics.Vector3(1, 0, 0);
        host.Step();
        r.OnUpdate = null;
        Assert.Equal(1, r.Moves);
        Assert.Equal(1, other.Moves);
        Assert.NotEqual(epoch, Physics2D.MoveEpoch);
        Assert.False(r.LateUpdateResting);
        Assert.Equal(3, r.Count("LateUpdate"));
        _ = node.Position;
        node.Position = new System.Numerics.Vector3(2, 0, 0);
        Assert.Equal(1, r.Moves);   // no longer listening
        Assert.Equal(2, other.Moves);
        GC.KeepAlive(collider);
    }
}
