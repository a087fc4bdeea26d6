namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>The guide waits (a hand-over to another screen holds it until the player taps on).</summary>
    public bool IsPaused;

    public void PauseGuide() => IsPaused = true;
    public void UnPauseGuide() => IsPaused = false;
}
