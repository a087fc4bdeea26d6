/*
 * Drives the moderation and account deletion popups through the popup manager and checks what the
 * player would see. Each test stacks a popup, steps the host so it can open or react, then calls
 * its click handlers and reads the labels, buttons and whatever popup is on top. The backend is
 * scripted: moderation calls go to an adapter that records, holds or refuses them, and deletion
 * requests go to a static hook. Clocks, codes and hooks are static delegates set in the
 * constructors or before a popup opens, so each class resets shared state in Dispose before the
 * base teardown.
 */
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Persistency.KeyValue;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Compliance.Moderation;

/// <summary>The block, report, warning and ban popups over a moderation service with a scripted backend.</summary>
public sealed class ModerationPopupTests : PopupTest
{
    private readonly ScriptedVaultrixAdapter adapter = new();
    private readonly VaultrixService service;
    /// <summary>
    /// The service's own clock, read through a lambda. No test moves it, so a second look at the
    /// same friend happens at the very second of the report.
    /// </summary>
    private long now = 1_800_000_000;
    /// <summary>
    /// The clock the ban popup counts against, separate from the service's and from host time.
    /// Stepping the host does not advance it; a test must assign it.
    /// </summary>
    private DateTimeOffset serverNow = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public ModerationPopupTests()
    {
        // The empty Delay keeps any wait the service asks for from costing real time, and the
        // fixed language does not depend on the machine running the tests.
        service = new VaultrixService(adapter) { UnixNow = () => now, Delay = (_, _) => { }, SystemLanguage = () => "English" };
        service.Inject(new PersistencyService(), new FixedUser("me"), new RecordingAnalytics());
        service.Start();
        // The locator is a process-wide instance, so it is emptied first. The popup definitions
        // carry no service, which is why it is registered under its interface here.
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IVaultrixService), service)], null);
        Modal_BlockOrReport.RegisterTemplates();
        // The lambda captures the field and not its value, so a popup that is already open sees a
        // later change to the server time.
        Modal_BanReceived.Now = () => serverNow;
    }

    public override void Dispose()
    {
        ModerationPopups.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Null when no popup is current and also when the current one is not visible, so a null here
    /// does not prove that the queue is empty.
    /// </summary>
    private Popup? Top => Manager.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    /// <summary>
    /// The name carries markup-like brackets on purpose: printed raw, they could change the colour
    /// of the label around it.
    /// </summary>
    private static VxUserModel.Friend Friend() => new() { Id = "acct-b", TellimorId = "maker-b", Name = "Bo[c][ff0000]" };

    /// <summary>
    /// Stacks the popup, gives it three steps to open and demands that exact type on top; a derived
    /// type or no popup fails. It cannot be used for a popup that closes itself straight away.
    /// </summary>
    private T Show<T>(PopupDefinition d) where T : Popup
    {
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        host.Step(3);
        return Assert.IsType<T>(Top);
    }

    [Fact]
    public void A_report_picks_the_first_reason_needs_more_than_spaces_and_shows_the_confirmation_once_the_backend_took_it()
    {
        var entry = Show<Modal_BlockOrReport>(new ModalBlockOrReportDefinition(Friend(), null));
        Assert.True(entry.reportButton!.IsEnabled);
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Block_Report_Question"), entry.actionLabel!.Text);
        entry.OnReportUserClicked();
        host.Step(3);
        var report = Assert.IsType<Modal_Report>(Top);

        // The order matters: the first row is preselected, and the press on Rows[1] further down
        // relies on offensive_camp being second.
        Assert.Equal(["inappropriate_name", "offensive_camp", "other"], report.Rows.Select(r => r._reason));
        Assert.Equal([true, false, false], report.Rows.Select(r => r.IsSelected));
        Assert.Equal("inappropriate_name", report.selectedReason);
        // The name shows in its colour, and its own brackets cannot close or open markup.
        Assert.Contains("[c][851205]Bo(c)(ff0000)[-][/c]", report.reportLabel!.Text, StringComparison.Ordinal);

        // Only spaces are discounted, not whitespace in general: four spaces leave the button
        // disabled, a single tab enables it. The placeholder follows the raw length instead, so
        // four spaces hide it although the text is not usable.
        foreach (var (detail, usable) in new[] { ("", false), ("    ", false), ("x", true), ("\t", true) })
        {
            report.OnReasonDetailChanged(detail);
            Assert.Equal(usable, report.reportButton!.IsEnabled);
            Assert.Equal(detail.Length == 0, report.detailPlaceholderLabel!.Node.ActiveSelf);
        }

        report.Rows[1].OnReasonClicked();
        report.OnReasonDetailChanged("Rude word in the camp");
        // While held, the adapter still records the call but parks its answer in Held, which lets
        // the test look at the popup between request and reply.
        adapter.Hold = true;
        report.OnReportUserClicked();
        report.OnReportUserClicked();                                 // a second press sends nothing more
        host.Step(3);
        Assert.Same(report, Top);                                     // nothing said before the backend answers
        Assert.Single(adapter.Calls);
        adapter.Held[0]();
        host.Step(5);
        Assert.IsType<Modal_ReportOkay>(Top);
        var sent = (ReportUserRequest)adapter.Calls[0].Request;
        Assert.Equal(("acct-b", "offensive_camp", "Rude word in the camp"), (sent.ReportedUserID, sent.ReportingReasonID, sent.ReportingReason));
        // The confirmation replaces the whole chain: neither the report nor the entry popup may be
        // left waiting beneath it.
        Assert.False(Manager.IsPopupQueued(Modal_Report.Template));
        Assert.False(Manager.IsPopupQueued(Modal_BlockOrReport.Template));

        // Within the day the entry offers the block only.
        ((Modal_ReportOkay)Top!).OnExitClicked();
        host.Step(3);
        var again = Show<Modal_BlockOrReport>(new ModalBlockOrReportDefinition(Friend(), null));
        Assert.False(again.reportButton!.IsEnabled);
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Block_Reporting_User_Already_Reported"), again.actionLabel!.Text);
    }

    /// <summary>
    /// The status decides whether a retry makes sense. A 429 is shown as already reported and
    /// leaves the button disabled, while a 500 is a plain failure and leaves it enabled.
    /// </summary>
    [Theory]
    [InlineData(500, "Dialogs/Report_Failed", true)]
    [InlineData(429, "Dialogs/Block_Reporting_User_Already_Reported", false)]
    public void A_refused_report_says_so_in_the_popup(int code, string term, bool canRetry)
    {
        adapter.FailWith = code;
        var report = Show<Modal_Report>(new ModalReportDefinition(Friend()));
        // The first reason is already selected, so a detail text is all this popup needs before it
        // can send.
        report.OnReasonDetailChanged("spam");
        report.OnReportUserClicked();
        host.Step(3);
        Assert.Same(report, Top);
        Assert.True(report.errorLabel!.Node.ActiveSelf);
        Assert.Equal(ScriptLocalization.GetOrTerm(term), report.errorLabel.Text);
        Assert.Equal(canRetry, report.reportButton!.IsEnabled);
    }

    [Fact]
    public void The_block_runs_its_action_only_on_confirmation()
    {
        int blocked = 0;
        var entry = Show<Modal_BlockOrReport>(new ModalBlockOrReportDefinition(Friend(), () => blocked++));
        entry.OnBlockUserClicked();
        host.Step(3);
        var confirm = Assert.IsType<Modal_BlockUnBlock>(Top);
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Block_Question"), confirm.question!.Text);
        // Three steps have passed since the block was chosen, so a zero here shows that opening
        // the question does not run the action by itself.
        Assert.Equal(0, blocked);
        confirm.OnActionButtonClicked();
        host.Step(3);
        Assert.Equal(1, blocked);
        Assert.Null(Top);
    }

    [Fact]
    public void The_warning_tells_its_reason_and_acknowledges_it_once()
    {
        service.GetUserState(null, null);
        // Forgets the calls made while fetching the state, so the count at the end covers only
        // what the warning popup causes.
        adapter.Calls.Clear();
        var state = new UserStateData("w9", false, "offensive_camp", "WARNED");
        // Puts the same warning into the service that the popup is given. The field is found by
        // its name as a string, so renaming it compiles but makes this line throw on the null
        // lookup.
        typeof(VaultrixService).GetField("userStateData", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(service, state);
        var warn = Show<Modal_ReportReceived>(new ModalReportReceivedDefinition(state));
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Report_Option5"), warn.reportReasonLabel!.Text);
        // No button is pressed: showing the popup is enough to send the acknowledgement. Other
        // calls are tolerated, but exactly one may be "informed".
        Assert.Single(adapter.Calls, c => c.Call == "informed");
    }

    /// <summary>
    /// From one hour upward the seconds are dropped: 3630 seconds read "1h 0m", whereas 3599 read
    /// "59m 59s". With a day or more, as in 93780 seconds, the days lead and the minutes stay.
    /// </summary>
    [Theory]
    [InlineData(1 * 86400 + 2 * 3600 + 3 * 60, "1d 2h 3m")]
    [InlineData(59 * 60 + 59, "59m 59s")]
    [InlineData(3600 + 30, "1h 0m")]
    public void A_timed_ban_counts_down_on_the_server_clock(long left, string shown)
    {
        var ban = Show<Modal_BanReceived>(new ModalBanReceivedDefinition(new UserStateData("b", false, "other", "BANNED", serverNow.ToUnixTimeSeconds() + left)));
        Assert.Equal(shown, ban.countDownLabel!.Text);
        Assert.Equal(ScriptLocalization.GetOrTerm("Dialogs/Report_Option_Others"), ban.reportReasonLabel!.Text);
        serverNow = serverNow.AddSeconds(left);                      // the ban ends: the popup closes at its next tick
        host.StepSeconds(1.5);
        Assert.Null(Top);
    }

    /// <summary>
    /// A permanent ban ignores its expiry: the 5 lies far in the past, yet the popup shows the
    /// infinity sign and stays. A timed ban with no expiry shows dots and does not count as ended.
    /// </summary>
    [Theory]
    [InlineData("BANNED_PERMANENTLY", 5L, "\u221E")]
    [InlineData("BANNED", null, "...")]
    public void A_ban_without_an_end_shows_so(string state, long? expire, string shown)
    {
        var ban = Show<Modal_BanReceived>(new ModalBanReceivedDefinition(new UserStateData("b", false, "", state, expire)));
        Assert.Equal(shown, ban.countDownLabel!.Text);
        Assert.Equal("", ban.reportReasonLabel!.Text);
        // Longer than the 1.5 seconds in which an ended ban closes, so a popup still open here was
        // really kept open.
        host.StepSeconds(2);
        Assert.Same(ban, Top);
    }

    [Fact]
    public void A_ban_already_over_closes_at_once()
    {
        // Shown directly because the Show helper insists on finding the popup still on top. The
        // end lies ten seconds before the server time.
        Manager.ShowPopup(new ModalBanReceivedDefinition(new UserStateData("b", false, "other", "BANNED", serverNow.ToUnixTimeSeconds() - 10)), PopupAdditionMode.STACK);
        host.Step(5);
        Assert.Null(Top);
    }
}

/// <summary>The account deletion's code popup: the code, its exact match, one press at a time, and the server's word.</summary>
public sealed class AccountDeletionPopupTests : PopupTest
{
    /// <summary>
    /// Holds the completion callbacks of the requests, so a test decides when the server answers
    /// and with what.
    /// </summary>
    private readonly List<Action<bool>> serverCalls = new();

    public AccountDeletionPopupTests()
    {
        Modal_iOSDeleteAccount.RegisterTemplates();
        // Returning true means the request was taken and the answer follows through the callback;
        // returning false means none was sent.
        Modal_iOSDeleteAccountConfirm.DeleteOnServer = done => { serverCalls.Add(done); return true; };
    }

    public override void Dispose()
    {
        ModerationPopups.ResetForTests();
        base.Dispose();
    }

    private Popup? Top => Manager.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    /// <summary>
    /// The padding matters because the typed code is compared as text: a drawn 42 is "0042", and
    /// typing "42" does not match.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(42, "0042")]
    [InlineData(9999, "9999")]
    public void The_code_always_has_four_digits(int drawn, string code) => Assert.Equal(code, Modal_iOSDeleteAccountConfirm.CodeText(drawn));

    /// <summary>
    /// Walks through the first question to the code popup. The draw hook is set before anything is
    /// shown, so the popup comes up with a known code.
    /// </summary>
    private Modal_iOSDeleteAccountConfirm Open(int code)
    {
        Modal_iOSDeleteAccountConfirm.DrawCode = () => code;
        Manager.ShowPopup(Modal_iOSDeleteAccount.Template, PopupAdditionMode.STACK);
        host.Step(3);
        Assert.IsType<Modal_iOSDeleteAccount>(Top).OnClickConfirm();
        host.Step(3);
        return Assert.IsType<Modal_iOSDeleteAccountConfirm>(Top);
    }

    [Fact]
    public void Only_the_exact_code_deletes_and_a_refusing_server_deletes_nothing()
    {
        var confirm = Open(42);
        Assert.Equal("0042", confirm._codeLabel!.Text);
        confirm._inputCode!.Value = "42";
        confirm.OnClickConfirm();
        Assert.Empty(serverCalls);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_IncorrectCode"), confirm._descriptionLabel!.Text);

        // Selecting the field clears it; the error text stays.
        confirm._inputCode.IsSelected = true;
        host.Step(2);
        Assert.Equal("", confirm._inputCode.Value);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/NoPurchaseMode_IncorrectCode"), confirm._descriptionLabel.Text);

        confirm._inputCode.Value = "0042";
        confirm.OnClickConfirm();
        confirm.OnClickConfirm();                                     // a second press sends no second request
        Assert.Single(serverCalls);
        // The button stays disabled while the request is out and is enabled again once the server
        // has refused.
        Assert.False(confirm.ConfirmButton!.IsEnabled);
        serverCalls[0](false);
        host.Step(3);
        Assert.Same(confirm, Top);
        Assert.Equal(ScriptLocalization.GetOrTerm("Misc/Delete_Account_Server_Failed"), confirm._descriptionLabel.Text);
        Assert.True(confirm.ConfirmButton.IsEnabled);
        Assert.False(Manager.IsNoPopUps);
    }

    [Fact]
    public void Offline_the_deletion_says_it_failed_and_the_game_is_kept()
    {
        Modal_iOSDeleteAccountConfirm.DeleteOnServer = done => false;          // no game server to ask
        Preferences.SetString("kept_by_the_player", "yes");
        var confirm = Open(1234);
        confirm._inputCode!.Value = "1234";
        confirm.OnClickConfirm();
        host.Step(3);
        Assert.Same(confirm, Top);
        Assert.Equal(ScriptLocalization.GetOrTerm("Misc/Delete_Account_Server_Failed"), confirm._descriptionLabel!.Text);
        Assert.True(confirm.ConfirmButton!.IsEnabled);                          // the player may try again once online
        // One assertion for three conditions: a popup is still up, the game is not paused by the
        // player, and saving has not been switched off for a deletion.
        Assert.False(Manager.IsNoPopUps || Game.PausedByPlayer || SaveLoad.DISABLE_SAVE_FOR_SAVE_DELETION);
        Assert.Equal("yes", Preferences.GetString("kept_by_the_player", ""));

        // The default road without a server set asks nobody and keeps the game all the same.
        Modal_iOSDeleteAccountConfirm.ResetHooks();
        Assert.False(BackendEndpoints.IsOnline);
        // The same popup still holds the matching 1234 and its button was enabled again, so this
        // press reaches the default hook without new input.
        confirm.OnClickConfirm();
        host.Step(3);
        Assert.Same(confirm, Top);
        Assert.False(SaveLoad.DISABLE_SAVE_FOR_SAVE_DELETION);
        Assert.Equal("yes", Preferences.GetString("kept_by_the_player", ""));
    }

    [Fact]
    public void The_settings_never_show_the_delete_button_and_away_from_a_camp_not_the_camp_tab()
    {
        SettingsScreen.Register();
        Manager.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
        host.Step(3);
        var settings = Assert.IsType<Modal_Settings>(Top);
        Assert.False(settings.DeleteSaveButton!.ActiveSelf);
        Assert.False(settings.setting2!.Node.ActiveSelf);
        Assert.True(settings.setting1!.Value);
        // Calls the handler directly although its button is hidden: the handler itself must still
        // lead to the deletion question.
        settings.OnClickDeleteSave();
        host.Step(3);
        Assert.IsType<Modal_iOSDeleteAccount>(Top);
    }
}
