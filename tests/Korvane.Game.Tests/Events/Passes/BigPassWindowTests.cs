/*
 * Drives the big pass window, its stage cells and panels, the HUD button and the sweep layers in a
 * headless host, and checks the pass's static state after each step. A typical test starts the
 * pass with RunPass, sets points, opens the window through OpenWindow, acts on a cell's icon or a
 * panel, steps frames and then reads BigPassCheckManager. The pass has to run before the window
 * opens, because the cells and the opening panels come from its rewards and flags. The manager,
 * the orb and ticket hooks and the button hooks are static, so state set by one test can reach the
 * next unless it is put back. The clock and the lists of popups, deliveries and grant saves come
 * from the fixture.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.EventData;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>The big pass window's reward looks and a claim made from a stage cell.</summary>
public sealed class BigPassWindowTests : BigPassFixture
{
    /// <summary>
    /// Null until a test opens the window, builds the HUD button or starts a host itself. Tests
    /// that only read the manager leave it null, which is why Dispose uses a null check.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// The button's and the sweeps' state is static and would outlive this instance, so it is reset
    /// here, ahead of the host and then the fixture's own clean-up.
    /// </summary>
    public override void Dispose()
    {
        Component_Vitr_BigPassCheckHudButton.ResetForTests();
        ShowSweepEvent.ResetForTests();
        host?.Dispose();
        base.Dispose();
    }

    private void RunPass(int points)
    {
        // The cast gives the null argument a type, so the call binds to the overload that takes a
        // response. The result is asserted so that a pass that did not start fails here and not
        // later as a missing reward.
        Assert.True(BigPassCheckManager.CheckBigPassCheck((VxLiveEventResponse?)null));
        Points(points);
    }

    /// <summary>
    /// The point total at which a stage is reached, read from its free reward and used for the paid
    /// track too. It needs a running pass and an existing stage, 1 to 20; for another stage the
    /// lookup has nothing to read and the call throws.
    /// </summary>
    private static int PointOf(int stage) => BigPassCheckManager.GetFreeRewardByStage(stage)!.Point;

    [Theory]
    // stage, paid, reached, claimed, coupon → look
    [InlineData(1, false, true, false, false, BigPassRewardLook.Claimable)]
    [InlineData(2, false, false, false, false, BigPassRewardLook.Locked)]
    [InlineData(1, false, true, true, false, BigPassRewardLook.Claimed)]
    [InlineData(1, true, true, false, false, BigPassRewardLook.PaidLocked)]   // reached, but no coupon
    [InlineData(2, true, false, false, false, BigPassRewardLook.PaidLocked)]  // neither
    [InlineData(1, true, true, false, true, BigPassRewardLook.Claimable)]     // the coupon opens the paid track
    [InlineData(2, true, false, false, true, BigPassRewardLook.Locked)]
    [InlineData(1, true, true, true, true, BigPassRewardLook.Claimed)]
    public void A_reward_looks_locked_claimable_claimed_or_paid_locked(int stage, bool paid, bool reached, bool claimed, bool coupon, BigPassRewardLook look)
    {
        // The pass has to run before PointOf can look up a stage, so the real points are set in a
        // second step.
        RunPass(0);
        // An unreached stage is tested one point short of its threshold, the closest value that
        // must still count as not reached.
        Points(reached ? PointOf(stage) : PointOf(stage) - 1);
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        // The stage goes straight into the claimed list, without a real claim, so that a failure
        // here points at LookOf alone.
        if (claimed) (paid ? BigPassCheckManager.HighLevelClaimedList : BigPassCheckManager.NormalClaimedList).Add(stage);
        var reward = paid ? BigPassCheckManager.GetPayRewardByStage(stage)! : BigPassCheckManager.GetFreeRewardByStage(stage)!;
        Assert.Equal(look, BigPassCheckWindow.LookOf(reward));
    }

    /// <summary>
    /// Starts the host, shows the window and runs two frames before fetching it from the popup
    /// cache by its template. The instance is cached, so tests that call Show again later keep
    /// using the reference returned here. Call it once in a test and after RunPass, since it
    /// replaces the host field.
    /// </summary>
    private BigPassCheckWindow OpenWindow()
    {
        host = HeadlessHost.Start();
        BigPassCheckWindow.Show();
        host.Step(2);
        var window = PopupLayer.Ensure().Manager.GetCachedPopup(BigPassCheckWindow.Template) as BigPassCheckWindow;
        Assert.NotNull(window);
        return window!;
    }

    /// <summary>
    /// In a cell, icon 0 is the free reward and icon 1 the paid one. With the points of stage 1 and
    /// no coupon, just the first cell's free icon may offer its claim button, which makes the
    /// receive count 1 before the claim and 0 after it.
    /// </summary>
    [Fact]
    public void A_claim_button_of_a_cell_claims_its_stage_once_and_the_cell_shows_it_claimed()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        Assert.Equal(20, window._bigPassCheckCells.Count);                 // one cell for each of the pass's twenty stages
        var free = window._bigPassCheckCells[0].BigPassCheckIcons[0];
        var paid = window._bigPassCheckCells[0].BigPassCheckIcons[1];
        Assert.True(free.ClaimButton!.Node.ActiveSelf);
        Assert.False(paid.ClaimButton!.Node.ActiveSelf);
        Assert.False(window._bigPassCheckCells[1].BigPassCheckIcons[0].ClaimButton!.Node.ActiveSelf);
        Assert.Equal(1, Component_Vitr_BigPassCheck.ReceiveCount);

        free.OnClaim();
        free.OnClaim(); // a double tap
        Assert.Equal([1], BigPassCheckManager.NormalClaimedList);
        // One saved grant after two taps shows that the second call stopped before granting, and
        // did not merely skip adding the stage to the list.
        Assert.Single(grantSaves);
        // No frame is stepped between the claim and these checks, so the icon, its button and the
        // count have to change within OnClaim itself.
        Assert.Equal(BigPassRewardLook.Claimed, free.Look);
        Assert.False(free.ClaimButton.Node.ActiveSelf);
        Assert.True(free.ClaimedObject!.ActiveSelf);
        Assert.Equal(0, Component_Vitr_BigPassCheck.ReceiveCount);
    }

    [Theory]
    // free stages claimed, coupon, paid stages claimed → the stage the list opens on
    [InlineData(0, false, 0, 1)]
    [InlineData(5, false, 0, 6)]
    [InlineData(5, true, 2, 3)]     // with the coupon the paid track's first unclaimed stage comes first
    [InlineData(20, false, 0, 1)]   // nothing left: the start
    [InlineData(19, false, 0, 20)]  // near the end: as far as the list scrolls
    public void The_window_opens_its_list_on_the_first_stage_left_to_claim(int freeClaimed, bool coupon, int paidClaimed, int stage)
    {
        RunPass(0);
        // With all twenty stages reached, the stage to open on depends only on the coupon and the
        // two claimed lists.
        Points(PointOf(20));
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        for (int s = 1; s <= freeClaimed; s++) BigPassCheckManager.NormalClaimedList.Add(s);
        for (int s = 1; s <= paidClaimed; s++) BigPassCheckManager.HighLevelClaimedList.Add(s);
        Assert.Equal(stage, BigPassCheckManager.CanClaimStage);
        // The lists have to be filled before this call, because the window chooses its scroll
        // position as it opens.
        var window = OpenWindow();
        host!.Step(2);
        var view = window._scrollView!;
        int visible = BigPassCheckWindow.ListWidth / BigPassCheckWindow.CellWidth;
        // Stage 6 asks for index 5. Stage 20 asks for index 19, but the list stops when its last
        // cell is in view, so the index is capped at the cell count less the whole cells that fit
        // the width.
        int index = Math.Min(stage - 1, window._bigPassCheckCells.Count - visible);
        // The opening position is measured as a distance: note where the list stands, scroll to
        // stage 1, and see how far it moved. That keeps the test free of the list's absolute
        // layout. The last argument of the check allows one unit of rounding.
        float start = view.Node.LocalPosition.X;
        window.ScrollTo(1);
        Assert.Equal(index * BigPassCheckWindow.CellWidth, view.Node.LocalPosition.X - start, 1f);
    }

    [Fact]
    public void The_arrow_marks_the_lowest_stage_with_a_reward_to_take_for_two_seconds_and_the_badges_show_reached_and_taken()
    {
        RunPass(0);
        Points(PointOf(2));
        var window = OpenWindow();
        var cells = window._bigPassCheckCells;
        Assert.Equal(1, window.minLevel);
        Assert.True(cells[0].ArrowSelect!.ActiveSelf);
        Assert.False(cells[1].ArrowSelect!.ActiveSelf);
        // The arrow stands whole inside the list's clip all through its bob (the list cuts what rises over its top).
        float top = cells[0].ArrowSelect!.LocalPosition.Y + BigPassCheckCell.ArrowSize / 2f;
        // Twelve steps of a fourteenth of the arrow's time cover about 86 percent of it, so the
        // highest point of the bob is sampled while the arrow must still be showing.
        for (int i = 0; i < 12; i++)
        {
            host!.StepSeconds(BigPassCheckWindow.ArrowSeconds / 14);
            top = MathF.Max(top, cells[0].ArrowSelect!.LocalPosition.Y + BigPassCheckCell.ArrowSize / 2f);
        }
        // The arrow's centre plus half its size is its top edge, compared with half the list's
        // height because both are counted from the middle of the list.
        Assert.True(top <= BigPassCheckWindow.ListHeight / 2f, $"the arrow's top {top} rises over the list's edge");
        Assert.True(cells[0].ArrowSelect!.ActiveSelf);
        // Stages 1 and 2 are reached and unclaimed, so they carry the available badge. Stage 3 is
        // not reached and carries _unlockedSprite, whatever that name suggests.
        Assert.Equal([BigPassCheckCell._availableSprite, BigPassCheckCell._availableSprite, BigPassCheckCell._unlockedSprite],
            cells.Take(3).Select(c => c.LevelSpriteName));
        Assert.Equal([BigPassCheckCell.StageGreen, BigPassCheckCell.StageGreen, BigPassCheckCell.StageGrey], cells.Take(3).Select(c => c.StageLabel!.EffectColor));
        Assert.True(cells[0].LevelObeject!.ActiveSelf);
        Assert.False(cells[1].LevelObeject!.ActiveSelf);
        // The loop left about a seventh of the arrow's time. For the two seconds in the test's
        // name that is under 0.3 seconds, so 0.6 more takes it past the end.
        host!.StepSeconds(0.6);
        Assert.False(cells[0].ArrowSelect!.ActiveSelf);

        cells[0].BigPassCheckIcons[0].OnClaim();
        host.Step(2);
        Assert.Equal(BigPassCheckCell._receivedSprite, cells[0].LevelSpriteName);
        // The lowest stage is worked out afresh from what can be taken now. Stage 1 still has its
        // paid reward, but without the coupon that does not count, so the answer is 2. Once both
        // free rewards are gone it is -1, which means no stage.
        window.ShowAvailableArrow();
        Assert.Equal(2, window.minLevel);
        Assert.True(cells[1].ArrowSelect!.ActiveSelf);

        // Nothing to take: no arrow.
        cells[1].BigPassCheckIcons[0].OnClaim();
        host.Step(2);
        window.ShowAvailableArrow();
        Assert.Equal(-1, window.minLevel);
        Assert.All(cells, c => Assert.False(c.ArrowSelect!.ActiveSelf));
    }

    [Fact]
    public void Claimed_objects_are_revealed_once_when_the_window_hides_not_under_it()
    {
        int reveals = 0;
        // The reveal is replaced by a counter, so the test sees when it is called and how often
        // without any objects in a scene.
        BigPassCheckManager.RevealStageReward = () => reveals++;
        RunPass(0);
        Points(PointOf(2));
        var window = OpenWindow();
        window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
        window._bigPassCheckCells[1].BigPassCheckIcons[0].OnClaim();
        // The goods are delivered at the moment of each claim. Only the reveal is held back while
        // the window covers the scene.
        Assert.Equal(2, delivered.Count);
        Assert.Equal(0, reveals);
        Assert.True(window.IsVisible);
        // Details over the window hide it for a while: nothing is revealed until it really closes.
        var paidCoins = BigPassCheckManager.PayRewardList.First(r => GeneralRewardPopup.IsCurrencyIcon(r.RewardName));
        // There is no coupon, so tapping this paid icon claims nothing and opens the reward's
        // details above the window. That hides the window for a time without closing it, which
        // must not count as the close that triggers the reveal.
        window._bigPassCheckCells[paidCoins.Stage - 1].BigPassCheckIcons[1].OnClaim();
        host!.Step(2);
        var detail = Assert.IsType<Component_PassCheck_ItemDetailView>(PopupLayer.Ensure().Manager.GetPopup()!.Popup);
        detail.Close();
        host.Step(2);
        Assert.Equal(0, reveals);
        Assert.True(window.IsVisible);
        window._bigPassCheckCells[paidCoins.Stage - 1].BigPassCheckIcons[1].OnClaim(); // the details again
        host.Step(2);
        Assert.IsType<Component_PassCheck_ItemDetailView>(PopupLayer.Ensure().Manager.GetPopup()!.Popup).Close();
        host.Step(2);
        Points(PointOf(3));
        window._bigPassCheckCells[2].BigPassCheckIcons[0].OnClaim(); // a claim after the details: still held
        Assert.Equal(0, reveals);
        window.Close();
        host!.Step(2);
        // Three claims, two of them before the details and one after, end in a single reveal,
        // because it belongs to the window's close and not to each claim.
        Assert.Equal(1, reveals);
        BigPassCheckManager.ClaimStage(4, false); // not reached: nothing
        Assert.Equal(1, reveals);
    }

    [Fact]
    public void Claims_fly_into_the_store_orb_and_the_windows_close_lists_them_in_the_reward_popup_which_reveals_them()
    {
        int reveals = 0;
        BigPassCheckManager.RevealStageReward = () => reveals++;
        RunPass(0);
        Points(PointOf(3));
        var window = OpenWindow();
        var orb = StoreOrbTemplate.Build(new SceneNode("HudCorner"), System.Numerics.Vector3.Zero);
        // The orb is reached through a static hook. The finally block points it back at the live
        // instance even when a check fails, or later tests would send their icons to this test's
        // orb.
        PassOrbRewards.Orb = () => orb;
        try
        {
            var first = BigPassCheckManager.GetFreeRewardByStage(1)!;
            window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
            window._bigPassCheckCells[1].BigPassCheckIcons[0].OnClaim();
            window._bigPassCheckCells[1].BigPassCheckIcons[0].OnClaim(); // a double tap adds nothing
            // The orb keeps the claimed rewards in claim order until the window closes, and that
            // order is the one the reward popup lists them in.
            Assert.Equal(2, orb.PassCheckRewards.Count);
            Assert.Equal(first.RewardName, orb.PassCheckRewards[0].Name);
            Assert.Equal(System.Numerics.Vector3.One, orb.Node.LocalScale); // the orb opened for the icons
            Assert.Equal(2, delivered.Count); // granted at the claim, before the icon lands
            // The flight time in seconds becomes frames at sixty a second, with ten frames to
            // spare for the landing.
            host!.Step((int)(StoreOrb.IconFlyTime * 60) + 10);
            Assert.Empty(orb.flyingObj);

            window.Close();
            host.Step(2);
            Assert.False(window.IsVisible);
            // The popups list holds one entry for each reward popup, and each entry is the list of
            // names it showed. Two claims must give one entry whose first name is that of stage 1.
            var listed = Assert.Single(popups);
            Assert.Equal(first.RewardName, listed[0]);
            Assert.Equal(0, reveals); // the reward popup's close shows the claimed objects
            Assert.Empty(orb.PassCheckRewards);
            Assert.Equal(0f, orb.Node.LocalScale.X);

            // A window that goes without its close (a scene change) shuts the orb and lists nothing.
            BigPassCheckWindow.Show();
            host.Step(2);
            window._bigPassCheckCells[2].BigPassCheckIcons[0].OnClaim();
            Assert.Single(orb.PassCheckRewards);
            // HideAsClosed goes round the window's Close, so no reward popup is made to do the
            // reveal later. The hide then has to reveal the objects itself, which is why the
            // counter goes from 0 to 1 here.
            window.HideAsClosed();
            host.Step(2);
            Assert.Single(popups);
            Assert.Empty(orb.PassCheckRewards);
            Assert.Equal(1, reveals);
        }
        finally { PassOrbRewards.Orb = static () => StoreOrb.Instance; }
    }

    [Fact]
    public void A_paid_reward_without_the_coupon_claims_nothing_and_after_the_coupon_it_claims()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        var paid = window._bigPassCheckCells[0].BigPassCheckIcons[1];
        paid.OnClaim();
        Assert.Empty(BigPassCheckManager.HighLevelClaimedList);
        Assert.True(window._buyGoldCouponButton!.Node.ActiveSelf);
        // A reward the game has a definition for shows its details over the window (whether this one has depends on
        // the tables loaded); the window comes back on top before the coupon arrives.
        if (PopupLayer.Ensure().Manager.GetPopup()?.Popup is Component_PassCheck_ItemDetailView details)
        {
            details.Close();
            host!.Step(2);
        }

        // The purchase comes in by the pass's own coupon product ID instead of by setting
        // IsBuyGoldCoupon, so the open window has to notice it, hide its buy button and unlock the
        // paid icon within one frame.
        BigPassCheckManager.OnGoldCouponBought(VxEventManager.eventDefinition!.GoldCouponGamixID!);
        host!.Step(1); // the coupon arrives while the window shows
        Assert.False(window._buyGoldCouponButton.Node.ActiveSelf);
        Assert.Equal(BigPassRewardLook.Claimable, paid.Look);
        paid.OnClaim();
        Assert.Equal([1], BigPassCheckManager.HighLevelClaimedList);
    }

    /// <summary>
    /// Refresh keeps its cells for as long as BigPassCheckId is unchanged. Changing the ID alone,
    /// with the same rewards, must be enough to rebuild them, or a new pass would show the cells of
    /// the last one.
    /// </summary>
    [Fact]
    public void Cells_are_made_again_for_a_pass_under_another_ID()
    {
        RunPass(0);
        var window = OpenWindow();
        var first = window._bigPassCheckCells[0];
        window.Refresh();
        Assert.Same(first, window._bigPassCheckCells[0]);
        BigPassCheckManager.BigPassCheckId = "other";
        window.Refresh();
        Assert.NotSame(first, window._bigPassCheckCells[0]);
    }

    /// <summary>
    /// Adds up the banknotes stored for the given stages. A stage without an entry counts as 0, so
    /// callers may pass any reached stage.
    /// </summary>
    private static int Banknotes(params int[] stages) => stages.Sum(s => BigPassCheckManager.BanknoteByStage.TryGetValue(s, out var b) ? b.Amount : 0);

    /// <summary>
    /// The position in InnerPanels of the panel that lies on top, so a test can tell by number
    /// which one is in front.
    /// </summary>
    private static int Top(BigPassCheckWindow w) => w.InnerPanels.IndexOf(PassInnerPanel.Topmost(w.InnerPanels)!);

    [Fact]
    public void At_the_end_the_remainder_offer_shows_and_declining_it_gives_the_reached_rewards_and_banknotes_once_then_settles()
    {
        RunPass(0);
        Points(PointOf(2));
        var window = OpenWindow();
        window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim(); // stage 1 stores its banknotes
        // The fixture's clock is set one second after the pass's end. The next frames have to
        // notice that by themselves, as no end state is set by hand.
        now = new DateTimeOffset(VxEventManager.eventDefinition!.EndUtc, TimeSpan.Zero).AddSeconds(1);
        host!.Step(2);
        Assert.Equal(BPCEndState.BuySurplusReward, BigPassCheckManager.IsBigPassCheckEnd);
        Assert.True(window._remainderPopup!.IsOpen);
        Assert.False(window.ESCPressedSwitch); // the back key closes the offer, not the window
        Assert.NotEmpty(window._remainderGrid!.Shown);
        host.Step(5);
        Assert.Equal(1, window.InnerPanels.Count(p => p.IsOpen)); // the end dialogue started once

        // Going back from the offer declines it. Stage 2, reached but unclaimed, is then claimed
        // for the player and the pass is settled, all before the next frame. Stage 1 was claimed
        // by hand, so its banknotes are counted once in the total.
        window._remainderPopup.Back();
        Assert.Equal(BPCEndState.Seen, BigPassCheckManager.IsBigPassCheckEnd);
        Assert.Equal([1, 2], BigPassCheckManager.NormalClaimedList);
        Assert.Equal(Banknotes(1, 2), Currencies.Banknote);
        // The newest popup must name the reward of stage 2, which was left for the settlement to
        // claim.
        Assert.Contains(BigPassCheckManager.GetFreeRewardByStage(2)!.RewardName, popups[^1]);
        Assert.False(window.IsVisible);
        Assert.True(VxEventManager.GetEventSaveDataForCurrentEvent()!.m_eventSettlment);
        // A later end claim pays nothing again.
        BigPassCheckManager.CliamBigPassCheckPackRewards([], null, true);
        Assert.Equal(Banknotes(1, 2), Currencies.Banknote);
    }

    /// <summary>
    /// Both end states are tried because the player can close the window from either panel, and in
    /// both cases the reached rewards must be given before the pass is marked as seen.
    /// </summary>
    [Theory]
    [InlineData(BPCEndState.ClaimAllReward)]
    [InlineData(BPCEndState.BuySurplusReward)]
    public void Closing_the_window_itself_at_the_end_gives_what_was_reached_before_the_settlement(BPCEndState state)
    {
        RunPass(0);
        Points(PointOf(3));
        var window = OpenWindow();
        window._bigPassCheckCells[1].BigPassCheckIcons[0].OnClaim();
        // The state is set directly and the clock is left alone, so the test covers the closing
        // path without the dialogue that normally leads to it.
        BigPassCheckManager.IsBigPassCheckEnd = state;
        window.Close();
        Assert.Equal(BPCEndState.Seen, BigPassCheckManager.IsBigPassCheckEnd);
        // Stage 2 comes first because it was claimed by hand. The settlement then adds the missing
        // stages in ascending order, 1 and 3, and skips the one already there.
        Assert.Equal([2, 1, 3], BigPassCheckManager.NormalClaimedList);
        Assert.Equal(Banknotes(1, 2, 3), Currencies.Banknote);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void A_pass_ended_with_nothing_reached_and_no_coupon_settles_without_a_dialogue_and_pays_nothing()
    {
        RunPass(0);
        var window = OpenWindow();
        BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.CanShow;
        // With no stage reached and no coupon there is nothing to claim or to offer, so the call
        // must open no panel. The pass still has to reach the seen state, or its end would come up
        // again.
        window.RunSettlementDialogue();
        Assert.DoesNotContain(window.InnerPanels, p => p.IsOpen);
        host!.Step(2);
        Assert.Equal(BPCEndState.Seen, BigPassCheckManager.IsBigPassCheckEnd);
        Assert.Empty(popups);
        Assert.Equal(0, Currencies.Banknote);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void All_stages_reached_at_the_end_opens_the_claim_panel_whose_button_claims_it_all()
    {
        RunPass(0);
        Points(BigPassCheckManager.GetLastPoint);
        // Marks the last-stage coupon offer as already seen. Full points would otherwise leave
        // that offer in competition with the claim panel this test is about.
        BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.Seen;
        // Set before the window opens, because opening is what moves the state on from CanShow to
        // ClaimAllReward and shows the panel.
        BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.CanShow;
        var window = OpenWindow();
        Assert.True(window.RewardCanClaimPopup!.IsOpen);
        Assert.Equal(BPCEndState.ClaimAllReward, BigPassCheckManager.IsBigPassCheckEnd);
        window.GetAllRewards();
        // Without the coupon, claiming everything covers the free track, so the free list's length
        // is the expected count.
        Assert.Equal(BigPassCheckManager.FreeRewardList.Count, BigPassCheckManager.NormalClaimedList.Count);
        Assert.Equal(BPCEndState.Seen, BigPassCheckManager.IsBigPassCheckEnd);
        Assert.Single(popups);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_last_stage_the_window_offers_the_coupon_once_or_with_it_grants_the_one_click_list_once(bool coupon)
    {
        RunPass(0);
        Points(BigPassCheckManager.GetLastPoint);
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.CanShow;
        // Opening the window at the last stage takes one of two paths. Without the coupon it shows
        // the coupon offer and waits for it to be closed. With the coupon it claims both tracks at
        // once and shows one reward popup.
        var window = OpenWindow();
        Assert.Equal(!coupon, window._buyGoldCouponPopup!.IsOpen);
        // The offer's grid may fold rewards it has no room for into a label, so shown icons and
        // the label's number are added. The label's first character is cut off before parsing: 14
        // icons and a label ending in 6 would make 20. A hidden label adds 0.
        if (!coupon)
        {
            // The coupon lists the twenty paid rewards; all twenty are reached, and the get-now row has room for ten of them.
            Assert.Equal(20, window._goldCouponGrid!.Shown.Count + (window._goldCouponGrid.MoreLabel!.Node.ActiveSelf ? int.Parse(window._goldCouponGrid.MoreLabel.Text[1..]) : 0));
            Assert.Equal(10, window._getNowGrid!.Shown.Count);
            window.CloseBuyGoldCouponPopup(); // closing it gives the reached free rewards
        }
        Assert.Single(popups);
        Assert.Equal(BigPassCheckManager.FreeRewardList.Count, BigPassCheckManager.NormalClaimedList.Count);
        Assert.Equal(coupon ? BigPassCheckManager.PayRewardList.Count : 0, BigPassCheckManager.HighLevelClaimedList.Count);
        window.Close();
        host!.Step(2);
        // The points and the coupon are as before, so only the remembered state can stop a second
        // showing from offering or granting again.
        BigPassCheckWindow.Show();
        host.Step(2);
        Assert.DoesNotContain(window.InnerPanels, p => p.IsOpen);
        Assert.Single(popups);
    }

    [Fact]
    public void The_coupon_bought_behind_the_store_sheet_shows_its_panel_once_and_the_banknote_panel_shows_the_storage()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
        window.OnClickOpenBanknotePopup();
        // The amount is formatted without regard to the machine's culture, so the expected text
        // has no group separators.
        Assert.Equal(Banknotes(1).ToString(System.Globalization.CultureInfo.InvariantCulture), window.BanknoteLabel!.Text);
        // The banknote panel is the fifth entry of InnerPanels. Reordering that list changes this
        // number.
        Assert.Equal(4, Top(window));
        window.BanknotePopup!.Back();
        Assert.True(window.ESCPressedSwitch);

        BigPassCheckManager.OnGoldCouponBought(VxEventManager.eventDefinition!.GoldCouponGamixID!);
        host!.Step(2);
        Assert.True(window.BuyGoldCouponSuccessPopup!.IsOpen);
        window.BuyGoldCouponSuccessPopup.Back();
        // Closing the success panel marks it as seen, and this is what keeps it shut when the
        // window is shown again below.
        Assert.Equal(BPCGoldCouponSuccess.Seen, BigPassCheckManager.IsBuyGoldCouponSuccess);
        window.Close();
        host.Step(2);
        BigPassCheckWindow.Show();
        host.Step(2);
        Assert.False(window.BuyGoldCouponSuccessPopup.IsOpen);
    }

    [Fact]
    public void Banknotes_fly_to_the_storage_at_a_stages_first_claim_only_and_the_number_waits_for_them()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        var panel = window._banknoteStoragePanel!;
        window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
        // The claim locks the storage number at once, so the total does not rise before the flying
        // notes arrive.
        Assert.True(BigPassCheckManager.LockBanknoteStoreChangeLabel);
        host!.Step(3);
        Assert.Equal(0, panel.m_currentDisplayAmount); // held while the notes fly
        // The flight in frames at sixty a second, with thirty to spare. The lock must be gone by
        // then, and the 120 frames that follow give the shown number time to count up to the
        // total.
        host.Step((int)(BigPassCheckWindow.BanknoteFlySeconds * 60) + 30);
        Assert.False(BigPassCheckManager.LockBanknoteStoreChangeLabel);
        host.Step(120);
        Assert.Equal(Banknotes(1), panel.m_currentDisplayAmount);

        BigPassCheckManager.OnGoldCouponBought(VxEventManager.eventDefinition!.GoldCouponGamixID!);
        host.Step(2);
        // The purchase may have opened its success panel, so it is closed first if it exists. The
        // paid claim of the same stage must then leave the lock off.
        window.BuyGoldCouponSuccessPopup?.Close();
        window._bigPassCheckCells[0].BigPassCheckIcons[1].OnClaim();
        Assert.Equal([1], BigPassCheckManager.HighLevelClaimedList);
        Assert.False(BigPassCheckManager.LockBanknoteStoreChangeLabel); // the stage's notes are stored already
    }

    [Fact]
    public void A_ticket_reward_counts_for_the_roulette_and_flies_to_its_button_and_claims_wait_until_it_lands()
    {
        RunPass(0);
        Points(PointOf(4));
        BigPassCheckManager.IsBuyGoldCoupon = true;
        var window = OpenWindow();
        var button = new SceneNode("RouletteButton");
        PassTicketFly.RouletteButton = () => button;
        var orb = StoreOrbTemplate.Build(new SceneNode("HudCorner"), System.Numerics.Vector3.Zero);
        PassOrbRewards.Orb = () => orb;
        try
        {
            // Guards the test's premise: if the pass's table changed and stage 4 no longer paid
            // tickets, the checks below would be about something else.
            Assert.Equal(GeneralRewardPopup.TicketIcon, BigPassCheckManager.GetPayRewardByStage(4)!.RewardName);
            window._bigPassCheckCells[3].BigPassCheckIcons[1].OnClaim();
            Assert.Equal(1, SurpriseRouletteManager.TicketsCount);
            Assert.Equal(0, PassOrbRewards.Count); // tickets go to the roulette, not the orb
            Assert.True(BigPassCheckManager.ClaimRewardLock);
            window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();   // ignored while the tickets fly
            Assert.Empty(BigPassCheckManager.NormalClaimedList);
            host!.Step((int)(PassTicketFly.Seconds * 60) + 30);
            Assert.False(BigPassCheckManager.ClaimRewardLock);
            window._bigPassCheckCells[0].BigPassCheckIcons[0].OnClaim();
            Assert.Equal([1], BigPassCheckManager.NormalClaimedList);
            // Still one ticket after the landing. It was counted at the claim, and the flight is
            // only for show.
            Assert.Equal(1, SurpriseRouletteManager.TicketsCount);
        }
        finally
        {
            // Both hooks are static, so they go back to their live sources even after a failed
            // check. Otherwise a later test would fly its rewards to the button and orb made here.
            PassTicketFly.RouletteButton = static () => InLevel_UIEventHandler.Current?.SurpriseRouletteButton;
            PassOrbRewards.Orb = static () => StoreOrb.Instance;
        }
    }

    [Fact]
    public void The_tips_panels_show_the_top_prize_and_the_events_prize_and_the_back_key_closes_them_not_the_window()
    {
        RunPass(0);
        var window = OpenWindow();
        window.OpenGoldCouponTipsPopup();
        Assert.True(window._goldCouponTipsPopup!.IsOpen);
        // The panel must show the very record the manager picked, so the check is for the same
        // object and not for equal contents.
        Assert.Same(BigPassCheckManager.GetTipsRewardIcon(), window.RewardIcon!.RewardData);
        window._goldCouponTipsPopup.Back();
        Assert.False(window._goldCouponTipsPopup.IsOpen);

        window.OpenSecretTipsPopup();
        Assert.True(window._secretTipsPopup!.IsOpen);
        Assert.NotNull(BigPassCheckManager.GetTitleTipsRewardIcon());
        window._secretTipsPopup.Back();
        Assert.False(window._secretTipsPopup.IsOpen);
        Assert.True(window.IsVisible);
        Assert.True(window.ESCPressedSwitch);
    }

    [Fact]
    public void One_back_press_closes_the_popup_over_the_window_and_leaves_the_windows_open_panel()
    {
        RunPass(0);
        Game.ResetPopupStateForTests(); // the back key acts (no guide, no block, no press taken on an earlier host's frame)
        host = HeadlessHost.Start();
        var manager = PopupLayer.Ensure().Manager;
        // The one-button popup was made earlier in the run (it is cached), so its closer comes before the window's in a frame.
        var message = ModalGeneric1ButtonDefinition.Presets.Simple1Button("Title", "Text", "Okay", true);
        // The message is shown and hidden once before the window exists, so it sits in the popup
        // cache ahead of it. That order matters: its closer runs first in a frame, and the window
        // could then take the same key press as its own.
        manager.ShowPopup(message, PopupAdditionMode.STACK);
        host.Step(2);
        manager.GetPopup()!.Popup!.HideAsClosed();
        host.Step(2);
        BigPassCheckWindow.Show();
        host.Step(2);
        var window = (BigPassCheckWindow)manager.GetCachedPopup(BigPassCheckWindow.Template)!;
        window.OpenGoldCouponTipsPopup();
        manager.ShowPopup(message, PopupAdditionMode.STACK);
        host.Step(2);
        Assert.NotSame(window, manager.GetPopup()!.Popup);

        // Pressed for one frame and then released, so the second press further down counts as a
        // new one. This first press may close the message and nothing more; the second closes the
        // tips panel and leaves the window open.
        host.Press(Key.Escape);
        host.Step();
        host.Release(Key.Escape);
        host.Step(2);
        Assert.Same(window, manager.GetPopup()!.Popup);
        Assert.True(window._goldCouponTipsPopup!.IsOpen, "the press that closed the popup over the window closed its panel too");

        host.Press(Key.Escape);
        host.Step();
        host.Release(Key.Escape);
        host.Step(2);
        Assert.False(window._goldCouponTipsPopup.IsOpen);
        Assert.True(window.IsVisible);
    }

    [Fact]
    public void A_reward_that_cannot_be_claimed_shows_its_details_over_the_window_which_stays()
    {
        RunPass(0);
        Points(PointOf(1));
        var window = OpenWindow();
        // A paid currency reward without the coupon.
        var coins = BigPassCheckManager.PayRewardList.First(r => GeneralRewardPopup.IsCurrencyIcon(r.RewardName));
        var icon = window._bigPassCheckCells[coins.Stage - 1].BigPassCheckIcons[1];
        icon.OnClaim();
        Assert.Empty(BigPassCheckManager.HighLevelClaimedList);
        host!.Step(2);
        var top = PopupLayer.Ensure().Manager.GetPopup()!.Popup;
        var detail = Assert.IsType<Component_PassCheck_ItemDetailView>(top);
        // The title comes from the same name lookup the live event dialogue uses, so the
        // comparison holds whatever language is set.
        Assert.Equal(ModalDialog_LiveEvent.RewardDisplayName(coins.RewardName), detail._titleLabel!.Text);
        Assert.True(window.Node.ActiveSelf); // still on screen beneath
        detail.Close();
        host.Step(10);
        Assert.False(detail.Node.ActiveSelf); // switched off, so it takes no taps
        Assert.Same(window, PopupLayer.Ensure().Manager.GetPopup()!.Popup);
        Assert.True(window.IsVisible);
        // A name without a definition has no details to show, and the answer false tells the
        // caller that nothing was opened.
        Assert.False(Component_PassCheck_ItemDetailView.ShowFor("No_Such_Object", 1));
    }

    /// <summary>
    /// How many times the HUD button asked for the window. The real window is not opened in those
    /// tests.
    /// </summary>
    private int opened;
    /// <summary>
    /// The answer the button gets when it asks whether a popup is showing. A test flips it to hold
    /// the button back.
    /// </summary>
    private bool popupShows;

    /// <summary>
    /// Starts a host and puts the button on a bare node, with its two hooks pointed at this test's
    /// fields before the component is added, so its first frames already use them. It sets the host
    /// field, so it is not to be combined with OpenWindow.
    /// </summary>
    private SceneNode HudButton()
    {
        host = HeadlessHost.Start();
        Component_Vitr_BigPassCheckHudButton.OpenWindow = () => opened++;
        Component_Vitr_BigPassCheckHudButton.AnyPopupShows = () => popupShows;
        var node = new SceneNode("BigPassButton");
        node.AddComponent<Component_Vitr_BigPassCheckHudButton>();
        host.Step(2);
        return node;
    }

    [Fact]
    public void The_HUD_button_opens_the_window_once_at_the_first_claim_and_once_at_the_last_stage_never_over_a_popup()
    {
        RunPass(0);
        HudButton();
        Assert.Equal(0, opened);
        Points(PointOf(1));
        // Set before any frame runs with the new points, so the button sees a claimable stage and
        // a popup together. It must wait, not drop the opening: it opens the window as soon as the
        // popup is gone.
        popupShows = true;
        host!.Step(3);
        Assert.Equal(0, opened);
        popupShows = false;
        host.Step(3);
        Assert.Equal((1, BPCRewardCanClaimState.CanShow), (opened, BigPassCheckManager.IsFirstRewardCanClaim));
        Points(BigPassCheckManager.GetLastPoint);
        host.Step(3);
        Assert.Equal((2, BPCShowGoldCoupon.CanShow), (opened, BigPassCheckManager.IsShowGoldCoupon));
        // The reward is still claimable and the points still full, so three more frames show that
        // each reason opens the window just once.
        host.Step(3);
        Assert.Equal(2, opened);
    }

    [Fact]
    public void The_HUD_buttons_kept_answers_follow_the_points_received_and_the_claim_and_its_frames_allocate_nothing()
    {
        RunPass(0);
        var button = HudButton().GetComponent<Component_Vitr_BigPassCheckHudButton>()!;
        // Both openings are marked as seen, so the button has no reason to ask for the window and
        // the test looks at its kept answers alone.
        BigPassCheckManager.IsFirstRewardCanClaim = BPCRewardCanClaimState.Seen;
        BigPassCheckManager.IsShowGoldCoupon = BPCShowGoldCoupon.Seen;
        Assert.Equal((false, false), (button.FirstStageClaimable, button.MaxPointReached));
        // Points arrive here as event currency, the route on which the button has to refresh its
        // kept answers. No frame is stepped, so the refresh cannot wait for the next one.
        VxEventManager.RecieveEventCurrency(PointOf(1));
        Assert.Equal((true, false), (button.FirstStageClaimable, button.MaxPointReached));
        Assert.True(BigPassCheckManager.ClaimStage(1, false));
        Assert.False(button.FirstStageClaimable);
        VxEventManager.RecieveEventCurrency(BigPassCheckManager.GetLastPoint);
        Assert.True(button.MaxPointReached);
        // A new pass under another id clears the claims: the first stage is claimable again.
        BigPassCheckManager.CheckSaveData(VxEventManager.eventDefinition!, forceReset: true);
        Assert.True(button.FirstStageClaimable);
        // A steady frame of the button with the pass live reads what it kept.
        host!.Step(5);
        // The frames just before this let first-time allocations happen outside the count. The
        // counter covers the current thread alone, and a single byte allocated in the sixty frames
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    // stage 1 reached, coupon → settled at once (the button retires) or the window opens on the end dialogue
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void At_the_passs_end_the_HUD_button_settles_an_empty_pass_at_once_or_opens_the_window_until_it_is_settled(bool reached, bool coupon, bool settles)
    {
        RunPass(0);
        if (reached) Points(PointOf(1));
        // Rules out the opening for a first claim, so in the reached case too an opening can be
        // put down to the pass's end.
        BigPassCheckManager.IsFirstRewardCanClaim = BPCRewardCanClaimState.Seen;
        BigPassCheckManager.IsBuyGoldCoupon = coupon;
        var node = HudButton();
        now = new DateTimeOffset(VxEventManager.eventDefinition!.EndUtc, TimeSpan.Zero).AddSeconds(1);
        host!.Step(2);
        if (settles)
        {
            // With nothing reached and no coupon the button settles the pass without asking for
            // the window, then switches its own node off.
            Assert.Equal((BPCEndState.Seen, 0, false), (BigPassCheckManager.IsBigPassCheckEnd, opened, node.ActiveSelf));
            Assert.Equal(0, Currencies.Banknote);
            return;
        }
        Assert.Equal(BPCEndState.CanShow, BigPassCheckManager.IsBigPassCheckEnd);
        // The replaced opener only counts and shows nothing, so the end state stays at CanShow and
        // the button may ask on more than one frame. Hence at least one, not exactly one.
        Assert.True(opened >= 1);
        Assert.True(node.ActiveSelf);
        // Stands in for the window finishing its end dialogue; the button has to switch itself off
        // once the pass is settled.
        BigPassCheckManager.Settlement();
        host.Step(2);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void Sweep_layers_switch_between_the_window_and_its_panels_and_clearing_them_shows_all_again()
    {
        host = HeadlessHost.Start();
        var own = new SceneNode("Own").AddComponent<ShowSweepEvent>();
        var inner = new SceneNode("Inner").AddComponent<ShowSweepEvent>();
        // The other sweep keeps its default level and answers to level 1. SetEffect switches on
        // the sweeps of the level it is given and switches off those of the other.
        inner.SeveralLevel = 2;
        var gone = new SceneNode("Gone").AddComponent<ShowSweepEvent>();
        // A destroyed sweep must not trip the later calls, so one is destroyed before the first
        // switch.
        SceneNode.Destroy(gone.Node);
        host.Step();
        ShowSweepEvent.SetEffect(2);
        Assert.Equal((false, true), (own.Node.ActiveSelf, inner.Node.ActiveSelf));
        ShowSweepEvent.SetEffect(1);
        Assert.Equal((true, false), (own.Node.ActiveSelf, inner.Node.ActiveSelf));
        // Clearing switches each remaining sweep back on and empties the list. A node left off
        // here would stay dark, as no later call would reach it.
        ShowSweepEvent.DestoryEffect();
        Assert.Equal((true, true), (own.Node.ActiveSelf, inner.Node.ActiveSelf));
        Assert.Empty(ShowSweepEvent.SweepsList);
        ShowSweepEvent.SetEffect(1); // right after clearing: nothing changes
        Assert.Equal((1, true), (ShowSweepEvent.lastLevel, inner.Node.ActiveSelf));
    }
}
