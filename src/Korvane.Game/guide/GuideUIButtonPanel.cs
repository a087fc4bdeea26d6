using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// An invisible panel over one HUD button. While the guide wants one button pressed, it raises these over every other
/// button (above the UI mask): a tap on one shows the floating guide notice and never reaches the button below.
/// </summary>
public sealed class GuideUIButtonPanel : Component
{
    /// <summary>The depth that hides a button panel.</summary>
    public const int CancelDepth = -1;

    private UiPanel? _panel;
    private SceneNode? _buttonObj;

    /// <summary>The in-level HUD's button panels, in the order they were laid over their buttons.</summary>
    public static readonly List<GuideUIButtonPanel> GuideUIButtonPanelList = new();

    public SceneNode? GetButtonObj() => _buttonObj;
    public int Depth => _panel?.Depth ?? CancelDepth;
    public bool IsRaised => Node.ActiveSelf;

    /// <summary>Lays a hidden button panel over <paramref name="button"/> (once per button) and lists it.</summary>
    public static GuideUIButtonPanel Attach(SceneNode button)
    {
        for (int i = 0; i < GuideUIButtonPanelList.Count; i++)
            if (GuideUIButtonPanelList[i] is { IsDestroyed: false } had && ReferenceEquals(had._buttonObj, button)) return had;
        var n = new SceneNode("GuideUIButtonPanel", button);
        var panel = n.AddComponent<GuideUIButtonPanel>();
        panel._buttonObj = button;
        panel._panel = n.AddComponent<UiPanel>();
        panel._panel.Depth = CancelDepth;
        var size = button.GetComponent<Widget>() is { } w ? new Vector2(MathF.Max(w.Width, 60), MathF.Max(w.Height, 60)) : new Vector2(130, 130);
        var col = n.AddComponent<UiCollider>();
        col.AutoFit = false;
        col.Size = size;
        col.BlocksPointer = true;
        var b = n.AddComponent<UiButton>();
        b.IgnoreUIMask = true;          // the panel itself always takes the tap
        b.OnClick.Add(panel.OnClick);
        GuideLayers.Adopt(n);
        n.SetActive(false);
        GuideUIButtonPanelList.Add(panel);
        return panel;
    }

    /// <summary>Sets the panel's depth: shown (taking taps) at 0 or more, hidden below.</summary>
    public void SetButtonUIPanel(int depth)
    {
        if (_panel is { } p) p.Depth = depth;
        bool on = depth >= 0;
        if (Node.ActiveSelf != on) Node.SetActive(on);
    }

    /// <summary>
    /// Every listed panel takes <paramref name="depth"/>, but the one over <paramref name="exceptObj"/> stays as it
    /// was; at <see cref="CancelDepth"/> every panel is hidden, the excepted one too.
    /// </summary>
    public static void SetAllButtonPanel(int depth, SceneNode? exceptObj)
    {
        for (int i = GuideUIButtonPanelList.Count - 1; i >= 0; i--)
            if (GuideUIButtonPanelList[i] is null or { IsDestroyed: true }) GuideUIButtonPanelList.RemoveAt(i);
        foreach (var panel in GuideUIButtonPanelList)
            if (depth == CancelDepth || !ReferenceEquals(panel._buttonObj, exceptObj)) panel.SetButtonUIPanel(depth);
    }

    /// <summary>A tap on a raised panel: the floating notice says the guide wants something else pressed.</summary>
    public void OnClick() => GuideHud.Ensure()?.ShowGuideTip();

    protected override void OnDestroy() => GuideUIButtonPanelList.Remove(this);

    internal static void ResetForTests() => GuideUIButtonPanelList.Clear();
}
