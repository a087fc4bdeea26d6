/*
 * Tests the game server from the outside: InitializeAsync starts the built program on a free port,
 * and Admin runs the same program a second time as a short-lived command on the same data folder.
 * That shared folder is how a clock shift, a friendship or a child mark made by the command
 * reaches the running server. Tests sign in with SignIn, keep the returned token, and call game
 * functions through Rpc, or through Post where an HTTP refusal is expected. Moving the clock far
 * enough ends the tokens already handed out, so the tests sign in again after it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvane.Server.Tests;

/// <summary>
/// The game server's sessions, friends, gifts and profiles, with the built server started through its entry point
/// and its admin command run on the same data folder.
/// </summary>
public sealed class GameServerSocialTests : IAsyncLifetime
{
    private Process? process;
    private string url = "";
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Given to both the server and each admin command, and new for each test case, so accounts and
    /// clock shifts do not carry over between cases.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-gs-test-").FullName;
    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Korvane.Server.dll");

    /// <summary>
    /// The first output line holds the address with the port that was actually chosen, and its
    /// arrival also shows that the server is listening. A null line, from a process that ended
    /// early, fails the assertion.
    /// </summary>
    public async Task InitializeAsync()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Dll, "--port", "0", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        process = Process.Start(info)!;
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("Listening on http://127.0.0.1:", line);
        url = line!["Listening on ".Length..];
    }

    public Task DisposeAsync()
    {
        if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        process?.WaitForExit(10_000);
        http.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Returns the status with the body instead of throwing on an error status, so that tests can
    /// compare refusals. An answer that is JSON but not an object comes back as null.
    /// </summary>
    private async Task<(int Status, JsonObject Body)> Post(string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url + "/gs" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, (JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject)!);
    }

    /// <summary>
    /// A call that the game rules refuse still answers HTTP 200 and carries a negative status_code,
    /// so 200 is required here and the caller checks Code. A dead token answers 401 instead, so
    /// such tests use Post.
    /// </summary>
    private async Task<JsonObject> Rpc(string token, string name, string body = "{}")
    {
        var (status, reply) = await Post("/rpc/" + name, body, token);
        Assert.Equal(200, status);
        return reply;
    }

    private static int Code(JsonObject reply) => reply["status_code"]!.GetValue<int>();

    /// <summary>
    /// Signing in again with the same device id leads to the same account with a new token, so the
    /// user id from an earlier call stays usable. Once the account is deleted, the device gets a
    /// new one.
    /// </summary>
    private async Task<(string User, string Token, string Refresh)> SignIn(string device)
    {
        var (status, g) = await Post("/auth/device", "{\"device_id\":\"" + device + "\"}");
        Assert.Equal(200, status);
        return (g["user_id"]!.GetValue<string>(), g["token"]!.GetValue<string>(), g["refresh_token"]!.GetValue<string>());
    }

    /// <summary>
    /// Runs one admin command to its end and returns its exit code, 0 for success, with standard
    /// output followed by standard error. It blocks until the command has finished, so its effect
    /// is stored before the test goes on.
    /// </summary>
    private (int Code, string Output) Admin(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Dll, "admin", "--data-dir", dataDir }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output);
    }

    [Fact]
    public async Task Tokens_refresh_once_every_call_needs_a_live_one_and_refusals_carry_the_status_the_game_acts_on()
    {
        var (user, token, refresh) = await SignIn("device-1");
        Assert.Equal(user, (await Post("/account", "{}", token)).Body["user"]!["id"]!.GetValue<string>());
        // Each path gets the same false token and must answer 401 with code 16 in the body, the
        // RPC route included.
        foreach (var path in new[] { "/account", "/friends/list", "/friends/add", "/notifications/list", "/users", "/link/facebook", "/rpc/get_metadata" })
        {
            var (status, body) = await Post(path, "{}", "not-a-token");
            Assert.Equal((401, 16), (status, body["code"]!.GetValue<int>()));
        }

        var (ok, fresh) = await Post("/auth/refresh", "{\"refresh_token\":\"" + refresh + "\"}");
        Assert.Equal(200, ok);
        Assert.Equal(user, fresh["user_id"]!.GetValue<string>());
        Assert.NotEqual(token, fresh["token"]!.GetValue<string>());
        // The refresh token was spent by the call above, so sending it a second time gets no new
        // session.
        Assert.Equal(401, (await Post("/auth/refresh", "{\"refresh_token\":\"" + refresh + "\"}")).Status); // used up

        // An identity held by another account is refused with 6.
        var (_, id) = await Post("/identity/test", "{\"provider\":\"Facebook\",\"name\":\"Cleo\"}");
        var fb = id["token"]!.GetValue<string>();
        // Uses the first token, which still works after the refresh. The 401 further down is
        // therefore due to the moved clock and not to the refresh.
        Assert.Equal(200, (await Post("/link/facebook", "{\"token\":\"" + fb + "\"}", token)).Status);
        var other = await SignIn("device-2");
        var (inUse, refusal) = await Post("/link/facebook", "{\"token\":\"" + fb + "\"}", other.Token);
        // The same identity token was accepted for the first account, so the refusal comes from
        // its being taken and not from the token itself.
        Assert.Equal((409, 6), (inUse, refusal["code"]!.GetValue<int>()));

        // Past the token's life on the server clock (shifted by the admin command) the token is refused.
        Assert.Equal(0, Admin("clock", "7300").Code);
        Assert.Equal(401, (await Post("/account", "{}", token)).Status);
        // "/time" answers the shifted clock: 7,300 s ahead of the machine's, which stamps the answer's HTTP date header.
        using var answer = await http.GetAsync(url + "/time");
        using var time = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // Both values are whole seconds. If the header was stamped just before a second turned and
        // the body just after, the difference is 7301 instead of 7300.
        Assert.InRange(time.RootElement.GetProperty("responseTimestamp").GetInt64() - answer.Headers.Date!.Value.ToUnixTimeSeconds(), 7300, 7301);
    }

    /// <summary>
    /// A result of 0 means accepted and -2 refused. Square brackets are refused in both names, as
    /// are an empty name, a 34-character one and a number in place of text. As avatar, a plain
    /// picture name and a content address on the local host pass, while a foreign host and a
    /// relative path do not.
    /// </summary>
    [Theory]
    [InlineData("""{"display_name":"Grove","avatar_url":"Profile_picture_1","user_name":"Ada","garden_content":null}""", 0)]
    [InlineData("""{"display_name":"[Admin]","avatar_url":"Profile_picture_1","user_name":"Ada","garden_content":null}""", -2)]
    [InlineData("""{"display_name":"Grove","avatar_url":"Profile_picture_1","user_name":"A]da","garden_content":null}""", -2)]
    [InlineData("""{"display_name":"","avatar_url":"Profile_picture_1","user_name":"Ada","garden_content":null}""", -2)]
    [InlineData("""{"display_name":"A very long camp name that goes on","avatar_url":"Profile_picture_1","user_name":"Ada","garden_content":null}""", -2)]
    [InlineData("""{"display_name":"Grove","avatar_url":"https://evil.example/x.png","user_name":"Ada","garden_content":null}""", -2)]
    [InlineData("""{"display_name":"Grove","avatar_url":"http://127.0.0.1:5000/content/pic.png","user_name":"Ada","garden_content":"Roses"}""", 0)]
    [InlineData("""{"display_name":"Grove","avatar_url":"../../etc","user_name":"Ada","garden_content":null}""", -2)]
    [InlineData("""{"display_name":7,"avatar_url":"Profile_picture_1","user_name":"Ada","garden_content":null}""", -2)]
    public async Task A_profile_is_validated_on_the_server_too(string body, int expected)
    {
        var me = await SignIn("device-p");
        var reply = await Rpc(me.Token, "create_profile", body);
        Assert.Equal(expected, Code(reply));
        if (expected == 0)
        {
            var tag = reply["payload"]!["tag"]!.GetValue<string>();
            // The server makes up the tag, so only its form can be checked: ten characters from A
            // to Z and 0 to 9. The tag of ten As is never expected to belong to a player, and
            // looking it up answers -1.
            Assert.Matches("^[A-Z0-9]{10}$", tag);
            Assert.NotEqual("AAAAAAAAAA", tag);
            Assert.Equal(-1, Code(await Rpc(me.Token, "find_user_by_tag", "{\"tag\":\"AAAAAAAAAA\"}")));
        }
    }

    [Fact]
    public async Task Gifts_keep_their_caps_until_the_period_ends_at_midnight_and_the_admin_command_sees_the_players()
    {
        var a = await SignIn("device-a");
        var b = await SignIn("device-b");
        Assert.Equal(-1, Code(await Rpc(a.Token, "send_gift", "{\"user_id\":\"" + b.User + "\",\"gift_id\":\"Gift_Rose\"}"))); // not friends yet
        // Makes the two friends at once, without a request and an acceptance, so that the next
        // gift is refused or allowed by the gift rules alone.
        Assert.Equal(0, Admin("befriend", a.User, b.User).Code);
        Assert.Equal(0, Code(await Rpc(a.Token, "send_gift", "{\"user_id\":\"" + b.User + "\",\"gift_id\":\"Gift_Rose\"}")));
        // The same gift to the same friend within one period answers -4, a different code from the
        // -1 for someone who is not a friend.
        Assert.Equal(-4, Code(await Rpc(a.Token, "send_gift", "{\"user_id\":\"" + b.User + "\",\"gift_id\":\"Gift_Rose\"}")));
        var meta = (await Rpc(a.Token, "get_metadata"))["payload"]!["gifts"]!;
        long reset = meta["reset_timestamp"]!.GetValue<long>();
        // The timestamp is in milliseconds and a day has 86,400,000 of them, so a remainder of 0
        // means midnight UTC.
        Assert.Equal(0, reset % 86_400_000); // 00:00 UTC
        var inbox = (await Post("/notifications/list", "{}", b.Token)).Body["notifications"]!.AsArray();
        // Exactly one notification: the two refused sends and the admin's befriend left none. Its
        // content is a string that holds JSON, so it is compared as text.
        Assert.Equal("{\"gift_id\":\"Gift_Rose\"}", Assert.Single(inbox)!["content"]!.GetValue<string>());

        // The next period allows the gift again (the clock moved a day on; a fresh token for each).
        Assert.Equal(0, Admin("clock", "86400").Code);
        // A day's shift outlasts the token, so a new one is needed. The account is the same, which
        // is why the friendship still holds for the gift below.
        a = await SignIn("device-a");
        Assert.Equal(0, Code(await Rpc(a.Token, "send_gift", "{\"user_id\":\"" + b.User + "\",\"gift_id\":\"Gift_Rose\"}")));

        // Invites: the reward waits for four, then is claimed once.
        for (int i = 0; i < 3; i++) Assert.Equal(0, Code(await Rpc(a.Token, "send_social_network_invite")));
        Assert.Equal(-1, Code(await Rpc(a.Token, "claim_social_reward")));
        Assert.Equal(0, Code(await Rpc(a.Token, "send_social_network_invite")));
        Assert.Equal(0, Code(await Rpc(a.Token, "claim_social_reward")));
        Assert.Equal(-1, Code(await Rpc(a.Token, "claim_social_reward")));

        // The admin command lists the players, marks one a child (is_child answers 1) and disables one.
        Assert.Contains(b.User, Admin("players").Output);
        Assert.Equal(0, Admin("child", b.User, "on").Code);
        // The token from the start of the test ended with the clock shift. The child mark belongs
        // to the account, so it shows under the new token.
        b = await SignIn("device-b");
        Assert.Equal(1, Code(await Rpc(b.Token, "is_child")));
        // The account without the mark answers -3, so the 1 above does come from the admin
        // command.
        Assert.Equal(-3, Code(await Rpc(a.Token, "is_child")));
        // The id "nobody" matches no player and gives exit code 1, while "launch" gives 2, so a
        // script can tell the two apart.
        Assert.Equal(1, Admin("disable", "nobody").Code);
        Assert.Equal(2, Admin("launch").Code);
    }

    [Fact]
    public async Task Deleting_a_user_removes_everything_of_it()
    {
        var a = await SignIn("device-x");
        var b = await SignIn("device-y");
        // Gives the account a profile, an incoming friend request and a saved level, so that the
        // deletion has something to remove in each place.
        await Rpc(b.Token, "create_profile", """{"display_name":"Bo","avatar_url":"Profile_picture_1","user_name":"Bo","garden_content":null}""");
        await Post("/friends/add", "{\"ids\":[\"" + b.User + "\"]}", a.Token);
        await Rpc(b.Token, "save_upload", """{"data":{"Level_Home":"camp"},"binding":1,"provider":""}""");
        // Answers 1 while the level is there. The same call answers -1 after the deletion, so this
        // line shows that the later refusal has a cause.
        Assert.Equal(1, Code(await Rpc(a.Token, "friend_visit", "{\"userId\":\"" + b.User + "\"}")));
        Assert.Equal(0, Code(await Rpc(b.Token, "delete_user")));

        Assert.Equal(401, (await Post("/account", "{}", b.Token)).Status);
        // From here the other account is asked, whose own friend list held an entry for the
        // deleted user. That entry must be gone too.
        Assert.Empty((await Post("/friends/list", "{}", a.Token)).Body["friends"]!.AsArray());
        Assert.Empty((await Post("/users", "{\"ids\":[\"" + b.User + "\"]}", a.Token)).Body["users"]!.AsArray());
        Assert.Equal(-1, Code(await Rpc(a.Token, "friend_visit", "{\"userId\":\"" + b.User + "\"}")));
        Assert.Empty((JsonNode.Parse((await Rpc(a.Token, "friend_check", "{\"userIds\":[\"" + b.User + "\"]}"))["payload"]!.ToJsonString()) as JsonArray)!);
        // The same device signs in afresh to a new, empty account.
        var again = await SignIn("device-y");
        // An empty name instead of "Bo" shows that the device was not led back to the deleted
        // account.
        Assert.Equal("", (await Post("/account", "{}", again.Token)).Body["user"]!["display_name"]!.GetValue<string>());
    }
}
