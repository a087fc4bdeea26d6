namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>How often the world-map step was asked for (the world-map guide completes it).</summary>
    public int WorldMapGuideRequests;

    /// <summary>Asked whenever an object's power is counted: the world-map step may start.</summary>
    public void TryDoWorldMapGuide() => WorldMapGuideRequests++;
}
