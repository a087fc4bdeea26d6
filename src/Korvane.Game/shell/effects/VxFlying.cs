using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Bobs an object: after a random wait it rises by <see cref="displacementY"/> and settles back, eased in and out,
/// then waits again, for as long as it is flying.
/// </summary>
public sealed class VxFlying : Component
{
    public float displacementY = 0.2f;
    public float animationDuration = 0.6f;
    public RangeF animationDelayRange = new(1f, 3f);

    private Routine? m_routine;
    private Tweener? m_tween;

    public bool IsFlying => m_routine is not null;

    public void Init(float displacement, float duration, RangeF delayRange)
    {
        displacementY = displacement;
        animationDuration = duration;
        animationDelayRange = delayRange;
    }

    public void StartFlying()
    {
        Enabled = true;
        StopRoutineAndTween();
        m_routine = StartRoutine(Fly());
    }

    public void StopFlying()
    {
        StopRoutineAndTween();
        Enabled = false;
    }

    protected override void OnDisable() => StopRoutineAndTween();

    private void StopRoutineAndTween()
    {
        if (m_routine is not null) StopRoutine(m_routine);
        m_routine = null;
        m_tween?.Kill(complete: true);
        m_tween = null;
    }

    private IEnumerator Fly()
    {
        while (true)
        {
            yield return new WaitForSeconds(animationDelayRange.Random);
            var p = Node.LocalPosition;
            // Up and back as one yo-yo pair, so the object always comes to rest where it started.
            m_tween = Tweens.MoveTo(Node, new Vector3(p.X, p.Y + displacementY, p.Z), animationDuration * 0.5f)
                .SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo);
            while (m_tween is { IsActive: true, IsComplete: false }) yield return null;
            m_tween = null;
        }
    }
}
