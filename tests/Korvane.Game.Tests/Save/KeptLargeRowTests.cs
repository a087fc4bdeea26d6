using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A row large enough to have its checksums taken on other cores, written through the row's kept texts: a save whose
/// write failed leaves checksums begun over a text that a later save of the same length writes again in place. Every
/// row the store commits carries the checksums of its own bytes.
/// </summary>
public sealed class KeptLargeRowTests : SaveTest
{
    private const string Id = "Level_Large";

    /// <summary>A record whose text is over the side-by-side size and of the same length at every version.</summary>
    private sealed class LargeRecord : IJsonSaveRecord
    {
        public int Version;
        private static readonly string Filler = new('x', StoreChecksum.SideBySideFrom + 1000);
        private string Text => Version.ToString("D6", CultureInfo.InvariantCulture) + Filler;

        public VxSyncObject Export()
        {
            var tree = new VxSyncObject();
            tree.SetValue(0, Text);
            return tree;
        }

        public void Import(VxSyncObject tree) { }

        public void WriteJson(SaveJsonWriter w)
        {
            w.StartObject();
            w.String(0, Text);
            w.EndObject();
        }
    }

    private void AssertRowIsWhole(int version)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        var row = StoreRows.ReadOne(c, Id);
        Assert.NotNull(row);
        Assert.True(row!.Check(out var text) == StoredRowState.Ok, "the row written at version " + version + " fails its checksums");
        Assert.StartsWith("{\"0\":\"" + version.ToString("D6", CultureInfo.InvariantCulture), text);
    }

    [Fact]
    public void Checksums_begun_for_a_failed_write_never_stand_for_a_later_text_written_in_the_same_buffer()
    {
        var store = OpenStore();
        var record = new LargeRecord();
        bool Save(int version)
        {
            record.Version = version;
            return VxSaveLoad.Save(record, Id, false);
        }

        Assert.True(Save(1));
        AssertRowIsWhole(1);
        // The write fails before the row is reached: the checksums handed to other cores for it are never asked for.
        store.FailWriteOf = id => id == Id;
        Assert.False(Save(2));
        // The other cores finish them over the text as it stood then.
        Thread.Sleep(200);
        store.FailWriteOf = null;
        for (int version = 3; version <= 8; version++)
        {
            Assert.True(Save(version));
            AssertRowIsWhole(version);
        }
        store.Dispose();
        OpenStore();
        Assert.Empty(Fatal);
        AssertRowIsWhole(8);
    }
}
