using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Runs work on the engine's main thread, in the dispatcher phase of a later frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = -1;
    private static readonly EngineSyncContext context = new();

    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>The synchronisation context installed on the main thread while the engine steps.</summary>
    public static SynchronizationContext Context => context;

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Post(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        queue.Enqueue(a);
    }

    internal static int PendingCount => queue.Count;

    /// <summary>
    /// Throws when called from a pool thread while an engine runs on another: scene nodes and their lists are the main
    /// thread's alone, and the pool is where a stray await continuation lands while the main loop runs. A thread of its
    /// own that builds while the main thread waits for it (a test's time-bounded run) is left alone.
    /// </summary>
    internal static void Require(string what)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId || !Engine.IsRunning || !Thread.CurrentThread.IsThreadPoolThread) return;
        throw new InvalidOperationException(what + " from thread " + Environment.CurrentManagedThreadId
            + ", which is not the engine's main thread (" + mainThreadId + "): await it with OnMainThread() or post it to MainThread.");
    }

    /// <summary>
    /// Runs a continuation once the task ends, on the main thread: at once when the task ends there (inside the frame
    /// that ended it, as a plain await inside a frame would), else in the next dispatcher phase, as also when it had
    /// ended before it was asked. With no engine running it resumes as a plain await does.
    /// </summary>
    internal static void ResumeAfter(Task task, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (!Engine.IsRunning)
        {
            task.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(continuation);
            return;
        }
        // A task already ended when it is asked about would run the continuation here, inside the caller's own call
        // (a load calling back before it has returned): that one waits for the next dispatcher phase instead.
        var resume = new Resume(continuation);
        task.ContinueWith(static (_, state) => ((Resume)state!).RunHereOrPost(), resume, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        resume.Asked = true;
    }

    private sealed class Resume(Action continuation)
    {
        public volatile bool Asked;

        public void RunHereOrPost()
        {
            if (Asked && IsCurrent && Engine.IsRunning) continuation();
            else Post(continuation);
        }
    }

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear() { while (queue.TryDequeue(out _)) { } }

    /// <summary>
    /// The bytes the main thread has allocated running posted work (the ends of other threads' jobs), so a measure of
    /// a frame's own allocation can leave them out.
    /// </summary>
    public static long PostedWorkBytes { get; private set; }

    /// <summary>Runs the actions queued before this call began.</summary>
    internal static void Drain(Engine engine)
    {
        int n = queue.Count;
        if (n == 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { engine.Report(e, "posted action"); }
        }
        PostedWorkBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>
/// Awaiting a task so that the code after the await runs on the main thread, wherever the await began: a plain await
/// begun outside a frame (no synchronisation context) would go on on a pool thread once the task ends inside one.
/// </summary>
public static class MainThreadAwaits
{
    public static MainThreadAwaitable OnMainThread(this Task task) => new(task);
    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task) => new(task);
}

public readonly struct MainThreadAwaitable
{
    private readonly Task task;
    public MainThreadAwaitable(Task task) => this.task = task ?? throw new ArgumentNullException(nameof(task));
    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task task;
        internal Awaiter(Task task) => this.task = task;
        public bool IsCompleted => task.IsCompleted && (MainThread.IsCurrent || !Engine.IsRunning);
        public void GetResult() => task.GetAwaiter().GetResult();
        public void OnCompleted(Action continuation) => MainThread.ResumeAfter(task, continuation);
        public void UnsafeOnCompleted(Action continuation) => MainThread.ResumeAfter(task, continuation);
    }
}

public readonly struct MainThreadAwaitable<T>
{
    private readonly Task<T> task;
    public MainThreadAwaitable(Task<T> task) => this.task = task ?? throw new ArgumentNullException(nameof(task));
    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task<T> task;
        internal Awaiter(Task<T> task) => this.task = task;
        public bool IsCompleted => task.IsCompleted && (MainThread.IsCurrent || !Engine.IsRunning);
        public T GetResult() => task.GetAwaiter().GetResult();
        public void OnCompleted(Action continuation) => MainThread.ResumeAfter(task, continuation);
        public void UnsafeOnCompleted(Action continuation) => MainThread.ResumeAfter(task, continuation);
    }
}

internal sealed class EngineSyncContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        MainThread.Post(() => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } });
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>Awaitable frame waits for async game code.</summary>
public static class Frames
{
    /// <summary>Completes in the next frame; the continuation runs on the main thread.</summary>
    public static Task Next() => Engine.Current.FrameWaits.Add(FrameWaitKind.NextFrame, 0);

    public static Task Seconds(float s, bool realtime = false) =>
        Engine.Current.FrameWaits.Add(realtime ? FrameWaitKind.Realtime : FrameWaitKind.Scaled, s);

    public static Task EndOfFrame() => Engine.Current.FrameWaits.Add(FrameWaitKind.EndOfFrame, 0);
}

internal enum FrameWaitKind { NextFrame, Scaled, Realtime, EndOfFrame }

internal sealed class FrameWaits(Engine engine)
{
    private readonly List<(FrameWaitKind Kind, double At, long Frame, TaskCompletionSource Tcs)> waits = new();

    public Task Add(FrameWaitKind kind, float seconds)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        double at = kind switch
        {
            FrameWaitKind.Scaled => engine.TimeState.Time + seconds,
            FrameWaitKind.Realtime => engine.TimeState.UnscaledTime + seconds,
            _ => 0,
        };
        waits.Add((kind, at, engine.FrameCount, tcs));
        return tcs.Task;
    }

    public void Resume(bool endOfFrame)
    {
        if (waits.Count == 0) return;
        var t = engine.TimeState;
        List<TaskCompletionSource>? done = null;
        for (int i = 0; i < waits.Count; i++)
        {
            var w = waits[i];
            bool ready = endOfFrame
                ? w.Kind == FrameWaitKind.EndOfFrame
                : w.Frame < engine.FrameCount && w.Kind switch
                {
                    FrameWaitKind.NextFrame => true,
                    FrameWaitKind.Scaled => t.Time + 1e-6 >= w.At,
                    FrameWaitKind.Realtime => t.UnscaledTime + 1e-6 >= w.At,
                    _ => false,
                };
            if (!ready) continue;
            (done ??= new()).Add(w.Tcs);
            waits.RemoveAt(i--);
        }
        if (done is not null) foreach (var tcs in done) tcs.TrySetResult();
    }

    public void CancelAll()
    {
        foreach (var w in waits) w.Tcs.TrySetCanceled();
        waits.Clear();
    }
}
