/*
 * Checks that the writer which turns save records straight into JSON text gives the same text as
 * exporting them to key trees and writing those. The fixtures supply records with awkward numbers,
 * strings, nulls and repeats, and the first group of tests compares both texts in memory. The
 * second group sends such camps through the save store and looks at the raw row, the game state
 * and the reported errors. Small hand-written records drive the writer to its nesting limit and
 * out of shape, where it must give null instead of text.
 */
using System.Numerics;
using Melvar.JSON;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save.BoardRecords;

/// <summary>Records with every part filled in, awkward values included, for the save text tests.</summary>
internal static class RichRecords
{
    /// <summary>
    /// Mixes quotes, a backslash, a slash, control characters, accented and Chinese letters and a
    /// surrogate pair, so escaping is put to the test wherever a record holds this text.
    /// </summary>
    public const string Awkward = "P\u00efm \"the\" \\ / \u00e9\u4e2d\ud83d\ude00\n\t\u0001~";

    /// <summary>
    /// An object with every part. A read turns "-0" into 0 and drops a null loot name, so a record meant to come back
    /// exactly (<paramref name="exact"/>) has neither, nor a bundle without a name list or a null area (a read fills both in).
    /// </summary>
    public static SaveData_DrawnObject Object(ulong id, bool exact = false) => Object(id, exact ? 0f : -0f, exact ? "Coin_2" : null);

    /// <summary>
    /// The zero argument reaches the position, the timer range and the strength; lootName steers
    /// the second loot name, the inner bundle's name list and the area. RefilledRecordTests builds
    /// on the exact form and requires each field to differ from a new record's, so a field left at
    /// its default here fails there unless that test sets it itself.
    /// </summary>
    private static SaveData_DrawnObject Object(ulong id, float zero, string? lootName) => new()
    {
        m_guid = id, m_blueprintName = Awkward, m_position = new Vector3(float.NaN, zero, 1e-7f),
        m_tapsLeft = 7, m_startingTaps = int.MaxValue, m_onTapCostPaid = true,
        m_exists_tapRechargeTimer = true,
        m_tapRechargeTimer = new SaveData_Timer { m_timeLeft = float.PositiveInfinity, m_originalTime = 1e20f, m_exists_timeRange = true, m_timeRange = new SaveData_RangeF { m_min = zero, m_max = float.Epsilon } },
        m_exists_harvestCharges = true, m_harvestChargesLeft = 6, m_startingHarvestCharges = 8, m_levelharvestChargesLeft = 2,
        m_exists_deathTimer = true, m_deathTimerData = new SaveData_Timer { m_timeLeft = 0.1f, m_originalTime = float.NaN },
        m_exists_constructible = true,
        m_constructibleData = new SaveData_Constructible { m_targetBlueprintName = null, m_timeLeft = new SaveData_Timer { m_timeLeft = 1 }, m_lastBuildTime = long.MinValue, m_lnadMarkBuildFinishTime = long.MaxValue },
        m_customLootBundle = new SaveData_LootBundle
        {
            m_blueprintLoot = new() { "Coin_1", lootName!, Awkward }, m_attributesStrength = float.NegativeInfinity, m_attributeKinds = new() { 3, -1 }, m_isSeasonReward = true,
            m_instanceLoot = new() { new() { m_guid = 5_000_000_000, m_blueprintName = "Inner" } },
            m_attributesBundle = new SaveData_LootBundle { m_blueprintLoot = lootName is null ? null : new(), m_instanceLoot = new() { new() { m_guid = ulong.MaxValue, m_blueprintName = "Attr" } } },
        },
        m_exists_objectLabelComponent = true, m_objectLabelComponent = new SaveData_ObjectLabelComponent { m_labelText = Awkward },
        m_exists_monsterData = true,
        m_monsterData = new SaveData_Monster { m_homeLevelID = "Level_Home", m_name = Awkward, m_fitState = null, m_exists_carryObject = true, m_carryObject = new() { m_guid = 12, m_blueprintName = "Carried" } },
        m_exists_monsterHome = true,
        m_monsterHomeComponent = new SaveData_MonsterHome { m_sleeperGuids = new() { ulong.MaxValue }, m_relaxerGuids = null, m_fittedGuids = new() { 3 }, m_existsSleepAppt = true, m_sleepTimeAppointment = new SaveData_TimeStamp { m_timestamp = ulong.MaxValue } },
        m_exists_enemyNexus = true, m_enemyNexus = new SaveData_EnemyNexus { m_enemyBlueprintName = "Grub", m_spawned = true },
        m_exists_spawnChargesLeft = true, m_spawnChargesLeft = 4,
        m_hp = float.NaN, m_strength = zero, m_exists_alarmBonus = true, m_alarmBonusId = null, m_alarmBonusStartingTime = 638_000_000_000_000_000,
        m_widthInTiles = 2, m_heightInTiles = 1, m_isOriginalObjectInitialized = true, m_isGoalCustomLoot = true, m_landMarkLevel = 3,
        m_VendingMachineExperience = 7, m_VendingMachineLevel = 9,
        m_lastCliamRewardTime = 1_700_000_000, m_landMarkChestUnlockTime = 4_200_000_000, m_zone = 4, m_isHighProbability = true, m_unlockFromArea = lootName is null ? null! : "A4",
    };

    /// <summary>A board with odd cells and fog; a missing fog column (which a read closes up) only where asked.</summary>
    public static SaveData_Board Board(bool missingColumn = true) => new()
    {
        m_cellsData = new()
        {
            new() { m_xIndex = 0, m_yIndex = 0, m_isKeyhole = true, m_keyedFogGroupIdName = Awkward, m_keyObjectBlueprintName = null!, m_zone = -3 },
            null!,
            new() { m_xIndex = 1, m_yIndex = -1, m_exists_deathComponent = true, m_deathSaveData = new SaveData_FilledWithDeath { m_deadLevel = 2, m_revivalPointsMultiplier = float.NaN, m_deadFloorBlueprintName = null } },
            new() { m_xIndex = 0, m_yIndex = 0, m_isFrozen = true },   // the same position again: its place stays, its record wins
            new() { m_xIndex = 12, m_yIndex = 10, m_exists_deathComponent = true, m_deathSaveData = null },
        },
        m_fogMapData = new SaveData_FogMap { m_fogGroupIDMap = missingColumn
            ? new[] { new[] { FogGroupID.A4, FogGroupID.NONE }, null!, new[] { (FogGroupID)999, FogGroupID.J } }
            : new[] { new[] { FogGroupID.A4, FogGroupID.NONE }, new[] { FogGroupID.G, FogGroupID.J } } },
    };

    /// <summary>
    /// Uses the board with the missing fog column, which a read closes up. A test that needs the
    /// text to come back unchanged after a load has to build its camp with missingColumn: false
    /// instead.
    /// </summary>
    public static CampRecord Camp(params SaveData_DrawnObject[] objects) => new() { Board = Board(), Objects = objects.ToList() };
}

/// <summary>The save text written straight from the records, against the text of their key trees.</summary>
public sealed class SaveTextTests : CampTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this reset runs before every one
    /// of them and no test starts with what another left in SaveFloats.
    /// </summary>
    public SaveTextTests() => SaveFloats.ResetForTests();

    [Fact]
    public void The_camp_with_every_starter_kind_loot_orbs_and_awkward_values_writes_the_same_bytes_as_its_key_tree()
    {
        using var host = StartWithRepoContent();
        LoadCampContent();
        var board = BuildCampBoard();
        host.Step(2);
        foreach (var chain in DiscoveryChain.Chains.Values)
            DrawnObject.CreateInFreeCell(chain.Members.First().BlueprintName)!.MainInitialization();
        var orb = DrawnObject.CreateInFreeCell(DiscoveryChain.Chains.Values.First().Members.First().BlueprintName)!;
        orb.MainInitialization();
        orb.CustomLootBundle.AddLoot(DiscoveryChain.Chains.Values.Last().Members.First().BlueprintName);
        host.Step(2);

        var camp = CampRecord.Capture(board);
        // Makes sure the capture really holds a loot bundle with names in it; otherwise the equal
        // texts below would not cover loot from a live object.
        Assert.Contains(camp.Objects, o => o.m_customLootBundle is { m_blueprintLoot.Count: > 0 });
        // The awkward object joins the captured record only, not the board, so its values need not
        // be ones a living object could have.
        camp.Objects.Add(RichRecords.Object(ulong.MaxValue - 7));
        var written = SaveJsonWriter.Shared.WriteToText(camp);
        var expected = camp.Export().WriteToJson();
        // Objects are compared one at a time before the whole camp, so a mismatch shows up in a
        // short text rather than somewhere in the full save.
        for (int i = 0; i < camp.Objects.Count; i++)
            Assert.Equal(camp.Objects[i].Export().WriteToJson(), SaveJsonWriter.Shared.WriteToText(new OneObject(camp.Objects[i])));
        Assert.Equal(expected, written);

        // and what it wrote reads back into records that both writers write alike
        Assert.True(VxSyncObject.TryParse(written, out var tree));
        var back = new CampRecord();
        back.Import(tree);
        Assert.Equal(camp.Objects.Count, back.Objects.Count);
        // The records read back are compared with their own key tree, not with the first text:
        // reading turns -0 into 0 and drops the null loot name, so the text may rightly differ
        // from what was written before.
        Assert.Equal(back.Export().WriteToJson(), SaveJsonWriter.Shared.WriteToText(back));
    }

    [Fact]
    public void A_levels_camera_and_goals_written_from_their_fields_are_the_bytes_of_their_key_trees_write_after_write()
    {
        var level = new SaveData_Level
        {
            m_cameraData = new SaveData_Camera(new System.Numerics.Vector3(-0f, 21.41f, float.Epsilon), 3.1f),
            // A repeated id keeps its first place with its last goal; a goal with no id (or one no key may be) is keyed by its place.
            m_goals = [new SaveData_Goal { m_localID = "g1", m_timesDoneSoFar = 1 }, new SaveData_Goal { m_localID = "g2" }, null!,
                new SaveData_Goal { m_localID = "g1", m_timesDoneSoFar = 5, m_completed = true }, new SaveData_Goal(), new SaveData_Goal { m_localID = "a\"b" }],
            m_daily_goals = [new SaveData_Goal { m_localID = "d1", m_everViewed = true }, new SaveData_Goal { m_localID = "d1" }],
        };
        // One writer does all three writes. The second round shows that nothing is left over from
        // the first, such as ids already seen among the goals.
        var writer = new SaveJsonWriter();
        for (int round = 0; round < 2; round++) Assert.Equal(level.Export().WriteToJson(), writer.WriteToText(level));
        // The same writer now gets a much smaller level, with one goal list empty and the other
        // null, so text or goals kept from the fuller writes would show up.
        level.m_goals.Clear();
        level.m_daily_goals = null;
        level.m_cameraData = new SaveData_Camera(new System.Numerics.Vector3(1e30f, -7.25f, 0), float.MaxValue);
        Assert.Equal(level.Export().WriteToJson(), writer.WriteToText(level));
    }

    [Fact]
    public void Hand_made_boards_with_repeated_cells_null_cells_and_unnamed_fog_write_the_same_bytes()
    {
        // The second object is a new record with nothing set, so defaults are compared next to the
        // filled one. The board brings the null cell, the repeated position and the fog value
        // without a name.
        var camp = RichRecords.Camp(RichRecords.Object(1), new SaveData_DrawnObject());
        Assert.Equal(camp.Export().WriteToJson(), SaveJsonWriter.Shared.WriteToText(camp));
        Assert.Equal(new CampRecord().Export().WriteToJson(), SaveJsonWriter.Shared.WriteToText(new CampRecord()));
        // Goes one step beyond the empty camp above: a board is present, but its cell list is null
        // and its fog map was never filled.
        var bare = new CampRecord { Board = new SaveData_Board { m_cellsData = null!, m_fogMapData = new SaveData_FogMap() } };
        Assert.Equal(bare.Export().WriteToJson(), SaveJsonWriter.Shared.WriteToText(bare));
    }

    /// <summary>One object as a record of its own, so a difference names the object.</summary>
    private sealed class OneObject(SaveData_DrawnObject o) : IJsonSaveRecord
    {
        /// <summary>
        /// The writer under test calls WriteJson; Export only completes the interface and passes on
        /// the object's own tree.
        /// </summary>
        public VxSyncObject Export() => o.Export();
        public void Import(VxSyncObject tree) { }
        public void WriteJson(SaveJsonWriter w) => o.WriteJson(w);
    }
}

/// <summary>The save text through the store: what reaches the table, what the game state holds, old rows, refusals.</summary>
public sealed class SaveTextStoreTests : SaveTest
{
    public SaveTextStoreTests() => SaveFloats.ResetForTests();

    private static bool Save(CampRecord camp) => VxSaveLoad.SaveCamp(new SaveableCamp(camp), false);

    [Fact]
    public void A_saved_camp_reaches_the_table_as_its_key_tree_text_and_the_game_state_reads_as_that_tree()
    {
        using var store = OpenStore();
        var camp = RichRecords.Camp(RichRecords.Object(9_000_000_001), RichRecords.Object(2));
        var expected = camp.Export().WriteToJson();
        Assert.True(Save(camp));
        // Reads the row itself, so the comparison covers what was stored and not only what the
        // store holds in memory.
        Assert.Equal(expected, RawRows()[VxSaveLoad.CAMP_ID]);

        var state = store.GetGameState(VxSaveLoad.CAMP_ID);
        // After a save the game state still holds the text and has not been parsed into a tree.
        // The two data checks that follow must get their answer without changing that.
        Assert.True(state.IsStoredText);
        Assert.True(VxSaveLoad.HasGameData(VxSaveLoad.CAMP_ID));
        Assert.True(SyncData_Level.HasData(state));
        Assert.True(state.IsStoredText);   // the checks above needed no parse
        // Counting comes after the last check for stored text, so the test does not depend on
        // whether it causes a parse.
        Assert.Equal(camp.Export().GetCount(), state.GetCount());
        var loaded = VxSaveLoad.Load<CampRecord>(VxSaveLoad.CAMP_ID)!;
        Assert.Equal(2, loaded.Objects.Count);
        Assert.Equal(9_000_000_001UL, loaded.Objects[0].m_guid);
        Assert.Equal(RichRecords.Awkward, loaded.Objects[0].m_monsterData!.m_name);

        // once read, the tree is the live one: a change to it is what it writes from then on
        state.GetSyncObjectReference((int)SyncData_Level.Keys.DrawnObjects).Clear();
        Assert.False(state.IsStoredText);
        // Only the objects branch was cleared, so it alone writes as an empty object, while the
        // whole state must no longer match the saved text.
        Assert.Equal("{}", state.GetSyncObjectReference((int)SyncData_Level.Keys.DrawnObjects).WriteToJson());
        Assert.NotEqual(expected, state.WriteToJson());
    }

    [Fact]
    public void A_second_save_replaces_the_first_and_an_empty_camp_over_a_full_one_is_refused_with_the_row_kept()
    {
        using var store = OpenStore();
        Assert.True(Save(RichRecords.Camp(RichRecords.Object(1))));
        var second = RichRecords.Camp(RichRecords.Object(2), RichRecords.Object(3));
        Assert.True(Save(second));
        var text = RawRows()[VxSaveLoad.CAMP_ID];
        Assert.Equal(second.Export().WriteToJson(), text);

        // This camp still has a full board; only its object list is empty. That is enough for the
        // save to be refused.
        Assert.False(Save(RichRecords.Camp()));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "ProgressLossException");
        Assert.Equal(text, RawRows()[VxSaveLoad.CAMP_ID]);
        // The state in memory must keep the second camp too. If only the row survived, the refused
        // camp could still be read back from the store.
        Assert.Equal(text, store.GetGameState(VxSaveLoad.CAMP_ID).WriteToJson());
    }

    [Fact]
    public void A_row_written_by_the_key_tree_writer_loads_unchanged_and_saves_back_to_the_same_text()
    {
        // Both fixtures are in their exact form, since the text must survive a load and a save
        // unchanged. The ids 0 and ulong.MaxValue cover both ends of the range.
        var old = new CampRecord { Board = RichRecords.Board(missingColumn: false), Objects = { RichRecords.Object(ulong.MaxValue, exact: true), RichRecords.Object(0, exact: true) } };
        var text = old.Export().WriteToJson();
        // The row goes into the table before the store opens, so the store meets it as one that
        // was already there.
        PutRaw(VxSaveLoad.CAMP_ID, text);
        using var store = OpenStore();
        var loaded = CampSave.Load()!;
        Assert.Equal(text, SaveJsonWriter.Shared.WriteToText(loaded));
        Assert.True(Save(loaded));
        Assert.Equal(text, RawRows()[VxSaveLoad.CAMP_ID]);
    }

    [Fact]
    public void Nesting_the_reader_cannot_read_fails_the_save_with_a_report_and_leaves_the_saved_camp()
    {
        using var store = OpenStore();
        var camp = RichRecords.Camp(RichRecords.Object(1));
        Assert.True(Save(camp));
        var text = RawRows()[VxSaveLoad.CAMP_ID];

        var bundle = new SaveData_LootBundle();
        // Wraps a bundle Json.MaxDepth times, which makes MaxDepth + 1 bundles inside each other.
        // The camp and the object around them add more levels, so the text is past the limit
        // whatever its value.
        for (int i = 0; i < Json.MaxDepth; i++) bundle = new SaveData_LootBundle { m_attributesBundle = bundle };
        camp.Objects[0].m_customLootBundle = bundle;
        Assert.False(Save(camp));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_TEXT_REFUSED");
        Assert.Equal(text, RawRows()[VxSaveLoad.CAMP_ID]);
        // A refused record must not stop the store: it stays open, and both the row and the state
        // keep the camp saved before.
        Assert.False(store.IsStopped);
        Assert.Equal(text, store.GetGameState(VxSaveLoad.CAMP_ID).WriteToJson());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(Json.MaxDepth)]
    [InlineData(Json.MaxDepth + 1)]
    public void The_writer_writes_exactly_the_nesting_the_reader_reads(int depth)
    {
        var text = SaveJsonWriter.Shared.WriteToText(new Nested(depth));
        // Builds the same nesting by hand, without the writer, to ask the reader directly. A depth
        // of 1 gives {} and a depth of 3 gives {"0":{"0":{}}}.
        bool readerReads = Json.TryDeserialize(string.Concat(Enumerable.Repeat("{\"0\":", depth - 1)) + "{}" + new string('}', depth - 1), out _);
        Assert.Equal(readerReads, text is not null);
        // Ties the reader to the constant. The check above only says that both sides agree, and
        // would also pass if both had the wrong limit.
        Assert.Equal(depth <= Json.MaxDepth, readerReads);
        if (text is not null) Assert.True(Json.TryDeserialize(text, out _));
    }

    /// <summary>
    /// Each name must match a case in OutOfShape.WriteJson. A name without one falls through the
    /// switch there and writes a plain empty object, which is well formed, so its test would fail.
    /// </summary>
    public static TheoryData<string> Misshapen => new() { "a value with no key", "a key with no value", "two keys in a row", "a second object at the top", "an object left open" };

    /// <summary>A record whose writer does not shape its text as an object of keys and values is refused, never written half-formed.</summary>
    [Theory]
    [MemberData(nameof(Misshapen))]
    public void A_record_written_out_of_shape_is_refused_with_a_report_and_the_writer_stays_usable(string shape)
    {
        Assert.Null(SaveJsonWriter.Shared.WriteToText(new OutOfShape(shape)));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_TEXT_REFUSED");
        // The same shared writer is used right after the refusal, so anything left from the broken
        // record, such as an open object or a waiting key, would spoil this text.
        Assert.Equal("{\"0\":{}}", SaveJsonWriter.Shared.WriteToText(new Nested(2)));
    }

    private sealed class OutOfShape(string shape) : IJsonSaveRecord
    {
        public VxSyncObject Export() => new();
        public void Import(VxSyncObject tree) { }
        public void WriteJson(SaveJsonWriter w)
        {
            w.StartObject();
            switch (shape)
            {
                case "a value with no key": w.Int(1); break;
                case "a key with no value": w.Key(0); break;
                case "two keys in a row": w.Key(0); w.Key(1); w.Int(1); break;
                // Closes the top object and opens another, which the last EndObject then closes.
                // Starts and ends balance here, so counting them would not reveal the fault in the
                // shape.
                case "a second object at the top": w.EndObject(); w.StartObject(); break;
                // Returns before the final EndObject, so two objects stay open: the one under key
                // 1 and the outermost one.
                case "an object left open": w.Key(0); w.StartObject(); w.EndObject(); w.Key(1); w.StartObject(); return;
            }
            w.EndObject();
        }
    }

    private sealed class Nested(int depth) : IJsonSaveRecord
    {
        public VxSyncObject Export() => new();
        public void Import(VxSyncObject tree) { }
        public void WriteJson(SaveJsonWriter w)
        {
            // Opens depth - 1 objects, each holding the next under key 0, puts an empty object in
            // the middle and closes them again. A depth of 1 skips both loops and writes only the
            // empty object; a depth of 2 gives {"0":{}}.
            for (int i = 0; i < depth - 1; i++) { w.StartObject(); w.Key(0); }
            w.EmptyObject();
            for (int i = 0; i < depth - 1; i++) w.EndObject();
        }
    }
}
