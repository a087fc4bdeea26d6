using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the flight of particles toward a target node, until the game shell's version lands: a straight
/// flight at a fixed speed that reports when the target is reached.
/// </summary>
public sealed class Component_BurstToTarget : Component
{
    public float Speed = 6f;
    public const float k_reachedDistance = 0.05f;
    private SceneNode? m_target;

    public bool ReachedTarget { get; private set; }
    public SceneNode? Target => m_target;

    public void Init(SceneNode target, Vector3 startPosition)
    {
        Node.Position = startPosition;
        SetNewTarget(target);
    }

    public void SetNewTarget(SceneNode target)
    {
        m_target = target;
        ReachedTarget = false;
    }

    protected override void Update()
    {
        if (m_target is null || !m_target.IsAlive() || ReachedTarget) return;
        var to = new Vector3(m_target.Position.X, m_target.Position.Y, Node.Position.Z);
        var delta = to - Node.Position;
        float step = Speed * Time.DeltaTime;
        if (delta.Length() <= Math.Max(step, k_reachedDistance))
        {
            Node.Position = to;
            ReachedTarget = true;
            return;
        }
        Node.Position += Vector3.Normalize(delta) * step;
    }
}
