using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A decorative crab on a fixed route of three local points: it fades in at the start, scuttles to the first stop,
/// waits 10 s, scuttles to the second, waits 15 s while it fades out, and starts over. It runs while the game is
/// paused too. The walk animation is told to start and stop only once per leg. The fades are stepped with the walk, so a
/// round of the route makes no garbage.
/// </summary>
public sealed class Component_CrabMovement : Component
{
    public const float k_speed = 0.05f;
    public const float k_arrivalDistance = 0.5f;
    public const float k_firstWaitSeconds = 10f, k_secondWaitSeconds = 15f, k_fadeSeconds = 1f;
    public const string k_playParameter = "Play";

    public CreatureWalkCycle? anim;
    public readonly List<SpriteRenderer> sprites = new();
    public Vector3[] paths = new Vector3[3];
    public bool isArriveFrist, isArriveSecond, isOne;
    public float _time;
    public float _playNumber, _stopNumber;
    private float _alpha, _alphaTarget = 1f;   // a new crab fades in

    /// <summary>How far the crab has faded in, 0 (unseen) to 1.</summary>
    public float Alpha => _alpha;

    /// <summary>How often the walk was started and stopped in all, for the look of a run.</summary>
    public int WalkStarts { get; private set; }
    public int WalkStops { get; private set; }

    protected override void Start()
    {
        anim = Node.GetComponentInChildren<CreatureWalkCycle>(true);
        Node.GetComponentsInChildren(sprites, includeInactive: true);
        _alpha = 0f;
        ApplyAlpha();
        Node.LocalPosition = paths[0];
        FadeInAndOut(true);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        StepFade(dt);
        if (!isArriveFrist)
        {
            isArriveFrist = Movement(paths[1], k_speed, dt);
            return;
        }
        if (!isArriveSecond)
        {
            if (!isOne)
            {
                isOne = true;
                BeginWait(k_firstWaitSeconds);
            }
            if (_time > 0) { TimeCalculation(dt); return; }
            isArriveSecond = Movement(paths[2], k_speed, dt);
            return;
        }
        if (isOne)
        {
            isOne = false;
            BeginWait(k_secondWaitSeconds);
            FadeInAndOut(false);
        }
        if (TimeCalculation(dt)) RestoreVariable();
    }

    private void BeginWait(float seconds)
    {
        _time = seconds;
        _playNumber = _stopNumber = 0;
        PlayAndStopAnim(false);
    }

    /// <summary>True (and no move) within 0.5 of the target; otherwise a step of the remaining way and the walk plays.</summary>
    public bool Movement(Vector3 target, float speed, float dt)
    {
        var at = Node.LocalPosition;
        if (Vector3.Distance(at, target) < k_arrivalDistance) return true;
        Node.LocalPosition = Vector3.Lerp(at, target, Math.Clamp(dt * speed, 0f, 1f));
        PlayAndStopAnim(true);
        return false;
    }

    public void PlayAndStopAnim(bool isPlayOrStop)
    {
        if (isPlayOrStop)
        {
            if (_playNumber == 0) { anim?.SetBool(CreatureWalkCycle.k_IsMovement, true); WalkStarts++; }
            _playNumber++;
        }
        else
        {
            if (_stopNumber == 0) { anim?.SetBool(CreatureWalkCycle.k_IsMovement, false); WalkStops++; }
            _stopNumber++;
        }
    }

    /// <summary>Starts a fade in or out over <see cref="k_fadeSeconds"/>, from wherever the crab's alpha is now.</summary>
    public void FadeInAndOut(bool isInOrOut) => _alphaTarget = isInOrOut ? 1f : 0f;

    private void StepFade(float dt)
    {
        if (_alpha == _alphaTarget) return;
        float step = dt / k_fadeSeconds;
        _alpha = _alpha < _alphaTarget ? MathF.Min(_alphaTarget, _alpha + step) : MathF.Max(_alphaTarget, _alpha - step);
        ApplyAlpha();
    }

    private void ApplyAlpha()
    {
        for (int i = 0; i < sprites.Count; i++) sprites[i].Color = sprites[i].Color.WithAlpha(_alpha);
    }

    /// <summary>Counts the wait down; true once it reaches 0.</summary>
    public bool TimeCalculation(float dt)
    {
        _time -= dt;
        return _time <= 0;
    }

    public void RestoreVariable()
    {
        FadeInAndOut(true);
        Node.LocalPosition = paths[0];
        isArriveFrist = isArriveSecond = false;
    }

    /// <summary>The camp crab's route along the front shore, in world units from the camp's front cell: start, first stop, second stop.</summary>
    public static readonly Vector2[] k_campRoute = [new(-0.9f, 0.45f), new(0.9f, 0.5f), new(0.1f, 0.95f)];

    /// <summary>Puts the decorative crab on the shore at the camp's front (its lowest open cell), once per board.</summary>
    public static Component_CrabMovement? PlaceOnCamp(Board board)
    {
        if (board.Node.GetComponentInChildren<Component_CrabMovement>(true) is { } existing) return existing;
        Cell? front = null;
        foreach (var c in board.LivingCells)
            if (!c.Fogged && !c.isFog && (front is null || c.Center.Y < front.Center.Y)) front = c;
        if (front is null) return null;
        var parent = new SceneNode("CrabRoute", board.Node);
        Vector3 P(Vector2 offset) => new(front.Center.X + offset.X, front.Center.Y + offset.Y, 0);
        return Place(parent, P(k_campRoute[0]), P(k_campRoute[1]), P(k_campRoute[2]));
    }

    /// <summary>A crab on the camp: its sprite drawn from the generated art, walking the given route.</summary>
    public static Component_CrabMovement Place(SceneNode parent, Vector3 start, Vector3 first, Vector3 second)
    {
        EnemyArt.Ensure();
        var node = new SceneNode("Crab", parent);
        var body = new SceneNode("Body", node);
        body.AddComponent<CreatureWalkCycle>();
        var r = new SceneNode("Sprite", body).AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(EnemyKinds.CrabSprite);
        r.SortingLayerName = "Objects";
        var crab = node.AddComponent<Component_CrabMovement>();
        crab.paths = [start, first, second];
        return crab;
    }
}
