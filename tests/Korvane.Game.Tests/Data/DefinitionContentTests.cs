using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>The generated definition tables load through the real loaders in their data-load order.</summary>
public sealed class DefinitionContentTests : DefinitionTest
{
    private static void LoadAll()
    {
        Globals.Init();
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
        MatchRecipe.LoadMatchRecipes();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        ProjectileDefinition.LoadProjectileDefinitions();
        MonsterDefinition.LoadAllMonsterDefinitions();
        EnemyDefinition.LoadAllEnemyDefinitions();
        EnemyScenarioDefinition.LoadEnemyScenarioDefs();
        MiracleConfigureManager.LoadMiracleConfigure();
        ObjectFalseDataManager.LoadObjectFalseData();
    }

    [Fact]
    public void Chains_are_filed_under_their_English_name_whatever_the_players_language()
    {
        using var host = StartWithRepoContent();
        LocalizationManager.CurrentLanguageCode = "de";
        Assert.Equal("Traumblumen", ScriptLocalization.Get("Obj/Chain/Life Flowers"));
        LoadAll();
        Assert.Equal("Dreamflowers", Def("Dreamflower_1").EnglishChainName);
        Assert.Equal(8, MatchObjectDefinition.WondersChainAndMaxLevel["Dreamflowers"]);
        foreach (var key in new[] { "Dreamflowers", "Thickets", "Dewgems", "Quarry Stone", "Glimmerwings", "Mossbacks" })
            Assert.True(DiscoveryChain.Chains.ContainsKey(key), key);
        LocalizationManager.CurrentLanguageCode = "en";
    }

    [Fact]
    public void Every_table_loads_without_a_report_and_every_chain_resolves_its_tiers()
    {
        using var host = StartWithRepoContent();
        LoadAll();

        Assert.Empty(ErrorReporting.Recent);
        Assert.Empty(ErrorLines(Log));
        // four work monuments, the two wind flakes, the windblown seed, the three alarm clocks and the sign hall's three stages
        // among them; then the chests, the crate and the vine; then the eight glass cases, the object package's bag, the green arrow, the spawner stump and the healing statue;
        // then the landmark's repair chest; the rare fifth creature chain (egg and three tiers) and the egg bank's four eggs with the egg storage building;
        // then the four spawn points, three spawners, two projectiles, the clone gift's flyer and the four enemy kinds; then the eighteen victory chests,
        // the nine timed bundle chests, the ship of the daily orders, the video snowflake, the daily chest plinth with its three chests
        // and the season's bonus vault chest; the event gacha's four capsules; the scratch cards' three coins, four lanterns,
        // three coin chests and the coin workshop; the guide's skeleton, its bones and the life essence; the energy booster's flier; the three life orbs and the two vending machines;
        // the starter pack's gold chest and its own chest; the shop's cart the daily treasure comes in; Water Island's three tide shells;
        // the roulette's prize orb; the six flowers of hope
        Assert.Equal(93 + 18 + 3 + 3 + 3 + 8 + 12 + 1 + 4 + 5 + 10 + 4 + 18 + 9 + 1 + 1 + 4 + 1 + 4 + 11 + 3 + 1 + 5 + 2 + 1 + 3 + 1 + 6, MatchObjectDefinition.Definitions.Count);
        Assert.Equal(0, LootTable.ReportUnknownEntries(MatchObjectDefinition.Definitions.ContainsKey));
        Assert.Equal(0, LootListDefinition.ReportUnknownItems(MatchObjectDefinition.Definitions.ContainsKey));

        Assert.Equal(15 + 5 + 2 + 1 + 1 + 1, DiscoveryChain.Chains.Count);   // with the scratch coins, the lanterns, the life orbs, the tide shells and the flowers of hope
        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            var members = chain.Members.ToList();
            Assert.Equal(Enumerable.Range(1, members.Count), members.Select(m => m.ChainPosition));
            foreach (var def in members)
            {
                var next = chain.NextOf(def);
                if (next is null) Assert.False(def.Matchable, def.BlueprintName + " is a top tier and must not merge");
                else Assert.Equal(next.BlueprintName, def.MatchRecipe!.DefaultOutput);
                Assert.True(Sprites.Exists(def.BlueprintName), def.BlueprintName + " has no generated sprite");
                Assert.NotEqual("", def.Name);
                Assert.False(string.IsNullOrEmpty(def.EnglishName), def.BlueprintName);
                Assert.NotEqual("", def.ChainName);
                Assert.NotNull(def.Rarity);
            }
        }
        Assert.Empty(ErrorReporting.Recent); // resolving sprites and outputs reported nothing either
    }

    [Fact]
    public void The_starter_kinds_carry_their_designed_behaviour()
    {
        using var host = StartWithRepoContent();
        LoadAll();

        var berryBush = Def("Bramble_3");
        Assert.Equal(("Loot_Harvest_Berry", 3f, 20f), (berryBush.HarvestLoot!.m_name, berryBush.HarvestSeconds, berryBush.HarvestTimeoutSeconds));
        Assert.Equal(1, berryBush.MaxConcurrentHarvesters);
        Assert.Equal(2, Def("Bramble_7").MaxConcurrentHarvesters);
        Assert.Equal(4, Def("Bramble_7").AreaInTiles);
        Assert.Contains("Bramble_3", MatchObjectDefinition.HarverstLootMap["Berry_1"]);

        var nest = Def("Mossback_Nest");
        // Nests lay their egg itself, so the tap-side pairing knows which egg each nest holds.
        Assert.Equal("Mossback_Egg", OnTapBehaviorDefinition.NestToEggMap["Mossback_Nest"]);
        Assert.Equal("Mossback_Nest", OnTapBehaviorDefinition.EggToNestMap["Mossback_Egg"]);
        Assert.Contains("Mossback_Nest", OnTapBehaviorDefinition.CreateOnTapMap["Mossback_Egg"]);
        // A nest stays and lays its eggs again, one every 25 seconds.
        Assert.False(nest.TapBehavior!.DieOnTap);
        Assert.True(nest.TapBehavior.RechargesTaps);
        Assert.Equal(25f, nest.TapBehavior.RechargeTapEveryNSeconds);
        Assert.Equal((3, 3), (nest.NumTaps.Min, nest.NumTaps.Max));   // one egg model per tap

        var coin = Def("Coin_3");
        Assert.Equal(CurrencyID.Emblems, coin.CurrencyTypeStored);
        Assert.Equal("CustomCall_EmblemTapped", coin.TapBehavior!.Event_CustomTapFunction!.Name);
        Assert.True(coin.InfiniteTaps);
        Assert.False(coin.GetIsSellable(false));

        var satchel = Def("Satchel_4");
        Assert.Equal("List_Satchel_Bonus", satchel.TapBehavior!.BonusLootList!.m_name);
        Assert.Equal(new[] { "Coin_2", "Gem_1" }, satchel.TapBehavior.ScrapeBlueprintNames().Take(2));

        var mossling = Assert.IsType<MonsterDefinition>(Def("Mossback_1"));
        Assert.Equal((MonsterTypeID.Harvester, MonsterDutyType.Gatherer, 4, 1), (mossling.MonsterType, mossling.MonsterDuty, mossling.WorkCapacity, mossling.RavoviduPower));
        Assert.Equal(2f, mossling.FastSpeed);
        Assert.Null(mossling.TapBehavior);
        Assert.False(mossling.RequiresCellPlacement);
        Assert.Equal("Mossback_1", Def("Mossback_Egg").MatchRecipe!.DefaultOutput);
        Assert.Equal(DiscoveryItemStateID.Discovered, Def("Dreamflower_1").DiscoveryState);
        Assert.Equal(0, InLevel_UIEventHandler.IllustrationBookPips); // loading never touches the pip
        Assert.Equal(8, MatchObjectDefinition.WondersChainAndMaxLevel["Dreamflowers"]);
        Assert.Same(Def("Dreamflower_8"), MatchObjectDefinition.HightObjects["Obj/Chain/Life Flowers"]);
        Assert.Contains("Loot_Orb_1_Root", MatchObjectDefinition.NeedHideLootMap);
        Assert.DoesNotContain("Loot_Orb_1_Root", OnTapBehaviorDefinition.CreateOnTapMap["Coin_1"]);
        Assert.True(LootKindInfo.KindHasCategory("Mossback_Nest", CategoryID.Nests));
    }

    [Fact]
    public void Every_event_level_has_a_junior_and_an_advanced_vending_machine_fed_by_the_life_orbs()
    {
        using var host = StartWithRepoContent();
        LoadAll();
        VendingMachineManager.LoadVendingMachine();
        try
        {
            Assert.Empty(VendingMachineManager.Problems);
            foreach (var level in new[] { "Level_Event_Waterisland_v4", "Level_Event_Easter_2020", "Level_Event_Fire_v4" })
                foreach (var (machine, mirror) in new[] { ("VendingMachine_Junior", false), ("VendingMachine_Advanced", true) })
                {
                    var rows = VendingMachineManager.GetVendingMachineInfos(machine, level);
                    Assert.Equal(3, rows.Count);
                    Assert.Equal(2, VendingMachineManager.GetMaxRewardLevel(machine, level));
                    foreach (var row in rows)
                    {
                        Assert.True(row.IsPlayable, machine + " in " + level + " is inert");
                        Assert.Equal(mirror, row.MirrorExchange);
                        Assert.True(MatchObjectDefinition.Definitions.ContainsKey(row.LastBlueprintName));
                        foreach (var reward in row.Rewards) Assert.True(MatchObjectDefinition.Definitions.ContainsKey(reward.Key), reward.Key);
                    }
                    Assert.Equal("CustomCall_TapVendingMachine", Def(machine).TapBehavior?.Event_CustomTapFunction?.Name);
                    Assert.False(Def(machine).GetIsSellable(true));
                }
            // Each orb feeds more than the one before it, and the smallest fills no level's need on its own.
            int[] exp = [.. new[] { "LifeOrb_1", "LifeOrb_2", "LifeOrb_3" }.Select(o => VendingMachine.GetExperienceFromBlueprint(Def(o)))];
            Assert.True(VendingMachine.NeedThis(Def("LifeOrb_1")));
            Assert.True(exp[0] > 0 && exp[0] < exp[1] && exp[1] < exp[2], string.Join(",", exp));
            Assert.True(exp[0] < 30);
        }
        finally { VendingMachineManager.ResetForTests(); }
    }
}
