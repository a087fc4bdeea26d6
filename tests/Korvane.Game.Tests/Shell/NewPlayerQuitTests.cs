using Korvane.Engine;
using Microsoft.Data.Sqlite;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A new player who quits at some moment of their first run and starts again: until the first level has been
/// entered and saved they are still new and land in it; after that they go where a returning player goes, with
/// what they did kept.
/// </summary>
public sealed class NewPlayerQuitTests : FirstChapterTripBase
{
    public enum QuitPoint
    {
        /// <summary>On the loading screen before the save store is read: nothing is written yet.</summary>
        BeforeTheStoreIsRead,
        /// <summary>On the loading screen once the store has made the new player's first files.</summary>
        AfterTheFirstFiles,
        /// <summary>On the loading screen after the load's own save of the essentials.</summary>
        AfterTheEssentialsSave,
        /// <summary>In the first level, after one merge.</summary>
        InTheFirstLevelAfterAMove,
        /// <summary>On the world map, the first level left unfinished.</summary>
        OnTheMapWithoutAWin,
        /// <summary>On the world map, the first level won.</summary>
        OnTheMapAfterTheWin,
        /// <summary>On the world map after the win, and the player file lost from the store before the next start.</summary>
        PlayerFileLostAfterTheWin,
    }

    private static int StepIndex(string name)
    {
        for (int i = 0; i < Game.LoadSteps.Count; i++) if (Game.LoadSteps[i].Name == name) return i;
        throw new InvalidOperationException("no load step " + name);
    }

    private static bool Landed() =>
        Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is not null
        && Game.Instance?.Transition is not { IsShown: true };

    private static List<string> Board() =>
        DrawnObject.GetSaveList()
            .Select(o => o.KindName + "@" + o.m_metaCell?.m_xCellIndexLowerLeft + "," + o.m_metaCell?.m_yCellIndexLowerLeft)
            .OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>Runs the loading screen until <paramref name="stepsDone"/> load steps are done (and it still shows).</summary>
    private void LoadUntil(int stepsDone)
    {
        Host.StepUntilReal(() => Game.Instance!.LoadStepsDone >= stepsDone, TimeSpan.FromSeconds(60), stepsDone + " load steps");
        Assert.False(Game.CurrentLevel is not null, "the loading screen is still up");
    }

    private static void DeleteRow(string storePath, string file)
    {
        using var db = new SqliteConnection("Data Source=" + storePath + ";Pooling=False");
        db.Open();
        using var delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM storage WHERE file = $file;";
        delete.Parameters.AddWithValue("$file", file);
        Assert.Equal(1, delete.ExecuteNonQuery());
    }

    private void Land(string what)
    {
        Host.StepUntilReal(Landed, TimeSpan.FromSeconds(60), what);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.Step(2);
    }

    [Theory]
    [InlineData(QuitPoint.BeforeTheStoreIsRead, "Level_Start_1")]
    [InlineData(QuitPoint.AfterTheFirstFiles, "Level_Start_1")]
    [InlineData(QuitPoint.AfterTheEssentialsSave, "Level_Start_1")]
    [InlineData(QuitPoint.InTheFirstLevelAfterAMove, "Level_Start_1")]
    [InlineData(QuitPoint.OnTheMapWithoutAWin, "home")]
    [InlineData(QuitPoint.OnTheMapAfterTheWin, "home")]
    [InlineData(QuitPoint.PlayerFileLostAfterTheWin, "home")]
    public void A_new_player_who_quits_comes_back_where_the_game_sends_them_with_what_they_did(QuitPoint quit, string landsIn)
    {
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        List<string>? boardLeft = null;
        switch (quit)
        {
            case QuitPoint.BeforeTheStoreIsRead: LoadUntil(StepIndex("LoadGameState") - 1); break;
            case QuitPoint.AfterTheFirstFiles: LoadUntil(StepIndex("LoadGameState") + 1); break;
            case QuitPoint.AfterTheEssentialsSave: LoadUntil(StepIndex("LoadSaveEssentials") + 1); break;
            case QuitPoint.InTheFirstLevelAfterAMove:
            {
                Land("the first level");
                Assert.Equal("Level_Start_1", Game.CurrentLevel!.ID);
                var before = Board();
                var move = MergePlanner.NextMove(CampSession.Current!.Board);
                Assert.True(move is not null, "no merge to make in Level_Start_1");
                PlannedPointer.Drag(Host, move.Value);
                Host.StepSeconds(2);
                boardLeft = Board();
                Assert.NotEqual(before, boardLeft);
                break;
            }
            case QuitPoint.OnTheMapWithoutAWin:
                Land("the first level");
                Assert.Equal("Level_Start_1", Game.CurrentLevel!.ID);
                new LevelDriver(Host).ReturnToMap();
                break;
            case QuitPoint.OnTheMapAfterTheWin or QuitPoint.PlayerFileLostAfterTheWin:
                Land("the first level");
                Assert.Equal("Level_Start_1", Game.CurrentLevel!.ID);
                new LevelDriver(Host).WinWithStars(3);
                break;
        }

        // The quit: the engine shuts down (its quit saves run) and the game starts again on the same folder.
        var store = CampSave.StorePath;
        Host.Dispose();
        if (quit == QuitPoint.PlayerFileLostAfterTheWin) DeleteRow(store, VxSaveLoad.PLAYER);
        ResetBoot();
        ResetTrip();
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Land("the place after the restart");

        var level = Game.CurrentLevel!;
        Assert.Equal(landsIn, level.IsAHomeArea ? "home" : level.ID);
        if (boardLeft is not null) Assert.Equal(boardLeft, Board());
        var first = LevelDataManager.Get("Level_Start_1")!;
        if (quit is QuitPoint.OnTheMapAfterTheWin or QuitPoint.PlayerFileLostAfterTheWin) Assert.Equal((1, 3), (first.TimesWon, first.MaxStarsAchieved));
        else Assert.Equal(0, first.TimesWon);
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);
    }
}
