using Korvane.Engine;

namespace Zarvo.Korvane;

// A home's occupants and appointment in its object's save record.
public sealed partial class Component_MonsterHome
{
    /// <summary>The queue in order, the relaxers, the running appointment (only while someone sleeps) and the fitted list.</summary>
    public SaveData_MonsterHome GetSaveDataObject()
    {
        var r = new SaveData_MonsterHome();
        if (Sleepers.Count > 0) r.m_sleeperGuids = Ids(Sleepers);
        if (Relaxers.Count > 0) r.m_relaxerGuids = Ids(Relaxers);
        r.m_existsSleepAppt = sleepAppointmentFinishTime is not null && Sleepers.Count > 0;
        r.m_sleepTimeAppointment = r.m_existsSleepAppt ? sleepAppointmentFinishTime!.GetSaveDataObject() : null;
        if (FittedList.Count > 0) r.m_fittedGuids = Ids(FittedList);
        return r;
    }

    private static List<ulong> Ids(IReadOnlyList<Monster> monsters)
    {
        var ids = new List<ulong>(monsters.Count);
        for (int i = 0; i < monsters.Count; i++) ids.Add(monsters[i].m_guid);
        return ids;
    }

    /// <summary>
    /// Notes who was inside, for the creatures to find when they load after the board's objects; the first home to
    /// list a creature keeps it. The saved appointment comes back.
    /// </summary>
    public void InitFromSaveData(SaveData_MonsterHome data)
    {
        m_drawnObject ??= Node.GetComponent<DrawnObject>();
        ulong home = m_drawnObject?.m_guid ?? 0;
        Note(data.m_sleeperGuids, Monster.LoadingSleeperToHomeGuidMap, home, "Tried to add duplicate monster to Monster.LoadingSleeperToHomeGuidMap: ");
        Note(data.m_relaxerGuids, Monster.LoadingRelaxerToHomeGuidMap, home, "Tried to add duplicate monster to Monster.LoadingRelaxerToHomeGuidMap: ");
        Note(data.m_fittedGuids, Monster.LoadingFittedToHomeGuidMap, home, "Tried to add duplicate monster to Monster.LoadingFittedToHomeGuidMap: ");
        if (data.m_existsSleepAppt && data.m_sleepTimeAppointment is { } appt) sleepAppointmentFinishTime = new TimeStamp(appt);
    }

    private static void Note(List<ulong>? ids, UberDictionary<ulong, ulong> map, ulong home, string duplicate)
    {
        if (ids is null) return;
        foreach (var id in ids)
        {
            if (map.ContainsKey(id)) { EngineLog.Warning(duplicate + id); continue; }
            map.Add(id, home);
        }
    }
}
