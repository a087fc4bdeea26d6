/*
 * Checks the quest popup's level-progress tab by making a fixture chapter level the current one,
 * filling the tab from it and reading the resulting cells, labels and nodes. The constructor loads
 * static tables with texts, templates and definitions before a popup is built, and Dispose puts
 * static state back. Chapter and BackTrack build the level and install it as Game.CurrentLevel, Z
 * makes one saved zone entry, and Tab instantiates the popup and runs SetupLevelProgress. Later
 * changes to the level are shown by running SetupLevelProgress again on the same popup.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The quest popup's level-progress tab over a fixture chapter level swapped in as the current level.</summary>
public sealed class LevelProgressTabTests : FrameworkTest
{
    /// <summary>
    /// The {0} slots take a number, so zone 6 reads "Zone 6". A key without an entry comes back as
    /// itself, which makes a missing text visible in a failed assert.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["Dialogs/Chapter_Map_Area_Number"] = "Zone {0}",
        ["Dialogs/Levels_Tips_View_Sprite_Level"] = "Lv {0}",
        ["Dialogs/Levels_Tips_View_Sprite_Main"] = "Progress title",
        ["Dialogs/Chapter_Map_Area_Reset"] = "Reset title",
        ["Obj/Mossback"] = "Mossback",
        ["Obj/Glimmerwing"] = "Glimmerwing",
        ["Obj/Glimmerwing_Desc"] = "Glows at night",
    };

    /// <summary>
    /// A field initializer runs before the constructor body, so the engine is started before the
    /// templates are registered.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public LevelProgressTabTests()
    {
        MatchObjectDefinition.ResetForTests();
        BookJumps.ResetForTests();
        ScriptLocalization.Source = t => (Texts.GetValueOrDefault(t, t), Texts.GetValueOrDefault(t, t));
        QuestScreens.RegisterAll();
        ModalBackTrackingLevelReward.RegisterTemplate();
        // Mossback has an item level and no description, Glimmerwing a description and no level or
        // rarity. The level label therefore tells them apart: "Lv 4" for one, "Glows at night" for
        // the other.
        Def(new MonsterDefinition { BlueprintName = "Mossback_1", m_locKey_Name = "Obj/Mossback", ItemLevel = 4, Rarity = Rarity.Rarities[RarityID.Rare] });
        Def(new MonsterDefinition { BlueprintName = "Glimmerwing_3", m_locKey_Name = "Obj/Glimmerwing", m_locKey_Description = "Obj/Glimmerwing_Desc" });
        Def(new MatchObjectDefinition { BlueprintName = "Berry_1" });
        Def(new MatchObjectDefinition { BlueprintName = "Dreamflower_4", Rarity = Rarity.Rarities[RarityID.Epic] });
    }

    /// <summary>
    /// The level, texts, definitions, book requests and feature switches are static and outlast
    /// this instance, so without this the next test would start with them.
    /// </summary>
    public override void Dispose()
    {
        Game.CurrentLevel = null;
        ScriptLocalization.Source = null;
        MatchObjectDefinition.ResetForTests();
        BookJumps.ResetForTests();
        HudFeatures.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    private static void Def(MatchObjectDefinition d) => MatchObjectDefinition.Definitions[d.BlueprintName] = d;

    /// <summary>
    /// Builds a six-zone chapter level and makes it the current level as a side effect, so callers
    /// may ignore the result. The current zone goes into both the level and its data to keep the
    /// two in step. The entries keep the order given.
    /// </summary>
    private static Level Chapter(int current = 1, bool won = false, bool backTrack = false, params ZoneRewardData[] entries)
    {
        var level = new Level("Level_Chapter_Fixture") { CurrentZone = current };
        var d = level.Data;
        d.IsChallenge = true; d.MaxZoneID = 6; d.CurrentZone = current; d.EverCompleted = won; d.IsNewBackTrack = backTrack;
        d.LocationReward1 = "Mossback_1"; d.LocationReward3 = "Glimmerwing_3";
        level.ZoneRewardData.AddRange(entries);
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Entries with the default difficulty of -1 belong to plain zone cells. The cast from int is
    /// unchecked, which lets a test build an undefined difficulty such as 7.
    /// </summary>
    private static ZoneRewardData Z(int zone, bool claimed = true, string def = "Berry_1", int difficulty = -1, bool selected = false) =>
        new(zone, def, true, 1, false, selected, claimed, (ChallengeLevelDifficultyID)difficulty);

    private static TaskPopup Tab()
    {
        var popup = Templates.Instantiate(TaskPopup.Template, null)!.GetComponent<TaskPopup>()!;
        popup.SetupLevelProgress();
        return popup;
    }

    /// <summary>
    /// A null node counts as off, so a False assert also passes when the node is missing, while a
    /// True assert proves that it exists.
    /// </summary>
    private static bool On(SceneNode? n) => n is { ActiveSelf: true };

    /// <summary>
    /// Zone 2 has two entries and the last zone one per difficulty, so nine entries fold into eight
    /// cells: five plain zones and three difficulties of zone 6.
    /// </summary>
    [Fact]
    public void Eight_cells_of_six_zones_show_the_first_five_zones_and_the_three_difficulties_of_the_last()
    {
        var zone2 = new[] { Z(2), Z(2, false) };
        var hard = new[] { Z(6, difficulty: 0), Z(6, difficulty: 1), Z(6, difficulty: 2) };
        var level = Chapter(6, false, false, [Z(1), .. zone2, Z(3), Z(4), Z(5), .. hard]);
        var popup = Tab();
        var cells = popup._zoneRewardList.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal([1, 2, 3, 4, 5, 6, 6, 6], cells.Select(c => c.ZoneId));
        // A plain zone carries its distance to the last zone as a negative difficulty: zone 1
        // gives 1 - 6 = -5 and zone 5 gives -1. The last three cells hold the real difficulties 0,
        // 1 and 2.
        Assert.Equal([-5, -4, -3, -2, -1, 0, 1, 2], cells.Select(c => c.Difficulty));
        Assert.Equal(zone2, cells[1]._rewardDataList);
        for (int d = 0; d < 3; d++) Assert.Same(hard[d], Assert.Single(cells[5 + d]._rewardDataList));
        Assert.Equal(["Zone 6", "Zone 6", "Zone 6"], cells.Skip(5).Select(c => c.lastTitle!.Text));
        Assert.Equal("Zone 5", cells[4].title!.Text);
        Assert.True(On(popup.FirstPassPanel));
        Assert.False(On(popup.ToBackPanel));
        Assert.True(popup._tabs!.ActiveInHierarchy);
        Assert.Equal(9, level.ZoneRewardData.Count);
    }

    [Theory]
    // entries of zone 2 ("" none, "c" claimed, "o" one unclaimed), current zone -> claimed label, open button, lock, icon alpha
    [InlineData("", 3, false, false, true, 0.5f)]
    [InlineData("", 2, false, false, false, 1f)]       // the current zone is never locked
    [InlineData("cc", 3, true, false, false, 1f)]
    [InlineData("co", 3, false, true, false, 1f)]
    [InlineData("o", 2, false, true, false, 1f)]
    public void A_zone_cell_is_claimed_open_or_locked(string entries, int current, bool claimed, bool open, bool locked, float alpha)
    {
        // One zone 2 entry per character, claimed for 'c': "co" gives one of each kind, and ""
        // gives no entry.
        Chapter(current, false, false, entries.Select(c => Z(2, c == 'c')).ToArray());
        var cell = Tab()._zoneRewardList[1];
        // The three marks exclude one another. A single unclaimed entry is enough for the open
        // button, and the lock with its half-transparent icon appears for an empty zone that is
        // not the current one.
        Assert.Equal((claimed, open, locked, alpha), (On(cell.ClaimedLabel), On(cell.OpenButton), On(cell.Lock), cell.RewardIcon!.Alpha));
        Assert.Equal(current == 2, On(cell.CurrentChallengeLevelBG));
        // An empty list counts as all claimed, so IsClaimedAll alone cannot tell a locked zone
        // from a finished one.
        Assert.Equal(entries.Length == 0 || !entries.Contains('o'), cell.IsClaimedAll());
    }

    /// <summary>
    /// The first difficulty has no entry, the second a claimed one and the third an unclaimed one.
    /// The cells show nothing, the mark and the open button in that order, and none is locked or
    /// highlighted although zone 6 is current.
    /// </summary>
    [Fact]
    public void The_last_zone_marks_a_passed_difficulty_and_is_never_highlighted_as_current()
    {
        Chapter(6, false, false, Z(6, difficulty: 1), Z(6, false, difficulty: 2));
        var cells = Tab()._zoneRewardList;
        Assert.Equal([false, true, false], cells.Skip(5).Select(c => On(c.ChallengeMark)));
        Assert.Equal([false, false, true], cells.Skip(5).Select(c => On(c.OpenButton)));
        Assert.All(cells.Skip(5), c => Assert.False(On(c.CurrentChallengeLevelBG)));
        Assert.All(cells.Skip(5), c => Assert.False(On(c.Lock)));
    }

    /// <summary>
    /// A won level in back-track play with one child level per zone and the given difficulties
    /// passed. The child at index i has i wins since its last reward, so the progress text reveals
    /// which child a cell reads: index 2, zone 3, starts with "2/".
    /// </summary>
    private static Level BackTrack(params ChallengeLevelDifficultyID[] passed)
    {
        var level = Chapter(6, true, true, Z(6, difficulty: 0), Z(6, difficulty: 1), Z(6, difficulty: 2));
        for (int i = 0; i < 6; i++)
            level.Data.ChapterChildren.Add(new LevelData { LevelID = "Zone" + (i + 1), LevelProgressReward1 = "Dreamflower_4", TimesWonSinceLastReward = i });
        level.Data.CompleteChallengeLevel.AddRange(passed);
        return level;
    }

    [Fact]
    public void Back_track_with_every_difficulty_passed_shows_one_progress_cell_per_zone()
    {
        var level = BackTrack(ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3);
        var popup = Tab();
        Assert.False(On(popup.FirstPassPanel));
        Assert.True(On(popup.ToBackPanel));
        var cells = popup._zoneRewardToBackList;
        Assert.Equal([1, 2, 3, 4, 5, 6], cells.Select(c => c.ZoneId));
        Assert.Equal(level.Data.ChapterChildren, cells.Select(c => c.LevelData));
        Assert.Same(popup.maxZoneRewardToBack, cells[5]);
        Assert.False(On(popup.challengeObj));
        Assert.All(cells, c => Assert.True(On(c.ProgressPart)));
        Assert.All(cells, c => Assert.Equal(Rarity.RaritySpriteIconBGName[RarityID.Epic], c.levelIcon!.SpriteName));
        var third = level.Data.ChapterChildren[2];
        Assert.Equal("2/" + third.GetTotalWinsNeededForThisProgressReward(), cells[2].sliderLabel!.Text);
    }

    /// <summary>
    /// With the second difficulty still open, the last zone takes three difficulty cells in place
    /// of maxZoneRewardToBack. They have no LevelData, and the unpassed one in the middle is locked
    /// with its icon at half alpha.
    /// </summary>
    [Fact]
    public void Back_track_with_some_difficulties_passed_shows_the_last_zone_by_difficulty()
    {
        BackTrack(ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level3);
        var popup = Tab();
        var cells = popup._zoneRewardToBackList;
        Assert.Equal([1, 2, 3, 4, 5, 6, 6, 6], cells.Select(c => c.ZoneId));
        Assert.Equal(popup.challengeRewardsToBack, cells.Skip(5));
        Assert.False(On(popup.maxZoneRewardToBack!.Node));
        Assert.All(cells.Skip(5), c => Assert.Null(c.LevelData));
        Assert.Equal([true, false, true], cells.Skip(5).Select(c => On(c.ChallengeMark)));
        Assert.Equal([false, true, false], cells.Skip(5).Select(c => On(c.Lock)));
        Assert.Equal([1f, 0.5f, 1f], cells.Skip(5).Select(c => c.RewardIcon!.Alpha));

        // Passing the missing difficulty re-forms the list into one cell per zone.
        Game.CurrentLevel!.Data.CompleteChallengeLevel.Add(ChallengeLevelDifficultyID.Level2);
        // The same popup is filled again, so its list must shrink from eight cells to six and not
        // be appended to.
        popup.SetupLevelProgress();
        Assert.Equal(6, popup._zoneRewardToBackList.Count);
        Assert.All(popup.challengeRewardsToBack, c => Assert.DoesNotContain(c, popup._zoneRewardToBackList));
    }

    /// <summary>
    /// The win decides which creature, labels and title appear. The last two cases differ in
    /// back-track play alone and expect the same result.
    /// </summary>
    [Theory]
    // won before, back-track play -> the creature's name and level texts, the tab title
    [InlineData(false, false, "Mossback", "Lv 4", "Progress title")]
    [InlineData(true, false, "Glimmerwing", "Glows at night", "Reset title")]
    [InlineData(true, true, "Glimmerwing", "Glows at night", "Reset title")]
    public void The_location_reward_is_the_first_creature_before_a_win_and_the_third_after(bool won, bool backTrack, string name, string level, string title)
    {
        Chapter(2, won, backTrack);
        var popup = Tab();
        var nameLabel = won ? popup._elvesNameLabel_ToBack! : popup._elvesNameLabel!;
        var levelLabel = won ? popup._elvesLevelLabel_ToBack! : popup._elvesLevelLabel!;
        Assert.Equal((name, title), (nameLabel.Text, popup._title!.Text));
        Assert.Equal(level, levelLabel.Text);
        Assert.True(On(nameLabel.Node));
        Assert.False(On((won ? popup._elvesNameLabel! : popup._elvesNameLabel_ToBack!).Node));
        Assert.Equal(won, On(popup._toBackRewardDes!.Node));
        Assert.Equal(!won, On(popup._firstRewardDes!.Node));
        Assert.Equal(won ? Rarity.RaritySpriteIconBGName[RarityID.Common] : Rarity.RaritySpriteIconBGName[RarityID.Rare], popup._rarityIcon!.SpriteName);
        popup.OnIllustrationsBookClicked();
        Assert.Equal(won ? "Glimmerwing_3" : "Mossback_1", Assert.Single(BookJumps.Requests).BlueprintName);
        // The book button shows only while the illustrations book is in the game.
        Assert.True(On(popup._illBookButton));
        HudFeatures.IllustrationsBook = false;
        popup.SetupLevelProgress();
        Assert.False(On(popup._illBookButton));
        HudFeatures.IllustrationsBook = true;
        popup.SetupLevelProgress();
        Assert.True(On(popup._illBookButton));
    }

    /// <summary>
    /// The level has six zones, so a waiting zone of 7 lies past the last one. That is what
    /// replaces the lock label with the claim button.
    /// </summary>
    [Fact]
    public void The_claim_button_shows_once_every_zone_is_done_and_opens_the_pass_popup()
    {
        var level = Chapter(6);
        var popup = Tab();
        Assert.True(On(popup._elvesLockLabel!.Node));
        Assert.False(On(popup._elvesClaimBtn));

        level.WaitUnlockZoneId = 7;
        popup.SetupLevelProgress();
        Assert.False(On(popup._elvesLockLabel.Node));
        Assert.True(On(popup._elvesClaimBtn));

        // The claim opens its popup by template name, so a manager and a registered template have
        // to exist before ClaimLevelCompleteReward runs. A bare Popup component is enough, as the
        // definition's name is what gets checked.
        var popups = new SceneNode("Popups").AddComponent<PopupManager>();
        Templates.Register(TaskPopup.PassPopupTemplate, b => b.Node.AddComponent<Popup>());
        popup._guideFinger = new SceneNode("Finger");
        popup.ClaimLevelCompleteReward();
        Assert.Equal(TaskPopup.PassPopupTemplate, popups.GetPopup()!.PopupDefinition.BlueprintName);
        Assert.False(popup._guideFinger.ActiveSelf);
    }

    [Fact]
    public void A_back_track_cell_opens_the_reward_popup_of_its_zone_and_a_difficulty_cell_or_a_zone_without_rewards_opens_nothing()
    {
        var level = BackTrack(ChallengeLevelDifficultyID.Level1);
        var popup = Tab();
        var popups = new SceneNode("Popups").AddComponent<PopupManager>();
        // One passed difficulty of three keeps the last zone split, so index 7 is its third
        // difficulty cell, which has no level data to open.
        popup._zoneRewardToBackList[7].ShowZoneRewardsPopup();
        Assert.Null(popups.GetPopup());

        // A zone without progress rewards shows no bar (it would count toward nothing) and opens nothing.
        level.Data.ChapterChildren[1].LevelProgressReward1 = "";
        popup.SetupLevelProgress();
        Assert.False(On(popup._zoneRewardToBackList[1].ProgressPart));
        popup._zoneRewardToBackList[1].ShowZoneRewardsPopup();
        Assert.Null(popups.GetPopup());
        popup._zoneRewardToBackList[3].ShowZoneRewardsPopup();
        var shown = Assert.IsType<BackTrackingLevelPopupDefinition>(popups.GetPopup()!.PopupDefinition);
        Assert.Same(level.Data.ChapterChildren[3], shown.Data);
    }

    /// <summary>
    /// Difficulty 7 matches no cell, so that entry is left out of the tab. An entry naming an
    /// unknown object stays claimable in its zone cell under the star icon. Both remain in the
    /// saved list.
    /// </summary>
    [Fact]
    public void Saved_entries_of_no_known_object_stay_and_of_an_unknown_difficulty_are_left_out_each_reported_once()
    {
        var stray = Z(6, difficulty: 7);
        var vanished = Z(2, false, "Vanished");
        var level = Chapter(3, false, false, stray, vanished, Z(6, difficulty: 0));
        var popup = Tab();
        var cells = popup._zoneRewardList;
        Assert.Same(vanished, Assert.Single(cells[1]._rewardDataList));
        Assert.True(On(cells[1].OpenButton));
        Assert.Equal("Icon_Star", cells[1].RewardIcon!.SpriteName);
        Assert.DoesNotContain(cells, c => c._rewardDataList.Contains(stray));
        Assert.Equal([stray, vanished], level.ZoneRewardData.Take(2));
        // A second fill meets the same two entries again, so the count of two below proves that
        // reports are not repeated.
        popup.SetupLevelProgress();
        var reports = Reported().Where(m => m.StartsWith("A zone reward", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.DoesNotContain(Reported(), m => m.Contains("ChallengeData is null", StringComparison.Ordinal));
        Assert.Contains(reports, m => m.Contains("difficulty 7", StringComparison.Ordinal));
        Assert.Contains(reports, m => m.Contains("'Vanished'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The popup is built without Tab, so its cells are not filled yet. ChangePanel has to fill
    /// them itself, which the claimed label of zone 1 proves, and it also swaps the quest header
    /// for the tab's title.
    /// </summary>
    [Fact]
    public void The_tabs_switch_between_the_quest_list_and_the_level_progress_with_the_header_of_each()
    {
        Chapter(2, false, false, Z(1));
        var popup = Templates.Instantiate(TaskPopup.Template, null)!.GetComponent<TaskPopup>()!;
        popup.ChangePanel();
        Assert.Equal((false, true, false, true), (On(popup._taskPanel), On(popup._levelProgressPanel), On(popup._header), On(popup._title!.Node)));
        Assert.Equal(TaskPopup.ChosenTabSprite, popup._progressTab!.SpriteName);
        Assert.True(On(popup._zoneRewardList[0].ClaimedLabel));
        popup.OpenTaskPanel();
        Assert.Equal((true, false, true, false), (On(popup._taskPanel), On(popup._levelProgressPanel), On(popup._header), On(popup._title.Node)));
        Assert.Equal(TaskPopup.ChosenTabSprite, popup._questTab!.SpriteName);
    }

    /// <summary>
    /// The popup is first moved to the level progress, so that Init has to bring it back and does
    /// not merely start on the task list.
    /// </summary>
    [Fact]
    public void Outside_chapter_levels_the_popup_opens_and_stays_on_its_task_list()
    {
        Chapter(2, false, false, Z(1));
        var popup = Templates.Instantiate(TaskPopup.Template, null)!.GetComponent<TaskPopup>()!;
        popup.ChangePanel();
        Assert.True(On(popup._levelProgressPanel));
        // The popup is kept: opened again in a start level it shows the tasks, and the level strip's switch keeps them.
        Game.CurrentLevel = new Level("Level_Start_Fixture");
        popup.Init(new PopupDefinition(TaskPopup.Template));
        Assert.Equal((true, false), (On(popup._taskPanel), On(popup._levelProgressPanel)));
        popup.ChangePanel();
        Assert.Equal((true, false), (On(popup._taskPanel), On(popup._levelProgressPanel)));
    }

    /// <summary>
    /// The flag is cleared after Chapter sets it and before Tab fills the popup, because it is the
    /// fill that must show no tab strip and add no cell.
    /// </summary>
    [Fact]
    public void Outside_chapter_levels_the_tab_and_its_tabs_stay_hidden()
    {
        var level = Chapter();
        level.Data.IsChallenge = false;
        var popup = Tab();
        Assert.False(On(popup._tabs));
        Assert.Empty(popup._zoneRewardList);
    }
}
