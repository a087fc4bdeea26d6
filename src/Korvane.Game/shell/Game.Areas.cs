namespace Zarvo.Korvane;

/// <summary>Stand-in for what the definitions ask of the game shell; the shell sets it when it lands.</summary>
public partial class Game
{
    /// <summary>The player is in an event area (the secret book counts there).</summary>
    public static bool InAnEventArea;
}

public partial class Game
{
    /// <summary>This install made a new user id in this run.</summary>
    public static bool IsNewUser;
}
