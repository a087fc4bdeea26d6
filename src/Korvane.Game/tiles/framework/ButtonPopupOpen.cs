using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// A button that opens its popup, unless that popup is already on top; it shows only once the player has cleared a
/// level.
/// </summary>
public sealed class ButtonPopupOpen : Component
{
    public E_Popup popupType;
    public UiButton? button;

    protected override void Start()
    {
        button ??= GetComponent<UiButton>();
        button?.OnClick.Add(OnClick);
    }

    public void OnClick()
    {
        var m = PopupManager.Instance;
        if (!m.IsSamePopUpWithCurrentPopUp(popupType)) m.Open(popupType);
    }

    protected override void Update()
    {
        bool show = PlayerDataManager.Instance.GetMaxStage() > 0;
        for (int i = 0; i < Node.ChildCount; i++)
            if (Node.GetChild(i).ActiveSelf != show) Node.GetChild(i).SetActive(show);
        if (GetComponent<UiCollider>() is { } c && c.Enabled != show) c.Enabled = show;
    }
}
