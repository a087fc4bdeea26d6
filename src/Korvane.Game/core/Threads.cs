using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A worker started by <see cref="ThreadUtils.runOnThread(Action{CancellationToken})"/>: a background thread with a stop flag.</summary>
public sealed class WorkerThread : IDisposable
{
    private readonly CancellationTokenSource stop = new();

    internal WorkerThread(Action<CancellationToken> body, string? name)
    {
        var token = stop.Token;
        Thread = new Thread(() =>
        {
            try { body(token); }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { }
            catch (Exception e) { EngineLog.Error("[ThreadUtils] Worker thread failed: " + e); }
        })
        {
            IsBackground = true, // never keeps the process alive on quit
            Priority = ThreadPriority.Normal,
            Name = name ?? "Korvane worker",
        };
    }

    public Thread Thread { get; }

    /// <summary>The flag the body polls to end its loop.</summary>
    public CancellationToken StopToken => stop.Token;

    public bool IsStopRequested => stop.IsCancellationRequested;

    public void RequestStop()
    {
        try { stop.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Asks the body to stop and waits for it up to the timeout; true when it ended.</summary>
    public bool Stop(TimeSpan timeout)
    {
        RequestStop();
        return Thread == System.Threading.Thread.CurrentThread || !Thread.IsAlive || Thread.Join(timeout);
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(1));
        stop.Dispose();
    }

    internal void Start() => Thread.Start();
}

public static class ThreadUtils
{
    private static readonly List<WorkerThread> running = new();

    /// <summary>Runs the action on a new background thread. The thread never holds the process open on quit.</summary>
    public static Thread runOnThread(Action i_action)
    {
        ArgumentNullException.ThrowIfNull(i_action);
        return runOnThread(_ => i_action()).Thread;
    }

    /// <summary>Runs a body that polls its stop flag; <see cref="StopAll"/> (called on quit) raises every flag.</summary>
    public static WorkerThread runOnThread(Action<CancellationToken> i_body, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(i_body);
        WorkerThread? worker = null;
        worker = new WorkerThread(token =>
        {
            try { i_body(token); }
            finally { lock (running) running.Remove(worker!); }
        }, name);
        lock (running) running.Add(worker);
        worker.Start();
        return worker;
    }

    /// <summary>The workers whose body has not ended yet.</summary>
    public static int RunningCount { get { lock (running) return running.Count; } }

    /// <summary>Raises the stop flag of every worker and waits up to the timeout for them to end.</summary>
    public static bool StopAll(TimeSpan timeout)
    {
        WorkerThread[] all;
        lock (running) all = running.ToArray();
        foreach (var w in all) w.RequestStop();
        var deadline = DateTime.UtcNow + timeout;
        bool ended = true;
        foreach (var w in all)
        {
            var left = deadline - DateTime.UtcNow;
            ended &= w.Stop(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        return ended;
    }
}

/// <summary>A first-in, first-out queue whose every operation holds one lock.</summary>
public sealed class ConcurrentQueue<T>
{
    private readonly object syncLock = new();
    private readonly Queue<T> queue = new();

    public int Count { get { lock (syncLock) return queue.Count; } }

    public void Enqueue(T item) { lock (syncLock) queue.Enqueue(item); }

    /// <summary>The oldest item; an empty queue throws InvalidOperationException and stays usable.</summary>
    public T Dequeue() { lock (syncLock) return queue.Dequeue(); }

    public T Peek() { lock (syncLock) return queue.Peek(); }

    /// <summary>Test and take in one lock holding, for several consumers.</summary>
    public bool TryDequeue(out T item)
    {
        lock (syncLock)
        {
            if (queue.Count > 0) { item = queue.Dequeue(); return true; }
            item = default!;
            return false;
        }
    }

    public void Clear() { lock (syncLock) queue.Clear(); }

    public T[] CopyToArray() { lock (syncLock) return queue.ToArray(); }

    public static ConcurrentQueue<T> InitFromArray(IEnumerable<T>? items)
    {
        var q = new ConcurrentQueue<T>();
        if (items is not null) foreach (var i in items) q.queue.Enqueue(i);
        return q;
    }
}

/// <summary>Starts asynchronous work without waiting for it, while its failure is still caught and logged.</summary>
public static class VxTaskExtensions
{
    public static Action<Exception>? DefaultExceptionHandler { get; set; }
    public static bool RethrowExceptions { get; set; }

    public static void DoNotAwait(this Task task) => _ = Watch(task);

    public static void DoNotAwait<T>(this Task task, Action<T>? onException) where T : Exception => _ = Watch(task, onException);

    /// <summary>
    /// The watching task. When the failure is passed on it ends faulted and unobserved, which reaches the engine's
    /// handling of unobserved task failures.
    /// </summary>
    internal static async Task Watch(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try { await task; }
        catch (Exception e)
        {
            Handle(e);
            if (RethrowExceptions) throw;
        }
    }

    internal static async Task Watch<T>(Task task, Action<T>? onException) where T : Exception
    {
        ArgumentNullException.ThrowIfNull(task);
        try { await task; }
        catch (T e)
        {
            Handle(e);
            try { onException?.Invoke(e); }
            catch (Exception inner) { EngineLog.Error("[VxTaskExtensions] Exception handler failed: " + inner); }
            if (RethrowExceptions) throw;
        }
    }

    private static void Handle(Exception e)
    {
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VxTaskExtensions] Caught exception: {0}", e));
        try { DefaultExceptionHandler?.Invoke(e); }
        catch (Exception inner) { EngineLog.Error("[VxTaskExtensions] Default exception handler failed: " + inner); }
    }
}
