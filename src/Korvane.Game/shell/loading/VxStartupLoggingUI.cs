using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The loading screen's start-up labels in its bottom corners: the player's user id, the app's version and a line of
/// start-up log. All three start empty; the boot fills the user id and the version once the services are up.
/// </summary>
public sealed class VxStartupLoggingUI : Component
{
    public UiLabel? UserIdLabel, VersionLabel, LogLabel;

    protected override void Awake()
    {
        if (UserIdLabel is not null) UserIdLabel.Text = "";
        if (VersionLabel is not null) VersionLabel.Text = "";
        if (LogLabel is not null) LogLabel.Text = "";
    }

    public void DisplayUserId(string userId)
    {
        if (UserIdLabel is not null) UserIdLabel.Text = userId;
    }

    public void DisplayAppVersion(string versionLabel)
    {
        if (VersionLabel is not null) VersionLabel.Text = versionLabel;
    }

    public void Log(string message)
    {
        if (LogLabel is not null) LogLabel.Text = message;
    }
}

/// <summary>
/// Lays out the loading screen's splash when it starts: its first widget is anchored on every side to the screen's
/// UI root, reaching a further 1140 units out on the left on a 4:3 screen (where the splash art is cut from the
/// left).
/// </summary>
public sealed class Component_Vitr_Splash : Component
{
    public const int LeftOffsetOn4x3 = -1140;

    public SceneNode? uiRootTransform;

    protected override void Start() => Layout(Screen.Width, Screen.Height);

    /// <summary>The left side's offset for a screen of that size: only an exact 4:3 one (by whole-number division) reaches out.</summary>
    public static int LeftOffset(int width, int height) => height == width / 4 * 3 ? LeftOffsetOn4x3 : 0;

    public void Layout(int width, int height)
    {
        Widget? widget = null;
        foreach (var child in Node.Children)
            if (child.GetComponent<Widget>() is { } w) { widget = w; break; }
        if (widget is null || uiRootTransform is null) return;
        widget.SetAnchor(uiRootTransform, 0, LeftOffset(width, height), 0, 0, 1, 0, 1, 0);
    }
}
