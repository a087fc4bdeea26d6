/*
 * Saves a camp through the SQLite store, damages the stored bytes or the whole file, then opens
 * the store again to see what loads. The damage scenarios share one path: BuildCampText gives the
 * expected JSON, SaveCamp writes it and takes a backup, the test does the damage, and Open starts
 * a new store over the same file. StoredCamp and PutCampBytes use a SQLite connection of their
 * own, so they read and change the raw row behind the store's back. The sync manager, save-load,
 * failure and notice state is static, so Reset has to run between two openings.
 */
using Korvane.Engine;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>A real camp row (built from the home camp's map with objects on it) through damage on the disk.</summary>
public sealed class CampStoreDamageTests : CampTest
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-campstore-").FullName;
    private readonly string rescueTemp = Directory.CreateTempSubdirectory("korvane-campstore-rescue-").FullName;
    /// <summary>
    /// Read while the fields are initialised, before the constructor body redirects TempRoot, so
    /// Dispose can put the earlier value back.
    /// </summary>
    private readonly string savedTempRoot = VxStoreRescue.TempRoot;
    private string DbPath => Path.Combine(dir, "qj_db.db");

    public CampStoreDamageTests()
    {
        Reset();
        VxStoreRescue.TempRoot = rescueTemp;
        VxSaveStorage.RootOverride = dir;
    }

    public override void Dispose()
    {
        // The store is disposed before its directory is deleted, because an open database file can
        // block the deletion. A directory that still fails with an IOException is left behind
        // without failing the test.
        Reset();
        VxStoreRescue.TempRoot = savedTempRoot;
        VxSaveStorage.RootOverride = null;
        foreach (var d in new[] { dir, rescueTemp }) try { Directory.Delete(d, true); } catch (IOException) { }
        base.Dispose();
    }

    private static void Reset()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
        FatalFailure.ResetForTests();
        SaveNotices.Clear();
    }

    /// <summary>
    /// Returns what the load callback reports. The flag starts as false, so a callback that has not
    /// run by the time LoadGameState returns counts as a failed load. The store is handed out
    /// either way, so a caller can still ask a refused one whether it is stopped.
    /// </summary>
    private bool Open(out VxSyncManagerSQLite store)
    {
        Reset();
        store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        return ok;
    }

    /// <summary>The camp with one object of every starter kind on it, as the save writes it.</summary>
    private static string BuildCampText()
    {
        var board = BuildCamp();
        // A kind for which no object could be created is skipped silently, so the length check in
        // the bit-flip test guards against a camp that came out nearly empty.
        foreach (var chain in DiscoveryChain.Chains.Values)
            DrawnObject.CreateInFreeCell(chain.Members.First().BlueprintName)?.MainInitialization();
        return CampRecord.Capture(board).Export().WriteToJson();
    }

    private byte[] StoredCamp(out string? sum)
    {
        // Without pooling the file handle is released on dispose, so the file can be replaced or
        // deleted afterwards. The cast to BLOB returns the bytes undecoded, which matters once a
        // flipped bit has made them invalid as text.
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT CAST(data AS BLOB), checksum FROM storage WHERE file = 'Level_Home';";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        sum = r.IsDBNull(1) ? null : r.GetString(1);
        return (byte[])r.GetValue(0);
    }

    private void PutCampBytes(byte[] data)
    {
        using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The cast stores the bytes unchanged but as text. The checksum column is left alone, so
        // it still belongs to the undamaged data.
        cmd.CommandText = "UPDATE storage SET data = CAST(@d AS TEXT) WHERE file = 'Level_Home';";
        cmd.Parameters.Add("@d", SqliteType.Blob).Value = data;
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    private string SaveCamp(string campText)
    {
        Assert.True(Open(out var store));
        Assert.True(VxSyncObject.TryParse(campText, out var tree));
        var batch = new VxSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile("Level_Home", tree));
        batch.Add(new SyncAction_ReplaceFile("_playerData", new VxSyncObject()));
        Assert.True(store.ApplyActionToGameState(batch, null));
        // The flush comes before the backup so that the camp is on the disk when the copy is made.
        // The closing Reset shuts the store, leaving the file free for the test to damage.
        Assert.True(store.FlushNow());
        var backup = store.BackUpNow();
        Assert.NotNull(backup);
        Reset();
        return backup!;
    }

    [Fact]
    public void Single_bit_flips_in_the_stored_camp_never_load_a_partial_camp_nor_overwrite_the_good_row()
    {
        using var host = StartWithRepoContent();
        var campText = BuildCampText();
        Assert.True(campText.Length > 2000, "a real camp row");
        SaveCamp(campText);
        var pristine = StoredCamp(out var pristineSum);
        // The fixed seed picks the same bits on each run, so a round named in a failure message
        // can be repeated.
        var random = new Random(424242);

        for (int round = 0; round < 24; round++)
        {
            // Rounds 2, 5, 8 and so on run without a backup: 8 of the 24.
            bool withBackup = round % 3 != 2;
            var backups = VxStoreBackups.List(DbPath);
            Assert.InRange(backups.Count, 1, VxStoreBackups.Keep); // every start takes one more, the oldest go
            // Renaming hides the backups for this round only; the end of the else branch moves
            // them back, since the next round needs one to restore from.
            if (!withBackup) foreach (var b in backups) File.Move(b, b + ".hidden");
            int bit = random.Next(pristine.Length * 8);
            var flipped = (byte[])pristine.Clone();
            // Bit 13, for example, is bit 5 of byte 1, so that byte is XORed with 32.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            PutCampBytes(flipped);

            bool loaded = Open(out var store);
            var stored = StoredCamp(out var sum);
            if (withBackup)
            {
                Assert.True(loaded, $"round {round} (bit {bit}): the camp did not load from the backup");
                Assert.Equal(campText, store.GetGameState("Level_Home").WriteToJson());
                Assert.Equal(pristine, stored);
                var camp = CampSave.Load();
                Assert.NotNull(camp);
                Assert.Equal(campText, camp!.Export().WriteToJson());
            }
            else
            {
                Assert.False(loaded, $"round {round} (bit {bit}): a damaged camp loaded");
                Assert.True(store.IsStopped);
                Assert.Equal(flipped, stored); // the row stays as it was, nothing is written over it
                Assert.False(store.FlushNow());
                foreach (var b in backups) File.Move(b + ".hidden", b);
            }
            // Holds in both branches: a restored row carries the original checksum, and a refused
            // row was not touched.
            Assert.Equal(pristineSum, sum);
            Assert.True(SaveNotices.HasPending, "the player is told");
            // The store is closed before the row is rewritten directly, so the next round starts
            // from the undamaged camp with no notice pending.
            Reset();
            PutCampBytes(pristine);
        }
    }

    /// <summary>The files a played store holds (a first chapter won, eggs hatched): every one is a name the game saves.</summary>
    [Fact]
    public void The_level_table_makes_every_file_of_a_played_store_known_and_no_damaged_name()
    {
        using var host = StartWithRepoContent();
        var known = StoreFileIds.FromContent();
        Assert.NotNull(known);
        foreach (var id in new[] { "RavoviduBook", "Level_Home", "Level_Home_stats", "_homeStats", "Level_Start_1_Z1_stats", "Level_Start_1_stats",
                     "_ownedMonsters", "_playerData", "Tutorial", "_ObjectDefState", "_InnerMetrics", "_Settings", "_Mail", "PurchaseHistory",
                     "_WorldMap", "Level_Start_1", "Level_Chapter_1_1_Z2", "EggBank", "CloudState", "SeasonProgress", "OwnedPortraits",
                     "Assignments", "_BringHome", "Level_Start_2_kept" })
            Assert.True(known!(id), id);
        // The first three differ from real names by a single flipped bit (m and M, e and d, r and
        // s), and the last has lost its final letter. Matching must therefore be exact, including
        // case.
        foreach (var id in new[] { "Level_HoMe", "Level_Homd", "_ownedMonstess", "Level_Start_1_stat" })
            Assert.False(known!(id), id);
    }

    [Fact]
    public void A_backup_brings_back_a_camp_whose_store_file_was_overwritten_with_garbage()
    {
        using var host = StartWithRepoContent();
        var campText = BuildCampText();
        SaveCamp(campText);
        // As long as the real file, so the size gives nothing away, and the random bytes cover the
        // database header too.
        var garbage = new byte[new FileInfo(DbPath).Length];
        new Random(99).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);

        Assert.True(Open(out var store));
        var camp = CampSave.Load();
        Assert.NotNull(camp);
        Assert.Equal(campText, camp!.Export().WriteToJson());
        // Exactly one file was set aside, and it holds the garbage byte for byte, so the restore
        // did not destroy the damaged original.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "qj_db.db.damaged-*"))));
        var notice = SaveNotices.TakeNext();
        Assert.NotNull(notice);
        Assert.Contains("backup", notice!.Message);
        Assert.False(store.IsStopped);
    }
}
