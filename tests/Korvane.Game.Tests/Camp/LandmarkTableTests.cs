/*
 * Checks how LandMarkManager turns a tab-separated sheet into rows and answers lookups from them.
 * The constructor starts a headless host and clears the manager's table; a test then composes rows
 * with Row, Site or Level, and LoadTable serves them under the manager's resource name and loads
 * them. From there the assertions query the manager's static methods directly. The experience
 * theories skip LoadTable, as they pass only levels and amounts. Because the table is static and
 * outlives a test instance, it is reset both before and after a test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Objects;
using L = Zarvo.Korvane._Data_LandMark;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>The landmark table over a small fixture: loading, the lookups and the first landmark's experience schemes.</summary>
public sealed class LandmarkTableTests : CampTest
{
    private readonly HeadlessHost host;

    public LandmarkTableTests()
    {
        host = StartWithRepoContent();
        // The reset comes before LoadCampContent, so rows left in the static table by an earlier
        // test are gone when the camp content loads.
        LandMarkManager.ResetTableForTests();
        LoadCampContent();
    }

    public override void Dispose()
    {
        LandMarkManager.ResetTableForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Row places a cell by its enum value while this line lists names in value order, so names and
    /// cells line up only while L counts up from 0 without gaps.
    /// </summary>
    internal static string Header => string.Join("\t", Enum.GetNames<L>());

    /// <summary>
    /// Columns not named stay empty, and a column named twice keeps its last value. The row has one
    /// cell per member of L, so its width follows the enum. A value holding a tab would shift the
    /// cells after it.
    /// </summary>
    internal static string Row(params (L Column, string Value)[] cells)
    {
        var r = new string[Enum.GetValues<L>().Length];
        Array.Fill(r, "");
        foreach (var (c, v) in cells) r[(int)c] = v;
        return string.Join("\t", r);
    }

    /// <summary>
    /// Composes a build site: a row at level 0 whose links to the next site come from
    /// NextRepairBuild. The last site is marked with "0" rather than a yes-like word, because the
    /// loader takes any text in that column as true. The reward is fixed at Coin_2 × 2.
    /// </summary>
    internal static string Site(string bp, int order, string material, int need, string? next, bool last, string fog = "", bool secret = false, string category = "Hall") =>
        Row((L.LandMarkCategory, category), (L.Order, order.ToString()), (L.LandMarkBlueprintName, bp), (L.LandMarkLevel, "0"), (L.UpgradeProps, material),
            (L.NextRepairBuild, next ?? ""), (L.IsMaxRepairBuild, last ? "0" : ""), (L.UpgradeExperience, need.ToString()), (L.FogGroupID, fog),
            (L.isSecret, secret ? "x" : ""), (L.reward1, "Coin_2"), (L.num1, "2"));

    /// <summary>
    /// Composes a finished landmark's level, with no order and no next site. The reward's name
    /// stops at Coin_6 while its amount follows the level: level 3 pays Coin_3 × 3, level 24 pays
    /// Coin_6 × 24. Tests use the name to tell which row answered.
    /// </summary>
    internal static string Level(string bp, int level, int need, string chain = "Quarry Stone", string fog = "", bool secret = false) =>
        Row((L.LandMarkCategory, "Hall"), (L.LandMarkBlueprintName, bp), (L.LandMarkLevel, level.ToString()), (L.UpgradeProps, chain),
            (L.UpgradeExperience, need.ToString()), (L.FogGroupID, fog), (L.isSecret, secret ? "x" : ""),
            (L.reward1, "Coin_" + Math.Min(level, 6)), (L.num1, level.ToString()));

    /// <summary>
    /// The header goes in front of the rows, and serving comes before LoadSheet so that the load
    /// reads this fixture. Calling it is what replaces the sheet for a test.
    /// </summary>
    private static void LoadTable(params string[] rows)
    {
        Serve(LandMarkManager.k_DataResourceFileName, rows.Prepend(Header).ToArray());
        LandMarkManager.LoadSheet();
    }

    [Fact]
    public void Rows_load_by_blueprint_and_level_with_their_typed_cells_and_a_broken_row_is_reported_and_skipped()
    {
        // Clears the fault counts so that the 2 asserted below comes from this load alone.
        DataTableFaults.Reset();
        LoadTable(
            Site("Hall_Build1", 1, "Pebble_3", 300, "Hall_Build2", false, "F"),
            Row((L.LandMarkBlueprintName, ""), (L.LandMarkLevel, "0")),                                 // no blueprint: not a row
            Row((L.LandMarkBlueprintName, "Broken"), (L.LandMarkLevel, "0"), (L.OperationType1, "Steal")),  // no such operation
            Site("Hall_Build2", 2, "Stone_Chunk_3", 600, null, true, "F") + "",
            Row((L.LandMarkBlueprintName, "Hall_Build1"), (L.LandMarkLevel, "0")),                       // the same key twice
            Row((L.LandMarkBlueprintName, "Bags"), (L.LandMarkLevel, "0"), (L.RepairItem1, "Pebble_3"), (L.RepairItem3, "Rockpile"),
                (L.OperationType2, "Get"), (L.LandmarkGiftBag1, "bag.one"), (L.BagRewardName1, "Coin_2, Gem_1"), (L.BagRewardCount1, "2,1"),
                (L.LootOrbPosX, "1.5"), (L.LootOrbPosY, "-2"), (L.Key___Text, "Misc/Done")),
            Level("Hall", 1, 300));

        // Seven rows go in and four come out, in sheet order. The two counted faults are the
        // unknown operation and the repeated key; the row without a blueprint is dropped without
        // being counted.
        Assert.Equal(new[] { "Hall_Build1", "Hall_Build2", "Bags", "Hall" }, LandMarkManager.Rows.Select(r => r.blueprintName));
        Assert.Equal(2, DataTableFaults.CountFor(LandMarkManager.k_DataResourceFileName));

        var first = LandMarkManager.GetLandMarkInfo("Hall_Build1", 0);
        // The repeated Hall_Build1 row has blank cells here, so reading order 1 and experience 300
        // also proves that the first row of a key is the one kept.
        Assert.Equal((1, "Pebble_3", "Hall_Build2", false, 300, FogGroupID.F), (first.Order, first.upgradeProps, first.NextRepairBuild, first.IsMaxRepairBuild, first.upgradeExperience, first.fogID));
        Assert.True(LandMarkManager.GetLandMarkInfo("Hall_Build2", 0).IsMaxRepairBuild);     // any text, even "0", marks the last site
        Assert.Equal(new Dictionary<string, int> { ["Coin_2"] = 2 }, first.rewardsDict);

        var bags = LandMarkManager.GetLandMarkInfo("Bags", 0);
        // An empty fog cell reads as NONE rather than as a fault.
        Assert.Equal((1.5f, -2f, "Misc/Done", FogGroupID.NONE, OperationType.Get), (bags.LootOrbPosX, bags.LootOrbPosY, bags.textKey, bags.fogID, bags.OperationType2));
        var repair = LandMarkManager.GetLandMarkRepairItemInfo("Bags", 0);
        // RepairItem2 is blank, and the list closes the gap instead of holding an empty entry. The
        // operations do the same: only OperationType2 is filled, yet the list has one element.
        Assert.Equal(new[] { "Pebble_3", "Rockpile" }, repair.LandMarkRepairItems);
        Assert.Equal(new[] { OperationType.Get }, repair.LandMarkOperationTypes);
        // Bags keep their positions, unlike repair items: one filled bag still gives three
        // entries, the others with a null ID, so index 2 means the third pack. A row with no bag
        // cells has a null list, as the last assertion shows.
        Assert.Equal(3, repair.landMarkGiftBags!.Count);
        Assert.Equal("bag.one", repair.landMarkGiftBags[0].ID);
        // The cell is split at the comma and the blank after it trimmed. Names and counts pair up
        // by index, so "Coin_2, Gem_1" with "2,1" means two of the first and one of the second.
        Assert.Equal(new[] { "Coin_2", "Gem_1" }, repair.landMarkGiftBags[0].RewardNames);
        Assert.Equal(new[] { 2, 1 }, repair.landMarkGiftBags[0].RewardCount);
        Assert.Null(repair.landMarkGiftBags[2].ID);
        Assert.Null(LandMarkManager.GetLandMarkRepairItemInfo("Hall_Build1", 0).landMarkGiftBags);
    }

    [Fact]
    public void A_missing_row_reads_empty_and_is_logged_and_the_next_row_runs_on_across_landmarks_to_an_empty_end()
    {
        using var log = new LogCapture();
        LoadTable(Site("Hall_Build1", 1, "Pebble_3", 300, null, true), Level("Hall", 1, 300), Level("Other", 1, 50));

        Assert.True(LandMarkManager.GetLandMarkInfo("Hall", 9).IsEmpty);
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("未找到对应地标信息:Hall, 等级:9"));
        // Hall_Build1 names no next site, yet a next row is found: the lookup follows the order of
        // the sheet, not the NextRepairBuild chain.
        Assert.Equal("Hall", LandMarkManager.GetNextLandMarkInfo("Hall_Build1", 0).blueprintName);
        Assert.Equal("Other", LandMarkManager.GetNextLandMarkInfo("Hall", 1).blueprintName);
        Assert.True(LandMarkManager.GetNextLandMarkInfo("Other", 1).IsEmpty);
        Assert.Equal(default, LandMarkManager.GetNextLandMarkInfo("Other", 1));
    }

    /// <summary>
    /// The experience is added to what the earlier levels cost. Level 3 with 100 gives 810, so the
    /// first two levels cost 710; level 4 with 0 gives 1610, so level 3 costs 900.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 50)]
    [InlineData(3, 100, 810)]
    [InlineData(4, 0, 1610)]
    public void The_old_scheme_totals_a_level_and_its_experience(int level, int experience, int total) =>
        Assert.Equal(total, LandMarkManager.GetOldLandMarkExperience(level, experience));

    /// <summary>
    /// The cases sit on both sides of a threshold: 849 is still level 1 and 850 is level 2.
    /// Reaching the value exactly is enough, and totals far past 250000 stay at level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(849, 1)]
    [InlineData(850, 2)]
    [InlineData(6399, 2)]
    [InlineData(6400, 3)]
    [InlineData(249999, 4)]
    [InlineData(250000, 5)]
    [InlineData(900000, 5)]
    public void The_new_scheme_takes_its_values_as_thresholds(int total, int level) =>
        Assert.Equal(level, LandMarkManager.GetNewLandMarkLevel(total));

    /// <summary>
    /// The conversion totals the old level first, then subtracts only the threshold reached, not
    /// the sum of those before it. Old level 4 with 0 totals 1610, which passes 850 but not 6400,
    /// so the result is level 2 with 1610 - 850 = 760.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 1, 810)]        // total 810
    [InlineData(4, 0, 2, 760)]          // total 1610
    [InlineData(6, 990, 3, 0)]          // total 6400
    [InlineData(6, 1000, 3, 10)]        // total 6410: taken as amounts per level it would be -840
    [InlineData(6, 1590, 3, 600)]       // total 7000
    [InlineData(25, 0, 5, 978510)]      // total 1228510
    public void An_old_first_landmark_converts_to_the_level_its_total_reaches_and_the_experience_past_that_threshold(int oldLevel, int oldExp, int level, int exp) =>
        Assert.Equal((level, exp), LandMarkManager.ConvertOldFirstLandMark(oldLevel, oldExp));

    [Fact]
    public void Repair_rewards_look_up_levels_past_five_as_level_four_except_on_the_first_landmark()
    {
        // Hall has no row past level 4 and SignBuilding0 none past 24, so the requests for 7 and
        // 30 succeed only if the level is lowered before the lookup.
        LoadTable(Level("Hall", 3, 1), Level("Hall", 4, 1), Level("SignBuilding0", 5, 0), Level("SignBuilding0", 24, 0));

        Assert.Equal(3, Count(LandMarkManager.GetRepairRewards("Hall", 3)));
        Assert.Equal(4, Count(LandMarkManager.GetRepairRewards("Hall", 7)));
        Assert.Equal(5, Count(LandMarkManager.GetRepairRewards("SignBuilding0", 5)));
        Assert.Equal(6, Count(LandMarkManager.GetRepairRewards("SignBuilding0", 30)));   // capped at 24, whose reward is Coin_6 × 24
        // Despite its name this returns the last digit of the reward's blueprint, not its amount.
        // That digit identifies the row that answered, and works because Level never writes a name
        // past Coin_6. Assert.Single also requires exactly one reward.
        static int Count(Dictionary<MatchObjectDefinition, int> rewards) => int.Parse(Assert.Single(rewards).Key.BlueprintName[^1..]);
    }

    [Fact]
    public void The_gift_bag_offer_looks_only_at_the_third_pack()
    {
        LoadTable(Row((L.LandMarkBlueprintName, "Hall_Build1"), (L.LandMarkLevel, "0"), (L.LandmarkGiftBag1, "one"), (L.LandmarkGiftBag2, "two"), (L.LandmarkGiftBag3, "three")),
                  Site("Plain_Build1", 1, "Pebble_3", 1, null, true));
        var packs = new Dictionary<string, (bool, bool, bool)> { ["one"] = (true, false, true), ["two"] = (true, false, true), ["three"] = (true, true, true) };
        // The lambda reads the dictionary at the time of the call, so changing an entry below
        // changes the next answer without setting the hook again. Unknown ids answer with three
        // false values.
        LandMarkManager.FindGiftPack = id => packs.TryGetValue(id, out var p) ? p : (false, false, false);

        Assert.False(LandMarkManager.CanShowGiftBag("Hall_Build1"));          // the third was bought and sells once only
        // Only the third pack's entry changes, and that alone turns the answer from false to true;
        // the entries for "one" and "two" stay the same throughout.
        packs["three"] = (true, true, false);
        Assert.True(LandMarkManager.CanShowGiftBag("Hall_Build1"));
        Assert.False(LandMarkManager.CanShowGiftBag("Plain_Build1"));         // no bags
    }

    [Fact]
    public void Build_sites_open_by_fog_group_and_never_below_the_group_cleared()
    {
        LoadTable(Site("A_Build1", 1, "Pebble_3", 1, null, true, "A4"), Site("F_Build1", 1, "Pebble_3", 1, null, true, "F"),
                  Site("G_Build1", 1, "Pebble_3", 1, null, true, "G"), Level("F_Hall", 1, 1, fog: "F"), Level("F_Hall", 2, 1, fog: "F"));

        // The camp's board still carries the fog of groups G and H: the G site waits behind it.
        var board = new SceneNode("Board").AddComponent<global::Zarvo.Korvane.Board>();
        board.m_fogMap = new FogMap([], [], [], new("goals", "test"), []);
        foreach (var g in new[] { FogGroupID.G, FogGroupID.H })
        {
            var area = new SceneNode("Fog_" + g).AddComponent<Component_FogArea>();
            area.FogGroup = g;
            board.m_fogMap.FogAreas[g] = area;
        }
        Assert.Equal(new[] { "F_Build1" }, LandMarkManager.GetAvailableUnlockLandMarks(FogGroupID.F));
        // The argument stays at F while the fog goes, and G_Build1 appears. The upper bound
        // therefore comes from the fog still on the board, and the argument is the lower bound
        // that keeps the A4 site out.
        board.m_fogMap.FogAreas.Clear();
        Assert.Equal(new[] { "F_Build1", "G_Build1" }, LandMarkManager.GetAvailableUnlockLandMarks(FogGroupID.F));
        // Group F holds one site at level 0 and F_Hall at levels 1 and 2. The result is 2, so the
        // site adds nothing.
        Assert.Equal(2, LandMarkManager.GetTotalLevel(FogGroupID.F));
        // All five rows carry the category Hall, but only the three build sites are counted,
        // whatever their fog group; the two F_Hall levels are not.
        Assert.Equal(3, LandMarkManager.GetAllRepairCount("Hall"));
    }

    [Fact]
    public void The_build_site_chain_is_walked_as_far_as_the_experience_pays()
    {
        LoadTable(Site("Hall_Build1", 1, "Pebble_3", 300, "Hall_Build2", false), Site("Hall_Build2", 2, "Pebble_3", 600, "Hall_Build3", false),
                  Site("Hall_Build3", 3, "Pebble_3", 900, null, true),
                  Site("Loop_Build1", 1, "Pebble_3", 1, "Loop_Build2", false), Site("Loop_Build2", 2, "Pebble_3", 1, "Loop_Build1", false));

        Assert.Equal(("Hall_Build1", 299), Walk("Hall_Build1", 299));
        Assert.Equal(("Hall_Build2", 0), Walk("Hall_Build1", 300));
        // The 900 taken off is 300 + 600, the cost of the first two sites. The third site's own
        // need is also 900 but is not charged, since there is no site to move on to.
        Assert.Equal(("Hall_Build3", 5000 - 900), Walk("Hall_Build1", 5000));   // the last site keeps what is left
        // Either site may be where the walk stops, so the trailing digit is cut off before
        // comparing. What matters is that the call returns although 1000 experience could pay for
        // many rounds.
        Assert.Equal("Loop_Build", Walk("Loop_Build1", 1000).Item1[..^1]);   // a loop in the table ends the walk
        // Tuple elements are evaluated from left to right, so the call has set rest before it is
        // read.
        static (string, int) Walk(string bp, int xp) => (LandMarkManager.GetNewLandMarkBlueprintNameByOld(bp, xp, out int rest), rest);
    }

    [Fact]
    public void Preloading_queues_rewards_a_sites_material_and_the_tier_below_it()
    {
        LoadTable(Site("Hall_Build1", 1, "Pebble_3", 300, null, true));
        var names = LandMarkManager.GetAllIconName(LandMarkManager.GetLandMarkInfo("Hall_Build1", 0));
        // The order is part of the check: the reward, then the material, then the material's name
        // with its number lowered by one.
        Assert.Equal(new[] { "Coin_2", "Pebble_3", "Pebble_2" }, names);
    }
}
