/*
 * Copies a creature's state into a save record and rebuilds the creature from one. Saving
 * overwrites the record's fields in place and nests a full record for each carried object still
 * alive. Restoring sets levels, name and fit state first, because the choice of joining
 * ActiveMonsters depends on the fit state. Carried objects come next, and only a creature that
 * ends up carrying nothing is sent back to its home. The three static loading maps, keyed by
 * creature guid, link it to that home; its entries are dropped once the choice is made.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

// A creature's save record and its restore.
public partial class Monster
{
    /// <summary>The creature's own record: levels, name, fit state, capacity, and whatever it carries.</summary>
    public SaveData_Monster GetMonsterSaveDataObject() => FillMonsterSaveData(new SaveData_Monster());

    /// <summary>The creature now, written into <paramref name="r"/>: every value set as in a new record.</summary>
    internal SaveData_Monster FillMonsterSaveData(SaveData_Monster r)
    {
        r.m_currentLevelID = m_currentLevelID;
        r.m_homeLevelID = m_homeLevelID;
        r.m_name = FirstName;
        r.m_fitState = EnumText<MonsterFitStateID>.Of(MonsterFitState);
        r.m_workCapacityLeft = m_workCapacityLeft;
        // Cleared first because the record may be a reused one, which would otherwise keep an
        // object carried at an earlier save.
        r.m_exists_carryObject = false;
        r.m_carryObject = null;
        r.m_carryObjectList = null;
        if (m_carryObject is { IsDestroyed: false } carried)
        {
            r.m_exists_carryObject = true;
            r.m_carryObject = carried.BuildSaveRecord();
        }
        if (m_carryObjectList.Count > 0)
        {
            // The list can end up empty when all its objects are destroyed; the restore treats an
            // empty list like a null one.
            r.m_carryObjectList = new List<SaveData_DrawnObject>(m_carryObjectList.Count);
            foreach (var o in m_carryObjectList) if (o is { IsDestroyed: false }) r.m_carryObjectList.Add(o.BuildSaveRecord());
        }
        return r;
    }

    /// <summary>Restores the creature from its record, before its main initialisation.</summary>
    public void InitMonsterFromSaveData(SaveData_Monster data)
    {
        m_currentLevelID = data.m_currentLevelID ?? "";
        m_homeLevelID = data.m_homeLevelID ?? "";
        FirstName = data.m_name ?? "";
        // An empty or unknown text leaves MonsterFitState as it was.
        if (!string.IsNullOrEmpty(data.m_fitState))
        {
            if (Enum.TryParse<MonsterFitStateID>(data.m_fitState, out var fit)) MonsterFitState = fit;
            else GuiManager.ErrorMessage("Unknown fit state in a saved creature: " + data.m_fitState + " (" + KindName + "); kept as none.");
        }
        bool home = InHomeArea;
        // In a home area, a creature listed by a home is left out here unless its fit state is
        // Highest. This has to run while its loading entries still exist.
        if (!home || MonsterFitState == MonsterFitStateID.Highest || !InAnyLoadingMap(m_guid))
            if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
        bool carries = false;
        // A record that yields no object leaves carries false, so the creature can still go back
        // to its home.
        if (data.m_exists_carryObject && data.m_carryObject is { } record && LoadFromSave_Entity(record, false, false, false) is { } carried)
        {
            CarryAndDrop(carried);
            carries = true;
        }
        if (data.m_carryObjectList is { Count: > 0 } list)
        {
            var objects = new List<DrawnObject>(list.Count);
            foreach (var r in list) if (LoadFromSave_Entity(r, false, false, false) is { } o) objects.Add(o);
            if (objects.Count > 0) { CarryAndDropList(objects); MonsterState = MonsterStateID.DropItem; Update_DropItem_EnterPausingToThinkState(); carries = true; }
        }
        // Carrying wins over a home listing; the unused entries are still removed.
        if (!carries) InitMonsterFromSaveData_TryRestoreSleepingOrRelaxingState();
        else ForgetLoadingEntries(m_guid);
        // Set last, so the saved number replaces whatever the steps above left in these fields. A
        // saved 3 with a defined capacity of 10 gives 3 left of a total of 10.
        m_workCapacityLeft = m_workCapacityInitial = m_fitWorkCapacityLeft = data.m_workCapacityLeft;
        m_fitWorkCapacityTotal = MonsterDef?.WorkCapacity ?? 0;
    }

    private static bool InAnyLoadingMap(ulong id) =>
        LoadingSleeperToHomeGuidMap.ContainsKey(id) || LoadingRelaxerToHomeGuidMap.ContainsKey(id) || LoadingFittedToHomeGuidMap.ContainsKey(id);

    private static void ForgetLoadingEntries(ulong id)
    {
        LoadingSleeperToHomeGuidMap.Remove(id);
        LoadingRelaxerToHomeGuidMap.Remove(id);
        LoadingFittedToHomeGuidMap.Remove(id);
    }

    /// <summary>
    /// In a home area a creature a home listed goes back in: asleep, relaxing, or into its fitted group. One whose
    /// home is gone stays out on the board, kept.
    /// </summary>
    public void InitMonsterFromSaveData_TryRestoreSleepingOrRelaxingState()
    {
        if (!InHomeArea) { ForgetLoadingEntries(m_guid); return; }
        HomeEnterReasonID reason;
        ulong homeId;
        // The first map that lists the creature decides: sleep, then relax, then fitted.
        if (LoadingSleeperToHomeGuidMap.TryGetValue(m_guid, out homeId)) reason = HomeEnterReasonID.Sleep;
        else if (LoadingRelaxerToHomeGuidMap.TryGetValue(m_guid, out homeId)) reason = HomeEnterReasonID.Relax;
        else if (LoadingFittedToHomeGuidMap.TryGetValue(m_guid, out homeId)) reason = HomeEnterReasonID.Fitted;
        else return;
        ForgetLoadingEntries(m_guid);
        if (FindInGuidMap(homeId) is not DrawnObject { IsDestroyed: false } homeObject
            || homeObject.Node?.GetComponent<Component_MonsterHome>() is not { } home)
        {
            GuiManager.ErrorMessage("A saved creature's home is gone: " + KindName + " " + m_guidString + "; it stays out on the board.");
            // The listing kept it out of ActiveMonsters earlier, except at Highest, hence the
            // check against a second entry.
            if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
            return;
        }
        if (reason == HomeEnterReasonID.Fitted)
        {
            // The home found above only proves that it still exists; it is not passed on.
            TrySendToFitted(false);
            return;
        }
        MonsterState = reason == HomeEnterReasonID.Sleep ? MonsterStateID.Sleep : MonsterStateID.Relax;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
        m_actionTarget = homeObject;
        home.EnterHome(this, reason, true, false);
    }
}
