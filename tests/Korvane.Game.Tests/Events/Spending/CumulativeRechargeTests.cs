/*
 * Drives the spending campaign without a screen or a real clock. The constructor replaces the
 * static hooks of the manager and the reader with recorders; tests then hand campaigns to
 * ImplantData, add spending through Pay, and let Tick or a level-ready call react. Reading,
 * targeting and the strip's arithmetic are checked from tables, while the running campaign is
 * checked as one story per test. Stored, StartRun and Restart imitate a killed process by keeping
 * just what was written. The state is static, so it is reset before and after each test.
 */
using System.Text.Json;
using Zarvo.Korvane.Tests.Commerce.PromotionDays;

namespace Zarvo.Korvane.Tests.Events.Spending;

/// <summary>The spending campaign: reading the configuration, targeting, starting, progress after purchases, the end and its leftovers.</summary>
public sealed class CumulativeRechargeTests : PromotionTest
{
    /// <summary>
    /// One entry per window opened, so the count shows whether a purchase opened it once or several
    /// times. The stored callback lets a test close the end window by hand.
    /// </summary>
    private readonly List<(List<SaveData_CumulativeRechargeItem> Tiers, bool End, Action? CallBack, bool First)> windows = new();
    private readonly List<(List<string> Names, List<int> Counts)> drops = new();
    private readonly List<string> reports = new();
    /// <summary>
    /// Read by the hooks at each call, so a test can leave home or become a payer halfway through.
    /// </summary>
    private bool payer, home = true;

    /// <summary>
    /// The manager is reset before its hooks are set, because the reset would undo them. Reader,
    /// rewards and tickets are static as well and get their starting values here.
    /// </summary>
    public CumulativeRechargeTests()
    {
        InnerMetrics.Init();
        CumulativeRechargeManager.ResetForTests();
        CumulativeRechargeManager.InHome = () => home;
        CumulativeRechargeManager.IsTrusted = () => trusted;
        CumulativeRechargeManager.IsPayer = () => payer;
        // Both save hooks raise the same counter, so an action that saved through each of them
        // would count as two.
        CumulativeRechargeManager.SavePlayerData = () => saves++;
        CumulativeRechargeManager.SavePlayerDataAndDay = () => saves++;
        CumulativeRechargeManager.GuideStepNow = () => GuideStep.Step23;
        // Runs deferred work at once, so its results can be asserted as soon as the call returns.
        CumulativeRechargeManager.Defer = a => a();
        CumulativeRechargeManager.ShowWindow = (t, e, c, f) => windows.Add((t, e, c, f));
        CumulativeRechargeManager.DropObjects = (n, c) => drops.Add((n, c));
        CumulativeRechargeManager.ShowRewardPopup = (_, _) => { };
        CumulativeRechargeReader.Report = reports.Add;
        // Known objects are those that start with "Obj_", which makes a name such as "Nope" an
        // unknown reward without needing the game's object data.
        CumulativeRechargeReader.KnownObject = n => n.StartsWith("Obj_", StringComparison.Ordinal);
        WelfareRewards.ResetForTests();
        SurpriseRouletteManager.TicketsCount = 0;
    }

    public override void Dispose()
    {
        CumulativeRechargeManager.ResetForTests();
        VxPlayer.ResetForTests();
        WelfareRewards.ResetForTests();
        InnerMetrics.ResetForTests();
        SurpriseRouletteManager.TicketsCount = 0;
        base.Dispose();
    }

    /// <summary>
    /// Started an hour ago and running for 48 more, so moving the clock by 49 hours is enough to
    /// end it. Each price becomes a tier with the ids g0, g1 and so on, paying 10 gems and one
    /// Obj_Satchel.
    /// </summary>
    private CumulativeRechargeCustom Campaign(string id, params float[] prices)
    {
        var c = new CumulativeRechargeCustom { ID = id, StartTime = In(-1), EndTime = In(48), IsOpen = true };
        for (int i = 0; i < prices.Length; i++)
            c.AllRewardInfoList.Add(new AllRewardInfo
            {
                GearId = "g" + i, NeedPrice = prices[i],
                RewardInfoList = { new RewardInfo { RewardName = "ResourceIcon_Premium", RewardNum = 10 }, new RewardInfo { RewardName = "Obj_Satchel", RewardNum = 1 } },
            });
        return c;
    }

    /// <summary>
    /// Adds to the running total before notifying the manager, which compares that total with the
    /// tiers. The amounts accumulate: Pay(12) and then Pay(1) stand at 13.
    /// </summary>
    private static void Pay(float amount)
    {
        InnerMetrics.CumulativeRechargePay += amount;
        CumulativeRechargeManager.OnSetFinishAssignValue();
    }

    // ------------------------------------------------------------------ configuration

    public static TheoryData<string, string> BrokenCampaigns => new()
    {
        { "no tier", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[]}""" },
        { "empty last tier", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[]}]}""" },
        { "unknown reward", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[{"RewardName":"Nope","RewardNum":1}]}]}""" },
        { "absurd price", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1e9,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":1}]}]}""" },
        { "negative price", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":-1,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":1}]}]}""" },
        { "count of 0", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":0}]}]}""" },
        { "huge count", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":2000000000}]}]}""" },
        { "an end before the start", """{"ID":"a","StartTime":5,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":1}]}]}""" },
        { "an end in the year 9999", """{"ID":"a","StartTime":1,"EndTime":253402300799,"AllRewardInfoList":[{"GearId":"g","NeedPrice":1,"RewardInfoList":[{"RewardName":"Obj_A","RewardNum":1}]}]}""" },
        { "price as text", """{"ID":"a","StartTime":1,"EndTime":2,"AllRewardInfoList":[{"GearId":"g","NeedPrice":"1","RewardInfoList":[{"RewardName":"Obj_A","RewardNum":1}]}]}""" },
    };

    /// <summary>
    /// The broken entry comes first, so the good one is read only if the reader carries on after an
    /// error. Reading the same part twice must still give one report, or each refresh of the
    /// configuration would repeat it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCampaigns))]
    public void A_broken_campaign_is_reported_once_and_left_out_while_good_ones_are_read(string what, string broken)
    {
        const string good = """{"ID":"ok","StartTime":1,"EndTime":2,"IsOpen":true,"NeedLevel":{"Min":0,"Max":99},"AllRewardInfoList":[{"GearId":"g","NeedPrice":9.99,"type":3,"RewardInfoList":[{"RewardName":"ResourceIcon_Coin","RewardNum":5},{"RewardName":"Obj_A","RewardNum":2}]}]}""";
        var part = Json("[" + broken + "," + good + "]");
        var read = CumulativeRechargeReader.Read(part);
        CumulativeRechargeReader.Read(part);
        var c = Assert.Single(read);
        Assert.Equal("ok", c.ID);
        Assert.Equal(9.99f, c.AllRewardInfoList[0].NeedPrice);
        Assert.Equal(CumulativeRechargeType.Yellow, c.AllRewardInfoList[0].type);
        // The JSON names no banner, so the first reward of the tier serves as one.
        Assert.Equal("ResourceIcon_Coin", c.Banner);
        Assert.True(reports.Count == 1, what + ": " + string.Join(" | ", reports));
    }

    // ------------------------------------------------------------------ targeting

    public static TheoryData<string, Func<PromotionDayPlayer, PromotionDayPlayer>, Action<CumulativeRechargeCustom>, bool, bool> Targets => new()
    {
        { "level 98 in [0, 99)", p => p with { Level = 98 }, c => c.NeedLevel = new RangeI(0, 99), false, true },
        { "level 99 out of [0, 99)", p => p with { Level = 99 }, c => c.NeedLevel = new RangeI(0, 99), false, false },
        { "money spent at the float range's max", p => p with { MoneySpent = 20 }, c => c.NeedPurchases = new RangeF(0, 20), false, true },
        { "never bought (-1) with min -10", p => p with { DaysSinceLastSpend = -1 }, c => c.LastPayTime = new RangeI(-10, 5), false, true },
        { "payer on a payers' campaign", p => p, c => c.PlayerPayType = PlayerPayType.PayUser, true, true },
        { "non-payer on a payers' campaign", p => p, c => c.PlayerPayType = PlayerPayType.PayUser, false, false },
        { "payer on a non-payers' campaign", p => p, c => c.PlayerPayType = PlayerPayType.UnpaidUser, true, false },
        { "anyone on an all campaign", p => p, c => c.PlayerPayType = PlayerPayType.All, true, true },
        { "living cells under the range", p => p with { LivingCells = 39 }, c => c.NeedLivingCell = new RangeI(40, 50), false, false },
        { "no ranges at all", p => p with { Power = 0 }, _ => { }, false, true },
    };

    /// <summary>
    /// Integer ranges leave out their maximum, so level 99 fails [0, 99), while the float range
    /// includes it and 20 passes [0, 20]. A player who never bought counts as -1 day, which a range
    /// can admit with a negative minimum. A condition left at its default excludes nobody.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Targeting_holds_each_condition_at_its_edges(string what, Func<PromotionDayPlayer, PromotionDayPlayer> with, Action<CumulativeRechargeCustom> set, bool isPayer, bool expected)
    {
        player = with(player);
        payer = isPayer;
        var c = Campaign("c", 5);
        set(c);
        Assert.True(expected == CumulativeRechargeManager.IsSatisfied(c), what);
    }

    /// <summary>
    /// The number of owned lands counts, not which ones: the first and third together satisfy a
    /// need of 2, the first alone does not. A need of 0 is met without any land.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, true, true)]
    [InlineData(2, true, false, false, false)]
    [InlineData(0, false, false, false, true)]
    public void The_premium_land_count_needs_that_many_lands(int needed, bool one, bool two, bool three, bool expected)
    {
        (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (one, two, three);
        var c = Campaign("c", 5);
        c.PurchasePremiumLandCount = needed;
        Assert.Equal(expected, CumulativeRechargeManager.IsSatisfied(c));
    }

    // ------------------------------------------------------------------ running

    [Fact]
    public void Of_two_campaigns_at_once_the_first_starts_and_the_second_only_after_the_first_is_closed()
    {
        // Spending from before the campaign must not count toward its tiers; the start has to set
        // this total back to 0.
        InnerMetrics.CumulativeRechargePay = 7;
        var a = Campaign("a", 5, 10);
        var b = Campaign("b", 1);
        CumulativeRechargeManager.ImplantData(new[] { a, b });
        Assert.Equal("a", CumulativeRechargeManager.ExpiredDatas);
        Assert.Equal(new[] { "g0", "g1" }, CumulativeRechargeManager.CurrentSaveDataDic.Select(t => t.m_ID));
        Assert.Equal(0, InnerMetrics.CumulativeRechargePay);
        // The daily window joined the day-login list once.
        Assert.True(CumulativeRechargeManager.hasTodayOpenWindow);
        Assert.Contains(OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin), e => e.Name == CumulativeRechargeManager.DailyWindowEntry);

        // The same configuration arriving again must leave the running campaign in place, neither
        // restarting it nor moving on to b.
        CumulativeRechargeManager.ImplantData(new[] { a, b });
        Assert.Equal("a", CumulativeRechargeManager.ExpiredDatas);

        now = now.AddHours(49);
        // b was built with the same 48 hours as a and would be over by now too, so its end is set
        // anew from the moved clock.
        b.EndTime = In(48);
        // One hand-out does both steps: it closes the ended campaign a and starts b in its place.
        CumulativeRechargeManager.ImplantData(new[] { a, b });
        Assert.True(CumulativeRechargeManager.isSendLastReward);
        Assert.Equal("b", CumulativeRechargeManager.ExpiredDatas);
        Assert.Equal(new[] { "g0" }, CumulativeRechargeManager.CurrentSaveDataDic.Select(t => t.m_ID));
    }

    /// <summary>
    /// An untrusted clock cannot tell whether a campaign is running, so nothing starts and the
    /// button stays hidden. The configuration is kept meanwhile: the later Tick starts the campaign
    /// without a second ImplantData.
    /// </summary>
    [Fact]
    public void A_hand_out_on_an_untrusted_clock_waits_and_is_taken_up_once_the_clock_is_trusted()
    {
        trusted = false;
        CumulativeRechargeManager.ImplantData(new[] { Campaign("a", 5) });
        Assert.Empty(CumulativeRechargeManager.CurrentSaveDataDic);
        CumulativeRechargeManager.Tick();
        Assert.False(CumulativeRechargeManager.ButtonShown);
        trusted = true;
        CumulativeRechargeManager.Tick();
        Assert.Equal("a", CumulativeRechargeManager.ExpiredDatas);
        Assert.True(CumulativeRechargeManager.ButtonShown);
    }

    [Fact]
    public void A_purchase_over_three_tiers_opens_the_screen_once_and_marks_all_three()
    {
        CumulativeRechargeManager.ImplantData(new[] { Campaign("a", 1, 5, 10, 20) });
        // 12 covers the tiers at 1, 5 and 10. Marking all three at once stops the next purchase,
        // at a total of 13, from opening the window again for a tier already shown.
        Pay(12);
        Assert.Single(windows);
        Assert.Equal(new[] { true, true, true, false }, CumulativeRechargeManager.CurrentSaveDataDic.Select(t => t.m_hasOpenWindow));
        Pay(1);
        Assert.Single(windows);

        // Away from home the total still rises; the window waits for the next level-ready at home.
        home = false;
        // The total is now 23 and passes the tier at 20, but no window may open away from home.
        Pay(10);
        Assert.Single(windows);
        home = true;
        CumulativeRechargeManager.OnReadySendReward();
        Assert.Equal(2, windows.Count);
    }

    /// <summary>What a kill leaves: the player record and the settings record as last written.</summary>
    private sealed class Stored
    {
        /// <summary>
        /// The campaign belongs to the player record, the day and the morning flags to the
        /// settings. They are kept apart because a kill can fall between two writes and leave one
        /// newer than the other.
        /// </summary>
        public SaveData_CumulativeRecharge Campaign = new();
        public string? Day;
        public List<bool> Mornings = new();

        /// <summary>
        /// Each write fills a new object, so a record taken earlier is not changed by the running
        /// manager.
        /// </summary>
        public void WritePlayer() => CumulativeRechargeManager.OnSave(Campaign = new SaveData_CumulativeRecharge());
        /// <summary>
        /// The list is copied for the same reason: later changes to the live flags must not reach
        /// what was written.
        /// </summary>
        public void WriteSettings() { Day = VxPlayer.rvNextDayRefresh; Mornings = new List<bool>(VxPlayer.UnifiedRefresh); }
    }

    /// <summary>
    /// Points the save hooks at the stored records instead of the counter. SavePlayerData writes
    /// the player record alone, SavePlayerDataAndDay writes both, and the kill scenario depends on
    /// that difference. The popup list is emptied, as a new process starts without one.
    /// </summary>
    private void StartRun(Stored stored)
    {
        CumulativeRechargeManager.SavePlayerData = stored.WritePlayer;
        CumulativeRechargeManager.SavePlayerDataAndDay = () => { stored.WritePlayer(); stored.WriteSettings(); };
        OperationalActivityPopupManager.ResetForTests();
    }

    /// <summary>
    /// The order matters: the reset removes the hooks and the state, the stored campaign is loaded
    /// next, and the stored day and flags are put back before InitializeUnifiedRefresh, which works
    /// from them to tell whether a new day has begun.
    /// </summary>
    private void Restart(Stored stored)
    {
        CumulativeRechargeManager.ResetForTests();
        CumulativeRechargeManager.InHome = () => home;
        CumulativeRechargeManager.IsTrusted = () => trusted;
        CumulativeRechargeManager.IsPayer = () => payer;
        CumulativeRechargeManager.ShowWindow = (t, e, c, f) => windows.Add((t, e, c, f));
        CumulativeRechargeManager.OnLoad(stored.Campaign);
        VxPlayer.ResetForTests();
        VxPlayer.rvNextDayRefresh = stored.Day;
        VxPlayer.UnifiedRefresh = new List<bool>(stored.Mornings);
        VxPlayer.InitializeUnifiedRefresh();
        StartRun(stored);
    }

    private static bool WindowQueued() =>
        OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin).Any(e => e.Name == CumulativeRechargeManager.DailyWindowEntry);

    /// <summary>
    /// Between queuing the morning's window and the kill the test writes nothing itself. The second
    /// start can know about the window only if queuing it saved both the player record and the day.
    /// With the day missing, IsNextDay would be true again; with the campaign's record missing, the
    /// window would be queued twice.
    /// </summary>
    [Fact]
    public void The_days_window_queued_on_a_new_morning_stays_shown_for_the_day_after_a_kill_before_the_next_save()
    {
        var stored = new Stored();
        var campaign = Campaign("a", 5);
        // The story covers three days, longer than the helper's 48 hours.
        campaign.EndTime = In(24 * 7);
        VxPlayer.ResetForTests();
        VxPlayer.InitializeUnifiedRefresh();
        StartRun(stored);

        // Yesterday: the window came, and the evening's save wrote both records.
        Assert.False(VxPlayer.IsNextDay());
        CumulativeRechargeManager.ImplantData(new[] { campaign });
        Assert.True(WindowQueued());
        stored.WritePlayer();
        stored.WriteSettings();

        // This morning's start: the camp's first frame raises the morning flags, the configuration queues the window.
        now = now.AddDays(1);
        Restart(stored);
        Assert.True(VxPlayer.IsNextDay());
        CumulativeRechargeManager.ImplantData(new[] { campaign });
        Assert.True(WindowQueued());

        // Killed before any other save; started again the same morning: the window is not queued a second time.
        now = now.AddHours(1);
        Restart(stored);
        Assert.False(VxPlayer.IsNextDay());
        CumulativeRechargeManager.ImplantData(new[] { campaign });
        Assert.False(WindowQueued());
        // The flag comes from the loaded record, not from a window queued in this run.
        Assert.True(CumulativeRechargeManager.hasTodayOpenWindow);

        // The next morning it comes again.
        now = now.AddDays(1);
        Restart(stored);
        Assert.True(VxPlayer.IsNextDay());
        CumulativeRechargeManager.ImplantData(new[] { campaign });
        Assert.True(WindowQueued());
    }

    /// <summary>
    /// The first claim comes before any spending and must be refused. Of the two claims after it,
    /// the second must not pay, drop or save again.
    /// </summary>
    [Fact]
    public void A_claim_credits_drops_and_saves_once()
    {
        CumulativeRechargeManager.ImplantData(new[] { Campaign("a", 5) });
        var tier = CumulativeRechargeManager.CurrentSaveDataDic[0];
        Assert.False(CumulativeRechargeManager.ClaimTier(tier));
        Pay(5);
        // Set by hand in place of the screen, which is not open in this test.
        tier.m_isComplete = true;
        // Both values are taken after the payment, so a save caused by Pay is not counted as the
        // claim's.
        int gems = Balance(CurrencyID.Premium), before = saves;
        Assert.True(CumulativeRechargeManager.ClaimTier(tier));
        Assert.False(CumulativeRechargeManager.ClaimTier(tier));
        Assert.Equal(gems + 10, Balance(CurrencyID.Premium));
        Assert.Equal(new[] { "Obj_Satchel" }, Assert.Single(drops).Names);
        Assert.True(tier.m_isReceive);
        Assert.Equal(before + 1, saves);
    }

    /// <summary>
    /// With 6 spent, the tiers at 1 and 5 are reached and the one at 50 is not. The first was
    /// claimed before the end, so the end owes exactly one tier: 10 gems and one drop.
    /// </summary>
    [Fact]
    public void The_end_pays_reached_tiers_once_even_those_no_screen_showed()
    {
        CumulativeRechargeManager.ImplantData(new[] { Campaign("a", 1, 5, 50) });
        Pay(6);
        // A copy of the list, because the end empties the manager's own. The tier objects are
        // shared, so the received marks can still be checked afterwards.
        var tiers = CumulativeRechargeManager.CurrentSaveDataDic.ToList();
        tiers[0].m_isComplete = true;
        CumulativeRechargeManager.ClaimTier(tiers[0]);
        drops.Clear();
        // Tier 1 is reached but no screen marked it complete: it is paid all the same.
        Assert.False(tiers[1].m_isComplete);
        int gems = Balance(CurrencyID.Premium);
        CumulativeRechargeManager.OnReadySendReward();
        // Removes the windows opened by the purchase, so that the end window is the one entry
        // left.
        windows.Clear();
        now = now.AddHours(49);
        CumulativeRechargeManager.Tick();

        Assert.Equal(gems + 10, Balance(CurrencyID.Premium));
        Assert.Equal(new[] { true, true, false }, tiers.Select(t => t.m_isReceive));
        Assert.Single(drops);
        var end = Assert.Single(windows);
        Assert.True(end.End);
        Assert.Empty(CumulativeRechargeManager.CurrentSaveDataDic);
        Assert.Equal(0, CumulativeRechargeManager.endTime);

        // Paid once: a second hand-out, a second level-ready and the end window's close pay nothing more.
        CumulativeRechargeManager.OnEndSendResidueRewards();
        CumulativeRechargeManager.OnReadySendReward();
        Assert.Equal(gems + 10, Balance(CurrencyID.Premium));
        // Closing the end window lets go of the finished campaign's tiers, which were kept until
        // then for the window to show.
        end.CallBack!();
        Assert.Empty(CumulativeRechargeManager.LastSaveDataDic);
    }

    /// <summary>
    /// Ending the campaign under an open screen would take away the tiers it shows, so the end is
    /// put off until the window state is Close. Nothing was spent here, so the end opens no window
    /// either.
    /// </summary>
    [Fact]
    public void The_end_waits_while_the_screen_is_open_and_a_campaign_ended_with_nothing_owed_lets_the_next_start()
    {
        CumulativeRechargeManager.ImplantData(new[] { Campaign("a", 5) });
        CumulativeRechargeManager.OnReadySendReward();
        now = now.AddHours(49);
        CumulativeRechargeManager.WindowState = CumulativeRechargeWindowState.Open;
        CumulativeRechargeManager.Tick();
        // An end time other than 0 means the campaign has not been closed yet, although its 48
        // hours are over.
        Assert.NotEqual(0, CumulativeRechargeManager.endTime);

        CumulativeRechargeManager.WindowState = CumulativeRechargeWindowState.Close;
        CumulativeRechargeManager.Tick();
        Assert.Equal(0, CumulativeRechargeManager.endTime);
        Assert.Empty(CumulativeRechargeManager.CurrentSaveDataDic);
        Assert.Empty(windows);

        // The configuration no longer lists the ended campaign: the next one still starts.
        CumulativeRechargeManager.ImplantData(new[] { Campaign("b", 3) });
        Assert.Equal("b", CumulativeRechargeManager.ExpiredDatas);
    }

    /// <summary>
    /// With room for 10 coins, a reward of 50 fills the storage and the other 40 are recorded as
    /// overflow. Currencies and tickets are credited on the spot; just the objects are added to the
    /// two lists, which the caller then drops.
    /// </summary>
    [Fact]
    public void Rewards_route_currencies_tickets_and_objects_and_coins_past_the_cap_are_not_lost()
    {
        var names = new List<string>();
        var counts = new List<int>();
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, true);
        Set(CurrencyID.Emblems, cap - 10);
        CumulativeRechargeRewards.Route("ResourceIcon_Coin", 50, names, counts);
        CumulativeRechargeRewards.Route("ResourceIcon_Ticket", 2, names, counts);
        CumulativeRechargeRewards.Route("Obj_Chest", 3, names, counts);
        Assert.Equal((CurrencyID.Emblems, 40), Assert.Single(WelfareRewards.LastOverflow));
        Assert.Equal(2, SurpriseRouletteManager.TicketsCount);
        Assert.Equal(new[] { "Obj_Chest" }, names);
        Assert.Equal(new[] { 3 }, counts);
    }

    // ------------------------------------------------------------------ the strip

    private static List<SaveData_CumulativeRechargeItem> Tiers(float[] prices, int received) =>
        prices.Select((p, i) => new SaveData_CumulativeRechargeItem { m_ID = "g" + i, m_gearValue = p, m_isReceive = i < received }).ToList();

    /// <summary>
    /// The columns after the received count are next value, distance, position and scroll index.
    /// With 12 paid against 5, 10, 20 and 50, the next price is 20 and the distance 8; that tier
    /// has index 2 of 0 to 3, so the position is 2 / 3. Once all are reached, the last price stays
    /// as the next value with distance 0. A single tier or none gives position 0, where the
    /// division would be by zero or less.
    /// </summary>
    public static TheoryData<string, float, float[], int, float, float, float, int> StripCases => new()
    {
        { "below every price", 2, new[] { 5f, 10, 20, 50 }, 0, 5, 3, 0, 0 },
        { "between tiers", 12, new[] { 5f, 10, 20, 50 }, 0, 20, 8, 2f / 3, 0 },
        { "all reached", 60, new[] { 5f, 10, 20, 50 }, 0, 50, 0, 1, 0 },
        { "tiers 0 to 2 received", 25, new[] { 5f, 10, 20, 50 }, 3, 50, 25, 1, 2 },
        { "all received", 60, new[] { 5f, 10, 20, 50 }, 4, 50, 0, 1, 2 },
        { "one tier", 1, new[] { 5f }, 0, 5, 4, 0, 0 },
        { "one tier reached", 5, new[] { 5f }, 0, 5, 0, 0, 0 },
        { "no tiers", 5, new float[0], 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// Distance and position are compared with a tolerance because they come from float arithmetic;
    /// the next value is a price taken over unchanged. The fill has no column and is checked for
    /// being finite and within 0 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(StripCases))]
    public void The_strip_shows_the_next_value_the_distance_and_where_to_scroll(string what, float paid, float[] prices, int received, float next, float distance, float pos, int index)
    {
        var s = CumulativeRechargeStrip.Compute(paid, Tiers(prices, received), true);
        Assert.True(next == s.NextValue && Math.Abs(distance - s.Distance) < 1e-4 && Math.Abs(pos - s.CurrentPos) < 1e-4 && index == s.ScrollIndex,
            what + ": " + s);
        Assert.True(float.IsFinite(s.Fill) && s.Fill is >= 0 and <= 1, what);
    }

    [Fact]
    public void A_free_last_tier_shows_an_empty_bar_and_the_scroll_value_stays_in_range()
    {
        // A price of 0 would make the fill 0 / 0, so it has to be caught before it reaches the bar
        // as NaN.
        Assert.Equal(0, CumulativeRechargeStrip.Compute(0, Tiers(new[] { 0f }, 0), true).Fill);
        Assert.Equal(0, CumulativeRechargeStrip.ScrollValue(3, 2, 320, 1360));
        Assert.Equal(1, CumulativeRechargeStrip.ScrollValue(9, 10, 320, 1360));
        // Cents are shown when there are some; a whole amount is written without decimals.
        Assert.Equal("$9.99", Component_Vitr_CumulativeRecharge.Money(9.99f));
        Assert.Equal("$10", Component_Vitr_CumulativeRecharge.Money(10));
    }

    [Fact]
    public void The_built_in_schedule_offers_a_running_campaign_the_reader_accepts()
    {
        // The built-in schedule uses real object names, which the "Obj_" rule from the constructor
        // would turn away.
        CumulativeRechargeReader.KnownObject = _ => true;
        // Passes through text because the reader takes a JsonElement. The clone stays valid
        // independently of the document it was parsed from.
        var json = JsonDocument.Parse(CumulativeRechargeSchedule.EntriesAt(now).ToJsonString()).RootElement.Clone();
        var read = CumulativeRechargeReader.Read(json);
        Assert.Equal(2, read.Length);
        Assert.Empty(reports);
        // A camp without creatures is not offered it yet; one with a few at work is.
        try
        {
            // One below the minimum creature power, so this hand-out starts nothing. The same
            // campaigns must remain available for the second hand-out, where the power meets the
            // minimum exactly.
            PromotionDayTargets.Read = () => new PromotionDayPlayer(1, 0, false, CumulativeRechargeSchedule.MinCreaturePower - 1, 0, 0, 0, -1, 0, 0, 0);
            CumulativeRechargeManager.ImplantData(read);
            Assert.True(string.IsNullOrEmpty(CumulativeRechargeManager.ExpiredDatas));
            PromotionDayTargets.Read = () => new PromotionDayPlayer(1, 0, false, CumulativeRechargeSchedule.MinCreaturePower, 0, 0, 0, -1, 0, 0, 0);
            CumulativeRechargeManager.ImplantData(read);
            Assert.Equal(read[0].ID, CumulativeRechargeManager.ExpiredDatas);
        }
        finally { PromotionDayTargets.ResetForTests(); }
    }
}
