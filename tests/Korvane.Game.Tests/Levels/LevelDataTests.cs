/*
 * Checks the rules of level rows, star tallies, player levels and goal sets against small tables
 * written in the tests. Table and Row turn a few named cells into a full sheet, and Load points
 * LevelDataManager.Sheet at it and runs the real loader, while other tests build LevelData objects
 * directly. Much of what is tested is static: the level and player-level tables, the current
 * level, the text source and the daily-task hooks. Reset therefore runs both before and after each
 * test, and tests that replace a daily-task hook put it back in a finally block.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Services.ABTest;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>Level rows from small fixture tables: links, zones, rewards, texts, tallies, player level and goal sets.</summary>
public sealed class LevelDataTests : FrameworkTest
{
    /// <summary>
    /// Resets on the way in as well, because other test classes may have left values in the same
    /// statics.
    /// </summary>
    public LevelDataTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        LevelDataManager.Clear();
        // Load replaces this delegate with a fixture table, so the normal lookup is put back here.
        LevelDataManager.Sheet = () => BlueprintDB.GetAsset<ExcelTextDataObject>(LevelDataManager.k_DataResourceFileName);
        PlayerLevelManager._playerLevelInfos.Clear();
        PlayerLevelManager._levelInfoCache.Clear();
        FriendStats.ResetForTests();
        FixedABTestService.Clear();
        // The running level affects the camp's star tally and the saved zone completion, so one
        // left over would change later results.
        Game.CurrentLevel = null;
        ScriptLocalization.Source = null;
        Application.IsDevelopmentBuild = false;
    }

    /// <summary>A level table of the given rows, each a list of (column, value).</summary>
    internal static ExcelTextDataObject Table(params (_Data_Levels Col, string Value)[][] rows)
    {
        // The header is made from the enum's names, so the order of the enum is the order of the
        // columns and a column's value is its cell index.
        var lines = new List<string> { string.Join('\t', Enum.GetNames<_Data_Levels>()) };
        foreach (var r in rows)
        {
            // Rows have a fixed width of 85 cells, so a column whose value is 85 or more would
            // throw when it is set below.
            var cells = new string[85];
            Array.Fill(cells, "");
            // Cells are written in the order given, so if a column is named twice the last value
            // wins.
            foreach (var (c, v) in r) cells[(int)c] = v;
            lines.Add(string.Join('\t', cells));
        }
        return ExcelTextDataObject.FromTsv(LevelDataManager.k_DataResourceFileName, string.Join('\n', lines) + "\n");
    }

    /// <summary>
    /// Puts the id in front of the other cells. An empty id is allowed and is used to test a row
    /// that makes no level.
    /// </summary>
    private static (_Data_Levels, string)[] Row(string id, params (_Data_Levels, string)[] cells) => cells.Prepend((_Data_Levels.Level_ID, id)).ToArray();

    /// <summary>
    /// Counts the reports for the level sheet alone; faults in other tables do not disturb it.
    /// </summary>
    private static int Faults => DataTableFaults.CountFor(LevelDataManager.k_DataResourceFileName);

    /// <summary>
    /// The delegate must be set before the load that reads through it, and it stays set until
    /// Reset.
    /// </summary>
    private static void Load(ExcelTextDataObject table)
    {
        LevelDataManager.Sheet = () => table;
        LevelDataManager.LoadLevelData();
    }

    [Fact]
    public void Zones_and_the_general_challenge_place_are_linked_and_the_place_replaces_the_last_zone_once_every_difficulty_is_passed()
    {
        // The last id of a CorrelativeLevels list is the general challenge place and those before
        // it are zones. Zones are numbered by position, here 1 and 2, and the place gets 6. Spaces
        // after the commas are dropped.
        Load(Table(
            Row("L", (_Data_Levels.CorrelativeLevels, "Z1, Z2, G"), (_Data_Levels.Level_Unlocks, "M")),
            Row("M"), Row("Z1"), Row("Z2"), Row("G"), Row("")));

        var l = LevelDataManager.LevelData["L"];
        Assert.Equal(5, LevelDataManager.LevelData.Count);                 // the row without an id makes no level
        Assert.Equal(new[] { "Z1", "Z2" }, l.ChapterChildren.Select(z => z.LevelID));
        Assert.Equal((1, 2, 6), (LevelDataManager.LevelData["Z1"].ZoneId, LevelDataManager.LevelData["Z2"].ZoneId, LevelDataManager.LevelData["G"].ZoneId));
        Assert.Same(LevelDataManager.LevelData["G"], l.GeneralChallengesData);
        Assert.Same(l, Assert.Single(LevelDataManager.LevelData["Z2"].ChapterParents));
        Assert.Same(l, Assert.Single(LevelDataManager.LevelData["M"].Parents));
        Assert.Equal(0, Faults);

        // With all three difficulties passed the challenge place takes the last zone's slot.
        var passed = new LevelData { LevelID = "P", m_chapterCorrelativeLevelIDs = ["Z1", "Z2", "G"] };
        passed.CompleteChallengeLevel.AddRange([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3]);
        // Resolves the id list against the table loaded above. With every difficulty passed, Z1,
        // Z2 and G become the zones Z1 and G, and the general place is left null because G now
        // serves as a zone.
        passed.PostLoadProcess();
        Assert.Equal(new[] { "Z1", "G" }, passed.ChapterChildren.Select(z => z.LevelID));
        Assert.Null(passed.GeneralChallengesData);
    }

    [Fact]
    public void A_repeated_id_an_unknown_fog_group_and_a_missing_link_each_give_one_report_and_the_load_goes_on()
    {
        Load(Table(
            Row("A", (_Data_Levels.Level_Unlocks, "Nowhere"), (_Data_Levels.Energy_Cost, "2")),
            Row("A", (_Data_Levels.Energy_Cost, "9")),
            Row("B", (_Data_Levels.FogID, "NotAGroup")),
            Row("C", (_Data_Levels.CorrelativeLevels, "Gone,B")),
            Row("D", (_Data_Levels.Energy_Cost, "lots"))));

        Assert.Equal(5, Faults);                                           // A twice, its unlock, the fog group, the zone, "lots"
        Assert.Equal(2, LevelDataManager.LevelData["A"].EnergyCost);       // the first row is kept
        Assert.Equal(FogGroupID.NONE, LevelDataManager.LevelData["B"].fogID);
        Assert.Empty(LevelDataManager.LevelData["A"].Children);
        Assert.Empty(LevelDataManager.LevelData["C"].ChapterChildren);
        // The last id keeps its role when an earlier one is missing: "Gone,B" loses its zone but B
        // is still the challenge place.
        Assert.Same(LevelDataManager.LevelData["B"], LevelDataManager.LevelData["C"].GeneralChallengesData);
        // A cost that is not a number is reported and leaves 0, and the row itself is kept.
        Assert.Equal(0, LevelDataManager.LevelData["D"].EnergyCost);
    }

    [Fact]
    public void Row_values_flags_sound_index_time_targets_chests_and_the_number_sign()
    {
        // Translates one term and hands back any other term unchanged.
        ScriptLocalization.Source = term => term == "Levels/B" ? ("Level {#}", "Level {#}") : (term, term);
        // The missing chain number is reported in development builds, so the flag must be on for
        // the error counted below.
        Application.IsDevelopmentBuild = true;
        Load(Table(
            Row("Away", (_Data_Levels.Chain__, "12"), (_Data_Levels.Key___Banner, "Levels/B"), (_Data_Levels.Don_t_Save_, "x"),
                (_Data_Levels.Level_Complete_Sound_Index, "6"), (_Data_Levels.Level_Completion__Blueprint_Needed, "Key"),
                (_Data_Levels.Good_Mins, "1"), (_Data_Levels.Good_Secs, "30"), (_Data_Levels.Timed_Chest_Prefix, "Chest_")),
            Row("Home", (_Data_Levels.Is_a_Home_Area, "TRUE"), (_Data_Levels.Level_Complete_Sound_Index, "0"), (_Data_Levels.Good_Mins, "1"))));

        var away = LevelDataManager.LevelData["Away"];
        var home = LevelDataManager.LevelData["Home"];
        Assert.Equal(1, Faults);                                            // the away level's sound index only
        // The away level's 6 is reported and becomes 1. The camp's 0 also becomes 1, but without a
        // report.
        Assert.Equal((1, 1), (away.LevelCompleteSoundIndex, home.LevelCompleteSoundIndex));
        Assert.Equal("SFX_LevelComplete_1", away.LevelCompleteSoundName);
        // The column says not to save, so a mark in it turns Saves off, and a blank cell leaves it
        // on.
        Assert.Equal((false, true), (away.Saves, home.Saves));
        // One minute and 30 seconds make 90 for the away level. The camp gets no time target even
        // though its row gives a minute.
        Assert.Equal((90f, 0f), (away.TimeTarget_Good, home.TimeTarget_Good));
        // The names come from the prefix plus T1 to T3, with "_Big" added for the big size. The
        // camp's row has no prefix and so no timed chests.
        Assert.Equal(new[] { "Chest_T1", "Chest_T2", "Chest_T3" }, away.TimedChests_BasicSize);
        Assert.Equal(new[] { "Chest_T1_Big", "Chest_T2_Big", "Chest_T3_Big" }, away.TimedChests_BigSize);
        Assert.False(home.HasTimedChests);
        // The "{#}" sign is replaced by the row's chain number, 12. The camp has none, so the sign
        // stays in its text.
        Assert.Equal("Level 12", away.LevelBanner);
        int before = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count();
        Assert.Equal("Level {#}", home.DoLevelNameAndBannerSubstitutions("Level {#}"));
        Assert.Equal(before + 1, Log.Lines(global::Korvane.Engine.LogLevel.Error).Count());                        // no chain number: reported in development builds
        Assert.Equal(600f, away.GetChallengeTimeLimit(0));                  // no challenge entries: reported, the default limit
    }

    /// <summary>
    /// The reward goes round in threes and each full round adds the increment to the wins. With
    /// bases 2, 3 and 4 and an increment of 5, three collected gives 2 + 5 = 7 for R1, and four
    /// collected gives 3 + 5 = 8 for R2.
    /// </summary>
    public static TheoryData<int, int, string> ProgressRewards => new()
    {
        { 0, 2, "R1" }, { 1, 3, "R2" }, { 2, 4, "R3" }, { 3, 7, "R1" }, { 4, 8, "R2" },
    };

    [Theory]
    [MemberData(nameof(ProgressRewards))]
    public void Progress_rewards_cycle_and_need_more_wins_each_round(int collected, int wins, string reward)
    {
        (LevelData.k_baseWinsToReward1, LevelData.k_baseWinsToReward2, LevelData.k_baseWinsToReward3, LevelData.k_winRequirementIncrement) = (2, 3, 4, 5);
        (LevelData.k_levelProgressReward2, LevelData.k_levelProgressReward3) = ("R2", "R3");
        // One win is already counted towards the next reward, which is why the wins still needed
        // are one below the total.
        var level = new LevelData { LevelProgressReward1 = "R1", NumProgressRewardsCollected = collected, TimesWonSinceLastReward = 1 };
        Assert.Equal(wins, level.GetTotalWinsNeededForThisProgressReward());
        Assert.Equal(wins - 1, level.GetWinsNeededForNextReward());
        Assert.Equal(reward, level.GetProgressRewardBlueprintName());
        // The camp is not won like other levels, so its total is a number no win count reaches,
        // even with a reward named.
        Assert.Equal(int.MaxValue, new LevelData { IsAHomeArea = true, LevelProgressReward1 = "R1" }.GetTotalWinsNeededForThisProgressReward());
    }

    /// <summary>
    /// The win counts as one part beside the stars: one win and two of three stars make 3 of 4
    /// parts, which leaves a quarter of 8. Without star goals the win is the only part.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 2)]   // (1 − 3/4) × 8
    [InlineData(0, 0, 3, 8)]
    [InlineData(1, 0, 0, 0)]   // no star goals: healed after a win
    [InlineData(0, 0, 0, 8)]
    public void The_world_map_death_level_heals_with_the_win_and_the_stars(int won, int stars, int maxStars, int expected)
    {
        var level = new LevelData { TimesWon = won, MaxStarsAchieved = stars };
        // The goals are bare because only their number matters here: it gives the stars that can
        // be earned.
        for (int i = 0; i < maxStars; i++) level.ActiveStarGoals.Add(new Goal());
        Assert.Equal(expected, level.GetMapLocationDeadLevel(8));
    }

    [Fact]
    public void The_energy_cost_test_overrides_the_table_cost_only_with_a_whole_number_for_the_level()
    {
        var level = new LevelData { LevelID = "L1", energyCost = 3 };
        Assert.Equal(3, level.EnergyCost);
        // The test's value is a JSON object from level id to cost, with the cost written as text.
        FixedABTestService.Install(CompassCostABTest.AB_TEST_KEY, "{\"L1\":\"5\"}");
        Assert.Equal(5, level.EnergyCost);
        // "five" does not parse as a whole number, so the cost falls back to the table's 3.
        FixedABTestService.Install(CompassCostABTest.AB_TEST_KEY, "{\"L1\":\"five\"}");
        Assert.Equal(3, level.EnergyCost);
    }

    /// <summary>
    /// The pairs 24 and 25, and 199 and 200, sit on either side of a step: the extra pick comes
    /// exactly at 25 and at 200 stars.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(24, 3)]
    [InlineData(25, 4)]
    [InlineData(199, 8)]
    [InlineData(200, 9)]
    [InlineData(300, 10)]
    public void The_pick_and_choose_allowance_grows_with_the_stars(int stars, int picks)
    {
        LevelDataManager.TotalLevelStarsEarned = stars;
        Assert.Equal(picks, LevelDataManager.GetNumPickAndChooseRewardsAllowed());
    }

    [Fact]
    public void The_tally_counts_challenge_stars_the_live_or_saved_camp_skips_the_other_garden_and_sends_once_per_raise()
    {
        Load(Table(
            Row("Level_Home", (_Data_Levels.Is_a_Home_Area, "TRUE")),
            Row("Level_Home_Alternate", (_Data_Levels.Is_a_Home_Area, "TRUE")),
            Row("Ch", (_Data_Levels.Challenge_, "TRUE")),
            Row("TestCh", (_Data_Levels.Challenge_, "TRUE"), (_Data_Levels.Test_, "TRUE")),
            Row("Away")));
        var data = LevelDataManager.LevelData;
        data["Ch"].TimesWon = 5;
        data["Ch"].MaxStarsAchieved = 3;
        data["Away"].MaxStarsAchieved = 2;
        data["Level_Home"].HomeStats = new SaveData_HomeStats { m_starsEarned = 4 };
        // The other garden's 50 stars must stay out of the tally, and a number this large would be
        // easy to notice in the total.
        data["Level_Home_Alternate"].HomeStats = new SaveData_HomeStats { m_starsEarned = 50 };
        FriendStats.IsCampProfileSet = true;

        LevelDataManager.ReTallyNumStarsEarned(false);
        // The camp's 4 comes from its saved statistics because no level is running. The possible
        // challenge stars are 3 although two rows are challenges, since the one marked as a test
        // is left out.
        Assert.Equal((8, 4, 3), (LevelDataManager.TotalLevelStarsEarned, LevelDataManager.TotalHomeStarsEarned, LevelDataManager.TotalChallengeStarsPossible));
        // The number sent is the level stars and the camp's stars together, 8 + 4.
        Assert.Equal(12, Assert.Single(FriendStats.Sent).Stars);

        // In the camp the live count of completed chain goals counts; a reload from the save counts the saved one.
        var camp = new Level("Level_Home");
        // Six completed goals in the running camp against 4 in the saved statistics, so the result
        // shows which of the two was counted.
        for (int i = 0; i < 6; i++) AddChainGoal(camp.Data, GoalChainID.D, "D" + i, completed: true);
        Game.CurrentLevel = camp;
        LevelDataManager.ReTallyNumStarsEarned(false);
        Assert.Equal(6, LevelDataManager.TotalHomeStarsEarned);
        // The old count is the 12 of the first tally and the new one is 8 + 6 = 14. A raise like
        // this is what causes the second send.
        Assert.Equal((12, 14), (LevelDataManager.OldStarsCount, LevelDataManager.NowStarsCount));
        LevelDataManager.ReTallyNumStarsEarned(false);                       // no raise: nothing sent
        // Passing true counts the saved 4 again even though the camp is still running. The total
        // falls back to 12, so nothing is sent and the number sent stays at 2.
        LevelDataManager.ReTallyNumStarsEarned(true);
        Assert.Equal(4, LevelDataManager.TotalHomeStarsEarned);
        Assert.Equal(2, FriendStats.Sent.Count);
    }

    [Fact]
    public void A_reload_from_the_save_gives_the_possible_stars_and_tower_levels_of_a_fresh_start()
    {
        var table = Table(Row("T1", (_Data_Levels.Ziviriz_Tower_ID, "T")), Row("C", (_Data_Levels.Challenge_, "x")), Row("T2", (_Data_Levels.Ziviriz_Tower_ID, "T")));
        Load(table);
        // The goal loader does not run here, so its share is added by hand, once now and once
        // after the reload. If the reload kept the old total instead of starting again, the two
        // sums would differ.
        LevelDataManager.TotalLevelStarsPossible += 9;                       // what the goal loader adds
        int fresh = LevelDataManager.TotalStarsPossible;
        LevelDataManager.ReloadFromSave();
        LevelDataManager.TotalLevelStarsPossible += 9;
        Assert.Equal(fresh, LevelDataManager.TotalStarsPossible);
        // The list is rebuilt by the reload, so each tower level must appear once and in table
        // order.
        Assert.Equal(new[] { "T1", "T2" }, LevelDataManager.LevelsThatDestroyZivirizTowers.Select(l => l.LevelID));
        // The index counts from 0 among the levels with that tower id, so 1 is T2 and 2 is past
        // the end.
        Assert.Equal("T2", LevelDataManager.GetLevelThatDestroysZivirizTowerOfTypeAtIndex("T", 1)!.LevelID);
        Assert.Null(LevelDataManager.GetLevelThatDestroysZivirizTowerOfTypeAtIndex("T", 2));
    }

    /// <summary>
    /// Writes a player-level sheet in the column order of its enum. Need is the experience a level
    /// takes, and All is the experience at which it starts.
    /// </summary>
    private static void LoadPlayerLevels(params (int Level, int Need, int All)[] rows)
    {
        var lines = new List<string> { string.Join('\t', Enum.GetNames<_Data_PlayerLevel>()) };
        // The last column is the number of rewards. Level 2 gets 0 so that a level without rewards
        // can be tested, and the others get three.
        lines.AddRange(rows.Select(r => $"{r.Level}\t{r.Need}\t0\t0\t{r.All}\tCoin_2\t{(r.Level == 2 ? 0 : 3)}"));
        PlayerLevelManager.LoadSheet(ExcelTextDataObject.FromTsv(PlayerLevelManager.k_DataResourceFileName, string.Join('\n', lines) + "\n"));
    }

    /// <summary>
    /// A star is worth 100 experience, and the result is what lies above the level's start. Two
    /// stars are 200, still level 1; three are 300, the start of level 2; twenty are 2000, which is
    /// 1200 above level 3's start at 800. At the top level it may go past the 1000 needed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 1, 200)]
    [InlineData(3, 2, 0)]
    [InlineData(8, 3, 0)]
    [InlineData(20, 3, 1200)]
    public void The_player_level_and_its_experience_follow_the_stars(int stars, int level, int experience)
    {
        LoadPlayerLevels((1, 300, 0), (2, 500, 300), (3, 1000, 800));
        Assert.Equal((level, experience), (PlayerLevelManager.GetCurrentLevel(stars), PlayerLevelManager.GetCurrentExperience(stars)));
    }

    [Fact]
    public void Player_level_rows_rewards_and_a_level_beyond_the_table()
    {
        LoadPlayerLevels((1, 300, 0), (2, 500, 300), (3, 1000, 800));
        // Five stars are 500 experience, 200 more than level 2's start at 300. Level 9 is not in
        // the table, so the next call gives 0.
        Assert.Equal(200, PlayerLevelManager.GetExperienceOverLevel(5, 2));
        Assert.Equal(0, PlayerLevelManager.GetExperienceOverLevel(5, 9));
        Assert.Equal(new[] { "Coin_2", "Coin_2", "Coin_2" }, PlayerLevelManager.GetLevelRewards(1));
        Assert.Empty(PlayerLevelManager.GetLevelRewards(2));
        // Without a level-0 row a level past the table answers with the top row, so the bar can show full.
        Assert.Equal((3, 1000), (PlayerLevelManager.GetLevelInfo(4).level, PlayerLevelManager.GetLevelInfo(4).Need_Experience));

        LevelDataManager.TotalLevelStarsEarned = 3;
        // The first read fixes the last level from the stars held at that moment, so later stars
        // move MyCurrentLV alone.
        Assert.Equal(2, LevelDataManager.LastPlayerLevel);
        LevelDataManager.TotalLevelStarsEarned = 20;
        Assert.Equal(2, LevelDataManager.LastPlayerLevel);                    // kept until it is set
        Assert.Equal(3, LevelDataManager.MyCurrentLV);
    }

    /// <summary>
    /// Adds the goal through the level's own method, so it joins its star chain and, when a daily
    /// chain is given, can be found there too. The goal is returned so that a test can check for
    /// the same object.
    /// </summary>
    private static Goal AddChainGoal(LevelData level, GoalChainID chain, string id, bool completed = false, bool claimed = false, DailyTaskChainID daily = DailyTaskChainID.NONE)
    {
        var goal = new Goal { LocalID = id, ChainID = chain, dailyTaskChainID = daily, m_completed = completed, IsRewardClaimed = claimed };
        level.AddChainGoal(goal);
        return goal;
    }

    [Fact]
    public void The_star_slot_takes_the_first_open_goal_of_each_chain_or_its_last_when_all_are_done()
    {
        var ev = new LevelData { LevelID = "Ev", EventType = EventTypeID.Type2_ScorePuzzle };
        AddChainGoal(ev, GoalChainID.A, "a1", completed: true);
        var a2 = AddChainGoal(ev, GoalChainID.A, "a2");
        AddChainGoal(ev, GoalChainID.A, "a3");
        AddChainGoal(ev, GoalChainID.C, "c1", completed: true);
        var c2 = AddChainGoal(ev, GoalChainID.C, "c2", completed: true);

        ev.TryUpdateActiveGoalSetIfChainsExist();
        // In chain A the first goal is done, so a2 is the first open one. Chain C is all done, so
        // its last goal stays in the slot. Chains without goals add nothing.
        Assert.Equal(new[] { a2, c2 }, ev.ActiveStarGoals);
        // The possible stars count the goals of the chains, 3 + 2, and not just the two in the
        // slots.
        Assert.Equal(5, ev.MaxStars);
        Assert.Equal(new[] { "a1", "a2", "a3", "c1", "c2" }, ev.AllStarGoals.Select(g => g.LocalID));
        Assert.Equal(3, ev.GoalsCompleteInAllChains);
        Assert.Equal(2, c2.ChainQuestNumber);
        // The daily chain answers with empty text, whereas a chain without goals answers with
        // null, so callers have to handle both.
        Assert.Equal("", ev.GetFirstGoalByChain(GoalChainID.Daily));
        Assert.Null(ev.GetFirstGoalByChain(GoalChainID.B));
    }

    [Fact]
    public void Whether_a_goal_counts_is_decided_by_the_place_of_its_list_not_where_the_player_is()
    {
        var away = new LevelData { LevelID = "Away" };
        var home = new LevelData { LevelID = "Level_Home", IsAHomeArea = true };
        // Both goals are complete but one has its reward claimed. An away level counts the claimed
        // one alone, while the camp counts both.
        var unclaimed = new List<Goal> { new() { m_completed = true }, new() { m_completed = true, IsRewardClaimed = true } };
        // Runs with no level, the camp and the away level as the current one, to show that the
        // counts do not depend on it.
        foreach (var where in new[] { null, new Level("Level_Home") { Data = home }, new Level("Away") { Data = away } })
        {
            Game.CurrentLevel = where;
            Assert.Equal(1, away.CountCompleteGoalsInList(unclaimed));
            Assert.Equal(2, home.CountCompleteGoalsInList(unclaimed));
        }
    }

    [Fact]
    public void The_camp_leaves_the_guide_goals_of_chain_A_out_of_its_uncompleted_count()
    {
        var home = new LevelData { LevelID = "Level_Home", IsAHomeArea = true };
        for (int i = 0; i < 10; i++) AddChainGoal(home, GoalChainID.A, "A" + i, completed: i < 7);
        Assert.False(home.HasUncompletedGoals(GoalChainID.A));              // 7 done of 10 − 5
        // A chain with no goals counts as having nothing uncompleted.
        Assert.False(home.HasUncompletedGoals(GoalChainID.B));
        // Taking back three goals leaves 4 done, which is below the 5 that count, so the chain is
        // open again.
        home.GoalChainA![5].m_completed = false;
        home.GoalChainA![6].m_completed = false;
        home.GoalChainA![4].m_completed = false;
        Assert.True(home.HasUncompletedGoals(GoalChainID.A));
    }

    /// <summary>
    /// Builds five daily chains, A to E, with ids such as "A0", and a special chain of 15 goals,
    /// "S0" to "S14". The ids show both the chain and the position a pick came from.
    /// </summary>
    private static LevelData HomeWithDailyChains(int perChain)
    {
        var home = new LevelData { LevelID = "Level_Home", IsAHomeArea = true };
        foreach (var (chain, daily) in new[] { (GoalChainID.A, DailyTaskChainID.A), (GoalChainID.B, DailyTaskChainID.B), (GoalChainID.C, DailyTaskChainID.C), (GoalChainID.D, DailyTaskChainID.D), (GoalChainID.E, DailyTaskChainID.E) })
            for (int i = 0; i < perChain; i++) AddChainGoal(home, chain, daily + i.ToString(), daily: daily);
        for (int day = 0; day < 15; day++) AddChainGoal(home, GoalChainID.Daily, "S" + day, daily: DailyTaskChainID.S);
        return home;
    }

    [Fact]
    public void The_first_day_takes_the_fixed_set_and_a_set_day_is_kept_without_a_refresh()
    {
        LevelData.DailyTasksUnlocked = () => true;
        LevelData.FirstDailyTaskDayPassed = () => false;
        try
        {
            // Eight goals in each chain are needed because the fixed first set reaches position 7
            // of chain A.
            var home = HomeWithDailyChains(8);
            home.RefreshSetupDailyTask(false, 0);
            Assert.Equal(new[] { "A0", "A1", "A4", "A7", "B0", "C0", "D4", "E0", "S0" }, home.DailyTaskGoals.Select(g => g.LocalID));
            // Copied to a list of its own, so a refresh that changed the goals in place would
            // still be noticed.
            var kept = home.DailyTaskGoals.ToList();
            home.DailyTaskSpecialGoals.Clear();
            // The day number changes but no refresh is asked for, so the set already chosen must
            // stay.
            home.RefreshSetupDailyTask(false, 3);
            Assert.Equal(kept, home.DailyTaskGoals);
            Assert.Equal(15, home.DailyTaskSpecialGoals.Count);                 // rebuilt all the same
        }
        finally { LevelData.DailyTasksUnlocked = () => false; }
    }

    [Fact]
    public void The_developers_daily_tasks_step_two_positions_down_every_chain_and_stop_at_its_end()
    {
        LevelData.DailyTasksUnlockedByFlag = () => true;
        try
        {
            // With three goals in a chain, the first call takes positions 0 and 1. The second
            // would take 2 and 3, but is held at the last one, so A2 appears twice. Chains D and E
            // give one goal each and go from 0 to 2.
            var home = HomeWithDailyChains(3);
            // The developer command works on the running level, so the camp must be set as current
            // first.
            Game.CurrentLevel = new Level("Level_Home") { Data = home };
            Zarvo.Korvane.DevTools.DevOptions.Current.NextDailyTasks();
            Assert.Equal(new[] { "A0", "A1", "B0", "B1", "C0", "C1", "D0", "E0", "S0" }, home.DailyTaskGoals.Select(g => g.LocalID));
            Zarvo.Korvane.DevTools.DevOptions.Current.NextDailyTasks();
            Assert.Equal(new[] { "A2", "A2", "B2", "B2", "C2", "C2", "D2", "E2", "S0" }, home.DailyTaskGoals.Select(g => g.LocalID));

            var away = new LevelData { LevelID = "Away" };
            Game.CurrentLevel = new Level("Away") { Data = away };
            Zarvo.Korvane.DevTools.DevOptions.Current.NextDailyTasks();      // only in the camp
            Assert.Empty(away.DailyTaskGoals);
        }
        finally { LevelData.DailyTasksUnlockedByFlag = () => false; }
    }

    [Fact]
    public void The_daily_draw_takes_distinct_valid_goals_and_gives_fewer_when_a_chain_is_short()
    {
        LevelData.DailyTasksUnlocked = () => true;
        LevelData.FirstDailyTaskDayPassed = () => true;
        // A fixed seed makes the draw repeatable. The checks still look at the rules of the draw
        // and not at one exact set.
        LevelData.DailyTaskRandom = new Random(7);
        try
        {
            var home = HomeWithDailyChains(3);
            home.GetDailyTaskChain(DailyTaskChainID.B)!.ForEach(g => g.DailyLevelRange = new RangeI(50, 60)); // never valid
            // With its first two goals out of range, chain C has only C2 left to give, and the
            // draw must not fill the gap with a repeat.
            home.GetDailyTaskChain(DailyTaskChainID.C)![0].DailyLevelRange = new RangeI(50, 60);
            home.GetDailyTaskChain(DailyTaskChainID.C)![1].DailyLevelRange = new RangeI(50, 60);

            // Passing true asks for a new set. The day number picks the special goal, so day 2
            // ends the list with S2.
            home.RefreshSetupDailyTask(true, 2);
            var ids = home.DailyTaskGoals.Select(g => g.LocalID).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.Equal(2, ids.Count(i => i.StartsWith('A')));
            Assert.DoesNotContain(ids, i => i.StartsWith('B'));
            Assert.Equal(new[] { "C2" }, ids.Where(i => i.StartsWith('C')));
            Assert.Equal("S2", ids[^1]);
        }
        finally
        {
            LevelData.DailyTasksUnlocked = () => false;
            LevelData.FirstDailyTaskDayPassed = () => false;
        }
    }

    [Fact]
    public void A_zone_reward_entry_keeps_all_eight_fields_through_its_record()
    {
        var entry = new ZoneRewardData(3, "Satchel_1", true, 2, true, false, true, ChallengeLevelDifficultyID.NONE);
        var tree = entry.GetSaveDataObject().Export();
        // The record goes out as JSON text and is parsed again, so the test covers the written
        // form and not just a copy in memory.
        Assert.True(VxSyncObject.TryParse(tree.WriteToJson(), out var read));
        var back = new ZoneRewardData(new SaveData_ZoneReward(read));
        Assert.Equal((3, "Satchel_1", true, 2, true, false, true, ChallengeLevelDifficultyID.NONE),
            (back.ZoneId, back.DefId, back.IsFreeItem, back.Count, back.IsChest, back.IsSelected, back.IsClaimed, back.ChallengeLevel));
    }

    [Fact]
    public void Saving_statistics_with_no_level_running_keeps_the_stored_zone_completion()
    {
        var level = new LevelData { LevelID = "L", CurrentZone = 1, MaxZoneID = 3, IsCurrentZoneComplete = true };
        // No level is running after Reset, so the stored flag is written as it is.
        Assert.True(level.GetSaveDataObject().m_isCurrentZoneComplete);
        // With the level running, the flag comes from the zone waiting to be unlocked: 1, the same
        // as the current zone, means not complete, and 2 means zone 1 is done.
        Game.CurrentLevel = new Level("L") { WaitUnlockZoneId = 1 };
        Assert.False(level.GetSaveDataObject().m_isCurrentZoneComplete);
        Game.CurrentLevel.WaitUnlockZoneId = 2;
        Assert.True(level.GetSaveDataObject().m_isCurrentZoneComplete);
    }
}
