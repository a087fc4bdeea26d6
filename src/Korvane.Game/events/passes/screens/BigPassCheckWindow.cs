using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>How one reward icon of a stage cell looks.</summary>
public enum BigPassRewardLook
{
    /// <summary>The stage is not reached yet.</summary>
    Locked,
    /// <summary>Reached and unclaimed on an owned track: the claim button shows.</summary>
    Claimable,
    /// <summary>Already claimed.</summary>
    Claimed,
    /// <summary>A paid reward while the gold coupon is not owned.</summary>
    PaidLocked,
}

/// <summary>
/// The big pass window: the stages of the running pass as a horizontal list of cells, each with its stage number,
/// its bar and its free and paid reward; the overall points bar, the countdown, and the gold coupon's buy button.
/// Claims go through the pass manager, the coupon through the store.
/// </summary>
public sealed class BigPassCheckWindow : Popup
{
    public const string Template = BigPassCheckManager.WindowTemplate;
    public const int CellWidth = 240, CellHeight = 560, ListWidth = 1440, ListHeight = 580;

    public UiLabel? _title, _timeLabel, _currentProgress, _currentStage, _priceLabel;
    public UiProgressBar? _slider;
    public UiGrid? _grid;
    public UiScrollView? _scrollView;
    public UiButton? _buyGoldCouponButton;
    public readonly List<BigPassCheckCell> _bigPassCheckCells = new();
    private string? _cellsForId;
    private int _cellsForCount = -1;
    private long _shownSeconds = -1;
    private Action? _keptReveal;
    private bool _revealPending, _shownCoupon;

    /// <summary>The look of a reward icon from the pass's state.</summary>
    public static BigPassRewardLook LookOf(VxEventReward reward)
    {
        var claimed = reward.IsHighLevel ? BigPassCheckManager.HighLevelClaimedList : BigPassCheckManager.NormalClaimedList;
        if (claimed.Contains(reward.Stage)) return BigPassRewardLook.Claimed;
        if (reward.IsHighLevel && !BigPassCheckManager.IsBuyGoldCoupon) return BigPassRewardLook.PaidLocked;
        return BigPassCheckManager.CurrentProgress >= reward.Point ? BigPassRewardLook.Claimable : BigPassRewardLook.Locked;
    }

    /// <summary>Opens the window stacked over what shows.</summary>
    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        HoldRewardReveal();
        if (_title is not null) _title.Text = ScriptLocalization.GetOrTerm("Script/BigPass_Title");
        Refresh();
        _shownSeconds = -1;
        UpdateTime();
    }

    /// <summary>The cells, made again when the pass's ID or its stage count changed since they were made.</summary>
    public void BuildOrRefreshCells()
    {
        var tiers = BigPassCheckManager.GetBigPassCheckRewards();
        int count = tiers?.Count ?? 0;
        string? id = BigPassCheckManager.BigPassCheckId;
        if (id != _cellsForId || count != _cellsForCount)
        {
            foreach (var c in _bigPassCheckCells) SceneNode.Destroy(c.Node);
            _bigPassCheckCells.Clear();
            if (_grid is not null && tiers is not null)
                for (int i = 0; i < tiers.Count; i++) _bigPassCheckCells.Add(BigPassCheckCell.Build(_grid.Node, this, i));
            _cellsForId = id;
            _cellsForCount = count;
            _grid?.Reposition();
            _scrollView?.ResetPosition();
        }
        if (tiers is null) return;
        for (int i = 0; i < _bigPassCheckCells.Count; i++) _bigPassCheckCells[i].SetUpCells(tiers[i]);
    }

    public void RefreshHeader()
    {
        int stage = BigPassCheckManager.CurrentStage, progress = BigPassCheckManager.CurrentProgress;
        int target = CurrentTierPoints(stage);
        if (_slider is not null) _slider.Value = target > 0 ? Math.Clamp((float)progress / target, 0f, 1f) : 1f;
        if (_currentProgress is not null) _currentProgress.Text = string.Format(CultureInfo.InvariantCulture, " {0} / {1}", progress, target);
        if (_currentStage is not null) _currentStage.Text = stage.ToString(CultureInfo.InvariantCulture);
        bool owned = BigPassCheckManager.IsBuyGoldCoupon;
        _shownCoupon = owned;
        _buyGoldCouponButton?.Node.SetActive(!owned);
        if (_priceLabel is not null)
            _priceLabel.Text = owned ? "" : Billing.LocalizedPrice(VxEventManager.eventDefinition?.GoldCouponGamixID);
    }

    private static int CurrentTierPoints(int stage)
    {
        var r = BigPassCheckManager.GetFreeRewardByStage(stage) ?? (BigPassCheckManager.FreeRewardList.Count > 0 ? BigPassCheckManager.FreeRewardList[^1] : null);
        return r?.Point ?? 0;
    }

    protected override void Update()
    {
        base.Update();
        UpdateTime();
        // The coupon arrives from the store while the window waits behind the store sheet.
        if (_shownCoupon != BigPassCheckManager.IsBuyGoldCoupon) Refresh();
    }

    private void UpdateTime()
    {
        if (_timeLabel is null || VxEventManager.eventDefinition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _timeLabel.Text = seconds <= 0 ? "" : d.FormatTimeSpanWithUnitsDays(left);
    }

    /// <summary>A claim button of a cell: the manager claims (once), then the window shows the new state.</summary>
    public bool Claim(int stage, bool isHighLevel)
    {
        bool claimed = BigPassCheckManager.ClaimStage(stage, isHighLevel);
        if (claimed) Refresh();
        return claimed;
    }

    /// <summary>A paid reward tapped without the coupon offers the coupon.</summary>
    public void BuyGoldCoupon()
    {
        if (Game.NoPurchaseModeOn || BigPassCheckManager.IsBuyGoldCoupon) return;
        if (VxEventManager.eventDefinition?.GoldCouponGamixID is not { Length: > 0 } id) return;
        if (BigPassCheckManager.IsBigPassCheckEnd == BPCEndState.BuyGoldCoupon) BigPassCheckManager.IsBigPassCheckEnd = BPCEndState.BuyGoldCoupon_JumpShop;
        Billing.TryBuy(id);
    }

    public void Refresh()
    {
        BuildOrRefreshCells();
        RefreshHeader();
        BigPassCheckManager.RefreshAvailable();
        InLevel_UIEventHandler.Current?.RefreshBigPassPip();
    }

    /// <summary>
    /// Claimed objects gather in the board's shared hidden reward container while the window shows (it is part of the
    /// camp, so they are saved with the claim); the container is revealed once the window hides, not after every
    /// claim, which would close the window under the player's pointer.
    /// </summary>
    private void HoldRewardReveal()
    {
        if (_keptReveal is not null) return;
        _keptReveal = BigPassCheckManager.RevealStageReward;
        _revealPending = false;
        BigPassCheckManager.RevealStageReward = () => _revealPending = true;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        if (_keptReveal is not { } reveal) return;
        BigPassCheckManager.RevealStageReward = reveal;
        _keptReveal = null;
        if (!_revealPending) return;
        _revealPending = false;
        try { reveal(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, BigPassCheckManager.Tag + "Showing the claimed rewards failed"); }
    }

    public void Close()
    {
        if (BigPassCheckManager.IsBigPassCheckEnd is BPCEndState.ClaimAllReward or BPCEndState.BuySurplusReward) BigPassCheckManager.Settlement();
        HideAsClosed();
    }

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<BigPassCheckWindow>(b);
        int w = 1600, h = 1000;
        var window = D.Window(b.Node, w, h, out _);
        popup._title = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(popup.Close);

        // Header: the countdown, the current stage and the overall bar of its points.
        float top = h / 2f - 200;
        popup._timeLabel = D.Label(window, "TimeLabel", 38, D.Ink, new Vector3(-520, top, 0), 420, 60);
        var stageBadge = D.Sprite(window, "Button_Green", new Vector3(-220, top, 0), 110, 90, SpriteType.Sliced, 3);
        stageBadge.Node.Name = "StageBadge";
        popup._currentStage = D.Label(stageBadge.Node, "CurrentStage", 48, Color.White, Vector3.Zero, 100, 80);
        popup._currentStage.Depth = 5;
        var bar = new SceneNode("Slider", window) { LocalPosition = new Vector3(120, top, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 520, 54, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 520, 54, SpriteType.Sliced, 4);
        popup._slider = bar.AddComponent<UiProgressBar>();
        popup._slider.Background = back; popup._slider.Foreground = fill;
        popup._currentProgress = D.Label(bar, "CurrentProgress", 34, Color.White, new Vector3(0, 2, 0), 500, 50);
        popup._currentProgress.Depth = 5; popup._currentProgress.Effect = LabelEffect.Outline; popup._currentProgress.EffectColor = D.Ink;

        var buy = D.Button(window, "BuyGoldCouponButton", "Button_Orange", new Vector3(560, top, 0), 300, 110, out var buyCaption);
        buyCaption.FontSize = 30; buyCaption.Node.LocalPosition = new Vector3(0, 20, 0); buyCaption.Height = 44;
        Localization_TextObjectToggler.Attach(buyCaption, "Script/BigPass_GoldCoupon");
        popup._priceLabel = D.Label(buy.Node, "PriceLabel", 34, Color.White, new Vector3(0, -22, 0), 260, 46);
        popup._priceLabel.Depth = 5;
        buy.OnClick.Add(popup.BuyGoldCoupon);
        popup._buyGoldCouponButton = buy;

        // Track names left of the list.
        var free = D.Label(window, "FreeTrack", 30, D.Ink, new Vector3(-w / 2f + 75, 70, 0), 110, 60);
        Localization_TextObjectToggler.Attach(free, "Script/BigPass_Free");
        var paid = D.Label(window, "PaidTrack", 30, D.Ink, new Vector3(-w / 2f + 75, -255, 0), 110, 60);
        Localization_TextObjectToggler.Attach(paid, "Script/BigPass_Paid");

        // The horizontal stage list.
        var scroll = new SceneNode("ScrollView", window) { LocalPosition = new Vector3(70, -90, 0) };
        var panel = scroll.AddComponent<UiPanel>();
        panel.Depth = D.PanelDepth + 1;
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, ListWidth, ListHeight);
        var view = scroll.AddComponent<UiScrollView>();
        view.Movement = Movement.Horizontal;
        view.DisableDragIfFits = true;
        var area = scroll.AddComponent<UiWidget>();
        area.Width = ListWidth; area.Height = ListHeight;
        scroll.AddComponent<UiCollider>().BlocksPointer = true;
        popup._scrollView = view;
        var gridNode = new SceneNode("Grid", scroll) { LocalPosition = new Vector3(-ListWidth / 2f + CellWidth / 2f, 0, 0) };
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = CellWidth; grid.CellHeight = CellHeight; grid.Pivot = Pivot.Left;
        popup._grid = grid;
    }
}

/// <summary>One stage of the big pass window: its number, its bar and its two reward icons (free above paid).</summary>
public sealed class BigPassCheckCell : Component
{
    public UiLabel? StageLabel;
    public UiProgressBar? UISlider;
    public readonly BigPassCheckRewardIcon[] BigPassCheckIcons = new BigPassCheckRewardIcon[2];
    private BigPassCheckWindow? _window;

    public void SetUpCells(VxEventRewardTier tier)
    {
        if (StageLabel is not null) StageLabel.Text = tier.Stage.ToString(CultureInfo.InvariantCulture);
        int progress = BigPassCheckManager.CurrentProgress;
        var free = BigPassCheckManager.GetFreeRewardByStage(tier.Stage);
        int point = free?.Point ?? 0, previous = PreviousPoint(tier.Stage);
        if (UISlider is not null) UISlider.Value = point <= previous ? (progress >= point ? 1f : 0f) : Math.Clamp((float)(progress - previous) / (point - previous), 0f, 1f);
        BigPassCheckIcons[0].SetUpRewardIcon(free);
        BigPassCheckIcons[1].SetUpRewardIcon(BigPassCheckManager.GetPayRewardByStage(tier.Stage));
    }

    private static int PreviousPoint(int stage) => BigPassCheckManager.GetFreeRewardByStage(stage - 1)?.Point ?? 0;

    public void GetFreeReward(int stage) => _window?.Claim(stage, false);
    public void GetPayReward(int stage)
    {
        if (!BigPassCheckManager.IsBuyGoldCoupon) _window?.BuyGoldCoupon();
        else _window?.Claim(stage, true);
    }

    internal static BigPassCheckCell Build(SceneNode grid, BigPassCheckWindow window, int index)
    {
        var n = new SceneNode("Cell_" + index.ToString("D3", CultureInfo.InvariantCulture), grid);
        var cell = n.AddComponent<BigPassCheckCell>();
        cell._window = window;
        var bg = D.Sprite(n, "Panel_Blue", Vector3.Zero, BigPassCheckWindow.CellWidth - 16, BigPassCheckWindow.CellHeight, SpriteType.Sliced, 2);
        bg.Node.Name = "CellBg";
        // The stage bar runs between the two icons.
        var bar = new SceneNode("UISlider", n) { LocalPosition = new Vector3(0, -10, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, BigPassCheckWindow.CellWidth, 30, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, BigPassCheckWindow.CellWidth, 30, SpriteType.Sliced, 4);
        cell.UISlider = bar.AddComponent<UiProgressBar>();
        cell.UISlider.Background = back; cell.UISlider.Foreground = fill;
        var badge = D.Sprite(n, "Button_Blue", new Vector3(0, -70, 0), 70, 64, SpriteType.Sliced, 5);
        badge.Node.Name = "StageBadge";
        badge.Node.LocalPosition = new Vector3(0, -10, 0);
        cell.StageLabel = D.Label(badge.Node, "StageLabel", 34, Color.White, Vector3.Zero, 66, 56);
        cell.StageLabel.Depth = 6;
        cell.BigPassCheckIcons[0] = BigPassCheckRewardIcon.Build(n, "FreeReward", new Vector3(0, 160, 0), cell, false);
        cell.BigPassCheckIcons[1] = BigPassCheckRewardIcon.Build(n, "PayReward", new Vector3(0, -165, 0), cell, true);
        return cell;
    }
}

/// <summary>One reward of a stage cell in its look: locked, claimable (with its claim button), claimed, or paid-locked.</summary>
public sealed class BigPassCheckRewardIcon : Component
{
    public VxEventReward? RewardData;
    public UiLabel? Amount;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public SceneNode? LockObject, ClaimedObject, CanReceiveBg;
    public UiButton? ClaimButton;
    public BigPassRewardLook Look { get; private set; }
    private string? _iconFor;
    private BigPassCheckCell? _cell;
    private bool _paid;

    public void SetUpRewardIcon(VxEventReward? data)
    {
        RewardData = data;
        Node.SetActive(data is not null);
        if (data is null) return;
        Look = BigPassCheckWindow.LookOf(data);
        if (Amount is not null) Amount.Text = "x" + data.Amount.ToString(CultureInfo.InvariantCulture);
        if (RewardIcon is not null && _iconFor != data.RewardName && data.RewardName is { Length: > 0 } name)
        {
            _iconFor = name;
            EggScreens.ClearIcon(RewardIcon);
            // Currencies (coins, gems, tickets, banknotes) are no objects: they show their currency icon.
            if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(RewardIcon, GeneralRewardPopup.IconSpriteFor(name));
            else DrawnObject.CreateIcon_ForVitr(name, RewardIcon, true);
        }
        LockObject?.SetActive(Look is BigPassRewardLook.Locked or BigPassRewardLook.PaidLocked);
        ClaimedObject?.SetActive(Look == BigPassRewardLook.Claimed);
        CanReceiveBg?.SetActive(Look == BigPassRewardLook.Claimable);
        ClaimButton?.Node.SetActive(Look == BigPassRewardLook.Claimable);
    }

    /// <summary>The claim button (and a tap on a paid-locked icon, which offers the coupon).</summary>
    public void OnClaim()
    {
        if (RewardData is not { } r || _cell is null) return;
        if (_paid) _cell.GetPayReward(r.Stage);
        else _cell.GetFreeReward(r.Stage);
    }

    internal static BigPassCheckRewardIcon Build(SceneNode parent, string name, Vector3 pos, BigPassCheckCell cell, bool paid)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var icon = n.AddComponent<BigPassCheckRewardIcon>();
        icon._cell = cell; icon._paid = paid;
        var bg = D.Sprite(n, paid ? "Button_Orange" : "Button_Blue", Vector3.Zero, 190, 190, SpriteType.Sliced, 3);
        bg.Node.Name = "CommonBg";
        bg.Node.AddComponent<UiCollider>();
        bg.Node.AddComponent<UiButton>().OnClick.Add(() => { if (icon.Look == BigPassRewardLook.PaidLocked) icon.OnClaim(); });
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 200, 200, SpriteType.Simple, 4);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.8f);
        glow.Node.Name = "CanReceiveBg";
        icon.CanReceiveBg = glow.Node;
        icon.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", new Vector3(0, 10, 0), 140, 5);
        icon.Amount = LevelScreenParts.CountLabel(n, "Amount", 34, new Vector3(48, -42, 0), 110, 44, 7);
        var lockSprite = D.Sprite(n, "Icon_Lock", new Vector3(-62, 62, 0), 64, 64, SpriteType.Simple, 8);
        icon.LockObject = lockSprite.Node;
        var tick = D.Sprite(n, "Icon_Check", Vector3.Zero, 110, 110, SpriteType.Simple, 8);
        icon.ClaimedObject = tick.Node;
        var claim = D.Button(n, "ClaimButton", "Button_Green", new Vector3(0, -92, 0), 170, 64, out var caption);
        caption.FontSize = 30;
        claim.Node.GetComponent<UiSprite>()!.Depth = 9; caption.Depth = 10;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        claim.OnClick.Add(icon.OnClaim);
        icon.ClaimButton = claim;
        return icon;
    }
}
