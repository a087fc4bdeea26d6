namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>
    /// Asks the player to rate the game. A version already rated is not asked again: the request is reported (a
    /// debug build still opens the dialog, to look at it).
    /// </summary>
    public static void ShowRateAppModal()
    {
        if (RateAppService.Current.IsVersionRated())
        {
            GuiManager.ErrorMessage("This version has already been rated, but something requested showing the Rate Modal.");
#if !DEBUG
            return;
#endif
        }
        UI.PopupManager.Instance?.ShowPopup(Component_Vitr_ModalRateApp.Template, UI.PopupAdditionMode.STACK);
    }
}
