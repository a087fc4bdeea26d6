/*
 * Builds the chest popups and their list cell from code and registers the builders under template
 * names. A builder adds the popup or cell component to the node it is given, lays out the widgets
 * below it, stores them in the component's public fields and hooks the buttons to the component's
 * methods, so a popup finds its parts by field and not by searching. Texts, icons and visible
 * buttons are mostly starting values that the popups replace when they open. FillList works at run
 * time: the popups call it once they know how many names there are, and the scroller then asks
 * back for the contents of its cells.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The chest popups and their list cell, built in code in the dialogs' style: a cream window with the chest's name
/// on the blue band, its icon, the hint, a clipped scrolling grid of content cells and the open buttons.
/// </summary>
public static class ChestPopupTemplates
{
    /// <summary>
    /// Both the key the cell is registered under and the one the popup builders look it up by, so
    /// the two cannot drift apart.
    /// </summary>
    public const string CellTemplate = "TreasureChestItem";
    private static readonly Color Ink = DialogTemplates.Ink;

    /// <summary>
    /// The cell goes in before the popups, because their builders fetch it with Templates.Get; a
    /// popup built without it would have nothing to fill its list with.
    /// </summary>
    public static void RegisterAll()
    {
        Templates.Register(CellTemplate, Cell);
        Templates.Register("TreasureChestsPopup", Treasure);
        Templates.Register("PayTreasureChestsPopup", Pay);
    }

    /// <summary>Sets the list up for this many cells (again, when it was set up before) and scrolls it back to its start.</summary>
    public static void FillList(InfiniteScroller? scroller, UiScrollView? view, int count, InfiniteScroller.ItemUpdateHandler fill, int group, Vector2 cell)
    {
        if (scroller is null) return;
        scroller.ItemSize = cell;
        // The group size is the number of cells side by side; it is set again just when it
        // differs, as with a pet box going from 3 to 4 in a row.
        if (scroller.GroupSize != group) scroller.SetGroupSize(group);
        if (scroller.IsInitialized)
        {
            // On a list set up before, the new handler has to be in place before the count and the
            // cells are renewed, or the rebuilt cells would be filled by the handler of the last
            // opening.
            scroller.OnItemUpdate = fill;
            scroller.SetTotalSize(count, true);
            scroller.RebuildItems();
            scroller.UpdateItems();
        }
        else scroller.Initialize(count, fill, false, 0);
        // Done on both paths, for the scroller and its view alike, so a list left scrolled down
        // does not open in the middle.
        scroller.ResetPosition();
        view?.ResetPosition();
    }

    // ------------------------------------------------------------ the cell

    private static void Cell(NodeBuilder b)
    {
        var item = b.Add<TreasureChestItem>();
        b.Add<UiWidget>(w => { w.Width = 220; w.Height = 230; });
        var n = b.Node;
        // The Common art here and below is a placeholder that gives the sprites a name to start
        // with; TreasureChestItem.Init swaps it for the art of the item's rarity when the cell is
        // filled.
        item.rarityBackGround = DialogTemplates.Sprite(n, RarityArt.BackgroundOf(RarityID.Common), new Vector3(0, 20, 0), 200, 200, SpriteType.Simple, 1);
        item.rarityBackGround.Node.Name = "RarityBackGround";
        item.rarityTexture = DialogTemplates.Sprite(n, "Panel", new Vector3(0, 20, 0), 170, 170, SpriteType.Sliced, 2);
        item.rarityTexture.Node.Name = "RarityTexture";
        item.rarityLihgt = DialogTemplates.Sprite(n, "Fx_Sparkle", new Vector3(0, 20, 0), 190, 190, SpriteType.Simple, 2);
        item.rarityLihgt.Node.Name = "RarityLight";
        item.rarityFrame = DialogTemplates.Sprite(n, Rarity.tabFrameSpriteRarity.GetValueOrDefault(RarityID.Common, "Panel"), new Vector3(0, 20, 0), 204, 204, SpriteType.Simple, 3);
        item.rarityFrame.Node.Name = "RarityFrame";
        item.mainIcon = ObjectScreenTemplates.Holder(n, new Vector3(0, 20, 0), 150);
        item.rarityIcon = DialogTemplates.Sprite(n, RarityArt.IconOf(RarityID.Common), new Vector3(74, 94, 0), 52, 52, SpriteType.Simple, 6);
        item.rarityIcon.Node.Name = "RarityIcon";
        RarityMark.On(item.rarityIcon);
        item.rarityLvicon = DialogTemplates.Sprite(n, RarityArt.LevelOf(RarityID.Common), new Vector3(-56, 92, 0), 96, 46, SpriteType.Simple, 6);
        item.rarityLvicon.Node.Name = "LevelIcon";
        item.rarityLvLabel = DialogTemplates.Label(item.rarityLvicon.Node, "Level", 28, Color.White, new Vector3(0, 1, 0), 90, 40);
        item.rarityLvLabel.Depth = 7; item.rarityLvLabel.Effect = LabelEffect.Outline;
        // A long name (an egg's, in Turkish) takes a second line rather than shrinking out of reading.
        item.label = DialogTemplates.Label(n, "Name", 28, Ink, new Vector3(0, -104, 0), 210, 52);
        item.label.MaxLines = 2;
        n.AddComponent<UiCollider>();
        // The handler belongs to the component and reads the name it holds at the click, so a cell
        // recycled for another item opens that item's info without being hooked again.
        n.AddComponent<UiButton>().OnClick.Add(item.ShowInfoForBonusItem);
    }

    // ------------------------------------------------------------ the treasure chest

    private static void Treasure(NodeBuilder b)
    {
        // The height also places the bottom row: -h / 2 + 110 gives -480, that is 110 above the
        // window's lower edge. A change of h moves the buttons, but not the parts placed by fixed
        // numbers.
        int w = 1160, h = 1180;
        var (popup, window, title, _) = DialogTemplates.Frame<TreasureChestsPopup>(b, w, h, static x => x.CloseButton);
        popup.headLabel = title;
        popup.mainObjIcon = ObjectScreenTemplates.Holder(window, new Vector3(0, 370, 0), 180);
        var book = DialogTemplates.Button(window, "BookButton", "Button_Blue", new Vector3(200, 370, 0), 110, 110, out var q);
        q.Text = "?"; q.FontSize = 60;
        book.OnClick.Add(popup.BookButton);
        popup.bookButton = book.Node;
        popup.bodyLabel = DialogTemplates.Label(window, "Body", 40, Ink, new Vector3(0, 235, 0), w - 200, 64);
        (popup.infiniteScroll, popup.scrollView) = List(window, new Vector3(0, -50, 0), 4 * 230, 2 * 240);

        // This group and the countdown group below stand on the same spot, so one of them has to
        // be hidden at a time; TreasureChestsPopup.SetShowLabelButton and Update switch between
        // them.
        var normal = popup._notCountDownContent = new SceneNode("NotCountDown", window) { LocalPosition = new Vector3(0, -h / 2f + 110, 0) };
        var ok = DialogTemplates.Button(normal, "OkButton", "Button_Green", Vector3.Zero, 460, 128, out var okText);
        okText.Text = ScriptLocalization.Get("Dialogs/Chest_Open");
        ok.OnClick.Add(popup.OKButton);
        popup.okButton = ok.Node;
        // The button's own sprite, kept so that ShowFlaotLabel can find the UiButton on its node
        // and switch it off.
        popup.OkayButtonMask = ok.Node.GetComponent<UiSprite>();
        // Lies exactly over the open button. SetShowLabelButton shows one of the two, depending on
        // whether the chest costs gems.
        popup.premiumButton = GemButton(normal, "PremiumButton", Vector3.Zero, popup.PremiumButton, out popup.costLabel);

        var wait = popup._countDownContent = new SceneNode("CountDown", window) { LocalPosition = new Vector3(0, -h / 2f + 110, 0) };
        popup._countDownLabel = DialogTemplates.Label(wait, "Time", 52, Color.FromHex("2f7a3a"), new Vector3(-260, 0, 0), 420, 90);
        popup._countDownButton = GemButton(wait, "SkipButton", new Vector3(250, 0, 0), popup.UnLockChestButtonClick, out popup._countDownCostLabel);
        wait.SetActive(false);

        // Hangs under the same group as the open button, so it disappears with that group during a
        // countdown. It stays hidden until ShowFlaotLabel runs.
        popup._floatLabel = DialogTemplates.Label(normal, "FloatHint", 38, Color.FromHex("c0392b"), new Vector3(0, 80, 0), 600, 60);
        popup._floatLabel.Text = ScriptLocalization.Get("Info_NotEnoughSpace");
        popup._floatLabel.Node.SetActive(false);
    }

    // ------------------------------------------------------------ the paying box

    private static void Pay(NodeBuilder b)
    {
        int w = 1160, h = 1180;
        var (popup, window, title, _) = DialogTemplates.Frame<PayTreasureChestsPopup>(b, w, h, static x => x.CloseButton);
        popup.headLabel = title;
        popup.mainObjIcon = ObjectScreenTemplates.Holder(window, new Vector3(0, 370, 0), 180);

        // The pet box panel and the doll machine panel share the middle of the window. The second
        // is switched off at the end of its layout, and PayTreasureChestsPopup.SetInit then picks
        // one by the chest's categories.
        var pet = popup.petBoxPanel = new SceneNode("PetBox", window);
        popup.petBoxHint = DialogTemplates.Label(pet, "Hint", 38, Ink, new Vector3(0, 250, 0), w - 200, 56);
        popup.petBoxEggText = DialogTemplates.Label(pet, "Eggs", 40, Color.FromHex("2f7a3a"), new Vector3(0, 200, 0), w - 200, 50);
        (popup.petBoxInfiniteScroll, popup.petBoxScrollView) = List(pet, new Vector3(0, -90, 0), 4 * 250, 2 * 250);

        var doll = popup.dollMachinePanel = new SceneNode("DollMachine", window);
        popup.dollMachineHint = DialogTemplates.Label(doll, "Hint", 38, Ink, new Vector3(0, 195, 0), w - 200, 60);
        popup.dollMachineObjIcon = ObjectScreenTemplates.Holder(doll, new Vector3(-380, 40, 0), 170);
        popup.dollMachineRareIcon = DialogTemplates.Sprite(doll, RarityArt.IconOf(RarityID.Common), new Vector3(-300, 110, 0), 60, 60, SpriteType.Simple, 6);
        RarityMark.On(popup.dollMachineRareIcon);
        var grid = new SceneNode("Outputs", doll) { LocalPosition = new Vector3(120, 40, 0) };
        // A plain grid without recycling, for the short list of what the vault's first item can
        // give. OnCreateBoxBonusLoot makes its cells from the blueprint kept below.
        popup.dollMachineOutPutGrid = grid.AddComponent<UiGrid>();
        popup.dollMachineOutPutGrid.CellWidth = 230; popup.dollMachineOutPutGrid.CellHeight = 240; popup.dollMachineOutPutGrid.Pivot = Pivot.Center;
        popup.dollMachineCellBlueprint = Templates.Get(CellTemplate);
        (popup.dollMachineInfiniteScroll, popup.dollMachineScrollView) = List(doll, new Vector3(0, -250, 0), 4 * 250, 250);
        doll.SetActive(false);

        var buttons = new SceneNode("Buttons", window) { LocalPosition = new Vector3(0, -h / 2f + 110, 0) };
        var open = DialogTemplates.Button(buttons, "OpenButton", "Button_Green", Vector3.Zero, 460, 128, out var openText);
        openText.Text = ScriptLocalization.Get("Dialogs/Chest_Open");
        open.OnClick.Add(popup.OpenButton);
        popup.openButton = open.Node;
        // Starts hidden behind the gem button; the popup's SetShowLabelButton swaps the two where
        // the chest opens without gems.
        open.Node.SetActive(false);
        popup.premiumButton = GemButton(buttons, "PremiumButton", Vector3.Zero, popup.PremiumButton, out popup.costLabel);
    }

    // ------------------------------------------------------------ parts

    private static SceneNode GemButton(SceneNode parent, string name, Vector3 at, Action onClick, out UiLabel cost)
    {
        // The caption is emptied because the gem icon and the cost take its place. The node is
        // returned, not the button, since the popups just switch the whole thing on and off; the
        // cost label goes out separately for them to write the price in.
        var button = DialogTemplates.Button(parent, name, "Button_Green", at, 460, 128, out var caption);
        caption.Text = "";
        DialogTemplates.Sprite(button.Node, "Icon_Gem", new Vector3(-80, 4, 0), 70, 70, SpriteType.Simple, 6);
        cost = DialogTemplates.Label(button.Node, "Cost", 50, Color.White, new Vector3(40, 5, 0), 220, 90);
        cost.Depth = 6;
        cost.Effect = LabelEffect.Shadow; cost.EffectColor = new Color(0, 0, 0, 0.45f);
        button.OnClick.Add(onClick);
        return button.Node;
    }

    /// <summary>A clipped vertical scroll view with a recycling grid of content cells.</summary>
    private static (InfiniteScroller, UiScrollView) List(SceneNode parent, Vector3 at, float w, float h) =>
        DialogTemplates.CardGrid(new SceneNode("List", parent) { LocalPosition = at }, w, h, Templates.Get(CellTemplate), new Vector2(230, 240));
}
