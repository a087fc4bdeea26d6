/*
 * Follows the daily gems pass from purchase or gift through daily collection, missed days, expiry
 * and saving. Time comes from the fixture's now and trusted values, so a test moves days by
 * changing now and calling the pass again. Buying goes through PurchaseGrants and collects the
 * first day at once, which is why counts start at 1 collected and 29 left, with 300 gems paid. The
 * fixture's lists record the popups and monthly cards that the pass hands out.
 */
using Zarvo.Korvane.CrazyKapow;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>The daily gems pass across server-corrected UTC days, its purchase, gifts, save and monthly card.</summary>
public sealed class DailyPassTests : PromotionTest
{
    /// <summary>
    /// Read anew at each use, because the pass may be dropped and replaced within a test. With no
    /// pass held, using a member of the result throws.
    /// </summary>
    private DailyPass Pass => DailyPass.Instance!;

    private void Buy() => PurchaseGrants.Award(Pack("dailypass_30"));

    [Fact]
    public void A_bought_pass_collects_its_first_day_at_once_and_not_again_that_day()
    {
        Set(CurrencyID.Premium, 0);
        Buy();
        Assert.Equal((1, 29, 300), (Pass.DaysCollected, Pass.DaysLeftToCollect, Balance(CurrencyID.Premium)));
        Assert.True(Assert.Single(collectPopups).Bought);
        now = now.AddHours(11);     // 23:00 the same UTC day
        Assert.False(DailyPass.HasGemsToCollectToday());
        DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems(false);
        Assert.Equal((1, 300), (Pass.DaysCollected, Balance(CurrencyID.Premium)));
        // One hour is left from 23:00 to UTC midnight, when the next day's gems fall due.
        Assert.Equal("01:00:00", Pass.NextCollectedTime);
    }

    [Theory]
    [InlineData(26, 0, 2, 28)]      // collected at 23:00, back at 01:00 two days later: nothing missed
    [InlineData(72, 2, 2, 26)]      // three days on: two missed, today's collected
    public void Days_away_count_as_missed_beyond_the_first(double hoursAway, int missed, int collected, int left)
    {
        // The late hour shows that missed days follow elapsed time and not dates. From 23:00, 26
        // hours reach the second date after purchase but hold one full day, so none is missed; 72
        // hours hold three, so two are.
        now = new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc);
        Buy();
        now = now.AddHours(hoursAway);
        Assert.True(DailyPass.HasGemsToCollectToday());
        DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems(false);
        // The three counts add up to the 30 days bought: 0 + 2 + 28 and 2 + 2 + 26.
        Assert.Equal((missed, collected, left), (Pass.DaysMissed, Pass.DaysCollected, Pass.DaysLeftToCollect));
    }

    [Fact]
    public void A_pass_left_far_too_long_is_finished_dropped_and_a_new_one_can_be_bought()
    {
        Buy();
        // With 10 days left, 15 days away use up more than the pass still holds, so nothing
        // remains to collect.
        DailyPass.Debug_SetDaysLeft(10);
        now = now.AddDays(15);
        Assert.False(DailyPass.HasGemsToCollectToday());
        Assert.Null(DailyPass.Instance);
        Assert.Null(DailyPass.GetSaveDataObject());
        Buy();
        Assert.Equal((1, 29), (Pass.DaysCollected, Pass.DaysLeftToCollect));
    }

    [Fact]
    public void A_second_purchase_adds_its_days_instead_of_being_taken_for_nothing()
    {
        Set(CurrencyID.Premium, 0);
        Buy();
        Buy();
        // Both purchases fall on one day: the second adds 30 days to the total and the remainder,
        // but pays no second 300 gems.
        Assert.Equal((60, 1, 59, 300), (Pass.TotalDaysStartedWith, Pass.DaysCollected, Pass.DaysLeftToCollect, Balance(CurrencyID.Premium)));
    }

    [Fact]
    public void The_device_date_moving_neither_collects_again_nor_loses_days()
    {
        // Points the pass at the service time, which follows now. The host's device clock can then
        // jump five days without effect, while one day on now opens a collection.
        DailyPass.Now = () => Zarvo.Framework.Core.VxDate.ServiceUtcTime;
        Buy();
        Host.Clock.Advance(TimeSpan.FromDays(5));
        Assert.False(DailyPass.HasGemsToCollectToday());
        Assert.Equal(29, Pass.DaysLeftToCollect);
        now = now.AddDays(1);
        Assert.True(DailyPass.HasGemsToCollectToday());
    }

    [Fact]
    public void Nothing_is_collected_on_an_untrusted_clock()
    {
        Buy();
        now = now.AddDays(1);
        trusted = false;
        Assert.False(DailyPass.HasGemsToCollectToday());
        // An untrusted clock only postpones the collection: once trust returns, the same day can
        // still be collected.
        trusted = true;
        Assert.True(DailyPass.HasGemsToCollectToday());
    }

    [Theory]
    [InlineData(false, 1, 29, 30)]
    [InlineData(true, 1, 59, 60)]       // today's gems already collected: 30 days more, the day stays collected
    public void The_server_gift_starts_a_pass_or_adds_thirty_days(bool holdsPass, int collected, int left, int total)
    {
        Set(CurrencyID.Premium, 0);
        if (holdsPass) Buy();
        // Buy has already recorded a popup, so the list is emptied to show that the gift itself
        // opens none.
        collectPopups.Clear();
        DailyPass.CRM_CreditDailyGemPack();
        Assert.Equal((collected, left, total, 300), (Pass.DaysCollected, Pass.DaysLeftToCollect, Pass.TotalDaysStartedWith, Balance(CurrencyID.Premium)));
        Assert.Empty(collectPopups);
    }

    [Fact]
    public void The_pass_survives_a_restart_through_the_shop_save_and_counts_missed_days_on_load()
    {
        Buy();
        // The export is taken before the pass is cleared, since afterwards there would be no pass
        // left to save.
        var saved = new SaveData_Shop(ShopSaveManager.GetSaveDataObject().Export());
        DailyPass.Debug_ClearDailyPass();
        now = now.AddDays(3);
        ShopSaveManager.InitFromSaveData(saved);
        // Three days away make two missed, taken from the 29 left: 27. Today's gems are among
        // those 27 until they are collected.
        Assert.Equal((1, 27, 2), (Pass.DaysCollected, Pass.DaysLeftToCollect, Pass.DaysMissed));
        Assert.True(DailyPass.HasGemsToCollectToday());
    }

    [Fact]
    public void Bought_on_a_monthly_card_day_the_card_comes_with_it_and_only_then()
    {
        var day = Day("card", RebateType.MonthlyCard, In(48));
        day.MonthlyCardRewardData = new CrazyKapowMonthlyCardData(new List<KapowMonthlyCard> { new("ResourceIcon_Premium", 100), new("Egg_1", 2) });
        CrazyKapowManager.ImplantData(new[] { day });
        bool duringHandOut = false;
        // Replaces the hand-out hook but keeps recording the card, and notes IsGemsBuy at that
        // moment, because the flag must be true during the hand-out and false again once Buy
        // returns.
        DailyPass.HandOutMonthlyCard = (n, c) => { monthlyCards.Add((n, c)); duringHandOut = DailyPass.IsGemsBuy; };
        Buy();
        var card = Assert.Single(monthlyCards);
        Assert.Equal(new[] { "ResourceIcon_Premium", "Egg_1" }, card.Names);
        Assert.Equal(new[] { 100, 2 }, card.Counts);
        Assert.True(duringHandOut);
        Assert.False(DailyPass.IsGemsBuy);

        // A collection on a later day brings no card.
        now = now.AddDays(1);
        DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems(false);
        Assert.Single(monthlyCards);
    }

    [Fact]
    public void After_a_restart_before_the_configuration_came_a_monthly_card_day_gives_no_card()
    {
        // Only the saved trace of the day is present, without the configured card contents, so
        // there is nothing to hand out.
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "card", m_rebateType = RebateType.MonthlyCard, m_time = In(48) });
        Buy();
        Assert.Empty(monthlyCards);
        Assert.False(DailyPass.IsGemsBuy);
    }
}
