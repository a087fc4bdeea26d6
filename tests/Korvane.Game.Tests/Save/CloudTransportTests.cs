/*
 * Drives the cloud save against a running test server, both through the client services and by
 * calling the server's backend directly. Most tests sign a device in with SignIn, build a
 * VxNimbrelCloudService on the returned session, and wait for each call with Run, which steps the
 * host until the answer arrives. The upload gate, the binding, the name prompt and the current
 * session are static, so the constructor sets the first two and Dispose puts everything back for
 * the next test. GameServerSession.Current follows the latest sign-in, so a user id must be read
 * before another device signs in.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Korvane.Server;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>The save's way to the game server and back: sign-in, the four procedures, and the guards around them.</summary>
public sealed class CloudTransportTests : ServerTest
{
    /// <summary>
    /// Opens the gate that holds uploads back until the saves are compared, and picks the binding
    /// used when a cloud manager is active, so tests can upload without a manager.
    /// </summary>
    public CloudTransportTests()
    {
        VxNimbrelStorageApi.ComparisonSettled = () => true;
        VxNimbrelStorageApi.Binding = () => 2;
    }

    /// <summary>
    /// Restores the static hooks as lambdas that look up the cloud manager on each call. With no
    /// manager the comparison counts as unsettled and the binding is 1.
    /// </summary>
    public override void Dispose()
    {
        LocalSignIn.AskName = (provider, answer) => Modal_CloudSignIn.Ask(provider.ProviderName, answer);
        VxNimbrelStorageApi.ComparisonSettled = () => VxSaveLoad.cloudManager?.AlreadyComparedSaveData ?? false;
        VxNimbrelStorageApi.Binding = () => VxSaveLoad.cloudManager?.isActive == true ? 2 : 1;
        VxNimbrelCloudSave.ResetForTests();
        GameServerSession.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Steps frames instead of blocking on the task, because a continuation may need the main
    /// thread this test is running on. A failed task also counts as completed; its exception then
    /// leaves through Result, wrapped in an AggregateException.
    /// </summary>
    private T Run<T>(Func<Task<T>> start)
    {
        var task = start();
        Host.StepUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(10), "the game server");
        return task.Result;
    }

    private VxNakamaSessionApi SignIn(string device)
    {
        var session = new VxNakamaSessionApi(ServerProfile.ProductionEnv);
        Assert.NotNull(Run(() => GameServerClient.ConnectAsync(session, device)));
        return session;
    }

    [Fact]
    public void A_save_uploaded_under_one_name_comes_back_on_another_machine_signed_in_with_that_name()
    {
        var a = SignIn("device-a");
        // Read now, because signing in device-b below replaces the current session.
        var aUser = GameServerSession.Current!.UserId;
        var cloudA = new VxNimbrelCloudService(a);
        var (aliceId, aliceToken) = Run(() => GameServerClient.TestIdentityAsync("Facebook", "Alice"))!.Value;
        // The first sign-in with the identity finds no save: the identity becomes this account's.
        Assert.Empty(Run(() => cloudA.SyncDataWithAuth(aliceId, "Facebook", aliceToken, null))!);
        Assert.True(Run(() => cloudA.Upload(new Dictionary<string, string> { ["_playerData"] = "AAA", ["Level_Home"] = "BBB" })));
        // Only the requested key comes back, although two files were uploaded.
        Assert.Equal(new Dictionary<string, string> { ["Level_Home"] = "BBB" }, Run(() => cloudA.Download(["Level_Home"])));

        var b = SignIn("device-b");
        Assert.NotEqual(aUser, GameServerSession.Current!.UserId);
        var cloudB = new VxNimbrelCloudService(b);
        // The lower-case name with a trailing space yields the same user id as "Alice". Asking
        // again also issues a new token, which makes aliceToken stale for the next step.
        var again = Run(() => GameServerClient.TestIdentityAsync("Facebook", "alice "))!.Value;
        Assert.Equal(aliceId, again.UserId);
        // A stale token is refused; the fresh one brings the whole save.
        Assert.Null(Run(() => cloudB.SyncDataWithAuth(aliceId, "Facebook", aliceToken, null)));
        var remote = Run(() => cloudB.SyncDataWithAuth(again.UserId, "Facebook", again.Token, null))!;
        // Ordinal order puts "L" (76) before "_" (95), so the check doesn't depend on the order in
        // which the server returns the files.
        Assert.Equal(["Level_Home", "_playerData"], remote.Keys.Order(StringComparer.Ordinal));
        // Signed in with that identity, B now writes to the same account.
        Assert.True(Run(() => cloudB.Upload(new Dictionary<string, string> { ["_playerData"] = "CCC" })));
        // Reading B's write through A's older session shows that both devices now use one account.
        Assert.Equal("CCC", Run(() => cloudA.Download(["_playerData"]))!["_playerData"]);
    }

    /// <summary>
    /// A press that comes between frames (as the tests' presses do), with no synchronisation context: the sign-in,
    /// the link it leads to and the upload after that each answer on the main thread, where they may build popups.
    /// </summary>
    [Fact]
    public void A_sign_in_begun_outside_a_frame_answers_on_the_main_thread_down_to_the_upload_after_it()
    {
        var session = SignIn("device-outside");
        var facebook = new FacebookAdapterService();
        var friends = new VxNakamaFriendService(session);
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IFacebook), facebook),
            new KeyValuePair<Type, IService>(typeof(ICloudService), new VxNimbrelCloudService(session))], null);
        LocalSignIn.AskName = (_, answer) => answer("Sam");
        var answers = new List<(string What, bool OnMain)>();
        // Records the thread at the moment of the callback; the checks run after the wait, when
        // all the answers are in.
        void Note(string what) => answers.Add((what, global::Korvane.Engine.MainThread.IsCurrent));

        var before = SynchronizationContext.Current;
        // Without a context an await has nothing to return to, so continuations would stay on pool
        // threads unless the code under test brings them back itself.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            // Completion reaches the sign-in listeners.
            facebook.AddListener(SignInEvent.LOGGED_IN, () =>
            {
                Note("signed in");
                friends.LinkFacebook(linked =>
                {
                    Note("linked " + linked);
                    VxNimbrelCloudSave.UploadSave(new Dictionary<string, string> { ["_playerData"] = "AAA" }, (uploaded, _) =>
                    {
                        Note("uploaded " + uploaded);
                        // Builds a widget inside the last callback, as a popup would; the node is
                        // looked up by name after the wait.
                        new global::Korvane.Engine.SceneNode("after the upload").AddComponent<global::Korvane.Engine.UiWidget>();
                    });
                });
            });
            facebook.Initialize();
            // A refusal or cancellation adds its own note, so it can't pass for one of the three
            // expected answers.
            facebook.Login(null, _ => Note("refused"), () => Note("cancelled"));
        }
        finally { SynchronizationContext.SetSynchronizationContext(before); }

        Host.StepUntilReal(() => answers.Count == 3, TimeSpan.FromSeconds(30), "the sign-in, the link and the upload");
        Assert.Equal(["signed in", "linked True", "uploaded True"], answers.Select(a => a.What));
        Assert.All(answers, a => Assert.True(a.OnMain, a.What + " answered off the main thread"));
        Assert.NotNull(global::Korvane.Engine.Scenes.FindRoot("after the upload")?.GetComponent<global::Korvane.Engine.UiWidget>());
        Assert.Equal("AAA", Server.GameServer.Files(GameServerSession.Current!.UserId, ["_playerData"])["_playerData"]);
    }

    /// <summary>
    /// Calls the backend directly, without HTTP, so no frames need stepping and each outcome can be
    /// compared at once.
    /// </summary>
    [Fact]
    public void A_device_joins_another_account_once_and_an_identity_moves_only_with_its_last_token()
    {
        var backend = Server.GameServer;
        var (a, _) = backend.AuthenticateDevice("friends-a");
        var (b, _) = backend.AuthenticateDevice("friends-b");
        var (id, token) = backend.TestIdentity("Facebook", "Kim");
        Assert.Equal(GameServerBackend.LinkOutcome.Linked, backend.LinkIdentity(a, "Facebook", id, token));
        Assert.Equal(GameServerBackend.LinkOutcome.InUse, backend.LinkIdentity(b, "Facebook", id, token));
        // The identity is in use here too, yet the answer is Refused rather than InUse: the token
        // is checked before the ownership.
        Assert.Equal(GameServerBackend.LinkOutcome.Refused, backend.LinkIdentity(b, "Facebook", id, "stale"));

        // A secondary device moves onto the named account once; asked again it is already there.
        backend.Upload(a, new Dictionary<string, string> { ["_mail"] = "from a" }, cloudSave: true);
        Assert.Equal(GameServerBackend.LinkOutcome.Refused, backend.SetSecondaryDevice(b, "no-such-user", null));
        Assert.Equal(GameServerBackend.LinkOutcome.Linked, backend.SetSecondaryDevice(b, a, null));
        Assert.Equal(GameServerBackend.LinkOutcome.InUse, backend.SetSecondaryDevice(b, a, null));
        // Only a uploaded this file; b reads it because its file access now leads to the joined
        // account.
        Assert.Equal("from a", backend.Files(b, ["_mail"])["_mail"]);
        Assert.Equal(a, backend.SecondaryAccountOf(b));

        // Taking an identity over needs the token it was issued last.
        var (c, _) = backend.AuthenticateDevice("friends-c");
        // No user id is given, so the provider and token alone must find the identity.
        Assert.False(backend.TakeOverIdentity(c, "Facebook", null, "stale"));
        Assert.True(backend.TakeOverIdentity(c, "Facebook", null, token));
        // Linking an identity the account already holds answers Linked, and the same token still
        // works after the takeover. The former owner a now gets InUse.
        Assert.Equal(GameServerBackend.LinkOutcome.Linked, backend.LinkIdentity(c, "Facebook", id, token));
        Assert.Equal(GameServerBackend.LinkOutcome.InUse, backend.LinkIdentity(a, "Facebook", id, token));
    }

    [Fact]
    public void Nothing_is_sent_before_the_comparison_is_settled_or_without_a_session_and_an_empty_upload_needs_no_call()
    {
        // This session was never connected, so the upload answers false and the download null,
        // even though the gate is open.
        var service = new VxNimbrelCloudService(new VxNakamaSessionApi(ServerProfile.ProductionEnv));
        Assert.False(Run(() => service.Upload(new Dictionary<string, string> { ["_playerData"] = "x" })));
        Assert.Null(Run(() => service.Download(["_playerData"])));

        var session = SignIn("device-c");
        int calls = 0;
        var rpc = session.Rpc!;
        // Wraps the real procedure call to count what leaves the client, while still passing it
        // on.
        session.Rpc = (n, p) => { calls++; return rpc(n, p); };
        service = new VxNimbrelCloudService(session);
        Assert.True(Run(() => service.Upload(new Dictionary<string, string>())));
        Assert.Null(Run(() => service.Download([])));
        VxNimbrelStorageApi.ComparisonSettled = () => false;
        Assert.False(Run(() => service.Upload(new Dictionary<string, string> { ["_playerData"] = "x" })));
        // Covers the three calls above: the empty upload succeeds, the empty download gives null
        // and the unsettled upload fails, all without reaching the server.
        Assert.Equal(0, calls);
        Assert.Empty(Server.GameServer.Files(GameServerSession.Current!.UserId, null));
        // The camp published for friends is no part of the cloud save: it goes up before the comparison, and the
        // cloud save stays as it was.
        VxNimbrelStorageApi.Binding = () => 1;
        var publisher = new VxNimbrelCloudService(SignIn("device-e"));
        Assert.True(Run(() => publisher.Upload(new Dictionary<string, string> { ["Level_Home"] = "camp" })));
        Assert.Empty(Server.GameServer.Files(GameServerSession.Current!.UserId, null));
        // The camp is visible to a visitor while the account's file list stays empty, so the two
        // are stored apart.
        Assert.Equal("camp", Server.GameServer.Visit("someone", GameServerSession.Current!.UserId)?.Camp);
    }

    /// <summary>
    /// In these rows -2 answers arguments that fail validation (a path in a key, a non-string
    /// value, binding 7, an unlisted provider, too large a limit), -4 a well-formed sync for an
    /// unknown identity, and -1 an unknown procedure name.
    /// </summary>
    [Theory]
    [InlineData("save_upload", """{"data":{"../etc/passwd":"x"},"binding":2,"provider":""}""", -2)]
    [InlineData("save_upload", """{"data":{"_playerData":5},"binding":2,"provider":""}""", -2)]
    [InlineData("save_upload", """{"data":{"_playerData":"x"},"binding":7,"provider":""}""", -2)]
    [InlineData("save_download", """{"keys":["a/b"]}""", -2)]
    [InlineData("sync_data_with_auth", """{"userId":"x","provider":"Myspace","token":"t","keys":[]}""", -2)]
    [InlineData("sync_data_with_auth", """{"userId":"nobody","provider":"Apple","token":"t","keys":[],"nbUserId":""}""", -4)]
    [InlineData("filter_users", """{"limit":100000,"offset":0}""", -2)]
    [InlineData("launch_rockets", """{}""", -1)]
    public void The_server_answers_bad_procedure_calls_with_an_error_status_and_stores_nothing(string name, string body, int status)
    {
        var session = SignIn("device-d");
        // Sends the raw body through the session, past the checks in the cloud service, so the
        // server's own validation has to answer.
        var reply = Run(() => session.Rpc!(name, body))!;
        using var doc = JsonDocument.Parse(reply);
        Assert.Equal(status, doc.RootElement.GetProperty("status_code").GetInt32());
        Assert.Empty(Server.GameServer.Files(GameServerSession.Current!.UserId, null));
    }

    [Fact]
    public async Task A_procedure_without_a_valid_session_token_is_refused()
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Post, Server.Url + "/gs/rpc/save_download") { Content = new StringContent("""{"keys":["_playerData"]}""", Encoding.UTF8, "application/json") };
        request.Headers.Add("Authorization", "Bearer made-up");
        var response = await http.SendAsync(request);
        // A bad token fails as HTTP 401, unlike bad arguments, which come back as a status_code
        // inside the reply.
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_conflict_is_read_from_compressed_or_plain_metadata_and_none_without_it(bool compressed)
    {
        var json = new VxSaveMetaData { stars = 12, ravoviduPower = 6, appVersion = "1.2.0", homePoints = 100 }.ToJson();
        var entry = compressed ? VxSaveLoad.Compress(json)! : json;
        var mismatch = VxCloudHandler.CreateMismatchData(new Dictionary<string, string> { ["save_metadata"] = entry, ["_playerData"] = "x" });
        Assert.NotNull(mismatch);
        Assert.Equal(12, mismatch!.remoteMetadata.stars);
        // The metadata entry stays in the remote data beside the player data, hence two.
        Assert.Equal(2, mismatch.remoteData.Count);
        Assert.Null(VxCloudHandler.CreateMismatchData(new Dictionary<string, string> { ["_playerData"] = "x" }));
        // Valid JSON that is an array instead of an object counts as no metadata and doesn't
        // throw.
        Assert.Null(VxCloudHandler.CreateMismatchData(new Dictionary<string, string> { ["save_metadata"] = "[1,2]" }));
    }

    [Fact]
    public void A_second_sign_in_sync_while_one_runs_answers_nothing_at_once_and_the_first_completes()
    {
        var gate = new TaskCompletionSource<Dictionary<string, string>?>();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(ICloudService), new HeldCloud(gate.Task))], null);
        // The second result starts non-null, so finding null later proves that its callback ran.
        Dictionary<string, string>? first = null, second = new();
        bool firstDone = false;
        VxNimbrelCloudSave.SyncDataWithAuth("u", "Apple", "t", null, r => { first = r; firstDone = true; });
        VxNimbrelCloudSave.SyncDataWithAuth("u", "Apple", "t", null, r => second = r);
        // Checked before any frame is stepped: the overlapping call must answer within the call
        // itself, while the first still waits on the gate.
        Assert.Null(second);
        Assert.False(firstDone);
        gate.SetResult(new Dictionary<string, string> { ["a"] = "b" });
        // The sync goes on on the main thread (here the test's, at once) and answers there.
        Host.StepUntilReal(() => firstDone, TimeSpan.FromSeconds(30), "the first sync");
        Assert.Equal("b", first!["a"]);
        // The busy flag must drop once the sync ends, or later syncs would be turned away like the
        // second one.
        Assert.False(VxNimbrelCloudSave.IsDownloading);
    }

    /// <summary>
    /// A cloud service whose downloads and syncs all return the one task it was given, so the test
    /// decides when they finish. Uploads fail and the user filter gives null at once.
    /// </summary>
    private sealed class HeldCloud(Task<Dictionary<string, string>?> answer) : StandInService, ICloudService
    {
        public Task<bool> Upload(IReadOnlyDictionary<string, string>? data) => Task.FromResult(false);
        public Task<Dictionary<string, string>?> Download(IReadOnlyList<string>? keys) => answer;
        public Task<Dictionary<string, string>?> SyncDataWithAuth(string userId, string provider, string token, IReadOnlyList<string>? keys) => answer;
        public Task<Dictionary<string, JsonElement>?> FilterUsers(int limit, int offset) => Task.FromResult<Dictionary<string, JsonElement>?>(null);
    }
}
