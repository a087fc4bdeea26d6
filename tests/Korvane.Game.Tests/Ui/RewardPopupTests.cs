/*
 * Plays reward payouts in a running camp session, from crediting by icon name to the popup that
 * shows and closes them. AddFakeMonetaryResources credits what it can and returns false for what
 * must be delivered as a board object; CreateAwardDistribution puts those objects in a container
 * that stays hidden until the popup's close brings it. The popup tests follow one rhythm: show,
 * wait until the opening has played and the close is wired, tap the button, then wait out the
 * closing. Much of the state involved is static (goals, rebates, tickets, award callbacks), so it
 * is reset before and after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>Rewards paid out in the camp: crediting, overflow, the reward container and the general reward popup.</summary>
public sealed class RewardPopupTests : CampSessionTest
{
    /// <summary>
    /// Resets before the test too, since another test class may have left these statics changed.
    /// </summary>
    public RewardPopupTests() => Clear();

    public override void Dispose()
    {
        Clear();
        base.Dispose();
    }

    /// <summary>
    /// Puts the static state that these tests touch back to its starting values; a new test that
    /// changes another static has to add it here.
    /// </summary>
    private static void Clear()
    {
        GoalManager.SakuraGoals.Clear();
        // Tests replace this lookup, so it is set back to one that asks the current board at the
        // time of each call and gives null when there is no board, no fog map or no area for the
        // group.
        GoalManager.FogArea = g => global::Zarvo.Korvane.Board.Instance?.FogMap is { } map && map.FogAreas.TryGetValue(g, out var a) ? a : null;
        CrazyKapowManager.SaveDatas.Clear();
        CrazyKapowManager.rebateNum = 0;
        CurrencyThreeChoiseManager.lastIsOpenRewardPopup = false;
        // A handler left over from one test would otherwise be run by the next test's popup close
        // and spoil its counts.
        DrawnObject.AwardDistributionCallBack = null;
        DrawnObject.AwardDistributionComplete = null;
        DrawnObject.awardDistributionDrawnObj = null;
        SurpriseRouletteManager.TicketsCount = 0;
        Game.IsOpenBackButton = false;
    }

    /// <summary>
    /// Starts a camp and makes sure the popup layer exists, then steps once so that both are up
    /// before a test shows anything. The caller owns the host and disposes it.
    /// </summary>
    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        PopupLayer.Ensure();
        host.Step();
        return host;
    }

    /// <summary>
    /// Shows a popup that fills itself from parallel lists, where names[i] goes with counts[i].
    /// Throwing on null makes a popup that was not created fail here and not at some later
    /// assertion.
    /// </summary>
    private static GeneralRewardPopup Show(GeneralPopupMethod method, List<string> names, List<int> counts) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(method, 1, names, counts))
        ?? throw new InvalidOperationException("no reward popup");

    /// <summary>
    /// A snapshot of the objects not yet destroyed; it has to be taken again after a step to see
    /// changes.
    /// </summary>
    private static List<DrawnObject> Live() => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed).ToList();

    /// <summary>
    /// Names cycle through six kinds, so Kinds(8) runs from Berry_1 to Berry_6 and then repeats
    /// Berry_1 and Berry_2.
    /// </summary>
    private static List<string> Kinds(int n) => Enumerable.Range(0, n).Select(i => "Berry_" + (i % 6 + 1)).ToList();
    private static List<int> Ones(int n) => Enumerable.Repeat(1, n).ToList();

    /// <summary>
    /// In the table, Taken is the expected return value: true means nothing is left to deliver,
    /// false means the caller still has to make a board object. An empty name counts as not taken.
    /// </summary>
    [Fact]
    public void Rewards_given_by_icon_name_are_credited_and_only_board_objects_are_left_to_deliver()
    {
        using var host = Camp();
        (string Name, int Amount, bool Taken, Func<int> Balance)[] table =
        [
            (GeneralRewardPopup.CoinIcon, 7, true, () => Currencies.Emblems),
            (GeneralRewardPopup.PremiumIcon, 5, true, () => Currencies.Premium),
            (GeneralRewardPopup.StoneIcon, 3, true, () => Currencies.Stone),
            (GeneralRewardPopup.TicketIcon, 2, true, () => SurpriseRouletteManager.TicketsCount),
            (GeneralRewardPopup.BanknoteIcon, 4, true, () => Currencies.Banknote),   // its icon is only a picture: not delivered again
            ("Profile_Portrait_3", 1, true, () => 0),
            ("SeasonPass_Potion_1", 25, true, () => 0),
            ("SeasonBoost_Storage", 10, true, () => 0),                        // a boost is never made as a board object
            ("Berry_2", 1, false, () => 0),
            ("", 1, false, () => 0),
        ];
        // Counted before the loop, to prove afterwards that crediting alone put no object on the
        // board.
        int objects = Live().Count;
        foreach (var (name, amount, taken, balance) in table)
        {
            int before = balance();
            Assert.Equal(taken, GeneralRewardPopup.AddFakeMonetaryResources(name, amount));
            // Only the currency icons move a balance. The other rows read a constant 0, so their
            // difference must be 0 whatever was returned.
            int expected = name.StartsWith("ResourceIcon_", StringComparison.Ordinal) ? amount : 0;
            Assert.True(expected == balance() - before, name);
        }
        host.Step(2);
        Assert.Equal(objects, Live().Count);
    }

    [Fact]
    public void Coins_over_the_cap_become_an_overflow_object_at_home_and_are_kept_for_home_elsewhere()
    {
        using var host = Camp();
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, true);
        // Leaves room for 10 coins, so of the 50 given 10 are credited and the other 40 become the
        // strength of the overflow object.
        Currencies.Emblems = cap - 10;
        GeneralRewardPopup.AddFakeMonetaryResources(GeneralRewardPopup.CoinIcon, 50);
        host.Step(2);
        Assert.Equal(cap, Currencies.Emblems);
        var pile = Assert.Single(Live(), o => o.KindName == Currencies.CoinOverflowBlueprint);
        Assert.Equal(40, pile.Strength);

        // Away from home the overflow object waits in the bring-home list instead of being dropped.
        var home = Game.CurrentLevel;
        // The current level is static, so the finally block restores it even when an assertion
        // fails; otherwise the session would be torn down as if away from home.
        Game.CurrentLevel = new Level("Level_Away");
        try
        {
            // Giving a whole cap of stone overflows by however much was already held, so the
            // strength is checked only for being above zero.
            GeneralRewardPopup.AddFakeMonetaryResources(GeneralRewardPopup.StoneIcon, Currencies.GetCurrencyCap(CurrencyID.Stone, true));
            var held = VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!;
            var stone = Assert.Single(held, r => r.m_blueprintName == Currencies.StoneOverflowBlueprint);
            Assert.True(stone.m_strength > 0);
        }
        finally { Game.CurrentLevel = home; }
    }

    [Fact]
    public void A_camp_payout_credits_coins_and_gems_shows_four_slots_and_its_close_flies_the_icons_and_brings_the_container()
    {
        using var host = Camp();
        int coins = Currencies.Emblems, gems = Currencies.Premium;
        var names = new List<string> { GeneralRewardPopup.CoinIcon, GeneralRewardPopup.PremiumIcon, "Berry_3", "Pebble_2" };
        var counts = new List<int> { 20, 5, 1, 2 };
        var objects = new List<string>();
        var objectCounts = new List<int>();
        // The same split a payout makes: coins and gems are credited here, and only the berry and
        // the pebbles go on to the container.
        for (int i = 0; i < names.Count; i++)
            if (!GeneralRewardPopup.AddFakeMonetaryResources(names[i], counts[i])) { objects.Add(names[i]); objectCounts.Add(counts[i]); }
        DrawnObject.CreateAwardDistribution(objects, objectCounts, "Loot_Rucksack_1_Root", true, "");
        Assert.Equal((coins + 20, gems + 5), (Currencies.Emblems, Currencies.Premium));
        host.Step();
        // Each count is unpacked into single entries, one berry and two pebbles, which is why the
        // bundle holds 3 and lists the pebble twice.
        var container = Assert.Single(Live().OfType<LootOrb>(), o => o.CustomLootBundle.Count == 3);
        Assert.Equal(["Berry_3", "Pebble_2", "Pebble_2"], container.CustomLootBundle.PeekAllBlueprintIds());
        Assert.Equal(0f, container.Root!.LocalScale.X);                  // hidden until the popup closes

        int completed = 0;
        // Set only after the distribution was created and before the popup closes, so the counter
        // sees just the completion that belongs to this close.
        DrawnObject.AwardDistributionComplete = () => completed++;
        // The popup gets the full lists, credited currencies included, so it shows four slots
        // although the container carries only two kinds.
        var popup = Show(GeneralPopupMethod.SetCommonRewardsInit, names, counts);
        Assert.Equal((4, "Four"), (popup.ActiveSlots, popup.LastAnimation));
        Assert.False(popup.CloseWired);
        host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        Assert.True(popup.CloseWired);
        // Coins and gems give 2 × 6 = 12 clones; the berry and the pebbles add none, as they
        // travel in the container.
        Assert.Equal(12, popup.FlightClones.Count);                        // six per currency

        host.TapOn(popup.OkButton!);
        Assert.Equal("FourClose", popup.LastAnimation);
        // The interface is locked while the closing plays and released once the popup is gone, so
        // nothing else can be tapped in between.
        Assert.True(GuideMask.MaskUILock);
        host.StepSeconds(GeneralRewardPopup.CloseWait + 0.1);
        Assert.Equal("GeneralRewardPopup_FourClose", popup.LastAnimation);
        Assert.False(popup.IsOpen);
        Assert.False(GuideMask.MaskUILock);
        Assert.Null(DrawnObject.AwardDistributionCallBack);               // the arrival ran and cannot run again
        // The container grows after the popup has gone; this gives it time to reach full scale,
        // and the completion action time to run.
        host.StepSeconds(0.5);
        Assert.Equal(1f, container.Root.LocalScale.X, 3);
        Assert.Equal(1, completed);
        Assert.All(popup.FlightClones, c => Assert.True(c.IsDestroyed));
    }

    /// <summary>
    /// Play and stop labels are looked up in rewardPopupDef by the number of rewards, from 1 to the
    /// 8 that fit on one page.
    /// </summary>
    [Fact]
    public void Each_count_opens_and_closes_with_its_own_states_and_bad_lists_show_nothing()
    {
        using var host = Camp();
        for (int n = 1; n <= 8; n++)
        {
            var popup = Show(GeneralPopupMethod.SetCommonRewardsInit, Kinds(n), Ones(n));
            Assert.Equal(n, popup.ActiveSlots);
            Assert.Equal(GeneralRewardPopup.rewardPopupDef[n].PlayLabel, popup.LastAnimation);
            // Five, six, seven and eight rewards share the opening named Eight.
            Assert.Equal(n >= 5 ? "Eight" : popup.LastAnimation, popup.LastAnimation);
            host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
            host.TapOn(popup.OkButton!);
            Assert.Equal(GeneralRewardPopup.rewardPopupDef[n].StopLabel, popup.LastAnimation);
            host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
            Assert.False(popup.IsOpen);
        }

        // Empty and unequal lists show nothing and wire no close.
        foreach (var (names, counts) in new[] { (new List<string>(), new List<int>()), (Kinds(2), Ones(3)) })
        {
            // A popup object still comes back for such lists, but without slots, and its button
            // stays unwired even after the usual wait; it is therefore closed from code.
            var popup = Show(GeneralPopupMethod.SetCommonRewardsInit, names, counts);
            host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
            Assert.Equal(0, popup.ActiveSlots);
            Assert.False(popup.CloseWired);
            popup.Close();
            host.StepSeconds(0.3);
        }
    }

    /// <summary>
    /// Eleven rewards split into 8 + 3. Each page button gets its handler only after a delay and
    /// only if there is a page in its direction, which the handler counts show.
    /// </summary>
    [Fact]
    public void Eleven_rewards_show_as_pages_of_eight_and_three_and_the_page_buttons_act_only_where_a_page_is()
    {
        using var host = Camp();
        var names = Kinds(11);
        // Index 9 lands on the second page at slot 9 - 8 = 1, which is where the percentage and
        // the hidden cell are checked below.
        names[9] = "SeasonPass_Potion_2";
        var counts = Ones(11);
        counts[9] = 25;
        var popup = Show(GeneralPopupMethod.SetCommonRewardsInit, names, counts);
        Assert.Equal((2, 8), (popup.PageCount, popup.ActiveSlots));
        Assert.True(popup.PageButtons!.ActiveSelf);
        host.StepSeconds(GeneralRewardPopup.PageButtonDelay + 0.1);
        Assert.Equal(0, popup.SwitchButton1!.OnClick.Count);              // nothing before the first page
        host.TapOn(popup.SwitchButton2!.Node);
        host.Step();
        // pageNum counts from zero, so 1 is the second page, and it opens with the animation for
        // its own three slots rather than for all eleven.
        Assert.Equal((1, 3), (popup.pageNum, popup.ActiveSlots));
        Assert.Equal("Three", popup.LastAnimation);
        Assert.Equal("+25%", popup.Numbers[1].Text);
        host.StepSeconds(GeneralRewardPopup.PageButtonDelay + 0.1);
        Assert.Equal(0, popup.SwitchButton2.OnClick.Count);               // nothing after the last page

        host.TapOn(popup.OkButton!);
        Assert.False(popup.Cells[1].ActiveSelf);                          // the season boost leaves its slot
        Assert.Equal("ThreeClose", popup.LastAnimation);                  // the berries still close into the orb
        host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
        Assert.False(popup.IsOpen);
        // Closing also forgets the pages, so a later popup does not start with this one's list.
        Assert.Equal(0, popup.PageCount);
    }

    [Fact]
    public void After_a_close_into_the_orb_the_next_popup_shows_its_slots_at_full_size()
    {
        // The close shrinks the slots into the orb; a later popup (the same screen shown again) opens with them back.
        using var host = Camp();
        // Both ways of filling are tried for the second popup, each after a fresh close into the
        // orb, because either could inherit the shrunken scale.
        foreach (var method in new[] { GeneralPopupMethod.SetCommonRewardsInit, GeneralPopupMethod.SetTemporaryDic })
        {
            var first = Show(GeneralPopupMethod.SetCommonRewardsInit, ["Berry_2"], [1]);
            host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
            host.TapOn(first.OkButton!);
            host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
            Assert.False(first.IsOpen);

            var next = Show(method, ["Berry_3"], [1]);
            host.StepSeconds(GeneralRewardPopup.PageOpenWait + 0.1);
            Assert.Equal(1, next.ActiveSlots);
            // The closing scales the parent of the cells and not each cell, so the parent is what
            // must be back at full size.
            var grid = next.Cells[0].Parent!;
            Assert.True(grid.LocalScale.X > 0.99f && grid.LocalScale.Y > 0.99f, $"{method}: the slots open at scale {grid.LocalScale}");
            // The orb is the counterpart: it has grown during the last close and must be shrunk
            // away again while the slots are showing.
            Assert.True(next.LootOrb!.Node.LocalScale.X < 0.01f, $"{method}: the orb shows at scale {next.LootOrb.Node.LocalScale}");
            next.Close();
            host.StepSeconds(0.3);
        }
    }

    /// <summary>
    /// With no object on the page there is nothing to gather into the orb, so the popup is gone one
    /// step after the tap instead of after CloseWait.
    /// </summary>
    [Fact]
    public void A_page_of_only_currencies_and_boosts_closes_without_the_orb_and_runs_the_award_complete_action()
    {
        using var host = Camp();
        int completed = 0;
        int arrivals = 0;
        // The two handlers are counted apart: such a close runs the completion action once and
        // leaves the container's arrival callback alone.
        DrawnObject.AwardDistributionComplete = () => completed++;
        DrawnObject.AwardDistributionCallBack = () => arrivals++;
        var popup = Show(GeneralPopupMethod.SetTemporaryDic, [GeneralRewardPopup.CoinIcon, "SeasonPass_Hourglass_1", "SeasonBoost_Speed"], [10, 5, 5]);
        // Both boost namings show as a percentage with their kind's name, never as the raw id or "x5".
        Assert.Equal(("+5%", "+5%"), (popup.Numbers[1].Text, popup.Numbers[2].Text));
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Season/Tooltip/Speedboost"), popup.Names[2].Text);
        Assert.Equal("Icon_Bolt", GeneralRewardPopup.IconSpriteFor("SeasonBoost_Speed"));
        host.StepSeconds(GeneralRewardPopup.PageOpenWait + 0.1);
        host.TapOn(popup.OkButton!);
        host.Step();
        Assert.False(popup.IsOpen);
        Assert.Equal((1, 0), (completed, arrivals));
    }

    /// <summary>
    /// Shows a popup with method None, which fills nothing, so that a test can call a feature's own
    /// fill. The title is blanked to make it visible whether that fill writes one.
    /// </summary>
    private static GeneralRewardPopup ShowEmpty()
    {
        var popup = GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, 1)) ?? throw new InvalidOperationException("no reward popup");
        popup.Titel!.Text = "";
        return popup;
    }

    /// <summary>
    /// Each row drives one feature's fill through the same open, wait, tap and close cycle. Fills
    /// that take one slot at a time open the popup only when the last slot, total - 1, has been
    /// set.
    /// </summary>
    [Fact]
    public void Each_features_fill_names_its_slots_opens_after_its_last_slot_with_its_wait_and_closes_into_its_orb()
    {
        using var host = Camp();
        string title = GeneralRewardPopup.Translate(GeneralRewardPopup.TitleTerm);
        string coin = GeneralRewardPopup.DisplayName(GeneralRewardPopup.CoinIcon), berry = GeneralRewardPopup.DisplayName("Berry_2");
        // fill of slot i of total, total, the name slot 0 shows, whether the title shows, the wait, the orb type.
        (string Fill, Action<GeneralRewardPopup, int, int> Slot, int Total, string Name, bool Title, float Wait, int Orb)[] table =
        [
            ("seven", (p, _, _) => p.SetSevenInit("Day seven", "Berry_2", 3), 1, "Day seven", false, GeneralRewardPopup.SingleOpenWait, 2),
            ("bingo", (p, _, _) => p.SetBingoInit("Full card", "Berry_2", 1), 1, "Full card", false, GeneralRewardPopup.SingleOpenWait, 2),
            ("first", (p, i, t) => p.SetFirstInit(i, "First gift", "Berry_2", 1, t), 3, "First gift", false, GeneralRewardPopup.CommonOpenWait, 2),
            ("growth", (p, i, t) => p.SetGrowthInit(i, "Fund", i == 0 ? GeneralRewardPopup.CoinIcon : "Berry_2", 1, t), 2, coin, true, GeneralRewardPopup.CommonOpenWait, 2),
            ("small pass", (p, i, t) => p.SetSmallPassCheckInit(i, "Berry_2", 1, t), 5, berry, true, GeneralRewardPopup.CommonOpenWait, 2),
            ("check-in bag", (p, i, t) => p.SetCheckInGiftGagInit(i, "Berry_2", 1, t), 4, berry, true, GeneralRewardPopup.CommonOpenWait, 1),
            ("landmark bag", (p, i, t) => p.SetLandMarkGiftBagInit(i, "Berry_2", 1, t), 2, berry, true, GeneralRewardPopup.CommonOpenWait, 2),
            ("cumulative", (p, i, t) => p.SetCumulativeRechargeInit(i, "Berry_2", 1, t), 8, berry, false, GeneralRewardPopup.CommonOpenWait, 2),
        ];
        foreach (var (fill, slot, total, name, showsTitle, wait, orb) in table)
        {
            var popup = ShowEmpty();
            // Slots go in from 0 upwards, as the last one starts the opening animation and the
            // wait that leads to the wired close.
            for (int i = 0; i < total; i++) slot(popup, i, total);
            Assert.True(total == popup.ActiveSlots, fill);
            Assert.True(name == popup.Names[0].Text, fill + ": " + popup.Names[0].Text);
            Assert.True((showsTitle ? title : "") == popup.Titel!.Text, fill + ": title " + popup.Titel.Text);
            Assert.True(GeneralRewardPopup.rewardPopupDef[total].PlayLabel == popup.LastAnimation, fill + ": opened with " + popup.LastAnimation);
            // The wait is bracketed: 0.15 seconds before its end the button must still be dead,
            // and 0.3 seconds later, so 0.15 past the end, it must work.
            host.StepSeconds(wait - 0.15);
            Assert.False(popup.CloseWired, fill + ": the close is wired only when the opening has played");
            host.StepSeconds(0.3);
            Assert.True(popup.CloseWired, fill);
            host.TapOn(popup.OkButton!);
            Assert.True(GeneralRewardPopup.rewardPopupDef[total].StopLabel == popup.LastAnimation, fill + ": closed with " + popup.LastAnimation);
            // Orb types count from 1 while the sprite array counts from 0, so type 2 is
            // OrbSprites[1].
            Assert.True(GeneralRewardPopupTemplate.OrbSprites[orb - 1] == popup.LootOrb!.SpriteName, fill + ": orb " + popup.LootOrb.SpriteName);
            Assert.False(popup.CloseWired, fill + ": a close runs once");
            host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
            Assert.False(popup.IsOpen, fill);
        }

        // A slot outside the total, or a total over a page, shows nothing.
        var bad = ShowEmpty();
        // With a total of 3 the valid slots are 0 to 2, so 3 is just outside; the next call uses a
        // valid slot, but its total of 9 exceeds the 8 slots of a page.
        bad.SetFirstInit(3, "x", "Berry_2", 1, 3);
        bad.SetCumulativeRechargeInit(0, "Berry_2", 1, 9);
        Assert.Equal(0, bad.ActiveSlots);
        bad.Close();
        host.StepSeconds(0.3);
    }

    [Fact]
    public void The_mirror_exchange_shows_one_object_at_once_and_its_close_runs_the_machines_callback_first()
    {
        using var host = Camp();
        var calls = new List<string>();
        var popup = ShowEmpty();
        // The callback notes whether the popup is still open when it runs, which is how the order
        // of callback and close is proved.
        popup.SetVendingMachineMirrorExchangeInit("Berry_3", () => calls.Add(popup.IsOpen ? "callback, popup open" : "callback, popup gone"));
        Assert.Equal(("x1", 1), (popup.Numbers[0].Text, popup.ActiveSlots));
        Assert.True(popup.CloseWired);                 // no opening state to wait for
        // isCloseAnim is raised for this exchange only; it must be down again after the close, as
        // the last assertion checks.
        Assert.True(popup.PopupAnim!.isCloseAnim);
        host.TapOn(popup.OkButton!);
        host.StepSeconds(0.4);
        Assert.Equal(["callback, popup open"], calls);
        Assert.False(popup.IsOpen);
        Assert.False(popup.PopupAnim.isCloseAnim);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_three_choice_gift_shows_the_rebate_badge_while_a_gem_rebate_runs_and_closes_only_itself(bool rebate)
    {
        using var host = Camp();
        // Only the saved item differs between the two cases. The rebate number is set in both,
        // which shows that the badge depends on a running gem rebate and not on the number.
        if (rebate) CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_rebateType = RebateType.DiamondShop, m_ID = "kp_1", m_time = Zarvo.Framework.Core.VxDate.GetServiceUtcStamp(24) });
        CrazyKapowManager.rebateNum = 30;
        // Puts another popup beneath the gift, so that the end of the test can tell closing the
        // gift from closing the whole stack.
        PopupManager.Instance!.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Shop", "under the gift"), PopupAdditionMode.STACK);
        host.StepSeconds(0.4);
        var under = PopupManager.Instance.CurrentlyShowingPopup!;
        // As the purchase shows it: the fill runs when the popup comes up over the screen.
        var popup = GeneralRewardPopup.Show(GeneralRewardPopup.Filled(1, [GeneralRewardPopup.StoneIcon], [40],
            static (p, i, bp, n, t) => p.SetCurrencyThreeChoiseGiftInit(i, bp, n, t, 40)))!;
        // The fill runs when the popup comes up, not inside Show, so the slots can be read only
        // after stepping.
        host.Step(2);
        Assert.Same(popup, GeneralRewardPopup.Current);
        Assert.Equal(1, popup.ActiveSlots);
        Assert.True(CurrencyThreeChoiseManager.lastIsOpenRewardPopup);
        Assert.Equal(rebate, popup.RebatyIcon!.ActiveSelf);
        if (rebate) Assert.Equal("30", popup.RebatyLabel!.Text);

        host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        host.TapOn(popup.OkButton!);
        host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
        Assert.False(popup.IsOpen);
        // The flag was raised by the fill and has to fall with the close; being static, it would
        // otherwise outlive this popup.
        Assert.False(CurrencyThreeChoiseManager.lastIsOpenRewardPopup);
        Assert.Same(under, PopupManager.Instance.CurrentlyShowingPopup);     // the screen it came from stays
        Assert.True(InLevel_UIEventHandler.Current!.Obj_Bar_Physical!.Node.ActiveSelf);   // the energy bar keeps showing
        host.StepSeconds(2);
        Assert.False(popup.RebatyIcon.ActiveSelf);                           // the badge's gems have flown to the gem bar

        // Nothing truly left over: the slot is filled but the popup does not open.
        var nothing = ShowEmpty();
        // The last argument is the amount left over. With 0 the slot is filled as usual, but the
        // opening never starts, so the close is still unwired after the full wait.
        nothing.SetCurrencyThreeChoiseGiftInit(0, GeneralRewardPopup.StoneIcon, 40, 1, 0);
        host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        Assert.False(nothing.CloseWired);
        nothing.Close();
    }

    /// <summary>
    /// The three cases differ in whether a banknote goal exists and whether its fog area can be
    /// found. The goal alone decides that the banknotes are no object reward; the area decides
    /// whether anything flies.
    /// </summary>
    [Theory]
    [InlineData("no goals", 0, 1)]            // an object reward: the page closes into the orb
    [InlineData("goal without its fog", 0, 0)] // nothing flies, and it is not an object either
    [InlineData("goal with its fog", 6, 0)]   // six banknotes fly to the fog area
    public void Banknotes_on_a_page_fly_to_the_fog_area_of_the_first_banknote_goal(string goals, int flying, int orbCloses)
    {
        using var host = Camp();
        var area = new SceneNode("Fog banknotes").AddComponent<Component_FogArea>();
        if (goals != "no goals") GoalManager.SakuraGoals.Add(new Goal { FogGroup = FogGroupID.A });
        // The lookup yields the area only in the last case, and only for the goal's group, so a
        // goal whose fog is missing is simulated by a null.
        GoalManager.FogArea = g => goals == "goal with its fog" && g == FogGroupID.A ? area : null;
        Assert.Equal(goals == "goal with its fog", GeneralRewardPopup.GetGolaFogArea() is not null);
        int completed = 0;
        DrawnObject.AwardDistributionComplete = () => completed++;
        var popup = Show(GeneralPopupMethod.SetTemporaryDic, [GeneralRewardPopup.BanknoteIcon], [5]);
        host.StepSeconds(GeneralRewardPopup.PageOpenWait + 0.1);
        // The list is static and shared by other flights, so it is emptied just before the tap to
        // count only what this close sends off.
        CrazyKapowManager.MoveObjItems.Clear();
        host.TapOn(popup.OkButton!);
        Assert.Equal(flying, CrazyKapowManager.MoveObjItems.Count(n => n.Name.StartsWith(GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.BanknoteIcon), StringComparison.Ordinal)));
        // Without the orb no closing state is played, so the last animation is still the opening,
        // One.
        Assert.Equal(orbCloses == 1 ? "OneClose" : "One", popup.LastAnimation);
        host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
        Assert.False(popup.IsOpen);
        // A close without the orb runs the completion action itself, once; the close into the orb
        // has not run it here, where no container was created to arrive.
        Assert.Equal(1 - orbCloses, completed);
        // The area was made by hand, so it is removed by hand; the lookup and the goals are put
        // back by Clear.
        SceneNode.DestroyImmediate(area.Node);
    }

    [Fact]
    public void The_cumulative_recharge_shows_its_tier_through_its_own_fill_and_a_long_tier_in_pages()
    {
        using var host = Camp();
        CumulativeRechargeManager.ResetForTests();
        CumulativeRechargeManager.ShowRewardPopup([GeneralRewardPopup.PremiumIcon, "Berry_2"], [20, 1]);
        var popup = GeneralRewardPopup.Current!;
        // Method None shows that the slots came from the recharge's own fill and not from lists in
        // the popup's definition.
        Assert.Equal((2, GeneralPopupMethod.None), (popup.ActiveSlots, popup.RewardDefinition!.GeneralMethod));
        Assert.Equal("Two", popup.LastAnimation);
        host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        host.TapOn(popup.OkButton!);
        // The closing orb is type 2 as in the table of fills, hence index 1.
        Assert.Equal((GeneralRewardPopupTemplate.OrbSprites[1], "TwoClose"), (popup.LootOrb!.SpriteName, popup.LastAnimation));
        host.StepSeconds(GeneralRewardPopup.CloseWait + 0.4);
        Assert.False(popup.IsOpen);

        // Nine rewards are one more than a page holds, so they split into 8 + 1 instead of being
        // refused as the single-slot fill refuses a total of 9.
        CumulativeRechargeManager.ShowRewardPopup(Kinds(9), Ones(9));
        Assert.Equal(2, GeneralRewardPopup.Current!.PageCount);
        GeneralRewardPopup.Current.Close();
        host.StepSeconds(0.3);
    }
}
