using Korvane.Engine;

namespace Zarvo.Korvane;

// The egg features' steps reported through the analytics helper.
public static partial class VxAnalyticsHelper
{
    public const string EggBankStepEvent = "egg_bank", SeasonEggStepEvent = "season_egg";

    /// <summary>A step of the egg bank ("tap", "select", ...) with the current level's id and the item, if any.</summary>
    public static void SendEggBankEvent(string step, string levelId, string? item) => SendEggStep(EggBankStepEvent, step, levelId, item);

    /// <summary>A step of the season decision egg ("collect", "select") with the season id.</summary>
    public static void SendSeasonEggPickEvent(string step, string seasonId, bool goldPass, string? item) =>
        SendEggStep(SeasonEggStepEvent, step, seasonId + (goldPass ? ":gold" : ""), item);

    private static void SendEggStep(string feature, string step, string where, string? item)
    {
        var data = new Dictionary<string, string> { ["step"] = step, ["where"] = where, ["item"] = item! };
        try { VxServices.TryGetAnalytics()?.TrackEvent(feature, data); }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }
}
