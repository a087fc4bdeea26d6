using Zarvo.Framework.Core;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The friend suggestions the server last gave, kept in the preferences with an expiry nine hours after a successful
/// answer. A failed answer does not push the expiry: the next ask may try again a minute later. An unreadable list or
/// stamp reads as empty and expired.
/// </summary>
public static class FriendSuggestions
{
    public const string CacheKey = "__friends_cache", StampKey = "__friends_cache_timestamp";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(9), RetryAfterFailure = TimeSpan.FromSeconds(60);

    /// <summary>When a failed request may be tried again (in memory only).</summary>
    private static DateTime retryAt = DateTime.MinValue;

    internal sealed class Entry
    {
        public string Id = "", Tag = "", Name = "", CampName = "", ProfilePicUrl = "", BestLevelId = "";
        public int RavoviduPower, RavovidusDiscovered, Score, StarCount;
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SocialFieldsJsonContext.Default),
    };

    public static DateTime Expiry()
    {
        if (!Engine.IsRunning) return DateTime.MinValue;
        var text = Preferences.GetString(StampKey, "");
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc) : DateTime.MinValue;
    }

    /// <summary>Expired once its stamp is past; a recent failure keeps it shut for a minute so a slow server is not flooded.</summary>
    public static bool IsExpired() => Expiry() < VxDate.UtcNow && retryAt <= VxDate.UtcNow;

    public static List<VxUserModel> Read()
    {
        var list = new List<VxUserModel>();
        if (!Engine.IsRunning) return list;
        var text = Preferences.GetString(CacheKey, "");
        if (text.Length is 0 or > 256 * 1024) return list;
        try
        {
            foreach (var e in JsonSerializer.Deserialize<Entry[]>(text, Json) ?? [])
                if (e is { Id.Length: > 0 })
                    list.Add(new VxUserModel { Id = e.Id, Tag = e.Tag, Name = e.Name, CampName = e.CampName, ProfilePicUrl = e.ProfilePicUrl, BestLevelId = e.BestLevelId, RavoviduPower = e.RavoviduPower, RavovidusDiscovered = e.RavovidusDiscovered, Score = e.Score, StarCount = e.StarCount });
        }
        catch (JsonException) { EngineLog.Warning("[Friends] The cached suggestions do not read; they count as none."); }
        return list;
    }

    private static void Write(List<VxUserModel> users)
    {
        if (!Engine.IsRunning) return;
        var entries = new Entry[users.Count];
        for (int i = 0; i < users.Count; i++)
        {
            var u = users[i];
            entries[i] = new Entry { Id = u.Id, Tag = u.Tag, Name = u.Name, CampName = u.CampName, ProfilePicUrl = u.ProfilePicUrl, BestLevelId = u.BestLevelId, RavoviduPower = u.RavoviduPower, RavovidusDiscovered = u.RavovidusDiscovered, Score = u.Score, StarCount = u.StarCount };
        }
        Preferences.SetString(CacheKey, JsonSerializer.Serialize(entries, Json));
        Preferences.Save();
    }

    public static void Store(IEnumerable<VxUserModel> users)
    {
        Write(new List<VxUserModel>(users));
        if (Engine.IsRunning)
        {
            Preferences.SetString(StampKey, (VxDate.UtcNow + Lifetime).Ticks.ToString(CultureInfo.InvariantCulture));
            Preferences.Save();
        }
        retryAt = DateTime.MinValue;
    }

    public static void Failed() => retryAt = VxDate.UtcNow + RetryAfterFailure;

    /// <summary>The cached users that are neither friends nor invited already.</summary>
    public static List<VxUserModel> Take(int count, VxNakamaFriendService service)
    {
        var list = Read();
        list.RemoveAll(service.HasInviteBeenSent);
        return list;
    }

    public static void Remove(string id)
    {
        var list = Read();
        int i = list.FindIndex(u => u.Id == id);
        if (i < 0) return;
        list.RemoveAt(i);
        Write(list);
    }

    public static void Clear()
    {
        retryAt = DateTime.MinValue;
        if (!Engine.IsRunning) return;
        Preferences.DeleteKey(CacheKey);
        Preferences.DeleteKey(StampKey);
        Preferences.Save();
    }

    public static string FormattedCooldown()
    {
        double left = Math.Max((Expiry() - VxDate.UtcNow).TotalSeconds, 0);
        var t = TimeSpan.FromSeconds(Math.Floor(left));
        return ((int)t.TotalHours).ToString("D2", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("D2", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("D2", CultureInfo.InvariantCulture);
    }
}
