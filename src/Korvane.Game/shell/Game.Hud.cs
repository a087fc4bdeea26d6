namespace Zarvo.Korvane;

public partial class Game
{
    /// <summary>The version popup was shown this run (it opens at most once).</summary>
    public static bool VersionPopupShown;
}
