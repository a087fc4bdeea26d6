/*
 * Checks when moves raise the watch count, and that a collider's world bounds follow its node. The
 * theory makes one named move per round around the watched origin, steps a frame and compares the
 * count with the one before. The last test covers moves made with the watch stopped, and the
 * bounds kept between reads.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Physics2DTests;

/// <summary>The watched point's count goes up for moves that may change what holds the point, and only for those.</summary>
public sealed class ColliderWatchTests
{
    private sealed class Fixture
    {
        public readonly BoxCollider2D Under, Far;
        public readonly CircleCollider2D Round;
        public readonly PolygonCollider2D Poly;
        public readonly SceneNode Holder;

        /// <summary>
        /// The boxes are one unit wide by default, so Under spans -0.5 to 0.5 around the origin and
        /// Far spans 4.5 to 5.5, well clear of it.
        /// </summary>
        public Fixture()
        {
            Holder = new SceneNode("Holder");
            Under = new SceneNode("Under", Holder).AddComponent<BoxCollider2D>();   // holds the point (0, 0)
            Far = new SceneNode("Far") { Position = new Vector3(5, 0, 0) }.AddComponent<BoxCollider2D>();
            Round = new SceneNode("Round") { Position = new Vector3(-5, 0, 0) }.AddComponent<CircleCollider2D>();
            Poly = new SceneNode("Poly") { Position = new Vector3(0, 10, 0) }.AddComponent<PolygonCollider2D>();
            Poly.Points = [new(-1, -1), new(1, -1), new(0, 1)];
        }
    }

    /// <summary>
    /// Each name must match a case of the switch below; one that matched none would move nothing,
    /// and only an expected false would pass.
    /// </summary>
    public static TheoryData<string, bool> Moves => new()
    {
        { "far box steps along", false },
        { "far box breathes", false },
        { "far circle grows a little", false },
        { "far box stands still", false },
        { "far box arrives on the point", true },
        { "far box grows over the point", true },
        { "far box stops a hair short of the point", false },
        { "a parent carries the box under the point away and back", true },
        { "the box under the point sways in place", true },
        { "the box under the point shifts its offset away and back", true },
        { "a polygon anywhere moves", true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_counts_when_it_may_change_what_holds_the_point(string move, bool counts)
    {
        using var host = HeadlessHost.Start();
        var f = new Fixture();
        host.Step();
        Physics2D.Watch(Vector2.Zero);
        Physics2D.WatchAll();
        // Read after the two watch calls, so that whatever they do to the count isn't taken for a
        // move.
        long before = Physics2D.WatchChanges;

        // Two rounds: a collider looked at once must tell of its next move again.
        for (int round = 0; round < 2; round++)
        {
            switch (move)
            {
                case "far box steps along": f.Far.Node.Position += new Vector3(0.25f, 0.1f, 0); break;
                case "far box breathes": f.Far.Node.LocalScale = new Vector3(1, 1.05f + round * 0.05f, 1); break;
                case "far circle grows a little": f.Round.Radius += 0.1f; break;
                case "far box stands still": break;
                case "far box arrives on the point": f.Far.Node.Position = new Vector3(round * 0.1f, 0, 0); break;
                // Far's centre is at 5, so a width of 10.2 puts its left edge at 5 - 5.1 = -0.1,
                // just past the point. The second round widens it further.
                case "far box grows over the point": f.Far.Size = new Vector2(10.2f + round, 1); break;
                // The left edge ends at 0.52 - 0.5 = 0.02, then at 0.03, so the box never reaches
                // the point.
                case "far box stops a hair short of the point": f.Far.Node.Position = new Vector3(0.52f + round * 0.01f, 0, 0); break;
                case "a parent carries the box under the point away and back": f.Holder.Position = new Vector3(round == 0 ? 3 : 0, 0, 0); break;
                // The box still holds the point after shifts of 0.05 and 0.1, yet the move counts:
                // it may have changed the answer.
                case "the box under the point sways in place": f.Under.Node.Position = new Vector3(0.05f * (round + 1), 0, 0); break;
                case "the box under the point shifts its offset away and back": f.Under.Offset = new Vector2(round == 0 ? 2 : 0, 0); break;
                case "a polygon anywhere moves": f.Poly.Node.Position += new Vector3(1, 0, 0); break;
            }
            host.Step();
            long now = Physics2D.WatchChanges;
            Assert.True(counts == (now != before), $"{move}, round {round}: {before} then {now}");
            before = now;
            // A counted move is followed by a fresh watch, so the second round starts from the
            // same state as the first.
            if (counts) { Physics2D.Watch(Vector2.Zero); Physics2D.WatchAll(); before = Physics2D.WatchChanges; }
        }
    }

    [Fact]
    public void Without_a_watch_every_move_counts_and_bounds_follow_each_move()
    {
        using var host = HeadlessHost.Start();
        var f = new Fixture();
        host.Step();
        Physics2D.Watch(Vector2.Zero);
        Physics2D.WatchAll();
        Physics2D.StopWatch();
        long before = Physics2D.WatchChanges;
        // Far goes from 5 to 6, a move that would not count under a watch. No step follows: the
        // count has already changed when the next line reads it.
        f.Far.Node.Position += new Vector3(1, 0, 0);
        Assert.NotEqual(before, Physics2D.WatchChanges);

        // The bounds kept after a read follow the node's next move, a parent's move, and the collider leaving and joining.
        var b = f.Under.WorldBounds;
        Assert.Equal(new RectF(-0.5f, -0.5f, 1, 1), b);
        f.Holder.Position = new Vector3(2, 0, 0);
        Assert.Equal(new RectF(1.5f, -0.5f, 1, 1), f.Under.WorldBounds);
        // The parent moves while the collider is disabled, so the bounds read before must not be
        // handed out again: the left edge goes to 4 - 0.5 = 3.5.
        f.Under.Enabled = false;
        f.Holder.Position = new Vector3(4, 0, 0);
        Assert.Equal(new RectF(3.5f, -0.5f, 1, 1), f.Under.WorldBounds);
        f.Under.Enabled = true;
        f.Holder.Position = new Vector3(6, 0, 0);
        Assert.Equal(new RectF(5.5f, -0.5f, 1, 1), f.Under.WorldBounds);
    }
}
