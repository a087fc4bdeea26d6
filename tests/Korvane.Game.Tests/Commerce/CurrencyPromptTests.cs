/*
 * Drives the currency prompts and the camp payout without any real window or board. Popups are
 * caught in a list through ShowPromptPopup and camp objects through QueueForHome, so a test reads
 * what would have been shown or queued and compares it with the balances. The energy cap is
 * lowered to 20 for the whole class, and every refill price here follows from that cap at 2 gems a
 * unit. Payout tests register their own coin kinds, which Dispose clears again.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>
/// The currency prompts: the energy refill's price and its three affordability cases, the refill refused while
/// energy is full or above its cap, the gem shortfall's two faces, the camp payout's split and its rest, and the
/// currencies it refuses.
/// </summary>
public sealed class CurrencyPromptTests : CurrencyTest
{
    private readonly List<PopupDefinition> shown = new();

    public CurrencyPromptTests()
    {
        // The base constructor has already reset and loaded the currencies by now. These changes
        // rely on that order, since loading the tuning later would put the energy cap back to 30.
        Currencies.ShowPromptPopup = shown.Add;
        CurrencyThreeChoiseManager.ResetForTests();
        CurrencyThreeChoiseManager.datas[CurrencyID.Premium] = new List<BuyCurrencyThreeChoiseItemData>
        {
            new() { getCurrency_ID = CurrencyID.Premium, getCurrency_Count = 120, purchase_GamixID = "currencythreegift_gems_1",
                purchaseType = CurrencyThreeChoiseManager.PurchaseType.Dollar, BlueprintName = "ResourceIcon_Premium" },
        };
        Currencies.ForceSetCurrencyCap(CurrencyID.Energy, 20);
    }

    public override void Dispose()
    {
        // The offer data and the object definitions are static and not covered by the base
        // cleanup, so coin kinds left here could change the payout of a later test.
        CurrencyThreeChoiseManager.ResetForTests();
        MatchObjectDefinition.Definitions.Clear();
        base.Dispose();
    }

    /// <summary>
    /// With 17 of 20 energy, three units are missing and cost 6 gems. Five gems are one short and
    /// buy nothing, not even a partial refill; 50 gems leave 44.
    /// </summary>
    [Theory]
    [InlineData(5, false, 17, 5)]   // short of gems: the gem offer, nothing changes
    [InlineData(6, true, 20, 0)]    // just enough
    [InlineData(50, true, 20, 44)]  // more than enough
    public void TheRefillCostsTwoGemsAUnitAndChargesOnlyWhenItCanBePaid(int gems, bool filled, int energyAfter, int gemsAfter)
    {
        Set(CurrencyID.Energy, 17);
        Set(CurrencyID.Premium, gems);
        Assert.Equal(6, Currencies.CostToRefillEnergy);

        Assert.Equal(filled, Currencies.Event_EnergyRefillPurchaseRequested());

        Assert.Equal(energyAfter, Balance(CurrencyID.Energy));
        Assert.Equal(gemsAfter, Balance(CurrencyID.Premium));
        if (filled) Assert.Empty(shown);
        else Assert.IsType<BuyCurrencyThreeChoisecsPopupDefinition>(Assert.Single(shown));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(35)]   // above the cap (a bonus credit): the price would be negative
    public void AFullOrOverfullEnergyBarSellsNoRefillAndMintsNoGems(int energy)
    {
        Set(CurrencyID.Energy, energy);
        Set(CurrencyID.Premium, 100);

        // All three ways to a refill are tried, including the dialog for an action that needs 5
        // energy. None may open a popup or touch a balance.
        Assert.False(Currencies.Event_EnergyRefillPurchaseRequested());
        Currencies.ShowRefillEnergyDialog();
        Currencies.ShowNotEnoughEnergyDialog(5);

        Assert.Equal(energy, Balance(CurrencyID.Energy));
        Assert.Equal(100, Balance(CurrencyID.Premium));
        Assert.Empty(shown);
    }

    [Fact]
    public void EnergyShortShowsTheEnergyRoomAndTheRefillAsksFirst()
    {
        Set(CurrencyID.Energy, 2);
        Set(CurrencyID.Premium, 100);

        // The order of these two calls fixes the order in the list: the energy room first, the
        // purchase question second.
        Currencies.ShowNotEnoughEnergyDialog(5);
        Currencies.ShowRefillEnergyDialog();

        Assert.Equal(Component_Vitr_NotEnergyRoom.Template, shown[0].BlueprintName);
        var confirm = Assert.IsType<ModalConfirmPurchaseDefinition>(shown[1]);
        Assert.Equal(2, Balance(CurrencyID.Energy));
        // Nothing is charged until the player accepts. Then 18 missing units cost 36 gems, and 100
        // - 36 leaves 64.
        confirm.OnAccept!();
        Assert.Equal(20, Balance(CurrencyID.Energy));
        Assert.Equal(64, Balance(CurrencyID.Premium));
    }

    [Fact]
    public void TheGemShortfallOffersGemPacksOrSaysGemsCannotBeSpentInTheNoPurchaseMode()
    {
        // The argument is kept in _openUberShopAfterComplete, so the wish to open the shop
        // outlives this call.
        Currencies.ShowNotEnoughPremiumCurrency(true);
        var offer = Assert.IsType<BuyCurrencyThreeChoisecsPopupDefinition>(Assert.Single(shown));
        Assert.Equal(CurrencyID.Premium, offer.Currency);
        Assert.True(Currencies._openUberShopAfterComplete);

        shown.Clear();
        // 500 gems would cover the 36 for a refill, so the refusal comes from the mode alone. The
        // direct shortfall and the refill request must both end in the same one-button notice,
        // hence two popups.
        Game.NoPurchaseModeOn = true;
        Set(CurrencyID.Energy, 2);
        Set(CurrencyID.Premium, 500);
        Currencies.ShowNotEnoughPremiumCurrency(false);
        Assert.False(Currencies.Event_EnergyRefillPurchaseRequested());

        Assert.All(shown, d => Assert.Equal(ScriptLocalization.Get(Currencies.CannotSpendGemsTitleTerm), Assert.IsType<ModalGeneric1ButtonDefinition>(d).HeaderText));
        Assert.Equal(2, shown.Count);
        Assert.Equal(500, Balance(CurrencyID.Premium));
        Assert.Equal(2, Balance(CurrencyID.Energy));
    }

    /// <summary>
    /// Registers a kind under its blueprint name; its strength is the value the payout splits by.
    /// </summary>
    private static void Kind(string blueprint, CategoryID category, float strength) =>
        MatchObjectDefinition.Definitions[blueprint] = new MatchObjectDefinition { BlueprintName = blueprint, Categories = [category], Strength = strength };

    [Fact]
    public void APayoutSplitsLargestFirstAndTheFirstKindOfAValueWins()
    {
        // Strengths are cut to whole numbers, so 5.9 counts as 5, and a kind worth 0 is left out.
        // Coin_Twin loses to Coin_Mid, registered earlier with the same 25, and the stone kind
        // belongs to another category.
        Kind("Coin_Big", CategoryID.Coins, 100);
        Kind("Coin_Mid", CategoryID.Coins, 25);
        Kind("Coin_Twin", CategoryID.Coins, 25);
        Kind("Coin_Small", CategoryID.Coins, 5.9f);
        Kind("Coin_Zero", CategoryID.Coins, 0);
        Kind("Stone_1", CategoryID.StoneBricks, 1);

        var map = Currencies.DenominationsOf(CategoryID.Coins);

        Assert.Equal(new Dictionary<int, string> { [100] = "Coin_Big", [25] = "Coin_Mid", [5] = "Coin_Small" }, map);
        // 237 splits into 100 + 100 + 25 + 5 + 5. The last 2 fit no kind and are not in the list,
        // so the caller has to deal with them.
        Assert.Equal(new[] { "Coin_Big", "Coin_Big", "Coin_Mid", "Coin_Small", "Coin_Small" }, Currencies.GetCurrencyRewards(map, 237));
    }

    [Fact]
    public void AwayFromHomeThePayoutIsQueuedForHomeAndTheRestIsCreditedNotLost()
    {
        Kind("Coin_Big", CategoryID.Coins, 100);
        Kind("Coin_Mid", CategoryID.Coins, 25);
        Kind("Coin_Small", CategoryID.Coins, 5);
        var queued = new List<string>();
        // Returning true tells the payout that the object was accepted.
        Currencies.QueueForHome = b => { queued.Add(b); return true; };
        Set(CurrencyID.Emblems, 10);

        // The result is only the part credited directly: the queued coins make 235, the rest of 2
        // goes to the balance, and 10 becomes 12.
        int direct = Currencies.CreateCurrencyInCamp(CurrencyID.Emblems, 237);

        Assert.Equal(new[] { "Coin_Big", "Coin_Big", "Coin_Mid", "Coin_Small", "Coin_Small" }, queued);
        Assert.Equal(2, direct);
        Assert.Equal(12, Balance(CurrencyID.Emblems));
    }

    [Fact]
    public void WithNoStoneKindsTheWholePayoutIsCredited()
    {
        // No kinds are registered, so any attempt to queue an object throws and fails the test.
        // The whole 40 must reach the balance instead.
        Currencies.QueueForHome = _ => throw new InvalidOperationException("nothing to queue");
        Set(CurrencyID.Stone, 0);

        Assert.Equal(40, Currencies.CreateCurrencyInCamp(CurrencyID.Stone, 40));
        Assert.Equal(40, Balance(CurrencyID.Stone));
    }

    [Theory]
    [InlineData(CurrencyID.Premium, 10, "Only Coins and Stone are supported by CreateCurrencyInCamp()")]
    [InlineData(CurrencyID.Emblems, 0, "CreateCurrencyInCamp() has requested value of 0")]
    [InlineData(CurrencyID.Stone, -5, "CreateCurrencyInCamp() has requested value of -5")]
    public void UnsupportedPayoutsAreReportedAndPayNothing(CurrencyID type, int amount, string report)
    {
        // A known gem balance shows that the refused gem payout adds nothing: 3 must not become
        // 13.
        Set(CurrencyID.Premium, 3);

        Assert.Equal(0, Currencies.CreateCurrencyInCamp(type, amount));

        Assert.Contains(report, ErrorReporting.Recent[^1].Message, StringComparison.Ordinal);
        Assert.Equal(3, Balance(CurrencyID.Premium));
    }
}
