using System.Text.Json.Nodes;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>
/// The store products of server offers in the shipped catalogue: every pack the sample offers name is there, as a
/// product the purchase controller sends to the offer grant of its kind, with a price the fake store can charge.
/// </summary>
public sealed class OfferCatalogueTests : Zarvo.Korvane.Tests.Data.DataTest
{
    private static Dictionary<string, string[]> Catalogue()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoContent, "data", PremiumCurrencyPackDefinition.k_TableName + ".tsv"));
        var head = lines[0].Split('\t');
        int id = Array.IndexOf(head, "Gamix_ID"), cost = Array.IndexOf(head, "Cost");
        Assert.True(id >= 0 && cost >= 0, "catalogue columns: " + lines[0]);
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var l in lines.Skip(1)) { var r = l.Split('\t'); rows.TryAdd(r[id], [r[cost]]); }
        return rows;
    }

    [Fact]
    public void Every_pack_the_sample_offers_sell_under_is_a_priced_offer_product()
    {
        var catalogue = Catalogue();
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent, "..", "src", "Korvane.Server", "samples", "crm_offers.json")))!;
        var bundles = seed["experiments"]!.AsArray().SelectMany(e => e!["variants"]!.AsArray())
            .Select(v => v!["variables"]?["bundle_id"]?.GetValue<string>()).OfType<string>().ToList();
        Assert.Contains(bundles, b => b.StartsWith("crm_offer", StringComparison.Ordinal));
        Assert.Contains(bundles, b => b.StartsWith("crm_premium_land_offer", StringComparison.Ordinal));
        foreach (var b in bundles)
        {
            Assert.True(catalogue.TryGetValue(b, out var row), b + " is not in the catalogue");
            Assert.True(double.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture) > 0, b + " has no price");
            var kind = new PremiumCurrencyPackDefinition { GamixID = b }.GrantKind;
            Assert.Contains(kind, new[] { PremiumGrantKind.CRMOffer, PremiumGrantKind.CRMPremiumLandOffer });
        }
    }

    [Theory]
    [InlineData("crm_premium_land_offer_1_four")]
    [InlineData("crm_premium_land_offer_2_three")]
    [InlineData("crm_premium_land_offer_1and2_five")]
    [InlineData("crm_premium_land_offer_2and3_one")]
    public void The_premium_land_offer_ids_are_sold(string id) => Assert.True(Catalogue().ContainsKey(id), id);

    [Theory]
    [InlineData("crm_offer_pack_1", "€5,49", "€5,49")]   // the store's own text
    [InlineData("crm_offer_pack_1", "???", "$4.99")]     // before the store answered: the pack's price in the catalogue
    [InlineData("crm_offer_pack_1", "", "$4.99")]        // (the offer's own 4.99 is kept rounded up to 5 for the figures)
    [InlineData("crm_offer_unknown_pack", "", "$5.00")]  // a pack in neither: the offer's amount
    public void A_money_offers_cell_shows_the_stores_price_else_its_packs_price_else_the_offers_amount(string pack, string localized, string shown)
    {
        PremiumCurrencyPackDefinition.LoadDefinitions(Table(PremiumCurrencyPackDefinition.k_TableName,
            File.ReadAllLines(Path.Combine(RepoContent, "data", PremiumCurrencyPackDefinition.k_TableName + ".tsv"))));
        var offer = new KZCRMOffer { BundleId = pack, Price = 5, LocalizedPrice = localized };
        Assert.Equal(shown, Component_Vitr_CRMOfferMenu_ScrollItem.MoneyPrice(offer));
        Assert.Equal(shown, OfferPricing.PriceText(offer));
    }
}
