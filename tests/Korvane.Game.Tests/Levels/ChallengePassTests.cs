/*
 * Drives the chapter pass popup in a headless camp and checks what it shows, saves and reports. A
 * test starts the host with Camp, makes a level with Chapter and then opens the popup with Show;
 * Chapter comes before Show because the popup is handed no level and works from Game.CurrentLevel.
 * Results are read back from the level, the bring-home save and the action log. Currencies, tips,
 * the log and the current level are static state, so Reset runs on construction and again in
 * Dispose, which also clears the current level.
 */
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The chapter pass popup over the camp's HUD: which location reward it shows by whether the level was won, the
/// rewards grid, and going home (the reward once into the bring-home record, the level's end, the report).
/// </summary>
public sealed class ChallengePassTests : CampSessionTest
{
    public ChallengePassTests() => Reset();

    public override void Dispose()
    {
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private static void Reset()
    {
        Currencies.ResetForTests();
        TomeTip.ResetForTests();
        ActionLog.Install();
    }

    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        // Starting the camp may itself touch currencies, tips or the log, so they are reset once
        // more; Completions is compared as a whole list, and a leftover entry would fail the test.
        Reset();
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>
    /// EverCompleted decides the reward on offer: LocationReward1 while it is false,
    /// LocationReward3 in LocationReward3Amount copies once it is true.
    /// </summary>
    private static Level Chapter(string id, bool won, int thirdAmount = 0)
    {
        var level = new Level(id);
        var data = level.Data;
        data.IsChallenge = true;
        data.MaxZoneID = 3;
        data.LocationReward1 = "Glimmerwing_1";
        data.LocationReward3 = "Satchel_2";
        data.LocationReward3Amount = thirdAmount;
        data.EverCompleted = won;
        Game.CurrentLevel = level;
        return level;
    }

    private static Component_Vitr_ChallengePass Show(HeadlessHost host)
    {
        PopupManager.Instance!.ShowPopup(new PopupDefinition(Component_Vitr_ChallengePass.Template), PopupAdditionMode.STACK);
        host.Step(2);
        return Assert.IsType<Component_Vitr_ChallengePass>(PopupManager.Instance.GetPopup()!.Popup);
    }

    /// <summary>
    /// Each copy is an entry of its own in the save, so three copies count as 3; a missing save or
    /// list counts as 0.
    /// </summary>
    private static int CopiesAtHome(string blueprint) =>
        VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Count(o => o.m_blueprintName == blueprint) ?? 0;

    private static IEnumerable<CategoryID> Completions() => ActionLog.Of("complete").Select(e => e.Category);

    [Fact]
    public void A_first_pass_shows_the_location_creature_and_going_home_brings_it_once_ends_the_level_and_reports_the_chapter()
    {
        using var host = Camp();
        var level = Chapter("Level_Chapter_1_1", won: false);
        // The grid lists the reward and what was gathered in this level (not what waits at home from elsewhere).
        var home = new SaveData_BringHome();
        home.Init();
        home.m_drawnObjectsData!.Add(DrawnObject.Create_SaveData(MatchObjectDefinition.Definitions["Stone_Chunk_2"])!);
        VxSaveLoad.SaveBringHomeData(home);
        // An item added through this call counts as gathered in the level, while the chunk written
        // straight into the save does not, so the grid holds the creature and then Coin_2.
        SaveLoad.AddItemToSavedBringHomeRewards("Coin_2", BackHomeRewardType.NONE);
        var popup = Show(host);

        Assert.Equal("Glimmerwing_1", popup.RewardBlueprint);
        Assert.Equal((true, true, false), (popup.monsterTable!.ActiveSelf, popup.key!.ActiveSelf, popup.objTable!.ActiveSelf));
        Assert.Equal(["Glimmerwing_1", "Coin_2"], popup.levelRewardsContent!.Shown.Select(s => s.Definition.BlueprintName));
        Assert.Equal(MatchObjectDefinition.Definitions["Glimmerwing_1"].Name, popup.RewardName!.Text);

        host.TapOn(popup.GoHomeButton!.Node);
        // Called directly, so it reaches GoHome even if the popup no longer takes taps; the single
        // copy and single report below show that the repeat adds nothing.
        popup.GoHome();                              // a second press
        Assert.Equal(1, CopiesAtHome("Glimmerwing_1"));
        Assert.Equal(LevelStateID.Complete, level.LevelState);
        Assert.False(popup.IsVisible);
        Assert.Equal([CategoryID.CompleteLevelOneAllArea], Completions());
    }

    [Fact]
    public void A_level_won_before_shows_its_replay_reward_and_brings_home_as_many_copies_as_the_level_names()
    {
        using var host = Camp();
        Chapter("Level_Chapter_Other", won: true, thirdAmount: 3);
        var popup = Show(host);
        Assert.Equal("Satchel_2", popup.RewardBlueprint);
        Assert.Equal((false, false, true), (popup.monsterTable!.ActiveSelf, popup.key!.ActiveSelf, popup.objTable!.ActiveSelf));
        popup.GoHome();
        // The amount of 3 becomes three entries at home, and the first-win creature adds none.
        Assert.Equal((3, 0), (CopiesAtHome("Satchel_2"), CopiesAtHome("Glimmerwing_1")));
        Assert.Empty(Completions());
    }

    /// <summary>
    /// Null means that no completion is reported for that level.
    /// </summary>
    [Theory]
    [InlineData("Level_Chapter_1_1", CategoryID.CompleteLevelOneAllArea)]
    [InlineData("Level_Chapter_1_2", CategoryID.CompleteLevelTwoAllArea)]
    [InlineData("Level_Chapter_1_4", CategoryID.CompleteLevelFourAllArea)]
    [InlineData("Level_Chapter_1_3", null)]
    [InlineData("Level_Start_1", null)]
    public void Each_first_chapter_level_reports_its_own_completion(string level, CategoryID? expected) =>
        Assert.Equal(expected, Component_Vitr_ChallengePass.CompletionFor(level));

    [Fact]
    public void Closing_the_pass_gives_nothing_and_leaves_the_level_running()
    {
        using var host = Camp();
        var level = Chapter("Level_Chapter_1_1", won: false);
        // Read before the popup opens, so the test holds whatever state a new level starts in.
        var state = level.LevelState;
        Show(host).OnCloseButtonPressed();
        Assert.Equal((0, state), (CopiesAtHome("Glimmerwing_1"), level.LevelState));
        Assert.Empty(Completions());
    }
}
