namespace Zarvo.Korvane;

// Stand-in for what the season decision egg asks of the season: its id and the gold pass, and
// a record of the season-egg steps reported.
public static partial class SeasonManager
{
    public static readonly FeatureCallLog Log = new();

    public static string GetActiveSeasonId() => ConfigService()?.GetSeasonId() ?? "";

    public static bool HasGoldPass() => ProgressService()?.HasGoldPass() ?? false;
}
