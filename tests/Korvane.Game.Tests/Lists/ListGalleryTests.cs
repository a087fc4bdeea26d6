/*
 * Loads a gallery scene of list widgets on a headless host and works them with pointer, wheel and
 * direct scroll moves, checking that views are reused rather than made anew. xUnit builds a new
 * instance for each test, so the constructor brings the scene up and Dispose takes it down. A test
 * picks its widget from the static ListGallery, scrolls it, lets it settle and compares indices
 * and node identity before and after.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Lists;

/// <summary>The gallery's list page driven with the mouse, as a player would.</summary>
public sealed class ListGalleryTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// The script and the scene registration are set before the load, and three frames run before a
    /// test reads its widget.
    /// </summary>
    public ListGalleryTests()
    {
        InLevel_UIEventHandler.GemBuyOnShow = false;
        PopupGallery.Script = "lists";
        PopupGallery.Register();
        Scenes.LoadScene(PopupGallery.SceneName);
        host.Step(3);
    }

    /// <summary>
    /// Script and ListGallery are static and would carry over into the next test, so they are
    /// cleared before the host goes.
    /// </summary>
    public void Dispose() { PopupGallery.Script = null; ListGallery.Close(); host.Dispose(); }

    /// <summary>
    /// Steps until no pointer input is pending, then two seconds more, so that movement left after
    /// the release has died down before indices are read.
    /// </summary>
    private void DragAndSettle(Vector2 from, Vector2 to, int frames = 20)
    {
        host.Pointer.Drag(from, to, frames);
        host.StepUntil(() => host.Pointer.Pending == 0);
        host.StepSeconds(2);
    }

    /// <summary>
    /// Sorted, so [0] is the lowest active index and [^1] the highest, whatever the order of the
    /// pool.
    /// </summary>
    private static int[] Shown(InfiniteScroller s) => s.Items.Where(i => i.Node.ActiveSelf).Select(i => i.Index).OrderBy(i => i).ToArray();

    [Fact]
    public void Dragging_and_wheeling_the_grid_reuses_its_pool_and_stops_at_both_ends()
    {
        var grid = ListGallery.Grid!;
        var pool = grid.Items.ToHashSet();
        Assert.Equal(27, pool.Count);                         // 3 × (ceil(1000 / 150) + 0 spare + 2)
        Assert.Equal(Enumerable.Range(0, 27), Shown(grid));
        var at = host.ScreenPointOf(grid.Items[4].Node);

        DragAndSettle(at, at + new Vector2(0, 300));
        var shown = Shown(grid);
        Assert.True(shown[0] > 0, $"rows moved to the end ({shown[0]})");
        // The 27 views show consecutive entries: if the first is 6, the last is 32.
        Assert.Equal(shown[0] + 26, shown[^1]);
        Assert.True(pool.SetEquals(grid.Items), "the same views, no new ones");
        Assert.Equal("#" + shown[0], grid.Items[0].Node.FindDeep("Label")!.GetComponent<UiLabel>()!.Text);

        host.Pointer.Hover(at); host.Step();
        for (int i = 0; i < 3; i++) { host.Wheel(-3); host.Step(); }
        host.StepSeconds(1.5);
        Assert.True(Shown(grid)[0] > shown[0], "the wheel scrolled further on");

        // On to the end, a steady scroll: recycling stops with the last entry shown.
        var view = grid.ScrollView!;
        // The cap of 1500 frames ends the loop if scrolling stalls; the assertions below then fail
        // instead of the test hanging.
        for (int i = 0; i < 1500 && Shown(grid)[^1] < 999; i++) { view.MoveRelative(new Vector3(0, 60, 0)); host.Step(); }
        host.StepSeconds(3);
        Assert.Equal(999, Shown(grid)[^1]);
        // BoundIndex counts rows, not entries. 1000 entries in threes make 334 rows and the 27
        // views make 9, so the top row is 325 and its first entry 975.
        Assert.Equal(334 - 9, grid.BoundIndex);   // rows of data minus rows of the pool
        Assert.True(pool.SetEquals(grid.Items));

        for (int i = 0; i < 1500 && grid.BoundIndex > 0; i++) { view.MoveRelative(new Vector3(0, -60, 0)); host.Step(); }
        host.StepSeconds(3);
        Assert.Equal(0, grid.BoundIndex);
        Assert.Equal(Enumerable.Range(0, 27), Shown(grid));
        Assert.DoesNotContain(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }

    [Fact]
    public void The_variable_list_parks_cells_and_brings_the_same_ones_back()
    {
        var v = ListGallery.Variable!;
        var at = host.ScreenPointOf(v.Node) + new Vector2(0, -100);
        int made = v.MadeCount;
        var startCells = v.CellsInUse.Select(c => c.Cellblueprint).ToHashSet();
        for (int i = 0; i < 4; i++) DragAndSettle(at, at + new Vector2(0, 350));
        Assert.True(v.FirstCell!.dataIndex > 3, $"scrolled on ({v.FirstCell.dataIndex})");
        // A starting cell may be in use again, but only for a later entry; cells are compared by
        // node to tell.
        Assert.DoesNotContain(v.CellsInUse, c => startCells.Contains(c.Cellblueprint) && c.dataIndex < 3);
        Assert.True(v.MadeCount <= made + 3, $"parked cells came back ({made} → {v.MadeCount})");
        // Cells in use follow one another without gaps.
        var cells = v.CellsInUse.OrderBy(c => c.dataIndex).ToArray();
        for (int i = 1; i < cells.Length; i++)
        {
            Assert.Equal(cells[i - 1].dataIndex + 1, cells[i].dataIndex);
            // Y falls down the list: a cell at -100 with size 40 puts the next at -140. Compared
            // to two decimals.
            Assert.Equal(cells[i - 1].Cellblueprint.LocalPosition.Y - cells[i - 1].Size, cells[i].Cellblueprint.LocalPosition.Y, 2);
        }

        host.TapOn(ListGallery.Root!.Node.FindDeep("Jump")!);
        host.StepSeconds(1);
        Assert.NotNull(v.GetItemByDataIndex(150));
    }

    [Fact]
    public void The_table_scrolls_to_its_last_row_over_its_ring()
    {
        var t = ListGallery.Table!;
        var views = t.ItemsInUse.Select(i => i.go).ToHashSet();
        Assert.Equal(10, t.ViewCount);
        var at = host.ScreenPointOf(t.Node.Parent!) + new Vector2(0, -100);
        DragAndSettle(at, at + new Vector2(0, 200), 10);
        Assert.True(t.FirstItem!.dataIndex > 0, "the mouse moved rows to the end");

        t.Resize(25, 0);
        var view = t.Node.GetComponentInParent<UiScrollView>()!;
        for (int i = 0; i < 200 && t.LastItem!.dataIndex < 24; i++) { view.MoveRelative(new Vector3(0, 40, 0)); host.Step(); }
        Assert.Equal(Enumerable.Range(15, 10), t.ItemsInUse.Select(i => i.dataIndex).OrderBy(i => i));
        Assert.True(views.SetEquals(t.ItemsInUse.Select(i => i.go)));
        Assert.True(view.RestrictWithinPanel, "springs back at the true end");

        t.ignoreOnMove = true;
        t.Refresh(5, null);
        // A data row sits in the slot of its index modulo 10: from 5 on, slots 5 to 9 hold rows 5
        // to 9 and slots 0 to 4 hold rows 10 to 14.
        Assert.Equal(Enumerable.Range(5, 10), Enumerable.Range(0, 10).Select(k => t.ItemsInUse.First(i => i.index == (5 + k) % 10).dataIndex));
        t.Refresh(20, null);   // too near the end for a whole ring: it ends on the last entry
        Assert.Equal(Enumerable.Range(15, 10), t.ItemsInUse.Select(i => i.dataIndex).OrderBy(i => i));
        // Fewer rows than views: four are in use, and the other six are kept, as ViewCount stays
        // 10.
        t.Resize(4, 0);
        Assert.Equal(4, t.ItemsInUse.Count);
        Assert.Equal(10, t.ViewCount);
    }

    [Fact]
    public void The_carousel_turns_pages_with_the_mouse_and_wraps_around()
    {
        var c = ListGallery.Carousel!;
        var at = host.ScreenPointOf(c.Node);
        var pages = new List<int>();
        c.RegisterValueChange(pages.Add);
        DragAndSettle(at, at + new Vector2(-150, 0), 12);
        Assert.Equal(1, c.lastIndex);
        Assert.InRange(c.Node.LocalPosition.X, -481, -479);

        // Back to the first page, then on to the right: the first page's node moves behind the last and the view
        // carries on to the last page.
        DragAndSettle(at, at + new Vector2(150, 0), 12);
        Assert.Equal(0, c.lastIndex);
        DragAndSettle(at, at + new Vector2(150, 0), 12);
        Assert.Equal(2, c.lastIndex);
        // One callback for each turn, in order; the starting page 0 is not reported.
        Assert.Equal(new[] { 1, 0, 2 }, pages);
        Assert.Equal(2, c.GetCellIndexBySequencePageIndex(0));
        Assert.Equal(1, c.GetCellIndexBySequencePageIndex(2));
        Assert.InRange(c.Node.LocalPosition.X, -481, -479);
        Assert.DoesNotContain(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error);
    }
}
