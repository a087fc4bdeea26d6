using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

/// <summary>The cell the player is looking at, where rewards come down.</summary>
public sealed class CellInViewTests : Board2Test
{
    public override void Dispose()
    {
        CameraManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>A main camera over a world point, showing about three world units top to bottom.</summary>
    private static CameraManager CameraOver(Vector2 at)
    {
        CameraManager.ResetForTests();
        var node = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(at.X, at.Y, -10) };
        node.AddComponent<Camera>().OrthographicSize = 1.5f;
        var manager = node.AddComponent<CameraManager>();
        manager.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        manager.bounds = new RectF(-1000, -1000, 2000, 2000);
        return manager;
    }

    [Fact]
    public void The_free_living_cell_on_screen_nearest_the_camera_is_chosen_else_any_cell_on_screen_else_none()
    {
        using var host = HeadlessHost.Start();
        var board = Square(10, 10);
        var manager = CameraOver(board.GetCell(2, 2)!.Center);
        host.Step();
        Assert.Same(board.GetCell(2, 2), board.GetViewInnerCellAndPriorCloset());

        // A taken centre gives way to the nearest free cell; of the four equally near, the first in the grid that lives.
        board.GetCell(2, 2)!.SetOccupant(Thing());
        board.GetCell(1, 2)!.MakeDead(1);
        Assert.Same(board.GetCell(2, 1), board.GetViewInnerCellAndPriorCloset());

        var onScreen = board.AllCells.Where(c => manager.IsInCameraView(new Vector3(c.X, c.Y, 0))).ToList();
        foreach (var c in onScreen.Where(c => c.EmptyAndAlive)) c.SetOccupant(Thing());
        Assert.Contains(board.GetViewInnerCellAndPriorCloset(), onScreen);

        manager.Node.Position = new Vector3(500, 500, -10);
        host.Step();
        Assert.Null(board.GetViewInnerCellAndPriorCloset());
    }
}
