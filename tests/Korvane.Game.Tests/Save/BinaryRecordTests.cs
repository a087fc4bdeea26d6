/*
 * Pins the byte layout that VxBinaryWriter produces and VxBinaryReader accepts, then takes one
 * whole record through VxSaveLoad. Bytes runs a writer over a memory stream for the layout and
 * round-trip tests, while hand-made arrays stand for damaged input. The format carries no field
 * names, so values must be read in the order and with the types they were written in.
 */
using System.Numerics;

namespace Zarvo.Korvane.Tests.Save;

public class BinaryRecordTests : FrameworkTest
{
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer is saved and disposed before the bytes are taken. ToArray still works on a
        // closed MemoryStream.
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(true); }
        return ms.ToArray();
    }

    public static TheoryData<string, byte[]> Layouts => new()
    {
        { "strings a,bc", Bytes(w => w.Write(new List<string> { "a", "bc" })) },
        { "ints 1,256", Bytes(w => w.Write(new List<int> { 1, 256 })) },
        { "true", Bytes(w => w.Write(true)) },
        { "vector", Bytes(w => w.Write(new Vector3(1, 0, 0))) },
        { "é", Bytes(w => w.Write("é")) },
        { "empty list", Bytes(w => w.Write(new List<string>())) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Values_have_their_fixed_byte_layout(string name, byte[] bytes)
    {
        // A list is one marker byte, a little-endian 32-bit count and then its items, so two items
        // give 00 and 02 00 00 00. A string is its length in UTF-8 bytes and then those bytes: "é"
        // is one character but gives 02 C3 A9. The default arm serves the empty list, which is
        // marker and count alone.
        var expected = name switch
        {
            "strings a,bc" => "00 02 00 00 00 01 61 02 62 63",
            "ints 1,256" => "00 02 00 00 00 01 00 00 00 00 01 00 00",
            "true" => "01",
            "vector" => "00 00 80 3F 00 00 00 00 00 00 00 00",
            "é" => "02 C3 A9",
            _ => "00 00 00 00 00",
        };
        Assert.Equal(expected, Convert.ToHexString(bytes).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
    }

    [Fact]
    public void Every_readable_kind_round_trips()
    {
        var bytes = Bytes(w =>
        {
            // A length of 200 does not fit the seven bits of one prefix byte, so this string needs
            // a two-byte prefix, C8 01.
            w.Write(-5); w.Write(long.MinValue); w.Write(ulong.MaxValue); w.Write(1E-07f); w.Write(new string('z', 200));
            w.Write(false); w.Write(new Vector3(1.5f, -2, 3)); w.Write(new List<int> { 7, -8 }); w.Write(new List<string> { "", "名" });
        });
        using var r = new VxBinaryReader(bytes);
        Assert.Equal(-5, r.Read<int>());
        Assert.Equal(long.MinValue, r.Read<long>());
        Assert.Equal(ulong.MaxValue, r.Read<ulong>());
        Assert.Equal(1E-07f, r.Read<float>());
        Assert.Equal(new string('z', 200), r.Read<string>());
        Assert.False(r.Read<bool>());
        Assert.Equal(new Vector3(1.5f, -2, 3), r.Read<Vector3>());
        Assert.Equal(new[] { 7, -8 }, r.ReadList<int>());
        Assert.Equal(new[] { "", "名" }, r.ReadList<string>());
        // Reading past the end throws instead of returning zero, which also shows that the reads
        // above left fewer than four bytes over.
        Assert.Throws<EndOfStreamException>(() => r.Read<int>());
    }

    [Fact]
    public void Lists_read_any_marker_and_refuse_counts_beyond_the_data()
    {
        // The writer puts 0 as the marker, but the reader takes 7 as well and goes on to the count
        // of 1 and the item 5.
        using (var r = new VxBinaryReader(new byte[] { 7, 1, 0, 0, 0, 5, 0, 0, 0 })) Assert.Equal(new[] { 5 }, r.ReadList<int>());
        using (var r = new VxBinaryReader(new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF, 9 })) Assert.Empty(r.ReadList<int>()); // negative count
        // The count is 2147483647 with four bytes behind it. It has to be refused as invalid data,
        // and not be trusted for an allocation or read until the stream ends.
        using (var r = new VxBinaryReader(new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0 }))
            Assert.Throws<InvalidDataException>(() => r.ReadList<int>());
        // Strings vary in size, but each takes at least its prefix byte, so one remaining byte
        // cannot hold this many.
        using (var r = new VxBinaryReader(new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 0 }))
            Assert.Throws<InvalidDataException>(() => r.ReadList<string>());
        // The prefix promises 200 bytes and one follows.
        using (var r = new VxBinaryReader(new byte[] { 0xC8, 0x01, 0x61 })) Assert.Throws<EndOfStreamException>(() => r.Read<string>());
        using (var r = new VxBinaryReader(new byte[] { 1 }))
            Assert.Equal("Cannot read type System.SByte. It's not yet implemented.", Assert.Throws<NotImplementedException>(() => r.Read<sbyte>()).Message);
    }

    [Fact]
    public void The_cloud_state_round_trips_in_both_forms()
    {
        var record = new SaveData_Cloud { IsActive = true, PendingFiles = { "_playerData", "Level_Home" } };
        var back = VxSaveLoad.Deserialize<SaveData_Cloud>(VxSaveLoad.Serialize(record));
        Assert.NotNull(back);
        Assert.True(back!.IsActive);
        Assert.Equal(record.PendingFiles, back.PendingFiles);

        var fromTree = new SaveData_Cloud();
        // Import fills an existing record from parsed JSON text, whereas Deserialize above makes a
        // new one from bytes.
        fromTree.Import(new VxSyncObject(record.Export().WriteToJson()));
        Assert.True(fromTree.IsActive);
        Assert.Equal(record.PendingFiles, fromTree.PendingFiles);

        // The last five bytes are a list marker and a count of 2147483647 with no items.
        // Deserialize answers null instead of letting the reader's exception out.
        Assert.Null(VxSaveLoad.Deserialize<SaveData_Cloud>(new byte[] { 1, 0, 0, 0, 1, 0, 0xFF, 0xFF, 0xFF, 0x7F }));
        Assert.Null(VxSaveLoad.Deserialize(new byte[] { 1 }, typeof(string)));
        // Null alone would not tell a caller why, so a failed read must also leave a report.
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "MigrationCastFail");
    }
}
