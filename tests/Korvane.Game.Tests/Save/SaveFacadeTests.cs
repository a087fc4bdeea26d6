/*
 * Exercises the save entry points of VxSaveLoad and its cloud and local managers, comparing what
 * the calls return with the raw rows that reached the database. Where rows are checked, a store is
 * opened first, and static members of VxSaveLoad such as saveAccessors, cloudManager and
 * localManager are set before the call that uses them. A write failure is staged by giving the
 * store a FailWriteOf predicate and lifted by setting it to null. The compression and folder name
 * tests work without a store.
 */
using System.IO.Compression;
using System.Text;

namespace Zarvo.Korvane.Tests.Save;

public class SaveFacadeTests : SaveTest
{
    /// <summary>
    /// Each getter returns a tree with one distinct text at key 0, so the content of a row shows
    /// which getter filled it: "board", "stats", "home" or "c1".
    /// </summary>
    private sealed class Level(string id) : ISaveableLevel
    {
        public string LevelId => id;
        public ISyncObject? GetSaveDataObject() => new TreeRecord(Tree((0, "board")));
        public ISyncObject? GetStatsSaveDataObject() => new TreeRecord(Tree((0, "stats")));
        public ISyncObject? GetHomeStatsSaveDataObject() => new TreeRecord(Tree((0, "home")));
        public IEnumerable<(string LevelId, ISyncObject Stats)> ChapterStats => new[] { ("Chapter_1", (ISyncObject)new TreeRecord(Tree((0, "c1")))) };
    }

    [Fact]
    public void Camp_and_level_saves_write_everything_in_one_batch()
    {
        using var store = OpenStore();
        // Nothing below saves the player record by name; the level and camp saves pull it through
        // this accessor, which is why "p" can be loaded at the end.
        VxSaveLoad.saveAccessors[VxSaveLoad.PLAYER] = () => new TreeRecord(Tree((0, "p")));
        Assert.True(VxSaveLoad.SaveBringHomeData(new TreeRecord(Tree((0, "gift")))));
        Assert.True(VxSaveLoad.SaveLevel(new Level("Level_A"), false));
        // The row key is the chapter's id with "_stats" appended, so "Chapter_1" becomes
        // "Chapter_1_stats".
        Assert.Equal("{\"0\":\"c1\"}", RawRows()["Chapter_1_stats"]);

        // Only the home statistics row is refused, yet the whole camp save has to return false,
        // because its rows and the removal of the gift go in together.
        store.FailWriteOf = id => id == "_homeStats";
        Assert.False(VxSaveLoad.SaveCamp(new Level("Level_Home"), false));
        Assert.True(RawRows().ContainsKey("_BringHome")); // the clear failed together with the camp save
        store.FailWriteOf = null;
        // The refused changes are still queued, so one flush writes them without a second
        // SaveCamp.
        Assert.True(store.FlushNow());
        Assert.False(RawRows().ContainsKey("_BringHome"));
        Assert.Equal("{\"0\":\"home\"}", RawRows()["_homeStats"]);
        Assert.Equal("p", VxSaveLoad.Load<TreeRecord>(VxSaveLoad.PLAYER)!.Tree.GetString(0));
        Assert.Null(VxSaveLoad.Load<TreeRecord>(VxSaveLoad.BRING_HOME));
    }

    [Fact]
    public void A_save_with_the_store_off_or_a_bad_id_is_reported_not_dropped_silently()
    {
        // No store is open at this point, so the save must return false and leave a SAVE_DROPPED
        // report.
        Assert.False(VxSaveLoad.SavePlayerData(new TreeRecord()));
        Assert.Contains(ErrorReporting.Recent, r => r.Name == "SAVE_DROPPED");
        using var store = OpenStore();
        // With the store open, the refusal comes from the id: both this one and the next contain a
        // slash.
        Assert.False(VxSaveLoad.Save(new TreeRecord(Tree((0, 1))), "../evil", false));
        Assert.False(VxSaveLoad.ClearGameData("a/b", false));
        Assert.False(RawRows().ContainsKey("../evil"));
    }

    [Fact]
    public void Clearing_marks_the_cloud_only_after_it_was_written_and_cloud_calls_always_answer()
    {
        using var store = OpenStore();
        var cloud = new VxCloudSaveManager();
        VxSaveLoad.cloudManager = cloud;
        cloud.Initialize(null);
        cloud.isActive = true;
        VxSaveLoad.SaveMail(new TreeRecord(Tree((0, 1))));
        // Empties the queue after the mail save, so that HasPending below depends on the clear
        // alone.
        cloud.ClearPendingAll();
        store.FailWriteOf = id => id == VxSaveLoad.MAIL;
        Assert.False(VxSaveLoad.ClearGameData(VxSaveLoad.MAIL, true));
        Assert.False(cloud.HasPending);
        store.FailWriteOf = null;
        // The same record cleared without a write failure does enter pendingData: the cloud hears
        // of a change only once the store holds it.
        Assert.True(VxSaveLoad.ClearGameData(VxSaveLoad.MAIL, false));
        Assert.Contains(VxSaveLoad.MAIL, cloud.pendingData);

        // Answers are gathered in call order and compared straight after the last call, so each
        // callback must have run exactly once before its call returned. The first four requests
        // report false and only the one for CLOUD_STATE reports true.
        var answers = new List<bool>();
        VxSaveLoad.CloudSave(new[] { VxSaveLoad.PLAYER }, true, answers.Add);
        VxSaveLoad.CloudSavePending(answers.Add);
        VxSaveLoad.CloudSaveAll(answers.Add);
        var mismatch = new VxCloudSaveMismatch(new VxSaveMetaData(), new VxSaveMetaData(), new Dictionary<string, string>());
        cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.OverrideRemoteWithLocal, (ok, _) => answers.Add(ok));
        VxSaveLoad.CloudSave(new[] { VxSaveLoad.CLOUD_STATE }, true, answers.Add);
        Assert.Equal(new[] { false, false, false, false, true }, answers);
    }

    [Fact]
    public void Compressed_payloads_round_trip_and_oversized_or_deep_ones_are_refused()
    {
        var text = "{\"0\":\"" + new string('a', 1000) + "\"}";
        // Compress returns Base64 text while IsGZipped and Decompress take raw bytes, hence the
        // conversion.
        var packed = Convert.FromBase64String(VxSaveLoad.Compress(text)!);
        Assert.True(VxSaveLoad.IsGZipped(packed));
        // A gzip stream starts with the two bytes 1F 8B; a lone first byte must give false and not
        // an index error.
        Assert.False(VxSaveLoad.IsGZipped(new byte[] { 0x1F }));
        Assert.Equal(text, VxSaveLoad.Decompress(packed));

        using var ms = new MemoryStream();
        // Closing gz writes the end of the gzip data, so it has to happen before ToArray; the true
        // argument keeps ms open. The zeros pack into far fewer bytes than the limit, so the
        // refusal must count the output, which is one byte too long.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, true)) gz.Write(new byte[VxSaveLoad.MaxDecompressedBytes + 1]);
        Assert.Null(VxSaveLoad.Decompress(ms.ToArray()));
        Assert.Null(VxSaveLoad.Decompress(Encoding.UTF8.GetBytes("not gzip")));

        Assert.NotNull(VxSaveLoad.ParseRemoteTree(text));
        // The text is balanced and only 601 characters long (100 times 5, plus 1, plus 100), so
        // its nesting of 100 objects is what gets refused.
        Assert.Null(VxSaveLoad.ParseRemoteTree(string.Concat(Enumerable.Repeat("{\"0\":", 100)) + "1" + new string('}', 100)));
        Assert.Null(VxSaveLoad.ParseRemoteTree(new string(' ', VxSaveLoad.MaxRemoteTextLength + 1)));
    }

    [Theory]
    [InlineData("../outside", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("/tmp", false)]
    [InlineData("save_123", true)]
    public void Folder_names_from_stored_keys_must_be_plain_names_inside_the_data_folder(string name, bool accepted)
    {
        // A bad name does not make the constructor throw; it shows in IsUsable, DeleteFolder then
        // returns false, and only BackupAllSaveFiles throws for it.
        var manager = new VxLocalSaveManager(name);
        Assert.Equal(accepted, manager.IsUsable);
        if (!accepted) Assert.False(manager.DeleteFolder(true));
        Assert.False(new VxLocalSaveManager("").DeleteFolder(true));
        // Joined to a path, ".." climbs to the parent and "/tmp" replaces the folder altogether,
        // so a delete that went ahead could reach beyond the save folder.
        Assert.True(Directory.Exists(Dir));
        if (!accepted) Assert.Throws<ArgumentException>(() => new VxLocalSaveManager("").BackupAllSaveFiles(name));
    }

    [Fact]
    public void Legacy_files_read_with_their_temp_rules_and_survive_a_failed_migration()
    {
        var folder = Path.Combine(Dir, "save_1");
        Directory.CreateDirectory(folder);
        // The four files cover the naming rules: A has a plain and a temp file and the plain one
        // wins, B has only a temp file and is read from it, and a backup is not loaded as a
        // record.
        File.WriteAllBytes(Path.Combine(folder, "A.txt"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(folder, "A_TEMP.txt"), new byte[] { 2 });
        File.WriteAllBytes(Path.Combine(folder, "B_TEMP.txt"), new byte[] { 3 });
        File.WriteAllBytes(Path.Combine(folder, "C_BACKUP.txt"), new byte[] { 4 });
        var manager = new VxLocalSaveManager("save_1");
        var data = manager.LoadAllBinaryData();
        Assert.Equal(new byte[] { 1 }, data["A"]);
        Assert.Equal(new byte[] { 3 }, data["B"]);
        Assert.False(data.ContainsKey("C_BACKUP"));
        // Unlike the load, the count includes temp and backup files.
        Assert.Equal(4, manager.GetBinaryFileCount());

        using var store = OpenStore();
        VxSaveLoad.localManager = manager;
        // Stays null until the callback runs, and Assert.False fails on null, so the check also
        // proves that the migration answered.
        bool? ok = null;
        VxSaveLoad.MigrateAllSaveFilesToSyncManager(r => ok = r); // no record type can read these bytes
        Assert.False(ok);
        Assert.Equal(4, manager.GetBinaryFileCount());
        Assert.True(File.Exists(DbPath));

        File.Delete(Path.Combine(folder, "A_TEMP.txt"));
        File.Delete(Path.Combine(folder, "B_TEMP.txt"));
        File.Delete(Path.Combine(folder, "C_BACKUP.txt"));
        // A file's name without its extension is its record id, and the type registered for that
        // id tells the migration how to read the bytes.
        File.WriteAllBytes(Path.Combine(folder, "CloudState.txt"), VxSaveLoad.Serialize(new SaveData_Cloud { IsActive = true })!);
        File.Delete(Path.Combine(folder, "A.txt"));
        VxSaveLoad.dataTypes[VxSaveLoad.CLOUD_STATE] = typeof(SaveData_Cloud);
        VxSaveLoad.MigrateAllSaveFilesToSyncManager(r => ok = r);
        Assert.True(ok);
        // Only a successful migration removes the old files; the value must now come from the
        // store.
        Assert.Equal(0, manager.GetBinaryFileCount());
        Assert.True(VxSaveLoad.LoadCloudData()!.IsActive);
    }

    [Theory]
    [InlineData(null, "v1", true, "v1")]
    [InlineData("v1", "v1", false, "v1")]
    [InlineData("v1", "v2", true, "v2")]
    [InlineData("v1", "", true, "")]
    public void An_experiment_variant_is_saved_only_when_it_is_new_or_changed(string? stored, string variant, bool saves, string after)
    {
        using var store = OpenStore();
        if (stored is not null) Assert.True(VxSaveLoad.SaveAssignmentVariant("exp", stored));
        // Stays null in the first case, where nothing has been stored yet.
        RawRows().TryGetValue(VxSaveLoad.ASSIGNMENTS, out var before);

        Assert.Equal(saves, VxSaveLoad.SaveAssignmentVariant("exp", variant));
        Assert.Equal(after, VxSaveLoad.GetAssignmentVariant("exp"));
        Assert.Null(VxSaveLoad.GetAssignmentVariant("other"));
        if (!saves) Assert.Equal(before, RawRows()[VxSaveLoad.ASSIGNMENTS]);
        // Parsing the raw row shows that the variant reached the database and not just the copy in
        // memory.
        Assert.Equal(after, new SaveData_Assignment(new VxSyncObject(RawRows()[VxSaveLoad.ASSIGNMENTS])).GetEntry("exp"));
        Assert.False(VxSaveLoad.SaveAssignmentVariant("", "x"));
    }

    [Fact]
    public void The_delayed_essentials_save_writes_on_the_third_frame()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        using var store = OpenStore();
        VxSaveLoad.saveAccessors[VxSaveLoad.MAIL] = () => new TreeRecord(Tree((0, "p")));
        VxSaveLoad.WaitAndSaveEssentials();
        // Two frames must pass without a write; the row is looked for again after four.
        host.Step(2);
        Assert.False(RawRows().ContainsKey(VxSaveLoad.MAIL));
        host.Step(2);
        Assert.Equal("{\"0\":\"p\"}", RawRows()[VxSaveLoad.MAIL]);
    }
}
