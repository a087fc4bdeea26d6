/*
 * Builds the node trees for five victory chest screens in code and registers each builder as a
 * template under its name. EnsureRegistered only links names to the private builder methods; when
 * a template is built, its method attaches the screen's component, lays out a window and stores
 * the nodes and labels in that component's fields. Clicks are wired to methods of the same
 * components, so game state and decisions stay out of this class. The small helpers (bars, priced
 * buttons, chest icons, badges) are shared so that cards and dialogs match. Alternatives such as
 * the main buttons are often stacked on one spot, and the component has to choose which of them is
 * visible.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The screen templates of the victory chests, built in code from the generated art on a root 1440 units high: the
/// chest room with its three slots, the open-now confirmation, the all-empty and chest-full dialogs, and the list of
/// a chest's possible contents.
/// </summary>
public static class VictoryChestScreens
{
    /// <summary>
    /// Three cards of 560 with gaps of 40 take 1760 units, which leaves 50 free on each side of the
    /// 1860 wide room. Widening a card or adding a slot means widening the room as well.
    /// </summary>
    public const int RoomWidth = 1860, RoomHeight = 1080, CardWidth = 560, CardHeight = 800, BarWidth = 440, BarHeight = 64;

    /// <summary>A card's chest: its box, its centre's height, how far it bobs up while it waits; and the bar's height.</summary>
    public const int ChestBox = 320, ChestY = 128, ChestBob = 14, BarY = -70;
    public static readonly Color Gold = Color.FromHex("f2b233"), Silver = Color.FromHex("c9c3dd"), Bronze = Color.FromHex("d9875a");
    private static readonly Color Soft = Color.FromHex("6b5d55");

    /// <summary>
    /// A name that already exists is skipped, so repeated calls register nothing twice and a
    /// template registered earlier under the same name is kept. The builders are passed as methods,
    /// so no node is created here.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (!Templates.Exists(ChestUi.RoomTemplate)) Templates.Register(ChestUi.RoomTemplate, Room);
        if (!Templates.Exists(PurchaseConfirmationDefinition.Template)) Templates.Register(PurchaseConfirmationDefinition.Template, Confirmation);
        if (!Templates.Exists(ChestUi.AllEmptyTemplate)) Templates.Register(ChestUi.AllEmptyTemplate, AllEmpty);
        if (!Templates.Exists(ChestUi.FullTemplate)) Templates.Register(ChestUi.FullTemplate, Full);
        if (!Templates.Exists(ChestPossibleRewardDefinition.Template)) Templates.Register(ChestPossibleRewardDefinition.Template, Contents);
    }

    /// <summary>
    /// The lookup happens while a builder runs, not at registration. The labels hold the string
    /// found at that moment, and nothing in this class refreshes them later.
    /// </summary>
    private static string T(string term) => ScriptLocalization.Get(term);

    /// <summary>
    /// White text with a 3 unit outline, for captions that lie over art or coloured buttons. The
    /// caller picks only the outline colour and may still change the returned label, as the price
    /// labels do with their depth.
    /// </summary>
    private static UiLabel Outlined(SceneNode parent, string name, int size, Vector3 pos, int w, int h, Color outline)
    {
        var l = D.Label(parent, name, size, Color.White, pos, w, h);
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(3, 3); l.EffectColor = outline;
        return l;
    }

    /// <summary>A timer bar: its frame, a fill seen through a clipped panel, and the label drawn over both.</summary>
    private static (UiSprite Frame, UiPanel Mask, UiSprite Unlocking, UiSprite Ready, UiLabel Label) Bar(SceneNode parent, Vector3 pos, int w, int h)
    {
        // The bar's parts hang under one node, so their positions are relative to the bar's centre
        // and the whole bar moves with pos.
        var n = new SceneNode("ProgressBar", parent) { LocalPosition = pos };
        var frame = D.Sprite(n, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        frame.Node.Name = "progressBarFrame";
        var maskNode = new SceneNode("fillMaskPanel", n);
        var mask = maskNode.AddComponent<UiPanel>();
        // The clip region is centred on the mask and 12 units smaller than the frame both ways,
        // leaving a 6 unit rim: a 440 by 64 bar shows its fill through 428 by 52. The fills below
        // use the same reduction, so the three sizes must change together.
        mask.Depth = D.PanelDepth + 2; mask.Clipping = UiClipping.Rect; mask.BaseClipRegion = new Vector4(0, 0, w - 12, h - 12);
        var unlocking = D.Sprite(maskNode, "Bar_Fill", Vector3.Zero, w - 12, h - 12, SpriteType.Sliced, 1);
        unlocking.Node.Name = "progressBarUnlocking";
        unlocking.Color = Color.FromHex("ff9f2e");
        // Lies exactly over the unlocking fill with the same size and order. The two stand for
        // different states, and the owner of the bar decides which is shown; no progress is set
        // here.
        var ready = D.Sprite(maskNode, "Bar_FillGold", Vector3.Zero, w - 12, h - 12, SpriteType.Sliced, 1);
        ready.Node.Name = "progressBarReady";
        // The label lives in a panel of its own above the mask, so the fill never covers it.
        var over = new SceneNode("LabelPanel", n);
        over.AddComponent<UiPanel>().Depth = D.PanelDepth + 3;
        var label = Outlined(over, "labelProgressBar", 38, new Vector3(0, 2, 0), w - 20, h, D.Ink);
        return (frame, mask, unlocking, ready, label);
    }

    /// <summary>
    /// A button on the chest guide's way (unlock, open now, collect, confirm): it works while the guide's mask holds
    /// the HUD's buttons, since the guide leads through it.
    /// </summary>
    private static UiButton Guided(UiButton b)
    {
        b.IgnoreUIMask = true;
        return b;
    }

    /// <summary>
    /// The click handler is added to the button's list and the caption label is handed back, so
    /// callers can move, narrow or resize the text after the defaults are applied.
    /// </summary>
    private static UiButton Wide(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string caption, Action click, out UiLabel cap)
    {
        var b = D.Button(parent, name, sprite, pos, w, h, out cap);
        cap.Text = caption;
        cap.FontSize = 40;
        b.OnClick.Add(click);
        return b;
    }

    /// <summary>A button with a caption on the left and a gem with its price on the right.</summary>
    private static UiButton Priced(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string caption, Action click,
                                   out UiLabel price, out UiSprite gem)
    {
        var b = Wide(parent, name, sprite, pos, w, h, caption, click, out var cap);
        // The caption moves left and gives up 190 units to make room for price and gem. On a 420
        // wide button it is 230 wide around -70, with the price at 85 and the gem at 160; on a 500
        // wide one the price sits at 125 and the gem at 200.
        cap.Node.LocalPosition = new Vector3(-70, 5, 0);
        cap.Width = w - 190;
        gem = D.Sprite(b.Node, "Icon_Gem", new Vector3(w / 2f - 50, 0, 0), 64, 64, SpriteType.Simple, 6);
        price = Outlined(b.Node, "labelGemCost", 44, new Vector3(w / 2f - 125, 3, 0), 100, 60, D.Ink);
        // Puts the price on the same level as the gem beside it, above the button's own art.
        price.Depth = 6;
        return b;
    }

    /// <summary>A green button showing only the gem and the price (the label above it says what it does).</summary>
    private static UiButton PriceOnly(SceneNode parent, string name, Vector3 pos, int w, int h, Action click, out UiLabel price, out UiSprite gem)
    {
        var b = Wide(parent, name, "Button_Green", pos, w, h, "", click, out var cap);
        // Wide creates a caption in any case, so it is switched off here. The gem and price
        // offsets below are fixed around the button's centre and do not follow w.
        cap.Node.SetActive(false);
        gem = D.Sprite(b.Node, "Icon_Gem", new Vector3(55, 0, 0), 72, 72, SpriteType.Simple, 6);
        price = Outlined(b.Node, "labelGemCost", 52, new Vector3(-35, 3, 0), 140, 70, D.Ink);
        price.Depth = 6;
        return b;
    }

    /// <summary>
    /// One star sprite serves for all the ranks; only the tint tells them apart. The node is
    /// returned rather than the sprite because callers just need something to show or hide.
    /// </summary>
    private static SceneNode Badge(SceneNode parent, string name, Vector3 pos, Color tint)
    {
        var s = D.Sprite(parent, "Icon_Star", pos, 76, 76, SpriteType.Simple, 4);
        s.Node.Name = name;
        s.Color = tint;
        return s.Node;
    }

    /// <summary>
    /// Returns the chest sprite alone. The glow is its sibling, not its child, so moving or hiding
    /// the returned icon's node leaves the glow where it is.
    /// </summary>
    private static UiSprite ChestIcon(SceneNode parent, Vector3 pos, int size)
    {
        // The glow is three quarters of the chest's size in whole numbers: 320 gives 240, and 230
        // gives 172 because the half is dropped. Its lower order keeps it behind the chest.
        var glow = D.Sprite(parent, "Fx_Sparkle", pos, size * 3 / 4, size * 3 / 4, SpriteType.Simple, 1);
        glow.Color = new Color(1f, 0.9f, 0.55f, 0.55f);
        glow.Node.Name = "Glow";
        var icon = D.Sprite(parent, "Chest_1", pos, size, size, SpriteType.Simple, 3);
        icon.Node.Name = "drawnObjectIcon";
        return icon;
    }

    /// <summary>
    /// The icon is placed 60 units below pos, so callers pass a point above the spot they mean. On
    /// a card, a main button at -215 plus 95 gives -120, and the finger ends at -180, on the upper
    /// right of the button.
    /// </summary>
    private static void Finger(SceneNode parent, Vector3 pos, out SceneNode finger)
    {
        finger = GuideFingerIcon.Create(parent, "GuideFinger", pos + new Vector3(0, -60, 0), 100, 9);
    }

    // ------------------------------------------------------------ the chest room

    private static void Room(NodeBuilder b)
    {
        var room = D.Root<Component_Vitr_ModalVictoryChestRoom>(b);
        int w = RoomWidth, h = RoomHeight;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/VictoryChestRoom_Title");
        D.CloseBox(window, w, h).OnClick.Add(room.OnCloseClicked);
        // The offset i - 1 centres the row for three slots, at x = -600, 0 and 600. With another
        // chestCount the row would be off centre, and a fourth card at 1200 would fall outside the
        // window.
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            var item = ChestItem(window, new Vector3((i - 1) * (CardWidth + 40), -60, 0), out var tips);
            // The slot number ties the card to its chest. Both lists are filled in the same pass,
            // so the card and the tips button of one slot share an index.
            item.chestIndex = i;
            room.chestItems.Add(item);
            room.lootInfoButtons.Add(tips);
        }
    }

    private static Component_Vitr_VictoryChestRoom_ChestItem ChestItem(SceneNode parent, Vector3 pos, out SceneNode tips)
    {
        var n = new SceneNode("ChestItem", parent) { LocalPosition = pos };
        var item = n.AddComponent<Component_Vitr_VictoryChestRoom_ChestItem>();
        int w = CardWidth, h = CardHeight;
        D.Sprite(n, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 1).Node.Name = "Card";

        // The card from the top: the name row (badge, name, tips), the chest, its bar, a line of state, the main button.
        float header = h / 2f - 55;
        item.labelName = Outlined(n, "labelName", 36, new Vector3(0, header, 0), w - 200, 70, D.Ink);
        // The three badges share one parent and one position, so the group can be hidden at once,
        // and no more than one badge should be active or they would cover each other.
        item._labelIcon = new SceneNode("_labelIcon", n);
        item._goldIcon = Badge(item._labelIcon, "_goldIcon", new Vector3(-w / 2f + 55, header, 0), Gold);
        item._sliverIcon = Badge(item._labelIcon, "_sliverIcon", new Vector3(-w / 2f + 55, header, 0), Silver);
        item._bronzeIcon = Badge(item._labelIcon, "_bronzeIcon", new Vector3(-w / 2f + 55, header, 0), Bronze);
        var info = D.Button(n, "_tipsButton", "Button_Blue", new Vector3(w / 2f - 55, header, 0), 76, 76, out var infoCap);
        infoCap.Text = "?"; infoCap.FontSize = 44; infoCap.Width = 60; infoCap.Height = 60;
        info.OnClick.Add(item.ShowChestsDetails);
        // The same node goes to the card and, through tips, to the room's list of info buttons.
        item._tipsButton = tips = info.Node;

        // The chest itself: pressing it does what the main button does. Its box, bobbing up, stays clear of the name
        // row above and of the bar below, so no text lies on what a tap opens.
        var iconPos = new Vector3(0, ChestY, 0);
        // With the box 320 high around 128, the chest spans -32 to 288 and reaches 302 at the top
        // of its bob. The name row starts at 310 and the bar ends at -38, so only 8 and 6 units
        // are spare; recheck both before changing the size, height or bob.
        var icon = item.drawnObjectIcon = ChestIcon(n, iconPos, ChestBox);
        // The sprite is not built by D.Button, so it needs its own collider to receive presses.
        icon.Node.AddComponent<UiCollider>();
        icon.Node.AddComponent<UiButton>().OnClick.Add(item.ChestPressed);
        var bob = item.tweenPosition = icon.Node.AddComponent<UiTweenPosition>();
        // Both ends are absolute positions built from iconPos, 128 and 142 in height, so the tween
        // follows a change to ChestY. PingPong runs back and forth between them.
        bob.From = iconPos; bob.To = iconPos + new Vector3(0, ChestBob, 0); bob.Duration = 1f; bob.Style = TweenStyle.PingPong; bob.Ease = Ease.InOutSine;
        // The chest starts at rest; the card's component turns the tween on through tweenPosition.
        bob.Enabled = false;
        // A faint, dark chest marks an empty slot at the same place as the real one, so the
        // component must show one or the other. The empty texts below also share space with the
        // bar and the buttons.
        var empty = D.Sprite(n, "Chest_1", iconPos, ChestBox - 20, ChestBox - 20, SpriteType.Simple, 3);
        empty.Color = new Color(0.2f, 0.25f, 0.4f, 0.35f);
        empty.Node.Name = "_emptyIcon";
        item._emptyIcon = empty.Node;
        item.labelEmpty = Outlined(n, "labelEmpty", 44, new Vector3(0, -60, 0), w - 60, 70, D.Ink);
        item.labelEmpty.Text = T("Dialogs/VictoryChest_Empty");
        item.labelFindChestsInLevelsToUnlock = D.Label(n, "labelFindChestsInLevelsToUnlock", 34, D.Ink, new Vector3(0, -170, 0), w - 80, 110);
        item.labelFindChestsInLevelsToUnlock.Text = T("Dialogs/VictoryChest_FindInLevels");

        var bar = Bar(n, new Vector3(0, BarY, 0), BarWidth, BarHeight);
        // The unlocking fill is stored under two fields, fillMaskSprite and progressBarUnlocking.
        // They are one object, so a change through either shows in both.
        item.progressBarFrame = bar.Frame; item.fillMaskPanel = bar.Mask; item.fillMaskSprite = bar.Unlocking;
        item.progressBarUnlocking = bar.Unlocking; item.progressBarReady = bar.Ready; item.labelProgressBar = bar.Label;

        item.labelOtherUnlockInProgress = D.Label(n, "labelOtherUnlockInProgress", 30, Soft, new Vector3(0, -125, 0), w - 60, 60);
        item.labelOtherUnlockInProgress.Text = T("Dialogs/VictoryChest_OtherUnlocking");
        // Shares its place with labelOtherUnlockInProgress, so the two lines must not be visible
        // together.
        item.labelOpenNow = D.Label(n, "labelOpenNow", 32, D.Ink, new Vector3(0, -125, 0), w - 60, 60);
        item.labelOpenNow.Text = T(VictoryChestActions.GetNowTerm);

        // Four buttons are centred on this point: start, collect, buy and the orange one. The
        // component should leave at most one active, since they cover one another completely.
        var main = new Vector3(0, -215, 0);
        item.buttonStartUnlocking = Guided(Wide(n, "buttonStartUnlocking", "Button_Green", main, 420, 110, T("Dialogs/VictoryChest_StartUnlock"), item.ChestPressed, out _)).Node;
        item.buttonCollect = Guided(Wide(n, "buttonCollect", "Button_Green", main, 420, 110, T("Script/Chest_Room_Collect"), item.ChestPressed, out _)).Node;
        // The price label and gem are written straight into the card by out arguments, which C#
        // allows for fields but not for properties.
        item.buttonBuy = Guided(PriceOnly(n, "buttonBuy", main, 420, 110, item.ChestPressed, out item.labelGemCost, out item.gem)).Node;
        // This one opens the confirmation instead of calling ChestPressed like the other three.
        // Its gem is not kept, and it is not marked as Guided.
        item.buttonCantUnlock = Priced(n, "buttonCantUnlock", "Button_Orange", main, 420, 110, T(VictoryChestActions.GetNowTerm), item.ShowPurchaseConfirmation,
            out item.labelCantUnlockCost, out _).Node;
        item.buttonRV = Wide(n, "buttonRV", "Button_Blue", new Vector3(0, -325, 0), 420, 90, T("Dialogs/VictoryChest_Video"), item.WatchRewardedVideoConfirmed, out var rvCap).Node;
        rvCap.FontSize = 32;
        // Hidden until other code activates it. It has a row of its own: the main button ends at
        // -270 and this one starts at -280, so both can be shown.
        item.buttonRV.SetActive(false);
        Finger(n, main + new Vector3(170, 95, 0), out var finger);
        item.chestUnLockGuideFinger = finger;
        return item;
    }

    // ------------------------------------------------------------ the open-now confirmation

    private static void Confirmation(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>(b);
        int w = 1150, h = 960;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/VictoryChest_Confirm_Title");
        D.CloseBox(window, w, h).OnClick.Add(popup.OnCloseClicked);
        // The same chest helper as on the cards at a larger size, but with no collider, button or
        // bob, so here the picture is not pressed.
        popup.drawnObjectIcon = ChestIcon(window, new Vector3(0, 150, 0), 400);
        popup.labelName = Outlined(window, "labelName", 46, new Vector3(0, -30, 0), w - 200, 70, D.Ink);
        popup.labelReadyIn = D.Label(window, "labelReadyIn", 34, D.Ink, new Vector3(0, -95, 0), w - 200, 50);
        popup.labelReadyIn.Text = T("Dialogs/VictoryChest_ReadyIn");
        var bar = Bar(window, new Vector3(0, -160, 0), 560, 70);
        // The frame returned by Bar is not passed on, because this popup only drives the mask, the
        // fills and the text. As on the cards, two fields point to the unlocking fill.
        popup.fillMaskPanel = bar.Mask; popup.fillMaskSprite = bar.Unlocking; popup.progressBarUnlocking = bar.Unlocking;
        popup.progressBarReady = bar.Ready; popup.labelProgress = bar.Label;
        popup.labelOtherUnlockInProgress = D.Label(window, "labelOtherUnlockInProgress", 30, Soft, new Vector3(0, -225, 0), w - 200, 50);
        popup.labelOtherUnlockInProgress.Text = T("Dialogs/VictoryChest_OtherUnlocking");
        popup.labelOpenNow = D.Label(window, "labelOpenNow", 30, D.Ink, new Vector3(0, -225, 0), w - 200, 50);
        // Starts blank, unlike the card's label of the same name, and shares its line with the
        // text about another unlock, so only one of them should be seen.
        popup.labelOpenNow.Text = "";
        // Measured from the bottom edge: -480 + 115 = -365, so a 130 high button ends 50 units
        // above the edge. Buy and collect both use this point, and one of them has to be hidden.
        var main = new Vector3(0, -h / 2f + 115, 0);
        popup.buttonBuy = Guided(Priced(window, "buttonBuy", "Button_Green", main, 500, 130, T(VictoryChestActions.GetNowTerm), popup.ButtonPressed, out popup.labelGemCost, out popup.gem)).Node;
        popup.buttonCollect = Guided(Wide(window, "buttonCollect", "Button_Green", main, 500, 130, T("Script/Chest_Room_Collect"), popup.ButtonPressed, out _)).Node;
        Finger(window, main + new Vector3(200, 110, 0), out popup.guideFinger);
    }

    // ------------------------------------------------------------ all empty, chest full

    private static void AllEmpty(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_ModalAllVictoryChestEmpty>(b);
        int w = 1100, h = 820;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/VictoryChest_AllEmpty_Title");
        D.CloseBox(window, w, h).OnClick.Add(popup.OnCloseClicked);
        var icon = D.Sprite(window, "Chest_1", new Vector3(0, 110, 0), 320, 320, SpriteType.Simple, 3);
        // The same tint as an empty slot's chest in the room, so the two should be changed
        // together.
        icon.Color = new Color(0.2f, 0.25f, 0.4f, 0.35f);
        D.Label(window, "Body", 40, D.Ink, new Vector3(0, -90, 0), w - 180, 160).Text = T("Dialogs/VictoryChest_AllEmpty_Body");
        popup._gotoButton = Wide(window, "_gotoButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 480, 124, T("Dialogs/VictoryChest_GoTo"), popup.GoToButtonClick, out _).Node;
    }

    private static void Full(NodeBuilder b)
    {
        var popup = D.Root<Component_Vitr_ModalDialogVictoryChestFull>(b);
        int w = 1150, h = 880;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/VictoryChest_Full_Title");
        D.CloseBox(window, w, h).OnClick.Add(popup.Close);
        // The row is a fixed picture of three full slots, 150 wide with gaps of 20. It is not tied
        // to chestCount and has no link to the real chests.
        for (int i = 0; i < 3; i++)
            D.Sprite(window, "Chest_3", new Vector3((i - 1) * 170, 180, 0), 150, 150, SpriteType.Simple, 3).Node.Name = "FullSlot" + i;
        D.Label(window, "Body", 38, D.Ink, new Vector3(0, 10, 0), w - 180, 150).Text = T("Dialogs/VictoryChest_Full_Body");
        var energy = new SceneNode("Energy", window) { LocalPosition = new Vector3(0, -125, 0) };
        var back = D.Sprite(energy, "Bar_Frame", Vector3.Zero, 520, 64, SpriteType.Sliced, 2);
        var fill = D.Sprite(energy, "Bar_Fill", Vector3.Zero, 520, 64, SpriteType.Sliced, 3);
        fill.Color = Color.FromHex("7ed957");
        // The progress bar component drives the fill, so both sprites must exist before they are
        // assigned. The frame, fill, bolt and label use the orders 2 to 5, which keeps the number
        // readable over the fill.
        var bar = popup._energyProgressBar = energy.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill;
        D.Sprite(energy, "Icon_Bolt", new Vector3(-285, 0, 0), 90, 90, SpriteType.Simple, 4);
        popup._energySliderLabel = Outlined(energy, "_energySliderLabel", 36, new Vector3(0, 2, 0), 480, 56, D.Ink);
        popup._energySliderLabel.Depth = 5;
        var go = Wide(window, "ExpendEnergyButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 520, 130, T("Dialogs/VictoryChest_Full_Continue"), popup.ExpendEnergyButtonClick, out var cap);
        // The caption is moved and narrowed to leave the right side free for the cost at 135 and
        // the bolt at 200.
        cap.Node.LocalPosition = new Vector3(-60, 5, 0); cap.Width = 330;
        D.Sprite(go.Node, "Icon_Bolt", new Vector3(200, 0, 0), 70, 70, SpriteType.Simple, 6);
        popup._costLabel = Outlined(go.Node, "_costLabel", 46, new Vector3(135, 3, 0), 80, 60, D.Ink);
        popup._costLabel.Depth = 6;
    }

    // ------------------------------------------------------------ possible contents

    private static void Contents(NodeBuilder b)
    {
        int w = 1300, h = 1000;
        // The lambda picks the close handler from the popup, because the component does not exist
        // before Frame creates it. The title gets no text here; the popup receives the label to
        // fill in.
        var (popup, window, title, _) = D.Frame<Component_Vitr_ModalChestPossibleReward>(b, w, h, static x => x.Close);
        popup.TitleLabel = title;
        // Chest, caption and list are stacked with little to spare: the chest spans 365 to 135,
        // the caption 135 to 75, and the list starts at 70.
        popup.drawnObjectIcon = ChestIcon(window, new Vector3(0, h / 2f - 250, 0), 230);
        D.Label(window, "Caption", 38, D.Ink, new Vector3(0, h / 2f - 395, 0), w - 200, 60).Text = T("Dialogs/VictoryChest_Contents_Title");

        int viewW = w - 140, viewH = 520;
        var view = popup.scrollView = ClippedScrollView.Build(window, "Scroll", new Vector3(0, -190, 0), viewW, viewH, Movement.Vertical, D.PanelDepth + 1);
        var gridNode = new SceneNode("Grid", view.Node) { LocalPosition = new Vector3(-viewW / 2f + 100, viewH / 2f - 110, 0) };
        var grid = popup.Grid = gridNode.AddComponent<UiGrid>();
        // Six cells of 190 make 1140, which fits the 1160 wide view; a seventh would not. The cell
        // step is 20 units larger than the item both ways, which forms the gaps.
        grid.Arrangement = Arrangement.Horizontal; grid.CellWidth = 190; grid.CellHeight = 210; grid.MaxPerLine = 6;
        // Hands over the method itself, not a finished cell, so each call makes a new node under
        // the parent it is given. The grid is empty until then.
        popup.RewardItem = Cell;
    }

    /// <summary>
    /// Builds an unfilled cell and exposes its parts as fields for the reward's data. The orders
    /// run from 1 for the background to 5 for the level number, so the level stays on top of the
    /// icon.
    /// </summary>
    private static RewardItem Cell(SceneNode parent)
    {
        var n = new SceneNode("RewardItem", parent);
        var cell = n.AddComponent<RewardItem>();
        cell._rarityBg = D.Sprite(n, "Item_Level_E", Vector3.Zero, 170, 190, SpriteType.Sliced, 1);
        cell._rarityLight = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 10, 0), 160, 160, SpriteType.Simple, 2);
        var iconNode = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 10, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        // The icon node gets no sprite from D.Sprite, so its size and order are set on the host,
        // between the light at 2 and the level plate at 4.
        host.Width = 120; host.Height = 120; host.Depth = 3;
        cell._rewardIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell.m_ItemLvIcon = D.Sprite(n, "Panel", new Vector3(-42, 70, 0), 84, 40, SpriteType.Sliced, 4);
        cell.m_ItemLvLabel = Outlined(n, "Level", 26, new Vector3(-42, 71, 0), 80, 36, D.Ink);
        cell.m_ItemLvLabel.Depth = 5;
        return cell;
    }
}
