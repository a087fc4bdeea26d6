using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A snow globe: its flakes drift and fall inside the glass, bounce off it, and swirl up when the globe is shaken
/// (moved on two frames running). Flake positions are local to the globe, whose centre is the local origin.
/// </summary>
public sealed class SnowGlobeSnowSystem : Component
{
    public const float m_moveThreshold = 0.02f;

    public SceneNode? m_sideMarker_left, m_sideMarker_right;
    private float m_globeRadius;
    private Vector3 m_previousPosition;
    private readonly List<SnowGlobeSnowParticle> m_snow = new();

    public bool HadMovmentLastFrame, HasMovement, WasShaken;

    public float X => Node.Position.X;
    public float Y => Node.Position.Y;
    public Vector3 Position => Node.Position;
    public float DeltaX => Node.Position.X - m_previousPosition.X;
    public float DeltaY => Node.Position.Y - m_previousPosition.Y;
    public float GlobeRadius => m_globeRadius;
    public IReadOnlyList<SnowGlobeSnowParticle> Snow => m_snow;

    protected override void Awake()
    {
        Node.GetComponentsInChildren(m_snow, includeInactive: true);
        m_previousPosition = Node.Position;
    }

    protected override void Start()
    {
        if (m_sideMarker_left is not null && m_sideMarker_right is not null)
            m_globeRadius = MathF.Abs(m_sideMarker_right.LocalPosition.X - m_sideMarker_left.LocalPosition.X) * 0.5f;
        m_previousPosition = Node.Position;
    }

    protected override void Update()
    {
        HadMovmentLastFrame = HasMovement;
        HasMovement = MathF.Abs(DeltaX) >= m_moveThreshold || MathF.Abs(DeltaY) >= m_moveThreshold;
        if (WasShaken) WasShaken = false;
        else if (HadMovmentLastFrame && HasMovement) WasShaken = true;
        m_previousPosition = Node.Position;
        foreach (var flake in m_snow)
            if (!flake.IsDestroyed) flake.Step();
    }
}

/// <summary>One flake of a snow globe, moved by its globe each frame.</summary>
public sealed class SnowGlobeSnowParticle : Component
{
    public const float m_velocityCap = 2f;
    public static readonly RangeF m_velocityDamp = new(0f, 0.05f);
    public static readonly RangeF m_velocityDampHitWall = new(0.3f, 0.6f);
    public const float k_turnMax = 0.2f;
    public static readonly RangeF k_velocityAmp = new(10f, 50f);
    public const float k_gravity = -0.001f;
    public const float k_newTurnChance = 0.97f;

    public SnowGlobeSnowSystem? SnowSystem;
    private Vector2 m_velocity, m_turn;
    private Vector3 m_previousLocalPosition;

    public Vector2 Velocity => m_velocity;

    protected override void Awake()
    {
        SnowSystem = Node.Parent?.GetComponentInParent<SnowGlobeSnowSystem>(true);
        m_velocity = RandomVelocity();
        m_turn = RandomTurn();
        m_previousLocalPosition = Node.LocalPosition;
    }

    private static Vector2 RandomVelocity() =>
        new(Globals.Random(-m_velocityCap, m_velocityCap), Globals.Random(-m_velocityCap, m_velocityCap));

    private static Vector2 RandomTurn() =>
        new(Math.Clamp(Globals.Random(-k_turnMax, k_turnMax), -k_turnMax, k_turnMax),
            Math.Clamp(Globals.Random(-k_turnMax, k_turnMax), -k_turnMax, k_turnMax));

    /// <summary>One frame of the flake; the globe calls it.</summary>
    public void Step()
    {
        var globe = SnowSystem;
        if (globe is null) return;
        float dt = Time.DeltaTime;
        if (globe.WasShaken) m_velocity = RandomVelocity() * k_velocityAmp.Random;
        m_velocity.Y += dt * k_gravity;

        // The velocity acts once per frame and again scaled by the frame time below.
        var p = Node.LocalPosition;
        p = new Vector3(p.X + m_velocity.X, p.Y + m_velocity.Y, p.Z);
        Node.LocalPosition = p;
        m_velocity -= m_velocity * (m_velocityDamp.Random * dt);
        m_velocity = Vector2.Clamp(m_velocity, new Vector2(-m_velocityCap), new Vector2(m_velocityCap));

        p = new Vector3(p.X + m_velocity.X * dt, p.Y + m_velocity.Y * dt, 0f);
        Node.LocalPosition = p;

        if (new Vector2(p.X, p.Y).Length() >= globe.GlobeRadius)
        {
            Node.LocalPosition = m_previousLocalPosition;
            m_velocity = -m_velocity * (m_velocityDampHitWall.Random * dt);
            m_velocity += m_turn * dt;
            if (Globals.Chance(k_newTurnChance)) m_turn = RandomTurn();
        }
        var now = Node.LocalPosition;
        m_previousLocalPosition = new Vector3(now.X, now.Y, 0f);
    }
}

/// <summary>A hat that is worn only in December (the device's local calendar month).</summary>
public sealed class ChristmasHat : Component
{
    public const int DECEMBER = 12;

    protected override void Start()
    {
        if (Clock.LocalNow.Month != DECEMBER) Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (GetComponent<SpriteRenderer>() is { IsDestroyed: false } r) r.Enabled = false;
    }
}
