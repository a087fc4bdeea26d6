namespace Zarvo.Korvane;

// Developer switches read by the board; the developer tools list them with the rest when they land.
public static partial class DEBUG
{
    /// <summary>Print the count of shared dead-land materials whenever one is made.</summary>
    public static bool PrintSharedDeadMaterialCounts;

    /// <summary>Time object creation while a board loads.</summary>
    public static bool PrintObjectCreationTimes;
}
