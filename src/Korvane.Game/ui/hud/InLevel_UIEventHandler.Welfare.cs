namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>How often the welfare badge was asked to refresh (the welfare hub draws its own badge when it lands).</summary>
    public static int WelfareBadgeRefreshes { get; private set; }

    /// <summary>Refreshes the welfare icon's badge after new live-ops configuration came in.</summary>
    public void WelflakeIconGreenPip() => WelfareBadgeRefreshes++;
}
