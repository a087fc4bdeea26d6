/*
 * Runs the pass window and the popups around it in a headless camp: claims, gift offer, coupon
 * offer, next-stage panel, top prize and the how-to-earn popup. A test registers a lion pass with
 * CampWithPass, sets static manager state such as points or seen flags, opens the window with
 * OpenWindow and steps the host until popups settle. What is on top is read through TopPopup,
 * since closing one popup can bring up another. State that shapes the opening has to be set before
 * the window is shown. Reset clears the shared statics around every test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Events.Passes.SmallPass;

/// <summary>The small pass window's top prize panel and next-stage panel, in the camp.</summary>
public sealed class SmallPassWindowPanelTests : CampSessionTest
{
    public SmallPassWindowPanelTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Runs from the constructor and from Dispose, because the managers, the window's statics and
    /// the clock check outlive a single test. A new static hook that a test replaces needs a way
    /// back to its default here.
    /// </summary>
    private static void Reset()
    {
        ActivityStandIns.ResetForTests();
        SmallPassCheckManager.ResetForTests();
        SmallPassCheckManager.ResetSeamsForTests();
        Component_Vitr_SmallPassCheck.ResetForTests();
        Component_Vitr_SmallPassCheckHudButton.ClockSynced = static () => ClockTrust.IsTrusted();
    }

    /// <summary>
    /// Gives null both when there is no popup and when the current one is not visible, so a null
    /// check covers a window that has finished closing.
    /// </summary>
    private static Popup? TopPopup => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    /// <summary>The camp with the lion pass running, ending the given hours from now.</summary>
    private HeadlessHost CampWithPass(double endHours)
    {
        // endHours picks the scenario: 48 keeps the pass away from its closing phase, while 7 puts
        // it inside the last hours, where the next-stage panel is offered. The extra period ends
        // 24 hours after the pass, so 7 gives an end at 7 h and an extra end at 31 h.
        var host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        SmallPassCheckManager.FogAreaJOnBoard = () => false;
        var pass = SmallPassCreationData.SmallPassCheckData_Lion();
        var now = VxDate.ServiceUtcTime;
        pass.ID = "panels";
        pass.StartDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(-1));
        pass.EndDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(endHours));
        pass.ExtraDateTimestamp = TimeUtils.ToEpochSeconds(now.AddHours(endHours + 24));
        Assert.True(VxEventManager.OnNewEventSuccess(pass));
        return host;
    }

    /// <summary>
    /// Steps 0.6 s so that opening can finish, then insists that the pass window itself is on top.
    /// A test that expects another popup to cover it at once can't use this helper.
    /// </summary>
    private static Component_Vitr_SmallPassCheck OpenWindow(HeadlessHost host)
    {
        Component_Vitr_SmallPassCheck.Show();
        host.StepSeconds(0.6);
        return Assert.IsType<Component_Vitr_SmallPassCheck>(TopPopup);
    }

    /// <summary>
    /// Reduces rewards to text such as "Name x5", so two lists are compared by name, amount and
    /// order instead of by object. A missing reward stays null and keeps its place, which makes a
    /// gap show up as a difference.
    /// </summary>
    private static List<string?> Names(IEnumerable<VxEventReward?> rewards)
    {
        var list = new List<string?>();
        foreach (var r in rewards) list.Add(r is null ? null : r.RewardName + " x" + r.Amount);
        return list;
    }

    [Fact]
    public void The_go_button_points_at_a_living_board_object_of_the_chain_else_opens_the_book_at_the_last_kind()
    {
        using var host = CampWithPass(48);
        // Takes the first object the go button could point at: neither destroyed nor dead, not in
        // the icon state, and standing on a cell.
        DrawnObject? onBoard = null;
        foreach (var list in DrawnObject.DrawnObjectLists.Values)
            foreach (var o in list)
                if (onBoard is null && !o.IsDestroyed && !o.Dead && o.MatchState != MatchStateID.Icon && o.m_metaCell is { HasCell: true }) onBoard = o;
        Assert.NotNull(onBoard);
        // Picks a kind with no list or an empty one, so the search for a living object has to move
        // past it.
        MatchObjectDefinition? absent = null;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
            if (absent is null && (!DrawnObject.DrawnObjectLists.TryGetValue(d, out var l) || l.Count == 0)) absent = d;
        Assert.NotNull(absent);
        DrawnObject? pointed = null;
        var books = new List<MatchObjectDefinition?>();
        // Both outcomes are recorded instead of carried out, so the test can tell pointing from
        // opening the book.
        Component_Vitr_SmallPassCheck.PointAt = o => pointed = o;
        Component_Vitr_SmallPassCheck.OpenBook = books.Add;

        // Kinds unknown or not on the board are passed over, in the chain's order.
        SmallPassCheckManager.MergeList.Clear();
        // The one usable kind stands last, behind an unknown name and an absent kind. Reaching it
        // proves that neither of the two ends the search early.
        SmallPassCheckManager.MergeList.AddRange(["No_Such_Kind", absent!.BlueprintName, onBoard!.Definition!.BlueprintName]);
        OpenWindow(host).JumpToOther();
        host.StepSeconds(0.6);
        Assert.Same(onBoard, pointed);
        Assert.Empty(books);
        Assert.Null(TopPopup);

        // Nothing of the chain lives on the board: the book opens at the last kind looked at.
        pointed = null;
        SmallPassCheckManager.MergeList.Clear();
        // The unknown name comes last on purpose. It has no definition to open, so the book is
        // expected at the absent kind before it, not at null.
        SmallPassCheckManager.MergeList.AddRange([absent.BlueprintName, "No_Such_Kind"]);
        OpenWindow(host).JumpToOther();
        host.StepSeconds(0.6);
        Assert.Null(pointed);
        Assert.Equal([absent], books);
        Assert.Null(TopPopup);
    }

    [Fact]
    public void A_claims_icon_flies_into_the_HUDs_store_orb_and_the_windows_close_lists_it_in_the_reward_popup()
    {
        using var host = CampWithPass(48);
        var listed = new List<List<string>>();
        // Copies the names on arrival, so a later change to the list that was passed in can't
        // alter the record.
        SmallPassCheckManager.ShowRewardPopup = (names, _) => listed.Add(new List<string>(names));
        var window = OpenWindow(host);
        // Sets the points to exactly stage 1's threshold, which also checks that reaching the
        // number is enough.
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = SmallPassCheckManager.GetFreeRewardsByStage(1)!.Point;
        var orb = Assert.IsType<StoreOrb>(StoreOrb.Instance);
        var first = SmallPassCheckManager.GetFreeRewardsByStage(1)!;

        // The list counts from 0 and stages from 1, so entry 0 holds stage 1.
        window.SmallPassCheckList[0].GetSmallPassCheckFreeReward(1);
        Assert.Equal([1], SmallPassCheckManager.NormalClaimedList);
        Assert.Equal(first.RewardName, Assert.Single(orb.PassCheckRewards).Name);
        // Waits a little longer than the icon's flight, so the flight is over before the window
        // closes.
        host.StepSeconds(StoreOrb.IconFlyTime + 0.2);

        window.Close();
        host.StepSeconds(0.6);
        Assert.Equal([first.RewardName], Assert.Single(listed));
        // Closing hands the claimed rewards over to the popup and empties the orb, so a second
        // close would not list them again.
        Assert.Empty(orb.PassCheckRewards);
        Assert.Null(TopPopup); // the day's gift pack waits for a close without claims
    }

    [Fact]
    public void Claiming_stage_two_opens_the_gift_window_once_while_its_pack_is_not_bought()
    {
        using var host = CampWithPass(48);
        // Swallows the reward popup, which would otherwise be able to take the top place that this
        // test watches.
        SmallPassCheckManager.ShowRewardPopup = static (_, _) => { };
        var window = OpenWindow(host);
        // Stage 2's threshold makes stages 1 and 2 claimable together. Claiming them one at a time
        // then shows that the stage 2 claim, not the points, opens the gift window.
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = SmallPassCheckManager.GetFreeRewardsByStage(2)!.Point;
        window.SmallPassCheckList[0].GetSmallPassCheckFreeReward(1);
        host.StepSeconds(0.3);
        Assert.Same(window, TopPopup);                     // stage 1 alone opens nothing
        Assert.False(SmallPassCheckManager.IsShowGiftWindowOne);

        window.SmallPassCheckList[1].GetSmallPassCheckFreeReward(2);
        host.StepSeconds(0.6);
        Assert.True(SmallPassCheckManager.IsShowGiftWindowOne);
        var gift = Assert.IsType<Component_Vitr_SmallPassCheckGift>(TopPopup);
        // The pack names the plate behind its rewards; the pass's kind names the close button.
        var pack = SmallPassCheckManager.GetGiftData()!;
        Assert.Equal(pack.UINames![2], gift._rewardContentBg!.SpriteName);
        Assert.Equal(Component_Vitr_SmallPassCheckGift.CloseSpriteFor(SmallPassCheckManager.Definition!.GetEventType()) ?? "Icon_Cross", gift._closeButtonBg!.SpriteName);
        // The line above would also pass if both sides fell back to the plain cross. This one
        // proves that the pass's kind has a close sprite of its own.
        Assert.NotEqual("Icon_Cross", gift._closeButtonBg.SpriteName);
        // The buy button's light sweeps while the window is on top, goes while a reward's details show, and comes back.
        Assert.True(gift.buttonSweepLightEffect!.ActiveSelf);
        // Entries with an empty blueprint name carry no reward to describe, so the first filled
        // one is used.
        var reward = gift._smallPassCheckGiftRewards.First(i => i._blueprintName.Length > 0);
        reward.ShowInfoForBonusItem();
        host.StepSeconds(0.3);
        Assert.NotSame(gift, TopPopup);
        Assert.False(gift.buttonSweepLightEffect.ActiveSelf);
        // Closes the details popup, not the gift window, which has to return to the top with its
        // light on.
        TopPopup!.HideAsClosed();
        host.StepSeconds(0.6);
        Assert.Same(gift, TopPopup);
        Assert.True(gift.buttonSweepLightEffect.ActiveSelf);
        gift.Close();
        host.StepSeconds(0.6);

        window = OpenWindow(host);                         // seen once: opening the window again shows the window
        host.StepSeconds(0.3);
        Assert.Same(window, TopPopup);
    }

    [Fact]
    public void A_list_grant_lets_automatic_popups_run_again_and_marks_the_second_reward_done_once_its_delivery_ends()
    {
        using var host = CampWithPass(48);
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = SmallPassCheckManager.GetFreeRewardsByStage(2)!.Point;
        SmallPassCheckManager.ShowRewardPopup = static (_, _) => { };
        Globals.HasCompletePassCheckSecondReward = 0;
        // Claims the free rewards of stages 1 and 2 in one call, bypassing the window. Automatic
        // popups stay held back until the delivery reports its end.
        SmallPassCheckManager.ClaimSmallPassCheckPackRewards(SmallPassCheckManager.FreeRewardList.Where(r => r.Stage <= 2).ToList(), null);
        Assert.False(OperationalActivityPopupManager.ShouldShow);
        Assert.Equal(0, Globals.HasCompletePassCheckSecondReward);   // not before the objects have landed
        // Reports the end of the delivery by hand, so the test needs no stepping for objects to
        // land.
        DrawnObject.InvokeAwardCompleteAction();
        Assert.True(OperationalActivityPopupManager.ShouldShow);
        Assert.Equal(1, Globals.HasCompletePassCheckSecondReward);
    }

    [Fact]
    public void A_creature_sends_the_point_icon_to_the_button_only_while_it_merges()
    {
        using var host = CampWithPass(48);
        MatchObjectDefinition? kind = null;
        // Looks for the first creature kind that belongs to a chain, judged by a non-empty chain
        // ID.
        foreach (var d in MatchObjectDefinition.Definitions.Values)
            if (kind is null && d.IsAMonsterDef && !string.IsNullOrEmpty(d.ChainLocID)) kind = d;
        Assert.NotNull(kind);
        var creature = Assert.IsAssignableFrom<Monster>(DrawnObject.Create(kind!.BlueprintName));
        // Makes the creature's kind the one the event exhibits and forces the button's gate open.
        // That leaves the match state as the one condition that differs between the two calls.
        VxEventManager.newEventDefinition!.liveNewEventResponse.ExhibitionBlueprintName = kind.BlueprintName;
        SmallPassCheckManager.ButtonGate = static () => true;
        int flown = 0;
        SmallPassCheckManager.FlyPointIcon = _ => flown++;
        // The creature's own state is kept and put back, so the camp is not shut down with a
        // creature left in a forced merge.
        var kept = creature.MatchState;
        creature.SetMatchState(MatchStateID.Idle);
        SmallPassCheckManager.SetMergeStateUE(creature);
        Assert.Equal(0, flown);                              // at work: no icon
        creature.SetMatchState(MatchStateID.Matching);
        SmallPassCheckManager.SetMergeStateUE(creature);
        Assert.Equal(1, flown);                              // merging: the icon flies
        creature.SetMatchState(kept);
    }

    [Fact]
    public void The_gift_arrow_shows_two_seconds_over_the_gift_entry_then_rests_five_minutes()
    {
        using var host = CampWithPass(48);
        var window = OpenWindow(host);
        Assert.True(window.giftSceneNode!.ActiveSelf);
        Assert.True(window.GiftArrow!.ActiveSelf);
        // Steps just past the show time. The flag checked below, not the node alone, has to drop,
        // because the next opening creates its arrow state from it.
        host.StepSeconds(Component_Vitr_SmallPassCheck.GiftArrowShowSeconds + 0.2);
        Assert.False(window.GiftArrow.ActiveSelf);
        Assert.False(SmallPassCheckManager.IsShowPackArrow);
        window.Close();
        host.StepSeconds(0.6);
        // Little more than a second of stepped time has passed since the arrow went, far short of
        // its rest.
        window = OpenWindow(host);
        Assert.False(window.GiftArrow!.ActiveSelf);          // within the five minutes it stays away
    }

    [Theory]
    [InlineData(true, false)]   // the pass's first showing
    [InlineData(false, true)]   // the first stage waits to be claimed, the first time
    public void The_list_sweeps_from_the_last_stage_to_the_first_at_its_first_showings(bool first, bool firstReward)
    {
        using var host = CampWithPass(48);
        // Sets the showing state in both cases, so the second row can't sweep merely because the
        // pass is new.
        if (first) SmallPassCheckManager.IsShowSmallPassCheckFirst = SPCShowFirstState.Show;
        else SmallPassCheckManager.IsShowSmallPassCheckFirst = SPCShowFirstState.Seen;
        if (firstReward) SmallPassCheckManager.IsFirstRewardCanClaim = 1;
        // Shows the window directly and takes two steps, because OpenWindow's 0.6 s would let the
        // sweep move before its starting position is read.
        Component_Vitr_SmallPassCheck.Show();
        host.Step(2);
        var window = Assert.IsType<Component_Vitr_SmallPassCheck>(TopPopup);
        var view = window._scrollView!;
        float atEnd = view.Node.LocalPosition.X;
        host.StepSeconds(Component_Vitr_SmallPassCheck.SweepSeconds + 0.3);
        float atStart = view.Node.LocalPosition.X;
        // Scrolling to later stages moves the content left, so the end has the smaller X. The
        // sweep back must raise X by more than one cell, which rules out a small settling
        // movement.
        Assert.True(atStart - atEnd > Component_Vitr_SmallPassCheck.CellWidth, $"swept from {atEnd} to {atStart}");
        Assert.Equal(SPCShowFirstState.Seen, SmallPassCheckManager.IsShowSmallPassCheckFirst);
        if (firstReward) Assert.Equal(1, SmallPassCheckManager.isFirstStrongPopup);

        window.Close();
        host.StepSeconds(0.6);
        Component_Vitr_SmallPassCheck.Show();
        host.Step(2);
        // Two steps after reopening, the list already stands where the sweep ended, within one
        // unit. A second sweep would still be near the far end at this point.
        Assert.Equal(atStart, view.Node.LocalPosition.X, 1f); // later openings start on the stage to claim
    }

    [Fact]
    public void The_top_prize_button_shows_the_last_gold_reward_and_a_second_press_closes_it()
    {
        using var host = CampWithPass(48);
        var window = OpenWindow(host);
        Assert.False(window.TipsPopUp!.ActiveSelf);

        window.OpenOrCloseTipsPopUp();
        host.Step();
        Assert.True(window.TipsPopUp.ActiveSelf);
        // The last gold entry is the top prize, and the stage check confirms that the list ends at
        // stage 10. The panel must show that same object, not a copy.
        var top = SmallPassCheckManager.PayRewardList[^1];
        Assert.Equal(10, top.Stage);
        Assert.Same(top, window.RewardIcon!.RewardDatas);
        Assert.Equal("x" + top.Amount, window.RewardIcon.Amount!.Text);
        Assert.False(window.RewardIcon.ClaimButton!.Node.ActiveSelf); // shown, never claimed from here
        Assert.Empty(SmallPassCheckManager.HighLevelClaimedList);

        window.OpenOrCloseTipsPopUp();
        Assert.False(window.TipsPopUp.ActiveSelf);
        // Opens the panel again so that the separate close method is tried on an open panel, not
        // on one the toggle has already shut.
        window.OpenOrCloseTipsPopUp();
        window.CloseTipsPopUp();
        Assert.False(window.TipsPopUp.ActiveSelf);
    }

    [Fact]
    public void A_pass_without_gold_rewards_has_no_top_prize_to_show()
    {
        using var host = CampWithPass(48);
        var window = OpenWindow(host);
        // Emptied after the window has opened, so the press itself has to cope with a missing
        // prize.
        SmallPassCheckManager.PayRewardList.Clear();
        Assert.Null(SmallPassCheckManager.GetTipsRewardIcon());
        window.OpenOrCloseTipsPopUp();
        Assert.False(window.TipsPopUp!.ActiveSelf);
    }

    [Fact]
    public void In_the_last_hours_the_button_opens_the_window_on_the_next_stage_whose_closing_marks_it_seen_and_offers_the_gift()
    {
        using var host = CampWithPass(7);
        // Nothing here calls Show: the HUD button opens the window by itself once the host has run
        // for a while.
        host.StepSeconds(1.5);
        var window = Assert.IsType<Component_Vitr_SmallPassCheck>(TopPopup);
        Assert.Equal(SPCEndSoonState.CanSee, SmallPassCheckManager.IsSmallPassCheckEndSoon);
        Assert.True(window.NextStageRewardPopUp!.ActiveSelf);
        Assert.True(window._nextStageButton!.ActiveSelf);
        // Stage 1's free reward only: the gold one waits for the coupon.
        var expected = SmallPassCheckManager.GetNextStageRewards();
        Assert.Single(expected);
        Assert.False(expected[0].IsHighLevel);
        Assert.Equal(Names(expected), Names(window.SmallPassCheckSurplusRewardList.ConvertAll(i => i.RewardDatas)));
        Assert.Equal(Billing.LocalizedPrice(SmallPassCheckManager.Definition!.RemainderRewardsGamixID), window.BuyNextStageCostLabel!.Text);

        // Closing this panel does more than hide it: it clears the listed items, moves the state
        // from CanSee to Seen and brings up the second gift offer.
        window.CloseNextStageRewardPopUp();
        host.StepSeconds(0.6);
        Assert.False(window.NextStageRewardPopUp.ActiveSelf);
        Assert.Empty(window.SmallPassCheckSurplusRewardList);
        Assert.Equal(SPCEndSoonState.Seen, SmallPassCheckManager.IsSmallPassCheckEndSoon);
        Assert.True(SmallPassCheckManager.IsShowGiftWindowSecond);
        var gift = Assert.IsType<Component_Vitr_SmallPassCheckGift>(TopPopup);
        // Each reward with a text offers its tips: a creature's power and work, any other object's short description.
        var items = new List<SmallPassCheckGiftRewardItem>();
        gift.Node.GetComponentsInChildren(items);
        Assert.NotEmpty(items);
        foreach (var item in items.Where(i => i._blueprintName.Length > 0))
        {
            // The tips button must be visible exactly when there is text. For a creature the text
            // ends in a colon and its work capacity, so a capacity of 3 gives an ending of ":3".
            string tips = SmallPassCheckGiftRewardItem.TipsFor(item._blueprintName);
            Assert.Equal(tips, item._tipsLabel!.Text);
            Assert.Equal(tips.Length > 0, item._tipsButton!.Node.ActiveSelf);
            if (MatchObjectDefinition.Definitions[item._blueprintName] is MonsterDefinition m)
                Assert.EndsWith(":" + m.WorkCapacity, tips);
            Assert.False(item.Tips!.ActiveSelf);
            if (tips.Length > 0) { item.ToggleTips(); Assert.True(item.Tips.ActiveSelf); item.ToggleTips(); Assert.False(item.Tips.ActiveSelf); }
        }
        Assert.Equal("", SmallPassCheckGiftRewardItem.TipsFor("No_Such_Object"));

        // Seen: a later showing opens on the stages; the button still shows the panel, now with the coupon's gold reward.
        TopPopup!.HideAsClosed();
        host.StepSeconds(0.6);
        // Buying the coupon adds stage 1's gold reward to its free one, which takes the list from
        // one entry to two.
        SmallPassCheckManager.IsBuyGoldCoupon = true;
        window = OpenWindow(host);
        Assert.False(window.NextStageRewardPopUp!.ActiveSelf);
        // The state is already Seen, so the panel stays shut on opening and has to be asked for by
        // the button's handler.
        window.ActivityWillEnd();
        Assert.True(window.NextStageRewardPopUp.ActiveSelf);
        Assert.Equal(2, window.SmallPassCheckSurplusRewardList.Count);
        Assert.Contains(window.SmallPassCheckSurplusRewardList, i => i.RewardDatas!.IsHighLevel);
    }

    [Fact]
    public void Closing_the_window_over_the_next_stage_panel_counts_it_seen()
    {
        using var host = CampWithPass(7);
        // Set by hand before the window opens, so the panel appears without waiting for the HUD
        // button to start it.
        SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.CanSee;
        var window = OpenWindow(host);
        Assert.True(window.NextStageRewardPopUp!.ActiveSelf);
        window.Close();
        host.StepSeconds(0.6);
        Assert.Equal(SPCEndSoonState.Seen, SmallPassCheckManager.IsSmallPassCheckEndSoon);
        Assert.Empty(window.SmallPassCheckSurplusRewardList);
    }

    [Theory]
    [InlineData(48, 0)]     // far from the end
    [InlineData(7, 2000)]   // every stage reached: no next stage
    public void Without_a_next_stage_to_show_the_button_hides_and_the_panel_stays_shut(double endHours, int points)
    {
        using var host = CampWithPass(endHours);
        // 2000 points reach every stage, so the second row has no next stage although its pass
        // ends in 7 hours. The first row has stages left but too much time.
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = points;
        SmallPassCheckManager.IsSmallPassCheckEndSoon = SPCEndSoonState.Seen;
        SmallPassCheckManager.IsShowBuyGoldCoupon = 2;
        var window = OpenWindow(host);
        Assert.False(window._nextStageButton!.ActiveSelf);
        // Calls the handler directly although its button is hidden, which shows that the handler
        // checks the conditions for itself.
        window.ActivityWillEnd();
        Assert.False(window.NextStageRewardPopUp!.ActiveSelf);
    }

    [Fact]
    public void The_coupon_offer_lists_the_reached_gold_rewards_it_opens_at_once_and_declining_clears_them()
    {
        using var host = CampWithPass(48);
        VxEventManager.GetEventSaveData(VxEventManager.newEventDefinition!)!.m_eventProgress = 2000;
        // Ten gold stages are reached and stage 3 is already claimed, so 10 - 1 = 9 rewards remain
        // to be offered.
        SmallPassCheckManager.HighLevelClaimedList.Add(3); // claimed ones are not offered again
        SmallPassCheckManager.IsShowBuyGoldCoupon = 0;
        var window = OpenWindow(host);
        Assert.True(window._panel!.ActiveSelf);
        var expected = SmallPassCheckManager.GetNowRewardList();
        Assert.Equal(9, expected.Count);
        Assert.DoesNotContain(expected, r => r.Stage == 3);
        Assert.Equal(Names(expected), Names(window.SmallPassCheckGetNowRewardList.ConvertAll(i => i.RewardDatas)));
        // The entries are a preview of what the coupon would unlock, so their claim buttons stay
        // hidden.
        Assert.All(window.SmallPassCheckGetNowRewardList, i => Assert.False(i.ClaimButton!.Node.ActiveSelf));

        window._panelNo!.OnClick.Invoke(); // decline: the reached free rewards are claimed
        host.StepSeconds(0.6);
        Assert.Empty(window.SmallPassCheckGetNowRewardList);
        // All ten free stages end up claimed by the decline, although no stage was pressed.
        Assert.Equal(10, SmallPassCheckManager.NormalClaimedList.Count);
    }

    [Fact]
    public void How_to_earn_shows_the_events_repair_item_and_top_prize_and_its_close_brings_the_window_back()
    {
        using var host = CampWithPass(48);
        var window = OpenWindow(host);
        // The button is found by its node name and pressed through its click event, so renaming
        // the node breaks this test.
        window.Node.FindDeep("RepairButton")!.GetComponent<UiButton>()!.OnClick.Invoke();
        host.StepSeconds(0.6);
        var popup = Assert.IsType<PassCheckRepairItemPopup>(TopPopup);
        var ev = VxEventManager.newEventDefinition!;
        Assert.Equal(MatchObjectDefinition.Definitions[ev.RepairItem!].Name, popup._rewardIconNameLabel!.Text);
        Assert.Equal(MatchObjectDefinition.Definitions[SmallPassCheckManager.GetTipsRewardIcon()!.RewardName].Name, popup._lastPointRewardIconNameLabel!.Text);
        Assert.Equal(ev.RepairItem, popup._rewardIcon!.DrawnObj?.Definition?.BlueprintName);
        // Two event types have a description to compare. For any other type expected is null and
        // the text check is skipped.
        string? expected = ev.GetEventType() switch
        {
            VxEventType.Grinding => ScriptLocalization.GetOrTerm("Misc/LandMark_Tips_Body_Gather"),
            VxEventType.Merge5 => ScriptLocalization.GetOrTerm("Misc/LandMark_Tips_Body_Merge"),
            _ => null,
        };
        if (expected is not null) Assert.Equal(expected, popup._describeLabel!.Text);
        popup.Close();
        host.StepSeconds(0.6);
        Assert.IsType<Component_Vitr_SmallPassCheck>(TopPopup);
    }
}
