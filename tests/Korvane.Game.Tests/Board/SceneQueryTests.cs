/*
 * Checks the Globals scene helpers on small node trees: renderer sorting orders, total bounds,
 * child lookup and the object found under a screen point. Each test starts a headless host before
 * it creates any node, and the using declaration disposes it when the test ends. Only the touch
 * test loads a board and a camera; the others work on loose nodes.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board;

public sealed class SceneQueryTests : BoardTest
{
    /// <summary>
    /// The lowest order is raised to 1 and the others shift by the same amount, so gaps survive:
    /// -2, 0, 5 move by 3 to 1, 3, 8. A minimum already above 1 is not pulled down, so 2, 3 stays.
    /// </summary>
    [Theory]
    [InlineData(SortOrderTransferTypeID.RemapTo1AsMinimum, new[] { -2, 0, 5 }, new[] { 1, 3, 8 })]
    [InlineData(SortOrderTransferTypeID.RemapTo1AsMinimum, new[] { 2, 3 }, new[] { 2, 3 })]
    [InlineData(SortOrderTransferTypeID.LeaveAlone, new[] { -2, 7 }, new[] { -2, 7 })]
    public void Sorting_layers_move_with_their_orders_remapped_as_asked(SortOrderTransferTypeID remap, int[] before, int[] after)
    {
        using var host = HeadlessHost.Start();
        var root = new SceneNode("Root");
        var renderers = before.Select((o, i) => { var r = new SceneNode("R" + i, root).AddComponent<SpriteRenderer>(); r.SortingOrder = o; return r; }).ToList();
        Globals.SetSortingLayerOnAll(root, "Default", remap);
        Assert.Equal(after, renderers.Select(r => r.SortingOrder));
    }

    [Fact]
    public void Collapsing_to_depth_moves_the_object_half_its_order_towards_the_viewer()
    {
        using var host = HeadlessHost.Start();
        var r = new SceneNode("R").AddComponent<SpriteRenderer>();
        r.SortingOrder = 4;
        Globals.SetSortingLayerOnAll(r.Node, "Default", SortOrderTransferTypeID.CollapseToZ);
        Assert.Equal(0, r.SortingOrder);
        // Half a unit per order step: order 4 gives Z -2, and the order itself is spent, back to
        // 0.
        Assert.Equal(-2f, r.Node.Position.Z);
    }

    [Fact]
    public void Bounds_and_children_of_empty_or_inactive_trees()
    {
        using var host = HeadlessHost.Start();
        var inactive = new SceneNode("Off");
        inactive.SetActive(false);
        // An inactive root gets a fixed 0.5 box at the origin, while an active one without
        // renderers gets default bounds and a reported message.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f)), Globals.GetTotalBounds(inactive));
        var bare = new SceneNode("Bare");
        Assert.Equal(default, Globals.GetTotalBounds(bare));
        Assert.Contains(Reported(), m => m.Contains("no sprite or mesh renderers: Bare"));
        Assert.Null(Globals.GetChildren(bare));
    }

    [Fact]
    public void A_touch_on_an_empty_spot_of_the_board_answers_the_cell_occupant()
    {
        using var host = HeadlessHost.Start();
        var board = NewBoard();
        board.LoadNewBoard(new Level("Fixture"), GridMappingTests.SquareMap(2, 2));
        var camera = new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var cell = board.GetCell(1, 1)!;
        camera.Node.Position = new Vector3(cell.X, cell.Y, -10);
        var thing = new SceneNode("Thing").AddComponent<DrawnObject>();
        cell.SetOccupant(thing);
        // Projecting the cell's own centre gives the touch point, so the test does not depend on
        // the screen size.
        var screen = camera.WorldToScreenPoint(new Vector3(cell.X, cell.Y, 0));
        Assert.Same(thing, Globals.GetObjectUnderScreenPoint(screen.X, screen.Y));
    }
}
