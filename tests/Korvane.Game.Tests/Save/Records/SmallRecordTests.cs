/*
 * Takes the small save records through the two forms they are stored in: a key tree that becomes
 * JSON text and is parsed again, and a byte stream that starts with a format number. Round-trip
 * tests fill a record, send it through ThroughText or Bytes, construct a second record from the
 * result and compare fields. Other tests hand-write the bytes, so that a format the reader does
 * not accept reaches it, and then look for the message in Reported(). The last two tests work on
 * trees directly and fix how list and vector nodes treat gaps, missing keys and values of another
 * kind.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Save.Records;

public sealed class SmallRecordTests : FrameworkTest
{
    /// <summary>
    /// Save runs and the writer is disposed before the bytes are taken, so nothing is left in the
    /// writer. ToArray still works if disposing the writer closed the stream.
    /// </summary>
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    /// <summary>Through the stored text, the way the save store keeps a tree.</summary>
    private static VxSyncObject ThroughText(VxSyncObject tree) => new(tree.WriteToJson());

    [Theory]
    [InlineData(0UL)]
    [InlineData(1767607200UL)]
    [InlineData(9007199254740993UL)] // beyond a double's exact integers
    [InlineData(ulong.MaxValue)]
    public void Time_stamps_round_trip_exactly_in_both_forms(ulong seconds)
    {
        var record = new SaveData_TimeStamp { m_timestamp = seconds };

        var tree = record.Export();
        // The tree holds the stamp as decimal text rather than a number. As a double,
        // 9007199254740993 would come back as 9007199254740992.
        Assert.Equal(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), tree.GetValue(0));
        Assert.Equal(seconds, new SaveData_TimeStamp(ThroughText(tree)).m_timestamp);

        var bytes = Bytes(record.Write);
        // Twelve bytes are the four of the format number plus the eight of the ulong.
        Assert.Equal(12, bytes.Length);
        Assert.Equal(seconds, new SaveData_TimeStamp(new VxBinaryReader(bytes)).m_timestamp);
    }

    [Fact]
    public void Timers_carry_their_range_exactly_when_they_have_one()
    {
        var plain = new SaveData_Timer { m_timeLeft = 2.5f, m_originalTime = 3f };
        // These values are exact in binary (6.125 is 49/8), so the comparisons below need no
        // tolerance.
        var ranged = new SaveData_Timer { m_timeLeft = -0.25f, m_originalTime = 5.5f, m_exists_timeRange = true, m_timeRange = (5f, 6.125f) };

        // A timer without a range leaves key "2" out instead of writing an empty range, and the
        // loop below shows that the flag then reads back as false.
        Assert.False(plain.Export().ContainsKey("2"));
        foreach (var record in new[] { plain, ranged })
        {
            var fromTree = new SaveData_Timer(ThroughText(record.Export()));
            var fromBytes = new SaveData_Timer(new VxBinaryReader(Bytes(record.Write)));
            foreach (var back in new[] { fromTree, fromBytes })
            {
                Assert.Equal((record.m_timeLeft, record.m_originalTime, record.m_exists_timeRange), (back.m_timeLeft, back.m_originalTime, back.m_exists_timeRange));
                // Compared for the plain timer too: its range must come back with the same
                // untouched values as in a record that was never given one.
                Assert.Equal((record.m_timeRange.m_min, record.m_timeRange.m_max), (back.m_timeRange.m_min, back.m_timeRange.m_max));
            }
        }

        // Nested in a longer stream, a ranged timer leaves the reader exactly after itself.
        var stream = Bytes(w => { ranged.Write(w); plain.Write(w); w.Write(77); });
        var reader = new VxBinaryReader(stream);
        Assert.True(new SaveData_Timer(reader).m_exists_timeRange);
        Assert.Equal(2.5f, new SaveData_Timer(reader).m_timeLeft);
        // Reaching 77 also proves that the plain timer took no range bytes. Had it tried to read a
        // range, it would have eaten into this number.
        Assert.Equal(77, reader.Read<int>());
    }

    [Fact]
    public void A_game_timer_survives_its_key_tree()
    {
        var timer = new Timer(4f, 8f);
        timer.Update(1.5f);
        var back = new Timer(new SaveData_Timer(ThroughText(timer.GetSaveDataObject().Export())));
        // The expected value comes from the live timer, so the test depends on no particular start
        // time between 4 and 8.
        Assert.Equal(timer.TimeLeft, back.TimeLeft);
        Assert.Equal((4f, 8f), (back.m_timeRange!.Min, back.m_timeRange.Max));
    }

    [Fact]
    public void A_range_of_format_0_is_reported_and_stays_empty()
    {
        var range = new SaveData_RangeF();
        // Format 0 makes Read return false and file a report, without throwing. The 1 and 2 that
        // follow in the stream must not reach the fields.
        Assert.False(range.Read(new VxBinaryReader(Bytes(w => { w.Write(0); w.Write(1f); w.Write(2f); }))));
        Assert.Equal((0f, 0f), (range.m_min, range.m_max));
        Assert.Contains("Unsupported save format (0) when loading: SaveData_RangeF", Reported());
    }

    /// <summary>
    /// The name in an entry is searched for in both the exception and the report, so it has to be
    /// the type that its delegate reads. SaveData_Cloud is created empty and filled through Read,
    /// while the others read in their constructors.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>> NewerRecords => new()
    {
        { nameof(SaveData_TimeStamp), b => new SaveData_TimeStamp(new VxBinaryReader(b)) },
        { nameof(SaveData_Timer), b => new SaveData_Timer(new VxBinaryReader(b)) },
        { nameof(SaveData_RangeF), b => new SaveData_RangeF(new VxBinaryReader(b)) },
        { nameof(SaveData_OldOrNewVersionData), b => new SaveData_OldOrNewVersionData(new VxBinaryReader(b)) },
        { nameof(SaveData_Assignment), b => new SaveData_Assignment(new VxBinaryReader(b)) },
        { nameof(SaveData_Cloud), b => { var c = new SaveData_Cloud(); c.Read(new VxBinaryReader(b)); return c; } },
    };

    [Theory]
    [MemberData(nameof(NewerRecords))]
    public void A_record_from_a_newer_game_is_refused_with_a_report(string typeName, Func<byte[], object> read)
    {
        // Format 2 has to stay above what these types accept; a type that moves up to format 2
        // needs a higher number here. The long and the bool only give a reader something to
        // misread if it ignored the format.
        var bytes = Bytes(w => { w.Write(2); w.Write(123456789L); w.Write(true); });
        var e = Assert.Throws<UnsupportedSaveFormatException>(() => read(bytes));
        Assert.Contains(typeName, e.Message);
        Assert.Contains(Reported(), m => m.StartsWith("Unsupported save format (2) when loading: " + typeName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_save_facade_refuses_a_newer_file_instead_of_misreading_it()
    {
        var bytes = Bytes(w => { w.Write(5); w.Write(true); w.Write(new List<string> { "a" }); });
        // Where the record's own reader throws, the facade returns null and leaves the reason in
        // the reports, so its callers must check for null.
        Assert.Null(VxSaveLoad.Deserialize<SaveData_Cloud>(bytes));
        Assert.Contains(Reported(), m => m.Contains("SaveData_Cloud", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false, true)]  // never saved: the player counts as old
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void The_version_marker_hands_the_guide_its_flag(int storedFormat, bool flag, bool expected)
    {
        var record = new SaveData_OldOrNewVersionData { m_Format = storedFormat, m_IsOldOnCAreaFogFiveInTwoGuide = flag };
        // A format 0 record goes to OnLoad as it stands; only format 1 takes the way through the
        // tree. The byte form below is checked for both.
        var back = storedFormat == 0 ? record : new SaveData_OldOrNewVersionData(ThroughText(record.Export()));
        var fromBytes = new SaveData_OldOrNewVersionData(new VxBinaryReader(Bytes(record.Write)));
        Assert.Equal((record.m_Format, flag), (fromBytes.m_Format, fromBytes.m_IsOldOnCAreaFogFiveInTwoGuide));

        // OnLoad copies the result into a static property. Format 0 gives true whatever the flag
        // says, so (0, false) yields true, while (1, false) yields false.
        SaveData_OldOrNewVersionData.OnLoad(back);
        Assert.Equal(expected, SaveData_OldOrNewVersionData.IsOldOnCAreaFogFiveInTwoGuide);

        // The static is overwritten first, so OnSave is tested on the flag alone and not on what
        // OnLoad left there. OnSave also sets format 1, which makes the next load go by the stored
        // flag.
        SaveData_OldOrNewVersionData.IsOldOnCAreaFogFiveInTwoGuide = flag;
        var saved = new SaveData_OldOrNewVersionData();
        SaveData_OldOrNewVersionData.OnSave(saved);
        Assert.Equal((1, flag), (saved.m_Format, saved.m_IsOldOnCAreaFogFiveInTwoGuide));
    }

    [Fact]
    public void Assignments_live_in_the_key_tree_only()
    {
        var record = new SaveData_Assignment();
        record.SetEntry("camp_layout", "alternate");
        record.SetEntry("shop_v2", "b");
        // Setting an entry again replaces it: "c" wins over "b" and the key is kept once.
        record.SetEntry("shop_v2", "c");

        var back = new SaveData_Assignment(ThroughText(record.Export()));
        Assert.Equal(new Dictionary<string, string> { ["camp_layout"] = "alternate", ["shop_v2"] = "c" }, back.GetData());
        Assert.Null(back.GetEntry("missing"));

        // The byte form is four zero bytes even with two entries set, so a record that goes
        // through bytes comes back empty.
        var bytes = Bytes(record.Write);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bytes);
        Assert.Empty(new SaveData_Assignment(new VxBinaryReader(bytes)).GetData());
    }

    [Fact]
    public void Cloud_state_without_pending_files_exports_an_empty_list()
    {
        var tree = new SaveData_Cloud { IsActive = true }.Export();
        // Key 1 must be present as an empty node, not left out, or this lookup would fail.
        Assert.True(tree.TryGetSyncObject<VxSyncObject>(1, out var list));
        Assert.True(list.IsEmpty());
    }

    [Fact]
    public void List_reads_fill_gaps_with_defaults_and_never_return_null()
    {
        var tree = new VxSyncObject();
        var gappy = new VxSyncObject();
        gappy.SetValue("0", 7);
        gappy.SetValue("2", 9);
        tree.SetValue(3, gappy);
        tree.SetValue(4, 12); // not a list node

        // The length is the number of keys, not the highest index plus one. Keys "0" and "2" give
        // two slots: slot 0 reads 7, slot 1 has no key and gets 0, and the 9 under "2" lies past
        // the end. The names below follow the same rule with "0" and "5".
        Assert.Equal(new int[] { 7, 0 }, VxSyncUtils.TryDeserializeList<int>(tree, 3));
        var names = new VxSyncObject();
        names.SetValue("0", "a");
        names.SetValue("5", "b");
        tree.SetValue(6, names);
        Assert.Equal(new string?[] { "a", null }, VxSyncUtils.TryDeserializeArray<string>(tree, 6));
        // A gap becomes a default, but a value of the wrong type does not: the number 7 read as a
        // string throws.
        Assert.Throws<InvalidCastException>(() => VxSyncUtils.TryDeserializeList<string>(tree, 3));
        // A missing key, a plain number in place of a node and a null tree all give an empty list,
        // so callers can loop without a check.
        Assert.Empty(VxSyncUtils.TryDeserializeList<int>(tree, 5));
        Assert.Empty(VxSyncUtils.TryDeserializeList<int>(tree, 4));
        Assert.Empty(VxSyncUtils.TryDeserializeList<bool>(null, 0));
        // The elements under key 3 are numbers, not vector nodes, yet the count still follows the
        // two keys.
        Assert.Equal(2, VxSyncUtils.TryDeserializeSyncNodeList<SyncData_Vector3>(tree, 3).Count);
    }

    [Fact]
    public void Vector_nodes_use_letters_and_read_missing_letters_as_zero()
    {
        var node = SyncData_Vector3.Migrate(1.5f, -2f, 10f);
        // Unlike the camera test's sorted keys, this compares the order as well: x, y, z.
        Assert.Equal(new[] { "x", "y", "z" }, node.GetKeys());
        Assert.Equal(new Vector3(1.5f, -2f, 10f), new SyncData_Vector3(ThroughText(node)).ToVector3());
        Assert.Equal(Vector3.Zero, new SyncData_Vector3().ToVector3());
    }
}
