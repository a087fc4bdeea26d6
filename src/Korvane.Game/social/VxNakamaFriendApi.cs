/*
 * Turns friend, gift and inbox requests into game server calls, and the replies into models or
 * plain failure values. Procedures go through Rpc, which unwraps a status code and payload; the
 * friend list, user lookup and inbox go to the session's Call by path, and the calls that only
 * send ids share IdsCall. The void methods with a callback start an async method and drop its
 * task, so the callback is their only answer. GetMetadata is the one that throws on a refusal; the
 * friend service's Authenticate catches it and signs the player out. No state is kept here beyond
 * the session object.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The friend service's gateway to the game server: the friend procedures, and the server's own friend list,
/// notification inbox and user lookup. Every call answers its failure value rather than throwing, and a callback
/// is called exactly once, outside the guarded call, so a throwing callback never hears a second answer.
/// Offline every call answers its failure value at once, sends nothing and logs nothing.
/// </summary>
public sealed partial class VxNakamaFriendApi(VxNakamaSessionApi sessionApi)
{
    /// <summary>
    /// The page size GetFriends asks for. With its cap of 1000 pages, full pages of this size end
    /// the walk at 100,000 friendships.
    /// </summary>
    public const int FriendsPageLimit = 100;

    private readonly VxNakamaSessionApi _sessionApi = sessionApi;

    public VxNakamaSessionApi SessionApi => _sessionApi;

    public sealed record VisitData(string camp, string tortoises)
    {
        /// <summary>
        /// One instance serves all failed visits; the record's properties can't be set after
        /// construction, so sharing it does no harm.
        /// </summary>
        public static readonly VisitData Empty = new("", "");
    }

    /// <summary>
    /// The data is not null on failure either: VisitFriend puts VisitData.Empty there, so test
    /// success before using the camp.
    /// </summary>
    public sealed record VisitResponse(bool success, VisitData data);

    /// <summary>
    /// The list is null when success is false. A successful check can still carry an empty list,
    /// when the server confirmed none of the ids.
    /// </summary>
    public sealed record CheckResponse(bool success, List<VxUserModel>? validUsers);

    /// <summary>
    /// On success the cursor is where the next call should resume; the friend service stores it
    /// only after the page has been parsed, so a page that fails to parse is asked for again.
    /// </summary>
    public sealed record NotificationResponse(bool success, string? cursor, GameServerNotification[]? notifications)
    {
        public static readonly NotificationResponse Failed = new(false, null, null);
    }

    public static void Log(string message) => EngineLog.Info("[Nakama] " + message);

    /// <summary>Logs a failed call, once, unless the game is offline (then nothing was asked and nothing is said).</summary>
    private static void Fail(string prefix, Exception e)
    {
        // IsOnline is read when the failure arrives, not when the call began, so a call that was
        // sent and then fails after the game went offline is not logged.
        if (GameServerClient.IsOnline) EngineLog.Error(prefix + e.GetType().Name + ": " + e.Message);
    }

    /// <summary>
    /// Sends one procedure call and reads its envelope. It does not judge status_code, because the
    /// value for success differs: friend_visit and friend_check answer 1, the other procedures 0.
    /// Each caller compares it itself.
    /// </summary>
    private async Task<Response> Rpc(string name, JsonNode? payload)
    {
        var text = await _sessionApi.CallRpc(name, payload?.ToJsonString()).OnMainThread();
        // A reply that can't be read becomes an exception, so callers handle it in the same catch
        // as a failed call.
        return Response.Read(text) ?? throw new JsonException(name + ": the reply is not a procedure reply");
    }

    /// <summary>
    /// SerializeToNode gives null for a null record, so callers must pass a real one for the
    /// null-forgiving mark to hold.
    /// </summary>
    private static JsonNode Write<T>(T record) => JsonSerializer.SerializeToNode(record, Json)!;

    // ---- procedures --------------------------------------------------------------------------------------------

    public void CreateProfile(string? displayName, string? avatarUrl, string? userName, string? gardenContent, Action<bool, string?>? callback) =>
        _ = CreateProfileAsync(displayName, avatarUrl, userName, gardenContent, callback);

    private async Task CreateProfileAsync(string? displayName, string? avatarUrl, string? userName, string? gardenContent, Action<bool, string?>? callback)
    {
        // Stays null through a throw, a refusal or a reply without a tag, so the single test after
        // the catch covers all three.
        string? tag = null;
        try
        {
            var request = new Request.CreateProfile { display_name = displayName, avatar_url = avatarUrl, user_name = userName, garden_content = gardenContent };
            var reply = await Rpc("create_profile", Write(request)).OnMainThread();
            // A refusal is thrown rather than returned, so that it is recorded with its status
            // code by the catch below.
            if (reply.status_code != 0 || reply.payload is null) throw new InvalidOperationException("create_profile returned error: " + reply.status_code);
            tag = ReadPayload<Payload.UpdateInfoResponse>(reply.payload).tag;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (GameServerClient.IsOnline) ErrorReporting.RecordException("[Nakama] create_profile", e.Message);
        }
        if (string.IsNullOrEmpty(tag))
        {
            // Also reached after the catch, so a failed call made online leaves two records: the
            // cause, then this one.
            if (GameServerClient.IsOnline) ErrorReporting.RecordException("CreateProfileFail", "[Friends] Failed to create_profile: missing tag");
            callback?.Invoke(false, null);
            return;
        }
        callback?.Invoke(true, tag);
    }

    /// <summary>The gift and invite counters; fails (throws) when the call fails or the server refused.</summary>
    public async Task<Payload.Metadata> GetMetadata()
    {
        var reply = await Rpc("get_metadata", null).OnMainThread();
        // Thrown on purpose: zero counters would look like a real answer, and ApplyMetadata would
        // copy them into the player's model.
        if (reply.status_code != 0) throw new InvalidOperationException("get_metadata returned " + reply.status_code);
        return ReadPayload<Payload.Metadata>(reply.payload);
    }

    public void UpdateStats(Payload.Stats stats, Action<bool>? callback) => _ = StatusCall("update_user_stats", Write(stats), 0, "[Nakama] update stats failed: ", callback);

    public void UpdateInfo(string? displayName, string? avatarUrl, string? userName, string? gardenContent, Action<bool>? callback) =>
        _ = UpdateInfoAsync(new Request.UpdateInfo { display_name = displayName, avatar_url = avatarUrl, user_name = userName, garden_content = gardenContent }, callback);

    /// <summary>
    /// Unlike StatusCall, an exception here goes to ErrorReporting instead of the log. A nonzero
    /// status from the server is not recorded; the callback just gets false.
    /// </summary>
    private async Task UpdateInfoAsync(Request.UpdateInfo request, Action<bool>? callback)
    {
        int code;
        try { code = (await Rpc("update_account", Write(request)).OnMainThread()).status_code; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (GameServerClient.IsOnline) ErrorReporting.RecordException("[Nakama] update_account", e.Message);
            // Never leaves this method; it only has to differ from 0 so that the callback gets
            // false.
            code = -99;
        }
        callback?.Invoke(code == 0);
    }

    public void ClaimSocialReward(Action<bool>? callback) => _ = StatusCall("claim_social_reward", null, 0, "[Nakama] claim social reward failed: ", callback);

    /// <summary>
    /// Shared by procedures whose whole answer is the status code. A reply with another code than
    /// success gives false without a log line; only an exception is logged, under prefix.
    /// </summary>
    private async Task StatusCall(string name, JsonNode? payload, int success, string prefix, Action<bool>? callback)
    {
        bool ok = false;
        try { ok = (await Rpc(name, payload).OnMainThread()).status_code == success; }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(prefix, e); }
        callback?.Invoke(ok);
    }

    public void SendSocialNetworkInvite(Action<bool, long>? callback) => _ = InviteAsync(callback);

    private async Task InviteAsync(Action<bool, long>? callback)
    {
        bool ok = false;
        long time = 0;
        try
        {
            var reply = await Rpc("send_social_network_invite", null).OnMainThread();
            // Read before the status is looked at, so a payload that doesn't read makes the invite
            // fail even when the status is 0. The stamp is passed on undivided; SocialInviteSent
            // divides it by 1000 before storing it.
            time = ReadPayload<Payload.Invite>(reply.payload).timestamp;
            ok = reply.status_code == 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { time = 0; _ = e; }
        callback?.Invoke(ok, ok ? time : 0);
    }

    /// <summary>
    /// Answers twice with the same outcome: the callback runs first, then the task completes.
    /// GetFindFriendsList relies on that order, as it reads the users its callback stored right
    /// after the await.
    /// </summary>
    public async Task<bool> FindSuggestions(Action<bool, VxUserModel[]?>? callback)
    {
        VxUserModel[]? users = null;
        try
        {
            var reply = await Rpc("find_random_suggestions", null).OnMainThread();
            if (reply.status_code != 0)
            {
                if (GameServerClient.IsOnline) EngineLog.Error("[Nakama] find suggestions returned code=" + reply.status_code);
            }
            else
            {
                // A payload without users counts as an empty list, which is a success with no
                // suggestions, not a failure.
                var list = reply.payload is JsonObject o && o["users"] is { } u ? ReadPayload<Payload.User[]>(u) : [];
                // A null entry becomes a model built from an empty user, so the array keeps the
                // server's length and order.
                users = Array.ConvertAll(list, x => VxUserModel.FromNakamaUser<VxUserModel>(x ?? new Payload.User()));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail("[Nakama] find suggestions failed: ", e); users = null; }
        callback?.Invoke(users is not null, users);
        return users is not null;
    }

    public void FindUser(string tag, Action<bool, VxUserModel?>? callback) => _ = FindUserAsync(tag, callback);

    private async Task FindUserAsync(string tag, Action<bool, VxUserModel?>? callback)
    {
        VxUserModel? user = null;
        try
        {
            var reply = await Rpc("find_user_by_tag", new JsonObject { ["tag"] = tag ?? "" }).OnMainThread();
            // A nonzero status leaves user null and logs nothing, so a refused tag is a quiet
            // miss. Status 0 without a user contradicts itself and is thrown, and so logged.
            if (reply.status_code == 0)
            {
                var list = reply.payload is JsonObject o && o["user"] is JsonArray a ? ReadPayload<Payload.User[]>(a) : [];
                if (list.Length == 0 || list[0] is null) throw new JsonException("find_user_by_tag: no user in the reply");
                user = VxUserModel.FromNakamaUser<VxUserModel>(list[0]);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail("[Nakama] find user failed: ", e); user = null; }
        callback?.Invoke(user is not null, user);
    }

    public void SendGift(string userId, string giftId, Action<Response>? callback) => _ = SendGiftAsync(userId, giftId, callback);

    private async Task SendGiftAsync(string userId, string giftId, Action<Response>? callback)
    {
        Response reply;
        try { reply = await Rpc("send_gift", new JsonObject { ["user_id"] = userId ?? "", ["gift_id"] = giftId ?? "" }).OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("[Nakama] send gift failed: ", e);
            // The made-up -1 lets the caller treat a lost call like a refusal: SendGiftToUser
            // hands any code but success to its err callback.
            reply = new Response(-1, null);
        }
        callback?.Invoke(reply);
    }

    public async Task<VisitResponse> VisitFriend(string userId)
    {
        try
        {
            var reply = await Rpc("friend_visit", new JsonObject { ["userId"] = userId ?? "" }).OnMainThread();
            // Success is 1 here, not 0. A refusal is answered without logging.
            if (reply.status_code != 1) return new VisitResponse(false, VisitData.Empty);
            if (reply.payload is not JsonObject o) throw new JsonException("friend_visit: the payload is not an object");
            // The camp is required and must be a string; if it is missing, the visit fails.
            var camp = o["Level_Home"] is JsonValue c && c.TryGetValue(out string? cs) ? cs : throw new JsonException("friend_visit: no camp");
            // A missing creature value is allowed and reads as an empty string, but a value of
            // another type fails the visit.
            var creatures = o["_ownedMonsters"] switch { null => "", JsonValue m when m.TryGetValue(out string? ms) => ms, _ => throw new JsonException("friend_visit: bad creatures") };
            return new VisitResponse(true, new VisitData(camp, creatures));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("[Nakama] visit friend failed: ", e);
            return new VisitResponse(false, VisitData.Empty);
        }
    }

    public async Task<CheckResponse> CheckFriend(List<VxUserModel> users)
    {
        try
        {
            var ids = new JsonArray();
            foreach (var u in users) ids.Add(u.Id);
            var reply = await Rpc("friend_check", new JsonObject { ["userIds"] = ids }).OnMainThread();
            if (reply.status_code != 1) return new CheckResponse(false, null);
            var valid = new HashSet<string>(ReadPayload<string[]>(reply.payload), StringComparer.Ordinal);
            // Filters the caller's own list, so the result keeps its order and its model objects.
            // With users A, B, C and a reply of C, A, the answer is A, C. Ids are compared
            // exactly, case included.
            return new CheckResponse(true, users.FindAll(u => valid.Contains(u.Id)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("[Nakama] check friend failed: ", e);
            return new CheckResponse(false, null);
        }
    }

    // ---- the server's own friend list and inbox ----------------------------------------------------------------

    /// <summary>Every friendship of every state, page by page; null when any page fails.</summary>
    public async Task<GameServerFriend[]?> GetFriends()
    {
        // Signs in first when needed. A refused sign-in answers null, which FetchFriends takes as
        // failure and so leaves the existing book alone.
        if (!_sessionApi.isAuthenticated && !await _sessionApi.Authenticate().OnMainThread()) return null;
        try
        {
            var all = new List<GameServerFriend>();
            string? cursor = null;
            // A cursor that does not move ends the walk: a server repeating itself cannot keep the game here.
            for (int page = 0; page < 1000; page++)
            {
                var body = new JsonObject { ["limit"] = FriendsPageLimit };
                if (cursor is not null) body["cursor"] = cursor;
                var reply = await _sessionApi.Call("/friends/list", body).OnMainThread();
                if (reply["friends"] is not JsonArray list) throw new JsonException("friends: no list");
                foreach (var entry in list)
                {
                    // One unreadable entry fails the whole list, because a partial one would
                    // replace the friends book and make friends vanish from it.
                    if (entry is not JsonObject e || e["user"] is not JsonObject u || GameServerUser.Read(u) is not { } user
                        || e["state"] is not JsonValue s || !s.TryGetValue(out int state))
                        throw new JsonException("friends: an entry does not read");
                    all.Add(new GameServerFriend(user, state));
                }
                // A missing, non-text or empty cursor means the last page.
                var next = reply["cursor"] is JsonValue c && c.TryGetValue(out string? cs) && cs.Length > 0 ? cs : null;
                if (next is null || next == cursor) break;
                cursor = next;
            }
            return all.ToArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("[Nakama] get friends failed: ", e);
            return null;
        }
    }

    /// <summary>
    /// Results come in the server's order and may not cover each id asked for, so match them by
    /// user id, not by position. ParseNotifications handles senders that are left out.
    /// </summary>
    public async Task<GameServerUser[]?> GetUsers(IEnumerable<string> ids)
    {
        try
        {
            var list = new JsonArray();
            foreach (var id in ids) list.Add(id);
            var reply = await _sessionApi.Call("/users", new JsonObject { ["ids"] = list }).OnMainThread();
            if (reply["users"] is not JsonArray users) throw new JsonException("users: no list");
            var result = new GameServerUser[users.Count];
            for (int i = 0; i < users.Count; i++)
                result[i] = users[i] is JsonObject o && GameServerUser.Read(o) is { } u ? u : throw new JsonException("users: an entry does not read");
            return result;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (GameServerClient.IsOnline) EngineLog.Error("[Nakama] get user failed: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public async Task<NotificationResponse> GetNotifications(int limit, string? cursor)
    {
        try
        {
            if (!_sessionApi.isAuthenticated && !await _sessionApi.Authenticate().OnMainThread())
                throw new InvalidOperationException("Authenticate fail.");
            // Keeps the page size within 1 to 100: a limit of 0 asks for 1, and 250 asks for 100.
            var body = new JsonObject { ["limit"] = Math.Clamp(limit, 1, 100) };
            if (!string.IsNullOrEmpty(cursor)) body["cursor"] = cursor;
            var reply = await _sessionApi.Call("/notifications/list", body).OnMainThread();
            if (reply["notifications"] is not JsonArray list) throw new JsonException("notifications: no list");
            var notes = new GameServerNotification[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                // An entry needs a non-empty id and a whole-number code; without them the page
                // fails. Sender, subject and content may be missing and read as empty.
                if (list[i] is not JsonObject n || GameServerClient.Text(n, "id") is not { Length: > 0 } id || n["code"] is not JsonValue cv || !cv.TryGetValue(out int code))
                    throw new JsonException("notifications: an entry does not read");
                notes[i] = new GameServerNotification(id, GameServerClient.Text(n, "sender_id") ?? "", code, GameServerClient.Text(n, "subject") ?? "", GameServerClient.Text(n, "content") ?? "");
            }
            // Without a new cursor the caller's own is handed back, so its place in the inbox is
            // not lost.
            return new NotificationResponse(true, GameServerClient.Text(reply, "cacheable_cursor") ?? cursor ?? "", notes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("[Nakama] get notifications failed: ", e);
            return NotificationResponse.Failed;
        }
    }

    public Task<bool> ConsumeNotifications(IEnumerable<string> ids) => IdsCall("/notifications/delete", ids, "[Nakama] consume notification failed: ");

    public void AddFriend(string userId, Action<bool>? callback) => _ = Then(IdsCall("/friends/add", [userId], "[Nakama] add friend failed: "), callback);
    public Task<bool> RemoveFriend(string userId) => IdsCall("/friends/delete", [userId], "[Nakama] remove friend failed: ");
    public void BlockUser(string userId, Action<bool>? callback) => _ = Then(IdsCall("/friends/block", [userId], "[Nakama] block user failed: "), callback);
    /// <summary>
    /// Uses the same path as RemoveFriend, so unblocking removes the friendship record too; the
    /// service then drops the player from its book.
    /// </summary>
    public void UnblockUser(string userId, Action<bool>? callback) => _ = Then(IdsCall("/friends/delete", [userId], "[Nakama] unblock user failed: "), callback);
    public void ConsumeGifts(List<string> giftIds, Action<bool>? callback) => _ = Then(IdsCall("/notifications/delete", giftIds, "[Nakama] consume gifts failed: "), callback);

    /// <summary>
    /// IdsCall has already turned a failure into false, so this only passes the answer on, outside
    /// its try.
    /// </summary>
    private static async Task Then(Task<bool> call, Action<bool>? callback)
    {
        bool ok = await call.OnMainThread();
        callback?.Invoke(ok);
    }

    private async Task<bool> IdsCall(string path, IEnumerable<string> ids, string prefix)
    {
        try
        {
            var list = new JsonArray();
            foreach (var id in ids) list.Add(id);
            // The reply body is not looked at: a call that returns without throwing counts as done
            // for the whole list of ids.
            await _sessionApi.Call(path, new JsonObject { ["ids"] = list }).OnMainThread();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(prefix, e);
            return false;
        }
    }

    /// <summary>Befriends the requester, then deletes the request; once the friendship is made, a failed deletion is tried once more and the answer is still done.</summary>
    public async Task<bool> AcceptInvitation(string userId, string notificationId)
    {
        // The friendship comes first: if it fails, the request stays in the inbox and can be
        // answered again.
        if (!await IdsCall("/friends/add", [userId], "[Nakama] accept invitation failed: ").OnMainThread()) return false;
        await DeleteRequest(notificationId, "[Nakama] accept invitation failed: ").OnMainThread();
        return true;
    }

    /// <summary>Blocks or removes the requester, then deletes the request, as <see cref="AcceptInvitation"/> does.</summary>
    public async Task<bool> DeclineInvitation(string userId, string notificationId, bool block)
    {
        var prefix = "[Nakama] decline invitation failed: ";
        if (!await IdsCall(block ? "/friends/block" : "/friends/delete", [userId], prefix).OnMainThread()) return false;
        await DeleteRequest(notificationId, prefix).OnMainThread();
        return true;
    }

    private async Task DeleteRequest(string notificationId, string prefix)
    {
        if (await IdsCall("/notifications/delete", [notificationId], prefix).OnMainThread()) return;
        // The second result is ignored on purpose, since the friendship change already stands. A
        // request that survives both tries stays on the server, and each failed try logs its own
        // line.
        await IdsCall("/notifications/delete", [notificationId], prefix).OnMainThread();
    }
}
