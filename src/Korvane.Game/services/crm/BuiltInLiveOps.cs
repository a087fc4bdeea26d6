using System.Text.Json.Nodes;
#if !KORVANE_SERVER
using System.Text.Json;
using Zarvo.Korvane.EventData;
using Zarvo.Framework.Services.CRM;
#endif

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The live-ops schedule that ships with the game: for a server-corrected now, the hot-update configuration a
/// server would send (content, not rules: the features read it exactly as a server's answer). A build without a
/// server hands it out in place of the server's answer, and the stand-in server answers it when it is given no
/// configuration of its own. Its version fields ask for no update.
/// </summary>
public static class BuiltInLiveOps
{
    /// <summary>The configuration's JSON at <paramref name="utcNow"/>.</summary>
    public static string JsonAt(DateTime utcNow)
    {
        var config = new JsonObject
        {
            ["is_major_version"] = true,
            ["smallpass"] = SmallPassCreationData.EntriesAt(utcNow),
            ["bigpass"] = BigPassSchedule.EntriesAt(utcNow),
            ["luckdraw"] = LuckDrawCreationData.Entries(),
            ["seasonpass"] = SeasonSchedule.EntriesAt(utcNow),
            ["scratchcard"] = ScratchCardSchedule.EntriesAt(utcNow),
            ["cumulativerecharge"] = CumulativeRechargeSchedule.EntriesAt(utcNow),
            ["bingo"] = BingoSchedule.EntriesAt(utcNow),
        };
        return config.ToJsonString();
    }

#if !KORVANE_SERVER
    public static CustomConfigData ConfigAt(DateTime utcNow) =>
        JsonSerializer.Deserialize(JsonAt(utcNow), CustomConfigJsonContext.Default.CustomConfigData) ?? new CustomConfigData();

    /// <summary>
    /// Readies the JSON code the first configuration goes through (the writer of its nodes, the reader of its record)
    /// on another core while the loading screen shows, so the camp's first frame does not pay for its first run. It
    /// reads a record of the same shape with nothing in it and touches no game data.
    /// </summary>
    public static void WarmReader() => System.Threading.Tasks.Task.Run(static () =>
    {
        var shape = new JsonObject { ["is_major_version"] = true };
        foreach (var part in WarmParts) shape[part] = new JsonArray(new JsonObject { ["id"] = 1, ["start"] = "2026-01-01T00:00:00Z" });
        shape["cardpointpackage"] = new JsonObject();
        shape["notices"] = new JsonArray();
        try { JsonSerializer.Deserialize(shape.ToJsonString(), CustomConfigJsonContext.Default.CustomConfigData); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { EngineLogWarm(e); }
    });

    private static readonly string[] WarmParts = ["smallpass", "luckdraw", "bigpass", "crazykapow", "bingo", "cumulativerecharge", "dailyRandomPack", "seasonpass", "scratchcard"];

    private static void EngineLogWarm(Exception e) => global::Korvane.Engine.EngineLog.Info("[Game] The configuration reader's warm-up did not run: " + e.Message);
#endif
}
