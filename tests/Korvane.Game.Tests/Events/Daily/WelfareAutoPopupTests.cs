using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The welfare hub's automatic openings: which tab the day login opens (once), the month calendar after the seven
/// days, the next-day reward and the growth fund at the day login, nothing away from home, and back home the second
/// login of a day and the growth fund once the player has the welfare condition.
/// </summary>
public sealed class WelfareAutoPopupTests : FrameworkTest
{
    private DateTime now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly List<ActivityType> opened = new();
    private bool home = true, welfare = true;
    private readonly (string A, string B, int NA, int NB, int Target) keptRewards = (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward2,
        LevelData.k_nextDayLoginReward1Count, LevelData.k_nextDayLoginReward2Count, LevelData.k_nextTargetCount);

    public WelfareAutoPopupTests()
    {
        OperationalActivityPopupManager.ResetForTests();
        WelfareReset.ResetForTests();
        SevenDaySignInView.ResetForTests();
        // The next-day reward is taken already: a table another test loaded would otherwise offer it.
        Component_Vitr_NextDayLogin.ResetForTests();
        Component_Vitr_NextDayLogin.IsReceiveNextDayReward = true;
        WelfareSave.Save = () => { };
        SevenDaySignInView.Now = () => now;
        MonthDaySignInView.Now = () => now;
        MonthDaySignInView.Zone = () => TimeZoneInfo.Utc;
        WelfareAutoPopups.OpenWelFlakeActivitiy = opened.Add;
        WelfareAutoPopups.AtHome = () => home;
        WelfareAutoPopups.OpensByItself = true;
        WelfareAutoPopups.WelfareCondition = () => welfare;
        var rows = new List<string[]>();
        for (int d = 1; d <= 7; d++) rows.Add([d.ToString(), "1", "Coin_" + d, "1", ""]);
        SignInManager.LoadSheet(rows, out _);
        VxDate.PlayerLastLoginTime = VxDate.ToLocal(now);
        WelfareAutoPopups.Register();
    }

    public override void Dispose()
    {
        Component_Vitr_NextDayLogin.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        SevenDaySignInView.ResetForTests();
        WelfareReset.ResetForTests();
        GrowthRewardManager.ScoreSource = static () => Game.CurrentLevel?.Points ?? 0;
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step1;
        (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward2) = (keptRewards.A, keptRewards.B);
        (LevelData.k_nextDayLoginReward1Count, LevelData.k_nextDayLoginReward2Count, LevelData.k_nextTargetCount) = (keptRewards.NA, keptRewards.NB, keptRewards.Target);
        VxDate.PlayerLastLoginTime = default;
        base.Dispose();
    }

    /// <summary>The day-login entries in order, each shown when its check holds (as the scheduler walks them).</summary>
    private void DayLogin()
    {
        foreach (var e in OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin))
            if (e.Name.StartsWith("Welfare", StringComparison.Ordinal) && e.Condition()) e.Show();
    }

    [Theory]
    // sign-in day, claimed, seven days finished that many days ago (-1: not finished), at home -> the tab opened
    [InlineData(1, false, -1, true, "SevenDay")]
    [InlineData(4, true, -1, true, "")]           // today's day already claimed, no growth table
    [InlineData(8, false, 1, true, "MonthDay")]   // the seven days ended yesterday: the calendar
    [InlineData(7, true, 0, true, "")]            // ended today: the calendar waits for tomorrow
    [InlineData(1, false, -1, false, "")]         // away from home
    public void The_day_login_opens_the_hub_once_on_the_first_tab_that_is_due(int day, bool claimed, int endedDaysAgo, bool atHome, string tab)
    {
        SevenDaySignInView._currentDay = day;
        SevenDaySignInView._isClaimed = claimed;
        if (endedDaysAgo >= 0) SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = (long)(now.AddDays(-endedDaysAgo) - VxDate.Epoch).TotalSeconds;
        home = atHome;

        DayLogin();
        DayLogin();   // the run's list again: the hub was opened already

        Assert.Equal(tab.Length == 0 ? [] : [Enum.Parse<ActivityType>(tab)], opened);
    }

    [Fact]
    public void The_hubs_entries_stay_behind_entries_other_features_register_later_and_can_be_switched_off()
    {
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry("LaterOffer", () => true, () => { }));
        var names = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin).Select(e => e.Name).ToList();
        Assert.Equal("LaterOffer", names[0]);
        Assert.All(names.Skip(1), n => Assert.StartsWith("Welfare", n));

        SevenDaySignInView._currentDay = 1;
        WelfareAutoPopups.OpensByItself = false;
        DayLogin();
        Assert.Empty(opened);
        WelfareAutoPopups.OpensByItself = true;
        DayLogin();
        Assert.Equal([ActivityType.SevenDay], opened);
    }

    [Fact]
    public void Back_home_the_second_login_of_a_day_with_today_unclaimed_opens_the_seven_days_once()
    {
        var entry = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.Home).Single(e => e.Name == WelfareAutoPopups.SecondLoginEntry);
        Assert.False(entry.Condition());   // the day's first question
        Assert.True(entry.Condition());    // the second login
        Assert.False(entry.Condition());
        now = now.AddDays(1);
        Assert.False(entry.Condition());   // a new day starts counting again
        Assert.True(entry.Condition());
        SevenDaySignInView._isClaimed = true;
        now = now.AddDays(1);
        entry.Condition();
        Assert.False(entry.Condition());   // claimed: nothing to open
    }

    private static readonly string[][] TwoStages =
    [
        ["1", "100", "ResourceIcon_Coin", "10", "ResourceIcon_Premium", "5", "ResourceIcon_Stone", "5"],
        ["2", "300", "ResourceIcon_Coin", "20", "ResourceIcon_Premium", "10", "ResourceIcon_Stone", "10"],
    ];

    [Theory]
    // seven days over; next-day reward offered (not claimed); a growth fund with rewards left; at home -> the tab the day login opens
    [InlineData(false, true, true, "GrowReward")]   // rewards left in the fund: it opens with nothing to claim yet
    [InlineData(true, true, true, "NextDay")]       // offered at each day login until claimed, ahead of the fund
    [InlineData(false, true, false, "")]            // not at home: nothing
    [InlineData(false, false, true, "")]            // no fund (or all of it claimed)
    public void The_day_login_opens_the_next_day_reward_while_it_is_offered_and_the_growth_fund_while_rewards_are_left(bool nextDay, bool fund, bool atHome, string tab)
    {
        SevenDaySignInView._currentDay = 8;
        SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = (long)(now - VxDate.Epoch).TotalSeconds;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        if (nextDay)
        {
            (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward2) = ("Coin_1", "Coin_2");
            (LevelData.k_nextDayLoginReward1Count, LevelData.k_nextDayLoginReward2Count, LevelData.k_nextTargetCount) = (1, 1, 5);
            Component_Vitr_NextDayLogin.IsReceiveNextDayReward = false;
        }
        if (fund) GrowthRewardManager.LoadSheet(TwoStages, out _);
        GrowthRewardManager.ScoreSource = () => 0;
        home = atHome;

        DayLogin();

        Assert.Equal(tab.Length == 0 ? [] : [Enum.Parse<ActivityType>(tab)], opened);
    }

    /// <summary>
    /// A stage left unclaimed opens the hub at one return, not at each: the next return opens it only when one more
    /// stage has come, and after a claim the next stage to come opens it again.
    /// </summary>
    [Fact]
    public void Back_home_the_growth_fund_opens_once_for_each_stage_that_comes_not_at_every_return()
    {
        GrowthRewardManager.LoadSheet(TwoStages, out _);
        int points = 150;
        GrowthRewardManager.ScoreSource = () => points;
        welfare = true;
        home = true;
        var entry = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.Home).Single(e => e.Name == WelfareAutoPopups.GrowthHomeEntry);
        bool Return() { bool holds = entry.Condition(); if (holds) entry.Show(); OperationalActivityPopupManager.ShowHomePopup(); return holds; }

        Assert.Equal([true, false, false], new[] { Return(), Return(), Return() });   // stage 1 waits: once
        points = 350;
        Assert.Equal([true, false], new[] { Return(), Return() });                  // stage 2 comes: once more
        GrowthRrewardBigCell.RewardStageList.AddRange([1, 2]);
        Assert.False(Return());                                                      // all claimed
        Assert.Equal([ActivityType.GrowReward, ActivityType.GrowReward], opened);
    }

    [Theory]
    // growth points (stage 1 at 100), stage 1 claimed, welfare condition, at home -> the home list opens the fund
    [InlineData(150, false, true, true, true)]
    [InlineData(150, false, false, true, false)]    // a new player's first day: no welfare condition yet
    [InlineData(50, false, true, true, false)]      // nothing to claim
    [InlineData(150, true, true, true, false)]      // claimed (no pack bought): nothing left to claim now
    [InlineData(150, false, true, false, false)]    // away from home
    public void Back_home_the_growth_fund_opens_when_a_stage_can_be_claimed_and_the_player_has_the_welfare_condition(int points, bool claimed, bool condition, bool atHome, bool opens)
    {
        GrowthRewardManager.LoadSheet(TwoStages, out _);
        GrowthRewardManager.ScoreSource = () => points;
        if (claimed) GrowthRrewardBigCell.RewardStageList.Add(1);
        welfare = condition;
        home = atHome;
        var entry = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.Home).Single(e => e.Name == WelfareAutoPopups.GrowthHomeEntry);

        bool holds = entry.Condition();
        if (holds) entry.Show();

        Assert.Equal(opens, holds);
        Assert.Equal(opens ? [ActivityType.GrowReward] : [], opened);
    }

    [Theory]
    // old player, guide step and home at the HUD's set-up, hours after it -> the welfare condition
    [InlineData(false, GuideStep.StepNone, true, 0, false)]   // the day starts counting
    [InlineData(false, GuideStep.StepNone, true, 24, true)]
    [InlineData(false, GuideStep.Step15A, true, 24, true)]    // past the forced guide
    [InlineData(false, GuideStep.Step15, true, 48, false)]    // the forced guide still leads: the day has not started
    [InlineData(false, GuideStep.StepNone, false, 48, false)] // in a level: it starts at home only
    [InlineData(true, GuideStep.Step1, false, 0, true)]       // an old player has it at once
    public void The_welfare_condition_holds_a_day_after_the_hud_first_showed_the_feature_buttons_at_home(bool old, GuideStep step, bool atHome, int hoursLater, bool holds)
    {
        var kept = ServerTime.Source;
        var clock = new DateTimeOffset(now);
        ServerTime.Source = () => clock;
        try
        {
            SaveData_PlayerData.ResetForTests();
            VxPlayer.IsOldPlayer_ThirtyEight = old;
            VxPlayer.StartWelfareClock((int)step, atHome);
            long started = VxPlayer.RefreshTime_ThirtyEight;
            clock = clock.AddHours(hoursLater);
            VxPlayer.StartWelfareClock((int)step, atHome);   // a later set-up does not move the day
            Assert.Equal(started, VxPlayer.RefreshTime_ThirtyEight);
            Assert.Equal(holds, VxPlayer.IsSatisfyWelfareCondition);
        }
        finally
        {
            ServerTime.Source = kept;
            SaveData_PlayerData.ResetForTests();
        }
    }
}
