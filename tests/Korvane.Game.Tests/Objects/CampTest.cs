namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Fixtures over the generated home camp: the object tables, the board hooks and the camp's own build.</summary>
public abstract class CampTest : Board.BoardTest
{
    /// <summary>Closes the save store a test opened and forgets it.</summary>
    protected static void CloseSaveStore()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
    }

    /// <summary>Opens a save store in the folder and loads it, as the game does at start.</summary>
    protected static void OpenSaveStore(string dir)
    {
        var store = new VxSyncManagerSQLite(new Zarvo.Framework.Services.SQLite.SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        Assert.True(ok);
    }

    protected CampTest()
    {
        DrawnObject.ResetForTests();
        // A camp test plays as a player past the opening guide, as a new player of this build starts.
        GuideManager.ResetForTests();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
    }

    public override void Dispose()
    {
        DrawnObject.ResetForTests();
        DrawnObject.BundleLoader = null;
        global::Zarvo.Korvane.Board.RestoreHooks = new NoBoardObjectRestoreHooks();
        base.Dispose();
    }

    /// <summary>Loads the tables objects need from the repository's content and installs the object hooks.</summary>
    protected static void LoadCampContent()
    {
        MatchObjectDefinition.ResetForTests();
        MatchRecipe.ResetForTests();
        DiscoveryChain.ResetForTests();
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        BuildMenuLoader.Load();
        LandMarkManager.LoadLandMark();
        InstallHomeRow();
        TilesetManager.Instance.GetTileset("Land");
        ObjectBoardHooks.Install();
        ObjectRestoreHooks.Install();
    }

    /// <summary>A board built from the home camp's map.</summary>
    protected static global::Zarvo.Korvane.Board BuildCampBoard()
    {
        var board = NewBoard();
        board.LoadNewBoard(new Level("Level_Home"), MapData.Load("Levels/Level_Home"));
        return board;
    }

    /// <summary>Loads the content and builds the camp.</summary>
    protected static global::Zarvo.Korvane.Board BuildCamp()
    {
        LoadCampContent();
        return BuildCampBoard();
    }
}
