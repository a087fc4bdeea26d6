/*
 * Runs cloud save from end to end between a booted game and a server in the same process. A
 * typical test signs in with BootSignedIn, binds a Facebook test identity, activates cloud save
 * with its token, and then uploads or resolves a conflict. RemoteSave and direct uploads to the
 * server's backend play the part of another machine. The cloud manager answers through callbacks,
 * so tests hold each answer in a nullable local and step the host until it is set. The comparison
 * and version rules at the end are checked on plain values, without booting the game.
 */
using System.IO.Compression;
using System.Text;
using Korvane.Server;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Cloud save over a booted game and the stand-in server: activation, uploads, the conflict and the download.</summary>
public sealed class CloudSaveManagerTests : BootTest
{
    private readonly RunningServer server;

    public CloudSaveManagerTests()
    {
        // Port 0 lets the system choose a free port, so the address is known only once the server
        // runs and Configure has to come after the start. Both come before a test boots the game,
        // which signs in to that address. The start is waited for synchronously because a
        // constructor cannot await.
        server = KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName }).GetAwaiter().GetResult();
        Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
    }

    public override void Dispose()
    {
        // The endpoint, session and hook are static and would leak into the next test. The server
        // stops last, after the base class has shut down the game that talks to it.
        BackendEndpoints.Configure(null, out _);
        VxNimbrelCloudSave.ResetForTests();
        VxCloudSaveManager.VerifySaveCompatibility = null;
        GameServerSession.Current = null;
        base.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Gives the starting point the activation tests build on: signed in to the game server, with a
    /// cloud manager that is ready but not yet active.
    /// </summary>
    private VxCloudSaveManager BootSignedIn()
    {
        BootToCamp();
        Host.StepUntilReal(() => GameServerSession.Current is not null, TimeSpan.FromSeconds(20), "the game-server sign-in");
        var cloud = VxSaveLoad.cloudManager!;
        Assert.True(cloud.isReady);
        Assert.False(cloud.isActive);
        return cloud;
    }

    /// <summary>Binds the game's Facebook sign-in to a fresh token of the named test identity.</summary>
    private string BindFacebook(string name)
    {
        var (id, token) = server.GameServer.TestIdentity("Facebook", name);
        VxServices.GetFacebookAdapter().Bind(id, token);
        return token;
    }

    /// <summary>
    /// Starts an activation and steps the host until its callback has delivered all three values.
    /// The callback may also run before ActivateWithFacebook returns; the wait then ends at once.
    /// </summary>
    private (VxCloudSaveManager.ActivationResult Result, VxCloudSaveMismatch? Mismatch, string? Reason) Activate(VxCloudSaveManager cloud, string token)
    {
        (VxCloudSaveManager.ActivationResult, VxCloudSaveMismatch?, string?)? got = null;
        cloud.ActivateWithFacebook(token, (r, m, why) => got = (r, m, why));
        Host.StepUntilReal(() => got is not null, TimeSpan.FromSeconds(10), "the activation");
        return got!.Value;
    }

    /// <summary>
    /// Goes into assertion messages, because an upload reports only success or failure. It holds
    /// the last 25 info lines about the cloud or the save, and the last five reported errors.
    /// </summary>
    private string CloudLog() => string.Join("\n", Log.Lines(global::Korvane.Engine.LogLevel.Info).Where(l => l.Contains("Cloud", StringComparison.OrdinalIgnoreCase) || l.Contains("[Save]", StringComparison.Ordinal)).TakeLast(25))
        + "\nerrors: " + string.Join(" | ", ErrorReporting.Recent.TakeLast(5).Select(r => r.Name + ": " + r.Message));

    /// <summary>
    /// Turns JSON into the form in which the server keeps a file: gzip, then Base64.
    /// </summary>
    private static string Pack(string json)
    {
        using var ms = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because GZipStream writes its
        // last block and trailer only then.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>Another machine's save under the named identity: its metadata and files.</summary>
    private void RemoteSave(string name, int stars, IReadOnlyDictionary<string, string> files)
    {
        // The other machine is a separate device user that gets linked to the named identity. When
        // the game later activates with the same name, the server finds this user's save. The
        // metadata is written last and replaces an entry of that name in the given files.
        var backend = server.GameServer;
        var (user, _) = backend.AuthenticateDevice("other-machine");
        var (id, token) = backend.TestIdentity("Facebook", name);
        Assert.NotNull(backend.SyncWithIdentity(user, "Facebook", id, token));
        var all = new Dictionary<string, string>(files) { ["save_metadata"] = Pack(new VxSaveMetaData { stars = stars, appVersion = "0.1" }.ToJson()) };
        backend.Upload(user, all, cloudSave: true);
    }

    [Fact]
    public void An_identity_without_a_remote_save_activates_and_the_whole_save_uploads_in_its_groups()
    {
        var cloud = BootSignedIn();
        Assert.Equal("False", ErrorReporting.CustomKeys["has_cloud_save"]);        // the crash reporter knows from the start
        var token = BindFacebook("Alice");
        // The whole tuple is compared, so a success that also carried a mismatch or a reason would
        // fail.
        Assert.Equal((VxCloudSaveManager.ActivationResult.Success, null, null), Activate(cloud, token));
        Assert.True(cloud.isActive);
        Assert.Equal("True", ErrorReporting.CustomKeys["has_cloud_save"]);
        Assert.True(VxSaveLoad.LoadCloudData()!.IsActive);
        // Activating again reports success with nothing sent.
        Assert.Equal("already_active", Activate(cloud, token).Reason);

        // The live-ops configuration's pass starts and is seen live (each saves) before the whole save goes up.
        Host.StepUntilReal(() => VxEventManager.GetEventSaveDataForCurrentEvent() is { m_hasEventStartedBeenShown: true }, TimeSpan.FromSeconds(20), "the live-ops pass");
        Game.Instance!.SaveCurrentSceneAndPlayerData(false, "test");
        // Null means no answer yet, which keeps a failed upload apart from one still running.
        bool? uploaded = null;
        VxSaveLoad.CloudSaveAll(ok => uploaded = ok);
        Host.StepUntilReal(() => uploaded is not null, TimeSpan.FromSeconds(20), "the upload");
        Assert.True(uploaded == true, CloudLog());
        Assert.False(cloud.HasPending);
        Assert.False(cloud.didLastSyncFail);
        var user = GameServerSession.Current!.UserId;
        var stored = server.GameServer.Files(user, null);
        Assert.Contains("_playerData", stored.Keys);
        // The camp's file name depends on the garden A/B test, so it is asked for rather than
        // written out.
        Assert.Contains(Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName(), stored.Keys);
        Assert.Contains("save_metadata", stored.Keys);
    }

    [Fact]
    public void A_remote_save_ahead_of_this_one_is_a_conflict_whose_download_replaces_the_local_files_and_keeps_a_copy()
    {
        var cloud = BootSignedIn();
        var store = VxSaveLoad.Store!;
        var campId = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
        Game.Instance!.SaveCurrentSceneAndPlayerData(false, "test");
        // The game's own camp is reused as the remote one, because a download with an empty camp
        // is refused.
        Assert.True(store.GetGameState(campId).TryWriteToJson(out var campJson));
        RemoteSave("Bea", 40, new Dictionary<string, string>
        {
            [campId] = Pack(campJson!), ["_mail"] = Pack("{\"0\":\"from the other machine\"}"),
        });
        var (result, mismatch, _) = Activate(cloud, BindFacebook("Bea"));
        Assert.Equal(VxCloudSaveManager.ActivationResult.Mismatch, result);
        Assert.Equal(40, mismatch!.remoteMetadata.stars);
        Assert.True(VxCloudSaveManager.IsLowLevelSave(mismatch));
        // The manager stays busy from the moment the conflict is found until it is resolved.
        Assert.True(cloud.isBusy);

        (bool Ok, string? Reason)? done = null;
        cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.LoadFromRemote, (ok, why) => done = (ok, why));
        Host.StepUntilReal(() => done is not null, TimeSpan.FromSeconds(10), "the download");
        Assert.True(done == (true, null), CloudLog());
        Assert.True(cloud.isActive);
        Assert.False(cloud.isBusy);
        Assert.True(store.GetGameState("_mail").TryWriteToJson(out var mail));
        Assert.Contains("from the other machine", mail);
        // Files the remote save does not have are gone; the local store was copied aside first.
        Assert.True(store.GetGameState("_playerData").IsEmpty());
        Assert.NotEmpty(Directory.GetFiles(dataDir, "*backup*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("gzip-bomb")]
    [InlineData("too-deep")]
    [InlineData("array")]
    [InlineData("empty-camp")]
    public void A_remote_save_with_one_bad_file_is_refused_whole_and_every_local_file_stays(string bad)
    {
        var cloud = BootSignedIn();
        var store = VxSaveLoad.Store!;
        var campId = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
        // Sorted, so the later comparison does not depend on the order in which the store lists
        // its files.
        var before = store.GetFilenames().Order(StringComparer.Ordinal).ToList();
        Assert.True(store.GetGameState("_playerData").TryWriteToJson(out var playerBefore));
        // The first case is stored as it stands and fails as Base64. The others are packed
        // correctly and are bad only in what they unpack to: too much data, 400 nested arrays, an
        // array at the top level, or a camp with nothing in it.
        string text = bad switch
        {
            "gzip-bomb" => Bomb(),
            "too-deep" => Pack(new string('[', 400) + new string(']', 400)),
            "array" => Pack("[1,2,3]"),
            "empty-camp" => Pack("{}"),
            _ => bad,
        };
        // The _mail entry is valid and must still not be applied, which is what refusing the save
        // whole means. The bad text goes into _wallet, except for the empty camp, which is only
        // wrong under the camp's own name.
        var remote = new Dictionary<string, string>
        {
            ["save_metadata"] = Pack(new VxSaveMetaData { stars = 99 }.ToJson()),
            ["_mail"] = Pack("{\"0\":\"remote\"}"),
            [bad == "empty-camp" ? campId : "_wallet"] = text,
        };
        // The mismatch is built by hand instead of coming from an activation, so cloud save has
        // not been active at any point and must still be inactive at the end.
        var mismatch = VxCloudHandler.CreateMismatchData(remote)!;
        (bool Ok, string? Reason)? done = null;
        cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.LoadFromRemote, (ok, why) => done = (ok, why));
        // There is no stepping here: the refusal has to arrive before ResolveMismatch returns,
        // otherwise done is still null and the check fails.
        Assert.Equal(false, done?.Ok);
        Assert.Equal("fail_split", done?.Reason);
        Assert.Equal(before, store.GetFilenames().Order(StringComparer.Ordinal).ToList());
        Assert.True(store.GetGameState("_playerData").TryWriteToJson(out var playerAfter));
        Assert.Equal(playerBefore, playerAfter);
        Assert.False(cloud.isActive);
    }

    /// <summary>
    /// Packs 64 blocks of 1,048,576 zero bytes, 64 MiB in all, which gzip shrinks to a small
    /// fraction of that.
    /// </summary>
    private static string Bomb()
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++) gz.Write(zeros);
        }
        return Convert.ToBase64String(ms.ToArray());
    }

    [Fact]
    public void Keeping_the_local_save_disconnects_uploads_wait_for_the_comparison_and_a_pause_marks_the_sync_failed()
    {
        var cloud = BootSignedIn();
        RemoteSave("Cem", 30, new Dictionary<string, string> { ["_mail"] = Pack("{\"0\":\"x\"}") });
        var (result, mismatch, _) = Activate(cloud, BindFacebook("Cem"));
        Assert.Equal(VxCloudSaveManager.ActivationResult.Mismatch, result);
        bool? kept = null;
        cloud.ResolveMismatch(mismatch!, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, (ok, _) => kept = ok);
        // Keeping the local save needs no download, so the answer is expected before
        // ResolveMismatch returns, without stepping the host.
        Assert.True(kept);
        Assert.False(cloud.isActive);
        Assert.False(cloud.isBusy);

        // Active again but not compared yet: the server refuses nothing because nothing is sent, and the files stay pending.
        cloud.isActive = true;
        cloud.AlreadyComparedSaveData = false;
        cloud.SetPending(["_playerData"]);
        bool? sent = null;
        VxSaveLoad.CloudSavePending(ok => sent = ok);
        Host.StepUntilReal(() => sent is not null, TimeSpan.FromSeconds(10), "the refused upload");
        Assert.False(sent);
        Assert.True(cloud.HasPending);
        Assert.True(cloud.didLastSyncFail);

        // A pause while an upload runs marks this session's sync failed even when the upload then succeeds.
        cloud.AlreadyComparedSaveData = true;
        sent = null;
        VxSaveLoad.CloudSavePending(ok => sent = ok);
        // Called with no step in between, so the upload has been started but its answer has not
        // yet been handled.
        Game.Instance!.HandlePause(true);                // the game going to the background tells the manager
        Assert.True(cloud.didLastSyncFail);
        Host.StepUntilReal(() => sent is not null, TimeSpan.FromSeconds(10), "the upload");
        Assert.True(sent);
        // The mark lasts only until the answer arrives: an upload that completes clears it again.
        Assert.False(cloud.didLastSyncFail);
    }

    [Fact]
    public void Arriving_home_asks_the_cloud_and_a_save_found_ahead_is_offered_while_nothing_uploads()
    {
        var cloud = BootSignedIn();
        // Activates while the account has no remote save, so there is no conflict yet. The upload
        // that follows goes to the same user id and carries metadata only, with 500 stars to put
        // it clearly ahead.
        Assert.Equal(VxCloudSaveManager.ActivationResult.Success, Activate(cloud, BindFacebook("Dee")).Result);
        // Another computer of the same account plays on and its upload gets ahead of this save.
        server.GameServer.Upload(GameServerSession.Current!.UserId,
            new Dictionary<string, string> { ["save_metadata"] = Pack(new VxSaveMetaData { stars = 500, appVersion = "0.1" }.ToJson()) }, cloudSave: true);
        VxCloudSaveMismatch? offered = null;
        // Stands in for the dialog: it records the offer and calls before, but makes no choice, so
        // the comparison stays open.
        VxCloudSaveManager.VerifySaveCompatibility = (m, before) => { offered = m; before(); };
        cloud.AlreadyComparedSaveData = false;                              // a new run: nothing compared yet

        Game.Instance!.Request_LoadHome(false);
        // A time-out is thrown again with the cloud log added to its message; the first exception
        // is kept as the inner one.
        try { Host.StepUntilReal(() => offered is not null, TimeSpan.FromSeconds(30), "the comparison on arriving home"); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + "\n" + CloudLog(), e); }
        Assert.Equal(500, offered!.remoteMetadata.stars);
        Assert.True(Game.InHomeCampArea);
        Assert.False(cloud.AlreadyComparedSaveData);                        // open until the player chooses
        // With the comparison still open, an upload must be refused, or the older local save would
        // overwrite the one that is ahead.
        cloud.SetPending(["_playerData"]);
        bool? sent = null;
        VxSaveLoad.CloudSavePending(ok => sent = ok);
        Host.StepUntilReal(() => sent is not null, TimeSpan.FromSeconds(10), "the refused upload");
        Assert.False(sent);
    }

    [Fact]
    public void A_comparison_the_server_does_not_answer_stays_open_and_is_asked_again_at_the_next_sign_in()
    {
        var cloud = BootSignedIn();
        Assert.Equal(VxCloudSaveManager.ActivationResult.Success, Activate(cloud, BindFacebook("Eda")).Result);
        server.GameServer.Upload(GameServerSession.Current!.UserId,
            new Dictionary<string, string> { ["save_metadata"] = Pack(new VxSaveMetaData { stars = 500, appVersion = "0.1" }.ToJson()) }, cloudSave: true);
        VxCloudSaveMismatch? offered = null;
        VxCloudSaveManager.VerifySaveCompatibility = (m, before) => { offered = m; before(); };
        var session = VxServices.nakamaSession!;
        // Keeps the working call before it is replaced. Only sync_data_with_auth then returns
        // null, as if unanswered; other calls still reach the server, so the rest of the session
        // keeps working.
        var live = session.Rpc!;
        session.Rpc = (name, payload) => name == "sync_data_with_auth" ? Task.FromResult<string?>(null) : live(name, payload);
        cloud.AlreadyComparedSaveData = false;

        Game.Instance!.Request_LoadHome(false);
        // No callback reports a missing answer, so the log line serves as the signal.
        Host.StepUntilReal(() => Log.Lines(global::Korvane.Engine.LogLevel.Info).Any(l => l.Contains("No answer from the server", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(30), "the unanswered comparison");
        // Ten more steps give a wrongly made offer, or a comparison wrongly marked as done, time
        // to show up before the checks.
        Host.Step(10);
        Assert.False(cloud.AlreadyComparedSaveData);                        // this save may be behind: it does not go up
        Assert.Null(offered);

        session.Rpc = null;                                                 // the server answers again
        // Raises the sign-in event by hand. No new trip home is needed: the event alone must
        // repeat the comparison that was left open.
        session.RaiseAuthenticated();
        Host.StepUntilReal(() => offered is not null, TimeSpan.FromSeconds(30), "the comparison at the sign-in");
        Assert.Equal(500, offered!.remoteMetadata.stars);
    }

    [Fact]
    public void The_connection_bonus_is_paid_once_however_many_flows_ask()
    {
        BootSignedIn();
        int premium = Currencies.Premium;
        // Booting may already have logged earnings, so their number is skipped later and only
        // events from this test are compared.
        int earnedBefore = Analytics.LocalSink.Named(dataDir, "econ_earn").Count();
        Assert.True(VxCloudSaveBonus.TryAward());
        Assert.False(VxCloudSaveBonus.TryAward());
        Assert.Equal(premium + VxCloudSaveBonus.FirstTimeConnectGemBonus, Currencies.Premium);
        // Credited as an earning of its own: one economy event for the 100 gems.
        Assert.Equal(["gem:100"], Analytics.LocalSink.Named(dataDir, "econ_earn").Skip(earnedBefore).Select(e => e["currency"] + ":" + e["amount"]));
        Assert.True(VxCloudSaveBonus.CollectedFirstTimeGemBonus);
    }

    /// <summary>
    /// The numbers are stars, power and home points, first local and then remote. Being behind in
    /// either stars or power is enough: in the second row the local save leads in stars, 12 to 10,
    /// but has power 5 against 6 and counts as lower. Home points decide when both are equal, as
    /// with 99 against 100.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, 12, 5, 0, true)]
    [InlineData(12, 5, 0, 10, 6, 0, true)]
    [InlineData(12, 6, 500, 12, 6, 0, false)]
    [InlineData(12, 6, 99, 12, 6, 100, true)]
    [InlineData(12, 6, 100, 12, 6, 100, false)]
    public void The_local_save_is_lower_by_stars_then_power_then_home_points(int ls, int lp, int lh, int rs, int rp, int rh, bool lower)
    {
        var m = new VxCloudSaveMismatch(new VxSaveMetaData { stars = ls, ravoviduPower = lp, homePoints = lh },
            new VxSaveMetaData { stars = rs, ravoviduPower = rp, homePoints = rh }, new Dictionary<string, string>());
        Assert.Equal(lower, VxCloudSaveManager.IsLowLevelSave(m));
    }

    /// <summary>
    /// In the second row, 1.2 has no build number, which Version orders below a build of 0. The
    /// local 1.2 is therefore older than the remote 1.2.0 and is refused.
    /// </summary>
    [Theory]
    [InlineData("1.3", "1.2.9", VxCloudSaveVersionChecker.Result.Allowed)]
    [InlineData("1.2", "1.2.0", VxCloudSaveVersionChecker.Result.Error)]
    [InlineData("2.0.1", "2.0.1", VxCloudSaveVersionChecker.Result.Allowed)]
    public async Task The_version_check_allows_the_same_or_a_newer_local_version(string local, string remote, VxCloudSaveVersionChecker.Result expected) =>
        Assert.Equal(expected, await VxCloudSaveVersionChecker.CanSync(Version.Parse(local), Version.Parse(remote)));

    [Fact]
    public void The_version_rule_allows_listed_pairs_and_otherwise_only_equal_versions()
    {
        // Versions 1.0 and 1.1 are both in the list, so they may sync with each other; 1.2 is not
        // listed and differs, so it may not.
        var rule = new VxCloudSaveVersionRule("1.0,1.1");
        Assert.True(rule.CanSync(new Version(1, 0), new Version(1, 1)));
        Assert.False(rule.CanSync(new Version(1, 0), new Version(1, 2)));
        var single = new VxCloudSaveVersionRule("1.0");
        // Version 1.3 is not in this list, but equal versions pass without being listed.
        Assert.True(single.CanSync(new Version(1, 3), new Version(1, 3)));
        Assert.False(single.CanSync(new Version(1, 0), new Version(1, 1)));
    }
}
