using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The offer popup, the carousel and the shop: prices and badges, pages, layouts, and the one buy routine.</summary>
public sealed class OfferScreenTests : FrameworkTest
{
    private sealed class NoBackend : StandInService, ICRMAssignmentService, ICRMServiceForOffer
    {
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    }

    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly CRMOfferManagementService service;
    private readonly List<string> started = new(), dialogs = new();
    private readonly List<KZCRMOffer> chosen = new();
    private bool storeTakes = true, canBuy = true, storeOpen;

    public OfferScreenTests()
    {
        OfferReports.ResetForTests();
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = _ => true;
        CRMOfferManager.FindPack = id => id.StartsWith("crm_offer", StringComparison.Ordinal) ? new PremiumCurrencyPackDefinition { GamixID = id } : null;
        CRMOfferManager.InHomeArea = () => true;
        CRMOfferManager.HasHud = () => true;
        CRMOfferManager.StoreReady = () => true;
        CRMOfferManager.InWorld = () => false;
        CRMOfferManager.DropAtHome = (_, _) => true;
        Currencies.ResetForTests();
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 10_000);
        ServerTime.MarkFresh();
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        TimerService.TimerServiceURL = "";
        OfferBuying.ResetForTests();
        OfferBuying.StoreReady = () => true;
        OfferBuying.StartStorePurchase = id => { started.Add(id); return storeTakes; };
        OfferBuying.ShowNoPurchaseMode = () => dialogs.Add("no purchase");
        OfferBuying.ShowNotEnoughGems = () => dialogs.Add("not enough gems");
        OfferBuying.CanMakePurchase = () => canBuy;
        OfferBuying.StorePurchaseOpen = _ => storeOpen;
        OfferBuying.ChosenOffers = () => chosen.Where(o => service!.IsActiveOffer(o)).ToList();
        ServiceLocator.ResetForTests();
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-offerscreens-").FullName)));
        service = new CRMOfferManagementService { UtcNow = () => new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc) };
        var backend = new NoBackend();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService(new MemoryTimerStore())),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        ServerTime.MarkFresh();
        service.LoadOffers();
    }

    public override void Dispose()
    {
        service.Destroy();
        ServiceLocator.ResetForTests();
        CRMOfferManager.ResetForTests();
        OfferBuying.ResetForTests();
        Network.SimulatedReachability = null;
        CrmOffers.ResetForTests();
        Currencies.ResetForTests();
        Modal_CRMOffer.activeCRMOffer = null;
        Modal_CRMOffer.isOnShop = false;
        OfferShop.ReopenShop = static () => OfferShop.Show();
        host.Dispose();
        base.Dispose();
    }

    private KZCRMOffer Admit(string id, bool gems = true, bool oneTime = false, int price = 30, float savings = 0.5f, string experiment = "")
    {
        var o = new KZCRMOffer(new CRMOffer
        {
            Id = id, ExperimentId = experiment.Length > 0 ? experiment : "qj_" + id, OfferType = "camp_entry_offer", Currency = gems ? "diamond" : "usd",
            BundleId = gems ? "" : "crm_offer_pack_1", Price = price, Savings = savings, IsOneTime = oneTime,
            Duration = TimeSpan.FromSeconds(oneTime ? 0 : 3600), PurchaseLimit = 1, Data = "{\"showCount\":3}",
        });
        o.OfferedItems = [new OfferItem("Gem_Pile", OfferItemType.GEM, 60)];
        service.MakeNewOffer(o);
        var active = service.GetOfferWithID(id) ?? throw new InvalidOperationException(id + " was not admitted: " + CRMOfferManager.Instance.LastRefusal);
        service.ShowOffer(active);
        return active;
    }

    [Theory]
    [InlineData(0.5f, 30f, "200%", 60)]
    [InlineData(0.4f, 45f, "250%", 120)]   // 112.5 up to the next ten
    [InlineData(0.5f, 40f, "200%", 80)]
    [InlineData(1f, 40f, "100%", null)]    // no discount: no price before it
    [InlineData(0f, 40f, "", null)]        // no savings: no badge, no price before it
    [InlineData(-1f, 40f, "", null)]
    public void TheBadgeAndTheGemPriceBeforeTheDiscount(float savings, float price, string badge, int? before)
    {
        Assert.Equal(badge, OfferPricing.BadgeText(savings));
        Assert.Equal(before, OfferPricing.UndiscountedGems(price, savings));
    }

    [Theory]
    [InlineData("9.99", 0.5f, "$19.98")]
    [InlineData("", 0.5f, null)]
    [InlineData("0", 0.5f, null)]
    [InlineData("lots", 0.5f, null)]
    [InlineData("9.99", 0f, null)]
    public void TheMoneyPriceBeforeTheDiscount(string value, float savings, string? expected) =>
        Assert.Equal(expected, OfferPricing.UndiscountedMoney(value, savings));

    [Fact]
    public void PagesWrapInThePopupAndStopAtTheEndsInTheCarousel()
    {
        var pager = new OfferPager(3);
        Assert.Equal(2, pager.Previous);     // page 0 shows page 2's value as the last price
        pager.WrapLeft();
        Assert.Equal((2, 1), (pager.Index, pager.Previous));
        pager.WrapRight();
        Assert.Equal(0, pager.Index);

        Assert.Equal(1, pager.ArrowState);
        Assert.True(pager.StepRight());
        Assert.Equal(3, pager.ArrowState);
        Assert.True(pager.StepRight());
        Assert.Equal(2, pager.ArrowState);
        Assert.False(pager.StepRight());
        Assert.Equal(2, pager.Index);
        Assert.Equal(0, new OfferPager(1).ArrowState); // one offer: no arrows
        Assert.Equal(0, new OfferPager(0).Index);
    }

    [Theory]
    [InlineData(1, OfferItemView.Big, 59f, -39.5f)]
    [InlineData(2, OfferItemView.Big, 59f, -57.5f)]
    [InlineData(3, OfferItemView.Middle, 53f, -16f)]
    [InlineData(5, OfferItemView.Small, 18f, -16f)]
    [InlineData(0, OfferItemView.Small, 18f, -16f)]
    public void ThePopupsItemLayoutByCount(int count, OfferItemView view, float spacing, float y) =>
        Assert.Equal((view, spacing, y), OfferItemViews.Layout(count));

    [Fact]
    public void TheCarouselsCellsFollowTheScreenAndTheirItemCount()
    {
        Assert.Equal(1700, Modal_Vitr_CRMOffer.CellWidthFor(2340, 1080));
        Assert.Equal(1500, Modal_Vitr_CRMOffer.CellWidthFor(1920, 1080));
        Assert.Equal((OfferItemView.Small, 255f), OfferCell.ItemLayout(3));
        Assert.Equal((OfferItemView.Middle, 400f), OfferCell.ItemLayout(2));
    }

    [Fact]
    public void TheShopsRowFlipsAndCountDown()
    {
        Assert.Equal([0f, 80f, 461f, null, null], new[] { 4, 3, 2, 1, 0 }.Select(OfferShop.RowX).ToArray());
        // The cards were last turned to their back (isFront false): with sides mixed, the backs turn to the front.
        bool isFront = false;
        Assert.Equal([true, true, false], OfferShop.FlipAll([false, false, true], ref isFront));
        Assert.True(isFront);
        Assert.Equal([true, false], OfferShop.FlipAll([true, false], ref isFront));
        Assert.False(isFront);
        // All on one side: every card turns, and the choice follows where they went.
        Assert.Equal([true, true], OfferShop.FlipAll([true, true], ref isFront));
        Assert.False(isFront);
        Assert.Equal([true, true], OfferShop.FlipAll([false, false], ref isFront));
        Assert.True(isFront);
        var now = new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(0.25f, OfferShop.Fill(1800, now.AddMinutes(-90), now), 3);
        Assert.Equal("00:30:00", OfferPricing.TimerText(1800));
    }

    [Fact]
    public void AGemOfferIsChargedOnceAndAnEndedOneIsIgnored()
    {
        var offer = Admit("gem", price: 30);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 20, false);
        Assert.Equal(OfferBuyOutcome.NotEnoughGems, OfferBuying.Buy(offer));
        Assert.True(service.IsActiveOffer(offer));
        Assert.Equal(["not enough gems"], dialogs);

        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, false);
        Assert.Equal(OfferBuyOutcome.Granted, OfferBuying.Buy(offer));
        Assert.Equal(100 - 30 + 60, Currencies.Premium);
        Assert.Equal(OfferBuyOutcome.Ignored, OfferBuying.Buy(offer));
        Assert.Equal(130, Currencies.Premium);
    }

    [Fact]
    public void AMoneyOfferEndsOnlyWhenTheStoreReportsItAndNoPurchaseModeChargesNothing()
    {
        var offer = Admit("cash", gems: false, oneTime: true);
        storeTakes = false;
        Assert.Equal(OfferBuyOutcome.StoreNotReady, OfferBuying.Buy(offer));
        Assert.Null(service.GetPendingPurchaseOffer());
        Assert.True(service.IsActiveOffer(offer)); // a purchase that did not start loses nothing

        storeTakes = true;
        Assert.Equal(OfferBuyOutcome.StoreStarted, OfferBuying.Buy(offer));
        Assert.Equal(offer.Id, service.GetPendingPurchaseOffer()?.Id);
        Assert.True(service.IsActiveOffer(offer));
        storeOpen = true;
        Assert.Equal(OfferBuyOutcome.PurchasePending, OfferBuying.Buy(offer));
        Assert.Equal(["crm_offer_pack_1", "crm_offer_pack_1"], started);

        // A pending offer the store holds no purchase of (the game closed before the payment) blocks nothing.
        storeOpen = false;
        Assert.Equal(OfferBuyOutcome.StoreStarted, OfferBuying.Buy(offer));
        Assert.Equal(3, started.Count);

        service.OnStorePurchaseFailed();
        Assert.True(service.IsActiveOffer(offer));
        var ended = new List<string?>();
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, Ended);
        try
        {
            service.SetPendingPurchaseOffer(offer);
            service.GrantStoreOffer("crm_offer_pack_1");
        }
        finally { EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, Ended); }
        Assert.False(service.IsActiveOffer(offer));
        Assert.Equal([offer.Id], ended); // the menu's cell and any open screen drop the bought offer
        void Ended(string type, Dictionary<string, object?>? payload) => ended.Add(payload?.GetValueOrDefault("offer_id") as string);

        canBuy = false;
        var gem = Admit("gem2");
        int gems = Currencies.Premium;
        Assert.Equal(OfferBuyOutcome.NoPurchaseMode, OfferBuying.Buy(gem));
        Assert.Equal(gems, Currencies.Premium);
        Assert.Contains("no purchase", dialogs);
    }

    private Modal_CRMOffer Popup()
    {
        var popup = new SceneNode("OfferPopup").AddComponent<Modal_CRMOffer>();
        popup.oneTimeOfferParentPopup = new SceneNode("Confirm", popup.Node);
        return popup;
    }

    [Fact]
    public void AOneTimeOfferAsksBeforeItIsGivenUp()
    {
        var offer = Admit("once", oneTime: true);
        var popup = Popup();
        popup.Init(new ModalCRMOfferBundleDefinition(offer, true, false));
        Assert.Same(offer, Modal_CRMOffer.activeCRMOffer);
        popup.OnClickCloseButton();
        Assert.True(popup.IsConfirming);
        popup.OneTimeClosePopup_OnCancelButton();
        Assert.False(popup.IsConfirming);
        Assert.True(service.IsActiveOffer(offer));
        popup.OnClickCloseButton();
        popup.OneTimeClosePopup_OnCloseButton();
        Assert.False(service.IsActiveOffer(offer));
    }

    [Fact]
    public void ATimedOffersPopupShowsTheAskedOfferAndClosesWhenNothingIsLeft()
    {
        var a = Admit("a");
        var b = Admit("b");
        chosen.Add(a);
        var popup = Popup();
        // Asked for an offer the chosen list does not hold: it is shown, as a page of its own.
        popup.Init(new ModalCRMOfferBundleDefinition(b, false, false));
        Assert.Same(b, Modal_CRMOffer.activeCRMOffer);
        Assert.Equal(["b", "a"], popup.Pages.Select(o => o.Id));
        popup.OnClickRight();
        Assert.Same(a, Modal_CRMOffer.activeCRMOffer);

        chosen.Clear();
        service.ExpireOffer("b");
        var empty = Popup();
        empty.Init(new ModalCRMOfferBundleDefinition(b, false, false));
        Assert.Empty(empty.Pages);
        Assert.Null(Modal_CRMOffer.activeCRMOffer);
    }

    [Fact]
    public void AnOfferPopupOpenedFromTheShopBringsTheShopBackWhileTwoOffersAreLeft()
    {
        var a = Admit("a");
        var b = Admit("b");
        int reopened = 0;
        OfferShop.ReopenShop = () => reopened++;
        var popup = Popup();
        popup.Init(new ModalCRMOfferBundleDefinition(a, false, true));
        popup.OnClickCloseButton();
        Assert.Equal(1, reopened);

        // Bought from the shop's popup: one offer is left, so the shop stays closed.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, false);
        popup.Init(new ModalCRMOfferBundleDefinition(b, false, true));
        popup.OnClickBuyButton();
        Assert.False(service.IsActiveOffer(b));
        popup.Init(new ModalCRMOfferBundleDefinition(a, false, true));
        popup.OnClickCloseButton();
        Assert.Equal(1, reopened);
    }
}
