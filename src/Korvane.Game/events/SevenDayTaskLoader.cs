namespace Zarvo.Korvane;

/// <summary>The data-load step of the seven-day tasks: reads its table; the feature that uses it is not built yet.</summary>
public static class SevenDayTaskLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_SevenDayTask");
}
