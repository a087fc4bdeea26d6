using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Tweening;

public sealed class PooledTweenTests
{
    private static int s_landed;
    private static object? s_landedWith;
    private static readonly Action<object?> Landed = static o => { s_landed++; s_landedWith = o; };

    // A pooled tween that ended goes back to the pool once the engine drops it, and the next one taken is that tween
    // with nothing of its last play: no name, delay, ease, completion or target; it plays and ends as a new one would,
    // and taking it makes no garbage.
    [Fact]
    public void A_pooled_tween_taken_after_one_ended_plays_as_a_new_one_with_no_garbage()
    {
        using var host = HeadlessHost.Start();
        s_landed = 0;
        var piece = new SceneNode("Piece");
        var box = new SceneNode("Box");
        var first = Tweens.MoveToPooled(piece, new Vector3(4, 2, 0), 0.5f).SetName("Drop").SetDelay(0.25f).SetEase(Ease.Linear).OnCompleteWith(Landed, piece);
        Assert.True(Tweens.AnyOn(piece));
        host.StepSeconds(1);
        Assert.Equal(new Vector3(4, 2, 0), piece.LocalPosition);
        Assert.Equal(1, s_landed);
        Assert.Same(piece, s_landedWith);
        Assert.False(Tweens.AnyOn(piece));
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = Tweens.ScaleToPooled(box, new Vector3(2, 3, 1), 0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, second);
        Assert.Equal(0, bytes);
        Assert.Equal("", second.Name);
        Assert.Equal(0, second.Delay);
        Assert.Equal(Ease.OutQuad, second.Ease);
        Assert.Equal(TweenKind.ScaleTo, second.Kind);
        Assert.Same(box, second.Target);
        Assert.True(second.IsActive);
        Assert.False(second.IsComplete);
        Assert.False(second.HasStarted);

        host.StepSeconds(1);
        Assert.Equal(new Vector3(2, 3, 1), box.LocalScale);
        Assert.Equal(new Vector3(4, 2, 0), piece.LocalPosition);   // the old target is left alone
        Assert.Equal(1, s_landed);                                  // the old completion is not called again
    }

    // A pooled tween killed midway stays where it was left and is not taken again while the engine still lists it:
    // one taken in the same frame is another; from the next frame on the killed one is back in the pool.
    [Fact]
    public void A_killed_pooled_tween_is_given_back_only_once_the_engine_dropped_it()
    {
        using var host = HeadlessHost.Start();
        var piece = new SceneNode("Piece");
        Tweens.MakePooledAhead(2);
        int waiting = Tweens.PooledWaiting;
        var move = Tweens.MoveToPooled(piece, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.5);
        Assert.Equal(1, Tweens.KillAll(piece, false, t => t.Kind == TweenKind.MoveTo));
        float leftAt = piece.LocalPosition.X;
        Assert.InRange(leftAt, 1.5f, 2.5f);
        Assert.False(move.IsActive);

        var other = Tweens.ScaleToPooled(piece, new Vector3(2, 2, 1), 0.2f);
        Assert.NotSame(move, other);
        host.StepSeconds(0.5);
        Assert.Equal(leftAt, piece.LocalPosition.X);
        Assert.Equal(new Vector3(2, 2, 1), piece.LocalScale);
        host.Step();
        Assert.Equal(waiting, Tweens.PooledWaiting);                // both back, none made beyond those made ahead

        // Killing on a node no tween targets walks nothing and makes nothing.
        var idle = new SceneNode("Idle");
        Tweens.KillAll(idle);                                       // its first call's own start-up aside
        long before = GC.GetAllocatedBytesForCurrentThread();
        int killed = Tweens.KillAll(idle);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, killed);
        Assert.Equal(0, bytes);
    }

    // A pooled move by an offset starts from where the node stands as the tween begins, as a move by does: a node
    // moved after the call (a text put under a widget and set at its centre) ends at its new place plus the offset,
    // step by step with the closure tween on a twin; the same pooled tween taken next as a move to is a plain move.
    [Fact]
    public void A_pooled_move_by_goes_from_where_the_node_stands_as_it_begins_as_a_move_by_does()
    {
        using var host = HeadlessHost.Start();
        var pooled = new SceneNode("Pooled") { LocalPosition = new Vector3(1, 1, 0) };
        var plain = new SceneNode("Plain") { LocalPosition = new Vector3(1, 1, 0) };
        var by = Tweens.MoveByPooled(pooled, new Vector3(2, 3, 0), 1f).SetEase(Ease.OutQuint);
        Tweens.MoveBy(plain, new Vector3(2, 3, 0), 1f).SetEase(Ease.OutQuint);
        pooled.LocalPosition = plain.LocalPosition = new Vector3(-5, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(plain.LocalPosition, pooled.LocalPosition);
        }
        host.StepSeconds(1);
        Assert.Equal(new Vector3(-3, 3, 0), pooled.LocalPosition);
        Assert.Equal(plain.LocalPosition, pooled.LocalPosition);
        host.Step();

        var next = Tweens.MoveToPooled(pooled, new Vector3(7, 7, 0), 0.2f);
        Assert.Same(by, next);
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(7, 7, 0), pooled.LocalPosition);
    }
}
