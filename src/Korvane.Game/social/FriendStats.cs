namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the friend service's client until it lands: whether the camp profile is set, and the public
/// statistics the game would send. Each send is only recorded here; nothing leaves the machine.
/// </summary>
public static class FriendStats
{
    public readonly record struct UserStats(int TortoisePower, int Score, int TortoisesDiscovered, string BestLevelId, int Stars);

    /// <summary>The friend service reports that the player's camp profile has been set.</summary>
    public static bool IsCampProfileSet;

    /// <summary>The statistics the service's own user model holds, besides the stars.</summary>
    public static int TortoisePower, Score, TortoisesDiscovered;
    public static string BestLevelId = "";

    /// <summary>The sends made so far, in order.</summary>
    public static readonly List<UserStats> Sent = new();

    public static void SetUserStats(int stars)
    {
        var stats = new UserStats(TortoisePower, Score, TortoisesDiscovered, BestLevelId, stars);
        Sent.Add(stats);
        Send(stats);
    }

    /// <summary>Where a send goes: the friend service, when one is registered.</summary>
    public static Action<UserStats> Send = static s =>
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>()?.SetUserStats(s.TortoisePower, s.Stars, s.Score, s.TortoisesDiscovered, s.BestLevelId, null, null);

    /// <summary>How many creature kinds the player has discovered (the creature book counts them when it lands).</summary>
    public static Func<int> CountDiscoveredCreatures = () => TortoisesDiscovered;

    public static void ResetForTests()
    {
        IsCampProfileSet = false;
        TortoisePower = Score = TortoisesDiscovered = 0;
        BestLevelId = "";
        Sent.Clear();
    }
}
