using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The version popup's screen, in the generic dialogs' style: title band, body, a row of an update button and a
/// "later" button, the close box and a closing background beside the window (the last three only when soft).
/// </summary>
public static class VersionControlPopupTemplate
{
    public static void Register()
    {
        if (Templates.Get(VersionControlPopupDefinition.Template) is not null) return;
        Templates.Register(VersionControlPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<VersionControlPopup>(b);
        int w = 1200, h = 760;
        var back = new SceneNode("CloseBackground", b.Node);
        var backArea = back.AddComponent<UiWidget>();
        backArea.Width = 8000; backArea.Height = 3000; backArea.Depth = -2;
        back.AddComponent<UiCollider>();
        back.AddComponent<UiButton>().OnClick.Add(popup.OnClose);
        popup.closeBg = back;

        var window = DialogTemplates.Window(b.Node, w, h, out _);
        popup.updatePopupTitle = DialogTemplates.Title(window, w, h);
        var close = DialogTemplates.CloseBox(window, w, h);
        close.OnClick.Add(popup.OnClose);
        popup.closeButton = close.Node;
        popup.updatePopupContent = DialogTemplates.Label(window, "Body", 44, DialogTemplates.Ink, new Vector3(0, 30, 0), w - 180, 330);

        var gridNode = new SceneNode("Buttons", window) { LocalPosition = new Vector3(0, -h / 2f + 115, 0) };
        popup.buttonGrid = gridNode.AddComponent<UiGrid>();
        popup.buttonGrid.CellWidth = 540; popup.buttonGrid.CellHeight = 140; popup.buttonGrid.Pivot = Pivot.Center;
        popup.buttonGrid.Sorting = GridSorting.Alphabetic;
        DialogTemplates.Button(gridNode, "1_Update", "Button_Green", Vector3.Zero, 480, 132, out popup.updateButtonLabel).OnClick.Add(popup.GoToStorePage);
        var later = DialogTemplates.Button(gridNode, "2_Later", "Button_Orange", Vector3.Zero, 480, 132, out popup.cancelButtonLabel);
        later.OnClick.Add(popup.OnClose);
        popup.cancelButton = later.Node;
    }
}
