namespace Zarvo.Korvane;

/// <summary>Rewarded videos. No ad network serves the desktop: none ever loads, so the listener is never called.</summary>
public static class VxAds
{
    public static bool IsInitialised { get; private set; }

    public static void Init(Action? onRewardedVideoLoaded)
    {
        _ = onRewardedVideoLoaded;
        IsInitialised = true;
    }

    internal static void ResetForTests() => IsInitialised = false;
}
