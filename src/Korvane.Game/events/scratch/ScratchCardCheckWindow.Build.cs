/*
 * Builds the whole scratch card window as one tree of nodes and stores the parts it creates in the
 * popup's fields, so the rest of the class can show, hide and fill them. Build makes the frame
 * first, then the preview panel, the main panel with its tabs and pages, the settlement panel and
 * last the floating message. Text, Btn, Row, Raise and GuideArrow are helpers that keep fonts,
 * localization and draw depth uniform. Panels are created active and switched off together at the
 * end, so nothing but the frame and its tips button shows until other code turns a panel on.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

public sealed partial class Component_Vitr_ScratchCardCheck
{
    private static SceneNode Panel(SceneNode parent, string name) => new(name, parent);

    /// <summary>
    /// Text shrinks to fit the w by h box, so a long translation stays inside its place. With a
    /// term the toggler supplies the text; without one the label is left for code to fill.
    /// </summary>
    private static UiLabel Text(SceneNode parent, string name, int size, Vector3 pos, int w, int h, string? term = null, Color? color = null)
    {
        var l = D.Label(parent, name, size, color ?? D.Ink, pos, w, h);
        l.Overflow = LabelOverflow.ShrinkContent;
        if (term is not null) Localization_TextObjectToggler.Attach(l, term);
        return l;
    }

    /// <summary>
    /// The caption is handed back because callers often move it aside for a coin, raise its depth
    /// or write its text themselves. A null term, as for the preview button, attaches no
    /// localization, so the text has to be set by code.
    /// </summary>
    private static UiButton Btn(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string? term, Action click, out UiLabel caption)
    {
        var b = D.Button(parent, name, sprite, pos, w, h, out caption);
        caption.FontSize = 38;
        if (term is not null) Localization_TextObjectToggler.Attach(caption, term);
        b.OnClick.Add(click);
        return b;
    }

    /// <summary>
    /// Click handlers are bound to the popup instance that D.Frame returns, so the frame has to
    /// come first. Nodes are parented as they are made, which is why each panel is created before
    /// its contents.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Component_Vitr_ScratchCardCheck>(b, W, H, static x => x.CloseClick);
        Localization_TextObjectToggler.Attach(title, "Script/ScratchCard_Title");
        BuildLooks(popup, window);
        var tips = D.Button(window, "TipsButton", "Button_Blue", new Vector3(-W / 2f + 90, H / 2f - 95, 0), 90, 90, out var tipsCaption);
        tipsCaption.Text = "?"; tipsCaption.FontSize = 50;
        tips.OnClick.Add(popup.TipsClick);

        // Preview: the event is announced, or the camp is not strong enough yet.
        var preview = popup.PreviewPanel = Panel(window, "PreviewPanel");
        popup.PreviewTitleLabel = Text(preview, "PreviewTitleLabel", 52, new Vector3(0, 220, 0), 1200, 70);
        popup.PreIcon = D.Sprite(preview, ScratchCardLook.Plain.PreIcon, new Vector3(-480, 0, 0), 260, 260, SpriteType.Simple, 3);
        // The bat and the tree stand on the same spot, so showing both would draw one over the
        // other.
        popup.PreHoliday = D.Sprite(preview, "Scratch_Deco_Halloween_Bat", new Vector3(-600, 170, 0), 120, 120, SpriteType.Simple, 4).Node;
        popup.PreChristmas = D.Sprite(preview, "Scratch_Deco_Christmas_Tree", new Vector3(-600, 170, 0), 120, 120, SpriteType.Simple, 4).Node;
        popup.PreviewTimerLabel = Text(preview, "PreviewTimerLabel", 44, new Vector3(0, 130, 0), 800, 60);
        popup.PreviewLabel = Text(preview, "PreviewLabel", 38, new Vector3(100, 20, 0), 1000, 120);
        popup.PreViewSliderLabel = Text(preview, "PreViewSliderLabel", 40, new Vector3(100, -90, 0), 600, 60);
        Btn(preview, "PreviewButton", "Button_Green", new Vector3(0, -280, 0), 420, 110, null, popup.PreviewClick, out var pb);
        popup.PreviewButtonLabel = pb;

        // The event's pages behind three tabs.
        var main = popup.MainPanel = Panel(window, "MainPanel");
        string[] tabTerms = { "Script/ScratchCard_TabCards", "Script/ScratchCard_TabStore", "Script/ScratchCard_TabChests" };
        Action[] tabClicks = { popup.TabCardClick, popup.TabStoreClick, popup.TabKryptonGoldClick };
        // The tabs stand at x = -360, 0 and 360; at 330 wide they leave 30 units between
        // neighbours. tabTerms, tabClicks and popup.TabMarkers share this index, so their order
        // must stay the same.
        for (int i = 0; i < 3; i++)
        {
            var tab = Btn(main, "Tab" + ScratchCradCheckManager.I(i + 1), "Button_Blue", new Vector3((i - 1) * 360, TabRowY, 0), 330, 90, tabTerms[i], tabClicks[i], out var tabCaption);
            popup.TabMarkers[i] = tab.Node.GetComponent<UiSprite>();
            if (i < 2)
            {
                // The card tab and the store tab carry the holiday's icons.
                tabCaption.Node.LocalPosition = new Vector3(30, 5, 0);
                // The numbering is crossed: the first tab holds TabIcon2 and the second TabIcon1.
                // The third tab gets no icon, so its caption is not shifted.
                var icon = D.Sprite(tab.Node, i == 0 ? ScratchCardLook.Plain.TabIcon2 : ScratchCardLook.Plain.TabIcon1, new Vector3(-125, 2, 0), 64, 64, SpriteType.Simple, 6);
                if (i == 0) popup.TabIcon2 = icon; else popup.TabIcon1 = icon;
            }
        }
        // The coin, its count and the timer hang on the main panel and not on a page, so they stay
        // visible whichever tab is open.
        popup.ActivityCoin = D.Sprite(main, ScratchCardLook.Plain.Coin, new Vector3(-680, H / 2f - 220, 0), 70, 70, SpriteType.Simple, 4);
        popup.ScratchCardCoinLabel = Text(main, "ScratchCardCoinLabel", 44, new Vector3(-590, H / 2f - 220, 0), 120, 60, null, Color.White);
        popup.ScratchCardCoinLabel.Effect = LabelEffect.Outline; popup.ScratchCardCoinLabel.EffectColor = new Color(0, 0, 0, 0.8f); popup.ScratchCardCoinLabel.EffectDistance = new Vector2(2, 2);
        popup.TimerLabel = Text(main, "TimerLabel", 38, new Vector3(640, H / 2f - 220, 0), 220, 60);

        var card = popup.MainCardPanel = Panel(main, "MainCardPanel");
        // The grand prize's table stops short of the scratch panel's top, so none of it shows around the panel.
        D.Sprite(card, "Panel_Blue", new Vector3(-540, -14, 0), 380, 452, SpriteType.Sliced, 2);
        Text(card, "BigAwardTitle", 34, new Vector3(-540, 180, 0), 340, 50, "Script/ScratchCard_BigPrize");
        popup.BigAward = P.IconHolder(card, "BigAward", new Vector3(-540, 10, 0), 240, 5);
        popup.BigRewardNameLabel = Text(card, "BigRewardNameLabel", 32, new Vector3(-540, -170, 0), 340, 50);
        popup.PrizeGrid = P.Grid(card, "IGrid", new Vector3(180, 20, 0), 124, 124, 7).Node;
        popup.BarLabel = Text(card, "BarLabel", 36, new Vector3(180, -150, 0), 400, 50);
        popup.LuckDrawAllLabel = Text(card, "LuckDrawAllLabel", 30, new Vector3(180, -205, 0), 800, 44);
        var draw = Btn(card, "LuckDrawButton", "Button_Green", new Vector3(180, -300, 0), 460, 110, "Script/ScratchCard_Scratch", popup.LuckDrawClick, out var drawCaption);
        // The caption moves left to make room for the coin and the cost, which are children of the
        // button and so hide and move with it.
        drawCaption.Node.LocalPosition = new Vector3(-30, 5, 0);
        popup.ActivityButtonCoin = D.Sprite(draw.Node, ScratchCardLook.Plain.Coin, new Vector3(150, 4, 0), 56, 56, SpriteType.Simple, 6);
        // The arrow keeps pointing right, towards the button. The button's left edge is at 180 -
        // 230 = -50 and the arrow's right edge at -110 + 40 = -70, so they stand 20 units apart.
        popup.LuckArrow = GuideArrow(card, "LuckArrow", new Vector3(-110, -300, 0), pointDown: false);
        popup.CostLabel = Text(draw.Node, "CostLabel", 34, new Vector3(200, 4, 0), 70, 50, null, Color.White);
        popup.CostLabel.Depth = 6;
        popup.LuckDrawButton = draw.Node;

        // The scratch panel over the card page, below the tab row so the tabs stay in sight and take taps: a card of
        // three cells. It belongs to the card page, so another tab hides it and the card tab brings it back as it was.
        var luck = popup.LuckDrawPanel = Panel(card, "LuckDrawPanel");
        // A sprite is placed by its middle, hence the top minus half the height. The tabs are 90
        // high and the top edge lies 47 below their middle, so 2 units stay clear. The height
        // works out as H - 292, which puts the lower edge 25 units above the window's foot for any
        // H.
        var back = D.Sprite(luck, "Panel", new Vector3(0, LuckDrawPanelTop - LuckDrawPanelHeight / 2f, 0), W - 100, (int)LuckDrawPanelHeight, SpriteType.Sliced, 10);
        back.Node.Name = "LuckDrawBack";
        // The collider stops taps from falling through to the scratch button of the card page
        // underneath.
        back.Node.AddComponent<UiCollider>().BlocksPointer = true;
        Text(luck, "LuckDrawHint", 36, new Vector3(0, LuckDrawPanelTop - 40, 0), 1000, 50, "Script/ScratchCard_Hint").Depth = 12;
        for (int i = 0; i < 3; i++) popup.LuckDrawItems[i] = ScratchCell.Build(luck, popup, i);
        var sure = Btn(luck, "SureButton", "Button_Green", new Vector3(0, LuckDrawButtonY, 0), 400, 100, "Script/ScratchCard_Collect", popup.CloseLuckDrawPanel, out var sureCaption);
        // Depth decides what is drawn on top, so buttons on this panel must be raised above its
        // back at depth 10. The coin and cost on the second button take 22 to lie above its
        // caption at 21.
        Raise(sure.Node, sureCaption);
        popup.SureButton = sure.Node;
        var again = Btn(luck, "LuckDrawButtonAgain", "Button_Orange", new Vector3(260, LuckDrawButtonY, 0), 400, 100, "Script/ScratchCard_Again", popup.LuckDrawAgainClick, out var againCaption);
        Raise(again.Node, againCaption);
        againCaption.Node.LocalPosition = new Vector3(-30, 5, 0);
        popup.OnceMoreCoin = D.Sprite(again.Node, ScratchCardLook.Plain.Coin, new Vector3(130, 4, 0), 50, 50, SpriteType.Simple, 22);
        popup.LckDrawCostLabel = Text(again.Node, "LckDrawCostLabel", 32, new Vector3(175, 4, 0), 60, 50, null, Color.White);
        popup.LckDrawCostLabel.Depth = 22;
        popup.LuckDrawButtonAgain = again.Node;
        // Both buttons are 400 wide and stand at -260 and 260, leaving 120 units between them.
        // This replaces the centred place given when the button was made.
        popup.SureButton.LocalPosition = new Vector3(-260, LuckDrawButtonY, 0);

        var store = popup.EventStorePanel = Panel(main, "EventStorePanel");
        popup.IGridStore = P.Grid(store, "IGridStore", new Vector3(0, -70, 0), 345, 420, 4).Node;
        // The arrow's x is the middle of the first of four columns 345 wide set around zero: -1.5
        // × 345 = -517.5. Changing the cell width means moving the arrow too. KryArrow follows the
        // same sum with three columns of 440, giving -440.
        popup.StoreArrow = GuideArrow(store, "StoreArrow", new Vector3(-517, 210, 0));
        var chests = popup.KryptonGoldPanel = Panel(main, "KryptonGoldPanel");
        popup.IGridKryptonGold = P.Grid(chests, "IGridKryptonGold", new Vector3(0, -90, 0), 440, 540, 3).Node;
        popup.KryArrow = GuideArrow(chests, "KryArrow", new Vector3(-440, 240, 0));

        // The end: what the leftovers were worth.
        var settle = popup.SettLementPanel = Panel(main, "SettLementPanel");
        // Unlike the scratch panel, this back reaches over the tab row: its top is at H / 2 - 170
        // and the tabs' top at H / 2 - 175. With the collider below, the player can't change tabs
        // behind the settlement.
        var sback = D.Sprite(settle, "Panel", new Vector3(0, -40, 0), W - 120, H - 260, SpriteType.Sliced, 10);
        sback.Node.AddComponent<UiCollider>().BlocksPointer = true;
        Text(settle, "SettlementTitle", 44, new Vector3(0, 230, 0), 1100, 60, "Script/ScratchCard_SettlementTitle").Depth = 12;
        // Only this row's icon is kept in a field; the coin and banknote rows drop the returned
        // sprite because their icon is fixed here.
        popup.SettlemCoin = Row(settle, 110, ScratchCardLook.Plain.Coin, "Script/ScratchCard_LeftCoins", out popup.SettLementScratchCardLabel);
        Row(settle, 0, "ResourceIcon_Coin", "Script/ScratchCard_GetCoins", out popup.SettLementCoinLabel);
        Row(settle, -110, "ResourceIcon_Banknote", "Script/ScratchCard_GetBanknotes", out popup.SettLementBanknoteLabel);
        var pay = Btn(settle, "SettlementButton", "Button_Green", new Vector3(0, -290, 0), 400, 100, "Script/ScratchCard_Collect", popup.CloseSettlementPanel, out var payCaption);
        Raise(pay.Node, payCaption);

        // The message hangs on the window itself and has depth 40, above the panels, raised
        // buttons and arrows, so it can appear over any page.
        popup.floatLabel = Text(window, "floatLabel", 44, Vector3.Zero, 900, 60, "Script/ScratchCard_NoCoins", new Color(1, 0.3f, 0.25f, 1));
        popup.floatLabel.Depth = 40;
        popup.floatLabel.Effect = LabelEffect.Outline; popup.floatLabel.EffectColor = new Color(0, 0, 0, 0.8f); popup.floatLabel.EffectDistance = new Vector2(2, 2);
        popup.floatLabel.Node.SetActive(false);

        // Card, luck, store, chests and settle are all inside main, so turning main on shows only
        // the tabs, coin and timer. A page needs its own panel switched on as well, and the
        // scratch panel needs both main and card.
        foreach (var n in new[] { preview, main, card, luck, store, chests, settle }) n.SetActive(false);
    }

    /// <summary>The tab row's middle; the scratch panel's top edge, just under the row; its height, down to the window's foot.</summary>
    public const float TabRowY = H / 2f - 220, LuckDrawPanelTop = TabRowY - 47, LuckDrawPanelHeight = H / 2f + LuckDrawPanelTop - 25;
    /// <summary>Where the scratch panel's cells and buttons stand.</summary>
    public const float LuckDrawCellY = -70, LuckDrawButtonY = -345;

    /// <summary>
    /// Lifts a button above a panel back at depth 10 and its texts at 12. The caption must stay one
    /// step above the sprite or the button would cover it.
    /// </summary>
    private static void Raise(SceneNode button, UiLabel caption)
    {
        if (button.GetComponent<UiSprite>() is { } s) s.Depth = 20;
        caption.Depth = 21;
    }

    /// <summary>
    /// One settlement line: icon, localized name and an empty value label, all at depth 12 so that
    /// they show above the panel back. The value is handed out for code to fill.
    /// </summary>
    private static UiSprite Row(SceneNode parent, float y, string icon, string term, out UiLabel? value)
    {
        var sprite = D.Sprite(parent, icon, new Vector3(-300, y, 0), 80, 80, SpriteType.Simple, 12);
        Text(parent, "Label", 36, new Vector3(-20, y, 0), 420, 60, term).Depth = 12;
        value = Text(parent, "Value", 44, new Vector3(300, y, 0), 200, 60);
        value.Depth = 12;
        return sprite;
    }

    /// <summary>A guide arrow pointing down at what it stands over; hidden until a road asks for it.</summary>
    private static SceneNode GuideArrow(SceneNode parent, string name, Vector3 pos, bool pointDown = true)
    {
        var a = D.Sprite(parent, "Icon_ArrowRight", pos, 80, 80, SpriteType.Simple, 30);
        a.Node.Name = name;
        // The sprite faces right; a turn of -90 degrees around Z takes (1, 0) to (0, -1), which is
        // down.
        if (pointDown) a.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        a.Color = new Color(1, 0.82f, 0.2f, 1);
        a.Node.SetActive(false);
        return a.Node;
    }
}
