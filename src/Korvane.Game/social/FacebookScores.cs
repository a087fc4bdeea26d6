using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>A Facebook player with the score the app keeps for them.</summary>
public sealed record ScoredFBUser(string? Id, string? Name, long Score);

/// <summary>A downloaded profile picture: the image file and its size in pixels.</summary>
public sealed record FacebookPicture(byte[] Data, int Width, int Height)
{
    /// <summary>The picture in a PNG file; null for anything else (an error page, an empty reply, a broken file).</summary>
    public static FacebookPicture? FromPng(byte[]? bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes is null || bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)), h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        return w is > 0 and <= 4096 && h is > 0 and <= 4096 ? new FacebookPicture(bytes, w, h) : null;
    }
}

/// <summary>A cached value and when it was stored (Unix seconds); it is good for an hour.</summary>
public readonly record struct FacebookCached<T>(T Value, long Timestamp)
{
    public const long Lifetime = 3600;
    public bool IsValid(long now) => now - Timestamp < Lifetime;
}

/// <summary>
/// The Facebook scores of the player and their friends, cached for an hour per player. A score below 1 is never
/// cached, so a zero is asked again each time.
/// </summary>
public sealed class ScoreImplementation
{
    private readonly FacebookAdapterService facebook;
    public readonly Dictionary<string, FacebookCached<long>> scoreCache = new(StringComparer.Ordinal);

    /// <summary>The clock of the caches, in Unix seconds.</summary>
    public Func<long> Now = TimeUtils.GetEpochTimestamp;

    public ScoreImplementation(FacebookAdapterService facebook) => this.facebook = facebook;

    public long? GetCached(string userId) => scoreCache.TryGetValue(userId, out var c) && c.IsValid(Now()) ? c.Value : null;

    public void UpdateCache(string userId, long score)
    {
        if (score < 1) return;
        scoreCache[userId] = new FacebookCached<long>(score, Now());
    }

    public void UpdateCachesFromDictionary(IReadOnlyList<KeyValuePair<string, long>> scores)
    {
        foreach (var (id, score) in scores) if (score > 0) UpdateCache(id, score);
    }

    /// <summary>Sends the player's score; nothing happens at all before the platform is initialised.</summary>
    public void SetScore(long score, Action? success, Action? failure)
    {
        var platform = facebook.Platform;
        if (!platform.IsInitialized) return;
        platform.ApiPost("me/scores", new JsonObject { ["score"] = score.ToString(CultureInfo.InvariantCulture) }, (error, _) =>
        {
            if (error is not null) { failure?.Invoke(); return; }
            if (facebook.GetUserId() is { Length: > 0 } me) UpdateCache(me, score);
            success?.Invoke();
            facebook.UpdateFBScore();
        });
    }

    public void GetMyScore(Action<long>? success, Action? failure) => GetScore(facebook.GetUserId() ?? "", success, failure);

    public void GetScore(string facebookId, Action<long>? success, Action? failure)
    {
        if (GetCached(facebookId) is { } cached) { success?.Invoke(cached); return; }
        GetScores(scores =>
        {
            UpdateCachesFromDictionary(scores);
            foreach (var (id, score) in scores)
                if (id == facebookId) { UpdateCache(id, score); success?.Invoke(score); return; }
            failure?.Invoke();
        }, failure);
    }

    /// <summary>The friends (and the player last, when asked) with their scores, highest first.</summary>
    public void GetScoredFriends(bool includeSelf, Action<ScoredFBUser[]>? success, Action? failure)
    {
        var people = new List<FBUser>(facebook.GetFriends() ?? []);
        if (includeSelf && facebook.GetMe() is { } me) people.Add(me);
        var result = new List<ScoredFBUser>(people.Count);
        foreach (var p in people)
        {
            if (p.Id is not { } id || GetCached(id) is not { } score) { result = null; break; }
            result.Add(new ScoredFBUser(p.Id, p.Name, score));
        }
        if (result is not null) { success?.Invoke(Sorted(result)); return; }
        GetScores(scores =>
        {
            UpdateCachesFromDictionary(scores);
            var list = new List<ScoredFBUser>();
            foreach (var (id, score) in scores)
                foreach (var p in people)
                    if (p.Id == id) { list.Add(new ScoredFBUser(p.Id, p.Name, score)); break; }
            success?.Invoke(Sorted(list));
        }, failure);
    }

    public void WarmupCache() => GetScoredFriends(true, null, null);

    private static ScoredFBUser[] Sorted(List<ScoredFBUser> list)
    {
        list.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        return list.ToArray();
    }

    private void GetScores(Action<List<KeyValuePair<string, long>>> success, Action? failure) =>
        facebook.Platform.Api("app/scores", (error, text) =>
        {
            if (error is not null)
            {
                EngineLog.Error("An error occurred while fetching user scores: " + error);
                failure?.Invoke();
                return;
            }
            if (ReadScores(text) is { } scores) success(scores);
            else failure?.Invoke();
        });

    /// <summary>The scores of a reply in its order; null when it is not a "data" list of user ids and scores, or names a user twice.</summary>
    public static List<KeyValuePair<string, long>>? ReadScores(string? text)
    {
        if (GameServerClient.ParseObject(text) is not { } o || o["data"] is not JsonArray data) return null;
        var list = new List<KeyValuePair<string, long>>(data.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in data)
        {
            if (n is not JsonObject e || e["user"] is not JsonObject user || GameServerClient.Text(user, "id") is not { Length: > 0 } id
                || e["score"] is not JsonValue v || !v.TryGetValue(out long score) || !seen.Add(id))
                return null;
            list.Add(new(id, score));
        }
        return list;
    }

    /// <summary>The permissions of a "me/permissions" reply in order, whatever their status; null for another shape.</summary>
    public static string[]? ReadPermissions(string? text)
    {
        if (GameServerClient.ParseObject(text) is not { } o || o["data"] is not JsonArray data) return null;
        var list = new List<string>(data.Count);
        foreach (var n in data)
        {
            if (n is not JsonObject e || GameServerClient.Text(e, "permission") is not { } p) return null;
            list.Add(p);
        }
        return list.ToArray();
    }

    /// <summary>The permissions the player granted.</summary>
    public void Permissions(Action<string[]>? success, Action? failure) =>
        facebook.Platform.Api("me/permissions", (error, text) =>
        {
            if (error is null && ReadPermissions(text) is { } p) success?.Invoke(p);
            else failure?.Invoke();
        });
}

/// <summary>Profile pictures of Facebook players, 200 by 200, cached for an hour per player.</summary>
public sealed class PictureImplementation
{
    public const int Size = 200;
    private readonly FacebookAdapterService facebook;
    public readonly Dictionary<string, FacebookCached<FacebookPicture>> pictureCache = new(StringComparer.Ordinal);
    public Func<long> Now = TimeUtils.GetEpochTimestamp;

    /// <summary>Downloads a picture address (null: failed); tests put a scripted one in.</summary>
    public Action<string, Action<byte[]?>> Download = static (url, done) => FakePlatformClient.Then(DownloadAsync(url), done);

    public PictureImplementation(FacebookAdapterService facebook) => this.facebook = facebook;

    public FacebookPicture? GetCached(string userId) => pictureCache.TryGetValue(userId, out var c) && c.IsValid(Now()) ? c.Value : null;
    public void UpdateCache(string userId, FacebookPicture picture) => pictureCache[userId] = new FacebookCached<FacebookPicture>(picture, Now());

    /// <summary>The picture's address: the Graph address, the id, the size and the access token.</summary>
    public string PictureAddress(string facebookId)
    {
        var token = facebook.Platform.IsLoggedIn ? facebook.GetCurrentAccessToken() ?? "" : "";
        return BackendEndpoints.GameServer + "/fb/" + Uri.EscapeDataString(facebookId) + "/picture?width=" + Size + "&height=" + Size
            + "&access_token=" + Uri.EscapeDataString(token);
    }

    public void GetPicture(string facebookId, Action<FacebookPicture>? success, Action? failure)
    {
        if (GetCached(facebookId) is { } cached) { success?.Invoke(cached); return; }
        Download(PictureAddress(facebookId), bytes =>
        {
            if (FacebookPicture.FromPng(bytes) is not { } picture) { failure?.Invoke(); return; }
            UpdateCache(facebookId, picture);
            success?.Invoke(picture);
        });
    }

    public void GetMyPicture(Action<FacebookPicture>? success, Action? failure) => GetPicture(facebook.GetUserId() ?? "", success, failure);

    public void WarmupCache(IEnumerable<string> facebookIds)
    {
        foreach (var id in facebookIds) GetPicture(id, null, null);
    }

    private static async Task<byte[]?> DownloadAsync(string url)
    {
        if (!GameServerClient.IsOnline) return null;
        var op = await WebRequest.Send(HttpMethod.Get, url, null, null, GameServerClient.RequestTimeout);
        return op.StatusCode == 200 && op.Bytes is { Length: <= 1024 * 1024 } b ? b : null;
    }
}

/// <summary>The score operations on the registered Facebook service.</summary>
public static class ScoreExtensions
{
    private static FacebookAdapterService? Registered => ServiceLocator.Instance.TryGetService<IFacebook>() as FacebookAdapterService;

    public static void SetScore(this FacebookAdapterService facebook, long score, Action? success, Action? failure) => facebook.fbScore.SetScore(score, success, failure);
    public static void GetScore(this FacebookAdapterService facebook, string facebookId, Action<long>? success, Action? failure) => facebook.fbScore.GetScore(facebookId, success, failure);
    public static void GetMyScore(this FacebookAdapterService facebook, Action<long>? success, Action? failure) => facebook.fbScore.GetMyScore(success, failure);
    public static void GetScoredFriends(this FacebookAdapterService facebook, bool includeSelf, Action<ScoredFBUser[]>? success, Action? failure) =>
        facebook.fbScore.GetScoredFriends(includeSelf, success, failure);

    public static void GetScore(this FBUser user, Action<long>? success, Action? failure)
    {
        if (Registered is { } f) f.fbScore.GetScore(user.Id ?? "", success, failure);
        else failure?.Invoke();
    }
}

/// <summary>The picture operations on the registered Facebook service.</summary>
public static class PictureExtensions
{
    public static void GetPicture(this FacebookAdapterService facebook, string facebookId, Action<FacebookPicture>? success, Action? failure) =>
        facebook.fbPicture.GetPicture(facebookId, success, failure);
    public static void GetMyPicture(this FacebookAdapterService facebook, Action<FacebookPicture>? success, Action? failure) => facebook.fbPicture.GetMyPicture(success, failure);

    public static void GetPicture(this FBUser user, Action<FacebookPicture>? success, Action? failure)
    {
        if (ServiceLocator.Instance.TryGetService<IFacebook>() is FacebookAdapterService f) f.fbPicture.GetPicture(user.Id ?? "", success, failure);
        else failure?.Invoke();
    }
}
