namespace Zarvo.Korvane;

// The HUD's way into the creature roster.
public partial class InLevel_UIEventHandler
{
    public global::Korvane.Engine.SceneNode? hud_button_commandCenter;

    /// <summary>Opens the creature roster over the current popups.</summary>
    public void ShowCommandCenter() => CommandCenter.CommandCenterView.Show();
}
