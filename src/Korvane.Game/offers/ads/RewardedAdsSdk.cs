namespace Zarvo.Korvane;

/// <summary>One mediation adapter's state at the end of the ads SDK's start: 0 not ready, 1 initialised.</summary>
public readonly record struct AdAdapterStatus(string Name, int State);

/// <summary>
/// What the game uses of a mobile ads SDK with mediation: its start with the test devices, loading a rewarded ad for
/// an ad unit, and a main-thread executor. Every callback may come from any thread; the paid report stays there.
/// </summary>
public interface IRewardedAdsSdk
{
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds);
    void Initialize(Action<IReadOnlyList<AdAdapterStatus>> onComplete);
    /// <summary>Loads one rewarded ad; the answer is the ad, or null with the error text (null: the SDK gave none).</summary>
    void LoadRewardedAd(string adUnitId, Action<IRewardedAdHandle?, string?> onLoaded);
    /// <summary>Runs the action on the main thread.</summary>
    void RunOnMainThread(Action action);
}

/// <summary>One loaded rewarded ad of the SDK, shown at most once.</summary>
public interface IRewardedAdHandle
{
    bool CanShowAd();
    /// <summary>Shows the ad; the handler runs when the player earned the reward.</summary>
    void Show(Action onUserEarnedReward);
    string MediationAdapterClassName { get; }
    event Action? OnAdFullScreenContentOpened;
    event Action<string>? OnAdFullScreenContentFailed;
    event Action? OnAdFullScreenContentClosed;
    /// <summary>The ad's value in micro-units and its currency code; raised on the SDK's own thread.</summary>
    event Action<long, string>? OnAdPaid;
    void Destroy();
}
