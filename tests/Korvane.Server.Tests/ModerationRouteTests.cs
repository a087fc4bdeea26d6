/*
 * Exercises the moderation endpoints over HTTP against a running server, then checks what was kept
 * by opening the same database file from the data directory. xUnit builds a new instance for each
 * test, so InitializeAsync gives each one its own server and its own empty directory. A test signs
 * in with a device id and hands the session token to Call, which signs and posts the JSON body.
 * Admin changes come in by a second way: AdminCommand.Run works on the same directory while the
 * server is up.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;

namespace Korvane.Server.Tests;

/// <summary>
/// The moderation routes: only a live session with the body's signature is heard, the reporter is the session's
/// account whatever the body says, one target once a day per reporter, and the admin's states with their acknowledgements.
/// </summary>
public sealed class ModerationRouteTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-moderation-").FullName;
    private static string Secret => KorvaneSettings.Current.Get(KorvaneSettings.ModerationSecret)!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only from server.Url
    /// afterwards. The tests open the database and run the admin command on this same directory, so
    /// DataDir has to stay in step with them.
    /// </summary>
    public async Task InitializeAsync() => server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<string> SignIn(string device)
    {
        using var r = await http.PostAsync(server.Url + "/gs/auth/device", new StringContent("{\"device_id\":\"" + device + "\"}", Encoding.UTF8, "application/json"));
        return JsonNode.Parse(await r.Content.ReadAsStringAsync())!["token"]!.GetValue<string>();
    }

    /// <summary>
    /// A null token sends no Authorization header. A null signature is replaced by the right one
    /// for the body, so passing a text is how a test sends a wrong one. Refusals must answer with a
    /// JSON object too, because the cast throws on an array or a plain value.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject Body)> Call(string path, JsonObject body, string? token, string? signature = null)
    {
        // Serialised once and kept: the signature is computed over this exact text and the same
        // text is posted. Serialising again for either use could make the two differ.
        var text = body.ToJsonString();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + "/moderation" + path) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Add("Authorization", "Bearer " + token);
        request.Headers.Add(ModerationSigning.SignatureHeader, signature ?? ModerationSigning.BodySignature(text, Secret));
        using var response = await http.SendAsync(request);
        return (response.StatusCode, (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    /// <summary>
    /// The body names a userId that is not the session's and carries a reason of 900 characters, so
    /// the stored rows can show whose account became the reporter and that the text stayed within
    /// MaxTextLength.
    /// </summary>
    private static JsonObject Report(string target) => new() { ["userId"] = "someone-else", ["reportedUserId"] = target, ["reportingReasonId"] = "other", ["reportingReason"] = new string('x', 900) };

    [Fact]
    public async Task Reports_need_a_session_and_a_signature_and_one_target_is_reported_once_a_day()
    {
        var token = await SignIn("dev-mod-a");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Call("/user/report", Report("b"), null)).Status);
        // The session is live here and only the signature is wrong, while the call before had a
        // right signature and no session. Each of the two checks is thus seen to refuse by itself.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Call("/user/report", Report("b"), token, "bm90IGl0")).Status);

        var (status, body) = await Call("/user/report", Report("b"), token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("ok", body["status"]!.GetValue<string>());
        var again = await Call("/user/report", Report("b"), token);
        Assert.Equal((HttpStatusCode)429, again.Status);
        Assert.Equal(429, again.Body["errorCode"]!.GetValue<int>());
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report("c"), token)).Status);
        // The group's id equals that of the user already reported today, yet the report is
        // accepted: a user and a group with the same id are separate targets for the daily limit.
        Assert.Equal(HttpStatusCode.OK, (await Call("/group/report", new JsonObject { ["reportedGroupId"] = "b", ["reportingReasonId"] = "other" }, token)).Status);

        // Another reporter may report the same target; a day later the first may again.
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report("b"), await SignIn("dev-mod-b"))).Status);
        server.GameServer.ShiftClock(86400);
        token = await SignIn("dev-mod-a");                            // the old session ran out with the day
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report("b"), token)).Status);

        using var store = new ModerationStore(Path.Combine(dir, "korvane-server.db"));
        var reports = store.Reports();
        // Five accepted reports: user b, user c and group b from the first device, user b from the
        // second, and user b again a day later. The two 401 answers and the 429 left no row.
        Assert.Equal(5, reports.Count);
        // This token comes from the second sign-in, while the report on c was sent under the
        // first. They resolve to one account because the same device id leads back to it.
        var me = server.GameServer.AccountOfUser(server.GameServer.UserOfLiveToken(token)!);
        Assert.All(reports.Where(r => r.Target == "c"), r => Assert.Equal(me, r.Reporter));   // never the body's userId
        Assert.All(reports, r => Assert.True(r.Detail.Length <= ModerationRoutes.MaxTextLength));
    }

    [Fact]
    public async Task The_admin_sets_a_state_which_the_player_reads_and_acknowledges()
    {
        var token = await SignIn("dev-mod-c");
        var account = server.GameServer.AccountOfUser(server.GameServer.UserOfLiveToken(token)!);
        // An account for which nothing was set reads as CLEAR rather than as an error.
        Assert.Equal("CLEAR", (await Call("/user/get-state", new JsonObject(), token)).Body["state"]!.GetValue<string>());
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dir, "moderation", account, "WARNED"], new StringWriter(), new StringWriter()));
        // An unknown state ends with exit code 2 and changes nothing: the read below still finds
        // WARNED from the command before.
        Assert.Equal(2, AdminCommand.Run(["--data-dir", dir, "moderation", account, "SHOUTED"], new StringWriter(), new StringWriter()));
        var state = (await Call("/user/get-state", new JsonObject(), token)).Body;
        Assert.Equal(("WARNED", false), (state["state"]!.GetValue<string>(), state["isInformed"]!.GetValue<bool>()));
        var tag = state["incidentTag"]!.GetValue<string>();
        // The acknowledgement must quote the tag of the player's current incident. A wrong one
        // gets a 404 and leaves the state as it was, so the right tag still finds WARNED on the
        // next call.
        Assert.Equal(HttpStatusCode.NotFound, (await Call("/user/informed", new JsonObject { ["incidentTag"] = "not-mine" }, token)).Status);
        var informed = (await Call("/user/informed", new JsonObject { ["incidentTag"] = tag }, token)).Body;
        Assert.Equal(("WARNED", "CLEAR"), (informed["previousState"]!.GetValue<string>(), informed["newState"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_deleted_account_leaves_no_report_it_sent_or_drew_and_no_state()
    {
        var tokenA = await SignIn("dev-mod-del-a");
        var tokenB = await SignIn("dev-mod-del-b");
        var tokenC = await SignIn("dev-mod-del-c");
        string Account(string token) => server.GameServer.AccountOfUser(server.GameServer.UserOfLiveToken(token)!);
        // Account ids are read while all three sessions are live, since a's id is still needed for
        // the lookup after its account is gone.
        string a = Account(tokenA), b = Account(tokenB), c = Account(tokenC);
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report(b), tokenA)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Call("/group/report", new JsonObject { ["reportedGroupId"] = "g1", ["reportingReasonId"] = "other" }, tokenA)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report(a), tokenB)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Call("/user/report", Report(b), tokenC)).Status);
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dir, "moderation", a, "BANNED", "3600"], new StringWriter(), new StringWriter()));
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dir, "moderation", b, "WARNED"], new StringWriter(), new StringWriter()));

        // Built by hand because Call puts /moderation before the path and adds a signature, and
        // this request goes to the game server's own RPC path.
        using (var rpc = new HttpRequestMessage(HttpMethod.Post, server.Url + "/gs/rpc/delete_user") { Content = new StringContent("{}", Encoding.UTF8, "application/json") })
        {
            rpc.Headers.Add("Authorization", "Bearer " + tokenA);
            using var answer = await http.SendAsync(rpc);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        using var store = new ModerationStore(Path.Combine(dir, "korvane-server.db"));
        // Of the four reports, a sent two (b and g1) and drew one (from b), and those three go
        // with the account. Only c's report on b involves neither side of it.
        var left = Assert.Single(store.Reports());
        Assert.Equal((c, b), (left.Reporter, left.Target));
        Assert.Equal("CLEAR", store.State(a).State);
        Assert.Equal("WARNED", store.State(b).State);          // the others keep theirs
    }
}
