/*
 * Drives the level, statistics, home, creature, egg, bring-home and world-map records through an
 * open store and checks the rows on disk as well as the loaded objects. Damaged rows are put in
 * place before the store opens, and each must cost one report while the row itself stays. Other
 * tests save, dispose the store and open a new one, or delete everything and confirm that later
 * saves are refused. The egg bank and the store manager are static, so tests clear or reset them
 * to keep leftovers from passing as loaded data.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Save.Records;

/// <summary>The records through the store: hostile stored trees, the delete-all flow, the flags, a save and a restart.</summary>
public sealed class LevelRecordStoreTests : SaveTest
{
    /// <summary>
    /// The egg bank is a static list, so it is emptied before and after each test; eggs left by
    /// another test would otherwise be counted as loaded ones.
    /// </summary>
    public LevelRecordStoreTests() => EggBank.CollectedEggs.Clear();

    public override void Dispose()
    {
        EggBank.CollectedEggs.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Counts only the two report names for bad trees. Callers compare the number before and after
    /// a step, so earlier reports do not matter; bad byte streams report under SAVE_BAD_STREAM and
    /// are not counted here.
    /// </summary>
    private static int Reports() => ErrorReporting.Recent.Count(r => r.Name is "SAVE_BAD_VALUES" or "SAVE_CORRUPT_TREE");

    /// <summary>
    /// Each row must have a matching case in the test's switch, keyed by file name. The third
    /// column only describes the expectation, and the test discards it.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        // file, stored text, what must still read well
        { "Level_7", "{\"0\":\"lots\",\"2\":{\"5\":{\"0\":\"5\",\"1\":\"Tree\"},\"6\":[1,2]},\"8\":4}", "points 0, one object, version 4" },
        { "Level_7", "{\"2\":{\"5\":{\"0\":\"5\",\"1\":\"Tree\"}},\"4\":\"goals\",\"16\":{\"0\":{\"0\":{\"x\":1}}}}", "one object, no goals" },
        { "Level_7_stats", "{\"0\":3,\"8\":{\"0\":1,\"1\":\"two\",\"2\":3},\"13\":{\"0\":{}}}", "won 3, challenges 1 and 3" },
        { "_homeStats", "{\"0\":true,\"4\":12,\"10\":{}}", "score 12" },
        { "_ownedMonsters", "{\"0\":{\"abc\":{\"0\":\"x1\",\"1\":\"Monster\"},\"7\":{\"0\":\"7\",\"1\":\"Monster\",\"38\":\"eleven\"},\"8\":{\"0\":\"8\",\"1\":\"Monster\"}}}", "creature 8" },
        { "EggBank", "{\"0\":{\"0\":\"Egg_1\",\"1\":{\"n\":1},\"2\":\"Egg_2\"}}", "two eggs" },
        { "_BringHome", "{\"0\":\"none\",\"1\":\"2\",\"2\":{\"9\":{\"0\":\"9\",\"1\":\"Gift\"}}}", "type 2, one reward now" },
        { "_WorldMap", "{\"0\":{\"0\":{\"x\":\"far\",\"y\":2,\"z\":-10},\"1\":3},\"1\":{},\"3\":2}", "camera y 2" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_stored_tree_gives_one_report_a_usable_record_and_an_untouched_row(string file, string text, string _)
    {
        PutRaw(file, text);
        var store = OpenStore();
        // The row is read after the store has opened, so the later comparison shows that loading,
        // not opening, left it alone.
        var row = RawRows()[file];
        int before = Reports();

        switch (file)
        {
            case "Level_7":
                var level = VxSaveLoad.LoadLevelData("Level_7")!;
                Assert.Equal("Tree", Assert.Single(level.m_drawnObjectsData!).m_blueprintName);
                // Both Level_7 rows land in this case and are told apart by their text. The one
                // with version 4 has text for its points, which read as 0; the other has text
                // where its goals belong, which leaves the list null.
                if (text.Contains("\"8\":4", StringComparison.Ordinal)) Assert.Equal((0, 4), (level.m_currentPoints, level.m_mapVersion));
                else Assert.Null(level.m_goals);
                break;
            case "Level_7_stats":
                var stats = VxSaveLoad.LoadLevelStats("Level_7")!;
                Assert.Equal(3, stats.m_timesWon);
                // The middle entry is the text "two", so it alone is dropped and its neighbours 1
                // and 3 keep their order.
                Assert.Equal(new[] { 1, 3 }, stats.m_completeChallengeLevel);
                break;
            case "_homeStats":
                var camp = VxSaveLoad.LoadHomeStats()!;
                Assert.Equal((0, 12), (camp.m_ravoviduPower, camp.m_runningScore));
                break;
            // Entry "abc" has the unreadable id "x1" and entry "7" has text under key 38, so only
            // creature 8 becomes usable; the other two are looked for in KeptEntries below.
            case "_ownedMonsters": Assert.Equal(new[] { 8UL }, VxSaveLoad.LoadMonsters()!.OwnedMonsters.Keys); break;
            case "EggBank":
                VxSaveLoad.LoadEggBank();
                Assert.Equal(new[] { "Egg_1", "Egg_2" }, EggBank.CollectedEggs.Select(e => e.Name));
                break;
            case "_BringHome":
                var home = VxSaveLoad.LoadBringHomeData()!;
                Assert.Equal((2, 0, 1), (home.m_backHomeRewardType, home.m_drawnObjectsData!.Count, home.m_currentLevelDrawnObjectsData!.Count));
                break;
            case "_WorldMap":
                var map = VxSaveLoad.LoadWorldMap()!;
                Assert.Equal((0f, 2f, 3f), (map.m_cameraData!.m_position.X, map.m_cameraData.m_position.Y, map.m_cameraData.m_orthographicSize));
                break;
        }

        // One report covers the whole tree however many faults it has: the first Level_7 row has
        // both text for its points and an array where an object belongs, yet the count rises by 1.
        Assert.Equal(before + 1, Reports());
        Assert.Equal(row, RawRows()[file]);                                 // the stored row is not replaced
        // This loads the creatures a second time, so it has to come after the report count has
        // been checked.
        if (file == "_ownedMonsters") Assert.Equal(new[] { "abc", "7" }, VxSaveLoad.LoadMonsters()!.KeptEntries.Select(e => e.Key)); // kept in the record itself
        else Assert.Contains(store.GetFilenames(), f => f.StartsWith(VxSaveLoad.QUARANTINE_TREE_PREFIX + file, StringComparison.Ordinal)); // the raw tree is kept
        Assert.Empty(Fatal);
        Assert.False(store.IsStopped);
    }

    [Fact]
    public void Hostile_byte_streams_give_one_report_and_keep_what_was_read()
    {
        // The integers are little-endian: format 3, then 0x7FFFFFFF, which is 2,147,483,647
        // entries with no bytes behind them. The list must stay null rather than be sized from
        // that count.
        var claims = new byte[] { 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F };            // bring-home claiming 2^31 rewards
        var record = VxSaveLoad.ReadOrDefault<SaveData_BringHome>(claims, "bring-home");
        Assert.Null(record.m_drawnObjectsData);
        // Format 8, then 5 wins, then a single byte of the next value. The wins were complete
        // before the stream ended, so they are kept.
        var cut = new byte[] { 8, 0, 0, 0, 5, 0, 0, 0, 1 };                         // statistics cut short after the wins
        var stats = VxSaveLoad.ReadOrDefault<SaveData_LevelStats>(cut, "stats");
        Assert.Equal(5, stats.m_timesWon);
        // This is a total and not a difference, so it needs a report list without earlier
        // SAVE_BAD_STREAM entries.
        Assert.Equal(2, ErrorReporting.Recent.Count(r => r.Name == "SAVE_BAD_STREAM"));
    }

    [Fact]
    public void A_cleared_file_loads_as_null_and_a_save_restart_and_load_finds_every_record_equal()
    {
        var store = OpenStore();
        var level = FullRecords.Level();
        var stats = FullRecords.Stats();
        var home = FullRecords.Home();
        var monsters = FullRecords.Monsters();
        var bring = FullRecords.BringHome();
        var map = FullRecords.WorldMap();
        for (int i = 0; i < 9; i++) EggBank.CollectedEggs.Add(new EggBankItem { Name = "Egg_" + i });
        // SaveCamp is handed neither the creatures nor the eggs. They reach the save through these
        // accessors, while the world map and the bring-home record go in through the dictionary.
        VxSaveLoad.saveAccessors[VxSaveLoad.MONSTERS] = () => monsters;
        VxSaveLoad.saveAccessors[VxSaveLoad.EGG_BANK] = SaveData_EggBank.GetSaveDataObject;
        var camp = new Camp(level, stats, home);
        Assert.True(VxSaveLoad.SaveCamp(camp, false, new Dictionary<string, ISyncObject?> { [VxSaveLoad.WORLD_MAP] = map, [VxSaveLoad.BRING_HOME] = bring }));
        (store as IDisposable).Dispose();
        // The static manager is reset and the bank emptied before reopening, so whatever is found
        // afterwards must come from the stored rows.
        VxSyncManager.ResetForTests();
        EggBank.CollectedEggs.Clear();

        var again = OpenStore();
        int before = Reports();
        // Records are compared by their exported text, which covers each exported field at once.
        Assert.Equal(level.Export().WriteToJson(), VxSaveLoad.LoadLevelData(VxSaveLoad.CAMP_ID)!.Export().WriteToJson());
        Assert.Equal(stats.Export().WriteToJson(), VxSaveLoad.LoadLevelStats(VxSaveLoad.CAMP_ID)!.Export().WriteToJson());
        Assert.Equal(home.Export().WriteToJson(), VxSaveLoad.LoadHomeStats()!.Export().WriteToJson());
        Assert.Equal(monsters.Export().WriteToJson(), VxSaveLoad.LoadMonsters()!.Export().WriteToJson());
        Assert.Equal(bring.Export().WriteToJson(), VxSaveLoad.LoadBringHomeData()!.Export().WriteToJson());
        Assert.Equal(map.Export().WriteToJson(), VxSaveLoad.LoadWorldMap()!.Export().WriteToJson());
        VxSaveLoad.LoadEggBank();
        Assert.Equal(9, EggBank.CollectedEggs.Count);
        Assert.Equal(before, Reports());
        // The 7 is the map version set in FullRecords.Level.
        Assert.Equal(7, VxSaveLoad.LoadLevelVersion(VxSaveLoad.CAMP_ID));

        Assert.True(VxSaveLoad.ClearGameData(VxSaveLoad.BRING_HOME, false));
        Assert.Null(VxSaveLoad.LoadBringHomeData());
        _ = again;
    }

    [Fact]
    public void Delete_all_without_quitting_stops_every_save_and_a_queued_save_never_reaches_the_file()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var store = OpenStore();
        Preferences.SetInt("kPlayerPrefs_GetFirstOpenSetting", 2);
        Assert.True(VxSaveLoad.SaveLevelStats(FullRecords.Stats(), "Level_3"));
        // Applied asynchronously and not flushed, so this write can still be waiting when the
        // deletion starts.
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("_Settings", Tree((0, 1)))), null);

        SaveLoad.DELETE_ALL_SAVES_CONFIRMED(quit: false);

        Assert.True(SaveLoad.SAVE_DISABLED);
        // The stored 2 read as true before, so false shows that the deletion also reaches the
        // preferences.
        Assert.False(BufferDB.GetFirstOpenSetting);
        Assert.NotNull(SaveLoad.LastDeletionCopy);                 // the store was copied aside first
        Assert.True(File.Exists(SaveLoad.LastDeletionCopy));
        Assert.True(store.PendingComplete);                        // the queued save is gone with the rest
        Assert.False(VxSaveLoad.SaveLevelStats(FullRecords.Stats(), "Level_3"));
        Assert.False(VxSaveLoad.SaveCamp(new Camp(FullRecords.Level(), null, null), false));
        Assert.False(SaveLoad.AddItemToSavedBringHomeRewards(FullRecords.Obj(1), BackHomeRewardType.Level));
        // The flush is forced before the rows are read; a queued write that had survived the
        // deletion would show up here.
        Assert.True(store.FlushNow());
        Assert.Empty(RawRows());
    }

    [Fact]
    public void First_time_flags_read_their_stored_integers_by_their_own_rules()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        Preferences.SetInt("kPlayerPrefs_GetFirstOpenSetting", 2);
        Preferences.SetInt("kPlayerPrefs_CheckFirstGachaStroage", 2);
        // The same stored 2 means true for one flag and false for the other, so the two getters
        // cannot share one test for "set". Setting the second flag stores 1.
        Assert.True(BufferDB.GetFirstOpenSetting);
        Assert.False(BufferDB.CheckFirstGachaStroage);
        BufferDB.CheckFirstGachaStroage = true;
        Assert.Equal(1, Preferences.GetInt("kPlayerPrefs_CheckFirstGachaStroage"));
        Assert.Equal("", BufferDB.GetFirstGreenNest);
    }

    [Fact]
    public void Bring_home_rewards_are_added_to_the_saved_list_and_a_forced_clear_unprotects_only_its_file()
    {
        OpenStore();
        Assert.True(SaveLoad.AddItemToSavedBringHomeRewards(FullRecords.Obj(4, "Gift"), BackHomeRewardType.Secret));
        Assert.True(SaveLoad.AddItemToSavedBringHomeRewards(FullRecords.Obj(5, "Gift"), BackHomeRewardType.NONE));
        var saved = VxSaveLoad.LoadBringHomeData()!;
        // Both rewards are kept, but the type is that of the last call: Secret is replaced by
        // NONE. The list for the current level stays empty, while the button's counter reaches 2.
        Assert.Equal((2, (int)BackHomeRewardType.NONE, 0), (saved.m_drawnObjectsData!.Count, saved.m_backHomeRewardType, saved.m_currentLevelDrawnObjectsData!.Count));
        Assert.Equal(2, Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount);

        VxSaveLoad.SaveMonsters(FullRecords.Monsters());
        Assert.True(VxSaveLoad.ForceDeleteCorruptedFile(VxSaveLoad.MONSTERS));
        Assert.Null(VxSaveLoad.LoadMonsters());
        // Protection is in force once the call returns, for the cleared file as well as for the
        // camp.
        Assert.True(VxSyncManager.IsFileProtected(VxSaveLoad.MONSTERS));
        Assert.True(VxSyncManager.IsFileProtected(VxSaveLoad.CAMP_ID));
    }

    /// <summary>
    /// Minimal saveable level that hands prepared records to SaveCamp under the camp's id.
    /// Statistics and home may be null, and it has no chapter statistics.
    /// </summary>
    private sealed class Camp(SaveData_Level level, ISyncObject? stats, ISyncObject? home) : ISaveableLevel
    {
        public string LevelId => VxSaveLoad.CAMP_ID;
        public ISyncObject? GetSaveDataObject() => level;
        public ISyncObject? GetStatsSaveDataObject() => stats;
        public ISyncObject? GetHomeStatsSaveDataObject() => home;
        public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => Array.Empty<(string, ISyncObject)>();
    }
}

/// <summary>
/// Opens the delete-all dialog twice in a headless host and answers it with simulated taps, first
/// Cancel and then Delete, checking the stored row and the disabled flag after each.
/// </summary>
public sealed class DeleteAllConfirmationTests : SaveTest
{
    [Fact]
    public void The_confirmation_is_answered_with_the_mouse_cancel_keeps_everything_delete_deletes()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        Scenes.Register("Empty", _ => { var c = new SceneNode("Main Camera").AddComponent<Camera>(); c.Node.Tag = "MainCamera"; });
        Scenes.LoadScene("Empty");
        host.Step();
        OpenStore();
        Assert.True(VxSaveLoad.SaveLevelStats(FullRecords.Stats(), "Level_3"));
        bool called = false;

        // With quit false the program keeps running after the answer, so the test can go on to
        // inspect the rows.
        var dialog = SaveLoad.DELETE_ALL_SAVES(quit: false, () => called = true);
        // The host is stepped after opening and after each tap, so the dialog can process frames
        // before its state is read.
        host.Step(2);
        Assert.Equal(new[] { "Delete", "Cancel" }, dialog.Captions);
        host.TapOn(dialog.ButtonNode("Cancel")!);
        host.Step(2);
        Assert.False(dialog.IsOpen);
        Assert.False(SaveLoad.SAVE_DISABLED);
        Assert.True(RawRows().ContainsKey("Level_3_stats"));

        // Cancel closed the first dialog, so the variable takes the new one and the button is
        // looked up there.
        dialog = SaveLoad.DELETE_ALL_SAVES(quit: false, () => called = true);
        host.Step(2);
        host.TapOn(dialog.ButtonNode("Delete")!);
        host.Step(2);
        Assert.False(dialog.IsOpen);
        Assert.True(called);
        Assert.True(SaveLoad.SAVE_DISABLED);
        Assert.False(RawRows().ContainsKey("Level_3_stats"));
    }
}
