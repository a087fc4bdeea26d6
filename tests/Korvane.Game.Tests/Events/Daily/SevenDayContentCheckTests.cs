using Korvane.ContentGen;
using Korvane.ContentGen.Catalog;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The content check of the seven-day tasks and the daily chests: the shipped rows pass, broken ones are refused.</summary>
public sealed class SevenDayContentCheckTests
{
    private static readonly SortedDictionary<string, string> Files = Generator.Generate();
    private static string PathOf(string table) => Generator.DataFolder + "/" + table + ".tsv";

    /// <summary>The errors once every data row of a table went through the change (null drops the row).</summary>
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
    public void The_shipped_tasks_milestones_and_chests_pass()
    {
        var errors = Validator.Validate(Files);
        Assert.DoesNotContain(errors, e => e.Contains("SevenDay") || e.Contains("DailyChest"));
    }

    public static TheoryData<string, string, string> Breakages => new()
    {
        // table, what breaks, a piece of the error
        { SevenDayContent.Tasks.Name, "type", "no action type" },
        { SevenDayContent.Tasks.Name, "short-day", "as many tasks as day 1" },
        { SevenDayContent.Tasks.Name, "reward", "is no object kind or currency" },
        { SevenDayContent.Milestones.Name, "order", "must climb" },
        { SevenDayContent.ChestRewards.Name, "gap", "lacks order 28" },
        { SevenDayContent.ChestRewards.Name, "kind", "gives no object kind" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_row_is_refused(string table, string breakage, string message)
    {
        int seen = 0;
        var errors = ErrorsAfter(table, cells =>
        {
            seen++;
            switch (breakage)
            {
                case "type": if (seen == 1) cells[1] = "Jump"; return cells;
                case "short-day": return seen == 1 ? null : cells;                 // the last row (day 7) goes
                case "reward": if (seen == 2) cells[5] = "No_Such_Thing"; return cells;
                case "order": if (seen == 1) cells[0] = "1"; return cells;          // the last mark falls below the one before
                case "gap": return cells[0] == "3" && cells[1] == "28" ? null : cells;
                default: if (seen == 5) cells[2] = "No_Such_Thing"; return cells;
            }
        });
        Assert.Contains(errors, e => e.Contains(message));
    }
}
