/*
 * Sets up the server's routes and runs each request through one of two Serve overloads. Map
 * registers sign-in, the test identity and the remote procedure route, then has the social and
 * platform routes added. Serve reads the body, runs the handler inside a backend transaction and
 * sends the Answer afterwards; the overload with three handler arguments first resolves the bearer
 * token to a user and an account. Procedure handlers check their fields with helpers such as Text
 * and Keys, call the backend and return a Reply, so their refusals travel in status_code under a
 * successful HTTP answer.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The game server under "/gs": device sign-in, the test provider's identities, and the remote procedures the game
/// calls with its session token. Every procedure answers {"status_code", "payload"}; 1 is success.
/// </summary>
internal static partial class GameServerRoutes
{
    public const string Base = "/gs";

    public static void Map(WebApplication app, GameServerBackend backend)
    {
        // A handler with one parameter selects the Serve overload without a session, which sign-in
        // needs because the caller has no token yet.
        app.MapPost(Base + "/auth/device", c => Serve(c, backend, writes: true, body =>
            Text(body, "device_id") is not { Length: > 0 and <= 128 } device
                ? Answer.Error(400, 10006, "expected {\"device_id\": a text of 1 to 128 characters}")
                : Answer.Ok(GrantJson(backend.SignInDevice(device), backend.Now.ToUnixTimeSeconds()))));

        app.MapPost(Base + "/identity/test", c => Serve(c, backend, writes: true, body =>
        {
            var provider = Text(body, "provider");
            if (!GameServerBackend.IsProvider(provider) || Text(body, "name") is not { } name || name.Trim().Length is 0 or > 64)
                return Answer.Error(400, 10006, "expected {\"provider\": \"Facebook\" or \"Apple\", \"name\": 1 to 64 characters}");
            var (id, token) = backend.TestIdentity(provider!, name);
            return Answer.Ok(new JsonObject { ["user_id"] = id, ["token"] = token });
        }));

        // The name decides the transaction before the work starts, so a procedure missing from
        // ReadingProcedures, even an unknown one, runs as a write. SocialProcedure is asked first
        // and the switch is reached only when it returns null.
        app.MapPost(Base + "/rpc/{name}", (HttpContext c, string name) => Serve(c, backend, writes: !ReadingProcedures.Contains(name), (user, account, body) =>
            Answer.Ok(SocialProcedure(backend, user, account, name, body) ?? name switch
            {
                "save_upload" => Upload(backend, user, body),
                "save_download" => Download(backend, account, body),
                "sync_data_with_auth" => Sync(backend, user, body),
                "filter_users" => Filter(backend, body),
                "set_as_secondary_device" => SecondaryDevice(backend, user, body),
                "hijack_facebook_link" => Hijack(backend, user, "Facebook", null, Text(body, "fb_token")),
                "add_friends_by_facebook" => AddFriendsByFacebook(backend, account, body),
                "hijack_apple_link" => Hijack(backend, user, "Apple", Text(body, "apple_id"), Text(body, "token")),
                _ => Reply(-1, "no such procedure: " + name[..Math.Min(name.Length, 64)]),
            })));

        MapSocial(app, backend);
        SocialPlatformRoutes.Map(app, backend);
    }

    /// <summary>The procedures that only read: they run in a read transaction (one that finds it must write runs again as a write).</summary>
    private static readonly HashSet<string> ReadingProcedures = new(StringComparer.Ordinal)
    {
        "save_download", "filter_users", "get_metadata", "find_random_suggestions", "find_user_by_tag", "friend_visit", "friend_check", "is_child",
        "update_social_map", "update_social_map_apple",
    };

    /// <summary>
    /// A call that needs no session: its body is read, then its work runs in one transaction of the store (a write when
    /// it writes) and its answer is written once that has committed.
    /// </summary>
    internal static async Task Serve(HttpContext c, GameServerBackend backend, bool writes, Func<JsonObject, Answer> work)
    {
        var (body, refusal) = await Routes.ReadBody(c);
        // A refused body skips the store entirely. The work runs only when refusal is null, which
        // is why body is taken as present.
        var reply = refusal ?? (writes ? backend.InTransaction(() => work(body!)) : backend.Read(() => work(body!)));
        await Routes.Send(c, reply);
    }

    /// <summary>
    /// A call with the session of its bearer token: the token is checked, the body read and the work done in one
    /// transaction of the store, then the answer is written. An unknown or expired token is refused before the body is looked at.
    /// </summary>
    private static async Task Serve(HttpContext c, GameServerBackend backend, bool writes, Func<string, string, JsonObject, Answer> work)
    {
        var token = BearerToken(c);
        // The body is read before the transaction begins, so waiting for a slow client does not
        // hold one open. Its refusal is only kept for now: Call checks the session first, so a bad
        // token with a bad body is answered with 401.
        var (body, refusal) = await Routes.ReadBody(c);
        Answer Call()
        {
            // The pattern fails on a null session and otherwise unpacks the user and the account
            // in one step.
            if (backend.Session(token) is not var (user, account)) return NoSession;
            return refusal ?? work(user, account, body!);
        }
        await Routes.Send(c, writes ? backend.InTransaction(Call) : backend.Read(Call));
    }

    private static string? BearerToken(HttpContext c)
    {
        // A missing header turns into an empty text and so gives null. The prefix is
        // case-sensitive and 7 characters long with its space, which is where the token starts.
        var auth = c.Request.Headers.Authorization.ToString();
        return auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null;
    }

    // Friends come from the verified token's Facebook friends who play; the ids sent only narrow them.
    private static JsonObject AddFriendsByFacebook(GameServerBackend backend, string account, JsonObject body)
    {
        if (backend.PlatformUserOfToken("Facebook", Text(body, "fb_token")) is not { } me) return Reply(-2, "the Facebook sign-in could not be verified");
        HashSet<string>? only = null;
        // Without an array the set stays null, meaning no narrowing was asked for; an empty array
        // gives an empty set instead. Entries that are not texts are skipped, and no more are
        // added after 1000 distinct ids.
        if (body["facebook_ids"] is JsonArray ids)
        {
            only = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in ids)
                if (n is JsonValue v && v.TryGetValue(out string? id) && only.Count < 1000) only.Add(id);
        }
        return Reply(1, new JsonObject { ["added"] = backend.AddFriendsByFacebook(account, me, only) });
    }

    private static JsonObject Reply(int status, JsonNode? payload) => new() { ["status_code"] = status, ["payload"] = payload };

    /// <summary>
    /// A missing key, a JSON null and a value of another type all give null, so a caller that must
    /// tell them apart has to look at the key itself.
    /// </summary>
    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static JsonObject Upload(GameServerBackend backend, string user, JsonObject body)
    {
        if (body["data"] is not JsonObject data || data.Count > GameServerBackend.MaxFilesPerUpload)
            return Reply(-2, "expected data: an object of at most " + GameServerBackend.MaxFilesPerUpload + " files");
        // Binding 2 stores the files as the account's cloud save and 1 publishes them as its camp.
        if (body["binding"] is not JsonValue b || !b.TryGetValue(out int binding) || binding is not (1 or 2))
            return Reply(-2, "expected binding 1 or 2");
        // Files are collected and checked before the backend is called, so one bad id or text
        // refuses the upload with nothing stored. An empty data object is accepted.
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, node) in data)
        {
            if (!GameServerBackend.FileId().IsMatch(id)) return Reply(-2, "not a file id: " + id[..Math.Min(id.Length, 64)]);
            if (node is not JsonValue v || !v.TryGetValue(out string? text) || text.Length > GameServerBackend.MaxFileTextLength)
                return Reply(-2, "the file " + id + " must be a text of at most " + GameServerBackend.MaxFileTextLength + " characters");
            files[id] = text;
        }
        backend.Upload(user, files, binding == 2);
        return Reply(1, null);
    }

    /// <summary>
    /// Null means malformed and an empty list means no keys were named. Download refuses both,
    /// while Sync accepts the empty list.
    /// </summary>
    private static List<string>? Keys(JsonObject body)
    {
        if (body["keys"] is not JsonArray keys || keys.Count > GameServerBackend.MaxFilesPerUpload) return null;
        var list = new List<string>();
        foreach (var k in keys)
        {
            if (k is not JsonValue v || !v.TryGetValue(out string? id) || !GameServerBackend.FileId().IsMatch(id)) return null;
            list.Add(id);
        }
        return list;
    }

    private static JsonObject Files(Dictionary<string, string> files)
    {
        var o = new JsonObject();
        foreach (var (id, text) in files) o[id] = text;
        return o;
    }

    private static JsonObject Download(GameServerBackend backend, string account, JsonObject body) =>
        Keys(body) is { Count: > 0 } keys ? Reply(1, Files(backend.AccountFiles(account, keys))) : Reply(-2, "expected keys: an array of file ids");

    private static JsonObject Sync(GameServerBackend backend, string user, JsonObject body)
    {
        var provider = Text(body, "provider");
        if (!GameServerBackend.IsProvider(provider) || Text(body, "userId") is not { Length: > 0 and <= 128 } id || Text(body, "token") is not { Length: > 0 } token
            || Keys(body) is null)
            return Reply(-2, "expected userId, provider, token and keys");
        // An empty dictionary is still a success: it is what an identity gives when it is first
        // bound to this user's account. Only null, for an unknown identity or a token that does
        // not match, becomes -4.
        return backend.SyncWithIdentity(user, provider!, id, token) is { } files ? Reply(1, Files(files)) : Reply(-4, "the sign-in could not be verified");
    }

    private static JsonObject Filter(GameServerBackend backend, JsonObject body)
    {
        // A missing or non-integer value becomes -1, which both range tests refuse, so neither
        // field has a default.
        int limit = body["limit"] is JsonValue l && l.TryGetValue(out int li) ? li : -1;
        int offset = body["offset"] is JsonValue o && o.TryGetValue(out int oi) ? oi : -1;
        if (limit is < 1 or > 100 || offset < 0) return Reply(-2, "expected limit 1 to 100 and offset 0 or more");
        var payload = new JsonObject();
        // The user ids are the keys, each with an empty object. The backend sorts by id, so limit
        // 100 with offset 100 gives the second page.
        foreach (var u in backend.UsersWithCamps(limit, offset)) payload[u] = new JsonObject();
        return Reply(1, payload);
    }
}
