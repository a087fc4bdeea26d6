namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The store products that server offers are sold under: the offer packs ("crm_offer…", the offer's items are the
/// server's, the product only carries the price) and the premium-land offers, by the lands each one sells. None of
/// them shows in a shop page: only an offer the server gave points at them.
/// </summary>
public static class OfferPacks
{
    private static readonly (string Id, double Cost)[] Money =
    {
        ("crm_offer_pack_1", 4.99), ("crm_offer_pack_2", 9.99), ("crm_offer_pack_3", 19.99),
    };

    private static readonly (string Lands, string[] Steps, double Cost)[] Lands =
    {
        ("1", new[] { "one", "two", "three", "four" }, 4.99),
        ("2", new[] { "one", "two", "three" }, 6.99),
        ("3", new[] { "one", "two", "three", "four" }, 8.99),
        ("1and2", new[] { "one", "two", "three", "four", "five" }, 9.99),
        ("2and3", new[] { "one", "two", "three", "four", "five" }, 12.99),
    };

    public static IEnumerable<ShopCatalog.Pack> Packs()
    {
        foreach (var (id, cost) in Money)
            yield return new ShopCatalog.Pack(id, id, Zarvo.Korvane.PremiumGrantKind.CRMOffer, cost, Name: "Offer Pack " + id[^1]);
        foreach (var (lands, steps, cost) in Lands)
            foreach (var step in steps)
            {
                string id = "crm_premium_land_offer_" + lands + "_" + step;
                yield return new ShopCatalog.Pack(id, id, Zarvo.Korvane.PremiumGrantKind.CRMPremiumLandOffer, cost, Type: "One Time",
                    Name: "Premium Land Offer " + lands + " " + step);
            }
    }
}
