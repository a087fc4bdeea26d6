/*
 * Checks how the `_Data_Globals` table fills the game's static settings, from the repository's
 * content, from small tables written in the test and from no content at all. Each loading test
 * first sets the source, with `Serve` or a host start, then calls `Globals.Init`, and only then
 * reads the static fields and the collected reports. The values live in statics on `Globals`,
 * `Currencies`, `Level` and `LevelData`, so they outlast a single load and a test must load before
 * it asserts.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Data;

public sealed class GlobalsLoadTests : DataTest
{
    [Fact]
    public void The_generated_tables_load_through_the_real_loaders_without_a_report()
    {
        using var host = StartWithRepoContent();
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();

        Assert.Empty(ErrorReporting.Recent);
        Assert.Empty(ErrorLines(Log));
        Assert.Equal(1000, Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems]);
        Assert.Equal(30, Globals.CurrencyBaseStorageAmounts[CurrencyID.Energy]);
        Assert.Equal(99, Globals.CurrencyBaseStorageAmounts[CurrencyID.Booster_Bomb]);
        Assert.Equal(180, Currencies._k_energyEveryNSeconds);
        Assert.Equal(1800, Currencies.k_lifeEveryNSeconds);
        Assert.True(Globals.DropBonusPoints_InHomeLevels);
        Assert.Equal((1f, 1.5f), (Level.s_speedBonusPointsMutliplierRange.Min, Level.s_speedBonusPointsMutliplierRange.Max));
        Assert.Equal("Satchel_2", LevelData.k_levelProgressReward2);
        Assert.Equal(11, Globals.ZoneKey.Length);
        Assert.Equal(new[] { FogGroupID.NONE }, Globals.BusinessArea);
        Assert.Equal("Banner_Tip_Generic", GuideForTip.TransferBook);
        // + the wind's flakes and its seed, the sign hall's collect loot and its sub-tables, the spawner stump's, the enemies' defeat and debris, the victory chests' loot,
        // the daily orders' three reward and three bonus tables, the scratch cards' coin workshop, the guide's skeleton and the grown sprout's life essence
        Assert.Equal(21 + 2 + 5 + 1 + 9 + 3 + 13 + 6 + 1 + 1 + 1, LootTable.LootTables.Count);
        Assert.Equal(2, LootListDefinition.Definitions.Count);
        Assert.Equal("Coin_1", LootTable.LootTables["Loot_COINS_1"].DropBlueprint());
    }

    /// <summary>
    /// A name missing from the table and a name with an empty cell are treated alike: both read as
    /// the type's empty value and both land in one combined report.
    /// </summary>
    [Fact]
    public void Missing_names_read_zero_false_or_empty_and_are_reported_together()
    {
        Globals.Init(); // start from a state with values set by an earlier load, if any
        Serve("_Data_Globals", "Variable\tValue", "Base Coin Storage\t700", "DropBonusPoints_InHomeLevels\t", "Energy Every N Minutes\t5");
        Globals.Init();

        Assert.Equal(700, Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems]);
        // Stone is back at 0 even if the first `Init` gave it an amount, so a reload clears values
        // that the new table doesn't name.
        Assert.Equal(0, Globals.CurrencyBaseStorageAmounts[CurrencyID.Stone]);
        Assert.False(Globals.DropBonusPoints_InHomeLevels);
        // The table holds minutes and the field seconds: 5 × 60 = 300.
        Assert.Equal(300, Currencies._k_energyEveryNSeconds);
        Assert.Equal("", LevelData.k_levelProgressReward2);
        Assert.Equal((0, 0), (Globals.Gem_CloneDupe_1.Min, Globals.Gem_CloneDupe_1.Max));
        Assert.Empty(Globals.BusinessArea);
        var reports = Reported().Where(r => r.Contains("lacks")).ToList();
        var report = Assert.Single(reports);
        // The count covers the names `Init` asks for and doesn't find filled, so adding or
        // removing a global that `Init` reads changes 148.
        Assert.Contains("lacks 148 global value(s)", report);
        // This row is in the served table, but its value cell is empty, and that counts as
        // lacking.
        Assert.Contains("[DropBonusPoints_InHomeLevels]", report);
        Assert.Contains("[ExclusiveAppearanceRavoviduGroup]", report);
        Assert.DoesNotContain("[Base Coin Storage]", report);
    }

    [Fact]
    public void Bad_values_are_reported_and_read_safely()
    {
        Serve("_Data_Globals", "Variable\tValue",
            "Energy Every N Minutes\t5m",
            "Life Every N Minutes\tsoon",
            "Chance of Free Item on Level Recomplete\t0,5",
            "DropBonusPoints_InAwayLevels\tyes",
            "BusinessArea\tA, Nope, B");
        Globals.Init();

        // A number followed by other text is refused whole: `5m` gives 0, not 5 minutes.
        Assert.Equal(0, Currencies._k_energyEveryNSeconds);
        Assert.Equal(0, Currencies.k_lifeEveryNSeconds);
        // The comma isn't taken as a decimal point, so `0,5` reads as 0 and not as 0.5.
        Assert.Equal(0f, Globals.k_chanceToGetFreeItemOnLevelRecomplete);
        Assert.False(Globals.DropBonusPoints_InAwayLevels);
        // Only the unknown member is dropped from the list; A and B stay, in the order of the
        // cell.
        Assert.Equal(new[] { FogGroupID.A, FogGroupID.B }, Globals.BusinessArea);
        var reports = Reported();
        Assert.Contains(reports, r => r.StartsWith("Bad number [5m] in _Data_Globals line 2 column 1", StringComparison.Ordinal));
        Assert.Contains(reports, r => r.StartsWith("Bad number [soon]", StringComparison.Ordinal));
        Assert.Contains(reports, r => r.StartsWith("Bad number [0,5]", StringComparison.Ordinal));
        Assert.Contains(reports, r => r.Contains("[Nope] with enum type [Zarvo.Korvane.FogGroupID]"));
    }

    [Fact]
    public void Energy_interval_follows_the_experiment_assignment_and_boosters_are_fixed()
    {
        Serve("_Data_Globals", "Variable\tValue", "Energy Every N Minutes\t5");
        // The assignment must be in place before `Init`, which then prefers its 240 seconds to the
        // 300 that the table's 5 minutes would give.
        global::Zarvo.Korvane.Tests.Services.Settings.TestStore.UseEnergyTestData("{\"chaliceRefreshDurationSeconds\":240}");
        try
        {
            Globals.Init();
        }
        finally
        {
            // The store is static, so it is reset even when `Init` throws; otherwise the
            // assignment would leak into later tests.
            global::Zarvo.Korvane.Tests.Services.Settings.TestStore.Reset();
        }
        // Still 240 after the reset: the interval is fixed during `Init` and isn't looked up again
        // when read.
        Assert.Equal(240, Currencies._k_energyEveryNSeconds);
        Assert.Equal(99, Globals.CurrencyBaseStorageAmounts[CurrencyID.Booster_Shovel]);
        Assert.Equal(99, Globals.CurrencyBaseStorageAmounts[CurrencyID.Booster_Swapper]);
        Assert.DoesNotContain(Reported(), r => r.Contains("Duplicate Key")); // loading twice starts afresh
    }

    [Fact]
    public void A_missing_table_is_reported_and_every_value_is_safe()
    {
        // The content root names a temp folder that isn't expected to exist, so the table can't be
        // found.
        using var host = HeadlessHost.Start(new() { ContentRoot = Path.Combine(Path.GetTempPath(), "korvane-no-content") });
        Globals.Init();
        Assert.Contains(Reported(), r => r.Contains("[_Data_Globals] is missing"));
        Assert.Equal(0, Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems]);
        // Booster storage is 99 without any table, unlike Emblems, which fall to 0.
        Assert.Equal(99, Globals.CurrencyBaseStorageAmounts[CurrencyID.Booster_Bomb]);
    }

    [Fact]
    public void Derived_multiplier_and_persisted_flags()
    {
        Assert.Equal(2f, Globals.k_minRavoviduPowerMultiplierToDropT2ProxyChest);
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Put("locked_chest_appearance", 1.5f);
        // The setting scales the base of 2 on reading: 2 × 1.5 = 3, with no `Init` in between.
        Assert.Equal(3f, Globals.k_minRavoviduPowerMultiplierToDropT2ProxyChest);

        using var host = HeadlessHost.Start();
        Assert.Equal(0, Globals.CurrentLVIsOverEight);
        Globals.CurrentLVIsOverEight = 1;
        Assert.Equal(1, Preferences.GetInt("CurrentLVIsOverEight"));
        Globals.HasCompletePassCheckSecondReward = 1;
        // The stored key has no `Has` in front, unlike the property; changing the key would cut
        // players off from the value already saved.
        Assert.Equal(1, Preferences.GetInt("CompletePassCheckSecondReward"));
    }
}
