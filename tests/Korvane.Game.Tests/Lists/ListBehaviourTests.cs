/*
 * Checks the paging, pooling, focus, scrollbar, drag-limit and jump rules of the list components
 * against a headless engine. The constructor loads an empty scene and makes one UI root; builder
 * methods then hang a clipped view under it and put a fixed-row, variable-size or paged list on
 * that view. Tests drive the result by direct calls or by a simulated pointer, stepping the host
 * where a rule needs frames or time to act. Two static shop flags outlive a test, so they are
 * cleared both before and after it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Lists;

/// <summary>The lists' rules on small fixtures built in code.</summary>
public sealed class ListBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly UiRoot root;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own host, scene and
    /// root. The templates are registered here because the builders look up their cell and page
    /// blueprints by name.
    /// </summary>
    public ListBehaviourTests()
    {
        // These flags are static and outlast the host. A GemBuyOnShow left true would make a later
        // SetTotalSize without refresh do nothing.
        InLevel_UIEventHandler.GemBuyOnShow = InLevel_UIEventHandler.IsRefreshShop = false;
        Scenes.Register("ListRules", _ => { });
        Scenes.LoadScene("ListRules");
        host.Step();
        ListGallery.RegisterTemplates();
        root = UiRoot.Create("Rules");
    }

    public void Dispose()
    {
        InLevel_UIEventHandler.GemBuyOnShow = InLevel_UIEventHandler.IsRefreshShop = false;
        host.Dispose();
    }

    /// <summary>
    /// The clip rectangle is centred on the view's node, so a panel 900 high reaches 450 either
    /// way; the focus and limiter sums below subtract that half height. Each call adds another view
    /// under the same root.
    /// </summary>
    private UiScrollView View(float w, float h, Movement m, Pivot pivot)
    {
        var n = new SceneNode("View", root.Node);
        var p = n.AddComponent<UiPanel>();
        p.Clipping = UiClipping.Rect;
        p.BaseClipRegion = new Vector4(0, 0, w, h);
        var v = n.AddComponent<UiScrollView>();
        v.Movement = m; v.ContentPivot = pivot;
        return v;
    }

    /// <summary>
    /// Builds a vertical list of fixed rows. Item size and group size are set before Initialize
    /// because the pool is sized from them: group × (panel height / item height, rounded up, +
    /// spare + 2). Three columns of 215 take 645 of the 660 width.
    /// </summary>
    private InfiniteScroller Scroller(float panelHeight, float itemHeight, int group, int spare, int total, Pivot pivot = Pivot.Top)
    {
        var v = View(660, panelHeight, Movement.Vertical, pivot);
        var s = v.Node.AddComponent<InfiniteScroller>();
        s.Blueprint = Templates.Get(ListGallery.CellTemplate);
        s.ItemSize = new Vector2(215, itemHeight);
        s.SetGroupSize(group);
        s.Initialize(total, _ => { }, false, spare);
        return s;
    }

    [Theory]
    [InlineData(1000f, 150f, 3, 0, 1000, 27)]    // 3 × (7 + 0 + 2)
    [InlineData(900f, 150f, 1, 0, 50, 8)]        // 6 + 0 + 2
    [InlineData(901f, 150f, 2, 1, 50, 20)]       // 2 × (7 + 1 + 2)
    [InlineData(300f, 100f, 3, 0, 7, 15)]        // 7 entries: a partial third row
    public void The_pool_holds_whole_rows_for_the_panel_whatever_the_data(float panel, float item, int g, int e, int total, int pool)
    {
        // The pool size ignores the data length: 300 / 100 gives 3 rows, plus 2, times 3 columns
        // is 15 items even for 7 entries. Items without an entry exist but are inactive, so the
        // active indices run from 0 to the smaller of pool and total.
        var s = Scroller(panel, item, g, e, total);
        Assert.Equal(pool, s.Items.Count);
        var shown = s.Items.Where(i => i.Node.ActiveSelf).Select(i => i.Index).ToArray();
        Assert.Equal(Enumerable.Range(0, Math.Min(pool, total)), shown);
    }

    [Fact]
    public void A_short_list_never_recycles_and_the_third_row_shows_one_item()
    {
        var s = Scroller(300, 100, 3, 0, 7);
        // Seven entries in threes leave only index 6 in the third row. Items 7 and 8 keep their
        // indices but are switched off.
        var row2 = s.Items.Where(i => i.Index is >= 6 and < 9).ToArray();
        Assert.Equal(new[] { true, false, false }, row2.Select(i => i.Node.ActiveSelf));
        // Row 2 lies two item heights of 100 below the first, and the three columns are spread
        // evenly around x = 0.
        Assert.Equal(-200, row2[0].Node.LocalPosition.Y);
        Assert.Equal(new[] { -215f, 0, 215f }, s.Items.Take(3).Select(i => i.Node.LocalPosition.X));
        // Seven entries need three rows and the pool holds five, so even a move of 400 must leave
        // the first item bound to entry 0.
        s.ScrollView!.MoveRelative(new Vector3(0, 400, 0));
        host.Step();
        Assert.Equal(0, s.BoundIndex);
        Assert.Equal(0, s.Items[0].Index);
    }

    [Fact]
    public void While_a_gem_purchase_shows_only_a_refresh_rebuilds()
    {
        // The 8 pooled items all have entries at a total of 50. The refused call must leave both
        // the total and those items as they were; the same call with refresh set cuts the active
        // items to 3.
        var s = Scroller(900, 150, 1, 0, 50);
        InLevel_UIEventHandler.GemBuyOnShow = true;
        s.SetTotalSize(3, false);
        Assert.Equal(50, s.GetTotalSize());
        Assert.All(s.Items, i => Assert.True(i.Node.ActiveSelf));
        s.SetTotalSize(3, true);
        Assert.Equal(3, s.GetTotalSize());
        Assert.Equal(3, s.Items.Count(i => i.Node.ActiveSelf));
    }

    [Fact]
    public void Group_sizes_below_one_are_refused_with_a_warning()
    {
        var s = Scroller(900, 150, 2, 0, 50);
        // A refused size leaves the earlier group size of 2 in force; the call logs and does not
        // throw.
        s.SetGroupSize(0);
        Assert.Equal(2, s.GroupSize);
        Assert.Contains(host.Log, e => e.Message.Contains("InfiniteScroller.SetGroupSize - groupSize must be equal to or greater than 1!"));
    }

    [Theory]
    [InlineData(0, 0f)]          // the first row stays at the start
    [InlineData(20, 2625f)]      // row 20 centred: 150 × 20.5 − 450
    [InlineData(5000, 6600f)]    // beyond the end: the last row, clamped to the content
    public void Focus_on_a_child_centres_its_row_within_the_content(int index, float fromStart)
    {
        // The content is 50 × 150 = 7500 long in a panel of 900, so the target can lie at most
        // 6600 from the start. Centring row 0 would give 75 − 450 = −375, which is held at 0.
        var s = Scroller(900, 150, 1, 0, 50);
        var spring = s.ScrollView!.Node.AddComponent<SpringPanel>();
        // Switched off first, so that finding it enabled afterwards proves FocusOnChild started
        // it. Only the spring's target is checked; the list is not stepped to it.
        spring.Enabled = false;
        s.Springer = spring;
        float start = s.OriginPosition;
        s.FocusOnChild(index);
        Assert.True(spring.Enabled);
        Assert.Equal(start + fromStart, spring.Target.Y, 2);
    }

    [Theory]
    [InlineData(0f, 1000f, 0f, 500f, 0.6666666f, 1f)]     // at the start: the top third of the bar
    [InlineData(0f, 1000f, 1000f, 500f, 0f, 0.3333333f)]  // at the end: the bottom third
    [InlineData(0f, 1000f, 500f, 500f, 0.3333333f, 0.6666666f)]
    [InlineData(0f, 0f, 0f, 500f, 0f, 1f)]                // content no longer than the panel: the whole bar
    [InlineData(1000f, 0f, 1000f, 500f, 0f, 0.3333333f)]  // min above max
    public void The_thumb_shows_the_visible_part(float min, float max, float cur, float size, float from, float to)
    {
        // The bar stands for the scroll range plus the panel: 1000 + 500 = 1500, so a panel of 500
        // fills a third. Its upper edge is 1 − cur / 1500, which for cur = 500 gives 0.6667, and
        // the lower edge is a third below. With min above max the two ends count as swapped.
        var bar = new SceneNode("Bar", root.Node).AddComponent<InfiniteScrollbar>();
        bar.Foreground = bar.Node.AddComponent<UiSprite>();
        bar.Draw(true, min, max, cur, size);
        Assert.Equal(from, bar.drawRegion.Y, 4);
        Assert.Equal(to, bar.drawRegion.W, 4);
        // With true the span goes into Y and W; with false the same span goes into X and Z, and
        // the other axis covers the whole bar.
        bar.Draw(false, min, max, cur, size);
        Assert.Equal(new Vector4(from, 0, to, 1), bar.drawRegion, new Vec4Tolerance());
    }

    /// <summary>
    /// Thirds are not exact in floats, so vectors closer than 0.0001 count as equal. The constant
    /// hash keeps the comparer's contract, since vectors that compare equal must hash alike.
    /// </summary>
    private sealed class Vec4Tolerance : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector4 v) => 0;
    }

    [Fact]
    public void The_limiter_holds_a_pulled_list_at_its_overshoot_and_leaves_it_alone_when_off()
    {
        var s = Scroller(900, 150, 1, 0, 50);
        var limiter = s.dragScrollManager!;
        limiter.lowerSideLimitMaxOver = 100; limiter.highSideLimitMaxOver = 50;
        host.Step();
        var origin = limiter.origin.Y;
        var (first, second) = s.GetScrollBounds();
        Assert.Equal(150 * 50, second - first, 2);
        // The low limit is the origin less its overshoot of 100. The high limit is the scroll
        // distance, the first bound less half the panel (450), plus its overshoot of 50.
        var (low, high) = limiter.GetLimits();
        Assert.Equal(origin - 100, low, 2);
        Assert.Equal(origin + (MathF.Abs(first) - 450) + 50, high, 2);

        var at = host.ScreenPointOf(s.Items[2].Node);
        // Off: a pull past the start is not clamped.
        host.Pointer.Down(at).MoveTo(at - new Vector2(0, 200), 10);
        host.StepUntil(() => host.Pointer.Pending == 0);
        Assert.True(s.ScrollView!.Node.LocalPosition.Y < origin - 100);
        host.Pointer.Up(); host.StepSeconds(2);

        // The same pull, now longer, must stop exactly at the overshoot of 100. The clip offset
        // has to mirror the clamped position, or the window would shift with the content, and
        // momentum must be zero so nothing pushes past the limit. On release the list returns to
        // its origin.
        limiter.isLimitScrollArea = true;
        host.Pointer.Down(at).MoveTo(at - new Vector2(0, 300), 12);
        host.StepUntil(() => host.Pointer.Pending == 0);
        Assert.True(limiter.IsDragging);
        Assert.Equal(origin - 100, s.ScrollView.Node.LocalPosition.Y, 2);
        Assert.Equal(-(origin - 100), s.Panel.ClipOffset.Y, 2);
        Assert.Equal(Vector3.Zero, s.ScrollView.CurrentMomentum);
        host.Pointer.Up(); host.StepSeconds(2);
        Assert.Equal(origin, s.ScrollView.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void Delayed_origins_wait_for_their_time_or_for_the_start()
    {
        var v = View(400, 400, Movement.Vertical, Pivot.Top);
        var limiter = v.Node.AddComponent<Vitr_DragScroll_MonoManager>();
        // The small-pass origin is not applied at once: IsValue stays false until frames have run.
        limiter.UpdateOrigin_SmallPass(new Vector2(3, 4));
        Assert.False(limiter.IsValue);
        host.Step(2);
        Assert.Equal(new Vector3(3, 4, 0), limiter.origin);
        var pos = new Vector2(7, 8);
        limiter.UpdateOrigin(() => pos, 0.5f);
        // Changed after the call on purpose: the delegate is read when the half second is over, so
        // the origin becomes (9, 10) and not (7, 8). The checks at 0.4 and 0.6 seconds bracket the
        // delay.
        pos = new Vector2(9, 10);
        host.StepSeconds(0.4);
        Assert.Equal(new Vector3(3, 4, 0), limiter.origin);
        host.StepSeconds(0.2);
        Assert.Equal(new Vector3(9, 10, 0), limiter.origin);
    }

    /// <summary>
    /// Builds a list whose entry lengths come from the size function. Blueprint and Hold are set
    /// before init, and one frame is run before the list is handed back.
    /// </summary>
    private VitrInfiniteScrollView Variable(int count, Func<int, float> size, float panel = 1000)
    {
        var v = View(440, panel, Movement.Vertical, Pivot.Top);
        var hold = new SceneNode("Hold", v.Node).AddComponent<UiWidget>();
        hold.Pivot = Pivot.Top;
        var list = v.Node.AddComponent<VitrInfiniteScrollView>();
        list.Blueprint = Templates.Get(ListGallery.CellTemplate);
        list.Hold = hold;
        list.init(count, _ => { }, size);
        host.Step();
        return list;
    }

    [Fact]
    public void An_empty_variable_list_shows_nothing_and_survives_scrolling()
    {
        var list = Variable(0, _ => 100);
        Assert.Empty(list.CellsInUse);
        var view = list.Node.GetComponent<UiScrollView>()!;
        view.MoveRelative(new Vector3(0, 120, 0));
        view.MoveRelative(new Vector3(0, -300, 0));
        host.Step(3);
        Assert.DoesNotContain(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error);
        // A list that began empty can be filled later, even with null for the other two arguments;
        // three short entries fit the panel, so all three get cells.
        list.ReLoadData(3, null, null);
        Assert.Equal(3, list.CellsInUse.Count());
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(10, 3000f / 5000f)]     // 10 entries of 300 before it, over 6000 − 1000 of range
    [InlineData(19, 1f)]                // the last entry
    public void Jumps_end_at_the_share_of_the_content_before_the_entry(int index, float value)
    {
        // The value is the length before the entry over the scrollable range, held to at most 1:
        // entry 19 has 5700 before it against a range of 5000. Three entries of 100 in a panel of
        // 1000 leave no range, so the answer is 0 and not a division by a negative number.
        var list = Variable(20, _ => 300);
        Assert.Equal(value, list.JumpTarget(index), 4);
        Assert.Equal(0, Variable(3, _ => 100).JumpTarget(1));   // shorter than the panel
    }

    [Fact]
    public void An_animated_jump_to_the_middle_takes_a_quarter_second()
    {
        var list = Variable(20, _ => 300);
        list.StartTransition(0.5f);
        // The transition must still run after 0.2 seconds and be over after 0.3, which brackets
        // the quarter second without depending on an exact frame.
        host.StepSeconds(0.2);
        Assert.True(list.isTransition);
        host.StepSeconds(0.1);
        Assert.False(list.isTransition);
    }

    /// <summary>
    /// A positive direction leads to the lower page and a negative one to the higher, wrapping at
    /// both ends: (current − dir + count) % count. From page 0 of 3, direction 1 gives 2 and −1
    /// gives 1; a single page is its own neighbour.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 2)]
    [InlineData(0, -1, 3, 1)]
    [InlineData(2, -1, 3, 0)]
    [InlineData(1, 1, 3, 0)]
    [InlineData(1, -1, 3, 2)]
    [InlineData(1, 0, 3, 1)]
    [InlineData(0, 1, 1, 0)]
    public void The_endless_neighbour_rule(int current, int dir, int count, int expected) =>
        Assert.Equal(expected, LocationScrollView.GetWillIntoPageIndex(current, dir, count));

    [Theory]
    [InlineData(0.29f, 0)]
    [InlineData(0.31f, 1)]
    public void A_drag_turns_the_page_only_past_the_threshold(float share, int page)
    {
        var c = Carousel(endless: true, headLock: false);
        var view = c.scrollView!;
        view.BeginDrag();
        // Pages are 480 wide, so the shares move the content 139.2 and 148.8 to the left; only the
        // longer drag reaches page 1. The index is settled by EndDrag itself, with no frame run
        // before it is read.
        view.MoveAbsolute(new Vector3(-480 * share, 0, 0));
        view.EndDrag();
        Assert.Equal(page, c.lastIndex);
    }

    [Fact]
    public void The_head_lock_keeps_the_first_page_at_its_start_and_page_numbers_stay_in_range()
    {
        var c = Carousel(endless: false, headLock: true);
        var at = host.ScreenPointOf(c.grid!.Node.GetChild(0));
        host.Pointer.Down(at).MoveTo(at + new Vector2(150, 0), 12);
        // Checked on every frame of the pull, not just at its end, so a shift that is corrected a
        // frame later would fail too.
        for (int i = 0; i < 14; i++) { host.Step(); Assert.Equal(0, c.Node.LocalPosition.X, 2); }
        host.Pointer.Up(); host.StepSeconds(1);
        // With three pages only 0 to 2 are valid; 3 and −1 are ignored and not clamped, since
        // clamping 3 would have left page 2.
        c.UpdatePageIndex(3); c.UpdatePageIndex(-1);
        Assert.Equal(0, c.lastIndex);
        c.UpdatePageIndex(2);
        // After the move to page 2, that page stands at full size and the others at 0.8.
        c.SetItemScale(-1);
        Assert.Equal(new[] { 0.8f, 0.8f, 1f }, c.grid.Node.Children.Select(n => n.LocalScale.X));
    }

    /// <summary>
    /// Builds three pages of 480 × 380, each as large as the view, so one fills it at a time. The
    /// pages are laid out and the list's references and flags set before
    /// InitScrollViewSequenceTable takes them.
    /// </summary>
    private LocationScrollView Carousel(bool endless, bool headLock)
    {
        var view = View(480, 380, Movement.Horizontal, Pivot.Left);
        var grid = new SceneNode("Pages", view.Node).AddComponent<UiGrid>();
        grid.CellWidth = 480; grid.CellHeight = 380;
        var pages = new List<SceneNode>();
        for (int i = 0; i < 3; i++) pages.Add(ListViews.Make(Templates.Get(ListGallery.PageTemplate)!, grid.Node)!);
        grid.Reposition();
        var c = view.Node.AddComponent<LocationScrollView>();
        c.scrollView = view; c.grid = grid; c.scrollPanel = view.Panel;
        c.enableWhile = endless; c.disableHeadDrag = headLock;
        c.InitScrollViewSequenceTable(pages);
        host.Step(2);
        return c;
    }

    // The clipped scroll view the screens hold their lists in, dragged by the pointer in the gaps between items.
    [Theory]
    // the way it scrolls, the content's length that way (the clip is 500), dragged even when it fits → it moves
    [InlineData(Movement.Vertical, 300, false, false)]     // fits: a drag leaves it where it is
    [InlineData(Movement.Vertical, 300, true, true)]       // fits, but this list drags all the same
    [InlineData(Movement.Vertical, 900, false, true)]      // longer than the clip
    [InlineData(Movement.Horizontal, 300, false, false)]
    [InlineData(Movement.Horizontal, 900, false, true)]
    public void A_drag_between_the_items_moves_the_content_under_a_clip_that_stays_put(Movement way, int length, bool dragWhenFits, bool moves)
    {
        var view = ClippedScrollView.Build(root.Node, "Clipped", Vector3.Zero, 500, 500, way, 3, dragWhenFits);
        // Content with no collider of its own: a press on it lands on the view's area behind it.
        var content = new SceneNode("Content", view.Node).AddComponent<UiWidget>();
        (content.Width, content.Height) = way == Movement.Vertical ? (300, length) : (length, 300);
        host.Step();

        var at = host.ScreenPointOf(view.Node);
        var step = way == Movement.Vertical ? new Vector2(0, 120) : new Vector2(120, 0);
        host.Pointer.Down(at).MoveTo(at + step, 10);
        // The pointer's moves are queued and played over frames. The checks follow while it is
        // still down, so they see the drag itself and not what the view does after release.
        host.StepUntil(() => host.Pointer.Pending == 0);

        Assert.True(UiEventSystem.IsPointerOverBlockingUi);
        var moved = way == Movement.Vertical ? view.Node.LocalPosition.Y : view.Node.LocalPosition.X;
        Assert.Equal(moves, MathF.Abs(moved) > 1);
        var offset = way == Movement.Vertical ? view.Panel.ClipOffset.Y : view.Panel.ClipOffset.X;
        // The clip travels with the view's node, so an equal and opposite offset is what keeps the
        // window still on the screen while the content moves.
        Assert.Equal(-moved, offset, 2);
        // Nothing moves across the way it scrolls.
        Assert.Equal(0, way == Movement.Vertical ? view.Node.LocalPosition.X : view.Node.LocalPosition.Y, 2);
        host.Pointer.Up();
        host.StepSeconds(1);
    }
}
