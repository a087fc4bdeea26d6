namespace Zarvo.Korvane;

/// <summary>
/// The guide's part in the novice pack: once the forced steps are done, the pack's window starts and its HUD button
/// shows; the button opens the pack's popup. A fuller guide screen for it belongs to the guide.
/// </summary>
public static class GuideNovicePack
{
    public static Func<bool> ForcedStepsDone = static () => GuideManager.Instance.IsForceStepComplete;

    public static void ShowUIByGuideStep()
    {
        if (!ForcedStepsDone()) return;
        PackageConfigureManger.StartNovice();
    }
}
