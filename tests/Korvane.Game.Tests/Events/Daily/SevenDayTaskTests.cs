/*
 * Drives the seven-day task managers from table rows to paid rewards. Read turns rows into tasks,
 * SetTasks installs them, the GameActionHandler calls or the recounts move their progress, and the
 * total reward manager claims tasks and milestones. Both managers are static, so the constructor
 * resets them and points their hooks at this instance's fields, which a test changes to move the
 * clock, the guide or the home area. Restart replays a game start from a record, in the order
 * load, table, first login, total.
 */
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The seven-day tasks on a manual server clock and a stand-in camp: the table, the guide gate, the three listeners,
/// the logins of separate server days, the recounted states, the save with its version and its one-time clear, the
/// total with its milestones, the programme day and the tabs.
/// </summary>
public sealed class SevenDayTaskTests : FrameworkTest
{
    /// <summary>
    /// Ninety minutes before midnight UTC, so short steps cross into the next server date; the
    /// expected days and the 01:30:00 countdown below follow from it.
    /// </summary>
    private static readonly DateTime Start = new(2026, 5, 4, 22, 30, 0, DateTimeKind.Utc);
    private DateTime now = Start;
    /// <summary>
    /// With StepNone actions count as they do after the counting step, so tests that don't touch
    /// the guide see progress.
    /// </summary>
    private GuideStep guide = GuideStep.StepNone;
    private bool home = true;
    /// <summary>
    /// Lives in the test and not in the manager, so the last counted login day outlasts a Restart.
    /// </summary>
    private string loginDay = "";
    private int saves;
    private readonly List<(string Name, int Count)> granted = new();
    private bool grantFails;
    /// <summary>
    /// Object counts by category and lowest item level. A missing key reaches the manager as null,
    /// which is a different answer from zero.
    /// </summary>
    private readonly Dictionary<(CategoryID, int), int> standing = new();

    /// <summary>
    /// Field initialisers run before the constructor bodies, the base class's included, so the
    /// engine is already up when those run.
    /// </summary>
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();

    public SevenDayTaskTests()
    {
        // Clears what an earlier test left in the static state before the hooks and Init build on
        // it.
        SevenDayTaskManager.ResetForTests();
        SevenDayTaskManager.InHomeArea = () => home;
        SevenDayTaskManager.GuideStepNow = () => guide;
        // The task class has a guide hook of its own; both must read the same field, or manager
        // and task would disagree about the step.
        SevenDayTask.GuideStepNow = () => guide;
        SevenDayTaskManager.ServerNow = () => now;
        SevenDayTaskManager.LivingCells = () => 42;
        SevenDayTaskManager.CountCategory = (c, level) => standing.TryGetValue((c, level), out var n) ? n : null;
        SevenDayTaskManager.LoadLoginDay = () => loginDay;
        SevenDayTaskManager.StoreLoginDay = d => loginDay = d;
        SevenDayTaskManager.Init();
        Hooks();
    }

    /// <summary>
    /// Kept apart from the constructor because Restart resets the managers and then needs these two
    /// hooks again. The clock and the other world hooks are not set again there, and the tests
    /// after a Restart still rely on them.
    /// </summary>
    private void Hooks()
    {
        SevenDayTaskTotalRewardManager.SaveNow = () => saves++;
        // A refusal records nothing, so the granted list holds just the rewards that were really
        // paid.
        SevenDayTaskTotalRewardManager.GrantReward = (n, c) => { if (grantFails) return false; granted.Add((n, c)); return true; };
    }

    public override void Dispose()
    {
        SevenDayTaskManager.ResetForTests();
        SevenDayTaskManager.ResetWorldForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Cells follow the table's column order, counted from 0: target in 4, reward in 5, day in 8,
    /// score in 9 and the jump in 12, here 0.
    /// </summary>
    private static string[] Row(string id, string type, string category, int count, int day, int score = 10, string reward = "Coin_1", string blueprint = "") =>
        [id, type, blueprint, category, count.ToString(), reward, "1", "Dialogs/T", day.ToString(), score.ToString(), "", "", "0", "", "", "0", "0"];

    /// <summary>
    /// Fails at once on a bad row, so a slip in a test's own table does not show up later as a
    /// missing task.
    /// </summary>
    private static List<SevenDayTask> Read(params string[][] rows)
    {
        var tasks = SevenDayTaskManager.Read(rows, out var problems);
        Assert.Empty(problems);
        return tasks;
    }

    private static DrawnObject Obj() => new global::Korvane.Engine.SceneNode("o").AddComponent<DrawnObject>();

    /// <summary>
    /// Looks the task up on each call, so after a Restart it gives the newly installed object and
    /// not the one from before.
    /// </summary>
    private SevenDayTask Task(string id) => SevenDayTaskManager.GetTask(id)!;

    [Fact]
    public void Rows_that_do_not_read_are_reported_and_skipped_and_a_target_of_zero_completes_after_one_step()
    {
        var tasks = SevenDayTaskManager.Read(
        [
            Row("ok", "MatchAny", "", 0, 1),
            Row("", "MatchAny", "", 1, 1),             // no id: passed over, not reported
            Row("type", "Jump", "", 1, 1),             // no such action type
            Row("number", "24", "", 1, 1),             // a number is not a type name
            Row("cat", "Have", "Nothing", 1, 1),       // no such category
            Row("day", "MatchAny", "", 1, 8),          // outside the week
            ["count", "MatchAny", "", "", "x", "Coin_1", "1", "", "1", "10"],
        ], out var problems);

        // Of seven rows one is kept, the one without an id is passed over in silence, and the
        // other five give one problem each. The row with type "24" matters because enum parsing in
        // .NET accepts numbers by default.
        Assert.Equal(["ok"], tasks.Select(t => t.LocalID));
        Assert.Equal(5, problems.Count);
        SevenDayTaskManager.SetTasks(tasks);
        // The target of 0 is raised to 1, so the task is not complete before the first match.
        Assert.Equal(1, Task("ok").TimesToComplete);
        Assert.Equal("", Task("ok").ProgressText);                  // nothing counted yet: no progress shown
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 1);
        Assert.True(Task("ok").Complete);
        Assert.Equal("1/1", Task("ok").ProgressText);
        // A day without tasks gives an empty list, not null.
        Assert.Empty(SevenDayTaskManager.GetSevenDayDatas(5));
    }

    [Fact]
    public void Before_the_guide_reaches_its_counting_step_no_action_moves_a_task_but_the_recounts_still_run()
    {
        // Three kinds of progress side by side: an object action, a currency action and a recount
        // of standing land.
        SevenDayTaskManager.SetTasks(Read(Row("m", "MatchAny", "", 5, 1), Row("c", "GetCurrency", "Emblems", 50, 1), Row("l", "HaveHealedLand", "", 100, 1)));
        foreach (var (step, moves) in new[] { (GuideStep.Step14A, false), (GuideStep.Step15, true) })
        {
            guide = step;
            int before = Task("m").TimesDoneSoFar;
            GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 2);
            GameActionHandler.RegisterCurrencyAction(GameActionTypeID.GetCurrency, CurrencyID.Emblems, 10);
            Assert.Equal(moves ? before + 2 : before, Task("m").TimesDoneSoFar);
            // The currency total is 10 and not 20 after the second pass, because the 10 registered
            // at Step14A was dropped and not kept for later.
            Assert.Equal(moves ? 10 : 0, Task("c").TimesDoneSoFar);
        }
        // Puts the guide back before the counting step. The recount still sets 42, the figure from
        // the LivingCells hook.
        guide = GuideStep.Step5;
        SevenDayTaskManager.HaveHealedLandTotal();
        Assert.Equal(42, Task("l").TimesDoneSoFar);
    }

    [Fact]
    public void Currencies_count_by_their_own_category_and_completions_away_from_home_only_for_whole_areas_and_logins()
    {
        SevenDayTaskManager.SetTasks(Read(
            Row("spendAny", "UseCurrency", "", 1000, 1), Row("spendCoins", "UseCurrency", "Emblems", 1000, 1),
            Row("area", "CompleteIt", "CompleteLevelOneAllArea", 5, 1), Row("level", "CompleteIt", "CompleteLevel", 5, 1),
            Row("lv", "GetAssign", "GetPlayerLevel", 9, 1)));
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Energy, 7);
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Emblems, 30);
        // The task without a category takes the 7 Energy but not the 30 Emblems, which go to the
        // task naming Emblems.
        Assert.Equal((7, 30), (Task("spendAny").TimesDoneSoFar, Task("spendCoins").TimesDoneSoFar));

        // Away from home the whole-area completion still counts, while the level completion and
        // the second 30 Emblems are ignored, so spendCoins stays at 30.
        home = false;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelOneAllArea, 1);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        GameActionHandler.RegisterCurrencyAction(GameActionTypeID.UseCurrency, CurrencyID.Emblems, 30);
        Assert.Equal((1, 0, 30), (Task("area").TimesDoneSoFar, Task("level").TimesDoneSoFar, Task("spendCoins").TimesDoneSoFar));

        // a current value is set, not added
        home = true;
        // Adding 4 and 5 would reach the target of 9 and complete the task wrongly; setting the
        // value leaves it at 5.
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetPlayerLevel, 4);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetPlayerLevel, 5);
        Assert.Equal(5, Task("lv").TimesDoneSoFar);
    }

    [Fact]
    public void The_coin_bar_reports_the_coin_cap_when_it_starts_and_when_the_cap_grows()
    {
        SevenDayTaskManager.SetTasks(Read(Row("storage", "GetAssign", "GetCoinStorage", 100000, 1)));
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, true);
        var node = new global::Korvane.Engine.SceneNode("CoinBar");
        node.AddComponent<Component_CurrencyBar>().Currency = CurrencyID.Emblems;
        // Nothing registers the cap here by hand: the bar does it once the engine runs its frames.
        host.Step(2);
        Assert.Equal(cap, Task("storage").TimesDoneSoFar);
        // The forced cap is set and restored from the figure read with false, while the expected
        // value is read with true; mixing the two could restore a wrong cap.
        int baseCap = Currencies.GetCurrencyCap(CurrencyID.Emblems, false);
        try
        {
            Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, baseCap + 500);
            host.Step(40);
            Assert.Equal(Currencies.GetCurrencyCap(CurrencyID.Emblems, true), Task("storage").TimesDoneSoFar);
            Assert.True(Task("storage").TimesDoneSoFar > cap);
        }
        finally
        {
            // The cap is shared by the whole process, so it goes back even when an assertion
            // fails; otherwise later tests would start 500 higher.
            Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, baseCap);
            global::Korvane.Engine.SceneNode.Destroy(node);
            host.Step(1);
        }
    }

    [Fact]
    public void Two_login_tasks_count_the_first_start_and_then_once_per_new_server_day_never_for_the_same_or_an_earlier_day()
    {
        SevenDayTaskManager.SetTasks(Read(Row("a", "CompleteIt", "CumulativeLogin", 7, 1), Row("b", "CompleteIt", "CumulativeLogin", 3, 2)));
        // SetTasks alone has counted the first login, as no refresh has been called yet.
        Assert.Equal((1, 1), (Task("a").TimesDoneSoFar, Task("b").TimesDoneSoFar));
        (TimeSpan Step, int Expected)[] days =
        [
            (TimeSpan.FromMinutes(20), 1),    // the same day
            (TimeSpan.FromMinutes(80), 2),    // past midnight: a new server day
            (TimeSpan.FromHours(-5), 2),      // the clock set back into the day before
            (TimeSpan.FromHours(6), 2),       // back on the counted day
            (TimeSpan.FromDays(3), 3),        // days missed count once
        ];
        foreach (var (step, expected) in days)
        {
            now += step;
            SevenDayTaskManager.CumulativeLoginRefresh();
            // The repeated call must change nothing. Both tasks move together, so the first one's
            // count must not use up the day for the second.
            SevenDayTaskManager.CumulativeLoginRefresh();
            Assert.Equal((expected, expected), (Task("a").TimesDoneSoFar, Task("b").TimesDoneSoFar));
        }
    }

    [Fact]
    public void A_new_player_whose_guide_is_early_gets_the_first_login_when_the_guide_reaches_its_counting_step()
    {
        guide = GuideStep.Step5;
        SevenDayTaskManager.SetTasks(Read(Row("a", "CompleteIt", "CumulativeLogin", 7, 1)));
        Assert.Equal(0, Task("a").TimesDoneSoFar);
        SevenDayTaskManager.CumulativeLoginRefresh();
        Assert.Equal(0, Task("a").TimesDoneSoFar);
        guide = GuideStep.Step15A;
        // The clock has not moved, so this login comes from the call itself and not from a new
        // server day.
        SevenDayTaskManager.OnSetTasksInitProgress();
        Assert.Equal(1, Task("a").TimesDoneSoFar);
        SevenDayTaskManager.OnSetTasksInitProgress();   // no second count once it has progress
        Assert.Equal(1, Task("a").TimesDoneSoFar);
    }

    [Fact]
    public void Have_tasks_count_objects_from_item_level_three_and_only_for_a_new_object_of_their_category()
    {
        SevenDayTaskManager.SetTasks(Read(Row("bush", "Have", "Bushes", 5, 1), Row("series", "HaveAssignSeriesLevelObject", "Bushes", 5, 1)));
        // The two kinds of task ask for different levels: Have reads the count from level 3, the
        // series task here reads level 0. Different numbers show which one was used.
        standing[(CategoryID.Bushes, 3)] = 2;
        standing[(CategoryID.Bushes, 0)] = 4;
        SevenDayTaskManager.HaveObjects(null);
        Assert.Equal((2, 4), (Task("bush").TimesDoneSoFar, Task("series").TimesDoneSoFar));
        // Null means the count is unknown. Treating it as 0 would wipe progress the player already
        // has.
        standing.Clear();   // the registry has no list of the category: reported, the progress stays
        SevenDayTaskManager.HaveObjects(null);
        Assert.Equal((2, 4), (Task("bush").TimesDoneSoFar, Task("series").TimesDoneSoFar));
        Assert.Contains(Log.Entries, e => e.Message.Contains("doesn't have a list", StringComparison.Ordinal));
    }

    private SaveData_SevenDayTaskData Saved()
    {
        var r = new SaveData_SevenDayTaskData();
        // A field that Export does not write is lost here just as it would be after a real
        // restart.
        SevenDayTaskManager.OnSave(r);
        // through its stored tree, as a restart reads it
        return new SaveData_SevenDayTaskData(r.Export());
    }

    /// <summary>
    /// A null record stands for a brand-new game; format is the version of the save the record came
    /// from. The record is loaded before the table, so its progress is held until SetTasks brings
    /// the tasks, and the total comes last because it is summed from claimed tasks.
    /// </summary>
    private void Restart(SaveData_SevenDayTaskData? record, List<SevenDayTask> table, int format = SaveData_PlayerData.Format)
    {
        SevenDayTaskManager.ResetForTests();
        Hooks();
        SevenDayTaskManager.OnLoad(record, format);
        SevenDayTaskManager.SetTasks(table);
        SevenDayTaskTotalRewardManager.SetFirstLoginTime();
        SevenDayTaskTotalRewardManager.OnRecalculateTotalScore();
    }

    /// <summary>
    /// Builds new task objects on each call, so progress seen after a Restart can only have come
    /// from the record. The scores 10, 15 and 20 give each set of claimed tasks its own sum.
    /// </summary>
    private static List<SevenDayTask> Table() => Read(Row("Day_Task1", "MatchAny", "", 3, 1, 10), Row("x", "HarvestAny", "", 9, 1, 15), Row("d2", "MatchAny", "", 9, 2, 20));

    [Fact]
    public void A_brand_new_game_runs_the_new_version_and_keeps_its_progress_over_restarts()
    {
        Restart(null, Table());
        Assert.True(SevenDayTaskManager.IsNewVersion);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 3);
        GameActionHandler.RegisterAction(GameActionTypeID.HarvestAny, Obj(), 2);
        Assert.True(SevenDayTaskTotalRewardManager.ClaimTask(Task("Day_Task1")));
        long first = SevenDayTaskTotalRewardManager.FirstLoginTime;

        for (int start = 2; start <= 3; start++)
        {
            // The restarts fall at 03:30 and 08:30 of the next date, yet the first login time must
            // stay, since the programme day is counted from it.
            now = now.AddHours(5);
            Restart(Saved(), Table());
            Assert.True(SevenDayTaskManager.IsNewVersion);
            Assert.Equal((3, true, true), (Task("Day_Task1").TimesDoneSoFar, Task("Day_Task1").Complete, Task("Day_Task1").IsRewardClaimed));
            Assert.Equal(2, Task("x").TimesDoneSoFar);
            Assert.Equal(10, SevenDayTaskTotalRewardManager.SevenDayTaskScore);
            Assert.Equal(first, SevenDayTaskTotalRewardManager.FirstLoginTime);
        }
    }

    [Fact]
    public void An_old_record_clears_the_unclaimed_progress_of_the_replaced_tasks_once_and_a_reload_lacking_tasks_keeps_theirs()
    {
        var old = new SaveData_SevenDayTaskData
        {
            m_sevenDayTaskVerionState = VersionRegisteredState.None,
            m_sevenDayTasks = [new() { m_localID = "Day_Task1", m_timesDoneSoFar = 2 }, new() { m_localID = "x", m_timesDoneSoFar = 4 }, new() { m_localID = "gone", m_timesDoneSoFar = 1 }],
        };
        // Only Day_Task1 is among the replaced tasks, so its 2 goes to 0 while x keeps 4. The
        // entry "gone" has no row in the table and is ignored.
        Restart(old, Table(), format: 26);
        Assert.False(SevenDayTaskManager.IsNewVersion);
        Assert.Equal((0, 4), (Task("Day_Task1").TimesDoneSoFar, Task("x").TimesDoneSoFar));

        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 1);
        Restart(Saved(), Table());
        Assert.Equal(1, Task("Day_Task1").TimesDoneSoFar);   // the clear ran once; later progress stays

        // a reload from the store while running, with a record naming only one task
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 1);
        // Loads without a reset, so the tasks are live. x takes 6 from the record; Day_Task1 is
        // not named there and keeps its 2 instead of falling to 0.
        SevenDayTaskManager.OnLoad(new SaveData_SevenDayTaskData { m_isClearedOldUncompleteTaskProgress = true, m_sevenDayTasks = [new() { m_localID = "x", m_timesDoneSoFar = 6 }] }, SaveData_PlayerData.Format);
        Assert.Equal((2, 6), (Task("Day_Task1").TimesDoneSoFar, Task("x").TimesDoneSoFar));
    }

    [Fact]
    public void The_total_is_rebuilt_from_claimed_tasks_once_for_a_save_from_before_it_was_kept()
    {
        var record = new SaveData_SevenDayTaskData
        {
            m_isClearedOldUncompleteTaskProgress = true, m_totalScore = 0, m_isRecalculateTotalScore = false,
            m_sevenDayTasks = [new() { m_localID = "x", m_timesDoneSoFar = 9, m_completed = true, m_isRewardClaimed = true }, new() { m_localID = "d2", m_timesDoneSoFar = 9, m_completed = true, m_isRewardClaimed = true }],
        };
        Restart(record, Table());
        // 15 for x plus 20 for d2. The day 2 task counts although the programme is on day 1,
        // because the rebuild looks at claims and not at open days.
        Assert.Equal(35, SevenDayTaskTotalRewardManager.SevenDayTaskScore);
        Assert.True(SevenDayTaskTotalRewardManager.IsRecalculateTotalScore);
        // A score that disagrees with the claimed tasks shows that the second call leaves the
        // total alone once the flag is set.
        SevenDayTaskTotalRewardManager.SevenDayTaskScore = 5;
        SevenDayTaskTotalRewardManager.OnRecalculateTotalScore();
        Assert.Equal(5, SevenDayTaskTotalRewardManager.SevenDayTaskScore);
    }

    [Theory]
    // first start at 22:30 UTC; hours later -> the programme's day
    [InlineData(0, 1)]
    [InlineData(1.4, 1)]     // 23:54, the same date
    [InlineData(1.6, 2)]     // 00:06 of the next date
    [InlineData(25.4, 2)]
    [InlineData(25.6, 3)]
    [InlineData(145.6, 7)]
    [InlineData(1000, 7)]
    [InlineData(-30, 1)]     // a clock before the first start
    public void The_programme_day_counts_whole_server_dates_since_the_first_start_and_tabs_open_by_the_same_rule(double hours, int day)
    {
        // The clock still stands at Start here, which makes that the first login time.
        Restart(null, Table());
        now = Start.AddHours(hours);
        // Dates are compared, not spans of 24 hours: 1.6 hours give day 2, and 145.6 hours reach
        // 00:06 six dates later, day 7. The result stays within 1 to 7.
        Assert.Equal(day, SevenDayTaskTotalRewardManager.CurrentDay);
        // With the clock before the first start CurrentDay still says 1, but no tab opens, not
        // even the first.
        for (int tab = 1; tab <= 7; tab++) Assert.Equal(tab <= day && hours >= 0, SevenDayTaskTotalRewardManager.CanClick(tab));
        Assert.False(SevenDayTaskTotalRewardManager.CanClick(0));
        Assert.False(SevenDayTaskTotalRewardManager.CanClick(8));
    }

    [Fact]
    public void A_claim_pays_once_for_a_done_task_of_an_open_day_adds_its_score_and_is_written_with_its_reward()
    {
        Restart(null, Table());
        // Drops any saves made during the restart, so the count below covers the claims alone.
        saves = 0;
        // Nine matches finish both Day_Task1 (target 3) and d2 (target 9); x counts harvests and
        // stays open.
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, Obj(), 9);
        Assert.False(SevenDayTaskTotalRewardManager.ClaimTask(Task("x")));        // not done
        Assert.False(SevenDayTaskTotalRewardManager.ClaimTask(Task("d2")));       // done, but day 2 has not come
        grantFails = true;
        Assert.False(SevenDayTaskTotalRewardManager.ClaimTask(Task("Day_Task1")));
        // The reward is granted before the claim is marked, so a refused grant leaves the task
        // claimable for another try.
        Assert.False(Task("Day_Task1").IsRewardClaimed);
        grantFails = false;
        Assert.True(SevenDayTaskTotalRewardManager.ClaimTask(Task("Day_Task1")));
        Assert.False(SevenDayTaskTotalRewardManager.ClaimTask(Task("Day_Task1")));
        Assert.Equal([("Coin_1", 1)], granted);
        // One save for five attempts: the refused claims write nothing.
        Assert.Equal((10, 1), (SevenDayTaskTotalRewardManager.SevenDayTaskScore, saves));
        // This asks only whether day 2 holds a finished, unclaimed task; the pip also requires the
        // day to be open.
        Assert.True(SevenDayTaskTotalRewardManager.HasAnyRewardCanClaim(2));
        Assert.False(SevenDayTaskTotalRewardManager.HasAnyRewardCanClaim(1));
        Assert.False(SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip);   // day 2's task waits for its day
        now = now.AddDays(1);
        Assert.True(SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip);
        Assert.True(SevenDayTaskTotalRewardManager.ClaimTask(Task("d2")));
    }

    [Fact]
    public void A_milestone_is_claimable_at_its_mark_pays_once_and_the_last_claim_ends_the_programme()
    {
        Restart(null, Table());
        // Cells are mark, reward and amount. The row without a mark is passed over in silence and
        // the mark "x" is the one problem, which leaves the marks 10 and 30.
        SevenDayTaskTotalRewardManager.SevenDayTaskTotalRewards = SevenDayTaskTotalRewardManager.Read([["10", "ResourceIcon_Ticket", "2"], ["", "x", "1"], ["x", "Gem_1", "1"], ["30", "Gem_1", "1"]], out var problems);
        Assert.Single(problems);
        var (first, last) = (SevenDayTaskTotalRewardManager.SevenDayTaskTotalRewards[0], SevenDayTaskTotalRewardManager.SevenDayTaskTotalRewards[1]);
        Assert.Equal(30, SevenDayTaskTotalRewardManager.MaxScore);
        SevenDayTaskTotalRewardManager.SevenDayTaskScore = 9;
        Assert.False(SevenDayTaskTotalRewardManager.ClaimMilestone(first));
        SevenDayTaskTotalRewardManager.SevenDayTaskScore = 10;
        Assert.True(SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip);
        Assert.True(SevenDayTaskTotalRewardManager.ClaimMilestone(first));
        Assert.False(SevenDayTaskTotalRewardManager.ClaimMilestone(first));
        Assert.False(SevenDayTaskTotalRewardManager.IsClaimAllReward);
        SevenDayTaskTotalRewardManager.SevenDayTaskScore = 30;
        Assert.True(SevenDayTaskTotalRewardManager.ClaimMilestone(last));
        Assert.True(SevenDayTaskTotalRewardManager.IsClaimAllReward);
        // Claims are kept by their mark, not by their place in the table.
        Assert.Equal([10, 30], SevenDayTaskTotalRewardManager.ClaimedList);
        Assert.Equal([("ResourceIcon_Ticket", 2), ("Gem_1", 1)], granted);
    }

    [Fact]
    public void The_list_puts_done_tasks_to_claim_first_then_open_ones_then_claimed_ones()
    {
        var tasks = Read(Row("a", "MatchAny", "", 1, 1), Row("b", "MatchAny", "", 1, 1), Row("c", "HarvestAny", "", 1, 1), Row("d", "MatchAny", "", 1, 1));
        // The tasks are never installed with SetTasks, so completion and claim are set by hand.
        tasks[0].Debug_TryCompleteDailyTask(); tasks[0].IsRewardClaimed = true;
        tasks[1].Debug_TryCompleteDailyTask();
        tasks[3].Debug_TryCompleteDailyTask();
        var order = new List<SevenDayTask>();
        SevenDayTaskWindow.ListOrder(tasks, order);
        // Among the finished tasks d comes before b although its row is later, so the order within
        // a group is not plain table order.
        Assert.Equal(["d", "b", "c", "a"], order.Select(t => t.LocalID));
    }

    [Fact]
    public void The_day_before_a_tab_opens_it_counts_down_and_an_untrusted_clock_hides_the_countdown_and_keeps_the_pip()
    {
        Restart(null, Table());
        // ClockTrusted is static: the lambda reads this local, and the finally block puts the real
        // check back even after a failed assertion.
        bool trusted = true;
        Component_SevenDayTaskTabButton.ClockTrusted = () => trusted;
        try
        {
            var root = new global::Korvane.Engine.SceneNode("Tabs");
            var day2 = Component_SevenDayTaskTabButton.Build(root, null!, 2, System.Numerics.Vector3.Zero);
            var day3 = Component_SevenDayTaskTabButton.Build(root, null!, 3, System.Numerics.Vector3.Zero);
            var day1 = Component_SevenDayTaskTabButton.Build(root, null!, 1, System.Numerics.Vector3.Zero);
            day2.Refresh(false); day3.Refresh(false);
            Assert.True(day2.CountdownLabel!.Node.ActiveSelf);
            // From 22:30 to midnight. Day 3 is two dates away, so its tab shows no countdown yet.
            Assert.Equal("01:30:00", day2.CountdownLabel.Text);
            Assert.False(day3.CountdownLabel!.Node.ActiveSelf);

            foreach (var t in SevenDayTaskManager.GetSevenDayDatas(1)) t.Debug_TryCompleteDailyTask();
            trusted = false;
            day1.Refresh(true); day2.Refresh(false);
            Assert.False(day2.CountdownLabel.Node.ActiveSelf);
            // Day 1 has finished tasks waiting, but the pip does not come on until a refresh finds
            // the clock trusted.
            Assert.False(day1.Pip!.ActiveSelf);
            trusted = true;
            day1.Refresh(true);
            Assert.True(day1.Pip.ActiveSelf);
        }
        finally { Component_SevenDayTaskTabButton.ClockTrusted = static () => ClockTrust.IsTrusted(); }
    }
}
