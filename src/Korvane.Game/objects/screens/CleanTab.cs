using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The clean tab: a HUD button from which the player drags the cleaning marker over the board. The object under
/// the marker is highlighted; letting go offers it for sale (or to be thrown away) through its confirmation.
/// </summary>
public sealed class CleanTab : Component
{
    public const string k_markerName = "CleanTabObj";

    public UiSprite? ButtonSprite;
    public UiButton? CleanButton;
    public Vector3 _myLastPos;
    public SceneNode? _cleanTab;
    public DrawnObject? _cleanTabDrawnObject;
    public bool _isClean;
    private bool m_pressed;

    /// <summary>True while the marker is dragged: the board's mover leaves the objects alone meanwhile.</summary>
    public static bool IsCleanModel;

    private static CleanTab? s_hudTab;

    /// <summary>The clean button on the HUD's left edge, made once per HUD panel.</summary>
    public static CleanTab? EnsureInHud()
    {
        if (s_hudTab.IsAlive()) return s_hudTab;
        if (!Engine.IsRunning) return null;
        s_wanted = true;
        // On the HUD's own root, with the other HUD buttons, so the guide's mask darkens it as it does them; the popup
        // layer's HUD panel draws above the whole HUD and is only for a camp without a HUD.
        var parent = InLevel_UIEventHandler.Current?.Root?.Node;
        if (parent is null && PopupLayer.Ensure().Panels.HUDPanel is { } panel) parent = panel.Node;
        if (parent is null) return null;
        // Below the task button and its progress count.
        var node = new SceneNode("CleanTab", parent) { LocalPosition = new Vector3(-1090, -190, 0), Layer = parent.Layer };
        var tab = node.AddComponent<CleanTab>();
        var button = DialogTemplates.Button(node, "CleanButton", "Button_Orange", Vector3.Zero, 150, 130, out var caption);
        caption.Text = "";
        // A coin, not a cross: what is dragged off it sells (or throws away) an object, and the level's exit is the cross.
        tab.ButtonSprite = DialogTemplates.Sprite(button.Node, "Icon_Coin", new Vector3(0, 4, 0), 80, 80, SpriteType.Simple, 6);
        SetLayer(node, parent.Layer);
        tab.Bind(button);
        // A drag off the button takes the marker out; a plain tap (no drag) explains how the tab is used.
        button.OnClick.Add(tab.ShowCleanPopup);
        return s_hudTab = tab;
    }

    // The game has asked for the tab: a new HUD gets it again.
    private static bool s_wanted;

    /// <summary>A tab made before the HUD (on the popup layer's panel) moves onto the HUD once there is one.</summary>
    public static void MoveToHud(SceneNode hudRoot)
    {
        if (!s_hudTab.IsAlive()) { if (s_wanted) EnsureInHud(); return; }
        if (s_hudTab!.Node.Parent == hudRoot) return;
        var node = s_hudTab.Node;
        node.SetParent(hudRoot, false);
        node.LocalPosition = new Vector3(-1090, -190, 0);
        SetLayer(node, hudRoot.Layer);
    }

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    /// <summary>The finger on the board's plane.</summary>
    public static Vector3 _mousePos { get { var w = InputManager.MouseFingerPositionWorldSpace; return new Vector3(w.X, w.Y, 0); } }

    protected override void Awake()
    {
        if (CleanButton is not null) CleanButton.PressedChanged += down => m_pressed = down;
    }

    /// <summary>Wires the pressed state of a button made after this component.</summary>
    public void Bind(UiButton button)
    {
        CleanButton = button;
        button.PressedChanged += down => m_pressed = down;
    }

    protected override void OnDestroy()
    {
        if (_cleanTab.IsAlive()) SceneNode.Destroy(_cleanTab!);
        IsCleanModel = false;
    }

    protected override void Update()
    {
        // The tab lives on the shared HUD panel; off a board (the world map, a switch) it has nothing to clean.
        bool onBoard = Game.GameState == GameStateID.InLevel && DrawnObject.CurrentBoard is not null;
        if (CleanButton is { } b && b.Node.ActiveSelf != onBoard) b.Node.SetActive(onBoard);
        if (!onBoard) return;
        if (GuideMask.MaskUILock) return;
        if (InputManager.IsDown(KeyInputID.MainAction)) { Cleaning(); return; }
        if (!_isClean) return;
        _isClean = false;
        if (ButtonSprite is not null) ButtonSprite.Alpha = 1;
        if (_cleanTab is not null) _cleanTab.LocalScale = Vector3.Zero;
        _cleanTabDrawnObject?.CleanTabDragUp();
        IsCleanModel = false;
    }

    public void Cleaning()
    {
        // The press on the tab brings the marker out; while the finger stays down (the tab's button still counts as
        // pressed as the finger leaves it) the marker follows it.
        if (m_pressed && !_isClean)
        {
            EnsureMarker();
            _cleanTab!.LocalScale = Vector3.One;
            _cleanTab.Position = _mousePos;
            _myLastPos = _cleanTab.Position;
            _isClean = true;
            return;
        }
        if (!_isClean) return;
        var at = _mousePos;
        if (at != _myLastPos && _cleanTab is not null)
        {
            _cleanTab.Position = at;
            _myLastPos = at;
            _cleanTabDrawnObject?.CleanTabDragDown(_cleanTabDrawnObject, new Vector2(at.X, at.Y));
            if (InLevel_UIEventHandler.Current is { } hud) hud.LastStorageBoxState = StorageBoxState.Clean;
        }
        if (ButtonSprite is not null) ButtonSprite.Alpha = 0;
        IsCleanModel = true;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickCleaning);
    }

    /// <summary>The marker: a broom-and-bin badge that rides under the finger, made once and reused.</summary>
    private void EnsureMarker()
    {
        if (_cleanTab.IsAlive()) return;
        _cleanTab = new SceneNode(k_markerName);
        var art = new SceneNode("Sprite", _cleanTab) { LocalPosition = new Vector3(0, 0.35f, 0) };
        var r = art.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Icon_Cross");
        r.SortingLayerName = "InWorldUI";
        r.SortingOrder = 80;
        art.LocalScale = new Vector3(0.6f, 0.6f, 1);
        _cleanTabDrawnObject = _cleanTab.AddComponent<DrawnObject>();
        _cleanTabDrawnObject.SetMatchState(MatchStateID.DrawOnly);
        // The marker only lends the object's drop-target searches; it is no kind of the board, so it never starts as
        // one (starting would look for its kind, report it missing and destroy the marker under the finger).
        _cleanTabDrawnObject.Enabled = false;
    }

    /// <summary>The HUD's clean button: asks first how the tab is used.</summary>
    public void ShowCleanPopup() => OpenCleanPopup();

    /// <summary>Explains the clean tab: the tab's own plain tap and the storage box's clean button open it.</summary>
    public static void OpenCleanPopup()
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickClean);
        if (InLevel_UIEventHandler.Current is { } hud) hud.LastStorageBoxState = StorageBoxState.Clean;
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Component_Vitr_ModalClean.Template), PopupAdditionMode.STACK);
    }
}

/// <summary>The clean tab's explanation: drag the marker onto what should go.</summary>
public sealed class Component_Vitr_ModalClean : Popup
{
    public const string Template = "ModalClean";

    public void ClosePopup()
    {
        Hide(true, true, true, false, false, true);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }
}
