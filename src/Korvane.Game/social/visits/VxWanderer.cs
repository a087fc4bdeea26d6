using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Where a wanderer walks next: a world position.</summary>
public sealed class VxDestination
{
    public Vector3 position;

    public VxDestination(Vector3 position) => this.position = position;
}

/// <summary>
/// Moves a creature of a visited camp that has no logic of its own: it rests for a random time, walks along a path of
/// cells to a destination the provider picks, and rests again. With no destination to be had (a board without
/// living cells) it stays at rest.
/// </summary>
public sealed class VxWanderer : Component
{
    public const int MaxRetryTimes = 10;
    public const float ArrivalRadius = 0.15f;
    public const string MovementFlag = "IsMovement";
    public const string NoPathWarning = "No path to the destination; searching again.";

    public float speed;
    public float speedFactor = 1f;
    public RangeF idleTimeRange = new(0, 0);
    public Func<VxDestination?>? getDestination;
    public SceneNode? m_front, m_back;
    public Animator? harvestAnimFront, harvestAnimBack;
    public VxRotator? rotator;

    private Cell? _destCell;
    private Vector3 _destPosition;
    private Vector2 _nearCellPos;
    private readonly List<Cell> _aiPath = new();
    private Pathfinder? _pathfinder;
    private bool _isFindingPath;
    private bool _researchTarget;
    private int _retryTimes;
    private float _distance = float.MaxValue;
    private float _restLeft;

    public enum Phase { Stopped, Resting, Walking }

    public Phase State { get; private set; }
    public int RetryTimes => _retryTimes;
    public bool ResearchTarget => _researchTarget;
    public float RestLeft => _restLeft;
    public IReadOnlyList<Cell> Path => _aiPath;
    public Cell? DestinationCell => _destCell;
    public bool Animating { get; private set; }

    /// <summary>The board the wanderer walks on; the scene's board unless a test sets one.</summary>
    public Board? board;

    private Board? CurrentBoard => board ?? (Board.Exists ? Board.Instance : null);

    public float X => Node.Position.X;
    public float Y => Node.Position.Y;
    public float Z => Node.Position.Z;
    public Vector2 Position2D => new(Node.Position.X, Node.Position.Y);
    private Cell? CurrentCell => CurrentBoard?.GetCellNear(X, Y);

    protected override void Awake() => StopWandering();

    public void Init(float speed, float speedFactor, RangeF idleTimeRange, Func<VxDestination?>? destinationProvider)
    {
        this.speed = speed;
        this.speedFactor = speedFactor;
        this.idleTimeRange = idleTimeRange;
        getDestination = destinationProvider;
    }

    public void InitWithMonster(Monster monster)
    {
        m_front = monster.m_front;
        m_back = monster.m_back;
        harvestAnimFront = m_front?.GetComponentInChildren<Animator>();
        harvestAnimBack = m_back?.GetComponentInChildren<Animator>();
    }

    public void StartWandering()
    {
        Enabled = true;
        BeginRest();
    }

    public void StopWandering()
    {
        Enabled = false;
        State = Phase.Stopped;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the loop: the rest running down, or one search and one step of the walk.</summary>
    public void Step(float dt)
    {
        switch (State)
        {
            case Phase.Resting:
                _restLeft -= dt;
                if (_restLeft <= 0) BeginWalk();
                break;
            case Phase.Walking:
                if (_distance <= ArrivalRadius)
                {
                    Arrive();
                    break;
                }
                if (!IsFinishFindPath(_destCell)) break;
                UpdateMovingPathNode(speed * speedFactor, 0, dt);
                _distance = Vector3.Distance(Node.Position, _destPosition);
                break;
        }
    }

    private void BeginRest()
    {
        State = Phase.Resting;
        StopMovementAnimation();
        _restLeft = idleTimeRange.Random;
    }

    private void BeginWalk()
    {
        var destination = getDestination?.Invoke();
        var cell = destination is null ? null : CurrentBoard?.GetCell(destination.position.X, destination.position.Y);
        if (destination is null || cell is null)
        {
            // Nowhere to go: the creature rests on where it stands.
            BeginRest();
            return;
        }
        _destPosition = destination.position;
        _destCell = cell;
        _distance = float.MaxValue;
        State = Phase.Walking;
        PlayMovementAnimation();
    }

    private void Arrive()
    {
        Node.Position = _destPosition;
        ResetAIPath();
        StopMovementAnimation();
        rotator?.FlipToIdleState();
        BeginRest();
    }

    /// <summary>Whether a path to the target is held, searching once per destination; a failed search is counted and tried again.</summary>
    public bool IsFinishFindPath(Cell? target)
    {
        if (_retryTimes > MaxRetryTimes)
        {
            _retryTimes = 0;
            return false;
        }
        if (target is null) return false;
        if (!_isFindingPath)
        {
            _isFindingPath = true;
            _aiPath.Clear();
            var here = CurrentCell;
            if (here is not null && ReferenceEquals(here, target)) _aiPath.Add(target);
            else if (here is not null)
            {
                _pathfinder = new Pathfinder(here, target);
                _aiPath.AddRange(_pathfinder.FindPathActual());
            }
        }
        if (_aiPath.Count > 0)
        {
            if (Cell.IsShowPathfinderDebug) MarkPath();
            return true;
        }
        EngineLog.Warning("[Visit] " + NoPathWarning);
        _isFindingPath = false;
        _researchTarget = true;
        _retryTimes++;
        return false;
    }

    private Vector2 AimPoint() => _aiPath.Count == 1 ? _aiPath[0].LeftCenterPoint : _aiPath[0].LeftTopPoint;

    /// <summary>One step along the path: the next node taken when it is within this frame's reach, then a move toward it.</summary>
    public void UpdateMovingPathNode(float stepSpeed, float offset, float dt)
    {
        if (_aiPath.Count == 0) return;
        _nearCellPos = AimPoint();
        if (Vector2.Distance(Position2D, _nearCellPos) < dt * stepSpeed + offset)
        {
            var reached = _aiPath[0];
            if (_pathfinder is not null) reached.ResetPathfindingVars(_pathfinder.PathKey);
            reached.ClearHighlight();
            _aiPath.RemoveAt(0);
            if (_aiPath.Count > 0) _nearCellPos = AimPoint();
        }
        var delta = _nearCellPos - Position2D;
        var direction = delta.LengthSquared() > 0 ? Vector2.Normalize(delta) : Vector2.Zero;
        var moved = Globals.InfinityAndNaNCheck(new Vector3(X + direction.X * dt * stepSpeed, Y + direction.Y * dt * stepSpeed, Z));
        Node.Position = new Vector3(moved.X, moved.Y, Z);
        rotator?.Face(direction);
        rotator?.SetSortingOrder(SortingOrderAt(moved.Y));
    }

    /// <summary>Path marking (a developer switch): every cell of the path gets a marker of one random kind and offset.</summary>
    private void MarkPath()
    {
        int kind = Globals.RandomInt(0, 5);
        float x = Globals.RandomInt(0, 1) == 1 ? 1f : -1f;
        float y = Globals.RandomInt(0, 1) == 1 ? 0.5f : -0.5f;
        foreach (var c in _aiPath) c.Highlight(kind, x, y);
    }

    /// <summary>Lower on the screen draws in front: the order falls as y grows.</summary>
    public static int SortingOrderAt(float y) => -(int)(y * 100f);

    public void ResetAIPath()
    {
        _pathfinder = null;
        _isFindingPath = false;
        foreach (var c in _aiPath) c.ClearHighlight();
        _aiPath.Clear();
    }

    public void PlayMovementAnimation() => SetMovement(true);
    public void StopMovementAnimation() => SetMovement(false);

    private void SetMovement(bool on)
    {
        Animating = on;
        if (harvestAnimFront is null && harvestAnimBack is null) return;
        if (m_front is { ActiveInHierarchy: true } && harvestAnimFront is not null) harvestAnimFront.SetBool(MovementFlag, on);
        else if (m_back is { ActiveInHierarchy: true } && harvestAnimBack is not null) harvestAnimBack.SetBool(MovementFlag, on);
    }
}

/// <summary>
/// Turns a visited camp's creature toward where it walks: the front view for the downward facings, the back view
/// for the upward ones, mirrored about the vertical axis for the rightward-down and leftward-up ones.
/// </summary>
public sealed class VxRotator : Component
{
    public VxWanderer? wanderer;
    public SpriteRenderer? front, back, own;
    public FacingDirectionID Facing { get; private set; } = FacingDirectionID.LeftDown;
    private Quaternion unflipped = Quaternion.Identity;
    private bool started;

    public void Link(VxWanderer w, SceneNode? frontView, SceneNode? backView)
    {
        wanderer = w;
        w.rotator = this;
        front = frontView?.GetComponent<SpriteRenderer>();
        back = backView?.GetComponent<SpriteRenderer>();
        own = Node.GetComponent<SpriteRenderer>();
        unflipped = Node.LocalRotation;
        started = true;
    }

    public void Face(Vector2 direction)
    {
        if (Component_RotatesWithMovement.FacingFor(direction) is { } f) Turn(f);
    }

    public void FlipToIdleState() => Turn(FacingDirectionID.LeftDown);

    private void Turn(FacingDirectionID facing)
    {
        if (!started) { unflipped = Node.LocalRotation; started = true; }
        (float angle, bool showFront) = facing switch
        {
            FacingDirectionID.LeftDown or FacingDirectionID.FlippingLeftDown => (0f, true),
            FacingDirectionID.RightUp or FacingDirectionID.FlippingRightUp => (0f, false),
            FacingDirectionID.RightDown or FacingDirectionID.FlippingRightDown => (180f, true),
            _ => (180f, false),
        };
        Facing = facing switch
        {
            FacingDirectionID.FlippingLeftDown => FacingDirectionID.LeftDown,
            FacingDirectionID.FlippingRightUp => FacingDirectionID.RightUp,
            FacingDirectionID.FlippingRightDown => FacingDirectionID.RightDown,
            FacingDirectionID.FlippingLeftUp => FacingDirectionID.LeftUp,
            _ => facing,
        };
        Node.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f), unflipped);
        if (front is not null) front.Color = front.Color.WithAlpha(showFront ? 1f : 0f);
        if (back is not null) back.Color = back.Color.WithAlpha(showFront ? 0f : 1f);
    }

    public void SetSortingOrder(int order)
    {
        if (own is not null) own.SortingOrder = order;
        else
        {
            if (front is not null) front.SortingOrder = order;
            if (back is not null) back.SortingOrder = order;
        }
    }
}
