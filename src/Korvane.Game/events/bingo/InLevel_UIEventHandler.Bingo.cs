namespace Zarvo.Korvane;

/// <summary>The HUD's two bingo buttons: the camp's in the activity column, the event level's beside the gift buttons.</summary>
public partial class InLevel_UIEventHandler
{
    public Hud_Button_Bingo? BingoButton_Home, BingoButton_Secret;
}
