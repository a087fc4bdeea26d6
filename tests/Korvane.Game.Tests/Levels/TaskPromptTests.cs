/*
 * Opens the task prompt over the HUD that the base class's Camp sets up, closes it in different
 * ways and steps time to see what follows. G makes a goal, Place makes the level that holds it
 * current, and Prompt shows the popup and returns it, in that order and after Camp. Closing
 * usually starts a flight that lasts several steps, so tests look at the state during the flight
 * and again after it. Hook counters, book requests, gem flights and the HUD's raise count tell
 * which path the close took.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The task prompt's two faces over the camp's HUD: the new-task flight, the finished-task flights.</summary>
public sealed class TaskPromptTests : QuestScreenTest
{
    /// <summary>
    /// The blueprint name matches nothing on the board, so a search for this goal ends as a book
    /// request, which is how tests see that a search ran. A goal is finished when done equals
    /// times.
    /// </summary>
    private static Goal G(string id, GoalChainID chain, int times = 2, int done = 0) => new()
    {
        ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, JumpType = GoalJumpType.Type1,
        BlueprintName = "Nothing_Like_This",
    };

    private static Level Place(string id, bool home, params Goal[] goals)
    {
        var level = new Level(id);
        level.Data.IsAHomeArea = home;
        level.Data.ActiveStarGoals.AddRange(goals);
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Sorts two opposite corners into lowest and highest, so it does not matter which corner comes
    /// first. It is exact only for widgets that are not rotated.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Box(Widget w)
    {
        var c = w.WorldCorners;
        return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at
    /// 10 and one starting at 10 pass.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>
    /// The popup is read after two steps, once the manager has put it up. The cast throws if some
    /// other popup is showing, so leftovers from an earlier prompt must be closed first.
    /// </summary>
    private static TaskHintPopup Prompt(HeadlessHost host, Goal goal, bool isNew)
    {
        PopupManager.Instance!.ShowPopup(new TaskHintPopupDefinition(goal, isNew), PopupAdditionMode.STACK);
        host.Step(2);
        return (TaskHintPopup)PopupManager.Instance.GetPopup()!.Popup!;
    }

    [Fact]
    public void A_new_quest_closed_with_search_flies_first_then_finds_and_runs_no_guide_hook()
    {
        using var host = Camp();
        int guideHooks = 0, rateHooks = 0;
        TaskHintPopup.OnClickCloseCallBack = () => guideHooks++;
        TaskHintPopupDefinition.OnCloseNewTask = () => rateHooks++;
        GuideManager.Instance.currentStep = GuideStep.Step15;                  // the opening guide still runs
        var goal = G("a", GoalChainID.D);
        Place("Level_Home_Fixture", true, goal);
        var prompt = Prompt(host, goal, true);
        Assert.True(prompt.SearchButton!.ActiveSelf);
        Assert.False(Level.isThisPopupPause);                                // the level waits while the prompt shows

        // Takes the search way out. A plain close at this same guide step runs both hooks, so the
        // zeros below belong to the search.
        prompt.OnClickLookOverDetail();
        host.StepSeconds(0.2);
        Assert.Empty(BookJumps.Requests);                                    // still flying
        Assert.True(prompt.IsVisible);
        host.StepSeconds(1.0);
        Assert.False(prompt.IsVisible);
        Assert.Equal("Nothing_Like_This", Assert.Single(BookJumps.Requests).BlueprintName);   // the find, after the flight
        Assert.Equal((0, 0), (guideHooks, rateHooks));
        Assert.True(Level.isThisPopupPause);
    }

    /// <summary>
    /// Gives the index of the first draw item that belongs to the node or to anything beneath it,
    /// by climbing from each item's source to the root, or -1 when nothing of it is drawn. Items
    /// are drawn in list order, so a higher index lies on top.
    /// </summary>
    private static int FirstItemOf(DrawList frame, SceneNode node)
    {
        for (int i = 0; i < frame.Items.Count; i++)
            for (var n = frame.Items[i].Source; n is not null; n = n.Parent)
                if (ReferenceEquals(n, node)) return i;
        return -1;
    }

    [Fact]
    public void While_experience_flies_in_the_level_bar_is_drawn_above_the_prompts_dim_in_place_and_goes_back_after()
    {
        using var host = Camp();
        var hud = InLevel_UIEventHandler.Current!;
        var bar = hud.LevelProgressNode!;
        // Kept because the bar must be back under this same parent once the flight is over.
        var home = bar.Parent;
        var goal = G("a", GoalChainID.D, 1, 1);
        Place("Level_Home_Fixture", true, goal);
        hud.ShowExperienceBars();
        host.Step(2);
        // Taken before the prompt opens, as the reference for the bar staying in place while it is
        // raised.
        var rectBefore = host.Frame.Items[FirstItemOf(host.Frame, bar)].ScreenRect;

        var prompt = Prompt(host, goal, false);
        prompt.OnClickClose();
        host.Step(3);
        Assert.True(prompt.IsVisible && hud.LevelProgressRaises > 0);
        var frame = host.Frame;
        int dim = FirstItemOf(frame, PopupManager.Instance!.ScreenBackdrop!), drawn = FirstItemOf(frame, bar);
        // Even the bar's first item has to come after the dim's first item. The check on zero
        // rules out a missing dim, whose -1 would pass the comparison.
        Assert.True(dim >= 0 && drawn > dim, $"the bar (item {drawn}) is drawn after the dim (item {dim})");
        var rect = frame.Items[drawn].ScreenRect;
        Assert.True(Vector2.Distance(rect.Center, rectBefore.Center) < 1 && MathF.Abs(rect.Width - rectBefore.Width) < 1, $"{rect} moved from {rectBefore}");

        host.StepUntil(() => !prompt.IsVisible, 600, "the experience count-up");
        Assert.Same(home, bar.Parent);
        Assert.True(FirstItemOf(host.Frame, bar) >= 0);
    }

    [Fact]
    public void A_new_quest_closed_during_the_guide_runs_the_guide_hook_and_at_home_the_close_hook()
    {
        using var host = Camp();
        int guideHooks = 0, rateHooks = 0;
        TaskHintPopup.OnClickCloseCallBack = () => guideHooks++;
        TaskHintPopupDefinition.OnCloseNewTask = () => rateHooks++;
        GuideManager.Instance.currentStep = GuideStep.Step15;
        var goal = G("a", GoalChainID.D);
        Place("Level_Home_Fixture", true, goal);
        // Same goal, level and guide step as in the search test, but closed plainly: each hook
        // runs once and no book is asked for.
        Prompt(host, goal, true).OnClickClose();
        host.StepSeconds(1.2);
        Assert.Equal((1, 1), (guideHooks, rateHooks));
        Assert.Empty(BookJumps.Requests);
    }

    [Fact]
    public void A_new_quest_closed_at_home_late_in_the_guide_offers_the_daily_quest_tip_once_it_is_due()
    {
        using var host = Camp();
        // Reports exactly the power at which the tip becomes due, so the test sits on the lowest
        // value that counts.
        GuideRavoviduPower.HighestPower = () => GuideManager.DailyQuestHighestPower;
        var view = new Zarvo.Korvane.Tests.Guide.RecordingGuideView();
        // The view is static, so the real one is kept here and put back in the finally block.
        var before = GuideManager.View;
        GuideManager.View = view;
        try
        {
            GuideManager.Instance.currentStep = GuideStep.Step16;
            // Marks the tip as not yet given, so the true value found at the end comes from this
            // close.
            GuideManager.Instance.DailyQuestTipGuide = false;
            var goal = G("a", GoalChainID.D);
            Place("Level_Home_Fixture", true, goal);
            Prompt(host, goal, true).OnClickClose();
            host.StepSeconds(1.5);
            Assert.True(GuideManager.Instance.DailyQuestTipGuide);
            Assert.Contains(view.Calls, c => c.StartsWith("tome ", StringComparison.Ordinal));
        }
        finally
        {
            GuideManager.View = before;
            GuideRavoviduPower.ResetForTests();
        }
    }

    [Fact]
    public void A_finished_quest_in_an_event_level_closes_at_once_without_experience()
    {
        using var host = Camp();
        var hud = InLevel_UIEventHandler.Current!;
        var goal = G("a", GoalChainID.A, 1, 1);
        // The premium bonus is there so that the zero gem flights below are due to the event level
        // and not to a goal with nothing to fly.
        goal.bonus = "ResourceIcon_Premium"; goal.bonusCount = 5;
        var level = Place("Level_Event_Fixture", false, goal);
        level.Data.EventType = EventTypeID.Type1_ResourceCollection;
        var prompt = Prompt(host, goal, false);
        Assert.False(prompt.exIcon!.ActiveSelf);
        prompt.OnClickClose();
        // Two steps are enough here, where a flight would still be under way.
        host.Step(2);
        Assert.False(prompt.IsVisible);
        Assert.Equal(0, hud.LevelProgressRaises);
        Assert.Equal(0, TaskHintPopup.GemFlights);
    }

    [Fact]
    public void A_finished_quest_flies_its_experience_into_the_home_bar_and_a_premium_bonus_flies_gems_too()
    {
        using var host = Camp();
        var hud = InLevel_UIEventHandler.Current!;
        PlayerLevelManager._playerLevelInfos.Clear();
        // Level 1 takes 300 experience, and level 2 starts at 300 and takes 500 more. The expected
        // end of "2 100/500" is therefore a total of 400, reached with 4 stars.
        PlayerLevelManager._playerLevelInfos[1] = new PlayerLevelInfo(1, 300, 0, 0, 0, "", 0);
        PlayerLevelManager._playerLevelInfos[2] = new PlayerLevelInfo(2, 500, 0, 0, 300, "", 0);
        PlayerLevelManager._levelInfoCache.Clear();
        try
        {
            var goal = G("a", GoalChainID.D, 1, 1);
            goal.bonus = "ResourceIcon_Premium"; goal.bonusCount = 5;
            Place("Level_Home_Fixture", true, goal);
            hud.ShowExperienceBars();
            LevelDataManager.OldStarsCount = 2;
            LevelDataManager.NowStarsCount = LevelDataManager.TotalHomeStarsEarned = 4;   // two stars: across the boundary at 300
            LevelDataManager.TotalLevelStarsEarned = 0;
            var prompt = Prompt(host, goal, false);
            prompt.OnClickClose();
            host.Step(3);
            Assert.True(hud.LevelProgressRaises > 0);
            Assert.Equal(1, TaskHintPopup.GemFlights);
            var shown = new List<string>();
            // The condition also samples the labels on each step and keeps a text only when it
            // changes. That lets the test look afterwards for the moment when level 1 was full,
            // which a check at the end would miss.
            host.StepUntil(() =>
            {
                string now = hud.MyLevel_Label!.Text + " " + hud.MyLevelProgress_Label!.Text;
                if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
                return !prompt.IsVisible;
            }, 600, "the experience count-up");
            Assert.Contains("1 300/300", shown);
            Assert.Equal("2 100/500", shown[^1]);
            // Each raise of the bar must have been matched by a lowering, or the bar would stay
            // above later popups.
            Assert.Equal(0, hud.LevelProgressRaises);
            Assert.False(hud._taskActionRunning);
        }
        finally { PlayerLevelManager._playerLevelInfos.Clear(); PlayerLevelManager._levelInfoCache.Clear(); }
    }

    [Fact]
    public void At_the_two_task_step_a_new_quest_shows_the_main_line_pair_and_no_search()
    {
        using var host = Camp();
        GuideManager.Instance.currentStep = GuideStep.Step15A;
        var d = G("D0.6", GoalChainID.D);
        var e = G("E0.1", GoalChainID.E);
        // The chain A goal comes first in the list and D before E, yet the prompt must leave A out
        // and put E in the first slot, so list order alone cannot give the expected result.
        Place("Level_Home_Fixture", true, G("a", GoalChainID.A), d, e);
        d.m_locKey_text = "Goals/Level_Start_2_G1";
        e.m_locKey_text = "Goals/Level_Start_2_G2";
        var prompt = Prompt(host, d, true);
        Assert.True(prompt.task2!.ActiveSelf);
        Assert.False(prompt.SearchButton!.ActiveSelf);
        Assert.Equal(e.Text, prompt.NewTaskContent!.Text);                   // chain E in slot 1
        Assert.Equal(d.Text, prompt.NewTaskContent2!.Text);                  // chain D in slot 2
        // Both slots fit between the title band and the Okay button: the second one's text ran under the button.
        var window = prompt.Window!;
        var frame = Box(window.Find("Frame")!.GetComponent<Widget>()!);
        var title = Box(window.Find("TitleBand")!.GetComponent<Widget>()!);
        var ok = Box(prompt.NewTask!.Find("OkButton")!.GetComponent<Widget>()!);
        var slot1 = new[] { prompt.IconBackground!, (Widget)prompt.NewTaskContent!, prompt.NewTaskProgress! }.Select(Box).ToList();
        var slot2 = new[] { prompt.IconBackground2!, (Widget)prompt.NewTaskContent2!, prompt.NewTaskProgress2! }.Select(Box).ToList();
        foreach (var part in slot1.Concat(slot2))
        {
            Assert.True(part.X0 >= frame.X0 && part.X1 <= frame.X1 && part.Y0 >= frame.Y0 && part.Y1 <= frame.Y1, "a task slot runs out of the window");
            Assert.False(Overlap(part, ok), "a task slot lies under the Okay button");
            Assert.False(Overlap(part, title), "a task slot lies under the title");
        }
        // Compares each part of one slot with each part of the other, since two slots could both
        // fit in the window and still cover each other.
        Assert.DoesNotContain(slot1, a => slot2.Any(b => Overlap(a, b)));
        Assert.True(prompt.isArrow);
        var hud = InLevel_UIEventHandler.Current!;
        // The fingers must stay hidden while the prompt is up, so that the flight's landing is
        // what shows them.
        Assert.False(hud.TaskA1GuideFinger!.ActiveSelf || hud.TaskA2GuideFinger!.ActiveSelf);
        prompt.OnClickClose();
        host.StepSeconds(1.6);
        Assert.False(prompt.IsVisible);
        // The pair landed: a pointer at each of the two task cells, until a task cell is tapped.
        Assert.True(hud.TaskA1GuideFinger.ActiveInHierarchy && hud.TaskA2GuideFinger!.ActiveInHierarchy);
        // Y grows upwards, so the first finger stands above the second.
        Assert.True(hud.TaskA1GuideFinger.Position.Y > hud.TaskA2GuideFinger.Position.Y);
        var fade = hud.TaskA1GuideFinger.GetComponent<Component_Vitr_UITransition>()!;
        // The extra tenth of a second takes the clock past the end of the fade, where alpha has to
        // be exactly 1.
        host.StepSeconds(GuideFingerIcon.TaskFingerFadeSeconds + 0.1);
        Assert.Equal(1f, fade.Alpha);
        hud.MainTaskCellList[0].Node.GetComponent<UiButton>()!.OnClick.Invoke();
        host.StepSeconds(GuideFingerIcon.TaskFingerFadeSeconds + 0.1);             // they fade out, then go
        Assert.False(hud.TaskA1GuideFinger.ActiveSelf || hud.TaskA2GuideFinger.ActiveSelf);
        // Shown again, they fade in from nothing rather than switch on.
        GuideFingerIcon.ShowTaskFingers(hud);
        host.Step(2);
        Assert.True(hud.TaskA1GuideFinger.ActiveSelf);
        // Two steps in, the fade has to be partly done. A finger that was simply switched on would
        // already read 1.
        Assert.InRange(fade.Alpha, 0.01f, 0.99f);
        host.StepSeconds(GuideFingerIcon.TaskFingerFadeSeconds + 0.1);
        Assert.Equal(1f, fade.Alpha);
    }

    [Fact]
    public void The_first_new_quest_from_level_eight_without_egg_storage_shows_the_egg_storage_tip_once()
    {
        using var host = Camp();
        PlayerLevelManager._playerLevelInfos.Clear();
        PlayerLevelManager._playerLevelInfos[1] = new PlayerLevelInfo(1, 300, 0, 0, 0, "", 0);
        // Level 8 is given a start of 0 experience, as level 1 is, so the player counts as level 8
        // without earning anything.
        PlayerLevelManager._playerLevelInfos[8] = new PlayerLevelInfo(8, 900, 0, 0, 0, "", 0);
        PlayerLevelManager._levelInfoCache.Clear();
        BufferDB.CheckFirstGachaStroage = false;
        TomeTipWindow.GameTipsShown.Clear();
        try
        {
            var goal = G("a", GoalChainID.D);
            Place("Level_Home_Fixture", true, goal);
            // The second round repeats the same close, which must not add the tip again.
            for (int i = 0; i < 2; i++)
            {
                Prompt(host, goal, true).OnClickClose();
                host.StepSeconds(1.2);
                // Closes what is left from the top down, the tip included, so that the next
                // round's Prompt finds its own popup. A popup that stayed after being hidden would
                // keep this loop running for ever.
                while (PopupManager.Instance!.GetPopup()?.Popup is { } top) { top.HideAsClosed(); host.Step(2); }
            }
            // Comparing the whole list proves both that the tip was shown and that the second
            // round added nothing.
            Assert.Equal([TaskHintPopup.EggStorageTip], TomeTipWindow.GameTipsShown);
            Assert.True(BufferDB.CheckFirstGachaStroage);
        }
        finally
        {
            // The level table, its cache, the flag and the list of shown tips are static, so they
            // are cleared even when an assertion fails.
            PlayerLevelManager._playerLevelInfos.Clear();
            PlayerLevelManager._levelInfoCache.Clear();
            BufferDB.CheckFirstGachaStroage = false;
            TomeTipWindow.GameTipsShown.Clear();
        }
    }
}
