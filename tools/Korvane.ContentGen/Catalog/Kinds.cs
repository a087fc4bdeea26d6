namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The object kinds of the slice by blueprint name. Loot entries are checked against these and against the
/// blueprint-name columns of the definition tables once those carry rows.
/// </summary>
public static class Kinds
{
    public static readonly IReadOnlyList<string> All = Build();

    private static List<string> Build()
    {
        var k = new List<string>();
        void Chain(string stem, int tiers) { for (int i = 1; i <= tiers; i++) k.Add(stem + "_" + i); }
        Chain("Dreamflower", 8);
        Chain("Bramble", 7);
        Chain("Berry", 6);
        Chain("Pebble", 7);
        Chain("Coin", 6);
        Chain("Stone_Chunk", 5);
        Chain("Gem", 5);
        Chain("Satchel", 4);
        Chain("MonsterHouse", 3);
        Chain("Mossback", 5);
        Chain("Tinkerpaw", 5);
        Chain("Glimmerwing", 5);
        Chain("Emberhorn", 3);
        Chain("Deadwood", 3);
        k.AddRange(new[] { "Mossback_Egg", "Tinkerpaw_Egg", "Glimmerwing_Egg", "Emberhorn_Egg" });
        k.AddRange(new[] { "Mossback_Nest", "Tinkerpaw_Nest", "Glimmerwing_Nest" });
        k.AddRange(new[] { "Bloomwell", "Rockpile", "Wildbloom_1", "Magic_Coin_Overflow", "Stone_Overflow" });
        for (int i = 1; i <= 5; i++) k.Add("Life_Particle_" + i + "_Root");
        k.Add("Life_Particle_Dynamic_Root");
        for (int i = 1; i <= 6; i++) k.Add("Loot_Orb_" + i + "_Root");
        k.Add("Loot_Balloon_1_Root");
        return k;
    }
}
