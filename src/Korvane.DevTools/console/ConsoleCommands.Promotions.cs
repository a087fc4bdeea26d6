using System.Globalization;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Cheats for the promotion days, the novice, energy booster and prosperity packages and the server offers: each
/// moves one of their clocks (or clears their records) through the owner's own developer hook.
/// </summary>
public static partial class ConsoleCommands
{
    // ------------------------------------------------------------------ promotion days

    /// <summary>Forgets every promotion day, the active and the ended ones, and saves the player data.</summary>
    public static void Kapow_Clear()
    {
        CrazyKapowManager.Debug_ClearKapowData();
        CrazyKapowManager.SavePlayerData();
        DeveloperConsole.Print("The promotion days are cleared.");
    }

    /// <summary>The active monthly-card day ends a minute from now.</summary>
    public static void Kapow_MonthlyCardEndsSoon()
    {
        if (CrazyKapowManager.HasNeedKP(RebateType.MonthlyCard) is null) { DeveloperConsole.Print("No monthly-card day is on."); return; }
        CrazyKapowManager.Debug_SetMonthlyCardEndTimer();
        DeveloperConsole.Print("The monthly-card day ends in a minute.");
    }

    // ------------------------------------------------------------------ novice and booster packs

    public static void Novice_SkipTime()
    {
        PackageConfigureManger.Debug_SkipNoviceTime();
        DeveloperConsole.Print("The novice pack ends in a minute.");
    }

    public static void Novice_SkipTimeHour()
    {
        PackageConfigureManger.Debug_SkipNoviceTime_Hour();
        DeveloperConsole.Print("The novice pack ends in 12 hours.");
    }

    public static void Novice_SkipRefreshTime()
    {
        PackageConfigureManger.Debug_SkipNoviceRefreshTime();
        DeveloperConsole.Print("The novice popup may show again now.");
    }

    public static void EnergyBooster_SkipRefreshTime()
    {
        PackageConfigureManger.Debug_SkipEBRefreshTime();
        DeveloperConsole.Print("The energy booster offer may come again now.");
    }

    /// <summary>The booster day ends that many days earlier, so the next booster day comes at once.</summary>
    public static void EnergyBooster_SkipEndTime(int days)
    {
        if (days == 0) { DeveloperConsole.Print("0 days: nothing done."); return; }
        PackageConfigureManger.Debug_SkipEBEndTime(days);
        DeveloperConsole.Print("The booster day ends " + days.ToString(CultureInfo.InvariantCulture) + " days earlier.");
    }

    public static void Prosperity_SkipTriggerTime()
    {
        PackageConfigureManger.Debug_SkipProsperityTiggerTime();
        DeveloperConsole.Print("The prosperity popup may show again in a second.");
    }

    public static void Prosperity_SkipTime()
    {
        PackageConfigureManger.Debug_SkipProsperityTime();
        DeveloperConsole.Print(PackageConfigureManger.InHomeArea() ? "The scheduled prosperity package opens in 2 seconds." : "The scheduled prosperity package opens in a minute.");
    }

    public static void Prosperity_SkipEndTime()
    {
        PackageConfigureManger.Debug_SkipProsperityEndTime();
        DeveloperConsole.Print("The prosperity package ends in a minute.");
    }

    // ------------------------------------------------------------------ server offers

    /// <summary>Every active server offer has 10 seconds left.</summary>
    public static void Offers_ExpireAll()
    {
        if (VxServices.TryGetCRMOfferService() is not CRMOfferManagementService offers) { DeveloperConsole.Print(NotAvailable); return; }
        offers.Debug_ExpireAllOffers();
        DeveloperConsole.Print("Every active offer ends in 10 seconds.");
    }

    /// <summary>Every offer in the history ended that many hours ago, so shorter cool-downs are over.</summary>
    public static void Offers_SetExpireTime(double hours)
    {
        if (hours < 0 || double.IsNaN(hours) || double.IsInfinity(hours)) { DeveloperConsole.Print("The hours must be 0 or more. Nothing done."); return; }
        if (VxServices.TryGetCRMOfferService() is not CRMOfferManagementService offers) { DeveloperConsole.Print(NotAvailable); return; }
        offers.Debug_SetExpireTimeForAllOffers(hours);
        DeveloperConsole.Print("Every past offer ended " + hours.ToString(CultureInfo.InvariantCulture) + " hours ago.");
    }
}
