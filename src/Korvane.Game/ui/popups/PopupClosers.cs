using Korvane.Engine;

namespace Zarvo.Korvane.Components;

/// <summary>Closes its popup as cancelled when the back key is released (late in the frame).</summary>
public sealed class Component_Popup_CloseWithBackButton : Component
{
    private Popup? _popup;

    protected override void Awake() => _popup = GetComponent<Popup>();

    protected override void LateUpdate()
    {
        _popup ??= GetComponent<Popup>();
        // A popup fading out after its hide no longer answers.
        if (_popup is not { IsVisible: true, ESCPressedSwitch: true } popup || !Game.AndroidBackButtonOrESCPressed) return;
        // One press closes one popup: the popup that comes up next waits for the next press.
        Game.ConsumeBackButtonPress();
        DEBUG.TEST_SimulateAndroidBackButtonPress = false;
        if (popup.Definition is { OnBackButton: { } onBack } d)
        {
            d.OnBackButton = null;
            try { onBack(); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "OnBackButton"); }
        }
        if (popup is DrawnobjectDetailView detail)
        {
            try { detail.onOpenSpecialEffect?.Invoke(true); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "onOpenSpecialEffect"); }
            // The popup beneath stayed on screen and is not brought up again.
            popup.Hide(true, true, true, false, false, false);
            return;
        }
        UI.PopupHooks.StoreOrb?.ClickLootOrb();
        popup.Hide(true, true, true, false, false, true);
    }
}

/// <summary>
/// Closes its popup when the main action is pressed outside it: the press arms it and the touched node is judged on
/// the next frame, so a press on the frame the closer was enabled never counts.
/// </summary>
public sealed class Component_Popup_CloseWithExternalTap : Component
{
    public const SoundBundleId PageFlipSound = SoundBundleId.SFX_Bundle_PageFlipSound;

    private bool _justCreated = true;
    private Popup? _popup;
    private bool isPopupNull = true;
    private bool checkNextFrame;
    /// <summary>Without a popup, a tap outside deactivates this node.</summary>
    public bool NeedCloseWithoutPopup;

    protected override void OnEnable()
    {
        checkNextFrame = false;
        _justCreated = true;
        _popup = GetComponent<Popup>();
        isPopupNull = _popup is null;
        if (isPopupNull && !NeedCloseWithoutPopup)
            GuiManager.ErrorMessage("Popup Manager: CloseWithExternalTap was put on a non Popup object. The object is " + Node.Name + "!");
    }

    protected override void Update()
    {
        if (checkNextFrame)
        {
            checkNextFrame = false;
            if (!PopupTouch.KeepsOpen(UiEventSystem.HitNode, Node)) Close();
            return;
        }
        if (isPopupNull && !NeedCloseWithoutPopup) return;
        if (_justCreated) { _justCreated = false; return; }
        if (InputManager.InputJustPressed(KeyInputID.MainAction)) checkNextFrame = true;
    }

    private void Close()
    {
        if (NeedCloseWithoutPopup) { Node.SetActive(false); return; }
        if (_popup is null) return;
        _popup.Hide(true, true, true, false, false, true);
        AudioManager.Play(PageFlipSound, SoundBundleMode.Sequential);
    }
}

/// <summary>Closes a small info panel placed in the world when the main action is pressed outside it.</summary>
public sealed class Component_Vitr_InWorld_CloseWithExternalTap : Component
{
    private bool _justCreated = true;
    private Component_Vitr_UITransition? m_uiTransition;
    public Action? Event_ToCallWhenHideIsActivated;

    protected override void OnEnable()
    {
        _justCreated = true;
        m_uiTransition = GetComponent<Component_Vitr_UITransition>();
        if (GetComponent<Component_Popup_CloseWithBackButton>() is null) AddComponent<Component_Popup_CloseWithBackButton>();
    }

    protected override void Update()
    {
        if (_justCreated) { _justCreated = false; return; }
        if (!InputManager.InputJustPressed(KeyInputID.MainAction) || PopupTouch.KeepsOpen(UiEventSystem.HitNode, Node)) return;
        try { Event_ToCallWhenHideIsActivated?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Event_ToCallWhenHideIsActivated"); }
        if (m_uiTransition.IsAlive()) m_uiTransition!.Hide();
        else Node.SetActive(false);
    }
}

/// <summary>Closes a canvas-style popup when the main action is pressed while the pointer is outside its area.</summary>
public sealed class Component_Kesh_CloseWithExternalTap : Component, IUiHoverHandler
{
    private bool hasFocus;
    private Popup? _popup;

    public bool HasFocus => hasFocus;

    protected override void OnEnable() => _popup = GetComponent<Popup>();

    void IUiHoverHandler.OnHover(bool over) => hasFocus = over;

    protected override void Update()
    {
        // Buttons inside take the hover themselves; the pointer over them is still inside.
        if (UiEventSystem.HoveredNode is { } hovered && hovered.IsChildOf(Node)) hasFocus = true;
        if (!InputManager.InputJustPressed(KeyInputID.MainAction) || hasFocus) return;
        hasFocus = false;
        if (_popup is not null) _popup.Hide(true, true, true, false, false, true);
        else Node.SetActive(false);
    }
}

/// <summary>Marks a node as part of a modal dialog: taps on it never count as outside another popup.</summary>
public sealed class ModalDialogCounter : Component
{
    private static int _numEnabledModals;

    public static int EnabledModals => _numEnabledModals;
    public static bool AreAnyPopupsShowing() => _numEnabledModals > 0;
    public static void Clear() => _numEnabledModals = 0;

    protected override void OnEnable() => _numEnabledModals++;
    protected override void OnDisable() => _numEnabledModals = Math.Max(0, _numEnabledModals - 1);
}

internal static class PopupTouch
{
    /// <summary>A touch keeps a popup open on its own node or beneath it, or on a node of a modal dialog.</summary>
    public static bool KeepsOpen(SceneNode? touched, SceneNode own)
    {
        if (touched is null || touched.IsDestroyed) return false;
        if (touched.IsChildOf(own)) return true;
        if (touched.GetComponent<ModalDialogCounter>() is not null) return true;
        return touched.Parent?.GetComponent<ModalDialogCounter>() is not null;
    }
}
