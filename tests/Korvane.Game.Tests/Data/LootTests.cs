/*
 * Checks how loot tables and loot lists are parsed from tab-separated rows, how a drop is drawn,
 * and what the lookup maps and reports hold afterwards. A test builds padded rows with `Row` or
 * `ListRow`, loads them into the static dictionaries, and then reads tables, drops or maps by
 * name. Where a result depends on chance, `Globals.Generator` is set to a script of draws before
 * the drop. Level loot also depends on the static `CurrentLevelInfo`, which must be set before the
 * drop that uses it.
 */
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Data;

public sealed class LootTests : DataTest
{
    /// <summary>
    /// Fourteen columns: a name, a default and six pairs of item and chance.
    /// </summary>
    private const string LootHeader = "Name\tDefault\tI1\tC1\tI2\tC2\tI3\tC3\tI4\tC4\tI5\tC5\tI6\tC6";

    private static void LoadTables(params string[] rows) =>
        LootTable.LoadLootTables(Table("_Data_Loot_Tables", new[] { LootHeader }.Concat(rows).ToArray()));

    /// <summary>
    /// Fills the row up to the header's 14 columns (2 + 6 × 2). More than 14 cells would make the
    /// repeat count negative, and `Enumerable.Repeat` throws on that.
    /// </summary>
    private static string Row(params string[] cells) => string.Join("\t", cells.Concat(Enumerable.Repeat("", 14 - cells.Length)));

    [Fact]
    public void Entries_are_independent_rolls_in_order_and_the_default_comes_last()
    {
        LoadTables(Row("T", "Dflt", "First", "0.5", "Second", "1.0"));
        var t = LootTable.LootTables["T"];
        // Each entry tried takes its own draw. The first drop uses 0.2, which passes 0.5 and ends
        // the drop; the second uses 0.7 and 0.99.
        Globals.Generator = new ScriptedRandom(0.2, 0.7, 0.99);
        Assert.Equal("First", t.DropBlueprint());
        Assert.Equal("Second", t.DropBlueprint()); // 0.7 fails the first roll, 0.99 passes 1.0
        LoadTables(Row("Zero", "Dflt", "Never", "0"));
        Globals.Generator = new ScriptedRandom(0.3, 0.0);
        // The 0.3 fails chance 0, and with no entry left the default is given.
        Assert.Equal("Dflt", LootTable.LootTables["Zero"].DropBlueprint());
        Assert.Equal("Never", LootTable.LootTables["Zero"].DropBlueprint()); // a draw of exactly 0 passes chance 0
        // The map leaves out an entry of chance 0, although the drop above shows that a draw of 0
        // can still give it.
        Assert.DoesNotContain("Never", LootTable.AllLootTableMap["Zero"]);
    }

    [Fact]
    public void A_gap_in_the_entries_ends_the_row_and_an_empty_default_gives_none_when_nullable()
    {
        // The empty second pair ends the row, so B is never read despite its chance of 1. A is the
        // one entry left, and the default isn't counted among the entries.
        LoadTables(Row("Gap", "", "A", "0", "", "", "B", "1"));
        var t = LootTable.LootTables["Gap"];
        Assert.Single(t.GetAllLootTable());
        // One draw for each of the two drops; 0.5 fails A's chance of 0 both times, which leads to
        // the empty default.
        Globals.Generator = new ScriptedRandom(0.5, 0.5);
        Assert.Null(t.DropBlueprint(nullable: true));
        // Checked between the two drops, because only the non-nullable one may report the empty
        // result.
        Assert.Empty(Reported());
        Assert.Null(t.DropBlueprint(nullable: false));
        Assert.StartsWith("LootItemChancePair had no blueprint or sub loot table set.", Reported().Single());
    }

    [Fact]
    public void A_row_may_name_a_table_defined_further_down()
    {
        LoadTables(Row("Outer", "Inner"), Row("Inner", "Pebble_1", "Pebble_2", "0.5"));
        var outer = LootTable.LootTables["Outer"];
        // `Inner` was recognised as a table although its row comes later, so the default holds no
        // object ID of its own.
        Assert.Equal("", outer.m_defaultDrop!.m_objectDefinitionID);
        // `Outer` has no entries and takes no draw; 0.9 goes to `Inner`, fails 0.5 and yields its
        // default.
        Globals.Generator = new ScriptedRandom(0.9);
        Assert.Equal("Pebble_1", outer.DropBlueprint());
        // The map is flattened through the sub-table, with the default first and the entries after
        // it.
        Assert.Equal(new[] { "Pebble_1", "Pebble_2" }, LootTable.AllLootTableMap["Outer"]);
        Assert.Empty(Reported());
    }

    [Fact]
    public void Unknown_entries_are_reported_once_each_after_the_kinds_are_known()
    {
        // `Coni_2` stands twice in T but counts once, and T inside U is a loaded table, so it
        // isn't unknown. With `Ghost` that makes 2.
        LoadTables(Row("T", "Coin_1", "Coni_2", "0.5", "Coni_2", "0.1"), Row("U", "T", "Ghost", "0.2"));
        var known = new HashSet<string> { "Coin_1" };
        Assert.Equal(2, LootTable.ReportUnknownEntries(known.Contains));
        Assert.Equal(new[]
        {
            "Loot table [T] names [Coni_2], which is neither a loot table nor a known object kind; it gives nothing.",
            "Loot table [U] names [Ghost], which is neither a loot table nor a known object kind; it gives nothing.",
        }, Reported());
    }

    [Fact]
    public void Duplicate_table_names_keep_the_first()
    {
        LoadTables(Row("T", "A"), Row("T", "B"));
        // The second row is dropped whole, so its default B doesn't replace A.
        Assert.Equal("A", LootTable.LootTables["T"].DropBlueprint());
        Assert.Equal("ERROR: Found two Loot Tables with the same Name! --> [T]", Reported().Single());
    }

    [Fact]
    public void A_level_table_missing_for_the_level_gives_none_and_is_reported_once()
    {
        // `#LevelLoot_` is a marker that gives way to the current level's prefix: with `L2_` the
        // name becomes `L2_Gems`, which isn't loaded.
        LoadTables(Row("Chest", "#LevelLoot_Gems"), Row("L1_Gems", "Gem_1"));
        var chest = LootTable.LootTables["Chest"];
        CurrentLevelInfo.ID = "Level_2";
        CurrentLevelInfo.LevelLootPrefix = "L2_";
        Assert.Null(chest.DropBlueprint());
        Assert.Null(chest.DropBlueprint());
        Assert.Equal("Could not find level loot table with ID: L2_Gems", Reported().Single());

        // The same chest object now finds `L1_Gems`, so neither the earlier failure nor the
        // level's prefix is kept in the reference.
        CurrentLevelInfo.ID = "Level_1";
        CurrentLevelInfo.LevelLootPrefix = "L1_";
        Assert.Equal("Gem_1", chest.DropBlueprint());
    }

    [Fact]
    public void A_sub_table_cycle_stops_at_the_depth_cap_and_is_reported()
    {
        // Two kinds of loop: A reaches itself through the level table `LvA_x`, and Self names
        // itself directly.
        LoadTables(Row("A", "#LevelLoot_x"), Row("LvA_x", "A"), Row("Self", "Self"));
        CurrentLevelInfo.ID = "L";
        CurrentLevelInfo.LevelLootPrefix = "LvA_";
        Assert.Null(LootTable.LootTables["A"].DropBlueprint());
        Assert.Null(LootTable.LootTables["Self"].DropBlueprint());
        Assert.Null(LootTable.LootTables["Self"].GetDefaultLootBlueprint());
        var reports = Reported();
        // Three calls hit the cap but only two reports appear, so repeating the call on Self adds
        // none.
        Assert.Equal(2, reports.Count(r => r.Contains("nests sub-tables deeper than 8")));
    }

    [Fact]
    public void A_reference_that_finds_nothing_is_resolved_again_later()
    {
        // Made before its table is loaded; the failed lookup isn't remembered, so the same
        // reference works after the load.
        var r = new LootTableRef("Late");
        Assert.Null(r.LootTable);
        LoadTables(Row("Late", "Coin_1"));
        Assert.Same(LootTable.LootTables["Late"], r.LootTable);
        Assert.Null(new LootTableRef("").LootTable);
    }

    [Fact]
    public void Home_tables_also_fill_the_level_loot_key_and_level_egg_is_left_out_of_the_maps()
    {
        // `LL_Home_Berries` is also filed under `#LevelLoot_Berries`, so a lookup by the marker
        // name finds the home loot. `LEVEL_EGG` is skipped in both maps even with a chance of 0.5.
        LoadTables(Row("LL_Home_Berries", "Berry_1", "LEVEL_EGG", "0.5", "Berry_2", "0.2"));
        Assert.Equal(new[] { "Berry_1", "Berry_2" }, LootTable.FilteredLootTableMap["#LevelLoot_Berries"]);
        Assert.Equal(new[] { "Berry_1", "Berry_2" }, LootTable.AllLootTableMap["LL_Home_Berries"]);
    }

    [Fact]
    public void Drop_test_kinds_scale_their_chance_by_the_remote_setting()
    {
        LoadTables(Row("T", "Dflt", "LockedChest", "0.5"));
        // The category check is a replaceable delegate; here only `LockedChest` counts as a
        // drop-test kind.
        LootKindInfo.HasCategory = (kind, cat) => kind == "LockedChest" && cat == CategoryID.DropTest;
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Put("locked_chest_frequency", 0.5f);
        var entry = LootTable.LootTables["T"].GetAllLootTable()[0];
        // The row's chance times the setting: 0.5 × 0.5 = 0.25. `ToString` shows the scaled chance
        // too.
        Assert.Equal(0.25f, entry.DropChanceModifiedByABTest);
        Assert.Equal("(LockedChest @ 0.25)", entry.ToString());
    }

    private const string ListHeader = "Name\tI1\tN1\tI2\tN2\tI3\tN3\tI4\tN4\tI5\tN5";

    private static void LoadLists(params string[] rows) =>
        LootListDefinition.LoadPredefinedBundles(Table("_Data_Loot_Lists", new[] { ListHeader }.Concat(rows).ToArray()));

    /// <summary>
    /// Pads to the list header's 11 columns: a name and five pairs of item and count.
    /// </summary>
    private static string ListRow(params string[] cells) => string.Join("\t", cells.Concat(Enumerable.Repeat("", 11 - cells.Length)));

    [Fact]
    public void Loot_lists_read_counts_stop_at_a_gap_and_keep_the_first_of_a_duplicate()
    {
        // An empty count means 1, and an unreadable one is reported and means 0. The empty third
        // pair ends the row, so `Pebble_1` isn't read.
        LoadLists(ListRow("Gift", "Coin_1", "", "Gem_1", "abc", "", "", "Pebble_1", "3"), ListRow("Gift", "Other_1", "9"));
        var gift = LootListDefinition.Definitions["Gift"];
        Assert.Equal(new[] { ("Coin_1", 1), ("Gem_1", 0) }, gift.Items.Select(i => (i.ItemID, i.Count)));
        Assert.Equal(new[] { "Coin_1", "Gem_1" }, LootListDefinition.AllLootListMap["Gift"]);
        // The refused second `Gift` leaves no trace in the reverse map either.
        Assert.False(LootListDefinition.LootListMap.ContainsKey("Other_1"));
        var reports = Reported();
        Assert.Contains(reports, r => r.StartsWith("Bad number [abc]", StringComparison.Ordinal));
        Assert.Contains(reports, r => r.StartsWith("*** Trying to add Duplicate Key: Gift", StringComparison.Ordinal));
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void A_list_naming_an_earlier_list_indexes_its_items()
    {
        // `Small` comes first, so it is already loaded when `Big` names it.
        LoadLists(ListRow("Small", "Coin_1", "1"), ListRow("Big", "Small", "1", "Gem_1", "2"));
        // This map keeps the names as written and doesn't open `Small`.
        Assert.Equal(new[] { "Small", "Gem_1" }, LootListDefinition.AllLootListMap["Big"]);
        Assert.Equal(new[] { "Coin_1" }, LootListDefinition.AllLootListMap["Small"]);
        // The reverse map does follow nesting: `Coin_1` is listed under `Small` and, through it,
        // under `Big`.
        Assert.Equal(new[] { "Small", "Big" }, LootListDefinition.LootListMap["Coin_1"]);
        Assert.Equal(new[] { "Loose" }, new LootListDefinition("Loose").GetRootAllLoots(false, false));
        // `Small` inside `Big` counts as known because it is a list; without `Gem_1` in the
        // predicate, one name is left unknown.
        Assert.Equal(0, LootListDefinition.ReportUnknownItems(n => n is "Coin_1" or "Gem_1"));
        Assert.Equal(1, LootListDefinition.ReportUnknownItems(n => n == "Coin_1"));
    }
}
