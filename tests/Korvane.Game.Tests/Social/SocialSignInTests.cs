/*
 * Exercises the Facebook and Apple sign-in adapters, the CCPA listener and the tracking controller
 * without a real platform. The scripted platforms answer a login or request before the call
 * returns, so a test sets the answer fields, calls the adapter and reads the outcome at once; only
 * the tracking controller needs host frames. Events and callbacks are written as text into the
 * shared heard list, which makes their order part of the comparison. The constructor fills the
 * static service locator and replaces the static reachability check, and Dispose must undo both or
 * they would reach into later tests.
 */
using System.Reflection;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The Facebook and Apple adapters over scripted platforms, the privacy listener and the tracking controller.</summary>
public sealed class SocialSignInTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly ScriptedFacebook fbPlatform = new();
    private readonly ScriptedApple applePlatform = new();
    private readonly PersistencyService store = new();
    private readonly FriendServiceRecorder friends;
    private readonly List<string> heard = new();

    public SocialSignInTests()
    {
        ServiceLocator.ResetForTests();
        friends = FriendServiceRecorder.Create();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), store),
            new KeyValuePair<Type, IService>(typeof(ISocialModuleFriendService), (ISocialModuleFriendService)(object)friends)], null);
        // Forced to true so that a sign-in does not depend on the network of the machine running
        // the test. The launch test swaps it again for its offline phase.
        FacebookAdapterService.HasReachability = () => true;
        Zarvo.Framework.Context.ContextBuilder.Create().BeginContext(ContextInitializer.SocialNetwork).PutData("FacebookDetailedProfileFlag", true).EndContext();
    }

    public override void Dispose()
    {
        FacebookAdapterService.HasReachability = () => Network.Reachability != NetworkReachability.NotReachable && GameServerClient.IsOnline;
        ServiceLocator.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each call makes a new adapter over the same fbPlatform and store, so a second call acts like
    /// a restart that still finds the binding, token and login count. Only the first adapter of a
    /// test is registered as IFacebook; later ones are reached through the returned reference
    /// alone. Events of all of them land in the same heard list.
    /// </summary>
    private FacebookAdapterService Facebook()
    {
        var fb = new FacebookAdapterService("public_profile", "user_friends", "email") { Platform = fbPlatform };
        foreach (var e in Enum.GetValues<FacebookEvent>()) fb.AddListener(e, () => heard.Add(e.ToString()));
        if (ServiceLocator.Instance.TryGetService<IFacebook>() is null)
            ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IFacebook), fb)], null);
        return fb;
    }

    /// <summary>
    /// The full name and the first name differ, so a recorded hand-over shows which one was used:
    /// the friend service gets Robin, not Robin Hill.
    /// </summary>
    private const string Me = """{"id":"fb-1","name":"Robin Hill","first_name":"Robin","email":"robin@players.invalid","picture":{"data":{"url":"http://127.0.0.1:1/gs/fb/picture/fb-1"}}}""";

    /// <summary>
    /// The expected text is assembled by the test in fixed groups: callbacks and events, the
    /// binding, requests, added friends, then the loaded count. Granted permissions steer the
    /// requests: email alone asks nothing, public_profile or gaming_profile allows the profile
    /// request, and user_friends adds the friends request. An empty friends list still counts as
    /// loaded, with 0 friends, but nothing is handed to the friend service; an error reply raises
    /// the provider error and loads nothing.
    /// </summary>
    public static TheoryData<FacebookLoginOutcome, string, string, string> Logins() => new()
    {
        // outcome, granted permissions, friends reply, what is heard and asked
        { FacebookLoginOutcome.Cancelled, "", "", "cancel | bound False" },
        { FacebookLoginOutcome.Error, "", "", "failure False | bound False" },
        { FacebookLoginOutcome.Success, "email", "", "LOGGED_IN | bound True" },
        { FacebookLoginOutcome.Success, "public_profile", "", "LOGGED_IN | bound True | api /me?fields" },
        { FacebookLoginOutcome.Success, "public_profile,user_friends", """{"data":[]}""", "LOGGED_IN | bound True | api /me?fields | api me/friends | friends loaded 0" },
        { FacebookLoginOutcome.Success, "gaming_profile,user_friends", """{"data":[{"id":"fb-2","name":"Sam"},{"id":"fb-3","name":"Kit"}]}""",
            "LOGGED_IN | bound True | api /me?fields | api me/friends | add fb-2,fb-3 | friends loaded 2" },
        { FacebookLoginOutcome.Success, "public_profile,user_friends", """{"error":"no list"}""", "LOGGED_IN | bound True | api /me?fields | api me/friends | FACEBOOK_PROVIDER_ERROR" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void A_sign_in_ends_as_its_answer_says_and_loads_what_its_permissions_allow(FacebookLoginOutcome outcome, string permissions, string friendsReply, string expected)
    {
        var fb = Facebook();
        fb.Initialize();
        // Initialising raises events of its own, such as INIT_COMPLETE; clearing here leaves only
        // what the sign-in causes.
        heard.Clear();
        fbPlatform.Outcome = outcome;
        fbPlatform.Permissions = permissions.Split(',', StringSplitOptions.RemoveEmptyEntries);
        fbPlatform.Replies["/me?fields"] = Me;
        fbPlatform.Replies["me/friends"] = friendsReply;
        int loaded = 0;
        EventDispatcher.AddEventListener(FacebookAdapterService.FriendsLoadedEvent, (_, _) => loaded++);
        fb.Login(() => heard.Add("success"), f => heard.Add("failure " + f), () => heard.Add("cancel"));
        heard.Add("bound " + fb.IsBound);
        // The field list after /me?fields is cut off, so the table does not depend on which
        // profile fields are requested.
        foreach (var a in fbPlatform.Asked) heard.Add("api " + (a.StartsWith("/me?fields", StringComparison.Ordinal) ? "/me?fields" : a));
        foreach (var ids in friends.AddedByFacebook) heard.Add("add " + string.Join(',', ids));
        if (loaded > 0) heard.Add("friends loaded " + fb.GetFriends()!.Length);
        var order = heard.Where(h => h != "INIT_COMPLETE" && !h.StartsWith("SCORE", StringComparison.Ordinal)).ToList();
        // The provider error comes before the summary lines; put it last to compare one list.
        if (order.Remove("FACEBOOK_PROVIDER_ERROR")) order.Add("FACEBOOK_PROVIDER_ERROR");
        Assert.Equal(expected, string.Join(" | ", order));
        // A granted sign-in announces itself through the LOGGED_IN event; the success callback
        // passed to Login stays silent in every row.
        Assert.DoesNotContain("success", heard);
        // Logs carry ids, never the e-mail, names or raw replies.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("robin@", StringComparison.Ordinal) || e.Message.Contains("Sam", StringComparison.Ordinal) || e.Message.Contains("tok-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one account through three sign-ins. The first hand-over is refused, so the stored
    /// flag stays 0 and the second sign-in tries again; that one is accepted and sets the flag to
    /// 1, so the third sends nothing. This gives two recorded profiles but one HUD update.
    /// </summary>
    [Fact]
    public void The_profile_goes_to_the_friend_service_once_per_account_and_again_after_a_refusal()
    {
        var fb = Facebook();
        fb.Initialize();
        fbPlatform.Permissions = ["public_profile"];
        fbPlatform.Replies["/me?fields"] = Me;
        friends.ProfileAnswers = false;
        fb.Login(null, null, null);
        // The four parts are the arguments the recorder keeps: name, picture and two later ones,
        // the last of which is empty here.
        Assert.Equal(["Robin|http://127.0.0.1:1/gs/fb/picture/fb-1|Robin|"], friends.Profiles);
        Assert.Equal(0, Preferences.GetInt("FacebookOverrite_fb-1", 0));

        friends.ProfileAnswers = true;
        var hud = new List<string>();
        // HudProfile is static, so the previous handler is kept and put back in the finally block
        // even when a sign-in throws.
        var showHud = FacebookAdapterService.HudProfile;
        FacebookAdapterService.HudProfile = (name, picture) => hud.Add(name + "|" + picture);
        try
        {
            fb.Login(null, null, null);
            fb.Login(null, null, null);
        }
        finally { FacebookAdapterService.HudProfile = showHud; }
        Assert.Equal(2, friends.Profiles.Count);
        Assert.Equal(["Robin|http://127.0.0.1:1/gs/fb/picture/fb-1"], hud);   // the HUD takes the name once, with the accepted hand-over
        Assert.Equal(1, Preferences.GetInt("FacebookOverrite_fb-1", 0));
        Assert.Equal("Robin", fb.GetMe()!.FirstName);

        // A first name the camp-name rules refuse never becomes the camp name.
        fbPlatform.Replies["/me?fields"] = Me.Replace("fb-1", "fb-9").Replace("\"Robin\"", "\"[c][ff0000]Bo\"");
        // The quotes in the pattern above make it match only the first_name value, as the full
        // name goes on after Robin. The count of two below therefore shows that the refused first
        // name was not handed over.
        fb.Login(null, null, null);
        Assert.Equal(2, friends.Profiles.Count);
    }

    /// <summary>
    /// Three adapters start in turn over one store and one platform, so the binding and the login
    /// count carry across. Offline, initialising completes without a login; with the network back,
    /// the launch login fails once; in the last phase it succeeds.
    /// </summary>
    [Fact]
    public void A_bound_player_signs_in_at_launch_only_while_the_network_is_there()
    {
        store.SetBool(FacebookAdapterService.FACEBOOK_BOUND_KEY, true);
        FacebookAdapterService.HasReachability = () => false;
        var fb = Facebook();
        fb.Initialize();
        Assert.Equal(0, fbPlatform.Logins);
        Assert.Equal(["INIT_COMPLETE"], heard);

        FacebookAdapterService.HasReachability = () => true;
        fbPlatform.Outcome = FacebookLoginOutcome.Error;
        Facebook().Initialize();
        Assert.Equal(1, fbPlatform.Logins);
        Assert.Contains("FACEBOOK_PROVIDER_ERROR", heard);
        Assert.True(fb.IsBound);   // a failed automatic sign-in keeps the binding for the next launch

        fbPlatform.Outcome = FacebookLoginOutcome.Success;
        var again = Facebook();
        heard.Clear();
        again.Initialize();
        Assert.Contains("LOGGED_IN", heard);
        Assert.Equal((true, true, false), fbPlatform.Switches);   // the tracking controller is not up here
    }

    /// <summary>
    /// The first update walks the list [remover, A]. The remover takes out both entries while the
    /// walk is under way, yet A is still called because the walk uses the list as it stood, giving
    /// (1, 1). The second update finds nobody, so the counts stay there.
    /// </summary>
    [Fact]
    public void Listeners_are_removed_by_equality_and_a_dispatch_calls_the_list_as_it_was()
    {
        var fb = new FacebookAdapterService() { Platform = fbPlatform };
        int a = 0, b = 0;
        void A() => a++;
        // Declared as null first because the lambda refers to its own variable in order to remove
        // itself.
        Action? remover = null;
        // Every new Action(A) is a separate object. Removal works only because delegates with the
        // same method and target compare equal; a comparison by reference would leave A in the
        // list and the second update would raise a to 2.
        remover = () => { b++; fb.RemoveListener(FacebookEvent.SCORE_UPDATE, new Action(A)); fb.RemoveListener(FacebookEvent.SCORE_UPDATE, remover!); };
        fb.RemoveListener(FacebookEvent.SCORE_UPDATE, new Action(A));   // never added: nothing
        fb.AddListener(FacebookEvent.SCORE_UPDATE, remover);
        fb.AddListener(FacebookEvent.SCORE_UPDATE, A);
        fb.UpdateFBScore();
        fb.UpdateFBScore();
        Assert.Equal((1, 1), (a, b));
    }

    /// <summary>
    /// The error row still carries a recipient, fb-2, and must fail all the same: an error
    /// outweighs the recipient list, just as an empty list fails without any error.
    /// </summary>
    public static TheoryData<string, string?, string> AppRequests() => new()
    {
        { "sent", null, "complete fb-2" },
        { "nobody", null, "fail" },
        { "cancelled", null, "fail" },
        { "error", "no", "fail" },
    };

    [Theory]
    [MemberData(nameof(AppRequests))]
    public void An_app_request_completes_only_with_recipients(string kind, string? error, string expected)
    {
        var fb = Facebook();
        // The last arm serves the error row and is the only one that uses the error argument.
        fbPlatform.RequestResult = kind switch
        {
            "sent" => new FacebookAppRequestResult(false, null, ["fb-2"]),
            "cancelled" => new FacebookAppRequestResult(true, null, []),
            "nobody" => new FacebookAppRequestResult(false, null, []),
            _ => new FacebookAppRequestResult(false, error, ["fb-2"]),
        };
        string got = "";
        fb.SendAppRequest("hi", null, null, null, null, ids => got = "complete " + string.Join(',', ids), () => got = "fail");
        Assert.Equal(expected, got);
    }

    // ---- CCPA ---------------------------------------------------------------------------------------------------

    [Fact]
    public void The_privacy_choice_reaches_facebook_once_after_sign_in_and_its_withdrawal_once()
    {
        // Starts undenied with status ACCEPT. Denied and Status are separate switches, so each
        // change of choice below sets both.
        var compliance = new SwitchCompliance();
        var listener = new FacebookCoreCCPAListenerService();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IComplianceService), compliance),
            new KeyValuePair<Type, IService>(typeof(IFacebookCoreCCPAListenerService), listener)], null);
        var fb = Facebook();
        fb.Initialize();
        // Without permissions the sign-in asks for neither profile nor friends, which leaves only
        // the privacy traffic.
        fbPlatform.Permissions = [];

        // Not denied and never denied: nothing applies.
        fb.Login(null, null, null);
        // Nothing is sent to Facebook, yet the initial value is marked as sent. The mark therefore
        // records that the first check was done, not that options went out.
        Assert.Null(fbPlatform.DataProcessing);
        Assert.True(store.GetBool(FacebookCoreCCPAListenerService.DB_KEY_CCPA_INITIAL_VALUE_SENT));

        compliance.Denied = true;
        compliance.Status = ConsentStatus.DENY;
        // The new choice travels by event here, while the withdrawal below calls SendConsent
        // directly. Both have reached the platform when the call returns.
        EventDispatcher.DispatchEvent(FacebookCoreCCPAListenerService.ConsentChangeEvent, null);
        Assert.Equal(("LDU", 1, 1000), (string.Join(',', fbPlatform.DataProcessing!.Value.Options), fbPlatform.DataProcessing.Value.Country, fbPlatform.DataProcessing.Value.State));

        // The withdrawal is sent once, then the choice no longer applies.
        compliance.Denied = false;
        compliance.Status = ConsentStatus.ACCEPT;
        // The scripted platform keeps only the last options it was given, so the field must be
        // cleared before each step; a null afterwards proves that no further call was made.
        fbPlatform.DataProcessing = null;
        listener.SendConsent();
        // Withdrawing sends an empty option list, which replaces the earlier LDU option. That is
        // different from null, which means no call at all.
        Assert.Empty(fbPlatform.DataProcessing!.Value.Options);
        fbPlatform.DataProcessing = null;
        listener.SendConsent();
        Assert.Null(fbPlatform.DataProcessing);
        // A later sign-in sends nothing more: the first value was sent.
        fb.Login(null, null, null);
        Assert.Null(fbPlatform.DataProcessing);
    }

    // ---- Apple --------------------------------------------------------------------------------------------------

    private AppleAdapterService Apple()
    {
        // Every adapter made here shares applePlatform and store, so a second one stands for a
        // restarted app. Unlike the Facebook helper, this one registers nothing in the service
        // locator.
        var apple = new AppleAdapterService { Platform = applePlatform };
        foreach (var e in Enum.GetValues<AppleEvent>()) apple.AddListener(e, () => heard.Add(e.ToString()));
        return apple;
    }

    /// <summary>
    /// An error in the quick login leads to the full one, whose result is final. In the cancel row
    /// the quick login fails with 1000 and the full one with 1001, which reaches the failure
    /// callback as True; 1004 reaches it as False. When the quick login succeeds the full one is
    /// never asked, hence full 0.
    /// </summary>
    public static TheoryData<string, int?, int?, string> AppleLogins() => new()
    {
        // quick login, full login (null: a credential, else the error code), what is heard
        { "quick", null, null, "success | LOGGED_IN | bound True | full 0" },
        { "full", 1000, null, "success | LOGGED_IN | bound True | full 1" },
        { "cancel", 1000, 1001, "failure True | APPLE_ADAPTER_ERROR | bound False | full 1" },
        { "fail", 1000, 1004, "failure False | APPLE_ADAPTER_ERROR | bound False | full 1" },
    };

    [Theory]
    [MemberData(nameof(AppleLogins))]
    public void Apple_tries_the_quick_login_then_the_full_one(string what, int? quickError, int? fullError, string expected)
    {
        // The first column only names the row in the test output.
        _ = what;
        // The player starts out bound, so the bound False rows show that a failed Apple login
        // clears an existing binding rather than merely not setting one. A failed automatic
        // Facebook login keeps its binding.
        store.SetBool(AppleAdapterService.APPLE_BOUND_KEY, true);
        var apple = Apple();
        applePlatform.QuickError = quickError;
        applePlatform.FullError = fullError;
        apple.Login(() => heard.Add("success"), f => heard.Add("failure " + f));
        heard.Add("bound " + apple.IsBound);
        heard.Add("full " + applePlatform.FullLogins);
        Assert.Equal(expected, string.Join(" | ", heard));
        if (fullError is null)
        {
            Assert.Equal("tok-apple", apple.GetCurrentAccessToken());
            // Prefix, middle name and suffix are null in the scripted credential, but their
            // separators remain: one blank in front, two in the middle and one at the end.
            Assert.Equal(" Robin  Hill ", apple.GetMe()!.Name);
            // The request for name and e-mail can be checked only when the full login ran, so a
            // row without a quick error passes by the second condition.
            Assert.True(applePlatform.FullAskedNameAndEmail || quickError is null);
        }
    }

    /// <summary>
    /// Five parts are joined by four blanks, and a null part counts as empty without losing its
    /// blank. For G and F this gives an empty prefix, blank, G, blank, empty middle, blank, F,
    /// blank, empty suffix. With no parts, four blanks are left.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?, string> Names() => new()
    {
        { null, "G", null, "F", null, " G  F " },
        { "Dr", "Ada", "B", "Lee", "Jr", "Dr Ada B Lee Jr" },
        { null, null, null, null, null, "    " },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_apple_name_keeps_four_blanks(string? prefix, string? given, string? middle, string? family, string? suffix, string expected) =>
        Assert.Equal(expected, AppleAdapterService.ConcatenatedName(new AppleFullName(prefix, given, middle, family, suffix)));

    /// <summary>
    /// The first adapter signs in and registers the revocation handler; the second only reads the
    /// stored binding. It is bound, but has neither profile nor token, since those live in the
    /// adapter that performed the sign-in.
    /// </summary>
    [Fact]
    public void A_revoked_credential_drops_the_binding_and_a_restart_keeps_it_without_a_record()
    {
        Assert.Equal("    ", AppleAdapterService.ConcatenatedName(null));
        var apple = Apple();
        apple.Login(null, null);
        apple.SetCredentialsRevoked(() => heard.Add("continued"));
        Assert.NotNull(applePlatform.Revoked);

        // A restart while bound: bound, but nothing of this run's sign-in.
        var restarted = Apple();
        Assert.True(restarted.IsBound);
        Assert.Null(restarted.GetMe());
        Assert.Null(restarted.GetCurrentAccessToken());
        restarted.GetIdCredentialState(_ => heard.Add("state"), () => heard.Add("no user"));

        // Drops what the sign-in and the state query left behind, so the next comparison sees the
        // revocation alone.
        heard.Clear();
        // Calls the handler as the platform would. Both adapters write to heard, but only the
        // first registered a handler, so the event appears once.
        applePlatform.Revoked!("revoked");
        Assert.Equal(["CREDENTIALS_REVOKED"], heard);
        Assert.False(apple.IsBound);

        // Unsupported: no handler, but the continuation runs at once.
        applePlatform.Revoked = null;
        applePlatform.Supported = false;
        bool ran = false;
        // The revocation above cleared the binding, so it is set again before the unsupported case
        // is tried.
        store.SetBool(AppleAdapterService.APPLE_BOUND_KEY, true);
        apple.SetCredentialsRevoked(() => ran = true);
        Assert.True(ran);
        Assert.Null(applePlatform.Revoked);
        Assert.Contains(Log.Entries, e => e.Message.Contains("Credentials have been revoked", StringComparison.Ordinal));
    }

    // ---- tracking ----------------------------------------------------------------------------------------------

    [Fact]
    public void The_tracking_controller_is_ready_on_its_first_frame_and_answers_authorised()
    {
        // Two Init calls come before the first frame. Only the callback of the first is kept, so
        // two frames later the counts are (1, 0).
        var c = new AppTrackingTransparencyController();
        int ready = 0, second = 0;
        c.Init(_ => ready++);
        c.Init(_ => second++);
        // Until the first frame has run, the yes-or-no question answers false, while asking for
        // the status throws. A caller that needs the status must wait for the ready callback.
        Assert.False(c.IsAppTrackingAuthorized());
        var e = Assert.Throws<InvalidOperationException>(() => c.AppTrackingAuthorizationStatus());
        Assert.Equal(AppTrackingTransparencyController.NotInitialisedMessage, e.Message);
        host.Step(2);
        Assert.Equal((1, 0), (ready, second));
        // Where tracking authorisation is not supported, the controller counts as authorised;
        // support and authorisation are separate answers.
        Assert.True(c.IsAppTrackingAuthorized());
        Assert.False(c.IsSupported());
        AppTrackingAuthorizationStatus? answer = null;
        c.RequestTrackingAuthorization(s => answer = s);
        Assert.Equal(AppTrackingAuthorizationStatus.Authorized, answer);   // at once, before the call returns
        AppTrackingTransparencyController.OnInitialised(c);
        Assert.True(AppTrackingTransparencyController.AdvertiserTrackingEnabled);
        Assert.NotNull(Scenes.FindRoot(AppTrackingTransparencyController.sceneNodeName));
        // IsInitialized turns false as soon as Destroy returns, without another frame.
        c.Destroy();
        Assert.False(c.IsInitialized());
    }

    // ---- fixtures ----------------------------------------------------------------------------------------------

    private sealed class ScriptedFacebook : IFacebookPlatform
    {
        public FacebookLoginOutcome Outcome = FacebookLoginOutcome.Success;
        public string[] Permissions = ["public_profile", "user_friends", "email"];
        public readonly Dictionary<string, string> Replies = new();
        public readonly List<string> Asked = new();
        public int Logins;
        public FacebookAppRequestResult? RequestResult;
        public (bool, bool, bool) Switches;
        /// <summary>
        /// Null until options are sent, which lets a test tell no call from a call with an empty
        /// option list.
        /// </summary>
        public (string[] Options, int Country, int State)? DataProcessing;

        public bool IsInitialized { get; private set; }
        /// <summary>
        /// The flag is set before the callback, so code run from the callback already sees an
        /// initialised platform.
        /// </summary>
        public void Init(Action onInitComplete) { IsInitialized = true; onInitComplete(); }
        public bool IsLoggedIn => CurrentAccessToken is not null;
        public FacebookAccessToken? CurrentAccessToken { get; private set; }

        public void LogInWithReadPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply)
        {
            Logins++;
            // The token is in place before the reply, because the adapter's reply handler needs
            // the user id and granted permissions. A cancelled or failed login leaves an earlier
            // token untouched.
            if (Outcome == FacebookLoginOutcome.Success) CurrentAccessToken = new FacebookAccessToken("tok-1", "fb-1", Permissions);
            reply(Outcome, Outcome == FacebookLoginOutcome.Error ? "refused" : null);
        }

        public void LogInWithPublishPermissions(IReadOnlyList<string> scope, Action<FacebookLoginOutcome, string?> reply) => reply(FacebookLoginOutcome.Error, null);
        public void LogOut() => CurrentAccessToken = null;

        /// <summary>
        /// Records the path in full, then looks the answer up: profile requests share one key
        /// whatever fields they name, other paths must match exactly. A missing or empty answer is
        /// replied to as an error, so an empty friends reply in a table row means failure, not an
        /// empty list.
        /// </summary>
        public void Api(string path, Action<string?, string?> reply)
        {
            Asked.Add(path);
            var key = path.StartsWith("/me?fields", StringComparison.Ordinal) ? "/me?fields" : path;
            if (Replies.TryGetValue(key, out var text) && text.Length > 0) reply(null, text);
            else reply("no reply", null);
        }

        public void AppRequest(string message, List<string>? to, List<string>? filters, List<string>? excludeIds, string? data, Action<FacebookAppRequestResult?> reply) => reply(RequestResult);
        public void SetSwitches(bool autoLogAppEvents, bool advertiserIdCollection, bool advertiserTracking) => Switches = (autoLogAppEvents, advertiserIdCollection, advertiserTracking);
        public void SetDataProcessingOptions(string[] options, int country, int state) => DataProcessing = (options, country, state);
        /// <summary>
        /// An empty token signs the player out; any other one is taken over with the currently
        /// scripted permissions.
        /// </summary>
        public void Adopt(string userId, string token) => CurrentAccessToken = token.Length > 0 ? new FacebookAccessToken(token, userId, Permissions) : null;
    }

    private sealed class ScriptedApple : IApplePlatform
    {
        /// <summary>
        /// Null means the login yields a credential, any number is passed on as its error code. The
        /// two logins are scripted separately so that the quick one can fail and the full one
        /// succeed.
        /// </summary>
        public int? QuickError, FullError;
        public int FullLogins;
        public bool FullAskedNameAndEmail, Supported = true;
        public Action<string>? Revoked;

        public bool IsSupported => Supported;
        private static AppleCredential Credential() =>
            new("apple-1", System.Text.Encoding.UTF8.GetBytes("tok-apple"), new AppleFullName(null, "Robin", null, "Hill", null), "r@players.invalid");

        public void QuickLogin(Action<AppleCredential> credential, Action<int> error)
        {
            if (QuickError is { } e) error(e); else credential(Credential());
        }

        public void LoginWithAppleId(bool includeFullName, bool includeEmail, Action<AppleCredential> credential, Action<int> error)
        {
            FullLogins++;
            // True only if both the name and the e-mail were requested, and overwritten by each
            // full login.
            FullAskedNameAndEmail = includeFullName && includeEmail;
            if (FullError is { } e) error(e); else credential(Credential());
        }

        public void GetCredentialState(string user, Action<AppleCredentialState> state, Action<int> error) => state(AppleCredentialState.Authorized);
        /// <summary>
        /// Just keeps the handler; a test invokes it to play a revocation, and null shows that none
        /// was registered.
        /// </summary>
        public void SetCredentialsRevokedCallback(Action<string>? handler) => Revoked = handler;
        public void Update() { }
    }

    private sealed class SwitchCompliance : StandInService, IComplianceService
    {
        public bool Denied;
        public ConsentStatus Status = ConsentStatus.ACCEPT;
        /// <summary>
        /// Status and Denied do not follow each other, so a test has to change both to describe one
        /// choice. GDPR never applies here, which leaves CCPA as the only rule in play.
        /// </summary>
        public ConsentStatus GetCCPAConsentStatus() => Status;
        public bool IsCCPADenied() => Denied;
        public void ShowPrivacyPolicySettings() { }
        public void OverrideRollbackTimeScaleValue(float i_rollbackValue) { }
        public ConsentStatus GetGDPRConsentStatus() => ConsentStatus.ACCEPT;
        public bool IsGDPRApplies() => false;
        public bool IsAnyComplianceApplies() => Denied;
        public ConsentStatus GetCurrentComplianceConsentStatus() => Status;
    }
}

/// <summary>A friend service that records the profile hand-overs and the Facebook friend lists it is given.</summary>
public class FriendServiceRecorder : DispatchProxy
{
    public readonly List<string> Profiles = new();
    public readonly List<List<string>> AddedByFacebook = new();
    public bool ProfileAnswers = true;

    /// <summary>
    /// DispatchProxy builds a subclass of this type at run time that also implements the friend
    /// service interface, so one object serves both as service and as recorder. The casts go
    /// through object because this class does not declare the interface itself. The class must stay
    /// unsealed with a public parameterless constructor, or the proxy cannot be built.
    /// </summary>
    public static FriendServiceRecorder Create() => (FriendServiceRecorder)(object)Create<ISocialModuleFriendService, FriendServiceRecorder>();

    /// <summary>
    /// Every call on the interface ends up here and is told apart by method name alone.
    /// </summary>
    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        switch (method?.Name)
        {
            case nameof(ISocialModuleFriendService.SetProfileInfo):
                // Arguments 2 and 3 are left out of the text because they are the success and
                // failure callbacks. A null argument joins as empty text.
                Profiles.Add(args![0] + "|" + args[1] + "|" + args[4] + "|" + args[5]);
                // One of the two callbacks runs before the call returns, so the adapter knows at
                // once whether the hand-over was accepted.
                if (ProfileAnswers) (args[2] as Action)?.Invoke(); else (args[3] as Action)?.Invoke();
                return null;
            case nameof(ISocialModuleFriendService.AddFriendsByFacebook):
                // Keeps the caller's own list, not a copy, so later changes to it would show up in
                // the record.
                AddedByFacebook.Add((List<string>)args![0]!);
                (args[1] as Action<bool>)?.Invoke(true);
                return null;
        }
        // Other methods answer with a default: null for void and reference types, a zero value
        // such as false or 0 for value types. Null would not do there, as the proxy has to unbox
        // the result.
        var type = method?.ReturnType;
        return type is null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }
}
