/*
 * Measures time in two ways. Timer holds a float of seconds left that moves when something writes
 * it, while TimeStamp holds a fixed Unix second and works out elapsed or remaining time by reading
 * a clock at each query. Timer's values change through property setters that notify Owner, and
 * both types convert to and from save records. TimeStamp's countdown texts go through Timer's
 * static formatters, which first reduce the seconds to a whole, unsigned number. A stamp does not
 * record which clock set it, so callers must pass the same server or device choice when they read
 * it.
 */
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// A count-down in seconds that its owner advances itself (usually by the frame's delta). It may run below zero.
/// With a range, every reset draws a new length from it.
/// </summary>
public sealed class Timer
{
    public const float k_defaultTimerTime = 1.0f;

    /// <summary>
    /// Scratch buffer for both GetTimeString overloads. They clear it before use, so text left
    /// behind by a failed format does not reach the next result.
    /// </summary>
    private static readonly StringBuilder shared = new();

    /// <summary>
    /// Write through the property, even inside this class: assigning the timeLeft field directly
    /// would skip the notice to Owner.
    /// </summary>
    public float m_timeLeft { get => timeLeft; set { timeLeft = value; DrawnObject.SavedValueWritten(Owner); } }
    private float timeLeft;
    public float m_originalTime { get => originalTime; set { originalTime = value; DrawnObject.SavedValueWritten(Owner); } }
    private float originalTime;
    /// <summary>The range lengths are drawn from, or null.</summary>
    public RangeF? m_timeRange { get => timeRange; set { timeRange = value; DrawnObject.SavedValueWritten(Owner); } }
    private RangeF? timeRange;

    /// <summary>The object whose save record holds this timer: every write of the timer tells it.</summary>
    internal DrawnObject? Owner;

    public Timer() : this(k_defaultTimerTime) { }

    public Timer(float seconds) => Set(seconds);

    public Timer(float hours, float minutes, float seconds) => Set(hours * 3600f + (minutes * 60f + seconds));

    /// <summary>
    /// Two floats are the limits of a random length, not minutes and seconds: (1, 30) draws between
    /// 1 and 30 seconds.
    /// </summary>
    public Timer(float min, float max) : this(new RangeF(min, max)) { }

    public Timer(RangeF range)
    {
        // The range is kept, not just drawn from, because Reset looks for it to draw the next
        // length.
        m_timeRange = range;
        Set(range.Random);
    }

    public Timer(SaveData_Timer data) => InitFromSaveData(data);

    /// <summary>
    /// Sets both values, so the percentages start from a full timer. A stored range stays in place,
    /// and a later Reset draws from it instead of returning to this length.
    /// </summary>
    public void Set(float seconds) { GameActivity.Touch(); m_timeLeft = m_originalTime = seconds; }

    /// <summary>
    /// Draws one length without storing the range, so Reset does not pick from it later.
    /// </summary>
    public void Set(RangeF range) => Set(range.Random);

    public void SetOriginalTime(float seconds)
    {
        // A shorter length cuts the time left, but a longer one does not extend it: with 10 left,
        // 5 gives 5 left and 30 still leaves 10.
        m_originalTime = seconds;
        if (m_timeLeft > seconds) m_timeLeft = seconds;
    }

    public void Update(float dt) { GameActivity.Touch(); m_timeLeft -= dt; }

    public void Update(float dt, bool clamp)
    {
        GameActivity.Touch();
        m_timeLeft -= dt;
        if (!clamp) return;
        // The limit depends on the direction of travel: 0.5 left minus 0.8 stops at 0, and 9 left
        // of 10 with dt -3 stops at 10. A positive dt does not trim time that AddTime pushed above
        // the original length.
        if (dt > 0 && m_timeLeft < 0) m_timeLeft = 0;
        else if (dt < 0 && m_timeLeft > m_originalTime) m_timeLeft = m_originalTime;
    }

    public void AddTime(float dt) { GameActivity.Touch(); m_timeLeft += dt; }
    /// <summary>
    /// p is a fraction and is not clamped: 0.25 of a 20-second timer leaves 5.
    /// </summary>
    public void ResetToPercent(float p) { GameActivity.Touch(); m_timeLeft = m_originalTime * p; }

    public void Reset()
    {
        GameActivity.Touch();
        // Going through Set also replaces the original time, so the percentages are measured
        // against the newly drawn length.
        if (m_timeRange is { } r) Set(r.Random);
        else m_timeLeft = m_originalTime;
    }

    /// <summary>
    /// Swaps elapsed and remaining time: 3 left of 10 becomes 7, and an overrun of -2 becomes 12.
    /// </summary>
    public void Invert() { GameActivity.Touch(); m_timeLeft = m_originalTime - m_timeLeft; }
    public void TimeTravelTo(float t) { GameActivity.Touch(); m_timeLeft = t; }

    public void InitFromSaveData(SaveData_Timer data)
    {
        m_timeLeft = data.m_timeLeft;
        m_originalTime = data.m_originalTime;
        if (data.m_exists_timeRange) m_timeRange = new RangeF(data.m_timeRange.m_min, data.m_timeRange.m_max);
    }

    public SaveData_Timer GetSaveDataObject() => FillSaveData(new SaveData_Timer());

    /// <summary>The timer now, written into a record of an earlier save: every value set as a new record's would be.</summary>
    public SaveData_Timer FillSaveData(SaveData_Timer d)
    {
        d.m_timeLeft = m_timeLeft;
        d.m_originalTime = m_originalTime;
        d.m_exists_timeRange = m_timeRange is not null;
        // The record may be reused, so its range object is created just when absent, and zeros
        // overwrite old limits if the timer has no range. A reader must check m_exists_timeRange,
        // since 0 to 0 does not itself mean "none".
        d.m_timeRange ??= new SaveData_RangeF();
        (d.m_timeRange.m_min, d.m_timeRange.m_max) = m_timeRange is { } r ? (r.Min, r.Max) : (0f, 0f);
        return d;
    }

    public float OriginalTime => m_originalTime;
    public float Time => m_timeLeft;
    public float TimeLeft => m_timeLeft;
    public bool Done => m_timeLeft <= 0;
    public bool Going => m_timeLeft > 0;
    /// <summary>
    /// A fraction, not 0 to 100: 3 left of 10 gives 0.7, and an overrun gives more than 1. An
    /// original time of 0 yields NaN or infinity instead of throwing.
    /// </summary>
    public float PercentElapsed => (m_originalTime - m_timeLeft) / m_originalTime;
    public float PercentLeft => m_timeLeft / m_originalTime;

    public override string ToString() => "Timer: " + m_timeLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string GetDisplayString() => GetDisplayString(m_timeLeft, false, 3);

    /// <summary>The energy-style text of the time left; the argument is kept for callers and not used.</summary>
    public string GetDisplayString(int sections) => GetEnergyCountDownString(m_timeLeft);

    /// <summary>
    /// Drops the fraction and the sign, so 59.9 gives 59 and -5.9 gives 5; an overrun timer
    /// therefore shows the time since it ended. NaN and infinity give 0, and the cap keeps the cast
    /// within long.
    /// </summary>
    private static long Whole(double seconds) =>
        double.IsFinite(seconds) ? (long)Math.Min(Math.Abs(Math.Truncate(seconds)), long.MaxValue / 2) : 0;

    /// <summary>Always "hh:mm:ss"; hours are not limited to 23.</summary>
    public static string GetDisplayString(double seconds, bool leadingZeros, int sections)
    {
        // A section count out of range is logged and the text is still built. Neither argument
        // alters the result: 90061 seconds reads 25:01:01.
        if (sections is < 1 or > 3)
            EngineLog.Error("Timer.GetDisplayString() only handles 1-3 significant sections. You are asking for: " + sections);
        long s = Whole(seconds);
        return string.Format("{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
    }

    public static string GetDisplayString(double seconds, bool leadingZeros) => GetDisplayString(seconds, false, 3);

    /// <summary>The "hh:mm:ss" of <see cref="GetDisplayString(double, bool, int)"/> written into a buffer of at least 32 characters; the characters written.</summary>
    public static int WriteDisplayClock(Span<char> buffer, double seconds)
    {
        long s = Whole(seconds);
        // Part returns the next free index, so the last call's result is the total length. With
        // the cap in Whole, hours take at most 16 digits, making 22 characters in all.
        int n = Part(buffer, 0, s / 3600);
        buffer[n++] = ':';
        n = Part(buffer, n, s % 3600 / 60);
        buffer[n++] = ':';
        return Part(buffer, n, s % 60);

        static int Part(Span<char> into, int at, long value)
        {
            value.TryFormat(into[at..], out int written, "D2", System.Globalization.CultureInfo.InvariantCulture);
            return at + written;
        }
    }

    public static string GetEnergyCountDownString(double seconds)
    {
        long s = Whole(seconds);
        // The hours part appears from exactly one hour: 3599 gives 59:59 and 3600 gives 01:00:00.
        return s < 3600
            ? string.Format("{0:D2}:{1:D2}", s / 60, s % 60)
            : string.Format("{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
    }

    public static string GetDayString(double seconds, bool leadingZeros = false)
    {
        long s = Whole(seconds);
        long days = s / 86400, rest = s % 86400;
        var day = DayText(days);
        // Zero hours takes the plural term. The separator below is a comma when less than an hour
        // remains beyond the whole days, as with 88200 seconds (1 day, 0 hours), and a colon
        // otherwise.
        var hour = TermText.Format(rest / 3600 == 1 ? "Script/Time_Hour" : "Script/Time_Hours", rest / 3600);
        return string.Format(rest < 3600 ? "{0},{1}" : "{0}:{1}", day, hour);
    }

    /// <summary>
    /// Counts completed days and drops the rest: 172799 seconds is still 1 day.
    /// </summary>
    public static string GetDaysTimerString(double seconds, bool leadingZeros = false) => DayText(Whole(seconds) / 86400);

    private static string DayText(long days) => TermText.Format(days == 1 ? "Script/Time_Day" : "Script/Time_Days", days);

    public static string GetTimerString(string format, object h, object m, object s) => GetTimeString(format, h, m, s);

    public static string GetTimeString(string format, object h, object m, object s)
    {
        shared.Clear();
        // A malformed format is logged and returned unfilled, so the caller still has text to
        // show.
        try { return shared.AppendFormat(format, h, m, s).ToString(); }
        catch (FormatException) { EngineLog.Error("Bad time format: " + format); return format; }
    }

    public static string GetTimeString(string format, object a, object b)
    {
        shared.Clear();
        try { return shared.AppendFormat(format, a, b).ToString(); }
        catch (FormatException) { EngineLog.Error("Bad time format: " + format); return format; }
    }

    public static float GetSeconds(float hours, float minutes, float seconds) => hours * 3600f + minutes * 60f + seconds;
}

/// <summary>A point in time as whole Unix seconds, set from the device clock or the server-corrected clock.</summary>
public sealed class TimeStamp
{
    public const int k_SECONDS_IN_WEEK = 604800;
    public const int k_SECONDS_IN_DAY = 86400;
    public const int k_SECONDS_IN_HOUR = 3600;
    public static readonly DateTime K_UNIX_EPOCH = VxDate.Epoch;

    public ulong m_timestamp;

    public TimeStamp(bool isServerTime = false) => m_timestamp = NowSeconds(isServerTime);

    public TimeStamp(long secondsFromNow, bool isServer) => m_timestamp = Offset(NowSeconds(isServer), secondsFromNow);

    public TimeStamp(SaveData_TimeStamp data) => InitFromSaveData(data);

    public TimeStamp(BinaryReader reader) => InitFromSaveData(new SaveData_TimeStamp(reader));

    public static TimeStamp Current => new(false);
    public static TimeStamp Current_Server => new(true);

    private static ulong NowSeconds(bool server)
    {
        var s = (server ? ServerTime.UtcNow : Clock.UtcNow).ToUnixTimeSeconds();
        // A clock set before 1970 counts as 0; casting the negative value to ulong would wrap it
        // to a huge future time.
        return s < 0 ? 0 : (ulong)s;
    }

    private static ulong Offset(ulong from, long by)
    {
        // Saturates instead of wrapping. The room left is compared before adding, and going back
        // past the epoch stops at 0: 100 moved by -150 gives 0.
        if (by >= 0) return ulong.MaxValue - from < (ulong)by ? ulong.MaxValue : from + (ulong)by;
        // long.MinValue has no positive counterpart in long, so its magnitude is built in ulong.
        ulong back = by == long.MinValue ? (ulong)long.MaxValue + 1 : (ulong)(-by);
        return back > from ? 0 : from - back;
    }

    public void InitFromSaveData(SaveData_TimeStamp data) => m_timestamp = data.m_timestamp;
    public void SetToNow() => m_timestamp = NowSeconds(false);
    public void SetToNow_Server() => m_timestamp = NowSeconds(true);
    public void ResetTo(long secondsFromNow) => m_timestamp = Offset(NowSeconds(false), secondsFromNow);

    /// <summary>Now minus the stamp, clamped to the 32-bit range.</summary>
    public int GetElapsedSecondsSince(bool isServer = false) => ClampInt(Diff(NowSeconds(isServer)));

    /// <summary>
    /// Decimal holds the difference of any two ulong values exactly, where ulong subtraction would
    /// wrap for a stamp in the future. The result is negative while the stamp is ahead.
    /// </summary>
    private long Diff(ulong now) => (long)Math.Clamp((decimal)now - m_timestamp, long.MinValue, long.MaxValue);

    private static int ClampInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// Widened to long before negating, because -int.MinValue does not fit an int; that case ends
    /// as int.MaxValue.
    /// </summary>
    public int Appointment_SecondsUntil(bool isServer = false) => ClampInt(-(long)GetElapsedSecondsSince(isServer));

    public int SecondsLeft => Appointment_SecondsUntil(false);
    public int SecondsLeft_Server => Appointment_SecondsUntil(true);
    public bool Going => Appointment_SecondsUntil(false) > 0;
    /// <summary>
    /// The appointment second itself counts as done, which makes this the exact opposite of Going.
    /// </summary>
    public bool Done => Appointment_SecondsUntil(false) < 1;

    /// <summary>Cycles since the appointment, counting the appointment itself; 0 while it lies in the future.</summary>
    public int Appointment_GetElapsedCycles(int cycleLengthSeconds, bool makeTimerCurrent, bool isServer = false)
    {
        int d = GetElapsedSecondsSince(isServer);
        if (d < 0 || cycleLengthSeconds <= 0) return 0;
        // d is read before this moves the stamp into the future. With a 60-second cycle and a
        // stamp 130 seconds old, the result is 130 / 60 + 1 = 3 and the stamp moves to 50 seconds
        // from now.
        if (makeTimerCurrent) Appointment_MakeCurrent(cycleLengthSeconds, isServer);
        return d / cycleLengthSeconds + 1;
    }

    /// <summary>Moves a past appointment to the first whole-cycle moment after now.</summary>
    public void Appointment_MakeCurrent(int cycleLengthSeconds, bool isServer = false)
    {
        if (cycleLengthSeconds <= 0) return;
        ulong n = NowSeconds(isServer);
        long d = Diff(n);
        if (d < 0) return;
        // Keeps the appointment's rhythm by adding whole cycles. The new stamp lies 1 to
        // cycleLengthSeconds ahead: exactly 120 seconds late on a 60-second cycle gives a full 60,
        // not 0.
        m_timestamp = Offset(n, cycleLengthSeconds - d % cycleLengthSeconds);
    }

    public bool HappenedWithin_Hours(int hours)
    {
        long d = Diff(NowSeconds(false));
        // A future stamp does not count as happened, and the limit is inclusive. The long cast
        // keeps large hour counts from overflowing.
        return d >= 0 && (long)hours * 3600 >= d;
    }

    /// <summary>
    /// A rolling window, not calendar days: 2 means the last 48 hours.
    /// </summary>
    public bool HappenedWithin_Days(int days) => HappenedWithin_Hours(days * 24);

    /// <summary>
    /// Reads the device clock, whereas the energy text below reads the server clock. Past the
    /// appointment both count up again, because the formatter drops the sign.
    /// </summary>
    public string GetDisplayStringOfCountdown(bool leadingZeros, int sections) =>
        Timer.GetDisplayString(Appointment_SecondsUntil(false), false, sections);

    public string GetDisplayStringOfCountDown_Energy() => Timer.GetEnergyCountDownString(Appointment_SecondsUntil(true));

    public ulong TimesStamp => m_timestamp;

    /// <summary>
    /// Lets stamps be used directly as ulong. For differences prefer GetElapsedSecondsSince, which
    /// handles a future stamp as a negative number.
    /// </summary>
    public static implicit operator ulong(TimeStamp t) => t.m_timestamp;

    public SaveData_TimeStamp GetSaveDataObject() => new() { m_timestamp = m_timestamp };

    public void Write(BinaryWriter writer) => GetSaveDataObject().Write(writer);
}
