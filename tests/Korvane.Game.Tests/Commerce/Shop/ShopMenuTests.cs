/*
 * Runs the item, timed and build shop menus against rows the tests register themselves, and checks
 * what is offered, charged, delivered, counted and saved. The menus, currencies and save data are
 * static, so the constructor resets much of that state and swaps the menus' hooks for lists and
 * counters the tests can read. A typical test registers rows with Row or Timed, fills the purse
 * with Coins or Gems, calls a menu's CompletePurchase and then reads the purse, the save entries
 * and the captured lists. Time comes from the now field, which a test moves forward to reach a
 * refresh or a new day.
 */
using Zarvo.Framework.Services.ABTest;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The shop's pages and cards, the buy order, the refresh grid's limits, the timed slots and the build menu's storage.</summary>
public sealed class ShopMenuTests : ShopTest
{
    /// <summary>
    /// Filled by the hooks set in the constructor: delivered gets what the item shop hands out,
    /// shown gets popup names and offer texts in the order they appear. The test framework builds a
    /// new instance for each case, so both start empty.
    /// </summary>
    private readonly List<string> delivered = new(), shown = new();
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-shop-").FullName;
    private readonly HeadlessHost host;
    private int saves;

    public ShopMenuTests()
    {
        host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        // The lambda reads now at each call, so a test moves server time just by changing the
        // field.
        ServerTime.Source = () => new DateTimeOffset(now);
        Currencies.ResetForTests();
        GachaStorageManager.ResetForTests();
        PurchaseHistoryManager.Clear();
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        Game.CanMakePurchase = true;
        ShopSaveManager.SavePlayerData = () => saves++;
        Component_Vitr_ShopMenu.DeliverObject = delivered.Add;
        Component_Vitr_ShopMenu.ShowPopup = d => shown.Add(d.BlueprintName);
        Component_Vitr_ShopMenu.ConvenientToBuyHandler = c => shown.Add("offer " + c);
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => shown.Add("not enough gems");
        // With the level's tags fixed to home, a row under another tag stays off the pages unless
        // the tutorial or the garden test brings it in.
        Component_Vitr_ShopMenu.LevelShopTags = () => ["home"];
        Component_Vitr_ShopMenu.ShopTutorialRunning = () => false;
        // These keys are removed so that the next fill of the timed slots counts as the first one
        // and the daily treasure is still unclaimed, whatever ran before.
        foreach (var key in new[] { Component_Vitr_TimedShopMenu.FirstFillKey, Component_Vitr_TimedShopMenu.GridKey,
                     Component_Vitr_TimedShopMenu.DailyTreasureKey, Component_Vitr_TimedShopMenu.DailyTreasureDayKey })
            Preferences.DeleteKey(key);
    }

    public override void Dispose()
    {
        Currencies.ResetForTests();
        GachaStorageManager.ResetForTests();
        PurchaseHistoryManager.Clear();
        // The constructor's handler writes into this instance's list, so an empty one takes its
        // place once the test is over.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => { };
        Game.CurrentLevel = null;
        host.Dispose();
        // Deleted after the host is disposed, since the host was given this directory for its
        // data. A file still in use raises an IOException, which is ignored so that cleaning up
        // does not fail a test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Both helpers set the balance outright instead of adding to it, so a test can call them again
    /// to start from a known purse.
    /// </summary>
    private static void Coins(int n) => Currencies.SetCurrencyAmount(CurrencyID.Emblems, n, true);
    private static void Gems(int n) => Currencies.SetCurrencyAmount(CurrencyID.Premium, n, true);

    /// <summary>A row of the item shop under a tag, registered as the catalogue would.</summary>
    private static ShopItemDefinition Row(string id, string bp, string tag = "home", int cost = 100, CurrencyID currency = CurrencyID.Emblems,
        int stars = 0, int limit = -1, int today = 0, bool eggs = true, int order = 0)
    {
        // A blueprint that is already defined is reused, so several rows may name the same one
        // without defining it twice.
        var def = MatchObjectDefinition.Definitions.TryGetValue(bp, out var d) ? d : Kind(bp);
        // The defaults describe a row without limits: -1 for the total and 0 for the day both mean
        // unlimited. The eggs flag puts the row on either the egg page or the chest page, not on
        // both.
        var row = new ShopItemDefinition
        {
            SaveID = id, _blueprintRef = bp, ObjectDef = def, BaseCost = cost, CurrencyType = currency, StarsToUnlock = stars, Limit = limit,
            TodayLimit = today, ShowInShopMenu_Eggs = eggs, ShowInShopMenu_Chest = !eggs, Tags = [tag], order = order,
        };
        // The row goes into the full list and into its tag's list, which is created on first use.
        // A tag lookup would miss a row added to the full list alone.
        Shop.All.Add(row);
        if (!Shop.shopItemDefinitionsPerTag.TryGetValue(tag, out var list)) Shop.shopItemDefinitionsPerTag[tag] = list = new();
        list.Add(row);
        return row;
    }

    // ------------------------------------------------------------------ pages and tabs

    [Fact]
    public void A_page_offers_its_tags_rows_under_its_button_in_order_and_the_tab_that_sells_a_key_is_found()
    {
        // Registered in reverse, order 2 before order 1, so the expected sequence cannot come from
        // the order of insertion.
        var b = Row("b", "Egg_B", order: 2);
        var a = Row("a", "Egg_A", order: 1);
        var chest = Row("c", "Chest_A", eggs: false);
        Row("t", "Egg_T", tag: Shop.k_TutorialTag);
        Row("away", "Egg_L", tag: "level");

        Assert.Equal([a, b], Component_Vitr_ShopMenu.GetShopItems(ShopButtonID.EggShop));
        Assert.Equal([chest], Component_Vitr_ShopMenu.GetShopItems(ShopButtonID.ChestShop));
        Component_Vitr_ShopMenu.ShopTutorialRunning = () => true;         // the challenge's shop tutorial adds its rows
        // Egg_T has the default order 0 and stands ahead of Egg_A with 1 and Egg_B with 2.
        Assert.Equal(["Egg_T", "Egg_A", "Egg_B"], Component_Vitr_ShopMenu.GetShopItems(ShopButtonID.EggShop).Select(r => r.BlueprintName));

        Assert.Equal(ShopMenus.EggTab, Component_Vitr_ShopMenu.GetJumpToShopIndex("Egg_B"));
        Assert.Equal(ShopMenus.ChestTab, Component_Vitr_ShopMenu.GetJumpToShopIndex("Chest_A"));
        Assert.Equal(-1, Component_Vitr_ShopMenu.GetJumpToShopIndex("Egg_L"));   // another level's row

        Assert.Equal("Egg_A", Component_Vitr_ShopMenu.GetDefsName("Egg_A"));     // never filled: the blueprint
        var defs = Component_Vitr_ShopMenu.GetShopItemDefs();
        // The tutorial is still running here, so Egg_T is among the definitions, while Egg_L stays
        // out because its tag is neither the level's nor the tutorial's.
        Assert.Equal(["Chest_A", "Egg_T", "Egg_A", "Egg_B"], defs.Keys);
        Assert.Equal("Nobody", Component_Vitr_ShopMenu.GetDefsName("Nobody"));
    }

    [Theory]
    [InlineData(false, false, "Egg_A")]
    [InlineData(true, false, "Egg_A")]     // the other garden alone keeps the home layout
    [InlineData(true, true, "Egg_K")]
    [InlineData(false, true, "Egg_K")]
    public void The_home_shop_offers_the_layout_of_the_garden_test(bool alternateGarden, bool otherLayout, string offered)
    {
        // Both layouts are registered in each case, and a single offered row is expected, so the
        // other layout has to replace the home rows and not add to them.
        Row("a", "Egg_A");
        Row("k", "Egg_K", tag: Shop.k_HomeAlternateTag);
        AlternateGardenABTest.OverrideABTestData(new AlternateGardenABTest.ABTestData { UseAlternateGarden = alternateGarden, UseKZShopLayout = otherLayout });
        try
        {
            Assert.Equal([offered], Component_Vitr_ShopMenu.GetShopItems(ShopButtonID.EggShop).Select(r => r.BlueprintName));
        }
        finally
        {
            // The override is static, so it is undone even when the assertion fails; otherwise
            // later tests would read the wrong shop layout.
            AlternateGardenABTest.ResetForTests();
        }
    }

    [Theory]
    // tab, where, guide step, timed entries saved → shows, opens
    [InlineData(ShopMenus.EggTab, "Level_Home", GuideStep.StepNone, false, true, true)]
    [InlineData(ShopMenus.EggTab, "Level_Home", GuideStep.Step14A, false, true, false)]     // the guide still holds the shop
    [InlineData(ShopMenus.EggTab, "Level_Home", GuideStep.Step15, false, true, true)]
    [InlineData(ShopMenus.TimedTab, "Level_Home", GuideStep.Step14, true, true, true)]      // the timed shop is the guide's own tab
    [InlineData(ShopMenus.TimedTab, "Level_Home", GuideStep.StepNone, false, false, false)] // nothing on sale
    [InlineData(ShopMenus.TimedTab, "Level_Start_1", GuideStep.StepNone, true, false, false)] // away from home
    [InlineData(ShopMenus.BuildTab, "Level_Start_1", GuideStep.StepNone, false, false, false)]
    [InlineData(4, "Level_Home", GuideStep.StepNone, false, false, false)]                  // no such tab
    public void Tabs_show_where_they_belong_and_the_guide_holds_all_but_the_timed_shop(int tab, string level, GuideStep step, bool timed, bool active, bool opens)
    {
        Game.CurrentLevel = new Level(level);
        GuideManager.Instance.currentStep = step;
        // One saved entry is enough to give the timed tab something to sell; without it the tab is
        // hidden even at home.
        if (timed) ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry { m_timedShopId = "x", m_saleLimit = 1 });
        Assert.Equal(active, Component_Vitr_UberShop.IsTabActive(tab));
        // A tab opens only if it is shown as well, so for a hidden tab the guide's answer does not
        // matter.
        Assert.Equal(opens, active && Component_Vitr_UberShop.GuideAllows(tab));
    }

    // ------------------------------------------------------------------ cards

    [Theory]
    // stars earned, unlock activated, viewed, limit, today limit, total bought, today bought, coins → state, stars to go, left, unviewed
    [InlineData(2, false, false, -1, 0, 0, 0, 500, ShopCardState.Locked, 3, -1, false)]
    [InlineData(5, false, false, -1, 0, 0, 0, 500, ShopCardState.ReadyToUnlock, 0, -1, false)]
    [InlineData(5, true, false, -1, 0, 0, 0, 500, ShopCardState.Ready, 0, -1, true)]        // just unlocked: marked new
    [InlineData(5, true, true, -1, 0, 0, 0, 500, ShopCardState.Ready, 0, -1, false)]
    [InlineData(5, true, true, 5, 2, 3, 1, 500, ShopCardState.Ready, 0, 1, false)]          // the tighter limit counts
    [InlineData(5, true, true, 5, 0, 5, 0, 500, ShopCardState.SoldOut, 0, 0, false)]
    [InlineData(5, true, true, 5, 2, 3, 2, 500, ShopCardState.SoldOut, 0, 0, false)]        // sold out for today
    [InlineData(5, true, true, -1, 0, 0, 0, 99, ShopCardState.Unaffordable, 0, -1, false)]
    public void A_card_shows_its_rows_state(int stars, bool activated, bool viewed, int limit, int today, int total, int todayBought, int coins,
        ShopCardState state, int toGo, int left, bool unviewed)
    {
        // The row needs 5 stars and costs 100, so 2 stars leave 3 to go and 99 coins are one
        // short. With limit 5 and 3 bought, 2 remain; with a day limit of 2 and 1 bought today, 1
        // remains, and the card shows the smaller number.
        var row = Row("egg", "Egg_A", stars: 5, limit: limit, today: today);
        Stars(stars);
        if (activated) ShopSaveManager.NewUnlockActivated("egg");
        if (viewed) ShopSaveManager.NewShopViewedID("egg");
        // Purchase counts are kept under the blueprint, whereas the unlock and viewed marks above
        // use the save id. With nothing bought no entry is added, so those cases also cover a row
        // that has no saved count.
        if (total > 0 || todayBought > 0) ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_A", m_totalPurchased = total, m_todayPurchased = todayBought });
        Coins(coins);
        Assert.Equal(new ShopCardLook(state, 100, toGo, left, unviewed), Component_Vitr_ShopMenu.LookOf(row, ShopMenus.EggTab));
    }

    // ------------------------------------------------------------------ the buy order

    [Fact]
    public void A_confirmed_purchase_charges_the_price_delivers_counts_and_raises_the_tags_price()
    {
        var row = Row("egg", "Egg_A", cost: 150, limit: 3);
        // The two rows share a tag but have different increments. One purchase raises each by its
        // own step: 150 + 25 = 175 for the bought row and 300 + 50 = 325 for its sibling.
        row.PermaCostIncrement = 25; row.PermaIncrementTag = "egg_common";
        var sibling = Row("egg2", "Egg_B", cost: 300);
        sibling.PermaCostIncrement = 50; sibling.PermaIncrementTag = "egg_common";
        Coins(500);

        // Pressing buy only opens the confirmation. The charge and the delivery belong to
        // CompletePurchase, which the test calls itself here in place of the dialog's accept
        // action.
        Assert.True(Component_Vitr_ShopMenu.BuyItemPressed(row, ShopMenus.EggTab));
        Assert.Equal([ModalConfirmPurchaseDefinition.Template], shown);
        Assert.Equal(500, Currencies.Emblems);                                       // nothing happens before Confirm
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_ShopMenu.CompletePurchase(row, ShopMenus.EggTab));

        Assert.Equal(350, Currencies.Emblems);
        Assert.Equal(["Egg_A"], delivered);
        Assert.Equal(175, row.GetCurrentCost());                                     // the tag's increment
        Assert.Equal(325, sibling.GetCurrentCost());
        Assert.Equal(2, Component_Vitr_ShopMenu.LimitLeft(row));
        Assert.Equal(1, PurchaseHistoryManager.Count);
        // Only the fact of saving is checked, so the number of saves per purchase may change
        // without breaking this test.
        Assert.True(saves > 0);
    }

    [Fact]
    public void The_confirmation_asks_the_price_of_now_and_confirm_buys_once()
    {
        var row = Row("egg", "Egg_A", cost: 150);
        PopupDefinition? dialog = null;
        // Keeps the popup definition itself, where the usual hook keeps only its name, so that the
        // test can read the price and run the accept action like the button.
        Component_Vitr_ShopMenu.ShowPopup = d => dialog = d;
        Coins(400);
        Component_Vitr_ShopMenu.BuyItemPressed(row, ShopMenus.EggTab);
        var confirm = Assert.IsType<ModalConfirmPurchaseDefinition>(dialog);
        Assert.Equal((CurrencyID.Emblems, 150), (confirm.CurrencyType, confirm.Cost));
        // The flag is up while the confirmation waits for an answer and must be down again once
        // the purchase has gone through.
        Assert.True(Component_Vitr_ShopMenu.IsTryingToCompletePurchase);
        confirm.OnAccept!();
        Assert.False(Component_Vitr_ShopMenu.IsTryingToCompletePurchase);
        Assert.Equal(250, Currencies.Emblems);
        Assert.Single(delivered);

        // Gems while purchases are off: the notice stands in, and nothing can be bought through it.
        Game.CanMakePurchase = false;
        Component_Vitr_ShopMenu.BuyItemPressed(Row("gem", "Egg_G", cost: 5, currency: CurrencyID.Premium), ShopMenus.EggTab);
        // The variable still holds the earlier confirmation if no new popup appears, so this check
        // also fails when the press shows nothing at all.
        Assert.IsNotType<ModalConfirmPurchaseDefinition>(dialog);
        Assert.Null(dialog!.OnAccept);
    }

    [Theory]
    [InlineData(CurrencyID.Emblems, "offer Emblems")]
    [InlineData(CurrencyID.Premium, "not enough gems")]
    public void A_short_purse_charges_nothing_and_opens_the_currencys_offer(CurrencyID currency, string offer)
    {
        var row = Row("egg", "Egg_A", cost: 150, currency: currency);
        // Both purses hold 100 against a price of 150. Checking both afterwards shows that the
        // refusal took nothing from the other currency either.
        Coins(100); Gems(100);
        Assert.Equal(ShopBuyResult.CannotAfford, Component_Vitr_ShopMenu.CompletePurchase(row, ShopMenus.EggTab));
        Assert.Equal([offer], shown);
        Assert.Empty(delivered);
        Assert.Equal((100, 100), (Currencies.Emblems, Currencies.GetCurrencyAmount(CurrencyID.Premium)));
    }

    [Fact]
    public void Locked_or_sold_out_rows_cannot_be_bought_and_ask_for_nothing()
    {
        // There is money enough for either row, so the refusals can only come from the star lock
        // and the used-up limit, not from the price.
        Coins(1000);
        var locked = Row("l", "Egg_L", stars: 10);
        var sold = Row("s", "Egg_S", limit: 1);
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_S", m_totalPurchased = 1 });
        Assert.False(Component_Vitr_ShopMenu.BuyItemPressed(locked, ShopMenus.EggTab));
        Assert.False(Component_Vitr_ShopMenu.BuyItemPressed(sold, ShopMenus.EggTab));
        Assert.Equal(ShopBuyResult.Locked, Component_Vitr_ShopMenu.CompletePurchase(locked, ShopMenus.EggTab));
        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_ShopMenu.CompletePurchase(sold, ShopMenus.EggTab));
        Assert.Empty(shown);
        Assert.Equal(1000, Currencies.Emblems);
    }

    [Fact]
    public void The_refresh_grid_zeroes_a_days_limit_but_not_the_total_nor_the_storages()
    {
        Coins(1000);
        var daily = Row("d", "Egg_D", today: 2, limit: 3);
        // Both of today's 2 are used, so the row is sold out although the total still has 3 - 2 =
        // 1 left. After the refresh the day would allow 2 again, but the total caps it at 1.
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_D", m_totalPurchased = 2, m_todayPurchased = 2 });
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "GachaStorage", m_totalPurchased = 1, m_todayPurchased = 1 });
        // The refresh grid has to be anchored at the present time before the clock moves, so that
        // one period and a minute later a refresh is due.
        PermaCostIncManager.AnchorIfNeeded();
        Assert.Equal(ShopCardState.SoldOut, Component_Vitr_ShopMenu.LookOf(daily, ShopMenus.EggTab).State);

        now += PermaCostIncManager.RefreshPeriod + TimeSpan.FromMinutes(1);
        // Called for its effect, as the returned time is dropped; the day's counts are expected to
        // be zeroed after it.
        PermaCostIncManager.GetRefresgTime(ShopMenus.EggTab);
        Assert.Equal(new ShopCardLook(ShopCardState.Ready, 100, 0, 1, false), Component_Vitr_ShopMenu.LookOf(daily, ShopMenus.EggTab));  // the total still holds
        // The storage is a one-time sale, so its count has to survive the refresh that clears the
        // other rows.
        Assert.Equal(1, ShopSaveManager.LimitedItemOf("GachaStorage")!.m_todayPurchased);
    }

    // ------------------------------------------------------------------ the timed shop

    private static TimedShopMenu_ItemDefinition Timed(string id, string tier, int weight, int lo, int hi, int first = 0, string bp = "Berry_2")
    {
        var def = MatchObjectDefinition.Definitions.TryGetValue(bp, out var d) ? d : Kind(bp);
        var row = new TimedShopMenu_ItemDefinition
        {
            TimedShopId = id, LootOrBlueprintId = bp, BlueprintId = bp, Slot = tier, Weight = weight, SaleLimitRange = new RangeI(lo, hi),
            firstReward = first, ObjectDef = def, BaseCost = 60, CostIncrement = 20, CurrencyType = CurrencyID.Emblems,
        };
        // Like Row, this adds to the full list and to the list the slots draw from. The tier must
        // be one that SlotList knows, because its result is used without a null check.
        TimedShopMenu_ItemDefinition.All.Add(row);
        TimedShopMenu_ItemDefinition.SlotList(tier)!.Add(row);
        return row;
    }

    [Fact]
    public void The_slots_are_drawn_by_weight_the_first_fill_takes_its_rows_and_a_restore_drops_gone_rows()
    {
        Timed("a1", "1", 10, 2, 4, first: 1);
        Timed("a2", "1", 30, 2, 4);
        Timed("b1", "2", 5, 1, 1);
        Timed("b0", "2", 0, 1, 1);                  // weight 0: never drawn
        Timed("c1", "3", 10, 1, 2, bp: "Gem_1");
        Timed("m1", "Mystery", 10, 1, 1, first: 1, bp: "Loot_A");
        double[] rolls = [0.9, 0.2, 0.99, 0.5, 0.0];
        int r = 0;
        // The rolls repeat in a fixed cycle, and setting r back to 0 replays them from the first,
        // which makes each fill predictable.
        Component_Vitr_TimedShopMenu.Roll = () => rolls[r++ % rolls.Length];

        Component_Vitr_TimedShopMenu.GenerateItemsForSmartTimedShop();
        Assert.Equal(["a1", "b1", "c1", "m1"], Component_Vitr_TimedShopMenu.smartTimedShopIds);
        Assert.All(ShopSaveManager.SmartTimedShopEntries, e => Assert.Equal(0, e.m_timesPurchased));
        // The 4 for a1 is the top of its range 2 to 4, while b1 and m1 have the range 1 to 1 and
        // can get nothing else.
        Assert.Equal([4, 1, 1, 1], ShopSaveManager.SmartTimedShopEntries.Select(e => e.m_saleLimit));   // each from its row's range

        // Later fills ignore the first-fill rows' claim and draw by weight: 0.9 of 40 falls on a2.
        r = 0;
        // The weights 10 and 30 make 40, and 0.9 of that is 36. This lies past the first 10, which
        // belong to a1, and so within the share of a2.
        Component_Vitr_TimedShopMenu.GenerateItemsForSmartTimedShop();
        Assert.Equal("a2", Component_Vitr_TimedShopMenu.smartTimedShopIds[0]);

        // A restore keeps the saved entries; one naming a row that is gone is dropped and reported.
        var saved = ShopSaveManager.SmartTimedShopEntries.Select(e => e.m_timedShopId!).ToList();
        // Put between valid entries, so the restore has to drop it from the middle and keep the
        // others in their saved order.
        ShopSaveManager.SmartTimedShopEntries.Insert(1, new SaveData_TimedShopEntry { m_timedShopId = "retired", m_saleLimit = 2 });
        // Emptying the ids leaves the save entries as the only source, so the load has to rebuild
        // the list from them.
        Component_Vitr_TimedShopMenu.smartTimedShopIds.Clear();
        Component_Vitr_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();
        Assert.Equal(saved, Component_Vitr_TimedShopMenu.smartTimedShopIds);
        Assert.Equal(saved, ShopSaveManager.SmartTimedShopEntries.Select(e => e.m_timedShopId));
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Warning), l => l.Contains("retired", StringComparison.Ordinal));

        // Nothing left that the catalogue knows: new slots are drawn.
        foreach (var e in ShopSaveManager.SmartTimedShopEntries) e.m_timedShopId = "gone";
        // With no usable entry left, the load falls back to a fresh draw for the four slots and
        // replaces the saved entries too, so the unknown id does not come back next time.
        Component_Vitr_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();
        Assert.Equal(4, Component_Vitr_TimedShopMenu.smartTimedShopIds.Count);
        Assert.DoesNotContain(ShopSaveManager.SmartTimedShopEntries, e => e.m_timedShopId == "gone");
    }

    [Fact]
    public void A_timed_slot_sells_up_to_its_limit_at_a_rising_price_and_the_daily_treasure_once_a_day()
    {
        var row = Timed("a1", "1", 10, 2, 2, first: 1);
        // A slot has to be filled before it can sell, because the sale limit and the purchase
        // count are kept in its saved entry. Only tier 1 has a row here, so the fill also has to
        // cope with empty tiers.
        Component_Vitr_TimedShopMenu.GenerateItemsForSmartTimedShop();
        var treasure = new List<string>();
        Component_Vitr_TimedShopMenu.DeliverTreasure = treasure.Add;
        Coins(1000);
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_TimedShopMenu.CompletePurchase(row));
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_TimedShopMenu.CompletePurchase(row));
        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_TimedShopMenu.CompletePurchase(row));
        // The first purchase costs 60 and the second 60 + 20 = 80. The refused third one takes
        // nothing, which leaves 860.
        Assert.Equal(1000 - 60 - 80, Currencies.Emblems);
        // Two purchases from the same slot give a count of 1 here, not 2.
        Assert.Equal(1, Component_Vitr_TimedShopMenu.GetPurchaseCompleteCount());

        Assert.True(Component_Vitr_TimedShopMenu.OnClickDailyTreasure());
        Assert.False(Component_Vitr_TimedShopMenu.OnClickDailyTreasure());
        now = now.AddDays(1);
        Assert.True(Component_Vitr_TimedShopMenu.DailyTreasureFree);
        // The new day only makes the treasure free again; the test does not claim it, so the list
        // still holds the single delivery from the first day.
        Assert.Equal([Component_Vitr_TimedShopMenu.DailyTreasureBlueprint], treasure);
    }

    [Fact]
    public void A_paid_refresh_draws_new_slots_only_when_the_gems_are_there()
    {
        Timed("a1", "1", 10, 1, 1);
        Component_Vitr_TimedShopMenu.GenerateItemsForSmartTimedShop();
        // Serves as a marker. With one row in the catalogue a redraw picks a1 again, so the id
        // cannot show that a refresh took place, but a purchase count back at 0 can.
        ShopSaveManager.SmartTimedShopEntries[0].m_timesPurchased = 1;
        // One gem short and then the exact price: the first try must leave the slot alone, and the
        // second must go through and leave 0 gems.
        Gems(Component_Vitr_TimedShopMenu.k_PaidRefreshGems - 1);
        Assert.False(Component_Vitr_TimedShopMenu.PaidRefresh());
        Assert.Equal(1, ShopSaveManager.SmartTimedShopEntries[0].m_timesPurchased);
        Gems(Component_Vitr_TimedShopMenu.k_PaidRefreshGems);
        Assert.True(Component_Vitr_TimedShopMenu.PaidRefresh());
        Assert.Equal(0, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Equal(0, ShopSaveManager.SmartTimedShopEntries[0].m_timesPurchased);
    }

    // ------------------------------------------------------------------ the build menu

    [Fact]
    public void The_egg_storage_is_sold_once_and_a_build_row_places_its_site()
    {
        Game.CurrentLevel = new Level("Level_Home");
        Kind("GachaStorage"); Kind("Hall_Site");
        // The storage names no building site, so its own blueprint is placed, while the hall
        // places Hall_Site in place of Hall.
        var storage = new BuildMenu_ItemDefinition { SaveID = "storage", _blueprintRef = "GachaStorage", BaseCost = 500, CurrencyType = CurrencyID.Emblems, ShowInHomeMenu = true };
        var hall = new BuildMenu_ItemDefinition { SaveID = "hall", _blueprintRef = "Hall", _buildSiteBlueprintRef = "Hall_Site", BaseCost = 0, CurrencyType = CurrencyID.Emblems, ShowInHomeMenu = true };
        BuildMenu_ItemDefinition.MenuItemDefinitions.AddRange([storage, hall]);
        var placed = new List<string>();
        // Stands in for the board: it records the blueprint and returns a placed object. The menu
        // takes a null from this hook to mean that there was no room.
        Component_Vitr_BuildMenu.PlaceOnBoard = bp => { placed.Add(bp); return new SceneNode(bp).AddComponent<DrawnObject>(); };
        Coins(1200);

        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(storage));
        Assert.True(GachaStorageManager.HasGachaStroage);
        Assert.Equal(ShopCardState.SoldOut, Component_Vitr_BuildMenu.LookOf(storage).State);
        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_BuildMenu.CompletePurchase(storage));
        // 1200 - 500 = 700, so the refused second purchase was not charged.
        Assert.Equal(700, Currencies.Emblems);

        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(hall));
        Assert.Equal(["GachaStorage", "Hall_Site"], placed);

        // No room on the board: the site is not placed and nothing is charged.
        Component_Vitr_BuildMenu.PlaceOnBoard = _ => null;
        // The hall was free until now. It gets a price so that a wrongful charge would show in the
        // purse, which has to stay at 700.
        hall.BaseCost = 100;
        Assert.Equal(ShopBuyResult.NotShown, Component_Vitr_BuildMenu.CompletePurchase(hall));
        Assert.Equal(700, Currencies.Emblems);
    }

    [Fact]
    public void Every_purchase_completed_in_the_item_timed_or_build_menu_reports_one_shop_buy_and_a_refused_one_none()
    {
        // Installed before the first purchase, since the count below relies on what is logged from
        // here on.
        ActionLog.Install();
        int Buys() => ActionLog.Of("complete").Count(e => e.Category == CategoryID.BuyInShop && e.Kind == GameActionTypeID.CompleteIt && e.Count == 1);
        Game.CurrentLevel = new Level("Level_Home");
        Kind("Hall_Site");
        var item = Row("egg", "Egg_A", cost: 150, limit: 1);
        var timed = Timed("a1", "1", 10, 1, 1, first: 1);
        // The timed row needs a filled slot before it can be bought; its sale range 1 to 1 means
        // that one purchase sells it out.
        Component_Vitr_TimedShopMenu.GenerateItemsForSmartTimedShop();
        var build = new BuildMenu_ItemDefinition { SaveID = "hall", _blueprintRef = "Hall", _buildSiteBlueprintRef = "Hall_Site", BaseCost = 100, CurrencyType = CurrencyID.Emblems, ShowInHomeMenu = true };
        BuildMenu_ItemDefinition.MenuItemDefinitions.Add(build);
        Component_Vitr_BuildMenu.PlaceOnBoard = bp => new SceneNode(bp).AddComponent<DrawnObject>();
        Coins(1000);

        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_ShopMenu.CompletePurchase(item, ShopMenus.EggTab));
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_TimedShopMenu.CompletePurchase(timed));
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(build));
        Assert.Equal(3, Buys());

        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_ShopMenu.CompletePurchase(item, ShopMenus.EggTab));
        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_TimedShopMenu.CompletePurchase(timed));
        // The build row has no limit to run into, so an empty purse is what gets it refused. This
        // comes after the two sold-out checks, so those refusals are not caused by missing coins.
        Coins(0);
        Assert.Equal(ShopBuyResult.CannotAfford, Component_Vitr_BuildMenu.CompletePurchase(build));
        Assert.Equal(3, Buys());
        // The constructor and Dispose of this class do not reset the action handler, so the test
        // does it itself to keep its state from the tests that follow.
        GameActionHandler.ResetForTests();
    }

    [Fact]
    public void A_limited_build_row_sells_its_limit_each_refresh_period_and_comes_back_at_the_refresh()
    {
        Game.CurrentLevel = new Level("Level_Home");
        Kind("Well"); Kind("Well_Site");
        // With a limit of 2 at 10 coins each, the purse of 100 outlasts the sales, so a refusal
        // can only come from the limit.
        var well = new BuildMenu_ItemDefinition { SaveID = "well", _blueprintRef = "Well", _buildSiteBlueprintRef = "Well_Site", BaseCost = 10, Limit = 2, CurrencyType = CurrencyID.Emblems, ShowInHomeMenu = true };
        BuildMenu_ItemDefinition.MenuItemDefinitions.Add(well);
        Component_Vitr_BuildMenu.PlaceOnBoard = bp => new SceneNode(bp).AddComponent<DrawnObject>();
        Coins(100);

        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(well));
        Assert.Equal(1, Component_Vitr_BuildMenu.LookOf(well).LimitLeft);
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(well));
        Assert.Equal((ShopCardState.SoldOut, 0), (Component_Vitr_BuildMenu.LookOf(well).State, Component_Vitr_BuildMenu.LookOf(well).LimitLeft));
        Assert.Equal(ShopBuyResult.SoldOut, Component_Vitr_BuildMenu.CompletePurchase(well));

        // The counts are zeroed directly, without moving the clock, so only the effect on the
        // build row is tested here and not the timing.
        ShopSaveManager.ZeroTodayCounts();   // the shop's 6-hour refresh
        Assert.Equal((ShopCardState.Ready, 2), (Component_Vitr_BuildMenu.LookOf(well).State, Component_Vitr_BuildMenu.LookOf(well).LimitLeft));
        Assert.Equal(ShopBuyResult.Bought, Component_Vitr_BuildMenu.CompletePurchase(well));
        // The total keeps growing over the refresh: 2 + 1 = 3, above the limit of 2. A build row's
        // limit is therefore held against the current period's count, unlike an item row's Limit,
        // which caps the total. The entry is found by blueprint, not by save id.
        Assert.Equal(3, ShopSaveManager.LimitedItemOf("Well")!.m_totalPurchased);
        // Three sales at 10 each leave 70, so the price did not rise and the refused try cost
        // nothing.
        Assert.Equal(70, Currencies.Emblems);
    }
}
