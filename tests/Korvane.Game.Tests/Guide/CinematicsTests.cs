/*
 * Tests the cinematics table and the controller that plays its rows. Table tests feed
 * tab-separated text to the loader and read the static definitions back. Controller tests start a
 * row on a headless host, step time, and check four things together: the bars, the zoom lock, the
 * HUD calls and the number of times the end action ran. A start locks the zoom and hides the HUD,
 * and the end must undo both exactly once, whether it comes from a timer, a direct call or the OK
 * button.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>Cinematics: the table, the bars and their end, refusals that change nothing, takeovers ended by OK.</summary>
public sealed class CinematicsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Holds each value passed to ShowHud in order, so [false, true] means hidden once and shown
    /// again once.
    /// </summary>
    private readonly List<bool> hud = new();

    public CinematicsTests()
    {
        CinematicsData.CinematicsDefinitions.Clear();
        VxCinematicController.ShowHud = hud.Add;
        InputManager.IsZoomDisabled = false;
    }

    public void Dispose()
    {
        CinematicsData.CinematicsDefinitions.Clear();
        VxCinematicController.ShowHud = _ => { };
        InputManager.IsZoomDisabled = false;
        host.Dispose();
    }

    [Fact]
    public void The_table_reads_its_rows_and_skips_bad_ones()
    {
        const string head = "Cinematics_ID\tScreen_Takeover_ID\tTiming\tX\tY\tZoom\tTarget\tLevel\tTransition\tDuration\tCustom\n";
        // A is loaded from its first row and its later duplicate is ignored. The other rows are
        // dropped for an empty ID, for Later, which is no timing, and for far, which is no number.
        CinematicsData.LoadData(ExcelTextDataObject.FromTsv("_Data_Cinematics", head
            + "A\t\t\t1.5\t-2\t5\t\t\t1\t2\t\n"
            + "B\t\tAfter\t0\t0\t0\t\t\t0\t0\ttower_unlock_camp\n"
            + "\t\tBefore\t0\t0\t0\t\t\t0\t0\t\n"
            + "C\t\tLater\t0\t0\t0\t\t\t0\t0\t\n"
            + "D\t\tBefore\tfar\t0\t0\t\t\t0\t0\t\n"
            + "A\t\tAfter\t9\t9\t0\t\t\t0\t0\t\n"));
        // Sorted because a dictionary promises no order of its keys.
        Assert.Equal(["A", "B"], CinematicsData.CinematicsDefinitions.Keys.OrderBy(k => k));
        var a = CinematicsData.Get("A")!;
        Assert.Equal((CinematicsData.Timing.Before, 1.5f, -2f, 5f, 2f), (a.CinematicsTiming, a.ScreenPositionX, a.ScreenPositionY, a.Zoom, a.CinematicDuration));
        Assert.Equal(CinematicsData.Timing.After, CinematicsData.Get("B")!.CinematicsTiming);
    }

    /// <summary>
    /// The short 0.2 s transition lets the tests see the bars fully in after a fraction of a
    /// second.
    /// </summary>
    private static CinematicsData Row(float duration, string target = "", string takeover = "") =>
        new() { ID = "R", ScreenPositionX = 2, TransitionDuration = 0.2f, CinematicDuration = duration, TargetName = target, screenTakeoverId = takeover };

    [Fact]
    public void A_cinematic_slides_its_bars_in_and_out_and_its_end_runs_once_however_often_asked()
    {
        var c = VxCinematicController.Here()!;
        int done = 0;
        Assert.True(c.TryStartCinematic(Row(0.5f), () => done++));
        Assert.True(InputManager.IsZoomDisabled);
        Assert.Equal([false], hud);
        host.StepSeconds(0.4);
        Assert.Equal(1f, c.BarProgress);
        // Called twice while the row's own 0.5 s are still running, so two requests and a pending
        // timer compete for a single end.
        c.EndCinematic(0);
        c.EndCinematic(0);
        host.StepSeconds(1);
        Assert.False(c.IsInCinematic);
        Assert.Equal(0f, c.BarProgress);
        Assert.Equal(1, done);
        Assert.Equal([false, true], hud);
        Assert.False(InputManager.IsZoomDisabled);
        // A call after the end finds nothing running and must not repeat the action or the HUD
        // call.
        c.EndCinematic(0);
        host.StepSeconds(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_second_start_is_refused_before_anything_changes_and_the_first_action_still_runs()
    {
        var c = VxCinematicController.Here()!;
        var ran = new List<string>();
        Assert.True(c.TryStartCinematic(Row(0.3f), () => ran.Add("first")));
        Assert.False(c.TryStartCinematic(Row(0.3f), () => ran.Add("second")));
        // The overload that takes a position obeys the same refusal as the one that takes a row.
        Assert.False(c.TryStartCinematic(new Vector3(1, 1, 0), null, false, 1, 0));
        host.StepSeconds(3);
        Assert.Equal(["first"], ran);
    }

    [Fact]
    public void A_row_without_a_duration_still_ends_and_a_missing_target_changes_nothing()
    {
        var c = VxCinematicController.Here()!;
        int done = 0;
        // The target is looked up before the zoom is locked or the HUD hidden, so a failed start
        // leaves nothing to undo.
        Assert.False(c.TryStartCinematic(Row(1, target: "Nowhere"), () => done++));
        Assert.False(c.IsInCinematic || InputManager.IsZoomDisabled);
        Assert.Empty(hud);

        Assert.True(c.TryStartCinematic(Row(0), () => done++));
        // A duration of 0 falls back to DefaultDuration, so the wait is twice that plus 2 s to
        // leave room for both transitions.
        host.StepSeconds(VxCinematicController.DefaultDuration * 2 + 2);
        Assert.False(c.IsInCinematic);
        Assert.Equal(1, done);
        Assert.Equal([false, true], hud);
    }

    [Fact]
    public void A_takeover_waits_for_OK_which_runs_the_stored_action()
    {
        var c = VxCinematicController.Here()!;
        int done = 0;
        Assert.True(c.TryStartCinematic(Row(0, takeover: VxCinematicController.TutorialMergeTakeover), () => done++));
        Assert.True(c.IsTakeoverShowing);
        // Ten seconds pass without an end, because a takeover does not run on a timer.
        host.StepSeconds(10);
        Assert.Equal(0, done);
        c.OnOKClicked();
        // The second click finds no takeover left, so the stored action does not run again.
        c.OnOKClicked();
        Assert.Equal(1, done);
        Assert.False(c.IsTakeoverShowing || InputManager.IsZoomDisabled);
        Assert.Equal([false, true], hud);
    }
}
