using System.Collections;

namespace Korvane.Engine;

/// <summary>Anything a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldable
{
    bool KeepWaiting { get; }
}

/// <summary>Resumes once the scaled time has advanced by the given seconds; never at a time scale of 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once the unscaled time has advanced by the given seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IYieldable
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldable
{
    public bool KeepWaiting => condition();
}

/// <summary>A running routine: a stack of enumerators stepped by the engine on later frames.</summary>
public sealed class Routine : IYieldable
{
    internal enum Wait { None, NextFrame, Scaled, Unscaled, EndOfFrame, Fixed, Yieldable, Task, Routine }

    internal readonly Stack<IEnumerator> stack = new();
    internal Wait waitKind;
    internal double resumeAt;
    internal long yieldFrame;
    internal object? waitOn;
    internal bool IsInvoke;
    private readonly RoutineRunner runner;

    internal Routine(RoutineRunner runner, IEnumerator body, Component? owner)
    {
        this.runner = runner;
        stack.Push(body);
        Owner = owner;
    }

    public bool IsRunning { get; internal set; } = true;
    public Component? Owner { get; }
    bool IYieldable.KeepWaiting => IsRunning;

    public void Stop() => runner.Stop(this);
}
