/*
 * Feeds the save readers, the tree importer and the store input whose sizes, nesting or syntax are
 * false, and checks that it is refused without costing much time or memory. Binary cases are built
 * by Bytes with the real writer, so just the chosen field is false; tree cases are built from
 * nested VxSyncObject values. Reads that could hang or balloon go through the runner with a time
 * and a byte limit, and their results are carried out in captured locals and asserted afterwards.
 * Several tests also put valid input through the same path, so a reader that refused everything
 * would fail too.
 */
using Melvar.JSON;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Stored bytes and trees that lie about their sizes or nest without end are refused in bounded time and memory.</summary>
public sealed class UntrustedSaveDataTests : SaveTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no two cases
    /// share a runner.
    /// </summary>
    private readonly BoundedRunner runner = new();

    public override void Dispose()
    {
        runner.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The array is taken after the writer is disposed; MemoryStream.ToArray still works on a
    /// closed stream, so it does not matter whether the writer closes it.
    /// </summary>
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    /// <summary>
    /// The name count is passed apart from the sides so that the two can disagree: 3 by 2 needs 6
    /// names, and a row that passes 5 must be refused.
    /// </summary>
    private static byte[] FogBytes(int width, int height, int names) =>
        Bytes(w => { w.Write(SaveData_FogMap.Format); w.Write(width); w.Write(height); w.Write(Enumerable.Repeat("F", names).ToList()); });

    /// <summary>
    /// With sides 4,194,304 and 0 the product is 0, which agrees with 0 names, yet the column array
    /// alone would take 33,554,432 bytes at 8 bytes a reference, twice the 16 &lt;&lt; 20
    /// (16,777,216) allowed. Hence each side needs its own check, made before anything is
    /// allocated. The last two rows hold the accepted edges: a full MaxSide and an empty grid.
    /// </summary>
    [Theory]
    [InlineData(4_194_304, 0, 0, false)]       // the product passes a product-only check; the columns do not fit in memory
    [InlineData(0, 4_194_304, 0, false)]
    [InlineData(SaveData_FogMap.MaxSide + 1, 1, SaveData_FogMap.MaxSide + 1, false)]
    [InlineData(1, SaveData_FogMap.MaxSide + 1, SaveData_FogMap.MaxSide + 1, false)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(3, 2, 5, false)]               // fewer names than squares
    [InlineData(SaveData_FogMap.MaxSide, 2, 2 * SaveData_FogMap.MaxSide, true)]
    [InlineData(0, 0, 0, true)]
    public void A_fog_grid_is_read_only_when_each_side_is_a_board_side(int width, int height, int names, bool readable)
    {
        var bytes = FogBytes(width, height, names);
        FogFile? file = null;
        runner.RunWithin(() => file = VxSaveLoad.Deserialize<FogFile>(bytes), TimeSpan.FromSeconds(10), 16 << 20, "fog " + width + "x" + height);
        // A refusal shows as a null result here, not as an exception.
        Assert.Equal(readable, file is not null);
        if (file is not null) Assert.Equal(width, file.Fog.m_fogGroupIDMap!.Length);
    }

    /// <summary>
    /// Reports that it cannot seek, so a reader that relies on seeking to compare a claimed count
    /// with the bytes left has to find the end by reading.
    /// </summary>
    private sealed class UnknownLength(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }

    [Fact]
    public void On_a_stream_of_unknown_length_false_counts_and_lengths_cost_only_the_bytes_there()
    {
        // The count claims 2,147,483,647 ints but one follows, so reading must stop at the second.
        // Reserving room for the count up front would break the 1 << 20 byte limit below.
        var hugeList = Bytes(w => { w.Write((sbyte)0); w.Write(int.MaxValue); w.Write(1); });
        // The length is stored seven bits to a byte, lowest first: four 0xFF bytes give 28 one
        // bits and 0x07 adds three more, 31 in all.
        var hugeString = new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x61 }; // a length of 2^31 - 1, then one byte
        Exception? list = null, text = null;
        runner.RunWithin(() =>
        {
            using (var r = new VxBinaryReader(new BinaryReader(new UnknownLength(hugeList)))) list = Record.Exception(() => r.ReadList<int>());
            using (var r = new VxBinaryReader(new BinaryReader(new UnknownLength(hugeString)))) text = Record.Exception(() => r.Read<string>());
        }, TimeSpan.FromSeconds(10), 1 << 20, "unknown length");
        Assert.IsType<EndOfStreamException>(list);
        Assert.IsType<EndOfStreamException>(text);
        // Honest data on the same kind of stream must still read, including a string far longer
        // than one small buffer. The reads follow the order of the writes.
        using var ok = new VxBinaryReader(new BinaryReader(new UnknownLength(Bytes(w => { w.Write(new List<int> { 4, 5 }); w.Write(new string('z', 100_000)); }))));
        Assert.Equal(new[] { 4, 5 }, ok.ReadList<int>());
        Assert.Equal(100_000, ok.Read<string>().Length);
    }

    [Fact]
    public void A_saved_fog_tree_wider_than_a_board_is_a_corrupt_file_not_a_huge_grid()
    {
        var map = new VxSyncObject();
        // The loop includes MaxSide itself, so the map gets MaxSide + 1 columns, one too many.
        // They can stay empty because the width alone must cause the refusal.
        for (int x = 0; x <= SaveData_FogMap.MaxSide; x++) map.SetValue(x, new VxSyncObject());
        var tree = new VxSyncObject();
        tree.SetValue((int)SyncData_FogMap.Keys.Map, map);
        Assert.False(VxSaveLoad.TryImport(new SaveData_FogMap(), tree, "fog"));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_CORRUPT_TREE");
    }

    /// <summary>A legacy file holding just a fog grid.</summary>
    public sealed class FogFile : IBinarySerialization, ISyncObject
    {
        public SaveData_FogMap Fog = new();
        public void Write(VxBinaryWriter writer) => Fog.Write(writer);
        public void Read(VxBinaryReader reader) => Fog = new SaveData_FogMap(reader);
        public VxSyncObject Export() => Fog.Export();
        public void Import(VxSyncObject tree) => Fog = new SaveData_FogMap(tree);
    }

    /// <summary>Reads back, but cannot be turned into a tree.</summary>
    public sealed class ExportFails : IBinarySerialization, ISyncObject
    {
        /// <summary>
        /// One int is written and one is read, so reading succeeds and the failure can only come
        /// from Export.
        /// </summary>
        public void Write(VxBinaryWriter writer) => writer.Write(1);
        public void Read(VxBinaryReader reader) => reader.Read<int>();
        public VxSyncObject Export() => throw new InvalidOperationException("no tree for this record");
        public void Import(VxSyncObject tree) { }
    }

    [Fact]
    public void Legacy_files_that_read_but_fail_to_convert_are_reported_and_the_rest_convert()
    {
        // The names registered here must match the keys of data below, since they tie each file's
        // bytes to the type that reads them.
        VxSaveLoad.dataTypes["bad"] = typeof(ExportFails);
        VxSaveLoad.dataTypes["hostileFog"] = typeof(FogFile);
        VxSaveLoad.dataTypes["fog"] = typeof(FogFile);
        var data = new Dictionary<string, byte[]?>
        {
            ["bad"] = Bytes(w => w.Write(1)),
            ["hostileFog"] = FogBytes(4_194_304, 0, 0),
            ["fog"] = FogBytes(2, 1, 2),
        };
        Dictionary<string, VxSyncObject>? trees = null;
        runner.RunWithin(() => trees = VxSaveLoad.DeserializeSaveDataIntoSyncObjects(data), TimeSpan.FromSeconds(10), 16 << 20, "legacy conversion");
        Assert.Equal(new[] { "fog" }, trees!.Keys);
        // The two reports come from different stages: "bad" reads and then fails in Export, while
        // "hostileFog" is refused during the read. Neither may stop "fog" from converting.
        Assert.Equal(2, ErrorReporting.Recent.Count(r => r.Message.Contains("Failed to deserialize")));
    }

    [Fact]
    public void Objects_nested_in_loot_bundles_without_end_are_refused_before_the_stack_runs_out()
    {
        // One level: an object record whose only part is a loot bundle holding one more object.
        byte[] level = Bytes(w =>
        {
            w.Write(SaveData_DrawnObject.Format); w.Write(0UL); w.Write("");
            for (int i = 0; i < 7; i++) w.Write(false);   // position, taps, recharge, cost paid, harvest, death timer, build
            w.Write(true);                                 // a loot bundle follows
            w.Write(LootBundleRecord.Format); w.Write(new List<string>()); w.Write(1);
        });
        // Each level ends by announcing one more object, so the next copy's bytes are read as that
        // object and plain concatenation gives nesting.
        byte[] Nested(int levels) => Enumerable.Repeat(level, levels).SelectMany(b => b).ToArray();

        Exception? refused = null;
        var bytes = Nested(50_000);
        // .NET cannot catch a stack overflow; it would end the whole test process, so the reader
        // has to count depth and throw first. The message is checked because running out of bytes
        // would also be a failure, but for the wrong reason.
        runner.RunWithin(() =>
        {
            using var r = new VxBinaryReader(bytes);
            refused = Record.Exception(() => new SaveData_DrawnObject(r));
        }, TimeSpan.FromSeconds(10), 64 << 20, "nested objects");
        Assert.Contains("nest deeper than " + VxBinaryReader.MaxNesting, Assert.IsType<InvalidDataException>(refused).Message);

        // A genuine object with loot several levels down still reads.
        var inner = new SaveData_DrawnObject { m_blueprintName = "Inner" };
        // Each pass wraps the previous object, so Outer4 ends up outermost with Inner five bundles
        // down.
        for (int i = 0; i < 5; i++)
            inner = new SaveData_DrawnObject { m_blueprintName = "Outer" + i, m_customLootBundle = new SaveData_LootBundle { m_blueprintLoot = new(), m_instanceLoot = new() { inner } } };
        var genuine = Bytes(inner.Write);
        using var reader = new VxBinaryReader(genuine);
        Assert.Equal("Outer4", new SaveData_DrawnObject(reader).m_blueprintName);
    }

    [Theory]
    [InlineData("{\"1\":[:]}")]               // hung the loading screen
    [InlineData("{\"1\":{\"0\":tru}}")]       // loaded as a camp with a hole in it
    [InlineData("{\"1\":{\"0\":1}}trailing")]
    public void A_stored_or_served_camp_that_is_no_json_is_never_taken_for_a_camp(string text)
    {
        PutRaw("Level_Home", text);
        // The load is held back so that it runs inside the limits below, where a parser that never
        // ends is caught.
        var store = OpenStore(load: false);
        bool? loaded = null;
        runner.RunWithin(() => store.LoadGameState(ok => loaded = ok), TimeSpan.FromSeconds(10), 16 << 20, "loading " + text);
        Assert.NotNull(loaded);
        Assert.True(store.GetGameState("Level_Home").IsEmpty());
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_CORRUPT_ROW" && r.Message.Contains("Level_Home"));

        Assert.Null(VxSaveLoad.ParseRemoteTree(text));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "RemoteTreeRefused" && r.Message.Contains(" at position "));
    }

    /// <summary>
    /// Gives exactly the asked number of nested objects for levels of 1 or more: 1 is {0:"bottom"},
    /// 3 is {0:{0:{0:"bottom"}}}.
    /// </summary>
    private static VxSyncObject Nested(int levels)
    {
        var t = new VxSyncObject();
        t.SetValue(0, "bottom");
        for (int i = 1; i < levels; i++)
        {
            var outer = new VxSyncObject();
            outer.SetValue(0, t);
            t = outer;
        }
        return t;
    }

    [Fact]
    public void A_tree_too_deep_to_read_back_fails_the_save_and_the_stored_rows_stay()
    {
        using var store = OpenStore();
        Assert.True(store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("Level_Home", Tree((0, "good")))), null));
        var before = RawRows();
        // Pins the boundary: Depth() is one less than the number of levels, and a tree of exactly
        // MaxDepth levels still writes. One level more must fail.
        Assert.Equal(Json.MaxDepth, Nested(Json.MaxDepth).Depth() + 1);
        Assert.True(Nested(Json.MaxDepth).TryWriteToJson(out _));

        var tooDeep = Nested(Json.MaxDepth + 1);
        Assert.False(tooDeep.TryWriteToJson(out var text));
        Assert.Null(text);
        Assert.Throws<JsonWriteException>(() => tooDeep.WriteToJson());

        bool? saved = null;
        store.ApplyActionToGameState(new VxSyncAction(SyncType.Synchronous, new SyncAction_ReplaceFile("Level_Home", tooDeep)), ok => saved = ok);
        // saved starts as null, and Assert.False rejects null, so this also proves that the
        // callback ran.
        Assert.False(saved);
        Assert.Equal(before, RawRows());
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_UNWRITABLE_TREE" && r.Message.Contains("Level_Home"));
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("deeper than " + Json.MaxDepth));
    }
}
