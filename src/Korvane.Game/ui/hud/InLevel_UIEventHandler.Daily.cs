using Korvane.Engine;

namespace Zarvo.Korvane;

// The HUD's daily task button: shown in the home camp once daily tasks are open (and their screen is built).
public partial class InLevel_UIEventHandler
{
    public void ShowDailyTaskButton(bool show)
    {
        if (Obj_DailyTaskButton is not { } button) return;
        show &= HudFeatures.DailyTasks;
        if (button.ActiveSelf == show) return;
        button.SetActive(show);
        uiGrid?.Reposition();
    }
}
