using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The analytics "save" event (its type names what happened). Stand-in until the analytics wrapper lands: the
/// event is logged and raised to listeners.
/// </summary>
public static class SaveAnalytics
{
    public static event Action<string>? Sent;

    public static void SendSaveEvent(string type)
    {
        EngineLog.Info("[Analytics] save: " + type);
        try { Sent?.Invoke(type); } catch (Exception e) { EngineLog.Exception(e, "SaveAnalytics"); }
    }
}
