using System.Collections.Concurrent;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Runs pieces of work one at a time on a worker thread of its own, each with a wall-clock limit, and reports how
/// much the worker allocated for it. A piece that overruns its time leaves the worker stuck: the runner is then
/// spent and every later call reports a time-out at once (the stuck thread is a background thread and dies with
/// the test process).
/// </summary>
public sealed class BoundedRunner : IDisposable
{
    public readonly record struct Outcome(bool TimedOut, long AllocatedBytes, Exception? Error);

    private sealed class Job(Action work)
    {
        public readonly Action Work = work;
        public readonly ManualResetEventSlim Done = new();
        public long Bytes;
        public Exception? Error;
    }

    private readonly BlockingCollection<Job> queue = new();
    private readonly Thread worker;
    private bool spent;

    public BoundedRunner()
    {
        worker = new Thread(Loop) { IsBackground = true, Name = "bounded-runner" };
        worker.Start();
    }

    private void Loop()
    {
        foreach (var job in queue.GetConsumingEnumerable())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { job.Work(); }
            catch (Exception e) { job.Error = e; }
            job.Bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            job.Done.Set();
        }
    }

    public Outcome Run(Action work, TimeSpan timeout)
    {
        if (spent) return new Outcome(true, 0, null);
        var job = new Job(work);
        queue.Add(job);
        if (!job.Done.Wait(timeout))
        {
            spent = true;
            return new Outcome(true, 0, null);
        }
        job.Done.Dispose();
        return new Outcome(false, job.Bytes, job.Error);
    }

    /// <summary>Runs the work and fails the test on a time-out, an allocation beyond the cap or an escaped exception.</summary>
    public void RunWithin(Action work, TimeSpan timeout, long maxBytes, string what)
    {
        var o = Run(work, timeout);
        Assert.False(o.TimedOut, what + ": still running after " + timeout.TotalSeconds + " s");
        Assert.True(o.Error is null, what + ": " + o.Error);
        Assert.True(o.AllocatedBytes <= maxBytes, what + ": allocated " + o.AllocatedBytes + " bytes, more than " + maxBytes);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (!spent) worker.Join();
    }
}
