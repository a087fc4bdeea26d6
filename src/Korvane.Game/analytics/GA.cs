namespace Zarvo.Framework.Services.Analytics;

/// <summary>The in-house analytics client's configuration, as far as its adapter fills it.</summary>
public sealed class GAConfig
{
    public bool DebugMode = true;
    public string? UserUniqueId;
    public string? IDFA;
    public string? ApplicationId;
    public string? ApplicationVersion;
    public int bufferType;
    public readonly Dictionary<string, Func<string>> PayloadAdditions = new(StringComparer.Ordinal);
}

/// <summary>
/// The in-house analytics client's facade. The game installs no client: no configuration is ever valid, nothing is
/// pending, and every call does nothing.
/// </summary>
public static class GA
{
    public static bool IsValidConfig(GAConfig? config) => false;
    public static void Init(GAConfig config) { _ = config; }
    public static bool HasPendingEvents => false;
    public static void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public static void TrackRevenue(int amount, Dictionary<string, string>? parameters) { }
    public static object? CreateServerRevenueEvent(int amount, Dictionary<string, string>? parameters) => null;
    public static void TrackAttribution(string? data, string? advertisingId, string? userId) { }
    public static void DestroyAnalyticsData() { }
}
