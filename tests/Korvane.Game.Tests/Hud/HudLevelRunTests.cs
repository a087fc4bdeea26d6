/*
 * Runs headless game sessions and checks what the in-level HUD shows as goals move, popups open,
 * stars are tallied and a level is won. Each test starts a session in the camp and skips past the
 * guide; two stay there and use the current HUD, while two go through Enter, which swaps the camp
 * for a loaded level and sets up a HUD over it. Game time moves when the host is stepped, so an
 * action is followed by steps before its effect is asserted. Goals, popups, hooks and the current
 * level are reached through statics, which is why Reset runs on both sides of a test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The first away level played headless with the HUD over it: a merge by mouse completes a star goal.</summary>
public sealed class HudLevelRunTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this clears the statics before each one,
    /// whatever ran earlier in the process.
    /// </summary>
    public HudLevelRunTests() => Reset();

    public override void Dispose()
    {
        // Runs after the test method has returned, so the method's own host is already disposed by
        // then. The statics are put back before the base class does its cleanup.
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// These statics outlive the test instance. The forced-win test, for one, puts its own delegate
    /// in LevelHooks.LeaveLevel, which would otherwise still be called by later tests.
    /// </summary>
    private static void Reset()
    {
        GoalManager.isUnLockSideQuests = true;
        TaskHintPopupDefinition.OnCloseNewTask = null;
        TomeTipWindow.ResetForTests();
        LevelHooks.ResetForTests();
    }

    /// <summary>Leaves the camp for <paramref name="id"/>, built through the level's own load, with the HUD set up over it.</summary>
    private static Level Enter(HeadlessHost host, string id, out InLevel_UIEventHandler hud)
    {
        // Off the camp's scene first: its objects go, as on a switch of place; the HUD and the popup layer stay.
        Scenes.Register("HudLevelRun_Blank", _ => { });
        Scenes.LoadScene("HudLevelRun_Blank");
        host.Step();
        DrawnObject.SceneChangeCleanup();
        Game.CurrentLevel = null;

        // A null result becomes an exception naming the level, so a failed load is reported here
        // and not as a null reference further on.
        var level = Level.Load(id) ?? throw new InvalidOperationException(id + " did not load");
        level.LoadComplete_StartPlaying();
        // The camera node has to exist before SetUpCamera runs, and Row later moves this same
        // camera through Camera.Main.
        new SceneNode("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        CampStartup.SetUpCamera(level.Board!);
        new SceneNode("driver").AddComponent<LateFrameDriver>();
        MasterObjectMover.Install();
        Game.GameState = GameStateID.InLevel;
        hud = InLevel_UIEventHandler.SetUpForLoadedLevel();
        host.Step(2);
        return level;
    }

    /// <summary>Three free living cells in a row on the level's board, the view centred over them.</summary>
    private static Cell[] Row(Level level)
    {
        var board = level.Board!;
        for (int y = 0; y < board.Height; y++)
            for (int x = 0; x + 3 < board.Width; x++)
            {
                // Takes four neighbouring cells, not three: two for waiting objects, one for the
                // drop and one for the dragged object to start from. The loop bound keeps x + 3 on
                // the board, so with a width of 10 the last start is x = 6, covering 6 to 9. The
                // property pattern below also rejects a null cell.
                var cells = Enumerable.Range(0, 4).Select(i => board.GetCell(x + i, y)).ToArray();
                if (cells.All(c => c is { Dead: false, IsKeyhole: false, isFog: false, isFrozen: false, IsSticky: false, IsCanOccupied: true, Fogged: false, Occupant: null }))
                {
                    var mid = cells[1]!.Center;
                    // Moves the view in X and Y only and keeps the camera's depth. The drag turns
                    // cell centres into screen points, so the row has to be in view before the
                    // pointer is used.
                    Camera.Main!.Node.Position = new Vector3(mid.X, mid.Y, Camera.Main.Node.Position.Z);
                    return cells!;
                }
            }
        throw new InvalidOperationException("no free row on " + level.ID);
    }

    /// <summary>
    /// Puts an object on the board without a player action: it is positioned and registered as the
    /// cell's occupant before its initialization runs.
    /// </summary>
    private static DrawnObject Place(string kind, Cell cell)
    {
        var o = DrawnObject.Create(kind)!;
        o.SetRootPosition(cell.Center);
        o.OccupyMetaCell(new MetaCell(cell));
        o.MainInitialization();
        return o;
    }

    /// <summary>
    /// Asks the popup manager afresh on each call. Null means that no popup is up or that the
    /// current one is of another kind.
    /// </summary>
    private static TaskHintPopupDefinition? Prompt() => PopupManager.Instance!.GetPopup()?.PopupDefinition as TaskHintPopupDefinition;

    [Fact]
    public void In_the_camp_a_goal_that_moves_without_being_met_flashes_its_own_task_cell_and_main_chain_cells_are_gold()
    {
        using var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        host.Step(2);
        var hud = InLevel_UIEventHandler.Current!;
        hud.OnSetMainTaskInfo();
        host.Step();
        var shown = hud.MainTaskCellList.Where(c => c.Node.ActiveInHierarchy && !c.Locked && c.Goal is { Complete: false }).ToList();
        // Needs a goal with at least two repeats left, so that one more leaves it unmet: with 3 to
        // do and 1 done, 2 remain and the goal qualifies. First throws if there is none.
        var own = shown.First(c => c.Goal!.TimesToComplete - c.Goal.TimesDoneSoFarTotal > 1);
        Assert.All(shown, c => Assert.Equal(c.Goal!.ChainID is GoalChainID.D or GoalChainID.E ? MainTaskCell.k_goldBackground : MainTaskCell.k_openBackground, c.Background!.SpriteName));
        // Without a chain D goal on show, the check above could pass without having met a gold
        // cell of that chain.
        Assert.Contains(shown, c => c.Goal!.ChainID == GoalChainID.D);

        own.Goal!.SatisfyTimes(1);
        host.Step();
        Assert.False(own.Goal.Complete);
        Assert.True(own.ProgressObj!.Node.ActiveSelf);
        Assert.All(hud.MainTaskCellList.Where(c => c != own), c => Assert.False(c.ProgressObj!.Node.ActiveSelf));
        // Waits for both halves of the flash plus a 0.2 second margin.
        host.StepSeconds(MainTaskCell.k_progressFlashInSeconds + MainTaskCell.k_progressFlashOutSeconds + 0.2);
        Assert.False(own.ProgressObj.Node.ActiveSelf);                 // the flash fades out and switches off
    }

    [Fact]
    public void Merging_on_Level_Start_1_completes_its_flower_goal_and_the_task_prompt_follows_the_drop()
    {
        using var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        var level = Enter(host, "Level_Start_1", out var hud);
        var goal = level.Data.ActiveStarGoals.Single(g => g.GoalType == GameActionTypeID.MatchPlus && g.BlueprintName == "Dreamflower_1");
        Assert.Equal(level.Data.ActiveStarGoals.Count(g => !g.Complete), hud.GoalSlots.Count(s => s!.ActiveSelf));
        var cell = hud.MainTaskCellList.Single(c => c.Goal == goal);
        Assert.StartsWith(InLevel_UIEventHandler.Red, cell.Progress);
        // The flower goal shows the flower; the healing goal names no object and shows the healing icon of its kind.
        Assert.NotEqual(InLevel_UIEventHandler.GoalFallbackIcon, cell.Icon!.SpriteName);
        var heal = level.Data.ActiveStarGoals.First(g => g.GoalType == GameActionTypeID.HealLandCell);
        Assert.Equal("Icon_Goal_Heal", InLevel_UIEventHandler.GoalIconSprite(heal));

        // Sets the counter directly, so a goal of 3 stands at 2 and the single merge below
        // completes it.
        goal.TimesDoneSoFar = goal.TimesToComplete - 1;           // one merge short
        // Cells 0 and 1 hold flowers, cell 2 is empty and the dragged flower starts in cell 3.
        // Dropping it on cell 2 makes three in a row.
        var row = Row(level);
        Place("Dreamflower_1", row[0]);
        Place("Dreamflower_1", row[1]);
        var dragged = Place("Dreamflower_1", row[3]);
        host.Step();

        bool promptWhileDragging = false;
        host.Pointer.Drag(Screen(dragged.Position2D), Screen(row[2].Center), 12);
        // Steps the host by hand during the drag to catch a prompt that opens while the object is
        // still held. The flag is asserted later, once the goal is met.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            if (MasterObjectMover.Instance.IsDraggingObject && Prompt() is not null) promptWhileDragging = true;
        }
        try { host.StepUntil(() => goal.Complete, 600, "the flower goal to complete"); }
        catch (TimeoutException e)
        {
            // Rethrows the timeout with the state that decides progress: the lock, the simulation
            // flag, the count, the guide step and what occupies each cell of the row.
            throw new TimeoutException(e.Message + " (progress lock " + GoalManager.s_progressAllowedLock + ", simulating " + Game.ShouldSimulateLevel(level)
                + ", done " + goal.TimesDoneSoFar + "/" + goal.TimesToComplete + ", guide " + GuideManager.Instance.CurrentGuideStep
                + ", on the row " + string.Join(",", row.Select(c => c.Occupant?.KindName ?? "-")) + ")", e);
        }
        host.StepUntil(() => Prompt() is not null, 600, "the task prompt");
        Assert.False(promptWhileDragging);
        Assert.Same(goal, Prompt()!.Goal);
        Assert.False(Prompt()!.IsNewGoal);
        // This level's goals stand alone (no chain goes on after them): the done goal's cell leaves the list, the total counts it.
        var after = hud.MainTaskCellList.Single(c => c.Goal == goal);
        Assert.Equal(GoalChainID.NONE, goal.ChainID);
        Assert.False(after.Node.ActiveSelf);
        int total = level.Data.ActiveStarGoals.Count;
        // With 5 goals the label reads 1 in the red markup, then /5 and a trailing space, so
        // exactly one goal may be complete at this point.
        Assert.Equal(InLevel_UIEventHandler.Red + "1" + InLevel_UIEventHandler.EndColour + "/" + total + " ", hud.Total_Goals_Label!.Text);
        Assert.Equal(total - 1, hud.NoCompleteTask);
        Assert.Contains(SoundClipId.SFX_QuestComplete, hud.GoalSounds);
        // The score's backdrop took the light shade of a level that is not a score event, once, and rests.
        var backdrop = hud.Obj_PointsArea!.GetComponentInChildren<ScoreBackdrop>(true)!;
        Assert.Equal((ScoreBackdrop.normalAlpha, false), (backdrop.GetComponent<UiSprite>()!.Color.A, backdrop.Enabled));

        // What follows the prompt comes after it closes, in queue order, and the sequence ends.
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsAccepted();
        host.Step(10);
        // A prompt for a new goal is optional here. If one is up it must belong to the same chain,
        // and it has to be closed for the sequence to go on.
        if (Prompt() is { IsNewGoal: true } next)
        {
            Assert.Equal(goal.ChainID, next.Goal!.ChainID);
            PopupManager.Instance.GetPopup()!.Popup!.HideAsAccepted();
        }
        host.StepUntil(() => !hud._isGoalCompleting, 300, "the completion to end");
        Assert.Empty(hud.ActionList);
    }

    [Fact]
    public void Home_with_stars_recorded_the_tally_punches_the_total_and_each_new_player_level_gets_one_view()
    {
        using var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        var hud = InLevel_UIEventHandler.Current!;
        var camp = LevelDataManager.LevelData[AlternateGardenABTest.GardenName()];
        // Brings the camp's recorded level up to the current one and empties the claimed rewards,
        // so that only levels gained below are due a view.
        camp.PlayerLevel = LevelDataManager.MyCurrentLV;
        LevelDataManager.LevelRewardClaimedRecord.Clear();
        int from = LevelDataManager.MyCurrentLV;

        // A level's stars are recorded: enough for the player to climb at least two levels.
        var away = LevelDataManager.LevelData["Level_Start_1"];
        // Stars go up by 5 at a time until two levels are gained. A step may overshoot, so the
        // level reached is read after the loop.
        while (LevelDataManager.MyCurrentLV < from + 2)
        {
            away.MaxStarsAchieved += 5;
            LevelDataManager.ReTallyNumStarsEarned(false);
        }
        int to = LevelDataManager.MyCurrentLV;
        hud.ForceUpdateHomeStarTally(true);
        Assert.True(hud.StarTally_Obj!.ActiveSelf);
        Assert.Equal(LevelDataManager.TotalStarsEarned.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.StarTally_Label!.Text);
        Assert.True(Tweens.IsTweening(InLevel_UIEventHandler.PunchStarTallyId));

        hud.CheckNeedToPopupLevelUpView();
        hud.CheckNeedToPopupLevelUpView();                       // recorded: not queued twice
        var shown = new List<int>();
        for (int i = 0; i < 20 && shown.Count < to - from; i++)
        {
            host.StepUntil(() => PopupManager.Instance!.GetPopup()?.PopupDefinition is LevelUpPopupDefinition, 120, "the next level-up view");
            var view = (LevelUpPopupDefinition)PopupManager.Instance!.GetPopup()!.PopupDefinition!;
            shown.Add(view.Level);
            PopupManager.Instance.GetPopup()!.Popup!.HideAsAccepted();
            host.Step(3);
        }
        // Checks order as well as count: going from 3 to 5 expects 4, then 5.
        Assert.Equal(Enumerable.Range(from + 1, to - from), shown);
        // Time for a surplus view to open, which a level queued twice would cause.
        host.Step(30);
        Assert.Null(PopupManager.Instance!.GetPopup());
    }

    [Fact]
    public void A_forced_win_of_Level_Start_1_reaches_the_take_home_step_and_waits_there()
    {
        using var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        var level = Enter(host, "Level_Start_1", out var hud);
        var left = new List<LevelHooks.Destination>();
        // Records each request to leave in place of acting on it, so the empty list later shows
        // that the level did not leave by itself.
        LevelHooks.LeaveLevel = (_, to) => left.Add(to);
        // Switched on beforehand so that finding it off at the end proves the step hid it.
        hud.Headline_LevelCompleteBanner!.SetActive(true);

        level.LevelCompleted();
        // Advances host and level together, with at most 1500 updates of 0.02, or 30 seconds of
        // level time. Running out does not throw; the assertion below reports it.
        for (int i = 0; i < 1500 && level.CompletedState != LevelCompleteStateID.BringHomeMenu; i++) { host.Step(); level.Update(0.02f); }
        Assert.Equal(LevelCompleteStateID.BringHomeMenu, level.CompletedState);
        // Another 6 seconds of level time, during which the state must not move on.
        for (int i = 0; i < 300; i++) { host.Step(); level.Update(0.02f); }
        Assert.Equal((LevelStateID.Complete, LevelCompleteStateID.BringHomeMenu), (level.State, level.CompletedState));   // waits for the take-home menu
        Assert.Empty(left);

        // The step itself: the banner goes and, with no rewards to choose, the step finishes; else it waits for the menu.
        int finished = BringHomeStep.FinishedCount;
        InLevel_UIEventHandler.SetUpBringHomeMenuState();
        Assert.False(hud.Headline_LevelCompleteBanner.ActiveSelf);
        Assert.Equal(level.Data.HasPickAndChooseRewards ? finished : finished + 1, BringHomeStep.FinishedCount);
    }
}
