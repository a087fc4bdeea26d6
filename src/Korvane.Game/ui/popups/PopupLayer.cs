using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup layer: one screen-space UI root that outlives scene switches, holding the screen layout's panels, the
/// backdrop under the modal panel, the canvas-style screens' parent and the popup manager.
/// </summary>
public sealed class PopupLayer
{
    public const string RootName = "PopupUI";
    /// <summary>Above the game's own screens; the save dialog draws above this.</summary>
    public const float CameraDepth = 30;

    private PopupLayer(UiRoot root, PopupManager manager, UIPanelManager panels)
    {
        Root = root;
        Manager = manager;
        Panels = panels;
    }

    public UiRoot Root { get; }
    public PopupManager Manager { get; }
    public UIPanelManager Panels { get; }
    public UiSprite Backdrop => Manager.ScreenBackdropSprite!;

    /// <summary>The popup layer of this engine, made the first time it is asked for.</summary>
    public static PopupLayer Ensure()
    {
        if (PopupManager.Exists && PopupManager.Instance is { } m && m.GetComponent<UIPanelManager>() is { } panels && m.GetComponent<UiRoot>() is { } r)
            return new PopupLayer(r, m, panels);
        return Create();
    }

    private static PopupLayer Create()
    {
        DialogTemplates.RegisterAll();
        RewardTemplates.RegisterAll();
        ObjectScreenTemplates.RegisterAll();
        VictoryChestScreens.EnsureRegistered();
        var root = UiRoot.Create(RootName);
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);

        var panels = root.Node.AddComponent<UIPanelManager>();
        panels.Type = UIRootType.Level;
        panels.HUDPanel = Panel(root.Node, "HUDPanel", -20);
        panels.ObjectInfoBarPanel = Panel(root.Node, "ObjectInfoBarPanel", -15);
        panels.TomeTipPanel = Panel(root.Node, "TomeTipPanel", -10);
        panels.ShopPanel = Panel(root.Node, "ShopPanel", -5);
        panels.PremiumPanel = Panel(root.Node, "PremiumPanel", -4);
        panels.ModalPanel = Panel(root.Node, "ModalPanel", 0);

        var backdropNode = new SceneNode("ScreenBackdrop", panels.ModalPanel.Node);
        var backdrop = backdropNode.AddComponent<UiSprite>();
        backdrop.SpriteName = "White";
        backdrop.Depth = -100;
        backdrop.Color = PopupManager.NormalColour;
        GuiManager.StretchBackdropSpriteAcrossScreen(backdrop, root.Node);
        // The backdrop keeps the pointer off the board and the HUD behind the popup.
        backdropNode.AddComponent<UiCollider>().BlocksPointer = true;
        backdropNode.SetActive(false);

        var kesh = Panel(root.Node, "KeshCanvas", 60);

        var manager = root.Node.AddComponent<PopupManager>();
        manager.ScreenBackdrop = backdropNode;
        manager.ScreenBackdropSprite = backdrop;
        manager.KeshCanvas = kesh.Node;
        return new PopupLayer(root, manager, panels);
    }

    private static UiPanel Panel(SceneNode parent, string name, int depth)
    {
        var n = new SceneNode(name, parent);
        var p = n.AddComponent<UiPanel>();
        p.Depth = depth;
        return p;
    }
}
