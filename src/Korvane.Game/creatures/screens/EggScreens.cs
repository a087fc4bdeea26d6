/*
 * Builds the node trees of the egg popups in code. EnsureRegistered ties each template name to a
 * builder method and has to run before such a popup is opened. A builder adds the popup's
 * component at the root, creates the widgets below it, stores those the popup changes later in the
 * component's fields, and hooks the component's methods to the buttons. Positions are offsets from
 * the parent node's centre, and depth numbers decide what is drawn over what. Beside the builders
 * stand small shared services: clearing an icon, finding the view's centre, and one-way flags kept
 * in the database or, without one, in memory.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The screen templates of the egg features (bank, bank tip, decision, storage, showcase, naming), built in code from
/// the generated art, and the small helpers they share.
/// </summary>
public static class EggScreens
{
    /// <summary>
    /// The text is read once, while a builder runs; labels that change later are filled by the
    /// popup itself.
    /// </summary>
    private static string T(string term) => ScriptLocalization.Get(term);

    /// <summary>
    /// Can be called before every opening, because Register skips names that are already known.
    /// </summary>
    public static void EnsureRegistered()
    {
        Register(Modal_EggBank.Template, Bank);
        Register(EggBankDefinitionTip.Template, BankTip);
        Register(DecisionEggDefinition.Template, Decision);
        Register(GachaStoragePopupDefinition.Template, Storage);
        Register(MonsterShowDefinition.Template, Showcase);
        Register(SetRavoviduNamePopupDefinition.Template, Naming);
    }

    private static void Register(string name, Action<NodeBuilder> build)
    {
        // The first registration of a name wins, so a template put there earlier is kept and this
        // builder is ignored.
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    // ------------------------------------------------------------ helpers

    /// <summary>Removes the icon an icon holder shows.</summary>
    public static void ClearIcon(Component_Vitr_DrawnObjectIcon holder)
    {
        var node = holder.Node;
        // Runs from the last child to the first, so removing one does not shift those still to
        // come: three children go as 2, 1, 0. It empties the whole node, so nothing else should be
        // parented to an icon holder.
        for (int i = node.ChildCount - 1; i >= 0; i--) SceneNode.Destroy(node.GetChild(i));
    }

    /// <summary>The board point at the middle of the view (where delivered eggs start).</summary>
    public static Vector2 ViewCentre()
    {
        // The camera's own position serves as the centre, with its depth dropped. Without a main
        // camera the board's centre is used, and without a board the zero point.
        if (Camera.Main is { } cam)
        {
            var p = cam.Node.Position;
            return new Vector2(p.X, p.Y);
        }
        return DrawnObject.CurrentBoard is { } b ? new Vector2(b.CenterX, b.CenterY) : Vector2.Zero;
    }

    /// <summary>
    /// Stands in for the database only while no persistency service is found. These flags end with
    /// the process and are not carried over when a service appears later.
    /// </summary>
    private static readonly HashSet<string> s_flags = new(StringComparer.Ordinal);

    /// <summary>
    /// Looked up again on each use, so a service registered after this class was first touched is
    /// still found.
    /// </summary>
    private static IPersistencyService? Db => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>
    /// Reads one store only: once a service exists, flags held in memory are no longer consulted.
    /// An unknown key counts as not set.
    /// </summary>
    public static bool GetFlag(string key) => Db is { } db ? db.GetBool(key, false) : s_flags.Contains(key);

    /// <summary>
    /// Flags go one way; no method here turns one off again.
    /// </summary>
    public static void SetFlag(string key)
    {
        if (Db is { } db) db.SetBool(key, true, true);
        else s_flags.Add(key);
    }

    /// <summary>
    /// Makes a white label with a dark outline, readable on coloured sprites. Its depth of 8 clears
    /// a bar's frame and fill at 3 and 4; callers that need it higher set Depth afterwards.
    /// </summary>
    private static UiLabel Value(SceneNode parent, string name, int size, Vector3 pos, int w, int h = 70)
    {
        var l = D.Label(parent, name, size, Color.White, pos, w, h);
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(3, 3); l.EffectColor = D.Ink;
        l.Depth = 8;
        return l;
    }

    /// <summary>
    /// Returns an empty holder of a fixed size. The picture arrives later through
    /// DrawnObject.CreateIcon_ForVitr, and ClearIcon takes it away.
    /// </summary>
    private static Component_Vitr_DrawnObjectIcon Icon(SceneNode parent, string name, Vector3 pos, int size, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = depth;
        return n.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }

    /// <summary>
    /// Frame and fill get the same size and place, with the fill one depth higher. The caption is
    /// 20 narrower than the bar, so a 720 bar has 700 for its text.
    /// </summary>
    private static UiProgressBar Bar(SceneNode parent, string name, Vector3 pos, int w, int h, out UiLabel label)
    {
        var bar = new SceneNode(name, parent) { LocalPosition = pos };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, w, h, SpriteType.Sliced, 4);
        var p = bar.AddComponent<UiProgressBar>();
        p.Background = back; p.Foreground = fill;
        label = Value(bar, "Label", 38, new Vector3(0, 2, 0), w - 20, h);
        return p;
    }

    /// <summary>
    /// Makes a 96 by 96 button whose caption serves as its symbol. No click is attached, so the
    /// caller has to add one.
    /// </summary>
    private static UiButton Round(SceneNode parent, string name, Vector3 pos, string glyph)
    {
        var b = D.Button(parent, name, "Button_Blue", pos, 96, 96, out var cap);
        cap.Text = glyph; cap.FontSize = 54; cap.Width = 80; cap.Height = 80;
        return b;
    }

    /// <summary>
    /// Attaches the click itself, so callers must not add the same handler to the returned button.
    /// The height is fixed at 124.
    /// </summary>
    private static UiButton Wide(SceneNode parent, string name, string sprite, Vector3 pos, int w, string caption, Action click)
    {
        var b = D.Button(parent, name, sprite, pos, w, 124, out var cap);
        cap.Text = caption; cap.FontSize = 42;
        b.OnClick.Add(click);
        return b;
    }

    /// <summary>
    /// Makes a hidden panel that covers its window. Whatever a caller puts on it needs a depth
    /// above 21, the depth of the frame, or it disappears behind it.
    /// </summary>
    private static SceneNode Overlay(SceneNode window, string name, int w, int h)
    {
        var n = new SceneNode(name, window) { LocalPosition = Vector3.Zero };
        // Much larger than the windows built here, so the dimming and the pointer block reach past
        // the window's edges and nothing beneath can be tapped.
        var dim = D.Sprite(n, "Panel", Vector3.Zero, 4000, 4000, SpriteType.Sliced, 20);
        dim.Color = new Color(0, 0, 0, 0.45f);
        dim.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var frame = D.Sprite(n, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 21);
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var panel = n.AddComponent<UiPanel>();
        // A panel of its own, 5 above the dialogs' usual depth, draws the overlay over the rest of
        // the window.
        panel.Depth = D.PanelDepth + 5;
        // Stays hidden until the popup activates the node.
        n.SetActive(false);
        return n;
    }

    // ------------------------------------------------------------ the egg bank

    public const int BankWidth = 1300, BankHeight = 1180, PlaceSize = 250;

    private static void Bank(NodeBuilder b)
    {
        var m = D.Root<Modal_EggBank>(b);
        int w = BankWidth, h = BankHeight;
        var window = D.Window(b.Node, w, h, out _);
        m.Header = D.Title(window, w, h);
        m.closeButton = D.CloseBox(window, w, h);
        m.closeButton.OnClick.Add(m.OnCloseClicked);
        // Offsets count from the window's centre: with 1300 by 1180 the button lands at x -540, y
        // 495, near the top left corner.
        m.m_TipButton = Round(window, "TipButton", new Vector3(-w / 2f + 110, h / 2f - 95, 0), "?");
        m.m_TipButton.OnClick.Add(m.OnTipClicked);

        // With cells 300 apart and the first at x -300, the three columns stand at -300, 0 and
        // 300, centred in the window.
        var gridNode = new SceneNode("Places", window) { LocalPosition = new Vector3(-300, 290, 0) };
        var grid = m.m_Grid = gridNode.AddComponent<UiGrid>();
        grid.CellWidth = 300; grid.CellHeight = 290; grid.MaxPerLine = 3; grid.Pivot = Pivot.TopLeft;
        // Order follows the node names, so Place_0 to Place_9 keep their build order. A name such
        // as Place_10 would sort before Place_2, which matters if MaxEggs grows past ten.
        grid.Sorting = GridSorting.Alphabetic;
        for (int i = 0; i < VxEggBankManager.MaxEggs; i++) m.EggItemList.Add(Place(gridNode, i, m));
        foreach (var item in m.EggItemList)
        {
            // Each place gets one hidden arrow, added in the same loop order, so GuideList[i]
            // always points at EggItemList[i].
            var pointer = D.Sprite(item.Node, "Icon_ArrowDown", new Vector3(0, 150, 0), 90, 90, SpriteType.Simple, 9);
            pointer.Node.Name = "Pointer";
            var bob = pointer.Node.AddComponent<UiTweenPosition>();
            // Starts at the height where the arrow was placed, so the bobbing begins without a
            // jump, then swings 25 up and back.
            bob.From = new Vector3(0, 150, 0); bob.To = new Vector3(0, 175, 0); bob.Duration = 0.6f; bob.Style = TweenStyle.PingPong;
            pointer.Node.SetActive(false);
            m.GuideList.Add(pointer.Node);
        }

        // The fill level and the mystery egg a full bank adds.
        m.m_Slider = Bar(window, "Fill", new Vector3(-120, -330, 0), 720, 56, out var fillLabel);
        m.m_SliderLabel = fillLabel;
        m.mysteryEggLabel = D.Label(window, "MysteryLabel", 38, D.Ink, new Vector3(-120, -265, 0), 760, 60);
        var mystery = new SceneNode("MysteryEgg", window) { LocalPosition = new Vector3(410, -300, 0) };
        var fx = D.Sprite(mystery, "Fx_Sparkle", Vector3.Zero, 220, 220, SpriteType.Simple, 2);
        fx.Node.Name = "MysteryEggFx";
        fx.Color = new Color(1f, 0.86f, 0.45f, 0.9f);
        var spin = fx.Node.AddComponent<UiTweenRotation>();
        // One full turn every 6 seconds; as -360 looks the same as 0, the loop has no visible
        // seam.
        spin.From = 0; spin.To = -360; spin.Duration = 6; spin.Style = TweenStyle.Loop;
        m.MysteryEggFx = fx.Node;
        D.Sprite(mystery, VxEggBankManager.MysteryEgg, Vector3.Zero, 150, 150, SpriteType.Simple, 4).Node.Name = "MysteryIcon";
        // The group node has no sprite of its own, so a widget gives it a tap area of 160 by 160,
        // slightly larger than the 150 icon.
        mystery.AddComponent<UiWidget>().Width = 160;
        mystery.GetComponent<UiWidget>()!.Height = 160;
        mystery.AddComponent<UiCollider>();
        m.mysteryIconButton = mystery.AddComponent<UiButton>();
        m.mysteryIconButton.OnClick.Add(m.OnopenIcon);

        var open = m.openBankButton = D.Button(window, "OpenBankButton", "Button_Green", new Vector3(0, -h / 2f + 105, 0), 600, 140, out var cap);
        // Moves the caption into the upper half of the button, which leaves the lower half for the
        // gem and the price.
        cap.Node.LocalPosition = new Vector3(0, 30, 0); cap.FontSize = 38; cap.Height = 50;
        m.buttonEggLabel = cap;
        m.openBankCostSprite = D.Sprite(open.Node, "Icon_Gem", new Vector3(-70, -26, 0), 60, 60, SpriteType.Simple, 6);
        m.openBankCostLabel = Value(open.Node, "Cost", 46, new Vector3(30, -24, 0), 200, 60);
        m.openBankCostLabel.Alignment = TextAlignment.MiddleLeft;
        // With a left pivot, x marks where the text starts. The gem covers -100 to -40, so a price
        // starting at -25 stays clear of it and longer numbers grow away from it.
        m.openBankCostLabel.Pivot = Pivot.Left;
        m.openBankCostLabel.Node.LocalPosition = new Vector3(-25, -24, 0);
        open.OnClick.Add(m.OnOpenBank);
    }

    /// <summary>
    /// Layers one bank place from back to front: pit at 2, egg at 4, question mark at 6, reveal
    /// text at 12. The item component keeps the references and handles the tap.
    /// </summary>
    private static Component_EggBankItem Place(SceneNode grid, int i, Modal_EggBank m)
    {
        var n = new SceneNode("Place_" + i, grid);
        var item = n.AddComponent<Component_EggBankItem>();
        item.BGIcon = D.Sprite(n, Component_EggBankItem.Pit, Vector3.Zero, PlaceSize, PlaceSize, SpriteType.Sliced, 2);
        item.ItemIcon = Icon(n, "ItemIcon", new Vector3(0, 5, 0), 170, 4);
        item.QualityIcon = D.Sprite(n, Component_EggBankItem.QuestionMark, new Vector3(88, -88, 0), 72, 72, SpriteType.Simple, 6);
        item.floatlabel = Value(n, "Reveal", 36, new Vector3(0, 40, 0), 420, 60);
        // Raised from the 8 that Value sets, so the reveal text also draws over the guide arrow at
        // 9.
        item.floatlabel.Depth = 12;
        item.floatlabel.Node.SetActive(false);
        // The place node carries no sprite itself; the widget gives it the size of the pit, so the
        // whole pit can be tapped.
        var hit = n.AddComponent<UiWidget>();
        hit.Width = PlaceSize; hit.Height = PlaceSize;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.95f, 0.95f, 1);
        b.OnClick.Add(item.OnClick);
        return item;
    }

    /// <summary>
    /// Title and body are fixed at build time; only the bar and its label are handed to the popup
    /// to fill. The close box and the okay button share one handler.
    /// </summary>
    private static void BankTip(NodeBuilder b)
    {
        var m = D.Root<ModalEggBankTip>(b);
        int w = 1000, h = 700;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/EggBankTip_Title");
        D.CloseBox(window, w, h).OnClick.Add(m.ClickClose);
        D.Label(window, "Body", 38, D.Ink, new Vector3(0, 60, 0), w - 160, 220).Text = T("Dialogs/EggBankTip_Body");
        m.TipSlider = Bar(window, "Fill", new Vector3(0, -120, 0), 640, 56, out var label);
        m.LuckDrawLabel = label;
        Wide(window, "OkayButton", "Button_Blue", new Vector3(0, -h / 2f + 100, 0), 420, T("Script/Button_Okay"), m.ClickClose);
    }

    // ------------------------------------------------------------ the decision egg

    private static void Decision(NodeBuilder b)
    {
        var m = D.Root<Modal_DecisionEgg>(b);
        int w = 1360, h = 1060;
        var window = D.Window(b.Node, w, h, out _);
        m.Header = D.Title(window, w, h);
        m.HeaderIcon = Icon(window, "HeaderIcon", new Vector3(-w / 2f + 120, h / 2f - 100, 0), 130, 6);
        m.Hint = D.Label(window, "Hint", 38, D.Ink, new Vector3(0, 300, 0), w - 200, 60);
        var slots = new Component_DecisionEggSelection?[3];
        // The centres fall at -420, 0 and 420. With highlights 380 wide, that leaves gaps of 40
        // and a row from -610 to 610 inside the 1360 window.
        for (int i = 0; i < 3; i++) slots[i] = Slot(window, i, m, new Vector3((i - 1) * 420, -10, 0));
        // Left to right order matters, since the popup gives these fields the first, second and
        // third entry of its slot list.
        m.Slot1 = slots[0]; m.Slot2 = slots[1]; m.Slot3 = slots[2];
        var ok = Wide(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 105, 0), 520, T("Dialogs/DecisionEgg_Confirm"), m.OnConfirmClick);
        // The popup keeps the node rather than the button, because showing and hiding is all it
        // does with it.
        m.OkayButton = ok.Node;
        ok.Node.SetActive(false);
    }

    private static Component_DecisionEggSelection Slot(SceneNode window, int i, Modal_DecisionEgg m, Vector3 pos)
    {
        var n = new SceneNode("Slot" + (i + 1), window) { LocalPosition = pos };
        var s = n.AddComponent<Component_DecisionEggSelection>();
        // The link back lets a picked slot show the confirm button and lets a tap tell the season
        // form from the bank form.
        s.ModalDecisionEgg = m;
        s._panel = n.AddComponent<UiPanel>();
        // The same depth that OnSelectionUpdated gives a slot that is not picked; change the two
        // together.
        s._panel.Depth = D.PanelDepth + 16;
        // At 380 by 480 behind a plate of 340 by 440, the gold panel shows as a border 20 wide on
        // each side.
        var sel = D.Sprite(n, "Panel", Vector3.Zero, 380, 480, SpriteType.Sliced, 1);
        sel.Color = Color.FromHex("ffd34d");
        sel.Node.Name = "SelectionBackground";
        s.SelectionBackground = sel.Node;
        sel.Node.SetActive(false);
        // The sprite names here and below are only starting looks; UpdateItem swaps in those of
        // the egg's rarity.
        s.BGicon = D.Sprite(n, "Character_Appearance_Bottom_Plate_Mask", Vector3.Zero, 340, 440, SpriteType.Sliced, 2);
        s.texureicon = D.Sprite(n, "Panel", new Vector3(0, 40, 0), 300, 300, SpriteType.Sliced, 3);
        s.texureicon.Alpha = 0.35f;
        s.Lighticon = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 50, 0), 300, 300, SpriteType.Simple, 4);
        s.ItemIcon = Icon(n, "ItemIcon", new Vector3(0, 45, 0), 210, 6);
        s.Quialyicon = D.Sprite(n, "Item_Level_E", new Vector3(125, 175, 0), 70, 70, SpriteType.Sliced, 7);
        RarityMark.On(s.Quialyicon);
        // Shows the egg's name, whatever the field is called. Long names shrink to fit the 320 by
        // 80 box.
        s.Raritylabel = Value(n, "Name", 36, new Vector3(0, -165, 0), 320, 80);
        s.Raritylabel.Overflow = LabelOverflow.ShrinkContent;
        var hit = n.AddComponent<UiWidget>();
        // Matches the plate, so a tap on the highlight's border does not count.
        hit.Width = 340; hit.Height = 440;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(s.OnClick);
        return s;
    }

    // ------------------------------------------------------------ the egg storage

    public const int StorageWidth = 1560, StorageHeight = 1260, CellSize = 200, CellsPerRow = 6;

    private static void Storage(NodeBuilder b)
    {
        int w = StorageWidth, h = StorageHeight;
        // The close handler is passed as a selector because the view it belongs to exists only
        // once Frame has created it.
        var (v, window, title, _) = D.Frame<GachaStorageView>(b, w, h, static x => x.Click_ClosePopup);
        v.Header = title;
        Round(window, "HelpButton", new Vector3(-w / 2f + 110, h / 2f - 95, 0), "?").OnClick.Add(v.Click_OpenPlayDirection);
        v.slider = Bar(window, "Fill", new Vector3(-200, h / 2f - 230, 0), 620, 56, out var fill);
        v.sliderLabel = fill;
        v.sortLabel = D.Label(window, "SortLabel", 36, D.Ink, new Vector3(420, h / 2f - 230, 0), 440, 60);

        // Cells are 220 apart, so the first stands at -(5 * 220) / 2 = -550 and the sixth at 550,
        // which centres the row. Changing CellsPerRow or CellSize keeps it centred.
        var gridNode = new SceneNode("Grid", window) { LocalPosition = new Vector3(-(CellsPerRow - 1) * (CellSize + 20) / 2f, h / 2f - 370, 0) };
        var grid = v.grid = gridNode.AddComponent<UiGrid>();
        grid.CellWidth = CellSize + 20; grid.CellHeight = CellSize + 20; grid.MaxPerLine = CellsPerRow; grid.Pivot = Pivot.TopLeft;
        grid.Sorting = GridSorting.Alphabetic;
        for (int i = 0; i < 2; i++)
        {
            // The numbers 900 and 901 keep the lock cells last under alphabetic sorting. Egg slots
            // therefore need names that sort before Cell_900, as the plain Cell given by
            // StorageCell does.
            var lockCell = new SceneNode("Cell_" + (900 + i), gridNode);
            D.Sprite(lockCell, "gashapon_pit", Vector3.Zero, CellSize, CellSize, SpriteType.Sliced, 2).Alpha = 0.6f;
            D.Sprite(lockCell, "Icon_Lock", Vector3.Zero, 90, 90, SpriteType.Simple, 4);
            // Only the first lock cell reacts to taps and carries the two pips; the second is just
            // a picture.
            if (i == 0)
            {
                var hit = lockCell.AddComponent<UiWidget>();
                hit.Width = CellSize; hit.Height = CellSize;
                lockCell.AddComponent<UiCollider>();
                lockCell.AddComponent<UiButton>().OnClick.Add(v.Click_FirstLockCell);
                var green = D.Sprite(lockCell, "Icon_Plus", new Vector3(70, 70, 0), 56, 56, SpriteType.Simple, 6);
                green.Node.Name = "GreenPip"; v.greenPipLockFirst = green.Node; green.Node.SetActive(false);
                // Sits on the same spot as the green pip, so the view should show one of them at a
                // time.
                var red = D.Sprite(lockCell, "Icon_Heart", new Vector3(70, 70, 0), 56, 56, SpriteType.Simple, 6);
                red.Node.Name = "RedPip"; v.redPipLockFirst = red.Node; red.Node.SetActive(false);
            }
            v.lockCells.Add(lockCell);
        }

        float y = -h / 2f + 105;
        // The two button sets share the bottom row, at y -525. The normal set starts visible and
        // the take-out set hidden, and the view has to switch them as a pair.
        var one = v.buttonContainerOne = new SceneNode("ButtonsNormal", window);
        Wide(one, "TakeOutButton", "Button_Blue", new Vector3(-440, y, 0), 400, T("Dialogs/Gacha_Storage_TakeOut"), v.Click_TakeOutEgg);
        Wide(one, "SortButton", "Button_Orange", new Vector3(0, y, 0), 400, T("Dialogs/Gacha_Storage_Sort"), v.Click_Sort);
        Wide(one, "GetMoreButton", "Button_Green", new Vector3(440, y, 0), 400, T("Dialogs/Gacha_Storage_GetMore"), v.Click_OpenGetMoreSecondPopup);
        var two = v.buttonContainerTwo = new SceneNode("ButtonsTakeOut", window);
        Wide(two, "CancelButton", "Button_Red", new Vector3(-250, y, 0), 420, T("Script/Button_Cancel"), v.Click_CancleCheckbox);
        // Uses the same handler as the close box, so a change to Click_ClosePopup affects
        // collecting too.
        Wide(two, "CollectButton", "Button_Green", new Vector3(250, y, 0), 420, T("Dialogs/Gacha_Storage_Collect"), v.Click_ClosePopup);
        two.SetActive(false);

        // The help panel.
        var help = v.playDirection = Overlay(window, "PlayDirection", 1100, 720);
        var helpTitle = D.Label(help, "Title", 52, D.Ink, new Vector3(0, 270, 0), 900, 80);
        // Depth 23 lifts the text over the overlay's dimming at 20 and its frame at 21.
        helpTitle.Text = T("Dialogs/Gacha_Storage_HelpTitle"); helpTitle.Depth = 23;
        var helpBody = D.Label(help, "Body", 36, D.Ink, new Vector3(0, 60, 0), 960, 300);
        helpBody.Text = T("Dialogs/Gacha_Storage_HelpBody"); helpBody.Depth = 23;
        v.playDirectionSlider = Bar(help, "Fill", new Vector3(0, -160, 0), 600, 56, out var helpFill);
        // Bar builds its parts at 3, 4 and 8, which would lie behind the overlay; this lifts them
        // to 26, 27 and 31.
        SetDepth(v.playDirectionSlider.Node, 23);
        v.playDirectionSliderLabel = helpFill;
        Wide(help, "CloseHelp", "Button_Blue", new Vector3(0, -270, 0), 380, T("Script/Button_Okay"), v.Click_ClosePlayDirection);
        // Finds the button by the name given one line earlier; the two strings have to change
        // together.
        SetDepth(help.Find("CloseHelp")!, 23);

        // The get-more panel: the level grant on the left, the paid grant on the right.
        var more = v.getMore = Overlay(window, "GetMore", 1240, 780);
        var moreTitle = D.Label(more, "Title", 52, D.Ink, new Vector3(0, 300, 0), 1000, 80);
        moreTitle.Text = T("Dialogs/Gacha_Storage_GetMoreTitle"); moreTitle.Depth = 23;
        Wide(more, "CloseGetMore", "Button_Red", new Vector3(0, -300, 0), 360, T("Script/Button_Close"), v.Click_CloseGetMoreSecondPopup);
        SetDepth(more.Find("CloseGetMore")!, 23);
        var left = new SceneNode("Level", more) { LocalPosition = new Vector3(-300, 20, 0) };
        D.Sprite(left, "Panel_Blue", Vector3.Zero, 540, 460, SpriteType.Sliced, 22);
        // The three level nodes (not yet, ready, done) lie over one another and are all left
        // active here, so the view has to choose which one shows.
        v.levelNotReceive = new SceneNode("LevelNotReceive", left);
        v.levelNotReceiveLevel = Value(v.levelNotReceive, "Level", 56, new Vector3(0, 120, 0), 480);
        v.levelNotReceiveSliderLabel = Value(v.levelNotReceive, "Progress", 44, new Vector3(0, 20, 0), 480);
        Caption(v.levelNotReceive, new Vector3(0, -100, 0), T("Dialogs/Gacha_Storage_LevelAhead"));
        v.levelCanReceive = new SceneNode("LevelCanReceive", left);
        v.levelCanReceiveGridLabel = Value(v.levelCanReceive, "Grid", 50, new Vector3(0, 130, 0), 480);
        var take = D.Button(v.levelCanReceive, "TakeLevelGrant", "Button_Green", new Vector3(0, -90, 0), 380, 130, out var takeCap);
        SetDepth(take.Node, 23);
        // The button's own caption is hidden because a coin and a separate price label take its
        // place.
        takeCap.Node.SetActive(false);
        D.Sprite(take.Node, "Icon_Coin", new Vector3(-90, 0, 0), 64, 64, SpriteType.Simple, 25);
        v.levelCanReceivePriceLabel = Value(take.Node, "Price", 46, new Vector3(30, 2, 0), 200);
        v.levelCanReceivePriceLabel.Depth = 26;
        take.OnClick.Add(v.Click_ReceiveGetMoreLevel);
        v.levelAlreadyReceive = new SceneNode("LevelAlreadyReceive", left);
        Caption(v.levelAlreadyReceive, new Vector3(0, 0, 0), T("Dialogs/Gacha_Storage_LevelDone"));
        var right = new SceneNode("Pay", more) { LocalPosition = new Vector3(300, 20, 0) };
        D.Sprite(right, "Panel_Blue", Vector3.Zero, 540, 460, SpriteType.Sliced, 22);
        v.payCanReceive = new SceneNode("PayCanReceive", right);
        v.payCanReceiveGridLabel = Value(v.payCanReceive, "Grid", 50, new Vector3(0, 130, 0), 480);
        var buy = D.Button(v.payCanReceive, "BuyPaidGrant", "Button_Orange", new Vector3(0, -90, 0), 380, 130, out var buyCap);
        SetDepth(buy.Node, 23);
        buyCap.Depth = 26;
        // Here the button's own caption is the price, unlike the level grant with its coin.
        v.payCanReceivePrice = buyCap;
        buy.OnClick.Add(v.Click_ReceiveGetMorePay);
        // Shares its place with PayCanReceive; as on the level side, the view decides which shows.
        v.payAlreadyReceive = new SceneNode("PayAlreadyReceive", right);
        Caption(v.payAlreadyReceive, Vector3.Zero, T("Dialogs/Gacha_Storage_PayDone"));
        SetDepth(left, 23); SetDepth(right, 23);

        v.cell = CellTemplate(window);
    }

    private static void Caption(SceneNode parent, Vector3 pos, string text)
    {
        var l = D.Label(parent, "Caption", 38, D.Ink, pos, 480, 160);
        l.Text = text; l.Depth = 24;
    }

    // Raises every widget under a node above the overlay's frame, keeping their order.
    private static void SetDepth(SceneNode node, int min)
    {
        var widgets = new List<Widget>();
        node.GetComponentsInChildren(widgets, true);
        // Only widgets below the minimum move, each by the full minimum: with 23, a depth of 3
        // becomes 26 while 24 stays. A repeated call then leaves 26 alone.
        foreach (var w in widgets)
            if (w.Depth < min) w.Depth += min;
    }

    /// <summary>
    /// An inactive, empty node for the view's cell field; the slots themselves are put together in
    /// StorageCell.
    /// </summary>
    private static SceneNode CellTemplate(SceneNode window)
    {
        var n = new SceneNode("CellTemplate", window);
        n.SetActive(false);
        return n;
    }

    /// <summary>A new slot of the storage grid, built like its siblings.</summary>
    public static GachaStorageCell StorageCell(SceneNode grid, GachaStorageView view)
    {
        var n = new SceneNode("Cell", grid);
        var c = n.AddComponent<GachaStorageCell>();
        c.View = view;
        // Despite the field names, locking holds the empty pit and unlock the egg with its
        // decoration. Both start active, so the cell has to switch them.
        c.locking = new SceneNode("Empty", n);
        D.Sprite(c.locking, "gashapon_pit", Vector3.Zero, CellSize, CellSize, SpriteType.Sliced, 2);
        c.unlock = new SceneNode("Egg", n);
        c.background = D.Sprite(c.unlock, "gashapon_pit_own", Vector3.Zero, CellSize, CellSize, SpriteType.Sliced, 2);
        // The tint is 30 smaller than the 200 cell, which leaves a rim of 15 on each side.
        c.texture = D.Sprite(c.unlock, "Panel", Vector3.Zero, CellSize - 30, CellSize - 30, SpriteType.Sliced, 3);
        c.texture.Alpha = 0.3f;
        c.light = D.Sprite(c.unlock, "Fx_Sparkle", Vector3.Zero, CellSize - 20, CellSize - 20, SpriteType.Simple, 3);
        c.light.Alpha = 0.5f;
        // The rarity mark takes the upper left corner and the tick box the lower right, so neither
        // covers the other.
        c.rarity = D.Sprite(c.unlock, "Item_Level_E", new Vector3(-68, 68, 0), 52, 52, SpriteType.Sliced, 6);
        RarityMark.On(c.rarity);
        c.mainIcon = Icon(c.unlock, "MainIcon", Vector3.Zero, 150, 5);
        var box = new SceneNode("CheckBox", n) { LocalPosition = new Vector3(66, -66, 0) };
        D.Sprite(box, "Panel_Blue", Vector3.Zero, 64, 64, SpriteType.Sliced, 7);
        var tick = D.Sprite(box, "Icon_Check", Vector3.Zero, 60, 60, SpriteType.Simple, 8);
        tick.Node.Name = "Tick";
        var toggle = c.checkbox = box.AddComponent<UiToggle>();
        toggle.ActiveMark = tick.Node;
        // Hidden until the cell shows ticks; the click handler below ignores taps until then.
        box.SetActive(false);
        // The tick box has no collider of its own, so taps reach it through this slot-wide area.
        var hit = n.AddComponent<UiWidget>();
        hit.Width = CellSize; hit.Height = CellSize;
        n.AddComponent<UiCollider>();
        // A click anywhere on an egg's slot flips its tick while ticks are shown.
        n.AddComponent<UiButton>().OnClick.Add(() =>
        {
            if (!c.CheckBoxShown) return;
            // The value flips before Click_CheckBox runs, so the cell's handler finds the new
            // state in the toggle.
            toggle.Set(!toggle.Value, false);
            c.Click_CheckBox();
        });
        return c;
    }

    // ------------------------------------------------------------ the showcase

    private static void Showcase(NodeBuilder b)
    {
        var m = D.Root<Modal_MonsterShow>(b);
        int w = 1100, h = 1240;
        var window = D.Window(b.Node, w, h, out _);
        m.titleLabel = D.Title(window, w, h);
        m.titleLabel.Text = T("Script/MonsterShow_Title");
        var stage = new SceneNode("Stage", window) { LocalPosition = new Vector3(0, 90, 0) };
        // The stage gets its own panel one above the dialog, so the picture and its decoration
        // draw over the window.
        m.uIPanel = stage.AddComponent<UiPanel>();
        m.uIPanel.Depth = D.PanelDepth + 1;
        m.bg = D.Sprite(stage, "Character_Appearance_Bottom_Plate_Mask", Vector3.Zero, 820, 720, SpriteType.Sliced, 1);
        // Makes as many backgrounds as the popup's array has room for, all on one spot and hidden;
        // the popup activates the one it needs.
        for (int i = 0; i < m.bgIcons.Length; i++)
        {
            var s = D.Sprite(stage, "Panel_Blue", Vector3.Zero, 780, 680, SpriteType.Sliced, 2);
            s.Node.Name = "Background_" + i;
            s.Alpha = 0.25f;
            s.Node.SetActive(false);
            m.bgIcons[i] = s;
        }
        m.apertureBg = D.Sprite(stage, "aperture_blue", new Vector3(0, 10, 0), 600, 600, SpriteType.Simple, 3);
        // The plain sprite and the creature icon share centre and depth, so showing both would
        // make them overlap.
        m.icon = D.Sprite(stage, "Panel", new Vector3(0, 10, 0), 460, 460, SpriteType.Simple, 5);
        m.creatureIcon = Icon(stage, "CreatureIcon", new Vector3(0, 10, 0), 440, 5);
        m.stars = new UiSprite?[3];
        // Star centres at -90, 0 and 90 with a width of 80 leave gaps of 10.
        for (int i = 0; i < 3; i++) m.stars[i] = D.Sprite(stage, "Star_Blue", new Vector3((i - 1) * 90, 300, 0), 80, 80, SpriteType.Simple, 6);
        m.levelBg = D.Sprite(stage, "shop_Store_Item_Level_E", new Vector3(-300, 290, 0), 170, 80, SpriteType.Sliced, 6);
        m.itemLevel = D.Sprite(stage, "Item_Level_E", new Vector3(300, 290, 0), 90, 90, SpriteType.Sliced, 6);
        RarityMark.On(m.itemLevel);
        m.levelLabel = Value(stage, "Level", 40, new Vector3(-300, 292, 0), 160);
        m.nameLabel = D.Label(window, "Name", 66, Color.White, new Vector3(0, -320, 0), w - 160, 90);
        // The same outline as Value gives, but the depth stays as D.Label sets it.
        m.nameLabel.Effect = LabelEffect.Outline; m.nameLabel.EffectColor = D.Ink; m.nameLabel.EffectDistance = new Vector2(3, 3);
        // The duty's light rarity colours read on a dark band.
        var band = D.Sprite(window, "Panel", new Vector3(0, -415, 0), 760, 84, SpriteType.Sliced, 2);
        band.Color = new Color(0.23f, 0.18f, 0.16f, 0.9f);
        band.Node.Name = "DutyBand";
        // The band is 84 high around -415, so its top edge is at -373 and this line runs along it.
        m.line = D.Sprite(window, "Bar_Frame", new Vector3(0, -372, 0), 600, 8, SpriteType.Sliced, 3);
        m.point = D.Sprite(window, "Fx_Dot", new Vector3(-340, -415, 0), 24, 24, SpriteType.Simple, 3);
        m.point1 = D.Sprite(window, "Fx_Dot", new Vector3(340, -415, 0), 24, 24, SpriteType.Simple, 3);
        m.dutyIcon = D.Sprite(window, "Icon_work", new Vector3(-250, -415, 0), 64, 64, SpriteType.Simple, 4);
        // Reaches from -210 to 290, which starts 8 to the right of the duty icon's edge at -218.
        m.duty = D.Label(window, "Duty", 40, D.Ink, new Vector3(40, -415, 0), 500, 60);
        var go = D.Button(window, "ContinueButton", "Button_Green", new Vector3(0, -h / 2f + 85, 0), 460, 120, out var cap);
        cap.Text = T("Script/MonsterShow_Continue");
        m.button = go;
        go.OnClick.Add(m.Event_ClickCallBack);
    }

    // ------------------------------------------------------------ the naming popup

    private static void Naming(NodeBuilder b)
    {
        int w = 1100, h = 900;
        // As in the storage, the close handler is a selector, since the popup component is created
        // inside Frame.
        var (m, window, title, _) = D.Frame<Modal_SetRavoviduName>(b, w, h, static x => x.Event_ClosePressed);
        m.Header = title;
        m.FirstRavoviduLabel = D.Label(window, "FirstLabel", 38, D.Ink, new Vector3(0, 250, 0), w - 180, 70);
        m.RavoviduIconObj = Icon(window, "CreatureIcon", new Vector3(0, 90, 0), 230, 4);
        var n = new SceneNode("NameInput", window) { LocalPosition = new Vector3(0, -110, 0) };
        D.FieldPanel(n, "Panel_Blue", 760, 110, 2);
        var text = m.NameInputText = D.Label(n, "Text", 46, D.Ink, new Vector3(-350, 0, 0), 700, 90);
        // With a left pivot, x -350 is where the text starts, 30 inside a field that reaches from
        // -380 to 380.
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft;
        // The text comes from the player, so markup is off and any tag typed into a name shows as
        // plain characters.
        text.Markup = MarkupDialect.None;
        n.AddComponent<UiCollider>();
        var input = m.Input = n.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = D.Ink;
        // The field opens holding "tap to set a name" (or the old name): what the player types takes its place.
        input.ReplaceDefaultOnType = true;
        // Submitting from the field and pressing the okay button run the same handler, so checks
        // on the name belong there.
        input.OnSubmit.Add(m.Event_OkayPressed);
        var ok = D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 460, 124, out var cap);
        cap.Text = T("Script/Button_Okay");
        ok.OnClick.Add(m.Event_OkayPressed);
    }
}
