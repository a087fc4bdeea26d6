/*
 * Carries the state of the card-point packages between PackageConfigureManger and the save. OnSave
 * copies the manager's static state into a record, which Write, Export or WriteJson then stores;
 * on the way back Read or Import fills a record and OnLoad hands it to the manager. The manager
 * keeps most end times as DateTime and the record keeps seconds, so the private helpers Time and
 * Unix convert between them, with 0 standing for a time that is not set. OnLoad finishes by
 * calling the manager's RestoreSaved, which has to come after the copied values.
 */
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Adds only key names to the general tree type; Export creates its tree as this type, though it
/// fills it through the record's private K.
/// </summary>
public class SyncData_CardPointPackageData : VxSyncObject
{
    public enum Keys
    {
        TaskPackage = 0, TaskPackageEndTime = 1, GoneTaskPackages = 2, NoviceEndTime = 3, ObjectPackage = 4, ObjectPackageEndTime = 5,
        GoneObjectPackages = 6, TotalDays = 7, ToDayEndTime = 8, TotalSleepCount = 9, LoginDays = 10, TodayPayState = 11,
        ProsperityPackage = 12, ProsperityPackageEndTime = 13, ProsperityPackageTriggerConditionName = 14,
        ProsperityPackageTriggerConditionEndTime = 15, GoneProsperityPackages = 16, GoneProsperityPackages1 = 17,
    }
}

/// <summary>
/// The card-point packages: the current task, object and prosperity packages with their end times (Unix seconds),
/// the packages already used, the novice pack's end and the login and payment counters; format 2. The record copies
/// the package manager's state in and out itself (<see cref="OnSave"/>, <see cref="OnLoad"/>).
/// </summary>
public class SaveData_CardPointPackageData : IJsonSaveRecord
{
    /// <summary>
    /// Written first in the binary form. Read uses the stored number to decide how many fields
    /// follow, so any change of the layout needs a higher number and a new case there.
    /// </summary>
    public const int Format = 2;
    /// <summary>
    /// The same numbers as SyncData_CardPointPackageData.Keys under shorter names. They are the
    /// keys of stored trees and JSON, so existing ones must keep their meaning.
    /// </summary>
    private enum K
    {
        Task = 0, TaskEnd = 1, GoneTask = 2, Novice = 3, Object = 4, ObjectEnd = 5, GoneObject = 6, TotalDays = 7, TodayEnd = 8,
        Sleep = 9, LoginDays = 10, Pay = 11, Prosperity = 12, ProsperityEnd = 13, TriggerName = 14, TriggerEnd = 15, GoneProsperity = 16, GoneProsperity1 = 17,
    }

    /// <summary>
    /// An empty name, not null, means that there is no current package; OnSave and Import both turn
    /// a missing name into empty text.
    /// </summary>
    public string m_TaskPackage = "";
    public long m_TaskPackageEndTime;
    public List<string> m_GoneTaskPackages = new();
    /// <summary>
    /// Copied to and from the manager as a plain number, as is m_TodayEndTime; the other end times
    /// pass through Time and Unix.
    /// </summary>
    public long m_NoviceEndTime;
    public string m_ObjectPackage = "";
    public long m_ObjectPackageEndTime;
    public List<string> m_GoneObjectPackages = new();
    public int m_TotalDays;
    public long m_TodayEndTime;
    public int m_TotalSleepCount, m_LoginDays;
    public bool m_TodayPayState;
    public string m_ProsperityPackage = "";
    public long m_ProsperityPackageEndTime;
    public string m_ProsperityPackageTriggerConditionName = "";
    public long m_ProsperityPackageTriggerConditionEndTime;
    /// <summary>
    /// Two separate lists of used prosperity packages, each with its own key and its own
    /// counterpart in the manager; they are never merged here.
    /// </summary>
    public List<string> m_GoneProsperityPackages = new(), m_GoneProsperityPackages1 = new();

    public SaveData_CardPointPackageData() { }
    public SaveData_CardPointPackageData(VxBinaryReader reader) => Read(reader);
    public SaveData_CardPointPackageData(VxSyncObject tree) => Import(tree);

    /// <summary>
    /// Values are told apart only by their order, which Read repeats. The first four after the
    /// format number make up the whole of format 1, so nothing may be inserted among them.
    /// </summary>
    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_TaskPackage ?? ""); w.Write(m_TaskPackageEndTime); w.Write(m_GoneTaskPackages); w.Write(m_NoviceEndTime);
        w.Write(m_ObjectPackage ?? ""); w.Write(m_ObjectPackageEndTime); w.Write(m_GoneObjectPackages);
        w.Write(m_TotalDays); w.Write(m_TodayEndTime); w.Write(m_TotalSleepCount); w.Write(m_LoginDays); w.Write(m_TodayPayState);
        w.Write(m_ProsperityPackage ?? ""); w.Write(m_ProsperityPackageEndTime);
        w.Write(m_ProsperityPackageTriggerConditionName ?? ""); w.Write(m_ProsperityPackageTriggerConditionEndTime);
        w.Write(m_GoneProsperityPackages); w.Write(m_GoneProsperityPackages1);
    }

    public void Read(VxBinaryReader r)
    {
        int f = r.Read<int>();
        if (f < 1) return;
        m_TaskPackage = r.Read<string>(); m_TaskPackageEndTime = r.Read<long>(); m_GoneTaskPackages = r.ReadList<string>(); m_NoviceEndTime = r.Read<long>();
        // A record of format 1 ends with the novice time. The object and prosperity packages and
        // the counters then keep the values they had, in a new record empty texts, empty lists,
        // zeros and false.
        if (f == 1) return;
        m_ObjectPackage = r.Read<string>(); m_ObjectPackageEndTime = r.Read<long>(); m_GoneObjectPackages = r.ReadList<string>();
        m_TotalDays = r.Read<int>(); m_TodayEndTime = r.Read<long>(); m_TotalSleepCount = r.Read<int>(); m_LoginDays = r.Read<int>(); m_TodayPayState = r.Read<bool>();
        m_ProsperityPackage = r.Read<string>(); m_ProsperityPackageEndTime = r.Read<long>();
        m_ProsperityPackageTriggerConditionName = r.Read<string>(); m_ProsperityPackageTriggerConditionEndTime = r.Read<long>();
        m_GoneProsperityPackages = r.ReadList<string>(); m_GoneProsperityPackages1 = r.ReadList<string>();
    }

    /// <summary>
    /// Stores each of the eighteen fields whether or not it is set, with the times as
    /// culture-independent text: an end time of 0 becomes "0". Import reads them back by key, so
    /// the order of the calls carries no meaning for it.
    /// </summary>
    public VxSyncObject Export()
    {
        var t = new SyncData_CardPointPackageData();
        t.SetValue((int)K.Task, m_TaskPackage);
        t.SetValue((int)K.TaskEnd, FeatureRead.Text(m_TaskPackageEndTime));
        t.SetValue((int)K.GoneTask, VxSyncUtils.SerializeList(m_GoneTaskPackages));
        t.SetValue((int)K.Novice, FeatureRead.Text(m_NoviceEndTime));
        t.SetValue((int)K.Object, m_ObjectPackage);
        t.SetValue((int)K.ObjectEnd, FeatureRead.Text(m_ObjectPackageEndTime));
        t.SetValue((int)K.GoneObject, VxSyncUtils.SerializeList(m_GoneObjectPackages));
        t.SetValue((int)K.TotalDays, m_TotalDays);
        t.SetValue((int)K.TodayEnd, FeatureRead.Text(m_TodayEndTime));
        t.SetValue((int)K.Sleep, m_TotalSleepCount);
        t.SetValue((int)K.LoginDays, m_LoginDays);
        t.SetValue((int)K.Pay, m_TodayPayState);
        t.SetValue((int)K.Prosperity, m_ProsperityPackage);
        t.SetValue((int)K.ProsperityEnd, FeatureRead.Text(m_ProsperityPackageEndTime));
        t.SetValue((int)K.TriggerName, m_ProsperityPackageTriggerConditionName);
        t.SetValue((int)K.TriggerEnd, FeatureRead.Text(m_ProsperityPackageTriggerConditionEndTime));
        t.SetValue((int)K.GoneProsperity, VxSyncUtils.SerializeList(m_GoneProsperityPackages));
        t.SetValue((int)K.GoneProsperity1, VxSyncUtils.SerializeList(m_GoneProsperityPackages1));
        return t;
    }

    /// <summary>
    /// Produces the JSON directly, without the tree that Export builds. Keys and value kinds have
    /// to stay the same in both, including LongText here wherever Export uses FeatureRead.Text.
    /// </summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)K.Task, m_TaskPackage);
        w.LongText((int)K.TaskEnd, m_TaskPackageEndTime);
        w.List((int)K.GoneTask, m_GoneTaskPackages);
        w.LongText((int)K.Novice, m_NoviceEndTime);
        w.Put((int)K.Object, m_ObjectPackage);
        w.LongText((int)K.ObjectEnd, m_ObjectPackageEndTime);
        w.List((int)K.GoneObject, m_GoneObjectPackages);
        w.Put((int)K.TotalDays, m_TotalDays);
        w.LongText((int)K.TodayEnd, m_TodayEndTime);
        w.Put((int)K.Sleep, m_TotalSleepCount);
        w.Put((int)K.LoginDays, m_LoginDays);
        w.Put((int)K.Pay, m_TodayPayState);
        w.Put((int)K.Prosperity, m_ProsperityPackage);
        w.LongText((int)K.ProsperityEnd, m_ProsperityPackageEndTime);
        w.Put((int)K.TriggerName, m_ProsperityPackageTriggerConditionName);
        w.LongText((int)K.TriggerEnd, m_ProsperityPackageTriggerConditionEndTime);
        w.List((int)K.GoneProsperity, m_GoneProsperityPackages);
        w.List((int)K.GoneProsperity1, m_GoneProsperityPackages1);
        w.EndObject();
    }

    /// <summary>
    /// Assigns every field, so a record that is imported twice holds only the second tree. Names
    /// that are missing become empty text and missing lists become empty lists, which OnLoad needs
    /// because it copies the lists without a null check.
    /// </summary>
    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The card-point packages");
        m_TaskPackage = TreeRead.String(tree, (int)K.Task) ?? "";
        m_TaskPackageEndTime = TreeRead.Long(tree, (int)K.TaskEnd);
        m_GoneTaskPackages = FeatureRead.Strings(tree, (int)K.GoneTask);
        m_NoviceEndTime = TreeRead.Long(tree, (int)K.Novice);
        m_ObjectPackage = TreeRead.String(tree, (int)K.Object) ?? "";
        m_ObjectPackageEndTime = TreeRead.Long(tree, (int)K.ObjectEnd);
        m_GoneObjectPackages = FeatureRead.Strings(tree, (int)K.GoneObject);
        m_TotalDays = TreeRead.Int(tree, (int)K.TotalDays);
        m_TodayEndTime = TreeRead.Long(tree, (int)K.TodayEnd);
        m_TotalSleepCount = TreeRead.Int(tree, (int)K.Sleep);
        m_LoginDays = TreeRead.Int(tree, (int)K.LoginDays);
        m_TodayPayState = TreeRead.Bool(tree, (int)K.Pay);
        m_ProsperityPackage = TreeRead.String(tree, (int)K.Prosperity) ?? "";
        m_ProsperityPackageEndTime = TreeRead.Long(tree, (int)K.ProsperityEnd);
        m_ProsperityPackageTriggerConditionName = TreeRead.String(tree, (int)K.TriggerName) ?? "";
        m_ProsperityPackageTriggerConditionEndTime = TreeRead.Long(tree, (int)K.TriggerEnd);
        m_GoneProsperityPackages = FeatureRead.Strings(tree, (int)K.GoneProsperity);
        m_GoneProsperityPackages1 = FeatureRead.Strings(tree, (int)K.GoneProsperity1);
    }

    // ------------------------------------------------------------------ the package manager's state

    /// <summary>Fills the record from the package manager: a current package's name and end time, the used lists and the counters.</summary>
    public static void OnSave(SaveData_CardPointPackageData r)
    {
        // A package restored from the save but not yet matched to its row (the table loads later) is kept as it is.
        string? taskName = PackageConfigureManger.CurrentTaskPackageInfo?.TriggerCondition_1 ?? PackageConfigureManger.Save_CurrentTaskPackage;
        // Each value not given is written as a new record holds it: a record filled again keeps nothing of its last fill.
        r.m_TaskPackage = taskName is { Length: > 0 } ? taskName : "";
        // The end time is kept only together with a name. The test against default matters because
        // an unset DateTime lies in the year 1 and would otherwise be saved as a large negative
        // number instead of 0.
        r.m_TaskPackageEndTime = taskName is { Length: > 0 } && PackageConfigureManger.CurrentTaskPackageEndTime != default ? Unix(PackageConfigureManger.CurrentTaskPackageEndTime) : 0;
        // The list that Refill returns becomes the record's list, so a reference taken to the old
        // one should not be relied on after a save.
        r.m_GoneTaskPackages = RecordLists.Refill(r.m_GoneTaskPackages, PackageConfigureManger.GoneTaskPackages);
        r.m_NoviceEndTime = PackageConfigureManger.NoviceEndTime;
        // A package restored from the save but not yet matched to its row (the table loads later) is kept as it is.
        string? objName = PackageConfigureManger.CurrentObjectPackageInfo?.TriggerCondition_1 ?? PackageConfigureManger.Save_CurrentObjectPackage;
        r.m_ObjectPackage = objName is { Length: > 0 } ? objName : "";
        // Follows the rule of the task package, and does not ask whether the end has passed: an
        // expired object package is saved with its name and its old end, and OnLoad brings it
        // back.
        r.m_ObjectPackageEndTime = objName is { Length: > 0 } && PackageConfigureManger.CurrentObjectPackageEndTime != default ? Unix(PackageConfigureManger.CurrentObjectPackageEndTime) : 0;
        r.m_GoneObjectPackages = RecordLists.Refill(r.m_GoneObjectPackages, PackageConfigureManger.GoneObjectPackages);
        r.m_TotalDays = PackageConfigureManger.TotalDays;
        r.m_TodayEndTime = PackageConfigureManger.TodayEndTime;
        r.m_TotalSleepCount = PackageConfigureManger.TotalSleepCount;
        r.m_LoginDays = PackageConfigureManger.LoginDays;
        r.m_TodayPayState = PackageConfigureManger.TodayPayState;
        // A package restored from the save but not yet matched to its row (the table loads later) is kept as it is.
        string? prosperityName = PackageConfigureManger.CurrentProsperityPackageInfo?.TriggerCondition_1 ?? PackageConfigureManger.Save_CurrentProsperityPackage;
        r.m_ProsperityPackage = prosperityName is { Length: > 0 } ? prosperityName : "";
        r.m_ProsperityPackageEndTime = prosperityName is { Length: > 0 } && PackageConfigureManger.CurrentProsperityPackageEndTime != default ? Unix(PackageConfigureManger.CurrentProsperityPackageEndTime) : 0;
        r.m_ProsperityPackageTriggerConditionName = PackageConfigureManger.ProsperityPackageTriggerConditionName ?? "";
        // Does not depend on the trigger's name, unlike the package ends above: a set time is
        // saved even when the name is empty.
        r.m_ProsperityPackageTriggerConditionEndTime = PackageConfigureManger.ProsperityPackageTriggerConditionEndTime != default
            ? Unix(PackageConfigureManger.ProsperityPackageTriggerConditionEndTime) : 0;
        r.m_GoneProsperityPackages = RecordLists.Refill(r.m_GoneProsperityPackages, PackageConfigureManger.GoneProsperityPackages);
        r.m_GoneProsperityPackages1 = RecordLists.Refill(r.m_GoneProsperityPackages1, PackageConfigureManger.GoneProsperityPackages1);
    }

    /// <summary>
    /// Hands the record to the package manager. A task or prosperity package comes back only while its end lies
    /// ahead of the server-corrected clock; an object package comes back whatever its end; a package the manager already
    /// runs is kept.
    /// </summary>
    public static void OnLoad(SaveData_CardPointPackageData r)
    {
        // Taken once, so the task and the prosperity package are judged against the same moment.
        var now = PackageConfigureManger.Now();
        // The end must lie strictly ahead: half a second left restores the package, exactly zero
        // does not. A record without an end has 0, which Time places in 1970, so it fails the test
        // under any present-day clock. Subtracting two DateTime values ignores their Kind, so Now
        // and Time have to speak of the same zone.
        if (PackageConfigureManger.CurrentTaskPackageInfo is null && (Time(r.m_TaskPackageEndTime) - now).TotalSeconds > 0)
        {
            // Only the name and the end are handed over; CurrentTaskPackageInfo stays null at this
            // point. Until it is set, OnSave falls back on this saved name, so a save made in
            // between does not lose the package.
            PackageConfigureManger.Save_CurrentTaskPackage = r.m_TaskPackage;
            PackageConfigureManger.CurrentTaskPackageEndTime = Time(r.m_TaskPackageEndTime);
        }
        // A new list is made so that later changes in the manager do not reach the record. This
        // line and the counters below run even when the manager's own package is kept, and so
        // replace what the manager held.
        PackageConfigureManger.GoneTaskPackages = new List<string>(r.m_GoneTaskPackages);
        PackageConfigureManger.NoviceEndTime = r.m_NoviceEndTime;
        // There is no test of the end here, so the name and time are assigned even when the record
        // has no object package. That does no harm to the next save: the name is then empty, and
        // OnSave writes an end of 0 for an empty name.
        if (PackageConfigureManger.CurrentObjectPackageInfo is null)
        {
            PackageConfigureManger.Save_CurrentObjectPackage = r.m_ObjectPackage;
            PackageConfigureManger.CurrentObjectPackageEndTime = Time(r.m_ObjectPackageEndTime);
        }
        PackageConfigureManger.GoneObjectPackages = new List<string>(r.m_GoneObjectPackages);
        PackageConfigureManger.TotalDays = r.m_TotalDays;
        PackageConfigureManger.TodayEndTime = r.m_TodayEndTime;
        PackageConfigureManger.TotalSleepCount = r.m_TotalSleepCount;
        PackageConfigureManger.LoginDays = r.m_LoginDays;
        PackageConfigureManger.TodayPayState = r.m_TodayPayState;
        // The same two conditions as for the task package. When they fail, the manager's saved
        // name and end time are left as they are, not cleared.
        if (PackageConfigureManger.CurrentProsperityPackageInfo is null && (Time(r.m_ProsperityPackageEndTime) - now).TotalSeconds > 0)
        {
            PackageConfigureManger.Save_CurrentProsperityPackage = r.m_ProsperityPackage;
            PackageConfigureManger.CurrentProsperityPackageEndTime = Time(r.m_ProsperityPackageEndTime);
        }
        PackageConfigureManger.ProsperityPackageTriggerConditionName = r.m_ProsperityPackageTriggerConditionName;
        // The name above is always replaced, but a time of 0 leaves the manager's value alone.
        // Converting it would set a date in 1970, which differs from default and would count as a
        // set time in the next OnSave.
        if (r.m_ProsperityPackageTriggerConditionEndTime != 0)
            PackageConfigureManger.ProsperityPackageTriggerConditionEndTime = Time(r.m_ProsperityPackageTriggerConditionEndTime);
        PackageConfigureManger.GoneProsperityPackages = new List<string>(r.m_GoneProsperityPackages);
        PackageConfigureManger.GoneProsperityPackages1 = new List<string>(r.m_GoneProsperityPackages1);
        // Runs last, and also when no package was handed over, so that the manager already has the
        // saved names, ends, used lists and counters when it is called.
        PackageConfigureManger.RestoreSaved();
    }

    // Unix seconds a date can hold; a saved time outside them is taken at the nearest end.
    private const long MinUnix = -62135596800L, MaxUnix = 253402300799L;

    /// <summary>
    /// Clamping keeps a damaged number from going beyond the range of DateTime: 300000000000 is
    /// taken as 253402300799, the last second of the year 9999. Negative values down to the year 1
    /// are valid.
    /// </summary>
    private static DateTime Time(long seconds) => VxDate.FromUnixTime(Math.Clamp(seconds, MinUnix, MaxUnix));

    /// <summary>
    /// Only a time marked Local is converted; Utc and Unspecified are both taken as UTC already.
    /// Floor drops the part of a second towards the past on both sides of the epoch: 10.9 gives 10
    /// and -0.5 gives -1, where a bare cast would give 0. A saved end can thus come back less than
    /// one second early, never late.
    /// </summary>
    private static long Unix(DateTime time) =>
        (long)Math.Floor(((time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time) - VxDate.Epoch).TotalSeconds);
}
