using Zarvo.Framework.Services.Analytics;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>The interface and funnel events as the HUD tests read them, from a recording analytics service.</summary>
public static class ServiceEvents
{
    public static RecordingAnalyticsAdapter Recorder { get; private set; } = new();

    public static RecordingAnalyticsAdapter Start() => Recorder = RecordingAnalyticsAdapter.Install();

    /// <summary>"screen/button" for the UI events, "hype:type/step" for the announcement's.</summary>
    public static List<string> Ui => Recorder.Events.Where(e => e.Name is "ui" or "vovid_hype")
        .Select(e => e.Name == "ui" ? e["screen"] + "/" + e["type"] : "hype:" + e["type"] + "/" + e["step"]).ToList();

    /// <summary>"event/step" for the live-event funnel.</summary>
    public static List<string> Funnel => Recorder.Named("event_funnel").Select(e => e["event_name"] + "/" + e["step"]).ToList();
}
