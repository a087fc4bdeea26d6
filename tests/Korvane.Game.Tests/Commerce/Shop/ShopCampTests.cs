/*
 * Plays one long session of the running camp against a headless host, then proves that the shop
 * state survives a restart. StartCampAt boots a host on the shared data folder, and Snapshot
 * flattens the static shop state into one text. The test unlocks, buys, crosses a refresh moment
 * and quits, wipes the statics with ResetGame, starts again at the stopped time and compares the
 * two texts. The steps build on each other's prices and counts, so their order matters.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The shop catalogues in the running camp: loaded from the generated tables, bought from, and kept across a restart.</summary>
public sealed class ShopCampTests : CampSessionTest
{
    /// <summary>
    /// Serves two checks: the fault count of each table must be zero, and no reported message may
    /// contain one of these names. Faults of other tables don't fail the test.
    /// </summary>
    private static readonly string[] ShopTables =
    {
        PremiumCurrencyPackDefinition.k_TableName, ShopItemDefinition.k_TableName, BuildMenu_ItemDefinition.k_TableName, TimedShopMenu_ItemDefinition.k_TableName,
        ShopChestsDetailManager.k_TableName, CloneGiftBagManager.k_TableName, ProsperityGiftBagManager.k_TableName,
    };

    private readonly List<string> delivered = new();

    /// <summary>Starts the camp with its clock at a given moment (the second start goes on where the first stopped).</summary>
    private HeadlessHost StartCampAt(DateTimeOffset utc)
    {
        // Both starts use the same dataDir, which is how the second host finds what the first one
        // saved.
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, StartUtc = utc });
        var loader = CampStartup.Begin();
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(2);
        // Replaces the delivery step, so a purchase only notes the blueprint name and puts nothing
        // on the board that could change a later price.
        ShopItemPurchase.Deliver = row => delivered.Add(row.BlueprintName!);
        return host;
    }

    /// <summary>
    /// Sorts the event offers and the increments, whose enumeration order is not part of the state.
    /// The other collections are written in stored order, so a reordering after loading would fail
    /// the comparison. The "O" format keeps the refresh moment exact to the tick.
    /// </summary>
    private static string Snapshot() => string.Join("\n", new[]
    {
        string.Join(",", ShopSaveManager.PlayerActivatedUnlocks), string.Join(",", ShopSaveManager.ShopViewedID), string.Join(",", ShopSaveManager.HardCoinIDsPurchased),
        string.Join(",", ShopSaveManager.EventTimedOffersPurchased.Order()), string.Join(",", ShopSaveManager.ProsperityPacks), string.Join(",", ShopSaveManager.PurchasedTimedBundleChests),
        $"{ShopSaveManager.DidPurchasePremiumLand}{ShopSaveManager.DidPurchasePremiumLand2}{ShopSaveManager.DidPurchasePremiumLand3}{ShopSaveManager.DidPurchaseStarterPack}",
        string.Join(",", ShopSaveManager.SmartTimedShopEntries.Select(e => $"{e.m_timedShopId}/{e.m_blueprintId}/{e.m_saleLimit}/{e.m_timesPurchased}")),
        string.Join(",", ShopSaveManager.ShopLimitedItems.Select(i => $"{i.m_blueprintId}/{i.m_totalPurchased}/{i.m_todayPurchased}")),
        string.Join(",", PermaCostIncManager.PermaIncrements.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value)),
        PermaCostIncManager.lastEggShopRefreshTime.ToString("O"),
    });

    [Fact]
    public void Stars_unlock_a_row_two_rows_of_a_tag_raise_each_others_price_the_grid_zeroes_a_limit_and_it_all_survives_a_restart()
    {
        // Declared outside the using block because both values are needed after the first host is
        // gone.
        string before;
        DateTimeOffset stoppedAt;
        using (var host = StartCampAt(new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero)))
        {
            // The tables load without a fault, and every catalogue has its rows.
            foreach (var t in ShopTables) Assert.Equal(0, DataTableFaults.CountFor(t));
            Assert.DoesNotContain(Reported(), m => ShopTables.Any(m.Contains));
            Assert.NotNull(PremiumCurrencyPackDefinition.GetPremiumLandDefinition());
            Assert.Contains(Shop.RowsOf(Shop.k_TutorialTag), r => r.ShowInShopMenu_Eggs);
            Assert.NotNull(BuildMenu_ItemDefinition.ForBuildSite("SignBuilding0_Build1"));

            var mossback = Shop.BySaveID("egg_mossback")!;
            var tinkerpaw = Shop.BySaveID("egg_tinkerpaw")!;
            Assert.Equal("egg_common", tinkerpaw.PermaIncrementTag);
            Assert.Contains(tinkerpaw, Shop.RowsOf("home"));

            // Stars are earned: the tinkerpaw egg becomes ready, and the shop activates its unlock.
            MatchObjectDefinition.Definitions["Tinkerpaw_1"].DiscoveryState = DiscoveryItemStateID.Discovered;
            // Guards the setup: the row must be short of stars here, or the later change to ready
            // would prove nothing.
            Assert.True(LevelDataManager.TotalStarsEarned < tinkerpaw.StarsToUnlock);
            Assert.True(tinkerpaw.Locked);
            foreach (var level in LevelDataManager.LevelData.Values.Where(l => !l.IsAHomeArea)) level.MaxStarsAchieved = 3;
            LevelDataManager.ReTallyNumStarsEarned(false);
            Assert.True(tinkerpaw.ReadyToUnlock);
            // Enough stars alone do not allow a purchase. The row answers Locked until its save id
            // is activated.
            Assert.Equal(ShopBuyResult.Locked, ShopItemPurchase.CanBuy(tinkerpaw));
            ShopSaveManager.NewUnlockActivated(tinkerpaw.SaveID);
            Assert.True(tinkerpaw.Unlocked);

            // Two rows of the "egg_common" tag: the mossback egg twice, the tinkerpaw egg once.
            Currencies.Emblems = 5000;
            Assert.Equal((150, 300), (mossback.GetCurrentCost(), tinkerpaw.GetCurrentCost()));
            // Each purchase raises the shared tag before the next price is read: 150, then 150 +
            // 25 = 175, then 300 + 50 = 350 for the tinkerpaw egg.
            foreach (var row in new[] { mossback, mossback, tinkerpaw }) Assert.Equal(ShopBuyResult.Bought, ShopItemPurchase.Buy(row));
            Assert.Equal(25 + 25 + 50, PermaCostIncManager.GetIncrementValue("egg_common"));
            Assert.Equal((250, 400), (mossback.GetCurrentCost(), tinkerpaw.GetCurrentCost()));
            Assert.Equal(5000 - 150 - 175 - 350, Currencies.Emblems);
            Assert.Equal(new[] { "Mossback_Egg", "Mossback_Egg", "Tinkerpaw_Egg" }, delivered);

            // A limited row sells out for the period, and the refresh grid frees it; the egg storage keeps its count.
            var coins = Shop.BySaveID("currency_coin_3")!;
            Currencies.Premium = 500;
            for (int i = 0; i < coins.TodayLimit; i++) Assert.Equal(ShopBuyResult.Bought, ShopItemPurchase.Buy(coins));
            Assert.Equal(ShopBuyResult.SoldOut, ShopItemPurchase.CanBuy(coins));
            ShopSaveManager.CountLimitedPurchase(ShopCatalog_EggStorage);
            PermaCostIncManager.AnchorIfNeeded();
            var anchored = PermaCostIncManager.lastEggShopRefreshTime;
            // A lower bound instead of exactly six hours leaves room for a moment that was set
            // slightly before this call.
            Assert.True(PermaCostIncManager.GetRefresgTime(1) > TimeSpan.FromHours(5.9));
            // Seven hours pass the moment by about one hour, so the grid moves a single six-hour
            // step and about five hours remain.
            host.Clock.Advance(TimeSpan.FromHours(7));
            // This call also does the zeroing, so it must come before CanBuy is asked again.
            var left = PermaCostIncManager.GetRefresgTime(1);
            Assert.Equal(anchored.AddHours(6) - VxDate.ServiceUtcTime, left);         // one step on the same grid
            Assert.Equal(ShopBuyResult.Bought, ShopItemPurchase.CanBuy(coins));
            // The refresh clears only the count of the period; the lifetime total of 10 stays.
            Assert.Equal((10, 0), (ShopSaveManager.LimitedItemOf("Coin_3")!.m_totalPurchased, ShopSaveManager.LimitedItemOf("Coin_3")!.m_todayPurchased));
            Assert.Equal(1, ShopSaveManager.LimitedItemOf(ShopCatalog_EggStorage)!.m_todayPurchased);

            // The rest of the shop state, then a save and a restart.
            ShopSaveManager.NewShopViewedID(tinkerpaw.SaveID);
            ShopSaveManager.NewProsperityPacksID("prosperity_1");
            ShopSaveManager.HardCoinIDsPurchased.Add("gems_2");
            ShopSaveManager.EventTimedOfferPurchased("event_offer_1");
            ShopSaveManager.PurchasedTimedBundleChest("timedbundlechest_1");
            PremiumLandIslands.MarkBought("premium_land_2");
            ShopSaveManager.DidPurchaseStarterPack = true;
            // The entry is added by hand because the purchase below is counted on the entry with
            // this timed shop id. One purchase then lifts the price from 60 to 80.
            ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry { m_timedShopId = "ts1_berry", m_blueprintId = "Berry_2", m_saleLimit = 3 });
            ShopSaveManager.PurchaseSmartTimedShopItem(TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions.First(d => d.TimedShopId == "ts1_berry"));
            Assert.Equal(60 + 20, TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions[0].GetCurrentCost());
            before = Snapshot();
            stoppedAt = host.Clock.GetUtcNow();
            // The quit takes effect while the host steps, so it gets two steps, and HasQuit is
            // checked before the host is disposed.
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
        }

        // Clears the static state. The inequality below shows that it is really gone, so a match
        // after the restart can only come from loaded data.
        ResetGame();
        Assert.NotEqual(before, Snapshot());
        // Starting at the stopped time keeps the clock from crossing another refresh moment, which
        // would zero counts and move the grid.
        using (StartCampAt(stoppedAt))
        {
            Assert.Equal(before, Snapshot());
            Assert.Equal(400, Shop.BySaveID("egg_tinkerpaw")!.GetCurrentCost());
            Assert.DoesNotContain(Reported(), m => m.StartsWith("The saved"));
        }
    }

    private const string ShopCatalog_EggStorage = "GachaStorage";
}
