using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>A badly broken table reports its first faults, then one line with the count.</summary>
public sealed class DataTableFaultTests : FrameworkTest
{
    [Fact]
    public void Repeated_faults_of_a_table_are_capped_and_summed_up_in_one_line()
    {
        var rows = Enumerable.Range(0, 3000).Select(i => "x" + i + "\tnot a number");
        var table = ExcelTextDataObject.FromTsv("_Data_Broken", "Name\tCount\tMore\n" + string.Join("\n", rows));
        foreach (var row in table.Rows) { _ = row[1]!.Int32; _ = row[2]; }
        DataTableFaults.ReportSummaries();
        DataTableFaults.ReportSummaries();

        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).Where(l => l.Contains("_Data_Broken", StringComparison.Ordinal) || l.Contains("undefined column", StringComparison.Ordinal)).ToList();
        Assert.InRange(errors.Count, 2, DataTableFaults.MaxReportedPerTable + 1);
        // A bad number and a missing cell in each row, and the short rows once for the table.
        Assert.Equal(6001, DataTableFaults.CountFor("_Data_Broken"));
        Assert.Single(Reported(), m => m.Contains("6001 faults in all", StringComparison.Ordinal));
    }
}
