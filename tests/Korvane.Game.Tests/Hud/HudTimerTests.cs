/*
 * Checks the HUD's named timers by running their pump routine alone and noting what fires on which
 * tick. The constructor builds the HUD, stops its routines and starts the pump at a known time;
 * Note then writes entries such as "once@3", the name and the whole seconds since that start.
 * Tests step to half seconds, between two ticks, so rounding cannot blur which tick a timer fired
 * on.
 */
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The HUD's named timers on the device clock, pumped once a second by the HUD's routine.</summary>
public sealed class HudTimerTests : PopupTest
{
    private readonly InLevel_UIEventHandler hud;
    private readonly DateTime start;
    private readonly List<string> fired = new();

    public HudTimerTests()
    {
        hud = InLevel_UIEventHandler.Create();
        // The HUD's own routines are stopped first, or a second pump on another phase could fire
        // the timers too.
        hud.StopAllRoutines();
        start = VxDate.UtcNow;
        hud.StartRoutine(hud.Timer());
    }

    /// <summary>A callback that notes its name and the pump tick (whole seconds since the pump started).</summary>
    private Action Note(string name) => () => fired.Add(name + "@" + (int)Math.Round((VxDate.UtcNow - start).TotalSeconds));

    [Fact]
    public void A_one_shot_timer_fires_once_on_the_tick_after_its_delay_and_a_repeating_one_every_delay_rounded_up_to_ticks()
    {
        // Delays round up to the one-second pump: 2.5 fires on tick 3, and a repeating 1.5 on
        // ticks 2, 4 and 6.
        hud.TryAddTimer("once", Note("once"), 2.5, false);
        hud.TryAddTimer("again", Note("again"), 1.5, true);
        host.StepSeconds(6.5);
        Assert.Equal(["again@2", "once@3", "again@4", "again@6"], fired);
        Assert.Equal(["again"], hud.AllTimerInfos.Select(t => t.ID));
    }

    [Fact]
    public void Removing_an_id_takes_the_older_timer_and_a_paused_timer_fires_on_the_tick_after_its_resume()
    {
        hud.TryAddTimer("twin", Note("older"), 0.5, false);
        hud.TryAddTimer("twin", Note("newer"), 0.5, false);
        // Removal takes the first timer with the id, so the newer twin survives.
        hud.TryRemoveTimer("twin");
        hud.TryAddTimer("held", Note("held"), 0.5, false);
        Assert.True(hud.TryPauseTimer("held"));
        Assert.False(hud.TryPauseTimer("nobody"));
        Assert.False(hud.TryUnPauseTimer("nobody"));
        hud.TryRemoveTimer("nobody");

        host.StepSeconds(3.5);
        Assert.Equal(["newer@1"], fired);
        // The delay ran out long ago, at 0.5 seconds, yet resuming at 3.5 fires nothing at once;
        // tick 4 does.
        Assert.True(hud.TryUnPauseTimer("held"));
        host.StepSeconds(1);
        Assert.Equal(["newer@1", "held@4"], fired);
        Assert.Empty(hud.AllTimerInfos);
    }

    [Fact]
    public void Callbacks_may_change_the_list_and_one_that_throws_is_reported_without_stopping_the_pump()
    {
        hud.TryAddTimer("self", () => { fired.Add("self"); hud.TryRemoveTimer("self"); }, 0.5, false);
        hud.TryAddTimer("broken", () => throw new InvalidOperationException("broken timer"), 0.5, true);
        hud.TryAddTimer("next", Note("next"), 0.5, false);
        // A timer added during tick 1 waits for its own delay and fires on tick 2.
        hud.TryAddTimer("adder", () => hud.TryAddTimer("late", Note("late"), 0.5, false), 0.5, false);

        host.StepSeconds(1.5);
        Assert.Equal(["self", "next@1"], fired);   // the one after a self-removed timer is not skipped
        host.StepSeconds(1);
        Assert.Equal(["self", "next@1", "late@2"], fired);
        // A repeating timer stays listed although its callback throws.
        Assert.Equal(["broken"], hud.AllTimerInfos.Select(t => t.ID));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("broken timer"));
    }

    [Fact]
    public void A_scene_change_forgets_every_timer()
    {
        hud.TryAddTimer("a", Note("a"), 1, true);
        hud.TryAddTimer("b", Note("b"), 1, false);
        hud.SceneChangeCleanup();
        host.StepSeconds(2.5);
        Assert.Empty(fired);
    }
}
