/*
 * Checks the daily chest calendar popup against a small reward table and a server clock set by
 * hand. The constructor gives the static DailyChestManager its hooks and tables, a test then sets
 * the chest count or the time of the last chest on it, and Open shows the popup that reflects
 * them. The manager's state would outlast a test, so it is reset before each one and again in
 * Dispose. Clicks are made by calling the handlers directly, with the headless host stepped so
 * that the popup can follow.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.DailyChest;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The redesign group's chest calendar, headless: the plinth's tap opens it instead of taking a chest, the tile states
/// by chests received, the weekday looks and bonus marks, the claim and the switch between claim button and clock.
/// </summary>
public sealed class DailyChestCalendarTests : PopupTest
{
    private static readonly DateTime T0 = new(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The ServerNow hook reads this field at each call, so assigning it moves the manager's clock
    /// even while a popup is open.
    /// </summary>
    private DateTime now = T0;

    public DailyChestCalendarTests()
    {
        DailyChestManager.ResetForTests();
        DailyChestManager.ServerNow = () => now;
        DailyChestManager.GuideFinished = () => true;
        DailyChestManager.SaveNow = () => { };
        // Variant "a" belongs to the test group, whose sets hold 28 chests. It has to be in place
        // before LoadCycleSheet, which takes the variant into account.
        var test = new ABTestInstanceData { TestSlug = DailyChestRedesignABTest.AB_TEST_KEY, VariantKey = "a" };
        DailyChestManager.RedesignTest = () => test;
        var rows = new List<string[]>();
        // Two sets of 28 rows, three of each reward. Only order 7 carries a bonus, two of Gem_1,
        // so the bonus checks below rest on day 7.
        for (int set = 1; set <= 2; set++)
            for (int order = 1; order <= 28; order++)
                rows.Add([set.ToString(), order.ToString(), "S" + set + "_" + order, "3", order == 7 ? "Gem_1" : "", order == 7 ? "2" : "", "0"]);
        DailyChestManager.LoadRewardSheet(rows, out _);
        // Set 1 is walked once and set 2 is the loop, so the 29th chest is the first of set 2.
        DailyChestManager.LoadCycleSheet(["1", "2"], out _);
    }

    public override void Dispose()
    {
        DailyChestManager.ResetForTests();
        base.Dispose();
    }

    private Component_Kesh_ModalDailyChestPopup Open()
    {
        Component_Kesh_ModalDailyChestPopup.Show(null);
        host.Step();
        return Assert.IsType<Component_Kesh_ModalDailyChestPopup>(Head);
    }

    /// <summary>
    /// Nine tiles cover the first week and the start of the second. A dot stands for a state
    /// without a letter of its own, such as NotClaimed.
    /// </summary>
    private static string States(Component_Kesh_ModalDailyChestPopup popup) =>
        string.Concat(popup.rewardItems.Take(9).Select(t => t.State switch
        {
            DailyChestDayProgressState.Claimed => 'C', DailyChestDayProgressState.Ready => 'R', DailyChestDayProgressState.InProgress => 'W', _ => '.',
        }));

    /// <summary>
    /// In the last case 28 of the 29 chests fill set 1 and one falls in set 2, so its first tile is
    /// claimed, its second is ready and the claim text names chest 30.
    /// </summary>
    [Theory]
    // chests received, a chest due -> the first nine tiles, the set shown, the claim text's number
    [InlineData(0, true, "R........", 1, "1")]
    [InlineData(3, false, "CCCW.....", 1, "4")]
    [InlineData(29, true, "CR.......", 2, "30")]   // the second set, its second day
    public void The_calendar_shows_the_next_chests_set_with_days_taken_today_and_to_come(int received, bool due, string states, int set, string claimNumber)
    {
        DailyChestManager.TotalDailyChestsReceived = received;
        // No time at all counts as due. A chest taken one hour ago leaves 23 - 1 = 22 hours, the
        // 22:00:00 expected below.
        DailyChestManager.timeOfLastDailyChest = due ? null : T0.AddHours(-1);
        var popup = Open();

        Assert.Equal(states, States(popup));
        Assert.Equal("S" + set + "_1", popup.rewardItems[0].dailyChest!.Reward.Item);
        Assert.Contains(claimNumber, popup.claimText!.Text);
        Assert.Contains(received.ToString(), popup.claimedChestsText!.Text);
        Assert.Equal(due, popup.claimButton!.Node.ActiveSelf);
        Assert.Equal(!due, popup.timer!.ActiveSelf);
        if (!due) Assert.Contains("22:00:00", popup.timerText!.Text);
    }

    [Fact]
    public void Week_ends_are_white_on_their_own_background_and_only_a_bonus_day_not_yet_taken_shows_its_mark()
    {
        var popup = Open();
        foreach (int day in new[] { 7, 14, 21, 28 })
        {
            var tile = popup.rewardItems[day - 1];
            Assert.Equal(Color.White, tile.day!.Color);
            Assert.Equal(DailyChestUtilityFactory.GetUiSprite(6, tile.State), tile.background!.SpriteName);
        }
        foreach (int day in new[] { 1, 8, 15, 22 })
            Assert.Equal(DailyChestUtilityFactory.GetUiSprite(0, popup.rewardItems[day - 1].State), popup.rewardItems[day - 1].background!.SpriteName);
        // Without this the sprite checks above would also pass if week ends and first days shared
        // one look.
        Assert.NotEqual(DailyChestUtilityFactory.GetUiSprite(0, DailyChestDayProgressState.NotClaimed), DailyChestUtilityFactory.GetUiSprite(6, DailyChestDayProgressState.NotClaimed));
        Assert.True(popup.rewardItems[6].bonusIndicator!.ActiveSelf);
        Assert.False(popup.rewardItems[5].bonusIndicator!.ActiveSelf);   // an empty bonus item: no mark

        popup.HideAsClosed();
        host.Step();
        // Eight taken leaves day 7 claimed and day 9 next, so the same tile now has to hide its
        // bonus mark and icon and show the tick.
        DailyChestManager.TotalDailyChestsReceived = 8;
        popup = Open();
        Assert.False(popup.rewardItems[6].bonusIndicator!.ActiveSelf);   // taken
        Assert.True(popup.rewardItems[6].claimedTick!.ActiveSelf);
        Assert.False(popup.rewardItems[6].icon!.Node.ActiveSelf);
    }

    [Fact]
    public void The_plinth_tap_opens_the_calendar_whose_claim_takes_the_chest_once_and_then_shows_the_clock()
    {
        DrawnObject? shownFor = null;
        // The popup argument is null here, so shownFor alone could not tell a call with null from
        // no call; the flag does.
        bool opened = false;
        DailyChestManager.ShowCalendar = p => { opened = true; shownFor = p; };
        Assert.Null(DailyChestManager.OnPlinthTapped(null!));
        Assert.True(opened);
        Assert.Null(shownFor);
        Assert.Equal(0, DailyChestManager.TotalDailyChestsReceived);   // the tap itself takes nothing

        var popup = Open();
        popup.OnClaimClicked();
        host.Step();
        Assert.Equal(1, DailyChestManager.TotalDailyChestsReceived);
        Assert.False(popup.IsVisible);

        popup = Open();
        Assert.False(popup.claimButton!.Node.ActiveSelf);
        popup.OnClaimClicked();                                          // nothing due: nothing happens, it stays open
        Assert.Equal(1, DailyChestManager.TotalDailyChestsReceived);
        Assert.True(popup.IsVisible);

        // The chest was claimed at T0, so one second past 23 hours makes the next one due. The
        // popup is still open, and a step alone has to swap the clock for the button.
        now = T0.AddHours(23).AddSeconds(1);
        host.Step();
        Assert.True(popup.claimButton.Node.ActiveSelf);
        Assert.False(popup.timer!.ActiveSelf);
        Assert.Equal("CR", States(popup)[..2]);
    }

    [Fact]
    public void A_tile_opens_its_days_info_with_the_bonus_or_else_the_description()
    {
        var popup = Open();
        // Day 7 has the bonus: x3 is the reward's count and x2 the bonus's. The description gives
        // way to the bonus box.
        popup.rewardItems[6].OnClickInfoButton();
        host.Step();
        var info = Assert.IsType<Component_Kesh_ModalDailyChestInfoPopup>(Head);
        Assert.True(info.bonusContainer!.ActiveSelf);
        Assert.False(info.itemDesc!.Node.ActiveSelf);
        Assert.Equal(("x3", "x2"), (info.itemCount!.Text, info.bonusCount!.Text));
        info.OnCloseClicked();
        host.Step();

        popup.rewardItems[1].OnClickInfoButton();
        host.Step();
        info = Assert.IsType<Component_Kesh_ModalDailyChestInfoPopup>(Head);
        Assert.False(info.bonusContainer!.ActiveSelf);
        Assert.True(info.itemDesc!.Node.ActiveSelf);
    }
}
