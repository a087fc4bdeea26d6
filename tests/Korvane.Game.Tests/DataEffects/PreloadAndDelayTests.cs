/*
 * Checks the preload queue in Globals and its delayed actions, frame by frame. Names go into
 * preLoadObjectQueue, a load moves them to waitAsyncLoadList, and they leave that list when
 * loading ends, with found blueprints kept in BlueprintDB's map. The tests differ in how the queue
 * is drained: one name per frame, all in the calling frame, or spread over some seconds. The
 * blueprint map is static, so it is cleared before and after each test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.DataEffects;

public sealed class PreloadAndDelayTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly Globals globals;

    public PreloadAndDelayTests()
    {
        BlueprintDB.NameToBlueprintMap.Clear();
        // Empty templates are enough, since the tests check that a name was loaded and not what it
        // builds.
        foreach (var n in new[] { "Pre_A", "Pre_B", "Pre_C", "Pre_D" }) Templates.Register(n, _ => { });
        globals = Globals.Instance!;
    }

    public override void Dispose()
    {
        host.Dispose();
        BlueprintDB.NameToBlueprintMap.Clear();
        base.Dispose();
    }

    [Fact]
    public void ScatterLoadStartsOneNamePerFrameFromTheFrameAfterTheCall()
    {
        globals.AddPreLoadObject("Pre_A");
        globals.AddPreLoadObject("Pre_B");
        // A name already waiting is not queued twice, so three calls leave two names.
        globals.AddPreLoadObject("Pre_A");
        Assert.Equal(new[] { "Pre_A", "Pre_B" }, globals.preLoadObjectQueue);

        globals.LoadCurrentObjectsFromPreList(true);
        Assert.Equal(2, globals.preLoadObjectQueue.Count);   // nothing in the calling frame
        host.Step();
        Assert.Equal(new[] { "Pre_B" }, globals.preLoadObjectQueue);
        Assert.Contains("Pre_A", globals.waitAsyncLoadList);
        host.Step();
        Assert.Empty(globals.preLoadObjectQueue);
        // Taking a name off the queue only starts its load. These extra frames let the last load
        // finish and the routine end.
        host.Step(2);
        Assert.False(globals.loadObjectFromPreQueueTasklet!.IsRunning);
        Assert.Empty(globals.waitAsyncLoadList);
        Assert.True(BlueprintDB.NameToBlueprintMap.ContainsKey("Pre_A"));
        Assert.True(BlueprintDB.NameToBlueprintMap.ContainsKey("Pre_B"));
    }

    [Fact]
    public void CachedNamesAreDequeuedWithoutWaitingAndMissingNamesStillComplete()
    {
        // Fetching the blueprint puts Pre_A in the cache, so the load below has nothing to wait
        // for and it does not appear in the wait list.
        Assert.NotNull(BlueprintDB.GetBlueprint("Pre_A"));
        globals.AddPreloadObject(new[] { "Pre_A", "Nowhere_Blueprint" });
        // With false, the whole queue is drained within this call instead of one name per frame.
        globals.LoadCurrentObjectsFromPreList(false);
        Assert.Empty(globals.preLoadObjectQueue);
        Assert.Equal(new[] { "Nowhere_Blueprint" }, globals.waitAsyncLoadList);
        host.Step(2);
        Assert.Empty(globals.waitAsyncLoadList);
        Assert.Contains(Reported(), m => m.Contains("Nowhere_Blueprint"));
    }

    [Fact]
    public void ASecondScatterLoadReplacesTheFirstAndTakesUpEveryName()
    {
        globals.AddPreloadObject(new[] { "Pre_A", "Pre_B", "Pre_C" });
        globals.LoadCurrentObjectsFromPreList(true);
        var first = globals.loadObjectFromPreQueueTasklet!;
        host.Step();
        // The first run took Pre_A in its single frame. Pre_B and Pre_C remain, and Pre_D makes
        // three, which the second run takes in three frames.
        globals.AddPreLoadObject("Pre_D");
        globals.LoadCurrentObjectsFromPreList(true);
        Assert.False(first.IsRunning);
        Assert.Equal(3, globals.preLoadObjectQueue.Count);
        host.Step(3);
        Assert.Empty(globals.preLoadObjectQueue);
    }

    [Fact]
    public void TimedPreloadSpreadsTheQueueOverTheGivenSeconds()
    {
        globals.AddPreloadObject(new[] { "Pre_A", "Pre_B", "Pre_C", "Pre_D" });
        // Four names over 2 seconds leave half a second between them, or 30 frames. The first goes
        // in frame 1, so 29 frames still leave three names and 32 frames leave two; another 1.05
        // seconds covers the last two.
        globals.StartRoutine(globals.LoadObjectsFromPreListCor(2f));
        Assert.Equal(4, globals.preLoadObjectQueue.Count);
        host.Step();
        Assert.Equal(3, globals.preLoadObjectQueue.Count);
        host.Step(28);
        Assert.Equal(3, globals.preLoadObjectQueue.Count);
        host.Step(3);
        Assert.Equal(2, globals.preLoadObjectQueue.Count);
        host.StepSeconds(1.05);
        Assert.Empty(globals.preLoadObjectQueue);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DelayedActionAndASceneChange(bool abortIfSceneChanges, bool expectRun)
    {
        Scenes.Register("Delay_Next", _ => { });
        bool ran = false;
        globals.WaitThenDo(3f, () => ran = true, abortIfSceneChanges);
        // The clock keeps running across the scene change: 30 frames are half a second, and 2.4
        // more make 2.9, still short of the 3 seconds. The last 0.2 passes the mark, where the
        // abort flag decides whether the action runs.
        host.Step(30);
        Scenes.LoadScene("Delay_Next");
        host.StepSeconds(2.4);
        Assert.False(ran);
        host.StepSeconds(0.2);
        Assert.Equal(expectRun, ran);
    }

    [Fact]
    public void DelayedActionRunsAfterItsSecondsInTheSameScene()
    {
        int runs = 0;
        globals.WaitThenDo(1f, () => runs++, true);
        host.StepSeconds(0.9);
        Assert.Equal(0, runs);
        host.StepSeconds(0.2);
        Assert.Equal(1, runs);
        // Without an action there is nothing to wait for, so no routine is returned.
        Assert.Null(globals.WaitThenDo(1f, null, false));
    }
}
