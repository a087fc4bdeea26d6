#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane.EventData;
#endif

/// <summary>
/// The object names the built-in pass configurations are written with, and the kinds of this game that play the
/// same role in them (coins for coins, an egg for an egg, a chest for a chest). Only the built-in configurations
/// read this table; a server configuration names our kinds itself.
/// </summary>
public static class BuiltInPassObjects
{
    public static readonly IReadOnlyDictionary<string, string> Ours = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // coins, gems and stones
        ["Magic_Coin_1_Root"] = "Coin_1", ["Magic_Coin_2_Root"] = "Coin_2", ["Magic_Coin_3_Root"] = "Coin_3",
        ["Magic_Coin_4_Root"] = "Coin_4", ["Magic_Coin_5_Root"] = "Coin_5",
        ["Premium_3_Root"] = "Gem_3",
        ["Stone_3_Root"] = "Stone_Chunk_3", ["Stone_4_Root"] = "Stone_Chunk_4",
        // eggs and nests
        ["Mystery_Egg_1"] = "Mossback_Egg", ["Mystery_Egg_1_Nest"] = "Mossback_Nest", ["Mystery_Egg_2_Nest"] = "Tinkerpaw_Nest",
        ["Ravovidu_Grass_Nest"] = "Mossback_Nest", ["Ravovidu_Crimson_Nest"] = "Tinkerpaw_Nest", ["Ravovidu_Rock_Nest"] = "Glimmerwing_Nest",
        ["Ravovidu_Mermaid_Nest"] = "Mossback_Nest", ["Ravovidu_Sheep_Nest"] = "Tinkerpaw_Nest", ["Ravovidu_Firegolem_Nest"] = "Glimmerwing_Nest",
        // young creatures come as their eggs
        ["Ravovidu_Grass_0"] = "Mossback_Egg", ["Ravovidu_Crimson_0"] = "Tinkerpaw_Egg", ["Ravovidu_Rock_0"] = "Glimmerwing_Egg",
        ["Ravovidu_Mermaid_0"] = "Emberhorn_Egg", ["Ravovidu_Sheep_0"] = "Starmane_Egg", ["Ravovidu_Firegolem_0"] = "Emberhorn_Egg",
        ["Ravovidu_Cosmos_0"] = "Starmane_Egg", ["Ravovidu_Spotted_0"] = "Glimmerwing_Egg", ["Ravovidu_Gargoyle_0"] = "Emberhorn_Egg",
        ["Ravovidu_Mermaid_1_Root"] = "Emberhorn_Egg", ["Ravovidu_Sheep_1_Root"] = "Starmane_Egg", ["Ravovidu_Firegolem_1_Root"] = "Emberhorn_Egg",
        ["Ravovidu_Mermaid_3_Root"] = "Emberhorn_Egg",
        // flowers
        ["Hope_Flower_1"] = "Berry_1", ["Hope_Flower_2"] = "Berry_2", ["Hope_Flower_3"] = "Berry_3", ["Hope_Flower_6"] = "Berry_6",
        ["Zen_Temple_1"] = "MonumentStone_1",
        // chests and vaults
        ["Treasure_Chest_2"] = "TreasureChest_2", ["Treasure_Chest_3"] = "TreasureChest_3",
        ["Home_Chest_1"] = "TimedChest_Short_T1", ["Home_Chest_1_Large"] = "TimedChest_Short_T1_Big",
        ["Home_Chest_2"] = "TimedChest_Medium_T1", ["Home_Chest_2_Large"] = "TimedChest_Medium_T1_Big", ["Home_Chest_4"] = "TimedChest_Long_T2",
        ["Ravovidu_Life_Chest"] = "PetChest_1", ["Ravovidu_Sharp_Chest"] = "PetChest_1", ["Ravovidu_Butterfly_Chest"] = "PetChest_1",
        ["Ravovidu_Life_Vault"] = "TreasureChest_2", ["Ravovidu_Sharp_Vault"] = "TreasureChest_2", ["Ravovidu_Butterfly_Vault"] = "TreasureChest_2",
        ["Ravovidu_Life_Chest_T2"] = "TimedChest_Medium_T2", ["Ravovidu_Sharp_Chest_T2"] = "TimedChest_Medium_T2", ["Ravovidu_Butterfly_Chest_T2"] = "TimedChest_Medium_T2",
        ["Ravovidu_Life_Vault_T2"] = "TreasureChest_3", ["Ravovidu_Sharp_Vault_T2"] = "TreasureChest_3", ["Ravovidu_Butterfly_Vault_T2"] = "TreasureChest_3",
        ["Leocapra_Chest_1"] = "PetChest_1",
        // the offers' and the vault's goods
        ["Life_Orb_2_Root"] = "Life_Particle_2_Root", ["Life_Orb_3_Root"] = "Life_Particle_3_Root", ["Life_Orb_4_Root"] = "Life_Particle_4_Root",
        ["Life_Orb_5_Root"] = "Life_Particle_5_Root", ["Life_Orb_6_Root"] = "Life_Particle_5_Root", ["Life_Orb_7_Root"] = "Life_Particle_5_Root",
        ["Life_Essence_Root"] = "Life_Particle_1_Root",
        // the small passes' goods, exhibition and repair item
        ["Ravovidu_Pegasus_Nest"] = "Glimmerwing_Nest", ["Ravovidu_Pegasus_0"] = "Glimmerwing_Egg", ["Ravovidu_Pegasus_1_Root"] = "Starmane_Egg",
        ["Ravovidu_Green_0"] = "Mossback_Egg", ["Ravovidu_Tribal_Nest"] = "Tinkerpaw_Nest", ["Treasure_Chest"] = "TreasureChest_1",
        ["Green_Tree_2"] = "Bramble_4", ["Green_Tree_3"] = "Bramble_5", ["StoneStorage_1"] = "Stone_Chunk_2", ["StoneStorage_2"] = "Stone_Chunk_3",
        ["MagicMushroom_2"] = "Berry_4", ["MagicMushroom_3"] = "Berry_5", ["RainbowFlower_1"] = "Wildbloom_1", ["RainbowFlower_2"] = "Berry_6",
        ["DeadTree_1"] = "Deadwood_1", ["LifeTree_2"] = "Dreamflower_7", ["Category_LifeTrees_Root"] = "Dreamflower_8",
        ["Bones 1"] = "Deadwood_1", ["PlainGrass"] = "Bramble_1", ["PlainGrass2"] = "Bramble_2", ["PlainGrass3"] = "Bramble_3", ["Hill_1"] = "Rockpile",
    };

    /// <summary>The vault tiers' objects and the event generators, whatever the theme.</summary>
    private static readonly string[] VaultTiers = ["TreasureChest_1", "TreasureChest_2", "TreasureChest_3", "DailyTreasureChest_1"];

    /// <summary>Our kind for a name of the built-in configurations; a name we have ourselves stays.</summary>
    public static string Of(string name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        if (Ours.TryGetValue(name, out var ours)) return ours;
        if (name.EndsWith("_Generator_1", StringComparison.Ordinal)) return "Bloomwell";
        if (name.EndsWith("_Generator_2", StringComparison.Ordinal)) return "MonsterHouse_1";
        if (TrailingNumber(name, "_Vault_") is int tier and >= 1 and <= 4) return VaultTiers[tier - 1];
        if (TrailingNumber(name, "_Currency_") is int step and >= 1) return "Coin_" + Math.Min(step, 6);
        return name;
    }

    private static int? TrailingNumber(string name, string marker)
    {
        int at = name.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0 || !name.StartsWith("Event_", StringComparison.Ordinal)) return null;
        return int.TryParse(name.AsSpan(at + marker.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
