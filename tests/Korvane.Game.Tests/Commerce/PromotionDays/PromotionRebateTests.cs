/*
 * Checks the money side of the promotion days: lower shop prices, currency paid back after a shop
 * purchase, and extra gems on store packs. Most tests add a running day straight to
 * CrazyKapowManager.SaveDatas, which skips activation and targeting, and then ask the manager for
 * an amount or let PurchaseGrants.Award grant a pack. Balances are set before a payment, so the
 * expected figure is the goods plus the rebate. The last test follows the ticket icons that fly
 * across the screen.
 */
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>Discounted prices, rebates and the money rebate of store purchases.</summary>
public sealed class PromotionRebateTests : PromotionTest
{
    /// <summary>
    /// Returns the same item that it adds to the running days, so a test can still change the
    /// discount afterwards.
    /// </summary>
    private SaveData_CrazyKapowItem Discount(float value, StoreDiscountPageType[] pages, StoreResourceDiscountType[] currencies)
    {
        var item = new SaveData_CrazyKapowItem
        {
            m_ID = "sale", m_rebateType = RebateType.StoreDiscount, m_time = In(24),
            m_StoreDiscount = new SaveData_CrazyKapowStoreDiscount { m_Value = value, m_DiscountPageTypes = pages.ToList(), m_StoreResourceDiscountTypes = currencies.ToList() },
        };
        CrazyKapowManager.SaveDatas.Add(item);
        return item;
    }

    /// <summary>
    /// With 0.6 off, 10 becomes 4 and 5 becomes 2, while 1 would become 0.4 and is raised to 1.
    /// Since 0.6f is slightly above 0.6, simply cutting the fraction of 10 × (1 - 0.6f) would give
    /// 3, so these rows also guard the rounding.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 10, 4)]
    [InlineData(0.6f, 5, 2)]
    [InlineData(0.6f, 1, 1)]
    [InlineData(0.2f, 100, 80)]
    public void A_store_discount_takes_its_share_off_and_never_goes_below_one(float value, int cost, int price)
    {
        Discount(value, new[] { StoreDiscountPageType.Gacha }, new[] { StoreResourceDiscountType.Coin });
        Assert.Equal(price, CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, CurrencyID.Emblems, cost));
    }

    /// <summary>
    /// EggShop goes with the Gacha page and Emblems with Coin. The first three rows each miss a
    /// condition and keep the full 10; the last meets both and shows that the discount is really
    /// running.
    /// </summary>
    [Theory]
    [InlineData(ShopTab.BuildShop, CurrencyID.Emblems, 10)]     // the day lists only the egg page
    [InlineData(ShopTab.EggShop, CurrencyID.Stone, 10)]         // and only coin prices
    [InlineData(ShopTab.ChestShop, CurrencyID.Emblems, 10)]     // the chest page is never covered
    [InlineData(ShopTab.EggShop, CurrencyID.Emblems, 4)]
    public void A_store_discount_covers_only_its_pages_and_currencies(ShopTab tab, CurrencyID currency, int price)
    {
        Discount(0.6f, new[] { StoreDiscountPageType.Gacha, StoreDiscountPageType.Limit }, new[] { StoreResourceDiscountType.Coin });
        Assert.Equal(price, CrazyKapowManager.StoreDiscountCost(tab, currency, 10));
    }

    [Fact]
    public void No_discount_on_an_untrusted_clock_away_from_home_or_without_discount_data()
    {
        var item = Discount(0.6f, new[] { StoreDiscountPageType.Gacha }, new[] { StoreResourceDiscountType.Coin });
        trusted = false;
        Assert.Equal(10, CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, CurrencyID.Emblems, 10));
        // Each condition is restored before the next is broken, so every full price has one cause.
        // The missing discount data comes last and must give the full price, not an exception.
        trusted = true;
        CrazyKapowManager.InHome = () => false;
        Assert.Equal(10, CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, CurrencyID.Emblems, 10));
        CrazyKapowManager.InHome = () => true;
        item.m_StoreDiscount = null;
        Assert.Equal(10, CrazyKapowManager.StoreDiscountCost(ShopTab.EggShop, CurrencyID.Emblems, 10));
    }

    /// <summary>
    /// Five percent of 10 is 0.5, which rounds to 0 and is raised to 1. Then 1.5 gives 2, 2.5 gives
    /// 2 and 3.5 gives 4, the half-to-even pattern, and 150 is capped at 100. A premium price paid
    /// back in coins yields more than the plain share: 60 gives 5 where five percent would be 3. An
    /// energy price of 500 gives only the minimum of 1, not 25.
    /// </summary>
    [Theory]
    [InlineData(CurrencyID.Emblems, false, 10, 1)]
    [InlineData(CurrencyID.Emblems, false, 30, 2)]
    [InlineData(CurrencyID.Emblems, false, 50, 2)]
    [InlineData(CurrencyID.Emblems, false, 70, 4)]
    [InlineData(CurrencyID.Emblems, false, 3000, 100)]
    [InlineData(CurrencyID.Premium, true, 20, 2)]
    [InlineData(CurrencyID.Premium, false, 20, 1)]
    [InlineData(CurrencyID.Premium, true, 60, 5)]
    [InlineData(CurrencyID.Energy, true, 500, 1)]
    public void The_rebate_is_five_percent_rounded_half_to_even_within_one_and_a_hundred(CurrencyID currency, bool inCoins, int cost, int rebate) =>
        Assert.Equal(rebate, CrazyKapowManager.RebateAmount(currency, inCoins, cost));

    [Fact]
    public void An_egg_day_pays_coins_back_for_an_egg_bought_at_home_on_a_trusted_clock_only()
    {
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "egg", m_rebateType = RebateType.EggShop, m_time = In(24) });
        Set(CurrencyID.Emblems, 100);
        // PayShopRebate both returns the amount and adds it to the balance: 70 gives 3.5, rounded
        // to 4, so 100 becomes 104. When nothing is due it returns 0 and leaves the balance alone.
        Assert.Equal(4, CrazyKapowManager.PayShopRebate(ShopTab.EggShop, CurrencyID.Emblems, 70, null));
        Assert.Equal(104, Balance(CurrencyID.Emblems));
        Assert.Equal(0, CrazyKapowManager.PayShopRebate(ShopTab.BuildShop, CurrencyID.Emblems, 70, null));
        trusted = false;
        Assert.Equal(0, CrazyKapowManager.PayShopRebate(ShopTab.EggShop, CurrencyID.Emblems, 70, null));
        Assert.Equal(104, Balance(CurrencyID.Emblems));
    }

    [Fact]
    public void A_build_day_pays_stone_back_for_a_stone_price()
    {
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "build", m_rebateType = RebateType.BuildShop, m_time = In(24) });
        Set(CurrencyID.Stone, 0);
        Assert.Equal(5, CrazyKapowManager.PayShopRebate(ShopTab.BuildShop, CurrencyID.Stone, 100, null));
        Assert.Equal(5, Balance(CurrencyID.Stone));
    }

    [Fact]
    public void No_remainder_no_overflow_object() => Assert.Null(CrazyKapowManager.SetCurrencyNumber(CurrencyID.Emblems, 0));

    [Fact]
    public void A_money_rebate_pays_once_per_granted_purchase_on_the_price_the_player_paid()
    {
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "gems", m_rebateType = RebateType.DiamondShop, m_time = In(24), m_MoneyRebate = 3 });
        Assert.Equal(15, CrazyKapowManager.MoneyRebateOf(Pack("gems_small")));   // 4.99 counts as 5 whole units, × 3
        // Added after the first check, so the same pack is measured at both prices. The grant
        // below must still give its full 100 gems, plus 6 for the price paid.
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "page", m_rebateType = RebateType.DiamondShopPage, m_time = In(24),
            m_diamondShopPageType = DiamondShopPageType.Discount, m_rebatePercentage = 0.5f });
        Assert.Equal(6, CrazyKapowManager.MoneyRebateOf(Pack("gems_small")));    // the discounted 2.49 → 2 × 3

        Set(CurrencyID.Premium, 0);
        PurchaseGrants.Award(Pack("gems_small"));
        Assert.Equal(106, Balance(CurrencyID.Premium));
    }

    [Theory]
    [InlineData(DiamondShopPageType.Discount, "small", "gems_small_sale", true, "gems_small_sale")]
    [InlineData(DiamondShopPageType.Rebate, "small", "gems_small_sale", true, null)]          // a rebate day sells the pack itself
    [InlineData(DiamondShopPageType.Discount, "small", "gems_small_sale", false, null)]       // not on an untrusted clock
    [InlineData(DiamondShopPageType.Discount, "small", "gems_missing", true, null)]           // a product the catalogue lacks
    [InlineData(DiamondShopPageType.Discount, "small", "season_pass_gold", true, null)]       // a product that gives no gems
    [InlineData(DiamondShopPageType.Discount, "small", "", true, null)]                       // no product at the pack's place
    [InlineData(DiamondShopPageType.Discount, "dailypass_30", "gems_small_sale", true, null)] // not one of the six normal packs
    public void A_gem_page_discount_day_sells_the_product_it_names_at_the_normal_packs_place(DiamondShopPageType kind, string saveId, string atSmall, bool clock, string? sold)
    {
        // Replaces the catalogue with four products: a subscription, a normal pack, its sale
        // version and a pass. The pass row has no Amount, which makes it the product without gems
        // that the season_pass_gold case needs.
        P.LoadDefinitions(ShopTest.Rows(P.k_TableName, P.ColumnNames,
            new[] { ((int)G.Save_ID, "dailypass_30"), ((int)G.Gamix_ID, "dailypass_30"), ((int)G.Type, "Subscription"), ((int)G.GooglePlayID, "g.dailypass_30"), ((int)G.AppleID, "a.dailypass_30"), ((int)G.Amount, "300"), ((int)G.Subscription_Days, "30"), ((int)G.Cost, "4.99") },
            new[] { ((int)G.Save_ID, "small"), ((int)G.Gamix_ID, "gems_small"), ((int)G.GooglePlayID, "g.gems_small"), ((int)G.AppleID, "a.gems_small"), ((int)G.Amount, "100"), ((int)G.Cost, "4.99") },
            new[] { ((int)G.Save_ID, "small_sale"), ((int)G.Gamix_ID, "gems_small_sale"), ((int)G.GooglePlayID, "g.gems_small_sale"), ((int)G.AppleID, "a.gems_small_sale"), ((int)G.Amount, "100"), ((int)G.Cost, "2.49") },
            new[] { ((int)G.Save_ID, "gold"), ((int)G.Gamix_ID, "season_pass_gold"), ((int)G.GooglePlayID, "g.gold"), ((int)G.AppleID, "a.gold"), ((int)G.Cost, "9.99") }));
        trusted = clock;
        // The small pack is matched with the third entry of the list, so gems_x and gems_y only
        // fill the places before it.
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "page", m_rebateType = RebateType.DiamondShopPage, m_time = In(24),
            m_diamondShopPageType = kind, m_rebatePercentage = 0.5f, m_DiamondShopPageCommodityIDList = new() { "gems_x", "gems_y", atSmall } });
        // Pack is given the Gamix_ID here, which differs from the save id for the small pack and
        // is the same text for dailypass_30.
        var pack = saveId == "small" ? Pack("gems_small") : Pack(saveId);
        Assert.Equal(sold, CrazyKapowManager.GemPageDiscountPack(pack)?.GamixID);

        // A list that stops before the pack's place names nothing for it.
        CrazyKapowManager.SaveDatas[0].m_DiamondShopPageCommodityIDList = new() { atSmall };
        Assert.Null(CrazyKapowManager.GemPageDiscountPack(pack));
    }

    [Fact]
    public void A_gem_page_rebate_adds_its_share_of_gems_to_the_normal_packs()
    {
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "page", m_rebateType = RebateType.DiamondShopPage, m_time = In(24),
            m_diamondShopPageType = DiamondShopPageType.Rebate, m_rebatePercentage = 0.25f });
        Set(CurrencyID.Premium, 0);
        // The pack holds 100 gems and the day adds a quarter of them, 25.
        PurchaseGrants.Award(Pack("gems_small"));
        Assert.Equal(125, Balance(CurrencyID.Premium));
    }

    [Fact]
    public void A_grant_that_cannot_give_its_goods_pays_no_rebate()
    {
        // A rebate day is running on purpose: if the rebate were paid before the goods, the
        // balance would no longer be 0 after the exception.
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem { m_ID = "gems", m_rebateType = RebateType.DiamondShop, m_time = In(24), m_MoneyRebate = 3 });
        Set(CurrencyID.Premium, 0);
        // A pack whose goods cannot be given (no bag of that id) stays open at the store.
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(new P { GamixID = "clonebag_none", SaveID = "clonebag_none" }));
        Assert.Equal(0, Balance(CurrencyID.Premium));
    }

    [Fact]
    public void A_ticket_flight_keeps_the_ticket_bar_up_until_the_last_icon_lands()
    {
        var shown = new List<bool>();
        // Records each call that shows or hides the bar, so the test can check the whole sequence
        // and not just the final state.
        CrazyKapowManager.TicketBarShown = shown.Add;
        var root = new global::Korvane.Engine.SceneNode("root");
        var from = new global::Korvane.Engine.SceneNode("from", root);
        var to = new global::Korvane.Engine.SceneNode("to", root) { Position = new System.Numerics.Vector3(100, 0, 0) };
        int done = 0;
        var copies = CrazyKapowManager.PremiumFly(from, root, "Icon_Ticket", to, () => done++, 1, 0.2f);
        Assert.Equal(CrazyKapowManager.FlyCopies, copies.Count);
        Assert.Equal(CrazyKapowManager.FlyCopies, CrazyKapowManager.MoveObjItems.Count);
        // The limit of 120 steps turns a flight that never finishes into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 120 && done == 0; i++) Host.Step();
        Assert.Equal(1, done);
        // The single false at the end is the point: an earlier one would take the bar down while
        // icons are still in the air.
        Assert.Equal(new[] { true, true, true, true, true, false }, shown);
        Assert.Empty(CrazyKapowManager.MoveObjItems);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }
}
