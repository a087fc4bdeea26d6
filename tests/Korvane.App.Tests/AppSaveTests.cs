using Microsoft.Data.Sqlite;

namespace Korvane.App.Tests;

/// <summary>The App never drops the camp in silence: signals save and quit, a save it cannot write ends with exit code 4.</summary>
/// <remarks>Alone on the display: another test's window opening takes the focus, and a focus loss saves, which the
/// minimising test must not see before it minimises.</remarks>
[Collection(AloneOnTheDisplay.Name)]
public sealed class AppSaveTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    private static AppProcess StartCamp(TempDir temp)
    {
        var app = AppProcess.Start("--headless", "--start-in-camp", "--frames", "100000000", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("Korvane: camp ready", TimeSpan.FromSeconds(60)), $"the camp did not start\n{app.Output}");
        return app;
    }

    private static bool HasSavedCamp(TempDir temp)
    {
        using var db = new SqliteConnection("Data Source=" + temp.File("qj_db.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM storage WHERE file = 'Level_Home';";
        return (long)cmd.ExecuteScalar()! == 1;
    }

    [Theory]
    [InlineData(SIGHUP)]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_signal_saves_the_camp_and_quits_with_0(int signal)
    {
        using var temp = new TempDir();
        using var app = StartCamp(temp);
        app.Signal(signal);
        int code = app.WaitForExit(Timeout);

        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("Korvane: camp saved (quit).", app.Output);
        Assert.True(HasSavedCamp(temp), "the camp is in the store");
    }

    [Fact]
    public void A_headless_quit_whose_save_cannot_be_written_logs_it_and_exits_with_4()
    {
        using var temp = new TempDir();
        using var app = StartCamp(temp);
        using (var locker = new SqliteConnection("Data Source=" + temp.File("qj_db.db") + ";Pooling=False"))
        {
            locker.Open();
            using (var begin = locker.CreateCommand()) { begin.CommandText = "BEGIN EXCLUSIVE;"; begin.ExecuteNonQuery(); }
            app.Signal(SIGTERM);
            int code = app.WaitForExit(Timeout);

            Assert.True(code == 4, $"exit code {code}\n{app.Output}");
            Assert.Contains("Quitting without saving", app.Output);
            Assert.Contains("quit without saving the last changes", app.Output);
        }
    }

    [Fact]
    public void A_lock_file_that_cannot_be_written_is_an_error_not_another_copy()
    {
        using var temp = new TempDir();
        // Every write to /dev/full fails as on a full disk.
        File.CreateSymbolicLink(temp.File(".lock"), "/dev/full");
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--frames", "1", "--data-dir", temp.Path);

        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.DoesNotContain("already running", output);
        Assert.Contains("lock file", output);
    }

    [WindowFact]
    public void Minimising_the_window_saves_so_a_kill_afterwards_loses_nothing()
    {
        using var temp = new TempDir();
        using var app = AppProcess.Start("--script", "merge-demo", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("merged three", TimeSpan.FromSeconds(60)), $"the scripted merge did not happen\n{app.Output}");
        Assert.DoesNotContain("Korvane: camp saved", app.Output);

        X11Window.SetMinimised("Korvane", app.Pid, true);
        Assert.True(app.WaitForOutput("Korvane: camp saved (pause).", TimeSpan.FromSeconds(20)), $"minimising did not save\n{app.Output}");
        app.Kill();                                  // SIGKILL: nothing runs after this

        Assert.True(HasSavedCamp(temp), "the camp is in the store");
        // The start reads its bundles in real time: wait for the camp rather than for a count of frames.
        using var again = StartCamp(temp);
        Assert.Contains("camp ready (restored from its save)", again.Output);
        again.Signal(SIGTERM);
        Assert.Equal(0, again.WaitForExit(Timeout));
    }
}
