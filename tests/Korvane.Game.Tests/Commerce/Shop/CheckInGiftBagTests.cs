/*
 * Runs the check-in gift bag in a full camp session, from the popup's labels and buy button to the
 * grant and the saved state. The purchase goes through the test store set up by TestPurchases, and
 * the results are read from the gem balance, the loot orbs on the board and the bought flags. The
 * first test ends its camp, resets the game and starts a second camp to see what was kept. The
 * others check refusals: the no-purchase mode, ids without a bag, and a board that takes no orb.
 */
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>
/// The check-in gift bag in the camp with the shipped content: today's bag on the popup with its value and prices,
/// bought once through the test store (gems credited, objects in one loot orb), kept bought across a restart, and
/// refused in the no-purchase mode, a second time, or under a product that is no check-in bag.
/// </summary>
public sealed class CheckInGiftBagTests : CampSessionTest
{
    /// <summary>
    /// Shows the popup by its template on top of the stack, steps the host twice and takes the view
    /// from the popup manager's cache; a popup of another type, or none, fails here.
    /// </summary>
    private static CheckInGiftGagView Open(HeadlessHost host)
    {
        PopupLayer.Ensure().Manager.ShowPopup(ShopJumps.CheckInGiftBagTemplate, PopupAdditionMode.STACK);
        host.Step(2);
        return Assert.IsType<CheckInGiftGagView>(PopupManager.Instance!.GetCachedPopup(ShopJumps.CheckInGiftBagTemplate));
    }

    /// <summary>
    /// Destroyed orbs can still be in the list of drawn objects, so they are left out before
    /// anything is counted.
    /// </summary>
    private static List<LootOrb> Orbs() => DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed).ToList();

    [Fact]
    public void TodaysBagIsBoughtOnceThroughTheStoreAndStaysBoughtAfterARestart()
    {
        // Declared outside the first camp's block because both values are compared again after the
        // restart.
        int gems;
        List<string> orbContents;
        using (var host = StartCamp(out var session))
        {
            Game.IsChangingScenes = false;
            using var purchases = Commerce.Purchases.TestPurchases.Start(host);
            // Day 1 of the sign-in, claimed: today's bag is the first day's, yesterday's the one before.
            SevenDaySignInView._currentDay = 1;
            SevenDaySignInView._isClaimed = true;
            Assert.True(ShopJumps.GetCheckGiftShowState());
            var view = Open(host);
            var bag = view.Bag!;
            // With the current day at 1, today's bag is pack 1 and yesterday's is pack 0.
            Assert.Equal(GiftPackType.sevenDaySignInPack1, bag.GiftPackType);
            Assert.Equal(GiftPackType.sevenDaySignInPack0, GiftPackManager.dataYesterday!.GiftPackType);
            // The quotient is 5.0404, shown as a whole percentage.
            Assert.Equal("Value 504%", view.ValueLabel!.Text);          // 4.99 over 0.99
            Assert.Equal("$4.99", view.OriginPriceLabel!.Text);
            Assert.Equal(Billing.LocalizedPrice("sevenDaySignInPack1"), view.PriceLabel!.Text);
            // Three of the six slots show, as many as the kinds of content checked below: gems,
            // Berry_2 and Coin_3.
            Assert.Equal(new[] { true, true, true, false, false, false }, view.Slots.Select(s => s!.ActiveSelf));
            Assert.True(view.BuyButton!.IsEnabled);

            int before = Currencies.Premium, orbsBefore = Orbs().Count;
            view.BuyPressed();
            host.Step(3);

            Assert.True(GiftPackManager.IsCheckBagBuy);
            Assert.True(CheckInGiftGagView.IsPurchased);
            Assert.Equal(before + 80, Currencies.Premium);
            // Skipping the earlier orbs leaves the new one only because it is listed after them.
            var orb = Assert.Single(Orbs().Skip(orbsBefore));
            orbContents = orb.CustomLootBundle.PeekAllBlueprintIds();
            // Sorted for this check only; orbContents keeps the orb's own order, which the check
            // after the restart relies on.
            Assert.Equal(new[] { "Berry_2", "Berry_2", "Berry_2", "Coin_3", "Coin_3" }, orbContents.Order());
            Assert.Empty(purchases.Store.Ledger.Entries);
            Assert.False(ShopJumps.GetCheckGiftShowState());

            // Bought: the button is off and a second press or a second delivery gives nothing.
            var again = Open(host);
            Assert.False(again.BuyButton!.IsEnabled);
            Assert.Equal("Bought", again.PriceLabel!.Text);
            again.BuyPressed();
            host.Step(3);
            // Award is called directly, past the button and the store, as a repeated delivery
            // would reach it; the grant itself has to refuse.
            Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(P.GetPremiumCurrencyPackDefinition("sevenDaySignInPack1")!));
            Assert.Equal(before + 80, Currencies.Premium);
            Assert.Equal(orbsBefore + 1, Orbs().Count);
            gems = Currencies.Premium;
        }
        ResetGame();
        // The reset has cleared the static flag, so finding it true after the restart shows that
        // it came from the save.
        Assert.False(CheckInGiftGagView.IsPurchased);
        using var restarted = StartCamp(out var session2);
        Assert.True(session2.RestoredFromSave);
        Assert.True(CheckInGiftGagView.IsPurchased);
        Assert.Equal(gems, Currencies.Premium);
        // Compares the contents in order, so the restored orb must hold the same objects in the
        // same sequence as when it was bought.
        Assert.Contains(Orbs(), o => o.CustomLootBundle.PeekAllBlueprintIds().SequenceEqual(orbContents));
        Assert.False(ShopJumps.GetCheckGiftShowState());
    }

    [Fact]
    public void TheNoPurchaseModeLocksTheBagAndAStrayOrUnknownProductGivesNothing()
    {
        using var host = StartCamp(out _);
        Game.IsChangingScenes = false;
        var prompts = new List<PopupDefinition>();
        Currencies.ShowPromptPopup = prompts.Add;
        using var purchases = Commerce.Purchases.TestPurchases.Start(host);
        // A static switch, turned off again in the finally block so that a failed assertion
        // doesn't leave it on for later tests.
        Game.NoPurchaseModeOn = true;
        try
        {
            var view = Open(host);
            Assert.False(view.BuyButton!.IsEnabled);
            int before = Currencies.Premium;
            // Called although the button is disabled, so the handler's own refusal is tested too:
            // one notice, no gems and no bought flag.
            view.BuyPressed();
            host.Step(3);
            var notice = Assert.IsType<ModalGeneric1ButtonDefinition>(Assert.Single(prompts));
            Assert.False(CheckInGiftGagView.IsPurchased);
            Assert.False(GiftPackManager.IsCheckBagBuy);
            Assert.Equal(before, Currencies.Premium);
        }
        finally { Game.NoPurchaseModeOn = false; }

        // A product of the sign-in kind that names no check-in bag of the table is refused with nothing given.
        foreach (var id in new[] { "sevenDaySignInPack9", "sevenDaySignInPackX" })
        {
            // Only the two ids are set, so the sign-in kind must follow from them. Both ids pass
            // that step, and the refusal comes later, in Award.
            var pack = new P { GamixID = id, SaveID = id };
            Assert.Equal(PremiumGrantKind.SevenDaySignIn, pack.GrantKind);
            Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(pack));
        }
        Assert.False(CheckInGiftGagView.IsPurchased);
        Assert.Empty(ShopSaveManager.HardCoinIDsPurchased);
    }

    [Fact]
    public void ABagThatFindsNoPlaceOnTheBoardStaysOpenAndGivesNothing()
    {
        using var host = StartCamp(out _);
        // Makes the drop fail, as a board with no room would.
        GiftPackManager.DropIntoOrb = (_, _) => false;
        int before = Currencies.Premium;
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(P.GetPremiumCurrencyPackDefinition("sevenDaySignInPack3")!));
        // The bag's gems must not stay credited when its objects can't be placed: the buyer gets
        // the whole bag or nothing.
        Assert.Equal(before, Currencies.Premium);
        Assert.False(CheckInGiftGagView.IsPurchased);
    }
}
