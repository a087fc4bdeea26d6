using Microsoft.Data.Sqlite;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Services;

public sealed class ServicesWarmUpTests
{
    [Fact]
    public void The_warm_up_really_goes_through_the_json_and_sqlite_paths_it_is_meant_to_load()
    {
        // A warm-up that silently threw would leave the whole cost on the main thread again: its steps must work.
        var record = ServicesWarmUp.WarmJson();
        Assert.NotNull(record);
        Assert.Equal(("a", 1, 2L, true, 0.5), (record!.Text, record.Count, record.Stamp, record.Flag, record.Ratio));
        Assert.Equal(["b"], record.Names!);
        Assert.Equal("d", record.Map!["c"]);
        Assert.Equal(["f"], record.Groups!["e"]);
        Assert.Equal(3, record.Inner!["g"].Count);
        Assert.Null(record.Skipped);
        Assert.Equal(1L, ServicesWarmUp.WarmSqlite());
        // The boot's own records with their options: a record that no longer reads (a renamed type, a converter
        // that throws on a blank one) must show here, not as a warm-up that quietly stops half way.
        ServicesWarmUp.WarmBootRecords();
    }

    [Fact]
    public void Beside_the_warm_up_the_services_own_json_and_a_database_file_work_unchanged()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-warmup-");
        try
        {
            var worker = new Thread(ServicesWarmUp.Run);
            worker.Start();
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir.FullName, "w.db"), Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "CREATE TABLE t (v TEXT); INSERT INTO t VALUES ('x'); SELECT v FROM t";
                Assert.Equal("x", command.ExecuteScalar());
            }
            var error = new VxRESTErrorResponse(7, "m", null, null, null);
            var back = VxObj.Parse<VxRESTErrorResponse>(error.ToString());
            Assert.Equal((7, "m", "error"), (back!.ErrorCode, back.ErrorMessage, back.Status));
            Assert.True(worker.Join(TimeSpan.FromMinutes(2)));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
