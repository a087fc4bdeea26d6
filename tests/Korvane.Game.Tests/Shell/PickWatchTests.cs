using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// Under a still pointer the collider pick runs again only when a collider near the point moved: on a board (through
/// its cells) and off one, for colliders with and without a renderer.
/// </summary>
public sealed class PickWatchTests : BoardTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public PickWatchTests() => InputManager.ResetForTests();

    public override void Dispose()
    {
        InputManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>A camera, and a board when asked for, with the pointer resting over the middle of one of its cells.</summary>
    private Vector2 Setup(bool onBoard)
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 3, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        host.Step();
        var p = InputManager.MouseFingerPositionWorldSpace;
        if (!onBoard) return new Vector2(p.X, p.Y);
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), GridMappingTests.SquareMap(6, 6));
        var centre = global::Zarvo.Korvane.Board.MapGridToWorld(2.5f, 3.5f);
        cam.Node.Position += new Vector3(centre.X - p.X, centre.Y - p.Y, 0);
        host.Step();
        p = InputManager.MouseFingerPositionWorldSpace;
        Assert.NotNull(board.GetCell(new Vector2(p.X, p.Y)));   // over the board's cells, not off its edge
        return new Vector2(p.X, p.Y);
    }

    private static T Collider<T>(string name, Vector2 at, bool drawn) where T : Collider2D, new()
    {
        var node = new SceneNode(name) { Position = new Vector3(at, 0) };
        if (drawn) node.AddComponent<SpriteRenderer>();
        return node.AddComponent<T>();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_collider_walking_across_a_still_pointer_is_found_the_frame_it_arrives_and_dropped_the_frame_it_leaves(bool onBoard, bool drawn)
    {
        var p = Setup(onBoard);
        var walker = Collider<BoxCollider2D>("Walker", p - new Vector2(2, 0.3f), drawn);
        walker.Size = new Vector2(0.8f, 0.8f);
        var breather = Collider<CircleCollider2D>("Breather", p + new Vector2(3, 1), drawn);
        var jumper = Collider<BoxCollider2D>("Jumper", p + new Vector2(-4, 2), drawn);
        int under = 0, clear = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            walker.Node.Position += new Vector3(0.13f, 0.01f, 0);
            breather.Node.LocalScale = new Vector3(1, 1 + 0.05f * (frame % 4), 1);
            // Every tenth frame the jumper lands on the point for one frame, from far away.
            jumper.Node.Position = new Vector3(frame % 10 == 5 ? p : p + new Vector2(-4, 2), 0);
            host.Step();
            var fresh = Physics2D.OverlapPoint(p)?.Node;
            Assert.True(ReferenceEquals(fresh, InputManager.SceneNodeUnderCursor),
                $"frame {frame}: the scan finds {fresh?.Name ?? "nothing"}, the pick {InputManager.SceneNodeUnderCursor?.Name ?? "nothing"}");
            if (fresh is null) clear++; else under++;
            InputManager.FinalUpdate();
        }
        Assert.True(under > 4 && clear > 4, $"the walker crossed the point ({under} frames under, {clear} clear)");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moves_far_from_a_still_pointer_cost_no_pick(bool onBoard)
    {
        var p = Setup(onBoard);
        var resting = Collider<BoxCollider2D>("Resting", p, drawn: true);
        var far = new Collider2D[]
        {
            Collider<BoxCollider2D>("FarDrawn", p + new Vector2(3, 0), drawn: true),
            Collider<BoxCollider2D>("FarBare", p + new Vector2(-3, 1), drawn: false),
            Collider<CircleCollider2D>("FarRound", p + new Vector2(40, -30), drawn: false),   // off any board
        };
        host.Step();
        Assert.Same(resting.Node, InputManager.SceneNodeUnderCursor);
        InputManager.FinalUpdate();

        long picks = InputManager.PicksMade;
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var c in far) c.Node.Position += new Vector3(0.01f, frame % 2 == 0 ? 0.02f : -0.02f, 0);
            host.Step();
            Assert.Same(resting.Node, InputManager.SceneNodeUnderCursor);
            InputManager.FinalUpdate();
        }
        Assert.Equal(picks, InputManager.PicksMade);

        // A sway of the collider under the point is looked at, and one of the far ones landing on it is found.
        resting.Node.Position += new Vector3(0.01f, 0, 0);
        host.Step();
        Assert.Same(resting.Node, InputManager.SceneNodeUnderCursor);
        Assert.NotEqual(picks, InputManager.PicksMade);
        InputManager.FinalUpdate();
        resting.Node.Position += new Vector3(5, 0, 0);
        far[1].Node.Position = new Vector3(p, 0);
        host.Step();
        Assert.Same(far[1].Node, InputManager.SceneNodeUnderCursor);
    }
}
