using System.Net.Http;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// The game server over HTTP: the device signs in for a session token, and remote procedures are posted with it.
/// Offline (no server set) nothing is sent and nothing waits. The token stays in memory and never reaches a log.
/// </summary>
public static class GameServerClient
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The preferences key that holds the game-server user id of this device.</summary>
    public const string UserIdKey = "__NIMBREL_USERID";

    /// <summary>Signs the device in and points the session's procedures at the server; null when offline or refused.</summary>
    public static async Task<GameServerSession?> ConnectAsync(VxNakamaSessionApi session, string deviceId)
    {
        var baseUrl = BackendEndpoints.GameServer;
        if (baseUrl.Length == 0 || string.IsNullOrEmpty(deviceId)) return null;
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["device_id"] = deviceId });
        var op = await WebRequest.Send(HttpMethod.Post, baseUrl + "/auth/device", body, "application/json", RequestTimeout);
        if (op.StatusCode != 200 || op.Text is not { } text)
        {
            EngineLog.Warning("[GameServer] The device could not sign in (status " + op.StatusCode + ").");
            return null;
        }
        string? user, token;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            user = doc.RootElement.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            token = doc.RootElement.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException e)
        {
            EngineLog.Warning("[GameServer] The sign-in reply does not read: " + e.Message);
            return null;
        }
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(token)) return null;
        var rpcBase = baseUrl + "/rpc/";
        var headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + token };
        session.Rpc = (name, payload) => CallAsync(rpcBase + Uri.EscapeDataString(name), headers, payload);
        if (Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IPersistencyService>() is { } db) db.SetString(UserIdKey, user, true);
        var started = GameServerSession.StartNow(user);
        GameServerSession.Current = started;
        EngineLog.Info("[GameServer] Signed in as " + user + ".");
        session.RaiseAuthenticated(started);
        return started;
    }

    private static async Task<string?> CallAsync(string url, IReadOnlyDictionary<string, string> headers, string payload)
    {
        var op = await WebRequest.Send(HttpMethod.Post, url, Encoding.UTF8.GetBytes(payload ?? "{}"), "application/json", RequestTimeout, headers);
        return op.StatusCode == 200 ? op.Text : null;
    }

    /// <summary>The test provider's sign-in: a name gives a provider user id and a fresh token; null offline or refused.</summary>
    public static async Task<(string UserId, string Token)?> TestIdentityAsync(string provider, string name)
    {
        var baseUrl = BackendEndpoints.GameServer;
        if (baseUrl.Length == 0) return null;
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["provider"] = provider, ["name"] = name });
        var op = await WebRequest.Send(HttpMethod.Post, baseUrl + "/identity/test", body, "application/json", RequestTimeout);
        if (op.StatusCode != 200 || op.Text is not { } text) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String
                && root.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String)
                return (u.GetString()!, t.GetString()!);
        }
        catch (JsonException e) { EngineLog.Warning("[GameServer] The identity reply does not read: " + e.Message); }
        return null;
    }
}
