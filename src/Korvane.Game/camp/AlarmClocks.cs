using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One alarm clock for sale: its store product, the bonus object that offers it, and what it takes off sleep.</summary>
public sealed class VxAlarmClock
{
    public string id = "", iapId = "", blueprintName = "";
    public int sleepReduction, timeout, discount;

    /// <summary>Guid of the bonus object that carries it (for the funnel events).</summary>
    public string attachedDrawnObjectGuid = "";
}

/// <summary>
/// Alarm clocks shorten the sleep of every creature in the camp. When the camp's star count passes one of nine star
/// goals, a timed bonus drops that offers one of three alarm clocks for sale; a bought one becomes a permanent alarm
/// object and takes 15 % off sleep per clock, and merging the alarm objects takes 50 %. At most three places exist for
/// bonuses and bought clocks together.
/// </summary>
public static class VxAlarmClockManager
{
    public const string k_bonusBlueprint = "Alarm_Bonus_0";
    public const string k_boughtBlueprint = "Alarm_Bonus_1";
    public const string k_mergedBlueprint = "Alarm_Bonus_2";
    public const string k_impactEffect = "ParticleRoot_EarthImpact";
    public const int k_places = 3, k_perAlarm = 15, k_merged = 50;

    public static readonly List<VxAlarmClock> alarmClocks = BuildTable();
    public static readonly List<int> starGoals = new() { 10, 15, 22, 40, 55, 70, 125, 135, 145 };
    public static readonly HashSet<string> purchasedAlarmIds = new(StringComparer.Ordinal);
    public static readonly HashSet<int> spawnedStarGoals = new();
    public static int totalSleepReduction;

    /// <summary>Every live bonus object (on a cell or not).</summary>
    internal static readonly List<Component_AlarmBonus> s_bonuses = new();

    public static Func<bool> IsEnabled = () => KorvaneAppConfig.ALARM_BONUSES_ENABLED;
    public static Func<bool> IsInHome = () => Game.InAHomeArea;
    public static Func<int> GetStarCount = () => Game.CurrentLevel?.Data.GoalsCompleteInAllChains ?? 0;

    /// <summary>Stores the player data at once (a purchase or a merge must never be lost).</summary>
    public static Action SavePlayerData = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    private static List<VxAlarmClock> BuildTable()
    {
        var list = new List<VxAlarmClock>();
        foreach (var (id, timeout, discount) in new[] { ("alarm_bonus_1", 1800, 75), ("alarm_bonus_2", 7200, 25), ("alarm_bonus_3", 86400, 0) })
            list.Add(new VxAlarmClock { id = id, iapId = id, blueprintName = k_bonusBlueprint, sleepReduction = k_perAlarm, timeout = timeout, discount = discount });
        return list;
    }

    public static List<Component_AlarmBonus> GetAlarmBonusesOnBoard()
    {
        var list = new List<Component_AlarmBonus>();
        foreach (var b in s_bonuses) if (b.isOnCell) list.Add(b);
        return list;
    }

    /// <summary>Loot orbs that hold a timed bonus as their first loot.</summary>
    public static List<LootOrb> GetAlarmBonusesInsideOrbs()
    {
        var list = new List<LootOrb>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (o is LootOrb { IsDestroyed: false, HasCustomLoot: true } orb && orb.CustomLootBundle.GetBlueprintAtIndex(0) == k_bonusBlueprint) list.Add(orb);
        return list;
    }

    public static int GetAlarmBonusCountOnBoard() => GetAlarmBonusesOnBoard().Count + GetAlarmBonusesInsideOrbs().Count;

    public static bool HasRemainingAlarms => purchasedAlarmIds.Count < alarmClocks.Count;
    public static bool HasRemainingStarGoals => spawnedStarGoals.Count < starGoals.Count;
    public static bool CanSpawnAlarm => HasRemainingAlarms && HasRemainingStarGoals && GetAlarmBonusCountOnBoard() < k_places;

    /// <summary>The goals up to the star count not given yet, in order, as many as there are free places.</summary>
    public static List<int> GetAwardingStarGoals(int starCount)
    {
        int free = Math.Clamp(k_places - GetAlarmBonusCountOnBoard() - purchasedAlarmIds.Count, 0, k_places);
        var list = new List<int>();
        foreach (int g in starGoals)
        {
            if (list.Count >= free) break;
            if (g <= starCount && !spawnedStarGoals.Contains(g)) list.Add(g);
        }
        return list;
    }

    /// <summary>The first clock not bought and not carried by a bonus on a cell.</summary>
    public static VxAlarmClock? GetNextAlarmClock()
    {
        foreach (var a in alarmClocks)
        {
            if (purchasedAlarmIds.Contains(a.id)) continue;
            bool carried = false;
            foreach (var b in s_bonuses) if (b.isOnCell && ReferenceEquals(b.alarmClock, a)) { carried = true; break; }
            if (!carried) return a;
        }
        return null;
    }

    public static VxAlarmClock? GetAlarmClockWithId(string? id)
    {
        foreach (var a in alarmClocks) if (a.id == id) return a;
        return null;
    }

    public static VxAlarmClock? GetAlarmClockWithStoreId(string? storeId)
    {
        foreach (var a in alarmClocks) if (a.iapId == storeId) return a;
        return null;
    }

    public static Component_AlarmBonus? GetInGameAlarmBonusWithId(string alarmId)
    {
        foreach (var b in s_bonuses) if (b.isOnCell && b.alarmClock?.id == alarmId) return b;
        return null;
    }

    /// <summary>Drops a timed bonus for a star goal near the centre of the view (in an orb when the board is full).</summary>
    public static void SpawnFor(int starGoal)
    {
        spawnedStarGoals.Add(starGoal);
        var o = DrawnObject.CreateInFreeCell(k_bonusBlueprint, true);
        if (o is null) return;
        Tween.ShakeCamera_VerticalImpact();
        AudioManager.PlayAt(SoundClipId.SFX_StarImpact, o.Node, o.X, o.Y, 0);
    }

    /// <summary>A star goal completed or was skipped: bonuses drop for the goals now reached.</summary>
    public static void OnStarCountUpdated()
    {
        if (!IsEnabled() || !IsInHome() || !CanSpawnAlarm) return;
        foreach (int g in GetAwardingStarGoals(GetStarCount())) SpawnFor(g);
    }

    /// <summary>The camp finished loading: old goals are marked given without bonuses, then the late goals may award.</summary>
    public static void OnEnterHome()
    {
        if (!IsEnabled() || !CanSpawnAlarm) return;
        int s = GetStarCount();
        for (int i = 0; i < starGoals.Count - 3; i++)
            if (starGoals[i] <= s) spawnedStarGoals.Add(starGoals[i]);
        foreach (int g in GetAwardingStarGoals(s)) SpawnFor(g);
    }

    /// <summary>
    /// A store product was bought. An id that names no alarm clock is reported and changes nothing here; the store
    /// keeps its own record of the purchase.
    /// </summary>
    public static void OnPurchaseAlarm(string storeId)
    {
        if (GetAlarmClockWithStoreId(storeId) is not { } alarm)
        {
            EngineLog.Error("[Alarms] A purchase of \"" + storeId + "\" names no alarm clock; the purchase stays recorded and nothing is given.");
            return;
        }
        purchasedAlarmIds.Add(alarm.id);
        totalSleepReduction = purchasedAlarmIds.Count * k_perAlarm;
        SavePlayerData();
        if (IsInHome())
        {
            if (GetInGameAlarmBonusWithId(alarm.id) is { } bonus) bonus.drawnObject?.DestroyDrawnObject_Immediate(DeathReasonID.PurposeFulfilled);
            DrawnObject.CreateInFreeCell(k_boughtBlueprint, true);
        }
        Modal_TimedBonus.Event_PurchaseSuccess(alarm);
    }

    /// <summary>The alarm objects merged: sleep is halved from now on. Stored once: a further merged clock changes nothing.</summary>
    public static void OnAlarmsMerge()
    {
        // Already halved and stored (or queued in the store, which keeps trying): no new save for a change that is none.
        if (totalSleepReduction == k_merged) return;
        totalSleepReduction = k_merged;
        SavePlayerData();
    }

    public static int GetSleepReduction() => totalSleepReduction;

    public static void OnSave(SaveData_PlayerData r)
    {
        r.spawnedStarGoals = RecordLists.Refill(r.spawnedStarGoals, spawnedStarGoals);
        r.purchasedAlarmIds = RecordLists.Refill(r.purchasedAlarmIds, purchasedAlarmIds);
        r.totalSleepReduction = totalSleepReduction;
    }

    /// <summary>Rebuilds the state from the player data; an id that names no alarm clock is reported and kept.</summary>
    public static void OnLoad(SaveData_PlayerData? r)
    {
        spawnedStarGoals.Clear();
        purchasedAlarmIds.Clear();
        totalSleepReduction = 0;
        if (r is null) return;
        foreach (int g in r.spawnedStarGoals ?? new List<int>()) spawnedStarGoals.Add(g);
        foreach (var id in r.purchasedAlarmIds ?? new List<string>())
        {
            if (string.IsNullOrEmpty(id)) continue;
            if (GetAlarmClockWithId(id) is null) EngineLog.Error("[Alarms] The saved alarm id \"" + id + "\" names no alarm clock; it is kept as bought.");
            purchasedAlarmIds.Add(id);
        }
        totalSleepReduction = Math.Clamp(r.totalSleepReduction, 0, k_merged);
    }

    internal static void ResetForTests()
    {
        purchasedAlarmIds.Clear();
        spawnedStarGoals.Clear();
        totalSleepReduction = 0;
        s_bonuses.Clear();
        foreach (var a in alarmClocks) a.attachedDrawnObjectGuid = "";
        IsEnabled = () => KorvaneAppConfig.ALARM_BONUSES_ENABLED;
        IsInHome = () => Game.InAHomeArea;
        GetStarCount = () => Game.CurrentLevel?.Data.GoalsCompleteInAllChains ?? 0;
        SavePlayerData = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        AlarmStore.ResetForTests();
    }
}
