/*
 * Buys a single 4.99 pack through the billing controller against a fake store with scripted
 * outcomes, then checks which events the tracking wrapper recorded. The constructor prepares the
 * setting for each test: a headless host with a scene loaded, reset currency state, a one-row pack
 * catalogue and stubs on the controller's static hooks. A test calls Buy with the outcome it wants
 * and reads CurrencyState.Tracked. The hooks, catalogue and purchase history are static, so what
 * one test leaves there can reach the next.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.Purchases;

/// <summary>What one purchase through the controller and the test store reports to the tracking wrapper.</summary>
public sealed class PurchaseTrackingTests : ShopTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-tracking-").FullName;
    /// <summary>
    /// Assigned in the constructor before Billing.Initialize, because the factory lambda reads this
    /// field when it is called, not when it is set.
    /// </summary>
    private FakeStore store = null!;

    public PurchaseTrackingTests()
    {
        Scenes.Register("TrackingProbe", _ => { });
        Scenes.LoadScene("TrackingProbe");
        host.Step();
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        PurchaseHistoryManager.Clear();
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, new (int, string)[]
        {
            ((int)G.Save_ID, "gems_1"), ((int)G.Gamix_ID, "gems_1"), ((int)G.Amount, "50"),
            ((int)G.GooglePlayID, "g.gems_1"), ((int)G.AppleID, "a.gems_1"), ((int)G.Cost, "4.99"),
        }));
        Billing.ResetForTests();
        store = new FakeStore(folder);
        PurchaseStores.Factory = () => store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (_, _) => { };
        // Answers true without writing anything, so the grant goes on as if its save had
        // succeeded.
        Billing.SaveEssentials = () => true;
        Billing.Initialize();
        host.Step();
    }

    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        host.Dispose();
        CurrencyState.Reset();
        AnalyticsClients.UseNone();
        PurchaseHistoryManager.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Queues the outcome before the purchase starts, so the store has its answer ready, then steps
    /// the host twice before the caller reads the events.
    /// </summary>
    private void Buy(FakeStoreOutcome outcome)
    {
        store.Outcomes.Enqueue(outcome);
        Billing.Instance!.TryMakePurchase(P.GetPremiumCurrencyPackDefinition("gems_1")!);
        host.Step();
        host.Step();
    }

    [Fact]
    public void A_bought_pack_reports_its_start_its_gems_and_its_completion_once()
    {
        Buy(FakeStoreOutcome.Buy);
        var t = CurrencyState.Tracked;
        // The filter lets other game events come in between, but fixes the order of these three; a
        // second recharge_success would lengthen the list and fail.
        Assert.Equal(["recharge", "item_change", "recharge_success"], t.GameEventNames.Where(n => n is "recharge" or "item_change" or "recharge_success"));
        var success = t.On("game").Single(e => e.Name == "recharge_success");
        Assert.Equal(("gems_1", 4.99f, true), ((string)success["gamix_id"]!, (float)success["pay_amount"]!, (bool)success["is_first_pay"]!));
        Assert.Equal(("Premium", "IAP"), (t.Last("item_change")["change_type"], t.Last("item_change")["change_reason"]));
        Assert.Single(t.On("attribution"), e => e.Kind == "purchase");
        Assert.Single(t.On("app"), e => e.Name == "tap_price_button");
        // The price goes out here as a whole number: 4.99 is reported as 5, where cutting the
        // decimals would give 4.
        Assert.Contains(t.Sent, e => e.Kind == "user_set" && e.Has("last_pay_price") && (int)e["last_pay_price"]! == 5);
    }

    [Fact]
    public void A_declined_purchase_reports_its_failure_and_no_success()
    {
        Buy(FakeStoreOutcome.Declined);
        var t = CurrencyState.Tracked;
        Assert.Equal("PaymentDeclined", t.Last("recharge_fail")["fail_reason"]);
        Assert.DoesNotContain("recharge_success", t.GameEventNames);
    }
}
