using Korvane.Engine;

namespace Zarvo.Korvane;

public static partial class ThinkingAnalyticsCustom
{
    /// <summary>
    /// An app-analytics event without data (the level's points reaching the growth threshold sends one): logged and
    /// handed to the analytics service.
    /// </summary>
    public static void SendAppEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        EngineLog.Info("[Analytics] app event " + name);
        try { VxServices.TryGetAnalytics()?.TrackEvent(name, new Dictionary<string, string>()); }
        catch (Exception e) { EngineLog.Exception(e, "ThinkingAnalyticsCustom"); }
    }
}
