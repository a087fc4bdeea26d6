/*
 * Checks the welfare rules by feeding small in-memory tables to static managers and reading back
 * their state. The constructor clears that state and installs recording hooks, then a helper for
 * each feature (Calendar, Growth, FirstCharge) loads its table and points its clock or score at
 * values the test controls. The tests then claim, repair or load a saved record, and compare the
 * return values with the claimed lists, deliveries, saves and reports. Since the managers are
 * static, a helper has to run before the claims that depend on its table.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
namespace Zarvo.Korvane.Tests.Events.Welfare;

/// <summary>
/// The welfare features' rules without a camp: the sign-in table's lookups, the month calendar's month check and
/// repairs, the growth fund's stages, claims and saved records, and the first-purchase gift's days and offer.
/// </summary>
public sealed class WelfareRulesTests : FrameworkTest
{
    /// <summary>
    /// Filled by both delivery hooks set in Reset, so it holds the calendar's and the growth fund's
    /// rewards in the order they were handed out. xUnit builds a new instance for each test, so it
    /// starts empty.
    /// </summary>
    private readonly List<(string Name, int Amount)> delivered = new();
    /// <summary>
    /// Goes up with each call of the save hook, which lets a test prove that refused claims do not
    /// save.
    /// </summary>
    private int saves;

    /// <summary>
    /// A new instance does not clear static state left by an earlier test, so the reset has to run
    /// before each test body.
    /// </summary>
    public WelfareRulesTests() => Reset();

    /// <summary>
    /// The hooks capture this instance, so the static side is reset here as well, before the base
    /// class tears down.
    /// </summary>
    public override void Dispose()
    {
        WelfareReset.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The reset comes first so that it cannot undo the hooks installed after it.
    /// </summary>
    private void Reset()
    {
        WelfareReset.ResetForTests();
        // The third argument is dropped: the tests compare only the name and the amount.
        WelfareRewards.DeliverObject = (name, amount, _) => delivered.Add((name, amount));
        MonthDaySignInView.DeliverReward = (name, amount) => delivered.Add((name, amount));
        WelfareSave.Save = () => saves++;
        analytics = RecordingAnalyticsClients.Install();
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this null is already replaced by
    /// Reset when a test reads the field.
    /// </summary>
    private RecordingAnalyticsClients analytics = null!;

    // ------------------------------------------------------------------ sign-in table

    [Fact]
    public void Sign_in_rows_are_found_by_type_and_month_in_table_order_and_bad_rows_are_reported_and_skipped()
    {
        // The cells are day, type, reward, amount and month. Type 1 goes to the seven-day list, 2
        // to the month calendar and 3 to the accumulated-days rewards, so the row "7", "3",
        // "Gem_2", "1", "1" is found under day 7 of month 1.
        SignInManager.LoadSheet(
        [
            ["1", "1", "Satchel_1", "1", ""],
            ["5", "2", "Gem_1", "1", "1"],
            ["5", "2", "Coin_2", "2", "1"],   // two rows for one day: both, in order
            ["1", "2", "Satchel_2", "1", "2"],
            ["7", "3", "Gem_2", "1", "1"],
            ["", "2", "ignored", "1", "1"],    // empty first cell: skipped silently
            ["2", "9", "Gem_1", "1", "1"],     // unknown type
            ["x", "2", "Gem_1", "1", "1"],     // bad day
            ["3", "2", "Gem_1", "1", "13"],    // bad month
            ["3", "2", "", "1", "1"],          // no reward
        ], out var problems);

        Assert.Single(SignInManager.GetSevenDayDatas());
        Assert.Equal(["Gem_1", "Coin_2"], SignInManager.GetMonthDayDatas(1).Select(r => r.BlueprintName));
        Assert.Equal(["Satchel_2"], SignInManager.GetMonthDayDatas(2).Select(r => r.BlueprintName));
        Assert.Equal([7], SignInManager.GetAccumulationDatas(1).Select(r => r.Days));
        Assert.Empty(SignInManager.GetMonthDayDatas(3));   // a month without rows shows no days
        // Of the ten rows five are loaded, the one with an empty first cell passes without a word,
        // and the last four give one problem each.
        Assert.Equal(4, problems.Count);
        Assert.All(problems, p => Assert.Contains("_Data_SignIn row", p));
    }

    // ------------------------------------------------------------------ month calendar

    private void Calendar(DateTime now)
    {
        // Rows exist for months 1 and 3 only, days 1 to 31 in each. The reward's name carries its
        // day, so a delivery of "Day_4" shows that day 4 was paid.
        SignInManager.LoadSheet(Enumerable.Range(1, 31).SelectMany(d => new[] { new[] { d.ToString(), "2", "Day_" + d, "1", "1" }, [d.ToString(), "2", "Day_" + d, "1", "3"] }), out _);
        MonthDaySignInView.Now = () => now;
        MonthDaySignInView.Zone = () => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// In the first row the month matches, but claimed day 30 lies after today, the 3rd, so the
    /// list cannot belong to this month's past and is cleared. The other rows turn on the month key
    /// alone.
    /// </summary>
    [Theory]
    // claimed days and their month, today -> calendar reset
    [InlineData(new[] { 1, 2, 30 }, 2026, 1, 2026, 1, 3, true)]    // a claimed day later than today
    [InlineData(new[] { 1, 2, 3 }, 2026, 1, 2026, 3, 5, true)]     // January's days count nothing in March
    [InlineData(new[] { 1, 2, 3 }, 2025, 3, 2026, 3, 5, true)]     // the same month a year later
    [InlineData(new[] { 1, 2, 3 }, 2026, 3, 2026, 3, 5, false)]    // this month's days stand
    public void The_month_check_starts_a_clean_calendar_for_another_month_or_year(int[] claimed, int year, int month, int nowYear, int nowMonth, int nowDay, bool reset)
    {
        Calendar(new DateTime(nowYear, nowMonth, nowDay, 10, 0, 0, DateTimeKind.Utc));
        MonthDaySignInView._claimedList = claimed.ToList();
        // The year is part of the key: March 2025 gives 202503 and March 2026 gives 202603, so the
        // same month a year later still counts as another one.
        MonthDaySignInView._monthKey = year * 100 + month;
        // Starting from 2 lets the check below tell a cleared counter (0) from one that was left
        // alone (2).
        MonthDaySignInView._freeRepairTimes = 2;

        MonthDaySignInView.RepairArchive();

        Assert.Equal(reset ? [] : claimed, MonthDaySignInView._claimedList);
        Assert.Equal(reset ? 0 : 2, MonthDaySignInView._freeRepairTimes);
        // The key and today's number are brought up to date whether or not the claimed days were
        // dropped.
        Assert.Equal(nowYear * 100 + nowMonth, MonthDaySignInView._monthKey);
        Assert.Equal(nowDay, MonthDaySignInView._currentDay);
    }

    /// <summary>
    /// 22:00 UTC on 31 March is 01:00 on 1 April at +3, giving key 202604 and day 1, but 17:00 on
    /// 31 March at -5. 02:00 UTC on 1 January 2026 is 18:00 on 31 December at -8, so the year in
    /// the key goes back too.
    /// </summary>
    [Theory]
    // UTC now, zone offset in hours -> the calendar's month and today
    [InlineData("2026-03-31T22:00:00", 3, 202604, 1)]     // already April where the player is
    [InlineData("2026-03-31T22:00:00", -5, 202603, 31)]
    [InlineData("2026-01-01T02:00:00", -8, 202512, 31)]   // still last year's December
    [InlineData("2026-03-10T23:30:00", 0, 202603, 10)]
    public void The_calendar_counts_the_players_local_days_of_the_server_clock(string utc, int offset, int monthKey, int today)
    {
        // Parsing text without an offset leaves the kind unspecified; SpecifyKind marks it as UTC
        // without moving the hour.
        Calendar(DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));
        // Has to follow Calendar, which sets the zone to UTC.
        MonthDaySignInView.Zone = () => TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offset), "test", "test");
        MonthDaySignInView._claimedList = [1];
        // The saved month is March 2026 in each row, so day 1 survives only where the local date
        // is still in that month.
        MonthDaySignInView._monthKey = 202603;

        MonthDaySignInView.RepairArchive();

        Assert.Equal((monthKey, today), (MonthDaySignInView._monthKey, MonthDaySignInView._currentDay));
        Assert.Equal(monthKey == 202603 ? [1] : [], MonthDaySignInView._claimedList);
        // Holds for April and December too, although Calendar loads no rows for those months: the
        // claim depends on the day, not on a reward being listed.
        Assert.True(MonthDaySignInView.ClaimReward(today));
        Assert.False(MonthDaySignInView.ClaimReward(today + 1));   // the next local day is not here yet
    }

    [Fact]
    public void Past_days_are_repaired_free_three_times_then_for_gems_and_an_unaffordable_repair_claims_nothing()
    {
        Calendar(new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc));
        bool canPay = false;
        var charged = new List<int>();
        // Stands in for the gem payment. It reads canPay at each call, so the same hook first
        // refuses and later accepts, and only accepted charges are recorded.
        MonthDaySignInView.TakePremium = n => { if (canPay) charged.Add(n); return canPay; };
        var sent = new List<(string, int, int)>();
        MonthDaySignInView.Report = (what, a, b) => sent.Add((what, a, b));

        Assert.True(MonthDaySignInView.ClaimReward(10));
        Assert.False(MonthDaySignInView.ClaimReward(10));   // once a day
        Assert.False(MonthDaySignInView.ClaimReward(11));   // never ahead of today
        // Today is already claimed at this point, so there is nothing to repair.
        Assert.Equal(MonthRepairKind.None, MonthDaySignInView.RepairKindOf(10));
        for (int day = 1; day <= 3; day++)
        {
            Assert.Equal(MonthRepairKind.Free, MonthDaySignInView.RepairKindOf(day));
            Assert.True(MonthDaySignInView.TryRepairClaimReward(day));
        }
        Assert.Equal(MonthRepairKind.Paid, MonthDaySignInView.RepairKindOf(4));
        Assert.False(MonthDaySignInView.TryRepairClaimReward(4));
        Assert.DoesNotContain(4, MonthDaySignInView._claimedList);
        // A refused payment must leave both the claimed list and the paid counter untouched, so
        // that the same day can be tried again below.
        Assert.Equal(0, MonthDaySignInView._payRepairTimes);

        canPay = true;
        Assert.True(MonthDaySignInView.TryRepairClaimReward(4));
        Assert.Equal([MonthDaySignInView.PaidRepairCost], charged);
        // The list keeps the order of claiming, with day 10 first; it is not sorted by day.
        Assert.Equal([10, 1, 2, 3, 4], MonthDaySignInView._claimedList);
        Assert.Equal(["Day_10", "Day_1", "Day_2", "Day_3", "Day_4"], delivered.Select(d => d.Name));
        Assert.Equal((3, 1), (MonthDaySignInView._freeRepairTimes, MonthDaySignInView._payRepairTimes));
        // Each day signed once (day, days signed), each repair after it (days signed, repairs of its kind so far); the refused ones send nothing.
        Assert.Equal([("sign", 10, 1), ("sign", 1, 2), ("repair_free", 2, 1), ("sign", 2, 3), ("repair_free", 3, 2), ("sign", 3, 4), ("repair_free", 4, 3),
            ("sign", 4, 5), ("repair_paid", 5, 1)], sent);
    }

    [Fact]
    public void The_saved_calendar_drops_days_outside_the_month_and_repeats()
    {
        // The second 3 is a repeat, and 0 and 40 are no days of a month, which leaves 3 and 5. The
        // negative free count loads as 0, while the valid paid count of 1 is kept.
        var record = new SaveData_PlayerData { m_monthDaySignInDatas = [3, 3, 0, 40, 5], m_freeRepairTimes = -2, m_payRepairTimes = 1 };
        MonthDaySignInView.OnLoad(record);
        Assert.Equal([3, 5], MonthDaySignInView._claimedList);
        Assert.Equal((0, 1), (MonthDaySignInView._freeRepairTimes, MonthDaySignInView._payRepairTimes));
    }

    // ------------------------------------------------------------------ growth fund

    private static readonly string[][] ThreeStages =
    [
        ["1", "0", "Satchel_1", "1", "Gem_1", "2", "Gem_2", "1"],
        ["2", "100", "Satchel_2", "1", "Gem_2", "2", "Gem_3", "1"],
        ["3", "300", "Satchel_3", "1", "Gem_3", "2", "Gem_4", "1"],
    ];

    /// <summary>
    /// The player's score as the growth fund sees it. The score source reads this field at each
    /// call, so a test may change it after Growth has run.
    /// </summary>
    private int points;

    /// <summary>
    /// Each row of the table holds a stage, the score it needs, then three pairs of reward and
    /// amount: the first pair is free, the other two need the pack. The stages open at 0, 100 and
    /// 300 points.
    /// </summary>
    private void Growth(bool pack = false)
    {
        GrowthRewardManager.LoadSheet(ThreeStages, out _);
        GrowthRewardManager.ScoreSource = () => points;
        Component_Vitr_GrowthReward.HasBuyGrowth = pack;
    }

    /// <summary>
    /// The first stage opens at 0 points, so the result is 1 even without a score; 99 is still one
    /// short of stage 2, and 5000 stops at the last stage.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]   // a score at a stage's score counts the stage
    [InlineData(5000, 3)]
    public void The_current_stage_counts_the_stages_the_points_reach(int score, int stage)
    {
        Growth();
        points = score;
        Assert.Equal(stage, GrowthRewardManager.GetCurrentStage());
    }

    /// <summary>
    /// The index counts from zero, so index 1 is stage 2 with its target of 100. The label shows
    /// the smaller of score and target over the target: 250 points give "100/100".
    /// </summary>
    [Theory]
    [InlineData(0, 8, "")]            // the first stage needs no points: no "8/0"
    [InlineData(1, 0, "0/100")]
    [InlineData(1, 40, "40/100")]
    [InlineData(1, 100, "100/100")]
    [InlineData(1, 250, "100/100")]   // points past the target read as the target reached, never "250/100"
    [InlineData(2, 5000, "300/300")]
    public void A_stage_shows_its_progress_counted_up_to_its_target(int index, int score, string expected)
    {
        Growth();
        points = score;
        // The cell is made of scene nodes, so the engine host is started before they are built and
        // stays up until the test ends.
        using var host = HeadlessHost.Start();
        var root = new SceneNode("GrowthTest");
        var page = root.AddComponent<Component_Vitr_GrowthReward>();
        var cell = GrowthRrewardBigCell.Build(root, page, index);

        cell.SetUpBigCell(GrowthRewardManager.GrowthDatas[index]);

        // A stage without a target must hide the label itself, so its text is not compared in that
        // case.
        Assert.Equal(expected.Length > 0, cell.Score!.Node.ActiveInHierarchy);
        if (expected.Length > 0) Assert.Equal(expected, cell.Score.Text);
    }

    [Fact]
    public void Stages_run_one_to_n_and_a_row_out_of_order_or_without_rewards_is_reported()
    {
        // Stage 3 comes where 2 is due, and the first row for stage 2 lacks a reward; both are
        // reported. The last row is still accepted as stage 2, so a rejected row does not use up
        // its number.
        GrowthRewardManager.LoadSheet([ThreeStages[0], ["3", "300", "A", "1", "B", "1", "C", "1"], ["2", "100", "A", "1", "", "1", "C", "1"], ThreeStages[1]], out var problems);
        Assert.Equal([1, 2], GrowthRewardManager.GrowthDatas.Select(d => d.Stage));
        Assert.Equal(2, problems.Count);
    }

    /// <summary>
    /// A plus marks a paid reward. 150 points reach stages 1 and 2, so stage 3 is missing from the
    /// list; Gem_2 appears twice because both stages pay it.
    /// </summary>
    [Theory]
    // points, stage 1 claimed, pack bought -> the purchase panel's "yours at once" list
    [InlineData(0, false, false, "Gems+ Satchel_1 Gem_1+ Gem_2+")]
    [InlineData(150, true, false, "Gems+ Gem_1+ Gem_2+ Satchel_2 Gem_2+ Gem_3+")]   // a claimed stage's free reward is left out
    [InlineData(150, true, true, "Gem_1+ Gem_2+ Satchel_2 Gem_2+ Gem_3+")]          // bought: no pack gems
    public void The_pack_preview_lists_its_gems_then_every_reached_stage_leaving_out_free_rewards_already_claimed(int score, bool claimFirst, bool pack, string expected)
    {
        Growth();
        points = score;
        // Claimed while the pack is still off, so only Satchel_1 is taken, even in the row that
        // has the pack bought afterwards.
        if (claimFirst) Assert.True(GrowthRrewardBigCell.ClaimStage(1, new List<GrowthRewardDef>()));
        Component_Vitr_GrowthReward.HasBuyGrowth = pack;

        var shown = Component_Vitr_GrowthReward.GetNowPreview(true, 1000);

        Assert.Equal(expected, string.Join(" ", shown.Select(r => (r.RewardName == Component_Vitr_GrowthReward.GemsReward ? "Gems" : r.RewardName) + (r.IsPay ? "+" : ""))));
        // The first argument decides whether the pack's gems may be listed. Even when it is true
        // they are left out once the pack is bought, as the last row shows.
        Assert.DoesNotContain(Component_Vitr_GrowthReward.GetNowPreview(false, 1000), r => r.RewardName == Component_Vitr_GrowthReward.GemsReward);
    }

    [Fact]
    public void Without_the_pack_only_free_rewards_are_claimed_once_and_the_fund_stays_open()
    {
        Growth();
        points = 150;
        var claimed = new List<GrowthRewardDef>();

        Assert.True(GrowthRrewardBigCell.ClaimStage(1, claimed));
        Assert.Equal(["Satchel_1"], claimed.Select(c => c.BlueprintName));
        Assert.False(GrowthRrewardBigCell.ClaimStage(1, claimed));   // a second press changes nothing
        Assert.False(GrowthRrewardBigCell.ClaimStage(3, claimed));   // not reached
        Assert.True(GrowthRrewardBigCell.ClaimStage(2, claimed));
        Assert.False(GrowthRrewardBigCell.ClaimPaidRewards(1, claimed));   // the continue claim needs the pack

        Assert.Equal(["Satchel_1", "Satchel_2"], delivered.Select(d => d.Name));
        // Every free reward within reach is taken, yet stage 3 and the paid rewards are still
        // open, so the fund must not count as finished.
        Assert.False(GrowthRewardManager.IsAllRewardsClaimed);
        // Five claim calls were made and two succeeded; only those two saved.
        Assert.Equal(2, saves);
    }

    [Fact]
    public void With_the_pack_one_claim_takes_all_three_and_after_buying_late_the_continue_claim_pays_the_paid_rewards_once()
    {
        Growth(pack: true);
        points = 100;
        var claimed = new List<GrowthRewardDef>();
        // Stage 2 is claimed while stage 1 is still open: stages need not be claimed in order,
        // only reached, and 100 points are just enough.
        Assert.True(GrowthRrewardBigCell.ClaimStage(2, claimed));
        Assert.Equal(["Satchel_2", "Gem_2", "Gem_3"], claimed.Select(c => c.BlueprintName));

        // Stage 1 claimed free before the pack, then the pack bought.
        Component_Vitr_GrowthReward.HasBuyGrowth = false;
        Assert.True(GrowthRrewardBigCell.ClaimStage(1, claimed));
        Component_Vitr_GrowthReward.HasBuyGrowth = true;
        // Only stage 1 counts, for its unpaid paid rewards: stage 2 was taken whole and stage 3
        // needs 300 points.
        Assert.Equal(1, GrowthRrewardBigCell.CountClaimable());
        // Empties the record of the earlier claims so that the check below sees only what the
        // continue claim pays.
        delivered.Clear();
        Assert.True(GrowthRrewardBigCell.ClaimPaidRewards(1, claimed));
        Assert.False(GrowthRrewardBigCell.ClaimPaidRewards(1, claimed));   // a double press or queued input pays nothing more
        Assert.Equal([("Gem_1", 2), ("Gem_2", 1)], delivered);
        Assert.Equal(0, GrowthRrewardBigCell.CountClaimable());

        points = 300;
        Assert.True(GrowthRrewardBigCell.ClaimStage(3, claimed));
        Assert.True(GrowthRewardManager.IsAllRewardsClaimed);
    }

    [Fact]
    public void A_saved_record_that_repeats_a_stage_gives_the_same_claims_as_one_and_unknown_stages_are_kept()
    {
        Growth();
        static SaveData_GrowthReward R(int stage, string name, bool pay, int n) => new() { Stage = stage, RewardName = name, IsPay = pay, Amount = n };
        var record = new SaveData_PlayerData();
        record.GrowRewardDatas.Add(new SaveData_GrowRewardData(1, [R(1, "Satchel_1", false, 1)]));
        // Repeats the free reward of the record before it and adds the two paid ones. Merged,
        // stage 1 must hold three claims, not four.
        record.GrowRewardDatas.Add(new SaveData_GrowRewardData(1, [R(1, "Satchel_1", false, 1), R(1, "Gem_1", true, 2), R(1, "Gem_2", true, 1)]));
        record.GrowRewardDatas.Add(new SaveData_GrowRewardData(9, [R(9, "Gone", false, 1)]));

        GrowthRrewardBigCell.OnLoad(record);

        Assert.Equal([1, 9], GrowthRrewardBigCell.RewardStageList);
        Assert.Equal(3, GrowthRrewardBigCell.ClaimedListAll[1].Count);
        Assert.True(GrowthRewardManager.IsClaimedPayRewards(GrowthRewardManager.ClaimsOf(1), 1));
        // The table ends at stage 3, but the claim saved for stage 9 is kept rather than dropped
        // on loading.
        Assert.Single(GrowthRrewardBigCell.ClaimedListAll[9]);
        // With the pack on, the refusal below can only come from the loaded claims, not from a
        // missing pack.
        Component_Vitr_GrowthReward.HasBuyGrowth = true;
        Assert.False(GrowthRrewardBigCell.ClaimPaidRewards(1, new List<GrowthRewardDef>()));   // nothing paid twice after a restart
    }

    // ------------------------------------------------------------------ first-purchase gift

    private DateTime now = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The cells are day, reward and amount. Only days 1 to 3 are accepted, so the row for day 4 is
    /// the single problem. The clock reads the now field at each call, so a test moves time by
    /// assigning it.
    /// </summary>
    private void FirstCharge()
    {
        FirstChargeManager.LoadSheet([["1", "Satchel_1", "1"], ["1", "Gem_1", "2"], ["1", "Coin_2", "1"], ["2", "Gem_2", "1"], ["3", "Gem_3", "1"], ["4", "Bad", "1"]], out var problems);
        Assert.Single(problems);
        FirstChargeManager.Now = () => now;
    }

    [Fact]
    public void Bought_on_the_offers_third_day_all_three_days_come_one_per_server_day_and_a_2359_claim_opens_the_next_at_midnight()
    {
        FirstCharge();
        FirstChargeManager.IsNewPlayer = true;
        // The offer runs from 1 May 09:00 to 4 May 09:00 UTC.
        FirstChargeManager.FirstChargeDuration = new DateTimeOffset(now.AddDays(3)).ToUnixTimeSeconds();
        var claimed = new List<FirstChargeRewardDef>();
        Assert.Equal(0, FirstChargeManager.ClaimNextDay(claimed));   // no pack, nothing

        // Date cuts the time off 3 May 09:00 and keeps the UTC kind, so this is 3 May 23:59, a few
        // hours before the offer ends.
        now = now.AddDays(2).Date.AddHours(23).AddMinutes(59);   // the offer's third day, 23:59
        FirstChargeManager.IsBuyFirstChargePack = true;
        FirstChargeManager.FirstChargeClaimTime = 0;
        Assert.Equal(1, FirstChargeManager.ClaimNextDay(claimed));
        Assert.Equal(["Satchel_1", "Gem_1", "Coin_2"], claimed.Select(c => c.BlueprintName));   // three lines, keyed in order
        Assert.Equal(0, FirstChargeManager.ClaimNextDay(claimed));   // the same day again: nothing

        now = now.AddMinutes(1);   // 00:00 UTC
        Assert.True(FirstChargeManager.CanClaimRewards);
        // Now 6 May 00:00. The end of the offer does not stop a buyer's claims, and the next
        // bundle is still day 2: its number follows the claims made, not the days gone by.
        now = now.AddDays(2);      // after the offer ended
        Assert.False(FirstChargeManager.OfferRunning);
        Assert.Equal(2, FirstChargeManager.ClaimNextDay(claimed));
        Assert.True(FirstChargeManager.BundlesRemain);
        now = now.AddDays(1);
        Assert.Equal(3, FirstChargeManager.ClaimNextDay(claimed));
        Assert.False(FirstChargeManager.BundlesRemain);
        Assert.False(FirstChargeManager.CanShowFirstChargeButton);
        Assert.Equal(0, FirstChargeManager.ClaimNextDay(claimed));
        Assert.Equal([1, 2, 3], FirstChargeManager.ClaimedList);
        // Each claimed day is reported once, with its day.
        Assert.Equal([1, 2, 3], analytics.Named(ThinkingAnalyticsCustom.EVENT_FIRSTRECHARGE_3DAY).Select(e => (int)e["firstrecharge_day"]!));
    }

    [Fact]
    public void The_next_claim_moment_follows_the_server_day_even_when_the_device_clock_is_set_back()
    {
        FirstCharge();
        FirstChargeManager.IsBuyFirstChargePack = true;
        // The server says 1 May; the device would say 20 April: the next claim is 2 May 00:00 UTC, not 21 April.
        Assert.Equal(1, FirstChargeManager.ClaimNextDay(new List<FirstChargeRewardDef>()));
        // The claim was made on 1 May at 09:00, so the wait runs to the next UTC midnight, 15
        // hours, rather than a full 24.
        Assert.Equal(new DateTimeOffset(2026, 5, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), FirstChargeManager.FirstChargeClaimTime);
        // 11:00 on the same server day, still before that midnight, so the second claim gives 0.
        now = now.AddHours(2);
        Assert.Equal(0, FirstChargeManager.ClaimNextDay(new List<FirstChargeRewardDef>()));
    }

    [Theory]
    // claimed days -> bundles remain
    [InlineData(new int[0], true)]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 1, 2 }, true)]
    [InlineData(new[] { 1, 2, 3 }, false)]
    public void Bundles_remain_while_fewer_than_three_days_are_claimed(int[] days, bool remain)
    {
        FirstChargeManager.ClaimedList = days.ToList();
        Assert.Equal(remain, FirstChargeManager.BundlesRemain);
    }

    [Fact]
    public void Repeated_and_unknown_days_of_a_saved_first_purchase_record_are_kept_and_count_nothing()
    {
        FirstCharge();
        // The list has four entries, but only days 1 and 2 count: the repeat and the unknown 7
        // must not make the gift look finished. The next day is therefore 3, and the negative
        // saved claim time does not hold it back.
        FirstChargeManager.OnLoad(new SaveData_FirstCharge { FirstChargeList = [1, 1, 7, 2], FirstChargeClaimTime = -5, BuyFirstChargePack = true });
        Assert.Equal([1, 1, 7, 2], FirstChargeManager.ClaimedList);
        Assert.Equal(3, FirstChargeManager.NextDay);
        Assert.True(FirstChargeManager.BundlesRemain);
        Assert.Equal(3, FirstChargeManager.ClaimNextDay(new List<FirstChargeRewardDef>()));
        Assert.False(FirstChargeManager.BundlesRemain);
    }
}
