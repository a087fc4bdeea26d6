using System.Globalization;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The event levels the built-in big passes send the player to: one small island map under each level's name, with
/// event coins to merge for points, the pass's role creature and the kinds its orders ask for; and the order table
/// with rows for every star band of every level.
/// </summary>
public static class PassEventLevels
{
    /// <summary>The three levels of the built-in passes (the name picks the theme).</summary>
    public static readonly string[] Ids = ["Level_Event_Waterisland_v4", "Level_Event_Easter_2020", "Level_Event_Fire_v4"];

    /// <summary>The role creature of each level, in the order of <see cref="Ids"/>.</summary>
    public static readonly string[] Roles = ["Emberhorn_1", "Starmane_1", "Emberhorn_1"];

    private static readonly string[] Rows =
    [
        "~~......~~",
        "~........~",
        "..........",
        "..........",
        "....C.....",
        "..........",
        "..........",
        "..........",
        "~........~",
        "~~......~~",
    ];

    private static MapSources.MapSource Map(int i)
    {
        var objects = new List<(string, int, int)>
        {
            ("Coin_1", 1, 2), ("Coin_1", 2, 2), ("Coin_1", 3, 2), ("Coin_1", 6, 2), ("Coin_1", 7, 2), ("Coin_2", 8, 3),
            (Roles[i], 5, 5),
            ("Dreamflower_1", 1, 7), ("Dreamflower_1", 2, 7), ("Dreamflower_1", 3, 7), ("Dreamflower_1", 2, 6),
            ("Pebble_1", 6, 7), ("Pebble_1", 7, 7), ("Pebble_1", 8, 7),
            ("Bramble_1", 1, 4), ("Bramble_1", 2, 4), ("Bramble_1", 1, 5),
            ("Berry_1", 7, 4), ("Berry_1", 8, 4), ("Berry_1", 8, 5),
            ("Dreamflower_2", 4, 8), ("Pebble_2", 5, 8), ("Satchel_1", 4, 1),
            // The vending machines and the life orbs that feed them.
            (Objects.JuniorMachine, 3, 3), (Objects.AdvancedMachine, 6, 4),
            ("LifeOrb_1", 4, 6), ("LifeOrb_1", 5, 6), ("LifeOrb_1", 6, 6), ("LifeOrb_2", 7, 6),
        };
        // Water Island's own tide shells wash up on its shore (the other areas never see them).
        if (i == 0) objects.AddRange([(Objects.WildernessShellStem + "_1", 8, 2), (Objects.WildernessShellStem + "_1", 8, 8)]);
        return new MapSources.MapSource(Ids[i], Rows, objects.ToArray(), null, false);
    }

    public static readonly MapSources.MapSource[] Maps = [Map(0), Map(1), Map(2)];

    /// <summary>Each level's row: an event area of the resource-collection kind, free to enter.</summary>
    public static IEnumerable<string[]> LevelRows(Func<string, string[]> row, IReadOnlyDictionary<string, (int Ver, string Fingerprint)> versions)
    {
        foreach (var id in Ids)
        {
            var r = row(id);
            void L(_Data_Levels c, string v) => r[(int)c] = v;
            L(_Data_Levels.Ver, versions[id].Ver.ToString(CultureInfo.InvariantCulture));
            L(_Data_Levels.Energy_Cost, "0");
            L(_Data_Levels.Event_Type, "1");
            L(_Data_Levels.Level_Complete_Sound_Index, "1");
            L(_Data_Levels.Music, "0");
            L(_Data_Levels.Key___Banner, "Levels/Banner_" + id);
            L(_Data_Levels.Key___Map_Name_Override, "Levels/Banner_" + id);
            L(_Data_Levels.DecorationBlueprint, "Decoration_None");
            yield return r;
        }
    }

    public static readonly TableLayout OrderTable = new("_Data_BigPassCheck_OrderQuests",
        ["questId", "levelRange", "weight", "requestedItemId", "requestItemCount", "rewardItemName", "rewardItemCount", "levelName"]);

    // Star band, then the kinds of the band: requested count range, weight and banknotes.
    private static readonly (string Stars, (string Kind, string Count, int Weight, int Banknotes)[] Kinds)[] Bands =
    [
        ("0,10", [("Dreamflower_1", "2,3", 30, 2), ("Pebble_1", "1,2", 25, 2), ("Bramble_1", "1,2", 25, 2), ("Berry_1", "1,2", 20, 3), ("Dreamflower_2", "1,1", 10, 4)]),
        ("10,60", [("Dreamflower_2", "1,3", 30, 4), ("Pebble_2", "1,2", 25, 4), ("Bramble_2", "1,2", 25, 4), ("Berry_2", "1,2", 20, 5), ("Dreamflower_3", "1,1", 10, 6)]),
        ("60,100000", [("Dreamflower_3", "1,3", 30, 6), ("Pebble_3", "1,2", 25, 6), ("Bramble_3", "1,2", 25, 6), ("Berry_3", "1,2", 20, 8), ("Dreamflower_4", "1,1", 10, 10)]),
    ];

    public static IEnumerable<string[]> OrderRows()
    {
        for (int l = 0; l < Ids.Length; l++)
            for (int b = 0; b < Bands.Length; b++)
                foreach (var k in Bands[b].Kinds)
                    yield return
                    [
                        "Order_" + (l + 1).ToString(CultureInfo.InvariantCulture) + "_" + (b + 1).ToString(CultureInfo.InvariantCulture) + "_" + k.Kind,
                        Bands[b].Stars, k.Weight.ToString(CultureInfo.InvariantCulture), k.Kind, k.Count, "ResourceIcon_Banknote",
                        k.Banknotes.ToString(CultureInfo.InvariantCulture), Ids[l],
                    ];
    }
}
