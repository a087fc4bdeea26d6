/*
 * Checks the code that runs work over time outside any one scene: the SceneAttachment host node
 * with its listeners and tasklets, frame-delayed calls, and scheduled tasks. The tests move time
 * themselves through host.Step and host.StepSeconds, so a count of calls can be tied to an exact
 * number of frames. SceneAttachment is reached through static methods and lives in the persistent
 * scene, so the HeadlessHost started for each test must be running before it is used.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Core2b;

public sealed class TaskletTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheHostIsOnePersistentNodeMadeOnFirstUseAndRemadeWhenDestroyed()
    {
        var a = SceneAttachment.GetInstance();
        Assert.Same(a, SceneAttachment.GetInstance());
        Assert.Single(Scenes.PersistentScene.RootNodes, n => n.Name == SceneAttachment.OBJECT_NAME);

        // A destroyed host must not be handed out again; the next call makes a new node, and there
        // is still exactly one by that name.
        SceneNode.DestroyImmediate(a.Node);
        var b = SceneAttachment.GetInstance();
        Assert.NotSame(a, b);
        Assert.Single(Scenes.PersistentScene.RootNodes, n => n.Name == SceneAttachment.OBJECT_NAME);
    }

    [Fact]
    public void UpdateListenersAreCalledOncePerFrameFromACopy()
    {
        int calls = 0;
        Action f = () => calls++;
        // Adding the same delegate twice counts as one listener: three frames give 3 calls, not 6.
        SceneAttachment.AddUpdateListener(f);
        SceneAttachment.AddUpdateListener(f);
        host.Step(3);
        Assert.Equal(3, calls);
        // The first three frames have done the one-time allocations, so the next 30 show the
        // steady state. The counter covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);   // the copy is reused frame to frame
        Assert.Equal(33, calls);
        SceneAttachment.RemoveUpdateListener(f);
        host.Step(2);
        Assert.Equal(33, calls);
    }

    [Fact]
    public void APauseListenerThatRemovesItselfStillLetsTheOthersHear()
    {
        var heard = new List<string>();
        Action<bool>? self = null;
        // The listener changes the list while it is being called. Calling straight from that list
        // could skip the next listener or throw.
        self = p => { heard.Add("self " + p); SceneAttachment.RemovePauseListener(self!); };
        SceneAttachment.AddPauseListener(self);
        SceneAttachment.AddPauseListener(p => heard.Add("other " + p));
        host.SetPaused(true);
        host.Step(2);
        host.SetPaused(false);
        host.Step(2);
        Assert.Equal(new[] { "self True", "other True", "other False" }, heard);
    }

    [Fact]
    public void AFrameDelayedCallRunsOnceThatManyFramesLater()
    {
        int calls = 0;
        long start = host.Engine.FrameCount, at = -1;
        // Six frames are stepped for a delay of three, so a call that repeated would show up in
        // the count.
        DelayedCall.CallFrameDelayed(3, () => { calls++; at = host.Engine.FrameCount; });
        host.Step(6);
        Assert.Equal(1, calls);
        Assert.Equal(start + 3, at);

        // A delay of 0 runs inside the call itself, before another frame is stepped.
        DelayedCall.CallFrameDelayed(0, () => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ScheduledTasksWaitGameOrRealTimeAndCanBeCancelled()
    {
        var svc = new TaskSchedulerService();
        var ran = new List<string>();
        svc.ScheduleTask(500, () => ran.Add("game"));
        svc.ScheduleTaskRealtime(500, () => ran.Add("real"));
        var cancel = svc.ScheduleTaskRealtime(200, () => ran.Add("cancelled"));
        // Cancelling twice must be harmless, as a caller may not know whether it has cancelled
        // already.
        cancel();
        cancel();

        // With game time stopped, one real second is enough for the 500 ms real-time task but adds
        // nothing to the game-time one. That one then needs its full 500 ms: 0.4 s is too little,
        // 0.4 + 0.2 is enough.
        Time.TimeScale = 0;
        try
        {
            host.StepSeconds(1);
            Assert.Equal(new[] { "real" }, ran);
        }
        finally { Time.TimeScale = 1; }
        host.StepSeconds(0.4);
        Assert.Equal(new[] { "real" }, ran);
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "real", "game" }, ran);
    }

    [Fact]
    public void TaskletsSurviveASceneChange()
    {
        Scenes.Register("next", _ => { });
        int ticks = 0;
        SceneAttachment.AttachTasklet(Tick());
        host.Step(2);
        Scenes.LoadScene("next");
        host.Step(3);
        // Of five frames two come before the load. Even with one tick on attaching, that makes
        // three, so a fourth proves that the tasklet ran on afterwards.
        Assert.True(ticks >= 4);

        System.Collections.IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
    }
}
