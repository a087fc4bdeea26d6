namespace Zarvo.Korvane;

/// <summary>
/// Keeps energy coming back: once the energy appointment falls due on the server-corrected clock it is cashed in
/// (one energy per interval that passed, within the cap) and moves on to the next interval. The game's own update
/// ticks it every frame once the data are loaded, wherever the player is (camp, level, world map, the tile game,
/// behind a full-screen window), so no screen being hidden holds energy back; the HUD's energy bar only shows it.
/// The intervals that pass while the game is closed are cashed in at the first tick after the next start.
/// </summary>
public static class EnergyAppointment
{
    /// <summary>The seconds until the next energy on the server-corrected clock; null when there is no appointment.</summary>
    public static int? SecondsToNextEnergy => Currencies.s_nextEnergyTime is { } t ? Math.Max(0, t.Appointment_SecondsUntil(true)) : null;

    /// <summary>Cashes the appointment in when it is due; nothing before it (and nothing while there is none yet).</summary>
    public static void Tick()
    {
        // A new place makes its time-pass earn's analytics map at once, in its arrival, not in the steady frame the
        // next interval falls due in.
        var level = Game.CurrentLevel?.ID;
        if (!ReferenceEquals(level, s_earnMadeFor))
        {
            s_earnMadeFor = level;
            VxAnalyticsHelper.MakeItemlessEarnAhead(CurrencyID.Energy, EnumEconEarnType.TIME_PASS, level, 1);
        }
        if (Currencies.s_nextEnergyTime is not { } t || t.Appointment_SecondsUntil(true) > 0) return;
        Currencies.UpdateEnergyFromAppointment();
    }

    private static string? s_earnMadeFor = "";
}
