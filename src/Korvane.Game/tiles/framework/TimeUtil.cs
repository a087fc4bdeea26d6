/*
 * Formats time spans as timer text, converts between DateTime and Unix seconds, and tests whether
 * references are still usable. The two classes share no state, and each public check in
 * ProjectValid rests on Missing.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>Timer texts of the mini-game.</summary>
public static class TimeUtil
{
    public const string Zero = "00:00:00";

    /// <summary>Total hours, minutes and seconds: a span of a day or more keeps its days as hours (25 h → "25:00:00").</summary>
    public static string ToTimeString(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return Zero;
        long hours = (long)span.TotalHours;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{span.Minutes:00}:{span.Seconds:00}");
    }

    /// <summary>
    /// Days split off only above 24 hours: exactly 24 h gives "24:00:00", 25 h gives "1D 01:00:00".
    /// </summary>
    public static string To_DayTimeString(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return Zero;
        if (span.TotalHours <= 24) return ToTimeString(span);
        return string.Create(CultureInfo.InvariantCulture, $"{span.Days}D {span.Hours:00}:{span.Minutes:00}:{span.Seconds:00}");
    }

    /// <summary>
    /// The clock reading is relabelled as UTC without shifting, whatever its Kind; fractions of a
    /// second are dropped.
    /// </summary>
    public static long GetSecondsByDateTime(DateTime time) =>
        (long)(DateTime.SpecifyKind(time, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// The argument counts seconds, and nine hours are added to the UTC result, so passing it to
    /// GetSecondsByDateTime yields 32400 more than went in.
    /// </summary>
    public static DateTime GetDateTimeByMilliseconds(long second) => DateTime.UnixEpoch.AddSeconds(second).AddHours(9);
}

/// <summary>Reference checks of screens: an element is missing when it is absent or a destroyed node.</summary>
public static class ProjectValid
{
    private static bool Missing(object? o) => o switch
    {
        null => true,
        SceneNode n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    public static bool Valid(object? o) => !Missing(o);

    /// <summary>
    /// An empty sequence passes; the first missing element fails it.
    /// </summary>
    public static bool Valid<T>(IEnumerable<T>? items)
    {
        if (items is null) return false;
        foreach (var i in items) if (Missing(i)) return false;
        return true;
    }

    /// <summary>
    /// Values alone are tested, not keys.
    /// </summary>
    public static bool Valid<TKey, TValue>(IDictionary<TKey, TValue>? d)
    {
        if (d is null) return false;
        foreach (var v in d.Values) if (Missing(v)) return false;
        return true;
    }

    public static bool ValidCount<T>(ICollection<T>? items, int count) => items is not null && items.Count == count && Valid(items);

    /// <summary>
    /// Unlike Valid, an empty collection fails here.
    /// </summary>
    public static bool ValidCountNotZeroAndNull<T>(ICollection<T>? items) => items is { Count: > 0 } && Valid(items);
}
