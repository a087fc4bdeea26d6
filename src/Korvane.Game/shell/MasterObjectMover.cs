using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum ObjectMovementStateID
{
    None = 0, ObjectSelected_MouseDown = 1, ObjectSelected_NoMouseDown = 2, ObjectSelected_ReclickMouseDownOnSameObject = 3,
    ObjectSelected_ReclickMouseDownOnNothingSelectable = 4, ObjectSelected_ReclickMouseDownOnNewSelectableObject = 5,
    MonsterSelected_ReclickMouseDownOnNonMonster = 6, ObjectSwapTriggered_MouseStillDown = 7, ObjectDragging = 8,
}

/// <summary>
/// Turns presses on the board into selections, taps, double taps and drags of board objects. The drag moves the
/// object under the finger and tells it which footprint it is over; the drop and the letting go are the object's.
/// The small part of the drag-and-drop mover the merge rule needs: selection, taps and on-grid drags.
/// </summary>
public sealed class MasterObjectMover : IBoardDragMover
{
    public const float k_doubleTapSeconds = 0.5f;

    private static MasterObjectMover? _instance;
    public static MasterObjectMover Instance => _instance ??= new MasterObjectMover();

    public ObjectMovementStateID State { get; private set; }
    public DrawnObject? ActiveObject { get; private set; }
    private Vector2 m_originalClickPoint;
    private Vector2 m_originalClickPointOffsetFromRoot;
    private bool m_wasDown;
    private DrawnObject? m_lastTapped;
    private double m_lastTapTime = double.NegativeInfinity;
    private bool m_pressedOnActive;

    /// <summary>Plugs the mover into the input manager, with the board picker when no other is set.</summary>
    public static MasterObjectMover Install()
    {
        var m = Instance;
        InputManager.DragMover = m;
        InputManager.ObjectPicker ??= PickBoardObject;
        return m;
    }

    internal static void ResetForTests() => _instance = null;

    public bool IsDraggingObject => State == ObjectMovementStateID.ObjectDragging;
    public bool IsPressOnDraggableObject => m_pressedOnActive && ActiveObject is { } a && a.IsInADraggableState();
    public bool HasSelectedObjectAndClickOnDifferentObject =>
        ActiveObject is not null && InputManager.MainActionDown && InputManager.ObjectUnderCursor != ActiveObject;

    /// <summary>The board object under a screen point: the overlapping object first, then the occupant.</summary>
    public static Component? PickBoardObject(Vector2 screen)
    {
        if (DrawnObject.CurrentBoard is not { } board) return null;
        var w = InputManager.ScreenToWorldOnPlane(screen);
        var cell = board.GetCell(w.X, w.Y);
        return cell?.OverlapOccupant ?? cell?.Occupant;
    }

    public void LateStep()
    {
        bool down = InputManager.MainActionDown;
        var pointer = InputManager.MouseFingerPosition;
        if (ActiveObject is { } gone && (gone.IsDestroyed || gone.MatchState == MatchStateID.Death)) { ActiveObject = null; State = ObjectMovementStateID.None; }

        if (down && !m_wasDown) Press(pointer);
        else if (down && m_pressedOnActive && ActiveObject is { } a) Hold(a, pointer);
        else if (!down && m_wasDown) Release();
        m_wasDown = down;
    }

    private void Press(Vector2 pointer)
    {
        m_originalClickPoint = pointer;
        var picked = InputManager.ObjectPicker?.Invoke(pointer) as DrawnObject;
        if (picked is null || !picked.IsInASelectableState)
        {
            DeselectActive();
            m_pressedOnActive = false;
            return;
        }
        if (picked != ActiveObject)
        {
            DeselectActive();
            ActiveObject = picked;
            picked.Select();
            State = ObjectMovementStateID.ObjectSelected_MouseDown;
        }
        else State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnSameObject;
        m_pressedOnActive = true;
        if (picked.Root is { } root && Camera.Main is { } cam)
        {
            var s = cam.WorldToScreenPoint(root.Position);
            m_originalClickPointOffsetFromRoot = new Vector2(s.X, s.Y) - pointer;
        }
    }

    private void Hold(DrawnObject a, Vector2 pointer)
    {
        if (State != ObjectMovementStateID.ObjectDragging)
        {
            if (InputManager.ScreenToInches(Vector2.Distance(pointer, m_originalClickPoint)) <= InputManager.k_screenInchesToInitiateObjectDrag) return;
            if (!a.IsInADraggableState() || !a.RequiresCellPlacement) return;
            a.StartingDrag();
            State = ObjectMovementStateID.ObjectDragging;
        }
        var world = InputManager.ScreenToWorldOnPlane(pointer + m_originalClickPointOffsetFromRoot);
        var before = a.Position2D;
        if (a.Dragging_CanBeMovedMOM) a.SetRootPosition(world.X, world.Y);
        if (DrawnObject.CurrentBoard is { } board && board.GetCell(world.X, world.Y) is not null
            && DrawnObject.GetMetaCellCenteredOn(board, new Vector2(world.X, world.Y), a.WidthInTiles, a.HeightInTiles) is { HasCell: true } meta)
            a.UpdateDragOrClickTargetCell(meta);
        a.OnDrag(a.Position2D - before);
    }

    private void Release()
    {
        var a = ActiveObject;
        if (a is null || !m_pressedOnActive) { m_pressedOnActive = false; return; }
        m_pressedOnActive = false;
        if (State == ObjectMovementStateID.ObjectDragging)
        {
            a.OnDroppedFromDrag();
            DeselectActive();
            return;
        }
        State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
        double now = Time.UnscaledSeconds;
        if (m_lastTapped == a && now - m_lastTapTime <= k_doubleTapSeconds)
        {
            m_lastTapped = null;
            a.DoubleTapped();
            return;
        }
        m_lastTapped = a;
        m_lastTapTime = now;
        a.Tapped();
    }

    /// <summary>Lets go of the active object; with <paramref name="obj"/> only when it is the active one.</summary>
    public void DeselectIfActiveObject(DrawnObject obj)
    {
        if (ActiveObject == obj) DeselectActive();
    }

    private void DeselectActive()
    {
        var a = ActiveObject;
        ActiveObject = null;
        State = ObjectMovementStateID.None;
        if (a is not null && !a.IsDestroyed) a.Deselect();
    }
}
