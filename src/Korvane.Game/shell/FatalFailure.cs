using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The fatal failures of the run (a save store that cannot be opened or read): each is logged, recorded with the crash
/// reporter and raised to listeners; the first is kept, and the game's failure popup tells the player about it.
/// </summary>
public static class FatalFailure
{
    public static event Action<string, string>? Raised;

    /// <summary>The first fatal failure of this run (code, message), or null.</summary>
    public static (string Code, string Message)? Current { get; private set; }

    public static void Report(string code, string message)
    {
        EngineLog.Error("[Fatal] " + code + ": " + message);
        ErrorReporting.RecordException(code, message, new Dictionary<string, string> { ["fatal_failure"] = code });
        Current ??= (code, message);
        try { Raised?.Invoke(code, message); } catch (Exception e) { EngineLog.Exception(e, "FatalFailure"); }
    }

    internal static void ResetForTests() => Current = null;
}
