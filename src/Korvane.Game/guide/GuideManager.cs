namespace Zarvo.Korvane;

/// <summary>The guide's steps that the board and effects look at (the guide issue names the rest).</summary>
public enum GuideStep
{
    Step2 = 1, Step3 = 2, Step5 = 4, Step5A = 5, Step5C = 7, Step5D = 8, Step9 = 14, Step10 = 15, Step11 = 16,
    Step13 = 19, Step14A = 20, Step15 = 21, Step17A = 27, Step19 = 29, Step19A = 30, Step20A = 32, StepNone = 39,
}

/// <summary>Stand-in for the guide until the tutorial lands: its current step and a record of what was asked of it.</summary>
public sealed class GuideManager
{
    public static GuideManager Instance { get; private set; } = new();

    public GuideStep currentStep = GuideStep.StepNone;

    // The one-time tips and feature guides, saved with the player data.
    public bool RavoviduTipGuide, DailyTaskTipGuide, DailyQuestTipGuide, ExperienceTipGuide, FiveInTwoHomeGuide,
        HopeFlowerGuide, HopeFlowerUseGuide, IsNewGuideFT, IsNewGuideFTHopeFlower, HasUnionTipsGuide;
    public int DailyQuestTipTimes = 1;

    /// <summary>The steps run so far, in order.</summary>
    public readonly List<GuideStep> StepsRun = new();

    /// <summary>How often the tortoise tip was asked for.</summary>
    public int RavoviduTipRequests;

    public void DoGuideByStep(GuideStep guideStep, bool isReStart)
    {
        _ = isReStart;
        StepsRun.Add(guideStep);
    }

    public void ShowRavoviduTip() => RavoviduTipRequests++;

    /// <summary>How often the star tally asked whether the world-map step should start.</summary>
    public int WorldMapStepChecks;

    /// <summary>Asked after every star tally whether to start the world-map step.</summary>
    public void TryStartWorldMapStep() => WorldMapStepChecks++;

    public static void ResetForTests() => Instance = new GuideManager();
}
