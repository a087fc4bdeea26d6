/*
 * Loads small premium catalogues into the static PremiumCurrencyPackDefinition and checks which
 * rows survive, what a surviving row carries and which grant branch its product id reaches. Row
 * builds the cells and Load passes them to the real loader, so the experiment and the active store
 * must be set before Load is called. Refused rows are checked twice: the lookup gives null and,
 * where a fault is meant to be told, Reported holds a message with the table position. The
 * grant-kind tests need no table, as they build a definition from its id alone.
 */
using Zarvo.Korvane.Tests.Services.ABTest;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The premium catalogue: which rows load (experiment, tags, store ids), what a row bundles, and the kinds of product ids.</summary>
public sealed class PremiumCatalogueTests : ShopTest
{
    /// <summary>
    /// Fills the cells a loadable pack needs and uses the one id for both id columns. The store
    /// arguments are prefixes: "g." with gems_1 gives g.gems_1, while an empty prefix leaves the
    /// cell empty, which is how a missing store id is made.
    /// </summary>
    private static (int, string)[] Row(string id, string tags = "", int gems = 100, string google = "g.", string apple = "a.") =>
        new (int, string)[]
        {
            ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Tag, tags), ((int)G.Amount, gems.ToString()),
            ((int)G.GooglePlayID, google.Length > 0 ? google + id : ""), ((int)G.AppleID, apple.Length > 0 ? apple + id : ""), ((int)G.Cost, "0.99"),
        };

    private static void Load(params (int, string)[][] rows) => P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, rows));

    [Theory]
    // no experiment: the "default" alternative wins
    [InlineData(null, 200)]
    // the experiment's own variant picks the tagged row
    [InlineData("lo_bo", 100)]
    // a variant of the experiment that no row carries: no row of the id
    [InlineData("no_bo", 0)]
    public void Rows_sharing_a_product_id_are_alternatives_picked_by_the_packages_experiment(string? variant, int gems)
    {
        // Installed before loading, because the tag filter acts while the rows are read and a
        // later change would not bring a dropped row back.
        if (variant is not null) FixedABTestService.Install(P.k_NerfTestSlug, "{\"iap_tags\":\"" + variant + "\"}");
        // The "default" row stands second, so its win without an experiment cannot come from being
        // first in the table.
        Load(Row("gems_3", "lo_bo", 100), Row("gems_3", "default", 200));
        // A missing definition reads as 0 gems, which is what the case without a matching row
        // expects.
        Assert.Equal(gems, P.GetPremiumCurrencyPackDefinition("gems_3")?.NumberOfGems ?? 0);
    }

    [Theory]
    [InlineData(null, null, true)]                              // no test: "default" accepts
    [InlineData("Other_Test", "lo_bo", false)]                  // another test's "iap_tags" select rows as well
    [InlineData("Other_Test", "lo_bo,lo_ge", true)]             // one of the listed tags is enough
    [InlineData("Other_Test", null, true)]                      // a test without "iap_tags": back to "default"
    public void The_tag_filter_follows_the_registered_tests_iap_tags(string? slug, string? tags, bool loaded)
    {
        // Null tags install a test whose settings are an empty object, which differs from
        // installing no test at all.
        if (slug is not null) FixedABTestService.Install(slug, tags is null ? "{}" : "{\"iap_tags\":\"" + tags + "\"}");
        // The tag cell has a space after its comma, so the 200-style match on "default" also needs
        // the tags trimmed. With "lo_bo" neither tag matches; with "lo_bo,lo_ge" the second one
        // does.
        Load(Row("gems_2", "lo_ge, default"), Row("plain"));
        Assert.Equal(loaded, P.GetPremiumCurrencyPackDefinition("gems_2") is not null);
        Assert.NotNull(P.GetPremiumCurrencyPackDefinition("plain"));   // untagged rows always load
    }

    [Theory]
    [InlineData(P.GooglePlay, "g.", "", true)]       // a row without an Apple id still sells on Google Play
    [InlineData(P.AmazonApps, "g.", "", true)]       // Amazon sells under the Google Play id
    [InlineData(P.AppleAppStore, "g.", "", false)]   // but not on the Apple store
    [InlineData(P.GooglePlay, "", "a.", false)]
    public void A_row_is_refused_only_without_the_active_stores_id(string store, string google, string apple, bool loaded)
    {
        // Set before loading, since a row without this store's id is refused while loading and not
        // at purchase.
        P.ActiveStore = store;
        Load(Row("pack", google: google, apple: apple));
        Assert.Equal(loaded, P.GetPremiumCurrencyPackDefinition("pack") is not null);
        if (!loaded) Assert.Contains(Reported(), m => m.Contains("_Data_Catalog_Ravovidu_Gems line 2 column") && m.Contains("has no id for the store " + store));
    }

    [Fact]
    public void A_pack_carries_its_id_for_every_store()
    {
        Load(Row("gems_1"));
        var ids = P.GetPremiumCurrencyPackDefinition("gems_1")!.StoreProductIds();
        // Amazon has no id column of its own in these rows and gets the Google Play id.
        Assert.Equal(new Dictionary<string, string> { [P.AppleAppStore] = "a.gems_1", [P.GooglePlay] = "g.gems_1", [P.AmazonApps] = "g.gems_1" }, ids);
    }

    [Fact]
    public void Bundle_cells_give_objects_in_column_order_with_a_count_of_one_when_empty()
    {
        // The first bundle slot is left empty and slot 2 has no count, so the list begins with
        // Coin_2 and a count of 1, followed by Gem_1 with 4.
        var row = Row("bag").Concat(new (int, string)[] { ((int)G.Bundle_Item_2, "Coin_2"), ((int)G.Bundle_Item_3, "Gem_1"), ((int)G.Bundle_Item_3_Count, "4") }).ToArray();
        Load(row);
        Assert.Equal(new[] { new BundleItem("Coin_2", BundleItemType.IN_GAME_ITEM, 1), new BundleItem("Gem_1", BundleItemType.IN_GAME_ITEM, 4) },
            P.GetPremiumCurrencyPackDefinition("bag")!.BundleItems);
    }

    [Fact]
    public void A_bad_cell_skips_its_row_with_the_table_line_and_column_and_the_rest_loads()
    {
        // Copies a valid row and spoils its Amount cell alone, so nothing else can be the reason
        // for the refusal.
        var bad = Row("broken").Select(c => c.Item1 == (int)G.Amount ? (c.Item1, "lots") : c).ToArray();
        Load(Row("gems_1"), bad, Row("gems_2"));
        Assert.Null(P.GetPremiumCurrencyPackDefinition("broken"));
        Assert.Equal(new[] { "gems_1", "gems_2" }, P.Definitions.Select(d => d.GamixID));
        Assert.Contains(Reported(), m => m.StartsWith("_Data_Catalog_Ravovidu_Gems line 3 column 6 (Amount): [lots] is no whole number"));
    }

    [Fact]
    public void Before_the_store_is_ready_prices_read_unknown_and_its_data_are_then_copied_in()
    {
        Load(Row("gems_1"));
        var pack = P.GetPremiumCurrencyPackDefinition("gems_1")!;
        Assert.Equal(("???", "???", "???"), (pack.LocalizedCost, pack.LocalizedValue, pack.LocalizedProductName));
        // The price text and the price number differ in form on purpose: LocalizedCost keeps the
        // store's text "€1,09" unchanged, while LocalizedValue is written from the decimal as
        // "1.09". The second product has no pack and must be reported without stopping the first
        // from being copied.
        P.RemoteStoreProducts = new[] { new StoreProductInfo("gems_1", "€1,09", 1.09m, "Handful"), new StoreProductInfo("stray", "$1", 1m, "x") };
        P.UpdateWithRemoteStoreData();
        Assert.Equal(("€1,09", "1.09", "Handful", true), (pack.LocalizedCost, pack.LocalizedValue, pack.LocalizedProductName, pack.updatedWithRemote));
        Assert.Contains("Premium Currency Pack Definition not found for: stray", Reported());
    }

    [Fact]
    public void Lookups_of_absent_or_empty_ids_give_none()
    {
        Load(Row("gems_1"));
        Assert.Null(P.GetTimedBundleChestDefinition("timedbundlechest_9"));
        Assert.Null(P.GetBundlePackDefinition(""));
        // A lookup that finds nothing stays quiet, so callers may ask for an id that this
        // catalogue does not hold.
        Assert.Empty(Reported());
    }

    /// <summary>
    /// The branches are tried in order and the first match wins, so overlapping prefixes depend on
    /// that order. An id that no test accepts ends as a gem pack, which is why premium_land_4 lands
    /// there. The islands go by a table of ids, not by the digit in the name: premium_land3_tag_3
    /// belongs to the second island.
    /// </summary>
    [Theory]
    [InlineData("premium_land", PremiumGrantKind.PremiumLand)]
    [InlineData("premium_land2_tag_1", PremiumGrantKind.PremiumLand)]      // the tag numbers do not follow the islands
    [InlineData("premium_land_2", PremiumGrantKind.PremiumLand2)]          // the second island's plain id reaches its island, not the gems
    [InlineData("premium_land3_tag_3", PremiumGrantKind.PremiumLand2)]
    [InlineData("premium_land1_tag_2", PremiumGrantKind.PremiumLand3)]
    [InlineData("premium_land_4", PremiumGrantKind.GemPack)]
    [InlineData("event_offer_senior_2", PremiumGrantKind.EventOffer)]
    [InlineData("crm_premium_land_offer_1", PremiumGrantKind.CRMPremiumLandOffer)]
    [InlineData("crm_offer_7", PremiumGrantKind.CRMOffer)]
    [InlineData("dailyfreediamondgiftbag_1", PremiumGrantKind.GemPack)]
    [InlineData("ticketmaster", PremiumGrantKind.TicketOffer)]              // any "ticket" prefix is a ticket offer
    [InlineData("landmark_bag1", PremiumGrantKind.LandMarkGiftBag)]
    [InlineData("clonebag_mossback_2", PremiumGrantKind.CloneGiftBag)]
    [InlineData("gachastorage_pack_1", PremiumGrantKind.GachaStorage)]
    [InlineData("alarm_bonus_2", PremiumGrantKind.AlarmBonus)]
    [InlineData("season_pass_gold", PremiumGrantKind.SeasonPass)]
    [InlineData("TaskPackagePaid_1", PremiumGrantKind.TaskCardPointPackage)]
    [InlineData("scratchcoinchestchristmas2", PremiumGrantKind.ScratchCoinChest)]
    [InlineData("gems_6", PremiumGrantKind.GemPack)]
    public void A_product_id_reaches_the_first_grant_branch_whose_test_accepts_it(string id, PremiumGrantKind kind) =>
        Assert.Equal(kind, new P { GamixID = id }.GrantKind);

    [Fact]
    public void Prefix_overlaps_between_the_kind_predicates()
    {
        var senior = new P { GamixID = "event_offer_senior_1" };
        // Both predicates accept the senior id, so code asking for the plain event offer gets
        // senior ones too; the grant treats them as one kind.
        Assert.True(senior.IsEventOffer && senior.IsEventSeniorOffer);
        var free = new P { GamixID = "dailyfreediamondgiftbag_1" };
        // Here the two predicates exclude each other although the names are close; the free bag is
        // not counted among the paid daily ones.
        Assert.True(free.IsDailyFreeDiamondBag && !free.IsDailyDiamondBag);
        var crm = new P { GamixID = "crm_premium_land_offer_1" };
        Assert.True(crm.IsCRMPremiumLandOffer && !crm.IsCRMOffer && !crm.IsPremiumLand);
        Assert.True(new P { GamixID = "dailypass", SubscriptionDays = 30 }.GrantKind == PremiumGrantKind.DailyPass);
    }

    /// <summary>
    /// The loader refuses an id whose look and grant branch disagree, because a purchase under it
    /// would be paid out as something else. starter_pack_2 is such a case, while
    /// ticket_alarm_bonus_1 passes because its prefix decides first.
    /// </summary>
    [Theory]
    [InlineData("premium_land_9", true)]         // a premium-land id outside the island table would credit gems
    [InlineData("ticket_alarm_bonus_1", false)]  // a ticket offer, as its prefix says
    [InlineData("alarm_bonus_1", false)]
    [InlineData("starter_pack_2", true)]         // looks like the starter pack but reaches the gem branch
    public void A_catalogue_id_the_grant_would_misfile_is_refused_at_load(string id, bool refused)
    {
        Load(Row(id));
        Assert.Equal(refused, P.GetPremiumCurrencyPackDefinition(id) is null);
        // The refusal must be reported against the id column when it happens, and no such message
        // may appear when the row loads.
        Assert.Equal(refused, Reported().Any(m => m.Contains("column 1 (Gamix_ID)")));
    }

    [Fact]
    public void One_island_table_serves_every_premium_land_id()
    {
        // MarkBought tells through its result whether the id belongs to an island; for one that
        // does not, it sets nothing and returns false.
        Assert.True(PremiumLandIslands.MarkBought("premium_land_2"));
        Assert.True(ShopSaveManager.DidPurchasePremiumLand2);
        Assert.False(ShopSaveManager.DidPurchasePremiumLand || ShopSaveManager.DidPurchasePremiumLand3);
        Assert.False(PremiumLandIslands.MarkBought("gems_1"));
        // Walks the whole table so that the three predicates cannot drift from it: an id added to
        // the table but unknown to them would give 0 here and fail.
        foreach (var (id, island) in PremiumLandIslands.IslandOf)
        {
            var p = new P { GamixID = id };
            Assert.Equal(island, p.IsPremiumLand ? 1 : p.IsPremiumLand2 ? 2 : p.IsPremiumLand3 ? 3 : 0);
        }
    }
}
