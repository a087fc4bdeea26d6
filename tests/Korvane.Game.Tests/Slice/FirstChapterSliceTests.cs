using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Slice;

/// <summary>
/// The first chapter's road end to end on a fresh data folder: a new player lands in the first level, wins it and
/// reaches the map and the camp; and, setting out from the camp, a player wins the first level with the pointer
/// alone, sees its stars, goes back to the map, quits half-way through the second level and starts again to find
/// every earlier result and the second level as it was left.
/// </summary>
public sealed class FirstChapterSliceTests : BootTest
{
    /// <summary>Plays the running level with the pointer (drags, taps, popup buttons) until it is won.</summary>
    private string PlayToWin(Level level, global::Zarvo.Korvane.Board board)
    {
        var play = new MergePlanner.Session(board);
        return PlannedPointer.PlayUntil(Host, play, () => level.State == LevelStateID.Complete);
    }

    /// <summary>Runs the win to the world map, pressing the buttons of its popups as a player would (a look at each frame the win banner shows).</summary>
    private void RunWinToMap(Level level, Action? whileBannerShows = null)
    {
        for (int i = 0; i < 3000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            if (whileBannerShows is not null && Scenes.FindFirst<Component_VictoryPopup>() is { IsVisible: true }) whileBannerShows();
            if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && MergePlanner.DismissButton() is null) BringHomeStep.Finish();
            if (MergePlanner.DismissButton() is { } button) { Host.TapOn(button); Host.Step(30); }
            else Host.Step();
        }
        Assert.Equal(GameStateID.WorldMap, Game.GameState);
    }

    /// <summary>What a player sees of a board: each saved object's kind and cell, the dead cells left.</summary>
    private static (List<string> Objects, int Dead) BoardSnapshot()
    {
        var objects = DrawnObject.GetSaveList()
            .Select(o => o.KindName + "@" + o.m_metaCell?.m_xCellIndexLowerLeft + "," + o.m_metaCell?.m_yCellIndexLowerLeft)
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
        return (objects, CampSession.Current!.Board.DeadCells.Count);
    }

    private static string GoalProgress(Level level) =>
        string.Join(", ", level.Data.ActiveStarGoals.Select(g => g.LocalID + " " + g.TimesDoneSoFarTotal + "/" + g.TimesToComplete));

    [Fact]
    public void A_new_player_lands_in_the_first_level_and_after_its_win_reaches_the_map_and_the_camp_and_next_time_starts_at_home()
    {
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.Instance?.Transition is not { IsShown: true },
            TimeSpan.FromSeconds(60), "the first place");
        Host.Step(2);
        var first = Game.CurrentLevel!;
        Assert.Equal(("Level_Start_1", false), (first.ID, first.IsAHomeArea));
        Assert.True(ReferenceEquals(CampSession.Current!.Board.m_ownerLevel, first), "the board on screen is the first level's");
        // The HUD, built here rather than at home, still shows the player's level in its badge.
        Assert.Equal("1", InLevel_UIEventHandler.Instance!.MyLevel_Label!.Text);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;

        var trace = PlayToWin(first, CampSession.Current!.Board);
        Assert.True(first.State == LevelStateID.Complete, $"not won: {trace}; {GoalProgress(first)}");
        List<string?>? slots = null;
        RunWinToMap(first, () => slots ??= InLevel_UIEventHandler.Instance!.GoalSlotLabels.Take(first.Data.ActiveStarGoals.Count).Select(l => l?.Text).ToList());
        // While the win banner showed, the HUD's goal slots read each goal done.
        // The first level's goals: four flowers merged, five dead cells healed, two third-tier flowers made.
        Assert.Equal(new[] { "[7fff1e]4 / 4[-]", "[7fff1e]5 / 5[-]", "[7fff1e]2 / 2[-]" }, slots);
        Assert.Equal(1, LevelDataManager.Get("Level_Start_1")!.TimesWon);

        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { IsAHomeArea: true } && CampSession.Current is not null
            && Game.Instance.Transition is not { IsShown: true }, 1200, "the camp");
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);

        // Back again, the player is no longer new: the game opens where they left it, at home.
        Host.Dispose();
        ResetBoot();
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.Instance?.Transition is not { IsShown: true },
            TimeSpan.FromSeconds(60), "the place the player left");
        Assert.True(Game.CurrentLevel!.IsAHomeArea, "a returning player who left at home starts at home, not in " + Game.CurrentLevel.ID);
        Assert.Equal(1, LevelDataManager.Get("Level_Start_1")!.TimesWon);
    }

    [Fact]
    public void A_new_player_wins_the_first_level_by_pointer_and_after_a_restart_finds_its_stars_and_the_second_level_as_left()
    {
        // This road starts from the camp (the first-level start is off), as a player who left the first level does.
        BootToCamp();
        Assert.True(Game.CurrentLevel!.IsAHomeArea, "the boot with the first-level start off lands in the camp");
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;

        // The first level, won by merging, tapping flowers and taking the key to its keyhole.
        var first = driver.Enter("Level_Start_1");
        int starsBefore = LevelDataManager.TotalStarsEarned;
        var trace = PlayToWin(first, CampSession.Current!.Board);
        Assert.True(first.State == LevelStateID.Complete, $"not won: {trace}; {GoalProgress(first)}");
        RunWinToMap(first);

        // Its three goals count as its stars, on the level's record and the player's total.
        var won = LevelDataManager.Get("Level_Start_1")!;
        Assert.Equal((1, 3), (won.TimesWon, won.MaxStarsAchieved));
        Assert.Equal(starsBefore + 3, LevelDataManager.TotalStarsEarned);
        int coins = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
        int stone = Currencies.GetCurrencyAmount(CurrencyID.Stone);

        // The second level, half played: two merges by the pointer, then the player quits.
        var second = driver.Enter("Level_Start_2");
        var board = CampSession.Current!.Board;
        var fresh = BoardSnapshot();
        for (int i = 0; i < 2; i++)
        {
            var move = MergePlanner.NextMove(board);
            Assert.True(move is not null, "no merge to make in Level_Start_2");
            PlannedPointer.Drag(Host, move.Value);
        }
        Host.StepSeconds(2);
        var left = BoardSnapshot();
        var progress = GoalProgress(second);
        Assert.NotEqual(fresh.Objects, left.Objects);

        // The road so far logged no error.
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);

        // A returning player is sent back into the level they left, which comes back as it was.
        RestartGame();
        Host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.Instance?.Transition is not { IsShown: true },
            TimeSpan.FromSeconds(60), "the level the player left");
        Host.Step(2);
        Assert.Equal("Level_Start_2", Game.CurrentLevel!.ID);
        var back = BoardSnapshot();
        Assert.Equal(left.Objects, back.Objects);
        Assert.Equal(left.Dead, back.Dead);
        Assert.Equal(progress, GoalProgress(Game.CurrentLevel!));

        // Every earlier result is kept: the first level's win and stars, the currencies.
        var kept = LevelDataManager.Get("Level_Start_1")!;
        Assert.Equal((1, 3), (kept.TimesWon, kept.MaxStarsAchieved));
        Assert.Equal(starsBefore + 3, LevelDataManager.TotalStarsEarned);
        Assert.Equal((coins, stone), (Currencies.GetCurrencyAmount(CurrencyID.Emblems), Currencies.GetCurrencyAmount(CurrencyID.Stone)));

        // The second boot in this process logged no error either: nothing the first one left behind trips it.
        var errorsAfter = string.Join("\n", Host.Log.Where(l => l.Level >= global::Korvane.Engine.LogLevel.Error).Select(l => l.Message));
        Assert.True(errorsAfter.Length == 0, errorsAfter);
    }
}
