using System.Numerics;

namespace Zarvo.Korvane;

// Stand-ins for what the board build asks of the running level and its row, until the levels subsystem lands.

/// <summary>The running level: its id, its row and its fog goals.</summary>
public partial class Level
{
    public string ID = "";
    public LevelData Data = new();
    public UberDictionary<FogGroupID, Goal> FogGoals = new("FogGoals", "Level");

    public Level() { }

    public Level(string id)
    {
        ID = id;
        if (LevelDataManager.LevelData.TryGetValue(id, out var row))
        {
            Data = row;
            FogGoals = row.FogGoals;
        }
        else Data = new LevelData { LevelID = id };
    }

    public bool IsAHomeArea => Data.IsAHomeArea || ID is "Level_Home" or "Level_Home_Alternate";

    /// <summary>The level is the home camp in use.</summary>
    public bool IsHomeLevel() => ID == Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
}
