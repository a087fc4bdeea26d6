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
        using var build = BeginLoad(levelName);
        while (build.MoveNext()) { }
        return build.Level;
    }

    /// <summary>
    /// The build of <see cref="Load"/> over frames: its board's saved objects are made a slice at a time, pausing
    /// whenever <paramref name="sliceDone"/> says the frame's share is used. The save record is the store's unless
    /// <paramref name="record"/> gives one (<see cref="LevelBuild.FromMap"/> for none). A home area whose map does not
    /// read whole is still built, to be played read-only; any other level is then refused. Between its longer steps
    /// it also pauses when <paramref name="frameUsed"/> says the frame's time is up (it counts nothing), so the work
    /// before the first saved object is shared out too.
    /// </summary>
    public static LevelBuild BeginLoad(string levelName, LevelBuild.Record? record = null, Func<bool>? sliceDone = null, Func<bool>? frameUsed = null) =>
        new(levelName, record, sliceDone, frameUsed);

    /// <summary>One level being built, moved on a slice at a time by <see cref="MoveNext"/>.</summary>
    public sealed class LevelBuild : IDisposable
    {
        /// <summary>A save record handed to the build in place of the store's (null inside: build from the map).</summary>
        public sealed record Record(SaveData_Level? Saved);

        /// <summary>Build from the map alone, whatever the store holds.</summary>
        public static readonly Record FromMap = new((SaveData_Level?)null);

        private readonly string levelName;
        private IEnumerator<float>? steps;
        private bool ended;

        internal LevelBuild(string levelName, Record? record, Func<bool>? sliceDone, Func<bool>? frameUsed)
        {
            this.levelName = levelName;
            Game.DeleteCurrentLevel = false;
            string path = GetLevelResourceName(levelName);
            try
            {
                var xml = new LoadedXmlData(path);
                bool home = IsHomeAreaId(levelName);
                if (xml.HadLoadError && !home) throw new InvalidDataException("the map file " + path + " could not be read");
                Level = new Level(levelName);
                steps = Level.Construct(xml, path, record, sliceDone, frameUsed);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
        }

        /// <summary>The level; null once its build failed (reported).</summary>
        public Level? Level { get; private set; }

        /// <summary>The share of the board's saved objects made so far, 0 to 1.</summary>
        public float Fraction { get; private set; }

        /// <summary>Builds the next slice; false once the level stands (or its build failed).</summary>
        public bool MoveNext()
        {
            if (ended) return false;
            try
            {
                if (steps is not null && steps.MoveNext())
                {
                    Fraction = steps.Current;
                    return true;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
            ended = true;
            Fraction = 1;
            try
            {
                if (Level is not null) LevelUtils.StartLevel(Level);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                GuiManager.ErrorMessage("Level.Load(" + levelName + ") failed: " + e.Message);
            }
            return false;
        }

        private void Fail(Exception e)
        {
            GuiManager.ErrorMessage("Error trying to load xml Level file: " + GetLevelResourceName(levelName));
            GuiManager.ErrorMessage(e);
            SaveData_Level.CurrentLoadedData = null;
            if (Game.CurrentLevel is { } half && half.ID == levelName && !half.LoadComplete) Game.CurrentLevel = null;
            Level = null;
            steps = null;
        }

        /// <summary>A build left unfinished (its scene torn down) lets go of the record it was building from.</summary>
        public void Dispose()
        {
            if (!ended && steps is not null) SaveData_Level.CurrentLoadedData = null;
            steps?.Dispose();
        }
    }

    private static bool IsHomeAreaId(string levelName) =>
        levelName is Globals.k_homeLevelID or Globals.k_alternateHomeLevelID || IsHomeLevel(levelName)
        || LevelDataManager.LevelData.TryGetValue(levelName, out var row) && row.IsAHomeArea;

    /// <summary>The construction steps in their order; the board's saved objects are made in slices.</summary>
    private IEnumerator<float> Construct(LoadedXmlData xmlData, string path, LevelBuild.Record? given, Func<bool>? sliceDone, Func<bool>? frameUsed)
    {
        Step("timers");
        int fullCollections = SaveData_Level.TakeFullCollectionsMark();
        m_state = LevelStateID.NONE;
        Step("SetLevel");
        Game.CurrentLevel = this;
        Step("LoadSave");
        var loaded = given is null ? LoadSaveFileWithID(ID) : given.Saved;
        SaveData_Level.CurrentLoadedData = loaded;
        if (!IsAHomeArea) Globals.SeedForLevel(ID, Data.TimesPlayed + Data.TimesExitedWithoutEnd);
        Step("MapData");
        var map = new MapData(xmlData, GetAdditiveMapResourceNames(ID));
        if (map.HadLoadError && !IsAHomeArea) throw new InvalidDataException("the map " + path + " could not be read");
        if (NeedsMigrationForPremiumLand(ID, loaded))
        {
            Step("Migrate");
            MigrateCampForPremiumLand(loaded!, map);
        }
        if (loaded is not null && Enum.TryParse<FogGroupID>(loaded.m_waitUnlockFogAreaId, true, out var fog)) WaitUnlockFogAreaId = fog;
        if (frameUsed?.Invoke() == true) yield return 0f;
        Step("LoadNewBoard");
        Board = CreateBoard();
        using (var build = Board.BuildNewBoard(this, map, sliceDone, frameUsed))
            while (build.MoveNext()) yield return build.Current;
        if (frameUsed?.Invoke() == true) yield return 1f;
        Step("InitWithSaveFileData");
        InitWithSaveFileData(loaded);
        Step("SetupCurrentZone");
        SetupCurrentZone();
        SetupPlayerLevel();
        if (loaded is null && Data.IsEventLevel) Data.TryUpdateActiveGoalSetIfChainsExist();
        Step("Goals");
        GoalManager.SetLevelGoals(Data.ActiveStarGoals);
        Step("DisposeLoadedData");
        SaveData_Level.DisposeLoadedData(fullCollections);
        if (frameUsed?.Invoke() == true) yield return 1f;
        if (IsAHomeArea)
        {
            Step("BringHome");
            BringHomeItems_CheckForAndDrop();
        }
        AudioManager.ResetSequentialPlayIndicesForAllBundles();
        Step("LoadComplete");
        LoadComplete = true;
        // The kept save record's board part (a record for each cell) is made while the level loads: the level's first
        // save, in play, then only fills it again in place.
        if (Data.Saves && Board is { } built) (m_savedRecord ??= new SaveData_Level()).m_boardData = built.FillSaveData(new SaveData_Board());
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
    public bool Save(bool syncRemote)
    {
        // A board played read-only (its content did not load whole) holds less than its save: it is never written.
        if (CurrentBoard is { IsReadOnly: true } board)
        {
            EngineLog.Warning("[Level] " + ID + " is played read-only and not saved: " + board.ReadOnlyReason + ".");
            return false;
        }
        return IsAHomeArea ? VxSaveLoad.SaveCamp(this, syncRemote, BringHomeRecordToKeep()) : VxSaveLoad.SaveLevel(this, syncRemote);
    }
}
