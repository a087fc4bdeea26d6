/*
 * Tests the three-choice currency offer from its table rows to what a choice gives. Each test
 * loads rows through Choices and Row, takes the choices by currency, and completes one by the
 * money path or the gem path. The rows refer to products in the pack catalogue or the shop table,
 * so the constructor loads both first. It also replaces the manager's and the currency code's
 * hooks with recorders, so popups, dropped objects and gem offers are read from this class's
 * fields. Dispose resets the static state again.
 */
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;
using G = Zarvo.Korvane.PremiumCurrencyPackDefinition.Column;
using S = Zarvo.Korvane.ShopItemDefinition.Column;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>
/// The three-choice currency offer: the order of its choices, broken rows reported and skipped, a money choice
/// credited within its cap or overflowing, a gem choice charged before it hands out its object once, an unaffordable
/// gem choice sent to the gem offer, and the store grant of a money choice.
/// </summary>
public sealed class CurrencyThreeChoiseTests : ShopTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<PopupDefinition> shown = new();
    private readonly List<(string, int)> dropped = new();
    private int gemOffers;

    public CurrencyThreeChoiseTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        CurrencyThreeChoiseManager.ResetForTests();
        Currencies.ShowPromptPopup = shown.Add;
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => gemOffers++;
        // Records the blueprint and count instead of placing an object, so a test can see both
        // what was handed out and how often.
        CurrencyThreeChoiseManager.DropIntoShopCart = (b, n) => dropped.Add((b, n));
        CurrencyThreeChoiseManager.HideAllPopups = () => { };
        Kind("Coin_4", 4, CategoryID.Coins);
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames,
            Pack("currencythreegift_gems_1", 120), Pack("currencythreegift_stone_1", 0), Pack("currencythreegift_stone_2", 0)));
        // This row sets the price of the gem choice: 12 Premium for a Coin_4. The two gem tests
        // take their balances from it.
        Shop.LoadDefinitions(Rows(ShopItemDefinition.k_TableName, ShopItemDefinition.ColumnNames,
            new (int, string)[] { ((int)S.Save_ID, "currency_coin_4"), ((int)S.Blueprint, "Coin_4"), ((int)S.Cost, "12"), ((int)S.Currency, "Premium"), ((int)S.Tag, "home") }));
    }

    public override void Dispose()
    {
        CurrencyThreeChoiseManager.ResetForTests();
        CurrencyState.Reset();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// An amount of 0 makes a pack that brings no gems by itself, as for the stone products, whose
    /// count comes from the choice row.
    /// </summary>
    private static (int, string)[] Pack(string id, int gems) => new (int, string)[]
    {
        ((int)G.Save_ID, id), ((int)G.Gamix_ID, id), ((int)G.Amount, gems.ToString()), ((int)G.GooglePlayID, "g." + id),
        ((int)G.AppleID, "a." + id), ((int)G.Cost, "1.99"),
    };

    /// <summary>
    /// Puts the header line in front, so the rows must list their cells in the order of
    /// ColumnNames.
    /// </summary>
    private static ExcelTextDataObject Choices(params string[] rows) =>
        Table(CurrencyThreeChoiseManager.k_TableName, rows.Prepend(string.Join('\t', CurrencyThreeChoiseManager.ColumnNames)).ToArray());

    /// <summary>
    /// Priority and count are strings so that a test can also pass broken cells, such as "x" or an
    /// empty one.
    /// </summary>
    private static string Row(string currency, string id, string priority, string count, string type, string icon = "ResourceIcon_Stone") =>
        string.Join('\t', currency, id, priority, count, type, icon, "Script/ThreeChoise_Stone", "Script/ThreeChoise_Stone");

    [Fact]
    public void ChoicesComeInPriorityOrderAndBrokenRowsAreSkipped()
    {
        CurrencyThreeChoiseManager.LoadRows(Choices(
            Row("Stone", "currencythreegift_stone_1", "3", "400", "Dollar"),
            Row("Stone", "currencythreegift_stone_2", "1", "900", "Dollar"),
            Row("Emblems", "currency_coin_4", "2", "1", "Premium", "ResourceIcon_Coin"),
            Row("Stone", "currencythreegift_stone_2", "0", "50", "Dollar"),         // a product on a second row
            Row("Stone", "not_in_catalogue", "0", "50", "Dollar"),                  // a money choice with no product
            Row("Banknote", "currencythreegift_gems_1", "0", "5", "Dollar"),        // not a currency the offer gives
            Row("Stone", "currencythreegift_gems_1", "x", "5", "Dollar"),           // a priority that is no number
            Row("Premium", "currencythreegift_gems_1", "1", "", "Dollar", "ResourceIcon_Premium"),
            Row("Stone", "", "2", "5", "Dollar")));                                 // an incomplete row

        // Priority 1 comes before 3, although the table lists them the other way round. Two
        // entries also show that the repeated stone_2 row was dropped, not added.
        Assert.Equal(new[] { "currencythreegift_stone_2", "currencythreegift_stone_1" }, CurrencyThreeChoiseManager.GetStoneGift()!.Select(c => c.purchase_GamixID));
        // Two rejected rows above name this same product; they must not use it up for the valid
        // row.
        var gems = Assert.Single(CurrencyThreeChoiseManager.GetPremiumGift()!);
        // The row's count cell is empty, so the 120 comes from the Amount of the pack in the
        // catalogue.
        Assert.Equal(120, gems.getCurrency_Count);
        var coin = Assert.Single(CurrencyThreeChoiseManager.GetEmblemsGift()!);
        // The row names only the shop item currency_coin_4; the blueprint is found through that
        // item's definition.
        Assert.Equal("Coin_4", coin.BlueprintName);
        Assert.Equal(1, coin.getCurrency_Count);
        Assert.NotNull(coin.shopItemDefinition);
    }

    [Fact]
    public void EqualPrioritiesKeepTheirTableOrder()
    {
        // Replaces the constructor's catalogue, since a money choice whose product is not in it
        // would be skipped.
        P.LoadDefinitions(Rows(P.k_TableName, P.ColumnNames, Pack("s_a", 0), Pack("s_b", 0), Pack("s_c", 0)));
        CurrencyThreeChoiseManager.LoadRows(Choices(Row("Stone", "s_a", "1", "1", "Dollar"), Row("Stone", "s_b", "0", "1", "Dollar"), Row("Stone", "s_c", "1", "1", "Dollar")));

        // The priorities are 1, 0, 1: s_b moves to the front, and s_a stays before s_c because it
        // was listed first. A sort that is not stable could swap those two.
        Assert.Equal(new[] { "s_b", "s_a", "s_c" }, CurrencyThreeChoiseManager.GetStoneGift()!.Select(c => c.purchase_GamixID));
    }

    /// <summary>
    /// In the second case 140 + 400 = 540, so the balance stops at 500.
    /// </summary>
    [Theory]
    [InlineData(0, 400, false)]    // fits under the cap of 500
    [InlineData(140, 500, true)]   // 40 over the cap: the reward popup shows the choice
    public void AMoneyStoneChoiceIsCreditedAndWhatOverflowsIsShown(int before, int after, bool rewardPopup)
    {
        CurrencyThreeChoiseManager.LoadRows(Choices(Row("Stone", "currencythreegift_stone_1", "1", "400", "Dollar")));
        Currencies.CurrencyAmounts[CurrencyID.Stone] = before;

        Assert.True(CurrencyThreeChoiseManager.CompleteDollarPurchase("currencythreegift_stone_1"));
        // An id that is no loaded choice answers false, and the balance check below shows that it
        // credited nothing.
        Assert.False(CurrencyThreeChoiseManager.CompleteDollarPurchase("gems_9"));

        Assert.Equal(after, Currencies.Stone);
        Assert.Equal(rewardPopup, shown.OfType<GeneralRewardPopupDefiniton>().Any());
    }

    [Fact]
    public void TheStoreGrantOfAMoneyChoiceCreditsItsGemsOnce()
    {
        CurrencyThreeChoiseManager.LoadRows(Choices(Row("Premium", "currencythreegift_gems_1", "1", "", "Dollar", "ResourceIcon_Premium")));
        int start = Currencies.Premium;
        var pack = P.GetPremiumCurrencyPackDefinition("currencythreegift_gems_1")!;
        // The kind sends the store's grant to the three-choice offer, so the rows must be loaded
        // before Award is called.
        Assert.Equal(PremiumGrantKind.CurrencyThreeChoise, pack.GrantKind);

        PurchaseGrants.Award(pack);

        // One credit of 120; if the choice and an ordinary gem pack grant both paid out, the
        // balance would rise by 240.
        Assert.Equal(start + 120, Currencies.Premium);
    }

    [Fact]
    public void AGemChoiceIsChargedFirstAndHandsOutItsObjectOnce()
    {
        CurrencyThreeChoiseManager.LoadRows(Choices(Row("Emblems", "currency_coin_4", "1", "1", "Premium", "ResourceIcon_Coin")));
        var coin = CurrencyThreeChoiseManager.GetEmblemsGift()![0];
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 30;
        // Starts at zero so that coins credited directly would show up at the end.
        Currencies.CurrencyAmounts[CurrencyID.Emblems] = 0;

        Assert.True(CurrencyThreeChoiseManager.TryBuyWithCurrency(coin));

        // 30 - 12 = 18, the price in the shop row taken once.
        Assert.Equal(18, Currencies.Premium);
        Assert.Equal(new[] { ("Coin_4", 1) }, dropped);
        Assert.Equal(0, Currencies.Emblems);   // the object pays its coins when collected, not here as well
    }

    [Fact]
    public void AnUnaffordableGemChoiceOpensTheGemOfferAndChargesNothing()
    {
        CurrencyThreeChoiseManager.LoadRows(Choices(Row("Emblems", "currency_coin_4", "1", "1", "Premium", "ResourceIcon_Coin")));
        var coin = CurrencyThreeChoiseManager.GetEmblemsGift()![0];
        // One gem short of the price of 12, the closest balance that must still be refused.
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 11;

        Assert.False(CurrencyThreeChoiseManager.TryBuyWithCurrency(coin));
        Assert.False(CurrencyThreeChoiseManager.CompleteGemPurChase(coin));

        // Both calls are refused, yet the counter stands at 1, so only one of them opens the gem
        // offer.
        Assert.Equal(1, gemOffers);
        Assert.Equal(11, Currencies.Premium);
        Assert.Empty(dropped);
    }
}
