using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The first-purchase window: three day cells with their rewards, the first-charge pack's buy button while it is
/// not bought, and each day's state (not open yet, claimable, claimed, pack not bought, waiting with its clock).
/// A claimable day's button claims the next day; what it gives goes to the reward orb, which drops it in the camp
/// when the window closes.
/// </summary>
public sealed class Component_Vitr_FirstCharge : Popup
{
    public const string Template = "FirstChargeWindow";
    public const string PackId = "firstcharge";
    public const int CellWidth = 420, CellHeight = 560;

    /// <summary>Claimable days at the last recount (the HUD's pip), and whether the HUD button shows.</summary>
    public static int CanReceiveCount;
    public static bool CanShow;
    public static bool canRefresh;

    public readonly FirstChargeCell[] Cells = new FirstChargeCell[3];
    public SceneNode? BuyButton;
    public UiLabel? PriceLabel;
    private bool _shownBought;
    private bool _claimedHere;

    /// <summary>Recounts the pip (with the pack: a claim is open and a day remains) and the button's gate; untouched until the table is loaded.</summary>
    public static void RefreshFirstChargeCanReceiveCount()
    {
        if (FirstChargeManager.firstChargeDatas.Count == 0) return;
        // The HUD shows its buttons by the guide's step: the offer starts then, once.
        FirstChargeManager.SetFirstChargeDuration();
        CanReceiveCount = FirstChargeManager.IsBuyFirstChargePack && FirstChargeManager.CanClaimRewards && FirstChargeManager.NextDay > 0 ? 1 : 0;
        CanShow = HudFeatures.FirstCharge && FirstChargeManager.CanShowFirstChargeButton;
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    public static void Show()
    {
        if (!HudFeatures.FirstCharge) return;
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        _claimedHere = false;
        Refresh();
    }

    /// <summary>The day a cell shows in: 0 later day not open, 1 claimable, 2 claimed, 3 pack not bought, 4 waiting for its moment.</summary>
    public static int StateOf(int day, bool claimedDayOneHere)
    {
        if (!FirstChargeManager.IsBuyFirstChargePack) return 3;
        if (FirstChargeManager.ClaimedList.Contains(day)) return 2;
        bool open = FirstChargeManager.CanClaimRewards;
        if (day == 1) return open ? 1 : 4;
        if (open && FirstChargeManager.NextDay == day) return 1;
        if (FirstChargeManager.ClaimedList.Contains(day - 1)) return 4;
        return 0;
    }

    public void Refresh()
    {
        for (int i = 0; i < Cells.Length; i++)
        {
            if (Cells[i] is not { } cell) continue;
            cell.SetUp(i + 1, FirstChargeManager.GetFristChargeDaysDatas(i + 1));
            cell.SetState(StateOf(i + 1, _claimedHere));
        }
        _shownBought = FirstChargeManager.IsBuyFirstChargePack;
        BuyButton?.SetActive(!_shownBought);
        if (PriceLabel is not null) PriceLabel.Text = Billing.LocalizedPrice(PackId);
        RefreshFirstChargeCanReceiveCount();
        InLevel_UIEventHandler.Current?.RefreshFirstChargePip();
    }

    protected override void Update()
    {
        base.Update();
        if (_shownBought != FirstChargeManager.IsBuyFirstChargePack || canRefresh) { canRefresh = false; Refresh(); }
    }

    public void BuyPack()
    {
        if (FirstChargeManager.IsBuyFirstChargePack || Game.NoPurchaseModeOn) return;
        Billing.TryBuy(PackId);
    }

    /// <summary>A day cell's claim button: takes the next unclaimed day, whichever cell was pressed.</summary>
    public void Claim(FirstChargeCell cell)
    {
        var claimed = new List<FirstChargeRewardDef>();
        int day = FirstChargeManager.ClaimNextDay(claimed, cell.Node);
        if (day == 0) return;
        OperationalActivityPopupManager.ShouldShow = false;
        cell.FirstChargeRewards.Clear();
        for (int i = 0; i < claimed.Count; i++) cell.FirstChargeRewards[i] = claimed[i];
        cell.isClickReward = true;
        _claimedHere = true;
        Refresh();
    }

    public void Close()
    {
        OperationalActivityPopupManager.ShouldShow = true;
        // What was claimed waits in the reward orb: closing through it drops it in the camp.
        if (_claimedHere && StoreOrb.Instance is { } orb) { _claimedHere = false; orb.ClickLootOrb(); if (IsVisible) HideAsClosed(); return; }
        HideAsClosed();
        Component_Vitr_ModalConfirmGiveUp.AfterClose(ref _giveUpShown);
    }

    // The give-up confirmation of an ended offer shows once per window.
    private bool _giveUpShown;

    internal static void ResetForTests() { CanReceiveCount = 0; CanShow = false; canRefresh = false; }

    private static void Build(NodeBuilder b)
    {
        int w = 1500, h = 940;
        var (popup, window, title, _) = D.Frame<Component_Vitr_FirstCharge>(b, w, h, static x => x.Close);
        Localization_TextObjectToggler.Attach(title, "Script/FirstCharge_Title");
        var body = D.Label(window, "Body", 34, D.Ink, new Vector3(0, h / 2f - 200, 0), w - 200, 60);
        Localization_TextObjectToggler.Attach(body, "Script/FirstCharge_Body");
        for (int i = 0; i < 3; i++) popup.Cells[i] = FirstChargeCell.Build(window, popup, i);
        var buy = D.Button(window, "BuyButton", "Button_Orange", new Vector3(0, -h / 2f + 90, 0), 420, 110, out var caption);
        caption.FontSize = 32; caption.Node.LocalPosition = new Vector3(0, 20, 0); caption.Height = 44;
        Localization_TextObjectToggler.Attach(caption, "Script/FirstCharge_Buy");
        popup.PriceLabel = D.Label(buy.Node, "Price", 32, Color.White, new Vector3(0, -22, 0), 360, 44);
        popup.PriceLabel.Depth = 5;
        buy.OnClick.Add(popup.BuyPack);
        popup.BuyButton = buy.Node;
    }
}

/// <summary>One day of the first-purchase window: its tag, its rewards, its claim button and its clock.</summary>
public sealed class FirstChargeCell : Component
{
    public const string RECEIVE_FLOOR = "First_Charge_Brand", RECEIVED_FLOOR = "First_Charge_Brand_Received", UNCLAIMED_FLOOR = "First_Charge_Brand_Unaccalimed";
    public const string RECEIVED_TAG = "Seven_Day_Gift_Belt_Green", UNRECEIVE_TAG = "Seven_Day_Gift_Belt";
    public static readonly Color TagBrown = new(120 / 255f, 74 / 255f, 41 / 255f, 1), TagGreen = new(15 / 255f, 122 / 255f, 0, 1);

    public int Day { get; private set; }
    public int State { get; private set; } = -1;
    public UiSprite? FloorIcon, dayTagSprite;
    public UiLabel? dayTagLabel, clockLabel, receiveLabel;
    public SceneNode? ReceivedObject, ReceivObject, CanNotReceivedObject, clockObject, _dayTagMask;
    public readonly Dictionary<int, FirstChargeRewardDef> FirstChargeRewards = new();
    public readonly List<(Component_Vitr_DrawnObjectIcon Icon, UiLabel Count, SceneNode Node)> firstChargeRewardCells = new();
    public bool isClock, isClickReward;
    private Component_Vitr_FirstCharge? _window;
    private long _shownSeconds = long.MinValue;
    private readonly string?[] _iconFor = new string?[3];

    public void SetUp(int day, List<FirstChargeData> rows)
    {
        Day = day;
        if (dayTagLabel is not null) dayTagLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Sign_Reward_Tips_2").Replace("{0}", day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        for (int i = 0; i < firstChargeRewardCells.Count; i++)
        {
            var (icon, count, node) = firstChargeRewardCells[i];
            bool has = i < rows.Count;
            node.SetActive(has);
            if (!has) continue;
            count.Text = "x" + rows[i].Count.ToString(CultureInfo.InvariantCulture);
            string name = rows[i].Reward;
            // An icon is made once per reward: making it again over itself leaves it blank.
            if (_iconFor[i] == name) continue;
            _iconFor[i] = name;
            EggScreens.ClearIcon(icon);
            if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(icon, GeneralRewardPopup.IconSpriteFor(name));
            else DrawnObject.CreateIcon_ForVitr(name, icon, true);
        }
    }

    public void SetState(int state)
    {
        State = state;
        bool claimed = state == 2;
        if (FloorIcon is not null) FloorIcon.Color = state is 0 or 4 ? new Color(0.7f, 0.7f, 0.74f, 1) : claimed ? new Color(0.75f, 0.95f, 0.75f, 1) : Color.White;
        if (dayTagSprite is not null) dayTagSprite.Color = claimed ? TagGreen : TagBrown;
        _dayTagMask?.SetActive(claimed);
        ReceivedObject?.SetActive(claimed);
        ReceivObject?.SetActive(state == 1);
        CanNotReceivedObject?.SetActive(state is 0 or 3);
        SetClockState(state == 4);
    }

    public void SetClockState(bool on)
    {
        isClock = on;
        clockObject?.SetActive(on);
        _shownSeconds = long.MinValue;
        if (on) UpdateClock();
    }

    protected override void Update()
    {
        base.Update();
        if (isClock) UpdateClock();
    }

    private void UpdateClock()
    {
        long left = FirstChargeManager.FirstChargeClaimTime - FirstChargeManager.UnixNow;
        if (left == _shownSeconds || clockLabel is null) return;
        _shownSeconds = left;
        if (left < 0)
        {
            isClock = false;
            clockLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Messaging_Claim");
            if (_window is not null) Component_Vitr_FirstCharge.canRefresh = true;
            return;
        }
        clockLabel.Text = Component_Vitr_SmallPassCheck.Countdown(TimeSpan.FromSeconds(left));
    }

    public void GetRewards() => _window?.Claim(this);

    internal static FirstChargeCell Build(SceneNode window, Component_Vitr_FirstCharge popup, int index)
    {
        var n = new SceneNode("Day_" + (index + 1).ToString(CultureInfo.InvariantCulture), window) { LocalPosition = new Vector3((index - 1) * (Component_Vitr_FirstCharge.CellWidth + 40), -40, 0) };
        var c = n.AddComponent<FirstChargeCell>();
        c._window = popup;
        int w = Component_Vitr_FirstCharge.CellWidth, h = Component_Vitr_FirstCharge.CellHeight;
        c.FloorIcon = D.Sprite(n, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        c.FloorIcon.Node.Name = "FloorIcon";
        c.dayTagSprite = D.Sprite(n, "Button_Orange", new Vector3(0, h / 2f - 50, 0), w - 60, 80, SpriteType.Sliced, 3);
        c.dayTagSprite.Node.Name = "DayTag";
        c.dayTagLabel = LevelScreenParts.CountLabel(n, "DayTagLabel", 38, new Vector3(0, h / 2f - 48, 0), w - 80, 70, 4);
        c._dayTagMask = D.Sprite(n, "Icon_Check", new Vector3(w / 2f - 60, h / 2f - 50, 0), 70, 70, SpriteType.Simple, 5).Node;
        for (int i = 0; i < 3; i++)
        {
            var r = new SceneNode("Reward_" + i.ToString(CultureInfo.InvariantCulture), n) { LocalPosition = new Vector3((i - 1) * 125, 60, 0) };
            D.Sprite(r, "Button_Blue", Vector3.Zero, 115, 115, SpriteType.Sliced, 3);
            var icon = LevelScreenParts.IconHolder(r, "RewardIcon", new Vector3(0, 6, 0), 90, 5);
            var count = LevelScreenParts.CountLabel(r, "Count", 28, new Vector3(28, -38, 0), 80, 36, 7);
            c.firstChargeRewardCells.Add((icon, count, r));
        }
        var claim = D.Button(n, "ReceivObject", "Button_Green", new Vector3(0, -170, 0), 280, 100, out var caption);
        caption.FontSize = 36;
        claim.Node.GetComponent<UiSprite>()!.Depth = 5; caption.Depth = 6;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Task_Claim");
        claim.OnClick.Add(c.GetRewards);
        c.ReceivObject = claim.Node;
        c.receiveLabel = caption;
        var received = D.Label(n, "ReceivedObject", 36, D.Ink, new Vector3(0, -170, 0), 300, 80);
        Localization_TextObjectToggler.Attach(received, "Script/Growth_Claimed");
        c.ReceivedObject = received.Node;
        c.CanNotReceivedObject = D.Sprite(n, "Icon_Lock", new Vector3(0, -170, 0), 90, 90, SpriteType.Simple, 5).Node;
        var clock = new SceneNode("Clock", n) { LocalPosition = new Vector3(0, -170, 0) };
        c.clockLabel = D.Label(clock, "ClockLabel", 36, D.Ink, Vector3.Zero, 300, 70);
        c.clockObject = clock;
        return c;
    }
}
