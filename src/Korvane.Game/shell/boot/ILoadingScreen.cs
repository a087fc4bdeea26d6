using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What the boot asks of the loading screen; <see cref="Game"/> holds the one in use.</summary>
public interface ILoadingScreen
{
    /// <summary>Shows a progress value between 0 and 1.</summary>
    void SetLoadProgressTo(float progress);

    /// <summary>Shows a text in place of the rotating loading line; null or empty lifts it.</summary>
    void SetLoadingTextOverride(string? text);

    void Show();
    void Hide();
}

/// <summary>
/// The plain loading screen of the camp: title, progress bar and a line saying what is loading. It lives on its own
/// UI root in the loader scene and goes with it.
/// </summary>
public sealed class CampLoadingScreen : Component, ILoadingScreen
{
    private UiRoot? root;
    private UiProgressBar? bar;
    private UiLabel? step;
    private string? textOverride;

    /// <summary>This screen sends the first-progress milestone when its bar first moves above 0 (the loader scene's does).</summary>
    public bool SendsIndicatorMilestone;

    private bool didSendIndicatorEvent;

    /// <summary>The last value shown.</summary>
    public float Progress { get; private set; }

    /// <summary>The line under the bar.</summary>
    public string StepText => step?.Text ?? "";

    public static CampLoadingScreen Create()
    {
        var screen = new SceneNode("GameLoader").AddComponent<CampLoadingScreen>();
        screen.Build();
        return screen;
    }

    private void Build()
    {
        root = UiRoot.Create("Loading");
        var title = Label(root.Node, "Title", "[b]Korvane[/b]", 120, new Vector3(0, 160, 0), Color.White);
        title.Width = 1200; title.Height = 150;
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(4, 4); title.EffectColor = new Color(0, 0, 0, 0.45f);
        var barNode = new SceneNode("Progress", root.Node) { LocalPosition = new Vector3(0, -40, 0) };
        var back = Sprite(barNode, "Bar_Frame", 900, 56, 1);
        var fill = Sprite(barNode, "Bar_Fill", 900, 56, 2);
        bar = barNode.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill;
        bar.Value = 0;
        step = Label(root.Node, "Step", "Starting", 40, new Vector3(0, -130, 0), Color.FromHex("e8f1f2"));
        step.Width = 1200;
    }

    public void SetLoadProgressTo(float progress)
    {
        Progress = Math.Clamp(progress, 0, 1);
        if (bar is not null) bar.Value = Progress;
        if (Progress > 0 && SendsIndicatorMilestone && !didSendIndicatorEvent)
        {
            didSendIndicatorEvent = true;
            VxAnalyticsHelper.SendLoadEvent("indicator_init", 5);
        }
    }

    /// <summary>Names the step being loaded, unless an override holds the line.</summary>
    public void SetLoadingText(string text)
    {
        if (string.IsNullOrEmpty(textOverride) && step is not null) step.Text = text;
    }

    public void SetLoadingTextOverride(string? text)
    {
        textOverride = text;
        if (step is not null) step.Text = text ?? "";
    }

    public void Show() { if (root is not null) root.Node.SetActive(true); }
    public void Hide() { if (root is not null) root.Node.SetActive(false); }

    protected override void OnDestroy()
    {
        if (root is { IsDestroyed: false }) SceneNode.Destroy(root.Node);
    }

    private static UiSprite Sprite(SceneNode parent, string name, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = name; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = size; l.Color = color;
        l.Width = 800; l.Height = size + 20; l.Depth = 3;
        return l;
    }
}
