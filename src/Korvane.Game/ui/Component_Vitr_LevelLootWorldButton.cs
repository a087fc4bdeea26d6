namespace Zarvo.Korvane;

/// <summary>Stand-in for the level-loot button of the HUD until it lands: the count of rewards it shows.</summary>
public static class Component_Vitr_LevelLootWorldButton
{
    public static int CurrentLevelRewardCount;
}
