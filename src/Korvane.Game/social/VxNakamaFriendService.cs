using System.Net.Http;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// The friend system: sign-in and the player's own model, the friends book and the inbox, requests and gifts, the
/// gift and invite counters, profile, search and suggestions, blocking, account links and the secondary device.
/// Every operation answers through its callbacks; the queries answer from memory.
/// </summary>
public interface ISocialModuleFriendService : IService
{
    bool IsAuthenticated();
    void Authenticate(Action<bool>? callback);
    bool IsSocialModuleEnabled();
    VxUserModel.Player? GetMyUserModel();
    bool HasCampProfileBeenSet();
    void SetUserStats(int tortoisePower, int starCount, int score, int tortoisesDiscovered, string bestLevelId, Action? ok, Action? err);
    void SetProfileInfo(string campName, string profilePicUrl, Action? ok, Action? err, string? userMetaName = null, string? gardenContent = null);
    void GetFriendLists(Action<List<VxUserModel.Friend>>? ok, Action? err);
    void VisitCamp(VxUserModel user, Action? ok, Action? err);
    void GetUserByTag(string tag, Action<VxUserModel>? ok, Action? err);
    void SendGiftToUser(VxUserModel user, VxGiftModel gift, Action? ok, Action<int>? err);
    void InviteFriend(VxUserModel user, string friendSource, Action<VxFriendRequestModel?>? ok, Action? err);
    void GetRequestsList(Action<List<VxBaseRequestModel>>? ok, Action? err);
    void RespondGiftRequest(string giftKey, int responseType, Action<List<string>>? ok, Action? err);
    void RespondGiftRequestBulk(List<string> giftKeys, int responseType, Action<List<string>>? ok, Action? err);
    void RespondFriendRequest(VxFriendRequestModel request, int responseType, Action<string?>? ok, Action? err);
    void BlockPlayer(VxUserModel user, Action? ok, Action? err);
    void UnblockPlayer(VxUserModel user, Action? ok, Action? err);
    void GetNPCs(Action<List<VxUserModel.Friend>>? ok, Action? err);
    void GetFindFriendsList(int count, Action<List<VxUserModel>>? ok, Action? err);
    int GetRequestCount();
    bool HasInviteBeenSent(VxUserModel? user);
    int GetSocialInvitesSent();
    void SocialInviteSent(Action<bool>? callback);
    void SetUserShowHideStatus(VxUserModel user, bool hidden, Action? ok, Action? err);
    bool IsUserHidden(VxUserModel user);
    bool HasUserBeenSentGift(VxUserModel? user);
    bool IsGiftingInCooldown();
    string GetFormattedGiftCooldown();
    int GetNumberOfGiftsLeftToSend();
    bool IsSocialInviteInCooldown();
    bool IsStrangerEncounter(string userId);
    string GetFormattedFindFriendsCooldown();
    string GetFormattedInviteCooldown();
    bool CanClaimSocialRavovidu();
    void TryClaimSocialRavovidu(Action<bool>? callback);
    bool IsSuggestionsCacheExpired();
    void LinkFacebook(Action<bool>? callback);
    void SetAsSecondaryDevice(string? tag, string? gameServerId, Action<bool>? callback);
    void HijackFacebookLink(Action<bool>? callback);
    void LinkApple(Action<bool>? callback);
    void HijackAppleLink(Action<bool>? callback);
    void AddFriendsByFacebook(List<string> facebookIds, Action<bool>? callback);
    void SetCampProfile(string name, Action<bool>? callback);
}

/// <summary>
/// The friend service over the game-server session. Every call answers through its callback, false for anything
/// that went wrong (not signed in, no token, a refused or failed call); nothing throws to the caller.
/// </summary>
public sealed partial class VxNakamaFriendService(VxNakamaSessionApi session) : StandInService, ISocialModuleFriendService
{
    /// <summary>The preferences key of the camp name friends see; set once the server took it.</summary>
    public const string CampProfileKey = "camp_profile_name";

    public VxNakamaSessionApi Session { get; } = session;

    /// <summary>The friend procedures and the server's friend list, over the same session.</summary>
    public VxNakamaFriendApi Api { get; } = new(session);

    /// <summary>The picture a camp profile starts with.</summary>
    public const string DefaultProfilePicture = "Profile_picture_1";

    /// <summary>Whether the player has a camp profile, so friends may visit the camp.</summary>
    public static bool HasCampProfile() => Engine.IsRunning && Preferences.GetString(CampProfileKey, "").Length > 0;

    private static ISocialSignIn? Facebook => ServiceLocator.Instance.TryGetService<IFacebook>();
    private static ISocialSignIn? Apple => ServiceLocator.Instance.TryGetService<IApple>();

    private bool SignedIn => Session.IsLive;

    public void LinkFacebook(Action<bool>? callback) => _ = LinkAsync(Facebook, false, callback);
    public void LinkApple(Action<bool>? callback) => _ = LinkAsync(Apple, false, callback);

    /// <summary>Ties the provider's identity to this game-server account through the session's link calls.</summary>
    private async Task<VxNakamaSessionApi.LinkResult> Link(ISocialSignIn? provider)
    {
        if (!SignedIn) return VxNakamaSessionApi.LinkResult.NotAuthenticated;
        if (provider is not { IsBound: true } p || p.AccessToken.Length == 0) return VxNakamaSessionApi.LinkResult.NotConnected;
        return p is IApple ? await Session.LinkApple().OnMainThread() : await Session.LinkFacebook().OnMainThread();
    }

    private async Task LinkAsync(ISocialSignIn? provider, bool afterTakeover, Action<bool>? callback)
    {
        bool ok = false;
        try
        {
            var result = await Link(provider).OnMainThread();
            ok = result == VxNakamaSessionApi.LinkResult.Success || (!afterTakeover && result == VxNakamaSessionApi.LinkResult.LinkInUse);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
        callback?.Invoke(ok);
    }

    public void SetAsSecondaryDevice(string? tag, string? gameServerId, Action<bool>? callback) => _ = SecondaryAsync(tag, gameServerId, callback);

    private async Task SecondaryAsync(string? tag, string? gameServerId, Action<bool>? callback)
    {
        bool ok = false;
        try
        {
            if (!SignedIn) { callback?.Invoke(false); return; }
            var fb = Facebook is { IsBound: true } f ? f.AccessToken : "";
            var apple = Apple is { IsBound: true } a ? a.AccessToken : "";
            var request = new JsonObject { ["device_id"] = Session.DeviceId() };
            if (!string.IsNullOrEmpty(tag)) request["tag"] = tag;
            if (fb.Length > 0) request["token"] = fb;
            if (!string.IsNullOrEmpty(gameServerId)) request["nakama_id"] = gameServerId;
            var reply = await Call("set_as_secondary_device", request).OnMainThread();
            if (reply is { Status: -4 })
            {
                // Already on that account: the bound identity is linked and the device carries on.
                if (fb.Length > 0) _ = Link(Facebook);
                else if (apple.Length > 0) _ = Link(Apple);
                ok = true;
            }
            else if (reply is { Status: 0 })
            {
                EngineLog.Info("[Friends] This device now plays on the cloud save's account; signing in again.");
                // Everything known of the old account goes: books, inbox, suggestions and the player's model.
                Logout();
                ok = await Session.Authenticate().OnMainThread();
                if (ok) _ = Authenticate();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
        callback?.Invoke(ok);
    }

    public void HijackFacebookLink(Action<bool>? callback) => _ = HijackAsync(Facebook, "hijack_facebook_link", callback);
    public void HijackAppleLink(Action<bool>? callback) => _ = HijackAsync(Apple, "hijack_apple_link", callback);

    /// <summary>Moves the provider's identity from whichever account holds it onto this one, then links it.</summary>
    private async Task HijackAsync(ISocialSignIn? provider, string procedure, Action<bool>? callback)
    {
        try
        {
            if (!SignedIn || provider is not { IsBound: true } p || p.AccessToken.Length == 0) { callback?.Invoke(false); return; }
            var request = procedure == "hijack_facebook_link"
                ? new JsonObject { ["fb_token"] = p.AccessToken }
                : new JsonObject { ["apple_id"] = p.UserId, ["token"] = p.AccessToken };
            if (await Call(procedure, request).OnMainThread() is not { Status: 0 }) { callback?.Invoke(false); return; }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            callback?.Invoke(false);
            return;
        }
        await LinkAsync(provider, true, callback).OnMainThread();
    }

    public void SetCampProfile(string name, Action<bool>? callback) => _ = CampProfileAsync(name, callback);

    /// <summary>Makes (or renames) the player's camp profile: the camp name is also the player name until one is chosen.</summary>
    private async Task CampProfileAsync(string name, Action<bool>? callback)
    {
        var trimmed = (name ?? "").Trim();
        if (!SignedIn || trimmed.Length is 0 or > 24)
        {
            callback?.Invoke(false);
            return;
        }
        var done = new TaskCompletionSource<bool>();
        Api.CreateProfile(trimmed, DefaultProfilePicture, trimmed, null, (ok, _) => done.TrySetResult(ok));
        bool created = await done.Task.OnMainThread();
        if (created)
        {
            Preferences.SetString(CampProfileKey, trimmed);
            Preferences.Save();
        }
        callback?.Invoke(created);
    }

    private readonly record struct Reply(int Status);

    private async Task<Reply?> Call(string name, JsonObject request)
    {
        if (Session.Rpc is not { } rpc) return null;
        try
        {
            var text = await rpc(name, request.ToJsonString()).OnMainThread();
            if (text is null || text.Length > 64 * 1024) return null;
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            return doc.RootElement is { ValueKind: JsonValueKind.Object } root && root.TryGetProperty("status_code", out var c) && c.TryGetInt32(out int status)
                ? new Reply(status) : null;
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            EngineLog.Debug("[Friends] " + name + " failed: " + e.GetType().Name);
            return null;
        }
    }
}
