using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Local notifications. The desktop schedules none, so there is nothing to clear and no launch from one.</summary>
public sealed class VxNotifications
{
    public void ClearAllNotifications() { }

    /// <summary>What a start from a tapped notification does; a desktop start never comes from one.</summary>
    public void HandleLaunch() => EngineLog.Debug("[Notifications] No local notifications on this platform.");
}
