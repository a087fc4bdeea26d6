/*
 * Boots into the camp, makes sure an order exists and waits for the ship, then expects the quest
 * giver's tip only after a delay and taps it through until it is recorded as shown.
 */
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The ship presents its quest giver once the screen is clear: the giver's tip, once per player.</summary>
public sealed class QuestGiverTipTests : BootTest
{
    [Fact]
    public void The_ship_waits_for_the_screen_to_clear_then_shows_the_quest_givers_tip_once()
    {
        BootToCamp();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Host.Step(5);
        var m = DailyQuestManager.Current!;
        // The ship needs an order to present, so one is forced when the boot left none.
        if (!m.HasAtLeastOneQuest) m.OnRefreshShip(true, 0);
        var ship = DailyCamp.EnsureShip()!.Node.GetComponent<Component_DailyQuest_Ship>()!;
        Host.StepUntil(() => ship.giverStarted, 120, "the ship's start");
        Assert.True(m.HasAtLeastOneQuest);
        static bool GiverShowing() => TomeTip.HudDialog() is Vitr_TomeTipDialog { IsShowing: true, m_currentTomeTip.ID: "Tip_QuestGiver" };
        // Not at once: the ship lands first.
        Assert.False(GiverShowing());
        Host.StepSeconds(6);
        Assert.True(GiverShowing(), "the quest giver's tip is not showing");
        // Taps until the dialog stops showing, with ten taps as the limit so a stuck dialog cannot
        // hang the test.
        for (int i = 0; i < 10 && TomeTip.HudDialog() is Vitr_TomeTipDialog { IsShowing: true } d; i++) { d.Tapped(); Host.StepSeconds(0.6); }
        Assert.True(TomeTip.IsShowGameTip(GameTipTypeID.Tip_QuestGiver));
    }
}
