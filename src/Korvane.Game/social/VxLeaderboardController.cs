namespace Zarvo.Korvane;

/// <summary>Stand-in for the leaderboard: the name the player chose.</summary>
public static class VxLeaderboardController
{
    public static string PlayerName = "";
}
