namespace Zarvo.Korvane;

/// <summary>What the guide needs of the game: the guide's start on every level or camp ready.</summary>
public partial class Game
{
    public const float k_guideStartOrthographicSize = 4.5f;

    /// <summary>
    /// Re-enters the guide's current step as a resume, with the camera at the guide's zoom while the guide runs (a
    /// finished guide leaves the camera as the place framed it).
    /// </summary>
    public static void StartFirstGuideStep()
    {
        var guide = GuideManager.Instance;
        if (!guide.IsStepFinish && CameraManager.Instance is { } camera) camera.Zoom = k_guideStartOrthographicSize;
        guide.DoGuideByStep(guide.CurrentGuideStep, true);
    }
}
