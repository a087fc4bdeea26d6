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
    /// <summary>The wiped levels' version when the owned creatures' record last took this creature's record.</summary>
    internal long m_ownedRowWiped = -1;

    /// <summary>How long one harvest takes at a harvest multiplier of 1, in seconds.</summary>
    public const float k_baseHarvestSeconds = 2f;
    public const float k_userDirectedMoveSpeedMultiplier = 5f;
    public const float k_wanderChanceIfOverDeadTiles = 0.2f;
    public const float k_relaxChanceWhenBoardTooFullOfMonsters = 0.33f;
    public const int k_maxActiveMonsters = 16;

    public RangeF k_idleTimeRange = new(2.5f, 5.5f);
    public RangeF k_idleTimeRangeJustHarvested = new(0.5f, 1.5f);

    public int m_workCapacityLeft { get => m_workCapacityLeftSaved; set { Wrote(); m_workCapacityLeftSaved = value; } }

    private int m_workCapacityLeftSaved;
    public int m_fitWorkCapacityTotal;
    public int m_fitWorkCapacityLeft;
    public int m_workCapacityInitial;
    public string FirstName { get => FirstNameSaved; set { Wrote(); FirstNameSaved = value; } }
    private string FirstNameSaved = "";
    public Timer m_monsterStateDelay = new(1f);
    public string m_homeLevelID { get => m_homeLevelIDSaved; set { Wrote(); m_homeLevelIDSaved = value; } }
    private string m_homeLevelIDSaved = "";
    public string m_currentLevelID { get => m_currentLevelIDSaved; set { Wrote(); m_currentLevelIDSaved = value; } }
    private string m_currentLevelIDSaved = "";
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
        set { LastMonsterState = _monsterState; _monsterState = value; LeaveRest(); }
    }

    public MonsterStateID LastMonsterState { get; private set; }

    /// <summary>The role in a fitted group; every assignment is announced, an unchanged one too.</summary>
    public MonsterFitStateID MonsterFitState
    {
        get => _monsterFitState;
        set { Wrote(); _monsterFitState = value; LeaveRest(); OnMonsterFitStateChange?.Invoke(this); }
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

    /// <summary>Cleared by every creature update, so many creatures ordered in one go make one order sound.</summary>
    public static bool s_playedUserDirectedFeedbackThisFrame;

    protected override void UpdateDrawnObject()
    {
        base.UpdateDrawnObject();
        if (MatchState != MatchStateID.Idle || IsDestroyed || Dead || DrawnObject.CurrentLevel is null || Game.IsSimulationPaused) return;
        s_playedUserDirectedFeedbackThisFrame = false;
        switch (MonsterState)
        {
            case MonsterStateID.Idle: Update_Idle(); break;
            case MonsterStateID.Attack: Update_Attack(); break;
            case MonsterStateID.Harvest: Update_Harvest(); break;
            case MonsterStateID.Build: Update_Build(); break;
            case MonsterStateID.WorkOn: Update_WorkOn(); break;
            case MonsterStateID.DropItem: BeingUpdate_DropItem(); break;
            case MonsterStateID.Wander: BeingUpdate_Wander(); break;
            case MonsterStateID.Sleep: Update_SleepOrRelax(HomeEnterReasonID.Sleep); break;
            case MonsterStateID.Relax: Update_SleepOrRelax(HomeEnterReasonID.Relax); break;
            case MonsterStateID.WalkToTarget: Update_WalkToTarget(); break;
            case MonsterStateID.Fitted: MonsterUpdate_Fitted(); break;
            default: GuiManager.ErrorMessage("Unhandled Monster State: " + MonsterState); break;
        }
        TryRest();
    }

    /// <summary>
    /// The idle step: nothing while autonomy is off (in the camp the player's switch counts too); a member of a fitted
    /// group goes back into it; while the house work stops nobody chooses; otherwise the wait runs down and the
    /// creature chooses once it runs out and the player is not holding it.
    /// </summary>
    private void Update_Idle()
    {
        if (!Cheat_AllAutonomyOn || InHomeArea && !Game.CampAutonomyOn) return;
        if (MonsterFitState == MonsterFitStateID.Fitted) { TrySendToFitted(false); return; }
        if (Game.IsHouseWorkStop) return;
        m_idleTimer.Update(Time.DeltaTime);
        if (!m_idleTimer.Done || m_selected) return;
        ChooseAnAutonomousAction();
    }

    // ---------------------------------------------------------------- idle

    public override void SetToWander()
    {
        base.SetToWander();
        MonsterState = MonsterStateID.Wander;
    }

    /// <summary>
    /// Stops the current task and releases what it held (harvest slot, use slot, the home's list, the attack count).
    /// What the creature carries is put down first (a set of outputs all together), so an interruption never loses a
    /// harvested object.
    /// </summary>
    public override void SetToIdle()
    {
        if (MonsterState == MonsterStateID.Attack) StopAttackingCore();
        if (MonsterState == MonsterStateID.WorkOn && BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject) MonsterAnim.StopBuild(this);
        StopHarvestAnimation();
        if (m_actionTarget is { } t)
        {
            t.ReleaseFromHarvestReservation(this);
            StopWorkOnTarget();
            // A creature on its way to a home is listed there already: it leaves the list when it turns back.
            if (MonsterState is MonsterStateID.Sleep or MonsterStateID.Relax && !InHomeSleep
                && t.Node?.GetComponent<Component_MonsterHome>() is { } home)
            {
                home.ForgetGuestOnTheWay(this);
                // Turned back while shrinking into the door.
                MonsterAnim.StopGoInside(this);
            }
            m_actionTarget = null;
        }
        isLookingForHome = false;
        base.SetToIdle();
        if (m_quickIdleAfterDrop && !HasAnythingCarried)
        {
            m_quickIdleAfterDrop = false;
            m_idleTimer.m_timeLeft = k_idleTimeRangeJustHarvested.Random;
        }
        DetachProgressBar();
        ResetAIPath();
        MonsterState = MonsterStateID.Idle;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        FlipController?.FlipToIdleState();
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

    /// <summary>Stops the current task where it may; true when the creature is idle afterwards or its load was put down.</summary>
    public bool SetToIdleIfInterruptible(bool allowForceDropOfItem, bool forceDestroyCarriedItem, bool IsTriple) =>
        InterruptFrom(MonsterState, allowForceDropOfItem, forceDestroyCarriedItem, IsTriple, 10,
            "Unhandled state '{0}' in Monster.cs::SetToIdleIfInterruptible()");

    /// <summary>The same, keyed on the state before the creature was just put into its fitted group.</summary>
    public bool SetToIdleIfInterruptibleOnFit(bool allowForceDropOfItem, bool forceDestroyCarriedItem, bool IsTriple) =>
        InterruptFrom(LastMonsterState, allowForceDropOfItem, forceDestroyCarriedItem, IsTriple, 9,
            "Unhandled state in Monster.cs::SetToIdleIfInterruptible()");

    private bool InterruptFrom(MonsterStateID state, bool allowForceDrop, bool forceDestroy, bool isTriple, int highest, string error)
    {
        if ((int)state > highest)
        {
            GuiManager.ErrorMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, error, state));
            return false;
        }
        switch (state)
        {
            case MonsterStateID.Sleep or MonsterStateID.Relax:
                return false;
            case MonsterStateID.DropItem:
                // A harvested output is put down (or goes into a loot orb), never destroyed, whatever the caller asked.
                _ = forceDestroy;
                return allowForceDrop && TryForceDropCarriedItem(false, false, null, isTriple || m_carryObjectList.Count > 0);
            case MonsterStateID.Harvest:
                StopHarvesting();
                Triple = TripleHarvest = false;
                break;
            case MonsterStateID.WalkToTarget:
                StopWalkingToTarget();
                break;
        }
        SetToIdle();
        return true;
    }

    /// <summary>The player picks the creature up: it stops its task and puts down what it carries.</summary>
    public override void Select()
    {
        LeaveRest();
        base.Select();
        SetToIdleIfInterruptible(true, m_carryObjectList.Count > 0, false);
    }

    public override void Deselect()
    {
        base.Deselect();
        ObjectLabel?.Node.SetActive(false);
    }

    /// <summary>Every creature stops where it may (the guide asks before some of its steps).</summary>
    public static void Save_TryForceAllMonstersToIdle()
    {
        for (int i = Monsters.Count - 1; i >= 0; i--) Monsters[i].SetToIdleIfInterruptible(false, false, false);
    }
}
