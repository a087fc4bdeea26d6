using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Core;

/// <summary>The server-corrected clock and the named, persisted count-down timers.</summary>
public interface ITimerService : Zarvo.Framework.Services.IService
{
    /// <summary>True without network or while the clock is stale. Time-gated rewards must not trust the clock then.</summary>
    bool isDirty { get; }
    void AddTimer(TimerData? timer, bool start);
    TimerData? GetTimer(string? id);
    void RemoveTimer(string? id);
    List<string>? GetTimerIDList();
    bool AddListener(string? id, Action<string, double, double, EnumTimerStatus>? callback);
    void RemoveListener(string? id);
    void RemoveAllListeners();
    bool HasListener(string? id);
    void StartTimer(string? id);
    void StopTimer(string? id);
    void UpdateRemoteTime();
    void UpdateRemoteTimeWithRetryReset();
    bool IsRemoteTimeDirty();
    bool IsTimerDirtyForLongEnough();
    void MarkRemoteTimeDirty();
    void MarkRemoteTimeClear();
    double RemoteLastUpdatedTime { get; }
    DateTime RemoteLastUpdatedLocalTime { get; }
    double RemoteLocalTimeDelta { get; }
    DateTime UtcNow { get; }
}

/// <summary>
/// Keeps <see cref="ServerTime"/> in step with the time endpoint and runs the named timers on that one clock. The
/// endpoint comes from <see cref="TimerServiceURL"/>; with none, a refused one, or a failed request the clock keeps the
/// device time plus the last accepted offset and reads as stale.
/// </summary>
public sealed class TimerService : ITimerService
{
    public const string PERSIST_KEY = KZConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA;
    public const int OFFLINE_BLOCKER_BUFFER_SECONDS = 60;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Offset changes above this are logged and left as a breadcrumb.</summary>
    public const double LargeJumpSeconds = 60;
    /// <summary>Offset changes above this are taken only once a second reply agrees (within <see cref="ConfirmToleranceSeconds"/>).</summary>
    public const double MaxUnconfirmedJumpSeconds = 600;
    public const double ConfirmToleranceSeconds = 5;
    /// <summary>Replies outside these Unix seconds (2020-01-01 to 2100-01-01) are refused as implausible.</summary>
    public const long MinPlausibleSeconds = 1577836800, MaxPlausibleSeconds = 4102444800;

    // The maker's time endpoints are not live; a build sets the one it uses. Empty means "no endpoint".
    public static string TimerServiceURLProd = "";
    public static string TimerServiceURLStag = "";
    public static string TimerServiceURLDev = "http://127.0.0.1:10002/";
    public static string TimerServiceURL { get; set; } = TimerServiceURLProd;

    /// <summary>Lets plain http reach a loopback endpoint in a release build (the tests' local listener).</summary>
    public static bool AllowLoopbackHttp { get; set; }

    /// <summary>The ad manager's "an ad is on screen" flag; none until the ads service exists.</summary>
    public static Func<bool>? AdShowing { get; set; }

    private readonly int[] _retryTimes = { 1, 1, 2, 3, 5, 10, 15, 30 };
    private readonly ITimerStore _store;
    private Dictionary<string, TimerData>? _timerMap;
    private List<TimerListener>? _timerListenerList;
    private Routine? _timerTasklet;
    private Routine? _retryTask;
    private bool _isMakingRequest;
    private int _retryCount;
    private double _becameDirtyAt = double.NaN;
    private double? _pendingJumpDelta;
    private string? _refusedUrl;
    private LogWriter _log = VxLogger.GetLogWriter(nameof(TimerService));

    public TimerService(ITimerStore? store = null)
    {
        _store = store ?? new PreferencesTimerStore();
        ServerTime.MarkStale();
    }

    /// <summary>Checks each reply before it is trusted (the REST layer's signature check goes here).</summary>
    public ITimeReplyVerifier? ReplyVerifier { get; set; }

    public bool isRetrying => _retryTask is not null;
    public bool IsMakingRequest => _isMakingRequest;
    public bool IsTracking => _timerTasklet is { IsRunning: true };

    // ------------------------------------------------------------------ service steps

    public void Wake()
    {
        _log = VxLogger.GetLogWriter(nameof(TimerService));
        _timerMap ??= new Dictionary<string, TimerData>();
        _timerListenerList ??= new List<TimerListener>();
    }

    /// <summary>The container's wake-up: the same as <see cref="Wake"/>.</summary>
    public void Awake() => Wake();

    public void Start() => ReadFromDisk();

    public void Destroy()
    {
        if (_timerTasklet is not null) SceneAttachment.KillTasklet(_timerTasklet);
        _timerTasklet = null;
        if (_retryTask is not null) SceneAttachment.KillTasklet(_retryTask);
        _retryTask = null;
    }

    private Dictionary<string, TimerData> Map => _timerMap ??= new Dictionary<string, TimerData>();
    private List<TimerListener> Listeners => _timerListenerList ??= new List<TimerListener>();

    // ------------------------------------------------------------------ clock

    public bool isDirty => Network.Reachability == NetworkReachability.NotReachable || ServerTime.IsStale;

    /// <summary>
    /// <see cref="isDirty"/>, except that it reads false while an ad is on screen. For screens that should not flash
    /// an offline blocker over an ad; never for deciding whether a timed reward may be paid.
    /// </summary>
    public bool isDirtyOutsideAd => isDirty && !(AdShowing?.Invoke() ?? false);

    public DateTime UtcNow => ServerTime.UtcNow.UtcDateTime;
    public double RemoteLastUpdatedTime { get; private set; }
    public DateTime RemoteLastUpdatedLocalTime { get; private set; }
    public double RemoteLocalTimeDelta => ServerTime.OffsetSeconds;

    public bool IsRemoteTimeDirty() => ServerTime.IsStale;
    public void MarkRemoteTimeDirty() => ServerTime.MarkStale();
    public void MarkRemoteTimeClear() => ServerTime.MarkFresh();

    public bool IsTimerDirtyForLongEnough() => TimerDirtyFor() > OFFLINE_BLOCKER_BUFFER_SECONDS;

    /// <summary>Seconds since the first query that found the clock dirty; 0 while it is clean.</summary>
    public float TimerDirtyFor()
    {
        if (!isDirty)
        {
            _becameDirtyAt = double.NaN;
            return 0;
        }
        double now = Time.RealtimeSinceStartup;
        if (double.IsNaN(_becameDirtyAt)) _becameDirtyAt = now;
        return (float)(now - _becameDirtyAt);
    }

    public void UpdateRemoteTime()
    {
        if (_retryTask is not null) return;
        RequestTime();
    }

    public void UpdateRemoteTimeWithRetryReset()
    {
        if (_retryTask is not null)
        {
            SceneAttachment.KillTasklet(_retryTask);
            _retryTask = null;
            _retryCount = 0;
        }
        RequestTime();
    }

    /// <summary>Whether a time request may go to the URL: https, or plain http only in developer builds and to loopback when allowed.</summary>
    public static bool IsAllowedEndpoint(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "no time endpoint is set"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "the time endpoint is not an absolute URL"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) { reason = "the time endpoint must use https"; return false; }
        if (Application.IsDevelopmentBuild) return true;
        if (AllowLoopbackHttp && uri.IsLoopback) return true;
        reason = "plain http is refused for the time endpoint outside developer builds";
        return false;
    }

    private void RequestTime()
    {
        if (_isMakingRequest) return;
        var url = TimerServiceURL;
        if (!IsAllowedEndpoint(url, out var reason))
        {
            // Nothing to ask: keep the device clock with the last offset, stale, and do not spin retries.
            if (_refusedUrl != url)
            {
                _refusedUrl = url;
                _log.Warning($"Server time not requested: {reason} ({url}). The clock stays on the device time with the last offset.");
            }
            ServerTime.MarkStale();
            _retryTask = null;
            return;
        }
        _refusedUrl = null;
        _isMakingRequest = true;
        WebRequestOperation op;
        try { op = WebRequest.Get(url, RequestTimeout); }
        catch (Exception e)
        {
            _isMakingRequest = false;
            ErrorReporting.RecordException("[TimerService][RequestTime] Exception", e.Message);
            OnError();
            return;
        }
        op.Completed += OnReply;
    }

    private void OnReply(WebRequestOperation op)
    {
        _isMakingRequest = false;
        switch (op.Error)
        {
            case WebError.None when op.StatusCode == 200:
                break;
            case WebError.None:
            case WebError.Http:
                OnError();      // a refused status is retried without a record
                return;
            case WebError.Timeout:
            case WebError.Aborted:
                ErrorReporting.RecordLog("Request remote time task is cancelled");
                OnError();
                return;
            case WebError.NameResolution:
                ErrorReporting.RecordLog("Got name resolution failure in request remote time function");
                OnError();
                return;
            case WebError.ConnectionFailed when op.SocketError is SocketError.NetworkDown or SocketError.NetworkUnreachable
                                                 or SocketError.ConnectionReset or SocketError.NotConnected:
                ErrorReporting.RecordLog(string.Format(CultureInfo.InvariantCulture, "Got {0} in request remote time function", op.SocketError));
                OnError();
                return;
            case WebError.ConnectionFailed when op.SocketError != SocketError.Success:
                ErrorReporting.RecordException("[TimerService][RequestTime] SocketException", op.ErrorMessage);
                OnError();
                return;
            default:
                ErrorReporting.RecordException("[TimerService][RequestTime] WebException", op.ErrorMessage);
                OnError();
                return;
        }

        if (ReplyVerifier is { } verifier && !SafeVerify(verifier, op))
        {
            ErrorReporting.RecordException("[TimerService][RequestTime] Exception", "The time reply failed verification.");
            OnError();
            return;
        }
        if (!TryReadTimestamp(op.Text, out long seconds, out var problem))
        {
            ErrorReporting.RecordException("[TimerService][RequestTime] Exception", problem);
            OnError();
            return;
        }
        OnSuccess("tSync", seconds, seconds);
    }

    private static bool SafeVerify(ITimeReplyVerifier v, WebRequestOperation op)
    {
        try { return v.Verify(op); }
        catch (Exception e) { EngineLog.Error("[TimerService] reply verifier failed: " + e.Message); return false; }
    }

    /// <summary>The reply must be a JSON object with an integer "responseTimestamp" of plausible Unix seconds.</summary>
    internal static bool TryReadTimestamp(string? body, out long seconds, out string problem)
    {
        seconds = 0;
        problem = "";
        if (string.IsNullOrWhiteSpace(body)) { problem = "The time reply is empty."; return false; }
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("responseTimestamp", out var ts)
                || ts.ValueKind != JsonValueKind.Number
                || !ts.TryGetInt64(out seconds))
            {
                problem = "The time reply has no integer responseTimestamp.";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = "The time reply is not JSON: " + e.Message;
            return false;
        }
        if (seconds < MinPlausibleSeconds || seconds > MaxPlausibleSeconds)
        {
            problem = "The time reply's responseTimestamp is implausible: " + seconds.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        return true;
    }

    private void OnSuccess(string label, long? serverSeconds, long? serverMilliseconds)
    {
        if (_retryTask is not null) SceneAttachment.KillTasklet(_retryTask);
        _retryTask = null;
        _retryCount = 0;
        _log.Info($"--------------------->>> UpdateRemoteTime.Success (i_callbackPayload:{label} - serverUTCAsS:{serverSeconds} - serverUTCAsMS: {serverMilliseconds})");
        if (serverSeconds is not { } s) return;

        var device = Clock.UtcNow;
        long deviceSeconds = device.ToUnixTimeSeconds();
        double delta = s - deviceSeconds;
        double jump = delta - ServerTime.OffsetSeconds;
        if (Math.Abs(jump) > MaxUnconfirmedJumpSeconds)
        {
            bool confirmed = _pendingJumpDelta is { } pending && Math.Abs(delta - pending) <= ConfirmToleranceSeconds;
            if (!confirmed)
            {
                // One reply is not enough to move every timed feature this far: ask again and take it when it agrees.
                _pendingJumpDelta = delta;
                var msg = $"Server time offset would jump by {jump:0} s; waiting for a second reply to confirm it.";
                _log.Warning(msg);
                ErrorReporting.RecordLog(msg);
                OnError();
                return;
            }
        }
        if (Math.Abs(jump) > LargeJumpSeconds)
        {
            var msg = $"Server time offset jumped by {jump:0} s (from {ServerTime.OffsetSeconds:0} to {delta:0}).";
            _log.Warning(msg);
            ErrorReporting.RecordLog(msg);
        }
        _pendingJumpDelta = null;
        RemoteLastUpdatedTime = s;
        RemoteLastUpdatedLocalTime = device.UtcDateTime;
        ServerTime.ApplyServerUnixSeconds(s);
        _log.Info($"--------------------->>> UpdateRemoteTime.Success (RemoteLastUpdatedTime:{s} -- RemoteLocalTimeDelta:{ServerTime.OffsetSeconds} -- Calculated.UtcNow:{ServerTime.UtcNow.ToUnixTimeSeconds()} -- DateTime.UtcNow{deviceSeconds})");
    }

    private void OnError()
    {
        ServerTime.MarkStale();
        if (_retryTask is not null) SceneAttachment.KillTasklet(_retryTask);
        _retryTask = null;
        _retryTask = SceneAttachment.AttachTasklet(Retry());
    }

    /// <summary>The wait before the next retry, in seconds of real time.</summary>
    public int NextRetryWait => _retryTimes[Math.Clamp(_retryCount, 0, _retryTimes.Length - 1)];

    private IEnumerator Retry()
    {
        yield return new WaitForSecondsRealtime(NextRetryWait);
        if (_isMakingRequest) yield break;
        _retryCount = Math.Clamp(_retryCount + 1, 0, _retryTimes.Length - 1);
        bool failed = false;
        try { RequestTime(); }
        catch (Exception e)
        {
            ErrorReporting.RecordException("[TimerService][Retry]", e.Message);
            failed = true;
        }
        if (failed) OnError();
    }

    // ------------------------------------------------------------------ timers

    public void AddTimer(TimerData? timer, bool start)
    {
        if (timer is null || string.IsNullOrEmpty(timer.ID) || Map.ContainsKey(timer.ID)) return;
        Map[timer.ID] = timer;
        if (start) StartTimer(timer.ID);
        else PersistToDisk();
    }

    public TimerData? GetTimer(string? id)
    {
        if (id is null || !Map.TryGetValue(id, out var t)) return null;
        // Only a running timer counts down; a stopped one keeps its values rather than expiring against a start it never had.
        if (!t.RemoteSyncFlag && t.Status == EnumTimerStatus.STARTED) Recompute(t);
        return t;
    }

    /// <summary>Remaining whole seconds from the timer's end against the server-corrected clock; expired at 0.</summary>
    private static void Recompute(TimerData t)
    {
        double left = Math.Truncate((t.EndTime - ServerTime.UtcNow.UtcDateTime).TotalSeconds);
        if (left <= 0)
        {
            t.RemainingTime = 0;
            t.Status = EnumTimerStatus.EXPIRED;
        }
        else t.RemainingTime = left;
    }

    public void RemoveTimer(string? id)
    {
        if (id is null || !Map.Remove(id)) return;
        EngineLog.Debug("Timer removed: " + id);
        PersistToDisk();
    }

    public List<string>? GetTimerIDList() => Map.Count == 0 ? null : Map.Keys.ToList();

    public bool AddListener(string? id, Action<string, double, double, EnumTimerStatus>? callback)
    {
        if (callback is null || string.IsNullOrEmpty(id) || !Map.TryGetValue(id, out var t) || t.Status != EnumTimerStatus.STARTED)
            return false;
        Listeners.Add(new TimerListener(id, callback));
        t.RemainingTime = (TimerData.AsUtc(t.ActivationTime) - ServerTime.UtcNow.UtcDateTime).TotalSeconds + t.Duration;
        if (!IsTracking)
        {
            _timerTasklet = null;
            _timerTasklet = SceneAttachment.AttachTasklet(StartTimeTracking());
        }
        return true;
    }

    public void RemoveListener(string? id)
    {
        var l = Listeners;
        for (int i = l.Count - 1; i >= 0; i--)
            if (l[i].TimerID == id) l.RemoveAt(i);
    }

    public void RemoveAllListeners() => Listeners.Clear();

    public bool HasListener(string? id)
    {
        var l = Listeners;
        for (int i = 0; i < l.Count; i++)
            if (l[i].TimerID == id) return true;
        return false;
    }

    public void StartTimer(string? id)
    {
        if (string.IsNullOrEmpty(id) || !Map.TryGetValue(id, out var t)) return;
        t.ActivationTime = ServerTime.UtcNow.UtcDateTime;
        t.Status = EnumTimerStatus.STARTED;
        PersistToDisk();
    }

    public void StopTimer(string? id)
    {
        if (string.IsNullOrEmpty(id) || !Map.ContainsKey(id)) return;
        RemoveListener(id);
        RemoveTimer(id);
    }

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    // Reused by the tracking pass so that a frame with a pass allocates nothing; a pass started from inside a
    // listener's callback (a first listener added there) uses lists of its own.
    private readonly List<string> _passIds = new();
    private readonly List<TimerListener> _passListeners = new();
    private bool _inPass;

    private IEnumerator StartTimeTracking()
    {
        while (TrackingPass()) yield return OneSecond;
        _timerTasklet = null;
    }

    /// <summary>
    /// One pass: every listened timer is recomputed once from its end time against the server-corrected clock, however
    /// many listeners it has and however long the loop was held up; expired timers tell all their listeners and drop
    /// them. Returns false when no listener is left.
    /// </summary>
    private bool TrackingPass()
    {
        bool nested = _inPass;
        var ids = nested ? new List<string>() : _passIds;
        var calls = nested ? new List<TimerListener>() : _passListeners;
        _inPass = true;
        try
        {
            var l = Listeners;
            ids.Clear();
            for (int i = 0; i < l.Count; i++)
                if (!ids.Contains(l[i].TimerID)) ids.Add(l[i].TimerID);
            for (int k = 0; k < ids.Count; k++)
            {
                var id = ids[k];
                if (!Map.TryGetValue(id, out var t)) { RemoveListener(id); continue; }
                Recompute(t);
                if (t.Status != EnumTimerStatus.EXPIRED) continue;
                PersistToDisk();
                calls.Clear();
                for (int i = 0; i < l.Count; i++)
                    if (l[i].TimerID == id) calls.Add(l[i]);
                for (int i = 0; i < calls.Count; i++) Call(calls[i], id, t.Duration, 0, EnumTimerStatus.EXPIRED);
                RemoveListener(id);
            }
            if (l.Count == 0) return false;
            calls.Clear();
            calls.AddRange(l);
            for (int i = 0; i < calls.Count; i++)
            {
                // A callback earlier in this pass may have removed this listener's timer; the next pass drops it.
                var listener = calls[i];
                if (!Map.TryGetValue(listener.TimerID, out var t)) continue;
                Call(listener, t.ID, t.Duration, t.RemainingTime, t.Status);
            }
            return true;
        }
        finally
        {
            ids.Clear();
            calls.Clear();
            _inPass = nested;
        }
    }

    private static void Call(TimerListener listener, string id, double duration, double remaining, EnumTimerStatus status)
    {
        try { listener.Callback?.Invoke(id, duration, remaining, status); }
        catch (Exception e)
        {
            ErrorReporting.RecordException("[TimerService][StartTimeTracking]", e.Message, new Dictionary<string, string>
            {
                ["id"] = id,
                ["duration"] = duration.ToString(CultureInfo.InvariantCulture),
                ["remainingTime"] = remaining.ToString(CultureInfo.InvariantCulture),
                ["status"] = status.ToString(),
            });
        }
    }

    // ------------------------------------------------------------------ persistence

    private void PersistToDisk()
    {
        if (_timerMap is null) return;
        var text = _timerMap.Count == 0 ? "" : VxJson.Serialize(_timerMap.Values.ToList(), VxJsonContext.Default.ListTimerData) ?? "";
        _store.SetString(PERSIST_KEY, text, true);
    }

    private void ReadFromDisk()
    {
        _ = Map;
        if (!_store.HasKey(PERSIST_KEY)) return;
        var text = _store.GetString(PERSIST_KEY, "");
        if (string.IsNullOrEmpty(text)) return;
        _log.Info("Persisted timer management data restored from disk.");
        // Entries of the stored list may be null.
        var list = VxJson.Deserialize(text, VxJsonContext.Default.ListTimerData);
        if (list is null) return;
        foreach (var t in list)
            if (t is not null && !string.IsNullOrEmpty(t.ID) && !Map.ContainsKey(t.ID)) Map[t.ID] = t;
    }
}

/// <summary>The timers in the engine's preferences store, until the key/value persistency service takes over.</summary>
public sealed class PreferencesTimerStore : ITimerStore
{
    public bool HasKey(string key) => Preferences.HasKey(key);
    public string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public void SetString(string key, string value, bool flush)
    {
        Preferences.SetString(key, value);
        if (flush) Preferences.Save();
    }
}
