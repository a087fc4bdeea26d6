/*
 * Runs the chest screens inside a headless camp: each test fills the manager's slots, taps its way
 * from the entry button to the room and on to a popup, and compares what is drawn with the slots,
 * the gem balance and the recorded analytics. The constructor starts a camp per test, and time
 * moves only when a test steps frames or advances the host's clock. A popup therefore has to be
 * waited for before it is read. The slots, the guide step, the hooks and the chest definitions are
 * static, so the tests that swap one for a single case put it back in a finally block.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The chest screens over the camp: the room's slot looks, the confirmation's price and its collect, the chest guide
/// holding the close buttons, the room's refresh handler, the chest-full dialog, and the entry button's countdown
/// and shared reminder.
/// </summary>
public sealed class VictoryChestScreenTests : CampSessionTest
{
    private const string Short = "TimedChest_Short_T1", Long = "TimedChest_Long_T3";
    private readonly HeadlessHost host;
    private readonly Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter recorder;

    /// <summary>
    /// Rebuilt from the recorder at each read, so an assertion sees the events up to that moment.
    /// An entry is the step and the chest name with a space between, for example "collected
    /// TimedChest_Short_T1".
    /// </summary>
    private List<string> events => recorder.Named("reward_chests").Select(e => e["step"] + " " + e["chest_id"]).ToList();
    /// <summary>
    /// Raised only by the tip hook the constructor installs. It lets the guide test tell a close
    /// that was refused with a tip from one that did nothing.
    /// </summary>
    private int tips;

    public VictoryChestScreenTests()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        // The recorder goes in after the reset and before the camp starts, so that it is already
        // in place for whatever the start reports.
        recorder = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        host = StartCamp(out _);
        // With the guide at no step, prices and close buttons behave normally. The two guide tests
        // set Step20 themselves.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        VictoryChestRoomHooks.ShowHeadlineTip = () => tips++;
    }

    public override void Dispose()
    {
        Zarvo.Framework.Services.ServiceLocator.ResetForTests();
        // Closes the popups one after another while the host is still alive. The loop ends when
        // there is no manager, no popup or only a destroyed one, and the limit of eight ends
        // teardown even if a popup refuses to go.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        host.Dispose();
        VxAds.ResetForTests();
        Currencies.ResetForTests();
        base.Dispose();
    }


    private static VictoryChestVO Slot(int i) => VictoryChestManager.chestsInventory[i];

    /// <summary>
    /// Goes through the real entry button, so a test also fails if something covers it. Slots and
    /// guide step are set by the callers beforehand. The wait accepts the room only once it is
    /// visible, and the two extra frames let it settle before it is read.
    /// </summary>
    private Component_Vitr_ModalVictoryChestRoom OpenRoom()
    {
        host.TapOn(Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()!.Node);
        host.StepUntil(() => Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }, 120, "the chest room");
        host.Step(2);
        return Component_Vitr_ModalVictoryChestRoom.Showing!;
    }

    /// <summary>
    /// Looks the popup up by type, so only one of a type should be open at a time: a second one
    /// could not be told from the first. A missing popup and a hidden one both keep the wait going.
    /// </summary>
    private T Opened<T>(string what) where T : Popup
    {
        host.StepUntil(() => Scenes.FindFirst<T>() is { IsVisible: true }, 120, what);
        host.Step(2);
        return Scenes.FindFirst<T>()!;
    }

    [Fact]
    public void The_room_shows_each_slots_look_and_a_waiting_chest_opens_at_its_full_price_while_another_unlocks()
    {
        VictoryChestManager.AddNewChestToInventory(Short);
        VictoryChestManager.AddNewChestToInventory(Long);
        // Only slot 0 is started. That makes slot 1 a chest that must wait for another, and leaves
        // slot 2 empty, which gives the three looks checked below.
        VictoryChestManager.StartUnlocking(0);
        var room = OpenRoom();
        var (unlocking, waiting, empty) = (room.chestItems[0], room.chestItems[1], room.chestItems[2]);
        Assert.Equal(Component_Vitr_VictoryChestRoom_ChestItem.VictoryChestStateID.OpenNow, unlocking.state);
        Assert.Equal(Component_Vitr_VictoryChestRoom_ChestItem.VictoryChestStateID.CannotUnlock, waiting.state);
        Assert.Equal(Component_Vitr_VictoryChestRoom_ChestItem.VictoryChestStateID.Empty, empty.state);
        Assert.True(waiting.labelOtherUnlockInProgress!.Node.ActiveInHierarchy);
        Assert.False(empty.drawnObjectIcon!.Node.ActiveInHierarchy);
        Assert.True(empty.labelEmpty!.Node.ActiveInHierarchy);
        // A chest not yet started shows its whole wait, 24 hours here, with the hours not turned
        // into a day.
        Assert.Equal("24:00:00", waiting.labelProgressBar!.Text);
        Assert.True(waiting._goldIcon!.ActiveSelf);
        Assert.False(waiting._bronzeIcon!.ActiveSelf);

        // The button of a chest that cannot be unlocked still leads to the purchase, and the
        // confirmation must carry index 1, not that of the unlocking chest.
        host.TapOn(waiting.buttonCantUnlock!);
        var confirm = Opened<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>("the confirmation");
        Assert.Equal(1, confirm._chestIndex);
        // A chest that has not started unlocking opens for its whole price: the big gold chest's 100 gems.
        Assert.Equal("100", confirm.labelGemCost!.Text);
        Assert.Equal(100, VictoryChestManager.OpenNowPrice(Slot(1)));

        // Short of gems: the shop's flow starts and the chest stays.
        int asked = 0;
        // The handler only counts, so no shop opens over the confirmation. It has to be in place
        // before the tap, and 3 gems are well under the price of 100.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => asked++;
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 3, true);
        host.TapOn(confirm.buttonBuy!);
        host.Step(2);
        Assert.Equal(1, asked);
        // A refused purchase must leave both sides alone: the chest in its slot and the 3 gems in
        // the balance.
        Assert.Equal(Long, Slot(1).m_chestBlueprintName);
        Assert.Equal(3, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    [Fact]
    public void A_chest_that_becomes_ready_under_the_confirmation_turns_buy_into_collect_and_is_delivered_once()
    {
        VictoryChestManager.AddNewChestToInventory(Short);
        VictoryChestManager.StartUnlocking(0);
        var room = OpenRoom();
        host.TapOn(room.chestItems[0].drawnObjectIcon!.Node);
        var confirm = Opened<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>("the confirmation");
        Assert.True(confirm.buttonBuy!.ActiveSelf);

        // Moves the clock by exactly the time left, so the chest is ready with nothing remaining.
        // The confirmation stays open meanwhile and has to swap its buttons during the next
        // frames.
        host.Clock.Advance(Slot(0).TimeToUnlockInTimeSpan());
        host.Step(2);
        Assert.False(confirm.buttonBuy.ActiveSelf);
        Assert.True(confirm.buttonCollect!.ActiveSelf);
        // Counted before the delivery because the camp may hold orbs already; only the difference
        // matters. Destroyed objects are filtered out in both counts.
        int orbs = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Count(o => !o.IsDestroyed);
        host.TapOn(confirm.buttonCollect);
        host.Step(2);
        // The second tap comes when the slot is already empty. It may add neither an event nor an
        // orb.
        host.TapOn(confirm.buttonCollect);
        host.Step(2);
        // Both kinds of event are kept by the filter, so a ready chest that was wrongly reported
        // as skipped would make the lists differ.
        Assert.Equal(new[] { "collected " + Short }, events.Where(e => e.StartsWith("collected", StringComparison.Ordinal) || e.StartsWith("unlock_skipped", StringComparison.Ordinal)));
        Assert.Equal(orbs + 1, DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Count(o => !o.IsDestroyed));
        Assert.True(VictoryChestManager.IsAllChestEmpty());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gems_paid_to_open_a_chest_now_show_the_chest_got_dropped_on_the_board_at_home_or_waiting_at_home_away(bool atHome)
    {
        // Decides where a bought chest ends up. It is a static hook, so the finally block resets
        // it even when an assertion fails.
        VictoryChestActions.AtHome = () => atHome;
        try
        {
            VictoryChestManager.AddNewChestToInventory(Long);
            VictoryChestManager.StartUnlocking(0);
            Currencies.SetCurrencyAmount(CurrencyID.Premium, 500, true);
            int orbs = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Count(o => !o.IsDestroyed);
            var room = OpenRoom();
            host.TapOn(room.chestItems[0].buttonBuy!);
            var confirm = Opened<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>("the confirmation");
            // The price depends on the time left, so it is read from the label instead of being
            // fixed. Checking the balance against 500 minus this number then proves that the label
            // shows what is charged: a label of 100 must leave 400.
            int price = int.Parse(confirm.labelGemCost!.Text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(price, 1, 100);
            host.TapOn(confirm.buttonBuy!);
            var shown = Opened<GeneralRewardPopup>("the reward window");

            // What the gems bought is in view: the chest's picture and name, and where it is.
            Assert.Equal(500 - price, Currencies.GetCurrencyAmount(CurrencyID.Premium));
            Assert.True(VictoryChestManager.IsAllChestEmpty());
            Assert.Equal(1, shown.ActiveSlots);
            Assert.Equal(MatchObjectDefinition.Definitions[Long].Name, shown.Names[0].Text);
            Assert.Equal(atHome ? ScriptLocalization.GetOrTerm(GeneralRewardPopup.TitleTerm) : "Waiting at home", shown.Titel!.Text);
            int orbsNow = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Count(o => !o.IsDestroyed);
            // Away from home the chest must be in the bring-home save and marked as paid, or the
            // player would have to pay again. With no such save the chain gives null, which counts
            // as false.
            bool waiting = VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Any(o => o.m_blueprintName == Long && o.m_onTapCostPaid) == true;
            // One comparison covers both rows: at home one more orb and nothing stored, away the
            // same orbs and a stored chest. A chest that was lost or delivered in both places
            // fails.
            Assert.Equal(atHome ? (orbs + 1, false) : (orbs, true), (orbsNow, waiting));

            // Its button closes it, and nothing more is charged.
            host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
            host.TapOn(shown.OkButton!);
            host.StepUntil(() => !shown.IsOpen, 240, "the reward window to close");
            Assert.Equal(500 - price, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        }
        finally { VictoryChestActions.ResetForTests(); }
    }

    [Fact]
    public void During_the_chest_guide_prices_read_0_opening_is_free_and_closing_only_shows_the_tip()
    {
        VictoryChestManager.AddNewChestToInventory(Long);
        VictoryChestManager.StartUnlocking(0);
        // Step20 is the step at which the manager gives the price as 0. It is set before the room
        // opens, so the room is drawn under the guide from the start.
        GuideManager.Instance.currentStep = GuideStep.Step20;
        var room = OpenRoom();
        Assert.Equal("0", room.chestItems[0].labelGemCost!.Text);
        Assert.True(room.chestItems[0].chestUnLockGuideFinger!.ActiveSelf);
        // The close handler is called directly. Under the guide it must leave the room open and
        // show the tip; the confirmation further down does the same through the same hook, which
        // brings the count to 2.
        room.OnCloseClicked();
        host.Step(2);
        Assert.True(room.IsVisible);
        Assert.Equal(1, tips);

        host.TapOn(room.chestItems[0].buttonBuy!);
        var confirm = Opened<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>("the confirmation");
        Assert.Equal("0", confirm.labelGemCost!.Text);
        confirm.OnCloseClicked();
        host.Step(2);
        Assert.True(confirm.IsVisible);
        Assert.Equal(2, tips);

        // The balance is whatever the camp started with, so the free opening is checked as no
        // change, not as a fixed amount.
        int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        host.TapOn(confirm.buttonBuy!);
        host.Step(3);
        Assert.Equal(gems, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.True(VictoryChestManager.IsAllChestEmpty());
        // A free opening is still reported as a skipped wait, and it moves the guide on; a guide
        // left at Step20 would keep prices at 0.
        Assert.Contains("unlock_skipped " + Long, events);
        Assert.NotEqual(GuideStep.Step20, GuideManager.Instance.currentStep);
    }

    [Fact]
    public void Under_the_chest_guides_mask_the_room_takes_taps_and_the_free_open_lets_go_of_the_guides_panels()
    {
        VictoryChestManager.AddNewChestToInventory(Long);
        GuideManager.Instance.currentStep = GuideStep.Step20;
        // The guide's chest step: the mask around the chests' button, panels over the other HUD buttons.
        var entry = Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()!.Node;
        var task = InLevel_UIEventHandler.Current!.Obj_TaskButton!;
        // The task button stands for the HUD buttons the guide blocks. Its panel has to be
        // attached before the next call, which sets the panels' depth with the chest button passed
        // in.
        var panel = GuideUIButtonPanel.Attach(task);
        GuideUIButtonPanel.SetAllButtonPanel(GuideMask.MaskUIDepth, entry);
        GuideMask.ShowUIMask(entry);
        try
        {
            var room = OpenRoom();
            // Opening the room must take the mask down, otherwise the taps that follow would meet
            // it.
            Assert.False(GuideMask.IsUiMaskActive);
            // This chest has not been started, so the guide's whole path is walked: start the
            // unlocking, then buy from the same slot.
            host.TapOn(room.chestItems[0].buttonStartUnlocking!);
            host.Step(3);
            Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
            host.TapOn(room.chestItems[0].buttonBuy!);
            var confirm = Opened<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>("the confirmation");
            host.TapOn(confirm.buttonBuy!);
            host.Step(3);
            Assert.True(VictoryChestManager.IsAllChestEmpty());
            Assert.NotEqual(GuideStep.Step20, GuideManager.Instance.currentStep);
            // The depth shows that the panel was released. If it stayed up, the task button would
            // remain blocked after the guide had moved on.
            Assert.Equal(GuideUIButtonPanel.CancelDepth, panel.Depth);
        }
        finally { GuideMask.HideUIMask(); }
    }

    [Fact]
    public void Opening_and_closing_the_room_twice_leaves_no_refresh_handler_behind()
    {
        VictoryChestManager.AddNewChestToInventory(Short);
        // The camp has handlers of its own, so the count is compared with this start value and not
        // with zero. One handler left behind per opening would end at the start value plus 2.
        int before = VictoryChestManager.UpdatedChests.GetInvocationList().Length;
        for (int i = 0; i < 2; i++)
        {
            var room = OpenRoom();
            room.OnCloseClicked();
            // Closed and faded out: a room still fading would take the next tap on the chest button under it.
            host.StepUntil(() => !room.IsVisible && !room.Node.ActiveInHierarchy, 120, "the room to close");
            host.Step(2);
        }
        Assert.Equal(before, VictoryChestManager.UpdatedChests.GetInvocationList().Length);
    }

    [Fact]
    public void The_chest_full_dialog_moves_on_only_through_its_spend_button()
    {
        int accepted = 0, cancelled = 0;
        // Round 0 closes the dialog and round 1 uses its spend button. The totals must be one
        // each: a button that ran both callbacks would bring one of them to 2.
        for (int round = 0; round < 2; round++)
        {
            PopupManager.Instance!.ShowPopup(new PopupDefinition("ModalConfirmForwardWhenVictoryChestFull")
                .SetOnAccept(() => accepted++).SetOnCloseOrCancel(() => cancelled++), PopupAdditionMode.STACK);
            var full = Opened<Component_Vitr_ModalDialogVictoryChestFull>("the chest-full dialog");
            Assert.Contains("/", full._energySliderLabel!.Text);
            if (round == 0) full.Close(); else full.ExpendEnergyButtonClick();
            host.StepUntil(() => !full.IsVisible, 120, "the dialog to close");
        }
        Assert.Equal((1, 1), (accepted, cancelled));
    }

    [Fact]
    public void The_entry_button_counts_down_in_total_hours_and_its_reminder_comes_after_five_ready_minutes_for_five_seconds()
    {
        // A chest of 26 hours.
        MatchObjectDefinition.Definitions[Long].TimedUnlockSeconds = 26 * 3600;
        try
        {
            VictoryChestManager.AddNewChestToInventory(Long);
            VictoryChestManager.StartUnlocking(0);
            var button = Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()!;
            host.Step(2);
            Assert.Equal("26:00:00", button.labelTimer!.Text);
            Assert.True(button.m_victoryChests_Unlocking[0].Node.ActiveSelf);
            Assert.False(button.RedPip!.ActiveSelf);
            // 26:00 less 25:01 leaves 59 minutes. The further hour below passes the end, so the
            // chest is ready.
            host.Clock.Advance(TimeSpan.FromHours(25) + TimeSpan.FromMinutes(1));
            host.Step(2);
            Assert.Equal("00:59:00", button.labelTimer.Text);

            // Ready: the glow and the badge, the timer gone, and the reminder after 300 s of frames.
            host.Clock.Advance(TimeSpan.FromHours(1));
            host.Step(2);
            Assert.True(button.btnEffectGo!.ActiveSelf);
            Assert.True(button.labelReady!.Node.ActiveSelf);
            Assert.False(button.labelTimer.Node.ActiveSelf);
            Assert.False(button.Tips!.ActiveSelf);
            // Shortens the static countdown to the reminder, so that two frames finish it in place
            // of 300 seconds of them.
            Component_Vitr_VictoryChestsEntryButton.nextShowTimer = 0.01f;
            host.Step(2);
            Assert.True(button.Tips.ActiveSelf);
            // Half a second over the reminder's duration, so that the check does not fall on the
            // very moment it disappears.
            host.StepSeconds(VictoryChestManager.TipsDuration + 0.5);
            Assert.False(button.Tips.ActiveSelf);
        }
        finally { MatchObjectDefinition.Definitions[Long].TimedUnlockSeconds = 24 * 3600; }
    }
}
