/*
 * Checks the rules of the egg storage on its manager and on the board drop, without opening the
 * storage screen. Tests load grant rows with StorageTable, fill the storage with AddRecord or by
 * dropping eggs, then claim, tick, sort, merge or save and compare the guids that remain. The
 * manager's state is static: one ordered list of records, lists per blueprint, tick counts, taken
 * grants and the slot total. The order of the main list carries meaning, since take-outs and
 * merges pick from its end, so the expected guids depend on the order in which records were added.
 */
using Zarvo.Korvane.Tests.Analytics;
namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The egg storage: slots and grants, the level state, storing by drop, take-out, sorting, book merges and the save.</summary>
public sealed class EggStorageTests : EggTest
{
    /// <summary>
    /// Level rows give 2 slots at level 5 and 3 at level 8; the paid rows, which have no trigger
    /// level, give 4 and then 6. Together with the starting six that makes 21.
    /// </summary>
    private static readonly string[] TwoGrants =
    {
        "Emblems\tlv5\t5\t2\t500", "Emblems\tlv8\t8\t3\t900", "NONE\tgachastorage_1\t\t4\t0", "NONE\tgachastorage_2\t\t6\t0",
    };

    [Fact]
    public void Slots_add_what_each_taken_grant_gives_and_never_shrink_as_later_rows_differ()
    {
        using var host = StartEggs();
        StorageTable(TwoGrants);
        Assert.Equal(6, GachaStorageManager.totalGridNumber);
        GachaStorageManager.ReceiveLevelReward(5);
        Assert.Equal(8, GachaStorageManager.totalGridNumber);
        // The paid grant takes no argument: it gives the first paid row not yet taken, here 4
        // slots, and the next call gives 6.
        GachaStorageManager.ReceivePayReward();
        Assert.Equal(12, GachaStorageManager.totalGridNumber);
        // The second grants give more than the first; the slots already granted stay as they were.
        GachaStorageManager.ReceiveLevelReward(8);
        // Claiming level 8 a second time must add nothing; the total of 21 counts its 3 slots
        // once.
        GachaStorageManager.ReceiveLevelReward(8);
        GachaStorageManager.ReceivePayReward();
        Assert.Equal(6 + 2 + 3 + 4 + 6, GachaStorageManager.totalGridNumber);
        Assert.Equal("0/21", GachaStorageManager.GetGridString());
        Assert.Equal(StateTpye.Already, GachaStorageManager.GetPayState());
        Assert.False(GachaStorageManager.HasAddGrid());
        // The first event carries 12 slots, the total right after the first paid grant (6 + 2 +
        // 4), and names the paid row still ahead at that moment.
        Assert.Equal(new TrackedEvents.GachaStoreHouse(12, true, "gachastorage_2", 0), TrackedEvents.GachaStoreHouses[0]);
    }

    [Fact]
    public void Locked_cells_last_while_any_paid_row_is_left_whatever_the_number_of_rows()
    {
        using var host = StartEggs();
        StorageTable("Emblems\tlv5\t5\t2\t500", "NONE\tgachastorage_1\t\t4\t0");
        GachaStorageManager.ReceiveLevelReward(5);
        // The level row is used up here, yet the paid row alone keeps the locked cells.
        Assert.True(GachaStorageManager.HasAddGrid());
        GachaStorageManager.ReceivePayReward();
        Assert.False(GachaStorageManager.HasAddGrid());      // one paid row: bought out after one purchase
    }

    /// <summary>
    /// Level 3 is short of 5; level 5 reaches it exactly and can claim; at level 6 with 5 taken the
    /// target moves on to 8; with both taken no target is left and it comes back as -1.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], StateTpye.Not, 5)]
    [InlineData(5, new int[0], StateTpye.Can, 5)]
    [InlineData(6, new[] { 5 }, StateTpye.Not, 8)]
    [InlineData(9, new[] { 5, 8 }, StateTpye.Already, -1)]
    public void The_level_state_names_the_first_trigger_level_not_yet_taken(int playerLevel, int[] taken, StateTpye state, int target)
    {
        using var host = StartEggs();
        StorageTable(TwoGrants);
        foreach (var l in taken) GachaStorageManager.ReceiveLevelReward(l);
        Assert.Equal(state, GachaStorageManager.GetLevelState(playerLevel, out int t));
        Assert.Equal(target, t);
    }

    [Fact]
    public void An_egg_dropped_on_the_building_is_stored_before_it_leaves_and_the_seventh_is_refused()
    {
        using var host = StartEggs();
        StorageTable(TwoGrants);
        var building = Place(EggTaps.StorageBlueprint, 3, 0);
        for (int i = 0; i < 6; i++)
        {
            var egg = Place("Mossback_Egg", 0, 1);
            // The guid is read before the drop because the egg is about to leave the board. The
            // stored record must carry the same one.
            ulong guid = egg.m_guid;
            Assert.True(EggTaps.DropOnStorage(egg, building));
            Assert.Equal(guid, GachaStorageManager.GachaStorageList[^1].m_guid);
            Assert.Equal("Mossback_Egg", GachaStorageManager.GachaStorageList[^1].m_blueprintName);
            Assert.True(GachaStorageManager.GachaStorageList[^1].m_IsEggOnGachaStorage);
            // The record was checked before this step and the egg is checked after it, so the egg
            // is in the storage before it disappears.
            host.Step();
            Assert.True(egg.IsDestroyed);
        }
        // No grant was taken, so six eggs fill the storage. The refused egg must stay on the
        // board, or the player would lose it.
        var seventh = Place("Mossback_Egg", 0, 1);
        Assert.False(EggTaps.DropOnStorage(seventh, building));
        Assert.False(seventh.IsDestroyed);
        Assert.Contains("info:Dialogs/Gacha_Storage_Ver45_Tips_6:Red", TapFeedback.Recent);
        // The storage is still full, but the message for the pebble is about its kind: a thing
        // that is no egg is not told that room is lacking.
        var pebble = Place("Pebble_1", 0, 2);
        Assert.False(EggTaps.DropOnStorage(pebble, building));
        Assert.Contains("info:Dialogs/Gacha_Storage_Ver45_Tips_7:Red", TapFeedback.Recent);
        Assert.Equal(6, GachaStorageManager.GetSameGachaList("Mossback_Egg").Count);
    }

    [Fact]
    public void Collecting_a_take_out_removes_the_last_ticked_records_of_each_blueprint()
    {
        using var host = StartEggs();
        var a = new[] { Record("Mossback_Egg", 1), Record("Tinkerpaw_Egg", 2), Record("Mossback_Egg", 3), Record("Mossback_Egg", 4) };
        foreach (var r in a) GachaStorageManager.AddRecord(r);
        var m = GachaStorageManager.Instance;
        // Ticks are kept as a number for each blueprint, not as chosen records. Two for Mossback
        // and none left for Tinkerpaw give a total of 2.
        m.TryAddCheckedEggNumber("Mossback_Egg");
        m.TryAddCheckedEggNumber("Mossback_Egg");
        m.TryAddCheckedEggNumber("Tinkerpaw_Egg");
        m.TryRemoveCheckedEggNumber("Tinkerpaw_Egg");
        // One tick was added and two are removed. Without the floor at zero the total would be 2 -
        // 1 = 1.
        m.TryRemoveCheckedEggNumber("Tinkerpaw_Egg");          // never below zero
        Assert.Equal(2, m.GetTotalCheckNumber());

        var taken = m.UpdateStoreEggNumber();
        // Records are picked from the end of the list, so the Mossbacks 4 and 3 leave in that
        // order and 1 stays.
        Assert.Equal(new ulong[] { 4, 3 }, taken.Select(r => r.m_guid));
        Assert.Equal(new ulong[] { 1, 2 }, GachaStorageManager.GachaStorageList.Select(r => r.m_guid));
        Assert.All(taken, r => Assert.False(r.m_IsEggOnGachaStorage));
        // The list per blueprint has to shrink along with the main list, since sorting by number
        // relies on its length.
        Assert.Equal(new ulong[] { 1 }, GachaStorageManager.GetSameGachaList("Mossback_Egg").Select(r => r.m_guid));
    }

    [Fact]
    public void Sorting_by_number_puts_the_more_stored_blueprint_first_and_is_a_total_order_when_a_list_is_missing()
    {
        using var host = StartEggs();
        foreach (var (bp, g) in new[] { ("Starmane_Egg", 1UL), ("Mossback_Egg", 2UL), ("Starmane_Egg", 3UL), ("Mossback_Egg", 4UL), ("Mossback_Egg", 5UL) })
            GachaStorageManager.AddRecord(Record(bp, g));
        var byNumber = GachaStorageManager.GetSortList(GachaStorageManager.SortByNumber)!;
        // Sorting happens in place and returns the storage list itself, so whoever holds that list
        // or an index into it sees the new order.
        Assert.Same(GachaStorageManager.GachaStorageList, byNumber);
        Assert.Equal(new ulong[] { 2, 4, 5, 1, 3 }, byNumber.Select(r => r.m_guid));      // three Mossbacks before two Starmanes
        Assert.Equal(new ulong[] { 1, 3, 2, 4, 5 }, GachaStorageManager.GetSortList(GachaStorageManager.SortByRarity)!.Select(r => r.m_guid));
        // An unknown sort name gives null rather than a default order, so callers have to handle
        // it.
        Assert.Null(GachaStorageManager.GetSortList("By colour"));

        // A record whose blueprint has no same-egg list counts as none stored: it goes last, consistently.
        var orphan = Record("Tinkerpaw_Egg", 9);
        // Inserting straight into the list goes round AddRecord, which leaves this blueprint
        // without a list of its own.
        GachaStorageManager.GachaStorageList.Insert(0, orphan);
        var x = Record("Mossback_Egg", 8);
        // Both directions are compared because List.Sort needs a consistent comparison: if each
        // record claimed to come first, the order could vary or the sort could throw.
        Assert.True(GachaStorageManager.CompareByNumber(orphan, x) > 0 && GachaStorageManager.CompareByNumber(x, orphan) < 0);
        Assert.Equal(9UL, GachaStorageManager.GetSortNumberList()[^1].m_guid);

        Assert.Equal(GachaStorageManager.SortByRarity, GachaStorageManager.ToggleSortContent(GachaStorageManager.SortByNumber));
        Assert.Equal(GachaStorageManager.SortByNumber, GachaStorageManager.ToggleSortContent(GachaStorageManager.SortByRarity));
        Assert.Equal(GachaStorageManager.SortByNumber, GachaStorageManager.ToggleSortContent("?"));
    }

    [Fact]
    public void A_book_merge_brings_back_the_ordered_egg_last_or_two_eggs_for_a_board_egg()
    {
        using var host = StartEggs();
        foreach (var g in new ulong[] { 9011, 9012, 9013, 9014 }) GachaStorageManager.AddRecord(Record("Mossback_Egg", g));
        var back = new List<DrawnObject>();
        // A merge of three uses the ordered egg and two more. The two come from the end, 9014 and
        // 9013, then the ordered 9011, which is also the return value; 9012 stays.
        var own = GachaStorageManager.MergeFakeMonster("Mossback_Egg", 9011, itemInStorage: true, mergeFive: false, back);
        Assert.NotNull(own);
        Assert.Equal(new ulong[] { 9014, 9013, 9011 }, back.Select(o => o.m_guid));
        Assert.Same(back[^1], own);
        Assert.Equal(new ulong[] { 9012 }, GachaStorageManager.GachaStorageList.Select(r => r.m_guid));

        GachaStorageManager.AddRecord(Record("Mossback_Egg", 9015));
        // Cleared so that the next check sees just the eggs of the second merge.
        back.Clear();
        // The ordered egg lies on the board this time, so the storage supplies only the other two
        // and there is no ordered egg to return.
        Assert.Null(GachaStorageManager.MergeFakeMonster("Mossback_Egg", 99, itemInStorage: false, mergeFive: false, back));
        Assert.Equal(new ulong[] { 9015, 9012 }, back.Select(o => o.m_guid));
        Assert.Empty(GachaStorageManager.GachaStorageList);
    }

    [Fact]
    public void The_storage_survives_its_record_and_a_stored_egg_of_an_unknown_kind_is_kept()
    {
        using var host = StartEggs();
        StorageTable(TwoGrants);
        GachaStorageManager.AddRecord(Record("Mossback_Egg", 1));
        // No blueprint of this name is known to the content. Loading has to keep the record and
        // report it, not drop the player's egg.
        GachaStorageManager.AddRecord(Record("Retired_Egg", 2));
        GachaStorageManager.ReceiveLevelReward(5);
        GachaStorageManager.ReceivePayReward();
        GachaStorageManager.HasGachaStroage = true;
        var record = new SaveData_GachaStorageData();
        GachaStorageManager.OnSave(record);
        // The data goes through its exported form into a new object, so the test covers what is
        // really written and not just a shared instance.
        var again = new SaveData_GachaStorageData(record.Export());

        // Loading null empties the storage first; the eggs found afterwards can only have come
        // from the saved record.
        GachaStorageManager.OnLoad(null);
        Assert.Empty(GachaStorageManager.GachaStorageList);
        GachaStorageManager.OnLoad(again);
        Assert.Equal(new ulong[] { 1, 2 }, GachaStorageManager.GachaStorageList.Select(r => r.m_guid));
        Assert.All(GachaStorageManager.GachaStorageList, r => Assert.True(r.m_IsEggOnGachaStorage));
        Assert.Equal(new[] { 5 }, GachaStorageManager.alreadyReceiveLevelList);
        // One paid grant and level 5 were taken, so the slot total comes back as 6 + 2 + 4 = 12.
        Assert.Equal((1, true, 12), (GachaStorageManager.alreadyPayFrequency, GachaStorageManager.HasGachaStroage, GachaStorageManager.totalGridNumber));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("'Retired_Egg'"));
    }
}
