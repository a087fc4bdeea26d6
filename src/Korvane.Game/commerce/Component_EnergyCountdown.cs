using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The time to the next energy, under the HUD's energy bar: shown while energy is below its cap, hidden when it is
/// full. The text changes once a second; each second's text is made once and kept, so a running countdown makes
/// no garbage after its first round.
/// </summary>
public sealed class Component_EnergyCountdown : Component
{
    public UiLabel? Label;

    private int shownSeconds = -1;
    private static readonly string?[] s_texts = new string?[3600];

    /// <summary>What the label reads now: the countdown, or null while it is hidden.</summary>
    public string? Shown => Label is { IsDestroyed: false } l && l.Node.ActiveSelf ? l.Text : null;

    protected override void Update()
    {
        if (Label is not { IsDestroyed: false } label) return;
        bool running = !Currencies.IsFull(CurrencyID.Energy) && EnergyAppointment.SecondsToNextEnergy is not null;
        if (label.Node.ActiveSelf != running) label.Node.SetActive(running);
        if (!running) { shownSeconds = -1; return; }
        int s = EnergyAppointment.SecondsToNextEnergy!.Value;
        if (s == shownSeconds) return;
        shownSeconds = s;
        label.Text = TextOf(s);
    }

    private static string TextOf(int seconds)
    {
        if (seconds < 0 || seconds >= s_texts.Length) return Timer.GetEnergyCountDownString(seconds);
        return s_texts[seconds] ??= Timer.GetEnergyCountDownString(seconds);
    }
}
