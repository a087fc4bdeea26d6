using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Cheats for the energy clock, test purchases, shop and pass resets, victory chests, saves, rating prompts, tips and
/// timers. Each goes through its owner's own operation; where the owner is not in the game the command says so.
/// </summary>
public static partial class ConsoleCommands
{
    public const string NotAvailable = "not available";
    public const string k_testGamixIAPPurchaseID = "awxz";
    public const string LifeDeprecated = "'Life' currency is deprecated!";
    public const string NoSuchPack = "Could not find purchasable item definition with Gamix IAP ID: ";
    public const string NotFakeStore = "Test purchases go only through the local test store.";
    public const string RatingNotMet = "The requirements for showing the Rating prompt have not been met yet.";
    public const string TimedShopReset = "[Zarvo] DEBUG -- reset timed shop entries";

    /// <summary>The next energy point comes in that many seconds (server clock); due now, it is cashed in at once.</summary>
    public static void SetEnergySecsLeft(string seconds)
    {
        if (!TryAmount(seconds, "number of seconds", out int n)) return;
        Currencies.s_nextEnergyTime = new TimeStamp(n, true);
        EnergyAppointment.Tick();
        DeveloperConsole.Print("Next energy in " + n.ToString(CultureInfo.InvariantCulture) + " s.");
    }

    /// <summary>Sends today's energy booster flier over the camp now (its cool-down is skipped; the day's gates still hold).</summary>
    public static void EnergyBoosterFlier()
    {
        PackageConfigureManger.Debug_SkipEBRefreshTime();
        PackageConfigureManger.TriggerEBPack();
        var pack = PackageConfigureManger.CurrentEBPack;
        DeveloperConsole.Print(pack is not null && PackageConfigureManger.CurrentEBFlyDics.ContainsKey(pack.GemSaveID)
            ? "The flier for " + pack.GemSaveID + " is on its way."
            : "No energy booster offer now (home camp, first three days, not bought yet).");
    }

    /// <summary>Shows the clone gift bag offer of that table row (0 is the first) as a discovery would.</summary>
    public static void CloneGift(string row)
    {
        if (!TryAmount(row, "table row", out int n)) return;
        DeveloperConsole.Print(CloneGiftBagManager.Debug_CloneGift(n)
            ? "The clone gift bag offer of row " + n.ToString(CultureInfo.InvariantCulture) + " is up."
            : "No clone gift bag offer for row " + n.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public static void SetLifeSecsLeft(string seconds)
    {
        _ = seconds;
        EngineLog.Error(LifeDeprecated);
        DeveloperConsole.Print(LifeDeprecated);
    }

    /// <summary>Buys the test pack through the store's normal flow, once the store is ready and packs exist.</summary>
    public static void TestPurchase()
    {
        if (!Billing.Ready || PremiumCurrencyPackDefinition.Definitions.Count == 0) { DeveloperConsole.Print("The store is not ready."); return; }
        TestPurchase(k_testGamixIAPPurchaseID);
    }

    /// <summary>
    /// Starts buying the pack through the purchase flow (the store's own confirmation, the receipt check and the one
    /// grant); nothing is handed out here. Only the local test store takes such a purchase.
    /// </summary>
    public static void TestPurchase(string storeId)
    {
        if (!PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(storeId ?? "", out var pack)) { Refuse(NoSuchPack + storeId); return; }
        if (Billing.Instance is not { } billing || !Billing.Ready) { DeveloperConsole.Print("The store is not ready."); return; }
        if (!billing.UsesTestStore) { Refuse(NotFakeStore); return; }
        billing.TryMakePurchase(pack);
        DeveloperConsole.Print("Buying " + pack.GamixID + " through the test store.");
    }

    public static void Shop_ResetOneTimePurchases()
    {
        ShopSaveManager.Debug_ResetOneTimePurchases();
        DeveloperConsole.Print("One-time packs can be bought again.");
    }

    public static void Shop_ResetUnlocks()
    {
        ShopSaveManager.Debug_ResetShopUnlocks();
        DeveloperConsole.Print("Shop unlocks are reset.");
    }

    public static void Shop_ResetTimedShop()
    {
        ShopSaveManager.Debug_ResetTimedShopEntries();
        VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        EngineLog.Warning(TimedShopReset);
        DeveloperConsole.Print(TimedShopReset);
    }

    public static void DailyPass_Clear()
    {
        DailyPass.Debug_ClearDailyPass();
        DeveloperConsole.Print("The daily pass is gone.");
    }

    public static void DailyPass_ClearToday()
    {
        DailyPass.Debug_SetTodayAsNotCollected();
        DeveloperConsole.Print("Today's daily-pass gems can be collected again.");
    }

    public static void DailyPass_SetDaysLeft(int days)
    {
        if (days < 0) { DeveloperConsole.Print("The days left must be 0 or more. Nothing done."); return; }
        DailyPass.Debug_SetDaysLeft(days);
        DeveloperConsole.Print("Daily pass days left: " + days.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public static void DeleteSavedVictoryChests()
    {
        VictoryChestManager.DeleteChestsInventory();
        VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        DeveloperConsole.Print("The victory chests are emptied.");
    }

    /// <summary>The delete dialog the last <see cref="DeleteAllSaves"/> opened.</summary>
    internal static SaveDialog? DeleteDialog;

    /// <summary>Asks first (the game's own delete dialog); deleting quits the game.</summary>
    public static void DeleteAllSaves()
    {
        DeleteDialog = SaveLoad.DELETE_ALL_SAVES(true);
        DeveloperConsole.Print("Confirm in the dialog to delete every save and quit.");
    }

    /// <summary>The platform has no store rating prompt.</summary>
    public static void ShowRatingDialog() => DeveloperConsole.Print(NotAvailable);

    public static void ResetRatingDialog() => DeveloperConsole.Print(NotAvailable);

    public static void TryShowRatingDialog()
    {
        if (Game.Instance is not { } game) { DeveloperConsole.Print(NotAvailable); return; }
        if (!game.TryShowRatingDialog()) Refuse(RatingNotMet);
    }

    public static void ShowPreRateDialog() => Game.ShowPreRateDialog();

    /// <summary>Every tip counts as never shown, and the stored tip record goes.</summary>
    public static void ResetTutorial()
    {
        TomeTip.ResetAllProgress();
        VxSaveLoad.ClearTutorialData();
        Track.ResetTutorial();
        DeveloperConsole.Print("Tips are reset.");
    }

    /// <summary>Shows the tip even when it was shown before; the repeat switch is left as it was.</summary>
    public static void ShowTutorial(string tipId)
    {
        bool before = DEBUG.Tips_AllowRepeats;
        DEBUG.Tips_AllowRepeats = true;
        try
        {
            if (!TomeTip.ShowDialog(tipId)) DeveloperConsole.Print("The tip '" + tipId + "' did not show.");
        }
        finally
        {
            DEBUG.Tips_AllowRepeats = before;
        }
    }

    /// <summary>
    /// Prints the stored timers, one line each with their id, state and times. Only those known fields are printed,
    /// never the stored text itself, so nothing else that happens to be stored reaches the log.
    /// </summary>
    public static void DumpTimerData()
    {
        string text = (VxServices.TryGetDB()?.GetString(TimerService.PERSIST_KEY, "") is { Length: > 0 } db ? db : null)
            ?? Preferences.GetString(TimerService.PERSIST_KEY, "");
        if (string.IsNullOrEmpty(text)) { Notice("DumpTimerData: NULL"); return; }
        Notice("DumpTimerData:\n" + DescribeTimers(text));
    }

    internal static string DescribeTimers(string text)
    {
        List<TimerData?>? list;
        try { list = VxJson.Deserialize<List<TimerData?>>(text); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or System.Text.Json.JsonException) { list = null; }
        if (list is null) return "(unreadable: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        var sb = new StringBuilder();
        foreach (var t in list)
        {
            if (t is null) continue;
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(t.ID).Append(' ').Append(t.Status)
                .Append(" activated ").Append(t.ActivationTime.ToString("u", CultureInfo.InvariantCulture))
                .Append(" duration ").Append(t.Duration.ToString("0.#", CultureInfo.InvariantCulture))
                .Append(" s, remaining ").Append(t.RemainingTime.ToString("0.#", CultureInfo.InvariantCulture)).Append(" s");
        }
        return sb.Length == 0 ? "(no timers)" : sb.ToString();
    }

    /// <summary>Removes every timer of the timer service, in its list order.</summary>
    public static void RemoveTimersFromDisk()
    {
        if (VxServices.TryGetTimerService() is not { } timers) { DeveloperConsole.Print(NotAvailable); return; }
        var ids = timers.GetTimerIDList();
        if (ids is null) { DeveloperConsole.Print("No timers."); return; }
        foreach (var id in ids) timers.RemoveTimer(id);
        DeveloperConsole.Print("Removed " + ids.Count.ToString(CultureInfo.InvariantCulture) + " timers.");
    }
}
