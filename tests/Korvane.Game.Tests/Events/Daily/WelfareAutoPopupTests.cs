using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The welfare hub's automatic openings: which tab the day login opens (once a run), the month calendar after the
/// seven days, nothing away from home, and the second login of a day back home.
/// </summary>
public sealed class WelfareAutoPopupTests : FrameworkTest
{
    private DateTime now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly List<ActivityType> opened = new();
    private bool home = true, campNew;
    private GuideStep step = GuideStep.StepNone;
    private int openedDay = -1;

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
        WelfareAutoPopups.Now = () => now;
        WelfareAutoPopups.MadeNewThisRun = () => campNew;
        WelfareAutoPopups.GuideStepNow = () => step;
        WelfareAutoPopups.ReadOpenedDay = () => openedDay;
        WelfareAutoPopups.WriteOpenedDay = d => openedDay = d;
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

    [Fact]
    public void The_hub_waits_for_the_guides_reveal_and_a_camp_made_new_in_this_run_and_the_day_login_opens_it_once_a_day()
    {
        SevenDaySignInView._currentDay = 1;
        step = GuideStep.Step12;           // the guide has not put the welfare button on the HUD yet
        DayLogin();
        Assert.Empty(opened);

        step = GuideStep.StepNone;
        campNew = true;                    // a brand-new camp: the player's first look is the camp
        DayLogin();
        campNew = false;
        DayLogin();                        // still the run that made the camp
        Assert.Empty(opened);
        var home = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.Home).Single(e => e.Name == WelfareAutoPopups.SecondLoginEntry);
        home.Condition();
        Assert.False(home.Condition());    // the second login's question is not even asked in that run

        WelfareAutoPopups.NewRunForTests(); // the next start reads the camp back
        DayLogin();
        Assert.Equal([ActivityType.SevenDay], opened);

        WelfareAutoPopups.NewRunForTests(); // a second start the same day leaves the hub to the player
        DayLogin();
        Assert.Single(opened);

        now = now.AddDays(1);              // the next day's first start opens it again
        WelfareAutoPopups.NewRunForTests();
        DayLogin();
        Assert.Equal(2, opened.Count);
    }
}
