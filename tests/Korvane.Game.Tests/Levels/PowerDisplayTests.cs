/*
 * Drives GoalManager's power display against fog goals built by hand. The constructor resets the
 * statics these tests share and points GoalManager's hooks at this class: label numbers land in a
 * list, while the current level and the fog areas are looked up in fields. A test adds goals and
 * sets the power total, then either calls UpdatePowerDisplay once per frame or calls the recount
 * directly, and reads the goals, the areas and the list. Dispose resets statics again, because
 * they outlive a single test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The creature-power label's count, the power fog goals' recount, the camera rule and the second-day offer.</summary>
public sealed class PowerDisplayTests : FrameworkTest
{
    /// <summary>
    /// Started by a field initialiser, so the engine is already running when the constructor body
    /// resets the statics.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<int> shown = new();
    private readonly Dictionary<FogGroupID, Component_FogArea> areas = new();
    /// <summary>
    /// Tests swap this for another level to leave home; FogGoal writes its goals into whichever
    /// level is set here.
    /// </summary>
    private Level? where = new("Level_Home");

    public PowerDisplayTests()
    {
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        GuideStepRecord.StartPastGuide();
        ThreeAndOneView.ResetForTests();
        FriendStats.ResetForTests();
        DrawnObject.ResetRavoviduPower();
        GoalManager.ShowPowerLabel = shown.Add;
        // The lambda reads the field on each call, so a test that reassigns the level needs no new
        // hook.
        GoalManager.PowerLevel = () => where;
        // Gives null for a group without an area, which is how a goal with no area on the board is
        // set up.
        GoalManager.FogArea = g => areas.GetValueOrDefault(g);
        Game.PlayerLoginDay = 1;
    }

    public override void Dispose()
    {
        GoalManager.ResetForTests();
        GuideManager.ResetForTests();
        ThreeAndOneView.ResetForTests();
        FriendStats.ResetForTests();
        DrawnObject.ResetRavoviduPower();
        Game.PlayerLoginDay = 0;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Registers the goal under its group in the current level, so a second goal for the same group
    /// would replace the first. With withArea false the goal exists but the FogArea hook finds
    /// nothing for it.
    /// </summary>
    private Goal FogGoal(FogGroupID group, int count, bool withArea = true, GameActionTypeID kind = GameActionTypeID.RavoviduPower)
    {
        var goal = new Goal { ID = group.ToString(), FogGroup = group, GoalType = kind, TimesToComplete = count };
        where!.FogGoals[group] = goal;
        if (withArea)
        {
            var area = new SceneNode("Fog " + group).AddComponent<Component_FogArea>();
            area.FogGroup = group;
            areas[group] = area;
        }
        return goal;
    }

    /// <summary>
    /// Sets the total together with the changed flag, for tests that go through UpdatePowerDisplay.
    /// Tests that call the recount themselves set the total alone.
    /// </summary>
    private void PowerChangesTo(int total)
    {
        DrawnObject.TotalRavoviduPower = total;
        DrawnObject.RavoviduPowerChanged = true;
    }

    /// <summary>
    /// Each frame adds a fifth of the remaining gap, cut to a whole number but at least one. From
    /// 100 to 131 the gap of 31 gives 6, so 106; then 25 gives 5, so 111; from 123 on the gap is
    /// under ten and the steps are one. Downwards, 50 to 40 starts with 2 and then goes by one.
    /// </summary>
    [Theory]
    [InlineData(100, 131, new[] { 106, 111, 115, 118, 120, 122, 123, 124, 125, 126, 127, 128, 129, 130, 131 })]
    [InlineData(50, 40, new[] { 48, 47, 46, 45, 44, 43, 42, 41, 40 })]
    public void The_label_closes_a_fifth_of_the_gap_per_frame_then_steps_by_one_then_recounts_the_fog(int from, int to, int[] frames)
    {
        // The threshold of 120 lies between the two cases' end values: a count to 131 opens the
        // area, a count to 40 leaves it closed.
        var fog = FogGoal(FogGroupID.F, 120);
        // The starting number and the direction are set by hand, so the count begins at once
        // instead of taking the first-frame path that shows the total directly.
        GoalManager.RavoviduPower_Previous = from;
        GoalManager.powerState = to > from ? RavoviduPowerState.Increase : RavoviduPowerState.Reduce;
        PowerChangesTo(to);
        for (int i = 0; i < frames.Length; i++) GoalManager.UpdatePowerDisplay();
        Assert.Equal(frames, shown);

        GoalManager.UpdatePowerDisplay();                                  // reached: shown once more, the recount is next
        Assert.Equal(RavoviduPowerState.UnlockFog, GoalManager.powerState);
        GoalManager.UpdatePowerDisplay();
        // The recount frame is also the one that clears the changed flag and goes back to waiting.
        Assert.Equal((RavoviduPowerState.Wait, false), (GoalManager.powerState, DrawnObject.RavoviduPowerChanged));
        Assert.Equal(to >= 120, fog.Complete);
        Assert.Equal(to >= 120 ? 1 : 0, areas[FogGroupID.F].GoalCompletedReports);
        // The goal's progress takes the whole total, even past its target: 131 of 120 in the first
        // case.
        Assert.Equal(to, fog.TimesDoneSoFar);
    }

    [Fact]
    public void The_first_frame_at_home_shows_the_total_recounts_and_waits()
    {
        var fog = FogGoal(FogGroupID.F, 10);
        PowerChangesTo(12);
        // No count runs here: the total appears in one frame, and the same call recounts the fog,
        // so 12 opens the goal of 10.
        GoalManager.UpdatePowerDisplay();
        Assert.Equal(new[] { 12 }, shown);
        Assert.True(fog.Complete);
        Assert.Equal(RavoviduPowerState.Wait, GoalManager.powerState);
        Assert.True(DrawnObject.RavoviduPowerChanged);                  // stays set until a count ends
        GoalManager.UpdatePowerDisplay();
        // The second frame adds nothing although the flag is still set, because the waiting state
        // has no gap to close.
        Assert.Single(shown);
    }

    [Theory]
    [InlineData(RavoviduPowerState.None)]
    [InlineData(RavoviduPowerState.UnlockFog)]
    public void While_goal_progress_is_held_the_display_waits_and_its_recount_comes_once_progress_is_allowed(RavoviduPowerState state)
    {
        // A camp brought back from its save: the power it loaded already opens the area, the arrival not over yet.
        var fog = FogGoal(FogGroupID.A4, 1);
        GoalManager.powerState = state;
        PowerChangesTo(1);
        // Held before the first update, so the recount has no chance to run early.
        GoalManager.DisableGoalProgression();
        for (int i = 0; i < 3; i++) GoalManager.UpdatePowerDisplay();
        // Three frames leave the state, the goal and the flag as they were, so nothing of the
        // pending change is lost.
        Assert.Equal((state, false, true), (GoalManager.powerState, fog.Complete, DrawnObject.RavoviduPowerChanged));

        GoalManager.EnableGoalProgression();
        // One frame is enough from either starting state to recount and reach Wait.
        GoalManager.UpdatePowerDisplay();
        Assert.True(fog.Complete);
        Assert.Equal(RavoviduPowerState.Wait, GoalManager.powerState);
        Assert.Equal(1, areas[FogGroupID.A4].GoalCompletedReports);
    }

    [Fact]
    public void Outside_the_camp_the_display_does_nothing_and_drops_the_changed_flag()
    {
        where = new Level("Level_Grasslands_3");
        // A count from 1 towards 50 is set up as if under way, so an empty list shows that the
        // place alone stops it.
        GoalManager.powerState = RavoviduPowerState.Increase;
        GoalManager.RavoviduPower_Previous = 1;
        PowerChangesTo(50);
        GoalManager.UpdatePowerDisplay();
        Assert.Empty(shown);
        Assert.False(DrawnObject.RavoviduPowerChanged);
    }

    [Fact]
    public void Only_the_next_two_pending_areas_show_the_slider_effect()
    {
        FogGoal(FogGroupID.A4, 10);                                         // opens now
        FogGoal(FogGroupID.B4, 20);
        FogGoal(FogGroupID.C, 30, withArea: false);                       // no area on the board: not pending
        FogGoal(FogGroupID.D, 40);
        FogGoal(FogGroupID.E, 50);
        // Set by hand on the area about to open, whose effect still reads 1 after the recount.
        areas[FogGroupID.A4].SetSliderEffect(1);
        DrawnObject.TotalRavoviduPower = 15;
        GoalManager.RavoviduPowerChanged();
        // At power 15 only A4 opens. C is skipped for want of an area, so the two places go to B4
        // and D, and E stays at 0.
        Assert.Equal(new[] { 1, 1, 1, 0 }, new[] { FogGroupID.A4, FogGroupID.B4, FogGroupID.D, FogGroupID.E }.Select(g => areas[g].SliderEffect));
        Assert.True(where!.FogGoals[FogGroupID.A4].Complete);
        Assert.False(GoalManager.IsFocusOnFog);
    }

    [Fact]
    public void A_reachable_closed_w3_x3_or_y3_area_keeps_other_openings_from_turning_the_camera()
    {
        var x3 = FogGoal(FogGroupID.X3, 10);
        FogGoal(FogGroupID.F, 20);
        DrawnObject.TotalRavoviduPower = 50;
        // Power 50 reaches both goals, and X3 is still closed, so a request for F is refused while
        // one for X3 itself is allowed.
        GoalManager.isVipNeedSwoopTo(where!.FogGoals, FogGroupID.F);
        Assert.False(GoalManager.IsAllowMoveCamera);
        GoalManager.isVipNeedSwoopTo(where.FogGoals, FogGroupID.X3);
        Assert.True(GoalManager.IsAllowMoveCamera);

        x3.SetCompleteState();                                             // opened: no longer holds the camera
        // Put back by hand, so the true that follows must come from the call.
        GoalManager.IsAllowMoveCamera = false;
        GoalManager.isVipNeedSwoopTo(where.FogGoals, FogGroupID.F);
        Assert.True(GoalManager.IsAllowMoveCamera);

        GoalManager.IsFocusOnFog = true;                                   // a completion already turned it
        GoalManager.IsAllowMoveCamera = false;
        GoalManager.isVipNeedSwoopTo(where.FogGoals, FogGroupID.X3);
        Assert.False(GoalManager.IsAllowMoveCamera);
    }

    [Fact]
    public void During_the_guide_a_power_completion_keeps_the_fog_position_for_the_icons()
    {
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step3;
        FogGoal(FogGroupID.F, 10);
        areas[FogGroupID.F].Node.Position = new System.Numerics.Vector3(2, 3, 0);
        DrawnObject.TotalRavoviduPower = 12;                               // grown since the save: none was loaded
        GoalManager.RavoviduPowerChanged();
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), Goal.GuideFog);
        // A static that would otherwise carry this fog position into later tests.
        Goal.GuideFog = default;
    }

    [Fact]
    public void A_first_banknote_goal_with_enough_banknotes_but_short_power_shows_its_banknotes_and_stays_closed()
    {
        var bank = FogGoal(FogGroupID.F, 100, kind: GameActionTypeID.BanknotePower);
        // The balance of 8 covers the price of 5, but power 40 is short of 100, so the goal must
        // stay closed. The amount shown is the price, 5, not the balance.
        bank.banknoteCount = 5;
        GoalManager.SakuraGoals.Add(bank);
        var shownGoal = false;
        GoalManager.QueueHudAction = _ => shownGoal = true;
        // The static balance source is kept and restored in the finally block, so a failed
        // assertion cannot leave the fixed 8 behind.
        var balance = Goal.BanknoteBalance;
        Goal.BanknoteBalance = () => 8;
        try
        {
            DrawnObject.TotalRavoviduPower = 40;
            GoalManager.RavoviduPowerChanged();
            Assert.Equal(5, GoalManager.BanknoteMoney);
            Assert.True(shownGoal);
            Assert.False(bank.Complete);
        }
        finally { Goal.BanknoteBalance = balance; }
    }

    /// <summary>
    /// Both ends of the range count: 94 and 106 bring the offer, 93 and 107 do not. The last case
    /// has a fitting power on the first day, so only the day can refuse it.
    /// </summary>
    [Theory]
    [InlineData(2, 94, true)]
    [InlineData(2, 106, true)]
    [InlineData(2, 93, false)]
    [InlineData(2, 107, false)]
    [InlineData(1, 100, false)]
    public void The_second_day_offer_comes_only_at_power_94_to_106(int day, int power, bool offered)
    {
        Game.PlayerLoginDay = day;
        DrawnObject.TotalRavoviduPower = power;
        GoalManager.TrySecondDayOffer();
        GoalManager.TrySecondDayOffer();                                  // once only
        Assert.Equal(offered ? 1 : 0, ThreeAndOneView.TimesOffered);

        // Clears the count and the once-only mark, so the zero below is owed to the place and not
        // to an earlier offer.
        ThreeAndOneView.ResetForTests();
        where = new Level("Level_Grasslands_3");                           // never away from home
        GoalManager.TrySecondDayOffer();
        Assert.Equal(0, ThreeAndOneView.TimesOffered);
    }

    [Fact]
    public void A_changed_power_is_published_to_the_friend_service_once_the_camp_profile_is_set()
    {
        // A target far above the power keeps the goal closed, so the test sees the publishing
        // alone.
        FogGoal(FogGroupID.F, 1000);
        DrawnObject.TotalRavoviduPower = 30;
        GoalManager.RavoviduPowerChanged();
        Assert.Empty(FriendStats.Sent);
        FriendStats.IsCampProfileSet = true;
        // The power has not changed since the call before the profile was set, yet it is sent now:
        // a total held back then still counts as unsent.
        GoalManager.RavoviduPowerChanged();
        GoalManager.RavoviduPowerChanged();                               // unchanged: nothing more
        Assert.Equal(30, Assert.Single(FriendStats.Sent).TortoisePower);
    }
}
