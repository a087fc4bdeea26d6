namespace Zarvo.Korvane;

/// <summary>The creature-power thresholds that open the world map and the tile mini-game.</summary>
public static class GuideRavoviduPower
{
    public const int RavoviduPower_WorldMap = 50;
    public const int RavoviduPower_Woolstack = 18;

    /// <summary>
    /// The creature power of the current camp and the highest the player ever had (tests may set them). In the camp the
    /// live count answers, the one the HUD shows; the saved camp statistics trail it until the next save, so a player
    /// who just reached 50 would be told the world map needs 50.
    /// </summary>
    public static Func<int> CurrentPower = CampPower;
    private static int CampPower() => DrawnObject.GetCampRavoviduPower(ignoreLevelsNotLoaded: true);
    public static Func<int> HighestPower = () => InnerMetrics.HighestRavoviduPower;

    /// <summary>
    /// Open at 50 power now, or once the highest power ever was above 50 (a camp that once stood at exactly 50 and
    /// lost some has to reach 50 again), or once the guide's world-map step is done.
    /// </summary>
    public static bool WorldMapEnable =>
        CurrentPower() >= RavoviduPower_WorldMap || HighestPower() > RavoviduPower_WorldMap || GuideManager.Instance.IsWorldMapStepComplete;

    /// <summary>Open at 18 power now or at any time before.</summary>
    public static bool WoolstackEnable => CurrentPower() >= RavoviduPower_Woolstack || HighestPower() >= RavoviduPower_Woolstack;

    internal static void ResetForTests()
    {
        CurrentPower = CampPower;
        HighestPower = () => InnerMetrics.HighestRavoviduPower;
    }
}
