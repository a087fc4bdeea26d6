using System.Globalization;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The victory chests won in away levels: short, medium and long waits, three tiers by the camp's healed land, each in a
// basic and a big size. A chest waits in its slot for its unlock time, then opens on the board into the first chapter's
// objects, eggs and coins.
public static partial class Objects
{
    /// <summary>The prefixes of the victory chests; a level's "Timed_Chest_Prefix" names one of them.</summary>
    public static readonly string[] TimedChestPrefixes = { "TimedChest_Short_", "TimedChest_Medium_", "TimedChest_Long_" };

    /// <summary>The six chests a prefix stands for: the three tiers, then the three big ones.</summary>
    public static IEnumerable<string> TimedChestsOf(string prefix)
    {
        for (int t = 1; t <= 3; t++) yield return prefix + "T" + t.ToString(CultureInfo.InvariantCulture);
        for (int t = 1; t <= 3; t++) yield return prefix + "T" + t.ToString(CultureInfo.InvariantCulture) + "_Big";
    }

    private static readonly (string Kind, string English, double[] Hours, int[] Gems, string Rarity)[] TimedChestKinds =
    {
        ("Short", "Bronze", new[] { 1.0, 2.0, 3.0 }, new[] { 12, 18, 24 }, "Uncommon"),
        ("Medium", "Silver", new[] { 4.0, 6.0, 8.0 }, new[] { 30, 40, 50 }, "Rare"),
        ("Long", "Gold", new[] { 12.0, 16.0, 24.0 }, new[] { 60, 80, 100 }, "Epic"),
    };

    /// <summary>Loot of the victory chests: what one tap gives, by wait and tier (the big ones roll the next tier's table).</summary>
    public static readonly LootTableDef[] TimedChestLoot =
    {
        new("Loot_TimedChest_Short_1", "Coin_2", ("Dreamflower_2", 0.3), ("Pebble_2", 0.3), ("Mossback_Egg", 0.08)),
        new("Loot_TimedChest_Short_2", "Coin_2", ("Dreamflower_3", 0.25), ("Stone_Chunk_2", 0.25), ("Mossback_Egg", 0.12)),
        new("Loot_TimedChest_Short_3", "Coin_3", ("Bramble_3", 0.25), ("Berry_3", 0.25), ("Tinkerpaw_Egg", 0.12)),
        new("Loot_TimedChest_Short_4", "Coin_3", ("Berry_3", 0.25), ("Gem_1", 0.1), ("Tinkerpaw_Egg", 0.15)),
        new("Loot_TimedChest_Medium_1", "Coin_3", ("Stone_Chunk_2", 0.3), ("Gem_1", 0.1), ("Tinkerpaw_Egg", 0.12)),
        new("Loot_TimedChest_Medium_2", "Coin_3", ("Berry_4", 0.2), ("Gem_1", 0.15), ("Glimmerwing_Egg", 0.12)),
        new("Loot_TimedChest_Medium_3", "Coin_4", ("Stone_Chunk_3", 0.2), ("Gem_2", 0.12), ("Glimmerwing_Egg", 0.15)),
        new("Loot_TimedChest_Medium_4", "Coin_4", ("Gem_2", 0.15), ("MonsterHouse_1", 0.1), ("Glimmerwing_Egg", 0.18)),
        new("Loot_TimedChest_Long_1", "Coin_4", ("Gem_2", 0.15), ("MonsterHouse_1", 0.12), ("Glimmerwing_Egg", 0.15)),
        new("Loot_TimedChest_Long_2", "Coin_4", ("Gem_2", 0.2), ("Stone_Chunk_4", 0.15), ("Emberhorn_Egg", 0.1)),
        new("Loot_TimedChest_Long_3", "Coin_5", ("Gem_3", 0.15), ("MonsterHouse_2", 0.1), ("Emberhorn_Egg", 0.15)),
        new("Loot_TimedChest_Long_4", "Coin_5", ("Gem_3", 0.2), ("MonsterHouse_2", 0.12), ("Emberhorn_Egg", 0.2)),
        new("Loot_TimedChest_Bonus", "Coin_2", ("Gem_1", 0.25), ("Wildbloom_1", 0.1)),
    };

    private static void BuildTimedChests()
    {
        foreach (var (kind, english, hours, gems, rarity) in TimedChestKinds)
            for (int big = 0; big <= 1; big++)
                for (int t = 1; t <= 3; t++)
                {
                    string tier = t.ToString(CultureInfo.InvariantCulture);
                    string bp = "TimedChest_" + kind + "_T" + tier + (big == 1 ? "_Big" : "");
                    var r = Named(bp, new Row(C.Width));
                    r.Set(C.ItemLevel, t).Set(C.VisibleLevel, t).Set(C.Rarity, rarity).Set(C.Saves, true).Set(C.Draggable, true)
                     .Set(C.Selectable, true).Set(C.Categories, "TreasureChests,TimedChests").Set(C.MaxConcurrentHarvesters, 1)
                     .Set(C.TimedUnlockHours, hours[t - 1] * (big == 1 ? 1.5 : 1.0)).Set(C.OnTapGemCost, gems[t - 1] * (big == 1 ? 3 : 2) / 2)
                     .Set(C.CreateOnTapLoot, "Loot_TimedChest_" + kind + "_" + (t + big).ToString(CultureInfo.InvariantCulture))
                     .Set(C.CreationCountRange, "1").Set(C.NumTaps, (3 + t + 2 * big).ToString(CultureInfo.InvariantCulture))
                     .Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true)
                     .Set(C.BonusLoot, "Loot_TimedChest_Bonus").Set(C.BonusLootCountRange, "1");
                    Add(bp, (big == 1 ? "Big " : "") + english + " Victory Chest " + new string('I', t), r);
                }
    }

    /// <summary>
    /// The timed bundle chests: they fall onto the camp at home star totals, locked, with a countdown; while it runs a
    /// tap opens the bundle popup, once bought a tap drops the bundle's contents, and after it the consolation ones.
    /// </summary>
    private static void BuildTimedBundleChests()
    {
        for (int n = 1; n <= Zarvo.Korvane.BuiltInBundles.Chests.Length; n++)
        {
            string bp = Zarvo.Korvane.BuiltInBundles.ChestBlueprint(n);
            var r = Named(bp, new Row(C.Width));
            r.Set(C.ItemLevel, 3).Set(C.VisibleLevel, 3).Set(C.Rarity, "Epic").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
             .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true)
             .Set(C.Categories, "NotInEvents").Set(C.CreatedHook, "Created_TimeBundleChest")
             .Set(C.CustomTapOperation, "CustomCall_TimedBundleDialogOpen");
            Add(bp, "Treasure Bundle " + n.ToString(CultureInfo.InvariantCulture), r);
        }
    }

    /// <summary>
    /// The starter pack's two chests: the free gold chest, whose opening drops its gifts with the starter pack chest and
    /// starts the pack's countdown, and the starter pack chest itself, locked until the pack is bought (a tap opens
    /// the pack's popup while the countdown runs, drops the pack once bought, and the consolation gifts after it).
    /// Their names and descriptions are in the purchase texts.
    /// </summary>
    private static void BuildStarterPackChests()
    {
        var gold = Named(Zarvo.Korvane.BuiltInBundles.GoldChestBlueprint, new Row(C.Width));
        gold.Set(C.ItemLevel, 2).Set(C.VisibleLevel, 2).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
            .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, true).Set(C.ImmuneToDeathComponent, true)
            .Set(C.Categories, "GoldChests,NotInEvents").Set(C.CreatedHook, "Created_GoldChest_SetCustomLootContents")
            .Set(C.CustomTapOperation, "CustomCall_StarterPackGoldChestOpen");
        Add(Zarvo.Korvane.BuiltInBundles.GoldChestBlueprint, "Gold Gift Chest", gold);

        var pack = Named(Zarvo.Korvane.BuiltInBundles.StarterPackChestBlueprint, new Row(C.Width));
        pack.Set(C.ItemLevel, 3).Set(C.VisibleLevel, 3).Set(C.Rarity, "Epic").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
            .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, true).Set(C.ImmuneToDeathComponent, true)
            .Set(C.Categories, "StarterBundle_1,NotInEvents").Set(C.CreatedHook, "Created_GoldVault_SetCustomLootContents")
            .Set(C.CustomTapOperation, "CustomCall_StarterPackDialogOpen");
        Add(Zarvo.Korvane.BuiltInBundles.StarterPackChestBlueprint, "Starter Pack Chest", pack);
    }
}
