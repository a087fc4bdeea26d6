/*
 * Saves and loads three small player records that share no state: the price increments, the purple
 * stars and the wallet. Each builds a tree with Export, takes its fields back with Import, and
 * writes the same keys as JSON with WriteJson. The first two also have a binary form that starts
 * with a format number, while the wallet's Write and Read do nothing. Bad data is handled record
 * by record: a bad price increment in a tree is reported and left out, and a failed binary read of
 * the purple stars falls back to defaults.
 */
using System.Globalization;

namespace Zarvo.Korvane;

public class SyncData_PermaCostIncs : VxSyncObject
{
    /// <summary>
    /// The numbers are the keys in saved trees and JSON and must stay as they are. Inside the node
    /// under 0 the keys are the item tags themselves.
    /// </summary>
    public enum Keys { PermaIncrements = 0, LastEggShopRefreshTime = 1 }

    public SyncData_PermaCostIncs() { }
    public SyncData_PermaCostIncs(VxSyncObject? other) : base(other) { }
}

/// <summary>The permanent price increments of shop items by tag, and the last egg-shop refresh as a file time. Format 1.</summary>
public class SaveData_PermaCostIncs : IJsonSaveRecord
{
    public const int Format = 1;

    /// <summary>
    /// Null leaves the key out of the tree and the JSON, and Import then leaves it null. Write
    /// stores a count of 0 instead, which Read turns into an empty map.
    /// </summary>
    public IDictionary<string, int>? PermaIncrements;
    public long LastEggShopRefreshTimer;

    public SaveData_PermaCostIncs() { }
    public SaveData_PermaCostIncs(VxBinaryReader reader) => Read(reader);
    public SaveData_PermaCostIncs(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Read and Import both create their map here, so a loaded record passes the type test in
    /// WriteJson. A map of another type still works there, through the second branch.
    /// </summary>
    public static UberDictionary<string, int> NewMap() => new("PermaIncrements for SaveData", "SaveData_PermaCostIncs");

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        var map = PermaIncrements;
        // The count goes first, then tag and increment in turn, then the time. Two tags give: 2,
        // tag, increment, tag, increment, time.
        w.Write(map?.Count ?? 0);
        if (map is not null)
            foreach (var (tag, inc) in map) { w.Write(tag); w.Write(inc); }
        w.Write(LastEggShopRefreshTimer);
    }

    /// <summary>An unknown (non-positive) format reads no entries but still reads the time that follows.</summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format >= 1)
        {
            int n = r.ReadCount(5, "price increments");
            var map = NewMap();
            for (int i = 0; i < n; i++)
            {
                var tag = r.Read<string>();
                // Set through the indexer, so a tag that comes twice keeps its last increment.
                map[tag] = r.Read<int>();
            }
            // Assigned only after all pairs are read, so an exception in the loop leaves the
            // former map in place.
            PermaIncrements = map;
        }
        else SaveFormat.Report(format, nameof(SaveData_PermaCostIncs));
        LastEggShopRefreshTimer = r.Read<long>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_PermaCostIncs();
        if (PermaIncrements is not null)
        {
            var node = new VxSyncObject();
            foreach (var (tag, inc) in PermaIncrements) node.SetValue(tag, inc);
            t.SetValue((int)SyncData_PermaCostIncs.Keys.PermaIncrements, node);
        }
        // Passed as invariant decimal text, so the digits do not depend on the device's culture.
        // WriteJson uses NumberText for the same value.
        t.SetValue((int)SyncData_PermaCostIncs.Keys.LastEggShopRefreshTime, LastEggShopRefreshTimer.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (PermaIncrements is not null)
        {
            w.Key((int)SyncData_PermaCostIncs.Keys.PermaIncrements);
            w.StartObject();
            // The game's own map is walked without an enumerator object.
            if (PermaIncrements is UberDictionary<string, int> uber)
                foreach (var (tag, inc) in uber) w.Put(tag, inc);
            else
                foreach (var (tag, inc) in PermaIncrements) w.Put(tag, inc);
            w.EndObject();
        }
        w.NumberText((int)SyncData_PermaCostIncs.Keys.LastEggShopRefreshTime, LastEggShopRefreshTimer);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var scope = SaveImport.Begin("The price increments");
        if (TreeRead.Node(tree, (int)SyncData_PermaCostIncs.Keys.PermaIncrements, out var node))
        {
            var map = NewMap();
            foreach (var tag in node.GetKeys())
            {
                var v = node.GetValue(tag);
                // A bad value costs only its own tag, which gets no entry in the map, and the loop
                // goes on to the others.
                if (TreeRead.TryInt(v, out var inc)) map[tag] = inc;
                else SaveImport.Fault("the price increment of '" + tag + "' is not a whole number");
            }
            PermaIncrements = map;
        }
        LastEggShopRefreshTimer = TreeRead.Long(tree, (int)SyncData_PermaCostIncs.Keys.LastEggShopRefreshTime);
    }
}

public class SyncData_PurpleStarManager : VxSyncObject
{
    /// <summary>
    /// These numbers do not give the binary order: the time has key 0, but Write puts the star
    /// count first.
    /// </summary>
    public enum Keys { PurpleStarAppt = 0, PurpleStarsLeft = 1 }

    public SyncData_PurpleStarManager() { }
    public SyncData_PurpleStarManager(VxSyncObject? other) : base(other) { }
}

/// <summary>The purple stars left and the time of the next one; only the oldest player data carry it in binary. Format 1.</summary>
public class SaveData_PurpleStarManager : IJsonSaveRecord
{
    public const int Format = 1;
    /// <summary>
    /// 8 × 60 × 60 = 28,800 seconds, the wait for the next star after a failed read.
    /// </summary>
    public const int FailedReadSeconds = 8 * 60 * 60;

    public int m_purpleStarsLeft;
    /// <summary>
    /// Null leaves the key out of the tree and the JSON. Write puts a new default stamp in its
    /// place.
    /// </summary>
    public SaveData_TimeStamp? m_purpleStarAppt;

    public SaveData_PurpleStarManager() { }
    public SaveData_PurpleStarManager(VxBinaryReader reader) => Read(reader);
    public SaveData_PurpleStarManager(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The stamp is written even when the record has none, because Read takes one after the star
    /// count without asking a flag.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_purpleStarsLeft);
        (m_purpleStarAppt ?? new SaveData_TimeStamp()).Write(w);
    }

    /// <summary>A read that fails is reported once and leaves no stars and the next one 8 hours from now on the device clock.</summary>
    public void Read(VxBinaryReader r)
    {
        try
        {
            int format = r.Read<int>();
            // Returns without an exception, so the handler below does not run: a fresh record
            // keeps 0 stars and a null time, not the 8-hour default.
            if (format < 1) { SaveFormat.Report(format, nameof(SaveData_PurpleStarManager)); return; }
            m_purpleStarsLeft = r.Read<int>();
            m_purpleStarAppt = new SaveData_TimeStamp(r);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            const string text = "Failed to load Purple Star Manager data. Filling with defaults.";
            GuiManager.ErrorMessage(text + " (" + e.Message + ")");
            // The count may have been read before the stamp failed. With 3 read and a broken stamp
            // the record ends at 0, not 3.
            m_purpleStarsLeft = 0;
            // The exception is not thrown on, as the daily pass does it, so the constructor
            // returns a record holding these defaults.
            m_purpleStarAppt = new TimeStamp(FailedReadSeconds, false).GetSaveDataObject();
        }
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_PurpleStarManager();
        if (m_purpleStarAppt is not null) t.SetValue((int)SyncData_PurpleStarManager.Keys.PurpleStarAppt, m_purpleStarAppt.Export());
        t.SetValue((int)SyncData_PurpleStarManager.Keys.PurpleStarsLeft, m_purpleStarsLeft);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_purpleStarAppt is not null) w.Record((int)SyncData_PurpleStarManager.Keys.PurpleStarAppt, m_purpleStarAppt);
        w.Put((int)SyncData_PurpleStarManager.Keys.PurpleStarsLeft, m_purpleStarsLeft);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var scope = SaveImport.Begin("The purple stars");
        // A tree without this node leaves the time as it was, null in a fresh record.
        if (TreeRead.Node(tree, (int)SyncData_PurpleStarManager.Keys.PurpleStarAppt, out var node)) m_purpleStarAppt = new SaveData_TimeStamp(node);
        m_purpleStarsLeft = TreeRead.Int(tree, (int)SyncData_PurpleStarManager.Keys.PurpleStarsLeft);
    }
}

public class SyncData_Wallet : VxSyncObject
{
    /// <summary>
    /// SaveData_Wallet does not use these numbers. It passes the names as literal text, so a rename
    /// here does not change its saved keys.
    /// </summary>
    public enum Keys { emblems = 0, premium = 1, stone = 2, energy = 3, cap_emblems = 4, cap_stone = 5, cap_premium = 6, cap_energy = 7 }

    public SyncData_Wallet() { }
    public SyncData_Wallet(VxSyncObject? other) : base(other) { }
}

/// <summary>Currency amounts and caps keyed by their names as text (not by number); it has no binary form.</summary>
public class SaveData_Wallet : IJsonSaveRecord
{
    /// <summary>
    /// Amounts and caps are carried as they stand; no method here holds an amount to its cap.
    /// </summary>
    public int m_emblems, m_stone, m_premium, m_energy, m_cap_emblems, m_cap_stone, m_cap_premium, m_cap_energy;

    public SaveData_Wallet() { }
    public SaveData_Wallet(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// A wallet takes no bytes in a binary stream. Write and Read must stay empty together, or
    /// whatever follows would be read from the wrong place.
    /// </summary>
    public void Write(VxBinaryWriter w) { _ = w; }
    public void Read(VxBinaryReader r) { _ = r; }

    /// <summary>
    /// The eight key texts must match those in WriteJson and Import letter for letter. All eight
    /// are put, zeros included.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_Wallet();
        t.SetValue("emblems", m_emblems);
        t.SetValue("stone", m_stone);
        t.SetValue("premium", m_premium);
        t.SetValue("energy", m_energy);
        t.SetValue("cap_emblems", m_cap_emblems);
        t.SetValue("cap_stone", m_cap_stone);
        t.SetValue("cap_premium", m_cap_premium);
        t.SetValue("cap_energy", m_cap_energy);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put("emblems", m_emblems);
        w.Put("stone", m_stone);
        w.Put("premium", m_premium);
        w.Put("energy", m_energy);
        w.Put("cap_emblems", m_cap_emblems);
        w.Put("cap_stone", m_cap_stone);
        w.Put("cap_premium", m_cap_premium);
        w.Put("cap_energy", m_cap_energy);
        w.EndObject();
    }

    /// <summary>
    /// Sets every field from its key, so nothing of the wallet's earlier content remains.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var scope = SaveImport.Begin("The wallet");
        m_emblems = TreeRead.Int(tree, "emblems");
        m_stone = TreeRead.Int(tree, "stone");
        m_premium = TreeRead.Int(tree, "premium");
        m_energy = TreeRead.Int(tree, "energy");
        m_cap_emblems = TreeRead.Int(tree, "cap_emblems");
        m_cap_stone = TreeRead.Int(tree, "cap_stone");
        m_cap_premium = TreeRead.Int(tree, "cap_premium");
        m_cap_energy = TreeRead.Int(tree, "cap_energy");
    }
}
