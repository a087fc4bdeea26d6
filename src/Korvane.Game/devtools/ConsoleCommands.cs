namespace Zarvo.Korvane;

/// <summary>Developer console switches (stand-in: the console lands with the developer tools).</summary>
public static class ConsoleCommands
{
    /// <summary>A back press asked for from the console; the closer that acts on it clears it.</summary>
    public static bool TEST_SimulateAndroidBackButtonPress;
}
