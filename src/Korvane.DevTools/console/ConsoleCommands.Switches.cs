namespace Zarvo.Korvane.DevTools;

/// <summary>Switches for the UI, the camera's debug labels, the art quality and two test modes.</summary>
public static partial class ConsoleCommands
{
    /// <summary>A test mode of the challenges; flipped by <see cref="ToggleChallengesTestMode"/>.</summary>
    public static bool TEST_CHALLENGES_MODE_ENABLED;

    /// <summary>Shows or hides the whole UI.</summary>
    public static void ToggleUI()
    {
        if (GuiManager.UIRoot is not { } root) { DeveloperConsole.Print(NotAvailable); return; }
        root.SetActive(!root.ActiveSelf);
        DeveloperConsole.Print("UI " + (root.ActiveSelf ? "shown." : "hidden."));
    }

    /// <summary>Flips the camera's debug read-outs; the world map shows or hides its camera label with them.</summary>
    public static void ToggleCameraDebug()
    {
        DEBUG.CameraDebugCoordsEnabled = !DEBUG.CameraDebugCoordsEnabled;
        DEBUG.CameraDebugStateEnabled = DEBUG.CameraDebugCoordsEnabled;
        if (Game.InWorld && WorldMap_UIEventHandler.Instance is { Label_Debug_CameraText: { } label }) label.Node.SetActive(DEBUG.CameraDebugCoordsEnabled);
        DeveloperConsole.Print("Camera debug " + (DEBUG.CameraDebugCoordsEnabled ? "on." : "off."));
    }

    public static void SetQualityLow(bool on)
    {
        Game.IsOnLowQuality = on;
        DeveloperConsole.Print("Low quality: " + on + ".");
    }

    public static void ToggleChallengesTestMode()
    {
        TEST_CHALLENGES_MODE_ENABLED = !TEST_CHALLENGES_MODE_ENABLED;
        DeveloperConsole.Print("TEST_CHALLENGES_MODE_ENABLED = " + TEST_CHALLENGES_MODE_ENABLED);
    }

    public static void ToggleAlwaysProgressionDupe()
    {
        // The duplicate offers read this switch: every merge offers a copy while it is on.
        VxProgressionDupeController.TEST_ALWAYS_PROGRESSION_DUPE = !VxProgressionDupeController.TEST_ALWAYS_PROGRESSION_DUPE;
        DeveloperConsole.Print("TEST_ALWAYS_PROGRESSION_DUPE = " + VxProgressionDupeController.TEST_ALWAYS_PROGRESSION_DUPE);
    }
}
