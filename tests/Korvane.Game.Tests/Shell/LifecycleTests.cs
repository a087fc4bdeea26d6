/*
 * Boots the game to its camp, then sends it pause and focus changes, online answers and prompt
 * requests, and checks the state left behind. The outside world is replaced through static hooks
 * on Game and NotificationPrompt (the online answer, the guide's state, the clock, the player's
 * level), set after the boot and before the call they influence. The online and prompt tests call
 * the game directly without stepping frames, so their results must be there when the call returns.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Pause, resume and quit over the booted game, the online check and the player prompts.</summary>
public sealed class LifecycleTests : BootTest
{
    [Fact]
    public void A_pause_saves_the_camp_counting_the_exit_and_a_resume_loads_nothing()
    {
        var game = BootToCamp();
        var session = CampSession.Current!;
        var reasons = new List<string>();
        // Only saves that succeeded are recorded, so a failed one would show as a missing reason.
        session.Saved += (r, ok) => { if (ok) reasons.Add(r); };
        int exits = Game.CurrentLevel!.Data.TimesExitedWithoutEnd;
        var board = session.Board;

        Host.SetPaused(true); Host.Step();
        Host.SetPaused(false); Host.Step();
        Host.SetFocused(false); Host.Step();

        Assert.Equal(["pause", "focus lost"], reasons);
        // The pause and the focus loss each count an exit; the resume between them adds neither a
        // save nor an exit.
        Assert.Equal(exits + 2, Game.CurrentLevel!.Data.TimesExitedWithoutEnd);
        // The same camp runs on: nothing was rebuilt or read back.
        Assert.Same(board, CampSession.Current!.Board);
        // The background count is 1 although two saves were made.
        Assert.Equal(1, Game._appToBackgroundCount);
        Assert.Equal(GameStateID.InLevel, Game.GameState);
    }

    [Fact]
    public void An_invalid_online_answer_stops_the_game_once_and_a_failed_check_only_clears_its_flag()
    {
        var game = BootToCamp();
        // The answers are used in order: null is a check that failed, false an answer that the
        // game is invalid.
        var answers = new Queue<bool?>([null, false, false]);
        int asked = 0;
        Game.AskOnlineCheck = answer => { asked++; answer(answers.Dequeue()); };
        // While the guide is unfinished the check returns without asking, so no answer is taken
        // from the queue.
        Game.IsGuideFinished = () => false;
        game.CheckOnlineNow();
        Assert.Equal(0, asked);
        Game.IsGuideFinished = () => true;

        // The level load started the check already; another start finds it running.
        game.StartOnlineCheck();
        game.CheckOnlineNow();
        Assert.Equal(1, asked);
        // The null answer leaves the game online and running.
        Assert.False(game.IsOffLine);
        Assert.True(game.waitForCoreBootCompleted);

        game.CheckOnlineNow();
        Assert.True(game.IsOffLine);
        Assert.False(game.waitForCoreBootCompleted);
        Assert.True(Game.PausedByPlayer && Game.IsOpenBackButton);
        int popups = UI.PopupManager.Instance!.ActivitiesPopupCount;
        // Going offline a second time must not stack another popup on the first.
        game.OffLine();
        Assert.Equal(popups, UI.PopupManager.Instance!.ActivitiesPopupCount);
    }

    [Fact]
    public void The_offline_online_check_asks_no_one_and_allocates_nothing_turn_after_turn()
    {
        var game = BootToCamp();
        Game.IsGuideFinished = () => true;
        game.CheckOnlineNow();                               // the first turn keeps its answer
        // The counter covers this thread alone, and no frame is stepped in the loop, so only the
        // check itself is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) game.CheckOnlineNow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(game.IsOffLine);
        Assert.True(game.waitForCoreBootCompleted);
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void The_rating_prompt_needs_24_levels_won(int won, bool shown)
    {
        var game = BootToCamp();
        // Wins already in the data would add to the total, so they are cleared and the rows below
        // supply exactly the number under test.
        foreach (var row in LevelDataManager.LevelData.Values) row.TimesWon = 0;
        for (int i = 0; i < won; i++) LevelDataManager.LevelData["Level_Won_" + i] = new LevelData { LevelID = "Level_Won_" + i, TimesWon = 1 };
        Assert.Equal(shown, game.TryShowRatingDialog());
        Game.RatingWanted = () => false;
        // With the rating not wanted, even 24 wins show nothing.
        Assert.False(game.TryShowRatingDialog());
    }

    [Fact]
    public void The_notification_prompt_spends_its_counter_and_a_refusal_blocks_that_date_only()
    {
        BootToCamp();
        const string key = "kPlayerPrefs_TriggerTreasureChestUnpackingCount";
        var today = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);
        NotificationPrompt.UtcNow = () => today;
        NotificationPrompt.PlayerLevel = () => 8;
        // Clears the counter and both forms of the stored refusal, so that earlier values cannot
        // decide the result.
        Preferences.DeleteKey(key);
        Preferences.DeleteKey(NotificationPrompt.RejectedDateKey);
        Preferences.DeleteKey(NotificationPrompt.RejectedDayKey);
        bool Ask() => NotificationPrompt.TryAsk("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_2", "Dialogs/Rate_Button_Yes", "Dialogs/Rate_Button_Never", key);

        NotificationPrompt.PlayerLevel = () => 7;
        Assert.False(Ask());
        NotificationPrompt.PlayerLevel = () => 8;
        Assert.True(Ask());
        // The default of 2 is what a missing key would return, so reading 1 proves the counter was
        // written, and that the ask turned down at level 7 spent nothing.
        Assert.Equal(1, Preferences.GetInt(key, 2));

        NotificationPrompt.Refuse();
        Assert.False(Ask());
        // The same day of the year, a year on, is another day.
        NotificationPrompt.UtcNow = () => today.AddYears(1);
        Assert.True(Ask());
        Assert.Equal(0, Preferences.GetInt(key, 2));
        NotificationPrompt.UtcNow = () => today.AddDays(1);
        // This date was not refused; the ask fails because the counter has reached 0.
        Assert.False(Ask());

        // A refusal an older version kept as a day of the year still counts for that day.
        Preferences.DeleteKey(NotificationPrompt.RejectedDateKey);
        // Refills the counter, so that only the stored day of the year can block the next ask.
        Preferences.SetInt(key, 2);
        Preferences.SetInt(NotificationPrompt.RejectedDayKey, today.DayOfYear);
        NotificationPrompt.UtcNow = () => today;
        Assert.False(Ask());
        Game.IsGuideFinished = () => false;
        NotificationPrompt.UtcNow = () => today.AddDays(2);
        // The day is free and the counter was refilled, which leaves the unfinished guide as the
        // reason.
        Assert.False(Ask());
    }
}
