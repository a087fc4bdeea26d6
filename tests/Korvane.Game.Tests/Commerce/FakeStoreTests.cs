/*
 * Drives FakeStore through a listener that records every callback as a short text, so a test can
 * compare the whole sequence of calls. Start builds a store over the test's temp folder and
 * settings, initializes it and steps one frame, because the store's answers come while the host
 * steps. A purchase goes through InitiatePurchase, a step, and then ProcessPurchase or
 * OnPurchaseFailed; what the listener returns decides whether the entry stays in the ledger file.
 * Calling Start again within a test stands for a restart: the new store has only the folder and
 * settings in common with the one before.
 */
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>A store listener that writes down every call and answers purchases as it is told.</summary>
public sealed class RecordingStoreListener : IStoreListener
{
    /// <summary>
    /// Tests compare these texts exactly and in order: "initialized", "init failed &lt;reason&gt;",
    /// "purchase &lt;id&gt;" with " deferred" added while unpaid, and "failed &lt;id&gt;
    /// &lt;reason&gt;".
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keeps the values as they were during the call, so a transaction can still be compared with
    /// the one offered after a restart.
    /// </summary>
    public readonly List<(string Product, string Transaction, string Receipt, bool Deferred)> Purchases = new();
    public IStoreController? Controller;
    public IStoreExtensions? Extensions;
    /// <summary>
    /// Used for paid purchases only. Complete lets the store drop the entry from its ledger,
    /// Pending keeps it there.
    /// </summary>
    public StorePurchaseResult Answer = StorePurchaseResult.Complete;
    public bool Throw;

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        Controller = controller; Extensions = extensions;
        Calls.Add("initialized");
    }

    public void OnInitializeFailed(StoreInitFailureReason reason) => Calls.Add("init failed " + reason);

    /// <summary>
    /// Records first, then throws, then answers, so a test with Throw set still sees that the
    /// purchase was offered. A deferred purchase gets Pending whatever Answer says, because
    /// completing it would settle something not yet paid.
    /// </summary>
    public StorePurchaseResult ProcessPurchase(StorePurchaseEventArgs purchase)
    {
        var p = purchase.purchasedProduct;
        // Extensions is set by OnInitialized, so the store has to report its start before it
        // offers any purchase, including those left over in the ledger.
        bool deferred = Extensions!.IsPurchasedProductDeferred(p);
        Purchases.Add((p.Id, p.TransactionID!, p.Receipt!, deferred));
        Calls.Add("purchase " + p.Id + (deferred ? " deferred" : ""));
        if (Throw) throw new InvalidOperationException("the grant broke");
        return deferred ? StorePurchaseResult.Pending : Answer;
    }

    public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason) => Calls.Add("failed " + product.Id + " " + reason);
}

/// <summary>
/// The desktop test store: its start a frame later or with its set failure, each answer a purchase can get (test
/// queue, fixed answer, setting, the sheet), signed receipts, and the file that keeps a paid, unconfirmed purchase
/// until it is confirmed, checked entry by entry when it is read.
/// </summary>
public sealed class FakeStoreTests : FrameworkTest
{
    /// <summary>
    /// As a field initializer this runs before the base constructor too, so the host is already up
    /// when the constructor below loads its scene.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each begins with an empty
    /// folder and no ledger file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-fakestore-").FullName;
    /// <summary>
    /// Fill this before building a store. Tests use it to choose the start result and the purchase
    /// answer by setting.
    /// </summary>
    private readonly Dictionary<string, string> settingValues = new();
    private KorvaneSettings Settings => new(settingValues, _ => null);
    /// <summary>
    /// The key the store signs with. No test puts it into settingValues, so receipts made here with
    /// it match the ones the store makes.
    /// </summary>
    private string Key => Settings.Get(KorvaneSettings.StoreReceiptKey)!;

    public FakeStoreTests()
    {
        Scenes.Register("StoreProbe", _ => { });
        Scenes.LoadScene("StoreProbe");
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Three rows give two products. The first test reads back 4.99 and not 1 for gems_pack_1,
    /// which shows that the first row wins, and gets the GooglePlay id out of the two store ids.
    /// </summary>
    private static StoreConfiguration Products() => new StoreConfiguration()
        .AddProduct("gems_pack_1", StoreProductType.Consumable, new Dictionary<string, string> { ["GooglePlay"] = "com.zarvo.korvane.gems1", ["AppleAppStore"] = "gems1" }, 4.99m, "Handful of gems")
        .AddProduct("premium_land_1", StoreProductType.NonConsumable, null, 9.99m)
        .AddProduct("gems_pack_1", StoreProductType.Consumable, null, 1m);    // a second row of an id is ignored

    /// <summary>A store started over the test's folder and settings, with its start answered.</summary>
    private (FakeStore Store, RecordingStoreListener Listener) Start(Action<FakeStore>? before = null, Action<RecordingStoreListener>? listen = null)
    {
        var store = new FakeStore(folder, Settings);
        // Both hooks run before the step below. Purchases left in the ledger are offered during
        // that step, so an Answer or Throw set on the listener after Start returned would come too
        // late for them.
        before?.Invoke(store);
        var listener = new RecordingStoreListener();
        listen?.Invoke(listener);
        store.Initialize(listener, Products());
        host.Step();
        return (store, listener);
    }

    private static StoreProduct Product(FakeStore s, string id = "gems_pack_1") => s.products.WithID(id)!;

    [Fact]
    public void The_start_answers_a_frame_later_with_the_products_and_their_prices_or_with_its_set_failure()
    {
        var store = new FakeStore(folder, Settings);
        var listener = new RecordingStoreListener();
        store.Initialize(listener, Products());
        // Initialize returns before any callback, so the caller can finish its own set-up first.
        Assert.Empty(listener.Calls);
        host.Step();
        Assert.Equal(["initialized"], listener.Calls);
        Assert.Equal(["gems_pack_1", "premium_land_1"], store.products.All.Select(p => p.Id));
        var gems = Product(store);
        Assert.Equal(("com.zarvo.korvane.gems1", "$4.99", 4.99m, "Handful of gems", "USD"),
            (gems.StoreSpecificId, gems.Metadata.LocalizedPriceString, gems.Metadata.LocalizedPrice, gems.Metadata.LocalizedTitle, gems.Metadata.IsoCurrencyCode));
        Assert.Equal("premium_land_1", Product(store, "premium_land_1").StoreSpecificId);   // no id for this store: sold under its own

        // The start can fail through the InitFailure property, through the setting's text, or
        // because the configuration has no products. An unknown text such as "nonsense" counts as
        // no failure.
        var failures = new (Action<FakeStore>? Set, string? Setting, StoreConfiguration Config, string Expected)[]
        {
            (s => s.InitFailure = StoreInitFailureReason.AppNotKnown, null, Products(), "init failed AppNotKnown"),
            (null, "purchasing_unavailable", Products(), "init failed PurchasingUnavailable"),
            (null, "no_products_available", Products(), "init failed NoProductsAvailable"),
            (null, null, new StoreConfiguration(), "init failed NoProductsAvailable"),
            (null, "ok", Products(), "initialized"),
            (null, "nonsense", Products(), "initialized"),
        };
        foreach (var (set, setting, config, expected) in failures)
        {
            // The setting is removed when a row has none, or the previous row's value would leak
            // in. The empty configuration follows "no_products_available" and expects the same
            // failure, so with the old value left in place it would pass without testing anything.
            if (setting is null) settingValues.Remove(KorvaneSettings.StoreInit); else settingValues[KorvaneSettings.StoreInit] = setting;
            var s = new FakeStore(folder, Settings);
            set?.Invoke(s);
            var l = new RecordingStoreListener();
            s.Initialize(l, config);
            host.Step();
            Assert.Equal([expected], l.Calls);
            Assert.Equal(expected == "initialized", s.IsInitialized);
        }
    }

    [Fact]
    public void Each_answer_reaches_the_listener_as_the_store_would_give_it()
    {
        // Buy and Deferred have to stay the first two rows: the checks after the loop read them as
        // Purchases[0] and Purchases[1]. The other rows end in OnPurchaseFailed and add nothing to
        // Purchases.
        var cases = new (FakeStoreOutcome Outcome, string Call)[]
        {
            (FakeStoreOutcome.Buy, "purchase gems_pack_1"),
            (FakeStoreOutcome.Deferred, "purchase gems_pack_1 deferred"),
            (FakeStoreOutcome.Cancel, "failed gems_pack_1 UserCancelled"),
            (FakeStoreOutcome.Declined, "failed gems_pack_1 PaymentDeclined"),
            (FakeStoreOutcome.PurchasingUnavailable, "failed gems_pack_1 PurchasingUnavailable"),
            (FakeStoreOutcome.ExistingPurchasePending, "failed gems_pack_1 ExistingPurchasePending"),
            (FakeStoreOutcome.ProductUnavailable, "failed gems_pack_1 ProductUnavailable"),
            (FakeStoreOutcome.SignatureInvalid, "failed gems_pack_1 SignatureInvalid"),
            (FakeStoreOutcome.DuplicateTransaction, "failed gems_pack_1 DuplicateTransaction"),
            (FakeStoreOutcome.Unknown, "failed gems_pack_1 Unknown"),
        };
        // The listener answers Complete, so the Buy row leaves the ledger and only the Deferred
        // one is still there at the end.
        var (store, listener) = Start();
        foreach (var (outcome, call) in cases)
        {
            listener.Calls.Clear();
            store.Outcomes.Enqueue(outcome);
            store.InitiatePurchase(Product(store));
            Assert.Empty(listener.Calls);                       // never inside the call itself
            host.Step();
            Assert.True(listener.Calls.SequenceEqual([call]), outcome + ": " + string.Join(", ", listener.Calls));
        }

        // A paid purchase carries a receipt the store key signed, for its product, with the order id as transaction.
        var (product, transaction, receipt, _) = listener.Purchases[0];
        // Check needs the product as well as the key, so a genuine receipt for one product does
        // not pass for another.
        Assert.Equal(ReceiptVerdict.Valid, StoreReceipts.Check(receipt, product, Key, out var facts));
        Assert.Equal(transaction, facts!.orderId);
        Assert.Equal("com.zarvo.korvane", facts.packageName);
        Assert.Matches(@"^GPA\.\d{4}-\d{4}-\d{4}-\d{5}$", transaction);
        Assert.NotEqual(transaction, listener.Purchases[1].Transaction);
        // The same receipt under a different key fails, which shows that the verdict rests on the
        // signature and not just on readable contents.
        Assert.Equal(ReceiptVerdict.BadSignature, StoreReceipts.Check(receipt, product, "another key", out _));

        // The answer the deferred purchase got (Pending) keeps it in the file, marked outstanding.
        Assert.Equal([true], store.Ledger.Entries.Select(e => e.Deferred));
        // No log line carries a token or a signature.
        var token = facts.purchaseToken!;
        // Both secrets are taken from a real receipt of this run, so the log search looks for
        // texts the store actually handled.
        var signature = StoreReceipts.Parse(receipt, out _)!.androidReceipt!.Signature!;
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(token) || e.Message.Contains(signature));
    }

    /// <summary>
    /// A silent purchase gets no callback at all and leaves the store free for the next one, while
    /// a late purchase occupies the store until its answer is given.
    /// </summary>
    [Fact]
    public void A_silent_store_never_answers_and_a_late_one_answers_after_its_real_seconds_even_with_time_stopped()
    {
        var (store, listener) = Start();
        store.Outcomes.Enqueue(FakeStoreOutcome.Silent);
        store.InitiatePurchase(Product(store));
        host.StepSeconds(30);
        Assert.Equal(["initialized"], listener.Calls);

        // Game time stands still from here on, so an answer that still arrives must have been
        // counted in unscaled time.
        Time.TimeScale = 0;
        store.LateSeconds = 20;
        store.Outcomes.Enqueue(FakeStoreOutcome.Late);
        store.InitiatePurchase(Product(store));                 // the silent one does not block it
        // 19 seconds is short of the 20 set above. The single step and the 1.5 seconds further
        // down bring the wait to just over 20.5, past the due time.
        host.StepSeconds(19);
        Assert.Equal(["initialized"], listener.Calls);
        // Refused on the next step because the late purchase is still open; that one goes on
        // waiting and is answered as planned.
        store.InitiatePurchase(Product(store, "premium_land_1"));   // one purchase at a time
        host.Step();
        Assert.Equal("failed premium_land_1 ExistingPurchasePending", listener.Calls[^1]);
        host.StepSeconds(1.5);
        Assert.Equal("purchase gems_pack_1", listener.Calls[^1]);
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_queue_comes_before_the_fixed_answer_which_comes_before_the_setting()
    {
        settingValues[KorvaneSettings.StoreOutcome] = "declined";
        var (store, listener) = Start();
        // The four calls trace the order of precedence. With only the setting, the first is
        // declined; the fixed Outcome overrides it, so the second is cancelled; the queued Buy
        // overrides both for the third. A queued answer is used up once, so the fourth is
        // cancelled again.
        void Buy() { store.InitiatePurchase(Product(store)); host.Step(); }
        Buy();
        store.Outcome = FakeStoreOutcome.Cancel;
        Buy();
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        Buy();
        Buy();
        Assert.Equal(["initialized", "failed gems_pack_1 PaymentDeclined", "failed gems_pack_1 UserCancelled", "purchase gems_pack_1", "failed gems_pack_1 UserCancelled"], listener.Calls);
        Assert.Null(store.OpenDialog);
    }

    [Fact]
    public void Without_a_fixed_answer_the_sheet_shows_the_product_and_price_and_the_players_choice_decides()
    {
        // The value "dialog" leaves the decision to the player: the purchase opens a sheet and
        // gets its answer from the button tapped.
        settingValues[KorvaneSettings.StoreOutcome] = "dialog";
        var (store, listener) = Start();
        store.InitiatePurchase(Product(store));
        host.Step();
        var sheet = store.OpenDialog!;
        Assert.True(sheet.IsOpen);
        Assert.Equal(("Handful of gems", "$4.99"), (sheet.Title.Text, sheet.Price.Text));
        Assert.Contains("no money is charged", sheet.Note.Text);
        // Looks at the drawn frame, so the sheet must really be on screen and not merely exist as
        // an object.
        Assert.Contains(host.Frame.Items, i => i.SpriteName == "Button_Green");

        // The refusal goes to the second product only. The first sheet stays open and can still be
        // answered.
        store.InitiatePurchase(Product(store, "premium_land_1"));   // a second purchase while the sheet shows
        host.Step();
        Assert.Equal("failed premium_land_1 ExistingPurchasePending", listener.Calls[^1]);
        Assert.True(sheet.IsOpen);

        host.TapOn(sheet.BuyButton.Node);
        Assert.Equal("purchase gems_pack_1", listener.Calls[^1]);
        Assert.False(sheet.IsOpen);
        Assert.Null(store.OpenDialog);

        store.InitiatePurchase(Product(store, "premium_land_1"));
        host.Step();
        var second = store.OpenDialog!;
        Assert.NotSame(sheet, second);                           // every purchase its own sheet
        Assert.Equal("$9.99", second.Price.Text);
        host.TapOn(second.CancelButton.Node);
        Assert.Equal("failed premium_land_1 UserCancelled", listener.Calls[^1]);
        // The bought pack was completed and the cancelled one was never paid, so neither leaves an
        // entry behind.
        Assert.Empty(store.Ledger.Entries);
    }

    [Fact]
    public void A_paid_purchase_stays_in_the_file_until_it_is_completed_and_comes_again_at_every_start_till_then()
    {
        // Pending means the game has not finished granting, so the paid purchase must outlive this
        // store.
        var (store, listener) = Start(s => s.Outcome = FakeStoreOutcome.Buy, l => l.Answer = StorePurchaseResult.Pending);
        store.InitiatePurchase(Product(store));
        host.Step();
        var transaction = Assert.Single(listener.Purchases).Transaction;
        Assert.Equal([transaction], store.Ledger.Entries.Select(e => e.TransactionId));

        // The next start offers it again; a throwing grant keeps it too.
        var (_, again) = Start(listen: l => l.Throw = true);
        // No InitiatePurchase was made on this store; the purchase comes from the ledger alone,
        // straight after "initialized" and under its first transaction id.
        Assert.Equal(["initialized", "purchase gems_pack_1"], again.Calls);
        Assert.Equal(transaction, again.Purchases[0].Transaction);

        // Completed at the third start: gone from the file, never offered again.
        var (_, third) = Start();
        // This listener has the default answer Complete, which is what finally removes the entry.
        Assert.Equal(transaction, Assert.Single(third.Purchases).Transaction);
        Assert.Equal(["initialized"], Start().Listener.Calls);
        // Reads the raw text, so the removal is shown on disk and not only in the store's own
        // list.
        Assert.Contains("\"purchases\":[]", File.ReadAllText(Path.Combine(folder, FakeStoreLedger.FileName)));
    }

    [Fact]
    public void A_pending_purchase_can_be_confirmed_later_and_a_deferred_one_is_paid_by_the_next_start()
    {
        // With Pending as the answer the paid purchase stays in the ledger beside the deferred
        // one, which gives the two entries counted below.
        var (store, listener) = Start(listen: l => l.Answer = StorePurchaseResult.Pending);
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        store.Outcomes.Enqueue(FakeStoreOutcome.Deferred);
        store.InitiatePurchase(Product(store));
        host.Step();
        store.InitiatePurchase(Product(store, "premium_land_1"));
        host.Step();
        Assert.Equal(2, store.Ledger.Entries.Count);
        Assert.Equal(listener.Purchases[0].Transaction, Product(store).TransactionID);
        // Confirms after the callback has long returned. It removes the entry of this product only
        // and leaves the deferred one for the other product.
        listener.Controller!.ConfirmPendingPurchase(Product(store));
        Assert.Equal(["premium_land_1"], store.Ledger.Entries.Select(e => e.ProductId));

        // The deferred purchase returns with the same transaction but no longer deferred, so the
        // listener may now complete it.
        var (_, next) = Start();
        var paid = Assert.Single(next.Purchases);
        Assert.Equal(("premium_land_1", listener.Purchases[1].Transaction, false), (paid.Product, paid.Transaction, paid.Deferred));
        Assert.Empty(new FakeStoreLedger(folder).Entries);

        // Settled within the run: offered as paid at once.
        var (s2, l2) = Start(listen: l => { });
        s2.Outcomes.Enqueue(FakeStoreOutcome.Deferred);
        s2.InitiatePurchase(Product(s2));
        host.Step();
        // No step follows: SettleDeferred offers the purchase again before it returns, this time
        // as paid, and the Complete answer empties the ledger.
        s2.SettleDeferred();
        Assert.Equal(["initialized", "purchase gems_pack_1 deferred", "purchase gems_pack_1"], l2.Calls);
        Assert.Empty(s2.Ledger.Entries);
    }

    [Fact]
    public void Entries_of_the_file_that_fail_their_check_are_reported_and_never_offered_while_the_good_ones_are()
    {
        // Signs with the store's key unless another is given, so one helper makes both genuine and
        // forged receipts.
        string Receipt(string product, string order, string? key = null) =>
            StoreReceipts.Create("GooglePlay", product, order, "com.zarvo.korvane", "1", "token-" + order, key ?? Key);
        JsonObject Entry(string product, string transaction, string receipt) => new() { ["product"] = product, ["transaction"] = transaction, ["receipt"] = receipt, ["deferred"] = false };
        var good = Receipt("gems_pack_1", "GPA.0000-0000-0000-00001");
        var parsed = StoreReceipts.Parse(good, out _)!;
        // Each faulty entry breaks one link between entry, receipt and signature, or the form of
        // the entry itself. The fifth keeps a genuine signature but changes the order number
        // inside the signed text, so only a check over the text itself can catch it.
        var list = new JsonArray
        {
            Entry("gems_pack_1", "GPA.0000-0000-0000-00001", good),
            Entry("gems_pack_1", "GPA.0000-0000-0000-00001", good),                                      // listed twice
            Entry("premium_land_1", "GPA.0000-0000-0000-00002", Receipt("gems_pack_1", "GPA.0000-0000-0000-00002")),  // product changed in the file
            Entry("gems_pack_1", "GPA.0000-0000-0000-00003", Receipt("gems_pack_1", "GPA.0000-0000-0000-00003", "forged")),
            Entry("gems_pack_1", "GPA.0000-0000-0000-00004", StoreReceipts.Wrap("GooglePlay", "GPA.0000-0000-0000-00004",
                parsed.androidReceipt!.Json!.Replace("00001", "00004", StringComparison.Ordinal), parsed.androidReceipt.Signature)),
            Entry("gems_pack_1", "GPA.0000-0000-0000-00005", Receipt("gems_pack_1", "GPA.0000-0000-0000-00006")),   // another transaction's receipt
            Entry("gems_pack_1", "a transaction id with spaces", good),
            "not an entry",
            Entry("retired_pack", "GPA.0000-0000-0000-00007", Receipt("retired_pack", "GPA.0000-0000-0000-00007")),  // not sold any more
        };
        var path = Path.Combine(folder, FakeStoreLedger.FileName);
        var original = new JsonObject { ["version"] = 1, ["purchases"] = list }.ToJsonString();
        File.WriteAllText(path, original);

        var (store, listener) = Start();
        // Two entries pass the check, but only the first has a product in this configuration and
        // can be offered.
        Assert.Equal([("gems_pack_1", "GPA.0000-0000-0000-00001")], listener.Purchases.Select(p => (p.Product, p.Transaction)));
        // Nine entries, less the good one and the one no longer sold, leave seven reports. A
        // product that is not sold any more is no problem of the file.
        Assert.Equal(7, store.Ledger.Problems.Count);
        // Receipt tokens made here begin with "token-", so this shows that no report quotes one.
        Assert.All(store.Ledger.Problems, p => Assert.DoesNotContain("token-", p));
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("bad_signature") && l.Contains("GPA.0000-0000-0000-00003"));
        // The file as it was is kept aside; the live file holds the entry no longer sold (granted: the good one is gone).
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "*.bad"))));
        // Read afresh from disk. The entry no longer sold is kept, since it is a paid purchase
        // that could still be granted if its product came back.
        Assert.Equal(["GPA.0000-0000-0000-00007"], new FakeStoreLedgerProbe(folder, Key).Transactions);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_paid_purchase_still_reaches_the_game()
    {
        // A directory under that name makes the write fail without touching access rights.
        Directory.CreateDirectory(Path.Combine(folder, FakeStoreLedger.FileName + ".tmp"));   // the write's temporary name is taken
        var (store, listener) = Start(s => s.Outcome = FakeStoreOutcome.Buy, l => l.Answer = StorePurchaseResult.Pending);
        store.InitiatePurchase(Product(store));
        host.Step();
        Assert.Single(listener.Purchases);
        // The purchase is held in memory although nothing reached the disk, so it can still be
        // confirmed during this run.
        Assert.Single(store.Ledger.Entries);                     // kept for this run
        Assert.Contains(store.Ledger.Problems, p => p.Contains("could not be written"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"purchases\": 5}")]
    public void A_file_that_is_not_a_purchase_list_is_set_aside_whole_and_the_store_starts_empty(string text)
    {
        var path = Path.Combine(folder, FakeStoreLedger.FileName);
        File.WriteAllText(path, text);
        // The three rows are text that is no JSON, JSON whose root is no object, and an object
        // whose purchases are no list. Each gives one report for the whole file, not one per
        // entry.
        var (store, listener) = Start();
        Assert.Equal(["initialized"], listener.Calls);
        Assert.Single(store.Ledger.Problems);
        // The live file is gone and its exact text is found under the .bad name, so nothing is
        // lost.
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "*.bad"))));
    }

    /// <summary>
    /// A file whose owned list is broken (edited by hand) still offers its sound pending purchase, once: the owned list
    /// alone is dropped and reported, and the file as it was is kept aside.
    /// </summary>
    [Theory]
    [InlineData("\"owned as a text\"")]
    [InlineData("5")]
    [InlineData("{\"product\": \"premium_land_1\"}")]
    public void A_broken_owned_list_loses_only_itself_and_the_pending_purchase_is_granted_once(string owned)
    {
        // Lets the store write the file itself, so the pending entry has a valid receipt and only
        // the owned list edited below is wrong.
        var (store, listener) = Start(s => s.Outcome = FakeStoreOutcome.Buy, l => l.Answer = StorePurchaseResult.Pending);
        store.InitiatePurchase(Product(store));
        host.Step();
        var transaction = Assert.Single(listener.Purchases).Transaction;
        var path = Path.Combine(folder, FakeStoreLedger.FileName);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The rows are a text, a number and an object: valid JSON each time, but never the array
        // an owned list has to be.
        root["owned"] = JsonNode.Parse(owned);
        var edited = root.ToJsonString();
        File.WriteAllText(path, edited);

        var (next, granted) = Start();
        Assert.Equal(transaction, Assert.Single(granted.Purchases).Transaction);
        Assert.Contains(next.Ledger.Problems, p => p.Contains("owned list", StringComparison.Ordinal));
        Assert.Equal(edited, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "*.bad"))));
        Assert.Equal(["initialized"], Start().Listener.Calls); // completed: never offered again
    }

    /// <summary>Reads the ledger file as the next start would.</summary>
    private sealed class FakeStoreLedgerProbe
    {
        /// <summary>
        /// Load checks the entries with the given key, so Transactions holds only those that a new
        /// start would accept. It is independent of the lists held by stores already running.
        /// </summary>
        public FakeStoreLedgerProbe(string folder, string key)
        {
            var l = new FakeStoreLedger(folder);
            l.Load(key);
            Transactions = l.Entries.Select(e => e.TransactionId).ToArray();
        }

        public string[] Transactions { get; }
    }
}
