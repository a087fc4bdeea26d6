using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The chests whose popups list their contents, and the vine whose fruit is upgraded in place for gems.
public static partial class Objects
{
    private static void BuildChestsAndVines()
    {
        // A treasure chest with a bonus table, its bigger kin, and a landmark chest that opens after an hour's wait.
        Chain("TreasureChest", "Obj/Chain/Treasure Coffers", "Treasure Coffers", 8, false,
            new[] { "Oak Chest", "Gilded Chest", "Landmark Chest" },
            t => t == 3 ? "TreasureChests,TimedChests" : "TreasureChests",
            (t, r) =>
            {
                TapSource(r, "Loot_Satchel_" + (t + 1), "1", null);
                r.Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true).Set(C.BonusLoot, "Loot_ChainBonus_Low").Set(C.BonusLootCountRange, "1")
                 .Set(C.BonusLoot2, "Loot_Life_Small").Set(C.BonusLoot2Chance, 0.2).Set(C.BonusLoot2CountRange, "1");
                if (t == 3) r.Set(C.TimedUnlockHours, 1).Set(C.OnTapGemCost, 60);
            },
            new[] { 10, 30, 80 });
        // The free chest of the day.
        Chain("DailyTreasureChest", "Obj/Chain/Daily Chests", "Daily Chests", 8, false, new[] { "Daily Chest" },
            _ => "TreasureChests",
            (_, r) => { TapSource(r, "Loot_Satchel_1", "1", null); r.Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true); });
        // A creature crate bought with gems, kept out of events.
        Chain("PetChest", "Obj/Chain/Creature Crates", "Creature Crates", 8, false, new[] { "Creature Crate" },
            _ => "TreasureChests,NotInEvents,AllPetBox",
            (_, r) =>
            {
                TapSource(r, "Loot_Satchel_4", "1", null);
                r.Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true).Set(C.OnTapGemCost, 25).Set(C.BonusLoot, "Loot_ChainBonus_Low").Set(C.BonusLootCountRange, "1");
            });
        // The vine: each tier yields fruit when tapped, and a tier is upgraded to the next for gems (its strength).
        Chain("VineFruit", "Obj/Chain/Vine Fruit", "Vine Fruit", 2, false, new[] { "Vine Bud", "Vine Cluster", "Vine Crown" },
            _ => "Grape",
            (t, r) => { TapSource(r, "Berry_" + t, (t + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 60); r.Set(C.Strength, 4 * t + 0.9); },
            new[] { 4, 12, 30 });
    }
}
