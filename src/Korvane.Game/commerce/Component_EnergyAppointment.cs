using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keeps energy coming back: once the energy appointment falls due on the server-corrected clock it is cashed in
/// (one energy per interval that passed, within the cap) and moves on to the next interval. It rides on the HUD's
/// energy bar, so it runs wherever that bar is shown (levels and the camp); the intervals that pass where there is
/// no bar (the world map, a closed game) are cashed in at its first look afterwards.
/// </summary>
public sealed class Component_EnergyAppointment : Component
{
    /// <summary>How many times an appointment was cashed in; for tests.</summary>
    public int CashIns { get; private set; }

    /// <summary>The one on a node (the HUD's energy bar), added when missing.</summary>
    public static Component_EnergyAppointment Ensure(SceneNode on) =>
        on.GetComponent<Component_EnergyAppointment>() ?? on.AddComponent<Component_EnergyAppointment>();

    /// <summary>The seconds until the next energy on the server-corrected clock; null when there is no appointment.</summary>
    public static int? SecondsToNextEnergy => Currencies.s_nextEnergyTime is { } t ? Math.Max(0, t.Appointment_SecondsUntil(true)) : null;

    protected override void Update() => CashInApptAndResetIfDone();

    /// <summary>Cashes the appointment in when it is due; nothing before it (and nothing while there is none yet).</summary>
    public void CashInApptAndResetIfDone()
    {
        if (Currencies.s_nextEnergyTime is not { } t || t.Appointment_SecondsUntil(true) > 0) return;
        CashIns++;
        Currencies.UpdateEnergyFromAppointment();
    }

    /// <summary>The developers' console moved the appointment: cash it in now when it is due.</summary>
    public void Cheat_ApptChanged() => CashInApptAndResetIfDone();

    /// <summary>Tells the scene's appointment, when it has one, that the console moved it.</summary>
    public static void TellSceneApptChanged() => Scenes.FindFirst<Component_EnergyAppointment>()?.Cheat_ApptChanged();
}
