/*
 * Exercises the egg purchases of RavoviduBookEggShop, on the shop row's path through BuyEggClick
 * and on the book's gem path through PremiumBuyEggClick, and then the state and badge worked out
 * by Describe and Badge. The constructor starts a host, resets the static managers and replaces
 * delivery, popups, offers and saving with delegates that record into this class's fields. A case
 * sets the purse and a row, clicks, answers the recorded dialog where there is one, and compares
 * purse, deliveries and result. Since the managers are static, Dispose resets them again for
 * whatever runs next.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Commerce.ShopCatalogues;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book's egg purchases: the shop price, the book's gem price, their confirmations, refusals and the block's states.</summary>
public sealed class CreatureBookEggShopTests : ShopTest
{
    /// <summary>
    /// Filled by the delegates set in the constructor, so a case reads here what was delivered and
    /// which offers were made.
    /// </summary>
    private readonly List<string> delivered = new(), offers = new();
    /// <summary>
    /// Also serves as state: ConfirmationOpen answers true while this holds an entry, so clearing
    /// it stands for a dialog that has gone from the screen.
    /// </summary>
    private readonly List<PopupDefinition> popups = new();
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-eggbuy-").FullName;
    private readonly HeadlessHost host;
    private int saves;

    public CreatureBookEggShopTests()
    {
        host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        // Server time follows the test's own clock, read anew at each call.
        ServerTime.Source = () => new DateTimeOffset(now);
        Currencies.ResetForTests();
        PurchaseHistoryManager.Clear();
        RavovidusCenterPremiumManager.ResetForTests();
        PermaCostIncManager.ResetForTests();
        RavoviduBookEggShop.ResetForTests();
        Game.CanMakePurchase = true;
        ShopSaveManager.SavePlayerData = () => saves++;
        // Records the blueprint and returns null, so no egg is placed on a board.
        RavoviduBookEggShop.Deliver = bp => { delivered.Add(bp); return null; };
        RavoviduBookEggShop.ShowPopup = popups.Add;
        RavoviduBookEggShop.ConfirmationOpen = () => popups.Count > 0;
        Component_Vitr_ShopMenu.ConvenientToBuyHandler = c => offers.Add(c.ToString());
        // Gives Egg_A alone a gem price: 20, rising by 5 with each purchase up to a cap of 30,
        // counted under the tag egg_gem. Other breeds have none, which the cases with Egg_Z rely
        // on.
        RavovidusCenterPremiumManager.LoadSheet(ExcelTextDataObject.FromTsv(RavovidusCenterPremiumManager.k_DataResourceFileName,
            "Blueprint\tCost\tCost_Cap\tPerma_Increment\tPerma_Increment_Tag\nEgg_A\t20\t30\t5\tegg_gem\n"));
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        ClockTrust.ResetForTests();
        Currencies.ResetForTests();
        PurchaseHistoryManager.Clear();
        RavovidusCenterPremiumManager.ResetForTests();
        PermaCostIncManager.ResetForTests();
        RavoviduBookEggShop.ResetForTests();
        host.Dispose();
        // The host is disposed first, as it was started on this directory. A directory that cannot
        // be deleted for an IOException is left behind rather than failing the case.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        base.Dispose();
    }

    private static void Coins(int n) => Currencies.SetCurrencyAmount(CurrencyID.Emblems, n, true);
    private static void Gems(int n) => Currencies.SetCurrencyAmount(CurrencyID.Premium, n, true);
    private static int GemCount => Currencies.GetCurrencyAmount(CurrencyID.Premium);

    /// <summary>
    /// By default an open coin row at 150 with no daily limit. Its price rises by 25 under the tag
    /// egg_common, apart from the gem price's egg_gem, so the two prices climb separately.
    /// </summary>
    private static ShopItemDefinition Row(string bp = "Egg_A", int cost = 150, CurrencyID currency = CurrencyID.Emblems, int stars = 0, int today = 0) =>
        new()
        {
            SaveID = "egg_" + bp, _blueprintRef = bp, ObjectDef = Kind(bp), BaseCost = cost, CurrencyType = currency, StarsToUnlock = stars,
            TodayLimit = today, PermaCostIncrement = 25, PermaIncrementTag = "egg_common", ShowInShopMenu_Eggs = true,
        };

    /// <summary>
    /// Fails unless exactly one popup was recorded and it is a purchase confirmation. Cases that
    /// ask a second time must therefore clear the list first.
    /// </summary>
    private ModalConfirmPurchaseDefinition Asked() => Assert.IsType<ModalConfirmPurchaseDefinition>(Assert.Single(popups));

    [Fact]
    public void Coins_buy_one_egg_at_once_counting_it_and_raising_the_rows_price()
    {
        var row = Row(today: 2);
        // Traced through the case: 400 - 150 leaves 250 and the price becomes 175; 250 - 175
        // leaves 75. The row's limit of 2 is then used up.
        Coins(400);
        Assert.Equal(RavoviduEggBuyResult.Bought, RavoviduBookEggShop.BuyEggClick(row));

        Assert.Empty(popups);                                               // coins need no confirmation
        Assert.Equal(250, Currencies.Emblems);
        Assert.Equal(["Egg_A"], delivered);
        Assert.Equal(175, row.GetCurrentCost());
        Assert.Equal(1, ShopSaveManager.LimitedItemOf("Egg_A")!.m_todayPurchased);
        Assert.Equal(1, PurchaseHistoryManager.Count);
        Assert.True(saves > 0);

        // The second purchase reaches the daily limit: the third tap buys nothing and charges nothing.
        Assert.Equal(RavoviduEggBuyResult.Bought, RavoviduBookEggShop.BuyEggClick(row));
        Assert.Equal(RavoviduEggBuyResult.LimitReached, RavoviduBookEggShop.BuyEggClick(row));
        Assert.Equal((75, 2), (Currencies.Emblems, delivered.Count));
    }

    [Fact]
    public void The_cells_hook_runs_once_just_before_the_egg_lands_and_not_for_a_later_purchase()
    {
        Coins(1000);
        var row = Row();
        var order = new List<string>();
        // Replaces the constructor's delegate so that both callbacks write into one list, which is
        // what makes their order visible.
        RavoviduBookEggShop.Deliver = bp => { order.Add("deliver"); return null; };
        // Set once for two purchases; the single "label" in the result shows that the hook is
        // dropped after its first run.
        RavoviduBookEggShop.BeforeDeliver = () => order.Add("label");
        Assert.Equal(RavoviduEggBuyResult.Bought, RavoviduBookEggShop.BuyEggClick(row));
        Assert.Equal(RavoviduEggBuyResult.Bought, RavoviduBookEggShop.BuyEggClick(row));
        Assert.Equal(["label", "deliver", "deliver"], order);
    }

    /// <summary>
    /// The height goes from -185 to -85 in 0.9 seconds: at 0.45 half the way is done, giving -135.
    /// Alpha is 1 until 0.25 and then falls by 1 a second: at 0.45 it is 1 - 0.2 = 0.8, and at 1.25
    /// it is 0. Past the end both values hold.
    /// </summary>
    [Theory]
    [InlineData(0f, -185f, 1f)]
    [InlineData(0.25f, -157.2f, 1f)]
    [InlineData(0.45f, -135f, 0.8f)]
    [InlineData(0.9f, -85f, 0.35f)]
    [InlineData(1.25f, -85f, 0f)]
    [InlineData(3f, -85f, 0f)]
    public void The_land_full_label_rises_in_nine_tenths_of_a_second_and_fades_over_a_second_from_a_quarter(float t, float y, float alpha)
    {
        var (ay, aa) = RavoviduBookItemView.FloatAt(t);
        // One decimal is enough here: at 0.25 seconds the exact height is -157.22..., which the
        // table gives as -157.2.
        Assert.Equal(y, ay, 1);
        Assert.Equal(alpha, aa, 3);
    }

    [Fact]
    public void A_gem_price_is_confirmed_and_one_answer_buys_one_egg_at_the_rising_price()
    {
        Gems(100);
        var def = Kind("Egg_A");
        Assert.Equal(RavoviduEggBuyResult.Confirming, RavoviduBookEggShop.PremiumBuyEggClick(def, "Egg_A"));
        var confirm = Asked();
        Assert.Equal((CurrencyID.Premium, 20), (confirm.CurrencyType, confirm.Cost));
        Assert.Equal(100, GemCount);                                         // nothing before the answer

        // Taps while the confirmation waits ask nothing more.
        Assert.Equal(RavoviduEggBuyResult.Busy, RavoviduBookEggShop.PremiumBuyEggClick(def, "Egg_A"));
        // The row's path is held back by the same waiting dialog, so a gem row cannot open a
        // second confirmation beside it.
        Assert.Equal(RavoviduEggBuyResult.Busy, RavoviduBookEggShop.BuyEggClick(Row(currency: CurrencyID.Premium, cost: 5)));
        Assert.Single(popups);

        confirm.OnAccept!();
        confirm.OnAccept!();                                                 // a second answer of the same dialog buys nothing
        Assert.Equal(80, GemCount);
        Assert.Equal(["Egg_A"], delivered);
        Assert.Equal(1, ShopSaveManager.LimitedItemOf("Egg_A")!.m_totalPurchased);
        // The answered dialog is still in the popups list, so ConfirmationOpen still says true; it
        // is the answer that ends the confirming state.
        Assert.False(RavoviduBookEggShop.IsConfirming);

        // The price rises by the row's step and stops at its cap.
        Assert.Equal(25, RavoviduBookEggShop.PremiumCost("Egg_A"));
        RavovidusCenterPremiumManager.ItemPurchasedWithIncrementTag("Egg_A");
        RavovidusCenterPremiumManager.ItemPurchasedWithIncrementTag("Egg_A");
        Assert.Equal(30, RavoviduBookEggShop.PremiumCost("Egg_A"));

        // A cancelled confirmation charges nothing and lets the next tap ask again.
        popups.Clear();
        // Asks again at the capped price of 30, which the remaining 80 gems cover.
        RavoviduBookEggShop.PremiumBuyEggClick(def, "Egg_A");
        Asked().OnCloseOrCancel!();
        Assert.False(RavoviduBookEggShop.IsConfirming);
        Assert.Equal(80, GemCount);
        popups.Clear();
        Assert.Equal(RavoviduEggBuyResult.Confirming, RavoviduBookEggShop.PremiumBuyEggClick(def, "Egg_A"));

        // One taken away unanswered does not keep the book from selling.
        popups.Clear();
        // The request before this one was never answered. With the list empty ConfirmationOpen
        // says false, and the result is Confirming instead of Busy.
        Assert.Equal(RavoviduEggBuyResult.Confirming, RavoviduBookEggShop.PremiumBuyEggClick(def, "Egg_A"));
        Assert.Equal(80, GemCount);
    }

    [Fact]
    public void A_locked_coin_row_sells_its_egg_for_gems_in_advance_and_stays_locked()
    {
        var row = Row(stars: 40);
        // Five stars against the 40 the row asks for keep it locked throughout.
        Stars(5);
        Coins(1000); Gems(50);
        Assert.Equal(RavoviduEggBuyResult.Locked, RavoviduBookEggShop.BuyEggClick(row));
        Assert.Equal(RavoviduEggBuyResult.Confirming, RavoviduBookEggShop.PremiumBuyEggClick(row.ObjectDef, "Egg_A"));
        Asked().OnAccept!();
        // The charge is the sheet's gem price, 50 - 20 = 30, and the row's coin price is left
        // alone.
        Assert.Equal((1000, 30), (Currencies.Emblems, GemCount));
        Assert.Equal(["Egg_A"], delivered);
        Assert.True(row.Locked);
    }

    [Theory]
    [InlineData("shop", CurrencyID.Emblems, "Emblems")]
    [InlineData("shop", CurrencyID.Premium, "Premium")]
    [InlineData("premium", CurrencyID.Premium, "Premium")]
    public void A_short_purse_is_refused_with_the_currencys_offer_and_nothing_is_charged(string path, CurrencyID currency, string offer)
    {
        // Short on each path: 100 coins or 10 gems against the row's 150, and 10 gems against the
        // sheet's 20.
        Coins(100); Gems(10);
        var result = path == "shop"
            ? RavoviduBookEggShop.BuyEggClick(Row(currency: currency))
            : RavoviduBookEggShop.PremiumBuyEggClick(Kind("Egg_A"), "Egg_A");
        Assert.Equal(RavoviduEggBuyResult.CannotAfford, result);
        Assert.Equal([offer], offers);
        Assert.Empty(popups);
        Assert.Empty(delivered);
        Assert.Equal((100, 10), (Currencies.Emblems, GemCount));
        // A refused purchase must not move the gem price up a step either.
        Assert.Equal(0, PermaCostIncManager.GetIncrementValue("egg_gem"));
    }

    [Fact]
    public void The_purse_is_asked_again_when_the_confirmation_is_answered()
    {
        // Enough for the price of 20 when the dialog is asked for, so the refusal below can only
        // come from the check made at the answer.
        Gems(25);
        RavoviduBookEggShop.PremiumBuyEggClick(Kind("Egg_A"), "Egg_A");
        Gems(15);                                                            // spent elsewhere while the dialog stood
        Asked().OnAccept!();
        Assert.Equal(15, GemCount);
        Assert.Empty(delivered);
        Assert.Equal(["Premium"], offers);
    }

    [Fact]
    public void A_breed_without_a_gem_price_buys_nothing_for_gems()
    {
        Gems(100);
        // Egg_Z has no line in the sheet. The missing price is reported before any dialog, even
        // with 100 gems in the purse.
        Assert.Equal(RavoviduEggBuyResult.NoPrice, RavoviduBookEggShop.PremiumBuyEggClick(Kind("Egg_Z"), "Egg_Z"));
        Assert.Empty(popups);
        Assert.Equal(100, GemCount);
    }

    /// <summary>
    /// The last five values of a case are the expected buy button, lock, reached limit, gem price
    /// and masked gem price, in that order. The gem price depends on the breed's line in the sheet
    /// and not on the row, so it shows even where there is no row.
    /// </summary>
    [Theory]
    // row: none, open, locked, sold out today, bought before but without a daily limit
    [InlineData("none", "Egg_Z", 5, false, false, false, false, false, false)]
    [InlineData("none", "Egg_A", 5, false, false, false, false, true, false)]
    [InlineData("open", "Egg_A", 5, false, true, false, false, true, false)]
    [InlineData("locked", "Egg_A", 5, false, false, true, false, true, false)]
    [InlineData("soldout", "Egg_A", 5, false, false, false, true, true, false)]
    [InlineData("nolimit", "Egg_A", 5, false, true, false, false, true, false)]
    [InlineData("open", "Egg_A", 2, false, true, false, false, true, true)]     // a young breed whose egg was never made hides its gem price
    [InlineData("open", "Egg_A", 2, true, true, false, false, true, false)]
    public void The_shop_block_shows_the_rows_state_and_the_breeds_gem_price(string row, string breed, int highest, bool eggKnown,
        bool buy, bool locked, bool limit, bool premium, bool premiumLocked)
    {
        Stars(5);
        Coins(1000);
        // The names "open" and "nolimit" both fall to the default row; they differ by the purchase
        // record added below.
        ShopItemDefinition? r = row switch
        {
            "none" => null,
            "locked" => Row(stars: 40),
            "soldout" => Row(today: 1),
            _ => Row(),
        };
        // One purchase today uses up the sold-out row's limit of 1. The other row has a TodayLimit
        // of 0, which counts as no limit, so the same record leaves it buyable.
        if (row is "soldout" or "nolimit")
            ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_A", m_totalPurchased = 1, m_todayPurchased = 1 });
        var look = RavoviduBookEggShop.Describe(r, breed, highest, eggKnown);
        Assert.Equal((buy, locked, limit, premium, premiumLocked), (look.ShowsBuy, look.Locked, look.LimitReached, look.ShowsPremium, look.PremiumLocked));
        if (premium) Assert.Equal(20, look.PremiumCost);
    }

    [Fact]
    public void A_locked_rows_level_text_marks_the_players_level_red_while_short()
    {
        // The colour changes only while the level is below the need: 12 of 15 is red, and 15 of 15
        // is already white.
        Assert.Equal("[c][ff4302]12[-][/c]/15", RavoviduBookEggShop.LockText(12, 15));
        Assert.Equal("[c][ffffff]15[-][/c]/15", RavoviduBookEggShop.LockText(15, 15));
    }

    /// <summary>
    /// A coin row decides between PremiumBuy when open and InAdvance when locked. With no row or a
    /// row priced in gems the button is Other, and None is left for a breed with neither a row nor
    /// a gem price.
    /// </summary>
    [Theory]
    [InlineData("none", "Egg_Z", RavoviduGemButton.None)]
    [InlineData("none", "Egg_A", RavoviduGemButton.Other)]
    [InlineData("open", "Egg_A", RavoviduGemButton.PremiumBuy)]
    [InlineData("locked", "Egg_A", RavoviduGemButton.InAdvance)]
    [InlineData("gems", "Egg_A", RavoviduGemButton.Other)]
    [InlineData("lockedgems", "Egg_A", RavoviduGemButton.Other)]   // a row in gems is never bought in advance
    public void Each_gem_button_stands_for_its_row(string row, string breed, RavoviduGemButton gem)
    {
        Stars(5);
        ShopItemDefinition? r = row switch
        {
            "none" => null,
            "locked" => Row(stars: 40),
            "gems" => Row(currency: CurrencyID.Premium, cost: 10),
            "lockedgems" => Row(currency: CurrencyID.Premium, cost: 10, stars: 40),
            _ => Row(),
        };
        Assert.Equal(gem, RavoviduBookEggShop.Describe(r, breed, 5, true).Gem);
    }

    /// <summary>
    /// Saves one promotion day whose m_time is the seconds from VxDate.Epoch to a day after Noon.
    /// Without pages it carries no discount record, which is how the rebate is made; with pages,
    /// currencies must be given too, as the list is read without a null check.
    /// </summary>
    private static void Day(RebateType kind, StoreDiscountPageType[]? pages = null, StoreResourceDiscountType[]? currencies = null) =>
        CrazyKapowManager.SaveDatas.Add(new SaveData_CrazyKapowItem
        {
            m_ID = kind.ToString(), m_rebateType = kind, m_time = (long)(Noon.AddDays(1) - VxDate.Epoch).TotalSeconds,
            m_StoreDiscount = pages is null ? null
                : new SaveData_CrazyKapowStoreDiscount { m_Value = 0.2f, m_DiscountPageTypes = pages.ToList(), m_StoreResourceDiscountTypes = currencies!.ToList() },
        });

    /// <summary>
    /// The badge goes beside the buy price if that one is lowered, and gemTag then tells whether
    /// the gem price is lowered as well. It goes beside the gem price only when that alone is
    /// lowered. A price that is locked or masked draws no badge: a coin discount on a locked row
    /// gives None. With no discount that applies, the rebate shows as a coin in the corner.
    /// </summary>
    [Theory]
    // days: "" none, "rebate" coins back on eggs, "coin"/"gem"/"both" a fifth off the egg page's coin/gem/all prices, "build" a fifth off the build page
    [InlineData("", "open", 5, true, RavoviduBadgeKind.None, RavoviduBadgeSpot.Corner, false)]
    [InlineData("rebate", "open", 5, true, RavoviduBadgeKind.Coin, RavoviduBadgeSpot.Corner, false)]
    [InlineData("coin", "open", 5, true, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideBuy, false)]
    [InlineData("both", "open", 5, true, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideBuy, true)]
    [InlineData("both", "open", 2, false, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideBuy, false)]  // the gem price under its mask gets no tag
    [InlineData("gem", "open", 5, true, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideGem, false)]
    [InlineData("gem", "locked", 5, true, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideGem, false)]
    [InlineData("gem", "open", 2, false, RavoviduBadgeKind.None, RavoviduBadgeSpot.Corner, false)]
    [InlineData("coin", "locked", 5, true, RavoviduBadgeKind.None, RavoviduBadgeSpot.Corner, false)]
    [InlineData("build+rebate", "open", 5, true, RavoviduBadgeKind.Coin, RavoviduBadgeSpot.Corner, false)]
    [InlineData("gemsrow", "gems", 5, true, RavoviduBadgeKind.StoreDiscount, RavoviduBadgeSpot.BesideBuy, false)]
    public void The_promotion_badge_stands_by_the_price_it_lowers(string days, string row, int highest, bool eggKnown,
        RavoviduBadgeKind kind, RavoviduBadgeSpot spot, bool gemTag)
    {
        Stars(5);
        // Badges need a trusted clock, so it is switched on here and off again at the end of the
        // case.
        ClockTrust.IsTrusted = () => true;
        CrazyKapowManager.InHome = () => true;
        var egg = new[] { StoreDiscountPageType.Gacha };
        // The rebate is matched as a part of the name and the build day by its start, so
        // "build+rebate" saves both days.
        if (days.Contains("rebate")) Day(RebateType.EggShop);
        if (days == "coin") Day(RebateType.StoreDiscount, egg, new[] { StoreResourceDiscountType.Coin });
        if (days is "gem" or "gemsrow") Day(RebateType.StoreDiscount, egg, new[] { StoreResourceDiscountType.Gem });
        if (days == "both") Day(RebateType.StoreDiscount, egg, new[] { StoreResourceDiscountType.Coin, StoreResourceDiscountType.Gem });
        if (days.StartsWith("build", StringComparison.Ordinal))
            Day(RebateType.StoreDiscount, new[] { StoreDiscountPageType.Building }, new[] { StoreResourceDiscountType.Coin });
        var r = row switch { "locked" => Row(stars: 40), "gems" => Row(currency: CurrencyID.Premium, cost: 10), _ => Row() };
        var badge = RavoviduBookEggShop.Badge(RavoviduBookEggShop.Describe(r, "Egg_A", highest, eggKnown));
        Assert.Equal((kind, spot, gemTag), (badge.Kind, badge.Spot, badge.GemTag));
        if (kind == RavoviduBadgeKind.StoreDiscount) Assert.Equal(0.2f, badge.Discount);

        // no badge of any kind on an untrusted clock
        ClockTrust.IsTrusted = () => false;
        // Row and saved days are unchanged, so the clock alone takes the badge away.
        Assert.Equal(RavoviduBadgeKind.None, RavoviduBookEggShop.Badge(RavoviduBookEggShop.Describe(r, "Egg_A", highest, eggKnown)).Kind);
    }
}
