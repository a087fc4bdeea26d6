using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// Loot on the wind: the flake kinds that drift over the board, the seed a tapped flake drops away from home, the loot
/// table that picks a flake, the home camp's floating-seed rows by player level, and the wind columns of the level rows
/// that have wind (both camp layouts and the second away level).
/// </summary>
public static class WindLootContent
{
    public const string FlakeLoot = "Loot_WindFlakes";
    public const string SeedLoot = "Loot_WindSeed";

    /// <summary>Drifting flakes: off the grid, tapped once, never saved (a restart blows them away).</summary>
    public static readonly string[] Flakes = { "WindFlake_1_Root", "WindFlake_2_Root" };

    public const string GroundedSeed = "FloatingSeed_Grounded_Root";

    public static readonly TableLayout FloatingSeed = new(FloatingSeedManager.k_DataResourceFileName, Enum.GetNames<FloatingSeedManager._Data_FloatingSeed>());

    /// <summary>Level bands (upper end excluded), wave delay in seconds, flakes per wave, rewards a tapped flake can give.</summary>
    public static IEnumerable<string[]> FloatingSeedRows() => new[]
    {
        new[] { "0,3", "45,90", "1,2", "Dreamflower_1, Pebble_1, Coin_1" },
        new[] { "3,6", "40,80", "1,3", "Dreamflower_2, Pebble_2, Coin_1, Bramble_1" },
        new[] { "6,11", "35,70", "2,3", "Dreamflower_2, Pebble_2, Coin_2, Berry_1" },
        new[] { "11,1000", "30,60", "2,4", "Dreamflower_3, Pebble_3, Coin_2, Gem_1" },
    };

    /// <summary>The level rows that carry wind, with their flake speed, spawn delay, count per wave and wave delay.</summary>
    private static readonly Dictionary<string, (string Speed, string Spawn, string Count, string Waves)> s_windy = new(StringComparer.Ordinal)
    {
        ["Level_Home"] = ("0.5,0.8", "1.5,3", "1,2", "45,90"),
        ["Level_Home_Alternate"] = ("0.5,0.8", "1.5,3", "1,2", "45,90"),
        ["Level_Start_2"] = ("0.7,1.1", "1,2.5", "2,3", "20,40"),
    };

    /// <summary>A level row with its wind columns filled when the level has wind; other rows pass unchanged.</summary>
    public static string[] WithWind(string[] row)
    {
        if (!s_windy.TryGetValue(row[(int)_Data_Levels.Level_ID], out var w)) return row;
        row[(int)_Data_Levels.Wind_Loot] = FlakeLoot;
        row[(int)_Data_Levels.Wind_Loot_Speed_Range] = w.Speed;
        row[(int)_Data_Levels.Wind_Loot_Spawn_Delay_Range_Seconds] = w.Spawn;
        row[(int)_Data_Levels.Wind_Loot_Count_per_Wave_Range] = w.Count;
        row[(int)_Data_Levels.Wind_Loot_Wave_Delay_Range_Seconds] = w.Waves;
        return row;
    }

    /// <summary>The video snowflake's rewards: home rows, then the secret areas' rows.</summary>
    public static readonly TableLayout VideoSnowFlakeReward = new(VideoSnowFlakeManager.k_DataResourceFileName, new[] { "Reward", "Count", "IsSecret" });

    public static IEnumerable<string[]> VideoSnowFlakeRewardRows() => new[]
    {
        new[] { "Dreamflower_3", "2", "false" }, new[] { "Coin_2", "3", "false" }, new[] { "Gem_1", "2", "false" },
        new[] { "Satchel_2", "1", "false" }, new[] { "Pebble_2", "3", "false" }, new[] { "Berry_2", "2", "false" },
        new[] { "Dreamflower_1", "3", "true" }, new[] { "Bramble_1", "2", "true" },
    };

    public static readonly LootTableDef[] LootTables =
    {
        new(FlakeLoot, Flakes[0], (Flakes[1], 0.25)),
        new(SeedLoot, "Dreamflower_1", ("Coin_1", 0.3), ("Pebble_2", 0.15)),
    };

    /// <summary>The kinds, in the object table's form.</summary>
    public static IEnumerable<Objects.Kind> Kinds()
    {
        foreach (var flake in Flakes)
        {
            var r = new Row(C.Width);
            r.Set(C.BlueprintName, flake).Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.OffGrid, true).Set(C.Selectable, true)
             .Set(C.Categories, "Clouds").Set(C.CustomTapOperation, "SnowFlake_UE").Set(C.NumTaps, "1").Set(C.ImmuneToDeathComponent, true)
             .Set(C.HideInfoAndHighlight, true).Set(C.MaxConcurrentHarvesters, 1);
            yield return new Objects.Kind(flake, "", r);
        }
        // The video snowflake: off the grid, never saved; a click opens its room (it is not used up by the click).
        var video = new Row(C.Width);
        video.Set(C.BlueprintName, VideoSnowFlakeManager.k_videoSnowFlake).Set(C.Rarity, "Rare").Set(C.ItemLevel, 1).Set(C.OffGrid, true)
             .Set(C.Selectable, true).Set(C.CustomTapOperation, "ShowVideoSnowFlake").Set(C.ImmuneToDeathComponent, true)
             .Set(C.HideInfoAndHighlight, true).Set(C.DisallowAsBlueprintLoot, true).Set(C.MaxConcurrentHarvesters, 1);
        yield return new Objects.Kind(VideoSnowFlakeManager.k_videoSnowFlake, "", video);
        var seed = new Row(C.Width);
        seed.Set(C.BlueprintName, GroundedSeed).Set(C.NameKey, "Obj/Name/" + GroundedSeed).Set(C.NamePluralKey, "Obj/Name/" + GroundedSeed + "_Plural")
            .Set(C.DescriptionKey, "Obj/Desc/" + GroundedSeed).Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.Saves, true)
            .Set(C.Draggable, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, true).Set(C.MaxConcurrentHarvesters, 1)
            .Set(C.Categories, "LifeFlowerSeeds").Set(C.CreateOnTapLoot, SeedLoot).Set(C.CreationCountRange, "1").Set(C.NumTaps, "1")
            .Set(C.DieOnTap, true).Set(C.ShrinkOnTap, true).Set(C.BaseSellValue, 1);
        yield return new Objects.Kind(GroundedSeed, "Windblown Seed", seed);
    }
}
