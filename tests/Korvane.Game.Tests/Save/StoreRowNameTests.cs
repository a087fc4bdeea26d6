/*
 * Tests how the store judges the name of a saved row at open, by running real SQLite files through
 * damage and reload. Most tests follow one path: open a store through OpenWith, write rows and
 * usually take a backup, close it, change the database file by SQL or by bytes, then open it
 * again. They then check what was loaded, which notices were raised and which rows the table
 * holds. Each store is closed before its file is touched, and backups carry a different marker or
 * fewer rows where a test must tell the source of the recovered data. Two tests need no store: one
 * checks the name rule alone, the other the scan that measures JSON without building it.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// The name of a stored row: covered by its row checksum, judged against the names the game saves, compared with the
/// table's key index at open; a critical file whose row went missing comes back from a backup.
/// </summary>
public class StoreRowNameTests : StoreTest
{
    /// <summary>The game's rule for a level table of a camp and one level, and the test files "file0" to "file29".</summary>
    private static readonly Func<string, bool> Rule = id =>
        StoreFileIds.Rule(["Level_Home", "Level_Start_1"])(id) || id.StartsWith("file", StringComparison.Ordinal);

    /// <summary>
    /// Builds a new store on the same file, makes it the current instance and loads it. The result
    /// is what the load callback reports, and it stays false if the callback has not run by the
    /// time LoadGameState returns.
    /// </summary>
    private bool OpenWith(Func<string, bool>? known, out VxSyncManagerSQLite store)
    {
        store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db")) { KnownFiles = known };
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        return ok;
    }

    /// <summary>
    /// Reads key 1, then key 0, of the camp record, where the tests find the label given to
    /// CampTree, such as "v1". It shows which version of the camp was loaded; a missing string
    /// reads as "".
    /// </summary>
    private static string Marker(VxSyncManager store) => store.GetGameState("Level_Home").GetSyncObject(1).GetString(0) ?? "";

    [Fact]
    public void Names_the_game_saves_are_known_and_others_are_not()
    {
        var rule = StoreFileIds.Rule(["Level_Home", "Level_Start_1", "Level_Start_1_Z1"]);
        // Derived names count as known too: a level with a suffix such as "_stats" or "_kept", and
        // rows already set aside under a quarantine prefix.
        foreach (var id in new[] { "Level_Home", "_playerData", "_ownedMonsters", "CloudState", "Level_Home_Alternate", "Level_Start_1_Z1_stats",
                     "Level_Start_1_kept", "Quarantine._Mail.20300101T000000", VxSyncManagerSQLite.QUARANTINE_PREFIX + "Level_Home#1" })
            Assert.True(rule(id), id);
        // Near misses must fail: "Level_HoMe" is one bit away from "Level_Home" ('m' 0x6D against
        // 'M' 0x4D), and "Level_Start_1_stat" is a known suffix cut short.
        foreach (var id in new[] { "Level_HoMe", "Level_Homf", "_playerDatb", "Level_Start_9", "Level_Start_1_stat", "" })
            Assert.False(rule(id), id);
    }

    [Fact]
    public void A_row_from_before_row_checksums_under_a_name_the_game_never_saves_is_kept_aside_and_the_camp_comes_back()
    {
        Assert.True(OpenWith(Rule, out var store));
        Write(store, ("Level_Home", CampTree("v1")), ("_playerData", Tree((0, "p"))));
        Assert.NotNull(store.BackUpNow());
        Close();
        // An older build wrote the row with the checksum of its text only; then its name was damaged.
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Clearing rowsum first removes the only checksum that covers the name. The text and
            // its own checksum still agree, so the rule for known names has to catch the change.
            cmd.CommandText = "UPDATE storage SET rowsum = NULL; UPDATE storage SET file = 'Level_HoMe' WHERE file = 'Level_Home';";
            cmd.ExecuteNonQuery();
        }
        // Discards the notices raised so far, so that Assert.Single below counts those of the next
        // open alone.
        Notices();

        Assert.True(OpenWith(Rule, out store));
        Assert.Equal("v1", Marker(store));
        Assert.DoesNotContain("Level_HoMe", store.GetFilenames());
        var notice = Assert.Single(Notices());
        Assert.Contains("Level_HoMe", notice.Message);
        // The quarantined key continues after '#', so it is matched by its beginning.
        Assert.Contains(RawRowsWithSums().Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX + "Level_HoMe#", StringComparison.Ordinal));
    }

    [Fact]
    public void A_critical_file_whose_row_went_missing_comes_back_from_the_backup_but_a_new_players_never_had_one()
    {
        Assert.True(OpenWith(Rule, out var store));
        Write(store, ("file1", Tree((0, "x"))));
        // This first backup holds neither file, while the one taken after the next write holds
        // both.
        Assert.NotNull(store.BackUpNow()); // a new player: no camp, no creatures yet
        Write(store, ("Level_Home", CampTree("v1")), ("_ownedMonsters", Tree((0, new VxSyncObject()))));
        Assert.NotNull(store.BackUpNow());
        Close();
        Notices();

        // A cut-off file lost the camp's row: nothing else tells.
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A DELETE leaves a valid table and a matching index, so the loss shows only by
            // comparison with a backup.
            cmd.CommandText = "DELETE FROM storage WHERE file IN ('Level_Home', '_ownedMonsters');";
            cmd.ExecuteNonQuery();
        }
        Assert.True(OpenWith(Rule, out store));
        Assert.Equal("v1", Marker(store));
        // A creatures record with nothing in it still counts as a record and is restored as such.
        Assert.Equal("{\"0\":{}}", store.GetGameState("_ownedMonsters").WriteToJson());
        var notice = Assert.Single(Notices());
        Assert.Contains("'Level_Home' was missing", notice.Message);
        Assert.Contains("'_ownedMonsters' was missing", notice.Message);
        Assert.True(RawRowsWithSums().ContainsKey("Level_Home")); // written back
        Close();

        // All saves deleted: the backups leave the rotation, and the new game's missing camp is no loss.
        Assert.True(OpenWith(Rule, out store));
        Notices();
        SaveLoad.DELETE_ALL_SAVES_CONFIRMED(quit: false);
        Assert.NotNull(SaveLoad.LastDeletionCopy);
        Assert.True(File.Exists(SaveLoad.LastDeletionCopy), "the copy taken before the deletion is kept");
        Assert.Empty(VxStoreBackups.List(DbPath));
        // The store now has a player but no camp, much like the loss above. With no backup left in
        // the rotation to say a camp existed, the open must stay quiet.
        Write(store, ("_playerData", Tree((0, "new game"))));
        Close();
        SaveLoad.ResetForTests();
        Assert.True(OpenWith(Rule, out store));
        Assert.DoesNotContain("Level_Home", store.GetFilenames());
        Assert.Empty(Notices());
    }

    /// <summary>The byte offsets where the text occurs in the file.</summary>
    private static List<int> Occurrences(byte[] file, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        var at = new List<int>();
        // Each search starts one byte after the last hit and its result is relative to that point:
        // a hit at 10 followed by a relative 4 gives 15. A result of -1 ends the loop.
        for (int i = file.AsSpan().IndexOf(needle); i >= 0;)
        {
            at.Add(i);
            int next = file.AsSpan(i + 1).IndexOf(needle);
            i = next < 0 ? -1 : i + 1 + next;
        }
        return at;
    }

    /// <summary>
    /// Every third bit of the camp's file id, wherever it lies in the file (the table's row, its key index, freed
    /// pages), is flipped in turn: the camp loads whole (the newest or the backup's), or the load stops with a notice. It never
    /// starts afresh, and no row loads under a name the game does not save.
    /// </summary>
    [Fact]
    public void A_flipped_bit_in_the_camps_name_in_the_file_never_gives_a_new_camp()
    {
        Assert.True(OpenWith(Rule, out var store));
        WriteGame(store, "v1", others: 6);
        Assert.NotNull(store.BackUpNow());
        // The backup keeps "v1" and the file gets "v2", so the marker tells later where a loaded
        // camp came from.
        WriteGame(store, "v2", others: 6);
        Close();
        var pristine = File.ReadAllBytes(DbPath);
        var backups = VxStoreBackups.List(DbPath).ToDictionary(p => p, File.ReadAllBytes);
        var at = Occurrences(pristine, "Level_Home");
        Assert.True(at.Count >= 2, "the name lies in the row and in the key index");
        int caught = 0;
        foreach (var offset in at)
        {
            // The name is 10 bytes, so bits 0 to 78 in steps of 3 make 27 flips for each
            // occurrence. Bit 21 is bit 5 of byte 2 and turns 'v' into 'V', giving "LeVel_Home".
            for (int bit = 0; bit < 10 * 8; bit += 3)
            {
                // A former round may have repaired the database or changed the backups, so both
                // are put back before each flip; otherwise one round's outcome would leak into the
                // next.
                foreach (var f in Directory.GetFiles(Dir, "qj_db.*")) File.Delete(f);
                foreach (var (p, bytes) in backups) File.WriteAllBytes(p, bytes);
                var flipped = (byte[])pristine.Clone();
                flipped[offset + bit / 8] ^= (byte)(1 << (bit % 8));
                File.WriteAllBytes(DbPath, flipped);
                Notices();

                bool loaded = OpenWith(Rule, out store);
                var notices = Notices();
                var what = "offset " + offset + ", bit " + bit;
                if (loaded)
                {
                    Assert.False(store.IsStopped, what);
                    Assert.Contains(Marker(store), new[] { "v1", "v2" });
                    Assert.All(store.GetFilenames(), id => Assert.True(Rule(id), what + ": loaded '" + id + "'"));
                    // The full object count shows that the camp is whole, which the marker alone
                    // would not.
                    Assert.Equal(40, store.GetGameState("Level_Home").GetSyncObject(2).GetCount());
                    // An older camp may not replace the newest one silently. "v2" may load without
                    // a notice, as when the flip lies in a freed page.
                    if (Marker(store) == "v1") Assert.NotEmpty(notices);
                }
                else
                {
                    Assert.True(store.IsStopped, what);
                    Assert.NotEmpty(notices);
                }
                if (notices.Count > 0) caught++;
                Close();
            }
        }
        // Without this, the test would pass even if no flip had ever been noticed.
        Assert.True(caught > 0, "some flips hit the live row or its index");
    }

    [Fact]
    public void Rows_keep_the_checksum_older_builds_check_and_a_store_from_before_row_checksums_loads_and_gains_them()
    {
        PutRaw("_playerData", "{\"0\":\"legacy\"}");
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The table starts without checksum columns. After this, '_playerData' has no checksum
            // at all and '_Mail' has one for its text only, and both must load.
            cmd.CommandText = "ALTER TABLE storage ADD COLUMN checksum TEXT; INSERT INTO storage (file, data, checksum) VALUES ('_Mail', '{\"0\":1}', '"
                              + StoreChecksum.Of(Encoding.UTF8.GetBytes("{\"0\":1}")) + "');";
            cmd.ExecuteNonQuery();
        }
        Assert.True(OpenWith(Rule, out var store));
        Assert.Equal("legacy", store.GetGameState("_playerData").GetString(0));
        Assert.Equal(1, store.GetGameState("_Mail").GetInt(0));

        Write(store, ("_Mail", Tree((0, 2))));
        var rows = RawRowsWithSums();
        Assert.Equal(StoreChecksum.Of(rows["_Mail"].Data), rows["_Mail"].Sum); // what an older build compares
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rowsum FROM storage WHERE file = '_Mail';";
            // The row checksum is made from the name and the data together, so a changed name no
            // longer matches it.
            Assert.Equal(StoreChecksum.OfRow("_Mail", rows["_Mail"].Data), cmd.ExecuteScalar());
        }
    }

    [Fact]
    public void The_shape_scan_counts_the_entries_the_parser_reads_and_finds_what_is_no_map()
    {
        // Holds traps for a scanner: a brace and an escaped quote inside a string, a nested key
        // "2" that is not the top-level one, a null value, an empty array and loose whitespace.
        var text = " {\"1\" : {\"0\":{\"a\":{\"x\":\"}\\\"\"},\"b\":[1,{\"2\":3}],\"c\":-1.5e3}},\n\"2\":{\"9\":{\"2\":{}},\"8\":null},\"3\":[] } ";
        var shape = JsonShape.Scan(Encoding.UTF8.GetBytes(text), [["2"], ["1", "0"], ["3"], ["4"], ["1", "0", "a", "x"]]);
        Assert.Null(shape.Error);
        // Results come in the order of the paths asked for. Path "2" has two entries, "9" and "8",
        // since a null value counts as an entry.
        Assert.Equal(new JsonShape.Found(JsonShape.Kind.Object, 2), shape.Of(0));
        Assert.Equal(new JsonShape.Found(JsonShape.Kind.Object, 3), shape.Of(1));
        Assert.Equal(new JsonShape.Found(JsonShape.Kind.Array, 0), shape.Of(2));
        Assert.Equal(JsonShape.Kind.Missing, shape.Of(3).Kind);
        Assert.Equal(JsonShape.Kind.String, shape.Of(4).Kind);
        Assert.True(VxSyncObject.TryParse(text, out var tree));
        // The parser must agree with the count the scan gave for the same path.
        Assert.Equal(2, tree.GetSyncObject(2).GetCount());

        // In turn: a top level that is no map, an unclosed map, text after the end, an unquoted
        // key and empty input.
        foreach (var broken in new[] { "[1]", "{\"2\":{", "{\"2\":1} x", "{2:1}", "" })
            Assert.NotNull(JsonShape.Scan(Encoding.UTF8.GetBytes(broken), [["2"]]).Error);
    }
}
