/*
 * Drives the billing flow against a fake store and reads what reaches a recording analytics
 * adapter. The constructor sets up the process-wide state a purchase touches, with a pack table of
 * one row, and Start then wires Billing to the fake store and initialises it. A second call to
 * Start plays an app restart: Billing and the store object are new, but the store's folder is the
 * same. Dispose resets the shared state, since other tests run in the same process.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Commerce;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>A store purchase reports its revenue once, when its goods are granted and saved, and never its receipt's secrets.</summary>
public sealed class PurchaseAnalyticsTests : ShopTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-purchase-analytics-").FullName;
    /// <summary>
    /// Assigned in the constructor, not here, because field initialisers run first and the adapter
    /// has to be installed after ServiceLocator.ResetForTests.
    /// </summary>
    private readonly RecordingAnalyticsAdapter recorder;
    private FakeStore store = null!;
    private bool saveWorks = true;

    public PurchaseAnalyticsTests()
    {
        ServiceLocator.ResetForTests();
        recorder = RecordingAnalyticsAdapter.Install();
        Scenes.Register("PurchaseAnalyticsProbe", _ => { });
        Scenes.LoadScene("PurchaseAnalyticsProbe");
        host.Step();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        PurchaseHistoryManager.Clear();
        InnerMetrics.ResetForTests();
        InnerMetrics.Init(null);
        // The price and the name both change form on the way out: "4.99" is expected as 499 and
        // "Small Gems" as "SmallGems".
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, new (int, string)[]
        {
            ((int)G.Save_ID, "gems_1"), ((int)G.Gamix_ID, "gems_1"), ((int)G.Amount, "50"), ((int)G.GooglePlayID, "g.gems_1"),
            ((int)G.AppleID, "a.gems_1"), ((int)G.Cost, "4.99"), ((int)G.Analytics_Name, "Small Gems"),
        }));
    }

    public override void Dispose()
    {
        // Start left a factory that returns this test's own store, so it is swapped for one that
        // makes a new store on each call.
        PurchaseStores.Factory = () => new FakeStore();
        host.Dispose();
        CurrencyState.Reset();
        PurchaseHistoryManager.Clear();
        InnerMetrics.ResetForTests();
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The hooks go in after the reset and before Initialize, because a purchase still owed by the
    /// store is delivered and granted before this method returns.
    /// </summary>
    private void Start()
    {
        Billing.ResetForTests();
        store = new FakeStore(folder);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (_, _) => { };
        // Reads the field at each save, so a test can change the result without wiring Billing
        // again.
        Billing.SaveEssentials = () => saveWorks;
        Billing.Initialize();
        host.Step();
    }

    [Fact]
    public void The_revenue_goes_out_once_with_the_grant_and_carries_the_transaction_but_not_the_receipt()
    {
        Start();
        saveWorks = false;
        store.Outcomes.Enqueue(FakeStoreOutcome.Buy);
        Billing.Instance!.TryMakePurchase(P.GetPremiumCurrencyPackDefinition("gems_1")!);
        // Two frames let the purchase run through first; otherwise the empty check below would
        // prove nothing. The single ledger entry shows that the store did sell.
        host.Step();
        host.Step();
        Assert.Empty(recorder.Named("revenue"));         // granted in memory only: not a completed purchase yet
        // Kept now because the next Start replaces the store.
        string receiptText = Assert.Single(store.Ledger.Entries).Receipt;

        // The restart lost the unsaved grant; the store delivers the purchase again and this time it is kept.
        ShopSaveManager.ResetForTests();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        saveWorks = true;
        Start();
        // One more restart after the grant was saved: a repeated delivery or report would break
        // the Assert.Single checks below.
        Start();
        var revenue = Assert.Single(recorder.Named("revenue"));
        Assert.Equal(499, revenue.Revenue);
        Assert.Equal(("gems_1", "SmallGems"), (revenue["productId"], revenue["item"]));
        Assert.False(string.IsNullOrEmpty(revenue["transactionID"]));
        var success = Assert.Single(recorder.Named("store_funnel"));
        Assert.Equal(("iap", "success", revenue["transactionID"]), (success["store_type"], success["type"], success["transaction_id"]));

        var receipt = StoreReceipts.Parse(receiptText, out _)!;
        string token = receipt.androidReceipt!.jsonObject!.purchaseToken!, signature = receipt.androidReceipt.Signature!;
        // Looks inside each property value of all recorded events, so a secret buried in a longer
        // text is found too.
        Assert.DoesNotContain(recorder.Events.SelectMany(e => e.Properties), p => p.Value is { } v && (v.Contains(token) || v.Contains(signature)));
    }
}
