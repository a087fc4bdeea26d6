/*
 * Turns four kinds of saved game state (owned creatures, egg bank, stored egg objects, bring-home
 * rewards) into storable forms and back. Each record has a key-tree form (Export and Import), a
 * JSON form written straight to a writer (WriteJson) and a binary form (Write and Read). WriteJson
 * and Export must agree on keys, because Import reads by those keys; Read must take fields in
 * exactly the order Write puts them, since the binary form carries no names. Imports go on past
 * bad values: each opens a SaveImport scope first, and TreeRead notes its faults there until the
 * scope is disposed.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Key tree of the owned creatures.</summary>
public class SyncData_OwnedMonsters : VxSyncObject
{
    /// <summary>
    /// The number, not the name, is the key in the stored tree: a member can be renamed freely, but
    /// a changed number makes Import miss the data of existing saves.
    /// </summary>
    public enum Keys { Monsters = 0 }

    public SyncData_OwnedMonsters() { }
    public SyncData_OwnedMonsters(VxSyncObject? other) : base(other) { }

    /// <summary>
    /// The null test must come first, as the other two call into the tree. A tree that has the
    /// Monsters key with an empty map under it counts as having no data.
    /// </summary>
    public static bool HasData(VxSyncObject? tree) => tree is not null && !tree.IsEmpty() && tree.HasNonEmptyMap((int)Keys.Monsters);
}

/// <summary>
/// Every creature the player owns, file "_ownedMonsters": board-object records by id; format 1. The tree keys each
/// creature by its full 64-bit id (two creatures can never share a key); older trees keyed by the low 32 bits read alike.
/// </summary>
public class SaveData_OwnedMonsters : IJsonSaveRecord, IBinarySerialization
{
    /// <summary>
    /// Write puts this first and Read overwrites it with the format it found, so a record that was
    /// read is written again under that same number.
    /// </summary>
    public int SaveFormat = 1;
    /// <summary>
    /// Import and Read file each creature under its own m_guid, so key and record id agree. The
    /// JSON and tree writers skip null values.
    /// </summary>
    public UberDictionary<ulong, SaveData_DrawnObject> OwnedMonsters = new("Owned Monsters", nameof(SaveData_OwnedMonsters));

    /// <summary>
    /// Entries of the stored map that are no creature this game can read (an id that is no number, a record that does
    /// not build), by their stored key: reported when read, never loaded, and written back exactly as they were, so a
    /// creature a newer build or a damaged byte made unreadable is not lost and does not empty the file.
    /// </summary>
    public readonly List<(string Key, object? Value)> KeptEntries = new();

    /// <summary>The key a kept entry is written under: its own, unless a creature now has that key.</summary>
    private static string KeptKey(string key, Func<string, bool> taken)
    {
        // The suffix is added until the key is free. If creature 12 is loaded and a kept entry
        // also has key "12", the entry goes out as "12~kept"; if that is taken too, as
        // "12~kept~kept".
        var k = key;
        while (taken(k)) k += "~kept";
        return k;
    }

    /// <summary>
    /// The keys WriteJson gives to creatures. Null creatures are left out just as its write loop
    /// leaves them out, so a kept entry may still use such a key under its own name.
    /// </summary>
    private HashSet<string> LiveKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (OwnedMonsters is not null) foreach (var (id, o) in OwnedMonsters) if (o is not null) keys.Add(Key(id));
        return keys;
    }

    public SaveData_OwnedMonsters() { }
    public SaveData_OwnedMonsters(VxBinaryReader reader) => Read(reader);
    public SaveData_OwnedMonsters(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Culture-free decimal text, so a save does not depend on the player's locale. Import never
    /// parses it back: it takes the id from the record itself.
    /// </summary>
    private static string Key(ulong id) => id.ToString(CultureInfo.InvariantCulture);

    public VxSyncObject Export()
    {
        var t = new SyncData_OwnedMonsters();
        if (OwnedMonsters is null) return t;
        var node = new VxSyncObject();
        // Creatures go in before the kept entries, so on a clash the creature has the plain key
        // and the kept entry is the one renamed.
        foreach (var (id, o) in OwnedMonsters) if (o is not null) node.SetValue(Key(id), o.Export());
        foreach (var (key, value) in KeptEntries)
        {
            // The test runs against the node as it grows, so a kept entry avoids the creatures and
            // also the kept entries placed before it.
            var k = KeptKey(key, node.ContainsKey);
            if (value is VxSyncObject tree) node.SetValue(k, tree);
            else node.SetValue(k, value);
        }
        t.SetValue((int)SyncData_OwnedMonsters.Keys.Monsters, node);
        return t;
    }

    /// <summary>
    /// Streams the layout that Export builds as a tree; a change to keys, order or skipping in one
    /// must be made in the other. A null map gives an empty object, as Export gives an empty tree.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (OwnedMonsters is not null)
        {
            w.Key((int)SyncData_OwnedMonsters.Keys.Monsters);
            w.StartObject();
            foreach (var (id, o) in OwnedMonsters) if (o is not null) { w.Key(Key(id)); w.ObjectRecord(o); }
            if (KeptEntries.Count > 0)
            {
                // A streaming writer cannot be asked which keys it already holds, so this set
                // stands in for Export's node.ContainsKey. Each kept key is added once chosen, or
                // two kept entries could end up under one key.
                var written = LiveKeys();
                foreach (var (key, value) in KeptEntries)
                {
                    var k = KeptKey(key, written.Contains);
                    written.Add(k);
                    w.Key(k);
                    w.Value(value);
                }
            }
            w.EndObject();
        }
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        // Held only for its Dispose: whichever way the method is left, the faults gathered by then
        // are reported once. Inside an import that is already collecting, Begin returns a shared
        // handle whose Dispose does nothing, and the faults go to the outer report.
        using var faults = SaveImport.Begin("The owned creatures");
        OwnedMonsters ??= new("Owned Monsters", nameof(SaveData_OwnedMonsters));
        OwnedMonsters.Clear();
        KeptEntries.Clear();
        // Both collections are cleared before this return, so a reused record shows nothing from
        // an earlier load. An absent key is silent; a value that is no map is noted as a fault.
        if (!TreeRead.Node(tree, (int)SyncData_OwnedMonsters.Keys.Monsters, out var node)) return;
        foreach (var key in node.GetKeys())
        {
            var value = node.GetValue(key);
            // The raw value is tested before GetSyncObject, so a text or number in place of a
            // record is kept as it stands.
            if (value is not IDictionary<string, object?> map) { Keep(key, value, "it is no record"); continue; }
            // An empty map is passed over without a report, as TreeRead.Records does; it is
            // neither loaded nor kept.
            if (map.Count == 0) continue;
            var child = node.GetSyncObject(key);
            if (!SaveData_DrawnObject.ValidateDrawnObjectGuid(child)) { Keep(key, child, "its id is no number"); continue; }
            SaveData_DrawnObject record;
            // Only these exception types, the same ones TreeRead.Records catches, cost a single
            // creature; another type leaves Import and stops the load. The half-built record is
            // dropped and the unparsed child is what gets kept.
            try { record = new SaveData_DrawnObject(child); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException
                                          or InvalidOperationException or NullReferenceException or KeyNotFoundException or IOException)
            {
                Keep(key, child, "it does not read (" + e.GetType().Name + ": " + e.Message + ")");
                continue;
            }
            // Duplicates are judged by the record's id, not the stored key, and the first one
            // wins. A creature with id 4294967301 stored under the older key "5" (its low 32 bits)
            // loads under the full id, and the next save writes it under that.
            if (OwnedMonsters.ContainsKey(record.m_guid)) { Keep(key, child, "a creature with its id came before it"); continue; }
            OwnedMonsters.Add(record.m_guid, record);
        }
        ReportKept();
    }

    private void Keep(string key, object? value, string why)
    {
        // The kind only serves the log line: the blueprint name if it is a text, "no kind" for a
        // map without one, "no record" for a value that is no tree.
        var kind = value is VxSyncObject tree ? tree.GetValue((int)SyncData_DrawnObject.Keys.BlueprintName) as string ?? "no kind" : "no record";
        EngineLog.Error("[OwnedMonsters] Found invalid monster in owned monsters list! The entry under key " + key + " (" + kind + ") is kept as it was and not loaded: " + why + ".");
        KeptEntries.Add((key, value));
    }

    /// <summary>One report for the entries kept unread (not a quarantine copy: the entries stay in the file itself).</summary>
    private void ReportKept()
    {
        if (KeptEntries.Count == 0) return;
        // At most five keys are named: with seven kept entries the message gives the count 7, five
        // keys and an ellipsis, which keeps the report short for a badly damaged file.
        var message = "The owned creatures: " + KeptEntries.Count + " stored entries are no creature this game can read (keys "
                      + string.Join(", ", KeptEntries.Take(5).Select(e => e.Key)) + (KeptEntries.Count > 5 ? ", …" : "")
                      + "); they are kept in the file as they were and the other creatures load.";
        EngineLog.Error("[Save] " + message);
        ErrorReporting.RecordException("SAVE_BAD_VALUES", message, new Dictionary<string, string> { ["corrupt_file"] = VxSaveLoad.MONSTERS });
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(SaveFormat);
        w.Write(OwnedMonsters.Count);
        foreach (var o in OwnedMonsters.Values) o.Write(w);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // A format below 1 ends the read before anything is cleared, so the record stays as it
        // was.
        if (format < 1) return;
        // The full name is needed because the SaveFormat field of this class hides the type of
        // that name.
        global::Zarvo.Korvane.SaveFormat.RefuseNewer(format, 1, nameof(SaveData_OwnedMonsters));
        SaveFormat = format;
        OwnedMonsters.Clear();
        int count = r.ReadCount(4, "owned creatures");
        int errors = 0;
        for (int i = 0; i < count; i++)
        {
            // The object is read whole before it is judged. Skipping a bad one without reading it
            // would leave the reader in the middle of its bytes and garble the creatures after it.
            var o = new SaveData_DrawnObject(r);
            if (IsInvalidMonsterData(o, i)) { errors++; continue; }
            OwnedMonsters.Add(o.m_guid, o);
        }
        if (errors > 0) GuiManager.ErrorMessage("Total errors when loading saved monster data: " + errors.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>An object with no blueprint name, or with no creature record, is no creature; the fault is recorded.</summary>
    public static bool IsInvalidMonsterData(SaveData_DrawnObject o, int position)
    {
        const string tail = " Other parts of its data may be corrupted as well.";
        // The position is Read's loop index and counts from zero, so the first creature is
        // reported as number 0.
        var at = position.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(o.m_blueprintName))
        {
            GuiManager.ErrorMessage("Found invalid monster save data (empty blueprint ID) when loading monster number " + at + tail);
            return true;
        }
        if (o.m_monsterData is null)
        {
            GuiManager.ErrorMessage("Found invalid monster save data (null monster data in the DrawnObject definition) when loading monster number " + at + tail);
            return true;
        }
        return false;
    }
}

/// <summary>Key tree of the egg bank.</summary>
public class SyncData_EggBank : VxSyncObject
{
    public enum Keys { CollectedEggs = 0 }
}

/// <summary>
/// The eggs of the egg bank, file "EggBank": the names in bank order. The record holds nothing itself: it reads and
/// writes the bank's places and held-back names. Both forms keep every egg as saved; the bank's load step checks them.
/// </summary>
public class SaveData_EggBank : IJsonSaveRecord, IBinarySerialization
{
    public SaveData_EggBank() { }
    public SaveData_EggBank(VxBinaryReader reader) => Read(reader);

    public static SaveData_EggBank GetSaveDataObject() => new();

    private static List<string> Names()
    {
        return VxEggBankManager.SavedNames();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_EggBank();
        // The tree and JSON forms store names under the same key, and both take them from Names(),
        // so the order is the one the bank gives.
        t.SetValue((int)SyncData_EggBank.Keys.CollectedEggs, VxSyncUtils.SerializeList(Names()));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Key((int)SyncData_EggBank.Keys.CollectedEggs);
        RecordJson.Strings(w, Names());
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The egg bank");
        // The bank is handed an empty list before the tree is looked at, so the early return below
        // cannot leave without the bank having been loaded.
        EggBank.LoadFromSave(Array.Empty<string>());
        if (!TreeRead.Node(tree, (int)SyncData_EggBank.Keys.CollectedEggs, out var node)) return;
        // A map or list among the names is a fault and is dropped; a null entry becomes an empty
        // name and still takes its place.
        EggBank.LoadFromSave(TreeRead.Strings(node));
    }

    public void Write(VxBinaryWriter w)
    {
        // Taken once, so that the count and the names after it come from the same list.
        var names = Names();
        w.Write(names.Count);
        foreach (var n in names) w.Write(n);
    }

    public void Read(VxBinaryReader r)
    {
        int count = r.ReadCount(1, "eggs");
        // The names are gathered first and handed over in one call, so a read that throws halfway
        // leaves the bank untouched.
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(r.Read<string>());
        EggBank.LoadFromSave(names);
    }
}

/// <summary>Key tree of the gacha storage.</summary>
public class SyncData_GachaStorageData : VxSyncObject
{
    public enum Keys { GachaStorageList = 0, ReceivedLevelList = 1, PurchasedFrequency = 2, HasGachaStroage = 3 }
}

/// <summary>The off-board storage of egg objects, nested in the player data; format 1.</summary>
public class SaveData_GachaStorageData : IJsonSaveRecord
{
    public const int Format = 1;

    public List<SaveData_DrawnObject> m_GachaStorageList = new();
    public List<int> m_ReceivedLevelList = new();
    public int m_PurchasedFrequency;
    public bool m_HasGachaStroage;

    public SaveData_GachaStorageData() { }
    public SaveData_GachaStorageData(VxBinaryReader reader) => Read(reader);
    /// <summary>
    /// Import is virtual, so for a subclass its override runs here, before the subclass's own
    /// constructor body.
    /// </summary>
    public SaveData_GachaStorageData(VxSyncObject tree) => Import(tree);

    public virtual VxSyncObject Export()
    {
        var t = new SyncData_GachaStorageData();
        var objects = new VxSyncObject();
        if (m_GachaStorageList is not null)
        {
            int i = 0;
            // The index moves on only for objects that are written, so the keys have no gaps: a
            // list of A, null, B is stored as A under 0 and B under 1.
            foreach (var o in m_GachaStorageList) if (o is not null) objects.SetValue(i++, o.Export());
        }
        t.SetValue((int)SyncData_GachaStorageData.Keys.GachaStorageList, objects);
        t.SetValue((int)SyncData_GachaStorageData.Keys.ReceivedLevelList, VxSyncUtils.SerializeList(m_ReceivedLevelList ?? new List<int>()));
        t.SetValue((int)SyncData_GachaStorageData.Keys.PurchasedFrequency, m_PurchasedFrequency);
        t.SetValue((int)SyncData_GachaStorageData.Keys.HasGachaStroage, m_HasGachaStroage);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        // A subclass may override Export and add keys that the direct path below does not know, so
        // anything but this exact type is written from its exported tree.
        if (GetType() != typeof(SaveData_GachaStorageData)) { w.Value(Export()); return; }
        w.StartObject();
        w.Indexed((int)SyncData_GachaStorageData.Keys.GachaStorageList, m_GachaStorageList);
        w.List((int)SyncData_GachaStorageData.Keys.ReceivedLevelList, m_ReceivedLevelList);
        w.Put((int)SyncData_GachaStorageData.Keys.PurchasedFrequency, m_PurchasedFrequency);
        w.Put((int)SyncData_GachaStorageData.Keys.HasGachaStroage, m_HasGachaStroage);
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The egg storage");
        // Both lists are replaced, not added to, and are never null afterwards. Missing numbers
        // read as 0 and a missing flag as false, without a fault.
        m_GachaStorageList = TreeRead.Node(tree, (int)SyncData_GachaStorageData.Keys.GachaStorageList, out var objects)
            ? TreeRead.Records(objects, c => new SaveData_DrawnObject(c))
            : new List<SaveData_DrawnObject>();
        m_ReceivedLevelList = TreeRead.Node(tree, (int)SyncData_GachaStorageData.Keys.ReceivedLevelList, out var levels) ? TreeRead.Ints(levels) : new List<int>();
        m_PurchasedFrequency = TreeRead.Int(tree, (int)SyncData_GachaStorageData.Keys.PurchasedFrequency);
        m_HasGachaStroage = TreeRead.Bool(tree, (int)SyncData_GachaStorageData.Keys.HasGachaStroage);
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // A null list is written as a count of 0, so Read always finds both counts in their
        // places.
        var objects = m_GachaStorageList ?? new List<SaveData_DrawnObject>();
        w.Write(objects.Count);
        foreach (var o in objects) o.Write(w);
        var levels = m_ReceivedLevelList ?? new List<int>();
        w.Write(levels.Count);
        foreach (var l in levels) w.Write(l);
        w.Write(m_PurchasedFrequency);
        w.Write(m_HasGachaStroage);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_GachaStorageData));
        int count = r.ReadCount(4, "stored eggs");
        // Objects and levels are added to the lists already there. Under the reader constructor
        // these are the empty ones from the field initialisers, which run before the constructor
        // body.
        for (int i = 0; i < count; i++) m_GachaStorageList.Add(new SaveData_DrawnObject(r));
        int levels = r.ReadCount(4, "storage levels");
        for (int i = 0; i < levels; i++) m_ReceivedLevelList.Add(r.Read<int>());
        m_PurchasedFrequency = r.Read<int>();
        m_HasGachaStroage = r.Read<bool>();
    }
}

/// <summary>What a bring-home reward was earned in.</summary>
public enum BackHomeRewardType { NONE = 0, Level = 1, Secret = 2 }

/// <summary>Key tree of the bring-home rewards.</summary>
public class SyncData_BringHome : VxSyncObject
{
    public enum Keys { DrawnObjects = 0, BackHomeRewardType = 1, CurrentLevelDrawnObjects = 2 }
}

/// <summary>Rewards earned away from the camp, waiting to be dropped in it, file "_BringHome"; format 3.</summary>
public class SaveData_BringHome : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 3;
    public const string k_saveFileName = "_BringHome";

    public static string SaveFileName => k_saveFileName + ".txt";
    public static string TempSaveFileName => k_saveFileName + "_TEMP.txt";
    public static string BackupSaveFileName => k_saveFileName + "_BACKUP.txt";

    /// <summary>
    /// Null until Init, Import or Read fills it; the parameterless constructor leaves both lists
    /// null. Write treats null as empty.
    /// </summary>
    public List<SaveData_DrawnObject>? m_drawnObjectsData;
    /// <summary>
    /// Held as a plain int, so a number outside BackHomeRewardType passes through loading and
    /// saving unchanged.
    /// </summary>
    public int m_backHomeRewardType;
    public List<SaveData_DrawnObject>? m_currentLevelDrawnObjectsData;

    public SaveData_BringHome() { }
    public SaveData_BringHome(VxBinaryReader reader) => Read(reader);
    public SaveData_BringHome(VxSyncObject tree) => Import(tree);

    public void Init()
    {
        m_drawnObjectsData = new List<SaveData_DrawnObject>();
        m_currentLevelDrawnObjectsData = new List<SaveData_DrawnObject>();
    }

    /// <summary>
    /// Keys each object by its id. On import TreeRead.Records passes only the child map to the
    /// constructor, so the key is not used to rebuild the object and the stored order gives the
    /// list order.
    /// </summary>
    private static VxSyncObject ObjectsTree(List<SaveData_DrawnObject>? objects)
    {
        var node = new VxSyncObject();
        foreach (var o in SaveData_Level.StoredObjects(objects, skipUnnamed: false)) node.SetValue(o.m_guid.ToString(CultureInfo.InvariantCulture), o.Export());
        return node;
    }

    /// <summary>
    /// The streaming twin of ObjectsTree: it must use the same StoredObjects filter and the same
    /// key text, or the two forms of one save would differ.
    /// </summary>
    private static void WriteObjects(SaveJsonWriter w, List<SaveData_DrawnObject>? objects)
    {
        w.StartObject();
        foreach (var o in SaveData_Level.StoredObjects(objects, skipUnnamed: false)) { w.Key(o.m_guid.ToString(CultureInfo.InvariantCulture)); o.WriteJson(w); }
        w.EndObject();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_BringHome();
        t.SetValue((int)SyncData_BringHome.Keys.DrawnObjects, ObjectsTree(m_drawnObjectsData));
        t.SetValue((int)SyncData_BringHome.Keys.BackHomeRewardType, m_backHomeRewardType);
        t.SetValue((int)SyncData_BringHome.Keys.CurrentLevelDrawnObjects, ObjectsTree(m_currentLevelDrawnObjectsData));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Key((int)SyncData_BringHome.Keys.DrawnObjects);
        WriteObjects(w, m_drawnObjectsData);
        w.Int((int)SyncData_BringHome.Keys.BackHomeRewardType, m_backHomeRewardType);
        w.Key((int)SyncData_BringHome.Keys.CurrentLevelDrawnObjects);
        WriteObjects(w, m_currentLevelDrawnObjectsData);
        w.EndObject();
    }

    /// <summary>
    /// Unlike Read on an older format, this gives the current-level list an empty list and not null
    /// when its key is missing. A reward that cannot be built is a fault and is dropped, while the
    /// others load.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The bring-home rewards");
        m_drawnObjectsData = TreeRead.Node(tree, (int)SyncData_BringHome.Keys.DrawnObjects, out var all)
            ? TreeRead.Records(all, c => new SaveData_DrawnObject(c))
            : new List<SaveData_DrawnObject>();
        m_backHomeRewardType = TreeRead.Int(tree, (int)SyncData_BringHome.Keys.BackHomeRewardType);
        m_currentLevelDrawnObjectsData = TreeRead.Node(tree, (int)SyncData_BringHome.Keys.CurrentLevelDrawnObjects, out var current)
            ? TreeRead.Records(current, c => new SaveData_DrawnObject(c))
            : new List<SaveData_DrawnObject>();
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        var all = m_drawnObjectsData ?? new List<SaveData_DrawnObject>();
        w.Write(all.Count);
        foreach (var o in all) o.Write(w);
        w.Write(m_backHomeRewardType);
        var current = m_currentLevelDrawnObjectsData ?? new List<SaveData_DrawnObject>();
        w.Write(current.Count);
        foreach (var o in current) o.Write(w);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // Returning here leaves both lists as they were, which is null on a record made by the
        // reader constructor.
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_BringHome));
        int count = r.ReadCount(4, "bring-home rewards");
        m_drawnObjectsData = new List<SaveData_DrawnObject>(count);
        for (int i = 0; i < count; i++) m_drawnObjectsData.Add(new SaveData_DrawnObject(r));
        m_backHomeRewardType = r.Read<int>();
        // The second list exists only from format 3 on. For format 1 or 2 the data ends after the
        // reward type, so reading another count would run into bytes that are not part of this
        // record.
        if (format < 3) { m_currentLevelDrawnObjectsData = null; return; }
        int current = r.ReadCount(4, "rewards of the running level");
        m_currentLevelDrawnObjectsData = new List<SaveData_DrawnObject>(current);
        for (int i = 0; i < current; i++) m_currentLevelDrawnObjectsData.Add(new SaveData_DrawnObject(r));
    }
}
