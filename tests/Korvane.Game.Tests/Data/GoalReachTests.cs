using Korvane.ContentGen;
using Korvane.ContentGen.Maps;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The content check's proof that every goal of a reachable level can be met from its map: the shipped content
/// passes; a map that cannot make what a goal asks for, a goal of a kind the proof does not know and a goal whose
/// named kind is not the one it counts each fail with a message naming the level and the goal.
/// </summary>
public sealed class GoalReachTests
{
    private static readonly SortedDictionary<string, string> Files = Generator.Generate();
    private static readonly Func<string, List<string[]>?> Shipped = Validator.RowsOf(Files);

    /// <summary>The shipped tables with the goals table swapped for the given rows.</summary>
    private static Func<string, List<string[]>?> WithGoals(params string[][] goals) =>
        name => name == global::Korvane.ContentGen.Catalog.Goals.Layout.Name ? goals.ToList() : Shipped(name);

    private static string[] Goal(string level, string id, string kind, string blueprint = "", string category = "", int count = 1, int targetLevel = -1)
    {
        var row = new string[global::Korvane.ContentGen.Catalog.Goals.Layout.Columns.Count];
        Array.Fill(row, "");
        row[GoalRow.LevelID] = level; row[GoalRow.GoalID] = id; row[GoalRow.ObjectiveType] = kind;
        row[GoalRow.TargetBlueprint] = blueprint; row[GoalRow.TargetCategory] = category;
        row[GoalRow.Count] = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (targetLevel >= 0) row[GoalRow.TargetLevel] = targetLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return row;
    }

    private static List<string> Check(Func<string, List<string[]>?> rowsOf, IReadOnlyDictionary<string, MapSources.MapSource> maps, params string[] levels)
    {
        var errors = new List<string>();
        GoalReach.Check(rowsOf, maps, levels, errors);
        return errors;
    }

    [Fact]
    public void Every_goal_of_every_level_a_player_can_reach_is_proved_from_its_map()
    {
        var levels = LevelChecks.Reachable(Shipped(global::Korvane.ContentGen.Catalog.Tables.Levels.Name)!);
        Assert.Contains("Level_Start_2", levels);
        Assert.Contains("Level_Chapter_1_1", levels);
        Assert.Empty(Check(Shipped, global::Korvane.ContentGen.Catalog.Levels_.Maps, levels.ToArray()));
        Assert.DoesNotContain(Validator.Validate(Files), e => e.Contains("goal", StringComparison.Ordinal));
    }

    [Theory]
    // Two boulders from the second start level's map: its Rockpile gives pebbles without end.
    [InlineData("CreatePlus", "Pebble_3", "", 2, 3, true)]
    [InlineData("CreatePlus", "Pebble_5", "", 2, 5, true)]
    // Merges of cobbles or better, three at a time.
    [InlineData("MatchPlus", "Pebble_2", "", 4, 2, true)]
    // Its three eggs hatch a creature that harvests its bushes, which grow back.
    [InlineData("HarvestFrom", "", "Bushes", 30, -1, true)]
    // Its flowers' life heals its ten pieces of dead land, and no more.
    [InlineData("HealLandCell", "", "", 10, -1, true)]
    [InlineData("HealLandCell", "", "", 11, -1, false)]
    // No egg there hatches two kinds of creature.
    [InlineData("HaveDifferentRavovidus", "", "Ravovidus", 2, -1, false)]
    public void A_goal_is_proved_from_what_the_map_can_make_and_no_more(string kind, string blueprint, string category, int count, int targetLevel, bool reachable)
    {
        var errors = Check(WithGoals(Goal("Level_Start_2", "T1", kind, blueprint, category, count, targetLevel)), global::Korvane.ContentGen.Catalog.Levels_.Maps, "Level_Start_2");
        if (reachable) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.StartsWith("Level Level_Start_2 goal T1 (" + kind, StringComparison.Ordinal) && e.Contains("cannot be reached from its map"));
    }

    [Fact]
    public void Without_its_Rockpile_the_second_levels_pebbles_make_too_few_boulders_and_the_message_says_so()
    {
        var shipped = global::Korvane.ContentGen.Catalog.Levels_.Maps["Level_Start_2"];
        // Its Rockpile taken away and its pebbles thinned: three pebbles and three cobbles make one boulder at most.
        int pebbles = 0;
        var objects = shipped.Objects.Where(o => o.Kind != "Rockpile" && (o.Kind != "Pebble_1" || ++pebbles <= 3)).ToArray();
        var maps = new Dictionary<string, MapSources.MapSource> { ["Level_Start_2"] = shipped with { Objects = objects } };
        var errors = Check(WithGoals(Goal("Level_Start_2", "G1", "CreatePlus", "Pebble_3", count: 2, targetLevel: 3)), maps, "Level_Start_2");
        var message = Assert.Single(errors);
        Assert.Equal("Level Level_Start_2 goal G1 (CreatePlus Pebble_3 x2): cannot be reached from its map: at most 1 of Pebble_3's chain at level 3 or above can be made, 2 are needed.",
            message);
    }

    [Fact]
    public void A_goal_of_a_kind_the_proof_does_not_know_fails_by_name_and_one_naming_a_kind_it_does_not_count_too()
    {
        var errors = Check(WithGoals(Goal("Level_Start_2", "T1", "BuyInShop", "Pebble_1"), Goal("Level_Start_2", "T2", "CreatePlus", "Pebble_1", count: 2, targetLevel: 3)),
            global::Korvane.ContentGen.Catalog.Levels_.Maps, "Level_Start_2");
        Assert.Contains(errors, e => e.StartsWith("Level Level_Start_2 goal T1 (BuyInShop", StringComparison.Ordinal) && e.Contains("knows no way to prove a goal of type BuyInShop"));
        Assert.Contains(errors, e => e.StartsWith("Level Level_Start_2 goal T2 (CreatePlus)", StringComparison.Ordinal) && e.Contains("name Pebble_3"));
    }
}
