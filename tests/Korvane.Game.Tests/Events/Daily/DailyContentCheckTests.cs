/*
 * Runs the content validator over the generated data files, once as they come and once for each
 * kind of damage. The files are generated a single time into a static dictionary which the tests
 * leave unchanged; ErrorsAfter edits one table in a copy, row by row, and returns what the
 * validator says about the result. The theory names each damage by a text, turns that text into a
 * row change in a switch, and looks for part of the expected message.
 */
using Korvane.ContentGen;
using Korvane.ContentGen.Catalog;
using GoalsCatalog = Korvane.ContentGen.Catalog.Goals;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The content check of the ship orders and the camp's daily tasks: the shipped rows pass, broken ones are refused.</summary>
public sealed class DailyContentCheckTests
{
    private static readonly SortedDictionary<string, string> Files = Generator.Generate();
    private static readonly string GoalTable = GoalsCatalog.Layout.Name;
    private static string PathOf(string table) => Generator.DataFolder + "/" + table + ".tsv";

    private static List<string> ErrorsAfter(string table, Func<string[], string[]?> change)
    {
        var files = new SortedDictionary<string, string>(Files, StringComparer.Ordinal);
        var lines = files[PathOf(table)].Split('\n').ToList();
        for (int i = lines.Count - 1; i >= 1; i--)
        {
            if (lines[i].Length == 0) continue;
            var changed = change(lines[i].Split('\t'));
            if (changed is null) lines.RemoveAt(i);
            else lines[i] = string.Join('\t', changed);
        }
        files[PathOf(table)] = string.Join('\n', lines);
        return Validator.Validate(files);
    }

    [Fact]
    public void The_shipped_orders_and_daily_tasks_pass_and_every_star_total_finds_four_orders()
    {
        var errors = Validator.Validate(Files);
        // Only messages about the orders, a daily task or the ship count here; an error in other
        // content does not fail this test.
        Assert.DoesNotContain(errors, e => e.Contains(DailyContent.Orders.Name) || e.Contains("daily task") || e.Contains(DailyContent.ShipKind));
        var rows = DailyQuestTable.Read(Validator.RowsOf(Files)(DailyContent.Orders.Name)!, _ => ["Coin_1"], out var problems);
        Assert.Empty(problems);
        // 3 and 4, then 9 and 10, stand on either side of the ends of the 4,10 band.
        foreach (int stars in new[] { 0, 3, 4, 9, 10, 500 })
            Assert.True(rows.Count(r => r.weight > 0 && r.levelRange.Contains(stars)) >= 4, stars + " stars");
    }

    public static TheoryData<string, string, string> Breakages => new()
    {
        // table, what is broken → the error
        { DailyContent.Orders.Name, "weights of the middle band", "orders of positive weight for 4 stars" },
        { DailyContent.Orders.Name, "a requested kind", "the requested Sprout_9 is no object kind" },
        { DailyContent.Orders.Name, "a reward table", "gives no object" },
        { GoalTable, "the last big task", "14 big daily tasks" },
        { GoalTable, "chain A's last task", "daily task chain A has 7 tasks" },
        { GoalTable, "a task's reward", "the reward Coin_99 is no object kind" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_order_or_daily_task_is_refused(string table, string broken, string error)
    {
        var errors = ErrorsAfter(table, cells => broken switch
        {
            "weights of the middle band" when cells[1] == "4,10" => [cells[0], cells[1], "0", .. cells[3..]],
            "a requested kind" when cells[0] == "DQ_Sprouts" => [cells[0], cells[1], cells[2], "Sprout_9", .. cells[4..]],
            "a reward table" when cells[0] == "DQ_Twigs" => [.. cells[..5], "Loot_Nowhere", .. cells[6..]],
            "the last big task" when cells[GoalRow.GoalID] == DailyContent.TaskId("S", 15) => null,
            "chain A's last task" when cells[GoalRow.GoalID] == DailyContent.TaskId("A", 8) => null,
            "a task's reward" when cells[GoalRow.GoalID] == DailyContent.TaskId("B", 1) => Replace(cells, GoalRow.DailyTaskReward, "Coin_99"),
            _ => cells,
        });
        Assert.Contains(errors, e => e.Contains(error));
    }

    private static string[] Replace(string[] cells, int at, string value) { var c = (string[])cells.Clone(); c[at] = value; return c; }
}
