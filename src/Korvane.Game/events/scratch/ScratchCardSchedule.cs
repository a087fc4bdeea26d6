using System.Text.Json.Nodes;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The scratch cards of the built-in live-ops schedule: a Halloween event every fourteen days from a fixed Monday
/// (00:00 UTC), announced a day ahead, running twelve days. An event's ID carries its cycle number. The schedule
/// offers the running cycle's event and the next one; the stand-in server answers the same.
/// </summary>
public static class ScratchCardSchedule
{
    public static readonly DateTime Anchor = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int PeriodDays = 14, LiveDays = 12, PreviewDays = 1, OneCost = 10, TotalNumber = 5;
    public const string IdPrefix = "ScratchCard_Cycle_";

    public static long PeriodAt(DateTime utcNow) => (long)Math.Floor((utcNow - Anchor).TotalDays / PeriodDays);

    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    public static JsonObject Entry(long period)
    {
        var start = Anchor.AddDays(period * PeriodDays);
        var chests = new JsonArray();
        for (int i = 1; i <= 3; i++)
            chests.Add(new JsonObject { ["SaveID"] = "scratchcoinchesthalloween" + i, ["BlueprintID"] = "ScratchCoinChest_Halloween_" + i });
        return new JsonObject
        {
            ["ID"] = IdPrefix + period.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["PreviewTime"] = Unix(start.AddDays(-PreviewDays)),
            ["StartTime"] = Unix(start),
            ["EndTime"] = Unix(start.AddDays(LiveDays)),
            ["OneCost"] = OneCost,
            ["ActivityType"] = 0,
            ["TotalNumber"] = TotalNumber,
            // Every shipped language: a card shows its title's map as it stands when the player's language is missing.
            ["ActivityTitle"] = new JsonObject
            {
                ["en"] = "Halloween Scratch Cards", ["de"] = "Halloween-Rubbellose", ["fr"] = "Cartes à gratter d'Halloween",
                ["es"] = "Rascas de Halloween", ["it"] = "Gratta e vinci di Halloween", ["pt-BR"] = "Raspadinhas de Halloween",
                ["nl"] = "Halloween-kraskaarten", ["tr"] = "Cadılar Bayramı kazı kazanları",
            },
            ["KryptonGoldItemData"] = chests,
        };
    }

    /// <summary>The running cycle's event and the next one, as the configuration's "scratchcard" entries.</summary>
    public static JsonArray EntriesAt(DateTime utcNow)
    {
        long k = PeriodAt(utcNow);
        return new JsonArray { Entry(k), Entry(k + 1) };
    }
}
