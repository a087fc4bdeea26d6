/*
 * Rolls take-home offers with BringHomeRoll.Roll and compares them, in order, as short strings.
 * The constructor saves nothing itself: field initializers have already copied the global chances,
 * so it can pin them to 0 or 1 and Dispose can put them back. With the chances pinned, an outcome
 * depends on the row, the allowance and the board. Tests register definitions through Def, which
 * notes the names for removal, and put board objects in a list that the CanBringHomeList hook
 * reads at each roll.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The take-home offers a won zone rolls: the allowance, what counts against it, the free limit, the board's objects and restoring.</summary>
public sealed class BringHomeRollTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test changed them. The globals are static and would otherwise carry the pinned chances into
    /// other tests.
    /// </summary>
    private readonly float rare = Globals.k_rareEggChance, eggFree = Globals.k_pickAndChoose_BasicEggIsFreeChance,
        eggFreeChest = Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest, eggIfNot = Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree,
        exalted = Globals.k_pickAndChoose_ExaltedNestChance, elite = Globals.k_pickAndChoose_EliteNestChance, nestChest = LevelData.k_chanceOfFreeEggChest;
    private readonly RangeI range = LevelData.k_countRangePerNormalFreeItem;
    private readonly List<string> registered = new();
    private readonly List<DrawnObject> board = new();

    /// <summary>
    /// A chance of 1 makes the egg free and both nests certain, while 0 rules out the rare egg and
    /// the free nest chest. A test that needs another outcome overrides single values after this
    /// has run.
    /// </summary>
    public BringHomeRollTests()
    {
        Globals.Seed(7);
        Globals.k_rareEggChance = 0;
        Globals.k_pickAndChoose_BasicEggIsFreeChance = Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = 1;
        Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree = 1;
        Globals.k_pickAndChoose_ExaltedNestChance = Globals.k_pickAndChoose_EliteNestChance = 1;
        LevelData.k_chanceOfFreeEggChest = 0;
        // A range from 1 to 1 leaves one possible count, which is why the Flower offer can be
        // checked for exactly 1.
        LevelData.k_countRangePerNormalFreeItem = new RangeI(1, 1);
        // The hook hands out a new list on each call, so objects added to the board later in a
        // test are seen, and removing entries from the returned list leaves the board field
        // intact.
        BringHomeRoll.CanBringHomeList = () => new List<DrawnObject>(board);
        VictoryChestManager.ResetForTests();
        VictoryChestManager.FeatureIsActiveSource = () => true;
    }

    public void Dispose()
    {
        Globals.k_rareEggChance = rare;
        Globals.k_pickAndChoose_BasicEggIsFreeChance = eggFree;
        Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = eggFreeChest;
        Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree = eggIfNot;
        Globals.k_pickAndChoose_ExaltedNestChance = exalted;
        Globals.k_pickAndChoose_EliteNestChance = elite;
        LevelData.k_chanceOfFreeEggChest = nestChest;
        LevelData.k_countRangePerNormalFreeItem = range;
        // Definitions is shared by all tests, so the names added by Def are taken out again.
        foreach (var name in registered) MatchObjectDefinition.Definitions.Remove(name);
        BringHomeRoll.ResetForTests();
        VictoryChestManager.ResetForTests();
    }

    /// <summary>
    /// Stores the definition under its name, replacing an earlier one, and records the name for
    /// Dispose. A kind that was not made here has no entry unless something else registered it,
    /// which the restore test relies on for 'Gone'.
    /// </summary>
    private MatchObjectDefinition Def(string name, int cost = 0)
    {
        var def = new MatchObjectDefinition { BlueprintName = name, TakeHomeCost = cost };
        MatchObjectDefinition.Definitions[name] = def;
        registered.Add(name);
        return def;
    }

    /// <summary>
    /// Building a row also registers its five kinds, so it has a side effect beyond the returned
    /// object. The coin range 3 to 3 fixes the coin count, and a maxFree of -1 acts as no limit in
    /// the cases below.
    /// </summary>
    private LevelData Row(int maxFree) => new()
    {
        ID = "Meadow", MaxFreeLoot = maxFree, FreeRewardEgg = Def("Egg"), FreeCoin1 = Def("Coin"), FreeCoin_CountRange = new RangeI(3, 3),
        FreeReward_Chance1 = Def("Flower"), ExaltedReward_Nest = Def("NestE"), EliteReward_Nest = Def("NestL"),
    };

    /// <summary>
    /// Puts the id, the free flag and the order into one string, so a single comparison checks all
    /// three: a free egg followed by a paid nest reads "Egg+,NestE". No offers give an empty
    /// string.
    /// </summary>
    private static string Shown(IEnumerable<BringHomeOffer> offers) =>
        string.Join(",", offers.Select(o => o.Data.DefId + (o.Data.IsFreeItem ? "+" : "")));

    /// <summary>
    /// The power limit is inclusive: 20 against a minimum of 20 passes and 19 does not. A vault
    /// chance of 0 or 1 then decides between the chest and the vault without luck.
    /// </summary>
    [Theory]
    // camp power, the egg's minimum, vault chance -> the nest offer ("" none)
    [InlineData(20, 20, 0f, "EggChest+")]
    [InlineData(20, 20, 1f, "EggVault+")]
    [InlineData(19, 20, 0f, "")]            // the camp is not strong enough for the egg
    public void The_nest_chest_paired_with_the_rows_egg_is_offered_free_once_the_camp_is_strong_enough(int power, int minimum, float vaultChance, string expected)
    {
        // This chance is not among the saved fields, so the test keeps it and restores it in the
        // finally block.
        float vault = LevelData.k_chanceOfFreeEggVaultInsteadOfChest;
        // With these at 0 the plain egg is not offered, which leaves the nest offer alone in the
        // expected string.
        Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree = Globals.k_pickAndChoose_BasicEggIsFreeChance = Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = 0;
        LevelData.k_chanceOfFreeEggChest = 1;
        LevelData.k_chanceOfFreeEggVaultInsteadOfChest = vaultChance;
        BringHomeRoll.CampPower = () => power;
        var egg = Def("Egg");
        egg.LEVEL_EGG_Proxy_MinRavoviduPower = minimum;
        Def("EggChest"); Def("EggVault");
        EggNestChestMap.Map["Egg"] = new EggNestChestSet("Egg", "", "EggChest", "EggVault");
        try
        {
            // Built without Row, so no coin, flower or nest reward can join the result.
            var row = new LevelData { ID = "Meadow", MaxFreeLoot = -1, FreeRewardEgg = egg };
            Assert.Equal(expected, Shown(BringHomeRoll.Roll(row, 1, 5, new List<ZoneRewardData>())));
        }
        finally
        {
            EggNestChestMap.Map.Remove("Egg");
            LevelData.k_chanceOfFreeEggVaultInsteadOfChest = vault;
        }
    }

    /// <summary>
    /// With a free limit of 1 the egg uses it up, so coin and flower drop out while the paid nests
    /// stay. With 0 the egg is still offered, but paid. With three places NestE takes the last one
    /// ahead of the flower, although the flower is listed before the nests when there is room.
    /// </summary>
    [Theory]
    // allowed, max free loot -> offers in order ("+" free)
    [InlineData(2, -1, "Egg+,Coin+")]
    [InlineData(10, -1, "Egg+,Coin+,Flower+,NestE,NestL")]
    [InlineData(10, 1, "Egg+,NestE,NestL")]
    [InlineData(10, 0, "Egg,NestE,NestL")]
    [InlineData(3, -1, "Egg+,Coin+,NestE")]
    public void The_allowance_and_the_free_limit_decide_what_is_offered(int allowed, int maxFree, string expected)
    {
        var list = new List<ZoneRewardData>();
        var offers = BringHomeRoll.Roll(Row(maxFree), 1, allowed, list);
        Assert.Equal(expected, Shown(offers));
        // Every offer is in the level's list, for zone 1, unselected and unclaimed.
        Assert.Equal(offers.Select(o => o.Data), list);
        Assert.All(list, z => Assert.Equal((1, false, false, ChallengeLevelDifficultyID.NONE), (z.ZoneId, z.IsSelected, z.IsClaimed, z.ChallengeLevel)));
        // Coins come in the row's count range, free rewards in the global one.
        if (list.Find(z => z.DefId == "Coin") is { } coin) Assert.Equal(3, coin.Count);
        if (list.Find(z => z.DefId == "Flower") is { } flower) Assert.Equal(1, flower.Count);
    }

    /// <summary>
    /// The allowance is 2 and five offers come back: Egg and Coin use the two places, while
    /// Chest_T1, Gem and Relic come on top.
    /// </summary>
    [Fact]
    public void The_chest_the_premium_reward_and_forced_objects_do_not_count_against_the_allowance()
    {
        using var host = HeadlessHost.Start();
        var row = Row(-1);
        var chest = Def("Chest_T1");
        chest.TimedUnlockSeconds = 3600;
        row.TimedChests_BasicSize = ["Chest_T1", "Chest_T2", "Chest_T3"];
        row.TimedChests_BigSize = ["Chest_T1", "Chest_T2", "Chest_T3"];
        row.PremiumReward = Def("Gem");
        row.PremiumRewardChance = 1;
        var forced = Def("Relic");
        forced.ForceIntoTakeHomeList = true;
        var relic = new SceneNode("Relic").AddComponent<DrawnObject>();
        relic.Definition = forced;
        board.Add(relic);

        var offers = BringHomeRoll.Roll(row, 1, 2, new List<ZoneRewardData>());
        Assert.Equal("Chest_T1,Egg+,Gem,Relic+,Coin+", Shown(offers));
        Assert.True(offers[0].Data.IsChest);
        // The offer holds the very object from the board, not just its kind.
        Assert.Same(relic, offers[3].BoardObject);
    }

    /// <summary>
    /// The host is started first because its log is where the error is looked up. The caller's list
    /// must stay empty too, not only the returned offers.
    /// </summary>
    [Fact]
    public void An_allowance_below_one_is_reported_and_offers_nothing()
    {
        using var host = HeadlessHost.Start();
        var list = new List<ZoneRewardData>();
        Assert.Empty(BringHomeRoll.Roll(Row(-1), 1, 0, list));
        Assert.Empty(list);
        Assert.Contains(host.Log, l => l.Level == global::Korvane.Engine.LogLevel.Error && l.Message.Contains("has a max of: 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seeds vary which board object is kept, so the assertions state what must hold for any
    /// pick instead of naming one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Board_objects_fill_what_is_left_at_random_and_one_creature_left_out_comes_back(int seed)
    {
        using var host = HeadlessHost.Start();
        // Without the nests exactly three places are taken before the board is considered.
        Globals.k_pickAndChoose_ExaltedNestChance = Globals.k_pickAndChoose_EliteNestChance = 0;
        Globals.Seed(seed);
        var kind = Def("Pup");
        for (int i = 0; i < 3; i++)
        {
            var creature = new SceneNode("Pup" + i).AddComponent<Monster>();
            creature.Definition = kind;
            board.Add(creature);
        }
        var stone = new SceneNode("Stone").AddComponent<DrawnObject>();
        stone.Definition = Def("Stone");
        board.Add(stone);

        // Egg, coin and flower take three of four places: one board object is kept, and at least two creatures
        // were left out, so one of them comes back.
        var offers = BringHomeRoll.Roll(Row(-1), 1, 4, new List<ZoneRewardData>());
        var fromBoard = offers.Where(o => o.BoardObject is not null).ToList();
        Assert.Equal(2, fromBoard.Count);
        Assert.True(fromBoard[0].BoardObject!.IsAMonster, "the creature put back comes first");
        // The returned creature must be one that was left out, not a second offer for the object
        // already kept.
        Assert.NotSame(fromBoard[0].BoardObject, fromBoard[1].BoardObject);
        Assert.All(fromBoard, o => Assert.False(o.Data.IsFreeItem));
    }

    /// <summary>
    /// Kind outranks score: the creature with 1 comes before the stone-like object with 20. Within
    /// a kind the score descends, and equal kind and score compare as 0.
    /// </summary>
    [Fact]
    public void Creatures_sort_before_other_objects_and_a_higher_creation_score_first()
    {
        using var host = HeadlessHost.Start();
        DrawnObject Make(bool creature, int score)
        {
            var n = new SceneNode("o");
            DrawnObject o = creature ? n.AddComponent<Monster>() : n.AddComponent<DrawnObject>();
            o.Definition = new MatchObjectDefinition { CreationScore = score };
            return o;
        }
        var list = new List<DrawnObject> { Make(false, 9), Make(true, 1), Make(false, 20), Make(true, 5) };
        list.Sort(BringHomeRoll.Compare);
        Assert.Equal([(true, 5), (true, 1), (false, 20), (false, 9)], list.Select(o => (o.IsAMonster, o.Definition!.CreationScore)));
        Assert.Equal(0, BringHomeRoll.Compare(Make(false, 3), Make(false, 3)));
    }

    /// <summary>
    /// Restore(list, 2) works from the saved records of zone 2. 'Gone' has no definition, so it
    /// yields an error and no offer, and the zone 1 egg is passed over; both records stay in the
    /// list, hence the count of rolled plus 2.
    /// </summary>
    [Fact]
    public void Restored_offers_come_back_from_their_kind_and_an_unknown_kind_is_reported_but_kept()
    {
        using var host = HeadlessHost.Start();
        var kind = Def("Pup");
        var creature = new SceneNode("Pup").AddComponent<Monster>();
        creature.Definition = kind;
        board.Add(creature);
        var list = new List<ZoneRewardData>();
        // Five row rewards leave room within an allowance of 10, so the creature is sure to be
        // offered.
        var rolled = BringHomeRoll.Roll(Row(-1), 2, 10, list);
        Assert.Contains(rolled, o => ReferenceEquals(o.BoardObject, creature));
        list.Add(new ZoneRewardData(2, "Gone", false, 1, false, false, false, ChallengeLevelDifficultyID.NONE));
        list.Add(new ZoneRewardData(1, "Egg", true, 1, false, false, true, ChallengeLevelDifficultyID.NONE));

        var restored = BringHomeRoll.Restore(list, 2);
        Assert.Equal(Shown(rolled), Shown(restored));
        // The creature is still on the board here, yet restored offers carry no link to it.
        Assert.All(restored, o => Assert.Null(o.BoardObject));
        Assert.Equal(rolled.Count + 2, list.Count);
        Assert.Contains(host.Log, l => l.Level == global::Korvane.Engine.LogLevel.Error && l.Message.Contains("'Gone'", StringComparison.Ordinal));
    }
}
