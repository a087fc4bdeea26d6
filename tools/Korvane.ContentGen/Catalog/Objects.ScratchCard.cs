/*
 * Registers the scratch-card event's objects under the blueprint names held in ScratchCardContent.
 * Coins and lanterns go through Chain, which takes a name per tier, while the chests and the
 * factory are single rows made with Named, filled in and passed to Add.
 */
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The scratch-card event's objects: its coins (tapped for the coin balance), its lantern prizes, the coin chests
// the store sells and the factory that makes coins.
public static partial class Objects
{
    private static void BuildScratchCard()
    {
        // Indexed by tier minus one, so tier 3 gets 20; a fourth coin name needs a fourth strength
        // here.
        var coinStrength = new[] { 2, 6, 20 };
        Chain(ScratchCardContent.Coin, "Obj/Chain/Scratch Coins", "Scratch Coins", 5, true,
            new[] { "Scratch Coin", "Scratch Coin Pile", "Scratch Coin Sack" },
            _ => "NotInEvents", (t, r) => Pickup(r, "CustomCall_ScratchCard", "Scratchcard", coinStrength[t - 1]));
        // No per-tier callback is passed, so lanterns get no tap action here; the sell array has
        // one value per name.
        Chain(ScratchCardContent.Lantern, "Obj/Chain/Pumpkin Lanterns", "Pumpkin Lanterns", 3, true,
            new[] { "Little Pumpkin", "Carved Pumpkin", "Pumpkin Lantern", "Great Jack Lantern" },
            _ => "NotInEvents", sell: new[] { 1, 2, 5, 10 });
        // Made outside Chain, so the three sizes get no chain key or merge here.
        for (int i = 1; i <= 3; i++)
        {
            string bp = ScratchCardContent.Chest + "_" + i;
            var r = Named(bp, new Row(C.Width));
            r.Set(C.ItemLevel, i).Set(C.VisibleLevel, i).Set(C.Rarity, i == 3 ? "Epic" : "Rare").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
             .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.Categories, "NotInEvents");
            Add(bp, i == 1 ? "Small Coin Chest" : i == 2 ? "Coin Chest" : "Grand Coin Chest", r);
        }
        var factory = Named(ScratchCardContent.Factory, new Row(C.Width));
        factory.Set(C.ItemLevel, 1).Set(C.VisibleLevel, 1).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
               .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "ScratchFactorySeries,NotInEvents");
        // Unlike the one-tap chests, the factory is not given ShrinkOnTap or DieOnTap here.
        TapSource(factory, "Loot_ScratchFactory_Halloween", "3", 120, generator: true);
        Add(ScratchCardContent.Factory, "Coin Workshop", factory);
    }
}
