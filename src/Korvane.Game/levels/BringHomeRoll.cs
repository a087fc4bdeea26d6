using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One reward the take-home menu offers: its saved entry, the kind it gives and, for a board object, the object.</summary>
public sealed class BringHomeOffer
{
    public readonly ZoneRewardData Data;
    public readonly MatchObjectDefinition Definition;
    public readonly DrawnObject? BoardObject;

    public BringHomeOffer(ZoneRewardData data, MatchObjectDefinition definition, DrawnObject? boardObject)
    {
        Data = data; Definition = definition; BoardObject = boardObject;
    }

    /// <summary>What the offer costs in gems: a victory chest its tap price, anything else its take-home price (never below 0).</summary>
    public int Price => Data.IsChest ? Math.Max(0, Definition.OnTapGemCost) : Math.Max(0, Definition.TakeHomeCost);
}

/// <summary>
/// Rolls the take-home offers of a won zone from the level row, the global chances and the objects still on the
/// board, all drawn from the game's seeded random. Every offer is appended to the level's zone reward list, so a
/// reopened menu finds the same ones; kinds the row names that do not exist are reported and skipped.
/// </summary>
public static class BringHomeRoll
{
    /// <summary>The camp's creature power, which a nest chest needs to reach its egg's minimum.</summary>
    public static Func<int> CampPower = () => DrawnObject.GetCampRavoviduPower();

    /// <summary>The nest chest (or, with the second argument, vault) the egg-nest table pairs with an egg; none when it pairs none.</summary>
    public static Func<MatchObjectDefinition, bool, MatchObjectDefinition?> NestChestFor = PairedNestChest;

    private static MatchObjectDefinition? PairedNestChest(MatchObjectDefinition egg, bool vault) =>
        vault ? EggNestChestMap.TryGetVaultDefinition(egg.BlueprintName) : EggNestChestMap.TryGetChestDefinition(egg.BlueprintName);

    /// <summary>The objects on the board that can be taken home, in take-home order.</summary>
    public static Func<List<DrawnObject>> CanBringHomeList = DrawnObject.GetCanBringHomeList;

    /// <summary>
    /// Creatures before other objects, then the higher creation score first.
    /// </summary>
    public static int Compare(DrawnObject a, DrawnObject b)
    {
        if (a.IsAMonster != b.IsAMonster) return a.IsAMonster ? -1 : 1;
        int sa = a.Definition?.CreationScore ?? 0, sb = b.Definition?.CreationScore ?? 0;
        return sa > sb ? -1 : sa < sb ? 1 : 0;
    }

    /// <summary>The row the zone's rewards come from: the zone's own row in a chapter level, else the level's.</summary>
    public static LevelData SourceRow(LevelData level, int zone) =>
        level.ChapterID != 0 && zone >= 1 && zone <= level.ChapterChildren.Count ? level.ChapterChildren[zone - 1] : level;

    /// <summary>
    /// Rolls the offers of <paramref name="zone"/> into <paramref name="list"/> and returns them in the order made
    /// (the victory chest, when there is one, first). An allowance below 1 is reported and offers nothing.
    /// </summary>
    public static List<BringHomeOffer> Roll(LevelData level, int zone, int allowed, List<ZoneRewardData> list)
    {
        var offers = new List<BringHomeOffer>();
        var row = SourceRow(level, zone);
        if (allowed < 1)
        {
            GuiManager.ErrorMessage("Trying to add rewards to Take Home menu, but the level says it has a max of: " + allowed + ". We shouldn't have gotten here.");
            return offers;
        }
        int maxFree = row.MaxFreeLoot < 0 ? int.MaxValue : row.MaxFreeLoot;
        int added = 0, free = 0;

        void Offer(MatchObjectDefinition? def, bool isFree, int count, bool chest = false, DrawnObject? board = null)
        {
            if (def is null) return;
            var data = new ZoneRewardData(zone, def.BlueprintName, isFree, count, chest, false, false, ChallengeLevelDifficultyID.NONE);
            list.Add(data);
            offers.Add(new BringHomeOffer(data, def, board));
        }

        // The victory chest: never counted.
        if (VictoryChestManager.FeatureIsActive && row.HasTimedChests)
        {
            var chests = Globals.Chance(Globals.k_rareEggChance) ? row.TimedChests_BigSize! : row.TimedChests_BasicSize!;
            int tier = VictoryChestManager.GetCurrentTierIndex();
            if (tier >= 0 && tier < chests.Count) Offer(Known(chests[tier], row), false, 1, chest: true);
            else GuiManager.ErrorMessage("Level " + row.LevelID + " has no victory chest for tier " + tier + ".");
        }

        // The basic egg: free by chance (while anything may be free), else offered by a second chance.
        bool eggIsFree = maxFree > 0 && Globals.Chance(KorvaneAppConfig.RETENTION_CHESTS_ENABLED
            ? Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest : Globals.k_pickAndChoose_BasicEggIsFreeChance);
        if (eggIsFree || Globals.Chance(Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree))
        {
            var egg = Globals.Chance(Globals.k_rareEggChance) ? row.RareRewardEgg ?? row.FreeRewardEgg : row.FreeRewardEgg;
            if (egg is not null)
            {
                Offer(egg, eggIsFree, 1);
                added = 1;
                if (eggIsFree) free = 1;
            }
        }

        // The premium reward: never counted.
        if (row.PremiumReward is not null && Globals.Chance(row.PremiumRewardChance)) Offer(row.PremiumReward, false, 1);

        // The nest chest of the egg: free, never counted, once the camp is strong enough for the egg.
        if (Globals.Chance(LevelData.k_chanceOfFreeEggChest))
        {
            var egg = Globals.Chance(Globals.k_rareEggChance) ? row.RareRewardEgg : row.FreeRewardEgg;
            if (egg is not null && CampPower() >= egg.LEVEL_EGG_Proxy_MinRavoviduPower)
            {
                bool vault = Globals.Chance(LevelData.k_chanceOfFreeEggVaultInsteadOfChest);
                Offer(NestChestFor(egg, vault), true, 1);
            }
        }

        // The board's objects; those that must go home are offered as they are, never counted.
        var objects = CanBringHomeList();
        var forced = new List<DrawnObject>();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].Definition is { ForceIntoTakeHomeList: true })
            {
                forced.Add(objects[i]);
                objects.RemoveAt(i);
            }
        }
        foreach (var o in forced) Offer(o.Definition, o.Definition!.TakeHomeCost == 0, 1, board: o);

        if (free < maxFree && added < allowed && row.FreeCoin1 is not null)
        {
            Offer(row.FreeCoin1, true, row.FreeCoin_CountRange?.Random ?? 1);
            added++; free++;
        }

        var nests = new List<MatchObjectDefinition>();
        if (added < allowed && row.ExaltedReward_Nest is not null && Globals.Chance(Globals.k_pickAndChoose_ExaltedNestChance)) { nests.Add(row.ExaltedReward_Nest); added++; }
        if (added < allowed && row.EliteReward_Nest is not null && Globals.Chance(Globals.k_pickAndChoose_EliteNestChance)) { nests.Add(row.EliteReward_Nest); added++; }

        int m = Globals.RandomInt(1, 2);
        if (free < maxFree && m >= 1 && added < allowed - 1 && row.FreeReward_Chance1 is not null)
        {
            Offer(row.FreeReward_Chance1, true, FreeCount());
            added++; free++;
        }
        if (free < maxFree && m >= 2 && added < allowed - 1 && row.FreeReward_Chance2 is not null)
        {
            Offer(row.FreeReward_Chance2, true, FreeCount());
            added++;
        }
        foreach (var nest in nests) Offer(nest, false, 1);
        // From here on the camp's current goals are known from its save, without loading the camp.
        GoalManager.InitActiveGoalsWithSaveFileData(Board.GardenLevelName);

        if (added >= allowed || row.CreationLootDisabled) return offers;

        // What is left of the allowance goes to the board's objects, picked at random; a creature left out comes back once.
        int keep = allowed - added;
        var setAside = new List<DrawnObject>();
        while (objects.Count > keep)
        {
            int i = Globals.RandomInt(0, objects.Count - 1);
            if (objects[i].IsAMonster) setAside.Add(objects[i]);
            objects.RemoveAt(i);
        }
        if (setAside.Count > 0)
        {
            var back = setAside[Globals.RandomInt(0, setAside.Count - 1)];
            Offer(back.Definition, false, 1, board: back);
        }
        foreach (var o in objects) Offer(o.Definition, false, 1, board: o);
        return offers;
    }

    /// <summary>How many of a free reward: from the global range, and 3 or more becomes 2 on a coin flip.</summary>
    private static int FreeCount()
    {
        int count = LevelData.k_countRangePerNormalFreeItem.Random;
        if (count >= 3 && Globals.CoinFlip()) count = 2;
        return Math.Max(1, count);
    }

    private static MatchObjectDefinition? Known(string name, LevelData row)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) return def;
        GuiManager.ErrorMessage("Level " + row.LevelID + " offers an object that does not exist: '" + name + "'.");
        return null;
    }

    /// <summary>
    /// The offers of a zone rebuilt from the saved list: always from their kind (a board object is not looked for
    /// again). Entries naming a kind that does not exist are reported and left out of the menu, but kept in the list.
    /// </summary>
    public static List<BringHomeOffer> Restore(List<ZoneRewardData> list, int zone)
    {
        var offers = new List<BringHomeOffer>();
        foreach (var data in list)
        {
            if (data.ZoneId != zone) continue;
            if (!MatchObjectDefinition.Definitions.TryGetValue(data.DefId, out var def))
            {
                GuiManager.ErrorMessage("A saved take-home offer names no object: '" + data.DefId + "'.");
                continue;
            }
            if (data.Count < 1) data.Count = 1;
            offers.Add(new BringHomeOffer(data, def, null));
        }
        return offers;
    }

    internal static void ResetForTests()
    {
        CampPower = () => DrawnObject.GetCampRavoviduPower();
        NestChestFor = PairedNestChest;
        CanBringHomeList = DrawnObject.GetCanBringHomeList;
    }
}
