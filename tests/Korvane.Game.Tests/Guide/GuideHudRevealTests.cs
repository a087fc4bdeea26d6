/*
 * Feeds hand-built guide situations to GuideHudReveal.For and checks which HUD parts it turns on,
 * without a running scene. Camp builds the situation, the tests alter copies of it, and Shown
 * turns the result into a line of words that the theories compare whole, so an extra part fails as
 * surely as a missing one. The second argument of For is the union flag from an earlier result,
 * which the last test passes back in.
 */
namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The HUD shows its parts as the guide reaches the steps that introduce them.</summary>
public sealed class GuideHudRevealTests
{
    /// <summary>
    /// The baseline is a home camp with power 10, goals left and fog D gone. Tests change one or
    /// two of these facts with a record copy, so a new default here shifts the expectations of the
    /// whole class.
    /// </summary>
    private static GuideRevealPlace Camp(GuideStep step, int power = 10, bool dailyTasks = false) =>
        new((int)step, HomeCamp: true, HomeArea: true, EventArea: false, ChallengeArea: false, ShowTaskArrowTip: true,
            AllGoalsDone: false, Zone: 0, Power: power, DailyTaskUnlocked: dailyTasks, RavoviduTipShown: false, FogDGone: true);

    /// <summary>
    /// Words come out in the order of the Add calls, so the expected strings must follow that
    /// order. CreatureBook and the union flags are not among them and have tests of their own.
    /// </summary>
    private static string Shown(GuideHudReveal r)
    {
        var parts = new List<string>();
        void Add(string name, bool on) { if (on) parts.Add(name); }
        Add("magic", r.MagicBar); Add("user", r.UserInfo); Add("task", r.TaskButton); Add("tip", r.TaskArrowTip);
        Add("bars", r.CurrencyBars); Add("settings", r.Settings); Add("shop", r.Shop); Add("book", r.IllustrationsBook);
        Add("storage", r.Storage); Add("friend", r.Friend); Add("welfare", r.Welfare); Add("map", r.WorldMap);
        Add("chests", r.VictoryChests); Add("daily", r.DailyTask); Add("banknote", r.Banknote);
        // With no part on, the join gives an empty string, which is what the Step1 row expects.
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Going down the rows a part that has appeared stays, so each expected string holds the one
    /// before it. The task button, daily tasks and banknotes appear in none of them.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step1, "")]
    [InlineData(GuideStep.Step4, "magic")]                                              // 3: the power bar only
    [InlineData(GuideStep.Step11, "magic user")]                                        // 16
    [InlineData(GuideStep.Step12, "magic user tip")]                                    // 17: the task tip is back
    [InlineData(GuideStep.Step14, "magic user tip")]                                    // 18: the shop still hidden
    [InlineData(GuideStep.Step14A, "magic user tip bars settings shop book")]           // 20
    [InlineData(GuideStep.Step15A, "magic user tip bars settings shop book storage friend welfare map")]  // 22
    [InlineData(GuideStep.Step19A, "magic user tip bars settings shop book storage friend welfare map chests")]  // 30
    public void Each_step_shows_only_what_it_has_introduced_in_the_home_camp(GuideStep step, string shown)
    {
        Assert.Equal(shown, Shown(GuideHudReveal.For(Camp(step), false)));
    }

    /// <summary>
    /// Compared with the home camp at Step15A, an event area loses the magic bar, user info, friend
    /// and welfare parts and gains the banknotes. The challenge row at Step19A also lacks the tip,
    /// settings and shop.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step2, true, false, "banknote")]
    [InlineData(GuideStep.Step15A, true, false, "tip bars settings shop book storage map banknote")]
    [InlineData(GuideStep.Step19A, false, true, "bars book storage map chests")]
    public void Away_from_home_the_banknotes_belong_to_event_areas_and_the_task_button_waits_for_late_steps(
        GuideStep step, bool eventArea, bool challenge, string shown)
    {
        var place = Camp(step) with { HomeCamp = false, HomeArea = false, EventArea = eventArea, ChallengeArea = challenge };
        Assert.Equal(shown, Shown(GuideHudReveal.For(place, false)));
        // Both area flags are cleared here, so whatever the row was, the late case is a plain
        // level away from home.
        var late = place with { Step = (int)GuideStep.Step20A, EventArea = false, ChallengeArea = false };
        Assert.True(GuideHudReveal.For(late, false).TaskButton);                 // from 32, in a level with goals left
        Assert.False(GuideHudReveal.For(late with { AllGoalsDone = true }, false).TaskButton);
    }

    /// <summary>
    /// The book is a nullable flag: false hides it, null leaves the decision to the book's own
    /// rule. Power 4 or a shown tip is enough for null.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, null, false)]           // power above 3: the book follows its own rule
    [InlineData(3, true, null, false)]            // or once its tip was shown
    public void The_creature_book_and_the_daily_tasks_come_with_power_and_their_tips(int power, bool tipShown, bool? book, bool daily)
    {
        var r = GuideHudReveal.For(Camp(GuideStep.StepNone, power) with { RavoviduTipShown = tipShown }, false);
        Assert.Equal(book, r.CreatureBook);
        Assert.Equal(daily, r.DailyTask);
        // Daily tasks depend on their own unlock: power 10 here with the unlock set gives true,
        // while power 4 without it gave false above.
        Assert.True(GuideHudReveal.For(Camp(GuideStep.StepNone, dailyTasks: true), false).DailyTask);
    }

    [Fact]
    public void The_union_flag_is_set_once_fog_D_is_gone_in_the_home_camp_and_kept()
    {
        var withFog = Camp(GuideStep.StepNone) with { FogDGone = false };
        Assert.False(GuideHudReveal.For(withFog, false).Union);
        var r = GuideHudReveal.For(Camp(GuideStep.StepNone), false);
        Assert.True(r.UnionFlag);
        Assert.True(r.Union);
        // The fog is back in this situation, yet Union stays on because the earlier flag is handed
        // in. A caller that dropped the flag would lose the union part again.
        Assert.True(GuideHudReveal.For(withFog, r.UnionFlag).Union);
    }
}
