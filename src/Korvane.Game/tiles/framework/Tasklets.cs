using System.Collections;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Runs routines for code that has no component of its own. It lives on a hidden node that survives the mini-game's
/// scene switches; its routines stop only when it is destroyed.
/// </summary>
public sealed class StaticTasklet : MonoSingleton<StaticTasklet>
{
    public static StaticTasklet instance => Instance;

    public void DoTasklet(IEnumerator routine) => StartRoutine(Perform(routine));

    public IEnumerator Perform(IEnumerator routine)
    {
        yield return StartRoutine(routine);
    }
}

/// <summary>Short delayed calls of popups and effects, on the shared runner.</summary>
public static class Run
{
    public static void RunDelay(float delay, Action? action) => RunDelayTasklet(delay, action);

    public static Routine RunDelayTasklet(float delay, Action? action) => StaticTasklet.instance.StartRoutine(Delayed(delay, action));

    private static IEnumerator Delayed(float delay, Action? action)
    {
        yield return TaskletHelper.WaitForSeconds(delay);
        action?.Invoke();
    }
}

/// <summary>Shared wait objects and the counting routine.</summary>
public sealed class TaskletHelper : MonoSingleton<TaskletHelper>
{
    private static readonly Dictionary<float, WaitForSeconds> _timeInterval = new();

    public static WaitForEndOfFrame WaitForEndOfFrame => global::Korvane.Engine.WaitForEndOfFrame.Instance;
    public static WaitForFixedStep WaitForFixedUpdate => WaitForFixedStep.Instance;

    /// <summary>One shared wait per exact duration: 0.5 and 0.50001 are two entries.</summary>
    public static WaitForSeconds WaitForSeconds(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }

    public static Routine DelayFunction(float delaySec, Action? delayEvent) => Instance.StartRoutine(Delay(delaySec, delayEvent));

    private static IEnumerator Delay(float delaySec, Action? delayEvent)
    {
        yield return WaitForSeconds(delaySec);
        delayEvent?.Invoke();
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>: the first
    /// value in the starting frame, <paramref name="to"/> once the time is up, the end action one frame later.</summary>
    public static Routine NumberUpdate(int from, int to, float duration, Action<int>? updateEvent, Action? endEvent) =>
        Instance.StartRoutine(Count(from, to, duration, updateEvent, endEvent));

    internal static IEnumerator Count(int from, int to, float duration, Action<int>? updateEvent, Action? endEvent)
    {
        float t = 0;
        float speed = duration > 0 ? 1f / duration : float.PositiveInfinity;
        while (true)
        {
            t += Time.DeltaTime * speed;
            float c = Math.Clamp(t, 0f, 1f);
            updateEvent?.Invoke((int)(from + (to - from) * c));
            yield return null;
            if (t >= 1f) break;
        }
        endEvent?.Invoke();
    }
}
