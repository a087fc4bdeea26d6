namespace Zarvo.Korvane;

/// <summary>The data-load step of the sleeping times: reads its table; the feature that uses it is not built yet.</summary>
public static class SleepingTimeLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_SleepingTime");
}
