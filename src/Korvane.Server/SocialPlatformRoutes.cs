using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The fake social platforms under "/gs/platform": a sign-in by account name for each provider, Graph-like reads of
/// the Facebook profile, friends, permissions, scores and pictures, app requests to friends, and the Apple
/// credential state (by user id, as the device asks it). Reads take the provider's token in the Authorization header; an unknown or replaced token is
/// refused.
/// </summary>
internal static class SocialPlatformRoutes
{
    public const string Base = GameServerRoutes.Base + "/platform";

    /// <summary>What every fake Facebook token is granted.</summary>
    public static readonly string[] FacebookPermissions = ["public_profile", "user_friends", "email"];

    public static void Map(WebApplication app, GameServerBackend backend)
    {
        foreach (var provider in new[] { "Facebook", "Apple" })
        {
            app.MapPost(Base + "/" + provider.ToLowerInvariant() + "/sign-in", c => GameServerRoutes.Serve(c, backend, writes: true, body =>
            {
                if (Text(body, "name") is not { } name || name.Trim().Length is 0 or > 64) return Answer.Error(400, 10006, "expected {\"name\": 1 to 64 characters}");
                var (id, token) = backend.PlatformSignIn(provider, name);
                var p = backend.Profile(provider, id)!;
                var reply = new JsonObject { ["user_id"] = id, ["token"] = token, ["email"] = p.Email };
                if (provider == "Facebook") reply["permissions"] = Array(FacebookPermissions);
                else { reply["given_name"] = p.FirstName; reply["family_name"] = FamilyName(p.Name); }
                return Answer.Ok(reply);
            }));
        }

        // A graph read that writes (a score) finds it must and runs again as a write.
        app.MapPost(Base + "/facebook/graph", c => AsHolder(c, backend, (me, body) =>
            Graph(c, backend, me, Text(body, "path") ?? "", body) is { } reply ? Answer.Ok(reply) : Answer.Error(404, 10007, "no such graph path")));

        app.MapPost(Base + "/facebook/app-request", c => AsHolder(c, backend, (me, body) =>
        {
            var friends = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in backend.FacebookFriends(me)) friends.Add(f.Id);
            var to = new JsonArray();
            if (body["to"] is JsonArray asked)
                foreach (var n in asked)
                    if (n is JsonValue v && v.TryGetValue(out string? id) && friends.Contains(id) && to.Count < 50) to.Add(id);
            return Answer.Ok(new JsonObject { ["request"] = to.Count > 0 ? Guid.NewGuid().ToString("N") : null, ["to"] = to });
        }));

        app.MapPost(Base + "/apple/state", c => GameServerRoutes.Serve(c, backend, writes: false, body =>
        {
            // As on the device, the state is asked by user id alone: 0 revoked, 1 authorized, 2 not found.
            if (Text(body, "user_id") is not { Length: > 0 and <= 64 } asked) return Answer.Error(400, 10006, "expected {\"user_id\": 1 to 64 characters}");
            var p = backend.Profile("Apple", asked);
            int state = p is null ? 2 : p.Revoked ? 0 : 1;
            return Answer.Ok(new JsonObject { ["state"] = state });
        }));

        app.MapGet(GameServerRoutes.Base + "/fb/picture/{id}", (string id) =>
            GameServerBackend.FileId().IsMatch(id.Replace("-", "_")) ? Results.Bytes(Picture, "image/png") : Results.NotFound());
        // The Graph form of the picture address: "{id}/picture?width=..&height=..", the size asked is not kept.
        app.MapGet(GameServerRoutes.Base + "/fb/{id}/picture", (string id) =>
            GameServerBackend.FileId().IsMatch(id.Replace("-", "_")) ? Results.Bytes(Picture, "image/png") : Results.NotFound());
    }

    private static JsonObject? Graph(HttpContext c, GameServerBackend backend, string me, string path, JsonObject body)
    {
        var self = backend.Profile("Facebook", me)!;
        var friends = backend.FacebookFriends(me);
        switch (path)
        {
            case "/me":
                return new JsonObject { ["id"] = self.Id, ["name"] = self.Name };
            case "me/friends":
            {
                var data = new JsonArray();
                foreach (var f in friends) data.Add(new JsonObject { ["id"] = f.Id, ["name"] = f.Name });
                return new JsonObject { ["data"] = data };
            }
            case "me/permissions":
            {
                var data = new JsonArray();
                foreach (var p in FacebookPermissions) data.Add(new JsonObject { ["permission"] = p, ["status"] = "granted" });
                return new JsonObject { ["data"] = data };
            }
            case "me/scores" when ScoreOf(body) is { } score:
                backend.SetFacebookScore(me, score);
                return new JsonObject { ["success"] = true };
            case "app/scores":
            {
                var data = new JsonArray { Score(self) };
                foreach (var f in friends) data.Add(Score(f));
                return new JsonObject { ["data"] = data };
            }
        }
        if (path.StartsWith("/me?fields=", StringComparison.Ordinal))
            return new JsonObject
            {
                ["id"] = self.Id, ["name"] = self.Name, ["first_name"] = self.FirstName, ["email"] = self.Email,
                ["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = PictureUrl(c, self.Id) } },
            };
        // "{id}/picture": the player's own or a friend's.
        if (path.EndsWith("/picture", StringComparison.Ordinal))
        {
            var id = path[..^"/picture".Length].TrimStart('/');
            if (id == "me") id = me;
            if (id != me && !friends.Exists(f => f.Id == id)) return null;
            return new JsonObject { ["data"] = new JsonObject { ["url"] = PictureUrl(c, id), ["is_silhouette"] = false } };
        }
        return null;
    }

    // The score form field, as a number or as its decimal text; never negative.
    private static long? ScoreOf(JsonObject body)
    {
        if (body["score"] is not JsonValue v) return null;
        if (v.TryGetValue(out long n)) return n >= 0 ? n : null;
        return v.TryGetValue(out string? t) && long.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n) ? n : null;
    }

    private static JsonObject Score(GameServerBackend.PlatformProfile p) =>
        new() { ["score"] = p.Score, ["user"] = new JsonObject { ["id"] = p.Id, ["name"] = p.Name } };

    private static string PictureUrl(HttpContext c, string id) => "http://" + c.Request.Host.Value + GameServerRoutes.Base + "/fb/picture/" + id;

    /// <summary>
    /// A Facebook read for the holder of the token in the Authorization header: the token is checked, the body read and
    /// the work done in one transaction. An unknown or replaced token is refused before the body is looked at.
    /// </summary>
    private static async Task AsHolder(HttpContext c, GameServerBackend backend, Func<string, JsonObject, Answer> work)
    {
        var auth = c.Request.Headers.Authorization.ToString();
        var token = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null;
        var (body, refusal) = await Routes.ReadBody(c);
        await Routes.Send(c, backend.Read(() =>
        {
            var id = backend.PlatformUserOfToken("Facebook", token);
            if (id is null || backend.Profile("Facebook", id) is null) return Answer.Error(401, 10016, "the access token is not valid");
            return refusal ?? work(id, body!);
        }));
    }

    private static string FamilyName(string name)
    {
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 ? GameServerBackend.FirstNameOf(parts[^1]) : "";
    }

    private static JsonArray Array(string[] items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    // A plain 1x1 sky-blue picture: the fake platform has no photos.
    private static readonly byte[] Picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgaPj/HwAFBQKBgZSGDAAAAABJRU5ErkJggg==");
}
