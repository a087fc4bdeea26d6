namespace Zarvo.Korvane;

/// <summary>The load step of the player's own records once the save store is open: the player data, then the inner metrics.</summary>
public static class PlayerRecords
{
    public static void Load()
    {
        SaveData_PlayerData.LoadOrStartNew();
        InnerMetrics.Init();
    }
}
