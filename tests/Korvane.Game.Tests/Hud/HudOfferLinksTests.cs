/*
 * Drives the HUD of a headless camp and checks which buttons, pips, queued actions and popups it
 * yields for given offers, claimable rewards, notices, flags and clock states. Tests that need a
 * HUD begin with Camp, then set static managers, call HUD methods and read back nodes, lists, the
 * popup manager or a call log. Much of that state is static and outlives a test, so Reset runs
 * both before and after each one, and some tests restore further statics in a finally block. Tests
 * that open popups step the host before they read GetPopup, because the frames have to run first.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.Goals;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The HUD's offer buttons and special list, the activity pips, the welfare rule, the banknote popup and the small offer popups.</summary>
public sealed class HudOfferLinksTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs ahead of each one and clears what a
    /// test of another class may have left in the same statics.
    /// </summary>
    public HudOfferLinksTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Static state lives as long as the process, unlike the instance, so it is put back by hand. A
    /// new test that writes another static must either add it here or restore it itself in a
    /// finally block.
    /// </summary>
    private static void Reset()
    {
        ActivityStandIns.ResetForTests();
        Game.ConfigData = null;
        ClockTrust.ResetForTests();
        GoalManager.SakuraGoals.Clear();
        TomeTip.TipsShownBefore.Clear();
        Network.SimulatedReachability = null;
    }

    /// <summary>
    /// The caller owns the returned host and disposes it with using. A camp without a HUD throws
    /// here, so a test fails at its cause and not later on a null reference.
    /// </summary>
    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        // A guide step can hold HUD behaviour back: with Step15 set, the live-ops test below sees
        // no main popup at all. Clearing it before the one step lets the HUD act freely.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        return host;
    }

    /// <summary>
    /// The defaults describe an offer that may enter the special list: chosen and repeatable.
    /// Without a bundle argument the bundle follows the id, as in "bundle_b" for "b", so two
    /// different ids match by bundle only when a test asks for it.
    /// </summary>
    private static KZCRMOffer Offer(string id, double seconds, bool special = true, bool oneTime = false, string? bundle = null) =>
        new() { Id = id, BundleId = bundle ?? "bundle_" + id, RemainingTime = seconds, GodChoose = special, IsOneTime = oneTime };

    /// <summary>
    /// Joining in list order lets one string comparison check membership, order and duplicates
    /// together; an empty list gives an empty string.
    /// </summary>
    private static string Ids(IEnumerable<KZCRMOffer> offers) => string.Join(",", offers.Select(o => o.Id));

    // ------------------------------------------------------------------ special offers

    [Fact]
    public void The_special_offer_list_takes_repeatable_chosen_offers_once_each_and_puts_the_longest_first()
    {
        using var host = Camp(out var hud);
        // Each case: offers shown in this order (id:seconds, ! = one-time, ~ = not chosen for the special button) -> the list.
        (string Shown, string Expected)[] cases =
        [
            ("a:10", "a"),
            ("a:10,b:20", "b,a"),
            ("a:10,a:30", "a"),                       // the same id is never added twice (the first stays)
            ("a:10,b:50!,c:5~", "a"),                 // one-time and unchosen offers never enter
            ("a:7,b:7,c:7,d:9", "d,a,b,c"),           // equal times keep the order they came in
            ("", ""),
        ];
        foreach (var (shown, expected) in cases)
        {
            // All cases share one HUD, so both the list and the special button are emptied first;
            // otherwise the offers of one case would still be there in the next.
            hud.crmofferitems.Clear();
            hud.HideCRMSpecialOfferButton();
            // Dropping empty entries makes the last case show no offer. Without it the split would
            // yield one empty part, and reading its seconds from bits[1] would fail.
            foreach (var part in shown.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                // The marker is trimmed before splitting, so "b:50!" gives "b" and "50", while the
                // next line reads the marker from the untouched part. Invariant culture keeps the
                // number parsing the same on each machine.
                var bits = part.TrimEnd('!', '~').Split(':');
                hud.ShowCRMOfferButton(Offer(bits[0], double.Parse(bits[1], System.Globalization.CultureInfo.InvariantCulture), special: !part.EndsWith('~'), oneTime: part.EndsWith('!')));
            }
            Assert.Equal(expected, Ids(hud.crmofferitems));
            // The button is visible exactly when the list has an entry, and it then carries the
            // first one: "a:7,b:7,c:7,d:9" puts d on it.
            Assert.Equal(expected.Length > 0, hud.crmSpecialOfferButton!.Node.ActiveSelf);
            if (expected.Length > 0) Assert.Equal(expected.Split(',')[0], hud.crmSpecialOfferButton.m_offer!.Id);
            // The grid must be enabled in the empty case too, where only the hide call has run.
            Assert.True(hud.uiGrid!.Enabled);
        }
    }

    [Fact]
    public void The_special_offer_order_is_a_consistent_comparison_that_a_framework_sort_agrees_with()
    {
        // Many equal times: a comparison that never answered "equal" made the framework's sort throw or scramble.
        var offers = Enumerable.Range(0, 60).Select(i => Offer("o" + i, i % 3 == 0 ? 5 : i % 3 == 1 ? 5 : 9)).ToList();
        // List.Sort is not stable, so each offer is paired with its starting index. The comparison
        // uses that index to break ties, which makes the framework's result comparable with
        // SortSpecialOffers.
        var byFramework = offers.Select((o, i) => (o, i)).ToList();
        byFramework.Sort((x, y) => InLevel_UIEventHandler.CompareSpecialOffers(x.o, x.i, y.o, y.i));
        InLevel_UIEventHandler.SortSpecialOffers(offers);
        Assert.Equal(Ids(byFramework.Select(p => p.o)), Ids(offers));
        // Of the 60 offers, the 20 with i % 3 == 2 have 9 seconds and come first as o2, o5 up to
        // o59. The 40 others all have 5 seconds and must follow in their starting order: o0, o1,
        // o3, o4 and so on.
        Assert.Equal(Enumerable.Range(0, 60).Where(i => i % 3 == 2).Select(i => "o" + i), offers.Take(20).Select(o => o.Id));
        Assert.Equal(Enumerable.Range(0, 60).Where(i => i % 3 != 2).Select(i => "o" + i), offers.Skip(20).Select(o => o.Id));
        var a = Offer("a", 5);
        // The three answers a sort relies on: zero for an offer against itself, a negative value
        // for the earlier index at equal times, and the opposite sign when the arguments are
        // swapped.
        Assert.Equal(0, InLevel_UIEventHandler.CompareSpecialOffers(a, 3, a, 3));
        Assert.True(InLevel_UIEventHandler.CompareSpecialOffers(a, 1, Offer("b", 5), 2) < 0);
        Assert.True(InLevel_UIEventHandler.CompareSpecialOffers(Offer("b", 5), 2, a, 1) > 0);
    }

    /// <summary>
    /// NaN compares false with any number, itself included, so it has no place in an order by
    /// remaining time. The two infinities are held to the same rule.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void An_offer_without_a_usable_remaining_time_is_reported_once_and_shown_on_neither_button(double seconds)
    {
        using var host = Camp(out var hud);
        var good = Offer("good", 60);
        // The good offer is listed with the service and shown first, so both buttons already hold
        // something that a broken offer could wrongly displace.
        CrmOffers.Offers.Add(good);
        hud.ShowCRMOfferButton(good);
        var bad = Offer("broken", seconds);
        hud.ShowCRMOfferButton(bad);
        hud.ShowCRMOfferButton(bad);
        // This is a new object with the same id. Assert.Single then shows that the report is held
        // back by what the offers have in common, not by object identity.
        hud.ShowCRMOfferButton(Offer("broken", seconds));
        Assert.Single(ErrorReporting.Recent, r => r.Message.Contains("'broken'"));
        Assert.Equal("good", Ids(hud.crmofferitems));
        Assert.Same(good, hud.crmOfferButton!.m_offer);
        // Stepping further before this check also catches a broken offer that would reach the
        // special button only in a later frame.
        host.Step(3);
        Assert.Same(good, hud.crmSpecialOfferButton!.m_offer);
    }

    [Fact]
    public void Hidden_offers_leave_the_list_the_offer_button_takes_a_new_offer_only_when_its_own_is_gone_and_bundles_are_matched()
    {
        using var host = Camp(out var hud);
        var a = Offer("a", 30, bundle: "gems");
        var b = Offer("b", 20);
        // Both offers are listed with the service because the offer button keeps its offer only
        // while that offer is still active there.
        CrmOffers.Offers.AddRange([a, b]);
        hud.ShowCRMOfferButton(a);
        hud.ShowCRMOfferButton(b);
        Assert.Same(a, hud.crmOfferButton!.m_offer);          // shown and still active: kept
        // The probe "x" is not in the list itself; it matches because it shares the bundle "gems"
        // with a. "coins" belongs to neither a nor b, so it finds nothing.
        Assert.True(hud.IsContainsItem(Offer("x", 1, bundle: "gems")));
        Assert.False(hud.IsContainsItem(Offer("x", 1, bundle: "coins")));

        // Ending an offer takes two steps: it leaves the service's list, then OnRefreshButtonList
        // removes it from the HUD's. The same ShowCRMOfferButton(b) call that left a in place
        // earlier now puts b on the button.
        CrmOffers.Offers.Remove(a);
        hud.OnRefreshButtonList(a);
        Assert.Equal("b", Ids(hud.crmofferitems));
        hud.ShowCRMOfferButton(b);
        Assert.Same(b, hud.crmOfferButton.m_offer);            // its offer ended: the button takes the next

        hud.HideCRMSpecialOfferButton();                        // hiding drops its own offer
        Assert.Empty(hud.crmofferitems);
        Assert.False(hud.crmSpecialOfferButton!.Node.ActiveSelf);
        hud.HideCRMOfferButton();
        Assert.False(hud.crmOfferButton.Node.ActiveSelf);

        // The offer refresh puts the first repeatable offer of the service on the button.
        CrmOffers.Offers.Clear();
        // The order of the entries matters: the first is one-time and the second has no usable
        // time, so the pick must pass over both and settle on "again".
        CrmOffers.Offers.AddRange([Offer("once", 10, oneTime: true), Offer("garbled", double.NaN), Offer("again", 10)]);
        hud.OnRefreshOffer();
        Assert.Equal("again", hud.crmOfferButton.m_offer!.Id);

        hud.OnRequestCampEntryOffer();
        Assert.Contains("RequestCampEntryOffer", VxCRMOfferHelper.Log.Calls);
    }

    // ------------------------------------------------------------------ pips

    [Fact]
    public void Pass_and_first_purchase_pips_follow_their_claimable_counts_and_the_arrow_shows_only_when_asked()
    {
        using var host = Camp(out var hud);
        (int Count, bool WantsArrow, bool Pip, bool Arrow)[] cases = [(0, false, false, false), (3, false, true, false), (3, true, true, true), (0, true, false, false)];
        foreach (var (count, wantsArrow, pip, arrow) in cases)
        {
            // The arrow is hidden before each case. The last one, (0, true), follows a case that
            // raised it, and so checks that a zero count does not raise the arrow, not that a
            // refresh takes it down.
            hud.SmallPassIconEntry!.SetShowArrow(false);
            // One count feeds three separate sources, so a single pass of the loop checks the
            // small pass, big pass and first purchase pips alike. The arrow is read only on the
            // small pass entry.
            Component_Vitr_SmallPassCheck.ReceiveCount = Component_Vitr_BigPassCheck.ReceiveCount = count;
            Component_Vitr_SmallPassCheck.IsShowArrow = Component_Vitr_BigPassCheck.IsShowArrow = wantsArrow;
            Component_Vitr_FirstCharge.CanReceiveCount = count;
            hud.RefreshSmallPassPip();
            hud.RefreshBigPassPip();
            hud.RefreshFirstChargePip();
            foreach (var entry in new[] { hud.SmallPassIconEntry, hud.BigPassIconEntry!, hud.FirstChargeIconEntry! })
                Assert.Equal(pip, entry.PipShown);
            Assert.Equal(arrow, hud.SmallPassIconEntry.ShowArrow!.ActiveSelf);
            Assert.Equal(count, hud.SmallPassIconEntry.currentNumber);
            // The label is compared only while the pip shows, and 3 is the one nonzero count among
            // the cases.
            if (pip) Assert.Equal("3", hud.SmallPassIconEntry.PipCountLabel!.Text);
        }

        // The small pass button follows its manager once a second; the pass popups are asked for only at home.
        Assert.False(hud.SmallPassButton!.ActiveSelf);
        SmallPassCheckManager.ButtonGate = () => true;
        // With a check once a second, 1.2 seconds is long enough to include at least one, wherever
        // in its cycle the HUD happens to be.
        host.StepSeconds(1.2);
        Assert.True(hud.SmallPassButton.ActiveSelf);
        SmallPassCheckManager.ButtonGate = () => false;
        host.StepSeconds(1.2);
        Assert.False(hud.SmallPassButton.ActiveSelf);
        hud.TryShowSmallPassCheckPopup();
        hud.TryShowBigPassCheckPopup();
        // The two calls above run with no level set, which counts as home. This third call runs in
        // another level and must leave no log entry, so the final list holds exactly two names.
        Game.CurrentLevel = new Level("Level_Away");
        try { hud.TryShowBigPassCheckPopup(); }
        finally { Game.CurrentLevel = null; }
        Assert.Equal(["ShowSmallPassCheckPopup", "ShowBigPassCheckPopup"], OperationalActivityPopupManager.Log.Calls.Where(c => c.Contains("Pass")));
    }

    /// <summary>
    /// Each row sets one source of welfare activity, one state of the notices and the button's
    /// earlier visibility. The rows that start hidden with one notice prove little about holding,
    /// since the notice alone would show the button; the "nextday" row without a configuration
    /// proves that an open activity outweighs it.
    /// </summary>
    [Theory]
    // open condition, notices (null config / no list / empty / one), shown before -> pip, shown after
    [InlineData("", "none", true, false, false)]          // nothing open, no configuration: hidden
    [InlineData("", "nolist", true, false, true)]         // a configuration without notices leaves it
    [InlineData("", "nolist", false, false, false)]
    [InlineData("", "empty", true, false, false)]
    [InlineData("", "one", false, false, true)]
    [InlineData("nextday", "one", false, false, true)]    // anything open holds the button shown, whatever the notices say
    [InlineData("sevenday", "one", false, false, true)]
    [InlineData("month", "one", false, false, true)]
    [InlineData("growth", "one", false, false, true)]
    [InlineData("guide", "one", false, false, true)]
    [InlineData("nextday", "none", true, false, true)]
    [InlineData("claim-today", "one", false, true, true)] // something to claim lights the pip; seven days unclaimed is not open
    [InlineData("growth-claim", "one", false, true, true)]
    [InlineData("task-pip", "one", false, true, true)]
    [InlineData("month-claim", "one", false, true, true)] // today's month reward waits: a pip, and the month icon holds the button
    public void The_welfare_button_shows_its_pip_for_anything_to_claim_and_follows_the_notices_only_when_nothing_holds_it(
        string open, string notices, bool shownBefore, bool pip, bool shownAfter)
    {
        using var host = Camp(out var hud);
        // The seven days signed in (the month calendar not yet: they were finished today) and no next-day reward.
        SevenDaySignInView._currentDay = 8;
        // A seven-day claim stamped with the current service time keeps the month calendar shut.
        // The "month" and "month-claim" cases set the stamp to 0 to open it.
        SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = Zarvo.Framework.Core.VxDate.ServiceUtcStamp;
        // These LevelData values are static and Reset does not name them, so they are saved here
        // and written back in the finally block, even when an assertion fails.
        var (reward1, reward1Count, target, reward2, reward2Count) = (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward1Count,
            LevelData.k_nextTargetCount, LevelData.k_nextDayLoginReward2, LevelData.k_nextDayLoginReward2Count);
        LevelData.k_nextDayLoginReward1 = "";
        try
        {
        // An open value that matches no case leaves the baseline set above, with nothing open and
        // nothing to claim.
        switch (open)
        {
            case "nextday":
                (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward1Count, LevelData.k_nextTargetCount) = ("Gem_1", 1, 5);
                (LevelData.k_nextDayLoginReward2, LevelData.k_nextDayLoginReward2Count) = ("Gem_1", 1);
                break;
            // Day 3 is already claimed, so the seven days are open without anything to collect and
            // no pip is due. The "claim-today" case has day 5 unclaimed, which lights it.
            case "sevenday": SevenDaySignInView._currentDay = 3; SevenDaySignInView._isClaimed = true; break;
            case "month": SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = 0; break;
            case "growth": GrowthRewardManager.LoadSheet([["1", "100", "ResourceIcon_Coin", "10", "ResourceIcon_Premium", "5", "ResourceIcon_Stone", "5"]], out _); break;
            case "guide": GuideManager.Instance.currentStep = (GuideStep)21; break;
            case "claim-today": SevenDaySignInView._currentDay = 5; SevenDaySignInView._isClaimed = false; break;
            case "growth-claim": Component_Vitr_GrowthReward.ReceiveCount = 2; break;
            case "task-pip":
                // The tasks are set before the debug call that finishes them; the finished task is
                // then a reward to claim and lights the pip.
                SevenDayTaskManager.SetTasks([new SevenDayTask("t", GameActionTypeID.MatchAny, "", CategoryID.NONE, 1, "Coin_1", 1, "", 1, 10)]);
                SevenDayTaskManager.OnSetDebugFinishAllTask();
                break;
            case "month-claim": MonthDaySignInView.TodayLoginWithoutClaimed = true; SevenDaySignInView.PlayerLastClaimSevenDayRewardTime = 0; break;
        }
        // With nothing open, the four configurations give three outcomes: null and an empty list
        // hide the button, one notice shows it, and a configuration without a list leaves it as it
        // was.
        Game.ConfigData = notices switch
        {
            "none" => null,
            "nolist" => new CustomConfigData(),
            "empty" => new CustomConfigData { Notices = new() },
            _ => new CustomConfigData { Notices = [new NoticeCustom()] },
        };
        // The earlier visibility is set explicitly because the "nolist" rows depend on it: shown
        // stays shown, and hidden stays hidden.
        hud.welFlakeButton!.SetActive(shownBefore);
        hud.WelflakeIconGreenPip();
        Assert.Equal(pip, hud.WelFlakeIconEntry!.PipShown);
        Assert.Equal(shownAfter, hud.welFlakeButton.ActiveSelf);

        // The welfare screen's callback runs after the pip refresh, with its tab.
        var tabs = new List<ActivityType>();
        // The callback is registered first and then triggered through the HUD; comparing the whole
        // list shows that it ran exactly once and received the tab.
        hud.GetWelFlakeCallBack(tabs.Add);
        hud.Event_WelFlakeCallBack(ActivityType.MonthDay);
        Assert.Equal([ActivityType.MonthDay], tabs);
        }
        finally
        {
            (LevelData.k_nextDayLoginReward1, LevelData.k_nextDayLoginReward1Count, LevelData.k_nextTargetCount) = (reward1, reward1Count, target);
            (LevelData.k_nextDayLoginReward2, LevelData.k_nextDayLoginReward2Count) = (reward2, reward2Count);
        }
    }

    // ------------------------------------------------------------------ popups

    [Fact]
    public void The_banknote_popup_is_queued_at_every_home_set_up_while_the_flag_is_one_and_an_event_area_only_raises_it_from_zero()
    {
        using var host = Camp(out var hud);
        // area, flag before -> flag after, popup queued
        (bool Event, int Before, int After, bool Queued)[] cases =
        [
            (true, 0, 1, false), (true, 1, 1, false), (true, -1, -1, false),
            (false, 0, 0, false), (false, 1, 1, true), (false, -1, -1, false),
        ];
        foreach (var (inEvent, before, after, queued) in cases)
        {
            // ActionList and ActionArgsList are kept in step, entry by entry, so they are always
            // cleared together here.
            hud.ActionList.Clear();
            hud.ActionArgsList.Clear();
            InLevel_UIEventHandler.HasShownBanknotePopup = before;
            // The two arguments are opposites: event area or home. From 0, an event area raises
            // the flag to 1 without queuing; at home a 1 stays 1 and queues one popup; -1 is left
            // alone by both.
            hud.BanknoteFlagAtLevelReady(inEvent, !inEvent);
            Assert.Equal(after, InLevel_UIEventHandler.HasShownBanknotePopup);
            Assert.Equal(queued ? 1 : 0, hud.ActionList.Count);
        }

        // Twice at home: queued each time until the flag is cleared.
        hud.ActionList.Clear();
        hud.ActionArgsList.Clear();
        InLevel_UIEventHandler.HasShownBanknotePopup = 1;
        hud.BanknoteFlagAtLevelReady(false, true);
        hud.BanknoteFlagAtLevelReady(false, true);
        Assert.Equal(2, hud.ActionList.Count);
        // The flag is also stored in the preferences. The fallback of 0 makes a missing key fail
        // this check.
        Assert.Equal(1, Preferences.GetInt(InLevel_UIEventHandler.BanknotePopupKey, 0));

        // Run, it opens the banknote popup that outside taps do not close.
        hud.ActionList.RemoveAt(1);
        // Both lists drop the same index, which leaves a single queued action with its own
        // arguments, so one popup opens and not two.
        hud.ActionArgsList.RemoveAt(1);
        host.StepUntil(() => PopupManager.Instance!.GetPopup() is not null, 120, "the banknote popup");
        var shown = PopupManager.Instance!.GetPopup()!.PopupDefinition;
        Assert.Equal("ModalBanknote", shown.BlueprintName);
        Assert.False(shown.ReactExternalTap);

        // The camp's zone-reset dialog clears the flag: no later home set-up queues the popup.
        PopupManager.Instance.HideAllPopups();
        // The hidden popup is given 30 steps to go before the dialog is shown, so the two do not
        // overlap.
        host.Step(30);
        PopupManager.Instance.ShowPopup(new PopupDefinition(Component_Vitr_ModalResetZone.Template), PopupAdditionMode.STACK);
        host.Step(2);
        // Merely showing the dialog sets the flag to -1; no button of it is pressed. From there
        // the home call below queues nothing.
        Assert.Equal(-1, InLevel_UIEventHandler.HasShownBanknotePopup);
        hud.ActionList.Clear();
        hud.ActionArgsList.Clear();
        hud.BanknoteFlagAtLevelReady(false, true);
        Assert.Empty(hud.ActionList);
    }

    [Fact]
    public void The_roulette_opens_only_on_trusted_time_with_data_else_the_offline_notice()
    {
        using var host = Camp(out var hud);
        ClockTrust.IsTrusted = static () => false;
        // Data is present while the clock is not trusted, so only the clock can be what brings up
        // the offline notice. The entry stays for the second part.
        SurpriseRouletteManager.surpriseRouletteDatas.Add(LuckDrawCreationData.Handed()[0]);
        hud.ShowSurpriseRoulette();
        host.Step(2);
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance!.GetPopup()!.PopupDefinition.BlueprintName);
        PopupManager.Instance.HideAllPopups();
        host.Step(30);

        ClockTrust.IsTrusted = static () => true;
        hud.ShowSurpriseRoulette();
        host.Step(2);
        Assert.Equal(SurpriseRouletteManager.Template, PopupManager.Instance.GetPopup()!.PopupDefinition.BlueprintName);
        PopupManager.Instance.HideAllPopups();
        host.Step(30);

        // Now the other condition fails alone: time is still trusted but there is no data, and the
        // same offline notice must come.
        SurpriseRouletteManager.surpriseRouletteDatas.Clear();
        hud.ShowSurpriseRoulette();
        host.Step(2);
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance.GetPopup()!.PopupDefinition.BlueprintName);
    }

    [Fact]
    public void Live_ops_auto_popups_start_once_after_a_popup_closes_once_the_forced_guide_is_over_and_level_ready_clears_the_flag()
    {
        using var host = Camp(out var hud);
        // Step15 still belongs to the forced guide, so the request is refused and the flag stays
        // down.
        GuideManager.Instance.currentStep = GuideStep.Step15;
        hud.ShowOperationalActivityMainUIPopup();
        Assert.False(OperationalActivityPopupManager.IsMainUiShow);

        GuideManager.Instance.currentStep = GuideStep.StepNone;
        // Two requests in a row must lead to a single logged ShowMainUIPopup, which the count
        // after the steps confirms.
        hud.ShowOperationalActivityMainUIPopup();
        hud.ShowOperationalActivityMainUIPopup();
        host.Step(2);
        Assert.True(OperationalActivityPopupManager.IsMainUiShow);
        Assert.Single(OperationalActivityPopupManager.Log.Calls, c => c == "ShowMainUIPopup");

        InLevel_UIEventHandler.SetUpForLoadedLevel();
        Assert.False(OperationalActivityPopupManager.IsMainUiShow);
    }

    [Fact]
    public void The_camp_profile_opens_by_itself_only_online_after_the_welcome_tip_signed_in_and_without_a_profile()
    {
        using var host = Camp(out _);
        // reachable, welcomed, signed in, profile set -> opens
        (bool Online, bool Welcomed, bool SignedIn, bool Profile, bool Opens)[] cases =
        [
            (true, true, true, false, true),
            (false, true, true, false, false), (true, false, true, false, false), (true, true, false, false, false), (true, true, true, true, false),
        ];
        // The first row meets all four conditions and each other row breaks exactly one, so a
        // condition dropped from the check fails its own row.
        foreach (var (online, welcomed, signedIn, profile, opens) in cases)
        {
            Network.SimulatedReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            // The set of shown tips is static and would carry the welcome tip from one case to the
            // next, so it is emptied before each.
            TomeTip.TipsShownBefore.Clear();
            if (welcomed) TomeTip.TipsShownBefore.Add(InLevel_UIEventHandler.CampWelcomeTip);
            SocialModuleStandIn.IsSignedInWithSocialModule = () => signedIn;
            SocialModuleStandIn.HasCampProfileBeenSet = () => profile;
            Assert.Equal(opens, InLevel_UIEventHandler.ShouldAutoShowCampProfileUI());
        }
    }

    [Fact]
    public void The_out_of_stamina_trigger_waits_for_creatures_with_their_work_spent_and_fires_once()
    {
        using var host = Camp(out var hud);
        // The creature list is static: it is emptied so that the first wait really runs in a camp
        // without creatures, and again in the finally block for later tests.
        Monster.Monsters.Clear();
        try
        {
            hud.StartRoutine(hud.CheckStaminaAndTriggerRetentionPopup());
            host.StepSeconds(4);
            Assert.Equal("", iOS14TrackingPopupManager.AnalyticEventType);     // a camp without creatures never fires it

            var creature = new SceneNode("Pup").AddComponent<Monster>();
            host.Step(2);                                                // its own start-up runs first
            // The creature's start-up may have listed it already; the check avoids a second entry
            // for the same one.
            if (!Monster.Monsters.Contains(creature)) Monster.Monsters.Add(creature);
            // With work left, the routine has to keep waiting; setting this to 0 further down is
            // what lets it fire.
            creature.m_fitWorkCapacityLeft = 2;
            host.StepSeconds(3);
            Assert.Equal("", iOS14TrackingPopupManager.AnalyticEventType);

            creature.m_fitWorkCapacityLeft = 0;
            host.StepSeconds(1.5);
            Assert.Equal("out_of_stamina", iOS14TrackingPopupManager.AnalyticEventType);
            // The event is wiped by hand while the creature is still spent. A routine that was
            // still running would write it again within the next 3 seconds.
            iOS14TrackingPopupManager.SetAnalyticEventInfo("", false);
            host.StepSeconds(3);
            Assert.Equal("", iOS14TrackingPopupManager.AnalyticEventType);  // the routine ended
        }
        finally { Monster.Monsters.Clear(); }
    }

    [Fact]
    public void The_goal_video_tap_closes_the_info_panel_reports_the_click_and_asks_for_the_video_offer_of_the_goal_with_the_video()
    {
        using var host = Camp(out var hud);
        hud.ToggleWatchRVIndicator(1, true);
        Assert.True(hud.GoalWatchRvIndicators[1]!.ActiveSelf);
        hud.HideWatchRVIndicators();
        Assert.All(hud.GoalWatchRvIndicators, n => Assert.False(n!.ActiveSelf));
        // An index with no goal button must be accepted without an exception, so the call alone is
        // the check.
        hud.ToggleWatchRVIndicator(7, true);                       // no such goal button: nothing

        var goal = new Goal { ID = "skippable", TimesToComplete = 30, SkipCostGems = 45, CountForMaxStars = 1 };
        goal.AttachRV();
        // The goal is appended to a static list, so it sits at index 0 only if the list was empty.
        // It is removed in the finally block.
        GoalManager.CurrentGoals.Add(goal);
        try
        {
            hud.Universal_Goals_InfoPanel!.SetActive(true);
            hud.m_activeGoalInfoPanel = 0;
            hud.OnTapWatchRewardedVideo();
            Assert.False(hud.Universal_Goals_InfoPanel.ActiveSelf);
            host.Step(2);
            var shown = Assert.IsType<ModalWatchRVForProgressDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
            // Comparing by reference makes sure the popup carries this very goal and not one with
            // equal values.
            Assert.Same(goal, shown.Goal);
            Assert.True(shown.ReactExternalTap);
        }
        finally { GoalManager.CurrentGoals.Remove(goal); }

        // Only the definition is built here and no popup is shown; its blueprint and backdrop are
        // compared as one pair.
        var confirm = new DailyPassConfirmDefinition(new PremiumCurrencyPackDefinition { GamixID = "daily_gems" });
        Assert.Equal(("ModalConfirmDailyPass", PopupDefinition.BackdropMode.Special), (confirm.BlueprintName, confirm.BackdropColourMode));
    }
}
