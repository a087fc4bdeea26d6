/*
 * Checks logging from line format through level filtering, category lookup and exceptions to
 * colour. Some tests hand a record straight to a formatter and compare the whole string; the
 * others write through a logger or a VxLogger writer and look for the result in the captured
 * engine log. Two enums are named LogLevel, so the engine's goes by the alias EngineLevel.
 */
using Korvane.Engine.Headless;
using EngineLevel = Korvane.Engine.LogLevel;

namespace Zarvo.Korvane.Tests;

public sealed class LoggingTests : FrameworkTest
{
    /// <summary>
    /// A fixed time and category make the formatted line repeatable, so it can be compared exactly.
    /// </summary>
    private static LogData Data(LogLevel level, object? message, params object?[] args) => new()
    {
        Level = level, Message = message, Args = args, Time = new DateTime(2024, 3, 2, 14, 5, 9),
        Category = "TimerService", FullCategoryName = "TimerService",
    };

    [Fact]
    public void Default_line_format_is_exact()
    {
        var f = new GamixFormatter();
        // The two results differ only in the colour tag that GamixFormatter puts round the line,
        // yellow for a warning.
        Assert.Equal("<color=#ffff00ff>[Vx] [TimerService] [W] [2024-03-02 14:05:09] message text</color>", f.Build(Data(LogLevel.WARN, "message text")));
        Assert.Equal("[Vx] [TimerService] [W] [2024-03-02 14:05:09] message text", new DefaultFormatter().Build(Data(LogLevel.WARN, "message text")));
        // With DONT_LOG_TIME alone the level is spelled out as ERROR; the default options gave the
        // one-letter [W] above.
        Assert.Equal("[Vx] [TimerService] [ERROR] x", new DefaultFormatter(FormatOptions.DONT_LOG_TIME).Build(Data(LogLevel.ERROR, "x")));
        Assert.Equal("[Vx] x", new DefaultFormatter(FormatOptions.DONT_LOG_TIME | FormatOptions.DONT_LOG_LEVEL | FormatOptions.DONT_LOG_CATEGORY_NAMES).Build(Data(LogLevel.INFO, "x")));
    }

    /// <summary>
    /// Raw means the text stays as it is and the args are appended: JSON braces are no placeholder,
    /// and {3} asks for a fourth argument when there is one. With no args nothing is formatted or
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("count {0} of {1}", new object[] { 1, 2 }, "count 1 of 2")]
    [InlineData("payload {\"a\":1}", new object[] { 5 }, "payload {\"a\":1} [args:5]")]
    [InlineData("needs {3}", new object[] { 5 }, "needs {3} [args:5]")]
    [InlineData("no args {keeps} braces", new object[0], "no args {keeps} braces")]
    public void Messages_that_do_not_fit_their_args_are_written_raw(string message, object[] args, string expected)
    {
        var line = new DefaultFormatter(FormatOptions.DONT_LOG_TIME | FormatOptions.DONT_LOG_LEVEL | FormatOptions.DONT_LOG_CATEGORY_NAMES).Build(Data(LogLevel.WARN, message, args));
        Assert.Equal("[Vx] " + expected, line);
        // and through a real logger nothing throws either
        Logger.Factory.Create("Fmt").Warn(message, args);
        Assert.Contains(Log.Lines(EngineLevel.Warning), l => l.Contains(expected));
    }

    [Fact]
    public void Built_in_level_is_warning()
    {
        var w = VxLogger.GetLogWriter("Shop");
        w.Info("info line");
        w.Debug("debug line");
        w.Verbose("verbose line");
        w.Warning("warn line");
        w.Critical("critical line");
        w.Fatal("fatal line");

        Assert.Equal(LogLevel.WARN, Logger.Global.Level);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("info line") || e.Message.Contains("debug line") || e.Message.Contains("verbose line"));
        Assert.Contains(Log.Lines(EngineLevel.Warning), l => l.Contains("[Shop] [W]") && l.EndsWith("warn line</color>"));
        // Critical and fatal both reach the engine as errors; the letter in the line tells them
        // apart.
        Assert.Contains(Log.Lines(EngineLevel.Error), l => l.Contains("[Shop] [E]") && l.Contains("critical line"));
        Assert.Contains(Log.Lines(EngineLevel.Error), l => l.Contains("[Shop] [F]") && l.Contains("fatal line"));
    }

    [Fact]
    public void Levels_inherit_down_the_tree()
    {
        // Loud sets no level and takes ALL from the root, so its debug line passes; Quiet's own
        // ERROR wins over the root and drops the warning.
        Logger.Global.Level = LogLevel.ALL;
        var quiet = VxLogger.GetLogWriter("Quiet");
        quiet.Logger.Level = LogLevel.ERROR;
        VxLogger.GetLogWriter("Loud").Debug("loud debug");
        quiet.Warning("quiet warning");
        quiet.Critical("quiet critical");
        Assert.Contains(Log.Entries, e => e.Message.Contains("loud debug"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("quiet warning"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("quiet critical"));
        // ALL and OFF are thresholds, not levels a message can have, so neither is loggable even
        // with the root at ALL.
        Assert.False(Logger.Global.IsLoggable(LogLevel.ALL));
        Assert.False(Logger.Global.IsLoggable(LogLevel.OFF));
    }

    [Fact]
    public void Category_tree_is_shared_and_dotted()
    {
        Assert.Same(VxLogger.GetLogWriter<LoggingTests>().Logger, VxLogger.GetLogWriter(typeof(LoggingTests)).Logger);
        Assert.Same(Logger.Global, VxLogger.GetLogWriter("Global").Logger);
        var b = Logger.Factory.Create("A.B");
        var c = Logger.Factory.Create("A.C");
        // Both hang under one shared node for A, whose own parent is the global logger.
        Assert.Same(b.Parent, c.Parent);
        Assert.Equal("A.B", b.FullCategoryName);
        Assert.Equal("B", b.Category);
        Assert.Same(Logger.Global, b.Parent!.Parent);
        // A leading dot stays part of the name, while a trailing one leaves an empty sub category
        // and throws.
        Assert.Equal(".A", Logger.Factory.Create(".A").Category);
        var e = Assert.Throws<ArgumentException>(() => Logger.Factory.Create("A."));
        Assert.StartsWith("Invalid category. Sub category cannot be empty.", e.Message);
        Assert.Equal("Zarvo.Korvane.Tests.LoggingTests", VxLogger.GetLogWriter<LoggingTests>(true).Logger.FullCategoryName);
    }

    [Fact]
    public void Trailing_exception_argument_is_shown_after_the_message()
    {
        var logger = Logger.Factory.Create("Ex");
        // {0} takes "save" and the exception is left over, so it is added in brackets.
        logger.Error("failed {0}", "save", new IOException("disk"));
        Assert.Contains(Log.Lines(EngineLevel.Error), l => l.Contains("failed save (System.IO.IOException: disk)"));

        // With this option the exception travels as an object on the log entry and stays out of
        // the text.
        logger.Appender = new GamixAppender(new GamixFormatter(FormatOptions.DEFAULT | FormatOptions.HANDLE_EXCEPTIONS_MANUALLY));
        logger.Error("manual", new IOException("disk2"));
        Assert.Contains(Log.Entries, e => e.Exception is IOException { Message: "disk2" });
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("(System.IO.IOException: disk2)"));
    }

    [Fact]
    public void Colour_applies_to_one_line_and_is_skipped_without_a_formatter()
    {
        var w = VxLogger.GetLogWriter("Paint");
        w.Log(LogWriter.LogLevel.Warning, "pink", VxLogger.COLOR__PINK);
        w.Warning("plain");
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("<color=#ff1493ff>") && e.Message.Contains("pink"));
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("<color=#ffff00ff>") && e.Message.Contains("plain"));

        var inner = new GamixAppender();
        // The array stands between the writer and the formatter, so the red is not applied and the
        // line keeps the warning yellow.
        w.Logger.Appender = new AppenderArray(new List<IAppender> { inner });
        w.Log(LogWriter.LogLevel.Warning, "through array", VxLogger.COLOR__RED);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("<color=#ffff00ff>") && e.Message.Contains("through array"));
    }

    [Fact]
    public void Line_carries_the_local_time_of_the_engine_clock()
    {
        // The clock starts at a set moment, so the time in the line can be compared exactly.
        using var host = HeadlessHost.Start(new HeadlessOptions { StartUtc = new DateTimeOffset(2024, 3, 2, 14, 5, 9, TimeSpan.Zero) });
        VxLogger.GetLogWriter("TimerService").Warning("message text");
        Assert.Contains(host.Log, e => e.Message == "<color=#ffff00ff>[Vx] [TimerService] [W] [2024-03-02 14:05:09] message text</color>");
    }
}
