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

/// <summary>The analytics "cloud_save" event: its type (what happened), the screen it happened on and its details.</summary>
public static class CloudSaveAnalytics
{
    public static Func<string> CurrentScreen = () => Game.Instance?.CurrentScene.ToString() ?? "";

    public static void Send(string type, string details)
    {
        EngineLog.Info("[Analytics] cloud_save: " + type + " " + details);
        try
        {
            VxServices.TryGetAnalytics()?.TrackEvent("cloud_save", new Dictionary<string, string> { ["type"] = type, ["screen"] = CurrentScreen(), ["details"] = details ?? "" });
        }
        catch (Exception e) { EngineLog.Exception(e, "CloudSaveAnalytics"); }
    }
}
