using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The engine input names the game reads.</summary>
public enum InputID
{
    MainAction = 0,
    Spacebar = 1,
    MouseX = 2,
    MouseY = 3,
    MouseScrollWheel = 4,
}

/// <summary>The buttons among <see cref="InputID"/>.</summary>
public enum KeyInputID
{
    MainAction = 0,
    Spacebar = 1,
}

/// <summary>
/// A component that wants pointer notifications for its scene object: tap, double tap, hold, release and hover.
/// Board objects do not use it; their taps and drags belong to the drag mover.
/// </summary>
public interface ISceneNodeInputListener
{
    void On_SceneNode_Tapped();
    void On_SceneNode_DoubleTapped();
    void On_SceneNode_Held();
    void On_SceneNode_Released();
    void On_SceneNode_Hovered();
}

/// <summary>
/// What the UI tells the board about the pointer. Without a gate the input manager asks the engine's UI event
/// system; tests set their own.
/// </summary>
public interface IUiPointerGate
{
    /// <summary>True while the pointer is over a UI element that blocks the board (a HUD button, a popup).</summary>
    bool IsPointerOverBlockingUi { get; }
}

/// <summary>
/// The drag mover as the input manager and the camera see it. The mover with the board objects fills it; until then
/// no press belongs to an object and every press on the board may pan.
/// </summary>
public interface IBoardDragMover
{
    /// <summary>The mover's step, run after the touches are read and before the camera moves.</summary>
    void LateStep();

    /// <summary>An object is selected and being dragged.</summary>
    bool IsDraggingObject { get; }

    /// <summary>The current press is on a board object in a draggable state (so it must not start a pan).</summary>
    bool IsPressOnDraggableObject { get; }

    /// <summary>An object is selected, the main action is down and the pointer is over a different object or none.</summary>
    bool HasSelectedObjectAndClickOnDifferentObject { get; }
}
