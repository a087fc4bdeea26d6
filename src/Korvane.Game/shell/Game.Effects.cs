using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The quality setting and the pause rule that the board's effects and motion read.</summary>
public partial class Game
{
    public const string LowQualityKey = "IS_ON_LOW_QUALITY";

    private static bool lowQualityWithoutEngine;

    /// <summary>The device runs the game on low quality: costly decorative effects stay off. Kept in the preferences.</summary>
    public static bool IsOnLowQuality
    {
        get => Engine.IsRunning ? Preferences.GetInt(LowQualityKey, 0) == 1 : lowQualityWithoutEngine;
        set
        {
            lowQualityWithoutEngine = value;
            if (Engine.IsRunning) Preferences.SetInt(LowQualityKey, value ? 1 : 0);
        }
    }

    /// <summary>
    /// The board's simulation is paused: always in a friend's camp; else while the running level says it must not
    /// simulate; else while the player paused it. Setting it pauses or resumes as the player would.
    /// </summary>
    public static bool IsSimulationPaused
    {
        get
        {
            if (GameState == GameStateID.InFriendCamp) return true;
            if (CurrentLevel is { } level && !ShouldSimulateLevel(level)) return true;
            return PausedByPlayer;
        }
        set => PausedByPlayer = value;
    }
}
