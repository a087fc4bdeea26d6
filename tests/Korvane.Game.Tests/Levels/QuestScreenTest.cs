using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The quest screens over the camp's HUD: their statics are reset around each test, and the camp starts as a new player's.</summary>
public abstract class QuestScreenTest : CampSessionTest
{
    protected QuestScreenTest()
    {
        Reset();
        // A player past the opening guide from the start: the HUD is built with its level bar and buttons.
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampPastGuide;
    }

    public override void Dispose()
    {
        Reset();
        NewPlayerStart.ResetForTests();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private static void Reset()
    {
        GoalManager.isUnLockSideQuests = true;
        TaskHintPopupDefinition.OnCloseNewTask = null;
        TaskPopup.ResetForTests();
        TaskHintPopup.ResetForTests();
        TapArrows.ResetForTests();
        BookJumps.ResetForTests();
        ExperienceDigitalScrolling.ResetForTests();
    }

    protected HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }
}
