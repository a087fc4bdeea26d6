using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A plain modal dialog over the camp about the player's saves: a title, a message and one or two buttons, on a dimmed
/// backdrop that keeps the pointer off the board while it shows. It lives on its own screen-space root, above
/// every other screen.
/// </summary>
public sealed class SaveDialog
{
    /// <summary>One button; a <paramref name="Red"/> one is the warning colour (a decline beside a destructive action).</summary>
    public readonly record struct Choice(string Caption, Action OnClick, bool Red = false);

    private static readonly Color Ink = Color.FromHex("3b2f2a");
    private static readonly string[] ButtonSprites = ["Button_Green", "Button_Orange"];
    private const int PanelWidth = 1360, PanelHeight = 700, ButtonWidth = 500, ButtonHeight = 116;

    private readonly UiRoot root;
    private readonly UiLabel title, message;
    private readonly SceneNode panel;
    private readonly List<(string Caption, UiButton Button)> buttons = new();

    public string Title => title.Text;
    public string Message => message.Text;
    public bool IsOpen => !root.IsDestroyed;
    public IReadOnlyList<string> Captions => buttons.Select(b => b.Caption).ToList();

    private SaveDialog(string titleText, string messageText, IReadOnlyList<Choice> choices)
    {
        root = UiRoot.Create("SaveDialog");
        root.CameraDepth = 50;

        // Wider than any screen shape the root scales to (its height is fixed at 1440 units).
        var backdrop = Sprite(root.Node, "Backdrop", "White", 8000, 1600, 0);
        backdrop.Color = new Color(0, 0, 0, 0.55f);
        backdrop.Node.AddComponent<UiCollider>().BlocksPointer = true;

        panel = new SceneNode("Panel", root.Node);
        Sprite(panel, "Frame", "Panel", PanelWidth, PanelHeight, 1).Type = SpriteType.Sliced;
        title = Label(panel, "Title", 58, new Vector3(0, PanelHeight / 2f - 90, 0), PanelWidth - 120, 80);
        message = Label(panel, "Message", 38, new Vector3(0, 30, 0), PanelWidth - 140, 330);
        message.Alignment = TextAlignment.MiddleCenter;
        Set(titleText, messageText, choices);
    }

    /// <summary>Opens a dialog; each choice is a button, left to right.</summary>
    public static SaveDialog Show(string title, string message, params Choice[] choices) => new(title, message, choices);

    /// <summary>Changes what the dialog says and offers, in place.</summary>
    public void Set(string titleText, string messageText, IReadOnlyList<Choice> choices)
    {
        if (!IsOpen) return;
        title.Text = titleText;
        message.Text = messageText;
        foreach (var (_, b) in buttons) SceneNode.Destroy(b.Node);
        buttons.Clear();
        float gap = 60, total = choices.Count * ButtonWidth + Math.Max(0, choices.Count - 1) * gap;
        for (int i = 0; i < choices.Count; i++)
        {
            float x = -total / 2 + ButtonWidth / 2f + i * (ButtonWidth + gap);
            var choice = choices[i];
            var b = Button(panel, choice.Caption, ButtonSprites[Math.Min(i, ButtonSprites.Length - 1)], new Vector3(x, -PanelHeight / 2f + 110, 0));
            if (choice.Red) b.Node.GetComponent<UiSprite>()!.Color = new Color(1f, 0.42f, 0.38f, 1f);
            b.OnClick.Add(() => choice.OnClick());
            buttons.Add((choice.Caption, b));
        }
    }

    /// <summary>The button with this caption (for the pointer in tests), or null.</summary>
    public SceneNode? ButtonNode(string caption) => buttons.FirstOrDefault(b => b.Caption == caption).Button?.Node;

    public void Close()
    {
        if (IsOpen) SceneNode.Destroy(root.Node);
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        // Text shown as it is: a path or an error message may hold brackets that would read as markup.
        l.Markup = MarkupDialect.None;
        l.FontSize = size; l.Color = Ink; l.Width = w; l.Height = h; l.Depth = 3;
        return l;
    }

    private static UiButton Button(SceneNode parent, string caption, string sprite, Vector3 pos)
    {
        var n = new SceneNode(caption, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = ButtonWidth; s.Height = ButtonHeight; s.Depth = 4;
        var l = Label(n, "Caption", 40, new Vector3(0, 4, 0), ButtonWidth - 30, ButtonHeight - 24);
        l.Depth = 5;
        l.Color = Color.White;
        l.Text = caption;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        return b;
    }
}
