/*
 * Exercises the offer popup, the carousel, the shop and the buy routine on a headless engine, with
 * the store, the server and the clock replaced by delegates and stubs. The constructor rebuilds
 * the static state and the services for each test, and Dispose puts the static hooks back. Tests
 * that need a live offer get one through Admit, then drive the screens by calling their click
 * handlers and stepping the host's time. The fields storeTakes, canBuy, storeOpen and chosen are
 * read by the delegates at call time, so a test changes the outcome of the next purchase or page
 * list just by assigning them.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The offer popup, the carousel and the shop: prices and badges, pages, layouts, and the one buy routine.</summary>
public sealed class OfferScreenTests : FrameworkTest
{
    /// <summary>
    /// Satisfies both request interfaces with empty methods, so no offer ever arrives from a server
    /// and the offers in a test are those it admits itself.
    /// </summary>
    private sealed class NoBackend : StandInService, ICRMAssignmentService, ICRMServiceForOffer
    {
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    }

    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly CRMOfferManagementService service;
    /// <summary>
    /// Filled by the delegates set in the constructor: started gets the pack id of every store
    /// purchase attempt, refused ones included, and dialogs gets a short text for each dialog that
    /// would have opened.
    /// </summary>
    private readonly List<string> started = new(), dialogs = new();
    private readonly List<KZCRMOffer> chosen = new();
    /// <summary>
    /// The store accepts purchases, buying is allowed and no store purchase is open unless a test
    /// says otherwise.
    /// </summary>
    private bool storeTakes = true, canBuy = true, storeOpen;

    public OfferScreenTests()
    {
        OfferReports.ResetForTests();
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = _ => true;
        // Only ids beginning with "crm_offer" resolve to a pack, so a money offer must carry such
        // a bundle id; Admit uses "crm_offer_pack_1".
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
        // The attempt is recorded before the answer is given, so a refused start still counts in
        // started.
        OfferBuying.StartStorePurchase = id => { started.Add(id); return storeTakes; };
        OfferBuying.ShowNoPurchaseMode = () => dialogs.Add("no purchase");
        OfferBuying.ShowNotEnoughGems = () => dialogs.Add("not enough gems");
        OfferBuying.CanMakePurchase = () => canBuy;
        OfferBuying.StorePurchaseOpen = _ => storeOpen;
        // The filter runs on every call, so an offer that was bought or has expired drops out of
        // the pages even while it is still in chosen. The service field is assigned further down,
        // which works because the lambda reads it only when invoked.
        OfferBuying.ChosenOffers = () => chosen.Where(o => service!.IsActiveOffer(o)).ToList();
        ServiceLocator.ResetForTests();
        // A new temporary directory per test keeps stored offers of one test from being loaded by
        // the next.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-offerscreens-").FullName)));
        // The service's clock stands still at this instant; stepping the host moves animations but
        // not the time the service reads here.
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
        // Comes after LoadServices, once the persistence, timer and backend services are
        // registered in the locator.
        service.LoadOffers();
    }

    /// <summary>
    /// The service is destroyed while the locator still holds the others, and the static state is
    /// reset before the host goes. A static hook that a test replaces must be restored here or in
    /// the test itself, or it leaks into later tests.
    /// </summary>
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
        // One of the shop tests swaps this static hook for a counter; this puts back a delegate
        // that opens the shop.
        OfferShop.ReopenShop = static () => OfferShop.Show();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds an offer, passes it through the service's own admission and marks it shown. With the
    /// defaults it is a gem offer at 30 gems, giving 60, lasting an hour and purchasable once. With
    /// gems false it is a usd offer tied to a store pack, and with oneTime true its duration is
    /// zero.
    /// </summary>
    private KZCRMOffer Admit(string id, bool gems = true, bool oneTime = false, int price = 30, float savings = 0.5f, string experiment = "")
    {
        var o = new KZCRMOffer(new CRMOffer
        {
            Id = id, ExperimentId = experiment.Length > 0 ? experiment : "qj_" + id, OfferType = "camp_entry_offer", Currency = gems ? "diamond" : "usd",
            BundleId = gems ? "" : "crm_offer_pack_1", Price = price, Savings = savings, IsOneTime = oneTime,
            Duration = TimeSpan.FromSeconds(oneTime ? 0 : 3600), PurchaseLimit = 1, Data = "{\"showCount\":3}",
        });
        // Set before MakeNewOffer, so the service receives an offer that already has contents.
        o.OfferedItems = [new OfferItem("Gem_Pile", OfferItemType.GEM, 60)];
        service.MakeNewOffer(o);
        // The offer is fetched back by id because tests compare instances and must hold the one
        // the service keeps. A refused offer fails here with the manager's reason instead of as a
        // puzzling assertion later.
        var active = service.GetOfferWithID(id) ?? throw new InvalidOperationException(id + " was not admitted: " + CRMOfferManager.Instance.LastRefusal);
        service.ShowOffer(active);
        return active;
    }

    /// <summary>
    /// Savings is the fraction of the full price still paid, so both values are divisions by it. At
    /// 0.4 the badge is 1 / 0.4 = 250%, and 45 / 0.4 = 112.5 becomes 120. Zero and negative savings
    /// give an empty badge and no earlier price, which also avoids the division.
    /// </summary>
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

    /// <summary>
    /// 9.99 / 0.5 gives 19.98. An empty, zero or non-numeric price yields null rather than an
    /// exception, and so do savings of zero.
    /// </summary>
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
        // The two screens share one pager but move differently: the Wrap methods go round the
        // ends, while StepRight returns false at the last page and leaves the index alone.
        var pager = new OfferPager(3);
        Assert.Equal(2, pager.Previous);     // page 0 shows page 2's value as the last price
        pager.WrapLeft();
        Assert.Equal((2, 1), (pager.Index, pager.Previous));
        pager.WrapRight();
        Assert.Equal(0, pager.Index);

        // The state tells which ways a step is possible: 1 on the first page (right only), 3 in
        // the middle (both), 2 on the last (left only) and 0 when there is a single page.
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

    /// <summary>
    /// One or two items use the big view and differ only in height, three use the middle one and
    /// five the small one. A count of zero gets the small layout too, so an empty offer still lays
    /// out.
    /// </summary>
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
        // Both screens are 1080 high, so the difference of 200 comes from the screen's width
        // alone.
        Assert.Equal(1700, Modal_Vitr_CRMOffer.CellWidthFor(2340, 1080));
        Assert.Equal(1500, Modal_Vitr_CRMOffer.CellWidthFor(1920, 1080));
        // The carousel has its own thresholds: three items are already small here, while the popup
        // still shows three in the middle size.
        Assert.Equal((OfferItemView.Small, 255f), OfferCell.ItemLayout(3));
        Assert.Equal((OfferItemView.Middle, 400f), OfferCell.ItemLayout(2));
    }

    /// <summary>
    /// The smallest views: the popup's small one, the carousel's for three and for six items (its side cells are
    /// drawn smaller, so their names need a larger least size).
    /// </summary>
    public static TheoryData<int, int, int> SmallestViews() => new()
    {
        { OfferItemViews.Size(OfferItemView.Small), 5, OfferItemViews.LeastNameFont(1f) },
        { OfferCell.ViewSize(3), 3, OfferItemViews.LeastNameFont(Modal_Vitr_CRMOffer.SideCellScale) },
        { OfferCell.ViewSize(6), 6, OfferItemViews.LeastNameFont(Modal_Vitr_CRMOffer.SideCellScale) },
    };

    /// <summary>
    /// Measures the filled views instead of trusting label boxes: the name must lie between the
    /// picture and the amount, keep the least font size, take at most two lines and stay clear of
    /// its neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmallestViews))]
    public void A_long_name_sits_under_its_picture_and_stays_readable(int size, int count, int leastFont)
    {
        // Names as long as the translated ones get (kinds unknown here show their id as their name).
        string[] names = ["Fragmento de Dewgem", "Dewgem-Splitter", "Ziviriz-heksenmeesters", "Lanternes-citrouilles", "Rubbelmünzen-Haufen", "Dewgem parçası"];
        var row = new SceneNode("Row");
        // The names repeat when a row needs more than there are, so any count can be tested.
        var items = Enumerable.Range(0, count).Select(i => new OfferItem(names[i % names.Length], OfferItemType.IN_GAME_ITEM, 1)).ToList();
        OfferItemViews.Fill(row, items, size, leastFont);
        foreach (var view in row.Children)
        {
            var picture = view.Find("Icon")!;
            // This local is the picture's sprite component and hides the field of the same name,
            // the headless host, inside the loop.
            var host = picture.GetComponent<UiSpriteHost>()!;
            var name = view.Find("Name")!.GetComponent<UiLabel>()!;
            var amount = view.Find("Amount")!.GetComponent<UiLabel>()!;
            var layout = name.Layout;
            // Positions are centres and Y grows upwards, so half the height is subtracted to reach
            // the lower edge.
            float pictureBottom = picture.LocalPosition.Y - host.Height / 2f;
            // The printed size is that of the text as laid out, which can be smaller or larger
            // than the label's box. The half unit allowed in the checks below absorbs rounding.
            float nameTop = name.Node.LocalPosition.Y + layout.PrintedSize.Y / 2f, nameBottom = name.Node.LocalPosition.Y - layout.PrintedSize.Y / 2f;
            Assert.True(nameTop <= pictureBottom + 0.5f, $"'{name.Text}' reaches {nameTop} over the picture's foot {pictureBottom}");
            Assert.True(nameBottom >= amount.Node.LocalPosition.Y + amount.Height / 2f - 0.5f, $"'{name.Text}' runs into its amount");
            Assert.True(layout.FontSize >= leastFont, $"'{name.Text}' is drawn at {layout.FontSize}, under {leastFont}");
            Assert.True(layout.LineCount <= 2);
        }
        // Names never run into the next view's.
        var kids = row.Children.ToList();
        // Compares the right edge of one name's box with the left edge of the next, using the
        // views' own positions because each name is centred in its view.
        for (int i = 1; i < kids.Count; i++)
        {
            var a = kids[i - 1].Find("Name")!.GetComponent<UiLabel>()!; var b = kids[i].Find("Name")!.GetComponent<UiLabel>()!;
            Assert.True(kids[i - 1].LocalPosition.X + a.Width / 2f <= kids[i].LocalPosition.X - b.Width / 2f + 0.5f);
        }
        SceneNode.Destroy(row);
    }

    [Fact]
    public void A_word_too_long_for_its_band_breaks_after_its_hyphen_before_it_shrinks_under_the_least_size()
    {
        var label = new SceneNode("Name").AddComponent<UiLabel>();
        // The starting font of 30 is above the least size of 28, so there is room to shrink a
        // little before the other measures are needed.
        label.Width = 124; label.Height = OfferItemViews.NameBand; label.FontSize = 30;
        OfferItemViews.SetName(label, "Lanternes-citrouilles", 28, 150);
        Assert.Equal("Lanternes-\ncitrouilles", label.Text);
        Assert.True(label.Layout.FontSize >= 28);
        // Nothing to break at and too wide even over the gap: cut at the least size, never smaller.
        OfferItemViews.SetName(label, "Wekkeraanbiedingenkisten", 28, 150);
        // Both the size set on the label and the size the layout settled on are checked, since the
        // layout could otherwise shrink the text further by itself.
        Assert.Equal(28, label.FontSize);
        Assert.Equal(28f, label.Layout.FontSize);
        SceneNode.Destroy(label.Node);
    }

    [Fact]
    public void TheShopsRowFlipsAndCountDown()
    {
        // Listed for 4, 3, 2, 1 and 0 cards. Below two cards there is no row position at all,
        // which null expresses.
        Assert.Equal([0f, 80f, 461f, null, null], new[] { 4, 3, 2, 1, 0 }.Select(OfferShop.RowX).ToArray());
        // The cards were last turned to their back (isFront false): with sides mixed, the backs turn to the front.
        bool isFront = false;
        // The result says for each card whether it turns, not which side it ends on. With isFront
        // false, the two cards on their back turn and the one already on its front stays; isFront
        // then becomes true, so the next mixed call turns the fronts.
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
        // The full duration is worked out from the start and the time left: 90 minutes gone is
        // 5400 s, plus 1800 s left makes 7200 s, and 1800 / 7200 = 0.25.
        Assert.Equal(0.25f, OfferShop.Fill(1800, now.AddMinutes(-90), now), 3);
        Assert.Equal("00:30:00", OfferPricing.TimerText(1800));
    }

    /// <summary>
    /// With 20 gems against a price of 30 the purchase is refused and the offer survives. With 100
    /// it is charged and granted in one call, ending at 130, and because the purchase limit is one
    /// the second call changes nothing.
    /// </summary>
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

    /// <summary>
    /// Follows one offer through the store's answers. Starting a purchase only marks the offer
    /// pending; it stays active until the purchase is completed.
    /// </summary>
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
        // The offer is pending and the store now reports an open purchase, so Buy returns before
        // reaching the store. The list still holds two entries, the refused start and the accepted
        // one.
        storeOpen = true;
        Assert.Equal(OfferBuyOutcome.PurchasePending, OfferBuying.Buy(offer));
        Assert.Equal(["crm_offer_pack_1", "crm_offer_pack_1"], started);

        // A pending offer the store holds no purchase of (the game closed before the payment) blocks nothing.
        storeOpen = false;
        Assert.Equal(OfferBuyOutcome.StoreStarted, OfferBuying.Buy(offer));
        Assert.Equal(3, started.Count);

        // A failed payment must leave the offer buyable.
        service.OnStorePurchaseFailed();
        Assert.True(service.IsActiveOffer(offer));
        // Collects the ids carried by expiry events; the later check expects exactly one, so
        // granting and completing together must announce the end only once.
        var ended = new List<string?>();
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, Ended);
        try
        {
            // Puts the offer back into the pending state by hand, then reports the purchase as the
            // store would: grant first, complete second.
            service.SetPendingPurchaseOffer(offer);
            service.GrantStoreOffer("crm_offer_pack_1");
            service.CompleteStoreOffer("crm_offer_pack_1");
        }
        finally { EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, Ended); }
        Assert.False(service.IsActiveOffer(offer));
        Assert.Equal([offer.Id], ended); // the menu's cell and any open screen drop the bought offer
        void Ended(string type, Dictionary<string, object?>? payload) => ended.Add(payload?.GetValueOrDefault("offer_id") as string);

        // The permission is checked for gem offers as well, and before any gems are taken.
        canBuy = false;
        var gem = Admit("gem2");
        int gems = Currencies.Premium;
        Assert.Equal(OfferBuyOutcome.NoPurchaseMode, OfferBuying.Buy(gem));
        Assert.Equal(gems, Currencies.Premium);
        Assert.Contains("no purchase", dialogs);
    }

    /// <summary>
    /// Builds the popup directly on a node, without its template. The confirmation panel is
    /// attached by hand because closing a one-time offer opens it.
    /// </summary>
    private Modal_CRMOffer Popup()
    {
        var popup = new SceneNode("OfferPopup").AddComponent<Modal_CRMOffer>();
        popup.oneTimeOfferParentPopup = new SceneNode("Confirm", popup.Node);
        return popup;
    }

    /// <summary>
    /// Closing a one-time offer takes two steps. The first only opens the confirmation; cancelling
    /// there keeps the offer, and closing there gives it up for good.
    /// </summary>
    [Fact]
    public void AOneTimeOfferAsksBeforeItIsGivenUp()
    {
        var offer = Admit("once", oneTime: true);
        var popup = Popup();
        // The two flags are whether the offer is a one-time one and whether the popup was opened
        // from the shop.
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
        // The asked offer comes first and the chosen ones follow, so one click to the right
        // reaches "a".
        Assert.Equal(["b", "a"], popup.Pages.Select(o => o.Id));
        popup.OnClickRight();
        Assert.Same(a, Modal_CRMOffer.activeCRMOffer);

        // Offer "a" is still active but no longer chosen, and "b" has expired, so neither may
        // become a page, not even the one asked for by name.
        chosen.Clear();
        service.ExpireOffer("b");
        var empty = Popup();
        empty.Init(new ModalCRMOfferBundleDefinition(b, false, false));
        Assert.Empty(empty.Pages);
        Assert.Null(Modal_CRMOffer.activeCRMOffer);
    }

    /// <summary>
    /// The shop returns only if at least two offers remain when the popup closes. The first close
    /// finds two; after "b" is bought only "a" is left, so the counter stays at one.
    /// </summary>
    [Fact]
    public void AnOfferPopupOpenedFromTheShopBringsTheShopBackWhileTwoOffersAreLeft()
    {
        var a = Admit("a");
        var b = Admit("b");
        int reopened = 0;
        // Replaces the real reopening by a count, so no shop has to be built; Dispose restores the
        // hook.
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

    [Fact]
    public void TheShopsCardsGrowInOneByOneThenTurnEdgeOnToTheirBacksAndTheSkipStandsThemAtOnce()
    {
        // Nothing is put in chosen here: the shop lists the offers the service holds, unlike the
        // carousel, which needs the chosen list.
        Admit("a"); Admit("b"); Admit("c");
        OfferScreens.RegisterTemplates();
        var manager = PopupLayer.Ensure().Manager;
        OfferShop.Show();
        // Gives the popup manager frames to build and show the shop before it is looked up in the
        // cache.
        host.Step(2);
        var shop = Assert.IsType<OfferShop>(manager.GetCachedPopup(ModalCRMShopDefinition.Template));
        var cards = shop.menuItems;
        Assert.Equal(3, cards.Count);
        Assert.True(cards[2].Node.LocalScale.X < 0.1f);              // each card waits its turn to grow
        Assert.False(shop.filpButton!.ActiveSelf);
        Assert.True(shop.skipButton!.ActiveSelf);
        host.StepSeconds(0.4);
        // The cards start growing one after another, so part-way through the first must be larger
        // than the third.
        Assert.True(cards[0].Node.LocalScale.X > cards[2].Node.LocalScale.X);
        host.StepSeconds(0.75);                                        // the last is up (0.1 + 0.2 + 0.8 s)
        Assert.All(cards, c => Assert.False(c.IsFront));               // and all turn to their back
        Assert.True(shop.filpButton.ActiveSelf);
        Assert.False(shop.skipButton.ActiveSelf);
        host.StepSeconds(0.2);
        Assert.All(cards, c => Assert.InRange(c.Node.LocalScale.X, 0f, 0.9f));   // edge-on, still showing the front
        // IsFront names the side a card is heading for and changes as the turn starts; the panels
        // are swapped only once the card is edge-on. That is why IsFront is already false while
        // the front is still visible.
        Assert.All(cards, c => Assert.True(c.front!.ActiveSelf));
        host.StepSeconds(0.6);
        Assert.All(cards, c => Assert.Equal((1f, true, false), (c.Node.LocalScale.X, c.detailPanel!.ActiveSelf, c.front!.ActiveSelf)));

        cards[0].OnClickDetailTipsButton();                            // one card back to its front
        host.StepSeconds(0.7);
        Assert.Equal((true, true, 1f), (cards[0].IsFront, cards[0].front!.ActiveSelf, cards[0].Node.LocalScale.X));

        // Opened again, the skip stands every card at once, on its back.
        shop.HideMenuViaCloseButton();
        host.Step(2);
        OfferShop.Show();
        host.Step(2);
        shop.SkipZoomAnimation();
        Assert.All(shop.menuItems, c => Assert.Equal((1f, false, true), (c.Node.LocalScale.X, c.IsFront, c.detailPanel!.ActiveSelf)));
        Assert.True(shop.filpButton.ActiveSelf);
        // Longer than the 1.1 s the cards need to grow, so a delayed turn that the skip failed to
        // cancel would show up here.
        host.StepSeconds(1.5);
        Assert.All(shop.menuItems, c => Assert.Equal((1f, false), (c.Node.LocalScale.X, c.IsFront)));   // nothing left running turns them
    }

    [Fact]
    public void TheCarouselRisesSpringsToItsPageAndSinksBeforeItCloses()
    {
        // The carousel takes its pages from the chosen list, so admitting the offers alone would
        // leave it without any.
        chosen.AddRange([Admit("a"), Admit("b"), Admit("c")]);
        OfferScreens.RegisterTemplates();
        var manager = PopupLayer.Ensure().Manager;
        manager.ShowPopup(new CRMOfferPopupDefinition(Modal_Vitr_CRMOffer.Template, null), PopupAdditionMode.STACK);
        host.Step(2);
        var carousel = Assert.IsType<Modal_Vitr_CRMOffer>(manager.GetCachedPopup(Modal_Vitr_CRMOffer.Template));
        Assert.True(carousel.Modal!.LocalPosition.Y < -300);          // rising from below
        host.StepSeconds(0.6);
        Assert.Equal(0f, carousel.Modal.LocalPosition.Y, 1);

        carousel.ClickRightButton();
        host.Step(3);
        float x = carousel.CellGrid!.LocalPosition.X;
        // Moving to a later page shifts the grid to the left, so the target is negative and a grid
        // on its way lies between it and zero.
        Assert.InRange(x, carousel.TargetX + 1, -1f);                  // on its way to the second page
        host.StepSeconds(0.8);
        Assert.Equal(carousel.TargetX, carousel.CellGrid.LocalPosition.X, 1);
        // The selected cell stands at full size and the one beside it at 0.8, so the spring has
        // settled the scales as well as the position.
        Assert.Equal((0.8f, 1f), (carousel.CellListCount[0].LocalScale.X, carousel.CellListCount[1].LocalScale.X));

        carousel.OnDragStart();
        carousel.OnDrag(new System.Numerics.Vector2(-400, 0));         // a drag follows the pointer at once
        // On the second page the grid rests at minus one cell width, and the drag is added to
        // that: with cells 1500 wide, x is -1900.
        Assert.Equal(-carousel.CellWidth - 400, carousel.CellGrid.LocalPosition.X, 1);
        carousel.OnDragEnd();
        // Indexes count from zero, so letting go after a drag of 400 to the left selects the third
        // and last page.
        Assert.Equal(2, carousel.SelectNum);
        host.StepSeconds(0.8);
        Assert.Equal(carousel.TargetX, carousel.CellGrid.LocalPosition.X, 1);

        carousel.ClickClose();
        host.Step(3);
        Assert.True(carousel.IsVisible);                               // sinking first
        host.StepSeconds(0.6);
        Assert.False(carousel.IsVisible);
        // The input lock is static, so if closing left it set, other screens would stay blocked.
        Assert.False(GuideMask.MaskUILock);
    }

    /// <summary>
    /// Only in-game objects make the carousel drop the orb; an offer of gems starts the same store
    /// purchase without it.
    /// </summary>
    [Theory]
    [InlineData(OfferItemType.IN_GAME_ITEM, true)]
    [InlineData(OfferItemType.GEM, false)]
    public void A_money_offer_of_objects_started_from_the_carousel_drops_an_open_store_orb_first(OfferItemType kind, bool drops)
    {
        var offer = Admit("cash", gems: false);
        // Replaces the contents on the instance the service keeps, so the carousel sees them when
        // it opens.
        offer.OfferedItems = [new OfferItem("Berry_3", kind, 2)];
        chosen.Add(offer);
        int dropped = 0;
        // Kept and restored in the finally block because Dispose does not reset this hook.
        var was = Modal_Vitr_CRMOffer.DropOpenStoreOrb;
        Modal_Vitr_CRMOffer.DropOpenStoreOrb = () => dropped++;
        try
        {
            OfferScreens.RegisterTemplates();
            var manager = PopupLayer.Ensure().Manager;
            manager.ShowPopup(new CRMOfferPopupDefinition(Modal_Vitr_CRMOffer.Template, null), PopupAdditionMode.STACK);
            host.Step(2);
            var carousel = Assert.IsType<Modal_Vitr_CRMOffer>(manager.GetCachedPopup(Modal_Vitr_CRMOffer.Template));
            carousel.OnClickBuy();
            Assert.Equal(["crm_offer_pack_1"], started);
            Assert.Equal(drops ? 1 : 0, dropped);
            Assert.Null(Modal_Vitr_CRMOffer.activeCRMOffer);
        }
        finally { Modal_Vitr_CRMOffer.DropOpenStoreOrb = was; }
    }

    [Fact]
    public void A_side_cell_is_covered_by_its_move_button_which_turns_the_carousel_to_it()
    {
        chosen.AddRange([Admit("a"), Admit("b"), Admit("c")]);
        OfferScreens.RegisterTemplates();
        var manager = PopupLayer.Ensure().Manager;
        manager.ShowPopup(new CRMOfferPopupDefinition(Modal_Vitr_CRMOffer.Template, null), PopupAdditionMode.STACK);
        host.Step(2);
        var carousel = Assert.IsType<Modal_Vitr_CRMOffer>(manager.GetCachedPopup(Modal_Vitr_CRMOffer.Template));
        var cells = carousel.CellListCount.Select(n => n.GetComponent<OfferCell>()!).ToList();
        // The selected cell has no move button over it, so its own controls can be reached, while
        // a tap anywhere on a side cell only turns the carousel.
        Assert.Equal([false, true, true], cells.Select(c => c.ButtonMove!.ActiveSelf));

        cells[2].ButtonMove!.GetComponent<UiButton>()!.OnClick.Invoke();
        Assert.Equal(2, carousel.SelectNum);
        host.StepSeconds(0.8);
        Assert.Equal([true, true, false], cells.Select(c => c.ButtonMove!.ActiveSelf));
        Assert.Empty(started);
    }

    [Fact]
    public void A_shop_card_lists_its_items_on_its_back_and_shows_its_picture_by_kind()
    {
        var offer = Admit("four");
        offer.OfferedItems = [new("Berry_3", OfferItemType.IN_GAME_ITEM, 2), new("Gem_1", OfferItemType.GEM, 5), new("Coin_1", OfferItemType.COIN, 9), new("Pebble_2", OfferItemType.IN_GAME_ITEM, 1)];
        var card = new SceneNode("Card").AddComponent<OfferShopCard>();
        card.detailPanel = new SceneNode("DetailPanel", card.Node);
        // Filled twice on purpose: the second call has to replace the first list, which the single
        // label found below proves.
        card.OnSetDetailInfo(offer);
        card.OnSetDetailInfo(offer);
        var labels = new List<UiLabel>();
        card.detailPanel.GetComponentsInChildren(labels, true);
        Assert.Equal(Component_Vitr_CRMOfferMenu_ScrollItem.ItemsText(offer), Assert.Single(labels).Text);   // filled again, not twice

        // A mix of kinds gets the generic picture. Gems alone get the gem picture, and so does an
        // offer without items.
        Assert.Equal(OfferShopCard.genericOfferImage, OfferShopCard.OfferImage(offer));
        offer.OfferedItems = [new("Gem_1", OfferItemType.GEM, 5)];
        Assert.Equal(OfferShopCard.gemOfferImage, OfferShopCard.OfferImage(offer));
        offer.OfferedItems = [];
        Assert.Equal(OfferShopCard.gemOfferImage, OfferShopCard.OfferImage(offer));
    }
}
