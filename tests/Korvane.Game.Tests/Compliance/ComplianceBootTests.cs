/*
 * Boots the core app with a ComplianceService built by the factory hook and follows one player
 * through notice and consent to a second start. Boot clears the static state, installs the factory
 * and keeps the new service, so the test can reach its dialog controller. The answers travel to a
 * running server, whose database RecordOf and Users read directly. Completion events and wipes are
 * counted across both starts.
 */
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Compliance.Localization;
using Zarvo.Framework.Services.Compliance.UI;
using Zarvo.Korvane.Tests.Services;
using static Zarvo.Framework.Services.Compliance.UI.ComplianceDialogController;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The core app booted with the full privacy service in place of the stand-by one, against the in-process stand-in.</summary>
public sealed class ComplianceBootTests : ContextTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        // These settings are static and would carry over into later tests, so each goes back to
        // its neutral value.
        VxApp.ComplianceServiceFactory = null;
        Network.SimulatedReachability = null;
        BackendEndpoints.Configure(null, out _);
        Translator.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    private ComplianceService? service;
    private int wipes;

    private void Boot()
    {
        // The static state is cleared first, so that a second Boot in the same test acts as a new
        // start. The answers saved by the first one have to survive this, or the second would ask
        // again.
        ServiceLocator.ResetForTests();
        VxApp.ResetForTests();
        Context.Destroy();
        // The wrapper counts a wipe and then passes it on. The German locale and language lead to
        // the GDPR consent after the notice and to the title "Hinweis".
        VxApp.ComplianceServiceFactory = wipe =>
            service = new ComplianceService(() => { wipes++; wipe?.Invoke(); }) { Locale = () => "de_DE", SystemLanguage = () => "German" };
        BootProbe.Boot(new BootProbe().Config());
    }

    [Fact]
    public async Task A_player_in_germany_answers_the_notice_and_the_consent_before_the_boot_goes_on_and_the_stand_in_keeps_both()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-comply-boot-").FullName;
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir });
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            int boots = 0;
            // Added before the first Boot, so no completion is missed. The same listener also
            // counts the second one, so it outlives the resets in Boot.
            EventDispatcher.AddEventListener(ComplianceServiceConsts.VxEvent.COMPLIANCE_BOOT_CHECKS_COMPLETE, (_, _) => boots++);
            Boot();
            var c = service!.DialogController!;
            Assert.Equal(DialogType.Notice, c.CurrentDialogType);
            Assert.Equal("Hinweis", c.noticeDialog!.GetComponent<NoticeDialog>()!.Title.Text);
            // Several steps without an answer show that the boot is held by the open dialog and
            // not merely slow.
            host.Step(5);
            Assert.False(VxApp.ComplianceBootReceived);
            c.noticeDialog.GetComponent<NoticeDialog>()!.OnAccept();
            Assert.Equal(DialogType.GDPRConsent, c.CurrentDialogType);
            host.Step(5);
            Assert.False(VxApp.ComplianceBootReceived);
            c.gdprConsentDialog!.GetComponent<ConsentDialog>()!.OnAccept();
            host.StepUntil(() => VxApp.ComplianceBootReceived, 10, "the compliance step");
            Assert.True(VxApp.Initialized);

            string? record = null;
            // The answers reach the server in real time, so its database is polled. The condition
            // stores what it read, which leaves the matching record for the next assertion.
            host.StepUntilReal(() => (record = RecordOf(dir)) is { } r && r.Contains("\"gdprStatus\":true", StringComparison.Ordinal),
                TimeSpan.FromSeconds(15), "the answers on the stand-in");
            Assert.Contains("\"tosStatus\":true", record);
            Assert.Equal(1, boots);
            // Further steps give a repeated completion event the chance to show itself.
            host.Step(30);
            Assert.Equal(1, boots);

            // The stand-in's last legal change predates the acceptance, so it counts as accepted.
            host.StepUntilReal(() => VxServices.GetDB().GetString(ComplianceServiceConsts.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS, "") is { Length: > 0 },
                TimeSpan.FromSeconds(15), "the legal version checked against the acceptance");
            // Accepted versions are saved as a JSON array of strings, here with the one version.
            Assert.Equal("[\"" + ComplianceBackend.DefaultLegalVersion + "\"]", VxServices.GetDB().GetString(ComplianceServiceConsts.PERSISTENCY__ACCEPTED_LEGAL_VERSIONS));

            // The next start asks nothing.
            Boot();
            host.StepUntilReal(() => VxApp.ComplianceBootReceived, TimeSpan.FromSeconds(15), "the second compliance step");
            Assert.Equal(DialogType.None, service!.DialogController!.CurrentDialogType);
            Assert.Equal(2, boots);
            Assert.Equal(0, wipes);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Returns the first record that is not empty, which is enough with a single player, or null
    /// while nothing has been stored. Each poll opens the database anew and closes it again.
    /// </summary>
    private static string? RecordOf(string dir)
    {
        using var backend = new ComplianceBackend(Path.Combine(dir, "korvane-server.db"));
        foreach (var user in Users(dir)) if (backend.Record(user) is { Count: > 0 } r) return r.ToJsonString();
        return null;
    }

    private static IEnumerable<string> Users(string dir)
    {
        // Without pooling, disposing the connection really closes it, so repeated polling leaves
        // no handle open on the server's file.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir, "korvane-server.db") + ";Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT user_id FROM compliance_users";
        using var r = q.ExecuteReader();
        // The names are copied into a list because the reader and connection are closed on return;
        // a lazy sequence would read from them too late.
        var users = new List<string>();
        while (r.Read()) users.Add(r.GetString(0));
        return users;
    }
}
