/*
 * Runs the offer service's requests against a server in the same process and checks what is sent,
 * queued, retried and stored. SeedOffers fills the server, Boot builds the whole service set on
 * the test's data folder, and WaitFor steps the host until an answer has arrived. Game-wide
 * requests wait in the controller's queue until the main group's assignment allows offers, so the
 * tests look at the controller's state, its queue and the server's request count together. Boot
 * must run before service is used, and Restart replaces that instance.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Core2b;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.ABTest;
using Zarvo.Korvane.Tests.Services.Http;
using static Zarvo.Korvane.CRMOfferConstants;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>Offer requests against the in-process stand-in server: assignment, camp-entry offers, failures and restarts.</summary>
public sealed class OfferServerTests : ServerTest
{
    /// <summary>
    /// Shared by every Boot within a test, which is how the queue of one run reaches the next.
    /// </summary>
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offers-").FullName;
    /// <summary>
    /// Offers pile up here across restarts, because Boot subscribes the same list to each new
    /// service.
    /// </summary>
    private readonly List<CRMOffer> fetched = new();
    private CRMOfferManagementService service = null!;

    public OfferServerTests()
    {
        OfferReports.ResetForTests();
    }

    public override void Dispose()
    {
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Clears the locator, the context and the app state before building them anew, so it serves
    /// both as the first start and as a restart. The services are new objects each time; only the
    /// preference folder and the server carry state over.
    /// </summary>
    private void Boot()
    {
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        service = new CRMOfferManagementService();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService([new ContextRecordingAdapter()])),
            new KeyValuePair<Type, IService>(typeof(INUIDService), new NUIDService()),
            new KeyValuePair<Type, IService>(typeof(ICRMService), new CRMService()),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService(new MemoryTimerStore())),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), new SorvindCRMAssignmentService()),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), new SorvindCRMServiceForOffer()),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        service.OfferFetched += fetched.Add;
    }

    /// <summary>The game shuts down (its stored values written) and starts again on the same data folder.</summary>
    private void Restart()
    {
        // Writing comes first, since the queue has to be on disk before Boot reads the folder
        // again.
        ServiceLocator.Instance.GetService<IPersistencyService>().PersistData();
        service.Destroy();
        Boot();
    }

    /// <summary>
    /// Seeds the main group, two game-wide camp-entry offers and one game-wide group whose name
    /// does not match. The main variant decides whether offers may be seen: "holdout" forbids them.
    /// The items are a JSON string inside the JSON, so their quotes are escaped.
    /// </summary>
    private void SeedOffers(string mainVariant = "offers")
    {
        Server.Crm.AddExperiment(MAIN_OFFER_GROUP, [new CrmVariantSeed(mainVariant, """{"id":"main","data":"{}"}""")]);
        Server.Crm.AddExperiment(CAMP_ENTRY_OFFER + "_money", [new CrmVariantSeed("v", """
            {"id":"money_offer","bundle_id":"crm_offer_pack_1","price":4.99,"duration":3600,"currency":"usd","offer_type":"camp_entry_offer",
             "sort_order":1,"items":"[{\"ItemId\":\"Coin_Pile\",\"Type\":1,\"Amount\":500}]"}
            """)], gameWide: true);
        Server.Crm.AddExperiment(CAMP_ENTRY_OFFER + "_gems", [new CrmVariantSeed("v", """
            {"id":"gem_offer","price":30,"duration":7200,"currency":"diamond","offer_type":"camp_entry_offer","god_choose":true,"sort_order":2,
             "items":"[{\"ItemId\":\"Gem_Pile\",\"Type\":3,\"Amount\":60},{\"ItemId\":\"Egg_1\",\"Type\":0,\"Amount\":2}]"}
            """)], gameWide: true);
        // Must not turn up among the fetched offers: a request for the camp-entry prefix has to
        // leave this group out although it is game-wide too.
        Server.Crm.AddExperiment("unrelated_group", [new CrmVariantSeed("v", """{"id":"stray"}""")], gameWide: true);
    }

    /// <summary>
    /// Waits in real time, at most ten seconds, because the answers come from a running server. The
    /// three extra steps let work that follows the awaited change finish before the assertions.
    /// </summary>
    private void WaitFor(Func<bool> done, string what)
    {
        Host.StepUntilReal(done, TimeSpan.FromSeconds(10), what);
        Host.Step(3);
    }

    [Fact]
    public void AFreshRunAsksOnceForTheMainGroupAndThenSendsTheQueuedCampEntryRequest()
    {
        SeedOffers();
        Boot();
        service.RequestGameWideOffer(CAMP_ENTRY_OFFER, new() { ["request.custom.gem_count"] = 12 }, true);
        // The game-wide request was made first but is only queued, as no assignment has been asked
        // for yet.
        Assert.Equal(0, Server.Crm.AssignmentRequests);

        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        WaitFor(() => fetched.Count == 2, "the camp-entry offers");

        // The gem offer comes first although its sort_order is 2 and the money offer's is 1, so
        // the order is not plain ascending sort_order.
        Assert.Equal(new[] { "gem_offer", "money_offer" }, fetched.Select(o => o.Id));
        Assert.Equal(new[] { ("Gem_Pile", OfferItemType.GEM, 60), ("Egg_1", OfferItemType.IN_GAME_ITEM, 2) }, fetched[0].OfferedItems.Select(i => (i.ItemId, i.Type, i.Amount)));
        Assert.Equal((CAMP_ENTRY_OFFER + "_money", 4.99f, "crm_offer_pack_1"), (fetched[1].ExperimentId, fetched[1].Price, fetched[1].BundleId));
        // One request for the main group and one for both camp-entry offers together.
        Assert.Equal(2, Server.Crm.AssignmentRequests);
        var sent = Server.Crm.LastAssignmentRequest!;
        Assert.True(sent["includeGamewideExperiments"]!.GetValue<bool>());
        Assert.Equal(12, sent["attributes"]!["request.custom.gem_count"]!.GetValue<int>());
        Assert.Empty(service.RequestController!.Queue);

        // The assignment is asked for once per run.
        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        Host.Step(10);
        Assert.Equal(2, Server.Crm.AssignmentRequests);
    }

    /// <summary>
    /// A holdout player may not see offers, so the queued request is discarded rather than kept for
    /// later. The count stays at one: only the assignment itself reached the server.
    /// </summary>
    [Fact]
    public void AHoldoutAnswerDropsTheQueueAndNothingIsFetched()
    {
        SeedOffers("holdout");
        Boot();
        service.RequestGameWideOffer(CAMP_ENTRY_OFFER, new(), true);
        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        WaitFor(() => service.RequestController!.state != OfferAssignmentState.Assigning, "the assignment");
        Assert.Equal(OfferAssignmentState.CannotSeeOffers, service.RequestController!.state);
        Assert.Empty(service.RequestController.Queue);
        Host.Step(30);
        Assert.Equal(1, Server.Crm.AssignmentRequests);
        Assert.Empty(fetched);
    }

    [Fact]
    public void AFailingServerIsRetriedOnTheClockAndAfterARestartTheStoredQueueIsSent()
    {
        SeedOffers();
        Server.Crm.FailExperiment(CAMP_ENTRY_OFFER + "_gems", "503");
        Server.Crm.FailExperiment(CAMP_ENTRY_OFFER + "_money", "503");
        Boot();
        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        WaitFor(() => service.RequestController!.state == OfferAssignmentState.CanSeeOffers, "the assignment");
        service.RequestGameWideOffer(CAMP_ENTRY_OFFER, new(), true);
        WaitFor(() => service.RequestController!.AttemptCounter == 1, "the first failure");
        // The assignment and the first failed offer request.
        Assert.Equal(2, Server.Crm.AssignmentRequests);

        // Three seconds after the failure the retry is not yet due; by five seconds it is, and it
        // makes the third request.
        Host.StepSeconds(3);
        Assert.Equal(2, Server.Crm.AssignmentRequests);
        Host.StepSeconds(2);
        WaitFor(() => service.RequestController!.AttemptCounter == 2, "the retry's failure");
        Assert.Equal(3, Server.Crm.AssignmentRequests);
        Assert.Empty(fetched);
        // A failed request stays queued, and the retry reuses that entry instead of adding
        // another.
        Assert.Single(service.RequestController!.Queue);

        // The server recovers while the game is closed: the next run sends the stored request.
        Server.Crm.FailExperiment(CAMP_ENTRY_OFFER + "_gems", null);
        // Passing null ends the failure that was set above.
        Server.Crm.FailExperiment(CAMP_ENTRY_OFFER + "_money", null);
        Restart();
        Assert.Single(service.RequestController!.Queue);
        // The stored queue alone sends nothing: the new run needs its own assignment first, and
        // the queue is sent once that allows offers.
        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        WaitFor(() => fetched.Count == 2, "the offers after the restart");
        Assert.Empty(service.RequestController.Queue);
    }

    [Fact]
    public void OfflineTheAssignmentIsNotAskedAndTheQueueWaits()
    {
        SeedOffers();
        Boot();
        // Taking the endpoint away after Boot leaves the services running with no server to ask.
        BackendEndpoints.Configure(null, out _);
        service.RequestGameWideOffer(CAMP_ENTRY_OFFER, new(), true);
        service.RequestOfferAssignment(MAIN_OFFER_GROUP, new());
        Host.Step(30);
        // The state stays at Init rather than moving to a refusal, so the queued request is kept
        // instead of being dropped as it is for a holdout.
        Assert.Equal(OfferAssignmentState.Init, service.RequestController!.state);
        Assert.Single(service.RequestController.Queue);
        Assert.Equal(0, Server.Crm.AssignmentRequests);
    }
}
