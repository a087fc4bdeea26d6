namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>The HUD's developer console button (shown only with the developer tools): asks the console to toggle.</summary>
    public static void DevConsoleButtonClicked()
    {
        VxAnalyticsHelper.SendUIEvent("InLevel", "DevConsoleButton");
        DeveloperTools.ShowConsoleButtonPressed = true;
    }
}
