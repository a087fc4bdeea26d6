using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's hand on a screen element (a HUD button, a popup's button): the finger's picture placed so that its
/// fingertip touches <c>tip</c> in the parent's units, tapping towards it. Every guide finger on the HUD and in the
/// popups is this one piece, so they all look like the finger over the board.
/// </summary>
public static class GuideFingerIcon
{
    /// <summary>A new hand under <paramref name="parent"/>, hidden until the caller shows it.</summary>
    public static SceneNode Create(SceneNode parent, string name, Vector3 tip, float size, int depth)
    {
        GuideArt.Ensure();
        var n = new SceneNode(name, parent) { LocalPosition = tip };
        var offset = GuideArt.FingerTipOffset * size;
        var s = DialogTemplates.Sprite(n, GuideArt.Finger, new Vector3(-offset.X, -offset.Y, 0), (int)size, (int)size, SpriteType.Simple, depth);
        s.Color = GuideHud.FingerTint;
        s.Node.AddComponent<GuideButtonFingerBob>();
        n.SetActive(false);
        if (parent.Layer != n.Layer) GuideLayers.Adopt(n);
        return n;
    }

    /// <summary>
    /// The two task pointers on the HUD's task panel, one at each of the first two task cells (the chains the guide
    /// hands out together). Hidden until the two-task prompt lands; a tap on a task cell puts them away.
    /// </summary>
    public static void AttachTaskFingers(InLevel_UIEventHandler hud)
    {
        if (hud.window is not { } window || hud.TaskA1GuideFinger.IsAlive()) return;
        hud.TaskA1GuideFinger = TaskFinger(window, "TaskA1GuideFinger", 0);
        hud.TaskA2GuideFinger = TaskFinger(window, "TaskA2GuideFinger", 1);
    }

    // The task cells' centres in the panel: the first 68 below its top, each next one a cell lower.
    private static SceneNode TaskFinger(SceneNode window, string name, int cell)
    {
        var n = Create(window, name, new Vector3(110, -88 - cell * HudGoalsTemplate.TaskCellHeight, 0), 84, 1);
        // Over the scrolling cells, whose panel draws above the panel's own widgets.
        n.AddComponent<UiPanel>().Depth = 3;
        n.AddComponent<UiWidget>();
        var fade = n.AddComponent<Component_Vitr_UITransition>();
        fade.m_transInSeconds = TaskFingerFadeSeconds;
        fade.m_transOutSeconds = TaskFingerFadeSeconds;
        return n;
    }

    public const float TaskFingerFadeSeconds = 0.3f;

    /// <summary>The two-task prompt has landed: the task pointers fade in.</summary>
    public static void ShowTaskFingers(InLevel_UIEventHandler hud)
    {
        ShowFaded(hud.TaskA1GuideFinger, true);
        ShowFaded(hud.TaskA2GuideFinger, true);
    }

    /// <summary>A tap on a task cell: the task pointers have done their job and fade out.</summary>
    public static void HideTaskFingers(InLevel_UIEventHandler hud)
    {
        ShowFaded(hud.TaskA1GuideFinger, false);
        ShowFaded(hud.TaskA2GuideFinger, false);
    }

    private static void ShowFaded(SceneNode? n, bool on)
    {
        if (n is null || n.IsDestroyed) return;
        if (n.GetComponent<Component_Vitr_UITransition>() is { } fade)
        {
            if (on) fade.Show();
            else if (n.ActiveSelf) fade.Hide();
        }
        else if (n.ActiveSelf != on) n.SetActive(on);
    }

    /// <summary>The hand over a HUD button: its fingertip on the button's lower right, pointing in.</summary>
    public static SceneNode OnButton(SceneNode button, string name, float size = 96, int depth = 9) =>
        Create(button, name, new Vector3(size * 0.2f, -size * 0.15f, 0), size, depth);
}

/// <summary>The guide's hand taps: it moves back along its pointing line and in again, once a second.</summary>
public sealed class GuideButtonFingerBob : Component
{
    /// <summary>How many of the guide's hands on screen elements are showing now.</summary>
    public static int Showing { get; private set; }

    private float time;
    private Vector3 rest;
    private Vector3 away;

    protected override void Awake()
    {
        rest = Node.LocalPosition;
        // Back along the finger, away from the tip: the tip offset points from the centre to the tip.
        var dir = Vector2.Normalize(GuideArt.FingerTipOffset);
        away = new Vector3(-dir.X, -dir.Y, 0) * 18f;
    }

    protected override void OnEnable() => Showing++;

    protected override void OnDisable() => Showing = Math.Max(0, Showing - 1);

    protected override void Update()
    {
        time = (time + Time.UnscaledDeltaTime) % 1f;
        Node.LocalPosition = rest + away * MathF.Abs(MathF.Sin(time * MathF.PI));
    }
}
