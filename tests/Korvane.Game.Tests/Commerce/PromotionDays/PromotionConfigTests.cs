/*
 * Checks how CrazyKapowReader turns the backend's JSON list into promotion days, and how
 * CrazyKapowManager takes them in. The reader does not throw on a bad item: it skips it and sends
 * a message to its Report hook, which the constructor points at a list. Tests therefore check both
 * the items returned and the messages collected. Two of them read the server's sample files and
 * compare them with the game's own data tables, so a change to either side can make them fail.
 */
using Zarvo.Korvane.CrazyKapow;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>The promotion-day part of the hot-update configuration as the backend sends it, good and bad.</summary>
public sealed class PromotionConfigTests : PromotionTest
{
    private readonly List<string> reports = new();

    /// <summary>
    /// Report is a static hook, so each test instance points it at its own empty list before
    /// reading.
    /// </summary>
    public PromotionConfigTests() => CrazyKapowReader.Report = reports.Add;

    [Fact]
    public void A_full_item_survives_a_json_round_trip()
    {
        var item = new CrazyKapowCustom
        {
            ID = "sale", RebateType = RebateType.StoreDiscount, StartTime = 10, EndTime = In(24), DurationTime = 5, IsLocal = true,
            Title = "{\"en\":\"Sale\",\"de\":\"Verkauf\"}", NeedLevel = new RangeI(1, 9), NeedPurchases = new RangeF(0.5f, 2.5f),
            PayType = PayType.UnpaidUser, DailyPassType = DailyPassType.Unactivated, PurchasePremiumLandCount = 1,
            CommodityID = new List<string> { "premium_land" }, DiamondShopPageType = DiamondShopPageType.Discount, DiamondShopPagePercentage = 0.7f,
            MonthlyCardRewardData = new CrazyKapowMonthlyCardData(new List<KapowMonthlyCard> { new("ResourceIcon_Coin", 5) }),
            StoreDiscountActivity = new StoreDiscountActivity(0.6f, new() { StoreDiscountPageType.Gacha }, new() { StoreResourceDiscountType.Coin },
                new() { "Egg_1" }, new() { 40 }, new() { StoreResourceDiscountType.Gem }),
            MoneyRebate = 3,
        };
        var back = Assert.Single(CrazyKapowReader.Read(Json(CrazyKapowReader.Write(new[] { item }))));
        // Comparing the written text covers the fields that Write puts out. A field it left out
        // would be absent from both sides unnoticed, so the next line checks some values on the
        // object itself.
        Assert.Equal(CrazyKapowReader.Write(new[] { item }), CrazyKapowReader.Write(new[] { back }));
        Assert.Equal((RebateType.StoreDiscount, 0.6f, 2.5f), (back.RebateType, back.StoreDiscountActivity!.Value, back.NeedPurchases!.Max));
        Assert.Empty(reports);
    }

    [Fact]
    public void The_sample_days_read_cleanly_and_the_gem_discount_day_names_half_price_packs_of_the_catalogue()
    {
        // Climbs from the test binaries to the folder that holds the solution file, so the test
        // does not depend on the working directory. At the drive root the parent is null and the
        // search ends with an exception.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Korvane.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no Korvane.sln above the tests");
        var sample = Json(File.ReadAllText(Path.Combine(root, "src", "Korvane.Server", "samples", "promotion_days.json")));
        var days = CrazyKapowReader.Read(sample.GetProperty("crazykapow"));
        // Checked before the contents, because a skipped sample day would otherwise show up only
        // as a shorter list.
        Assert.Empty(reports);
        Assert.Equal(new[] { RebateType.EggShop, RebateType.DiamondShopPage, RebateType.MonthlyCard }, days.Select(d => d.RebateType).ToArray());

        // The catalogue's rows by product id: save id, gems, cost, whether the gem shop lists it.
        var rows = File.ReadAllLines(Path.Combine(root, "content", "data", P.k_TableName + ".tsv")).Skip(1).Select(l => l.Split('\t'))
            .GroupBy(c => c[(int)G.Gamix_ID]).ToDictionary(g => g.Key, g => g.First());
        var page = days.Single(d => d.RebateType == RebateType.DiamondShopPage);
        Assert.Equal(DiamondShopPageType.Discount, page.DiamondShopPageType);
        var names = page.DiamondShopPageCommodityIDList!;
        // The two lists are matched by position below, so a differing length would pair the wrong
        // packs or run past the end.
        Assert.Equal(CrazyKapowManager.DiamondShopPageNormalIDList.Count, names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            // Finds the regular pack by save id, and requires the gem shop mark because a sale row
            // may carry the same save id.
            var normal = rows.Values.First(c => c[(int)G.Save_ID] == CrazyKapowManager.DiamondShopPageNormalIDList[i] && c[(int)G.Currency_Pack_] == "x");
            var sale = rows[names[i]];
            Assert.Equal("", sale[(int)G.Currency_Pack_]);               // no cell of its own in the gem shop
            Assert.Equal(normal[(int)G.Amount], sale[(int)G.Amount]);
            double cost = double.Parse(normal[(int)G.Cost], System.Globalization.CultureInfo.InvariantCulture);
            double half = double.Parse(sale[(int)G.Cost], System.Globalization.CultureInfo.InvariantCulture);
            // Allows a price to be rounded down by up to one cent but never up. At a share of 0.5,
            // a pack of 9.99 gives 4.995, so 4.985 to 4.995 is accepted and 4.99 fits.
            Assert.InRange(half, cost * page.DiamondShopPagePercentage - 0.01, cost * page.DiamondShopPagePercentage);
        }
    }

    [Fact]
    public void The_sample_sales_read_cleanly_and_name_objects_and_islands_the_game_knows()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Korvane.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no Korvane.sln above the tests");
        var sample = Json(File.ReadAllText(Path.Combine(root, "src", "Korvane.Server", "samples", "promotion_sales.json")));
        var days = CrazyKapowReader.Read(sample.GetProperty("crazykapow"));
        Assert.Empty(reports);
        Assert.Equal(new[] { RebateType.StoreDiscount, RebateType.VIPIsLand }, days.Select(d => d.RebateType).ToArray());
        // Gathers the cells of every column, so a reward name counts as known wherever it stands
        // in the table.
        var objects = File.ReadAllLines(Path.Combine(root, "content", "data", "_Data_Object_Definitions.tsv")).SelectMany(l => l.Split('\t')).ToHashSet();
        var cards = days[0].StoreDiscountActivity!;
        Assert.All(cards.BannerCardRewardName!, name => Assert.Contains(name, objects));
        // Names and costs are parallel lists: the cost at one position belongs to the name at the
        // same position.
        Assert.Equal(cards.BannerCardRewardName!.Count, cards.BannerCardRewardCost!.Count);
        // An island number of 0 counts here as a product that belongs to no island.
        Assert.All(days[1].CommodityID!, id => Assert.NotEqual(0, PremiumLandIslands.Island(id)));
    }

    [Fact]
    public void Bad_items_are_reported_once_and_skipped_and_the_rest_kept()
    {
        // Eleven entries, of which the first and the last are good. The nine between fail on an
        // unknown kind, a number as title, no ID, a share above 1, an unknown page type, a
        // repeated ID, an end before the start, an end past the limit, and a plain string. The
        // first entry ends exactly on the limit and is still accepted.
        const string part = """
        [ {"ID":"ok","RebateType":0,"EndTime":4102444800},
          {"ID":"kind","RebateType":9},
          {"ID":"text","RebateType":1,"Title":42},
          {"RebateType":2},
          {"ID":"share","RebateType":6,"StoreDiscountActivity":{"Value":1.5}},
          {"ID":"pages","RebateType":6,"StoreDiscountActivity":{"Value":0.5,"DiscountPageTypes":[7]}},
          {"ID":"ok","RebateType":1},
          {"ID":"back","RebateType":0,"StartTime":1800000000,"EndTime":1700000000},
          {"ID":"late","RebateType":0,"StartTime":1700000000,"EndTime":253402300799},
          "not an item",
          {"ID":"map","RebateType":5,"Title":{"en":"Card"},"MonthlyCardRewardData":{"MonthlyCard":[{"IconBlueprint":"ResourceIcon_Premium","IconNum":10}]}} ]
        """;
        var items = CrazyKapowReader.Read(Json(part));
        Assert.Equal(new[] { "ok", "map" }, items.Select(i => i.ID));
        // A title sent as an object is kept as its JSON text, while the bare number 42 is refused.
        Assert.Equal("{\"en\":\"Card\"}", items[1].Title);
        Assert.Equal(9, reports.Count);
        CrazyKapowReader.Read(Json(part));
        // Reading the same part again adds no messages, so a configuration fetched repeatedly does
        // not fill the log with the same faults.
        Assert.Equal(9, reports.Count);
        Assert.Contains(reports, r => r.Contains("'kind'") && r.Contains("RebateType 9 is unknown"));
        Assert.Contains(reports, r => r.Contains("'back'") && r.Contains("ends before it starts"));
        Assert.Contains(reports, r => r.Contains("'late'") && r.Contains("ends after 2100-01-01"));
    }

    [Theory]
    [InlineData("{\"ID\":\"x\"}")]
    [InlineData("null")]
    public void A_part_that_is_no_list_reads_as_none_and_keeps_the_active_days(string part)
    {
        CrazyKapowManager.ImplantData(new[] { Day("running", RebateType.EggShop, In(24)) });
        // Something other than a list must not be taken for an empty list, which would end the
        // running day.
        CrazyKapowManager.ImplantData(Json(part));
        Assert.Equal(new[] { "running" }, ActiveIds());
    }

    [Fact]
    public void A_part_is_bounded()
    {
        // The ids are all different, so the five surplus items are dropped for the limit and not
        // as duplicates.
        var many = "[" + string.Join(",", Enumerable.Range(0, CrazyKapowReader.MaxItems + 5).Select(i => "{\"ID\":\"d" + i + "\",\"RebateType\":0}")) + "]";
        Assert.Equal(CrazyKapowReader.MaxItems, CrazyKapowReader.Read(Json(many)).Length);
        // The overflow gives one message for the whole part, not one for each dropped item.
        Assert.Single(reports);
    }

    [Fact]
    public void Without_cards_a_monthly_card_day_is_still_a_day_and_an_empty_start_is_active_at_once()
    {
        // The first day has no card data and a start of 0, the second an empty card list and no
        // start at all. Both must be active at once, and neither may add an entry to the card
        // list.
        CrazyKapowManager.ImplantData(Json("[{\"ID\":\"card\",\"RebateType\":5,\"StartTime\":0,\"EndTime\":" + In(1) + "},{\"ID\":\"card2\",\"RebateType\":4,\"EndTime\":" + In(1) + ",\"MonthlyCardRewardData\":{\"MonthlyCard\":[]}}]"));
        Assert.Equal(new[] { "card", "card2" }, ActiveIds());
        Assert.Empty(CrazyKapowManager.MonthlyCardDatas);
    }
}
