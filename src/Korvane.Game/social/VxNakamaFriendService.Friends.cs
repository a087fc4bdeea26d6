using Zarvo.Framework.Core;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// Sign-in, the player's own model, the friends book and the inbox, requests and gifts. While the game has no
/// server (or the network is down) every operation answers its error at once and sends nothing.
/// </summary>
public sealed partial class VxNakamaFriendService
{
    public const string FRIEND_TAG_USERPREF = "FRIEND_TAG";
    public const int GIFT_LIMIT = 5, INVITE_LIMIT = 4, INBOX_LIMIT = 10;

    /// <summary>Notification codes: an accepted invitation, an invitation, a gift.</summary>
    public const int NoteAccepted = -3, NoteInvite = -2, NoteGift = 10;

    /// <summary>Raised whenever the inbox changes; listeners read <see cref="GetRequestCount"/>.</summary>
    public static event Action? RefreshFriendsPipEvent;

    public static void RaiseRefreshFriendsPip() => RefreshFriendsPipEvent?.Invoke();

    private VxUserModel.Player? _myUser;
    private bool _isAuthenticated;
    private string _notificationCursor = "";
    public readonly FriendsBook _friendsBook = new();
    public readonly NotificationsBook _notifications = new();

    /// <summary>Whether an object kind exists, for received gift ids (the object table answers; tests may replace it).</summary>
    public static Func<string, bool> IsObjectKind = name => MatchObjectDefinition.Definitions.ContainsKey(name);

    /// <summary>A server is set and the device reports the network reachable.</summary>
    public static bool Connected => GameServerClient.IsOnline && Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>The container's start: one sign-in when a server is set, its answer not waited for.</summary>
    public override void Start()
    {
        if (Connected) _ = Authenticate();
    }

    public bool IsAuthenticated() => _isAuthenticated;

    /// <summary>Puts a player model in place as if signed in (tests of the counters).</summary>
    internal void SetSignedInForTests(VxUserModel.Player? model) { _myUser = model; _isAuthenticated = model is not null; }
    public VxUserModel.Player? GetMyUserModel() => _myUser;
    public bool HasCampProfileBeenSet() => _myUser is { CampName.Length: > 0 };

    public bool IsSocialModuleEnabled() => ApplicationSettings.Settings?.Friends is { } f && f.Enabled;

    public void Authenticate(Action<bool>? callback)
    {
        if (!Connected) { callback?.Invoke(false); return; }
        _ = Run(async () => callback?.Invoke(await Authenticate().OnMainThread()));
    }

    /// <summary>Signs in, builds the player's model from the account and its gift and invite counters.</summary>
    public async Task<bool> Authenticate()
    {
        if (!Connected) { SignedOut(); return false; }
        if (!await Session.Authenticate().OnMainThread() || Session.account is not { } account)
        {
            SignedOut();
            return false;
        }
        try
        {
            var model = VxUserModel.FromApiUser<VxUserModel.Player>(account.User);
            var meta = await Api.GetMetadata().OnMainThread();
            ApplyMetadata(model, meta);
            _isAuthenticated = true;
            _myUser = model;
            if (ServiceLocator.Instance.TryGetService<IPersistencyService>() is { } db)
            {
                db.SetString(FRIEND_TAG_USERPREF, model.Tag, true);
                db.SetString(GameServerClient.UserIdKey, model.Id, true);
            }
            if (model.CampName.Length > 0) FriendStats.IsCampProfileSet = true;
            if (model.CampName.Length > 0 && Engine.IsRunning)
            {
                Preferences.SetString(CampProfileKey, model.CampName);
                Preferences.Save();
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A model from before must not answer for a player who is now signed out.
            SignedOut();
            ErrorReporting.RecordException(e);
            return false;
        }
    }

    private void SignedOut()
    {
        _isAuthenticated = false;
        _myUser = null;
    }

    internal static void ApplyMetadata(VxUserModel.Player model, VxNakamaFriendApi.Payload.Metadata meta)
    {
        model.InvitesSent = meta.invite?.invites_sent ?? 0;
        model.InviteResetTimestamp = (meta.invite?.reset_timestamp ?? 0) / 1000;
        model.RewardsClaimed = meta.invite?.rewards_claimed ?? 0;
        model.GiftResetTimestamp = (meta.gifts?.reset_timestamp ?? 0) / 1000;
        model.GiftRecipients.Clear();
        if (meta.gifts?.recipients is { Length: > 0 } r)
            foreach (var id in r) if (!string.IsNullOrEmpty(id)) model.GiftRecipients.Add(id);
    }

    /// <summary>Drops the session, both books and the player's model.</summary>
    public void Logout()
    {
        _isAuthenticated = false;
        Session.Invalidate();
        _friendsBook.Clear();
        _notifications.Clear();
        _notificationCursor = "";
        FriendSuggestions.Clear();
        _myUser = null;
    }

    /// <summary>Runs a started operation; a throw inside is reported, never lost silently.</summary>
    private static async Task Run(Func<Task> work)
    {
        try { await work().OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorReporting.RecordException(e); }
    }

    /// <summary>The common opening: signed in already, or a sign-in now.</summary>
    private async Task<bool> Opening() => _isAuthenticated || await Authenticate().OnMainThread();

    /// <summary>Starts an operation that needs the server: offline its error comes at once, else after the opening.</summary>
    private void Online(Action? err, Func<Task> work)
    {
        if (!Connected) { err?.Invoke(); return; }
        _ = Run(async () =>
        {
            if (!await Opening().OnMainThread()) { err?.Invoke(); return; }
            await work().OnMainThread();
        });
    }

    // ---- the friends book ------------------------------------------------------------------------------------

    public void GetFriendLists(Action<List<VxUserModel.Friend>>? ok, Action? err)
    {
        if (!Connected)
        {
            // A fresh book answers without the network.
            if (_isAuthenticated && _friendsBook.IsPopulated()) ok?.Invoke(_friendsBook.GetList());
            else err?.Invoke();
            return;
        }
        Online(err, async () =>
        {
            if (_friendsBook.IsPopulated()) { ok?.Invoke(_friendsBook.GetList()); return; }
            if (await FetchFriends().OnMainThread()) ok?.Invoke(_friendsBook.GetList());
            else err?.Invoke();
        });
    }

    public async Task<bool> FetchFriends()
    {
        var list = await Api.GetFriends().OnMainThread();
        if (list is null) return false;
        var category = CategorizeFriends(list);
        _friendsBook.Clear();
        _friendsBook.Populate(category);
        return true;
    }

    public static FriendsCategory CategorizeFriends(GameServerFriend[]? list)
    {
        var friends = new List<VxUserModel.Friend>();
        var pending = new List<VxUserModel>();
        if (list is null) return new(friends, pending);
        foreach (var entry in list)
        {
            var friend = VxUserModel.FromApiUser<VxUserModel.Friend>(entry.User);
            if (friend.Disabled) continue;
            switch (entry.State)
            {
                case GameServerStates.InviteSent or GameServerStates.InviteReceived: pending.Add(friend); break;
                case GameServerStates.Friend or GameServerStates.Blocked:
                    friend.IsBlocked = entry.State == GameServerStates.Blocked;
                    friends.Add(friend);
                    break;
            }
        }
        return new(friends, pending);
    }

    // ---- the inbox ---------------------------------------------------------------------------------------------

    public int GetRequestCount() => _notifications.GetCount();

    public void GetRequestsList(Action<List<VxBaseRequestModel>>? ok, Action? err) => Online(err, async () =>
    {
        if (!_notifications.IsStale()) { ok?.Invoke(_notifications.GetList(INBOX_LIMIT)); return; }
        if (!_friendsBook.IsPopulated() && !await FetchFriends().OnMainThread()) { err?.Invoke(); return; }
        var answer = await Api.GetNotifications(100, _notificationCursor).OnMainThread();
        if (!answer.success) { err?.Invoke(); return; }
        if (answer.notifications is not { Length: > 0 } notes) { ok?.Invoke(_notifications.GetList(INBOX_LIMIT)); return; }
        if (await ParseNotifications(notes).OnMainThread())
        {
            _notificationCursor = answer.cursor ?? _notificationCursor;
            ok?.Invoke(_notifications.GetList(INBOX_LIMIT));
        }
        else err?.Invoke();
    });

    public NotificationCategory CategorizeNotifications(GameServerNotification[] notes)
    {
        var gifts = new List<VxGiftRequestModel>();
        var invites = new List<VxFriendRequestModel>();
        var accepted = new List<AcceptedInvite>();
        var me = (VxUserModel?)_myUser ?? new VxUserModel();
        foreach (var n in notes)
        {
            switch (n.Code)
            {
                case NoteAccepted: accepted.Add(new AcceptedInvite(n.Id, n.SenderId)); break;
                case NoteInvite: invites.Add(new VxFriendRequestModel(n.SenderId, me, n.Id, "", 0)); break;
                case NoteGift:
                    var giftId = ReadGiftId(n.Content);
                    if (string.IsNullOrEmpty(n.SenderId) || string.IsNullOrEmpty(giftId))
                    {
                        GuiManager.ErrorMessage("Received gift [id=" + n.Id + "] with invalid data: " + n.Content);
                        continue;
                    }
                    gifts.Add(new VxGiftRequestModel(n.SenderId, me, n.Id, giftId));
                    break;
            }
        }
        return new(gifts, invites, accepted);
    }

    private static string? ReadGiftId(string content)
    {
        if (content.Length is 0 or > 4096) return null;
        try { return JsonSerializer.Deserialize<VxNakamaFriendApi.Payload.Gift>(content, VxNakamaFriendApi.Json)?.gift_id; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Turns a page into inbox entries. A gift from someone who is no friend (any more) is deleted on the server,
    /// so the cursor moving past it loses nothing that could still be collected.
    /// </summary>
    public async Task<bool> ParseNotifications(GameServerNotification[] notes)
    {
        var category = CategorizeNotifications(notes);
        if (category.acceptedInvites.Count > 0)
        {
            var ids = new List<string>();
            foreach (var a in category.acceptedInvites) ids.Add(a.notificationId);
            if (await Api.ConsumeNotifications(ids).OnMainThread())
                foreach (var a in category.acceptedInvites) _friendsBook.AcceptPending(a.friendId);
        }
        var strangers = new List<string>();
        foreach (var gift in category.gifts)
        {
            if (_friendsBook.GetFriendById(gift.SenderID) is { } friend)
            {
                gift.From = friend;
                _notifications.Add(gift);
            }
            else
            {
                EngineLog.Error("[Nakama] Received a gift but failed to find friend ID=" + gift.SenderID + ", gift=" + gift.GiftID);
                strangers.Add(gift.RequestKey);
            }
        }
        if (strangers.Count > 0) _ = Api.ConsumeNotifications(strangers);
        if (category.pendingInvites.Count > 0)
        {
            var unknown = new List<string>();
            foreach (var r in category.pendingInvites)
                if (!_friendsBook.IsPending(r.SenderId) && !unknown.Contains(r.SenderId)) unknown.Add(r.SenderId);
            if (unknown.Count > 0)
            {
                var users = await Api.GetUsers(unknown).OnMainThread();
                if (users is null) return false;
                foreach (var u in users) _friendsBook.AddPending(VxUserModel.FromApiUser<VxUserModel>(u));
            }
            var missing = new List<VxFriendRequestModel>();
            foreach (var r in category.pendingInvites)
            {
                if (_friendsBook.GetPending(r.SenderId) is { } from)
                {
                    r.From = from;
                    _notifications.Add(r);
                }
                else missing.Add(r);
            }
            if (missing.Count > 0)
            {
                var keys = new List<string>();
                var senders = new List<string>();
                foreach (var m in missing) { keys.Add(m.RequestKey); senders.Add(m.SenderId); }
                _ = Api.ConsumeNotifications(keys);
                ErrorReporting.RecordException("Missing sender data in frined request",
                    "Sender ID's: " + JsonSerializer.Serialize(senders, SocialJsonContext.Default.ListString) + " coming from notifications: " + JsonSerializer.Serialize(keys, SocialJsonContext.Default.ListString));
            }
        }
        _notifications.SetLastUpdated(VxDate.UtcNow);
        return true;
    }

    public void RespondGiftRequest(string giftKey, int responseType, Action<List<string>>? ok, Action? err) =>
        RespondGiftRequestBulk([giftKey], responseType, ok, err);

    public void RespondGiftRequestBulk(List<string> giftKeys, int responseType, Action<List<string>>? ok, Action? err) => Online(err, async () =>
    {
        var done = new TaskCompletionSource<bool>();
        Api.ConsumeGifts(giftKeys, b => done.TrySetResult(b));
        if (!await done.Task.OnMainThread()) { err?.Invoke(); return; }
        foreach (var k in giftKeys) _notifications.Remove(k);
        ok?.Invoke(giftKeys);
    });

    /// <summary>Accepts (0), declines (1) or declines and blocks (3); any other answer is an error at once.</summary>
    public void RespondFriendRequest(VxFriendRequestModel request, int responseType, Action<string?>? ok, Action? err)
    {
        if (responseType is not (0 or 1 or 3)) { err?.Invoke(); return; }
        Online(err, async () =>
        {
            FriendSuggestions.Remove(request.SenderId);
            if (responseType == 0)
            {
                if (!await Api.AcceptInvitation(request.SenderId, request.RequestKey).OnMainThread()) { err?.Invoke(); return; }
                _notifications.Remove(request.RequestKey);
                _friendsBook.AcceptPending(request.SenderId);
                ok?.Invoke(null);
                return;
            }
            if (!await Api.DeclineInvitation(request.SenderId, request.RequestKey, responseType == 3).OnMainThread()) { err?.Invoke(); return; }
            _notifications.Remove(request.RequestKey);
            _friendsBook.RemovePending(request.SenderId);
            ok?.Invoke(null);
        });
    }

    public void InviteFriend(VxUserModel user, string friendSource, Action<VxFriendRequestModel?>? ok, Action? err) => Online(err, async () =>
    {
        var done = new TaskCompletionSource<bool>();
        Api.AddFriend(user.Id, b => done.TrySetResult(b));
        if (!await done.Task.OnMainThread()) { err?.Invoke(); return; }
        _friendsBook.AddPending(user);
        FriendSuggestions.Remove(user.Id);
        ok?.Invoke(null);
    });

    public bool HasInviteBeenSent(VxUserModel? user) =>
        user is { Id.Length: > 0 } && (_friendsBook.IsPending(user.Id) || _friendsBook.IsFriend(user.Id));

    public bool IsStrangerEncounter(string userId)
    {
        if (_friendsBook.GetFriendById(userId) is not { } f) return false;
        _friendsBook.RemoveFriend(f.Id);
        return true;
    }

    // ---- gifts and invites -------------------------------------------------------------------------------------

    private int GetGiftsRemaining() => _myUser is { } u ? Math.Max(GIFT_LIMIT - u.GiftsSent, 0) : GIFT_LIMIT;

    private bool IsGiftingCooldownExpired()
    {
        if (_myUser is not { } u)
        {
            GuiManager.ErrorMessage("[Friends] The gift period was asked for without a player model.");
            return false;
        }
        return VxDate.FromUnixTime(u.GiftResetTimestamp) < VxDate.ServiceUtcTime;
    }

    public bool IsGiftingInCooldown() => GetGiftsRemaining() < GIFT_LIMIT && !IsGiftingCooldownExpired();

    public int GetNumberOfGiftsLeftToSend()
    {
        int left = GetGiftsRemaining();
        return left < GIFT_LIMIT && IsGiftingCooldownExpired() ? GIFT_LIMIT : left;
    }

    public bool HasUserBeenSentGift(VxUserModel? user)
    {
        if (user is null || _myUser is not { } me) return false;
        if (GetGiftsRemaining() < GIFT_LIMIT && IsGiftingCooldownExpired()) return false;
        return me.GiftRecipients.Contains(user.Id);
    }

    /// <summary>Time to the next gift period, on the same server-corrected clock as the period test.</summary>
    public string GetFormattedGiftCooldown()
    {
        if (_myUser is not { } u) return "";
        double left = Math.Max((VxDate.FromUnixTime(u.GiftResetTimestamp) - VxDate.ServiceUtcTime).TotalSeconds, 0);
        var t = TimeSpan.FromSeconds(Math.Floor(left));
        return ((int)t.TotalHours).ToString("D2") + ":" + t.Minutes.ToString("D2") + ":" + t.Seconds.ToString("D2");
    }

    /// <summary>Sends a gift; a refusal reaches err as its <see cref="GiftErrorCode"/> value.</summary>
    public void SendGiftToUser(VxUserModel user, VxGiftModel gift, Action? ok, Action<int>? err)
    {
        if (!Connected) { err?.Invoke((int)GiftErrorCode.ServerError); return; }
        _ = Run(async () =>
        {
            if (!await Opening().OnMainThread()) { err?.Invoke((int)GiftErrorCode.ServerError); return; }
            var done = new TaskCompletionSource<VxNakamaFriendApi.Response>();
            Api.SendGift(user.Id, gift.GiftId, r => done.TrySetResult(r));
            var reply = await done.Task.OnMainThread();
            if (reply.status_code != (int)GiftErrorCode.Success) { err?.Invoke(reply.status_code); return; }
            VxNakamaFriendApi.Payload.Metadata.Gifts? g = null;
            try { g = reply.payload is null ? null : VxNakamaFriendApi.ReadPayload<VxNakamaFriendApi.Payload.Metadata.Gifts>(reply.payload); }
            catch (JsonException e) { EngineLog.Warning("[Friends] The gift reply does not read: " + e.Message); }
            if (_myUser is { } me && g is not null)
            {
                me.GiftRecipients.Clear();
                if (g.recipients is { } r) foreach (var id in r) if (!string.IsNullOrEmpty(id)) me.GiftRecipients.Add(id);
                me.GiftResetTimestamp = g.reset_timestamp / 1000;
            }
            else if (_myUser is { } m && !m.GiftRecipients.Contains(user.Id)) m.GiftRecipients.Add(user.Id);
            ok?.Invoke();
        });
    }

    public int GetSocialInvitesSent() => _myUser?.InvitesSent ?? 0;

    public void SocialInviteSent(Action<bool>? callback)
    {
        if (!Connected || !_isAuthenticated) { callback?.Invoke(false); return; }
        Api.SendSocialNetworkInvite((ok, stamp) =>
        {
            if (ok && _myUser is { } me)
            {
                me.InvitesSent++;
                me.InviteResetTimestamp = stamp / 1000;
                callback?.Invoke(true);
            }
            else callback?.Invoke(false);
        });
    }

    public bool IsSocialInviteInCooldown() => _myUser is { } u && VxDate.FromUnixTime(u.InviteResetTimestamp) > VxDate.ServiceUtcTime;

    public string GetFormattedInviteCooldown()
    {
        if (_myUser is not { } u) return "";
        var left = VxDate.FromUnixTime(u.InviteResetTimestamp) - VxDate.ServiceUtcTime;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return ScriptLocalization.GetOrTerm("Script/Friend_Social_Ravovidu_Come_Back").Replace("{0}", VxEventDefinition.FormatTimeSpanWithUnits(left, false), StringComparison.Ordinal);
    }

    public bool CanClaimSocialRavovidu() => _myUser is { InvitesSent: >= INVITE_LIMIT };

    public void TryClaimSocialRavovidu(Action<bool>? callback)
    {
        if (!Connected) { callback?.Invoke(false); return; }
        _ = Run(async () =>
        {
            if (!await Opening().OnMainThread() || !CanClaimSocialRavovidu()) { callback?.Invoke(false); return; }
            var done = new TaskCompletionSource<bool>();
            Api.ClaimSocialReward(b => done.TrySetResult(b));
            if (await done.Task.OnMainThread() && _myUser is { } me)
            {
                me.InvitesSent = 0;
                me.RewardsClaimed++;
                callback?.Invoke(true);
            }
            else callback?.Invoke(false);
        });
    }

    // ---- profile, search and suggestions ---------------------------------------------------------------------

    public void SetUserStats(int tortoisePower, int starCount, int score, int tortoisesDiscovered, string bestLevelId, Action? ok, Action? err) => Online(err, async () =>
    {
        var stats = new VxNakamaFriendApi.Payload.Stats { ravovidu_power = tortoisePower, stars = starCount, score = score, tortoises_discovered = tortoisesDiscovered, best_level = bestLevelId ?? "" };
        var done = new TaskCompletionSource<bool>();
        Api.UpdateStats(stats, b => done.TrySetResult(b));
        if (!await done.Task.OnMainThread()) { err?.Invoke(); return; }
        if (_myUser is { } me)
        {
            me.RavoviduPower = tortoisePower; me.StarCount = starCount; me.Score = score;
            me.RavovidusDiscovered = tortoisesDiscovered; me.BestLevelId = bestLevelId ?? "";
        }
        ok?.Invoke();
    });

    /// <summary>Creates the profile when the player has none, else updates it; the model follows the server's answer.</summary>
    public void SetProfileInfo(string campName, string profilePicUrl, Action? ok, Action? err, string? userMetaName = null, string? gardenContent = null) => Online(err, async () =>
    {
        var name = (campName ?? "").Trim();
        if (name.Length is 0 or > 24) { err?.Invoke(); return; }
        var user = string.IsNullOrEmpty(userMetaName) ? name : userMetaName.Trim();
        bool done;
        string? tag = null;
        if (_myUser is { } me && me.IsCreated())
        {
            var t = new TaskCompletionSource<bool>();
            Api.UpdateInfo(name, profilePicUrl, user, gardenContent, b => t.TrySetResult(b));
            done = await t.Task.OnMainThread();
        }
        else
        {
            var t = new TaskCompletionSource<(bool, string?)>();
            Api.CreateProfile(name, profilePicUrl, user, gardenContent, (b, s) => t.TrySetResult((b, s)));
            (done, tag) = await t.Task.OnMainThread();
        }
        if (!done) { err?.Invoke(); return; }
        if (_myUser is { } m)
        {
            m.CampName = name;
            m.ProfilePicUrl = profilePicUrl ?? "";
            m.UserMetaName = user;
            m.GardenContent = gardenContent ?? "";
            if (tag is { Length: > 0 }) m.Tag = tag;
        }
        if (tag is { Length: > 0 } && ServiceLocator.Instance.TryGetService<IPersistencyService>() is { } db) db.SetString(FRIEND_TAG_USERPREF, tag, true);
        if (Engine.IsRunning) { Preferences.SetString(CampProfileKey, name); Preferences.Save(); }
        FriendStats.IsCampProfileSet = true;
        ok?.Invoke();
    });

    /// <summary>
    /// A friend tag as typed or pasted: every white space (around it, inside it, line breaks) and every invisible
    /// format character (zero-width spaces, joiners, a byte-order mark) dropped, compatibility forms folded (full-width
    /// letters and digits read as their plain ones), upper case, at most the tag's length. The server checks what it
    /// is sent as strictly as ever; this only keeps a pasted tag from carrying what nobody can see.
    /// </summary>
    public static string NormaliseTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return "";
        var b = new System.Text.StringBuilder(tag.Length);
        foreach (char c in tag)
            if (!char.IsWhiteSpace(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format) b.Append(c);
        string folded = b.ToString();
        try { folded = folded.Normalize(System.Text.NormalizationForm.FormKC); }
        catch (ArgumentException) { } // a lone surrogate: nothing to fold, the server refuses it as it stands
        b.Clear();
        foreach (char c in folded)
            if (!char.IsWhiteSpace(c)) b.Append(char.ToUpperInvariant(c));
        return b.Length > 16 ? b.ToString(0, 16) : b.ToString();
    }

    /// <summary>A friend of the book by tag, else the server's player of that tag (never the player's own).</summary>
    public void GetUserByTag(string tag, Action<VxUserModel>? ok, Action? err)
    {
        var t = NormaliseTag(tag);
        if (t.Length == 0 || (_myUser is { } me && me.Tag == t)) { err?.Invoke(); return; }
        if (_friendsBook.IsPopulated() && _friendsBook.GetFriendByTag(t, false) is { } known) { ok?.Invoke(known); return; }
        Online(err, async () =>
        {
            var done = new TaskCompletionSource<VxUserModel?>();
            Api.FindUser(t, (b, u) => done.TrySetResult(b ? u : null));
            if (await done.Task.OnMainThread() is { } found) ok?.Invoke(found);
            else err?.Invoke();
        });
    }

    public void GetFindFriendsList(int count, Action<List<VxUserModel>>? ok, Action? err)
    {
        if (!FriendSuggestions.IsExpired()) { ok?.Invoke(FriendSuggestions.Take(count, this)); return; }
        Online(err, async () =>
        {
            VxUserModel[]? users = null;
            await Api.FindSuggestions((b, u) => users = b ? u : null).OnMainThread();
            if (users is null)
            {
                // One failure does not shut the suggestions for hours: the next ask may try again soon.
                FriendSuggestions.Failed();
                err?.Invoke();
                return;
            }
            // The server checks the suggestions once more (players gone or no longer open to requests are left out);
            // only the players it answers for are kept.
            var valid = new List<VxUserModel>(users);
            if (valid.Count > 0)
            {
                var check = await Api.CheckFriend(valid).OnMainThread();
                if (!check.success || check.validUsers is null)
                {
                    FriendSuggestions.Failed();
                    err?.Invoke();
                    return;
                }
                valid = check.validUsers;
            }
            FriendSuggestions.Store(valid);
            ok?.Invoke(FriendSuggestions.Take(count, this));
        });
    }

    public bool IsSuggestionsCacheExpired() => FriendSuggestions.IsExpired();
    public string GetFormattedFindFriendsCooldown() => FriendSuggestions.FormattedCooldown();

    /// <summary>The built-in camps every player can visit, at once and without a sign-in: Luna's Garden.</summary>
    public void GetNPCs(Action<List<VxUserModel.Friend>>? ok, Action? err) => ok?.Invoke(new List<VxUserModel.Friend> { VxUserModel.Friend.BuiltInCamp() });
    public void SetUserShowHideStatus(VxUserModel user, bool hidden, Action? ok, Action? err) { }
    public bool IsUserHidden(VxUserModel user) => false;

    /// <summary>Entering a friend's camp: the visits work answers; until it is set the visit fails at once.</summary>
    public static Action<VxNakamaFriendService, VxUserModel, Action?, Action?>? VisitHandler;

    public void VisitCamp(VxUserModel user, Action? ok, Action? err)
    {
        // The built-in camp ships with the game: no connection needed.
        bool builtIn = user is VxUserModel.Friend { IsBuiltInCamp: true };
        if ((!Connected && !builtIn) || VisitHandler is not { } visit) { err?.Invoke(); return; }
        visit(this, user, ok, err);
    }

    // ---- blocking ----------------------------------------------------------------------------------------------

    /// <summary>Blocks a player: marked blocked at once for the screens, and unmarked again when the server refuses.</summary>
    public void BlockPlayer(VxUserModel user, Action? ok, Action? err)
    {
        var friend = _friendsBook.GetFriendById(user.Id);
        bool was = friend?.IsBlocked ?? false;
        if (!Connected) { err?.Invoke(); return; }
        if (friend is not null) friend.IsBlocked = true;
        Online(() => { if (friend is not null) friend.IsBlocked = was; err?.Invoke(); }, async () =>
        {
            var done = new TaskCompletionSource<bool>();
            Api.BlockUser(user.Id, b => done.TrySetResult(b));
            if (await done.Task.OnMainThread())
            {
                _friendsBook.RemovePending(user.Id);
                FriendSuggestions.Remove(user.Id);
                ok?.Invoke();
            }
            else
            {
                if (friend is not null) friend.IsBlocked = was;
                err?.Invoke();
            }
        });
    }

    /// <summary>Unblocks a player (which also ends the friendship on the server): the book forgets them.</summary>
    public void UnblockPlayer(VxUserModel user, Action? ok, Action? err) => Online(err, async () =>
    {
        var done = new TaskCompletionSource<bool>();
        Api.UnblockUser(user.Id, b => done.TrySetResult(b));
        if (!await done.Task.OnMainThread()) { err?.Invoke(); return; }
        _friendsBook.RemoveFriend(user.Id);
        ok?.Invoke();
    });

    /// <summary>
    /// Facebook friends who play: the request goes out with the Facebook token, so the server befriends only the
    /// friends of the account it verifies (the ids narrow them), and the book is refilled on the next ask.
    /// </summary>
    public void AddFriendsByFacebook(List<string> facebookIds, Action<bool>? callback)
    {
        var token = ServiceLocator.Instance.TryGetService<IFacebook>()?.GetCurrentAccessToken();
        if (!Connected || string.IsNullOrEmpty(token)) { callback?.Invoke(false); return; }
        _ = Run(async () =>
        {
            if (!await Opening().OnMainThread()) { callback?.Invoke(false); return; }
            var ids = new System.Text.Json.Nodes.JsonArray();
            foreach (var id in facebookIds) ids.Add(id);
            bool ok;
            try { ok = (await Session.CallRpc("add_friends_by_facebook", new System.Text.Json.Nodes.JsonObject { ["fb_token"] = token, ["facebook_ids"] = ids }.ToJsonString()).OnMainThread()) is not null; }
            catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Debug("[Friends] add_friends_by_facebook failed: " + e.GetType().Name); ok = false; }
            _friendsBook.Clear();
            callback?.Invoke(ok);
        });
    }
}

/// <summary>The game server's friendship states.</summary>
public static class GameServerStates
{
    public const int Friend = 0, InviteSent = 1, InviteReceived = 2, Blocked = 3;
}
