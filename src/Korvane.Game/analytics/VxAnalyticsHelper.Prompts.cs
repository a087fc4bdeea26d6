namespace Zarvo.Korvane;

public static partial class VxAnalyticsHelper
{
    /// <summary>The preface animation began, or ended (watched to the end or skipped).</summary>
    public static void SendPrefaceAnimationEvent(bool begin, bool skip) =>
        Track("preface_animation", new Dictionary<string, string> { ["begin"] = begin ? "1" : "0", ["skip"] = skip ? "1" : "0" });

    /// <summary>The player's answer to the pre-rating prompt ("positive" or "negative").</summary>
    public static void SendPreRatingEvent(bool positive) =>
        Track("pre_rating", new Dictionary<string, string> { ["answer"] = positive ? "positive" : "negative" });

    public static void SendRatingErrorEvent(string errorType) =>
        Track("rating_error", new Dictionary<string, string> { ["type"] = errorType });
}
