/*
 * Registers two builders: Selector makes the popup's window with an empty two-column grid inside a
 * scroll view, and Row makes one language's entry. Each builder creates its nodes first, then
 * hands them to the component that drives them and ties the buttons to its handlers. Both use the
 * same row constants, so resizing a row also resizes the grid cells and the view.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The language selector's screen and its row, in the generic dialogs' style.</summary>
public static class LanguageSelectorTemplates
{
    public const int RowWidth = 460, RowHeight = 110, RowGap = 20, ViewWidth = 1000;
    /// <summary>Lines the view shows whole: the eight languages of the game, two a line, fit without scrolling.</summary>
    public const int LinesShown = 4;
    /// <summary>
    /// 4 * (110 + 20) + 20 = 540. WindowHeight does not follow: a fifth line gives 670, and the
    /// view would then reach down over the confirm button.
    /// </summary>
    public const int ViewHeight = LinesShown * (RowHeight + RowGap) + 20, WindowHeight = 900;

    public static void Register()
    {
        // A name already registered keeps its builder, so repeated calls are harmless.
        if (!Templates.Exists(Modal_LanguageSelector.Template)) Templates.Register(Modal_LanguageSelector.Template, Selector);
        if (!Templates.Exists(Modal_LanguageSelector.ItemTemplate)) Templates.Register(Modal_LanguageSelector.ItemTemplate, Row);
    }

    private static void Selector(NodeBuilder b)
    {
        int w = 1160, h = WindowHeight;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_LanguageSelector>(b, w, h, static x => x.Event_CancelCloseBox);
        popup.m_title = title;

        var scroll = ClippedScrollView.Build(window, "Scroll", new Vector3(0, 20, 0), ViewWidth, ViewHeight, Movement.Vertical, DialogTemplates.PanelDepth + 1);
        popup.m_scroll = scroll;

        // The first line's centre: 540 / 2 - 110 / 2 - 10 = 205, which leaves 10 units above the
        // row.
        var gridNode = new SceneNode("Grid", scroll.Node) { LocalPosition = new Vector3(0, ViewHeight / 2f - RowHeight / 2f - 10, 0) };
        var grid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal;
        grid.MaxPerLine = 2;
        // Two cells of 490 take 980 of the view's 1000.
        grid.CellWidth = RowWidth + 30; grid.CellHeight = RowHeight + RowGap;
        grid.Pivot = Pivot.Top;
        grid.Sorting = GridSorting.Alphabetic;
        popup.m_grid = grid;

        DialogTemplates.Button(window, "ConfirmButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 480, 132, out popup.m_confirmLabel)
            .OnClick.Add(popup.Event_SaveAndExit);
    }

    private static void Row(NodeBuilder b)
    {
        var node = b.Node;
        var low = DialogTemplates.Sprite(node, "Panel", Vector3.Zero, RowWidth, RowHeight, SpriteType.Sliced, 2);
        low.Node.Name = "Lowlight";
        // Same place, size and depth as the lowlight; the row component receives both nodes below.
        var high = DialogTemplates.Sprite(node, "Button_Orange", Vector3.Zero, RowWidth, RowHeight, SpriteType.Sliced, 2);
        high.Node.Name = "Highlight";
        var label = DialogTemplates.Label(node, "Name", 46, LanguageSelectorItem.UnselectedColour, new Vector3(0, 3, 0), RowWidth - 30, RowHeight - 20);
        label.Depth = 4;
        // A language's own name: the row that reads "Türkçe" reads it in English too (and picks Turkish by it).
        label.Node.AddComponent<KeepsItsText>();
        var hit = node.AddComponent<UiWidget>();
        hit.Width = RowWidth; hit.Height = RowHeight;
        node.AddComponent<UiCollider>();
        var button = node.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.95f, 0.95f, 1);
        b.Add<LanguageSelectorItem>(row =>
        {
            row.label_languageName = label;
            row.m_selectionHighlight = high.Node;
            row.m_unSelectionLowlight = low.Node;
            button.OnClick.Add(row.Event_Tapped);
        });
    }
}
