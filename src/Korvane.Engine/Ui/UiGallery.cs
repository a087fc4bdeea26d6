/*
 * Builds a demo scene wholly in code, with no state of its own beyond a few constants. Register
 * hands Build to the scene registry; Build makes a camera, a UI root, a status label and a title,
 * then fills three cards side by side. The status label is passed to the first two column
 * builders, whose event handlers write into it, so it has to exist before them. The private
 * builders at the end make a node with its components and return the part a caller still has to
 * adjust. Positions are local to the parent, so moving a card moves its contents.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The "UiGallery" scene: panels, labels, buttons, toggles, a 50-item scroll list, a grid, an input field, a progress
/// bar and running tweens, for looking at the toolkit in a window.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";
    public static readonly Color Background = Color.FromHex("2f4858");
    private static readonly Color Ink = Color.FromHex("3b2f2a");

    /// <summary>
    /// Passes Build on as a delegate, so nothing is created here; the nodes come into being when
    /// the registry calls it.
    /// </summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Background = Background;
        // Clears the one bit of the UI layer and leaves the other bits set, so this camera skips
        // the UI, which would otherwise be drawn by it as well.
        cam.CullingMask = ~(1 << UiSystem.UiLayer);

        var root = UiRoot.Create("UiGallery");
        var status = Label(root.Node, "Status", "Tap, drag and type: events show here.", 34, new Vector3(0, -660, 0), Color.FromHex("e8f1f2"));
        status.Width = 1600;
        // The numbers go in pairs, a fraction of the root and a pixel offset, for left, bottom,
        // right and top. Left and right are the centre -800 and +800, which matches the width of
        // 1600; bottom and top are 20 and 80 above the lower edge.
        status.SetAnchor(root.Node, 0.5f, -800, 0, 20, 0.5f, 800, 0, 80);
        var title = Label(root.Node, "Title", "[b]Korvane UI toolkit[/b]", 64, Vector3.Zero, Color.White);
        title.Width = 1400; title.Height = 90;
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.5f);
        // Same pairs as for the status line, but hung from the upper edge (fraction 1): from -120
        // to -30 gives the 90 of the height, and from -700 to 700 the 1400 of the width.
        title.SetAnchor(root.Node, 0.5f, -700, 1, -120, 0.5f, 700, 1, -30);

        BuildControls(root.Node, status);
        BuildList(root.Node, status);
        BuildGridAndTweens(root.Node);
    }

    /// <summary>
    /// Replaces the whole text, so the status line shows the latest event and keeps no log.
    /// </summary>
    private static void Say(UiLabel status, string text) => status.Text = text;

    // ------------------------------------------------------------ left: controls

    private static void BuildControls(SceneNode parent, UiLabel status)
    {
        // Card centres lie 820 apart and cards are 760 wide, which leaves a gap of 60 between
        // neighbours.
        var card = Card(parent, "Controls", new Vector3(-820, -30, 0), 760, 1100, "Controls");

        // A cursor that moves down the card, lowered before each further row: buttons at 360,
        // check boxes at 210, radio buttons at 90, progress bar at -50, slider at -170 and input
        // field at -310. Changing one step shifts the rows below it too.
        float y = 360;
        string[] buttons = ["Button_Green", "Button_Orange", "Button_Blue"];
        string[] captions = ["Play", "Shop", "Settings"];
        for (int i = 0; i < 3; i++)
        {
            var b = Button(card, captions[i], buttons[i], new Vector3(-225 + i * 225, y, 0), 200, 96);
            // The handler captures this copy because a for loop has a single i shared by its
            // closures; captions[i] read at click time would use i = 3, past the end of the array.
            var name = captions[i];
            // Declared inside the loop body, so each button's handler keeps its own count, and the
            // first click on Play shows "Play clicked (1)".
            int clicks = 0;
            b.OnClick.Add(() => Say(status, $"{name} clicked ({++clicks})"));
        }

        // Check boxes.
        y -= 150;
        for (int i = 0; i < 2; i++)
        {
            var t = Toggle(card, i == 0 ? "Music" : "Sound", new Vector3(-300 + i * 330, y, 0), group: 0);
            // Music starts on and Sound off. The state is set without notifying, and before the
            // handler is added, so the opening hint stays in the status line.
            t.Set(i == 0, notify: false);
            var label = i == 0 ? "Music" : "Sound";
            // Reads the toggle through the static Current, which the handler counts on being set
            // while the event is raised; the ! would not stop a null from throwing here.
            t.OnChange.Add(() => Say(status, $"{label}: {(UiToggle.Current!.Value ? "on" : "off")}"));
        }
        // Radio buttons.
        y -= 120;
        string[] levels = ["Easy", "Normal", "Hard"];
        for (int i = 0; i < 3; i++)
        {
            var t = Toggle(card, levels[i], new Vector3(-300 + i * 220, y, 0), group: 1);
            // Starts the group on index 1, "Normal".
            t.Set(i == 1, notify: false);
            var level = levels[i];
            // Writes only when the toggle is now on, so a change that switches a level off cannot
            // put its name in the status line.
            t.OnChange.Add(() => { if (UiToggle.Current!.Value) Say(status, $"Difficulty: {level}"); });
        }

        // Progress bar, filled by a looping tween.
        y -= 140;
        // With a left pivot, x = -300 is where the text begins, level with the left edge of the
        // 600 wide bar centred on 0.
        Label(card, "BarCaption", "Loading", 34, new Vector3(-300, y + 56, 0), Ink).Pivot = Pivot.Left;
        var bar = ProgressBar(card, new Vector3(0, y, 0), 600, 52);
        // Runs from 0 to 1 in 3 seconds and back again in the next 3, without end, so the bar
        // fills and empties with no jump.
        Tweens.Value(0, 1, 3, v => bar.Value = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // Slider.
        y -= 120;
        var slider = Slider(card, new Vector3(0, y, 0), 600, 40);
        // Set before the handler is added, so the starting value does not write a volume message
        // over the hint.
        slider.Value = 0.35f;
        // The slider's event is read through UiProgressBar.Current, not a slider type of its own.
        // The 0 to 1 value is rounded to whole percent: 0.356 shows as 36%.
        slider.OnChange.Add(() => Say(status, $"Volume {MathF.Round(UiProgressBar.Current!.Value * 100)}%"));

        // Input field.
        y -= 140;
        var input = Input(card, new Vector3(0, y, 0), 600, 96);
        input.DefaultText = "Type a name…";
        input.CharacterLimit = 16;
        input.Validation = InputValidation.Name;
        input.OnSubmit.Add(() => Say(status, $"Hello, {UiInput.Current!.Value}!"));
    }

    // ------------------------------------------------------------ middle: scroll list

    private static void BuildList(SceneNode parent, UiLabel status)
    {
        var card = Card(parent, "ListCard", new Vector3(0, -30, 0), 760, 1100, "Scroll list");
        var viewNode = new SceneNode("List", card) { LocalPosition = new Vector3(-20, -50, 0) };
        var panel = viewNode.AddComponent<UiPanel>();
        panel.Depth = 1;
        panel.Clipping = UiClipping.Rect;
        // Centre x and y, then width and height. With the node at (-20, -50), the window covers x
        // from -330 to 290 and y from -500 to 400 in the card, clear of the header above and the
        // scroll bar on the right.
        panel.BaseClipRegion = new Vector4(0, 0, 620, 900);
        var view = viewNode.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        // The list's background takes drags between items.
        var back = viewNode.AddComponent<UiWidget>();
        back.Width = 620; back.Height = 900;
        // The collider fits itself to the widget on the same node, so the 620 by 900 set above is
        // also its hit area; the size must be kept equal to the clip region by hand.
        viewNode.AddComponent<UiCollider>().BlocksPointer = true;

        // Puts the first row's centre half a cell (55) below the window's upper edge (450), at
        // 395, so a row of 110 spans 450 to 340 and is not cut off.
        var content = new SceneNode("Content", viewNode) { LocalPosition = new Vector3(0, 450 - 55, 0) };
        var grid = content.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Horizontal;
        // One cell per line turns the horizontal arrangement into a single column: 50 rows of 110
        // make 5500 units to scroll through a window of 900.
        grid.MaxPerLine = 1;
        grid.CellWidth = 600; grid.CellHeight = 110;
        string[] icons = ["Icon_Star", "Icon_Heart", "Icon_Gem", "Icon_Coin", "Icon_Bolt"];
        for (int i = 0; i < 50; i++)
        {
            var item = new SceneNode($"Item {i + 1}", content);
            // At 590 by 100 in a 600 by 110 cell, the background leaves a gap of 10 between rows.
            var bg = Sprite(item, i % 2 == 0 ? "Panel_Blue" : "Panel", Vector3.Zero, 590, 100, SpriteType.Sliced);
            bg.Depth = 0;
            var icon = Sprite(item, icons[i % icons.Length], new Vector3(-240, 0, 0), 72, 72, SpriteType.Simple);
            icon.Depth = 1;
            var l = Label(item, "Caption", $"Item {i + 1}", 38, new Vector3(-180, 0, 0), Ink);
            l.Pivot = Pivot.Left; l.Width = 300; l.Height = 60; l.Alignment = TextAlignment.MiddleLeft; l.Depth = 1;
            item.AddComponent<UiCollider>();
            // The button handles press, click and hover but not drags, so the event search goes
            // past the item for a drag and on up through Content to the view node.
            var b = item.AddComponent<UiButton>();
            var n = i + 1;
            b.OnClick.Add(() => Say(status, $"Item {n} picked"));
        }
        // The items were created without positions, so this must come after the loop; it lays out
        // the children that exist by then.
        grid.Reposition();

        // Scroll bar on the right of the list.
        var barNode = new SceneNode("ScrollBar", card) { LocalPosition = new Vector3(320, -50, 0) };
        var track = Sprite(barNode, "Bar_Frame", Vector3.Zero, 28, 900, SpriteType.Sliced);
        track.Color = new Color(1, 1, 1, 0.6f);
        var thumbNode = new SceneNode("Thumb", barNode);
        var thumb = Sprite(thumbNode, "Bar_Fill", Vector3.Zero, 28, 900, SpriteType.Sliced);
        thumb.Depth = 1;
        barNode.AddComponent<UiCollider>();
        var sb = barNode.AddComponent<UiScrollBar>();
        // Track and thumb start at the same size, and the bar is told which is which before the
        // view is given it.
        sb.Background = track; sb.Foreground = thumb; sb.Direction = FillDirection2.TopToBottom;
        view.VerticalScrollBar = sb;
    }

    // ------------------------------------------------------------ right: grid and tweens

    private static void BuildGridAndTweens(SceneNode parent)
    {
        var card = Card(parent, "GridCard", new Vector3(820, -30, 0), 760, 1100, "Grid and tweens");
        var gridNode = new SceneNode("Grid", card) { LocalPosition = new Vector3(0, 200, 0) };
        var grid = gridNode.AddComponent<UiGrid>();
        // Twelve icons at four per line give three rows, 600 by 450 in all. The centre pivot
        // spreads them around the node's y of 200, so the block reaches down to about -25, above
        // the animated row.
        grid.CellWidth = 150; grid.CellHeight = 150; grid.MaxPerLine = 4; grid.Pivot = Pivot.Center;
        string[] icons = ["Icon_Star", "Icon_Heart", "Icon_Lock", "Icon_Gear", "Icon_Check", "Icon_Cross", "Icon_Plus", "Icon_Bolt", "Icon_Gem", "Icon_Coin", "Icon_ArrowUp", "Icon_ArrowDown"];
        foreach (var name in icons)
        {
            var cell = new SceneNode(name, gridNode);
            var tile = Sprite(cell, "Panel", Vector3.Zero, 136, 136, SpriteType.Sliced);
            tile.Color = new Color(1, 1, 1, 0.85f);
            var ic = Sprite(cell, name, Vector3.Zero, 96, 96, SpriteType.Simple);
            ic.Depth = 1;
        }
        grid.Reposition();

        float y = -230;
        var gear = Sprite(card, "Icon_Gear", new Vector3(-220, y, 0), 140, 140, SpriteType.Simple);
        var rot = gear.AddComponent<UiTweenRotation>();
        // A full turn ends at the angle it started from, so the loop restarts without a visible
        // jump.
        rot.From = 0; rot.To = -360; rot.Duration = 4; rot.Style = TweenStyle.Loop;

        var star = Sprite(card, "Icon_Star", new Vector3(0, y, 0), 140, 140, SpriteType.Simple);
        var pulse = star.AddComponent<UiTweenScale>();
        pulse.From = new Vector3(0.8f, 0.8f, 1); pulse.To = new Vector3(1.15f, 1.15f, 1); pulse.Duration = 0.8f;
        pulse.Style = TweenStyle.PingPong; pulse.Ease = Ease.InOutSine;

        var heart = Sprite(card, "Icon_Heart", new Vector3(220, y, 0), 140, 140, SpriteType.Simple);
        var blink = heart.AddComponent<UiTweenAlpha>();
        blink.From = 1; blink.To = 0.25f; blink.Duration = 1.2f; blink.Style = TweenStyle.PingPong;

        var bob = Sprite(card, "Icon_Bolt", new Vector3(0, y - 200, 0), 110, 110, SpriteType.Simple);
        var move = bob.AddComponent<UiTweenPosition>();
        // The end points are whole local positions, so y - 200 is repeated in both to keep the
        // bolt on its row at -430 while x swings between -260 and 260.
        move.From = new Vector3(-260, y - 200, 0); move.To = new Vector3(260, y - 200, 0); move.Duration = 2;
        move.Style = TweenStyle.PingPong; move.Ease = Ease.InOutQuad;

        var ring = Sprite(card, "Panel_Blue", new Vector3(0, y - 280, 0), 600, 20, SpriteType.Sliced);
        ring.Color = new Color(1, 1, 1, 0.4f);
    }

    // ------------------------------------------------------------ builders

    private static SceneNode Card(SceneNode parent, string name, Vector3 pos, int w, int h, string caption)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        Sprite(n, "Panel", Vector3.Zero, w, h, SpriteType.Sliced);
        // Puts the header's centre 60 below the card's upper edge: a height of 1100 gives 550 - 60
        // = 490.
        var head = Label(n, "Header", caption, 46, new Vector3(0, h / 2f - 60, 0), Ink);
        head.Width = w - 80; head.Height = 70;
        return n;
    }

    private static UiSprite Sprite(SceneNode parent, string sprite, Vector3 pos, int w, int h, SpriteType type)
    {
        // The node is named after its sprite. Depth is left at the widget's default, so a caller
        // that stacks sprites on one another has to set it.
        var n = new SceneNode(sprite, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Type = type;
        s.Width = w; s.Height = h;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Text = text; l.FontSize = size; l.Color = color;
        // Default box, with 20 units more height than the font size (34 gives 54); callers with
        // less room or longer text override it.
        l.Width = 560; l.Height = size + 20;
        // Above the depth 1 that buttons and the input field give their backgrounds, so captions
        // stay readable on them.
        l.Depth = 2;
        return l;
    }

    private static UiButton Button(SceneNode parent, string caption, string sprite, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(caption, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = 1;
        var l = Label(n, "Caption", caption, 36, new Vector3(0, 4, 0), Color.White);
        l.Width = w - 20; l.Height = h - 20;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        // The sprite sits on this same node, so the auto-fitted hit area is the full w by h of the
        // button.
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        // No tween target is set, so the button scales its own node and the caption shrinks with
        // it: 200 wide becomes 188 while pressed.
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        return b;
    }

    private static UiToggle Toggle(SceneNode parent, string caption, Vector3 pos, int group)
    {
        var n = new SceneNode(caption, parent) { LocalPosition = pos };
        var hit = n.AddComponent<UiWidget>();
        // This widget gives the collider its area: 200 by 80 to the right of the node, so a tap on
        // the caption counts as well as one on the box.
        hit.Width = 200; hit.Height = 80; hit.Pivot = Pivot.Left;
        var box = Sprite(n, "Panel_Blue", new Vector3(32, 0, 0), 64, 64, SpriteType.Sliced);
        box.Depth = 1;
        // The group also picks the look: 0 gets the check mark of a check box, any other number
        // the gem of a radio button.
        var mark = Sprite(n, group == 0 ? "Icon_Check" : "Icon_Gem", new Vector3(32, 0, 0), 52, 52, SpriteType.Simple);
        mark.Depth = 2;
        var l = Label(n, "Caption", caption, 34, new Vector3(80, 0, 0), Ink);
        l.Pivot = Pivot.Left; l.Width = 150; l.Alignment = TextAlignment.MiddleLeft;
        n.AddComponent<UiCollider>();
        var t = n.AddComponent<UiToggle>();
        t.Group = group;
        t.ActiveMark = mark.Node;
        return t;
    }

    private static UiProgressBar ProgressBar(SceneNode parent, Vector3 pos, int w, int h)
    {
        var n = new SceneNode("ProgressBar", parent) { LocalPosition = pos };
        var back = Sprite(n, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced);
        back.Depth = 1;
        var fill = Sprite(n, "Bar_Fill", Vector3.Zero, w, h, SpriteType.Sliced);
        fill.Depth = 2;
        var bar = n.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill;
        return bar;
    }

    private static UiSlider Slider(SceneNode parent, Vector3 pos, int w, int h)
    {
        var n = new SceneNode("Slider", parent) { LocalPosition = pos };
        var area = n.AddComponent<UiWidget>();
        // Taller than the bar by 40, so the hit area of a 40 high slider is 80 and takes in the 72
        // high thumb.
        area.Width = w; area.Height = h + 40;
        var back = Sprite(n, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced);
        back.Depth = 1;
        var fill = Sprite(n, "Bar_FillGold", Vector3.Zero, w, h, SpriteType.Sliced);
        fill.Depth = 2;
        var thumb = Sprite(n, "Icon_Coin", Vector3.Zero, 72, 72, SpriteType.Simple);
        thumb.Depth = 3;
        n.AddComponent<UiCollider>();
        var s = n.AddComponent<UiSlider>();
        s.Background = back; s.Foreground = fill; s.Thumb = thumb;
        return s;
    }

    private static UiInput Input(SceneNode parent, Vector3 pos, int w, int h)
    {
        var n = new SceneNode("Input", parent) { LocalPosition = pos };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = w; back.Height = h; back.Depth = 1;
        // Starts 30 in from the left edge and is w - 60 wide, which leaves the same margin on the
        // right: for 600, from -270 to 270.
        var l = Label(n, "Text", "", 38, new Vector3(-w / 2f + 30, 0, 0), Ink);
        l.Pivot = Pivot.Left; l.Width = w - 60; l.Alignment = TextAlignment.MiddleLeft;
        n.AddComponent<UiCollider>();
        var input = n.AddComponent<UiInput>();
        input.Label = l;
        input.ActiveColor = Ink;
        return input;
    }
}
