using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The values of "_Data_Globals". The names and readers come from the game's loader; every one needs a value here
/// (the validator refuses a missing or extra name). Times are in minutes, chances from 0 to 1, costs in gems.
/// </summary>
public static class GlobalValues
{
    private const string GuideBanner = "Banner_Tip_Generic";

    public static readonly IReadOnlyDictionary<string, string> Values = Build();

    private static Dictionary<string, string> Build()
    {
        var v = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Base Coin Storage"] = "1000",
            ["Base Stone Storage"] = "500",
            ["Base Premium Storage"] = "100000",
            ["Base Energy Storage"] = "30",
            ["Base Life Storage"] = "5",
            ["Chance of Free Item on Level Recomplete"] = "0.1",
            ["Max Concurrent Monsters Harvesting"] = "2",
            ["Speed Bonus Points Multiplier Range"] = "1,1.5",
            ["Multiplier of Level Good Time to get Default Best Time"] = "1.5",
            ["Dead Tile Revival Points Multiplier On Level Win"] = "0.5",
            ["Dead Tile Revival Points Multiplier On Pull Object Off"] = "1",
            ["Tiles Left At Which To Add Level Dying VFX"] = "3",
            ["Premium Cost per Energy"] = "1",
            ["Energy Every N Minutes"] = "3",
            ["DropBonusPoints_InHomeLevels"] = "x",
            ["DropBonusPoints_InAwayLevels"] = "x",
            ["DropBonusPoints_MinStars"] = "0",
            ["Rare Egg Chance in Level Rewards"] = "0.1",
            ["Pick and Choose Rewards: Elite Nest Chance"] = "0.1",
            ["Pick and Choose Rewards: Exalted Nest Chance"] = "0.02",
            ["Pick and Choose Rewards: Basic Egg Free Chance"] = "0.5",
            ["Pick and Choose Rewards: Basic Egg Free Chance - Victory Chests"] = "0.5",
            ["Pick and Choose Rewards: Chance of Basic Egg if Not Free"] = "0.5",
            ["Level_Progress_Reward_2"] = "Satchel_2",
            ["Level_Progress_Reward_3"] = "Satchel_3",
            ["Level_WinsToReward1"] = "2",
            ["Level_WinsToReward2"] = "3",
            ["Level_WinsToReward3"] = "4",
            ["Level_WinsToReward_Inc"] = "2",
            ["BringHome_CountRangePerNormalFreeItem"] = "1,2",
            ["BringHome_ChanceOfFreeNestChest"] = "0.1",
            ["BringHome_ChanceOfFreeVaultInsteadOfChest"] = "0.1",
            ["Next_DayLoginReward1"] = "Gem_1",
            ["Next_DayLoginReward2"] = "Coin_3",
            ["Next_DayLoginReward1Count"] = "1",
            ["Next_DayLoginReward2Count"] = "1",
            ["Next_DayLoginActivityTime"] = "1",
            ["Next_TargetCount"] = "3",
            ["TargetLivingCellsCount"] = "100",
            ["Premium Cost per Life"] = "5",
            ["Premium Cost to refill Life"] = "20",
            ["Life Every N Minutes"] = "30",
            ["Booster_Initial_Value_Shovel"] = "0",
            ["Booster_Initial_Value_Bomb"] = "0",
            ["Booster_Initial_Value_Swapper"] = "0",
            ["Premium Cost per Shovel"] = "10",
            ["Premium Cost per Bomb"] = "10",
            ["Premium Cost per Swapper"] = "10",
            ["Premium Cost per Many Shovel"] = "40",
            ["Premium Cost per Many Bomb"] = "40",
            ["Premium Cost per Many Swapper"] = "40",
            ["Shovel Bundle Size"] = "5",
            ["Bomb Bundle Size"] = "5",
            ["Swapper Bundle Size"] = "5",
            ["RVSnowflakeCollectTime"] = "30",
            ["RVSnowflakeUnclaimedTime"] = "60",
            ["RVSnowflakeCollectMaxCount"] = "5",
            ["RVSnowflakeUnclaimedMaxCount"] = "5",
            ["FreeGemRVCount"] = "3",
            ["RVSnowflakeCollectTimeUnpaidmultiple"] = "2",
            ["RVSnowflakeCollectTimeUnpaid"] = "30",
            ["RVSnowflakeUnclaimedTimeUnpaid"] = "60",
            ["FreeGemRVCountPay"] = "5",
            ["ZoneKey"] = string.Join(",", Enumerable.Range(1, 11).Select(i => "Zone/Area_" + i)),
            ["ExclusiveAppearanceRavoviduGroup"] = "NONE",
        };
        foreach (var tip in new[]
                 {
                     "merge", "collect", "superMerge", "experienceOverflow", "goods", "landMarkRepair", "landMarkCollect",
                     "landMarkRepairMaterial", "scorchedSoilBanner", "holyWaterBanner", "evilFlameBanner", "burningTreeBanner",
                     "fireJarBanner", "randomSupportPointBanner", "defendSupportPointBanner", "fountainBanner", "HopeOfFlower",
                     "Syntaxis", "Stormbottle", "TransferBook",
                 })
            v["GuideForTip_" + tip] = GuideBanner;
        // "-1,-1": no owned amount or price falls in it, so no object counts as a high configuration yet.
        for (int i = 1; i <= 5; i++)
        {
            v["Gem_CloneDupe_" + i] = "-1,-1";
            v["Cost_CloneDupe_" + i] = "-1,-1";
        }
        foreach (var area in new[]
                 {
                     "BusinessArea", "CultureArea", "TechnologyArea", "AgriculturalArea", "AdministrativeArea", "MilitaryArea",
                     "SpaceArea", "SportsArea", "SnowMountainArea", "WildernessArea", "CherryBlossomArea",
                 })
            v[area] = "NONE";
        foreach (var (name, value) in GuideLayoutValues()) v[GuideLayout.KeyPrefix + name] = value;
        return v;
    }

    /// <summary>
    /// The opening guide's layout on our camp: the kinds that play each guided role there. Where the camp has no kind
    /// for a role yet, the guide's own value stays, and that step waits for its objects.
    /// </summary>
    /// <summary>The world centres of board cells, as a layout row writes them.</summary>
    private static string Cells(params (int X, int Y)[] cells) =>
        GuideLayout.Write(cells.Select(c => Board.MapGridToWorld(c.X + 0.5f, c.Y + 0.5f)).ToArray());

    /// <summary>A cell's world centre moved by (dx, dy).</summary>
    private static string At((int X, int Y) cell, float dx, float dy) =>
        GuideLayout.Write(Board.MapGridToWorld(cell.X + 0.5f, cell.Y + 0.5f) + new System.Numerics.Vector2(dx, dy));

    private static string Index((int X, int Y) cell) => GuideLayout.Write(new System.Numerics.Vector2(cell.X, cell.Y));

    /// <summary>The first level's guided cells and points, and the chapter level's last zone.</summary>
    private static KeyValuePair<string, string>[] LevelLayout()
    {
        var key = Maps.MapSources.Start1Keyhole;
        var merge = Maps.MapSources.Start1MergeCell;
        var path = Maps.MapSources.Start1KeyPath;
        return
        [
            new(nameof(GuideLayout.Step17Swoop), At(path[1], 0, 0)),
            new(nameof(GuideLayout.Step17ASwoop), At(key, 0, -0.5f)),
            new(nameof(GuideLayout.Step17ACell), Index(key)),
            new(nameof(GuideLayout.Step17AArrowFrom), At(key, 2.1f, 0.3f)),
            new(nameof(GuideLayout.Step17AArrowTo), At(key, 1.1f, 0.3f)),
            new(nameof(GuideLayout.Step18Cell), Index(merge)),
            new(nameof(GuideLayout.Step19Swoop), At(path[1], 0, 0)),
            new(nameof(GuideLayout.Step19FingerTo), At(key, 0.5f, -0.2f)),
            new(nameof(GuideLayout.Step19Cells), Cells(path)),
            // The first chapter level has three zones; its last one is the challenge zone.
            new(nameof(GuideLayout.Step23Zone), "3"),
        ];
    }

    private static IEnumerable<(string Name, string Value)> GuideLayoutValues()
    {
        var d = GuideLayout.Defaults;
        var ours = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [nameof(GuideLayout.Step2MonsterBlueprintName)] = "Mossback_Egg",
            [nameof(GuideLayout.Step2MonsterMatchOverName)] = "Mossback_1",
            [nameof(GuideLayout.Step5BNestName)] = "Tinkerpaw_Nest",
            [nameof(GuideLayout.Step5CMonsterBlueprintName)] = "Tinkerpaw_Egg",
            [nameof(GuideLayout.Step5CMonsterMatchOverName)] = "Tinkerpaw_1",
            [nameof(GuideLayout.Step7MonsterBlueprintName)] = "Glimmerwing_Egg",
            [nameof(GuideLayout.Step7MonsterMatchOverName)] = "Glimmerwing_1",
            [nameof(GuideLayout.Step6MonsterBlueprintName)] = "Dreamflower_1",
            [nameof(GuideLayout.Step6MonsterMatchOverName)] = "Dreamflower_2",
            [nameof(GuideLayout.StepHopeFlowerUseBlueprintName)] = "Dreamflower_3",
            [nameof(GuideLayout.Step5EBlueprintName)] = Objects.SkeletonKind,
            [nameof(GuideLayout.Step5FBlueprintName)] = Objects.BonesKind,
            // The fixed cells of the camp's guided drops (see the camp map): the nest's eggs east of the meadow (by the
            // taps left, so the first egg lands at the west end and the merge step's mask, which opens eastward from
            // the first egg, shows all three), the bones from fog B4 eastward, clear of the side fog's label, the
            // sprouts the bones become in the row above, from east to west: the flower step drags the last of them
            // onto the middle one, under the mask's cells.
            [nameof(GuideLayout.Step5BCells)] = Cells((12, 3), (11, 3), (10, 3)),
            [nameof(GuideLayout.Step5ECells)] = Cells((5, 3), (6, 3), (7, 3)),
            [nameof(GuideLayout.Step5FCells)] = Cells((8, 4), (7, 4), (6, 4)),
            // The five-flower guide's sprouts under fog C (see the camp map): the second is dragged onto the middle one.
            [nameof(GuideLayout.FiveInTwoCells)] = Cells((13, 5), (14, 4), (14, 5), (15, 5), (14, 6)),
            // The hope-flower guides' buds and the two twinleaves the flower of hope is used on, under fog E (see the camp map).
            [nameof(GuideLayout.HopeFlowerCells)] = Cells((9, 12), (10, 12), (11, 12)),
            [nameof(GuideLayout.HopeFlowerUseA)] = Cells((11, 11)),
            [nameof(GuideLayout.HopeFlowerUseB)] = Cells((12, 11)),
            // The flight comes down from the fog onto the open meadow in the middle of the camp.
            [nameof(GuideLayout.Step1Start)] = "4.27,10.5",
            [nameof(GuideLayout.Step1End)] = "4.27,8.2",
            [nameof(GuideLayout.Step3Swoop)] = "4.27,8.2",
            [nameof(GuideLayout.Step5DSwoop)] = "4.27,7.8",
            // The healing step's first egg stands on open land already: the essence heals both eggs beside it.
            [nameof(GuideLayout.Step9HealSkip)] = "0",
        };
        // The first level's guided steps (see its map): the keyhole, the flower merge beside it and the path up to it.
        foreach (var (name, value) in LevelLayout()) ours[name] = value;
        foreach (var name in GuideLayout.Names)
        {
            if (ours.TryGetValue(name, out var value)) { yield return (name, value); continue; }
            var p = typeof(GuideLayout).GetProperty(name)!.GetValue(d);
            yield return (name, p switch
            {
                System.Numerics.Vector2 point => GuideLayout.Write(point),
                System.Numerics.Vector2[] points => GuideLayout.Write(points),
                float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
                int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => (string)p!,
            });
        }
    }
}
