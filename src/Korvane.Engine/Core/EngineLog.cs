using System.Text.RegularExpressions;

namespace Korvane.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>One log message. <see cref="Context"/> is the path of the node it concerns, if any.</summary>
public sealed record LogEntry(LogLevel Level, string Message, string? Context, long Frame, DateTimeOffset Time, Exception? Exception = null)
{
    public override string ToString() =>
        Context is null ? $"[{Level}] {Message}" : $"[{Level}] {Message} ({Context})";
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Writes log lines to standard error, without rich-text colour tags.</summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    public LogLevel Minimum { get; set; } = LogLevel.Info;

    public void Write(LogEntry e)
    {
        if (e.Level < Minimum) return;
        var text = ColorTags().Replace(e.ToString(), "");
        lock (this) Console.Error.WriteLine(text);
        if (e.Exception is not null && e.Level >= LogLevel.Error)
            lock (this) Console.Error.WriteLine(e.Exception);
    }

    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTags();
}

/// <summary>The engine's log. Safe to call from any thread; <see cref="MessageReceived"/> is raised on the main thread.</summary>
public static class EngineLog
{
    private static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };
    private static readonly object gate = new();

    /// <summary>Messages below this level are dropped before they reach sinks or events.</summary>
    public static LogLevel Filter { get; set; } = LogLevel.Debug;

    /// <summary>The sinks messages are written to; the console sink is there by default.</summary>
    public static IList<ILogSink> Sinks => sinks;

    /// <summary>Raised on the main thread (messages from other threads are posted there).</summary>
    public static event Action<LogEntry>? MessageReceived;

    /// <summary>Raised at once, on whatever thread logged.</summary>
    public static event Action<LogEntry>? MessageReceivedThreaded;

    public static void Debug(string msg, SceneNode? ctx = null) => Log(LogLevel.Debug, msg, ctx);
    public static void Info(string msg, SceneNode? ctx = null) => Log(LogLevel.Info, msg, ctx);
    public static void Warning(string msg, SceneNode? ctx = null) => Log(LogLevel.Warning, msg, ctx);
    public static void Error(string msg, SceneNode? ctx = null) => Log(LogLevel.Error, msg, ctx);

    public static void Log(LogLevel level, string msg, SceneNode? ctx = null) => Write(level, msg, ctx?.Path, null);

    public static void Exception(Exception e, SceneNode? ctx = null) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}", ctx?.Path, e);

    /// <summary>Logs an exception with a free-form context such as "Update of Root/Board".</summary>
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}", context, e);

    internal static void Write(LogLevel level, string msg, string? context, Exception? ex)
    {
        if (level < Filter) return;
        var engine = Engine.CurrentOrNull;
        var entry = new LogEntry(level, msg, context, engine?.FrameCount ?? 0, DateTimeOffset.UtcNow, ex);
        ILogSink[] snapshot;
        lock (gate) snapshot = sinks.ToArray();
        foreach (var s in snapshot)
        {
            try { s.Write(entry); } catch { /* a broken sink must never break the caller */ }
        }
        try { MessageReceivedThreaded?.Invoke(entry); } catch { }
        var handlers = MessageReceived;
        if (handlers is null) return;
        if (engine is null || MainThread.IsCurrent) { try { handlers(entry); } catch { } }
        else MainThread.Post(() => handlers(entry));
    }
}
