namespace Zarvo.Korvane;

/// <summary>
/// The popup layer's error channel (the rest of the class belongs to the popup layer): a recorded non-fatal error
/// titled "Error", nothing shown to the player.
/// </summary>
public partial class GuiManager
{
    public static void ErrorMessage(string? message)
    {
        try { ErrorReporting.RecordException("Error", message ?? ""); } catch { /* never fails */ }
    }

    /// <summary>Records the caught exception; the message is not used.</summary>
    public static void ErrorMessage(Exception? exception, string? message)
    {
        _ = message;
        try { ErrorReporting.RecordException(exception); } catch { /* never fails */ }
    }
}
