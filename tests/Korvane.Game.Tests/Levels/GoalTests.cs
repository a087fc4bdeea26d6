/*
 * Tests the path from a game action to a goal's progress: GameActionHandler passes a report to its
 * listeners, GoalManager counts it into the current level's goals, and a goal updates its label,
 * record and HUD slot. GoalTests covers the hub's listener lists and the conversion of table rows,
 * using small sheets built by Goals, G and Levels. GoalProgressTests skips the tables and builds
 * goals and objects by hand with Star and Obj. The hub, managers, definitions and current level
 * are static, so both classes reset them before and after each test, and GoalProgressTests calls
 * GoalManager.Init once the old listeners are gone.
 */
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The game-action hub's listener lists, goal rows, labels, records and the goal manager's counting.</summary>
public sealed class GoalTests : FrameworkTest
{
    public GoalTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Runs from both the constructor and Dispose, so a test neither inherits state nor leaves any.
    /// The guide is reset before it is moved past its end; the other way round, the reset would
    /// undo that step.
    /// </summary>
    private static void Reset()
    {
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();                  // a new player: the guide finished, every gate open
        LevelDataManager.Clear();
        // Levels() swaps this static delegate for a small test sheet, so the real source is put
        // back here. The lambda fetches the asset only when a load asks for it.
        LevelDataManager.Sheet = () => BlueprintDB.GetAsset<ExcelTextDataObject>(LevelDataManager.k_DataResourceFileName);
        MatchObjectDefinition.ResetForTests();
        Game.CurrentLevel = null;
    }

    // ------------------------------------------------------------------ hub

    [Fact]
    public void Listeners_are_called_per_entry_unsubscribe_drops_the_last_occurrence_and_a_report_keeps_its_snapshot()
    {
        GameActionHandler.RegisterAction(GameActionTypeID.Create, null, 1);      // nobody listening: nothing happens
        var calls = new List<string>();
        // The delegates are kept in variables because unsubscribing needs the same instance;
        // writing the lambda again would make a different one.
        CompleteActionDelegate a = (_, _, _) => calls.Add("a");
        CompleteActionDelegate b = (_, _, _) => calls.Add("b");
        GameActionHandler.OnComplete += a;
        GameActionHandler.OnComplete += b;
        GameActionHandler.OnComplete += a;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal("a,b,a", string.Join(",", calls));

        calls.Clear();
        // The list was a, b, a. Dropping the last a leaves a, b, while dropping the first would
        // leave b, a and fail the check below.
        GameActionHandler.OnComplete -= a;                                         // the last a goes
        GameActionHandler.OnComplete -= (_, _, _) => { };                          // not in the list: no change
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal("a,b", string.Join(",", calls));

        // A listener leaving during a report: the report still reaches the rest; the next report does not reach it.
        calls.Clear();
        // Declared as null first so the lambda can refer to the variable that will hold it and
        // unsubscribe itself.
        CompleteActionDelegate? leaver = null;
        leaver = (_, _, _) => { calls.Add("leaver"); GameActionHandler.OnComplete -= leaver!; };
        // Clears a and b from the first half, which would otherwise appear in the calls as well.
        GameActionHandler.ResetForTests();
        GameActionHandler.OnComplete += leaver;
        GameActionHandler.OnComplete += b;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        // The first report gives leaver, b: b is still called although the list changed while the
        // report was running. The second gives b alone.
        Assert.Equal("leaver,b,b", string.Join(",", calls));
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_listeners_after_it_still_get_the_report()
    {
        // The thrower is subscribed first, so the 1 that arrives here shows the exception did not
        // end the round. The error must name the action kind, which is how a maintainer finds the
        // broken listener.
        var seen = new List<int>();
        GameActionHandler.OnAction += (_, _, _, _) => throw new InvalidOperationException("broken");
        GameActionHandler.OnAction += (_, _, n, _) => seen.Add(n);
        GameActionHandler.RegisterAction(GameActionTypeID.HealLandCell, null, 1);
        Assert.Equal(new[] { 1 }, seen);
        Assert.Single(Reported(), m => m.Contains("HealLandCell", StringComparison.Ordinal));
    }

    [Fact]
    public void The_goal_manager_subscribes_once_in_its_order()
    {
        GoalManager.Init();
        GoalManager.Init();
        // The four numbers are the sizes of the hub's listener lists. Had the second Init
        // subscribed again, they would be (6, 0, 2, 2) and each action would count twice.
        Assert.Equal((3, 0, 1, 1), GameActionHandler.ListenerCounts);
    }

    // ------------------------------------------------------------------ rows

    private static readonly string[] Headers =
    {
        "Level_ID", "Chain", "Goal_ID", "Fog_Group", "Objective_Type", "Object_Target_Blueprint_Name", "Object_Target_Category", "Icon_Blueprint",
        "Count", "Override_Star_Index", "Skip_Cost", "Key___Text", "Key___Help", "Count_for_max_stars", "Daily_Task_Chain", "Daily_Task_Reward",
        "Daily_Task_Reward_Count", "Daily_Task_Level_Range", "Task_Tip_Dialog_ID", "JumpType", "Jump_Target_Blueprint_Name", "Alternative_Target",
        "Target_page", "Target_Level", "Category_Symbol", "TargetMark", "Reset_Progress_Format", "Additional_Reward_Description", "Bonus",
        "Bonus_Count", "Banknote_Count",
    };

    /// <summary>A goals table of rows, each given as (column, value) pairs.</summary>
    internal static ExcelTextDataObject Goals(params (int Col, string Value)[][] rows)
    {
        // Builds the sheet as tab-separated text with the header row first, so the loader's own
        // parsing is tested too. A value containing a tab or a line break would shift the cells
        // after it.
        var lines = new List<string> { string.Join('\t', Headers) };
        foreach (var r in rows)
        {
            var cells = new string[Headers.Length];
            // Columns a row does not mention become empty cells, so each row is as wide as the
            // header and the loader falls back on its defaults.
            Array.Fill(cells, "");
            foreach (var (c, v) in r) cells[c] = v;
            lines.Add(string.Join('\t', cells));
        }
        return ExcelTextDataObject.FromTsv(GoalManager.k_DataResourceFileName, string.Join('\n', lines) + "\n");
    }

    /// <summary>
    /// Supplies the three columns each test row sets. The extras come after them, so a repeated
    /// column in the extras would win.
    /// </summary>
    private static (int, string)[] G(string level, string id, string kind, params (int, string)[] more) =>
        new[] { (GoalRow.LevelID, level), (GoalRow.GoalID, id), (GoalRow.ObjectiveType, kind) }.Concat(more).ToArray();

    /// <summary>
    /// Provides one home level and one plain level. It has to run before GoalManager.LoadSheet,
    /// which files goals into levels that already exist.
    /// </summary>
    private static void Levels()
    {
        LevelDataManager.Sheet = () => LevelDataTests.Table(
            new[] { (_Data_Levels.Level_ID, "Level_Home"), (_Data_Levels.Is_a_Home_Area, "TRUE") },
            new[] { (_Data_Levels.Level_ID, "L1") });
        LevelDataManager.LoadLevelData();
    }

    [Fact]
    public void Rows_convert_with_their_defaults_and_file_into_chains_fog_goals_and_star_slots()
    {
        Levels();
        // Ten rows go in. The unknown level and the unknown kind are refused; the repeated ID and
        // the row with two targets are reported but still become goals.
        GoalManager.LoadSheet(Goals(
            G("Level_Home", "D1.0", "Match", (GoalRow.Chain, "D"), (GoalRow.TargetBlueprint, "Dreamflower_1"), (GoalRow.Count, "3")),
            G("Level_Home", "D1.1", "Match", (GoalRow.Chain, "D"), (GoalRow.Count, "0"), (GoalRow.TaskTipDialogID, "Tip_Task")),
            G("Level_Home", "F0", "RavoviduPower", (GoalRow.FogGroup, "F"), (GoalRow.Count, "5")),
            G("L1", "1", "HarvestFrom", (GoalRow.OverrideStarIndex, "1")),
            G("L1", "2", "HarvestFrom", (GoalRow.OverrideStarIndex, "-1"), (GoalRow.JumpType, "Type2")),
            G("L1", "3", "HarvestFrom"),
            G("L1", "3", "Create"),                                              // same id: reported, the first kept
            G("Nowhere", "1", "Create"),                                          // no such level: reported, skipped
            G("L1", "4", "Bogus"),                                                // not a kind: reported, skipped
            G("L1", "5", "Create", (GoalRow.TargetBlueprint, "A"), (GoalRow.TargetCategory, "ANY"))));

        var home = LevelDataManager.LevelData["Level_Home"];
        var chainD = home.GoalChainD!;
        Assert.Equal(new[] { "D1.0", "D1.1" }, chainD.Select(g => g.LocalID));
        Assert.Equal((3, "[ff7373]0[-]/3"), (chainD[0].TimesToComplete, chainD[0].CountLabelText));
        Assert.Equal((1, ""), (chainD[1].TimesToComplete, chainD[1].CountLabelText));   // count 0 keeps the target 1, no label yet
        // D1.1 is second in its chain, and quest numbers start at 1.
        Assert.Equal(2, chainD[1].ChainQuestNumber);
        Assert.Equal((false, true, "Tip_Task"), (chainD[0].HasTaskTip, chainD[1].HasTaskTip, chainD[1].TaskTipDialogID));
        Assert.Equal(5, home.FogGoals[FogGroupID.F].TimesToComplete);

        var l1 = LevelDataManager.LevelData["L1"];
        // The repeated ID stays twice in the list of active goals, whereas the ID map holds one
        // entry. The HarvestFrom check below shows that entry is the first row, not the Create row
        // after it.
        Assert.Equal(new[] { "L1_1", "L1_2", "L1_3", "L1_3", "L1_5" }, l1.ActiveStarGoals.Select(g => g.LocalID));   // the id map keeps the first
        // A star index in the sheet is stored one lower: 1 becomes 0 and -1 becomes -2. An empty
        // cell gives -1, which therefore can't be confused with either.
        Assert.Equal(new[] { 0, -2, -1 }, l1.ActiveStarGoals.Take(3).Select(g => g.OverrideStarRewardIndex));
        // An empty jump type reads as Type4; the second row names its own.
        Assert.Equal(new[] { GoalJumpType.Type4, GoalJumpType.Type2 }, l1.ActiveStarGoals.Take(2).Select(g => g.JumpType));
        Assert.Equal(GameActionTypeID.HarvestFrom, l1.AllGoalsIDMap!["L1_3"].GoalType);
        Assert.Equal(8, GoalManager.AllGoals.Count);                              // the refused rows never became goals
        var errors = Reported();
        Assert.Contains(errors, m => m.StartsWith("HUMAN ERROR: 2+ goals in level L1 have the same local ID of L1_3", StringComparison.Ordinal));
        Assert.Contains(errors, m => m == "Trying to load goal for level that doesn't exist: Nowhere");
        Assert.Contains(errors, m => m.Contains("Bogus", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("A goal has both a Target Blueprint Name AND and a Target Category ID", StringComparison.Ordinal));
    }
}

/// <summary>A goal's label, rewarded-video progress, record and the goal manager's gate and counting.</summary>
public sealed class GoalProgressTests : FrameworkTest
{
    /// <summary>
    /// A level made by hand with empty goal lists, so a test's goals are the only ones that reports
    /// can reach.
    /// </summary>
    private readonly Level _level = new() { ID = "L1", Data = new LevelData { LevelID = "L1" } };

    /// <summary>
    /// Init comes last because the resets drop the hub's listeners; calling it earlier would leave
    /// the reports below with nobody to count them.
    /// </summary>
    public GoalProgressTests()
    {
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();                  // a new player: the guide finished, every gate open
        MatchObjectDefinition.ResetForTests();
        Game.CurrentLevel = _level;
        GoalManager.Init();
    }

    public override void Dispose()
    {
        Game.CurrentLevel = null;
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();                  // a new player: the guide finished, every gate open
        MatchObjectDefinition.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Adds the goal to the level at once, so the order of calls decides its slot: the first goal
    /// made is slot 0. With neither a blueprint nor a category given, the goal has no target and
    /// object reports pass it by.
    /// </summary>
    private Goal Star(GameActionTypeID kind, int target, string id = "S1", string blueprint = "", CategoryID category = CategoryID.NONE, GoalChainID chain = GoalChainID.NONE)
    {
        var g = new Goal { LocalID = id, GoalType = kind, TimesToComplete = target, BlueprintName = blueprint, TargetCategory = category, ChainID = chain };
        _level.Data.ActiveStarGoals.Add(g);
        return g;
    }

    /// <summary>
    /// Registers a definition the first time a name is used and reuses it afterwards. A later call
    /// with the same name ignores its level, chain and categories, so the first call must carry
    /// them. The object is not put on any board.
    /// </summary>
    private static DrawnObject Obj(string name, int level = 1, string chain = "", params CategoryID[] categories)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
            MatchObjectDefinition.Definitions[name] = def = new MatchObjectDefinition { BlueprintName = name, ItemLevel = level, EnglishChainName = chain, Categories = categories.ToList() };
        return new DrawnObject { Definition = def, OriginalDefinition = def, BlueprintName = name };
    }

    [Fact]
    public void A_star_goal_reports_its_assignment_once_and_its_completion_but_a_skip_sends_nothing()
    {
        var analytics = new Zarvo.Korvane.Tests.Persistency.KeyValue.RecordingAnalytics();
        // Swaps the services for a recorder, so quest events land in a list the test can read. The
        // finally block removes it again even when a check fails, as this class's Dispose does not
        // touch the locator.
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        Zarvo.Framework.Services.ServiceLocator.Instance.LoadServices(new[]
            { new KeyValuePair<Type, Zarvo.Framework.Services.IService>(typeof(Zarvo.Framework.Services.Analytics.IAnalyticsService), analytics) });
        try
        {
            var g = Star(GameActionTypeID.MatchAny, 1, "S1");
            g.LevelID = "L1";
            // Assigned twice on purpose: the expected list holds a single "received" event for S1.
            // S2 is skipped and must not appear in it at all.
            g.Assign();
            g.Assign();
            g.SatisfyTimes(1);
            var skipped = Star(GameActionTypeID.MatchAny, 3, "S2");
            skipped.LevelID = "L1";
            skipped.Skip();
            Assert.Equal(new[] { "L1 S1 received", "L1 S1 completed" },
                analytics.Events.Where(e => e.Name == "quest").Select(e => e.Data["level"] + " " + e.Data["quest_id"] + " " + e.Data["step"]));
        }
        finally { Zarvo.Framework.Services.ServiceLocator.ResetForTests(); }
    }

    [Theory]
    [InlineData(false, false, 3, 5, "[ff7373]3[-]/5")]
    [InlineData(true, false, 3, 5, "3 / 5")]
    [InlineData(false, true, 3, 5, "3 / 5")]
    [InlineData(false, false, 7, 5, "[7fff1e]5 / 5[-]")]
    [InlineData(true, false, 5, 5, "[7fff1e]5 / 5[-]")]
    public void The_label_shows_progress_in_its_three_forms(bool fog, bool daily, int done, int target, string label)
    {
        // Fog and daily goals share the plain form, other goals get the coloured count. Once the
        // target is reached, all of them use the finished form, and the count shown stops at the
        // target: 7 of 5 reads "5 / 5".
        var g = new Goal { TimesToComplete = target, TimesDoneSoFar = done, FogGroup = fog ? FogGroupID.F : FogGroupID.NONE, dailyTaskChainID = daily ? DailyTaskChainID.A : DailyTaskChainID.NONE };
        g.UpdateCountText();
        Assert.Equal((label, target), (g.CountLabelText, g.NeedCountLabelText));
    }

    [Theory]
    [InlineData(10, 30, 5)]
    [InlineData(10, 0, 0)]
    [InlineData(7, 45, 3)]
    [InlineData(1, 200, 1)]
    public void A_rewarded_video_is_worth_fifteen_gems_of_skip_cost(int target, int skip, int extra) =>
        Assert.Equal(extra, new Goal { TimesToComplete = target, SkipCostGems = skip }.ExtraProgressWithRV);

    /// <summary>
    /// The source goal has 3 counted and 1 gained by video, so 4 means both were kept and 0 means
    /// both were cleared.
    /// </summary>
    [Theory]
    [InlineData(6, false, 0)]          // the row resets records of format 6 and older
    [InlineData(-1, false, 4)]         // the default keeps the progress
    [InlineData(6, true, 4)]           // a completed goal keeps its count
    public void A_record_read_back_through_its_key_tree_restores_the_goal_and_the_reset_format_clears_unfinished_progress(int resetFormat, bool done, int expected)
    {
        var date = new DateTime(2040, 6, 1, 12, 0, 0, DateTimeKind.Utc);        // past the 32-bit signed range of seconds
        var source = new Goal { LocalID = "D1.0", TimesToComplete = 9, TimesDoneSoFar = 3, TimesDoneSoFarWithRV = 1, m_completed = done, EverViewed = true, IsRVAttached = true, IsRewardClaimed = true, RefreshTime = "r", AssignedUtc = date };
        // The record is exported and read again before use, so a field missing from either
        // direction shows up as a lost value below.
        var record = new SaveData_Goal(source.GetSaveDataObject().Export());
        var back = new Goal { LocalID = "D1.0", TimesToComplete = 9, ResetProgressFormat = resetFormat };
        // The reset format must be set on the goal before this call, which compares it with the
        // record's format and decides whether unfinished progress survives.
        back.InitFromSaveData(record);
        Assert.Equal(expected, back.TimesDoneSoFarTotal);
        Assert.Equal((date, done, true, true, true, "r"), (back.AssignmentDate, back.Complete, back.EverViewed, back.IsRVAttached, back.IsRewardClaimed, back.RefreshTime));
        Assert.Equal(SaveData_Goal.Format, record.m_format);
    }

    [Theory]
    [InlineData("E6.0", true)]
    [InlineData("E5.0", false)]
    public void The_milestone_goal_reports_once_when_completed_or_read_back_completed(string id, bool tracked)
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        // Preferences outlive a test, so both markers are removed first; a missing key then reads
        // as the default 0.
        Preferences.DeleteKey("CompleteGoalE6_0");
        Preferences.DeleteKey(ThinkingAnalyticsCustom.AttributionMarkerKey("CompleteGoalE6_0"));
        var open = new Goal { LocalID = id, TimesToComplete = 2 };
        open.InitFromSaveData(new SaveData_Goal(open.GetSaveDataObject().Export()));       // read back unfinished: nothing
        Assert.Equal(0, Preferences.GetInt("CompleteGoalE6_0", 0));

        // Completes the goal through a real report, not by setting a flag, since reaching the
        // target is what writes the markers. The ID's dot becomes an underscore in the key, and
        // the E5.0 row takes the same path and writes nothing.
        var g = Star(GameActionTypeID.HarvestFrom, 1, id, blueprint: "Bush_1");
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, Obj("Bush_1"), 1);
        Assert.True(g.Complete);
        Assert.Equal(tracked ? 1 : 0, Preferences.GetInt("CompleteGoalE6_0", 0));
        Assert.Equal(tracked ? 1 : 0, Preferences.GetInt(ThinkingAnalyticsCustom.AttributionMarkerKey("CompleteGoalE6_0"), 0));

        // With the first key removed, a 1 found at the end can only come from reading the
        // completed record back.
        Preferences.DeleteKey("CompleteGoalE6_0");
        var back = new Goal { LocalID = id, TimesToComplete = 1 };
        back.InitFromSaveData(new SaveData_Goal(g.GetSaveDataObject().Export()));
        Assert.Equal(tracked ? 1 : 0, Preferences.GetInt("CompleteGoalE6_0", 0));
    }

    [Theory]
    // active star goals, index, a slot
    [InlineData(2, 0, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, -1, false)]
    [InlineData(0, 0, false)]
    public void A_goal_slot_index_outside_the_active_star_goals_is_reported_and_refused(int goals, int index, bool slot)
    {
        for (int i = 0; i < goals; i++) Star(GameActionTypeID.HarvestFrom, 5, "S" + i);
        Assert.Equal(slot, GoalManager.VerifyGoalIndex(index));
        // The upper bound is exclusive: with two goals, indexes 0 and 1 pass in silence and 2 is
        // refused with one message that ends in the index.
        Assert.Equal(slot ? 0 : 1, Reported().Count(m => m == GoalManager.GoalIndexOutOfBoundsMessage + index));
    }

    [Fact]
    public void Without_a_level_no_goal_slot_index_is_valid()
    {
        Game.CurrentLevel = null;
        Assert.False(GoalManager.VerifyGoalIndex(0));
    }

    [Fact]
    public void Two_unfinished_loads_keep_the_gate_closed_after_one_finish()
    {
        var g = Star(GameActionTypeID.HarvestFrom, 5, blueprint: "Bush_1");
        // Closing the gate is counted, not switched: two closings need two openings. The harvest
        // reported after the first opening is lost rather than held back, so the final count is 1
        // and not 2.
        GoalManager.DisableGoalProgression();
        GoalManager.DisableGoalProgression();
        GoalManager.EnableGoalProgression();
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, Obj("Bush_1"), 1);
        Assert.Equal(0, g.TimesDoneSoFar);
        GoalManager.EnableGoalProgression();
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, Obj("Bush_1"), 1);
        Assert.Equal(1, g.TimesDoneSoFar);
    }

    [Fact]
    public void Harvests_count_by_blueprint_by_chain_from_a_level_and_by_category_and_the_guide_gates_single_counts()
    {
        var byName = Star(GameActionTypeID.HarvestFrom, 5, "S1", blueprint: "Bush_1");
        var byChain = Star(GameActionTypeID.HarvestPlus, 5, "S2", blueprint: "Bush_4");
        // Turns the blueprint into a starting point: objects of Bush_4's chain count from level 4
        // up.
        byChain.TargetLevel = 4;
        var any = Star(GameActionTypeID.HarvestFrom, 9, "S3", category: CategoryID.ANY);
        var none = Star(GameActionTypeID.HarvestFrom, 9, "S4");
        // Bush_4 itself is never harvested, but its definition must exist for the goal to learn
        // which chain it belongs to.
        Obj("Bush_4", 4, "Bushes");

        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, Obj("Bush_1", 1, "Bushes"), 3);    // a triple harvest
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestPlus, Obj("Bush_5", 5, "Bushes"), 1);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestPlus, Obj("Bush_3", 3, "Bushes"), 1);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, null, 1);                           // no target: nothing
        // S1 takes the whole amount of 3 from one report. S2 counts Bush_5 and turns down Bush_3,
        // which is below level 4. S3 accepts any object but only for HarvestFrom, so it stays at
        // 3, and S4 has no target and stays at 0.
        Assert.Equal((3, 1, 3, 0), (byName.TimesDoneSoFar, byChain.TimesDoneSoFar, any.TimesDoneSoFar, none.TimesDoneSoFar));

        GuideManager.Instance.currentStep = GuideStep.Step5;                                               // early in the guide
        var dGoal = Star(GameActionTypeID.HarvestFrom, 5, "D1.0", blueprint: "Bush_1");
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestFrom, Obj("Bush_1"), 1);
        // At this guide step the same harvest reaches D1.0 and leaves S1 where it was, although
        // both name Bush_1.
        Assert.Equal((3, 1), (byName.TimesDoneSoFar, dGoal.TimesDoneSoFar));
    }

    [Fact]
    public void Chain_goals_a_to_c_wait_for_the_side_quests_and_chain_d_counts_from_the_start()
    {
        // The first report counts for D alone, giving (0, 1); after the side quests are unlocked,
        // the second counts for both, giving (1, 2).
        var a = Star(GameActionTypeID.Create, 5, "A1.0", blueprint: "Bush_1", chain: GoalChainID.A);
        var d = Star(GameActionTypeID.Create, 5, "D1.0", blueprint: "Bush_1", chain: GoalChainID.D);
        GameActionHandler.RegisterAction(GameActionTypeID.Create, Obj("Bush_1"), 1);
        GoalManager.isUnLockSideQuests = true;
        GameActionHandler.RegisterAction(GameActionTypeID.Create, Obj("Bush_1"), 1);
        Assert.Equal((1, 2), (a.TimesDoneSoFar, d.TimesDoneSoFar));
    }

    [Fact]
    public void Currency_reports_reach_daily_tasks_by_currency_and_without_daily_tasks_gems_reach_star_goals_as_premium()
    {
        var star = Star(GameActionTypeID.UseCurrency, 100, category: CategoryID.Premium);
        // With no daily tasks on the level, the 40 Emblems go nowhere and the 7 Premium count for
        // the star goal.
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Emblems, 40);
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Premium, 7);
        Assert.Equal(7, star.TimesDoneSoFar);

        var coins = new Goal { LocalID = "T1", GoalType = GameActionTypeID.UseCurrency, TargetCategory = CategoryID.Emblems, TimesToComplete = 100, dailyTaskChainID = DailyTaskChainID.A };
        // One daily task on the list is enough to change the route: the next 5 Premium no longer
        // reach the star goal, which stays at 7.
        _level.Data.DailyTaskGoals.Add(coins);
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Emblems, 40);
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Premium, 5);
        Assert.Equal((40, 7), (coins.TimesDoneSoFar, star.TimesDoneSoFar));
    }

    [Fact]
    public void Completions_away_from_the_camp_add_up_in_the_daily_buffer_and_the_camp_applies_them_once()
    {
        // A static delegate, so the test puts the normal rule back at its end; otherwise daily
        // tasks would stay unlocked for later tests.
        GoalManager.DailyTasksUnlocked = () => true;
        var task = new Goal { LocalID = "T1", GoalType = GameActionTypeID.CompleteIt, TargetCategory = CategoryID.CompleteLevel, TimesToComplete = 3, dailyTaskChainID = DailyTaskChainID.A };
        // The task is known to the manager but not yet on the level's list, so the two completions
        // are added up in the buffer under its ID.
        GoalManager.AllDailyGoals.Add(task);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal(2, GoalManager.DailyTaskBuffer["T1"]);

        _level.Data.DailyTaskGoals.Add(task);
        // The first load moves the 2 into the task and empties the buffer. The second finds
        // nothing to add; applying the buffer again would give 4.
        GoalManager.LoadFromLocal();
        GoalManager.LoadFromLocal();
        Assert.Equal(2, task.TimesDoneSoFar);
        Assert.Empty(GoalManager.DailyTaskBuffer);
        GoalManager.DailyTasksUnlocked = () => LevelData.DailyTasksUnlocked();
    }

    [Fact]
    public void A_star_goal_shows_progress_on_its_slot_then_completes_on_it_and_a_met_daily_task_reports_its_completion()
    {
        // Takes slot 0 so that the goal under test sits in slot 1, which tells a correct slot from
        // a default of 0. It has no target, so the reports leave it alone.
        Star(GameActionTypeID.MatchAny, 1, "S0");
        var g = Star(GameActionTypeID.MatchAny, 2, "S1", category: CategoryID.ANY);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj("Bush_1"), 1);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj("Bush_1"), 1);
        Assert.True(g.Complete);
        Assert.Equal("[7fff1e]2 / 2[-]", g.CountLabelText);
        // One string holds both the order and the slots of the HUD calls. The progress is shown
        // once, for the first report; the second, which meets the target, shows the completion
        // instead.
        Assert.Equal("Progress:1,ProgressTip:-1,MainTaskInfo:-1,TaskBadge:-1,Complete:1", string.Join(",", GoalHud.Calls.Select(c => c.What + ":" + c.Slot)));
        Assert.True(g.IsRewardClaimed);                                      // outside chapter levels the completion is the claim

        // Installed only now, so the log holds nothing from the star goal and Single can insist on
        // one entry for the daily task.
        ActionLog.Install();
        var daily = new Goal { LocalID = "T1", GoalType = GameActionTypeID.HarvestAny, TimesToComplete = 1, dailyTaskChainID = DailyTaskChainID.A, DailyTaskRewardID = "Coin" };
        _level.Data.DailyTaskGoals.Add(daily);
        daily.SatisfyTimes(1);
        Assert.True(daily.Complete);
        Assert.Equal(new ActionLog.Entry("complete", GameActionTypeID.CompleteIt, null, 1, Category: CategoryID.CompleteDailyTask), Assert.Single(ActionLog.Entries));
    }

    [Fact]
    public void A_chains_goal_without_creatures_of_its_level_keeps_its_count_and_the_goals_after_it_still_recount()
    {
        var high = Star(GameActionTypeID.HaveDifferentRavovidus, 5, "S1", category: CategoryID.Lvl9Ravovidus);
        high.TimesDoneSoFar = 1;
        var low = Star(GameActionTypeID.HaveDifferentRavovidus, 5, "S2", category: CategoryID.Lvl1Ravovidus);
        var again = Star(GameActionTypeID.HaveDifferentRavovidus, 5, "S3", category: CategoryID.Ravovidus);
        // The objects made by Obj are not on a board, so the category's list is filled by hand. It
        // is static, hence its removal in the finally block.
        DrawnObject.CategoryObjects[CategoryID.Ravovidus] = new List<DrawnObject>
        {
            Obj("Cat_1", 1, "Cats", CategoryID.Ravovidus), Obj("Cat_2", 2, "Cats", CategoryID.Ravovidus), Obj("Fox_1", 1, "Foxes", CategoryID.Ravovidus),
        };
        try
        {
            GoalManager.HaveDifferentSeriesObjects_CategoryBased(_level.Data.ActiveStarGoals);
            // Different chains are counted, not objects. Nothing of level 9 exists, so the first
            // goal keeps its 1 and is not set to 0. Level 1 finds Cats and Foxes, which makes 2,
            // and the third goal also gets 2 from three objects because two of them are Cats.
            Assert.Equal((1, 2, 2), (high.TimesDoneSoFar, low.TimesDoneSoFar, again.TimesDoneSoFar));
        }
        finally { DrawnObject.CategoryObjects.Remove(CategoryID.Ravovidus); }
    }
}
