using Zarvo.Korvane;
using M = Zarvo.Korvane.MonsterColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>One creature tier: English name, creature power, work capacity, walk speed and harvest and build multipliers.</summary>
public sealed record CreatureTier(string English, int Power, int Capacity, double Walk, double Harvest, double Build);

/// <summary>
/// A creature chain: its egg (position 1, object table) and its tiers (positions 2 on, creature table). <c>Page</c> is
/// the chain's item type, which is also its kind in the creature book (13 common, 14 workers, 15 fighters, 16 stars,
/// 17 others) and puts it on the illustrations book's creature page.
/// </summary>
public sealed record CreatureChain(string Stem, string English, string ChainEnglish, string Rarity, MonsterTypeID Type, MonsterDutyType Duty,
                                   bool Harvests, double Carry, int Page, bool HasNest, CreatureTier[] Tiers)
{
    public string ChainTerm => "Obj/Chain/" + ChainEnglish;
    public string BreedTerm => "Obj/Breed/" + ChainEnglish;
}

/// <summary>The creature chains and the small creature tables (breeds, egg to nest, shouts, sleeping time, gacha storage).</summary>
public static class Creatures
{
    public static readonly CreatureChain[] Chains =
    {
        new("Mossback", "Mossback", "Mossbacks", "Common", MonsterTypeID.Harvester, MonsterDutyType.Gatherer, true, 0.8, 13, true, new CreatureTier[]
        {
            new("Mossling", 1, 4, 1.0, 1.0, 1), new("Mossback", 4, 6, 1.05, 1.15, 1), new("Fernshell", 12, 9, 1.1, 1.3, 1),
            new("Grovewarden", 35, 13, 1.15, 1.5, 1), new("Elder Mossback", 100, 18, 1.2, 1.75, 1),
        }),
        new("Tinkerpaw", "Tinkerpaw", "Tinkerpaws", "Uncommon", MonsterTypeID.Builder, MonsterDutyType.Builder, true, 0.8, 14, true, new CreatureTier[]
        {
            new("Tinkerkit", 1, 5, 0.9, 0.8, 1.5), new("Tinkerpaw", 4, 7, 0.9, 0.8, 1.75), new("Gearwhisker", 12, 10, 0.9, 0.8, 2),
            new("Forgepaw", 35, 14, 0.9, 0.8, 2.5), new("Master Tinkerpaw", 100, 20, 0.9, 0.8, 3),
        }),
        new("Glimmerwing", "Glimmerwing", "Glimmerwings", "Rare", MonsterTypeID.Normal, MonsterDutyType.Worker, true, 1.0, 17, true, new CreatureTier[]
        {
            new("Flicker", 2, 3, 1.5, 1.2, 1), new("Glimmerwing", 6, 5, 1.5, 1.4, 1), new("Lanternmoth", 16, 8, 1.5, 1.6, 1),
            new("Dawnwing", 45, 12, 1.5, 1.8, 1), new("Radiant Glimmerwing", 120, 16, 1.5, 2.0, 1),
        }),
        new("Emberhorn", "Emberhorn", "Emberhorns", "Epic", MonsterTypeID.Defender, MonsterDutyType.Defender, false, 0.8, 15, false, new CreatureTier[]
        {
            new("Emberkid", 2, 4, 1.1, 0, 1), new("Emberhorn", 6, 6, 1.1, 0, 1), new("Blazehorn", 18, 9, 1.1, 0, 1),
        }),
        // The rare fifth chain: its egg comes from the biggest satchels and the egg bank; discovering it opens the bank.
        new("Starmane", "Starmane", "Starmanes", "Mythical", MonsterTypeID.Normal, MonsterDutyType.Worker, true, 1.2, 16, false, new CreatureTier[]
        {
            new("Starfoal", 3, 5, 1.3, 1.3, 1.2), new("Starmane", 9, 8, 1.35, 1.5, 1.4), new("Comet Starmane", 27, 12, 1.4, 1.8, 1.6),
        }),
    };

    /// <summary>
    /// The creature chains the mystery book lists in every event area (the common secret set): the event levels' role
    /// creatures. They stay home breeds too, so no event's own set takes them (that would hide them from the camp's
    /// loot displays).
    /// </summary>
    public static readonly Dictionary<string, string> SecretSets = new()
    {
        ["Emberhorn"] = "Common",
        ["Starmane"] = "Common",
    };

    public sealed record Creature(string BlueprintName, string English, Row Row);

    public static readonly List<Creature> All = Chains.SelectMany(Rows).ToList();

    private static IEnumerable<Creature> Rows(CreatureChain c)
    {
        for (int t = 1; t <= c.Tiers.Length; t++)
        {
            var tier = c.Tiers[t - 1];
            var bp = c.Stem + "_" + t;
            var r = new Row(M.Width);
            r.Set(M.BlueprintName, bp).Set(M.ChainPosition, t + 1).Set(M.ItemLevel, t).Set(M.VisibleLevel, t).Set(M.MonsterType, c.Type.ToString())
             .Set(M.RavoviduPower, tier.Power).Set(M.WorkCapacity, tier.Capacity).Set(M.Rarity, c.Rarity).Set(M.Saves, true)
             .Set(M.Draggable, true).Set(M.Selectable, true).Set(M.CanSpawnDirectly, true).Set(M.CreationScore, 5 * t).Set(M.Strength, 0)
             .Set(M.WalkSpeed, tier.Walk).Set(M.CarrySpeed, c.Carry).Set(M.Harvests, c.Harvests).Set(M.HarvestSpeedMultiplier, tier.Harvest)
             .Set(M.BuildSpeedMultiplier, tier.Build).Set(M.Categories, "Ravovidus,Lvl" + Math.Min(t, 4) + "Ravovidus")
             .Set(M.NameKey, "Obj/Name/" + bp).Set(M.NamePluralKey, "Obj/Name/" + bp + "_Plural").Set(M.ChainKey, c.ChainTerm)
             .Set(M.ItemType, c.Page).Set(M.Ethnicity, c.BreedTerm).Set(M.MonsterDuty, c.Duty.ToString());
            if (SecretSets.TryGetValue(c.Stem, out var secret)) r.Set(M.SecretType, secret);
            if (c.Type == MonsterTypeID.Defender) Enemies.AddDefenderAttack(r, t);
            yield return new Creature(bp, tier.English, r);
        }
    }

    /// <summary>_Data_Breeds: breed id (the chain term), type, rarity, sort order, short-name term, info-card term.</summary>
    public static IEnumerable<string[]> Breeds => Chains.Select((c, i) => new[] { c.ChainTerm, c.Type.ToString(), c.Rarity, (i + 1).ToString(), c.BreedTerm, "" });

    /// <summary>
    /// _Data_RavovidusCenterPremium: the gem prices of the eggs the creature book sells (base, cap, rise per purchase),
    /// sharing the rise with the gem egg rows of the home shop.
    /// </summary>
    public static readonly string[][] RavovidusCenterPremium =
    {
        new[] { "Mossback_Egg", "20", "60", "5", "egg_gem" },
        new[] { "Tinkerpaw_Egg", "30", "80", "5", "egg_gem" },
        new[] { "Glimmerwing_Egg", "40", "100", "5", "egg_gem" },
        new[] { "Emberhorn_Egg", "55", "120", "5", "egg_gem" },
    };

    /// <summary>
    /// The creature book's tip for each breed's egg: its text term, the jump (1 world map level, 3 find on the board or
    /// shop page 3, 4 shop page 1, 5 find or shop page 2, 7 the egg-coupon roulette) and the jump's target.
    /// </summary>
    public static readonly Dictionary<string, (int Jump, string Target)> EggTips = new()
    {
        ["Mossback"] = (3, "Mossback_Nest"),
        ["Tinkerpaw"] = (4, "Tinkerpaw_Egg"),
        ["Glimmerwing"] = (1, "Level_Start_4"),
        ["Emberhorn"] = (7, ""),
        ["Starmane"] = (5, "Satchel_4"),
    };

    /// <summary>
    /// How many seconds a nest takes to lay one egg again (it holds three). The camp's nests are a new player's way to
    /// creature power: at these timers the first camp reaches the tile puzzles' and the world map's power within about
    /// twenty minutes of play (the content check proves it).
    /// </summary>
    public static readonly Dictionary<string, double> NestLaySeconds = new()
    {
        ["Mossback"] = 25,
        ["Tinkerpaw"] = 25,
        ["Glimmerwing"] = 35,
    };

    public static string EggTipTerm(string stem) => "Dialogs/RavoviduBook_Tip_" + stem;

    /// <summary>_Data_EggNestChestMap: egg, nest, chest, vault.</summary>
    public static IEnumerable<string[]> EggNestChestMap => Chains.Select(c => new[] { c.Stem + "_Egg", c.HasNest ? c.Stem + "_Nest" : "", "", "" });

    public static readonly string[][] Shouts =
    {
        new[] { "Hi", "Shout/Hi_1" }, new[] { "UserDirect", "Shout/UserDirect_1" }, new[] { "BattleCry", "Shout/BattleCry_1" },
        new[] { "EnemyAppear", "Shout/EnemyAppear_1" },
    };

    public static readonly string[][] SleepingTime =
    {
        new[] { "0", "3", "6", "10", "15", "60", "300", "900", "1", "2", "3", "5" },
        new[] { "20", "4", "8", "12", "18", "60", "300", "900", "1", "2", "4", "6" },
    };

    public static readonly string[][] GachaStorage =
    {
        new[] { "Emblems", "storage_lv5", "5", "2", "500" },
        new[] { "Emblems", "storage_lv8", "8", "3", "1500" },
        new[] { "NONE", "gachastorage_pack_1", "", "4", "0" },
        new[] { "NONE", "gachastorage_pack_2", "", "6", "0" },
    };
}
