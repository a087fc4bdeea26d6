using System.Numerics;
using Korvane.Engine;
using EngineCamera = Korvane.Engine.Camera;

namespace Zarvo.Korvane;

public enum CameraStateID
{
    Idle = 0,
    PreDragBuffer = 1,
    Drag = 2,
    DragResidual = 3,
    GlideToFollowTarget = 4,
    Follow = 5,
    JumpToObject = 6,
    JumpToPosition = 7,
    GlideToPosition = 8,
}

/// <summary>Widths along the four sides of a view, as shares of its height.</summary>
public readonly record struct ViewInsets(float Left, float Right, float Top, float Bottom);

/// <summary>The kinds of play scene with their own camera limits.</summary>
public enum CameraSceneKind { LevelOrHome, WorldMap, FriendCamp }

/// <summary>
/// The main orthographic camera's controller: finger and mouse pans with a glide after a flick, pinch and wheel zoom
/// (the wheel zooms at the cursor), edge scrolling while an object is dragged, jumps, glides and follows on request,
/// and the bounds that keep the view on the board. Driven once per frame after the input step and before the input
/// manager's end-of-frame step.
/// </summary>
public sealed class CameraManager : Component
{
    public const float k_zoomMultiplier = 0.12f;
    public const float k_zoomNarrowest_InLevel = 1.0f;
    public const float k_zoomWidest_InLevel = 10.0f;
    public const float k_zoomWidest_InPuzzleEvent = 4.72f;
    public const float k_zoomNarrowest_WorldMap = 4.5f;
    public const float k_zoomWidest_WorldMap = 4.5f;
    public const float k_SwoopDistanceRatioToCoverPer60thSecond = 0.075f;
    public const float k_SwoopDistanceTolerance = 0.1f;
    public const int k_dragDisplacementHistorySize = 4;
    public const int k_dragDisplacement_numRecentFramesToDropForResidualVelocity = 1;
    public const float k_residualVelocityMagnitudeTolerance = 0.0025f;
    public const float k_edgeScrollZone = 0.075f;
    public const float k_edgeScrollMaxSpeed = 0.55f;
    public const float k_dragScreenThresholdInches = 0.15f;
    public const float k_selectionEdgePercent = 0.035f;
    public const float MaxorthographicSize = 8f;
    public const float MinOrthographicSizeInLevel = 3.5f;
    public const float OrthographicSizeOnWorldMap = 4.5f;
    public const float CameraDepth = -10f;

    public static readonly IReadOnlyDictionary<string, float> s_residualDragTimesPerScene = new Dictionary<string, float>
    {
        ["Scene_Level"] = 0.5f,
        ["Scene_WorldMap"] = 1.5f,
    };

    private static CameraManager? instance;

    /// <summary>A popup is showing (the popup manager fills it); a possible pan waits while it is.</summary>
    public static Func<bool>? IsPopupShowing { get; set; }

    /// <summary>Raised when a move that ignores the scroll lock starts (true) or ends (false): the guide blocks input meanwhile.</summary>
    public static event Action<bool>? IgnoreLockChanged;

    /// <summary>This frame's camera shake in world units (the shake watcher fills it).</summary>
    public Func<Vector2>? ShakeAmountThisFrame;

    private EngineCamera? m_camera;
    public CameraStateID State = CameraStateID.Idle;
    private SceneNode? m_target;
    private Vector3 m_focusPoint, m_centerOffset;
    public float StartingZoom;
    private float _swoopSpeed = k_SwoopDistanceRatioToCoverPer60thSecond;
    private Action? _onCompleteCallBack;
    private float _onCompleteDelay;
    private Action? _onCameraTransitionComplete;
    private readonly List<float> pendingCompletions = new();
    public bool LockedToHorizontal;
    /// <summary>The area the view must stay in, in world units; the board (or the world map) fills it.</summary>
    public RectF bounds = new(-50, -50, 100, 100);
    /// <summary>
    /// How far the view may reach past each side of <see cref="bounds"/>, as shares of the view's height: the HUD's
    /// strips along that side. With them every edge of the board can be panned out from under the HUD into the part
    /// of the view it leaves free. None by default (the view stays inside the bounds).
    /// </summary>
    public ViewInsets HudInsets;
    private bool _ignoreLock;
    public float zoomMin = k_zoomNarrowest_InLevel, zoomMax = k_zoomWidest_InLevel;
    /// <summary>The widest view a level or the camp keeps (its orthographic size); the camp raises it so its clearing fits.</summary>
    public float ZoomOutLimit = MaxorthographicSize;
    public float residualDragTime = 2f;
    public bool IsWorldMap;
    private readonly Timer m_residualDragTime = new(1f);
    private readonly Queue<Vector3> m_dragDisplacementHistory = new();
    private Vector3 m_residualVelocity, m_residualVelocityAtMouseUp;
    private Vector3 m_initialDragTapLocation_Screen;
    /// <summary>The mouse button holding a desktop pan (right or middle), or null for a finger or left-button pan.</summary>
    private int? m_panButton;
    public bool IsNotDraging;
    private float _normalisedOrthoSize, _InvertedNormalisedOrthoSize, _lastCameraOrthoSize = float.NaN;

    public static CameraManager? Instance => instance is { IsDestroyed: false } i ? i : null;
    public static EngineCamera? Camera => Instance?.m_camera;

    /// <summary>The camera rig's shake target: shakes move this child, and the camera adds its movement each frame.</summary>
    public Component_ShakeWatcher? m_shakeHandler;

    /// <summary>The shake target of the current camera; none without a camera manager.</summary>
    public static SceneNode? ShakeHandler => Instance?.m_shakeHandler is { IsDestroyed: false } h ? h.Node : null;

    public const string ShakeHandlerName = "ShakeHandler";

    protected override void Awake()
    {
        instance = this;
        m_shakeHandler = Node.Find(ShakeHandlerName)?.GetComponent<Component_ShakeWatcher>()
                         ?? new SceneNode(ShakeHandlerName, Node).AddComponent<Component_ShakeWatcher>();
        m_shakeHandler.FeedCamera(this);
        Tween.ShakeHandler = static () => ShakeHandler;
        m_camera = GetComponent<EngineCamera>();
        if (m_camera is null) { GuiManager.ErrorMessage("Camera Manager needs a Camera component set on it."); return; }
        StartingZoom = m_camera.OrthographicSize;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ------------------------------------------------------------------ reading

    public Vector3 Position => Node.Position;
    public Vector2 Position2D => new(Node.Position.X, Node.Position.Y);
    public float X => Node.Position.X;
    public float Y => Node.Position.Y;
    public float Z => Node.Position.Z;

    public float Zoom
    {
        get => m_camera?.OrthographicSize ?? 0f;
        set { if (m_camera is not null) m_camera.OrthographicSize = value; }
    }

    public float ZoomCounteractionScale => StartingZoom > 0 ? Zoom / StartingZoom : 1f;

    public bool isLocked => LockStates.ScrollLockActive;

    public float HorizontalLockYPos
    {
        get
        {
            if (LockedToHorizontal) return bounds.Center.Y;
            GuiManager.ErrorMessage("Trying to get a Horizontal Lock Position for the camera when it's not supposed to be locked to the Horizontal.");
            return Y;
        }
    }

    private Vector3 ScreenToWorld(float x, float y) =>
        m_camera?.ScreenToWorldPoint(new Vector3(x, y, -Z)) ?? new Vector3(x, y, 0);

    public Vector3 ScreenSizeInWorldCoords => ScreenToWorld(Screen.Width, Screen.Height) - ScreenToWorld(0, 0);
    public Vector3 ScreenCenterWorldCoords => (ScreenToWorld(Screen.Width, Screen.Height) + ScreenToWorld(0, 0)) * 0.5f;
    public float ScreenWidthHeightFactorInWorldCoords { get { var s = ScreenSizeInWorldCoords; return (s.X + s.Y) / 2f; } }
    public float ScreenLengthToWorldLength(float pixels) => ScreenToWorld(pixels, 0).X - ScreenToWorld(0, 0).X;

    public bool IsInCameraView(Vector3 world)
    {
        if (m_camera is null) return false;
        var s = m_camera.WorldToScreenPoint(world);
        return s.X >= 0 && s.X < Screen.Width && s.Y >= 0 && s.Y < Screen.Height;
    }

    public bool IsInCamera(Vector3 world)
    {
        if (m_camera is null) return false;
        var v = m_camera.WorldToViewportPoint(world);
        return v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1 && v.Z > 0;
    }

    /// <summary>Where the size lies in the zoom range: 0 at the narrowest, 1 at the widest; 0 when the range is empty.</summary>
    public float GetNormalisedOrthoSize()
    {
        RefreshNormalisedOrthoSize();
        return _normalisedOrthoSize;
    }

    public float GetInvertedNormalisedOrthoSize()
    {
        RefreshNormalisedOrthoSize();
        return _InvertedNormalisedOrthoSize;
    }

    private float cachedMin = float.NaN, cachedMax = float.NaN;

    private void RefreshNormalisedOrthoSize()
    {
        float s = Zoom;
        if (MathF.Abs(s - _lastCameraOrthoSize) < 1e-6f && cachedMin == zoomMin && cachedMax == zoomMax) return;
        _lastCameraOrthoSize = s; cachedMin = zoomMin; cachedMax = zoomMax;
        float range = zoomMax - zoomMin;
        // An empty range (the world map's fixed zoom) counts as fully zoomed in, never as a division by zero.
        _normalisedOrthoSize = range > 1e-6f && float.IsFinite(range) ? (s - zoomMin) / range : 0f;
        _InvertedNormalisedOrthoSize = 1f - _normalisedOrthoSize;
    }

    public bool CameraBeingDragged => State == CameraStateID.Drag;
    public bool CameraInPreDragBuffer => State == CameraStateID.PreDragBuffer;
    public bool IsUserInputState => State is CameraStateID.PreDragBuffer or CameraStateID.Drag or CameraStateID.DragResidual;

    public bool IgnoreLock
    {
        get => _ignoreLock;
        set
        {
            try { IgnoreLockChanged?.Invoke(value); }
            catch (Exception e) { EngineLog.Exception(e, "CameraManager.IgnoreLock"); }
            _ignoreLock = value;
        }
    }

    public SceneNode? Target => m_target;
    public Vector3 FocusPoint => m_focusPoint;
    public Vector3 CenterOffset => m_centerOffset;
    public Vector3 ResidualVelocityAtMouseUp => m_residualVelocityAtMouseUp;

    // ------------------------------------------------------------------ scene settings

    /// <summary>The limits of a kind of scene; then the zoom and bounds steps run once.</summary>
    public void ApplySceneSettings(CameraSceneKind kind, bool scorePuzzleEvent = false, bool? lockedToHorizontal = null, float? dragTime = null)
    {
        IsWorldMap = kind == CameraSceneKind.WorldMap;
        if (IsWorldMap) HudInsets = default;
        switch (kind)
        {
            case CameraSceneKind.LevelOrHome:
                zoomMin = k_zoomNarrowest_InLevel;
                zoomMax = scorePuzzleEvent ? k_zoomWidest_InPuzzleEvent : k_zoomWidest_InLevel;
                LockedToHorizontal = false;
                residualDragTime = s_residualDragTimesPerScene["Scene_Level"];
                break;
            case CameraSceneKind.WorldMap:
                zoomMin = k_zoomNarrowest_WorldMap;
                zoomMax = k_zoomWidest_WorldMap;
                LockedToHorizontal = true;
                residualDragTime = s_residualDragTimesPerScene["Scene_WorldMap"];
                break;
            case CameraSceneKind.FriendCamp:
                zoomMin = 1f;
                zoomMax = 10f;
                if (lockedToHorizontal is { } l) LockedToHorizontal = l;
                if (dragTime is { } t) residualDragTime = t;
                break;
        }
        CheckForZoom();
        StayInBounds();
    }

    // ------------------------------------------------------------------ requests

    /// <summary>The world point the board build last centred the camera on (for tests and start-up).</summary>
    public static Vector2? LastCenter;

    /// <summary>The zoom the board build last asked for.</summary>
    public static float? LastZoom;

    /// <summary>Centres the game camera on a world point; without a camera manager, the main camera.</summary>
    public static void CenterAt(Vector2 world)
    {
        LastCenter = world;
        if (Instance is { } m) { m.CenterAt(world.X, world.Y); return; }
        if (Engine.IsRunning && EngineCamera.Main is { } cam)
            cam.Node.Position = new Vector3(world.X, world.Y, cam.Node.Position.Z);
    }

    /// <summary>Sets the zoom (orthographic size) of the game camera; without a camera manager, of the main camera.</summary>
    public static void SetZoom(float orthographicSize)
    {
        if (!(orthographicSize > 0) || !float.IsFinite(orthographicSize)) return;
        LastZoom = orthographicSize;
        if (Instance is { } m) { m.Zoom = orthographicSize; return; }
        if (Engine.IsRunning && EngineCamera.Main is { } cam) cam.OrthographicSize = orthographicSize;
    }

    public void CenterAt(float x, float y)
    {
        if (LockedToHorizontal) y = HorizontalLockYPos;
        State = CameraStateID.JumpToPosition;
        m_focusPoint = new Vector3(x, y, Z);
        m_centerOffset = Vector3.Zero;
        SetXY(x, y);
    }

    public void CenterOn(SceneNode? target)
    {
        if (target is null) { GuiManager.ErrorMessage("Requesting the camera to center on a null object in CameraManager.CenterOn()."); return; }
        State = CameraStateID.JumpToObject;
        m_target = target;
        m_centerOffset = Vector3.Zero;
    }

    public void SwoopTo(SceneNode? target)
    {
        if (target is null) return;
        var c = DrawnCentre(target);
        SwoopTo(c.X, c.Y, true);
    }

    public void SwoopTo(float x, float y, bool ignoreLock)
    {
        if (ignoreLock) IgnoreLock = true;
        if (LockedToHorizontal) y = HorizontalLockYPos;
        SwoopTo(x, y, 0, 0, 0, 0);
    }

    public void SwoopTo(float x, float y, Action? onTransitionComplete, float swoopSpeed)
    {
        _onCameraTransitionComplete = onTransitionComplete;
        SwoopTo(x, y, false);
        _swoopSpeed = swoopSpeed;
    }

    /// <summary>A glide to a point, refused while the scroll lock is on unless the move ignores it.</summary>
    public void SwoopTo(float x, float y, int left, int right, int bottom, int top)
    {
        if (LockStates.ScrollLockActive && !IgnoreLock) return;
        if (LockedToHorizontal) y = HorizontalLockYPos;
        if (PlayerPans) { m_afterPan = () => SwoopTo(x, y, left, right, bottom, top); return; }
        State = CameraStateID.GlideToPosition;
        m_focusPoint = new Vector3(x, y, Z);
        SetCameraCenterOffset(left, right, bottom, top);
    }

    public void SetCameraCenterOffset(int left, int right, int bottom, int top)
    {
        int w = Screen.Width, h = Screen.Height;
        int cx = left + (right + w - left) / 2;
        int cy = bottom + (top + h - bottom) / 2;
        var o = ScreenToWorld(w * 0.5f, h * 0.5f) - ScreenToWorld(cx, cy);
        m_centerOffset = new Vector3(o.X, LockedToHorizontal ? 0 : o.Y, 0);
    }

    public void SetFollowTarget(SceneNode? target, bool useGlide, bool ignoreLock)
    {
        if (target is null) { GuiManager.ErrorMessage("Requesting the camera to follow a null object in CameraManager.SetFollowTarget()."); return; }
        if (ignoreLock) IgnoreLock = true;
        if (PlayerPans) { m_afterPan = () => SetFollowTarget(target, useGlide, ignoreLock); return; }
        m_target = target;
        m_centerOffset = Vector3.Zero;
        State = useGlide ? CameraStateID.GlideToFollowTarget : CameraStateID.Follow;
    }

    public void ClearFollowTarget()
    {
        m_target = null;
        if (State is CameraStateID.GlideToFollowTarget or CameraStateID.Follow)
        {
            State = CameraStateID.Idle;
            if (IgnoreLock) IgnoreLock = false;
            var cb = _onCompleteCallBack;
            _onCompleteCallBack = null;
            cb?.Invoke();
        }
        m_centerOffset = Vector3.Zero;
    }

    public void ClearCameraFollow()
    {
        m_target = null;
        if (State is CameraStateID.GlideToFollowTarget or CameraStateID.Follow) State = CameraStateID.Idle;
        m_centerOffset = Vector3.Zero;
    }

    public void CompleteMoveCallBack(Action? callback, float delay)
    {
        _onCompleteCallBack = callback;
        _onCompleteDelay = delay;
    }

    public void StopCameraMove()
    {
        if (!IsUserInputState) return;
        State = CameraStateID.Idle;
        m_centerOffset = Vector3.Zero;
        m_panButton = null;
    }

    /// <summary>The camera's position and size for the level's save record.</summary>
    public (Vector3 Position, float OrthographicSize) GetSaveState() => (Position, Zoom);

    /// <summary>Restores a saved camera; a size below 1 (or not a number) is never restored.</summary>
    public void InitFromSaveState(Vector3 position, float orthographicSize)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)) Node.Position = position;
        Zoom = float.IsFinite(orthographicSize) ? MathF.Max(orthographicSize, 1f) : MathF.Max(StartingZoom, 1f);
    }

    // ------------------------------------------------------------------ the late step

    private static float FrameTime => Time.DeltaTime;

    /// <summary>The share of the remaining distance a glide covers this frame: never more than all of it.</summary>
    public static float GlideFactor(float sharePer60th, float dt)
    {
        float k = dt * 60f * sharePer60th;
        return float.IsFinite(k) ? Math.Clamp(k, 0f, 1f) : 1f;
    }

    /// <summary>Runs once per frame, after the input step and before the input manager's end-of-frame step.</summary>
    public void LateStep()
    {
        if (m_camera is null) return;
        RunPendingCompletions();
        // A move the game asks for (a glide, a follow or a jump to a fog whose goal a merge just met, a new creature,
        // a tip) waits while the player's hand is on the board: an object carried, or a press held on an object or
        // the ground (one begun before the move, or during it). The ground moving under the pointer would carry the
        // object somewhere else, or put another object under the press. It goes on once the press ends.
        if (GameMoveWaitsForPress)
        {
            // A press on the ground still takes the view from a follow, as it does when no press held the follow.
            if (State is CameraStateID.GlideToFollowTarget or CameraStateID.Follow) CheckForDrag();
            if (GameMoveWaitsForPress)
            {
                CheckForZoom();
                StayInBounds();
                return;
            }
        }
        switch (State)
        {
            case CameraStateID.Idle:
                if (!CheckForDrag()) CheckForEdgeScrolling();
                break;
            case CameraStateID.PreDragBuffer:
                if (InputManager.InputJustReleased(KeyInputID.MainAction)) State = CameraStateID.Idle;
                else if (LockStates.ScrollLockActive || (IsPopupShowing?.Invoke() ?? false)) { }
                else
                {
                    var now = new Vector3(InputManager.MouseFingerX, InputManager.MouseFingerY, 0);
                    if (InputManager.ScreenToInches(Vector3.Distance(now, m_initialDragTapLocation_Screen)) >= k_dragScreenThresholdInches)
                        State = CameraStateID.Drag;
                }
                break;
            case CameraStateID.Drag:
                PanStep();
                break;
            case CameraStateID.DragResidual:
                GlideStep();
                break;
            case CameraStateID.GlideToFollowTarget:
                if (!TargetAlive) { ClearFollowTarget(); break; }
                CheckForDrag();
                if (State == CameraStateID.GlideToFollowTarget) FollowGlide();
                break;
            case CameraStateID.Follow:
                if (!TargetAlive) { ClearFollowTarget(); break; }
                {
                    var c = DrawnCentre(m_target!) + m_centerOffset;
                    SetXY(c.X, c.Y);
                }
                CheckForDrag();
                if (_onCompleteCallBack is not null) ScheduleCompletion();
                else if (IgnoreLock) IgnoreLock = false;
                break;
            case CameraStateID.JumpToObject:
                if (TargetAlive) { var c = DrawnCentre(m_target!) + m_centerOffset; SetXY(c.X, c.Y); }
                State = CameraStateID.Idle;
                break;
            case CameraStateID.JumpToPosition:
                SetXY(m_focusPoint.X + m_centerOffset.X, m_focusPoint.Y + m_centerOffset.Y);
                State = CameraStateID.Idle;
                break;
            case CameraStateID.GlideToPosition:
                PointGlide();
                break;
            default:
                GuiManager.ErrorMessage("Unhandled state in CameraManager.LateUpdate: " + State);
                break;
        }
        if (m_afterPan is { } after && !PlayerPans)
        {
            m_afterPan = null;
            after();
        }
        CheckForZoom();
        StayInBounds();
        if (ShakeAmountThisFrame?.Invoke() is { } shake && shake != Vector2.Zero)
        {
            var p = Node.Position;
            Node.Position = new Vector3(p.X + shake.X, p.Y + shake.Y, p.Z);
        }
    }

    private bool TargetAlive => m_target is { IsDestroyed: false };

    /// <summary>A move the game asked for stands still this frame: the player carries an object or holds a press.</summary>
    public bool GameMoveWaitsForPress =>
        State is CameraStateID.GlideToFollowTarget or CameraStateID.Follow or CameraStateID.JumpToObject or CameraStateID.JumpToPosition
            or CameraStateID.GlideToPosition
        && (MasterObjectMover.AnyObjectDragged || InputManager.MainActionDown);

    /// <summary>The player's own hand is on the view: pressed on the ground, or panning it.</summary>
    public bool PlayerPans => State is CameraStateID.PreDragBuffer or CameraStateID.Drag;

    // A glide or a follow the game asked for while the player panned the view (a fog whose goal was just met, a new
    // creature): taken up once the pan ends, the latest asked for; the pan is never cut off under the finger.
    private Action? m_afterPan;

    /// <summary>Whether a move the game asked for waits for the player's pan to end.</summary>
    public bool MoveWaitsForPan => m_afterPan is not null;

    private static Vector3 DrawnCentre(SceneNode n)
    {
        if (n.GetComponent<Renderer>() is { } r) { var c = r.Bounds.Center; return new Vector3(c.X, c.Y, n.Position.Z); }
        return n.Position;
    }

    private void SetXY(float x, float y)
    {
        var p = Node.Position;
        Node.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>A press that may start a pan: the finger or left button after a threshold, the right or middle button at once.</summary>
    private bool CheckForDrag()
    {
        if (InputManager.Vitr_HasPriority || IgnoreLock || IsNotDraging) return false;
        if (CheckForMouseButtonPan()) return true;
        if (!InputManager.InputJustPressed(KeyInputID.MainAction)) return false;
        var mover = InputManager.DragMover;
        if (InputManager.allowDrag && mover is { IsPressOnDraggableObject: true } && !mover.HasSelectedObjectAndClickOnDifferentObject
            && MainActionResidesInsideSelectionArea)
            return false;
        // A press on something that cannot move answers with a shake of it; the view stays put.
        if (InputManager.allowDrag && mover is MasterObjectMover { IsPressOnImmovableObject: true }) return false;
        State = CameraStateID.PreDragBuffer;
        m_target = null;
        m_centerOffset = Vector3.Zero;
        m_initialDragTapLocation_Screen = new Vector3(InputManager.MouseFingerX, InputManager.MouseFingerY, 0);
        m_dragDisplacementHistory.Clear();
        m_panButton = null;
        return true;
    }

    private static readonly int[] PanButtons = [(int)MouseButton.Right, (int)MouseButton.Middle];

    private bool CheckForMouseButtonPan()
    {
        if (LockStates.ScrollLockActive || (IsPopupShowing?.Invoke() ?? false)) return false;
        foreach (var b in PanButtons)
        {
            if (!Input.GetMouseButtonDown(b)) continue;
            State = CameraStateID.Drag;
            m_target = null;
            m_centerOffset = Vector3.Zero;
            m_initialDragTapLocation_Screen = new Vector3(InputManager.MouseFingerX, InputManager.MouseFingerY, 0);
            m_dragDisplacementHistory.Clear();
            m_panButton = b;
            return true;
        }
        return false;
    }

    /// <summary>The pointer lies inside the screen less a 3.5 % margin on each side (bounds included).</summary>
    public static bool MainActionResidesInsideSelectionArea =>
        InputManager.MouseFingerXPercent is >= k_selectionEdgePercent and <= 1 - k_selectionEdgePercent
        && InputManager.MouseFingerYPercent is >= k_selectionEdgePercent and <= 1 - k_selectionEdgePercent;

    private void DisplaceCamera(Vector3 d)
    {
        var p = Node.Position;
        float y = LockedToHorizontal ? HorizontalLockYPos : p.Y + d.Y;
        Node.Position = new Vector3(p.X + d.X, y, p.Z + d.Z);
        if (State != CameraStateID.Drag) return;
        m_dragDisplacementHistory.Enqueue(LockedToHorizontal ? d with { Y = 0 } : d);
        while (m_dragDisplacementHistory.Count > k_dragDisplacementHistorySize) m_dragDisplacementHistory.Dequeue();
    }

    private bool PanReleased => m_panButton is { } b
        ? !Input.GetMouseButton(b)
        : InputManager.InputJustReleased(KeyInputID.MainAction) || !InputManager.MainActionDown;

    private void PanStep()
    {
        DisplaceCamera(-InputManager.MouseFingerFrameDisplacementWorldSpace);
        if (!PanReleased) return;
        m_panButton = null;
        State = CameraStateID.DragResidual;
        m_residualDragTime.Set(residualDragTime);
        var items = m_dragDisplacementHistory.ToArray();
        int use = items.Length - k_dragDisplacement_numRecentFramesToDropForResidualVelocity;
        var sum = Vector3.Zero;
        for (int i = 0; i < use; i++) sum += items[i];
        m_residualVelocityAtMouseUp = use > 0 ? sum / use : Vector3.Zero;
    }

    private void GlideStep()
    {
        if (CheckForDrag()) return;
        if (m_residualDragTime.Going)
        {
            float left = m_residualDragTime.m_originalTime > 0 ? Math.Clamp(m_residualDragTime.PercentLeft, 0f, 1f) : 0f;
            m_residualVelocity = m_residualVelocityAtMouseUp * (left * left * left);
            DisplaceCamera(m_residualVelocity);
            m_residualDragTime.Update(FrameTime);
            if (m_residualVelocity.Length() <= k_residualVelocityMagnitudeTolerance) State = CameraStateID.Idle;
        }
        else State = CameraStateID.Idle;
    }

    private void FollowGlide()
    {
        float k = GlideFactor(k_SwoopDistanceRatioToCoverPer60thSecond, FrameTime);
        var goal = DrawnCentre(m_target!) + m_centerOffset;
        float nx = X + (goal.X - X) * k, ny = Y + (goal.Y - Y) * k;
        if (Vector2.Distance(new Vector2(nx, ny), new Vector2(goal.X, goal.Y)) <= k_SwoopDistanceTolerance)
        {
            State = CameraStateID.Follow;
            SetXY(goal.X, goal.Y);
        }
        else SetXY(nx, ny);
    }

    private void PointGlide()
    {
        float k = GlideFactor(_swoopSpeed, FrameTime);
        var goal = m_focusPoint + m_centerOffset;
        float nx = X + (goal.X - X) * k, ny = Y + (goal.Y - Y) * k;
        if (Vector2.Distance(new Vector2(nx, ny), new Vector2(goal.X, goal.Y)) > k_SwoopDistanceTolerance) { SetXY(nx, ny); return; }
        if (_onCameraTransitionComplete is { } done)
        {
            _onCameraTransitionComplete = null;
            _swoopSpeed = k_SwoopDistanceRatioToCoverPer60thSecond;
            done();
        }
        if (_onCompleteCallBack is not null) ScheduleCompletion();
        else if (IgnoreLock) IgnoreLock = false;
        State = CameraStateID.Idle;
        SetXY(goal.X, goal.Y);
        m_centerOffset = Vector3.Zero;
    }

    private void ScheduleCompletion() => pendingCompletions.Add(Time.Seconds + MathF.Max(0, _onCompleteDelay));

    private void RunPendingCompletions()
    {
        if (pendingCompletions.Count == 0) return;
        float now = Time.Seconds;
        for (int i = pendingCompletions.Count - 1; i >= 0; i--)
        {
            if (pendingCompletions[i] > now) continue;
            pendingCompletions.RemoveAt(i);
            if (_onCompleteCallBack is null) continue;
            ClearFollowTarget();
            if (IgnoreLock) IgnoreLock = false;
            var cb = _onCompleteCallBack;
            _onCompleteCallBack = null;
            cb?.Invoke();
        }
    }

    private void CheckForEdgeScrolling()
    {
        if (InputManager.DragMover is not { IsDraggingObject: true } || LockStates.ScrollLockActive) return;
        float ex = EdgeAmount(InputManager.MouseFingerXPercent), ey = EdgeAmount(InputManager.MouseFingerYPercent);
        if (ex == 0 && ey == 0) return;
        float dt = FrameTime, w = Screen.Width;
        DisplaceCamera(new Vector3(
            ScreenLengthToWorldLength(dt * ex / k_edgeScrollZone * k_edgeScrollMaxSpeed * w),
            ScreenLengthToWorldLength(dt * ey / k_edgeScrollZone * k_edgeScrollMaxSpeed * w), 0));
    }

    private static float EdgeAmount(float p) =>
        p < k_edgeScrollZone ? -(k_edgeScrollZone - p) : p > 1 - k_edgeScrollZone ? p - (1 - k_edgeScrollZone) : 0f;

    /// <summary>
    /// Applies this frame's zoom input within the zoom limits. A pinch keeps the world point under the fingers through
    /// the pan step; the mouse wheel keeps the world point under the cursor here.
    /// </summary>
    public void CheckForZoom()
    {
        if (m_camera is null) return;
        float u = InputManager.ZoomUnits;
        if (u == 0 || !float.IsFinite(u)) { InputManager.ZoomSkipped(); return; }
        bool wheel = !InputManager.ZoomTouch_IsZooming;
        var cursor = new Vector2(InputManager.MouseFingerX, InputManager.MouseFingerY);
        var before = InputManager.ScreenToWorldOnPlane(cursor);
        InputManager.PreZoom();
        float s = m_camera.OrthographicSize;
        s += MathF.Abs(u * 10f) * s * (u < 0 ? k_zoomMultiplier : -k_zoomMultiplier);
        float lo = MathF.Min(zoomMin, zoomMax), hi = MathF.Max(zoomMin, zoomMax);
        m_camera.OrthographicSize = Math.Clamp(s, lo, hi);
        InputManager.PostZoom();
        if (!wheel) return;
        var after = InputManager.ScreenToWorldOnPlane(cursor);
        var p = Node.Position;
        Node.Position = new Vector3(p.X + before.X - after.X, LockedToHorizontal ? p.Y : p.Y + before.Y - after.Y, p.Z);
    }

    /// <summary>
    /// Keeps the size in the scene's range and the view inside <see cref="bounds"/> widened by <see cref="HudInsets"/>:
    /// the part of the view the HUD leaves free may reach each edge of the bounds, and no further.
    /// </summary>
    public void StayInBounds()
    {
        if (m_camera is null) return;
        // The world map keeps its own zoom range (a single size unless the map widens it).
        float s = IsWorldMap ? Math.Clamp(m_camera.OrthographicSize, MathF.Min(zoomMin, zoomMax), MathF.Max(zoomMin, zoomMax)) : Math.Clamp(m_camera.OrthographicSize, MinOrthographicSizeInLevel, Math.Max(MinOrthographicSizeInLevel, ZoomOutLimit));
        m_camera.OrthographicSize = s;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        var c = bounds.Center;
        var p = Node.Position;
        var (x, wideX) = Limit(p.X, c.X, bounds.XMin, bounds.XMax, s * aspect, HudInsets.Left * 2 * s, HudInsets.Right * 2 * s);
        var (y, wideY) = Limit(p.Y, c.Y, bounds.YMin, bounds.YMax, s, HudInsets.Bottom * 2 * s, HudInsets.Top * 2 * s);
        bool inside = wideX && wideY && x == p.X && y == p.Y;
        if (inside) return;
        if (LockedToHorizontal) y = HorizontalLockYPos;
        Node.Position = new Vector3(x, y, CameraDepth);
        if (State is >= CameraStateID.GlideToFollowTarget and <= CameraStateID.GlideToPosition)
        {
            State = CameraStateID.Idle;
            if (_onCompleteCallBack is not null) ScheduleCompletion();
            else if (IgnoreLock) IgnoreLock = false;
            m_centerOffset = Vector3.Zero;
        }
    }

    /// <summary>
    /// One axis of the bounds step: where the view's centre may stand so that the free part of a view of half-size
    /// <paramref name="half"/> (less <paramref name="padLow"/> and <paramref name="padHigh"/> at its two ends) stays
    /// inside [<paramref name="min"/>, <paramref name="max"/>]. A board the free part is wider than stays where it is
    /// centred, as near the bounds' centre as keeps the whole board in the free part; wide is false then.
    /// </summary>
    internal static (float At, bool Wide) Limit(float at, float centre, float min, float max, float half, float padLow, float padHigh)
    {
        float lo = min - padLow + half, hi = max + padHigh - half;
        if (lo <= hi) return (Math.Min(Math.Max(at, lo), hi), true);
        return (Math.Min(Math.Max(centre, hi), lo), false);
    }

    internal static void ResetForTests()
    {
        instance = null;
        IsPopupShowing = null;
        IgnoreLockChanged = null;
    }
}
