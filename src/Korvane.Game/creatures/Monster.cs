using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What a creature is doing.</summary>
public enum MonsterStateID
{
    Idle = 0, Attack = 1, Harvest = 2, Build = 3, WorkOn = 4, DropItem = 5, Wander = 6, Sleep = 7, Relax = 8,
    WalkToTarget = 9, Fitted = 10,
}

/// <summary>A creature's role in a fitted group.</summary>
public enum MonsterFitStateID { None = 0, Fitted = 1, Highest = 2 }

/// <summary>How a creature came to be.</summary>
public enum MonsterSource { None = 0, Merge = 1, Buy = 2, Objects = 3 }

/// <summary>
/// A creature on the board. It rests a moment and then picks its next task by itself: in the camp it goes to sleep
/// in a home once its work capacity is spent, otherwise it harvests a ready object nearby when its kind harvests
/// (walk there, work a while, carry the yield off and put it down next to its own kind), else it wanders.
/// Everything runs on frame time.
/// </summary>
public partial class Monster : Being
{
    /// <summary>How long one harvest takes at a harvest multiplier of 1, in seconds.</summary>
    public const float k_baseHarvestSeconds = 2f;
    public const float k_userDirectedMoveSpeedMultiplier = 5f;
    public const float k_wanderChanceIfOverDeadTiles = 0.2f;
    public const float k_relaxChanceWhenBoardTooFullOfMonsters = 0.33f;
    public const int k_maxActiveMonsters = 16;

    public RangeF k_idleTimeRange = new(2.5f, 5.5f);
    public RangeF k_idleTimeRangeJustHarvested = new(0.5f, 1.5f);

    public int m_workCapacityLeft;
    public int m_fitWorkCapacityTotal;
    public int m_fitWorkCapacityLeft;
    public int m_workCapacityInitial;
    public string FirstName = "";
    public Timer m_monsterStateDelay = new(1f);
    public string m_homeLevelID = "";
    public string m_currentLevelID = "";
    public bool isLookingForHome;
    public bool Selling;
    public MonsterSource Source;

    public SceneNode? m_front;
    public SceneNode? m_back;
    public SceneNode? harvestObjPos;

    private MonsterStateID _monsterState;
    private MonsterFitStateID _monsterFitState;

    /// <summary>The current state; every change keeps the one before in <see cref="LastMonsterState"/>.</summary>
    public MonsterStateID MonsterState
    {
        get => _monsterState;
        set { LastMonsterState = _monsterState; _monsterState = value; }
    }

    public MonsterStateID LastMonsterState { get; private set; }

    /// <summary>The role in a fitted group; every assignment is announced, an unchanged one too.</summary>
    public MonsterFitStateID MonsterFitState
    {
        get => _monsterFitState;
        set { _monsterFitState = value; OnMonsterFitStateChange?.Invoke(this); }
    }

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
        m_idleTimer = new Timer(k_idleTimeRange);
        base.OnCreated();
    }

    protected override void UpdateDrawnObject()
    {
        base.UpdateDrawnObject();
        if (MatchState != MatchStateID.Idle || IsDestroyed || Dead) return;
        switch (MonsterState)
        {
            case MonsterStateID.Idle: Update_Idle(); break;
            case MonsterStateID.Wander: BeingUpdate_Wander(); break;
            case MonsterStateID.Harvest: Update_Harvest(); break;
            case MonsterStateID.DropItem: BeingUpdate_DropItem(); break;
            case MonsterStateID.Build: Update_Build(); break;
            case MonsterStateID.WorkOn: Update_WorkOn(); break;
            case MonsterStateID.Sleep: Update_SleepOrRelax(HomeEnterReasonID.Sleep); break;
            case MonsterStateID.Relax: Update_SleepOrRelax(HomeEnterReasonID.Relax); break;
        }
    }

    private void Update_Idle()
    {
        if (!Cheat_AllAutonomyOn) return;
        if (MonsterFitState == MonsterFitStateID.Fitted) { TrySendToFitted(false); return; }
        m_idleTimer.Update(Time.DeltaTime);
        if (!m_idleTimer.Done || m_selected) return;
        ChooseAnAutonomousAction();
    }

    /// <summary>The next task: sleep when spent (camp only), relax on a crowded camp board, harvest, else a filler.</summary>
    public void ChooseAnAutonomousAction()
    {
        bool home = InHomeArea;
        if (home && m_fitWorkCapacityLeft < 1)
        {
            if (!TrySendToSleep()) PickFillerAction();
            return;
        }
        if (home && IsBoardTooFullOfActiveMonsters && Globals.Chance(k_relaxChanceWhenBoardTooFullOfMonsters) && TrySendToRelax()) return;
        if ((MonsterDef?.MonsterType == MonsterTypeID.Builder || Globals.Chance(k_buildChanceForNonBuilder))
            && Buildings.BuildingAvailableForWork() && Buildings.TryReserveABuildTarget(this, AutonomyLevelID.Autonomous))
            return;
        if (TryStartAutonomousHarvest()) return;
        PickFillerAction();
    }

    /// <summary>Over a dead cell a creature mostly stays put; elsewhere it wanders.</summary>
    public void PickFillerAction()
    {
        if (IsOverDeadTile && !Globals.Chance(k_wanderChanceIfOverDeadTiles)) SetToIdle();
        else SetToWander();
    }

    // ---------------------------------------------------------------- harvest

    private bool TryStartAutonomousHarvest()
    {
        if (MonsterDef is not { Harvests: true } || HarvesterCapHit) return false;
        if (InHomeArea && DrawnObject.TotalRavoviduPower == 2 && HarvesterCapForHomeStartHit) return false;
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
                if (AutonomyLevel == AutonomyLevelID.UserDirected) speed *= k_userDirectedMoveSpeedMultiplier;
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
                TryUseAWorkCapacity();
                if (yield is null) { SetToIdle(); return; }
                CarryAndDrop(yield);
                break;
        }
    }

    // ---------------------------------------------------------------- carrying

    public override void CarryAndDrop(DrawnObject carryObject)
    {
        MonsterState = MonsterStateID.DropItem;
        base.CarryAndDrop(carryObject);
    }

    public override void CarryAndDropList(List<DrawnObject> objects)
    {
        MonsterState = MonsterStateID.DropItem;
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
            StopWorkOnTarget();
            // A creature on its way to a home is listed there already: it leaves the list when it turns back.
            if (MonsterState is MonsterStateID.Sleep or MonsterStateID.Relax && !InHomeSleep
                && t.Node?.GetComponent<Component_MonsterHome>() is { } home)
                home.ForgetGuestOnTheWay(this);
            m_actionTarget = null;
        }
        isLookingForHome = false;
        base.SetToIdle();
        ResetAIPath();
        MonsterState = MonsterStateID.Idle;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        if (HasAnythingCarried && !m_droppingForIdle)
        {
            m_droppingForIdle = true;
            try { TryForceDropCarriedItem(true, false, null, m_carryObjectList.Count > 0); }
            finally { m_droppingForIdle = false; }
            // Nowhere to put it yet: keep looking for a spot rather than walking off to new work with full hands.
            if (HasAnythingCarried)
            {
                MonsterState = MonsterStateID.DropItem;
                Update_DropItem_EnterPausingToThinkState();
            }
        }
    }

    private bool m_droppingForIdle;

    /// <summary>Goes idle unless the creature is in the middle of something that cannot be broken off; true when it did.</summary>
    public bool SetToIdleIfInterruptible(bool allowForceDrop, bool forceDestroy, bool isTriple)
    {
        _ = forceDestroy;
        switch (MonsterState)
        {
            case MonsterStateID.Sleep or MonsterStateID.Relax:
                return false;
            case MonsterStateID.DropItem:
                if (!allowForceDrop) return false;
                return TryForceDropCarriedItem(false, false, null, isTriple || m_carryObjectList.Count > 0);
        }
        if (HasAnythingCarried) TryForceDropCarriedItem(true, false, null, isTriple || m_carryObjectList.Count > 0);
        SetToIdle();
        return true;
    }

    public override void Select()
    {
        SetToIdleIfInterruptible(true, false, false);
        base.Select();
    }

    /// <summary>Every creature stops where it may (the guide asks before some of its steps).</summary>
    public static void Save_TryForceAllMonstersToIdle()
    {
        for (int i = Monsters.Count - 1; i >= 0; i--) Monsters[i].SetToIdleIfInterruptible(false, false, false);
    }
}
