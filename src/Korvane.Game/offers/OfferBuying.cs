using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What a press on an offer's buy button came to.</summary>
public enum OfferBuyOutcome { Ignored, NoPurchaseMode, NotEnoughGems, Granted, StoreStarted, StoreNotReady, PurchasePending }

/// <summary>
/// The buy button of every offer screen (popup, carousel, shop card): one routine, so an offer pays the same
/// wherever it is bought. Gems are charged and granted by the offer service; a money offer becomes the pending
/// offer and goes to the store, and it ends only when the store reports the purchase.
/// </summary>
public static class OfferBuying
{
    /// <summary>Whether the store can sell now; tests replace it.</summary>
    public static Func<bool> StoreReady = static () => Billing.Ready;

    /// <summary>Starts the store purchase of a product; tests replace it.</summary>
    public static Func<string, bool> StartStorePurchase = static id => Billing.TryBuy(id);

    /// <summary>The no-purchase-mode dialog; tests replace it.</summary>
    public static Action ShowNoPurchaseMode = static () => PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
        ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseTitleTerm), ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseBodyTerm),
        ScriptLocalization.Get("Script/OK"), true, null, false, null, null), PopupAdditionMode.STACK);

    /// <summary>The not-enough-gems offer; tests replace it.</summary>
    public static Action ShowNotEnoughGems = static () => Currencies.ShowNotEnoughPremiumCurrency(false);

    public static Func<bool> CanMakePurchase = static () => Game.CanMakePurchase;

    /// <summary>Whether the store holds an open purchase of a product (being bought, or waiting for its payment); tests replace it.</summary>
    public static Func<string?, bool> StorePurchaseOpen = static id => Billing.PurchaseOpen(id);

    public static CRMOfferManagementService? Service => ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>() as CRMOfferManagementService;

    /// <summary>
    /// A press on an offer's buy button. <paramref name="source"/> is the screen part the bought objects are seen
    /// flying from into the HUD's orb; <paramref name="refresh"/> refreshes the screen once a store purchase is granted.
    /// </summary>
    public static OfferBuyOutcome Buy(KZCRMOffer? offer, SceneNode? source = null, Action? refresh = null)
    {
        if (offer is null || Service is not { } service || !service.IsActiveOffer(offer)) return OfferBuyOutcome.Ignored;
        if (!CanMakePurchase()) { ShowNoPurchaseMode(); return OfferBuyOutcome.NoPurchaseMode; }
        VxAnalyticsHelper.SendCRMOfferEvent("click", offer, null);
        if (offer.IsGemPurchase)
        {
            switch (service.BuyWithGems(offer, source))
            {
                case OfferPurchaseResult.Granted: return OfferBuyOutcome.Granted;
                case OfferPurchaseResult.NotEnoughGems:
                    VxAnalyticsHelper.SendCRMOfferEvent("fail", offer, null);
                    ShowNotEnoughGems();
                    return OfferBuyOutcome.NotEnoughGems;
                default: return OfferBuyOutcome.Ignored;
            }
        }
        if (!StoreReady()) return OfferBuyOutcome.StoreNotReady;
        if (service.GetPendingPurchaseOffer() is { } pending)
        {
            if (StorePurchaseOpen(pending.BundleId))
            {
                EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "There is already pending purchase for offers {0}", pending));
                return OfferBuyOutcome.PurchasePending;
            }
            // Left from a purchase the store never took (the game closed before the payment): it no longer blocks.
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "The pending offer {0} has no purchase open at the store; it is dropped.", pending));
            service.SetPendingPurchaseOffer(null);
        }
        if (!CRMOfferManager.Instance.IsValidOffer(offer)) { service.ExpireOffer(offer.Id); return OfferBuyOutcome.Ignored; }
        service.SetPendingPurchaseOffer(offer);
        // The grant that follows the store's answer gathers the objects in one orb and refreshes this screen.
        CRMOfferManager.Instance.OnSetOfferCashSceneNodeState(true, refresh);
        if (!StartStorePurchase(offer.BundleId))
        {
            // The store did not take the purchase: the offer stays as it was, with nothing pending.
            CRMOfferManager.Instance.OnSetOfferCashSceneNodeState(false, null);
            service.SetPendingPurchaseOffer(null);
            return OfferBuyOutcome.StoreNotReady;
        }
        return OfferBuyOutcome.StoreStarted;
    }

    /// <summary>The timed offers of the service, in its order (the popup gallery hands sample offers).</summary>
    public static Func<List<KZCRMOffer>> TimedOffers = DefaultTimed;

    private static List<KZCRMOffer> DefaultTimed()
    {
        var list = new List<KZCRMOffer>();
        if (Service is { } s) foreach (var o in s.GetOffers()) if (!o.IsOneTime) list.Add(o);
        return list;
    }

    /// <summary>The HUD's chosen timed offers (featured, longest remaining time first), those still active.</summary>
    public static Func<List<KZCRMOffer>> ChosenOffers = DefaultChosen;

    private static List<KZCRMOffer> DefaultChosen()
    {
        var list = new List<KZCRMOffer>();
        if (InLevel_UIEventHandler.Current is not { } hud) return list;
        foreach (var o in hud.crmofferitems) if (Service?.IsActiveOffer(o) ?? false) list.Add(o);
        return list;
    }

    internal static void ResetForTests()
    {
        StoreReady = static () => Billing.Ready;
        StartStorePurchase = static id => Billing.TryBuy(id);
        ShowNoPurchaseMode = static () => PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseTitleTerm), ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseBodyTerm),
            ScriptLocalization.Get("Script/OK"), true, null, false, null, null), PopupAdditionMode.STACK);
        ShowNotEnoughGems = static () => Currencies.ShowNotEnoughPremiumCurrency(false);
        CanMakePurchase = static () => Game.CanMakePurchase;
        StorePurchaseOpen = static id => Billing.PurchaseOpen(id);
        ChosenOffers = DefaultChosen;
        TimedOffers = DefaultTimed;
    }
}

/// <summary>The value badge and the prices before the discount, shared by every offer screen.</summary>
public static class OfferPricing
{
    /// <summary>The badge's percent, or null (badge hidden) without real savings.</summary>
    public static int? ValuePercent(float savings) => Component_Vitr_CRMOfferMenu_ScrollItem.ValuePercent(savings);

    public static string BadgeText(float savings) => ValuePercent(savings) is { } v ? string.Format(CultureInfo.InvariantCulture, "{0}%", v) : "";

    /// <summary>The gem price before the discount, rounded up to the next ten, or null when there is none to show.</summary>
    public static int? UndiscountedGems(float price, float savings)
    {
        if (ValuePercent(savings) is not { } v || v == 100) return null;
        double p = price / (double)savings;
        if (!double.IsFinite(p) || p > int.MaxValue - 10) return null;
        return p % 10 != 0 ? (int)(p / 10) * 10 + 10 : (int)p;
    }

    /// <summary>The money price before the discount ("$" and two decimals), or null when the value is missing or no number.</summary>
    public static string? UndiscountedMoney(string? localizedValue, float savings)
    {
        if (ValuePercent(savings) is null) return null;
        if (!double.TryParse(localizedValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value == 0 || !double.IsFinite(value)) return null;
        return "$" + (value / savings).ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What an offer costs: a gem offer its gems; a money offer the store's text for its pack, else the catalogue's
    /// price of that pack (before the store has answered). The offer's own price is rounded up to whole dollars for
    /// the purchase figures, so it is shown only for a pack that is in neither.
    /// </summary>
    /// <summary>The price as its button shows it: "{0} gems" in the player's language for a gem price, else the money price.</summary>
    public static string CostText(KZCRMOffer offer) =>
        offer.IsGemPurchase ? string.Format(CultureInfo.InvariantCulture, ScriptLocalization.GetOrTerm("Store/Contents_Gems"), PriceText(offer)) : PriceText(offer);

    public static string PriceText(KZCRMOffer offer)
    {
        if (offer.IsGemPurchase) return offer.Price.ToString(CultureInfo.InvariantCulture);
        if (Known(offer.LocalizedPrice)) return offer.LocalizedPrice;
        var store = Billing.LocalizedPrice(offer.BundleId);
        return store.Length > 0 ? store : "$" + offer.Price.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>A money offer's undiscounted value as a number text: the store's, else the catalogue's price of its pack.</summary>
    public static string ValueText(KZCRMOffer offer)
    {
        if (Known(offer.LocalizedValue)) return offer.LocalizedValue;
        return PremiumCurrencyPackDefinition.GetCRMOffer(offer.BundleId) is { } pack ? pack.Cost.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>A store text that is really there (the catalogue marks a price the store has not given yet).</summary>
    public static bool Known(string? text) => !string.IsNullOrEmpty(text) && text != PremiumCurrencyPackDefinition.k_Unknown;

    public static string TimerText(double seconds) => Component_Vitr_CRMOfferMenu_ScrollItem.TimerText(seconds);
}

/// <summary>
/// Pages over a list of offers. The popup's arrows wrap around; the carousel's stop at the ends and say which
/// arrows show (1: right only, 2: left only, 3: both, 0: none for a single page).
/// </summary>
public sealed class OfferPager
{
    public int Count { get; private set; }
    public int Index { get; private set; }

    public OfferPager(int count, int index = 0) => Reset(count, index);

    public void Reset(int count, int index = 0)
    {
        Count = Math.Max(0, count);
        Index = Count == 0 ? 0 : Math.Clamp(index, 0, Count - 1);
    }

    public void WrapLeft() { if (Count > 0) Index = Index == 0 ? Count - 1 : Index - 1; }
    public void WrapRight() { if (Count > 0) Index = Index == Count - 1 ? 0 : Index + 1; }
    public bool StepLeft() { if (Index == 0) return false; Index--; return true; }
    public bool StepRight() { if (Index >= Count - 1) return false; Index++; return true; }
    public void Select(int index) { if (Count > 0) Index = Math.Clamp(index, 0, Count - 1); }

    /// <summary>The page before this one, wrapping: the one whose value the popup's last-price label shows.</summary>
    public int Previous => Count == 0 ? 0 : Index == 0 ? Count - 1 : Index - 1;

    public int ArrowState => Count <= 1 ? 0 : Index == 0 ? 1 : Index == Count - 1 ? 2 : 3;
}
