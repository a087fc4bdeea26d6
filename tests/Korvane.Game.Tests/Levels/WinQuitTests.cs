using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// A player who quits somewhere in the screens of a win and starts again: the win is kept (won once, its stars, the
/// level complete), what was paid and taken home is there once, and the player comes back where a win leads (home),
/// not into the finished board.
/// </summary>
public sealed class WinQuitTests : FirstChapterTripBase
{
    public enum QuitPoint
    {
        /// <summary>The frame after the last zone completed: the win has just begun.</summary>
        TheWinBegins,
        /// <summary>The take-home menu is open, nothing picked.</summary>
        TakeHomeMenuOpen,
        /// <summary>Everything in the take-home menu picked and paid for, the menu closed.</summary>
        TakeHomeClaimed,
        /// <summary>The level-won banner is on the screen.</summary>
        WonBanner,
        /// <summary>The win is over and the game is on its way to the world map.</summary>
        FlightToMap,
    }

    private static bool Landed() =>
        Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { LoadComplete: true }
        && Game.Instance?.Transition is not { IsShown: true };

    private void Land(string what)
    {
        Host.StepUntilReal(Landed, TimeSpan.FromSeconds(60), what);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.Step(2);
    }

    private static int Gems => Currencies.GetCurrencyAmount(CurrencyID.Premium);

    /// <summary>The paid-for objects on the board's loot orbs, by kind.</summary>
    private static List<string> PaidLootOnBoard() =>
        DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed)
            .SelectMany(o => o.CustomLootBundle.InstanceLoot).Where(r => r.m_onTapCostPaid).Select(r => r.m_blueprintName)
            .OrderBy(s => s, StringComparer.Ordinal).ToList();

    [Theory]
    [InlineData(QuitPoint.TheWinBegins)]
    [InlineData(QuitPoint.TakeHomeMenuOpen)]
    [InlineData(QuitPoint.TakeHomeClaimed)]
    [InlineData(QuitPoint.WonBanner)]
    [InlineData(QuitPoint.FlightToMap)]
    public void A_win_quit_in_its_screens_is_kept_once_and_the_player_comes_back_home(QuitPoint quit)
    {
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Land("the first level");
        var level = Game.CurrentLevel!;
        Assert.Equal("Level_Start_1", level.ID);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 500, true);
        var goals = level.Data.ActiveStarGoals;
        foreach (var g in goals)
        {
            g.ForceComplete();
            g.IsRewardClaimed = true;
        }
        level.DebugForceComplete();

        var driver = new LevelDriver(Host);
        List<string> taken = new();
        Func<bool> at = quit switch
        {
            QuitPoint.TheWinBegins => () => level.State == LevelStateID.Complete,
            QuitPoint.TakeHomeMenuOpen or QuitPoint.TakeHomeClaimed => () => Component_Vitr_BringHomeMenu.Showing is not null,
            QuitPoint.WonBanner => () => Scenes.FindFirst<Component_VictoryPopup>() is { IsVisible: true },
            _ => () => level.CompletedState == LevelCompleteStateID.ReturnToWorldMap && Game.IsChangingScenes,
        };
        Host.StepUntil(() =>
        {
            if (at()) return true;
            // On the way to a later point the take-home menu closes as a player would close it.
            if (quit is not (QuitPoint.TakeHomeMenuOpen or QuitPoint.TakeHomeClaimed)) Component_Vitr_BringHomeMenu.Showing?.OnCloseClicked();
            if (level.CompletedState == LevelCompleteStateID.BringHomeMenu && Component_Vitr_BringHomeMenu.Showing is null) BringHomeStep.Finish();
            return false;
        }, 3000, "the quit point " + quit + " " + driver.Describe());

        if (quit == QuitPoint.TakeHomeClaimed)
        {
            var menu = Component_Vitr_BringHomeMenu.Showing!;
            foreach (var item in menu.AllItems) item.SelectThisItem(false);
            var picked = menu.GetSelectedItems();
            Assert.NotEmpty(picked);
            int price = picked.Sum(i => i.ChargedPrice);
            Assert.Null(VxSaveLoad.LoadBringHomeData());
            menu.OnCloseClicked();
            Host.Step();
            Assert.Equal(500 - price, Gems);
            taken = VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!.Where(o => o.m_onTapCostPaid).Select(o => o.m_blueprintName)
                .OrderBy(s => s, StringComparer.Ordinal).ToList();
            Assert.NotEmpty(taken);
        }
        int gemsAtQuit = Gems;
        var chestsAtQuit = VictoryChestManager.Slots.ToList();
        int starsAtStart = goals.Count;

        // The quit: the engine shuts down (its quit saves run) and the game starts again on the same folder.
        Host.Dispose();
        ResetBoot();
        ResetTrip();
        NewPlayerStart.InFirstLevel = true;
        StartGame();
        Land("the place after the restart");

        var here = Game.CurrentLevel!;
        Assert.True(here.IsAHomeArea, "after a win the player comes back home, not into " + here.ID);
        var won = LevelDataManager.Get("Level_Start_1")!;
        Assert.Equal((1, starsAtStart, true), (won.TimesWon, won.MaxStarsAchieved, won.IsLevelComplete));
        Assert.False(Level.LevelSaveFileExists("Level_Start_1"), "the won board is not kept: the level starts afresh");
        Assert.Equal(gemsAtQuit, Gems);
        Assert.Equal(chestsAtQuit, VictoryChestManager.Slots.ToList());
        // What was taken home lands at home once; a camp save then clears the record, so nothing comes twice.
        Host.StepSeconds(3);
        Assert.Equal(taken, PaidLootOnBoard());
        Assert.True(CampSession.Current!.SaveNow("test"), "the camp saves");
        Assert.Null(VxSaveLoad.LoadBringHomeData());
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);
    }
}
