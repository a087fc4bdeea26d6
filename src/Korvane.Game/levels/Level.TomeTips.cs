namespace Zarvo.Korvane;

public partial class Level
{
    /// <summary>A tome tip was finished in this level: the HUD opens what waited for it, and the music starts.</summary>
    public void TomeTipFinishedShowing(TomeTip tip)
    {
        _ = tip;
        InLevel_UIEventHandler.Current?.OnTomeTipFinish();
        StartMusic();
    }
}
