/*
 * Drives the static sign-in and next-day reward classes with a hand-set clock and a recording list
 * in place of real deliveries. The constructor resets their shared state, points their clock hooks
 * at the now field and loads a seven-row reward table; the tests then set state directly, claim,
 * move now and read the result. ComeBack stands for a later session of the same player. Dispose
 * resets the statics again, because they outlive the test instance and the next test would inherit
 * them.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The seven-day sign-in's day rule, second-login and first-login answers, the end of the seven days and its saved
/// values; the next-day reward's latch, old-save rule, clock and one claim.
/// </summary>
public sealed class SignInRulesTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();   // the milestone markers live in the preferences
    /// <summary>
    /// Both delivery hooks append here, so comparing the whole list checks the order of rewards and
    /// that a refused second claim delivered nothing.
    /// </summary>
    private readonly List<(string Name, int Amount)> delivered = new();
    /// <summary>
    /// The clock hooks read this field at each call, so assigning it moves both features' time at
    /// once. Noon UTC keeps small steps, such as an hour back, inside the same UTC day.
    /// </summary>
    private DateTime now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each fact and each InlineData row, so this runs before every
    /// case. The resets come first so that they cannot undo the hooks assigned after them.
    /// </summary>
    public SignInRulesTests()
    {
        WelfareReset.ResetForTests();
        SevenDaySignInView.ResetForTests();
        Component_Vitr_NextDayLogin.ResetForTests();
        WelfareSave.Save = () => { };
        SevenDaySignInView.Now = () => now;
        SevenDaySignInView.DeliverReward = (n, a) => delivered.Add((n, a));
        Component_Vitr_NextDayLogin.Now = () => now;
        Component_Vitr_NextDayLogin.DeliverRewards = (names, counts) => { for (int i = 0; i < names.Count; i++) delivered.Add((names[i], counts[i])); };
        var rows = new List<string[]>();
        // Each day's amount equals its number, so a delivered ("Coin_7", 7) shows that both name
        // and amount came from row 7.
        for (int d = 1; d <= 7; d++) rows.Add([d.ToString(), "1", "Coin_" + d, d.ToString(), ""]);
        SignInManager.LoadSheet(rows, out _);
        VxDate.PlayerLastLoginTime = VxDate.ToLocal(now.AddDays(-1));
    }

    public override void Dispose()
    {
        SevenDaySignInView.ResetForTests();
        Component_Vitr_NextDayLogin.ResetForTests();
        WelfareReset.ResetForTests();
        VxDate.PlayerLastLoginTime = default;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>A new session on a later day: the last login is the previous session's, the day check not yet run.</summary>
    private void ComeBack(int days)
    {
        // The old now has to be stored before it is advanced. ComeBack(7) from 10 March leaves the
        // last login on 10 March and the clock on 17 March; ComeBack(0) leaves both on the same
        // day.
        VxDate.PlayerLastLoginTime = VxDate.ToLocal(now);
        now = now.AddDays(days);
        // Clearing the remembered check date lets UpdateDay judge the day afresh; a repeated
        // UpdateDay without this is expected to change nothing.
        SevenDaySignInView._temporaryDateTime = DateTime.MinValue;
        SevenDaySignInView.UpdateDay();
    }

    /// <summary>
    /// Traced from day 3: claimed and away three days gives 3 + 1 = 4, not 6, and the claimed flag
    /// drops. Unclaimed, the day stays 3 even after a week, so absence alone costs no reward.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 4, false)]    // claimed, away three days: the next day only, unclaimed
    [InlineData(false, 7, 3, false)]   // unclaimed, away a week: still the same day
    [InlineData(true, 0, 3, true)]     // the same day: nothing moves
    public void The_day_moves_on_by_one_after_a_claimed_day_however_long_the_player_was_away(bool claim, int away, int day, bool claimed)
    {
        SevenDaySignInView._currentDay = 3;
        SevenDaySignInView.UpdateDay();
        if (claim) Assert.True(SevenDaySignInView.ClaimReward());
        ComeBack(away);
        SevenDaySignInView.UpdateDay();   // a second save the same day moves nothing more
        SevenDaySignInView.OnSave(new SaveData_PlayerData());
        Assert.Equal((day, claimed), (SevenDaySignInView._currentDay, SevenDaySignInView._isClaimed));
    }

    [Fact]
    public void A_day_is_claimed_once_and_the_seventh_opens_the_month_calendar_from_the_next_utc_day()
    {
        SevenDaySignInView._currentDay = 7;
        Assert.True(SevenDaySignInView.ClaimReward());
        Assert.False(SevenDaySignInView.ClaimReward());
        Assert.Equal([("Coin_7", 7)], delivered);
        Assert.True(SevenDaySignInView.IsClaimedAllReward);
        Assert.False(SevenDaySignInView.CanShowMonthDayIcon);   // not on the day the seven days were finished
        Assert.False(SevenDaySignInView.CanClaimToday);
        // The seven days were finished on 10 March, so this is the first UTC day on which the
        // calendar may show. Day 8 is the position after the last reward row, reached because day
        // 7 was claimed.
        ComeBack(1);
        Assert.Equal(8, SevenDaySignInView._currentDay);
        Assert.True(SevenDaySignInView.CanShowMonthDayIcon);
        Assert.False(SevenDaySignInView.ClaimReward());          // day 8 has nothing to claim
        Assert.False(SevenDaySignInView.CanClaimToday);
    }

    [Fact]
    public void The_second_login_is_answered_yes_once_a_utc_day_on_its_second_asking()
    {
        // Array elements are evaluated left to right, so the three answers are the first, second
        // and third asking. Each call counts as an asking, so an extra call anywhere would shift
        // the expected pattern.
        bool[] Ask() => [SevenDaySignInView.IsSecondLogin(), SevenDaySignInView.IsSecondLogin(), SevenDaySignInView.IsSecondLogin()];
        Assert.Equal([false, true, false], Ask());
        now = now.AddDays(1);
        Assert.Equal([false, true, false], Ask());
        Assert.True(SevenDaySignInView.TodaySecondLoginAndWithoutCliamed == false);   // the fourth asking that day
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 8)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void A_saved_day_outside_one_to_eight_is_clamped(int saved, int loaded)
    {
        SevenDaySignInView.OnLoad(new SaveData_PlayerData { m_sevenDaySignInCurrentDay = saved, m_isNewDay = -5, PlayerLastClaimSevenDayRewardTime = -1 });
        Assert.Equal(loaded, SevenDaySignInView._currentDay);
        Assert.Equal(0, SevenDaySignInView._isNewDay);
        Assert.Equal(0, SevenDaySignInView.PlayerLastClaimSevenDayRewardTime);
    }

    [Fact]
    public void The_sign_in_keeps_its_state_through_a_save_and_load()
    {
        SevenDaySignInView._currentDay = 4;
        SevenDaySignInView.ClaimReward();
        SevenDaySignInView.IsSecondLogin();
        var saved = new SaveData_PlayerData();
        SevenDaySignInView.OnSave(saved);
        // Wiping the live state means the values read at the end can come from the saved object
        // alone. Now is set again after the reset, so the load still runs on the test's date.
        SevenDaySignInView.ResetForTests();
        SevenDaySignInView.Now = () => now;
        VxDate.PlayerLastLoginTime = VxDate.ToLocal(now);   // the save was made today
        SevenDaySignInView.OnLoad(saved);
        Assert.Equal((4, true), (SevenDaySignInView._currentDay, SevenDaySignInView._isClaimed));
        Assert.NotEqual(0, SevenDaySignInView._isNewDay);
    }

    // ------------------------------------------------------------------ next-day reward

    private void NextDayConfig(int target = 5, int waitDays = 1)
    {
        (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward1Count) = ("Gem_1", 2);
        (LevelData.k_nextDayLoginReward2, LevelData.k_nextDayLoginReward2Count) = ("Coin_2", 3);
        LevelData.k_nextTargetCount = target;
        LevelData.k_nextDayLoginActivityTime = waitDays;
        LevelData.k_LivingCells = 10;
    }

    [Fact]
    public void Seven_day_claims_and_loads_report_the_sign_in_and_the_milestones_once_each()
    {
        var r = RecordingAnalyticsClients.Install();
        try
        {
            Assert.True(SevenDaySignInView.ClaimReward());                       // day 1: the sign-in only
            Assert.Equal(1, r.Last("7day_sign")["receive_day"]);
            Assert.Empty(r.On("app"));
            // Setting the fields by hand opens day 2 without a new session. The load after the
            // claim carries the same day 2 as claimed, and must not repeat its milestone.
            SevenDaySignInView._currentDay = 2; SevenDaySignInView._isClaimed = false;
            Assert.True(SevenDaySignInView.ClaimReward());
            SevenDaySignInView.OnLoad(new SaveData_PlayerData { m_sevenDaySignInCurrentDay = 2, m_isSevenDaySignInClaim = true });
            Assert.Equal(["ClaimSevenDayReward_2"], r.On("app").Select(e => e.Name));
            SevenDaySignInView.OnLoad(new SaveData_PlayerData { m_sevenDaySignInCurrentDay = 7 });   // a save already at day 7
            Assert.Equal(["ClaimSevenDayReward_2", "ClaimSevenDayReward_7"], r.On("app").Select(e => e.Name));
            Assert.Equal([1, 2], r.Named("7day_sign").Select(e => (int)e["receive_day"]!));
        }
        finally { AnalyticsClients.UseNone(); }
    }

    [Fact]
    public void The_next_day_claim_reports_the_return_reward_once_and_a_load_catches_up_a_claim_made_before()
    {
        var r = RecordingAnalyticsClients.Install();
        try
        {
            Component_Vitr_NextDayLogin.OnLoad(new SaveData_PlayerData());        // not claimed: nothing
            Assert.Empty(r.Sent);
            Component_Vitr_NextDayLogin.OnLoad(new SaveData_PlayerData { IsReceiveNextDayReward = true });
            Component_Vitr_NextDayLogin.OnLoad(new SaveData_PlayerData { IsReceiveNextDayReward = true });
            Assert.Equal([("app", "ClaimNextDayReturnReward"), ("attribution", "ClaimNextDayReturnReward")], r.Sent.Select(e => (e.Channel, e.Name)));

            // The loads above left the reward marked as received, so a reset is needed before a
            // real claim can succeed. The once-only marker survives it, which the final count of
            // one app event shows.
            Component_Vitr_NextDayLogin.ResetForTests();
            Component_Vitr_NextDayLogin.Now = () => now;
            Component_Vitr_NextDayLogin.DeliverRewards = (_, _) => { };
            NextDayConfig();
            Component_Vitr_NextDayLogin.CreatureCount = () => 5;
            Component_Vitr_NextDayLogin.SetUpClaimTime();
            now = now.AddDays(2);
            ThinkingAnalyticsCustom.PlayerLevel = () => 9;
            Assert.True(Component_Vitr_NextDayLogin.ClaimRewards());
            Assert.Equal(9, r.Last("next_day")["nextday_level"]);
            Assert.Single(r.On("app"));                                          // the once-event stays once
        }
        finally { AnalyticsClients.UseNone(); ThinkingAnalyticsCustom.PlayerLevel = static () => LevelDataManager.MyCurrentLV; }
    }

    [Fact]
    public void The_next_day_reward_needs_the_creatures_once_and_the_waiting_days_and_is_claimed_once()
    {
        NextDayConfig();
        int creatures = 4;
        Component_Vitr_NextDayLogin.CreatureCount = () => creatures;
        Assert.False(Component_Vitr_NextDayLogin.CanClaimNextDayLoginReward);   // the clock is unset: not claimable
        Component_Vitr_NextDayLogin.SetUpClaimTime();
        var set = VxDate.NextDayLoginTime;
        Component_Vitr_NextDayLogin.SetUpClaimTime();
        Assert.Equal(set, VxDate.NextDayLoginTime);                            // set once, never moved
        Assert.Equal(1, Component_Vitr_NextDayLogin.CreaturesMissing);
        Assert.False(Component_Vitr_NextDayLogin.NextDayComplete);
        creatures = 5;
        // This read is the one made while the count is 5, and it sets the latch: without it,
        // dropping to 2 would leave the condition unmet.
        Assert.True(Component_Vitr_NextDayLogin.NextDayComplete);
        creatures = 2;
        Assert.True(Component_Vitr_NextDayLogin.NextDayComplete);              // met once, stays met
        Assert.False(Component_Vitr_NextDayLogin.ClaimRewards());              // the waiting day is not over
        now = now.AddDays(1).AddSeconds(1);
        Assert.True(Component_Vitr_NextDayLogin.CanClaimNextDayLoginReward);
        Assert.True(Component_Vitr_NextDayLogin.ClaimRewards());
        Assert.False(Component_Vitr_NextDayLogin.ClaimRewards());
        Assert.Equal([("Gem_1", 2), ("Coin_2", 3)], delivered);
        Assert.False(Component_Vitr_NextDayLogin.CanShowNextDayLogin);
    }

    [Fact]
    public void An_old_save_player_short_of_living_cells_loses_the_old_rule_and_is_judged_by_creatures()
    {
        NextDayConfig();
        Component_Vitr_NextDayLogin.OldNextDayComplete = true;
        Component_Vitr_NextDayLogin.CreatureCount = () => 0;
        Component_Vitr_NextDayLogin.LivingCells = () => 3;
        // Reading NextDayClaim is what clears the old flag, since 3 living cells are under the 10
        // required. The flag therefore has to be set again before the second half.
        Assert.False(Component_Vitr_NextDayLogin.NextDayClaim);
        Assert.False(Component_Vitr_NextDayLogin.OldNextDayComplete);
        Component_Vitr_NextDayLogin.OldNextDayComplete = true;
        Component_Vitr_NextDayLogin.LivingCells = () => 12;
        // An hour in the past removes waiting as a reason for refusal. Creatures are still 0, so
        // the claim can hold here through the old rule alone.
        VxDate.NextDayLoginTime = now.AddHours(-1);
        Assert.True(Component_Vitr_NextDayLogin.NextDayClaim);                  // enough living cells: the old rule holds
        Assert.True(Component_Vitr_NextDayLogin.NewNextDayComplete);
    }

    [Fact]
    public void Missing_globals_turn_the_next_day_reward_off()
    {
        NextDayConfig();
        LevelData.k_nextDayLoginReward2 = "";
        // Enough creatures and an elapsed clock leave the missing reward name as the one reason to
        // refuse.
        Component_Vitr_NextDayLogin.CreatureCount = () => 99;
        VxDate.NextDayLoginTime = now.AddDays(-2);
        Assert.False(Component_Vitr_NextDayLogin.CanShowNextDayLogin);
        Assert.False(Component_Vitr_NextDayLogin.ClaimRewards());
        Assert.Empty(delivered);
    }
}
