namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the analytics error event until the analytics service exists: the event is raised locally and
/// nothing is sent anywhere.
/// </summary>
public static class AnalyticsErrorEvents
{
    /// <summary>Raised with (name, message, tag, keys) for every error event.</summary>
    public static event Action<string, string, string, IReadOnlyDictionary<string, string>?>? Sent;

    public static void Send(string name, string message, string tag, IReadOnlyDictionary<string, string>? keys)
    {
        try { Sent?.Invoke(name, message, tag, keys); } catch { /* analytics must never break error handling */ }
    }
}
