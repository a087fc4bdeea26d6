/*
 * Exercises the preference store, its crash-tolerant file writing, the single-instance lock and
 * the choice of data folder. Some tests use the static Preferences on a running host, others a
 * PreferenceStore directly, and both work in one temporary folder. A save leaves the new contents
 * in the main file and the previous ones in a ".bak" beside it, passing through a ".tmp" on the
 * way. To see what is really on disk, a test opens a new PreferenceStore on the folder, because
 * the old one would answer from memory.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and cases cannot read each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // Some tests never create the folder. The resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed here and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each host gets the same folder, so starting a second one after the first is disposed acts as
    /// a restart of the program.
    /// </summary>
    private HeadlessHost Start() => HeadlessHost.Start(new HeadlessOptions { DataDir = dir });

    [Fact]
    public void Values_of_all_three_types_survive_a_restart_and_wrong_type_reads_give_the_default()
    {
        using (var host = Start())
        {
            Preferences.SetInt("coins", 12);
            Preferences.SetFloat("volume", 0.25f);
            // The trailing space belongs to the key. The reads after the restart check that the
            // key with it finds the value and the key without it finds nothing.
            Preferences.SetString("MonsterAllSleepKey ", "yes");
            host.Step(1);
        }   // quitting saves

        using (var host = Start())
        {
            Assert.Equal(12, Preferences.GetInt("coins"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            Assert.Equal("yes", Preferences.GetString("MonsterAllSleepKey "));
            Assert.Equal("", Preferences.GetString("MonsterAllSleepKey"));
            // The stored value is a float, so reading it as an integer gives the default and not a
            // converted 0.
            Assert.Equal(-1, Preferences.GetInt("volume", -1));
            Assert.Equal("d", Preferences.GetString("coins", "d"));
            Assert.True(Preferences.HasKey("coins"));
            Preferences.DeleteKey("coins");
            Assert.False(Preferences.HasKey("coins"));
        }
    }

    [Fact]
    public void A_text_written_from_a_span_reads_back_saves_only_when_it_changed_and_survives_a_restart()
    {
        var store = new PreferenceStore(dir);
        store.SetString("total", "00:00:10");
        store.SetText("total", "00:00:10");          // the same text over a plain string: nothing to save
        store.Save();
        var written = File.GetLastWriteTimeUtc(store.FilePath);
        // Moving the time stamp back five minutes makes any rewrite visible, however coarse the
        // file system's clock is.
        File.SetLastWriteTimeUtc(store.FilePath, written.AddMinutes(-5));
        store.SetText("total", "00:00:10");
        store.Save();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(store.FilePath));

        var seen = new List<string>();
        // The texts are 8, 18 and 8 characters long, so the last one would show leftovers of the
        // longer text if its length were not kept.
        foreach (var text in new[] { "00:00:20", "1.02:03:04.5000000", "00:00:30" })
        {
            store.SetText("total", text);             // shorter and longer texts into the one buffer
            seen.Add(store.GetString("total"));
        }
        Assert.Equal(["00:00:20", "1.02:03:04.5000000", "00:00:30"], seen);
        store.SetString("total", "00:00:30");         // a plain string with the same text changes nothing either
        store.Save();
        Assert.Equal("00:00:30", new PreferenceStore(dir).GetString("total"));
        store.SetInt("total", 4);                     // another kind replaces the text
        // The entry now holds an integer, so a text read gives the default and must not find the
        // old text.
        Assert.Equal("d", store.GetString("total", "d"));
        Assert.Equal(4, store.GetInt("total"));
    }

    [Fact]
    public void The_file_is_written_as_its_entries_key_tree_with_every_kind_and_awkward_text_and_reads_back()
    {
        var store = new PreferenceStore(dir);
        store.SetInt("count", -7);
        store.SetFloat("volume", 0.1f);
        // This text mixes letters outside ASCII, characters special to HTML, quotes, a backslash
        // and a line break, so it tests each kind of escaping the writer has to match.
        store.SetString("name", "P\u00efm <b> & 'c' \"q\" \\ \u4e2d\n");
        store.SetText("total", "00:01:02");
        store.SetString("empty", "");
        store.Save();

        // What the entries' key tree is written as, for every kind.
        var root = new System.Text.Json.Nodes.JsonObject
        {
            ["count"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "i", ["v"] = System.Text.Json.Nodes.JsonValue.Create(-7) },
            ["volume"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "f", ["v"] = System.Text.Json.Nodes.JsonValue.Create(0.1f) },
            ["name"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = System.Text.Json.Nodes.JsonValue.Create("P\u00efm <b> & 'c' \"q\" \\ \u4e2d\n") },
            ["total"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = System.Text.Json.Nodes.JsonValue.Create("00:01:02") },
            ["empty"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = System.Text.Json.Nodes.JsonValue.Create("") },
        };
        // Comparing bytes fixes the order of the keys, the escaping, the number format and the
        // lack of white space, and not just the values. The expected tree therefore lists its
        // entries in the order they were set.
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(root), File.ReadAllBytes(store.FilePath));

        // A change is written over the kept buffer of the last save, whole and shorter.
        store.DeleteKey("name");
        store.SetText("total", "9");
        store.Save();
        var back = new PreferenceStore(dir);
        Assert.Equal(-7, back.GetInt("count"));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        Assert.Equal("9", back.GetString("total"));
        Assert.False(back.HasKey("name"));
        Assert.Equal("", back.GetString("empty", "none"));
    }

    [Fact]
    public void A_truncated_file_falls_back_to_the_backup_and_logs_it()
    {
        // Two saves are needed: the first writes 1, the second moves that into the backup and
        // writes 2. The quit finds nothing changed and must not write again, or the backup would
        // hold 2 as well.
        using (var host = Start()) { Preferences.SetInt("a", 1); Preferences.Save(); Preferences.SetInt("a", 2); Preferences.Save(); }
        var file = Path.Combine(dir, "prefs.json");
        var text = File.ReadAllText(file);
        // Half of the JSON text has no closing braces, so it cannot be parsed and the load has to
        // turn to the backup.
        File.WriteAllText(file, text[..(text.Length / 2)]);

        using (var host = Start())
        {
            Assert.Equal(1, Preferences.GetInt("a"));
            Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("prefs.json"));
        }
    }

    [Fact]
    public void A_leftover_temp_file_loses_nothing()
    {
        using (var host = Start()) { Preferences.SetString("name", "Ada"); Preferences.Save(); }
        // This is what a process stopped in the middle of a write leaves behind. The load must
        // ignore it, and the next save must be able to write over it.
        File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\"name\":{\"t\":\"s\",\"v\":\"half");

        using (var host = Start())
        {
            Assert.Equal("Ada", Preferences.GetString("name"));
            Preferences.SetString("name", "Bea");
            Preferences.Save();
        }
        using (var host = Start()) Assert.Equal("Bea", Preferences.GetString("name"));
    }

    [Fact]
    public void A_changed_value_is_written_without_garbage_and_reads_back_with_the_previous_file_as_backup()
    {
        var store = new PreferenceStore(dir);
        store.SetText("total", "00:00:10");
        store.SetInt("coins", 1);
        store.SetFloat("volume", 0.5f);
        store.Save();                                  // the first write goes the plain way and makes the buffers
        // The last round saves 102, which the measured save then pushes into the backup; the check
        // on the ".bak" text relies on that number.
        for (int i = 0; i < 3; i++) { store.SetInt("coins", 100 + i); store.Save(); }   // warm the calls
        Assert.True(store.Writer.LastWriteWasQuick);

        // The counter covers this thread alone and is read again before the first assertion, since
        // the assertions allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetText("total", "00:00:20");
        store.SetInt("coins", 7);
        store.SetFloat("volume", 0.75f);
        store.Save();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var back = new PreferenceStore(dir);
        Assert.Equal(("00:00:20", 7, 0.75f), (back.GetString("total"), back.GetInt("coins"), back.GetFloat("volume")));
        Assert.Contains("\"v\":102", File.ReadAllText(store.FilePath + ".bak"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(1, 1)]   // killed writing the temp file: the backup is the one before
    [InlineData(2, 0)]   // killed writing the backup: a torn backup reads as nothing
    [InlineData(3, 2)]   // killed before the move: the backup is the file's last contents
    public void A_process_killed_inside_a_write_leaves_the_last_whole_file_and_the_next_write_goes_through(int kill, int backupReads)
    {
        var at = (RewrittenFile.KillsAt)kill;
        var store = new PreferenceStore(dir);
        store.SetInt("a", 1); store.Save();
        store.SetInt("a", 2); store.Save();
        // At this point the file holds 2 and the backup 1. A kill at 1 comes before the backup is
        // touched, so it stays 1. A kill at 2 tears it, and a torn backup reads as the default 0.
        // A kill at 3 comes after it was filled from the file, so it holds 2.
        store.Writer.KilledAt = at;
        store.SetInt("a", 3);
        Assert.Throws<RewrittenFile.KilledForTest>(store.Save);

        // The main file is replaced only by the final move, so it still holds 2 wherever the write
        // was stopped.
        Assert.Equal(2, new PreferenceStore(dir).GetInt("a"));
        // A torn file beside: the file itself still reads whole, and its backup too once the file is gone.
        File.Delete(store.FilePath);
        Assert.Equal(backupReads, new PreferenceStore(dir).GetInt("a"));

        // The main file is gone and remains of the killed write may lie beside it. The first save
        // brings the file back with 4; the second takes the quick way and leaves that 4 as the
        // backup.
        var next = new PreferenceStore(dir);
        next.SetInt("a", 4); next.Save();
        next.SetInt("a", 5); next.Save();
        Assert.True(next.Writer.LastWriteWasQuick);
        Assert.Equal(5, new PreferenceStore(dir).GetInt("a"));
        Assert.Equal(4, JsonBak());
        // Parses the backup directly, because a PreferenceStore would read the main file first.
        int JsonBak() => int.Parse(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store.FilePath + ".bak"))!["a"]!["v"]!.ToString());
    }

    [Fact]
    public void Saves_behind_write_the_store_as_it_was_when_asked_in_order_and_a_save_or_a_quit_waits_for_them()
    {
        var store = new PreferenceStore(dir);
        // Forty saves are asked for without waiting, so the worker may be anywhere among them when
        // Save is called. The result must be 40 whatever its pace.
        for (int i = 1; i <= 40; i++) { store.SetInt("a", i); store.SaveBehind(); }
        store.Save();                                  // waits for the worker, writes nothing older over it
        Assert.Equal(40, new PreferenceStore(dir).GetInt("a"));
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        store.SetInt("a", 41);
        store.SaveBehind();
        store.SetInt("a", 42);                         // changed after the save was asked for: not in it
        store.WaitForSavesBehind();
        // SaveBehind took the value as it stood at the call, so the disk has 41 while memory has
        // 42, and the store still counts as unsaved.
        Assert.Equal(41, new PreferenceStore(dir).GetInt("a"));
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal(42, new PreferenceStore(dir).GetInt("a"));

        using (Start())
        {
            Preferences.SetString("cooldown", "2027-01-03T20:00:00Z");
            Preferences.SaveBehind();
        }   // the quit writes it whole whether or not the worker came to it
        Assert.Equal("2027-01-03T20:00:00Z", new PreferenceStore(dir).GetString("cooldown"));
    }

    [Theory]
    [InlineData(1)]   // killed writing the temp file
    [InlineData(3)]   // killed before the move
    public void A_save_behind_killed_inside_its_write_leaves_the_last_whole_file_and_the_next_save_writes_it(int kill)
    {
        var store = new PreferenceStore(dir);
        store.SetInt("a", 1); store.Save();
        store.SetInt("a", 2); store.Save();
        store.Writer.KilledAt = (RewrittenFile.KillsAt)kill;
        store.SetInt("a", 3);
        store.SaveBehind();
        // The wait returns normally although the write was cut short: the failure stays with the
        // worker and shows only in HasUnsavedChanges.
        store.WaitForSavesBehind();
        Assert.Equal(2, new PreferenceStore(dir).GetInt("a"));
        Assert.True(store.HasUnsavedChanges);          // the failed write is due again

        store.Writer.KilledAt = RewrittenFile.KillsAt.Nowhere;
        // No value was set since the failed write, so this save reaches the disk only because that
        // failure left the store marked as unsaved.
        store.Save();
        Assert.Equal(3, new PreferenceStore(dir).GetInt("a"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_data_folder_removed_between_writes_is_made_again_by_the_next_write()
    {
        var store = new PreferenceStore(dir);
        store.SetInt("a", 1); store.Save();
        store.SetInt("a", 2); store.Save();
        // The file, its backup and anything else the quick way relies on vanish together. The next
        // save has to make the folder and write the plain way, and the one after it is quick
        // again.
        Directory.Delete(dir, true);
        store.SetInt("a", 3); store.Save();
        Assert.False(store.Writer.LastWriteWasQuick);
        Assert.Equal(3, new PreferenceStore(dir).GetInt("a"));
        store.SetInt("a", 4); store.Save();
        Assert.True(store.Writer.LastWriteWasQuick);
        Assert.Equal(4, new PreferenceStore(dir).GetInt("a"));
    }

    [Fact]
    public void Held_saves_write_nothing_until_the_hold_ends_then_once_and_a_delete_all_writes_through()
    {
        // The hold is set before the first value, so neither of the two saves below may create the
        // file.
        var store = new PreferenceStore(dir) { HoldSaves = true };
        store.SetString("id", "a1");
        store.Save();
        store.SetInt("step", 39);
        store.Save();
        Assert.False(File.Exists(store.FilePath));
        Assert.True(store.HasUnsavedChanges);

        store.HoldSaves = false;                      // ending the hold writes what the held saves left due
        Assert.False(store.HasUnsavedChanges);
        var again = new PreferenceStore(dir);
        // Both values are on disk though no Save followed the release: setting HoldSaves to false
        // did the writing.
        Assert.Equal(("a1", 39), (again.GetString("id"), again.GetInt("step")));

        store.HoldSaves = true;
        store.SetInt("step", 40);
        store.DeleteAll();                            // a deletion is not held back
        store.Save();
        Assert.False(store.HoldSaves);
        // The default comes back, so the file has neither the 39 written earlier nor the 40 that
        // was held.
        Assert.Equal(-1, new PreferenceStore(dir).GetInt("step", -1));

        store.SetInt("step", 41);
        store.Save();
        store.HoldSaves = true;
        // This removes the only key from memory while the file still has 41, so the DeleteAll
        // below meets an empty store. If it took that to mean nothing to do, the deleted value
        // would return at the next load.
        store.DeleteKey("step");
        store.DeleteAll();                            // nothing left for it to delete: the held deletion is written all the same
        store.Save();
        Assert.False(store.HoldSaves);
        Assert.Equal(-1, new PreferenceStore(dir).GetInt("step", -1));
    }

    [Fact]
    public void The_first_write_after_a_load_from_the_backup_leaves_that_backup_as_it_is_then_writes_as_ever()
    {
        var store = new PreferenceStore(dir);
        store.SetInt("a", 1); store.Save();
        store.SetInt("a", 2); store.Save();
        var text = File.ReadAllText(store.FilePath);
        File.WriteAllText(store.FilePath, text[..(text.Length / 2)]);
        // These bytes hold the value 1, the only readable copy left now that the main file is cut
        // in half.
        var good = File.ReadAllBytes(store.FilePath + ".bak");

        var back = new PreferenceStore(dir);
        Assert.Equal(1, back.GetInt("a"));
        back.SetInt("a", 3);
        back.Save();
        // The torn file is not copied over the one good copy: a kill inside this write still leaves it.
        Assert.Equal(good, File.ReadAllBytes(back.FilePath + ".bak"));
        Assert.Equal(3, new PreferenceStore(dir).GetInt("a"));

        back.SetInt("a", 4);
        back.Save();
        // The file written by the previous save is whole, so this one rotates as usual: 3 goes to
        // the backup and 4 becomes the file.
        Assert.True(back.Writer.LastWriteWasQuick);
        Assert.Equal(3, BakValue());
        var after = new PreferenceStore(dir);       // a file that reads whole rotates into the backup as ever
        after.SetInt("a", 5);
        after.Save();
        Assert.Equal(4, BakValue());
        int BakValue() => int.Parse(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store.FilePath + ".bak"))!["a"]!["v"]!.ToString());
    }

    [Fact]
    public void A_pause_or_a_quit_writes_preferences_whose_saves_are_held()
    {
        using (var host = Start())
        {
            // This is the store behind the static Preferences of the running host; the hold and
            // the file path are reached through it.
            var prefs = host.Engine.App.Preferences!;
            prefs.HoldSaves = true;
            Preferences.SetInt("x", 5);
            Preferences.Save();
            host.Step(1);
            Assert.False(File.Exists(prefs.FilePath));
            host.SetPaused(true);
            host.Step(1);
            // The pause must override the hold, write what was held and end the hold as well,
            // since the application may not get another chance to save.
            Assert.Contains("\"x\"", File.ReadAllText(prefs.FilePath));
            Assert.False(prefs.HoldSaves);

            // Holding again leaves "y" unsaved when the block ends, so disposing the host has to
            // write it.
            prefs.HoldSaves = true;
            Preferences.SetInt("y", 6);
            Preferences.Save();
        }   // quitting saves
        Assert.Equal(6, new PreferenceStore(dir).GetInt("y"));
    }

    [Fact]
    public void Pause_saves_preferences()
    {
        using var host = Start();
        Preferences.SetInt("x", 5);
        // Preferences.Save is not called here, so the pause alone must bring the value to disk.
        host.SetPaused(true);
        host.Step(1);
        Assert.Contains("\"x\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void A_second_single_instance_lock_on_one_folder_fails_until_the_first_is_released()
    {
        // No host or store has made the folder in this test, so it is created before the lock is
        // taken in it.
        Directory.CreateDirectory(dir);
        using (var first = SingleInstanceLock.TryAcquire(dir))
        {
            Assert.NotNull(first);
            // A held lock gives null and does not throw or wait, even when the same process asks
            // again.
            Assert.Null(SingleInstanceLock.TryAcquire(dir));
        }
        using var again = SingleInstanceLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void Atomic_write_keeps_the_previous_file_as_backup()
    {
        var path = Path.Combine(dir, "f.bin");
        // The folder does not exist yet, so Write has to create it along with the file.
        AtomicFile.Write(path, Encoding.UTF8.GetBytes("one"));
        AtomicFile.Write(path, Encoding.UTF8.GetBytes("two"));
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        File.Delete(path);
        // With the main file deleted, the read falls through to the ".bak", which holds the
        // contents from before the second write.
        Assert.Equal("one", Encoding.UTF8.GetString(AtomicFile.ReadWithBackup(path)!));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The order is explicit folder, KORVANE_DATA_DIR, XDG_DATA_HOME, then HOME. The first two are
    /// used as given, while the last two get a "korvane" subfolder. A relative XDG_DATA_HOME is
    /// passed over, so the fourth source decides in the last case.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/x/data", "/home/u", "/x/data/korvane")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/korvane")]
    [InlineData(null, "/env/dir", "/x/data", "/home/u", "/env/dir")]
    [InlineData("/explicit", "/env/dir", "/x/data", "/home/u", "/explicit")]
    [InlineData(null, null, "relative/not/allowed", "/home/u", "/home/u/.local/share/korvane")]
    public void Data_folder_resolution(string? explicitDir, string? envDir, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["KORVANE_DATA_DIR"] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment comes in as a lookup function, so the result does not depend on the
        // variables of the machine running the test.
        Assert.Equal(expected, AppPaths.ResolveDataDir(explicitDir, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Without_home_the_data_folder_falls_back_to_the_working_folder()
    {
        var resolved = AppPaths.ResolveDataDir(null, _ => null);
        // With no variable set, the result is a folder under the current directory, returned as a
        // full path.
        Assert.Equal(Path.GetFullPath(".korvane-data"), resolved);
    }
}
