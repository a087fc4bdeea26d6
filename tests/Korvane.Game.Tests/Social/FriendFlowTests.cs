using System.Text.Json;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>A user-id service over its own data folder, as a game started with its own --data-dir has one.</summary>
internal sealed class FolderUserService : StandInService, IUserService
{
    private readonly string file;

    public FolderUserService(string dir)
    {
        Directory.CreateDirectory(dir);
        file = Path.Combine(dir, "user-id");
        if (!File.Exists(file)) File.WriteAllText(file, "maker-" + Guid.NewGuid().ToString("N")[..12]);
    }

    public string GetUserID() => File.ReadAllText(file);
    public void SetUserID(string newUserID) => File.WriteAllText(file, newUserID);
    public string GetIDFA() => "";
    public bool IsFirstInstall() => false;
    public string GetDeviceID() => GetUserID();
}

/// <summary>One player: a session and the friend calls over one data folder, side by side with others in one process.</summary>
internal sealed class TestPlayer
{
    public readonly FolderUserService Users;
    public readonly VxNakamaSessionApi Session;
    public readonly VxNakamaFriendApi Api;

    public TestPlayer(string name)
    {
        Users = new FolderUserService(Directory.CreateTempSubdirectory("korvane-player-" + name + "-").FullName);
        Session = new VxNakamaSessionApi(ServerProfile.ProductionEnv, Users.GetUserID, () => Users, new MemorySessionTokenStore()) { PublishesCurrent = false };
        Api = new VxNakamaFriendApi(Session);
    }

    public string Id => Session.session!.UserId;
}

/// <summary>Two players find each other over the in-process game server, become friends, and a gift arrives.</summary>
public sealed class FriendFlowTests : ServerTest
{
    private T Run<T>(Func<Task<T>> start)
    {
        var task = start();
        Host.StepUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(10), "the game server");
        return task.Result;
    }

    private T Answer<T>(Action<Action<T>> start)
    {
        var got = new TaskCompletionSource<T>();
        int calls = 0;
        start(v => { calls++; got.TrySetResult(v); });
        var result = Run(() => got.Task);
        Host.Step(3);
        Assert.Equal(1, calls);
        return result;
    }

    private TestPlayer SignedIn(string name)
    {
        var p = new TestPlayer(name);
        Assert.True(Run(p.Session.Authenticate));
        Assert.True(p.Session.isAuthenticated);
        return p;
    }

    private string Profile(TestPlayer p, string camp)
    {
        var (ok, tag) = Answer<(bool, string?)>(done => p.Api.CreateProfile(camp, "Profile_picture_2", camp + " Keeper", null, (s, t) => done((s, t))));
        Assert.True(ok);
        return tag!;
    }

    [Fact]
    public void Two_players_find_each_other_become_friends_and_a_gift_arrives_until_one_deletes_the_account()
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        Assert.NotEqual(a.Id, b.Id);
        Assert.Null(GameServerSession.Current); // side-by-side sessions leave the boot's one alone
        Profile(a, "Ada's Grove");
        var tagB = Profile(b, "Bo's Meadow");

        // A finds B by tag and invites.
        var found = Answer<(bool Ok, VxUserModel? User)>(done => a.Api.FindUser(tagB.ToLowerInvariant(), (s, u) => done((s, u))));
        Assert.True(found.Ok);
        Assert.Equal(b.Id, found.User!.Id);
        Assert.Equal("Bo's Meadow", found.User.CampName);
        Assert.True(Answer<bool>(done => a.Api.AddFriend(b.Id, done)));

        // B sees the invitation, and A as a pending friend, and accepts.
        var inbox = Run(() => b.Api.GetNotifications(100, null));
        Assert.True(inbox.success);
        var invite = Assert.Single(inbox.notifications!);
        Assert.Equal((-2, a.Id), (invite.Code, invite.SenderId));
        Assert.Equal(2, Assert.Single(Run(b.Api.GetFriends)!).State);
        Assert.True(Run(() => b.Api.AcceptInvitation(a.Id, invite.Id)));

        // Each lists the other as a friend; A hears that the invitation was accepted.
        var ofA = Assert.Single(Run(a.Api.GetFriends)!);
        var ofB = Assert.Single(Run(b.Api.GetFriends)!);
        Assert.Equal((b.Id, 0), (ofA.User.Id, ofA.State));
        Assert.Equal((a.Id, 0), (ofB.User.Id, ofB.State));
        Assert.Equal("Bo's Meadow Keeper", VxUserModel.FromApiUser<VxUserModel.Friend>(ofA.User).UserMetaName);
        Assert.Contains(Run(() => a.Api.GetNotifications(100, null)).notifications!, n => n.Code == -3 && n.SenderId == b.Id);

        // A sends a gift: it arrives in B's inbox after the cursor with its gift id; a second one this period is refused.
        Assert.Equal(0, Answer<VxNakamaFriendApi.Response>(done => a.Api.SendGift(b.Id, "Gift_Sunflower", done)).status_code);
        Assert.Equal(-4, Answer<VxNakamaFriendApi.Response>(done => a.Api.SendGift(b.Id, "Gift_Sunflower", done)).status_code);
        var gifts = Run(() => b.Api.GetNotifications(100, inbox.cursor));
        var gift = Assert.Single(gifts.notifications!);
        Assert.Equal((10, a.Id), (gift.Code, gift.SenderId));
        Assert.Equal("Gift_Sunflower", JsonSerializer.Deserialize<VxNakamaFriendApi.Payload.Gift>(gift.Content, VxNakamaFriendApi.Json)!.gift_id);
        var meta = Run(a.Api.GetMetadata);
        Assert.Equal([b.Id], meta.gifts!.recipients!);
        // The gift period ends at the next midnight (UTC) on the server's clock, which is the game's here.
        Assert.Equal(new DateTimeOffset(Host.Clock.GetUtcNow().UtcDateTime.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeMilliseconds(), meta.gifts.reset_timestamp);
        Assert.True(Answer<bool>(done => b.Api.ConsumeGifts([gift.Id], done)));
        Assert.DoesNotContain(Run(() => b.Api.GetNotifications(100, null)).notifications!, n => n.Code == 10);

        // B deletes the account: the callback hears it once, B is signed out, and A no longer lists B.
        var idB = b.Id;
        Assert.True(Answer<bool>(done => b.Session.DeleteUser(done)));
        Assert.False(b.Session.IsLive);
        Assert.Empty(Run(a.Api.GetFriends)!);
        Assert.Equal(-1, Answer<VxNakamaFriendApi.Response>(done => a.Api.SendGift(idB, "Gift_Sunflower", done)).status_code);
    }

    [Fact]
    public void A_block_hides_both_sides_without_telling_the_blocked_player()
    {
        var a = SignedIn("a");
        var b = SignedIn("b");
        var tagA = Profile(a, "Ada's Grove");
        Profile(b, "Bo's Meadow");
        Assert.True(Answer<bool>(done => a.Api.BlockUser(b.Id, done)));
        Assert.Equal(3, Assert.Single(Run(a.Api.GetFriends)!).State);

        // B adds A as if nothing happened: "done", yet nothing reaches A, and A is neither found nor suggested.
        Assert.True(Answer<bool>(done => b.Api.AddFriend(a.Id, done)));
        Assert.Empty(Run(b.Api.GetFriends)!);
        Assert.Empty(Run(() => a.Api.GetNotifications(100, null)).notifications!);
        Assert.False(Answer<(bool, VxUserModel?)>(done => b.Api.FindUser(tagA, (s, u) => done((s, u)))).Item1);
        Assert.DoesNotContain(Answer<(bool, VxUserModel[]?)>(done => b.Api.FindSuggestions((s, u) => done((s, u)))).Item2!, u => u.Id == a.Id);

        // Unblocking leaves no edge behind.
        Assert.True(Answer<bool>(done => a.Api.UnblockUser(b.Id, done)));
        Assert.Empty(Run(a.Api.GetFriends)!);
    }

    [Fact]
    public void Sign_ins_share_one_flight_skip_the_steps_while_live_and_no_token_reaches_the_log()
    {
        using var log = new LogCapture();
        var p = new TestPlayer("solo");
        int raised = 0;
        p.Session.OnAuthenticate += _ => raised++;
        var first = p.Session.Authenticate();
        var second = p.Session.Authenticate();
        Assert.Same(first, second);
        Assert.True(Run(() => first));
        Assert.True(Run(p.Session.Authenticate));
        Assert.Equal(1, raised);
        Assert.True(Run(() => p.Session.SetTellimorId(p.Users.GetUserID())));
        var token = p.Session.session!.AuthToken;
        var refresh = p.Session.session.RefreshToken;
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token) || e.Message.Contains(refresh));
        Assert.DoesNotContain(token, p.Session.session.ToString());

        // Invalidate forgets both tokens; the next call signs the device in again as the same account.
        var user = p.Id;
        p.Session.Invalidate();
        Assert.Null(p.Session.Tokens.Load());
        Assert.True(Run(p.Session.Authenticate));
        Assert.Equal(user, p.Id);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_session_about_to_expire_is_refreshed_before_the_next_call_and_one_the_server_forgot_signs_in_afresh_once()
    {
        var p = SignedIn("refresh");
        var before = p.Session.session!;
        Host.Clock.Advance(TimeSpan.FromSeconds(GameServerSession.LifetimeSeconds - 30));
        Assert.True(Answer<bool>(done => p.Api.UpdateStats(new VxNakamaFriendApi.Payload.Stats { best_level = "Level_3", stars = 9 }, done)));
        Assert.NotSame(before, p.Session.session);
        Assert.NotEqual(before.AuthToken, p.Session.session!.AuthToken);
        Assert.Equal(before.UserId, p.Session.session.UserId);

        // The server's clock runs past every session: a call is refused, and the next sign-in starts afresh, once.
        VxNakamaSessionApi.RetryDelay = TimeSpan.FromMilliseconds(50);
        try
        {
            Server.GameServer.ShiftClock(GameServerBackend.AuthLifetimeSeconds + 1);
            Assert.False(Answer<bool>(done => p.Api.UpdateStats(new VxNakamaFriendApi.Payload.Stats(), done)));
            p.Session.account = null;
            Assert.True(Run(p.Session.Authenticate));
            Assert.Equal(before.UserId, p.Id);
            Assert.True(Answer<bool>(done => p.Api.UpdateStats(new VxNakamaFriendApi.Payload.Stats(), done)));
        }
        finally { VxNakamaSessionApi.RetryDelay = TimeSpan.FromSeconds(2); }
    }
}
