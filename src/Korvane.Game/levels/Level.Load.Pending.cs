using Korvane.Engine;

namespace Zarvo.Korvane;

// Until levels build from their own maps: the level scene builds the home camp, and loading a level hands that
// camp over. Any other level cannot be built yet and is reported as a failed load.
public partial class Level
{
    /// <summary>The constructed level, or null when it cannot be built.</summary>
    public static Level? Load(string levelName)
    {
        if (Game.Instance?.BuiltPlace is { } built && built.ID == levelName) return built;
        EngineLog.Error("Error trying to load xml Level file: Levels/" + levelName);
        return null;
    }

    /// <summary>Starts play once the HUD is ready; the camp is playing already.</summary>
    public void LoadComplete_StartPlaying() { }
}
