using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A refusal or failure of a game-server call: the server's status (5 not found, 6 already exists, 16 unauthenticated), 0 for anything else.</summary>
public sealed class GameServerException(int code, string message) : Exception(message)
{
    public const int NotFound = 5, AlreadyExists = 6, Unauthenticated = 16;

    public int Code { get; } = code;
}

/// <summary>
/// The game server over HTTP JSON under "/gs", on the engine's web requests (continuations on the main thread).
/// Offline (no server set) nothing is sent: every call fails at once. Tokens go only into the Authorization header.
/// </summary>
public static class GameServerClient
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest reply read (a whole save comes back in one); a longer one is refused unread.</summary>
    public const int MaxReplyLength = 16 * 1024 * 1024;

    /// <summary>The deepest reply read.</summary>
    public const int MaxReplyDepth = 32;

    /// <summary>The preferences key that holds the game-server user id of this device.</summary>
    public const string UserIdKey = "__NIMBREL_USERID";

    public static bool IsOnline => BackendEndpoints.GameServer.Length > 0;

    /// <summary>Posts a JSON body and answers the reply text; throws <see cref="GameServerException"/> on any failure.</summary>
    public static async Task<string> PostAsync(string path, string body, string? token)
    {
        var baseUrl = BackendEndpoints.GameServer;
        if (baseUrl.Length == 0) throw new GameServerException(0, "offline");
        var headers = token is null ? null : new Dictionary<string, string> { ["Authorization"] = "Bearer " + token };
        var op = await WebRequest.Send(HttpMethod.Post, baseUrl + path, Encoding.UTF8.GetBytes(body), "application/json", RequestTimeout, headers);
        if (op.Bytes is { Length: > MaxReplyLength }) throw new GameServerException(0, path + ": the reply is too long");
        if (op.StatusCode == 200 && op.Text is { } text) return text;
        if (op.StatusCode == 0) throw new GameServerException(0, path + ": " + op.Error);
        throw new GameServerException(RefusalCode(op.Text), path + ": refused with HTTP " + op.StatusCode);
    }

    /// <summary>Posts and parses the reply as a JSON object within the size and depth limits.</summary>
    public static async Task<JsonObject> PostJsonAsync(string path, JsonNode body, string? token)
    {
        var text = await PostAsync(path, body.ToJsonString(), token).OnMainThread();
        return ParseObject(text) ?? throw new GameServerException(0, path + ": the reply is not a JSON object");
    }

    public static JsonObject? ParseObject(string? text)
    {
        if (text is null || text.Length > MaxReplyLength) return null;
        try { return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxReplyDepth }) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static int RefusalCode(string? text) =>
        ParseObject(text) is { } o && o["code"] is JsonValue v && v.TryGetValue(out int code) ? code : 0;

    internal static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    internal static long Long(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;

    /// <summary>Signs the session in with this device id; the signed-in session, or null when offline or refused.</summary>
    public static async Task<GameServerSession?> ConnectAsync(VxNakamaSessionApi session, string deviceId)
    {
        if (!IsOnline || string.IsNullOrEmpty(deviceId)) return null;
        session.DeviceId = () => deviceId;
        return await session.Authenticate().OnMainThread() ? session.session : null;
    }

    /// <summary>The test provider's sign-in: a name gives a provider user id and a fresh token; null offline or refused.</summary>
    public static async Task<(string UserId, string Token)?> TestIdentityAsync(string provider, string name)
    {
        if (!IsOnline) return null;
        try
        {
            var root = await PostJsonAsync("/identity/test", new JsonObject { ["provider"] = provider, ["name"] = name }, null).OnMainThread();
            if (Text(root, "user_id") is { Length: > 0 } u && Text(root, "token") is { Length: > 0 } t) return (u, t);
            EngineLog.Warning("[GameServer] The identity reply does not read.");
        }
        catch (GameServerException e) { EngineLog.Warning("[GameServer] The test sign-in failed: " + e.Message); }
        return null;
    }
}
