using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// A row whose name was damaged in the store (a changed letter, a changed case) is kept aside, and the file it was
/// comes back: from its own text when its checksums prove it whole and written under that name, else from the newest
/// backup that holds the file.
/// </summary>
public class StoreRenamedRowTests : StoreTest
{
    private static readonly Func<string, bool> Rule = StoreFileIds.Rule(["Level_Home", "Level_Start_1"]);

    private bool Open(out VxSyncManagerSQLite store)
    {
        store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db")) { KnownFiles = Rule };
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        return ok;
    }

    private void Sql(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static readonly string[] Files = ["Level_Start_1_stats", "_WorldMap", "Tutorial", "RavoviduBook", "_homeStats"];

    /// <summary>A game with a camp and the files above, each with a marker; the backup holds "v1" and the store "v2".</summary>
    private VxSyncManagerSQLite GameWithBackup()
    {
        Assert.True(Open(out var store));
        var files = new List<(string, VxSyncObject?)> { ("Level_Home", CampTree("v1")), ("_playerData", Tree((0, "p"))) };
        foreach (var f in Files) files.Add((f, Tree((0, "v1"))));
        Write(store, files.ToArray());
        Assert.NotNull(store.BackUpNow());
        Write(store, Files.Select(f => (f, (VxSyncObject?)Tree((0, "v2")))).ToArray());
        return store;
    }

    public enum Harm { NameOnly, NameOfARowFromAnOlderBuild, NameAndText }

    [Theory]
    [InlineData("Level_Start_1_stats", "level_Start_1_stats", Harm.NameOnly, "v2")]
    [InlineData("_WorldMap", "_WorldMaq", Harm.NameOnly, "v2")]
    [InlineData("Tutorial", "tutorial", Harm.NameOnly, "v2")]
    [InlineData("RavoviduBook", "RavoviduBooK", Harm.NameOnly, "v2")]
    [InlineData("_homeStats", "x", Harm.NameOnly, "v2")]
    [InlineData("Level_Start_1_stats", "level_start_1_STATS", Harm.NameOfARowFromAnOlderBuild, "v1")]
    [InlineData("_WorldMap", "_worldmap", Harm.NameOfARowFromAnOlderBuild, "v1")]
    [InlineData("Tutorial", "TUTORIAL", Harm.NameAndText, "v1")]
    [InlineData("RavoviduBook", "ravovidubook", Harm.NameAndText, "v1")]
    public void A_renamed_row_is_kept_aside_and_the_file_it_was_comes_back(string file, string renamed, Harm harm, string expected)
    {
        GameWithBackup();
        Close();
        if (harm == Harm.NameOfARowFromAnOlderBuild) Sql("UPDATE storage SET rowsum = NULL WHERE file = '" + file + "';");
        if (harm == Harm.NameAndText) Sql("UPDATE storage SET data = replace(data, 'v2', 'w2') WHERE file = '" + file + "';");
        Sql("UPDATE storage SET file = '" + renamed + "' WHERE file = '" + file + "';");
        Notices();

        Assert.True(Open(out var store));
        Assert.Empty(Fatal);
        Assert.Equal(expected, store.GetGameState(file).GetString(0));
        Assert.DoesNotContain(renamed, store.GetFilenames());
        var notice = Assert.Single(Notices());
        Assert.Equal(expected == "v2" ? "A save was repaired" : "A save was brought back from a backup", notice.Title);
        Assert.Contains("'" + file + "'", notice.Message);
        Assert.Contains("'" + renamed + "'", notice.Message);
        var rows = RawRowsWithSums();
        Assert.Contains(rows.Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX + renamed + "#", StringComparison.Ordinal));
        Assert.True(rows.ContainsKey(file), "written back under its own name");
        foreach (var other in Files.Where(f => f != file)) Assert.Equal("v2", store.GetGameState(other).GetString(0));
        Close();

        // The next start finds nothing more to mend.
        Assert.True(Open(out store));
        Assert.Equal(expected, store.GetGameState(file).GetString(0));
        Assert.Empty(Notices());
    }

    /// <summary>
    /// One character of a row's row checksum changed while its text is whole, its name is one the game saves and no
    /// other file's: the row is its own, loaded as it stands (nothing since the backup lost), its checksum written again.
    /// </summary>
    [Theory]
    [InlineData("Level_Home", true)]
    [InlineData("_playerData", true)]
    [InlineData("Tutorial", true)]
    [InlineData("Level_Home", false)]
    [InlineData("_playerData", false)]
    public void A_row_whose_only_fault_is_its_row_checksum_is_used_and_the_player_told(string file, bool backup)
    {
        Assert.True(Open(out var store));
        Write(store, ("Level_Home", CampTree("v1")), ("_playerData", Tree((0, "v1"))), ("Tutorial", Tree((0, "v1"))));
        if (backup) Assert.NotNull(store.BackUpNow());
        Write(store, ("Level_Home", CampTree("v2")), ("_playerData", Tree((0, "v2"))), ("Tutorial", Tree((0, "v2"))));
        Close();
        Sql("UPDATE storage SET rowsum = (CASE substr(rowsum, 1, 1) WHEN 'a' THEN 'b' ELSE 'a' END) || substr(rowsum, 2) WHERE file = '" + file + "';");
        Notices();

        Assert.True(Open(out store));
        Assert.Empty(Fatal);
        Assert.False(store.IsStopped);
        var tree = store.GetGameState(file);
        Assert.Equal("v2", file == "Level_Home" ? tree.GetSyncObject(1).GetString(0) : tree.GetString(0));
        var notice = Assert.Single(Notices());
        Assert.Equal("A save was repaired", notice.Title);
        Assert.Contains("'" + file + "'", notice.Message);
        Assert.Contains("checksum", notice.Message);
        Assert.DoesNotContain("no backup", notice.Message);
        Close();

        Assert.True(Open(out store));
        Assert.Empty(Notices());
        Assert.Empty(Fatal);
    }

    [Fact]
    public void A_renamed_row_that_cannot_be_told_apart_is_kept_aside_and_nothing_is_guessed()
    {
        GameWithBackup();
        Close();
        // An older build's row (no row checksum) under a name that matches no missing file but for case.
        Sql("UPDATE storage SET rowsum = NULL WHERE file = 'Tutorial'; UPDATE storage SET file = 'Tutorjal' WHERE file = 'Tutorial';");
        Notices();

        Assert.True(Open(out var store));
        Assert.DoesNotContain("Tutorial", store.GetFilenames());
        var notice = Assert.Single(Notices());
        Assert.Equal("A save could not be read", notice.Title);
        Assert.Contains("'Tutorjal'", notice.Message);
        Assert.Contains(RawRowsWithSums().Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX + "Tutorjal#", StringComparison.Ordinal));
    }

    [Fact]
    public void A_renamed_row_two_missing_files_could_be_is_kept_aside_and_neither_is_guessed()
    {
        // Two levels whose ids differ only in case: both stats files are in the backup. One's row lost its name's case
        // (an older build's row, so no row checksum says which it was) and the other's row was lost.
        var rule = StoreFileIds.Rule(["Level_Home", "Level_Start_1", "Level_start_1"]);
        var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db")) { KnownFiles = rule };
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        Assert.True(ok);
        Write(store, ("Level_Home", CampTree("v1")), ("_playerData", Tree((0, "p"))),
            ("Level_Start_1_stats", Tree((0, "upper"))), ("Level_start_1_stats", Tree((0, "lower"))));
        Assert.NotNull(store.BackUpNow());
        Close();
        Sql("UPDATE storage SET rowsum = NULL WHERE file = 'Level_Start_1_stats'; UPDATE storage SET file = 'level_start_1_stats' WHERE file = 'Level_Start_1_stats';"
            + "DELETE FROM storage WHERE file = 'Level_start_1_stats';");
        Notices();

        store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db")) { KnownFiles = rule };
        VxSyncManager.CreateInstance(store, null);
        ok = false;
        store.LoadGameState(r => ok = r);
        Assert.True(ok);
        Assert.Empty(Fatal);
        Assert.DoesNotContain("Level_Start_1_stats", store.GetFilenames());
        Assert.DoesNotContain("Level_start_1_stats", store.GetFilenames());
        var notice = Assert.Single(Notices());
        Assert.Equal("A save could not be read", notice.Title);
        Assert.Contains("'level_start_1_stats'", notice.Message);
        Assert.Contains(RawRowsWithSums().Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX + "level_start_1_stats#", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_the_game_deleted_since_the_backup_does_not_come_back_with_a_renamed_row()
    {
        var store = GameWithBackup();
        Write(store, ("Tutorial", null));
        Close();
        Sql("UPDATE storage SET file = 'level_Start_1_stats' WHERE file = 'Level_Start_1_stats';");

        Assert.True(Open(out store));
        Assert.Equal("v2", store.GetGameState("Level_Start_1_stats").GetString(0));
        Assert.DoesNotContain("Tutorial", store.GetFilenames());
    }
}
