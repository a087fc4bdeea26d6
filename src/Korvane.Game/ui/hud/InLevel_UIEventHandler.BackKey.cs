namespace Zarvo.Korvane;

// What the back key (Escape) closes on the HUD before it may ask to leave the game.
public partial class InLevel_UIEventHandler
{
    // A back press that came while the guide's paged dialog was still coming in (it takes no taps then).
    private bool backWaitsForDialog;

    /// <summary>
    /// Closes the innermost thing the HUD has open, when no popup is up: the goal tooltip, then the slid-out storage
    /// box, then the info bar of the selected object. True when something closed; false when nothing was open, and
    /// only then may the back key ask to leave.
    /// </summary>
    public bool CloseInnermostOnBack()
    {
        // The guide's dialog takes no taps while its box comes in: the press waits and turns the page once it can,
        // rather than being spent on nothing.
        if (Vitr_TomeTipDialog.Hud is { IsShowing: true, AcceptsTaps: false })
        {
            backWaitsForDialog = true;
            return true;
        }
        if (GuideBackKey.TryClose()) return true;
        if (Universal_Goals_InfoPanel is { ActiveSelf: true } || m_activeGoalInfoPanel != k_NO_ACTIVE_GOAL_PANEL)
        {
            HideGoalInfoPanel();
            return true;
        }
        if (StorageBoxOut)
        {
            OnTakeBackStorageBox();
            return true;
        }
        if (MasterObjectMover.Instance is { ActiveObject: not null } mover)
        {
            mover.DeselectActiveObject(false);
            Component_ObjectInfoBar.Instance?.ClearInfo();
            return true;
        }
        if (Component_ObjectInfoBar.Instance is { IsShown: true } bar)
        {
            bar.ClearInfo();
            return true;
        }
        return false;
    }

    /// <summary>Turns the guide dialog's page for a back press that came while it was coming in, once it takes taps.</summary>
    private void AnswerWaitingBack()
    {
        if (!backWaitsForDialog) return;
        if (Vitr_TomeTipDialog.Hud is not { IsShowing: true } dialog) { backWaitsForDialog = false; return; }
        if (!dialog.AcceptsTaps) return;
        backWaitsForDialog = false;
        dialog.Tapped();
    }
}
