namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the settings-context values of the core app that the data tables read. The remote configuration
/// replaces these fields when it lands; the values here are the ones used when the settings context holds none.
/// </summary>
public static partial class KorvaneAppConfig
{
    /// <summary>Multiplier on the chance of loot entries whose kind has the category DropTest.</summary>
    public static float LOCKED_CHEST_FREQUENCY_MULTIPLIER = 1f;

    public static float LOCKED_CHEST_TIER_CONST = 2f;

    public static float LOCKED_CHEST_APPEARANCE_MULTIPLIER = 1f;
}

/// <summary>Stand-in for the energy-refresh experiment: the assignment's refresh duration, when there is one.</summary>
public static partial class ChaliceTestManager
{
    /// <summary>The refresh duration in seconds set by the player's experiment assignment, or none.</summary>
    public static int? AssignedRefreshDurationSeconds;

    public static int GetChaliceRefreshDurationInSeconds(int defaultSeconds) => AssignedRefreshDurationSeconds ?? defaultSeconds;
}
