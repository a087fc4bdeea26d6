/*
 * Plays one long moderation story through the running game's popups and checks each stage against
 * a server started in the same process. Player A is the booted game itself, while B is a
 * `TestPlayer` that talks to the server through its API. The stages run in a fixed order because
 * each uses what the last one left: the friend row, the popup stack, the stored report, the ban.
 * Outcomes are read from the top popup and from the server, either through `GameServer` or by
 * opening its database file. The settings changed for the run are static, so they are put back at
 * the end.
 */
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.Tests.Social;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Compliance.Moderation;

/// <summary>Reporting, blocking, a ban and the account deletion in the running game against the in-process server.</summary>
public sealed class ModerationServerTests : BootTest
{
    /// <summary>
    /// A popup that exists but is not visible counts as none, so `Top is null` can serve as the
    /// test for a closed popup. The manager instance must exist by then, which is so after the
    /// boot.
    /// </summary>
    private static Popup? Top => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    /// <summary>
    /// Steps the game while it waits, for up to 60 seconds a call, because the server's answers
    /// arrive only after some further steps. `what` names the awaited thing.
    /// </summary>
    private void Wait(Func<bool> done, string what) => Host.StepUntilReal(done, TimeSpan.FromSeconds(60), what);

    /// <summary>
    /// Runs half a second of steps after the press so that the popup has opened before the caller
    /// reads `Top`.
    /// </summary>
    private void PressFriends()
    {
        InLevel_UIEventHandler.Current!.friendButton!.GetComponent<UiButton>()!.OnClick.Invoke();
        Host.StepSeconds(0.5);
    }

    /// <summary>
    /// What the friends button opens depends on progress: the camp editor on the first press, the
    /// friend hub once a camp name is saved.
    /// </summary>
    [Fact]
    public async Task A_reports_and_blocks_B_from_the_friends_tab_is_banned_by_the_admin_and_deletes_the_account()
    {
        // The directory is kept in a variable because the moderation store and the admin command
        // below must work on the same data as the server.
        var dir = Directory.CreateTempSubdirectory("korvane-server-").FullName;
        // Port 0 asks for any free port, so the address is known only after the start and has to
        // be read from `server.Url`.
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir });
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            // The backend address is set before the boot, so the game signs in to this server from
            // its first step.
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            BootToCamp();
            GuideManager.Instance.currentStep = GuideStep.StepNone;
            ApplicationSettings.Settings.ReportingEnabled = true;
            Host.Step(5);
            var friends = (VxNakamaFriendService)ServiceLocator.Instance.GetService<ISocialModuleFriendService>();
            Wait(friends.IsAuthenticated, "the friend sign-in");
            PressFriends();
            var editor = Assert.IsType<Modal_EditCamp>(Top);
            editor.CampNameInput!.Value = "HomeGrove";
            editor.OnSaveClicked();
            Wait(() => Top is null, "the profile saved");
            // The friend service knows A by a user id, but the reports, bans and block lists
            // checked below are looked up by the server's account id, so it is resolved once here.
            var a = server.GameServer.AccountOfUser(friends.GetMyUserModel()!.Id);

            var b = new TestPlayer("B");
            var signed = b.Session.Authenticate();
            Wait(() => signed.IsCompleted, "B's sign-in");
            bool made = false;
            // The callback copies the success flag, so a refused profile leaves `made` false and
            // shows up as a wait that runs out.
            b.Api.CreateProfile("Bo Camp", "Profile_picture_2", "Bo", null, (ok, _) => made = ok);
            Wait(() => made, "B's profile");
            var bAccount = server.GameServer.AccountOfUser(b.Id);
            // The friendship is made directly at the server, which spares the test an invitation
            // and its acceptance.
            Assert.True(server.GameServer.Befriend(a, bAccount));

            Host.Clock.Advance(TimeSpan.FromMinutes(11));
            PressFriends();
            var tab = Assert.IsType<Component_Vitr_FriendHub>(Top).FriendsTab!;
            // B and the built-in camp every list holds.
            Wait(() => tab._friendScrollItems.Count == 2, "the friend list");
            // `Single` throws unless exactly one row is left. The pattern would also let through a
            // row with no user, so such a row beside B's would fail the test here.
            var row = tab._friendScrollItems.Single(r => r.User is not VxUserModel.Friend { IsBuiltInCamp: true });

            // The report: the row's button, the entry, the report with its words, and the confirmation.
            Assert.True(row.ReportButton!.Node.ActiveInHierarchy);
            row.ReportButton.OnClick.Invoke();
            Host.Step(3);
            var entry = Assert.IsType<Modal_BlockOrReport>(Top);
            entry.OnReportUserClicked();
            Host.Step(3);
            var report = Assert.IsType<Modal_Report>(Top);
            report.detailInput!.Value = "A rude word on the camp sign";
            // The change handler is called by hand with the text just put in the field, as the
            // report is sent from the popup's own state.
            report.OnReasonDetailChanged(report.detailInput.Value);
            report.OnReportUserClicked();
            Wait(() => Top is Modal_ReportOkay, "the report taken");
            using (var store = new ModerationStore(Path.Combine(dir, "korvane-server.db")))
            {
                // The test picks no reason, so "inappropriate_name" is the id that the popup sends
                // when the player leaves the choice as it is.
                var held = Assert.Single(store.Reports());
                Assert.Equal((a, bAccount, "inappropriate_name", "A rude word on the camp sign"), (held.Reporter, held.Target, held.ReasonId, held.Detail));
            }
            ((Modal_ReportOkay)Top!).OnExitClicked();
            Host.Step(3);

            // Within the day: the entry offers only the block, and the server refuses a report sent all the same.
            row.ReportButton.OnClick.Invoke();
            Host.Step(3);
            entry = Assert.IsType<Modal_BlockOrReport>(Top);
            Assert.False(entry.reportButton!.IsEnabled);
            // The entry's report button is disabled now, so the report popup is pushed onto the
            // stack directly.
            PopupManager.Instance!.ShowPopup(new ModalReportDefinition(row.User!), PopupAdditionMode.STACK);
            Host.Step(3);
            report = Assert.IsType<Modal_Report>(Top);
            report.OnReasonDetailChanged("again");
            // One task carries both outcomes: 0 for success, otherwise the error code. The
            // expected 429 is the HTTP status for too many requests.
            var refused = new TaskCompletionSource<int>();
            ServiceLocator.Instance.GetService<IVaultrixService>().ReportUser(bAccount, new("other", "other", "again"), "English", () => refused.SetResult(0), c => refused.SetResult(c));
            Wait(() => refused.Task.IsCompleted, "the second report");
            Assert.Equal(429, await refused.Task);
            // Closing the report uncovers the entry popup beneath it on the stack, which the block
            // step then takes from `Top`.
            report.OnExitClicked();
            Host.Step(3);

            // The block: confirmed in its popup; B, who found A before, no longer finds A.
            var before = new TaskCompletionSource<VxUserModel?>();
            // This search is the control. Without a hit before the block, the null result after it
            // could just as well come from a wrong tag.
            b.Api.FindUser(friends.GetMyUserModel()!.Tag, (_, u) => before.SetResult(u));
            Wait(() => before.Task.IsCompleted, "B's first search");
            Assert.NotNull(await before.Task);
            entry = Assert.IsType<Modal_BlockOrReport>(Top);
            entry.OnBlockUserClicked();
            Host.Step(3);
            Assert.IsType<Modal_BlockUnBlock>(Top).OnActionButtonClicked();
            Wait(() => row.User is VxUserModel.Friend { IsBlocked: true }, "the block");
            // The row is marked blocked at once; B's search is asked once the server has taken the block.
            Wait(() => server.GameServer.Friends(a, 100, GameServerBackend.Blocked, null).Page.Any(f => f.User.Id == bAccount), "the block at the server");
            var found = new TaskCompletionSource<VxUserModel?>();
            b.Api.FindUser(friends.GetMyUserModel()!.Tag, (_, u) => found.SetResult(u));
            Wait(() => found.Task.IsCompleted, "B's search");
            Assert.Null(await found.Task);

            // The admin bans A; A's state answers the ban; the ban popup counts down and its acknowledgement arrives.
            var adminOut = new StringWriter();
            Assert.Equal(0, AdminCommand.Run(["--data-dir", dir, "moderation", a, "BANNED", "7200", "offensive_camp"], adminOut, new StringWriter()));
            var moderation = (VaultrixService)ServiceLocator.Instance.GetService<IVaultrixService>();
            // No callbacks are passed because the fetch's answer is kept in `HeldUserState`, which
            // the next line polls.
            moderation.GetUserState(null, null);
            Wait(() => moderation.HeldUserState?.State == "BANNED", "the ban fetched");
            var state = moderation.HeldUserState!;
            Assert.Equal("offensive_camp", state.ReasonId);
            // The friend hub is still open, so the popups are cleared before the ban is shown.
            PopupManager.Instance.HideAllPopups();
            Host.Step(3);
            PopupManager.Instance.ShowPopup(new ModalBanReceivedDefinition(state), PopupAdditionMode.STACK);
            Host.Step(3);
            var ban = Assert.IsType<Modal_BanReceived>(Top);
            // The ban runs 7200 seconds, so the label may read "2h 0m" at first and "1h 59m" soon
            // after. The pattern also takes minutes with seconds, so it does not depend on how
            // much time has passed.
            Assert.Matches("^(1h [0-9]+m|[0-9]+m [0-9]+s|2h 0m)$", ban.countDownLabel!.Text);
            // The acknowledgement is awaited before the exit click, so showing the popup must be
            // enough to send it.
            using (var store = new ModerationStore(Path.Combine(dir, "korvane-server.db")))
                Wait(() => store.State(a).Informed, "the acknowledgement");
            ban.OnExitClicked();
            Host.Step(3);

            // The deletion, opened as the settings' handler does: the code typed back, the server's word, the freeze.
            SettingsScreen.Register();
            PopupManager.Instance.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
            Host.Step(3);
            var settings = Assert.IsType<Modal_Settings>(Top);
            Assert.False(settings.DeleteSaveButton!.ActiveSelf);
            // The delete button is not active here, so its handler is called directly.
            settings.OnClickDeleteSave();
            Host.Step(3);
            Assert.IsType<Modal_iOSDeleteAccount>(Top).OnClickConfirm();
            Host.Step(3);
            var confirm = Assert.IsType<Modal_iOSDeleteAccountConfirm>(Top);
            // The code to type back is taken from the popup itself, as it is not known beforehand.
            confirm._inputCode!.Value = confirm._originalCode;
            confirm.OnClickConfirm();
            Wait(() => Top is Modal_iOSDeleteAccountSuccess, "the closing popup");
            Assert.True(Game.PausedByPlayer);
            // This holds while `Top` is still the closing popup, so `IsNoPopUps` and `Top is null`
            // do not mean the same thing.
            Assert.True(PopupManager.Instance.IsNoPopUps);
            Assert.Null(server.GameServer.Account(a));
            var left = b.Api.GetFriends();
            Wait(() => left.IsCompleted, "B's friends");
            Assert.DoesNotContain(await left ?? [], f => f.User.Id == a);
            Assert.True(SaveLoad.DISABLE_SAVE_FOR_SAVE_DELETION);
            // The server keeps nothing of A's: not the report A sent, not A's ban.
            using (var store = new ModerationStore(Path.Combine(dir, "korvane-server.db")))
            {
                Assert.DoesNotContain(store.Reports(), r => r.Reporter == a || r.Target == a);
                Assert.Equal("CLEAR", store.State(a).State);
            }
        }
        finally
        {
            // These settings are static and would reach later tests, so they are restored even
            // when an assertion throws. The server is stopped last, after the game no longer
            // points at it.
            ApplicationSettings.Settings.ReportingEnabled = false;
            Network.SimulatedReachability = null;
            BackendEndpoints.Configure(null, out _);
            await server.DisposeAsync();
        }
    }
}
