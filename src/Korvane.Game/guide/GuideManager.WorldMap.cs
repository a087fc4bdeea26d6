namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>How often the world-map step was asked for.</summary>
    public int WorldMapGuideRequests;
}
