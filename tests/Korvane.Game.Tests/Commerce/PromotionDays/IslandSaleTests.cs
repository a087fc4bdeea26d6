/*
 * Checks which catalogue pack an active island sale offers for a given island. The constructor
 * loads a small catalogue of three land packs, and each case then implants one sale day with a
 * list of product ids. IslandDayPack must return a pack that is both in the catalogue and meant
 * for that island, and null otherwise.
 */
using Zarvo.Korvane.CrazyKapow;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>What an island sale sells in a premium land's place.</summary>
public sealed class IslandSaleTests : PromotionTest
{
    public IslandSaleTests()
    {
        // Builds one catalogue row as column and value pairs, using the same id as save id and
        // product id.
        static (int, string)[] Land(string id, string cost) =>
            new[] { ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Type, "One Time"), ((int)G.GooglePlayID, "g." + id), ((int)G.AppleID, "a." + id), ((int)G.Cost, cost) };
        P.LoadDefinitions(ShopTest.Rows(P.k_TableName, P.ColumnNames, Land("premium_land_2b", "6.99"), Land("premium_land_2", "3.99"), Land("premium_land_3", "8.99")));
    }

    public static TheoryData<string, int, string?> Cases => new()
    {
        { "premium_land_2", 2, "premium_land_2" },            // the day's product for the second island
        { "premium_land_2", 3, null },                        // another island keeps its own pack
        { "premium_land3_tag_1", 2, null },                   // a product of the island that the catalogue does not hold
        { "premium_land3_tag_1,premium_land_2", 2, "premium_land_2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_island_sale_sells_its_product_for_the_island_it_stands_for(string products, int island, string? sold)
    {
        // In the last case the first id is not in the catalogue, so the search must go on to the
        // second and not give up.
        CrazyKapowManager.ImplantData(new[] { new CrazyKapowCustom { ID = "isle", RebateType = RebateType.VIPIsLand, EndTime = In(5), CommodityID = products.Split(',').ToList() } });
        Assert.Equal(sold, CrazyKapowManager.IslandDayPack(island)?.GamixID);

        trusted = false;
        Assert.Null(CrazyKapowManager.IslandDayPack(island));
        // Trust is restored first, so that the next null can come only from the player not being
        // home.
        trusted = true;
        CrazyKapowManager.InHome = () => false;
        Assert.Null(CrazyKapowManager.IslandDayPack(island));
    }
}
