/*
 * Runs routines as stacks of nested enumerators, moving each forward until it yields something to
 * wait on. Start lists a routine and steps it at once; Step calls MoveNext and Park stores the
 * wait in the routine itself. Later, Resume is called with a phase, asks Ready about each listed
 * routine and steps those whose wait is over. Stopping only marks a routine and sets a flag shared
 * with Compact, which drops stopped entries once a pass has finished.
 */
using System.Collections;

namespace Korvane.Engine;

/// <summary>Steps routines: first step at once, later steps in the routine, fixed or end-of-frame phase.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> active = new();
    /// <summary>
    /// True while the list may still hold stopped routines; lets Compact skip the scan when nothing
    /// has stopped.
    /// </summary>
    private bool holes;

    public RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => active.Count;

    public Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, body, owner);
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
            {
                // The caller still gets a Routine, already not running, so another routine that
                // yields it goes on at its next check.
                EngineLog.Warning($"Routine not started: {owner} is inactive or destroyed.", owner.node);
                r.IsRunning = false;
                return r;
            }
            (owner.routines ??= new()).Add(r);
        }
        active.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// The entry stays in the active list because Resume may be walking it by index. A second call
    /// does nothing.
    /// </summary>
    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.stack.Clear();
        r.Owner?.routines?.Remove(r);
        holes = true;
    }

    public void StopOwnedBy(Component c)
    {
        if (c.routines is null || c.routines.Count == 0) return;
        // Iterates a copy, since Stop removes each routine from this same list.
        foreach (var r in c.routines.ToArray()) Stop(r);
    }

    public void StopAll()
    {
        foreach (var r in active.ToArray()) Stop(r);
        Compact();
    }

    /// <summary>Resumes every routine whose wait of the given kind is over.</summary>
    public void Resume(Routine.Wait phase)
    {
        // Fixes the count first: with 3 routines, one started during the pass lands at index 3 and
        // is not visited, Start having already stepped it.
        int n = active.Count;
        long frame = engine.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsRunning) continue;
            if (Ready(r, phase, frame)) Step(r);
        }
        Compact();
    }

    private bool Ready(Routine r, Routine.Wait phase, long frame)
    {
        switch (r.waitKind)
        {
            // May resume in the very frame it yielded, unlike the timed waits below.
            case Routine.Wait.EndOfFrame: return phase == Routine.Wait.EndOfFrame && frame >= r.yieldFrame;
            case Routine.Wait.Fixed: return phase == Routine.Wait.Fixed;
        }
        // Strictly later frame: a routine that yielded in frame 10 is ready from 11 at the
        // earliest, even for a wait of 0 seconds.
        if (phase != Routine.Wait.NextFrame || frame <= r.yieldFrame) return false;
        // Absorbs rounding in the clock: a wait due at 2.5 is ready at 2.4999995.
        const double eps = 1e-6;
        return r.waitKind switch
        {
            Routine.Wait.NextFrame => true,
            Routine.Wait.Scaled => engine.TimeState.Time + eps >= r.resumeAt,
            Routine.Wait.Unscaled => engine.TimeState.UnscaledTime + eps >= r.resumeAt,
            Routine.Wait.Yieldable => !SafeKeepWaiting(r),
            Routine.Wait.Task => ((Task)r.waitOn!).IsCompleted,
            Routine.Wait.Routine => !((Routine)r.waitOn!).IsRunning,
            _ => true,
        };
    }

    private bool SafeKeepWaiting(Routine r)
    {
        try { return ((IYieldable)r.waitOn!).KeepWaiting; }
        catch (Exception e) { Fail(r, e); return true; }
    }

    /// <summary>For the profiling harness: when set, each step of a routine reports the bytes it allocated.</summary>
    internal static Action<IEnumerator, long>? AllocWatch;

    private void Step(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            long before = AllocWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (AllocWatch is { } watch) watch(top, GC.GetAllocatedBytesForCurrentThread() - before);
            // MoveNext may have stopped this routine, which empties the stack, so Pop below would
            // throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;       // the parent resumes in the same phase its child ended
            }
            if (Park(r, top.Current)) return;
        }
        // A natural end goes through Stop too, so the owner's list lets go of it.
        if (r.IsRunning && r.stack.Count == 0) Stop(r);
    }

    /// <summary>Records what the routine waits on. Returns false when it should keep stepping at once (a nested enumerator).</summary>
    private bool Park(Routine r, object? y)
    {
        var t = engine.TimeState;
        r.yieldFrame = engine.FrameCount;
        r.waitOn = null;
        switch (y)
        {
            case null: r.waitKind = Routine.Wait.NextFrame; return true;
            case WaitForSeconds w: r.waitKind = Routine.Wait.Scaled; r.resumeAt = t.Time + w.Seconds; return true;
            case WaitForSecondsRealtime w: r.waitKind = Routine.Wait.Unscaled; r.resumeAt = t.UnscaledTime + w.Seconds; return true;
            case WaitForEndOfFrame: r.waitKind = Routine.Wait.EndOfFrame; return true;
            case WaitForFixedStep: r.waitKind = Routine.Wait.Fixed; return true;
            case Routine child: r.waitKind = Routine.Wait.Routine; r.waitOn = child; return true;
            // Tested before IYieldable, so an object that is both is run as a nested enumerator.
            case IEnumerator nested: r.stack.Push(nested); return false;
            case IYieldable yl: r.waitKind = Routine.Wait.Yieldable; r.waitOn = yl; return true;
            case Task task: r.waitKind = Routine.Wait.Task; r.waitOn = task; return true;
            // Any other value, such as a number, waits one frame like null.
            default: r.waitKind = Routine.Wait.NextFrame; return true;
        }
    }

    /// <summary>
    /// Ends only the routine that threw; the pass goes on with the others.
    /// </summary>
    private void Fail(Routine r, Exception e)
    {
        var where = r.Owner is null ? "routine" : $"routine of {r.Owner}";
        engine.Report(e, where);
        Stop(r);
    }

    private void Compact()
    {
        if (!holes) return;
        active.RemoveAll(r => !r.IsRunning);
        holes = false;
    }
}
