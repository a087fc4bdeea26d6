using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The screen over a switch: a loading line, a bar with its percentage, and the world or level picture. It lives
/// on its own UI root on the persistent scene and is hidden between switches.
/// </summary>
public sealed class TransitionScreen : Component
{
    private UiRoot? root;
    private UiLabel? label, percent;
    private UiProgressBar? bar;
    private SceneNode? world, level;

    public bool IsShown => root is { } r && r.Node.ActiveSelf;
    public string LoadingText => label?.Text ?? "";
    public string PercentText => percent?.Text ?? "";
    public float Progress => bar?.Value ?? 0;

    public static TransitionScreen Create()
    {
        var node = new SceneNode("Transition");
        SceneNode.DontDestroyOnLoad(node);
        var screen = node.AddComponent<TransitionScreen>();
        screen.Build();
        screen.Hide();
        return screen;
    }

    private void Build()
    {
        root = UiRoot.Create("TransitionUI");
        SceneNode.DontDestroyOnLoad(root.Node);
        var back = new SceneNode("Backdrop", root.Node).AddComponent<UiSprite>();
        back.SpriteName = "White"; back.Width = 4000; back.Height = 4000; back.Depth = 0; back.Color = Color.FromHex("2f6f8f");
        world = Picture("World", "White", Color.FromHex("9fd36b"));
        level = Picture("Level", "White", Color.FromHex("f2c46d"));
        label = Text(root.Node, "Label", 56, new Vector3(0, -200, 0));
        var barNode = new SceneNode("Bar", root.Node) { LocalPosition = new Vector3(0, -300, 0) };
        var frame = Sprite(barNode, "Bar_Frame", 900, 56, 4);
        var fill = Sprite(barNode, "Bar_Fill", 900, 56, 5);
        bar = barNode.AddComponent<UiProgressBar>();
        bar.Background = frame; bar.Foreground = fill;
        percent = Text(root.Node, "Percent", 40, new Vector3(0, -380, 0));
    }

    private SceneNode Picture(string name, string sprite, Color tint)
    {
        var n = new SceneNode(name, root!.Node) { LocalPosition = new Vector3(0, 120, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = 520; s.Height = 360; s.Depth = 2; s.Color = tint;
        return n;
    }

    private static UiSprite Sprite(SceneNode parent, string name, int w, int h, int depth)
    {
        var s = new SceneNode(name, parent).AddComponent<UiSprite>();
        s.SpriteName = name; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Text(SceneNode parent, string name, int size, Vector3 pos)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = Color.White; l.Width = 1400; l.Height = size + 20; l.Depth = 6;
        return l;
    }

    public void Show(string text)
    {
        root?.Node.SetActive(true);
        if (label is not null) label.Text = text;
        if (bar is not null) bar.Value = 0;
        if (percent is not null) percent.Text = "";
    }

    public void Hide() => root?.Node.SetActive(false);

    public void SetProgress(float progress)
    {
        if (bar is not null) bar.Value = Math.Clamp(progress, 0, 1);
        if (percent is not null) percent.Text = Game.ProgressText(progress);
    }

    public void ShowWorldPicture(bool on) => world?.SetActive(on);
    public void ShowLevelPicture(bool on) => level?.SetActive(on);

    protected override void OnDestroy()
    {
        if (root is { IsDestroyed: false }) SceneNode.Destroy(root.Node);
    }
}
