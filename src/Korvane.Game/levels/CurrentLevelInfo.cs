namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for what the loot tables ask of the running level: its id and its level-loot prefix. The game shell
/// sets these when a level loads, until the level classes land and provide them.
/// </summary>
public static class CurrentLevelInfo
{
    /// <summary>The id of the level being played, or none outside a level.</summary>
    public static string? ID;

    /// <summary>The prefix of the level's own loot tables (the level row's loot prefix).</summary>
    public static string LevelLootPrefix = "";

    /// <summary>The running level is an away level (not a home area).</summary>
    public static bool IsALevel;
}
