/*
 * Checks the session and friend API in two setups: offline, with no backend address configured,
 * and scripted, where the session's Rpc delegate is replaced by a function that picks a reply by
 * procedure name. Offline calls must have finished and answered failure by the time they return;
 * scripted calls show which status code each procedure counts as success. The other tests cover
 * reply parsing, record conversion, friend visibility, the weighted gift draw and Apple listeners.
 * The backend address and several hooks are static, so a test that changes them sets them back at
 * its end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Tests.Services;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The session and friend calls without a server, and against scripted replies: failure values, success codes, conversions.</summary>
public sealed class GameServerClientTests : ContextTest
{
    private readonly LogCapture log = new();

    public override void Dispose()
    {
        log.Dispose();
        // Draw is a static delegate that outlives the test. A fixed draw left in it would decide
        // the gifts of later tests, so a random source goes back in.
        VxGiftFactory.Draw = () => Random.Shared.NextDouble();
        base.Dispose();
    }

    private static (VxNakamaSessionApi Session, VxNakamaFriendApi Api) Offline()
    {
        // The address belongs to the whole process, so null clears whatever an earlier test
        // configured. The result is asserted because a refused change would leave the calls below
        // with a server to talk to.
        Assert.True(BackendEndpoints.Configure(null, out _));
        var session = new VxNakamaSessionApi(ServerProfile.ProductionEnv, () => "device-offline", () => null) { PublishesCurrent = false };
        return (session, new VxNakamaFriendApi(session));
    }

    /// <summary>Every call and the failure value it must have when it returns.</summary>
    public static TheoryData<string> Calls() =>
    [
        "Authenticate", "SetTellimorId", "UnlinkFacebook", "UnlinkApple", "UpdateSocialMap", "UpdateSocialMap_Apple", "FetchAccount", "DeleteUser",
        "LinkFacebook", "LinkApple", "CreateProfile", "GetMetadata", "UpdateStats", "UpdateInfo", "ClaimSocialReward", "SendSocialNetworkInvite",
        "FindSuggestions", "FindUser", "SendGift", "VisitFriend", "CheckFriend", "GetFriends", "GetUsers", "GetNotifications", "ConsumeNotifications",
        "AddFriend", "RemoveFriend", "BlockUser", "UnblockUser", "AcceptInvitation", "DeclineInvitation", "ConsumeGifts",
    ];

    /// <summary>
    /// Task-returning calls run in the switch expression, callback ones in the switch statement,
    /// and both reduce their outcome to one bool through Cb, where false is failure. A name added
    /// to Calls but to neither switch leaves "answered" false and fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Offline_every_call_fails_when_it_returns_without_a_request_or_an_error_line(string call)
    {
        var (s, api) = Offline();
        // The counter is static and may already be above zero, so the test compares it with this
        // starting value instead of with zero.
        long sent = WebRequest.StartedCount;
        object? failure = null;
        bool answered = false;
        void Cb(object? v) { answered = true; failure = v; }
        Task? task = call switch
        {
            "Authenticate" => Then(s.Authenticate(), v => Cb(v)),
            "SetTellimorId" => Then(s.SetTellimorId("maker"), v => Cb(v)),
            "UnlinkFacebook" => Then(s.UnlinkFacebook(), v => Cb(v)),
            "UnlinkApple" => Then(s.UnlinkApple(), v => Cb(v)),
            "UpdateSocialMap" => Then(s.UpdateSocialMap(), v => Cb(v)),
            "UpdateSocialMap_Apple" => Then(s.UpdateSocialMap_Apple(), v => Cb(v)),
            "FetchAccount" => Then(s.FetchAccount(), v => Cb(v)),
            "LinkFacebook" => Then(s.LinkFacebook(), v => Cb(v == VxNakamaSessionApi.LinkResult.Success)),
            "LinkApple" => Then(s.LinkApple(), v => Cb(v == VxNakamaSessionApi.LinkResult.Success)),
            "GetMetadata" => api.GetMetadata().ContinueWith(t => Cb(t.IsFaulted ? false : true), TaskContinuationOptions.ExecuteSynchronously),
            "FindSuggestions" => Then(api.FindSuggestions(null), v => Cb(v)),
            "VisitFriend" => Then(api.VisitFriend("u"), v => Cb(v.success)),
            "CheckFriend" => Then(api.CheckFriend([new VxUserModel { Id = "u" }]), v => Cb(v.success)),
            "GetFriends" => Then(api.GetFriends(), v => Cb(v is not null)),
            "GetUsers" => Then(api.GetUsers(["u"]), v => Cb(v is not null)),
            "GetNotifications" => Then(api.GetNotifications(100, null), v => Cb(v.success)),
            "ConsumeNotifications" => Then(api.ConsumeNotifications(["1"]), v => Cb(v)),
            "RemoveFriend" => Then(api.RemoveFriend("u"), v => Cb(v)),
            "AcceptInvitation" => Then(api.AcceptInvitation("u", "1"), v => Cb(v)),
            "DeclineInvitation" => Then(api.DeclineInvitation("u", "1", true), v => Cb(v)),
            _ => null,
        };
        switch (call)
        {
            case "DeleteUser": s.DeleteUser(v => Cb(v)); break;
            case "CreateProfile": api.CreateProfile("Camp", "Profile_picture_1", "Me", null, (ok, _) => Cb(ok)); break;
            case "UpdateStats": api.UpdateStats(new VxNakamaFriendApi.Payload.Stats(), v => Cb(v)); break;
            case "UpdateInfo": api.UpdateInfo("Camp", "Profile_picture_1", "Me", null, v => Cb(v)); break;
            case "ClaimSocialReward": api.ClaimSocialReward(v => Cb(v)); break;
            // Two values make up this failure: ok must be false and the time zero. Either one
            // being off turns the result true and fails the case.
            case "SendSocialNetworkInvite": api.SendSocialNetworkInvite((ok, time) => Cb(ok || time != 0)); break;
            case "FindUser": api.FindUser("TAG", (ok, _) => Cb(ok)); break;
            case "SendGift": api.SendGift("u", "Gift", r => Cb(r.status_code == -1 ? false : true)); break;
            case "AddFriend": api.AddFriend("u", v => Cb(v)); break;
            case "BlockUser": api.BlockUser("u", v => Cb(v)); break;
            case "UnblockUser": api.UnblockUser("u", v => Cb(v)); break;
            case "ConsumeGifts": api.ConsumeGifts(["1"], v => Cb(v)); break;
        }
        // Nothing is awaited on purpose: waiting would hide a call that answers late. The failure
        // has to be there in the same step, without a timeout or a retry in between.
        Assert.True(task is null || task.IsCompleted, call + " is still running");
        Assert.True(answered, call + " did not answer when it returned");
        Assert.Equal(false, failure);
        Assert.Equal(sent, WebRequest.StartedCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= global::Korvane.Engine.LogLevel.Warning);
        Assert.False(s.isAuthenticated);
        Assert.DoesNotContain(log.Entries, e => e.Level >= global::Korvane.Engine.LogLevel.Warning);
    }

    /// <summary>
    /// On a task that is already complete, ExecuteSynchronously runs the answer before ContinueWith
    /// returns, which lets the offline test check without waiting. If the task faulted, t.Result
    /// throws and the answer is not called.
    /// </summary>
    private static Task Then<T>(Task<T> task, Action<T> answer) => task.ContinueWith(t => answer(t.Result), TaskContinuationOptions.ExecuteSynchronously);

    /// <summary>A session whose procedure calls are answered by a script; it never touches the network.</summary>
    private static (VxNakamaSessionApi, VxNakamaFriendApi, List<(string Name, string Payload)>) Scripted(Func<string, string?> reply)
    {
        var session = new VxNakamaSessionApi(ServerProfile.ProductionEnv, () => "d", () => null) { PublishesCurrent = false };
        var sent = new List<(string, string)>();
        // The call is recorded before the reply is made, and the reply is a completed task.
        // Callback-style calls can therefore answer before they return, so tests read their result
        // on the next line. A null reply is allowed.
        session.Rpc = (name, payload) => { sent.Add((name, payload)); return Task.FromResult(reply(name)); };
        return (session, new VxNakamaFriendApi(session), sent);
    }

    /// <summary>
    /// friend_visit and friend_check succeed on 1, the other procedures here on 0, so a shared
    /// success check would break one group. The payload is the same for a good and a bad code,
    /// which leaves the status as the only difference.
    /// </summary>
    [Theory]
    [InlineData("update_user_stats", 0, true)]
    [InlineData("update_user_stats", 1, false)]
    [InlineData("update_account", 0, true)]
    [InlineData("update_account", 1, false)]
    [InlineData("claim_social_reward", 0, true)]
    [InlineData("claim_social_reward", -1, false)]
    [InlineData("friend_visit", 1, true)]
    [InlineData("friend_visit", 0, false)]
    [InlineData("friend_check", 1, true)]
    [InlineData("friend_check", 0, false)]
    [InlineData("find_user_by_tag", 0, true)]
    [InlineData("find_user_by_tag", 1, false)]
    [InlineData("find_random_suggestions", 0, true)]
    [InlineData("find_random_suggestions", 1, false)]
    [InlineData("send_social_network_invite", 0, true)]
    [InlineData("send_social_network_invite", 1, false)]
    [InlineData("get_metadata", 0, true)]
    [InlineData("get_metadata", 3, false)]
    public async Task Each_procedure_succeeds_on_its_own_status_code_only(string name, int status, bool success)
    {
        var payload = name switch
        {
            "friend_visit" => """{"Level_Home":"camp","_ownedMonsters":"pets"}""",
            "friend_check" => """["a"]""",
            "find_user_by_tag" => """{"user":[{"id":"a","display_name":"A","avatar_url":"p","metadata":{}}]}""",
            "send_social_network_invite" => """{"timestamp":5000}""",
            "get_metadata" => """{"gifts":{"recipients":[],"reset_timestamp":1},"invite":{"rewards_claimed":0,"invites_sent":0,"reset_timestamp":1}}""",
            _ => "{}",
        };
        var (_, api, _) = Scripted(_ => "{\"status_code\":" + status + ",\"payload\":" + payload + "}");
        // Null means the callback was not called; it equals neither expected value, so a silent
        // call fails in both directions.
        bool? got = null;
        switch (name)
        {
            case "update_user_stats": api.UpdateStats(new VxNakamaFriendApi.Payload.Stats(), v => got = v); break;
            case "update_account": api.UpdateInfo("C", "p", "n", null, v => got = v); break;
            case "claim_social_reward": api.ClaimSocialReward(v => got = v); break;
            case "friend_visit": got = (await api.VisitFriend("a")).success; break;
            case "friend_check": got = (await api.CheckFriend([new VxUserModel { Id = "a" }])).success; break;
            case "find_user_by_tag": api.FindUser("T", (ok, _) => got = ok); break;
            case "find_random_suggestions": await api.FindSuggestions((ok, _) => got = ok); break;
            case "send_social_network_invite": api.SendSocialNetworkInvite((ok, _) => got = ok); break;
            // GetMetadata reports a bad status by faulting its task. The continuation turns that
            // into a bool, where a plain await would throw out of the test.
            case "get_metadata": got = !await api.GetMetadata().ContinueWith(t => t.IsFaulted, TaskContinuationOptions.ExecuteSynchronously); break;
        }
        Assert.Equal(success, got);
    }

    [Theory]
    [InlineData("set_tellimor_id", 1, true)]
    [InlineData("set_tellimor_id", 0, false)]
    [InlineData("delete_user", 0, true)]
    [InlineData("delete_user", 1, false)]
    [InlineData("unlink_facebook", 0, true)]
    [InlineData("update_social_map", 2, false)]
    public async Task The_account_procedures_succeed_on_their_own_code(string name, int status, bool success)
    {
        var (session, _, _) = Scripted(_ => "{\"status_code\":" + status + "}");
        // A signed-in session without a server: the checks pass, the calls go to the script.
        Assert.True(BackendEndpoints.Configure("http://127.0.0.1:9", out _));
        // The configured address is static, so it is cleared in the finally block even when an
        // assertion fails; the offline tests depend on its absence.
        try
        {
            session.session = new GameServerSession("u", Clock.UtcNow.ToUnixTimeSeconds(), authToken: "t", refreshToken: "r");
            session.account = new GameServerAccount(new GameServerUser("u", "", "", "", "{}", "", ""));
            bool? got = null;
            if (name == "delete_user") session.DeleteUser(v => got = v);
            else got = await (name switch { "set_tellimor_id" => session.SetTellimorId("maker"), "unlink_facebook" => session.UnlinkFacebook(), _ => session.UpdateSocialMap() });
            Assert.Equal(success, got);
        }
        finally { BackendEndpoints.Configure(null, out _); }
    }

    /// <summary>
    /// This reader takes 1 as Success and turns 0 into Undefined without a log line, although
    /// several procedures above succeed on 0. An unlisted code such as 7 also becomes Undefined,
    /// but leaves an error naming the number.
    /// </summary>
    [Theory]
    [InlineData("{\"status_code\":-994}", RpcResponseCode.DenFull, false)]
    [InlineData("{\"status_code\":1,\"payload\":{\"a\":1}}", RpcResponseCode.Success, false)]
    [InlineData("{\"status_code\":0}", RpcResponseCode.Undefined, false)]
    [InlineData("{\"status_code\":7}", RpcResponseCode.Undefined, true)]
    public void An_account_reply_reads_its_framework_code_and_logs_one_it_does_not_know(string reply, RpcResponseCode code, bool logged)
    {
        var r = RpcResponse.Read(reply)!;
        Assert.Equal(code, r.ResponseCode);
        Assert.Equal(logged, log.Lines(global::Korvane.Engine.LogLevel.Error).Contains("[Nakama] Undefined response code: 7"));
        // A status code sent as a string is not converted: the reply as a whole reads as null.
        Assert.Null(RpcResponse.Read("{\"status_code\":\"1\"}"));
    }

    [Fact]
    public async Task A_throwing_callback_hears_one_answer_and_a_broken_reply_gives_the_failure_value()
    {
        Assert.True(BackendEndpoints.Configure("http://127.0.0.1:9", out _));
        // Status 0 counts as success for the suggestions, so their failure has to come from the
        // payload: the user's id is the number 7 where the record holds a string. Only send_gift
        // gets a plain good reply.
        var (_, api, sent) = Scripted(name => name == "send_gift" ? """{"status_code":0}""" : "{\"status_code\":0,\"payload\":{\"users\":[{\"id\":7}]}}");
        int calls = 0;
        // The exception must neither come back out of SendGift nor be taken for a failed request,
        // which would call the callback a second time.
        api.SendGift("b", "Gift", _ => { calls++; throw new InvalidOperationException("the screen broke"); });
        Assert.Equal(1, calls);
        VxUserModel[]? users = [];
        bool? ok = null;
        await api.FindSuggestions((s, u) => { ok = s; users = u; });
        Assert.Equal((false, (VxUserModel[]?)null), (ok, users));
        Assert.Single(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.StartsWith("[Nakama] find suggestions failed: ", StringComparison.Ordinal));

        // A tag with a quotation mark goes out escaped inside its JSON string; friend_check keeps the given order.
        api.FindUser("AB\"C", (_, _) => { });
        // The find request is the last one recorded. Parsing it back shows the escaping works: a
        // tag pasted in raw would end the string early and make Parse throw.
        Assert.Equal("AB\"C", JsonNode.Parse(sent[^1].Payload)!["tag"]!.GetValue<string>());
        var (_, check, _) = Scripted(_ => """{"status_code":1,"payload":["c","a"]}""");
        VxUserModel A = new() { Id = "a" }, B = new() { Id = "b" }, C = new() { Id = "c" };
        // The reply lists c before a, yet the result follows the order of the argument, and B,
        // which the server left out, is dropped.
        Assert.Equal([A, C], (await check.CheckFriend([A, B, C])).validUsers!);
        BackendEndpoints.Configure(null, out _);
    }

    [Fact]
    public void Records_read_and_write_as_the_server_shapes_them()
    {
        // The text is compared whole, so it fixes the property names, their order, and that an
        // unset garden_content is written as null instead of being left out.
        var profile = JsonSerializer.Serialize(new VxNakamaFriendApi.Request.CreateProfile { display_name = "Camp", avatar_url = "p", user_name = "Me" }, VxNakamaFriendApi.Json);
        Assert.Equal("""{"display_name":"Camp","avatar_url":"p","user_name":"Me","garden_content":null}""", profile);

        // The second argument becomes Name and the third CampName, while tag and stars are read
        // out of the metadata, which arrives as JSON inside a string.
        var api = VxUserModel.FromApiUser<VxUserModel.Friend>(new GameServerUser("id1", "Bo", "Bo's Meadow", "Profile_picture_3", """{"tag":"TAGB","stars":4}""", "", ""));
        Assert.Equal(("Bo", "Bo's Meadow", "TAGB", 4, false), (api.Name, api.CampName, api.Tag, api.StarCount, api.Disabled));
        Assert.Equal("Bo's Meadow", api.UserMetaName); // no name in the metadata: the camp name stands in
        var nakama = VxUserModel.FromNakamaUser<VxUserModel>(new VxNakamaFriendApi.Payload.User { id = "id2", display_name = "Ada", metadata = new() { user_name = "Ada L" } });
        Assert.Equal(("Ada", "Ada", "", "Ada L"), (nakama.Name, nakama.CampName, nakama.Tag, nakama.UserMetaName));
        Assert.Equal("", VxUserModel.FromApiUser<VxUserModel>(new GameServerUser("x", "", "", "", "not json", "", "")).Tag);
    }

    /// <summary>
    /// The rows give these rules: a blocked friend stays out in both modes, a hidden one shows only
    /// in edit mode with reporting off, and type 1 does not show in edit mode. Disabled is checked
    /// separately for each row.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0, true)]
    [InlineData(false, true, false, false, 0, false)]
    [InlineData(true, true, false, false, 0, true)]
    [InlineData(true, true, false, true, 0, false)]
    [InlineData(true, false, false, false, 1, false)]
    [InlineData(false, false, true, false, 0, false)]
    [InlineData(true, false, true, false, 0, false)]
    public void A_friend_appears_by_mode_hidden_blocked_reporting_and_kind(bool edit, bool hidden, bool blocked, bool reporting, int type, bool appears)
    {
        VxUserModel.Friend.ReportingEnabled = () => reporting;
        try { Assert.Equal(appears, new VxUserModel.Friend { IsHidden = hidden, IsBlocked = blocked, ProfileType = type }.ShouldAppear(edit)); }
        finally { VxUserModel.Friend.ReportingEnabled = () => KorvaneAppConfig.FRIEND_REPORTING_ENABLED; }
        Assert.False(new VxUserModel.Friend { Disabled = true }.ShouldAppear(edit));
    }

    /// <summary>
    /// The weights add up to 4 and r is scaled by that sum. 0.2 gives 0.8, inside the first weight;
    /// 0.3 gives 1.2, past the first and the zero-weight second, so third. 1.0 gives 4, past them
    /// all, and yields an empty name.
    /// </summary>
    [Theory]
    [InlineData(0.3, "third")]
    [InlineData(0.2, "first")]
    [InlineData(1.0, "")]
    public void The_gift_draw_walks_the_weights_in_table_order(double r, string expected)
    {
        var table = new[] { KeyValuePair.Create("first", 1f), KeyValuePair.Create("second", 0f), KeyValuePair.Create("third", 3f) };
        Assert.Equal(expected, VxGiftFactory.Pick(table, r));
        Assert.Equal("", VxGiftFactory.Pick([], r));
    }

    [Fact]
    public async Task Listeners_are_kept_twice_and_removed_first_first_and_apple_without_a_sign_in_is_not_connected()
    {
        var apple = new AppleAdapterService();
        int heard = 0;
        void Listener() => heard++;
        apple.AddListener(AppleEvent.LOGGED_OUT, Listener);
        apple.AddListener(AppleEvent.LOGGED_OUT, Listener);
        apple.Bind("apple-1", "tok");
        // This is a new delegate object with the same target and method, so removal has to compare
        // by equality, not by reference. It takes away one of the two registrations.
        apple.RemoveListener(AppleEvent.LOGGED_OUT, new Action(Listener));
        apple.Logout(null, null);
        Assert.Equal(1, heard);
        Assert.False(apple.IsBound);

        // Bound with no user record of this run: the link answers "not connected" instead of failing.
        apple.Bind("apple-1", "tok");
        // This script has no reply for any procedure. Together with the check for error lines
        // below, it shows that "not connected" is an ordinary answer and not a failed call.
        var (session, _, _) = Scripted(_ => null);
        session.account = new GameServerAccount(new GameServerUser("u", "", "", "", "{}", "", ""));
        var restarted = new AppleAdapterService();
        restarted.Bind("apple-1", "tok");
        restarted.ForgetThisRun();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IApple), restarted)], null);
        Assert.Equal(VxNakamaSessionApi.LinkResult.NotConnected, await session.LinkApple());
        Assert.DoesNotContain(log.Entries, e => e.Level >= global::Korvane.Engine.LogLevel.Error);
    }
}
