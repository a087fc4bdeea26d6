using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The big pass's HUD button: the countdown to the pass's end under the icon, and the pip of claimable rewards
/// refreshed from the manager once when shown. Whether it shows at all is the manager's HUD gate.
/// </summary>
public sealed class Component_Vitr_BigPassCheckHudButton : Component
{
    public UiLabel? TimeLabel;
    public Action? RefreshPip;
    private long _shownSeconds = -1;
    private bool isRefreshPip;

    /// <summary>Shown exactly while the manager's gate allows it.</summary>
    public static bool ShouldShow() => BigPassCheckManager.CanShowBigPassCheckButton;

    public void OnShown()
    {
        isRefreshPip = false;
        _shownSeconds = -1;
    }

    protected override void Update()
    {
        base.Update();
        if (!isRefreshPip)
        {
            BigPassCheckManager.RefreshAvailable();
            RefreshPip?.Invoke();
            isRefreshPip = true;
        }
        if (TimeLabel is null || VxEventManager.eventDefinition is not { } d) return;
        var left = d.GetTimeUntilEventEnds();
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        TimeLabel.Text = seconds <= 0 ? "" : d.FormatTimeSpanWithUnitsDays(left);
    }

    /// <summary>Adds the countdown to the HUD's big pass button.</summary>
    public static Component_Vitr_BigPassCheckHudButton Attach(SceneNode button, Action refreshPip)
    {
        var c = button.AddComponent<Component_Vitr_BigPassCheckHudButton>();
        c.RefreshPip = refreshPip;
        // The countdown takes the button's foot; icon and caption move up to make room.
        if (button.Find("Icon") is { } icon)
        {
            icon.LocalPosition = new Vector3(0, 20, 0);
            if (icon.GetComponent<UiSprite>() is { } s) { s.Width = 72; s.Height = 72; }
        }
        if (button.Find("Caption") is { } caption) caption.LocalPosition = new Vector3(0, -34, 0);
        var back = D.Sprite(button, "Bar_Frame", new Vector3(0, -58, 0), 128, 28, SpriteType.Sliced, 8);
        back.Node.Name = "TimeBack";
        c.TimeLabel = D.Label(back.Node, "TimeLabel", 20, Color.White, new Vector3(0, 1, 0), 124, 26);
        c.TimeLabel.Depth = 9;
        c.TimeLabel.Overflow = LabelOverflow.ShrinkContent;
        return c;
    }
}
