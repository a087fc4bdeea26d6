using Korvane.Engine;

namespace Zarvo.Korvane;

// Building, working on an object with a work meter (a monument), fighting and walking to a cell.
public partial class Monster
{
    public const float k_buildChanceForNonBuilder = 0.3f;
    public const float k_workOnTickSeconds = 0.5f;
    public Timer m_workOnTimer = new(k_workOnTickSeconds);

    /// <summary>Starts building an object already reserved for this creature.</summary>
    public void InitiateBuildOnReservedObject(DrawnObject target, AutonomyLevelID autonomy)
    {
        SetToIdle();
        m_actionTarget = target;
        MonsterState = MonsterStateID.Build;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        AutonomyLevel = autonomy;
        if (autonomy == AutonomyLevelID.UserDirected) m_userCampIntent.Set(target, MonsterStateID.Build);
    }

    /// <summary>Starts working on an object with a work meter.</summary>
    public void InitiateWorkOnObject(DrawnObject target, AutonomyLevelID autonomy)
    {
        if (!target.WorkOnIsAvailable || !target.TryReserveForGeneralUse(this)) return;
        SetToIdle();
        m_actionTarget = target;
        MonsterState = MonsterStateID.WorkOn;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        AutonomyLevel = autonomy;
        if (autonomy == AutonomyLevelID.UserDirected) m_userCampIntent.Set(target, MonsterStateID.WorkOn);
    }

    private void Update_Build()
    {
        if (BadActionTarget) { SetToIdle(); return; }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute: Update_EnRoute(WalkSpeedFor); break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                PlayHarvestAnimation();
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                if (m_actionTarget!.m_selected) { SetToIdle(); return; }
                // The construction itself counts the work; the creature is done once the object is no longer a site.
                if (m_actionTarget.Node.GetComponent<IConstructible>() is not null) return;
                TryUseAWorkCapacity();
                SetToIdle();
                break;
        }
    }

    /// <summary>
    /// Work on a meter: one action on arrival, then one more at every half-second tick while the pool lasts; the meter
    /// grows with the creature's level meanwhile. The creature stops once a tick finds the pool empty.
    /// </summary>
    private void Update_WorkOn()
    {
        if (BadActionTarget) { SetToIdle(); return; }
        var work = m_actionTarget!.Node.GetComponent<WorkableOn>();
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute: Update_EnRoute(WalkSpeedFor); break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                if (work is null)
                    GuiManager.ErrorMessage("Ravovidu is trying to Work On an object that has now WorkableOn component: " + m_actionTarget.KindName);
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                FlipController?.FlipToHarvestState();
                MonsterAnim.PlayBuild(this);
                TryUseAWorkCapacity();
                m_workOnTimer.Set(k_workOnTickSeconds);
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                m_workOnTimer.Update(Time.DeltaTime);
                if (m_actionTarget.m_selected) { SetToIdle(); return; }
                work?.AddWorkProgress(Time.DeltaTime / k_workOnTickSeconds * (Definition?.VisibleLevel ?? 1));
                if (!m_workOnTimer.Done) return;
                if (m_fitWorkCapacityLeft > 0 || !InHomeArea)
                {
                    m_workOnTimer.Set(k_workOnTickSeconds);
                    TryUseAWorkCapacity();
                }
                else SetToIdle();
                break;
        }
    }

    private void StopWorkOnTarget()
    {
        if (MonsterState is MonsterStateID.Build or MonsterStateID.WorkOn) m_actionTarget?.ReleaseFromUse(this);
    }

    // ---------------------------------------------------------------- fighting

    private bool m_countedAsAttacker;

    private void Update_Attack()
    {
        if (BadActionTarget) { SetToIdle(); return; }
        float fast = MonsterDef?.FastSpeed is > 0 and var f ? f : MonsterDef?.WalkSpeed ?? 1f;
        switch (BeingSubstate_InBattleState)
        {
            case BeingSubstate_InBattleID.GetIntoPosition: BeingUpdate_Attack_GetIntoPosition(m_actionTarget, fast); break;
            case BeingSubstate_InBattleID.JustArrivedAtTarget:
                // Faces the target at once, not only from the next frame's flip.
                FlipController?.FlipToAttackState(m_actionTarget);
                m_actionTarget!.Attackers_RavoviduStartedAttacking();
                m_countedAsAttacker = true;
                BeingUpdate_Attack_JustArrivedAtTarget();
                break;
            case BeingSubstate_InBattleID.Attacking: BeingUpdate_Attack_Attacking(fast); break;
            default:
                GuiManager.ErrorMessage("Unhandled Attack State in Monster: " + BeingSubstate_InBattleState);
                SetToIdle();
                break;
        }
    }

    /// <summary>Ends an attack: the target counts one attacker less and the launcher stops shooting at it.</summary>
    public void StopAttacking()
    {
        if (MonsterState == MonsterStateID.Attack) SetToIdle();
        else StopAttackingCore();
    }

    private void StopAttackingCore()
    {
        if (m_actionTarget is { } t)
        {
            if (m_countedAsAttacker) t.Attackers_RavoviduFinishedAttacking();
            Node.GetComponent<Component_ProjectileLauncher>()?.StopShootingAt(t);
        }
        m_countedAsAttacker = false;
        ClearFlipTarget();
    }

    // ---------------------------------------------------------------- walking to a cell

    private void Update_WalkToTarget()
    {
        switch (BeingSubState_InteractingWithCellState)
        {
            case BeingSubState_InteractWithCellID.JustArrived: SetToIdle(); break;
            case BeingSubState_InteractWithCellID.EnRoute:
                Update_InteractWithCell_EnRoute(k_routeTargetDistanceTolerance, (MonsterDef?.WalkSpeed ?? 1f) * k_userDirectedMoveSpeedMultiplier);
                break;
        }
    }

    public void StopWalkingToTarget() => BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.JustArrived;

    /// <summary>The level's reward creature walks to a cell (the level's change of zone); never in the home camp.</summary>
    public static void MonsterMoveToTarget(Cell cell)
    {
        if (Game.InHomeCampArea || CurrentLevel is null) return;
        foreach (var m in Monsters)
        {
            if (!m.IsLastThemeMonsterInCurrentLevel) continue;
            if (m.MonsterState == MonsterStateID.DropItem) return;
            m.SetToIdle();
            m.m_targetCell = cell;
            m.m_actionTarget = cell.Occupant;
            m.MonsterState = MonsterStateID.WalkToTarget;
            m.BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.EnRoute;
            return;
        }
    }
}

public partial class Monster
{
    /// <summary>The creature is the level's reward kind and the only one of that kind on the board not being sold.</summary>
    public bool IsLastThemeMonsterInCurrentLevel
    {
        get
        {
            if (CurrentLevel?.Data is not { } data || data.LocationReward1.Length == 0 || BlueprintName != data.LocationReward1) return false;
            int n = 0;
            foreach (var m in Monsters) if (m.BlueprintName == BlueprintName && !m.Selling) n++;
            return n == 1;
        }
    }
}
