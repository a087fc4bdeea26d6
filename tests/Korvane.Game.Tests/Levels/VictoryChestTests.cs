/*
 * Tests the chest rules without any screen: a test puts chests into the manager's static slots,
 * moves the host's clock or changes the player, guide or ad state, and reads back states, prices,
 * events and saves. VictoryChestManager is exercised for slots, waits, prices and storage,
 * VictoryChestActions for purchases and reward videos. Because that state is static, Reset runs
 * after the content is loaded and again at teardown. No test really waits, since time moves only
 * through the host's clock. The save handler is replaced by a counter, which shows whether an
 * action saved and how often.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The victory-chest inventory over the generated chests: the tier, the open-now price, filling and emptying the
/// slots with their events and saves, the waits on the corrected clock, rarity, possible contents, the video rule
/// and the saved slots read back (including broken ones).
/// </summary>
public sealed class VictoryChestTests : CampTest
{
    private const string Short = "TimedChest_Short_T1", Medium = "TimedChest_Medium_T2", Long = "TimedChest_Long_T3";
    /// <summary>
    /// Started in a field initializer, which C# runs before the constructor body, so the host
    /// exists by the time the camp content is loaded.
    /// </summary>
    private readonly HeadlessHost host = StartWithRepoContent();
    private readonly Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter recorder;

    /// <summary>
    /// Oldest first, so events[^1] is the latest one. The list is built anew at each read.
    /// </summary>
    private List<string> events => recorder.Named("reward_chests").Select(e => e["step"] + " " + e["chest_id"]).ToList();
    /// <summary>
    /// Names of the chest kinds a test has added to the shared definition table. Dispose removes
    /// them, so later tests see only the loaded content.
    /// </summary>
    private readonly List<string> registered = new();
    private int saves;

    public VictoryChestTests()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        recorder = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        LoadCampContent();
        Reset();
        // Set last, once Reset has put the manager back to its starting state, so the counter
        // begins with the test's own saves.
        VictoryChestManager.SavePlayerDataHandler = () => saves++;
    }

    public override void Dispose()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        foreach (var n in registered) MatchObjectDefinition.Definitions.Remove(n);
        Reset();
        InnerMetrics.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Brings each static class the tests change back to a known start. The order matters within a
    /// class: the player is reset before being marked unpaid, and the metrics are reset before
    /// Init. Unpaid is the default, and tests about paying players switch it off.
    /// </summary>
    private static void Reset()
    {
        VictoryChestManager.ResetForTests();
        VictoryChestActions.ResetForTests();
        VxAds.ResetForTests();
        ServerTime.Reset();
        VxPlayer.ResetForTests();
        VxPlayer.SetUnpaidForTests(true);
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
    }


    private static VictoryChestVO Slot(int i) => VictoryChestManager.chestsInventory[i];

    /// <summary>A chest kind with its own wait and price.</summary>
    private string Chest(string name, double minutes, int gems)
    {
        // Created without running a constructor, so each field except the gem cost keeps its
        // default value. Such a chest suits tests of waits and prices, not tests that read the
        // rest of its tap behaviour.
        var tap = (OnTapBehaviorDefinition)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(OnTapBehaviorDefinition));
        tap.OnTapGemCost = gems;
        // Assigning by key replaces an entry of the same name, and Dispose later removes it. The
        // name must therefore not be that of a real chest. Minutes become seconds here: 100 gives
        // 6000.
        MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { BlueprintName = name, TimedUnlockSeconds = (float)(minutes * 60), TapBehavior = tap };
        registered.Add(name);
        return name;
    }

    /// <summary>
    /// The rows sit on both sides of each border: 199 is still tier 0 and 200 is tier 1, 374 is
    /// still 1 and 375 is 2. No known land (null) counts like none.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(374, 1)]
    [InlineData(375, 2)]
    public void The_tier_follows_the_camps_healed_land(int? healed, int tier)
    {
        VictoryChestManager.HealedLandSource = () => healed;
        Assert.Equal(tier, VictoryChestManager.GetCurrentTierIndex());
    }

    /// <summary>
    /// The price is the base times the share of the wait still left, and at least 4. A chest never
    /// started has its full wait ahead and costs its base, but the minimum applies to it as well.
    /// </summary>
    [Theory]
    // minutes of wait, gems, minutes already waited (null: never started) -> charged
    [InlineData(100, 100, 70, 30)]   // 30 % left of 100
    [InlineData(100, 100, 97, 4)]    // 3 % left computes 3, never under 4
    [InlineData(60, 40, 58, 4)]      // 2 of 60 minutes left at 40 computes 1
    [InlineData(60, 2, null, 4)]     // a waiting chest at its base of 2 still charges 4, and says so
    [InlineData(60, 50, null, 50)]   // a waiting chest charges its base
    public void The_open_now_price_is_the_share_of_the_wait_left_and_the_label_shows_what_is_charged(double wait, int gems, int? waited, int charged)
    {
        VictoryChestManager.AddNewChestToInventory(Chest("Test_Chest", wait, gems));
        // With null the chest is never started and stays locked, which selects the base price.
        if (waited is { } m)
        {
            VictoryChestManager.StartUnlocking(0);
            host.Clock.Advance(TimeSpan.FromMinutes(m));
        }
        Assert.Equal(charged, VictoryChestManager.OpenNowPrice(Slot(0)));
        // The label is checked apart from the number, so that a price raised to the minimum of 4
        // is also shown as 4.
        Assert.Equal(charged.ToString(System.Globalization.CultureInfo.InvariantCulture), VictoryChestManager.OpenNowPriceText(Slot(0)));

        // The guide comes before the minimum: even a chest that would cost 4 reads 0 at this step.
        GuideManager.Instance.currentStep = GuideStep.Step20;
        Assert.Equal("0", VictoryChestManager.OpenNowPriceText(Slot(0)));
    }

    [Fact]
    public void Chests_fill_the_lowest_empty_slot_and_a_full_inventory_changes_nothing()
    {
        int raised = 0;
        // Counts the notifications. Each successful add must save once and notify once, so three
        // adds give 3 and 3.
        VictoryChestManager.UpdatedChests += () => raised++;
        Assert.True(VictoryChestManager.AddNewChestToInventory(Short));
        Assert.True(VictoryChestManager.AddNewChestToInventory(Medium));
        Assert.True(VictoryChestManager.AddNewChestToInventory(Long));
        Assert.Equal(new[] { "received " + Short, "received " + Medium, "received " + Long }, events);
        Assert.Equal(3, saves);
        Assert.Equal(3, raised);
        Assert.False(VictoryChestManager.IsThereFreeSpace());

        // The fourth add returns false and reports an error, and it leaves the slots and the
        // events as they were.
        Assert.False(VictoryChestManager.AddNewChestToInventory(Short));
        Assert.Contains(VictoryChestManager.FullInventoryError, Reported());
        Assert.Equal(new[] { Short, Medium, Long }, VictoryChestManager.Slots);
        Assert.Equal(3, events.Count);

        // Slot 1 emptied: the next chest goes there, not after the others.
        VictoryChestManager.StartUnlocking(1);
        // Ten hours cover the medium chest's wait, so slot 1 is ready when it is collected. The
        // slots go from Short, gap, Long to Short, Short, Long.
        host.Clock.Advance(TimeSpan.FromHours(10));
        VictoryChestManager.CollectChest(1, false);
        Assert.True(VictoryChestManager.AddNewChestToInventory(Short));
        Assert.Equal(new[] { Short, Short, Long }, VictoryChestManager.Slots);
        Assert.False(VictoryChestManager.IsAllChestEmpty());
    }

    [Fact]
    public void A_chest_waits_until_started_then_unlocks_for_its_full_time_on_the_corrected_clock_however_far_off_the_device_clock_is()
    {
        // The device clock runs more than an hour behind the server's.
        ServerTime.OffsetSeconds = 5000;
        var wait = TimeSpan.FromSeconds(MatchObjectDefinition.Definitions[Short].TimedUnlockSeconds);
        VictoryChestManager.AddNewChestToInventory(Short);
        // Three days go by without a start and the chest is still locked: the wait runs from
        // StartUnlocking, not from the moment the chest was received.
        host.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(VictoryChestState.Locked, Slot(0).GetState());
        Assert.True(VictoryChestManager.CanStartUnlocking());

        VictoryChestManager.StartUnlocking(0);
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        Assert.Equal((int)wait.TotalSeconds, Slot(0).TimeToUnlockInSeconds());
        // Only one chest unlocks at a time, so while this one does, no other may start.
        Assert.False(VictoryChestManager.CanStartUnlocking());
        Assert.Equal("unlock_started " + Short, events[^1]);

        // Tests the border from both sides: with one second left the chest is still unlocking, and
        // at exactly zero it is ready.
        host.Clock.Advance(wait - TimeSpan.FromSeconds(1));
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        Assert.Equal("00:00:01", Slot(0).GetFormattedTimeRemaining());
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(VictoryChestState.Ready, Slot(0).GetState());
        Assert.Equal(0, Slot(0).TimeToUnlockInSeconds());
        Assert.True(VictoryChestManager.IsAnyRemovable());

        // A ready chest in slot 0 and one unlocking in slot 2: the countdown is slot 2's.
        VictoryChestManager.AddNewChestToInventory(Medium);
        VictoryChestManager.AddNewChestToInventory(Long);
        // With a ready chest and none unlocking the countdown is zero.
        Assert.Equal(TimeSpan.Zero, VictoryChestManager.OnChestCanClaimTimeDown());
        // The ready chest in slot 0 does not block this start, and once slot 2 is unlocking the
        // countdown follows it.
        VictoryChestManager.StartUnlocking(2);
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(Slot(2).TimeToUnlockInTimeSpan(), VictoryChestManager.OnChestCanClaimTimeDown());
        Assert.Same(Slot(2), VictoryChestManager.GetChestCurrentlyUnlocking());
    }

    [Fact]
    public void Collecting_empties_the_slot_with_its_videos_and_cool_down_before_it_is_saved()
    {
        SaveData_PlayerData? saved = null;
        // Takes a copy of the slots at the moment of each save. If collecting saved before it
        // cleared the slot, the record would still hold the old name, the 3 videos or the stamp.
        VictoryChestManager.SavePlayerDataHandler = () => { saves++; saved = new SaveData_PlayerData(); VictoryChestManager.OnSave(saved); };
        VictoryChestManager.AddNewChestToInventory(Short);
        VictoryChestManager.StartUnlocking(0);
        // The video count and the stamp are planted directly, so there is something to clear
        // without playing any video.
        Slot(0).chestRewardVideo = 3;
        Slot(0).chestRefreshTime = VxDate.ServiceUtcTime.ToFileTimeUtc();
        host.Clock.Advance(TimeSpan.FromMinutes(10));
        int before = saves;

        VictoryChestManager.CollectChest(0, true);
        // With true as its second argument the collect is reported as a skipped wait.
        Assert.Equal("unlock_skipped " + Short, events[^1]);
        Assert.Equal(before + 1, saves);
        var record = saved!.victoryChestsInventory[0];
        // An emptied slot stays in the saved list under the empty name, so the other chests keep
        // their positions.
        Assert.Equal(VictoryChestVO.k_Empty, record.m_chestBlueprintName);
        Assert.Equal(0, record.m_chestRewardVideo);
        Assert.Equal(0, record.m_chestRefreshTime);

        // The next chest in that slot starts with no videos of its own.
        VictoryChestManager.AddNewChestToInventory(Medium);
        Assert.Equal(0, Slot(0).chestRewardVideo);
        // The add saved again, so the variable now holds a newer record than the one checked
        // above.
        Assert.Equal(Medium, saved.victoryChestsInventory[0].m_chestBlueprintName);
    }

    /// <summary>
    /// In these rows Long, Medium or Short in a TimedChest name decides the rarity; the tier number
    /// and the "_Big" ending do not change it. Other names, and the empty one, have none.
    /// </summary>
    [Theory]
    [InlineData("TimedChest_Long_T1", ChestRarity.Gold)]
    [InlineData("TimedChest_Medium_T3_Big", ChestRarity.Sliver)]
    [InlineData("TimedChest_Short_T2", ChestRarity.Bronze)]
    [InlineData("TreasureChest_1", ChestRarity.None)]
    [InlineData("", ChestRarity.None)]
    public void Rarity_comes_from_the_chests_name(string name, ChestRarity rarity)
    {
        Assert.Equal(rarity, VictoryChestManager.GetChestRarity(name));
        // The lookup also leaves its result in a static property, so that property holds the
        // rarity of the last name asked for.
        Assert.Equal(rarity, VictoryChestManager.ChestRarity);
    }

    [Fact]
    public void Possible_contents_list_each_kind_once_rarest_first_from_all_tap_tables()
    {
        // The long chest's loot table gives Coin_5, Gem_3, MonsterHouse_2 and Emberhorn_Egg; its bonus table Coin_2,
        // Gem_1 and Wildbloom_1. The egg is epic, the big coin pile uncommon, the rest common.
        var list = VictoryChestManager.GetPossibelReward(Long).Select(d => d.BlueprintName).ToList();
        Assert.Equal(["Emberhorn_Egg", "Coin_5"], list.Take(2));
        // These five share one rarity, so no order among them is promised. They are sorted here
        // before comparing, while the two rarer ones above are checked in place.
        Assert.Equal(["Coin_2", "Gem_1", "Gem_3", "MonsterHouse_2", "Wildbloom_1"], list.Skip(2).Order());
        // An unknown chest gives an empty list, not an error.
        Assert.Empty(VictoryChestManager.GetPossibelReward("No_Such_Chest"));
    }

    [Theory]
    // paying, watched, refresh minutes ago (null: none), a video can be shown -> applies, button, cooling down
    [InlineData(true, 2, null, true, true, false)]
    [InlineData(true, 3, null, true, false, false)]      // a paying player's three are used up
    [InlineData(false, 3, 2, true, false, true)]         // an unpaid player waits 5 minutes after the third
    [InlineData(false, 3, 6, true, true, false)]         // ... and then may watch the fourth
    [InlineData(false, 9, 6, true, true, false)]
    [InlineData(false, 10, 6, true, false, false)]       // ten are all an unpaid player gets
    [InlineData(false, 2, null, false, false, false)]    // no video to show
    public void The_video_rule_caps_paid_and_unpaid_players_and_cools_down_after_the_third(bool paying, int watched, int? refreshAgo, bool ready, bool button, bool cooling)
    {
        VxPlayer.SetUnpaidForTests(!paying);
        // A video can be shown only in the rows that ask for it; otherwise the state left by Reset
        // stands, with none ready.
        if (ready) VxAds.ReadyForTests();
        VictoryChestManager.AddNewChestToInventory(Long);
        VictoryChestManager.StartUnlocking(0);
        Slot(0).chestRewardVideo = watched;
        // The stamp marks when the cool-down began, as a UTC file time on the corrected clock. Two
        // minutes ago is inside the 5 minutes and still cools down, six minutes ago is past them.
        // With null the stamp stays 0.
        if (refreshAgo is { } ago) Slot(0).chestRefreshTime = (VxDate.ServiceUtcTime - TimeSpan.FromMinutes(ago)).ToFileTimeUtc();
        var rule = VictoryChestActions.GetVideoRule(Slot(0));
        // The rule applies in each row because the chest is unlocking and no guide runs. Whether
        // the button shows is a separate answer, so a player at the limit still has a rule, only
        // without a button.
        Assert.True(rule.Applies);
        Assert.Equal(button, rule.ShowButton);
        Assert.Equal(cooling, rule.CoolingDown);
    }

    [Fact]
    public void A_new_payer_gets_one_catch_up_video_once_and_the_rule_waits_for_the_guide_and_an_unlocking_chest()
    {
        VxAds.ReadyForTests();
        VictoryChestManager.AddNewChestToInventory(Long);
        Assert.False(VictoryChestActions.GetVideoRule(Slot(0)).Applies);     // waiting, not unlocking
        VictoryChestManager.StartUnlocking(0);
        GuideManager.Instance.currentStep = GuideStep.Step20;
        Assert.False(VictoryChestActions.GetVideoRule(Slot(0)).Applies);
        GuideManager.Instance.currentStep = GuideStep.StepNone;

        // Three unpaid videos, the cool-down over, then the first purchase.
        Slot(0).chestRewardVideo = 3;
        Slot(0).chestRefreshTime = (VxDate.ServiceUtcTime - TimeSpan.FromMinutes(6)).ToFileTimeUtc();
        VxPlayer.SetUnpaidForTests(false);
        // Asking for the rule changes state here. A paying player's limit is 3 and this count is
        // already 3, so the first call after the purchase lowers it to 2 and sets the metrics
        // flag, which makes room for one more video.
        Assert.True(VictoryChestActions.GetVideoRule(Slot(0)).ShowButton);
        Assert.Equal(2, Slot(0).chestRewardVideo);
        Assert.True(InnerMetrics.IsHalfWayPay(NeedHalfWayType.VictoryChest));

        // This video brings the count from 2 back to 3, the paying player's limit.
        Assert.True(VictoryChestActions.OnVideoResult(0, VictoryChestActions.VideoTag, true));
        Assert.False(VictoryChestActions.GetVideoRule(Slot(0)).ShowButton);   // the catch-up was the one extra
        // Even with a stamp an hour old the button stays away. The flag was set above, so the
        // count is not lowered a second time.
        Slot(0).chestRefreshTime = (VxDate.ServiceUtcTime - TimeSpan.FromMinutes(60)).ToFileTimeUtc();
        Assert.False(VictoryChestActions.GetVideoRule(Slot(0)).ShowButton);
    }

    /// <summary>
    /// A video counts only if it succeeded and was asked for by the chests. The first row fails by
    /// its outcome, the others by their tag, one of them missing altogether.
    /// </summary>
    [Theory]
    [InlineData("VictoryChest", false)]
    [InlineData("wake_tortoises", true)]
    [InlineData(null, true)]
    public void A_video_that_failed_or_was_for_something_else_changes_nothing(string? tag, bool success)
    {
        VictoryChestManager.AddNewChestToInventory(Long);
        VictoryChestManager.StartUnlocking(0);
        // The clock is not moved in this test, so the time left can be compared exactly.
        var left = Slot(0).TimeToUnlockInTimeSpan();
        int before = saves;
        Assert.False(VictoryChestActions.OnVideoResult(0, tag, success));
        Assert.Equal(left, Slot(0).TimeToUnlockInTimeSpan());
        Assert.Equal(0, Slot(0).chestRewardVideo);
        Assert.Equal(before, saves);
    }

    [Fact]
    public void A_watched_video_takes_15_minutes_off_saves_and_the_third_unpaid_one_starts_the_cool_down()
    {
        // Queues three outcomes, one for each video. The empty queue checked after the loop proves
        // that each call really used one.
        var ads = VxAds.ReadyForTests(FakeAdOutcome.Watched, FakeAdOutcome.Watched, FakeAdOutcome.Watched);
        VictoryChestManager.AddNewChestToInventory(Long);
        VictoryChestManager.StartUnlocking(0);
        var left = Slot(0).TimeToUnlockInTimeSpan();
        for (int i = 1; i <= 3; i++)
        {
            int before = saves;
            VictoryChestActions.WatchRewardedVideo(0);
            Assert.Equal(before + 1, saves);
            // The clock stands still, so the videos alone account for the difference: 15, 30 and
            // then 45 minutes.
            Assert.Equal(left - TimeSpan.FromMinutes(15 * i), Slot(0).TimeToUnlockInTimeSpan());
            Assert.Equal(i, Slot(0).chestRewardVideo);
            // The stamp stays 0 after the first and second video and is set by the third.
            Assert.Equal(i < 3, Slot(0).chestRefreshTime == 0);
        }
        Assert.Empty(ads.NextOutcomes);                        // three videos were played
        Assert.Equal("reduce_time " + Long, events[^1]);

        // A paying player's videos never start a cool-down.
        VxPlayer.SetUnpaidForTests(false);
        VictoryChestManager.AddNewChestToInventory(Medium);
        // The results are handed in directly, because the queued ad outcomes are used up by now.
        for (int i = 0; i < 3; i++) VictoryChestActions.OnVideoResult(1, VictoryChestActions.VideoTag, true);
        Assert.Equal(0, Slot(1).chestRefreshTime);
    }

    [Fact]
    public void Saved_slots_read_back_and_broken_ones_are_mended_safely()
    {
        VictoryChestManager.AddNewChestToInventory(Short);
        VictoryChestManager.AddNewChestToInventory(Medium);
        VictoryChestManager.StartUnlocking(1);
        Slot(1).chestRewardVideo = 2;
        // Kept so that the start time can be compared after loading: an unlocking chest has to go
        // on from where it was, not begin again.
        var started = Slot(1).m_timeUnlockStarted;
        var record = new SaveData_PlayerData();
        VictoryChestManager.OnSave(record);
        // Empty slots are written too, so the list has three entries for two chests.
        Assert.Equal(3, record.victoryChestsInventory.Count);

        // Clears the slots in memory first, so that what is read back can only come from the
        // record.
        VictoryChestManager.DeleteChestsInventory();
        VictoryChestManager.OnLoad(record);
        // Slots lists the names of filled slots only, which is why the empty third one does not
        // appear.
        Assert.Equal(new[] { Short, Medium }, VictoryChestManager.Slots);
        Assert.Equal(started, Slot(1).m_timeUnlockStarted);
        Assert.True(Slot(1).m_hasStartedUnlocking);
        Assert.Equal(2, Slot(1).chestRewardVideo);

        // A kind that left the game, a stamp out of range, and a list longer than three.
        record.victoryChestsInventory[0].m_chestBlueprintName = "Gone_Chest";
        // This value lies far outside what can be turned into a date. Loading must replace it
        // instead of failing.
        record.victoryChestsInventory[1].m_timeUnlockStarted = long.MaxValue;
        // A fourth entry has no slot. It is dropped and does not move up into a free one, so slot
        // 2 stays empty below.
        record.victoryChestsInventory.Add(new SaveData_VictoryChest { m_chestBlueprintName = Long });
        VictoryChestManager.OnLoad(record);
        Assert.Equal(VictoryChestState.Empty, Slot(0).GetState());
        // The unknown kind is reported by name, so the loss of the chest leaves a trace.
        Assert.Contains(Reported(), m => m.Contains("Gone_Chest", StringComparison.Ordinal));
        // The broken stamp becomes the current corrected time, so the chest begins its wait again
        // and counts as unlocking.
        Assert.Equal(VxDate.ServiceUtcTime, Slot(1).m_timeUnlockStarted);
        Assert.Equal(VictoryChestState.Unlocking, Slot(1).GetState());
        Assert.Equal(VictoryChestState.Empty, Slot(2).GetState());
    }

    [Fact]
    public void A_chest_that_cannot_be_kept_for_home_stays_in_its_slot_and_its_gems_come_back()
    {
        ObjectTemplates.EnsureRegistered();
        // Away from home a bought chest has to be stored for later, and that is the step that
        // fails here.
        VictoryChestActions.AtHome = () => false;
        // The static flag's earlier value is remembered and put back in the finally block,
        // whatever it was.
        bool disabled = SaveLoad.GameRecompiled_SAVE_DISABLED;
        SaveLoad.GameRecompiled_SAVE_DISABLED = true;     // saving is off: nothing can hold the chest
        try
        {
            VictoryChestManager.AddNewChestToInventory(Long);
            Currencies.SetCurrencyAmount(CurrencyID.Premium, 500, true);
            // The chest was never started, so its price is due. After the failure the balance must
            // be 500 again, the chest still in its slot, and no skip reported.
            Assert.Equal(ChestOpenResult.Failed, VictoryChestActions.ConfirmPurchase(0));
            Assert.Equal(Long, Slot(0).m_chestBlueprintName);
            Assert.Equal(500, Currencies.GetCurrencyAmount(CurrencyID.Premium));
            Assert.DoesNotContain(events, e => e.StartsWith("unlock_skipped", StringComparison.Ordinal));
        }
        finally { SaveLoad.GameRecompiled_SAVE_DISABLED = disabled; }
    }

    /// <summary>
    /// The hours run past 24 and do not turn into days: 3 days and 3725 seconds are 72 h plus 1 h 2
    /// min 5 s, so 73:02:05. A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(26 * 3600, "26:00:00")]
    [InlineData(3 * 86400 + 3725, "73:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(-5, "00:00:00")]
    public void Times_read_as_total_hours_minutes_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, VictoryChestManager.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(seconds)));
        // The builder starts with text in it, because FormatTime must replace the content and not
        // add to it.
        var sb = new System.Text.StringBuilder("old");
        VictoryChestManager.FormatTime(sb, TimeSpan.FromSeconds(seconds));
        Assert.Equal(text, sb.ToString());
    }
}
