using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The special board objects: the duplicate offer's glass cases (paid and free, unopened and paid for, one per
// footprint), the green down-arrow that marks where an object was sent, a spawner stump, a healing statue, and the
// duplicate chances of a few chain tiers.
public static partial class Objects
{
    public static readonly (int W, int H)[] DupeCaseFootprints = { (1, 1), (2, 2) };
    public const string BonusVaultChest = "BonusVault_Chest";
    public const string SpawnerStump = "Sprouting_Stump", HealingStatue = "Healing_Statue", ObjectPackageBag = "ObjectLevelPackage";

    /// <summary>What the spawner stump drops around itself.</summary>
    public static readonly LootTableDef[] SpecialLootTables =
    {
        new("Loot_Spawner_Stump", "Bramble_1", ("Bramble_2", 0.1), ("Dreamflower_1", 0.3)),
    };

    private static void BuildSpecials()
    {
        foreach (var (stem, english, free) in new[] { ("ProgressionDupe_Case", "Glass Case", false), ("ProgressionDupe_FreeCase", "Gift Case", true) })
            foreach (bool purchased in new[] { false, true })
                foreach (var (w, h) in DupeCaseFootprints)
                {
                    string bp = stem + "_" + (purchased ? "Purchased_" : "") + w + "x" + h;
                    var r = Named(bp, new Row(C.Width));
                    r.Set(C.ItemLevel, 1).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Selectable, true).Set(C.DisallowAsBlueprintLoot, true)
                     .Set(C.ImmuneToDeathComponent, true).Set(C.CanSpawnDirectly, false).Set(C.Categories, "NotInEvents")
                     .Set(C.CreatedHook, "Created_" + stem + (purchased ? "_Purchased" : ""))
                     .Set(C.CustomTapOperation, purchased
                         ? (free ? "CustomCall_ProgressionDupePurchasedTapFree" : "CustomCall_ProgressionDupePurchasedTap")
                         : (free ? "CustomCall_ProgressionDupeDialogOpenFree" : "CustomCall_ProgressionDupeDialogOpen"));
                    if (w > 1) r.Set(C.WidthInTiles, w).Set(C.HeightInTiles, h);
                    Add(bp, (purchased ? "Cracked " : "") + english, r);
                }

        // The season's bonus vault: a chest holding what the vault gathered (its own loot), opened with one tap.
        var vault = Named(BonusVaultChest, new Row(C.Width));
        vault.Set(C.ItemLevel, 1).Set(C.Rarity, "Epic").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true).Set(C.DisallowAsBlueprintLoot, true)
             .Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "TreasureChests,NotInEvents").Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true);
        TapSource(vault, "Loot_Satchel_1", "1", null);
        Add(BonusVaultChest, "Bonus Vault", vault);

        var arrow = Named("GreenDownArrow_Root", new Row(C.Width), texts: false);
        arrow.Set(C.ItemLevel, 1).Set(C.Rarity, "Common").Set(C.OffGrid, true).Set(C.HideInfoAndHighlight, true).Set(C.DisallowAsBlueprintLoot, true)
             .Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "NotInEvents");
        Add("GreenDownArrow_Root", "Green Arrow", arrow);

        // The object package's bag: it swoops out beside a shattered copy that opened a package, stays while the
        // package is open, and a tap on it shows the package again.
        var bag = Named(ObjectPackageBag, new Row(C.Width));
        bag.Set(C.ItemLevel, 1).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Selectable, true).Set(C.Draggable, true)
           .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "NotInEvents")
           .Set(C.CreatedHook, "Created_ObjectPackage").Set(C.CustomTapOperation, "CustomCall_ShowObjectPopup");
        Add(ObjectPackageBag, "Package Bag", bag);

        var stump = Named(SpawnerStump, new Row(C.Width));
        stump.Set(C.ItemLevel, 2).Set(C.Rarity, "Uncommon").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
             .Set(C.MaxConcurrentHarvesters, 1).Set(C.Categories, "Mountains").Set(C.ImmuneToDeathComponent, true)
             .Set(C.SpawnLoot, "Loot_Spawner_Stump").Set(C.SpawnCountPerPulse, "1,2").Set(C.SpawnCycleCharges, 4)
             .Set(C.SpawnPulseSeconds, "20,30").Set(C.SpawnRadius, 2).Set(C.ShowProgressBar, true);
        Add(SpawnerStump, "Sprouting Stump", stump);

        var statue = Named(HealingStatue, new Row(C.Width));
        statue.Set(C.ItemLevel, 3).Set(C.Rarity, "Rare").Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true)
              .Set(C.Categories, "HealingStatues").Set(C.AdjacentTileRestoredHook, "NeighborHealerActivate")
              .Set(C.CustomTapOperation, "CustomCall_NeighborHealerActivate").Set(C.MaxConcurrentHarvesters, 1);
        Add(HealingStatue, "Healing Statue", statue);

        // Duplicate chances: the paid chance, the high-configuration one, the free and unpaid-free ones and the event one.
        foreach (var (bp, chance) in new[] { ("Dreamflower_3", 0.05), ("Dreamflower_4", 0.08), ("Bramble_3", 0.05), ("MonsterHouse_2", 0.1) })
        {
            var row = All.Find(k => k.BlueprintName == bp)?.Row;
            if (row is null) continue;
            row.Set(C.DupeChance, chance).Set(C.DupeChanceHigh, chance * 1.5).Set(C.DupeCostGems, 15)
               .Set(C.FreeDupeChance, chance).Set(C.FreeDupeChanceUnpaid, chance * 2).Set(C.EventDupeChance, chance).Set(C.EventDupeCostGems, 10);
        }
    }
}
