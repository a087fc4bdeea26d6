using System.Numerics;
using Korvane.Engine;
using KTouchPhase = Korvane.Engine.TouchPhase;

namespace Zarvo.Korvane;

/// <summary>
/// The single reader of touches and the mouse. Late in each frame the game runs <see cref="PlayingStep"/> (or
/// <see cref="WorldMapStep"/>), then the camera, then <see cref="FinalUpdate"/>; in between every part of the game reads
/// the pointer from here. On desktop the left mouse button is touch 0, the wheel is the zoom and Escape is back.
/// </summary>
public static class InputManager
{
    public const float kFingerZoomConversionFactor = 2.5f;
    public const float k_screenInchesToInitiateObjectDrag = 0.1f;
    public const float k_tapTime = 0.6f;
    /// <summary>Used when the platform reports no screen density (0, negative or not a number).</summary>
    public const float k_fallbackDpi = 96f;
    public const string BackButtonName = "Back";

    public static readonly IReadOnlyDictionary<InputID, string> InputIDStringMap = new Dictionary<InputID, string>
    {
        [InputID.MainAction] = "MainAction",
        [InputID.Spacebar] = "Spacebar",
        [InputID.MouseX] = "MouseX",
        [InputID.MouseY] = "MouseY",
        [InputID.MouseScrollWheel] = "MouseScrollWheel",
    };

    public static readonly IReadOnlyDictionary<KeyInputID, string> KeyInputIDStringMap = new Dictionary<KeyInputID, string>
    {
        [KeyInputID.MainAction] = "MainAction",
        [KeyInputID.Spacebar] = "Spacebar",
    };

    private const string NullActiveNodeMessage =
        "Calling into Notify_SceneNode_Tapped/Released/Held/etc in InputManager, but the m_activeSceneNode is null. It is expected that when these methods are called, m_activeSceneNode is valid.";
    private const string NullHoverNodeMessage =
        "Calling into Notify_SceneNode_Hovered in InputManager, but the SceneNodeUnderCursor is null. It is expected that when this method is called, SceneNodeUnderCursor is valid.";

    private static Engine? setupFor;

    private static Component? m_objectUnderCursor;
    private static bool m_objectUnderCursorSet;
    private static SceneNode? m_sceneNodeUnderCursor;
    private static bool m_sceneNodeUnderCursorSet;
    // The last pick under the pointer: it holds while the pointer's world point, the set of colliders and the board stay
    // as they were and no collider moved onto the point or off it (the point is the colliders' watched point), so a
    // still pointer costs nothing per frame however much moves elsewhere.
    private static bool m_pickValid;
    private static Vector2 m_pickPoint;
    private static int m_pickColliders;
    private static long m_pickChanges;
    private static Board? m_pickBoard;
    private static SceneNode? m_pickNode;
    /// <summary>How many times the collider pick under the pointer ran (it is skipped while its answer holds); for tests.</summary>
    internal static long PicksMade;
    private static readonly BoardPickGrid m_pickGrid = new();

    /// <summary>The cells-to-colliders index picking goes through (the one taker of the colliders' moves).</summary>
    internal static BoardPickGrid PickGrid => m_pickGrid;
    private static Vector2 m_lastMouseFingerPosition;
    private static Vector3 m_lastMouseFingerPositionWorldSpace;
    private static int m_fingerCount;
    private static Touch m_touch0, m_touch1;
    private static float m_touchZoomChange;
    private static bool m_zoomTouchLastFrame, m_zoomTouchThisFrame;
    private static float m_currentZoomFingerSeparation, m_prevZoomFingerSeparation;
    private static Vector2 m_zoomTouchCenter;
    private static Vector3 m_zoomFingerCenterWorldPreZoom, m_zoomFingerCenterWorldPostZoom, m_panDisplacementFromZooming;
    private static SceneNode? m_activeSceneNode;
    private static SceneNode? m_previouslyTappedObject_ForDoubleTap;
    private static readonly Timer m_tapTimer = new(k_tapTime);
    private static Vector2 m_originalClickPoint;
    private static bool m_mainActionDownLastFrame;

    /// <summary>The drag mover runs, and a press on a draggable object does not start a camera drag.</summary>
    public static bool allowDrag = true;

    /// <summary>Zoom input reads as 0 (a guide mask or a cinematic is showing).</summary>
    public static bool IsZoomDisabled;

    /// <summary>Whether the UI owns the pointer; null until the UI event system lands.</summary>
    public static IUiPointerGate? UiGate { get; set; }

    /// <summary>The drag mover; null until the board objects land.</summary>
    public static IBoardDragMover? DragMover { get; set; }

    /// <summary>The board object at a screen point (the board fills it); null gives no object.</summary>
    public static Func<Vector2, Component?>? ObjectPicker { get; set; }

    // ------------------------------------------------------------------ setup

    /// <summary>
    /// Registers the game's input names with the engine and starts from a clean state. Called at start-up; reads
    /// made before it run it themselves.
    /// </summary>
    public static void Setup()
    {
        var map = Input.Map;
        map.DefineButton(InputIDStringMap[InputID.MainAction], MouseButton.Left);
        map.DefineButton(InputIDStringMap[InputID.Spacebar], Key.Space);
        map.DefineButton(BackButtonName, Key.Escape);
        map.DefineAxis(InputIDStringMap[InputID.MouseX], AxisSource.MouseX);
        map.DefineAxis(InputIDStringMap[InputID.MouseY], AxisSource.MouseY);
        map.DefineAxis(InputIDStringMap[InputID.MouseScrollWheel], AxisSource.Wheel);
        setupFor = Engine.Current;
        ResetState();
    }

    private static void EnsureSetup()
    {
        if (!ReferenceEquals(setupFor, Engine.Current)) Setup();
    }

    private static void ResetState()
    {
        m_objectUnderCursor = null; m_objectUnderCursorSet = false;
        m_sceneNodeUnderCursor = null; m_sceneNodeUnderCursorSet = false;
        m_pickValid = false; m_pickNode = null; m_pickBoard = null;
        m_pickGrid.Forget();
        Physics2D.StopWatch();
        m_lastMouseFingerPosition = Vector2.Zero; m_lastMouseFingerPositionWorldSpace = Vector3.Zero;
        m_fingerCount = 0; m_touch0 = m_touch1 = default;
        m_touchZoomChange = 0; m_zoomTouchLastFrame = m_zoomTouchThisFrame = false;
        m_currentZoomFingerSeparation = m_prevZoomFingerSeparation = 0;
        m_zoomTouchCenter = Vector2.Zero;
        m_zoomFingerCenterWorldPreZoom = m_zoomFingerCenterWorldPostZoom = m_panDisplacementFromZooming = Vector3.Zero;
        m_activeSceneNode = m_previouslyTappedObject_ForDoubleTap = null;
        m_tapTimer.Set(k_tapTime);
        m_originalClickPoint = Vector2.Zero;
        m_mainActionDownLastFrame = false;
        allowDrag = true;
        IsZoomDisabled = false;
    }

    /// <summary>Back to the start state with no seams; for tests.</summary>
    internal static void ResetForTests()
    {
        ResetState();
        UiGate = null;
        DragMover = null;
        ObjectPicker = null;
        setupFor = null;
    }

    // ------------------------------------------------------------------ screen density

    /// <summary>The screen's density in dots per inch, or 96 when the platform reports none.</summary>
    public static float ScreenDpi
    {
        get
        {
            float dpi = Screen.Dpi;
            return float.IsFinite(dpi) && dpi > 0 ? dpi : k_fallbackDpi;
        }
    }

    public static float ScreenToInches(float pixels) => pixels / ScreenDpi;

    // ------------------------------------------------------------------ pointer

    private static Camera? ViewCamera => CameraManager.Camera ?? Camera.Main;

    private static Vector2 RawPointer
    {
        get
        {
            EnsureSetup();
            return Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        }
    }

    public static int MouseFingerX => (int)RawPointer.X;
    public static int MouseFingerY => (int)RawPointer.Y;
    public static Vector2 MouseFingerPosition { get { var p = RawPointer; return new Vector2((int)p.X, (int)p.Y); } }

    public static float MouseFingerXPercent
    {
        get
        {
            float w = (ViewCamera?.ViewportRect.Width ?? 1f) * Screen.Width;
            return w > 0 ? MouseFingerX / w : 0f;
        }
    }

    public static float MouseFingerYPercent => Screen.Height > 0 ? MouseFingerY / (float)Screen.Height : 0f;

    /// <summary>The world point on the plane z = 0 under the pointer.</summary>
    public static Vector3 MouseFingerPositionWorldSpace => ScreenToWorldOnPlane(MouseFingerPosition);

    /// <summary>The world point on the plane z = 0 under a screen point; the screen point itself without a camera.</summary>
    public static Vector3 ScreenToWorldOnPlane(Vector2 screen)
    {
        var cam = ViewCamera;
        if (cam is null) return new Vector3(screen, 0);
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -cam.Node.Position.Z));
    }

    public static Vector2 Touch0Position => m_touch0.Position;
    public static Vector2 Touch1Position => m_touch1.Position;
    public static int LastMouseX => (int)m_lastMouseFingerPosition.X;
    public static int LastMouseY => (int)m_lastMouseFingerPosition.Y;
    public static Vector2 LastMouseFingerPosition => m_lastMouseFingerPosition;
    public static Vector3 LastMousePositionWorldSpace => m_lastMouseFingerPositionWorldSpace;
    public static Vector2 MouseFingerFrameDisplacement => MouseFingerPosition - m_lastMouseFingerPosition;

    public static Vector3 MouseFingerFrameDisplacementWorldSpace => ZoomTouch_IsZooming
        ? MouseFingerPositionWorldSpace + m_panDisplacementFromZooming - m_lastMouseFingerPositionWorldSpace
        : MouseFingerPositionWorldSpace - m_lastMouseFingerPositionWorldSpace;

    public static int FingerCount => m_fingerCount;

    // ------------------------------------------------------------------ buttons

    public static bool IsDown(KeyInputID key)
    {
        EnsureSetup();
        if (key == KeyInputID.MainAction && Input.TouchCount > 0)
            return Input.GetTouch(0).Phase is not (KTouchPhase.Ended or KTouchPhase.Canceled);
        return Input.GetButton(KeyInputIDStringMap[key]);
    }

    public static bool InputJustPressed(KeyInputID key)
    {
        EnsureSetup();
        if (key == KeyInputID.MainAction && Input.TouchCount > 0) return Input.GetTouch(0).Phase == KTouchPhase.Began;
        return Input.GetButtonDown(KeyInputIDStringMap[key]);
    }

    public static bool InputJustReleased(KeyInputID key)
    {
        EnsureSetup();
        if (key == KeyInputID.MainAction && Input.TouchCount > 0)
            return Input.GetTouch(0).Phase is KTouchPhase.Ended or KTouchPhase.Canceled;
        return Input.GetButtonUp(KeyInputIDStringMap[key]);
    }

    /// <summary>True while exactly one touch exists (even on the frame it ends); otherwise the main action is held.</summary>
    public static bool MainActionDown
    {
        get
        {
            EnsureSetup();
            return Input.TouchCount == 1 || IsDown(KeyInputID.MainAction);
        }
    }

    public static bool SpacebarDown => IsDown(KeyInputID.Spacebar);

    /// <summary>The back key (Escape on desktop) went down this frame.</summary>
    public static bool BackKeyPressed
    {
        get
        {
            EnsureSetup();
            return Input.GetButtonDown(BackButtonName);
        }
    }

    /// <summary>The engine axis of an input name (buttons read 1 while held).</summary>
    public static float GetAxis(InputID id)
    {
        EnsureSetup();
        var name = InputIDStringMap[id];
        if (Input.Map.HasAxis(name)) return Input.GetAxis(name);
        return Input.Map.HasButton(name) && Input.GetButton(name) ? 1f : 0f;
    }

    // ------------------------------------------------------------------ under the pointer

    /// <summary>The board object under the pointer, looked up once per frame.</summary>
    public static Component? ObjectUnderCursor
    {
        get
        {
            if (!m_objectUnderCursorSet)
            {
                m_objectUnderCursor = ObjectPicker?.Invoke(MouseFingerPosition);
                m_objectUnderCursorSet = true;
            }
            return m_objectUnderCursor is { IsDestroyed: false } o ? o : null;
        }
    }

    /// <summary>The board cell under the pointer, looked up afresh on each read; none off the board or without one.</summary>
    public static Cell? CellUnderCursor
    {
        get
        {
            if (DrawnObject.CurrentBoard is not { } board) return null;
            var w = MouseFingerPositionWorldSpace;
            return board.GetCell(w.X, w.Y);
        }
    }

    /// <summary>The scene object of the first collider under the pointer, looked up once per frame; none without a camera.</summary>
    public static SceneNode? SceneNodeUnderCursor
    {
        get
        {
            if (!m_sceneNodeUnderCursorSet)
            {
                m_sceneNodeUnderCursor = ViewCamera is null ? null : PickAt(ToXY(MouseFingerPositionWorldSpace));
                m_sceneNodeUnderCursorSet = true;
            }
            return m_sceneNodeUnderCursor is { IsDestroyed: false } n ? n : null;
        }
    }

    /// <summary>The node of the first collider at a world point; the last answer again while nothing has changed.</summary>
    private static SceneNode? PickAt(Vector2 world)
    {
        var board = DrawnObject.CurrentBoard;
        if (m_pickValid && world == m_pickPoint && Physics2D.Version == m_pickColliders && ReferenceEquals(board, m_pickBoard)
            && Physics2D.WatchChanges == m_pickChanges && (m_pickNode is null || !m_pickNode.IsDestroyed))
            return m_pickNode;
        PicksMade++;
        // Through the board's cells while there is a board: only the colliders of the cell under the point and those
        // off the grid are tested, and those are the ones watched as near the point.
        if (board is not null) m_pickNode = m_pickGrid.Pick(board, world, watch: true)?.Node;
        else
        {
            Physics2D.Watch(world);
            Physics2D.WatchAll();
            m_pickNode = Physics2D.OverlapPoint(world)?.Node;
        }
        m_pickPoint = world;
        m_pickColliders = Physics2D.Version;
        m_pickChanges = Physics2D.WatchChanges;
        m_pickBoard = board;
        m_pickValid = true;
        return m_pickNode;
    }

    /// <summary>True while the UI owns the pointer: the engine's UI event system, unless a gate is set (tests).</summary>
    public static bool Vitr_HasPriority =>
        UiGate?.IsPointerOverBlockingUi ?? (Engine.IsRunning && UiEventSystem.IsPointerOverBlockingUi);

    public static bool InCullingMask(int layer, int mask) => (mask & (1 << (((layer % 32) + 32) % 32))) != 0;

    // ------------------------------------------------------------------ pinch

    public static bool ZoomTouch_IsZooming => m_zoomTouchLastFrame && m_zoomTouchThisFrame;
    public static float TouchZoomChange => ZoomTouch_IsZooming ? m_touchZoomChange : 0f;
    public static Vector2 ZoomTouchCenter => m_zoomTouchCenter;
    public static Vector3 PanDisplacementFromZooming => m_panDisplacementFromZooming;

    /// <summary>Zoom input of this frame: the pinch while one runs, else the mouse wheel. Positive zooms in.</summary>
    public static float ZoomUnits
    {
        get
        {
            if (IsZoomDisabled) return 0f;
            if (ZoomTouch_IsZooming)
                return m_touchZoomChange / ((Screen.Width + Screen.Height) * 0.5f) * kFingerZoomConversionFactor;
            // A window over the camp takes the wheel for itself (its lists scroll); the camp zooms only under a free pointer.
            if (Vitr_HasPriority) return 0f;
            return GetAxis(InputID.MouseScrollWheel);
        }
    }

    public static void PreZoom()
    {
        if (m_zoomTouchThisFrame) m_zoomFingerCenterWorldPreZoom = ScreenToWorldOnPlane(m_zoomTouchCenter);
    }

    public static void PostZoom()
    {
        if (!m_zoomTouchThisFrame) return;
        m_zoomFingerCenterWorldPostZoom = ScreenToWorldOnPlane(m_zoomTouchCenter);
        m_panDisplacementFromZooming = m_zoomFingerCenterWorldPostZoom - m_zoomFingerCenterWorldPreZoom;
    }

    public static void ZoomSkipped() => m_panDisplacementFromZooming = Vector3.Zero;

    // ------------------------------------------------------------------ frame steps

    /// <summary>In a level or the home camp: touches, the drag mover (when allowed), then scene-object taps.</summary>
    public static void PlayingStep()
    {
        UpdateTouches();
        if (allowDrag) DragMover?.LateStep();
        UpdateSceneNodeTaps();
    }

    /// <summary>On the world map: touches, then scene-object taps (no mover).</summary>
    public static void WorldMapStep()
    {
        UpdateTouches();
        UpdateSceneNodeTaps();
    }

    /// <summary>The whole late part of a frame: the input step, the camera, then the end-of-frame bookkeeping.</summary>
    public static void RunLateFrame(bool playing)
    {
        if (playing) PlayingStep();
        else WorldMapStep();
        CameraManager.Instance?.LateStep();
        FinalUpdate();
    }

    public static void UpdateTouches()
    {
        EnsureSetup();
        m_fingerCount = Input.TouchCount;
        if (m_fingerCount >= 1) m_touch0 = Input.GetTouch(0);
        if (m_fingerCount >= 2)
        {
            m_touch1 = Input.GetTouch(1);
            m_currentZoomFingerSeparation = Vector2.Distance(m_touch0.Position, m_touch1.Position);
        }
        m_zoomTouchThisFrame = m_fingerCount == 2;
        if (m_zoomTouchThisFrame) m_zoomTouchCenter = m_touch0.Position + (m_touch1.Position - m_touch0.Position) * 0.5f;
        if (ZoomTouch_IsZooming) m_touchZoomChange = m_currentZoomFingerSeparation - m_prevZoomFingerSeparation;
    }

    public static void UpdateSceneNodeTaps()
    {
        m_tapTimer.Update(Time.DeltaTime);
        bool down = MainActionDown;
        if (down && !m_mainActionDownLastFrame) m_originalClickPoint = MouseFingerPosition;
        UpdateSceneNodeTaps_Main();
        m_mainActionDownLastFrame = down;
    }

    private static void UpdateSceneNodeTaps_Main()
    {
        if (Vitr_HasPriority) { ClearActiveSceneNodeState(); return; }
        var under = SceneNodeUnderCursor;
        if (IsDown(KeyInputID.MainAction) && under is not null)
        {
            if (InputJustPressed(KeyInputID.MainAction))
            {
                m_tapTimer.Set(k_tapTime);
                m_activeSceneNode = under;
                return;
            }
            if (ReferenceEquals(under, m_activeSceneNode)) { Notify(l => l.On_SceneNode_Held()); return; }
            ClearActiveSceneNodeState();
            return;
        }
        if (InputJustReleased(KeyInputID.MainAction) && m_activeSceneNode is not null)
        {
            Notify(l => l.On_SceneNode_Released());
            if (m_tapTimer.Done || MouseFingerMovementIsDrag) return;
            if (m_previouslyTappedObject_ForDoubleTap is not null && ReferenceEquals(m_previouslyTappedObject_ForDoubleTap, m_activeSceneNode))
            {
                Notify(l => l.On_SceneNode_DoubleTapped());
                ClearActiveSceneNodeState();
                m_tapTimer.Set(k_tapTime);
                return;
            }
            Notify(l => l.On_SceneNode_Tapped());
            m_previouslyTappedObject_ForDoubleTap = m_activeSceneNode;
            m_tapTimer.Set(k_tapTime);
            return;
        }
        if (under is not null) NotifyHovered(under);
        ClearActiveSceneNodeState();
    }

    private static void ClearActiveSceneNodeState()
    {
        m_activeSceneNode = null;
        if (m_tapTimer.Done) m_previouslyTappedObject_ForDoubleTap = null;
    }

    /// <summary>The current press has moved more than 0.1 inch from where it began.</summary>
    public static bool MouseFingerMovementIsDrag
    {
        get
        {
            if (!MainActionDown && !m_mainActionDownLastFrame) return false;
            return ScreenToInches(Vector2.Distance(MouseFingerPosition, m_originalClickPoint)) > k_screenInchesToInitiateObjectDrag;
        }
    }

    private static void Notify(Action<ISceneNodeInputListener> call)
    {
        if (m_activeSceneNode is null) { GuiManager.ErrorMessage(NullActiveNodeMessage); return; }
        if (m_activeSceneNode.GetComponent<ISceneNodeInputListener>() is { } listener) call(listener);
    }

    private static void NotifyHovered(SceneNode? node)
    {
        if (node is null) { GuiManager.ErrorMessage(NullHoverNodeMessage); return; }
        node.GetComponent<ISceneNodeInputListener>()?.On_SceneNode_Hovered();
    }

    /// <summary>
    /// End of the frame, after the camera: records the pointer for the next frame's movement and clears the caches.
    /// The pointer is recorded even while the UI owns it, so the first board frame afterwards does not see every
    /// movement made over the UI; the pinch bookkeeping waits until the board has the pointer again.
    /// </summary>
    public static void FinalUpdate()
    {
        m_lastMouseFingerPosition = MouseFingerPosition;
        m_lastMouseFingerPositionWorldSpace = MouseFingerPositionWorldSpace;
        m_objectUnderCursor = null; m_objectUnderCursorSet = false;
        m_sceneNodeUnderCursor = null; m_sceneNodeUnderCursorSet = false;
        if (Vitr_HasPriority) return;
        m_zoomTouchLastFrame = m_zoomTouchThisFrame;
        if (m_fingerCount > 1) m_prevZoomFingerSeparation = m_currentZoomFingerSeparation;
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
