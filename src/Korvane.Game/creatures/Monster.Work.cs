using Korvane.Engine;

namespace Zarvo.Korvane;

// Building a construction and working on an object with a work meter (a monument).
public partial class Monster
{
    public const float k_buildChanceForNonBuilder = 0.3f;
    public Timer m_workOnTimer = new(0.5f);

    /// <summary>Starts building an object already reserved for this creature.</summary>
    public void InitiateBuildOnReservedObject(DrawnObject target, AutonomyLevelID autonomy)
    {
        SetToIdle();
        AutonomyLevel = autonomy;
        m_actionTarget = target;
        MonsterState = MonsterStateID.Build;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
    }

    /// <summary>Starts working on an object with a work meter.</summary>
    public void InitiateWorkOnObject(DrawnObject target, AutonomyLevelID autonomy)
    {
        if (!target.WorkOnIsAvailable || !target.TryReserveForGeneralUse(this)) return;
        SetToIdle();
        AutonomyLevel = autonomy;
        m_actionTarget = target;
        MonsterState = MonsterStateID.WorkOn;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
    }

    /// <summary>Every free creature goes to work on the object (the monument's send-all).</summary>
    public static int SendAllAvailableToWorkOn(DrawnObject target)
    {
        int sent = 0;
        foreach (var m in Monsters.ToArray())
        {
            if (m.IsDestroyed || m.InAHome || !m.HasWorkCapacityAvailable || m.MonsterState is MonsterStateID.DropItem or MonsterStateID.WorkOn) continue;
            if (!m.SetToIdleIfInterruptible(false, false, false)) continue;
            m.InitiateWorkOnObject(target, AutonomyLevelID.UserDirected);
            if (m.MonsterState == MonsterStateID.WorkOn) sent++;
        }
        return sent;
    }

    private float WalkSpeedFor => (MonsterDef?.WalkSpeed ?? 1f) * (AutonomyLevel == AutonomyLevelID.UserDirected ? k_userDirectedMoveSpeedMultiplier : 1f);

    private void Update_Build()
    {
        if (BadActionTarget) { SetToIdle(); return; }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute: Update_EnRoute(WalkSpeedFor); break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                FlipController?.FlipToHarvestState();
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                // The construction itself counts the work; the creature is done once the object is no longer a site.
                if (m_actionTarget!.Node.GetComponent<IConstructible>() is not null) return;
                TryUseAWorkCapacity();
                SetToIdle();
                break;
        }
    }

    private void Update_WorkOn()
    {
        if (BadActionTarget || m_actionTarget!.Node.GetComponent<WorkableOn>() is not { } work) { SetToIdle(); return; }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute: Update_EnRoute(WalkSpeedFor); break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                FlipController?.FlipToHarvestState();
                TryUseAWorkCapacity();
                m_workOnTimer.Set(0.5f);
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                work.AddWorkProgress(Time.DeltaTime / 0.5f * (Definition?.VisibleLevel ?? 1));
                m_workOnTimer.Update(Time.DeltaTime);
                if (work.Done) { SetToIdle(); return; }
                if (!m_workOnTimer.Done) return;
                m_workOnTimer.Set(0.5f);
                if (m_fitWorkCapacityLeft > 0 || !InHomeArea) TryUseAWorkCapacity();
                if (!HasWorkCapacityAvailable) SetToIdle();
                break;
        }
    }

    private void StopWorkOnTarget()
    {
        if (MonsterState is MonsterStateID.Build or MonsterStateID.WorkOn) m_actionTarget?.ReleaseFromUse(this);
    }
}
