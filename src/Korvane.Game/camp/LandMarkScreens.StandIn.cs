namespace Zarvo.Korvane;

/// <summary>
/// The landmark screens (repair, complete, upgrade) as the smallest stand-ins: each opening is recorded with what it
/// would show. A tap on a build site that holds all its material starts the construction, as the info popup's build
/// button will.
/// </summary>
public static partial class LandMarkManager
{
    public const string k_RepairCompletePopup = "LandMarkRepairCompletePopup";
    public const string k_RepairPopup = "LandMarkRepairPopup";

    public static readonly FeatureCallLog Log = new();
    /// <summary>The landmark whose repair screen was opened last.</summary>
    public static DrawnObject? CurrentLandMarkBuild;
    /// <summary>The rewards the last complete screen showed.</summary>
    public static Dictionary<MatchObjectDefinition, int>? LastCompleteRewards;

    /// <summary>A tap on a landmark the player may work on.</summary>
    public static void Tapped(DrawnObject building)
    {
        Log.Record("LandMarkTap", building);
        if (building.LandMarkLevel == 0 && building.Node.GetComponent<Component_LandMark>() is { CanBuild: true }
            && building.Node.GetComponent<Component_Constructible>() is { IsLandMarkInProcessing: false, Done: false } site)
            site.StartLandMarkBuild();
        else if (building.LandMarkLevel == 0) Log.Record(k_RepairPopup, building);
    }

    /// <summary>The complete screen of a stage or level: its rewards, the blueprint and the level it names.</summary>
    public static void ShowRepairCompletePopup(Dictionary<MatchObjectDefinition, int> rewards, string blueprintName, int level)
    {
        IsShowLandMarkComplete = true;
        LastCompleteRewards = rewards;
        Log.Record(k_RepairCompletePopup + ":" + blueprintName + ":" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        CurrentLandMarkBuild = null;
        IsShowLandMarkComplete = false;
        LastCompleteRewards = null;
    }
}
