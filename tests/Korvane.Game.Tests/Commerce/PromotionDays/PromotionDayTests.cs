/*
 * Drives CrazyKapowManager, which turns a received configuration into running promotion days.
 * ImplantData hands a configuration over, Tick ends days and starts those that waited for a
 * trusted clock, and OnLevelReady tries the received days again. The tests change the inherited
 * player, now and trusted between these calls, then compare ActiveIds, SaveDatas and ExpiredDatas.
 * The manager is static, so each call builds on what the one before left, and the order within a
 * test matters.
 */
using Zarvo.Korvane.CrazyKapow;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>Which configured days become active, how they refresh, when they end, and what the save keeps.</summary>
public sealed class PromotionDayTests : PromotionTest
{
    /// <summary>
    /// The integer ranges leave out their upper end: RangeI(5, 10) takes level 5 and refuses 10,
    /// and RangeI(-1, 0) holds -1 alone. The float range includes it, so 20 passes RangeF(10, 20)
    /// and 20.5 does not. Power has a floor of 15 that a range does not lift, which is why 14 fails
    /// even inside 0 to 100. Both pass rows leave the player unchanged, who counts as Unactivated.
    /// </summary>
    public static TheoryData<string, Func<PromotionDayPlayer, PromotionDayPlayer>, Action<CrazyKapowCustom>, bool> TargetingCases => new()
    {
        { "level at the range's start", p => p with { Level = 5 }, c => c.NeedLevel = new RangeI(5, 10), true },
        { "level at the range's end", p => p with { Level = 10 }, c => c.NeedLevel = new RangeI(5, 10), false },
        { "money at the float range's end", p => p with { MoneySpent = 20 }, c => c.NeedPurchases = new RangeF(10, 20), true },
        { "money above the float range", p => p with { MoneySpent = 20.5f }, c => c.NeedPurchases = new RangeF(10, 20), false },
        { "power 14 without a range", p => p with { Power = 14 }, _ => { }, false },
        { "power 15 without a range", p => p with { Power = 15 }, _ => { }, true },
        { "power 14 inside a range", p => p with { Power = 14 }, c => c.NeedPower = new RangeI(0, 100), false },
        { "payer on a payers' day", p => p with { IsPayer = true }, c => c.PayType = PayType.PayUser, true },
        { "payer on a non-payers' day", p => p with { IsPayer = true }, c => c.PayType = PayType.UnpaidUser, false },
        { "never spent: last pay -1", p => p, c => c.LastPayTime = new RangeI(-1, 0), true },
        { "living cells below the range", p => p with { LivingCells = 39 }, c => c.NeedLivingCell = new RangeI(40, 50), false },
        { "days played inside", p => p with { DaysPlayed = 3 }, c => c.NeedDays = new RangeI(3, 4), true },
        { "gems at the range's end", p => p with { Gems = 100 }, c => c.NeedDiamondCurrency = new RangeI(0, 100), false },
        { "max price inside", p => p with { MaxPrice = 5 }, c => c.PurchasedMaxPrice = new RangeI(5, 6), true },
        { "pass held on a no-pass day", p => p, c => c.DailyPassType = DailyPassType.Unactivated, true },
        { "no pass on a pass-holders' day", p => p, c => c.DailyPassType = DailyPassType.Active, false },
    };

    [Theory]
    [MemberData(nameof(TargetingCases))]
    public void Targeting_tests_each_condition_at_its_edges(string what, Func<PromotionDayPlayer, PromotionDayPlayer> with, Action<CrazyKapowCustom> set, bool qualifies)
    {
        // IsSatisfied is given the day alone, so the changed copy of the player has to be stored
        // here before the call.
        player = with(player);
        var day = Day("d", RebateType.EggShop, In(24));
        set(day);
        Assert.True(qualifies == CrazyKapowManager.IsSatisfied(day), what);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(0, 0, true)]
    public void The_land_count_needs_that_many_islands(int needed, int bought, bool qualifies)
    {
        // Two bought islands are the first and the third. A check that stopped at the first gap
        // would count one and fail the 2, 2 row.
        ShopSaveManager.DidPurchasePremiumLand = bought >= 1;
        ShopSaveManager.DidPurchasePremiumLand3 = bought >= 2;
        var day = Day("d", RebateType.EggShop, In(24));
        day.PurchasePremiumLandCount = needed;
        Assert.Equal(qualifies, CrazyKapowManager.IsSatisfied(day));
    }

    /// <summary>
    /// All the listed ids have to be met: the second row fails for want of the third island. The
    /// fifth row owns all three and still fails with premium_land_2a in the list. An empty list
    /// refuses even the owner of all three, so it does not mean "no condition".
    /// </summary>
    [Theory]
    [InlineData(new[] { "premium_land", "premium_land_3" }, true, false, true, true)]
    [InlineData(new[] { "premium_land", "premium_land_3" }, true, false, false, false)]
    [InlineData(new[] { "premium_land2_tag_1" }, true, false, false, true)]     // a tag-2 id stands for the first island
    [InlineData(new[] { "premium_land_2" }, false, true, false, true)]
    [InlineData(new[] { "premium_land", "premium_land_2", "premium_land_3", "premium_land_2a" }, true, true, true, false)]
    [InlineData(new string[0], true, true, true, false)]
    public void The_land_list_needs_the_islands_of_its_ids(string[] ids, bool one, bool two, bool three, bool qualifies)
    {
        (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (one, two, three);
        var day = Day("d", RebateType.EggShop, In(24));
        day.PurchasePremiumLandList = ids.ToList();
        Assert.Equal(qualifies, CrazyKapowManager.IsSatisfied(day));
    }

    /// <summary>
    /// The first egg day ends at this very moment and is passed over, so egg_a is taken. Then egg_b
    /// is held back because its kind is already running, while the gem day is of another kind.
    /// </summary>
    [Fact]
    public void Activation_takes_the_first_qualifying_day_of_a_kind_and_skips_ended_and_too_short_days()
    {
        var items = new[]
        {
            Day("almost_over", RebateType.EggShop, Stamp(now) + 0),
            Day("egg_a", RebateType.EggShop, In(24)),
            Day("egg_b", RebateType.EggShop, In(48)),
            Day("later", RebateType.BuildShop, In(48)) ,
            Day("gems", RebateType.DiamondShop, In(100)),
        };
        items[3].StartTime = In(1);
        CrazyKapowManager.ImplantData(items);
        Assert.Equal(new[] { "egg_a", "gems" }, ActiveIds());

        // The first egg day ends; the next configuration may now start the second one, never the first again.
        now = now.AddHours(25);
        CrazyKapowManager.Tick();
        Assert.Equal(new[] { "gems" }, ActiveIds());
        Assert.Contains("egg_a", CrazyKapowManager.ExpiredDatas);
        // With an end 100 hours ahead egg_a would qualify on time and come before egg_b, so its
        // absence below rests on ExpiredDatas. Both egg_b and later still have 23 of their 48
        // hours left.
        items[1].EndTime = In(100);
        CrazyKapowManager.ImplantData(items);
        Assert.Equal(new[] { "gems", "egg_b", "later" }, ActiveIds());
    }

    /// <summary>
    /// A shared day takes its end from each new configuration. A local day's end is fixed when it
    /// starts: 48 hours from then where DurationTime says so, or the configured EndTime where no
    /// duration is set.
    /// </summary>
    [Fact]
    public void A_refresh_moves_a_shared_end_but_not_a_local_one_and_keeps_the_monthly_card()
    {
        var shared = Day("shared", RebateType.EggShop, In(24));
        var local = Day("local", RebateType.MonthlyCard, In(24));
        local.IsLocal = true; local.DurationTime = 48;
        local.MonthlyCardRewardData = new CrazyKapowMonthlyCardData(new List<KapowMonthlyCard> { new("ResourceIcon_Premium", 100) });
        var zeroLength = Day("zero", RebateType.BuildShop, In(24));
        zeroLength.IsLocal = true;
        CrazyKapowManager.ImplantData(new[] { shared, local, zeroLength });
        long localEnd = In(48);
        Assert.Equal(new[] { In(24), localEnd, In(24) }, CrazyKapowManager.SaveDatas.Select(d => d.m_time));

        now = now.AddHours(1);
        // One hour on, In(5) means six hours past noon, and the shared day follows even though
        // that is earlier than its old end. The 500-hour ends must leave both local days alone.
        var later = new[] { Day("shared", RebateType.EggShop, In(5)), Day("local", RebateType.MonthlyCard, In(500)), Day("zero", RebateType.BuildShop, In(500)) };
        later[1].IsLocal = later[2].IsLocal = true;
        later[1].DurationTime = 48;
        CrazyKapowManager.ImplantData(later);
        Assert.Equal(new[] { Stamp(Noon.AddHours(6)), localEnd, Stamp(Noon.AddHours(24)) }, CrazyKapowManager.SaveDatas.Select(d => d.m_time));
        // A configuration without cards leaves the card of the day as it was.
        Assert.Equal(("ResourceIcon_Premium", 100), (CrazyKapowManager.MonthlyCardDatas.Single().IconBlueprint!, CrazyKapowManager.MonthlyCardDatas.Single().IconNum));
    }

    [Fact]
    public void On_an_untrusted_clock_no_day_starts_or_ends_until_it_is_trusted_again()
    {
        var a = Day("a", RebateType.EggShop, In(2));
        CrazyKapowManager.ImplantData(new[] { a });
        trusted = false;
        now = now.AddHours(3);
        CrazyKapowManager.Tick();
        Assert.Equal(new[] { "a" }, ActiveIds());

        // Offline, a new configuration's days wait instead of starting on the device's word.
        CrazyKapowManager.ImplantData(new[] { a, Day("b", RebateType.BuildShop, In(24)) });
        Assert.Equal(new[] { "a" }, ActiveIds());

        trusted = true;
        // Two things are due once trust returns: ending a and starting the waiting b. The test
        // allows two ticks for them and does not fix which tick does which.
        CrazyKapowManager.Tick();
        CrazyKapowManager.Tick();
        Assert.Equal(new[] { "b" }, ActiveIds());
        Assert.Equal(new[] { "a" }, CrazyKapowManager.ExpiredDatas);
    }

    [Fact]
    public void An_island_day_ends_early_once_its_islands_are_owned_and_this_runs_configuration_came()
    {
        var day = Day("isles", RebateType.VIPIsLand, In(100));
        day.CommodityID = new List<string> { "premium_land1_tag_2", "premium_land2_tag_2", "premium_land3_tag_3" };
        CrazyKapowManager.ImplantData(new[] { day });
        // The day has 100 hours left, so only ownership could end it, and the third island is
        // still missing.
        ShopSaveManager.DidPurchasePremiumLand = ShopSaveManager.DidPurchasePremiumLand2 = true;
        CrazyKapowManager.Tick();
        Assert.Equal(new[] { "isles" }, ActiveIds());

        // After a restart the day runs on until the configuration of the run arrives.
        ShopSaveManager.DidPurchasePremiumLand3 = true;
        // All three islands are owned from here on, so the null ReceiveDatas is what holds the day
        // open.
        CrazyKapowManager.ReceiveDatas = null;
        CrazyKapowManager.Tick();
        Assert.Equal(new[] { "isles" }, ActiveIds());
        CrazyKapowManager.ReceiveDatas = new[] { day };
        CrazyKapowManager.Tick();
        Assert.Empty(ActiveIds());
    }

    [Fact]
    public void A_day_refused_at_the_hand_over_starts_when_a_later_load_finds_the_player_qualifies()
    {
        player = player with { Power = 14 };
        CrazyKapowManager.OnLevelReady();                                  // nothing received yet: nothing to do
        CrazyKapowManager.ImplantData(new[] { Day("egg", RebateType.EggShop, In(5)) });
        Assert.Empty(ActiveIds());

        player = player with { Power = 15 };
        CrazyKapowManager.OnLevelReady();
        Assert.Equal(new[] { "egg" }, ActiveIds());
        // Six hours outlast the day's five. The player still has power 15, so targeting is not
        // what keeps the day away.
        now = now.AddHours(6);
        CrazyKapowManager.Tick();
        CrazyKapowManager.OnLevelReady();                                  // ended: never again
        Assert.Empty(ActiveIds());
    }

    /// <summary>
    /// The items go straight into SaveDatas, since a hand-over starts one day of a kind. Their ends
    /// are equal, so the answer rests on list order, and a kind without a day gives null.
    /// </summary>
    [Fact]
    public void Two_active_days_of_one_kind_answer_with_the_earlier()
    {
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "first", m_rebateType = RebateType.EggShop, m_time = In(5) });
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "second", m_rebateType = RebateType.EggShop, m_time = In(5) });
        Assert.Equal("first", CrazyKapowManager.HasNeedKP(RebateType.EggShop)!.m_ID);
        Assert.Null(CrazyKapowManager.HasNeedKP(RebateType.BuildShop));
    }

    [Fact]
    public void The_save_keeps_the_days_and_the_ended_ids_and_an_ended_id_never_comes_back()
    {
        CrazyKapowManager.ImplantData(new[] { Day("a", RebateType.EggShop, In(1)), Day("b", RebateType.MonthlyCard, In(48)) });
        now = now.AddHours(2);
        CrazyKapowManager.Tick();
        var record = new SaveData_CrazyKapow();
        CrazyKapowManager.OnSave(record);
        // Going through the exported form exposes anything the export leaves out, which passing
        // the same record on would hide.
        var reread = new SaveData_CrazyKapow(record.Export());

        // The static lists still hold the same ids, so without this reset the checks below would
        // pass even if OnLoad did nothing.
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.OnLoad(reread);
        Assert.Equal(new[] { "b" }, ActiveIds());
        Assert.Equal(new[] { "a" }, CrazyKapowManager.ExpiredDatas);
        // Until this run's configuration arrives the monthly card holds no rewards.
        Assert.Empty(CrazyKapowManager.MonthlyCardDatas);

        // The ended id is refused despite its new end. Day b is missing from this configuration
        // and keeps running all the same.
        CrazyKapowManager.ImplantData(new[] { Day("a", RebateType.EggShop, In(100)) });
        Assert.Equal(new[] { "b" }, ActiveIds());
    }

    [Fact]
    public void The_days_popup_comes_up_once_by_itself_while_the_clock_is_trusted()
    {
        trusted = false;
        CrazyKapowManager.ImplantData(new[] { Day("a", RebateType.EggShop, In(10)) });
        Assert.Empty(OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin));
        trusted = true;
        CrazyKapowManager.Tick();
        var entry = Assert.Single(OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin));
        Assert.True(entry.Condition());
        CrazyKapowManager.InHome = () => false;   // a day login in a level shows it too
        Assert.True(entry.Condition());
        // No popup manager here: the flag is what keeps the popup from coming again.
        entry.Show();
        Assert.True(CrazyKapowManager.SaveDatas.Single().m_isStrongBullet);
        Assert.False(entry.Condition());
    }
}
