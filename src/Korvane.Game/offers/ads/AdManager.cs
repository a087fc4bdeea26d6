using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>How one rewarded-video show ended.</summary>
public enum ShowResult { Failed = 0, Closed = 1, Finished = 2 }

/// <summary>
/// The rewarded-video pool: keeps <see cref="MinRewardedAdCount"/> ads of one ad unit loaded, refills them every few
/// minutes and after each show, drops ads too old to show, and turns the SDK's events into one result per show. Only
/// the earned-reward event pays; one show runs at a time.
/// </summary>
public sealed class AdManager : GamixSingelton<AdManager>
{
    public const string _adUnitId_Unknown = "unexpected_platform";
    /// <summary>The SDK's public test units (its documented sample units).</summary>
    public const string _adUnitId_Android_Dev = "ca-app-pub-3940256099942544/5224354917";
    public const string _adUnitId_iOS_Dev = "ca-app-pub-3940256099942544/1712485313";
    /// <summary>The settings keys of the production units and the test devices (account data; empty unless supplied).</summary>
    public const string AdUnitAndroidSetting = "ads_unit_android", AdUnitIosSetting = "ads_unit_ios", TestDevicesSetting = "ads_test_device_ids";
    public const double AdShowingHoldSeconds = 2;

    /// <summary>The SDK the next manager uses (the fake provider unless a test sets another).</summary>
    public static Func<IRewardedAdsSdk> CreateSdk = static () => new FakeRewardedAdsSdk();

    private Action<ShowResult>? _callback;
    public int MinRewardedAdCount { get; private set; } = 3;
    private int _checkIntervalMinutes = 5;
    private DateTime _nextCheckTime;
    public bool Inited { get; private set; }
    private bool _initStarted;
    private bool _adShowing;
    private DateTime? _clearAdShowingAt;
    private string _rewardedAdUnitId = "";
    private readonly List<MyRewardedAd> _rewardedAds = new();
    private bool _rewardAvailable, _adOpened;
    private IRewardedAdsSdk? _sdk;

    /// <summary>Raised whenever the pool changes (an ad loaded or closed).</summary>
    public event Action? OnAdStatusChanged;

    public IRewardedAdsSdk Sdk => _sdk ??= CreateSdk();
    public bool AdShowing => _adShowing;
    public int PoolCount => _rewardedAds.Count;
    public int CheckIntervalMinutes => _checkIntervalMinutes;
    public string RewardedAdUnitId => _rewardedAdUnitId;

    public static string ProductionUnit() => KorvaneSettings.Current.Get(AdUnitAndroidSetting, "");

    protected override void Awake()
    {
        base.Awake();
        SceneNode.DontDestroyOnLoad(Node);
        _rewardedAdUnitId = ProductionUnit();
        TimerService.AdShowing = static () => WeakInstance?.AdShowing ?? false;
    }

    protected override void Start() => Init(3, 5);

    protected override void Update()
    {
        if (_clearAdShowingAt is { } at && VxDate.UtcNow >= at) { _adShowing = false; _clearAdShowingAt = null; }
        if (Sdk is FakeRewardedAdsSdk fake) fake.Tick();
        CheckRewardedAds(false);
    }

    /// <summary>Raises the pool size and check interval (never lowers them) and starts the SDK once.</summary>
    public void Init(int count, int minutes)
    {
        MinRewardedAdCount = Math.Max(MinRewardedAdCount, count);
        _checkIntervalMinutes = Math.Max(_checkIntervalMinutes, minutes);
        if (Inited || _initStarted) return;
        _initStarted = true;
        var ids = KorvaneSettings.Current.Get(TestDevicesSetting, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Sdk.SetRequestConfiguration(ids);
        OnAdStatusChanged += VxAds.CallRewardedVideoLoaded;
        Sdk.Initialize(InitComplete);
    }

    private void InitComplete(IReadOnlyList<AdAdapterStatus> adapters)
    {
        foreach (var a in adapters)
            EngineLog.Info("[广告] Adapter: " + a.Name + (a.State == 1 ? " is initialized." : " not ready."));
        Sdk.RunOnMainThread(() =>
        {
            Inited = true;
            CheckRewardedAds(true);
        });
    }

    /// <summary>Drops timed-out ads and refills the pool; unforced, at most once per interval.</summary>
    public void CheckRewardedAds(bool forced)
    {
        if (!Inited) return;
        var now = VxDate.UtcNow;
        if (!forced && now < _nextCheckTime) return;
        for (int i = _rewardedAds.Count - 1; i >= 0; i--)
        {
            var ad = _rewardedAds[i];
            if (ad.IsReady() && now >= ad.TimeoutTime) RemoveAd(ad);
        }
        while (_rewardedAds.Count < MinRewardedAdCount)
        {
            var ad = new MyRewardedAd(Sdk, _rewardedAdUnitId);
            Attach(ad);
            _rewardedAds.Add(ad);
            ad.Load();
        }
        _nextCheckTime = now.AddMinutes(_checkIntervalMinutes);
    }

    public bool IsReady()
    {
        if (!Inited) return false;
        foreach (var ad in _rewardedAds) if (ad.IsReady()) return true;
        return false;
    }

    /// <summary>Shows the first ready ad; the callback hears exactly one result. A show while one runs is refused at once.</summary>
    public bool ShowAd(Action<ShowResult> callback)
    {
        if (_callback is not null || _adOpened)
        {
            callback(ShowResult.Failed);
            return false;
        }
        _callback = callback;
        MyRewardedAd? first = null;
        foreach (var ad in _rewardedAds) if (ad.IsReady()) { first = ad; break; }
        if (first is not null && Inited && first.Show())
        {
            _adShowing = true;
            _clearAdShowingAt = null;
            return true;
        }
        NotifyRewardedAdResult(ShowResult.Failed);
        return false;
    }

    /// <summary>A show is running (asked for and not yet answered).</summary>
    public bool ShowInProgress => _callback is not null;

    public void NotifyAdsState() => OnAdStatusChanged?.Invoke();

    private void NotifyRewardedAdResult(ShowResult result)
    {
        if (_callback is { } cb)
        {
            EngineLog.Info("[广告] NotifyAdResult " + result);
            _callback = null;
            cb(result);
        }
        _rewardAvailable = false;
        _adOpened = false;
    }

    public void ClearAdAndReload()
    {
        for (int i = _rewardedAds.Count - 1; i >= 0; i--) RemoveAd(_rewardedAds[i]);
        CheckRewardedAds(true);
    }

    public bool IsDebugAdUnit() => _rewardedAdUnitId is _adUnitId_Android_Dev or _adUnitId_iOS_Dev;
    public void SwitchDebugAdUnit(bool debug) => _rewardedAdUnitId = debug ? _adUnitId_Android_Dev : ProductionUnit();

    /// <summary>Consent is the SDK's own matter on this platform.</summary>
    public void SetGDPRConstent(bool consent) { }

    public void Dispose()
    {
        OnAdStatusChanged -= VxAds.CallRewardedVideoLoaded;
        for (int i = _rewardedAds.Count - 1; i >= 0; i--) RemoveAd(_rewardedAds[i]);
    }

    protected override void OnDestroy()
    {
        Dispose();
        base.OnDestroy();
    }

    private void Attach(MyRewardedAd ad)
    {
        ad.OnAdLoaded += Loaded;
        ad.OnAdFailedToLoad += FailedToLoad;
        ad.OnAdOpening += Opening;
        ad.OnUserEarnedReward += Earned;
        ad.OnAdFailedToShow += FailedToShow;
        ad.OnAdClosed += Closed;
    }

    private void RemoveAd(MyRewardedAd ad)
    {
        _rewardedAds.RemoveAll(a => a.ID == ad.ID);
        ad.OnAdLoaded -= Loaded;
        ad.OnAdFailedToLoad -= FailedToLoad;
        ad.OnAdOpening -= Opening;
        ad.OnUserEarnedReward -= Earned;
        ad.OnAdFailedToShow -= FailedToShow;
        ad.OnAdClosed -= Closed;
        ad.Dispose();
    }

    private void Loaded(MyRewardedAd ad)
    {
        EngineLog.Info("[广告] 获取新广告 , 中介: " + ad.GetMediationAdapterClassName());
        NotifyAdsState();
    }

    private void FailedToLoad(MyRewardedAd ad, string cls, string error)
    {
        EngineLog.Warning("[广告] Load Ad Failed - " + cls + " : " + error);
        ThinkingAnalyticsCustom.TrackAdFailedToLoad(cls, error);
        RemoveAd(ad);
    }

    private void Opening(MyRewardedAd ad)
    {
        EngineLog.Info("[广告] 广告播放");
        _adOpened = true;
        // Some networks pay on opening; here only the earned-reward event pays, so a closed-early video never does.
    }

    private void Earned(MyRewardedAd ad)
    {
        EngineLog.Info("[广告] 获得奖励");
        _rewardAvailable = true;
    }

    private void FailedToShow(MyRewardedAd ad, string message)
    {
        EngineLog.Warning("[广告] Show Ad Failed : " + message);
        ThinkingAnalyticsCustom.TrackAdFailedToShow(message);
        RemoveAd(ad);
        _adShowing = false;
        NotifyRewardedAdResult(ShowResult.Failed);
        CheckRewardedAds(true);
    }

    private void Closed(MyRewardedAd ad)
    {
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[广告] 关闭事件 - 是否有奖励:{0}", _rewardAvailable));
        bool earned = _rewardAvailable;
        RemoveAd(ad);
        NotifyRewardedAdResult(earned ? ShowResult.Finished : ShowResult.Closed);
        NotifyAdsState();
        CheckRewardedAds(true);
        _clearAdShowingAt = VxDate.UtcNow.AddSeconds(AdShowingHoldSeconds);
    }
}
