using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// Building a level from its map and its save.
public partial class Level
{
    /// <summary>Each construction step by name as it runs (diagnostics and tests).</summary>
    internal static Action<string>? OnConstructionStep;

    /// <summary>Makes the board the level is built on; a new board node unless a test gives its own.</summary>
    public static Func<Board> CreateBoard = () => new SceneNode("Board").AddComponent<Board>();

    /// <summary>Builds the level from its map and save; null (reported) when its map or construction fails.</summary>
    public static Level? Load(string levelName)
    {
        Game.DeleteCurrentLevel = false;
        string path = GetLevelResourceName(levelName);
        Level? level = null;
        try
        {
            var xml = new LoadedXmlData(path);
            if (xml.HadLoadError) throw new InvalidDataException("the map file " + path + " could not be read");
            level = new Level(xml, path, levelName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GuiManager.ErrorMessage("Error trying to load xml Level file: " + path);
            GuiManager.ErrorMessage(e);
            SaveData_Level.CurrentLoadedData = null;
            if (Game.CurrentLevel is { } half && half.ID == levelName && !half.LoadComplete) Game.CurrentLevel = null;
            level = null;
        }
        try
        {
            if (level is not null) LevelUtils.StartLevel(level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GuiManager.ErrorMessage("Level.Load(" + levelName + ") failed: " + e.Message);
        }
        return level;
    }

    private Level(LoadedXmlData xmlData, string path, string levelName) : this(levelName)
    {
        Step("timers");
        m_state = LevelStateID.NONE;
        Step("SetLevel");
        Game.CurrentLevel = this;
        Step("LoadSave");
        var loaded = LoadSaveFileWithID(levelName);
        SaveData_Level.CurrentLoadedData = loaded;
        Step("MapData");
        var map = new MapData(xmlData, GetAdditiveMapResourceNames(levelName));
        if (map.HadLoadError) throw new InvalidDataException("the map " + path + " could not be read");
        if (NeedsMigrationForPremiumLand(levelName, loaded))
        {
            Step("Migrate");
            MigrateCampForPremiumLand(loaded!, map);
        }
        if (loaded is not null && Enum.TryParse<FogGroupID>(loaded.m_waitUnlockFogAreaId, true, out var fog)) WaitUnlockFogAreaId = fog;
        Step("LoadNewBoard");
        Board = CreateBoard();
        Board.LoadNewBoard(this, map);
        Step("InitWithSaveFileData");
        InitWithSaveFileData(loaded);
        Step("SetupCurrentZone");
        SetupCurrentZone();
        SetupPlayerLevel();
        if (loaded is null && Data.IsEventLevel) Data.TryUpdateActiveGoalSetIfChainsExist();
        Step("Goals");
        GoalManager.SetLevelGoals(Data.ActiveStarGoals);
        Step("DisposeLoadedData");
        SaveData_Level.DisposeLoadedData();
        if (IsAHomeArea)
        {
            Step("BringHome");
            BringHomeItems_CheckForAndDrop();
        }
        AudioManager.ResetSequentialPlayIndicesForAllBundles();
        Step("LoadComplete");
        LoadComplete = true;
        if (IsAHomeArea)
        {
            UnlockedAnyCamps = true;
            GoalManager.SetDailyTaskList();
            GoalManager.LoadFromLocal();
            GoalManager.LoadFromLocalToTask();
        }
    }

    private static void Step(string name) => OnConstructionStep?.Invoke(name);

    /// <summary>Saves the level by its kind: home areas through the camp save (keeping undelivered rewards), others as levels.</summary>
    public bool Save(bool syncRemote) =>
        IsAHomeArea ? VxSaveLoad.SaveCamp(this, syncRemote, BringHomeRecordToKeep()) : VxSaveLoad.SaveLevel(this, syncRemote);
}
