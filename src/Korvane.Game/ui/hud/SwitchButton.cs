using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A sliding on/off switch: the handle sits right when on and left when off, over the matching background. Each click
/// flips it and tells <see cref="onToggle"/> the new state; setting <see cref="IsChecked"/> to the state it already
/// has tells nobody.
/// </summary>
public sealed class SwitchButton : Component, IUiClickHandler
{
    public const float HandleOnX = 46, HandleOffX = -2;

    public SceneNode? backgroundOff, backgroundOn, handle;
    public bool InitiallyChecked;
    public bool checkedStatus;

    /// <summary>Told the new state after every change.</summary>
    public event Action<bool>? onToggle;

    public bool IsChecked
    {
        get => checkedStatus;
        set { if (value != checkedStatus) Flip(); }
    }

    protected override void Start()
    {
        if (InitiallyChecked && !checkedStatus) Flip();
    }

    void IUiClickHandler.OnClick() => Flip();

    private void Flip()
    {
        checkedStatus = !checkedStatus;
        if (handle is not null) handle.LocalPosition = new Vector3(checkedStatus ? HandleOnX : HandleOffX, handle.LocalPosition.Y, handle.LocalPosition.Z);
        if (backgroundOff is not null && backgroundOff.ActiveSelf == checkedStatus) backgroundOff.SetActive(!checkedStatus);
        if (backgroundOn is not null && backgroundOn.ActiveSelf != checkedStatus) backgroundOn.SetActive(checkedStatus);
        if (onToggle is { } listeners)
        {
            try { listeners(checkedStatus); }
            catch (Exception e) { GuiManager.ErrorMessage(e, "SwitchButton.onToggle"); }
        }
    }
}

/// <summary>One tab of a tab bar: lit when active, dark otherwise; a click makes it the active one and tells its owner.</summary>
public sealed class Component_Vitr_ToggleVisual : Component, IUiClickHandler
{
    public SceneNode? lightVisual, darkVisual;
    public UiLabel? tagLabel;
    public Action<Component_Vitr_ToggleVisual>? toggleClickCallback;
    public Action<int>? clickCallback;
    public RarityID tagRarity;
    public int tabIndex;
    private bool isActive;

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            lightVisual?.SetActive(value);
            darkVisual?.SetActive(!value);
        }
    }

    public void InitialData(string text, RarityID rarity)
    {
        if (tagLabel is not null) tagLabel.Text = text;
        tagRarity = rarity;
    }

    public void InitialData(string text, int index)
    {
        if (tagLabel is not null) tagLabel.Text = text;
        tabIndex = index;
    }

    public void SetupCallback(Action<Component_Vitr_ToggleVisual>? toggleCallback, Action<int>? indexCallback)
    {
        toggleClickCallback = toggleCallback;
        clickCallback = indexCallback;
    }

    void IUiClickHandler.OnClick() => OnClicked();

    public void OnClicked()
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickEggPage);
        IsActive = true;
        toggleClickCallback?.Invoke(this);
        clickCallback?.Invoke(tabIndex);
    }

    /// <summary>Neither visual: the tab cannot be chosen.</summary>
    public void NotClickable()
    {
        lightVisual?.SetActive(false);
        darkVisual?.SetActive(false);
    }
}
