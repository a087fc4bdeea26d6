/*
 * Drives the in-level HUD over a headless camp and checks what it shows and queues. A typical test
 * starts the camp with Camp, puts a level with chosen goals in place with Away, calls a HUD method
 * or taps a button, steps the host so routines and tweens run, then reads the HUD, its sounds or
 * the popup manager. Swapping the level does not lay the HUD out again, so tests call the matching
 * refresh before reading cells or slots. Much of the state is static and outlives a test, so it is
 * reset before and after each one, and tests that change other statics restore them in a finally
 * block.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The HUD's goal slots, completion feedback, star tally, level-up views, task panel, storage box and take-home step.</summary>
public sealed class HudGoalsTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and clears statics
    /// that an earlier test class may have left set.
    /// </summary>
    public HudGoalsTests() => Reset();

    /// <summary>
    /// Clears the same statics again for whichever class runs next, and drops the current level,
    /// which Away stores in a static.
    /// </summary>
    public override void Dispose()
    {
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// Statics that tests here change or depend on. A new test that sets another HUD static has to
    /// add it here or restore it itself.
    /// </summary>
    private static void Reset()
    {
        HudFeatures.ResetForTests();
        GoalManager.isUnLockSideQuests = true;
        // The rate hook attaches itself to this static callback. Starting from null lets the
        // level-up test expect exactly one handler on it.
        TaskHintPopupDefinition.OnCloseNewTask = null;
        BringHomeStep.ResetForTests();
        TomeTipWindow.ResetForTests();
        BouncingArrow.ResetForTests();
        ShopMenus.ResetForTests();
        // Levels recorded here get no level-up view, so a leftover entry would shorten the queue
        // the level-up test expects.
        LevelDataManager.LevelRewardClaimedRecord.Clear();
    }

    /// <summary>
    /// Starts the camp and hands out its HUD, failing at once with a clear message if there is
    /// none. The caller owns the returned host and disposes it with a using declaration.
    /// </summary>
    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        GuideStepRecord.StartPastGuide();          // the guide finished: completions run at once
        // One frame runs with the guide finished before a test touches the HUD.
        host.Step();
        return host;
    }

    /// <summary>
    /// Builds a goal that is open unless done is raised and SetCompleteState is called: reaching
    /// the count alone does not complete it. It counts one star, because a goal worth no stars is
    /// skipped on completion.
    /// </summary>
    private static Goal G(string id, GoalChainID chain, int times = 2, int done = 0) =>
        new() { ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, IconBlueprintName = "Icon_Star" };

    /// <summary>A level away from home holding these star goals, current.</summary>
    private static Level Away(params Goal[] goals)
    {
        var level = new Level("Level_Away");
        // The order given here is the goals' order on the level: slot indexes follow it, and so do
        // ties in the task list.
        level.Data.ActiveStarGoals.AddRange(goals);
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Null both when no popup is up and when the popup is of another kind, so a non-null result
    /// means a task prompt is showing.
    /// </summary>
    private static TaskHintPopupDefinition? ShownPrompt() => PopupManager.Instance?.GetPopup()?.PopupDefinition as TaskHintPopupDefinition;

    /// <summary>
    /// Closes the popup as accepted without touching its buttons, then gives it two frames to go.
    /// It throws if nothing is open, so wait for the popup first.
    /// </summary>
    private static void CloseTop(HeadlessHost host)
    {
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(2);
    }

    // ------------------------------------------------------------------ task panel

    [Theory]
    [InlineData("A,B,C,D,E,Daily", "D,E,A,B,C,Daily")]
    [InlineData("B,A,B,A", "A0,A1,B0,B1")]                 // ties keep the order of the active goals
    [InlineData("C,C,C,C,C,C,C,C,C,C,C,C,C,C,C,C,C,C,C,C", "")]  // many ties: no comparer fault
    public void Tasks_sort_by_chain_D_then_E_then_the_rest_and_ties_keep_their_order(string chains, string expected)
    {
        // Each goal is named by its chain and its place in the input: "B,A,B,A" gives B0, A1, B2,
        // A3.
        var goals = chains.Split(',').Select((c, i) => G(c + i, Enum.Parse<GoalChainID>(c))).ToList();
        // Labels each goal by its rank within its own chain. This has to happen before the sort,
        // which reorders the list in place. For "B,A,B,A" the labels are B0, A0, B1, A1, so the
        // expected "A0,A1,B0,B1" holds only if equal chains keep their input order.
        var ids = goals.GroupBy(g => g.ChainID).SelectMany(grp => grp.Select((g, k) => (g, k))).ToDictionary(p => p.g, p => p.g.ChainID + p.k.ToString());
        InLevel_UIEventHandler.SortTasks(goals);
        // A zero in the expected text marks the row that checks ties by label. The other rows
        // compare bare chain names, and the empty one checks that the sort ends without throwing
        // or losing a goal.
        if (expected.Contains('0')) Assert.Equal(expected, string.Join(",", goals.Select(g => ids[g])));
        else if (expected.Length > 0) Assert.Equal(expected, string.Join(",", goals.Select(g => g.ChainID)));
        else Assert.Equal(goals.Count, goals.Distinct().Count());
    }

    /// <summary>
    /// Covers the four states of a task cell in one layout, then shrinks the list on the same HUD
    /// to check that cells are reused and trimmed.
    /// </summary>
    [Fact]
    public void The_task_panel_lays_out_open_locked_and_finished_goals_and_drops_surplus_cells_with_their_positions()
    {
        using var host = Camp(out var hud);
        var open = G("a", GoalChainID.A, 4, 1);
        var finished = G("b", GoalChainID.B, 2, 2);
        finished.SetCompleteState();
        var locked = G("e", GoalChainID.E);                     // chain E opens only late in the guide
        // Camp has put the guide past its end, where chain E would be open. Going back to this
        // step locks it, and it must happen before the layout below.
        GuideManager.Instance.currentStep = GuideStep.Step9;
        // Three of three done but SetCompleteState not called, so this goal still counts as open
        // and its cell stays visible.
        var d = G("d", GoalChainID.D, 3, 3);
        Away(open, finished, locked, d);
        hud.OnSetMainTaskInfo();

        // D, E, A, B: four cells, the finished chain's goal hidden.
        Assert.Equal(4, hud.MainTaskCellList.Count);
        // The two lists run in parallel, one position node per cell, so they must grow and shrink
        // together.
        Assert.Equal(hud.MainTaskCellList.Count, hud.TaskCellPos.Count);
        Assert.Equal(["d", "e", "a", "b"], hud.MainTaskCellList.Select(c => c.Goal!.LocalID));
        // A reached count is written in one colour and a count still short in another, as the 1/4
        // below shows.
        Assert.Equal("[7fff1e]3[-]/3", hud.MainTaskCellList[0].Progress);
        // A locked cell hides the real target: the goal needs 2, yet the cell reads 0/0 and has no
        // icon.
        Assert.Equal(("0/0", "", true), (hud.MainTaskCellList[1].Progress, hud.MainTaskCellList[1].IconBlueprint, hud.MainTaskCellList[1].Locked));
        Assert.Equal("[ff7373]1[-]/4", hud.MainTaskCellList[2].Progress);
        Assert.False(hud.MainTaskCellList[3].Node.ActiveSelf);
        // Counts d, the locked e and a. The finished b keeps a cell in the list but is left out of
        // this number.
        Assert.Equal(3, hud.NoCompleteTask);
        Assert.True(hud.isShowTaskArrowTip);                     // d (not complete as a goal) and a are open
        Assert.Equal(0f, hud.TaskScrollTarget);                  // a hidden cell sends the list to its start
        Assert.False(hud.UpIcon!.ActiveSelf);

        // Two goals left: the surplus cells go together with their positions, and a lookup never reads a dead one.
        var kept = hud.MainTaskCellList[0];
        // A new level with the same two goals. Goal d still sorts first, so the first cell object
        // is expected to be reused and not rebuilt.
        Away(open, d);
        hud.OnSetMainTaskInfo();
        host.Step();
        Assert.Equal(2, hud.MainTaskCellList.Count);
        Assert.Equal(2, hud.TaskCellPos.Count);
        Assert.Same(kept, hud.MainTaskCellList[0]);
        Assert.All(hud.TaskCellPos, n => Assert.True(n.IsAlive()));
        // Chain B has no cell any more, and the lookup answers with Vector3.One instead of reading
        // a removed node.
        Assert.Equal(System.Numerics.Vector3.One, hud.SwitchTaskCellPos(GoalChainID.B));
    }

    /// <summary>
    /// A target of -1 means that SetOffset left the scroll alone, since the test writes -1
    /// beforehand. With four cells, B and C scroll to the end (1), A and E to the start (0), and
    /// Daily changes nothing. With three cells even B leaves it at -1.
    /// </summary>
    [Theory]
    [InlineData(3, GoalChainID.B, -1f)]      // everything fits: no scroll
    [InlineData(4, GoalChainID.B, 1f)]
    [InlineData(4, GoalChainID.C, 1f)]
    [InlineData(4, GoalChainID.A, 0f)]
    [InlineData(4, GoalChainID.E, 0f)]
    [InlineData(4, GoalChainID.Daily, -1f)]
    public void SetOffset_scrolls_only_when_more_than_three_cells_show(int cells, GoalChainID chain, float target)
    {
        using var host = Camp(out var hud);
        // The goals are all of chain A whichever chain is asked for, so the result depends on the
        // argument and the number of cells, not on finding a matching cell.
        var goals = Enumerable.Range(0, cells).Select(i => G("g" + i, GoalChainID.A)).ToArray();
        Away(goals);
        hud.OnSetMainTaskInfo();
        // Laying out the list sets the target itself, so the marker has to be written after the
        // layout and before SetOffset.
        hud.TaskScrollTarget = -1;
        Assert.Equal(cells, hud.NoCompleteTask);
        hud.SetOffset(chain);
        Assert.Equal(target, hud.TaskScrollTarget);
        // Away from home the goal slots carry the goals and the list is hidden, so its scroll arrows stay off too.
        Assert.False(hud.UpIcon!.ActiveSelf);
    }

    [Fact]
    public void The_first_quest_of_a_chain_is_announced_and_an_index_past_the_goals_is_ignored()
    {
        using var host = Camp(out var hud);
        var goals = new[] { G("a1", GoalChainID.A), G("b1", GoalChainID.B), G("c1", GoalChainID.C) };
        // Makes each goal the first quest of its chain, the case that gets announced.
        foreach (var g in goals) g.ChainQuestNumber = 1;
        Away(goals);
        // Empties whatever the camp's start may have queued, so the counts below belong to the
        // calls under test.
        hud.ActionList.Clear();
        hud.OnSetTaskInitial(1);                   // the fourth goal: there are three
        Assert.Empty(hud.ActionList);
        hud.OnSetTaskInitial(3);                   // the third goal, first of its chain: tip and prompt
        Assert.Equal(2, hud.ActionList.Count);
        // ActionArgsList holds the arguments of the action at the same index. The second action,
        // the prompt, carries the goal and a true flag.
        Assert.Same(goals[2], hud.ActionArgsList[1][0]);
        Assert.Equal(true, hud.ActionArgsList[1][1]);
    }

    /// <summary>
    /// Of the four goals only a counts: b is listed in CompleteGoals, c has had its reward claimed
    /// and d is not complete. That gives a pip of 1.
    /// </summary>
    [Fact]
    public void The_task_pip_counts_unclaimed_completions_not_listed_as_done_and_hides_at_home()
    {
        using var host = Camp(out var hud);
        var a = G("a", GoalChainID.A, 1, 1); a.SetCompleteState();
        var b = G("b", GoalChainID.B, 1, 1); b.SetCompleteState();
        var c = G("c", GoalChainID.C, 1, 1); c.SetCompleteState(); c.IsRewardClaimed = true;
        var level = Away(a, b, c, G("d", GoalChainID.D));
        level.Data.CompleteGoals.Add("b");
        hud.OnSetTaskPip();
        Assert.True(hud.MainTaskPipObj!.ActiveSelf);
        Assert.Equal("1", hud.MainTaskPipText!.Text);
        hud.OnSetCheckpointTaskProgress();
        // The total uses a different rule from the pip: a, b and c all count as complete here,
        // claimed or listed or not, hence 3 of 4. The trailing space is part of the label's text.
        Assert.Equal("[ff7373]3[-]/4 ", hud.Total_Goals_Label!.Text);

        Game.CurrentLevel = null;                  // back in the camp
        hud.OnSetTaskPip();
        Assert.False(hud.MainTaskPipObj.ActiveSelf);
    }

    // ------------------------------------------------------------------ slots and skip

    [Fact]
    public void Goal_slots_toggle_their_panel_and_the_skip_charges_premium_only_when_it_is_there()
    {
        using var host = Camp(out var hud);
        var goal = G("a", GoalChainID.A, 5, 1);
        // The price the skip is measured against below: 39 is one short of it, and 100 leaves 60.
        goal.SkipCostGems = 40;
        Away(goal, G("b", GoalChainID.B));
        // Slots are filled from the level's goals in order, so two goals show two slots and the
        // third stays hidden.
        hud.RefreshGoalSlots();
        Assert.True(hud.GoalSlots[0]!.ActiveSelf && hud.GoalSlots[1]!.ActiveSelf);
        Assert.False(hud.GoalSlots[2]!.ActiveSelf);

        host.TapOn(hud.GoalSlots[0]!);
        Assert.Equal(0, hud.m_activeGoalInfoPanel);
        Assert.True(hud.Universal_Goals_InfoPanel!.ActiveSelf);
        hud.ToggleGoalInfoPanel(1);                // another slot switches without closing
        Assert.Equal(1, hud.m_activeGoalInfoPanel);
        Assert.True(hud.Universal_Goals_InfoPanel.ActiveSelf);
        hud.ToggleGoalInfoPanel(1);                // the same slot again closes
        Assert.Equal(InLevel_UIEventHandler.k_NO_ACTIVE_GOAL_PANEL, hud.m_activeGoalInfoPanel);
        Assert.False(hud.Universal_Goals_InfoPanel.ActiveSelf);

        int notices = 0;
        // Replaces the not-enough-premium notice with a counter, so the test can tell a refusal
        // from a skip without a popup opening.
        hud.ShowNotEnoughPremium = () => notices++;
        Currencies.Premium = 39;
        hud.ClickSkipQuest1();
        // Comparing one tuple checks that the refusal did all it should and no more: one notice,
        // nothing charged, goal still open.
        Assert.Equal((1, 39, false), (notices, Currencies.Premium, goal.Complete));

        Currencies.Premium = 100;
        hud.ClickSkipQuest1();
        // 100 - 40 = 60, and the notice count stays at 1 because this skip could be paid for.
        Assert.Equal((1, 60, true), (notices, Currencies.Premium, goal.Complete));
        hud.ClickSkipQuest1();                     // done already: nothing more is charged
        Assert.Equal(60, Currencies.Premium);
    }

    // ------------------------------------------------------------------ completion

    [Fact]
    public void Two_completions_in_one_move_prompt_in_turn_and_the_second_waits_for_the_first_ones_end()
    {
        using var host = Camp(out var hud);
        var a = G("a", GoalChainID.A, 1, 1); a.SetCompleteState();
        var b = G("b", GoalChainID.B, 1, 1); b.SetCompleteState();
        Away(a, b);
        // The HUD asks through the delegate, which reads this local each time, so changing it
        // later ends the drag for a sequence that is already waiting.
        bool dragging = true;
        hud.IsDraggingObject = () => dragging;
        // Both completions start before any frame runs, as when one move finishes two goals. The
        // first sets _isGoalCompleting and the second has to wait for it.
        hud.CompleteGoal(0, a, 0.2f);
        hud.CompleteGoal(1, b, 0.2f);

        host.Step(60);                             // a drag holds the first sequence before its prompt
        // The flag is already up while the drag holds the sequence, so a further completion would
        // queue behind it even before any prompt shows.
        Assert.True(hud._isGoalCompleting);
        Assert.Null(ShownPrompt());
        Assert.DoesNotContain(SoundClipId.SFX_QuestComplete, hud.GoalSounds);

        dragging = false;
        host.StepUntil(() => ShownPrompt() is not null, 120, "the first prompt");
        Assert.Same(a, ShownPrompt()!.Goal);
        // The same popup definition serves new and completed goals, and this flag tells them
        // apart.
        Assert.False(ShownPrompt()!.IsNewGoal);
        // Gives the second sequence time to break in wrongly. One completion sound after these
        // frames shows that it is still held back.
        host.Step(30);
        Assert.Single(hud.GoalSounds, SoundClipId.SFX_QuestComplete);   // the second one still waits

        CloseTop(host);
        host.StepUntil(() => ShownPrompt() is not null, 120, "the second prompt");
        Assert.Same(b, ShownPrompt()!.Goal);
        CloseTop(host);
        // The flag falls only after the last prompt is closed, so the final counts are read once
        // nothing is still running.
        host.StepUntil(() => !hud._isGoalCompleting, 120, "the completions to end");
        Assert.Equal(2, hud.GoalSounds.Count(s => s == SoundClipId.SFX_QuestComplete));
        Assert.Empty(hud.ActionList);
    }

    /// <summary>
    /// Step13 and Step14 sit on either side of the boundary: the first still opens the task screen
    /// and the second does not. StepNone, with no guide running, opens it too.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.StepNone, true)]
    [InlineData(GuideStep.Step13, true)]
    [InlineData(GuideStep.Step14, false)]   // the guide's own task steps keep the screen shut
    public void A_tap_on_a_task_cell_opens_the_task_screen_once_the_guide_is_past_its_task_steps(GuideStep step, bool opens)
    {
        using var host = Camp(out var hud);
        Away(G("a", GoalChainID.A, 4, 1));
        hud.OnSetMainTaskInfo();
        // Set after the cells are built, so the outcome shows that the guide step is looked at
        // when the cell is pressed, not when it is laid out.
        GuideManager.Instance.currentStep = step;

        // Calls the click handler directly, which leaves out whatever might lie over the cell and
        // tests the handler's own rule.
        hud.MainTaskCellList[0].Node.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step(2);

        Assert.Equal(opens, PopupManager.Instance!.GetPopup()?.PopupDefinition is TaskPopupDefinition);
    }

    [Fact]
    public void The_last_tasks_own_prompt_comes_first_and_the_every_task_done_window_after_the_player_closes_it()
    {
        using var host = Camp(out var hud);
        // Zero means that the every-task-done window has not been shown yet. Reset does not cover
        // this static, so the finally block below puts it back.
        InLevel_UIEventHandler.HasShownTaskFinishedPopup = 0;
        try
        {
            // The level's one goal, so completing it completes every task and makes the second
            // window due.
            var last = G("last", GoalChainID.A, 1, 1); last.SetCompleteState();
            Away(last);
            hud.CompleteGoal(0, last, 0.2f);

            host.StepUntil(() => ShownPrompt() is not null, 120, "the task's prompt");
            Assert.Same(last, ShownPrompt()!.Goal);
            host.StepSeconds(4);                       // the every-task-done window waits while the prompt is up
            Assert.IsType<TaskHintPopupDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
            Assert.Equal(0, InLevel_UIEventHandler.HasShownTaskFinishedPopup);

            // The player closes the prompt with its cross; its experience flies, and then the window comes.
            var prompt = PopupManager.Instance.GetPopup()!.Popup!;
            // Goes through the window's real close button, since the order under test starts from
            // what the player does. CloseTop would bypass that button.
            host.TapOn(Assert.IsType<global::Zarvo.Korvane.Components.TaskHintPopup>(prompt).Window!.Find("CloseButton")!);
            host.StepUntil(() => PopupManager.Instance!.GetPopup()?.PopupDefinition is TaskPopupDefinition, 600, "the every-task-done window");
            // Showing the window raises the record from 0 to 1, which the earlier check proved had
            // not happened while the prompt was up.
            Assert.Equal(1, InLevel_UIEventHandler.HasShownTaskFinishedPopup);
            Assert.Null(ShownPrompt());
        }
        finally { InLevel_UIEventHandler.HasShownTaskFinishedPopup = 0; }
    }

    /// <summary>
    /// Both cases end without a queued action, a sound or a running sequence. They differ in the
    /// read-out: the challenge shows the goal's count, while the starless goal shows nothing.
    /// </summary>
    [Theory]
    [InlineData("challenge")]
    [InlineData("no stars")]
    public void A_challenge_completion_only_updates_the_read_out_and_a_starless_goal_gives_nothing(string kind)
    {
        using var host = Camp(out var hud);
        var a = G("a", GoalChainID.A, 3, 3); a.SetCompleteState();
        if (kind == "no stars") a.CountForMaxStars = 0;
        Away(a);
        if (kind == "challenge") hud.InChallengeArea = () => true;
        // Cleared after the level is set, so an empty list at the end means that CompleteGoal
        // queued nothing.
        hud.ActionList.Clear();
        hud.CompleteGoal(0, a, 0.1f);
        // Enough frames for a delayed sequence to have begun, so that the empty results below mean
        // more than not yet.
        host.Step(40);
        Assert.Empty(hud.ActionList);
        Assert.Empty(hud.GoalSounds);
        Assert.False(hud._isGoalCompleting);
        Assert.Equal(kind == "challenge", hud.MainTaskObj!.ActiveSelf);
        if (kind == "challenge") Assert.Equal(a.CountLabelText, hud.MainTaskProgress!.Text);
    }

    [Fact]
    public void The_task_read_out_ends_on_a_completed_goals_full_count_and_is_gone_when_the_next_level_is_ready()
    {
        using var host = Camp(out var hud);
        var a = G("a", GoalChainID.A, 3, 2);
        Away(a);
        // Brings up the read-out at 2 of 3, the state from which the completion has to move it on.
        hud.GoalProgressedButNotComplete(0, true, a);
        host.StepUntil(() => hud.MainTaskObj!.ActiveSelf, 240, "the progress read-out");
        string before = hud.MainTaskProgress!.Text;

        // The count and the complete state are separate, so both are set before the HUD is told.
        a.TimesDoneSoFar = 3; a.SetCompleteState();
        hud.CompleteGoal(0, a, 0.1f);
        host.StepUntil(() => ShownPrompt() is not null, 240, "the completion prompt");
        // Refreshes the goal's own label text to 3 of 3, so the next checks compare the HUD with
        // the final count and not with a stale string.
        a.UpdateCountText();
        Assert.NotEqual(before, a.CountLabelText);
        Assert.Equal(a.CountLabelText, hud.MainTaskProgress.Text);      // 3/3 beside the prompt, not the 2/3 before it
        // Beside the count, the goal's object: one picture, the one shown at the progress replaced.
        var picture = Assert.Single(hud.MainTaskItemIcon!.Node.Children);
        // The picture's name is "Icon_" followed by the goal's icon blueprint, here Icon_Star,
        // which explains the doubled prefix.
        Assert.Equal("Icon_Icon_Star", picture.Name);

        CloseTop(host);
        hud.CurrentLevelReady();                                          // the next level: nothing of the last one's read-out
        Assert.False(hud.MainTaskObj!.ActiveSelf);
    }

    [Fact]
    public void The_first_level_shows_no_headline_of_its_own_on_entry_the_guides_intro_and_tip_say_what_to_do()
    {
        using var host = Camp(out var hud);
        // Built by hand because Away gives its level a fixed name, and this case needs the first
        // level's.
        var level = new Level("Level_Start_1");
        level.Data.ActiveStarGoals.Add(G("a", GoalChainID.A, 4, 0));
        Game.CurrentLevel = level;
        // Hidden first, so if the headline is visible afterwards, CurrentLevelReady must have
        // shown it.
        hud.HeadlineGeneric!.SetActive(false);
        hud.CurrentLevelReady();
        Assert.False(hud.HeadlineGeneric.ActiveSelf);
    }

    [Fact]
    public void A_completion_cut_short_by_a_scene_change_does_not_hold_back_the_next_level()
    {
        using var host = Camp(out var hud);
        // Sets by hand the flag that a stopped routine would leave behind. A new completion waits
        // while it is up, so without the clearing below the prompt would not come.
        hud._isGoalCompleting = true;              // its routine was stopped mid-sequence
        var a = G("a", GoalChainID.A, 1, 1); a.SetCompleteState();
        Away(a);
        // Must run before CompleteGoal: loading a level is the point where the stale flag is
        // dropped.
        InLevel_UIEventHandler.SetUpForLoadedLevel();
        hud.CompleteGoal(0, a, 0);
        host.StepUntil(() => ShownPrompt() is not null, 120, "the prompt after a reload");
        Assert.Same(a, ShownPrompt()!.Goal);
    }

    // ------------------------------------------------------------------ stars and level-up

    [Fact]
    public void The_star_tally_shows_the_total_at_home_with_its_punch_and_hides_without_stars_or_away()
    {
        using var host = Camp(out var hud);
        // Home and level stars are added together, so both must be zero for the tally to hide.
        LevelDataManager.TotalLevelStarsEarned = 0; LevelDataManager.TotalHomeStarsEarned = 0;
        hud.TryUpdateHomeStarTally(true);
        Assert.False(hud.StarTally_Obj!.ActiveSelf);

        // 5 + 2 gives the 7 expected on the label and in the dialog's text.
        LevelDataManager.TotalLevelStarsEarned = 5; LevelDataManager.TotalHomeStarsEarned = 2;
        hud.TryUpdateHomeStarTally(true);
        Assert.True(hud.StarTally_Obj.ActiveSelf);
        Assert.Equal("7", hud.StarTally_Label!.Text);
        // It stands in the HUD's top strip, which the fog labels keep clear of, so it is never drawn over one.
        host.Step();
        var badge = host.Frame.Items.Last(i => i.Source == hud.StarTally_Obj && i.SpriteName == "Icon_Star").ScreenRect;
        // Screen y grows upwards here, so the top strip begins at the height times one minus its
        // share, and the badge's lowest edge must not fall below that.
        Assert.True(badge.YMin >= global::Korvane.Engine.Screen.Height * (1 - HudSafeArea.TopShare), $"the tally reaches below the top strip ({badge})");
        Assert.True(Tweens.IsTweening(InLevel_UIEventHandler.PunchStarTallyId));
        Assert.Contains(SoundClipId.SFX_HomeStarCountIncreased, hud.GoalSounds);
        // Leaves time for the punch to play out before the tally is tapped.
        host.Step(60);
        host.TapOn(hud.StarTally_Obj);               // the star dialog: earned of possible
        var dialog = Assert.IsType<ModalGeneric1ButtonDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
        Assert.Equal(ModalGeneric1ButtonDefinition.FocalObjectTemplate, dialog.BlueprintName);
        Assert.Contains("7", dialog.BodyText);
        CloseTop(host);

        // The seven stars are still there, so it is being away from home that hides the tally.
        Away(G("a", GoalChainID.A));
        hud.TryUpdateHomeStarTally(false);
        Assert.False(hud.StarTally_Obj.ActiveSelf);
    }

    /// <summary>
    /// Two parts: first the queueing of views for levels gained, then the rate hook, tested by
    /// calling the view directly with chosen levels.
    /// </summary>
    [Fact]
    public void Rising_three_player_levels_queues_a_view_for_each_new_one_once_and_arms_the_rate_hook_from_level_8()
    {
        using var host = Camp(out var hud);
        var home = new Level("Level_Home");
        Game.CurrentLevel = home;
        while (LevelDataManager.MyCurrentLV < 4) LevelDataManager.TotalHomeStarsEarned += 5;   // three real levels to rise through
        // Read back instead of assumed to be 4, because stars are added five at a time and could
        // carry the player past it.
        int current = LevelDataManager.MyCurrentLV;
        // The level the home data last knew. The gap between it and the current one is what the
        // check fills with views.
        home.Data.PlayerLevel = current - 3;
        LevelDataManager.LevelRewardClaimedRecord[current - 1] = true;   // already shown once
        hud.ActionList.Clear();
        hud.CheckNeedToPopupLevelUpView();
        // With a current level of 4 and a recorded one of 1, levels 2, 3 and 4 are new. Level 3 is
        // marked as shown, so views for 2 and 4 are queued.
        Assert.Equal([current - 2, current], hud.ActionArgsList.Select(a => (int)a[0]));
        hud.CheckNeedToPopupLevelUpView();           // recorded now: nothing twice
        Assert.Equal(2, hud.ActionList.Count);

        hud.ActionList.Clear(); hud.ActionArgsList.Clear();
        Globals.CurrentLVIsOverEight = 0;
        // Level 7 is just under the threshold: the view opens but the hook stays unarmed.
        hud.OnShowLevelUpView([7]);
        Assert.False(InLevel_UIEventHandler.RateAppHookArmed);
        Assert.Equal(LevelUpPopupDefinition.Template, PopupManager.Instance!.GetLastPopupName());
        CloseTop(host);
        hud.OnShowLevelUpView([8]);
        hud.OnShowLevelUpView([9]);
        Assert.True(InLevel_UIEventHandler.RateAppHookArmed);
        // Levels 8 and 9 both qualify, yet the callback holds one handler, so arming a second time
        // adds nothing.
        Assert.Single(TaskHintPopupDefinition.OnCloseNewTask!.GetInvocationList());
    }

    [Theory]
    [InlineData(2)]        // its unlock popup has nothing to show and goes at once
    [InlineData(7)]
    public void Closing_the_level_up_view_leaves_no_dark_backdrop_over_the_camp_once_nothing_is_open(int level)
    {
        using var host = Camp(out var hud);
        var popups = PopupManager.Instance!;
        hud.OnShowLevelUpView([level]);
        host.Step(30);
        Assert.Equal(LevelUpPopupDefinition.Template, popups.GetLastPopupName());
        // Closes whatever is on top until nothing is left, since the number of popups depends on
        // the level. The bound of five keeps a popup that will not close from hanging the test;
        // the count check below then fails instead.
        for (int i = 0; i < 5 && popups.GetPopup()?.Popup is { } top; i++)
        {
            top.HideAsAccepted();                   // the view, then its unlock rows if it has any
            host.Step(30);
        }
        Assert.Equal(0, popups.ActivitiesPopupCount);
        Assert.False(popups.ScreenBackdrop!.ActiveSelf, "the backdrop stays up with no popup on it");
    }

    // ------------------------------------------------------------------ storage box and activities

    [Theory]
    [InlineData(1, 160)]           // one button: the base width plus 10
    [InlineData(3, 450)]
    [InlineData(8, 1175)]
    public void The_storage_box_is_the_base_width_plus_a_cell_per_further_button(int buttons, int width) =>
        Assert.Equal(width, InLevel_UIEventHandler.StorageBoxWidth(150, buttons, 145));

    /// <summary>
    /// Reads from the highest rule down: mail beats friend requests, and without either the gear
    /// comes first, whether or not settings were opened before. The last two rows set different
    /// remembered box states and expect the same result, so that state must not affect the order.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false, StorageBoxState.None, "emailButton")]      // mail wins over friends and settings
    [InlineData(0, 1, false, StorageBoxState.None, "friendButton")]
    [InlineData(0, 0, false, StorageBoxState.None, "Obj_SettingButton")] // settings never opened
    [InlineData(0, 0, true, StorageBoxState.MapLock, "Obj_SettingButton")]  // opened before a restart: the same order
    [InlineData(0, 0, true, StorageBoxState.Friend, "Obj_SettingButton")]
    public void The_first_box_button_is_unread_mail_then_friend_requests_then_the_settings_gear(
        int mails, int requests, bool settingsOpened, StorageBoxState last, string first)
    {
        using var host = Camp(out var hud);
        // Both buttons also depend on their features being on, so the switches are set before the
        // buttons are activated.
        HudFeatures.Mail = HudFeatures.Friends = true;              // the box as it will be once both screens are built
        hud.friendButton!.SetActive(true);
        hud.emailButton!.SetActive(true);
        // Each mail gets its own id, m0, m1 and so on, so two entries are not taken for the same
        // mail.
        for (int i = 0; i < mails; i++) MailManager.SaveMails.Add(new MailStatus(new Zarvo.Framework.Services.CRM.RedeemGiftData { ID = "m" + i, Switch = true }, 0));
        SocialPips.FriendRequests = requests;
        BufferDB.GetFirstOpenSetting = settingsOpened;
        hud.LastStorageBoxState = last;
        hud.obj_CleanButton!.SetActive(true);      // beside the clean button, an opened settings screen keeps first place
        try
        {
            // This call picks the first button and lays out the grid, so mails, requests and
            // settings state must all be in place before it.
            hud.SetStorageBoxLength();
            hud.RefreshSettingPip();
            Assert.Equal(first, hud.FirstStorageButton!.Name);
            // The gear carries its pip until the settings have been opened once, whichever button
            // stands first.
            Assert.Equal(!settingsOpened, hud.settingPip!.ActiveSelf);
            // Behind the first, every button keeps its fixed place.
            string[] fixedOrder = ["Obj_SettingButton", "obj_CleanButton", "ScrollLockButton", "ObjectScrollLockButton", "emailButton", "friendButton"];
            var grid = hud.StorageBox_Grid!.Node;
            var shown = Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild).Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
            // The winner moves to the front and the rest close up without changing order. With
            // mail first: emailButton, Obj_SettingButton, obj_CleanButton, ScrollLockButton,
            // ObjectScrollLockButton, friendButton.
            Assert.Equal([first, .. fixedOrder.Where(n => n != first)], shown);
        }
        finally { MailManager.SaveMails.Clear(); SocialPips.FriendRequests = 0; }
    }

    [Fact]
    public void A_claimed_gem_mail_flies_to_the_gem_bar()
    {
        using var host = Camp(out var hud);
        MailManager.ResetForTests();
        // The save and the report are replaced, so the claim succeeds without depending on either
        // and the test sees just the HUD's part.
        MailManager.SaveGrant = () => true;
        MailManager.SendReport = (_, _, _) => { };
        // The mail popup is looked up by its template name, so its templates have to be registered
        // before it is shown.
        MailTemplates.Register();
        try
        {
            MailManager.SaveMailFromRemote([new Zarvo.Framework.Services.CRM.RedeemGiftData { ID = "gems", Product = "melvar_gem", Amount = 25, Duration = 3600, Switch = true }]);
            PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Component_ModalEmail.Template), PopupAdditionMode.STACK);
            host.Step(30);
            var panel = Assert.IsType<Component_ModalEmail>(PopupManager.Instance!.GetPopup()!.Popup).ShownPanel!;
            panel.CliamReward();
            // The icons exist as soon as the reward is claimed and are checked before any frame
            // runs. Later they land and leave the list.
            Assert.NotEmpty(CrazyKapowManager.MoveObjItems);
            Assert.True(InLevel_UIEventHandler.isIllustrationChangeLabel);
            Assert.All(CrazyKapowManager.MoveObjItems, n => Assert.Equal("Icon_Gem", n.GetComponent<UiSprite>()!.SpriteName));
            host.StepSeconds(2.5);
            Assert.Empty(CrazyKapowManager.MoveObjItems);       // every icon landed and went
        }
        finally { MailManager.ResetForTests(); }
    }

    /// <summary>
    /// Compares positions along the box in three states: shut, slid out and shut again, then opens
    /// it once more to show that nothing drifts from one round to the next.
    /// </summary>
    [Fact]
    public void The_storage_box_slides_out_and_back_with_the_mouse()
    {
        using var host = Camp(out var hud);
        var bg = hud.StorageBox_Bg!.Node;
        float start = bg.LocalPosition.X;
        var startSpan = hud.StorageBoxSpan();
        Assert.False(hud.StorageBoxOut);
        var closed = BoxButtonSpans(hud, out float cut);
        Assert.True(closed.Count >= 2, "the camp's box holds more than one button");
        Assert.True(closed[0].Right <= cut, "the first button shows whole");
        // Either pip's button may come first, depending on mail and settings, so each is measured
        // as though its button stood there now: the first button's middle, plus the pip's offset,
        // plus half the pip's width.
        foreach (var pip in new[] { hud.settingPip, hud.emailGreemPip })
        {
            var badge = pip!.GetComponent<UiSprite>()!;
            float right = (closed[0].Left + closed[0].Right) / 2f + pip.LocalPosition.X + badge.Width / 2f;
            Assert.True(right <= cut, $"the pip of {pip.Parent!.Name} as the first button is cut ({right} > {cut})");
        }
        // With the box shut, the other buttons must start at or beyond the clip's edge, or a
        // sliver of them would show.
        Assert.All(closed.Skip(1), b => Assert.True(b.Left >= cut, $"a waiting button peeks out past the cut ({b.Left} < {cut})"));
        host.TapOn(hud.StorageBox_LeftSwitch!);
        host.Step(40);
        Assert.True(hud.StorageBoxOut);
        Assert.False(hud.StorageBox_LeftSwitch!.ActiveSelf);
        // The background moves left by the width beyond the base. With a base of 150 and three
        // buttons at 450 wide, it would move 300.
        Assert.Equal(start - (hud.StorageBox_Bg.Width - hud.BaseStorageBox), bg.LocalPosition.X, 1);
        // The clip edge measured while shut is used again, since the box slides beneath a clip
        // that stays put.
        Assert.All(BoxButtonSpans(hud, out _), b => Assert.True(b.Right <= cut, "slid out, every button shows whole"));
        var open = hud.StorageBoxSpan();
        host.TapOn(hud.StorageBox_RightSwitch!);
        host.Step(40);
        Assert.False(hud.StorageBoxOut);
        // Back where it started on screen: the box's background does not stay stretched out to the left.
        var back = hud.StorageBoxSpan();
        Assert.Equal(startSpan.Left, back.Left, 1);
        Assert.Equal(startSpan.Right, back.Right, 1);
        // Sliding back moves the box but leaves its width as it was when open.
        Assert.Equal(open.Right - open.Left, back.Right - back.Left, 1);
        var again = BoxButtonSpans(hud, out _);
        Assert.Equal(closed.Select(b => b.Left), again.Select(b => b.Left));
        host.TapOn(hud.StorageBox_LeftSwitch!);
        host.Step(40);
        Assert.Equal(open.Left, hud.StorageBoxSpan().Left, 1);          // and it opens the same way the second time
    }

    /// <summary>The shown buttons of the storage box, left to right, as spans along the box; <paramref name="cut"/> is where its clip ends.</summary>
    private static List<(float Left, float Right)> BoxButtonSpans(InLevel_UIEventHandler hud, out float cut)
    {
        // Works from local positions within the background's parent, the node that carries the
        // clip, so the spans and the cut share one coordinate space.
        var bg = hud.StorageBox_Bg!.Node;
        var grid = hud.StorageBox_Grid!.Node;
        var clip = bg.Parent!.GetComponent<UiPanel>()!;
        // The clip region's X is its centre and its Z its width, so the right edge is the centre
        // plus half the width.
        cut = clip.BaseClipRegion.X + clip.BaseClipRegion.Z / 2f;
        var spans = new List<(float Left, float Right)>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var button = grid.GetChild(i);
            // Hidden buttons take no room in the box, and one without a sprite has no width to
            // measure.
            if (!button.ActiveSelf || button.GetComponent<UiSprite>() is not { } back) continue;
            float x = bg.LocalPosition.X + grid.LocalPosition.X + button.LocalPosition.X;
            spans.Add((x - back.Width / 2f, x + back.Width / 2f));
        }
        // Child order need not be left to right, and callers take the first span as the button on
        // show.
        spans.Sort((a, b) => a.Left.CompareTo(b.Left));
        return spans;
    }

    /// <summary>
    /// The result is a signed move, negative for up, cut so that y plus the move stays between
    /// start and end. From 200 with a step of 150, going down would reach 350, past the end at 300,
    /// so the move is 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 300, 150, true, 0)]       // at the start: up does nothing
    [InlineData(100, 0, 300, 150, true, -100)]  // less than a step above the start: exactly back to it
    [InlineData(200, 0, 300, 150, true, -150)]
    [InlineData(0, 0, 300, 150, false, 150)]
    [InlineData(200, 0, 300, 150, false, 100)]  // the last step stops at the end
    [InlineData(300, 0, 300, 150, false, 0)]
    public void An_activities_arrow_moves_one_cell_and_never_past_either_end(float y, int start, int end, float step, bool up, int by) =>
        Assert.Equal(by, InLevel_UIEventHandler.ActivitiesStep(y, start, end, step, up));

    [Fact]
    public void The_camp_puts_a_sign_post_over_each_space_and_a_twelfth_zone_gets_one_without_name_or_place()
    {
        using var host = Camp(out var hud);
        // The zone keys and the sign posts match one to one, and the twelve-zone case below relies
        // on starting from eleven.
        Assert.Equal(11, Globals.ZoneKey.Length);
        Assert.Equal(11, hud.LankMarkItem.Count);
        var first = hud.LankMarkItem[0];
        Assert.Same(DrawnObject.CurrentBoard!.InWorldUIRoot, first.Parent);
        Assert.Equal("Sunny Glade", first.GetComponentInChildren<UiLabel>()!.Text);
        // The post's own place (it may slide from there to be read whole in the view).
        var foot = first.GetComponent<Component_SignPostInView>()!.Foot;
        // Measured from the parent, so the result does not depend on where the board lies, and
        // compared with a tolerance because the subtraction leaves rounding errors.
        Assert.Equal(new System.Numerics.Vector2(9.663f, 17.405f), new System.Numerics.Vector2(foot.X, foot.Y) - new System.Numerics.Vector2(first.Parent!.Position.X, first.Parent.Position.Y), new Vec2Near(0.01f));

        // The key array is static, so the original is kept and put back whatever happens.
        var keys = Globals.ZoneKey;
        try
        {
            Globals.ZoneKey = [.. keys, "Zone/Area_12"];
            hud.RebuildSignPosts();
            Assert.Equal(12, hud.LankMarkItem.Count);
            // The added key has no name to show, so its post gets an empty label, while the
            // eleventh keeps its own.
            Assert.Equal("", hud.LankMarkItem[11].GetComponentInChildren<UiLabel>()!.Text);
            Assert.Equal("Starlit Rise", hud.LankMarkItem[10].GetComponentInChildren<UiLabel>()!.Text);
            hud.SetLanMarkSignPost();                       // as many posts as keys: nothing more
            Assert.Equal(12, hud.LankMarkItem.Count);
        }
        finally { Globals.ZoneKey = keys; }
    }

    /// <summary>
    /// Lets Assert.Equal accept two vectors whose distance is within the tolerance, where plain
    /// equality would demand exact floats.
    /// </summary>
    private sealed class Vec2Near(float tolerance) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal here may differ in their bits, so a hash of their values
        /// could differ as well. One constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    // ------------------------------------------------------------------ shop button

    [Theory]
    [InlineData(0, 2, 3, "", "5")]
    [InlineData(1, 2, 3, "1", "")]     // a free timed-shop item: the green pip only
    [InlineData(0, 0, 0, "", "")]
    public void The_shop_button_shows_free_items_green_or_everything_ready_red(int free, int build, int egg, string green, string red)
    {
        using var host = Camp(out var hud);
        // Build and egg items add up to the red number, 2 + 3 = 5. One free item hides that number
        // altogether and shows the green pip instead.
        ShopMenus.TimedShopFree = free; ShopMenus.BuildShopUnlockCount = build; ShopMenus.EggShopReadyToUnlockCount = egg;
        // Were it included, the red pip would read 14 in the first row and would not be empty in
        // the last.
        ShopMenus.ChestShopReadyToUnlockCount = 9;                       // not counted
        hud.RefreshUberShop();
        // Label and pip are checked as a pair: an empty text goes with a hidden pip.
        Assert.Equal((green, green.Length > 0), (hud.UberShopGreenPipLabel!.Text, hud.UberShopGreenPip!.ActiveSelf));
        Assert.Equal((red, red.Length > 0), (hud.UberShopRedPipLabel!.Text, hud.UberShopRedPip!.ActiveSelf));
    }

    // ------------------------------------------------------------------ take-home step

    [Theory]
    [InlineData(false, false, true, null)]
    [InlineData(false, true, false, null)]
    [InlineData(true, true, false, "ModalChallengeVictory")]
    public void The_take_home_step_finishes_without_rewards_to_choose_and_a_challenge_zone_shows_its_victory(
        bool challenge, bool pickAndChoose, bool finished, string? popup)
    {
        using var host = Camp(out var hud);
        var level = Away(G("a", GoalChainID.A));
        // Either a level has rewards to pick from or it has none, and that decides whether the
        // step can finish at once.
        if (pickAndChoose)
        {
            level.Data.FreeReward_Chance1 = new MatchObjectDefinition();
            level.Data.FreeRewardEgg = new MatchObjectDefinition();
        }
        if (challenge) hud.InChallengeArea = () => true;
        // Only a level with challenge difficulties ends its last zone in the challenge victory.
        level.Data.IsChallenge = challenge;
        // The tip and the banner are put up first, so the checks can tell which of them the step
        // takes down.
        TomeTipWindow.IsShowing = true;
        hud.Headline_LevelCompleteBanner!.SetActive(true);
        int finishedCalls = 0;
        BringHomeStep.Finished = () => finishedCalls++;

        var questArrow = new global::Korvane.Engine.SceneNode("QuestArrow").AddComponent<BouncingArrow>();
        questArrow.ArrowType = HelpArrowTypeID.QuestStar;
        // Switching the component off and on makes it go through enabling again, this time with
        // its arrow type already set.
        questArrow.Enabled = false; questArrow.Enabled = true;
        InLevel_UIEventHandler.SetUpBringHomeMenuState();
        Assert.False(hud.Headline_LevelCompleteBanner.ActiveSelf);
        Assert.False(questArrow.Node.ActiveSelf);
        // The step reports its end at once when there is nothing to choose. With rewards, or in a
        // challenge zone, it is still open when the call returns.
        Assert.Equal(finished ? 1 : 0, finishedCalls);
        // The tip is taken down in just one case, a normal level with rewards to pick. In the
        // other two it stays up.
        Assert.Equal(!challenge && pickAndChoose ? false : true, TomeTipWindow.IsShowing);
        Assert.Equal(popup, PopupManager.Instance!.GetLastPopupName());
    }
}
