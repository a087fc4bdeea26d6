using System.Text.Json.Serialization;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

public enum EnumTimerStatus { STOPPED = 0, STARTED = 1, PAUSED = 2, EXPIRED = 3 }

/// <summary>One named, persisted count-down of the timer service. Times are on the server-corrected clock.</summary>
public sealed class TimerData
{
    /// <summary>For the JSON reader.</summary>
    public TimerData() { }

    public TimerData(string id, DateTime activationTime, double duration, bool remoteSyncFlag)
    {
        ID = id;
        ActivationTime = activationTime;
        Duration = duration;
        RemoteSyncFlag = remoteSyncFlag;
        Status = EnumTimerStatus.STOPPED;
    }

    public string ID { get; set; } = "";
    public DateTime ActivationTime { get; set; }
    public double RemainingTime { get; set; }
    public double Duration { get; set; }
    public EnumTimerStatus Status { get; set; }
    /// <summary>When set, reading the timer keeps the remaining time someone else set.</summary>
    public bool RemoteSyncFlag { get; set; }

    public TimeSpan TimeSinceUnlockStarted() => ServerTime.UtcNow.UtcDateTime - AsUtc(ActivationTime);

    /// <summary>The elapsed fraction (screens draw their bar as 1 minus this).</summary>
    public double GetRemainingTimePercentage() =>
        Duration > 0 && double.IsFinite(Duration) ? TimeSinceUnlockStarted().TotalSeconds / Duration : 1;

    /// <summary>The moment the timer runs out: activation plus the whole seconds of its length.</summary>
    [JsonIgnore]
    public DateTime EndTime
    {
        get
        {
            var start = AsUtc(ActivationTime);
            double d = double.IsFinite(Duration) ? Math.Max(0, Math.Truncate(Duration)) : 0;
            double room = (DateTime.MaxValue - start).TotalSeconds;
            return d >= room ? DateTime.MaxValue : start.AddSeconds(d);
        }
    }

    /// <summary>Stored dates without a zone are taken as UTC.</summary>
    internal static DateTime AsUtc(DateTime d) => d.Kind switch
    {
        DateTimeKind.Utc => d,
        DateTimeKind.Local => d.ToUniversalTime(),
        _ => DateTime.SpecifyKind(d, DateTimeKind.Utc),
    };
}

/// <summary>A per-second listener of one timer: (timer id, duration, remaining seconds, status).</summary>
public sealed class TimerListener
{
    public TimerListener() { }

    public TimerListener(string id, Action<string, double, double, EnumTimerStatus> callback)
    {
        TimerID = id;
        Callback = callback;
    }

    public string TimerID { get; set; } = "";
    public Action<string, double, double, EnumTimerStatus>? Callback { get; set; }
}

/// <summary>Where the timers are kept between runs.</summary>
public interface ITimerStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value, bool flush);
}

/// <summary>
/// Checks a time reply before its timestamp is trusted. The signed-response check of the REST layer plugs in here; until
/// then every well-formed reply from an allowed endpoint is accepted.
/// </summary>
public interface ITimeReplyVerifier
{
    bool Verify(WebRequestOperation reply);
}
