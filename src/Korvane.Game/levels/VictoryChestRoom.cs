/*
 * Draws the victory-chest popups and turns their buttons into calls on the chest inventory. The
 * room hands each of its items a slot index, and an item reads that slot again whenever it draws,
 * so the inventory stays the one source of truth. A change made through VictoryChestManager raises
 * UpdatedChests, and the open room answers by redrawing its items. Passing time raises no event,
 * so the items and the open-now confirmation also poll the clock in Update. The confirmation and
 * the contents popup are stacked with the slot index in their definition, while collecting, buying
 * and videos go through VictoryChestActions. While the chest guide runs, most close buttons bring
 * its tip back instead of closing.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Components;

/// <summary>The open-now confirmation of one slot.</summary>
public sealed class PurchaseConfirmationDefinition(int chestId) : PopupDefinition(Template)
{
    public const string Template = "ModalDialog_VictoryChestRoom_PurchaseConfirmation";
    /// <summary>
    /// A slot index from 0 to 2, not a chest name: the popup looks the slot up itself and so sees
    /// whatever chest lies there at that moment.
    /// </summary>
    public readonly int ChestId = chestId;
}

/// <summary>The possible contents of one slot's chest.</summary>
public sealed class ChestPossibleRewardDefinition(int chestId) : PopupDefinition(Template)
{
    public const string Template = "ModalDialog_ChestPossibleRewardWindow";
    public readonly int ChestId = chestId;
}

/// <summary>Shared pieces of the chest screens: showing and hiding, the chest's picture, stacking a popup, the guide's tip.</summary>
internal static class ChestUi
{
    public const string RoomTemplate = "ModalDialog_VictoryChestRoom";
    public const string AllEmptyTemplate = "ModalDialog_AllVictoryChestEmpty";
    public const string FullTemplate = "ModalConfirmForwardWhenVictoryChestFull";

    /// <summary>
    /// Writes only on a real change, because the confirmation calls this for its parts on every
    /// frame. A null node is skipped, so a template may lack a part.
    /// </summary>
    public static void Show(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }
    public static void Show(Component? c, bool on) => Show(c?.Node, on);
    /// <summary>
    /// Compares before writing, since the countdown labels come through here every frame while
    /// their text changes about once a second.
    /// </summary>
    public static void Text(UiLabel? l, string text) { if (l is not null && l.Text != text) l.Text = text; }
    public static string T(string term) => ScriptLocalization.Get(term);

    public static void Picture(UiSprite? icon, VictoryChestVO chest)
    {
        // A chest whose kind has no definition keeps the sprite drawn before, and no punch plays.
        if (icon is null || chest.Definition is not { } def) return;
        icon.SpriteName = Component_Vitr_BringHomeMenuItem.IconFor(def);
        // A punch of the chest's scale each time the slot is drawn.
        var punch = icon.Node.GetComponent<UiTweenScale>() ?? icon.Node.AddComponent<UiTweenScale>();
        // The scale starts at 1.25 and settles at 1 over 1.5 seconds. The tween component is
        // looked up before one is added, so repeated draws share one tween on the icon.
        punch.From = new Vector3(1.25f, 1.25f, 1); punch.To = Vector3.One; punch.Duration = 1.5f; punch.Ease = Ease.OutElastic;
        // The shared tween is rewound first, so a redraw in the middle of a punch or after it
        // plays the whole movement again.
        punch.ResetToBeginning(); punch.PlayForward();
    }

    public static void Stack(PopupDefinition d)
    {
        // Registration comes before the request, so a popup can be stacked without the caller
        // preparing the screens. Without a popup manager the request is dropped silently.
        VictoryChestScreens.EnsureRegistered();
        if (PopupManager.Instance is { } popups) popups.ShowPopup(d, PopupAdditionMode.STACK);
    }

    /// <summary>During the chest guide a close button shows the HUD's headline tip again instead of closing.</summary>
    /// <summary>The chest guide's finger, headline tip and UI mask put away while its room or confirmation is up.</summary>
    public static void ReleaseGuide()
    {
        var v = GuideManager.View;
        v.HideChestFinger();
        v.CloseHeadlineTip();
        GuideMask.HideUIMask();
    }

    /// <summary>
    /// True means the guide has taken the press: the tip is shown again and the caller must return
    /// without doing its own work. Outside the guide it returns false and changes nothing.
    /// </summary>
    public static bool HeldByGuide()
    {
        if (!VictoryChestManager.InChestGuide) return false;
        VictoryChestRoomHooks.ShowHeadlineTip();
        return true;
    }

    public static void PageFlip() => AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
}

/// <summary>What the chest screens ask of the HUD and the shell (the guide's tip, the notification prompt).</summary>
public static class VictoryChestRoomHooks
{
    public static Action ShowHeadlineTip = static () => EngineLog.Info("[Chests] The guide's headline tip shows again.");

    /// <summary>After chests were set unlocking: the notification-permission prompt of the shell (header, body, yes, never, counter key).</summary>
    public static Action<string, string, string, string, string> AskForNotificationPermission =
        static (header, body, yes, no, key) => NotificationPrompt.TryAsk(header, body, yes, no, key);

    /// <summary>The world-map button of the HUD (the all-empty dialog's way to the levels).</summary>
    public static Action GoToWorldMap = static () => InLevel_UIEventHandler.Current?.WorldMapButton_Pressed();

    /// <summary>
    /// Puts back the same defaults as the field initialisers above. They are written out twice, so
    /// a changed default has to be changed in both places.
    /// </summary>
    internal static void ResetForTests()
    {
        ShowHeadlineTip = static () => EngineLog.Info("[Chests] The guide's headline tip shows again.");
        AskForNotificationPermission = static (header, body, yes, no, key) => NotificationPrompt.TryAsk(header, body, yes, no, key);
        GoToWorldMap = static () => InLevel_UIEventHandler.Current?.WorldMapButton_Pressed();
    }
}

/// <summary>The chest room: the three slots, each drawn by its item, refreshed whenever the inventory changes.</summary>
public sealed class Component_Vitr_ModalVictoryChestRoom : Popup
{
    /// <summary>
    /// The position in this list is the slot index. Items must be in it before Init to be part of
    /// the first drawing; later ones wait for the next refresh.
    /// </summary>
    public readonly List<Component_Vitr_VictoryChestRoom_ChestItem> chestItems = new();
    /// <summary>
    /// Runs parallel to chestItems, button i belonging to slot i. It may be shorter, and slots
    /// without a button are passed over.
    /// </summary>
    public readonly List<SceneNode> lootInfoButtons = new();
    /// <summary>
    /// Keeps the handler on the static event at most once, and lets the closing callback, OnHidden
    /// and OnDestroy each unsubscribe without harm.
    /// </summary>
    private bool subscribed;

    /// <summary>
    /// The room now up, or null. A room clears it only when it still points at itself, so an old
    /// room that goes away late does not wipe out a newer one.
    /// </summary>
    public static Component_Vitr_ModalVictoryChestRoom? Showing { get; private set; }

    public override void Init(PopupDefinition definition)
    {
        EngineLog.Info("[Zarvo] Setting chests in chest room");
        Subscribe();
        RefreshChests();
        // The opener's own close callback is kept and runs first. Then the room stops listening,
        // and last comes the permission prompt, which depends on what was started during this
        // visit.
        var before = definition.OnCloseOrCancel;
        definition.OnCloseOrCancel = () =>
        {
            before?.Invoke();
            Unsubscribe();
            UnpackingFollowUp();
        };
        base.Init(definition);
        Showing = this;
        // The chest guide lets go of the HUD while the room is up, so its chests take taps.
        if (VictoryChestManager.InChestGuide) ChestUi.ReleaseGuide();
    }

    private void Subscribe()
    {
        if (subscribed) return;
        VictoryChestManager.UpdatedChests += RefreshChests;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        // Removing the last handler from a delegate yields null, and the manager calls
        // UpdatedChests without a null check, so an empty handler takes its place.
        VictoryChestManager.UpdatedChests = (VictoryChestManager.UpdatedChests - RefreshChests) ?? (static () => { });
        subscribed = false;
    }

    protected override void OnHidden()
    {
        // Harmless if the closing callback has already unsubscribed; it covers a room hidden
        // without that callback.
        Unsubscribe();
        if (ReferenceEquals(Showing, this)) Showing = null;
        // Gone with the chest guide still waiting: it points at the chests' button again.
        if (VictoryChestManager.InChestGuide)
        {
            var v = GuideManager.View;
            v.ShowHudPart(GuideHudPart.VictoryChestGuideFinger, true);
            v.ShowHeadline(OpeningScripts.Text(12), null, false);
            v.UiMaskOver(GuideHudButton.VictoryChests);
        }
    }

    protected override void OnDestroy()
    {
        // Covers a room destroyed without being hidden. The event is static, so a handler left on
        // it would keep the room in memory and redraw destroyed items at the next inventory
        // change.
        Unsubscribe();
        if (ReferenceEquals(Showing, this)) Showing = null;
        base.OnDestroy();
    }

    public void RefreshChests()
    {
        // Stops at the shorter of the item list and the three slots, so a room built with two
        // items draws slots 0 and 1.
        for (int i = 0; i < chestItems.Count && i < VictoryChestManager.chestCount; i++)
        {
            // The index has to be set before SetChest, which finds its chest through it.
            chestItems[i].chestIndex = i;
            chestItems[i].SetChest();
            if (i < lootInfoButtons.Count)
                ChestUi.Show(lootInfoButtons[i], VictoryChestManager.chestsInventory[i].IsNotEmpty() && KorvaneAppConfig.LOOT_BOX_INFO_ENABLED);
        }
    }

    /// <summary>
    /// Asks for notification permission once per closing, however many chests were started: with
    /// two flagged items started is 2, yet one prompt follows. With none flagged nothing is asked.
    /// </summary>
    private void UnpackingFollowUp()
    {
        int started = 0;
        foreach (var item in chestItems)
        {
            if (item.isUnpackChest) started++;
            // Cleared on each item, so a room that is closed again without a new start does not
            // ask a second time.
            item.isUnpackChest = false;
        }
        if (started > 0)
            VictoryChestRoomHooks.AskForNotificationPermission("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_2",
                "Dialogs/Rate_Button_Yes", "Dialogs/Rate_Button_Never", "kPlayerPrefs_TriggerTreasureChestUnpackingCount");
    }

    public void OnCloseClicked()
    {
        if (ChestUi.HeldByGuide()) return;
        HideAsClosed();
        ChestUi.PageFlip();
    }
}

/// <summary>
/// One slot of the chest room: the chest with its rarity, its state and timer, and the ways to start it, watch a
/// video, open it now for gems (through the confirmation) or collect it when ready.
/// </summary>
public sealed class Component_Vitr_VictoryChestRoom_ChestItem : Component
{
    /// <summary>
    /// The look an item has drawn, as opposed to the chest's own state. A Locked chest splits in
    /// two here: StartUnlock while no other chest is unlocking, CannotUnlock while one is. NONE
    /// stands until the first drawing.
    /// </summary>
    public enum VictoryChestStateID { NONE = 0, CannotUnlock = 1, OpenNow = 2, Ready = 3, Empty = 4, StartUnlock = 5 }

    /// <summary>
    /// Channels are given on the 0 to 255 scale and divided by a float: 109 / 255f is about 0.43,
    /// where integer division would give 0.
    /// </summary>
    public static readonly Color GoldOutline = new(109 / 255f, 30 / 255f, 6 / 255f, 1), SliverOutline = new(105 / 255f, 23 / 255f, 148 / 255f, 1),
        BronzeOutline = new(18 / 255f, 62 / 255f, 160 / 255f, 1);

    /// <summary>
    /// The widgets below may be null; the drawing code skips a missing one, so a template can leave
    /// parts out.
    /// </summary>
    public UiLabel? labelName, labelEmpty, labelProgressBar, labelOtherUnlockInProgress, labelFindChestsInLevelsToUnlock, labelOpenNow, labelGemCost, labelCantUnlockCost;
    public SceneNode? buttonBuy, buttonCantUnlock, buttonCollect, buttonRV, buttonStartUnlocking, chestUnLockGuideFinger;
    public UiSprite? progressBarFrame, progressBarBGDark, progressBarBGLight, progressBarUnlocking, progressBarReady, gem;
    public UiSprite? drawnObjectIcon;
    public UiTweenPosition? tweenPosition;
    public UiPanel? fillMaskPanel;
    public UiSprite? fillMaskSprite;
    public SceneNode? _labelIcon, _emptyIcon, _goldIcon, _sliverIcon, _bronzeIcon, _tipsButton;
    public int chestIndex;
    /// <summary>
    /// Written by the Set...State methods. Update compares it to notice the single moment when a
    /// chest becomes ready, so a new look has to set it too.
    /// </summary>
    public VictoryChestStateID state;
    /// <summary>
    /// Set when a press here starts a chest; the room reads and clears it on closing to decide on
    /// the permission prompt.
    /// </summary>
    public bool isUnpackChest;

    /// <summary>
    /// Clamps the index, so -1 reads slot 0 and 5 reads slot 2 instead of throwing.
    /// </summary>
    private VictoryChestVO Chest => VictoryChestManager.chestsInventory[Math.Clamp(chestIndex, 0, VictoryChestManager.chestCount - 1)];

    /// <summary>Draws the slot from the inventory.</summary>
    public void SetChest()
    {
        var chest = Chest;
        switch (chest.GetState())
        {
            case VictoryChestState.Empty:
                // An empty slot has no picture, rarity or name to draw, so it returns before the
                // shared part below.
                SetEmptyState();
                return;
            case VictoryChestState.Locked:
                // One chest unlocks at a time, so the same Locked chest gets a start button or an
                // open-now price depending on the other slots.
                if (VictoryChestManager.CanStartUnlocking()) SetStartUnlockState(); else SetCantUnlockState();
                // The clock of a locked chest has not started, so the full wait from its
                // definition is shown, not a countdown.
                ChestUi.Text(labelProgressBar, VictoryChestManager.FormatTimeSpanWithUnits(chest.TimeToUnlockFromDefinition()));
                ChestUi.Text(labelCantUnlockCost, VictoryChestManager.OpenNowPriceText(chest));
                break;
            case VictoryChestState.Unlocking:
                SetUnlockingBuyToOpenNowState();
                break;
            case VictoryChestState.Ready:
                SetReadyState();
                break;
        }
        // Also restarts the icon's punch. That is why Update refreshes texts and fill by itself
        // and does not call SetChest every frame.
        ChestUi.Picture(drawnObjectIcon, chest);
        // Has to follow the switch, which sets state: the position tween runs for an unlocking
        // chest and stands still for the others.
        if (tweenPosition is not null) tweenPosition.Enabled = state == VictoryChestStateID.OpenNow;
        SetChestRarity(chest.m_chestBlueprintName);
        ChestUi.Text(labelName, chest.Definition?.Name ?? chest.m_chestBlueprintName);
    }

    /// <summary>
    /// Sets the visibility of the shared parts in one go, so a state leaves nothing over from the
    /// one before. The flags are passed by position: adding or moving one means going through the
    /// call in each of the five Set...State methods.
    /// </summary>
    private void Look(bool frame, bool? gemOn, bool named, bool empty, bool otherUnlocking, bool openNow, bool find, bool unlocking, bool ready,
                      bool progress, bool buy, bool cantUnlock, bool startUnlocking, bool collect, bool icon)
    {
        ChestUi.Show(progressBarFrame, frame);
        // Null leaves the gem as it is; SetStartUnlockState makes use of this.
        if (gemOn is { } g) ChestUi.Show(gem, g);
        ChestUi.Show(labelName, named); ChestUi.Show(_labelIcon, named); ChestUi.Show(_tipsButton, named);
        ChestUi.Show(labelEmpty, empty); ChestUi.Show(_emptyIcon, empty);
        ChestUi.Show(labelOtherUnlockInProgress, otherUnlocking);
        ChestUi.Show(labelOpenNow, openNow);
        ChestUi.Show(labelFindChestsInLevelsToUnlock, find);
        ChestUi.Show(progressBarBGDark, false); ChestUi.Show(progressBarBGLight, false);
        ChestUi.Show(progressBarUnlocking, unlocking);
        ChestUi.Show(progressBarReady, ready);
        ChestUi.Show(labelProgressBar, progress);
        ChestUi.Show(buttonBuy, buy);
        ChestUi.Show(buttonCantUnlock, cantUnlock);
        ChestUi.Show(buttonStartUnlocking, startUnlocking);
        ChestUi.Show(buttonCollect, collect);
        ChestUi.Show(drawnObjectIcon, icon);
        // Only hides the video button. When openNow is true, GetVideoButtonState decides whether
        // it shows, as that depends on the video rule.
        if (!openNow) ChestUi.Show(buttonRV, false);
    }

    /// <summary>
    /// For a locked chest waiting behind another. Its button carries the open-now price, and
    /// pressing it leads to the confirmation.
    /// </summary>
    public void SetCantUnlockState()
    {
        Look(true, false, true, false, true, false, false, false, false, true, false, true, false, false, true);
        state = VictoryChestStateID.CannotUnlock;
    }

    public void SetUnlockingBuyToOpenNowState()
    {
        // Look comes first and GetVideoButtonState last, so the video rule has the final word on
        // the open-now label and the video button.
        Look(true, true, true, false, false, true, false, true, false, true, true, false, false, false, true);
        ChestUi.Show(chestUnLockGuideFinger, VictoryChestManager.InChestGuide);
        state = VictoryChestStateID.OpenNow;
        var chest = Chest;
        ChestUi.Text(labelProgressBar, chest.GetFormattedTimeRemaining());
        ChestUi.Text(labelGemCost, VictoryChestManager.OpenNowPriceText(chest));
        SetFill(chest.GetRemainingTimePercentage());
        GetVideoButtonState();
    }

    public void SetReadyState()
    {
        Look(true, false, true, false, false, false, false, false, true, true, false, false, false, true, true);
        // The bar's label holds the ready text where the countdown stood, with the bar filled to
        // its end.
        ChestUi.Text(labelProgressBar, ChestUi.T("Script/Victory_Chest_Misc_5"));
        SetFill(1);
        state = VictoryChestStateID.Ready;
    }

    public void SetEmptyState()
    {
        Look(false, false, false, true, false, false, true, false, false, false, false, false, false, false, false);
        // Look does not handle the guide's finger, so the states that care about it set it
        // themselves.
        ChestUi.Show(chestUnLockGuideFinger, false);
        if (tweenPosition is not null) tweenPosition.Enabled = false;
        state = VictoryChestStateID.Empty;
    }

    public void SetStartUnlockState()
    {
        Look(true, null, true, false, false, false, false, false, false, true, false, false, true, false, true);
        ChestUi.Show(chestUnLockGuideFinger, VictoryChestManager.InChestGuide);
        SetFill(0);
        state = VictoryChestStateID.StartUnlock;
    }

    /// <summary>The timer bar's fill: the clip window slides so only the elapsed share of the bar shows.</summary>
    private void SetFill(float fraction)
    {
        if (fillMaskPanel is null) return;
        // Z of the clip region serves as the bar's width, the distance the window can slide.
        float w = fillMaskPanel.BaseClipRegion.Z;
        // With a width of 200, a fraction of 0.25 gives an offset of -150, 1 gives 0 (whole bar)
        // and 0 gives -200 (nothing). Clamping keeps values outside 0 to 1 from sliding the window
        // past either end.
        var offset = new Vector2(-(1 - Math.Clamp(fraction, 0, 1)) * w, 0);
        if (fillMaskPanel.ClipOffset != offset) fillMaskPanel.ClipOffset = offset;
    }

    /// <summary>The video button and the open-now label of an unlocking chest.</summary>
    public void GetVideoButtonState()
    {
        var rule = VictoryChestActions.GetVideoRule(Chest);
        if (!rule.Applies)
        {
            // Without a video rule an unlocking chest still needs its label, so it gets the
            // guide's unlocking text. The video button is left as it was.
            if (Chest.GetState() == VictoryChestState.Unlocking) ChestUi.Text(labelOpenNow, ChestUi.T(VictoryChestActions.GuideUnlockingTerm));
            return;
        }
        ChestUi.Text(labelOpenNow, rule.Label);
        ChestUi.Show(buttonRV, rule.ShowButton);
    }

    public void SetOpenNowLabel() => GetVideoButtonState();

    public void SetChestRarity(string chestName)
    {
        // The lookup goes by a part of the blueprint name and also stores its result in the
        // manager's static ChestRarity. After a refresh of the room that field therefore holds the
        // rarity of the last chest drawn.
        var rarity = VictoryChestManager.GetChestRarity(chestName);
        // A name that matches no timed chest keeps the outline and rarity icons it had.
        if (rarity == ChestRarity.None) return;
        if (labelName is not null)
        {
            labelName.Effect = LabelEffect.Outline;
            labelName.EffectDistance = new Vector2(3, 3);
            // None has already returned, so whatever is neither Gold nor Sliver is Bronze.
            labelName.EffectColor = rarity == ChestRarity.Gold ? GoldOutline : rarity == ChestRarity.Sliver ? SliverOutline : BronzeOutline;
        }
        ChestUi.Show(_goldIcon, rarity == ChestRarity.Gold);
        ChestUi.Show(_sliverIcon, rarity == ChestRarity.Sliver);
        ChestUi.Show(_bronzeIcon, rarity == ChestRarity.Bronze);
    }

    protected override void Update()
    {
        var chest = Chest;
        // Empty and locked chests have nothing that moves with time; they are redrawn by the room
        // when the inventory changes.
        if (!chest.IsUnlocking()) return;
        if (!chest.IsReady())
        {
            ChestUi.Text(labelProgressBar, chest.GetFormattedTimeRemaining());
            // The price falls as the wait runs down, so it is worked out again along with the
            // countdown.
            ChestUi.Text(labelGemCost, VictoryChestManager.OpenNowPriceText(chest));
            SetFill(chest.GetRemainingTimePercentage());
            SetOpenNowLabel();
        }
        else if (state != VictoryChestStateID.Ready)
        {
            // Sets state to Ready before the event goes out, so this branch runs once and not on
            // every later frame.
            SetReadyState();
            // The other items need this redraw: a ready chest no longer counts as unlocking, so a
            // locked neighbour can change from CannotUnlock to StartUnlock.
            VictoryChestManager.ChestIsNowReady();
        }
    }

    /// <summary>The chest or its main button was pressed.</summary>
    public void ChestPressed()
    {
        var chest = Chest;
        var before = chest.GetState();
        EngineLog.Info("[Zarvo] Victory Chest Button Pressed - State " + before);
        // Acts on the state read before anything changes. An empty slot matches no case, so
        // pressing it has no effect beyond the log lines.
        switch (before)
        {
            case VictoryChestState.Ready:
                // The empty look is drawn only if the collection succeeded; otherwise the chest
                // stays on show as ready.
                if (VictoryChestActions.CollectReady(chestIndex)) SetEmptyState();
                break;
            case VictoryChestState.Unlocking:
                ShowPurchaseConfirmation();
                break;
            case VictoryChestState.Locked:
                // StartUnlocking leaves this check to its caller. While another chest unlocks, the
                // press offers to open this one for gems instead.
                if (VictoryChestManager.CanStartUnlocking())
                {
                    VictoryChestManager.StartUnlocking(chestIndex);
                    isUnpackChest = true;
                    SetUnlockingBuyToOpenNowState();
                    AudioManager.Play(SoundClipId.SFX_VictoryChest_TapUnlock);
                }
                else ShowPurchaseConfirmation();
                break;
        }
        // The slot objects are reused for the whole run, so the reference taken at the start shows
        // the new state here.
        EngineLog.Info("[Zarvo] Victory Chest Button Pressed - State After: " + chest.GetState());
    }

    public void WatchRewardedVideoConfirmed() => VictoryChestActions.WatchRewardedVideo(chestIndex, SetUnlockingBuyToOpenNowStateIfUnlocking);

    /// <summary>
    /// Reads the state again when the video callback runs: a chest that is ready or gone by then
    /// must not be drawn as unlocking.
    /// </summary>
    private void SetUnlockingBuyToOpenNowStateIfUnlocking()
    {
        if (Chest.GetState() == VictoryChestState.Unlocking) SetUnlockingBuyToOpenNowState();
    }

    public void ShowChestsDetails()
    {
        // The contents popup stays shut during the guide, so the player is not led away from its
        // step.
        if (ChestUi.HeldByGuide()) return;
        if (Chest.IsNotEmpty()) ChestUi.Stack(new ChestPossibleRewardDefinition(chestIndex));
    }

    public void ShowPurchaseConfirmation()
    {
        // Slot does not clamp as Chest does, so an index outside the three opens no popup.
        if (VictoryChestManager.Slot(chestIndex) is null) return;
        ChestUi.Stack(new PurchaseConfirmationDefinition(chestIndex));
    }
}

/// <summary>The open-now confirmation: the chest, its wait, and its price (or collect, once it became ready meanwhile).</summary>
public sealed class Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem : Popup
{
    public UiLabel? labelName, labelReadyIn, labelProgress, labelOpenNow, labelGemCost, labelOtherUnlockInProgress;
    public UiSprite? gem, progressBarBGDark, progressBarBGLight, progressBarUnlocking, progressBarReady, drawnObjectIcon, fillMaskSprite;
    public SceneNode? buttonBuy, buttonCollect, guideFinger;
    public UiPanel? fillMaskPanel;
    /// <summary>
    /// -1 means no slot yet; Slot(-1) is null, so Update and the button then do nothing to a chest.
    /// </summary>
    public int _chestIndex = -1;
    /// <summary>
    /// Set by SetChest, which runs inside Init while the popup is still being set up. The closing
    /// itself waits for the next Update in which the popup is visible.
    /// </summary>
    private bool closeNextFrame;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Any other kind of definition leaves the index at -1 and draws nothing.
        if (definition is not PurchaseConfirmationDefinition d) return;
        _chestIndex = d.ChestId;
        SetChest();
        if (VictoryChestManager.InChestGuide) ChestUi.ReleaseGuide();
    }

    public void SetChest()
    {
        // A slot outside the three or without a chest is reported along with the whole inventory,
        // and the popup then closes itself.
        if (VictoryChestManager.Slot(_chestIndex) is not { } chest || !chest.IsNotEmpty())
        {
            ErrorReporting.RecordException("Error", "Attempt to purchase unexisting victory chest.",
                new[] { new KeyValuePair<string, string>("detail", "Chest index: " + _chestIndex.ToString(CultureInfo.InvariantCulture) + ". Current inventory: " + Inventory()) });
            closeNextFrame = true;
            return;
        }
        Draw(chest);
        ChestUi.Picture(drawnObjectIcon, chest);
        ChestUi.Text(labelName, chest.Definition?.Name ?? chest.m_chestBlueprintName);
    }

    /// <summary>
    /// Lists each slot, empty ones included, as JSON-like text for the error report, in slot order
    /// and with its started flag.
    /// </summary>
    private static string Inventory()
    {
        var parts = new List<string>();
        foreach (var c in VictoryChestManager.chestsInventory) parts.Add("{\"name\":\"" + c.m_chestBlueprintName + "\",\"started\":" + (c.m_hasStartedUnlocking ? "true" : "false") + "}");
        return "[" + string.Join(",", parts) + "]";
    }

    /// <summary>
    /// Runs on each visible frame and reads the state anew, so a chest that finishes while the
    /// popup is open turns from buy to collect without being opened again.
    /// </summary>
    private void Draw(VictoryChestVO chest)
    {
        var st = chest.GetState();
        bool ready = st == VictoryChestState.Ready;
        ChestUi.Show(gem, !ready);
        ChestUi.Show(labelOpenNow, !ready);
        ChestUi.Show(progressBarBGDark, false); ChestUi.Show(progressBarBGLight, false); ChestUi.Show(progressBarReady, false);
        ChestUi.Show(progressBarUnlocking, true);
        ChestUi.Show(labelReadyIn, st != VictoryChestState.Locked);
        // Explains why a locked chest can only be bought now. It goes away as soon as no other
        // chest is unlocking.
        ChestUi.Show(labelOtherUnlockInProgress, st == VictoryChestState.Locked && !VictoryChestManager.CanStartUnlocking());
        ChestUi.Show(buttonBuy, !ready);
        ChestUi.Show(buttonCollect, ready);
        if (!ready) ChestUi.Show(guideFinger, VictoryChestManager.InChestGuide);
        if (ready)
        {
            ChestUi.Text(labelReadyIn, ChestUi.T("Script/Victory_Chest_Misc_5"));
            ChestUi.Text(labelProgress, ChestUi.T("Script/Victory_Chest_Misc_5"));
            SetFill(1);
            return;
        }
        // For an unlocking chest the price is the base cost times the remaining share, cut to a
        // whole number and raised to at least four: a base of 15 at 0.5 gives 7, a base of 10 at
        // 0.25 gives 2 and so costs 4.
        ChestUi.Text(labelGemCost, VictoryChestManager.OpenNowPriceText(chest));
        if (st == VictoryChestState.Unlocking)
        {
            ChestUi.Text(labelProgress, chest.GetFormattedTimeRemaining());
            SetFill(chest.GetRemainingTimePercentage());
        }
        else
        {
            ChestUi.Text(labelProgress, VictoryChestManager.FormatTimeSpanWithUnits(chest.TimeToUnlockFromDefinition()));
            SetFill(0);
        }
    }

    private void SetFill(float fraction)
    {
        if (fillMaskPanel is null) return;
        float w = fillMaskPanel.BaseClipRegion.Z;
        // Slides the clip window as in the room's item: a width of 120 at a fraction of 0.5 gives
        // -60.
        var offset = new Vector2(-(1 - Math.Clamp(fraction, 0, 1)) * w, 0);
        if (fillMaskPanel.ClipOffset != offset) fillMaskPanel.ClipOffset = offset;
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        // The flag is cleared before hiding, so a popup shown again does not close at once.
        if (closeNextFrame) { closeNextFrame = false; HideAsClosed(); return; }
        // If the slot is emptied while the popup is up, the last drawing stays instead of an empty
        // chest.
        if (VictoryChestManager.Slot(_chestIndex) is { } chest && chest.IsNotEmpty()) Draw(chest);
    }

    /// <summary>Buy, or collect a chest that is ready.</summary>
    public void ButtonPressed()
    {
        if (VictoryChestManager.Slot(_chestIndex) is not { } chest) return;
        var before = chest.GetState();
        EngineLog.Info("[Zarvo] Victory Chest Purchase Confirmation Button Pressed - State " + before);
        // Read before the purchase or collection, which may move the guide on; the cleanup below
        // needs to know whether the press began in the guide.
        bool guide = VictoryChestManager.InChestGuide;
        if (before == VictoryChestState.Ready)
        {
            // A failed collection leaves the popup open, so the player can press again.
            if (VictoryChestActions.CollectReady(_chestIndex)) HideAsAccepted();
        }
        else if (before is VictoryChestState.Locked or VictoryChestState.Unlocking)
        {
            // Every queued popup goes first; the not-enough-gems flow comes up alone.
            string? bought = chest.Definition?.BlueprintName;
            // This hides the confirmation as well, which is why the buying branch has no hide call
            // of its own.
            PopupManager.Instance?.HideAllPopups();
            // The name in bought was taken before the purchase, because an opened chest leaves its
            // slot empty. The opened-now display follows only a result of Opened.
            if (VictoryChestActions.ConfirmPurchase(_chestIndex) == ChestOpenResult.Opened && bought is not null)
                VictoryChestActions.ShowOpenedNow(bought);
        }
        // Runs whatever the outcome was, so a purchase that fails during the guide also takes the
        // finger and the panels away.
        if (guide)
        {
            ChestUi.Show(guideFinger, false);
            // The chest guide is over: its panels over the other HUD buttons go, so the next step's button takes taps.
            GuideUIButtonPanel.SetAllButtonPanel(GuideUIButtonPanel.CancelDepth, null);
        }
        EngineLog.Info("[Zarvo] Victory Chest Purchase Confirmation Button Pressed - State After " + chest.GetState());
    }

    public void OnCloseClicked()
    {
        if (ChestUi.HeldByGuide()) return;
        HideAsClosed();
    }
}

/// <summary>Shown by the entry button while every slot is empty; at home it leads to the levels.</summary>
public sealed class Component_Vitr_ModalAllVictoryChestEmpty : Popup
{
    public SceneNode? _gotoButton;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Outside a home area the button is hidden, and the dialog can then just be closed.
        ChestUi.Show(_gotoButton, Game.InAHomeArea);
    }

    public void GoToButtonClick()
    {
        // The dialog closes before the world map is asked for, so it does not stay up over it.
        HideAsClosed();
        VictoryChestRoomHooks.GoToWorldMap();
    }

    public void OnCloseClicked()
    {
        if (ChestUi.HeldByGuide()) return;
        HideAsClosed();
        ChestUi.PageFlip();
    }
}

/// <summary>Moving on to the next zone with every slot taken: its accept continues the fog area, which charges the energy.</summary>
public sealed class Component_Vitr_ModalDialogVictoryChestFull : Popup
{
    public UiLabel? _costLabel, _energySliderLabel;
    public UiProgressBar? _energyProgressBar;
    public Color _enoughColor = new(0.99f, 0.97f, 0.87f, 1), _enoughEffectColor = new(0.11764706f, 0.3764706f, 0.1254902f, 1);
    public Color _notEnoughColor = new(1, 0, 0, 1), _notEnoughEffectColor = new(0.74f, 0.1f, 0.1f, 1);
    /// <summary>
    /// Filled in by Init when the current level has a valid zone, and used again on accept for the
    /// growth counter.
    /// </summary>
    public int _cost;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The zone index is checked against the list, since a level may have no zones or stand
        // outside them; _cost then keeps its earlier value, 0 on a new dialog.
        if (Game.CurrentLevel is { } level && level.Data.ChapterChildren is { Count: > 0 } zones && level.CurrentZone >= 0 && level.CurrentZone < zones.Count)
            _cost = zones[level.CurrentZone].EnergyCost;
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        int cap = Currencies.GetCurrencyCap(CurrencyID.Energy, true);
        // Some energy is needed even when the zone is free: 5 against a cost of 5 is enough, 0
        // against 0 is not. The result picks the colours of the cost label and does not lock the
        // accept button.
        bool enough = energy >= _cost && energy > 0;
        if (_costLabel is not null)
        {
            _costLabel.Color = enough ? _enoughColor : _notEnoughColor;
            _costLabel.EffectColor = enough ? _enoughEffectColor : _notEnoughEffectColor;
            _costLabel.Text = _cost.ToString(CultureInfo.InvariantCulture);
        }
        ChestUi.Text(_energySliderLabel, energy.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture));
        // A cap of 0 gives an empty bar instead of a division by zero. The float cast keeps the
        // fraction, so 30 of 100 is 0.3, and energy above the cap, such as 120 of 100, stops at 1.
        if (_energyProgressBar is not null) _energyProgressBar.Value = cap > 0 ? Math.Clamp(energy / (float)cap, 0, 1) : 0;
    }

    public void ExpendEnergyButtonClick()
    {
        HideAsAccepted();
        ChestUi.PageFlip();
        // Adds to the growth counter only; the energy itself is not taken here.
        GrowthEnergyCounter.Add(_cost);
    }

    public void Close()
    {
        HideAsClosed();
        ChestUi.PageFlip();
    }
}

/// <summary>The growth reward's energy counter, until the growth rewards land: the energy spent moving on.</summary>
public static class GrowthEnergyCounter
{
    /// <summary>
    /// Holds no value of its own: reads and writes go straight to GrowthRewardManager, so both
    /// names share one total.
    /// </summary>
    public static int CostEnergy { get => GrowthRewardManager.CostEnergy; set => GrowthRewardManager.CostEnergy = value; }
    /// <summary>
    /// A negative cost counts as 0, so the total cannot shrink: Add(5) raises it by 5, Add(-3)
    /// leaves it alone.
    /// </summary>
    public static void Add(int cost) => CostEnergy += Math.Max(0, cost);
}

/// <summary>What a slot's chest can give, rarest first.</summary>
public sealed class Component_Vitr_ModalChestPossibleReward : Popup
{
    public UiLabel? TitleLabel;
    public UiSprite? drawnObjectIcon;
    public UiGrid? Grid;
    public UiScrollView? scrollView;
    /// <summary>
    /// Builds one cell under the node it is given. It has to be set before Init; without it
    /// rewardList is filled but no cells appear.
    /// </summary>
    public Func<SceneNode, RewardItem>? RewardItem;
    public int _chestIndex = -1;
    public readonly List<MatchObjectDefinition> rewardList = new();
    /// <summary>
    /// The cells this popup has created and must destroy itself, which ClearList does.
    /// </summary>
    public readonly List<RewardItem> RewardItems = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The clearing comes before the early returns, so a popup used again for an invalid slot
        // does not show the previous chest's rewards.
        ClearList();
        rewardList.Clear();
        if (definition is not ChestPossibleRewardDefinition d || VictoryChestManager.Slot(d.ChestId) is not { } chest) return;
        _chestIndex = d.ChestId;
        rewardList.AddRange(VictoryChestManager.GetPossibelReward(chest.m_chestBlueprintName));
        ChestUi.Picture(drawnObjectIcon, chest);
        ChestUi.Text(TitleLabel, chest.Definition?.Name ?? chest.m_chestBlueprintName);
        if (Grid is null || RewardItem is null) return;
        foreach (var def in rewardList)
        {
            var cell = RewardItem(Grid.Node);
            RewardItems.Add(cell);
            // A kind without a rarity record is drawn with RarityID.NONE; in the sorting it ranked
            // as 0.
            cell.SetReward(def, def.Rarity?.Rareness ?? RarityID.NONE, 1, true);
        }
        // Laid out once, after the last cell is in place.
        Grid.Reposition();
    }

    private void ClearList()
    {
        // Cells already destroyed elsewhere, for example together with the scene, are skipped so
        // they are not destroyed twice.
        foreach (var cell in RewardItems) if (cell.IsAlive()) SceneNode.Destroy(cell.Node);
        RewardItems.Clear();
        Grid?.Reposition();
        scrollView?.ResetPosition();
    }

    public void Close()
    {
        // The cells go before the popup hides, so a hidden popup keeps none of them alive.
        ClearList();
        HideAsClosed();
    }
}
