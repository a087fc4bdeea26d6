/*
 * Puts one cell on a premium menu tab for each offer that isn't one-time, and sells that offer for
 * gems or money. Register hands Build to the menu; Build creates a node per offer, has Make create
 * the widgets, then SetInfoOffer fill them and subscribe to the service's events. From then on the
 * cell is driven by update events, expiry events and clicks on the buy button. Expiry and a
 * completed purchase both end in OnRefreshOffer, which runs the callback Build set to hide the
 * node. OnDestroy ends the event subscriptions.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The premium menu's cell of one timed offer on its weekly-gift-bag tab: name, items, value badge, count-down and
/// the gem buy button. It follows the offer's update and expiry events while it shows.
/// </summary>
public sealed class Component_Vitr_CRMOfferMenu_ScrollItem : Component
{
    private const int W = PremiumMenuCells.CellWidth, H = PremiumMenuCells.CellHeight;

    public UiLabel? m_CRMOfferDiscountValue, m_CRMOfferTime, m_CRMOfferGemValue, m_productName, m_items;
    public UiButton? m_CRMOfferGemValueButton;
    public KZCRMOffer? m_offer;
    public bool isExpired;
    public Action<KZCRMOffer>? Hidle_CallBack;

    public KZCRMOffer? M_Offer => m_offer;

    /// <summary>
    /// Looked up on each use, and null unless the registered service is this concrete class, so
    /// callers must handle its absence.
    /// </summary>
    private static CRMOfferManagementService? Service => ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>() as CRMOfferManagementService;

    /// <summary>The offers the tab shows: the shown timed offers.</summary>
    public static List<KZCRMOffer> TimedOffers()
    {
        // A fresh list on each call; without a service it stays empty, which also makes the
        // condition passed by Register false.
        var list = new List<KZCRMOffer>();
        if (Service is { } s) foreach (var o in s.GetOffers()) if (!o.IsOneTime) list.Add(o);
        return list;
    }

    /// <summary>Registers the cells on the premium menu's weekly-gift-bag tab, one per shown timed offer.</summary>
    public static void Register() =>
        PremiumMenuCells.Register(PremiumTab.WeekBag, 0, static () => TimedOffers().Count > 0, Build, "crm_offers");

    public static void Build(IPremiumCellSink sink)
    {
        foreach (var offer in TimedOffers())
        {
            var node = sink.NewCell("CRMOffer_" + offer.Id);
            var cell = node.AddComponent<Component_Vitr_CRMOfferMenu_ScrollItem>();
            cell.Make(node);
            // Must follow Make: SetInfoOffer skips widgets that are still null, so the reverse
            // order would leave the cell blank without an error.
            cell.SetInfoOffer(offer);
            // Hides the node rather than destroying it. Each pass of the loop captures its own
            // node, so a cell hides only itself.
            cell.Hidle_CallBack = _ => node.SetActive(false);
            if (cell.m_CRMOfferGemValueButton is { } b) sink.Menu.AddBuyButton(b);
        }
    }

    private void Make(SceneNode node)
    {
        DialogTemplates.Sprite(node, "Panel", Vector3.Zero, W, H, SpriteType.Sliced, 1).Node.Name = "Frame";
        // the name stands left of the value badge, shrinking to fit, so the badge never covers it
        m_productName = DialogTemplates.Label(node, "Name", 34, DialogTemplates.Ink, new Vector3(-70, H / 2f - 40, 0), W - 160, 46);
        m_items = DialogTemplates.Label(node, "Items", 28, DialogTemplates.Ink, new Vector3(0, 30, 0), W - 40, 110);
        m_CRMOfferTime = DialogTemplates.Label(node, "Time", 28, DialogTemplates.Ink, new Vector3(0, -50, 0), W - 40, 40);
        var badge = DialogTemplates.Sprite(node, "Button_Red", new Vector3(W / 2f - 70, H / 2f - 44, 0), 120, 64, SpriteType.Sliced, 4);
        badge.Node.Name = "ValueBadge";
        // The label must stay a child of the badge: SetInfoOffer shows or hides the badge through
        // this label's parent, so under the cell's node it would switch the whole cell.
        m_CRMOfferDiscountValue = DialogTemplates.Label(badge.Node, "Text", 30, Color.White, new Vector3(0, 3, 0), 110, 50);
        m_CRMOfferDiscountValue.Depth = 5;
        m_CRMOfferGemValueButton = DialogTemplates.Button(node, "GemButton", "Button_Green", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var price);
        m_CRMOfferGemValue = price;
        m_CRMOfferGemValueButton.OnClick.Add(OnClickBuyOfferGemButton);
    }

    /// <summary>The value badge's percent: 100 / savings, halves to even; none without real savings.</summary>
    public static int? ValuePercent(float savings) =>
        savings > 0 && float.IsFinite(savings) ? (int)Math.Clamp(Math.Round(100.0 / savings, MidpointRounding.ToEven), 0, 100_000) : null;

    public static string ItemsText(KZCRMOffer offer)
    {
        var sb = new StringBuilder();
        foreach (var item in offer.OfferedItems)
        {
            // The break goes before each item but the first, so the text has no trailing newline;
            // an offer without items gives an empty text.
            if (sb.Length > 0) sb.Append('\n');
            var name = GeneralRewardPopup.DisplayName(item.ItemId);
            sb.Append(name).Append(" x").Append(item.Amount.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Drops fractions of a second and shows negative times as zero. Hours don't roll over into
    /// days: 90061.9 becomes 90061 seconds and reads "25:01:01".
    /// </summary>
    public static string TimerText(double seconds)
    {
        long s = Math.Max(0, (long)seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }

    public void SetInfoOffer(KZCRMOffer offer)
    {
        EngineLog.Info("[CRMUI] Set Info on Offer Item " + offer.Id + " - " + offer.BundleId);
        m_offer = offer;
        // With no time left the label starts blank rather than at "00:00:00"; later update events
        // fill it.
        if (m_CRMOfferTime is not null) m_CRMOfferTime.Text = offer.RemainingTime > 0 ? TimerText(offer.RemainingTime) : "";
        // Savings of 0.25 give 400, shown as "400%"; savings of 0 give null, which hides the
        // badge.
        var percent = ValuePercent(offer.Savings);
        m_CRMOfferDiscountValue?.Node.Parent?.SetActive(percent is not null);
        if (m_CRMOfferDiscountValue is not null && percent is { } v)
            m_CRMOfferDiscountValue.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", v);
        if (m_CRMOfferGemValue is not null) m_CRMOfferGemValue.Text = offer.IsGemPurchase ? OfferPricing.CostText(offer) : MoneyPrice(offer);
        m_CRMOfferGemValueButton?.Node.SetActive(true);
        if (m_productName is not null) m_productName.Text = offer.GetLocalizedName();
        if (m_items is not null) m_items.Text = ItemsText(offer);
        // OnDestroy removes these same two handlers, so a listener added here needs its
        // counterpart there.
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnExpire);
    }

    private void OnUpdate(string type, Dictionary<string, object?>? payload)
    {
        // Events carry the id of the offer they concern, so the cell ignores those of other
        // offers. A null payload or a missing id yields null, which doesn't match either.
        if (m_offer is null || payload?.GetValueOrDefault("offer_id") as string != m_offer.Id || m_offer.IsOneTime) return;
        // Only a boxed double matches; a timer of another numeric type leaves the label as it was.
        if (payload.GetValueOrDefault("timer") is double t && m_CRMOfferTime is not null) m_CRMOfferTime.Text = TimerText(t);
    }

    private void OnExpire(string type, Dictionary<string, object?>? payload)
    {
        if (m_offer is null || payload?.GetValueOrDefault("offer_id") as string != m_offer.Id) return;
        if (m_CRMOfferTime is not null) m_CRMOfferTime.Text = "Expired";
        // Set before OnRefreshOffer so that the callback already sees the cell as expired.
        isExpired = true;
        OnRefreshOffer();
    }

    /// <summary>
    /// A money offer's price: the store's text for it, else its pack's price in the store, else the offer's own
    /// amount in dollars (before the store has answered).
    /// </summary>
    public static string MoneyPrice(KZCRMOffer offer) => OfferPricing.PriceText(offer);

    public void OnClickBuyOfferGemButton()
    {
        // A money offer goes through the store, its pending offer granted once the store answers.
        if (m_offer is { IsGemPurchase: false })
        {
            // OnRefreshOffer is passed along as the callback instead of being called here, because
            // the purchase can finish later. The checks below apply to gem offers only.
            OfferBuying.Buy(m_offer, Node, OnRefreshOffer);
            return;
        }
        // A click on an offer the service no longer reports as active does nothing, without a
        // message.
        if (m_offer is null || Service is not { } service || !service.IsActiveOffer(m_offer)) return;
        if (!Game.CanMakePurchase)
        {
            PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Title"), ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Body"),
                ScriptLocalization.Get("Script/OK"), true, null, false, null, null), PopupAdditionMode.STACK);
            return;
        }
        // Results other than these two leave the cell as it is, so the player can click again.
        switch (service.BuyWithGems(m_offer, Node))
        {
            case OfferPurchaseResult.NotEnoughGems: Currencies.ShowNotEnoughPremiumCurrency(false); break;
            case OfferPurchaseResult.Granted: CRMOfferManager.Instance.CompleteReward(); OnRefreshOffer(); break;
        }
    }

    /// <summary>
    /// Doesn't reload the offer or its labels; it only passes the offer to the callback, and does
    /// nothing while either is unset.
    /// </summary>
    public void OnRefreshOffer()
    {
        if (m_offer is { } offer) Hidle_CallBack?.Invoke(offer);
    }

    protected override void OnDestroy()
    {
        // Without this the dispatcher would keep the destroyed cell referenced and go on calling
        // its handlers.
        EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
        EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnExpire);
    }
}
