namespace Zarvo.Korvane;

/// <summary>The save store's incidents, reported as the "save" event (its type names what happened).</summary>
public static class SaveAnalytics
{
    public static void SendSaveEvent(string type) => VxAnalyticsHelper.SendSaveEvent(type);
}

/// <summary>The cloud-save funnel: what happened, on which screen, and its details when there are any.</summary>
public static class CloudSaveAnalytics
{
    /// <summary>A step of the cloud-save manager, on the screen the player is on.</summary>
    public static void Send(string type, string? details) =>
        VxAnalyticsHelper.SendCloudSaveEvent(type, VxAnalyticsHelper.GetCurrentScreenId(), string.IsNullOrEmpty(details) ? null : details, false);

    /// <summary>A step of a cloud-save screen, named by that screen.</summary>
    public static void SendOnScreen(string type, string screen, string? details) => VxAnalyticsHelper.SendCloudSaveEvent(type, screen, details, false);
}
