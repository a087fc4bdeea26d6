using System.Globalization;
using Korvane.Engine;
using R3;

namespace Zarvo.Framework.Core;

/// <summary>Date conversions on the server-corrected clock, and the game's day tests.</summary>
public static class VxDate
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime PlayerLastLoginTime { get; set; }
    public static DateTime NextDayLoginTime { get; set; }
    public static DateTime FirstChargeClaimTime { get; set; }
    public static DateTime FirstChargeDuration { get; set; }
    public static DateTime SevenDayTaskTime { get; set; }

    /// <summary>Device now (UTC).</summary>
    public static DateTime UtcNow => Clock.UtcNow.UtcDateTime;

    /// <summary>Server now (UTC): the clock every timed feature and the daily reset run on.</summary>
    public static DateTime ServiceUtcTime => ServerTime.UtcNow.UtcDateTime;

    public static DateTime FromUnixTime(long seconds) => Epoch.AddSeconds(seconds);
    public static DateTime GetUtcTimeBySeconds(long seconds) => FromUnixTime(seconds);
    public static DateTime LocalFromUnixTime(long seconds) => ToDeviceLocal(FromUnixTime(seconds));
    public static DateTime GetLocalTimeFromUtc() => ToDeviceLocal(ServiceUtcTime);

    /// <summary>A UTC instant as the device's local date and time.</summary>
    public static DateTime ToLocal(DateTime utc) => ToDeviceLocal(utc);

    private static DateTime ToDeviceLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Clock.LocalZone), DateTimeKind.Local);

    public static bool IsTheSameDayWithUtc(DateTime date)
    {
        var now = ServiceUtcTime;
        return date.DayOfYear == now.DayOfYear && date.Year == now.Year;
    }

    public static bool IsTheSameDayWithUtc(long seconds) => IsTheSameDayWithUtc(GetUtcTimeBySeconds(seconds));

    public static long ServiceUtcStamp => (long)(ServiceUtcTime - Epoch).TotalSeconds;
    public static long GetServiceUtcStamp(int hours) => (long)(ServiceUtcTime.AddHours(hours) - Epoch).TotalSeconds;
    public static long GetServiceUtcStamp_Minutes(int minutes) => (long)(ServiceUtcTime.AddMinutes(minutes) - Epoch).TotalSeconds;
    public static long GetServiceUtcStamp_Seconds(int seconds) => (long)(ServiceUtcTime.AddSeconds(seconds) - Epoch).TotalSeconds;

    /// <summary>Whole seconds from server now to the stamp; negative when it has passed.</summary>
    public static int GetRemainingSecondsByStamp(long stamp)
    {
        var s = (FromUnixTime(stamp) - ServiceUtcTime).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(s), int.MinValue, int.MaxValue);
    }

    public static void SetLastPlayerLoginTime(long seconds) => PlayerLastLoginTime = ToDeviceLocal(FromUnixTime(seconds));
    public static void SetNextDayLoginCanClaim(long seconds) => NextDayLoginTime = FromUnixTime(seconds);
    public static void SetFirstChargeClaimTime(long seconds) => FirstChargeClaimTime = FromUnixTime(seconds);
    public static void SetFirstChargeDuration(long seconds) => FirstChargeDuration = FromUnixTime(seconds);
    public static void SetSevenDayTaskTime(long seconds) => SevenDayTaskTime = FromUnixTime(seconds);

    /// <summary>
    /// True on the first call of each server-clock UTC day for the key (and records the day); false on later calls
    /// that day. Runs on the server-corrected clock so it agrees with the daily reset.
    /// </summary>
    public static bool IsNextDay(string key)
    {
        var text = Preferences.GetString(key, "");
        if (!string.IsNullOrEmpty(text))
        {
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) seconds = 0;
            var stored = Epoch.AddSeconds(Math.Clamp(seconds, 0, 253_402_300_799L)); // up to year 9999
            var now = ServiceUtcTime;
            if (stored.Year == now.Year && stored.DayOfYear == now.DayOfYear) return false;
        }
        UpdateNextDayTime(key);
        return true;
    }

    /// <summary>Stores the start of today (server clock, 00:00 UTC) as Unix seconds under the key.</summary>
    public static void UpdateNextDayTime(string key)
    {
        var today = ServiceUtcTime.Date;
        var seconds = (long)(today - Epoch).TotalSeconds;
        Preferences.SetString(key, seconds.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}

/// <summary>Device-clock conversions to and from epoch seconds, and the shared tick sequences.</summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = VxDate.Epoch;

    private static Observable<Unit>? _intervalDay, _intervalHour, _intervalRemainTime;

    public static DateTime Now => Clock.UtcNow.UtcDateTime;
    public static DateTime GetCurrentDate() => Now;

    public static long ToEpochSeconds(DateTime date) => (long)Math.Floor((date - Epoch).TotalSeconds);
    public static DateTime FromEpochSeconds(long seconds) => Epoch.AddSeconds(seconds);
    public static long GetEpochTimestamp() => ToEpochSeconds(Now);

    [Obsolete("Use GetEpochTimestamp.")]
    public static long GetTime() => GetEpochTimestamp();

    /// <summary>Ticks once on each change of the UTC weekday, at most a second late.</summary>
    public static Observable<Unit> IntervalDay => _intervalDay ??= OnChange(() => (int)Now.DayOfWeek);

    /// <summary>Ticks once on each change of the UTC hour.</summary>
    public static Observable<Unit> IntervalHour => _intervalHour ??= OnChange(() => Now.Hour);

    /// <summary>Ticks at once for each subscriber, then every second.</summary>
    public static Observable<Unit> IntervalRemainTime => _intervalRemainTime ??=
        Observable.Interval(TimeSpan.FromSeconds(1)).Share().Prepend(Unit.Default);

    private static Observable<Unit> OnChange(Func<int> read)
    {
        int initial = read();
        return Observable.Interval(TimeSpan.FromSeconds(1))
            .Select(_ => read())
            .Prepend(initial)
            .DistinctUntilChanged()
            .Skip(1)
            .Select(_ => Unit.Default)
            .Share();
    }

    /// <summary>Drops the cached sequences; the game calls this when it (re)starts.</summary>
    public static void ResetSequences() => _intervalDay = _intervalHour = _intervalRemainTime = null;
}

/// <summary>A start/end window in 100 ns ticks of the device's UTC clock.</summary>
public sealed class VxClock
{
    public long timeStart;
    public long timeEnd;

    public VxClock() { }

    public VxClock(float seconds)
    {
        timeStart = now;
        timeEnd = timeStart + (long)(seconds * 10_000_000f);
    }

    public VxClock(long start, long end) { timeStart = start; timeEnd = end; }

    public static long now => Clock.UtcNow.UtcTicks;

    public long duration => timeEnd - timeStart;

    public int GetCyclesElapsed() => (int)MathF.Floor((float)(now - timeStart) / (float)(timeEnd - timeStart));

    public int GetRemaining() => (int)MathF.Ceiling((timeEnd - now) / 10_000_000f);

    public int GetElapsed() => (int)MathF.Ceiling((now - timeStart) / 10_000_000f);

    public bool IsDue() => now >= timeEnd;

    public void Reset()
    {
        long n = now;
        timeEnd += n - timeStart;
        timeStart = n;
    }

    /// <summary>Moves the window forward by whole lengths until now lies inside it; a window of no length stays put.</summary>
    public void ResetCycleSensitive()
    {
        long d = timeEnd - timeStart;
        if (d <= 0) return;
        long n = now;
        if (timeEnd < n)
        {
            long cycles = (n - timeEnd + d - 1) / d;
            timeEnd += cycles * d;
        }
        timeStart = timeEnd - d;
    }

    public VxClock Clone() => new(timeStart, timeEnd);
}

/// <summary>The age text of the last cloud save.</summary>
public static class TimeFormatUtils
{
    public static TimeSpan GetRelative(DateTime date) => TimeUtils.Now - date;

    public static string AsElapsed(TimeSpan span)
    {
        if (span.Days >= 1)
            return span.Days == 1 ? TermText.Get("CloudSave_LastSave_Days_Singular") : TermText.Format("CloudSave_LastSave_Days_Plural", span.Days);
        if (span.Hours < 1)
        {
            if (span.Minutes < 2)
                return span.Minutes == 1 ? TermText.Get("CloudSave_LastSave_Minutes_Singular") : TermText.Get("CloudSave_LastSave_JustNow");
            return TermText.Format("CloudSave_LastSave_Minutes_Plural", span.Minutes);
        }
        return span.Hours == 1 ? TermText.Get("CloudSave_LastSave_Hours_Singular") : TermText.Format("CloudSave_LastSave_Hours_Plural", span.Hours);
    }
}

public static class DateTimeExtensions
{
    public static long ToUnixTime(this DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(date, DateTimeKind.Unspecified), Clock.LocalZone);
        return (long)Math.Round((utc - VxDate.Epoch).TotalSeconds, MidpointRounding.ToEven);
    }

    public static DateTime GetNextWholeHour(this DateTime date) =>
        new DateTime(date.Year, date.Month, date.Day, date.Hour, 0, 0, date.Kind).AddHours(1);

    public static DateTime GetNextWholeMinute(this DateTime date) =>
        new DateTime(date.Year, date.Month, date.Day, date.Hour, date.Minute, 0, date.Kind).AddMinutes(1);
}
