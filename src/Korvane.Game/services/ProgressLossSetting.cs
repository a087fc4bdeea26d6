namespace Zarvo.Korvane;

/// <summary>
/// The game setting PROGRESS_LOSS_DETECTION_ENABLED. Stand-in until the application settings land: on by default.
/// </summary>
public static class ProgressLossSetting
{
    public static bool PROGRESS_LOSS_DETECTION_ENABLED { get; set; } = true;
}
