/*
 * Tests single take-home offers by building items on a bare node, without opening the menu. Each
 * test registers a definition through Def, turns it into an item through Item, then presses it or
 * claims it and reads its fields. Items affect one another through static state: the gems reserved
 * in DeltaProjectedCurrencyChange, the chest slots, the player's currency and the current level.
 * The constructor resets that state and gives the player 50 gems, and Dispose removes the
 * registered definitions and resets again before the host goes.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The take-home menu's items: rarity marks, prices against the reserved gems, the guide's free offer, claimed and chest offers, and the claim's checks.</summary>
public sealed class BringHomeMenuItemTests : IDisposable
{
    /// <summary>
    /// The engine host starts in a field initialiser, so it is already running when the constructor
    /// sets up the managers and when tests build nodes.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Collects the amount handed to the "not enough gems" prompt, which is the offer's full price
    /// and not the shortfall.
    /// </summary>
    private readonly List<int> notEnough = new();
    private readonly List<string> registered = new();

    public BringHomeMenuItemTests()
    {
        Component_Vitr_BringHomeMenu.ResetForTests();
        Component_Vitr_BringHomeMenuItem.ResetForTests();
        VictoryChestManager.ResetForTests();
        // The guide is switched off by default because a running guide makes some offers free; the
        // test that needs it turns it on before building its items.
        Component_Vitr_BringHomeMenuItem.GuideRunning = () => false;
        Component_Vitr_BringHomeMenuItem.GuidePastStep20 = () => true;
        Component_Vitr_BringHomeMenuItem.ShowNotEnoughPremiumCurrency = notEnough.Add;
        // The price cases below are measured against these 50 gems: one offer of 30 fits, two do
        // not.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 50, true);
        Game.CurrentLevel = new Level("Meadow") { Data = new LevelData { ID = "Meadow" } };
    }

    public void Dispose()
    {
        // Definitions is a static table, so names left behind would be visible to later tests.
        foreach (var name in registered) MatchObjectDefinition.Definitions.Remove(name);
        Component_Vitr_BringHomeMenu.ResetForTests();
        Component_Vitr_BringHomeMenuItem.ResetForTests();
        VictoryChestManager.ResetForTests();
        GoalManager.ResetForTests();
        VxAds.ResetForTests();
        Game.CurrentLevel = null;
        host.Dispose();
    }

    /// <summary>
    /// Registers the definition under its name, replacing one of the same name. A tap behaviour is
    /// attached only for a tapCost above 0.
    /// </summary>
    private MatchObjectDefinition Def(string name, int cost, float unlock = -1, int tapCost = 0)
    {
        var def = new MatchObjectDefinition { BlueprintName = name, TakeHomeCost = cost, TimedUnlockSeconds = unlock };
        if (tapCost > 0)
        {
            // Creates the object without running its constructor or field initialisers, so
            // everything but OnTapGemCost stays at its default value.
            var tap = (OnTapBehaviorDefinition)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(OnTapBehaviorDefinition));
            tap.OnTapGemCost = tapCost;
            def.TapBehavior = tap;
        }
        MatchObjectDefinition.Definitions[name] = def;
        registered.Add(name);
        return def;
    }

    /// <summary>
    /// Returns the item with the list of numbers its choice callback received. Zone 2 is the
    /// default, which keeps an offer clear of the guide's first-zone rule.
    /// </summary>
    private (Component_Vitr_BringHomeMenuItem Item, List<int> Counted) Item(MatchObjectDefinition def, bool free = false, int zone = 2, bool claimed = false, bool chest = false)
    {
        var item = Component_Vitr_BringHomeMenuItem.Build(new SceneNode("Grid"), def.BlueprintName);
        var counted = new List<int>();
        // The callbacks are set before SetInfo, so a count raised while the item is being filled
        // in would show up in the list too.
        item.SetCallback(counted.Add, () => { });
        item.SetInfo(null, def, free, 1, new ZoneRewardData(zone, def.BlueprintName, free, 1, chest, false, claimed, ChallengeLevelDifficultyID.NONE));
        return (item, counted);
    }

    [Theory]
    // rarity -> "!" after the name, stars shown
    [InlineData(RarityID.Common, 0, 0)]
    [InlineData(RarityID.Uncommon, 0, 1)]
    [InlineData(RarityID.Rare, 1, 2)]
    [InlineData(RarityID.Epic, 2, 3)]
    [InlineData(RarityID.Legendary, 3, 4)]
    [InlineData(RarityID.Mythical, 4, 5)]
    public void The_rarity_label_gets_one_bang_per_step_above_uncommon_and_the_matching_stars(RarityID rareness, int bangs, int stars)
    {
        var def = Def("Thing", 5);
        def.Rarity = Rarity.Rarities[rareness];
        var (item, _) = Item(def);
        Assert.Equal(Component_Vitr_BringHomeMenuItem.RarityName(def.Rarity) + new string('!', bangs), item.m_rarityLabel!.Text);
        Assert.Equal(def.Rarity.TextColor, item.m_rarityLabel.Color);
        // Exactly one of the five decorations is on, not a growing row: for Rare only the second
        // is active, and for Common none is.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n == stars), item.m_starDecorations.Select(d => d!.ActiveSelf));
    }

    [Theory]
    [InlineData(RarityID.Common, SoundClipId.SFX_SpendLow)]
    [InlineData(RarityID.Uncommon, SoundClipId.SFX_SpendMed)]
    [InlineData(RarityID.Rare, SoundClipId.SFX_SpendHigh)]
    [InlineData(RarityID.Epic, SoundClipId.SFX_SpendEpic)]
    [InlineData(RarityID.Mythical, SoundClipId.SFX_SpendEpic)]
    [InlineData(RarityID.NONE, null)]
    public void Choosing_an_offer_clicks_and_plays_the_sting_of_its_rarity(RarityID rareness, SoundClipId? sting)
    {
        // A free offer at cost 0 keeps gems out of the matter, so the press always goes through to
        // its sounds.
        var def = Def("Thing", 0);
        // For NONE the definition's rarity is left unset, and the click is then the only sound
        // expected.
        if (rareness != RarityID.NONE) def.Rarity = Rarity.Rarities[rareness];
        var (item, _) = Item(def, free: true);
        var heard = new List<SoundClipId>();
        AudioManager.ClipRequested += heard.Add;
        try { item.Event_Pressed(); }
        finally { AudioManager.ClipRequested -= heard.Add; }
        Assert.True(item.m_selected);
        Assert.Equal(sting is { } s ? [SoundClipId.SFX_ButtonClick1, s] : [SoundClipId.SFX_ButtonClick1], heard);
    }

    /// <summary>
    /// Walks through the sum: 50 gems less the 30 reserved for Acorn leave 20, too few for Berry's
    /// 30. Pressing Acorn again gives the 30 back, and Berry can then be chosen.
    /// </summary>
    [Fact]
    public void A_choice_reserves_its_gems_so_the_next_one_is_measured_against_what_is_left()
    {
        var (first, firstCount) = Item(Def("Acorn", 30));
        var (second, secondCount) = Item(Def("Berry", 30));
        first.Event_Pressed();
        Assert.Equal((true, -30), (first.m_selected, Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange));
        Assert.Equal([1], firstCount);

        // The colour of the price is worked out in this call, so it has to come after the first
        // offer's reservation to show the 20 gems left.
        second.UpdateAffordability();
        Assert.Equal(Currencies.Color_CurrencyTextUnaffordable, second.m_labelCost!.Color);
        second.Event_Pressed();
        Assert.False(second.m_selected);
        // The prompt receives Berry's whole price of 30, though only 10 gems are missing.
        Assert.Equal([30], notEnough);
        Assert.Empty(secondCount);

        // Letting the first go frees its gems for the second.
        first.Event_Pressed();
        Assert.Equal((false, 0), (first.m_selected, Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange));
        second.Event_Pressed();
        Assert.True(second.m_selected);
        Assert.Equal(-30, Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange);
    }

    /// <summary>
    /// Both offers cost 80, but only the one in zone 1 falls under the guide's rule and shows 0.
    /// The price is also waived in the check against the 50 gems and in the reservation, not just
    /// on the label.
    /// </summary>
    [Fact]
    public void While_the_guide_runs_a_first_zone_offer_of_a_never_won_level_is_shown_at_nought_and_never_charged()
    {
        Component_Vitr_BringHomeMenuItem.GuideRunning = () => true;
        var (first, _) = Item(Def("Acorn", 80), zone: 1);
        var (later, _) = Item(Def("Berry", 80), zone: 2);
        Assert.Equal(("0", "80"), (first.m_labelCost!.Text, later.m_labelCost!.Text));
        first.Event_Pressed();
        Assert.True(first.m_selected, "80 gems are more than the 50 the player has, but this one is free");
        Assert.Equal((0, 0), (Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange, first.ChargedPrice));
        // ChargedPrice is worked out at each reading: one win on the level ends the waiver for an
        // item that is already built.
        Game.CurrentLevel!.Data.TimesWon = 1;
        Assert.Equal(80, first.ChargedPrice);
    }

    [Fact]
    public void A_restored_claimed_offer_shows_chosen_without_counting_as_a_new_choice_or_reserving_its_price()
    {
        var (item, counted) = Item(Def("Acorn", 30), claimed: true);
        Assert.True(item.m_selected);
        Assert.Empty(counted);
        Assert.Equal(0, Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange);
        // No press handler is attached to a claimed offer, so a click cannot undo the choice.
        Assert.Equal(0, item.m_button!.OnClick.Count);
        Assert.True(item.m_claimContainer!.ActiveSelf);
    }

    [Fact]
    public void A_chest_goes_into_a_free_slot_at_once_and_with_every_slot_taken_costs_its_tap_price_without_changing_its_kind()
    {
        // The kind takes 43200 seconds to unlock, shown below as 12:00:00, and costs 25 gems to
        // tap open.
        var kind = Def("Chest_T1", 0, unlock: 43200, tapCost: 25);
        var (collected, _) = Item(kind, chest: true);
        Assert.True(collected.IsClaimed && collected.m_free && collected.isReceivedChest);
        Assert.Equal(["Chest_T1"], VictoryChestManager.Slots);

        // Together with the chest collected above, these two make three and fill the slots, so the
        // next chest has to be paid for.
        VictoryChestManager.AddNewChestToInventory("Chest_T1");
        VictoryChestManager.AddNewChestToInventory("Chest_T1");
        Assert.False(VictoryChestManager.HasFreeSlot);
        var (paid, _) = Item(kind, chest: true);
        Assert.False(paid.IsClaimed);
        // m_price already holds 25 from the tap cost while the label still reads 0.
        Assert.Equal((25, "0"), (paid.m_price, paid.m_labelCost!.Text));   // the guide's first chest shows nought
        // Once the guide's first chest is recorded as used, the same item charges its real price.
        Component_Vitr_BringHomeMenu.SaveFirstGuideChest();
        Assert.Equal(25, paid.ChargedPrice);
        // The definition is shared by all items of its kind, so the tap price must live on the
        // item and leave TakeHomeCost at 0.
        Assert.Equal(0, kind.TakeHomeCost);
        Assert.True(paid.m_FullChestLabel!.Node.ActiveSelf);
        Assert.Equal("12:00:00", paid.m_victoryChestTimedUnlock!.Text);
    }

    [Fact]
    public void A_claim_the_gems_do_not_cover_writes_nothing_and_charges_nothing()
    {
        var (item, _) = Item(Def("Acorn", 40));
        item.Event_Pressed();
        // The gems fall from 50 to 10 after the offer was accepted, so Claim has to check the
        // purse again and not rely on the check made at the press.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 10, true);
        Assert.False(Component_Vitr_BringHomeMenu.Claim([item]));
        Assert.Equal(10, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.False(item.IsClaimed);
        Assert.Equal([40], notEnough);
    }

    /// <summary>
    /// One limit is a JSON number and the other a string, so the reader has to accept both forms.
    /// </summary>
    private const string InTest = "{\"level_reward_rv_max_cost\":30,\"level_reward_rv_min_level\":\"2\"}";

    /// <summary>
    /// Both limits are inclusive: a cost of 30 against 30 and 2 wins against 2 still qualify.
    /// Missing or unreadable data mean no video offer, not an exception.
    /// </summary>
    [Theory]
    [InlineData(InTest, 30, 2, true, true)]
    [InlineData(InTest, 31, 2, true, false)]                              // dearer than the test allows
    [InlineData(InTest, 20, 1, true, false)]                              // too few levels won
    [InlineData(InTest, 20, 5, false, false)]                             // no video ready
    [InlineData("{\"level_reward_rv_max_cost\":30}", 20, 5, true, false)] // the data lack a limit
    [InlineData(null, 20, 5, true, false)]                                // not in the test
    [InlineData("not json", 20, 5, true, false)]
    public void A_cheap_offer_is_had_for_a_video_by_players_in_the_test(string? variant, int cost, int won, bool ready, bool offered)
    {
        GoalManager.RVPlacementVariantData = () => variant;
        Component_Vitr_BringHomeMenuItem.LevelsWon = () => won;
        Component_Vitr_BringHomeMenuItem.RewardedVideoReady = () => ready;
        var (item, _) = Item(Def("Acorn", cost));
        // The video price and the gem price exclude each other, so exactly one of the two
        // containers is on.
        Assert.Equal((offered, offered, !offered), (item.isRvItem, item.m_costWithRVContainer!.ActiveSelf, item.m_costContainer!.ActiveSelf));
        // Free, claimed and chest offers never are.
        Assert.False(Item(Def("Pebble", cost), free: true).Item.isRvItem);
        Assert.False(Item(Def("Twig", cost), claimed: true).Item.isRvItem);
    }

    /// <summary>The stand-in server's sample puts a player in the test with limits the level menu and the goal video both read.</summary>
    [Fact]
    public void The_sample_test_of_the_stand_in_server_holds_both_limits_and_the_goal_age()
    {
        // Climbs from the test's output folder to the one with the solution file; at the drive's
        // root GetDirectoryName returns null, which ends the search with an exception.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Korvane.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no Korvane.sln above the tests");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Korvane.Server", "samples", "additional_rv_placements.json")));
        var test = doc.RootElement[0];
        Assert.Equal(KZConsts.AB_TEST_KEY__ADDITIONAL_RV_PLACEMENTS, test.GetProperty("slug").GetString());
        // Both readers take the variant's data as JSON text, so the raw text of the element is
        // passed on.
        string data = test.GetProperty("variants")[0].GetProperty("data").GetRawText();
        Assert.Equal((60, 1), Component_Vitr_BringHomeMenuItem.VideoOfferLimits(data));
        Assert.Equal(1, GoalManager.MinQuestAge(data));
    }

    [Theory]
    [InlineData(FakeAdOutcome.Watched, true)]
    [InlineData(FakeAdOutcome.Skipped, false)]
    public void The_video_button_opens_the_video_popup_and_only_a_watched_video_makes_the_offer_free_and_chosen(FakeAdOutcome outcome, bool watched)
    {
        // Fixes how the video will end before the item is built, because the item decides on its
        // video offer while it is filled in.
        VxAds.ReadyForTests(outcome);
        GoalManager.RVPlacementVariantData = () => InTest;
        // Three wins meet the minimum of 2, and the cost of 20 is under the limit of 30.
        Component_Vitr_BringHomeMenuItem.LevelsWon = () => 3;
        var popups = PopupLayer.Ensure().Manager;
        var (item, counted) = Item(Def("Acorn", 20));
        Assert.True(item.isRvItem);
        item.m_watchRVButton!.OnClick.Invoke();
        // The popup is looked up only after two frames, and the video's outcome further down gets
        // five.
        host.Step(2);
        var popup = Assert.IsType<Modal_WatchRVForLevelReward>(popups.GetPopup()?.Popup);
        Assert.Equal("Acorn", popup.Offer!.Reward.BlueprintName);
        popup.OnClickOk();
        host.Step(5);
        Assert.Equal((watched, watched), (item.m_free, item.m_selected));
        // A watched video reports the choice through the same callback as a press, once with 1; a
        // skipped one reports nothing and leaves the video button in place.
        Assert.Equal(watched ? [1] : [], counted);
        Assert.Equal(watched, item.isEarnedByRv);
        Assert.Equal(!watched, item.m_costWithRVContainer!.ActiveSelf);
        // Claimed, a video-won offer costs no gems.
        if (watched)
        {
            Assert.True(Component_Vitr_BringHomeMenu.Claim([item]));
            Assert.Equal(50, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        }
    }
}
