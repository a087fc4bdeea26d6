/*
 * Reports game moments as custom events through GamixCustomEventSender and holds the player's
 * analytics switch. Enable, Disable and OptInOutChanged meet in SetSwitch, which writes the flag
 * into InnerMetrics, saves the metrics record and then tells AnalyticsClients. Enabled reads that
 * same flag back, so a change of the switch takes effect at the next moment that checks it. The
 * display-name helpers only build text and send nothing.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The game's moments as engine custom events, under the player's analytics switch (kept in the metrics record).
/// The moments no longer reported are hooks that do nothing.
/// </summary>
public static class Track
{
    /// <summary>Turns the analytics switch on or off and keeps it with the metrics at once.</summary>
    public static void Enable() => SetSwitch(true);
    public static void Disable() => SetSwitch(false);
    /// <summary>
    /// The argument has the opposite sense of the switch: opted out (true) turns it off.
    /// </summary>
    public static void OptInOutChanged(bool optedOut) => SetSwitch(!optedOut);

    /// <summary>
    /// IsInstalled is tested first, so MetricsOn is read only once metrics exist; until then this
    /// is false.
    /// </summary>
    public static bool Enabled => InnerMetrics.IsInstalled && InnerMetrics.MetricsOn;
    /// <summary>
    /// Also true while no metrics are installed, not only after the player has switched analytics
    /// off.
    /// </summary>
    public static bool Disabled => !Enabled;

    private static void SetSwitch(bool on)
    {
        // Without installed metrics there is nowhere to keep the choice, so the call ends here and
        // the clients are not told.
        if (!InnerMetrics.IsInstalled) return;
        InnerMetrics.MetricsOn = on;
        // With no record to save, the flag still holds in memory and the clients still hear of it.
        if (InnerMetrics.GetSaveDataObject() is { } record)
        {
            /// <summary>
            /// A failed save is logged and goes no further, so the notice to the clients below
            /// still goes out.
            /// </summary>
            try { VxSaveLoad.SaveMetrics(record); }
            catch (Exception e) { EngineLog.Exception(e, "Track"); }
        }
        // Comes after the flag is set, so a client that reads the switch in response sees the new
        // value.
        AnalyticsClients.ConsentChanged();
    }

    public static void LevelWin_FirstTime(LevelData levelData) { if (Enabled) GamixCustomEventSender.Fennimore_LevelWon_FirstTime(levelData.ID); }

    /// <summary>
    /// Only home areas are reported; the switch is tested first, so levelData is not touched while
    /// analytics is off.
    /// </summary>
    public static void Unfog(LevelData levelData, string fogID) { if (Enabled && levelData.IsAHomeArea) GamixCustomEventSender.Fennimore_Home_Unfog(fogID); }

    /// <summary>A purchase paid in gems; other currencies are not reported.</summary>
    public static void PurchasedStoreOrBuildItem(string thingPurchased, int amountSpent, CurrencyID currencyType)
    {
        if (!Enabled || currencyType != CurrencyID.Premium) return;
        // One purchase makes two events: the amount under a fixed category, then the item's name
        // without the amount.
        GamixCustomEventSender.Fennimore_SpendGems("Store Purchase", amountSpent);
        GamixCustomEventSender.Fennimore_ItemBoughtForGems(thingPurchased);
    }

    public static void SpendGems_UnlockChest(int amountSpent) => GamixCustomEventSender.Fennimore_SpendGems("Unlock Chest", amountSpent);
    public static void SpendGems_RefillChalices(int amountSpent) => GamixCustomEventSender.Fennimore_SpendGems("Refill Chalices", amountSpent);
    public static void SpendGems_SpeedUpSleep(int amountSpent) => GamixCustomEventSender.Fennimore_SpendGems("Speed Up - Sleep", amountSpent);
    public static void SpendGems_SpeedUpBuild(int amountSpent) => GamixCustomEventSender.Fennimore_SpendGems("Speed Up - Build", amountSpent);
    public static void SpendGems_TakeHome(int amountSpent) => GamixCustomEventSender.Fennimore_SpendGems("Take Home", amountSpent);

    public static void PurchaseGems(PremiumCurrencyPackDefinition def, int purchaseNumberOfAllTime, int numGemsPurchasedThisTime)
    {
        _ = def;
        // Only the two numbers are sent; the pack definition does not reach the event.
        if (Enabled) GamixCustomEventSender.Fennimore_GemPurchase(purchaseNumberOfAllTime, numGemsPurchasedThisTime);
    }

    /// <summary>
    /// Success and failure share one event, told apart by the flag.
    /// </summary>
    public static void LevelLoadSuccessful(string levelID) { if (Enabled) GamixCustomEventSender.Fennimore_LoadLevel(levelID, true); }
    public static void ErrorLoadingLevel(string levelID) { if (Enabled) GamixCustomEventSender.Fennimore_LoadLevel(levelID, false); }

    public static void RatingPopUp_Okay() { if (Enabled) GamixCustomEventSender.Fennimore_RatingDialog("Rate"); }
    public static void RatingPopUp_RemindMe() { if (Enabled) GamixCustomEventSender.Fennimore_RatingDialog("Remind"); }
    public static void RatingPopUp_Never() { if (Enabled) GamixCustomEventSender.Fennimore_RatingDialog("Never"); }
    public static void PreRatingPopup_LoveIt() { if (Enabled) GamixCustomEventSender.Fennimore_Rating_PreDialog("Love it!"); }
    public static void PreRatingPopup_Meh() { if (Enabled) GamixCustomEventSender.Fennimore_Rating_PreDialog("Meh"); }
    public static void UnirateError(string errorType) { if (Enabled) GamixCustomEventSender.Fennimore_UnirateError(errorType); }

    public const string UntrackedCreationMessage = "Trying to track creation of an object that isn't marked as desired for tracking: ";

    public static void ObjectCreated(string homeLevelID, DrawnObject obj, int totalOfThisObjectHaveInLevel)
    {
        _ = homeLevelID; _ = totalOfThisObjectHaveInLevel;
        // Sends no event: it only shows an error when the object's definition exists and is not
        // marked for tracking. An object without a definition passes silently.
        if (Enabled && obj.Definition is { TrackCreationInHomeLevels: false } def) GuiManager.ErrorMessage(UntrackedCreationMessage + def.EnglishName);
    }

    /// <summary>
    /// Without a definition the blueprint name is returned as it is, with no level suffix.
    /// </summary>
    public static string GetDrawnObjDisplayName(DrawnObject obj) => obj.Definition is { } def ? GetDrawnObjDisplayName(def) : obj.BlueprintName;

    public static string GetDrawnObjDisplayName(MatchObjectDefinition def)
    {
        // The chain name wins over the object's own name; when both are missing the name is empty,
        // not null.
        string name = string.IsNullOrEmpty(def.EnglishChainName) ? def.EnglishName ?? "" : def.EnglishChainName;
        // Chain name "Flower" at visible level 3 gives "Flower-3"; at level 0 it gives plain
        // "Flower".
        return def.VisibleLevel > 0 ? name + "-" + def.VisibleLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    // Moments still called but no longer reported.
    public static void LevelWin_Time(LevelData levelData) { }
    public static void LevelWin_Points(LevelData levelData) { }
    public static void LevelLose(LevelData levelData) { }
    public static void LevelReset(LevelData levelData) { }
    public static void RavoviduPowerIncreased(int power) { }
    public static void PurchaseGemsDeferred(PremiumCurrencyPackDefinition def) { }
    public static void PurchaseGems_Failed(PremiumCurrencyPackDefinition def, string reason) { }
    /// <summary>
    /// Reports nothing for any category, unlike the SpendGems_ methods above, which do send.
    /// </summary>
    public static void SpendGems(string category, int amount) { }
    public static void SettingChanged(string setting, bool on) { }
    public static void TutorialSettingChanged(bool on) { }
    public static void ResetTutorial() { }
    public static void TutorialStepComplete(int step) { }
    public static void TutorialStepComplete(string tipId) { }
    public static void TrackCurrencies() { }
}
