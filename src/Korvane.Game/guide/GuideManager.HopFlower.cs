namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>
    /// The second hop-flower guide is running (the automatic popups wait while it is). Nothing starts it yet: the
    /// hop-flower guide's own work sets it.
    /// </summary>
    public static bool IsHopFLowerTwoGuide;
}
