/*
 * Answers the loading screen's questions and passes its requests on to the game, the level table
 * and the analytics. It keeps no state beyond the game it is given: each property is worked out
 * afresh on every read, so an answer can change between two reads.
 */
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>The loading screen's view of the running game: the boot's state and the game's own scene requests.</summary>
public sealed class ShellLoaderHost(Game game) : IGameLoaderHost
{
    /// <summary>
    /// Goes back to false once the state leaves GameLoad, whatever the loaded flag says.
    /// </summary>
    public bool GameDataLoaded => game.m_gameDataLoaded && Game.GameState == GameStateID.GameLoad;
    public bool ServicesReady => VxServices.isReady;
    /// <summary>
    /// Without a bundle service the first test is null, not true, so localization sources alone
    /// decide.
    /// </summary>
    public bool SharedBundleLoaded =>
        BlueprintDB.BundleService?.IsAssetBundleLoaded(LocalizationManager.SharedBundle) == true || LocalizationManager.HasSources;
    public bool TrackingPromptWaiting => iOS14TrackingPopupManager.waitingForPopup;

    public string GamePreviouslyExitedOnLevelID
    {
        // Null reads as an empty string, so callers need no null check.
        get => Game.GamePreviouslyExitedOnLevelID ?? "";
        set => Game.GamePreviouslyExitedOnLevelID = value;
    }

    public string HomeLevelID => AlternateGardenABTest.GardenName();
    public LevelData? FindLevel(string id) => LevelDataManager.LevelData.TryGetValue(id, out var row) ? row : null;
    public bool IsEventLive(string levelId) => VxEventManager.eventDefinition is not null && levelId.Length > 0;

    // Away levels keep no saves of their own yet: what is there is current.
    public bool IsSaveFileMapVersionCurrent(string levelId) => true;
    public void MoveSaveAside(string levelId) => Game.MoveLevelSaveAside(levelId);
    public void DeleteSaveFileAndBackup(string levelId) => _ = levelId;
    public void SendEndLevelEventForLiveEventOver(LevelData level) => LevelUtils.SendEndLevelEventForLiveEventOver(level);

    public void LoadLevel(string levelId) => game.LoadLevel(levelId);
    public void RequestLoadHome() => game.Request_LoadHome(false);
    public void SendLoadEvent(string name, int step) => VxAnalyticsHelper.SendLoadEvent(name, step);
    public void SendLoadEventV3(string name)
    {
        // The match is case-sensitive, and a name that does not parse sends nothing and raises no
        // error.
        if (Enum.TryParse<VxAnalyticsHelper.LoadEventTypeV3>(name, out var type)) VxAnalyticsHelper.SendLoadEventV3(type);
    }
}
