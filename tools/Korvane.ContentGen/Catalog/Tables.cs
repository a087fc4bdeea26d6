using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>A table the data load reads: its file name and column titles (titles are never read by the game).</summary>
public sealed record TableLayout(string Name, IReadOnlyList<string> Columns);

/// <summary>Every table the data load looks for, with its column layout. Tables without authored rows ship header-only.</summary>
public static class Tables
{
    private static string[] Numbered(int count) => Enumerable.Range(0, count).Select(i => "Col_" + i).ToArray();

    public static readonly TableLayout Globals = new("_Data_Globals", new[] { "Variable", "Value" });

    public static readonly TableLayout LootTables = new("_Data_Loot_Tables", new[]
    {
        "Name", "Default", "Item_1", "Chance_1", "Item_2", "Chance_2", "Item_3", "Chance_3",
        "Item_4", "Chance_4", "Item_5", "Chance_5", "Item_6", "Chance_6",
    });

    public static readonly TableLayout LootLists = new("_Data_Loot_Lists", new[]
    {
        "Name", "Item_1", "Count_1", "Item_2", "Count_2", "Item_3", "Count_3", "Item_4", "Count_4", "Item_5", "Count_5",
    });

    public static readonly TableLayout Combos = new("_Data_Combos", new[]
    {
        "Match_Input_Item", "Default_Output", "Merge_Category", "Also_Drop_Default_Even_if_Chance_Drops", "Chance_of_a_Chance_Drop",
        "Chance_Item_1", "Weight_1", "Drop_Count_1", "Chance_Item_2", "Weight_2", "Drop_Count_2",
        "Chance_Item_3", "Weight_3", "Drop_Count_3", "Chance_Item_4", "Weight_4", "Drop_Count_4",
    });

    public static readonly TableLayout ObjectDefinitions = new("_Data_Object_Definitions", TableColumns.Titles(typeof(ObjectColumns), ObjectColumns.Width));
    public static readonly TableLayout MonsterDefinitions = new("_Data_Monster_Definitions", TableColumns.Titles(typeof(MonsterColumns), MonsterColumns.Width));
    public static readonly TableLayout EnemyDefinitions = new("_Data_Enemy_Definitions", TableColumns.Titles(typeof(EnemyColumns), EnemyColumns.Width, EnemyColumns.Headers));
    public static readonly TableLayout EnemyScenarios = new("_Data_Enemy_Scenarios", TableColumns.Titles(typeof(ScenarioColumns), ScenarioColumns.Width, ScenarioColumns.Headers));
    public static readonly TableLayout Projectiles = new("_Data_Projectiles", TableColumns.Titles(typeof(ProjectileColumns), ProjectileColumns.Width, ProjectileColumns.Headers));
    public static readonly TableLayout MiracleConfigure = new("_Data_MiracleConfigure", Enum.GetNames<_Data_MiracleConfigure>());
    public static readonly TableLayout ObjectsFalseData = new("_Data_ObjectsFalseData", Enum.GetNames<_Data_ObjectsFalseData>());
    public static readonly TableLayout Breeds = new("_Data_Breeds", new[] { "Breed_ID", "Monster_Type", "Rarity", "Sort_Order", "Key___Short_Name", "Key___Info_Card" });
    public static readonly TableLayout RavovidusCenterPremium = new("_Data_RavovidusCenterPremium", new[] { "Blueprint", "Cost", "Cost_Cap", "Perma_Increment", "Perma_Increment_Tag" });
    public static readonly TableLayout EggNestChestMap = new("_Data_EggNestChestMap", new[] { "Egg", "Nest", "Chest", "Vault" });
    public static readonly TableLayout Shouts = new("_Data_Shouts", new[] { "Category", "Loc_Key" });
    public static readonly TableLayout SleepingTime = new("_Data_SleepingTime", new[]
    {
        "STAR_AMOUNT", "VERY_LOW_ACTION_COUNT", "LOW_ACTION_COUNT", "MID_ACTION_COUNT", "HIGH_ACTION_COUNT", "LOW_SLEEP_TIME",
        "MID_SLEEP_TIME", "HIGH_SLEEP_TIME", "VERY_LOW_COST", "LOW_COST", "MID_COST", "HIGH_COST",
    });
    public static readonly TableLayout GachaStorage = new("_Data_GachaStoreageData", new[] { "Currency", "Cash_SaveID", "TriggerCondition", "GiveGridNumber", "Price" });
    public static readonly TableLayout Levels = new("_Data_Levels", Numbered(85));

    /// <summary>
    /// The level rows: the home camp in its two layouts (the second is the alternate-garden test's), the first
    /// chapter's four away levels each with its zone row and general-challenge row, chained by their unlocks, and the
    /// chapter row the guide's end and the chapter pass look up (not on the map yet).
    /// </summary>
    public static IEnumerable<string[]> LevelRows() => Levels_.Rows().Select(WindLootContent.WithWind)
        .Append(Enemies.SiegeLevelRow(Levels_.EmptyRow, Levels_.MapVersions[Enemies.SiegeLevel].Ver))
        .Concat(PassEventLevels.LevelRows(Levels_.EmptyRow, Levels_.MapVersions));

    /// <summary>The player-level table: level, experience to pass it, two unread columns, the experience it starts at, reward, count.</summary>
    public static readonly TableLayout PlayerLevel = new("_Data_PlayerLevel",
        new[] { "Level", "Need_Experience", "Consume_The_Stars", "All_Stars", "All_Experience", "Reward_Blueprint", "Reward_Count" });

    public static IEnumerable<string[]> PlayerLevelRows() =>
        new (int Level, int Need, int All, string Reward, int Count)[]
        {
            (0, 300, 0, "Coin_2", 1), (1, 300, 0, "Coin_2", 1), (2, 400, 300, "Gem_1", 1), (3, 500, 700, "Satchel_2", 1),
            (4, 600, 1200, "Gem_2", 1), (5, 700, 1800, "Satchel_3", 1), (6, 800, 2500, "Gem_2", 2), (7, 900, 3300, "Coin_4", 1),
            (8, 1000, 4200, "Satchel_3", 1), (9, 1100, 5200, "Gem_3", 1), (10, 1200, 6300, "Satchel_4", 1),
        }.Select(r => new[] { I(r.Level), I(r.Need), "0", "0", I(r.All), r.Reward, I(r.Count) });

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Tables of later content units: shipped header-only so every loading step finds its table.</summary>
    public static readonly string[] HeaderOnly =
    {
        "_Data_Tiles_Land", "_Data_Tiles_Markers", "_Data_Tiles_Objects",
        "_Data_DailyChests",
        "_Data_SecretRule",
    };

    /// <summary>The small pass's item points: per item kind the points for opening (creating), merging and harvesting it.</summary>
    public static readonly TableLayout SmallPassPoints = new("_Data_Points_SmallPassCheck", new[] { "ID", "Open", "Merge", "Harvest" });

    /// <summary>Our Life Flowers chain: merging earns more the higher the flower.</summary>
    public static IEnumerable<string[]> SmallPassPointsRows() =>
        new (string Kind, int Open, int Merge, int Harvest)[]
        {
            ("Dreamflower_1", 0, 1, 0), ("Dreamflower_2", 1, 2, 0), ("Dreamflower_3", 2, 4, 0), ("Dreamflower_4", 3, 8, 0),
            ("Dreamflower_5", 4, 15, 0), ("Dreamflower_6", 6, 25, 0), ("Dreamflower_7", 8, 40, 0), ("Dreamflower_8", 10, 60, 0),
        }.Select(r => new[] { r.Kind, I(r.Open), I(r.Merge), I(r.Harvest) });

    /// <summary>
    /// The names the naming step offers a new player: two to a row. The step draws from the first 133, so the table
    /// holds at least that many (else most draws fall back to the camp's default name).
    /// </summary>
    public static readonly TableLayout RandomPlayerNames = new("_Data_RandomPlayerName", new[] { "Name_A", "Name_B" });

    public static IEnumerable<string[]> RandomPlayerNameRows() => new[]
    {
        ("Alder", "Briony"), ("Cobble", "Dimity"), ("Elwin", "Fennel"), ("Gorse", "Hazel"), ("Ivo", "Juniper"),
        ("Kestrel", "Linden"), ("Mallow", "Nettle"), ("Oakley", "Primrose"), ("Quill", "Rowan"), ("Sorrel", "Tansy"),
        ("Umber", "Vetch"), ("Wren", "Yarrow"), ("Bramble", "Clover"), ("Dewberry", "Ember"), ("Fable", "Gully"),
        ("Heath", "Isla"), ("Jasper", "Kale"), ("Lark", "Moss"), ("Nimble", "Orrin"), ("Pebble", "Sage"),
        ("Acorn", "Aspen"), ("Basil", "Birch"), ("Bracken", "Briar"), ("Brook", "Burdock"), ("Cedar", "Chicory"),
        ("Cinder", "Comfrey"), ("Cress", "Crocus"), ("Daisy", "Dell"), ("Dock", "Elder"), ("Elm", "Fern"),
        ("Finch", "Flax"), ("Foxglove", "Glen"), ("Hawthorn", "Heather"), ("Holly", "Hops"), ("Ivy", "Kelp"),
        ("Larch", "Laurel"), ("Lichen", "Lupin"), ("Maple", "Marigold"), ("Marsh", "Meadow"), ("Mint", "Myrtle"),
        ("Nutmeg", "Oat"), ("Olive", "Orchid"), ("Osier", "Pansy"), ("Parsley", "Pine"), ("Plum", "Poppy"),
        ("Quince", "Reed"), ("Robin", "Rosemary"), ("Rue", "Rush"), ("Saffron", "Sedge"), ("Sloe", "Sparrow"),
        ("Spruce", "Starling"), ("Teasel", "Thistle"), ("Thyme", "Tulip"), ("Violet", "Willow"), ("Woad", "Yew"),
        ("Bluebell", "Buttercup"), ("Campion", "Catkin"), ("Dill", "Fescue"), ("Gale", "Honeysuckle"), ("Iris", "Jay"),
        ("Lavender", "Marjoram"), ("Nightjar", "Oriole"), ("Pipit", "Rook"), ("Snowdrop", "Tern"), ("Wisteria", "Clematis"),
        ("Bilberry", "Cowslip"), ("Damson", "Hyssop"),
    }.Select(r => new[] { r.Item1, r.Item2 });

    /// <summary>Header-only tables whose layout is known already.</summary>
    public static readonly TableLayout[] KnownEmpty = { ObjectsFalseData };

    /// <summary>Tables with authored rows besides the globals and loot.</summary>
    public static readonly TableLayout[] Authored = { Combos, ObjectDefinitions, MonsterDefinitions, Breeds, RavovidusCenterPremium, EggNestChestMap, Shouts, SleepingTime, GachaStorage,
        EnemyDefinitions, EnemyScenarios, Projectiles };

    /// <summary>Columns 3 of these tables name object kinds once they carry rows.</summary>
    public static readonly string[] KindTables = { ObjectDefinitions.Name, MonsterDefinitions.Name, EnemyDefinitions.Name };
}
