using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Analytics;

namespace Zarvo.Korvane;

/// <summary>
/// The local sink of the outside analytics clients: every event and profile write becomes one JSON line of the
/// analytics event file with the channel it went to ("game", "app", "attribution", "engine"); with a server
/// configured the same line goes to its intake as well. A failing write is reported once per run.
/// </summary>
public static class AnalyticsChannelSink
{
    public const string Path = LocalAnalyticsAdapter.DefaultPath;

    private static ServerAnalyticsAdapter? upload;
    private static bool uploadTried, failureReported;

    public static void Write(string channel, string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties, string? accountId = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock.UtcNow.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("channel", channel);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (!string.IsNullOrEmpty(accountId)) w.WriteString("account_id", accountId);
            w.WriteStartObject("properties");
            if (properties is not null)
                foreach (var (k, v) in properties) { w.WritePropertyName(k); AnalyticsClients.WriteValue(w, v); }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        if (!IoUtils.AppendFile(line, Path, out var error) && !failureReported)
        {
            failureReported = true;
            EngineLog.Error("[分析] The analytics channels cannot write " + Path + " (" + error + "); their lines are lost for this run.");
        }
        Upload(channel, kind, name, properties);
    }

    private static void Upload(string channel, string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties)
    {
        if (!uploadTried)
        {
            uploadTried = true;
            if (BackendEndpoints.IsOnline)
            {
                upload = new ServerAnalyticsAdapter(BackendEndpoints.Analytics);
                upload.Start();
            }
        }
        if (upload is null) return;
        var flat = new Dictionary<string, string>(StringComparer.Ordinal) { ["channel"] = channel, ["kind"] = kind };
        if (properties is not null) foreach (var (k, v) in properties) flat[k] = AnalyticsClients.Text(v) ?? "";
        upload.TrackEvent(name, flat);
    }
}

/// <summary>
/// The game-analytics library on the desktop: events carry the super properties; the profile and the super
/// properties are kept in the profile file, so set-once holds across runs.
/// </summary>
public sealed class DesktopGameAnalyticsClient : IGameAnalyticsClient
{
    public const string Channel = "game";
    private readonly AnalyticsProfileFile profile;

    public DesktopGameAnalyticsClient(AnalyticsProfileFile? profile = null) => this.profile = profile ?? new AnalyticsProfileFile();

    public AnalyticsProfileFile Profile => profile;

    public void EnableAutoTrack(int eventFlags) =>
        AnalyticsChannelSink.Write(Channel, "auto_track", "auto_track", new AnalyticsProperties { ["flags"] = eventFlags }, profile.AccountId);

    /// <summary>The desktop takes its clock as it is.</summary>
    public void CalibrateTime(string ntpHost) { _ = ntpHost; }

    public void Login(string accountId)
    {
        profile.SetAccount(accountId);
        AnalyticsChannelSink.Write(Channel, "login", "login", new AnalyticsProperties { ["account_id"] = accountId, ["distinct_id"] = profile.DistinctId }, accountId);
    }

    public void Track(string eventName, AnalyticsProperties? properties) => Send("track", eventName, properties, null);

    public void TrackFirst(string eventName, AnalyticsProperties? properties, string? checkId) => Send("track_first", eventName, properties, checkId);

    private void Send(string kind, string eventName, AnalyticsProperties? properties, string? checkId)
    {
        var all = AnalyticsProperties.Of(profile.Super);
        if (properties is not null) foreach (var (k, v) in properties) all[k] = v;
        all["#distinct_id"] = profile.DistinctId;
        if (!string.IsNullOrEmpty(checkId)) all["#first_check_id"] = checkId;
        AnalyticsChannelSink.Write(Channel, kind, eventName, all, profile.AccountId);
    }

    public AnalyticsProperties GetSuperProperties() => AnalyticsProperties.Of(profile.Super);

    public void SetSuperProperties(AnalyticsProperties properties) => profile.SetSuper(properties);

    public void UserSet(AnalyticsProperties properties) => Profile_Write("user_set", properties, profile.Set(properties));

    public void UserSetOnce(AnalyticsProperties properties) => Profile_Write("user_set_once", properties, profile.SetOnce(properties));

    public void UserAdd(string key, double amount) =>
        Profile_Write("user_add", new AnalyticsProperties { [key] = amount }, profile.Add(key, amount));

    /// <summary>The line carries what was asked and, under "profile", what the profile holds for those keys now.</summary>
    private void Profile_Write(string kind, AnalyticsProperties asked, AnalyticsProperties kept)
    {
        var line = new AnalyticsProperties(asked) { ["profile"] = kept };
        AnalyticsChannelSink.Write(Channel, kind, kind, line, profile.AccountId);
    }

}

public sealed class DesktopAppAnalyticsClient : IAppAnalyticsClient
{
    public const string Channel = "app";
    public void LogEvent(string eventName, AnalyticsProperties? parameters) => AnalyticsChannelSink.Write(Channel, "event", eventName, parameters);
}

public sealed class DesktopAttributionClient : IAttributionClient
{
    public const string Channel = "attribution";

    public void SendCustomEvent(string eventName, string? data) =>
        AnalyticsChannelSink.Write(Channel, "custom", eventName, data is null ? null : new AnalyticsProperties { ["data"] = data });

    public void SendPurchaseEvent(string name, double price) =>
        AnalyticsChannelSink.Write(Channel, "purchase", "af_purchase", new AnalyticsProperties { ["name"] = name, ["price"] = price });
}

/// <summary>The engine's analytics on the desktop; it can be told to answer "too many requests" for a while.</summary>
public sealed class DesktopEngineAnalyticsService : IEngineAnalyticsService
{
    public const string Channel = "engine";

    /// <summary>How many of the next events are refused with too many requests.</summary>
    public int RefuseNext;

    public int CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        if (RefuseNext > 0) { RefuseNext--; return IEngineAnalyticsService.TooManyRequests; }
        AnalyticsChannelSink.Write(Channel, "custom", eventName, parameters);
        return 0;
    }
}
