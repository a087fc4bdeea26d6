/*
 * Drives the static DailyChestManager with a settable clock, guide flag and redesign test, and
 * checks which chest comes next, when it may be taken and what is saved. The constructor resets
 * the manager, installs hooks that read this class's fields, and loads the tables through Tables;
 * the tests then change a field or reload a table and claim again. The hooks go in before the
 * tables because loading the cycle consults the redesign test. The plinth tests feed the same
 * state to DailyChestView, calling its update methods by hand.
 */
using Korvane.Engine;
using System.Text.Json.Nodes;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.DailyChest;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>
/// The daily chest on a manual server clock: the first chest, the 23-hour edge, a clock set back, the walk through
/// the sets and orders of the cycle, the redesign test's cycle and set size, tables that give no chest, the save, and
/// the plinth's colours and day plinths.
/// </summary>
public sealed class DailyChestTests : FrameworkTest
{
    private static readonly DateTime T0 = new(2026, 7, 1, 8, 0, 0, DateTimeKind.Utc);
    private DateTime now = T0;
    private bool guideDone = true;
    /// <summary>
    /// Null means no redesign test, which gives the control set size of 49. A change here reaches
    /// the cycle only when LoadCycleSheet runs again.
    /// </summary>
    private ABTestInstanceData? test;
    /// <summary>
    /// Goes up by one at each SaveNow call, so a test can tell a claim that was stored from one
    /// that was refused.
    /// </summary>
    private int saves;

    public DailyChestTests()
    {
        DailyChestManager.ResetForTests();
        DailyChestManager.ServerNow = () => now;
        DailyChestManager.GuideFinished = () => guideDone;
        DailyChestManager.RedesignTest = () => test;
        DailyChestManager.SaveNow = () => saves++;
        Tables();
    }

    /// <summary>
    /// The hooks capture this instance and sit on a static class, so they would otherwise carry
    /// over into the next test.
    /// </summary>
    public override void Dispose()
    {
        DailyChestManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>Sets 1 to 4 with the orders 1 to 49 (reward "S{set}_{order}"), the cycle 1, 2 then 3, 4.</summary>
    private void Tables(string onePass = "1,2", string loop = "3,4")
    {
        // Each row gives set, order, reward and count, then the bonus item and its count, filled
        // in at every seventh order only.
        var rows = new List<string[]>();
        for (int set = 1; set <= 4; set++)
            for (int order = 1; order <= 49; order++)
                rows.Add([set.ToString(), order.ToString(), "S" + set + "_" + order, "2", order % 7 == 0 ? "Gem_1" : "", order % 7 == 0 ? "1" : "", (order % 7 == 0 ? 1 : 0).ToString()]);
        rows.Add(["1", "1", "Repeat", "1", "", "", "0"]);     // a second chest for set 1 order 1: the first row wins
        rows.Add(["x", "1", "Bad", "1", "", "", "0"]);        // reported, skipped
        // The single problem is the row with set "x". The repeated row for set 1 order 1 is
        // dropped without a report, and the claim of S1_1 further down shows that the first row
        // was kept.
        DailyChestManager.LoadRewardSheet(rows, out var problems);
        Assert.Single(problems);
        DailyChestManager.LoadCycleSheet([onePass, loop], out _);
    }

    [Fact]
    public void A_new_player_gets_a_chest_once_the_guide_is_over_and_the_next_only_after_23_hours()
    {
        guideDone = false;
        Assert.False(DailyChestManager.IsDailyChestUnlocked);
        Assert.Null(DailyChestManager.TryClaimChest());
        guideDone = true;
        Assert.True(DailyChestManager.IsDailyChestUnlocked);
        Assert.Equal("S1_1", DailyChestManager.TryClaimChest()!.Reward.Item);
        // One save for two attempts: the claim refused during the guide did not store anything.
        Assert.Equal((1, 1), (DailyChestManager.TotalDailyChestsReceived, saves));

        (TimeSpan At, bool Open)[] clock =
        [
            (TimeSpan.FromHours(23), false),                 // exactly 23 hours: not yet
            (TimeSpan.FromHours(23) + TimeSpan.FromTicks(1), true),
            (TimeSpan.FromHours(-3), false),                 // a clock set back before the chest opens nothing
        ];
        // The clock is set from T0, the time of the claim, not from the previous case. At exactly
        // 23 hours the countdown is zero, which is not below zero and so still closed; three hours
        // before T0 it is positive again.
        foreach (var (at, open) in clock)
        {
            now = T0 + at;
            Assert.Equal(open, DailyChestManager.IsDailyChestUnlocked);
            Assert.Equal(open, DailyChestManager.GetTimeUntilDailyChestUnlocked < TimeSpan.Zero);   // the countdown agrees
        }
        // The clock still stands three hours before T0 from the last case, so this claim is
        // refused and the count stays at 1.
        Assert.Null(DailyChestManager.TryClaimChest());
        Assert.Equal(1, DailyChestManager.TotalDailyChestsReceived);
        now = T0.AddHours(12);
        // 0.5 + 1/46 is 24/46, or 12/23: twelve of the 23 hours have passed. Despite its name, the
        // value is the part of the wait that is over, not the 11/23 still to go.
        Assert.Equal(0.5 + 1 / 46.0, DailyChestManager.GetFractionOfTimeLeft, 6);
    }

    /// <summary>
    /// The place follows from dividing the count by the set size: the quotient picks the set, the
    /// remainder plus one the order. For 250 with size 49 that is 5 remainder 5; two sets belong to
    /// the one pass, so the loop is at its fourth step, which is set 4, order 6. The ct1 and ct2
    /// variants count with 49, so 28 chests taken still lead to set 1, order 29.
    /// </summary>
    [Theory]
    // chests taken so far -> set and order of the next, with set size 49 (control) and 28 (test group)
    [InlineData(null, 0, 1, 1)]
    [InlineData(null, 48, 1, 49)]
    [InlineData(null, 49, 2, 1)]
    [InlineData(null, 98, 3, 1)]
    [InlineData(null, 147, 4, 1)]
    [InlineData(null, 196, 3, 1)]
    [InlineData(null, 250, 4, 6)]
    [InlineData("v-28", 27, 1, 28)]
    [InlineData("v-28", 28, 2, 1)]
    [InlineData("v-28", 56, 3, 1)]
    [InlineData("v-28", 84, 4, 1)]
    [InlineData("v-28", 112, 3, 1)]
    [InlineData("redesign_ct1", 49, 2, 1)]
    [InlineData("redesign_ct2", 28, 1, 29)]
    public void The_count_walks_the_one_pass_sets_then_the_loop_with_the_orders_of_each_set(string? variant, int received, int set, int order)
    {
        if (variant is not null)
        {
            test = new ABTestInstanceData { TestSlug = DailyChestRedesignABTest.AB_TEST_KEY, VariantKey = variant };
            // The cycle is loaded again now that the test is set. This variant brings no data of
            // its own, so the sheet's 1, 2 then 3, 4 still applies.
            DailyChestManager.LoadCycleSheet(["1,2", "3,4"], out _);
        }
        DailyChestManager.TotalDailyChestsReceived = received;
        var chest = DailyChestManager.TryClaimChest()!;
        Assert.Equal((set, order), (chest.SetID, chest.Order));
        Assert.Equal(received + 1, DailyChestManager.TotalDailyChestsReceived);
    }

    [Fact]
    public void The_test_group_takes_the_variant_cycle_and_the_control_variants_keep_49_and_a_broken_variant_keeps_the_table()
    {
        // JsonArray(3) is an array holding the number 3, not one of length 3, as the cycle text "{
        // 3 } { 4 1 }" below confirms.
        var data = new JsonObject { ["onepass"] = new JsonArray(3), ["loop"] = new JsonArray(4, 1) };
        foreach (var (variant, inGroup) in new[] { ("a", true), ("b_ct1", false), ("b_ct2", false) })
        {
            test = new ABTestInstanceData { TestSlug = DailyChestRedesignABTest.AB_TEST_KEY, VariantKey = variant, VariantData = data };
            DailyChestManager.LoadCycleSheet(["1,2", "3,4"], out var problems);
            Assert.Empty(problems);
            Assert.Equal(inGroup, DailyChestManager.IsInTestGroup);
            Assert.Equal(inGroup ? 28 : 49, DailyChestManager.GetSetSize);
            // The control variants take the cycle from the variant data as well; being outside the
            // group changes only their set size.
            Assert.Equal("{ 3 } { 4 1 }", DailyChestManager.Cycle!.ToString());
        }
        // The "x" cannot be read as a set, so the variant's cycle is dropped whole, its readable
        // loop included, and the sheet's cycle stands with one problem reported.
        test = new ABTestInstanceData { TestSlug = DailyChestRedesignABTest.AB_TEST_KEY, VariantKey = "a", VariantData = new JsonObject { ["onepass"] = new JsonArray("x"), ["loop"] = new JsonArray(1) } };
        DailyChestManager.LoadCycleSheet(["1,2", "3,4"], out var reported);
        Assert.Single(reported);
        Assert.Equal("{ 1 2 } { 3 4 }", DailyChestManager.Cycle!.ToString());
    }

    [Fact]
    public void Without_a_cycle_or_a_chest_for_the_next_place_nothing_is_taken_and_the_clock_stays()
    {
        // An unreadable entry in the sheet itself leaves no cycle at all: the one loaded by the
        // constructor is not kept, and a claim then gives nothing.
        DailyChestManager.LoadCycleSheet(["1,x", "3"], out var problems);
        Assert.Single(problems);
        Assert.Null(DailyChestManager.Cycle);
        Assert.Null(DailyChestManager.TryClaimChest());

        Tables(onePass: "9", loop: "");       // a set the sheet lacks, and no loop
        Assert.Null(DailyChestManager.TryClaimChest());
        // 49 chests use up the one-pass set, and with an empty loop there is no set to go on to.
        // Before this, at count 0, the claim failed because the sheet has no set 9.
        DailyChestManager.TotalDailyChestsReceived = 49;
        Assert.Null(DailyChestManager.TryClaimChest());
        // The failed claims left count, saves and time untouched. The chest therefore still reads
        // as unlocked, since the wait never began.
        Assert.Equal((49, 0, (DateTime?)null), (DailyChestManager.TotalDailyChestsReceived, saves, DailyChestManager.timeOfLastDailyChest));
        Assert.True(DailyChestManager.IsDailyChestUnlocked);
    }

    [Fact]
    public void The_clock_and_count_are_saved_and_an_unreadable_saved_time_reads_as_never()
    {
        DailyChestManager.TryClaimChest();
        var r = new SaveData_PlayerData();
        DailyChestManager.OnSave(r);
        // Wiping the manager makes sure that the values checked below come from the saved record.
        // Only the clock and guide hooks are put back, as no chest is claimed after this.
        DailyChestManager.ResetForTests();
        DailyChestManager.ServerNow = () => now;
        DailyChestManager.GuideFinished = () => true;
        DailyChestManager.OnLoad(r);
        Assert.Equal((1, T0), (DailyChestManager.TotalDailyChestsReceived, DailyChestManager.timeOfLastDailyChest!.Value));
        Assert.False(DailyChestManager.IsDailyChestUnlocked);

        // The saved time is a Windows file time. Zero is the year 1601 and the Unix epoch is 1970,
        // both valid dates but not accepted as a chest's time; -5 and long.MaxValue lie outside
        // what a DateTime can hold. All four load as no chest taken, and the negative count loads
        // as 0.
        foreach (var bad in new[] { 0L, -5L, DateTime.UnixEpoch.ToFileTimeUtc(), long.MaxValue })
        {
            DailyChestManager.OnLoad(new SaveData_PlayerData { timeOfLastDailyChest = bad, totalDailyChestsReceived = -3 });
            Assert.Null(DailyChestManager.timeOfLastDailyChest);
            Assert.Equal(0, DailyChestManager.TotalDailyChestsReceived);
            Assert.True(DailyChestManager.IsDailyChestUnlocked);
        }
    }

    /// <summary>
    /// The chest coloured is number received + 1: the 7th and 14th are big, the 28th is huge. The
    /// row shows received % 7 claimed days, so 13 gives six claimed and the last ready, while 7
    /// starts an empty week.
    /// </summary>
    [Theory]
    // chests taken -> colour of the next chest, and the week's plinths with the chest ready (C claimed, R ready, . to come)
    [InlineData(0, "standard", "R......")]
    [InlineData(5, "standard", "CCCCCR.")]
    [InlineData(6, "big", "CCCCCCR")]
    [InlineData(7, "standard", "R......")]
    [InlineData(27, "huge", "CCCCCCR")]
    [InlineData(13, "big", "CCCCCCR")]
    public void The_plinth_colours_the_chest_by_the_next_chest_and_lights_the_days_of_the_week(int received, string colour, string days)
    {
        Color standard = Color.White, big = Color.Black, huge = new(1, 0, 0, 1);
        var expected = colour switch { "big" => big, "huge" => huge, _ => standard };
        Assert.Equal(expected, DailyChestView.ColorFor(received, standard, big, huge));
        var shown = string.Concat(Enumerable.Range(0, 7).Select(d => DailyChestView.StateOf(d, received, true) switch
        {
            DailyChestDayProgressState.Claimed => 'C', DailyChestDayProgressState.Ready => 'R', DailyChestDayProgressState.InProgress => 'W', _ => '.',
        }));
        Assert.Equal(days, shown);
        // With the wait still running, the same day is InProgress instead of Ready.
        Assert.Equal(DailyChestDayProgressState.InProgress, DailyChestView.StateOf(received % 7, received, false));
    }

    [Fact]
    public void The_plinths_line_says_ready_only_over_a_chest_a_tap_takes_and_counts_down_once_it_is_taken()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var view = new SceneNode("Plinth").AddComponent<DailyChestView>();
        view.ProgressText = new SceneNode("Line").AddComponent<TextRenderer>();
        // A new player in the opening guide: the wait is up, but no chest is given yet.
        guideDone = false;
        // The line has to agree with TryClaimChest: no chest has been taken, so no wait holds it
        // back, but the guide does, and the line stays empty.
        view.UpdateProgressText();
        Assert.Null(DailyChestManager.TryClaimChest());
        Assert.Equal("", view.ProgressText.Text);
        // The guide is over: ready, the first chest.
        guideDone = true;
        view.UpdateProgressText();
        Assert.Contains("(#1)", view.ProgressText.Text);
        // Taken: the line counts down the 23 hours to the next.
        Assert.NotNull(DailyChestManager.TryClaimChest());
        view.UpdateProgressText();
        Assert.DoesNotContain("(#", view.ProgressText.Text);
        Assert.Contains("23:00:00", view.ProgressText.Text);
        // Forty minutes off 23 hours leaves 22:20:00. The text changes only through the update
        // call, which the test makes itself.
        now = now.AddMinutes(40);
        view.UpdateProgressText();
        Assert.Contains("22:20:00", view.ProgressText.Text);
    }

    [Fact]
    public void The_plinths_week_row_and_bar_follow_the_chests_taken_and_the_wait()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var view = new SceneNode("Plinth").AddComponent<DailyChestView>();
        for (int i = 0; i < 7; i++)
        {
            var n = new SceneNode("Day" + i, view.Node);
            var day = n.AddComponent<DailyChestDayProgressView>();
            day.Renderer = n.AddComponent<SpriteRenderer>();
            view.DayPlinths[i] = day;
        }
        view.ProgressBar = new SceneNode("Bar", view.Node).AddComponent<SpriteRenderer>();
        // Each claim is followed by a step just over 23 hours, since at exactly 23 hours the next
        // claim would still be refused.
        for (int i = 0; i < 5; i++)
        {
            Assert.NotNull(DailyChestManager.TryClaimChest());
            now = now.AddHours(23).AddSeconds(1);
        }
        Assert.NotNull(DailyChestManager.TryClaimChest());     // six taken: the week's last day is today's
        // Half of the 23-hour wait, hence the bar at 0.5 below.
        now = now.AddHours(11.5);
        view.UpdateChestView();
        view.UpdateDailyProgress();
        view.UpdateProgressBar();
        // A missing sprite shows as "?", so a plinth without one fails the comparison by its place
        // in the row.
        string Row() => string.Join(" ", view.DayPlinths.Select(d => d!.Renderer!.Sprite?.Name ?? "?"));
        Assert.Equal(Enumerable.Repeat(DailyChestDayProgressState.Claimed, 6).Append(DailyChestDayProgressState.InProgress), view.DayPlinths.Select(d => d!.State));
        Assert.Equal(string.Join(" ", Enumerable.Repeat("DailyChest_Day_Claimed", 6).Append("DailyChest_WeekEnd_InProgress")), Row());
        Assert.Equal(0.5f, view.ProgressBar.Fill.Amount, 3);

        // Due: today's plinth is ready and the bar full; the seventh chest taken starts a new week, all days to come.
        now = now.AddHours(12);
        // 11.5 + 12 = 23.5 hours have passed, more than the wait, yet the bar stops at 1. The day
        // states follow here without a call to UpdateDailyProgress.
        view.UpdateChestView();
        view.UpdateProgressBar();
        Assert.Equal(DailyChestDayProgressState.Ready, view.DayPlinths[6]!.State);
        Assert.Equal(1f, view.ProgressBar.Fill.Amount);
        Assert.NotNull(DailyChestManager.TryClaimChest());
        view.UpdateChestView();
        view.UpdateProgressBar();
        // Seven taken gives 7 % 7 = 0, so the first plinth is today's, waiting, and the other six
        // are still to come. The claim was made at this very moment, so the bar is back at 0.
        Assert.Equal(new[] { DailyChestDayProgressState.InProgress }.Concat(Enumerable.Repeat(DailyChestDayProgressState.NotClaimed, 6)), view.DayPlinths.Select(d => d!.State));
        Assert.Equal("DailyChest_Day_InProgress", view.DayPlinths[0]!.Renderer!.Sprite?.Name);
        Assert.Equal(0f, view.ProgressBar.Fill.Amount);
    }

    [Fact]
    public void The_older_chest_table_skips_rows_without_a_step_and_goes_round_by_day()
    {
        // The row with an empty step is left out, so three definitions remain and the day wraps at
        // three: day 3 gives Chest_A again, and day 7 gives 7 % 3 = 1, Chest_B.
        Retention.DailyChestDefinition.LoadFrom(new[] { new[] { "1", "Chest_A" }, new[] { "", "Ignored" }, new[] { "2", "Chest_B" }, new[] { "3", "Chest_C" } });
        Assert.Equal(new[] { 1, 2, 3 }, Retention.DailyChestDefinition.Definitions.Select(d => d.Step));
        Assert.Equal(new[] { "Chest_A", "Chest_B", "Chest_C", "Chest_A", "Chest_B" }, new[] { 0, 1, 2, 3, 7 }.Select(i => Retention.DailyChestDefinition.GetChestDefinitionAfterDays(i)!.ChestId));
        // Loading replaces the earlier definitions, and with none left the lookup has nothing to
        // wrap around and returns null.
        Retention.DailyChestDefinition.LoadFrom(Array.Empty<string[]>());
        Assert.Null(Retention.DailyChestDefinition.GetChestDefinitionAfterDays(4));
    }
}
