/*
 * Takes the save records of objects, cells, fog, boards, creatures and the enemy director through
 * two encodings, the VxSyncObject tree with its JSON text and the binary stream. Full supplies a
 * richly filled object record, and ThroughJson and ThroughBytes carry data through one encoding
 * and back. Results are often compared as the JSON of a fresh export, which covers the exported
 * fields at once. Other tests spoil a tree by its numeric keys or write a stream by hand, to see
 * which input falls back to a default and which refuses the record.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>The save records of boards, cells, fog and objects: both encodings, the faults they guard against.</summary>
public sealed class BoardRecordTests : BoardTest
{
    /// <summary>
    /// Both classes keep static state that outlasts a test, so each test begins by clearing it.
    /// </summary>
    public BoardRecordTests() { DrawnObject.ResetForTests(); SaveFloats.ResetForTests(); }

    public override void Dispose()
    {
        DrawnObject.ResetForTests();
        // The hooks are static on the board, so any left in place would also serve the next test.
        global::Zarvo.Korvane.Board.RestoreHooks = new NoBoardObjectRestoreHooks();
        base.Dispose();
    }

    /// <summary>
    /// Goes through real text, so a value that JSON cannot carry fails here and not in a later
    /// comparison.
    /// </summary>
    private static VxSyncObject ThroughJson(VxSyncObject tree)
    {
        Assert.True(VxSyncObject.TryParse(tree.WriteToJson(), out var back));
        return back;
    }

    /// <summary>
    /// The writer is disposed before the bytes are copied, so nothing is left in a buffer. An
    /// exception thrown inside read passes through to the caller, so tests that expect one catch it
    /// within their own lambda.
    /// </summary>
    private static T ThroughBytes<T>(Action<VxBinaryWriter> write, Func<VxBinaryReader, T> read)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) write(w);
        using var r = new VxBinaryReader(ms.ToArray());
        return read(r);
    }

    /// <summary>
    /// Builds a new record at each call, so a test may alter its copy freely. Several numbers are
    /// chosen to show a loss of width: the id ulong.MaxValue - 7 is beyond what a double holds
    /// exactly, and 4,200,000,000 is beyond a signed 32-bit integer.
    /// </summary>
    private static SaveData_DrawnObject Full() => new()
    {
        m_guid = ulong.MaxValue - 7, m_blueprintName = "Nothing_Known", m_position = new Vector3(1.5f, -2.25f, 0.5f),
        m_tapsLeft = 2, m_startingTaps = 3, m_onTapCostPaid = true,
        m_exists_tapRechargeTimer = true, m_tapRechargeTimer = new SaveData_Timer { m_timeLeft = 4, m_originalTime = 9 },
        m_exists_harvestCharges = true, m_harvestChargesLeft = 6, m_startingHarvestCharges = 8, m_levelharvestChargesLeft = 2,
        m_exists_constructible = true,
        m_constructibleData = new SaveData_Constructible { m_targetBlueprintName = "Hut", m_timeLeft = new SaveData_Timer { m_timeLeft = 1 }, m_lastBuildTime = 1_700_000_000_123 },
        m_customLootBundle = new SaveData_LootBundle { m_blueprintLoot = new() { "Coin_1" }, m_instanceLoot = new() { new() { m_guid = 5_000_000_000, m_blueprintName = "Inner" } } },
        m_exists_monsterData = true, m_monsterData = new SaveData_Monster { m_homeLevelID = "Level_Home", m_name = "Pim" },
        m_exists_monsterHome = true, m_monsterHomeComponent = new SaveData_MonsterHome { m_sleeperGuids = new() { ulong.MaxValue }, m_relaxerGuids = new(), m_fittedGuids = new() { 3 } },
        m_exists_enemyNexus = true, m_enemyNexus = new SaveData_EnemyNexus { m_enemyBlueprintName = "Grub", m_spawned = true },
        m_hp = 12.5f, m_strength = 3, m_exists_alarmBonus = true, m_alarmBonusId = "Clock_2", m_alarmBonusStartingTime = 638_000_000_000_000_000,
        m_widthInTiles = 2, m_heightInTiles = 1, m_isOriginalObjectInitialized = true, m_isGoalCustomLoot = true, m_landMarkLevel = 3,
        m_lastCliamRewardTime = 1_700_000_000, m_landMarkChestUnlockTime = 4_200_000_000, m_zone = 4, m_isHighProbability = true, m_unlockFromArea = "A4",
    };

    [Fact]
    public void An_object_record_round_trips_exactly_through_json_and_bytes_including_64_bit_ids()
    {
        var record = Full();
        // The exported text is the yardstick: a field that is lost or changed on the way makes the
        // two strings differ.
        var expected = record.Export().WriteToJson();
        Assert.Equal(expected, new SaveData_DrawnObject(ThroughJson(record.Export())).Export().WriteToJson());
        var read = ThroughBytes(record.Write, r => new SaveData_DrawnObject(r));
        Assert.Equal(ulong.MaxValue - 7, read.m_guid);
        Assert.Equal(4_200_000_000, read.m_landMarkChestUnlockTime);   // past 2038: the chest time is 64-bit both ways
        Assert.Equal(ulong.MaxValue, read.m_monsterHomeComponent!.m_sleeperGuids![0]);
        Assert.Equal(5_000_000_000UL, read.m_customLootData!.m_instanceLoot![0].m_guid);
        Assert.Equal(SaveData_DrawnObject.Format, read.m_Format);
        // The format number is set to 0 on both sides, so the comparison below is about the data
        // and not about which path filled that number.
        read.m_Format = 0;
        var viaTree = new SaveData_DrawnObject(record.Export());
        viaTree.m_Format = 0;
        // the byte form carries no list keys for an empty relaxer list, the attribute objects or the season flag: compare the tree of both
        Assert.Equal(viaTree.Export().WriteToJson(), read.Export().WriteToJson());
    }

    [Fact]
    public void Key_27_26_and_38_carry_version_goal_loot_and_initialization_as_stored()
    {
        var tree = Full().Export();
        // The order of the keys is part of the check: 27 comes before 26 in the export, straight
        // after 25.
        Assert.Equal(new[] { "25", "27", "26" }, tree.GetKeys().SkipWhile(k => k != "25").Take(3));
        Assert.Equal(true, tree.GetValue(27));
        // Key 38 holds the format number of the record, 11 here.
        Assert.Equal(11, tree.GetInt(38));

        var old = Full().Export();
        // Without key 27 the import takes goal loot as off and the object as initialized, even
        // though key 26 says false.
        old.Map.Remove("27");
        old.SetValue(26, false);
        var imported = new SaveData_DrawnObject(old);
        Assert.True(imported.m_isOriginalObjectInitialized);
        Assert.False(imported.m_isGoalCustomLoot);

        var versioned = Full().Export();
        // Key 27 may hold a number in place of a flag. A 6 there must not count as true, so goal
        // loot comes out off although Full turns it on.
        versioned.SetValue(27, 6);
        Assert.False(new SaveData_DrawnObject(versioned).m_isGoalCustomLoot);
    }

    /// <summary>
    /// Only the start time falls back: "-5" and a missing key both give 0, a valid tick count is
    /// kept, and the flag for the bonus stays true in all three cases.
    /// </summary>
    [Theory]
    [InlineData("-5", true, 0L)]
    [InlineData(null, true, 0L)]
    [InlineData("638000000000000000", true, 638_000_000_000_000_000L)]
    public void An_alarm_start_that_is_negative_or_missing_imports_as_zero(string? stored, bool flag, long expected)
    {
        var tree = Full().Export();
        if (stored is null) tree.Map.Remove("22"); else tree.SetValue(22, stored);
        var r = new SaveData_DrawnObject(tree);
        Assert.Equal((flag, expected), (r.m_exists_alarmBonus, r.m_alarmBonusStartingTime));
    }

    [Fact]
    public void Missing_parts_read_as_absent_and_an_empty_construction_node_clears_its_flag()
    {
        var tree = Full().Export();
        // The node is present but empty, which must read the same as no construction at all: flag
        // off and data null.
        tree.SetValue(10, new VxSyncObject());
        // Position (key 2) and taps (key 3) have flags that tell absent from zero. The other three
        // values have none and simply read as 0.
        foreach (var k in new[] { "2", "3", "29", "31", "35" }) tree.Map.Remove(k);
        var r = new SaveData_DrawnObject(tree);
        Assert.False(r.m_exists_constructible);
        Assert.Null(r.m_constructibleData);
        Assert.False(r.m_exists_position);
        Assert.False(r.m_exists_tapsLeft);
        Assert.Equal((0L, 0, 0L), (r.m_lastCliamRewardTime, r.m_levelharvestChargesLeft, r.m_landMarkChestUnlockTime));
        // A missing position stays missing in the next export, so loading and saving again does
        // not place the object at the origin.
        Assert.False(r.Export().HasKey(2));
    }

    [Fact]
    public void Ids_that_do_not_parse_get_fresh_ids_from_the_counter_and_are_logged()
    {
        using var host = HeadlessHost.Start();
        DrawnObject.s_guidCounter = 40;
        // Neither text is an unsigned 64-bit number: "12x" has a letter and "-3" a sign.
        var a = Full().Export(); a.SetValue(0, "12x");
        var b = Full().Export(); b.SetValue(0, "-3");
        var ra = new SaveData_DrawnObject(a);
        var rb = new SaveData_DrawnObject(b);
        // Each bad id takes the counter's value and then moves it on, in the order of import: 40,
        // then 41, leaving 42 for the next object.
        Assert.Equal((40UL, 41UL), (ra.m_guid, rb.m_guid));
        Assert.Equal(42UL, DrawnObject.s_guidCounter);
        Assert.Contains(host.Log, e => e.Message.Contains("Failed to import DrawnObject guid: '12x'"));
        Assert.False(SaveData_DrawnObject.ValidateDrawnObjectGuid(a));
        // A tree with no id passes validation. It is an id that is present and does not parse that
        // fails.
        Assert.True(SaveData_DrawnObject.ValidateDrawnObjectGuid(new VxSyncObject()));
    }

    [Fact]
    public void Non_finite_floats_are_saved_as_zero_and_logged_once_so_the_save_still_writes()
    {
        using var host = HeadlessHost.Start();
        var record = Full();
        // JSON has no number for NaN or infinity, so one such value left in the tree could keep
        // the whole save from being written.
        record.m_hp = float.NaN;
        record.m_strength = float.PositiveInfinity;
        record.m_position = new Vector3(float.NaN, 2, float.NegativeInfinity);
        record.m_deathTimerData = new SaveData_Timer { m_timeLeft = float.NaN, m_originalTime = float.PositiveInfinity };
        record.m_exists_deathTimer = true;
        // Exports the same record twice, so that the single log line checked at the end shows that
        // the second export stays quiet.
        var twice = new[] { record.Export(), record.Export() };
        var back = new SaveData_DrawnObject(ThroughJson(twice[1]));
        // Each component is judged alone: the position (NaN, 2, -infinity) becomes (0, 2, 0) and
        // keeps its sound middle value.
        Assert.Equal((0f, 0f, new Vector3(0, 2, 0)), (back.m_hp, back.m_dynamicStrength, back.m_position));
        Assert.Equal((0f, 0f), (back.m_deathTimerData!.m_timeLeft, back.m_deathTimerData.m_originalTime));
        Assert.Single(host.Log, e => e.Message.Contains("hit points of Nothing_Known"));
    }

    [Fact]
    public void A_record_from_a_newer_game_is_refused_in_both_encodings_and_a_corrupt_tree_is_quarantined_not_thrown()
    {
        using var host = HeadlessHost.Start();
        var tree = Full().Export();
        // 12 is one above the format that Full exports, which is enough to refuse the tree.
        tree.SetValue(38, 12);
        Assert.Throws<UnsupportedSaveFormatException>(() => new SaveData_DrawnObject(tree));

        // The stream holds no more than a format number and an id. The reader must refuse it on
        // the number, since reading on would run out of bytes and give an EndOfStreamException
        // instead. The exception is caught inside the lambda and handed back as the result.
        var bytes = ThroughBytes(w => { w.Write(12); w.Write(1UL); }, r => Record.Exception(() => new SaveData_DrawnObject(r)));
        Assert.IsType<UnsupportedSaveFormatException>(bytes);
        // If the board reader threw nothing, the result would be null. The fallback exception then
        // makes the type check fail with a message that says why.
        Assert.IsType<UnsupportedSaveFormatException>(ThroughBytes(w => w.Write(4), r => Record.Exception(() => new SaveData_Board(r))) ?? new Exception("board format 4 was read"));

        var corrupt = Full().Export();
        corrupt.SetValue(3, "lots");
        var record = new SaveData_DrawnObject();
        // TryImport turns the refusal that the constructor throws into a plain false.
        Assert.False(VxSaveLoad.TryImport(record, tree, "Level_Home"));
        // Taps that are no number are a fault; the object keeps its other values and its starting taps.
        Assert.True(VxSaveLoad.TryImport(record, corrupt, "Level_Home"));
        Assert.Equal(record.m_startingTaps, record.m_tapsLeft);
    }

    [Fact]
    public void Cells_boards_and_fog_follow_their_stored_forms()
    {
        var plain = new SaveData_Cell { m_xIndex = 3, m_yIndex = 7, m_zone = 2 };
        var tree = plain.Export();
        Assert.Equal("3_7", plain.GUID);
        // A cell with no death component still exports a node under key 2, an empty one, and the
        // import below must take it as absent.
        Assert.True(tree.GetSyncObject(2).IsEmpty());
        Assert.False(new SaveData_Cell(tree).m_exists_deathComponent);

        var dead = new SaveData_Cell { m_xIndex = 1, m_yIndex = 1, m_exists_deathComponent = true, m_isKeyhole = true, m_isUnlocked = true, m_keyedFogGroupIdName = "B4", m_keyObjectBlueprintName = "Key_B4", m_isFrozen = true };
        dead.m_deathSaveData = new SaveData_FilledWithDeath { m_deadLevel = 2, m_hp = 50, m_maxHP = 80, m_revivalPoints = 4, m_revivalPointsMultiplier = 1.5f, m_deadFloorBlueprintName = "Floor" };
        // The fog map is an array of columns: two columns of three cells here. The flat list of
        // names checked further down runs through the first column and then the second.
        var board = new SaveData_Board { m_cellsData = { plain, dead }, m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = new[] { new[] { FogGroupID.NONE, FogGroupID.A4, FogGroupID.B4 }, new[] { FogGroupID.A, FogGroupID.NONE, FogGroupID.A4 } } } };
        var json = board.Export().WriteToJson();
        Assert.Equal(json, new SaveData_Board(ThroughJson(board.Export())).Export().WriteToJson());
        Assert.Equal(json, ThroughBytes(board.Write, r => new SaveData_Board(r)).Export().WriteToJson());
        Assert.Equal(new[] { "NONE", "A4", "B4", "A", "NONE", "A4" }, board.m_fogMapData.GetStringListOfFogMapIDs());

        // Columns are stored under "0" and "2" with nothing under "1". The array gets one place
        // per stored column, so two, and is filled by index: place 0 reads its column, place 1
        // finds none and stays empty, and "2" lies outside. The unknown name "Nonsense" becomes
        // NONE.
        var gappy = new VxSyncObject();
        var map = new VxSyncObject();
        var col = new VxSyncObject(); col.SetValue(0, "A4"); col.SetValue(1, "Nonsense");
        map.SetValue("0", col); map.SetValue("2", col);
        gappy.SetValue(0, map);
        var fog = new SaveData_FogMap(gappy);
        Assert.Equal(2, fog.m_fogGroupIDMap!.Length);
        Assert.Equal(new[] { FogGroupID.A4, FogGroupID.NONE }, fog.m_fogGroupIDMap[0]);
        Assert.Empty(fog.m_fogGroupIDMap[1]);

        // The stream is a format number of 0 and nothing more, so the reader must stop there or
        // run off the end. The cell list is set to null beforehand to show that Read does not
        // touch it.
        var format0 = ThroughBytes(w => w.Write(0), r => { var b = new SaveData_Board { m_cellsData = null! }; b.Read(r); return b; });
        Assert.Null(format0.m_cellsData);
        Assert.Null(format0.m_fogMapData);
    }

    [Fact]
    public void Component_records_keep_their_defaults_and_the_enemy_director_round_trips_through_bytes_without_onslaughts()
    {
        var monster = new SaveData_Monster(new SaveData_Monster { m_name = "Pim" }.Export());
        Assert.False(monster.m_exists_carryObject);
        // A format 2 stream carries no fit state, so the reader supplies "None". It must also stop
        // after the name, as no bytes follow.
        var format2 = ThroughBytes(w => { w.Write(2); w.Write("a"); w.Write("b"); w.Write(false); w.Write(3); w.Write("Pim"); }, r => new SaveData_Monster(r));
        Assert.Equal(("None", "Pim", 3), (format2.m_fitState, format2.m_name, format2.m_workCapacityLeft));

        var home = new SaveData_MonsterHome(new SaveData_MonsterHome().Export());
        Assert.Empty(home.m_sleeperGuids!);
        // An id in a list that does not parse is dropped, so "7" and "x" give one entry. It gets
        // no fresh number, unlike the id of an object itself.
        var badIds = new VxSyncObject(); var ids = new VxSyncObject(); ids.SetValue(0, "7"); ids.SetValue(1, "x"); badIds.SetValue(0, ids);
        Assert.Equal(new[] { 7UL }, new SaveData_MonsterHome(badIds).m_sleeperGuids);

        var build = new SaveData_Constructible(new VxSyncObject());
        Assert.Equal(0, build.m_lastBuildTime);

        // An empty tree gives an empty list of instances, which callers can loop over, but null
        // for the attributes.
        var loot = LootBundleRecord.Import(new VxSyncObject());
        Assert.Empty(loot.m_instanceLoot!);
        Assert.Null(loot.m_attributesBundle);

        var director = new SaveData_EnemyDirector { m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone, m_totalSpawned_Normal = 9, m_spawnTimer = new SaveData_Timer { m_timeLeft = 2 } };
        var again = ThroughBytes(director.Write, r => new SaveData_EnemyDirector(r));
        // The last pair adds 99 to both sides, so it holds when the spawn point total comes back
        // as 0.
        Assert.Equal((EnemyDirectorSpawnStateID.InSpawnZone, 9, 2f, 99), (again.m_spawnState, again.m_totalSpawned_Normal, again.m_spawnTimer!.m_timeLeft, again.m_initialSpawnPointItemLevelTotal + 99));
        // The stream breaks off after two strings, the first of them no known state. The lambda
        // turns an EndOfStreamException alone into null, so an exception of another kind, such as
        // one about the unknown name, would fail the test.
        var unknown = ThroughBytes(w => { w.Write(1); w.Write("Sideways"); w.Write("Storm"); }, r => { try { return new SaveData_EnemyDirector(r); } catch (EndOfStreamException) { return null; } });
        Assert.Null(unknown);   // a cut stream propagates to the parent
    }
}
