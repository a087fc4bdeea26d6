using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The analytics "save" event (its type names what happened): logged, raised to listeners and tracked.</summary>
public static class SaveAnalytics
{
    public static event Action<string>? Sent;

    public static void SendSaveEvent(string type)
    {
        EngineLog.Info("[Analytics] save: " + type);
        try { Sent?.Invoke(type); } catch (Exception e) { EngineLog.Exception(e, "SaveAnalytics"); }
        try { VxServices.TryGetAnalytics()?.TrackEvent("save", new Dictionary<string, string> { ["type"] = type ?? "" }); }
        catch (Exception e) { EngineLog.Exception(e, "SaveAnalytics"); }
    }
}
