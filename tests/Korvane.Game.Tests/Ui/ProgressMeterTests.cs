/*
 * Runs the real meter components on a headless host and reads back their state instead of pixels.
 * A meter is attached to an anchor node and gets its bar from a template, after which host steps
 * or clock seconds drive its updates; the countdown face is mostly refreshed by hand, so that one
 * state at a time can be checked. Templates must be registered before they are instantiated by
 * name, which the small helper class at the end takes care of for the countdown face. The two
 * static time formatters are checked as plain functions, without a host.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>Bars over board objects, the countdown face, the time label and the self-running countdown bar.</summary>
public sealed class ProgressMeterTests : FrameworkTest
{
    [Fact]
    public void A_meter_floats_above_its_anchor_follows_it_feeds_its_owner_and_goes_with_its_bar()
    {
        using var host = HeadlessHost.Start();
        var board = new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
        var anchor = new SceneNode("Anchor") { Position = new Vector3(2, 3, 5) };
        var meter = new SceneNode("Owner").AddComponent<Component_ProgressMeter>()
            .Init(anchor, ProgressMeterTemplates.HealLand, 0, true, 0.5f);
        int calls = 0;
        // The callback receives the bar's own slider and label, so what it writes here can be read
        // back from the meter after a step. The label is optional, hence the null-forgiving
        // access; this meter was asked for one.
        meter.CallOnUpdate((slider, label) => { calls++; slider.Value = 0.25f; label!.Text = " 5/20"; });
        // Init places the bar without waiting for a step. The height is the anchor's 3 plus a
        // fixed 1.3 plus the 0.5 passed to Init, making 4.8, and the depth is one less than the
        // anchor's, 5 - 1 = 4.
        Assert.Equal(new Vector3(2, 4.8f, 4), meter.ProgressBar!.Position);
        Assert.Equal(Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.X, meter.BarWorldScale.X, 5);
        Assert.Same(board.InWorldUIRoot, meter.ProgressBar.Parent);

        anchor.Position = new Vector3(-1, 0, 0);
        // Moving the anchor does not move the bar by itself; the meter's update in this step
        // applies the same offsets to the new place.
        host.Step();
        Assert.Equal(new Vector3(-1, 1.3f + 0.5f, -1), meter.ProgressBar.Position);
        Assert.Equal(meter.ProgressBar.Position, meter.LastPosition);
        Assert.True(calls >= 1);
        Assert.Equal(0.25f, meter.ProgressBarSlider!.Value);
        Assert.Equal(" 5/20", meter.OptionalLabel!.Text);

        // A bar gone from under the meter takes the meter with it; a detached bar goes back to the pool and is reused.
        var bar = meter.ProgressBar;
        // The bar is kept in a local first, because its identity is compared below with the bar
        // the second meter receives.
        meter.DetachProgressBar();
        Assert.False(bar.ActiveSelf);
        var again = new SceneNode("Owner2").AddComponent<Component_ProgressMeter>().Init(anchor, ProgressMeterTemplates.HealLand, 0, true, 0);
        Assert.Same(bar, again.ProgressBar);
        // Destroying only the bar leaves its owner alive until the next update, where the meter
        // finds the bar gone and destroys itself.
        SceneNode.DestroyImmediate(again.ProgressBar!);
        host.Step();
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void A_missing_speed_up_button_is_reported_and_the_meter_keeps_working()
    {
        using var host = HeadlessHost.Start();
        // The board is never handed to Init, yet bars are hung under its in-world UI root, so one
        // has to exist first.
        new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
        var meter = new SceneNode("Owner").AddComponent<Component_ProgressMeter>().Init(new SceneNode("A"), ProgressMeterTemplates.HealLand, 0, false, 0);
        meter.TryInitSpeedUpButton(() => { });
        meter.ActivateSpeedUp();
        // The reports are compared as a whole list, so an extra message or another order fails as
        // well.
        Assert.Equal(["Calling Init for a speed up button on a progress meter that doesn't have a speed up button.",
            "Could not find the speed up button when trying to hide it."], Reported());
        host.Step();
        Assert.False(meter.IsDestroyed);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 125.7 gives 2 × 60 + 5, and 3599.9 stays at 59:59 instead of
    /// tipping into the next hour. The sign is dropped, so -65 reads like 65. The face adds hours
    /// only from 3600 seconds on and does not pad them, while the label has two-digit hours
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05", "00:02:05")]
    [InlineData(59f, "00:59", "00:00:59")]
    [InlineData(3599.9f, "59:59", "00:59:59")]
    [InlineData(3600f, "1:00:00", "01:00:00")]    // the face keeps its hours instead of reading 00:00
    [InlineData(3725f, "1:02:05", "01:02:05")]
    [InlineData(-65f, "01:05", "00:01:05")]
    public void Times_read_as_minutes_and_seconds_on_the_face_and_with_hours_on_the_label(float seconds, string face, string label)
    {
        Assert.Equal(face, ProgressMeter_TimeDown.TimeString(seconds));
        Assert.Equal(label, Component_CountDownLabel.GetTime(seconds));
    }

    [Fact]
    public void The_countdown_face_empties_at_zero_and_expires_only_below_it()
    {
        using var host = HeadlessHost.Start();
        var bar = Templates.Instantiate(ProgressMeterTemplatesTest.EnsureTimeDown())!;
        var face = bar.GetComponent<ProgressMeter_TimeDown>()!;
        face.m_duration = 0; face.m_secondsLeft = 10;
        face.Refresh();
        Assert.Equal(1f, face.m_meter!.Value);                          // no duration: a full bar
        // Exactly zero is the edge: the text and the bar are already empty, but the face has not
        // expired yet.
        face.m_duration = 100; face.m_secondsLeft = 0;
        face.Refresh();
        Assert.Equal(("", 0f, false), (face.m_label_timer!.Text, face.m_meter.Value, face.m_expired));
        face.m_secondsLeft = -0.1f;
        face.Refresh();
        Assert.True(face.m_expired);
        Assert.False(face.m_sprite_clock!.ActiveSelf);
        Assert.True(face.m_sprite_skull!.ActiveSelf);
        // With 50 of 100 seconds left a running face would be half full; the bar staying at 0
        // shows that expiry is not undone by more time.
        face.m_secondsLeft = 50;
        face.Refresh();                                                  // expired for good
        Assert.True(face.m_expired);
        Assert.Equal(0f, face.m_meter.Value);

        var killing = Templates.Instantiate(ProgressMeterTemplates.TimedownDupe)!.GetComponent<ProgressMeter_TimeDown>()!;
        // No Refresh is called here: the component's own update during the steps has to notice the
        // negative time and apply the end state, which destroys the whole meter node.
        killing.m_endState = TimeDownEndStateID.KillMeter;
        killing.m_secondsLeft = -1;
        host.Step(2);
        Assert.True(killing.Node.IsDestroyed);
    }

    [Fact]
    public void A_countdown_bar_to_a_past_time_completes_once_a_second_after_it_starts_and_skip_shows_only_with_a_handler()
    {
        using var host = HeadlessHost.Start();
        ProgressMeterTemplates.EnsureRegistered();
        var withSkip = Templates.Instantiate(ProgressMeterTemplates.InWorldCountDown)!.GetComponent<ProgressMeterInWorld>()!;
        int skipped = 0;
        // The end time is taken from the host's clock, which the test controls, so the label reads
        // exactly five minutes straight after Init, before any step.
        withSkip.Init(host.Clock.GetUtcNow().UtcDateTime.AddMinutes(5), null, () => skipped++);
        Assert.True(withSkip.skipButton!.Node.ActiveSelf);
        Assert.Equal("00:05:00", withSkip.countDown!.Text);

        var past = Templates.Instantiate(ProgressMeterTemplates.InWorldCountDown)!.GetComponent<ProgressMeterInWorld>()!;
        int done = 0;
        past.Init(host.Clock.GetUtcNow().UtcDateTime.AddDays(-30), () => done++, null);
        Assert.False(past.skipButton!.Node.ActiveSelf);
        // At 0.9 seconds the bar must still be waiting even though its end lies 30 days back; at
        // 0.9 + 0.3 = 1.2 seconds it has completed and removed itself.
        host.StepSeconds(0.9);
        Assert.Equal(0, done);
        host.StepSeconds(0.3);
        Assert.Equal(1, done);
        Assert.True(past.Node.IsDestroyed);
        // Further time must not run the callback again on the destroyed bar.
        host.StepSeconds(2);
        Assert.Equal(1, done);

        // Only about 3.2 of this bar's 300 seconds have passed, so it is still alive and its
        // handler can be invoked directly.
        withSkip.skipButton.OnClick.Invoke();
        Assert.Equal(1, skipped);
    }
}

internal static class ProgressMeterTemplatesTest
{
    /// <summary>
    /// Registers the templates before returning the name, so that a caller can pass the result
    /// straight to Instantiate.
    /// </summary>
    public static string EnsureTimeDown()
    {
        ProgressMeterTemplates.EnsureRegistered();
        return ProgressMeterTemplates.TimedownDupe;
    }
}
