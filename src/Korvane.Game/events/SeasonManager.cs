namespace Zarvo.Korvane;

/// <summary>Season boosts as the rest of the game reads them.</summary>
public enum SeasonBoostType { SpeedBoost = 0, CompassBoost = 6, StorageBoost = 7 }

/// <summary>
/// The season's face to the rest of the game: whether the feature can play, and the boost factors the creatures,
/// the projectiles, the energy regeneration and the storage caps apply. Every reader asks each time and gets 1
/// whenever no season with progress runs.
/// </summary>
public static partial class SeasonManager
{
    /// <summary>The app services are up; every season boost reader asks this first.</summary>
    /// <remarks>Read by the boost readers every frame, so it writes no log line.</remarks>
    public static bool CanPlaySeasonFeature => ServicesReady();

    public static bool IsConfigLoaded => ConfigService()?.IsConfigLoaded() == true;
    public static bool HasAnyProgress => ProgressService()?.HasAnyProgress() == true;
    public static bool IsSeasonOver => ConfigService()?.IsSeasonOver() ?? true;

    /// <summary>Whether season boosts apply now: services up, a season loaded, its progress there and the season not over.</summary>
    public static Func<bool> BoostsRunning = DefaultBoostsRunning;

    /// <summary>The boost percentage of a kind (the largest claimed boost or the gold pass base); tests hand their own.</summary>
    public static Func<SeasonBoostType, float> BoostPercent = static t => GetBoostMultiplier(ToRewardType(t));

    private static bool DefaultBoostsRunning() => CanPlaySeasonFeature && IsConfigLoaded && HasAnyProgress && !IsSeasonOver;

    public static Zarvo.Framework.Services.Season.SeasonQuestRewardType ToRewardType(SeasonBoostType t) => t switch
    {
        SeasonBoostType.SpeedBoost => Zarvo.Framework.Services.Season.SeasonQuestRewardType.SpeedBoost,
        SeasonBoostType.CompassBoost => Zarvo.Framework.Services.Season.SeasonQuestRewardType.CompassBoost,
        _ => Zarvo.Framework.Services.Season.SeasonQuestRewardType.StorageBoost,
    };

    /// <summary>The factor a reader applies: 1 + the percentage / 100 while a season with progress runs, else 1.</summary>
    public static float GetBoost(SeasonBoostType type) => BoostsRunning() ? 1f + BoostPercent(type) / 100f : 1f;

    /// <summary>The speed factor while a season with progress runs, else 1.</summary>
    public static float ActiveSpeedBoost => GetBoost(SeasonBoostType.SpeedBoost);

    /// <summary>Whether the season's boosts apply at all.</summary>
    public static bool SpeedBoostRunning => BoostsRunning();

    internal static void ResetForTests()
    {
        BoostsRunning = DefaultBoostsRunning;
        BoostPercent = static t => GetBoostMultiplier(ToRewardType(t));
    }
}
