using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvane.Server.Tests;

/// <summary>
/// What one player can do to another: the CRM's redeem calls act only for the account whose game-server session named
/// that CRM user id at its sign-in, what other players read of a profile carries no CRM user id, and the gift limits
/// hold on the server whatever a client sends.
/// </summary>
public sealed class PlayerTrustTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-player-trust-").FullName;

    public async Task InitializeAsync() => server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dir });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<(int Status, JsonObject Body)> Post(string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, (JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject)!);
    }

    private async Task<JsonObject> Rpc(string token, string name, string body = "{}")
    {
        var (status, reply) = await Post("/gs/rpc/" + name, body, token);
        Assert.Equal(200, status);
        return reply;
    }

    private static int Code(JsonObject reply) => reply["status_code"]!.GetValue<int>();

    /// <summary>Signs a device in and names its CRM user id, as the game does at each sign-in.</summary>
    private async Task<(string User, string Token)> Player(string device, string crmId, string? camp = null)
    {
        var (_, grant) = await Post("/gs/auth/device", "{\"device_id\":\"" + device + "\"}");
        var token = grant["token"]!.GetValue<string>();
        Assert.Equal(1, Code(await Rpc(token, "set_tellimor_id", "{\"tellimor_id\":\"" + crmId + "\"}")));
        if (camp is not null)
            Assert.Equal(0, Code(await Rpc(token, "create_profile", "{\"display_name\":\"" + camp + "\",\"avatar_url\":\"Profile_picture_1\",\"user_name\":\"P\",\"garden_content\":null}")));
        return (grant["user_id"]!.GetValue<string>(), token);
    }

    private static string MailStatus(string crmId, string mailId) =>
        "{\"userId\":\"" + crmId + "\",\"viewed_ids\":[\"" + mailId + "\"],\"received_ids\":[\"" + mailId + "\"]}";

    private static string Redeem(string crmId, string code) => "{\"userId\":\"" + crmId + "\",\"value\":\"" + code + "\",\"appId\":\"korvane\",\"platform\":\"linux\"}";

    [Fact]
    public async Task The_redeem_calls_act_only_for_the_signed_in_owner_of_the_CRM_user_id()
    {
        var owner = await Player("device-owner", "crm-owner");
        var stranger = await Player("device-stranger", "crm-stranger");
        server.Crm.AddMail("crm-owner", """{"id":"gift-1","product":"melvar_gem","amount":5,"switch":true}""");
        server.Crm.AddCode("GEMS0001", "melvar_gem", 50);

        // Without a session, with a dead one, or with another player's: refused, and nothing changes.
        foreach (var (token, status) in new (string?, int)[] { (null, 401), ("not-a-token", 401), (stranger.Token, 403) })
        {
            Assert.Equal(status, (await Post("/crm/redeem/mail/status", MailStatus("crm-owner", "gift-1"), token)).Status);
            Assert.Equal(status, (await Post("/crm/redeem/code", Redeem("crm-owner", "GEMS0001"), token)).Status);
        }
        Assert.Equal((false, false), server.Crm.MailState("gift-1"));
        Assert.Equal(0, server.Crm.CodeUses("GEMS0001"));

        // The stranger cannot take the id over by naming it as its own either.
        Assert.Equal(-3, Code(await Rpc(stranger.Token, "set_tellimor_id", "{\"tellimor_id\":\"crm-owner\"}")));
        Assert.Equal(403, (await Post("/crm/redeem/code", Redeem("crm-owner", "GEMS0001"), stranger.Token)).Status);

        // The owner's own session is accepted, also after signing in again (the id stays the same device user's).
        Assert.Equal(200, (await Post("/crm/redeem/mail/status", MailStatus("crm-owner", "gift-1"), owner.Token)).Status);
        Assert.Equal((true, true), server.Crm.MailState("gift-1"));
        var again = await Player("device-owner", "crm-owner");
        var (ok, answer) = await Post("/crm/redeem/code", Redeem("crm-owner", "GEMS0001"), again.Token);
        Assert.Equal(200, ok);
        Assert.Equal(50, answer["code"]!["amount"]!.GetValue<int>());
        Assert.Equal(1, server.Crm.CodeUses("GEMS0001"));
        // Only the owner closes the use once the grant is saved; after that the code is used for it.
        Assert.Equal(403, (await Post("/crm/redeem/code/received", Redeem("crm-owner", "GEMS0001"), stranger.Token)).Status);
        Assert.True(server.Crm.CodeUseOpen("GEMS0001", "crm-owner"));
        Assert.Equal(200, (await Post("/crm/redeem/code/received", Redeem("crm-owner", "GEMS0001"), again.Token)).Status);
        Assert.Equal(409, (await Post("/crm/redeem/code", Redeem("crm-owner", "GEMS0001"), again.Token)).Status);

        // A second device that joined the owner's account runs under the same id and acts for it.
        var (_, grant) = await Post("/gs/auth/device", "{\"device_id\":\"device-owner-tablet\"}");
        var tablet = grant["token"]!.GetValue<string>();
        Assert.Equal(0, Code(await Rpc(tablet, "set_as_secondary_device", "{\"device_id\":\"device-owner-tablet\",\"nakama_id\":\"" + owner.User + "\"}")));
        Assert.Equal(1, Code(await Rpc(tablet, "set_tellimor_id", "{\"tellimor_id\":\"crm-owner\"}")));
        server.Crm.AddMail("crm-owner", """{"id":"gift-2","product":"melvar_gem","amount":5,"switch":true}""");
        Assert.Equal(200, (await Post("/crm/redeem/mail/status", MailStatus("crm-owner", "gift-2"), tablet)).Status);
        Assert.Equal((true, true), server.Crm.MailState("gift-2"));
    }

    [Fact]
    public async Task What_other_players_read_of_a_profile_carries_no_CRM_user_id_nor_platform_ids()
    {
        var owner = await Player("device-o", "crm-secret-o", "Owner Camp");
        var finder = await Player("device-f", "crm-f", "Finder Camp");
        var (_, fb) = await Post("/gs/identity/test", "{\"provider\":\"Facebook\",\"name\":\"Cleo\"}");
        Assert.Equal(200, (await Post("/gs/link/facebook", "{\"token\":\"" + fb["token"]!.GetValue<string>() + "\"}", owner.Token)).Status);
        var facebookId = server.GameServer.Account(owner.User)!.FacebookId;
        Assert.NotEqual("", facebookId);
        var tag = server.GameServer.Account(owner.User)!.Tag;
        Assert.True(server.GameServer.Befriend(owner.User, finder.User));

        var seen = new List<string>
        {
            (await Rpc(finder.Token, "find_user_by_tag", "{\"tag\":\"" + tag + "\"}"))["payload"]!.ToJsonString(),
            (await Rpc(finder.Token, "find_random_suggestions"))["payload"]!.ToJsonString(),
            (await Post("/gs/friends/list", "{}", finder.Token)).Body.ToJsonString(),
            (await Post("/gs/users", "{\"ids\":[\"" + owner.User + "\"]}", finder.Token)).Body.ToJsonString(),
        };
        Assert.Contains("Owner Camp", seen[0]);
        Assert.Contains("Owner Camp", seen[2]);
        foreach (var text in seen)
        {
            Assert.DoesNotContain("crm-secret-o", text);
            Assert.DoesNotContain("tellimor_id", text);
            Assert.DoesNotContain(facebookId, text);
            Assert.DoesNotContain("facebook_id", text);
            Assert.DoesNotContain("apple_id", text);
        }
        // The player's own account still reads its ids.
        var own = (await Post("/gs/account", "{}", owner.Token)).Body.ToJsonString();
        Assert.Contains("crm-secret-o", own);
        Assert.Contains(facebookId, own);
    }

    private async Task<int> Gift(string token, string to) =>
        Code(await Rpc(token, "send_gift", "{\"user_id\":\"" + to + "\",\"gift_id\":\"Gift_Rose\"}"));

    [Fact]
    public async Task A_sender_gifts_five_different_friends_a_period_and_no_more()
    {
        var sender = await Player("device-sender", "crm-sender");
        var other = await Player("device-other", "crm-other");
        var friends = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            var f = await Player("device-friend-" + i, "crm-friend-" + i);
            Assert.True(server.GameServer.Befriend(sender.User, f.User));
            Assert.True(server.GameServer.Befriend(other.User, f.User));
            friends.Add(f.User);
        }

        // (friend, status): each friend once a period, five friends in all; a refusal counts nothing.
        foreach (var (friend, status) in new[] { (0, 0), (1, 0), (1, -4), (2, 0), (3, 0), (4, 0), (5, -3), (0, -4), (6, -3) })
            Assert.True(status == await Gift(sender.Token, friends[friend]), "gift to friend " + friend + " should answer " + status);
        var gifts = (await Rpc(sender.Token, "get_metadata"))["payload"]!["gifts"]!["recipients"]!.AsArray();
        Assert.Equal(friends.Take(5).Order(StringComparer.Ordinal), gifts.Select(g => g!.GetValue<string>()));

        // The limits are the sender's: another player still gifts the same friends.
        Assert.Equal(0, await Gift(other.Token, friends[0]));
        Assert.Equal(0, await Gift(other.Token, friends[5]));

        // A delivered gift answers with the period's gifts; the next period opens all five again.
        server.GameServer.ShiftClock(86_400);
        var next = await Player("device-sender", "crm-sender");
        var reply = await Rpc(next.Token, "send_gift", "{\"user_id\":\"" + friends[5] + "\",\"gift_id\":\"Gift_Rose\"}");
        Assert.Equal(0, Code(reply));
        Assert.Equal(friends[5], Assert.Single(reply["payload"]!["recipients"]!.AsArray())!.GetValue<string>());
        Assert.Equal(0, reply["payload"]!["reset_timestamp"]!.GetValue<long>() % 86_400_000);
    }
}
