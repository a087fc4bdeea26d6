using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>Told the install's total play time at its own interval.</summary>
public interface IDurationSubscriber
{
    void Notify(long ticks);
    double NotificationInterval { get; }
    DateTime LastNotificationTime { get; set; }
}

/// <summary>
/// Counts the install's total play time and tells its subscribers. Only running frames count: a paused app adds
/// nothing, and one step adds at most <see cref="MaxStepSeconds"/>, so a suspended or stalled run cannot add idle time
/// when it resumes. The total is kept in the preferences every <see cref="DataSaveInterval"/> seconds.
/// </summary>
public sealed class DurationManager
{
    public const double DataSaveInterval = 10.0;
    public const double MaxStepSeconds = 1.0;
    public const string DataKey = "DURATION_MANAGER_TOTAL_DURATION";

    private static DurationManager? _instance;
    public static DurationManager Instance => _instance ??= new DurationManager();

    /// <summary>The clock and the pause state the counter reads; tests set their own.</summary>
    internal static Func<DateTime> Now = () => Clock.UtcNow.UtcDateTime;
    internal static Func<bool> Paused = () => Application.IsPaused;

    private readonly List<IDurationSubscriber> _subscribers = new();
    private readonly List<IDurationSubscriber> _unsubscribeBuffer = new();
    private TimeSpan _totalDuration;
    private DateTime _localTime, _lastSaveTime;
    private bool _started;
    // The total's text is written here and handed on as a span: the preference keeps it in a buffer of its own.
    private readonly char[] _totalText = new char[32];

    public bool IsInitialised { get; private set; }
    public TimeSpan TotalDuration => _totalDuration;

    private DurationManager()
    {
        var text = Prefs()?.GetString(DataKey, "") ?? "";
        if (text.Length > 0 && !TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out _totalDuration))
        {
            EngineLog.Warning("[Analytics] The stored play time '" + text + "' is not a time span; counting from zero.");
            _totalDuration = TimeSpan.Zero;
        }
        if (_totalDuration < TimeSpan.Zero) _totalDuration = TimeSpan.Zero;
    }

    private static IPersistencyService? Prefs()
    {
        try { return ServiceLocator.Instance.TryGetService<IPersistencyService>(); }
        catch (Exception) { return null; }
    }

    /// <summary>The three play-time milestones, once per run after the data load.</summary>
    public void Initialize()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Subscribe(new First20Minutes());
        Subscribe(new First40Minutes());
        Subscribe(new First60Minutes());
    }

    public void Subscribe(IDurationSubscriber subscriber)
    {
        if (!_subscribers.Contains(subscriber)) _subscribers.Add(subscriber);
    }

    public void UnSubscribe(IDurationSubscriber subscriber)
    {
        if (_subscribers.Contains(subscriber) && !_unsubscribeBuffer.Contains(subscriber)) _unsubscribeBuffer.Add(subscriber);
    }

    public static void Warn(string text) { _ = text; }

    /// <summary>Once a frame after the boot and the data load.</summary>
    public static void Update() => Instance.Step();

    private void Step()
    {
        var now = Now();
        if (!_started)
        {
            _started = true;
            _localTime = _lastSaveTime = now;
        }
        var step = now - _localTime;
        _localTime = now;
        if (Paused() || step < TimeSpan.Zero) step = TimeSpan.Zero;
        else if (step > TimeSpan.FromSeconds(MaxStepSeconds)) step = TimeSpan.FromSeconds(MaxStepSeconds);
        _totalDuration += step;

        try { NotifySubscribers(); }
        finally
        {
            if ((now - _lastSaveTime).TotalSeconds >= DataSaveInterval || now < _lastSaveTime)
            {
                _lastSaveTime = now;
                if (_totalDuration.TryFormat(_totalText, out int length, "c", CultureInfo.InvariantCulture))
                    Prefs()?.SetText(DataKey, _totalText.AsSpan(0, length));
            }
            foreach (var s in _unsubscribeBuffer) _subscribers.Remove(s);
            _unsubscribeBuffer.Clear();
        }
    }

    private void NotifySubscribers()
    {
        var now = Now();
        for (int i = 0; i < _subscribers.Count; i++)
        {
            var s = _subscribers[i];
            if ((now - s.LastNotificationTime).TotalMilliseconds < s.NotificationInterval) continue;
            s.LastNotificationTime = now;
            s.Notify(_totalDuration.Ticks);
        }
    }

    internal IReadOnlyList<IDurationSubscriber> Subscribers => _subscribers;

    internal static void ResetForTests()
    {
        _instance = null;
        Now = () => Clock.UtcNow.UtcDateTime;
        Paused = () => Application.IsPaused;
    }
}

/// <summary>A play-time milestone sent once, within the first two days of the install.</summary>
public abstract class PlayTimeMilestone : IDurationSubscriber
{
    public double NotificationInterval { get; } = 1000;
    public DateTime LastNotificationTime { get; set; } = DateTime.MinValue;
    public abstract double Duration { get; }
    protected abstract string EventName { get; }
    protected abstract bool Sent { get; set; }

    /// <summary>Days since the install's first session by the device clock.</summary>
    public static double DaysSinceFirstSession()
    {
        long now = Clock.UtcNow.ToUnixTimeSeconds();
        int seconds = unchecked((int)(now - (long)InnerMetrics.FirstSession.m_timestamp));
        return seconds / 86400.0;
    }

    public void Notify(long ticks)
    {
        double d = DaysSinceFirstSession();
        if (d < 0) return;
        if (d > 2)
        {
            DurationManager.Instance.UnSubscribe(this);
            return;
        }
        if (TimeSpan.FromTicks(ticks).TotalMinutes < Duration) return;
        if (!Sent)
        {
            try { VxServices.TryGetAnalytics()?.TrackEvent(EventName, new Dictionary<string, string>()); }
            catch (Exception e) { EngineLog.Exception(e, "DurationManager"); }
            Sent = true;
        }
        DurationManager.Instance.UnSubscribe(this);
    }
}

public sealed class First20Minutes : PlayTimeMilestone
{
    public override double Duration => 19.0;
    protected override string EventName => "event_minutes_19";
    protected override bool Sent { get => InnerMetrics.EventSent19Minutes; set => InnerMetrics.EventSent19Minutes = value; }
}

public sealed class First40Minutes : PlayTimeMilestone
{
    public override double Duration => 40.0;
    protected override string EventName => "event_minutes_40";
    protected override bool Sent { get => InnerMetrics.EventSent40Minutes; set => InnerMetrics.EventSent40Minutes = value; }
}

public sealed class First60Minutes : PlayTimeMilestone
{
    public override double Duration => 60.0;
    protected override string EventName => "event_minutes_60";
    protected override bool Sent { get => InnerMetrics.EventSent60Minutes; set => InnerMetrics.EventSent60Minutes = value; }
}
