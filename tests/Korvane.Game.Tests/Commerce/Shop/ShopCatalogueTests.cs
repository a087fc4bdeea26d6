using S = Zarvo.Korvane.ShopItemDefinition.Column;
using B = Zarvo.Korvane.BuildMenu_ItemDefinition.Column;
using T = Zarvo.Korvane.TimedShopMenu_ItemDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The soft-shop catalogues: loading, prices, unlock states and the timed shop's slots.</summary>
public sealed class ShopCatalogueTests : ShopTest
{
    /// <summary>
    /// Gives only the cells most tests need. A test adds further columns with Concat, or swaps a
    /// cell with Select as the bad currency row does.
    /// </summary>
    private static (int, string)[] Item(string save, string blueprint, int cost = 100, string extra = "") =>
        new (int, string)[] { ((int)S.Save_ID, save), ((int)S.Blueprint, blueprint), ((int)S.Cost, cost.ToString()), ((int)S.Currency, "Emblems"), ((int)S.Tag, extra) };

    private static void LoadShop(params (int, string)[][] rows) => Shop.LoadDefinitions(Rows(ShopItemDefinition.k_TableName, ShopItemDefinition.ColumnNames, rows));

    /// <summary>
    /// Builds a row without the loader, so a price test depends on no table. A cap of -1 means no
    /// cap, and the step always counts objects of the Nests category.
    /// </summary>
    private static ShopItemDefinition Priced(int cost, int cap = -1, int step = 0, int perma = 0, string tag = "") => new()
    {
        SaveID = "row", BaseCost = cost, CostCap = cap, CategoryCostIncrement = step, CostIncrementCategory = CategoryID.Nests,
        PermaCostIncrement = perma, PermaIncrementTag = tag,
    };

    /// <summary>
    /// An object of level n counts 3^(n-1) steps, so levels 1 and 3 give 1 + 9 = 10 steps, and at a
    /// step of 10 that adds 100. Level 21 would give 3^20 = 3,486,784,401 steps, more than an int
    /// holds.
    /// </summary>
    [Theory]
    // base, cap, step, objects (item levels) of the category, tag increment, expected
    [InlineData(100, 200, 10, new[] { 1, 3 }, 40, 200)]           // 100 + 10 × (1 + 9) + 40 = 240, capped
    [InlineData(100, -1, 10, new[] { 1, 3 }, 40, 240)]            // an empty cap never caps
    [InlineData(100, 50, 10, new[] { 1 }, 0, 110)]                // a cap below the base caps nothing
    [InlineData(100, 110, 10, new[] { 1 }, 0, 110)]               // equal to the cap
    [InlineData(100, -1, 10, new int[0], 40, 140)]                // no object of the category: only the tag
    [InlineData(100, -1, 1, new[] { 0 }, 0, 101)]                 // level 0 counts one step
    [InlineData(100, -1, 1, new[] { 5 }, 0, 181)]                 // level 5 counts 81
    [InlineData(100, -1, 1, new[] { -2 }, 0, 100)]                // a negative level counts nothing
    [InlineData(100, -1, 1, new[] { 21 }, 0, int.MaxValue)]       // 3^20 steps would pass 32 bits: clamped, never negative
    [InlineData(100, -1, 1000, new[] { 40 }, 0, int.MaxValue)]
    public void The_item_price_adds_weighted_category_steps_and_the_tag_increment_up_to_its_cap(int cost, int cap, int step, int[] levels, int tagInc, int expected)
    {
        using var host = StartWithRepoContent();
        // The index in the name keeps the kinds distinct even if two levels are equal.
        for (int i = 0; i < levels.Length; i++) OnBoard(Kind("Nest_" + i, levels[i], CategoryID.Nests));
        // Sets up a category that is present but empty. The next test covers one that has no
        // entry.
        if (levels.Length == 0) DrawnObject.CategoryObjects[CategoryID.Nests] = new List<DrawnObject>();
        PermaCostIncManager.ItemPurchasedWithIncrementTag("eggs", tagInc);
        // The perma value of 5 only has to be non-zero for the tag to count. The price adds the
        // tag's stored total, 40 in the first case, and not the row's own 5.
        Assert.Equal(expected, Priced(cost, cap, step, perma: 5, tag: "eggs").GetCurrentCost());
    }

    [Fact]
    public void No_category_on_the_board_adds_nothing_and_a_row_without_a_perma_increment_ignores_its_tag()
    {
        // The tag holds 40, yet the price stays 100 because the row's own perma increment is 0.
        // The step of 10 adds nothing either, as no nest stands on the board.
        PermaCostIncManager.ItemPurchasedWithIncrementTag("eggs", 40);
        Assert.Equal(100, Priced(100, step: 10, perma: 0, tag: "eggs").GetCurrentCost());
    }

    [Fact]
    public void Two_rows_of_one_tag_share_its_increment()
    {
        Kinds("Egg_A", "Egg_B");
        LoadShop(Item("a", "Egg_A", 100).Concat(new (int, string)[] { ((int)S.Perma_Increment, "5"), ((int)S.Perma_Increment_Tag, "eggs") }).ToArray(),
                 Item("b", "Egg_B", 300).Concat(new (int, string)[] { ((int)S.Perma_Increment, "10"), ((int)S.Perma_Increment_Tag, "eggs") }).ToArray());
        var (a, b) = (Shop.BySaveID("a")!, Shop.BySaveID("b")!);
        // Records the purchases directly, without currency or delivery: 5 + 5 + 10 = 20, which
        // both rows then add to their own base cost.
        foreach (var row in new[] { a, a, b }) PermaCostIncManager.ItemPurchasedWithIncrementTag(row.PermaIncrementTag, row.PermaCostIncrement);
        Assert.Equal(20, PermaCostIncManager.GetIncrementValue("eggs"));
        Assert.Equal((120, 320), (a.GetCurrentCost(), b.GetCurrentCost()));
    }

    [Fact]
    public void Loading_keeps_the_first_row_of_a_save_id_lists_rows_per_tag_and_skips_bad_rows()
    {
        Kinds("Egg_A", "Egg_B", "Egg_C");
        LoadShop(Item("a", "Egg_A", extra: "home,level"), Item("a", "Egg_B", extra: "home"), Item("c", "Egg_C", extra: "home"),
                 Item("d", "Egg_Unknown", extra: "home"), Item("e", "Egg_A", extra: "home").Select(c => c.Item1 == (int)S.Currency ? (c.Item1, "Gold") : c).ToArray(),
                 Item("", ""));
        Assert.Equal(new[] { "a", "c" }, Shop.RowsOf("home").Select(d => d.SaveID));
        Assert.Same(Shop.RowsOf("home")[0], Shop.RowsOf("level")[0]);       // one row, two tag lists
        var faults = Reported();
        Assert.Contains(faults, m => m.StartsWith("_Data_Catalog_Shop line 3 column 0 (Save_ID): the save id a was taken by an earlier row"));
        Assert.Contains(faults, m => m.StartsWith("_Data_Catalog_Shop line 5 column 1 (Blueprint): [Egg_Unknown] is no known object kind"));
        Assert.Contains(faults, m => m.StartsWith("_Data_Catalog_Shop line 6 column 9 (Currency): [Gold] is no CurrencyID"));
        // Three faults for four dropped rows: the blank row is skipped without a report.
        Assert.Equal(3, faults.Count);
    }

    [Fact]
    public void Data_errors_of_a_row_are_reported_and_its_other_cells_kept()
    {
        Kinds("Egg_A");
        // Sets a cost increment without a category, a perma increment without a tag, and a
        // discovery that names no object. None of these drops the row.
        LoadShop(Item("a", "Egg_A").Concat(new (int, string)[] { ((int)S.Cost_Increment, "5"), ((int)S.Perma_Increment, "3"), ((int)S.Required_Discovery, "Nothing") }).ToArray());
        var row = Shop.BySaveID("a")!;
        Assert.Equal((CategoryID.NONE, "", (MatchObjectDefinition?)null), (row.CostIncrementCategory, row.PermaIncrementTag, row.RequireDiscoveryOf));
        // Compares the whole list, so the order of the messages and the absence of any others are
        // checked too.
        Assert.Equal(new[]
        {
            "Expected shop definition Egg_A to have a Cost Increment Category because it has a Cost Increment.",
            "Expected shop definition Egg_A to have a Perma-Increment Tag because it has a Perma-Increment.",
            "Shop data has a bad entry in _Required Discovery_ of: Nothing",
        }, Reported());
        // The unknown discovery was left null, and a row without a requirement is shown.
        Assert.True(row.CanShowInShop);
    }

    /// <summary>
    /// The third case shows that UnlockIn looks at stars alone: 10 - 3 = 7 remain although the row
    /// is unlocked. A row that needs no stars is unlocked without any activation.
    /// </summary>
    [Theory]
    // stars to unlock, stars earned, activated → Locked, ReadyToUnlock, Unlocked, UnlockIn
    [InlineData(10, 9, false, true, false, false, 1)]
    [InlineData(10, 10, false, false, true, false, 0)]
    [InlineData(10, 3, true, false, false, true, 7)]          // an activated unlock stays when the stars drop
    [InlineData(0, 0, false, false, false, true, 0)]
    public void Unlock_states_of_a_row(int need, int earned, bool activated, bool locked, bool ready, bool unlocked, int unlockIn)
    {
        Stars(earned);
        if (activated) ShopSaveManager.NewUnlockActivated("row");
        // Both rows carry the save id "row", so the single activation above applies to the shop
        // row and the build row alike.
        var row = new ShopItemDefinition { SaveID = "row", StarsToUnlock = need };
        var build = new BuildMenu_ItemDefinition { SaveID = "row", StarsToUnlock = need };
        Assert.Equal((locked, ready, unlocked, unlockIn), (row.Locked, row.ReadyToUnlock, row.Unlocked, row.UnlockIn));
        Assert.Equal((locked, ready, unlocked, unlockIn), (build.Locked, build.ReadyToUnlock, build.Unlocked, build.UnlockIn));
    }

    [Theory]
    [InlineData(DiscoveryItemStateID.NONE, false)]
    [InlineData(DiscoveryItemStateID.Undiscovered, false)]
    [InlineData(DiscoveryItemStateID.JustDiscoveredAndUnlockable, true)]
    [InlineData(DiscoveryItemStateID.Discovered, true)]
    public void A_row_requiring_a_discovery_shows_once_the_object_is_discovered(DiscoveryItemStateID state, bool shown)
    {
        var req = Kind("Needed");
        req.DiscoveryState = state;
        // The shop row and the timed row must apply the same rule: hidden for NONE and
        // Undiscovered, shown from JustDiscoveredAndUnlockable on.
        Assert.Equal(shown, new ShopItemDefinition { RequireDiscoveryOf = req }.CanShowInShop);
        Assert.Equal(shown, new TimedShopMenu_ItemDefinition { RequireDiscoveryOf = req }.CanShowInShop);
    }

    // ------------------------------------------------------------------ build menu

    private static BuildMenu_ItemDefinition Build(string save, string blueprint, string site = "", int cost = 0, int step = 0, string category = "") =>
        LoadBuild(new (int, string)[]
        {
            ((int)B.Save_ID, save), ((int)B.Blueprint, blueprint), ((int)B.Cost, cost.ToString()), ((int)B.Cost_Increment, step.ToString()),
            ((int)B.Cost_Increment_Category, category), ((int)B.Currency, "Emblems"), ((int)B.Build_Site_Blueprint, site), ((int)B.Build_Mins, "2"),
        }).Last();

    private static List<BuildMenu_ItemDefinition> LoadBuild(params (int, string)[][] rows)
    {
        // Goes through the real loader, so refused rows are missing from the returned list. Build
        // takes the last entry and would throw if the list were empty.
        BuildMenu_ItemDefinition.Init_LoadDefinitions(Rows(BuildMenu_ItemDefinition.k_TableName, BuildMenu_ItemDefinition.ColumnNames, rows));
        return BuildMenu_ItemDefinition.MenuItemDefinitions;
    }

    [Fact]
    public void The_build_price_counts_buildings_standing_under_construction_and_waiting_as_sites_in_loot_orbs()
    {
        using var host = StartWithRepoContent();
        // Level 2 weighs 3^1 = 3, and each of the three ways of counting this house below adds
        // that same weight.
        var house = Kind("House_2", 2, CategoryID.MonsterHouse);
        Kind("House_Site");
        Kind("Plot");
        var row = Build("house", "House_2", site: "House_Site", cost: 100, step: 10, category: "MonsterHouse");
        // The base price, read before anything is placed, so that the later rise comes from the
        // three houses alone.
        Assert.Equal(100, row.GetCurrentCost());

        OnBoard(house);                                                              // a finished one: weight 3
        // The site has category Test and so does not count as a house itself. What counts is the
        // house it is going to become, taken from m_targetDefinition.
        var site = OnBoard(Kind("Site_On_Board", 1, CategoryID.Test));
        site.Node.AddComponent<Component_Constructible>().m_targetDefinition = house;
        DrawnObject.Buildables.Add(site);                                            // under construction: 3
        var orb = OnBoard(Kind("Orb", 1, CategoryID.LootOrbs));
        // The orb holds the name of a building site, not of a house. The row whose build site it
        // is links it to House_2 and so to the weight of 3.
        orb.CustomLootBundle.AddLoot("House_Site");                                 // its site in an orb: 3
        orb.CustomLootBundle.AddLoot("Plot");                                       // no row builds from it: 0
        // 3 + 3 + 3 = 9 steps of 10 on a base of 100 give 190.
        Assert.Equal(100 + 9 * 10, row.GetCurrentCost());
        Assert.Equal(100, new BuildMenu_ItemDefinition { BaseCost = 100, CostIncrement = 0 }.GetCurrentCost());
    }

    [Fact]
    public void The_build_menu_finds_the_first_row_of_a_build_site_and_keeps_each_save_id_once()
    {
        Kinds("Hall", "Hall_Site", "Other");
        var rows = LoadBuild(
            new (int, string)[] { ((int)B.Save_ID, "hall"), ((int)B.Blueprint, "Hall"), ((int)B.Build_Site_Blueprint, "Hall_Site"), ((int)B.Build_Hrs, "1"), ((int)B.Build_Secs, "5") },
            new (int, string)[] { ((int)B.Save_ID, "hall"), ((int)B.Blueprint, "Other"), ((int)B.Build_Site_Blueprint, "Hall_Site") },
            new (int, string)[] { ((int)B.Save_ID, "bad"), ((int)B.Blueprint, "Other"), ((int)B.Build_Mins, "-4") });
        Assert.Equal(new[] { "Hall" }, rows.Select(r => r.BlueprintName));
        // One hour and five seconds make 3600 + 5; the empty minutes cell adds nothing.
        Assert.Equal(3605, BuildMenu_ItemDefinition.ForBuildSite("Hall_Site")!.BuildSeconds);
        Assert.Equal(2, BuildMenu_ItemDefinition.BuildMenu_ItemDefinitionDatas.Count);
        Assert.Contains(Reported(), m => m.StartsWith("_Data_Catalog_Build line 4 column 7"));
    }

    // ------------------------------------------------------------------ timed shop

    private static (int, string)[] Timed(string id, string what, string tier, int cost = 60, int step = 20) => new (int, string)[]
    {
        ((int)T.Timed_Shop_ID, id), ((int)T.Loot_or_Blueprint_ID, what), ((int)T.Price_Tier, tier), ((int)T.Weight, "10"),
        ((int)T.Base_Cost, cost.ToString()), ((int)T.Currency, "Emblems"), ((int)T.Cost_Increment, step.ToString()), ((int)T.Sale_Limit_Range, "2,4"),
    };

    [Fact]
    public void Timed_rows_go_to_their_slots_an_unknown_tier_to_none_and_a_repeated_offer_is_dropped()
    {
        // Two kinds serve four rows, so that t3 repeats the offer of t4 and tm repeats that of t1.
        Kinds("Berry_2", "Gem_1");
        TimedShopMenu_ItemDefinition.Init_LoadDefinitions(Rows(TimedShopMenu_ItemDefinition.k_TableName, TimedShopMenu_ItemDefinition.ColumnNames,
            Timed("t1", "Berry_2", "1"), Timed("t4", "Gem_1", "4"), Timed("t3", "Gem_1", "3"), Timed("tm", "Berry_2", "Mystery")));
        Assert.Equal(new[] { "t1" }, TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions.Select(d => d.TimedShopId));
        Assert.Empty(TimedShopMenu_ItemDefinition.Slot3MenuItemDefinitions);          // its offer was taken by the tier-4 row
        // The mystery row offered Berry_2, which t1 had already taken, so it is dropped before it
        // reaches its slot.
        Assert.Empty(TimedShopMenu_ItemDefinition.SlotMysteryMenuItemDefinitions);
        // A row whose tier names no slot still stays in All and still claims its offer.
        Assert.Equal(new[] { "t1", "t4" }, TimedShopMenu_ItemDefinition.All.Select(d => d.TimedShopId));
        // The cell "2,4" is read as a range with both ends given.
        Assert.Equal((2, 4), (TimedShopMenu_ItemDefinition.All[0].SaleLimitRange.Min, TimedShopMenu_ItemDefinition.All[0].SaleLimitRange.Max));
        Assert.Contains(Reported(), m => m.StartsWith("_Data_TimedShop line 3 column 2 (Price_Tier): the price tier [4] names no slot"));
    }

    [Fact]
    public void The_timed_price_rises_with_the_purchases_of_its_entry()
    {
        var row = new TimedShopMenu_ItemDefinition { TimedShopId = "t1", BaseCost = 60, CostIncrement = 20 };
        // Without an entry for the row there are no purchases to count, so the price is the base
        // cost.
        Assert.Equal(60, row.GetCurrentCost());
        // An empty save action keeps the purchases below from writing player data.
        ShopSaveManager.SavePlayerData = () => { };
        // The limit of 5 lies above the three purchases, so the limit does not come into play.
        ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry { m_timedShopId = "t1", m_saleLimit = 5 });
        for (int i = 0; i < 3; i++) ShopSaveManager.PurchaseSmartTimedShopItem(row);
        Assert.Equal(60 + 3 * 20, row.GetCurrentCost());
    }

    [Fact]
    public void Chest_details_keep_each_tier_with_its_probability_texts()
    {
        Kinds("Chest", "Coin_1", "Gem_1");
        // The first row has a space after the comma in its rewards, which must not end up in the
        // name, and a second tier with a name but no rewards. The second row repeats the chest.
        // The third names an unknown chest and gives one probability for two rewards.
        ShopChestsDetailManager.LoadSheet(Table(ShopChestsDetailManager.k_TableName, string.Join('\t', ShopChestsDetailManager.ColumnNames),
            "Chest\tName\tDesc\tCommon\tCoin_1, Gem_1\t60%,40%\tRare\t\t\t\t\t\t\t\t",
            "Chest\tName2\tDesc\tCommon\tCoin_1\t100%\t\t\t\t\t\t\t\t\t",
            "Lost\tName\tDesc\tCommon\tCoin_1,Gem_1\t60%\t\t\t\t\t\t\t\t\t"));
        var d = ShopChestsDetailManager.GetCurrentData("Chest")!;
        // "Name" and not "Name2" shows that the first row of a chest wins.
        Assert.Equal("Name", d.BlueprintNameKey);
        Assert.Equal(new[] { "Coin_1", "Gem_1" }, d.RewardDatas[0]);
        // The probabilities stay as texts, percent sign included, in the order of their rewards.
        Assert.Equal(new[] { "60%", "40%" }, d.ItemRare1Probability);
        // A tier with empty cells gives an empty list and not null.
        Assert.Empty(d.RewardDatas[3]);
        Assert.Null(ShopChestsDetailManager.GetCurrentData("Lost"));
        Assert.Equal(3, Reported().Count);          // the repeated chest, the unknown chest and its uneven tier
    }
}
