using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
#if !KORVANE_SERVER
using Zarvo.Korvane.EventData;
#endif

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The big passes of the built-in live-ops schedule: one pass a week from a fixed Monday (00:00 UTC), live six days,
/// settled on the seventh, the three themes in turn. A pass's ID carries its week number, so every week is a new
/// pass. The schedule offers the running week's pass and the next one. The stand-in server answers the same.
/// </summary>
public static class BigPassSchedule
{
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int PeriodDays = 7, LiveDays = 6;
    public const string IdPrefix = "BigPassCheck_Week_";

    /// <summary>The week number of a time (negative before the anchor).</summary>
    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    /// <summary>The pass of one week: a themed template with the week's ID and stamps.</summary>
    public static VxLiveEventResponse Entry(long period)
    {
        var theme = (EventCreationData.Theme)(int)(((period % 3) + 3) % 3);
        var r = EventCreationData.Template(theme);
        var start = Anchor.AddDays(period * PeriodDays);
        r.ID = IdPrefix + period.ToString(CultureInfo.InvariantCulture);
        r.StartDateTimestamp = EventCreationData.Unix(start);
        r.EndDateTimestamp = EventCreationData.Unix(start.AddDays(LiveDays));
        r.ExtraDateTimestamp = EventCreationData.Unix(start.AddDays(PeriodDays));
        return r;
    }

    /// <summary>The running week's pass and the next week's, as the configuration's "bigpass" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        var list = new JsonArray();
        for (long p = k; p <= k + 1; p++)
            list.Add(JsonSerializer.SerializeToNode(Entry(p), VxEventJson.Options));
        return list;
    }
}
