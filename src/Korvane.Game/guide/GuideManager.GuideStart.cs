namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>A guide step has started and holds the game (set by the guide's masks when they land).</summary>
    public bool isGuideStart;
}
