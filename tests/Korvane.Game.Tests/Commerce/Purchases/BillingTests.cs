/*
 * Runs the purchase controller against a file-backed test store on a headless host, then tests the
 * grant step by itself. In BillingTests, Start builds a controller and a store on the test's
 * folder, Buy queues the store's answer and steps the host, and the asserts compare gems, popups,
 * saves and the store's ledger. Calling Start again acts as a restart: the folder and the static
 * shop state carry over unless the test resets the latter. PurchaseGrantTests needs neither host
 * nor store and calls PurchaseGrants.Award directly.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.Purchases;

/// <summary>
/// The purchase controller over the desktop test store: what each state and store answer ends in, the checks before
/// the store is asked, one purchase at a time, verified receipts, and a transaction granted exactly once across
/// failed saves, restarts and deliveries that come before the game is ready.
/// </summary>
public sealed class BillingTests : ShopTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the host is already up when the
    /// ShopTest constructor runs.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Every store a test creates opens this same folder, which is how an unconfirmed purchase is
    /// still there after a second Start.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-billing-").FullName;
    private readonly List<string> popups = new();
    private FakeStore store = null!;
    /// <summary>
    /// The lambdas set up in Start read these flags at each call, so a test can flip one in the
    /// middle of a run without starting again.
    /// </summary>
    private bool placeReady = true, saveWorks = true, crashAfterSave;
    private int saves;
    /// <summary>
    /// Runs inside the save, before its result is known, to let a test look at the state at that
    /// moment.
    /// </summary>
    private Action? atSave;

    /// <summary>
    /// The opening balance is read after the reset and the tuning, so that Gems counts just what
    /// the test itself grants. The scene is loaded and stepped first to give the host a running
    /// scene.
    /// </summary>
    public BillingTests()
    {
        Scenes.Register("BillingProbe", _ => { });
        Scenes.LoadScene("BillingProbe");
        host.Step();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        PurchaseHistoryManager.Clear();
        start = Currencies.Premium;
        // The packs differ in what decides their fate: baby_tortoises_1 has no bundle while
        // baby_tortoises_3 has one, and the two One Time packs are those the store keeps as owned.
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, Row("gems_1", 50), Row("landmark_bag_1", 0), Row("gems_2", 120, "0.99"),
            Row("threeAndOne_1", 0, "1.99"), Row("baby_tortoises_1", 0), Row("baby_tortoises_3", 0, bundle: "Mossback_Nest"),
            Row("premium_land", 0, type: "One Time"), Row("starter_pack", 250, "1.99", type: "One Time")));
        InnerMetrics.Init(null);
        // Removed here and again in Dispose, so that a first-payer mark left by one test is not
        // read by the next.
        Preferences.DeleteKey(Billing.FirstBePayUserKey);
    }

    public override void Dispose()
    {
        // Replaces the lambda that captured this test's store, so later code asking for a store
        // does not get one on this test's folder.
        PurchaseStores.Factory = () => new FakeStore();
        Preferences.DeleteKey(Billing.FirstBePayUserKey);
        host.Dispose();
        CurrencyState.Reset();
        PurchaseHistoryManager.Clear();
        InnerMetrics.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// One id fills the save, game and store columns: Row("gems_1", 50) is sold as g.gems_1 and
    /// a.gems_1 for 4.99. Without a bundle the count cell is left empty as well.
    /// </summary>
    private static (int, string)[] Row(string id, int gems, string cost = "4.99", string? bundle = null, string type = "") => new (int, string)[]
    {
        ((int)G.Type, type),
        ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Amount, gems.ToString()),
        ((int)G.GooglePlayID, "g." + id), ((int)G.AppleID, "a." + id), ((int)G.Cost, cost),
        ((int)G.Bundle_Item_1, bundle ?? ""), ((int)G.Bundle_Item_1_Count, bundle is null ? "" : "1"),
    };

    /// <summary>
    /// Must be read again after each CurrencyState reset in a test, or Gems would compare the new
    /// balance with the old baseline.
    /// </summary>
    private int start;
    private int Gems => Currencies.Premium - start;

    private static P Pack(string id) => P.GetPremiumCurrencyPackDefinition(id)!;

    /// <summary>A fresh controller over a fresh store on the same data folder: a start of the game.</summary>
    private void Start(Action<FakeStore>? set = null, bool answerStart = true)
    {
        // The reset comes first because the hooks below are set on the controller's static state.
        // The set callback runs before Initialize, so a start failure it plants is in place when
        // the store is asked to start.
        Billing.ResetForTests();
        store = new FakeStore(folder);
        set?.Invoke(store);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => placeReady;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => popups.Add(title);
        // The order is fixed: the save is counted, the test's hook looks on, and then the save
        // crashes, fails or succeeds. A failed or crashed save therefore still raises the counter.
        Billing.SaveEssentials = () =>
        {
            saves++;
            atSave?.Invoke();
            if (crashAfterSave) throw new IOException("the game stopped right after the save");
            return saveWorks;
        };
        // The store's answer to the start arrives on a host step. With answerStart false the
        // controller stays in its initializing state until the test steps the host itself.
        Billing.Initialize();
        if (answerStart) host.Step();
    }

    private void Buy(string id, FakeStoreOutcome outcome)
    {
        // The answer has to be queued before the purchase is made. The two steps afterwards let
        // the store's answer and the grant or popup that follows it run before the caller asserts.
        store.Outcomes.Enqueue(outcome);
        Billing.Instance!.TryMakePurchase(Pack(id));
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Buy is the one row that gives gems. Three different failures, a bad signature, a duplicate
    /// transaction and an unknown error, share the incomplete popup, while a deferred payment shows
    /// no popup and gives nothing yet.
    /// </summary>
    [Theory]
    [InlineData(FakeStoreOutcome.Buy, 50, null)]
    [InlineData(FakeStoreOutcome.Cancel, 0, "Script/Transaction_Cancel_Title")]
    [InlineData(FakeStoreOutcome.Declined, 0, "Script/Dialog_Purcahase_Declined_Title")]
    [InlineData(FakeStoreOutcome.PurchasingUnavailable, 0, "Script/Transaction_Connection_Title")]
    [InlineData(FakeStoreOutcome.ExistingPurchasePending, 0, "Script/Dialog_Purchase_Incomplete_Title")]
    [InlineData(FakeStoreOutcome.ProductUnavailable, 0, "Script/Dialog_Purcahase_Unavailable_Title")]
    [InlineData(FakeStoreOutcome.SignatureInvalid, 0, "Script/Transaction_Incomplete_Title")]
    [InlineData(FakeStoreOutcome.DuplicateTransaction, 0, "Script/Transaction_Incomplete_Title")]
    [InlineData(FakeStoreOutcome.Unknown, 0, "Script/Transaction_Incomplete_Title")]
    [InlineData(FakeStoreOutcome.Deferred, 0, null)]
    public void Each_store_answer_ends_in_its_grant_or_its_popup(FakeStoreOutcome outcome, int gems, string? popup)
    {
        Start();
        Buy("gems_1", outcome);
        Assert.Equal(gems, Gems);
        Assert.Equal(popup is null ? Array.Empty<string>() : new[] { popup }, popups);
        // Holds for the deferred payment too: it is still open at the store, but it does not block
        // the next purchase.
        Assert.Null(Billing.Instance!.PurchaseInFlight);
        // The waiting flag is left unchecked for a deferred payment; after every other answer it
        // must be down.
        Assert.False(WaitingForStoreController.IsWaitingForStore && outcome != FakeStoreOutcome.Deferred);
        // Only a paid, deferred payment stays open at the store; a granted one is confirmed.
        Assert.Equal(outcome == FakeStoreOutcome.Deferred ? 1 : 0, store.Ledger.Entries.Count);
        if (popup is not null) Assert.StartsWith("store_error_", Billing.LastErrorId);
    }

    /// <summary>
    /// Each state breaks one precondition. The error id tells the causes apart where the popup
    /// cannot: an unanswered start and a failed start show the same title, and two states show no
    /// popup at all.
    /// </summary>
    [Theory]
    [InlineData("before_start", "initializing", "Script/Transaction_Connection_Title")]
    [InlineData("start_failed", "init_error_noproductsavailable", "Script/Transaction_Connection_Title")]
    [InlineData("blocked", "ofac", "Script/Transaction_Blocked_Title")]   // a blocked address is told why
    [InlineData("error", "ofac", "Script/Transaction_Incomplete_Title")]
    [InlineData("nonsense", "ofac", "Script/Transaction_Incomplete_Title")]
    [InlineData("purchases_off", "purchases_off", null)]
    [InlineData("unknown_product", "null_product", null)]
    public void A_purchase_refused_before_the_store_is_asked_grants_nothing(string state, string errorId, string? popup)
    {
        // The start failure goes in through the callback because it must be known before
        // Initialize, and before_start skips the step that would deliver the store's answer.
        Start(s => { if (state == "start_failed") s.InitFailure = StoreInitFailureReason.NoProductsAvailable; }, answerStart: state != "before_start");
        if (state is "blocked" or "error" or "nonsense") OFACIntegrationService.Answer = state;
        if (state == "purchases_off") Game.CanMakePurchase = false;
        // The pack is built by hand with an id missing from the catalogue, so the store has no
        // product to match it.
        var pack = state == "unknown_product" ? new P { GamixID = "not_in_store" } : Pack("gems_1");
        Billing.Instance!.TryMakePurchase(pack);
        host.Step();
        Assert.Equal(errorId, Billing.LastErrorId);
        Assert.Equal(popup is null ? Array.Empty<string>() : new[] { popup }, popups);
        Assert.Null(store.PurchaseInFlight);
        Assert.Null(Billing.Instance.PurchaseInFlight);
        Assert.Equal(0, Gems);
        Assert.False(WaitingForStoreController.IsWaitingForStore);
    }

    /// <summary>
    /// Hands both callbacks to the test's delegate, which may call either one, keep one for later,
    /// or call none to play a silent service.
    /// </summary>
    private sealed class ScriptedSanctions(Action<Action<string?>, Action<string>> answer) : Zarvo.Framework.Services.StandInService, IOFACIntegrationService
    {
        public void CheckStatusForClient(Action<string?> onStatus, Action<string> onError) => answer(onStatus, onError);
    }

    /// <summary>
    /// A null status and an unreadable one are reported alike. The text "request failure" is no
    /// status: it makes the script call the error callback instead, which has its own report.
    /// </summary>
    [Theory]
    [InlineData("enabled", "iap_ok")]
    [InlineData("blocked", "iap_banned")]
    [InlineData("error", "error")]
    [InlineData("nonsense", "unknown_response")]
    [InlineData(null, "unknown_response")]
    [InlineData("request failure", "request_failed")]
    public void Every_end_of_the_sanctions_check_is_reported_once(string? answer, string reported)
    {
        Start();
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        Billing.SanctionsService = () => new ScriptedSanctions((status, fail) =>
        {
            if (answer == "request failure") fail("no network"); else status(answer);
        });
        Buy("gems_1", FakeStoreOutcome.Buy);
        // Comparing the whole list, rather than looking for one entry, is what proves that the
        // check is reported a single time.
        Assert.Equal([reported], sent.Named("ofac_iap_status").Select(e => e["type"]));
        Assert.Equal(answer == "enabled" ? 50 : 0, Gems);
    }

    [Fact]
    public void A_second_purchase_while_one_is_in_flight_is_refused()
    {
        Start();
        // The dialog outcome leaves the first purchase unanswered, so the second call meets it in
        // flight. The asserts then show that the refusal did not put gems_2 in its place, in the
        // store or in the controller.
        store.Outcome = FakeStoreOutcome.Dialog;
        Billing.Instance!.TryMakePurchase(Pack("gems_1"));
        Billing.Instance.TryMakePurchase(Pack("gems_2"));
        Assert.Equal("purchase_in_flight", Billing.LastErrorId);
        Assert.Equal("gems_1", store.PurchaseInFlight?.Id);
        Assert.Equal("gems_1", Billing.Instance.PurchaseInFlight?.GamixID);
    }

    [Fact]
    public void A_silent_sanctions_check_or_store_gives_up_in_real_time_and_frees_the_next_purchase()
    {
        Start();
        // The limits run on real time, not host steps, so they are cut to a twentieth of a second
        // and StepUntilReal keeps stepping for up to five seconds until they take effect.
        Billing.SanctionsTimeoutSeconds = 0.05f;
        Billing.StoreTimeoutSeconds = 0.05f;
        // Keeps the status callback without calling it, so the check stays unanswered until the
        // test delivers the answer by hand after the limit.
        Action<string?>? late = null;
        Billing.SanctionsService = () => new ScriptedSanctions((status, _) => late = status);
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        Billing.Instance!.TryMakePurchase(Pack("gems_1"));
        host.StepUntilReal(() => popups.Count > 0, TimeSpan.FromSeconds(5), "the sanctions time limit");
        Assert.Equal("ofac", Billing.LastErrorId);
        // An answer after the limit is still reported, and changes nothing.
        late!("enabled");
        // Two reports are right here: one for the time limit and one for the late answer. The late
        // "enabled" must not revive the purchase, hence the zero gems below.
        Assert.Equal(["timed_out", "iap_ok"], sent.Named("ofac_iap_status").Select(e => e["type"]));
        Assert.Equal(0, Gems);
        Billing.SanctionsService = () => new OFACIntegrationService();
        Assert.Equal(new[] { Billing.IncompleteTitle }, popups);
        Assert.Null(store.PurchaseInFlight);

        // Allowed now, but the store never answers: the wait ends and the next purchase may start.
        OFACIntegrationService.Silent = false;
        store.Outcomes.Enqueue(FakeStoreOutcome.Silent);
        Billing.Instance.TryMakePurchase(Pack("gems_1"));
        Assert.NotNull(Billing.Instance.PurchaseInFlight);
        host.StepUntilReal(() => Billing.Instance.PurchaseInFlight is null, TimeSpan.FromSeconds(5), "the store time limit");
        Assert.False(WaitingForStoreController.IsWaitingForStore);
        Buy("gems_2", FakeStoreOutcome.Buy);
        // The exact figure also covers the abandoned purchase: had the silent gems_1 been granted
        // as well, this would be 50 + 120 = 170.
        Assert.Equal(120, Gems);
    }

    [Fact]
    public void The_grant_and_its_transaction_are_saved_before_the_store_hears_complete()
    {
        Start();
        bool recordedAtSave = false, storeStillHeldIt = false;
        // The hook just records what it sees and the asserts come after the purchase. An exception
        // thrown during the save does not reach the test, as the crash test below relies on, so a
        // failed assert in here could go unnoticed.
        atSave = () =>
        {
            recordedAtSave = ShopSaveManager.GrantedTransactions.Count == 1 && Gems == 50;
            storeStillHeldIt = store.Ledger.Entries.Count == 1;
        };
        Buy("gems_1", FakeStoreOutcome.Buy);
        Assert.True(recordedAtSave);
        Assert.True(storeStillHeldIt);
        Assert.Equal(1, saves);
        Assert.Empty(store.Ledger.Entries);
        Assert.Equal(1, PurchaseHistoryManager.GetPurchaseCount("gems_1"));
    }

    [Fact]
    public void Saved_but_not_confirmed_a_purchase_delivered_after_a_restart_completes_without_a_second_grant()
    {
        Start();
        // The save throws after the goods and the transaction are recorded, so the gems are there
        // but the step that confirms the purchase to the store is not reached.
        crashAfterSave = true;
        Buy("gems_1", FakeStoreOutcome.Buy);
        Assert.Equal(50, Gems);
        Assert.Single(store.Ledger.Entries);          // the store was never told

        crashAfterSave = false;
        Start();                                       // the saved shop state holds the transaction
        Assert.Equal(50, Gems);
        Assert.Empty(store.Ledger.Entries);
        // Still the one save from before the crash: the transaction is recognised as granted, so
        // the restart just confirms it and has nothing new to save.
        Assert.Equal(1, saves);
    }

    [Fact]
    public void Paid_but_not_saved_a_purchase_is_granted_once_after_a_restart()
    {
        Start();
        // The failed save keeps the controller from confirming the purchase, so the ledger entry
        // remains as the proof of payment that the next start works from.
        saveWorks = false;
        Buy("gems_1", FakeStoreOutcome.Buy);
        Assert.Single(store.Ledger.Entries);

        // The restart lost what was never saved: no goods, no record.
        ShopSaveManager.ResetForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        // The baseline moves with the reset balance, so the 50 gems asserted below come from the
        // grant after the restart and not from the lost one.
        start = Currencies.Premium;
        saveWorks = true;
        Start();
        Assert.Equal(50, Gems);
        Assert.Empty(store.Ledger.Entries);
        Start();                                       // and nothing more on the next start
        Assert.Equal(50, Gems);
    }

    [Fact]
    public void A_delivery_before_the_game_is_ready_waits_and_is_granted_once_it_is()
    {
        Start();
        // A purchase whose save fails is the way to get an open entry into the ledger; the resets
        // then wipe the game's side, so that the next Start receives it as a new delivery.
        saveWorks = false;
        Buy("gems_1", FakeStoreOutcome.Buy);
        ShopSaveManager.ResetForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        start = Currencies.Premium;
        saveWorks = true;
        placeReady = false;
        Start();
        host.Step();
        Assert.Equal(0, Gems);
        Assert.Single(store.Ledger.Entries);
        // No new Start follows: the same controller has held the delivery and grants it on the
        // coming steps once the place is ready.
        placeReady = true;
        host.Step();
        host.Step();
        Assert.Equal(50, Gems);
        Assert.Empty(store.Ledger.Entries);
    }

    [Fact]
    public void A_receipt_signed_with_another_key_grants_nothing_and_stays_open()
    {
        var settings = new KorvaneSettings(new Dictionary<string, string> { [KorvaneSettings.StoreReceiptKey] = "not-the-stores-key" }, _ => null);
        Start();
        // Start builds its store without settings, so the controller is reset and wired again by
        // hand around a store that has the other key.
        Billing.ResetForTests();
        store = new FakeStore(folder, settings);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => popups.Add(title);
        Billing.SaveEssentials = () => { saves++; return true; };
        Billing.Initialize();
        host.Step();
        Buy("gems_1", FakeStoreOutcome.Buy);
        Assert.Equal(0, Gems);
        Assert.Equal(new[] { "Script/Transaction_Incomplete_Title" }, popups);
        Assert.Single(store.Ledger.Entries);
        // The save hook counts its calls, so zero shows that the receipt was turned down before
        // the grant and save were reached.
        Assert.Equal(0, saves);
    }

    /// <summary>
    /// A null kind marks the pack that can be given. The other is paid for but refused at the
    /// grant, before any save, so its entry stays in the ledger and the save count stays at zero.
    /// </summary>
    [Theory]
    [InlineData("gems_1", null)]
    [InlineData("landmark_bag_1", "LandMarkGiftBag")]
    public void A_pack_whose_goods_are_not_available_stays_pending_with_nothing_given(string id, string? kind)
    {
        Start();
        Buy(id, FakeStoreOutcome.Buy);
        Assert.Equal(kind is null ? 0 : 1, store.Ledger.Entries.Count);
        Assert.Equal(kind is null ? 1 : 0, saves);
        if (kind is not null) Assert.Equal(kind, Pack(id).GrantKind.ToString());
        Assert.Equal(kind is null ? 50 : 0, Gems);
    }
    [Fact]
    public void Each_granted_purchase_counts_its_price_in_the_metrics_with_the_average_over_every_purchase()
    {
        Start();
        Assert.True(Billing.IsFirstPurchase);
        Buy("gems_1", FakeStoreOutcome.Buy);                 // 4.99 counts as 5
        Assert.Equal((1, 5, 5, 5), (InnerMetrics.NumPurchasesMade, InnerMetrics.PurchasedMaxPrice, InnerMetrics.PurchasedAvgPrice, InnerMetrics.DollarsSpentVerified));
        Assert.Equal(new[] { 5 }, InnerMetrics.PaymentRecords);
        Assert.False(Billing.IsFirstPurchase);
        Buy("gems_2", FakeStoreOutcome.Buy);                 // 0.99 counts as 1
        // The total is 5 + 1 = 6, which over two purchases gives an average of 3, while the
        // highest price stays at 5.
        Assert.Equal((2, 5, 3, 6, 6f), (InnerMetrics.NumPurchasesMade, InnerMetrics.PurchasedMaxPrice, InnerMetrics.PurchasedAvgPrice,
            InnerMetrics.DollarsSpentVerified, InnerMetrics.CumulativeRechargePay));
        Assert.Equal(new[] { 5, 1 }, InnerMetrics.PaymentRecords);
        Buy("gems_2", FakeStoreOutcome.Cancel);              // nothing granted, nothing counted
        Assert.Equal(2, InnerMetrics.NumPurchasesMade);
    }

    /// <summary>
    /// Calls the metrics step directly, with no store or controller started. An absent mark reads
    /// as the default 0, the same as one never set.
    /// </summary>
    [Theory]
    [InlineData("gems_1", 1)]
    [InlineData("threeAndOne_1", 0)]                         // a three-and-one pack bought first leaves the first-payer mark alone
    public void The_first_granted_purchase_marks_the_first_payer_unless_it_is_a_three_and_one_pack(string id, int mark)
    {
        Billing.RecordPurchaseMetrics(Pack(id));
        Assert.Equal(mark, Preferences.GetInt(Billing.FirstBePayUserKey, 0));
        Assert.False(Billing.IsFirstPurchase);               // whatever it was, a purchase is completed
    }

    [Theory]
    [InlineData("baby_tortoises_1", "product_unavailable")]  // no bundle to hand out: not sold at all
    [InlineData("baby_tortoises_3", null)]                   // with its bundle it goes to the store
    public void A_pack_whose_goods_could_never_be_given_is_not_sold(string id, string? errorId)
    {
        Start();
        // With the dialog left open, the store's purchase in flight shows whether it was asked at
        // all: it is null for the pack without a bundle and holds the id for the one with it.
        store.Outcome = FakeStoreOutcome.Dialog;
        Billing.Instance!.TryMakePurchase(Pack(id));
        Assert.Equal(errorId, Billing.LastErrorId);
        Assert.Equal(errorId is null ? id : null, store.PurchaseInFlight?.Id);
        Assert.Empty(popups);
    }
    /// <summary>
    /// Knows just the two ids used below; any id other than premium_land is answered with the
    /// starter pack's flag.
    /// </summary>
    private static bool Owned(string id) => id == "premium_land" ? ShopSaveManager.DidPurchasePremiumLand : ShopSaveManager.DidPurchaseStarterPack;

    [Theory]
    [InlineData("premium_land")]
    [InlineData("starter_pack")]
    public void An_owned_one_time_pack_is_restored_from_its_verified_receipt_and_granted_once(string id)
    {
        Start();
        Buy(id, FakeStoreOutcome.Buy);
        Assert.True(Owned(id));
        // Confirming a one-time purchase clears its open entry but leaves it in the owned list,
        // which is what a later restore reads.
        Assert.Equal(id, Assert.Single(store.Ledger.Owned).ProductId);

        // Another device: the game's records are gone, the store's are not; a start alone gives nothing back.
        ShopSaveManager.ResetForTests();
        Start();
        Assert.False(Owned(id));
        // Starts as null so that a callback that was never called is told apart from one that
        // reported failure.
        bool? done = null;
        Billing.Instance!.RestorePurchases(ok => done = ok);
        host.Step(3);
        Assert.True(done);
        Assert.True(Owned(id));
        Assert.Single(ShopSaveManager.GrantedTransactions);
        // The save count shows whether the second restore granted again, because each grant ends
        // in a save.
        int savesNow = saves;
        Billing.Instance.RestorePurchases(null);
        host.Step(3);
        Assert.Equal(savesNow, saves);                       // granted before: completed without a second grant

        // Buying it once more: the store says it is owned, and the game restores it instead of an error popup.
        ShopSaveManager.ResetForTests();
        // The queued Buy answer does not lead to a second sale here. The extra steps give the
        // restore that follows the "owned" answer time to finish.
        Buy(id, FakeStoreOutcome.Buy);
        host.Step(3);
        Assert.True(Owned(id));
        Assert.Empty(popups);
        Assert.Single(store.Ledger.Owned);
    }

    [Theory]
    [InlineData("baby_tortoises_1", new[] { "Mossback_Egg", "Mossback_Egg", "Tinkerpaw_Egg", "Tinkerpaw_Egg", "Mossback_Nest" })]
    [InlineData("baby_tortoises_2", new[] { "Glimmerwing_Egg", "Glimmerwing_Egg", "Emberhorn_Egg", "Emberhorn_Egg", "Tinkerpaw_Nest" })]
    [InlineData("baby_tortoises_3", new[] { "Mossback_Egg", "Tinkerpaw_Egg", "Glimmerwing_Egg", "Emberhorn_Egg", "Starmane_Egg", "Mossback_Nest", "Tinkerpaw_Nest", "Glimmerwing_Nest" })]
    public void A_creature_pack_of_the_shipped_catalogue_is_sold_and_hands_out_its_bundle_once(string id, string[] expected)
    {
        ShippedCreaturePacks();
        // Kinds gets each name once, while the expected list keeps the repeats: baby_tortoises_1
        // needs three kinds for its five objects.
        Kinds(expected.Distinct().ToArray());
        ObjectTemplates.EnsureRegistered();
        // This local hides the save counter of the same name. As a using variable it is closed at
        // the end of the test, before the class's own Dispose.
        using var saves = SaveStore();
        Start();
        Buy(id, FakeStoreOutcome.Buy);
        Assert.Null(Billing.LastErrorId);
        Assert.Empty(popups);
        // Away from the camp the eggs and nests wait to be brought home, each as often as the bundle holds it.
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), BroughtHome());
        Assert.Single(ShopSaveManager.GrantedTransactions);
        Assert.Empty(store.Ledger.Entries);
        Start();                                             // the next start has nothing to offer again
        host.Step(3);
        Assert.Equal(expected.Length, BroughtHome().Length);
    }

    [Fact]
    public void A_creature_pack_whose_bundle_names_a_kind_the_game_lacks_hands_out_nothing_and_stays_pending()
    {
        ShippedCreaturePacks();
        // Both eggs could be given, yet one missing kind holds back the whole bundle, so the
        // player does not get part of a pack whose payment is still open.
        Kinds("Mossback_Egg", "Tinkerpaw_Egg");             // the nest is missing
        ObjectTemplates.EnsureRegistered();
        using var saves = SaveStore();
        Start();
        Buy("baby_tortoises_1", FakeStoreOutcome.Buy);
        Assert.Empty(BroughtHome());
        Assert.Empty(ShopSaveManager.GrantedTransactions);
        Assert.Single(store.Ledger.Entries);                 // paid and still open at the store, for a later start
    }

    private static void ShippedCreaturePacks()
    {
        // Keeps the header line and the creature rows of the shipped table. The reset drops the
        // small catalogue from the constructor, whose rows reuse two of these ids with other
        // contents.
        var lines = File.ReadAllLines(Path.Combine(RepoContent, "data", P.k_TableName + ".tsv"));
        P.ResetForTests();
        P.LoadDefinitions(Table(P.k_TableName, lines.Take(1).Concat(lines.Where(l => l.StartsWith("baby_tortoises_", StringComparison.Ordinal))).ToArray()));
    }

    /// <summary>
    /// Sorted by ordinal order, with repeats kept, so it can be compared with an expected list
    /// sorted the same way. With no stored data it gives an empty array.
    /// </summary>
    private static string[] BroughtHome() =>
        VxSaveLoad.LoadBringHomeData()?.m_drawnObjectsData?.Select(o => o.m_blueprintName).OrderBy(n => n, StringComparer.Ordinal).ToArray() ?? [];

    /// <summary>A save store in a folder of its own, closed again when disposed.</summary>
    private static IDisposable SaveStore()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-babypack-").FullName;
        // The root is redirected before the store is created, so that save files land in the
        // temporary folder.
        VxSaveStorage.RootOverride = dir;
        var saveStore = new VxSyncManagerSQLite(new Zarvo.Framework.Services.SQLite.SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(saveStore, null);
        bool loaded = false;
        // The result comes through a callback but is asserted on the next line, so this relies on
        // the load finishing before the call returns.
        saveStore.LoadGameState(r => loaded = r);
        Assert.True(loaded);
        // Undoes the setup in an order that matters: the instance is disposed while the manager
        // still refers to it, then the static state is reset, and the storage root is given back
        // last.
        return new Closing(() =>
        {
            (VxSyncManager.Instance as IDisposable)?.Dispose();
            VxSyncManager.ResetForTests();
            VxSaveLoad.ResetForTests();
            VxSaveStorage.RootOverride = null;
        });
    }

    private sealed class Closing(Action close) : IDisposable
    {
        public void Dispose() => close();
    }

    [Fact]
    public void The_stores_prices_and_titles_reach_the_packs_when_it_is_ready()
    {
        // The start is left unanswered so that the test can change the store's product data before
        // the controller copies it into the packs.
        Start(answerStart: false);
        Assert.Equal((P.k_Unknown, P.k_Unknown, false), (Pack("gems_2").LocalizedCost, Pack("gems_2").LocalizedProductName, Pack("gems_2").updatedWithRemote));
        // The store answers in the player's own currency and language.
        var meta = store.products.WithID("gems_2")!.Metadata;
        (meta.LocalizedPriceString, meta.LocalizedPrice, meta.LocalizedTitle) = ("1,09 €", 1.09m, "Gem pouch");
        store.products.WithID("gems_1")!.Metadata.LocalizedPriceString = "";
        host.Step();
        Assert.True(Billing.Ready);
        // The price text is taken over as the store wrote it, comma and currency sign included,
        // while the numeric value is written with a point.
        Assert.Equal(("1,09 €", "1.09", "Gem pouch", true),
            (Pack("gems_2").LocalizedCost, Pack("gems_2").LocalizedValue, Pack("gems_2").LocalizedProductName, Pack("gems_2").updatedWithRemote));
        Assert.Equal(("1,09 €", "Gem pouch"), (Billing.LocalizedPrice("gems_2"), Pack("gems_2").LocalizedProductName));
        Assert.Equal(P.k_Unknown, Pack("gems_1").LocalizedCost);       // a product without a price keeps the unknown mark
    }

    [Fact]
    public void An_owned_receipt_altered_in_the_stores_file_is_refused_and_restores_nothing()
    {
        Start();
        Buy("premium_land", FakeStoreOutcome.Buy);
        var file = store.Ledger.FilePath;
        var text = File.ReadAllText(file);
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var receipt = (string)node["owned"]![0]!["receipt"]!;
        // Changes the product named inside the receipt and leaves the rest of the entry as it was,
        // so the receipt now claims a pack that was not bought.
        node["owned"]![0]!["receipt"] = receipt.Replace("premium_land", "premium_land_2");
        File.WriteAllText(file, node.ToJsonString());

        ShopSaveManager.ResetForTests();
        Start();
        // The entry is already refused when the new store reads its file at Start, before any
        // restore is asked for. The last assert checks both packs, the one bought and the one
        // claimed.
        Assert.Contains(store.Ledger.Problems, p => p.StartsWith("owned entry 0 refused", StringComparison.Ordinal));
        Billing.Instance!.RestorePurchases(null);
        host.Step(3);
        Assert.False(ShopSaveManager.DidPurchasePremiumLand || ShopSaveManager.DidPurchasePremiumLand2);
    }
    [Fact]
    public void No_purchase_token_signature_or_receipt_reaches_the_log_or_the_crash_records()
    {
        Start();
        saveWorks = false;
        Buy("gems_1", FakeStoreOutcome.Buy);                  // granted but not saved: the store keeps the receipt
        // Read now because the second Start grants the purchase and clears the entry, and with it
        // the receipt that holds the three values to look for.
        var entry = Assert.Single(store.Ledger.Entries);
        var receipt = StoreReceipts.Parse(entry.Receipt, out _)!;
        var secrets = new[] { receipt.androidReceipt!.jsonObject!.purchaseToken!, receipt.androidReceipt.Signature!, receipt.Payload! };
        ShopSaveManager.ResetForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        saveWorks = true;
        Start();                                               // offered again and granted
        Buy("gems_2", FakeStoreOutcome.Declined);              // and a failure
        Assert.Empty(store.Ledger.Entries);

        // Gathers the text from both outlets, the host's log and the name, message and key values
        // of the recent error records, across the failed save, the restart and the declined
        // purchase.
        var written = host.Log.Select(e => e.Message)
            .Concat(ErrorReporting.Recent.SelectMany(r => new[] { r.Name, r.Message ?? "" }.Concat(r.Keys.Values)));
        Assert.All(written, text => Assert.DoesNotContain(secrets, s => text.Contains(s, StringComparison.Ordinal)));
        // Also guards the check above: it shows that purchases really were logged, so the absence
        // of the secrets is not just an empty log.
        Assert.Contains(host.Log, e => e.Message.Contains(entry.TransactionId, StringComparison.Ordinal));   // the transaction id is what names it
    }
}

/// <summary>The grant by product id: the rows the game can give now, and the refusal of every other before any effect.</summary>
public sealed class PurchaseGrantTests : ShopTest
{
    /// <summary>
    /// The currency state is static, so it is reset both here and in Dispose to keep granted gems
    /// from reaching other tests.
    /// </summary>
    public PurchaseGrantTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
    }

    public override void Dispose()
    {
        CurrencyState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The outcome word drives the asserts: "gems" gives 40 + 5 = 45, "pass" gives the 40 without
    /// the extra 5, and the rest give no gems. "Kept" is a success that waits, not a refusal.
    /// </summary>
    [Theory]
    [InlineData("gems_4", "gems")]
    [InlineData("dailyfreediamondgiftbag_1", "gems")]      // a prefix the gem branch takes as well
    [InlineData("premium_land_2", "island 2")]
    [InlineData("starter_pack", "starter")]
    [InlineData("alarm_bonus_9", "refused")]                // no alarm clock sold under it
    [InlineData("clonebag_none", "refused")]                // no bag of that id in the table
    [InlineData("landmark_bag1", "refused")]
    [InlineData("season_pass_gold", "kept")]               // no season runs: the gold pass waits for the next one
    [InlineData("crm_offer_7", "refused")]                  // a server offer's pack with no pending offer of its own
    [InlineData("crm_premium_land_offer_9_one", "refused")] // in no list of premium-land offers
    [InlineData("dailypass", "pass")]                       // a subscription is the daily pass, whatever its id: its first day now
    public void A_product_id_reaches_its_row_or_is_refused_with_nothing_given(string id, string outcome)
    {
        int before = Currencies.Premium;
        // Built by hand rather than looked up, so the grant is chosen from the id and, for the
        // daily pass, from its 30 subscription days.
        var pack = new P { GamixID = id, SaveID = id, NumberOfGems = 40, ExtraGems = 5, SubscriptionDays = id == "dailypass" ? 30 : 0 };
        if (outcome == "refused")
        {
            Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(pack));
            Assert.Empty(ShopSaveManager.HardCoinIDsPurchased);
        }
        else PurchaseGrants.Award(pack);
        // Has to be read before the reset on the next line, which clears the waiting gold pass so
        // that it does not carry over to the next row.
        Assert.Equal(outcome == "kept", SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        SeasonGoldPassRedeemHelper.ResetForTests();
        Assert.Equal(outcome == "gems" ? 45 : outcome == "pass" ? 40 : 0, Currencies.Premium - before);
        Assert.Equal(outcome == "pass", DailyPass.Instance is not null);
        Assert.Equal(outcome == "island 2", ShopSaveManager.DidPurchasePremiumLand2);
        Assert.Equal(outcome == "starter", ShopSaveManager.DidPurchaseStarterPack);
        // The kept gold pass counts as purchased although it gave no gems, whereas the island and
        // the starter pack are recorded in flags of their own and not here.
        Assert.Equal(outcome is "gems" or "pass" or "kept", ShopSaveManager.HardCoinEverPurchased(pack));
    }
}
