using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>Awaits that come back to the main thread wherever they began, and the refusal of scene work from other threads.</summary>
public sealed class MainThreadTests
{
    public enum Ending { PostedToTheMainThread, OnAWorkerThread, AlreadyDone }

    /// <summary>
    /// Two levels of game code, as a sign-in calls a procedure that calls the server, started the way a test or a
    /// tool presses a button: on the main thread between frames, with no synchronisation context. The inner task ends
    /// where the case says.
    /// </summary>
    /// <summary>A load that asks to be called back after its work must never be called back inside its own call.</summary>
    [Fact]
    public void A_task_ended_before_it_is_asked_about_resumes_in_the_next_dispatcher_phase()
    {
        using var host = HeadlessHost.Start();
        bool ran = false;
        MainThread.ResumeAfter(Task.CompletedTask, () => ran = true);
        Assert.False(ran);
        host.Step(1);
        Assert.True(ran);
    }

    [Theory]
    [InlineData(Ending.PostedToTheMainThread)]
    [InlineData(Ending.OnAWorkerThread)]
    [InlineData(Ending.AlreadyDone)]
    public void Code_after_an_await_begun_outside_a_frame_runs_on_the_main_thread(Ending ending)
    {
        using var host = HeadlessHost.Start();
        var answer = new TaskCompletionSource<string>();
        if (ending == Ending.AlreadyDone) answer.SetResult("ok");
        var seen = new List<(string Where, bool Main, long Frame)>();
        long endedIn = -1;

        async Task<string> Inner()
        {
            var text = await answer.Task.OnMainThread();
            seen.Add(("inner", MainThread.IsCurrent, host.Engine.FrameCount));
            return text;
        }

        async Task Outer()
        {
            var text = await Inner().OnMainThread();
            seen.Add(("outer", MainThread.IsCurrent, host.Engine.FrameCount));
            new SceneNode("built after " + text).AddComponent<Probe>();
        }

        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        Task flow;
        try { flow = Outer(); }
        finally { SynchronizationContext.SetSynchronizationContext(before); }

        if (ending == Ending.PostedToTheMainThread)
            MainThread.Post(() => { endedIn = host.Engine.FrameCount; answer.SetResult("ok"); });
        else if (ending == Ending.OnAWorkerThread)
            RunOnWorker(() => answer.SetResult("ok"));

        host.StepUntil(() => flow.IsCompleted, 60, "the flow");
        Assert.True(flow.IsCompletedSuccessfully, flow.Exception?.ToString());
        Assert.Equal(["inner", "outer"], seen.Select(s => s.Where));
        Assert.All(seen, s => Assert.True(s.Main, s.Where + " went on off the main thread"));
        // A task that ends on the main thread wakes its awaiters there and then, as a plain await inside a frame does.
        if (ending == Ending.PostedToTheMainThread) Assert.All(seen, s => Assert.Equal(endedIn, s.Frame));
        Assert.NotNull(Scenes.FindRoot("built after ok"));
    }

    [Fact]
    public void Without_an_engine_an_await_on_the_main_thread_resumes_as_a_plain_await()
    {
        var answer = new TaskCompletionSource<int>();
        int? got = null;
        async Task Wait() => got = await answer.Task.OnMainThread();
        var flow = Wait();
        RunOnWorker(() => answer.SetResult(7));
        Assert.True(Ends(flow), "the await never resumed");
        Assert.Equal(7, got);

        var failing = Task.FromException<int>(new InvalidDataException("broken reply"));
        async Task<int> Read() => await failing.OnMainThread();
        var read = Read();
        Ends(read);
        Assert.IsType<InvalidDataException>(read.Exception?.InnerException);
    }

    [Fact]
    public void Adding_or_enabling_a_component_off_the_main_thread_throws_naming_it_and_leaves_the_scene_alone()
    {
        using var host = HeadlessHost.Start();
        var node = new SceneNode("popup root");
        var resting = node.AddComponent<Probe>();
        resting.Enabled = false;
        host.Step();

        var add = Assert.Throws<InvalidOperationException>(() => RunOnWorker(() => node.AddComponent<OtherProbe>()));
        Assert.Contains("OtherProbe", add.Message, StringComparison.Ordinal);
        Assert.Contains("popup root", add.Message, StringComparison.Ordinal);
        Assert.Null(node.GetComponent<OtherProbe>());

        var enable = Assert.Throws<InvalidOperationException>(() => RunOnWorker(() => resting.Enabled = true));
        Assert.Contains("Probe", enable.Message, StringComparison.Ordinal);
        Assert.False(resting.Enabled);   // refused: it still reads as it is
        host.Step(3);
        Assert.Equal(0, resting.Count("Start"));

        // The main thread itself still builds freely, between frames as well as inside them; so does a thread of
        // its own while the main thread waits for it.
        node.AddComponent<OtherProbe>();
        var own = new Thread(() => new SceneNode("built aside").AddComponent<Probe>());
        own.Start();
        Assert.True(own.Join(TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.Equal(1, node.GetComponent<OtherProbe>()!.Count("Start"));
        Assert.Equal(1, Scenes.FindRoot("built aside")!.GetComponent<Probe>()!.Count("Start"));
    }

    private static bool Ends(Task t) => ((IAsyncResult)t).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));

    /// <summary>Runs the work on a pool thread, where stray continuations land, and rethrows what it threw.</summary>
    private static void RunOnWorker(Action work)
    {
        Exception? thrown = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(_ => { try { work(); } catch (Exception e) { thrown = e; } finally { done.Set(); } }, null);
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the worker did not end");
        if (thrown is not null) throw thrown;
    }
}
