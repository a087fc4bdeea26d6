/*
 * Wraps one SDK ad handle for the pool in AdManager, which creates it, subscribes to its events,
 * calls Load once and later Show. The load answer stores the handle and hooks its events; each of
 * these except the paid report is passed on through the SDK's RunOnMainThread. When the ad fails
 * or closes, the pool unsubscribes, calls Dispose and loads a new one in its place.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// One pooled rewarded ad: loads once, is shown at most once, times out 50 minutes after loading. The SDK's events
/// reach the game on the main thread, except the paid report, which only logs and reports the ad's value.
/// </summary>
public sealed class MyRewardedAd
{
    public const int TimeoutMinutes = 50;

    private readonly IRewardedAdsSdk sdk;
    private IRewardedAdHandle? _rewardedAd;
    private bool _isLoaded;

    public event Action<MyRewardedAd>? OnAdLoaded, OnAdOpening, OnUserEarnedReward, OnAdClosed;
    public event Action<MyRewardedAd, string, string>? OnAdFailedToLoad;
    public event Action<MyRewardedAd, string>? OnAdFailedToShow;

    /// <summary>
    /// AdManager.RemoveAd finds the pool entry to drop by this value.
    /// </summary>
    public string ID { get; } = Guid.NewGuid().ToString();
    public string RewardedAdUnitId { get; }
    /// <summary>
    /// Set by Show and cleared only by Dispose, so a closed ad does not become ready again.
    /// </summary>
    public bool Playing { get; private set; }
    /// <summary>
    /// Holds the default DateTime until a load succeeds, so AdManager tests IsReady before
    /// comparing it. An ad loaded at 12:00 gets 12:50 and is dropped by the first pool check at or
    /// after that time.
    /// </summary>
    public DateTime TimeoutTime { get; private set; }
    public bool IsLoaded => _isLoaded;

    public MyRewardedAd(IRewardedAdsSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        RewardedAdUnitId = adUnitId;
    }

    public void Load() => sdk.LoadRewardedAd(RewardedAdUnitId, OnLoadAnswer);

    private void OnLoadAnswer(IRewardedAdHandle? ad, string? error)
    {
        if (ad is null || error is not null)
        {
            string text = error ?? "广告为空";
            EngineLog.Warning("[广告] 加载失败: " + text);
            // No handle is stored on this path, so the name reported is "No RewardAD".
            string cls = GetMediationAdapterClassName();
            sdk.RunOnMainThread(() => OnAdFailedToLoad?.Invoke(this, cls, text));
            return;
        }
        _rewardedAd = ad;
        EngineLog.Info("[广告] 加载成功");
        sdk.RunOnMainThread(() =>
        {
            _isLoaded = true;
            TimeoutTime = VxDate.UtcNow.AddMinutes(TimeoutMinutes);
            OnAdLoaded?.Invoke(this);
        });
        ad.OnAdPaid += Paid;
        ad.OnAdFullScreenContentOpened += Opened;
        ad.OnAdFullScreenContentFailed += FailedToShow;
        ad.OnAdFullScreenContentClosed += Closed;
    }

    public bool IsReady() => _rewardedAd is { } ad && ad.CanShowAd() && !Playing;

    public bool Show()
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd() || Playing)
        {
            EngineLog.Info("[广告] 无法播放");
            return false;
        }
        EngineLog.Info("[广告] Show, 中介:" + GetMediationAdapterClassName());
        // Set before the SDK call because the SDK may raise its failed or closed event inside
        // ad.Show, and the pool then disposes this ad before the call returns. True therefore
        // means the show was requested; its outcome arrives through the events.
        Playing = true;
        ad.Show(EarnedReward);
        return true;
    }

    private void EarnedReward()
    {
        EngineLog.Info("[广告] 获得广告");
        sdk.RunOnMainThread(() => OnUserEarnedReward?.Invoke(this));
    }

    private void Opened()
    {
        EngineLog.Info("[广告] 开始展示");
        sdk.RunOnMainThread(() => OnAdOpening?.Invoke(this));
    }

    private void FailedToShow(string message)
    {
        EngineLog.Info("[广告] 展示失败 " + message);
        sdk.RunOnMainThread(() => OnAdFailedToShow?.Invoke(this, message));
    }

    private void Closed()
    {
        EngineLog.Info("[广告] 关闭广告");
        sdk.RunOnMainThread(() => OnAdClosed?.Invoke(this));
    }

    /// <summary>Runs wherever the SDK reports it: logs and hands the value to the revenue events (which post themselves on).</summary>
    private void Paid(long micros, string currency)
    {
        string cls = GetMediationAdapterClassName();
        // The SDK reports millionths of a currency unit: 12,000 micros is logged as 0.012.
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[广告] 中介:{0}, 广告价值:{1}, 价值货币:{2}", cls, micros / 1_000_000.0, currency));
        var value = new AdValue(micros, "estimated", currency);
        ThinkingAnalyticsCustom.FirebaseTrack_AdValue(value, cls);
        ThinkingAnalyticsCustom.FirebaseTrack_tROAS(value, cls);
    }

    public string GetMediationAdapterClassName()
    {
        if (_rewardedAd is not { } ad) return "No RewardAD";
        try { return ad.MediationAdapterClassName; }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { return "GetAdapterCls Failed"; }
    }

    public bool IsApplovin() => GetMediationAdapterClassName().Contains("applovin", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        // Unhooking before Destroy keeps later handle events from reaching this ad. Clearing the
        // field makes a second call harmless and IsReady false.
        if (_rewardedAd is { } ad)
        {
            ad.OnAdPaid -= Paid;
            ad.OnAdFullScreenContentOpened -= Opened;
            ad.OnAdFullScreenContentFailed -= FailedToShow;
            ad.OnAdFullScreenContentClosed -= Closed;
            ad.Destroy();
            _rewardedAd = null;
        }
        Playing = false;
    }
}
