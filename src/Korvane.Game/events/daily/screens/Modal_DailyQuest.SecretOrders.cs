/*
 * Runs the order window's event-area mode, to which the class's shared handlers branch while
 * EventMode is true. SetMode swaps the camp nodes for the secret-order nodes, then
 * InitSecretOrders takes the manager's quest and draws it. Later changes follow the same sequence:
 * InCompleted puts selectQuest on an open order, Refresh sets the cells' states, and SelectSecret
 * lights the cell and fills the reward panel through SetRewardInfo. The sequence matters, because
 * a cell in NullState refuses the light. UpdateSecretOrders handles the countdown and the renewal
 * from the window's Update, and BuildSecretOrders creates the nodes hidden.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The same window in an event level: the secret orders of the big pass. Four cells, the selected order's banknote
/// reward with the player's banknotes, its hand-over button while the whole request stands on the board, and the
/// paid redraw at the day's price with the time until the free one.
/// </summary>
public sealed partial class Modal_DailyQuest
{
    /// <summary>
    /// Filled by BuildSecretOrders; cell i draws order i of activeQuestInfos, so both share one
    /// index.
    /// </summary>
    public readonly Modal_DailyQuestItem[] MysteryRequestItems = new Modal_DailyQuestItem[BigPassCheckOrderQuestsManager.MAX_ORDERQUESST_COUNT];
    public SceneNode? MysteryReward, MysteryRewardobj, MysteryGrid, HomeGrid;
    public Component_Vitr_DrawnObjectIcon? MysteryRewardIcon;
    public UiLabel? MysteryBanknoteLabel, MysteryBanknoteLabel1, MysteryBanknoteLabel2, MysteryEmptyLabel;
    public UiButton? collectRewardButton;
    public readonly List<SceneNode> MysteryBanknoteItems = new();
    /// <summary>
    /// Index of the selected order. Opening the window keeps it and lets InCompleted move it on; a
    /// renewal puts it back to 0 first.
    /// </summary>
    public int selectQuest;
    /// <summary>
    /// The quest last read from the manager; Refresh reads it again, so a replaced or missing quest
    /// shows at the next redraw.
    /// </summary>
    public BigPassCheckOrderQuest? Quset;
    /// <summary>
    /// Reward id the icon was last drawn for, so the redraw of every second does not build the same
    /// icon again.
    /// </summary>
    private string? _mysteryIconFor;
    /// <summary>
    /// Whole seconds last written to the countdown; -1 stands for none yet and makes the next
    /// update write the labels.
    /// </summary>
    private long _secretShownSeconds = -1;
    private UiSprite? _banknotePicture;
    /// <summary>The banknote's picture and tint, as the HUD's banknote bar shows it.</summary>
    public const string BanknoteSprite = "Icon_Heart";
    public static readonly Color BanknoteTint = Color.FromHex("9be27a");

    public bool EventMode { get; private set; }

    /// <summary>Home nodes in the camp, secret-order nodes in an event area.</summary>
    private void SetMode(bool eventArea)
    {
        EventMode = eventArea;
        MysteryGrid?.SetActive(eventArea);
        MysteryReward?.SetActive(eventArea);
        // Hidden in both modes, like the all-done label and the give button below: the redraw
        // after SetMode turns on what the orders call for.
        MysteryRewardobj?.SetActive(false);
        HomeGrid?.SetActive(!eventArea);
        haveRewardVisual?.SetActive(!eventArea);
        allDoneLabel?.Node.SetActive(false);
        giveNowButton?.Node.SetActive(false);
    }

    /// <summary>
    /// The selection is settled before Refresh, which already draws the reward of selectQuest, and
    /// the light comes last, because Refresh sets the cell states that SetSelected checks.
    /// </summary>
    private void InitSecretOrders()
    {
        if (TitleLabel is not null) TitleLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Secret_Order_Ver48_Tips_2");
        Quset = BigPassCheckOrderQuestsManager.Quest;
        _secretShownSeconds = -1;
        CloseRefreshPopup();
        InCompleted();
        Refresh();
        SelectSecret(selectQuest);
    }

    /// <summary>The selection moves to the first order not handed over yet (it stays when all are).</summary>
    public void InCompleted()
    {
        if (Quset is not { } q) return;
        // FindIndex gives -1 when every order is handed over. With orders done, done, open, open
        // it gives 2.
        int open = q.activeQuestInfos.FindIndex(o => !o.IsCompleted);
        if (open >= 0) selectQuest = open;
    }

    /// <summary>Each cell shows its order: running with the objects on the board, or done; empty without one.</summary>
    public void Refresh()
    {
        Quset = BigPassCheckOrderQuestsManager.Quest;
        var orders = Quset?.activeQuestInfos;
        // Counts by order index, read once for the whole pass; the loop needs an entry for each
        // order that still runs.
        var inArea = BigPassCheckOrderQuestsManager.GetCountquestedItemInCamp();
        int shown = 0;
        for (int i = 0; i < MysteryRequestItems.Length; i++)
        {
            var cell = MysteryRequestItems[i];
            if (cell is null) continue;
            if (orders is null || i >= orders.Count) { cell.SetQuestState(QuestItemState.NullState); continue; }
            // Counts handed-over orders too, so the empty label below appears when there is no
            // order at all, not when all are done.
            shown++;
            var o = orders[i];
            if (o.IsCompleted)
            {
                // A remaining amount of 0 makes the text green, but NullState then hides text and
                // icon and leaves the check mark. Init must come first, since SetQuestState reads
                // the definition it stores.
                cell.Init(o.requestedItemId, ProgressText(o.collectedItemCount, 0, o.requestedItemCount), i);
                cell.SetQuestState(QuestItemState.NullState);
                continue;
            }
            // Capped at what is still needed: with 3 remaining and 5 on the board n is 3 and the
            // cell turns to ReceiveState; with 2 on the board it stays in NormalState with a red
            // count.
            int n = Math.Min(inArea[i], o.Remaining);
            cell.Init(o.requestedItemId, ProgressText(n, o.Remaining, o.requestedItemCount), i);
            cell.SetQuestState(n >= o.Remaining ? QuestItemState.ReceiveState : QuestItemState.NormalState);
        }
        MysteryEmptyLabel?.Node.SetActive(shown == 0);
        // Redrawn with the cells so that the hand-over button follows the board as objects come
        // and go.
        SetRewardInfo(selectQuest);
    }

    /// <summary>
    /// Reached from a cell's click through Select, and after each redraw that may have moved the
    /// selection.
    /// </summary>
    private void SelectSecret(int index)
    {
        selectQuest = index;
        for (int i = 0; i < MysteryRequestItems.Length; i++) MysteryRequestItems[i]?.SetSelected(i == index);
        SetRewardInfo(index);
    }

    /// <summary>The selected order's reward and hand-over button, and the banknotes the player holds.</summary>
    public void SetRewardInfo(int index)
    {
        // The banknote labels are written before the index is checked, so they stay current when
        // there is no order to show.
        string notes = Currencies.Banknote.ToString(CultureInfo.InvariantCulture);
        if (MysteryBanknoteLabel is not null) MysteryBanknoteLabel.Text = ScriptLocalization.GetOrTerm("Script/SecretOrder_Banknotes").Replace("{0}", notes, StringComparison.Ordinal);
        if (MysteryBanknoteLabel2 is not null) MysteryBanknoteLabel2.Text = notes;
        var orders = Quset?.activeQuestInfos;
        if (orders is null || index < 0 || index >= orders.Count)
        {
            // An index outside the list shows the done panel if orders exist; with none, both
            // panels are hidden and the empty label speaks for the window.
            MysteryRewardobj?.SetActive(orders is { Count: > 0 });
            MysteryReward?.SetActive(false);
            collectRewardButton?.Node.SetActive(false);
            return;
        }
        var o = orders[index];
        if (MysteryRewardIcon is not null && _mysteryIconFor != o.rewardedItemId)
        {
            _mysteryIconFor = o.rewardedItemId;
            // The old icon goes before the new kind is known, or it would stay behind the banknote
            // picture. A reward id without an item definition gets that picture instead of a drawn
            // icon.
            EggScreens.ClearIcon(MysteryRewardIcon);
            bool asObject = BigPassCheckOrderQuestsManager.GetItemDefinition(o.rewardedItemId) is not null;
            if (asObject) DrawnObject.CreateIcon_ForVitr(o.rewardedItemId, MysteryRewardIcon, true);
            _banknotePicture?.Node.SetActive(!asObject);
        }
        if (MysteryBanknoteLabel1 is not null) MysteryBanknoteLabel1.Text = "x" + o.rewardItemCount.ToString(CultureInfo.InvariantCulture);
        // Counted on the board now, not taken from the cell. The IsCompleted test matters because
        // a remaining amount of 0 would pass even with an empty board.
        bool ready = !o.IsCompleted && BigPassCheckOrderQuestsManager.World.Count(o.requestedItemId) >= o.Remaining;
        collectRewardButton?.Node.SetActive(ready);
        MysteryRewardobj?.SetActive(o.IsCompleted);
        MysteryReward?.SetActive(!o.IsCompleted);
    }

    /// <summary>The hand-over button: the manager checks the board again, takes the objects and pays; the banknotes fly.</summary>
    private void CollectSecretOrder()
    {
        int index = selectQuest;
        // On a refusal nothing flies and the selection stays; the redraw brings cells and button
        // back in line with the board.
        if (!BigPassCheckOrderQuestsManager.CompleteQuest(index)) { Refresh(); return; }
        AudioManager.Play(SoundClipId.SFX_Zari_TapCollectReward);
        collectRewardButton?.Node.SetActive(false);
        // Index k staggers the banknotes, so they leave one after another.
        for (int k = 0; k < MysteryBanknoteItems.Count; k++) DoFlyBanknote(MysteryBanknoteItems[k], k);
        InCompleted();
        Refresh();
        SelectSecret(selectQuest);
    }

    /// <summary>One banknote picture flies from the reward to the HUD's banknote bar, then waits hidden at its place again.</summary>
    public void DoFlyBanknote(SceneNode node, int k)
    {
        // Kept in local coordinates and restored at the end, because the flight itself moves the
        // node in world space.
        var home = node.LocalPosition;
        node.SetActive(true);
        // Without a living banknote bar in the HUD the note flies 600 units straight up.
        var target = InLevel_UIEventHandler.Current?.Obj_Bar_Banknote is { IsDestroyed: false } bar ? bar.Node.Position : node.Position + new Vector3(0, 600, 0);
        // Of five notes the first starts after 0.1 s and the last after 0.1 + 0.03 * 4 = 0.22 s,
        // landing at 1.02 s.
        Tweens.MoveTo(node, target, 0.8f, Space.World).SetDelay(0.1f + 0.03f * k).OnComplete(() => { node.SetActive(false); node.LocalPosition = home; });
    }

    private void OpenSecretRefreshPopup()
    {
        if (Quset is null) return;
        // Must run before the price is read, or the confirmation could quote a cost that belongs
        // to an outdated refresh count.
        BigPassCheckOrderQuestsManager.ResetRefreshCountIfNeed();
        string c = Quset.CurrentRefreshCost.ToString(CultureInfo.InvariantCulture);
        if (refreshCostLabel is not null) refreshCostLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Quest _Giver_UI_ResetTips").Replace("{0}", c, StringComparison.Ordinal);
        refreshObj?.SetActive(true);
    }

    /// <summary>The confirmation's pay button: gems short opens the gem offer (the manager does) and the orders stay.</summary>
    private void ChargeSecretRefresh()
    {
        // Closed before the attempt, so the confirmation is gone whether or not the payment
        // succeeds.
        CloseRefreshPopup();
        if (!BigPassCheckOrderQuestsManager.TryPaidRefresh()) return;
        // New orders make the old index meaningless; 0 is also what remains if InCompleted finds
        // no open order.
        selectQuest = 0;
        InCompleted();
        Refresh();
        SelectSecret(selectQuest);
    }

    /// <summary>
    /// Called each frame in event mode, but past the renewal check it does its work when the whole
    /// second changes.
    /// </summary>
    private void UpdateSecretOrders()
    {
        if (BigPassCheckOrderQuestsManager.Quest is null) return;
        var left = BigPassCheckOrderQuestsManager.GetTimeRemaining();
        if (BigPassCheckOrderQuestsManager.IsRefrrshQuest)
        {
            BigPassCheckOrderQuestsManager.RefreshQuests(false);
            // Cleared after the renewal so that one raised flag renews the orders once, not on
            // every frame.
            BigPassCheckOrderQuestsManager.IsRefrrshQuest = false;
            selectQuest = 0;
            InCompleted();
            Refresh();
            SelectSecret(selectQuest);
        }
        // The fraction is cut off: 12.9 and 12.1 both give 12, so frames within that second return
        // at the next line.
        long seconds = (long)left.TotalSeconds;
        if (seconds == _secretShownSeconds) return;
        _secretShownSeconds = seconds;
        // once a second: the countdown, the price, and the cells against the board
        if (timeRemainingLabel is not null)
            timeRemainingLabel.Text = ScriptLocalization.GetOrTerm("Script/SecretOrder_Next").Replace("{0}", Timer.GetDisplayString(left.TotalSeconds, true), StringComparison.Ordinal);
        if (refreshCostButtonLabeL is not null && Quset is { } q) refreshCostButtonLabeL.Text = q.CurrentRefreshCost.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    /// <summary>
    /// Called from Build after the camp cells and their reward panel exist, since the end of this
    /// method moves those cells to a node of their own.
    /// </summary>
    private static void BuildSecretOrders(Modal_DailyQuest popup, SceneNode window, int w, int h)
    {
        var grid = popup.MysteryGrid = new SceneNode("MysteryGrid", window) { LocalPosition = new Vector3(0, 170, 0) };
        for (int i = 0; i < popup.MysteryRequestItems.Length; i++)
            popup.MysteryRequestItems[i] = Modal_DailyQuestItem.Build(grid, popup, i, new Vector3(-495 + 330 * i, 0, 0), 290);
        popup.MysteryEmptyLabel = D.Label(grid, "Empty", 40, D.Ink, new Vector3(0, 0, 0), 1100, 80);
        Localization_TextObjectToggler.Attach(popup.MysteryEmptyLabel, "Script/SecretOrder_Empty");

        var reward = popup.MysteryReward = new SceneNode("MysteryReward", window) { LocalPosition = new Vector3(0, -130, 0) };
        D.Sprite(reward, "Panel_Blue", Vector3.Zero, 1200, 250, SpriteType.Sliced, 2);
        // Shares its place with the banknote picture below; SetRewardInfo clears the one or hides
        // the other.
        popup.MysteryRewardIcon = LevelScreenParts.IconHolder(reward, "MysteryRewardIcon", new Vector3(-420, 0, 0), 170, 5);
        popup._banknotePicture = D.Sprite(reward, BanknoteSprite, new Vector3(-420, 0, 0), 130, 130, SpriteType.Simple, 6);
        popup._banknotePicture.Color = BanknoteTint;
        popup.MysteryBanknoteLabel1 = LevelScreenParts.CountLabel(reward, "RewardCount", 40, new Vector3(-320, -40, 0), 120, 56, 7);
        var collect = popup.collectRewardButton = D.Button(reward, "CollectRewardButton", "Button_Green", new Vector3(380, 0, 0), 320, 120, out var collectCaption);
        Localization_TextObjectToggler.Attach(collectCaption, "Script/SecretOrder_Give");
        // OnCollectReward serves both modes and passes on to CollectSecretOrder here.
        collect.OnClick.Add(popup.OnCollectReward);
        for (int k = 0; k < 5; k++)
        {
            // Starts over the reward icon, at a depth above icon and count, and stays hidden until
            // DoFlyBanknote shows it.
            var note = D.Sprite(reward, BanknoteSprite, new Vector3(-420, 0, 0), 90, 90, SpriteType.Simple, 9);
            note.Color = BanknoteTint;
            note.Node.Name = "Banknote_" + k.ToString(CultureInfo.InvariantCulture);
            note.Node.SetActive(false);
            popup.MysteryBanknoteItems.Add(note.Node);
        }

        var done = popup.MysteryRewardobj = new SceneNode("MysteryRewardobj", window) { LocalPosition = new Vector3(0, -130, 0) };
        D.Sprite(done, "Panel_Blue", Vector3.Zero, 1200, 250, SpriteType.Sliced, 2);
        var doneLabel = D.Label(done, "Done", 48, Color.White, Vector3.Zero, 600, 70);
        doneLabel.Depth = 5;
        Localization_TextObjectToggler.Attach(doneLabel, "Script/SecretOrder_Done");

        popup.MysteryBanknoteLabel = D.Label(window, "Banknotes", 34, D.Ink, new Vector3(0, -h / 2f + 170, 0), 600, 50);
        popup.MysteryBanknoteLabel.Node.SetParent(grid.Parent!);
        popup.MysteryBanknoteLabel2 = D.Label(reward, "BanknoteCount", 30, Color.White, new Vector3(-100, -80, 0), 200, 44);
        popup.MysteryBanknoteLabel2.Depth = 6;
        popup.MysteryBanknoteLabel2.Node.SetActive(false);

        // the camp's cells sit in a node of their own so the modes can swap them
        var home = popup.HomeGrid = new SceneNode("HomeGrid", window);
        foreach (var cell in popup.RequestItems) cell?.Node.SetParent(home);
        // Hidden until Init calls SetMode, which picks the nodes of the current mode.
        grid.SetActive(false); reward.SetActive(false); done.SetActive(false);
    }
}
