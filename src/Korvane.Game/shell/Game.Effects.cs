namespace Zarvo.Korvane;

// Stand-in: the quality setting and the pause flag the effects read, until the game object's boot and state machine
// land and own them.
public partial class Game
{
    /// <summary>The device runs the game on low quality: costly decorative effects stay off.</summary>
    public static bool IsOnLowQuality;

    /// <summary>The board's simulation is paused (a popup or a cut-scene holds it): bursts and other board motion wait.</summary>
    public static bool IsSimulationPaused;
}
