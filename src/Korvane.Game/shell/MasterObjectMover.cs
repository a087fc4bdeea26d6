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
/// A press that starts a camera pan, or any input while two fingers are down, never reaches the objects.
/// </summary>
public sealed class MasterObjectMover : IBoardDragMover
{
    public const float k_doubleTapSeconds = 0.5f;
    /// <summary>A press held this long is not a tap.</summary>
    public const float k_tapSeconds = 0.5f;
    public const float k_screenInchesToInitiateObjectDrag = InputManager.k_screenInchesToInitiateObjectDrag;
    /// <summary>Presses this close to a screen edge (a share of the screen) select nothing unless the scroll lock is on.</summary>
    public const float k_suppressSelectWithinPercentOfScreenEdge = 0.035f;
    public const string UnhandledStateMessage = "ERROR. Unhandled state in MasterObjectMover: ";

    /// <summary>A dragged object keeps the offset it had from the finger at the press.</summary>
    public static bool k_useOffsetMousePosition = true;

    /// <summary>
    /// How a press on another object is read while one is selected: the game always selects the new one. With this
    /// off the choice waits for the release, and with <see cref="AllowTapTapToSwapObjects"/> a tap there swaps the
    /// two (or merges the selected one onto its own kind).
    /// </summary>
    public static bool MouseDownOnNewObjectAlwaysSelectsNewObject = true;
    public static bool AllowTapTapToSwapObjects;

    /// <summary>A shop or popup is showing, so a press that begins now never reaches the board (null: none is).</summary>
    public static Func<bool>? IsShopOrPopupShowing { get; set; }

    /// <summary>The object's action popup: a tap (false) or a press held still past the tap time (true) asks for it.</summary>
    public static Action<DrawnObject, bool>? ObjectTapped;
    /// <summary>The selection ended; a creature's drag started (the action popup follows both).</summary>
    public static Action? SelectionEnded;
    public static Action<DrawnObject>? DragStarted;
    /// <summary>The clean marker is being dragged: the objects are left alone meanwhile.</summary>
    public static Func<bool>? IsCleaning;
    /// <summary>
    /// Whether a tap on the active object may offer the tripled harvest: a creature with more than two actions left can
    /// be sent, a player's harvest is open on the object, it has more than two charges (or unlimited), the camp is home,
    /// the guide is through its opening steps, and the object is no landmark.
    /// </summary>
    public static bool isTriple => _instance?.ActiveObject is { } o && OffersTriple(o);

    public static bool OffersTriple(DrawnObject o)
    {
        if (o.IsDestroyed || o.IsLandmarkBuilding || !Game.InHomeCampArea) return false;
        if ((int)GuideManager.Instance.CurrentGuideStep < (int)GuideStep.Step15A) return false;
        int charges = o.m_lastHarvestTapChargeTotalForShrink != 0 ? o.m_lastHarvestTapChargeTotalForShrink : o.m_startingHarvestCharges;
        if (charges is <= 2 and not -1) return false;
        return o.Harvest_IsAvailable(AutonomyLevelID.UserDirected) && Monster.AnyRavoviduAvailableToTriple();
    }
    private bool m_holdReported;

    /// <summary>The object is the one held and its kind belongs to the illustrations book.</summary>
    public static bool IsTapObject(DrawnObject? obj)
    {
        if (obj is null || _instance is not { } m || m.ActiveObject != obj || m.State == ObjectMovementStateID.ObjectSelected_NoMouseDown) return false;
        if (obj.Definition is not { } def) return false;
        return Game.InAnEventArea ? def.SecretItemType != SecretItemType.None : def.itemType != ItemType.type0;
    }

    private static MasterObjectMover? _instance;
    public static MasterObjectMover Instance => _instance ??= new MasterObjectMover();

    /// <summary>The current state; the landmark view sets it back to <see cref="ObjectMovementStateID.None"/> when it closes.</summary>
    public ObjectMovementStateID State { get; set; }
    public DrawnObject? ActiveObject { get; private set; }
    /// <summary>The object deselected last.</summary>
    public DrawnObject? PreviousObject { get; private set; }
    private Vector2 m_originalClickPoint;
    private Vector2 m_originalClickPointOffsetFromRoot;
    private bool m_wasDown;
    private DrawnObject? m_lastTapped;
    private double m_lastTapTime = double.NegativeInfinity;
    private double m_pressTime = double.NegativeInfinity;
    private bool m_pressedOnActive;
    private bool m_playerRecentlyDraggedOrScaled;
    private bool m_ignoringInputUntilMouseUp;
    /// <summary>The press is on an object that cannot be moved: it must not pan the camera, and a drag shakes it.</summary>
    private DrawnObject? m_pressedOnImmovable;
    private bool m_refusalShown;
    /// <summary>The guide refused a cell the object was dragged over since the press.</summary>
    private bool m_guideRefusedTarget;
    private Tweener? m_refusal;
    /// <summary>The press on another object whose meaning waits for the release (see <see cref="MouseDownOnNewObjectAlwaysSelectsNewObject"/>).</summary>
    private DrawnObject? m_swapCandidate;
    private DrawnObject? m_lockedTapObject;
    private int m_lockedTaps;

    /// <summary>Told over an object the all-objects lock keeps from being used, on its second tap.</summary>
    public const string k_lockedTapTerm = "Dialogs/Item_Lock_Tips";

    /// <summary>How far and how long an object that cannot move shakes when the player tries to drag it.</summary>
    public const float k_refusalShakeWorld = 0.09f, k_refusalShakeSeconds = 0.32f;

    /// <summary>Raised when a drag is refused because the object cannot move (the shake has started).</summary>
    public static event Action<DrawnObject>? DragRefused;

    /// <summary>The current press is on a board object that cannot move: it shakes instead of panning the camera.</summary>
    public bool IsPressOnImmovableObject => m_pressedOnImmovable is { IsDestroyed: false };

    /// <summary>Plugs the mover into the input manager, with the board picker when no other is set, and shows its feedback on the ground.</summary>
    public static MasterObjectMover Install()
    {
        var m = Instance;
        InputManager.DragMover = m;
        InputManager.ObjectPicker ??= PickBoardObject;
        PointerFeedback.Ensure();
        Component_Vitr_ObjInfoPopup.Install();
        return m;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        IsShopOrPopupShowing = null;
        DragRefused = null;
        ObjectTapped = null;
        IsCleaning = null;
        SelectionEnded = null;
        DragStarted = null;
        k_useOffsetMousePosition = true;
        MouseDownOnNewObjectAlwaysSelectsNewObject = true;
        AllowTapTapToSwapObjects = false;
    }

    public bool IsDraggingObject => State == ObjectMovementStateID.ObjectDragging && ActiveObject is not null;

    /// <summary>Whether the player is carrying an object now (without making the mover where none is).</summary>
    public static bool AnyObjectDragged => _instance?.IsDraggingObject == true;
    /// <summary>This very object is the one being dragged.</summary>
    public bool IsDragging(DrawnObject? obj) => obj is not null && IsDraggingObject && ActiveObject == obj;
    public bool IsPressOnDraggableObject =>
        m_pressedOnActive && ActiveObject is { } a && a.IsInADraggableState() || m_swapCandidate is { IsDestroyed: false } s && s.IsInADraggableState();
    public bool HasSelectedObjectAndClickOnDifferentObject =>
        ActiveObject is not null && m_swapCandidate is null && InputManager.MainActionDown && InputManager.ObjectUnderCursor != ActiveObject;

    /// <summary>The camera was panned or two fingers were down since the selection.</summary>
    public bool PlayerRecentlyDraggedOrScaled => m_playerRecentlyDraggedOrScaled;

    /// <summary>The pointer plus the active object's offset from the finger, in whole pixels.</summary>
    public int OffsetMouseX => (int)(InputManager.MouseFingerX + m_originalClickPointOffsetFromRoot.X);
    public int OffsetMouseY => (int)(InputManager.MouseFingerY + m_originalClickPointOffsetFromRoot.Y);

    /// <summary>The pointer lies inside the screen less its edge margins (a point on a bound counts as inside).</summary>
    public static bool MainActionResidesInsideSelectionArea
    {
        get
        {
            float x = InputManager.MouseFingerXPercent, y = InputManager.MouseFingerYPercent;
            const float lo = k_suppressSelectWithinPercentOfScreenEdge, hi = 1f - k_suppressSelectWithinPercentOfScreenEdge;
            return x >= lo && x <= hi && y >= lo && y <= hi;
        }
    }

    /// <summary>The main action is down where it may select: inside the edge margins, or anywhere with the scroll lock on.</summary>
    public static bool MainActionDownInsideSelectionArea =>
        InputManager.IsDown(KeyInputID.MainAction) && (LockStates.ScrollLockActive || MainActionResidesInsideSelectionArea);

    /// <summary>
    /// Whether <see cref="PickBoardObject"/> reads <paramref name="o"/> where it is drawn (or by a box that moves with
    /// its drawing): creatures, the fliers and drifting loot, nests (whose pictures rise over the cells behind them and
    /// show their eggs), and under the guide's lock its unlocked pictures. Any other object is picked only through
    /// the cell it stands in, so its drawing moving in place changes no pick.
    /// </summary>
    public static bool PickReadsDrawingOf(DrawnObject o) =>
        LockStates.AllObjLocked || o is Monster || o.IsDestroyed || o.GetComponent<Component_Nest>() is not null
        || Component_WindCarried.Carries(o) || Component_VideoSnowFlake.Carries(o) || EnergeBoosterFlier.Flies(o);

    public static Component? PickBoardObject(Vector2 screen)
    {
        if (DrawnObject.CurrentBoard is not { } board) return null;
        var w = InputManager.ScreenToWorldOnPlane(screen);
        var cell = board.GetCell(w.X, w.Y);
        // Under the guide's lock the object it unlocked is what a press there means, even with a creature standing on it.
        if (LockStates.AllObjLocked && cell?.Occupant is { IsDestroyed: false, CanOperationInLock: true } or { IsDestroyed: false, CanMoveInLock: true })
            return cell.Occupant;
        // So is a press on its picture, which stands up over the cells behind it.
        if (LockStates.AllObjLocked && GuideMask.UnlockedPictureAt(new Vector2(w.X, w.Y)) is { } shown) return shown;
        var at = new Vector2(w.X, w.Y);
        if ((Component_WindCarried.PickAt(at) ?? Component_VideoSnowFlake.PickAt(at) ?? EnergeBoosterFlier.PickAt(at)) is { } flier) return flier;
        // A nest with eggs takes a press on its own cell, even with a creature walking over it.
        if (cell?.Occupant is { IsDestroyed: false } home && IsNestWithEggs(home)) return home;
        // Its picture stands up over the cells behind it: where the picture paints, the nest is what the player sees
        // (a creature passing, or whatever lies on the cell behind, is drawn under it or is not what the tap is for).
        if (NestWithEggsAt(board, at, painted: true) is { } nest) return nest;
        var own = cell?.OverlapOccupant ?? cell?.Occupant;
        // A creature walking over an object leaves the press to the object on that cell: the player aimed at what
        // stands there, not at what happened to pass in front of it.
        var creature = Monster.PickAt(at);
        if (creature is not null && own is not null && creature.YieldsPressTo(own)) return own;
        // An object in plain view on its own cell is picked before the empty corners of a picture in front of it.
        return creature ?? own ?? NestWithEggsAt(board, at, painted: false)
            ?? (cell?.KeyObjectSilhoutte is { IsDestroyed: false } silhouette ? silhouette : null);
    }

    /// <summary>How many cells down the screen from a press a nest's own cell is looked for: its picture rises that far.</summary>
    public const int NestPictureReachCells = 3;

    /// <summary>
    /// A nest with eggs to gather whose picture stands under the press from a cell in front of the pressed one (lower
    /// on the screen, so drawn over it): with <paramref name="painted"/> only where the picture (the nest or an egg in
    /// it) paints the point, otherwise anywhere in its drawn rectangle. The nest standing furthest in front wins; null
    /// when there is none. Reads the few cells below the press, so it allocates nothing.
    /// </summary>
    public static DrawnObject? NestWithEggsAt(Board board, Vector2 at, bool painted)
    {
        var g = Board.MapWorldToGrid(at);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return null;
        int gx = (int)MathF.Floor(g.X), gy = (int)MathF.Floor(g.Y);
        DrawnObject? best = null;
        for (int x = gx - NestPictureReachCells; x <= gx + 1; x++)
            for (int y = gy - NestPictureReachCells; y <= gy + 1; y++)
            {
                if (board.GetCell(x, y)?.Occupant is not { IsDestroyed: false } o || !IsNestWithEggs(o)) continue;
                // Only a nest standing lower on the screen than the press rises over it.
                if (o.Position2D.Y > at.Y || best is not null && o.Position2D.Y >= best.Position2D.Y) continue;
                if (painted ? PicturePick.ObjectPaints(o, at) : o.Renderer is { } r && PicturePick.InBox(r, at.X, at.Y)) best = o;
            }
        return best;
    }

    private static bool IsNestWithEggs(DrawnObject o) =>
        o.HasTapsAvailable && o.IsInTappableState && o.IsInASelectableState && o.GetComponent<Component_Nest>() is not null;

    public void LateStep()
    {
        bool down = InputManager.MainActionDown;
        bool pressed = down && !m_wasDown;
        m_wasDown = down;
        var pointer = InputManager.MouseFingerPosition;

        // A press that began on an object keeps the pointer: a blocking widget the drag passes over (an area's label
        // in the world) neither freezes the object halfway nor swallows its release.
        bool carrying = !pressed && m_pressedOnActive && ActiveObject is not null;
        if (InputManager.Vitr_HasPriority && !carrying || (IsCleaning?.Invoke() ?? false)) return;
        if (IsShopOrPopupShowing?.Invoke() ?? false)
        {
            if (down) m_ignoringInputUntilMouseUp = true;
            return;
        }
        if (m_ignoringInputUntilMouseUp)
        {
            if (!down) m_ignoringInputUntilMouseUp = false;
            return;
        }
        if (!Enum.IsDefined(State))
        {
            GuiManager.ErrorMessage(UnhandledStateMessage + State);
            return;
        }
        if (!VerifyActiveObject()) return;

        var cam = CameraManager.Instance;
        if (cam is { CameraBeingDragged: true } || InputManager.FingerCount >= 2)
        {
            m_playerRecentlyDraggedOrScaled = true;
            return;
        }
        if (ActiveObject is null && cam is { CameraInPreDragBuffer: true }) return;

        if (pressed)
        {
            // Under a guide mask only presses inside its holes reach the board.
            if (!GuideMask.IsTouchValid(PointerWorld(pointer))) { m_ignoringInputUntilMouseUp = true; return; }
            Press(pointer);
            return;
        }
        if (m_pressedOnImmovable is { } fixedObject)
        {
            if (!down) m_pressedOnImmovable = null;
            else if (!m_refusalShown && MovedFarEnoughToInitiateDrag(pointer)) RefuseDrag(fixedObject);
        }
        if (m_swapCandidate is { } other && ActiveObject is { } held)
        {
            if (!down) ReleaseOnOtherObject(held, other, pointer);
            return;
        }
        if (m_pressedOnActive && ActiveObject is { } a)
        {
            if (down) Hold(a, pointer);
            else Release(a, pointer);
        }
    }

    /// <summary>
    /// The release of a press on another object, when the choice waited for it: a pan keeps the selection; a tap
    /// swaps the two when tap-tap swaps are allowed and one can be made; otherwise the other object is selected and tapped.
    /// </summary>
    private void ReleaseOnOtherObject(DrawnObject held, DrawnObject other, Vector2 pointer)
    {
        m_swapCandidate = null;
        if (m_playerRecentlyDraggedOrScaled)
        {
            m_playerRecentlyDraggedOrScaled = false;
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            return;
        }
        if (other.IsDestroyed) { DeselectActiveObject(false); return; }
        if (AllowTapTapToSwapObjects && other.Definition is { Draggable: true, RequiresCellPlacement: true } && held.Definition is { RequiresCellPlacement: true }
            && held.TrySwapObjectWith_OrMatchOverlap(other))
        {
            LevelUtils.Stats.movesCount++;
            DeselectActiveObject(false);
            return;
        }
        SelectPicked(other, pointer);
        Release(other, pointer);
    }

    /// <summary>
    /// A press on the board while a lifted object is selected sends it there: a cell-placed object into the free
    /// footprint under the finger (not its own), an off-grid one in a glide that merges or acts where it lands.
    /// </summary>
    internal void TryRelocateObject(DrawnObject a, Vector2 pointer)
    {
        var world = PointerWorld(pointer);
        if (DrawnObject.CurrentBoard is not { } board || !board.InBounds_WorldSpace(world, false))
        {
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            return;
        }
        if (a.RequiresCellPlacement)
        {
            if (!a.IsInADraggableState() || DrawnObject.GetMetaCellCenteredOn(board, world, a.WidthInTiles, a.HeightInTiles) is not { HasCell: true } meta
                || !meta.CanBeOccupiedBy(a) || meta.IsFullyOccupiedBy(a, false) || !GuideManager.Instance.AcceptsDragTarget(a, meta))
                return;
            a.UpdateDragOrClickTargetCell(meta, true);
            if (a.MatchState == MatchStateID.SwoopingToCell) a.m_userDirectedOnGridSwoop = true;
            return;
        }
        if (a.Draggable && a.Dragging_CanBeMovedMOM) a.SwoopOffGridTo(world.X, world.Y, true, true);
    }

    /// <summary>An active object that died, started dying, flies to the UI or was destroyed is let go silently.</summary>
    private bool VerifyActiveObject()
    {
        if (ActiveObject is not { } a) return true;
        if (!a.IsDestroyed && a.MatchState is not (MatchStateID.Dying or MatchStateID.Death or MatchStateID.FlyingToUI)) return true;
        PreviousObject = a;
        ActiveObject = null;
        State = ObjectMovementStateID.None;
        m_pressedOnActive = false;
        return false;
    }

    private void Press(Vector2 pointer)
    {
        m_originalClickPoint = pointer;
        m_pressTime = Time.UnscaledSeconds;
        m_holdReported = false;
        m_pressedOnImmovable = null;
        m_refusalShown = false;
        m_guideRefusedTarget = false;
        m_swapCandidate = null;
        bool selectedAndUp = ActiveObject is not null && State == ObjectMovementStateID.ObjectSelected_NoMouseDown && !m_pressedOnActive;
        var picked = MainActionDownInsideSelectionArea ? InputManager.ObjectPicker?.Invoke(pointer) as DrawnObject : null;
        // A keyhole's silhouette is never selected: picking it opens the key dialog.
        if (picked?.GetComponent<Component_KeyObject>() is { IsDestroyed: false } key) { key.Tapped(); return; }
        if (picked is not null && !CanBeDragged(picked)) m_pressedOnImmovable = picked;
        if (picked is null || !picked.IsInASelectableState)
        {
            m_pressedOnActive = false;
            if (ActiveObject is { } selected)
            {
                State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNothingSelectable;
                // An object the info popup lifted goes where the board is pressed; any other is let go.
                if (selectedAndUp && picked is null && selected.isFloating && !selected.IsAMonster && !m_playerRecentlyDraggedOrScaled && !LockStates.AllObjLocked)
                    TryRelocateObject(selected, pointer);
                m_playerRecentlyDraggedOrScaled = false;
                DeselectActiveObject(false);
            }
            else CheckForTouchingDeadLand();
            return;
        }
        if (picked != ActiveObject && selectedAndUp && !MouseDownOnNewObjectAlwaysSelectsNewObject)
        {
            m_swapCandidate = picked;
            m_playerRecentlyDraggedOrScaled = false;
            State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNewSelectableObject;
            return;
        }
        SelectPicked(picked, pointer);
    }

    /// <summary>The picked object becomes the active one, held by the finger from where it was pressed.</summary>
    private void SelectPicked(DrawnObject picked, Vector2 pointer)
    {
        if (picked != ActiveObject)
        {
            DeselectActiveObject(false);
            ActiveObject = picked;
            picked.Select();
            m_playerRecentlyDraggedOrScaled = false;
            State = ObjectMovementStateID.ObjectSelected_MouseDown;
        }
        else State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnSameObject;
        m_pressedOnActive = true;
        if (picked.Root is { } root && Camera.Main is { } cam)
        {
            var s = cam.WorldToScreenPoint(new Vector3(root.Position.X, root.Position.Y, 0));
            m_originalClickPointOffsetFromRoot = new Vector2(s.X, s.Y) - pointer;
        }
        else m_originalClickPointOffsetFromRoot = Vector2.Zero;
    }

    private static Vector2 PointerWorld(Vector2 pointer)
    {
        var w = InputManager.ScreenToWorldOnPlane(pointer);
        return new Vector2(w.X, w.Y);
    }

    private bool MovedFarEnoughToInitiateDrag(Vector2 pointer) =>
        InputManager.ScreenToInches(Vector2.Distance(pointer, m_originalClickPoint)) > k_screenInchesToInitiateObjectDrag;

    /// <summary>The all-objects lock holds this object still (creatures and objects marked for it may move).</summary>
    private static bool HeldByLock(DrawnObject a) => LockStates.AllObjLocked && !a.IsAMonster && !a.CanMoveInLock;

    private void Hold(DrawnObject a, Vector2 pointer)
    {
        if (State != ObjectMovementStateID.ObjectDragging)
        {
            if (!MovedFarEnoughToInitiateDrag(pointer))
            {
                if (!m_holdReported && Time.UnscaledSeconds - m_pressTime >= k_tapSeconds)
                {
                    m_holdReported = true;
                    ObjectTapped?.Invoke(a, true);
                }
                return;
            }
            // A locked object never lifts off its cell; it stays selected (the press shook it).
            if (!CanBeDragged(a)) return;
            a.StartingDrag();
            State = ObjectMovementStateID.ObjectDragging;
            GuidePointers.UpdateFingerShow(false, a.BlueprintName);
            DragStarted?.Invoke(a);
        }
        // The lock switched on, or the object's footing froze or fogged over, mid-drag: drop it as a release would,
        // so it settles on a cell instead of hovering selected where the finger left it.
        if (HeldByLock(a) || LockStates.AllObjLocked && GuideMask.HasMaskNow && !GuideMask.IsTouchValid(PointerWorld(pointer)) || a.m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog))
        {
            Drop(a);
            return;
        }
        var at = k_useOffsetMousePosition ? new Vector2(OffsetMouseX, OffsetMouseY) : pointer;
        var world = InputManager.ScreenToWorldOnPlane(at);
        var before = a.Position2D;
        if (a.Dragging_CanBeMovedMOM) a.SetRootPosition(world.X, world.Y);
        // A creature takes no cell while carried: it shows what a drop would order on the object under it.
        if (a.IsAMonster) { if (a.GetDropTarget() is { } t) a.UpdateDragTargetFeedback(t); else a.HideDropTargetHighlightAndInfo(); }
        else if (DrawnObject.CurrentBoard is { } board && board.GetCell(world.X, world.Y) is not null
            && DrawnObject.GetMetaCellCenteredOn(board, new Vector2(world.X, world.Y), a.WidthInTiles, a.HeightInTiles) is { HasCell: true } meta)
        {
            if (GuideManager.Instance.AcceptsDragTarget(a, meta))
            {
                a.UpdateDragOrClickTargetCell(meta);
                GuidePointers.TryReSetFingerPos(meta);
            }
            else m_guideRefusedTarget = true;
        }
        a.OnDrag(a.Position2D - before);
    }

    /// <summary>The object may be lifted and moved now.</summary>
    internal static bool CanBeDragged(DrawnObject a) =>
        !a.IsDestroyed && a.IsInASelectableState && a.IsInADraggableState() && (a.RequiresCellPlacement || a.IsAMonster) && !HeldByLock(a);

    /// <summary>A short side-to-side shake of the object's drawing, once per press: it stays where it is.</summary>
    private void RefuseDrag(DrawnObject obj)
    {
        m_refusalShown = true;
        var node = obj.LocalPositionAnimTarget ?? obj.Root;
        if (node is null) return;
        if (m_refusal is { IsActive: true }) m_refusal.Kill(complete: true);
        m_refusal = Tweens.ShakePosition(node, new Vector3(k_refusalShakeWorld, k_refusalShakeWorld * 0.15f, 0), k_refusalShakeSeconds, vibrato: 14);
        DragRefused?.Invoke(obj);
    }

    private void Drop(DrawnObject a)
    {
        m_pressedOnActive = false;
        LevelUtils.Stats.movesCount++;
        if (EggTaps.TryDropOnStorage(a)) { DeselectActiveObject(false); return; }
        if (VendingMachine.TryDropOnMachine(a)) { DeselectActiveObject(false); return; }
        // The guide let the object go nowhere but where it merges and it goes back: it shakes, so the refusal shows.
        bool refused = m_guideRefusedTarget && a.m_targetMetaCell is { } back && a.m_metaCell is { } own && Equals(back, own);
        m_guideRefusedTarget = false;
        a.OnDroppedFromDrag();
        if (a is Monster creature) creature.DroppedFromDrag();
        DeselectActiveObject(false);
        if (refused && !a.IsDestroyed) { m_refusalShown = false; RefuseDrag(a); }
    }

    private void Release(DrawnObject a, Vector2 pointer)
    {
        m_pressedOnActive = false;
        if (State == ObjectMovementStateID.ObjectDragging) { Drop(a); return; }
        bool reclick = State == ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnSameObject;
        State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
        double now = Time.UnscaledSeconds;
        // A press that wandered, was held, or panned the camera is no tap; nor is one let go under a dialog or popup
        // that came up over the object while the finger was down (the tap would open the object's screen over it).
        bool tap = !m_playerRecentlyDraggedOrScaled && !MovedFarEnoughToInitiateDrag(pointer) && now - m_pressTime < k_tapSeconds
            && !InputManager.Vitr_HasPriority;
        m_playerRecentlyDraggedOrScaled = false;
        if (!tap) return;
        if (CheckForDoubleTapOn(a))
        {
            if (reclick) DeselectActiveObject(false);
            return;
        }
        if (m_lastTapped == a && now - m_lastTapTime <= k_doubleTapSeconds)
        {
            m_lastTapped = null;
            a.DoubleTapped();
        }
        else
        {
            m_lastTapped = a;
            m_lastTapTime = now;
            a.Tapped();
        }
        if (!a.IsDestroyed) ObjectTapped?.Invoke(a, false);
        // A second tap on the selected object taps it once more and lets it go.
        if (reclick) DeselectActiveObject(false);
    }

    /// <summary>
    /// A tap on an object that the all-objects lock keeps from being used, in the home camp: the first does nothing
    /// (the object's own tap refuses it), the next tells why instead of tapping it (once the guide has shown the
    /// lock), and the count starts again.
    /// </summary>
    private bool CheckForDoubleTapOn(DrawnObject a)
    {
        if (!LockStates.AllObjLocked || a.IsAMonster || a.CanOperationInLock || a.CanMoveInLock || !Game.InHomeCampArea)
        {
            m_lockedTapObject = null;
            return false;
        }
        if (m_lockedTapObject != a) { m_lockedTapObject = a; m_lockedTaps = 0; }
        if (++m_lockedTaps < 2) return false;
        m_lockedTaps = 0;
        if ((int)GuideManager.Instance.currentStep >= (int)GuideStep.Step15A) TapFeedback.ShowInfoText(a, k_lockedTapTerm, FloatingTextColorID.Red);
        return true;
    }

    /// <summary>A press on the board with nothing selectable: a dead cell may show its healing meter.</summary>
    private static void CheckForTouchingDeadLand()
    {
        if (InputManager.CellUnderCursor is not { Dead: true } c || c.isFrozen || c.isFog || GuideMask.MaskUILock) return;
        if (c.DeathComponent is { } death && (DrawnObject.InHomeOrEventArea || death.IsImmune)) death.TryShowMeterFromPlayerTouch();
    }

    /// <summary>Lets go of the active object; with <paramref name="obj"/> only when it is the active one.</summary>
    public void DeselectIfActiveObject(DrawnObject obj) => DeselectIfActiveObject(obj, false);

    /// <summary>
    /// As <see cref="DeselectIfActiveObject(DrawnObject)"/>; the object's own deselect passes true so that it is not
    /// called back.
    /// </summary>
    public void DeselectIfActiveObject(DrawnObject? obj, bool calledFromDrawnObjectDeselect)
    {
        if (obj is not null && ActiveObject == obj) DeselectActiveObject(calledFromDrawnObjectDeselect);
    }

    /// <summary>Nothing is selected afterwards; the object let go is deselected unless it asked for this itself.</summary>
    public void DeselectActiveObject(bool calledFromDrawnObjectDeselect)
    {
        State = ObjectMovementStateID.None;
        m_swapCandidate = null;
        SelectionEnded?.Invoke();
        var a = ActiveObject;
        if (a is null) return;
        GuidePointers.UpdateFingerShow(true, a.BlueprintName);
        PreviousObject = a;
        ActiveObject = null;
        m_pressedOnActive = false;
        if (!calledFromDrawnObjectDeselect && !a.IsDestroyed) a.Deselect();
    }

    /// <summary>On every scene change: nothing selected, nothing remembered (a press being ignored stays ignored).</summary>
    public void SceneChangeCleanup()
    {
        State = ObjectMovementStateID.None;
        ActiveObject = null;
        PreviousObject = null;
        m_lastTapped = null;
        m_pressedOnActive = false;
        m_playerRecentlyDraggedOrScaled = false;
        m_pressedOnImmovable = null;
        m_swapCandidate = null;
        m_lockedTapObject = null;
    }
}