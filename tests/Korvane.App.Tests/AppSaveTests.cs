/*
 * Starts the app as a separate process on a temporary data folder, ends it by a signal or a kill,
 * and judges it by its exit code, its output and what it left on disk. StartCamp returns once a
 * headless camp reports ready, so a signal or a lock meets a running camp. HasSavedCamp and
 * StoredFiles query the SQLite store after the process that wrote it has ended, while UserIdIn
 * reads the JSON preferences. The tests share no folder, and each process is disposed before its
 * folder because it is declared later.
 */
using Microsoft.Data.Sqlite;

namespace Korvane.App.Tests;

/// <summary>The App never drops the camp in silence: signals save and quit, a save it cannot write ends with exit code 4.</summary>
/// <remarks>Alone on the display: another test's window opening takes the focus, and a focus loss saves, which the
/// minimising test must not see before it minimises.</remarks>
[Collection(AloneOnTheDisplay.Name)]
public sealed class AppSaveTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// POSIX signal numbers, kept as constants because InlineData takes compile-time values.
    /// </summary>
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    /// <summary>
    /// The caller owns the returned process and must dispose it before the folder.
    /// </summary>
    private static AppProcess StartCamp(TempDir temp)
    {
        // The frame cap is set far out of reach, so the run ends by what the test does to it and
        // not by the cap.
        var app = AppProcess.Start("--headless", "--start-in-camp", "--frames", "100000000", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("Korvane: camp ready", TimeSpan.FromSeconds(60)), $"the camp did not start\n{app.Output}");
        return app;
    }

    /// <summary>
    /// True when the store holds exactly one row for the camp. A missing database or table throws
    /// instead of giving false.
    /// </summary>
    private static bool HasSavedCamp(TempDir temp)
    {
        // ReadOnly keeps the check from creating an empty database, and without pooling the file
        // is closed on dispose, before the folder goes.
        using var db = new SqliteConnection("Data Source=" + temp.File("qj_db.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM storage WHERE file = 'Level_Home';";
        // SQLite hands COUNT(*) back as a boxed long, so unboxing it to int would throw.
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
        // Opened after the camp is ready, so the start can still use the store, and kept open
        // until the app has exited, so the lock covers the whole quit.
        using (var locker = new SqliteConnection("Data Source=" + temp.File("qj_db.db") + ";Pooling=False"))
        {
            locker.Open();
            // EXCLUSIVE takes the lock at once, where a plain BEGIN would wait for the first
            // access. The transaction belongs to the connection, so disposing the command leaves
            // it open.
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

        // A folder held by a running copy gives 3 instead.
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
        // An earlier save would leave a row of its own, and the check after the kill would then
        // prove nothing about minimising.
        Assert.DoesNotContain("Korvane: camp saved", app.Output);

        X11Window.SetMinimised("Korvane", app.Pid, true);
        Assert.True(app.WaitForOutput("Korvane: camp saved (pause).", TimeSpan.FromSeconds(20)), $"minimising did not save\n{app.Output}");
        app.Kill();                                  // SIGKILL: nothing runs after this

        Assert.True(HasSavedCamp(temp), "the camp is in the store");
        // The start reads its bundles in real time: wait for the camp rather than for a count of frames.
        using var again = StartCamp(temp);
        // StartCamp accepts a new camp as well; this text tells a restored one apart.
        Assert.Contains("camp ready (restored from its save)", again.Output);
        again.Signal(SIGTERM);
        Assert.Equal(0, again.WaitForExit(Timeout));
    }

    [WindowFact]
    public void A_start_killed_at_its_first_camp_frame_starts_again_as_the_same_player_in_the_same_camp()
    {
        using var temp = new TempDir();
        var timed = new Dictionary<string, string> { ["KORVANE_LAUNCH_TIMING"] = "1" };
        string firstCamp;
        using (var fresh = new TempDir())
        using (var other = AppProcess.StartWith(timed, "--start-in-camp", "--frames", "100000000", "--data-dir", fresh.Path))
        {
            // What a new player's camp is, from a start left to run.
            firstCamp = CampLine(other, "new, from its map");
            other.Signal(SIGTERM);
            Assert.Equal(0, other.WaitForExit(Timeout));
        }
        using (var app = AppProcess.StartWith(timed, "--start-in-camp", "--frames", "100000000", "--data-dir", temp.Path))
        {
            Assert.True(app.WaitForOutput("first camp frame drawn", TimeSpan.FromSeconds(60)), $"no camp frame\n{app.Output}");
            app.Kill();                              // SIGKILL at the first camp frame: nothing runs after this
        }
        // ORDER BY compares bytes, so 'W' (87) sorts before 'p' (112).
        Assert.Equal(["_WorldMap", "_playerData"], StoredFiles(temp, "_WorldMap", "_playerData"));
        // Read before the next start, so the later comparison is with the killed run's values.
        var (userId, installId) = (UserIdIn(temp), File.ReadAllText(temp.File("install_id.txt")));
        // UserIdIn gives "" for a missing id, and two missing ids would compare as equal.
        Assert.False(string.IsNullOrEmpty(userId), "the player's id is in the preferences");

        using var again = AppProcess.StartWith(timed, "--start-in-camp", "--frames", "100000000", "--data-dir", temp.Path);
        // The camp is built from its map again, not restored, yet must match the undisturbed
        // start's.
        Assert.Equal(firstCamp, CampLine(again, "new, from its map"));
        Assert.Equal((userId, installId), (UserIdIn(temp), File.ReadAllText(temp.File("install_id.txt"))));
        Assert.DoesNotContain("unreadable", again.Output);
        Assert.DoesNotContain("[Error]", again.Output);
        again.Signal(SIGTERM);
        Assert.Equal(0, again.WaitForExit(Timeout));
    }

    // "Korvane: camp ready (<how>), N objects." gives back the object count.
    private static string CampLine(AppProcess app, string how)
    {
        var start = "Korvane: camp ready (" + how + "), ";
        Assert.True(app.WaitForOutput(start, TimeSpan.FromSeconds(60)), $"no '{start}' line\n{app.Output}");
        var line = app.Output.Split('\n').First(l => l.StartsWith(start, StringComparison.Ordinal));
        // For "Korvane: camp ready (new, from its map), 19 objects." this returns "19 objects.".
        return line[start.Length..].Trim();
    }

    /// <summary>
    /// Returns those of the asked names that the store holds, sorted; absent ones are left out.
    /// </summary>
    private static string[] StoredFiles(TempDir temp, params string[] files)
    {
        using var db = new SqliteConnection("Data Source=" + temp.File("qj_db.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT file FROM storage WHERE file IN ('" + string.Join("','", files) + "') ORDER BY file;";
        var found = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) found.Add(r.GetString(0));
        return found.ToArray();
    }

    /// <summary>
    /// The id sits under "v" inside its entry; a missing entry or a null value gives "".
    /// </summary>
    private static string UserIdIn(TempDir temp)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(temp.File("prefs.json")));
        return doc.RootElement.TryGetProperty("userService_UserId", out var e) ? e.GetProperty("v").GetString() ?? "" : "";
    }
}
