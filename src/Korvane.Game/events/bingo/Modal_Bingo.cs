/*
 * Drives the bingo popup: Show opens it through a template whose Build creates the nodes and
 * stores them in the popup's fields, then Init and Refresh fill them. The state of the round lives
 * in the static BingoManager; the screen keeps little more than copies of what it last showed.
 * Update polls that manager each visible frame, rewrites the countdowns, tries to start the next
 * round while the card waits, and redraws when the manager's Version has moved. Taps on cells and
 * line rewards come back from the two child components to the popup, which shows a tip or claims
 * through the manager, gives the reward and saves. RegisterTemplate must run before the popup is
 * shown, and Refresh hands each child its data again.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// The bingo screen: the 16 task cells of the current round, the line rewards beside the rows and below the
/// columns, the round's big award, the time left on the card and, while the card waits, the time to its next round.
/// A tap on an open cell tells its task; a tap on a finished line claims its reward into the reward orb.
/// </summary>
public sealed partial class Modal_Bingo : Popup
{
    public const string Template = "Modal_Bingo";
    public const string TitleTerm = "Script/Bingo_Title", EndsTerm = "Script/Bingo_EndsIn", NextRoundTerm = "Script/Bingo_NextRound", BigAwardTerm = "Script/Bingo_BigAward",
        ClaimTerm = "Script/Bingo_Claim", ReceivedTerm = "Script/Bingo_Received", RulesTerm = "Script/Bingo_Rules", RuleTextTerm = "Script/Bingo_RuleText",
        LineLockedTerm = "Script/Bingo_LineLocked", LineClaimedTerm = "Script/Bingo_LineClaimed";
    public const string LineBubble = "Loot_Orb_1_Root", BigAwardContainer = "Loot_ShopCart_1_Root";
    /// <summary>
    /// Cells are 138 wide on a step of 148, which leaves a gap of 10 between neighbours. The line
    /// lights and the card's back panel are measured from these two as well.
    /// </summary>
    public const int CellSize = 138, CellStep = 148;

    public UiLabel? countdownLabel, cdTimeLabel, tipsLabel, bigAwardName;
    public SceneNode? cdTime, tips, rewardTips, RuleTips, bigAwardLock, SweepLight;
    public UiButton? PrizeButton, ReceivedButton;
    public UiLabel? prizeCaption;
    public RewardIconView? bigAwardIcon;
    /// <summary>
    /// Row by row: row 2, column 3 is index 2 * 4 + 3 = 11. The fixed lengths 16 and 8 suit a
    /// BingoManager.Size of 4; a larger size would index past the end.
    /// </summary>
    public readonly Component_Vitr_BingoItem?[] bingoItems = new Component_Vitr_BingoItem?[16];
    /// <summary>
    /// Indices 0 to 3 are the rows and 4 to 7 the columns, the same order as the round's RewardName
    /// list.
    /// </summary>
    public readonly Component_Vitr_BingoRewardItem?[] bingoRewardItems = new Component_Vitr_BingoRewardItem?[8];

    /// <summary>
    /// IsRefresh is a latch: once this opening has started a next round, Update tries no other
    /// until Init clears it.
    /// </summary>
    public bool IsAllClaimed, IsRefresh;
    /// <summary>
    /// The time values last written to the two labels, so text is rebuilt only on a change. Time
    /// left is clamped to 0 or more, so it can't equal the starting value and the first pass writes
    /// the label.
    /// </summary>
    private long _shownEnd = long.MinValue, _shownRefresh = long.MinValue;
    private int _shownVersion = -1;

    /// <summary>From the HUD: the screen with a trusted clock, the offline notice without.</summary>
    public static void Show()
    {
        RegisterTemplate();
        // The two checks differ in what the player sees: an untrusted clock brings the notice if a
        // HUD exists, while a missing card opens nothing and says nothing.
        if (!BingoManager.ClockTrusted())
        {
            if (InLevel_UIEventHandler.Current is { } hud) hud.ShowEventOfflinePopup(VxEventManager.eventDefinition, hud.Event_WorldMapButtonClicked);
            return;
        }
        if (!BingoManager.HasActiveCard) return;
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public static void RegisterTemplate()
    {
        // Show calls this each time, so the check keeps the template from being registered twice.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    public override void Init(PopupDefinition definition)
    {
        P.SetActive(RuleTips, false);
        base.Init(definition);
        definition.OnBackButton = OnClose;
        IsRefresh = false;
        // Cleared so that a flag left from an earlier opening can't make OnClose click an orb this
        // opening never filled.
        BingoManager.IsStoreOrb = false;
        // The card is checked again here because Init can also be reached without Show. Without a
        // card the popup hides before anything is themed or drawn.
        if (!BingoManager.HasActiveCard) { HideAsClosed(); return; }
        ApplyTheme(BingoTheme.CurrentKind());
        Refresh();
        P.SetActive(tips, false);
        P.SetActive(rewardTips, false);
        SetPopupAnim();
    }

    /// <summary>Every cell, line reward and the big award from the manager's current state.</summary>
    public void Refresh()
    {
        // Taken before the drawing: if the version moves while the cells are being set up, Update
        // still sees a difference and draws again.
        _shownVersion = BingoManager.Version;
        var record = BingoManager.ActiveRecord;
        // False for a missing record too, so no record counts as not waiting.
        bool waiting = record is { m_IsRefresh: true };
        // Without tasks the cells keep what they showed before.
        if (BingoManager.CurrentTasks is { } tasks)
            for (int row = 0; row < BingoManager.Size; row++)
                for (int col = 0; col < BingoManager.Size; col++)
                    bingoItems[row * BingoManager.Size + col]?.SetUp(tasks[row, col], waiting, this);
        var round = BingoManager.CurrentRound;
        for (int g = 0; g < bingoRewardItems.Length; g++)
            if (bingoRewardItems[g] is { } item)
                item.SetInfo(g >= BingoManager.Size, g % BingoManager.Size, round is not null && g < round.RewardName.Count ? round.RewardName[g] : "", g, waiting, this);
        // Must be set before SetBigAward, which reads it for the lock, the light and the button.
        IsAllClaimed = BingoManager.IsAllTaskRewardClaimed();
        SetBigAward(round, waiting);
        SetCDTime();
    }

    private void SetBigAward(BingoTaskData? round, bool waiting)
    {
        if (round is not null)
        {
            bigAwardIcon?.Show(round.BigAward);
            // Falls back to the award's id when it has no definition, so the label is not left
            // blank.
            if (bigAwardName is not null)
                bigAwardName.Text = MatchObjectDefinition.Definitions.TryGetValue(round.BigAward, out var def) && def is not null ? def.Name : round.BigAward;
        }
        // Three looks come out of these lines. Lines still open: lock, and a disabled claim
        // button. Everything claimed: sweep light and an enabled button. Waiting for the next
        // round: neither lock nor light, and the received button in place of the claim button.
        P.SetActive(bigAwardLock, !IsAllClaimed && !waiting);
        P.SetActive(SweepLight, IsAllClaimed && !waiting);
        P.SetActive(PrizeButton?.Node, !waiting);
        P.SetActive(ReceivedButton?.Node, waiting);
        P.SetButtonEnabled(PrizeButton, prizeCaption, IsAllClaimed && !waiting);
    }

    /// <summary>The next-round group shows exactly while the card waits.</summary>
    public void SetCDTime()
    {
        var record = BingoManager.ActiveRecord;
        bool waiting = record is { m_IsRefresh: true };
        P.SetActive(cdTime, waiting);
        if (!waiting || cdTimeLabel is null) return;
        // The record can't be null here, since waiting is true only for a record. The clamp holds
        // the text at zero once the refresh time has passed and the new round has not started yet.
        long left = Math.Max(0, record!.m_RefreshTime - BingoManager.Now());
        if (left == _shownRefresh) return;
        _shownRefresh = left;
        cdTimeLabel.Text = ScriptLocalization.GetOrTerm(NextRoundTerm).Replace("{0}", Timer.GetDisplayString(left, false, 3), StringComparison.Ordinal);
    }

    protected override void Update()
    {
        // The order of the steps matters: the clock is tested before any time is read, an ended
        // card is dropped before its countdown is written, and the version test comes last to pick
        // up changes made elsewhere.
        base.Update();
        UpdateOpening();
        if (!IsVisible) return;
        if (!BingoManager.ClockTrusted())
        {
            HideAsClosed();
            GuideMask.MaskUILock = false;
            InLevel_UIEventHandler.Current?.ShowEventOfflinePopup(VxEventManager.eventDefinition, InLevel_UIEventHandler.Current.Event_WorldMapButtonClicked);
            return;
        }
        if (!BingoManager.HasActiveCard || BingoManager.ActiveRecord is not { } record) return;
        // Leaves through OnClose rather than HideAsClosed, so a reward orb still waiting to be
        // released is released here too.
        if (BingoManager.DropIfEnded()) { OnClose(); return; }
        long left = Math.Max(0, BingoManager.SecondsToEnd);
        if (left != _shownEnd && countdownLabel is not null)
        {
            _shownEnd = left;
            countdownLabel.Text = ScriptLocalization.GetOrTerm(EndsTerm).Replace("{0}", Hud_Button_Bingo.TimeText(left), StringComparison.Ordinal);
        }
        if (record.m_IsRefresh)
        {
            // Tried each frame while the card waits, until it succeeds once. Refresh then redraws
            // from the new state and takes the current version, so the rest of the frame is
            // skipped, along with the record read before the change.
            if (!IsRefresh && BingoManager.TryStartNextRound())
            {
                IsRefresh = true;
                Refresh();
                return;
            }
            SetCDTime();
        }
        if (_shownVersion != BingoManager.Version) Refresh();
    }

    // ------------------------------------------------------------------ buttons

    public void Click_BigAwardClaimed()
    {
        Sfx();
        // The manager decides whether the award is due; null means there is nothing to give, and
        // the screen stays open. Otherwise the screen closes first, releasing a waiting line orb,
        // then the award is given, and the save comes last so that it follows both the claim and
        // the gift.
        if (BingoManager.ClaimBigAward() is not { } award) return;
        OnClose();
        BingoRewards.GiveBigAward(award);
        BingoManager.Save();
    }

    /// <summary>A line reward: a finished, unclaimed line pays into the reward orb; any other tap tells what the line needs.</summary>
    public void ClaimLine(Component_Vitr_BingoRewardItem item)
    {
        Sfx();
        // The manager's answer decides, not the flags on the item, which date from the last
        // Refresh. A null result turns the tap into a tip.
        if (BingoManager.ClaimLine(item.IsVertical, item.Value) is not { } reward) { RewardTips(item); return; }
        BingoRewards.GiveLineReward(reward, item.Node);
        BingoManager.Save();
        // Redraws at once, so the claimed look and the big award's button don't wait for Update to
        // notice a new version.
        Refresh();
    }

    public void TaskTips(Component_Vitr_BingoItem cell, string text)
    {
        if (tips is null || tipsLabel is null) return;
        P.SetActive(rewardTips, false);
        // The cell hangs from the card and the tip from the window, so the card's own offset is
        // added. Row 1, column 2 lies at (296, -148); with the card at (-500, 250) and 120 upwards
        // the tip lands at (-204, 222). This holds as long as the card is a direct, unscaled and
        // unturned child of the window.
        var p = cell.Node.LocalPosition;
        tips.LocalPosition = new Vector3(p.X + (cell.Node.Parent?.LocalPosition.X ?? 0), p.Y + (cell.Node.Parent?.LocalPosition.Y ?? 0) + 120, 0);
        tipsLabel.Text = text;
        tips.SetActive(true);
        Sfx();
    }

    public void RewardTips(Component_Vitr_BingoRewardItem item)
    {
        if (rewardTips is null) return;
        P.SetActive(tips, false);
        // a claimed line says so; an open one says what it still needs
        TipsLabel2?.GetComponent<Localization_TextObjectToggler>()?.SetText_ByLocKey(item.IsReceived ? LineClaimedTerm : LineLockedTerm);
        // Same change of parent as in TaskTips, then the tip moves towards the card: 366 to the
        // left for a row, 110 up for a column. The reward of row 1 at (612, -148) puts it at
        // (-254, 102); that of column 2 at (296, -602) puts it at (-204, -242).
        var p = item.Node.LocalPosition;
        rewardTips.LocalPosition = new Vector3(p.X + (item.Node.Parent?.LocalPosition.X ?? 0) - (item.IsVertical ? 0 : 366), p.Y + (item.Node.Parent?.LocalPosition.Y ?? 0) + (item.IsVertical ? 110 : 0), 0);
        rewardTips.SetActive(true);
    }

    public void ShowRulePopup() { CloseTipsClick(); P.SetActive(RuleTips, true); Sfx(); }
    public void CloseRulePopup() { P.SetActive(RuleTips, false); Sfx(); }
    /// <summary>
    /// Silent, so ShowRulePopup can call it and still play its sound once.
    /// </summary>
    public void CloseTipsClick() { P.SetActive(tips, false); P.SetActive(rewardTips, false); }

    /// <summary>Closing after a line was claimed releases the reward orb, which closes the screen with it.</summary>
    public void OnClose()
    {
        // The flag is cleared before the orb is clicked, so if that click leads back into OnClose
        // it takes the plain path instead of clicking again. If the screen is still visible
        // afterwards, it is hidden here. The page sound belongs to the plain path only.
        if (BingoManager.IsStoreOrb && StoreOrb.Instance is { } orb)
        {
            BingoManager.IsStoreOrb = false;
            orb.ClickLootOrb();
            if (IsVisible) HideAsClosed();
            return;
        }
        HideAsClosed();
        Sfx();
    }

    private static void Sfx() => AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);

    // ------------------------------------------------------------------ template

    private static void Build(NodeBuilder b)
    {
        // Positions are measured from the window's centre with y upwards, so the countdown's h / 2
        // - 195 is 305 above the middle.
        int w = 1560, h = 1000;
        var (popup, window, title, _) = D.Frame<Modal_Bingo>(b, w, h, static x => x.OnClose);
        Localization_TextObjectToggler.Attach(title, TitleTerm);
        popup.countdownLabel = D.Label(window, "Countdown", 34, D.Ink, new Vector3(470, h / 2f - 195, 0), 440, 46);

        // The card: 4 × 4 cells, a row's reward to its right, a column's below it.
        var card = new SceneNode("Card", window) { LocalPosition = new Vector3(-500, 250, 0) };
        // The card's origin is the centre of its top left cell, so the middle of the grid is 1.5
        // steps away, at (222, -222). The cells cover -69 to 513 across; a panel of 4 * 148 + 30 =
        // 622 covers -89 to 533, a margin of 20 on each side.
        var back = D.Sprite(card, "Panel_Blue", new Vector3(1.5f * CellStep, -1.5f * CellStep, 0), 4 * CellStep + 30, 4 * CellStep + 30, SpriteType.Sliced, 1);
        back.Color = new Color(0.85f, 0.9f, 1f, 1f);
        for (int row = 0; row < BingoManager.Size; row++)
            for (int col = 0; col < BingoManager.Size; col++)
                popup.bingoItems[row * BingoManager.Size + col] = Component_Vitr_BingoItem.Build(card, popup, new Vector3(col * CellStep, -row * CellStep, 0));
        // Uses the same split into rows and columns as Refresh; the two must agree, or a reward
        // would stand beside the wrong line. Index 1 goes to (612, -148), right of row 1, and
        // index 6 to (296, -602), below column 2.
        for (int g = 0; g < 8; g++)
        {
            bool vertical = g >= BingoManager.Size;
            int v = g % BingoManager.Size;
            var pos = vertical ? new Vector3(v * CellStep, -4 * CellStep - 10, 0) : new Vector3(4 * CellStep + 20, -v * CellStep, 0);
            popup.bingoRewardItems[g] = Component_Vitr_BingoRewardItem.Build(card, popup, pos);
        }

        // The big award, its claim and the next-round countdown.
        var info = new SceneNode("Info", window);
        var prize = new SceneNode("BigAward", info) { LocalPosition = new Vector3(470, -20, 0) };
        D.Sprite(prize, "Panel_Blue", Vector3.Zero, 440, 540, SpriteType.Sliced, 1);
        var heading = D.Label(prize, "Heading", 40, Color.White, new Vector3(0, 225, 0), 400, 56);
        heading.Effect = LabelEffect.Outline; heading.EffectColor = D.Ink;
        Localization_TextObjectToggler.Attach(heading, BigAwardTerm);
        var sweep = D.Sprite(prize, "Fx_Sparkle", new Vector3(0, 60, 0), 300, 300, SpriteType.Simple, 2);
        sweep.Color = new Color(1f, 0.86f, 0.45f, 0.8f);
        var spin = sweep.Node.AddComponent<UiTweenRotation>();
        // A whole turn per loop, so the light returns to its starting angle and the repeat shows
        // no jump.
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        popup.SweepLight = sweep.Node;
        popup.bigAwardIcon = RewardIconView.Build(prize, new Vector3(0, 60, 0), 200);
        popup.bigAwardLock = D.Sprite(prize, "Icon_Lock", new Vector3(100, -20, 0), 80, 80, SpriteType.Simple, 7).Node;
        popup.bigAwardName = D.Label(prize, "Name", 34, Color.White, new Vector3(0, -90, 0), 400, 48);
        popup.bigAwardName.Effect = LabelEffect.Outline; popup.bigAwardName.EffectColor = D.Ink;
        popup.PrizeButton = D.Button(prize, "PrizeButton", "Button_Green", new Vector3(0, -180, 0), 320, 110, out var claim);
        Localization_TextObjectToggler.Attach(claim, ClaimTerm);
        popup.prizeCaption = claim;
        popup.PrizeButton.OnClick.Add(popup.Click_BigAwardClaimed);
        // Stands exactly where the claim button does; SetBigAward shows one of the two at a time.
        // It gets no click handler here and serves as a label.
        popup.ReceivedButton = D.Button(prize, "ReceivedButton", "Button_Blue", new Vector3(0, -180, 0), 320, 110, out var received);
        Localization_TextObjectToggler.Attach(received, ReceivedTerm);
        popup.cdTime = new SceneNode("NextRound", info) { LocalPosition = new Vector3(470, -330, 0) };
        D.Sprite(popup.cdTime, "Bar_Frame", Vector3.Zero, 440, 60, SpriteType.Sliced, 3);
        popup.cdTimeLabel = D.Label(popup.cdTime, "Time", 30, Color.White, new Vector3(0, 2, 0), 420, 50);
        // Puts the time above its bar, which lies at depth 3.
        popup.cdTimeLabel.Depth = 5;

        var rules = D.Button(info, "RuleButton", "Button_Orange", new Vector3(470, -420, 0), 260, 84, out var rulesCaption);
        rulesCaption.FontSize = 36;
        Localization_TextObjectToggler.Attach(rulesCaption, RulesTerm);
        rules.OnClick.Add(popup.ShowRulePopup);

        // The tips and the rule panel, over everything.
        popup.tips = TipPanel(window, "TaskTips", 420, 150, out popup.tipsLabel, popup.CloseTipsClick, out popup.tipsBG1, out popup.TipsClose);
        popup.TipsLabel1 = popup.tipsLabel;
        popup.rewardTips = TipPanel(window, "RewardTips", 380, 130, out var rewardTipLabel, popup.CloseTipsClick, out popup.tipsBG2, out popup.TipsClose2);
        popup.TipsLabel2 = rewardTipLabel;
        // The toggler attached here is the one RewardTips looks up to swap the text; without it
        // the tip would keep its first wording.
        Localization_TextObjectToggler.Attach(rewardTipLabel, LineLockedTerm);
        // Closes through CloseRulePopup, so it plays the page sound, which the two small tips
        // don't do when they close.
        popup.RuleTips = TipPanel(window, "RuleTips", 900, 420, out var ruleLabel, popup.CloseRulePopup, out _, out _);
        popup.TipsLabel3 = ruleLabel;
        ruleLabel.FontSize = 36;
        Localization_TextObjectToggler.Attach(ruleLabel, RuleTextTerm);
        // Runs last because it is handed the window, card and info nodes built above.
        BuildTheme(popup, window, card, info, w, h);
    }

    private static SceneNode TipPanel(SceneNode parent, string name, int w, int h, out UiLabel label, Action close, out UiSprite back, out UiSprite closeMark)
    {
        var n = new SceneNode(name, parent);
        // Depths 20 to 22 for panel, text and cross lift the tip over the line rewards' arrows at
        // depth 9.
        var s = back = D.Sprite(n, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 20);
        // The whole panel is the button, and it keeps taps from reaching the cells beneath it.
        s.Node.AddComponent<UiCollider>().BlocksPointer = true;
        s.Node.AddComponent<UiButton>().OnClick.Add(close);
        // A mark without a collider or button of its own: taps are taken by the panel. Its centre
        // is 14 inside the corner and half its size is 24, so it sticks out by 10.
        closeMark = D.Sprite(n, "Icon_Cross", new Vector3(w / 2f - 14, h / 2f - 14, 0), 48, 48, SpriteType.Simple, 22);
        label = D.Label(n, "Text", 30, D.Ink, Vector3.Zero, w - 40, h - 30);
        label.Depth = 21;
        // A longer translation shrinks to fit instead of running over the panel's edge.
        label.Overflow = LabelOverflow.ShrinkContent;
        n.SetActive(false);
        return n;
    }
}

/// <summary>One task cell: the task's object, its mark, its progress, and a check once it is done.</summary>
public sealed partial class Component_Vitr_BingoItem : Component
{
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? progress;
    public UiSprite? subscript, background;
    public SceneNode? claimedObj;
    public BingoTask? task;
    public Modal_Bingo? screen;
    /// <summary>
    /// Starts as null, which differs from an empty name as well, so the first SetUp goes through
    /// the icon step whatever the task holds.
    /// </summary>
    private string? _shownIcon;

    /// <summary>The sprite of a task's mark; none for no mark.</summary>
    public static string? GetIconName(TargetMarkType mark) => mark switch
    {
        TargetMarkType.Harvest => "Lucky_Water_Collect",
        TargetMarkType.Cure => "Lucky_Water_Cure",
        TargetMarkType.Activate => "Lucky_Water_Charge",
        TargetMarkType.Merge3 => "Lucky_Water_Triple_Merger",
        TargetMarkType.Merge5 => "Lucky_Water_Five_Merger",
        TargetMarkType.Have => "Lucky_Water_Have",
        TargetMarkType.Destroy => "Lucky_Water_Destroy",
        TargetMarkType.Build => "Lucky_Water_Put_Up",
        TargetMarkType.Drag => "Lucky_Water_Drag",
        TargetMarkType.Wait => "Lucky_Water_Hourglass",
        TargetMarkType.Open => "Lucky_Water_Open",
        TargetMarkType.Get => "Lucky_Water_Get",
        _ => null,
    };

    public void SetUp(BingoTask? t, bool waiting, Modal_Bingo owner)
    {
        task = t;
        screen = owner;
        // A cell without a task keeps its last look, but Click_CallBack ignores its taps.
        if (t is null) return;
        if (progress is not null) progress.Text = t.CountLabelText.Replace("[-]", "", StringComparison.Ordinal);
        // Refresh runs often, so the drawn icon is rebuilt only when the blueprint changes. The
        // old one is cleared first, which leaves the holder empty when the new name is empty.
        if (icon is not null && _shownIcon != t.IconBlueprint)
        {
            EggScreens.ClearIcon(icon);
            _shownIcon = t.IconBlueprint;
            if (t.IconBlueprint.Length > 0) DrawnObject.CreateIcon_ForVitr(t.IconBlueprint, icon, true);
        }
        var mark = GetIconName(t.TargetMarkTypeID);
        if (subscript is not null)
        {
            P.SetActive(subscript.Node, mark is not null);
            if (mark is not null) subscript.SpriteName = mark;
        }
        // A waiting card shows no cell as done, even if its task is complete. For the same reason
        // the first completion is not used up while waiting.
        bool done = t.Complete && !waiting;
        bool first = done && !t.IsFirstComplete;
        // Noted on the task, not on the cell, so a later Refresh or a reopened screen holding the
        // same task passes first = false to SetDoneLook.
        if (first) t.IsFirstComplete = true;
        SetDoneLook(done, first);
    }

    public void Click_CallBack()
    {
        if (task is null || task.Complete) return;
        screen?.TaskTips(this, task.Text);
    }

    internal static Component_Vitr_BingoItem Build(SceneNode parent, Modal_Bingo screen, Vector3 pos)
    {
        var n = new SceneNode("Vitr_BingoItem", parent) { LocalPosition = pos };
        var cell = n.AddComponent<Component_Vitr_BingoItem>();
        cell.screen = screen;
        cell.background = D.Sprite(n, "Panel", Vector3.Zero, Modal_Bingo.CellSize, Modal_Bingo.CellSize, SpriteType.Sliced, 2);
        n.AddComponent<UiCollider>();
        var w = n.AddComponent<UiWidget>();
        w.Width = Modal_Bingo.CellSize; w.Height = Modal_Bingo.CellSize;
        n.AddComponent<UiButton>().OnClick.Add(cell.Click_CallBack);
        cell.icon = P.IconHolder(n, "Icon", new Vector3(0, 14, 0), 100, 4);
        cell.subscript = D.Sprite(n, "Lucky_Water_Get", new Vector3(-48, 48, 0), 46, 46, SpriteType.Simple, 6);
        cell.progress = P.CountLabel(n, "Progress", 28, new Vector3(0, -52, 0), 140, 34, 7);
        cell.claimedObj = new SceneNode("Claimed", n);
        // The translucent green lies at depth 3, between the background at 2 and the icon at 4, so
        // it tints the cell without covering the icon. The check at depth 8 is above them.
        cell.claimedObj1 = D.Sprite(cell.claimedObj, "Panel", Vector3.Zero, Modal_Bingo.CellSize, Modal_Bingo.CellSize, SpriteType.Sliced, 3);
        cell.claimedObj1.Color = new Color(0.45f, 0.95f, 0.4f, 0.6f);
        cell.claimedCheck = D.Sprite(cell.claimedObj, "Icon_Check", new Vector3(40, -10, 0), 70, 70, SpriteType.Simple, 8);
        cell.claimedObj.SetActive(false);
        return cell;
    }
}

/// <summary>One line's reward: its object, locked until the line is done, then claimable once, then checked.</summary>
public sealed partial class Component_Vitr_BingoRewardItem : Component
{
    public RewardIconView? iconItem;
    public SceneNode? lockIcon, claimedIcon, canClaimGlow;
    public UiSprite? itemClaimBG;
    public bool IsReceived, CanRecrive, IsCanRecrive, IsVertical;
    /// <summary>
    /// Value is the row or column number within its direction, Gear the index over both: column 2
    /// has Value 2 and Gear 6.
    /// </summary>
    public int Value, Gear;
    public string rewardName = "";
    public Modal_Bingo? screen;

    public void SetInfo(bool isVertical, int value, string reward, int gear, bool waiting, Modal_Bingo owner)
    {
        // IsVertical and Value are what ClaimLine later reads to name the line to the manager, so
        // they must match the place this item was built at.
        IsVertical = isVertical; Value = value; Gear = gear; rewardName = reward; screen = owner;
        CanRecrive = BingoManager.CanClaimedCompleted(isVertical, value);
        // Despite the method's name, true is treated here as already claimed: it shows the check,
        // greys the background and rules out claimable.
        IsReceived = BingoManager.CanClaimedReward(gear);
        IsCanRecrive = BingoManager.CanClaimedRewardAnimator(gear);
        if (reward.Length > 0) iconItem?.Show(reward);
        bool claimable = CanRecrive && !IsReceived && !waiting;
        // An unfinished line shows the lock, a finished one neither lock nor check, a claimed one
        // the check. While the card waits, each line shows the check and a grey background,
        // whether or not it was claimed.
        P.SetActive(lockIcon, !CanRecrive && !IsReceived && !waiting);
        P.SetActive(claimedIcon, IsReceived || waiting);
        // The first sight of a finished line plays once; the record notes it when it has played.
        SetLineLook(waiting);
        if (itemClaimBG is not null)
        {
            itemClaimBG.SpriteName = claimable ? "Button_Green" : "Button_Blue";
            itemClaimBG.Color = IsReceived || waiting ? P.Grey : Color.White;
        }
    }

    public void Event_Click() => screen?.ClaimLine(this);

    internal static Component_Vitr_BingoRewardItem Build(SceneNode parent, Modal_Bingo screen, Vector3 pos)
    {
        var n = new SceneNode("Vitr_BingoRewardItem", parent) { LocalPosition = pos };
        var item = n.AddComponent<Component_Vitr_BingoRewardItem>();
        item.screen = screen;
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 160, 160, SpriteType.Simple, 1);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.9f);
        var spin = glow.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 6; spin.Style = TweenStyle.Loop;
        item.canClaimGlow = glow.Node;
        item.itemClaimBG = D.Sprite(n, "Button_Blue", Vector3.Zero, 120, 120, SpriteType.Sliced, 2);
        n.AddComponent<UiCollider>();
        var w = n.AddComponent<UiWidget>();
        w.Width = 120; w.Height = 120;
        n.AddComponent<UiButton>().OnClick.Add(item.Event_Click);
        item.iconItem = RewardIconView.Build(n, Vector3.Zero, 86);
        item.lockIcon = D.Sprite(n, "Icon_Lock", new Vector3(36, -36, 0), 48, 48, SpriteType.Simple, 8).Node;
        item.claimedIcon = D.Sprite(n, "Icon_Check", new Vector3(36, -36, 0), 56, 56, SpriteType.Simple, 8).Node;

        // the light along the finished line, from the card's far edge to this reward, and the arrow at its end
        bool vertical = pos.X < 4 * Modal_Bingo.CellStep && pos.Y < -3.5f * Modal_Bingo.CellStep;
        // The direction is read from the position because IsVertical is not set until SetInfo. The
        // length runs from the far edge of the first cell, 69 beyond its centre, to the near edge
        // of this reward, 60 before its centre: 612 - 60 + 69 = 621 for a row and 602 - 60 + 69 =
        // 611 for a column.
        item.lineLength = vertical ? -pos.Y - 60 + Modal_Bingo.CellSize / 2f : pos.X - 60 + Modal_Bingo.CellSize / 2f;
        // Starts hidden and 1 long in the direction of the line; the full length is kept in
        // lineLength.
        item.line = D.Sprite(n, "Bingo_Line_Light", Vector3.Zero, vertical ? 26 : 1, vertical ? 1 : 26, SpriteType.Sliced, 3);
        item.line.Color = new Color(1f, 0.93f, 0.5f, 0.8f);
        item.line.Node.SetActive(false);
        // On the card's side of the reward: above it for a column, to its left for a row.
        var arrowAt = vertical ? new Vector3(0, 84, 0) : new Vector3(-84, 0, 0);
        item.Arrow = D.Sprite(n, Modal_Bingo.ArrowPurple, arrowAt, 44, 44, SpriteType.Simple, 9);
        // A quarter turn clockwise lets the same sprite serve the columns.
        if (vertical) item.Arrow.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        item.arrowTween = item.Arrow.Node.AddComponent<UiTweenPosition>();
        item.arrowTween.From = arrowAt;
        // Swings 14 away from the reward and back, starting from the arrow's resting place. From
        // must equal arrowAt, or the arrow would jump when the tween starts.
        item.arrowTween.To = arrowAt + (vertical ? new Vector3(0, 14, 0) : new Vector3(-14, 0, 0));
        item.arrowTween.Duration = 0.5f; item.arrowTween.Style = TweenStyle.PingPong; item.arrowTween.Ease = Ease.InOutSine;
        // Off at first, so a newly built reward's arrow stands still.
        item.arrowTween.Enabled = false;
        return item;
    }
}
