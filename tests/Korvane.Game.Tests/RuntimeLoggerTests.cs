/*
 * Runs the static runtime logger in the data folder of a headless host and checks its writer
 * thread, its line format and how its files move on from run to run. StartLogging opens a run,
 * EngineLog calls supply the lines, and StopLogging ends it. The logger outlives a test, so
 * Dispose stops it before the base class cleans up.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests;

public sealed class RuntimeLoggerTests : FrameworkTest
{
    public override void Dispose()
    {
        // Two of the tests have already stopped the logger by now, so a stop with nothing running
        // must do no harm.
        RuntimeLogger.StopLogging();
        base.Dispose();
    }

    [Fact]
    public void Starting_twice_runs_one_writer_and_collecting_returns_every_line()
    {
        using var host = HeadlessHost.Start();
        var logs = Path.Combine(host.DataDir, "logs");
        RuntimeLogger.StartLogging(logs);
        RuntimeLogger.StartLogging(logs);
        Assert.Null(RuntimeLogger.GetLogFile(RuntimeLogger.LogFileOption.Previous));

        EngineLog.Warning("first line");
        EngineLog.Exception(new IOException("disk"), "save");
        RuntimeLogger.AppendToLog("", "", "Log");
        var text = RuntimeLogger.GetLogFile(RuntimeLogger.LogFileOption.Current)!;
        // One marker line after two starts shows that the second start did not begin another run
        // in the file.
        Assert.Single(text.Split('\n'), l => l.Contains("[QJ v"));
        Assert.Matches(@"\[\d\d:\d\d:\d\d\.\d{4}\] \[Warning\] first line\n", text);
        Assert.Contains("[Exception] IOException: disk\n", text);

        // Collecting the text must not end the run: a later line still has to reach the same log.
        EngineLog.Info("after collecting");
        Assert.Contains("[Log] after collecting", RuntimeLogger.GetLogFile(RuntimeLogger.LogFileOption.Current));
    }

    [Fact]
    public void Writer_is_a_background_thread_that_stops_and_keeps_the_tail()
    {
        using var host = HeadlessHost.Start();
        RuntimeLogger.StartLogging(Path.Combine(host.DataDir, "logs"));
        Assert.Equal(1, ThreadUtils.RunningCount);
        EngineLog.Warning("last words");
        RuntimeLogger.StopLogging();
        Assert.False(RuntimeLogger.IsLogging);
        Assert.Equal(0, ThreadUtils.RunningCount);
        // The file is read directly, so the last line must be on disk by the time StopLogging
        // returns.
        Assert.Contains("last words", File.ReadAllText(RuntimeLogger.GetPathToLog()));
    }

    [Fact]
    public void Runs_rotate_into_previous_and_then_the_archive()
    {
        using var host = HeadlessHost.Start();
        var logs = Path.Combine(host.DataDir, "logs");
        foreach (var run in new[] { "run one", "run two", "run three" })
        {
            RuntimeLogger.StartLogging(logs);
            EngineLog.Warning(run);
            RuntimeLogger.StopLogging();
            host.Step(60); // a second later, so archive names differ
        }
        // Each start moves the files one place on: the third sends "run two" from current to
        // previous, and "run one" from previous to an archive in the data folder, above the logs
        // folder.
        Assert.Contains("run two", File.ReadAllText(RuntimeLogger.GetPathToPreviousLog()));
        Assert.Contains("run three", File.ReadAllText(RuntimeLogger.GetPathToLog()));
        var archived = Directory.GetFiles(host.DataDir, "kz_runtime_*.log");
        Assert.Single(archived);
        Assert.Contains("run one", File.ReadAllText(archived[0]));

        var all = RuntimeLogger.GetLogFiles(RuntimeLogger.LogFileOption.All);
        // Three files: the current log, the previous one and one archive.
        Assert.Equal(3, all.Count);

        RuntimeLogger.DeleteOldLogs();
        Assert.Empty(Directory.GetFiles(host.DataDir, "kz_runtime_*.log"));
        Assert.True(File.Exists(RuntimeLogger.GetPathToLog()));
    }
}
