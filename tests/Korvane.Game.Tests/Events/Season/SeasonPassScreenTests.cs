/*
 * Checks the decisions behind the season button and the season pass screen, mostly as tables over
 * static functions: facts go into SeasonPassHudRules.Decide and a state comes out, seconds become
 * a text, a row index becomes a scroll position. Other tests hand a real season to SeasonManager
 * first, to show that Gather, the reward statuses and the button's artwork follow the manager's
 * data. Those tests replace static hooks. The daily quest hook is put back in Dispose, which then
 * lets the fixture clean up.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>The season button's state rule, the reward rows' statuses, the countdowns and the screen's page clamp.</summary>
public sealed class SeasonPassScreenTests : SeasonFixture
{
    // A playable season with progress, every gate open: each case changes what it names.
    private static SeasonHudFacts Running() => new()
    {
        CanPlay = true, ConfigLoaded = true, SeasonActive = true, HasFreeIcon = true, EnoughPower = true, HasProgress = true, HasActiveQuest = true,
    };

    /// <summary>
    /// Each name must have a matching case in the switch below. A name without one would be tested
    /// with the untouched Running facts, which give Progress.
    /// </summary>
    public static TheoryData<string, SeasonPassHUDState> Cases => new()
    {
        { "services down", SeasonPassHUDState.Disabled },
        { "daily quests closed", SeasonPassHUDState.Disabled },
        { "fetching over a running record", SeasonPassHUDState.Disabled },
        { "no configuration", SeasonPassHUDState.Disabled },
        { "season over", SeasonPassHUDState.Disabled },
        { "no free icon", SeasonPassHUDState.Disabled },
        { "offline", SeasonPassHUDState.Offline },
        { "teaser", SeasonPassHUDState.Teaser },
        { "power short", SeasonPassHUDState.NotEnoughMagicPower },
        { "no progress", SeasonPassHUDState.NoProgress },
        { "free reward open with a later quest active", SeasonPassHUDState.Claimable },
        { "active quest", SeasonPassHUDState.Progress },
        { "active quest gold", SeasonPassHUDState.ProgressGolden },
        { "full vault gold", SeasonPassHUDState.Claimable },
        { "full vault free", SeasonPassHUDState.Finished },
        { "19 in the vault gold", SeasonPassHUDState.Finished },
        { "bonus running", SeasonPassHUDState.BonusProgress },
        { "bonus running gold", SeasonPassHUDState.BonusProgressGolden },
        { "all done without a vault", SeasonPassHUDState.Finished },
        { "next quest locked", SeasonPassHUDState.WaitForNextQuest },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_button_state_follows_the_first_rule_that_applies(string name, SeasonPassHUDState expected)
    {
        var f = Running();
        switch (name)
        {
            case "services down": f.CanPlay = false; break;
            case "daily quests closed": f.DailyQuestsBlock = true; break;
            // Both flags are set together, because the case is a fetch that runs while a stored
            // record exists. The button is off although the remaining facts describe a playable
            // season.
            case "fetching over a running record": f.Fetching = f.HasStoredRecord = true; break;
            case "no configuration": f.ConfigLoaded = false; break;
            case "season over": f.SeasonOver = true; break;
            case "no free icon": f.HasFreeIcon = false; break;
            // Teaser is set as well, so the result shows that Offline is decided before Teaser.
            case "offline": f.Offline = f.Teaser = true; break;
            // Progress is missing too, yet the answer is Teaser and not NoProgress: the teaser
            // rule comes first.
            case "teaser": f.Teaser = true; f.HasProgress = false; break;
            // As with the teaser, the missing progress must not win: too little power is reported
            // before NoProgress.
            case "power short": f.EnoughPower = f.HasProgress = false; break;
            case "no progress": f.HasProgress = false; break;
            // HasActiveQuest stays true from Running, so an open reward is shown to outrank the
            // progress display.
            case "free reward open with a later quest active": f.AnyClaimable = true; break;
            case "active quest": break;
            case "active quest gold": f.GoldPass = true; break;
            case "full vault gold": Vault(ref f, 20, gold: true); break;
            case "full vault free": Vault(ref f, 20, gold: false); break;
            // Differs from the full gold vault by one item: 20 is Claimable, 19 is Finished,
            // although the bonus quests are done in both.
            case "19 in the vault gold": Vault(ref f, 19, gold: true); break;
            case "bonus running": Bonus(ref f, false); break;
            case "bonus running gold": Bonus(ref f, true); break;
            case "all done without a vault": f.HasActiveQuest = false; f.AllQuestsDone = true; break;
            // No quest is active but AllQuestsDone stays false, which is what separates waiting
            // for the next quest from Finished.
            case "next quest locked": f.HasActiveQuest = false; break;
        }
        Assert.Equal(expected, SeasonPassHudRules.Decide(f).State);
    }

    /// <summary>
    /// Sets the facts for a season whose normal and bonus quests are done, so the count and the
    /// gold pass alone decide between Claimable and Finished.
    /// </summary>
    private static void Vault(ref SeasonHudFacts f, int count, bool gold)
    {
        f.HasActiveQuest = false; f.AllQuestsDone = f.HasVaultConfig = f.AllBonusDone = true; f.VaultCount = count; f.GoldPass = gold;
    }

    /// <summary>
    /// The normal quests are done and a bonus quest runs. AllBonusDone is left unset, unlike in
    /// Vault.
    /// </summary>
    private static void Bonus(ref SeasonHudFacts f, bool gold)
    {
        f.HasActiveQuest = false; f.AllQuestsDone = f.HasVaultConfig = f.HasActiveBonus = true; f.GoldPass = gold;
    }

    /// <summary>
    /// The day part appears from a full day on: 86,399 seconds stay "23:59:59", while twelve days
    /// and 61 seconds give "12d 00:01:01". Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(3_725, "01:02:05")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(86_400 * 12 + 61, "12d 00:01:01")]
    public void The_countdown_reads_days_then_a_clock(int seconds, string expected) =>
        Assert.Equal(expected, SeasonPassHudRules.FormatTime(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The remainder is dropped, not rounded: 9,000 seconds are two and a half hours and read as 2.
    /// Just below an hour the unit changes to minutes, and negative time reads as 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(7_200 + 1_800, SeasonUIHelper.HourTerm, 2)]
    [InlineData(3_599, SeasonUIHelper.MinuteTerm, 59)]
    [InlineData(59, SeasonUIHelper.SecondTerm, 59)]
    [InlineData(-5, SeasonUIHelper.SecondTerm, 0)]
    public void The_wait_reads_its_largest_whole_unit_and_is_written_again_without_garbage(int seconds, string term, int value)
    {
        var left = TimeSpan.FromSeconds(seconds);
        // Built from the localised term, so the check holds whatever wording the loaded language
        // gives the unit.
        var expected = ScriptLocalization.GetOrTerm(term).Replace("{0}", value.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(expected, SeasonUIHelper.FormatTime(left));
        var into = new char[SeasonUIHelper.TimeChars];
        // A first call takes one-time allocations out of the measurement. The second call, with
        // the same buffer and time, must allocate nothing.
        SeasonUIHelper.WriteTime(into, left);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = SeasonUIHelper.WriteTime(into, left);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only the first n characters belong to the text. The buffer has a fixed size and may be
        // longer than what was written.
        Assert.Equal(expected, new string(into, 0, n));
    }

    [Fact]
    public void The_button_draws_the_season_icon_and_background_and_swaps_them_when_a_new_season_names_others()
    {
        var node = new SceneNode("SeasonPassButton");
        var hud = node.AddComponent<Component_Kesh_SeasonPassHUD>();
        hud.IconContainer = new SceneNode("IconContainer", node);
        hud.BgContainer = new SceneNode("BgContainer", node);
        try
        {
            var first = Season("s");
            first.HudBgBlueprint = SeasonSchedule.Artwork(0, 2);
            SeasonManager.ImplantData([first]);
            hud.PrepareIcon(SeasonManager.ConfigService());
            var icon = hud.SeasonIcon;
            Assert.Equal((SeasonSchedule.Artwork(0, 1), SeasonSchedule.Artwork(0, 2)), (icon?.Name, hud.SeasonBackground?.Name));
            Assert.Same(hud.IconContainer, icon!.Parent);
            hud.PrepareIcon(SeasonManager.ConfigService());
            Assert.Same(icon, hud.SeasonIcon);                     // the same names keep the same instances

            // A new configuration of the season names other artwork.
            var loaded = config.SeasonConfig!;
            // The loaded configuration is changed in place, so the next PrepareIcon has to notice
            // the new artwork by itself and replace both instances.
            loaded.FreeIcon = Templates.Get(SeasonSchedule.Artwork(1, 1));
            loaded.HudBg = Templates.Get(SeasonSchedule.Artwork(1, 2));
            hud.PrepareIcon(SeasonManager.ConfigService());
            host.Step(1);
            Assert.True(icon.IsDestroyed);
            Assert.Equal((SeasonSchedule.Artwork(1, 1), SeasonSchedule.Artwork(1, 2)), (hud.SeasonIcon?.Name, hud.SeasonBackground?.Name));
        }
        finally { SceneNode.Destroy(node); }
    }

    [Fact]
    public void The_facts_come_from_the_season_so_a_gold_reward_counts_only_with_the_gold_pass()
    {
        SeasonManager.ImplantData([Season("s", quests: [Quest(1, target: 1), Quest(2, target: 5)])]);
        // Replaces the static hook so that the daily quests cannot decide the state here. Dispose
        // restores it.
        SeasonPassHudRules.DailyQuestsBlock = () => false;
        // One merge completes quest 1, whose target is 1, and leaves quest 2 active. With the free
        // reward claimed, that gives Progress.
        Merge();
        progressService.ClaimQuestReward(1, false);   // the free reward is taken; the gold one waits behind the pass
        Assert.Equal(SeasonPassHUDState.Progress, SeasonPassHudRules.Decide(SeasonPassHudRules.Gather()).State);
        // Nothing but the pass changes, and quest 1's gold reward becomes claimable. That outranks
        // the active quest.
        progressService.UpgradeToGold();
        Assert.Equal(SeasonPassHUDState.Claimable, SeasonPassHudRules.Decide(SeasonPassHudRules.Gather()).State);
        // Losing the clock turns the same claimable season into Offline.
        trusted = false;
        Assert.Equal(SeasonPassHUDState.Offline, SeasonPassHudRules.Decide(SeasonPassHudRules.Gather()).State);
    }

    /// <summary>
    /// Claimed wins over locked. An unclaimed locked side depends on the quest: completed gives
    /// ChainedButQuestPassed, otherwise Chained.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, RewardStatus.Claimed)]
    [InlineData(true, true, true, RewardStatus.Claimed)]
    [InlineData(true, false, true, RewardStatus.ChainedButQuestPassed)]
    [InlineData(true, false, false, RewardStatus.CanClaim)]
    [InlineData(false, false, true, RewardStatus.Chained)]
    [InlineData(false, false, false, RewardStatus.NotReached)]
    public void A_reward_side_shows_its_status(bool completed, bool claimed, bool locked, RewardStatus status) =>
        Assert.Equal(status, ModalSeasonPass.GetRewardStatus(completed, claimed, locked));

    [Fact]
    public void After_a_claim_of_all_the_statuses_are_read_back_from_the_progress()
    {
        SeasonManager.ImplantData([Season("s", quests: [Quest(1, target: 1), Quest(2, target: 1), Quest(3, target: 5)])]);
        // The four hooks stand in for saving, dropping objects in the camp, the check for being at
        // home and the reward popup, so the claim runs without those systems.
        SeasonManager.SaveEssentials = () => true;
        SeasonManager.DropCampObjects = (_, _) => { };
        SeasonManager.AtHome = () => true;
        SeasonManager.ShowRewardPopup = (_, _) => { };
        Merge(2);
        var quests = SeasonManager.GetQuests()!;
        // The second argument picks the side: false reads the free reward, true the gold one. Two
        // merges complete quests 1 and 2, and quest 3 stays open.
        Assert.Equal([RewardStatus.CanClaim, RewardStatus.CanClaim, RewardStatus.NotReached], quests.Select(q => ModalSeasonPass.GetRewardStatus(q, false)));
        Assert.True(SeasonManager.ClaimAllOpenRewards());
        Assert.Equal([RewardStatus.Claimed, RewardStatus.Claimed, RewardStatus.NotReached], quests.Select(q => ModalSeasonPass.GetRewardStatus(q, false)));
        // No gold pass was bought, so the gold side stays locked after the claim and differs only
        // by whether the quest was completed.
        Assert.Equal([RewardStatus.ChainedButQuestPassed, RewardStatus.ChainedButQuestPassed, RewardStatus.Chained], quests.Select(q => ModalSeasonPass.GetRewardStatus(q, true)));
        Assert.False(SeasonManager.ClaimAllOpenRewards());   // nothing claimable: nothing changes
    }

    /// <summary>
    /// Exactly 24 hours already reads "1d 00:00:00", and 26 hours read as one day and two hours
    /// instead of "26:00:00".
    /// </summary>
    [Theory]
    [InlineData(26 * 3600, "1d 02:00:00")]
    [InlineData(24 * 3600, "1d 00:00:00")]
    [InlineData(3 * 3600 + 4 * 60 + 5, "03:04:05")]
    [InlineData(-5, "00:00:00")]
    public void Countdowns_keep_their_whole_days(int seconds, string text) =>
        Assert.Equal(text, SeasonPassHudRules.FormatTime(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The result is a share of the scrollable way, from 0 at the start to 1 at the end, compared
    /// to three decimals. The 0.3809 depends on ColumnW and RowViewWidth, so a change to either
    /// moves it.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0f)]
    [InlineData(1, 30, 0f)]                // the first quest: clamped to the row's start
    [InlineData(10, 30, 0.3809f)]
    [InlineData(30, 30, 1f)]               // the last: clamped to its end
    [InlineData(3, 4, 0f)]                 // a row that fits does not scroll
    public void The_row_opens_at_the_current_quest_and_stays_inside_the_list(int lastCompleted, int count, float at) =>
        Assert.Equal(at, ModalSeasonPass.CurrentQuestScroll(lastCompleted, count, ModalSeasonPass.ColumnW, ModalSeasonPass.RowViewWidth), 3);

    /// <summary>
    /// Null means no badge. The multiplier text "1.5" serves coins and stone, the number 20 serves
    /// energy, and the premium bar shows none even while the boost runs.
    /// </summary>
    [Theory]
    [InlineData(CurrencyID.Emblems, true, "1.5x")]
    [InlineData(CurrencyID.Stone, true, "1.5x")]
    [InlineData(CurrencyID.Energy, true, "20%+")]
    [InlineData(CurrencyID.Premium, true, null)]
    [InlineData(CurrencyID.Emblems, false, null)]
    [InlineData(CurrencyID.Energy, false, null)]
    public void Only_the_coin_stone_and_energy_bars_show_the_gold_pass_boost(CurrencyID bar, bool running, string? text) =>
        Assert.Equal(text, SeasonBarBadges.TextFor(bar, running, "1.5", 20));

    /// <summary>
    /// Rows start 0.2 seconds apart from the end, and each break lasts a second. In a list of 30,
    /// row 0 starts at 29 × 0.2 = 5.8 seconds: at 5.7 it has the break status but is unbroken, at
    /// 5.81 it is broken, and at 6.81 it is past 6.8 and shows its own status again.
    /// </summary>
    [Theory]
    [InlineData(29, 0.0, RewardStatus.BreakTheChain, true)]      // the last row breaks first
    [InlineData(29, 0.99, RewardStatus.BreakTheChain, true)]
    [InlineData(29, 1.0, RewardStatus.Chained, true)]            // and a second later shows its own status
    [InlineData(0, 5.7, RewardStatus.BreakTheChain, false)]      // the first row waits 29 × 0.2 s
    [InlineData(0, 5.81, RewardStatus.BreakTheChain, true)]
    [InlineData(0, 6.81, RewardStatus.Chained, true)]
    public void Chains_break_from_the_last_row_to_the_first(int row, double elapsed, RewardStatus status, bool broken) =>
        Assert.Equal((status, broken), ModalSeasonPass.ChainBreak(row, 30, elapsed, RewardStatus.Chained));

    /// <summary>
    /// The expected texts are literal here, so these rows also fix the wording of the units, unlike
    /// the theory that builds its text from the term.
    /// </summary>
    [Theory]
    [InlineData(90 * 60, "1h")]
    [InlineData(25 * 3600 + 59 * 60, "25h")]     // hours are not turned into days
    [InlineData(59 * 60 + 59, "59m")]
    [InlineData(59, "59s")]
    [InlineData(-5, "0s")]
    public void The_next_quest_wait_reads_its_largest_whole_unit(int seconds, string text) =>
        Assert.Equal(text, SeasonUIHelper.FormatTime(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_boosts_levels_are_none_the_gold_pass_base_then_each_boost_reward_and_the_reached_one_lights_its_segments()
    {
        var quests = new List<SeasonQuestData> { Quest(1), Quest(2), Quest(3) };
        quests[0].FreeReward = Reward("Boost", SeasonQuestRewardType.SpeedBoost, 20);
        quests[1].GoldReward = Reward("Boost", SeasonQuestRewardType.StorageBoost, 50);
        quests[2].FreeReward = Reward("Boost", SeasonQuestRewardType.SpeedBoost, 30);
        var season = Season("s", quests: quests);
        // Only the speed base is set, so the storage and compass lists carry 0 in their second
        // place.
        season.BaseSpeedBoost = 10;
        SeasonManager.ImplantData([season]);
        var levels = SeasonUIHelper.BoostLevels(configService);
        // The list is 0, the base, then the boost rewards in quest order. Free and gold rewards
        // both count: storage gets its 50 from a gold one.
        Assert.Equal([0, 10, 20, 30], levels[SeasonQuestRewardType.SpeedBoost]);
        Assert.Equal([0, 0, 50], levels[SeasonQuestRewardType.StorageBoost]);
        Assert.Equal([0, 0], levels[SeasonQuestRewardType.CompassBoost]);
        // 20 stands at index 2 of 0, 10, 20, 30, so two segments light. 25 is no level in the list
        // and gives -1.
        Assert.Equal(2, SeasonUIHelper.LitSegments(levels[SeasonQuestRewardType.SpeedBoost], 20));
        Assert.Equal(-1, SeasonUIHelper.LitSegments(levels[SeasonQuestRewardType.SpeedBoost], 25));
        // Storage is written as a factor, 1 + 50/100 = 1.5, while speed keeps its percentage.
        Assert.Equal(("x1.5", "20%"), (SeasonUIHelper.LevelText(SeasonQuestRewardType.StorageBoost, 50), SeasonUIHelper.LevelText(SeasonQuestRewardType.SpeedBoost, 20)));
    }

    /// <summary>
    /// The hook is static and outlives the test, so it gets back the rule that blocks when a daily
    /// quest manager exists and cannot be enabled. Without a manager it does not block.
    /// </summary>
    public override void Dispose()
    {
        SeasonPassHudRules.DailyQuestsBlock = static () => DailyQuestManager.Current is { } d && !d.CanEnable;
        base.Dispose();
    }
}
