/*
 * Exercises the static ShopSaveManager: its membership lists, its timed and limited item records,
 * and the SaveData_Shop record that carries them through a save. Most tests change state through
 * the manager's methods or by adding to its lists, then compare the lists and the reported
 * messages with exact expected values. The state is static, so each test relies on the reset in
 * ShopTest's constructor and Dispose. The last two tests cover loading: one takes the state
 * through bytes and back, the other hands InitFromSaveData a record full of bad values.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The shop save data: membership records, limited items, the saved record and its checks on load.</summary>
public sealed class ShopStateTests : ShopTest
{
    /// <summary>
    /// Counts calls of the save hook. xUnit creates a new instance for each test case, so it starts
    /// at zero each time.
    /// </summary>
    private int saves;

    /// <summary>
    /// The base constructor has already run its reset by the time this body installs the hook.
    /// </summary>
    public ShopStateTests() => ShopSaveManager.SavePlayerData = () => saves++;

    /// <summary>
    /// The expected text must match letter for letter, spelling included. It names the unlock list
    /// even when the repeat came from the viewed or prosperity list.
    /// </summary>
    private static string Duplicate(string id) => "ShopSaveManager already contains " + id + " in its PlayerAcivatedUnlocks list, but you're trying to add it again.";

    [Fact]
    public void Membership_records_add_once_and_report_repeats_where_they_should()
    {
        // The second purchase of the same pack leaves one id and is silent: the report check
        // further down allows exactly three messages, and those belong to the three methods in the
        // loop.
        var pack = new PremiumCurrencyPackDefinition { SaveID = "gems_1", GamixID = "gems_1" };
        ShopSaveManager.HardCoinPurchaseMade(pack);
        ShopSaveManager.HardCoinPurchaseMade(pack);
        Assert.Equal(new[] { "gems_1" }, ShopSaveManager.HardCoinIDsPurchased);
        Assert.True(ShopSaveManager.HardCoinEverPurchased(pack));

        // These three share one signature and one behaviour: the first call adds the id, the
        // second adds nothing and reports it.
        foreach (var add in new Action<string>[] { ShopSaveManager.NewUnlockActivated, ShopSaveManager.NewShopViewedID, ShopSaveManager.NewProsperityPacksID })
        {
            add("x");
            add("x");
        }
        Assert.Equal(new[] { "x" }, ShopSaveManager.PlayerActivatedUnlocks);
        Assert.Equal(new[] { "x" }, ShopSaveManager.ShopViewedID);
        Assert.Equal(new[] { "x" }, ShopSaveManager.ProsperityPacks);
        Assert.Equal(Enumerable.Repeat(Duplicate("x"), 3), Reported());

        ShopSaveManager.PurchasedProgressionDupe("d");
        // Removing an id that isn't recorded must leave the others alone, so "d" is still found
        // afterwards.
        ShopSaveManager.RemovePurchasedProgressionDupe("other");
        Assert.True(ShopSaveManager.HasPurchasedProgressionDupe("d"));
        ShopSaveManager.RemovePurchasedProgressionDupe("d");
        Assert.False(ShopSaveManager.HasPurchasedProgressionDupe("d"));

        // The row below reuses the id "x" activated above and asks for 5 stars, while this test
        // earns none. It must therefore read as locked once the activation is cleared.
        ShopSaveManager.Debug_ResetShopUnlocks();
        Assert.False(new ShopItemDefinition { SaveID = "x", StarsToUnlock = 5 }.Unlocked);
    }

    [Fact]
    public void A_timed_purchase_without_its_entry_counts_nothing_but_still_saves()
    {
        // No entry carries this id. The call must neither throw nor create an entry, yet the save
        // hook still runs once.
        ShopSaveManager.PurchaseSmartTimedShopItem(new TimedShopMenu_ItemDefinition { TimedShopId = "none" });
        Assert.Equal(1, saves);
        Assert.Empty(ShopSaveManager.SmartTimedShopEntries);
    }

    /// <summary>
    /// The blueprint doubles as the save id. The defaults, -1 in total and 0 for today, make a row
    /// without limits; such a row gets no record when an empty list is filled.
    /// </summary>
    private static ShopItemDefinition EggRow(string bp, int limit = -1, int today = 0) =>
        new() { SaveID = bp, _blueprintRef = bp, Limit = limit, TodayLimit = today, ShowInShopMenu_Eggs = true };

    /// <summary>
    /// In the third case Egg_A goes from 4 and 2 to 5 and 3, and Egg_B gets no record because the
    /// list wasn't empty. Egg_C has no limit, so it is missing even from the first case.
    /// </summary>
    [Theory]
    // records before the sale, the sold egg → records after (blueprint total today)
    [InlineData("", "Egg_A", "Egg_A 1 1|Egg_B 0 0")]                 // an empty list gets a record per limited egg row first
    [InlineData("Egg_B 2 1", "Egg_A", "Egg_B 2 1|Egg_A 1 1")]       // a list without the sold egg: its record is made, so its limits hold
    [InlineData("Egg_A 4 2", "Egg_A", "Egg_A 5 3")]
    public void Selling_an_egg_counts_it_on_its_record_however_the_list_was_filled(string before, string sold, string after)
    {
        ShopSaveManager.EggShopItems = () => new[] { EggRow("Egg_A", limit: 5), EggRow("Egg_B", today: 1), EggRow("Egg_C") };
        // Dropping empty entries makes the "" case add no record at all, instead of failing on the
        // missing numbers.
        foreach (var r in before.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = r.Split(' ');
            ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = p[0], m_totalPurchased = int.Parse(p[1]), m_todayPurchased = int.Parse(p[2]) });
        }
        ShopSaveManager.SetSurplusItem(sold);
        // Joining in list order also checks where a new record lands: in the second case Egg_A
        // comes after the existing Egg_B.
        Assert.Equal(after, string.Join("|", ShopSaveManager.ShopLimitedItems.Select(i => i.m_blueprintId + " " + i.m_totalPurchased + " " + i.m_todayPurchased)));
        Assert.True(ShopSaveManager.IsBuyItemInfo(sold));
    }

    [Fact]
    public void Limited_queries_answer_from_the_first_record_of_a_blueprint()
    {
        var egg = EggRow("Egg_A", today: 2);
        Assert.False(ShopSaveManager.IsShowBuuton(egg));                  // never bought: no record
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_A" });
        Assert.False(ShopSaveManager.IsBuyItemInfo("Egg_A"));             // a record with no purchase
        // Despite its name, this call adds to the purchase counts: the record goes from 0 to 2,
        // which meets both today's limit of 2 and the total limit of 2 asked about below.
        ShopSaveManager.RemoveItemSurplusNumber("Egg_A", 2);
        Assert.True(ShopSaveManager.IsShowBuuton(egg));
        // A build menu row finds the same record as the egg row, since the match is by blueprint
        // and not by the kind of definition.
        Assert.True(ShopSaveManager.IsShowsoldOut(new BuildMenu_ItemDefinition { _blueprintRef = "Egg_A", Limit = 2 }));
    }

    /// <summary>
    /// Passes the record through real bytes, so the result shares no list with the input. The
    /// writer is disposed before the bytes are taken, and MemoryStream.ToArray still works on a
    /// closed stream.
    /// </summary>
    private static SaveData_Shop RoundTrip(SaveData_Shop record)
    {
        var stream = new MemoryStream();
        using (var w = new VxBinaryWriter(stream)) record.Write(w);
        using var r = new VxBinaryReader(stream.ToArray());
        return new SaveData_Shop(r);
    }

    [Fact]
    public void The_whole_shop_state_survives_its_record_and_the_offers_come_back_as_a_set()
    {
        ShopSaveManager.NewUnlockActivated("egg_mossback");
        ShopSaveManager.NewShopViewedID("egg_mossback");
        ShopSaveManager.NewProsperityPacksID("prosperity_1");
        ShopSaveManager.HardCoinIDsPurchased.Add("gems_2");
        // Added out of alphabetical order on purpose of the check: the offers return as a set,
        // whose order can't be relied on, so Snapshot sorts them.
        foreach (var o in new[] { "offer_b", "offer_a", "offer_c" }) ShopSaveManager.EventTimedOfferPurchased(o);
        ShopSaveManager.DidPurchasePremiumLand2 = ShopSaveManager.DidPurchaseStarterPack = true;
        ShopSaveManager.PurchasedTimedBundleChest("timedbundlechest_1");
        // The limit and the count differ (4 and 1), as do the two counts of the next record (3 and
        // 2), so fields read back in the wrong order would change the snapshot.
        ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry { m_timedShopId = "ts1_berry", m_blueprintId = "Berry_2", m_saleLimit = 4, m_timesPurchased = 1 });
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Egg_A", m_totalPurchased = 3, m_todayPurchased = 2 });
        // Reads the live static state at each call, so the same function serves before the save
        // and after the load.
        string Snapshot() => string.Join(";", ShopSaveManager.PlayerActivatedUnlocks.Concat(ShopSaveManager.ShopViewedID).Concat(ShopSaveManager.ProsperityPacks)
            .Concat(ShopSaveManager.HardCoinIDsPurchased).Concat(ShopSaveManager.EventTimedOffersPurchased.Order()).Concat(ShopSaveManager.PurchasedTimedBundleChests)
            .Append(ShopSaveManager.DidPurchasePremiumLand + "," + ShopSaveManager.DidPurchasePremiumLand2 + "," + ShopSaveManager.DidPurchasePremiumLand3 + "," + ShopSaveManager.DidPurchaseStarterPack)
            .Concat(ShopSaveManager.SmartTimedShopEntries.Select(e => e.m_timedShopId + e.m_blueprintId + e.m_saleLimit + e.m_timesPurchased))
            .Concat(ShopSaveManager.ShopLimitedItems.Select(i => i.m_blueprintId + i.m_totalPurchased + i.m_todayPurchased)));
        string before = Snapshot();

        var record = RoundTrip(ShopSaveManager.GetSaveDataObject());
        // Without this reset the comparison would pass even if InitFromSaveData restored nothing.
        ShopSaveManager.ResetForTests();
        ShopSaveManager.InitFromSaveData(record);
        Assert.Equal(before, Snapshot());
        Assert.True(ShopSaveManager.DidPurchaseEventTimedOffer("offer_a"));
        Assert.Empty(Reported());
    }

    [Fact]
    public void A_damaged_saved_record_is_corrected_field_by_field_and_the_other_lists_kept()
    {
        var record = new SaveData_Shop
        {
            UnlocksActivatedByPlayer = new List<string> { "a", "", "a", "b" },
            HardCoinIDsPurchased = null,
            PurchasedProgressionDupes = new List<string> { "dupe" },
            SmartTimedShopEntries = new List<SaveData_TimedShopEntry> { new() { m_timedShopId = "t", m_saleLimit = -3, m_timesPurchased = -1 }, new() { m_timedShopId = "" } },
            ShopLimitedItems = new List<SaveData_ShopLimitedItem>
            {
                new() { m_blueprintId = "Egg_A", m_totalPurchased = -5, m_todayPurchased = 2 },
                new() { m_blueprintId = "Egg_A", m_totalPurchased = 4, m_todayPurchased = 1 },
                new() { m_blueprintId = null },
            },
            m_ShopViewdID = new List<string> { "v" },
        };
        ShopSaveManager.InitFromSaveData(record);
        // The blank and the repeated "a" are dropped, and the first occurrences keep their order.
        Assert.Equal(new[] { "a", "b" }, ShopSaveManager.PlayerActivatedUnlocks);
        Assert.Empty(ShopSaveManager.HardCoinIDsPurchased);
        Assert.Equal(new[] { "dupe" }, ShopSaveManager.PurchasedProgressionDupes);
        Assert.Equal(new[] { "v" }, ShopSaveManager.ShopViewedID);
        // Negative numbers become 0, and the entry with an empty id is dropped.
        Assert.Equal(("t", 0, 0), ShopSaveManager.SmartTimedShopEntries.Select(e => (e.m_timedShopId, e.m_saleLimit, e.m_timesPurchased)).Single());
        // Two records of one blueprint merge into one that takes the larger of each count: 4 from
        // -5 and 4, 2 from 2 and 1.
        Assert.Equal(("Egg_A", 4, 2), ShopSaveManager.ShopLimitedItems.Select(i => (i.m_blueprintId, i.m_totalPurchased, i.m_todayPurchased)).Single());
        Assert.All(Reported(), m => Assert.StartsWith("The saved shop state: ", m));
        // The exact number is pinned, so adding, merging or removing a correction message on load
        // means updating it.
        Assert.Equal(8, Reported().Count);
    }
}
