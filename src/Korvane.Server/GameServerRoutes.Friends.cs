using System.Text.Json.Nodes;

namespace Korvane.Server;

/// <summary>The friend procedures cloud save uses: linking an identity, the secondary device, taking a link over, the camp profile.</summary>
internal static partial class GameServerRoutes
{
    private static JsonObject LinkIdentity(GameServerBackend backend, string user, JsonObject body)
    {
        var provider = Text(body, "provider");
        if (!GameServerBackend.IsProvider(provider) || Text(body, "userId") is not { Length: > 0 and <= 128 } id || Text(body, "token") is not { Length: > 0 and <= 256 } token)
            return Reply(-2, "expected provider, userId and token");
        return backend.LinkIdentity(user, provider!, id, token) switch
        {
            GameServerBackend.LinkOutcome.Linked => Reply(0, null),
            GameServerBackend.LinkOutcome.InUse => Reply(2, "the identity belongs to another account"),
            _ => Reply(-2, "the sign-in could not be verified"),
        };
    }

    private static JsonObject SecondaryDevice(GameServerBackend backend, string user, JsonObject body)
    {
        if (Text(body, "device_id") is not { Length: > 0 and <= 128 }) return Reply(-2, "expected device_id");
        var target = Text(body, "nakama_id");
        var token = Text(body, "token");
        if (target is { Length: > 128 } || token is { Length: > 256 }) return Reply(-2, "nakama_id or token too long");
        return backend.SetSecondaryDevice(user, target, token) switch
        {
            GameServerBackend.LinkOutcome.Linked => Reply(0, new JsonObject()),
            GameServerBackend.LinkOutcome.InUse => Reply(-4, "this device is already on that account"),
            _ => Reply(-2, "no such account"),
        };
    }

    private static JsonObject Hijack(GameServerBackend backend, string user, string provider, string? providerUserId, string? token)
    {
        if (token is not { Length: > 0 and <= 256 } || providerUserId is { Length: 0 or > 128 }) return Reply(-2, "expected a token");
        return backend.TakeOverIdentity(user, provider, providerUserId, token) ? Reply(0, null) : Reply(-2, "the sign-in could not be verified");
    }

    private static JsonObject CampProfile(GameServerBackend backend, string user, JsonObject body)
    {
        if (Text(body, "name")?.Trim() is not { Length: > 0 and <= 32 } name) return Reply(-2, "expected a camp name of 1 to 32 characters");
        backend.SetCampProfile(user, name);
        return Reply(0, null);
    }
}
