using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Reloading every record after a downloaded save replaced the local one, and the hooks that end a level or a
/// zone from outside the level.
/// </summary>
public partial class Game
{
    /// <summary>Opens the first locked keyhole's cloud dungeon of the board (the keyholes set it); false when there is none.</summary>
    public static Func<bool> UnlockFirstLockedKeyhole { get; set; } = () => false;

    /// <summary>Raised when a reload from the save has applied every record, before the switch it asks for.</summary>
    public static event Action? ReloadedFromSave;

    /// <summary>
    /// Applies the replaced saves: the player's records, the level statistics and the goals, then sends the player
    /// home through the empty world map (or straight to the world map with <paramref name="isdebug"/>).
    /// </summary>
    public void ReloadFromSave(bool isdebug)
    {
        EngineLog.Info("[Game] Reload game with new cloud save - Start");
        TomeTipWindow.Hide();
        PlayerRecords.ReloadFromSave();
        ShopSaveManager.SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        Component_Vitr_TimedShopMenu.smartTimedShopIds = new List<string>();
        LevelDataManager.ReloadFromSave();
        GoalManager.LoadGoals();
        EngineLog.Info("[Game] Reload game with new cloud save - End");
        try { ReloadedFromSave?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e, "[Game] A reload listener failed"); }
        if (isdebug) Request_LoadWorldMapWithSave(false, false);
        else Request_LoadWorldMapEmpty();
    }

    /// <summary>The current level is won (unless it has already ended) and the completion is reported.</summary>
    public static void LevelCompleted()
    {
        if (CurrentLevel is not { } level || level.State is LevelStateID.Complete or LevelStateID.Defeat) return;
        level.LevelCompleted();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
    }

    /// <summary>The current level is lost, unless it has already ended.</summary>
    public static void Defeated()
    {
        if (CurrentLevel is not { } level || level.State is LevelStateID.Complete or LevelStateID.Defeat) return;
        level.Defeated();
    }

    /// <summary>Developer command: opens the first locked keyhole and reports a completed area either way.</summary>
    public static void CompleteCurrentZone()
    {
        UnlockFirstLockedKeyhole();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelArea, 1);
    }
}
