using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services.Compliance;

namespace Zarvo.Korvane;

/// <summary>A properties map of the outside analytics clients: text, numbers, flags, date-times, enumeration values.</summary>
public sealed class AnalyticsProperties : Dictionary<string, object?>
{
    public AnalyticsProperties() : base(StringComparer.Ordinal) { }
    public AnalyticsProperties(IDictionary<string, object?> from) : base(from, StringComparer.Ordinal) { }

    public static AnalyticsProperties Of(IEnumerable<KeyValuePair<string, object?>> from)
    {
        var p = new AnalyticsProperties();
        foreach (var (k, v) in from) p[k] = v;
        return p;
    }
}

/// <summary>The outside game-analytics library: events, super properties, the user profile and the account.</summary>
public interface IGameAnalyticsClient
{
    void EnableAutoTrack(int eventFlags);
    void CalibrateTime(string ntpHost);
    void Login(string accountId);
    void Track(string eventName, AnalyticsProperties? properties);
    void TrackFirst(string eventName, AnalyticsProperties? properties, string? checkId);
    AnalyticsProperties GetSuperProperties();
    void SetSuperProperties(AnalyticsProperties properties);
    void UserSet(AnalyticsProperties properties);
    void UserSetOnce(AnalyticsProperties properties);
    void UserAdd(string key, double amount);
}

/// <summary>The app-analytics library: a named event with optional parameters.</summary>
public interface IAppAnalyticsClient
{
    void LogEvent(string eventName, AnalyticsProperties? parameters);
}

/// <summary>The attribution library: custom events with a data text, and its standard purchase event.</summary>
public interface IAttributionClient
{
    void SendCustomEvent(string eventName, string? data);
    void SendPurchaseEvent(string name, double price);
}

/// <summary>The engine's analytics service for custom events; the answer is its result code.</summary>
public interface IEngineAnalyticsService
{
    public const int TooManyRequests = 5;
    int CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>
/// Where the game reaches the outside analytics services, and the one consent switch in front of all of them. While
/// the consent is not known yet (before the player's metrics are loaded) sends wait; once it is known they go, or are
/// dropped when the player said no. Nothing reaches any client while the switch is off.
/// </summary>
public static class AnalyticsClients
{
    public const int MaxWaiting = 2000;

    // Until the game's boot puts the desktop clients in place, sends go nowhere.
    private static readonly NoAnalyticsClients none = new();
    public static IGameAnalyticsClient Game { get; private set; } = none;
    public static IAppAnalyticsClient App { get; private set; } = none;
    public static IAttributionClient Attribution { get; private set; } = none;
    public static IEngineAnalyticsService Engine { get; private set; } = none;

    /// <summary>True allowed, false refused, null not known yet.</summary>
    public static Func<bool?> Consent = DefaultConsent;

    private static readonly Queue<Action> waiting = new();
    private static bool overflowReported;

    /// <summary>The player's analytics switch, and the privacy answer when the player denied tracking there.</summary>
    public static bool? DefaultConsent()
    {
        if (!InnerMetrics.IsInstalled) return null;
        if (!InnerMetrics.MetricsOn) return false;
        try
        {
            if (VxServices.TryGetComplianceService() is { } c && c.GetCurrentComplianceConsentStatus() == ConsentStatus.DENY) return false;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException) { }
        return true;
    }

    public static bool Allowed => Consent() == true;

    /// <summary>The player said no (while the answer is not known yet, nothing is refused).</summary>
    public static bool Refused => Consent() == false;

    /// <summary>Runs a send now when allowed, keeps it for later while the consent is not known, drops it when refused.</summary>
    public static void Submit(Action send)
    {
        switch (Consent())
        {
            case true:
                if (waiting.Count > 0) ConsentChanged();
                Run(send);
                break;
            case null:
                if (waiting.Count >= MaxWaiting)
                {
                    waiting.Dequeue();
                    if (!overflowReported) { overflowReported = true; EngineLog.Warning("[分析] Too many analytics sends wait for the consent; the oldest are dropped."); }
                }
                waiting.Enqueue(send);
                break;
            default:
                waiting.Clear();
                break;
        }
    }

    /// <summary>The consent became known or changed: waiting sends go out, or are dropped.</summary>
    public static void ConsentChanged()
    {
        var c = Consent();
        if (c is null) return;
        if (c == false) { waiting.Clear(); return; }
        while (waiting.Count > 0) Run(waiting.Dequeue());
    }

    public static int Waiting => waiting.Count;

    /// <summary>Writes what the game client keeps on disk now (the quit).</summary>
    public static void Flush()
    {
        if (Game is DesktopGameAnalyticsClient desktop) desktop.Profile.Flush();
    }

    private static void Run(Action send)
    {
        try { send(); }
        catch (Exception e) { EngineLog.Exception(e, "AnalyticsClients"); }
    }

    /// <summary>Puts other clients in place (tests, tools); null keeps the client there.</summary>
    public static void Use(IGameAnalyticsClient? game = null, IAppAnalyticsClient? app = null, IAttributionClient? attribution = null, IEngineAnalyticsService? engine = null)
    {
        if (game is not null) Game = game;
        if (app is not null) App = app;
        if (attribution is not null) Attribution = attribution;
        if (engine is not null) Engine = engine;
    }

    /// <summary>The desktop clients (a fresh read of the profile file), the default consent and nothing waiting.</summary>
    public static void UseDesktop()
    {
        Flush();
        Game = new DesktopGameAnalyticsClient();
        App = new DesktopAppAnalyticsClient();
        Attribution = new DesktopAttributionClient();
        Engine = new DesktopEngineAnalyticsService();
        ResetGate();
    }

    /// <summary>No client at all (tests that do not look at the outside analytics).</summary>
    public static void UseNone()
    {
        Flush();
        Game = none; App = none; Attribution = none; Engine = none;
        ResetGate();
    }

    private static void ResetGate()
    {
        Consent = DefaultConsent;
        waiting.Clear();
        overflowReported = false;
    }

    private sealed class NoAnalyticsClients : IGameAnalyticsClient, IAppAnalyticsClient, IAttributionClient, IEngineAnalyticsService
    {
        public void EnableAutoTrack(int eventFlags) { }
        public void CalibrateTime(string ntpHost) { }
        public void Login(string accountId) { }
        public void Track(string eventName, AnalyticsProperties? properties) { }
        public void TrackFirst(string eventName, AnalyticsProperties? properties, string? checkId) { }
        public AnalyticsProperties GetSuperProperties() => new();
        public void SetSuperProperties(AnalyticsProperties properties) { }
        public void UserSet(AnalyticsProperties properties) { }
        public void UserSetOnce(AnalyticsProperties properties) { }
        public void UserAdd(string key, double amount) { }
        public void LogEvent(string eventName, AnalyticsProperties? parameters) { }
        public void SendCustomEvent(string eventName, string? data) { }
        public void SendPurchaseEvent(string name, double price) { }
        public int CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => 0;
    }

    // ------------------------------------------------------------------ values

    internal static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case DateTime t: w.WriteStringValue(t.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case JsonElement j: j.WriteTo(w); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>A value as the text the intake's flat properties take.</summary>
    internal static string? Text(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        DateTime t => t.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable and not string => JsonOf(value),
        _ => value.ToString(),
    };

    /// <summary>A map or value as JSON ("null" for none).</summary>
    public static string JsonOf(object? value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (value is IEnumerable<KeyValuePair<string, object?>> map)
            {
                w.WriteStartObject();
                foreach (var (k, v) in map) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
            }
            else WriteValue(w, value);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
