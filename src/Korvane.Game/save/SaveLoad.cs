using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The game's save helpers: whether saving is off, the delete-all-saves flow with its confirmation, the offer to start
/// over from saves of a much older game, and the rewards waiting to be brought home.
/// </summary>
public static class SaveLoad
{
    /// <summary>Set while the game's content is being rebuilt under a running game; saving waits meanwhile.</summary>
    public static bool GameRecompiled_SAVE_DISABLED;

    /// <summary>Set by a confirmed deletion of all saves: nothing more is saved in this run.</summary>
    public static bool DISABLE_SAVE_FOR_SAVE_DELETION;

    public static bool SAVE_DISABLED => GameRecompiled_SAVE_DISABLED || DISABLE_SAVE_FOR_SAVE_DELETION;

    /// <summary>The confirmation on screen, or null.</summary>
    public static SaveDialog? Confirmation => s_dialog is { IsOpen: true } ? s_dialog : null;

    private static SaveDialog? s_dialog;

    /// <summary>Where the last deletion copied the save file before clearing it, or null.</summary>
    public static string? LastDeletionCopy { get; private set; }

    internal static void ResetForTests()
    {
        GameRecompiled_SAVE_DISABLED = false;
        DISABLE_SAVE_FOR_SAVE_DELETION = false;
        LastDeletionCopy = null;
        s_dialog?.Close();
        s_dialog = null;
    }

    // ------------------------------------------------------------------ delete all

    /// <summary>
    /// Asks before deleting every save: a two-button popup over everything else, the decline button in red. The
    /// action button deletes (and quits when asked), then runs the callback; declining only closes the popup.
    /// </summary>
    public static SaveDialog DELETE_ALL_SAVES(bool quit, Action? callback = null)
    {
        s_dialog?.Close();
        s_dialog = SaveDialog.Show(ScriptLocalization.Delete_Saving_Tips_2, ScriptLocalization.Delete_Saving_Tips_3,
            new SaveDialog.Choice(ScriptLocalization.Delete_Saving_Tips_4, () =>
            {
                CloseConfirmation();
                DELETE_ALL_SAVES_CONFIRMED(quit);
                callback?.Invoke();
            }),
            new SaveDialog.Choice(ScriptLocalization.Button_Cancel, CloseConfirmation, Red: true));
        return s_dialog;
    }

    private static void CloseConfirmation()
    {
        s_dialog?.Close();
        s_dialog = null;
    }

    /// <summary>
    /// Deletes every save, in this order: the legacy files, cloud save (forced off), the save store (copied aside
    /// first, then emptied), the engine preferences, the key/value store; then saving stays off for the run, and with
    /// <paramref name="quit"/> the game quits through the engine.
    /// </summary>
    public static void DELETE_ALL_SAVES_CONFIRMED(bool quit)
    {
        if (VxSaveLoad.localManager is { IsUsable: true } local)
        {
            EngineLog.Info("[Local Save] Deleting all saves.");
            SaveAnalytics.SendSaveEvent("delete_binary");
            local.DeleteAllBinaryFiles();
        }
        if (VxSaveLoad.cloudManager is { } cloud) cloud.ForceDeactivate();
        if (VxSyncManager.IsEnabled && VxSyncManager.Instance is { } store)
        {
            if (store is VxSyncManagerSQLite sqlite && sqlite.BackUpNow() is { } copy)
                LastDeletionCopy = VxStoreBackups.RetiredPath(sqlite.DatabaseInfo.dbPath, copy);
            store.ClearAllData();
        }
        if (Engine.IsRunning)
        {
            Preferences.DeleteAll();
            Preferences.Save();
        }
        try
        {
            if (Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.Database.IPersistencyService>() is { } db) db.DeleteAll();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            EngineLog.Exception(e, "delete all: key/value store");
        }
        DISABLE_SAVE_FOR_SAVE_DELETION = true;
        EngineLog.Warning("[Save] All saves were deleted; nothing more is saved this run" + (LastDeletionCopy is null ? "." : " (a copy was kept at " + LastDeletionCopy + ")."));
        if (quit && Engine.IsRunning) Engine.Current.RequestQuit();
    }

    // ------------------------------------------------------------------ older saves

    public const string NewGuideTitle = "Your saves are from an older game";
    public const string NewGuideMessage = "The game has changed a lot since these saves were made. You can start over with a fresh camp, or keep playing with your saves as they are.";
    public const string StartOver = "Start over", KeepSaves = "Keep my saves";

    /// <summary>
    /// Offers to start over when the saves are from a much older game. Only the explicit button deletes (quitting
    /// afterwards); closing the offer any other way keeps every save and clears the flag.
    /// </summary>
    public static SaveDialog GUIDEDELETE_ALL_SAVES()
    {
        s_dialog?.Close();
        s_dialog = SaveDialog.Show(NewGuideTitle, NewGuideMessage,
            new SaveDialog.Choice(StartOver, () =>
            {
                CloseConfirmation();
                Game.IsNeedNewGuide = false;
                DELETE_ALL_SAVES_CONFIRMED(true);
            }),
            new SaveDialog.Choice(KeepSaves, () =>
            {
                CloseConfirmation();
                Game.IsNeedNewGuide = false;
            }, Red: true));
        return s_dialog;
    }

    // ------------------------------------------------------------------ bring home

    /// <summary>A creature given as a reward belongs to no level until it is brought home.</summary>
    public static void ProcessRewardObjectForSave(SaveData_DrawnObject record)
    {
        if (record.m_monsterData is { } monster) monster.m_currentLevelID = "";
    }

    public static SaveData_DrawnObject? AddItemToSavedBringHomeRewards(string objectName, BackHomeRewardType rewardType)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(objectName, out var def))
        {
            GuiManager.ErrorMessage("No object definition '" + objectName + "' to bring home.");
            return null;
        }
        var record = DrawnObject.Create_SaveData(def);
        if (record is null) return null;
        AddItemToSavedBringHomeRewards(record, rewardType);
        return record;
    }

    public static SaveData_DrawnObject? AddItemToSavedBringHomeRewards(string objectName, List<string> customLoot)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(objectName, out var def))
        {
            GuiManager.ErrorMessage("No object definition '" + objectName + "' to bring home.");
            return null;
        }
        var record = DrawnObject.Create_SaveDataWithCustomLootBundle(def, customLoot);
        if (record is null) return null;
        AddItemToSavedBringHomeRewards(record, BackHomeRewardType.NONE);
        return record;
    }

    /// <summary>
    /// Appends the reward to the saved bring-home list (a new list when there is none), and to the running away
    /// level's list for a reward of no particular kind, and saves the list. False when saving is off or failed.
    /// </summary>
    public static bool AddItemToSavedBringHomeRewards(SaveData_DrawnObject record, BackHomeRewardType rewardType)
    {
        if (SAVE_DISABLED)
        {
            EngineLog.Warning("[Save] Saving is disabled; the reward " + record.m_blueprintName + " is not added to the bring-home list.");
            return false;
        }
        var data = VxSaveLoad.LoadBringHomeData();
        if (data is null) { data = new SaveData_BringHome(); data.Init(); }
        data.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        data.m_currentLevelDrawnObjectsData ??= new List<SaveData_DrawnObject>();
        data.m_drawnObjectsData.Add(record);
        data.m_backHomeRewardType = (int)rewardType;
        if (rewardType == BackHomeRewardType.NONE && Game.InAwayLevel) data.m_currentLevelDrawnObjectsData.Add(record);
        Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount = data.m_drawnObjectsData.Count;
        return VxSaveLoad.SaveBringHomeData(data);
    }
}

/// <summary>First-time flags kept in the engine preferences; each setter writes and saves the preferences at once.</summary>
public static class BufferDB
{
    private static string Text(string key) => Preferences.GetString(key, "");
    private static void Text(string key, string value) { Preferences.SetString(key, value ?? ""); Preferences.Save(); }
    private static void Flag(string key, bool value) { Preferences.SetInt(key, value ? 1 : 0); Preferences.Save(); }

    public static string GetFirstCrimsonCloneNest { get => Text("kPlayerPrefs_GetFirstCrimsonCloneNest"); set => Text("kPlayerPrefs_GetFirstCrimsonCloneNest", value); }
    public static string GetFirstGreenCloneNest { get => Text("kPlayerPrefs_GetFirstGreenCloneNest"); set => Text("kPlayerPrefs_GetFirstGreenCloneNest", value); }
    public static string GetFirstCrimsonNest { get => Text("kPlayerPrefs_GetFirstCrimsonNest"); set => Text("kPlayerPrefs_GetFirstCrimsonNest", value); }
    public static string GetFirstGreenNest { get => Text("kPlayerPrefs_GetFirstGreenNest"); set => Text("kPlayerPrefs_GetFirstGreenNest", value); }

    public static bool GetFirstOpenSetting { get => Preferences.GetInt("kPlayerPrefs_GetFirstOpenSetting", 0) != 0; set => Flag("kPlayerPrefs_GetFirstOpenSetting", value); }

    public static int SmallPassFirstReceiveAward
    {
        get => Preferences.GetInt("kPlayerPrefs_SmallPassFirstReceiveAward", 0);
        set { Preferences.SetInt("kPlayerPrefs_SmallPassFirstReceiveAward", value); Preferences.Save(); }
    }

    public static bool CheckFirstGachaStroage { get => Preferences.GetInt("kPlayerPrefs_CheckFirstGachaStroage", 0) == 1; set => Flag("kPlayerPrefs_CheckFirstGachaStroage", value); }
    public static bool CheckFirstGachaStroagePopup { get => Preferences.GetInt("kPlayerPrefs_CheckFirstGachaStroagePopup", 0) == 1; set => Flag("kPlayerPrefs_CheckFirstGachaStroagePopup", value); }
}
