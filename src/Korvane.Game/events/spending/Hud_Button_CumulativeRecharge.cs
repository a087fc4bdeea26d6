using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The spending campaign's button in the camp's activity column. It runs the campaign's per-frame upkeep and shows
/// while a campaign runs, the clock is trusted, the player is at home and the guide is far enough along.
/// </summary>
public sealed class Hud_Button_CumulativeRecharge : Component
{
    public const string Term = "Script/Hud_CumulativeRecharge";

    public Action? Event_Click;
    public SceneNode? Button;
    public InLevel_UIEventHandler? Hud;

    public static Hud_Button_CumulativeRecharge Attach(InLevel_UIEventHandler hud, SceneNode grid)
    {
        Hud_Button_CumulativeRecharge? c = null;
        var node = ActivityColumn.Entry(grid, "CumulativeRechargeButton", "Icon_CumulativeRecharge", Term, () => c?.Event_ClickPopup(), out _);
        c = grid.AddComponent<Hud_Button_CumulativeRecharge>();
        c.Hud = hud;
        c.Button = node;
        c.Event_Click = CumulativeRechargeManager.ShowCumulativeRechargePopup;
        return c;
    }

    public void Event_ClickPopup() => Event_Click?.Invoke();

    protected override void Update()
    {
        CumulativeRechargeManager.Tick();
        bool show = CumulativeRechargeManager.ButtonShown;
        if (Button is null || Button.ActiveSelf == show) return;
        Button.SetActive(show);
        Hud?.uiGrid?.Reposition();
        Hud?.CanShowActiveArrow();
    }
}
