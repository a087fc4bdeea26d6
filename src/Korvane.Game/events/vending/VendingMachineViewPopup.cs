using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// A vending machine's popup. A junior machine shows its experience against the need of its reward level with the
/// exchange button (locked until the bar is full); an advanced one shows the same in its own layout with the mirror
/// exchange beside it and its count of two. Below, one strip per reward level of the machine in this level (claimed,
/// current, locked), the current one larger and raised, in a row that scrolls to it. A machine without a row shows
/// nothing to exchange.
/// </summary>
public sealed class VendingMachineViewPopup : Popup
{
    public const string Template = "VendingMachinePopup";
    public const string TitleTerm = "Script/VendingMachine_Title", ExchangeTerm = "Script/VendingMachine_Exchange", MirrorTerm = "Script/VendingMachine_Mirror",
        EmptyTerm = "Script/VendingMachine_Empty", FeedTerm = "Script/VendingMachine_Feed", MirrorFeedTerm = "Script/VendingMachine_MirrorFeed";
    public const float CurrentScale = 1.35f, CurrentRaise = 25f, CurrentGap = 10f, OtherGap = 30f;
    public const int RowWidth = 1300, RowHeight = 440;
    public static readonly Vector3 RowHome = new(0, -215, 0);

    public DrawnObject? _drawnObject;
    public VendingMachineInfo _vendingMachineInfo = VendingMachineInfo.None;
    public ControlPopupAnimation? PopupAnimation;
    public UiLabel? _emptyLabel;
    // The junior layout.
    public SceneNode? _juniorHolder;
    public UiProgressBar? _slider;
    public UiLabel? _sliderLabel;
    public UiButton? _lockExchangeButton, _unlockExchangeButton;
    public SceneNode? _juniorRewardHolder;
    public UiScrollView? _juniorScroll;
    // The advanced layout.
    public SceneNode? _advancedHolder;
    public UiProgressBar? _juniorSlider, _advancedSlider;
    public UiLabel? _juniorSliderLabel, _advancedSliderLabel;
    public UiButton? _juniorLockExchangeButton, _juniorUnLockExchangeButton, _advancedLockExchangeButton, _advancedunLockExchangeButton;
    public Component_Vitr_DrawnObjectIcon? _mirrorExchangeIcon;
    public SceneNode? _advancedRewardHolder;
    public UiScrollView? _advancedScroll;
    // The strips: by reward level for this opening, and all made so far (kept for later openings).
    public readonly SortedDictionary<int, VendingMachineLevelRewad> _juniorLevelItemData = new(), _advancedLevelItemData = new();
    public static readonly List<VendingMachineLevelRewad> _juniorLevelItemDataList = new(), _advancedLevelItemDataList = new();
    public VendingMachineLevelRewad? _juniorCurrentLevelItem, _advancedCurrentLevelItem;
    public float _juniorCurrentPos, _advancedCurrentPos;
    public bool _isMirrorClick;
    private bool _paidIntoOrb, _opening;

    public static void Show(DrawnObject machine)
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        if (VendingMachine.ArrowKey is { } key && Preferences.GetInt(key, 0) == 0) { Preferences.SetInt(key, 1); Preferences.Save(); }
        machine.TryRemoveTapArrow();
        PopupLayer.Ensure().Manager.ShowPopup(new VendingMachinePopupDefinition(machine), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnClose;
        _paidIntoOrb = false;
        _isMirrorClick = false;
        _opening = true;
        if (definition is VendingMachinePopupDefinition { Machine: { } machine }) SetInfo(machine);
        _opening = false;
    }

    public void SetInfo(DrawnObject machine)
    {
        _drawnObject = machine;
        _vendingMachineInfo = VendingMachine.CurrentRow(machine);
        var row = _vendingMachineInfo;
        bool playable = row.IsPlayable;
        P.SetActive(_emptyLabel?.Node, !playable);
        P.SetActive(_juniorHolder, playable && !row.MirrorExchange);
        P.SetActive(_advancedHolder, playable && row.MirrorExchange);
        if (playable && row.MirrorExchange) SetAdvanced(machine, row);
        else if (playable) SetJunior(machine, row);
        if (_opening) P.PlayOpen(PopupAnimation);
    }

    private void SetJunior(DrawnObject machine, VendingMachineInfo row)
    {
        SetExperience(machine, row, _slider, _sliderLabel, _lockExchangeButton, _unlockExchangeButton);
        _juniorCurrentLevelItem = FillStrips(machine, row, _juniorRewardHolder, _juniorLevelItemDataList, _juniorLevelItemData);
        _juniorCurrentPos = LayOut(_juniorLevelItemData, _juniorCurrentLevelItem);
        ScrollTo(_juniorScroll, _juniorRewardHolder, _juniorCurrentLevelItem, _juniorCurrentPos);
    }

    private void SetAdvanced(DrawnObject machine, VendingMachineInfo row)
    {
        SetExperience(machine, row, _juniorSlider, _juniorSliderLabel, _juniorLockExchangeButton, _juniorUnLockExchangeButton);
        int standing = VendingMachine.MirrorObjects(row.Rewards[0].Key).Count;
        float mirror = Math.Clamp(standing * 0.5f, 0, 1);
        if (_advancedSlider is not null) _advancedSlider.Value = mirror;
        if (_advancedSliderLabel is not null) _advancedSliderLabel.Text = MirrorLabel(standing);
        P.SetActive(_advancedLockExchangeButton?.Node, mirror < 1);
        P.SetActive(_advancedunLockExchangeButton?.Node, mirror >= 1);
        // The holder puts away an icon of another kind itself; clearing it first would also take the new one.
        if (_mirrorExchangeIcon is not null) DrawnObject.CreateIcon_ForVitr(row.Rewards[0].Key, _mirrorExchangeIcon, true);
        _advancedCurrentLevelItem = FillStrips(machine, row, _advancedRewardHolder, _advancedLevelItemDataList, _advancedLevelItemData);
        _advancedCurrentPos = LayOut(_advancedLevelItemData, _advancedCurrentLevelItem);
        ScrollTo(_advancedScroll, _advancedRewardHolder, _advancedCurrentLevelItem, _advancedCurrentPos);
    }

    /// <summary>The experience bar of a layout, with the locked button while it is not full and the exchange button once it is.</summary>
    private static void SetExperience(DrawnObject machine, VendingMachineInfo row, UiProgressBar? slider, UiLabel? label, UiButton? locked, UiButton? unlocked)
    {
        int exp = machine.m_VendingMachineExperience;
        float value = Math.Clamp(exp / (float)row.NeedNum, 0, 1);
        if (slider is not null) slider.Value = value;
        if (label is not null) label.Text = I(exp) + "/" + I(row.NeedNum);
        P.SetActive(locked?.Node, value < 1);
        P.SetActive(unlocked?.Node, value >= 1);
    }

    /// <summary>
    /// One strip per row of the machine in this level, reusing the strips made before (new ones under the holder):
    /// claimed below the machine's level, locked above it, signed when current. Returns the current strip.
    /// </summary>
    private static VendingMachineLevelRewad? FillStrips(DrawnObject machine, VendingMachineInfo row, SceneNode? holder,
        List<VendingMachineLevelRewad> made, SortedDictionary<int, VendingMachineLevelRewad> byLevel)
    {
        made.RemoveAll(static s => s.IsDestroyed || s.Node.IsDestroyed);
        foreach (var s in made) P.SetActive(s.Node, false);
        byLevel.Clear();
        if (holder is null) return null;
        VendingMachineLevelRewad? current = null;
        int used = 0;
        foreach (var r in VendingMachineManager.GetVendingMachineInfos(row.BlueprintName, row.LevelID))
        {
            if (byLevel.ContainsKey(r.RewardLevel)) continue; // the first row of a reward level holds it
            VendingMachineLevelRewad strip;
            if (used < made.Count) strip = made[used];
            else made.Add(strip = VendingMachineLevelRewad.Build(holder, Vector3.Zero));
            used++;
            P.SetActive(strip.Node, true);
            byLevel[r.RewardLevel] = strip;
            strip.SetInfo(r.Rewards);
            strip.SetCurrentLevelSign(false);
            strip.SetClaimBg(r.RewardLevel < machine.m_VendingMachineLevel);
            strip.SetLockBg(r.RewardLevel >= machine.m_VendingMachineLevel);
            strip.Node.LocalScale = Vector3.One;
            strip.Node.LocalPosition = new Vector3(strip.Node.LocalPosition.X, 0, 0);
            if (r.RewardLevel == machine.m_VendingMachineLevel)
            {
                strip.SetCurrentLevelSign(true);
                strip.SetLockBg(false);
                current = strip;
            }
        }
        return current;
    }

    /// <summary>
    /// Lays the strips out left to right by reward level: each takes its width and a gap, the current one a smaller
    /// gap and 1.35 times the room at 1.35 times the size, raised. Returns where the current strip's room begins.
    /// </summary>
    public static float LayOut(SortedDictionary<int, VendingMachineLevelRewad> strips, VendingMachineLevelRewad? current)
    {
        float pos = 0, currentPos = 0;
        bool first = true;
        LastFirstShare = 0;
        foreach (var strip in strips.Values)
        {
            bool isCurrent = ReferenceEquals(strip, current);
            float share = strip.GetWidth() + (isCurrent ? CurrentGap : OtherGap);
            if (isCurrent) { share *= CurrentScale; strip.Node.LocalScale = new Vector3(CurrentScale, CurrentScale, 1); currentPos = pos; }
            else strip.Node.LocalScale = Vector3.One;
            if (!first) strip.Node.LocalPosition = new Vector3(pos, strip.Node.LocalPosition.Y, 0);
            else strip.Node.LocalPosition = new Vector3(0, strip.Node.LocalPosition.Y, 0);
            if (first) LastFirstShare = share;
            first = false;
            pos += share;
        }
        if (current is not null) current.Node.LocalPosition = new Vector3(current.Node.LocalPosition.X, CurrentRaise, 0);
        LastRowWidth = pos;
        return currentPos;
    }

    /// <summary>The width of the row last laid out (its strips' rooms together).</summary>
    public static float LastRowWidth { get; private set; }
    /// <summary>The room of the first strip of the row last laid out.</summary>
    public static float LastFirstShare { get; private set; }

    /// <summary>
    /// The row sits centred while it fits; a longer row starts at the view's left edge and scrolls so the current
    /// strip stands in the middle, within the row's ends.
    /// </summary>
    private static void ScrollTo(UiScrollView? view, SceneNode? holder, VendingMachineLevelRewad? current, float currentPos)
    {
        if (holder is null) return;
        // The strips stand from the first one's centre; half the first strip's room lies left of it.
        float width = LastRowWidth, firstHalf = LastFirstShare / 2f;
        view?.MoveAbsolute(RowHome);
        // A row that fits stays centred (held within the view, it would be pinned to the left).
        if (view is not null) view.RestrictWithinPanel = width > RowWidth;
        if (width <= RowWidth) { holder.LocalPosition = new Vector3(-width / 2f + firstHalf, 0, 0); return; }
        holder.LocalPosition = new Vector3(-RowWidth / 2f + firstHalf, 0, 0);
        if (view is null || current is null) return;
        float target = Math.Clamp(currentPos + firstHalf - RowWidth / 2f, 0, width - RowWidth);
        view.MoveRelative(new Vector3(-target, 0, 0));
    }

    /// <summary>The mirror count of two: red while fewer than two stand, green from two.</summary>
    public static string MirrorLabel(int standing) => (standing < 2 ? "[FF7373]" : "[7FFF1E]") + I(standing) + "[-]/2";

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OnExchange()
    {
        if (_drawnObject is not { } machine || !VendingMachine.CanExchange(machine)) return;
        _isMirrorClick = false;
        bool replaced = VendingMachine.Exchange(machine, false, RewardNode);
        AfterExchange(replaced);
    }

    /// <summary>Two of the first reward for the level's rewards one step further; the reward popup shows what the pair became.</summary>
    public void OnMirrorExchange()
    {
        if (_drawnObject is not { } machine) return;
        var first = _vendingMachineInfo.Rewards.Count > 0 ? _vendingMachineInfo.Rewards[0].Key : "";
        _isMirrorClick = true;
        if (!VendingMachine.MirrorExchange(machine, out bool replaced, RewardNode)) { _isMirrorClick = false; return; }
        AfterExchange(replaced);
        if (MirrorShown(first) is { } next)
            PopupLayer.Ensure().Manager.ShowPopup(
                new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, 1) { FillSlots = p => p.SetVendingMachineMirrorExchangeInit(next, null) },
                PopupAdditionMode.STACK);
    }

    /// <summary>What the mirror exchange's first reward became: the next kind of its chain (itself at the chain's end).</summary>
    public static string? MirrorShown(string first)
    {
        if (first.Length == 0 || !MatchObjectDefinition.Definitions.TryGetValue(first, out var def) || def is null) return null;
        return def.ChainObj?.GetNextAfter(def) is { } next ? next.BlueprintName : first;
    }

    private void AfterExchange(bool replaced)
    {
        _paidIntoOrb = true;
        if (replaced || _drawnObject is null) { OnClose(); return; }
        SetInfo(_drawnObject);
    }

    /// <summary>Closing after an exchange releases the reward orb onto the board, which closes the popup with it.</summary>
    public void OnClose()
    {
        if (_paidIntoOrb && StoreOrb.Instance is { } orb)
        {
            _paidIntoOrb = false;
            orb.ClickLootOrb();
        }
        if (IsVisible) HideAsClosed();
    }

    /// <summary>The event's rules.</summary>
    public void OnRule() => InLevel_UIEventHandler.Current?.OpenSecretRulePopup();

    /// <summary>The cell of a reward in the current strip, for the reward's flight into the orb.</summary>
    private SceneNode? RewardNode(string blueprint)
    {
        var current = _vendingMachineInfo.MirrorExchange ? _advancedCurrentLevelItem : _juniorCurrentLevelItem;
        return current?._rewardTransform is { } icons && icons.TryGetValue(blueprint, out var n) ? n : null;
    }

    // ------------------------------------------------------------------ template

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<VendingMachineViewPopup>(b);
        int w = 1400, h = 900;
        var window = D.Window(b.Node, w, h, out var anim);
        popup.PopupAnimation = anim;
        Localization_TextObjectToggler.Attach(D.Title(window, w, h), TitleTerm);
        D.CloseBox(window, w, h).OnClick.Add(popup.OnClose);
        var rule = D.Button(window, "RuleButton", "Button_Blue", new Vector3(-w / 2f + 110, h / 2f - 95, 0), 100, 100, out var ruleMark);
        ruleMark.Text = "?"; ruleMark.FontSize = 56;
        rule.OnClick.Add(popup.OnRule);
        popup._emptyLabel = D.Label(window, "Empty", 40, D.Ink, Vector3.Zero, w - 200, 100);
        Localization_TextObjectToggler.Attach(popup._emptyLabel, EmptyTerm);

        var junior = popup._juniorHolder = new SceneNode("Junior", window);
        Caption(junior, FeedTerm, 215);
        popup._slider = Bar(junior, new Vector3(-150, 140, 0), 640, out popup._sliderLabel);
        popup._lockExchangeButton = ExchangeButtons(junior, new Vector3(400, 140, 0), ExchangeTerm, popup.OnExchange, out popup._unlockExchangeButton);
        (popup._juniorRewardHolder, popup._juniorScroll) = Row(junior);

        var advanced = popup._advancedHolder = new SceneNode("Advanced", window);
        Caption(advanced, FeedTerm, 250);
        popup._juniorSlider = Bar(advanced, new Vector3(-150, 190, 0), 640, out popup._juniorSliderLabel);
        popup._juniorLockExchangeButton = ExchangeButtons(advanced, new Vector3(400, 190, 0), ExchangeTerm, popup.OnExchange, out popup._juniorUnLockExchangeButton);
        Caption(advanced, MirrorFeedTerm, 118);
        popup._mirrorExchangeIcon = P.IconHolder(advanced, "MirrorIcon", new Vector3(-560, 60, 0), 90, 5);
        popup._advancedSlider = Bar(advanced, new Vector3(-150, 60, 0), 640, out popup._advancedSliderLabel);
        popup._advancedLockExchangeButton = ExchangeButtons(advanced, new Vector3(400, 60, 0), MirrorTerm, popup.OnMirrorExchange, out popup._advancedunLockExchangeButton);
        (popup._advancedRewardHolder, popup._advancedScroll) = Row(advanced);
    }

    private static void Caption(SceneNode parent, string term, float y)
    {
        var l = D.Label(parent, "Caption", 30, D.Ink, new Vector3(0, y, 0), 1100, 44);
        Localization_TextObjectToggler.Attach(l, term);
    }

    /// <summary>A layout's pair of buttons in one place: the locked one (grey, with a lock) and the one that exchanges.</summary>
    private static UiButton ExchangeButtons(SceneNode parent, Vector3 pos, string term, Action exchange, out UiButton unlocked)
    {
        var locked = D.Button(parent, "LockButton", "Button_Green", pos, 300, 100, out var lockedCaption);
        P.SetButtonEnabled(locked, lockedCaption, false);
        lockedCaption.FontSize = term == MirrorTerm ? 36 : lockedCaption.FontSize;
        Localization_TextObjectToggler.Attach(lockedCaption, term);
        D.Sprite(locked.Node, "Icon_Lock", new Vector3(-130, 30, 0), 56, 56, SpriteType.Simple, 9);
        unlocked = D.Button(parent, "ExchangeButton", term == MirrorTerm ? "Button_Orange" : "Button_Green", pos, 300, 100, out var caption);
        if (term == MirrorTerm) caption.FontSize = 36;
        Localization_TextObjectToggler.Attach(caption, term);
        unlocked.OnClick.Add(exchange);
        unlocked.Node.SetActive(false);
        return locked;
    }

    /// <summary>The row of strips: a clipped view that scrolls sideways, and the node the strips stand under.</summary>
    private static (SceneNode, UiScrollView) Row(SceneNode parent)
    {
        var view = ClippedScrollView.Build(parent, "RewardScroll", RowHome, RowWidth, RowHeight, Movement.Horizontal, D.PanelDepth + 2);
        var holder = new SceneNode("RewardHolder", view.Node);
        return (holder, view);
    }

    private static UiProgressBar Bar(SceneNode parent, Vector3 pos, int width, out UiLabel label)
    {
        var n = new SceneNode("Slider", parent) { LocalPosition = pos };
        var frame = D.Sprite(n, "Bar_Frame", Vector3.Zero, width, 54, SpriteType.Sliced, 3);
        var fill = D.Sprite(n, "Bar_FillGold", Vector3.Zero, width, 54, SpriteType.Sliced, 4);
        var bar = n.AddComponent<UiProgressBar>();
        bar.Background = frame; bar.Foreground = fill; bar.Value = 0;
        label = D.Label(n, "Count", 32, Color.White, new Vector3(0, 2, 0), width - 20, 48);
        label.Depth = 6;
        label.Effect = LabelEffect.Outline; label.EffectColor = D.Ink;
        return bar;
    }
}

public sealed class VendingMachinePopupDefinition : PopupDefinition
{
    public DrawnObject Machine { get; }
    public VendingMachinePopupDefinition(DrawnObject machine) : base(VendingMachineViewPopup.Template) => Machine = machine;
}

/// <summary>One reward level: its rewards, marked claimed below the machine's level, locked above it, signed when current.</summary>
public sealed class VendingMachineLevelRewad : Component
{
    public const int StripWidth = 200, StripHeight = 300;
    public const string CurrentSprite = "Exchange_Machine_Receive", OtherSprite = "Exchange_Machine_unaccalimed";
    public UiGrid? RewardHolder;
    public UiSprite? _bg;
    public SceneNode? _currentLevelSign;
    public List<VendingMachineRewardItem>? _itemList;
    public Dictionary<string, SceneNode>? _rewardTransform;
    public bool IsCurrent;

    public void SetInfo(IReadOnlyList<KeyValuePair<string, int>> rewards)
    {
        _rewardTransform ??= new Dictionary<string, SceneNode>(StringComparer.Ordinal);
        _itemList ??= new List<VendingMachineRewardItem>();
        _rewardTransform.Clear();
        foreach (var i in _itemList) P.SetActive(i.Node, false);
        for (int k = 0; k < rewards.Count; k++)
        {
            VendingMachineRewardItem item;
            if (k < _itemList.Count) item = _itemList[k];
            else _itemList.Add(item = VendingMachineRewardItem.Build(RewardHolder?.Node ?? Node));
            P.SetActive(item.Node, true);
            item.SetInfo(rewards[k].Key, rewards[k].Value);
            _rewardTransform[rewards[k].Key] = item._drawnIcon?.Node ?? item.Node;
        }
        RewardHolder?.Reposition();
    }

    public void SetCurrentLevelSign(bool current)
    {
        IsCurrent = current;
        P.SetActive(_currentLevelSign, current);
        if (_bg is not null) _bg.SpriteName = current ? CurrentSprite : OtherSprite;
    }

    public void SetClaimBg(bool on) { if (_itemList is not null) foreach (var i in _itemList) P.SetActive(i._claimBG, on); }
    public void SetLockBg(bool on) { if (_itemList is not null) foreach (var i in _itemList) P.SetActive(i._lockBG, on); }

    /// <summary>The strip's width: its grid's background.</summary>
    public float GetWidth() => _bg?.Width ?? StripWidth;

    internal static VendingMachineLevelRewad Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("VendingMachineLevelRewad", parent) { LocalPosition = pos };
        var strip = n.AddComponent<VendingMachineLevelRewad>();
        strip._bg = D.Sprite(n, OtherSprite, Vector3.Zero, StripWidth, StripHeight, SpriteType.Sliced, 2);
        strip._currentLevelSign = D.Sprite(n, "Icon_ArrowDown", new Vector3(0, StripHeight / 2f + 30, 0), 56, 56, SpriteType.Simple, 6).Node;
        strip.RewardHolder = P.Grid(n, "RewardHolder", Vector3.Zero, 96, 96, 2);
        return strip;
    }
}

/// <summary>One reward of a level: its object and count on the back of its rarity, with the claimed and locked marks.</summary>
public sealed class VendingMachineRewardItem : Component
{
    public RewardIconView? _drawnIcon;
    public UiLabel? _numlabel;
    public UiSprite? _rarityBG, _rarityLight, _rarityTexture, _rarityLevelSign;
    public SceneNode? _claimBG, _lockBG;
    public string Blueprint = "";

    public void SetInfo(string blueprint, int count)
    {
        Blueprint = blueprint;
        _drawnIcon?.Show(blueprint);
        if (_numlabel is not null) _numlabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        var rarity = MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def?.Rarity is { } r ? r.Rareness : RarityID.Common;
        if (_rarityBG is not null) _rarityBG.SpriteName = Pick(Rarity.ExchangeBgSpriteRarity, rarity);
        if (_rarityLevelSign is not null) _rarityLevelSign.SpriteName = Pick(Rarity.stripSpriteRarity, rarity);
        if (_rarityLight is not null) _rarityLight.Color = (Rarity.TabLightRarityColor.TryGetValue(rarity, out var l) ? l : Rarity.TabLightRarityColor[RarityID.Common]).ToColor() * new Color(1, 1, 1, 0.6f);
        if (_rarityTexture is not null) _rarityTexture.Color = (Rarity.TabTextureRarityColor.TryGetValue(rarity, out var t) ? t : Rarity.TabTextureRarityColor[RarityID.Common]).ToColor();
    }

    private static string Pick(Dictionary<RarityID, string> names, RarityID rarity) => names.TryGetValue(rarity, out var n) ? n : names[RarityID.Common];

    internal static VendingMachineRewardItem Build(SceneNode parent)
    {
        var n = new SceneNode("VendingMachineRewardItem", parent);
        var item = n.AddComponent<VendingMachineRewardItem>();
        item._rarityBG = D.Sprite(n, Rarity.ExchangeBgSpriteRarity[RarityID.Common], Vector3.Zero, 90, 90, SpriteType.Sliced, 3);
        item._rarityTexture = D.Sprite(n, "Panel", new Vector3(0, 4, 0), 80, 80, SpriteType.Sliced, 4);
        item._rarityLight = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 8, 0), 90, 90, SpriteType.Simple, 5);
        item._rarityLevelSign = D.Sprite(n, Rarity.stripSpriteRarity[RarityID.Common], new Vector3(0, -36, 0), 80, 20, SpriteType.Sliced, 6);
        item._drawnIcon = RewardIconView.Build(n, new Vector3(0, 8, 0), 64);
        item._numlabel = P.CountLabel(n, "Count", 24, new Vector3(16, -30, 0), 80, 28, 8);
        item._claimBG = D.Sprite(n, "Icon_Check", new Vector3(22, 22, 0), 40, 40, SpriteType.Simple, 9).Node;
        item._lockBG = D.Sprite(n, "Icon_Lock", new Vector3(22, 22, 0), 36, 36, SpriteType.Simple, 9).Node;
        item._claimBG.SetActive(false);
        item._lockBG.SetActive(false);
        return item;
    }
}
