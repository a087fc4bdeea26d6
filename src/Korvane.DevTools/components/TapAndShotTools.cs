using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>Taps the merge object it is put on once a frame while <see cref="On"/> is set.</summary>
public sealed class DebugAutoTapper : Component
{
    public const string NeedsObject = "The DebugAutoTapper needs to be added to an object that has a DrawnObject component, since it calls into the Tap() method on it.";

    public bool On = true;
    private DrawnObject? target;

    protected override void Start()
    {
        target = GetComponent<DrawnObject>();
        if (target is not null) return;
        GuiManager.ErrorMessage(NeedsObject);
        DeveloperConsole.Print(NeedsObject);
        SceneNode.Destroy(this);
    }

    protected override void Update()
    {
        if (On && target is { IsDestroyed: false } o) o.Tapped();
    }
}

/// <summary>
/// One set of clean screenshots: the game clock stops and the HUD pieces that would clutter the shot are hidden;
/// the next free frame takes the shot, the one after starts the clock again and shows only what was showing before.
/// </summary>
public sealed class ScreenshotSetCapture : Component
{
    /// <summary>Where the shot goes (a test or the console may set it before the first frame).</summary>
    public string Path = "";

    public int step;
    public bool m_unhideDiscovery, m_unhideScore, m_unhideDiscuss, m_unhideScrollLock, m_unhideObjectScrollLock;

    private SceneNode? discovery, score, discuss, scrollLock, objectScrollLock;

    protected override void Start()
    {
        Time.TimeScale = 0;
        var hud = InLevel_UIEventHandler.Current;
        if (Game.InLevelOrHome && hud is not null)
        {
            discovery = HUDButtonSpotManager.Exists ? HUDButtonSpotManager.Instance?.DiscoveryButtonObj : null;
            score = hud.ScoreLabel_PointsAmount?.Node;
            scrollLock = hud.ScrollLockButton;
            objectScrollLock = hud.ObjectScrollLockButton;
            m_unhideDiscovery = Hide(discovery);
            m_unhideScore = Hide(score);
            m_unhideScrollLock = Hide(scrollLock);
            m_unhideObjectScrollLock = Hide(objectScrollLock);
        }
        if ((Game.InLevelOrHome || Game.InWorld) && hud is not null)
        {
            discuss = hud.friendButton;
            m_unhideDiscuss = Hide(discuss);
        }
        if (Path.Length == 0)
            Path = System.IO.Path.Combine(global::Korvane.Engine.Application.PersistentDataPath, "screenshot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png");
    }

    protected override void Update()
    {
        if (step == 0)
        {
            if (Engine.IsRunning) Engine.Current.RequestScreenshot(Path);
            step = 1;
            return;
        }
        Time.TimeScale = 1;
        if (m_unhideDiscovery) discovery?.SetActive(true);
        if (m_unhideScore) score?.SetActive(true);
        if (m_unhideScrollLock) scrollLock?.SetActive(true);
        if (m_unhideObjectScrollLock) objectScrollLock?.SetActive(true);
        if (m_unhideDiscuss) discuss?.SetActive(true);
        DeveloperConsole.Print("Screenshot: " + Path);
        SceneNode.Destroy(this);
    }

    /// <summary>Hides a piece; true when it was showing.</summary>
    private static bool Hide(SceneNode? node)
    {
        if (node is not { ActiveSelf: true }) return false;
        node.SetActive(false);
        return true;
    }
}
