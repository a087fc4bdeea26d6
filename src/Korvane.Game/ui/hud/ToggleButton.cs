using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>An on/off switch: two sprites, one shown for each state, and a caption of the state.</summary>
public sealed class ToggleButton : Component
{
    public SceneNode? m_buttonSpriteOn, m_buttonSpriteOff;
    public UiLabel? m_text;
    public string OnText = "Script/On", OffText = "Script/Off";
    public bool ShowElipsisAfterText;
    public bool ToggleOnPress = true;
    public bool m_isOn, m_isOnOffSwapped;

    /// <summary>Runs after a click changed the state, with the new state.</summary>
    public Action<bool>? Toggled;

    public bool isOn => m_isOn;
    public bool Off => !m_isOn;

    public void Turn(bool on) { if (on) TurnOn(); else TurnOff(); }
    public void SetTurnOnOffSwapped(bool swapped) => m_isOnOffSwapped = swapped;

    public void TurnOn() { Show(true); m_isOn = true; }
    public void TurnOff() { Show(false); m_isOn = false; }

    private void Show(bool on)
    {
        bool onLook = on != m_isOnOffSwapped;
        m_buttonSpriteOn?.SetActive(onLook);
        m_buttonSpriteOff?.SetActive(!onLook);
        if (m_text is not null) m_text.Text = ScriptLocalization.GetOrTerm(onLook ? OnText : OffText) + (ShowElipsisAfterText ? "..." : "");
    }

    /// <summary>Bound to the switch's click: flips the state when this switch flips on a press.</summary>
    public void Event_ToggledByUIButton()
    {
        if (!ToggleOnPress) return;
        Turn(!m_isOn);
        Toggled?.Invoke(m_isOn);
    }
}
