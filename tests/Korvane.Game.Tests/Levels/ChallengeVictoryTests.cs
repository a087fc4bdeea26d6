/*
 * Checks the challenge victory popup from its labels to the saved reward, in a headless camp.
 * Chapter makes a won level current, Show opens the popup in place of the top one, and the test
 * then takes, doubles or carries home the reward. Results are read from the level's zone rewards
 * and passed difficulties, the bring-home save and the gem balance, while two hooks record victory
 * reports and gem offers. After a choice the popup leaves on a timer, so tests step frames until
 * the quest popup shows its progress tab. Reset clears the static managers around each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The challenge victory popup over the camp's HUD: taking and doubling the reward with what each records, the
/// lock after the first choice, the gem offer without the gems, continue going home when the quest popup lies
/// under it, the hand-over to the general challenge, and the way out into the quest popup's progress tab.
/// </summary>
public sealed class ChallengeVictoryTests : CampSessionTest
{
    /// <summary>
    /// The two blueprints differ so that copies of the challenge reward and of the location reward
    /// can be counted apart at home.
    /// </summary>
    private const string Reward = "Mossback_3", LocationReward = "Glimmerwing_1";
    private readonly List<string> funnel = new();
    private int gemOffers;

    public ChallengeVictoryTests() => Reset();

    public override void Dispose()
    {
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private void Reset()
    {
        Currencies.ResetForTests();
        TomeTip.ResetForTests();
        GoalManager.ResetForTests();
        ChallengeVictoryScreens.ResetForTests();
        // Both hooks are assigned after the resets above, so a reset cannot undo them.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => gemOffers++;
        Component_Vitr_ChallengeVictory.Funnel = (step, level, _, _) => funnel.Add(step + " " + level);
    }

    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        // Run again once the camp is up, so goals, currencies and hooks are in a known state
        // before a level is made.
        Reset();
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>A chapter level whose three zones are won, on a difficulty whose reward is <see cref="Reward"/> (price 30 gems).</summary>
    private static Level Chapter(ChallengeLevelDifficultyID difficulty, params ChallengeLevelDifficultyID[] passed)
    {
        var level = new Level("Level_Chapter_Test");
        var data = level.Data;
        data.IsChallenge = true;
        data.MaxZoneID = 3;
        data.LocationReward1 = LocationReward;
        for (int z = 1; z <= 3; z++)
        {
            var zone = new LevelData { LevelID = "Level_Chapter_Test_Z" + z, ZoneId = z };
            // The link between chapter and zone is kept on both sides, and the hand-over test
            // expects the same of a zone that joins later.
            zone.ChapterParents.Add(data);
            data.ChapterChildren.Add(zone);
        }
        // The third value is the gem price of doubling: 30, 40 and 50. All three difficulties give
        // the same reward, so tests tell them apart by price and by the recorded difficulty.
        data.ChallengeData =
        [
            new(48, Reward, 30, ChallengeLevelDifficultyID.Level1, 60),
            new(36, Reward, 40, ChallengeLevelDifficultyID.Level2, 60),
            new(24, Reward, 50, ChallengeLevelDifficultyID.Level3, 60),
        ];
        data.CompleteChallengeLevel.AddRange(passed);
        data.CurrentDifficulty = difficulty;
        // One past the last zone index, which is how a level with its three zones won looks here.
        level.CurrentZone = data.CurrentZone = 3;
        level.WaitUnlockZoneId = 4;
        Game.CurrentLevel = level;
        return level;
    }

    private static Component_Vitr_ChallengeVictory Show(HeadlessHost host)
    {
        // REPLACE removes the popup on top but keeps those below it, and the going-home test
        // relies on that to leave the quest popup underneath.
        PopupManager.Instance!.ShowPopup(new PopupDefinition(Component_Vitr_ChallengeVictory.Template).SetReactBackButton(false), PopupAdditionMode.REPLACE);
        host.Step(2);
        return Assert.IsType<Component_Vitr_ChallengeVictory>(PopupManager.Instance.GetPopup()!.Popup);
    }

    private static int CopiesAtHome(string blueprint) =>
        VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Count(o => o.m_blueprintName == blueprint) ?? 0;

    private static string? Top() => PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName;

    /// <summary>Steps until the quest popup is up on its level-progress tab.</summary>
    private static void StepUntilProgressTab(HeadlessHost host, int frames) =>
        host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is TaskPopup { IsVisible: true, _levelProgressPanel.ActiveSelf: true }, frames,
            "the quest popup on its progress tab (top: " + Top() + ")");

    [Fact]
    public void The_popup_shows_the_reward_its_breed_power_price_and_time_and_taking_records_it_once_then_opens_the_progress_tab()
    {
        using var host = Camp();
        // The Great difficulty was passed before: it is not listed twice.
        var level = Chapter(ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level2);
        var def = MatchObjectDefinition.Definitions[Reward];
        var popup = Show(host);

        Assert.Equal("Name: " + def.Name, popup.RewardDescription!.Text);
        Assert.StartsWith("Breed: ", popup.RaceLabel!.Text, StringComparison.Ordinal);
        // A raw text key in the label would mean that the breed name was not looked up.
        Assert.DoesNotContain("Obj/Breed", popup.RaceLabel.Text, StringComparison.Ordinal);
        Assert.Equal("Power +" + def.RavoviduPower, popup.RewardSubdescription!.Text);
        Assert.Equal("40", popup.GemCost!.Text);
        // The elapsed time depends on the run, so only its shape is checked: seconds alone, or
        // minutes and seconds.
        Assert.Matches(@"^\d+s$|^\d+m \d+s$", popup.TimeElapsedLabel!.Text);
        // Continue stands to the side while the double button is shown, and moves to the middle
        // once that button goes.
        Assert.Equal(Component_Vitr_ChallengeVictory.ContinueSideX, popup.ContinueButton!.Node.LocalPosition.X);
        Assert.True(popup.DoubleButton!.Node.ActiveSelf);
        Assert.False(popup.ContinueGoesHome);
        Assert.Equal(["victory Level_Chapter_Test"], funnel);

        host.TapOn(popup.ContinueButton.Node);
        host.TapOn(popup.ContinueButton.Node);       // a second press while it waits to leave
        popup.OnDoubleRewardsClicked();               // and the other choice: both are locked out
        var entry = Assert.Single(level.ZoneRewardData);
        // The record holds the last zone's id, a count of 1 and the claimed flag. One entry after
        // three presses shows that the first choice locked out the rest.
        Assert.Equal((3, Reward, 1, true, ChallengeLevelDifficultyID.Level2), (entry.ZoneId, entry.DefId, entry.Count, entry.IsClaimed, entry.ChallengeLevel));
        Assert.Equal([ChallengeLevelDifficultyID.Level2], level.Data.CompleteChallengeLevel);
        Assert.Equal(1, CopiesAtHome(Reward));
        Assert.True(level.IsClaimChallengeReward);
        Assert.Equal(0, gemOffers);

        // Half a second later it goes, and the quest popup opens on its level-progress tab.
        host.Step(10);
        // Ten frames fall within the delay, so the popup must still be on top.
        Assert.Equal(Component_Vitr_ChallengeVictory.Template, Top());
        StepUntilProgressTab(host, 60);

        // Asked for again by the rest of the win, the claimed level gets nothing more and the popup makes way again.
        popup = Show(host);
        popup.OnOKClicked();
        Assert.Single(level.ZoneRewardData);
        Assert.Equal(1, CopiesAtHome(Reward));
        StepUntilProgressTab(host, 60);
        Assert.False(PopupManager.Instance!.IsPopupQueued(Component_Vitr_ChallengeVictory.Template));
    }

    [Fact]
    public void Doubling_charges_the_gems_records_two_copies_with_twice_the_power_and_locks_the_popup_until_it_leaves()
    {
        using var host = Camp();
        var level = Chapter(ChallengeLevelDifficultyID.Level1);
        var def = MatchObjectDefinition.Definitions[Reward];
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, true);
        var popup = Show(host);

        host.TapOn(popup.DoubleButton!.Node);
        // 100 gems less the Level1 price of 30 leaves 70.
        Assert.Equal(70, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Equal("Power +" + def.RavoviduPower * 2, popup.RewardSubdescription!.Text);
        var entry = Assert.Single(level.ZoneRewardData);
        // Doubling keeps a single record with a count of 2, while the bring-home save gets two
        // entries.
        Assert.Equal((2, ChallengeLevelDifficultyID.Level1), (entry.Count, entry.ChallengeLevel));
        Assert.Equal(2, CopiesAtHome(Reward));
        Assert.True(level.IsClaimChallengeReward);
        // The buttons are checked two frames after the tap, by when the double button is hidden
        // and Continue is centred.
        host.Step(2);
        Assert.False(popup.DoubleButton.Node.ActiveSelf);
        Assert.Equal(0, popup.ContinueButton!.Node.LocalPosition.X);

        // Continue after doubling does nothing: the popup closes by itself after its longer wait.
        host.TapOn(popup.ContinueButton.Node);
        Assert.Single(level.ZoneRewardData);
        Assert.Equal(2, CopiesAtHome(Reward));
        host.StepSeconds(2.0);
        // Two seconds on the popup is still up, unlike after a plain Continue, which leaves after
        // half a second.
        Assert.Equal(Component_Vitr_ChallengeVictory.Template, Top());
        host.Step(60);                                // the second copy has scaled in by now
        Assert.True(popup.DoubledDrawnObjectIcon!.Node.ActiveSelf);
        // The scale is animated, so it is compared with a small tolerance.
        Assert.Equal(1f, popup.DoubledDrawnObjectIcon.Node.LocalScale.X, 0.01f);
        StepUntilProgressTab(host, 60);
    }

    [Fact]
    public void Without_the_gems_the_gem_offer_opens_and_both_choices_stay()
    {
        using var host = Camp();
        var level = Chapter(ChallengeLevelDifficultyID.Level3);
        // One gem short of the Level3 price of 50, which tests the edge of the check.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 49, true);
        var popup = Show(host);
        popup.OnDoubleRewardsClicked();
        // A failed purchase charges nothing and does not set the lock, so Continue can still take
        // the single reward below.
        Assert.Equal((1, 49, false), (gemOffers, Currencies.GetCurrencyAmount(CurrencyID.Premium), popup.uiLocked));
        Assert.Empty(level.ZoneRewardData);
        Assert.Equal(0, CopiesAtHome(Reward));
        popup.OnOKClicked();
        Assert.Equal(1, Assert.Single(level.ZoneRewardData).Count);
    }

    [Fact]
    public void Continue_goes_home_when_the_quest_popup_lies_under_and_going_home_takes_the_reward_once()
    {
        using var host = Camp();
        var level = Chapter(ChallengeLevelDifficultyID.Level1);
        // The quest popup with a popup over it that the victory replaces.
        InLevel_UIEventHandler.Current!.ShowTaskInterface();
        host.Step(2);
        // Gives Show something to replace; without this popup on top, the quest popup itself would
        // be replaced and Continue would not go home.
        PopupManager.Instance!.ShowPopup(new PopupDefinition(ChallengeScreens.IntroTemplate), PopupAdditionMode.STACK);
        host.Step(2);
        var popup = Show(host);
        Assert.Equal(TaskPopup.Template, PopupManager.Instance.GetLastPopupName());
        Assert.True(popup.ContinueGoesHome);

        host.TapOn(popup.ContinueButton!.Node);
        popup.GoHome();                               // pressed twice: taken once, brought home once
        Assert.Equal(1, Assert.Single(level.ZoneRewardData).Count);
        Assert.Equal([ChallengeLevelDifficultyID.Level1], level.Data.CompleteChallengeLevel);
        // Going home brings two different things, the challenge reward and the first-win location
        // reward, one copy each in spite of the second press.
        Assert.Equal((1, 1), (CopiesAtHome(Reward), CopiesAtHome(LocationReward)));
        Assert.True(popup.uiLocked);
        Assert.True(level.IsClaimChallengeReward);
        Assert.Equal(LevelStateID.Complete, level.LevelState);
        Assert.False(popup.IsVisible);

        // Shown again without the quest popup under it, continue takes the reward.
        for (int i = 0; i < 5 && PopupManager.Instance.GetPopup()?.Popup is { } open; i++) { open.HideAsClosed(); host.Step(2); }
        // A new level is needed because the one above is already complete and claimed.
        Chapter(ChallengeLevelDifficultyID.Level1);
        Assert.False(Show(host).ContinueGoesHome);
    }

    [Fact]
    public void Passing_the_last_difficulty_of_a_replayed_level_hands_the_chapter_last_place_to_the_general_challenge()
    {
        using var host = Camp();
        // Level1 and Level2 are passed beforehand, so taking this Level3 reward completes the set
        // of three.
        var level = Chapter(ChallengeLevelDifficultyID.Level3, ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2);
        var data = level.Data;
        data.IsNewBackTrack = true;
        data.EverCompleted = true;
        var general = data.GeneralChallengesData = new LevelData { LevelID = "Level_Chapter_Test_G", ZoneId = 6 };
        // Kept before the choice is made, because the hand-over takes this zone out of the list.
        var lastZone = data.ChapterChildren[^1];
        // Three goals cover the filter: one for the general challenge, one for it that also has a
        // chain id, and one for another level. Only the first may become active.
        var goal = new Goal { LocalID = "G1", LevelID = general.LevelID };
        var chained = new Goal { LocalID = "G2", LevelID = general.LevelID, ChainID = GoalChainID.D };
        var other = new Goal { LocalID = "X1", LevelID = "Level_Start_1" };
        GoalManager.AllGoals.AddRange([goal, chained, other]);

        var popup = Show(host);
        popup.OnOKClicked();

        // The count stays at 3 because the general challenge replaces the last zone and is not
        // appended.
        Assert.Equal(3, data.ChapterChildren.Count);
        Assert.Same(general, data.ChapterChildren[^1]);
        Assert.Contains(data, general.ChapterParents);
        Assert.Equal(LevelDataStateID.Completed, lastZone.levelStateID);
        // The field is emptied once its level has moved into the chapter.
        Assert.Null(data.GeneralChallengesData);
        Assert.Contains(goal, data.ActiveStarGoals);
        Assert.DoesNotContain(chained, data.ActiveStarGoals);    // a chained goal is refused, reported
        Assert.DoesNotContain(other, data.ActiveStarGoals);
        Assert.Contains(host.Log, e => e.Message.Contains("Chain IDs set", StringComparison.Ordinal));

        // A difficulty passed before all three gives no hand-over.
        var fresh = Chapter(ChallengeLevelDifficultyID.Level1);
        fresh.Data.IsNewBackTrack = true;
        fresh.Data.GeneralChallengesData = new LevelData { LevelID = "Level_Chapter_Test_G" };
        Show(host).OnOKClicked();
        // Only one of three difficulties is passed here, so the general challenge stays where it
        // was.
        Assert.NotNull(fresh.Data.GeneralChallengesData);
    }

    [Fact]
    public void Without_a_difficulty_or_with_one_the_level_does_not_have_the_popup_gives_nothing_and_leaves()
    {
        using var host = Camp();
        // NONE means that no difficulty was chosen, and 7 matches no entry in ChallengeData; both
        // must end without a reward.
        foreach (var difficulty in new[] { ChallengeLevelDifficultyID.NONE, (ChallengeLevelDifficultyID)7 })
        {
            var level = Chapter(difficulty);
            var popup = Show(host);
            popup.OnOKClicked();
            popup.OnDoubleRewardsClicked();
            Assert.Empty(level.ZoneRewardData);
            Assert.Empty(level.Data.CompleteChallengeLevel);
            Assert.Equal(0, CopiesAtHome(Reward));
            // No victory is reported either when there is no reward to show.
            Assert.Empty(funnel);
            StepUntilProgressTab(host, 90);
            // Closes the quest popup so that the second case does not start with it open.
            PopupManager.Instance!.GetPopup()!.Popup!.HideAsClosed();
            host.Step(2);
        }
        // The unknown difficulty is also written to the log with its number.
        Assert.Contains(host.Log, e => e.Message.Contains("challenge difficulty 7", StringComparison.Ordinal));
    }
}
