/*
 * Saves and loads the state of creatures, creature homes, construction, labels, enemy nexuses,
 * enemy spawning and loot bundles. Export and Import work on a key tree, Write and Read on a byte
 * stream that starts with a format number, and most records also have a WriteJson that gives the
 * text of the tree. The tree can leave out what is missing, while the stream needs a flag, a zero
 * count or an empty record in its place, so a null may come back from the stream as something
 * empty. Creatures and loot bundles hold object records and call on those to save themselves. The
 * loot code is static and works on a bundle passed to it, and RecordKeys holds the shared handling
 * of id lists.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The records of an object's components and of the enemy director. None has a file of its own: each is written and
// read by its parent only.

internal static class RecordKeys
{
    /// <summary>
    /// NumberStyles.None allows digits only: "42" gives 42, while "+42", " 42", "4,2", empty text,
    /// null and a number above 18446744073709551615 give null. Null therefore means unreadable, and
    /// 0 stays a valid result.
    /// </summary>
    public static ulong? ParseId(string? text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// Stores the ids as decimal text under the keys 0, 1, 2 and so on. A null list gives the same
    /// empty node as an empty one, so the difference is lost in the tree.
    /// </summary>
    public static VxSyncObject IdList(List<ulong>? ids)
    {
        var node = new VxSyncObject();
        if (ids is null) return node;
        for (int i = 0; i < ids.Count; i++) node.SetValue(i, ids[i].ToString(CultureInfo.InvariantCulture));
        return node;
    }

    /// <summary>
    /// Returns a list even when the key is missing. A text that isn't an id is logged behind the
    /// given error text and dropped, so "7", "x", "9" gives 7 and 9 with one error.
    /// </summary>
    public static List<ulong> ReadIdList(VxSyncObject tree, int key, string error)
    {
        var list = new List<ulong>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        foreach (var k in node.GetKeys())
        {
            var text = node.GetString(k);
            if (ParseId(text) is { } id) list.Add(id);
            else EngineLog.Error(error + text);
        }
        return list;
    }

    /// <summary>
    /// Count first, then the ids as plain numbers. Null is written as count 0, so ReadIds returns
    /// an empty list for it.
    /// </summary>
    public static void WriteIds(VxBinaryWriter w, List<ulong>? ids)
    {
        w.Write(ids?.Count ?? 0);
        if (ids is not null) foreach (var id in ids) w.Write(id);
    }

    public static List<ulong> ReadIds(VxBinaryReader r)
    {
        int count = r.Read<int>();
        // Only the starting room is limited to 1024; the loop follows the count as read, so 3000
        // ids are read in full while the list grows. A negative count gives an empty list.
        var list = new List<ulong>(Math.Clamp(count, 0, 1024));
        for (int i = 0; i < count; i++) list.Add(r.Read<ulong>());
        return list;
    }
}

public class SyncData_Monster : VxSyncObject
{
    /// <summary>
    /// Saved key numbers; they have to stay as they are for trees already written. CarryObjectList
    /// comes last, as the latest addition.
    /// </summary>
    public enum Keys { HomeLevelID = 0, CurrentLevelID = 1, CarryObject = 2, WorkCapacityLeft = 3, Name = 4, FitState = 5, CarryObjectList = 6 }
}

/// <summary>A creature's own state; format 4 (format 4 adds the set of outputs it carries).</summary>
public sealed class SaveData_Monster : ISyncObject
{
    public const int Format = 4;
    public string? m_homeLevelID = "";
    public string? m_currentLevelID = "";
    /// <summary>
    /// Saved as true only when m_carryObject is there too. Import and Read set the two together.
    /// </summary>
    public bool m_exists_carryObject;
    public SaveData_DrawnObject? m_carryObject;
    public int m_workCapacityLeft;
    public string? m_name = "";
    /// <summary>
    /// "None" is the value a record keeps when it is read from a format below 3, and Write puts it
    /// in place of null.
    /// </summary>
    public string? m_fitState = "None";
    /// <summary>
    /// Null and empty both mean nothing is carried: the tree leaves the key out for either, and the
    /// stream writes count 0, which Read turns into an empty list.
    /// </summary>
    public List<SaveData_DrawnObject>? m_carryObjectList;

    public SaveData_Monster() { }
    public SaveData_Monster(VxBinaryReader reader) => Read(reader);
    public SaveData_Monster(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// The first test is needed because two missing ids are equal as well; a creature without a
    /// home is not at home.
    /// </summary>
    public bool IsAtHome => !string.IsNullOrEmpty(m_homeLevelID) && m_homeLevelID == m_currentLevelID;

    /// <summary>
    /// Gives both ids the same non-empty text, so IsAtHome is true afterwards.
    /// </summary>
    public void SetHomeAndCurrentIDsToBaseCamp() => m_homeLevelID = m_currentLevelID = "Level_Home";

    /// <summary>
    /// A copy of this record that shares nothing with it, in <paramref name="into"/> when given (a record the caller
    /// owns and fills again from save to save). A creature's load is copied through its key tree, as before.
    /// </summary>
    internal SaveData_Monster CopyTo(SaveData_Monster? into)
    {
        // With a load, or without a record to fill, the copy is a new record built from this one's
        // tree, so the carried objects get records of their own. The caller has to use the
        // returned record, since the one passed in may have been left untouched.
        if (m_carryObject is not null || m_carryObjectList is not null || into is null) return new SaveData_Monster(Export());
        into.m_homeLevelID = m_homeLevelID;
        into.m_currentLevelID = m_currentLevelID;
        into.m_exists_carryObject = m_exists_carryObject;
        // Nothing is carried on this path, so whatever the reused record carried from an earlier
        // save is removed here and, for the list, below.
        into.m_carryObject = null;
        into.m_workCapacityLeft = m_workCapacityLeft;
        into.m_name = m_name;
        into.m_fitState = m_fitState;
        into.m_carryObjectList = null;
        return into;
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_Monster();
        t.SetValue((int)SyncData_Monster.Keys.HomeLevelID, m_homeLevelID);
        t.SetValue((int)SyncData_Monster.Keys.CurrentLevelID, m_currentLevelID);
        // The key is there in either case; an empty object stands for no load, and Import checks
        // for that.
        t.SetValue((int)SyncData_Monster.Keys.CarryObject, m_exists_carryObject && m_carryObject is not null ? m_carryObject.Export() : new VxSyncObject());
        t.SetValue((int)SyncData_Monster.Keys.WorkCapacityLeft, m_workCapacityLeft);
        t.SetValue((int)SyncData_Monster.Keys.Name, m_name);
        t.SetValue((int)SyncData_Monster.Keys.FitState, m_fitState);
        // Unlike CarryObject, the list is left out altogether when it has no items.
        if (m_carryObjectList is { Count: > 0 } list)
        {
            var node = new VxSyncObject();
            for (int i = 0; i < list.Count; i++) node.SetValue(i, list[i].Export());
            t.SetValue((int)SyncData_Monster.Keys.CarryObjectList, node);
        }
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.String((int)SyncData_Monster.Keys.HomeLevelID, m_homeLevelID);
        w.String((int)SyncData_Monster.Keys.CurrentLevelID, m_currentLevelID);
        w.Key((int)SyncData_Monster.Keys.CarryObject);
        if (m_exists_carryObject && m_carryObject is not null) m_carryObject.WriteJson(w);
        else w.EmptyObject();
        w.Int((int)SyncData_Monster.Keys.WorkCapacityLeft, m_workCapacityLeft);
        w.String((int)SyncData_Monster.Keys.Name, m_name);
        w.String((int)SyncData_Monster.Keys.FitState, m_fitState);
        if (m_carryObjectList is { Count: > 0 } list)
        {
            w.Key((int)SyncData_Monster.Keys.CarryObjectList);
            w.StartObject();
            // The keys are the positions in the list, as in Export, so the text matches the tree.
            for (int i = 0; i < list.Count; i++) { w.Key(i); list[i].WriteJson(w); }
            w.EndObject();
        }
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_homeLevelID = tree.GetString((int)SyncData_Monster.Keys.HomeLevelID);
        m_currentLevelID = tree.GetString((int)SyncData_Monster.Keys.CurrentLevelID);
        m_workCapacityLeft = tree.GetInt((int)SyncData_Monster.Keys.WorkCapacityLeft);
        m_name = tree.GetString((int)SyncData_Monster.Keys.Name);
        m_fitState = tree.GetString((int)SyncData_Monster.Keys.FitState);
        // An empty object counts as no load, since that is what Export writes for it. Building a
        // record from it would give the creature an object with no contents.
        m_exists_carryObject = tree.TryGetSyncObject<VxSyncObject>((int)SyncData_Monster.Keys.CarryObject, out var carry) && !carry.IsEmpty();
        m_carryObject = m_exists_carryObject ? new SaveData_DrawnObject(carry) : null;
        // A missing key gives null rather than an empty list, which lets CopyTo take its short
        // path for a creature without a load.
        m_carryObjectList = TreeRead.Node(tree, (int)SyncData_Monster.Keys.CarryObjectList, out var list)
            ? TreeRead.Records(list, c => new SaveData_DrawnObject(c))
            : null;
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_homeLevelID ?? ""); w.Write(m_currentLevelID ?? "");
        // The flag is worked out from both fields and written ahead of the record, so Read never
        // expects a record that wasn't written.
        bool carry = m_exists_carryObject && m_carryObject is not null;
        w.Write(carry);
        if (carry) m_carryObject!.Write(w);
        w.Write(m_workCapacityLeft);
        w.Write(m_name ?? "");
        w.Write(m_fitState ?? "None");
        var list = m_carryObjectList ?? new List<SaveData_DrawnObject>();
        w.Write(list.Count);
        foreach (var o in list) o.Write(w);
    }

    /// <summary>
    /// Each format adds values at the end: 1 stops after the work capacity, 2 adds the name, 3 the
    /// fit state and 4 the carried list. A format 2 record therefore returns before the fit state,
    /// which stays "None" on a new record.
    /// </summary>
    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Monster));
        m_homeLevelID = r.Read<string>(); m_currentLevelID = r.Read<string>();
        m_exists_carryObject = r.Read<bool>();
        m_carryObject = m_exists_carryObject ? new SaveData_DrawnObject(r) : null;
        m_workCapacityLeft = r.Read<int>();
        if (format < 2) return;
        m_name = r.Read<string>();
        if (format < 3) return;
        m_fitState = r.Read<string>();
        if (format < 4) return;
        // The count goes through ReadCount before it is used to size the list.
        int count = r.ReadCount(4, "carried outputs");
        m_carryObjectList = new List<SaveData_DrawnObject>(count);
        for (int i = 0; i < count; i++) m_carryObjectList.Add(new SaveData_DrawnObject(r));
    }
}

public class SyncData_MonsterHome : VxSyncObject
{
    /// <summary>
    /// FittedGuids has the highest number although the id lists belong together, because the other
    /// numbers were already taken in this tree.
    /// </summary>
    public enum Keys { SleeperGuids = 0, RelaxerGuids = 1, SleepTimeAppointment = 2, FittedGuids = 3 }
}

/// <summary>A creature home's occupants; format 2.</summary>
public sealed class SaveData_MonsterHome : ISyncObject
{
    public const int Format = 2;
    /// <summary>
    /// Null until filled. Import sets the three lists, possibly to empty ones; Read leaves
    /// m_fittedGuids alone for format 1.
    /// </summary>
    public List<ulong>? m_sleeperGuids, m_relaxerGuids, m_fittedGuids;
    /// <summary>
    /// Has to be set together with m_sleepTimeAppointment; if either is missing, no appointment is
    /// saved.
    /// </summary>
    public bool m_existsSleepAppt;
    public SaveData_TimeStamp? m_sleepTimeAppointment;

    public SaveData_MonsterHome() { }
    public SaveData_MonsterHome(VxBinaryReader reader) => Read(reader);
    public SaveData_MonsterHome(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_MonsterHome();
        t.SetValue((int)SyncData_MonsterHome.Keys.SleeperGuids, RecordKeys.IdList(m_sleeperGuids));
        t.SetValue((int)SyncData_MonsterHome.Keys.RelaxerGuids, RecordKeys.IdList(m_relaxerGuids));
        // Without an appointment the key is left out, so Import can take the presence of the key
        // as the flag and needs no test for an empty object.
        if (m_existsSleepAppt && m_sleepTimeAppointment is not null)
            t.SetValue((int)SyncData_MonsterHome.Keys.SleepTimeAppointment, m_sleepTimeAppointment.Export());
        t.SetValue((int)SyncData_MonsterHome.Keys.FittedGuids, RecordKeys.IdList(m_fittedGuids));
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Key((int)SyncData_MonsterHome.Keys.SleeperGuids);
        w.IdList(m_sleeperGuids);
        w.Key((int)SyncData_MonsterHome.Keys.RelaxerGuids);
        w.IdList(m_relaxerGuids);
        if (m_existsSleepAppt && m_sleepTimeAppointment is not null)
        {
            w.Key((int)SyncData_MonsterHome.Keys.SleepTimeAppointment);
            m_sleepTimeAppointment.WriteJson(w);
        }
        w.Key((int)SyncData_MonsterHome.Keys.FittedGuids);
        w.IdList(m_fittedGuids);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_sleeperGuids = RecordKeys.ReadIdList(tree, (int)SyncData_MonsterHome.Keys.SleeperGuids, "Failed to import sleeper guid: ");
        m_relaxerGuids = RecordKeys.ReadIdList(tree, (int)SyncData_MonsterHome.Keys.RelaxerGuids, "Failed to import relaxer guid: ");
        m_fittedGuids = RecordKeys.ReadIdList(tree, (int)SyncData_MonsterHome.Keys.FittedGuids, "Failed to import sleeper guid: ");
        m_existsSleepAppt = tree.TryGetSyncObject<VxSyncObject>((int)SyncData_MonsterHome.Keys.SleepTimeAppointment, out var appt);
        m_sleepTimeAppointment = m_existsSleepAppt ? new SaveData_TimeStamp(appt) : null;
    }

    /// <summary>
    /// The fitted ids come after the optional appointment, not beside the other lists, because
    /// format 2 added them at the end and a format 1 stream stops before them.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        RecordKeys.WriteIds(w, m_sleeperGuids);
        RecordKeys.WriteIds(w, m_relaxerGuids);
        bool appt = m_existsSleepAppt && m_sleepTimeAppointment is not null;
        w.Write(appt);
        if (appt) m_sleepTimeAppointment!.Write(w);
        RecordKeys.WriteIds(w, m_fittedGuids);
    }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 is reported and the record is left as it was; nothing more is read from
        // the stream.
        int format = r.Read<int>();
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_MonsterHome)); return; }
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_MonsterHome));
        m_sleeperGuids = RecordKeys.ReadIds(r);
        m_relaxerGuids = RecordKeys.ReadIds(r);
        m_existsSleepAppt = r.Read<bool>();
        m_sleepTimeAppointment = m_existsSleepAppt ? new SaveData_TimeStamp(r) : null;
        if (format >= 2) m_fittedGuids = RecordKeys.ReadIds(r);
    }
}

public class SyncData_Constructible : VxSyncObject
{
    /// <summary>
    /// Saved key numbers. The entry names never reach the save, only their numbers do.
    /// </summary>
    public enum Keys { TargetBlueprintName = 0, TimeLeft = 1, SpeedUpCost = 2, LastBuildTime = 3, IsLandMarkInProcessing = 4, LnadMarkBuildFinishTime = 5 }
}

/// <summary>An object under construction or a landmark being built; format 2.</summary>
public sealed class SaveData_Constructible : ISyncObject
{
    public const int Format = 2;
    public string? m_targetBlueprintName;
    /// <summary>
    /// Null means no timer. The tree keeps that by leaving the key out; the byte stream doesn't,
    /// since it writes a default timer instead.
    /// </summary>
    public SaveData_Timer? m_timeLeft;
    public int m_speedUpCost;
    /// <summary>
    /// Starts at -1, as does the landmark finish time, so a new record can be told from one that
    /// holds a time of 0.
    /// </summary>
    public long m_lastBuildTime = -1;
    public bool m_isLandMarkInProcessing;
    public long m_lnadMarkBuildFinishTime = -1;

    public SaveData_Constructible() { }
    public SaveData_Constructible(VxBinaryReader reader) => Read(reader);
    public SaveData_Constructible(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// This record's values in <paramref name="into"/>, as a copy through the key tree gives them; a new record when
    /// <paramref name="into"/> is none or this record itself.
    /// </summary>
    internal SaveData_Constructible CopyTo(SaveData_Constructible? into)
    {
        // Asked to copy into itself, it makes a new record, so the result is always a different
        // object and later changes to one don't show in the other.
        if (into is null || ReferenceEquals(into, this)) into = new SaveData_Constructible();
        into.m_targetBlueprintName = m_targetBlueprintName;
        // The target's own timer is offered for reuse, so the two records don't come to share one.
        // When this record has no timer the target's is set to null, which removes one left from
        // an earlier use.
        into.m_timeLeft = m_timeLeft?.CopyTo(into.m_timeLeft);
        into.m_speedUpCost = m_speedUpCost;
        into.m_lastBuildTime = m_lastBuildTime;
        into.m_isLandMarkInProcessing = m_isLandMarkInProcessing;
        into.m_lnadMarkBuildFinishTime = m_lnadMarkBuildFinishTime;
        return into;
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_Constructible();
        t.SetValue((int)SyncData_Constructible.Keys.TargetBlueprintName, m_targetBlueprintName);
        if (m_timeLeft is not null) t.SetValue((int)SyncData_Constructible.Keys.TimeLeft, m_timeLeft.Export());
        t.SetValue((int)SyncData_Constructible.Keys.SpeedUpCost, m_speedUpCost);
        // The two times go into the tree as decimal text and are read back with GetLong; an unset
        // time is stored as "-1". WriteJson uses LongText for the same two keys.
        t.SetValue((int)SyncData_Constructible.Keys.LastBuildTime, m_lastBuildTime.ToString(CultureInfo.InvariantCulture));
        t.SetValue((int)SyncData_Constructible.Keys.IsLandMarkInProcessing, m_isLandMarkInProcessing);
        t.SetValue((int)SyncData_Constructible.Keys.LnadMarkBuildFinishTime, m_lnadMarkBuildFinishTime.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.String((int)SyncData_Constructible.Keys.TargetBlueprintName, m_targetBlueprintName);
        if (m_timeLeft is not null)
        {
            w.Key((int)SyncData_Constructible.Keys.TimeLeft);
            m_timeLeft.WriteJson(w);
        }
        w.Int((int)SyncData_Constructible.Keys.SpeedUpCost, m_speedUpCost);
        w.LongText((int)SyncData_Constructible.Keys.LastBuildTime, m_lastBuildTime);
        w.Bool((int)SyncData_Constructible.Keys.IsLandMarkInProcessing, m_isLandMarkInProcessing);
        w.LongText((int)SyncData_Constructible.Keys.LnadMarkBuildFinishTime, m_lnadMarkBuildFinishTime);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_targetBlueprintName = tree.GetString((int)SyncData_Constructible.Keys.TargetBlueprintName);
        // Asks for the node as a SyncData_Timer; when there is none, the timer is set to null, so
        // a refilled record doesn't keep its old one.
        m_timeLeft = tree.TryGetSyncObject<SyncData_Timer>((int)SyncData_Constructible.Keys.TimeLeft, out var timer) ? new SaveData_Timer(timer) : null;
        m_speedUpCost = tree.GetInt((int)SyncData_Constructible.Keys.SpeedUpCost);
        m_lastBuildTime = tree.GetLong((int)SyncData_Constructible.Keys.LastBuildTime);
        m_isLandMarkInProcessing = tree.GetBool((int)SyncData_Constructible.Keys.IsLandMarkInProcessing);
        m_lnadMarkBuildFinishTime = tree.GetLong((int)SyncData_Constructible.Keys.LnadMarkBuildFinishTime);
    }

    /// <summary>
    /// There is no flag for the timer: a null one is written as a default timer, because Read
    /// always takes one at this place. After Read the timer is therefore never null for a format of
    /// 1 or more.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_targetBlueprintName ?? "");
        (m_timeLeft ?? new SaveData_Timer()).Write(w);
        w.Write(m_speedUpCost);
        w.Write(m_lastBuildTime);
        w.Write(m_isLandMarkInProcessing);
        w.Write(m_lnadMarkBuildFinishTime);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_Constructible)); return; }
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Constructible));
        m_targetBlueprintName = r.Read<string>();
        m_timeLeft = new SaveData_Timer(r);
        m_speedUpCost = r.Read<int>();
        m_lastBuildTime = r.Read<long>();
        m_isLandMarkInProcessing = r.Read<bool>();
        // The finish time came with format 2. For format 1 the field isn't touched and is still -1
        // on a new record.
        if (format >= 2) m_lnadMarkBuildFinishTime = r.Read<long>();
    }
}

public class SyncData_ObjectLabelComponent : VxSyncObject
{
    public enum Keys { LabelText = 0 }
}

/// <summary>An object's label: its translation key; format 1.</summary>
public sealed class SaveData_ObjectLabelComponent : ISyncObject
{
    public const int Format = 1;
    /// <summary>
    /// Null when no label was set; the byte stream stores that as empty text, so Read gives ""
    /// back.
    /// </summary>
    public string? m_labelText;

    public SaveData_ObjectLabelComponent() { }
    public SaveData_ObjectLabelComponent(VxBinaryReader reader) => Read(reader);
    public SaveData_ObjectLabelComponent(VxSyncObject tree) => m_labelText = tree.GetString((int)SyncData_ObjectLabelComponent.Keys.LabelText);

    /// <summary>This record's label in <paramref name="into"/> (a new record when none, or this one).</summary>
    internal SaveData_ObjectLabelComponent CopyTo(SaveData_ObjectLabelComponent? into)
    {
        // The same rule as for construction records: a missing target, or this record itself,
        // gives a new one, and the caller uses the return value.
        if (into is null || ReferenceEquals(into, this)) into = new SaveData_ObjectLabelComponent();
        into.m_labelText = m_labelText;
        return into;
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_ObjectLabelComponent();
        t.SetValue((int)SyncData_ObjectLabelComponent.Keys.LabelText, m_labelText);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.String((int)SyncData_ObjectLabelComponent.Keys.LabelText, m_labelText);
        w.EndObject();
    }

    public void Import(VxSyncObject tree) => m_labelText = tree.GetString((int)SyncData_ObjectLabelComponent.Keys.LabelText);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_labelText ?? ""); }

    public void Read(VxBinaryReader r)
    {
        // A format below 1 ends the read without a report and keeps the label the record had.
        int format = r.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_ObjectLabelComponent));
        m_labelText = r.Read<string>();
    }
}

public class SyncData_EnemyNexus : VxSyncObject
{
    /// <summary>
    /// Saved key numbers, used by Export, WriteJson and Import alike.
    /// </summary>
    public enum Keys { EnemyBlueprintName = 0, IsSpawned = 1 }
}

/// <summary>An enemy spawn nexus; format 1.</summary>
public sealed class SaveData_EnemyNexus : ISyncObject
{
    public const int Format = 1;
    public string? m_enemyBlueprintName;
    /// <summary>
    /// Has no effect on whether the blueprint name is saved; both values are written in either
    /// state.
    /// </summary>
    public bool m_spawned;

    public SaveData_EnemyNexus() { }
    public SaveData_EnemyNexus(VxBinaryReader reader) => Read(reader);
    public SaveData_EnemyNexus(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_EnemyNexus();
        t.SetValue((int)SyncData_EnemyNexus.Keys.EnemyBlueprintName, m_enemyBlueprintName);
        t.SetValue((int)SyncData_EnemyNexus.Keys.IsSpawned, m_spawned);
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.String((int)SyncData_EnemyNexus.Keys.EnemyBlueprintName, m_enemyBlueprintName);
        w.Bool((int)SyncData_EnemyNexus.Keys.IsSpawned, m_spawned);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        m_enemyBlueprintName = tree.GetString((int)SyncData_EnemyNexus.Keys.EnemyBlueprintName);
        m_spawned = tree.GetBool((int)SyncData_EnemyNexus.Keys.IsSpawned);
    }

    /// <summary>
    /// Format, name, flag: Read takes them in this order. A null name is written as empty text.
    /// </summary>
    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(m_enemyBlueprintName ?? ""); w.Write(m_spawned); }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_EnemyNexus));
        m_enemyBlueprintName = r.Read<string>();
        m_spawned = r.Read<bool>();
    }
}

/// <summary>
/// The tree stores the number of a member and the byte stream its name, so changing a number breaks
/// saved trees and changing a name breaks saved streams. The same holds for OnslaughtStateID.
/// </summary>
public enum EnemyDirectorSpawnStateID { LeadInToSpawnZone = 0, InSpawnZone = 1, FinishedNormalSpawns = 2 }

public enum OnslaughtStateID { NoOnslaughts = 0, BetweenWaves = 1, Wave = 2 }

public class SyncData_EnemyDirector : VxSyncObject
{
    /// <summary>
    /// Saved key numbers. InitialSpawnPointItemLevelTotal is the next free number after the timers,
    /// and a new entry would go on from 14.
    /// </summary>
    public enum Keys
    {
        SpawnState = 0, OnslaughtState = 1, SpawnInterval = 2, NumToSpawnThisInterval = 3, TotalSpawned = 4, NumSpawnedThisOnslaught = 5,
        NumSpawnedThisInterval = 6, OnslaughtWave = 7, NumToSpawnThisOnslaught = 8, OnslaughtTimeRange = 9, SpawnTimer = 10,
        OnslaughtTimer = 11, OnslaughtRapidSpawnTimer = 12, InitialSpawnPointItemLevelTotal = 13,
    }
}

/// <summary>The enemy spawning state of a level; format 1.</summary>
public sealed class SaveData_EnemyDirector : ISyncObject
{
    public const int Format = 1;
    public EnemyDirectorSpawnStateID m_spawnState;
    public OnslaughtStateID m_onslaughtState;
    public float m_normalSpawnIntervalSeconds;
    public int m_numToSpawnThisInterval, m_totalSpawned_Normal, m_numSpawned_thisOnslaught, m_numSpawnedThisInterval, m_onslaughtWave, m_numToSpawnThisOnslaught;
    /// <summary>
    /// The range and the three timers may be null on their own. The tree keeps that state for each
    /// of them; after Read from the byte stream they are all present.
    /// </summary>
    public SaveData_RangeF? m_onslaughtTimeRange;
    public SaveData_Timer? m_spawnTimer, m_onslaughtTimer, m_onslaughtRapidSpawnTimer;
    public int m_initialSpawnPointItemLevelTotal;

    public SaveData_EnemyDirector() { }
    public SaveData_EnemyDirector(VxBinaryReader reader) => Read(reader);
    public SaveData_EnemyDirector(VxSyncObject tree) => Import(tree);

    public VxSyncObject Export()
    {
        var t = new SyncData_EnemyDirector();
        // Both states go in as whole numbers, and Import casts them back.
        t.SetValue((int)SyncData_EnemyDirector.Keys.SpawnState, (int)m_spawnState);
        t.SetValue((int)SyncData_EnemyDirector.Keys.OnslaughtState, (int)m_onslaughtState);
        t.SetValue((int)SyncData_EnemyDirector.Keys.SpawnInterval, SaveFloats.Finite(m_normalSpawnIntervalSeconds, "The enemy spawn interval"));
        t.SetValue((int)SyncData_EnemyDirector.Keys.NumToSpawnThisInterval, m_numToSpawnThisInterval);
        t.SetValue((int)SyncData_EnemyDirector.Keys.TotalSpawned, m_totalSpawned_Normal);
        t.SetValue((int)SyncData_EnemyDirector.Keys.NumSpawnedThisOnslaught, m_numSpawned_thisOnslaught);
        t.SetValue((int)SyncData_EnemyDirector.Keys.NumSpawnedThisInterval, m_numSpawnedThisInterval);
        t.SetValue((int)SyncData_EnemyDirector.Keys.OnslaughtWave, m_onslaughtWave);
        t.SetValue((int)SyncData_EnemyDirector.Keys.NumToSpawnThisOnslaught, m_numToSpawnThisOnslaught);
        // A range or timer that is null gets no key, and Import turns the missing key back into
        // null.
        if (m_onslaughtTimeRange is not null) t.SetValue((int)SyncData_EnemyDirector.Keys.OnslaughtTimeRange, m_onslaughtTimeRange.Export());
        if (m_spawnTimer is not null) t.SetValue((int)SyncData_EnemyDirector.Keys.SpawnTimer, m_spawnTimer.Export());
        if (m_onslaughtTimer is not null) t.SetValue((int)SyncData_EnemyDirector.Keys.OnslaughtTimer, m_onslaughtTimer.Export());
        if (m_onslaughtRapidSpawnTimer is not null) t.SetValue((int)SyncData_EnemyDirector.Keys.OnslaughtRapidSpawnTimer, m_onslaughtRapidSpawnTimer.Export());
        t.SetValue((int)SyncData_EnemyDirector.Keys.InitialSpawnPointItemLevelTotal, m_initialSpawnPointItemLevelTotal);
        return t;
    }

    public void Import(VxSyncObject tree)
    {
        m_spawnState = (EnemyDirectorSpawnStateID)tree.GetInt((int)SyncData_EnemyDirector.Keys.SpawnState);
        m_onslaughtState = (OnslaughtStateID)tree.GetInt((int)SyncData_EnemyDirector.Keys.OnslaughtState);
        m_normalSpawnIntervalSeconds = tree.GetFloat((int)SyncData_EnemyDirector.Keys.SpawnInterval);
        m_numToSpawnThisInterval = tree.GetInt((int)SyncData_EnemyDirector.Keys.NumToSpawnThisInterval);
        m_totalSpawned_Normal = tree.GetInt((int)SyncData_EnemyDirector.Keys.TotalSpawned);
        m_numSpawned_thisOnslaught = tree.GetInt((int)SyncData_EnemyDirector.Keys.NumSpawnedThisOnslaught);
        m_numSpawnedThisInterval = tree.GetInt((int)SyncData_EnemyDirector.Keys.NumSpawnedThisInterval);
        m_onslaughtWave = tree.GetInt((int)SyncData_EnemyDirector.Keys.OnslaughtWave);
        m_numToSpawnThisOnslaught = tree.GetInt((int)SyncData_EnemyDirector.Keys.NumToSpawnThisOnslaught);
        // Set in both cases, so importing into a used record clears a range that the tree doesn't
        // have.
        m_onslaughtTimeRange = tree.TryGetSyncObject<SyncData_RangeF>((int)SyncData_EnemyDirector.Keys.OnslaughtTimeRange, out var range) ? new SaveData_RangeF(range) : null;
        m_spawnTimer = TimerAt(tree, SyncData_EnemyDirector.Keys.SpawnTimer);
        m_onslaughtTimer = TimerAt(tree, SyncData_EnemyDirector.Keys.OnslaughtTimer);
        m_onslaughtRapidSpawnTimer = TimerAt(tree, SyncData_EnemyDirector.Keys.OnslaughtRapidSpawnTimer);
        m_initialSpawnPointItemLevelTotal = tree.GetInt((int)SyncData_EnemyDirector.Keys.InitialSpawnPointItemLevelTotal);
    }

    /// <summary>
    /// Shared by the three timers; a key that is missing gives null, not a timer at zero.
    /// </summary>
    private static SaveData_Timer? TimerAt(VxSyncObject tree, SyncData_EnemyDirector.Keys key) =>
        tree.TryGetSyncObject<SyncData_Timer>((int)key, out var node) ? new SaveData_Timer(node) : null;

    /// <summary>An absent range or timer is written as an empty record, so the reader (which always reads all four) gets back in step.</summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        // The states are written by name here, unlike in the tree, and Read looks the names up
        // again.
        w.Write(m_spawnState.ToString());
        w.Write(m_onslaughtState.ToString());
        w.Write(m_normalSpawnIntervalSeconds);
        // Six whole numbers follow each other without any mark, so swapping two here without the
        // same swap in Read would exchange their values with no error.
        w.Write(m_numToSpawnThisInterval); w.Write(m_totalSpawned_Normal); w.Write(m_numSpawned_thisOnslaught);
        w.Write(m_numSpawnedThisInterval); w.Write(m_onslaughtWave); w.Write(m_numToSpawnThisOnslaught);
        (m_onslaughtTimeRange ?? new SaveData_RangeF()).Write(w);
        (m_spawnTimer ?? new SaveData_Timer()).Write(w);
        (m_onslaughtTimer ?? new SaveData_Timer()).Write(w);
        (m_onslaughtRapidSpawnTimer ?? new SaveData_Timer()).Write(w);
        w.Write(m_initialSpawnPointItemLevelTotal);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        // Leaves the record as it was; a newly made one then has both states at their first member
        // and no range or timers.
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_EnemyDirector));
        m_spawnState = Globals.GetEnumValue<EnemyDirectorSpawnStateID>(r.Read<string>());
        m_onslaughtState = Globals.GetEnumValue<OnslaughtStateID>(r.Read<string>());
        m_normalSpawnIntervalSeconds = r.Read<float>();
        m_numToSpawnThisInterval = r.Read<int>(); m_totalSpawned_Normal = r.Read<int>(); m_numSpawned_thisOnslaught = r.Read<int>();
        m_numSpawnedThisInterval = r.Read<int>(); m_onslaughtWave = r.Read<int>(); m_numToSpawnThisOnslaught = r.Read<int>();
        // These four are read without any test, which works because Write puts an empty record
        // where one was missing.
        m_onslaughtTimeRange = new SaveData_RangeF(r);
        m_spawnTimer = new SaveData_Timer(r);
        m_onslaughtTimer = new SaveData_Timer(r);
        m_onslaughtRapidSpawnTimer = new SaveData_Timer(r);
        m_initialSpawnPointItemLevelTotal = r.Read<int>();
    }
}

public class SyncData_LootBundle : VxSyncObject
{
    /// <summary>
    /// Saved key numbers. Attributes_Loot and AttributesBundle both concern the nested bundle: the
    /// first holds only its objects, the second the whole of it.
    /// </summary>
    public enum Keys { LootBlueprintNames = 0, LootInstances = 1, Attributes_Strength = 2, Attributes_Loot = 3, AttributeKinds = 4, AttributesBundle = 5, IsSeasonReward = 6 }
}

/// <summary>
/// The key-tree and byte-stream forms of a loot bundle's record (format 3). Besides the stored names, objects and
/// strength, the tree keeps the attribute kinds, the nested attribute bundle and the season flag, so a bundle comes
/// back exactly as it was saved.
/// </summary>
public static class LootBundleRecord
{
    /// <summary>
    /// The stream's format: 1 has the names only, 2 adds the objects, 3 adds the strength and the
    /// nested bundle's objects. The tree carries no format number and goes by which keys are there.
    /// </summary>
    public const int Format = 3;

    /// <summary>
    /// Calls itself for the nested attribute bundle and ends where a bundle has none, so a bundle
    /// must never contain itself. Null lists get no key, whereas empty ones get an empty node.
    /// </summary>
    public static VxSyncObject Export(SaveData_LootBundle b)
    {
        var t = new SyncData_LootBundle();
        if (b.m_blueprintLoot is not null) t.SetValue((int)SyncData_LootBundle.Keys.LootBlueprintNames, VxSyncUtils.SerializeList(b.m_blueprintLoot));
        if (b.m_instanceLoot is not null) t.SetValue((int)SyncData_LootBundle.Keys.LootInstances, ObjectList(b.m_instanceLoot));
        t.SetValue((int)SyncData_LootBundle.Keys.Attributes_Strength, SaveFloats.Finite(b.m_attributesStrength, "A loot bundle's strength"));
        // The pattern fails both when there is no nested bundle and when its object list is null.
        // The objects are written here and once more inside the whole bundle below; Import uses
        // this key only when the whole bundle is missing.
        if (b.m_attributesBundle?.m_instanceLoot is { } attributeObjects)
            t.SetValue((int)SyncData_LootBundle.Keys.Attributes_Loot, ObjectList(attributeObjects));
        if (b.m_attributeKinds is not null) t.SetValue((int)SyncData_LootBundle.Keys.AttributeKinds, VxSyncUtils.SerializeList(b.m_attributeKinds));
        if (b.m_attributesBundle is not null) t.SetValue((int)SyncData_LootBundle.Keys.AttributesBundle, Export(b.m_attributesBundle));
        t.SetValue((int)SyncData_LootBundle.Keys.IsSeasonReward, b.m_isSeasonReward);
        // Mirrors Export key by key and in the same order, the nested bundle included, so a change
        // to one has to be made in the other.
        return t;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public static void WriteJson(SaveData_LootBundle b, SaveJsonWriter w)
    {
        w.StartObject();
        if (b.m_blueprintLoot is not null)
        {
            w.Key((int)SyncData_LootBundle.Keys.LootBlueprintNames);
            w.StartObject();
            // A list becomes an object keyed by position: two names are written under 0 and 1.
            for (int i = 0; i < b.m_blueprintLoot.Count; i++) w.String(i, b.m_blueprintLoot[i]);
            w.EndObject();
        }
        if (b.m_instanceLoot is not null)
        {
            w.Key((int)SyncData_LootBundle.Keys.LootInstances);
            WriteObjects(b.m_instanceLoot, w);
        }
        w.Float((int)SyncData_LootBundle.Keys.Attributes_Strength, SaveFloats.Finite(b.m_attributesStrength, "A loot bundle's strength"));
        if (b.m_attributesBundle?.m_instanceLoot is { } attributeObjects)
        {
            w.Key((int)SyncData_LootBundle.Keys.Attributes_Loot);
            WriteObjects(attributeObjects, w);
        }
        if (b.m_attributeKinds is not null)
        {
            w.Key((int)SyncData_LootBundle.Keys.AttributeKinds);
            w.StartObject();
            for (int i = 0; i < b.m_attributeKinds.Count; i++) w.Int(i, b.m_attributeKinds[i]);
            w.EndObject();
        }
        if (b.m_attributesBundle is not null)
        {
            w.Key((int)SyncData_LootBundle.Keys.AttributesBundle);
            WriteJson(b.m_attributesBundle, w);
        }
        w.Bool((int)SyncData_LootBundle.Keys.IsSeasonReward, b.m_isSeasonReward);
        w.EndObject();
    }

    /// <summary>
    /// The text counterpart of ObjectList: objects under their positions, with an empty list giving
    /// an empty object.
    /// </summary>
    private static void WriteObjects(List<SaveData_DrawnObject> list, SaveJsonWriter w)
    {
        w.StartObject();
        for (int i = 0; i < list.Count; i++)
        {
            w.Key(i);
            list[i].WriteJson(w);
        }
        w.EndObject();
    }

    private static VxSyncObject ObjectList(List<SaveData_DrawnObject> list)
    {
        var node = new VxSyncObject();
        for (int i = 0; i < list.Count; i++) node.SetValue(i, list[i].Export());
        return node;
    }

    /// <summary>
    /// Returns an empty list when the key is missing, so after Import m_instanceLoot isn't null
    /// even if it was when the bundle was exported.
    /// </summary>
    private static List<SaveData_DrawnObject> ReadObjects(VxSyncObject tree, SyncData_LootBundle.Keys key)
    {
        var list = new List<SaveData_DrawnObject>();
        if (!tree.TryGetSyncObject<VxSyncObject>((int)key, out var node)) return list;
        foreach (var k in node.GetKeys()) list.Add(new SaveData_DrawnObject(node.GetSyncObject(k)));
        return list;
    }

    public static SaveData_LootBundle Import(VxSyncObject tree)
    {
        var b = new SaveData_LootBundle
        {
            m_blueprintLoot = VxSyncUtils.TryDeserializeStringList(tree, (int)SyncData_LootBundle.Keys.LootBlueprintNames),
            m_instanceLoot = ReadObjects(tree, SyncData_LootBundle.Keys.LootInstances),
            m_attributesStrength = tree.GetFloat((int)SyncData_LootBundle.Keys.Attributes_Strength),
            m_isSeasonReward = tree.GetBool((int)SyncData_LootBundle.Keys.IsSeasonReward),
        };
        // Tested first so that a bundle without attribute kinds keeps the field as its constructor
        // leaves it, and only a saved list replaces it.
        if (tree.HasKey((int)SyncData_LootBundle.Keys.AttributeKinds))
            b.m_attributeKinds = VxSyncUtils.TryDeserializeIntList(tree, (int)SyncData_LootBundle.Keys.AttributeKinds);
        // The whole nested bundle is preferred, as it also has names, strength, kinds and the
        // season flag. Without it, a bundle is put together from the attribute objects alone.
        if (tree.TryGetSyncObject<VxSyncObject>((int)SyncData_LootBundle.Keys.AttributesBundle, out var nested))
            b.m_attributesBundle = Import(nested);
        else
        {
            var attributeObjects = ReadObjects(tree, SyncData_LootBundle.Keys.Attributes_Loot);
            // With no attribute objects either, no nested bundle is made, so an empty one isn't
            // invented for loot that has no attributes.
            if (attributeObjects.Count > 0) b.m_attributesBundle = new SaveData_LootBundle { m_blueprintLoot = new(), m_instanceLoot = attributeObjects };
        }
        return b;
    }

    /// <summary>
    /// The stream is narrower than the tree: the attribute kinds, the season flag and everything in
    /// the nested bundle except its objects are not written.
    /// </summary>
    public static void Write(SaveData_LootBundle b, VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(b.m_blueprintLoot ?? new List<string>());
        var inst = b.m_instanceLoot ?? new List<SaveData_DrawnObject>();
        w.Write(inst.Count);
        foreach (var o in inst) o.Write(w);
        w.Write(SaveFloats.Finite(b.m_attributesStrength, "A loot bundle's strength"));
        // A missing nested bundle, or one without an object list, is written as count 0, which
        // Read takes as no nested bundle.
        var attr = b.m_attributesBundle?.m_instanceLoot ?? new List<SaveData_DrawnObject>();
        w.Write(attr.Count);
        foreach (var o in attr) o.Write(w);
    }

    public static SaveData_LootBundle Read(VxBinaryReader r)
    {
        // The object list is made before anything is read, so the early returns for older formats
        // give a bundle whose m_instanceLoot can be used.
        var b = new SaveData_LootBundle { m_instanceLoot = new List<SaveData_DrawnObject>() };
        int format = r.Read<int>();
        if (format < 1) return b;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_LootBundle));
        b.m_blueprintLoot = r.ReadList<string>();
        if (format < 2) return b;
        // Has to be matched by LeaveNested, which is why the rest is in a try block: the finally
        // also runs on the return for format 2 and when an object fails to read.
        r.EnterNested(); // the objects below hold bundles of their own
        try
        {
            int count = r.Read<int>();
            for (int i = 0; i < count; i++) b.m_instanceLoot.Add(new SaveData_DrawnObject(r));
            // A format 2 stream ends with the objects, so the strength and the attribute objects
            // are not looked for.
            if (format < 3) return b;
            b.m_attributesStrength = r.Read<float>();
            int attr = r.Read<int>();
            var objects = new List<SaveData_DrawnObject>();
            for (int i = 0; i < attr; i++) objects.Add(new SaveData_DrawnObject(r));
            // Made only when there are objects. Its name list is set to an empty one, as in
            // Import, so both ways of loading give a nested bundle of the same shape.
            if (objects.Count > 0) b.m_attributesBundle = new SaveData_LootBundle { m_blueprintLoot = new(), m_instanceLoot = objects };
            return b;
        }
        finally { r.LeaveNested(); }
    }
}
