namespace Zarvo.Korvane;

public static partial class iOS14TrackingPopupManager
{
    /// <summary>The trigger calls (stand-in: recorded; the privacy subsystem shows the pre-prompt).</summary>
    public static readonly FeatureCallLog Triggers = new();

    /// <summary>The trigger name reported with the prompt's analytics.</summary>
    public static string AnalyticEventInfo { get; private set; } = "";

    public static void SetAnalyticEventInfo(string text, bool retrigger)
    {
        AnalyticEventInfo = text ?? "";
        Triggers.Record("Info " + AnalyticEventInfo + (retrigger ? " again" : ""));
    }

    public static void FirstRegular_Trigger(bool firstLaunch) => Triggers.Record("FirstRegular" + (firstLaunch ? " first launch" : ""));

    internal static void ResetTriggersForTests() { AnalyticEventInfo = ""; Triggers.Clear(); }
}
