/*
 * Builds a demonstration page with four scrolling lists, each on its own clipped panel under one
 * UI root. Show registers the templates first, since the Build methods fetch them by name, then
 * builds each list and keeps it in a static property. Each Build method starts from ScrollPanel,
 * puts captions and buttons on the holder outside the clip, and hands its list a callback that
 * fills reused views. Close destroys the root and clears the properties, after which Show can open
 * the page again.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The gallery's list page: a 1,000-entry list in rows of three with its scroll bar, a list of entries of different
/// heights with a jump button, a recycling table and a three-page endless carousel, all driven by the mouse.
/// </summary>
public static class ListGallery
{
    public const string CellTemplate = "ListGallery_Cell", RowTemplate = "ListGallery_Row", PageTemplate = "ListGallery_Page";
    /// <summary>
    /// The captions in BuildGrid and BuildTable spell their counts out as text, so they need
    /// changing along with these. The jump button's entry 150 lies within the 200 of the variable
    /// list.
    /// </summary>
    public const int GridCount = 1000, VariableCount = 200, TableCount = 60;

    /// <summary>Where a built-in pointer script goes (the window's scripted mouse), or none.</summary>
    public static Action<Vector2, bool>? QueuePointerFrame { get; set; }

    public static UiRoot? Root { get; private set; }
    public static InfiniteScroller? Grid { get; private set; }
    public static VitrInfiniteScrollView? Variable { get; private set; }
    public static ScrollwiseTableWrapper? Table { get; private set; }
    public static LocationScrollView? Carousel { get; private set; }

    /// <summary>
    /// The lists wrap their index by the length of this array; the carousel indexes it directly,
    /// which its three pages allow.
    /// </summary>
    private static readonly Color[] tints = [Color.FromHex("f4d35e"), Color.FromHex("ee964b"), Color.FromHex("8fd694"), Color.FromHex("7fb7e6"), Color.FromHex("d39be8")];

    /// <summary>
    /// Has to run before the Build methods, which use the fetched templates without a fallback. The
    /// tall entry's template is registered separately in BuildVariable.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(CellTemplate, b =>
        {
            // With this component on the template, the scroller's MakeItem finds it and need not
            // add one.
            b.Add<ScrollerItem>();
            b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = 200; s.Height = 140; s.Depth = 1; });
            b.Add<UiCollider>();
            b.Child("Label", c => c.Add<UiLabel>(l => { l.FontSize = 40; l.Width = 180; l.Height = 60; l.Depth = 2; l.Color = Color.FromHex("3a2e25"); }));
        });
        Templates.Register(RowTemplate, b =>
        {
            // The height here is only a starting value: the table's refresh callback sets 160 or
            // 110 for each row.
            b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = 420; s.Height = 120; s.Depth = 1; });
            b.Add<UiCollider>();
            b.Child("Label", c => c.Add<UiLabel>(l => { l.FontSize = 36; l.Width = 380; l.Height = 56; l.Depth = 2; l.Color = Color.FromHex("3a2e25"); }));
        });
        Templates.Register(PageTemplate, b =>
        {
            b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = 480; s.Height = 360; s.Depth = 1; });
            b.Add<UiCollider>();
            b.Child("Label", c => c.Add<UiLabel>(l => { l.FontSize = 64; l.Width = 420; l.Height = 90; l.Depth = 2; l.Color = Color.FromHex("3a2e25"); }));
        });
    }

    /// <summary>Opens the page over whatever shows.</summary>
    public static void Show(bool playDragScript = false)
    {
        // While the page is open a further call changes nothing and plays no script. A root
        // destroyed by other means counts as closed.
        if (Root.IsAlive()) return;
        RegisterTemplates();
        var root = Root = UiRoot.Create("ListGallery");
        root.CameraDepth = 15;
        var back = Sprite(root.Node, "Backdrop", "White", Vector3.Zero, 2600, 1500, Color.FromHex("2f6f8f"), 0);
        // Gives presses that miss the lists and buttons something to land on within the page.
        back.Node.AddComponent<UiCollider>();
        var title = Label(root.Node, "Title", "[b]Lists[/b]", 64, new Vector3(0, 640, 0), Color.White);
        // The Label helper makes every label 400 wide, so longer texts are widened by the caller.
        title.Width = 1200;

        Grid = BuildGrid(root.Node, new Vector3(-820, -40, 0));
        Variable = BuildVariable(root.Node, new Vector3(-40, -40, 0));
        Table = BuildTable(root.Node, new Vector3(520, -40, 0));
        Carousel = BuildCarousel(root.Node, new Vector3(1020, 80, 0));

        var close = Sprite(root.Node, "Close", "Button_Orange", new Vector3(1120, 620, 0), 220, 110, Color.White, 5);
        close.Type = SpriteType.Sliced;
        // The caption needs a depth above the button's 5; the helper's default of 3 would put it
        // behind.
        Label(close.Node, "Caption", "Back", 40, Vector3.Zero, Color.White).Depth = 6;
        close.Node.AddComponent<UiCollider>();
        close.Node.AddComponent<UiButton>().OnClick.Add(Close);
        // PlayDragScript logs an error without a pointer queue, so the script is skipped here when
        // none is set.
        if (playDragScript && QueuePointerFrame is not null) PlayDragScript();
    }

    public static void Close()
    {
        // Everything was built below this node, so destroying it takes down the whole page. With
        // no live root only the references are cleared.
        if (Root.IsAlive()) SceneNode.Destroy(Root!.Node);
        Root = null; Grid = null; Variable = null; Table = null; Carousel = null;
    }

    /// <summary>Drags the grid list up with the scripted mouse and lets it coast, for a look at it mid-scroll.</summary>
    public static void PlayDragScript()
    {
        if (QueuePointerFrame is not { } queue) { EngineLog.Error("No pointer input to play the list script into."); return; }
        // The grid sits left of the centre; screen pixels from the bottom-left at 1280 × 720.
        var from = new Vector2(230, 160); var to = new Vector2(230, 520);
        // Twenty released frames at the starting point come first, so the press that follows is a
        // fresh one.
        for (int i = 0; i < 20; i++) queue(from, false);
        // Both ends are included: 25 pressed frames cover 360 pixels at 15 per frame, and the
        // release comes at the end point while the list is still being moved.
        for (int i = 0; i <= 24; i++) queue(Vector2.Lerp(from, to, i / 24f), true);
        queue(to, false);
        var vFrom = new Vector2(620, 160); var vTo = new Vector2(620, 390);
        // A second, slower drag at another place: 230 pixels in 16 steps, about 14 per frame, and
        // again a release at the end.
        for (int i = 0; i <= 16; i++) queue(Vector2.Lerp(vFrom, vTo, i / 16f), true);
        queue(vTo, false);
    }

    /// <summary>
    /// Makes a holder with the frame and, below it, a clipped node with the scroll view. Callers
    /// reach the holder through view.Node.Parent and put there whatever must neither scroll nor be
    /// clipped.
    /// </summary>
    private static UiScrollView ScrollPanel(SceneNode parent, string name, Vector3 at, float w, float h, Movement movement, Pivot pivot)
    {
        var holder = new SceneNode(name, parent) { LocalPosition = at };
        // The frame is 30 larger than the clip, which leaves a border of 15 on each side.
        Sprite(holder, "Frame", "Panel", Vector3.Zero, (int)w + 30, (int)h + 30, Color.FromHex("1f4f66"), 1).Type = SpriteType.Sliced;
        var node = new SceneNode("View", holder);
        var panel = node.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, w, h);
        panel.Depth = 2;
        var view = node.AddComponent<UiScrollView>();
        view.Movement = movement;
        view.ContentPivot = pivot;
        return view;
    }

    private static InfiniteScroller BuildGrid(SceneNode parent, Vector3 at)
    {
        var view = ScrollPanel(parent, "GridList", at, 660, 1000, Movement.Vertical, Pivot.Top);
        Label(view.Node.Parent!, "Caption", "1,000 in rows of three", 36, new Vector3(0, 560, 0), Color.White).Width = 700;
        var scroller = view.Node.AddComponent<InfiniteScroller>();
        scroller.Blueprint = Templates.Get(CellTemplate);
        // Initialize reads the size, so it is set first. Three columns of 215 take 645 of the 660
        // available, and a cell of 200 × 140 leaves gaps of 15 and 10.
        scroller.ItemSize = new Vector2(215, 150);
        var limiter = view.Node.AddComponent<Vitr_DragScroll_MonoManager>();
        limiter.isLimitScrollArea = true;
        limiter.lowerSideLimitMaxOver = 160; limiter.highSideLimitMaxOver = 160;
        // The limiter is assigned before Initialize, which then adds none and sets no bounds
        // function, so it is connected here. ResetPosition also reads isLimitScrollArea during
        // that first layout.
        limiter.GetContentBoundsFunc = scroller.GetScrollBounds;
        scroller.dragScrollManager = limiter;
        // On the holder, so it stays put while the list scrolls. At 355 with a width of 16 it
        // starts at 347, just outside the frame's edge at 345.
        var barNode = new SceneNode("Scrollbar", view.Node.Parent!) { LocalPosition = new Vector3(355, 0, 0) };
        var bar = barNode.AddComponent<InfiniteScrollbar>();
        bar.Background = Sprite(barNode, "Track", "White", Vector3.Zero, 16, 1000, Color.FromHex("16384a"), 3);
        bar.Foreground = Sprite(barNode, "Thumb", "White", Vector3.Zero, 16, 1000, Color.FromHex("f4d35e"), 4);
        scroller.Scrollbar = bar;
        // Called before Initialize it only stores the value, so the pool is built once, already in
        // threes.
        scroller.SetGroupSize(3);
        scroller.Initialize(GridCount, item =>
        {
            if (item.Node.FindDeep("Label")?.GetComponent<UiLabel>() is { } l) l.Text = "#" + item.Index.ToString(CultureInfo.InvariantCulture);
            // The division gives a whole row one tint: entries 12 to 14 get the fifth and 15 to 17
            // start again with the first. The 3 has to match the group size set above.
            if (item.Node.GetComponent<UiSprite>() is { } s) s.Color = tints[item.Index / 3 % tints.Length];
        }, false, 0);
        return scroller;
    }

    /// <summary>The height of an entry of the variable list.</summary>
    public static float VariableHeight(int i) => 260 + (i * 53 % 5) * 50;

    private static VitrInfiniteScrollView BuildVariable(SceneNode parent, Vector3 at)
    {
        var view = ScrollPanel(parent, "VariableList", at, 440, 1000, Movement.Vertical, Pivot.Top);
        Label(view.Node.Parent!, "Caption", "Different heights", 36, new Vector3(0, 560, 0), Color.White).Width = 500;
        var holdNode = new SceneNode("Hold", view.Node);
        var hold = holdNode.AddComponent<UiWidget>();
        hold.Pivot = Pivot.Top; hold.Width = 420;
        // Registered here, ahead of the Get below that fetches it.
        Templates.Register("ListGallery_Tall", b =>
        {
            b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = 420; s.Height = 200; s.Depth = 1; });
            b.Add<UiCollider>();
            b.Child("Label", c => c.Add<UiLabel>(l => { l.FontSize = 40; l.Width = 380; l.Height = 60; l.Depth = 2; l.Color = Color.FromHex("3a2e25"); }));
        });
        var list = view.Node.AddComponent<VitrInfiniteScrollView>();
        list.Blueprint = Templates.Get("ListGallery_Tall");
        list.Hold = hold;
        // Blueprint and Hold are set before this call. VariableHeight gives each entry's length:
        // 260 for entry 0, 260 + 3 × 50 = 410 for entry 1 and 310 for entry 2.
        list.init(VariableCount, cell =>
        {
            var n = cell.Cellblueprint;
            if (n.FindDeep("Label") is { } label)
            {
                // Cells differ in size, so the label is moved on every fill: half the size below
                // the cell's origin, or -205 for a cell of 410.
                label.LocalPosition = new Vector3(0, -cell.Size / 2, 0);
                label.GetComponent<UiLabel>()!.Text = $"Entry {cell.dataIndex} ({(int)cell.Size})";
            }
            if (n.GetComponent<UiSprite>() is { } s) s.Color = tints[cell.dataIndex % tints.Length];
        }, VariableHeight);
        // At -600 with a height of 100 the button's top is at -550, clear of the frame that ends
        // at -515.
        var jump = Sprite(view.Node.Parent!, "Jump", "Button_Green", new Vector3(0, -600, 0), 300, 100, Color.White, 5);
        jump.Type = SpriteType.Sliced;
        Label(jump.Node, "Caption", "To 150", 36, Vector3.Zero, Color.White).Depth = 6;
        jump.Node.AddComponent<UiCollider>();
        // The handler holds on to this list itself and does not go through the Variable property.
        jump.Node.AddComponent<UiButton>().OnClick.Add(() => list.JumpTo(150, true));
        return list;
    }

    private static ScrollwiseTableWrapper BuildTable(SceneNode parent, Vector3 at)
    {
        var view = ScrollPanel(parent, "Table", at, 440, 1000, Movement.Vertical, Pivot.Top);
        Label(view.Node.Parent!, "Caption", "Table of 60", 36, new Vector3(0, 560, 0), Color.White).Width = 500;
        // The clip's top edge is at 500, so the rows' node starts 60 below it.
        var tableNode = new SceneNode("Rows", view.Node) { LocalPosition = new Vector3(0, 440, 0) };
        var table = tableNode.AddComponent<ScrollwiseTableWrapper>();
        table.padding = 12;
        // Set before SpawnNewList, so the callback is in place when the rows are made.
        table.SetRefreshCallback((go, i) =>
        {
            if (go.FindDeep("Label")?.GetComponent<UiLabel>() is { } l) l.Text = "Row " + i.ToString(CultureInfo.InvariantCulture);
            // Height and tint depend on the index alone, so a reused row must get both again: rows
            // 0, 3 and 6 are 160 high, the others 110.
            if (go.GetComponent<UiSprite>() is { } s) { s.Height = i % 3 == 0 ? 160 : 110; s.Color = tints[i % tints.Length]; }
        });
        table.SpawnNewList(Templates.Get(RowTemplate)!, TableCount, 0);
        return table;
    }

    private static LocationScrollView BuildCarousel(SceneNode parent, Vector3 at)
    {
        var view = ScrollPanel(parent, "Carousel", at, 480, 380, Movement.Horizontal, Pivot.Left);
        Label(view.Node.Parent!, "Caption", "Endless pages", 36, new Vector3(0, 250, 0), Color.White).Width = 500;
        var gridNode = new SceneNode("Pages", view.Node);
        var grid = gridNode.AddComponent<UiGrid>();
        // A cell is exactly as large as the clip, so one page fills the view and a step of 480
        // leads to the next.
        grid.CellWidth = 480; grid.CellHeight = 380; grid.Pivot = Pivot.TopLeft;
        var pages = new List<SceneNode>();
        for (int i = 0; i < 3; i++)
        {
            var page = ListViews.Make(Templates.Get(PageTemplate)!, gridNode)!;
            page.Name = "Page" + i.ToString(CultureInfo.InvariantCulture);
            page.FindDeep("Label")!.GetComponent<UiLabel>()!.Text = "Page " + (i + 1).ToString(CultureInfo.InvariantCulture);
            page.GetComponent<UiSprite>()!.Color = tints[i];
            pages.Add(page);
        }
        // Lays the pages side by side before the carousel receives them below.
        grid.Reposition();
        gridNode.LocalPosition = new Vector3(0, 0, 0);
        var carousel = view.Node.AddComponent<LocationScrollView>();
        carousel.scrollView = view;
        carousel.grid = grid;
        carousel.scrollPanel = view.Panel;
        // The scroll view, grid and panel are assigned first, then the pages are handed over in
        // display order.
        carousel.InitScrollViewSequenceTable(pages);
        var dots = Label(view.Node.Parent!, "PageLabel", "Page 1 of 3", 32, new Vector3(0, -240, 0), Color.White);
        // The page number counts from 0, so the text adds one. The total of 3 is written out here
        // and in the label's first text, and must follow the loop's page count.
        carousel.RegisterValueChange(p => dots.Text = $"Page {p + 1} of 3");
        return carousel;
    }

    /// <summary>
    /// Leaves the sprite type at its default; callers that stretch a panel or button set Sliced
    /// themselves.
    /// </summary>
    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, Color color, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Color = color; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        // The height follows the font size, 84 for a size of 64, while width and depth are fixed
        // defaults that callers override where needed.
        l.Text = text; l.FontSize = size; l.Color = color; l.Width = 400; l.Height = size + 20; l.Depth = 3;
        return l;
    }
}
