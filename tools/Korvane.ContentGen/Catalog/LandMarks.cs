using System.Globalization;
using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;
using L = Zarvo.Korvane._Data_LandMark;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The camp's first landmark, the sign hall: two build sites (a footing repaired with cobbles, then walls repaired
/// with quarry stone behind the fog of area F) and the hall itself, raised from level 1 to 5 with quarry stone.
/// Its landmark rows, object rows, collect loot, build-menu entries and the materials' landmark experience.
/// </summary>
public static class LandMarks
{
    public const string Category = "SignBuilding";
    public const string Building = "SignBuilding0";
    public const string Site1 = Building + "_Build1", Site2 = Building + "_Build2";
    public const string FirstSiteMaterial = "Pebble_3", SecondSiteMaterial = "Stone_Chunk_3";
    public const string BuildingChain = "Quarry Stone";
    /// <summary>The kinds of the landmark category: the two sites and the hall, with their English names.</summary>
    public static readonly (string Blueprint, string English)[] Landmarks = { (Site1, "Sign Hall Footing"), (Site2, "Sign Hall Walls"), (Building, "Sign Hall") };

    public static readonly TableLayout Table = new("_Data_LandMark", Enum.GetNames<L>());
    public static readonly TableLayout BuildMenu = new("_Data_Catalog_Build", Enum.GetNames<BuildMenu_ItemDefinition.Column>());

    /// <summary>Landmark experience of the materials (cobbles for the footing, each quarry-stone tier for walls and hall).</summary>
    public static readonly (string Blueprint, int Experience)[] MaterialWorth =
    {
        (FirstSiteMaterial, 100),
        ("Stone_Chunk_1", 10), ("Stone_Chunk_2", 40), (SecondSiteMaterial, 150), ("Stone_Chunk_4", 400), ("Stone_Chunk_5", 1000),
    };

    private sealed record Stage(string Blueprint, int Order, int Level, string Props, string? Next, bool Last, int Experience,
        (string Name, int Count)[] Rewards, int CollectionCost, string Fog, string TextKey, int Chests = 0);

    private static readonly Stage[] Stages =
    {
        new(Site1, 1, 0, FirstSiteMaterial, Site2, false, 300, new[] { ("Coin_2", 2), ("Gem_1", 1) }, 0, "NONE", "Misc/LandMark_SignBuilding0_Site1_Done"),
        new(Site2, 2, 0, SecondSiteMaterial, null, true, 600, new[] { ("Coin_3", 1), ("Gem_2", 1) }, 0, "A", "Misc/LandMark_SignBuilding0_Site2_Done", 1),
        new(Building, 0, 1, BuildingChain, null, false, 300, new[] { ("Coin_3", 1) }, 5, "A", "Misc/LandMark_SignBuilding0_Level_Done"),
        new(Building, 0, 2, BuildingChain, null, false, 800, new[] { ("Coin_3", 2), ("Gem_1", 1) }, 8, "A", "Misc/LandMark_SignBuilding0_Level_Done"),
        new(Building, 0, 3, BuildingChain, null, false, 1600, new[] { ("Coin_4", 1), ("Gem_2", 1) }, 12, "A", "Misc/LandMark_SignBuilding0_Level_Done"),
        new(Building, 0, 4, BuildingChain, null, false, 3000, new[] { ("Coin_4", 2), ("Gem_3", 1) }, 16, "A", "Misc/LandMark_SignBuilding0_Level_Done"),
        new(Building, 0, 5, BuildingChain, null, false, 0, new[] { ("Coin_5", 1), ("Gem_3", 2) }, 20, "A", "Misc/LandMark_SignBuilding0_Level_Done"),
    };

    /// <summary>The gift bags of the first build site: three packs, each with its rewards.</summary>
    public static readonly (string Id, string Names, string Counts)[] GiftBagRows =
    {
        ("landmark_bag1", "Pebble_3,Coin_2", "2,2"), ("landmark_bag2", "Pebble_3,Gem_1", "3,1"), ("landmark_bag3", "Stone_Chunk_3,Gem_2", "2,1"),
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static IEnumerable<string[]> Rows()
    {
        foreach (var s in Stages)
        {
            var r = new string[Table.Columns.Count];
            Array.Fill(r, "");
            void Set(L c, string v) => r[(int)c] = v;
            Set(L.LandMarkCategory, Category);
            Set(L.Order, I(s.Order));
            Set(L.LandMarkBlueprintName, s.Blueprint);
            Set(L.LandMarkLevel, I(s.Level));
            Set(L.UpgradeProps, s.Props);
            if (s.Next is { } next) Set(L.NextRepairBuild, next);
            if (s.Last) Set(L.IsMaxRepairBuild, "x");
            Set(L.UpgradeExperience, I(s.Experience));
            for (int i = 0; i < s.Rewards.Length; i++)
            {
                r[(int)L.reward1 + 2 * i] = s.Rewards[i].Name;
                r[(int)L.num1 + 2 * i] = I(s.Rewards[i].Count);
            }
            Set(L.CollectionCost, I(s.CollectionCost));
            if (s.Fog != "NONE") Set(L.FogGroupID, s.Fog);
            Set(L.BuildSiteBlueprint, Site1);
            Set(L.ExperienceTipBlueprintName, s.Level == 0 ? s.Props : "Stone_Chunk_2");
            Set(L.RepairItem1, s.Level == 0 ? s.Props : "Stone_Chunk_1");
            Set(L.OperationType1, "Merge");
            Set(L.RepairItem2, s.Level == 0 && s.Order == 1 ? "Rockpile" : "Pebble_4");
            Set(L.OperationType2, s.Level == 0 && s.Order == 1 ? "Collection" : "Get");
            Set(L.RepairChestNum, I(s.Chests));
            Set(L.ProgressBarOffsetPositionX, "0");
            Set(L.ProgressBarOffsetPositionY, "1.2");
            if (s.Blueprint == Site1)
                for (int b = 0; b < GiftBagRows.Length; b++)
                {
                    r[(int)L.LandmarkGiftBag1 + 3 * b] = GiftBagRows[b].Id;
                    r[(int)L.BagRewardName1 + 3 * b] = GiftBagRows[b].Names;
                    r[(int)L.BagRewardCount1 + 3 * b] = GiftBagRows[b].Counts;
                }
            Set(L.Key___Text, s.TextKey);
            yield return r;
        }
    }

    /// <summary>The build menu, whose first rows build the constructions: each build site builds the next stage.</summary>
    public static IEnumerable<string[]> BuildMenuRows() => ShopCatalog.BuildMenuRows();

    /// <summary>
    /// The collect loot of each hall level, read by position: entry 0 is the main sub-table, entry 1 a bonus coin,
    /// entry 2 (from level 2 on) the second cell's sub-table. Sub-tables come first.
    /// </summary>
    public static readonly LootTableDef[] LootTables =
    {
        new(Building + "_LandMark_1_Main", "Coin_1", ("Coin_2", 0.2)),
        new(Building + "_LandMark_1", "Coin_1", (Building + "_LandMark_1_Main", 1)),
        new(Building + "_LandMark_2_Main", "Coin_2", ("Stone_Chunk_1", 0.25)),
        new(Building + "_LandMark_2_Second", "Coin_1", ("Gem_1", 0.1)),
        new(Building + "_LandMark_2", "Coin_2", (Building + "_LandMark_2_Main", 1), ("Coin_2", 0.1), (Building + "_LandMark_2_Second", 0.3)),
        new(Building + "_LandMark_3_Main", "Coin_2", ("Stone_Chunk_2", 0.25)),
        new(Building + "_LandMark_3_Second", "Coin_1", ("Gem_1", 0.15)),
        new(Building + "_LandMark_3", "Coin_2", (Building + "_LandMark_3_Main", 1), ("Coin_2", 0.1), (Building + "_LandMark_3_Second", 0.3)),
        new(Building + "_LandMark_4_Main", "Coin_3", ("Stone_Chunk_2", 0.5)),
        new(Building + "_LandMark_4_Second", "Coin_2", ("Gem_1", 0.2)),
        new(Building + "_LandMark_4", "Coin_3", (Building + "_LandMark_4_Main", 1), ("Coin_3", 0.1), (Building + "_LandMark_4_Second", 0.3)),
        new(Building + "_LandMark_5_Main", "Coin_3", ("Stone_Chunk_3", 0.5)),
        new(Building + "_LandMark_5_Second", "Coin_2", ("Gem_2", 0.2)),
        new(Building + "_LandMark_5", "Coin_3", (Building + "_LandMark_5_Main", 1), ("Coin_3", 0.1), (Building + "_LandMark_5_Second", 0.3)),
    };

    /// <summary>The repair chest a finished footing hands out: a coffer that opens with a tap.</summary>
    public const string RepairChest = "LandMark_Repair_Chest";

    /// <summary>The object rows of the sites and the hall.</summary>
    public static IEnumerable<(string Blueprint, string English, Row Row)> Kinds()
    {
        foreach (var (bp, english) in Landmarks)
        {
            var r = new Row(C.Width);
            r.Set(C.BlueprintName, bp).Set(C.NameKey, "Obj/Name/" + bp).Set(C.NamePluralKey, "Obj/Name/" + bp + "_Plural").Set(C.DescriptionKey, "Obj/Desc/" + bp)
             .Set(C.Rarity, "Common").Set(C.ItemLevel, 1).Set(C.Saves, true).Set(C.Selectable, true).Set(C.Categories, "LandMark")
             .Set(C.WidthInTiles, 2).Set(C.HeightInTiles, 2).Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1)
             .Set(C.CustomTapOperation, "CustomCall_LandMarkTap");
            if (bp == Building) r.Set(C.HarvestLoot, Building + "_LandMark_1").Set(C.HarvestSeconds, 4).Set(C.HarvestTimeoutSeconds, 3600);
            yield return (bp, english, r);
        }
        var chest = new Row(C.Width);
        chest.Set(C.BlueprintName, RepairChest).Set(C.NameKey, "Obj/Name/" + RepairChest).Set(C.NamePluralKey, "Obj/Name/" + RepairChest + "_Plural")
             .Set(C.DescriptionKey, "Obj/Desc/" + RepairChest).Set(C.Rarity, "Rare").Set(C.ItemLevel, 1).Set(C.Saves, true).Set(C.Selectable, true)
             .Set(C.Draggable, true).Set(C.Categories, "TreasureChests").Set(C.CreateOnTapLoot, "Loot_Satchel_2").Set(C.CreationCountRange, "1")
             .Set(C.NumTaps, "1").Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true).Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1);
        yield return (RepairChest, "Repair Chest", chest);
    }

    /// <summary>Gives the materials their landmark experience.</summary>
    public static void SetMaterialWorth(IEnumerable<Objects.Kind> kinds)
    {
        var byName = kinds.ToDictionary(k => k.BlueprintName, StringComparer.Ordinal);
        foreach (var (bp, xp) in MaterialWorth) byName[bp].Row.Set(C.LandMarkUpgradeExperience, xp);
    }
}
