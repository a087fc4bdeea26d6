namespace Zarvo.Korvane;

/// <summary>The rating prompt's answers as analytics events (sent only while the player allows metrics).</summary>
public static partial class Track
{
    public static void RatingPopUp_Okay() => RatingResponse("okay");
    public static void RatingPopUp_Never() => RatingResponse("never");
    public static void RatingPopUp_RemindMe() => RatingResponse("remind_me");

    private static void RatingResponse(string answer)
    {
        if (!InnerMetrics.MetricsOn) return;
        VxServices.TryGetAnalytics()?.TrackEvent("rating_response", new Dictionary<string, string> { ["response"] = answer });
    }
}
