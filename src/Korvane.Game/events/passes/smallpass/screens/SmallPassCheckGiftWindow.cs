using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass's gift pack window: the pack on offer with its role sprite, title, description, discount, rewards,
/// price, buy button and the pass's countdown. Its rewards, price and product are always those of one and the same
/// pack; when the second pack comes on offer while the window shows, the whole window switches to it.
/// </summary>
public sealed class Component_Vitr_SmallPassCheckGift : Popup
{
    public const string Template = SmallPassCheckManager.GiftWindowTemplate;
    public const string LionSprite = "Small_Pass_Gift_Lion", CowSprite = "Small_Pass_Gift_Cow";
    public static readonly Color _grindingColor = new(62 / 255f, 7 / 255f, 113 / 255f, 1f), _mergeColor = new(7 / 255f, 64 / 255f, 113 / 255f, 1f);

    public UiLabel? _timeLabel, _titleLabel, _descriptionLabel, _discountLabel, _priceLabel;
    public UiSprite? _roleSprite, _textureBg;
    /// <summary>The plate behind the rewards and the close button's sprite, both named by the pack and the pass.</summary>
    public UiSprite? _rewardContentBg, _closeButtonBg;
    public const string GrindingCloseSprite = "Seven_Day_Close", MergeCloseSprite = "First_Charge_Close";
    public UiButton? _buyButton;
    /// <summary>The light that sweeps over the buy button while the window is the one on top.</summary>
    public SceneNode? buttonSweepLightEffect;
    public const float SweepSeconds = 1.2f, SweepPause = 1.3f, SweepHalfWidth = 150f;
    private float _sweepClock;
    private UiSprite? _sweepGlow;
    public readonly List<SmallPassCheckGiftRewardItem> _smallPassCheckGiftRewards = new();
    /// <summary>The pack the window sells now.</summary>
    public VxNewEventGiftData? Shown { get; private set; }
    private long _shownSeconds = -1;

    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        _shownSeconds = -1;
        if (SmallPassCheckManager.GetGiftData() is not { } pack) { HideAsClosed(); return; }
        SetUpWindow(pack);
    }

    /// <summary>The size and alpha of a role sprite by its name (the lion and the cow stand faint behind the pack).</summary>
    public static (int W, int H, float Alpha)? RoleLook(string? name) => name switch
    {
        LionSprite => (617, 900, 0.14f),
        CowSprite => (764, 875, 0.09f),
        _ => null,
    };

    public void SetUpWindow(VxNewEventGiftData pack)
    {
        Shown = pack;
        try
        {
            var names = pack.UINames ?? new List<string>();
            if (_roleSprite is not null && names.Count > 0) Role(_roleSprite, names[0]);
            if (_textureBg is not null && names.Count > 3) _textureBg.SpriteName = names[3];
            if (_rewardContentBg is not null && names.Count > 2) _rewardContentBg.SpriteName = names[2];
            if (_titleLabel is not null) _titleLabel.Text = ScriptLocalization.GetOrTerm(pack.GiftTitle);
            if (_descriptionLabel is not null)
            {
                _descriptionLabel.Text = ScriptLocalization.GetOrTerm(pack.GiftDescription);
                var type = SmallPassCheckManager.Definition?.GetEventType();
                if (type == VxEventType.Grinding) { _descriptionLabel.Effect = LabelEffect.Outline; _descriptionLabel.EffectColor = _grindingColor; }
                else if (type == VxEventType.Merge5) { _descriptionLabel.Effect = LabelEffect.Outline; _descriptionLabel.EffectColor = _mergeColor; }
                if (_closeButtonBg is not null && CloseSpriteFor(type) is { } close) _closeButtonBg.SpriteName = close;
            }
            if (_discountLabel is not null)
                _discountLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Paid_Icebreaking_Super_Value_5") + " " + string.Format(CultureInfo.InvariantCulture, "{0}%", pack.Discount);
            if (_priceLabel is not null) _priceLabel.Text = Billing.LocalizedPrice(pack.PackGamixID);
            var rewards = pack.VxNewEventGiftRewardDatas ?? new();
            for (int i = 0; i < _smallPassCheckGiftRewards.Count; i++)
            {
                var item = _smallPassCheckGiftRewards[i];
                item.Node.SetActive(i < rewards.Count);
                item.onSetEffectState = OnSetEffectState;
                if (i < rewards.Count) item.SetReward(rewards[i].GiftRewardName ?? "", rewards[i].GiftRewardCount);
            }
        }
        catch (Exception e) { ErrorReporting.RecordException(e); }
    }

    /// <summary>The close button's sprite for a pass kind: the collecting pass's and the merging pass's; none keeps the frame's.</summary>
    public static string? CloseSpriteFor(VxEventType? type) => type switch
    {
        VxEventType.Grinding => GrindingCloseSprite,
        VxEventType.Merge5 => MergeCloseSprite,
        _ => null,
    };

    /// <summary>Shows or hides the buy button's sweep light.</summary>
    public void OnSetEffectState(bool isShow)
    {
        if (buttonSweepLightEffect is { } e && e.ActiveSelf != isShow) e.SetActive(isShow);
        _sweepClock = 0;
    }

    private bool IsOnTop => PopupManager.Exists && ReferenceEquals(PopupManager.Instance?.GetPopup()?.Popup, this);

    /// <summary>The sweep light comes back once a popup the window opened (a reward's details) is gone, and runs its pass.</summary>
    private void UpdateSweep()
    {
        if (buttonSweepLightEffect is not { } e) return;
        if (!e.ActiveSelf) { if (IsOnTop) OnSetEffectState(true); return; }
        _sweepClock += Time.DeltaTime;
        if (_sweepClock >= SweepSeconds + SweepPause) _sweepClock -= SweepSeconds + SweepPause;
        float t = Math.Clamp(_sweepClock / SweepSeconds, 0f, 1f);
        e.LocalPosition = new Vector3(-SweepHalfWidth + 2 * SweepHalfWidth * t, 0, 0);
        if (_sweepGlow is { } glow) glow.Alpha = _sweepClock < SweepSeconds ? MathF.Sin(t * MathF.PI) * 0.8f : 0f;
    }

    private static void Role(UiSprite sprite, string name)
    {
        sprite.SpriteName = name;
        if (RoleLook(name) is { } look)
        {
            sprite.Width = look.W / 2; sprite.Height = look.H / 2;
            var c = sprite.Color; sprite.Color = new Color(c.R, c.G, c.B, look.Alpha * 4f);
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateSweep();
        if (SmallPassCheckManager.Definition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        long seconds = (long)left.TotalSeconds;
        if (seconds != _shownSeconds && _timeLabel is not null) { _shownSeconds = seconds; _timeLabel.Text = Component_Vitr_SmallPassCheck.Countdown(left); }
        // The second pack came on offer: rewards, texts, price and product switch together.
        if (SmallPassCheckManager.GetGiftData() is { } now && !ReferenceEquals(now, Shown)) SetUpWindow(now);
    }

    public void BuySmallPassCheckPack()
    {
        if (Shown is not { } pack || SmallPassCheckManager.IsPackBought(pack) || Game.NoPurchaseModeOn) return;
        if (pack.PackGamixID is not { Length: > 0 } id) return;
        HideAsClosed();
        Billing.TryBuy(id);
    }

    public void Close() => HideAsClosed();

    // ------------------------------------------------------------ template

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1200, h = 900;
        var (popup, window, title, _) = D.Frame<Component_Vitr_SmallPassCheckGift>(b, w, h, static x => x.Close);
        popup._titleLabel = title;
        popup._closeButtonBg = window.Find("CloseButton")?.GetComponent<UiSprite>();
        popup._textureBg = D.Sprite(window, "Panel_Blue", new Vector3(-330, -40, 0), 420, 560, SpriteType.Sliced, 1);
        popup._roleSprite = D.Sprite(window, LionSprite, new Vector3(-330, -40, 0), 308, 450, SpriteType.Simple, 2);
        popup._descriptionLabel = D.Label(window, "Description", 30, Color.White, new Vector3(180, 230, 0), 700, 120);
        popup._discountLabel = D.Label(window, "Discount", 44, new Color(1f, 0.85f, 0.2f, 1f), new Vector3(180, 130, 0), 600, 70);
        popup._discountLabel.Effect = LabelEffect.Outline; popup._discountLabel.EffectColor = D.Ink;
        popup._rewardContentBg = D.Sprite(window, "Small_Pass_Gift_Lion_Thing", new Vector3(180, -40, 0), 640, 240, SpriteType.Sliced, 2);
        popup._rewardContentBg.Node.Name = "RewardContentBg";
        for (int i = 0; i < 3; i++)
            popup._smallPassCheckGiftRewards.Add(SmallPassCheckGiftRewardItem.Build(window, i, new Vector3(-20 + i * 200, -40, 0)));
        var buy = D.Button(window, "BuyButton", "Button_Orange", new Vector3(180, -280, 0), 360, 120, out var caption);
        popup._priceLabel = caption;
        caption.FontSize = 40;
        buy.OnClick.Add(popup.BuySmallPassCheckPack);
        popup._buyButton = buy;
        var sweep = D.Sprite(buy.Node, "Fx_Dot", Vector3.Zero, 60, 130, SpriteType.Simple, 12);
        sweep.Node.Name = "SweepLight";
        sweep.Alpha = 0;
        sweep.Node.AddComponent<ShowSweepEvent>();
        popup.buttonSweepLightEffect = sweep.Node;
        popup._sweepGlow = sweep;
        popup._timeLabel = D.Label(window, "TimeLabel", 32, D.Ink, new Vector3(-330, -370, 0), 360, 50);
    }
}

/// <summary>One reward of a gift pack: its object and count.</summary>
public sealed class SmallPassCheckGiftRewardItem : Component
{
    public Component_Vitr_DrawnObjectIcon? _rewardIcon;
    public UiLabel? _rewardCount;
    public string _blueprintName = "";
    public int _rewardNum;
    /// <summary>The tips bubble with its text, and the button that opens it (shown only when there is a text).</summary>
    public UiLabel? _tipsLabel;
    public UiButton? _tipsButton;
    public SceneNode? Tips;
    /// <summary>The window's sweep-light switch: off while a reward's details show over it.</summary>
    public Action<bool>? onSetEffectState;

    public void SetReward(string name, int count)
    {
        _rewardNum = count;
        if (_rewardCount is not null) _rewardCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (name.Length == 0) return;
        string tips = TipsFor(name);
        if (_tipsLabel is not null) _tipsLabel.Text = tips;
        _tipsButton?.Node.SetActive(tips.Length > 0);
        Tips?.SetActive(false);
        if (_rewardIcon is null || name == _blueprintName) return;
        _blueprintName = name;
        EggScreens.ClearIcon(_rewardIcon);
        if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(_rewardIcon, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateIcon_ForVitr(name, _rewardIcon, true);
    }

    /// <summary>A creature's power and work capacity, any other object's short description; nothing for an unknown name.</summary>
    public static string TipsFor(string name)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def) || def is null) return "";
        if (def is MonsterDefinition m)
            return ScriptLocalization.GetOrTerm("Dialogs/Dialog_RavoviduBook_TotalRavoviduPowerLabel") + ":" + def.RavoviduPower.ToString(CultureInfo.InvariantCulture)
                + "\n" + ScriptLocalization.GetOrTerm("Dialogs/ChalicesInfo_Title") + ":" + m.WorkCapacity.ToString(CultureInfo.InvariantCulture);
        return def.DescriptionShort_Base;
    }

    /// <summary>The tips button: opens or closes the bubble.</summary>
    public void ToggleTips() => Tips?.SetActive(!Tips.ActiveSelf);

    /// <summary>A tap on the reward: its detail popup with its count.</summary>
    public void ShowInfoForBonusItem()
    {
        if (_blueprintName.Length == 0) return;
        Game.ShowInfoForBonusItem(_blueprintName, _rewardNum, (int)ActivityType.Notice, false);
        onSetEffectState?.Invoke(false);
    }

    internal static SmallPassCheckGiftRewardItem Build(SceneNode parent, int index, Vector3 pos)
    {
        var n = new SceneNode("Reward_" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = pos };
        var item = n.AddComponent<SmallPassCheckGiftRewardItem>();
        var bg = D.Button(n, "RewardButton", "Button_Blue", Vector3.Zero, 180, 180, out var bgCaption);
        bgCaption.Text = "";
        bg.Node.GetComponent<UiSprite>()!.Depth = 3;
        bg.OnClick.Add(item.ShowInfoForBonusItem);
        var at = LevelScreenParts.PictureOverCount(82, -82, 164, 130, 32);
        item._rewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", at.IconPos, at.IconSize, 5);
        item._rewardCount = LevelScreenParts.CountLabel(n, "Count", 32, at.CountPos, 150, at.CountHeight, 7);
        var tipsButton = D.Button(n, "TipsButton", "Button_Green", new Vector3(70, 70, 0), 48, 48, out var tipsCaption);
        tipsCaption.Text = "?"; tipsCaption.FontSize = 30;
        tipsButton.Node.GetComponent<UiSprite>()!.Depth = 8; tipsCaption.Depth = 9;
        tipsButton.OnClick.Add(item.ToggleTips);
        item._tipsButton = tipsButton;
        var tips = new SceneNode("Tips", n) { LocalPosition = new Vector3(0, 190, 0) };
        D.Sprite(tips, "Panel_Blue", Vector3.Zero, 300, 150, SpriteType.Sliced, 20);
        item._tipsLabel = D.Label(tips, "TipsLabel", 24, Color.White, Vector3.Zero, 280, 130);
        item._tipsLabel.Depth = 21;
        item.Tips = tips;
        tips.SetActive(false);
        return item;
    }
}
