using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The promotion days' HUD buttons, badges and popups.</summary>
public static partial class CrazyKapowManager
{
    public const string PopupTemplate = "Modal_CrazyKapow", RebatePopupTemplate = "Modal_DiamondRebate", AutoPopupName = "crazykapow";
    public const string ShopBadgeName = "KapowRebateBadge";

    /// <summary>The HUD buttons of the active kinds, one per kind.</summary>
    public static readonly List<Hud_Button_CrazyKapow> hud_Buttons = new();

    private static UiGrid? Grid => InLevel_UIEventHandler.Current?.uiGrid;

    private static void Relayout(bool on)
    {
        if (Grid is { } g) { g.Enabled = on; if (on) g.Reposition(); }
    }

    private static void RemoveAllButtons()
    {
        for (int i = hud_Buttons.Count - 1; i >= 0; i--)
            if (hud_Buttons[i].IsAlive()) SceneNode.Destroy(hud_Buttons[i].Node);
        hud_Buttons.Clear();
    }

    /// <summary>One button per kind, for the first active day of that kind, in the HUD's button grid.</summary>
    public static void SetCrazyKapowButton()
    {
        if (!HudFeatures.PromotionDays || Grid?.Node is not { } grid) return;
        bool trusted = IsTrusted;
        IsOffLine = !trusted;
        for (int i = 0; i < SaveDatas.Count; i++)
        {
            var item = SaveDatas[i];
            if (!ReferenceEquals(HasNeedKP(item.m_rebateType), item)) continue;
            Relayout(false);
            var button = Hud_Button_CrazyKapow.Create(grid, item);
            button.Node.SetActive(trusted && InHome());
            hud_Buttons.Add(button);
            Relayout(true);
        }
        InLevel_UIEventHandler.Current?.CanShowActiveArrow();
    }

    public static void RemoveKapowButton(SaveData_CrazyKapowItem item)
    {
        Relayout(false);
        for (int i = hud_Buttons.Count - 1; i >= 0; i--)
        {
            if (hud_Buttons[i].ID != item.m_ID) continue;
            if (hud_Buttons[i].IsAlive()) SceneNode.Destroy(hud_Buttons[i].Node);
            hud_Buttons.RemoveAt(i);
        }
        OfflineHideButtons.Remove(item.m_rebateType);
        Relayout(true);
    }

    /// <summary>The buttons and registered badges follow a change of the clock's trust.</summary>
    public static void SetButtonState()
    {
        if (hud_Buttons.Count == 0) return;
        bool offline = !IsTrusted;
        if (offline == IsOffLine) return;
        try
        {
            Relayout(false);
            bool show = !offline && InHome();
            for (int i = 0; i < hud_Buttons.Count; i++)
                if (hud_Buttons[i].IsAlive() && hud_Buttons[i].Node.ActiveSelf != show) hud_Buttons[i].Node.SetActive(show);
            Relayout(true);
            InLevel_UIEventHandler.Current?.CanShowActiveArrow();
            for (int k = 0; k <= (int)RebateType.StoreDiscount; k++)
            {
                if (!OfflineHideButtons.TryGetValue((RebateType)k, out var badges)) continue;
                for (int j = 0; j < badges.Count; j++) if (badges[j].IsAlive()) badges[j].SetActive(!offline);
            }
            SetIconRebate();
            IsOffLine = offline;
            KPStateAction?.Invoke();
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, "SetButtonState Error - e:{0}", e.Message));
        }
    }

    /// <summary>The HUD shop button's rebate badge and the open shop's cell badges.</summary>
    public static void SetIconRebate()
    {
        bool trusted = IsTrusted;
        InLevel_UIEventHandler.Current?.SetRebateLabel(trusted && (InHome() ? SaveDatas.Count > 0 : HasNeedKP(RebateType.DiamondShop) is not null));
        if (InLevel_UIEventHandler.Current?.RavoviduBookIconEntry is { } book) SetBookBadge(book, trusted);
        SetAllDaysButton(trusted && InHome() && SaveDatas.Count > 0);
        RefreshShopAllRebateIcon();
    }

    /// <summary>
    /// The creature book's badge: coins back on an egg-shop day, or the share off when a store-discount day covers
    /// the egg page; none on an untrusted clock.
    /// </summary>
    public static void SetBookBadge(Button_IconEntryContainer book, bool trusted)
    {
        book.RebateIcon ??= Component_RebateIcon.Create(book.Node, new Vector3(-46, 46, 0), 8);
        book.SetRebateTYpe(false);
        if (!trusted) return;
        if (HasNeedKP(RebateType.EggShop) is not null) book.SetRebateTYpe(true);
        if (HasNeedKP(RebateType.StoreDiscount) is { } sd && SatisfyTheCurrentActivePaging(sd, ShopTab.EggShop))
            book.SetStoreDiscountType(true, sd.m_StoreDiscount!.m_Value);
    }

    public const string AllDaysButtonName = "CrazyKapowAllButton";

    /// <summary>The HUD's all-days button: opens the first running day's popup; shown while any day runs on a trusted clock at home.</summary>
    public static SceneNode? CrazyKapowAllButton => InLevel_UIEventHandler.Current?.TopRight?.Find(AllDaysButtonName);

    private static void SetAllDaysButton(bool show)
    {
        if (!HudFeatures.PromotionDays || InLevel_UIEventHandler.Current?.TopRight is not { } corner) return;
        var button = corner.Find(AllDaysButtonName);
        if (button is null)
        {
            if (!show) return;
            button = MakeAllDaysButton(corner);
        }
        if (button.ActiveSelf != show) button.SetActive(show);
    }

    private static SceneNode MakeAllDaysButton(SceneNode corner)
    {
        var n = new SceneNode(AllDaysButtonName, corner) { LocalPosition = AllDaysButtonAt };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Red"; back.Type = SpriteType.Sliced; back.Width = 110; back.Height = 110; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(Hud_Button_CrazyKapow.ShowCrazyKapowAll);
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 8, 0) }.AddComponent<UiSprite>();
        icon.SpriteName = "Icon_Offer"; icon.Type = SpriteType.Simple; icon.Width = 70; icon.Height = 70; icon.Depth = 6;
        var caption = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, -38, 0) }.AddComponent<UiLabel>();
        caption.FontSize = 22; caption.Color = Color.White; caption.Width = 104; caption.Height = 30; caption.Depth = 7;
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.Effect = LabelEffect.Outline; caption.EffectColor = new Color(0, 0, 0, 0.7f); caption.EffectDistance = new Vector2(2, 2);
        Localization_TextObjectToggler.Attach(caption, "Script/Kapow_AllDays");
        return n;
    }

    /// <summary>Where the all-days button sits in the HUD's top right corner: left of the activity column's top.</summary>
    public static readonly Vector3 AllDaysButtonAt = new(-250, -380, 0);

    internal static SceneNode MakeShopBadge(SceneNode shop)
    {
        var n = new SceneNode(ShopBadgeName, shop) { LocalPosition = new Vector3(-44, 44, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Icon_Coin"; s.Type = SpriteType.Simple; s.Width = 52; s.Height = 52; s.Depth = 9;
        n.SetActive(false);
        return n;
    }

    /// <summary>The shown shop's cards draw their badges again.</summary>
    public static void RefreshShopAllRebateIcon() => Component_Vitr_UberShop.Current?.RefreshReBate();

    /// <summary>
    /// A shop card's badge: coins back on the egg page during an egg-shop day and on the build page during a
    /// build-menu day, the share off where a store-discount day covers the page and the price's currency; none
    /// while the clock is untrusted or away from home.
    /// </summary>
    public static void ApplyShopBadge(Component_RebateIcon? badge, ShopTab page, CurrencyID currency)
    {
        if (badge is null) return;
        if (!IsKPOnlineAndHome()) { badge.SetCoin(false); return; }
        if (page == ShopTab.EggShop && HasNeedKP(RebateType.EggShop) is not null || page == ShopTab.BuildShop && HasNeedKP(RebateType.BuildShop) is not null)
        {
            badge.SetCoin(true);
            return;
        }
        if (HasNeedKP(RebateType.StoreDiscount) is { } sd && IsSatisfyStoreDiscount(sd, page, currency))
        {
            badge.SetStoreDiscount(true, sd.m_StoreDiscount!.m_Value);
            return;
        }
        badge.SetCoin(false);
    }

    /// <summary>
    /// A badge of the gem menu: shown for a gem-page day (or a monthly-card day on the daily pass cell), registered
    /// so that it hides while the clock is untrusted.
    /// </summary>
    public static void SetRebate(SceneNode? badge, bool isDiamondShopPage, bool isMonthlyCardPage)
    {
        if (badge is null) return;
        var kind = isMonthlyCardPage ? RebateType.MonthlyCard : isDiamondShopPage ? RebateType.DiamondShopPage : RebateType.DiamondShop;
        bool show = IsTrusted && HasNeedKP(kind) is not null;
        badge.SetActive(show);
        if (!OfflineHideButtons.TryGetValue(kind, out var list)) OfflineHideButtons[kind] = list = new List<SceneNode>();
        if (!list.Contains(badge)) list.Add(badge);
    }

    // ------------------------------------------------------------------ popups

    /// <summary>Stacks the day's popup.</summary>
    public static void ShowRebatePopup(SaveData_CrazyKapowItem item) =>
        PopupManager.Instance?.ShowPopup(new CrazyKapowDefinition(item), PopupAdditionMode.STACK);

    /// <summary>The rebate popup of a store purchase's money rebate, then the follow-up; without a rebate day just the follow-up.</summary>
    public static void ShowDiamondRebatePopup(SaveData_CrazyKapowItem? item, int gems, Action? followUp)
    {
        if (item is null || gems <= 0 || PopupManager.Instance is not { } popups) { followUp?.Invoke(); return; }
        popups.ShowPopup(new DiamondRebateDefinition(item, gems, followUp), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Queues the days' popups as one day-login entry: while the clock is trusted, each active day whose popup has
    /// not come up by itself yet shows once. A configuration that arrives after this run's day-login popups ran
    /// starts the entry on its own.
    /// </summary>
    public static void ShowCrazyKapowPopup()
    {
        if (!IsTrusted || !AnyPopupDue()) return;
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, new AutoPopupEntry(AutoPopupName, AnyPopupDue, ShowDuePopups) { Kind = AutoPopupKind.Sale });
        OperationalActivityPopupManager.RunLateDayLoginEntry(AutoPopupName);
    }

    private static bool AnyPopupDue()
    {
        if (!IsTrusted) return false;
        foreach (var item in SaveDatas) if (!item.m_isStrongBullet) return true;
        return false;
    }

    /// <summary>
    /// The first day not yet shown comes up (one popup for the turn: stacked together they would hide each other); the
    /// others keep their turn for a later day login, and their buttons show them meanwhile.
    /// </summary>
    private static void ShowDuePopups()
    {
        foreach (var item in SaveDatas)
        {
            if (item.m_isStrongBullet) continue;
            item.m_isStrongBullet = true;
            SavePlayerData();
            ShowRebatePopup(item);
            return;
        }
    }

    /// <summary>What a day gives, as its button and popup show it ("5%", "-60%", "+3").</summary>
    public static string ValueText(SaveData_CrazyKapowItem item) => item.m_rebateType switch
    {
        RebateType.EggShop or RebateType.BuildShop => (RebateRatio * 100).ToString("0", CultureInfo.InvariantCulture) + "%",
        RebateType.DiamondShop => "+" + item.m_MoneyRebate.ToString(CultureInfo.InvariantCulture),
        RebateType.DiamondShopPage => item.m_diamondShopPageType == DiamondShopPageType.Rebate
            ? "+" + (item.m_rebatePercentage * 100).ToString("0", CultureInfo.InvariantCulture) + "%"
            : "-" + ((1 - item.m_rebatePercentage) * 100).ToString("0", CultureInfo.InvariantCulture) + "%",
        RebateType.StoreDiscount => item.m_StoreDiscount is { } d ? "-" + (d.m_Value * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "",
        _ => "",
    };

    /// <summary>"2d 03:04:05" (days only when there are some).</summary>
    public static string LeftText(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        string clock = span.Hours.ToString("D2", CultureInfo.InvariantCulture) + ":" + span.Minutes.ToString("D2", CultureInfo.InvariantCulture) + ":"
                       + span.Seconds.ToString("D2", CultureInfo.InvariantCulture);
        return span.Days > 0 ? span.Days.ToString(CultureInfo.InvariantCulture) + TimeUnits.Day + " " + clock : clock;
    }

    public static string IconOf(RebateType kind) => kind switch
    {
        RebateType.EggShop => "Icon_Coin",
        RebateType.BuildShop => "Icon_Stone",
        RebateType.DiamondShop or RebateType.DiamondShopPage => "Icon_Gem",
        RebateType.VIPIsLand => "Icon_Star",
        RebateType.MonthlyCard => "Icon_Check",
        _ => "Icon_Offer",
    };

    /// <summary>The day's own title in the player's language, or the kind's name.</summary>
    public static string TitleOf(SaveData_CrazyKapowItem item) =>
        item.GetLocalizedName() is { Length: > 0 } t ? t : ScriptLocalization.GetOrTerm("Script/Kapow_Kind_" + item.m_rebateType);

    /// <summary>Registers the promotion days' and the daily pass's screens and the daily pass's gem menu cell.</summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(PopupTemplate)) Templates.Register(PopupTemplate, Modal_CrazyKapow.Build);
        if (!Templates.Exists(RebatePopupTemplate)) Templates.Register(RebatePopupTemplate, Modal_DiamondRebate.Build);
        DailyPassScreens.RegisterAll();
    }

    private static void ResetScreensForTests()
    {
        hud_Buttons.Clear();
        MoveObjItems.Clear();
        TicketBarShown = null;
    }
}

/// <summary>The promotion day's popup, carrying its day.</summary>
public sealed class CrazyKapowDefinition(SaveData_CrazyKapowItem item) : PopupDefinition(CrazyKapowManager.PopupTemplate)
{
    public readonly SaveData_CrazyKapowItem Item = item;
}

/// <summary>The money rebate's popup: the gems paid back on a store purchase.</summary>
public sealed class DiamondRebateDefinition(SaveData_CrazyKapowItem item, int gems, Action? followUp) : PopupDefinition(CrazyKapowManager.RebatePopupTemplate)
{
    public readonly SaveData_CrazyKapowItem Item = item;
    public readonly int Gems = gems;
    public readonly Action? FollowUp = followUp;
}

/// <summary>A promotion day's HUD button: its kind's icon, its title and what it gives; a tap opens its popup.</summary>
public sealed class Hud_Button_CrazyKapow : Component
{
    public const int Size = ActivityColumn.ButtonSize;

    public SaveData_CrazyKapowItem? Item;
    public UiLabel? TitleLabel, ValueLabel;
    public UiSprite? KindIcon;

    public string? ID => Item?.m_ID;

    public void SetUp(SaveData_CrazyKapowItem item, Action click)
    {
        Item = item;
        if (KindIcon is not null) KindIcon.SpriteName = CrazyKapowManager.IconOf(item.m_rebateType);
        if (TitleLabel is not null) TitleLabel.Text = CrazyKapowManager.TitleOf(item);
        if (ValueLabel is not null)
        {
            string value = CrazyKapowManager.ValueText(item);
            ValueLabel.Text = value;
            ValueLabel.Node.Parent?.SetActive(value.Length > 0);
        }
        if (Node.GetComponent<UiButton>() is { } b) { b.OnClick.Clear(); b.OnClick.Add(click); }
    }

    /// <summary>The first active day's popup.</summary>
    public static void ShowCrazyKapowAll()
    {
        if (CrazyKapowManager.SaveDatas.Count > 0) CrazyKapowManager.ShowRebatePopup(CrazyKapowManager.SaveDatas[0]);
    }

    public static Hud_Button_CrazyKapow Create(SceneNode grid, SaveData_CrazyKapowItem item)
    {
        var n = new SceneNode("CrazyKapowButton_" + item.m_rebateType, grid);
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Orange"; back.Type = SpriteType.Sliced; back.Width = Size; back.Height = Size; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        var c = n.AddComponent<Hud_Button_CrazyKapow>();
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 12, 0) }.AddComponent<UiSprite>();
        icon.Type = SpriteType.Simple; icon.Width = 84; icon.Height = 84; icon.Depth = 6;
        c.KindIcon = icon;
        var title = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, -48, 0) }.AddComponent<UiLabel>();
        title.FontSize = 24; title.Color = Color.White; title.Width = Size - 8; title.Height = 34; title.Depth = 7;
        title.Overflow = LabelOverflow.ShrinkContent;
        title.Effect = LabelEffect.Outline; title.EffectColor = new Color(0, 0, 0, 0.7f); title.EffectDistance = new Vector2(2, 2);
        c.TitleLabel = title;
        var tag = new SceneNode("Value", n) { LocalPosition = new Vector3(36, 46, 0) };
        var tagBack = tag.AddComponent<UiSprite>();
        tagBack.SpriteName = "Button_Red"; tagBack.Type = SpriteType.Sliced; tagBack.Width = 78; tagBack.Height = 40; tagBack.Depth = 8;
        var value = new SceneNode("Text", tag) { LocalPosition = new Vector3(0, 2, 0) }.AddComponent<UiLabel>();
        value.FontSize = 24; value.Color = Color.White; value.Width = 74; value.Height = 36; value.Depth = 9;
        value.Overflow = LabelOverflow.ShrinkContent;
        c.ValueLabel = value;
        c.SetUp(item, () => CrazyKapowManager.ShowRebatePopup(item));
        return c;
    }
}

/// <summary>
/// The promotion day's popup: its title, opening line and body in the player's language, what it gives, the time
/// left (counting down), and a button to where the day applies.
/// </summary>
public sealed class Modal_CrazyKapow : Popup
{
    public UiLabel? Header, Beginning, Body, ValueLabel, TimeLabel;
    public UiSprite? KindIcon;
    public ControlPopupAnimation? OpenAnimation;
    public SaveData_CrazyKapowItem? Item;
    private float tick;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Item = (definition as CrazyKapowDefinition)?.Item;
        if (Item is { } item)
        {
            if (Header is not null) Header.Text = CrazyKapowManager.TitleOf(item);
            if (Beginning is not null) Beginning.Text = item.GetLocalizedBeginingOfDescription() ?? "";
            if (Body is not null) Body.Text = item.GetLocalizedDescription() is { Length: > 0 } d ? d : ScriptLocalization.GetOrTerm("Script/Kapow_Body_" + item.m_rebateType);
            if (ValueLabel is not null)
            {
                ValueLabel.Text = CrazyKapowManager.ValueText(item);
                ValueLabel.Node.Parent?.SetActive(ValueLabel.Text.Length > 0);
            }
            if (KindIcon is not null) KindIcon.SpriteName = CrazyKapowManager.IconOf(item.m_rebateType);
        }
        ShowShowcase(Item);
        ShowTime();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    protected override void Update()
    {
        tick += Time.UnscaledDeltaTime;
        if (tick < 1f) return;
        tick = 0;
        ShowTime();
    }

    public const int ShowcaseCards = 3;
    public SceneNode? Showcase;
    public readonly SceneNode?[] ShowcaseCardNodes = new SceneNode?[ShowcaseCards];
    public readonly Component_Vitr_DrawnObjectIcon?[] ShowcaseIcons = new Component_Vitr_DrawnObjectIcon?[ShowcaseCards];
    public readonly UiLabel?[] ShowcasePrices = new UiLabel?[ShowcaseCards];
    public readonly UiSprite?[] ShowcaseCurrencies = new UiSprite?[ShowcaseCards];

    /// <summary>How many showcase cards a day shows: the store-discount day's cards that name a known object, at most three.</summary>
    public static int ShowcaseCount(SaveData_CrazyKapowItem? item)
    {
        if (item is not { m_rebateType: RebateType.StoreDiscount, m_StoreDiscount: { } d }) return 0;
        int n = 0;
        for (int i = 0; i < d.m_BannerCardRewardName.Count && n < ShowcaseCards; i++)
            if (MatchObjectDefinition.Definitions.ContainsKey(d.m_BannerCardRewardName[i] ?? "")) n++;
        return n;
    }

    /// <summary>
    /// A store-discount day shows what it puts on sale: each card the object, its price and the price's currency.
    /// A card naming no known object is left out; a card without a price or currency shows none.
    /// </summary>
    private void ShowShowcase(SaveData_CrazyKapowItem? item)
    {
        int count = ShowcaseCount(item);
        Showcase?.SetActive(count > 0);
        if (Body is not null)
        {
            Body.Node.LocalPosition = new Vector3(110, count > 0 ? 60 : 30, 0);
            Body.Height = count > 0 ? 100 : 150;
        }
        if (count == 0) return;
        var d = item!.m_StoreDiscount!;
        int card = 0;
        for (int i = 0; i < d.m_BannerCardRewardName.Count && card < ShowcaseCards; i++)
        {
            string name = d.m_BannerCardRewardName[i] ?? "";
            if (!MatchObjectDefinition.Definitions.ContainsKey(name)) continue;
            ShowcaseCardNodes[card]?.SetActive(true);
            if (ShowcaseIcons[card] is { } icon) DrawnObject.CreateIcon_ForVitr(name, icon, false);
            bool priced = i < d.m_BannerCardRewardCost.Count && d.m_BannerCardRewardCost[i] > 0;
            if (ShowcasePrices[card] is { } price) price.Text = priced ? d.m_BannerCardRewardCost[i].ToString("n0", CultureInfo.InvariantCulture) : "";
            if (ShowcaseCurrencies[card] is { } money)
            {
                bool known = priced && i < d.m_BannerCardResources.Count;
                money.Node.SetActive(known);
                if (known) money.SpriteName = CurrencyIcon(d.m_BannerCardResources[i]);
            }
            card++;
        }
        for (; card < ShowcaseCards; card++) ShowcaseCardNodes[card]?.SetActive(false);
    }

    public static string CurrencyIcon(StoreResourceDiscountType kind) => kind switch
    {
        StoreResourceDiscountType.Stone => "Icon_Stone",
        StoreResourceDiscountType.Gem => "Icon_Gem",
        _ => "Icon_Coin",
    };

    private static void BuildShowcase(Modal_CrazyKapow popup, SceneNode window)
    {
        var row = popup.Showcase = new SceneNode("Showcase", window) { LocalPosition = new Vector3(110, -60, 0) };
        var caption = DialogTemplates.Label(row, "Caption", 28, DialogTemplates.Ink, new Vector3(-330, 0, 0), 150, 90);
        caption.Overflow = LabelOverflow.ShrinkContent;
        Localization_TextObjectToggler.Attach(caption, "Script/Kapow_Showcase");
        for (int i = 0; i < ShowcaseCards; i++)
        {
            var at = new Vector3(-150 + 180 * i, 0, 0);
            var card = popup.ShowcaseCardNodes[i] = new SceneNode("Card" + i, row) { LocalPosition = at };
            DialogTemplates.Sprite(card, "Panel", Vector3.Zero, 160, 150, SpriteType.Sliced, 2).Color = new Color(1f, 0.95f, 0.82f, 1f);
            popup.ShowcaseIcons[i] = ObjectScreenTemplates.Holder(card, new Vector3(0, 16, 0), 100);
            popup.ShowcaseCurrencies[i] = DialogTemplates.Sprite(card, "Icon_Coin", new Vector3(-46, -52, 0), 36, 36, SpriteType.Simple, 5);
            var price = popup.ShowcasePrices[i] = DialogTemplates.Label(card, "Price", 30, DialogTemplates.Ink, new Vector3(16, -52, 0), 100, 40);
            price.Depth = 6;
        }
        row.SetActive(false);
    }

    private void ShowTime()
    {
        if (TimeLabel is null || Item is null) return;
        int left = Math.Max(0, VxDate.GetRemainingSecondsByStamp(Item.m_time));
        TimeLabel.Text = ScriptLocalization.GetOrTerm("Script/Kapow_EndsIn") + " " + CrazyKapowManager.LeftText(left);
    }

    /// <summary>To where the day applies: the shop for shop days, the gem menu for the gem, pass and island days.</summary>
    public void GoPressed()
    {
        var kind = Item?.m_rebateType;
        HideAsAccepted();
        switch (kind)
        {
            case RebateType.EggShop:
                InLevel_UIEventHandler.Current?.JumpToShop((int)ShopTab.EggShop, "");
                break;
            case RebateType.BuildShop:
                InLevel_UIEventHandler.Current?.JumpToShop((int)ShopTab.BuildShop, "");
                break;
            case RebateType.StoreDiscount:
                // The first page the sale covers, in the shop's own order; the shop as it opens when it covers none.
                if (FirstSalePage(Item) is { } page) InLevel_UIEventHandler.Current?.JumpToShop((int)page, "");
                else InLevel_UIEventHandler.Current?.ShowUberShop();
                break;
            case RebateType.MonthlyCard:
                Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.DailyDeal, isDailyPass: true);
                break;
            case not null:
                Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.Diamonds);
                break;
        }
    }

    private static readonly ShopTab[] s_salePages = { ShopTab.TimedShop, ShopTab.EggShop, ShopTab.BuildShop, ShopTab.CurrencyShop, ShopTab.MaterialShop };

    public static ShopTab? FirstSalePage(SaveData_CrazyKapowItem? item)
    {
        for (int i = 0; i < s_salePages.Length; i++)
            if (CrazyKapowManager.SatisfyTheCurrentActivePaging(item, s_salePages[i])) return s_salePages[i];
        return null;
    }

    internal static void Build(NodeBuilder b)
    {
        int w = 1000, h = 760;
        var (popup, window, title, anim) = DialogTemplates.Frame<Modal_CrazyKapow>(b, w, h, static x => x.HideAsClosed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        var rays = DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(-300, 130, 0), 260, 260, SpriteType.Simple, 1);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.7f);
        popup.KindIcon = DialogTemplates.Sprite(window, "Icon_Offer", new Vector3(-300, 130, 0), 170, 170, SpriteType.Simple, 3);
        var tag = DialogTemplates.Sprite(window, "Button_Red", new Vector3(-300, 10, 0), 200, 80, SpriteType.Sliced, 4);
        popup.ValueLabel = DialogTemplates.Label(tag.Node, "Value", 46, Color.White, new Vector3(0, 3, 0), 190, 70);
        popup.ValueLabel.Depth = 5;
        popup.Beginning = DialogTemplates.Label(window, "Beginning", 44, DialogTemplates.Ink, new Vector3(110, 150, 0), 600, 90);
        popup.Beginning.Overflow = LabelOverflow.ShrinkContent;
        popup.Body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(110, 30, 0), 600, 150);
        popup.Body.Overflow = LabelOverflow.ShrinkContent;
        BuildShowcase(popup, window);
        popup.TimeLabel = DialogTemplates.Label(window, "Time", 38, Color.FromHex("b5462f"), new Vector3(0, -170, 0), w - 120, 60);
        var go = DialogTemplates.Button(window, "GoButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 420, 130, out var goText);
        Localization_TextObjectToggler.Attach(goText, "Script/Kapow_Go");
        go.OnClick.Add(popup.GoPressed);
    }
}

/// <summary>The money rebate's popup: the gems the purchase paid back, flying to the gem bar when it closes.</summary>
public sealed class Modal_DiamondRebate : Popup
{
    public UiLabel? Header, AmountLabel;
    public SceneNode? GemIcon;
    public ControlPopupAnimation? OpenAnimation;
    private Action? followUp;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        followUp = null;
        if (definition is DiamondRebateDefinition d)
        {
            followUp = d.FollowUp;
            if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/Kapow_Rebate_Title");
            if (AmountLabel is not null) AmountLabel.Text = "+" + d.Gems.ToString("n0", CultureInfo.InvariantCulture);
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void OkPressed()
    {
        if (InLevel_UIEventHandler.Current?.Obj_Bar_Premium?.Node is { } bar && GemIcon is not null)
            CrazyKapowManager.PremiumFly(GemIcon, PopupLayer.Ensure().Root.Node, "Icon_Gem", bar, null, 0, 1.5f);
        HideAsAccepted();
    }

    protected override void OnHidden()
    {
        var run = followUp;
        followUp = null;
        try { run?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "DiamondRebate follow-up"); }
    }

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_DiamondRebate>(b);
        int w = 900, h = 640;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        popup.GemIcon = DialogTemplates.Sprite(window, "Icon_Gem", new Vector3(0, 70, 0), 190, 190, SpriteType.Simple, 3).Node;
        popup.AmountLabel = DialogTemplates.Label(window, "Amount", 72, DialogTemplates.Ink, new Vector3(0, -90, 0), w - 120, 100);
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 400, 130, out var okText);
        Localization_TextObjectToggler.Attach(okText, "Script/Button_Okay");
        ok.OnClick.Add(popup.OkPressed);
    }
}

/// <summary>Runs the promotion days once per frame; it rides on the HUD, which lasts the whole run.</summary>
public sealed class CrazyKapowTicker : Component
{
    private float spotTick;

    protected override void Update()
    {
        CrazyKapowManager.Tick();
        spotTick += Time.UnscaledDeltaTime;
        if (spotTick < 1f) return;
        spotTick = 0;
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
    }
}
