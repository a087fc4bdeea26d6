/*
 * Exercises the project's threading helpers: a locked queue, the worker threads started by
 * ThreadUtils, and the task watcher in VxTaskExtensions. The thread tests use events and timed
 * joins, so a broken helper fails an assertion instead of hanging the run. The watcher tests await
 * the task that Watch returns, which shows whether a failure was handled or passed on.
 */
namespace Zarvo.Korvane.Tests;

public sealed class ThreadTests : FrameworkTest
{
    [Fact]
    public void Queue_is_first_in_first_out_and_survives_an_empty_dequeue()
    {
        var q = new ConcurrentQueue<int>();
        q.Enqueue(1); q.Enqueue(2); q.Enqueue(3);
        Assert.Equal(1, q.Dequeue());
        Assert.Equal(2, q.Dequeue());
        // CopyToArray leaves the queue as it was, which is why Count is still 1 afterwards.
        Assert.Equal(new[] { 3 }, q.CopyToArray());
        Assert.Equal(1, q.Count);
        q.Clear();
        Assert.Throws<InvalidOperationException>(() => q.Dequeue());
        Assert.Throws<InvalidOperationException>(() => q.Peek());
        q.Enqueue(4); // the lock is free again
        Assert.Equal(4, q.Peek());
        Assert.Equal(new[] { 7, 8 }, ConcurrentQueue<int>.InitFromArray(new[] { 7, 8 }).CopyToArray());
        Assert.Empty(ConcurrentQueue<int>.InitFromArray(null).CopyToArray());
    }

    [Fact]
    public void Queue_shared_by_producers_loses_nothing()
    {
        var q = new ConcurrentQueue<int>();
        // ToList starts the four threads before the first Join; a lazy Select would start and join
        // them one at a time, with no contention. Producer p adds p * 1000 to p * 1000 + 999, so
        // the numbers do not overlap.
        var producers = Enumerable.Range(0, 4).Select(p => ThreadUtils.runOnThread(() => { for (int i = 0; i < 1000; i++) q.Enqueue(p * 1000 + i); })).ToList();
        // The producers must be done before draining starts, since TryDequeue also returns false
        // when the queue is only empty for a moment.
        foreach (var t in producers) Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        var all = new List<int>();
        while (q.TryDequeue(out var v)) all.Add(v);
        // Threads interleave in no fixed order, so the values are sorted first. Comparing with 0
        // to 3999 catches a lost value as well as a doubled one.
        Assert.Equal(Enumerable.Range(0, 4000), all.Order());
    }

    [Fact]
    public void Worker_threads_are_background_and_stop_on_their_flag()
    {
        // The thread waits until it has been looked at: a finished thread's state can no longer be read.
        using var release = new ManualResetEventSlim();
        var plain = ThreadUtils.runOnThread(() => release.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(plain.IsBackground);
        release.Set();

        using var started = new ManualResetEventSlim();
        var worker = ThreadUtils.runOnThread(token => { started.Set(); while (!token.IsCancellationRequested) Thread.Sleep(5); }, "test loop");
        Assert.True(worker.Thread.IsBackground);
        // Waiting for the loop to begin makes sure that StopAll ends a running worker, not one
        // that has yet to start.
        Assert.True(started.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(ThreadUtils.StopAll(TimeSpan.FromSeconds(5)));
        Assert.False(worker.Thread.IsAlive);
    }

    [Fact]
    public async Task DoNotAwait_logs_a_failure_once_and_goes_no_further()
    {
        Exception? handled = null;
        VxTaskExtensions.DefaultExceptionHandler = e => handled = e;
        // The braces in the message check that it is logged as plain text; used as a format string
        // without arguments, "{0}" would throw.
        var watch = VxTaskExtensions.Watch(Task.FromException(new IOException("lost {0}")));
        await watch; // completes without passing the failure on
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.StartsWith("[VxTaskExtensions] Caught exception: System.IO.IOException: lost {0}"));
        Assert.IsType<IOException>(handled);

        // With this flag set, the awaited task fails with the same exception instead of
        // completing.
        VxTaskExtensions.RethrowExceptions = true;
        var passed = VxTaskExtensions.Watch(Task.FromException(new IOException("again")));
        await Assert.ThrowsAsync<IOException>(() => passed);
    }

    [Fact]
    public async Task DoNotAwait_of_a_type_handles_only_that_type()
    {
        int calls = 0;
        // ArgumentNullException derives from ArgumentException, so the handler takes subtypes of
        // the type it is given.
        await VxTaskExtensions.Watch<ArgumentException>(Task.FromException(new ArgumentNullException("x")), _ => calls++);
        Assert.Equal(1, calls);
        // An IOException does not match, so it reaches the awaiter and the count stays at 1.
        var other = VxTaskExtensions.Watch<ArgumentException>(Task.FromException(new IOException("io")), _ => calls++);
        await Assert.ThrowsAsync<IOException>(() => other);
        Assert.Equal(1, calls);
    }
}
