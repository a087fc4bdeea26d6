/*
 * Drives routines, delayed invokes and awaited tasks on a headless engine and checks in which
 * frame each one resumes. Each test starts its own host, adds a component to a new node, starts
 * work on it and then steps the host, so code after a yield or an await runs inside the stepping
 * calls. The routine bodies are mostly local iterators that write to captured locals, which the
 * test reads back between or after steps. Expected numbers follow from two facts: a routine's
 * first step runs inside StartRoutine, and a plain yield costs one frame.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component { }

    [Fact]
    public void First_step_runs_inside_start_routine()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        var steps = new List<long>();
        c.StartRoutine(Body());
        Assert.Equal(new long[] { 0 }, steps);
        // Two frames are stepped although the body needs one: it resumes in frame 1 and ends
        // there, so frame 2 must add nothing to the list.
        h.Step(2);
        Assert.Equal(new long[] { 0, 1 }, steps);

        IEnumerator Body()
        {
            steps.Add(Engine.Current.FrameCount);
            yield return null;
            steps.Add(Engine.Current.FrameCount);
        }
    }

    [Fact]
    public void Wait_for_half_a_second_started_in_frame_one_resumes_in_frame_31_at_60_fps()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        long resumed = 0;
        h.Step(1);
        c.StartRoutine(Body());
        // Half a second at 60 frames a second is 30 frames, so a wait begun in frame 1 ends in
        // frame 1 + 30 = 31. Stepping 40 frames goes past that, so a late resume would show as
        // another number and a missing one as 0.
        h.Step(40);
        Assert.Equal(31, resumed);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            resumed = Engine.Current.FrameCount;
        }
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_never_resume_and_realtime_waits_do()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        bool scaled = false, real = false;
        Time.TimeScale = 0;
        c.StartRoutine(Wait(new WaitForSeconds(0.1f), () => scaled = true));
        c.StartRoutine(Wait(new WaitForSecondsRealtime(0.1f), () => real = true));
        // Two seconds is twenty times either wait, so the scaled one is held by the zero time
        // scale and not by too few frames.
        h.StepSeconds(2);
        Assert.False(scaled);
        Assert.True(real);

        // One iterator serves both waits: it yields whatever object it is given and calls back
        // only once that wait has ended.
        static IEnumerator Wait(object y, Action done) { yield return y; done(); }
    }

    [Fact]
    public void Deactivating_the_owner_stops_the_routine_but_disabling_the_component_does_not()
    {
        using var h = HeadlessHost.Start();
        var node = new SceneNode("r");
        var c = node.AddComponent<Host>();
        int ticks = 0;
        var r = c.StartRoutine(Loop());
        c.Enabled = false;
        h.Step(3);
        Assert.True(r.IsRunning);
        // One tick comes from the first step inside StartRoutine and three from the stepped
        // frames, all of them after the component was disabled.
        Assert.Equal(4, ticks);

        node.SetActive(false);
        h.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(4, ticks);

        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Nested_child_resumes_its_parent_in_the_frame_it_ends()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        long childEnd = -1, parentResume = -1;
        c.StartRoutine(Parent());
        h.Step(5);
        // The child's first step runs in frame 0, as soon as the parent yields it, and its two
        // yields then carry it to frame 2. An extra frame for starting the child would give 3
        // here.
        Assert.Equal(2, childEnd);
        Assert.Equal(childEnd, parentResume);

        IEnumerator Parent()
        {
            yield return Child();
            parentResume = Engine.Current.FrameCount;
        }

        IEnumerator Child()
        {
            yield return null;
            yield return null;
            childEnd = Engine.Current.FrameCount;
        }
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_the_frame_was_rendered()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        DrawList? before = null, seen = null;
        h.Step(1);
        // This is the draw list of frame 1. The routine is started between frames, so the list it
        // sees must be the one made by the next step.
        before = h.Frame;
        c.StartRoutine(Body());
        h.Step(1);
        Assert.NotNull(seen);
        // A resume ahead of rendering would still find the list of frame 1 as the last frame.
        Assert.NotSame(before, seen);
        Assert.Same(h.Frame, seen);

        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            seen = Engine.Current.LastFrame;
        }
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        int ticks = 0;
        var bad = c.StartRoutine(Throws());
        var good = c.StartRoutine(Loop());
        h.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The throwing routine fails on its first resume, in frame 1. The other still gets its
        // tick in that frame and the two after it: 1 + 3 = 4.
        Assert.Equal(4, ticks);
        Assert.Contains(h.Log, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));

        static IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Invoke_and_invoke_repeating_follow_scaled_time_and_cancel()
    {
        using var h = HeadlessHost.Start();
        var c = new SceneNode("r").AddComponent<Host>();
        int once = 0, repeat = 0;
        c.Invoke(() => once++, 0.5f);
        c.InvokeRepeating(() => repeat++, 0.1f, 0.25f);
        h.StepSeconds(1.0);
        Assert.Equal(1, once);
        Assert.Equal(4, repeat);   // 0.1, 0.35, 0.6, 0.85
        c.CancelInvokes();
        h.StepSeconds(1.0);
        // Without the cancel, the next calls would have come at 1.1, 1.35, 1.6 and 1.85 seconds
        // and made the count 8.
        Assert.Equal(4, repeat);
    }

    /// <summary>
    /// Records, for each of two awaits, whether the continuation ran on the main thread, the frame
    /// it ran in and the frame before the await. Flow's task is discarded, so an exception in it is
    /// not rethrown here; it would show as a second or first result that never arrives.
    /// </summary>
    private sealed class AsyncUser : Component
    {
        public readonly List<(string What, bool Main, long Frame, long Before)> Results = new();
        protected override void Start() => _ = Flow();

        private async Task Flow()
        {
            long before = Engine.Current.FrameCount;
            await Frames.Next();
            Results.Add(("Frames.Next", MainThread.IsCurrent, Engine.Current.FrameCount, before));
            before = Engine.Current.FrameCount;
            await Task.Run(() => Thread.Sleep(5));
            Results.Add(("Task.Run", MainThread.IsCurrent, Engine.Current.FrameCount, before));
        }
    }

    [Fact]
    public void Await_continues_on_the_main_thread_in_a_later_frame()
    {
        using var h = HeadlessHost.Start();
        var user = new SceneNode("async").AddComponent<AsyncUser>();
        // The pool thread sleeps in real time, which stepped frames do not measure, so the host
        // steps until both results are in and not for a fixed number of frames.
        h.StepUntilReal(() => user.Results.Count == 2, TimeSpan.FromSeconds(10), "both awaits");

        Assert.All(user.Results, r => Assert.True(r.Main, r.What + " ran off the main thread"));
        Assert.All(user.Results, r => Assert.True(r.Frame > r.Before, r.What + " resumed in the frame it started"));
    }
}
