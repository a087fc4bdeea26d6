using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The in-level HUD's console button: a small button in the bottom-left corner of the developer UI root, there while
/// a camp or level screen is up. A click goes through the HUD's handler, which asks the console to toggle.
/// </summary>
public sealed class DevConsoleHudButton : Component
{
    public const string ButtonName = "DevConsoleButton";
    public const string Caption = "Console";

    public UiButton Button { get; private set; } = null!;
    private SceneNode buttonNode = null!;

    protected override void Awake()
    {
        var root = Node.GetComponent<UiRoot>()!;
        buttonNode = new SceneNode(ButtonName, Node);
        var s = buttonNode.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Width = 92; s.Height = 26; s.Depth = 20; s.Color = new Color(0.1f, 0.12f, 0.16f, 0.8f);
        var ln = new SceneNode("Caption", buttonNode);
        var l = ln.AddComponent<UiLabel>();
        l.FontSize = 16; l.Width = 88; l.Height = 24; l.Depth = 21; l.Text = Caption; l.Markup = MarkupDialect.None;
        buttonNode.AddComponent<UiCollider>();
        Button = buttonNode.AddComponent<UiButton>();
        Button.OnClick.Add(InLevel_UIEventHandler.DevConsoleButtonClicked);
        Place(root);
        buttonNode.SetActive(false);
    }

    protected override void Update()
    {
        bool show = CampSession.Current is not null;
        if (buttonNode.ActiveSelf != show)
        {
            buttonNode.SetActive(show);
            if (show && Node.GetComponent<UiRoot>() is { } root) Place(root);
        }
    }

    private void Place(UiRoot root) =>
        buttonNode.LocalPosition = new Vector3(-root.ActiveWidth / 2 + 56, -DeveloperConsoleView.RootHeight / 2f + 20, 0);
}
