/*
 * Drives CRMRequestController through its whole cycle: ask for an assignment, send the head of the
 * queue, take the answer, send the next. The two fakes only record what was asked; the tests play
 * the backend by dispatching success and failure events through the static EventDispatcher, using
 * the request id the fake recorded. Nothing leaves until Assign has delivered a variant that
 * allows offers. Restart swaps the queue and its preferences for new ones over the same directory,
 * while the fakes, timers and fetched offers live on, so their counts span both runs.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;
using static Zarvo.Korvane.CRMOfferConstants;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>The offer request queue: the assignment states, the stored queue, overwrite, answers and the retry schedule.</summary>
public sealed class OfferRequestQueueTests : FrameworkTest
{
    private sealed class FakeAssignments : Zarvo.Framework.Services.StandInService, ICRMAssignmentService
    {
        public readonly List<string> Asked = new();
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) => Asked.Add(i_reqId);
    }

    private sealed class FakeOffers : Zarvo.Framework.Services.StandInService, ICRMServiceForOffer
    {
        public readonly List<(string ReqId, string Experiment, bool GameWide)> Sent = new();
        /// <summary>
        /// An ordinary request names its experiment in its first assignment, whereas a game-wide
        /// one below carries it as the filter.
        /// </summary>
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) =>
            Sent.Add((reqId, (string)assignments[0][CRMRequestController.EXPERIMENT]!, false));
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) =>
            Sent.Add((reqId, filter, true));
    }

    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offerq-").FullName;
    private readonly TimerService timers;
    private readonly FakeAssignments assignments = new();
    private readonly FakeOffers offers = new();
    private readonly List<CRMOffer> fetched = new();
    /// <summary>
    /// Not readonly, like the queue, because Restart replaces both.
    /// </summary>
    private IPersistencyService prefs;
    private CRMRequestController queue;

    public OfferRequestQueueTests()
    {
        OfferReports.ResetForTests();
        TimerService.TimerServiceURL = "";
        timers = new TimerService(new MemoryTimerStore());
        timers.Wake();
        timers.Start();
        prefs = NewPrefs();
        queue = NewQueue();
    }

    /// <summary>
    /// Taken down in reverse order of dependence: the queue uses the timers, and the timers are
    /// stepped by the host.
    /// </summary>
    public override void Dispose()
    {
        queue.Dispose();
        timers.Destroy();
        host.Dispose();
        base.Dispose();
    }

    private IPersistencyService NewPrefs()
    {
        var p = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        p.Awake();
        return p;
    }

    private CRMRequestController NewQueue()
    {
        // The fixed seed makes the controller's random choices the same in each run.
        var q = new CRMRequestController(prefs, offers, assignments, timers, VxLogger.GetLogWriter("test"), new Random(3));
        q.OnNewOffer += fetched.Add;
        return q;
    }

    /// <summary>
    /// The old queue is disposed first, so that it does not react to events meant for its
    /// successor. Persisting must come before NewPrefs, which reads the stored values from disk.
    /// </summary>
    private void Restart()
    {
        queue.Dispose();
        prefs.PersistData();
        prefs = NewPrefs();
        queue = NewQueue();
    }

    /// <summary>
    /// Asks first and then answers under the same request id; a null variant dispatches the failure
    /// event instead of a success.
    /// </summary>
    private void Assign(string? variant, string? data = "{}")
    {
        queue.RequestOfferAssignment(MAIN_OFFER_GROUP, null);
        if (variant is null) EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, new() { ["req_id"] = MAIN_OFFER_GROUP });
        else EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, new()
        {
            ["req_id"] = MAIN_OFFER_GROUP, ["variant"] = variant, ["id"] = "a1", ["data"] = data,
        });
    }

    private static CRMOffer Offer(string id, bool featured = false, int sort = 0) => new() { Id = id, ExperimentId = CAMP_ENTRY_OFFER, GodChoose = featured, SortOrder = sort };

    /// <summary>
    /// With no offers given, the answer is still a success with an empty list, which finishes the
    /// request.
    /// </summary>
    private static void Answer(string reqId, params CRMOffer[] list) =>
        EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, new()
        {
            ["req_id"] = reqId, ["offers"] = new Dictionary<string, object?> { ["offer_list"] = list.ToList() },
        });

    /// <summary>
    /// With retry false the backend refuses for good, and the queue drops the request instead of
    /// scheduling it again.
    /// </summary>
    private static void Fail(string reqId, bool retry = true) =>
        EventDispatcher.DispatchEvent(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, new() { ["req_id"] = reqId, ["retry"] = retry });

    /// <summary>
    /// Holdout and control variants hide offers, and "HoldOut" shows that case does not matter. A
    /// blank variant counts as a failure. In the data, isControl may be absent, but when present at
    /// the top level it must be a JSON boolean: "yes" and null both fail.
    /// </summary>
    [Theory]
    [InlineData("offers", "{}", OfferAssignmentState.CanSeeOffers)]
    [InlineData("offers", "", OfferAssignmentState.CanSeeOffers)]
    [InlineData("HoldOut", "{}", OfferAssignmentState.CannotSeeOffers)]
    [InlineData("control", "{}", OfferAssignmentState.CannotSeeOffers)]
    [InlineData("", "{}", OfferAssignmentState.AssignmentFailed)]
    [InlineData(null, null, OfferAssignmentState.AssignmentFailed)]
    [InlineData("offers", "{\"isControl\":true}", OfferAssignmentState.CannotSeeOffers)]
    [InlineData("offers", "{\"isControl\":false}", OfferAssignmentState.CanSeeOffers)]
    [InlineData("offers", "{\"isControl\":\"yes\"}", OfferAssignmentState.AssignmentFailed)]
    [InlineData("offers", "{\"isControl\":null}", OfferAssignmentState.AssignmentFailed)]
    // Only the top-level flag counts: a mention deeper down does not leave the run waiting for ever.
    [InlineData("offers", "{\"nested\":{\"isControl\":true}}", OfferAssignmentState.CanSeeOffers)]
    [InlineData("offers", "not json isControl", OfferAssignmentState.AssignmentFailed)]
    public void TheAssignmentAnswerDecidesWhetherOffersMayBeSeen(string? variant, string? data, OfferAssignmentState expected)
    {
        Assign(variant, data);
        Assert.Equal(expected, queue.state);
        Assert.Single(assignments.Asked);

        // Asked once per run; only a failed assignment may be asked again.
        queue.RequestOfferAssignment(MAIN_OFFER_GROUP, null);
        Assert.Equal(expected == OfferAssignmentState.AssignmentFailed ? 2 : 1, assignments.Asked.Count);
    }

    [Fact]
    public void RequestsWaitForTheAssignmentAndAHoldoutDropsThem()
    {
        // Made before any assignment, so it is queued but not sent.
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        Assert.Empty(offers.Sent);
        Assign("offers");
        Assert.Equal((CAMP_ENTRY_OFFER, true), (offers.Sent.Single().Experiment, offers.Sent.Single().GameWide));

        // The request sent above was never answered, so it is still stored and comes back with the
        // new queue, where the holdout must clear it.
        Restart();
        Assign("holdout");
        Assert.Empty(queue.Queue);
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        // Still the one request from before the restart, since the fake outlives the queue.
        Assert.Single(offers.Sent);
        Assert.Empty(queue.Queue);
    }

    [Fact]
    public void OverwriteKeepsThePendingRequestAndTheLastQueuedOne()
    {
        Assign("offers");
        // Leaves at once and becomes the pending request, which overwriting must not touch because
        // its answer is still due.
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, new() { ["n"] = 1 }, true);
        queue.RequestOffer("other", false, null, false);
        // Queued as a second entry, since the only other one for this experiment is pending. The
        // next two calls each replace it, so n ends as 4 and the queue holds three entries.
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, new() { ["n"] = 2 }, true);
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, new() { ["n"] = 3 }, true);
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, new() { ["n"] = 4 }, true);

        Assert.Equal(new[] { CAMP_ENTRY_OFFER, "other", CAMP_ENTRY_OFFER }, queue.Queue.Select(r => r.experimentID));
        Assert.Same(queue.PendingRequest, queue.Queue[0]);
        Assert.Equal(4, Convert.ToInt32(queue.Queue[2].attributes["n"]));
        Assert.Single(offers.Sent);
    }

    [Fact]
    public void OffersOfTheAnswerReachTheSubscriberFeaturedFirstAndTheNextRequestLeaves()
    {
        Assign("offers");
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        queue.RequestOffer("second", false, null, false);
        var first = offers.Sent.Single().ReqId;

        // An answer to a request this queue did not send changes nothing.
        Answer("someone_else_1", Offer("stray"));
        Assert.Empty(fetched);
        Assert.Equal(2, queue.Queue.Count);

        // The offers are given out of order on purpose: the featured one must lead, and a sort
        // order of 3 must come before 0.
        Answer(first, Offer("plain", sort: 0), Offer("sorted", sort: 3), Offer("featured", featured: true, sort: 5));
        Assert.Equal(new[] { "featured", "sorted", "plain" }, fetched.Select(o => o.Id));
        // The answer alone releases the next request, with no time stepped in between.
        Assert.Equal("second", offers.Sent[^1].Experiment);
        Assert.Single(queue.Queue);
    }

    [Fact]
    public void AFailingRequestIsRetriedAfterFourNineAndSixteenSecondsThenWaitsAtTheHead()
    {
        Assign("offers");
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        var waits = new List<double>();
        // The first three failures each lead to a resend after (failure + 1) squared seconds: 4, 9
        // and 16. The fourth leads to none, so its wait runs to the 30 second limit and is not
        // recorded.
        for (int failure = 1; failure <= 4; failure++)
        {
            Fail(offers.Sent[^1].ReqId);
            int before = offers.Sent.Count;
            double waited = 0;
            while (offers.Sent.Count == before && waited < 30) { host.StepSeconds(1); waited++; }
            if (offers.Sent.Count > before) waits.Add(waited);
        }
        Assert.Equal(new[] { 4.0, 9, 16 }, waits);
        // The first send and three retries.
        Assert.Equal(4, offers.Sent.Count);
        // Giving up on retries does not drop the request; it stays at the head.
        Assert.Single(queue.Queue);

        // A new request for another experiment resets the count and sends the waiting head first.
        queue.RequestOffer("other", false, null, false);
        Assert.Equal(CAMP_ENTRY_OFFER, offers.Sent[^1].Experiment);
    }

    [Fact]
    public void ARequestTheBackendRefusesForGoodIsDroppedAndReported()
    {
        Assign("offers");
        queue.RequestOffer("refused", false, null, false);
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        // The request being refused is the first one, as the second waits behind it.
        Fail(offers.Sent[^1].ReqId, retry: false);
        Assert.Equal(CAMP_ENTRY_OFFER, offers.Sent[^1].Experiment);
        Assert.Single(queue.Queue);
        Assert.Contains(OfferReports.Messages, m => m.Contains("'refused' was refused"));
    }

    [Fact]
    public void TheStoredQueueIsSentInItsOrderAfterARestart()
    {
        // No assignment has been made, so all three requests are only stored, not sent.
        queue.RequestOffer("first", false, new() { ["gems"] = 5 }, false);
        queue.RequestOffer(CAMP_ENTRY_OFFER, true, null, true);
        queue.RequestOffer("third", false, null, false);
        Restart();
        Assert.Equal(new[] { "first", CAMP_ENTRY_OFFER, "third" }, queue.Queue.Select(r => r.experimentID));
        // Compared as text, because a value read back from storage need not have the type it was
        // queued with.
        Assert.Equal("5", queue.Queue[0].attributes["gems"]!.ToString());

        Assign("offers");
        // Each empty answer finishes the pending request and sends the next, so the last recorded
        // id is always the one to answer.
        for (int i = 0; i < 3; i++) Answer(offers.Sent[^1].ReqId);
        Assert.Equal(new[] { "first", CAMP_ENTRY_OFFER, "third" }, offers.Sent.Select(s => s.Experiment));
        Assert.Equal(new[] { false, true, false }, offers.Sent.Select(s => s.GameWide));
        // Loading once more shows that answered requests are gone from the stored copy too, not
        // only from memory.
        Restart();
        Assert.Empty(queue.Queue);
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON at all, an object where a list belongs, and a list
    /// entry whose experiment is a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[{\"experimentID\":5}]")]
    public void AnUnreadableStoredQueueStartsEmptyAndIsReportedOnce(string stored)
    {
        prefs.SetString(CRMRequestController.QUEUE_KEY, stored, true);
        Restart();
        // The second restart must neither bring entries back nor add another report.
        Restart();
        Assert.Empty(queue.Queue);
        Assert.Single(OfferReports.Messages, m => m.Contains("request queue"));
    }
}
