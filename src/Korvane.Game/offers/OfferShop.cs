using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The offer shop's definition.</summary>
public sealed class ModalCRMShopDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_CRMShop";
    public readonly bool isFromShop;

    public ModalCRMShopDefinition(bool isFromShop) : base(Template)
    {
        OfferScreens.RegisterTemplates();
        this.isFromShop = isFromShop;
    }
}

/// <summary>
/// The offer shop: every timed offer as a card, its name, badge, price and count-down on the front and its items on
/// the back. A tap on a card opens the offer's popup (which brings the shop back when it closes); the card's button
/// buys it. The shop closes when fewer than two timed offers are left.
/// </summary>
public sealed class OfferShop : Popup
{
    public SceneNode? itemGrid, filpButton, skipButton;
    public readonly List<OfferShopCard> menuItems = new();
    public bool isFront = true;
    private bool listening;
    /// <summary>Cards still growing in; the flip-all runs once the last has appeared.</summary>
    private int appearing;

    /// <summary>The cards' growing in: the first after 0.1 s, each next 0.1 s later, 0.8 s each.</summary>
    public const float AppearFirstDelay = 0.1f, AppearStep = 0.1f, AppearSeconds = 0.8f;
    public const string AppearTweenId = "DynamicPackage_AppearOneByOne";

    /// <summary>The row's x for a number of cards, or null when the shop should close (one card or none).</summary>
    public static float? RowX(int cards) => cards switch { >= 4 => 0, 3 => 80, 2 => 461, _ => null };

    /// <summary>
    /// Flip-all: when all cards show one side every card turns, and the next flip-all turns the fronts; when the
    /// sides are mixed, the side <paramref name="isFront"/> names is turned and the choice flips. Returns which cards turn.
    /// </summary>
    public static bool[] FlipAll(IReadOnlyList<bool> fronts, ref bool isFront)
    {
        int front = 0;
        foreach (bool f in fronts) if (f) front++;
        var turn = new bool[fronts.Count];
        if (front == 0 || front == fronts.Count)
        {
            for (int i = 0; i < turn.Length; i++) turn[i] = true;
            isFront = front == 0;
            return turn;
        }
        for (int i = 0; i < turn.Length; i++) turn[i] = fronts[i] == isFront;
        isFront = !isFront;
        return turn;
    }

    /// <summary>The share of the offer's whole run that is left.</summary>
    public static float Fill(double remaining, DateTime start, DateTime now)
    {
        double whole = (long)(now.AddSeconds(remaining) - DateTime.UnixEpoch).TotalSeconds - (long)(start - DateTime.UnixEpoch).TotalSeconds;
        return whole <= 0 ? 0 : (float)Math.Clamp(remaining / whole, 0, 1);
    }

    public static void Show() => PopupManager.Instance?.ShowPopup(new ModalCRMShopDefinition(false), PopupAdditionMode.STACK);

    /// <summary>Brings the shop back after an offer popup it opened; tests replace it.</summary>
    public static Action ReopenShop = static () => Show();

    public override void Init(PopupDefinition definition)
    {
        DestroyAllMenuItems();
        AudioManager.Play(SoundClipId.SFX_OpenSpecialMenu);
        definition.OnCloseOrCancel += OnClosed;
        base.Init(definition);
        AddAllMenuItems();
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[CRMUI] Init shop popup with {0}", menuItems.Count));
        Listen(true);
        OnSetGridState();
    }

    private void AddAllMenuItems()
    {
        if (itemGrid is null) return;
        Tweens.Kill(AppearTweenId);
        foreach (var offer in OfferBuying.TimedOffers())
        {
            var card = OfferShopCard.Make(itemGrid, offer, this);
            menuItems.Add(card);
        }
        // The cards grow in one after another; once the last is up they all turn to their back, where the items
        // are. Until then the flip-all waits and the skip finishes the show at once.
        appearing = menuItems.Count;
        filpButton?.SetActive(appearing == 0);
        skipButton?.SetActive(appearing > 0);
        for (int i = 0; i < menuItems.Count; i++) menuItems[i].Appear(AppearFirstDelay + AppearStep * i, OnCardAppeared);
    }

    private void OnCardAppeared()
    {
        if (appearing <= 0) return;
        if (--appearing > 0) return;
        filpButton?.SetActive(true);
        skipButton?.SetActive(false);
        FlipAllCards();
    }

    /// <summary>The skip: every card stands at once on the side it shows, and the flip-all is there.</summary>
    public void SkipZoomAnimation()
    {
        bool wasAppearing = appearing > 0;
        appearing = 0;
        Tweens.Kill(AppearTweenId);
        foreach (var card in menuItems) card.StandStill();
        filpButton?.SetActive(true);
        skipButton?.SetActive(false);
        // The cards that had not appeared yet still owe their first turn to the back.
        if (wasAppearing) FlipAllCards(animated: false);
    }

    /// <summary>Places the row by the number of timed offers; one or none closes the shop.</summary>
    public void OnSetGridState()
    {
        for (int i = 0; i < menuItems.Count; i++) menuItems[i].Node.LocalPosition = new Vector3(i * OfferShopCard.Step, 0, 0);
        if (RowX(OfferBuying.TimedOffers().Count) is not { } x) { if (IsVisible) HideAsClosed(); return; }
        // The row is centred in the window; the placement's rule above only decides when the shop closes.
        _ = x;
        if (itemGrid is not null) itemGrid.LocalPosition = new Vector3(-(menuItems.Count - 1) * OfferShopCard.Step / 2f, itemGrid.LocalPosition.Y, 0);
    }

    public void OnClickReturn() => FlipAllCards();

    private void FlipAllCards(bool animated = true)
    {
        var fronts = new bool[menuItems.Count];
        for (int i = 0; i < fronts.Length; i++) fronts[i] = menuItems[i].IsFront;
        var turn = FlipAll(fronts, ref isFront);
        for (int i = 0; i < turn.Length; i++)
            if (!turn[i]) continue;
            else if (animated) menuItems[i].OnClickDetailTipsButton();
            else menuItems[i].Turn(!menuItems[i].IsFront, animated: false);
    }

    public void HideMenuViaCloseButton() => HideAsClosed();

    public void HideMenuForOffer() => HideAsClosed();

    private void OnClosed()
    {
        EngineLog.Info("[CRMUI] Closing shop popup");
        VxAnalyticsHelper.SendUIEvent("CRMShopPopup", "Close");
        DestroyAllMenuItems();
        Listen(false);
    }

    private void DestroyAllMenuItems()
    {
        for (int i = menuItems.Count - 1; i >= 0; i--) if (!menuItems[i].IsDestroyed) SceneNode.DestroyImmediate(menuItems[i].Node);
        menuItems.Clear();
    }

    internal void RemoveCard(OfferShopCard card)
    {
        menuItems.Remove(card);
        if (!card.IsDestroyed) SceneNode.DestroyImmediate(card.Node);
        OnSetGridState();
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on) EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnCRMOfferEnded);
        else EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnCRMOfferEnded);
    }

    public void OnCRMOfferEnded(string type, Dictionary<string, object?>? payload)
    {
        string id = payload?.GetValueOrDefault("offer_id") as string ?? "";
        for (int i = menuItems.Count - 1; i >= 0; i--)
            if (menuItems[i].m_offer?.Id == id) { SceneNode.DestroyImmediate(menuItems[i].Node); menuItems.RemoveAt(i); }
        OnSetGridState();
    }

    protected override void OnDestroy() => Listen(false);

    internal static void Build(NodeBuilder b)
    {
        var popup = D.Root<OfferShop>(b);
        const int W = 2300, H = 1250;
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/CRM_Offer_Shop_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.HideMenuViaCloseButton);
        popup.itemGrid = new SceneNode("ItemGrid", window) { LocalPosition = new Vector3(-820, 20, 0) };
        var flip = D.Button(window, "FlipButton", "Button_Blue", new Vector3(0, -H / 2f + 100, 0), 420, 120, out var flipText);
        Localization_TextObjectToggler.Attach(flipText, "Script/CRM_Offer_FlipAll");
        flip.OnClick.Add(popup.OnClickReturn);
        popup.filpButton = flip.Node;
        var skip = D.Button(window, "SkipButton", "Button_Orange", new Vector3(0, -H / 2f + 100, 0), 420, 120, out var skipText);
        Localization_TextObjectToggler.Attach(skipText, "Script/CRM_Offer_SkipAnimation");
        skip.OnClick.Add(popup.SkipZoomAnimation);
        popup.skipButton = skip.Node;
        skip.Node.SetActive(false);
    }
}

/// <summary>One flip card of the offer shop.</summary>
public sealed class OfferShopCard : Component
{
    public const int W = 500, H = 820;
    public const float Step = 545;
    public KZCRMOffer? m_offer;
    public bool isExpired, IsFront = true;
    public SceneNode? front, detailPanel;
    public UiLabel? m_remainingTime;
    public UiProgressBar? remainingTimeFillBar;
    private OfferShop? shop;

    public static Func<DateTime> UtcNow = static () => Clock.UtcNow.UtcDateTime;

    internal static OfferShopCard Make(SceneNode parent, KZCRMOffer offer, OfferShop shop)
    {
        EngineLog.Info("[CRMUI] Set Info on Offer Item " + offer.Id + " - " + offer.BundleId);
        var node = new SceneNode("CRMShop_Menu_Item", parent);
        var card = node.AddComponent<OfferShopCard>();
        card.m_offer = offer;
        card.shop = shop;
        D.Sprite(node, "Panel_Blue", Vector3.Zero, W, H, SpriteType.Sliced, 2).Node.Name = "Frame";
        // The tap on the card itself opens the offer's popup.
        node.AddComponent<UiCollider>();
        var area = node.AddComponent<UiWidget>();
        area.Width = W; area.Height = H; area.Depth = 2;
        node.AddComponent<UiButton>().OnClick.Add(card.Event_Pressed);
        var name = D.Label(node, "ProductName", 38, D.Ink, new Vector3(0, H / 2f - 60, 0), W - 40, 60);
        name.Text = offer.GetLocalizedName();
        var f = card.front = new SceneNode("Front", node);
        if (OfferPricing.ValuePercent(offer.Savings) is not null)
        {
            var badge = D.Sprite(f, "Button_Red", new Vector3(0, H / 2f - 150, 0), 220, 80, SpriteType.Sliced, 4);
            var t = D.Label(badge.Node, "Discount", 32, Color.White, new Vector3(0, 3, 0), 200, 60);
            t.Depth = 5; t.Text = OfferPricing.BadgeText(offer.Savings);
        }
        var icon = D.Sprite(f, OfferImage(offer), new Vector3(0, 40, 0), 220, 220, SpriteType.Simple, 3);
        icon.Node.Name = "Icon";
        string? original = offer.IsGemPurchase
            ? OfferPricing.UndiscountedGems(offer.Price, offer.Savings)?.ToString(CultureInfo.InvariantCulture)
            : OfferPricing.UndiscountedMoney(OfferPricing.ValueText(offer), offer.Savings);
        if (original is not null)
        {
            var o = D.Label(f, "OriginalPrice", 32, new Color(0.55f, 0.2f, 0.2f), new Vector3(0, -140, 0), 300, 44);
            o.Text = original;
        }
        card.m_remainingTime = D.Label(node, "RemainingTime", 32, D.Ink, new Vector3(0, -H / 2f + 200, 0), W - 60, 44);
        var barNode = new SceneNode("RemainingTimeFillBar", node) { LocalPosition = new Vector3(0, -H / 2f + 160, 0) };
        var back = D.Sprite(barNode, "Bar_Frame", Vector3.Zero, W - 100, 26, SpriteType.Sliced, 3);
        var fill = D.Sprite(barNode, "Bar_Fill", Vector3.Zero, W - 100, 26, SpriteType.Sliced, 4);
        card.remainingTimeFillBar = barNode.AddComponent<UiProgressBar>();
        card.remainingTimeFillBar.Background = back; card.remainingTimeFillBar.Foreground = fill;
        var d = card.detailPanel = new SceneNode("DetailPanel", node) { LocalPosition = new Vector3(0, 60, 0) };
        card.OnSetDetailInfo(offer);
        d.SetActive(false);
        var buy = D.Button(node, offer.IsGemPurchase ? "GemPurchaseButton" : "DollarPurchaseButton", "Button_Green", new Vector3(0, -H / 2f + 80, 0), W - 120, 100, out var price);
        price.Text = OfferPricing.CostText(offer);
        buy.OnClick.Add(card.OnClickBuyButton);
        var tips = D.Button(node, "TipsButton", "Button_Orange", new Vector3(W / 2f - 60, H / 2f - 150, 0), 80, 80, out var tipsText);
        tipsText.Text = "?";
        tips.OnClick.Add(card.OnClickDetailTipsButton);
        card.UpdateRemainingTimeBar(offer.RemainingTime);
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_UPDATE, card.OnUpdate);
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, card.OnExpire);
        return card;
    }

    /// <summary>The front's picture: a premium-land bundle's land, an offer of gems only the gems, else the offer's.</summary>
    public const string landOfferImage = "Ground_Meadow_1", gemOfferImage = "Icon_Gem", genericOfferImage = "Icon_Offer";

    public static string OfferImage(KZCRMOffer offer) =>
        CRMPremiumLandOffers.IsPremiumLand(offer.BundleId) ? landOfferImage
        : offer.OfferedItems.TrueForAll(static i => i.Type == OfferItemType.GEM) ? gemOfferImage
        : genericOfferImage;

    /// <summary>The back: the offered items, one line each in order, with their amounts.</summary>
    public void OnSetDetailInfo(KZCRMOffer offer)
    {
        if (detailPanel is null) return;
        for (int i = detailPanel.ChildCount - 1; i >= 0; i--) SceneNode.DestroyImmediate(detailPanel.GetChild(i));
        var items = D.Label(detailPanel, "Items", 30, D.Ink, Vector3.Zero, W - 60, 420);
        items.Text = Component_Vitr_CRMOfferMenu_ScrollItem.ItemsText(offer);
    }

    public void UpdateRemainingTimeBar(double seconds)
    {
        if (m_offer is null || m_offer.IsOneTime) return;
        if (m_remainingTime is not null) m_remainingTime.Text = OfferPricing.TimerText(seconds);
        if (remainingTimeFillBar is not null) remainingTimeFillBar.Value = OfferShop.Fill(seconds, m_offer.StartDate, UtcNow());
    }

    /// <summary>The card turns over (to its back) or back (to its front).</summary>
    public void OnClickDetailTipsButton()
    {
        if (IsFront) FlipOver(); else FlipBack();
    }

    /// <summary>To the back: the card turns edge-on in 0.3 s, shows its items, and turns flat again in 0.2 s.</summary>
    public void FlipOver() => Turn(false, true);

    /// <summary>To the front: edge-on in 0.3 s, the front again, flat in 0.3 s.</summary>
    public void FlipBack() => Turn(true, true);

    /// <summary>
    /// Turns the card to a side. Seen straight on, a card turning about its upright axis narrows to its edge and
    /// widens again: its width follows the turn, and the side changes while it stands edge-on.
    /// </summary>
    public void Turn(bool toFront, bool animated)
    {
        IsFront = toFront;
        if (!animated || IsDestroyed)
        {
            ShowSide();
            return;
        }
        Tweens.KillAll(Node, filter: static t => t.Id is not string id || id != OfferShop.AppearTweenId);
        float back = toFront ? 0.3f : 0.2f;
        Tweens.ScaleTo(Node, new Vector3(0, Node.LocalScale.Y, 1), 0.3f).SetEase(Ease.InSine).SetUnscaled().OnComplete(() =>
        {
            if (IsDestroyed) return;
            ShowSide();
            Tweens.ScaleTo(Node, new Vector3(1, Node.LocalScale.Y, 1), back).SetEase(Ease.OutSine).SetUnscaled();
        });
    }

    private void ShowSide()
    {
        front?.SetActive(IsFront);
        detailPanel?.SetActive(!IsFront);
    }

    /// <summary>Grows in from a dot after <paramref name="delay"/> seconds, overshooting a little; then tells the shop.</summary>
    public void Appear(float delay, Action appeared)
    {
        detailPanel?.SetActive(false);
        Node.LocalScale = new Vector3(0.01f, 0.01f, 1);
        Tweens.ScaleTo(Node, Vector3.One, OfferShop.AppearSeconds).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled().SetId(OfferShop.AppearTweenId)
            .OnComplete(() =>
            {
                if (IsDestroyed) return;
                Node.LocalScale = Vector3.One;
                appeared();
            });
    }

    /// <summary>Stops every turn and growth: the card stands full size on the side it shows.</summary>
    public void StandStill()
    {
        if (IsDestroyed) return;
        Tweens.KillAll(Node);
        IsFront = !(detailPanel?.ActiveSelf ?? false);
        ShowSide();
        Node.LocalScale = Vector3.One;
    }

    public void Event_Pressed()
    {
        if (isExpired || m_offer is not { } offer) return;
        var service = OfferBuying.Service;
        if (service is not null && service.IsActiveOffer(offer) && service.GetPendingPurchaseOffer()?.Id != offer.Id)
        {
            VxAnalyticsHelper.SendCRMOfferEvent("item_click", offer, null);
            shop?.HideMenuForOffer();
            PopupManager.Instance?.ShowPopup(new ModalCRMOfferBundleDefinition(offer, false, true), PopupAdditionMode.STACK);
            return;
        }
        EngineLog.Info("[CRMUI] Clicked on non existing offer " + offer.Id);
    }

    public void OnClickBuyButton()
    {
        if (m_offer is not { } offer) return;
        if (!(OfferBuying.Service?.IsActiveOffer(offer) ?? false)) { shop?.HideMenuForOffer(); return; }
        switch (OfferBuying.Buy(offer, Node))
        {
            case OfferBuyOutcome.Granted:
                m_offer = null;
                shop?.RemoveCard(this);
                break;
            case OfferBuyOutcome.StoreStarted:
                m_offer = null;
                break;
        }
    }

    private void OnUpdate(string type, Dictionary<string, object?>? payload)
    {
        if (m_offer is null || payload?.GetValueOrDefault("offer_id") as string != m_offer.Id) return;
        if (payload.GetValueOrDefault("timer") is double t) UpdateRemainingTimeBar(t);
    }

    private void OnExpire(string type, Dictionary<string, object?>? payload)
    {
        if (m_offer is null || payload?.GetValueOrDefault("offer_id") as string != m_offer.Id) return;
        if (m_remainingTime is not null) m_remainingTime.Text = "Expired";
        isExpired = true;
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
        EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnExpire);
    }
}
