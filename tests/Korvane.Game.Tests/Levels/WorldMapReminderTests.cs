using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The arrow over the HUD's world-map button: who shows it, how long it stays, and the level entry that puts it away.</summary>
public sealed class WorldMapReminderTests : CampSessionTest
{
    public override void Dispose()
    {
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        host.Step();
        hud = InLevel_UIEventHandler.Current!;
        Assert.NotNull(hud.WorldMapArrowReminder);
        Assert.False(hud.IsWorldMapArrowReminderShowing);
        return host;
    }

    [Fact]
    public void The_sleeping_camps_reminder_shows_over_the_map_button_for_its_time_then_fades()
    {
        using var host = Camp(out var hud);
        Component_MonsterHome.ShowHeadline(Component_MonsterHome.k_WorldMapArrowReminder, 5f, null);
        host.StepSeconds(0.5);
        Assert.True(hud.IsWorldMapArrowReminderShowing);
        Assert.Same(hud.worldMapButton, hud.WorldMapArrowReminder!.Parent);
        host.StepSeconds(4.5);
        Assert.True(hud.IsWorldMapArrowReminderShowing);
        host.StepSeconds(1);
        Assert.False(hud.WorldMapArrowReminder.ActiveSelf);

        Component_MonsterHome.ShowHeadline(Component_MonsterHome.k_AllAsleepHeadline, 0, null);   // another headline leaves it alone
        host.Step();
        Assert.False(hud.IsWorldMapArrowReminderShowing);
    }

    [Fact]
    public void A_quest_that_asks_for_a_level_points_at_the_map_until_a_level_is_entered()
    {
        using var host = Camp(out var hud);
        var quest = new Goal { LocalID = "Q", JumpType = GoalJumpType.Type13, TargetCategory = CategoryID.CompleteLevelArea };
        TaskFindManager.Instance.Find(quest, true, null);
        host.StepSeconds(10);
        Assert.True(hud.IsWorldMapArrowReminderShowing);                      // no time of its own: it waits for the player

        hud.HideWorldMapArrowReminder();                                      // the level card does this on entering
        host.StepSeconds(0.5);
        Assert.False(hud.WorldMapArrowReminder!.ActiveSelf);

        TaskFindManager.Instance.Find(new Goal { LocalID = "R", JumpType = GoalJumpType.Type13, TargetCategory = CategoryID.LandMark }, true, null);
        host.Step();
        Assert.False(hud.IsWorldMapArrowReminderShowing);                     // only the level quests point there
    }
}
