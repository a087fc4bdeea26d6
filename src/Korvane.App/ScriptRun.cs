using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// How a --script that plays to an end (the first chapter's, level by level) finished: it ends the run when it is done
/// (the App exits with 0), or when it failed (exit code 7, with the reason), unless the run has an end of its own
/// (--frames, --until).
/// </summary>
public static class ScriptRun
{
    /// <summary>True once the script has played to its end, or given up.</summary>
    public static bool Ended { get; private set; }

    /// <summary>Why the script failed; null while it has not.</summary>
    public static string? Failed { get; private set; }

    /// <summary>How a script played as one step of a longer road ended (the road reads it and goes on).</summary>
    public sealed class StepCapture
    {
        public bool Ended;
        public string? Failed;
    }

    /// <summary>While set, a script's end or failure is the step's, and the run goes on.</summary>
    public static StepCapture? Capture { get; set; }

    /// <summary>
    /// The script played to its end. A road's ledger is printed first; a strict road whose ledger is not empty fails
    /// on it instead.
    /// </summary>
    public static void Done(string name)
    {
        if (Capture is { } step) { step.Ended = true; return; }
        if (Ended) return;
        if (PrintLedger(name) is { } given) { Fail(name, given); return; }
        Ended = true;
        Console.WriteLine($"Korvane: the script '{name}' is done (frame {Time.FrameCount}).");
    }

    public static void Fail(string name, string why)
    {
        if (Capture is { } step) { step.Ended = true; step.Failed ??= why; return; }
        if (Ended) return;
        PrintLedger(name);
        Ended = true;
        Failed = why;
        EngineLog.Error($"The '{name}' script failed: {why}");
    }

    private static bool ledgerPrinted;

    /// <summary>
    /// Prints the running road's ledger once, at the run's end (a road may end under the name of the longer road it
    /// shares its steps with); returns why a strict road fails on it. A script that opened no ledger prints its
    /// grants only, when it made any.
    /// </summary>
    private static string? PrintLedger(string name)
    {
        var ledger = RoadLedger.Current;
        if (ledgerPrinted || ledger.Road == RoadLedger.NoRoad && ledger.IsEmpty) return null;
        ledgerPrinted = true;
        Console.WriteLine(ledger.Report());
        return ledger.Failure;
    }
}
