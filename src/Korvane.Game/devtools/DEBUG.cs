namespace Zarvo.Korvane;

/// <summary>Developer switches read by the framework (the developer tools own the rest).</summary>
public static partial class DEBUG
{
    /// <summary>Report missing and duplicate dictionary keys. Off unless a developer turns it on.</summary>
    public static bool CheckForMissingOrDupedKeys;

    /// <summary>Print the developer debug messages.</summary>
    public static bool PrintDebugLogMessages = true;
}

public static partial class DEBUG
{
    /// <summary>Log the back-travel stack after every change.</summary>
    public static bool PrintBackButtonStack;
}
