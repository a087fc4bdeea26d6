/*
 * Exercises the popups around a timed challenge, and the texts that render its times, in a
 * headless camp. Chapter builds the level and makes it current, Show then puts a popup on the
 * stack and returns it, and the test presses its buttons and reads labels, currencies and level
 * data. The selected difficulty, the free-purchase flag, the currencies and the screen hooks are
 * static, so the order of setup matters: state a popup reads on opening is set before Show. Frames
 * are stepped after a popup closes so that it has left before the next one opens.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The challenge intro (its selection, the energy it shows and takes), the buy-time and time-up popups (the free
/// first purchase), the countdown and the time texts, over the camp's HUD and popup layer.
/// </summary>
public sealed class ChallengeScreensTests : CampSessionTest
{
    /// <summary>
    /// Collects each energy cost passed to the not-enough-energy hook. xUnit creates a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<int> notEnoughEnergy = new();

    public ChallengeScreensTests() => Reset();

    public override void Dispose()
    {
        Reset();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private void Reset()
    {
        Currencies.ResetForTests();
        TomeTip.ResetForTests();
        // The hook records the cost instead of opening a screen, so a refused start can be checked
        // by its number.
        ChallengeScreens.ShowNotEnoughEnergy = notEnoughEnergy.Add;
        ChallengeScreens.TrackTimedArea = (_, _) => { };
    }

    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        // Set again after the camp has started, so the test's hooks are in place whatever the
        // start-up assigned.
        ChallengeScreens.ShowNotEnoughEnergy = notEnoughEnergy.Add;
        ChallengeScreens.TrackTimedArea = (_, _) => { };
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>A chapter level waiting on its last zone (zone energy 2, 3, 5), with three difficulties.</summary>
    private static Level Chapter(params ChallengeLevelDifficultyID[] passed)
    {
        var level = new Level("Level_Chapter_Test");
        var data = level.Data;
        data.IsChallenge = true;
        data.MaxZoneID = 3;
        int[] costs = [2, 3, 5];
        // Zone ids count from 1 and the cost array from 0, hence z - 1: zone 1 costs 2, zone 2
        // costs 3 and zone 3 costs 5.
        for (int z = 1; z <= 3; z++) data.ChapterChildren.Add(new LevelData { ZoneId = z, EnergyCost = costs[z - 1], fogID = FogGroupID.F + z - 1 });
        // The first number is the base time in seconds, which the intro shows with a quarter
        // added. The entries stand in order of difficulty, so the item at index 0 is Level1.
        data.ChallengeData =
        [
            new(48, "Satchel_1", 10, ChallengeLevelDifficultyID.Level1, 60),
            new(36, "Satchel_1", 20, ChallengeLevelDifficultyID.Level2, 60),
            new(24, "Satchel_1", 30, ChallengeLevelDifficultyID.Level3, 60),
        ];
        data.CompleteChallengeLevel.AddRange(passed);
        // CurrentZone is an index from 0, so 2 points at the third zone, whose cost is 5.
        level.CurrentZone = data.CurrentZone = 2;
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Opens the popup, steps two frames and returns whatever is on top. IsType wants exactly T, so
    /// the test fails here if another popup has come up over it.
    /// </summary>
    private static T Show<T>(HeadlessHost host, PopupDefinition definition) where T : Popup
    {
        PopupManager.Instance!.ShowPopup(definition, PopupAdditionMode.STACK);
        host.Step(2);
        return Assert.IsType<T>(PopupManager.Instance.GetPopup()!.Popup);
    }

    private static string? Top() => PopupManager.Instance!.GetPopup()?.PopupDefinition?.BlueprintName;

    private static (bool[] Marks, bool[] Masks) Items(Component_Vitr_ModalChallengeIntro intro) =>
        (intro.Items.Select(i => i.Selected).ToArray(), intro.Items.Select(i => i.CompleteShown).ToArray());

    [Fact]
    public void The_intro_selects_the_first_difficulty_not_yet_passed_and_marks_the_passed_ones_on_a_replayed_level()
    {
        using var host = Camp();
        // With nothing passed the first item is selected, and with two passed the third. With all
        // three passed there is none left to pick, so selection falls back to index 0. The masks
        // depend on replay too: the same three passes show no mask in the third case and three in
        // the fourth.
        var cases = new (ChallengeLevelDifficultyID[] Passed, bool Replay, int Selected, bool[] Masks)[]
        {
            ([], false, 0, [false, false, false]),
            ([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2], false, 2, [false, false, false]),
            ([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3], false, 0, [false, false, false]),
            ([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2, ChallengeLevelDifficultyID.Level3], true, 0, [true, true, true]),
        };
        foreach (var c in cases)
        {
            var level = Chapter(c.Passed);
            // A replay needs both flags here: the level was won before and is being played again.
            if (c.Replay) { level.Data.EverCompleted = true; level.Data.IsNewBackTrack = true; }
            var intro = Show<Component_Vitr_ModalChallengeIntro>(host, new PopupDefinition(ChallengeScreens.IntroTemplate));
            var (marks, masks) = Items(intro);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == c.Selected).ToArray(), marks);
            Assert.Equal(c.Masks, masks);
            // The item index and the static difficulty have to move together, as the static value
            // outlives the popup.
            Assert.Equal((c.Selected, c.Selected), (intro.LastIndex, Component_Vitr_ModalChallengeIntro.Difficulty));
            // 48 s becomes 60 and reads as a minute with zero seconds, 36 becomes 45 and 24
            // becomes 30.
            Assert.Equal(["1m 0s", "45s", "30s"], intro.Items.Select(i => i.TimeLabel!.Text));   // 48, 36 and 24 s, a quarter more
            intro.OnCloseClicked();
            // Closing puts the index back to -1, meaning no selection.
            Assert.Equal(-1, intro.LastIndex);
            host.Step(2);
        }
    }

    [Fact]
    public void Pressing_the_selected_item_changes_nothing_and_another_moves_the_mark_and_the_difficulty()
    {
        using var host = Camp();
        Chapter();
        var intro = Show<Component_Vitr_ModalChallengeIntro>(host, new PopupDefinition(ChallengeScreens.IntroTemplate));
        // The result tells whether the selection changed: item 0 is selected on opening, so
        // pressing it returns false.
        Assert.False(intro.Items[0].OnClickChooseButton());
        Assert.True(intro.Items[2].OnClickChooseButton());
        Assert.Equal([false, false, true], Items(intro).Marks);
        Assert.Equal((2, 2), (intro.LastIndex, Component_Vitr_ModalChallengeIntro.Difficulty));
    }

    [Fact]
    public void Starting_takes_the_energy_shown_sets_the_difficulty_and_accepts_or_with_too_little_energy_leaves_the_zone_shut()
    {
        using var host = Camp();
        var level = Chapter();
        // One less than the zone's cost of 5, so the first attempt must be refused.
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 4, true);
        int accepted = 0, cancelled = 0;
        // Builds a new definition for each showing, while both counters run on through the two
        // attempts.
        PopupDefinition Def() => new PopupDefinition(ChallengeScreens.IntroTemplate).SetOnAccept(() => accepted++).SetOnCloseOrCancel(() => cancelled++);

        var intro = Show<Component_Vitr_ModalChallengeIntro>(host, Def());
        Assert.Equal("5", intro.Energy!.Text);                  // the zone at the current index: the last zone
        Assert.Equal(intro._notEnoughColor, intro.Energy.Color);
        intro.OnClickConfirmedButton();
        Assert.Equal([5], notEnoughEnergy);
        // A refused start ends as a cancel, not an accept, and the 4 energy stay untouched.
        Assert.Equal((0, 1, 4), (accepted, cancelled, Currencies.GetCurrencyAmount(CurrencyID.Energy)));
        Assert.Equal(ChallengeLevelDifficultyID.NONE, level.Data.CurrentDifficulty);
        host.Step(2);

        // 9 less the cost of 5 leaves 4 again. The expected cancel count of 1 below comes from the
        // first attempt, so accepting adds none.
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 9, true);
        intro = Show<Component_Vitr_ModalChallengeIntro>(host, Def());
        Assert.Equal(intro._enoughColor, intro.Energy!.Color);
        intro.Items[1].OnClickChooseButton();
        intro.OnClickConfirmedButton();
        Assert.Equal((1, 1, 4), (accepted, cancelled, Currencies.GetCurrencyAmount(CurrencyID.Energy)));
        Assert.Equal(ChallengeLevelDifficultyID.Level2, level.Data.CurrentDifficulty);
    }

    [Fact]
    public void In_back_track_play_the_intro_shows_and_charges_the_selected_zones_cost()
    {
        using var host = Camp();
        var level = Chapter();
        level.Data.IsNewBackTrack = true;
        level.CurrentZone = level.Data.CurrentZone = 1;            // the current index would cost 3
        // The selected zone takes precedence over the current index in this mode: the price is 5
        // and not 3, and 20 energy drop to 15.
        level.CurrentSelectLevelData = level.Data.ChapterChildren[2];
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 20, true);
        var intro = Show<Component_Vitr_ModalChallengeIntro>(host, new PopupDefinition(ChallengeScreens.IntroTemplate));
        Assert.Equal("5", intro.Energy!.Text);
        intro.OnClickConfirmedButton();
        Assert.Equal(15, Currencies.GetCurrencyAmount(CurrencyID.Energy));
    }

    [Fact]
    public void The_first_purchase_shows_the_free_badge_beside_200_and_a_struck_200_on_the_time_up_popup()
    {
        using var host = Camp();
        var level = Chapter();
        // Set before the popup opens; 90 seconds appear on its label as one minute and thirty
        // seconds.
        level.Data.ChallengeTimeLimitSecondsPurchase = 90;
        VxChallengeLevelController.Ensure();

        var offer = Show<Component_Vitr_ModalBuyTime>(host, new PopupDefinition(ChallengeScreens.BuyTimeTemplate));
        Assert.True(offer.SpecialFreeBadge!.ActiveSelf);
        Assert.Equal(("200", "+1 min 30 s"), (offer.GemCostLabel!.Text, offer.TimeAddedLabel!.Text));
        offer.OnCancel();
        host.Step(2);
        var failed = Show<Component_Vitr_ModalBuyTime>(host, new PopupDefinition(ChallengeScreens.FailedTemplate));
        Assert.Equal("[s] 200 [/s]", failed.GemCostLabel!.Text);
        // Text keeps the strike tags and ProcessedText drops them, leaving the spaces that stood
        // inside the tags.
        Assert.Equal(" 200 ", failed.GemCostLabel.ProcessedText);
        failed.HideAsClosed();
        host.Step(2);

        // Marks the free purchase as used. The popup opened next shows the same price of 200, but
        // without the badge.
        VxChallengeLevelController.hasReceivedFreeTimeBoost = true;
        offer = Show<Component_Vitr_ModalBuyTime>(host, new PopupDefinition(ChallengeScreens.BuyTimeTemplate));
        Assert.False(offer.SpecialFreeBadge!.ActiveSelf);
        Assert.Equal("200", offer.GemCostLabel!.Text);
    }

    [Fact]
    public void The_time_up_popups_confirm_with_too_few_gems_queues_the_offer_again()
    {
        using var host = Camp();
        Chapter().Data.IsCurrentInChallengeZone = true;
        // With the free purchase gone, confirming needs gems, and the 100 set below do not cover
        // the 200.
        VxChallengeLevelController.hasReceivedFreeTimeBoost = true;
        // Counts the shop tip as already seen, so that it plays no part in this run.
        TomeTip.TipsShownBefore.Add(VxChallengeLevelController.ShopTipId);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, true);
        var clock = VxChallengeLevelController.Ensure();
        clock.Init(5, true);
        // Six seconds against a limit of five takes the clock past its end and into Finished.
        clock.Tick(6);
        var failed = Show<Component_Vitr_ModalBuyTime>(host, new PopupDefinition(ChallengeScreens.FailedTemplate));
        int gemFlows = 0;
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => gemFlows++;
        failed.OnConfirm();
        host.Step(3);
        // Confirming without the gems starts the gem flow once and brings the buy-time offer to
        // the top. The clock stays Finished, since no time was bought.
        Assert.Equal((ChallengeScreens.BuyTimeTemplate, 1), (Top(), gemFlows));
        Assert.Equal(VxChallengeLevelController.LevelState.Finished, clock.State);
    }

    [Fact]
    public void The_countdown_counts_to_go_has_no_back_key_closer_and_closes_itself()
    {
        using var host = Camp();
        var countdown = Show<Component_Vitr_ModalChallengeCountdown>(host,
            new PopupDefinition(ChallengeScreens.CountdownTemplate).SetReactBackButton(false));
        // The back key has no closer on it: only its own time closes it.
        Assert.Null(countdown.GetComponent<Component_Popup_CloseWithBackButton>());
        Assert.False(countdown.ESCPressedSwitch);
        var seen = new List<string>();
        // The cap of 400 frames makes a countdown that never closes fail the test instead of
        // hanging it.
        for (int i = 0; i < 400 && countdown.IsVisible; i++)
        {
            // Adds the text only when it differs from the last one seen, so many frames of the
            // same number leave one entry.
            if (seen.Count == 0 || seen[^1] != countdown.CountdownText!.Text) seen.Add(countdown.CountdownText!.Text);
            host.Step();
        }
        Assert.Equal(["3!", "2!", "1!", "Go!"], seen);
        Assert.False(countdown.IsVisible);
    }

    /// <summary>
    /// The first number carries seconds below a minute and minutes from there on; the second
    /// carries the seconds left over. Exactly 60 uses the singular term, 120 the plural, and 3700
    /// splits into 61 minutes and 40 seconds.
    /// </summary>
    [Theory]
    [InlineData(45f, "Script/GetTime_HowMuch", 45, 0)]
    [InlineData(60f, "Script/GetTime_HowMuch_JustMinute", 1, 0)]
    [InlineData(90f, "Script/GetTime_HowMuch_MinutesSeconds", 1, 30)]
    [InlineData(120f, "Script/GetTime_HowMuch_JustMinutes", 2, 0)]
    [InlineData(3600f, "Script/GetTime_HowMuch_JustMinutes", 60, 0)]      // an hour is not dropped
    [InlineData(3700f, "Script/GetTime_HowMuch_MinutesSeconds", 61, 40)]
    public void An_award_of_time_reads_in_seconds_or_whole_minutes(float seconds, string term, long a, long b) =>
        Assert.Equal((term, a, b), ChallengeTimeTexts.AwardParts(seconds));

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 reads as 59, and a value that is not a number
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0s")]
    [InlineData(59.9f, "59s")]
    [InlineData(90f, "1m 30s")]
    [InlineData(3700f, "61m 40s")]                                 // the hours stay in the minutes
    [InlineData(float.NaN, "0s")]
    public void The_clock_reads_seconds_then_total_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ChallengeTimeTexts.Clock(seconds));
}
