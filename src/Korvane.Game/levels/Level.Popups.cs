namespace Zarvo.Korvane;

// Stand-ins: what the dialogs and the back path ask of the running level, until the levels subsystem lands.

public enum LevelStateID { Loading = 0, Playing = 1, Won = 2, Lost = 3 }

public partial class LevelData
{
    /// <summary>The energy entering this level or zone costs.</summary>
    public int EnergyCost;
    /// <summary>The level's banner title.</summary>
    public string BannerText = "";
}

public partial class Level
{
    public LevelStateID LevelState = LevelStateID.Playing;
    /// <summary>The zone level the player chose in a freely chosen chapter, or none.</summary>
    public LevelData? SelectedZoneLevel;
}
