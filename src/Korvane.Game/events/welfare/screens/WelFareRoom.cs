using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>The welfare hub, opened on one of its tabs (every opener asks for one).</summary>
public sealed class WelFareRoomPopupDefinition : PopupDefinition
{
    public const string Template = PopupManager.WelfareRoomTemplate;
    public readonly ActivityType Type;
    public readonly bool HasType;
    public WelFareRoomPopupDefinition(ActivityType type, bool hasType) : base(Template) { Type = type; HasType = hasType; }
}

/// <summary>A page's opening animation: the page, its state and how long it runs.</summary>
public readonly record struct WelFareAnimationDefinition(SceneNode? GetSceneNode, string StateName, float ClipDuration);

/// <summary>A feature page the hub shows under its tab; its feature registers it (<see cref="WelfarePages"/>).</summary>
public abstract class WelfarePage : Component
{
    /// <summary>Sets the page up for this showing.</summary>
    public abstract void Open();
    /// <summary>The hub's close, for the page's own close button.</summary>
    public Action? CloseCallBack;
}

/// <summary>
/// The feature pages other than the notices and the growth fund: the next-day login, the seven-day sign-in, the month
/// calendar and the seven-day tasks register their page builder here once their screens are in the game. A tab
/// whose page is not registered is never shown.
/// </summary>
public static class WelfarePages
{
    public static readonly Dictionary<ActivityType, Func<SceneNode, WelfarePage>> Builders = new();
    public static void Register(ActivityType type, Func<SceneNode, WelfarePage> build) => Builders[type] = build;
}

/// <summary>
/// The welfare hub: a column of tabs (with pips) and one page per tab: the server notices with their banners and the
/// shortcut banners to the other tabs, and the feature pages. Only the tabs whose feature runs are shown; an opener's
/// tab falls back to the first available one in tab order. Closing after a page with claims goes through the HUD's
/// reward orb, which drops what was claimed in the camp.
/// </summary>
public sealed class Component_WelFareRoom : Popup
{
    public const string Template = PopupManager.WelfareRoomTemplate;
    public const string NoTabError = "福利库没有可跳转的";
    public const int W = 1700, H = 1000, PageW = 1240, PageH = 820, TabH = 120;
    public static readonly ActivityType[] Order = { ActivityType.Notice, ActivityType.NextDay, ActivityType.SevenDay, ActivityType.MonthDay, ActivityType.GrowReward, ActivityType.SevenDayTask };

    /// <summary>The sign-in tabs show only in a home area.</summary>
    public static bool InHomeArea() => InLevel_UIEventHandler.InHome;
    /// <summary>Seven-day tasks: every milestone claimed, and the new version runs (their feature answers once it lands).</summary>
    public static Func<bool> SevenDayTaskAvailable = static () => false;

    public WelFareRoomPopupDefinition? _popupDefinition;
    public readonly List<Component_WelFlakeTabButton> tabButtons = new();
    public SceneNode? noticeObj, noticeGrid, PageRoot;
    public Component_Vitr_GrowthReward? growthReward;
    public readonly Dictionary<ActivityType, WelfarePage> featurePages = new();
    public readonly Dictionary<ActivityType, UiButton> banners = new();
    public UiButton? luckDrawBanner, saveCloudBanner;
    /// <summary>The next-day banner's two rewards, the second drawn in front of the first.</summary>
    public Component_Vitr_DrawnObjectIcon? nextDayReward1_icon, nextDayReward2_icon;
    private readonly string?[] _nextDayShown = new string?[2];
    public UiLabel? saveCloudLbel, noNoticeLabel;
    public bool isOpenMonthDayPopup, isOpenGrowthUpPopup, isSevenDayTaskPopup, isOne, isExternalJump;
    public readonly List<Component_WelFlakeNoticeItems> WelFlakeNoticeItems = new();
    public readonly Dictionary<ActivityType, WelFareAnimationDefinition> animDefinition = new();
    public ActivityType Current { get; private set; } = ActivityType.Notice;
    /// <summary>The opening animation last started (state, seconds), for the tests.</summary>
    public WelFareAnimationDefinition? LastAnimation { get; private set; }

    public static void RegisterTemplate()
    {
        if (Templates.Exists(Template)) return;
        SignInPages.RegisterAll();
        Templates.Register(Template, Build);
    }

    public static void Show(ActivityType type)
    {
        if (!HudFeatures.Welfare) return;
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new WelFareRoomPopupDefinition(type, true), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = OnCloseClick;
        if (definition is WelFareRoomPopupDefinition d) _popupDefinition = d;
        if (animDefinition.Count == 0) BuildAnimations();
        foreach (var (_, page) in featurePages) page.CloseCallBack = OnCloseClick;
        Component_Vitr_GrowthReward.ReceiveCount = GrowthRrewardBigCell.CountClaimable();
        foreach (var tab in tabButtons)
        {
            tab.Node.SetActive(SetButtonState(tab.activityType));
            RefreshAllPip(tab.activityType);
        }
        LayOutTabs();
        // Back on top after a popup it opened (a reward's detail card): the hub shows the tab it was on.
        bool returning = _covered;
        _covered = false;
        if (returning) OnTabClicked(Current);
        else JumpWelFLakeType(_popupDefinition is { HasType: true } p ? p.Type : ActivityType.Notice, true);
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            hud.GetWelFlakeCallBack(RefreshAllPip);
            hud.WelflakeIconGreenPip();
        }
        isOne = true;
        luckDrawBanner?.Node.SetActive(SurpriseRouletteManager.CanShow);
        bool cloud = !VxCloudSaveBonus.CollectedFirstTimeGemBonus;
        saveCloudBanner?.Node.SetActive(cloud);
        if (saveCloudLbel is not null) saveCloudLbel.Text = ScriptLocalization.GetOrTerm("Misc/Cloud_Save_Tips_Banner_Body").Replace("{0}", "100", StringComparison.Ordinal);
        LayOutNoticePage();
    }

    private void BuildAnimations()
    {
        animDefinition[ActivityType.Notice] = new(noticeObj, "", 0);
        animDefinition[ActivityType.NextDay] = new(Page(ActivityType.NextDay)?.Node, "", 0);
        animDefinition[ActivityType.SevenDay] = new(Page(ActivityType.SevenDay)?.Node, "SevenDayLogin", 1);
        animDefinition[ActivityType.MonthDay] = new(Page(ActivityType.MonthDay)?.Node, "", 0);
        animDefinition[ActivityType.GrowReward] = new(growthReward?.Node, "", 0);
        animDefinition[ActivityType.SevenDayTask] = new(Page(ActivityType.SevenDayTask)?.Node, "", 0);
    }

    private WelfarePage? Page(ActivityType t) => featurePages.TryGetValue(t, out var p) ? p : null;

    /// <summary>Whether a tab's feature is available (and, for the feature pages, built).</summary>
    public bool SetTableState(ActivityType type) => type switch
    {
        ActivityType.Notice => Game.ConfigData?.Notices is not null,
        ActivityType.NextDay => Page(type) is not null && Component_Vitr_NextDayLogin.CanShowNextDayLogin,
        ActivityType.SevenDay => Page(type) is not null && !SevenDaySignInView.IsClaimedAllReward && InHomeArea(),
        ActivityType.MonthDay => Page(type) is not null && SevenDaySignInView.IsClaimedAllReward && InHomeArea() && SevenDaySignInView.CanShowMonthDayIcon,
        ActivityType.GrowReward => growthReward is not null && !GrowthRewardManager.IsAllRewardsClaimed,
        ActivityType.SevenDayTask => Page(type) is not null && SevenDayTaskAvailable(),
        _ => false,
    };

    /// <summary>A tab's visibility; shows the tab's shortcut banner on the notice page exactly when it is available.</summary>
    public bool SetButtonState(ActivityType type)
    {
        bool on = SetTableState(type);
        if (type == ActivityType.Notice) SetNoticeBanner();
        else if (banners.TryGetValue(type, out var banner)) banner.Node.SetActive(on);
        if (on && type == ActivityType.NextDay)
        {
            GetNextDayRewardObj(LevelData.k_nextDayLoginReward1, nextDayReward1_icon, false);
            GetNextDayRewardObj(LevelData.k_nextDayLoginReward2, nextDayReward2_icon, true);
        }
        return on;
    }

    /// <summary>The tab to show for an asked type: itself when available, else the first available in tab order.</summary>
    public ActivityType TryJumpJudgment(ActivityType type)
    {
        if (SetTableState(type)) return type;
        foreach (var t in Order) if (SetTableState(t)) return t;
        EngineLog.Error(NoTabError);
        return type;
    }

    // Hidden under a popup it opened rather than closed.
    private bool _covered;

    protected override void OnHidden()
    {
        base.OnHidden();
        _covered = PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { } head && !ReferenceEquals(head, this);
    }

    public void JumpWelFLakeType(ActivityType type, bool externalJump)
    {
        var target = TryJumpJudgment(type);
        foreach (var tab in tabButtons)
        {
            if (tab.activityType == ActivityType.Notice) tab.Node.SetActive(SetButtonState(ActivityType.Notice));
            tab.SetSelected(tab.activityType == target);
        }
        isExternalJump = externalJump;
        OnTabClicked(target);
    }

    public void OnTabClicked(ActivityType type)
    {
        Current = type;
        noticeObj?.SetActive(false);
        growthReward?.Node.SetActive(false);
        foreach (var (_, page) in featurePages) page.Node.SetActive(false);
        foreach (var tab in tabButtons) tab.SetSelected(tab.activityType == type);
        switch (type)
        {
            case ActivityType.Notice: noticeObj?.SetActive(true); LayOutNoticePage(); break;
            case ActivityType.GrowReward:
                if (growthReward is not null) { growthReward.Node.SetActive(true); growthReward.Init(); }
                isOpenGrowthUpPopup = true;
                break;
            default:
                if (Page(type) is { } page) { page.Node.SetActive(true); page.Open(); }
                if (type == ActivityType.MonthDay) isOpenMonthDayPopup = true;
                if (type == ActivityType.SevenDayTask) isSevenDayTaskPopup = true;
                break;
        }
        LastAnimation = null;
        if (isExternalJump && animDefinition.TryGetValue(type, out var anim) && anim.ClipDuration > 0 && anim.GetSceneNode is { } node)
        {
            // Only the sign-in page has an opening clip: its page fades in while the pointer is held.
            LastAnimation = anim;
            var fade = node.GetComponent<UiTweenAlpha>() ?? node.AddComponent<UiTweenAlpha>();
            fade.From = 0; fade.To = 1; fade.Duration = anim.ClipDuration;
            fade.ResetToBeginning();
            fade.PlayForward();
        }
    }

    /// <summary>Refreshes the pips of the tabs of a type (the HUD calls it when a feature's claimable count changes).</summary>
    public void RefreshAllPip(ActivityType type)
    {
        foreach (var tab in tabButtons) if (tab.activityType == type) tab.GetGreenPip(type);
    }

    /// <summary>Rebuilds the notice banners from the configuration, in order of their top index, highest at the front.</summary>
    public void SetNoticeBanner()
    {
        foreach (var item in WelFlakeNoticeItems) if (item.Node.IsAlive()) SceneNode.Destroy(item.Node);
        WelFlakeNoticeItems.Clear();
        if (Game.ConfigData?.Notices is not { } notices || noticeGrid is null) { noNoticeLabel?.Node.SetActive(true); return; }
        var sorted = new List<NoticeCustom>(notices.Count);
        foreach (var n in notices) if (n is not null) sorted.Add(n);
        sorted.Sort();
        var ordered = new List<Component_WelFlakeNoticeItems>();
        foreach (var notice in sorted)
        {
            if (!Enum.TryParse<NoticeType>(notice.Type, false, out var kind) || !Enum.IsDefined(kind))
            {
                EngineLog.Warning("[Welfare] a notice of unknown kind '" + notice.Type + "' is left out");
                continue;
            }
            var item = Component_WelFlakeNoticeItems.Build(noticeGrid, WelFlakeNoticeItems.Count);
            item.SetInfo(kind, notice.Background, notice.GetLocalizedName(), notice.GetLocalizedDescription(), notice.Url);
            WelFlakeNoticeItems.Add(item);
            if (notice.TopIndex != -1) ordered.Insert(0, item);
            else ordered.Add(item);
        }
        WelFlakeNoticeItems.Clear();
        WelFlakeNoticeItems.AddRange(ordered);
        noNoticeLabel?.Node.SetActive(WelFlakeNoticeItems.Count == 0);
        LayOutNoticePage();
    }

    /// <summary>The notice page's column: server banners first, then the shortcut banners shown.</summary>
    private void LayOutNoticePage()
    {
        float y = PageH / 2f - Component_WelFlakeNoticeItems.Height / 2f - 20;
        foreach (var item in WelFlakeNoticeItems) { item.Node.LocalPosition = new Vector3(0, y, 0); y -= Component_WelFlakeNoticeItems.Height + 16; }
        if (noNoticeLabel is { } none && none.Node.ActiveSelf) { none.Node.LocalPosition = new Vector3(0, y + 20, 0); y -= 90; }
        foreach (var b in ShortcutBanners())
        {
            if (b is null || !b.Node.ActiveSelf) continue;
            b.Node.LocalPosition = new Vector3(0, y, 0);
            y -= 126;
        }
    }

    private IEnumerable<UiButton?> ShortcutBanners()
    {
        foreach (var t in Order) if (banners.TryGetValue(t, out var b)) yield return b;
        yield return luckDrawBanner;
        yield return saveCloudBanner;
    }

    private void LayOutTabs()
    {
        float y = PageH / 2f - TabH / 2f;
        foreach (var tab in tabButtons)
        {
            if (!tab.Node.ActiveSelf) continue;
            tab.Node.LocalPosition = new Vector3(-W / 2f + 200, y - 40, 0);
            y -= TabH + 14;
        }
    }

    /// <summary>The close button and the pages' close: after a page with claims the hub closes through the reward orb.</summary>
    public void OnCloseClick()
    {
        bool claims = isOpenMonthDayPopup || isOpenGrowthUpPopup || isSevenDayTaskPopup;
        isOpenMonthDayPopup = isOpenGrowthUpPopup = isSevenDayTaskPopup = false;
        if (claims && StoreOrb.Instance is { } orb) orb.ClickLootOrb();
        if (IsVisible) HideAsClosed();
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();
    }

    public void ShowSurprise()
    {
        HideAsClosed();
        InLevel_UIEventHandler.Current?.ShowSurpriseRoulette();
    }

    public void ShowSaveCloud() => PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition("ModalCloudSettings"), PopupAdditionMode.STACK);

    /// <summary>Shows a next-day reward on its banner (made again only when the reward named changes).</summary>
    public void GetNextDayRewardObj(string? blueprintName, Component_Vitr_DrawnObjectIcon? icon, bool isfront)
    {
        if (icon is null) return;
        int slot = isfront ? 1 : 0;
        bool known = blueprintName is { Length: > 0 } && MatchObjectDefinition.Definitions.ContainsKey(blueprintName);
        icon.Node.SetActive(known);
        if (!known || _nextDayShown[slot] == blueprintName) return;
        DrawnObject.CreateArtIcon_ForVitr(blueprintName!, icon, false);
        _nextDayShown[slot] = blueprintName;
    }

    public void AddBannerListen(UiButton banner, ActivityType type)
    {
        banner.OnClick.Clear();
        banner.OnClick.Add(() =>
        {
            AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);
            JumpWelFLakeType(type, false);
        });
    }

    private static readonly (ActivityType Type, string Term)[] TabTerms =
    {
        (ActivityType.Notice, "Script/Welfare_Tab_Notice"), (ActivityType.NextDay, "Script/Welfare_Tab_NextDay"), (ActivityType.SevenDay, "Script/Welfare_Tab_SevenDay"),
        (ActivityType.MonthDay, "Script/Welfare_Tab_MonthDay"), (ActivityType.GrowReward, "Script/Welfare_Tab_GrowReward"), (ActivityType.SevenDayTask, "Script/Welfare_Tab_SevenDayTask"),
    };

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Component_WelFareRoom>(b, W, H, static x => x.OnCloseClick);
        Localization_TextObjectToggler.Attach(title, "Script/Welfare_Title");

        var tabs = new SceneNode("Tabs", window);
        foreach (var (type, term) in TabTerms) popup.tabButtons.Add(Component_WelFlakeTabButton.Build(tabs, popup, type, term));

        var pages = new SceneNode("Pages", window) { LocalPosition = new Vector3(W / 2f - PageW / 2f - 50, -60, 0) };
        popup.PageRoot = pages;
        D.Sprite(pages, "Panel_Blue", Vector3.Zero, PageW, PageH, SpriteType.Sliced, 1).Color = new Color(1, 1, 1, 0.35f);

        var notice = new SceneNode("NoticePage", pages);
        popup.noticeObj = notice;
        var view = ClippedScrollView.Build(notice, "ScrollView", Vector3.Zero, PageW - 20, PageH - 20, Movement.Vertical, D.PanelDepth + 2);
        popup.noticeGrid = new SceneNode("NoticeGrid", view.Node);
        popup.noNoticeLabel = D.Label(popup.noticeGrid, "NoNotices", 34, D.Ink, Vector3.Zero, PageW - 100, 70);
        Localization_TextObjectToggler.Attach(popup.noNoticeLabel, "Script/Welfare_NoNotices");
        foreach (var (type, term) in TabTerms)
        {
            if (type == ActivityType.Notice) continue;
            var banner = BannerButton(popup.noticeGrid, type + "Banner", "Button_Green", term);
            popup.AddBannerListen(banner, type);
            popup.banners[type] = banner;
            if (type == ActivityType.NextDay)
            {
                popup.nextDayReward1_icon = RewardIcon(banner.Node, new Vector3(PageW / 2f - 260, 0, 0), 5);
                popup.nextDayReward2_icon = RewardIcon(banner.Node, new Vector3(PageW / 2f - 170, 0, 0), 6);
            }
        }
        popup.luckDrawBanner = BannerButton(popup.noticeGrid, "luckDrawBanner", "Button_Orange", "Script/Welfare_LuckDraw");
        popup.luckDrawBanner.OnClick.Add(popup.ShowSurprise);
        popup.saveCloudBanner = BannerButton(popup.noticeGrid, "saveCloudBanner", "Button_Blue", null);
        popup.saveCloudLbel = popup.saveCloudBanner.Node.Find("Caption")?.GetComponent<UiLabel>();
        popup.saveCloudBanner.OnClick.Add(popup.ShowSaveCloud);

        popup.growthReward = Component_Vitr_GrowthReward.Build(pages, PageW, PageH);
        foreach (var (type, build) in WelfarePages.Builders)
        {
            var page = build(pages);
            page.Node.SetActive(false);
            popup.featurePages[type] = page;
        }
        popup.growthReward.Node.SetActive(false);
    }

    private static Component_Vitr_DrawnObjectIcon RewardIcon(SceneNode banner, Vector3 at, int depth)
    {
        var n = new SceneNode("NextDayReward" + depth, banner) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = 90; host.Height = 90; host.Depth = depth;
        return n.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }

    private static UiButton BannerButton(SceneNode parent, string name, string sprite, string? term)
    {
        var banner = D.Button(parent, name, sprite, Vector3.Zero, PageW - 120, 110, out var caption);
        caption.FontSize = 38;
        banner.Node.GetComponent<UiSprite>()!.Depth = 4;
        caption.Depth = 5;
        if (term is not null) Localization_TextObjectToggler.Attach(caption, term);
        banner.Node.SetActive(false);
        return banner;
    }
}

/// <summary>A tab of the welfare hub with its pip.</summary>
public sealed class Component_WelFlakeTabButton : Component
{
    public ActivityType activityType;
    public SceneNode? greenPip;
    public UiLabel? greenPipLabel;
    public UiSprite? Back;

    public void SetSelected(bool on) { if (Back is not null) Back.SpriteName = on ? "Button_Orange" : "Button_Blue"; }

    /// <summary>The tab's pip: today's sign-in, today's calendar day, the growth fund's claimable count, the seven-day tasks' milestones.</summary>
    public void GetGreenPip(ActivityType type)
    {
        if (greenPip is null || greenPipLabel is null) return;
        switch (type)
        {
            case ActivityType.NextDay: greenPip.SetActive(Component_Vitr_NextDayLogin.CanClaimNextDayLoginReward); greenPipLabel.Text = "!"; break;
            case ActivityType.SevenDay: greenPip.SetActive(SevenDaySignInView.CanClaimToday); greenPipLabel.Text = "!"; break;
            case ActivityType.MonthDay: greenPip.SetActive(MonthDaySignInView.TodayLoginWithoutClaimed && SevenDaySignInView.IsClaimedAllReward); greenPipLabel.Text = "!"; break;
            case ActivityType.GrowReward:
                int n = Component_Vitr_GrowthReward.ReceiveCount;
                greenPip.SetActive(n > 0);
                greenPipLabel.Text = n.ToString(CultureInfo.InvariantCulture);
                break;
            case ActivityType.SevenDayTask: greenPip.SetActive(SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip); break;
            default: greenPip.SetActive(false); break;
        }
    }

    internal static Component_WelFlakeTabButton Build(SceneNode parent, Component_WelFareRoom hub, ActivityType type, string term)
    {
        var button = D.Button(parent, "Tab_" + type, "Button_Blue", Vector3.Zero, 300, Component_WelFareRoom.TabH, out var caption);
        caption.FontSize = 34;
        Localization_TextObjectToggler.Attach(caption, term);
        var tab = button.Node.AddComponent<Component_WelFlakeTabButton>();
        tab.activityType = type;
        tab.Back = button.Node.GetComponent<UiSprite>();
        button.OnClick.Add(() =>
        {
            AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);
            hub.isExternalJump = false;
            hub.OnTabClicked(type);
        });
        var pip = D.Sprite(button.Node, "Button_Red", new Vector3(130, 44, 0), 54, 54, SpriteType.Sliced, 7);
        pip.Node.Name = "greenPip";
        tab.greenPip = pip.Node;
        tab.greenPipLabel = D.Label(pip.Node, "Label", 30, Color.White, Vector3.Zero, 50, 50);
        tab.greenPipLabel.Depth = 8;
        pip.Node.SetActive(false);
        return tab;
    }
}
