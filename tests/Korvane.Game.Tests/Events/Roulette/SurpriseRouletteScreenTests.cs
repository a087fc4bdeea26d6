using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Events.Roulette;

/// <summary>The roulette screen in the camp: opened from the HUD, draws into the board's orb, pages, the ladder, the wheel, closing.</summary>
public sealed class SurpriseRouletteScreenTests : CampSessionTest
{
    private int _saves;

    public SurpriseRouletteScreenTests() => SurpriseRouletteManager.ResetForTests();

    public override void Dispose()
    {
        AnalyticsClients.UseNone();
        SurpriseRouletteManager.ResetForTests();
        base.Dispose();
    }

    private Modal_SurpriseRoulette Open(out global::Korvane.Engine.Headless.HeadlessHost host)
    {
        host = StartCamp(out _);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        host.Step();
        ClockTrust.IsTrusted = static () => true;
        SurpriseRouletteManager.ImplantFalseData(BuiltInLiveOps.ConfigAt(DateTime.UtcNow).LuckDraw);
        Assert.Equal(2, SurpriseRouletteManager.surpriseRouletteDatas.Count);
        Modal_SurpriseRoulette.Save = () => _saves++;
        InLevel_UIEventHandler.Current!.ShowSurpriseRoulette();
        host.Step(2);
        var screen = PopupManager.Instance!.GetPopup()?.Popup as Modal_SurpriseRoulette;
        Assert.NotNull(screen);
        Assert.True(SurpriseRouletteManager.LastPopupSurpriseRoulette);
        return screen!;
    }

    /// <summary>How much of its holder's box an icon's drawn art fills, in the direction it fills most.</summary>
    internal static float ArtFill(Component_Vitr_DrawnObjectIcon holder)
    {
        Assert.True(holder.IsStarted);
        bool fit = holder.m_fitToArt;
        holder.m_fitToArt = true;                            // measures the art alone, at the scale it is drawn
        holder.UpdateBoundInfo();
        var art = holder.DrawnObjectBounds.Size;
        holder.m_fitToArt = fit;
        holder.UpdateBoundInfo();
        var box = holder.Box;
        return MathF.Max(art.X / box.X, art.Y / box.Y);
    }

    [Theory]
    [InlineData("a tap in the screen's corner")]
    [InlineData("Escape")]
    [InlineData("the close box")]
    public void A_draws_page_closes_by_a_tap_anywhere_the_close_box_or_the_back_key_and_the_roulette_stays_open(string how)
    {
        var screen = Open(out var host);
        using var _ = host;
        Currencies.Premium = 600;
        screen.Event_SinglePumping();
        host.StepSeconds(Modal_SurpriseRoulette.GrabSeconds + 0.2f);
        Assert.True(screen.prizePopup!.IsOpen);
        host.StepSeconds(1.5f);                              // the card has turned
        Assert.False(screen.prizePopup.IsAnimating);
        // The prize says what it is, in words, under its picture.
        var card = screen.prizePopup.BookItems[0];
        Assert.True(card.nameLabel!.Node.ActiveInHierarchy);
        Assert.Equal(MatchObjectDefinition.Definitions[card.RewardName!].Name, card.nameLabel.Text);
        Assert.NotEqual(card.RewardName, card.nameLabel.Text);
        // Its picture fills its card by its drawn art, not a speck inside its clear margins and ground shadow.
        Assert.InRange(ArtFill(card.icon!), 0.6f, 1.01f);
        if (how == "Escape") { host.Press(global::Korvane.Engine.Key.Escape); host.Step(); host.Release(global::Korvane.Engine.Key.Escape); host.Step(3); }
        else if (how == "the close box") { host.Pointer.Tap(WorldMapScreen.ScreenPointOf(screen.Node.FindDeep("CloseButton", false)!)); host.Step(3); }
        else { host.Pointer.Tap(new System.Numerics.Vector2(20, 20)); host.Step(3); }
        Assert.False(screen.prizePopup.IsOpen, how);
        Assert.True(screen.IsVisible, "the roulette is still open");
        Assert.Same(screen, PopupManager.Instance!.GetPopup()?.Popup);
    }

    /// <summary>
    /// The "New" mark of the prize list: on a kind the books list that the player has neither discovered nor has in the
    /// camp; not on one discovered, one of the camp's own first objects (never discovered, but the player's), a kind
    /// the books leave out, nor a currency.
    /// </summary>
    [Fact]
    public void A_prize_is_marked_new_only_while_the_player_has_not_discovered_it_nor_has_one()
    {
        var screen = Open(out var host);
        using var _ = host;
        var discovered = MatchObjectDefinition.Definitions["Emberhorn_Egg"];
        var was = discovered.DiscoveryState;
        discovered.DiscoveryState = DiscoveryItemStateID.Discovered;
        try
        {
            var names = new[] { "Tinkerpaw_Egg", "Emberhorn_Egg", "Mossback_Egg", "EggBankMystery", GeneralRewardPopup.PremiumIcon };
            Assert.Equal(DiscoveryItemStateID.Undiscovered, MatchObjectDefinition.Definitions["Mossback_Egg"].DiscoveryState);
            Assert.NotEmpty(DrawnObject.DrawnObjectLists[MatchObjectDefinition.Definitions["Mossback_Egg"]]);
            screen.details!.OnInit(names.Select(n => new SurpriseRouletteRewardData { RewardName = n, RewardCount_Min = 1, RewardCount_Max = 1 }).ToList());
            screen.detailsPanel!.SetActive(true);
            host.Step(2);
            var marked = screen.details.BookItems.Take(names.Length).Where(c => c.newObj!.ActiveInHierarchy).Select(c => c.RewardName).ToList();
            Assert.Equal(["Tinkerpaw_Egg"], marked);
        }
        finally { discovered.DiscoveryState = was; }
    }

    [Fact]
    public void A_tap_on_a_shown_card_opens_its_objects_details_and_the_page_stays_while_a_turning_card_only_skips()
    {
        var screen = Open(out var host);
        using var _ = host;
        Currencies.Premium = 600;
        screen.Event_SinglePumping();
        host.StepSeconds(Modal_SurpriseRoulette.GrabSeconds + 0.2f);
        var page = screen.prizePopup!;
        var card = page.BookItems[0];
        Assert.True(page.IsAnimating);
        host.Pointer.Tap(WorldMapScreen.ScreenPointOf(card.bg!.Node));
        host.Step(3);
        Assert.False(page.IsAnimating);                       // the turning card only skipped
        Assert.Same(screen, PopupManager.Instance!.GetPopup()?.Popup);

        host.Pointer.Tap(WorldMapScreen.ScreenPointOf(card.bg.Node));
        host.Step(3);
        var details = PopupManager.Instance!.GetPopup()?.Popup?.Definition as DrawnobjectDetailViewDef;
        Assert.NotNull(details);
        Assert.Equal(card.RewardName, details!.name);
        Assert.True(page.IsOpen, "the page waits under the details");
    }

    [Fact]
    public void A_free_single_then_a_ten_draw_land_in_one_orb_show_their_pages_and_the_ladder_pays_tickets_once()
    {
        var screen = Open(out var host);
        using var _ = host;
        var events = RecordingAnalyticsClients.Install();
        Assert.Equal(LuckDrawCreationData.Diamond, screen.CurrentSRData!.ID);
        Currencies.Premium = 600;
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.LuckDraw, true);
        bool hadFlag = VxPlayer.IsMorningDay(MorningRefreshType.LuckDraw);

        screen.Event_SinglePumping();
        Assert.Equal(hadFlag ? 600 : 550, Currencies.Premium);
        Assert.False(VxPlayer.IsMorningDay(MorningRefreshType.LuckDraw));
        Assert.True(screen.IsGrabbing);
        Assert.NotNull(screen.orb);
        Assert.Equal(1, screen.orb!.CustomLootBundle.Count);
        Assert.Equal(1, _saves);
        // A second press while the claw grabs draws nothing.
        screen.Event_SinglePumping();
        Assert.Equal(1, screen.saveData!.m_Amount);

        host.StepSeconds(Modal_SurpriseRoulette.GrabSeconds + 0.2f);
        Assert.True(screen.prizePopup!.IsOpen);
        host.StepSeconds(1);
        screen.prizePopup.SkipRewardAnimationEvent();
        Assert.False(screen.prizePopup.IsOpen);
        Assert.True(screen.isDefault);

        int before = Currencies.Premium;
        screen.Event_TenPumping();
        Assert.Equal(before - 450, Currencies.Premium);
        screen.SkipMarkButtonEvent();                       // skips the grab to the first page
        // Every prize of the draw went into the same orb.
        Assert.Equal(1 + screen.tenPumpingData[^1].Count.Sum(), screen.orb.CustomLootBundle.Count);
        Assert.True(screen.prizePopup.IsOpen);
        int pages = screen.tenPumpingData.Count;
        Assert.Equal(10, screen.tenPumpingData[^1].RewardName.Count);
        for (int i = 0; i < pages; i++)
        {
            host.StepSeconds(1.5f);
            screen.prizePopup.SkipRewardAnimationEvent();
            if (screen.prizePopup.IsOpen) screen.prizePopup.SkipRewardAnimationEvent();
        }
        Assert.False(screen.prizePopup.IsOpen);
        Assert.Equal(11, screen.saveData.m_Amount);
        // Each draw went to analytics with its button and the period's draws so far.
        Assert.Equal([("single", 1), ("ten", 11)], events.Named(ThinkingAnalyticsCustom.EVENT_GACHA_LOTTERY)
            .Select(e => ((string)e["lottery_button"]!, (int)e["cumulative_num"]!)));
        Assert.All(events.Named(ThinkingAnalyticsCustom.EVENT_GACHA_LOTTERY), e => Assert.Equal((LuckDrawCreationData.Diamond, "Diamonds"), ((string)e["lottery_id"]!, (string)e["lottery_type"]!)));

        // The ladder's first step (5 draws: one ticket) pays once.
        var step = screen.cumulativveRewardItems[0];
        Assert.Equal(5, step.Data!.Gear);
        step.Event_Click();
        Assert.Equal(1, SurpriseRouletteManager.TicketsCount);
        Assert.True(screen.prizePopup.IsOpen);
        step.Event_Click();                                  // under the prize page nothing is claimed
        host.StepSeconds(1);
        screen.prizePopup.SkipRewardAnimationEvent();
        Assert.Equal(1, SurpriseRouletteManager.TicketsCount);
        Assert.Equal([5], screen.saveData.m_gear);
        var claimed = Assert.Single(events.Named(ThinkingAnalyticsCustom.EVENT_GACHA_LOTTERY), e => e.Has("cumulative_reward"));
        Assert.Equal((LuckDrawCreationData.Diamond, 11, 5), ((string)claimed["lottery_id"]!, (int)claimed["cumulative_num"]!, (int)claimed["cumulative_reward"]!));
        // The window moved on: the next step shows where the first was.
        Assert.Equal(10, screen.cumulativveRewardItems[0].Data!.Gear);

        // The coupon tab shows its own roulette; closing clears the visit.
        screen.SelectTab(1);
        Assert.Equal(LuckDrawCreationData.Coupon, screen.CurrentSRData!.ID);
        screen.CloseOnClick();
        host.Step(30);
        Assert.False(SurpriseRouletteManager.LastPopupSurpriseRoulette);
    }

    [Fact]
    public void A_full_gauge_opens_the_wheel_whose_spin_puts_a_multiplier_on_the_next_draw_and_a_lost_clock_closes_the_screen()
    {
        var screen = Open(out var host);
        using var _ = host;
        var r = screen.CurrentSRData!;
        var s = screen.saveData!;
        screen.CloseOnClick();
        host.Step(30);
        s.m_SDoubleChance = r.SDoubleChance;
        InLevel_UIEventHandler.Current!.ShowSurpriseRoulette();
        host.Step(2);
        Assert.True(screen.WheelShown);
        Assert.True(s.m_IsDouble);
        screen.Event_ClickRoulette();
        Assert.True(screen.IsSpinning);
        Assert.InRange(s.m_SingleMultiple, 2, 5);
        host.StepSeconds(Modal_SurpriseRoulette.SpinSeconds + Modal_SurpriseRoulette.ResultSeconds + 0.5f);
        Assert.False(screen.WheelShown);
        Assert.Equal(0, s.m_SDoubleChance);

        Currencies.Premium = 100;
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.LuckDraw, false);
        int m = s.m_SingleMultiple;
        screen.Event_SinglePumping();
        Assert.Equal(50, Currencies.Premium);
        Assert.Equal(0, s.m_SDoubleChance);                 // the gauge holds while its multiplier is used

        ClockTrust.IsTrusted = static () => false;
        host.Step(2);
        Assert.False(SurpriseRouletteManager.LastPopupSurpriseRoulette);
        Assert.Equal(OffLineDefinition.Template, PopupManager.Instance!.GetPopup()!.PopupDefinition.BlueprintName);
        // The multiplier of the draw whose prizes never showed is used up.
        Assert.Equal(0, s.m_SingleMultiple);
        Assert.True(m > 1);
    }

    [Fact]
    public void A_tap_on_the_grand_prize_shows_its_detail_card()
    {
        var screen = Open(out var host);
        using var _ = host;
        string big = SurpriseRouletteManager.GetBigAwardName(screen.CurrentSRData!);
        host.Pointer.Tap(WorldMapScreen.ScreenPointOf(screen.Node.FindDeep("BigAwardButton")!));
        host.Step(3);
        var details = PopupManager.Instance!.GetPopup()?.Popup?.Definition as DrawnobjectDetailViewDef;
        Assert.NotNull(details);
        Assert.Equal(big, details!.name);
    }
}
