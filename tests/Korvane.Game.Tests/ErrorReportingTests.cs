using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests;

public sealed class ErrorReportingTests : FrameworkTest
{
    [Fact]
    public void Records_made_before_anything_is_ready_are_kept_and_replayed_to_a_later_reporter()
    {
        Assert.True(ErrorReporting.IsReady); // the local sink needs no start-up
        ErrorReporting.RecordKey("level", "3");
        ErrorReporting.RecordLog("crumb");
        ErrorReporting.RecordUserId("u1");
        ErrorReporting.RecordException("[Boot][Early] Exception", "before init", new Dictionary<string, string> { ["phase"] = "boot" });
        GuiManager.ErrorMessage("table row {broken}");

        Assert.Equal(new[] { "before init", "table row {broken}" }, ErrorReporting.Recent.Select(r => r.Message));
        var first = ErrorReporting.Recent[0];
        Assert.Equal("[Boot][Early] Exception", first.Name);
        Assert.Equal("boot", first.Keys["phase"]);
        Assert.Equal("u1", first.UserId);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("before init"));

        var reporter = new RecordingReporter();
        ErrorReporting.AttachReporter(reporter);
        Assert.Equal(2, reporter.Records.Count);
        Assert.Equal(new[] { "crumb" }, reporter.Logs);
        Assert.Equal("u1", reporter.UserId);
        Assert.Equal("3", reporter.Keys["level"]);

        ErrorReporting.RecordException("Error", "after attach");
        Assert.Equal(3, reporter.Records.Count);
    }

    [Fact]
    public void Init_reports_ready_and_keys_with_null_parts_are_skipped()
    {
        bool? ok = null;
        ErrorReporting.Init(r => ok = r);
        Assert.True(ok);
        ErrorReporting.RecordException("n", "m", new[] { new KeyValuePair<string, string>("k", null!) });
        Assert.Empty(ErrorReporting.CustomKeys);
    }

    [Fact]
    public void Ring_buffer_keeps_the_newest_records()
    {
        for (int i = 0; i < ErrorReporting.RingCapacity + 10; i++) ErrorReporting.RecordException("Error", "m" + i);
        var recent = ErrorReporting.Recent;
        Assert.Equal(ErrorReporting.RingCapacity, recent.Count);
        Assert.Equal("m10", recent[0].Message);
    }

    [Fact]
    public void A_failing_reporter_never_breaks_the_caller()
    {
        ErrorReporting.AttachReporter(new ThrowingReporter());
        ErrorReporting.RecordException("Error", "still fine");
        Assert.Single(ErrorReporting.Recent);
    }

    [Fact]
    public void Records_go_to_the_crash_reports_folder_of_the_data_folder_once_the_engine_runs()
    {
        ErrorReporting.RecordException("Error", "early record");
        using var host = HeadlessHost.Start();
        ErrorReporting.RecordException("[Save][Write] Exception", "path C:\\{slot}");

        var file = ErrorReporting.Local.CurrentFile;
        Assert.NotNull(file);
        Assert.Equal(Path.Combine(host.DataDir, "crash-reports"), Path.GetDirectoryName(file));
        var text = File.ReadAllText(file!);
        Assert.Contains("Error -- early record", text);
        Assert.Contains("[Save][Write] Exception -- path C:\\{slot}", text);
    }

    [Theory]
    [InlineData(new[] { "capture", "self", "at Zarvo.Korvane.GuiManager.ErrorMessage()", "at Game.Level.Update()", "at Game.Loop()" }, new[] { "at Game.Level.Update()", "at Game.Loop()" })]
    [InlineData(new[] { "capture", "self", "at Zarvo.Korvane.Globals.RandomInt()", "at Zarvo.Korvane.ErrorReporting.X()" }, new[] { "at Zarvo.Korvane.Globals.RandomInt()", "at Zarvo.Korvane.ErrorReporting.X()" })]
    [InlineData(new[] { "capture", "self", "at Game.A()" }, new[] { "at Game.A()" })]
    public void Recorded_stack_cuts_capture_frames_and_reporting_helpers(string[] lines, string[] expected)
    {
        var trimmed = ErrorReporting.TrimStack(string.Join("\n", lines));
        Assert.Equal(expected, trimmed.Split(Environment.NewLine));
    }

    [Fact]
    public void Crash_backdoors_exist_only_in_developer_builds()
    {
        var names = new[] { "ForceException", "ForceNativeCrash", "ForceAndroidJavaCrash" };
#if DEBUG
        const bool developer = true;
#else
        const bool developer = false;
#endif
        foreach (var n in names) Assert.Equal(developer, typeof(ErrorReporting).GetMethod(n) is not null);
    }

    private sealed class ThrowingReporter : ICrashReporter
    {
        public string Tag => "Broken";
        public void RecordNonFatal(NonFatalRecord record) => throw new IOException("down");
        public void RecordLog(string message) => throw new IOException("down");
        public void RecordKey(string name, string value) => throw new IOException("down");
        public void RecordUserId(string id) => throw new IOException("down");
    }
}
