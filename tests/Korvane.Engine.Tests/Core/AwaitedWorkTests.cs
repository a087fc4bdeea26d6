/*
 * Checks that StepUntil's frame limit ignores frames that pass while AwaitedWork is running,
 * whether that work succeeds or throws, and that the limit applies again afterwards.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class AwaitedWorkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_of_a_few_frames_does_not_count_the_frames_that_pass_while_awaited_work_runs(bool throws)
    {
        using var host = HeadlessHost.Start();
        using var go = new ManualResetEventSlim();
        // Compared relatively, because the counter is static and may not start at zero.
        int before = AwaitedWork.Running;
        var work = AwaitedWork.Run(() =>
        {
            go.Wait(TimeSpan.FromSeconds(30));
            // Keeps the work running while frames pass; if they counted, the limit of 2 would run
            // out.
            Thread.Sleep(200);
            return throws ? throw new InvalidOperationException("broken") : 7;
        });
        Assert.Equal(before + 1, AwaitedWork.Running);
        go.Set();

        // An empty scene steps thousands of frames in the 200 ms: two are counted.
        host.StepUntil(() => work.IsCompleted, 2, "the work");
        // The counter may drop slightly after the task completes, so it is polled for up to five
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => AwaitedWork.Running == before, 5000));
        if (throws) Assert.IsType<InvalidOperationException>(work.Exception!.GetBaseException());
        else Assert.True(work.IsCompletedSuccessfully);
        Assert.True(host.Engine.FrameCount > 2);

        // Frames with no such work count again.
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 3, "nothing"));
        Assert.Contains("after 3 frames", e.Message, StringComparison.Ordinal);
    }
}
