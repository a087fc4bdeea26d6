/*
 * Builds the node tree of the mail popup and wires its parts into the fields of
 * Component_ModalEmail, which works them afterwards. Register hands Build to the template
 * registry; Build makes the window and calls Panel once for each message layout. Tab and
 * RewardCell make one row or cell per call for the grids built here, and leave the content to
 * their caller. No state is kept here, so a node that is not assigned to a field of the popup,
 * item, tab or cell is out of that component's easy reach.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The mail popup's screen, built in code from the generated art: a tab column beside three message panels.</summary>
public static class MailTemplates
{
    /// <summary>
    /// Window, column and tab sizes. TabX and MsgX are column centres measured from the window's
    /// centre: -820 + 60 + 210 = -550 and 820 - 50 - 530 = 240. The tabs therefore span -760 to
    /// -340 and the messages -290 to 770; widening either column eats into the gap of 50 between
    /// them.
    /// </summary>
    public const int W = 1640, H = 1000, TabW = 420, TabH = 150, ListH = 760, MsgW = 1060;
    private const float TabX = -W / 2f + 60 + TabW / 2f, MsgX = W / 2f - 50 - MsgW / 2f;

    public static void Register()
    {
        // Passes Build as a delegate, so no node is made at this point.
        Templates.Register(Component_ModalEmail.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Component_ModalEmail>(b);
        var window = D.Window(b.Node, W, H, out var anim);
        popup.OpenAnimation = anim;
        D.Title(window, W, H).Text = ScriptLocalization.GetOrTerm(Component_ModalEmail.TitleTerm);
        D.CloseBox(window, W, H).OnClick.Add(popup.OnClose);

        // The tab column.
        D.Sprite(window, "Panel", new Vector3(TabX, -50, 0), TabW + 30, ListH + 30, SpriteType.Sliced, 1).Color = Color.FromHex("d9c6a0");
        popup.tabScroll = ClippedScrollView.Build(window, "tabScroll", new Vector3(TabX, -50, 0), TabW, ListH, Movement.Vertical, D.PanelDepth + 1);
        // The grid starts at 760 / 2 - 150 / 2 - 6 = 299, the centre of a tab whose top edge is 6
        // below the clip's edge at 380. Cells are TabH + 8 high, which leaves 8 between tabs.
        var gridNode = new SceneNode("tabGrid", popup.tabScroll.Node) { LocalPosition = new Vector3(0, ListH / 2f - TabH / 2f - 6, 0) };
        popup.tabGrid = gridNode.AddComponent<UiGrid>();
        popup.tabGrid.Arrangement = Arrangement.Vertical; popup.tabGrid.CellWidth = TabW; popup.tabGrid.CellHeight = TabH + 8;
        popup.tabGrid.Pivot = Pivot.Top; popup.tabGrid.Sorting = GridSorting.Alphabetic;

        // The message side: title, countdown and the three panels.
        D.Sprite(window, "Panel", new Vector3(MsgX, -50, 0), MsgW, ListH + 30, SpriteType.Sliced, 1).Color = Color.FromHex("efe2c4");
        popup.titleObj = new SceneNode("titleObj", window) { LocalPosition = new Vector3(MsgX, 270, 0) };
        popup.titleLabel = D.Label(popup.titleObj, "titleLabel", 54, D.Ink, Vector3.Zero, MsgW - 80, 90);
        // Clock and label hang under one node, so a single SetActive hides the whole countdown.
        popup.countDownObj = new SceneNode("countDownObj", window) { LocalPosition = new Vector3(MsgX, 195, 0) };
        D.Sprite(popup.countDownObj, "Icon_Clock", new Vector3(-120, 0, 0), 56, 56, SpriteType.Simple, 3);
        popup.countDownLabel = D.Label(popup.countDownObj, "countDownLabel", 42, Color.FromHex("a8402c"), new Vector3(30, 0, 0), 260, 60);
        // The reward panel has to be built first: Panel stores a scroll view in
        // popup.rewardScrollView only while that is still null, so the first call decides which
        // one it is.
        popup.messagePanel_HasReward = Panel(window, "messagePanel_HasReward", popup, rewards: true, timed: true);
        popup.MessagePanel_NoReward = Panel(window, "MessagePanel_NoReward", popup, rewards: false, timed: true);
        popup.MessagePanel_NoRewardNoTime = Panel(window, "MessagePanel_NoRewardNoTime", popup, rewards: false, timed: false);

        var none = popup.NoMessagePanel = new SceneNode("NoMessagePanel", window) { LocalPosition = new Vector3(MsgX, -40, 0) };
        D.Sprite(none, "Icon_Mail", new Vector3(0, 90, 0), 150, 150, SpriteType.Simple, 3).Color = new Color(0.6f, 0.5f, 0.4f, 0.6f);
        D.Label(none, "Empty", 46, D.Ink, new Vector3(0, -60, 0), MsgW - 120, 120).Text = ScriptLocalization.GetOrTerm(Component_ModalEmail.EmptyTerm);
        none.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden message layout. rewards adds the attachment grid and the claim button;
    /// timed leaves room for the countdown above the text.
    /// </summary>
    private static Component_ModalEmailItem Panel(SceneNode window, string name, Component_ModalEmail popup, bool rewards, bool timed)
    {
        var n = new SceneNode(name, window) { LocalPosition = new Vector3(MsgX, -70, 0) };
        var item = n.AddComponent<Component_ModalEmailItem>();
        // Offsets are from the panel's centre at -70. A timed text starts at 230, window height
        // 160, just under the countdown label's lower edge at 165; an untimed one starts at 290,
        // window height 220, just under the title's edge at 225.
        float textTop = timed ? 230 : 290;
        // Both layouts without rewards end at the same height: 230 - 560 = 290 - 620 = -330. With
        // rewards the text stops at 230 - 250 = -20, above the attachment cells and the button.
        float textH = rewards ? 250 : timed ? 560 : 620;
        var view = ClippedScrollView.Build(n, "rewardScrollView", new Vector3(0, textTop - textH / 2f, 0), MsgW - 80, textH, Movement.Vertical, D.PanelDepth + 1);
        popup.rewardScrollView ??= view;
        var clip = view.Node;
        // Pinned by its top to the clip's upper edge and growing downwards, so a long mail runs
        // past the lower edge and can be scrolled; another pivot would push its first lines out of
        // view.
        item.label = D.Label(clip, "label", 40, D.Ink, new Vector3(0, textH / 2f, 0), MsgW - 120, (int)textH);
        item.label.Pivot = Pivot.Top; item.label.Overflow = LabelOverflow.ResizeHeight; item.label.Alignment = TextAlignment.TopLeft;
        if (rewards)
        {
            var grid = new SceneNode("uiGrid", n) { LocalPosition = new Vector3(-(MsgW - 200) / 2f + 80, -110, 0) };
            item.uiGrid = grid.AddComponent<UiGrid>();
            item.uiGrid.CellWidth = 200; item.uiGrid.CellHeight = 200; item.uiGrid.MaxPerLine = 5; item.uiGrid.Pivot = Pivot.Left;
            item.uiGrid.Sorting = GridSorting.Alphabetic;
            item.recevieButton = D.Button(n, "recevieButton", "Button_Green", new Vector3(0, -300, 0), 420, 120, out var caption);
            caption.Text = ScriptLocalization.GetOrTerm(Component_ModalEmail.ReceiveTerm);
            item.recevieButton.OnClick.Add(item.CliamReward);
            // Takes exactly the claim button's place and size, so it starts hidden and the two are
            // meant to be swapped, not shown together.
            var claimed = item.claimedButton = new SceneNode("claimedButton", n) { LocalPosition = new Vector3(0, -300, 0) };
            D.Sprite(claimed, "Button_Blue", Vector3.Zero, 420, 120, SpriteType.Sliced, 4).Color = new Color(0.7f, 0.7f, 0.7f, 1f);
            D.Sprite(claimed, "Icon_Check", new Vector3(-140, 0, 0), 70, 70, SpriteType.Simple, 5);
            var l = D.Label(claimed, "Caption", 44, Color.White, new Vector3(30, 4, 0), 300, 90);
            l.Depth = 6; l.Text = ScriptLocalization.GetOrTerm(Component_ModalEmail.ClaimedTerm);
            claimed.SetActive(false);
        }
        n.SetActive(false);
        return item;
    }

    /// <summary>A tab of the list; its name keeps the grid in creation order.</summary>
    public static Component_MoadlEmailTabButton Tab(SceneNode grid, int index)
    {
        // Four digits make the alphabetic grid sort follow the index: "Tab_0002" comes before
        // "Tab_0010", while "Tab_2" would come after "Tab_10". This holds up to index 9999.
        var n = new SceneNode("Tab_" + index.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), grid);
        var tab = n.AddComponent<Component_MoadlEmailTabButton>();
        D.Sprite(n, "Button_Orange", Vector3.Zero, TabW - 20, TabH, SpriteType.Sliced, 2);
        // Covers the orange sprite completely from one depth higher, so switching this node alone
        // changes the tab's look.
        var sel = D.Sprite(n, "Button_Blue", Vector3.Zero, TabW - 20, TabH, SpriteType.Sliced, 3);
        tab.selectedLook = sel.Node;
        // The unread and viewed icons share one spot left of the text, as do the two labels below;
        // the tab component shows one of each pair.
        tab._icon = D.Sprite(n, "Icon_Mail", new Vector3(-TabW / 2f + 55, 0, 0), 64, 64, SpriteType.Simple, 4).Node;
        tab._iconViewed = D.Sprite(n, "Icon_Check", new Vector3(-TabW / 2f + 55, 0, 0), 56, 56, SpriteType.Simple, 4).Node;
        tab._greenPoint = D.Sprite(n, "Button_Green", new Vector3(TabW / 2f - 34, TabH / 2f - 24, 0), 36, 36, SpriteType.Sliced, 6).Node;
        // An empty node: it gives the field something to switch without drawing anything.
        tab._noticeViewed = new SceneNode("noticeViewed", n);
        tab._lab = D.Label(n, "lab", 36, Color.White, new Vector3(30, 0, 0), TabW - 130, 110);
        tab._lab.Overflow = LabelOverflow.ResizeHeight; tab._lab.Depth = 5;
        tab._lab_Select = D.Label(n, "lab_Select", 36, Color.White, new Vector3(30, 0, 0), TabW - 130, 110);
        tab._lab_Select.Overflow = LabelOverflow.ResizeHeight; tab._lab_Select.Depth = 5;
        tab._lab_Select.Effect = LabelEffect.Shadow; tab._lab_Select.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiWidget>().Width = TabW - 20;
        n.GetComponent<UiWidget>()!.Height = TabH;
        n.AddComponent<UiCollider>();
        // No click handler is added here; the caller has to attach its own.
        tab.Button = n.AddComponent<UiButton>();
        tab.Button.PressedScale = new Vector3(0.96f, 0.96f, 1);
        // Comes last, once the look and both labels are assigned.
        tab.SetSelected(false);
        return tab;
    }

    /// <summary>An attachment cell.</summary>
    public static Component_EmailRewardItem RewardCell(SceneNode grid, int index)
    {
        // Padded for the same reason as the tab names: the reward grid sorts alphabetically too.
        var n = new SceneNode("Reward_" + index.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), grid);
        var cell = n.AddComponent<Component_EmailRewardItem>();
        cell.RarityBg = D.Sprite(n, "Panel_Blue", Vector3.Zero, 180, 180, SpriteType.Sliced, 2);
        // The currency icon and the item icon below overlap at depth 4, and neither is hidden
        // here; the code that fills the cell decides between them.
        cell.currencyIcon = D.Sprite(n, "Icon_Gem", new Vector3(0, 15, 0), 110, 110, SpriteType.Simple, 4);
        var iconNode = new SceneNode("itemIcon", n) { LocalPosition = new Vector3(0, 10, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 130; host.Height = 130; host.Depth = 4;
        cell.itemIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell.ItemCount = D.Label(n, "ItemCount", 40, Color.White, new Vector3(0, -62, 0), 170, 54);
        cell.ItemCount.Effect = LabelEffect.Outline; cell.ItemCount.EffectColor = new Color(0, 0, 0, 0.7f); cell.ItemCount.Depth = 6;
        return cell;
    }
}
