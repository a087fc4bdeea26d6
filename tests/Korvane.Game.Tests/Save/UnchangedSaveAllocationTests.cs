using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A camp save in which nothing changed since the last one writes nothing and makes no garbage, and the records the
/// saves fill again in place write exactly what a new record of the same state writes.
/// </summary>
public sealed class UnchangedSaveAllocationTests : CampSessionTest
{
    public override void Dispose()
    {
        PackageConfigureManger.ResetSaved();
        ShopSaveManager.GrantedTransactions.Clear();
        TomeTip.TipsShownBefore.Clear();
        DailyTaskPopup.LevelCompleteActions.Clear();
        ThreeAndOneView.ClaimIndexs.Clear();
        BrannockManager.ShownBrannockUrls.Clear();
        base.Dispose();
    }

    [Fact]
    public void A_save_after_a_save_with_nothing_changed_between_allocates_nothing_and_a_change_after_it_is_still_written()
    {
        using var host = StartCamp(out var session);
        host.Step(60);
        Assert.True(session.SaveNow("first"));
        // The second save warms what the first one left to make (kept records, the writer's buffers).
        Assert.True(session.SaveNow("warm"));
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        var committed = store.CommittedTextOf(VxSaveLoad.PLAYER);

        // The tile game's tree is written again with each gather of the player data; its own writer makes nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        global::Zarvo.Woolstack.PlayerDataManager.GetSaveText();
        long tileTree = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        bool saved = session.SaveNow("again");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(saved);
        Assert.False(VxSaveLoad.LastSaveWrote);
        Assert.Equal(0, tileTree);
        Assert.Equal(0, allocated);
        Assert.Same(committed, store.CommittedTextOf(VxSaveLoad.PLAYER));

        // A change after the unchanged saves is written, and the store reads it back.
        int premium = Currencies.Premium - 1;
        Currencies.Premium = premium;
        Assert.True(session.SaveNow("changed"));
        Assert.True(VxSaveLoad.LastSaveWrote);
        Assert.NotSame(committed, store.CommittedTextOf(VxSaveLoad.PLAYER));
        var back = new SaveData_PlayerData();
        back.Import(store.GetGameState(VxSaveLoad.PLAYER));
        Assert.Equal(premium, back.m_premium);
    }

    [Fact]
    public void A_save_whose_rows_changed_allocates_nothing_once_their_kept_texts_are_made_and_the_store_reads_each_change_back()
    {
        using var host = StartCamp(out var session);
        host.Step(60);
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        int premium = Currencies.Premium;
        long allocated = -1;
        // The first saves make the row's kept texts, the store's kept statements and the save's kept lists.
        for (int save = 0; save < 6; save++)
        {
            Currencies.Premium = --premium;
            host.Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(session.SaveNow("autosave"));
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(VxSaveLoad.LastSaveWrote);
            // Read from the committed text itself, so no tree of the game state is handed out.
            Assert.True(VxSyncObject.TryParse(store.CommittedTextOf(VxSaveLoad.PLAYER)!.Text, out var tree));
            var back = new SaveData_PlayerData();
            back.Import(tree);
            Assert.Equal(premium, back.m_premium);
        }
        Assert.Equal(0, allocated);
        Assert.True(store.HasNothingQueued);
    }

    [Fact]
    public void The_autosaves_busy_check_allocates_nothing_and_sees_an_object_on_its_way()
    {
        using var host = StartCamp(out _);
        host.Step(60);
        _ = CampSession.IsBusy;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool busy = CampSession.IsBusy;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(busy);
        var flying = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.MatchState == MatchStateID.Idle);
        flying.SetMatchState(MatchStateID.FlyingToUI);
        Assert.True(CampSession.IsBusy);
    }

    [Fact]
    public void The_kept_records_write_what_new_records_of_the_same_state_write_as_lists_grow_and_shrink_and_values_come_and_go()
    {
        using var host = StartCamp(out _);
        var writer = new SaveJsonWriter();
        void Same(string step)
        {
            // The kept records first, so a fresh gather cannot hide what the kept one held over.
            var keptPlayer = writer.WriteToText(SaveData_PlayerData.GetSaveDataForSaving());
            var keptSettings = writer.WriteToText(SaveData_Settings.GetSaveDataForSaving());
            var keptTutorial = writer.WriteToText(TomeTip.GetSaveDataForSaving());
            var keptMail = writer.WriteToText(SaveData_Mail.GetSaveDataForSaving());
            Assert.True(keptPlayer == writer.WriteToText(SaveData_PlayerData.GetSaveDataObject()), step + ": the player data");
            Assert.True(keptSettings == writer.WriteToText(SaveData_Settings.GetSaveDataObject()), step + ": the settings");
            Assert.True(keptTutorial == writer.WriteToText(TomeTip.GetSaveDataObject()), step + ": the tutorial");
            Assert.True(keptMail == writer.WriteToText(SaveData_Mail.GetSaveDataObject()), step + ": the mail");
        }

        Same("as started");
        PackageConfigureManger.Save_CurrentTaskPackage = "TaskPack_A";
        PackageConfigureManger.GoneTaskPackages.AddRange(["TaskPack_0", "TaskPack_1"]);
        ShopSaveManager.GrantedTransactions.Add("tx-1");
        TomeTip.TipsShownBefore.AddRange(["tip-1", "tip-2"]);
        DailyTaskPopup.LevelCompleteActions["Level_Start_3"] = 2;
        ThreeAndOneView.ClaimIndexs.AddRange([0, 1]);
        BrannockManager.ShownBrannockUrls.AddRange(["https://a.example/1", "https://a.example/2"]);
        Same("grown");
        // Values that go again, and lists that shrink: nothing of the last fill stays.
        PackageConfigureManger.Save_CurrentTaskPackage = null;
        PackageConfigureManger.GoneTaskPackages.RemoveAt(1);
        ShopSaveManager.GrantedTransactions.Clear();
        TomeTip.TipsShownBefore.RemoveAt(0);
        DailyTaskPopup.LevelCompleteActions.Clear();
        ThreeAndOneView.ClaimIndexs.RemoveAt(1);
        BrannockManager.ShownBrannockUrls.RemoveAt(0);
        Same("shrunk");
    }

    [Fact]
    public void The_camps_kept_level_record_writes_what_a_new_record_writes_as_cells_die_and_live_and_goals_rewards_and_camera_change()
    {
        using var host = StartCamp(out var session);
        var board = session.Board;
        var camp = board.m_ownerLevel ?? Game.CurrentLevel!;
        var garden = camp.ID;
        var writer = new SaveJsonWriter();
        // A board is written inside a level record.
        string? Board(SaveData_Board b) => writer.WriteToText(new SaveData_Level { m_boardData = b });
        void Same(string step)
        {
            // The kept records first, so a fresh record cannot hide what the kept one held over.
            var kept = writer.WriteToText((IJsonSaveRecord)((ISaveableLevel)camp).GetSaveDataObject()!);
            var keptBoard = Board(board.FillSaveData(keptBoardRecord));
            var carried = CampSave.CarriedRecord(board, camp, garden);
            Assert.True(kept == writer.WriteToText(camp.BuildSaveRecord()), step + ": the level record");
            Assert.True(keptBoard == Board(board.GetSaveDataObject()), step + ": the board");
            Assert.True(Board(carried.m_boardData!) == Board(board.GetSaveDataObject()), step + ": the carried board");
            Assert.Equal(camp.BuildSaveRecord().m_cameraData!.m_position, carried.m_cameraData!.m_position);
            // And the save writes the change: the stored row reads back to what a new record writes.
            Assert.True(session.SaveNow(step));
            Assert.True(writer.WriteToText(VxSaveLoad.LoadLevelData(garden)!) == writer.WriteToText(camp.BuildSaveRecord()), step + ": the stored row");
        }

        Same("as started");
        var living = board.LivingCells[0];
        var dead = FirstDead(board);
        living.MakeDead(1);
        dead?.DeathComponent!.ReturnToLife();
        camp.ZoneRewardData.Add(new ZoneRewardData(7, "Coin_1", true, 3, false, false, false, ChallengeLevelDifficultyID.Level1));
        camp.ZoneRewardData.Add(new ZoneRewardData(8, "Coin_2", false, 1, true, true, false, ChallengeLevelDifficultyID.Level1));
        CameraManager.CenterAt(new System.Numerics.Vector2(3f, -2f));
        host.Step(2);
        Same("changed");
        var goal = camp.Data.DailyTaskGoals.Count > 0 ? camp.Data.DailyTaskGoals[^1] : null;
        if (goal is not null) camp.Data.DailyTaskGoals.RemoveAt(camp.Data.DailyTaskGoals.Count - 1);
        camp.ZoneRewardData.RemoveAt(0);
        living.DeathComponent!.ReturnToLife();
        host.Step(2);
        Same("shrunk");
        if (goal is not null) camp.Data.DailyTaskGoals.Add(goal);
        camp.ZoneRewardData.Clear();
    }

    private readonly SaveData_Board keptBoardRecord = new();

    private static Cell? FirstDead(global::Zarvo.Korvane.Board board)
    {
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
                if (board.GetCell(x, y) is { Dead: true } c) return c;
        return null;
    }
}
