using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One non-fatal error as the crash reporter receives it.</summary>
public sealed record NonFatalRecord(
    DateTimeOffset Time, string Name, string Message, string StackTrace, IReadOnlyDictionary<string, string> Keys, string? UserId);

/// <summary>Where non-fatal errors, breadcrumbs, custom keys and the user id go.</summary>
public interface ICrashReporter
{
    /// <summary>Short name used in the reporter's own log lines.</summary>
    string Tag { get; }
    void RecordNonFatal(NonFatalRecord record);
    void RecordLog(string message);
    void RecordKey(string name, string value);
    void RecordUserId(string id);
}

/// <summary>
/// The game's non-fatal error reporting. It is backed by a local sink that is always ready: every record goes to
/// the game log, to a ring buffer in memory and to the "crash-reports" folder of the data folder. Nothing leaves the
/// machine. A reporter attached later (<see cref="AttachReporter"/>) first receives the buffered records.
/// </summary>
public static class ErrorReporting
{
    /// <summary>Frames of these classes are cut from the top of a recorded stack.</summary>
    public static readonly string[] IgnoreStackTrace = { "ErrorReporting.", "Globals.", "GuiManager." };

    public const int RingCapacity = 256;
    private const int BreadcrumbCapacity = 64;

    private static readonly object gate = new();
    private static readonly Queue<NonFatalRecord> ring = new();
    private static readonly Queue<string> breadcrumbs = new();
    private static readonly Dictionary<string, string> keys = new();
    private static readonly List<ICrashReporter> reporters = new();
    private static string? userId;
    private static bool _isReady = true;
    [ThreadStatic] private static bool recording;

    public static LocalCrashReporter Local { get; } = new();

    /// <summary>The local sink needs no start-up, so reporting is ready from the first call.</summary>
    public static bool IsReady { get { lock (gate) return _isReady; } }

    public static bool didInitTimeout { get; private set; }

    /// <summary>Completes at once: the local sink is always available.</summary>
    public static void Init(Action<bool>? callback)
    {
        lock (gate) _isReady = true;
        callback?.Invoke(true);
    }

    public static void SetTimeout() => didInitTimeout = true;

    /// <summary>The records kept in memory, oldest first (at most <see cref="RingCapacity"/>).</summary>
    public static IReadOnlyList<NonFatalRecord> Recent { get { lock (gate) return ring.ToArray(); } }

    public static IReadOnlyList<string> Breadcrumbs { get { lock (gate) return breadcrumbs.ToArray(); } }

    public static IReadOnlyDictionary<string, string> CustomKeys { get { lock (gate) return new Dictionary<string, string>(keys); } }

    /// <summary>Adds a reporter and replays to it everything recorded so far.</summary>
    public static void AttachReporter(ICrashReporter reporter)
    {
        ArgumentNullException.ThrowIfNull(reporter);
        NonFatalRecord[] replay;
        string[] crumbs;
        KeyValuePair<string, string>[] keyCopy;
        string? id;
        lock (gate)
        {
            if (reporters.Contains(reporter)) return;
            reporters.Add(reporter);
            replay = ring.ToArray();
            crumbs = breadcrumbs.ToArray();
            keyCopy = keys.ToArray();
            id = userId;
        }
        Guard(reporter, r =>
        {
            foreach (var (k, v) in keyCopy) r.RecordKey(k, v);
            if (id is not null) r.RecordUserId(id);
            foreach (var c in crumbs) r.RecordLog(c);
            foreach (var rec in replay) r.RecordNonFatal(rec);
        });
    }

    public static void DetachReporter(ICrashReporter reporter)
    {
        lock (gate) reporters.Remove(reporter);
    }

    /// <summary>Records a non-fatal error named like "[Class][Method] Exception", with custom keys set first.</summary>
    public static void RecordException(string? exceptionName, string? message, IEnumerable<KeyValuePair<string, string>>? keys)
    {
        if (keys is not null)
            foreach (var (k, v) in keys)
                if (k is not null && v is not null) RecordKey(k, v);
        Record(exceptionName ?? "", message ?? "", GetStackTrace());
    }

    public static void RecordException(string? exceptionName, string? message) => RecordException(exceptionName, message, null);

    /// <summary>Records a caught exception with its own stack.</summary>
    public static void RecordException(Exception? exception)
    {
        if (exception is null) return;
        Record(exception.GetType().FullName ?? "Exception", exception.Message, exception.StackTrace ?? GetStackTrace());
    }

    private static void Record(string name, string message, string stack)
    {
        if (recording) return; // a sink that reports its own failure must not loop
        recording = true;
        try
        {
            NonFatalRecord record;
            ICrashReporter[] targets;
            lock (gate)
            {
                record = new NonFatalRecord(SafeNow(), name, message, stack, new Dictionary<string, string>(keys), userId);
                if (ring.Count >= RingCapacity) ring.Dequeue();
                ring.Enqueue(record);
                targets = reporters.ToArray();
            }
            Guard(Local, r => r.RecordNonFatal(record));
            foreach (var t in targets) Guard(t, r => r.RecordNonFatal(record));
        }
        finally { recording = false; }
    }

    public static void RecordKey(string? name, string? value)
    {
        if (name is null || value is null) return;
        ICrashReporter[] targets;
        lock (gate) { keys[name] = value; targets = reporters.ToArray(); }
        foreach (var t in targets) Guard(t, r => r.RecordKey(name, value));
    }

    /// <summary>Adds a breadcrumb line; the last lines are written with each record.</summary>
    public static void RecordLog(string? message)
    {
        if (message is null) return;
        ICrashReporter[] targets;
        lock (gate)
        {
            if (breadcrumbs.Count >= BreadcrumbCapacity) breadcrumbs.Dequeue();
            breadcrumbs.Enqueue(message);
            targets = reporters.ToArray();
        }
        foreach (var t in targets) Guard(t, r => r.RecordLog(message));
    }

    public static void RecordUserId(string? id)
    {
        if (id is null) return;
        ICrashReporter[] targets;
        lock (gate) { userId = id; targets = reporters.ToArray(); }
        foreach (var t in targets) Guard(t, r => r.RecordUserId(id));
    }

    public static void LeaveBreadcrumb(string? message) { _ = message; }

    /// <summary>Sends the error as an analytics event.</summary>
    public static void LogErrorToAnalytics(string? name, string? message, string? tag, IReadOnlyDictionary<string, string>? keys) =>
        AnalyticsErrorEvents.Send(name ?? "", message ?? "", tag ?? "", keys);

    public static void LogExceptionGamix(Exception? exception)
    {
        if (exception is not null) EngineLog.Exception(exception, "ErrorReporting");
    }

    public static void LogInternalError(string? message) => EngineLog.Error("[" + Local.Tag + "] " + message);

    /// <summary>The current stack without the capture frames and the reporting helpers on top of it.</summary>
    public static string GetStackTrace() => TrimStack(Environment.StackTrace);

    /// <summary>Drops the first two lines, then the lines of ignored helpers up to the first line of other code.</summary>
    internal static string TrimStack(string stack)
    {
        var lines = stack.Split(new[] { "\r\n", "\n", "\r" }, StringSplitOptions.None);
        if (lines.Length <= 2) return "";
        int start = 2, i = start;
        while (i < lines.Length && IgnoreStackTrace.Any(p => lines[i].Contains(p, StringComparison.Ordinal))) i++;
        if (i < lines.Length) start = i;
        return string.Join(Environment.NewLine, lines, start, lines.Length - start);
    }

    private static DateTimeOffset SafeNow()
    {
        try { return Clock.UtcNow; } catch { return DateTimeOffset.UnixEpoch; }
    }

    private static void Guard(ICrashReporter r, Action<ICrashReporter> a)
    {
        try { a(r); } catch { /* a reporter that fails must never break the caller */ }
    }

    /// <summary>Empties the buffers, keys and reporters (the local sink stays).</summary>
    internal static void ResetForTests()
    {
        lock (gate)
        {
            ring.Clear(); breadcrumbs.Clear(); keys.Clear(); reporters.Clear(); userId = null; _isReady = true;
        }
        didInitTimeout = false;
        Local.ResetForTests();
    }

#if DEBUG || DEVELOPMENT_BUILD
    /// <summary>Developer builds only: raises a null-reference error.</summary>
    public static void ForceException()
    {
        object? nothing = null;
        _ = nothing!.ToString();
    }

    /// <summary>Developer builds only: ends the process at once.</summary>
    public static void ForceNativeCrash() => Environment.FailFast("Forced crash for testing the crash reporter.");

    /// <summary>Developer builds only: an unhandled error on a thread of its own.</summary>
    public static void ForceAndroidJavaCrash()
    {
        var t = new Thread(() => throw new InvalidOperationException("This is a test crash, ignore.")) { IsBackground = true };
        t.Start();
    }
#endif
}

/// <summary>
/// The always-ready local sink: each record is written to the game log and appended to a file of this run in
/// "crash-reports" under the data folder. Until the engine has set the data folder, records wait in memory and are
/// written with the next record or by <see cref="Flush"/>.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter
{
    public const string FolderName = "crash-reports";
    private const int PendingCapacity = ErrorReporting.RingCapacity;

    private readonly object gate = new();
    private readonly Queue<NonFatalRecord> pending = new();
    private string? filePath;
    private string? folderForFile;

    public string Tag => "CrashReports";

    /// <summary>Where reports are written; null means "crash-reports" in <see cref="AppPaths.DataDir"/>.</summary>
    public string? FolderOverride { get; set; }

    /// <summary>Whether files are written before the engine runs (off: the default data folder is not touched by tools and tests).</summary>
    public bool WriteWithoutEngine { get; set; }

    public string Folder => FolderOverride ?? Path.Combine(AppPaths.DataDir, FolderName);

    /// <summary>The file of this run, once one was written.</summary>
    public string? CurrentFile { get { lock (gate) return filePath; } }

    public void RecordNonFatal(NonFatalRecord record)
    {
        EngineLog.Error("[" + Tag + "] Non-fatal error: " + record.Name + " -- " + record.Message);
        lock (gate)
        {
            if (pending.Count >= PendingCapacity) pending.Dequeue();
            pending.Enqueue(record);
        }
        Flush();
    }

    /// <summary>Writes the records that wait in memory, when the folder can be used.</summary>
    public void Flush()
    {
        if (FolderOverride is null && !WriteWithoutEngine && !global::Korvane.Engine.Engine.IsRunning) return;
        lock (gate)
        {
            if (pending.Count == 0) return;
            try
            {
                var folder = Folder;
                if (filePath is null || folderForFile != folder)
                {
                    Directory.CreateDirectory(folder);
                    var stamp = pending.Peek().Time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                    filePath = Path.Combine(folder, $"nonfatal-{stamp}-{Environment.ProcessId}.log");
                    folderForFile = folder;
                }
                var text = new StringBuilder();
                var crumbs = ErrorReporting.Breadcrumbs;
                foreach (var r in pending) Append(text, r, crumbs);
                File.AppendAllText(filePath, text.ToString());
                pending.Clear();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Keep the records in memory; the next record tries again.
                EngineLog.Warning("[" + Tag + "] Could not write the crash-report file: " + e.Message);
            }
        }
    }

    private static void Append(StringBuilder sb, NonFatalRecord r, IReadOnlyList<string> crumbs)
    {
        sb.Append("=== ").Append(r.Time.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(' ')
          .Append(r.Name).Append(" -- ").Append(r.Message).Append('\n');
        if (r.UserId is not null) sb.Append("user: ").Append(r.UserId).Append('\n');
        foreach (var (k, v) in r.Keys) sb.Append("key: ").Append(k).Append(" = ").Append(v).Append('\n');
        foreach (var c in crumbs) sb.Append("log: ").Append(c).Append('\n');
        if (r.StackTrace.Length > 0) sb.Append(r.StackTrace).Append('\n');
        sb.Append('\n');
    }

    public void RecordLog(string message) { }
    public void RecordKey(string name, string value) { }
    public void RecordUserId(string id) { }

    internal void ResetForTests()
    {
        lock (gate) { pending.Clear(); filePath = null; folderForFile = null; }
        FolderOverride = null;
        WriteWithoutEngine = false;
    }
}
