using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The seven-day tasks' round button in the camp's activity column: shown in a home area while the programme runs
/// (its feature built, the new version, milestones left), with a pip while something can be claimed.
/// </summary>
public static class SevenDayTaskButton
{
    public const string Name = "SevenDayTaskButton", Term = "Script/Hud_SevenDayTask";
    private static SceneNode? s_button;
    private static Button_IconEntryContainer? s_entry;

    public static bool ShouldShow => HudFeatures.IsBuilt(HudFeature.SevenDayTasks) && Game.InAHomeArea && SevenDayCamp.CanOpenWindow;

    public static void Attach(InLevel_UIEventHandler hud)
    {
        if (hud.uiGrid?.Node is not { } grid) return;
        if (s_button is null || s_button.IsDestroyed || s_button.Parent != grid)
            s_button = ActivityColumn.Entry(grid, Name, "Icon_SevenDayTask", Term, SevenDayCamp.OpenWindow, out s_entry);
        Refresh();
        hud.uiGrid.Reposition();
    }

    /// <summary>Shows or hides the button and its pip; only a change touches the column.</summary>
    public static void Refresh()
    {
        if (s_button is null || s_button.IsDestroyed) return;
        bool show = ShouldShow;
        if (s_button.ActiveSelf != show)
        {
            s_button.SetActive(show);
            InLevel_UIEventHandler.Current?.uiGrid?.Reposition();
        }
        s_entry?.SetCommonReceiveState(show && SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip);
    }
}
