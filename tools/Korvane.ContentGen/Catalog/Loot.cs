/*
 * Holds the loot data as plain records: tables that roll for one entry over a default, and lists
 * that give all their items. Loot.Tables joins the rows written here with those of the other
 * content classes into one array, built once when the type is initialised. Other rows refer to a
 * table by its name string, so renaming one means changing each use, such as the satchel tables
 * named by the chests.
 */
namespace Korvane.ContentGen.Catalog;

/// <summary>A loot table row: a default and up to six (entry, chance) rolls tried in order.</summary>
public sealed record LootTableDef(string Name, string Default, params (string Entry, double Chance)[] Entries);

/// <summary>A loot list row: up to five (item, count) pairs handed out whole.</summary>
public sealed record LootListDef(string Name, params (string Item, int Count)[] Items);

/// <summary>The slice's loot tables and lists. Sub-tables come before the tables that use them.</summary>
public static class Loot
{
    /// <summary>
    /// An entry may name another table instead of an object: Loot_Satchel_2 rolls
    /// Loot_Nest_Mossback, which stands above it. The Concat order carries the same rule across
    /// classes, so a set whose tables are used by another must come first. The chances in a row
    /// written here add up to less than 1, at most 0.8 in Loot_Satchel_1, which leaves room for the
    /// default. The record accepts any number of entries, so the limit of six is up to whoever
    /// writes a row.
    /// </summary>
    public static readonly LootTableDef[] Tables = new LootTableDef[]
    {
        new("Loot_COINS_1", "Coin_1"),
        new("Loot_HomeEggProxyBelowMinDP", "Mossback_Egg"),
        new("Loot_Orb_Default", "Coin_1"),
        new("Loot_Life_Small", "Life_Particle_1_Root", ("Life_Particle_2_Root", 0.2)),
        new("Loot_Life_Big", "Life_Particle_2_Root", ("Life_Particle_4_Root", 0.05), ("Life_Particle_3_Root", 0.3)),
        new("Loot_Bloomwell", "Dreamflower_1", ("Dreamflower_2", 0.05), ("Bramble_1", 0.25)),
        new("Loot_Rockpile", "Pebble_1", ("Pebble_2", 0.05), ("Stone_Chunk_1", 0.10)),
        new("Loot_Harvest_Berry", "Berry_1", ("Berry_2", 0.10)),
        new("Loot_Harvest_Plum", "Berry_2", ("Berry_3", 0.10), ("Coin_1", 0.10)),
        new("Loot_Harvest_Fruit", "Berry_3", ("Gem_1", 0.02), ("Berry_4", 0.10)),
        new("Loot_Deadwood", "Bramble_1", ("Coin_1", 0.2)),
        new("Loot_RuneStone", "Stone_Chunk_1", ("Stone_Chunk_2", 0.15)),
        new("Loot_Nest_Mossback", "Mossback_Egg"),
        new("Loot_Nest_Tinkerpaw", "Tinkerpaw_Egg"),
        new("Loot_Nest_Glimmerwing", "Glimmerwing_Egg"),
        new("Loot_Skeleton", "Bones_1"),
        new("Loot_Life_Essence", Objects.LifeEssenceKind),
        new("Loot_Satchel_1", "Coin_1", ("Stone_Chunk_1", 0.2), ("Dreamflower_2", 0.3), ("Pebble_2", 0.3)),
        new("Loot_Satchel_2", "Coin_2", ("Loot_Nest_Mossback", 0.1), ("Bramble_3", 0.2), ("Stone_Chunk_2", 0.2)),
        new("Loot_Satchel_3", "Coin_3", ("Wildbloom_1", 0.05), ("Tinkerpaw_Egg", 0.15), ("Gem_1", 0.2), ("Berry_3", 0.2)),
        new("Loot_Satchel_4", "Coin_4", ("Starmane_Egg", 0.03), ("Emberhorn_Egg", 0.05), ("Glimmerwing_Egg", 0.15), ("MonsterHouse_1", 0.2), ("Gem_2", 0.2)),
        new("Loot_ChainBonus_Low", "Coin_1", ("Stone_Chunk_1", 0.3)),
        new("Loot_ChainBonus_High", "Coin_2", ("Gem_1", 0.1), ("Stone_Chunk_2", 0.3)),
    }.Concat(WindLootContent.LootTables).Concat(LandMarks.LootTables).Concat(Objects.SpecialLootTables).Concat(Enemies.LootTables).Concat(Objects.TimedChestLoot).Concat(DailyContent.LootTables).Concat(ScratchCardContent.LootTables).ToArray();

    /// <summary>
    /// No chance is involved: List_Satchel_Bonus gives two Coin_2 and one Gem_1 together.
    /// </summary>
    public static readonly LootListDef[] Lists =
    {
        new("List_Satchel_Bonus", ("Coin_2", 2), ("Gem_1", 1)),
        new("List_Welcome", ("Dreamflower_2", 2), ("Coin_2", 1)),
    };
}
