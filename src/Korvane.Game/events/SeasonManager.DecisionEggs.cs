namespace Zarvo.Korvane;

// Stand-in for what the season decision egg asks of the season: its id and the gold pass (no season runs yet), and
// a record of the season-egg steps reported.
public static partial class SeasonManager
{
    public static readonly FeatureCallLog Log = new();

    public static string GetActiveSeasonId() => "";

    public static bool HasGoldPass() => false;
}
