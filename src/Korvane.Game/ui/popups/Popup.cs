using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>
/// The base of every screen the popup manager shows: brought up with its definition by <see cref="Init"/>, taken down
/// by <see cref="Hide"/>, whose flags say whether it leaves the queue and which callbacks run.
/// </summary>
public class Popup : Component
{
    /// <summary>The cached instance is destroyed at every switch of place.</summary>
    public bool DestroyOnSceneChange;
    /// <summary>Destroyed at every hide and never cached.</summary>
    public bool DestroyOnHide;
    /// <summary>The back key may close this popup.</summary>
    public bool ESCPressedSwitch = true;

    private bool _isVisible;
    private PopupDefinition? _definition;

    public bool IsVisible => _isVisible;
    public PopupDefinition? Definition => _definition;

    private static PopupManager? Manager => PopupManager.Exists ? PopupManager.Instance : null;

    /// <summary>Brings the popup up with its show animation; screens override it, call it and fill themselves.</summary>
    public virtual void Init(PopupDefinition definition) => ManualInit(definition);

    /// <summary>Brings the popup up without a show animation (it opens over a popup that stays on screen).</summary>
    public virtual void SecondaryPopupInit(PopupDefinition definition)
    {
        MarkShown(definition);
        AttachClosers(definition);
        Manager?.SetScreenDrop(definition.ShowBackDrop, definition.BackdropColourMode);
    }

    public void ManualInit(PopupDefinition definition)
    {
        MarkShown(definition);
        if (GetComponent<Component_Vitr_UITransition>() is { } transition) transition.Show();
        else
        {
            var anims = new List<ControlPopupAnimation>();
            Node.GetComponentsInChildren(anims, includeInactive: true);
            foreach (var a in anims)
                if (!a.isCloseAnim) PopupLayers.MoveTo(a.Node, PopupLayers.BeforeAnimation);
        }
        AttachClosers(definition);
        Manager?.SetScreenDrop(definition.ShowBackDrop, definition.BackdropColourMode);
    }

    private void MarkShown(PopupDefinition definition)
    {
        _isVisible = true;
        _definition = definition;
        Node.SetActive(true);
        // A popup that comes back from under another one answers the back key again.
        SetBackButtonCloserEnabled(true);
    }

    private void AttachClosers(PopupDefinition definition)
    {
        if (definition.ReactExternalTap && GetComponent<Component_Popup_CloseWithExternalTap>() is null) AddComponent<Component_Popup_CloseWithExternalTap>();
        if (definition.ReactBackButton && GetComponent<Component_Popup_CloseWithBackButton>() is null) AddComponent<Component_Popup_CloseWithBackButton>();
    }

    /// <summary>Marks the popup visible again with its own backdrop; nothing else is redone.</summary>
    public void ReturnFirstPopupToResetData()
    {
        _isVisible = true;
        SetBackButtonCloserEnabled(true);
        if (_definition is { } d) Manager?.SetScreenDrop(true, d.BackdropColourMode);
    }

    /// <summary>Turns the back-key closer on or off (the manager turns it off while the popup is covered).</summary>
    public void SetBackButtonCloserEnabled(bool enabled)
    {
        if (GetComponent<Component_Popup_CloseWithBackButton>() is { } closer) closer.Enabled = enabled;
    }

    /// <summary>Runs when the popup stops counting as shown (hidden or covered), before it leaves the screen.</summary>
    protected virtual void OnHidden() { }

    /// <summary>
    /// Takes the popup down. Close and cancel buttons call Hide(true, true, true, false, false, true), accept buttons
    /// Hide(false, true, true, false, false, true).
    /// </summary>
    public void Hide(bool cancelledOrClosed, bool removeFromQueue, bool initiateCallbacks, bool skipVisibleChecking, bool isShowLastPopup, bool isNeedRefresh)
    {
        if (!_isVisible && !skipVisibleChecking) return;
        var manager = Manager;
        if (IsDestroyed || (removeFromQueue && manager?.GetPopup() is { } head && !ReferenceEquals(head.Popup, this)))
        {
            GuiManager.ErrorMessage("Popup Manager: Can't hide a non showing popup: " + (_definition?.BlueprintName ?? "") + ", Popup itself thinks it is visible!");
            return;
        }
        _isVisible = false;
        manager?.SetScreenDrop(false, PopupDefinition.BackdropMode.Normal);
        try { OnHidden(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "Popup.OnHidden"); }
        if (!isShowLastPopup)
        {
            if (GetComponent<Component_Vitr_UITransition>() is { } transition) transition.Hide();
            else Node.SetActive(false);
        }
        if (removeFromQueue) manager?.HidePopup();
        var d = _definition;
        if (!isShowLastPopup && d is not null)
        {
            Run(d.OnDisappear, "OnDisappear");
            if (initiateCallbacks) Run(cancelledOrClosed ? d.OnCloseOrCancel : d.OnAccept, cancelledOrClosed ? "OnCloseOrCancel" : "OnAccept");
        }
        if (DestroyOnHide && !IsDestroyed) SceneNode.Destroy(Node);
        if (removeFromQueue) manager?.RefreshShowingPopup(false, isNeedRefresh);
        if (manager is not null && manager.ActivitiesPopupCount == 0) PopupHooks.Hud?.ShowOperationalActivityMainUIPopup();
    }

    private static void Run(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, what); }
    }

    /// <summary>Closes as closed or cancelled: the close and cancel buttons.</summary>
    public void HideAsClosed() => Hide(true, true, true, false, false, true);

    /// <summary>Closes as accepted: the accept buttons.</summary>
    public void HideAsAccepted() => Hide(false, true, true, false, false, true);
}

/// <summary>Generic popups without logic of their own.</summary>
public class GenericPopup : Popup
{
    public override void Init(PopupDefinition definition) => base.Init(definition);

    public void OnCloseClicked() => HideAsClosed();
}

public class MoreInfoPopup : Popup
{
    public void DoClose() => HideAsAccepted();
}

/// <summary>Two callbacks for a confirm and a cancel button; it hides nothing itself.</summary>
public sealed class Component_Vitr_GenericPopup : Component
{
    private Action? onConfirm, onCancel;

    public void Init(Action? confirm, Action? cancel) { onConfirm = confirm; onCancel = cancel; }
    public void OnConfirmClicked() => onConfirm?.Invoke();
    public void OnCancelClicked() => onCancel?.Invoke();
}
