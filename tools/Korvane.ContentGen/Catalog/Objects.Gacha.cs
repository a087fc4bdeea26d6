using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The live event gacha's capsules, one per size: each is filled from its size's reward list when it is made
// (the creation hook) and releases that content with one tap; without content it drops a small satchel.
public static partial class Objects
{
    public const string GachaCapsuleStem = "EventCapsule";
    public static readonly string[] GachaCapsuleNames = { "Small Capsule", "Medium Capsule", "Large Capsule", "Giant Capsule" };

    private static void BuildGachaCapsules()
    {
        for (int t = 1; t <= GachaCapsuleNames.Length; t++)
        {
            string bp = GachaCapsuleStem + "_" + t;
            var r = Named(bp, new Row(C.Width));
            r.Set(C.ItemLevel, t).Set(C.Rarity, Rarity(t + 1)).Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
             .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true)
             .Set(C.Categories, "TreasureChests").Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true)
             .Set(C.CreatedHook, "Created_SecretWaterislandLoot");
            TapSource(r, "Loot_Satchel_1", "1", null);
            Add(bp, GachaCapsuleNames[t - 1], r);
        }
    }
}
