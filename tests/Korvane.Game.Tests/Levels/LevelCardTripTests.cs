using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The first level played the way a player plays it from the world map: its card, the win with its banner, the
/// take-home menu, the map with the level's stars, and what comes home after a restart.
/// </summary>
public sealed class LevelCardTripTests : FirstChapterTripBase
{
    private const string StartLevel = "Level_Start_1";

    [Fact]
    public void The_first_level_is_entered_from_its_card_won_with_its_banner_and_the_picked_rewards_come_home_after_a_restart()
    {
        var driver = BootToMap();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 20, true);
        var location = WorldMapManager.Instance!.GetLocationForLevelID(StartLevel)!;
        Host.StepSeconds(2.5);
        WorldMapManager.Instance.TeleportPawnTo(StartLevel);
        Host.Pointer.Tap(ScreenPointOf(location.Node.Position));
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_LevelInfoPanel>() is { IsVisible: true }, 120, "the level card");
        var card = Scenes.FindFirst<Component_Vitr_LevelInfoPanel>()!;
        Assert.Equal(StartLevel, card.LevelId);
        Assert.Equal("[FF7373]0[-]/1", card._levelProgressLabel!.Text);
        Assert.Equal("Play", card.Label_PlayButtonText_NoEnergyRing!.Node.ActiveSelf ? card.Label_PlayButtonText_NoEnergyRing.Text : card.Label_PlayButtonText!.Text);
        int shownCost = card.GetCost();
        Assert.Equal(shownCost > 0, card.EnergySpriteObj!.ActiveSelf);

        // Play: the energy shown is charged and the level starts.
        Host.TapOn(card.PlayButton!.Node);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: StartLevel, LevelState: LevelStateID.Playing } playing
                             && CampSession.Current is { } session && ReferenceEquals(session.Board.m_ownerLevel, playing)
                             && Game.Instance!.Transition is not { IsShown: true }, 900, "playing " + StartLevel);
        Host.Step();
        Assert.Equal(20 - shownCost, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        var level = Game.CurrentLevel!;

        // Its three goals met and its last zone done: the zone popup opens the take-home menu, which holds the level.
        // (The basic egg is made sure of, so there is an object to pick.)
        float eggFree = Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest;
        Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = 1;
        bool bannerSeen = false;
        int bannersAsked = 0;
        var showBanner = LevelHooks.ShowWinBanner;
        LevelHooks.ShowWinBanner = l => { bannersAsked++; showBanner(l); };
        string popups = "";
        foreach (var goal in level.Data.ActiveStarGoals.Take(3)) { goal.ForceComplete(); goal.IsRewardClaimed = true; }
        level.DebugForceComplete();
        Host.StepUntil(() =>
        {
            bannerSeen |= Component_VictoryPopup.Showing is { IsVisible: true };
            return Component_Vitr_BringHomeMenu.Showing is { IsVisible: true };
        }, 600, "the take-home menu");
        Host.Step(20);
        Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = eggFree;
        var menu = Component_Vitr_BringHomeMenu.Showing!;
        Assert.NotEmpty(menu._menuItems);

        // The player picks the first offer that is not a currency and takes it home.
        var pick = menu._menuItems.First(i => !i.IsClaimed && !i.m_drawnObjectDef!.BlueprintName.StartsWith("Coin", StringComparison.Ordinal));
        Host.TapOn(pick.Node);
        Host.Step(2);
        Assert.True(pick.m_selected, "the tapped offer is chosen");
        Host.TapOn(menu._closeClaimButton!.Node);
        Host.Step(2);
        Assert.Null(Component_Vitr_BringHomeMenu.Showing);
        Assert.True(pick.IsClaimed);

        // Then the land heals, the banner celebrates and the win goes on to the map without waiting for another menu.
        Host.StepUntil(() =>
        {
            bannerSeen |= Component_VictoryPopup.Showing is { IsVisible: true };
            if (Game.GameState == GameStateID.InLevel) popups = UI.PopupManager.Instance?.GetPopupListDebug() ?? "";
            return Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { worldMapLocations.Count: > 0 };
        }, 60 * 120, "the world map " + driver.Describe());
        LevelHooks.ShowWinBanner = showBanner;
        Assert.True(bannerSeen, "the victory banner showed (asked " + bannersAsked + "; popups " + popups + ")");
        Assert.Null(Component_Vitr_BringHomeMenu.Showing);
        Host.Step(5);
        string picked = pick.m_drawnObjectDef!.BlueprintName;
        var home = VxSaveLoad.LoadBringHomeData()!;
        Assert.Contains(home.m_drawnObjectsData!, o => o.m_blueprintName == picked);
        var stars = WorldMapManager.Instance!.GetLocationForLevelID(StartLevel)!.Node.GetComponentInChildren<Component_MapStarSet>()!;
        Assert.Equal(3, stars.m_starPairs.Count(p => p.Filled));

        // After a restart: one win, three best stars in the tally, and the picked reward waits for the camp.
        Host.RequestQuit();
        Host.Step(3);
        BootToMap(restart: true);
        var row = LevelDataManager.Get(StartLevel)!;
        Assert.Equal((1, 3), (row.TimesWon, row.MaxStarsAchieved));
        Assert.True(LevelDataManager.TotalStarsEarned >= 3, "stars in the tally: " + LevelDataManager.TotalStarsEarned);
        // Three stars are 300 experience, where the player-level table's level 2 starts (level 3 needs 700).
        Assert.Equal(2, LevelDataManager.MyCurrentLV);
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }, 900, "home");
        Host.StepSeconds(3);
        Assert.Contains(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.Definition?.BlueprintName == picked);
    }
}
