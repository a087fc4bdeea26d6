/*
 * Drives the roulette screen and its companion popups through a headless camp, and the HUD icon by
 * direct ticks. The tests of the screen start from OpenOnCoupons, which hands the built-in
 * roulettes to the static manager and returns the screen opened on the coupon roulette. They then
 * call the screen's event methods and step the host, so that popups can open or close before the
 * next assert. Roulette state is static and would leak from one test into the next, so it is reset
 * before and after each one.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Roulette;

/// <summary>
/// The roulette's companions in the camp: the coupon-shortage popup, the ladder's progress tip, ladder coupons
/// flying to their bar, the labelled luck-draw orb, and the HUD button's free bubble.
/// </summary>
public sealed class SurpriseRouletteExtrasTests : CampSessionTest
{
    public SurpriseRouletteExtrasTests() => SurpriseRouletteManager.ResetForTests();

    /// <summary>
    /// The test framework builds a new instance for each test, so the constructor and this method
    /// bracket one test only.
    /// </summary>
    public override void Dispose()
    {
        SurpriseRouletteManager.ResetForTests();
        Game.ResetPopupStateForTests();
        base.Dispose();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests follow the
    /// call with a using declaration.
    /// </summary>
    private Modal_SurpriseRoulette OpenOnCoupons(out global::Korvane.Engine.Headless.HeadlessHost host)
    {
        host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        ClockTrust.IsTrusted = static () => true;
        SurpriseRouletteManager.ImplantFalseData(BuiltInLiveOps.ConfigAt(DateTime.UtcNow).LuckDraw);
        // With the save hook emptied, draws and claims made through the screen write nothing by
        // this route.
        Modal_SurpriseRoulette.Save = static () => { };
        // The index is looked up instead of written as a number, so a change in the order of the
        // roulettes does not break these tests.
        PopupManager.Instance!.ShowPopup(new SurpriseRouletteDefinition(SurpriseRouletteManager.FirstCouponIndex()), PopupAdditionMode.STACK);
        host.Step(2);
        var screen = Assert.IsType<Modal_SurpriseRoulette>(PopupManager.Instance.GetPopup()?.Popup);
        Assert.Equal(SRCurrencyID.EggCoupon, screen.CurrentSRData!.CurrencyID);
        return screen;
    }

    /// <summary>
    /// Null when no popup is showing, so a comparison with a template name also proves that
    /// something is open.
    /// </summary>
    private static string? TopTemplate() => PopupManager.Instance!.GetPopup()?.PopupDefinition.BlueprintName;

    [Fact]
    public void Too_few_coupons_open_the_shortage_popup_or_with_purchases_off_the_notice_and_charge_nothing()
    {
        var screen = OpenOnCoupons(out var host);
        using var _ = host;
        // Nine coupons do not cover a ten-draw. An unchanged balance, an amount of 0 and no orb
        // together show that the refusal comes before anything is taken or drawn.
        SurpriseRouletteManager.TicketsCount = 9;
        screen.Event_TenPumping();
        host.Step(2);
        Assert.Equal(Component_Vitr_IsTicketnotEnough.Template, TopTemplate());
        Assert.Equal(9, SurpriseRouletteManager.TicketsCount);
        Assert.Equal(0, screen.saveData!.m_Amount);
        Assert.Null(screen.orb);
        var shortage = Assert.IsType<Component_Vitr_IsTicketnotEnough>(PopupManager.Instance!.GetPopup()!.Popup);
        // It offers the catalogue's coupon packs, cheapest first.
        Assert.Equal(SurpriseRouletteTickets.Packs().Take(3).Select(p => p.GamixID), shortage.Shown.Select(p => p.GamixID));
        // Needed beside the comparison above, because two empty sequences would count as equal.
        Assert.NotEmpty(shortage.Shown);
        shortage.CloseClick();
        host.Step(30);

        Game.CanMakePurchase = false;
        PopupManager.Instance.ShowPopup(new SurpriseRouletteDefinition(SurpriseRouletteManager.FirstCouponIndex()), PopupAdditionMode.STACK);
        host.Step(2);
        // With no coupons at all even the single draw falls short, and with purchases off it leads
        // to the one-button notice instead of the coupon packs.
        SurpriseRouletteManager.TicketsCount = 0;
        screen.Event_SinglePumping();
        host.Step(2);
        Assert.Equal(ModalGeneric1ButtonDefinition.Template, TopTemplate());
        Assert.Equal(0, screen.saveData.m_Amount);
    }

    [Fact]
    public void Coupons_bought_from_the_shortage_popup_are_added_once_and_closing_the_popups_goes_back_to_the_roulette()
    {
        var screen = OpenOnCoupons(out var host);
        using var _ = host;
        // No coupons were set, so this single draw falls short and opens the shortage popup. The
        // balance checks below also count on starting from 0, since they expect exactly the pack's
        // coupons.
        screen.Event_SinglePumping();
        host.Step(2);
        var pack = SurpriseRouletteTickets.Packs()[0];
        SurpriseRouletteTickets.GrantPurchased(pack);
        host.Step(2);
        Assert.Equal(SurpriseRouletteTickets.TicketsOf(pack), SurpriseRouletteManager.TicketsCount);
        var bought = Assert.IsType<Component_Vitr_ModalBoughtTicket>(PopupManager.Instance!.GetPopup()!.Popup);
        bought.OkPressed();
        host.Step(30);
        // The confirmation lay on top of the shortage popup, so closing it uncovers that one
        // first, and closing that one uncovers the roulette.
        Assert.Equal(Component_Vitr_IsTicketnotEnough.Template, TopTemplate());
        Assert.IsType<Component_Vitr_IsTicketnotEnough>(PopupManager.Instance.GetPopup()!.Popup).CloseClick();
        host.Step(30);
        // The same instance must come back, not merely a popup of the same type.
        Assert.Same(screen, PopupManager.Instance.GetPopup()?.Popup);
        Assert.True(SurpriseRouletteManager.LastPopupSurpriseRoulette);
        // Checked again after both popups are closed, to show that closing them does not grant the
        // pack a second time.
        Assert.Equal(SurpriseRouletteTickets.TicketsOf(pack), SurpriseRouletteManager.TicketsCount);
        Assert.False(PopupManager.Instance.IsPopupQueued(BoughtTicketPopupDefinition.Template));
    }

    [Fact]
    public void The_ladders_question_mark_shows_the_progress_tip_in_the_roulettes_place_and_closing_it_brings_the_roulette_back()
    {
        var screen = OpenOnCoupons(out var host);
        using var _ = host;
        screen.saveData!.m_Amount = 12;
        screen.ClickRuleTipRight();
        host.Step(2);
        Assert.False(screen.IsVisible);
        var tip = Assert.IsType<Modal_SurpriseRouletteTip>(PopupManager.Instance!.GetPopup()!.Popup);
        // The last ladder step is the scale of the tip. With a top of 1000, an amount of 12 would
        // read "12/1000" and put the slider at 0.012.
        int top = screen.CurrentSRData!.RechargeDatas[^1].Gear;
        Assert.Equal("12/" + top, tip.label!.Text);
        Assert.Equal(12f / top, tip.slider!.Value, 3);
        tip.ClickClose();
        host.Step(30);
        Assert.Same(screen, PopupManager.Instance.GetPopup()?.Popup);
        Assert.True(screen.IsVisible);
        // At the top the count stands alone.
        Assert.Equal("1000", Modal_SurpriseRouletteTip.ProgressText(1000, 1000));
    }

    [Fact]
    public void A_claimed_coupon_step_pays_once_and_the_coupon_bar_shows_the_new_balance_when_the_coupons_have_flown_there()
    {
        var screen = OpenOnCoupons(out var host);
        using var _ = host;
        // A starting balance other than 0 lets the old text on the bar, "3", be told apart from
        // the new total.
        SurpriseRouletteManager.TicketsCount = 3;
        host.Step(2);
        // An amount of 5 reaches the first ladder step, whose gear is 5. That gear is what the
        // claim leaves in m_gear at the end.
        screen.saveData!.m_Amount = 5;
        screen.RefreshAll();
        var step = screen.cumulativveRewardItems[0];
        Assert.Equal(RechargeType.EggCoupon, step.Data!.RechargeType);
        int coupons = step.Data.RechargeCount;
        step.Event_Click();
        // The balance changes at the click, and only the label lags behind. A lost animation would
        // therefore not cost the player any coupons.
        Assert.Equal(3 + coupons, SurpriseRouletteManager.TicketsCount);
        host.StepSeconds(1);
        Assert.Equal("3", screen.ticketsLabel!.Text);        // the bar waits for the coupons
        screen.prizePopup!.SkipRewardAnimationEvent();
        // One skip may leave the prize popup open, so a second is sent only in that case. The
        // coupons are expected in flight afterwards.
        if (screen.prizePopup.IsOpen) screen.prizePopup.SkipRewardAnimationEvent();
        Assert.True(screen.IsFlying);
        var flying = new List<UiSprite>();
        Scenes.FindAll(flying);
        // The copies in flight are recognised by their node name, the ticket icon's sprite name
        // followed by "_Fly", so renaming those nodes breaks this count.
        Assert.Equal(CrazyKapowManager.FlyCopies, flying.Count(s => s.Node.Name.StartsWith(GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon) + "_Fly", StringComparison.Ordinal)));
        host.StepSeconds(0.5f);
        Assert.Equal("3", screen.ticketsLabel.Text);
        // Half a second of the flight has already passed, so this step ends about a second beyond
        // FlySeconds.
        host.StepSeconds(Modal_SurpriseRoulette.FlySeconds + 0.5f);
        Assert.False(screen.IsFlying);
        Assert.Equal((3 + coupons).ToString(), screen.ticketsLabel.Text);
        Assert.Equal(3 + coupons, SurpriseRouletteManager.TicketsCount);
        Assert.Contains(5, screen.saveData.m_gear);
    }

    [Fact]
    public void A_draw_puts_its_prizes_into_a_labelled_orb_on_the_board()
    {
        var screen = OpenOnCoupons(out var host);
        using var _ = host;
        SurpriseRouletteManager.TicketsCount = 1;
        screen.Event_SinglePumping();
        // The orb is there straight after the press, without a step of the host.
        Assert.NotNull(screen.orb);
        Assert.Equal(Modal_SurpriseRoulette.OrbLabel, screen.orb!.LabelText);
        Assert.True(screen.orb.HasLabel);
        Assert.True(screen.orb.CustomLootBundle.Count > 0);
    }

    [Fact]
    public void The_hud_buttons_free_bubble_shows_at_once_then_every_eight_seconds_never_over_a_popup_nor_once_the_free_draw_is_used()
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var icon = Component_SurpriseRouletteIcon.Attach(new SceneNode("SurpriseRouletteButton"))!;
        // The hooks below capture these locals, so assigning one of them changes what the icon
        // sees on its next tick.
        bool home = true, free = true, popup = false;
        Component_SurpriseRouletteIcon.InHomeCamp = () => home;
        Component_SurpriseRouletteIcon.FreeDrawWaiting = () => free;
        Component_SurpriseRouletteIcon.AnyPopupShowing = () => popup;
        SurpriseRouletteManager.CanShowIcon = 1;
        SurpriseRouletteManager.isFreeLuckDraw = true;

        icon.Tick(0.016f);
        Assert.True(icon.BubbleShown);
        Assert.True(icon.EffectShown);
        // With a bubble of 3 s every 8 s, the clock stands near 3.1 s here and the bubble has
        // gone. The next tick brings it to about 7.8 s, still hidden, and the last one to about
        // 8.1 s, where it shows again.
        icon.Tick(Component_SurpriseRouletteIcon.BubbleShows + 0.1f);
        Assert.False(icon.BubbleShown);
        icon.Tick(Component_SurpriseRouletteIcon.BubbleEvery - Component_SurpriseRouletteIcon.BubbleShows - 0.3f);
        Assert.False(icon.BubbleShown);
        icon.Tick(0.3f);
        Assert.True(icon.BubbleShown);

        popup = true;
        icon.Tick(0.016f);
        Assert.False(icon.BubbleShown);
        popup = false;

        free = false;
        // Ten seconds is longer than a whole cycle, so a bubble would have been due if the free
        // draw were still waiting. The later ticks of 10 rely on the same margin.
        icon.Tick(10);
        Assert.False(icon.BubbleShown);
        Assert.False(icon.EffectShown);

        // Without a permanent diamond roulette, or outside the home camp, the button says nothing.
        free = true;
        SurpriseRouletteManager.isFreeLuckDraw = false;
        icon.Tick(10);
        Assert.False(icon.BubbleShown);
        SurpriseRouletteManager.isFreeLuckDraw = true;
        home = false;
        icon.Tick(10);
        Assert.False(icon.BubbleShown);
    }

    [Fact]
    public void The_camp_buttons_free_bubble_comes_and_goes_without_garbage()
    {
        using var host = StartCamp(out _);
        var icon = InLevel_UIEventHandler.Current!.SurpriseRouletteButton!.GetComponent<Component_SurpriseRouletteIcon>()!;
        Component_SurpriseRouletteIcon.InHomeCamp = () => true;
        Component_SurpriseRouletteIcon.FreeDrawWaiting = () => true;
        Component_SurpriseRouletteIcon.AnyPopupShowing = () => false;
        SurpriseRouletteManager.CanShowIcon = 1;
        SurpriseRouletteManager.isFreeLuckDraw = true;
        InLevel_UIEventHandler.Current.SurpriseRouletteButton.SetActive(true);
        // One full show and hide runs before the measurement, so that one-time allocations on
        // first use are not counted.
        icon.Tick(0.016f);
        host.Step(3);
        icon.Tick(Component_SurpriseRouletteIcon.BubbleEvery);   // once shown and hidden
        host.Step(3);
        int shown = 0;
        // The counter covers this thread only and is read again before the asserts do their work.
        // A single string, closure or boxed value made by a tick would fail the check for zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            icon.Tick(0.5f);
            if (icon.BubbleShown) shown++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three seconds in eight over 100 seconds is 37.5 s, or about 75 ticks of 0.5 s. The range
        // leaves room for where the cycle starts and for the coarse ticks.
        Assert.InRange(shown, 60, 90);   // 100 seconds: a bubble of 3 s every 8 s
    }
}
