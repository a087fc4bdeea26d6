using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A lock held by owners: it is on while any owner holds it, and an owner releasing it never frees another's hold.
/// Taking it twice with one owner counts once.
/// </summary>
public sealed class OwnedLock
{
    private readonly List<object> owners = new();
    private readonly Action<bool>? changed;

    public OwnedLock(Action<bool>? changed = null) => this.changed = changed;

    public bool IsHeld => owners.Count > 0;
    public bool IsHeldBy(object owner) => owners.Contains(owner);

    public void Take(object owner)
    {
        if (owners.Contains(owner)) return;
        owners.Add(owner);
        if (owners.Count == 1) changed?.Invoke(true);
    }

    public void Release(object owner)
    {
        if (!owners.Remove(owner)) return;
        if (owners.Count == 0) changed?.Invoke(false);
    }

    public void Clear()
    {
        bool was = owners.Count > 0;
        owners.Clear();
        if (was) changed?.Invoke(false);
    }
}

/// <summary>
/// The guide mask: a darkened screen with up to fifteen holes over what the guide shows (the board mask), and a
/// dark layer over the HUD with one element raised above it (the UI mask). The mask keeps its own holds on the
/// UI click lock, the all-objects lock and the scroll lock, so closing it never frees a hold another screen took.
/// </summary>
public static class GuideMask
{
    /// <summary>The panel depth of a raised HUD element; a button on a panel of this depth works under the UI lock.</summary>
    public const int MaskUIDepth = 10;

    /// <summary>The UI click lock: buttons refuse taps while any owner holds it.</summary>
    public static readonly OwnedLock UiLock = new();

    /// <summary>The owner the screens that lock the UI with a plain on/off share (reward flights, closing animations).</summary>
    private static readonly object SharedOwner = new();
    private static readonly object BoardMaskOwner = new(), UiMaskOwner = new();

    private static readonly OwnedLock objectLock = new(on => LockStates.AllObjLocked = on);
    private static readonly OwnedLock scrollLock = new(on => LockStates.ScrollLockActive = on);

    /// <summary>The all-objects lock, held by each pointer and the board mask under its own name.</summary>
    public static void TakeObjectLock(object owner) => objectLock.Take(owner);
    public static void ReleaseObjectLock(object owner) => objectLock.Release(owner);
    public static bool ObjectLockHeld => objectLock.IsHeld;

    /// <summary>
    /// The plain on/off view of the UI click lock. Setting it takes or releases the shared hold only, so a screen that
    /// clears it never frees the guide mask's own hold.
    /// </summary>
    public static bool MaskUILock
    {
        get => UiLock.IsHeld;
        set { if (value) UiLock.Take(SharedOwner); else UiLock.Release(SharedOwner); }
    }

    /// <summary>A board mask is up (from setting holes to closing it).</summary>
    public static bool HasMaskNow { get; internal set; }

    /// <summary>While the tome-tip dialog shows, a button returning to normal keeps its present colour.</summary>
    public static bool IsShieldButtonColorToNormal
    {
        get => UiButton.ShieldColorToNormal;
        set => UiButton.ShieldColorToNormal = value;
    }

    /// <summary>The world bounds of what each hole opens over, in order; only the first fifteen count.</summary>
    public static readonly List<Func<Bounds?>> HoleImages = new();
    public static readonly List<Cell> ShowCellsOnMask = new();
    public static readonly List<DrawnObject> UnLockObjs = new();

    public static float ResizeFactor { get; private set; }

    /// <summary>The holes were set over cells (and <see cref="ShowCellsOnMask"/> names them), not over sprites.</summary>
    public static bool HolesOverCells { get; private set; }
    public static bool Upward { get; private set; }

    /// <summary>The element raised above the UI mask, or none when the UI mask is hidden.</summary>
    public static SceneNode? UiMaskOver { get; private set; }
    private static UiPanel? raisedPanel;
    private static int _panelResetDepth = -1;

    /// <summary>Whether the mask image should draw now (an open board mask with no popup over it).</summary>
    public static bool MaskImageShown { get; private set; }
    public static bool LastFingerActive;

    /// <summary>The guide finger as the mask sees it: whether it shows, and showing or hiding it.</summary>
    public static Func<bool> FingerVisible = () => false;
    public static Action<bool> SetFingerVisible = _ => { };

    /// <summary>Whether any popup shows (the mask hides under popups).</summary>
    public static Func<bool> HasPopup = () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };

    public static bool IsUiMaskActive => UiMaskOver is not null;

    // ------------------------------------------------------------------ board mask

    /// <summary>Holes over each object's lower-left cell, then over each listed cell (coordinates truncated).</summary>
    public static void SetMask(IReadOnlyList<DrawnObject>? objects, IReadOnlyList<Vector2>? cells)
    {
        FogTapArea = null;
        ShowCellsOnMask.Clear();
        var holes = new List<Func<Bounds?>>();
        var board = Board.Instance;
        if (objects is not null)
            foreach (var o in objects)
                if (o is { IsDestroyed: false, m_metaCell: { HasCell: true } mc } && board?.GetCell(mc.m_xCellIndexLowerLeft, mc.m_yCellIndexLowerLeft) is { } c)
                    AddCell(c, holes);
        if (cells is not null && board is not null)
            foreach (var v in cells)
                if (board.GetCell((int)v.X, (int)v.Y) is { } c) AddCell(c, holes);
        InLevel_UIEventHandler.Current?.OnTakeBackStorageBox();
        SetHoles(holes, 0, false);
        HolesOverCells = true;
    }

    private static void AddCell(Cell c, List<Func<Bounds?>> holes)
    {
        ShowCellsOnMask.Add(c);
        holes.Add(() => c.GrassRenderer is { IsDestroyed: false } g ? g.Bounds : null);
    }

    /// <summary>Holes over the given world areas (sprites' bounds), with the resize rule.</summary>
    public static void SetMask(IReadOnlyList<Func<Bounds?>> sprites, float resize, bool upward) => SetHoles(new List<Func<Bounds?>>(sprites), resize, upward);

    private static void SetHoles(List<Func<Bounds?>> holes, float resize, bool upward)
    {
        HolesOverCells = false;
        ObjInfoPanelLayer(1);
        InputManager.IsZoomDisabled = true;
        CameraManager.Instance?.StopCameraMove();
        HoleImages.Clear();
        HoleImages.AddRange(holes);
        RefreshHole(resize, false, upward);
    }

    /// <summary>Sets the holes afresh: the locks are taken and the image shows, unless there are no holes.</summary>
    public static void RefreshHole(float resize, bool allowEmpty, bool upward)
    {
        if (HoleImages.Count == 0 && !allowEmpty) return;
        ResizeFactor = resize;
        Upward = upward;
        objectLock.Take(BoardMaskOwner);
        scrollLock.Take(BoardMaskOwner);
        UiLock.Take(BoardMaskOwner);
        HasMaskNow = true;
        MaskImageShown = !HasPopup();
        GuideMaskView.Ensure();
    }

    /// <summary>The current holes' world bounds (holes whose sprite is gone are left out), at most fifteen.</summary>
    public static int CurrentHoles(List<Bounds> into)
    {
        into.Clear();
        for (int i = 0; i < HoleImages.Count && into.Count < GuideMaskHoles.MaxHoles; i++)
            if (HoleImages[i]() is { } b) into.Add(b);
        return into.Count;
    }

    private static readonly List<Bounds> touchScratch = new();

    /// <summary>Whether a board press at this world point may go on: never under the UI mask, always without holes.</summary>
    public static bool IsTouchValid(Vector2 world)
    {
        try
        {
            if (IsUiMaskActive) return false;
            if (HoleImages.Count == 0) return true;
            CurrentHoles(touchScratch);
            foreach (var b in touchScratch)
                if (GuideMaskHoles.TouchInside(b, world)) return true;
            return false;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "GuideMask");
            return false;
        }
    }

    /// <summary>The touch test at the finger's position now.</summary>
    public static bool IsTouchValid()
    {
        if (IsUiMaskActive) return false;
        if (HoleImages.Count == 0) return true;
        var p = InputManager.MouseFingerPositionWorldSpace;
        return IsTouchValid(new Vector2(p.X, p.Y));
    }

    public static void SetDrawnObjUnLock(DrawnObject o)
    {
        o.CanOperationInLock = true;
        if (!UnLockObjs.Contains(o)) UnLockObjs.Add(o);
    }

    public static void SetDrawnObjUnLock(IEnumerable<DrawnObject> objects) { foreach (var o in objects) SetDrawnObjUnLock(o); }

    public static void SetDrawnObjUnLockMove(DrawnObject o)
    {
        o.CanMoveInLock = true;
        if (!UnLockObjs.Contains(o)) UnLockObjs.Add(o);
    }

    /// <summary>
    /// The object the guide unlocked whose picture lies under a world point (the one drawn in front when pictures
    /// overlap), or none.
    /// </summary>
    public static DrawnObject? UnlockedPictureAt(Vector2 world)
    {
        DrawnObject? best = null;
        float bestFront = float.MaxValue;
        for (int i = 0; i < UnLockObjs.Count; i++)
        {
            var o = UnLockObjs[i];
            if (o.IsDestroyed || !o.CanOperationInLock && !o.CanMoveInLock || o.Renderer is not { } r) continue;
            var b = r.Bounds;
            if (world.X < b.Min.X || world.X > b.Max.X || world.Y < b.Min.Y || world.Y > b.Max.Y) continue;
            // Of two, the one standing lower on the screen is drawn in front.
            float front = o.Position2D.Y;
            if (front < bestFront) { best = o; bestFront = front; }
        }
        return best;
    }

    public static void RevertUnLockObj()
    {
        foreach (var o in UnLockObjs)
            if (!o.IsDestroyed) { o.CanOperationInLock = false; o.CanMoveInLock = false; }
        UnLockObjs.Clear();
    }

    /// <summary>Closes the board mask and releases the mask's own holds; holds of other screens stay.</summary>
    public static void CloseMask()
    {
        FogTapArea = null;
        fogPressed = false;
        ObjInfoPanelLayer(0);
        InputManager.IsZoomDisabled = false;
        objectLock.Release(BoardMaskOwner);
        scrollLock.Release(BoardMaskOwner);
        UiLock.Release(BoardMaskOwner);
        HasMaskNow = false;
        HolesOverCells = false;
        HoleImages.Clear();
        MaskImageShown = false;
        RevertUnLockObj();
        GuideCover.RestoreAll();
    }

    // ------------------------------------------------------------------ taps on a masked fog area

    /// <summary>The fog area whose pieces the board mask opens, when a tap inside them is a tap on the area.</summary>
    public static Component_FogArea? FogTapArea;

    private static bool fogPressed, wasDown;
    private static Vector2 fogPressAt;

    /// <summary>
    /// One frame of the pointer over a masked fog area: a tap (pressed and let go without moving far) inside its
    /// holes reaches the area as a tap on its label does, so the fog the guide points at clears under the player's
    /// finger. Presses on a screen element, outside the holes or under a popup do nothing here.
    /// </summary>
    public static void FogTap(bool down, Vector2 screen, Vector2 world, bool uiHasPointer)
    {
        bool pressed = down && !wasDown, released = !down && wasDown;
        wasDown = down;
        if (FogTapArea is not { IsDestroyed: false } area || !HasMaskNow || HasPopup())
        {
            fogPressed = false;
            return;
        }
        if (pressed) { fogPressed = !uiHasPointer && IsTouchValid(world); fogPressAt = screen; return; }
        if (!released || !fogPressed) return;
        fogPressed = false;
        if (InputManager.ScreenToInches(Vector2.Distance(screen, fogPressAt)) > InputManager.k_screenInchesToInitiateObjectDrag || !IsTouchValid(world)) return;
        area.Tapped();
    }

    /// <summary>Both masks closed (going offline, a cloud save taking over, leaving a scene).</summary>
    public static void HideAll()
    {
        CloseMask();
        HideUIMask();
    }

    public static void HideMaskImage() => MaskImageShown = false;

    public static void ShowMaskImgae()
    {
        if (!HasPopup() && HoleImages.Count > 0) MaskImageShown = true;
    }

    public static bool IsMaskActive() => MaskImageShown;

    /// <summary>Once a frame: the image hides under a popup (with the finger) and comes back when none shows.</summary>
    public static void Tick()
    {
        bool popup = HasPopup();
        if (MaskImageShown && popup)
        {
            MaskImageShown = false;
            LastFingerActive = FingerVisible();
            SetFingerVisible(false);
        }
        else if (!MaskImageShown && HoleImages.Count > 0 && !popup)
        {
            MaskImageShown = true;
            if (LastFingerActive) { SetFingerVisible(true); LastFingerActive = false; }
        }
    }

    /// <summary>The board's object info panel, which goes to render layer 1 while a board mask is up.</summary>
    public static Func<SceneNode?> ObjInfoPanel = () => null;

    private static void ObjInfoPanelLayer(int layer)
    {
        if (ObjInfoPanel() is { IsDestroyed: false } panel) SetLayer(panel, layer);
    }

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    // ------------------------------------------------------------------ UI mask

    /// <summary>Darkens the HUD and raises <paramref name="target"/>'s panel above it; the guide waits until it is hidden.</summary>
    public static void ShowUIMask(SceneNode? target)
    {
        if (IsUiMaskActive) HideUIMask();
        GuideManager.Instance.IsGuidePause = true;
        scrollLock.Take(UiMaskOwner);
        UiLock.Take(UiMaskOwner);
        InLevel_UIEventHandler.Current?.OnTakeBackStorageBox();
        if (target is null or { IsDestroyed: true }) { UiMaskOver = null; return; }
        UiMaskOver = target;
        target.SetActive(false);
        if (target.GetComponent<UiPanel>() is { } own)
        {
            _panelResetDepth = own.Depth;
            raisedPanel = own;
        }
        else
        {
            _panelResetDepth = -1;
            raisedPanel = target.AddComponent<UiPanel>();
        }
        raisedPanel.Depth = MaskUIDepth;
        target.SetActive(true);
        GuideMaskView.Ensure();
    }

    /// <summary>Hides the UI mask: the guide goes on, and the raised element's panel is given back its depth (or removed).</summary>
    public static void HideUIMask()
    {
        GuideManager.Instance.IsGuidePause = false;
        scrollLock.Release(UiMaskOwner);
        UiLock.Release(UiMaskOwner);
        var target = UiMaskOver;
        UiMaskOver = null;
        if (target is null) return;
        if (raisedPanel is { IsDestroyed: false } p)
        {
            if (_panelResetDepth == -1) SceneNode.Destroy(p);
            else p.Depth = _panelResetDepth;
        }
        raisedPanel = null;
        _panelResetDepth = -1;
    }

    /// <summary>The UI click rule the toolkit's buttons ask: under the lock only marked buttons and raised ones work.</summary>
    public static bool AllowsClick(UiButton button)
    {
        if (!UiLock.IsHeld || button.IgnoreUIMask) return true;
        if (button.Node.GetComponent<UiPanel>() is { Depth: MaskUIDepth }) return true;
        // The board mask hides under a popup shown over it; that popup's buttons work, or it could never be closed.
        return !UiLock.IsHeldBy(UiMaskOwner) && !UiLock.IsHeldBy(SharedOwner) && HasPopup() && button.Node.GetComponentInParent<Components.Popup>() is not null;
    }

    /// <summary>Makes the toolkit's buttons obey the UI click rule.</summary>
    public static void InstallClickGate() => UiButton.ClickGate = AllowsClick;

    /// <summary>Escape with a mask up: a mask no guide step holds (a feature's or a demo's) closes.</summary>
    public static bool TryEscape()
    {
        if (!HasMaskNow && !IsUiMaskActive) return false;
        if (GuideManager.Instance.isGuideStart) return false;
        HideAll();
        return true;
    }

    /// <summary>Leaving a scene: both masks close and every hold on the click lock goes, so nothing stays dead.</summary>
    public static void SceneExitCleanup()
    {
        HideAll();
        UiLock.Clear();
    }

    internal static void ResetForTests()
    {
        HoleImages.Clear();
        ShowCellsOnMask.Clear();
        UnLockObjs.Clear();
        UiLock.Clear();
        objectLock.Clear();
        scrollLock.Clear();
        HasMaskNow = false;
        HolesOverCells = false;
        MaskImageShown = false;
        LastFingerActive = false;
        GuideCover.ResetForTests();
        UiMaskOver = null;
        raisedPanel = null;
        _panelResetDepth = -1;
        UiButton.ShieldColorToNormal = false;
        FingerVisible = () => false;
        SetFingerVisible = _ => { };
        HasPopup = () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
    }
}
