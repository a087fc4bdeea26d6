/*
 * Registers a builder for the chapter menu and, when it runs, creates the node tree and stores the
 * nodes, labels and sprites that change later in fields of the WorldMapMenuView at its root.
 * Clicks go to that view's methods, so the state and decisions live there and this class holds
 * none. Cards are not part of the first build: the view receives a delegate that calls BuildCard
 * for a given parent. Both popups come from Confirmation, which returns a hidden node and hands
 * its buttons back for Build to wire.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the chapter menu in code: a wide window with the card grid on the left (two rows of three in view,
/// scrolled by drag and wheel), the page toggles and the camp item under it, the detail panel on the right, and the
/// energy and return confirmations over it.
/// </summary>
public static class WorldMapMenuTemplate
{
    /// <summary>
    /// The sizes depend on each other. A cell is 20 larger than a card both ways, which leaves the
    /// gap between cards; ViewH is exactly two cells (2 * 310 = 620), and ViewW is three cells plus
    /// 20 (3 * 400 + 20 = 1220). Changing a cell without the view would cut cards off or let part
    /// of a third row show.
    /// </summary>
    public const int Width = 1800, Height = 1000, CardW = 380, CardH = 290, CellW = 400, CellH = 310, ViewW = 1220, ViewH = 620;
    /// <summary>
    /// Centres within the window, whose half width is 900. The view spans -270 ± 610, so -880 to
    /// 340, and the 470 wide detail panel spans 620 ± 235, so 385 to 855; widening either one eats
    /// into the 45 between them.
    /// </summary>
    public const float GridX = -270, GridY = 30, PanelX = 620;
    private static readonly Color Ink = DialogTemplates.Ink;

    public static void RegisterTemplate()
    {
        // Runs before the registration, so the chapter art has been prepared by the time a build
        // can ask for its sprite names.
        ChapterMenuArt.Ensure();
        Templates.Register(WorldMapMenuDefinition.Template, Build);
    }

    /// <summary>
    /// Creates the parts in dependency order: the scroll view first, because the grid, the lines
    /// and the card delegate all need it, and the popups last, under the root instead of the
    /// window.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var menu = DialogTemplates.Root<WorldMapMenuView>(b);
        var window = DialogTemplates.Window(b.Node, Width, Height, out _);
        DialogTemplates.Title(window, Width, Height).Text = WorldMapScreen.Text("Dialogs/Chapter_Map_Title", "Chapters");
        DialogTemplates.CloseBox(window, Width, Height).OnClick.Add(menu.OnClose);

        // The card grid in its clipped, scrolling view.
        var well = DialogTemplates.Sprite(window, "Panel_Blue", new Vector3(GridX, GridY, 0), ViewW + 30, ViewH + 30, SpriteType.Sliced, 1);
        // The backing is 30 larger than the view, a rim of 15 on each side. It hangs under the
        // window and not under the clipped node, so it stays still while the cards scroll.
        well.Color = new Color(0.55f, 0.68f, 0.85f, 0.45f);
        // The view's panel sits one above the dialog's own depth; the confirmations use five
        // above, which keeps them over the cards.
        var view = menu._levelItemScroll = ClippedScrollView.Build(window, "LevelItemScroll", new Vector3(GridX, GridY, 0), ViewW, ViewH, Movement.Vertical,
            DialogTemplates.PanelDepth + 1);
        view.DragEffect = DragEffect.MomentumAndSpring;
        var clip = view.Node;
        menu._levelItemPanel = clip.GetComponent<UiPanel>();
        // The view gets its own copies of the resting height and the row height. They must equal
        // the y given to the scroll view above and the grid's cell height below, or scroll
        // positions worked out from them would miss the rows.
        menu.scrollOriginY = GridY;
        menu.cellHeight = CellH;
        // The centre of the first card: one cell left of the middle, and half a cell below the top
        // edge, 310 - 155 = 155. The columns then fall at -400, 0 and 400, and the two visible
        // rows at 155 and -155.
        var gridNode = new SceneNode("LevelItemGrid", clip) { LocalPosition = new Vector3(-CellW, ViewH / 2f - CellH / 2f, 0) };
        var grid = menu._levelItemGrid = gridNode.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal; grid.MaxPerLine = WorldMapMenuView.CardsPerRow; grid.CellWidth = CellW; grid.CellHeight = CellH;
        // Stored, not run here. Each call makes a new card under the parent it is given, and the
        // captured scroll view ties that card's dragging to this grid.
        menu._levelItem = parent => BuildCard(parent, view);

        // The lines joining each page's cards, behind them (beside the grid, which places only cards).
        var linesNode = new SceneNode("LevelLines", clip) { LocalPosition = gridNode.LocalPosition };
        for (int p = 0; p < 8; p++)
        {
            // A page is two rows, 620 high, so the third group (p = 2) starts at -1240, level with
            // the third page's first card.
            var lineNode = new SceneNode("LevelLine" + p, linesNode) { LocalPosition = new Vector3(0, -p * 2 * CellH, 0) };
            var line = lineNode.AddComponent<WorldMapLevelLine>();
            // One segment fewer than the cards on a page: segment s belongs to the step from card
            // s to card s + 1.
            for (int s = 0; s < WorldMapMenuView.CardsPerPage - 1; s++)
            {
                // In the gaps between neighbours of a row; the turn from one row to the next has no bead of its own.
                int row = s < 2 ? 0 : 1, col = s < 2 ? s : s - 3;
                var pos = new Vector3(col * CellW + CellW / 2f, -row * CellH - 40, 0);
                // Segment 2, the turn between the rows, is still created but with zero size. It
                // holds its place in the list, so an index into lines keeps matching the step
                // between cards.
                var seg = DialogTemplates.Sprite(lineNode, ChapterMenuArt.LineSegment, pos, s == 2 ? 0 : 64, s == 2 ? 0 : 20, SpriteType.Simple, 0);
                line.lines.Add(seg);
            }
            // Groups start hidden and are added in page order, so the position in levelLines is
            // the zero-based page number.
            lineNode.SetActive(false);
            menu.levelLines.Add(line);
        }

        // Page toggles under the grid, the camp item at the left.
        var pages = new SceneNode("LevelPageGroup", window) { LocalPosition = new Vector3(GridX, -Height / 2f + 95, 0) };
        for (int i = 0; i < 6; i++)
        {
            // The click handler needs its own copy: a for loop has one i for all its passes, so a
            // handler capturing i would see 6 after the loop. The node names count from 1, but the
            // page passed on counts from 0.
            int page = i;
            // Subtracting 2.5 centres the six toggles on the grid: x runs from -275 to 275 in
            // steps of 110.
            var n = new SceneNode("Page" + (i + 1), pages) { LocalPosition = new Vector3((i - 2.5f) * 110, 0, 0) };
            DialogTemplates.Sprite(n, "Fx_Dot", Vector3.Zero, 60, 60, SpriteType.Simple, 3).Color = new Color(0.6f, 0.6f, 0.7f, 1);
            var on = DialogTemplates.Sprite(n, "Icon_Star", Vector3.Zero, 70, 70, SpriteType.Simple, 4).Node;
            var t = n.AddComponent<UiToggle>();
            t.ActiveMark = on;
            t.Group = 66;
            var tw = n.AddComponent<UiWidget>();
            tw.Width = 90; tw.Height = 90;
            n.AddComponent<UiCollider>();
            // The change event is acted on only when this toggle is now on, so a toggle being
            // switched off does not ask for its page as well.
            t.OnChange.Add(() => { if (t.Value) menu.OnClickPage(page); });
            menu.levelPageGroup.Add(t);
        }
        var camp = DialogTemplates.Button(window, "CampItem", "Button_Green", new Vector3(-Width / 2f + 190, -Height / 2f + 95, 0), 260, 100, out var campCaption);
        campCaption.Text = WorldMapScreen.Text("Script/Button_Camp", "Camp");
        camp.OnClick.Add(menu.ClickHomeItem);
        // A child of the button, 15 larger on each side, so the frame moves and hides with it. It
        // starts hidden until the camp is the selection.
        menu._homeItemSelected = DialogTemplates.Sprite(camp.Node, ChapterMenuArt.Selected, Vector3.Zero, 290, 130, SpriteType.Sliced, 6).Node;
        menu._homeItemSelected.SetActive(false);

        // The detail panel.
        var info = menu._levelInfoPanel = new SceneNode("LevelInfoPanel", window) { LocalPosition = new Vector3(PanelX, GridY, 0) };
        DialogTemplates.Sprite(info, WorldMapArt.CardPanel, Vector3.Zero, 470, ViewH + 30, SpriteType.Sliced, 1);
        menu._levelNameLabel = DialogTemplates.Label(info, "LevelName", 42, Ink, new Vector3(0, 255, 0), 400, 60);
        DialogTemplates.Label(info, "RewardsTitle", 32, Ink, new Vector3(0, 185, 0), 400, 44).Text = WorldMapScreen.Text("Dialogs/Chapter_Map_Rewards", "Rewards");
        var icons = new SceneNode("RewardIconGrid", info) { LocalPosition = new Vector3(0, 90, 0) };
        menu.uiGrid = icons.AddComponent<UiGrid>();
        menu.uiGrid.CellWidth = 130; menu.uiGrid.Pivot = Pivot.Center; menu.uiGrid.MaxPerLine = 0;
        for (int i = 0; i < 3; i++)
        {
            // The icon is the slot: hiding it hides its rarity frame too.
            var icon = menu._levelRewardIcons[i] = DialogTemplates.Sprite(icons, "Icon_Star", Vector3.Zero, 96, 96, SpriteType.Simple, 3);
            icon.Node.Name = "Reward" + (i + 1);
            DialogTemplates.Sprite(icon.Node, "Item_Level_E", Vector3.Zero, 120, 120, SpriteType.Sliced, 2).Node.Name = "Frame";
        }
        // Here the slot is an empty node with the frame and the picture as children, so switching
        // this one node covers both. It shares the grid with the three rewards and is laid out in
        // line with them.
        var chest = menu._ChestRewardIcon = new SceneNode("ChestRewardIcon", icons);
        DialogTemplates.Sprite(chest, "Item_Level_C", Vector3.Zero, 120, 120, SpriteType.Sliced, 2).Node.Name = "Frame";
        menu._chestRewardSprite = DialogTemplates.Sprite(chest, "Icon_Star", Vector3.Zero, 96, 96, SpriteType.Simple, 3);
        menu._checkmark = DialogTemplates.Sprite(info, "Icon_Check", new Vector3(170, 255, 0), 64, 64, SpriteType.Simple, 4).Node;
        menu._levelEnterLabel = DialogTemplates.Label(info, "EnterLabel", 30, Ink, new Vector3(0, -20, 0), 410, 90);
        menu._levelEnterLabel.Overflow = LabelOverflow.ShrinkContent;
        // Play and the home button below have the same position and size, as do the back and
        // refresh buttons. Build leaves all four active, so the view has to show at most one of
        // each pair; otherwise they lie on top of each other.
        var enter = DialogTemplates.Button(info, "EnterButton", "Button_Green", new Vector3(0, -140, 0), 320, 110, out var enterCaption);
        enterCaption.Text = WorldMapScreen.Text("Script/Level_Play", "Play");
        enter.OnClick.Add(menu.EnterButtonEvent);
        menu._levelEnterButton = enter.Node;
        var back = DialogTemplates.Button(info, "ToBackButton", "Button_Blue", new Vector3(0, -260, 0), 320, 100, out var backCaption);
        menu._levelToBackLabel = backCaption;
        backCaption.FontSize = 38;
        back.OnClick.Add(menu.ClickToBackButton);
        menu._levelToBackButton = back.Node;
        var refresh = DialogTemplates.Button(info, "ToBackRefreshButton", "Button_Orange", new Vector3(0, -260, 0), 320, 100, out var refreshCaption);
        refreshCaption.Text = WorldMapScreen.Text("Dialogs/Level_Return_Refresh", "Tomorrow");
        refresh.OnClick.Add(menu.OnClickCopyUID);
        menu._levelToBackRefreshButton = refresh.Node;
        menu._ToBackTipLabel = DialogTemplates.Label(info, "ToBackTip", 32, Color.White, new Vector3(0, 5, 0), 420, 60);
        menu._ToBackTipLabel.Effect = LabelEffect.Outline; menu._ToBackTipLabel.EffectColor = new Color(0, 0, 0, 0.6f);
        menu._ToBackTipLabel.Node.SetActive(false);
        var homeButton = DialogTemplates.Button(info, "HomeButton", "Button_Green", new Vector3(0, -140, 0), 320, 110, out var homeCaption);
        homeCaption.Text = WorldMapScreen.Text("Script/Button_GoHome", "Go home");
        homeButton.OnClick.Add(menu.CampButtonPressed);
        menu._levelHomeButton = homeButton.Node;

        // Stands under the detail panel, on the same line as the page toggles and the camp item (y
        // = -405). It stays hidden until other code activates it.
        var secret = DialogTemplates.Button(window, "SecretEntrance", "Button_Blue", new Vector3(PanelX, -Height / 2f + 95, 0), 320, 100, out var secretCaption);
        secretCaption.Text = WorldMapScreen.Text("Script/Mode_SecretLand", "Secret land");
        secret.OnClick.Add(menu.EnterSecret);
        menu.secretEntrance = secret.Node;
        secret.Node.SetActive(false);

        // The catcher that closes open tips.
        var catcher = menu.ClickObject = new SceneNode("ClickObject", b.Node);
        var cw = catcher.AddComponent<UiWidget>();
        cw.Width = 4000; cw.Height = 4000; cw.Depth = 30;
        catcher.AddComponent<UiCollider>();
        catcher.AddComponent<UiButton>().OnClick.Add(menu.OnCloseItemsTips);
        catcher.SetActive(false);

        // The body and the count below get no text here, as they depend on the level chosen; they
        // must be filled in before this popup is shown. The return popup's question is fixed and
        // is set at once.
        menu.costEnergyPopup = Confirmation(b.Node, "CostEnergyPopup", out menu.costEnergyContentLabel, out var ok, out var no);
        // Fits the gap between the body, which ends at 70, and the buttons, which start at -125.
        // Being a child of the popup, it needs no switching of its own.
        var cost = new SceneNode("Cost", menu.costEnergyPopup) { LocalPosition = new Vector3(0, -10, 0) };
        DialogTemplates.Sprite(cost, "Icon_Bolt", new Vector3(-50, 0, 0), 90, 90, SpriteType.Simple, 4);
        menu.costEnergyCountLabel = DialogTemplates.Label(cost, "Count", 64, Ink, new Vector3(40, 0, 0), 140, 90);
        ok.OnClick.Add(menu.CostEnergyPopupOnEnter);
        no.OnClick.Add(menu.CostEnergyPopupOnClose);

        menu._toBackPopup = Confirmation(b.Node, "ToBackPopup", out var backBody, out var backOk, out var backNo);
        backBody.Text = WorldMapScreen.Text("Dialogs/Level_Return_Body", "Play this level again? Its board starts afresh.");
        backOk.OnClick.Add(menu.ToBackConfirm);
        backNo.OnClick.Add(menu.ToBackOnClose);
    }

    /// <summary>A small confirmation over the menu: a body, and a confirm and a close button.</summary>
    private static SceneNode Confirmation(SceneNode root, string name, out UiLabel body, out UiButton ok, out UiButton no)
    {
        var n = new SceneNode(name, root);
        var p = n.AddComponent<UiPanel>();
        // A panel of its own, above the scroll view's, so sprite depths that restart at 0 here do
        // not mix with those of the cards.
        p.Depth = DialogTemplates.PanelDepth + 5;
        var shade = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, 4000, 4000, SpriteType.Sliced, 0);
        shade.Color = new Color(0, 0, 0, 0.45f);
        // The shade's collider stops taps outside the box from reaching the menu behind, and the
        // box has one too, so a tap on its empty area stops there.
        shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
        DialogTemplates.Sprite(n, "Panel", Vector3.Zero, 900, 560, SpriteType.Sliced, 1).Node.AddComponent<UiCollider>().BlocksPointer = true;
        body = DialogTemplates.Label(n, "Body", 44, Ink, new Vector3(0, 150, 0), 780, 160);
        body.Overflow = LabelOverflow.ShrinkContent;
        ok = DialogTemplates.Button(n, "Confirm", "Button_Green", new Vector3(180, -180, 0), 300, 110, out var okCaption);
        okCaption.Text = WorldMapScreen.Text("Script/Button_Okay", "Okay");
        no = DialogTemplates.Button(n, "Close", "Button_Red", new Vector3(-180, -180, 0), 300, 110, out var noCaption);
        noCaption.Text = WorldMapScreen.Text("Script/Button_Cancel", "Cancel");
        // Returned hidden; the caller wires both buttons, and showing the popup means activating
        // this node.
        n.SetActive(false);
        return n;
    }

    /// <summary>One level card.</summary>
    public static WorldMapLevelItem BuildCard(SceneNode parent, UiScrollView view)
    {
        var n = new SceneNode("LevelItem", parent);
        var card = n.AddComponent<WorldMapLevelItem>();
        var w = n.AddComponent<UiWidget>();
        w.Width = CardW; w.Height = CardH; w.Depth = 1;
        n.AddComponent<UiCollider>();
        // The card's own collider covers the view beneath it, so the card has to pass drags on to
        // the scroll view; without this, scrolling could not start on a card.
        n.AddComponent<UiDragScrollView>().ScrollView = view;
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.97f, 0.97f, 1);
        // The lock is read at the moment of the click, so a card that is unlocked after it was
        // built needs no new handler.
        button.OnClick.Add(() => { if (card.isUnLock) card.OnClick(); else card.OnClickLockButton(); });

        // The depths are one stack for the whole card: frame 2, pictures 3 and 4, progress 5 and
        // 6, dark masks 7, marks such as the lock and the pawn from 8, the tip panel 11 and its
        // text 12. A new part below 7 is darkened by the masks; one that must stay bright needs 8
        // or more.
        card._mystic = DialogTemplates.Sprite(n, "World_Map_Frame_1", Vector3.Zero, CardW, CardH, SpriteType.Sliced, 2);
        card._baseBoardBottom = DialogTemplates.Sprite(n, "MapBg_Meadow", new Vector3(-85, -10, 0), 190, 140, SpriteType.Simple, 3);
        card._placeIcon = DialogTemplates.Sprite(n, "MapIcon_Meadow", new Vector3(-85, 20, 0), 150, 150, SpriteType.Simple, 4);
        card._levelName = DialogTemplates.Label(n, "LevelName", 30, Ink, new Vector3(WorldMapLevelItem.UnlockedNameX, 112, 0), 300, 44);
        card._levelName.Overflow = LabelOverflow.ShrinkContent;
        card._levelDescription = DialogTemplates.Label(n, "Description", 24, Ink, new Vector3(85, 20, 0), 180, 130);
        card._levelDescription.Overflow = LabelOverflow.ShrinkContent;
        // Two nested nodes, so the bar with its label can be hidden alone or together with
        // whatever else is put under the parent.
        var progress = card._progressParent = new SceneNode("Progress", n) { LocalPosition = new Vector3(45, -95, 0) };
        var progressObj = card._levelProgressObj = new SceneNode("ProgressObj", progress);
        card._levelProgressBg = DialogTemplates.Sprite(progressObj, "World_Map_Schedule_1", Vector3.Zero, 176, 50, SpriteType.Sliced, 5);
        card._levelProgressLabel = DialogTemplates.Label(progressObj, "ProgressLabel", 26, Color.White, new Vector3(0, 2, 0), 160, 40);
        card._levelProgressLabel.Depth = 6;
        card._levelProgressLabel.Markup = MarkupDialect.Toolkit;
        card._levelProgressLabel.Overflow = LabelOverflow.ShrinkContent;
        card._levelProgressLabel.Effect = LabelEffect.Outline; card._levelProgressLabel.EffectColor = new Color(0, 0, 0, 0.55f);

        card._mask = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, CardW - 20, CardH - 20, SpriteType.Sliced, 7).Node;
        // The field keeps the node, for switching, so the sprite is fetched back to colour it; it
        // was created one line earlier and cannot be missing.
        card._mask.GetComponent<UiSprite>()!.Color = new Color(0.15f, 0.15f, 0.25f, 0.45f);
        card._detailMask = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, CardW - 20, CardH - 20, SpriteType.Sliced, 7).Node;
        card._detailMask.GetComponent<UiSprite>()!.Color = new Color(0.15f, 0.15f, 0.25f, 0.25f);
        card._lockIcon = DialogTemplates.Sprite(n, "Icon_Lock", new Vector3(0, 0, 0), 96, 96, SpriteType.Simple, 8);
        // Overhangs the card by 8 on each side, 396 by 306, which still fits the 400 by 310 cell,
        // so the selection frame does not touch a neighbour's.
        card._detailBg = DialogTemplates.Sprite(n, ChapterMenuArt.Selected, Vector3.Zero, CardW + 16, CardH + 16, SpriteType.Sliced, 9).Node;
        var flag = card._flag = new SceneNode("Flag", n) { LocalPosition = new Vector3(150, 112, 0) };
        card._flagOn = DialogTemplates.Sprite(flag, "Icon_Star", Vector3.Zero, 60, 60, SpriteType.Simple, 8).Node;
        card._CurrentPositonObj = DialogTemplates.Sprite(n, WorldMapArt.Pawn, new Vector3(-150, -92, 0), 56, 70, SpriteType.Simple, 8).Node;
        // The trailer plate hangs under its label, so the two show and hide together.
        card._trailerLabel = DialogTemplates.Label(n, "TrailerLabel", 28, Color.White, new Vector3(0, -95, 0), 240, 40);
        card._trailerLabel.Depth = 9;
        card._trailerLabel.Text = WorldMapScreen.Text("Dialogs/Chapter_Map_Trailer", "Coming soon");
        DialogTemplates.Sprite(card._trailerLabel.Node, ChapterMenuArt.Trailer, Vector3.Zero, 260, 52, SpriteType.Sliced, 8);
        card._trailerLabel.Node.SetActive(false);
        card._temporarilyNotUnLockLabel = DialogTemplates.Label(n, "NotOpenYet", 32, Color.White, new Vector3(0, 5, 0), 340, 50);
        card._temporarilyNotUnLockLabel.Depth = 10;
        card._temporarilyNotUnLockLabel.Effect = LabelEffect.Outline; card._temporarilyNotUnLockLabel.EffectColor = new Color(0, 0, 0, 0.7f);
        card._temporarilyNotUnLockLabel.Text = WorldMapScreen.Text("Dialogs/Chapter_Map_Locked", "Win the level before to open it");
        card._temporarilyNotUnLockLabel.Node.SetActive(false);

        var tipsButton = card._levelTipsButton = new SceneNode("TipsButton", n) { LocalPosition = new Vector3(160, -112, 0) };
        DialogTemplates.Sprite(tipsButton, "Button_Blue", Vector3.Zero, 56, 56, SpriteType.Sliced, 8);
        var q = DialogTemplates.Label(tipsButton, "Q", 34, Color.White, new Vector3(0, 2, 0), 50, 50);
        q.Text = "?"; q.Depth = 9;
        // A collider and button separate from the card's, so this corner opens the tip instead of
        // the level. The collider has to be added before the next line looks it up.
        tipsButton.AddComponent<UiCollider>();
        card._levelTipsCollider = tipsButton.GetComponent<UiCollider>();
        tipsButton.AddComponent<UiButton>().OnClick.Add(card.OnClickTips);
        var tips = card._levelTips = new SceneNode("Tips", n) { LocalPosition = new Vector3(0, 20, 0) };
        DialogTemplates.Sprite(tips, "Panel", Vector3.Zero, CardW - 30, 200, SpriteType.Sliced, 11);
        card._levelTipsLabel = DialogTemplates.Label(tips, "TipsLabel", 26, Ink, Vector3.Zero, CardW - 70, 180);
        card._levelTipsLabel.Depth = 12;
        card._levelTipsLabel.Text = WorldMapScreen.Text("Dialogs/Chapter_Map_Tips", "Clear every zone of a level to win it for good; each day brings new returns.");
        tips.SetActive(false);
        // Rests on the card's top edge: its centre is at 190 and it is 90 high, so it ends at 145,
        // half of CardH.
        card._guideFinger = DialogTemplates.Sprite(n, "Icon_ArrowDown", new Vector3(0, 190, 0), 90, 90, SpriteType.Simple, 12).Node;
        card._guideFinger.SetActive(false);
        card._detailBg.SetActive(false);
        // The selection frame, the tip, the finger, the trailer and the not-open line leave here
        // hidden. Both masks, the lock, the flag, the pawn, the progress and the tip button leave
        // active, so the code that fills the card must set each of them for its level.
        return card;
    }
}
