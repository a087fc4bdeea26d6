/*
 * Builds the node trees of the generic dialogs in code and registers each builder under a template
 * name. A builder first calls Root for the popup component and its panel, then Window for the
 * frame, and hangs title, body and buttons below that window. The widgets that the popup needs
 * later go into its fields, and clicks are bound to its methods. Positions are offsets from the
 * parent's centre with y growing upwards, so h / 2 is the window's top edge and -h / 2 its bottom.
 * Depths order the parts within the panel, from the shadow at -1 up to captions at 5.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The screen templates of the generic dialogs, built in code from the generated art: a cream sliced panel with a
/// blue title band, ink body text in the system font, green, red and blue sliced buttons. Every dialog fades in and
/// out with its UI transition; the window pops (or, for the three-button dialog, slides) in with its animation.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// Colour of the body texts; titles and button captions are white with a shadow instead.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("3b2f2a");
    /// <summary>
    /// Depth of the panel that Root adds. The scroll views built here pass PanelDepth + 1, which is
    /// 31, to rank above the window they sit in.
    /// </summary>
    public const int PanelDepth = 30;
    /// <summary>
    /// Width of the offline window; its body label is 180 narrower, so 920 wide.
    /// </summary>
    public const int OfflinePanelWidth = 1100;

    /// <summary>Registers every dialog template (again, if they were replaced).</summary>
    public static void RegisterAll()
    {
        // The first four names share one builder and differ only in its flags. The lambdas merely
        // hold those flags; nodes are made when a template is run with its NodeBuilder.
        Templates.Register(ModalGeneric1ButtonDefinition.Template, b => OneButton(b, focal: false, energy: false, scroll: false));
        Templates.Register(ModalGeneric1ButtonDefinition.FocalObjectTemplate, b => OneButton(b, focal: true, energy: false, scroll: false));
        Templates.Register(ModalGeneric1ButtonDefinition.ConfirmForwardTemplate, b => OneButton(b, focal: false, energy: true, scroll: false));
        Templates.Register(ModalGeneric1ButtonDefinition.ScrollableTemplate, b => OneButton(b, focal: false, energy: false, scroll: true));
        Templates.Register(ModalGeneric2ButtonDefinition.Template, TwoButton);
        Templates.Register(ModalDialog3ButtonDef.Template, ThreeButton);
        Templates.Register(OffLineDefinition.Template, Offline);
    }

    // ------------------------------------------------------------ dialogs

    private static void OneButton(NodeBuilder b, bool focal, bool energy, bool scroll)
    {
        var popup = Root<Component_Vitr_ModalDialog1ButtonPlain>(b);
        // The height follows what is stacked above the button: 980 with a picture, 860 with the
        // energy row, 780 for text alone, scrolling or not.
        int w = 1200, h = focal ? 980 : energy ? 860 : 780;
        var window = Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = Title(window, w, h);
        CloseBox(window, w, h).OnClick.Add(popup.Event_CloseBoxPressed);
        if (focal)
        {
            (popup.DrawnFocalObject, popup.SpinningRays) = FocalObject(window, new Vector3(0, h / 2f - 340, 0), 240);
            // With h = 980 the picture is centred at 490 - 340 = 150 and is 240 high, so it ends
            // at y = 30. This label covers 0 to -220, and the button's top edge is at -309.
            popup.Body = Label(window, "Body", 42, Ink, new Vector3(0, -110, 0), w - 180, 220);
        }
        else if (scroll) popup.Body = ScrollingBody(window, w, out popup.ScrollView);
        else popup.Body = Label(window, "Body", 44, Ink, new Vector3(0, energy ? 60 : 20, 0), w - 180, energy ? 260 : 330);
        if (energy)
        {
            // The row's tallest part, the 84 high bolt, covers y = -108 to -192. The body label
            // ends at 60 - 130 = -70 and the button begins at -315 + 66 = -249, so a change to any
            // of these heights has to keep the three apart.
            var row = new SceneNode("Energy", window) { LocalPosition = new Vector3(0, -150, 0) };
            Sprite(row, "Icon_Bolt", new Vector3(-300, 0, 0), 84, 84, SpriteType.Simple, 3);
            popup.EnergyLabel = Label(row, "Cost", 52, Color.White, new Vector3(-200, 2, 0), 120, 80);
            popup.EnergyLabel.Effect = LabelEffect.Outline; popup.EnergyLabel.EffectDistance = new Vector2(2, 2);
            var bar = new SceneNode("Bar", row) { LocalPosition = new Vector3(110, 0, 0) };
            var back = Sprite(bar, "Bar_Frame", Vector3.Zero, 400, 50, SpriteType.Sliced, 3);
            var fill = Sprite(bar, "Bar_Fill", Vector3.Zero, 400, 50, SpriteType.Sliced, 4);
            // The progress bar sits on the parent of both sprites. They share one size and place,
            // and the fill shows over the frame because of its depth of 4 against 3.
            popup.EnergyProgressBar = bar.AddComponent<UiProgressBar>();
            popup.EnergyProgressBar.Background = back; popup.EnergyProgressBar.Foreground = fill;
            popup.EnergySliderLabel = Label(bar, "Amount", 34, Color.White, new Vector3(0, 2, 0), 380, 46);
            popup.EnergySliderLabel.Effect = LabelEffect.Shadow; popup.EnergySliderLabel.EffectColor = new Color(0, 0, 0, 0.5f);
            // Label gives depth 3, which the fill at 4 would cover, so the amount is raised above
            // it.
            popup.EnergySliderLabel.Depth = 5;
        }
        // The centre lies 115 above the bottom edge, which leaves 115 - 66 = 49 below the 132 high
        // button. Note that popup.Button receives the caption label through the out parameter,
        // while the UiButton itself is the return value.
        var main = Button(window, "MainButton", "Button_Green", new Vector3(0, -h / 2f + 115, 0), 480, 132, out popup.Button);
        main.OnClick.Add(popup.MainButtonPressed);
    }

    private static void TwoButton(NodeBuilder b)
    {
        var popup = Root<Component_Vitr_ModalDialog2ButtonPlain>(b);
        int w = 1240, h = 860;
        var window = Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = Title(window, w, h);
        CloseBox(window, w, h).OnClick.Add(popup.Event_CloseBoxPressed);
        (popup.DrawnFocalObject, popup.SpinningRays) = FocalObject(window, new Vector3(0, 140, 0), 200);
        popup.Body = Label(window, "Body", 44, Ink, new Vector3(0, 30, 0), w - 180, 330);
        // LineIcon holds the node, not the sprite. Sprite named that node after its art, hence the
        // new name on the next line.
        popup.LineIcon = Sprite(window, "Bar_Frame", new Vector3(0, 10, 0), w - 360, 14, SpriteType.Sliced, 2).Node;
        popup.LineIcon.Name = "Line";
        popup.BodyBottom = Label(window, "BodyBottom", 40, Ink, new Vector3(0, -85, 0), w - 180, 150);
        float y = -h / 2f + 115;
        // Centres at -290 and 290 with a width of 480 leave a gap of 100 between the buttons and
        // end at 530 on either side, within the half width of 620. Here popup.Button is the red
        // button's caption, while ButtonActionLabel is the green one's.
        Button(window, "RedButton", "Button_Red", new Vector3(-290, y, 0), 480, 132, out popup.Button).OnClick.Add(popup.RedButtonPressed);
        Button(window, "GreenButton", "Button_Green", new Vector3(290, y, 0), 480, 132, out popup.ButtonActionLabel).OnClick.Add(popup.MainButtonPressed);
    }

    private static void ThreeButton(NodeBuilder b)
    {
        var popup = Root<Component_Vitr_ModalDialog3ButtonPlain>(b);
        // Root has already added the panel at this point; the lookup depends on that order.
        popup.panel = b.Node.GetComponent<UiPanel>();
        int w = 1240, h = 820;
        // Taps beside the window close it, unless closing is disabled (then they are only blocked).
        var back = new SceneNode("CloseBackground", b.Node);
        // Depth -2 ranks below the window's shadow at -1 and its frame at 0, so a press on the
        // window meets the frame and not this area. The size reaches far past the 1240 × 820
        // window.
        var backArea = back.AddComponent<UiWidget>();
        backArea.Width = 8000; backArea.Height = 3000; backArea.Depth = -2;
        back.AddComponent<UiCollider>();
        popup.closeBackGround = back.AddComponent<UiButton>();
        popup.closeBackGround.OnClick.Add(popup.CloseButtonEvent);
        // The same area again, with a collider but no button, so a tap that lands on it ends there
        // without effect. The popup is handed both areas; nothing here chooses between them.
        var blocker = new SceneNode("DisableCloseArea", b.Node);
        var blockArea = blocker.AddComponent<UiWidget>();
        blockArea.Width = 8000; blockArea.Height = 3000; blockArea.Depth = -2;
        blocker.AddComponent<UiCollider>().BlocksPointer = true;
        popup.DisableCloseArea = blocker;

        // Without the animator, Window adds no pop controller and leaves anim.animator unset, so
        // code that works with popup.slide can't count on one.
        var window = Window(b.Node, w, h, out var anim, animator: false);
        popup.window = window;
        popup.slide = anim;
        popup.header = Title(window, w, h);
        popup.closeButton = CloseBox(window, w, h);
        popup.closeButton.OnClick.Add(popup.CloseButtonEvent);
        popup.body = Label(window, "Body", 44, Ink, new Vector3(0, 40, 0), w - 180, 340);
        var gridNode = new SceneNode("Buttons", window) { LocalPosition = new Vector3(0, -h / 2f + 115, 0) };
        popup.grid = gridNode.AddComponent<UiGrid>();
        // A cell of 560 holds a 480 wide button and leaves 80 to the next. Two cells take 1120 of
        // the window's 1240, and the centre pivot keeps the row in the middle.
        popup.grid.CellWidth = 560; popup.grid.CellHeight = 140; popup.grid.Pivot = Pivot.Center;
        popup.acceptButton = Button(gridNode, "1_Accept", "Button_Green", Vector3.Zero, 480, 132, out popup.acceptTexts);
        popup.acceptButton.OnClick.Add(popup.AcceptButtonEvent);
        popup.cancelButton = Button(gridNode, "2_Cancel", "Button_Orange", Vector3.Zero, 480, 132, out popup.cancelTexts);
        popup.cancelButton.OnClick.Add(popup.CancelButtonEvent);
        // The grid orders its cells by node name, so the prefixes 1_ and 2_ put accept before
        // cancel. Renaming either node can swap the buttons.
        popup.grid.Sorting = GridSorting.Alphabetic;
    }

    private static void Offline(NodeBuilder b)
    {
        var popup = Root<Component_Vitr_ModalDialogGenericOffLine>(b);
        int w = OfflinePanelWidth, h = 760;
        var window = Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        // The texts of this dialog are read while the template is built and do not come from its
        // definition, so they are in the language of that moment.
        Title(window, w, h).Text = ScriptLocalization.Get("Script/Dialog_Offline_Title");
        Sprite(window, "Icon_Bolt", new Vector3(0, 130, 0), 170, 170, SpriteType.Simple, 3);
        // Centred 70 to the right of the bolt and 55 below it, one depth higher, so the cross
        // covers the bolt's lower right part.
        var cross = Sprite(window, "Icon_Cross", new Vector3(70, 75, 0), 90, 90, SpriteType.Simple, 4);
        cross.Node.Name = "NoSignal";
        Label(window, "Body", 42, Ink, new Vector3(0, -60, 0), w - 180, 200).Text = ScriptLocalization.Get("Script/Dialog_Offline_Body");
        Button(window, "OkayButton", "Button_Blue", new Vector3(0, -h / 2f + 115, 0), 480, 132, out var caption).OnClick.Add(popup.HideClick);
        caption.Text = ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm);
    }

    // ------------------------------------------------------------ parts

    /// <summary>The popup's root: its popup, the container whose alpha the transition fades, and its own panel.</summary>
    internal static T Root<T>(NodeBuilder b) where T : Popup, new()
    {
        var popup = b.Add<T>();
        // The size is only nominal; what the player sees gets its size from the window added
        // later.
        b.Add<UiWidget>(w => { w.Width = 2; w.Height = 2; });
        b.Add<UiPanel>(p => p.Depth = PanelDepth);
        b.Add<Component_Vitr_UITransition>(t => { t.m_transInSeconds = 0.15f; t.m_transOutSeconds = 0.15f; });
        return popup;
    }

    /// <summary>A dialog's frame as <see cref="Frame{T}"/> built it: the popup, its window, the title and the open animation.</summary>
    internal readonly record struct DialogFrame<T>(T Popup, SceneNode Window, UiLabel Title, ControlPopupAnimation Animation) where T : Popup;

    /// <summary>
    /// The frame most dialogs are laid out in, w × h: the popup's root, the popping window, the title band and the
    /// close box, which calls what <paramref name="close"/> picks of the popup.
    /// </summary>
    internal static DialogFrame<T> Frame<T>(NodeBuilder b, int w, int h, Func<T, Action> close) where T : Popup, new()
    {
        var popup = Root<T>(b);
        var window = Window(b.Node, w, h, out var anim);
        var title = Title(window, w, h);
        // The selector runs once, now, and the Action it returns is what gets bound. A caller
        // passes something like p => p.Event_CloseBoxPressed.
        CloseBox(window, w, h).OnClick.Add(close(popup));
        // Title and animation are only returned, not stored in the popup; a caller whose popup
        // needs them assigns them itself, as OneButton does with Header and OpenAnimation.
        return new DialogFrame<T>(popup, window, title, anim);
    }

    /// <summary>
    /// Only the frame and shadow below the window node carry w and h; the node itself has no size.
    /// Title and CloseBox must therefore be given the same w and h to line up with the edges.
    /// </summary>
    internal static SceneNode Window(SceneNode root, int w, int h, out ControlPopupAnimation anim, bool animator = true)
    {
        var window = new SceneNode("Window", root);
        if (animator) window.AddComponent<Animator>().Controller = PopupAnimators.Pop();
        anim = window.AddComponent<ControlPopupAnimation>();
        if (animator) anim.animator = window.GetComponent<Animator>();
        // A soft shadow under the frame, then the frame, which takes the pointer.
        var shadow = Sprite(window, "Panel", new Vector3(10, -14, 0), w, h, SpriteType.Sliced, -1);
        // The same panel art in black at 28 % opacity, moved 10 right and 14 down; being one depth
        // under the frame, it shows only along the right and lower edges.
        shadow.Color = new Color(0, 0, 0, 0.28f);
        shadow.Node.Name = "Shadow";
        var frame = Sprite(window, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 0);
        frame.Node.Name = "Frame";
        // Stops presses on empty parts of the window from reaching what lies behind, such as the
        // three-button dialog's closing area.
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        return window;
    }

    /// <summary>
    /// The band leaves 45 at either side and covers 30 to 160 below the top edge. The label is w -
    /// 320 wide, so it ends 160 from the sides and stays clear of the close box, which reaches 96
    /// in from the right.
    /// </summary>
    internal static UiLabel Title(SceneNode window, int w, int h)
    {
        var band = Sprite(window, "Button_Blue", new Vector3(0, h / 2f - 95, 0), w - 90, 130, SpriteType.Sliced, 1);
        band.Node.Name = "TitleBand";
        var title = Label(window, "Header", 60, Color.White, new Vector3(0, h / 2f - 92, 0), w - 320, 100);
        title.Effect = LabelEffect.Shadow; title.EffectDistance = new Vector2(3, 3); title.EffectColor = new Color(0, 0, 0, 0.45f);
        return title;
    }

    /// <summary>
    /// The centre is 40 in from the top and right edges, and half the size is 56, so the box stands
    /// 16 out over the corner. Depth 5 puts it above the title band. What a click does is bound by
    /// the caller.
    /// </summary>
    internal static UiButton CloseBox(SceneNode window, int w, int h)
    {
        var n = new SceneNode("CloseButton", window) { LocalPosition = new Vector3(w / 2f - 40, h / 2f - 40, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Icon_Cross"; s.Width = 112; s.Height = 112; s.Depth = 5;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.9f, 0.9f, 1);
        return b;
    }

    internal static (Component_Vitr_DrawnObjectIcon Icon, SceneNode Rays) FocalObject(SceneNode window, Vector3 pos, int size)
    {
        // The multiplication comes first, in whole numbers: a size of 240 gives rays of 360, while
        // 75 would give 112.
        var rays = Sprite(window, "Fx_Sparkle", pos, size * 3 / 2, size * 3 / 2, SpriteType.Simple, 1);
        rays.Node.Name = "SpinningRays";
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        // One full turn in 8 seconds. The end angle looks the same as the start, so the loop shows
        // no jump.
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        var n = new SceneNode("FocalObject", window) { LocalPosition = pos };
        var host = n.AddComponent<UiSpriteHost>();
        // Depth 3 keeps the object in front of its rays at 1. No object is set here; the icon is
        // returned for the popup to fill.
        host.Width = size; host.Height = size; host.Depth = 3;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        n.AddComponent<Component_GameObjBaseAnimTween>();
        return (icon, rays.Node);
    }

    private static UiLabel ScrollingBody(SceneNode window, int w, out UiScrollView view)
    {
        view = ClippedScrollView.Build(window, "Scroll", new Vector3(0, -10, 0), w - 160, 380, Movement.Vertical, PanelDepth + 1);
        // The view is 380 high, so y = 190 is its top edge. With the top pivot the text starts
        // there and grows downwards, and the 380 given here is only the starting height. For w =
        // 1200 the text is 1000 wide in a view of 1040.
        var body = Label(view.Node, "Body", 40, Ink, new Vector3(0, 190, 0), w - 200, 380);
        body.Pivot = Pivot.Top; body.Overflow = LabelOverflow.ResizeHeight; body.Alignment = TextAlignment.TopCenter;
        return body;
    }

    /// <summary>
    /// Makes a picture only. It adds no collider, so a caller that wants presses adds one, as
    /// Window does for its frame.
    /// </summary>
    internal static UiSprite Sprite(SceneNode parent, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(sprite, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    /// <summary>
    /// A text field's panel on the field's own node: its collider then takes the panel's size and place in the draw
    /// order (a collider on a bare node ranks with the window behind it, and the press never reaches the field).
    /// </summary>
    internal static UiSprite FieldPanel(SceneNode field, string sprite, int w, int h, int depth)
    {
        // Unlike Sprite, this makes no child node, and the collider remains the caller's to add.
        var s = field.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    /// <summary>
    /// Leaves the text empty for the caller. Depth 3 lies above the title band and below a button's
    /// sprite at 4, so a label placed on a button or bar must be raised, as Button does.
    /// </summary>
    internal static UiLabel Label(SceneNode parent, string name, int size, Color color, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = color; l.Width = w; l.Height = h; l.Depth = 3;
        l.Alignment = TextAlignment.MiddleCenter;
        return l;
    }

    /// <summary>
    /// Sprite, collider and button share one node, and the caption is its child, so it shrinks
    /// along when the button is pressed. For 480 × 132 the caption gets 440 × 102. The caller sets
    /// its text and binds the click.
    /// </summary>
    internal static UiButton Button(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, out UiLabel caption)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = w; s.Height = h; s.Depth = 4;
        caption = Label(n, "Caption", 46, Color.White, new Vector3(0, 5, 0), w - 40, h - 30);
        caption.Depth = 5;
        caption.Effect = LabelEffect.Shadow; caption.EffectDistance = new Vector2(2, 2); caption.EffectColor = new Color(0, 0, 0, 0.45f);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        return b;
    }

    /// <summary>
    /// A clipped vertical scroll view of w × h on a cream panel, with a recycling grid of <paramref name="blueprint"/>
    /// cells of <paramref name="cell"/> size in rows of four, dragged within its content and a little over.
    /// </summary>
    public static (InfiniteScroller, UiScrollView) CardGrid(SceneNode parent, float w, float h, Template? blueprint, Vector2 cell)
    {
        // The casts drop any fraction before the margin is added: a w of 640.7 gives 680. The
        // panel shows 20 beyond the view at each side and 15 above and below.
        Sprite(parent, "Panel", Vector3.Zero, (int)w + 40, (int)h + 30, SpriteType.Sliced, 1).Color = Color.FromHex("efe2c4");
        var view = ClippedScrollView.Build(parent, "View", Vector3.Zero, w, h, Movement.Vertical, PanelDepth + 1);
        view.ContentPivot = Pivot.Top;
        var node = view.Node;
        var scroller = node.AddComponent<InfiniteScroller>();
        // May be null at this point; the caller gets the scroller back and can set it afterwards.
        scroller.Blueprint = blueprint;
        scroller.ItemSize = cell;
        var limiter = node.AddComponent<Vitr_DragScroll_MonoManager>();
        limiter.isLimitScrollArea = true;
        limiter.lowerSideLimitMaxOver = 120; limiter.highSideLimitMaxOver = 120;
        // The method is handed over, not its result, so the limiter can ask for the bounds again
        // as the content changes. The scroller in turn holds the limiter, so the two belong
        // together.
        limiter.GetContentBoundsFunc = scroller.GetScrollBounds;
        scroller.dragScrollManager = limiter;
        // Makes the rows of four, so w has to hold four cells: a cell 250 wide needs at least
        // 1000.
        scroller.SetGroupSize(4);
        return (scroller, view);
    }
}
