/*
 * Checks draws, wheel, reward ladder, period ends and prize pages by calling SurpriseRouletteRules
 * directly, with no screen or host. Most tests take a roulette and a blank save record from
 * Roulette or Ladder, build rules with Rules, then read the result along with what changed in the
 * record. Gems and the free draw live in fields of the test instance, reached through delegates.
 * Tickets, the roulette list, the save records and the debug multiplier are static in
 * SurpriseRouletteManager, so they are shared beyond one instance and the constructor resets the
 * manager first.
 */
namespace Zarvo.Korvane.Tests.Events.Roulette;

/// <summary>The draw rules on a seeded random with a stand-in purse: prices, picks, counts, gauges and wheel, the ladder, periods, pages.</summary>
public sealed class SurpriseRouletteRulesTests : FrameworkTest
{
    /// <summary>
    /// Balance behind the gem delegates. Tests change it directly to make a draw affordable or not,
    /// and a refused draw must leave it as it was.
    /// </summary>
    private int _gems = 1000;
    private bool _free;
    /// <summary>
    /// Amounts passed to ChargeGems, in order. A free draw appears here as 0, so the list tells a
    /// charge of nothing from no charge at all.
    /// </summary>
    private readonly List<int> _charged = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this runs before
    /// every one of them.
    /// </summary>
    public SurpriseRouletteRulesTests() => SurpriseRouletteManager.ResetForTests();

    /// <summary>
    /// The delegates read the fields when called, so a test may set _gems or _free after building
    /// the rules and the next draw sees it. The fixed seed makes the picks repeat from run to run.
    /// </summary>
    private SurpriseRouletteRules Rules(int seed = 7) => new(new Random(seed))
    {
        CanAffordGems = n => _gems >= n,
        ChargeGems = (n, _) => { _gems -= n; _charged.Add(n); },
        CreditGems = n => _gems += n,
        FreeDrawAvailable = () => _free,
        UseFreeDraw = () => _free = false,
    };

    /// <summary>
    /// Index 0 is the diamond roulette, paid in gems, and 1 is the coupon roulette, paid in
    /// tickets. The record carries the roulette's ID and otherwise starts blank.
    /// </summary>
    private static (SurpriseRouletteDataReceiving R, SaveData_SurpriseRouletteRewards S) Roulette(int which = 0)
    {
        var r = LuckDrawCreationData.Handed()[which];
        return (r, new SaveData_SurpriseRouletteRewards { m_ID = r.ID });
    }

    [Fact]
    public void The_first_and_third_single_draws_are_safe_picks_and_a_ten_draw_is_nine_weighted_picks_and_a_safe_tenth()
    {
        var (r, s) = Roulette(1);
        var safe = SurpriseRouletteManager.FindSafetyReward(r).Select(e => e.RewardName).ToHashSet();
        var rules = Rules();
        // One round costs 1 + 1 + 10 + 1 = 13 tickets, so 40 rounds take 520 and no draw is
        // refused for lack of them.
        SurpriseRouletteManager.TicketsCount = 1000;
        for (int round = 0; round < 40; round++)
        {
            // A new record each round puts the single count back to 0, so the guaranteed first and
            // third picks are tested 40 times.
            var fresh = new SaveData_SurpriseRouletteRewards { m_ID = r.ID };
            var first = rules.Draw(r, fresh, false);
            // The second single carries no guarantee, so its result is dropped. It is needed to
            // bring the single count to 2.
            rules.Draw(r, fresh, false);
            var ten = rules.Draw(r, fresh, true);
            // Drawn after the ten on purpose: it is still the third single, which holds only if
            // the ten draw did not advance the single count.
            var third = rules.Draw(r, fresh, false);
            Assert.Contains(first.Names[0], safe);
            Assert.Contains(third.Names[0], safe);
            Assert.Equal(10, ten.Names.Count);
            Assert.Contains(ten.Names[9], safe);
            // A ten draw adds ten rewards and leaves the single count alone.
            Assert.Equal((13, 3), (fresh.m_Amount, fresh.m_singleCount));
        }
    }

    [Fact]
    public void Draws_follow_the_configured_odds()
    {
        // Past the guaranteed picks, many single draws land on each entry about as often as its weight says.
        var (r, s) = Roulette(0);
        // Starts beyond the safe first and third singles, which would otherwise skew the measured
        // odds.
        s.m_singleCount = 3;
        var rules = Rules(11);
        // 40,000 draws at 50 gems cost 2,000,000, far more than the starting 1000.
        _gems = int.MaxValue;
        const int n = 40_000;
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            var d = rules.Draw(r, s, false);
            // Dividing by the multiplier gives back the entry's own count. The groups below are
            // keyed by RewardCount_Min, so the two keys meet only for entries whose minimum and
            // maximum are equal.
            string key = d.Names[0] + "x" + (d.Counts[0] / d.Multiplier);
            seen[key] = seen.GetValueOrDefault(key) + 1;
            // Each single draw moves the gauge, so both values are cleared to have every draw
            // start from the same state.
            s.m_SingleMultiple = 0; s.m_SDoubleChance = 0;
        }
        // Entries with the same name and count cannot be told apart in a result, so their chances
        // are added up before comparing.
        foreach (var g in r.RewardDatas.GroupBy(e => e.RewardName + "x" + e.RewardCount_Min))
        {
            double expected = g.Sum(e => e.RewardChance_Single) / 100.0;
            double got = seen.GetValueOrDefault(g.Key) / (double)n;
            // The standard deviation of a share over 40,000 draws is at most 0.0025, so the 0.01
            // margin is at least four of them. A weight of 5 expects 0.05 and accepts 0.04 to
            // 0.06.
            Assert.InRange(got, expected - 0.01, expected + 0.01);
        }
    }

    [Theory]
    [InlineData(1, 3, new[] { 1, 2, 3 })]
    [InlineData(2, 2, new[] { 2 })]
    [InlineData(3, 5, new[] { 3, 4, 5 })]
    public void A_count_comes_from_its_range_with_both_ends(int min, int max, int[] possible)
    {
        var rules = Rules(3);
        var e = new SurpriseRouletteRewardData { RewardCount_Min = min, RewardCount_Max = max };
        var seen = Enumerable.Range(0, 500).Select(_ => rules.CountOf(e)).ToHashSet();
        // The seen counts are sorted, so the expected array must be written in ascending order.
        // Equality checks both directions: no value outside the range, and none inside it missed
        // in 500 tries.
        Assert.Equal(possible, seen.Order());
        Assert.Equal(min == max ? min.ToString() : min + "-" + max, SurpriseRouletteRules.CountText(e));
    }

    [Fact]
    public void A_waiting_multiplier_multiplies_every_count_of_the_next_draw_of_its_kind_holds_its_gauge_and_is_used_up_after_the_prizes()
    {
        var (r, s) = Roulette(0);
        var rules = Rules();
        // A multiplier waits for the ten draw only, and the gauges start at different values so
        // that a mix-up between the two kinds would show.
        s.m_singleCount = 5; s.m_TenMultiple = 4; s.m_TDoubleChance = 2; s.m_SDoubleChance = 1;
        var ten = rules.Draw(r, s, true);
        Assert.Equal(4, ten.Multiplier);
        for (int i = 0; i < 10; i++)
        {
            // First throws when no entry fits, so the lookup is itself the check. A drawn count of
            // 8 under multiplier 4 needs an entry of that name whose range includes 2.
            var entry = r.RewardDatas.First(e => e.RewardName == ten.Names[i] && ten.Counts[i] % 4 == 0 && ten.Counts[i] / 4 >= e.RewardCount_Min && ten.Counts[i] / 4 <= e.RewardCount_Max);
            Assert.NotNull(entry);
        }
        Assert.Equal(2, s.m_TDoubleChance);                 // the ten gauge did not move
        var single = rules.Draw(r, s, false);
        // No single multiplier is waiting, and a stored 0 counts as 1. The ten's multiplier of 4
        // must not leak into this draw.
        Assert.Equal(1, single.Multiplier);
        Assert.Equal(2, s.m_SDoubleChance);                 // the single gauge did
        // Both gauges stand at 2, which is not full, so no wheel opens and the result is false.
        Assert.False(SurpriseRouletteRules.AfterPrizes(r, s, wasSingle: false, wasTen: true));
        Assert.Equal(0, s.m_TenMultiple);
    }

    [Fact]
    public void With_both_gauges_full_the_wheel_serves_the_single_gauge_first_then_opens_again_for_the_ten()
    {
        var (r, s) = Roulette(0);
        s.m_SDoubleChance = r.SDoubleChance; s.m_TDoubleChance = r.TDoubleChance;
        var rules = Rules(5);
        // Both flags are false because no draw has just finished. The call only looks at the
        // gauges, and a full one sets m_IsDouble, the mark of a pending spin.
        Assert.True(SurpriseRouletteRules.AfterPrizes(r, s, false, false));
        Assert.True(s.m_IsDouble);
        int a = rules.Spin(r, s, out int m, out bool toSingle);
        Assert.True(toSingle);
        // Spin returns the index of the segment where the wheel stops, and the multiplier is the
        // value at that index in DoublingRanges.
        Assert.Equal(r.DoublingRanges[a], m);
        Assert.Equal((m, 0, 0), (s.m_SingleMultiple, s.m_SDoubleChance, s.m_TenMultiple));
        Assert.False(s.m_IsDouble);
        // The spin cleared m_IsDouble and emptied only the single gauge, so a second AfterPrizes
        // call finds the ten gauge still full and opens the wheel again.
        Assert.True(SurpriseRouletteRules.AfterPrizes(r, s, false, false));
        rules.Spin(r, s, out int tenM, out toSingle);
        Assert.False(toSingle);
        Assert.Equal((tenM, 0), (s.m_TenMultiple, s.m_TDoubleChance));
        Assert.InRange(tenM, 2, 5);

        // A pending spin with neither gauge full turns without a multiplier.
        s.m_IsDouble = true; s.m_SingleMultiple = s.m_TenMultiple = 0;
        rules.Spin(r, s, out int none, out _);
        Assert.Equal((0, 0, 0), (none, s.m_SingleMultiple, s.m_TenMultiple));

        // The developer override picks the last segment of its value.
        s.m_SDoubleChance = r.SDoubleChance;
        SurpriseRouletteManager.IsDebugMul = true; SurpriseRouletteManager.DebugMultiple = 5;
        Assert.Equal(4, rules.Spin(r, s, out int five, out _));
        Assert.Equal(5, five);
    }

    [Fact]
    public void The_free_daily_single_draw_costs_nothing_and_any_single_draw_on_the_diamond_roulette_uses_it_up()
    {
        var (r, s) = Roulette(0);
        var rules = Rules();
        _free = true;
        Assert.Equal(0, rules.PriceOf(r, false));
        Assert.Equal(450, rules.PriceOf(r, true));           // no free ten draw
        var free = rules.Draw(r, s, false);
        Assert.True(free.WasFree);
        // The free draw still goes through ChargeGems, with an amount of 0.
        Assert.Equal([0], _charged);
        Assert.False(_free);
        Assert.Equal(50, rules.PriceOf(r, false));
        rules.Draw(r, s, false);
        Assert.Equal([0, 50], _charged);
        Assert.Equal(950, _gems);

        // Short of gems: nothing charged, nothing drawn.
        _gems = 49;
        var refused = rules.Draw(r, s, false);
        Assert.Equal(RouletteDrawStatus.NotEnoughGems, refused.Status);
        Assert.Empty(refused.Names);
        // The amount is 2 from the two draws that went through. The refused one, one gem short of
        // 50, added nothing.
        Assert.Equal((2, 49), (s.m_Amount, _gems));
    }

    [Theory]
    [InlineData(10, true, RouletteDrawStatus.Drawn, 0)]
    [InlineData(9, true, RouletteDrawStatus.NotEnoughTickets, 9)]
    [InlineData(1, false, RouletteDrawStatus.Drawn, 0)]
    [InlineData(0, false, RouletteDrawStatus.NotEnoughTickets, 0)]
    public void A_coupon_draw_takes_exactly_its_price_in_tickets(int tickets, bool ten, RouletteDrawStatus status, int left)
    {
        var (r, s) = Roulette(1);
        SurpriseRouletteManager.TicketsCount = tickets;
        _free = true;                                        // the free draw is the diamond roulette's only
        var d = Rules().Draw(r, s, ten);
        Assert.Equal(status, d.Status);
        Assert.Equal(left, SurpriseRouletteManager.TicketsCount);
        // m_Amount counts rewards, not presses: a ten draw adds 10, a single adds 1 and a refused
        // draw adds 0.
        Assert.Equal(status == RouletteDrawStatus.Drawn ? (ten ? 10 : 1) : 0, s.m_Amount);
        Assert.True(_free);
    }

    /// <summary>
    /// Each step pays as many tickets as its gear, so the ticket total shows which steps have paid:
    /// 10 and then 5 make 15.
    /// </summary>
    private static SurpriseRouletteDataReceiving Ladder(params int[] gears)
    {
        var r = new SurpriseRouletteDataReceiving();
        foreach (int g in gears) r.RechargeDatas.Add(new SurpriseRouletteRechargeData { Gear = g, RechargeType = RechargeType.EggCoupon, RechargeName = "ResourceIcon_Ticket", RechargeCount = g });
        return r;
    }

    [Fact]
    public void The_ladder_shows_two_steps_with_the_bar_between_the_last_done_and_the_window_top()
    {
        var r = Ladder(5, 10, 15, 20, 30);
        var s = new SaveData_SurpriseRouletteRewards { m_Amount = 12, m_gear = [5, 10] };
        var view = SurpriseRouletteRules.Ladder(r, s);
        Assert.Equal([15, 20], view.Steps.Select(x => x.Gear));
        // The last step done is 10 and the window top is 20, so 12 draws give (12 - 10) / (20 -
        // 10) = 0.2.
        Assert.Equal(0.2f, view.Bar, 4);
        // Ladder does more than build a view: it writes the shown window into the save record.
        Assert.Equal([15, 20], s.m_currentGears);

        // Flags that do not match the shown steps (a damaged save) claim nothing: the window starts afresh.
        var broken = new SaveData_SurpriseRouletteRewards { m_Amount = 12, m_gear = [5, 10], m_isGearCalimed = [true, false] };
        Assert.Equal([false, false], SurpriseRouletteRules.Ladder(r, broken).Claimed);
        Assert.Equal([15, 20], broken.m_currentGears);
        Assert.Equal(2, broken.m_isGearCalimed.Count);

        // Every step done on an odd ladder: only the last shows, claimed, and the bar is full.
        s.m_gear = [5, 10, 15, 20, 30]; s.m_currentGears.Clear(); s.m_isGearCalimed.Clear();
        view = SurpriseRouletteRules.Ladder(r, s);
        Assert.Equal([30], view.Steps.Select(x => x.Gear));
        Assert.Equal((true, 1f), (view.AllDone, view.Bar));
        // On an even ladder the one before it shows too.
        view = SurpriseRouletteRules.Ladder(Ladder(5, 10, 15, 20), new SaveData_SurpriseRouletteRewards { m_gear = [5, 10, 15, 20] });
        Assert.Equal([15, 20], view.Steps.Select(x => x.Gear));
        Assert.All(view.Claimed, Assert.True);
    }

    [Fact]
    public void Ladder_steps_pay_once_in_any_order_and_not_before_they_are_reached()
    {
        var r = Ladder(5, 10, 15, 20, 30);
        var s = new SaveData_SurpriseRouletteRewards { m_Amount = 12 };
        var rules = Rules();
        // Stores the window [5, 10] in the record before the first claim is made.
        SurpriseRouletteRules.Ladder(r, s);
        // The second shown step first: paid, the window holds.
        Assert.Equal(LadderClaimStatus.Paid, rules.Claim(r, s, 10, out _));
        Assert.Equal(10, SurpriseRouletteManager.TicketsCount);
        Assert.Equal([5, 10], s.m_currentGears);
        // Step 10 has paid but is not listed as done while step 5 before it is open. m_gear fills
        // in ladder order, so a claim made ahead of its turn is not in it yet.
        Assert.Empty(s.m_gear);
        // A second tap on it pays nothing.
        Assert.Equal(LadderClaimStatus.AlreadyClaimed, rules.Claim(r, s, 10, out _));
        Assert.Equal(10, SurpriseRouletteManager.TicketsCount);
        // Then the first: both are done and the window moves on.
        Assert.Equal(LadderClaimStatus.Paid, rules.Claim(r, s, 5, out _));
        Assert.Equal(15, SurpriseRouletteManager.TicketsCount);
        Assert.Equal([5, 10], s.m_gear);
        Assert.Equal(LadderClaimStatus.AlreadyClaimed, rules.Claim(r, s, 5, out _));
        Assert.Equal([15, 20], SurpriseRouletteRules.Ladder(r, s).Steps.Select(x => x.Gear));
        // Not reached yet: nothing changes.
        Assert.Equal(LadderClaimStatus.NotReached, rules.Claim(r, s, 15, out _));
        Assert.Equal([false, false], s.m_isGearCalimed);
        // The first of the window alone moves it by one.
        s.m_Amount = 16;
        // 16 draws reach step 15 but not 20. Unlike the claim of 10 above, this one is first in
        // its window, so it enters m_gear at once.
        Assert.Equal(LadderClaimStatus.Paid, rules.Claim(r, s, 15, out _));
        Assert.Equal([5, 10, 15], s.m_gear);
        Assert.Equal([20, 30], SurpriseRouletteRules.Ladder(r, s).Steps.Select(x => x.Gear));

        // Diamonds go to the purse.
        var gemLadder = Ladder(5);
        gemLadder.RechargeDatas[0].RechargeType = RechargeType.Gems;
        var g = new SaveData_SurpriseRouletteRewards { m_Amount = 5 };
        SurpriseRouletteRules.Ladder(gemLadder, g);
        rules.Claim(gemLadder, g, 5, out _);
        Assert.Equal(1005, _gems);
    }

    [Fact]
    public void A_period_ends_by_its_kind_a_permanent_roulette_resets_once_and_a_timed_one_goes_with_its_record()
    {
        var (forever, fs) = Roulette(0);
        fs.m_Amount = 40;
        // Even a negative remaining time leaves this roulette and its amount alone.
        Assert.Equal(SurpriseRouletteRules.PeriodTick.NeverEnds, SurpriseRouletteRules.Tick(forever, fs, -100));
        Assert.Equal(40, fs.m_Amount);

        var (perm, s) = Roulette(1);
        perm.Durationtimestamp = 1_800_000_000;
        s.m_Amount = 30; s.m_gear = [5, 10]; s.m_currentGears = [15, 20]; s.m_isGearCalimed = [true, false];
        s.m_singleCount = 7; s.m_SDoubleChance = 3; s.m_TenMultiple = 4; s.m_IsDouble = true;
        Assert.Equal(SurpriseRouletteRules.PeriodTick.Running, SurpriseRouletteRules.Tick(perm, s, 5));
        Assert.Equal(SurpriseRouletteRules.PeriodTick.Reset, SurpriseRouletteRules.Tick(perm, s, 0));
        // The reset clears the amount, gauge and multiplier but keeps the single count, so the
        // guaranteed early picks do not come round again. A pending spin survives too, and
        // m_IsExpired marks the reset as done.
        Assert.Equal((0, 0, 0, 7, true, true), (s.m_Amount, s.m_SDoubleChance, s.m_TenMultiple, s.m_singleCount, s.m_IsDouble, s.m_IsExpired));
        Assert.Empty(s.m_gear); Assert.Empty(s.m_currentGears);
        s.m_Amount = 3;
        // With m_IsExpired set, a later tick reports Ended and does not wipe again, so the 3 drawn
        // since then stay.
        Assert.Equal(SurpriseRouletteRules.PeriodTick.Ended, SurpriseRouletteRules.Tick(perm, s, -10));
        Assert.Equal(3, s.m_Amount);

        var timed = LuckDrawCreationData.Handed()[0];
        timed.ID = "timed"; timed.IsALong = false;
        // The coupon roulette is listed as well, to show that removal takes out only the timed
        // one.
        SurpriseRouletteManager.surpriseRouletteDatas.Add(LuckDrawCreationData.Handed()[1]);
        SurpriseRouletteManager.surpriseRouletteDatas.Add(timed);
        var record = SurpriseRouletteManager.GetSaveDataObject(timed);
        Assert.Equal(SurpriseRouletteRules.PeriodTick.Removed, SurpriseRouletteRules.Tick(timed, record, 0));
        Assert.Equal([LuckDrawCreationData.Coupon], SurpriseRouletteManager.surpriseRouletteDatas.Select(x => x.ID));
        Assert.Empty(SurpriseRouletteManager.SaveData_Surprise);
    }

    [Fact]
    public void Each_big_award_gets_its_own_page_before_the_page_of_all_and_the_reward_list_runs_from_the_rarest_down()
    {
        // Two big awards among four prizes give two pages of their own plus the page of all, three
        // in total. Counts 2 and 3 differ, so the order of the big pages can be checked.
        var pages = SurpriseRouletteRules.Pages(["a", "big", "b", "big"], [1, 2, 1, 3], "big");
        Assert.Equal(3, pages.Count);
        Assert.Equal(["big"], pages[0].RewardName);
        Assert.Equal([2], pages[0].Count);
        Assert.Equal([3], pages[1].Count);
        Assert.Equal(4, pages[2].RewardName.Count);
        Assert.Single(SurpriseRouletteRules.Pages(["a"], [1], "big"));

        var r = new SurpriseRouletteDataReceiving();
        foreach (var n in new[] { "c1", "e1", "c2", "l1", "e2" }) r.RewardDatas.Add(new SurpriseRouletteRewardData { RewardName = n });
        var rarity = new Dictionary<string, RarityID> { ["c1"] = RarityID.Common, ["c2"] = RarityID.Common, ["e1"] = RarityID.Epic, ["e2"] = RarityID.Epic, ["l1"] = RarityID.Legendary };
        // Within one rarity the entries keep their configured order: e1 stays before e2 and c1
        // before c2, so the sort has to be stable.
        Assert.Equal(["l1", "e1", "e2", "c1", "c2"], SurpriseRouletteRules.RewardList(r, n => rarity[n]).Select(e => e.RewardName));
    }
}
