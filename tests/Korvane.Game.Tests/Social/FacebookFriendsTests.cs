using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>
/// Facebook sign-in against the in-process stand-in: two players who are fake Facebook friends sign in and find each
/// other as friends; the first sign-in names the camp after the first name, a later one does not; the server
/// befriends only the verified account's friends.
/// </summary>
public sealed class FacebookFriendsTests : ServerTest
{
    public FacebookFriendsTests() =>
        Zarvo.Framework.Context.ContextBuilder.Create().BeginContext(ContextInitializer.SocialNetwork).PutData("FacebookDetailedProfileFlag", true).EndContext();

    public override void Dispose()
    {
        LocalSignIn.AskName = (provider, answer) => Modal_CloudSignIn.Ask(provider.ProviderName, answer);
        Preferences.DeleteKey(FakeFacebookPlatform.AccountNameKey);
        Preferences.DeleteKey(FakeApplePlatform.AccountNameKey);
        Preferences.DeleteKey(FakeApplePlatform.AccountUserKey);
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    private T Run<T>(Func<Task<T>> start)
    {
        var task = start();
        Host.StepUntilReal(() => task.IsCompleted, TimeSpan.FromSeconds(10), "the game server");
        return task.Result;
    }

    private sealed record Machine(TestPlayer Player, PersistencyService Store, FacebookAdapterService Facebook, VxNakamaFriendService Friends);

    /// <summary>One machine's services: its own store, Facebook adapter and friend service over its own session.</summary>
    private Machine Use(TestPlayer p, PersistencyService? store = null)
    {
        ServiceLocator.ResetForTests();
        Preferences.DeleteKey(FakeFacebookPlatform.AccountNameKey);
        store ??= new PersistencyService();
        var fb = new FacebookAdapterService("public_profile", "user_friends", "email");
        var friends = new VxNakamaFriendService(p.Session);
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), store),
            new KeyValuePair<Type, IService>(typeof(IFacebook), fb),
            new KeyValuePair<Type, IService>(typeof(ISocialModuleFriendService), friends)], null);
        return new Machine(p, store, fb, friends);
    }

    private void SignIn(Machine m, string? name)
    {
        int asked = 0;
        LocalSignIn.AskName = (_, answer) => { asked++; answer(name); };
        int loaded = 0;
        EventDispatcher.AddEventListener(FacebookAdapterService.FriendsLoadedEvent, (_, _) => loaded++);
        if (name is not null) m.Facebook.Login(null, null, null);
        else m.Facebook.Initialize();   // a launch: bound, it signs in by itself
        Host.StepUntilReal(() => loaded > 0, TimeSpan.FromSeconds(10), "the friend list");
        Assert.Equal(name is null ? 0 : 1, asked);
        // The linked identity is what lets the other player's friend list find this account.
        Assert.Equal(VxNakamaSessionApi.LinkResult.Success, Run(m.Player.Session.LinkFacebook));
    }

    [Fact]
    public void Facebook_friends_who_play_become_friends_and_the_first_sign_in_names_the_camp()
    {
        var a = new TestPlayer("a");
        var b = new TestPlayer("b");
        Assert.True(Run(a.Session.Authenticate));
        Assert.True(Run(b.Session.Authenticate));

        var ma = Use(a);
        Assert.True(Run(a.Session.FetchAccount));
        ma.Facebook.Initialize();
        SignIn(ma, "Ada Stone");
        var mb = Use(b);
        Assert.True(Run(b.Session.FetchAccount));
        mb.Facebook.Initialize();
        SignIn(mb, "Bo");
        Assert.Equal("Bo", Server.GameServer.Account(b.Id)!.DisplayName);
        Assert.StartsWith("http://127.0.0.1:", Server.GameServer.Account(b.Id)!.AvatarUrl);

        // Not yet Facebook friends: nobody was befriended.
        Assert.Empty(Run(b.Api.GetFriends)!);
        Assert.True(Server.GameServer.BefriendOnFacebook("ada stone", "Bo"));

        // B's game starts again: bound, it signs in by itself, and finds A; A finds B too.
        var storeB = mb.Store;
        var renamed = new TaskCompletionSource<bool>();
        b.Api.CreateProfile("Bo's Meadow", "Profile_picture_3", "Bo", null, (ok, _) => renamed.TrySetResult(ok));
        Assert.True(Run(() => renamed.Task));
        var again = Use(b, storeB);
        Preferences.SetString(FakeFacebookPlatform.AccountNameKey, "Bo");
        SignIn(again, null);
        Host.StepUntilReal(() => Server.GameServer.Friends(b.Id, 10, null, null).Page.Count > 0, TimeSpan.FromSeconds(10), "the Facebook friends befriended");
        Assert.Equal(a.Id, Assert.Single(Run(b.Api.GetFriends)!).User.Id);
        Assert.Equal(b.Id, Assert.Single(Run(a.Api.GetFriends)!).User.Id);
        // The second sign-in of the account left the camp's own name alone.
        Assert.Equal("Bo's Meadow", Server.GameServer.Account(b.Id)!.DisplayName);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("players.invalid", StringComparison.Ordinal));
    }

    [Fact]
    public void Scores_pictures_and_permissions_come_from_the_fake_platform_and_are_kept_for_an_hour()
    {
        var (adaId, adaToken) = Server.GameServer.PlatformSignIn("Facebook", "Ada");
        var (boId, _) = Server.GameServer.PlatformSignIn("Facebook", "Bo");
        var (cyId, _) = Server.GameServer.PlatformSignIn("Facebook", "Cy");
        Assert.True(Server.GameServer.BefriendOnFacebook("Ada", "Bo"));
        Assert.True(Server.GameServer.BefriendOnFacebook("Ada", "Cy"));
        Server.GameServer.SetFacebookScore(boId, 70);
        Server.GameServer.SetFacebookScore(cyId, 0);
        ServiceLocator.ResetForTests();
        var fb = new FacebookAdapterService("public_profile", "user_friends", "email");
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), new PersistencyService()),
            new KeyValuePair<Type, IService>(typeof(IFacebook), fb)], null);
        long now = 1_800_000_000;
        fb.fbScore.Now = fb.fbPicture.Now = () => now;
        T Wait<T>(Action<Action<T>, Action> call) where T : class
        {
            T? got = null; bool failed = false;
            call(v => got = v, () => failed = true);
            Host.StepUntilReal(() => got is not null || failed, TimeSpan.FromSeconds(10), "the fake Facebook");
            return got!;
        }

        // Before the platform is initialised a score goes nowhere and no callback runs.
        bool called = false;
        fb.SetScore(5, () => called = true, () => called = true);
        Host.Step(3);
        Assert.False(called);

        fb.Initialize();
        fb.Bind(adaId, adaToken);
        int loaded = 0;
        EventDispatcher.AddEventListener(FacebookAdapterService.FriendsLoadedEvent, (_, _) => loaded++);
        fb.RefreshFriends();
        Host.StepUntilReal(() => loaded > 0, TimeSpan.FromSeconds(10), "the friend list");

        // A score of 0 is sent but not cached; 40 is.
        Assert.Equal("done", Wait<string>((ok, err) => fb.SetScore(0, () => ok("done"), err)));
        Assert.Null(fb.fbScore.GetCached(adaId));
        Assert.Equal("done", Wait<string>((ok, err) => fb.SetScore(40, () => ok("done"), err)));
        Assert.Equal(40, fb.fbScore.GetCached(adaId));

        // The scored list: Cy's 0 is listed from the reply, highest first, the player included.
        var scored = Wait<ScoredFBUser[]>((ok, err) => fb.GetScoredFriends(true, ok, err));
        Assert.Equal([(boId, 70L), (adaId, 40L), (cyId, 0L)], scored.Select(s => (s.Id!, s.Score)));
        // Without the player: Bo's score is cached, Cy's 0 is not, so the list is fetched again and rebuilt from the reply.
        Server.GameServer.SetFacebookScore(boId, 90);
        scored = Wait<ScoredFBUser[]>((ok, err) => fb.GetScoredFriends(false, ok, err));
        Assert.Equal([(boId, 90L), (cyId, 0L)], scored.Select(s => (s.Id!, s.Score)));

        var permissions = Wait<string[]>((ok, err) => fb.fbScore.Permissions(ok, err));
        Assert.Equal(["public_profile", "user_friends", "email"], permissions);

        // A picture is downloaded once and served from the cache for 3599 s; at 3600 s it is downloaded again.
        int downloads = 0;
        var download = fb.fbPicture.Download;
        fb.fbPicture.Download = (url, done) => { downloads++; Assert.Contains("/" + boId + "/picture?width=200&height=200&access_token=", url); download(url, done); };
        Assert.Equal(1, Wait<FacebookPicture>((ok, err) => fb.GetPicture(boId, ok, err)).Width);
        now += 3599;
        Wait<FacebookPicture>((ok, err) => fb.GetPicture(boId, ok, err));
        Assert.Equal(1, downloads);
        now += 1;
        Wait<FacebookPicture>((ok, err) => fb.GetPicture(boId, ok, err));
        Assert.Equal(2, downloads);
        // Something that is no picture fails.
        fb.fbPicture.Download = (_, done) => done("<html>not found</html>"u8.ToArray());
        Assert.Equal("failed", Wait<string>((ok, err) => fb.GetPicture(cyId, _ => ok("got"), () => ok("failed"))));
    }

    [Fact]
    public void The_server_befriends_only_friends_of_the_verified_token()
    {
        var a = new TestPlayer("a");
        var c = new TestPlayer("c");
        Assert.True(Run(a.Session.Authenticate));
        Assert.True(Run(c.Session.Authenticate));
        var (cId, cToken) = Server.GameServer.PlatformSignIn("Facebook", "Cy");
        Assert.True(Server.GameServer.SyncWithIdentity(c.Id, "Facebook", cId, cToken) is not null);

        // A names C's Facebook id without any token, then with a made-up one: nobody is befriended.
        Run(() => a.Session.CallRpc("add_friends_by_facebook", "{\"facebook_ids\":[\"" + cId + "\"]}"));
        Run(() => a.Session.CallRpc("add_friends_by_facebook", "{\"fb_token\":\"made-up\",\"facebook_ids\":[\"" + cId + "\"]}"));
        // A's own verified token, but C is no Facebook friend of A's.
        var (_, aToken) = Server.GameServer.PlatformSignIn("Facebook", "Ada");
        Run(() => a.Session.CallRpc("add_friends_by_facebook", "{\"fb_token\":\"" + aToken + "\",\"facebook_ids\":[\"" + cId + "\"]}"));
        Assert.Empty(Run(a.Api.GetFriends)!);
    }

    [Fact]
    public void Apple_signs_in_by_name_a_cancel_is_code_1001_and_a_revoked_credential_unbinds_at_the_next_launch()
    {
        var store = new PersistencyService();
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), store)], null);
        var heard = new List<string>();
        AppleAdapterService Adapter()
        {
            var a = new AppleAdapterService();
            foreach (var e in Enum.GetValues<AppleEvent>()) a.AddListener(e, () => heard.Add(e.ToString()));
            a.Initialize();
            return a;
        }

        // No name remembered: the quick login fails and the popup's cancel is code 1001.
        var apple = Adapter();
        LocalSignIn.AskName = (_, answer) => answer(null);
        bool? cancelled = null;
        apple.Login(null, c => cancelled = c);
        Host.StepUntilReal(() => cancelled is not null, TimeSpan.FromSeconds(10), "the cancel");
        Assert.True(cancelled);
        Assert.False(apple.IsBound);

        LocalSignIn.AskName = (_, answer) => answer("Ann Lee");
        apple.Login(null, null);
        Host.StepUntilReal(() => apple.IsBound, TimeSpan.FromSeconds(10), "the Apple sign-in");
        Assert.Equal(" Ann  Lee ", apple.GetMe()!.Name);
        Assert.StartsWith("apple-", apple.GetMe()!.UserId);
        Assert.NotNull(apple.GetCurrentAccessToken());

        // A later launch signs in by the remembered name without asking.
        LocalSignIn.AskName = (_, _) => throw new InvalidOperationException("asked again");
        var quick = Adapter();
        quick.Login(null, null);
        Host.StepUntilReal(() => quick.GetMe() is not null, TimeSpan.FromSeconds(10), "the quick login");

        // The credential is revoked on the server: the next launch notices and unbinds.
        Assert.True(Server.GameServer.RevokeApple("ann lee"));
        heard.Clear();
        var launch = Adapter();
        Host.StepUntilReal(() => heard.Contains("CREDENTIALS_REVOKED"), TimeSpan.FromSeconds(10), "the revoked credential");
        Assert.False(launch.IsBound);
        apple.Destroy(); quick.Destroy(); launch.Destroy();
    }
}
