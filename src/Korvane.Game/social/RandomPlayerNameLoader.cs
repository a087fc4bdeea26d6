namespace Zarvo.Korvane;

/// <summary>The data-load step of the random player names: reads its table; the feature that uses it is not built yet.</summary>
public static class RandomPlayerNameLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_RandomPlayerName");
}
