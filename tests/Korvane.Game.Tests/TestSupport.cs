using Korvane.Engine;

namespace Zarvo.Korvane.Tests;

/// <summary>Puts the framework's process-wide state back to its start before and after each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected readonly LogCapture Log = new();

    // Templates a test puts in place of the game's (or under a game's name) go again with the test: a later test
    // that opens the real screen must not find the stand-in.
    private readonly Dictionary<string, Template> templatesBefore;

    protected FrameworkTest()
    {
        ResetAll();
        templatesBefore = Templates.Snapshot();
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Templates.Restore(templatesBefore, typeof(FrameworkTest).Assembly);
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void ResetAll()
    {
        ErrorReporting.ResetForTests();
        EventDispatcher.Reset();
        Logger.ResetForTests();
        DEBUG.CheckForMissingOrDupedKeys = false;
        Globals.Seed(12345);
        global::Zarvo.Korvane.Data.DataTableFaults.Reset();
        // A notice left by an earlier test would open a dialog over the next camp and keep the pointer off its board.
        SaveNotices.Clear();
        VxTaskExtensions.RethrowExceptions = false;
        VxTaskExtensions.DefaultExceptionHandler = null;
        // A server time an earlier test took (its offset against that test's manual clock) is not this one's.
        global::Zarvo.Framework.Core.ServerTime.Reset();
        // A test that plays in another language sets the machine's language for its own start only.
        global::Korvane.Engine.Application.LanguageOverride = null;
        LocalizationManager.ResetCurrentForTests();
        // The ship's orders of an earlier camp (switched off there, say) are not this test's.
        DailyQuestManager.Current = null;
        // A creature power an earlier test stood in for (the HUD's way out at a given power, say) is not this
        // test's: the power is read from the camp again.
        GuideRavoviduPower.ResetForTests();
        // A back key an earlier test's screen blocked (the tile game's, a dialog's) is open again for this one.
        Game.IsOpenBackButton = false;
        // The power tally and the power icons' flight an earlier test stood in for are the camp's own again.
        RavoviduPower.ResetForTests();
        // The camp's creatures choose their work again: an earlier test's guide step may have stopped them.
        Game.CampAutonomyOn = true;
    }

    /// <summary>Messages of the non-fatal records made so far.</summary>
    protected static List<string> Reported(string name = "Error") =>
        ErrorReporting.Recent.Where(r => r.Name == name).Select(r => r.Message).ToList();
}

/// <summary>Collects engine log lines while it lives.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogCapture() => EngineLog.Sinks.Add(this);

    public void Write(LogEntry entry) { lock (entries) entries.Add(entry); }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Lines(global::Korvane.Engine.LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => EngineLog.Sinks.Remove(this);
}

/// <summary>A generator whose draws are given in advance (then zeros).</summary>
public sealed class ScriptedRandom(params double[] draws) : Random
{
    private readonly Queue<double> queue = new(draws);

    public override double NextDouble() => queue.Count > 0 ? queue.Dequeue() : 0.0;
}

/// <summary>A reporter that keeps what it was given.</summary>
public sealed class RecordingReporter : ICrashReporter
{
    public readonly List<NonFatalRecord> Records = new();
    public readonly List<string> Logs = new();
    public readonly Dictionary<string, string> Keys = new();
    public string? UserId;

    public string Tag => "Test";
    public void RecordNonFatal(NonFatalRecord record) => Records.Add(record);
    public void RecordLog(string message) => Logs.Add(message);
    public void RecordKey(string name, string value) => Keys[name] = value;
    public void RecordUserId(string id) => UserId = id;
}

/// <summary>Waits on what another thread or a server answers, as long as the answer takes.</summary>
public static class AnswerWaits
{
    /// <summary>
    /// How long an answer may be missing before the wait counts it as hung. The game's own requests end long before
    /// (each has its time limit and then answers with its error), so this only catches an answer that never comes; a
    /// loaded machine that makes a round trip take twenty seconds instead of one still passes.
    /// </summary>
    public static readonly TimeSpan Hung = TimeSpan.FromMinutes(3);

    /// <summary>Steps the frames until <paramref name="answered"/> holds: the request's answer (or its error) came.</summary>
    public static void StepUntilAnswered(this global::Korvane.Engine.Headless.HeadlessHost host, Func<bool> answered, string what) =>
        host.StepUntilReal(answered, Hung, what);
}
