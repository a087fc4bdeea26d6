/*
 * Covers the egg bank from its drop tables to its opening, and the goals and chests that drop eggs
 * for it. VxEggBankManager holds the collected eggs and any held over, while
 * VxEggBankItemDropManager turns table rows into weights, counts and loot. Tests feed small
 * tab-separated tables through Tables, set the price through Pricing and fill the bank through
 * Bank. Whether the bank is active hangs on the replaceable HaveMythicalBreed check, which some
 * tests point at the real lookup and others at a fixed answer. The goal and chest tests count the
 * eggs on the board before and after the event.
 */
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Analytics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Services.Settings;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The egg bank: adding, pricing, opening, loading a save, the drop tables and the feature gate.</summary>
public sealed class EggBankTests : EggTest
{
    [Fact]
    public void The_first_egg_sends_trigger_the_bank_holds_six_and_the_seventh_is_refused()
    {
        using var host = StartEggs();
        int raised = 0;
        VxEggBankManager.Updated.Add(() => raised++);

        // The argument decides who announces the change: with false the caller must call
        // ConfirmUpdate later, with true AddEgg raises Updated itself. One confirmation and five
        // such calls make the 6 expected below.
        Assert.True(VxEggBankManager.AddEgg(false));
        Assert.Equal(0, raised);                          // the caller raises it when the egg lands
        VxEggBankManager.ConfirmUpdate();
        Assert.Equal(1, raised);
        for (int i = 0; i < 5; i++) Assert.True(VxEggBankManager.AddEgg(true));
        Assert.Equal(6, raised);
        // Six eggs went in, yet there is one event with a count of 1: only the first egg reports
        // the trigger.
        Assert.Equal(new[] { new TrackedEvents.EggBank("trigger", 1, false) }, TrackedEvents.EggBanks);

        Assert.True(VxEggBankManager.IsFull && VxEggBankManager.CanGetMysteryEgg());
        Assert.False(VxEggBankManager.AddEgg(true));
        Assert.Equal(6, VxEggBankManager.GetCollectedEggsCount());
        Assert.All(BankNames(), n => Assert.Equal(VxEggBankItemDefinition.InitialEgg, n));
        // Slots run from 0 to 5, so index 6 is just past the end and gives null instead of
        // throwing.
        Assert.Null(VxEggBankManager.GetEggAt(6));
    }

    /// <summary>
    /// A flat price ignores the number of eggs, so even an empty bank costs 600. Priced per egg, 4
    /// eggs at 100 cost 400 and none cost 0.
    /// </summary>
    [Theory]
    [InlineData(true, 600, 4, 600)]
    [InlineData(true, 600, 0, 600)]
    [InlineData(false, 100, 4, 400)]
    [InlineData(false, 100, 0, 0)]
    public void The_price_is_flat_or_per_egg(bool flat, int value, int eggs, int cost)
    {
        using var host = StartEggs();
        Pricing(flat, value);
        Bank(Enumerable.Repeat("Mossback_Egg", eggs).ToArray());
        Assert.Equal(cost, VxEggBankManager.GetCost());
    }

    [Fact]
    public void Opening_hands_over_the_names_in_order_with_the_mystery_flag_of_a_full_bank_and_always_raises_the_change()
    {
        using var host = StartEggs();
        int raised = 0;
        VxEggBankManager.Updated.Add(() => raised++);

        // Opening an empty bank is allowed: it returns an empty list and no mystery egg, but still
        // raises Updated once.
        var empty = VxEggBankManager.OpenBank();
        Assert.Empty(empty.blueprints);
        Assert.False(empty.rewardMysteryEgg);
        Assert.Equal(1, raised);

        // Mossback_Egg stands both first and last, so a result that dropped duplicates or changed
        // the order would fail.
        string[] six = { "Mossback_Egg", "Tinkerpaw_Egg", "Glimmerwing_Egg", "Emberhorn_Egg", "Starmane_Egg", "Mossback_Egg" };
        Bank(six);
        var full = VxEggBankManager.OpenBank();
        Assert.Equal(six, full.blueprints);
        Assert.True(full.rewardMysteryEgg);
        Assert.Equal(0, VxEggBankManager.GetCollectedEggsCount());
    }

    [Fact]
    public void A_saved_bank_loads_six_known_names_reports_the_rest_and_keeps_the_extra_eggs_for_later()
    {
        using var host = StartEggs();
        // Nine names, of which NoSuchEgg is unknown. Of the eight left, six fill the bank in saved
        // order and the last two are held; the unknown name uses up no place.
        var saved = new List<string> { "Mossback_Egg", "NoSuchEgg", "Tinkerpaw_Egg", VxEggBankItemDefinition.DecisionEgg, "Glimmerwing_Egg",
                                       "Emberhorn_Egg", VxEggBankItemDefinition.InitialEgg, "Starmane_Egg", "Mossback_Egg" };

        VxEggBankManager.LoadEggsFromSaveData(saved);

        Assert.Equal(new[] { "Mossback_Egg", "Tinkerpaw_Egg", VxEggBankItemDefinition.DecisionEgg, "Glimmerwing_Egg", "Emberhorn_Egg", VxEggBankItemDefinition.InitialEgg }, BankNames());
        // The count in the report is that of the whole saved list, unknown name included, hence 9
        // and not 8.
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "[EggBank] Tried to load more than MaxEggs from save data, count=9");
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("'NoSuchEgg'"));
        // Nothing the player had is lost: the held eggs are saved again and fill the bank once it is bought.
        Assert.Equal(new[] { "Starmane_Egg", "Mossback_Egg" }, VxEggBankManager.SavedNames().Skip(6));
        // Opening empties the six places and moves the held eggs in at once, so Held ends up
        // empty.
        VxEggBankManager.OpenBank();
        Assert.Equal(new[] { "Starmane_Egg", "Mossback_Egg" }, BankNames());
        Assert.Empty(VxEggBankManager.Held);
    }

    /// <summary>
    /// Each row is the moment, the chance and the egg count. In the third case count 1 gets 0.3 +
    /// 0.1 = 0.4; the rows sum to 0.6, so the missing 0.4 joins the 0.2 already at count 0 and
    /// makes 0.6. Entries keep the order in which their counts first appear, with an added zero
    /// last.
    /// </summary>
    public static TheoryData<string[], (int Count, float Weight)[]> DropCases => new()
    {
        // rows short of 1 leave the rest to no egg at all
        { new[] { "Zari\t0.5\t1", "Zari\t0.2\t2" }, new[] { (1, 0.5f), (2, 0.2f), (0, 0.3f) } },
        // rows summing to exactly 1 add no zero
        { new[] { "Zari\t0.25\t1", "Zari\t0.75\t3" }, new[] { (1, 0.25f), (3, 0.75f) } },
        // a row of count 0 and the implicit zero are one entry; a repeated count sums its chances
        { new[] { "Zari\t0.2\t0", "Zari\t0.3\t1", "Zari\t0.1\t1" }, new[] { (0, 0.6f), (1, 0.4f) } },
        // more than 1: only the rows take part
        { new[] { "Zari\t0.8\t1", "Zari\t0.4\t2" }, new[] { (1, 0.8f), (2, 0.4f) } },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drop_counts_weigh_each_count_once_with_the_rest_to_zero(string[] rows, (int Count, float Weight)[] expected)
    {
        using var host = StartEggs();
        Tables(rows, Array.Empty<string>(), Array.Empty<string>());
        var weights = VxEggBankItemDropManager.GetCountWeights(VxEggBankItemDropEvent.Zari);
        Assert.Equal(expected.Select(e => e.Count), weights.Select(w => w.Key));
        // Summed and subtracted floats are not exact, so the weights are compared within a small
        // tolerance, while the counts above must match exactly.
        Assert.Equal(expected.Select(e => e.Weight), weights.Select(w => w.Value), (a, b) => MathF.Abs(a - b) < 1e-5f);
        // The draws are random, so they are checked only for landing on a listed count; the
        // weights themselves were verified above.
        for (int i = 0; i < 50; i++)
        {
            int n = VxEggBankItemDropManager.GetSpawnedEggCount(VxEggBankItemDropEvent.Zari);
            Assert.Contains(n, expected.Select(e => e.Count));
            Assert.All(VxEggBankItemDropManager.TrySpawnEggBankItems(VxEggBankItemDropEvent.Zari), x => Assert.Equal(VxEggBankItemDefinition.InitialEgg, x));
        }
    }

    [Fact]
    public void Unknown_moments_are_skipped_with_a_warning_a_moment_without_rows_drops_nothing_and_too_much_chance_warns()
    {
        using var host = StartEggs();
        // The table spells this moment with a space, so "Daily Chest" is accepted and "DailyChest"
        // is not, which leaves one row for it. The two MegaVault rows add up to 1.8, more than a
        // full chance.
        Tables(new[] { "Daily Chest\t0.5\t1", "DailyChest\t0.5\t1", "Mystery_Egg_MegaVault\t0.9\t1", "Mystery_Egg_MegaVault\t0.9\t2" },
            Array.Empty<string>(), Array.Empty<string>());

        Assert.Contains(host.Log, e => e.Message == "Parsing egg bank drop chances: event DailyChest not recognized!");
        Assert.Single(VxEggBankItemDropManager.DropChances[VxEggBankItemDropEvent.DailyChest]);
        Assert.Equal(0, VxEggBankItemDropManager.GetSpawnedEggCount(VxEggBankItemDropEvent.LevelChest));
        Assert.Empty(VxEggBankItemDropManager.TrySpawnEggBankItems(VxEggBankItemDropEvent.LevelChest));
        // Called for its warning; the weights it returns are not needed here.
        VxEggBankItemDropManager.GetCountWeights(VxEggBankItemDropEvent.Mystery_Egg_MegaVault);
        Assert.Contains(host.Log, e => e.Message == "Check drop egg chances for event Mystery_Egg_MegaVault. It appears to be more then 100% in total");
    }

    [Fact]
    public void A_mystery_egg_breaks_into_its_range_of_one_weighted_entry()
    {
        using var host = StartEggs();
        // After the id and blueprint come the weight, the lowest count and the highest count: row
        // a has weight 1 and gives 2 to 4, row b has weight 0.
        Tables(Array.Empty<string>(), Array.Empty<string>(), new[] { "a\tCoin_2\t1\t2\t4", "b\tGem_1\t0\t9\t9" });
        var counts = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var loot = VxEggBankItemDropManager.GetRandomMysteryEggLoot()!;
            Assert.Equal("Coin_2", loot.blueprintId);         // a weight of 0 is never picked
            counts.Add(loot.count);
        }
        // Both ends of the range belong to it. With 200 draws, missing one of three evenly likely
        // counts is practically impossible.
        Assert.Equal(new[] { 2, 3, 4 }, counts.Order());
    }

    [Fact]
    public void The_content_table_files_rows_by_slot_and_selector()
    {
        using var host = StartEggs();
        // The colon in a slot name is dropped, so "Decision:2" becomes Decision2. An unknown slot
        // is still kept, under None. For the selectors, "Unweighted" gives Purchased, "Weighted"
        // gives PurchasedWeighted, and the unknown "Other" gives None.
        Tables(Array.Empty<string>(), new[] { "Unopened\tMossback_Egg\tDupe\t1", "Decision:2\tEggs\tUnweighted\t2", "Bogus\tX\tWeighted\t1", "SeasonDecision:3\tEggs\tOther\t1" },
            Array.Empty<string>());
        Assert.Equal(SpecialSelector.Dupe, VxEggBankItemDropManager.EggContent[EggContentSlot.Unopened][0].Selector);
        Assert.Equal(SpecialSelector.Purchased, VxEggBankItemDropManager.EggContent[EggContentSlot.Decision2][0].Selector);
        Assert.Equal(SpecialSelector.PurchasedWeighted, VxEggBankItemDropManager.EggContent[EggContentSlot.None][0].Selector);
        Assert.Equal(SpecialSelector.None, VxEggBankItemDropManager.EggContent[EggContentSlot.SeasonDecision3][0].Selector);
        // A slot without rows gives null and an error report rather than an exception.
        Assert.Null(VxEggBankItemDropManager.GetEggContent(EggContentSlot.Decision1));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("no rows for Decision1"));
    }

    [Theory]
    [InlineData("Common", true, true, false)]      // nothing rarer than common: off, even with the switch on
    [InlineData("Mythical", false, true, false)]   // a Mythical breed not yet found
    [InlineData("Mythical", true, true, true)]
    [InlineData("Mythical", true, false, true)]    // the remote switch is only logged
    public void The_bank_is_on_once_a_Mythical_breed_is_discovered_whatever_the_remote_switch(string rarity, bool discovered, bool enabled, bool on)
    {
        using var host = StartEggs();
        // Uses the real lookup of discovered breeds, so the result depends on the breed table and
        // the book record set up below.
        VxEggBankManager.HaveMythicalBreed = VxEggBankManager.IsHaveRavovidu;
        Pricing(true, 600, enabled);
        DataTestServe("_Data_Breeds", "Breed_ID\tMonster_Type\tRarity\tSort_Order\tKey___Short_Name", "Obj/Chain/Mossbacks\tHarvester\tCommon\t1\t", "Obj/Chain/Stars\tNormal\t" + rarity + "\t2\t");
        // The breed list is static and LoadBreeds replaces it, so the previous list is put back in
        // the finally block even if the assertion fails.
        var shipped = RavoviduBreedData.breeds;
        try
        {
            RavoviduBreedLoader.LoadBreeds();
            // Only the second breed is recorded as found. In the first row it is Common, so a
            // discovery alone is not enough to turn the bank on.
            if (discovered) RavoviduBookRecord.Save(new SaveData_RavoviduBook { discoveredBreeds = { "Obj/Chain/Stars" } });
            Assert.Equal(on, VxEggBankManager.IsFeatureActive);
        }
        finally { RavoviduBreedData.breeds = shipped; }
    }

    [Fact]
    public void A_Mythical_egg_on_the_board_discovers_its_breed()
    {
        using var host = StartEggs();
        VxEggBankManager.HaveMythicalBreed = VxEggBankManager.IsHaveRavovidu;
        RavoviduBreedLoader.LoadBreeds();
        // Checked before the egg is placed, so the later true can come only from the placement,
        // which also writes the breed into the book record.
        Assert.False(VxEggBankManager.IsFeatureActive);
        Place("Starmane_Egg", 1, 1);
        Assert.True(VxEggBankManager.IsFeatureActive);
        Assert.Contains("Obj/Chain/Starmanes", RavoviduBookRecord.Load()!.discoveredBreeds);
    }

    private static void DataTestServe(string name, params string[] lines) => BlueprintDB.SetBuiltInTable(name, string.Join("\n", lines) + "\n");
}

/// <summary>Jeweled eggs for finished goals: chain E always, chain D while the bank is open, and all daily tasks once.</summary>
public sealed class GoalEggDropTests : EggTest
{
    /// <summary>
    /// An egg counts if either of its names matches and it is not destroyed. Tests compare two
    /// readings, so eggs already on the board do not matter.
    /// </summary>
    private static int Eggs() => DrawnObject.GuidMap.Values.OfType<DrawnObject>().Count(o => (o.KindName == VxEggBankItemDefinition.InitialEgg || o.BlueprintName == VxEggBankItemDefinition.InitialEgg) && !o.IsDestroyed);

    [Theory]
    [InlineData(GoalChainID.E, false, 2)]
    [InlineData(GoalChainID.D, false, 0)]
    [InlineData(GoalChainID.D, true, 2)]
    [InlineData(GoalChainID.C, true, 0)]
    public void A_finished_main_quest_drops_the_moments_eggs_by_its_chain(GoalChainID chain, bool bankOpen, int eggs)
    {
        using var host = StartEggs();
        VxEggBankManager.HaveMythicalBreed = () => bankOpen;
        // A chance of 1 makes the drop certain, and the different counts tell the moments apart: 2
        // eggs mean MainQuest was used, 1 would mean DailyQuest.
        Tables(new[] { "MainQuest\t1\t2", "DailyQuest\t1\t1" }, Array.Empty<string>(), Array.Empty<string>());
        var level = new Level { ID = "Level_Home", Data = new LevelData { LevelID = "Level_Home" } };
        Game.CurrentLevel = level;
        try
        {
            int before = Eggs();
            var g = new Goal { LocalID = "Q1", GoalType = GameActionTypeID.MatchAny, TimesToComplete = 1, ChainID = chain };
            // The goal has to be in the current level's list before it is satisfied, as a goal in
            // play would be.
            level.Data.ActiveStarGoals.Add(g);
            g.SatisfyTimes(1);
            host.Step(2);
            Assert.True(g.Complete);
            Assert.Equal(eggs, Eggs() - before);
        }
        finally { Game.CurrentLevel = null; }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Opening_the_free_daily_chest_drops_its_moments_eggs_while_the_bank_is_active(bool bankOpen, int eggs)
    {
        using var host = StartEggs();
        VxEggBankManager.HaveMythicalBreed = () => bankOpen;
        // Two eggs for Zari against one for LevelChest, so the expected 2 also proves that the
        // daily chest used its own moment.
        Tables(new[] { "Zari\t1\t2", "LevelChest\t1\t1" }, Array.Empty<string>(), Array.Empty<string>());
        var chest = Place("DailyTreasureChest_1", 0, 1);
        host.Step(2);
        // Read after the chest has settled and before the tap, so only eggs from the opening are
        // counted.
        int before = Eggs();
        chest.Tapped();
        host.Step(3);
        var popup = Assert.IsType<TreasureChestsPopup>(PopupManager.Instance!.GetPopup()!.Popup);
        // The tap only brings up the popup; the opening is finished by its OK button, so the eggs
        // are counted after that.
        popup.OKButton();
        host.Step(2);
        Assert.Equal(eggs, Eggs() - before);
    }

    [Theory]
    [InlineData("DailyTreasureChest_1", VxEggBankItemDropEvent.Zari)]
    [InlineData("TimedChest_Short_A_T2", VxEggBankItemDropEvent.LevelChest)]
    [InlineData("TimedChest_Short_T2", VxEggBankItemDropEvent.LevelChest)]
    [InlineData("TimedChest_Short_T3", VxEggBankItemDropEvent.None)]
    [InlineData("TreasureChest_1", VxEggBankItemDropEvent.None)]
    public void A_treasure_chest_is_an_egg_moment_by_its_blueprint(string chest, VxEggBankItemDropEvent moment) =>
        Assert.Equal(moment, VxEggBankItemDropManager.ChestMoment(chest));

    [Fact]
    public void The_last_open_daily_task_drops_eggs_once_until_a_task_is_open_again()
    {
        using var host = StartEggs();
        Pricing(true, 10);
        Tables(new[] { "DailyQuest\t1\t1" }, Array.Empty<string>(), Array.Empty<string>());
        // The flag is stored in Preferences and outlives a test, so it is removed both before the
        // run and in the finally block.
        Preferences.DeleteKey(Goal.TaskCompletedFirstKey);
        var level = new Level { ID = "Level_Home", Data = new LevelData { LevelID = "Level_Home" } };
        Game.CurrentLevel = level;
        try
        {
            Goal Task(string id) { var t = new Goal { LocalID = id, GoalType = GameActionTypeID.HarvestAny, dailyTaskChainID = DailyTaskChainID.A, DailyTaskRewardID = "Coin" }; level.Data.DailyTaskGoals.Add(t); return t; }
            var a = Task("T1");
            var b = Task("T2");
            int start = Eggs();
            a.SatisfyTimes(1); host.Step(2);
            // T2 is still open, so finishing T1 drops nothing and leaves the flag unset.
            Assert.Equal((0, false), (Eggs() - start, Goal.HasShowTaskCompletedFirst));
            b.SatisfyTimes(1); host.Step(2);
            Assert.Equal((1, true), (Eggs() - start, Goal.HasShowTaskCompletedFirst));

            // The same day's tasks met again (a reload) drop nothing more; a new day with an open task re-arms it.
            b.Reset();
            // All tasks are complete again, but the flag is still set from the first time, so the
            // count stays at 1.
            b.SatisfyTimes(1); host.Step(2);
            Assert.Equal(1, Eggs() - start);
            // Resetting the tasks does not clear the flag by itself. It clears when T1 is finished
            // while T2 is open, and finishing T2 then drops the second egg.
            a.Reset(); b.Reset();
            a.SatisfyTimes(1); host.Step(2);
            Assert.False(Goal.HasShowTaskCompletedFirst);
            b.SatisfyTimes(1); host.Step(2);
            Assert.Equal(2, Eggs() - start);
        }
        finally { Game.CurrentLevel = null; Preferences.DeleteKey(Goal.TaskCompletedFirstKey); }
    }
}
