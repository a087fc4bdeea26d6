using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public partial class GuiManager
{
    /// <summary>
    /// The world point under a screen element: its position goes to the screen through the camera that draws its UI
    /// and back into the world through the main camera; (0, 0, 0) without a main camera. An element outside any UI
    /// root is taken as already in the world.
    /// </summary>
    public static Vector3 GetWorldPositionOfGUI(SceneNode? gui)
    {
        if (gui is null || Camera.Main is not { } main) return Vector3.Zero;
        var uiCamera = gui.GetComponentInParent<UiRoot>(includeInactive: true)?.UiCamera;
        if (uiCamera is null || ReferenceEquals(uiCamera, main)) return gui.Position;
        var screen = uiCamera.WorldToScreenPoint(gui.Position);
        return main.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
    }
}
