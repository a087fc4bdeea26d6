/*
 * Records engine log messages in a file by way of a memory buffer. OnEngineMessage passes each
 * entry to AppendToLog, which adds it to _logBuilder, and the worker running WriteLogToFile
 * empties that buffer into _logWriter. The buffer, the writer and the thread reference are shared
 * under _logLock, and a non-null _logThread means logging is on. StartLogging has to come first,
 * since entries are dropped before it; after StopLogging it can be called again. GetLogFiles
 * closes the writer for a moment to read the live file, then reopens it.
 */
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Copies every engine log message into a text file of the current run, keeping the previous run's file and
/// archiving older ones in the data folder. Off until <see cref="StartLogging"/>. The writer is a background thread
/// with a stop flag, so it never holds the process open; <see cref="StopLogging"/> (also run on quit) drains and
/// closes the file.
/// </summary>
public static class RuntimeLogger
{
    public enum LogFileOption { Current = 0, Previous = 1, All = 2 }

    public const string LOG_NAME_PREFIX = "kz_runtime";
    public const string LOG_NAME_EXT = "log";
    public const string LOG_FILENAME = LOG_NAME_PREFIX + "." + LOG_NAME_EXT;
    public const string LOG_PREVIOUS_FILENAME = LOG_NAME_PREFIX + "_prev." + LOG_NAME_EXT;

    public static string PATH_TO_LOGS { get; private set; } = "";

    /// <summary>
    /// Must not be held while waiting for the worker to end, because the worker's Drain needs it.
    /// It is reentrant, so an EngineLog call made inside it can come back through AppendToLog on
    /// the same thread.
    /// </summary>
    private static readonly object _logLock = new();
    private static readonly StringBuilder _logBuilder = new(65536);
    private static StreamWriter? _logWriter;
    private static WorkerThread? _logThread;
    /// <summary>
    /// Keeps the ProcessExit handler to a single subscription when logging is stopped and started
    /// again.
    /// </summary>
    private static bool exitHooked;

    /// <summary>
    /// Computed on each read, in UTC and to the second, for example kz_runtime_240302_140509.log.
    /// For an archived file the stamp is the moment of archiving, not the time of the run it
    /// describes.
    /// </summary>
    public static string LOG_TIMESTAMP_FILENAME =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1:yyMMdd_HHmmss}.log", LOG_NAME_PREFIX, Clock.UtcNow.UtcDateTime);

    /// <summary>
    /// Serves GetLogFiles as a key for the result; the file on disk keeps the unstamped previous
    /// name.
    /// </summary>
    public static string LOG_PREVIOUS_TIMESTAMP_FILENAME =>
        string.Format(CultureInfo.InvariantCulture, "{0}_prev_{1:yyMMdd_HHmmss}.log", LOG_NAME_PREFIX, Clock.UtcNow.UtcDateTime);

    public static string GetPathToLog() => Path.Combine(PATH_TO_LOGS, LOG_FILENAME);
    public static string GetPathToPreviousLog() => Path.Combine(PATH_TO_LOGS, LOG_PREVIOUS_FILENAME);

    /// <summary>Where archived logs of older runs lie.</summary>
    public static string ArchiveFolder => AppPaths.DataDir;

    public static bool IsLogging { get { lock (_logLock) return _logThread is not null; } }

    /// <summary>
    /// A null path becomes empty, which Directory.CreateDirectory rejects; the caller sees that as
    /// an InvalidOperationException from InitializeLogger.
    /// </summary>
    public static void StartLogging(string pathToLogs)
    {
        PATH_TO_LOGS = pathToLogs ?? "";
        InitializeLogger();
    }

    public static void InitializeLogger()
    {
        lock (_logLock)
        {
            // Leaves the whole method, so a second call while logging neither rotates the files
            // nor adds another Quitting handler or header line.
            if (_logThread is not null) return;
            try
            {
                Directory.CreateDirectory(PATH_TO_LOGS);
                // The order matters: the previous log goes to the archive first, then the current
                // one takes its name. The other way round, the overwriting move would destroy the
                // previous log before it was archived.
                if (File.Exists(GetPathToPreviousLog()))
                {
                    Directory.CreateDirectory(ArchiveFolder);
                    File.Move(GetPathToPreviousLog(), Path.Combine(ArchiveFolder, LOG_TIMESTAMP_FILENAME), overwrite: true);
                }
                if (File.Exists(GetPathToLog())) File.Move(GetPathToLog(), GetPathToPreviousLog(), overwrite: true);
                _logWriter = new StreamWriter(GetPathToLog(), append: false, new UTF8Encoding(false));
                // The worker starts while this thread holds the lock, so its first Drain waits
                // until the setup is finished.
                _logThread = ThreadUtils.runOnThread(WriteLogToFile, "Runtime log writer");
                EngineLog.MessageReceivedThreaded += OnEngineMessage;
                if (!exitHooked)
                {
                    exitHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => StopLogging();
                }
            }
            catch (Exception e)
            {
                // Undoes a partial start so that IsLogging is false and a later call can try
                // again. The worker is only asked to stop, not waited for, since it may be blocked
                // on the lock held here; with the writer null, its Drain does nothing.
                _logThread?.RequestStop();
                _logThread = null;
                _logWriter?.Dispose();
                _logWriter = null;
                throw new InvalidOperationException("Failed to initialize the runtime logger: " + e.Message, e);
            }
        }
        if (global::Korvane.Engine.Engine.IsRunning) Application.Quitting += StopLogging;
        // Sent after the subscription, so this header with version and build also lands in the new
        // file.
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[QJ v{0} - build:{1} - {2:yy/MM/dd}]",
            Application.Version, BuildId(), Clock.UtcNow.UtcDateTime));
    }

    /// <summary>
    /// The first eight hex digits of the module version id, which identifies the compiled assembly
    /// without a number kept by hand.
    /// </summary>
    private static string BuildId() =>
        typeof(RuntimeLogger).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];

    private static void OnEngineMessage(LogEntry e)
    {
        // These strings are what AppendToLog tests to decide on a stack trace. An error without an
        // exception still counts as "Error" and gets an empty trace line.
        string type = e.Level switch
        {
            global::Korvane.Engine.LogLevel.Error => e.Exception is null ? "Error" : "Exception",
            global::Korvane.Engine.LogLevel.Warning => "Warning",
            _ => "Log",
        };
        AppendToLog(e.Message, e.Exception?.StackTrace ?? "", type);
    }

    /// <summary>Appends one entry; errors, assertions and exceptions carry their stack trace on the next line.</summary>
    public static void AppendToLog(string? message, string? stackTrace, string type)
    {
        if (string.IsNullOrEmpty(message)) return;
        // Taken before the lock, so time spent waiting for a file write does not shift the stamp.
        var now = Clock.UtcNow.UtcDateTime;
        lock (_logLock)
        {
            // Checked under the lock, so an entry that arrives late cannot fill the buffer once
            // StopLogging has cleared it.
            if (_logThread is null) return;
            if (type is "Error" or "Assert" or "Exception")
                _logBuilder.AppendFormat(CultureInfo.InvariantCulture, "[{0:HH:mm:ss.ffff}] [{1}] {2}\n{3}\n", now, type, message, stackTrace ?? "");
            else
                _logBuilder.AppendFormat(CultureInfo.InvariantCulture, "[{0:HH:mm:ss.ffff}] [{1}] {2}\n", now, type, message);
        }
    }

    /// <summary>The writer thread: drains the collected text every 100 ms until its stop flag is raised.</summary>
    public static void WriteLogToFile(CancellationToken stop)
    {
        try
        {
            while (true)
            {
                Drain();
                // Waiting on the stop handle instead of sleeping ends the pause as soon as stop is
                // raised. The Drain after the loop picks up what was added since the last round.
                if (stop.WaitHandle.WaitOne(100)) break;
            }
            Drain();
        }
        catch (Exception e)
        {
            // A failed write ends the logging: clearing these fields makes IsLogging false and
            // allows a new start. The handler is removed before the error is reported, so the
            // report does not feed the logger that has just failed.
            lock (_logLock)
            {
                _logWriter?.Dispose();
                _logWriter = null;
                _logThread = null;
            }
            EngineLog.MessageReceivedThreaded -= OnEngineMessage;
            EngineLog.Error("Runtime logger thread exception: " + e.Message);
        }
    }

    private static void Drain()
    {
        lock (_logLock)
        {
            // Without a writer the text stays in the buffer and is written once GetLogFiles has
            // managed to reopen the file.
            if (_logBuilder.Length == 0 || _logWriter is null) return;
            _logWriter.Write(_logBuilder.ToString());
            // Flushed in each round, so drained text has left the StreamWriter's own buffer and
            // can be read from the file even if the process dies later.
            _logWriter.Flush();
            _logBuilder.Clear();
        }
    }

    /// <summary>Stops the writer thread, writes what is left and closes the file.</summary>
    public static void StopLogging()
    {
        WorkerThread? thread;
        // Only the reference is copied under the lock; the lock is free again while the worker is
        // stopped below, so its last Drain can run. A repeated call finds null and returns.
        lock (_logLock) thread = _logThread;
        if (thread is null) return;
        EngineLog.MessageReceivedThreaded -= OnEngineMessage;
        // The exception is swallowed so that the worker is still stopped and the file closed when
        // the handler cannot be removed.
        if (global::Korvane.Engine.Engine.IsRunning) { try { Application.Quitting -= StopLogging; } catch (InvalidOperationException) { } }
        thread.Stop(TimeSpan.FromSeconds(2));
        lock (_logLock)
        {
            // Catches text the worker did not get to, either because it ran out of time or because
            // an entry came in after its last Drain.
            if (_logWriter is not null && _logBuilder.Length > 0) _logWriter.Write(_logBuilder.ToString());
            _logBuilder.Clear();
            _logWriter?.Dispose();
            _logWriter = null;
            _logThread = null;
        }
    }

    /// <summary>File name to whole text of the logs asked for.</summary>
    public static Dictionary<string, string> GetLogFiles(LogFileOption option)
    {
        var result = new Dictionary<string, string>();
        lock (_logLock)
        {
            if (option is LogFileOption.Current or LogFileOption.All)
            {
                try
                {
                    // Buffered text goes out first so the result is up to date, then the writer is
                    // closed, because its open handle can keep File.ReadAllText from opening the
                    // file.
                    if (_logWriter is not null && _logBuilder.Length > 0) { _logWriter.Write(_logBuilder.ToString()); _logBuilder.Clear(); }
                    _logWriter?.Dispose();
                    _logWriter = null;
                    if (File.Exists(GetPathToLog())) result[LOG_TIMESTAMP_FILENAME] = File.ReadAllText(GetPathToLog());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error("Failed to retrieve log file " + LOG_FILENAME + ": " + e.Message);
                }
                finally
                {
                    // Runs even if reading failed, so logging goes on. Opening with append: true
                    // keeps what was written so far; without a worker the file stays closed.
                    if (_logWriter is null && _logThread is not null)
                    {
                        try { _logWriter = new StreamWriter(GetPathToLog(), append: true, new UTF8Encoding(false)); }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error("Failed to reopen log file " + LOG_FILENAME + ": " + e.Message); }
                    }
                }
            }
            if (option is LogFileOption.Previous or LogFileOption.All)
            {
                try
                {
                    if (File.Exists(GetPathToPreviousLog())) result[LOG_PREVIOUS_TIMESTAMP_FILENAME] = File.ReadAllText(GetPathToPreviousLog());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error("Failed to retrieve previous log file " + LOG_PREVIOUS_FILENAME + ": " + e.Message);
                }
            }
            if (option is LogFileOption.All)
            {
                try
                {
                    if (Directory.Exists(ArchiveFolder))
                        foreach (var path in Directory.GetFiles(ArchiveFolder))
                        {
                            var name = Path.GetFileName(path);
                            // The current and previous names are skipped here because the branches
                            // above have dealt with them, which matters when the log folder and
                            // the archive folder are the same.
                            if (IsArchivedLog(name)) result[name] = File.ReadAllText(path);
                        }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error("Failed to retrieve all log files: " + e.Message);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Returns just the text of one file, or null when none was found. Current and Previous give at
    /// most one entry.
    /// </summary>
    public static string? GetLogFile(LogFileOption option)
    {
        var files = GetLogFiles(option);
        return files.Count == 0 ? null : files.First().Value;
    }

    /// <summary>Deletes the logs of older runs in the data folder, the previous log included.</summary>
    public static void DeleteOldLogs()
    {
        try
        {
            if (Directory.Exists(ArchiveFolder))
                foreach (var path in Directory.GetFiles(ArchiveFolder))
                {
                    var name = Path.GetFileName(path);
                    // Spares the current log by name. The previous log is removed only if it lies
                    // in this folder, that is, when PATH_TO_LOGS points here too.
                    if (name.StartsWith(LOG_NAME_PREFIX, StringComparison.Ordinal) && name.EndsWith(LOG_NAME_EXT, StringComparison.Ordinal) && name != LOG_FILENAME)
                        File.Delete(path);
                }
            EngineLog.Warning("Deleted old log files!");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Failed to delete old log files: " + e.Message);
        }
    }

    /// <summary>
    /// Matches by exact case: kz_runtime_240302_140509.log passes, kz_runtime_prev.log does not.
    /// </summary>
    private static bool IsArchivedLog(string name) =>
        name.StartsWith(LOG_NAME_PREFIX, StringComparison.Ordinal) && name.EndsWith(LOG_NAME_EXT, StringComparison.Ordinal)
        && name != LOG_FILENAME && name != LOG_PREVIOUS_FILENAME;
}
