/*
 * Runs a board object from frame to frame: a switch on the match state moves, matches or kills it,
 * then its timers advance, and a resting object with no running timer switches its own component
 * off. SetMatchState stores a new state and calls WakeUp, so a sleeping object gets updates again.
 * Dying takes two steps: TrySetToSetToDying sets the state and reuses m_deathTimer for the shrink,
 * then UpdateDying draws loot and destroys the object. Dead is separate from Dying: it means a
 * live Component_FilledWithDeath is attached.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The per-frame state dispatch, timers, sleeping and waking, dying, and the death components an object carries
/// while it stands on dead land.
/// </summary>
public partial class DrawnObject
{
    /// <summary>The simulation is paused (only landmark buildings keep updating).</summary>
    public static bool SimulationPaused;

    // ---------------------------------------------------------------- per-frame update (slot 2)

    protected override void Update() => UpdateDrawnObject();

    protected virtual void UpdateDrawnObject()
    {
        // && binds tighter than ||, so a board being built in slices stops landmark buildings too,
        // while a pause lets them through.
        if (SimulationPaused && !IsLandmarkBuilding || Board.IsBuildingInSlices) return;
        switch (_matchState)
        {
            case MatchStateID.Idle: Update_FirstIdle(); break;
            case MatchStateID.SwoopingToCell: Update_SwoopToCell(); break;
            case MatchStateID.MoveToCell: Update_MoveToCell(); break;
            case MatchStateID.SwoopingToOffGridLocation: Update_SwoopToOffGridLocation(); break;
            case MatchStateID.PostSwoopStillSelected:
            case MatchStateID.Icon:
                if (!HasActiveTimers()) Sleep();
                break;
            case MatchStateID.Dying: UpdateDying(); break;
            case MatchStateID.Matching: Update_Matching(); break;
            case MatchStateID.FlyingToUI: Update_FlyingToUI(); break;
        }
        // Reads the state afresh, since the switch may have changed it. Dying objects come through
        // here as well, but CanLoseLifetimeRightNow keeps m_deathTimer from advancing twice in one
        // update.
        if (_matchState is not (MatchStateID.Icon or MatchStateID.DrawOnly)) UpdateLifetimeAndTimers();
    }

    protected override void LateUpdate()
    {
        // Runs ahead of the state check, so overrides are called for icons and display-only
        // objects too.
        BeforeLateUpdate();
        if (_matchState is MatchStateID.Icon or MatchStateID.DrawOnly || IsDestroyed) return;
        UpdateZ(false);
        LastPosition = Node.Position;
    }

    /// <summary>The first step of the object's late update, before its own checks (a being wakes its facing here).</summary>
    protected virtual void BeforeLateUpdate() { }

    public void Update_FirstIdle()
    {
        if (!m_checkedForChainReactions && m_initialized)
        {
            TryChainReactionMatch();
            // The chain reaction may have moved the object out of Idle; going on could put it to
            // sleep in its new state.
            if (_matchState != MatchStateID.Idle) return;
        }
        // The first idle update only settles the depth, so sleep comes on the second at the
        // earliest. With m_stayAwakeOnIdle set, this branch is taken until Sleep or WakeUp(false)
        // clears the flag.
        if (!m_didFirstIdleUpdate || m_stayAwakeOnIdle)
        {
            m_didFirstIdleUpdate = true;
            UpdateZ(true);
            return;
        }
        if (!HasActiveTimers()) Sleep();
    }

    /// <summary>
    /// A timer still running. A recharge timer counts only while taps are missing: with full taps it is paused, and
    /// an object must not stay awake for a timer that does not advance.
    /// </summary>
    public bool HasActiveTimers()
    {
        if (m_deathTimer is { Going: true } || m_autoTapTimer is { Going: true } || m_harvestTimeoutTimer is { Going: true }) return true;
        if (m_meterTimeout is not null && m_meter.IsAlive()) return true;
        return m_tapRechargeTimer is { Going: true } && m_tapsLeft < m_startingTaps;
    }

    public void UpdateLifetimeAndTimers()
    {
        if (IsTemporary) return;
        float dt = Time.DeltaTime;
        m_harvestTimeoutTimer?.Update(dt);
        UpdateHealthMeterTimeout(dt);
        if (m_autoTapTimer is { } auto)
        {
            auto.Update(dt);
            // A timer that finishes outside Idle neither taps nor resets here; the tap needs the
            // object to be idle.
            if (auto.Done && _matchState == MatchStateID.Idle)
            {
                Tapped();
                // Once the taps are used up the timer is dropped, which lets HasActiveTimers turn
                // false and the object sleep. A missing definition counts as finite taps.
                if (m_tapsLeft <= 0 && Definition is not { InfiniteTaps: true }) m_autoTapTimer = null;
                else auto.Reset();
            }
        }
        // With 3 of 5 taps left the timer advances; at 5 of 5 it is left untouched and keeps its
        // progress.
        if (m_tapRechargeTimer is { } recharge && m_tapsLeft < m_startingTaps)
        {
            recharge.Update(dt);
            if (recharge.Done)
            {
                TryReplenishTap();
                recharge.Reset();
            }
        }
        // Fog, frost and dead land stop the lifetime clock without resetting it. Objects reserved
        // for a match or by an enemy do age, but TrySetToSetToDying refuses them, so a finished
        // timer asks again on later updates.
        if (Definition is { DiesAfterTimeout: true } && m_deathTimer is { } life && CanLoseLifetimeRightNow() && !AnchorFoggedOrFrozen)
        {
            life.Update(dt);
            if (life.Done) TrySetToSetToDying(DeathReasonID.LifeTimedOut, false, k_timeToShrinkAndDie);
        }
    }

    /// <summary>
    /// Looks at the anchor cell alone, even for a wide footprint; false off the grid.
    /// </summary>
    private bool AnchorFoggedOrFrozen => m_metaCell is { HasCell: true } m && (m.Anchor.isFog || m.Anchor.isFrozen || m.Anchor.Fogged);

    public bool CanLoseLifetimeRightNow() =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.Matching or MatchStateID.FlyingToUI or MatchStateID.Dying
            or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
        && !Dead;

    /// <summary>
    /// Lists the same states that TrySetToSetToDying refuses; keep the two in step.
    /// </summary>
    public bool CanDieFromTimeoutRightNow() =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly);

    // ---------------------------------------------------------------- sleeping and waking (slots 18, 19)

    public virtual void WakeUp(bool stayAwakeOnIdle)
    {
        // Overwrites the flag even when the object is already awake, so WakeUp(false) cancels an
        // earlier WakeUp(true).
        m_stayAwakeOnIdle = stayAwakeOnIdle;
        if (!IsDestroyed && !Enabled) Enabled = true;
    }

    public virtual void Sleep()
    {
        m_stayAwakeOnIdle = false;
        if (!IsDestroyed && Enabled) Enabled = false;
    }

    // ---------------------------------------------------------------- dying

    public bool TrySetToSetToDying(DeathReasonID deathReason) => TrySetToSetToDying(deathReason, false, k_timeToShrinkAndDie);

    public bool TrySetToSetToDying(DeathReasonID deathReason, bool instakillOverride) => TrySetToSetToDying(deathReason, instakillOverride, k_timeToShrinkAndDie);

    /// <summary>
    /// True means that dying has begun, not that the object is gone. False leaves its state, reason
    /// and timer unchanged.
    /// </summary>
    public bool TrySetToSetToDying(DeathReasonID deathReason, bool instakillOverride, float timeToShrinkAndDie)
    {
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
            return false;
        SetMatchState(MatchStateID.Dying);
        m_deathReason = deathReason;
        if (s_dropTargetMostRecentTarget == this) s_dropTargetMostRecentTarget = null;
        if (instakillOverride) m_instakillOverride = true;
        // Instant deaths need no timer or animation. UpdateDying tests the same two conditions and
        // finishes them without waiting.
        if (Definition is { InstaDeathOnDie: true } || instakillOverride) return true;
        (m_deathTimer ??= TakeDeathTimerAhead()).Set(timeToShrinkAndDie);
        ObjectAnim.PlayDieFromTimeout(this);
        return true;
    }

    public void UpdateDying()
    {
        if (Definition is not { InstaDeathOnDie: true } && !m_instakillOverride)
        {
            m_deathTimer?.Update(Time.DeltaTime);
            // A missing timer counts as finished, so the object cannot hang in Dying for lack of
            // one.
            if (m_deathTimer is { Going: true }) return;
        }
        TriggerDeathLootTableAndKillMe();
    }

    public void TriggerDeathLootTableAndKillMe()
    {
        // The object stays in Dying and awake, so this is tried again on each update until the
        // anchor is clear.
        if (AnchorFoggedOrFrozen) return;
        if (m_deathReason == DeathReasonID.LifeTimedOut) GameActionHandler.RegisterAction(GameActionTypeID.DieFromTimeout, this, 1);
        if (Definition?.DeathLootTable is { } table && m_deathReason is DeathReasonID.LifeTimedOut or DeathReasonID.HarvestedAway or DeathReasonID.Tapped)
        {
            // Loot and position are taken while the object still exists; the drop is created only
            // after it has been destroyed.
            string? drawn = table.DropBlueprint(false);
            var at = Position2D;
            DestroyDrawnObject(m_deathReason);
            if (!string.IsNullOrEmpty(drawn)) CreateAtPointAndSwoopToFreeCell(drawn, at);
            return;
        }
        DestroyDrawnObject(m_deathReason);
    }

    // ---------------------------------------------------------------- death components

    public virtual void TryAddDeathComponents()
    {
        if (Definition is { ImmuneToDeathComponent: true } || Dead) return;
        int level;
        if (RequiresCellPlacement)
        {
            if (m_metaCell is not { HasCell: true } meta) return;
            level = meta.GetAverageDeathLevel();
            if (level == 0) return;
        }
        else
        {
            // Off the grid there is no footprint to average, so the single cell under the object
            // decides.
            if (DrawnObject.CurrentBoard?.GetCell(Position2D) is not { Dead: true } cell) return;
            level = cell.DeathComponent!.DeadLevelValue;
        }
        var death = Node.AddComponent<Component_FilledWithDeath>();
        // Assigned before the event is raised, so listeners already see Dead as true.
        DeathComponent = death;
        death.InitDeadLevel(level, m_root ?? Node, false);
        OnDeathComponentAdded?.Invoke(this, death);
        if (Definition is { RavoviduBreakable: true }) LivingRavoviduBreakables.Remove(this);
    }

    public virtual void TryRemoveDeathComponents(bool ignoreDeathCell)
    {
        if (!Dead) return;
        // A footprint still on dead land keeps its component unless the caller overrides that; an
        // object off the grid passes.
        if (OnAnyDeadCell() && !ignoreDeathCell) return;
        foreach (var d in Node.GetComponents<Component_FilledWithDeath>()) SceneNode.Destroy(d);
        // Cleared before the callbacks below, which therefore see the object as living.
        DeathComponent = null;
        OnDeathComponentRemoved?.Invoke(this);
        // The Contains test prevents a second entry for an object already listed.
        if (Definition is { RavoviduBreakable: true } && m_initialized && !LivingRavoviduBreakables.Contains(this)) LivingRavoviduBreakables.Add(this);
        if (InHomeArea) OnBecomeAlive?.Invoke(this);
        if (m_initialized) Menu_ItemsDiscovered.TryItemDiscovered(this);
        SetChainObjects();
        if (Definition is { } def && !Game.InFriendCamp)
        {
            def.Event_CellActiveCallBack?.Run?.Invoke(this);
            if (def.Event_CreatedFunction is not null && def.CurrencyTypeStored is CurrencyID.Emblems or CurrencyID.Stone && !Dead)
                Created_CurrencyStorage(this);
        }
        KZUtils.ReportGemLockedChestGot(this);
        GuideManager.Instance.CompleteGuideStep(this, GuideStep.StepNone);
    }

    /// <summary>A storage whose land has healed raises its currency's cap (as when it was made).</summary>
    public void Created_CurrencyStorage(DrawnObject storageCreated)
    {
        // The cast drops the fraction: a strength of 0.9 becomes 0 and raises nothing, while 1.5
        // passes.
        if ((int)storageCreated.Strength == 0 || storageCreated._matchState == MatchStateID.Icon) return;
        CustomCalls.RaiseStorageCap(storageCreated);
    }

    public bool OnAnyDeadCell() => m_metaCell is { HasCell: true } m && m.Dead;

    public virtual void NeighborCellJustRevived(Cell neighborNowLiving)
    {
        _ = neighborNowLiving;
        // The callback receives this object, not the revived cell; an override that needs the cell
        // must use the parameter.
        Definition?.Event_AdjacentTileRestored?.Run?.Invoke(this);
    }
}
