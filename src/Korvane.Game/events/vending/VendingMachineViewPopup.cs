using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// A vending machine's popup: its experience against the need of its reward level with the exchange button, the
/// strip of every reward level of the machine in this level (claimed, current, locked) and, for an advanced machine,
/// the mirror exchange with its count of two. A machine without a row shows nothing to exchange.
/// </summary>
public sealed class VendingMachineViewPopup : Popup
{
    public const string Template = "VendingMachinePopup";
    public const string TitleTerm = "Script/VendingMachine_Title", ExchangeTerm = "Script/VendingMachine_Exchange", MirrorTerm = "Script/VendingMachine_Mirror",
        EmptyTerm = "Script/VendingMachine_Empty", FeedTerm = "Script/VendingMachine_Feed";
    public const int MaxStrips = 6, MaxRewards = 6;

    public DrawnObject? _drawnObject;
    public VendingMachineInfo _vendingMachineInfo = VendingMachineInfo.None;
    public UiProgressBar? _slider, _advancedSlider;
    public UiLabel? _sliderLabel, _advancedSliderLabel, _emptyLabel, _exchangeCaption, _mirrorCaption;
    public UiButton? _exchangeButton, _mirrorButton;
    public SceneNode? _advancedHolder, _juniorHolder;
    public Component_Vitr_DrawnObjectIcon? _mirrorExchangeIcon;
    public readonly VendingMachineLevelRewad?[] _levelItems = new VendingMachineLevelRewad?[MaxStrips];
    private bool _paidIntoOrb;

    public static void Show(DrawnObject machine)
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        if (VendingMachine.ArrowKey is { } key && Preferences.GetInt(key, 0) == 0) { Preferences.SetInt(key, 1); Preferences.Save(); }
        PopupLayer.Ensure().Manager.ShowPopup(new VendingMachinePopupDefinition(machine), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnClose;
        _paidIntoOrb = false;
        if (definition is VendingMachinePopupDefinition { Machine: { } machine }) SetInfo(machine);
    }

    public void SetInfo(DrawnObject machine)
    {
        _drawnObject = machine;
        _vendingMachineInfo = VendingMachine.CurrentRow(machine);
        var row = _vendingMachineInfo;
        bool playable = row.IsPlayable;
        P.SetActive(_emptyLabel?.Node, !playable);
        P.SetActive(_juniorHolder, playable);
        P.SetActive(_advancedHolder, playable && row.MirrorExchange);
        if (!playable) { foreach (var s in _levelItems) P.SetActive(s?.Node, false); return; }

        int exp = machine.m_VendingMachineExperience;
        if (_slider is not null) _slider.Value = Math.Clamp(exp / (float)row.NeedNum, 0, 1);
        if (_sliderLabel is not null) _sliderLabel.Text = I(exp) + "/" + I(row.NeedNum);
        P.SetButtonEnabled(_exchangeButton, _exchangeCaption, VendingMachine.CanExchange(machine));

        if (row.MirrorExchange)
        {
            int standing = VendingMachine.MirrorObjects(row.Rewards[0].Key).Count;
            if (_advancedSlider is not null) _advancedSlider.Value = Math.Clamp(standing * 0.5f, 0, 1);
            if (_advancedSliderLabel is not null) _advancedSliderLabel.Text = MirrorLabel(standing);
            P.SetButtonEnabled(_mirrorButton, _mirrorCaption, standing >= 2);
            if (_mirrorExchangeIcon is not null) { EggScreens.ClearIcon(_mirrorExchangeIcon); DrawnObject.CreateIcon_ForVitr(row.Rewards[0].Key, _mirrorExchangeIcon, true); }
        }

        var rows = VendingMachineManager.GetVendingMachineInfos(row.BlueprintName, row.LevelID);
        for (int i = 0; i < _levelItems.Length; i++)
        {
            if (_levelItems[i] is not { } strip) continue;
            bool shown = i < rows.Count;
            P.SetActive(strip.Node, shown);
            if (!shown) continue;
            var r = rows[i];
            strip.SetInfo(r.Rewards);
            strip.SetCurrentLevelSign(r.RewardLevel == machine.m_VendingMachineLevel);
            strip.SetClaimBg(r.RewardLevel < machine.m_VendingMachineLevel);
            strip.SetLockBg(r.RewardLevel > machine.m_VendingMachineLevel);
        }
    }

    /// <summary>The mirror count of two: red while fewer than two stand, green from two.</summary>
    public static string MirrorLabel(int standing) => (standing < 2 ? "[FF7373]" : "[7FFF1E]") + I(standing) + "[-]/2";

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void OnExchange()
    {
        if (_drawnObject is not { } machine || !VendingMachine.CanExchange(machine)) return;
        bool replaced = VendingMachine.Exchange(machine, false, RewardNode);
        AfterExchange(replaced);
    }

    public void OnMirrorExchange()
    {
        if (_drawnObject is not { } machine || !VendingMachine.MirrorExchange(machine, out bool replaced, RewardNode)) return;
        AfterExchange(replaced);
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

    /// <summary>The cell of a reward in the current strip, for the reward's flight into the orb.</summary>
    private SceneNode? RewardNode(string blueprint)
    {
        foreach (var s in _levelItems)
            if (s is { IsCurrent: true } && s.NodeOf(blueprint) is { } n) return n;
        return null;
    }

    // ------------------------------------------------------------------ template

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<VendingMachineViewPopup>(b);
        int w = 1400, h = 900;
        var window = D.Window(b.Node, w, h, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, w, h), TitleTerm);
        D.CloseBox(window, w, h).OnClick.Add(popup.OnClose);
        popup._emptyLabel = D.Label(window, "Empty", 40, D.Ink, Vector3.Zero, w - 200, 100);
        Localization_TextObjectToggler.Attach(popup._emptyLabel, EmptyTerm);

        var junior = popup._juniorHolder = new SceneNode("Junior", window) { LocalPosition = new Vector3(0, 200, 0) };
        var feed = D.Label(junior, "Feed", 32, D.Ink, new Vector3(0, 70, 0), 900, 44);
        Localization_TextObjectToggler.Attach(feed, FeedTerm);
        popup._slider = Bar(junior, new Vector3(-150, 0, 0), 640, out popup._sliderLabel);
        popup._exchangeButton = D.Button(junior, "ExchangeButton", "Button_Green", new Vector3(400, 0, 0), 300, 100, out popup._exchangeCaption);
        Localization_TextObjectToggler.Attach(popup._exchangeCaption, ExchangeTerm);
        popup._exchangeButton.OnClick.Add(popup.OnExchange);

        var advanced = popup._advancedHolder = new SceneNode("Advanced", window) { LocalPosition = new Vector3(0, 60, 0) };
        popup._mirrorExchangeIcon = P.IconHolder(advanced, "MirrorIcon", new Vector3(-560, 0, 0), 90, 5);
        popup._advancedSlider = Bar(advanced, new Vector3(-150, 0, 0), 640, out popup._advancedSliderLabel);
        popup._mirrorButton = D.Button(advanced, "MirrorButton", "Button_Orange", new Vector3(400, 0, 0), 300, 100, out popup._mirrorCaption);
        popup._mirrorCaption.FontSize = 36;
        Localization_TextObjectToggler.Attach(popup._mirrorCaption, MirrorTerm);
        popup._mirrorButton.OnClick.Add(popup.OnMirrorExchange);

        for (int i = 0; i < MaxStrips; i++)
            popup._levelItems[i] = VendingMachineLevelRewad.Build(window, new Vector3(-540 + 216 * i, -230, 0));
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
    public UiSprite? _bg;
    public SceneNode? _currentLevelSign;
    public readonly List<VendingMachineRewardItem> _itemList = new();
    public bool IsCurrent;

    public void SetInfo(IReadOnlyList<KeyValuePair<string, int>> rewards)
    {
        for (int i = 0; i < _itemList.Count; i++)
        {
            bool shown = i < rewards.Count;
            P.SetActive(_itemList[i].Node, shown);
            if (shown) _itemList[i].SetInfo(rewards[i].Key, rewards[i].Value);
        }
    }

    public SceneNode? NodeOf(string blueprint)
    {
        foreach (var i in _itemList) if (i.Node.ActiveSelf && i.Blueprint == blueprint) return i.Node;
        return null;
    }

    public void SetCurrentLevelSign(bool current)
    {
        IsCurrent = current;
        P.SetActive(_currentLevelSign, current);
        if (_bg is not null) _bg.SpriteName = current ? "Button_Green" : "Panel_Blue";
        Node.LocalScale = current ? new Vector3(1.08f, 1.08f, 1) : Vector3.One;
    }

    public void SetClaimBg(bool on) { foreach (var i in _itemList) P.SetActive(i._claimBG, on); }
    public void SetLockBg(bool on) { foreach (var i in _itemList) P.SetActive(i._lockBG, on); }

    internal static VendingMachineLevelRewad Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("VendingMachineLevelRewad", parent) { LocalPosition = pos };
        var strip = n.AddComponent<VendingMachineLevelRewad>();
        strip._bg = D.Sprite(n, "Panel_Blue", Vector3.Zero, 200, 330, SpriteType.Sliced, 2);
        strip._currentLevelSign = D.Sprite(n, "Icon_ArrowDown", new Vector3(0, 190, 0), 56, 56, SpriteType.Simple, 6).Node;
        for (int k = 0; k < VendingMachineViewPopup.MaxRewards; k++)
            strip._itemList.Add(VendingMachineRewardItem.Build(n, new Vector3(k % 2 == 0 ? -48 : 48, 100 - 100 * (k / 2), 0)));
        return strip;
    }
}

/// <summary>One reward of a level: its object and count, with the claimed and locked marks.</summary>
public sealed class VendingMachineRewardItem : Component
{
    public RewardIconView? _drawnIcon;
    public UiLabel? _numlabel;
    public SceneNode? _claimBG, _lockBG;
    public string Blueprint = "";

    public void SetInfo(string blueprint, int count)
    {
        Blueprint = blueprint;
        _drawnIcon?.Show(blueprint);
        if (_numlabel is not null) _numlabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    internal static VendingMachineRewardItem Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("VendingMachineRewardItem", parent) { LocalPosition = pos };
        var item = n.AddComponent<VendingMachineRewardItem>();
        item._drawnIcon = RewardIconView.Build(n, new Vector3(0, 8, 0), 70);
        item._numlabel = P.CountLabel(n, "Count", 24, new Vector3(16, -30, 0), 80, 28, 8);
        item._claimBG = D.Sprite(n, "Icon_Check", new Vector3(22, 22, 0), 40, 40, SpriteType.Simple, 9).Node;
        item._lockBG = D.Sprite(n, "Icon_Lock", new Vector3(22, 22, 0), 36, 36, SpriteType.Simple, 9).Node;
        item._claimBG.SetActive(false);
        item._lockBG.SetActive(false);
        return item;
    }
}
