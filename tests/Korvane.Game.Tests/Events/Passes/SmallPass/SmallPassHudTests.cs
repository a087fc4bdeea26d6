/*
 * Drives the small pass's HUD button inside a headless camp session and reads back the nodes,
 * labels and popups it leaves behind. Each test starts through CampWithPass, which registers a
 * lion or cow pass running from an hour ago to two days ahead, then steps the host so the button
 * can refresh. Time moves by the host's steps, so an assertion belongs after the step that lets
 * its change happen. The managers and their replaceable delegates are static, so Reset runs both
 * before and after a test.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Passes.SmallPass;

/// <summary>The small pass's HUD button in the camp: its gate, its icon, the stepped points bar, its automatic opening and the offline press.</summary>
public sealed class SmallPassHudTests : CampSessionTest
{
    public SmallPassHudTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Clears the static pass state and puts ClockSynced back to the real clock check. Without it,
    /// the offline test's false would carry over into whichever test runs next.
    /// </summary>
    private static void Reset()
    {
        ActivityStandIns.ResetForTests();
        SmallPassCheckManager.ResetForTests();
        SmallPassCheckManager.ResetSeamsForTests();
        Component_Vitr_SmallPassCheckHudButton.ClockSynced = static () => ClockTrust.IsTrusted();
    }

    private (HeadlessHost Host, InLevel_UIEventHandler Hud, Component_Vitr_SmallPassCheckHudButton Button) CampWithPass(bool lion = true)
    {
        var host = StartCamp(out _);
        var hud = InLevel_UIEventHandler.Current!;
        // No guide step is active and the fog area check answers false, so neither decides what
        // the button does here.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        SmallPassCheckManager.FogAreaJOnBoard = () => false;
        var pass = lion ? SmallPassCreationData.SmallPassCheckData_Lion() : SmallPassCreationData.SmallPassCheckData_Cow();
        var now = VxDate.ServiceUtcTime;
        pass.ID = "hud";
        pass.StartDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(-1));
        pass.EndDateTimestamp = TimeUtils.ToEpochSeconds(now.AddDays(2));
        pass.ExtraDateTimestamp = TimeUtils.ToEpochSeconds(now.AddDays(3));
        Assert.True(VxEventManager.OnNewEventSuccess(pass));
        host.StepSeconds(1.2);
        return (host, hud, hud.SmallPassHudButton!);
    }

    [Theory]
    [InlineData(true, "Icon_Small_Pass_Lion")]
    [InlineData(false, "Icon_Small_Pass_Cow")]
    public void The_button_shows_with_a_pass_and_names_its_icon_by_the_pass_kind(bool lion, string icon)
    {
        var (host, hud, button) = CampWithPass(lion);
        using var _ = host;
        Assert.True(hud.SmallPassButton!.ActiveSelf);
        Assert.Equal(icon, button.HotRenewalSprite!.SpriteName);
        Assert.Equal(" 0/30", button.ProgressLabel!.Text);

        // The gate is a static flag, so the finally block turns it on again even when the
        // assertion fails.
        HudFeatures.SmallPass = false;
        try
        {
            host.StepSeconds(1.2);
            Assert.False(hud.SmallPassButton.ActiveSelf); // the feature gate hides it
        }
        finally { HudFeatures.SmallPass = true; }
    }

    [Fact]
    public void The_bar_counts_up_in_steps_then_shows_the_points_and_the_first_claimable_reward_opens_the_window_once()
    {
        var (host, _, button) = CampWithPass();
        using var __ = host;
        // The saved progress must agree with the bar's target, because the end of the count also
        // looks for a claimable reward.
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = 40;
        // Counts from 0 to 40 of 80: 0.3 s in, the label is still changing; after 1.3 s it rests
        // at 40/80 and the slider at 40 / 80 = 0.5.
        button.SetUpdateSmallpassProgressBar(0, 40, 80);
        host.StepSeconds(0.3);
        Assert.DoesNotContain(" ", button.ProgressLabel!.Text); // mid-count: no leading space
        host.StepSeconds(1.0);
        Assert.Equal(" 40/80", button.ProgressLabel.Text);
        Assert.Equal(0.5f, button.Slider!.Value, 3);
        Assert.Equal(1, SmallPassCheckManager.IsFirstRewardCanClaim);
        Assert.Equal(SmallPassCheckManager.WindowTemplate, PopupManager.Instance!.GetLastPopupName());
    }

    [Fact]
    public void Offline_the_button_shows_its_mask_and_a_press_opens_the_offline_notice()
    {
        var (host, _, button) = CampWithPass();
        using var __ = host;
        Component_Vitr_SmallPassCheckHudButton.ClockSynced = () => false;
        host.Step();
        Assert.True(button.MaskObject!.ActiveSelf && button.WifiObject!.ActiveSelf);
        Component_Vitr_SmallPassCheckHudButton.Pressed();
        host.Step();
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance!.GetLastPopupName());
    }
}
