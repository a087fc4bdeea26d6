namespace Zarvo.Korvane;

/// <summary>
/// The load step of the player's own records once the save store is open: the player data, the inner metrics, the
/// settings, the discovery states, the purchase counts, the tome tips and the mail; each registers its getter for
/// the essential saves.
/// </summary>
public static class PlayerRecords
{
    public static void Load()
    {
        SaveData_PlayerData.LoadOrStartNew();
        GuideStepRecord.StartNewPlayerUnlessRestored();
        InnerMetrics.Init();
        LoadEssentials();
    }

    private static void LoadEssentials()
    {
        SaveData_Settings.RegisterEssential();
        SaveData_ObjectDefState.RegisterEssential();
        SaveData_PurchaseHistory.RegisterEssential();
        TomeTip.RegisterEssential();
        SaveData_Mail.RegisterEssential();
        OwnedMonstersLoader.Load();
        SaveData_Settings.LoadIntoGame();
        SaveData_ObjectDefState.LoadAndApply();
        VxSaveLoad.LoadPurchaseHistory();
        if (VxSaveLoad.LoadTutorial() is { } tips) TomeTip.InitFromSaveData(tips);
        if (VxSaveLoad.LoadMail() is { } mail) SaveData_Mail.InitMailFromSaveData(mail);
    }

    /// <summary>
    /// After the saves were replaced (by a cloud download): the records are applied again. The purchase counts are
    /// cleared first, so a count the loaded file lacks does not survive from before.
    /// </summary>
    public static void ReloadFromSave()
    {
        PurchaseHistoryManager.Clear();
        CampSave.ForgetCarriedRecord();
        SaveData_PlayerData.ReloadFromSave();
        InnerMetrics.Init();
        LoadEssentials();
    }
}
