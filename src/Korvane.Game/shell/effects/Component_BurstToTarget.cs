using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Flies an object from a burst start toward a target: a random first push, then a steady pull that turns the flight
/// toward the target, never faster than the maximum speed. It stands still while the simulation is paused. The caller (life particles,
/// projectiles) asks <see cref="ReachedTarget"/> and ends the flight itself.
/// </summary>
public sealed class Component_BurstToTarget : Component
{
    public static readonly RangeF k_burstVelocityComponentRange = new(0f, 4f);
    public const float k_hitTargetTolerance = 0.05f;
    public const float k_accel = 10f;
    public const float k_maxSpeed = 5f;
    /// <summary>The guide's healing step wants a quick, straight flight.</summary>
    public const float k_guideAccelAndMaxSpeed = 30f;

    private SceneNode? m_burstTarget;
    private DrawnObject? m_owner;
    private Vector3 m_velocity, m_acceleration;
    private RangeF m_burstVelocityComponentRange = k_burstVelocityComponentRange;
    private float m_accel = k_accel, m_maxSpeed = k_maxSpeed;
    private bool m_initialized;

    public SceneNode? Target => m_burstTarget;
    public Vector3 Velocity => m_velocity;
    public float Speed => m_velocity.Length();
    public float MaxSpeed => m_maxSpeed;
    public bool Initialized => m_initialized;

    /// <summary>The node that flies: the owner's root, or this node for a bare particle.</summary>
    private SceneNode Flyer => m_owner is { IsDestroyed: false, m_root: { IsDestroyed: false } r } ? r : Node;

    public void Init(SceneNode? target, Vector3 startPosition) =>
        Init(target, startPosition, k_burstVelocityComponentRange.Min, k_burstVelocityComponentRange.Max, k_accel, k_maxSpeed);

    public void Init(SceneNode? target, Vector3 startPosition, float velocityMin, float velocityMax, float acceleration, float maxSpeed)
    {
        if (target is null) GuiManager.ErrorMessage("BurstToTarget Component got a null cell as a target in Init()");
        else m_burstTarget = target;
        m_owner = GetComponent<DrawnObject>();
        Flyer.Position = startPosition;
        if (GuideManager.Instance.currentStep == GuideStep.Step9)
        {
            m_burstVelocityComponentRange = new RangeF(0f, 0f);
            m_accel = m_maxSpeed = k_guideAccelAndMaxSpeed;
        }
        else
        {
            m_burstVelocityComponentRange = new RangeF(velocityMin, velocityMax);
            m_accel = acceleration;
            m_maxSpeed = maxSpeed;
        }
        float vx = m_burstVelocityComponentRange.Random;
        float vy = m_burstVelocityComponentRange.Random;
        m_velocity = new Vector3(vx, vy, 0f);
        m_initialized = true;
    }

    public void SetNewTarget(SceneNode? target)
    {
        if (target is null)
        {
            GuiManager.ErrorMessage("BurstToTarget Component got null as a target in SetNewTarget()");
            return;
        }
        m_burstTarget = target;
    }

    /// <summary>Within this frame's step (plus a small tolerance) of the target, in the board's plane.</summary>
    public bool ReachedTarget
    {
        get
        {
            if (m_burstTarget is null || m_burstTarget.IsDestroyed) return false;
            var a = Flyer.Position;
            var b = m_burstTarget.Position;
            float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            return d < Speed * Time.DeltaTime + k_hitTargetTolerance;
        }
    }

    protected override void Update()
    {
        if (Game.IsSimulationPaused) return;
        if (!m_initialized)
        {
            GuiManager.ErrorMessage("Component_BurstToTarget was never initialized.");
            return;
        }
        if (m_burstTarget is null || m_burstTarget.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var flyer = Flyer;
        var from = flyer.Position;
        var to = m_burstTarget.Position;
        var dir = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
        float len = dir.Length();
        // The pull steers the velocity toward the straight flight at the cap, so the first push's sideways part wears
        // away: a pull toward the target alone can hold a flight in a circle round it for good.
        var change = (len > 1e-6f ? dir / len * m_maxSpeed : Vector3.Zero) - m_velocity;
        float most = m_accel * dt, wanted = change.Length();
        m_acceleration = wanted > most ? change / wanted * most : change;
        m_velocity += m_acceleration;
        float speed = m_velocity.Length();
        if (speed > m_maxSpeed) m_velocity *= m_maxSpeed / speed;
        flyer.Position = new Vector3(from.X + m_velocity.X * dt, from.Y + m_velocity.Y * dt, from.Z);
    }
}
