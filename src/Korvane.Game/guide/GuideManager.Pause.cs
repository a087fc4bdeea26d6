namespace Zarvo.Korvane;

public sealed partial class GuideManager
{
    /// <summary>The guide holds the level (a hand-over to another screen waits until the player taps on).</summary>
    public bool IsPaused => IsGuidePause;

    public void PauseGuide() => IsGuidePause = true;
    public void UnPauseGuide() => IsGuidePause = false;
}
