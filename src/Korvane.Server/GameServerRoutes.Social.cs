/*
 * Registers the game server's POST calls for refresh, account, provider links, friends,
 * notifications and users, and carries out the friend and profile procedures. Each registered call
 * goes through Serve, which hands the handler a parsed body and, where a session is needed, the
 * account; the handler checks its fields, calls the backend and shapes the result as JSON.
 * SocialProcedure takes a different path: the remote procedure route calls it first and moves on
 * to its own names when it gets null. Registered calls refuse with an HTTP status through Refusal,
 * while procedures refuse inside the reply with a status_code. Both build players from the same
 * Metadata helper.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The session, account, friend, notification and user calls of the game server, and the friend procedures.
/// Every call but sign-in and refresh needs a live bearer token; a refusal carries the status the game acts on in
/// "code" (5 not found, 6 already exists, 16 unauthenticated).
/// </summary>
internal static partial class GameServerRoutes
{
    public const int NotFound = 5, AlreadyExists = 6, Unauthenticated = 16;

    /// <summary>
    /// Caps the ids accepted in one body and also the page size of the friend and notification
    /// lists, so changing it moves both limits. The refusal texts spell out 100 themselves.
    /// </summary>
    public const int MaxIdsPerCall = 100;
    public const int MaxNameLength = 24;
    public const int MaxGardenLength = 200;

    /// <summary>A refusal of the game server's own calls: the status the game acts on goes in "code".</summary>
    internal static Answer Refusal(int http, int code, string message)
    {
        // Translates the status into the second number an error carries. A status without its own
        // entry falls to 10006, so the 3 used for malformed requests is sent as code 3 with
        // errorCode 10006.
        int errorCode = code switch { Unauthenticated => 10008, AlreadyExists => 10011, NotFound => 10001, _ => 10006 };
        return new Answer(http, new JsonObject { ["status"] = "error", ["errorCode"] = errorCode, ["code"] = code, ["errorMessage"] = message });
    }

    /// <summary>
    /// Built anew on each read, so no two answers share one JsonObject.
    /// </summary>
    private static Answer NoSession => Refusal(401, Unauthenticated, "sign in first: no live session token");

    /// <summary>
    /// The caller passes the backend's clock in Unix seconds as now, so the answer carries the
    /// server's time beside the two expiry values.
    /// </summary>
    private static JsonObject GrantJson(GameServerBackend.Grant g, long now) => new()
    {
        ["now"] = now,
        ["user_id"] = g.UserId, ["token"] = g.Token, ["token_expires"] = g.TokenExpires,
        ["refresh_token"] = g.RefreshToken, ["refresh_expires"] = g.RefreshExpires,
    };

    private static void MapSocial(WebApplication app, GameServerBackend backend)
    {
        // Uses the overload of Serve without a session, so a client whose session token no longer
        // works can still get a new grant. The length test comes first, so a missing, empty or
        // overlong text never reaches the backend, and it gets the same 401 as a token the backend
        // does not accept.
        app.MapPost(Base + "/auth/refresh", c => Serve(c, backend, writes: true, body =>
            Text(body, "refresh_token") is not { Length: > 0 and <= 256 } refresh || backend.Refresh(refresh) is not { } grant
                ? Refusal(401, Unauthenticated, "the refresh token is unknown or expired")
                : Answer.Ok(GrantJson(grant, backend.Now.ToUnixTimeSeconds()))));

        // The session names the account, so nothing is read from the body, and own is true because
        // the player is looking at itself.
        app.MapPost(Base + "/account", c => Serve(c, backend, writes: false, (_, account, _) =>
            backend.Account(account) is { } player
                ? Answer.Ok(new JsonObject { ["user"] = ApiUser(player, own: true) })
                : Refusal(404, NotFound, "no such account")));

        // Registers /link/facebook and /link/apple. The path is in lower case, but the handler
        // keeps the capitalised name, which is the spelling IsProvider accepts.
        foreach (var provider in new[] { "Facebook", "Apple" })
        {
            app.MapPost(Base + "/link/" + provider.ToLowerInvariant(), c => Serve(c, backend, writes: true, (_, account, body) =>
            {
                if (Text(body, "token") is not { Length: > 0 and <= 256 } token) return Refusal(400, 3, "expected {\"token\": the provider's token}");
                // The result has three states: true is linked, null means another account holds
                // the identity, and false means the token was not verified. Null must stay apart
                // from false because the game gets 409 for one and 401 for the other.
                return backend.LinkProvider(account, provider, token) switch
                {
                    true => Answer.Ok(new JsonObject()),
                    null => Refusal(409, AlreadyExists, "the identity belongs to another account"),
                    _ => Refusal(401, 3, "the sign-in could not be verified"),
                };
            }));
        }

        app.MapPost(Base + "/friends/list", c => Serve(c, backend, writes: false, (_, account, body) =>
        {
            // Only a missing limit becomes 100. A limit of the wrong type comes back from Int as
            // int.MinValue and fails the range test below, and so does such a state; a missing
            // state stays null and passes.
            int limit = Int(body, "limit") ?? 100;
            int? state = Int(body, "state");
            var cursor = Text(body, "cursor");
            if (limit is < 1 or > MaxIdsPerCall || state is < 0 or > 3 || cursor is { Length: > 32 })
                return Refusal(400, 3, "expected limit 1 to 100, state 0 to 3 and a cursor");
            var (page, next) = backend.Friends(account, limit, state, cursor);
            var friends = new JsonArray();
            foreach (var (user, s) in page) friends.Add(new JsonObject { ["user"] = ApiUser(user), ["state"] = s });
            return Answer.Ok(new JsonObject { ["friends"] = friends, ["cursor"] = next });
        }));

        // The three calls differ only in the backend method, so they share one handler that checks
        // the ids and answers with an empty object.
        foreach (var (path, work) in new (string, Action<GameServerBackend, string, IReadOnlyList<string>>)[]
        {
            ("add", (b, a, ids) => b.AddFriends(a, ids)), ("delete", (b, a, ids) => b.DeleteFriends(a, ids)), ("block", (b, a, ids) => b.BlockFriends(a, ids)),
        })
        {
            app.MapPost(Base + "/friends/" + path, c => Serve(c, backend, writes: true, (_, account, body) =>
            {
                if (Ids(body) is not { } ids) return Refusal(400, 3, "expected {\"ids\": 1 to 100 user ids}");
                work(backend, account, ids);
                return Answer.Ok(new JsonObject());
            }));
        }

        app.MapPost(Base + "/notifications/list", c => Serve(c, backend, writes: false, (_, account, body) =>
        {
            int limit = Int(body, "limit") ?? 100;
            var cursor = Text(body, "cursor");
            if (limit is < 1 or > MaxIdsPerCall || cursor is { Length: > 32 }) return Refusal(400, 3, "expected limit 1 to 100 and a cursor");
            var (page, next) = backend.Notifications(account, limit, cursor);
            var notes = new JsonArray();
            foreach (var n in page)
                notes.Add(new JsonObject
                {
                    ["id"] = n.Id.ToString(CultureInfo.InvariantCulture), ["sender_id"] = n.SenderId, ["code"] = n.Code,
                    ["subject"] = n.Subject, ["content"] = n.Content, ["create_time"] = n.Created,
                });
            return Answer.Ok(new JsonObject { ["notifications"] = notes, ["cacheable_cursor"] = next });
        }));

        app.MapPost(Base + "/notifications/delete", c => Serve(c, backend, writes: true, (_, account, body) =>
        {
            var ids = new List<long>();
            // Ids that are not plain decimal digits are skipped, and the call is refused only when
            // none remain: "12" and "x" together delete 12. NumberStyles.None rejects signs and
            // spaces. A malformed array gives an empty list here and is refused below.
            foreach (var id in Ids(body) ?? [])
                if (long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) ids.Add(n);
            if (Ids(body) is null || ids.Count == 0) return Refusal(400, 3, "expected {\"ids\": 1 to 100 notification ids}");
            backend.DeleteNotifications(account, ids);
            return Answer.Ok(new JsonObject());
        }));

        app.MapPost(Base + "/users", c => Serve(c, backend, writes: false, (_, _, body) =>
        {
            if (Ids(body) is not { } ids) return Refusal(400, 3, "expected {\"ids\": 1 to 100 user ids}");
            var users = new JsonArray();
            foreach (var p in backend.Players(ids)) users.Add(ApiUser(p));
            return Answer.Ok(new JsonObject { ["users"] = users });
        }));
    }

    /// <summary>
    /// Keeps three cases apart: a whole number is returned, a missing or null key gives null so
    /// that the caller can apply a default, and anything else, such as "5" in quotes or 2.5, gives
    /// int.MinValue. Callers depend on their lower bound to refuse that last value.
    /// </summary>
    private static int? Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : o[key] is null ? null : int.MinValue;

    /// <summary>The "ids" array: 1 to 100 texts of 1 to 128 characters; null when it is anything else.</summary>
    private static List<string>? Ids(JsonObject body, string key = "ids")
    {
        // Counts are checked before the list is allocated, and one bad element refuses the whole
        // array instead of being dropped. Duplicates and order are kept.
        if (body[key] is not JsonArray a || a.Count is 0 or > MaxIdsPerCall) return null;
        var list = new List<string>(a.Count);
        foreach (var n in a)
        {
            if (n is not JsonValue v || !v.TryGetValue(out string? s) || s.Length is 0 or > 128) return null;
            list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// A user as the game server's own calls give it: the metadata as a JSON text. The platform ids go only to the
    /// player's own account (which links and unlinks them); another player has no use for them.
    /// </summary>
    private static JsonObject ApiUser(GameServerBackend.Player p, bool own = false)
    {
        var u = new JsonObject
        {
            ["id"] = p.Id, ["username"] = p.UserName, ["display_name"] = p.DisplayName, ["avatar_url"] = p.AvatarUrl,
            ["metadata"] = Metadata(p, own).ToJsonString(),
        };
        if (own) { u["facebook_id"] = p.FacebookId; u["apple_id"] = p.AppleId; }
        return u;
    }

    /// <summary>A user as the friend procedures give it: the metadata as an object.</summary>
    private static JsonObject ProcedureUser(GameServerBackend.Player p) => new()
    {
        ["id"] = p.Id, ["display_name"] = p.DisplayName, ["avatar_url"] = p.AvatarUrl, ["metadata"] = Metadata(p),
    };

    /// <summary>
    /// A player's profile metadata. The CRM user id goes only to the player's own account: what other players read
    /// (friends, search, suggestions) carries nothing that lets them make CRM calls for its owner.
    /// </summary>
    private static JsonObject Metadata(GameServerBackend.Player p, bool own = false)
    {
        // The backend holds the four counts as long, and Clamp narrows them for the answer. The
        // CRM id is added only afterwards, when own is true, so a new caller that leaves the
        // default does not send it.
        var m = new JsonObject
        {
            ["tag"] = p.Tag, ["best_level"] = p.BestLevel, ["user_name"] = p.UserName, ["garden_content"] = p.GardenContent,
            ["ravovidu_power"] = Clamp(p.Power), ["tortoises_discovered"] = Clamp(p.Discovered), ["score"] = Clamp(p.Score), ["stars"] = Clamp(p.Stars),
            ["disabled"] = p.Disabled,
        };
        if (own) m["tellimor_id"] = p.TellimorId;
        return m;
    }

    /// <summary>
    /// Saturates where a plain cast could wrap: 3,000,000,000 becomes 2,147,483,647 and not a
    /// negative number.
    /// </summary>
    private static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    // ---- friend procedures -------------------------------------------------------------------------------------

    [GeneratedRegex(@"^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex PictureName();

    /// <summary>
    /// The host must be the local machine, with an optional port of up to five digits and a path of
    /// 1 to 200 characters from a small set; a query string does not match.
    /// </summary>
    [GeneratedRegex(@"^https?://(127\.0\.0\.1|localhost)(:[0-9]{1,5})?/[A-Za-z0-9_./-]{1,200}$")]
    private static partial Regex AssetAddress();

    /// <summary>
    /// Accepts capitals only, so the tag search converts its input to upper case before testing it.
    /// </summary>
    [GeneratedRegex(@"^[A-Z0-9]{1,16}$")]
    private static partial Regex TagShape();

    /// <summary>A name: trimmed, within the length, no brackets and no control characters. Null when it breaks a rule.</summary>
    internal static string? ValidName(string? name, bool required)
    {
        // Null is treated as empty, so a missing optional name returns an empty text while a
        // missing required one returns null. Length is measured after trimming, so outer spaces do
        // not count towards the 24.
        var t = (name ?? "").Trim();
        if (t.Length > MaxNameLength || (required && t.Length == 0)) return null;
        foreach (var ch in t)
            if (ch is '[' or ']' || char.IsControl(ch)) return null;
        return t;
    }

    /// <summary>
    /// A picture is either a bare name or an address of the shape above; null is refused.
    /// </summary>
    internal static bool ValidPicture(string? url) => url is not null && (PictureName().IsMatch(url) || AssetAddress().IsMatch(url));

    /// <summary>
    /// Validates the body shared by creating and updating a profile and returns null as soon as a
    /// rule is broken, so the backend sees only complete profiles. The camp name is required, while
    /// a missing player name becomes an empty text.
    /// </summary>
    private static (string Display, string Avatar, string User, string? Garden)? ProfileOf(JsonObject body)
    {
        var display = ValidName(Text(body, "display_name"), true);
        var user = ValidName(Text(body, "user_name"), false);
        var avatar = Text(body, "avatar_url");
        var garden = body["garden_content"] is null ? null : Text(body, "garden_content");
        if (display is null || user is null || !ValidPicture(avatar)) return null;
        // Text gives null both for a missing key and for a wrong type, so the key is looked at
        // again: a missing description stays null, but one that is not a text is refused.
        if (body["garden_content"] is not null && (garden is null || garden.Length > MaxGardenLength)) return null;
        // Line feeds are allowed so the description can span lines; other control characters,
        // including tab and carriage return, are refused.
        if (garden is not null)
            foreach (var ch in garden)
                if (char.IsControl(ch) && ch != '\n') return null;
        return (display, avatar!, user, garden);
    }

    /// <summary>The player's gifts of this period: whom it gifted, and when the period ends (milliseconds).</summary>
    private static JsonObject Gifts(GameServerBackend backend, string account)
    {
        // The backend's reset time is in seconds, hence the factor of 1000 below: 1,000 seconds is
        // sent as 1,000,000.
        var (recipients, giftReset, _, _, _) = backend.Metadata(account);
        var list = new JsonArray();
        foreach (var r in recipients) list.Add(r);
        return new JsonObject { ["recipients"] = list, ["reset_timestamp"] = giftReset * 1000 };
    }

    /// <summary>The friend and account procedures; null for a name that is none of them.</summary>
    private static JsonObject? SocialProcedure(GameServerBackend backend, string user, string account, string name, JsonObject body)
    {
        // Success is not one number here: profile, gift and unlink procedures answer 0, while
        // friend_visit, friend_check, set_tellimor_id and is_child answer 1. Keep each case's own
        // value when editing.
        switch (name)
        {
            case "create_profile":
                return ProfileOf(body) is { } p
                    ? Reply(0, new JsonObject { ["tag"] = backend.CreateProfile(account, p.Display, p.Avatar, p.User, p.Garden) })
                    : Reply(-2, "expected a camp name, a player name (at most " + MaxNameLength + " characters, no brackets), a picture and a description of at most " + MaxGardenLength);
            case "update_account":
                if (ProfileOf(body) is not { } u) return Reply(-2, "expected a valid profile");
                return backend.UpdateProfile(account, u.Display, u.Avatar, u.User, u.Garden) ? Reply(0, null) : Reply(-1, "there is no profile yet");
            case "get_metadata":
            {
                // The first two values are discarded because Gifts reads the metadata itself,
                // which lets send_gift build the same object.
                var (_, _, claimed, sent, inviteReset) = backend.Metadata(account);
                return Reply(0, new JsonObject
                {
                    ["gifts"] = Gifts(backend, account),
                    ["invite"] = new JsonObject { ["rewards_claimed"] = claimed, ["invites_sent"] = sent, ["reset_timestamp"] = inviteReset * 1000 },
                });
            }
            case "update_user_stats":
            {
                // The game writes every field of its stats record; anything else is refused.
                var level = Text(body, "best_level");
                int? power = Int(body, "ravovidu_power"), found = Int(body, "tortoises_discovered"), score = Int(body, "score"), stars = Int(body, "stars");
                // A missing count is null and a wrongly typed one is int.MinValue; neither matches
                // ">= 0", so all four have a value when .Value is read below.
                if (level is not { Length: <= 64 } || power is not >= 0 || found is not >= 0 || score is not >= 0 || stars is not >= 0)
                    return Reply(-2, "expected stats: best_level and four counts of 0 or more");
                backend.UpdateStats(account, level, power.Value, found.Value, score.Value, stars.Value);
                return Reply(0, null);
            }
            case "claim_social_reward":
                return backend.ClaimInviteReward(account) ? Reply(0, null) : Reply(-1, "not enough invites sent, or already claimed");
            case "send_social_network_invite":
                return Reply(0, new JsonObject { ["timestamp"] = backend.CountInvite(account) * 1000 });
            case "find_random_suggestions":
            {
                var users = new JsonArray();
                foreach (var s in backend.Suggestions(account)) users.Add(ProcedureUser(s));
                return Reply(0, new JsonObject { ["users"] = users });
            }
            case "find_user_by_tag":
            {
                // Normalised before the shape test, so " ab12 " is looked up as "AB12". A missing
                // tag becomes empty and fails the test.
                var tag = (Text(body, "tag") ?? "").Trim().ToUpperInvariant();
                if (!TagShape().IsMatch(tag)) return Reply(-2, "expected a tag of letters and digits");
                // The single player is wrapped in an array of one element, although the key is
                // singular.
                return backend.FindByTag(account, tag) is { } found ? Reply(0, new JsonObject { ["user"] = new JsonArray(ProcedureUser(found)) }) : Reply(-1, "no player with that tag");
            }
            case "send_gift":
            {
                var to = Text(body, "user_id");
                var gift = Text(body, "gift_id");
                // A gift id is held to the same shape as a picture name: 1 to 64 letters, digits
                // or underscores.
                if (to is not { Length: > 0 and <= 128 } || gift is null || !PictureName().IsMatch(gift)) return Reply(-1, "expected user_id and gift_id");
                // Outcomes other than Sent go out as their numeric value, so the numbers of
                // GiftOutcome are part of the protocol and renumbering them changes what the game
                // receives.
                var sent = backend.SendGift(account, to, gift);
                // A delivered gift answers with the sender's gifts of the period as they stand now.
                return sent == GameServerBackend.GiftOutcome.Sent ? Reply(0, Gifts(backend, account)) : Reply((int)sent, null);
            }
            case "friend_visit":
            {
                if (Text(body, "userId") is not { Length: > 0 and <= 128 } other) return Reply(-2, "expected userId");
                return backend.Visit(account, other) is { } camp
                    ? Reply(1, new JsonObject { ["Level_Home"] = camp.Camp, ["_ownedMonsters"] = camp.Creatures })
                    : Reply(-1, "no camp to visit");
            }
            case "friend_check":
            {
                if (Ids(body, "userIds") is not { } ids) return Reply(-2, "expected userIds: 1 to 100 user ids");
                var valid = new JsonArray();
                // The payload is a bare array holding the ids the backend returned, not an object.
                foreach (var id in backend.CheckPlayers(account, ids)) valid.Add(id);
                return Reply(1, valid);
            }
            case "set_tellimor_id":
                // The id becomes this account's own: the CRM's redeem calls for it need a session of this account.
                if (Text(body, "tellimor_id") is not { Length: > 0 and <= 128 } tid) return Reply(-2, "expected tellimor_id");
                return backend.SetTellimorId(user, account, tid) ? Reply(1, null) : Reply(-3, "that CRM user id belongs to another player");
            case "unlink_facebook":
                backend.UnlinkProvider(account, "Facebook");
                return Reply(0, null);
            case "unlink_apple":
                backend.UnlinkProvider(account, "Apple");
                return Reply(0, null);
            // Both names are acknowledged without touching the backend. Without these cases they
            // would reach the "no such procedure" reply.
            case "update_social_map":
            case "update_social_map_apple":
                return Reply(0, null);
            case "delete_user":
                backend.DeleteAccount(account);
                return Reply(0, null);
            case "is_child":
                // An account that is not found gives the same -3 as one that is not marked as a
                // child.
                return backend.Account(account) is { IsChild: true } ? Reply(1, null) : Reply(-3, null);
            default:
                // Null hands the name back to the route, which then tries its own procedures. A
                // case added above takes precedence over one of the same name there.
                return null;
        }
    }
}
