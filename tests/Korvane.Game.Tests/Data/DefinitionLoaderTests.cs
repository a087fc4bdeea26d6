/*
 * Checks how rows of the definition tables turn into live objects, monsters, enemies, scenarios
 * and projectiles, and what the loaders do with bad cells. Each test writes small fixture rows as
 * column and text pairs, runs the real loader on them, then inspects the definitions and the
 * static lookup maps the load has filled. Settings, chain names and loot tables that a row depends
 * on are put in place before the load. Reports pile up during a test, so the checks search for a
 * distinctive piece of text or count the matches.
 */
using C = Zarvo.Korvane.ObjectColumns;
using M = Zarvo.Korvane.MonsterColumns;

namespace Zarvo.Korvane.Tests.Data;

public sealed class DefinitionLoaderTests : DefinitionTest
{
    [Fact]
    public void A_repeated_blueprint_row_is_reported_once_and_the_first_definition_stays_the_only_live_one()
    {
        // Chains are filed under their English name, so the name source must be set before the
        // load: "Obj/Chain/Ferns" becomes "Ferns".
        UseFixtureChainNames();
        // The two rows differ just in their sell value, so the 3 read back below proves that the
        // first row won and the 9 was dropped.
        LoadObjects(
            Obj("Fern_1", (C.ChainKey, "Obj/Chain/Ferns"), (C.ChainPosition, "1"), (C.Categories, "Bushes"), (C.BaseSellValue, "3"), (C.HarvestLoot, "Fern_1")),
            Obj("Fern_1", (C.ChainKey, "Obj/Chain/Ferns"), (C.ChainPosition, "1"), (C.Categories, "Bushes"), (C.BaseSellValue, "9"), (C.HarvestLoot, "Fern_1")));

        var report = Assert.Single(Reported());
        Assert.Contains("[Fern_1] again", report);
        Assert.Equal(3, Def("Fern_1").GetSellValue(false));
        // The repeated row must leave no trace in the category, chain and harvest maps either, or
        // lookups would return a definition that Def does not.
        Assert.Same(Def("Fern_1"), Assert.Single(MatchObjectDefinition.CategoryObjects["Bushes"]));
        Assert.Same(Def("Fern_1"), Assert.Single(DiscoveryChain.Chains["Ferns"].Members));
        Assert.Single(MatchObjectDefinition.HarverstLootMap["Fern_1"]);
    }

    [Fact]
    public void Unknown_names_and_out_of_range_numbers_are_reported_once_and_read_as_none()
    {
        // Both rows name the same missing hooks, so the check at the end also proves that a bad
        // name is reported once and not once per row.
        LoadObjects(
            Obj("Odd_1", (C.Categories, "Bushes,Shrubberies"), (C.ItemType, "30"), (C.Rarity, "9"), (C.CurrencyTypeStored, "Gold"),
                (C.CreatedHook, "CustomCall_NoSuchHook"), (C.CustomTapOperation, "CustomCall_NoSuchTap")),
            Obj("Odd_2", (C.CreatedHook, "CustomCall_NoSuchHook"), (C.CustomTapOperation, "CustomCall_NoSuchTap")));
        MonsterDefinition.LoadAllMonsterDefinitions(Rows("_Data_Monster_Definitions", M.Width,
            new[] { (M.BlueprintName, "Imp_1"), (M.MonsterType, "99"), (M.MonsterDuty, "Sleeper"), (M.HarvestSpeedMultiplier, "1") }));

        var odd = Def("Odd_1");
        // An unknown category keeps its place in the list as NONE instead of being dropped.
        Assert.Equal(new[] { CategoryID.Bushes, CategoryID.NONE }, odd.Categories);
        Assert.Equal(ItemType.type0, odd.itemType);
        // An undefined rarity reads as null, while an undefined currency or item type falls back
        // to the enum's own default member.
        Assert.Null(odd.Rarity);
        Assert.Equal(CurrencyID.NONE, odd.CurrencyTypeStored);
        Assert.Null(odd.Event_CreatedFunction);
        Assert.Null(odd.TapBehavior!.Event_CustomTapFunction);
        var imp = (MonsterDefinition)Def("Imp_1");
        Assert.Equal((MonsterTypeID.NONE, MonsterDutyType.None), (imp.MonsterType, imp.MonsterDuty));

        var reports = Reported();
        foreach (var text in new[] { "Shrubberies", "Item type 30", "[9]", "[Gold]", "[CustomCall_NoSuchHook]", "[CustomCall_NoSuchTap]", "[99]", "[Sleeper]" })
            Assert.Single(reports, r => r.Contains(text));
    }

    /// <summary>
    /// A maximum of 0 means endless taps, so "", "0" and "2,0" are all infinite. An empty harvester
    /// cell gives 1, but a written "0" really means none.
    /// </summary>
    [Theory]
    [InlineData("", 0, "", true, 1)]            // empty tap count: infinite; empty harvester cell keeps one harvester
    [InlineData("0", 0, "2", true, 2)]
    [InlineData("2,0", 0, "0", true, 0)]
    [InlineData("1,3", 0, "", false, 1)]
    [InlineData("3,6", 2, "", false, 1)]        // nest-drop variant 2 lifts minima 3 and 4 to 5
    [InlineData("2,6", 2, "", false, 1)]
    [InlineData("3,7", 1, "", false, 1)]
    public void Tap_counts_and_harvester_cells(string taps, int variant, string harvesters, bool infinite, int maxHarvesters)
    {
        // The variant must be set before the load, since it changes the tap range the row ends up
        // with.
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Put("nest_drop_variant", variant);
        LoadObjects(Obj("Nest_A", (C.Categories, "Nests"), (C.NumTaps, taps), (C.MaxConcurrentHarvesters, harvesters)));
        var d = Def("Nest_A");
        Assert.Equal(infinite, d.InfiniteTaps);
        Assert.Equal(maxHarvesters, d.MaxConcurrentHarvesters);
        // Variant 2 turns "3,6" into 5 to 6 but leaves "2,6" alone, and variant 1 turns "3,7" into
        // 4 to 6. The last arm covers the empty cell, which reads as 0 to 0.
        var expected = (taps, variant) switch { ("3,6", 2) => (5, 6), ("2,6", 2) => (2, 6), ("3,7", 1) => (4, 6), ("1,3", _) => (1, 3), ("0", _) => (0, 0), ("2,0", _) => (2, 0), _ => (0, 0) };
        Assert.Equal(expected, (d.NumTaps.Min, d.NumTaps.Max));
    }

    [Fact]
    public void Row_cells_read_by_their_rules()
    {
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Put("locked_chest_cost", 1.5f);
        LoadObjects(
            Obj("Chest_E", (C.Categories, "EggChests"), (C.OnTapGemCost, "7"), (C.DieOnTap, "false"), (C.TimedUnlockHours, "1.5"), (C.BaseSellValue, "10")),
            Obj("Chest_P", (C.Categories, "Riches"), (C.OnTapGemCost, "7"), (C.DieOnTap, "x"), (C.BonusLoot2, "Coin_1"), (C.RechargeTapSeconds, "-1")),
            Obj("Rock_B", (C.BreaksIntoLoot, "Pebble_1"), (C.DieVFXBlueprintName, "Puff"), (C.StartingHP, "0")),
            Obj("Wall_H", (C.StartingHP, "40"), (C.Draggable, "x")));

        var egg = Def("Chest_E");
        Assert.Equal(10, egg.OnTapGemCost);     // 1.5 × 7, rounded down
        Assert.False(egg.TapBehavior!.DieOnTap); // a "false" die-on-tap cell still gives a behaviour
        // Hours become seconds: 1.5 × 3600 = 5400.
        Assert.Equal(5400f, egg.TimedUnlockSeconds);
        // A filled sell value leaves the event value at 0, while a row with no sell value has -1
        // for both, as Chest_P shows below.
        Assert.Equal((10, 0), (egg.m_baseSellValue, egg.m_eventBaseSellValue));
        var plain = Def("Chest_P");
        // Same cost cell and same setting as Chest_E, but a chest in Riches is not scaled.
        Assert.Equal(7, plain.OnTapGemCost);
        // Bonus loot with no chance cell is certain to drop.
        Assert.Equal(1f, plain.TapBehavior!.BonusLoot_2_Chance);
        // A recharge time of -1 is reported and leaves recharging off.
        Assert.False(plain.TapBehavior.RechargesTaps);
        Assert.Equal((-1, -1), (plain.m_baseSellValue, plain.m_eventBaseSellValue));
        // Break loot with no count cell yields exactly two pieces.
        Assert.Equal((2, 2), (Def("Rock_B").BreakIntoCountRange!.Min, Def("Rock_B").BreakIntoCountRange!.Max));
        Assert.Equal("Puff", Def("Rock_B").DieVFXBlueprintName);
        // Draggable implies selectable: the loader turns selection on and still reports the row.
        Assert.True(Def("Wall_H").Selectable);
        // Tracks the highest starting HP over the loaded rows, here the larger of 0 and 40.
        Assert.Equal(40, MatchObjectDefinition.s_maxStartingHPFound);

        var reports = Reported();
        Assert.Contains(reports, r => r.Contains("Invalid On Tap Recharge Time", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(reports, r => r.Contains("Rock_B has value for Destroyed VFX"));
        Assert.Contains(reports, r => r.Contains("Wall_H is set to be draggable but not selectable"));
    }

    [Fact]
    public void Wonders_keep_the_highest_level_of_their_chain()
    {
        UseFixtureChainNames();
        // Item level decides, not chain position: Bloom_5b sits last in the chain but only ties at
        // level 5, and a tie does not replace the object found first.
        LoadObjects(
            Obj("Bloom_5", (C.ChainKey, "Obj/Chain/Blooms"), (C.ChainPosition, "1"), (C.ItemLevel, "5"), (C.Categories, "Wonders")),
            Obj("Bloom_3", (C.ChainKey, "Obj/Chain/Blooms"), (C.ChainPosition, "2"), (C.ItemLevel, "3"), (C.Categories, "Wonders")),
            Obj("Bloom_5b", (C.ChainKey, "Obj/Chain/Blooms"), (C.ChainPosition, "3"), (C.ItemLevel, "5"), (C.Categories, "Wonders,Nests,Nests")));
        Assert.Same(Def("Bloom_5"), MatchObjectDefinition.HightObjects["Obj/Chain/Blooms"]);
        // This map is keyed by the chain's English name, while HightObjects above is keyed by the
        // raw chain term.
        Assert.Equal(5, MatchObjectDefinition.WondersChainAndMaxLevel["Blooms"]);
        // One object whose cell lists Nests twice is filed twice, so code walking this list can
        // meet the same definition again.
        Assert.Equal(2, MatchObjectDefinition.CategoryObjects["Nests"].Count);
        Assert.True(Def("Bloom_3").IsMiracle);
    }

    [Fact]
    public void Reverse_maps_hide_chests_and_keep_secret_copies()
    {
        // Loot tables load ahead of the objects, as in the full data load, because the harvest map
        // must list Berry_2, which the trees reach only through Loot_Fruit.
        LootTable.LoadLootTables(Table("_Data_Loot_Tables", "n\td\ti\tc", "Loot_Fruit\tBerry_1\tBerry_2\t0.5"));
        LoadObjects(
            Obj("Tree_A", (C.HarvestLoot, "Loot_Fruit")),
            Obj("Tree_B", (C.HarvestLoot, "Loot_Fruit"), (C.SecretType, "Common")),
            Obj("Chest_T", (C.Categories, "TreasureChests"), (C.DeathLoot, "Berry_1")),
            Obj("Chest_C", (C.Categories, "TreasureChests,CommonTreasureChests"), (C.DeathLoot, "Berry_1")),
            Obj("Wild_S", (C.SecretType, "Wilderness"), (C.DeathLoot, "Berry_1")),
            Obj("Nest_L", (C.Categories, "Nests"), (C.CreateOnTapLoot, "Loot_Fruit")),
            Obj("Nest_E", (C.Categories, "Nests"), (C.CreateOnTapLoot, "Tree_A")),
            Obj("Nest_F", (C.Categories, "Nests"), (C.CreateOnTapLoot, "Tree_A")));

        // A Common secret stays in the ordinary harvest map and is copied into the secret one.
        Assert.Equal(new[] { "Tree_A", "Tree_B" }, MatchObjectDefinition.HarverstLootMap["Berry_2"]);
        Assert.Equal(new[] { "Tree_B" }, MatchObjectDefinition.SecretHarverstLootMap["Berry_2"]);
        // Three objects drop Berry_1 on death, but only Chest_C is listed: a plain treasure chest
        // goes to the hide list, and the Wilderness secret appears in the secret map alone.
        Assert.Equal(new[] { "Chest_C" }, MatchObjectDefinition.OnDieLootMap["Berry_1"]);
        Assert.Equal(new[] { "Wild_S" }, MatchObjectDefinition.SecretOnDieLootMap["Berry_1"]);
        Assert.Contains("Chest_T", MatchObjectDefinition.NeedHideLootMap);
        Assert.DoesNotContain("Chest_C", MatchObjectDefinition.NeedHideLootMap);
        Assert.DoesNotContain("Tree_B", MatchObjectDefinition.NeedHideLootMap);
        Assert.Contains("Wild_S", MatchObjectDefinition.AllSecretObjectMap);
        // Nest_E and Nest_F both lay Tree_A. The first nest loaded claims the egg, and the later
        // one gets no entry in either direction.
        Assert.Equal("Nest_E", OnTapBehaviorDefinition.EggToNestMap["Tree_A"]); // the first nest keeps its egg
        Assert.False(OnTapBehaviorDefinition.NestToEggMap.ContainsKey("Nest_F"));
        Assert.False(OnTapBehaviorDefinition.NestToEggMap.ContainsKey("Nest_L")); // a loot table is no egg
        Assert.False(OnTapBehaviorDefinition.EggToNestMap.ContainsKey("Loot_Fruit"));
    }

    [Fact]
    public void Creature_and_enemy_rows_that_mark_a_tap_get_none_and_the_table_reports_it_once()
    {
        // Each creature marks a different tap column, so one report for the whole table shows that
        // the marks are not reported row by row.
        var creature = new[] { (M.BlueprintName, "Imp_1"), (M.TapPresence2, "Loot_X"), (M.HarvestSpeedMultiplier, "1"), (M.WalkSpeed, "1.5") };
        var second = new[] { (M.BlueprintName, "Imp_2"), (M.TapPresence4, "x"), (M.ItemLevel, "10"), (M.MonsterDuty, "Builder") };
        MonsterDefinition.LoadAllMonsterDefinitions(Rows("_Data_Monster_Definitions", M.Width, creature, second));
        EnemyDefinition.LoadAllEnemyDefinitions(Rows("_Data_Enemy_Definitions", EnemyColumns.Width,
            new[] { (EnemyColumns.BlueprintName, "Gloom_1"), (EnemyColumns.TapPresence3, "x"), (EnemyColumns.WeightKillTile, "2"), (EnemyColumns.KillTileSeconds, "4") }));

        var imp = (MonsterDefinition)Def("Imp_1");
        Assert.Null(imp.TapBehavior);
        Assert.Null(Def("Imp_2").TapBehavior);
        // With no fast speed given, it comes out as twice the walk speed: 1.5 × 2 = 3.
        Assert.Equal(3f, imp.FastSpeed);
        // Empty multipliers differ: build speed defaults to 1, but harvest speed to 0, so a
        // creature meant to harvest needs that cell filled.
        Assert.Equal(0f, imp.BuildSpeedMultiplier - 1f);
        Assert.Equal(0f, ((MonsterDefinition)Def("Imp_2")).HarvestSpeedMultiplier);
        Assert.Same(Def("Imp_2"), Assert.Single(MonsterDefinition.HightMonstersDutyMap[MonsterDutyType.Builder]));
        var gloom = (EnemyDefinition)Def("Gloom_1");
        Assert.Null(gloom.TapBehavior);
        // A weight above zero switches on its own behaviour; the weights for breaking and stealing
        // are empty, so those stay off.
        Assert.Equal((true, false, false, 4f), (gloom.KillsTiles, gloom.Breaks, gloom.Steals, gloom.KillTile_Seconds));
        Assert.False(gloom.HasChain);
        // One report from the monster table and one from the enemy table.
        Assert.Equal(2, Reported().Count(r => r.Contains("has no tap settings")));
    }

    [Fact]
    public void Scenarios_projectiles_and_spawn_behaviours()
    {
        // The second Calm row is reported and ignored, so the limit stays 5 and not 99.
        EnemyScenarioDefinition.LoadEnemyScenarioDefs(Rows("_Data_Enemy_Scenarios", ScenarioColumns.Width,
            new[] { (0, "Calm"), (1, "5"), (3, "1,2") },
            new[] { (0, "Calm"), (1, "99") },
            new[] { (0, "Storm"), (6, "10,20"), (8, "2,4"), (9, "0.5") }));
        ProjectileDefinition.LoadProjectileDefinitions(Rows("_Data_Projectiles", ProjectileColumns.Width,
            new[] { (0, "Spit"), (3, "4"), (4, "2"), (5, "0.5") },
            new[] { (0, "Burst"), (6, "3") }));
        LoadObjects(Obj("Well", (C.SpawnLoot, "Pebble_1"), (C.SpawnPulseSeconds, "5,9")));

        Assert.Equal(5, EnemyScenarioDefinition.Scenarios["Calm"].TotalEnemiesAllowed);
        Assert.Single(Reported(), r => r.Contains("Duplicate Key: Calm"));
        Assert.False(EnemyScenarioDefinition.Scenarios["Calm"].HasOnslaughts);
        Assert.Equal(4, EnemyScenarioDefinition.Scenarios["Storm"].WaveEnemies(2, 3));

        var spit = ProjectileDefinition.Definitions["Spit"];
        Assert.Equal((1, false), (spit.BulletsPerShot, spit.HasMultishot)); // an empty bullets cell keeps one bullet
        // Columns 4 and 5 are a middle value and a spread: 2 ± 0.5 gives 1.5 to 2.5.
        Assert.Equal((1.5f, 2.5f), (spit.SecondsToFireRange!.Min, spit.SecondsToFireRange.Max));
        Assert.Single(Reported(), r => r.Contains("no multishot delay is defined: Burst"));
        // The reload time is worked out on each read, not fixed at load: a 25 percent boost makes
        // 4 × 0.75 = 3. Once boosts stop running the same definition gives 4 again, though the
        // percentage hook still returns 25.
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.SpeedBoost ? 25 : 0;
        Assert.Equal(3f, spit.SecondsToReload);
        SeasonManager.BoostsRunning = () => false;
        Assert.Equal(4f, spit.SecondsToReload);

        // An unknown ID returns null and also leaves a report, so this is not a silent way to test
        // whether a projectile exists.
        Assert.Null(ProjectileDefinition.TryGetDef("Nope"));
        Assert.Single(Reported(), r => r.Contains("Could not find projectile definition with ID: Nope"));

        var spawn = Def("Well").SpawnDefinition!;
        // The row gives only loot and pulse time; with the counts left empty, spawning never runs
        // out and each pulse makes exactly one.
        Assert.True(spawn.HasInfiniteSpawns);
        Assert.Equal((1, 1), (spawn.SpawnCountPerPulse!.Min, spawn.SpawnCountPerPulse.Max));
        Assert.Equal(new[] { "Well" }, SpawnBehaviorDefinition.SpawnNearLootMap["Pebble_1"]);
    }

    /// <summary>The fixture's chain terms are not in the language table: their English name is their last segment.</summary>
    private static void UseFixtureChainNames() => ScriptLocalization.Source = term => (null, term[(term.LastIndexOf('/') + 1)..]);
}
