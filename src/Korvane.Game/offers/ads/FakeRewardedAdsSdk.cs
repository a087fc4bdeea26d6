using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>How the fake provider answers the next load or show.</summary>
public enum FakeAdOutcome
{
    /// <summary>The player decides in the video panel: waiting out the count-down earns the reward, closing early skips it.</summary>
    Player = 0,
    /// <summary>The panel plays to its end and closes itself: rewarded.</summary>
    Watched,
    /// <summary>The video is closed at once: no reward.</summary>
    Skipped,
    /// <summary>No ad comes back from a load.</summary>
    NoFill,
    /// <summary>The ad loads but fails to show.</summary>
    Error,
}

/// <summary>
/// Our local stand-in for the mobile ads SDK: no network, no ad account. Loads answer after a delay on the device
/// clock (the manual clock under the headless host, so runs repeat), a show opens the video panel in the window, and
/// the ad's paid report comes from a worker thread as a real SDK's does. The outcome of the next load or show comes
/// from a test's queue, else the setting "ads_outcome"; the delay and count-down from "ads_load_delay_seconds" and
/// "ads_countdown_seconds".
/// </summary>
public sealed class FakeRewardedAdsSdk : IRewardedAdsSdk
{
    public const string OutcomeSetting = "ads_outcome", LoadDelaySetting = "ads_load_delay_seconds", CountdownSetting = "ads_countdown_seconds";
    public const string AdapterName = "KorvaneLocalAdapter";
    public const double DefaultLoadDelaySeconds = 1, DefaultCountdownSeconds = 5;
    public const long PaidMicros = 12_000;

    public static readonly IReadOnlyDictionary<string, FakeAdOutcome> OutcomeNames = new Dictionary<string, FakeAdOutcome>(StringComparer.OrdinalIgnoreCase)
    {
        ["player"] = FakeAdOutcome.Player, ["watched"] = FakeAdOutcome.Watched, ["skipped"] = FakeAdOutcome.Skipped,
        ["no_fill"] = FakeAdOutcome.NoFill, ["error"] = FakeAdOutcome.Error,
    };

    /// <summary>Outcomes a test fixes, first in line first.</summary>
    public readonly Queue<FakeAdOutcome> NextOutcomes = new();

    private readonly KorvaneSettings settings;
    private readonly List<(DateTime Due, string Unit, Action<IRewardedAdHandle?, string?> Answer, bool Fill)> pendingLoads = new();
    private bool initialised;
    private Action<IReadOnlyList<AdAdapterStatus>>? initAnswer;

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = Array.Empty<string>();
    public double LoadDelaySeconds { get; set; }
    public double CountdownSeconds { get; set; }
    public int LoadsAsked { get; private set; }
    /// <summary>The panel of the show on screen, or null.</summary>
    public VideoAdPanel? OpenPanel { get; private set; }
    /// <summary>Paid reports raised, and how many came from a thread other than the main one.</summary>
    public int PaidReports, PaidReportsOffMainThread;

    /// <summary>Tests: a provider whose loads answer on the next tick, whose videos end at once, on no settings.</summary>
    internal static FakeRewardedAdsSdk Instant() => new(new KorvaneSettings(environment: static _ => null)) { LoadDelaySeconds = 0, CountdownSeconds = 0 };

    public FakeRewardedAdsSdk(KorvaneSettings? settings = null)
    {
        this.settings = settings ?? KorvaneSettings.Current;
        LoadDelaySeconds = Seconds(LoadDelaySetting, DefaultLoadDelaySeconds, 0, 120);
        CountdownSeconds = Seconds(CountdownSetting, DefaultCountdownSeconds, 0, 120);
    }

    private double Seconds(string key, double fallback, double min, double max)
    {
        var text = settings.Get(key);
        if (string.IsNullOrEmpty(text)) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        EngineLog.Warning("[Ads] The setting " + key + " = '" + text + "' is not a number of seconds from " + min + " to " + max + "; using " + fallback.ToString(CultureInfo.InvariantCulture) + ".");
        return fallback;
    }

    /// <summary>The setting's outcome (unknown text is reported and means the player's choice).</summary>
    public FakeAdOutcome SettingOutcome()
    {
        var text = settings.Get(OutcomeSetting);
        if (string.IsNullOrEmpty(text)) return FakeAdOutcome.Player;
        if (OutcomeNames.TryGetValue(text, out var o)) return o;
        EngineLog.Warning("[Ads] Unknown " + OutcomeSetting + " '" + text + "'; the player decides in the video panel.");
        return FakeAdOutcome.Player;
    }

    private FakeAdOutcome PeekOutcome() => NextOutcomes.Count > 0 ? NextOutcomes.Peek() : SettingOutcome();
    private FakeAdOutcome TakeOutcome() => NextOutcomes.Count > 0 ? NextOutcomes.Dequeue() : SettingOutcome();

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDeviceIds = testDeviceIds.ToArray();

    /// <summary>The start completes on the next tick.</summary>
    public void Initialize(Action<IReadOnlyList<AdAdapterStatus>> onComplete) => initAnswer = onComplete;

    public void LoadRewardedAd(string adUnitId, Action<IRewardedAdHandle?, string?> onLoaded)
    {
        LoadsAsked++;
        bool fill = true;
        if (PeekOutcome() == FakeAdOutcome.NoFill)
        {
            if (NextOutcomes.Count > 0) NextOutcomes.Dequeue();
            fill = false;
        }
        pendingLoads.Add((VxDate.UtcNow.AddSeconds(LoadDelaySeconds), adUnitId, onLoaded, fill));
    }

    /// <summary>True on the provider's own thread (the paid report's).</summary>
    [ThreadStatic] private static bool onSdkThread;

    /// <summary>Everything but the paid report already runs on the caller's (main) thread; the provider's own thread posts.</summary>
    public void RunOnMainThread(Action action)
    {
        if (onSdkThread) MainThread.Post(action);
        else action();
    }

    public int PendingLoads => pendingLoads.Count;

    /// <summary>Once a frame (the ad manager's update): finishes the start and the loads that are due.</summary>
    public void Tick()
    {
        if (!initialised && initAnswer is { } answer)
        {
            initialised = true;
            initAnswer = null;
            answer(new[] { new AdAdapterStatus(AdapterName, 1) });
        }
        if (pendingLoads.Count == 0) return;
        var now = VxDate.UtcNow;
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var p = pendingLoads[i];
            if (now < p.Due) continue;
            pendingLoads.RemoveAt(i--);
            if (p.Fill) p.Answer(new Ad(this), null);
            else p.Answer(null, "No fill.");
        }
    }

    private void RaisePaid(Ad ad)
    {
        // A real SDK reports the ad's value on its own thread: so does this one.
        var thread = new Thread(() =>
        {
            onSdkThread = true;
            Interlocked.Increment(ref PaidReports);
            if (!MainThread.IsCurrent) Interlocked.Increment(ref PaidReportsOffMainThread);
            ad.RaisePaid(PaidMicros, "USD");
        }) { IsBackground = true, Name = "FakeAdsPaid" };
        thread.Start();
        thread.Join();
    }

    /// <summary>One fake rewarded ad.</summary>
    private sealed class Ad(FakeRewardedAdsSdk sdk) : IRewardedAdHandle
    {
        private bool shown, destroyed;

        public string MediationAdapterClassName => AdapterName;
        public event Action? OnAdFullScreenContentOpened;
        public event Action<string>? OnAdFullScreenContentFailed;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<long, string>? OnAdPaid;

        public bool CanShowAd() => !shown && !destroyed;

        public void RaisePaid(long micros, string currency) => OnAdPaid?.Invoke(micros, currency);

        public void Show(Action onUserEarnedReward)
        {
            shown = true;
            var outcome = sdk.TakeOutcome();
            if (outcome == FakeAdOutcome.Error)
            {
                OnAdFullScreenContentFailed?.Invoke("Internal error: the video could not be shown.");
                return;
            }
            OnAdFullScreenContentOpened?.Invoke();
            void Earn()
            {
                sdk.RaisePaid(this);
                onUserEarnedReward();
            }
            switch (outcome)
            {
                case FakeAdOutcome.Skipped:
                    OnAdFullScreenContentClosed?.Invoke();
                    return;
                case FakeAdOutcome.Watched when sdk.CountdownSeconds <= 0:
                    Earn();
                    OnAdFullScreenContentClosed?.Invoke();
                    return;
            }
            sdk.OpenPanel = VideoAdPanel.Open(sdk.CountdownSeconds, autoClose: outcome == FakeAdOutcome.Watched, onCompleted: Earn, onClosed: () =>
            {
                sdk.OpenPanel = null;
                OnAdFullScreenContentClosed?.Invoke();
            });
        }

        public void Destroy() => destroyed = true;
    }
}
