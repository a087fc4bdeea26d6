/*
 * Runs the offer service and the offer manager on a headless engine host, with the game around
 * them replaced through static hooks on CRMOfferManager. Three test classes cover admission and
 * gem purchases, store purchases, and the life of one-time and featured offers. In each class the
 * constructor sets the hooks and then calls Boot, which registers a new service over a preference
 * directory that belongs to the test instance. A restart is played by persisting the preferences,
 * destroying the service and booting again over that same directory. The hooks, currencies and
 * land flags are static and outlive a test, so constructors, Dispose and finally blocks put them
 * back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The offer service: admission in its order, showing, count-downs, expiry, storage across restarts and gem purchases.</summary>
public sealed class OfferServiceTests : FrameworkTest
{
    /// <summary>
    /// Accepts requests and answers none of them, so the offers a test sees are those it passes to
    /// MakeNewOffer itself or those read back from storage. One instance is registered under both
    /// interfaces.
    /// </summary>
    private sealed class NoBackend : StandInService, ICRMAssignmentService, ICRMServiceForOffer
    {
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    }

    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Created once per test instance and reused by each Boot, which is how a second service finds
    /// what the first one stored.
    /// </summary>
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offersvc-").FullName;
    private readonly List<string> expiredEvents = new();
    /// <summary>
    /// The service's wall clock, read through the UtcNow lambda, so an assignment takes effect
    /// without rebuilding the service. Stepping the host does not move it; a test that needs both
    /// clocks to pass has to move both.
    /// </summary>
    private DateTime now = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc);
    private CRMOfferManagementService service = null!;
    private IPersistencyService prefs = null!;
    /// <summary>
    /// Read by the InHomeArea hook at the moment of the call, so a test can leave or enter home
    /// halfway through.
    /// </summary>
    private bool atHome = true;
    /// <summary>
    /// Gem balance and number of active offers at the moment of each SaveGrant call. One entry
    /// therefore shows both how often a grant was saved and how far the purchase had got by then.
    /// </summary>
    private readonly List<(int Gems, int Offers)> savedWith = new();

    /// <summary>
    /// Boot has to come last: it ends in LoadOffers, which may already need the hooks, the
    /// currencies, the reachability and the expiry listener set here.
    /// </summary>
    public OfferServiceTests()
    {
        // Tests count report messages with Assert.Single, so a message left by an earlier test
        // would make them fail.
        OfferReports.ResetForTests();
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = id => id != "Unknown_Thing";
        // No store product is known by default. A test about a money offer puts in its own lookup
        // before it admits the offer.
        CRMOfferManager.FindPack = id => null;
        CRMOfferManager.InHomeArea = () => atHome;
        CRMOfferManager.HasHud = () => true;
        CRMOfferManager.StoreReady = () => true;
        CRMOfferManager.InWorld = () => false;
        // Reports success without dropping anything; tests that care about the objects replace it
        // with a recording hook.
        CRMOfferManager.DropAtHome = (_, _) => true;
        // Balances are asserted as absolute numbers, such as 7 after a grant of 7 gems, so they
        // must start from a known state.
        Currencies.ResetForTests();
        ServerTime.MarkFresh();
        Network.SimulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        TimerService.TimerServiceURL = "";
        EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, (_, p) => expiredEvents.Add((string)p!["offer_id"]!));
        Boot();
    }

    /// <summary>
    /// Destroys the service of the latest Boot, then undoes the static state that would otherwise
    /// reach the next test, including the simulated reachability.
    /// </summary>
    public override void Dispose()
    {
        service.Destroy();
        ServiceLocator.ResetForTests();
        CRMOfferManager.ResetForTests();
        Network.SimulatedReachability = null;
        CrmOffers.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a fresh set of services over the same preference directory. Called by the constructor
    /// and again by Restart, so nothing held in the previous service object carries over; what
    /// survives must have come through the stored preferences.
    /// </summary>
    private void Boot(bool restore = true)
    {
        ServiceLocator.ResetForTests();
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        service = new CRMOfferManagementService { UtcNow = () => now };
        // The grant's save, with what it found: the charge and the items in, the offer not yet ended.
        service.SaveGrant = () => { savedWith.Add((Currencies.GetCurrencyAmount(CurrencyID.Premium), service.ActiveOffers.Count)); return true; };
        var backend = new NoBackend();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService(new MemoryTimerStore())),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        // No time server here: the clock counts as synchronised, as it is once a time answer came.
        ServerTime.MarkFresh();
        // Must follow LoadServices, since the offers are read back through the services registered
        // there.
        service.LoadOffers();
    }

    /// <summary>
    /// Plays closing the game for a while. The preferences are persisted before the service goes,
    /// and both clocks are moved before Boot, so that LoadOffers already sees the elapsed time when
    /// it decides which offers ran out.
    /// </summary>
    private void Restart(TimeSpan closedFor)
    {
        prefs.PersistData();
        service.Destroy();
        now += closedFor;
        // The host keeps its own time apart from the service's clock; moving one alone would leave
        // the two disagreeing after the restart.
        host.Clock.Advance(closedFor);
        Boot();
    }

    /// <summary>
    /// Builds an offer that passes admission with the defaults, so a test changes just the value it
    /// is about. The default experiment is shared: a second offer made without its own experiment
    /// replaces the first one, so tests that need two side by side pass different experiments.
    /// </summary>
    private static KZCRMOffer Gem(string id, int price = 30, int group = 0, bool groupBase = false, string experiment = "qj_camp_entry_offer_gems",
        int seconds = 3600, int showCount = 0, int cooldown = 0, params OfferItem[] items)
    {
        // The show count and the cooldown travel inside the Data JSON, so they go through the
        // model's own parsing instead of being set on the object.
        var o = new KZCRMOffer(new CRMOffer
        {
            Id = id, ExperimentId = experiment, OfferType = "camp_entry_offer", Currency = "diamond", Price = price,
            Duration = TimeSpan.FromSeconds(seconds), CustomGroup = group, CustomGroupBase = groupBase, PurchaseLimit = 1,
            Data = "{\"showCount\":" + showCount + ",\"cooldownAfterPrevious\":" + cooldown + "}",
        });
        // No items given means the default pile of 60 gems, not an empty offer. A test that wants
        // an offer without items has to clear OfferedItems afterwards.
        o.OfferedItems = items.Length > 0 ? items.ToList() : [new OfferItem("Gem_Pile", OfferItemType.GEM, 60)];
        return o;
    }

    /// <summary>
    /// The ids of admitted offers, whether shown yet or still waiting; GetOffers returns the shown
    /// ones.
    /// </summary>
    private string[] Active() => service.ActiveOffers.Select(o => o.Id).ToArray();

    /// <summary>
    /// An offer without items is the control group's answer: it is written to the history instead
    /// of becoming active. The second identical answer must not count again, so the counter stays
    /// at 1.
    /// </summary>
    [Fact]
    public void AControlGroupAnswerGoesOnceToTheHistoryAndNeverBecomesActive()
    {
        var control = Gem("control");
        control.OfferedItems = new();
        service.MakeNewOffer(control);
        service.MakeNewOffer(control);
        Assert.Empty(Active());
        Assert.Equal(1, service.History["control"].showCounter);
    }

    /// <summary>
    /// An empty item list is no control group answer here, because what is sold is the land named
    /// by the product. The absent history entry tells the two cases apart: a control group answer
    /// would have been recorded at once.
    /// </summary>
    [Fact]
    public void APremiumLandOfferWithoutItemsIsAdmittedAndEndsWhenItsLandIsBought()
    {
        const string bundle = "crm_premium_land_offer_1_one";
        var pack = new PremiumCurrencyPackDefinition { GamixID = bundle };
        // Knows this single product, so the money offer has a store pack behind it when it is
        // admitted.
        CRMOfferManager.FindPack = id => id == bundle ? pack : null;
        var land = Gem("land", experiment: "qj_camp_entry_offer_premium_land");
        land.OfferedItems = new();
        land.BundleId = bundle;
        land.Currency = "usd";
        service.MakeNewOffer(land);
        Assert.Equal(["land"], Active());
        Assert.False(service.History.ContainsKey("land"));

        // Marked as pending first, as in a purchase under way, so that the null check below proves
        // the mark is cleared together with the offer.
        service.SetPendingPurchaseOffer(service.GetOfferWithID("land"));
        service.OnPremiumLandOfferBought(bundle);
        Assert.Empty(Active());
        Assert.Null(service.GetPendingPurchaseOffer());
        service.MakeNewOffer(land);
        Assert.Empty(Active()); // bought up to its limit
    }

    /// <summary>
    /// Each case breaks a rule of admission and carries a label for it. The first four start from
    /// the valid Gem offer and change one value; the last is built by hand, as it needs a money
    /// offer whose product is not an offer pack.
    /// </summary>
    public static TheoryData<string, KZCRMOffer> Refused => new()
    {
        { "gem price 0", Gem("free", price: 0) },
        { "unknown item", Gem("odd", items: new OfferItem("Unknown_Thing", OfferItemType.IN_GAME_ITEM, 1)) },
        { "absurd amount", Gem("flood", items: new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 5000)) },
        { "no group", Gem("nogroup", experiment: "") },
        { "not an offer pack", new KZCRMOffer(new CRMOffer { Id = "pack", ExperimentId = "g", Currency = "usd", BundleId = "gem_bundle_1", OfferedItems = [new OfferItem("Gem_Pile", OfferItemType.GEM, 5)] }) },
    };

    /// <summary>
    /// The label is used as the assertion's message, so a failing case names the rule that let the
    /// offer through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AnOfferThatFailsTheRulesIsNeverAdmitted(string what, KZCRMOffer offer)
    {
        service.MakeNewOffer(offer);
        Assert.True(Active().Length == 0, what);
    }

    /// <summary>
    /// The faulty offer comes twice but is reported once. It shares the default experiment with
    /// 'fine', so its second arrival also shows that a refused offer does not push out the active
    /// one of its experiment.
    /// </summary>
    [Fact]
    public void AnOfferNamingAnUnknownItemIsReportedOnceWithItsIdAndASoundOneBesideItIsAdmitted()
    {
        var odd = Gem("odd", items: new OfferItem("Unknown_Thing", OfferItemType.IN_GAME_ITEM, 1));
        service.MakeNewOffer(odd);
        service.MakeNewOffer(Gem("fine"));
        service.MakeNewOffer(odd);
        Assert.Equal(["fine"], Active());
        Assert.Equal("[动态礼包] offer 'odd' (" + odd.BundleId + ") is refused: the item 'Unknown_Thing' is not an object of the game.", Assert.Single(OfferReports.Messages));
    }

    /// <summary>
    /// Takes the rules one after another on a single service, ending the earlier offers in between
    /// so that the active list holds just what the next step is about.
    /// </summary>
    [Fact]
    public void TheHistoryThePurchaseLimitAndTheGroupRulesDecideWhatComesBack()
    {
        // Shown as often as allowed: refused even after its cooldown.
        service.MakeNewOffer(Gem("twice", showCount: 1, cooldown: 60));
        // Ending the offer is what raises its history counter, here to 1, which equals the allowed
        // show count of 1.
        service.ExpireOffer("twice");
        // A day is far beyond the 60 seconds of cooldown, so the refusal that follows can come
        // from the show count alone.
        now = now.AddDays(1);
        service.MakeNewOffer(Gem("twice", showCount: 1, cooldown: 60));
        Assert.Empty(Active());

        // Allowed twice, but still cooling down, then admitted.
        service.MakeNewOffer(Gem("cool", showCount: 2, cooldown: 600));
        service.ExpireOffer("cool");
        // One second short of the 600 seconds of cooldown, so the offer is still refused though
        // one of its two showings is left.
        now = now.AddSeconds(599);
        service.MakeNewOffer(Gem("cool", showCount: 2, cooldown: 600));
        Assert.Empty(Active());
        // 599 + 2 = 601 seconds since it ended, just past the cooldown of 600.
        now = now.AddSeconds(2);
        service.MakeNewOffer(Gem("cool", showCount: 2, cooldown: 600));
        Assert.Equal(new[] { "cool" }, Active());
        // GetShowCount gives the number of the present or next showing, one more than the history
        // counter: one showing has ended and the second is running, so 2.
        Assert.Equal(2, service.GetShowCount("cool"));
        service.ExpireOffer("cool");

        // Two offers of group 7: the second waits while the first is active.
        service.MakeNewOffer(Gem("g7a", group: 7, experiment: "e1"));
        // Another experiment but the same group, so it is the group rule that holds this offer
        // back and not the replacement within an experiment.
        service.MakeNewOffer(Gem("g7b", group: 7, experiment: "e2"));
        Assert.Equal(new[] { "g7a" }, Active());

        // A new offer of the same experiment replaces the active one.
        service.MakeNewOffer(Gem("e1_new", experiment: "e1"));
        Assert.Equal(new[] { "e1_new" }, Active());
        // The replaced offer counts as ended: it enters the history just as an expired one does.
        Assert.Equal(1, service.History["g7a"].showCounter);
    }

    /// <summary>
    /// Group 3 has a base and two variants. Buying the base closes it; of the variants, the one
    /// shown last is refused and another one may come. v1 ends and is refused, then v2 is admitted
    /// because v1 was the last shown. The show count of 5 keeps the display limit from being the
    /// reason for a refusal.
    /// </summary>
    [Fact]
    public void AGroupWhoseBaseWasBoughtRefusesTheBaseAndTheVariantShownLast()
    {
        var gBase = Gem("base", group: 3, groupBase: true, experiment: "b", showCount: 5);
        service.MakeNewOffer(gBase);
        // Records the purchase without charging gems; the offer is still active afterwards and is
        // ended by the next call.
        service.OnOfferPurchased(gBase);
        service.ExpireOffer("base");
        service.MakeNewOffer(Gem("base", group: 3, groupBase: true, experiment: "b", showCount: 5));
        Assert.Empty(Active());

        service.MakeNewOffer(Gem("v1", group: 3, experiment: "v", showCount: 5));
        Assert.Equal(new[] { "v1" }, Active());
        service.ExpireOffer("v1");
        service.MakeNewOffer(Gem("v1", group: 3, experiment: "v", showCount: 5));
        Assert.Empty(Active());
        service.MakeNewOffer(Gem("v2", group: 3, experiment: "v", showCount: 5));
        Assert.Equal(new[] { "v2" }, Active());
    }

    /// <summary>
    /// Admission and showing are separate steps. Away from home the offer is held in ActiveOffers,
    /// but GetOffers leaves it out and IsActiveOffer answers false until ShowOffers runs at home.
    /// </summary>
    [Fact]
    public void AnOfferAdmittedAwayFromHomeWaitsUnshownAndOnlyShownOffersAreVisible()
    {
        atHome = false;
        service.MakeNewOffer(Gem("later"));
        Assert.Equal(new[] { "later" }, Active());
        Assert.Empty(service.GetOffers());
        Assert.False(service.IsActiveOffer(service.GetOfferWithID("later")));

        atHome = true;
        service.ShowOffers();
        Assert.Equal(new[] { "later" }, service.GetOffers().Select(o => o.Id));
        // The full hour is left, since the service's clock stood still between admission and
        // showing.
        Assert.Equal(3600, service.GetOfferWithID("later")!.RemainingTime);
        Assert.Single(CrmOffers.Offers);
    }

    /// <summary>
    /// The offers have different experiments, as the second would otherwise replace the first. The
    /// short one runs for 3 seconds and the long one for 100, so a single step past the end must
    /// expire one and leave the other.
    /// </summary>
    [Fact]
    public void AShownOfferCountsDownAndExpiresAtItsEnd()
    {
        service.MakeNewOffer(Gem("short", seconds: 3));
        service.MakeNewOffer(Gem("long", seconds: 100, experiment: "other"));
        // 3 - 1.5 leaves 1.5 seconds; the range of 1 to 2 allows for rounding to whole seconds
        // either way.
        host.StepSeconds(1.5);
        Assert.InRange(service.GetOfferWithID("short")!.RemainingTime, 1, 2);
        // Puts the service's clock past the end as well, before the host steps on to 4.5 seconds
        // in total, so both clocks agree that the 3 seconds are over.
        now = now.AddSeconds(4);
        host.StepSeconds(3);
        Assert.Equal(new[] { "long" }, Active());
        Assert.Equal(new[] { "short" }, expiredEvents);
        // One showing has ended, so the next would be the second; the long offer is still in its
        // first.
        Assert.Equal(2, service.GetShowCount("short"));
        Assert.Equal(1, service.GetShowCount("long"));
    }

    /// <summary>
    /// Closed for 60 seconds: the offer of 90 keeps 30, while those of 30 and 40 ended in the
    /// meantime. Two of them run out in the same restore, so removing one must not make the restore
    /// skip the other.
    /// </summary>
    [Fact]
    public void AfterARestartTheCountDownResumesAndAnOfferThatRanOutIsExpired()
    {
        service.MakeNewOffer(Gem("resumes", seconds: 90));
        service.MakeNewOffer(Gem("runs_out", seconds: 30, experiment: "other"));
        service.MakeNewOffer(Gem("also_out", seconds: 40, experiment: "third"));
        Restart(TimeSpan.FromSeconds(60));

        Assert.Equal(new[] { "resumes" }, Active());
        Assert.Equal(1, service.History["runs_out"].showCounter);
        Assert.Equal(1, service.History["also_out"].showCounter);
        host.StepSeconds(2);
        // 90 - 60 - 2 = 28 seconds should be left; the range leaves room for when the ticks fall.
        Assert.InRange(service.GetOfferWithID("resumes")!.RemainingTime, 27, 30);
    }

    /// <summary>
    /// Covers text that is no JSON at all and JSON that parses but has the wrong shape. Either way
    /// the game starts with no offers and leaves one report, instead of failing in LoadOffers.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    public void UnreadableStoredOffersAreReportedAndDropped(string stored)
    {
        // Overwrites the stored offers directly; Restart then persists the text and boots a
        // service that has to read it.
        prefs.SetString(CRMOfferManagementService.OFFERS_KEY, stored, true);
        Restart(TimeSpan.Zero);
        Assert.Empty(Active());
        Assert.Single(OfferReports.Messages, m => m.Contains("stored offers"));
    }

    /// <summary>
    /// Changes the stored price from 30 to 0, which would make the offer free. The restored offer
    /// must be ended and counted in the history, not just left out, and the report must name it.
    /// </summary>
    [Fact]
    public void AnEditedStoredOfferIsExpiredAndNeverGranted()
    {
        service.MakeNewOffer(Gem("edited", price: 30));
        var text = prefs.GetString(CRMOfferManagementService.OFFERS_KEY, "")!;
        // Relies on the exact stored spelling of the price. If the storage format changes, the
        // replacement finds nothing, the offer comes back unchanged and the test fails at the
        // empty check.
        prefs.SetString(CRMOfferManagementService.OFFERS_KEY, text.Replace("\"Price\":30", "\"Price\":0"), true);
        Restart(TimeSpan.Zero);
        Assert.Empty(Active());
        Assert.Contains(OfferReports.Messages, m => m.Contains("'edited'") && m.Contains("never granted"));
        Assert.Equal(1, service.History["edited"].showCounter);
    }

    /// <summary>
    /// Follows one gem purchase to its end: 100 gems - 30 for the price + 60 from the pile = 130.
    /// The purchase is counted once and a second attempt on the same offer object changes nothing.
    /// </summary>
    [Fact]
    public void AGemOfferChargesOnceGrantsItsItemsAndLeaves()
    {
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, true);
        service.MakeNewOffer(Gem("buy", price: 30, items: [new OfferItem("Gem_Pile", OfferItemType.GEM, 60), new OfferItem("Ticket", OfferItemType.TICKET, 2)]));
        // The ticket count is static and not reset by this class, so the test compares with the
        // count before the purchase.
        int tickets = SurpriseRouletteManager.TicketsCount;
        var offer = service.GetOfferWithID("buy")!;

        Assert.Equal(OfferPurchaseResult.Granted, service.BuyWithGems(offer));
        Assert.Equal(130, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Equal([(130, 1)], savedWith);   // saved paid and given, before the offer ended
        Assert.Equal(tickets + 2, SurpriseRouletteManager.TicketsCount);
        Assert.Empty(service.GetOffers());
        Assert.Equal(1, service.Purchases["buy"].purchasedCounter);

        // The test still holds the offer object, but the service no longer lists it; the answer
        // depends on the service's state and no gems are taken.
        Assert.Equal(OfferPurchaseResult.NotActive, service.BuyWithGems(offer));
        Assert.Equal(130, Currencies.GetCurrencyAmount(CurrencyID.Premium));

        // Bought up to its limit: it does not come back.
        service.MakeNewOffer(Gem("buy", price: 30, showCount: 9));
        // The show count of 9 leaves plenty of showings, so the refusal comes from the purchase
        // limit of 1.
        Assert.Empty(Active());
    }

    /// <summary>
    /// With 10 gems against a price of 30 the purchase stops before anything is taken, and the
    /// offer stays active so the player can still buy it later.
    /// </summary>
    [Fact]
    public void TooFewGemsChargeNothingAndKeepTheOffer()
    {
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 10, true);
        service.MakeNewOffer(Gem("dear", price: 30));
        Assert.Equal(OfferPurchaseResult.NotEnoughGems, service.BuyWithGems(service.GetOfferWithID("dear")!));
        Assert.Equal(10, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Equal(new[] { "dear" }, Active());
    }

    /// <summary>
    /// At home an item is dropped in one call that carries its amount; elsewhere it is queued piece
    /// by piece, so 3 eggs give one drop of 3 but three queue entries. The manager is called
    /// directly, so no price is charged and no offer has to be active.
    /// </summary>
    [Fact]
    public void ObjectsAreDroppedAtHomeAndQueuedForHomeElsewhere()
    {
        var dropped = new List<(string, int)>();
        var queued = new List<string>();
        CRMOfferManager.DropAtHome = (b, n) => { dropped.Add((b, n)); return true; };
        CRMOfferManager.QueueForHome = b => { queued.Add(b); return true; };
        var offer = Gem("objects", items: [new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 3), new OfferItem("Beast_1", OfferItemType.MONSTER, 1)]);

        CRMOfferManager.Instance.OnPurchaseCRMOffer(offer);
        Assert.Equal(new[] { ("Egg_1", 3), ("Beast_1", 1) }, dropped);
        atHome = false;
        CRMOfferManager.Instance.OnPurchaseCRMOffer(offer);
        Assert.Equal(new[] { "Egg_1", "Egg_1", "Egg_1", "Beast_1" }, queued);
    }

    /// <summary>
    /// Grant, save and flight write into one shared log, which makes their order testable. The
    /// flight is mere display: it comes after the save, so a failure in it cannot cost the player
    /// the objects or the record of the purchase.
    /// </summary>
    [Fact]
    public void AGemOffersObjectsFlyFromItsScreenOnlyAfterTheGrantAndItsMarkAreSaved()
    {
        var log = new List<string>();
        CRMOfferManager.DropAtHome = (b, n) => { log.Add("grant " + b + "x" + n); return true; };
        CRMOfferManager.FlyToStoreOrb = (b, n, from) => log.Add("fly " + b + "x" + n + " from " + from.Name);
        // Replaces the hook set in Boot, so savedWith stays empty in this test and the save shows
        // up in the log.
        service.SaveGrant = () => { log.Add("save"); return true; };
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 100, true);
        var screen = new SceneNode("OfferGrid");
        service.MakeNewOffer(Gem("fly", items: [new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 3), new OfferItem("Gem_Pile", OfferItemType.GEM, 5)]));
        var offer = service.GetOfferWithID("fly")!;

        Assert.Equal(OfferPurchaseResult.Granted, service.BuyWithGems(offer, screen));
        // The 5 gems are missing here because they go to the balance; just the egg is dropped and
        // flown.
        Assert.Equal(["grant Egg_1x3", "save", "fly Egg_1x3 from OfferGrid"], log);
        // The grant's own transaction mark, which identifies a purchase already given.
        Assert.True(ShopSaveManager.IsTransactionGranted(CRMOfferManagementService.GemGrantId(offer)));

        // A flight that fails loses nothing and takes nothing twice; away from home nothing flies (the objects wait for home).
        log.Clear();
        CRMOfferManager.FlyToStoreOrb = (_, _, _) => throw new InvalidOperationException("no orb");
        var two = Gem("fly2", items: [new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 2)]);
        // Called without the service, so there is neither a charge nor a save. The throwing flight
        // hook must not let an exception out, and the grant is logged exactly once.
        CRMOfferManager.Instance.OnPurchaseCRMOffer(two, screen);
        Assert.Equal(["grant Egg_1x2"], log);
        atHome = false;
        CRMOfferManager.FlyToStoreOrb = (b, n, _) => log.Add("fly " + b);
        CRMOfferManager.QueueForHome = b => { log.Add("queue " + b); return true; };
        CRMOfferManager.Instance.OnPurchaseCRMOffer(Gem("fly3", items: [new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 1)]), screen);
        // Asks for the flight outright while away from home; the log must gain nothing, since the
        // objects are waiting in the home queue.
        CRMOfferManager.Instance.ShowObjectsFlying(two, screen);
        Assert.Equal(["grant Egg_1x2", "queue Egg_1"], log);
        // 75 gems: the price of the first offer and its 5 gems. The two later offers hold no gems
        // and were granted directly, without a charge.
        Assert.Equal(100 - 30 + 5, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    /// <summary>
    /// Cash mode opens with a refresh callback and must close on both outcomes. After a grant
    /// CompleteReward runs the callback once and ends the mode; after a refusal
    /// OnStorePurchaseFailed ends it, and a later CompleteReward finds no callback to run. A mode
    /// left open would make the next gem grant look like a store grant.
    /// </summary>
    [Fact]
    public void AStorePurchaseInCashModeRefreshesItsScreenOnceAndEndsCashModeWhateverTheStoreAnswers()
    {
        var dropped = new List<(string, int)>();
        CRMOfferManager.DropAtHome = (b, n) => { dropped.Add((b, n)); return true; };
        CRMOfferManager.MakeCashOrb = () => (null, default); // no room for the orb: the objects drop as without cash mode
        var manager = CRMOfferManager.Instance;
        int refreshed = 0;
        var offer = Gem("cash", items: [new OfferItem("Egg_1", OfferItemType.IN_GAME_ITEM, 2), new OfferItem("Gem_Pile", OfferItemType.GEM, 7)]);

        manager.OnSetOfferCashSceneNodeState(true, () => refreshed++);
        Assert.True(manager.IsOfferCash);
        manager.OnPurchaseCRMOffer(offer);
        manager.CompleteReward(); // the purchase controller's, after the grant
        Assert.Equal([("Egg_1", 2)], dropped);
        Assert.Equal(7, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Equal(1, refreshed);
        Assert.False(manager.IsOfferCash);
        Assert.Null(manager.CashOrb);

        // A purchase the store refused leaves cash mode: the next grant (a gem offer) is no store grant.
        manager.OnSetOfferCashSceneNodeState(true, () => refreshed++);
        service.OnStorePurchaseFailed();
        Assert.False(manager.IsOfferCash);
        manager.CompleteReward();
        // Still 1: the callback handed over for the refused purchase was discarded without being
        // run.
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// The digits in the product name the lands it sells, and the flags say which are owned. Land 1
    /// is refused once owned. Land 3 needs land 1 but not land 2, and lands 2 and 3 together need
    /// land 1 too. Lands 1 and 2 together are refused when land 2 is already there.
    /// </summary>
    [Theory]
    [InlineData("crm_premium_land_offer_1_two", false, false, false, true)]
    [InlineData("crm_premium_land_offer_1_two", true, false, false, false)]
    [InlineData("crm_premium_land_offer_3_two", false, false, false, false)]
    [InlineData("crm_premium_land_offer_3_two", true, false, false, true)]
    [InlineData("crm_premium_land_offer_1and2_five", false, true, false, false)]
    [InlineData("crm_premium_land_offer_1and2_five", false, false, false, true)]
    [InlineData("crm_premium_land_offer_2and3_one", true, false, false, true)]
    [InlineData("crm_premium_land_offer_2and3_one", false, false, false, false)]
    public void APremiumLandOfferIsValidByTheLandsOwned(string bundle, bool l1, bool l2, bool l3, bool valid)
    {
        var pack = new PremiumCurrencyPackDefinition { GamixID = bundle };
        CRMOfferManager.FindPack = id => id == bundle ? pack : null;
        (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (l1, l2, l3);
        // The land flags are static and Dispose does not touch them, so the finally block clears
        // them even when the assertion fails.
        try { Assert.Equal(valid, CRMOfferManager.Instance.IsValidOffer(new KZCRMOffer { Id = "land", BundleId = bundle, Currency = "usd" })); }
        finally { (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (false, false, false); }
    }

    /// <summary>
    /// A camp entry offer needs the home area, a level offer may appear at home or in the world,
    /// and a type the manager does not know appears nowhere.
    /// </summary>
    [Theory]
    [InlineData("camp_entry_offer", true, false, true)]
    [InlineData("camp_entry_offer", false, true, false)]
    [InlineData("level_offer", false, true, true)]
    [InlineData("level_offer", true, false, true)]
    [InlineData("mystery_offer", true, false, false)]
    public void AnOfferTypeIsShownOnlyWhereItBelongs(string type, bool home, bool world, bool shown)
    {
        atHome = home;
        CRMOfferManager.InWorld = () => world;
        // Both HUDs count as present, so the place and the offer type alone decide the answer.
        CRMOfferManager.HasWorldHud = () => true;
        Assert.Equal(shown, CRMOfferManager.Instance.CanShowPopup(type));
    }

    /// <summary>
    /// Prices are rounded up, so 2.1 becomes 3. A show count is accepted as a number or as a string
    /// holding one, and a name may be a JSON table of languages or plain text.
    /// </summary>
    [Fact]
    public void TheModelRoundsThePriceUpReadsItsDataAndTranslatesItsName()
    {
        var o = new KZCRMOffer(new CRMOffer { Id = "a", Price = 2.1f, Name = "{\"en\":\"Gems\",\"de\":\"Edelsteine\"}", Data = "{\"showCount\":\"3\",\"cooldownAfterPrevious\":60}" });
        Assert.Equal((3, 3, 60), (o.Price, o.ShowCount, o.CooldownAfterPrevious));
        Assert.Equal("Edelsteine", o.GetLocalizedName("de"));
        // French is not in the table, so the name falls back to the 'en' entry.
        Assert.Equal("Gems", o.GetLocalizedName("fr"));
        Assert.Equal("Plain", new KZCRMOffer(new CRMOffer { Name = "Plain" }).GetLocalizedName("de"));
        // A fractional show count is refused while the offer is being constructed, before the
        // service could see it.
        Assert.Throws<FormatException>(() => new KZCRMOffer(new CRMOffer { Data = "{\"showCount\":1.5}" }));
    }
}

/// <summary>A server offer bought in the store: granted for its own product only, once, also across a restart.</summary>
public sealed class OfferStorePurchaseTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offerbuy-").FullName;
    private CRMOfferManagementService service = null!;
    private IPersistencyService prefs = null!;
    /// <summary>
    /// The one product the store knows here; FindPack answers null for other ids.
    /// </summary>
    private readonly PremiumCurrencyPackDefinition pack = new() { GamixID = "crm_offer_pack_1" };

    /// <summary>
    /// Neither a clock nor a save hook is set on the service, unlike in the other two classes. The
    /// one-hour offer is long enough not to run out during a test, and the store path is saved by
    /// its caller between grant and completion.
    /// </summary>
    public OfferStorePurchaseTests()
    {
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = _ => true;
        CRMOfferManager.FindPack = id => id == pack.GamixID ? pack : null;
        CRMOfferManager.InHomeArea = () => true;
        CRMOfferManager.HasHud = () => true;
        CRMOfferManager.StoreReady = () => true;
        CRMOfferManager.InWorld = () => false;
        Currencies.ResetForTests();
        TimerService.TimerServiceURL = "";
        Boot();
    }

    public override void Dispose()
    {
        service.Destroy();
        ServiceLocator.ResetForTests();
        CRMOfferManager.ResetForTests();
        CrmOffers.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// With loadOffers false the stored offers remain unread, which is the state in which the store
    /// can deliver a purchase before the home has loaded them.
    /// </summary>
    private void Boot(bool loadOffers = true)
    {
        ServiceLocator.ResetForTests();
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        service = new CRMOfferManagementService();
        var backend = new NoBackendForOffers();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService(new MemoryTimerStore())),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        if (loadOffers) service.LoadOffers();
    }

    /// <summary>
    /// Admits a money offer tied to the pack and returns the offer as the service holds it, which
    /// is what the purchase calls need. With a purchase limit of 1, one completed purchase uses it
    /// up.
    /// </summary>
    private KZCRMOffer MoneyOffer(bool oneTime = false)
    {
        var o = new KZCRMOffer(new CRMOffer { Id = "money", ExperimentId = "m", OfferType = "camp_entry_offer", Currency = "usd", BundleId = pack.GamixID,
            Duration = TimeSpan.FromHours(1), PurchaseLimit = 1, IsOneTime = oneTime });
        o.OfferedItems = [new OfferItem("Gem_1", OfferItemType.GEM, 25)];
        service.MakeNewOffer(o);
        return service.GetOfferWithID("money")!;
    }

    /// <summary>
    /// A store purchase takes three steps: mark the offer as pending, grant it, then complete it
    /// after the save. A grant needs a pending offer with a matching product, and it works once;
    /// the offer ends and the purchase is counted at completion.
    /// </summary>
    [Fact]
    public void TheOfferIsGrantedForItsOwnProductOnceAndEndsOnlyOnSuccess()
    {
        var offer = MoneyOffer(oneTime: true);
        service.SetPendingPurchaseOffer(offer);
        // A pending offer exists, but for another product, so the delivery is refused and the
        // balance stays at 0.
        Assert.Throws<PurchaseNotAvailableException>(() => service.GrantStoreOffer("crm_offer_other"));
        Assert.Equal(0, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.NotNull(service.GetOfferWithID("money"));

        // A failed purchase leaves the one-time offer in place.
        service.OnStorePurchaseFailed();
        Assert.NotNull(service.GetOfferWithID("money"));
        // The failure cleared the pending mark, so even the right product is refused until the
        // offer is marked again.
        Assert.Throws<PurchaseNotAvailableException>(() => service.GrantStoreOffer(pack.GamixID));

        service.SetPendingPurchaseOffer(offer);
        service.GrantStoreOffer(pack.GamixID);
        Assert.Equal(25, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        // Granted, not yet saved: the offer waits for the save, and a second delivery gives nothing.
        Assert.NotNull(service.GetOfferWithID("money"));
        // The offer is still listed at this point, so its presence alone must not permit a second
        // grant of 25 gems.
        Assert.Throws<PurchaseNotAvailableException>(() => service.GrantStoreOffer(pack.GamixID));
        service.CompleteStoreOffer(pack.GamixID);
        Assert.Null(service.GetOfferWithID("money"));
        Assert.Equal(1, service.Purchases["money"].purchasedCounter);
        Assert.Throws<PurchaseNotAvailableException>(() => service.GrantStoreOffer(pack.GamixID));
        // Completing again does nothing: no exception, and the purchase counter stays at 1.
        service.CompleteStoreOffer(pack.GamixID);
        Assert.Equal(1, service.Purchases["money"].purchasedCounter);
        Assert.Equal(25, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    /// <summary>
    /// The pending purchase must be stored along with the offer, since the second service is a new
    /// object. It has to be found whether or not LoadOffers has run before the store delivers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the store offers the purchase again before the home has read the offers back
    public void APurchasePaidBeforeTheGameClosedIsGrantedAtTheNextStart(bool offersReadFirst)
    {
        service.SetPendingPurchaseOffer(MoneyOffer());
        prefs.PersistData();
        service.Destroy();
        Boot(offersReadFirst);
        service.GrantStoreOffer(pack.GamixID);
        service.CompleteStoreOffer(pack.GamixID);
        Assert.Equal(25, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Null(service.GetPendingPurchaseOffer());
        // In the second case this is the first read of the stored offers, so it would bring the
        // bought offer back if completion had not ended it in storage too.
        service.LoadOffers();
        Assert.Null(service.GetOfferWithID("money")); // ended, not shown again
        Assert.Throws<PurchaseNotAvailableException>(() => service.GrantStoreOffer(pack.GamixID));
        Assert.Equal(25, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    /// <summary>
    /// A product may name a land the player already has; the grant leaves that one as it is and
    /// opens just the new ones. With lands 1 and 2 owned, the product for 2 and 3 opens land 3
    /// alone.
    /// </summary>
    [Theory]
    // product, lands owned before, lands owned after, lands opened on the board at once (only those newly granted)
    [InlineData("crm_premium_land_offer_2and3_one", true, true, false, true, true, true, "3")]
    [InlineData("crm_premium_land_offer_1and2_two", false, false, false, true, true, false, "1,2")]
    [InlineData("crm_premium_land_offer_3_one", true, false, false, true, false, true, "3")]
    public void APremiumLandOfferGrantsItsLandsAndNoneTwice(string product, bool l1, bool l2, bool l3, bool e1, bool e2, bool e3, string opened)
    {
        (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (l1, l2, l3);
        var open = new List<int>();
        // Records the lands in the order they are opened; the comparison with '1,2' also checks
        // that order.
        CRMOfferManager.OpenLand = open.Add;
        try
        {
            CRMOfferManager.Instance.OnPurchasePremiumLandOffer(product);
            Assert.Equal((e1, e2, e3), (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3));
            Assert.Equal(opened, string.Join(",", open));
            // A product naming a land that does not exist throws, so the purchase is not taken for
            // a delivered one.
            Assert.Throws<PurchaseNotAvailableException>(() => CRMOfferManager.Instance.OnPurchasePremiumLandOffer("crm_premium_land_offer_9_one"));
        }
        finally
        {
            (ShopSaveManager.DidPurchasePremiumLand, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3) = (false, false, false);
            CRMOfferManager.ResetForTests();
        }
    }
}

/// <summary>
/// Used by the store and the offer life tests: requests are accepted and left unanswered, so offers
/// come from the test or from storage.
/// </summary>
internal sealed class NoBackendForOffers : StandInService, ICRMAssignmentService, ICRMServiceForOffer
{
    public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
    public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
}

/// <summary>The one-time offer's life and the featured offers handed to the auto-popup.</summary>
public sealed class OfferLifeTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offerlife-").FullName;
    /// <summary>
    /// In this class the closed time of a restart reaches the service through this value alone; the
    /// host's clock is not moved.
    /// </summary>
    private DateTime now = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc);
    private CRMOfferManagementService service = null!;
    private IPersistencyService prefs = null!;

    public OfferLifeTests()
    {
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = _ => true;
        CRMOfferManager.InHomeArea = () => true;
        CRMOfferManager.HasHud = () => true;
        CRMOfferManager.StoreReady = () => true;
        CRMOfferManager.InWorld = () => false;
        TimerService.TimerServiceURL = "";
        Boot();
    }

    public override void Dispose()
    {
        service.Destroy();
        ServiceLocator.ResetForTests();
        CRMOfferManager.ResetForTests();
        CrmOffers.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// With restore false the service starts without reading the stored offers, so a test can check
    /// what happens when something else asks for them first.
    /// </summary>
    private void Boot(bool restore = true)
    {
        ServiceLocator.ResetForTests();
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        service = new CRMOfferManagementService { UtcNow = () => now };
        service.SaveGrant = static () => true;
        var backend = new NoBackendForOffers();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService(new MemoryTimerStore())),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        if (restore) service.LoadOffers();
    }

    /// <summary>
    /// Persists before destroying and moves the clock before booting, so that offers restored at
    /// once are judged by the new time.
    /// </summary>
    private void Restart(TimeSpan closedFor, bool restore = true)
    {
        prefs.PersistData();
        service.Destroy();
        now += closedFor;
        Boot(restore);
    }

    /// <summary>
    /// Gives each id its own experiment, so several offers can be active together instead of
    /// replacing one another. Zero seconds means no run time, which a one-time offer may have.
    /// </summary>
    private void Offer(string id, bool oneTime = false, bool featured = false, int seconds = 3600)
    {
        var o = new KZCRMOffer(new CRMOffer { Id = id, ExperimentId = "x_" + id, OfferType = "camp_entry_offer", Currency = "diamond", Price = 10,
            Duration = TimeSpan.FromSeconds(seconds), IsOneTime = oneTime, GodChoose = featured, PurchaseLimit = 1 });
        o.OfferedItems = [new OfferItem("Gem_1", OfferItemType.GEM, 5)];
        service.MakeNewOffer(o);
    }

    /// <summary>
    /// Of 600 seconds, 300 have passed at the first restart and 700 at the second, so the timed
    /// offer survives one and not the other. A run time of 0 does not count as run out. The
    /// remaining time reads 0 for both, as there is no count-down to show.
    /// </summary>
    [Fact]
    public void AOneTimeOfferHasNoButtonRunsFromItsStartAndOneWithoutARunTimeLastsUntilGivenUp()
    {
        Offer("once", oneTime: true, seconds: 600);
        Offer("open", oneTime: true, seconds: 0);
        Assert.All(service.GetOffers(), o => Assert.Equal(0, o.RemainingTime));
        Restart(TimeSpan.FromSeconds(300));
        Assert.Equal(new[] { "once", "open" }, service.ActiveOffers.Select(o => o.Id).Order());
        Restart(TimeSpan.FromSeconds(400));
        // The timed one-time offer ran out; the one without a run time waits for the player.
        Assert.Equal(new[] { "open" }, service.ActiveOffers.Select(o => o.Id));
        service.ExpireOffer("open");
        Assert.Empty(service.ActiveOffers);
    }

    [Theory]
    // the offers kept from the last run -> whether the day login's one-time and featured offer entries open
    [InlineData("", false, false)]
    [InlineData("one-time", true, false)]    // kept, not restored yet when the list comes to it: the entry restores it
    [InlineData("featured", false, true)]
    [InlineData("plain", false, false)]      // a timed offer that is not featured has its button only
    public void The_day_login_opens_a_kept_one_time_offer_and_a_featured_timed_offer(string kept, bool oneTime, bool featured)
    {
        OperationalActivityPopupManager.ResetForTests();
        // The lambda reads the service field when called, so after the restart it asks the new
        // service and not the destroyed one.
        OfferBuying.ChosenOffers = () => service.GetOffers().Where(o => o.GodChoose).ToList();
        try
        {
            if (kept.Length > 0) Offer("o", oneTime: kept == "one-time", featured: kept == "featured");
            // The stored offers stay unread, so the entry conditions below have to cope with
            // offers that exist in storage only.
            Restart(TimeSpan.FromSeconds(60), restore: false);
            OfferScreens.RegisterAutoPopups();
            var entries = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin);
            // Single also demands that the entry is registered exactly once, even where its
            // condition is false.
            Assert.Equal(oneTime, entries.Single(e => e.Name == OfferScreens.OneTimeOfferEntry).Condition());
            Assert.Equal(featured, entries.Single(e => e.Name == OfferScreens.FeaturedOfferEntry).Condition());
        }
        finally
        {
            OfferBuying.ResetForTests();
            OperationalActivityPopupManager.ResetForTests();
        }
    }

    /// <summary>
    /// LimitTimeOffer(false) looks without taking, so the same offer follows at the next call;
    /// LimitTimeOffer(true) hands it out and marks it, so the next call moves on. Offers come in
    /// the order they were shown, and null means that the featured ones have been handed out.
    /// </summary>
    [Fact]
    public void FeaturedTimedOffersAreHandedToTheAutoPopupOnceEachWhateverElseIsShown()
    {
        Offer("plain");
        Offer("f1", featured: true);
        Offer("f2", featured: true);
        Assert.Equal("f1", service.LimitTimeOffer(false)!.Id);
        Assert.Equal("f1", service.LimitTimeOffer(true)!.Id);
        Assert.Equal("f2", service.LimitTimeOffer(true)!.Id);
        Assert.Null(service.LimitTimeOffer(true));
        // A featured offer shown later is handed out too, though a non-featured one is still shown.
        Offer("f3", featured: true);
        Assert.Equal("f3", service.LimitTimeOffer(true)!.Id);
    }

    /// <summary>
    /// Nothing registers the popups here, so the entries found in the list were put there by
    /// showing the offer itself.
    /// </summary>
    [Theory]
    // the offer shown -> whether the day login's one-time and featured entries stand in its list afterwards
    [InlineData("one-time", true, false)]
    [InlineData("featured", false, true)]
    [InlineData("plain", false, false)]
    public void A_shown_one_time_or_featured_offer_takes_its_place_in_the_day_login(string kind, bool oneTime, bool featured)
    {
        OperationalActivityPopupManager.ResetForTests();
        try
        {
            Offer("o", oneTime: kind == "one-time", featured: kind == "featured");
            var names = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin).Select(e => e.Name).ToList();
            Assert.Equal(oneTime, names.Contains(OfferScreens.OneTimeOfferEntry));
            Assert.Equal(featured, names.Contains(OfferScreens.FeaturedOfferEntry));
            // Showing another of the kind keeps one entry where it stands.
            Offer("p", oneTime: kind == "one-time", featured: kind == "featured");
            // Compares the whole list in order, so a second offer of the same kind may neither add
            // a duplicate entry nor move the existing one.
            Assert.Equal(names, OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin).Select(e => e.Name).ToList());
        }
        finally { OperationalActivityPopupManager.ResetForTests(); }
    }
}
