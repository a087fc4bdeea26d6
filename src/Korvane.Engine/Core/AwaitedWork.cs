namespace Korvane.Engine;

/// <summary>
/// Work run on another core that the game's frames wait for (a scene that shows its loading text until the work is
/// done). While any runs, the frames that pass are the machine's wait, not the game's: a headless host's
/// <see cref="Headless.HeadlessHost.StepUntil"/> does not count them, as it does not count the frames of a bundle read.
/// </summary>
public static class AwaitedWork
{
    private static int running;

    /// <summary>How many such jobs have started and not finished.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool, counted in <see cref="Running"/> until its task has completed
    /// (returned or thrown): a wait that sees nothing running sees the task done.
    /// </summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref running);
        Task<T> task;
        try { task = Task.Run(work); }
        catch
        {
            // Not queued: nothing will finish it.
            Interlocked.Decrement(ref running);
            throw;
        }
        task.ContinueWith(static _ => Interlocked.Decrement(ref running), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
