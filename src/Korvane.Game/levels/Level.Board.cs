using System.Numerics;

namespace Zarvo.Korvane;

// Stand-ins for what the board build asks of the running level and its row, until the levels subsystem lands.

/// <summary>The kinds of game actions that goals count; only the fog goal kinds are fixed here.</summary>
public enum GameActionTypeID
{
    None = 0,
    RavoviduPower = 17,
    PremiumLand = 18,
    CloudDungeon = 19,
    PremiumLand2 = 20,
    PremiumLand3 = 21,
    UseCurrency = 27,
    GetCurrency = 28,
    BanknotePower = 40,
}

/// <summary>A goal: here only its kind and how often it must be met.</summary>
public partial class Goal
{
    public string ID = "";
    public GameActionTypeID GoalType;
    public int TimesToComplete;
    public bool IsComplete;
}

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
