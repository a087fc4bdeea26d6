/*
 * Drives the camp from loading through play and quitting to a second start on the same data
 * folder, checking that no object is lost on the way. The merge tests place three objects, drag
 * one with the pointer, quit after or during the merge, then dispose the host, reset the static
 * state and compare what comes back. The other tests record which events cause a save, and make
 * the store refuse the camp's write to follow the retry. Disposing the first host and calling
 * ResetGame must come before the second start, since the camp's state is process-wide.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The whole start path of the camp on a temporary data folder: load, play, quit, start again.</summary>
public sealed class CampSliceTests : CampSessionTest
{
    /// <summary>
    /// Hides the base helper so that the starts in this class also check the load's progress
    /// reports.
    /// </summary>
    private new HeadlessHost StartCamp(out CampSession session)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var progress = new List<float>();
        var loader = CampStartup.Begin((f, _) => progress.Add(f));
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        Assert.True(progress.Count >= CampStartup.DataSteps.Count, "the load ran over several frames");
        // Equal to its own sorted copy means the progress never goes back: 0.2, 0.2, 1 passes,
        // 0.5, 0.4, 1 does not.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        session = loader.Session!;
        host.Step(2);
        return host;
    }

    private static List<string> Picture() =>
        DrawnObject.GetSaveList().Select(o => o.KindName + "@" + o.X.ToString("F2") + "," + o.Y.ToString("F2")).Order().ToList();

    /// <summary>
    /// Sees only objects listed in their own right; what sits inside a loot orb is added by
    /// CountKept.
    /// </summary>
    private static int Count(string kind) => DrawnObject.GetSaveList().Count(o => o.KindName == kind);

    /// <summary>Objects of a kind on the board plus those kept inside loot orbs (a restored object whose cell was taken waits in an orb).</summary>
    private static int CountKept(string kind) =>
        Count(kind) + DrawnObject.GetSaveList().OfType<LootOrb>().Sum(orb =>
            orb.CustomLootBundle.BlueprintLoot.Count(n => n == kind) + orb.CustomLootBundle.InstanceLoot.Count(r => r.m_blueprintName == kind));

    [Fact]
    public void A_merge_made_with_the_mouse_is_there_after_quitting_and_starting_again_and_nothing_is_lost()
    {
        List<string> before;
        string kind, output;
        using (var host = StartCamp(out var session))
        {
            Assert.False(session.RestoredFromSave);
            var setup = CampDemo.PlaceMergeTriple(session.Board);
            Assert.NotNull(setup);
            (kind, output) = (setup!.Value.Kind, setup.Value.Output);
            // Counted after the triple is placed, so its three objects are included and a finished
            // merge shows as exactly three fewer, whatever else of that kind the camp holds.
            int kindBefore = Count(kind), outputBefore = Count(output);
            // The camera is moved and a frame run before Screen turns world points into pointer
            // positions; converted earlier, they would belong to the old view.
            session.Camera.CenterAt(setup.Value.Drop.X, setup.Value.Drop.Y);
            host.Step();
            host.Pointer.Drag(Screen(setup.Value.From), Screen(setup.Value.Drop), 12);
            host.Step(14);
            // The new object alone is not enough: the picture is taken only once the session is no
            // longer busy, so it shows a settled board.
            host.StepUntil(() => Count(output) == outputBefore + 1 && !CampSession.IsBusy, 600, "the merge to finish");
            Assert.Equal(kindBefore - 3, Count(kind));
            before = Picture();
            host.RequestQuit();                             // the window's close
            host.Step(2);
            Assert.True(host.Engine.HasQuit, "the close quits");
            Assert.True(session.SavesWritten >= 1 && !session.LastSaveFailed);
        }
        ResetGame();
        using (var host = StartCamp(out var again))
        {
            Assert.True(again.RestoredFromSave);
            Assert.Equal(before, Picture());
            // Equal pictures could also come from a newly built camp with the same layout; this
            // flag shows that the objects came out of the save.
            Assert.All(DrawnObject.GetSaveList(), o => Assert.True(o.LoadedFromSave, o + " was not restored"));
            Assert.Contains(before, p => p.StartsWith(output + "@", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_merge_loses_none_of_its_objects()
    {
        string kind, output;
        int kindBefore, outputBefore;
        using (var host = StartCamp(out var session))
        {
            var setup = CampDemo.PlaceMergeTriple(session.Board);
            Assert.NotNull(setup);
            (kind, output) = (setup!.Value.Kind, setup.Value.Output);
            (kindBefore, outputBefore) = (Count(kind), Count(output));
            session.Camera.CenterAt(setup.Value.Drop.X, setup.Value.Drop.Y);
            host.Step();
            host.Pointer.Drag(Screen(setup.Value.From), Screen(setup.Value.Drop), 12);
            // Waits for the pointer's queued frames to run out as well, so the quit interrupts the
            // merge and not the drag.
            host.StepUntil(() => CampSession.IsBusy && host.Backend.QueuedFrames == 0, 120, "the merge to start");
            host.Step(2);                                   // partners are sliding now
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
        }
        ResetGame();
        using (var again = StartCamp(out _))
        {
            int kindAfter = CountKept(kind), outputAfter = CountKept(output);
            // Either the merge finished before the save (three in, one out) or its three inputs are all still kept:
            // the master sat on a partner's cell, so one of them may come back inside a loot orb.
            bool merged = kindAfter == kindBefore - 3 && outputAfter == outputBefore + 1;
            // With 5 inputs and 1 output before, 2 and 2 means merged and 5 and 1 means kept. A
            // result such as 4 and 1 fits neither and fails as a lost object.
            bool kept = kindAfter == kindBefore && outputAfter == outputBefore;
            Assert.True(merged || kept, $"{kind}: {kindBefore} -> {kindAfter}, {output}: {outputBefore} -> {outputAfter}");
        }
    }

    [Fact]
    public void The_camp_saves_on_pause_focus_loss_window_close_and_every_minute()
    {
        using var host = StartCamp(out var session);
        var reasons = new List<(string, bool)>();
        session.Saved += (r, ok) => reasons.Add((r, ok));
        // Each change gets a frame of its own. Resuming and regaining focus must add no entry,
        // because the list is compared whole and in order below.
        host.SetPaused(true); host.Step(); host.SetPaused(false); host.Step();
        host.SetFocused(false); host.Step(); host.SetFocused(true); host.Step();
        // Just past one interval, so that a single autosave is recorded.
        host.StepSeconds(CampSession.AutoSaveSeconds + 1);
        host.RequestQuit();
        host.Step();
        Assert.Equal(new[] { ("pause", true), ("focus lost", true), ("autosave", true), ("quit", true) }, reasons);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_kept_and_retried_until_it_is()
    {
        using var host = StartCamp(out var session);
        var store = (VxSyncManagerSQLite)VxSyncManager.Instance!;
        bool failing = true;
        // The lambda captures the local variable, so setting failing to false later lets writes
        // through without touching the store again. Only the camp's own record is refused.
        store.FailWriteOf = id => failing && id == VxSaveLoad.CAMP_ID;
        var moved = DrawnObject.GetSaveList().First(o => o.RequiresCellPlacement);
        moved.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        var expected = Picture();

        Assert.False(session.SaveNow("test"));
        Assert.True(session.LastSaveFailed);
        Assert.Contains(host.Log, l => l.Level == global::Korvane.Engine.LogLevel.Error && l.Message.Contains("trying again"));
        failing = false;
        host.StepSeconds(CampSession.RetrySeconds + 1);
        Assert.False(session.LastSaveFailed);
        host.RequestQuit();
        host.Step();
        // Disposed by hand because the using declaration would keep this host alive until the
        // method ends, past the second start. It is disposed again there, so Dispose has to bear a
        // second call.
        host.Dispose();

        ResetGame();
        using var again = StartCamp(out _);
        Assert.Equal(expected, Picture());
    }
}
