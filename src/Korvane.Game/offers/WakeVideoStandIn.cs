namespace Zarvo.Korvane;

/// <summary>
/// The rewarded videos that wake a sleeping creature, until an ad network serves the desktop: whether one is ready
/// and whether watching it succeeds are set here (by tests and demos); showing one answers at once. Every request is
/// recorded in <see cref="Log"/>.
/// </summary>
public static class WakeVideoStandIn
{
    public const string k_wakeTag = "wake_tortoises";

    public static readonly FeatureCallLog Log = new();

    /// <summary>A rewarded video could be shown now.</summary>
    public static Func<bool> IsReady = () => false;

    /// <summary>Whether the next video is watched to its end.</summary>
    public static bool Succeeds = true;

    /// <summary>Shows a video for the tag and answers (tag, success, data) when it ends.</summary>
    public static void Show(string tag, object? data, Action<string, bool, object?> callback)
    {
        Log.Record("Video " + tag, null);
        callback(tag, IsReady() && Succeeds, data);
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        IsReady = () => false;
        Succeeds = true;
    }
}
