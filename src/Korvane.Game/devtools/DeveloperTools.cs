namespace Zarvo.Korvane;

/// <summary>
/// What the game knows of the developer tools, which live in an assembly of their own that the App loads only when
/// asked (<c>--dev</c>, or a Debug build). The game never calls into them; they set these while they run.
/// </summary>
public static class DeveloperTools
{
    /// <summary>The developer tools are loaded and running (their keys and buttons are bound).</summary>
    public static bool Installed { get; internal set; }

    /// <summary>A request to open or close the developer console, set by the HUD's console button.</summary>
    public static bool ShowConsoleButtonPressed;

    /// <summary>Most developer messages kept for the console; older ones are dropped.</summary>
    public const int MaxQueuedMessages = 256;
}
