namespace Zarvo.Korvane;

// Stand-ins: what the board's zone, restore and dead-land work asks of the running level and its rows, until the
// levels subsystem lands with the level states and zone flow.

/// <summary>The phases of completing a zone of a chapter level.</summary>
public enum CompleteZoneStateID
{
    NONE = 0,
    CompleteCurrent = 1,
    ClearZone = 2,
    FrozenZone = 3,
    UnlockNext = 4,
    Backtracking = 5,
    FromReset = 6,
    AllComplete = 7,
}

public partial class Level
{
    public int CurrentZone = 1;
    /// <summary>The zone the level waits to unlock next.</summary>
    public int WaitUnlockZoneId;
    public FogGroupID WaitUnlockFogAreaId;
    public CompleteZoneStateID m_completeZoneStateID;

    /// <summary>The score of the level so far.</summary>
    public int Points;

    public string SaveFileName => ID;

    public void UpdatePointsCount(int points) => Points += points;
}
