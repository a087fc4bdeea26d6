using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DailyChest;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The seven-day tasks and the daily chest in a camp started through its real start path with the repository's
/// content: a merge made with the mouse and the first start move the tasks, the window claims a task and a reached
/// milestone, the plinth gives a chest on a click and no second one, and a restart keeps all of it.
/// </summary>
public sealed class SevenDayCampTests : CampSessionTest
{
    private static int Count(string kind) => DrawnObject.GetSaveList().Count(o => o.KindName == kind);

    /// <summary>
    /// The camp with the guide over and the seven-day and chest tables read, as the game's load steps read them;
    /// <paramref name="beforeReady"/> runs just before the camp's ready step (which puts up the plinth).
    /// </summary>
    private HeadlessHost Camp(out CampSession session, Action<HeadlessHost, CampSession>? beforeReady = null)
    {
        var host = StartCamp(out session);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        SevenDayTaskManager.Init();
        SevenDayTaskManager.LoadSevenDayTask();
        SevenDayTaskTotalRewardManager.LoadSevenDayTaskTotalReward();
        DailyChestManager.Load();
        SevenDayCamp.Register();
        beforeReady?.Invoke(host, session);
        SevenDayCamp.OnCampReady(InLevel_UIEventHandler.Current);
        host.Step(2);
        return host;
    }

    private static SevenDayTask Task(string id) => SevenDayTaskManager.GetTask(id)!;

    [Fact]
    public void Play_moves_the_tasks_the_window_claims_them_the_plinth_gives_one_chest_and_a_restart_keeps_everything()
    {
        DateTime chestTime;
        using (var host = Camp(out var session))
        {
            Assert.True(SevenDayTaskManager.IsNewVersion);
            Assert.Equal(1, Task("Day_Task1").TimesDoneSoFar);     // the first start is a login
            Assert.True(Task("Day_Task1").Complete);

            var setup = CampDemo.PlaceMergeTriple(session.Board)!.Value;
            int merges = Task("Day_Task2").TimesDoneSoFar;
            session.Camera.CenterAt(setup.Drop.X, setup.Drop.Y);
            host.Step();
            host.Pointer.Drag(Screen(setup.From), Screen(setup.Drop), 12);
            host.StepUntil(() => Task("Day_Task2").TimesDoneSoFar > merges && !CampSession.IsBusy, 600, "the merge to count");

            SevenDayCamp.OpenWindow();
            host.Step(2);
            var window = (SevenDayTaskWindow)PopupLayer.Ensure().Manager.GetCachedPopup(SevenDayTaskWindow.Template)!;
            var cell = window._allSevenDayTask.First(c => c.sevenDayTaskData == Task("Day_Task1"));
            Assert.True(cell.ClaimButton!.Node.ActiveSelf);
            Assert.Same(Task("Day_Task1"), window._allSevenDayTask[0].sevenDayTaskData);   // done and unclaimed first
            int coins = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
            host.TapOn(cell.ClaimButton.Node);
            host.Step(2);
            Assert.True(Task("Day_Task1").IsRewardClaimed);
            Assert.True(Currencies.GetCurrencyAmount(CurrencyID.Emblems) > coins);
            // Its coins fly up to the lifted coin bar, beside the score's copies.
            Assert.Contains(InLevel_UIEventHandler.Current!.Obj_Bar_Coins!.Node, RewardFly.RaisedBars);
            Assert.Equal(2 * RewardFly.Copies, cell.Node.Children.Count(c => c.Name.StartsWith("FlyRewardIcon", StringComparison.Ordinal)));
            Assert.Equal(10, SevenDayTaskTotalRewardManager.SevenDayTaskScore);
            Assert.NotSame(Task("Day_Task1"), window._allSevenDayTask[0].sevenDayTaskData);  // the claimed task went last
            Assert.False(window.tabButtons[1].CanClick);
            host.TapOn(window.tabButtons[1].Node);
            host.Step(2);
            Assert.Equal(1, SevenDayTaskWindow.NowTab);                                      // tomorrow's tab does not open
            Assert.True(SevenDayTaskTotalRewardManager.CanClaimMilestone(10));              // the login's score reaches the first mark
            window.RefreshTaskList(1);
            host.TapOn(window._sevenDayTaskRewards[0].Node);
            host.Step(2);
            Assert.Equal([10], SevenDayTaskTotalRewardManager.ClaimedList);
            window.Event_CallBack();
            host.StepUntil(() => PopupLayer.Ensure().Manager.GetCachedPopup(SevenDayTaskWindow.Template) is not { IsVisible: true }, 120, "the window to close");
            host.Step(120);

            var plinth = SevenDayCamp.FindPlinth();
            Assert.NotNull(plinth);
            Assert.True(DailyChestManager.IsDailyChestUnlocked);
            int chests = Count("Chest_Daily_Standard");
            session.Camera.CenterAt(plinth!.DrawnCenter.X, plinth.DrawnCenter.Y);
            host.Step();
            host.Pointer.Tap(Screen(new System.Numerics.Vector2(plinth.DrawnCenter.X, plinth.DrawnCenter.Y)));
            host.StepUntil(() => DailyChestManager.TotalDailyChestsReceived == 1, 120, "the plinth to give a chest");
            host.Step(30);
            Assert.Equal(chests + 1, Count("Chest_Daily_Standard"));
            Assert.Null(DailyChestManager.TryClaimChest());
            chestTime = DailyChestManager.timeOfLastDailyChest!.Value;

            host.RequestQuit();
            host.Step(2);
            Assert.True(session.SavesWritten >= 1 && !session.LastSaveFailed);
        }
        ResetGame();
        using (var host = Camp(out _))
        {
            Assert.Equal((1, true, true), (Task("Day_Task1").TimesDoneSoFar, Task("Day_Task1").Complete, Task("Day_Task1").IsRewardClaimed));
            Assert.True(Task("Day_Task2").TimesDoneSoFar >= 1);
            Assert.Equal(10, SevenDayTaskTotalRewardManager.SevenDayTaskScore);
            Assert.Equal([10], SevenDayTaskTotalRewardManager.ClaimedList);
            Assert.Equal((1, chestTime), (DailyChestManager.TotalDailyChestsReceived, DailyChestManager.timeOfLastDailyChest!.Value));
            Assert.False(DailyChestManager.IsDailyChestUnlocked);
            Assert.True(SevenDayTaskManager.IsNewVersion);
        }
    }

    [Fact]
    public void The_welfare_hubs_seven_day_page_shows_the_same_board_claims_a_task_and_closes_through_the_reward_orb()
    {
        using var host = Camp(out _);
        Component_SevenDayTaskTabButton.ClockTrusted = static () => true;
        try
        {
            Assert.True(Component_WelFareRoom.SevenDayTaskAvailable());
            Component_WelFareRoom.Show(ActivityType.SevenDayTask);
            host.Step(3);
            var hub = Assert.IsType<Component_WelFareRoom>(PopupLayer.Ensure().Manager.GetCachedPopup(Component_WelFareRoom.Template));
            Assert.Equal(ActivityType.SevenDayTask, hub.Current);
            var page = Assert.IsType<SevenDayTaskPage>(hub.featurePages[ActivityType.SevenDayTask]);
            var board = page.Board;
            Assert.True(board.Node.ActiveInHierarchy);
            Assert.True(board.tabButtons[0].CanClick);                          // day 1 is open
            Assert.False(board.tabButtons[1].CanClick);                         // day 2 counts down to tomorrow
            Assert.True(board.tabButtons[1].CountdownLabel!.Node.ActiveSelf);
            Assert.Matches(@"^\d\d:\d\d:\d\d$", board.tabButtons[1].CountdownLabel!.Text);

            // A task's object reward opens its detail card over the hub.
            var withObject = board._allSevenDayTask.First(c => c.Node.ActiveSelf && c.sevenDayTaskData is { } t && RewardIconView.CurrencySprite(t.RewardBlueprint) is null);
            host.TapOn(withObject.Reward!.Node);
            host.StepSeconds(0.6);
            var card = PopupLayer.Ensure().Manager.GetPopup()?.Popup;
            Assert.Equal(withObject.sevenDayTaskData!.RewardBlueprint, Assert.IsType<DrawnobjectDetailViewDef>(card?.Definition).name);
            card!.HideAsClosed();
            host.StepSeconds(0.6);

            var cell = board._allSevenDayTask[0];
            Assert.Same(Task("Day_Task1"), cell.sevenDayTaskData);             // the first start's login is done
            host.TapOn(cell.ClaimButton!.Node);
            host.Step(2);
            Assert.True(Task("Day_Task1").IsRewardClaimed);
            Assert.NotSame(Task("Day_Task1"), board._allSevenDayTask[0].sevenDayTaskData);

            hub.OnCloseClick();
            host.StepUntil(() => PopupLayer.Ensure().Manager.GetCachedPopup(Component_WelFareRoom.Template) is not { IsVisible: true }, 120, "the hub to close");
        }
        finally { Component_SevenDayTaskTabButton.ClockTrusted = static () => ClockTrust.IsTrusted(); }
    }

    private static (int X, int Y) PlinthCell() => SevenDayCamp.FindPlinth()!.m_metaCell is { HasCell: true } m ? (m.Anchor.XIndex, m.Anchor.YIndex) : throw new InvalidOperationException("the plinth stands on no cell");

    [Fact]
    public void The_plinth_keeps_its_cell_through_a_kill_and_comes_back_on_it_though_the_restarts_view_puts_it_under_the_hud()
    {
        (int X, int Y) first;
        using (var host = Camp(out _))
        {
            first = PlinthCell();
            // Killed right after the plinth's first placement: what the disk holds then is all a restart gets.
            Preferences.WaitForSavesBehind();
            var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))![SevenDayCamp.PlinthCellKey]?["v"]?.GetValue<string>();
            Assert.Equal($"{first.X},{first.Y}", onDisk);
        }
        ResetGame();
        // The restart's first view, near in, has the plinth's cell just under the HUD's top strip, where a drop would
        // not be put.
        string? view = null;
        using (var host = Camp(out _, (h, session) =>
        {
            var def = MatchObjectDefinition.Definitions[DailyChestManager.PlinthBlueprint];
            var centre = global::Zarvo.Korvane.Board.MapGridToWorld(first.X + def.WidthInTiles * 0.5f, first.Y + def.HeightInTiles * 0.5f);
            session.Camera.Zoom = session.Camera.zoomMin;
            h.Step();
            var free = HudSafeArea.Of(CameraManager.Camera!.WorldView);
            session.Camera.CenterAt(session.Camera.X + centre.X - free.Center.X, session.Camera.Y + centre.Y + 0.2f - free.YMax);
            h.Step();
            free = HudSafeArea.Of(CameraManager.Camera!.WorldView);
            if (!(free.Contains(centre) && !free.Contains(centre + new System.Numerics.Vector2(0, 0.5f)))) view = $"the plinth's cell {centre} is not just under the top strip of {free}";
        }))
        {
            Assert.Null(view);
            Assert.Equal(first, PlinthCell());
        }
    }
}
