using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The growth points: the home camp's level points, which the growth fund's stages count. A level-up view and a
/// collected daily treasure add the fixed coefficient; coming back to the camp turns the energy spent since into
/// points (three per unit). Nothing counts before the guide reaches its fifteenth step. Each addition is logged and
/// sent to the analytics as "growth_points".
/// </summary>
public static partial class GrowthRewardManager
{
    public const int Coefficient = 8, PointsPerEnergy = 3;
    public const string EventName = "growth_points";

    /// <summary>The additions made this run, in order: how many points, why, and the total after (a test reads them).</summary>
    public static readonly List<(int Added, string Reason, int Total)> Added = new();

    /// <summary>Energy spent on a zone reset, the full chest's energy button or the energy confirmation.</summary>
    public static void AddSpentEnergy(int cost)
    {
        if (cost > 0) CostEnergy += cost;
    }

    /// <summary>Adds growth points to the current level: the coefficient, or (for a level) the spent energy, which is then used up.</summary>
    public static void AddGrowthScore(bool isLevel)
    {
        if (GuideManager.Instance.CurrentGuideStep < GuideStep.Step15 || Game.CurrentLevel is not { } level) return;
        int add = isLevel ? Math.Max(0, CostEnergy) * PointsPerEnergy : Coefficient;
        if (isLevel) CostEnergy = 0;
        if (add <= 0) return;
        int before = level.Points;
        level.UpdatePointsCount(add);
        int total = level.Points;
        // Only a home area keeps points: elsewhere nothing was added and nothing is reported.
        if (total == before) return;
        string reason = isLevel ? "energy" : "bonus";
        Added.Add((total - before, reason, total));
        EngineLog.Info("[Growth] +" + (total - before).ToString(CultureInfo.InvariantCulture) + " growth points (" + reason + "), now " + total.ToString(CultureInfo.InvariantCulture));
        try
        {
            VxServices.TryGetAnalytics()?.TrackEvent(EventName, new Dictionary<string, string>
            {
                ["added"] = (total - before).ToString(CultureInfo.InvariantCulture),
                ["reason"] = reason,
                ["total"] = total.ToString(CultureInfo.InvariantCulture),
                ["level_id"] = level.ID,
            });
        }
        catch (Exception e) { EngineLog.Exception(e, "GrowthRewardManager"); }
    }

    /// <summary>A level became ready in the home camp (not the first time after start-up): the spent energy becomes points.</summary>
    public static void OnHomeLevelReady()
    {
        if (!InLevel_UIEventHandler.InHome || !GuideManager.Instance.IsForceStepComplete) return;
        AddGrowthScore(true);
    }

    internal static void ResetForTests()
    {
        CostEnergy = 0;
        Added.Clear();
    }
}
