using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The season's smaller popups: the gold pass purchase ("ModalSeasonPurchase"), the gold pass activated
/// ("ModalGoldPassActivated") and the intro ("ModalSeasonIntro", with its countdown to the start and the creature power
/// still needed). Each closes by itself when its season ends.
/// </summary>
public abstract class SeasonPopup : Popup
{
    public UiLabel? Header, Body;

    /// <summary>
    /// Every season popup closes when its season ends; those that show the season's live state close when its clock
    /// can no longer be trusted too.
    /// </summary>
    internal static void AddClosers(SceneNode root, bool disconnect)
    {
        root.AddComponent<Component_Kesh_SeasonEndPopupCloser>();
        if (disconnect) root.AddComponent<Component_Kesh_SeasonDisconnectCloser>();
    }

    private static readonly HashSet<string> WrongDefinitions = new(StringComparer.Ordinal);

    /// <summary>A popup opened with another popup's definition keeps its base setup only; reported once per pair.</summary>
    internal static void ReportWrongDefinition(Popup popup, PopupDefinition definition)
    {
        string key = popup.GetType().Name + "/" + definition.GetType().Name;
        if (WrongDefinitions.Add(key)) GuiManager.ErrorMessage("[Season] " + popup.GetType().Name + " was opened with a " + definition.GetType().Name + ".");
    }
}

public sealed class ModalSeasonPurchase : SeasonPopup
{
    public const string Template = "ModalSeasonPurchase";

    public UiLabel? Price, Failure;
    public SeasonIntroRewards? Rewards;
    private bool _subscribed;

    public override void Init(PopupDefinition definition)
    {
        definition.OnCloseOrCancel = BackToSeasonPass;
        base.Init(definition);
        if (!_subscribed)
        {
            _subscribed = true;
            SeasonManager.OnPurchaseGoldPassSuccess += OnSuccess;
            SeasonManager.OnPurchaseGoldPassFail += OnFail;
        }
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Season/Purchase/Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm("Script/Season/Purchase/Body");
        Rewards?.SetupRewardInfos();
        if (Price is not null) Price.Text = Billing.LocalizedPrice(SeasonManager.GoldPassProduct);
        if (Failure is not null) Failure.Text = "";
    }

    public void OnBuyClicked() => SeasonManager.PurchaseGoldPass();

    private void OnSuccess()
    {
        if (!Node.ActiveInHierarchy) return;
        HideAsAccepted();
        Component_Kesh_SeasonPassHUD.Instance?.RefreshState();
        PopupManager.Instance?.ShowPopup(ModalGoldPassActivated.Template, PopupAdditionMode.STACK);
    }

    // A failed or cancelled purchase leaves the popup as it was; the reason shows under the button.
    private void OnFail(string reason)
    {
        if (!Node.ActiveInHierarchy || Failure is null) return;
        Failure.Text = ScriptLocalization.GetOrTerm("Script/Season/Purchase/Failed");
    }

    public void OnCloseClicked() => HideAsClosed();

    // Closing or cancelling the offer goes back to the season pass; it runs once the offer has left the queue.
    private static readonly Action BackToSeasonPass = static () => ModalSeasonPass.Show(PopupAdditionMode.STACK);

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonPurchase>(b);
        SeasonPopup.AddClosers(b.Node, disconnect: true);
        int w = 1100, h = 820;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.OnCloseClicked);
        p.Rewards = SeasonIntroRewards.Build(window, new Vector3(0, 115, 0));
        p.Body = D.Label(window, "Body", 38, D.Ink, new Vector3(0, -70, 0), w - 160, 150);
        var buy = D.Button(window, "BuyButton", "Button_Green", new Vector3(0, -h / 2f + 140, 0), 420, 130, out var buyText);
        p.Price = buyText;
        buy.OnClick.Add(p.OnBuyClicked);
        p.Failure = D.Label(window, "Failure", 30, Color.FromHex("b02020"), new Vector3(0, -h / 2f + 50, 0), w - 200, 50);
    }
}

/// <summary>
/// Says the gold pass is on, with the gem rebate of a running promotion day beside it; a tap anywhere (after a short
/// moment, so the tap that bought it does not close it) closes it and shows the season pass again.
/// </summary>
public sealed class ModalGoldPassActivated : SeasonPopup
{
    public const string Template = "ModalGoldPassActivated";

    public float TapActivateDelay = 0.75f;
    public SceneNode? RebateIcon;
    public UiLabel? RebateLabel;
    public bool canShow;
    /// <summary>The star that pops in while the activation plays (with the rebate beside it when the gem shop pays one back).</summary>
    public SceneNode? Star;
    /// <summary>Which activation plays: "GoldPassActivatedRebate" with a gem shop rebate, else "GoldPassActivated".</summary>
    public string Animation = "";
    private double _popupStartTime;
    private bool _animationPlaying;

    public override void Init(PopupDefinition definition)
    {
        definition.ReactBackButton = false;
        base.Init(definition);
        _popupStartTime = Time.RealtimeSinceStartup;
        canShow = HasGemShopRebate();
        RebateIcon?.SetActive(canShow);
        if (RebateLabel is not null) RebateLabel.Text = canShow ? "+" + CrazyKapowManager.rebateNum.ToString(CultureInfo.InvariantCulture) : "";
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Season/Activated/Title");
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm("Script/Season/Activated/Body");
        Animation = canShow ? "GoldPassActivatedRebate" : "GoldPassActivated";
        _animationPlaying = true;
        StepAnimation();
    }

    protected override void Update()
    {
        base.Update();
        if (_animationPlaying) StepAnimation();
    }

    /// <summary>
    /// The activation: the star (and the rebate, when there is one) grow in with a small overshoot over the tap
    /// delay; once it has played the back key works again.
    /// </summary>
    private void StepAnimation()
    {
        float t = TapActivateDelay <= 0 ? 1f : Math.Clamp((float)((Time.RealtimeSinceStartup - _popupStartTime) / TapActivateDelay), 0f, 1f);
        float scale = PopScale(t);
        if (Star is not null) Star.LocalScale = new Vector3(scale, scale, 1);
        if (canShow && RebateIcon is not null) RebateIcon.LocalScale = new Vector3(scale, scale, 1);
        if (t < 1f) return;
        _animationPlaying = false;
        Game.IsOpenBackButton = false;
    }

    /// <summary>Grows from 0.2 to 1.15 in the first three quarters, then settles on 1.</summary>
    public static float PopScale(float t) => t < 0.75f ? 0.2f + 0.95f * (t / 0.75f) : 1.15f - 0.15f * ((t - 0.75f) / 0.25f);

    private static bool HasGemShopRebate()
    {
        foreach (var item in CrazyKapowManager.SaveDatas)
            if (item is not null && item.m_rebateType == RebateType.DiamondShop) return true;
        return false;
    }

    public bool TapsCount => Time.RealtimeSinceStartup >= _popupStartTime + TapActivateDelay;

    public void OnTappedAnywhere()
    {
        if (!IsVisible || !TapsCount) return;
        if (canShow) InLevel_UIEventHandler.isIllustrationChangeLabel = false;
        HideAsClosed();
        ModalSeasonPass.Show(PopupAdditionMode.STACK);
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalGoldPassActivated>(b);
        SeasonPopup.AddClosers(b.Node, disconnect: false);
        int w = 1000, h = 720;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        var rays = D.Sprite(window, "Fx_Sparkle", new Vector3(0, 90, 0), 320, 320, SpriteType.Simple, 2);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        var star = D.Sprite(window, "Icon_Star", new Vector3(0, 90, 0), 200, 200, SpriteType.Simple, 4);
        star.Color = Color.FromHex("ffd84a");
        p.Star = star.Node;
        var rebate = new SceneNode("Rebate", window) { LocalPosition = new Vector3(260, 40, 0) };
        D.Sprite(rebate, "Icon_Gem", Vector3.Zero, 80, 80, SpriteType.Simple, 5);
        p.RebateLabel = D.Label(rebate, "Amount", 40, Color.White, new Vector3(0, -60, 0), 160, 50);
        p.RebateLabel.Effect = LabelEffect.Outline; p.RebateLabel.EffectColor = Color.FromHex("1e3a6a");
        p.RebateIcon = rebate;
        p.Body = D.Label(window, "Body", 38, D.Ink, new Vector3(0, -110, 0), w - 160, 120);
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 130, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(p.OnTappedAnywhere);
        // A tap anywhere counts, on the window as well as beside it.
        var tap = new SceneNode("TapAnywhere", b.Node);
        var area = tap.AddComponent<UiWidget>();
        area.Width = 8000; area.Height = 3000; area.Depth = 50;
        tap.AddComponent<UiCollider>();
        tap.AddComponent<UiButton>().OnClick.Add(p.OnTappedAnywhere);
    }
}

public sealed class ModalSeasonIntro : SeasonPopup
{
    public UiLabel? Countdown, Power;
    public SeasonIntroRewards? Rewards;
    private string _last = "";
    private int _shownHave = int.MinValue, _shownNeed = int.MinValue;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(SeasonManager.ConfigService()?.GetSeasonName());
        if (Body is not null) Body.Text = ScriptLocalization.GetOrTerm("Script/Season/Intro/Body");
        Rewards?.SetupRewardInfos();
        AudioManager.Play(SoundClipId.SFX_OpenTomeTip);
        // However it was opened, the intro has been seen this run: it does not come again by itself.
        SeasonManager.SeeIntro();
        SeasonManager.SendSeasonPassEvent(SeasonManager.IsSeasonTeaser());
        _last = "";
        _shownHave = _shownNeed = int.MinValue;
        Refresh();
    }

    private void Refresh()
    {
        if (SeasonManager.ConfigService() is not { } c) return;
        bool teaser = c.IsSeasonTeaser();
        string text = teaser
            ? ScriptLocalization.GetOrTerm("Script/Season/Intro/StartsIn").Replace("{0}", SeasonPassHudRules.FormatTime(c.GetSeasonStart() - Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime), StringComparison.Ordinal)
            : "";
        if (Countdown is not null && text != _last) { _last = text; Countdown.Text = text; }
        if (Power is not null)
        {
            int have = Math.Max(SeasonManager.CampPower(), SeasonManager.HighestPower());
            int need = SeasonManager.HasEnoughCreaturePower() ? -1 : c.GetCreaturePowerThreshold();
            // The power line is made again only when a number in it changed.
            if (have != _shownHave || need != _shownNeed)
            {
                _shownHave = have;
                _shownNeed = need;
                Power.Text = need < 0 ? ""
                    : ScriptLocalization.GetOrTerm("Script/Season/Intro/Power").Replace("{0}", have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
        }
        // The season started and the player may enter it: the intro has said what it had to.
        if (!teaser && c.IsSeasonActive() && SeasonManager.HasEnoughCreaturePower() && SeasonManager.HasAnyProgress) HideAsClosed();
    }

    private float _untilRefresh;

    // Once a second: the countdown moves in whole seconds.
    protected override void Update()
    {
        base.Update();
        _untilRefresh -= Time.DeltaTime;
        if (_untilRefresh > 0) return;
        _untilRefresh = 1f;
        Refresh();
    }

    public void OnOkClicked() => HideAsAccepted();

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Component_Kesh_SeasonPassHUD.IntroTemplate)) Templates.Register(Component_Kesh_SeasonPassHUD.IntroTemplate, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<ModalSeasonIntro>(b);
        SeasonPopup.AddClosers(b.Node, disconnect: true);
        int w = 1100, h = 780;
        var window = D.Window(b.Node, w, h, out _, false);
        p.Header = D.Title(window, w, h);
        D.CloseBox(window, w, h).OnClick.Add(p.HideAsClosed);
        p.Rewards = SeasonIntroRewards.Build(window, new Vector3(0, 120, 0));
        p.Body = D.Label(window, "Body", 36, D.Ink, new Vector3(0, -30, 0), w - 160, 130);
        p.Countdown = D.Label(window, "Countdown", 44, D.Ink, new Vector3(0, -130, 0), w - 200, 60);
        p.Power = D.Label(window, "Power", 34, D.Ink, new Vector3(0, -190, 0), w - 200, 50);
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 360, 120, out var okText);
        okText.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(p.OnOkClicked);
    }
}

/// <summary>
/// The season's showcase in the intro and the gold pass offer: each intro entry of the season as its object's icon with
/// its text under it, side by side; a season with more entries than places shows its first ones.
/// </summary>
public sealed class SeasonIntroRewards
{
    public const int Places = 4, Spacing = 260, IconSize = 140;
    public readonly SeasonRewardIcon[] Icons = new SeasonRewardIcon[Places];
    public readonly UiLabel?[] Labels = new UiLabel?[Places];

    public static SeasonIntroRewards Build(SceneNode parent, Vector3 at)
    {
        var r = new SeasonIntroRewards();
        var row = new SceneNode("RewardRow", parent) { LocalPosition = at };
        for (int i = 0; i < Places; i++)
        {
            r.Icons[i] = SeasonRewardIcon.Build(row, new Vector3(0, 30, 0), IconSize, 4);
            r.Labels[i] = D.Label(row, "RewardText" + i.ToString(CultureInfo.InvariantCulture), 30, D.Ink, new Vector3(0, -65, 0), Spacing - 20, 44);
        }
        return r;
    }

    /// <summary>Fills the places from the season's intro entries, centred on the row; unused places hide.</summary>
    public void SetupRewardInfos()
    {
        var infos = SeasonManager.ConfigService()?.GetSeasonIntroInfos();
        int count = Math.Min(infos?.Count ?? 0, Places);
        for (int i = 0; i < Places; i++)
        {
            bool on = i < count;
            Icons[i].Node?.SetActive(on);
            Labels[i]?.Node.SetActive(on);
            if (!on) continue;
            var info = infos![i];
            float x = (i - (count - 1) / 2f) * Spacing;
            if (Icons[i].Node is { } n) n.LocalPosition = new Vector3(x, 30, 0);
            if (Labels[i] is { } l) { l.Node.LocalPosition = new Vector3(x, -65, 0); l.Text = ScriptLocalization.GetOrTerm(info.Text); }
            Icons[i].Show(info.ImageBlueprint, SeasonQuestRewardType.CampObject, 1f);
        }
    }
}
