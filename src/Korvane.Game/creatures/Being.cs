using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum BeingSubState_UseObjectStateID { NONE = 0, EnRoute = 1, JustArrivedAtObject = 2, StartUsingObject = 3, UsingObject = 4 }
public enum BeingSubState_DropItemID { NONE = 0, PausingToThink = 1, EnRoute = 2, JustArrived = 3 }
public enum BeingSubState_InteractWithCellID { NONE = 0, EnRoute = 1, JustArrived = 2, Interacting = 3 }
public enum BeingSubstate_InBattleID { NONE = 0, GetIntoPosition = 1, JustArrivedAtTarget = 2, Attacking = 3 }
public enum AutonomyLevelID { Autonomous = 0, UserDirected = 1 }

/// <summary>
/// Everything on the board that walks and works. A being follows a path of cells to a target, carries an object (or
/// a few) and drops it on a free spot, and runs four small sub-state machines its subclasses drive every frame with
/// the speeds they choose. It has no per-frame logic of its own beyond the object's.
/// </summary>
public partial class Being : DrawnObject
{
    public const float k_routeTargetDistanceTolerance = 0.1f;
    public const float k_attackPositionYRangeOfX = 0.33f;
    public const float k_attackPositionTolerance = 0.5f;
    public const string k_PathSearchFailedWarning = "寻路失败,路径列表为0,重新随机对象...";

    /// <summary>The wait before the being chooses again. A creature resting outside its update keeps the wait's time
    /// elsewhere while it rests: reading or replacing the timer here hands it the timer's own time again.</summary>
    public Timer m_idleTimer
    {
        get { IdleTimerTouched(false); return idleTimer; }
        set { idleTimer = value; IdleTimerTouched(true); }
    }
    private protected Timer idleTimer = new(new RangeF(1.5f, 3f));

    /// <summary>Someone reads (<paramref name="replaced"/> false) or replaces <see cref="m_idleTimer"/>.</summary>
    private protected virtual void IdleTimerTouched(bool replaced) { }
    public Timer m_thinkTimer = new(new RangeF(0.2f, 0.5f));
    public BeingSubState_UseObjectStateID BeingSubState_UseObjectState;
    public BeingSubState_DropItemID BeingSubState_DropItemState;
    public BeingSubState_InteractWithCellID BeingSubState_InteractingWithCellState;
    public BeingSubstate_InBattleID BeingSubstate_InBattleState;
    public AutonomyLevelID AutonomyLevel;
    public MetaCell? m_metaCellToTravelTo;
    public Cell? m_targetCell;
    public Vector2 m_travelDestination;
    public DrawnObject? m_actionTarget;
    public DrawnObject? m_carryObject { get => m_carryObjectSaved; set { Wrote(); m_carryObjectSaved = value; } }
    private DrawnObject? m_carryObjectSaved;
    public Timer m_usageTimer = new(1f);
    public Component_RotatesWithMovement? FlipController;
    public Vector2 m_attackPositionOffsetFromTarget = new(-2, 0);
    public DrawnObject? m_beingHomeObject;
    /// <summary>What the creature carries to put down together; every write of it marks the creature (<see cref="DrawnObject.MarkForSave"/>).</summary>
    public readonly List<DrawnObject> m_carryObjectList = new();
    public readonly List<MetaCell> m_metaCellToTravelToList = new();
    public bool InHomeSleep { get; set; }

    public Cell? _destCell;
    public Vector2 _nearCellPos;
    public readonly List<Cell> _aiPath = new(256);
    public Pathfinder? _pathfinder;
    public bool _isFindingPath;
    public bool _researchTarget;
    public int _retryTimes;
    public int MaxRetryTimes = 10;

    /// <summary>The cell the current path was searched for; a different target means a new search.</summary>
    private Cell? _pathTargetCell;

    /// <summary>The frame in which the being last stepped along a path; the walk cycle plays while it is recent.</summary>
    public long m_lastMoveFrame = -10;

    public DrawnObject? ActionTarget => m_actionTarget;
    public BeingDefinition? BeingDef => Definition as BeingDefinition;

    /// <summary>True in the frame the being moved along its way.</summary>
    public bool IsMovement => m_lastMoveFrame >= Time.FrameCount - 1;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreated()
    {
        FlipController = Node.GetComponent<Component_RotatesWithMovement>();
        base.OnCreated();
    }

    public override void MainInitialization()
    {
        if (!m_initialized) base.MainInitialization();
    }

    // The facing controller comes after the being in the late pass: woken here, it still turns in this frame.
    protected override void BeforeLateUpdate() => FlipController?.WakeIfNeeded();

    public override void WakeUp(bool stayAwakeOnIdle) { }
    public override void Sleep() { }
    public override bool DroppedOnPotentialActionObject(DrawnObject potentialTarget, bool showFeedbackTextIfAvailable) => false;

    public override void Select()
    {
        base.Select();
        ResetAIPath();
    }

    /// <summary>Leaving the board (sold, sent away, removed): what it carries is put down first, before the node goes.</summary>
    public override void DestroyDrawnObject(DeathReasonID deathReason)
    {
        if (HasAnythingCarried && !Game.IsChangingScenes && !Scenes.IsSwitching)
            TryForceDropCarriedItem(true, false, null, m_carryObjectList.Count > 0);
        base.DestroyDrawnObject(deathReason);
    }

    protected override void OnDestroy()
    {
        // A being taken off the board mid-carry puts down what it holds: nothing it harvested is lost.
        if (Engine.IsRunning && !Game.IsChangingScenes && !Scenes.IsSwitching && !Application.IsQuitting && HasAnythingCarried)
            TryForceDropCarriedItem(true, false, null, m_carryObjectList.Count > 0);
        base.OnDestroy();
    }

    public bool HasAnythingCarried => m_carryObject is not null || m_carryObjectList.Count > 0;

    // ---------------------------------------------------------------- queries

    public Cell? currentCell => CurrentBoard is { } board ? board.GetCell(Position2D) ?? board.GetCellNear(Position2D) : null;

    public bool BadActionTarget
    {
        get
        {
            var t = m_actionTarget;
            if (t is null || !t.Node.IsAlive() || t.IsDestroyed) return true;
            return t.Definition is { HarvestIsExhaustible: true } && t.MatchState is MatchStateID.Matching or MatchStateID.ReservedForMatch;
        }
    }

    public bool IsOverDeadTile => CurrentBoard?.GetCell(Position2D) is { Dead: true };
    public bool IsOverAnyTile => CurrentBoard?.GetCell(Position2D) is not null;

    // ---------------------------------------------------------------- facing

    public void DisableFlipController() { if (FlipController is { } f) f.Enabled = false; }
    public void EnableFlipController() { if (FlipController is { } f) f.Enabled = true; }
    public void SetFlipTarget(DrawnObject? target) { if (FlipController is { } f && target is not null && target.Verify()) f.FlipTarget = target; }
    public void ClearFlipTarget() { if (FlipController is { } f) f.FlipTarget = null; }

    // ---------------------------------------------------------------- paths

    public void ResetAIPath()
    {
        _pathfinder = null;
        _isFindingPath = false;
        _pathTargetCell = null;
        if (_aiPath.Count > 0) _aiPath.Clear();
    }

    /// <summary>
    /// True when a non-empty path to the target cell is ready. A new target cell starts a new search; an empty search
    /// is retried on the next frame, and after too many in a row the being gives up its task.
    /// </summary>
    public bool IsFinishFindPath(Cell? targetCell)
    {
        if (_retryTimes > MaxRetryTimes)
        {
            if (this is Monster m) m.SetToIdleIfInterruptible(true, false, false);
            else SetToIdle();
            _retryTimes = 0;
            return false;
        }
        if (targetCell is null) return false;
        if (_isFindingPath && targetCell != _pathTargetCell) ResetAIPath();
        if (!_isFindingPath)
        {
            _isFindingPath = true;
            _pathTargetCell = targetCell;
            _aiPath.Clear();
            var from = currentCell;
            if (from is null) { }
            else if (from == targetCell) _aiPath.Add(from);
            else if (CurrentBoard is { } board) CellPaths.FindPath(board, from, targetCell, _aiPath);
        }
        if (_aiPath.Count > 0) return true;
        EngineLog.Warning(k_PathSearchFailedWarning);
        _isFindingPath = false;
        _pathTargetCell = null;
        _researchTarget = true;
        _retryTimes++;
        return false;
    }

    /// <summary>Walks toward the first cell of the path; passes at most one cell a call.</summary>
    public void UpdateMovingPathNode(float speed, float offset)
    {
        if (_aiPath.Count == 0) return;
        _nearCellPos = WaypointOf(_aiPath[0], _aiPath.Count == 1);
        if (Vector2.Distance(Position2D, _nearCellPos) < Time.DeltaTime * speed + offset)
        {
            if (_pathfinder is not null) _aiPath[0].ResetPathfindingVars(_pathfinder.PathKey);
            _aiPath.RemoveAt(0);
            if (_aiPath.Count > 0) _nearCellPos = WaypointOf(_aiPath[0], _aiPath.Count == 1);
        }
        MoveAlong(_nearCellPos, speed);
    }

    private static Vector2 WaypointOf(Cell c, bool last) => last ? c.LeftCenterPoint : c.LeftTopPoint;

    private void MoveAlong(Vector2 to, float speed)
    {
        var before = Position2D;
        MoveRootTowardAtSpeed(to, speed);
        if (Position2D != before) m_lastMoveFrame = Time.FrameCount;
    }

    /// <summary>One frame of travel to a destination cell; true on arrival (then exactly on its left-centre point).</summary>
    private bool Travel(Cell? dest, float speed, float range)
    {
        _destCell = dest;
        if (!IsFinishFindPath(dest)) return false;
        var arrival = dest!.LeftCenterPoint;
        if (Vector2.Distance(Position2D, arrival) < Time.DeltaTime * speed + range)
        {
            ResetAIPath();
            SetRootPosition(arrival);
            return true;
        }
        UpdateMovingPathNode(speed, range);
        return false;
    }

    // ---------------------------------------------------------------- travel

    public void Update_EnRoute(float moveSpeed) => Update_EnRoute(moveSpeed, k_routeTargetDistanceTolerance);

    public void Update_EnRoute(float moveSpeed, float range)
    {
        if (MasterObjectMover.Instance.IsDragging(m_actionTarget)) { ResetAIPath(); return; }
        if (m_actionTarget is null || CurrentBoard?.GetCell(m_actionTarget.Position2D) is not { } under) return;
        var dest = under.GetAvailableHarvestCell() ?? under;
        if (Travel(dest, moveSpeed, range)) BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.JustArrivedAtObject;
    }

    public void Update_InteractWithCell_EnRoute(float interactionRange, float speed)
    {
        if (Travel(m_targetCell, speed, interactionRange)) BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.JustArrived;
    }

    public void Update_DropItem_TravelToCell_EnRoute()
    {
        if (m_metaCellToTravelTo is not { HasCell: true } spot) { Update_DropItem_EnterPausingToThinkState(); return; }
        float speed = BeingDef?.CarrySpeed ?? 1f;
        if (Travel(spot.Anchor, speed, 0)) BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
    }

    public void BeingUpdate_Attack_GetIntoPosition(DrawnObject? target, float speed)
    {
        _ = target;
        if (m_actionTarget is null || CurrentBoard is not { } board) return;
        if (Travel(board.GetCellNear(m_actionTarget.Position2D + m_attackPositionOffsetFromTarget), speed, 0))
            BeingSubstate_InBattleState = BeingSubstate_InBattleID.JustArrivedAtTarget;
    }

    public void Update_TravelToWorldPoint()
    {
        if (_researchTarget)
        {
            // A destination that could not be reached: pick another one, once.
            PickWanderDestination();
            _researchTarget = false;
        }
        float speed = (BeingDef?.WalkSpeed ?? 1f) * BeingDefinition.k_WanderSpeedFactor;
        var dest = CurrentBoard?.GetCell(m_travelDestination) ?? CurrentBoard?.GetCellNear(m_travelDestination);
        if (Travel(dest, speed, 0)) BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
    }

    // ---------------------------------------------------------------- carrying

    public virtual void CarryAndDrop(DrawnObject carryObject)
    {
        AutonomyLevel = AutonomyLevelID.Autonomous;
        m_carryObject = carryObject;
        carryObject.SetCarryTheObjectState(this);
        Update_DropItem_EnterPausingToThinkState();
    }

    /// <summary>Carries the outputs of a triple harvest; they are put down together.</summary>
    public virtual void CarryAndDropList(List<DrawnObject> objects)
    {
        AutonomyLevel = AutonomyLevelID.Autonomous;
        foreach (var o in objects)
        {
            m_carryObjectList.Add(o);
            o.SetCarryTheObjectState(this);
        }
        Wrote();
        Update_DropItem_EnterPausingToThinkState();
    }

    public virtual void JustDroppedCarryItem(DrawnObject carryItem, bool wasForcedByPlayerInteraction) { }

    public void BeingUpdate_DropItem()
    {
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.PausingToThink:
                if (m_carryObject is null && m_carryObjectList.Count > 0)
                {
                    // A set of outputs goes down around the being at once.
                    m_thinkTimer.Update(Time.DeltaTime);
                    if (m_thinkTimer.Done) DropCarriedItemNow2IsTriple(false);
                }
                else Update_TravelToCell_PickingDestination(m_carryObject);
                break;
            case BeingSubState_DropItemID.EnRoute: Update_DropItem_TravelToCell_EnRoute(); break;
            case BeingSubState_DropItemID.JustArrived: Update_DropItem_TravelToCell_JustArrivedAtCell(m_carryObject); break;
        }
    }

    public void Update_DropItem_EnterPausingToThinkState()
    {
        BeingSubState_DropItemState = BeingSubState_DropItemID.PausingToThink;
        m_thinkTimer.Reset();
    }

    public void Update_TravelToCell_PickingDestination(DrawnObject? objToDrop)
    {
        if (!m_thinkTimer.Done) { m_thinkTimer.Update(Time.DeltaTime); return; }
        if (objToDrop is null || CurrentBoard is not { } board) { SetToIdle(); return; }
        var def = objToDrop.Definition;
        int w = 1, h = 1;
        if (def is { RequiresCellPlacement: true }) { w = Math.Max(1, def.WidthInTiles); h = Math.Max(1, def.HeightInTiles); }
        m_metaCellToTravelTo = null;
        // A piece made ahead brings a footprint of its own for the spot (laid there, not made now).
        var spare = objToDrop.SpareFootprint;
        if (def is not null && (Game.InHomeCampArea || Globals.Chance(0.5f)))
        {
            var near = board.GetMetaCellsWithOccupantOfType(def, false);
            if (near.Count == 0) near = board.GetMetaCellsWithOccupantOfSameChainAs(def.EnglishChainName, def.ChainPosition, false);
            if (near.Count > 0 && Globals.RandomElement(near) is { HasCell: true } pick)
                m_metaCellToTravelTo = board.GetEmptyMetaCellNear(pick, false, -1, w, h, CellProximitySearchTypeID.PreferCloser,
                    CellAdjacencySearchTypeID.PreferAdjacent, false, true, spare);
        }
        m_metaCellToTravelTo ??= board.GetEmptyMetaCellNear(w, h, true, -1, w, h, CellProximitySearchTypeID.PreferCloser, Position2D,
            CellAdjacencySearchTypeID.AllowAll, false, true, spare);
        if (m_metaCellToTravelTo is null || def is not null && board.BoardTooFullFor(def, false))
        {
            m_thinkTimer.Reset();
            TryForceDropCarriedItem(false, false, null, false);
            SetToIdle();
            return;
        }
        BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
    }

    public void Update_DropItem_TravelToCell_JustArrivedAtCell(DrawnObject? objectToDrop)
    {
        if (objectToDrop is null) { SetToIdle(); return; }
        if (m_metaCellToTravelTo is { HasCell: true } spot && !spot.Occupied && CurrentBoard is { } board
            && (objectToDrop.Definition is not { } def || !board.BoardTooFullFor(def, false)))
            DropCarriedItemNow(false);
        else Update_DropItem_EnterPausingToThinkState();
    }

    public void DropCarriedItemNow(bool wasForcedByPlayerInteraction)
    {
        var obj = m_carryObject;
        if (obj is null || m_metaCellToTravelTo is not { } spot) return;
        obj.BeDroppedFromCarry(spot);
        if (obj.Node.IsAlive()) obj.Node.LocalRotation = Quaternion.Identity;
        obj.SetChainObjects();
        m_carryObject = null;
        m_metaCellToTravelTo = null;
        SetToIdle();
        JustDroppedCarryItem(obj, wasForcedByPlayerInteraction);
    }

    /// <summary>
    /// Puts down what the being carries, now: on the given spot or the free spot nearest to it; on a full board, into
    /// a loot orb. A harvested output is never thrown away: without room and without an orb it stays carried (false),
    /// unless the caller asks for a destruction as the very last resort.
    /// </summary>
    public bool TryForceDropCarriedItem(bool destroyObjectIfNoRoom, bool forceDestroy, MetaCell? posCell, bool IsTriple)
    {
        if (m_carryObject is null && m_carryObjectList.Count == 0) return true;
        // A list is always dropped as a list, whatever the caller thought it carried.
        if (m_carryObjectList.Count > 0) IsTriple = true;
        _ = forceDestroy;
        var board = CurrentBoard;
        if (!IsTriple)
        {
            var obj = m_carryObject!;
            if (board is null || obj.Definition is { } def && board.BoardTooFullFor(def, false))
            {
                obj.CancelCarryState();
                if (LootOrb.CreateFromInstance(obj, playSound: true) is not null)
                {
                    DestroyCarryObjectWhileCarried();
                    return true;
                }
                if (!destroyObjectIfNoRoom)
                {
                    obj.SetCarryTheObjectState(this);
                    return false;
                }
                DestroyCarryObjectWhileCarried();
                return true;
            }
            var own = obj.Definition is { RequiresCellPlacement: true } d2 ? (Math.Max(1, d2.WidthInTiles), Math.Max(1, d2.HeightInTiles)) : (1, 1);
            m_metaCellToTravelTo = posCell ?? board.GetEmptyMetaCellNear(1, 1, true, -1, own.Item1, own.Item2, CellProximitySearchTypeID.PreferCloser,
                Position2D, CellAdjacencySearchTypeID.AllowAll, false, true, obj.SpareFootprint);
            if (m_metaCellToTravelTo is null) return false;
            DropCarriedItemNow(true);
            return true;
        }
        DropCarriedItemNow2IsTriple(false);
        return true;
    }

    /// <summary>Puts every carried output down around the being; what finds no room goes into one loot orb.</summary>
    public void DropCarriedItemNow2IsTriple(bool wasForcedByPlayerInteraction)
    {
        _ = wasForcedByPlayerInteraction;
        var board = CurrentBoard;
        var noRoom = new List<string>();
        DrawnObject? lastDropped = null;
        if (m_carryObject is not null && !m_carryObjectList.Contains(m_carryObject)) m_carryObjectList.Insert(0, m_carryObject);
        foreach (var obj in m_carryObjectList)
        {
            var def = obj.Definition;
            MetaCell? spot = null;
            if (board is not null && (def is null || !board.BoardTooFullFor(def, false)))
            {
                int w = def is { RequiresCellPlacement: true } ? Math.Max(1, def.WidthInTiles) : 1;
                int h = def is { RequiresCellPlacement: true } ? Math.Max(1, def.HeightInTiles) : 1;
                spot = board.GetEmptyMetaCellNear(1, 1, true, -1, w, h, CellProximitySearchTypeID.PreferCloser, Position2D,
                    CellAdjacencySearchTypeID.AllowAll, false, true, obj.SpareFootprint);
            }
            if (spot is null)
            {
                noRoom.Add(obj.BlueprintName);
                obj.CancelCarryState();
                obj.DestroyDrawnObject_Immediate(DeathReasonID.Error);
                continue;
            }
            obj.BeDroppedFromCarry(spot);
            obj.SetChainObjects();
            if (obj.Node.IsAlive()) CreatureEffects.PlayTrail(obj);
            lastDropped = obj;
        }
        if (noRoom.Count > 0) LootOrb.CreateFromInstanceList(noRoom, Node.Position);
        if (lastDropped is { } last && last.Node.IsAlive()) last.Node.LocalRotation = Quaternion.Identity;
        m_carryObject = null;
        m_metaCellToTravelTo = null;
        m_carryObjectList.Clear();
        Wrote();
        m_metaCellToTravelToList.Clear();
        SetToIdle();
    }

    public const string k_TrailTemplate = "UE_ParticleEffectContainer/Blueprints/e_Trail";

    /// <summary>Lets go of the carry lists. Anything still held is put down first, never dropped on the floor of memory.</summary>
    public void ResetCarryObjectList()
    {
        if (m_carryObjectList.Count > 0) { DropCarriedItemNow2IsTriple(false); return; }
        m_carryObject = null;
        m_metaCellToTravelTo = null;
        m_metaCellToTravelToList.Clear();
        SetToIdle();
    }

    public void DestroyCarryObjectWhileCarried()
    {
        m_carryObject?.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        m_carryObject = null;
        m_metaCellToTravelTo = null;
        SetToIdle();
    }

    // ---------------------------------------------------------------- fighting

    public void ChooseDesiredAttackPosition()
    {
        if (BeingDef?.AttackDistanceRange is not { } range)
        {
            GuiManager.ErrorMessage("Being does not have an attack range specified in data: " + BlueprintName);
            return;
        }
        float x = range.Random;
        float y = Globals.Random(0, k_attackPositionYRangeOfX * x);
        x = Globals.RandomSignFlip(x);
        y = Globals.RandomSignFlip(y);
        if (m_actionTarget is { } t && CurrentBoard is { } board && !board.InBounds_WorldSpace(t.Position2D + new Vector2(x, y), false)) x = -x;
        m_attackPositionOffsetFromTarget = new Vector2(x, y);
    }

    public void BeingUpdate_Attack_JustArrivedAtTarget() => BeingSubstate_InBattleState = BeingSubstate_InBattleID.Attacking;

    public void BeingUpdate_Attack_Attacking(float maxSpeed) => MaintainAttackPosition(maxSpeed);

    public void MaintainAttackPosition(float maxSpeed)
    {
        if (_destCell is null) return;
        MoveRootToward_WithRubberBand(_destCell.LeftCenterPoint, 0.5f, maxSpeed);
    }

    // ---------------------------------------------------------------- wander and idle

    public virtual void SetToWander()
    {
        SetToIdle();
        BeingSubState_DropItemState = BeingSubState_DropItemID.PausingToThink;
    }

    public void BeingUpdate_Wander()
    {
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.JustArrived: SetToIdle(); break;
            case BeingSubState_DropItemID.EnRoute: Update_TravelToWorldPoint(); break;
            case BeingSubState_DropItemID.PausingToThink:
                m_thinkTimer.Update(Time.DeltaTime);
                if (m_thinkTimer.Done)
                {
                    PickWanderDestination();
                    _researchTarget = false;
                    BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
                }
                break;
        }
    }

    public void PickWanderDestination()
    {
        if (CurrentBoard is { } board) m_travelDestination = board.GetWanderCellPos(Position2D);
    }

    public virtual void SetToIdle()
    {
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.NONE;
        BeingSubState_DropItemState = BeingSubState_DropItemID.NONE;
        BeingSubState_InteractingWithCellState = BeingSubState_InteractWithCellID.NONE;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.NONE;
        m_metaCellToTravelTo = null;
        m_targetCell = null;
        m_idleTimer.Reset();
        Node.GetComponent<Component_ProgressMeter>()?.DetachProgressBar();
    }
}
