/*
 * Opens the season's popups on a real popup layer over a season handed to SeasonManager, then
 * steps the host's time and taps them to check what they show and when they close. The constructor
 * prepares currencies, screens and the layer; Running starts a season with progress, and Open
 * shows a popup and returns it once it is at the head of the stack. VaultAfter does the same for
 * the bonus vault, which needs the normal quests done first. The layer outlasts a single popup, so
 * Dispose closes what a test left open before the fixture cleans up.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Commerce;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>The season's smaller popups over a running season: claims and their timing, the closers, the vault's rules.</summary>
public sealed class SeasonPopupTests : SeasonFixture
{
    /// <summary>
    /// The order matters for the currencies: the state is reset before the tuning is loaded into
    /// it. The screens are registered before a test asks for one by its template.
    /// </summary>
    public SeasonPopupTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        SeasonScreens.RegisterAll();
        PopupLayer.Ensure();
    }

    public override void Dispose()
    {
        // Hides from the head downwards until no live popup is left. The limit of eight ends the
        // loop even if hiding one popup brings up another.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.Hide(true, true, false, true, false, false);
        base.Dispose();
    }

    private static PopupManager Manager => PopupLayer.Ensure().Manager;
    /// <summary>
    /// Null when no popup is open, which is how the closing tests see an empty layer.
    /// </summary>
    private static Popup? Head => Manager.GetPopup()?.Popup;

    /// <summary>
    /// Starts a season and merges once so that progress exists. The gold pass is added last,
    /// because it upgrades progress that must already be there, and the assertion stops a test
    /// whose season did not start.
    /// </summary>
    private void Running(bool gold = false, int storageBoost = 0)
    {
        var season = Season("s");
        season.BaseStorageBoost = storageBoost;
        SeasonManager.ImplantData([season]);
        Merge();
        if (gold) progressService.UpgradeToGold();
        Assert.True(SeasonManager.HasAnyProgress);
    }

    /// <summary>
    /// Two steps let the popup come up. IsType accepts the exact type only, so a different popup at
    /// the head fails here and not later in the test.
    /// </summary>
    private T Open<T>(PopupDefinition d) where T : Popup
    {
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        host.Step(2);
        return Assert.IsType<T>(Head);
    }

    [Theory]
    // The season's storage boost is 10 %: the gold pass lifts the coins' 1,000 and the stone's 500 by it, never the gems' 100.
    [InlineData(SeasonQuestRewardType.Coin, true, true, 1100, "10 / 1,100")]
    [InlineData(SeasonQuestRewardType.Wood, true, true, 550, "10 / 550")]
    [InlineData(SeasonQuestRewardType.Coin, false, false, 1000, "10 / 1,000")]
    [InlineData(SeasonQuestRewardType.Gem, true, false, 100, "10 / 100")]
    public void A_resource_claim_measures_against_the_boosted_cap_and_shows_the_gold_badge_only_for_coins_and_stone(SeasonQuestRewardType type, bool gold, bool badge, int cap, string label)
    {
        // The boost is 10 in each row, so the row without the pass, with its cap of 1,000, shows
        // that the boost waits for the gold pass.
        Running(gold, storageBoost: 10);
        // Title and icon are the same for each type, so the cap and the badge can only follow from
        // the type argument and the pass.
        var p = Open<ModalSeasonResourceClaimed>(new ResourceClaimedDefinition("Coins", "", 50, type, 10, "ResourceIcon_Coin"));
        Assert.Equal(badge, p.GoldPassBoostBadges[0].ActiveSelf);
        Assert.Equal(cap, p.ResourceCap);
        Assert.Equal(label, p.CurrencyLabel!.Text);
    }

    [Fact]
    public void A_resource_claim_ignores_taps_until_its_content_is_in_then_drains_the_gain_into_the_bar_and_closes()
    {
        Running();
        // The popup starts from 100 held and a gain of 40, so the bar has to end at 140.
        var p = Open<ModalSeasonResourceClaimed>(new ResourceClaimedDefinition("Coins", "", 40, SeasonQuestRewardType.Coin, 100, "ResourceIcon_Coin"));
        p.OnPointerClick();
        Assert.False(p.Closing);                      // still popping in
        host.StepSeconds(1.1);
        p.OnPointerClick();
        Assert.True(p.Closing);
        host.StepSeconds(1.0);
        // The range leaves out 100 and 140, so the fill must have begun and not yet ended one
        // second after the tap.
        Assert.InRange(p.ResourceAmount, 101, 139);   // mid-fill
        p.OnPointerClick();                           // a tap during the fill changes nothing
        host.StepSeconds(1.2);
        Assert.Equal(140, p.ResourceAmount);
        // What was added to the amount has left the gain: 40 went over and 0 remains.
        Assert.Equal(0, p.ResourceGain);
        // The popup stays for a moment after the fill and then closes without another tap.
        Assert.True(p.IsVisible);
        host.StepSeconds(1.0);
        Assert.False(p.IsVisible);
    }

    [Fact]
    public void A_boost_claim_counts_up_by_itself_two_and_a_half_seconds_after_its_card_came_in_and_any_tap_closes_it()
    {
        Running();
        // The boost starts at 15 and gains 10, which gives the 25 expected after the count.
        var p = Open<ModalSeasonBoostClaimed>(new BoostClaimedDefinition("Speed", "", "", 15, "", SeasonQuestRewardType.SpeedBoost, 10, "Icon_Bolt"));
        // The count starts 0.5 + 2.5 = 3.0 seconds in. This step reaches about 2.8, the next one
        // about 3.2, and no tap is made in between.
        host.StepSeconds(0.5 + 2.3);                  // the card comes in half a second after the popup
        Assert.False(p.filledProgressBar);
        host.StepSeconds(0.4);
        Assert.True(p.filledProgressBar);
        host.StepSeconds(1.2);
        Assert.Equal(25, p.ResourceAmount);
        Assert.Equal("+25%", p.AmountLabel!.Text);
        // One tap closes at once, where the resource claim first plays its fill.
        p.OnPointerClick();
        Assert.False(p.IsVisible);
    }

    [Fact]
    public void The_gold_pass_notice_ignores_the_first_moment_then_a_tap_anywhere_shows_the_season_pass()
    {
        Running(gold: true);
        // Set to true beforehand, so the false read later must come from the popup.
        Game.IsOpenBackButton = true;
        var p = Open<ModalGoldPassActivated>(new PopupDefinition(ModalGoldPassActivated.Template));
        Assert.Equal("GoldPassActivated", p.Animation);          // no gem shop rebate runs
        Assert.True(p.Star!.LocalScale.X < 1f);                 // the star grows in while the taps wait
        // This tap comes while the star is still growing and must change nothing: the popup stays
        // and the back button flag keeps its value.
        p.OnTappedAnywhere();
        Assert.True(p.IsVisible);
        Assert.True(Game.IsOpenBackButton);
        host.StepSeconds(0.8);
        Assert.Equal(1f, p.Star.LocalScale.X, 3);
        Assert.False(Game.IsOpenBackButton);                     // the back key works once it has played
        p.OnTappedAnywhere();
        Assert.False(p.IsVisible);
        Assert.IsType<ModalSeasonPass>(Head);
    }

    [Fact]
    public void A_season_popup_closes_with_everything_over_it_when_the_season_ends()
    {
        Running();
        // Three season popups are stacked, so the end of the season has to close the covered ones
        // as well as the head.
        var screen = Open<ModalSeasonPass>(new ModalSeasonPassDefinition(false, false));
        var quest = Open<ModalSeasonQuest>(new SeasonQuestDefinition(SeasonQuestType.Match, SeasonQuestCategory.Any, "Merge"));
        var info = Open<ModalSeasonReward>(new SeasonRewardDefinition("Berry_2", "Berry", "Common", "", false, SeasonQuestRewardType.CampObject));
        host.StepSeconds(1.5);
        Assert.True(info.IsVisible);
        // Moves the clock one second past twenty days. A null head afterwards shows that no other
        // popup took the place of the closed ones.
        now = T0.AddHours(24 * 20).AddSeconds(1);
        host.StepSeconds(1.5);
        Assert.False(info.IsVisible);
        Assert.False(quest.IsVisible);
        Assert.False(screen.IsVisible);
        Assert.Null(Head);
    }

    [Fact]
    public void A_popup_showing_the_season_live_closes_into_the_offline_notice_when_the_clock_is_lost_and_an_info_popup_does_not_by_itself()
    {
        Running();
        var info = Open<ModalSeasonReward>(new SeasonRewardDefinition("Berry_2", "Berry", "Common", "", false, SeasonQuestRewardType.CampObject));
        // The reward popup shows fixed information, so losing the clock leaves it open.
        trusted = false;
        host.Step(3);
        Assert.True(info.IsVisible);
        info.OnCloseClicked();
        // The clock is restored before the quest popup opens, so that its closing is caused by the
        // loss that follows.
        trusted = true;
        var quest = Open<ModalSeasonQuest>(new SeasonQuestDefinition(SeasonQuestType.Match, SeasonQuestCategory.Any, "Merge"));
        trusted = false;
        host.Step(3);
        Assert.False(quest.IsVisible);
        // The notice is recognised by its definition's blueprint name, since it is not one of the
        // season's own popup types.
        Assert.Equal(OffLineDefinition.Template, Manager.GetPopup()?.PopupDefinition.BlueprintName);
    }

    [Fact]
    public void The_power_popup_closes_at_once_without_an_active_season()
    {
        // Shown through the manager and not through Open, because Open expects the popup to be at
        // the head after two steps and here it must already be gone.
        Manager.ShowPopup(new PopupDefinition(ModalSeasonNotEnoughMagicPower.Template), PopupAdditionMode.STACK);
        host.Step(2);
        Assert.Null(Head);
    }

    [Fact]
    public void The_intro_opened_by_hand_counts_as_seen_so_it_does_not_come_again_by_itself()
    {
        SeasonManager.ImplantData([Season("s", teaser: -1, start: 5)]);   // teased: the intro counts down to the start
        Assert.False(SeasonManager.HasSeenIntro());
        // Opening the popup is enough to set the flag; the test does not call SeeIntro.
        Open<ModalSeasonIntro>(new PopupDefinition(Component_Kesh_SeasonPassHUD.IntroTemplate));
        Assert.True(SeasonManager.HasSeenIntro());
    }

    [Fact]
    public void The_gold_pass_offer_shows_the_seasons_showcase_with_its_texts_up_to_its_places()
    {
        var season = Season("s");
        // Five entries for a row of four places: the texts end in 1 to 5, and the labels must show
        // 1 to 4, so the last entry is left out.
        season.IntroInfos = new[] { "Gem_3", "TreasureChest_2", "Mossback_Egg", "Coin_3", "Berry_2" }
            .Select((id, i) => new SeasonIntroInfoData { ImageBlueprint = id, Text = "Season/Intro/" + (i + 1) }).ToList();
        SeasonManager.ImplantData([season]);
        Merge();
        var buy = Open<ModalSeasonPurchase>(new PopupDefinition(ModalSeasonPurchase.Template));
        var row = buy.Rewards!;
        Assert.Equal(Enumerable.Range(1, 4).Select(i => ScriptLocalization.GetOrTerm("Season/Intro/" + i)), row.Labels.Select(l => l!.Text));
        Assert.All(row.Icons, i => Assert.True(i.Node!.ActiveSelf));
        Assert.All(row.Labels, l => Assert.True(l!.Node.ActiveSelf));

        // The row is centred: the first and the last place mirror each other.
        Assert.Equal(-row.Icons[0].Node!.LocalPosition.X, row.Icons[3].Node!.LocalPosition.X);
    }

    [Fact]
    public void The_purchase_popup_closed_opens_the_season_pass_and_a_purchase_opens_the_notice_instead()
    {
        Running();
        var buy = Open<ModalSeasonPurchase>(new PopupDefinition(ModalSeasonPurchase.Template));
        buy.OnCloseClicked();
        host.Step(2);
        Assert.IsType<ModalSeasonPass>(Head);
        // Removes the pass that the first half opened, so that the second offer starts without it
        // and the popup count at the end is meaningful.
        Head!.HideAsClosed();
        buy = Open<ModalSeasonPurchase>(new PopupDefinition(ModalSeasonPurchase.Template));
        // Reports the purchase while the offer is open. The offer then gives way to the notice,
        // where closing it by hand led to the season pass.
        SeasonManager.GoldPassPurchaseSuccess();
        host.Step(2);
        Assert.IsType<ModalGoldPassActivated>(Head);
        Assert.Equal(1, Manager.ActivitiesPopupCount);    // the offer left without sending the player back to the pass
        Assert.True(SeasonManager.HasGoldPass());
    }

    // ------------------------------------------------------------ the vault

    private Component_Kesh_ModalSeasonPassBonusVault VaultAfter(int bonusDone, bool gold)
    {
        // A single quest with target 1, so that the one merge below completes the normal quests,
        // which the vault requires.
        var season = Season("s", quests: [Quest(1, target: 1)]);
        season.BonusQuests = BonusQuests(3);
        // Reward ids out of list order: the counts must follow the ids.
        season.BonusQuestRewards = [new() { Id = 7, Reward = Reward("Coin_2") }, new() { Id = 3, Reward = Reward("Berry_3") }, new() { Id = 12, Reward = Reward("Gem_3") }];
        SeasonManager.ImplantData([season]);
        Merge();
        if (gold) progressService.UpgradeToGold();
        Assert.True(SeasonManager.DidCompleteAllQuests());
        ModalSeasonPass.Show(PopupAdditionMode.STACK);
        host.Step(2);
        // The bonus quests are finished after the screen has opened, so SetupData has to run again
        // before the vault's values are read.
        for (int i = 0; i < bonusDone; i++) progressService.FastFinishBonusQuest();
        var screen = Assert.IsType<ModalSeasonPass>(Head);
        screen.SetupData();
        Assert.True(screen.ShowingVault);             // all quests done: the screen is at its vault
        return screen.BonusVault!;
    }

    [Theory]
    [InlineData(19, true, false, false)]
    [InlineData(20, true, true, true)]
    [InlineData(20, false, true, false)]
    public void The_vault_is_full_at_twenty_and_only_the_gold_pass_claims_it(int done, bool gold, bool full, bool claim)
    {
        // Being full depends on the count alone: 20 without the pass shows the full mark but no
        // claim button, and the gold pass container appears in its place.
        var vault = VaultAfter(done, gold);
        Assert.Equal(full, vault.FullIndicator!.ActiveSelf);
        Assert.Equal(claim, vault.ClaimButton!.ActiveSelf);
        Assert.Equal(!gold, vault.GoldPassContainer!.ActiveSelf);
        var content = SeasonManager.GetBonusVaultContent()!;
        for (int i = 0; i < 3; i++)
        {
            // The content is a list of reward ids, one per item. A reward that is not in it gets
            // an empty label and not "x0".
            int n = content.Count(id => id == vault.bonusRewards[i].Id);
            Assert.Equal(n > 0 ? "x" + n : "", vault.rewardCountTexts[i].Text);
        }
    }

    [Fact]
    public void Claiming_the_full_vault_sends_its_chest_to_the_camp_and_shows_what_was_in_it()
    {
        var chests = new List<string>();
        // Records the chest instead of sending it. Returning true reports the delivery as done,
        // after which the claim empties the vault.
        SeasonManager.SendVaultChest = names => { chests.Add(string.Join(",", names)); return true; };
        var vault = VaultAfter(20, gold: true);
        // A copy, because the claim empties the stored content and the test still needs to know
        // what was inside.
        var held = new List<int>(SeasonManager.GetBonusVaultContent()!);
        vault.OnBonusVaultClaimClicked();
        Assert.Single(chests);
        // The names were joined with commas, so 20 parts mean one name for each item in the vault.
        Assert.Equal(20, chests[0].Split(',').Length);
        Assert.Empty(SeasonManager.GetBonusVaultContent()!);
        // The stored content is empty by now, but the vault view keeps the claimed ids, which the
        // popup needs to show them.
        Assert.Equal(held, vault.bonusVaultContent);
        var popup = Assert.IsType<ModalSeasonCampObjectClaimed>(Head);
        Assert.Equal(Component_Kesh_ModalSeasonPassBonusVault.VaultTitle(20), popup.Title!.Text);   // titled, not an empty band
        Assert.Contains("20/20", popup.Title.Text);
        Assert.True(popup.BonusVaultContent!.ActiveSelf);
        Assert.False(popup.DefaultContent!.ActiveSelf);
        host.StepSeconds(1.2);
        // The popup has one entry per kind of reward and not per item, so 20 items give at most
        // three entries.
        int kinds = vault.bonusRewards.Count(r => held.Contains(r.Id));
        Assert.Equal(kinds, popup.VaultContentContainer!.ChildCount);
        popup.OnPointerClick();                        // the chest is not sent from here: a tap closes
        Assert.False(popup.IsVisible);
        // emptied with every bonus quest done: the thanks replace the vault
        vault.RefreshBonusVault();
        Assert.True(vault.ClaimedContainer!.ActiveSelf);
        Assert.False(vault.VaultContainer!.ActiveSelf);
    }

    // ------------------------------------------------------------ the vault's rules

    [Theory]
    [InlineData(true, true, false, null, true, null)]
    [InlineData(true, true, true, "Script/Bonus_Vault/Congrats", false, "Script/Bonus_Vault/Desc_2")]
    [InlineData(true, false, false, "Script/Bonus_Vault/Desc_1", false, "Script/Bonus_Vault/Desc_2")]
    [InlineData(false, true, true, "Script/Bonus_Vault/Congrats", false, "Script/Bonus_Vault/Desc_4")]
    [InlineData(false, true, false, "Script/Bonus_Vault/Desc_4", false, "Script/Bonus_Vault/Desc_2")]
    [InlineData(false, false, true, "Script/Bonus_Vault/Desc_1", false, "Script/Bonus_Vault/Desc_2")]
    public void The_vault_says_where_the_player_stands(bool gold, bool allQuests, bool allBonus, string? info, bool goldInfo, string? bottom) =>
        Assert.Equal(new Component_Kesh_ModalSeasonPassBonusVault.VaultTexts(info, goldInfo, bottom), Component_Kesh_ModalSeasonPassBonusVault.TextsFor(gold, allQuests, allBonus));

    [Fact]
    public void The_vault_counts_each_reward_by_its_own_id_whatever_the_list_order()
    {
        // Id 7 occurs twice and id 1 not at all, so the counts are 2 and 0. A count by position in
        // the list would give other numbers.
        var content = new List<int> { 7, 3, 7, 12 };
        Assert.Equal(2, Component_Kesh_ModalSeasonPassBonusVault.CountOf(content, 7));
        Assert.Equal(1, Component_Kesh_ModalSeasonPassBonusVault.CountOf(content, 12));
        Assert.Equal(0, Component_Kesh_ModalSeasonPassBonusVault.CountOf(content, 1));
        Assert.False(Component_Kesh_ModalSeasonPassBonusVault.IsFull(19));
        Assert.True(Component_Kesh_ModalSeasonPassBonusVault.IsFull(20));
    }

    /// <summary>
    /// The shift needs exactly one open quest and the gold pass: 29 of 30 with the pass moves by
    /// 100, while 28 of 30, or 29 without the pass, stays at 0.
    /// </summary>
    [Theory]
    [InlineData(29, 30, true, 100)]
    [InlineData(29, 30, false, 0)]
    [InlineData(28, 30, true, 0)]
    public void With_one_quest_left_and_the_gold_pass_the_vault_moves_clear_of_the_quest_buttons(int completed, int count, bool gold, float shift) =>
        Assert.Equal(shift, ModalSeasonPass.VaultContentShift(completed, count, gold));

    [Fact]
    public void A_long_row_opens_at_the_current_quest_on_a_few_pooled_columns_and_refills_them_while_dragged()
    {
        var quests = new List<SeasonQuestData>();
        for (int id = 1; id <= 30; id++) quests.Add(Quest(id, target: 1));
        SeasonManager.ImplantData([Season("s", quests: quests)]);
        // With a target of 1 for each quest, twelve merges complete quests 1 to 12 and make 13 the
        // current one.
        Merge(12);
        Assert.Equal(12, SeasonManager.GetLastCompletedQuestId());
        ModalSeasonPass.Show(PopupAdditionMode.STACK);
        host.Step(3);
        var screen = Assert.IsType<ModalSeasonPass>(Head);
        // Thirty quests are shown with at most twelve columns, so a column must be reused for
        // another quest when the row moves.
        Assert.InRange(screen.Columns.Count, 1, 12);
        Assert.Equal(ModalSeasonPass.CurrentQuestScroll(12, 30, ModalSeasonPass.ColumnW, ModalSeasonPass.RowViewWidth), screen.RowScroll(), 2);
        Assert.Contains(13, Shown(screen));
        Assert.DoesNotContain(1, Shown(screen));
        // Each shown column carries its own quest's statuses.
        foreach (var c in screen.Columns)
            if (c.Node!.ActiveSelf && c.Quest is { } q) Assert.Equal(q.Id <= 12 ? RewardStatus.CanClaim : RewardStatus.NotReached, c.Free.Status);

        // A drag amount of 1 is the end of the row and 0 its start. The two steps afterwards give
        // the columns time to take on their new quests.
        screen.RowView!.SetDragAmount(1, 0, true);
        host.Step(2);
        Assert.Contains(30, Shown(screen));
        screen.RowView.SetDragAmount(0, 0, true);
        host.Step(2);
        Assert.Contains(1, Shown(screen));
        // The column now showing quest 1 was in use elsewhere in the row, so this checks that its
        // status was refilled together with its quest.
        Assert.Equal(RewardStatus.CanClaim, screen.Columns.First(c => c.Node!.ActiveSelf && c.Quest!.Id == 1).Free.Status);
    }

    [Fact]
    public void Opened_to_break_the_chains_the_locked_gold_rewards_break_and_then_show_their_lock_again()
    {
        var quests = new List<SeasonQuestData>();
        for (int id = 1; id <= 4; id++) quests.Add(Quest(id, target: 1));
        SeasonManager.ImplantData([Season("s", quests: quests)]);
        // The second argument asks for the chain break. The screen clears it on the definition, so
        // showing that definition again does not repeat the effect.
        var d = new ModalSeasonPassDefinition(false, true);
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        host.Step(2);
        var screen = Assert.IsType<ModalSeasonPass>(Head);
        Assert.False(d.BreakChains);                      // the definition shows its opening once
        Assert.All(screen.Columns.Where(c => c.Node!.ActiveSelf), c => Assert.Equal(RewardStatus.BreakTheChain, c.Gold.Status));
        // With four rows the first starts its break at 3 × 0.2 = 0.6 seconds and ends it at 1.6,
        // so two seconds cover the whole sequence. Without the gold pass the rewards return to
        // Chained.
        host.StepSeconds(2.0);
        Assert.All(screen.Columns.Where(c => c.Node!.ActiveSelf), c => Assert.Equal(RewardStatus.Chained, c.Gold.Status));
    }

    /// <summary>
    /// Skips inactive columns, since a pooled column may be hidden and still hold a quest. The ids
    /// come in column order, not sorted, so callers test for membership.
    /// </summary>
    private static List<int> Shown(ModalSeasonPass screen)
    {
        var ids = new List<int>();
        foreach (var c in screen.Columns) if (c.Node!.ActiveSelf && c.Quest is { } q) ids.Add(q.Id);
        return ids;
    }
}
