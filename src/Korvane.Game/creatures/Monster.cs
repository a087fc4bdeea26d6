using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What a creature is doing.</summary>
public enum MonsterStateID { Idle = 0, Wander = 1, Harvest = 2, Carry = 3 }

/// <summary>
/// A creature on the board. Until its full work model lands it keeps a small loop: rest a moment, then harvest a
/// ready object nearby when its kind harvests (walk there, work a while, carry the yield off and put it down next to
/// its own kind), else wander a few cells. Everything runs on frame time.
/// </summary>
public partial class Monster : Being
{
    /// <summary>How long one harvest takes at a harvest multiplier of 1, in seconds.</summary>
    public const float k_baseHarvestSeconds = 2f;

    public SceneNode? m_front;
    public SceneNode? m_back;
    public SceneNode? harvestObjPos;
    public MonsterStateID MonsterState { get; private set; }

    public MonsterDefinition? MonsterDef => Definition as MonsterDefinition;

    private SpriteRenderer? m_frontRenderer, m_backRenderer;

    /// <summary>True while the front view shows (the back view is hidden), false the other way round.</summary>
    public bool FrontShown { get; private set; } = true;

    /// <summary>
    /// Shows the front or the back view. Both stay active and drawn-ready; the hidden one is only made transparent,
    /// so turning around many times a second costs nothing.
    /// </summary>
    public void ShowView(bool front)
    {
        FrontShown = front;
        m_frontRenderer ??= m_front?.GetComponent<SpriteRenderer>();
        m_backRenderer ??= m_back?.GetComponent<SpriteRenderer>();
        if (m_frontRenderer is { } f) f.Color = f.Color.WithAlpha(front ? 1f : 0f);
        if (m_backRenderer is { } b) b.Color = b.Color.WithAlpha(front ? 0f : 1f);
    }

    protected override void OnCreated()
    {
        m_front = Node.Find("Body/Front");
        m_back = Node.Find("Body/Back");
        harvestObjPos = Node.Find("Body/harvestObjPos");
        m_idleTimer = new Timer(new RangeF(1f, 2.5f));
        base.OnCreated();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!ActiveMonsters.Contains(this)) ActiveMonsters.Add(this);
    }

    protected override void OnDisable()
    {
        ActiveMonsters.Remove(this);
        base.OnDisable();
    }

    public override void MainInitialization()
    {
        base.MainInitialization();
        FlipController?.FlipToIdleState();
    }

    protected override void UpdateDrawnObject()
    {
        base.UpdateDrawnObject();
        if (MatchState != MatchStateID.Idle || IsDestroyed || Dead) return;
        switch (MonsterState)
        {
            case MonsterStateID.Idle: Update_Idle(); break;
            case MonsterStateID.Wander:
                BeingUpdate_Wander();
                break;
            case MonsterStateID.Harvest: Update_Harvest(); break;
            case MonsterStateID.Carry:
                BeingUpdate_DropItem();
                break;
        }
    }

    private void Update_Idle()
    {
        m_idleTimer.Update(Time.DeltaTime);
        if (!m_idleTimer.Done) return;
        if (TryStartAutonomousHarvest()) return;
        SetToWander();
    }

    // ---------------------------------------------------------------- harvest

    private bool TryStartAutonomousHarvest()
    {
        if (MonsterDef is not { Harvests: true }) return false;
        DrawnObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in Harvestables)
        {
            if (o.IsDestroyed || !o.Harvest_IsAvailable(AutonomyLevelID.Autonomous)) continue;
            float d = Vector2.DistanceSquared(o.Position2D, Position2D);
            if (d < bestD) { bestD = d; best = o; }
        }
        if (best is null || !best.TryReserveForHarvest(this, AutonomyLevelID.Autonomous)) return false;
        StartHarvest(best, AutonomyLevelID.Autonomous);
        return true;
    }

    /// <summary>Sends the creature to harvest an object it holds a reservation on.</summary>
    public void StartHarvest(DrawnObject target, AutonomyLevelID autonomy)
    {
        SetToIdle();
        AutonomyLevel = autonomy;
        m_actionTarget = target;
        MonsterState = MonsterStateID.Harvest;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
    }

    private void Update_Harvest()
    {
        if (BadActionTarget) { SetToIdle(); return; }
        var def = MonsterDef;
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                float speed = def?.WalkSpeed ?? 1f;
                if (AutonomyLevel == AutonomyLevelID.UserDirected) speed *= 5f;
                Update_EnRoute(speed);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                FlipController?.FlipToHarvestState();
                m_usageTimer.Set(k_baseHarvestSeconds / MathF.Max(0.1f, def?.HarvestSpeedMultiplier ?? 1f));
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.StartUsingObject;
                break;
            case BeingSubState_UseObjectStateID.StartUsingObject:
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                m_usageTimer.Update(Time.DeltaTime);
                if (!m_usageTimer.Done) return;
                var target = m_actionTarget!;
                var yield = target.Harvest();
                target.ReleaseFromHarvestReservation(this);
                m_actionTarget = null;
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.NONE;
                if (yield is null) { SetToIdle(); return; }
                CarryAndDrop(yield);
                break;
        }
    }

    // ---------------------------------------------------------------- carrying

    public override void CarryAndDrop(DrawnObject carryObject)
    {
        MonsterState = MonsterStateID.Carry;
        base.CarryAndDrop(carryObject);
    }

    public override void CarryAndDropList(List<DrawnObject> objects)
    {
        MonsterState = MonsterStateID.Carry;
        base.CarryAndDropList(objects);
    }

    // ---------------------------------------------------------------- idle

    public override void SetToWander()
    {
        base.SetToWander();
        MonsterState = MonsterStateID.Wander;
    }

    /// <summary>
    /// Stops the current task. What the creature carries is put down first (a set of outputs all together), so an
    /// interruption never loses a harvested object.
    /// </summary>
    public override void SetToIdle()
    {
        if (m_actionTarget is { } t)
        {
            t.ReleaseFromHarvestReservation(this);
            m_actionTarget = null;
        }
        base.SetToIdle();
        ResetAIPath();
        MonsterState = MonsterStateID.Idle;
        if (HasAnythingCarried && !m_droppingForIdle)
        {
            m_droppingForIdle = true;
            try { TryForceDropCarriedItem(true, false, null, m_carryObjectList.Count > 0); }
            finally { m_droppingForIdle = false; }
            // Nowhere to put it yet: keep looking for a spot rather than walking off to new work with full hands.
            if (HasAnythingCarried)
            {
                MonsterState = MonsterStateID.Carry;
                Update_DropItem_EnterPausingToThinkState();
            }
        }
    }

    private bool m_droppingForIdle;

    /// <summary>Goes idle unless the creature is in the middle of something that cannot be broken off; true when it did.</summary>
    public bool SetToIdleIfInterruptible(bool allowForceDrop, bool forceDestroy, bool isTriple)
    {
        _ = forceDestroy;
        if (HasAnythingCarried && !allowForceDrop && MonsterState == MonsterStateID.Carry) return false;
        if (HasAnythingCarried) TryForceDropCarriedItem(true, false, null, isTriple || m_carryObjectList.Count > 0);
        SetToIdle();
        return true;
    }

    public override void Select()
    {
        SetToIdleIfInterruptible(true, false, false);
        base.Select();
    }
}
