/*
 * Drives the cloud save dialogs in a booted game with no server configured and checks their texts,
 * their buttons and the gem bonus. Some tests pass hand-made metadata straight to the text helpers
 * of CloudDialogs; the others open a dialog, fetch it with Top and press its buttons through its
 * handlers. Top steps the host before it looks, so a dialog has to be opened first and fetched
 * after. The language, the compatibility hook and the gem balance outlive a single dialog, so
 * tests restore them or measure against a value read beforehand.
 */
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>The cloud dialogs over a game booted without a server: what they show, the bonus flow and the upload dialog's outcome.</summary>
public sealed class CloudDialogTests : BootTest
{
    // The dialogs' own order is the point: nothing comes up beside them by itself.
    public CloudDialogTests() => AutomaticPopups = false;

    public override void Dispose()
    {
        // The hook is static, so a handler left in it would reach into the next test.
        VxCloudSaveManager.VerifySaveCompatibility = null;
        base.Dispose();
    }

    private PopupManager Popups => PopupManager.Instance!;

    /// <summary>
    /// The 20 steps give a dialog just opened or uncovered time to become the current one. IsType
    /// wants the exact type, so a derived dialog fails as well as a missing one.
    /// </summary>
    private T Top<T>() where T : Popup
    {
        Host.Step(20);
        return Assert.IsType<T>(Popups.CurrentlyShowingPopup);
    }

    private static VxSaveMetaData Meta(int stars, int power) => new() { stars = stars, ravoviduPower = power, appVersion = "0.1" };

    [Theory]
    [InlineData("English", "12/25/2026 at 3:40 PM", "2 days ago", "1 minute ago")]
    [InlineData("German", "25.12.2026 um 15:40", "vor 2 Tagen", "vor 1 Minute")]
    [InlineData("Turkish", "25.12.2026 15:40", "2 gün önce", "1 dakika önce")]
    public void A_saves_date_and_how_long_ago_it_synced_read_in_the_players_language(string language, string when, string days, string minute)
    {
        StartHost();
        Assert.True(LocalizationManager.SetLanguage(language));
        // The language is global, so the finally block restores English even when an assertion
        // fails.
        try { DateAndAgo(when, days, minute); }
        finally { LocalizationManager.SetLanguage("English"); }
    }

    private static void DateAndAgo(string when, string days, string minute)
    {
        var at = new DateTime(2026, 12, 25, 15, 40, 0);
        var meta = Meta(3, 4);
        // Uses the machine's own offset for that very date, so the local time reads 15:40 in
        // whatever time zone the test runs.
        meta.date = new DateTimeOffset(at, TimeZoneInfo.Local.GetUtcOffset(at));
        // Some systems put a narrow or no-break space before "PM"; a reader sees a space.
        static string Plain(string s) => s.Replace('\u202F', ' ').Replace('\u00A0', ' ');
        Assert.Equal(when, Plain(CloudDialogs.When(meta)));
        // 49 hours is 2 days and 1 hour, and 90 seconds is a minute and a half. The expected texts
        // keep only the largest unit, rounded down, and cover both a plural and a singular.
        Assert.Equal(days, Zarvo.Framework.Core.TimeFormatUtils.AsElapsed(TimeSpan.FromHours(49)));
        Assert.Equal(minute, Zarvo.Framework.Core.TimeFormatUtils.AsElapsed(TimeSpan.FromSeconds(90)));
        // Catches a label that shows its term key, such as Script/CurrentGame, in place of a text.
        Assert.DoesNotContain("Script/", CloudDialogs.LevelText(meta) + CloudDialogs.StarsText(meta) + CloudDialogs.CampPointsText(meta), StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers are cloud stars, cloud power, local stars and local power. In the first row the
    /// local side leads in stars, 12 to 10, but trails in power, 40 to 50, so neither header
    /// carries the mark.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 12, 40, false, false)]   // the measures disagree: neither side is marked
    [InlineData(10, 40, 12, 50, false, true)]    // the local side is ahead on both
    [InlineData(30, 60, 12, 50, true, false)]    // the cloud side is ahead on both
    [InlineData(12, 50, 12, 50, false, false)]   // equal
    public void The_side_ahead_on_both_stars_and_power_is_marked_as_the_most_progress(int cs, int cp, int ls, int lp, bool cloudMarked, bool localMarked)
    {
        StartHost();
        var (cloud, local) = CloudDialogs.Headers(Meta(cs, cp), Meta(ls, lp));
        var most = CloudDialogs.T("Script/CloudSave_SaveFound_MostProgress");
        Assert.Equal(cloudMarked, cloud.Contains(most, StringComparison.Ordinal));
        Assert.Equal(localMarked, local.Contains(most, StringComparison.Ordinal));
        Assert.StartsWith(CloudDialogs.T("Script/CurrentGame"), local, StringComparison.Ordinal);
    }

    [Fact]
    public void Offline_the_settings_say_a_server_is_needed_and_the_upload_dialog_reports_nothing_went_up()
    {
        BootToCamp();
        Assert.False(BackendEndpoints.IsOnline);
        HUD_Button_CloudSettings.OpenSettings();
        var settings = Top<Modal_CloudSaveSettings>();
        Assert.Equal(CloudDialogs.T("Dialogs/Cloud_Settings_NeedsServer"), settings.Label_Subheader_Connection_Info!.Text);
        Assert.False(settings.Container_NotConnected_Facebook!.ActiveSelf);
        Assert.False(settings.SaveButton!.ActiveSelf);
        Assert.False(settings.Container_FirstTimeGemBonus!.ActiveSelf);
        Assert.True(settings.Container_NotConnected_Generic!.ActiveSelf);

        // The camp upload with cloud save off: the camp is saved, the failure texts and Okay show, nothing waits.
        settings.OnClickSaveButton();
        var upload = Top<Modal_CloudSaveUpload>();
        Host.StepSeconds(0.5);
        Assert.False(upload.Succeeded);
        Assert.Equal(CloudDialogs.T("Dialogs/Cloud_Saving_Tips_Failed_Title"), upload.TitleLabel!.Text);
        Assert.True(upload.OkButton!.ActiveSelf);
        upload.Close();
        Host.Step(20);
        // Being offline is an expected state, so the failed upload may show in the dialog but must
        // not be logged as an error.
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Length > 0);
    }

    [Fact]
    public void The_connected_message_comes_first_and_closing_the_gem_message_pays_once_across_two_flows_and_a_restart()
    {
        BootToCamp();
        int premium = Currencies.Premium, called = 0;
        // Two flows overlap: both stack their connected and gem messages before either is closed.
        Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(() => called++);
        Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(() => called++);
        var headers = new List<string>();
        // Two flows of two dialogs make four passes. The even ones close a connected message by
        // its button, the odd ones a gem message.
        for (int i = 0; i < 4; i++)
        {
            var dialog = Top<Component_Vitr_ModalDialog1ButtonPlain>();
            headers.Add(dialog.Header!.Text);
            if (i % 2 == 0) dialog.MainButtonPressed(); else dialog.Event_CloseBoxPressed();   // the gem message is closed by its X
        }
        var connected = CloudDialogs.T("Script/Cloud_Modal_ConnectFB_Success_Header");
        Assert.Equal(connected, headers[0]);
        Assert.Contains("+100", headers[1], StringComparison.Ordinal);
        // Both gem messages have been closed by now, yet the balance has risen by one bonus. The
        // callback still ran for each flow, hence 2.
        Assert.Equal(premium + VxCloudSaveBonus.FirstTimeConnectGemBonus, Currencies.Premium);
        Assert.Equal(2, called);
        Assert.True(VxCloudSaveBonus.CollectedFirstTimeGemBonus);

        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        // Read again after the restart, so that nothing the restart itself did to the balance is
        // blamed on the third flow.
        int after = Currencies.Premium;
        Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(() => called++);
        var only = Top<Component_Vitr_ModalDialog1ButtonPlain>();
        Assert.Equal(connected, only.Header!.Text);
        only.MainButtonPressed();
        Host.Step(20);
        // With the bonus already collected, no gem message follows the connected one, but the flow
        // still runs its callback, which brings the count to 3.
        Assert.False(only.IsVisible);
        Assert.Equal(0, Popups.ActivitiesPopupCount);
        Assert.Equal(after, Currencies.Premium);
        Assert.Equal(3, called);
    }
}
