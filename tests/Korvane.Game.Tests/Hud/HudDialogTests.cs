using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Popups;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The battery dialog, the slider notches, the rate dialog and the rate-app service.</summary>
public sealed class HudDialogTests : PopupTest
{
    private readonly LocalRateAppPlatform store = new();
    private readonly RateAppService rate;

    public HudDialogTests()
    {
        Modal_Battery.IsHighPerformance = true;
        Application.TargetFrameRate = 60;
        Zarvo.Korvane.Tests.Analytics.ServiceEvents.Start();
        WorldMap_UIEventHandler.RateButtonShown = true;
        rate = RateAppService.Current = new RateAppService(store) { CurrentVersion = () => "1.0" };
        Modal_Battery.Register();
        Component_Vitr_ModalRateApp.Register();
    }

    public override void Dispose()
    {
        Modal_Battery.IsHighPerformance = true;
        Game.GameState = GameStateID.GameLoad;
        RateAppService.Current = null!;
        base.Dispose();
    }

    private T Open<T>(string template, PopupDefinition? d = null) where T : Popup
    {
        Manager.ShowPopup(d ?? new PopupDefinition(template), PopupAdditionMode.STACK);
        host.Step(20);
        return Assert.IsType<T>(Manager.CurrentlyShowingPopup);
    }

    // ------------------------------------------------------------------ battery

    [Theory]
    [InlineData(true, false, true, 60)]    // toggled, then X: nothing changes
    [InlineData(true, true, false, 30)]    // toggled, then Okay: battery saving at once
    [InlineData(false, true, true, 60)]    // Okay without a change
    public void The_battery_dialog_changes_the_frame_rate_only_on_okay(bool toggle, bool okay, bool highAfter, int fpsAfter)
    {
        var dialog = Open<Modal_Battery>(Modal_Battery.Template);
        Assert.True(dialog.m_performanceToggle!.isOn);
        Assert.Equal((Modal_Battery.FillLow, Modal_Battery.FillHigh), (dialog.Battery_Label!.Text, dialog.FPS_Label!.Text));
        Assert.Equal(Modal_Battery.OutlineOn, dialog.Label_Performance!.EffectColor);

        if (toggle)
        {
            dialog.m_performanceToggle.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.Equal((Modal_Battery.FillHigh, Modal_Battery.FillLow), (dialog.Battery_Label.Text, dialog.FPS_Label.Text));
            Assert.Equal(Modal_Battery.OutlineOff, dialog.Label_Performance.EffectColor);
            Assert.Equal(60, Application.TargetFrameRate);   // not before Okay
        }
        if (okay) dialog.Event_OkayPressed(); else dialog.Event_XPressed();
        host.Step(20);

        Assert.False(dialog.IsVisible);
        Assert.Equal(highAfter, Modal_Battery.IsHighPerformance);
        Assert.Equal(fpsAfter, Application.TargetFrameRate);
        Assert.Equal(highAfter ? 1f : 0f, Modal_Battery.GetPerformanceAsFloat());
        Assert.Equal(highAfter, dialog.m_performanceToggle.isOn);   // X puts the switch back too
        var expected = (toggle ? new[] { "ModalBattery/Performance" } : []).Append(okay ? "ModalBattery/Okay" : "ModalBattery/X");
        Assert.Equal(expected, Zarvo.Korvane.Tests.Analytics.ServiceEvents.Ui);
        if (okay) Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Info), l => l == "Setting Target FPS to: " + fpsAfter);
    }

    [Fact]
    public void A_reopened_battery_dialog_shows_the_stored_choice()
    {
        Modal_Battery.InitPerformanceWithFloat(0);
        var dialog = Open<Modal_Battery>(Modal_Battery.Template);
        Assert.False(dialog.m_performanceToggle!.isOn);
        Assert.Equal(Modal_Battery.FillHigh, dialog.Battery_Label!.Text);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(float.NaN, true)]   // an unreadable stored ratio keeps the default
    public void The_stored_ratio_turns_high_performance_on_from_one_half(float stored, bool high)
    {
        Modal_Battery.IsHighPerformance = !high;
        Modal_Battery.InitPerformanceWithFloat(stored);
        Assert.Equal(high, Modal_Battery.IsHighPerformance);
    }

    [Theory]
    [InlineData(0f, 30, 17, 5)]
    [InlineData(1f / 6f, 35, 15, 7)]
    [InlineData(1f / 3f, 40, 13, 9)]
    [InlineData(0.5f, 45, 11, 11)]
    [InlineData(2f / 3f, 50, 9, 13)]
    [InlineData(5f / 6f, 55, 7, 15)]
    [InlineData(1f, 60, 5, 17)]
    [InlineData(0.50009f, 45, 11, 11)]   // within the tolerance
    public void Slider_notches_give_their_frame_rate_and_gauge_fills(float value, int fps, int battery, int frames)
    {
        var notch = BatterySliderNotch.GetNotchForSliderValue(value);
        Assert.Equal(fps, notch.FPS_Target);
        Assert.Equal(new string('I', battery), notch.BatteryLabelFill);
        Assert.Equal(new string('I', frames), notch.FPSLabelFill);
        Assert.Empty(Reported());
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_value_between_notches_is_reported_and_gives_the_last_notch(float value)
    {
        Assert.Equal(60, BatterySliderNotch.GetNotchForSliderValue(value).FPS_Target);
        Assert.Equal(["Could not find a matching BatterySliderNotch for slider value: " + value], Reported());
        Assert.Equal(BatterySliderNotch.k_SLIDER_NOTCH_COUNT, BatterySliderNotch.Notches.Count);
    }

    // ------------------------------------------------------------------ rate dialog

    [Fact]
    public void Tapping_a_star_lights_the_stars_up_to_it_and_every_opening_starts_at_five()
    {
        var dialog = Open<Component_Vitr_ModalRateApp>(Component_Vitr_ModalRateApp.Template);
        Assert.All(dialog.highestStars, s => Assert.True(s.ActiveSelf));
        dialog.starBtns[2].OnClick.Invoke();
        Assert.Equal(3, dialog.currentStarCount);
        Assert.Equal([true, true, true, false, false], dialog.highestStars.Select(s => s.ActiveSelf));
        dialog.starBtns[0].OnClick.Invoke();
        Assert.Equal([true, false, false, false, false], dialog.highestStars.Select(s => s.ActiveSelf));

        dialog.Event_Button_RemindMe();
        host.Step(20);
        var again = Open<Component_Vitr_ModalRateApp>(Component_Vitr_ModalRateApp.Template);
        Assert.Same(dialog, again);
        Assert.Equal(5, again.currentStarCount);
        Assert.All(again.highestStars, s => Assert.True(s.ActiveSelf));
    }

    public enum Answer { Yes, No, RemindMe, CloseBox, Back }

    [Theory]
    [InlineData(Answer.Yes, "RateApp/Yes", true, false, false, 1)]
    [InlineData(Answer.No, "RateApp/No", false, true, false, 0)]
    [InlineData(Answer.RemindMe, "RateApp/RemindMe", false, false, true, 0)]
    [InlineData(Answer.CloseBox, "RateApp/RemindMe", false, false, true, 0)]
    [InlineData(Answer.Back, "RateApp/RemindMe", false, false, true, 0)]
    public void Each_answer_tells_the_service_only_that_answer(Answer answer, string uiEvent, bool rated, bool declined, bool reminder, int storeOpenings)
    {
        Game.GameState = GameStateID.WorldMap;
        var dialog = Open<Component_Vitr_ModalRateApp>(Component_Vitr_ModalRateApp.Template);
        dialog.OnClickStar(2);   // the stars change no answer
        switch (answer)
        {
            case Answer.Yes: dialog.Event_Button_Yes(); break;
            case Answer.No: dialog.Event_Button_No(); break;
            case Answer.RemindMe: dialog.Event_Button_RemindMe(); break;
            case Answer.CloseBox: dialog.Event_CloseBoxPressed(); break;
            case Answer.Back: PressBack(); break;
        }
        host.Step(20);

        Assert.False(dialog.IsVisible);
        Assert.Equal([uiEvent], Zarvo.Korvane.Tests.Analytics.ServiceEvents.Ui);
        Assert.Equal(rated, rate.IsVersionRated());
        Assert.Equal(declined, rate.HasDeclined);
        Assert.Equal(reminder, rate.RemindAfter is not null);
        if (reminder) Assert.Equal(VxDate_UtcNow().Add(RateAppService.RemindDelay), rate.RemindAfter!.Value, TimeSpan.FromSeconds(2));
        Assert.Equal(storeOpenings, store.StorePageOpenings);
        Assert.Equal(!(rated || declined), WorldMap_UIEventHandler.RateButtonShown);
        Assert.False(rate.ShouldPrompt);
        Assert.Empty(Reported());
    }

    private static DateTime VxDate_UtcNow() => Zarvo.Framework.Core.VxDate.UtcNow;

    [Fact]
    public void Answering_outside_the_world_map_is_reported_and_still_counts()
    {
        Game.GameState = GameStateID.InLevel;
        var dialog = Open<Component_Vitr_ModalRateApp>(Component_Vitr_ModalRateApp.Template);
        dialog.Event_Button_No();
        Assert.Equal(["The rate button was pressed outside the world map."], Reported());
        Assert.True(WorldMap_UIEventHandler.RateButtonShown);
        Assert.True(rate.HasDeclined);
    }

    [Fact]
    public void The_prompt_waits_out_a_reminder_and_a_new_version_asks_again()
    {
        Assert.True(rate.ShouldPrompt);
        rate.UserWantsReminderLater();
        Assert.False(rate.ShouldPrompt);
        host.Clock.Advance(RateAppService.RemindDelay - TimeSpan.FromMinutes(1));
        Assert.False(rate.ShouldPrompt);
        host.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(rate.ShouldPrompt);

        rate.UserWantsToRate();
        Assert.True(rate.IsVersionRated());
        Assert.Null(rate.RemindAfter);
        rate.CurrentVersion = () => "1.1";
        Assert.False(rate.IsVersionRated());
        Assert.True(rate.ShouldPrompt);

        // A stored reminder that cannot be read holds nothing back.
        Preferences.SetString(RateAppService.RemindAfterKey, "not a time");
        Assert.Null(rate.RemindAfter);
        Assert.True(rate.ShouldPrompt);
    }

    [Fact]
    public void The_hud_does_not_ask_again_for_a_rated_version()
    {
        InLevel_UIEventHandler.ShowRateAppModal();
        host.Step(20);
        var dialog = Assert.IsType<Component_Vitr_ModalRateApp>(Manager.CurrentlyShowingPopup);
        dialog.Event_Button_Yes();
        host.Step(20);
        ErrorReporting.ResetForTests();

        InLevel_UIEventHandler.ShowRateAppModal();
        host.Step(20);
        Assert.Equal(["This version has already been rated, but something requested showing the Rate Modal."], Reported());
#if DEBUG
        Assert.True(dialog.IsVisible);
#else
        Assert.False(dialog.IsVisible);
        Assert.False(Manager.AreAnyPopupsShowing);
#endif
    }
}
