/*
 * Opens the quest popup over a running camp and checks its rows, buttons and empty panels, and the
 * task buffer it saves. A test usually starts the camp, makes a fixture level current through
 * Place, then opens the popup through the HUD, which lists that level's goals. Place has to come
 * before Open, since the rows are built on opening. Rows are then pressed by screen taps or by
 * calling their handlers, and frames are stepped so the popup can react.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The quest popup over the camp's HUD, with fixture places swapped in as the current level.</summary>
public sealed class QuestPopupTests : QuestScreenTest
{
    /// <summary>
    /// The ID is what rows are compared by. The icon and jump type are neutral fillers that single
    /// tests replace, and a skip cost is given only where skipping is tested.
    /// </summary>
    private static Goal G(string id, GoalChainID chain, int times = 2, int done = 0, int skip = 0) => new()
    {
        ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, SkipCostGems = skip,
        JumpType = GoalJumpType.Type10, IconBlueprintName = "Icon_Star",
    };

    /// <summary>A place of its own (the camp's id would bring the live camp's goals along).</summary>
    private static Level Place(string id, bool home, bool chapter, params Goal[] goals)
    {
        // The flags decide how the popup treats the place: home, chapter level, or neither. The
        // level becomes the current one here, so a later call replaces it for a popup that is
        // already open.
        var level = new Level(id);
        level.Data.IsAHomeArea = home;
        level.Data.IsChallenge = chapter;
        level.Data.ActiveStarGoals.AddRange(goals);
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Goes through the HUD as the game does and gives the popup two frames to appear. The cast
    /// fails the test if another popup is on top.
    /// </summary>
    private static TaskPopup Open(HeadlessHost host)
    {
        InLevel_UIEventHandler.Current!.ShowTaskInterface();
        host.Step(2);
        return (TaskPopup)PopupManager.Instance!.GetPopup()!.Popup!;
    }

    /// <summary>
    /// Rows are hidden rather than removed after a claim, so only active nodes count as shown.
    /// </summary>
    private static List<TaskCell> Shown(TaskPopup popup) => popup._cellList.Where(c => c.Node.ActiveSelf).ToList();

    /// <summary>
    /// Step13 and StepNone let the tap through, while Step9 and Step14 block it.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.StepNone, true)]
    [InlineData(GuideStep.Step13, true)]
    [InlineData(GuideStep.Step14, false)]
    [InlineData(GuideStep.Step9, false)]
    public void A_tap_on_a_task_cell_of_the_hud_opens_the_task_screen_once_the_guide_is_past_its_task_steps(GuideStep step, bool opens)
    {
        using var host = Camp();
        host.Step(10);
        var hud = InLevel_UIEventHandler.Current!;
        Assert.NotEmpty(hud.MainTaskCellList);
        GuideManager.Instance.currentStep = step;
        // Tapped as the player does, at the cell's place on the screen (the list's drag area lies under it).
        host.TapOn(hud.MainTaskCellList[0].Node);
        host.Step(3);
        // May be null: in the blocked cases either no popup or one of another kind is accepted.
        var shown = PopupManager.Instance!.GetPopup()?.Popup;
        if (opens) Assert.IsType<TaskPopup>(shown);
        else Assert.False(shown is TaskPopup);
        // The guide manager is static, so the step is put back for whatever runs next.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quest_popup_shows_the_promotion_beside_its_window_only_while_one_is_in_force(bool promotion)
    {
        using var host = Camp();
        host.Step(10);
        Place("Level_Away", false, false, G("a", GoalChainID.A));
        // Must be set before the popup opens, which reads it to place the window. Null stands for
        // no promotion in force.
        BrannockManager.Config = promotion ? new BrannockConfigData("https://example.org/icon.png", "https://example.org/app", "Another app") : null;
        try
        {
            var popup = Open(host);
            var panel = popup.PromotionPanel!;
            // The window moves aside by PromotionShift to make room, and stays centred at 0
            // without a promotion.
            Assert.Equal(promotion ? QuestScreens.PromotionShift : 0, popup._TaskPanel!.LocalPosition.X);
            Assert.Equal(promotion, panel.Node.ActiveInHierarchy);
            // The rest is about pressing the promotion's button; the finally block still clears
            // the configuration.
            if (!promotion) return;
            Assert.Equal("Another app", panel._appName.Text);
            Assert.True(panel._defaultImage.Node.ActiveSelf);           // no icon downloaded: the placeholder
            Assert.Equal("+10", panel._rewardNum.Text);
            // Compared as a difference, because the camp's starting gems are not fixed by this
            // test.
            int gems = Currencies.Premium;
            host.TapOn(panel._button.Node);                             // the button lies on the screen, beside the window
            Assert.Equal(["https://example.org/app"], host.OpenedUrls);
            Assert.Equal(gems + 10, Currencies.Premium);
            Assert.False(panel._rewardAvailableRect.ActiveSelf);
            Assert.NotNull(GeneralRewardPopup.Current);                  // the reward shows over the list
        }
        finally
        {
            BrannockManager.ResetForTests();
        }
    }

    [Fact]
    public void Rows_go_main_line_first_then_by_chain_and_a_reused_row_takes_the_style_of_its_new_quest()
    {
        using var host = Camp();
        Place("Level_Away", false, false, G("c", GoalChainID.C), G("e", GoalChainID.E), G("a", GoalChainID.A), G("d", GoalChainID.D), G("n", GoalChainID.NONE));
        var popup = Open(host);
        // The goals are added out of order on purpose. D and E come first as the main line,
        // followed by NONE, A and C.
        Assert.Equal(["d", "e", "n", "a", "c"], popup._cellList.Select(c => c._goal!.LocalID));
        var first = popup._cellList[0];
        Assert.True(first.IsShowBG);
        Assert.StartsWith(TaskCell.MainTitleColour, first.Title!.Text);
        Assert.Equal("[ff7373]0[-]/2", first.ProgressNumber!.Text);

        // A second place with a single ordinary quest: the popup stays open and is only told to
        // rebuild its list.
        Place("Level_Away", false, false, G("x", GoalChainID.Daily));
        popup.SetupTask();
        // The same row object now serves another quest, so the background and title colour left
        // from the main-line quest must be replaced, not just the text.
        Assert.Same(first, Assert.Single(popup._cellList));                  // rows beyond the list went; the first was reused
        Assert.False(first.IsShowBG);
        Assert.StartsWith(TaskCell.OrdinaryTitleColour, first.Title!.Text);
    }

    [Fact]
    public void A_tap_on_the_targets_picture_opens_its_book_tip_whose_buttons_go_to_the_book_or_close_it()
    {
        using var host = Camp();
        BookJumps.ResetForTests();
        // Two kinds that differ in having an item type, which decides whether the picture has a
        // tip. The definitions are static, hence their removal in the finally block.
        MatchObjectDefinition.Definitions["Tip_Kind"] = new MatchObjectDefinition { BlueprintName = "Tip_Kind", itemType = ItemType.type13 };
        MatchObjectDefinition.Definitions["Plain_Kind"] = new MatchObjectDefinition { BlueprintName = "Plain_Kind" };
        try
        {
            var booked = G("a", GoalChainID.A);
            booked.IconBlueprintName = "Tip_Kind";
            var plain = G("b", GoalChainID.B);
            plain.IconBlueprintName = "Plain_Kind";
            Place("Level_Away", false, false, booked, plain);
            var popup = Open(host);
            var cell = popup._cellList.First(c => c._goal == booked);
            var other = popup._cellList.First(c => c._goal == plain);
            // A kind of no item type has no page in the book: its picture opens nothing.
            host.TapOn(other.TargetIcon!.Node);
            host.Step(2);
            Assert.False(other.IllustratedTip!.ActiveSelf);

            host.TapOn(cell.TargetIcon!.Node);
            host.Step(2);
            Assert.True(cell.IllustratedTip!.ActiveSelf);
            // ClickObject goes on and off together with the tip.
            Assert.True(popup.ClickObject!.ActiveSelf);
            var buttons = new List<UiButton>();
            cell.IllustratedTip.GetComponentsInChildren(buttons, true);
            // Closed through the button's handler directly; the book button below is tapped on the
            // screen, so that one must also be reachable there.
            buttons.First(b => b.Node.Name == "CloseButton").OnClick.Invoke();
            Assert.Equal((false, false), (cell.IllustratedTip.ActiveSelf, popup.ClickObject.ActiveSelf));

            // The tip was closed above, so it is opened again before its other button is tried.
            host.TapOn(cell.TargetIcon.Node);
            host.Step(2);
            host.TapOn(buttons.First(b => b.Node.Name == "BookButton").Node);
            host.Step(2);
            // Exactly one jump, naming the quest's own target kind; leaving for the book also
            // closes the tip.
            Assert.Equal([new BookJumps.Request(BookJumps.Illustrations, "Tip_Kind", false)], BookJumps.Requests);
            Assert.False(cell.IllustratedTip.ActiveSelf);
        }
        finally
        {
            MatchObjectDefinition.Definitions.Remove("Tip_Kind");
            MatchObjectDefinition.Definitions.Remove("Plain_Kind");
            BookJumps.ResetForTests();
        }
    }

    [Fact]
    public void A_row_index_outside_the_active_goals_is_reported_and_the_row_is_not_set_up()
    {
        using var host = Camp();
        var level = Place("Level_Away", false, false, G("a", GoalChainID.A));
        var popup = Open(host);
        var row = popup._cellList[0];
        var stray = G("stray", GoalChainID.B);
        // Index 3 in a list of one. The row refuses before touching anything: it keeps its earlier
        // goal and the stray one is not marked as viewed.
        row.SetupInfo(3, stray, null, null, null, null, null);
        Assert.Contains(Reported(), m => m.StartsWith(TaskCell.OutOfBoundsMessage + "3", StringComparison.Ordinal));
        // The lower bound is checked as well: -1 is refused and 0, the only goal, is accepted.
        Assert.False(TaskCell.VerifyGoalIndex(-1));
        Assert.True(TaskCell.VerifyGoalIndex(0));
        Assert.NotSame(stray, row._goal);
        Assert.False(stray.EverViewed);
        Assert.Single(level.Data.ActiveStarGoals);
    }

    [Theory]
    [InlineData(true, false, false)]    // the camp, every chain exhausted: the waiting panel, no grid
    [InlineData(false, true, true)]     // a chapter level, everything claimed: the grid and the all-done hint
    [InlineData(false, false, true)]    // a start level away from any chapter: the all-done hint too, never a bare list
    public void An_empty_list_shows_the_panel_of_its_place(bool home, bool chapter, bool allDoneHint)
    {
        using var host = Camp();
        // Complete and already claimed, so it gets no row, and the popup has nothing left to list.
        var done = G("a", GoalChainID.A, 1, 1);
        done.SetCompleteState();
        done.IsRewardClaimed = true;
        Place(home ? "Level_Home_Fixture" : "Level_Chapter", home, chapter, done);
        var popup = Open(host);
        Assert.Equal(home, popup._completeWaitUnlockPanel!.ActiveSelf);
        Assert.Equal(allDoneHint, popup._completeAllLevelTaskHint!.ActiveSelf);
        // Only home hides the grid, because the waiting panel takes its place.
        Assert.Equal(!home, popup._goalsGrid!.Node.ActiveSelf);
        Assert.Empty(Shown(popup));
    }

    /// <summary>
    /// The skip costs 30. With 20 gems the offer opens and the 20 stay; with 50 the skip goes
    /// through and leaves 20 again, so the expected balance is the same in both checks while the
    /// goal's state differs.
    /// </summary>
    [Fact]
    public void Skipping_charges_the_gems_and_without_enough_opens_the_gem_offer_and_charges_nothing()
    {
        using var host = Camp();
        var hud = InLevel_UIEventHandler.Current!;
        int offers = 0;
        // Replaces the real gem offer with a counter; it must still read 1 after the paid skip.
        hud.ShowNotEnoughPremium = () => offers++;
        var goal = G("a", GoalChainID.A, 5, 1, skip: 30);
        Place("Level_Home_Fixture", true, false, goal);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 20, false);
        var popup = Open(host);
        var row = popup._cellList[0];
        Assert.True(row.SkipButton!.ActiveSelf);
        row.OnClickSkipQuest();
        Assert.Equal((1, 20, false), (offers, Currencies.GetCurrencyAmount(CurrencyID.Premium), goal.Complete));

        Currencies.SetCurrencyAmount(CurrencyID.Premium, 50, false);
        row.OnClickSkipQuest();
        host.Step(2);
        Assert.Equal((1, 20, true), (offers, Currencies.GetCurrencyAmount(CurrencyID.Premium), goal.Complete));
        Assert.False(popup.IsVisible);                                       // at home a skip closes the popup
    }

    [Fact]
    public void Skipping_in_a_chapter_level_turns_the_row_into_a_claim_at_the_top()
    {
        using var host = Camp();
        var first = G("a", GoalChainID.A);
        // Second in the list and unfinished at 0 of 4, so both the completion and the move to the
        // top come from the skip.
        var skipped = G("b", GoalChainID.B, 4, 0, skip: 10);
        Place("Level_Chapter", false, true, first, skipped);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 50, false);
        var popup = Open(host);
        var row = popup._cellList[1];
        row.OnClickSkipQuest();
        Assert.True(skipped.Complete);
        Assert.True(row.ReceiveButton!.ActiveSelf);
        Assert.False(row.SkipButton!.ActiveSelf || row.FindButton!.ActiveSelf);
        // Unlike at home, the popup stays open here, since the reward of the skipped quest has
        // still to be claimed.
        Assert.Equal(0, row.Node.SiblingIndex);
        Assert.True(popup.IsVisible);
    }

    [Fact]
    public void A_claim_in_a_chapter_level_hides_the_row_after_1_1_s_and_the_close_button_then_opens_the_reward_orb()
    {
        using var host = Camp();
        var hud = InLevel_UIEventHandler.Current!;
        // Completed but not claimed, which is the state that gives the row its receive button.
        var goal = G("a", GoalChainID.A, 1, 1);
        goal.SetCompleteState();
        var level = Place("Level_Chapter", false, true, goal, G("b", GoalChainID.B));
        var orbOpened = 0;
        // The hook is static: the counting orb stands in for the duration of the test and the
        // earlier one is restored in the finally block.
        var orb = new CountingOrb(() => orbOpened++);
        var before = PopupHooks.StoreOrb;
        PopupHooks.StoreOrb = orb;
        try
        {
            var popup = Open(host);
            var row = popup._cellList.Single(c => c._goal == goal);
            Assert.True(row.ReceiveButton!.ActiveSelf);
            row.OnClickReceiveTask();
            Assert.True(goal.IsRewardClaimed);
            // The claim is recorded at once on the goal, the level and the HUD; only the row's
            // hiding waits.
            Assert.Contains(goal.LocalID, level.Data.CompleteGoals);
            Assert.True(hud.isMainTaskCompleted);
            // Half a second is inside the 1.1 s wait, so the row is still there. One more second
            // brings the total to 1.5 s, past the wait, and by then the level bar's raises are all
            // taken back.
            host.StepSeconds(0.5);
            Assert.True(row.Node.ActiveSelf);
            Assert.True(hud.LevelProgressRaises > 0);                        // the icons hold the level bar above the popup
            host.StepSeconds(1.0);
            Assert.False(row.Node.ActiveSelf);
            Assert.Equal(0, hud.LevelProgressRaises);

            // The claim made above is what lets the close button go on to the orb.
            popup.OnCloseClicked();
            Assert.Equal(1, orbOpened);
        }
        finally { PopupHooks.StoreOrb = before; }
    }

    [Fact]
    public void At_home_the_close_button_only_hides_the_popup()
    {
        using var host = Camp();
        // The mark that a claim leaves on the HUD is set here too, so the popup is closed at home
        // with a completed task pending.
        InLevel_UIEventHandler.Current!.isMainTaskCompleted = true;
        Place("Level_Home_Fixture", true, false, G("a", GoalChainID.A));
        var popup = Open(host);
        popup.OnCloseClicked();
        host.Step(2);
        Assert.False(popup.IsVisible);
    }

    [Theory]
    [InlineData(GoalJumpType.Type1, false, TaskCell.BookTerm)]
    [InlineData(GoalJumpType.Type4, true, TaskCell.BookTerm)]
    [InlineData(GoalJumpType.Type7, false, TaskCell.FindTerm)]
    public void The_find_button_says_book_exactly_when_a_find_would_end_in_the_book(GoalJumpType type, bool _, string term)
    {
        using var host = Camp();
        var goal = G("a", GoalChainID.A);
        goal.JumpType = type;
        // A name that matches nothing on the board, so the label follows from the jump type: Type1
        // and Type4 end in the book, Type7 keeps the find label.
        goal.BlueprintName = "Nothing_Like_This";
        Place("Level_Away", false, false, goal);
        var row = Open(host)._cellList[0];
        Assert.Equal(ScriptLocalization.GetOrTerm(term), row.FindLabel!.Text);
        // The book icon and the book label must appear together.
        Assert.Equal(term == TaskCell.BookTerm, row.BookIcon!.Node.ActiveSelf);
    }

    // ------------------------------------------------------------------ the task record

    [Fact]
    public void The_task_buffer_round_trips_through_its_record()
    {
        TaskPopup.TaskLevelCompleteData["CompleteLevelArea"] = 3;
        var record = new SaveData_Task();
        TaskPopup.OnSave(record);
        Assert.Equal(["CompleteLevelArea"], record.m_TaskLevelCompleteTypeID);
        Assert.Equal([3], record.m_TaskLevelCompleteActionCount);
        // Built from the exported form, so the values pass through the record's serialised data
        // and not just through the same object.
        var copy = new SaveData_Task(record.Export());
        // The buffer is static; without this reset the last check would pass even if OnLoad did
        // nothing.
        TaskPopup.ResetForTests();
        TaskPopup.OnLoad(copy);
        Assert.Equal(new Dictionary<string, int> { ["CompleteLevelArea"] = 3 }, TaskPopup.TaskLevelCompleteData);
    }

    [Fact]
    public void A_record_with_lists_of_unequal_length_keeps_the_pairs_and_repeated_names_add_up()
    {
        // Names and counts are paired by position: A takes 1 and later 5, making 6, B takes 2, and
        // C has no count and is dropped. The mismatch is reported once.
        TaskPopup.OnLoad(new SaveData_Task { m_TaskLevelCompleteTypeID = ["A", "B", "A", "C"], m_TaskLevelCompleteActionCount = [1, 2, 5] });
        Assert.Equal(new Dictionary<string, int> { ["A"] = 6, ["B"] = 2 }, TaskPopup.TaskLevelCompleteData);
        Assert.Single(Reported());
        // The opposite case: the surplus count 9 has no name and is dropped. A reads 1 and not 7,
        // and B is gone, so a load replaces the buffer instead of adding to it.
        TaskPopup.OnLoad(new SaveData_Task { m_TaskLevelCompleteTypeID = ["A"], m_TaskLevelCompleteActionCount = [1, 9] });
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1 }, TaskPopup.TaskLevelCompleteData);
    }

    /// <summary>
    /// Reports each opening to the test's counter instead of opening a real orb.
    /// </summary>
    private sealed class CountingOrb(Action opened) : IStoreOrb
    {
        public void ClickLootOrb() => opened();
    }
}
