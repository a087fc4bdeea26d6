using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A leader of a fitted group and a work capacity, as the homes note them for the energy popup.</summary>
public sealed class MonsterWorkCapacity
{
    public Monster? RecoverMonster;
    public int RecoverValue;
}

public delegate void MonsterHandler(Monster monster);

// The creature registries every creature feature reads, and the creature's own life from birth to removal.
public partial class Monster
{
    public const int k_hatchBonusLowPower = 8;

    /// <summary>Every creature of the board that has initialised, in order of initialisation.</summary>
    public static readonly List<Monster> Monsters = new();

    /// <summary>The creatures out on the board: not inside a home and not hidden in a fitted group.</summary>
    public static readonly List<Monster> ActiveMonsters = new();

    /// <summary>In a home area: the creatures of each chain, highest chain position first.</summary>
    public static readonly Dictionary<string, List<Monster>> SortMonsters = new(StringComparer.Ordinal);

    /// <summary>Every creature, fastest builder first.</summary>
    public static readonly List<Monster> BestBuilders = new();

    public static readonly UberDictionary<ulong, ulong> LoadingSleeperToHomeGuidMap = new("LoadingSleeperToHomeGuidMap", "Monster.cs");
    public static readonly UberDictionary<ulong, ulong> LoadingRelaxerToHomeGuidMap = new("LoadingRelaxerToHomeGuidMap", "Monster.cs");
    public static readonly UberDictionary<ulong, ulong> LoadingFittedToHomeGuidMap = new("LoadingFittedToHomeGuidMap", "Monster.cs");

    public static int s_baseNumConcurrentHarvesters;

    /// <summary>Harvesters the player earned beyond the base that may work at once; saved with the player.</summary>
    public static int s_earnedAdditionalConcurrentHarvesters;

    public static Monster? MaxLevelMonster;
    public static Monster? HighestLevel_NotMax_Monster;
    public static readonly HashSet<string> MaxLevelMonsterChains = new(StringComparer.Ordinal);
    public static bool hasShowSpaceNotEnoughTip;
    public static bool Cheat_AllAutonomyOn = true;

    /// <summary>Raised on every assignment of a creature's fit state, also when it is unchanged.</summary>
    public static event MonsterHandler? OnMonsterFitStateChange;

    /// <summary>The HUD's debug switch that opens fitted groups; off outside debugging (no bonuses while on).</summary>
    public static bool Debug_OpenFitRavovidus;

    /// <summary>The home the creature is inside (or, as a sleeper, on its way into).</summary>
    public Component_MonsterHome? HomeCurrentlyInside;

    // ---------------------------------------------------------------- queries

    public static int NumMonsters => Monsters.Count;
    public static bool AllMonstersAlseep => ActiveMonsters.Count == 0 && DrawnObject.TotalRavoviduPower > 0;
    public static int NumConcurrentHarvestersAllowed => s_baseNumConcurrentHarvesters + s_earnedAdditionalConcurrentHarvesters;

    public static int CountNumInState(MonsterStateID state)
    {
        int n = 0;
        foreach (var m in Monsters) if (m.MonsterState == state) n++;
        return n;
    }

    public static bool HarvesterCapHit => CountNumInState(MonsterStateID.Harvest) + CountNumInState(MonsterStateID.DropItem) >= NumConcurrentHarvestersAllowed;
    public static bool HarvesterCapForHomeStartHit => CountNumInState(MonsterStateID.Harvest) + CountNumInState(MonsterStateID.DropItem) > 0;
    public static bool IsBoardTooFullOfActiveMonsters => ActiveMonsters.Count > k_maxActiveMonsters - 1;
    public static bool WouldBoardBeTooFullOfActiveMonstersWithNMore(int n) => n + ActiveMonsters.Count > k_maxActiveMonsters - 1;

    public static int GetTotalWorkCapacity()
    {
        int n = 0;
        foreach (var m in Monsters) n += m.m_workCapacityInitial;
        return n;
    }

    public static int GetTotalRemainingWorkCapacity()
    {
        int n = 0;
        foreach (var m in Monsters) n += m.m_fitWorkCapacityLeft;
        return n;
    }

    public static bool GetMonsterWorkingCount()
    {
        foreach (var m in Monsters) if (m.m_fitWorkCapacityLeft > 0) return true;
        return false;
    }

    public static bool IsSleepMonsterInHome()
    {
        if (!CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out var homes)) return false;
        foreach (var h in homes)
            if (h.Node?.GetComponent<Component_MonsterHome>() is { Sleepers.Count: > 0 }) return true;
        return false;
    }

    /// <summary>
    /// The blueprint names of the three creatures of the board with the most power, best first ("" where there are
    /// fewer): the camp's statistics keep them for its card on the world map. Of two with the same power either may
    /// come first.
    /// </summary>
    public static void SetBestRavovidus(out string name1, out string name2, out string name3)
    {
        Monster? first = PickBest(null, null), second = PickBest(first, null), third = PickBest(first, second);
        name1 = first?.Definition?.BlueprintName ?? "";
        name2 = second?.Definition?.BlueprintName ?? "";
        name3 = third?.Definition?.BlueprintName ?? "";
    }

    private static Monster? PickBest(Monster? taken1, Monster? taken2)
    {
        Monster? best = null;
        foreach (var m in Monsters)
        {
            if (m is null || m.IsDestroyed || ReferenceEquals(m, taken1) || ReferenceEquals(m, taken2) || m.Definition is not { } def) continue;
            int power = def.RavoviduPower, bestPower = best?.Definition?.RavoviduPower ?? 0;
            if (best is null || power > bestPower || power == bestPower && Globals.CoinFlip()) best = m;
        }
        return best;
    }

    /// <summary>A uniformly chosen creature among the objects of a list; none for an absent, empty or creature-less list.</summary>
    public static Monster? GetRandomMonsterFromList(IReadOnlyList<DrawnObject>? list) => Globals.GetRandomMonsterFromList(list);

    public bool IsActive => ActiveMonsters.Contains(this);
    public bool IsMonsterFitStateHighest => MonsterFitState == MonsterFitStateID.Highest;
    public bool IsMonsterFitStateFitted => MonsterFitState == MonsterFitStateID.Fitted;
    public bool IsMonsterFitStateNone => MonsterFitState == MonsterFitStateID.None;
    public bool HasAHome => m_homeLevelID.Length > 0;
    public static string CurrentLevelID => DrawnObject.CurrentLevel?.ID ?? "";
    public bool IsHome => HasAHome && m_homeLevelID == CurrentLevelID;
    public bool AwayFromHome => HasAHome && m_homeLevelID != CurrentLevelID;
    public bool Summoned => AwayFromHome;
    public bool InAHome => MonsterState is MonsterStateID.Sleep or MonsterStateID.Relax;
    public string EnglishChainName => Definition?.EnglishChainName ?? "";

    /// <summary>False only in a home area once the creature's capacity is spent.</summary>
    public bool HasWorkCapacityAvailable => !InHomeArea || m_fitWorkCapacityLeft >= 1;

    // ---------------------------------------------------------------- birth

    public override void MainInitialization()
    {
        if (m_initialized) return;
        base.MainInitialization();
        if (MatchState is MatchStateID.Icon or MatchStateID.DrawOnly || DrawnObject.CurrentLevel is null) return;
        if (InHomeArea) TrackPowerRecords();
        Monsters.Add(this);
        RefreshSortMonsters(this);
        InsertInBestBuildersList();
        InitLevelIDs();
        if (!LoadedFromSave) InitLocalMonsterDataFromDefinition();
        FindTemporaryHomeObject();
        if (!LoadedFromSave)
        {
            if (CreatedByMatch) Source = MonsterSource.Merge;
            ThinkingAnalyticsCustom.TrackNewResidentInfo(this);
            JustBorn();
            if (IsMatchingOnRavoviduBook && InHomeArea && !Debug_OpenFitRavovidus)
            {
                int level = Definition?.ItemLevel ?? 0;
                if (level == 2) RefreshWorkCapacity(3);
                else if (level is 3 or 4) RefreshWorkCapacity(2);
            }
        }
        // The roster and the creature book follow the camp's creatures through this event, as they follow its objects.
        TriggerObjSpawnEvent();
        if (MonsterState == MonsterStateID.Idle) FlipController?.FlipToIdleState();
    }

    private void TrackPowerRecords()
    {
        var def = Definition;
        if (def is null) return;
        if (MaxLevelMonster is not { IsDestroyed: false } max || max.Definition is not { } md || md.RavoviduPower < def.RavoviduPower)
            MaxLevelMonster = this;
        string chain = def.EnglishChainName ?? "";
        if (def.VisibleLevel == 10)
        {
            MaxLevelMonsterChains.Add(chain);
            if (HighestLevel_NotMax_Monster is { } h && MaxLevelMonsterChains.Contains(h.EnglishChainName))
            {
                Monster? best = null;
                foreach (var m in Monsters)
                    if (!m.IsDestroyed && !MaxLevelMonsterChains.Contains(m.EnglishChainName)
                        && (best is null || (m.Definition?.RavoviduPower ?? 0) > (best.Definition?.RavoviduPower ?? 0)))
                        best = m;
                HighestLevel_NotMax_Monster = best;
            }
        }
        else if (!MaxLevelMonsterChains.Contains(chain)
                 && (HighestLevel_NotMax_Monster is not { IsDestroyed: false } hn || (hn.Definition?.RavoviduPower ?? 0) < def.RavoviduPower))
            HighestLevel_NotMax_Monster = this;
    }

    /// <summary>Files the creature under its chain (camp only), highest chain position first, the group leader first among equals.</summary>
    public static void RefreshSortMonsters(Monster monster)
    {
        if (!InHomeArea) return;
        string chain = monster.EnglishChainName;
        if (!SortMonsters.TryGetValue(chain, out var list)) SortMonsters[chain] = list = new List<Monster>();
        if (!list.Contains(monster)) list.Add(monster);
        if (list.Count > 1) list.Sort(CompareForChain);
        if (monster.MonsterFitState != MonsterFitStateID.None) InitializeFittedWorkCapacity(monster);
    }

    private static int CompareForChain(Monster a, Monster b)
    {
        int pa = a.Definition?.ChainPosition ?? 0, pb = b.Definition?.ChainPosition ?? 0;
        if (pa != pb) return pb.CompareTo(pa);
        bool ha = a.MonsterFitState == MonsterFitStateID.Highest, hb = b.MonsterFitState == MonsterFitStateID.Highest;
        return ha == hb ? 0 : ha ? -1 : 1;
    }

    /// <summary>Before the first creature that builds no faster; so a newcomer goes before creatures of equal speed.</summary>
    public void InsertInBestBuildersList()
    {
        float mine = MonsterDef?.BuildSpeedMultiplier ?? 1f;
        for (int i = 0; i < BestBuilders.Count; i++)
            if ((BestBuilders[i].MonsterDef?.BuildSpeedMultiplier ?? 1f) <= mine)
            {
                BestBuilders.Insert(i, this);
                return;
            }
        BestBuilders.Add(this);
    }

    /// <summary>The board the creature is on, and in a home area its home if it had none yet.</summary>
    public void InitLevelIDs()
    {
        m_currentLevelID = CurrentLevelID;
        if (InHomeArea && m_homeLevelID.Length == 0) m_homeLevelID = m_currentLevelID;
        OwnedMonsterManager.UpdateMonsterData(this);
    }

    public void InitLocalMonsterDataFromDefinition()
    {
        int capacity = MonsterDef?.WorkCapacity ?? 0;
        m_workCapacityLeft = m_workCapacityInitial = m_fitWorkCapacityTotal = m_fitWorkCapacityLeft = capacity;
    }

    /// <summary>In a home area a creature without a home object stays near a random creature home.</summary>
    public void FindTemporaryHomeObject()
    {
        if (!InHomeArea || m_beingHomeObject is { IsDestroyed: false }) return;
        if (CategoryObjects.TryGetValue(CategoryID.MonsterHouse, out var homes) && homes.Count > 0)
            m_beingHomeObject = Globals.RandomElement(homes);
    }

    public void JustBorn()
    {
        if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
        TryAddExtraActionsOnBeingHatched();
        TryShowGreeting();
    }

    /// <summary>A first-tier creature hatched in a home area starts with extra actions, more while the camp is small.</summary>
    public void TryAddExtraActionsOnBeingHatched()
    {
        if (!InHomeArea || Definition?.ItemLevel != 1 || Debug_OpenFitRavovidus) return;
        int bonus = HatchBonus(DrawnObject.TotalRavoviduPower);
        m_workCapacityLeft += bonus;
        m_fitWorkCapacityLeft += bonus;
        m_workCapacityInitial = m_workCapacityLeft;
    }

    public static int HatchBonus(int campPower) => campPower <= 1 ? k_hatchBonusLowPower : campPower == 2 ? 7 : campPower <= 9 ? 6 : 5;

    // ---------------------------------------------------------------- work capacity

    /// <summary>
    /// The most energy this creature holds for the display: its (pooled) total, raised to what it was last filled with,
    /// so a hatch bonus or a gift reads as a full bar ("10/10") and never as more than the maximum ("10/4").
    /// </summary>
    public int EnergyMaximum
    {
        get
        {
            int full = MonsterFitState == MonsterFitStateID.Highest ? m_fitWorkCapacityLeft : Math.Max(m_workCapacityInitial, m_fitWorkCapacityLeft);
            return Math.Max(m_fitWorkCapacityTotal, full);
        }
    }

    /// <summary>The refill after sleep: the definition's capacity plus the bonus; a group leader keeps its pool on top.</summary>
    public void RefreshWorkCapacity(int bonusEnergy)
    {
        if (Debug_OpenFitRavovidus) bonusEnergy = 0;
        int v = (MonsterDef?.WorkCapacity ?? 0) + bonusEnergy;
        m_workCapacityLeft = m_workCapacityInitial = v;
        m_fitWorkCapacityLeft = MonsterFitState == MonsterFitStateID.Highest ? v + m_fitWorkCapacityLeft : v;
    }

    /// <summary>Adds a gift of actions on top of what is left.</summary>
    public void ReFreshAddWorkCapacity(int bonusEnergy)
    {
        if (Debug_OpenFitRavovidus) bonusEnergy = 0;
        m_workCapacityLeft += bonusEnergy;
        m_fitWorkCapacityLeft += bonusEnergy;
        m_workCapacityInitial = m_workCapacityLeft;
    }

    /// <summary>Whether actions are spent now: in a home area once the guide is past its early steps.</summary>
    public static Func<bool> SpendsWorkCapacity = () => InHomeArea && GuideManager.Instance.CurrentGuideStep > GuideStep.Step12;

    public void TryUseAWorkCapacity() => SpendWorkCapacity(1);
    public void TrySettlementWorkCapacity() => SpendWorkCapacity(3);

    /// <summary>
    /// Spends actions. A creature of a fitted group pays through its group: the members from the back of the chain
    /// first, the leader last from its own capacity. A creature outside a group (or whose chain has no list, or whose
    /// group did not cover the whole bill) pays the rest from its own capacity: work is never free in the camp.
    /// Never below 0; a creature left with nothing while nobody has anything left brings up the all-asleep tip.
    /// </summary>
    private void SpendWorkCapacity(int units)
    {
        if (SpendsWorkCapacity())
        {
            int r = units;
            if (MonsterFitState != MonsterFitStateID.None) r = SpendFromFittedGroup(units);
            if (r > 0)
            {
                m_workCapacityLeft -= r;
                m_fitWorkCapacityLeft -= r;
            }
        }
        if (m_workCapacityLeft < 0) m_workCapacityLeft = 0;
        if (m_fitWorkCapacityLeft < 0) m_fitWorkCapacityLeft = 0;
        if (m_fitWorkCapacityLeft == 0 && !AnyoneHasCapacityLeft()) ShowSleepGameTips();
    }

    private static bool AnyoneHasCapacityLeft()
    {
        foreach (var m in Monsters) if (m.m_fitWorkCapacityLeft >= 1) return true;
        return false;
    }

    /// <summary>Walks the chain from its back; the units the group did not pay are returned.</summary>
    private int SpendFromFittedGroup(int units)
    {
        if (!SortMonsters.TryGetValue(EnglishChainName, out var list))
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[fitted] no chain list for {0}, object {1}", EnglishChainName, Node?.Name ?? ""));
            return units;
        }
        int r = units;
        for (int i = list.Count - 1; i >= 0 && r > 0; i--)
        {
            var e = list[i];
            if (e.MonsterFitState == MonsterFitStateID.Fitted)
            {
                if (e.m_fitWorkCapacityLeft < 1) continue;
                int pay = units == 1 ? 1 : Math.Min(r, Math.Max(0, e.m_workCapacityLeft));
                if (pay == 0) continue;
                e.m_workCapacityLeft -= pay;
                e.m_fitWorkCapacityLeft -= pay;
                m_fitWorkCapacityLeft -= pay;
                r -= pay;
            }
            else if (i == 0 && e.MonsterFitState == MonsterFitStateID.Highest)
            {
                m_workCapacityLeft -= r;
                m_fitWorkCapacityLeft -= r;
                r = 0;
            }
        }
        return r;
    }

    // ---------------------------------------------------------------- homes

    /// <summary>Shows or hides the creature; a hidden one is not out on the board.</summary>
    public void SetActiveState(bool active)
    {
        Node?.SetActive(active);
        if (!active) ActiveMonsters.Remove(this);
        else if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
    }

    public void TryEjectFromHome() => HomeCurrentlyInside?.ForceRavoviduOutOfHome(this);

    /// <summary>A home lets the creature out: it stands at the home's foot and wanders or rests.</summary>
    public void ExitedHome(bool setToWander, DrawnObject homeObject)
    {
        MonsterAnim.StopGoInside(this);
        m_beingHomeObject = homeObject;
        // At the home's door: the left-centre point of its cell, where a walk can start.
        var at = !ReferenceEquals(homeObject, this) && homeObject.m_metaCell is { HasCell: true } meta ? meta.Anchor.LeftCenterPoint : homeObject.Position2D;
        SetRootPosition(at.X, at.Y, Z);
        _monsterState = MonsterStateID.Idle;
        if (setToWander) SetToWander(); else SetToIdle();
    }

    public override bool TryClaimForMatch(DrawnObject requester) => !AwayFromHome && !InAHome && base.TryClaimForMatch(requester);

    public override bool IsMergeableFromRavoviduBookUI()
    {
        if (Definition is not { Matchable: true } || m_matchPartners.Count > 0) return false;
        return InAHome || base.IsMergeableFromRavoviduBookUI();
    }

    // ---------------------------------------------------------------- removal

    public override void DestroyDrawnObject(DeathReasonID deathReason)
    {
        if (m_destroyedProperly) { base.DestroyDrawnObject(deathReason); return; }
        if (MonsterState is MonsterStateID.Idle or MonsterStateID.Sleep
            && m_actionTarget?.Node?.GetComponent<Component_MonsterHome>() is { Sleepers.Count: > 0 } target)
            target.ForceWakeUpNeedRavovidu(this);
        // A sleeper or relaxer leaves its home's lists, so no home keeps a creature that is gone.
        foreach (var home in Component_MonsterHome.GetAllMonsterHomes()) home.ForgetGuest(this);
        bool quiet = MatchState == MatchStateID.Icon || m_destroyedImmediately;
        if (!Monsters.Remove(this) && !quiet)
            GuiManager.ErrorMessage("Trying to remove Monster from Monsters List, but it isn't there: " + KindName + " " + m_guidString);
        ActiveMonsters.Remove(this);
        if (!BestBuilders.Remove(this) && !quiet)
            GuiManager.ErrorMessage("Trying to remove Monster from Best Builders List, but it isn't there: " + KindName + " " + m_guidString);
        if (SortMonsters.TryGetValue(EnglishChainName, out var chain)) chain.Remove(this);
        if (!Game.IsChangingScenes && !Scenes.IsSwitching) OwnedMonsterManager.TryRemoveMonster(this);
        base.DestroyDrawnObject(deathReason);
    }

    /// <summary>A creature whose node goes with its scene leaves the registries quietly.</summary>
    protected override void OnDestroy()
    {
        Monsters.Remove(this);
        ActiveMonsters.Remove(this);
        BestBuilders.Remove(this);
        if (SortMonsters.TryGetValue(EnglishChainName, out var chain)) chain.Remove(this);
        // The homes' fitted list outlives the place: a creature that goes (with its camp, on a trip away) leaves it, or
        // the camp it comes back to would list it again beside its new self, once more on every trip.
        Component_MonsterHome.FittedList.Remove(this);
        base.OnDestroy();
    }

    /// <summary>Empties the board's creature registries; every change of scene calls it (the object registries reset the camp's power themselves).</summary>
    public static void Monster_SceneChangeCleanup()
    {
        Monsters.Clear();
        ActiveMonsters.Clear();
        BestBuilders.Clear();
        SortMonsters.Clear();
        OwnedMonsterManager.SceneChangeCleanup();
    }

    /// <summary>Two creatures are alike when kind, levels, name and capacities are.</summary>
    public sealed class EqualityComparer : IEqualityComparer<Monster>
    {
        public bool Equals(Monster? a, Monster? b) =>
            ReferenceEquals(a, b) || a is not null && b is not null && a.KindName == b.KindName && a.m_currentLevelID == b.m_currentLevelID
            && a.m_homeLevelID == b.m_homeLevelID && a.FirstName == b.FirstName && a.m_workCapacityLeft == b.m_workCapacityLeft
            && a.m_workCapacityInitial == b.m_workCapacityInitial;

        public int GetHashCode(Monster m) =>
            m.KindName.GetHashCode() ^ m.m_currentLevelID.GetHashCode() ^ m.m_homeLevelID.GetHashCode() ^ m.FirstName.GetHashCode()
            ^ m.m_workCapacityLeft.GetHashCode() ^ m.m_workCapacityInitial.GetHashCode();
    }

    internal static void ResetCreaturesForTests()
    {
        Monster_SceneChangeCleanup();
        ResetRestingForTests();
        LoadingSleeperToHomeGuidMap.Clear();
        LoadingRelaxerToHomeGuidMap.Clear();
        LoadingFittedToHomeGuidMap.Clear();
        MaxLevelMonster = HighestLevel_NotMax_Monster = null;
        MaxLevelMonsterChains.Clear();
        hasShowSpaceNotEnoughTip = false;
        Cheat_AllAutonomyOn = true;
        Debug_OpenFitRavovidus = false;
        SpendsWorkCapacity = () => InHomeArea && GuideManager.Instance.CurrentGuideStep > GuideStep.Step12;
        s_workCapacityInitChains.Clear();
        s_playedUserDirectedFeedbackThisFrame = false;
        Enemy.Enemies.Clear();
        Game.IsHouseWorkStop = false;
        DEBUG.ForceAllMonstersToSleep = DEBUG.ForceAllMonstersToRelax = false;
        GuideHarvestTaken = null;
        GuideTapArrowOn = null;
        RemoveTargetTapArrow = t => t.TryRemoveTapArrow();
        ShowTomeTipDialog = (id, _) => EngineLog.Info("[Creatures] tome tip " + id + " (no dialog yet)");
        SetFitMonsterAnimation = (_, _) => { };
        DrawnObject.CreatureLanded = _ => { };
        IsChainEggInDiscoveryNest = _ => false;
        LandmarkHarvestLoot = DefaultLandmarkHarvestLoot;
        UserDirectedFeedbackPlayed = null;
        Greeted = null;
        Component_MonsterHome.ResetForTests();
        OwnedMonsterManager.ResetForTests();
        SleepRoom.ResetForTests();
        Component_RavoviduSleepControl.ResetForTests();
    }
}
