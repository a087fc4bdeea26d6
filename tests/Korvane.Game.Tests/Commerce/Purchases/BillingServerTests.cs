using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Korvane.Tests.Services.Http;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.Purchases;

/// <summary>
/// With the stand-in server, a receipt is granted only once the server calls it valid: a valid one is granted and
/// closed, one first shown by another player is refused (nothing granted, closed, the incomplete popup), and with no
/// answer the purchase stays open.
/// </summary>
public sealed class BillingServerTests : ServerTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-billing-server-").FullName;
    private readonly List<string> popups = new();
    private FakeStore store = null!;
    private int start;

    public BillingServerTests()
    {
        Scenes.Register("BillingServerProbe", _ => { });
        Scenes.LoadScene("BillingServerProbe");
        Host.Step();
        CampReset.ResetShopsForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        start = Currencies.Premium;
        P.LoadDefinitions(ShopCatalogues.ShopTest.Rows(P.k_TableName, P.ColumnNames, Row()));
        Billing.ResetForTests();
        store = new FakeStore(folder);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => popups.Add(title);
        Billing.SaveEssentials = () => true;
        Billing.PlayerId = () => "player-a";
        Billing.Initialize();
        Host.Step();
    }

    private static (int, string)[] Row() => new (int, string)[]
    {
        ((int)G.Save_ID, "gems_1"), ((int)G.Gamix_ID, "gems_1"), ((int)G.Amount, "50"),
        ((int)G.GooglePlayID, "g.gems_1"), ((int)G.AppleID, "a.gems_1"), ((int)G.Cost, "4.99"),
    };

    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        CampReset.ResetShopsForTests();
        CurrencyState.Reset();
        base.Dispose();
    }

    private void BuyAndWait(Func<bool> until)
    {
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        Billing.Instance!.TryMakePurchase(P.GetPremiumCurrencyPackDefinition("gems_1")!);
        Host.StepUntilReal(until, TimeSpan.FromSeconds(10), "the receipt check");
    }

    [Fact]
    public void A_receipt_the_server_calls_valid_is_granted_and_closed()
    {
        BuyAndWait(() => store.Ledger.Entries.Count == 0 && ShopSaveManager.GrantedTransactions.Count == 1);
        Assert.Equal(50, Currencies.Premium - start);
        Assert.Empty(popups);
    }

    [Fact]
    public void A_receipt_another_player_showed_first_is_refused_and_closed_with_nothing_granted()
    {
        // Granted to player-b, but the save failed: the store still holds the purchase.
        Billing.PlayerId = () => "player-b";
        Billing.SaveEssentials = () => false;
        BuyAndWait(() => ShopSaveManager.GrantedTransactions.Count == 1);
        Assert.Single(store.Ledger.Entries);

        // The next start, as another player: the server refuses the receipt.
        CampReset.ResetShopsForTests();
        P.LoadDefinitions(ShopCatalogues.ShopTest.Rows(P.k_TableName, P.ColumnNames, Row()));
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        start = Currencies.Premium;
        Billing.ResetForTests();
        store = new FakeStore(folder);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => popups.Add(title);
        Billing.SaveEssentials = () => true;
        Billing.PlayerId = () => "player-a";
        Billing.Initialize();
        Host.StepUntilReal(() => popups.Count > 0, TimeSpan.FromSeconds(10), "the receipt check");
        Assert.Empty(store.Ledger.Entries);
        Assert.Equal(0, Currencies.Premium - start);
        Assert.Empty(ShopSaveManager.GrantedTransactions);
        Assert.Equal(new[] { Billing.IncompleteTitle }, popups);
    }

    /// <summary>The stand-in server's answers to receipt checks, held until the test lets them through.</summary>
    private sealed class HeldAnswers(IHttpAdapter inner) : IHttpAdapter
    {
        public readonly List<Action> Held = new();
        public void Get(string u, HttpResponseHandler? c, bool b, bool h, IReadOnlyDictionary<string, string>? hd) => inner.Get(u, c, b, h, hd);
        public void Post(string u, byte[] p, HttpResponseHandler? c, bool h, IReadOnlyDictionary<string, string>? hd) => inner.Post(u, p, Hold(c), h, hd);
        public void Post(string u, string? p, HttpResponseHandler? c, bool h, IReadOnlyDictionary<string, string>? hd) => inner.Post(u, p, Hold(c), h, hd);
        public void Put(string u, byte[] p, HttpResponseHandler? c, bool h, IReadOnlyDictionary<string, string>? hd) => inner.Put(u, p, c, h, hd);
        public void Put(string u, string? p, HttpResponseHandler? c, bool h, IReadOnlyDictionary<string, string>? hd) => inner.Put(u, p, c, h, hd);
        public bool BodyFirstOnError(string method) => inner.BodyFirstOnError(method);
        private HttpResponseHandler Hold(HttpResponseHandler? c) => (t, e, b, p, h) => Held.Add(() => c?.Invoke(t, e, b, p, h));
    }

    [Fact]
    public void A_transaction_granted_while_its_receipt_check_is_out_is_not_granted_again_when_the_check_says_valid()
    {
        var http = new HeldAnswers(new HttpAdapterGamixWebRequestImpl(new TaskletContollerImpl(), StoreReceiptCheck.TimeoutSeconds));
        Billing.ReceiptCheck = () => new StoreReceiptCheck(BackendEndpoints.Store, http);
        BuyAndWait(() => http.Held.Count == 1);
        var transaction = Assert.Single(store.Ledger.Entries).TransactionId;

        // The store hands the open purchase over again while the check is out: no second check, nothing granted.
        bool restored = false;
        store.RestoreTransactions(_ => restored = true);
        Host.StepUntilReal(() => restored, TimeSpan.FromSeconds(10), "the restore");
        Host.Step(3);
        Assert.Single(http.Held);
        Assert.Equal(0, Currencies.Premium - start);

        // Meanwhile the purchase was granted and saved elsewhere (the player's save from their other device, where the
        // store delivered the same transaction, is taken in): the server's "valid" closes it and grants nothing more.
        ShopSaveManager.GrantedTransactions = new HashSet<string>(StringComparer.Ordinal) { transaction };
        http.Held[0]();
        Assert.Equal(0, Currencies.Premium - start);
        Assert.Empty(store.Ledger.Entries);
        Assert.Empty(popups);
    }

    [Fact]
    public void Without_an_answer_the_purchase_stays_open_and_nothing_is_granted()
    {
        Billing.ReceiptCheck = () => new StoreReceiptCheck("http://127.0.0.1:9");
        BuyAndWait(() => Log.Entries.Any(e => e.Message.Contains("stays pending", StringComparison.Ordinal)));
        Assert.Equal(0, Currencies.Premium - start);
        Assert.Single(store.Ledger.Entries);
    }
}
