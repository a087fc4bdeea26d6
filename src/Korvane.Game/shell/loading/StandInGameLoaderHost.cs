using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The loading screen's view of the game until the shell's boot provides its own: the data count as loaded when
/// <see cref="DataLoaded"/> is set, every scene request starts the home camp (the "Camp" scene when registered, else
/// the camp's start path in the active scene), and the saves of away levels, which are not kept yet, always count
/// as current.
/// </summary>
public sealed class StandInGameLoaderHost : IGameLoaderHost
{
    public const string CampSceneName = "Camp";

    public bool DataLoaded { get; set; }
    public bool GameDataLoaded => DataLoaded;
    public bool ServicesReady => VxServices.isReady;
    public bool SharedBundleLoaded =>
        BlueprintDB.BundleService?.IsAssetBundleLoaded(LocalizationManager.SharedBundle) == true || LocalizationManager.HasSources;
    public bool TrackingPromptWaiting => false;
    public string GamePreviouslyExitedOnLevelID { get; set; } = "";
    public string HomeLevelID => AlternateGardenABTest.GardenName();

    /// <summary>The scene requests made (the level, or "home").</summary>
    public List<string> Requests { get; } = new();

    public LevelData? FindLevel(string id) => LevelDataManager.LevelData.TryGetValue(id, out var row) ? row : null;
    public bool IsEventLive(string levelId) => false;
    public bool IsSaveFileMapVersionCurrent(string levelId) => true;
    public void MoveSaveAside(string levelId) => EngineLog.Info("[Loading] No away-level save to keep for " + levelId + ".");
    public void DeleteSaveFileAndBackup(string levelId) => EngineLog.Info("[Loading] No away-level save to delete for " + levelId + ".");
    public void SendEndLevelEventForLiveEventOver(LevelData level) => EngineLog.Info("[Loading] The event of " + level.LevelID + " is over.");

    public void LoadLevel(string levelId)
    {
        Requests.Add(levelId);
        StartCamp();
    }

    public void RequestLoadHome()
    {
        Requests.Add("home");
        StartCamp();
    }

    private static void StartCamp()
    {
        if (Scenes.Exists(CampSceneName)) Scenes.LoadScene(CampSceneName);
        else CampStartup.Begin();
    }

    public void SendLoadEvent(string name, int step) =>
        VxServices.TryGetAnalytics()?.TrackEvent("load", new Dictionary<string, string> { ["step"] = step.ToString(System.Globalization.CultureInfo.InvariantCulture), ["name"] = name });

    public void SendLoadEventV3(string name) =>
        VxServices.TryGetAnalytics()?.TrackEvent("load_v3", new Dictionary<string, string> { ["name"] = name });
}
