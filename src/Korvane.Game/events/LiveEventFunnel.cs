using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class VxAnalyticsHelper
{
    /// <summary>A step of the live-event funnel ("click", "pre_event", "over"): the "event_funnel" event.</summary>
    public static void SendEventFunnelEvent(string eventName, string step)
    {
        try
        {
            VxServices.TryGetAnalytics()?.TrackEvent("event_funnel", new Dictionary<string, string> { ["event_name"] = eventName ?? "", ["step"] = step ?? "" });
        }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }
}

public partial class Game
{
    /// <summary>The event button opened the live event's window (its entry popup reads it).</summary>
    public static bool TriggeredEventEntryPopup;
}
