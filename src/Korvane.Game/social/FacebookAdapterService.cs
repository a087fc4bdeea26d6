/*
 * Runs Facebook sign-in over a replaceable platform object and passes the player's privacy choice
 * on to that platform. Initialize leads to OnInitComplete, which continues an existing session or
 * signs a bound install in again; both routes end in LoginComplete. From there the profile is
 * loaded, then handed to the friend service, and only after that is the friend list requested, so
 * each step depends on the one before. Results are kept in fields and announced through events and
 * listeners, not returned to the caller. The privacy listener is a separate service that finds the
 * adapter through the service locator; it acts after a sign-in and whenever the consent event
 * fires.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Context;

namespace Zarvo.Korvane;

public interface IFacebookCoreCCPAListenerService : IService
{
    /// <summary>After each sign-in: sends the privacy choice once per install.</summary>
    void PostInit();
}

/// <summary>
/// The game's Facebook service over a platform (the fake Facebook on the stand-in server by default): read
/// permission sign-in, the persisted bound flag with the automatic sign-in at launch, the own profile and friend
/// list, the profile handed to the friend service once per account, listeners, app requests and the privacy
/// listener. Logs carry ids only, never names, e-mail, raw replies or tokens.
/// </summary>
public sealed class FacebookAdapterService : StandInService, IFacebook
{
    public const string FACEBOOK_BOUND_KEY = "facebookBound";
    public const string PUBLIC_PROFILE_PERMISSION = "public_profile", GAMING_PROFILE_PERMISSION = "gaming_profile", USER_FRIENDS_PERMISSION = "user_friends";
    /// <summary>
    /// The Facebook user id is appended, so id 42 uses "FacebookOverrite_42". The spelling is part
    /// of the stored key: changing it would make every account hand its profile over again.
    /// </summary>
    public const string OverwriteKeyPrefix = "FacebookOverrite_";
    public const string SelfLoadedEvent = "facebook-self-loaded", FriendsLoadedEvent = "facebook-friends-loaded";
    public const string DetailedProfilePath = "/me?fields=id,name,first_name,middle_name,last_name,age_range,link,gender,locale,picture,currency,email";

    private readonly SignInListeners listeners = new("[FB]");
    /// <summary>
    /// Null until a friend list has been read; a failed request leaves the previous list in place.
    /// </summary>
    private FBUser[]? _friends;
    private FBUser? _self;
    /// <summary>
    /// Mirrors the bound flag in memory and is read only while no persistency service is
    /// registered.
    /// </summary>
    private bool boundFallback;
    /// <summary>
    /// True while the friend service is working on a profile, so a second profile load cannot start
    /// a parallel hand-over before the stored flag is set.
    /// </summary>
    private bool handingOver;

    public readonly string[] READ_PERMISSIONS;
    public readonly string[] PUBLISH_PERMISSIONS;
    public readonly bool detailedProfileFlag;

    /// <summary>The player's and friends' scores, and profile pictures, each cached for an hour.</summary>
    public readonly ScoreImplementation fbScore;
    public readonly PictureImplementation fbPicture;

    /// <summary>The platform under the adapter; tests put a scripted one in.</summary>
    public IFacebookPlatform Platform { get; set; }

    /// <summary>Whether the device can reach the network (the automatic sign-in waits for it).</summary>
    public static Func<bool> HasReachability = () => Network.Reachability != NetworkReachability.NotReachable && GameServerClient.IsOnline;

    public FacebookAdapterService(params string[]? readPermissions) : this(readPermissions, null) { }

    /// <summary>
    /// Null permission lists become empty arrays. The score and picture helpers only store the
    /// reference to this adapter here, so they can be built before construction has finished.
    /// </summary>
    public FacebookAdapterService(string[]? readPermissions, string[]? publishPermissions)
    {
        READ_PERMISSIONS = readPermissions ?? [];
        PUBLISH_PERMISSIONS = publishPermissions ?? [];
        Platform = new FakeFacebookPlatform(this);
        fbScore = new ScoreImplementation(this);
        fbPicture = new PictureImplementation(this);
        detailedProfileFlag = Context.GetInstance().GetBool(ContextInitializer.SocialNetwork, "FacebookDetailedProfileFlag");
    }

    public string ProviderName => "Facebook";
    public IReadOnlyList<string> ReadPermissions => READ_PERMISSIONS;

    /// <summary>
    /// Looked up on each use, so a persistency service registered after this adapter is still
    /// found.
    /// </summary>
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    // ---- the service --------------------------------------------------------------------------------------------

    // The adapter brings its privacy listener up as a batch of its own while the game batch boots.
    public override void Start()
    {
        // A listener that is already registered is kept, so starting again does not add a second
        // one that would also react to the consent event.
        if (ServiceLocator.Instance.TryGetService<IFacebookCoreCCPAListenerService>() is null)
            ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IFacebookCoreCCPAListenerService), new FacebookCoreCCPAListenerService())], null);
    }

    public void Initialize()
    {
        EngineLog.Info("[FB] Initializing...");
        Platform.Init(OnInitComplete);
    }

    /// <summary>
    /// INIT_COMPLETE goes out before any sign-in work, so its listeners run ahead of those for
    /// LOGGED_IN. A platform that already has a session skips the login dialogue and goes straight
    /// to LoginComplete.
    /// </summary>
    private void OnInitComplete()
    {
        EngineLog.Info("[FB] Init completed");
        Trigger(FacebookEvent.INIT_COMPLETE);
        Platform.SetSwitches(true, true, AppTrackingTransparencyController.IsAppTrackingAuthorizedNow);
        if (Platform.IsLoggedIn) { LoginComplete(); return; }
        EngineLog.Info("[FB] User is not logged in");
        // Only an install that signed in earlier and did not sign out is signed in automatically,
        // and only when the network is reachable.
        if (IsBound && HasReachability())
        {
            EngineLog.Info("[FB] Will login");
            // A failed or cancelled automatic sign-in leaves the bound flag set, so the next
            // launch tries again. Cancelling is silent, while a failure is reported as a provider
            // error.
            Login(null, hasRead =>
            {
                EngineLog.Error("[FB] Facebook failed to log in. Has read permissions: " + (hasRead ? "True" : "False"));
                ProviderError();
            }, () => { });
        }
    }

    // ---- sign-in ------------------------------------------------------------------------------------------------

    public void Login(Action? success, Action<bool>? failure, Action? cancel)
    {
        _ = success; // completion reaches the LOGGED_IN listeners
        // Before the platform is ready this only starts initialisation and returns without calling
        // any of the three callbacks. A sign-in can then follow from OnInitComplete, if the
        // platform has a session or the install is bound.
        if (!Platform.IsInitialized)
        {
            EngineLog.Info("[FB] Not yet initialized. Will init again!");
            Platform.Init(OnInitComplete);
            return;
        }
        // An outcome that is neither a cancel nor an error still counts as a failure when the
        // platform holds no session afterwards. The failure callback receives false in both cases.
        Platform.LogInWithReadPermissions(READ_PERMISSIONS, (outcome, _) =>
        {
            if (outcome == FacebookLoginOutcome.Cancelled) cancel?.Invoke();
            else if (outcome == FacebookLoginOutcome.Error || !Platform.IsLoggedIn) failure?.Invoke(false);
            else LoginComplete();
        });
    }

    /// <summary>
    /// The bound flag is saved first, so LOGGED_IN listeners already see IsBound as true. The
    /// privacy choice is sent before the profile request, and that request is made only if the
    /// token carries one of the two profile permissions.
    /// </summary>
    private void LoginComplete()
    {
        EngineLog.Info("[FB] Login complete");
        SetBound(true);
        Trigger(FacebookEvent.LOGGED_IN);
        ServiceLocator.Instance.TryGetService<IFacebookCoreCCPAListenerService>()?.PostInit();
        var token = Platform.CurrentAccessToken;
        EngineLog.Info("[FB] AccessToken.CurrentAccessToken : " + (token?.ToString() ?? "none"));
        if (token is not null && (token.Has(PUBLIC_PROFILE_PERMISSION) || token.Has(GAMING_PROFILE_PERMISSION))) LoadSelf();
    }

    /// <summary>
    /// Clearing the bound flag is what stops the automatic sign-in at the next launch. The silent
    /// option suppresses only the event; the session and the flag are cleared either way.
    /// </summary>
    public void Logout(Action? success, Action? failure, bool silent)
    {
        _ = success; _ = failure;
        Platform.LogOut();
        SetBound(false);
        if (!silent) Trigger(FacebookEvent.LOGGED_OUT);
    }

    public bool IsLoggedIn() => Platform.IsLoggedIn;
    /// <summary>
    /// The fallback applies only when there is no store; a store without the key answers false.
    /// </summary>
    public bool IsBound => Store?.GetBool(FACEBOOK_BOUND_KEY, false) ?? boundFallback;
    public bool IsSupported => true;

    private void SetBound(bool bound)
    {
        boundFallback = bound;
        Store?.SetBool(FACEBOOK_BOUND_KEY, bound);
    }

    public string UserId => GetUserId() ?? "";
    public string AccessToken => GetCurrentAccessToken() ?? "";
    public string? GetCurrentAccessToken() => Platform.CurrentAccessToken?.TokenString;
    public string? GetUserId() => Platform.CurrentAccessToken?.UserId;

    /// <summary>Takes a sign-in made elsewhere as this run's (tests, a hand-over); an empty one signs out silently.</summary>
    public void Bind(string userId, string accessToken)
    {
        // The bound flag follows whatever the platform made of the adopted values. Nothing here
        // goes through LoginComplete, so no LOGGED_IN event is raised and no profile is loaded.
        Platform.Adopt(userId ?? "", accessToken ?? "");
        SetBound(Platform.IsLoggedIn);
    }

    public void Unbind() => Bind("", "");

    // ---- profile and friends ------------------------------------------------------------------------------------

    public FBUser? GetMe() => _self;
    public FBUser[]? GetFriends() => _friends;

    public FBUser? GetFriend(string id)
    {
        // Null means either that no list has been loaded yet or that no friend has this id.
        if (_friends is null) return null;
        foreach (var f in _friends) if (f.Id == id) return f;
        return null;
    }

    /// <summary>
    /// Reloads the profile first, because the friend list is requested only from OnSelfRetrieved. A
    /// refresh therefore also retries a profile hand-over that has not succeeded yet, and fetches
    /// friends only if the token has the friends permission.
    /// </summary>
    public void RefreshFriends()
    {
        if (Platform.IsLoggedIn && Platform.CurrentAccessToken is { } t && (t.Has(PUBLIC_PROFILE_PERMISSION) || t.Has(GAMING_PROFILE_PERMISSION))) LoadSelf();
    }

    private void LoadSelf() => GetMeRequest(OnSelfRetrieved, ProviderError);

    private void GetMeRequest(Action<FBUser> success, Action failure) =>
        Platform.Api(detailedProfileFlag ? DetailedProfilePath : "/me", (error, text) =>
        {
            if (error is not null || ReadSelf(text) is not { } user)
            {
                EngineLog.Error("An error occurred while fetching user info: " + (error ?? "the reply does not read"));
                failure();
                return;
            }
            success(user);
        });

    /// <summary>The profile of a Graph reply: id, name, e-mail, then first name, picture and e-mail as far as they go.</summary>
    public static FBUser? ReadSelf(string? text)
    {
        if (GameServerClient.ParseObject(text) is not { } o) return null;
        // These three fields are read leniently, so they survive when the stricter reading below
        // fails.
        string? id = GameServerClient.Text(o, "id"), name = GameServerClient.Text(o, "name"), email = GameServerClient.Text(o, "email");
        string? first = null, picture = null;
        try
        {
            // A missing field throws into the catch below, which logs it and keeps what was read
            // so far. A reply with only id "7" and name "Ann" gives a user with those two values
            // and a null first name and picture; with a first name but no picture, the first name
            // is kept too. The user is returned in each case.
            var raw = JsonSerializer.Deserialize(text!, SocialJsonContext.Default.Raw);
            first = raw?.first_name ?? throw new JsonException("no first_name");
            picture = raw.picture?.data?.url ?? throw new JsonException("no picture");
            email = raw.email;
        }
        catch (JsonException e) { EngineLog.Error("[FB] TryDeserializeRawData Error : " + e.Message); }
        return new FBUser(first, picture, name, id, text, email);
    }

    /// <summary>
    /// The profile is stored before the event is dispatched, so a listener can call GetMe at once.
    /// The hand-over may still be waiting for its reply at that point.
    /// </summary>
    private void OnSelfRetrieved(FBUser user)
    {
        EngineLog.Info("[FB] OnSelfRetrieved : " + user);
        HandOver(user);
        _self = user;
        EventDispatcher.DispatchEvent(SelfLoadedEvent, null);
        if (Platform.CurrentAccessToken?.Has(USER_FRIENDS_PERMISSION) == true) LoadFriends();
    }

    // Once per account: the flag is set only when the friend service took the profile, so a failed hand-over is
    // tried again at the next sign-in.
    private void HandOver(FBUser user)
    {
        if (user.Id is not { Length: > 0 } id || handingOver) return;
        var key = OverwriteKeyPrefix + id;
        if (Preferences.GetInt(key, 0) != 0) return;
        if (ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>() is not { } friends) return;
        // The first name becomes the camp name: it keeps the camp-name rules, or the player names the camp.
        var first = (user.FirstName ?? "").Trim();
        // A name that breaks the rules leaves the stored flag unset, so the check is made again at
        // the next profile load.
        if (!Modal_EditCamp.IsValidCampName(first)) return;
        // Set before the call because the callbacks clear it; setting it afterwards would leave it
        // stuck at true if a callback ran immediately.
        handingOver = true;
        friends.SetProfileInfo(first, user.PictureUrl ?? "", () =>
        {
            handingOver = false;
            Preferences.SetInt(key, 1);
            HudProfile?.Invoke(first, user.PictureUrl);
        }, () => { handingOver = false; EngineLog.Info("[FB] The profile hand-over was refused; it is tried again at the next sign-in."); }, first, "");
    }

    /// <summary>What shows the handed-over name and picture on the HUD: the name goes to the HUD's user-name label.</summary>
    public static Action<string, string?>? HudProfile = static (name, _) =>
    {
        if (InLevel_UIEventHandler.Current?.UserName_Label is { } label) label.Text = name;
    };

    private void LoadFriends() =>
        Platform.Api("me/friends", (error, text) =>
        {
            var friends = error is null ? ReadFriends(text) : null;
            if (friends is null)
            {
                EngineLog.Error("An error occurred while fetching user friends: " + (error ?? "no data list"));
                ProviderError();
                return;
            }
            EngineLog.Info("[FB] GetFriends : " + friends.Length + " friends");
            // Only friends with an id are passed to the friend service, and its answer is ignored.
            // The complete list, including entries without an id, is what GetFriends returns.
            if (friends.Length > 0 && ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>() is { } service)
            {
                var ids = new List<string>(friends.Length);
                foreach (var f in friends) if (f.Id is { Length: > 0 } fid) ids.Add(fid);
                service.AddFriendsByFacebook(ids, _ => { });
            }
            // Stored before the event so that listeners read the new list.
            _friends = friends;
            EventDispatcher.DispatchEvent(FriendsLoadedEvent, null);
        });

    /// <summary>The first page of a friend list reply, in order; null when it has no "data" list.</summary>
    public static FBUser[]? ReadFriends(string? text)
    {
        // An empty "data" list gives an empty array, which counts as success; only a missing or
        // differently shaped list gives null. Entries that are not objects are skipped, so one
        // object and one number give one friend.
        if (GameServerClient.ParseObject(text) is not { } o || o["data"] is not JsonArray data) return null;
        var list = new List<FBUser>(data.Count);
        foreach (var n in data)
            if (n is JsonObject f) list.Add(new FBUser(null, null, GameServerClient.Text(f, "name"), GameServerClient.Text(f, "id"), null, null));
        return list.ToArray();
    }

    /// <summary>
    /// Shared end point for a failed automatic sign-in, profile request or friend request.
    /// Listeners learn that something failed but not which step; that is only in the log.
    /// </summary>
    private void ProviderError()
    {
        EngineLog.Error("There was an error in Facebook Provider.");
        Trigger(FacebookEvent.FACEBOOK_PROVIDER_ERROR);
    }

    // ---- listeners ----------------------------------------------------------------------------------------------

    public void AddListener(FacebookEvent e, Action listener) => listeners.Add((int)e, listener);
    public void RemoveListener(FacebookEvent e, Action listener) => listeners.Remove((int)e, listener);
    /// <summary>
    /// Both event enums are registered by integer value in the same listener set, so a SignInEvent
    /// listener hears the FacebookEvent with the same number. Renumbering either enum would change
    /// which listeners are called.
    /// </summary>
    public void AddListener(SignInEvent e, Action listener) => listeners.Add((int)e, listener);
    public void RemoveListener(SignInEvent e, Action listener) => listeners.Remove((int)e, listener);
    private void Trigger(FacebookEvent e) => listeners.Trigger((int)e, e.ToString());

    /// <summary>
    /// ScoreImplementation calls this after a score has been posted, once its cache is updated and
    /// the success callback has run.
    /// </summary>
    public void UpdateFBScore() => Trigger(FacebookEvent.SCORE_UPDATE);

    // ---- app requests -------------------------------------------------------------------------------------------

    public void SendAppRequest(string message, string[]? friendIds, string? payload, string[]? filters, string[]? excludeIds, Action<string[]>? onComplete, Action? onFail)
    {
        // The payload is sent as a JSON string literal, so ab becomes "ab" with its quotes and
        // special characters are escaped. A null payload stays null.
        var data = payload is null ? null : JsonSerializer.Serialize(payload, SocialJsonContext.Default.String);
        Platform.AppRequest(message, friendIds is null ? null : new List<string>(friendIds), filters is null ? null : new List<string>(filters),
            excludeIds is null ? null : new List<string>(excludeIds), data, result =>
            {
                // Success needs at least one recipient: a result without an error but with an
                // empty recipient list goes to onFail, as does a null result.
                if (result is { Cancelled: false, Error: null, To.Length: > 0 })
                {
                    // An exception from the caller's callback is logged here and does not lead to
                    // onFail, because the request itself succeeded.
                    try { onComplete?.Invoke(result.To); }
                    catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Error("[FB] AppRequest completed but callback got exception: " + e.Message); }
                    return;
                }
                try { onFail?.Invoke(); }
                catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Error("[FB] AppRequest failed and callback also got exception: " + e.Message); }
            });
    }

    /// <summary>The raw profile's shape.</summary>
    internal sealed class Raw
    {
        /// <summary>
        /// These names match the fields of the reply, so renaming a property would break the
        /// mapping.
        /// </summary>
        public string? first_name { get; set; }
        public Picture? picture { get; set; }
        public string? email { get; set; }
    }

    internal sealed class Picture { public PictureData? data { get; set; } }
    internal sealed class PictureData { public string? url { get; set; } }
}

/// <summary>
/// Passes the player's privacy (CCPA) choice to Facebook as its limited-data-use option: once after the first
/// sign-in of an install, and on every change of the choice.
/// </summary>
public sealed class FacebookCoreCCPAListenerService : StandInService, IFacebookCoreCCPAListenerService
{
    public const string DB_KEY_CCPA_APPLIES = "IS_CCPA_APPLIES_CORE";
    /// <summary>
    /// The trailing space belongs to the stored key; removing it would make installs that have
    /// already sent their choice send it again.
    /// </summary>
    public const string DB_KEY_CCPA_INITIAL_VALUE_SENT = "INITIAL_CCPA_STATUS_LDU_SET ";
    public const int DEFAULT_CCPA_COUNTRY = 1, DEFAULT_CCPA_STATE = 1000;
    public const string ConsentChangeEvent = "ccpa-consent-change";

    /// <summary>
    /// Held in a field so that Awake and Destroy pass the same delegate, which is what lets the
    /// removal find the registration.
    /// </summary>
    private readonly EventDispatcher.EventDispatchAction onChange;

    public FacebookCoreCCPAListenerService() => onChange = (_, _) => SendConsent();

    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();
    private static IComplianceService? Compliance => ServiceLocator.Instance.TryGetService<IComplianceService>();
    /// <summary>
    /// Null when no Facebook service is registered or when it is not a FacebookAdapterService;
    /// SetLimitedDataUse then only logs.
    /// </summary>
    private static IFacebookPlatform? Platform => (ServiceLocator.Instance.TryGetService<IFacebook>() as FacebookAdapterService)?.Platform;

    public override void Awake() => EventDispatcher.AddEventListener(ConsentChangeEvent, onChange);
    public override void Destroy() => EventDispatcher.RemoveEventListener(ConsentChangeEvent, onChange);

    public void PostInit()
    {
        var store = Store;
        // Without a store the comparison is false, so the choice is processed at every sign-in
        // instead of once.
        if (store?.GetBool(DB_KEY_CCPA_INITIAL_VALUE_SENT, false) == true) return;
        EngineLog.Info("[FacebookCCPA] Running post Facebook Init for LDU activation.");
        SendConsent();
        // Set whether or not SendConsent had anything to send; later changes arrive through the
        // consent event.
        store?.SetBool(DB_KEY_CCPA_INITIAL_VALUE_SENT, true);
    }

    public void SendConsent()
    {
        // A player who accepts without an earlier denial stops here, since there is no restriction
        // to lift.
        if (!CcpaApplies() || Compliance is not { } compliance) return;
        // Any status other than accept or deny becomes 0, which is only logged and changes nothing
        // on the platform.
        int consent = compliance.GetCCPAConsentStatus() switch { ConsentStatus.ACCEPT => 1, ConsentStatus.DENY => 2, _ => 0 };
        SetLimitedDataUse(consent, DEFAULT_CCPA_COUNTRY, DEFAULT_CCPA_STATE);
    }

    /// <summary>Denied: applies (stored once). Not denied: applies once more after a denial, to send the withdrawal.</summary>
    public bool CcpaApplies()
    {
        // Asking changes the stored flag, so this is not a plain query. A first denial stores true
        // and returns true, and further calls while denied return true without writing. Once the
        // denial is lifted, the next call resets the flag and returns true, and the one after that
        // returns false. An extra call would therefore use up the single pass that sends the
        // withdrawal.
        if (Compliance is not { } compliance || Store is not { } store) return false;
        bool stored = store.GetBool(DB_KEY_CCPA_APPLIES, false);
        if (compliance.IsCCPADenied())
        {
            if (!stored) { store.SetBool(DB_KEY_CCPA_APPLIES, true); store.PersistData(); }
            return true;
        }
        if (!stored) return false;
        store.SetBool(DB_KEY_CCPA_APPLIES, false);
        store.PersistData();
        return true;
    }

    /// <summary>
    /// Country and state are used only for a denial; an acceptance clears the option with an empty
    /// list and zeros. Nothing reaches a platform that is not initialised.
    /// </summary>
    public static void SetLimitedDataUse(int consent, int country, int state)
    {
        var platform = Platform;
        switch (consent)
        {
            case 2:
                EngineLog.Info("[FacebookCCPA] CCPA consent is Denied. Activating Facebook LDU. Country: " + country + ", State: " + state);
                if (platform is { IsInitialized: true }) platform.SetDataProcessingOptions(["LDU"], country, state);
                break;
            case 1:
                EngineLog.Info("[FacebookCCPA] CCPA consent is Accepted. Disabling Facebook LDU.");
                if (platform is { IsInitialized: true }) platform.SetDataProcessingOptions([], 0, 0);
                break;
            default:
                EngineLog.Info("[FacebookCCPA] CCPA consent is NOT asked to user or is Facebook framework initialized before Compliance Framework?");
                break;
        }
    }
}
