namespace Zarvo.Korvane;

/// <summary>What the guide needs of the game: the login day and the guide's start on every level or camp ready.</summary>
public partial class Game
{
    public const float k_guideStartOrthographicSize = 4.5f;

    /// <summary>The day of play the player is on, counted from the first login (1 on the first day).</summary>
    public static int PlayerLoginDay;

    /// <summary>Re-enters the guide's current step as a resume, with the camera at the guide's zoom.</summary>
    public static void StartFirstGuideStep()
    {
        if (CameraManager.Instance is { } camera) camera.Zoom = k_guideStartOrthographicSize;
        var guide = GuideManager.Instance;
        guide.DoGuideByStep(guide.CurrentGuideStep, true);
    }
}
