using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The game-action hub's listener lists, goal rows, labels, records and the goal manager's counting.</summary>
public sealed class GoalTests : FrameworkTest
{
    public GoalTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        GameActionHandler.ResetForTests();
        GoalManager.ResetForTests();
        GoalHud.ResetForTests();
        GuideManager.ResetForTests();
        LevelDataManager.Clear();
        MatchObjectDefinition.Definitions.Clear();
        Game.CurrentLevel = null;
    }

    // ------------------------------------------------------------------ hub

    [Fact]
    public void Listeners_are_called_per_entry_unsubscribe_drops_the_last_occurrence_and_a_report_keeps_its_snapshot()
    {
        GameActionHandler.RegisterAction(GameActionTypeID.Create, null, 1);      // nobody listening: nothing happens
        var calls = new List<string>();
        CompleteActionDelegate a = (_, _, _) => calls.Add("a");
        CompleteActionDelegate b = (_, _, _) => calls.Add("b");
        GameActionHandler.OnComplete += a;
        GameActionHandler.OnComplete += b;
        GameActionHandler.OnComplete += a;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal("a,b,a", string.Join(",", calls));

        calls.Clear();
        GameActionHandler.OnComplete -= a;                                         // the last a goes
        GameActionHandler.OnComplete -= (_, _, _) => { };                          // not in the list: no change
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal("a,b", string.Join(",", calls));

        // A listener leaving during a report: the report still reaches the rest; the next report does not reach it.
        calls.Clear();
        CompleteActionDelegate? leaver = null;
        leaver = (_, _, _) => { calls.Add("leaver"); GameActionHandler.OnComplete -= leaver!; };
        GameActionHandler.ResetForTests();
        GameActionHandler.OnComplete += leaver;
        GameActionHandler.OnComplete += b;
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevel, 1);
        Assert.Equal("leaver,b,b", string.Join(",", calls));
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_listeners_after_it_still_get_the_report()
    {
        var seen = new List<int>();
        GameActionHandler.OnAction += (_, _, _, _) => throw new InvalidOperationException("broken");
        GameActionHandler.OnAction += (_, _, n, _) => seen.Add(n);
        GameActionHandler.RegisterAction(GameActionTypeID.HealLandCell, null, 1);
        Assert.Equal(new[] { 1 }, seen);
        Assert.Single(Reported(), m => m.Contains("HealLandCell", StringComparison.Ordinal));
    }

    [Fact]
    public void The_goal_manager_subscribes_once_in_its_order()
    {
        GoalManager.Init();
        GoalManager.Init();
        Assert.Equal((3, 0, 1, 1), GameActionHandler.ListenerCounts);
    }

    // ------------------------------------------------------------------ rows

    private static readonly string[] Headers =
    {
        "Level_ID", "Chain", "Goal_ID", "Fog_Group", "Objective_Type", "Object_Target_Blueprint_Name", "Object_Target_Category", "Icon_Blueprint",
        "Count", "Override_Star_Index", "Skip_Cost", "Key___Text", "Key___Help", "Count_for_max_stars", "Daily_Task_Chain", "Daily_Task_Reward",
        "Daily_Task_Reward_Count", "Daily_Task_Level_Range", "Task_Tip_Dialog_ID", "JumpType", "Jump_Target_Blueprint_Name", "Alternative_Target",
        "Target_page", "Target_Level", "Category_Symbol", "TargetMark", "Reset_Progress_Format", "Additional_Reward_Description", "Bonus",
        "Bonus_Count", "Banknote_Count",
    };

    /// <summary>A goals table of rows, each given as (column, value) pairs.</summary>
    internal static ExcelTextDataObject Goals(params (int Col, string Value)[][] rows)
    {
        var lines = new List<string> { string.Join('\t', Headers) };
        foreach (var r in rows)
        {
            var cells = new string[Headers.Length];
            Array.Fill(cells, "");
            foreach (var (c, v) in r) cells[c] = v;
            lines.Add(string.Join('\t', cells));
        }
        return ExcelTextDataObject.FromTsv(GoalManager.k_DataResourceFileName, string.Join('\n', lines) + "\n");
    }

    private static (int, string)[] G(string level, string id, string kind, params (int, string)[] more) =>
        new[] { (GoalRow.LevelID, level), (GoalRow.GoalID, id), (GoalRow.ObjectiveType, kind) }.Concat(more).ToArray();

    private static void Levels()
    {
        LevelDataManager.Sheet = () => LevelDataTests.Table(
            new[] { (_Data_Levels.Level_ID, "Level_Home"), (_Data_Levels.Is_a_Home_Area, "TRUE") },
            new[] { (_Data_Levels.Level_ID, "L1") });
        LevelDataManager.LoadLevelData();
    }

    [Fact]
    public void Rows_convert_with_their_defaults_and_file_into_chains_fog_goals_and_star_slots()
    {
        Levels();
        GoalManager.LoadSheet(Goals(
            G("Level_Home", "D1.0", "Match", (GoalRow.Chain, "D"), (GoalRow.TargetBlueprint, "Dreamflower_1"), (GoalRow.Count, "3")),
            G("Level_Home", "D1.1", "Match", (GoalRow.Chain, "D"), (GoalRow.Count, "0")),
            G("Level_Home", "F0", "RavoviduPower", (GoalRow.FogGroup, "F"), (GoalRow.Count, "5")),
            G("L1", "1", "HarvestFrom", (GoalRow.OverrideStarIndex, "1")),
            G("L1", "2", "HarvestFrom", (GoalRow.OverrideStarIndex, "-1"), (GoalRow.JumpType, "Type2")),
            G("L1", "3", "HarvestFrom"),
            G("L1", "3", "Create"),                                              // same id: reported, the first kept
            G("Nowhere", "1", "Create"),                                          // no such level: reported, skipped
            G("L1", "4", "Bogus"),                                                // not a kind: reported, skipped
            G("L1", "5", "Create", (GoalRow.TargetBlueprint, "A"), (GoalRow.TargetCategory, "ANY"))));

        var home = LevelDataManager.LevelData["Level_Home"];
        var chainD = home.GoalChainD!;
        Assert.Equal(new[] { "D1.0", "D1.1" }, chainD.Select(g => g.LocalID));
        Assert.Equal((3, "[ff7373]0[-]/3"), (chainD[0].TimesToComplete, chainD[0].CountLabelText));
        Assert.Equal((1, ""), (chainD[1].TimesToComplete, chainD[1].CountLabelText));   // count 0 keeps the target 1, no label yet
        Assert.Equal(2, chainD[1].ChainQuestNumber);
        Assert.Equal(5, home.FogGoals[FogGroupID.F].TimesToComplete);

        var l1 = LevelDataManager.LevelData["L1"];
        Assert.Equal(new[] { "L1_1", "L1_2", "L1_3", "L1_3", "L1_5" }, l1.ActiveStarGoals.Select(g => g.LocalID));   // the id map keeps the first
        Assert.Equal(new[] { 0, -2, -1 }, l1.ActiveStarGoals.Take(3).Select(g => g.OverrideStarRewardIndex));
        Assert.Equal(new[] { GoalJumpType.Type4, GoalJumpType.Type2 }, l1.ActiveStarGoals.Take(2).Select(g => g.JumpType));
        Assert.Equal(GameActionTypeID.HarvestFrom, l1.AllGoalsIDMap!["L1_3"].GoalType);
        Assert.Equal(8, GoalManager.AllGoals.Count);                              // the refused rows never became goals
        var errors = Reported();
        Assert.Contains(errors, m => m.StartsWith("HUMAN ERROR: 2+ goals in level L1 have the same local ID of L1_3", StringComparison.Ordinal));
        Assert.Contains(errors, m => m == "Trying to load goal for level that doesn't exist: Nowhere");
        Assert.Contains(errors, m => m.Contains("Bogus", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("A goal has both a Target Blueprint Name AND and a Target Category ID", StringComparison.Ordinal));
    }
}
