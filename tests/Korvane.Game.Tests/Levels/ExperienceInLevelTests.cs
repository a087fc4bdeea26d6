using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// Experience in a start level of the booted game: each star goal done flies its 100 experience into the bar as its
/// finished-task prompt closes, the bar crosses into the next player level there and then, and the level-up view
/// opens in the camp once the player is home.
/// </summary>
public sealed class ExperienceInLevelTests : BootTest
{
    private static string Bar => InLevel_UIEventHandler.Current?.MyLevelProgress_Label?.Text ?? "";
    private static string Badge => InLevel_UIEventHandler.Current?.MyLevel_Label?.Text ?? "";
    private static string? Showing => PopupManager.Instance?.GetPopup()?.PopupDefinition?.BlueprintName;

    /// <summary>Runs until the finished-task prompt shows, closes it by its button and lets its experience land.</summary>
    private void CloseFinishedPrompt()
    {
        Host.StepUntil(() => Showing == TaskHintPopupDefinition.Template, 600, "the finished-task prompt");
        Host.StepSeconds(1);
        Host.TapOn(MergePlanner.DismissButton()!);
        Host.StepUntil(() => Showing != TaskHintPopupDefinition.Template, 600, "the prompt to fly its experience and close");
        Host.StepSeconds(1);
    }

    [Fact]
    public void Each_goal_done_in_a_level_moves_the_bar_by_its_experience_there_and_the_level_up_view_opens_at_home()
    {
        BootToCamp();
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_1");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.StepSeconds(1);
        Assert.Equal(("0/300", "1"), (Bar, Badge));

        var goals = level.Data.ActiveStarGoals;
        Assert.Equal(3, goals.Count);
        string[] expected = ["100/300", "200/300", "0/400"];
        for (int i = 0; i < goals.Count; i++)
        {
            goals[i].SatisfyTimes(goals[i].TimesToComplete - goals[i].TimesDoneSoFarTotal);
            CloseFinishedPrompt();
            Assert.True(Bar == expected[i], $"after goal {i + 1} of the level the bar reads {Bar}, not {expected[i]}");
        }
        Assert.Equal("2", Badge);                                  // the third crossed into player level 2, in the level
        Assert.Equal(3, LevelDataManager.TotalStarsEarned);
        Assert.Equal(2, LevelDataManager.MyCurrentLV);

        // The level is won and the player goes home: the level-up view of level 2 opens in the camp, once.
        level.DebugForceComplete();
        for (int i = 0; i < 9000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && MergePlanner.DismissButton() is null) BringHomeStep.Finish();
            Assert.NotEqual(LevelUpPopupDefinition.Template, Showing);
            if (MergePlanner.DismissButton() is { } button) { Host.TapOn(button); Host.Step(30); }
            else Host.Step();
        }
        Assert.Equal(GameStateID.WorldMap, Game.GameState);
        Assert.Equal(3, LevelDataManager.TotalStarsEarned);          // the win counts no star twice
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Showing == LevelUpPopupDefinition.Template, 1800, "the level-up view in the camp");
        Assert.True(Game.CurrentLevel!.IsAHomeArea, "the level-up view waits for the camp");
        // It opens on the camp in play, not behind the transition of the arrival where its celebration goes unseen.
        Assert.Equal(GameStateID.InLevel, Game.GameState);
        Assert.False(Game.Instance.Transition is { IsShown: true }, "the level-up view opened behind the arrival's transition");
        var view = Scenes.FindFirst<LevelUpView>()!;
        Assert.Equal(2, view._levelUpPopupDefinition!.Level);
        Assert.Equal(("0/400", "2"), (Bar, Badge));

        // Its button closes it and the camp is in play again: no popup and no dim left over the board.
        Host.StepSeconds(1);
        Host.TapOn(MergePlanner.DismissButton()!);
        Host.StepSeconds(1);
        Assert.Null(Showing);
        Assert.False(PopupManager.Instance!.ScreenBackdrop!.ActiveSelf, "the level-up view left the board dimmed");
        Assert.Equal(2, Game.CurrentLevel!.Data.PlayerLevel);
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);
    }

    [Fact]
    public void Escape_closes_the_level_up_view_as_its_button_does_and_after_a_restart_it_does_not_come_back()
    {
        BootToCamp();
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var level = driver.Enter("Level_Start_1");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.StepSeconds(1);
        foreach (var goal in level.Data.ActiveStarGoals)
        {
            goal.SatisfyTimes(goal.TimesToComplete - goal.TimesDoneSoFarTotal);
            CloseFinishedPrompt();
        }
        level.DebugForceComplete();
        for (int i = 0; i < 9000 && Game.GameState != GameStateID.WorldMap; i++)
        {
            if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && MergePlanner.DismissButton() is null) BringHomeStep.Finish();
            if (MergePlanner.DismissButton() is { } button) { Host.TapOn(button); Host.Step(30); }
            else Host.Step();
        }
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Showing == LevelUpPopupDefinition.Template, 1800, "the level-up view in the camp");
        Host.StepSeconds(1);
        var view = Scenes.FindFirst<LevelUpView>()!;

        Host.Press(global::Korvane.Engine.Key.Escape);
        Host.Step();
        Host.Release(global::Korvane.Engine.Key.Escape);
        Host.StepSeconds(1);
        Assert.Null(Showing);                                          // closed, and no "leave the game?" in its place
        Assert.Equal(2, Game.CurrentLevel!.Data.PlayerLevel);          // recorded as seen, as the button records it
        Assert.Equal(2, LevelDataManager.LastPlayerLevel);
        Assert.NotNull(view.LastOrb);                                  // its rewards were dropped

        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp again");
        for (int i = 0; i < 600; i++)
        {
            Assert.NotEqual(LevelUpPopupDefinition.Template, Showing);
            Host.Step();
        }
        Assert.Equal(2, Game.CurrentLevel!.Data.PlayerLevel);
    }
}
