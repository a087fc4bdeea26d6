namespace Korvane.Engine;

/// <summary>
/// A checkbox or, with a <see cref="Group"/> other than 0, a radio button: a click flips <see cref="Value"/>, and
/// turning one on in a group turns the others off. <see cref="ActiveMark"/> shows the value.
/// </summary>
public sealed class UiToggle : Component, IUiClickHandler
{
    private bool value;
    public int Group;
    /// <summary>In a group: whether clicking the one that is on may turn it off.</summary>
    public bool OptionCanBeNone;
    public readonly UiEvent OnChange = new();
    /// <summary>Shown (alpha 1, or active) while the value is on.</summary>
    public SceneNode? ActiveMark;

    /// <summary>The toggle whose change is being reported, for <see cref="OnChange"/> callbacks.</summary>
    public static UiToggle? Current { get; private set; }

    public bool Value { get => value; set => Set(value); }

    public void Set(bool v, bool notify = true)
    {
        if (v == value) { ShowMark(); return; }
        value = v;
        if (v && Group != 0 && node is not null)
            foreach (var other in UiSystem.Current.Toggles.ToArray())
                if (other != this && other.Group == Group && other.value && other.IsActiveAndEnabled) other.Set(false, notify);
        ShowMark();
        if (!notify) return;
        var prev = Current;
        Current = this;
        try { OnChange.Invoke(); } finally { Current = prev; }
    }

    private void ShowMark()
    {
        if (ActiveMark is null || ActiveMark.IsDestroyed) return;
        if (ActiveMark.GetComponent<Widget>() is { } w) w.Alpha = value ? 1 : 0;
        else ActiveMark.SetActive(value);
    }

    protected override void OnEnable()
    {
        var s = UiSystem.Current;
        if (!s.Toggles.Contains(this)) s.Toggles.Add(this);
        ShowMark();
    }

    protected override void OnDisable() => UiSystem.Current.Toggles.Remove(this);

    void IUiClickHandler.OnClick()
    {
        if (value && Group != 0 && !OptionCanBeNone) return;
        Set(!value);
    }
}
