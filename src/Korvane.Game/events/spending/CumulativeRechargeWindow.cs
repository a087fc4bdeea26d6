/*
 * Builds, fills and runs the popup in which a player sees the tiers of a spending campaign and
 * claims their rewards. Show wraps the tiers in a definition, the popup layer builds the window
 * from the registered template, and Init hands over to SetUpCell, which fills the cards and takes
 * the bar and scroll figures from CumulativeRechargeStrip. Update then moves the strip and watches
 * the campaign's clock. Paid total, end time, saved tiers and window state live in the static
 * CumulativeRechargeManager, so the window reads them afresh and writes some back. A card's button
 * leads through its cell to Claim, which refills or closes the window.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>What the spending campaign's screen is shown with: the tiers, the end overlay, a close callback and the daily first show.</summary>
public sealed class Component_Vitr_CumulativeRechargeDef : PopupDefinition
{
    /// <summary>
    /// The list is handed on by reference from the caller to the window and its cards, so a flag
    /// that a card writes on a tier is seen by every holder of that tier.
    /// </summary>
    public List<SaveData_CumulativeRechargeItem> Datas = new();
    public bool IsEnd, IsFirstShow;
    public Action? CallBack;

    /// <summary>
    /// The template name goes to the base class, which ties this definition to the window that
    /// Build makes; a null list becomes an empty one, so the window can count its tiers without a
    /// check.
    /// </summary>
    public Component_Vitr_CumulativeRechargeDef(List<SaveData_CumulativeRechargeItem> datas, bool isEnd, Action? callBack, bool isFirstShow)
        : base(Component_Vitr_CumulativeRecharge.Template)
    {
        Datas = datas ?? new();
        IsEnd = isEnd;
        CallBack = callBack;
        IsFirstShow = isFirstShow;
    }
}

/// <summary>The strip's read-out for a paid total: the next tier's price, the distance to it, the strip position and the tier to scroll to.</summary>
public readonly record struct CumulativeRechargeStrip(float NextValue, float Distance, float CurrentPos, int ScrollIndex, float Fill)
{
    public static CumulativeRechargeStrip Compute(float paid, IReadOnlyList<SaveData_CumulativeRechargeItem> tiers, bool campaignHeld)
    {
        // The loop relies on tiers standing in ascending price order: the first one above the paid
        // total is taken as the next. With prices 1, 5, 10, 20, 50 and 7 paid, that is index 2:
        // next 10, distance 3, position 2/4 = 0.5, fill 0.7.
        int n = tiers.Count;
        float next = 0, distance = 0, pos = 0;
        bool found = false;
        int firstOpen = -1;
        for (int i = 0; i < n; i++)
        {
            var t = tiers[i];
            // One tier has no span to place it on: it stands at the start.
            float at = n > 1 ? (float)i / (n - 1) : 0;
            // Once the last tier is reached there is no higher price, so its own stays as the next
            // value with distance 0. With 60 paid of 50 the position is 1 and the fill is clamped
            // from 1.2 to 1.
            if (i == n - 1 && paid >= t.m_gearValue) { next = t.m_gearValue; pos = at; }
            if (!found && paid < t.m_gearValue) { distance = t.m_gearValue - paid; next = t.m_gearValue; pos = at; found = true; }
            // This looks at claims, not at payment: the first tier not yet received counts, even
            // if its price is still out of reach.
            if (firstOpen < 0 && !t.m_isReceive) firstOpen = i;
        }
        int index = 0;
        // The scroll stops one card before the first unreceived tier, so the card before it stays
        // in view. If index 3 is the first unreceived, the result is 2; if all five are received,
        // it is 4 - 1 = 3. Without a held campaign it stays 0.
        if (campaignHeld && n > 0) index = Math.Max(0, (firstOpen < 0 ? n - 1 : firstOpen) - 1);
        // A next value of 0 (no tier, or a free last tier) shows an empty bar, never a division by zero.
        float fill = next > 0 ? Math.Clamp(paid / next, 0, 1) : 0;
        return new CumulativeRechargeStrip(next, distance, pos, index, fill);
    }

    /// <summary>The strip's scroll value (0 first card at the left, 1 the far end) that puts card <paramref name="index"/> at the left.</summary>
    public static float ScrollValue(int index, int count, float cellWidth, float viewWidth)
    {
        // The span is the width that overflows the view. Five cards of 320 in a view of 1360
        // overflow by 240, so index 1 gives 320 / 240, clamped to 1: the far end comes before card
        // 1 can reach the left edge. Up to four cards fit and yield 0.
        float span = cellWidth * count - viewWidth;
        return span <= 0 ? 0 : Math.Clamp(cellWidth / span * index, 0, 1);
    }
}

/// <summary>
/// The spending campaign's screen: a strip of tier cards (price, rewards, claim), the bar towards the next tier, the
/// banner object and the time left. The same screen is the end window of a finished campaign, with its end overlay.
/// </summary>
public sealed class Component_Vitr_CumulativeRecharge : Popup
{
    /// <summary>
    /// Registration, the definition's base call and the popup lookup all depend on this one name.
    /// </summary>
    public const string Template = "CumulativeRechargeWindow";
    /// <summary>
    /// The view holds 4.25 cards, so the strip starts to scroll at five. Card positions, the clip
    /// region and the scroll arithmetic all use these numbers, so a change here moves them
    /// together.
    /// </summary>
    public const int W = 1560, H = 1060, CellW = 320, CellH = 560, ViewW = 1360;

    public UiLabel? countdownLabel, currentProgressValue, currentProgressDistanceValue, nextProgressValue, cumulativeRechargeKey;
    public UiProgressBar? progressValue;
    public SceneNode? Tips, endPopup, CumulativeRechargeCellGrid;
    public Component_Vitr_DrawnObjectIcon? bannerIcon;
    /// <summary>
    /// Cards are kept and reused between fills; the list grows when there are more tiers than cards
    /// and surplus cards are only hidden.
    /// </summary>
    public readonly List<CumulativeRechargeCell> cumulativeRechargeCells = new();
    public List<SaveData_CumulativeRechargeItem> datas = new();
    /// <summary>
    /// Both are set by SetUpCell from the same read-out: this is the next tier's place as a
    /// fraction from 0 to 1, which the next-gift button scrolls to, while ScrollIndex is a card
    /// number.
    /// </summary>
    public float currentPos;
    public int ScrollIndex;
    public Action? callBack;
    public bool isFirstShow;

    /// <summary>The strip's scroll value now (0 to 1) and where a tween takes it.</summary>
    public float ScrollBarValue { get; private set; }
    /// <summary>
    /// A tween is running exactly while _scrollLength is above 0. _scrollTo is also kept when none
    /// runs, because ScrollBy counts from it.
    /// </summary>
    private float _scrollFrom, _scrollTo, _scrollTime, _scrollLength;
    /// <summary>
    /// Null until the first fill, so even an empty banner name differs from it and passes through
    /// SetIcon once, which clears the holder.
    /// </summary>
    private string? _bannerShown;
    /// <summary>
    /// The second the countdown last wrote; long.MinValue means nothing written yet and 0 means the
    /// label has been emptied.
    /// </summary>
    private long _shownSecond = long.MinValue;

    /// <summary>
    /// The existence check lets this be called before each show without registering the template
    /// twice.
    /// </summary>
    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    /// <summary>
    /// The template has to be registered before the popup manager is asked for it, so that comes
    /// first. The window is stacked on top of popups already open.
    /// </summary>
    public static void Show(List<SaveData_CumulativeRechargeItem> tiers, bool isEnd, Action? callBack, bool isFirstShow)
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new Component_Vitr_CumulativeRechargeDef(tiers, isEnd, callBack, isFirstShow), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The order matters: the tiers must be in place before the strip is positioned, since its span
    /// depends on their count, and the strip must stand at its starting point before SetUpCell
    /// starts a tween from there.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        CumulativeRechargeManager.WindowState = CumulativeRechargeWindowState.Open;
        endPopup?.SetActive(false);
        if (definition is Component_Vitr_CumulativeRechargeDef def)
        {
            datas = def.Datas;
            callBack = def.CallBack;
            isFirstShow = def.IsFirstShow;
            if (def.IsEnd) endPopup?.SetActive(true);
        }
        Tips?.SetActive(false);
        // Starting at the far end gives the first daily show its sweep from the last tier back to
        // the first; on other shows the 0.1 second tween of SetUpCell covers the distance.
        SetScroll(1, 0);
        SetUpCell();
        // Forces the next frame check to write or empty the countdown, even if the remaining
        // second equals the one shown before.
        _shownSecond = long.MinValue;
        CumulativeRechargeManager.TrackTriggerEvent();
    }

    /// <summary>Fills the strip, the bar and the banner for the paid total.</summary>
    public void SetUpCell()
    {
        float paid = CumulativeRechargeManager.PaidTotal;
        // Hiding every card first means a list shorter than the last one leaves no stale cards
        // behind.
        foreach (var c in cumulativeRechargeCells) c.Node.SetActive(false);
        string banner = CumulativeRechargeManager.BannerName ?? "";
        if (bannerIcon is not null && banner != _bannerShown)
        {
            _bannerShown = banner;
            CumulativeRechargeCell.SetIcon(bannerIcon, banner);
        }
        for (int i = 0; i < datas.Count; i++)
        {
            // A card is built only when the pool is too short; without a grid none can be built,
            // and the break below ends the fill instead of indexing past the pool.
            if (i >= cumulativeRechargeCells.Count && CumulativeRechargeCellGrid is not null)
                cumulativeRechargeCells.Add(CumulativeRechargeCell.Build(CumulativeRechargeCellGrid, this, i));
            if (i >= cumulativeRechargeCells.Count) break;
            var cell = cumulativeRechargeCells[i];
            cell.Node.SetActive(true);
            cell.OnSetInfo(datas[i], paid);
        }
        // If the manager holds no current tiers, the scroll index stays 0 and the strip rests on
        // its first card, whatever has been received.
        var strip = CumulativeRechargeStrip.Compute(paid, datas, CumulativeRechargeManager.CurrentSaveDataDic.Count > 0);
        currentPos = strip.CurrentPos;
        ScrollIndex = strip.ScrollIndex;
        if (!CumulativeRechargeManager.isUsedNewScroll && isFirstShow)
        {
            // The campaign's first daily window sweeps once from the last tier to the first.
            OnSetScrollAssignPos(0, 1);
            // The flag sits in the manager and is saved at once, so a refill such as the one after
            // a claim takes the short scroll below rather than sweeping again.
            CumulativeRechargeManager.isUsedNewScroll = true;
            CumulativeRechargeManager.SavePlayerData();
        }
        else OnSetScrollAssignPos(CumulativeRechargeStrip.ScrollValue(strip.ScrollIndex, datas.Count, CellW, ViewW), 0.1f);
        if (progressValue is not null) progressValue.Value = strip.Fill;
        if (nextProgressValue is not null) nextProgressValue.Text = Money(strip.NextValue);
        if (currentProgressDistanceValue is not null)
            currentProgressDistanceValue.Text = ScriptLocalization.GetOrTerm("Dialogs/Cumulative_Recharge_Ver43_Tips2") + " $" + strip.Distance.ToString("0.00", CultureInfo.InvariantCulture);
        if (cumulativeRechargeKey is not null) cumulativeRechargeKey.Text = ScriptLocalization.GetOrTerm("Dialogs/Cumulative_Recharge_Ver43_Tips1") + ":";
        if (currentProgressValue is not null) currentProgressValue.Text = Money(paid);
    }

    /// <summary>"$" and the amount in its shortest form: 9.99 is $9.99, 10 is $10.</summary>
    public static string Money(float value) => "$" + value.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// The tween starts from where the strip is now, so a new target in the middle of a move causes
    /// no jump. A duration of 0 or less places the strip immediately and leaves no tween running.
    /// </summary>
    public void OnSetScrollAssignPos(float target, float seconds)
    {
        _scrollFrom = ScrollBarValue;
        _scrollTo = Math.Clamp(target, 0, 1);
        _scrollLength = seconds;
        _scrollTime = 0;
        if (seconds <= 0) SetScroll(_scrollTo, 0);
    }

    /// <summary>
    /// The fraction is used directly as the scroll value: the third of five tiers gives 0.5, which
    /// moves the strip by half of its 240 overflow.
    /// </summary>
    public void OnClickScrollCurrentPos() => OnSetScrollAssignPos(currentPos, 1);

    /// <summary>The arrows move the strip by a card.</summary>
    public void ScrollBy(int cards)
    {
        // The step is added to the target, not to the present position, so quick taps add up. With
        // eight cards the overflow is 1200 and a card is 320 / 1200, about 0.27; the setter clamps
        // the sum at both ends.
        float span = CellW * datas.Count - ViewW;
        if (span <= 0) return;
        OnSetScrollAssignPos(_scrollTo + cards * CellW / span, 0.25f);
    }

    /// <summary>
    /// Places the strip without a tween and cancels a running one by zeroing its length, which
    /// would otherwise move the strip away again on the next frame.
    /// </summary>
    private void SetScroll(float value, float _)
    {
        ScrollBarValue = value;
        _scrollTo = value;
        _scrollLength = 0;
        PlaceStrip();
    }

    private void PlaceStrip()
    {
        if (CumulativeRechargeCellGrid is null) return;
        float span = Math.Max(0, CellW * datas.Count - ViewW);
        // Card 0 is centred on the grid's origin, so -680 + 160 = -520 sets its left edge on the
        // view's. At value 1 with five cards the grid is at -760, and the last card, centred at
        // 1280, ends exactly at the right edge, 680.
        CumulativeRechargeCellGrid.LocalPosition = new Vector3(-ViewW / 2f + CellW / 2f - ScrollBarValue * span, 0, 0);
    }

    public void ShowTips() => Tips?.SetActive(true);
    public void HideTips() => Tips?.SetActive(false);

    /// <summary>The banner's tap: the campaign's banner object's detail card.</summary>
    public void OnClickOpenDetailPopup() => CumulativeRechargeRewardCell.OpenDetail(CumulativeRechargeManager.BannerName, 1);

    public void OnClickOpenDiamondsShop() => PopupManager.Instance?.ShowPopup(new NewPremiumCurrencyDefinition(PremiumTab.Diamonds), PopupAdditionMode.STACK);

    public void OnOpenMaskTurePopup() => endPopup?.SetActive(true);

    protected override void Update()
    {
        base.Update();
        if (_scrollLength > 0)
        {
            _scrollTime += Time.DeltaTime;
            // Progress is linear and clamped, so a long frame lands on the target instead of
            // overshooting; reaching 1 ends the tween.
            float k = Math.Clamp(_scrollTime / _scrollLength, 0, 1);
            ScrollBarValue = _scrollFrom + (_scrollTo - _scrollFrom) * k;
            PlaceStrip();
            if (k >= 1) _scrollLength = 0;
        }
        FrameCheck();
    }

    /// <summary>The countdown; the campaign's end while the screen is open; the clock lost while it is open.</summary>
    public void FrameCheck()
    {
        // An end time of 0 means there is no campaign to count down, which is how the end branch
        // below keeps itself from running again.
        long end = CumulativeRechargeManager.endTime;
        bool trusted = CumulativeRechargeManager.IsTrusted();
        if (end != 0 && VxDate.GetRemainingSecondsByStamp(end) > 0)
        {
            long left = VxDate.GetRemainingSecondsByStamp(end);
            // The check runs every frame, but the text is formatted only when the whole second has
            // changed.
            if (left != _shownSecond && countdownLabel is not null)
            {
                _shownSecond = left;
                countdownLabel.Text = VxEventDefinition.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(left), true);
            }
        }
        else if (countdownLabel is not null && _shownSecond != 0)
        {
            _shownSecond = 0;
            countdownLabel.Text = "";
        }
        // The end is acted on only while the clock is trusted, so a wrong device time alone does
        // not finish the campaign; the countdown above needs no such trust.
        if (end != 0 && VxDate.GetRemainingSecondsByStamp(end) <= 0 && trusted)
        {
            // Cleared before anything else so that later frames do not repeat the payout or the
            // close.
            CumulativeRechargeManager.endTime = 0;
            CumulativeRechargeManager.isSendLastReward = false;
            if (CumulativeRechargeManager.HasOwedTier(CumulativeRechargeManager.CurrentSaveDataDic))
            {
                OnOpenMaskTurePopup();
                // The copy is a list of its own, so later changes to the current list leave it
                // intact, though both hold the same tier objects. It is made before the call that
                // sends the remaining rewards.
                CumulativeRechargeManager.LastSaveDataDic = new List<SaveData_CumulativeRechargeItem>(CumulativeRechargeManager.CurrentSaveDataDic);
                CumulativeRechargeManager.OnEndSendResidueRewards();
            }
            else
            {
                // With nothing owed there is nothing to show, so the window goes without the end
                // overlay.
                CumulativeRechargeManager.CloseEnded();
                Close();
                return;
            }
        }
        // The visibility test keeps a hidden window from raising the offline dialog.
        if (!trusted && IsVisible)
        {
            Close();
            PopupManager.Instance?.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK);
        }
    }

    /// <summary>A card's claim: credited and saved at once, objects dropped, and the screen back once they land.</summary>
    public void Claim(CumulativeRechargeCell cell)
    {
        if (cell._data is not { } tier) return;
        bool objects = false;
        // A single reward that is no marker is enough to put the whole claim on the object path,
        // even beside currency rewards.
        for (int i = 0; i < tier.m_rewardName.Count; i++) objects |= !CumulativeRechargeRewards.IsMarker(tier.m_rewardName[i]);
        // Objects come down on the board: the screen steps aside and comes back once they have landed.
        if (objects) DrawnObject.AwardDistributionComplete = static () => CumulativeRechargeManager.ShowCumulativeRechargePopup();
        // The callback is in place before the claim runs; a refused claim takes it back, so that a
        // later, unrelated drop does not reopen this screen.
        if (!CumulativeRechargeManager.ClaimTier(tier)) { if (objects) DrawnObject.AwardDistributionComplete = null; return; }
        // Closing also runs the window's own callback, as with any other close. Rewards without
        // objects keep the window open and redraw the cards.
        if (objects) Close();
        else SetUpCell();
        // Names and counts are paired by index up to the shorter list, and the popup receives
        // lists of its own rather than the tier's.
        int n = Math.Min(tier.m_rewardName.Count, tier.m_rewardNum.Count);
        var names = new List<string>(n);
        var counts = new List<int>(n);
        for (int i = 0; i < n; i++) { names.Add(tier.m_rewardName[i]); counts.Add(tier.m_rewardNum[i]); }
        PopupManager.Instance?.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 2, names, counts) { IsCloseAllPopup = false }, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Reached from the back button, the frame, the end overlay, a claim with objects and the clock
    /// checks. The manager's window state is reset even if the popup is already hidden.
    /// </summary>
    public void Close()
    {
        CumulativeRechargeManager.WindowState = CumulativeRechargeWindowState.Close;
        if (IsVisible) HideAsClosed();
        var cb = callBack;
        // Cleared before the call, so a callback that closes the window again, or a second close,
        // does not run it twice.
        callBack = null;
        cb?.Invoke();
    }

    /// <summary>
    /// Runs as the template's builder and only creates nodes and wires buttons; texts and cards
    /// that depend on the campaign come later from Init and SetUpCell.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Component_Vitr_CumulativeRecharge>(b, W, H, static x => x.Close);
        Localization_TextObjectToggler.Attach(title, "Script/CumulativeRecharge_Title");

        // The header rows (the banner, "Spent so far" and its bar) fill the space between the title band and the
        // tier strip below, clear of both.
        float top = H / 2f - 245, stripY = -135;
        var bannerBack = D.Sprite(window, "Button_Blue", new Vector3(-W / 2f + 140, top, 0), 150, 150, SpriteType.Sliced, 2);
        bannerBack.Node.Name = "BannerBack";
        bannerBack.Node.AddComponent<UiCollider>();
        bannerBack.Node.AddComponent<UiButton>().OnClick.Add(popup.OnClickOpenDetailPopup);
        popup.bannerIcon = P.IconHolder(window, "bannerIcon", new Vector3(-W / 2f + 140, top, 0), 120, 4);
        popup.countdownLabel = P.CountLabel(window, "countdownLabel", 34, new Vector3(-W / 2f + 140, top - 100, 0), 260, 44, 5);
        popup.cumulativeRechargeKey = D.Label(window, "cumulativeRechargeKey", 34, D.Ink, new Vector3(-285, top + 40, 0), 450, 50);
        popup.currentProgressValue = D.Label(window, "currentProgressValue", 40, D.Ink, new Vector3(20, top + 40, 0), 200, 50);
        var bar = new SceneNode("progressValue", window) { LocalPosition = new Vector3(-40, top - 20, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 720, 44, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 720, 44, SpriteType.Sliced, 4);
        popup.progressValue = bar.AddComponent<UiProgressBar>();
        popup.progressValue.Background = back; popup.progressValue.Foreground = fill;
        popup.nextProgressValue = P.CountLabel(window, "nextProgressValue", 36, new Vector3(400, top - 20, 0), 140, 44, 6);
        popup.currentProgressDistanceValue = D.Label(window, "currentProgressDistanceValue", 32, D.Ink, new Vector3(-40, top - 80, 0), 720, 44);

        var help = D.Button(window, "HelpButton", "Button_Blue", new Vector3(W / 2f - 110, top + 40, 0), 90, 90, out var q);
        q.Text = "?";
        help.OnClick.Add(popup.ShowTips);
        // Under the next tier's amount, right of the line below the bar: wide enough for "Next gift" at its size in
        // every language, clear of the amount above it and the tier strip below.
        var next = D.Button(window, "ScrollCurrentButton", "Button_Green", new Vector3(W / 2f - 250, top - 85, 0), 380, 80, out var nextCaption);
        nextCaption.FontSize = 34;
        Localization_TextObjectToggler.Attach(nextCaption, "Script/CumulativeRecharge_Next");
        next.OnClick.Add(popup.OnClickScrollCurrentPos);

        var view = new SceneNode("panel", window) { LocalPosition = new Vector3(0, stripY, 0) };
        var panel = view.AddComponent<UiPanel>();
        panel.Depth = D.PanelDepth + 2;
        // Cards beyond the 1360 wide view are cut off here; the arrows stand outside it, starting
        // 695 from the centre against the view's 680.
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, ViewW, CellH + 20);
        var area = view.AddComponent<UiWidget>();
        area.Width = ViewW; area.Height = CellH + 20;
        popup.CumulativeRechargeCellGrid = new SceneNode("CumulativeRechargeCellGrid", view);
        var left = D.Button(window, "LeftArrow", "Button_Blue", new Vector3(-W / 2f + 50, stripY, 0), 70, 140, out var lc);
        lc.Text = "<";
        left.OnClick.Add(() => popup.ScrollBy(-1));
        var right = D.Button(window, "RightArrow", "Button_Blue", new Vector3(W / 2f - 50, stripY, 0), 70, 140, out var rc);
        rc.Text = ">";
        right.OnClick.Add(() => popup.ScrollBy(1));

        var gems = D.Button(window, "OpenDiamondsShop", "Button_Orange", new Vector3(0, -H / 2f + 60, 0), 360, 90, out var gc);
        gc.FontSize = 34;
        Localization_TextObjectToggler.Attach(gc, "Script/CumulativeRecharge_Gems");
        gems.OnClick.Add(popup.OnClickOpenDiamondsShop);

        // The help panel and the end overlay lie over everything, each taking the pointer.
        popup.Tips = Overlay(window, "Tips", "Script/CumulativeRecharge_Help", popup.HideTips);
        popup.endPopup = Overlay(window, "endPopup", "Script/CumulativeRecharge_Ended", popup.Close);
    }

    private static SceneNode Overlay(SceneNode window, string name, string term, Action close)
    {
        var n = new SceneNode(name, window);
        // Its own panel above the strip's clipped panel, so the cards never show through it.
        n.AddComponent<UiPanel>().Depth = D.PanelDepth + 6;
        var dim = D.Sprite(n, "Panel", Vector3.Zero, W - 40, H - 40, SpriteType.Sliced, 20);
        dim.Color = new Color(0.1f, 0.1f, 0.15f, 0.85f);
        // The collider stops pointer input at the overlay, so cards and buttons beneath cannot be
        // pressed while it is up.
        dim.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var text = D.Label(n, "Text", 44, Color.White, new Vector3(0, 60, 0), W - 300, 300);
        text.Depth = 21;
        Localization_TextObjectToggler.Attach(text, term);
        var ok = D.Button(n, "OkButton", "Button_Green", new Vector3(0, -200, 0), 300, 100, out var caption);
        ok.Node.GetComponent<UiSprite>()!.Depth = 22; caption.Depth = 23;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        ok.OnClick.Add(close);
        // Starts hidden; ShowTips, Init or the end of the campaign switches it on.
        n.SetActive(false);
        return n;
    }
}

/// <summary>One tier card: its price, rewards, claim button, the received mark and its colour style.</summary>
public sealed class CumulativeRechargeCell : Component
{
    public UiLabel? gearPrice, key;
    public UiSprite? bg;
    public SceneNode? unfinishedHint, CompleteButton, ReceivedMask;
    public readonly List<UiSprite> lines = new();
    public readonly List<CumulativeRechargeRewardCell> CumulativeRechargeRewardCells = new();
    public SaveData_CumulativeRechargeItem? _data;
    /// <summary>
    /// The window that built the card, to which its claim button passes the card.
    /// </summary>
    private Component_Vitr_CumulativeRecharge? _window;

    /// <summary>The floor sprite, line colour and label colour of a tier style.</summary>
    public static (string Floor, Color Line, Color Label) StyleOf(int type) => type switch
    {
        0 or 1 => ("accumulating_green_floor", Rgba(55, 157, 71, 255), Rgba(55, 141, 35, 255)),
        2 => ("accumulating_blue_floor", Rgba(48, 158, 172, 255), Rgba(65, 136, 163, 255)),
        3 => ("accumulating_orange_floor", Rgba(229, 174, 96, 255), Rgba(209, 148, 61, 255)),
        4 => ("accumulating_red_floor", Rgba(225, 86, 86, 255), Rgba(181, 48, 43, 255)),
        5 => ("accumulating_purple_floor", Rgba(183, 87, 219, 255), Rgba(128, 89, 187, 255)),
        _ => ("accumulating_green_floor", Rgba(55, 141, 35, 255), Rgba(0, 0, 0, 0)),
    };

    private static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Fills the card; a tier becomes complete here, when the paid total reaches its price.</summary>
    public void OnSetInfo(SaveData_CumulativeRechargeItem data, float paid)
    {
        _data = data;
        if (gearPrice is not null) gearPrice.Text = Component_Vitr_CumulativeRecharge.Money(data.m_gearValue);
        // The result is stored on the shared tier before the nodes below read it. At a price of
        // 10, 9.99 paid shows the lock, 10 shows the claim button, and once the tier is received
        // the button gives way to the mask.
        data.m_isComplete = paid >= data.m_gearValue;
        unfinishedHint?.SetActive(!data.m_isComplete);
        CompleteButton?.SetActive(data.m_isComplete && !data.m_isReceive);
        ReceivedMask?.SetActive(data.m_isReceive);
        OnSetType(data.m_type);
        // Guards against name and count lists of different length. The card has four reward slots,
        // so a tier with two rewards hides the last two and a fifth reward would not be shown.
        int n = Math.Min(data.m_rewardName.Count, data.m_rewardNum.Count);
        for (int i = 0; i < CumulativeRechargeRewardCells.Count; i++)
        {
            bool has = i < n;
            CumulativeRechargeRewardCells[i].Node.SetActive(has);
            if (has) CumulativeRechargeRewardCells[i].SetUpRewardCell(data.m_rewardName[i], data.m_rewardNum[i], data.m_isComplete && !data.m_isReceive);
        }
    }

    public void OnSetType(int type)
    {
        // The label colour goes to the outline of the price, whose letters stay white, but to the
        // text itself on the key label. A type outside 0 to 5 gets the green floor and a fully
        // transparent label colour.
        var (floor, line, label) = StyleOf(type);
        if (bg is not null) { bg.SpriteName = floor; }
        foreach (var l in lines) l.Color = line;
        if (gearPrice is not null) gearPrice.EffectColor = label;
        if (key is not null) key.Color = label;
    }

    public void OnClickReceiveAward() => _window?.Claim(this);

    public static void SetIcon(Component_Vitr_DrawnObjectIcon icon, string name)
    {
        // The holder is emptied before a new icon is put in, so an empty name leaves it blank.
        // Currencies take a sprite; other names are drawn as game objects.
        EggScreens.ClearIcon(icon);
        if (name.Length == 0) return;
        if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(icon, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateIcon_ForVitr(name, icon, true);
    }

    internal static CumulativeRechargeCell Build(SceneNode grid, Component_Vitr_CumulativeRecharge window, int index)
    {
        // The card is 20 narrower than its cell, which leaves the gap between neighbours at 300
        // wide and 320 apart.
        int w = Component_Vitr_CumulativeRecharge.CellW - 20, h = Component_Vitr_CumulativeRecharge.CellH;
        var n = new SceneNode("Tier_" + index.ToString(CultureInfo.InvariantCulture), grid) { LocalPosition = new Vector3(index * Component_Vitr_CumulativeRecharge.CellW, 0, 0) };
        var c = n.AddComponent<CumulativeRechargeCell>();
        c._window = window;
        c.bg = D.Sprite(n, "accumulating_green_floor", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        c.bg.Node.Name = "bg";
        c.lines.Add(D.Sprite(n, "Bar_Fill", new Vector3(0, h / 2f - 100, 0), w - 40, 8, SpriteType.Sliced, 3));
        c.lines.Add(D.Sprite(n, "Bar_Fill", new Vector3(0, -h / 2f + 150, 0), w - 40, 8, SpriteType.Sliced, 3));
        c.gearPrice = D.Label(n, "gearPrice", 48, Color.White, new Vector3(0, h / 2f - 55, 0), w - 40, 64);
        c.gearPrice.Effect = LabelEffect.Outline; c.gearPrice.EffectDistance = new Vector2(3, 3);
        c.gearPrice.Depth = 4;
        for (int i = 0; i < 4; i++)
        {
            // The first reward is large and centred on top; the other three form a row below it at
            // x = -92, 0 and 92, where their size of 84 leaves 8 between them.
            var pos = i == 0 ? new Vector3(0, 110, 0) : new Vector3((i - 2) * 92, -20, 0);
            c.CumulativeRechargeRewardCells.Add(CumulativeRechargeRewardCell.Build(n, i, pos, i == 0 ? 130 : 84));
        }
        var claim = D.Button(n, "CompleteButton", "Button_Green", new Vector3(0, -h / 2f + 80, 0), 220, 90, out var caption);
        caption.FontSize = 34;
        claim.Node.GetComponent<UiSprite>()!.Depth = 5; caption.Depth = 6;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        claim.OnClick.Add(c.OnClickReceiveAward);
        c.CompleteButton = claim.Node;
        // Stands on the same spot as the claim button; OnSetInfo decides which of them is active.
        c.unfinishedHint = D.Sprite(n, "Icon_Lock", new Vector3(0, -h / 2f + 80, 0), 80, 80, SpriteType.Simple, 5).Node;
        c.unfinishedHint.Name = "unfinishedHint";
        var received = new SceneNode("ReceivedMask", n);
        // Depths 8 and 9 put the dimming and the check mark above the card's other parts, whose
        // highest is the reward count at 7.
        var dim = D.Sprite(received, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 8);
        dim.Color = new Color(0, 0, 0, 0.45f);
        D.Sprite(received, "Icon_Check", new Vector3(0, -h / 2f + 80, 0), 100, 100, SpriteType.Simple, 9);
        c.ReceivedMask = received;
        c.key = D.Label(n, "key", 26, D.Ink, new Vector3(0, -h / 2f + 150, 0), w - 40, 30);
        return c;
    }
}

/// <summary>One reward of a tier card: its icon, count and the glow of a claimable tier.</summary>
public sealed class CumulativeRechargeRewardCell : Component
{
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public UiLabel? RewardCountLabel;
    public SceneNode? Effect;
    public string _blueprintName = "";
    public int _rewardCount;
    /// <summary>
    /// Name of the reward whose icon is in the holder, null before the first fill; refilling a card
    /// with the same reward then updates only its count and glow.
    /// </summary>
    private string? _iconFor;

    public void SetUpRewardCell(string name, int count, bool showEffect)
    {
        _blueprintName = name;
        _rewardCount = count;
        if (RewardCountLabel is not null) RewardCountLabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        // An icon is made once per reward: making it again over itself leaves it blank.
        if (RewardIcon is not null && _iconFor != name)
        {
            _iconFor = name;
            CumulativeRechargeCell.SetIcon(RewardIcon, name);
        }
        Effect?.SetActive(showEffect);
    }

    /// <summary>The reward's tap: its detail card with its count.</summary>
    public void OnClickOpenDetailPopup() => OpenDetail(_blueprintName, _rewardCount);

    /// <summary>An object's detail card from this screen; currencies have none.</summary>
    internal static void OpenDetail(string? name, int count)
    {
        // An empty slot or a currency ends here without a card; the banner's tap comes through the
        // same test with a count of 1.
        if (string.IsNullOrEmpty(name) || GeneralRewardPopup.IsCurrencyIcon(name)) return;
        Game.ShowInfoForBonusItem(name, count, (int)ActivityType.Notice, false);
    }

    internal static CumulativeRechargeRewardCell Build(SceneNode card, int index, Vector3 pos, int size)
    {
        var n = new SceneNode("Reward_" + index.ToString(CultureInfo.InvariantCulture), card) { LocalPosition = pos };
        var c = n.AddComponent<CumulativeRechargeRewardCell>();
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, size + 30, size + 30, SpriteType.Simple, 3);
        glow.Color = new Color(1f, 0.86f, 0.45f, 0.8f);
        c.Effect = glow.Node;
        var back = D.Sprite(n, "Button_Blue", Vector3.Zero, size, size, SpriteType.Sliced, 3);
        back.Node.AddComponent<UiCollider>();
        back.Node.AddComponent<UiButton>().OnClick.Add(c.OnClickOpenDetailPopup);
        c.RewardIcon = P.IconHolder(n, "RewardIcon", new Vector3(0, 4, 0), size - 20, 5);
        // The count sits at the lower right of the icon and scales with it: (32.5, -51) in 34 type
        // for the large reward of 130, (21, -28) in 26 type for the small ones of 84.
        c.RewardCountLabel = P.CountLabel(n, "RewardCountLabel", size > 100 ? 34 : 26, new Vector3(size / 4f, -size / 2f + 14, 0), size, 32, 7);
        return c;
    }
}
