namespace Zarvo.Korvane;

/// <summary>
/// The analytics error event "game_error": raised locally and tracked through the registered analytics service
/// when there is one. It never throws: error handling must not fail on analytics.
/// </summary>
public static class AnalyticsErrorEvents
{
    /// <summary>Raised with (name, message, tag, keys) for every error event.</summary>
    public static event Action<string, string, string, IReadOnlyDictionary<string, string>?>? Sent;

    public static void Send(string name, string message, string tag, IReadOnlyDictionary<string, string>? keys)
    {
        try { Sent?.Invoke(name, message, tag, keys); } catch { /* analytics must never break error handling */ }
        try
        {
            if (VxServices.TryGetAnalytics() is not { } analytics) return;
            var data = new Dictionary<string, string> { ["name"] = name ?? "", ["message"] = message ?? "" };
            if (!string.IsNullOrEmpty(tag)) data["tag"] = tag;
            if (keys is not null) foreach (var (k, v) in keys) data[k] = v;
            analytics.TrackEvent("game_error", data);
        }
        catch { /* the same */ }
    }
}
