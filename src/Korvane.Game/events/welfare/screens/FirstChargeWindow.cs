using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The first-purchase window: three day cells with their rewards, the first-charge pack's buy button with its price,
/// the offer's clock and its value badge while it is not bought, and each day's state (not open yet, claimable,
/// claimed, pack not bought, waiting with its clock). A claimable day's button claims the next day: the day plays its
/// claim, then the window gives way to the reward popup, whose close drops what went to the reward orb in the camp.
/// A reward's picture opens its detail card.
/// </summary>
public sealed class Component_Vitr_FirstCharge : Popup
{
    public const string Template = "FirstChargeWindow";
    public const string PackId = "firstcharge";
    public const string OpenTrigger = "FirstCharge_Popup";
    public const float OpenSeconds = 0.6f;
    /// <summary>What the pack is worth against its price, on the value badge.</summary>
    public const string ValueMultiple = "60X";
    public const int CellWidth = 420, CellHeight = 520;

    /// <summary>Claimable days at the last recount (the HUD's pip), and whether the HUD button shows.</summary>
    public static int CanReceiveCount;
    public static bool CanShow;
    public static bool canRefresh;

    public readonly FirstChargeCell[] firstChargeCells = new FirstChargeCell[3];
    public SceneNode? GoToShopButton, ClockObject, DisCountObject, ValueObject, Tips;
    public UiLabel? PriceLabel, ClockLabel, DisCountLabel, title1Label, title2Label, title3Label, title4Label, tipsLabel;
    public SceneNode? titleTable, table;
    public ControlPopupAnimation? popupAnimation;
    public PremiumCurrencyPackDefinition? packDefinition;
    /// <summary>This window already showed the give-up confirmation of an ended offer.</summary>
    public bool IsFirstOpenGive;
    /// <summary>Input waits while the window pops open.</summary>
    public bool isLocked;
    private bool _claimedHere;
    private long _clockShown = long.MinValue;

    /// <summary>Recounts the pip (with the pack: a claim is open and a day remains) and the button's gate; untouched until the table is loaded.</summary>
    public static void RefreshFirstChargeCanReceiveCount()
    {
        if (FirstChargeManager.firstChargeDatas.Count > 0)
        {
            // The HUD shows its buttons by the guide's step: the offer starts then, once.
            FirstChargeManager.SetFirstChargeDuration();
            CanReceiveCount = FirstChargeManager.IsBuyFirstChargePack && FirstChargeManager.CanClaimRewards && FirstChargeManager.NextDay > 0 ? 1 : 0;
            CanShow = HudFeatures.FirstCharge && FirstChargeManager.CanShowFirstChargeButton;
        }
        InLevel_UIEventHandler.Current?.RefreshFirstChargePip();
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

    /// <summary>The HUD's first-gift button (and its own opening in the offer's last day): the day login leaves the window then.</summary>
    public static void ShowFromButton()
    {
        FirstChargeAutoPopups.OpenedByButton = true;
        Show();
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        _claimedHere = false;
        _claiming = false;
        IsFirstOpenGive = false;
        for (int i = 0; i < firstChargeCells.Length; i++) if (firstChargeCells[i] is { } c) c.isClickReward = false;
        Tips?.SetActive(false);
        SetUpCell();
        // The window pops open with the guide's mask and the back key held; both come back when it has opened or gone.
        GuideMask.MaskUILock = true;
        Game.IsOpenBackButton = true;
        isLocked = true;
        definition.SetOnDisappear(definition.OnDisappear + Unlock);
        if (popupAnimation is not null) popupAnimation.PlayTriggerCilpAnim(OpenTrigger, OpenSeconds, Unlock);
        else Unlock();
    }

    private void Unlock()
    {
        if (!isLocked) return;
        GuideMask.MaskUILock = false;
        Game.IsOpenBackButton = false;
        isLocked = false;
    }

    /// <summary>The state a day's card shows (0-based card): 0 later day not open, 1 claimable, 2 claimed, 3 pack not bought, 4 waiting for its moment.</summary>
    public static int SetClaimButtonState(int card, bool dayOneClaimedHere)
    {
        if (!FirstChargeManager.IsBuyFirstChargePack) return 3;
        var claimed = FirstChargeManager.ClaimedList;
        bool receive = FirstChargeManager.CanClaimRewards;
        if (card == 0) return claimed.Contains(1) ? 2 : receive ? 1 : 4;
        if (claimed.Contains(card + 1)) return 2;
        if (card == 1 && dayOneClaimedHere) return 4;
        if (receive && card == ClaimedDays()) return 1;
        return claimed.Contains(card) ? 4 : 0;
    }

    private static int ClaimedDays()
    {
        int n = 0;
        for (int d = 1; d <= FirstChargeManager.BundleDays; d++) if (FirstChargeManager.ClaimedList.Contains(d)) n++;
        return n;
    }

    /// <summary>Lays the cards out again: the pack and its price, the titles, each day's rewards and state, and the value badge.</summary>
    public void SetUpCell()
    {
        canRefresh = false;
        packDefinition = PremiumCurrencyPackDefinition.GetFirstChargePack(PackId);
        if (PriceLabel is not null) PriceLabel.Text = Billing.LocalizedPrice(PackId);
        bool bought = FirstChargeManager.IsBuyFirstChargePack;
        bool receive = bought && FirstChargeManager.CanClaimRewards;
        for (int a = 0; a < firstChargeCells.Length; a++)
        {
            if (firstChargeCells[a] is not { } cell) continue;
            bool claimable = receive && (a == 0 || FirstChargeManager.ClaimedList.Contains(a));
            cell.SetUp(a + 1, FirstChargeManager.GetFristChargeDaysDatas(a + 1), bought, claimable, OnSetEffectState);
            cell.SetState(SetClaimButtonState(a, _claimedHere && firstChargeCells[0].isClickReward));
        }
        OnSetEffectState(true);
        if (DisCountLabel is not null) DisCountLabel.Text = ValueText(ScriptLocalization.GetOrTerm("Dialogs/Paid_Icebreaking_Super_Value_5"), ValueMultiple);
        ShowBuyParts(!bought);
        RefreshFirstChargeCanReceiveCount();
    }

    private void ShowBuyParts(bool on)
    {
        GoToShopButton?.SetActive(on);
        ClockObject?.SetActive(on);
        DisCountObject?.SetActive(on);
        ValueObject?.SetActive(on);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible) return;
        bool bought = FirstChargeManager.IsBuyFirstChargePack;
        if (GoToShopButton is not null && GoToShopButton.ActiveSelf == bought) canRefresh = true;
        if (canRefresh) SetUpCell();
        long left = FirstChargeManager.FirstChargeDuration - FirstChargeManager.UnixNow;
        if (left >= 0) { ShowClock(left); return; }
        ShowClock(0);
        if (!bought && FirstChargeManager.IsFirstCanShow && FirstChargeManager.IsFirstLogin) Close();
    }

    private void ShowClock(long left)
    {
        if (left == _clockShown || ClockLabel is null) return;
        _clockShown = left;
        ClockLabel.Text = Timer.GetDisplayString(left, true, 3);
    }

    /// <summary>The buy button: the window goes and the store takes over; with purchases off nothing happens.</summary>
    public void BuyFirstCharge()
    {
        if (Game.NoPurchaseModeOn || FirstChargeManager.IsBuyFirstChargePack) return;
        if (packDefinition is null) { EngineLog.Warning("[FirstCharge] the pack " + PackId + " is not in the pack table"); return; }
        HideAsAccepted();
        Billing.TryBuy(PackId);
    }

    public void GoToShop() => BuyFirstCharge();

    public void ShowTips() => Tips?.SetActive(true);
    public void HideTips() => Tips?.SetActive(false);

    /// <summary>The light effects of every day's card, off while a reward's detail card is over them.</summary>
    public void OnSetEffectState(bool show)
    {
        for (int i = 0; i < firstChargeCells.Length; i++) firstChargeCells[i]?.OnSetEffectState(show);
    }

    /// <summary>
    /// A day cell's claim button: takes the next unclaimed day, whichever cell was pressed. The cell shows its claimed
    /// tag and plays its claim animation while the screen is locked; then the window gives way to the reward popup
    /// with one line per reward. Its close drops what went into the reward orb in the camp and lets the automatic
    /// popups run again.
    /// </summary>
    public void Claim(FirstChargeCell cell)
    {
        if (isLocked || _claiming) return;
        var claimed = new List<FirstChargeRewardDef>();
        int day = FirstChargeManager.ClaimNextDay(claimed, cell.Node);
        if (day == 0) return;
        _claiming = true;
        GuideMask.MaskUILock = true;
        OperationalActivityPopupManager.ShouldShow = false;
        cell.FirstChargeRewards.Clear();
        for (int i = 0; i < claimed.Count; i++) cell.FirstChargeRewards[i] = claimed[i];
        cell.isClickReward = true;
        _claimedHere = true;
        SetUpCell();
        cell.PlayClaim(() => AfterClaimAnimation(cell), ClaimCutShort);
    }

    /// <summary>The claim animation was cut short (the window or the place went away): the lock and the held popups are let go.</summary>
    private void ClaimCutShort()
    {
        _claiming = false;
        GuideMask.MaskUILock = false;
        OperationalActivityPopupManager.ShouldShow = true;
    }

    /// <summary>The claim animation has ended: the window goes and the reward popup shows what the day gave.</summary>
    private void AfterClaimAnimation(FirstChargeCell cell)
    {
        _claiming = false;
        _claimedHere = false;
        if (IsVisible) HideAsClosed();
        GuideMask.MaskUILock = false;
        canRefresh = true;
        var lines = new List<FirstChargeRewardDef>(cell.FirstChargeRewards.Count);
        for (int i = 0; i < cell.FirstChargeRewards.Count; i++)
            if (cell.FirstChargeRewards.TryGetValue(i, out var line)) lines.Add(line);
        DrawnObject.AwardDistribution(AfterRewardPopup);
        ShowRewardPopup(lines);
    }

    /// <summary>The reward popup has closed: the claimed objects come down in the camp, automatic popups may run again.</summary>
    private static void AfterRewardPopup()
    {
        OperationalActivityPopupManager.ShouldShow = true;
        StoreOrb.Instance?.ClickLootOrb();
    }

    /// <summary>Shows the reward popup, stacked, one line per reward in claim order (a test records it instead).</summary>
    public static Action<List<FirstChargeRewardDef>> ShowRewardPopup = DefaultShowRewardPopup;

    private static void DefaultShowRewardPopup(List<FirstChargeRewardDef> lines)
    {
        if (lines.Count == 0 || lines.Count > GeneralRewardPopup.SlotCount) { AfterRewardPopup(); return; }
        var names = new List<string>(lines.Count);
        var counts = new List<int>(lines.Count);
        foreach (var l in lines) { names.Add(l.BlueprintName); counts.Add(l.Number); }
        var def = new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, 2, names, counts)
        {
            FillSlots = popup => { for (int i = 0; i < lines.Count; i++) popup.SetFirstInit(i, lines[i].Name, lines[i].BlueprintName, lines[i].Number, lines.Count); },
        };
        PopupLayer.Ensure().Manager.ShowPopup(def, PopupAdditionMode.STACK);
    }

    private bool _claiming;

    public void Close()
    {
        if (_claiming) return;   // the claim animation ends with the reward popup
        HideTips();
        OperationalActivityPopupManager.ShouldShow = true;
        // What was claimed waits in the reward orb: closing through it drops it in the camp.
        if (_claimedHere && StoreOrb.Instance is { } orb) { _claimedHere = false; orb.ClickLootOrb(); if (IsVisible) HideAsClosed(); return; }
        HideAsClosed();
        Component_Vitr_ModalConfirmGiveUp.AfterClose(ref IsFirstOpenGive);
    }

    /// <summary>The value badge's text: the term with the multiple in its place, or after it when the term has none.</summary>
    public static string ValueText(string term, string value) =>
        term.Contains("{0}", StringComparison.Ordinal) ? term.Replace("{0}", value, StringComparison.Ordinal) : term + " " + value;

    internal static void ResetForTests() { CanReceiveCount = 0; CanShow = false; canRefresh = false; ShowRewardPopup = DefaultShowRewardPopup; }

    private static void Build(NodeBuilder b)
    {
        int w = 1500, h = 940;
        var (popup, window, title, anim) = D.Frame<Component_Vitr_FirstCharge>(b, w, h, static x => x.Close);
        popup.popupAnimation = anim;
        Localization_TextObjectToggler.Attach(title, "Script/FirstCharge_Title");
        var titles = new SceneNode("titleTable", window) { LocalPosition = new Vector3(0, h / 2f - 215, 0) };
        popup.titleTable = titles;
        popup.title1Label = TitleLine(titles, "title1Label", "Dialogs/FirstPay_Reward_Tips_11", new Vector3(-350, 24, 0));
        popup.title2Label = TitleLine(titles, "title2Label", "Dialogs/FirstPay_Reward_Tips_12", new Vector3(350, 24, 0));
        popup.title3Label = TitleLine(titles, "title3Label", "Dialogs/FirstPay_Reward_Tips_13", new Vector3(-350, -22, 0));
        popup.title4Label = TitleLine(titles, "title4Label", "Dialogs/FirstPay_Reward_Tips_14", new Vector3(350, -22, 0));
        var help = D.Button(window, "HelpButton", "Button_Blue", new Vector3(-w / 2f + 110, h / 2f - 95, 0), 96, 96, out var glyph);
        glyph.Text = "?"; glyph.FontSize = 54; glyph.Width = 80; glyph.Height = 80;
        help.OnClick.Add(popup.ShowTips);
        var table = new SceneNode("table", window) { LocalPosition = new Vector3(0, -60, 0) };
        popup.table = table;
        for (int i = 0; i < 3; i++) popup.firstChargeCells[i] = FirstChargeCell.Build(table, popup, i);

        float bottom = -h / 2f + 80;
        var buy = D.Button(window, "GoToShopButton", "Button_Orange", new Vector3(0, bottom, 0), 420, 110, out var caption);
        caption.FontSize = 32; caption.Node.LocalPosition = new Vector3(0, 20, 0); caption.Height = 44;
        Localization_TextObjectToggler.Attach(caption, "Script/FirstCharge_Buy");
        popup.PriceLabel = D.Label(buy.Node, "Price", 32, Color.White, new Vector3(0, -22, 0), 360, 44);
        popup.PriceLabel.Depth = 5;
        buy.OnClick.Add(popup.GoToShop);
        popup.GoToShopButton = buy.Node;
        popup.ValueObject = D.Sprite(window, "Icon_Star", new Vector3(195, bottom + 48, 0), 70, 70, SpriteType.Simple, 6).Node;
        popup.ValueObject.Name = "ValueObject";

        var clock = new SceneNode("ClockObject", window) { LocalPosition = new Vector3(-470, bottom, 0) };
        D.Sprite(clock, "Icon_Clock", new Vector3(-120, 0, 0), 64, 64, SpriteType.Simple, 4);
        popup.ClockLabel = D.Label(clock, "ClockLabel", 38, D.Ink, new Vector3(30, 0, 0), 240, 56);
        popup.ClockObject = clock;

        var discount = new SceneNode("DisCountObject", window) { LocalPosition = new Vector3(470, bottom, 0) };
        D.Sprite(discount, "Button_Blue", Vector3.Zero, 320, 84, SpriteType.Sliced, 3);
        popup.DisCountLabel = D.Label(discount, "DisCountLabel", 34, Color.White, new Vector3(0, 2, 0), 290, 60);
        popup.DisCountLabel.Depth = 4;
        popup.DisCountObject = discount;

        // The help card lies over the whole window; a tap anywhere on it puts it away.
        var tips = D.Button(window, "Tips", "Panel_Blue", new Vector3(0, -20, 0), 1160, 560, out var tipsText);
        tips.Node.GetComponent<UiSprite>()!.Depth = 30;
        tipsText.Depth = 31; tipsText.FontSize = 34; tipsText.Color = D.Ink; tipsText.Effect = LabelEffect.None;
        tipsText.Width = 1060; tipsText.Height = 460;
        Localization_TextObjectToggler.Attach(tipsText, "Dialogs/FirstPay_Reward_Tips_15");
        popup.tipsLabel = tipsText;
        tips.OnClick.Add(popup.HideTips);
        popup.Tips = tips.Node;
        tips.Node.SetActive(false);
    }

    private static UiLabel TitleLine(SceneNode table, string name, string term, Vector3 pos)
    {
        var l = D.Label(table, name, 30, D.Ink, pos, 660, 42);
        Localization_TextObjectToggler.Attach(l, term);
        return l;
    }
}

/// <summary>One day of the first-purchase window: its tag, its rewards, its claim button, its clock and its two glows.</summary>
public sealed class FirstChargeCell : Component
{
    public const string RECEIVE_FLOOR = "First_Charge_Brand", RECEIVED_FLOOR = "First_Charge_Brand_Received", UNCLAIMED_FLOOR = "First_Charge_Brand_Unaccalimed";
    public const string RECEIVED_TAG = "Seven_Day_Gift_Belt_Green", UNRECEIVE_TAG = "Seven_Day_Gift_Belt";
    public static readonly Color TagBrown = new(120 / 255f, 74 / 255f, 41 / 255f, 1), TagGreen = new(15 / 255f, 122 / 255f, 0, 1);
    /// <summary>The claim animation's length, in seconds.</summary>
    public const float ClaimAnimationSeconds = 0.67f;

    public int Day { get; private set; }
    public int State { get; private set; } = -1;
    public UiSprite? FloorIcon, dayTagSprite;
    public UiLabel? dayTagLabel, clockLabel, receiveLabel;
    public SceneNode? ReceivedObject, ReceivObject, CanNotReceivedObject, clockObject, _dayTagMask, clockLightEffect, canReceiveLightEffect;
    public readonly Dictionary<int, FirstChargeRewardDef> FirstChargeRewards = new();
    public readonly List<FirstChargeReardCell> firstChargeRewardCells = new();
    /// <summary>The claimable day's bob (running while <see cref="TweensOn"/>).</summary>
    public readonly List<Tweener> uiTweens = new();
    public bool isClock, isClickReward;
    public bool TweensOn { get; private set; }
    private bool _effectsOn = true;
    private Component_Vitr_FirstCharge? _window;
    private long _shownSeconds = long.MinValue;
    private Vector3 _restPosition;

    public void SetUp(int day, List<FirstChargeData> rows, bool bought, bool claimable, Action<bool>? onSetEffectState)
    {
        Day = day;
        if (dayTagLabel is not null) dayTagLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Sign_Reward_Tips_2").Replace("{0}", day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        bool received = FirstChargeManager.ClaimedList.Contains(day);
        for (int i = 0; i < firstChargeRewardCells.Count; i++)
        {
            var cell = firstChargeRewardCells[i];
            bool has = i < rows.Count;
            cell.Node.SetActive(has);
            if (has) cell.SetUpRewardCell(rows[i].Reward, rows[i].Count, day, received, claimable, bought, onSetEffectState);
        }
    }

    public void SetState(int state)
    {
        State = state;
        bool claimed = state == 2;
        // The plate: the floor art named by the state, shown here as a tint of the shared panel.
        if (FloorIcon is not null) FloorIcon.Color = FloorSprite(state) switch
        {
            UNCLAIMED_FLOOR => new Color(0.7f, 0.7f, 0.74f, 1),
            RECEIVED_FLOOR => new Color(0.75f, 0.95f, 0.75f, 1),
            _ => Color.White,
        };
        if (dayTagSprite is not null) dayTagSprite.Color = TagSprite(state) == RECEIVED_TAG ? TagGreen : TagBrown;
        _dayTagMask?.SetActive(claimed);
        ReceivedObject?.SetActive(claimed);
        ReceivObject?.SetActive(state == 1);
        CanNotReceivedObject?.SetActive(state is 0 or 3);
        SetClockState(state == 4);
        OnSetEffectState(_effectsOn);
        SetTween(state == 1);
    }

    /// <summary>The floor art of a state.</summary>
    public static string FloorSprite(int state) => state switch { 2 => RECEIVED_FLOOR, 0 or 4 => UNCLAIMED_FLOOR, _ => RECEIVE_FLOOR };
    /// <summary>The day tag's art of a state.</summary>
    public static string TagSprite(int state) => state == 2 ? RECEIVED_TAG : UNRECEIVE_TAG;

    /// <summary>Starts or stops the claimable day's bob; stopping puts the cell back where it stands.</summary>
    public void SetTween(bool on)
    {
        if (on == TweensOn) return;
        TweensOn = on;
        foreach (var t in uiTweens) t.Kill();
        uiTweens.Clear();
        Node.LocalPosition = _restPosition;
        if (!on) return;
        var bob = Tweens.MoveTo(Node, _restPosition + new Vector3(0, 12, 0), 0.9f);
        bob.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        uiTweens.Add(bob);
    }

    /// <summary>The claimed tag and the claim animation; <paramref name="done"/> runs when it ends.</summary>
    public void PlayClaim(Action done, Action? cutShort = null)
    {
        if (dayTagSprite is not null) dayTagSprite.Color = TagGreen;
        _dayTagMask?.SetActive(true);
        SetTween(false);
        bool played = false;
        Tweens.PunchScale(Node, new Vector3(0.12f, 0.12f, 0), ClaimAnimationSeconds, 6).OnKill(() =>
        {
            if (!played) cutShort?.Invoke();
        }).OnComplete(() =>
        {
            played = true;
            Node.LocalScale = Vector3.One;
            done();
        });
    }

    /// <summary>The card's glows: the waiting clock's and the claimable day's, each with its state; off while something lies over them.</summary>
    public void OnSetEffectState(bool show)
    {
        _effectsOn = show;
        clockLightEffect?.SetActive(show && State == 4);
        canReceiveLightEffect?.SetActive(show && State == 1);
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
        clockLabel.Text = Timer.GetDisplayString(left, true, 3);
    }

    public void GetRewards() => _window?.Claim(this);

    internal static FirstChargeCell Build(SceneNode table, Component_Vitr_FirstCharge popup, int index)
    {
        var n = new SceneNode("Day_" + (index + 1).ToString(CultureInfo.InvariantCulture), table) { LocalPosition = new Vector3((index - 1) * (Component_Vitr_FirstCharge.CellWidth + 40), 0, 0) };
        var c = n.AddComponent<FirstChargeCell>();
        c._window = popup;
        c._restPosition = n.LocalPosition;
        int w = Component_Vitr_FirstCharge.CellWidth, h = Component_Vitr_FirstCharge.CellHeight;
        c.canReceiveLightEffect = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, w + 80, h + 40, SpriteType.Simple, 1).Node;
        c.canReceiveLightEffect.Name = "canReceiveLightEffect";
        c.FloorIcon = D.Sprite(n, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        c.FloorIcon.Node.Name = "FloorIcon";
        c.dayTagSprite = D.Sprite(n, "Button_Orange", new Vector3(0, h / 2f - 50, 0), w - 60, 80, SpriteType.Sliced, 3);
        c.dayTagSprite.Node.Name = "DayTag";
        c.dayTagLabel = LevelScreenParts.CountLabel(n, "DayTagLabel", 38, new Vector3(0, h / 2f - 48, 0), w - 80, 70, 4);
        c._dayTagMask = D.Sprite(n, "Icon_Check", new Vector3(w / 2f - 60, h / 2f - 50, 0), 70, 70, SpriteType.Simple, 5).Node;
        for (int i = 0; i < 3; i++) c.firstChargeRewardCells.Add(FirstChargeReardCell.Build(n, new Vector3((i - 1) * 125, 50, 0), i));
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
        c.clockLightEffect = D.Sprite(clock, "Fx_Sparkle", Vector3.Zero, 320, 120, SpriteType.Simple, 3).Node;
        c.clockLightEffect.Name = "clockLightEffect";
        c.clockLabel = D.Label(clock, "ClockLabel", 36, D.Ink, Vector3.Zero, 300, 70);
        c.clockObject = clock;
        return c;
    }
}

/// <summary>One reward of a first-purchase day: its picture (a tap opens its detail card), count, day and marks.</summary>
public sealed class FirstChargeReardCell : Component
{
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public UiLabel? ReardCountLabel, DaysLabel;
    public SceneNode? MaskObject, CanReceivedBg, Effect;
    public bool CanReceived, IsReceived;
    public Action<bool>? OnSetEffectState;
    private string _blueprintName = "";
    private int _rewardCount, _days;
    private string? _iconFor;

    public string BlueprintName => _blueprintName;

    /// <summary>
    /// Shows one reward: its count, its day, the received mark, and the glow and bright back while it can be taken
    /// (with the pack bought, only until it is taken; without it, always, as the pack's promise).
    /// </summary>
    public void SetUpRewardCell(string rewardName, int count, int days, bool isReceived, bool canReceived, bool bought, Action<bool>? onSetEffectState)
    {
        _blueprintName = rewardName; _rewardCount = count; _days = days;
        IsReceived = isReceived; CanReceived = canReceived;
        OnSetEffectState = onSetEffectState;
        if (DaysLabel is not null) DaysLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Sign_Reward_Tips_2").Replace("{0}", days.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (ReardCountLabel is not null) ReardCountLabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        MaskObject?.SetActive(isReceived);
        bool glow = !bought || (canReceived && !isReceived);
        Effect?.SetActive(glow);
        CanReceivedBg?.SetActive(glow);
        // An icon is made once per reward: making it again over itself leaves it blank.
        if (RewardIcon is null || _iconFor == rewardName) return;
        _iconFor = rewardName;
        EggScreens.ClearIcon(RewardIcon);
        if (GeneralRewardPopup.IsCurrencyIcon(rewardName)) DrawnObject.CreateIcon_ForVitr(RewardIcon, GeneralRewardPopup.IconSpriteFor(rewardName));
        else DrawnObject.CreateIcon_ForVitr(rewardName, RewardIcon, true);
    }

    /// <summary>The picture's tap: an object's detail card with its count (a currency has none); the day cards' glows go out under it.</summary>
    public void ShowInfoForBonusItem()
    {
        if (_blueprintName.Length == 0 || GeneralRewardPopup.IsCurrencyIcon(_blueprintName)) return;
        Game.ShowInfoForBonusItem(_blueprintName, _rewardCount, (int)ActivityType.Notice, false);
        OnSetEffectState?.Invoke(false);
    }

    internal static FirstChargeReardCell Build(SceneNode card, Vector3 pos, int index)
    {
        var r = new SceneNode("Reward_" + index.ToString(CultureInfo.InvariantCulture), card) { LocalPosition = pos };
        var c = r.AddComponent<FirstChargeReardCell>();
        D.Sprite(r, "Button_Blue", Vector3.Zero, 115, 115, SpriteType.Sliced, 3);
        // The claimable reward's bright back and glow lie over its plate, under its picture.
        c.CanReceivedBg = D.Sprite(r, "Button_Green", Vector3.Zero, 105, 105, SpriteType.Sliced, 4).Node;
        c.CanReceivedBg.Name = "CanReceivedBg";
        var fx = D.Sprite(r, "Fx_Sparkle", Vector3.Zero, 150, 150, SpriteType.Simple, 4);
        fx.Color = new Color(1f, 0.9f, 0.4f, 0.6f);
        fx.Node.Name = "Effect";
        c.Effect = fx.Node;
        c.RewardIcon = LevelScreenParts.IconHolder(r, "RewardIcon", new Vector3(0, 6, 0), 90, 5);
        c.ReardCountLabel = LevelScreenParts.CountLabel(r, "ReardCountLabel", 28, new Vector3(28, -38, 0), 80, 36, 7);
        c.MaskObject = D.Sprite(r, "Icon_Check", new Vector3(-34, -34, 0), 48, 48, SpriteType.Simple, 8).Node;
        c.MaskObject.Name = "MaskObject";
        c.DaysLabel = D.Label(r, "DaysLabel", 24, D.Ink, new Vector3(0, -80, 0), 120, 32);
        var area = r.AddComponent<UiWidget>();
        area.Width = 115; area.Height = 115; area.Depth = 9;
        r.AddComponent<UiCollider>();
        r.AddComponent<UiButton>().OnClick.Add(c.ShowInfoForBonusItem);
        return c;
    }
}
