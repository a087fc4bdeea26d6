namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>How often the welfare badge was asked to refresh (<see cref="WelflakeIconGreenPip"/> counts each call).</summary>
    public static int WelfareBadgeRefreshes { get; private set; }
}
