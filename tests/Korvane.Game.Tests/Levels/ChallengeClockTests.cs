/*
 * Drives the challenge clock mostly by calling Tick with chosen seconds, so times can be checked
 * exactly without waiting for frames. Saving, popups, tips and the gem flow are replaced by
 * delegates that write to one list, which shows what the clock asked for and in which order. Reset
 * runs before and after each test because the clock, the currencies and the current level are
 * static state. Further tests cover the time limit by variant and the energy given by
 * FixChallengeLevel.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using State = Zarvo.Korvane.VxChallengeLevelController.LevelState;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The challenge clock on its own: counting, pausing, the time-up, the price and award of extra time, the level
/// save's values, the time limits of the difficulties, and the one-time shop hint.
/// </summary>
public sealed class ChallengeClockTests : FrameworkTest
{
    /// <summary>
    /// Entries are added in call order, so comparing the whole list also proves that nothing else,
    /// such as a save, took place.
    /// </summary>
    private readonly List<string> calls = new();

    public ChallengeClockTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// The delegates write to this instance's list, so each new test instance has to install its
    /// own; otherwise the calls would land in another test's list.
    /// </summary>
    private void Reset()
    {
        VxChallengeLevelController.ResetForTests();
        LevelTimer.ResetForTests();
        TomeTip.ResetForTests();
        Currencies.ResetForTests();
        Game.CurrentLevel = null;
        Game.CanMakePurchase = true;
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => calls.Add("not enough gems");
        ChallengeClockSeams.SaveLevel = () => calls.Add("save level");
        ChallengeClockSeams.SavePlayerData = () => calls.Add("save player");
        ChallengeClockSeams.QueueBuyTime = d => calls.Add("queue " + d.BlueprintName);
        ChallengeClockSeams.ShowTimeUpPopup = () => calls.Add("time-up popup");
        ChallengeClockSeams.ShowTip = id => calls.Add("tip " + id);
        ChallengeClockSeams.FadeInMusic = () => { };
    }

    /// <summary>The test chapter level as the current level, playing.</summary>
    private static Level PlayingLevel()
    {
        // The level is made current before it starts playing, and a failed start throws here
        // instead of showing up later as a missing hint.
        var level = new Level("Level_Chapter_Test");
        Game.CurrentLevel = level;
        level.LoadComplete_StartPlaying();
        Assume(level.State == LevelStateID.Playing);
        return level;
    }

    /// <summary>
    /// Each call makes a new controller, while static values such as hasReceivedFreeTimeBoost carry
    /// over from one clock to the next.
    /// </summary>
    private static VxChallengeLevelController Clock() => new SceneNode("Clock").AddComponent<VxChallengeLevelController>();

    /// <summary>
    /// From 10, a tick of 4 leaves 6, the paused tick takes nothing, and a tick of 7 overshoots to
    /// 0 instead of -1. The total taken is therefore 10: neither the paused seconds nor the
    /// overshoot count.
    /// </summary>
    [Fact]
    public void The_clock_counts_down_while_running_stops_at_zero_and_then_ignores_pausing()
    {
        using var host = HeadlessHost.Start();
        var clock = Clock();
        Assert.Equal(State.Intro, clock.State);
        clock.Init(10, false);
        Assert.Equal((State.Running, 10f), (clock.State, clock.TimeLeftInSeconds));
        Assert.True(LevelTimer.Visible);

        clock.Tick(4);
        clock.SetPaused(true);
        clock.Tick(4);                                        // paused: the time stands, the read-out says so
        Assert.Equal((State.Paused, 6f), (clock.State, clock.TimeLeftInSeconds));
        Assert.True(LevelTimer.Paused);
        clock.SetPaused(false);
        clock.Tick(7);
        Assert.Equal((State.Finished, 0f), (clock.State, clock.TimeLeftInSeconds));
        Assert.Equal(10f, clock.TotalTimeTaken);

        clock.SetPaused(false);
        clock.SetPaused(true);
        Assert.Equal(State.Finished, clock.State);
        // Deactivating moves on from Finished to Disabled, and from there resuming must not start
        // the clock either.
        clock.Deactivate();
        clock.SetPaused(false);
        Assert.Equal(State.Disabled, clock.State);
        Assert.False(LevelTimer.Visible);
    }

    /// <summary>
    /// The limit is strict: 0.19 counts as up, exactly 0.2 does not.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0f, true)]
    public void Time_is_up_below_a_fifth_of_a_second(float left, bool up)
    {
        using var host = HeadlessHost.Start();
        var clock = Clock();
        clock.SetSavedData(left, 0);
        Assert.Equal(up, clock.IsTimeUp);
    }

    /// <summary>
    /// The host's own frames run the clock here instead of direct Tick calls, because the delay
    /// after the banner has to pass as well.
    /// </summary>
    [Fact]
    public void The_time_up_shows_the_banner_and_a_second_later_offers_time_only_while_the_challenge_plays()
    {
        using var host = HeadlessHost.Start();
        var clock = Clock();
        clock.Init(1, true);
        host.StepUntil(() => clock.State == State.Finished, 120, "the time up");
        Assert.True(LevelTimer.BannerShown);
        // Goes just beyond the one second delay, so a popup that was going to be offered would
        // have been recorded by now.
        host.StepSeconds(1.2);
        // No challenge level runs: the banner stays and no popup is offered.
        Assert.DoesNotContain("time-up popup", calls);
        Assert.Contains(Log.Entries.Select(e => e.Message), l => l == "Showing time up banner");
    }

    /// <summary>
    /// The free boost leaves the paid count at 0, so the price steps follow paid buys only and stay
    /// at 800 after the third. Each buy sets the time to 60 from an empty clock.
    /// </summary>
    [Fact]
    public void Extra_time_is_free_once_in_a_life_then_costs_200_400_and_800_and_each_buy_sets_the_time_to_the_award()
    {
        using var host = HeadlessHost.Start();
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 5000, true);
        var clock = Clock();
        clock.Init(30, true);
        var bought = new List<(int Cost, int Count, float Left)>();
        for (int i = 0; i < 5; i++)
        {
            // One second more than is left ends the clock whatever it holds, 30 in the first round
            // and 60 afterwards.
            clock.Tick(clock.TimeLeftInSeconds + 1);
            Assert.Equal(State.Finished, clock.State);
            // The price must be read before the buy, since buying moves it to the next step.
            int cost = clock.GetTimeBoostCost();
            clock.OnExtraTimePurchased();
            bought.Add((cost, clock.NumPurchasesMade, clock.TimeLeftInSeconds));
            Assert.Equal(State.Running, clock.State);
        }
        Assert.Equal([(0, 0, 60f), (200, 1, 60f), (400, 2, 60f), (800, 3, 60f), (800, 4, 60f)], bought);
        Assert.Equal(5000 - 200 - 400 - 800 - 800, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.True(VxChallengeLevelController.hasReceivedFreeTimeBoost);
        // The player data is saved once, for the free boost, while the level is saved after each
        // of the five buys.
        Assert.Equal(1, calls.Count(c => c == "save player"));
        Assert.Equal(5, calls.Count(c => c == "save level"));

        // The free boost is spent for good: a new clock (another level) starts at 200 with no paid purchase.
        var next = Clock();
        Assert.Equal((200, 0), (next.GetTimeBoostCost(), next.NumPurchasesMade));
    }

    [Fact]
    public void Buying_time_counts_purchases_apart_from_leaving_without_a_result()
    {
        using var host = HeadlessHost.Start();
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 1000, true);
        // Marks the free boost as used, so this buy is a paid one and raises the count to 1.
        VxChallengeLevelController.hasReceivedFreeTimeBoost = true;
        var level = new Level("Level_Chapter_Test");
        // The level's own award is used in place of the 60 seconds seen without a current level.
        level.Data.ChallengeTimeLimitSecondsPurchase = 45;
        level.Data.TimesExitedWithoutEnd = 2;
        Game.CurrentLevel = level;
        var clock = Clock();
        clock.Init(10, true);
        clock.Tick(11);
        clock.OnExtraTimePurchased();
        Assert.Equal((1, 45f, 2), (clock.NumPurchasesMade, clock.TimeLeftInSeconds, level.Data.TimesExitedWithoutEnd));
    }

    /// <summary>
    /// 150 gems do not cover the first price of 200. The exact list shows the order, offer queued
    /// first and gem flow second, and that neither save was called.
    /// </summary>
    [Fact]
    public void Too_few_gems_queue_the_offer_again_and_open_the_gem_flow_without_charging_or_restarting()
    {
        using var host = HeadlessHost.Start();
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 150, true);
        VxChallengeLevelController.hasReceivedFreeTimeBoost = true;
        var clock = Clock();
        clock.Init(5, true);
        clock.Tick(6);
        clock.OnExtraTimePurchased();
        Assert.Equal(["queue ModalBuyTime", "not enough gems"], calls);
        Assert.Equal((State.Finished, 0, 150), (clock.State, clock.NumPurchasesMade, Currencies.GetCurrencyAmount(CurrencyID.Premium)));

        // Giving up while time is left changes nothing.
        clock.AwardMoreTime(20);
        clock.OnExtraTimeCancelled();
        Assert.Equal((State.Running, 20f), (clock.State, clock.TimeLeftInSeconds));
    }

    /// <summary>
    /// Only -1 is accepted silently as no saved time; other negative or non-finite times are
    /// reported and replaced by the full 90. Time and purchases are judged apart: a NaN time keeps
    /// its 1 purchase, while -2 purchases become 0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 3, false, 12.5f, 3, false)]                // a saved time continues
    [InlineData(12.5f, 3, true, 90f, 3, false)]                   // a reset starts full; the purchases stay
    [InlineData(-1f, 0, false, 90f, 0, false)]                    // the record's "not set"
    [InlineData(-7f, -2, false, 90f, 0, true)]                    // broken values: reported, full time, no purchases
    [InlineData(float.NaN, 1, false, 90f, 1, true)]
    [InlineData(float.PositiveInfinity, 1, false, 90f, 1, true)]
    public void The_saved_time_and_purchases_come_back_and_broken_ones_start_afresh(float saved, int purchases, bool reset, float left, int count, bool reported)
    {
        using var host = HeadlessHost.Start();
        // The record is read before the clock exists; its values wait in static state until Init
        // takes them up.
        VxChallengeLevelController.ReadLevelRecord(new SaveData_Level { m_timeRemaining = saved, m_numTimePurchases = purchases });
        var clock = Clock();
        clock.Init(90, reset);
        Assert.Equal((left, count), (clock.TimeLeftInSeconds, clock.NumPurchasesMade));
        Assert.Equal(reported, Reported().Any(r => r.StartsWith("Challenge clock:", StringComparison.Ordinal)));

        // Writing to a fresh record must give the corrected values, so a broken time is not saved
        // again.
        var record = new SaveData_Level();
        VxChallengeLevelController.WriteLevelRecord(record);
        Assert.Equal((left, count), (record.m_timeRemaining, record.m_numTimePurchases));
    }

    /// <summary>
    /// The easier variant multiplies by 1.25 and rounds halves to the even number: 34 gives 42.5
    /// and so 42, 35 gives 43.75 and so 44. The harder one uses 0.75, 0.85 and 0.9 for levels 1 to
    /// 3. Variant 5 ignores the base of 100 and returns the last constructor argument, 240.
    /// </summary>
    [Theory]
    [InlineData(ChallengeLevelV2VariantID.Variant1_Easier, 34f, ChallengeLevelDifficultyID.Level2, 42f)]   // 42.5 to the even 42
    [InlineData(ChallengeLevelV2VariantID.Variant1_Easier, 35f, ChallengeLevelDifficultyID.Level1, 44f)]   // 43.75
    [InlineData(ChallengeLevelV2VariantID.Variant1_Easier, 42f, ChallengeLevelDifficultyID.Level1, 52f)]   // 52.5 to the even 52
    [InlineData(ChallengeLevelV2VariantID.Variant2_Normal, 35f, ChallengeLevelDifficultyID.Level1, 35f)]
    [InlineData(ChallengeLevelV2VariantID.Variant3_Harder, 100f, ChallengeLevelDifficultyID.Level1, 75f)]
    [InlineData(ChallengeLevelV2VariantID.Variant3_Harder, 100f, ChallengeLevelDifficultyID.Level2, 85f)]
    [InlineData(ChallengeLevelV2VariantID.Variant3_Harder, 100f, ChallengeLevelDifficultyID.Level3, 90f)]
    [InlineData(ChallengeLevelV2VariantID.Variant4_EasierFirstPartOnly, 100f, ChallengeLevelDifficultyID.Level2, 100f)]
    [InlineData(ChallengeLevelV2VariantID.Variant5_V1TimesPlus2Levels, 100f, ChallengeLevelDifficultyID.Level1, 240f)]
    public void A_difficultys_time_limit_follows_the_variant(ChallengeLevelV2VariantID variant, float baseTime, ChallengeLevelDifficultyID difficulty, float limit)
    {
        var data = new ChallengeLevelData(baseTime, "", 0, difficulty, 240f);
        Assert.Equal(limit, data.LimitUnder(variant));
    }

    /// <summary>
    /// The harder variant picks its factor by difficulty and NONE has none, so the time stays at
    /// 100 and the id is reported.
    /// </summary>
    [Fact]
    public void A_harder_limit_for_no_difficulty_is_reported_and_keeps_the_base_time()
    {
        var data = new ChallengeLevelData(100f, "", 0, ChallengeLevelDifficultyID.NONE, 100f);
        Assert.Equal(100f, data.LimitUnder(ChallengeLevelV2VariantID.Variant3_Harder));
        Assert.Contains("Unknown Challenge Time Difficulty ID: NONE", Reported());
    }

    /// <summary>
    /// The limit is inclusive: of 100 seconds, 30.5 left does nothing and exactly 30 asks for the
    /// tip.
    /// </summary>
    [Fact]
    public void The_shop_hint_is_first_tried_at_30_percent_left_and_never_again_once_its_tip_was_seen()
    {
        using var host = HeadlessHost.Start();
        PlayingLevel();
        var clock = Clock();
        clock.Init(100, true);
        clock.Tick(69.5f);                                    // 30.5 s left
        Assert.DoesNotContain(calls, c => c.StartsWith("tip", StringComparison.Ordinal));
        clock.Tick(0.5f);                                     // 30 s left
        Assert.Equal(["tip " + VxChallengeLevelController.ShopTipId], calls);
        Assert.Equal(VxChallengeLevelController.TutorialState.ShowingGameTip, clock.ShopTutorialState);

        // The tip is seen: the paused clock shows the shop button.
        TomeTip.TipsShownBefore.Add(VxChallengeLevelController.ShopTipId);
        clock.SetPaused(true);
        // The hint's state moves on inside Tick, so a tick is needed even though the paused time
        // does not change.
        clock.Tick(0.1f);
        Assert.Equal(VxChallengeLevelController.TutorialState.ShowShopButton, clock.ShopTutorialState);
        Assert.True(LevelTimer.ShopHintShown);

        // In a later level the tip is known: no attempt starts it.
        calls.Clear();
        var later = Clock();
        later.Init(100, true);
        // Leaves 10 of 100 seconds, well past the 30 percent mark, so only the known tip can be
        // what holds the hint back.
        later.Tick(90);
        Assert.Empty(calls);
        Assert.Equal(VxChallengeLevelController.TutorialState.Disabled, later.ShopTutorialState);
    }

    /// <summary>
    /// With a limit of 0 the time left is 0 too, so a bare comparison with 30 percent of the limit
    /// would hold from the first tick. The clock has to treat this case apart.
    /// </summary>
    [Fact]
    public void A_clock_with_no_limit_never_offers_the_shop_hint()
    {
        using var host = HeadlessHost.Start();
        PlayingLevel();
        var clock = Clock();
        clock.Init(0, true);
        for (int i = 0; i < 5; i++) clock.Tick(1f / 60);
        Assert.DoesNotContain(calls, c => c.StartsWith("tip", StringComparison.Ordinal));
        Assert.Equal(VxChallengeLevelController.TutorialState.Disabled, clock.ShopTutorialState);
    }

    [Fact]
    public void The_fix_level_energy_comes_once_for_each_broken_state_of_a_level()
    {
        using var host = HeadlessHost.Start();
        // Reset does not cover FixChallengeLevel, so the test clears it here and again in the
        // finally block.
        FixChallengeLevel.ResetForTests();
        var entered = new List<string>();
        FixChallengeLevel.ReEnter = id => { entered.Add(id); return true; };
        FixChallengeLevel.ShowFixButton = _ => { };
        try
        {
            // Starting from 0 makes the final amount equal to the rewards given.
            Currencies.SetCurrencyAmount(CurrencyID.Energy, 0, true);
            var level = new Level("Level_Chapter_Test");
            Game.CurrentLevel = level;
            void Break(int zone)
            {
                level.CurrentZone = zone;
                level.WaitUnlockZoneId = zone + 1;
                level.WaitUnlockFogAreaId = FogGroupID.K;
            }
            // Zones 1, 1, 2, 1 are four repairs but two distinct broken states. Each repair enters
            // the level again, while energy comes only for the first 1 and for the 2, even when
            // zone 1 returns after another zone.
            foreach (int zone in new[] { 1, 1, 2, 1 })
            {
                Break(zone);
                FixChallengeLevel.Repair();
            }
            Assert.Equal(4, entered.Count);
            Assert.Equal(2 * FixChallengeLevel._rewardEnergy, Currencies.GetCurrencyAmount(CurrencyID.Energy));
            Assert.True(Game.DeleteCurrentLevel);
        }
        finally
        {
            FixChallengeLevel.ResetForTests();
            Game.DeleteCurrentLevel = false;
        }
    }

    /// <summary>
    /// Throws instead of asserting, so a broken setup reads differently from a failed expectation.
    /// </summary>
    private static void Assume(bool condition)
    {
        if (!condition) throw new InvalidOperationException("the test level did not start playing");
    }
}
