using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using State = Zarvo.Korvane.VxChallengeLevelController.LevelState;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The first chapter played to its end through the booted game: the four start levels won with stars, then the
/// chapter level's quests claimed, its challenge zone won and its reward doubled, the quest popup's progress tab,
/// the chapter's pass and the way home; the map's stars, the camp's rewards, the chapter's report and the guide's
/// first-win test, before and after a restart.
/// </summary>
public sealed class FirstChapterTripTests : FirstChapterTripBase
{
    private const string ChapterId = "Level_Chapter_1_1";
    private readonly List<CategoryID> completions = new();

    public FirstChapterTripTests() => GameActionHandler.OnComplete += Completed;

    public override void Dispose()
    {
        GameActionHandler.OnComplete -= Completed;
        base.Dispose();
    }

    private void Completed(GameActionTypeID id, CategoryID category, int count)
    {
        if (id == GameActionTypeID.CompleteIt) completions.Add(category);
    }

    private static VxChallengeLevelController Clock => VxChallengeLevelController.Current ?? throw new InvalidOperationException("the level has no challenge clock");

    private static int FilledStars(string levelId)
    {
        var location = WorldMapManager.Instance?.GetLocationForLevelID(levelId) ?? throw new InvalidOperationException("no map location for " + levelId);
        var set = location.Node.GetComponentInChildren<Component_MapStarSet>() ?? throw new InvalidOperationException(levelId + " has no star set on the map");
        return set.m_starPairs.Count(p => p.Filled);
    }

    /// <summary>The kinds brought into the camp: objects on the board and what its loot orbs hold.</summary>
    private static List<string> InCamp()
    {
        var kinds = new List<string>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed) continue;
            if (o.Definition is { } d) kinds.Add(d.BlueprintName);
            if (o is not LootOrb orb) continue;
            kinds.AddRange(orb.CustomLootBundle.BlueprintLoot);
            kinds.AddRange(orb.CustomLootBundle.InstanceLoot.Select(r => r.m_blueprintName));
        }
        return kinds;
    }

    /// <summary>A zone's target made on its keyhole, as a merge there would leave it.</summary>
    private static void Land(string kind, Cell keyhole)
    {
        var key = DrawnObject.Create(kind)!;
        key.SetRootPosition(keyhole.Center);
        key.OccupyMetaCell(new MetaCell(keyhole));
        key.MainInitialization();
        CloudDungeon.OnObjectLanded(key);
    }

    [Fact]
    public void A_new_player_plays_the_first_chapter_to_its_end_and_everything_it_gave_survives_a_restart()
    {
        var driver = BootToMap();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 200, true);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, true);
        Assert.False(LevelDataManager.FirstLevelEverCompleted);

        // The four start levels won with stars.
        int startStars = 0;
        foreach (var id in new[] { "Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4" })
        {
            driver.Enter(id);
            int starsWon = Math.Min(3, LevelDriver.Current.Data.ActiveStarGoals.Count);
            driver.WinWithStars(starsWon);
            Host.StepUntil(() => WorldMapManager.Instance is { worldMapLocations.Count: > 0 }, 600, "the map after " + id);
            Host.StepSeconds(2.5);
            Assert.Equal(starsWon, LevelDataManager.Get(id)!.MaxStarsAchieved);
            startStars += starsWon;
        }
        Assert.True(WorldMapManager.Instance!.GetLocationForLevelID(ChapterId)!.IsUnlocked);

        // The chapter level: its quests met and claimed in the quest popup.
        var level = driver.Enter(ChapterId);
        Host.Step(5);
        CloseAllPopups();
        var quests = level.Data.ActiveStarGoals.Where(g => g.ChainID == GoalChainID.NONE).ToList();
        Assert.NotEmpty(quests);
        foreach (var goal in quests) goal.ForceComplete();
        InLevel_UIEventHandler.Current!.ShowTaskInterface();
        Host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is TaskPopup { IsVisible: true }, 120, "the quest popup");
        var tasks = (TaskPopup)PopupManager.Instance!.GetPopup()!.Popup!;
        Host.Step(20);
        foreach (var cell in tasks._cellList.Where(c => c.ReceiveButton is { ActiveInHierarchy: true }).ToList())
        {
            Host.TapOn(cell.ReceiveButton!);
            Host.Step(3);
        }
        Assert.All(quests, g => Assert.True(g.IsRewardClaimed, g.LocalID + " claimed"));
        string afterClaims = level.Data.MaxStarsAchieved + " stars of " + quests.Count + " quests";
        Host.StepSeconds(2);
        CloseAllPopups();

        // The keyed zone opened by its keyhole, the second zone done by its own keyhole (which waits for the
        // challenge zone's fog), the challenge zone's fog offers the intro.
        var board = level.Board!;
        var fog = board.FogMap!;
        var hole = board.GetCell(2, 6)!;
        Land("Dreamflower_4", hole);
        Host.StepUntil(() => hole.IsUnlocked && level.WaitUnlockZoneId == 2, 600, "the keyhole open");
        CloseAllPopups();
        fog.FogAreas[FogGroupID.Key_A].Tapped();
        Host.Step(2);
        PopupManager.Instance.GetPopup()!.Popup!.HideAsAccepted();
        Host.StepUntil(() => !fog.FogAreas.ContainsKey(FogGroupID.Key_A), 900, "zone 2 uncovered");
        CloseAllPopups();
        var second = board.GetCell(5, 8)!;
        Assert.True(second is { IsKeyhole: true, IsUnlocked: false, KeyObjectBlueprintName: "Dreamflower_5" });
        Land("Dreamflower_5", second);
        Host.StepUntil(() => second.IsUnlocked && level.WaitUnlockZoneId == 3, 600, "the second zone's keyhole open");
        Assert.Equal(FogGroupID.K, level.WaitUnlockFogAreaId);
        Host.Step(10);
        CloseAllPopups();
        fog.FogAreas[FogGroupID.K].Tapped();
        Host.StepUntil(() => Top() == ChallengeScreens.IntroTemplate, 60, "the challenge intro");
        var intro = Assert.IsType<Component_Vitr_ModalChallengeIntro>(PopupManager.Instance.GetPopup()!.Popup);
        Assert.Equal(0, intro.LastIndex);
        Host.TapOn(intro.Node.Find("Window")!.Find("StartButton")!);
        Host.StepUntil(() => { CloseTopBut(ChallengeScreens.CountdownTemplate); return Clock.State == State.Running; }, 60 * 60, "the clock running " + Top());
        Host.StepSeconds(3);

        // The challenge zone won by its keyhole: its victory popup, the reward doubled for gems.
        var last = board.GetCell(4, 11)!;
        Assert.True(last is { IsKeyhole: true, IsUnlocked: false, KeyObjectBlueprintName: "Dreamflower_6" });
        Land("Dreamflower_6", last);
        string victory = Component_Vitr_ChallengeVictory.Template;
        StepUntilTop(victory, 60 * 30, "the challenge victory", Component_CompleteZonePopup.Template, VictoryDefinition.Template, victory);
        var popup = Assert.IsType<Component_Vitr_ChallengeVictory>(PopupManager.Instance.GetPopup()!.Popup);
        Host.Step(5);
        Assert.Equal("Mossback_1", popup.objectDefinition!.BlueprintName);
        Assert.Equal("30", popup.GemCost!.Text);
        Host.TapOn(popup.DoubleButton!.Node);
        Assert.Equal(70, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        var won = Assert.Single(level.ZoneRewardData, z => z.ChallengeLevel == ChallengeLevelDifficultyID.Level1);
        Assert.Equal((level.Data.MaxZoneID, "Mossback_1", 2), (won.ZoneId, won.DefId, won.Count));
        Assert.Equal([ChallengeLevelDifficultyID.Level1], level.Data.CompleteChallengeLevel);

        // It leaves into the quest popup's level-progress tab, where the chapter is claimed: the pass popup.
        try
        {
            Host.StepUntil(() =>
            {
                CloseTopBut(TaskPopup.Template, victory, VictoryDefinition.Template);
                return !popup.IsVisible && !PopupManager.Instance.IsPopupQueued(victory)
                       && PopupManager.Instance.GetPopup()?.Popup is TaskPopup { IsVisible: true, _levelProgressPanel.ActiveSelf: true };
            }, 60 * 60, "the progress tab at the end of the win");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + " top " + Top() + ", " + level.State + "/" + level.CompletedState + ", victory shown " + popup.IsVisible
                + ", queue " + PopupManager.Instance.GetPopupListDebug() + driver.Describe());
        }
        Assert.Single(level.ZoneRewardData, z => z.ChallengeLevel == ChallengeLevelDifficultyID.Level1);
        // The tab shows the zones' rewards and the passed difficulty, and its claim button opens the pass over it.
        var tab = (TaskPopup)PopupManager.Instance.GetPopup()!.Popup!;
        Host.Step(2);
        var shown = tab._zoneRewardList.Where(c => c.Node.ActiveSelf).ToList();
        var passed = Assert.Single(shown, c => c.ZoneId == level.Data.MaxZoneID && c.Difficulty == 0);   // the first of the three
        Assert.Contains(passed._rewardDataList, z => z.DefId == "Mossback_1" && z.Count == 2);
        Assert.True(passed.ClaimedLabel is { ActiveSelf: true }, "the passed difficulty's cell reads claimed");
        Assert.True(tab._elvesClaimBtn is { ActiveSelf: true }, "every zone is done, so the chapter can be claimed");
        Host.TapOn(tab._elvesClaimBtn!);
        Host.StepUntil(() => PopupManager.Instance.GetPopup()?.Popup is Component_Vitr_ChallengePass { IsVisible: true }, 60, "the pass popup");
        var pass = (Component_Vitr_ChallengePass)PopupManager.Instance.GetPopup()!.Popup!;
        Host.Step(5);
        Assert.Equal("Glimmerwing_1", pass.RewardBlueprint);
        Assert.Contains(pass.levelRewardsContent!.Shown, s => s.Definition.BlueprintName == "Mossback_1" && s.Count == 2);
        Host.TapOn(pass.GoHomeButton!.Node);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && WorldMapManager.Instance is { worldMapLocations.Count: > 0 }, 60 * 60,
            "the world map " + driver.Describe());
        Host.Step(5);

        // The map shows the chapter's stars, the chapter was reported, and the guide knows the first chapter is won.
        // (A challenge level's map row counts its wins, up to three; the claimed quests' stars go into the tally.)
        var row = LevelDataManager.Get(ChapterId)!;
        int stars = row.MaxStarsAchieved;
        Assert.True(quests.Count == stars, stars + " stars on the chapter; after the claims " + afterClaims);
        Assert.Equal((1, 1), (row.DisplayStars, FilledStars(ChapterId)));
        Assert.Equal(startStars + row.CombinedStarTotal, LevelDataManager.TotalLevelStarsEarned);   // the quests' stars and the win's challenge star
        Assert.Single(completions, c => c == CategoryID.CompleteLevelOneAllArea);
        Assert.True(LevelDataManager.FirstLevelEverCompleted);
        var home = VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!;
        Assert.Equal((1, 2), (home.Count(o => o.m_blueprintName == "Glimmerwing_1"), home.Count(o => o.m_blueprintName == "Mossback_1")));

        // After a restart: the same stars, the first win, and the camp receives the location and challenge rewards.
        Host.RequestQuit();
        Host.Step(3);
        BootToMap(restart: true);
        Assert.True(LevelDataManager.FirstLevelEverCompleted);
        Assert.Equal(stars, LevelDataManager.Get(ChapterId)!.MaxStarsAchieved);
        Assert.Equal(1, FilledStars(ChapterId));
        Assert.Equal(startStars + row.CombinedStarTotal, LevelDataManager.TotalLevelStarsEarned);
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }, 900, "home");
        // The rewards come in from the home-coming popup, closed as a player closes it.
        List<string> camp = new();
        try
        {
            Host.StepUntil(() =>
            {
                CloseTopBut();
                camp = InCamp();
                return camp.Contains("Glimmerwing_1") && camp.Count(k => k == "Mossback_1") >= 2;
            }, 60 * 20, "the chapter's rewards in the camp");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + " in the camp: " + string.Join(",", camp.Distinct()) + "; monsters "
                + string.Join(",", Monster.Monsters.Select(m => m.Definition?.BlueprintName)) + "; " + PopupManager.Instance!.GetPopupListDebug());
        }
        Assert.True(camp.Count(k => k == "Mossback_1") >= 2, "both challenge copies are in the camp: " + string.Join(",", camp.Where(k => k.StartsWith("Moss", StringComparison.Ordinal))));
    }
}
