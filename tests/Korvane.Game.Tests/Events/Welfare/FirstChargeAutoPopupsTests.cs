/*
 * Tests the two registered popup entries that open the first-purchase window by themselves, one in
 * the day login list and one in the main screen list. The constructor resets the static managers,
 * pins the clock, replaces the window and the save with counters, and registers the entries. Tests
 * set the offer's state and pass an entry through Run, which shows it only if its condition holds,
 * then check the marks left behind. Those marks are static and decide whether a later run opens
 * the window again.
 */
namespace Zarvo.Korvane.Tests.Events.Welfare;

/// <summary>When the first-purchase window opens by itself: at the day login, and on the main screen.</summary>
public sealed class FirstChargeAutoPopupsTests : FrameworkTest
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();
    private int opened, saves;

    public FirstChargeAutoPopupsTests()
    {
        WelfareReset.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        FirstChargeManager.Now = () => Noon;
        // Loads one bundle for each of days 1 to 3, which is why a claimed list of 1, 2, 3 means
        // that nothing is left to give.
        FirstChargeManager.LoadSheet([["1", "Gem_1", "1"], ["2", "Gem_1", "2"], ["3", "Gem_1", "3"]], out _);
        FirstChargeAutoPopups.AtHome = () => true;
        FirstChargeAutoPopups.Open = () => opened++;
        FirstChargeAutoPopups.FirstDailyTaskAllReward = () => false;
        FirstChargeAutoPopups.IsFirstDailyTaskComplete = false;
        WelfareSave.Save = () => saves++;
        // Adds the entries that the tests look up by name, so it has to come before any call to
        // Run.
        FirstChargeAutoPopups.Register();
        FirstChargeManager.IsNewPlayer = true;
    }

    public override void Dispose()
    {
        FirstChargeAutoPopups.IsFirstDailyTaskComplete = false;
        WelfareReset.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    private static long At(double hours) => new DateTimeOffset(Noon.AddHours(hours)).ToUnixTimeSeconds();

    /// <summary>
    /// Single throws if the name is missing or registered twice under that type, so a faulty
    /// registration fails the test here.
    /// </summary>
    private static AutoPopupEntry Entry(OperationalActivityPopupType type, string name) =>
        OperationalActivityPopupManager.Entries(type).Single(e => e.Name == name);

    /// <summary>Runs the entry as its list would: shows it when its condition holds.</summary>
    private static bool Run(OperationalActivityPopupType type, string name)
    {
        var e = Entry(type, name);
        // A false result means that Show was not called, so any state changed by such a run comes
        // from before it.
        if (!e.Condition()) return false;
        e.Show();
        return true;
    }

    private static bool DayLogin(string day)
    {
        // The day is given as text and is separate from the pinned clock, which stays at Noon
        // while tests move through several days.
        OperationalActivityPopupManager.DayLoginDay = day;
        return Run(OperationalActivityPopupType.DayLogin, FirstChargeAutoPopups.DayLoginEntry);
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]    // the pack is bought
    [InlineData(false, true, false, false)]    // the HUD button opened it in this run
    [InlineData(false, false, true, false)]    // every bundle claimed
    public void During_the_offer_the_day_login_shows_it_unless_bought_opened_by_its_button_or_all_claimed(bool bought, bool byButton, bool allClaimed, bool shows)
    {
        FirstChargeManager.FirstChargeDuration = At(30);
        FirstChargeManager.IsBuyFirstChargePack = bought;
        FirstChargeAutoPopups.OpenedByButton = byButton;
        // The purchase flag stays false in this row, so the claimed list alone causes the refusal.
        if (allClaimed) FirstChargeManager.ClaimedList = [1, 2, 3];
        Assert.Equal(shows, DayLogin("2026-06-01"));
        Assert.Equal(shows ? 1 : 0, opened);
    }

    [Fact]
    public void After_an_unbought_offer_it_shows_once_more_and_the_next_day_login_takes_the_button_away()
    {
        // The offer ended two hours before Noon, yet the button is still available until the extra
        // showing has had its day.
        FirstChargeManager.FirstChargeDuration = At(-2);
        Assert.True(FirstChargeManager.CanShowFirstChargeButton);
        Assert.True(DayLogin("2026-06-02"));
        // The extra showing leaves IsFirstCanShow set and IsFirstLogin clear, and in that state
        // the button remains.
        Assert.True(FirstChargeManager.IsFirstCanShow);
        Assert.False(FirstChargeManager.IsFirstLogin);
        Assert.True(FirstChargeManager.CanShowFirstChargeButton);
        Assert.False(DayLogin("2026-06-02"));   // the same day's list asked again: nothing
        Assert.False(FirstChargeManager.IsFirstLogin);

        // The run is refused but still has an effect: IsFirstLogin turns true and the button goes,
        // although Show was not called.
        Assert.False(DayLogin("2026-06-03"));
        Assert.True(FirstChargeManager.IsFirstLogin);
        Assert.False(FirstChargeManager.CanShowFirstChargeButton);
        Assert.False(DayLogin("2026-06-04"));
        Assert.Equal(1, opened);
        // Only a lower bound is checked, so extra saves don't break the test, but leaving the
        // marks unsaved does.
        Assert.True(saves >= 2);
    }

    [Fact]
    public void The_main_screen_shows_it_once_after_the_gem_shops_first_close_and_once_after_the_first_payment()
    {
        FirstChargeManager.FirstChargeDuration = At(30);
        // A running offer is not enough on the main screen; one of the marks set below must also
        // be present.
        Assert.False(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));

        // A player who never paid closes the gem shop the first time.
        Component_Vitr_PremiumCurrencyMenuNew.FirstCloseWithoutPurchase!.Invoke();
        Assert.True(FirstChargeManager.DontBuyPremium);
        Assert.True(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
        Assert.False(FirstChargeManager.DontBuyPremium);
        Assert.False(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));

        // This mark works apart from the gem shop's, so it opens the window a second time although
        // the first mark is spent.
        FirstChargeManager.IsFirstBePayUser = true;
        Assert.True(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
        Assert.False(FirstChargeManager.IsFirstBePayUser);
        Assert.Equal(2, opened);

        // Away from home nothing opens, and the mark waits.
        FirstChargeManager.DontBuyPremium = true;
        FirstChargeAutoPopups.AtHome = () => false;
        Assert.False(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
        // A refusal away from home must not clear the mark, or the player would miss the window on
        // returning.
        Assert.True(FirstChargeManager.DontBuyPremium);
    }

    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1, 2, 3 }, false)]   // nothing left to give: the button is gone too
    public void The_first_daily_tasks_reward_opens_it_once_while_bundles_remain(int[] claimed, bool shows)
    {
        FirstChargeManager.FirstChargeDuration = At(30);
        // With the pack bought the main screen can still open the window, because what counts here
        // is whether bundles remain to be claimed.
        FirstChargeManager.IsBuyFirstChargePack = true;
        FirstChargeManager.ClaimedList = [.. claimed];
        Assert.False(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
        FirstChargeAutoPopups.FirstDailyTaskAllReward = () => true;
        Assert.Equal(shows, Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
        // The flag is set only if the window was shown. With 1, 2, 3 claimed, nothing opens and it
        // stays false.
        Assert.Equal(shows, FirstChargeAutoPopups.IsFirstDailyTaskComplete);
        // The reward hook still answers true, so in the row that opened, something other than the
        // hook must prevent a repeat.
        Assert.False(Run(OperationalActivityPopupType.MainUI, FirstChargeAutoPopups.MainUiEntry));
    }
}
