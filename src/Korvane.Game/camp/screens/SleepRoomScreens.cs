/*
 * Builds the node trees of three dialogs in code and connects them to the components that run
 * them. EnsureRegistered hands Room, LevelDetail and Energy to Templates as builder methods, and
 * has to run before one of these templates is asked for. Each builder first creates its controller
 * with D.Root, then places widgets by offsets from the window's centre, stores those the
 * controller changes in its fields, and adds the controller's methods as click handlers. The two
 * popups with lists share VerticalList and give their controller a function that makes one row,
 * Cell or Row. Prices, countdowns and the choice between widgets stacked on one spot are left to
 * the controllers.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The screen templates of the sleep room, its level overview and the recovery popup, built in code from the
/// generated art on a root 1440 units high.
/// </summary>
public static class SleepRoomScreens
{
    /// <summary>
    /// Positions count from the window's centre with y upwards, so the room's edges lie at x = ±750
    /// and y = ±620. On the 1440 high root that leaves 100 units free above and below.
    /// </summary>
    public const int RoomWidth = 1500, RoomHeight = 1240;
    /// <summary>
    /// Two cards side by side with the 50 unit gap that Room leaves take 2 * 640 + 50 = 1330 of the
    /// room's 1500 units; the remaining 85 on each side hold the round tip buttons and the guide
    /// arrow.
    /// </summary>
    public const int CardWidth = 640, CardHeight = 150;
    private const int TipSize = 64;
    private static readonly Color Grey = Color.FromHex("8d8a86");

    /// <summary>
    /// Asks for each template separately before registering it, so repeated calls do no harm and a
    /// template already registered under the same key stays in place.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (!Templates.Exists(SleepRoomDefinition.Template)) Templates.Register(SleepRoomDefinition.Template, Room);
        if (!Templates.Exists(SleepRoomLevelDetailDefinition.Template)) Templates.Register(SleepRoomLevelDetailDefinition.Template, LevelDetail);
        if (!Templates.Exists(FriendGetGift_DistributionOfEnergyDef.Template)) Templates.Register(FriendGetGift_DistributionOfEnergyDef.Template, Energy);
    }

    /// <summary>
    /// The text is looked up once, while a screen is being built. Nothing in this class looks it up
    /// again, so a tree that already exists keeps the words it was built with.
    /// </summary>
    private static string T(string term) => ScriptLocalization.Get(term);

    /// <summary>
    /// White text with a dark outline, for numbers that stand on coloured art. The controller
    /// writes the text later; depth 6 puts it above the plates it is used on, which have depths 1
    /// to 4 where they are set here.
    /// </summary>
    private static UiLabel Value(SceneNode parent, string name, Vector3 pos, int w, int size = 58)
    {
        var l = D.Label(parent, name, size, Color.White, pos, w, 80);
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(3, 3); l.EffectColor = D.Ink;
        l.Depth = 6;
        return l;
    }

    /// <summary>A wake button: a caption, and a price with the gem beside it (when <paramref name="price"/>).</summary>
    private static UiButton Card(SceneNode parent, string name, string sprite, Vector3 pos, string caption, out UiLabel? price, bool withPrice = true)
    {
        var b = D.Button(parent, name, sprite, pos, CardWidth, CardHeight, out var cap);
        cap.Text = caption;
        cap.FontSize = 42;
        // An out parameter needs a value on each path. Without a price it stays null, so
        // costLabel_FristFree and costLabel_Part_Free receive null from their free cards, and code
        // that uses those two fields has to allow for it.
        price = null;
        if (withPrice)
        {
            // The centred caption moves left and shrinks to 640 - 260 = 380 units to free the
            // right end of the card, where the price is centred at x = 160 and the gem at x = 260.
            // A change to one of these offsets needs a look at the other two.
            cap.Node.LocalPosition = new Vector3(-80, 5, 0);
            cap.Width = CardWidth - 260;
            D.Sprite(b.Node, "Icon_Gem", new Vector3(CardWidth / 2f - 60, 0, 0), 70, 70, SpriteType.Simple, 6);
            price = Value(b.Node, "Price", new Vector3(CardWidth / 2f - 160, 2, 0), 150, 50);
        }
        return b;
    }

    /// <summary>
    /// A blue plate with a fixed caption in its upper half and an empty value label below it. The
    /// value comes back through the out parameter, so the caller can put it straight into a
    /// controller field.
    /// </summary>
    private static SceneNode InfoBox(SceneNode parent, string name, Vector3 pos, string caption, out UiLabel value)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 430, 190, SpriteType.Sliced, 1);
        D.Label(n, "Caption", 36, D.Ink, new Vector3(0, 45, 0), 400, 60).Text = caption;
        value = Value(n, "Value", new Vector3(0, -30, 0), 400, 66);
        return n;
    }

    /// <summary>
    /// The hint starts switched off and is handed to the controller, which shows it. Its panel and
    /// text use depths 20 and 21 so that they lie above the click area at depth 19 that closes the
    /// hints.
    /// </summary>
    private static SceneNode Tip(SceneNode parent, string name, Vector3 pos, string text)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        D.Sprite(n, "Panel", Vector3.Zero, 700, 230, SpriteType.Sliced, 20).Color = Color.FromHex("fff6dc");
        var l = D.Label(n, "Text", 36, D.Ink, Vector3.Zero, 640, 200);
        l.Depth = 21; l.Text = text;
        n.SetActive(false);
        return n;
    }

    private static UiButton Round(SceneNode parent, string name, Vector3 pos, string glyph)
    {
        var b = D.Button(parent, name, "Button_Blue", pos, TipSize, TipSize, out var cap);
        // The glyph's box is cut to 54 by 54 so that it stays inside the 64 unit button.
        cap.Text = glyph; cap.FontSize = 44; cap.Width = TipSize - 10; cap.Height = TipSize - 10;
        return b;
    }

    // ------------------------------------------------------------ the sleep room

    private static void Room(NodeBuilder b)
    {
        // The controller has to exist before the widgets, because the lines below write into its
        // fields and bind its methods as click handlers.
        var room = D.Root<Component_Vitr_SleepRoom>(b);
        int w = RoomWidth, h = RoomHeight;
        var window = D.Window(b.Node, w, h, out _);
        room.titleLabelBg = D.Sprite(window, "Title_streamer_green", new Vector3(0, h / 2f - 95, 0), w - 90, 130, SpriteType.Sliced, 1);
        // D.Sprite is given only the art's name, so the node gets its own name afterwards.
        room.titleLabelBg.Node.Name = "TitleBand";
        room.titleLabel = D.Label(window, "Header", 60, Color.White, new Vector3(0, h / 2f - 92, 0), w - 620, 100);
        room.titleLabel.Effect = LabelEffect.Outline; room.titleLabel.EffectDistance = new Vector2(3, 3);
        room.titleLabel.Text = T("Dialogs/SleepRoom_Title");
        var badge = new SceneNode("Level", window) { LocalPosition = new Vector3(-w / 2f + 210, h / 2f - 95, 0) };
        room.levelBg = D.Sprite(badge, "shop_Store_Item_Level_D", Vector3.Zero, 250, 90, SpriteType.Sliced, 2);
        room.levelLabel = Value(badge, "LevelLabel", new Vector3(0, 3, 0), 230, 42);
        D.CloseBox(window, w, h).OnClick.Add(room.CloseClick);

        // The boxes are centred at y = 620 - 290 = 330 and are 190 high, so they end at 235, 30
        // units above the first row of cards, whose upper edge is at 130 + 75 = 205. At a spacing
        // of 470 and a width of 430 they stand 40 units apart.
        float infoY = h / 2f - 290;
        InfoBox(window, "Sleepers", new Vector3(-470, infoY, 0), T("Dialogs/SleepRoom_Sleeping"), out room.restNumber!);
        InfoBox(window, "SleepLength", new Vector3(0, infoY, 0), T("Dialogs/SleepRoom_SleepLength"), out room.recoverAllTime!);
        InfoBox(window, "WakesIn", new Vector3(470, infoY, 0), T("Dialogs/SleepRoom_WakesIn"), out room.recoverCountDown!);

        // Grid for the cards: columns centred at x = -345 and 345, which leaves 50 units between
        // them, and rows 190 apart, which leaves 40 units between cards 150 high. Widgets that
        // replace one another share the same column and row.
        float col = CardWidth / 2f + 25, y1 = 130, y2 = -60, y3 = -250;
        // All sleepers: paid, half price, or free; only one of them shows. A free card carries no price.
        room.allButton = Card(window, "AllButton", "Button_Green", new Vector3(-col, y1, 0), T("Dialogs/SleepRoom_WakeAll"), out room.costLabel_All).Node;
        room.allButton.GetComponent<UiButton>()!.OnClick.Add(room.Event_SpeedUpAllConfirmed);
        // The discount card covers the same spot as the paid card and, further down, the free one.
        // All three leave this method active, so the controller has to switch off the ones that do
        // not apply.
        var disc = Card(window, "AllDiscountButton", "Button_Orange", new Vector3(-col, y1, 0), T("Dialogs/SleepRoom_WakeAll"), out room.costLabel_AllDiscountNew);
        room.allDiscountButton = disc.Node;
        disc.OnClick.Add(room.Event_SpeedUpAllConfirmedDiscount);
        room.costLabel_AllDiscountOld = D.Label(disc.Node, "OldPrice", 34, Color.FromHex("ffe3c2"), new Vector3(CardWidth / 2f - 160, 50, 0), 150, 40);
        room.costLabel_AllDiscountOld.Depth = 6;
        // The strike line is a child of the old price, so it moves and hides with it, and depth 7
        // draws it over the text at depth 6.
        var strike = D.Sprite(room.costLabel_AllDiscountOld.Node, "Bar_Fill", Vector3.Zero, 90, 6, SpriteType.Sliced, 7);
        strike.Color = Color.FromHex("c0392b");
        // The badge sits on the card's upper left corner, at x = -345 - 320 + 40 = -625 and y =
        // 190. It is a child of the window and not of the discount card, so hiding the card does
        // not hide the badge; the two have to be switched together.
        room.discountIcon = D.Sprite(window, "Button_Red", new Vector3(-col - CardWidth / 2f + 40, y1 + 60, 0), 120, 64, SpriteType.Sliced, 8).Node;
        room.discountIcon.Name = "DiscountIcon";
        var off = D.Label(room.discountIcon, "Off", 34, Color.White, new Vector3(0, 3, 0), 110, 50); off.Depth = 9; off.Text = "-50%";
        var free = Card(window, "WaiteButton_All", "Button_Blue", new Vector3(-col, y1, 0), T("Dialogs/SleepRoom_WakeAllFree"), out room.costLabel_FristFree, withPrice: false);
        room.waiteButton_all = free.Node;
        free.OnClick.Add(room.Event_SpeedUpAllConfirmedFree);
        // Centred at y = 30, in the gap between the first card's lower edge at 55 and the next
        // card's upper edge at 15. It starts hidden.
        room.countDown_All = D.Label(window, "CountDown_All", 34, D.Ink, new Vector3(-col, y1 - 100, 0), CardWidth, 44);
        room.countDown_All.Node.SetActive(false);

        // One creature for free every 8 hours, or its countdown.
        var one = Card(window, "FreeButton", "Button_Green", new Vector3(col, y1, 0), T("Dialogs/SleepRoom_WakeOneFree"), out _, withPrice: false);
        room.freeButton = one.Node;
        one.OnClick.Add(room.Event_SpeedUpFreeConfirmed);
        // Takes the free card's place while the player waits. It gets no click handler; its
        // caption moves up to y = 30 and is cut to a height of 50 to make room for the countdown
        // at y = -28.
        var wait = D.Button(window, "WaiteButton_Free", "shop_Store_Item_Level_E", new Vector3(col, y1, 0), CardWidth, CardHeight, out var waitCap);
        waitCap.Text = T("Dialogs/SleepRoom_WakeOneFree"); waitCap.FontSize = 36; waitCap.Node.LocalPosition = new Vector3(0, 30, 0); waitCap.Height = 50;
        room.waiteButton_Free = wait.Node;
        room.countDown_Free = Value(wait.Node, "CountDown_Free", new Vector3(0, -28, 0), CardWidth - 60, 48);
        float arrowX = col + CardWidth / 2f + 10;
        room.guideArrow = D.Sprite(window, "Icon_ArrowLeft", new Vector3(arrowX, y1, 0), 90, 90, SpriteType.Simple, 9).Node;
        room.guideArrow.Name = "GuideArrow";
        var bob = room.guideArrow.AddComponent<UiTweenPosition>();
        // The tween sets the whole position, so y has to repeat the row's y1. With arrowX = 345 +
        // 320 + 10 = 675 the arrow swings between x = 695 and x = 665, across the card's right
        // edge at 665.
        bob.From = new Vector3(arrowX + 20, y1, 0); bob.To = new Vector3(arrowX - 10, y1, 0); bob.Duration = 0.5f; bob.Style = TweenStyle.PingPong;

        // A small group, paid or free, and the current sleeper alone.
        var part = Card(window, "CostButton_Part", "Button_Green", new Vector3(-col, y2, 0), T("Dialogs/SleepRoom_WakeGroup"), out room.costLabel_Part);
        room.costButton_Part = part.Node;
        part.OnClick.Add(room.Event_SpeedUpPartConfirmed);
        var partFree = Card(window, "FreeButton_Part", "Button_Blue", new Vector3(-col, y2, 0), T("Dialogs/SleepRoom_WakeGroup"), out room.costLabel_Part_Free, withPrice: false);
        room.freeButton_Part = partFree.Node;
        partFree.OnClick.Add(room.Event_FreeSpeedUpPartConfirmed);
        // The free group card lies exactly over the paid one. It starts hidden, so the paid card
        // is what shows until the controller swaps them.
        room.freeButton_Part.SetActive(false);
        Card(window, "CurrentButton", "Button_Green", new Vector3(col, y2, 0), T("Dialogs/SleepRoom_WakeCurrent"), out room.costLabel_Current)
            .OnClick.Add(room.OnClickOpenSpeedUpPopup);

        // A video, or why none can be watched now; the home's level overview.
        var rv = D.Button(window, "RVButton", "Button_Orange", new Vector3(-col, y3, 0), CardWidth, CardHeight, out var rvCap);
        room.RVButton = rv.Node;
        rv.OnClick.Add(room.WatchRewardedVideoConfirmed);
        // The button's own caption is emptied because rvLabel, placed over this spot below,
        // carries the words; text here would show through under it.
        rvCap.Text = "";
        var rvWait = D.Button(window, "WaiteButton_RV", "shop_Store_Item_Level_E", new Vector3(-col, y3, 0), CardWidth, CardHeight, out _);
        room.waiteButton_RV = rvWait.Node;
        // One label over both: what the video does, or why none can be watched now.
        room.rvLabel = D.Label(window, "RVLabel", 40, Color.White, new Vector3(-col, y3 + 5, 0), CardWidth - 40, CardHeight - 30);
        room.rvLabel.Depth = 6; room.rvLabel.Effect = LabelEffect.Shadow; room.rvLabel.EffectDistance = new Vector2(2, 2);
        room.rvLabel.EffectColor = new Color(0, 0, 0, 0.45f);
        // The waiting plate is the one that shows at first; the controller turns the video button
        // on.
        room.RVButton.SetActive(false);
        D.Button(window, "LevelsButton", "Button_Blue", new Vector3(col, y3, 0), CardWidth, CardHeight, out var lvCap).OnClick.Add(room.OnClickOpenSleepRoomDetailPopup);
        lvCap.Text = T("Dialogs/SleepRoom_Levels");

        // Friends and the shop, with the "?" tips.
        float y4 = -h / 2f + 120;
        // This row is centred at y = -620 + 120 = -500, so the 120 high buttons reach up to -440,
        // clear of the third row of cards, which ends at -325.
        room.friendObj = D.Button(window, "FriendButton", "Button_Blue", new Vector3(-col, y4, 0), 420, 120, out var fCap).Node;
        room.friendObj.GetComponent<UiButton>()!.OnClick.Add(room.ShowFriendPopup);
        fCap.Text = T("Dialogs/SleepRoom_Friends");
        // Stands on the same spot as the friend button. Both are built active, and the controller
        // decides which one shows.
        room.noFriendObj = D.Label(window, "NoFriend", 36, Grey, new Vector3(-col, y4, 0), 520, 100).Node;
        room.noFriendObj.GetComponent<UiLabel>()!.Text = T("Dialogs/SleepRoom_NoFriends");
        D.Button(window, "ShopButton", "Button_Blue", new Vector3(col, y4, 0), 420, 120, out var sCap).OnClick.Add(room.ShowShopPopup);
        sCap.Text = T("Dialogs/SleepRoom_Shop");
        // The wake cards' tips stand in the margin left of their card, clear of the card and its price.
        float tipX = -col - CardWidth / 2f - TipSize / 2f - 8;
        // With tipX = -345 - 320 - 32 - 8 = -705 the button covers x from -737 to -673: 8 units
        // off the card's edge at -665 and 13 inside the window's edge at -750. A wider card or gap
        // would push it out of the window.
        Round(window, "AllTipButton", new Vector3(tipX, y1, 0), "?").OnClick.Add(room.OnClickAllRecover);
        Round(window, "PartTipButton", new Vector3(tipX, y2, 0), "?").OnClick.Add(room.ShowPartMonsterPopup);
        // The neighbouring button is 420 wide, so its right edge is 210 from its centre; at 250
        // the 64 unit tip button starts 8 units beyond it.
        Round(window, "FriendTipButton", new Vector3(-col + 250, y4, 0), "?").OnClick.Add(room.OnClickFriendTip);
        Round(window, "ShopTipButton", new Vector3(col + 250, y4, 0), "?").OnClick.Add(room.OnClickShopTip);

        // An area with no art, far larger than the root, that catches a click outside an open hint
        // and closes it. Depth 19 lies above the depths this method sets for the screen, the
        // highest being 9, and below the hints from 20 up. It starts off, since while active it
        // would take the clicks meant for the buttons.
        var area = new SceneNode("TipsCloseArea", b.Node);
        var areaW = area.AddComponent<UiWidget>(); areaW.Width = 8000; areaW.Height = 3000; areaW.Depth = 19;
        area.AddComponent<UiCollider>();
        area.AddComponent<UiButton>().OnClick.Add(room.CloseTipsPopup);
        area.SetActive(false);
        room.m_tipsCloseClickArea = area;
        // Raised 190 above the row's centre, the 230 high panel starts at 130 + 190 - 115 = 205,
        // exactly at the card's upper edge, so the hint leaves its own card uncovered. TipPart
        // follows the same sum one row lower.
        room.tipObject = Tip(window, "TipAll", new Vector3(-col + 60, y1 + 190, 0), T("Dialogs/SleepRoom_Tip_All"));
        room.tipObj = Tip(window, "TipPart", new Vector3(-col + 60, y2 + 190, 0), T("Dialogs/SleepRoom_Tip_Group"));
        // Three places for creatures at x = -140, 0 and 140, each 110 wide with 30 between them.
        // They are added to partMonster from left to right, so the list index is the place on
        // screen, and they stay hidden until the controller fills them.
        for (int i = 0; i < 3; i++)
        {
            var slot = new SceneNode("PartMonster" + i, room.tipObj) { LocalPosition = new Vector3(-140 + i * 140, -60, 0) };
            var host = slot.AddComponent<UiSpriteHost>(); host.Width = 110; host.Height = 110; host.Depth = 22;
            room.partMonster.Add(slot.AddComponent<Component_Vitr_DrawnObjectIcon>());
            slot.SetActive(false);
        }
        // Moves the hint's text up to clear the row of creatures at y = -60. The search passes
        // true because Tip has already switched the node off, and a search of active nodes alone
        // would miss the label.
        room.tipObj.GetComponentInChildren<UiLabel>(true)!.Node.LocalPosition = new Vector3(0, 50, 0);
        room.friendTip = Tip(window, "TipFriend", new Vector3(-col + 60, y4 + 190, 0), T("Dialogs/SleepRoom_Tip_Friends"));
        room.shopTip = Tip(window, "TipShop", new Vector3(col - 60, y4 + 190, 0), T("Dialogs/SleepRoom_Tip_Shop"));
    }

    // ------------------------------------------------------------ the level overview

    /// <summary>A clipped list that scrolls up and down inside a window, one row per line, and its grid.</summary>
    private static (UiScrollView View, UiGrid Grid) VerticalList(SceneNode window, float y, int w, int viewHeight, float gridTop, int rowHeight)
    {
        // The clipped area is 120 narrower than the window, and its panel depth is one above
        // D.PanelDepth so that the rows draw over the window's own art.
        var view = ClippedScrollView.Build(window, "Scroll", new Vector3(0, y, 0), w - 120, viewHeight, Movement.Vertical, D.PanelDepth + 1);
        var node = new SceneNode("Grid", view.Node) { LocalPosition = new Vector3(0, gridTop, 0) };
        var grid = node.AddComponent<UiGrid>();
        // A horizontal grid fills a line before it starts the next; with MaxPerLine at 1 each line
        // holds one cell, which turns the grid into a column. For a window of 1300 the cells are
        // 1160 wide in a view of 1180, and callers build rows of 1140.
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = w - 140; grid.CellHeight = rowHeight;
        grid.Pivot = Pivot.Top; grid.MaxPerLine = 1;
        return (view, grid);
    }

    private static void LevelDetail(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_SleepRoomLevelDetailPopup>(b);
        int w = 1300, h = 1200;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/SleepRoom_Levels");
        D.CloseBox(window, w, h).OnClick.Add(popup.OnClickClose);
        (popup._scrollView, popup.cellGrid) = VerticalList(window, -10, w, 800, 330, 190);
        // Only the way to make a row is stored; the controller calls it with the parent node when
        // it needs one. The width w - 160 = 1140 stays 20 below the grid's cell width, so keep it
        // in step with VerticalList.
        popup.cellBlueprint = parent => Cell(parent, w - 160);
        // The buttons are centred at y = -490 and reach up to -430, while the list, centred at -10
        // and 800 high, ends at -410. A taller list would run into them.
        float y = -h / 2f + 110;
        D.Button(window, "PromotionButton", "Button_Green", new Vector3(-260, y, 0), 460, 120, out var pCap).OnClick.Add(popup.OnClickPromotionLevelNutton);
        // Uses the same term as the room's shop button, so a change to that text shows in both
        // places.
        pCap.Text = T("Dialogs/SleepRoom_Shop");
        D.Button(window, "BookButton", "Button_Blue", new Vector3(260, y, 0), 460, 120, out var bCap).OnClick.Add(popup.OnClickOpenIllustrationBook);
        bCap.Text = T("Dialogs/SleepRoom_Book");
    }

    /// <summary>
    /// Makes one empty row and fills the cell's fields with its widgets; the words, level and icon
    /// are set elsewhere. Depths build up from the plate at 2 through the small plate at 3 and the
    /// glow at 4 to the icon at 5.
    /// </summary>
    private static SleepRoomLevelDetailCell Cell(SceneNode parent, int w)
    {
        var n = new SceneNode("Cell", parent);
        var cell = n.AddComponent<SleepRoomLevelDetailCell>();
        cell.bigBg = D.Sprite(n, "Residential_Cabin_Green_2", Vector3.Zero, w, 175, SpriteType.Sliced, 2);
        cell.smallBg = D.Sprite(n, "Residential_Cabin_Green", new Vector3(-w / 2f + 110, 0, 0), 180, 155, SpriteType.Sliced, 3);
        cell.iconLight = D.Sprite(n, "Fx_Sparkle", new Vector3(-w / 2f + 110, 0, 0), 170, 170, SpriteType.Simple, 4);
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(-w / 2f + 110, -10, 0) };
        var host = icon.AddComponent<UiSpriteHost>(); host.Width = 130; host.Height = 130; host.Depth = 5;
        cell.Icon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell.lvBg = D.Sprite(n, "shop_Store_Item_Level_D", new Vector3(-w / 2f + 330, 0, 0), 200, 64, SpriteType.Sliced, 4);
        cell.currentLevel = Value(n, "Level", new Vector3(-w / 2f + 330, 2, 0), 190, 36);
        // The text's centre is fixed at 215 while its width follows w. At w = 1140 it covers x
        // from -105 to 535, right of the level plate that ends at -140 and inside the row's edge
        // at 570; another row width needs this offset checked again.
        cell.info = D.Label(n, "Info", 34, D.Ink, new Vector3(215, 0, 0), w - 500, 150);
        cell.info.Alignment = TextAlignment.MiddleLeft;
        return cell;
    }

    // ------------------------------------------------------------ the recovery popup

    private static void Energy(NodeBuilder b)
    {
        var popup = D.Root<FriendGetGift_DistributionOfEnergy>(b);
        int w = 1200, h = 980;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/EnergyRecovery_Title");
        D.CloseBox(window, w, h).OnClick.Add(popup.OnClickClose);
        var heads = new SceneNode("Heads", window) { LocalPosition = new Vector3(0, h / 2f - 210, 0) };
        // The headings' x values, 130 and 390, are those of the Previous and Current labels in
        // Row. List and headings are both centred on the window, so equal numbers line up; change
        // them in both places.
        D.Label(heads, "Before", 34, D.Ink, new Vector3(130, 0, 0), 220, 50).Text = T("Dialogs/EnergyRecovery_Before");
        D.Label(heads, "Now", 34, D.Ink, new Vector3(390, 0, 0), 260, 50).Text = T("Dialogs/EnergyRecovery_Now");
        (popup._uIScrollView, popup._uIGrid) = VerticalList(window, -15, w, 480, 170, 150);
        // Stored as a function for the controller to call per row. The row width is 1200 - 160 =
        // 1040, 20 below the grid's cell width of 1060.
        popup.energyItem = parent => Row(parent, w - 160);
        // Bound to the same OnClickClose as the close box, so both ways out of the popup run the
        // same code.
        D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 460, 124, out var ok).OnClick.Add(popup.OnClickClose);
        ok.Text = T("Script/Button_Okay");
    }

    private static Component_Vitr_EnergyItem Row(SceneNode parent, int w)
    {
        var n = new SceneNode("Row", parent);
        var row = n.AddComponent<Component_Vitr_EnergyItem>();
        D.Sprite(n, "Panel_Blue", Vector3.Zero, w, 135, SpriteType.Sliced, 2);
        // The icon's column: at w = 1040 it is centred at x = -430. The glow, frames, creature and
        // level strip all use this x, so they move together.
        float x = -w / 2f + 90;
        row.LightIcon = D.Sprite(n, "Fx_Sparkle", new Vector3(x, -8, 0), 150, 150, SpriteType.Simple, 3);
        row.bgIcon = D.Sprite(n, "Panel", new Vector3(x, -8, 0), 120, 120, SpriteType.Sliced, 4);
        row.iconTure = D.Sprite(n, "Panel", new Vector3(x, -8, 0), 108, 108, SpriteType.Sliced, 4);
        // White at 40 percent opacity, so the frame beneath still shows through.
        row.iconTure.Color = new Color(1, 1, 1, 0.4f);
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(x, -8, 0) };
        var host = icon.AddComponent<UiSpriteHost>(); host.Width = 115; host.Height = 115; host.Depth = 5;
        row.objectIcon = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
        row.LvIcon = D.Sprite(n, "Panel", new Vector3(x, -58, 0), 120, 22, SpriteType.Sliced, 6);
        row.nameLabel = D.Label(n, "Name", 38, D.Ink, new Vector3(-w / 2f + 370, 0, 0), 380, 110);
        row.nameLabel.Alignment = TextAlignment.MiddleLeft;
        // The numbers and the arrow sit at y = 14, above the centre, to leave the lower part of
        // the row to the energy bar at y = -42.
        row.notEnergyLabel = D.Label(n, "Previous", 44, D.Ink, new Vector3(130, 14, 0), 200, 70);
        D.Sprite(n, "Icon_ArrowRight", new Vector3(250, 14, 0), 60, 60, SpriteType.Simple, 4);
        row.energyLabel = D.Label(n, "Current", 44, D.Ink, new Vector3(390, 14, 0), 240, 70);
        // The bar is centred at 260, midway between the two number columns at 130 and 390, and
        // spans x from 50 to 470.
        var bar = new SceneNode("EnergySlider", n) { LocalPosition = new Vector3(260, -42, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 420, 26, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 420, 26, SpriteType.Sliced, 4);
        row.energySlider = bar.AddComponent<UiProgressBar>();
        // Frame and fill are created first with the same size and place, then given to the
        // progress bar. No value is set here; that is left to the code that fills the row.
        row.energySlider.Background = back; row.energySlider.Foreground = fill;
        return row;
    }
}
