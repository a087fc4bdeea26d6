/*
 * Calls PurchaseGrants.Award with bare products and checks what is recorded, handed out or
 * refused. A BundleRig supplies the bundle service and the save store, and StarterPackChests runs
 * on hooks that note each delivery instead of dropping a chest in a camp. The starter pack tests
 * move between two entry points that share the saved chest state, the camp's arrival (OnCampReady)
 * and the purchase (Award), and check that together they bring the right chest once.
 */
using Korvane.Game.Tests.Commerce.Bundles;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Commerce.Packages;

/// <summary>The grant of bundle and pack products: contents come from the product, and what no product explains stays pending.</summary>
public sealed class PackGrantTests : FrameworkTest
{
    private readonly BundleRig rig = new();

    public PackGrantTests()
    {
        PackageConfigureManger.ResetForTests();
        DailyRandomPackManager.ResetForTests();
        PurchaseGrants.Bundles = () => rig.Service;
        ShopSaveManager.ResetForTests();
        // The attempt is noted before the answer is given, so `delivered` also counts chests that
        // did not land. The returned flag tells the caller whether the chest came down.
        StarterPackChests.Deliver = b => { delivered.Add(b); return delivering; };
        // The chest flags are kept in the rig's store, which lets a test write one directly as if
        // an earlier session had set it.
        StarterPackChests.Store = () => rig.Db;
        StarterPackChests.AtHome = () => true;
        // Runs postponed work at once, so a delivery can be checked right after the call that
        // asked for it.
        StarterPackChests.Later = a => a();
        StarterPackChests.ForcedStepsDone = () => forcedStepsDone;
    }

    /// <summary>
    /// These fields are set before the constructor body runs, although they are declared below it,
    /// so the hooks find a ready list and both flags true.
    /// </summary>
    private readonly List<string> delivered = new();
    private bool forcedStepsDone = true, delivering = true;

    public override void Dispose()
    {
        // Put back by hand to the lookup the game uses; the rig's service must not stay reachable
        // once the rig is disposed below.
        PurchaseGrants.Bundles = static () => Component_OnTapBehavior.Bundles();
        PackageConfigureManger.ResetForTests();
        DailyRandomPackManager.ResetForTests();
        ShopSaveManager.ResetForTests();
        StarterPackChests.ResetForTests();
        rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The id is the one thing that tells these products apart, so GrantKind has to be worked out
    /// from it: "shopdailyprice1" gives a daily pack and "TaskPackagePaid_77" a task package.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack(string id) => new() { GamixID = id, SaveID = id };

    [Fact]
    public void A_daily_pack_delivered_with_nothing_to_explain_it_is_refused_and_stays_pending()
    {
        // The daily manager has just been reset and holds neither a pack of the day nor a pending
        // purchase. The exception is what keeps the purchase pending, and it must come before the
        // id is noted as bought, or the player would lose the goods.
        var pack = Pack("shopdailyprice1");
        Assert.Equal(PremiumGrantKind.DailyRandomPack, pack.GrantKind);
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(pack));
        Assert.DoesNotContain("shopdailyprice1", ShopSaveManager.HardCoinIDsPurchased);
    }

    [Fact]
    public void A_card_point_product_without_a_row_is_refused()
    {
        // This fixture loads no package table, so the kind is known from the id but no row tells
        // the contents.
        var pack = Pack("TaskPackagePaid_77");
        Assert.Equal(PremiumGrantKind.TaskCardPointPackage, pack.GrantKind);
        Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(pack));
    }

    [Fact]
    public void A_timed_bundle_bought_at_the_store_is_recorded_and_its_countdown_stops()
    {
        // Ten stars start the run of the first timed chest. The check below makes sure there is a
        // countdown for the purchase to stop.
        rig.Service.StatValueChangeListener(GameStatsService.HomeTotalStar, 10);
        Assert.True(rig.Service.IsTimerRunning("timedbundlechest_1"));
        PurchaseGrants.Award(Pack("timedbundlechest_1"));
        Assert.Equal(BundleService.RunPurchased, rig.Service.RunValue("timedbundlechest_1"));
        Assert.Null(rig.Service.GetBundleTimer("timedbundlechest_1"));
        Assert.True(ShopSaveManager.HasPurchasedTimedBundleChest("timedbundlechest_1"));
        // A second delivery of the same run changes nothing more: the chest is bought once.
        PurchaseGrants.Award(Pack("timedbundlechest_1"));
        Assert.Single(ShopSaveManager.PurchasedTimedBundleChests);
    }

    /// <summary>
    /// NotForSale returns a reason for refusing or null, so a pack can be held back before any
    /// money is taken. The first two ids are refused and the third may be sold.
    /// </summary>
    [Theory]
    [InlineData("baby_tortoises_1", true)]
    [InlineData("baby_tortoises_2", true)]
    [InlineData("baby_tortoises_3", false)]
    public void Creature_packs_without_a_bundle_are_not_sold(string id, bool refused) =>
        Assert.Equal(refused, PurchaseGrants.NotForSale(Pack(id)) is not null);

    [Fact]
    public void The_gold_chest_comes_once_after_the_forced_guide_steps_and_holds_the_starter_pack_chest()
    {
        // The camp is ready but the guide is not finished, so nothing may come yet. The first
        // arrival after it brings the chest, and the next one finds it already given.
        forcedStepsDone = false;
        StarterPackChests.OnCampReady();
        Assert.Empty(delivered);
        forcedStepsDone = true;
        StarterPackChests.OnCampReady();
        StarterPackChests.OnCampReady();
        Assert.Equal(new[] { BuiltInBundles.GoldChestBlueprint }, delivered);
        // The starter pack chest comes to the player inside the gold chest, so a gold chest
        // without it would leave a bought starter pack with nothing to hand it out.
        Assert.Contains(BuiltInBundles.StarterPackChestBlueprint, rig.Service.GetBundle(BuiltInBundles.StarterPackGoldChest)!.BundleItems!.Select(i => i.BundleItemID));
    }

    [Fact]
    public void A_gold_chest_that_found_no_camp_to_land_in_comes_at_the_next_arrival()
    {
        // The given flag may be set just when the delivery succeeds. If it were set on the
        // attempt, a failed landing would cost the player the chest; here the second arrival tries
        // again, which gives two entries in `delivered`.
        delivering = false;       // the player left the camp before the chest came down
        StarterPackChests.OnCampReady();
        Assert.False(StarterPackChests.GoldChestGiven);
        delivering = true;
        StarterPackChests.OnCampReady();
        Assert.True(StarterPackChests.GoldChestGiven);
        Assert.Equal(new[] { BuiltInBundles.GoldChestBlueprint, BuiltInBundles.GoldChestBlueprint }, delivered);
    }

    [Theory]
    [InlineData(false, false, BuiltInBundles.GoldChestBlueprint)]   // bought before the gold chest came: it comes now, with the chest inside
    [InlineData(true, false, null)]                                // the chest is on the board or still in the gold chest: it is unlocked there
    [InlineData(true, true, BuiltInBundles.StarterPackChestBlueprint)] // the chest gave out the consolation gifts: a new one comes
    public void A_bought_starter_pack_always_has_a_chest_to_hand_it_out(bool goldChestGiven, bool chestSpent, string? expected)
    {
        // The two flags are set as an earlier session would have left them, before the purchase
        // looks at them to choose which chest to bring, if any.
        if (goldChestGiven) rig.Db.SetInt(StarterPackChests.GoldChestGivenKey, 1);
        if (chestSpent) StarterPackChests.OnChestSpent();
        // Gives the purchase a running countdown, so the missing timer afterwards is the
        // purchase's doing.
        rig.Service.StartBundleTimer(BuiltInBundles.StarterPack, true);
        PurchaseGrants.Award(Pack("starter_pack"));
        Assert.True(ShopSaveManager.DidPurchaseStarterPack);
        Assert.Null(rig.Service.GetBundleTimer(BuiltInBundles.StarterPack));
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, delivered);
        // The camp's next arrival brings nothing more, and a repeated delivery no second chest.
        StarterPackChests.OnCampReady();
        // Both later events have to leave the count as it was: the gold chest sent by the purchase
        // must count as given for the camp, and a repeated delivery of the product must not look
        // like a new purchase.
        PurchaseGrants.Award(Pack("starter_pack"));
        Assert.Equal(expected is null ? 0 : 1, delivered.Count);
    }
}
