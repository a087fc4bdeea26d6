/*
 * Handles two linking procedures, each checking the body's texts before it calls the backend once
 * and turns the outcome into a status and payload.
 */
using System.Text.Json.Nodes;

namespace Korvane.Server;

/// <summary>The account procedures cloud save uses: the secondary device and taking a link over.</summary>
internal static partial class GameServerRoutes
{
    private static JsonObject SecondaryDevice(GameServerBackend backend, string user, JsonObject body)
    {
        if (Text(body, "device_id") is not { Length: > 0 and <= 128 }) return Reply(-2, "expected device_id");
        var target = Text(body, "nakama_id");
        var token = Text(body, "token");
        // Either text may be missing here: null matches neither pattern, so only overlong values
        // are refused and the backend receives the null.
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
        // A null provider user id passes, which the Facebook call relies on because it sends only
        // a token; an empty or overlong one is refused.
        if (token is not { Length: > 0 and <= 256 } || providerUserId is { Length: 0 or > 128 }) return Reply(-2, "expected a token");
        return backend.TakeOverIdentity(user, provider, providerUserId, token) ? Reply(0, null) : Reply(-2, "the sign-in could not be verified");
    }
}
