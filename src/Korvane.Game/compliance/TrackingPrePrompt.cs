namespace Zarvo.Korvane;

/// <summary>
/// The pre-prompt shown before the platform's tracking question. The desktop has no tracking question, so the
/// pre-prompt never shows and never waits for the player.
/// </summary>
public static class TrackingPrePrompt
{
    /// <summary>The pre-prompt is up and waiting for the player.</summary>
    public static bool waitingForPopup => false;

    public static void Init() { }
    public static void SetAnalyticEventInfo(string trigger, bool retention) { _ = trigger; _ = retention; }
    public static void FirstRegular_Trigger(bool afterConsent) { _ = afterConsent; }
    public static void Retention_Retrigger() { }
}
