using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>The built-in tables' files read ahead on another thread: the steps get the tables they would have read, each once.</summary>
public sealed class TablesAheadTests : DataTest
{
    public override void Dispose()
    {
        BlueprintDB.EndTablesAhead();
        base.Dispose();
    }

    [Fact]
    public void A_table_read_ahead_is_the_one_read_from_its_file_each_taken_once_and_a_fixture_still_wins()
    {
        using var host = StartWithRepoContent();
        string[] names = ["_Data_Globals", "_Data_Catalog_Ravovidu_Gems", "_Data_Object_Definitions"];
        var direct = names.ToDictionary(n => n, n => BlueprintDB.GetAsset<ExcelTextDataObject>(n)!.ToTsv());
        Serve("_Data_Levels", "Name\tValue", "fixture\t1");

        BlueprintDB.BeginTablesAhead();
        BlueprintDB.WaitForTablesAhead();
        int waiting = BlueprintDB.TablesAheadWaiting;
        Assert.True(waiting > 20, $"only {waiting} tables read ahead");
        foreach (var name in names)
        {
            var ahead = BlueprintDB.GetAsset<ExcelTextDataObject>(name)!;
            Assert.Equal(direct[name], ahead.ToTsv());
            // The next ask reads the file again: a step may change the table it was given.
            var again = BlueprintDB.GetAsset<ExcelTextDataObject>(name)!;
            Assert.NotSame(ahead, again);
            Assert.Equal(direct[name], again.ToTsv());
        }
        Assert.Equal(waiting - names.Length, BlueprintDB.TablesAheadWaiting);
        Assert.Equal("fixture", BlueprintDB.GetAsset<ExcelTextDataObject>("_Data_Levels")!.Rows[0][0]!.String);

        BlueprintDB.EndTablesAhead();
        Assert.Equal(0, BlueprintDB.TablesAheadWaiting);
    }
}
