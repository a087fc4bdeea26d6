namespace Zarvo.Korvane;

/// <summary>Season boosts.</summary>
public enum SeasonBoostType { SpeedBoost = 0, CompassBoost = 6, StorageBoost = 7 }

/// <summary>
/// Stand-in for the season manager: what the definitions ask of it (is a season boost running, and how big).
/// The season subsystem replaces these fields with its state.
/// </summary>
public static partial class SeasonManager
{
    public static bool CanPlaySeasonFeature;
    public static bool IsConfigLoaded;
    public static bool HasAnyProgress;
    public static bool IsSeasonOver;

    /// <summary>Boost percentages by kind.</summary>
    public static readonly Dictionary<SeasonBoostType, float> BoostPercent = new();

    /// <summary>1 + the boost percentage / 100.</summary>
    public static float GetBoost(SeasonBoostType type) => 1f + (BoostPercent.TryGetValue(type, out var p) ? p : 0f) / 100f;

    /// <summary>The speed multiplier while a season with progress is running, else 1.</summary>
    public static float ActiveSpeedBoost =>
        CanPlaySeasonFeature && IsConfigLoaded && HasAnyProgress && !IsSeasonOver ? GetBoost(SeasonBoostType.SpeedBoost) : 1f;

    /// <summary>Whether the speed boost applies at all.</summary>
    public static bool SpeedBoostRunning => CanPlaySeasonFeature && IsConfigLoaded && HasAnyProgress && !IsSeasonOver;

    internal static void ResetForTests()
    {
        CanPlaySeasonFeature = IsConfigLoaded = HasAnyProgress = IsSeasonOver = false;
        BoostPercent.Clear();
    }
}
