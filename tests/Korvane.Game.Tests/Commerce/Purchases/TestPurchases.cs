using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.Purchases;

/// <summary>
/// The purchase controller over the desktop test store on a folder of its own, for the tests of the game's buy
/// buttons: packs for the given product ids, the sanctions check passing, every popup title recorded.
/// </summary>
internal sealed class TestPurchases : IDisposable
{
    public readonly FakeStore Store;
    public readonly List<string> Popups = new();
    public int Saves;
    private readonly string folder = Directory.CreateTempSubdirectory("korvane-purchases-").FullName;

    private TestPurchases(HeadlessHost host, FakeStoreOutcome outcome, Func<bool>? save, string[] productIds)
    {
        if (productIds.Length > 0)
            P.LoadDefinitions(ShopTest.Rows(P.k_TableName, P.ColumnNames, productIds.Select(Row).ToArray()));
        Billing.ResetForTests();
        Store = new FakeStore(folder) { Outcome = outcome };
        PurchaseStores.Factory = () => Store;
        Billing.CanGrantNow = () => true;
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => Popups.Add(title);
        if (save is not null) Billing.SaveEssentials = () => { Saves++; return save(); };
        Billing.Initialize();
        host.Step();
    }

    /// <summary>
    /// Starts the controller; with product ids ("id" or "id:price"), the catalogue holds just those packs, else the
    /// catalogue already loaded. <paramref name="save"/> stands in for the grant's save.
    /// </summary>
    public static TestPurchases Start(HeadlessHost host, FakeStoreOutcome outcome = FakeStoreOutcome.Buy, Func<bool>? save = null, params string[] productIds) =>
        new(host, outcome, save, productIds);

    /// <summary>A pack row of "id" (0.99) or "id:price".</summary>
    private static (int, string)[] Row(string spec)
    {
        int at = spec.IndexOf(':');
        var (id, cost) = at < 0 ? (spec, "0.99") : (spec[..at], spec[(at + 1)..]);
        return new (int, string)[]
        {
            ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.GooglePlayID, "g." + id), ((int)G.AppleID, "a." + id), ((int)G.Cost, cost),
        };
    }

    public void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        Billing.ResetForTests();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
