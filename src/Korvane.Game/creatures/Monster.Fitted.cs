using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

// Fitted groups in the camp: the creatures of one chain share one pool of work capacity held by their leader, the
// member of the highest chain position. The other members stand apart (hidden or on the members' render layer) and
// only pay for the leader's work; one that has paid all it had goes to sleep, and its refill flows back to the pool.
public partial class Monster
{
    public const int k_FittedShownLayer = 9;
    public const string k_MissingChainError = "SortMonsters不包括这个链名称";

    /// <summary>The chains whose pool was set up in this scene; the HUD keeps the list while it lives.</summary>
    public static List<string> WorkCapacityInitChains => InLevel_UIEventHandler.Current?.GetMonsterWorkCapacityInit ?? s_workCapacityInitChains;

    private static readonly List<string> s_workCapacityInitChains = new();

    /// <summary>Makes the creature a member of its group (camp only): it stops, stands apart and pays for the leader.</summary>
    public bool TrySendToFitted(bool isDelayShow)
    {
        if (!InHomeArea) return false;
        MonsterFitState = MonsterFitStateID.Fitted;
        MonsterState = MonsterStateID.Fitted;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
        if (!Component_MonsterHome.FittedList.Contains(this)) Component_MonsterHome.FittedList.Add(this);
        ActiveMonsters.Remove(this);
        // The last one out to rest: the camp's wind need not wait its full delay for anyone.
        if (AllMonstersAlseep) Game.CurrentLevel?.Data.WindLoot?.AllCampMonstersAsleep();
        if (!isDelayShow) SetFittedMonsterShowState(true);
        AutonomyLevel = AutonomyLevelID.UserDirected;
        SetCollidersEnabled(false);
        return true;
    }

    /// <summary>Makes the creature the leader of its group: out on the board, touchable, working.</summary>
    public void TrySendToHighest()
    {
        if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
        Component_MonsterHome.FittedList.Remove(this);
        MonsterFitState = MonsterFitStateID.Highest;
        if (MonsterState == MonsterStateID.Sleep)
            foreach (var home in Component_MonsterHome.GetAllMonsterHomes()) home.EjectAllMonstersWithoutRest(this);
        SetToIdle();
        if (Node is { } n)
        {
            n.SetActive(true);
            SetLayer(n, 0);
            n.LocalScale = System.Numerics.Vector3.One;
        }
        SetCollidersEnabled(true);
    }

    /// <summary>Shows a member on the members' layer, or hides it.</summary>
    public void SetFittedMonsterShowState(bool active)
    {
        if (Node is not { } n) return;
        n.SetActive(active);
        SetLayer(n, active ? k_FittedShownLayer : 0);
    }

    private static void SetLayer(SceneNode n, int layer)
    {
        foreach (var c in n.Children) { c.Layer = layer; SetLayer(c, layer); }
    }

    private void SetCollidersEnabled(bool on)
    {
        if (Node?.GetComponentInChildren<Collider2D>(true) is { } c) c.Enabled = on;
    }

    /// <summary>A member that has paid all it had goes to sleep in the home with the shortest queue.</summary>
    private void MonsterUpdate_Fitted()
    {
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
        if (m_workCapacityLeft > 0) return;
        if (HomeObjects() is not { } homes) return;
        Component_MonsterHome? best = null;
        float bestWait = 0;
        foreach (var o in homes)
        {
            if (o.IsDestroyed || o.Node?.GetComponent<Component_MonsterHome>() is not { } h) continue;
            float wait = h.GetSleepSecondsLeftForAllOccupants();
            if (best is null || wait < bestWait || wait == bestWait && Globals.CoinFlip()) { best = h; bestWait = wait; }
        }
        if (best?.m_drawnObject is not { } homeObject) return;
        HomeCurrentlyInside = best;
        m_actionTarget = homeObject;
        MonsterState = MonsterStateID.Sleep;
        SetFittedMonsterShowState(false);
        best.HouseGuests(this, HomeEnterReasonID.Sleep, false);
        InHomeSleep = true;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        Component_MonsterHome.FittedList.Remove(this);
    }

    private static void SumFitted(List<Monster> list, out int total, out int left)
    {
        total = left = 0;
        foreach (var m in list)
            if (m.MonsterFitState == MonsterFitStateID.Fitted)
            {
                total += m.MonsterDef?.WorkCapacity ?? 0;
                left += m.m_workCapacityLeft;
            }
    }

    private static List<Monster>? ChainList(string chainName)
    {
        if (SortMonsters.TryGetValue(chainName, out var list)) return list;
        GuiManager.ErrorMessage(k_MissingChainError + chainName);
        return null;
    }

    /// <summary>Sets a chain's pool up from scratch: the leader's own values plus every member's.</summary>
    public static void InitializeFittedWorkCapacity(string chainName)
    {
        if (ChainList(chainName) is not { Count: > 0 } list) return;
        SumFitted(list, out int total, out int left);
        var first = list[0];
        if (first.MonsterFitState != MonsterFitStateID.Highest) return;
        first.m_fitWorkCapacityTotal = (first.MonsterDef?.WorkCapacity ?? 0) + total;
        first.m_fitWorkCapacityLeft = first.m_workCapacityLeft + left;
    }

    /// <summary>
    /// A grouped creature has initialised (also after a load): its share goes to the leader. The first of a chain to
    /// find a leader brings in every member that is already there, so the pool comes out the same in either order.
    /// </summary>
    public static void InitializeFittedWorkCapacity(Monster other)
    {
        string chain = other.EnglishChainName;
        if (ChainList(chain) is not { Count: > 0 } list) return;
        Monster? leader = null;
        foreach (var m in list) if (m.MonsterFitState == MonsterFitStateID.Highest) { leader = m; break; }
        if (leader is null) return;
        int total, left;
        var inits = WorkCapacityInitChains;
        if (inits.Contains(chain))
        {
            bool member = other.MonsterFitState == MonsterFitStateID.Fitted;
            total = member ? other.MonsterDef?.WorkCapacity ?? 0 : 0;
            left = member ? other.m_workCapacityLeft : 0;
        }
        else
        {
            inits.Add(chain);
            SumFitted(list, out total, out left);
        }
        var first = list[0];
        if (first.MonsterFitState != MonsterFitStateID.Highest) return;
        first.m_fitWorkCapacityTotal += total;
        first.m_fitWorkCapacityLeft += left;
        if (first.IsActive || first.m_fitWorkCapacityLeft < 1) return;
        if (first.HomeCurrentlyInside is { } home) { home.EjectAllMonstersWithoutRest(first); return; }
        var homes = Component_MonsterHome.GetAllMonsterHomes();
        if (homes.Count == 0) { EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "未找到该精灵{0}的休息小屋", first)); return; }
        foreach (var h in homes) h.EjectAllMonstersWithoutRest(first);
    }

    /// <summary>Adds a woken member's refill (or a gift) to its leader's pool; an asleep leader comes out.</summary>
    public static void RefreshFittedWorkCapacity(int leftValue, string chainName)
    {
        if (ChainList(chainName) is not { } list || list.Count == 0) return;
        var leader = list[0];
        if (leader.MonsterFitState != MonsterFitStateID.Highest)
        {
            EngineLog.Error("SortMonsters映射表中的链名：" + chainName + "没有最高级的精灵");
            return;
        }
        leader.m_fitWorkCapacityLeft += leftValue;
        if (leader.IsActive) return;
        if (leader.HomeCurrentlyInside is { } home) home.EjectAllMonstersWithoutRest(leader);
        else EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "最高级{0}没有小屋,无法将他踢出！！", leader.Node?.Root.Name ?? ""));
    }

    /// <summary>
    /// A newborn at the front of its chain takes over: the old leader's own values go back to it as a member, and the
    /// whole pool (the old leader's own values included) moves to the newborn. -1 in <paramref name="oldHighestIndex"/> on refusal.
    /// </summary>
    public static void ReplaceFitHighestMonster(Monster newMonster, out int oldHighestIndex)
    {
        oldHighestIndex = 0;
        if (ChainList(newMonster.EnglishChainName) is not { Count: > 0 } list) return;
        SumFitted(list, out int total, out int left);
        Monster? old = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].MonsterFitState == MonsterFitStateID.Highest) { old = list[i]; oldHighestIndex = i; }
        var first = list[0];
        if (newMonster.MonsterFitState == MonsterFitStateID.None && newMonster.m_guidString == first.m_guidString)
        {
            int oldCap = 0, oldLeft = 0;
            if (old is not null && !ReferenceEquals(old, newMonster))
            {
                oldCap = old.MonsterDef?.WorkCapacity ?? 0;
                oldLeft = old.m_workCapacityLeft;
                old.m_fitWorkCapacityTotal = oldCap;
                old.m_fitWorkCapacityLeft = oldLeft;
                old.TrySendToFitted(true);
            }
            newMonster.MonsterFitState = MonsterFitStateID.Highest;
            newMonster.m_fitWorkCapacityTotal += total + oldCap;
            newMonster.m_fitWorkCapacityLeft += left + oldLeft;
            return;
        }
        oldHighestIndex = -1;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "更换合体最高级失败 - oldMonster状态:{0}//GUID:{1}, newMonster状态:{2}//GUID:{3}, 链第一位GUID：{4}",
            old?.MonsterFitState, old?.m_guidString, newMonster.MonsterFitState, newMonster.m_guidString, first.m_guidString));
    }

    /// <summary>The fit animation of the HUD, played again for a leader that stepped down; it chooses the leader anew.</summary>
    public static Action<Monster, bool> SetFitMonsterAnimation = (_, _) => { };

    /// <summary>The leader steps down (its chain's egg went back to its nest): its own values back, a member again.</summary>
    public static void ResetFitHighestMonsterWorkCapacity(string chainName)
    {
        if (!SortMonsters.TryGetValue(chainName, out var list)) { EngineLog.Info(k_MissingChainError + chainName); return; }
        foreach (var m in list)
        {
            if (m.MonsterFitState != MonsterFitStateID.Highest) continue;
            m.m_fitWorkCapacityTotal = m.MonsterDef?.WorkCapacity ?? 0;
            m.m_fitWorkCapacityLeft = m.m_workCapacityLeft;
            m.TrySendToFitted(true);
            SetFitMonsterAnimation(m, false);
            return;
        }
    }

    /// <summary>Whether a chain's egg sits in its discovery nest (then its first creature does not lead); the HUD answers.</summary>
    public static Func<Monster, bool> IsChainEggInDiscoveryNest = _ => false;

    /// <summary>The first creature of the chain leads again, with the members' capacity in its pool.</summary>
    public static void AddFitHighestMonsterWorkCapacity(string chainName)
    {
        if (!SortMonsters.TryGetValue(chainName, out var list)) { EngineLog.Info(k_MissingChainError + chainName); return; }
        if (list.Count == 0) return;
        var first = list[0];
        if (IsChainEggInDiscoveryNest(first)) return;
        if (first.MonsterFitState == MonsterFitStateID.Fitted) first.TrySendToHighest();
        if (first.MonsterFitState != MonsterFitStateID.Highest) return;
        SumFitted(list, out int total, out int left);
        first.m_fitWorkCapacityTotal += total;
        first.m_fitWorkCapacityLeft += left;
    }
}
