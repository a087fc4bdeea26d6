namespace Zarvo.Korvane;

public sealed partial class ThinkingAnalyticsCustom
{
    /// <summary>An app-analytics once-event named by the caller (the level's points reaching the growth threshold sends one).</summary>
    public static void SendAppEvent(string name) => FirebaseTrackEvent(name);
}
