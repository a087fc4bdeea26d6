using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The creature's own choice of its next task once its idle wait has run out.
public partial class Monster
{
    public const string k_NeedMoreSpaceText = "Script/Info_NeedMoreSpace";

    private readonly List<DrawnObject> m_potentialTargets = new();
    private readonly List<DrawnObject> m_harvestCandidates = new();

    /// <summary>
    /// Picks and starts the next task, first match wins: attack a target in reach; (camp) sleep when spent; (camp)
    /// relax on a crowded board by chance; build (builders always, others by chance); harvest within the caps;
    /// otherwise wander or idle.
    /// </summary>
    public void ChooseAnAutonomousAction()
    {
        var targets = GetPotentialEnemyTargets();
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) targets.RemoveAt(i);
        if (targets.Count > 0)
        {
            InitiateAttackOn(GetClosestEnemy(targets)!);
            return;
        }
        bool home = InHomeArea;
        if (home && (m_fitWorkCapacityLeft < 1 || DEBUG.ForceAllMonstersToSleep))
        {
            if (!TrySendToSleep()) PickFillerAction();
            return;
        }
        if (home && (IsBoardTooFullOfActiveMonsters && Globals.Chance(k_relaxChanceWhenBoardTooFullOfMonsters) || DEBUG.ForceAllMonstersToRelax)
            && TrySendToRelax())
            return;
        if ((MonsterDef?.MonsterType == MonsterTypeID.Builder || Globals.Chance(k_buildChanceForNonBuilder))
            && Buildings.BuildingAvailableForWork() && Buildings.TryReserveABuildTarget(this, AutonomyLevelID.Autonomous))
            return;
        if (MonsterDef is { Harvests: true } && !HarvesterCapHit
            && (!home || DrawnObject.TotalRavoviduPower != 2 || !HarvesterCapForHomeStartHit))
        {
            if (CurrentBoard is { } board && board.EmptyLivingCellsCount() == 0)
            {
                if (!hasShowSpaceNotEnoughTip)
                {
                    hasShowSpaceNotEnoughTip = true;
                    TapFeedback.ShowInfoText(this, k_NeedMoreSpaceText, FloatingTextColorID.Red);
                }
            }
            else if (TryFindHarvestTarget()) return;
        }
        PickFillerAction();
    }

    /// <summary>Enemies in reach that may be attacked; without any, the breakable objects in reach.</summary>
    public List<DrawnObject> GetPotentialEnemyTargets()
    {
        m_potentialTargets.Clear();
        foreach (var e in Enemy.Enemies)
            if (CanAutonomouslyAttack(e)) m_potentialTargets.Add(e);
        if (m_potentialTargets.Count > 0) return m_potentialTargets;
        foreach (var o in LivingRavoviduBreakables)
            if (CanAutonomouslyAttack(o)) m_potentialTargets.Add(o);
        return m_potentialTargets;
    }

    public bool CanAutonomouslyAttack(DrawnObject target)
    {
        if (target.IsDestroyed) return false;
        bool usable = target is Enemy ? target.BeingIsAttackable : target.AvailableForGeneralUse;
        return usable && InRangeToAttack(target);
    }

    /// <summary>The nearest entry; the earlier one on equal distance.</summary>
    public DrawnObject? GetClosestEnemy(List<DrawnObject> list)
    {
        DrawnObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in list)
        {
            float d = Vector2.DistanceSquared(o.Position2D, Position2D);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    /// <summary>Over a dead cell a creature mostly stays put; elsewhere it wanders.</summary>
    public void PickFillerAction()
    {
        if (IsOverDeadTile && !Globals.Chance(k_wanderChanceIfOverDeadTiles)) SetToIdle();
        else SetToWander();
    }

    /// <summary>
    /// Reserves something to harvest and starts on it: in the camp what the player last ordered first (the object, else
    /// one of its kind), otherwise any ready object (outside the camp only those out of frost and fog), in random order.
    /// </summary>
    public bool TryFindHarvestTarget()
    {
        if (m_userCampIntent.ItemsAvailableForIntent(MonsterStateID.Harvest))
        {
            if (m_userCampIntent.Target is { IsDestroyed: false } remembered && remembered.TryReserveForHarvest(this, AutonomyLevelID.Autonomous))
            {
                InitiateHarvestOnReservedObject(remembered, AutonomyLevelID.Autonomous);
                return true;
            }
            if (m_userCampIntent.TargetDef is { } def && DrawnObjectLists.TryGetValue(def, out var kind)
                && TryFindHarvestTarget_FromList(Globals.RandomizedListCopy(kind)))
                return true;
        }
        m_harvestCandidates.Clear();
        bool home = InHomeArea;
        foreach (var o in Harvestables)
        {
            if (!home && o.m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) continue;
            m_harvestCandidates.Add(o);
        }
        ShuffleInPlace(m_harvestCandidates);
        return TryFindHarvestTarget_FromList(m_harvestCandidates);
    }

    /// <summary>Shuffles with the game's shared random, so a seeded run chooses the same way again.</summary>
    private static void ShuffleInPlace(List<DrawnObject> list)
    {
        for (int n = list.Count - 1; n > 0; n--)
        {
            int k = Globals.RandomInt(0, n);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public bool TryFindHarvestTarget_FromList(List<DrawnObject> list)
    {
        foreach (var o in list)
        {
            if (o.IsDestroyed || !o.TryReserveForHarvest(this, AutonomyLevelID.Autonomous)) continue;
            InitiateHarvestOnReservedObject(o, AutonomyLevelID.Autonomous);
            return true;
        }
        return false;
    }

    /// <summary>Starts an attack: into position, and the launcher shoots at the target.</summary>
    public void InitiateAttackOn(DrawnObject target)
    {
        SetToIdle();
        LastMonsterState = MonsterState;
        m_actionTarget = target;
        MonsterState = MonsterStateID.Attack;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.GetIntoPosition;
        Component_ProjectileLauncher.For(this).StartShootingAt(target);
        ChooseDesiredAttackPosition();
    }
}
