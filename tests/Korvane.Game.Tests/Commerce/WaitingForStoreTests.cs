using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// The store wait screen: it stands in for the popups while shown, and each purchase attempt has its own kill timer
/// in real time, so a stopped game clock cannot freeze it and an earlier attempt's timer cannot end a later wait.
/// </summary>
public sealed class WaitingForStoreTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly PopupLayer layer;

    public WaitingForStoreTests()
    {
        Scenes.Register("WaitProbe", _ => { });
        Scenes.Register("WaitProbe2", _ => { });
        Scenes.LoadScene("WaitProbe");
        host.Step();
        layer = PopupLayer.Ensure();
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static WaitingForStoreController Wait => WaitingForStoreController.Instance;
    private static bool Waiting => WaitingForStoreController.IsWaitingForStore;

    [Fact]
    public void Shown_it_counts_as_a_popup_hides_the_popup_layer_and_takes_its_input_and_hiding_gives_both_back_once_or_twice()
    {
        var panel = layer.Root.Node.GetComponent<UiPanel>()!;
        Assert.False(Waiting);
        Wait.ShowWaitingForStore();
        Assert.True(Waiting);
        Assert.True(layer.Manager.AreAnyPopupsShowing);
        Assert.Equal((0f, false), (panel.Alpha, layer.Root.InputEnabled));
        Assert.True(layer.Manager.IsActiveAndEnabled);          // hidden, not switched off: nothing hears a disable

        Scenes.LoadScene("WaitProbe2");                          // it outlives a change of scene
        host.Step(2);
        Assert.True(Waiting);

        Wait.HideWaitingForStore();
        Wait.HideWaitingForStore();                              // a second hide (a late timer, a failure report) changes nothing
        Assert.False(Waiting);
        Assert.False(layer.Manager.AreAnyPopupsShowing);
        Assert.Equal((1f, true), (panel.Alpha, layer.Root.InputEnabled));
    }

    [Fact]
    public void The_kill_timer_counts_real_seconds_so_a_stopped_game_clock_does_not_freeze_it()
    {
        Time.TimeScale = 0;
        Wait.ShowWaitingForStore();
        Wait.StartKillTimer();
        host.StepSeconds(14.9);
        Assert.True(Waiting);
        host.StepSeconds(0.2);
        Assert.False(Waiting);
        Assert.Equal(1f, layer.Root.Node.GetComponent<UiPanel>()!.Alpha);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l == "[STOREWAIT] Waiting for Store Timeout");
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_second_attempt_gets_its_own_timer_and_the_first_ones_cannot_take_its_wait_screen_down()
    {
        Wait.ShowWaitingForStore();
        Wait.StartKillTimer();
        host.StepSeconds(5);
        Wait.ShowWaitingForStore();                              // the second purchase starts 5 s later
        Wait.StartKillTimer();
        Assert.Equal(2, Wait.Attempt);
        host.StepSeconds(10.5);                                  // when the first timer was due
        Assert.True(Waiting);
        host.StepSeconds(4.7);
        Assert.False(Waiting);                                   // 15 s after its own start
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l.Contains("Restarting"));

        // Within one attempt a second start restarts the timer; it fires once, at the new time.
        Wait.ShowWaitingForStore();
        int fired = 0;
        Wait.StartWaitTimeout(3, () => fired++);
        host.StepSeconds(2);
        Wait.StartWaitTimeout(3, () => fired++);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l.Contains("Restarting Wait Timeout"));
        host.StepSeconds(2);
        Assert.Equal(0, fired);
        host.StepSeconds(1.2);
        Assert.Equal(1, fired);
        host.StepSeconds(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Hiding_ends_the_attempts_timer_so_it_cannot_end_the_next_wait()
    {
        Wait.ShowWaitingForStore();
        Wait.StartKillTimer();
        host.StepSeconds(3);
        Wait.HideWaitingForStore();                              // the store answered
        Assert.False(Wait.IsTimerPending);
        Wait.ShowWaitingForStore();                              // the next attempt, still in its sanctions check (no timer yet)
        host.StepSeconds(20);
        Assert.True(Waiting);
        Wait.KillTaskletsIfActive();
        Wait.HideWaitingForStore();
    }
}

/// <summary>The wait screen over the HUD: hidden and deaf to the pointer while it shows, yet never switched off.</summary>
public sealed class WaitingForStoreHudTests : Zarvo.Korvane.Tests.Popups.PopupTest
{
    [Fact]
    public void The_hud_is_hidden_and_takes_no_pointer_while_waiting_and_stays_enabled()
    {
        var hud = InLevel_UIEventHandler.Create();
        host.Step();
        var panel = hud.Root!.Node.GetComponent<UiPanel>()!;
        WaitingForStoreController.Instance.ShowWaitingForStore();
        Assert.Equal((0f, false), (panel.Alpha, hud.Root.InputEnabled));
        Assert.True(InLevel_UIEventHandler.Exists);
        Assert.True(hud.IsActiveAndEnabled);
        WaitingForStoreController.Instance.HideWaitingForStore();
        Assert.Equal((1f, true), (panel.Alpha, hud.Root.InputEnabled));
    }
}
