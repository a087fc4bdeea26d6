using System.Text;
using Microsoft.Data.Sqlite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Rows that pass the file's own checks but are damage all the same: a changed name, a creatures file that a backup
/// holds empty, keys given twice, a camp without its objects, sizes no map can hold. Each comes back from a backup
/// with a notice, and nothing of it is loaded.
/// </summary>
public class StoreRowRepairTests : StoreTest
{
    private static string Marker(VxSyncManager store) => store.GetGameState("Level_Home").GetSyncObject(1).GetString(0) ?? "";

    private void Exec(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes a row as the store does, its checksums made for its text: an edit or a build that wrote it so.</summary>
    private void PutWithChecksums(string file, string text)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        StoreRows.Put(c, null, StoreRows.FromText(file, text));
    }

    /// <summary>A camp "v1" in the newest backup and a camp "v2" in the store, the store closed.</summary>
    private void CampInBackupAndStore()
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("Level_Home", CampTree("v1")), ("_playerData", Tree((0, "player"))));
        Assert.NotNull(store.BackUpNow());
        Write(store, ("Level_Home", CampTree("v2")));
        Close();
        Notices();
    }

    private SaveNotice AssertCampFromBackup(VxSyncManagerSQLite store, string kept)
    {
        Assert.False(store.IsStopped);
        Assert.Equal("v1", Marker(store));
        var notice = Assert.Single(Notices());
        Assert.Contains("backup", notice.Message);
        var rows = RawRowsWithSums();
        var aside = Assert.Single(rows.Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal));
        Assert.Equal(kept, Encoding.UTF8.GetString(rows[aside].Data)); // the damaged text, kept as it was
        Assert.DoesNotContain(store.GetFilenames(), f => f.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal));
        return notice;
    }

    [Fact]
    public void A_renamed_camp_row_is_kept_aside_and_the_camp_comes_back_whole_with_a_notice()
    {
        CampInBackupAndStore();
        var v2 = Encoding.UTF8.GetString(RawRowsWithSums()["Level_Home"].Data);
        Exec("UPDATE storage SET file = 'Level_HoMe' WHERE file = 'Level_Home';");

        // Its checksums prove the text whole and written as the camp: the newest camp comes back, not the backup's.
        Assert.True(TryOpen(out var store));
        Assert.DoesNotContain("Level_HoMe", store.GetFilenames());
        Assert.Equal("v2", Marker(store));
        var notice = Assert.Single(Notices());
        Assert.Equal(v2, Encoding.UTF8.GetString(RawRowsWithSums().Single(r => r.Key.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX, StringComparison.Ordinal)).Value.Data));
        Assert.Contains("Level_HoMe", notice.Message);
        Assert.Contains("Level_Home", notice.Message);
        Assert.False(RawRowsWithSums().ContainsKey("Level_HoMe"));

        // The next save writes the camp under its own name, and the next start is quiet.
        Write(store, ("Level_Home", CampTree("v3")));
        Close();
        Assert.True(TryOpen(out store));
        Assert.Equal("v3", Marker(store));
        Assert.Empty(Notices());
    }

    [Fact]
    public void A_damaged_creatures_row_comes_back_from_a_backup_that_holds_no_creature_yet()
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("_ownedMonsters", Tree((0, new VxSyncObject()))), ("_playerData", Tree((0, "p"))));
        Assert.NotNull(store.BackUpNow());
        Close();
        PutRawBytes("_ownedMonsters", Encoding.UTF8.GetBytes("{\"0\":{]"));
        Notices();

        Assert.True(TryOpen(out store), "an empty record in a backup is a record");
        Assert.False(store.IsStopped);
        Assert.Equal("{\"0\":{}}", store.GetGameState("_ownedMonsters").WriteToJson());
        Assert.Contains("backup", Assert.Single(Notices()).Message);
        Assert.Empty(Fatal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_creature_the_game_cannot_read_is_reported_kept_in_the_row_and_the_rest_saves(bool withAReadableOne)
    {
        const string unknown = "{\"0\":\"beast21\",\"1\":\"Mossback_1\",\"3\":1}";
        var text = "{\"0\":{\"21\":" + unknown + (withAReadableOne ? ",\"22\":{\"0\":\"22\",\"1\":\"Mossback_1\",\"3\":2}" : "") + "}}";
        Assert.True(TryOpen(out _)); // a new store: the table and a new player's files
        Close();
        PutWithChecksums("_ownedMonsters", text);
        Assert.True(TryOpen(out var store));

        var record = VxSaveLoad.LoadMonsters()!;
        Assert.Equal(withAReadableOne ? new[] { 22UL } : Array.Empty<ulong>(), record.OwnedMonsters.Keys.ToArray());
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_BAD_VALUES" && r.Message.Contains("21", StringComparison.Ordinal));

        Assert.True(VxSaveLoad.SaveMonsters(record), "the save is not refused");
        Assert.False(store.IsStopped);
        var stored = Encoding.UTF8.GetString(RawRowsWithSums()["_ownedMonsters"].Data);
        Assert.Contains("\"21\":" + unknown, stored); // the entry as it was stored
        if (withAReadableOne) Assert.Contains("\"22\":{", stored);
    }

    public static TheoryData<string, string> DamagedCamps => new()
    {
        { "a key given twice", "{\"1\":{\"0\":\"v2\"},\"2\":{\"2\":{\"0\":\"A\"},\"2\":{\"0\":\"B\"},\"3\":{\"0\":\"C\"}}}" },
        { "a key given twice deep down", "{\"1\":{\"0\":\"v2\"},\"2\":{\"2\":{\"0\":\"A\",\"0\":\"B\"}}}" },
        { "no record at all", "{}" },
        { "objects that are a number", "{\"1\":{\"0\":\"v2\"},\"2\":17}" },
        { "an objects map that is empty", "{\"1\":{\"0\":\"v2\"},\"2\":{}}" },
    };

    /// <summary>Each text reads as JSON and carries checksums made for it: only what it says is wrong.</summary>
    [Theory]
    [MemberData(nameof(DamagedCamps))]
    public void A_camp_row_whose_record_is_damage_comes_back_from_the_backup(string what, string text)
    {
        _ = what;
        CampInBackupAndStore();
        PutWithChecksums("Level_Home", text);

        Assert.True(TryOpen(out var store));
        AssertCampFromBackup(store, text);
    }

    [Fact]
    public void Key_trees_refuse_a_key_given_twice_while_plain_json_keeps_the_last()
    {
        Assert.False(VxSyncObject.TryParse("{\"2\":{\"5\":1,\"5\":2}}", out _, out var error));
        Assert.Contains("\"5\" is given twice", error);
        Assert.True(Melvar.JSON.Json.TryDeserialize("{\"5\":1,\"5\":2}", out var plain));
        Assert.Equal(2, ((Dictionary<string, object?>)plain!)["5"]);
    }

    /// <summary>A camp text with <paramref name="objects"/> objects and <paramref name="cells"/> cell records.</summary>
    private static string BigCamp(int objects, int cells)
    {
        var sb = new StringBuilder("{\"1\":{\"0\":{");
        for (int i = 0; i < cells; i++) sb.Append(i == 0 ? "" : ",").Append('"').Append(i).Append("\":{\"0\":").Append(i % 16).Append(",\"1\":").Append(i / 16 % 16).Append('}');
        sb.Append("}},\"2\":{");
        for (int i = 0; i < objects; i++) sb.Append(i == 0 ? "" : ",").Append('"').Append(i).Append("\":{\"0\":\"").Append(i).Append("\",\"1\":\"Kind_1\",\"3\":1,\"5\":true}");
        return sb.Append("}}").ToString();
    }

    [Theory]
    [InlineData(100_000, 10)]
    [InlineData(10, 200_000)]
    public void A_camp_larger_than_any_map_holds_is_refused_before_anything_is_built(int objects, int cells)
    {
        CampInBackupAndStore();
        var text = BigCamp(objects, cells);
        PutWithChecksums("Level_Home", text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(TryOpen(out var store));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("v1", Marker(store));
        Assert.Contains("backup", Assert.Single(Notices()).Message);
        // The row is read (and read again when the session's backup is checked), never parsed: building its
        // records would take many times its length.
        Assert.True(allocated < 6L * text.Length, "the load allocated " + allocated + " bytes for a row of " + text.Length);
    }

    /// <summary>A camp record with one value replaced (its path of keys from the top) by the given JSON.</summary>
    private static VxSyncObject CampWith(string[] path, string json)
    {
        const string camp = "{\"1\":{\"0\":{\"0\":{\"0\":3,\"1\":4}}},\"2\":{\"7\":{\"0\":\"7\",\"1\":\"Kind_1\",\"3\":2,\"4\":5,\"23\":1,\"24\":1}},"
                            + "\"3\":{\"0\":{\"x\":1,\"y\":2,\"z\":-10},\"1\":3}}";
        var tree = (Dictionary<string, object?>)Melvar.JSON.Json.Deserialize(camp)!;
        var node = tree;
        for (int i = 0; i < path.Length - 1; i++) node = (Dictionary<string, object?>)node[path[i]]!;
        node[path[^1]] = Melvar.JSON.Json.Deserialize(json);
        return new VxSyncObject(tree);
    }

    public static TheoryData<string, string[], string, string> HostileValues => new()
    {
        // what, where, the stored value, what the record holds instead
        { "a cell x of int.MaxValue", ["1", "0", "0", "0"], "2147483647", "cell -1" },
        { "a cell x of -5", ["1", "0", "0", "0"], "-5", "cell -1" },
        { "a cell y past any map", ["1", "0", "0", "1"], "100000", "cell -1" },
        { "taps -1", ["2", "7", "3"], "-1", "taps 5" },
        { "a 100000 wide footprint", ["2", "7", "23"], "100000", "width 1" },
        { "a 100000 tall footprint", ["2", "7", "24"], "100000", "height 1" },
        { "a footprint of -3", ["2", "7", "23"], "-3", "width 1" },
        { "a camera at 1e308", ["3", "0", "x"], "1e308", "no camera" },
        { "a camera at -1e308", ["3", "0", "y"], "-1e308", "no camera" },
        { "a camera size of -3", ["3", "1"], "-3", "no camera" },
        { "a camera size of 1e30", ["3", "1"], "1e30", "no camera" },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_value_out_of_its_range_is_reported_and_the_record_falls_back(string what, string[] path, string value, string expected)
    {
        _ = what;
        var record = new SaveData_Level();
        Assert.True(VxSaveLoad.TryImport(record, CampWith(path, value), "Level_Home"));
        var report = Assert.Single(ErrorReporting.Recent, r => r.Name == "SAVE_BAD_VALUES");
        Assert.Contains(value.Replace("e", "E+", StringComparison.Ordinal), report.Message); // the value as it was stored
        var cell = record.m_boardData!.m_cellsData![0];
        var o = record.m_drawnObjectsData![0];
        var held = expected switch
        {
            "cell -1" => path[^1] == "0" ? "cell " + cell.m_xIndex : "cell " + cell.m_yIndex,
            "taps 5" => "taps " + o.m_tapsLeft,
            "width 1" => "width " + o.m_widthInTiles,
            "height 1" => "height " + o.m_heightInTiles,
            _ => record.m_cameraData is null ? "no camera" : "camera " + record.m_cameraData.m_position,
        };
        Assert.Equal(expected, held);
    }

    public static TheoryData<string, string, string, int, string> HostileStats => new()
    {
        // file, key, stored value, what is kept instead, the field
        { "stats", "2", "2147483647", 0, "stars" },
        { "stats", "0", "-5", 0, "wins" },
        { "stats", "1", "-1", 0, "losses" },
        { "home", "8", "2147483647", 0, "camp stars" },
    };

    [Theory]
    [MemberData(nameof(HostileStats))]
    public void Statistics_out_of_range_are_reported_and_read_as_none(string file, string key, string value, int expected, string field)
    {
        var tree = new VxSyncObject("{\"" + key + "\":" + value + "}");
        int held;
        if (file == "stats")
        {
            var stats = new SaveData_LevelStats();
            Assert.True(VxSaveLoad.TryImport(stats, tree, "Level_Start_1_stats"));
            held = field switch { "stars" => stats.m_maxStarsAchieved, "wins" => stats.m_timesWon, _ => stats.m_timesLost };
        }
        else
        {
            var home = new SaveData_HomeStats();
            Assert.True(VxSaveLoad.TryImport(home, tree, "_homeStats"));
            held = home.m_starsEarned;
        }
        Assert.Equal(expected, held);
        Assert.Contains(value, Assert.Single(ErrorReporting.Recent, r => r.Name == "SAVE_BAD_VALUES").Message);
    }
}
