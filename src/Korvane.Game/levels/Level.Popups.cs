namespace Zarvo.Korvane;

// Stand-ins: what the dialogs and the back path ask of the running level, until the levels subsystem lands.

public enum LevelStateID { Loading = 0, Playing = 1, Won = 2, Lost = 3 }

public partial class Level
{
    public LevelStateID LevelState = LevelStateID.Playing;
    /// <summary>The zone level the player chose in a freely chosen chapter, or none.</summary>
    public LevelData? SelectedZoneLevel;
}
