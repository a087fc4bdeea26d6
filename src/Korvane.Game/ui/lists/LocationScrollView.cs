/*
 * Turns a drag on a scroll view into a one-page step. Drag start records the pointer, FixedUpdate
 * prepares the wrap-around or blocks the ends while the drag runs, and drag end picks the new page
 * and starts the spring, which Update watches until it stops. A page index is a place in
 * m_sequenceList and stays fixed; a cell index is a place among the grid's active children and
 * changes when a page is moved. InitScrollViewSequenceTable has to be called before the first
 * drag, because the two are matched through that list.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A paged carousel over a horizontal scroll view whose content is a grid of equal-width pages: a drag that ends far
/// enough from the current page springs to the neighbour. In endless mode a drag past the last page continues with
/// the first (the page nodes are re-ordered and the panel shifted so the view stays continuous).
/// </summary>
public sealed class LocationScrollView : Component
{
    public SpringPanel? sprintPanel;
    public UiScrollView? scrollView;
    public UiGrid? grid;
    public UiPanel? scrollPanel;
    private Vector2 startMousePos;
    /// <summary>
    /// A fraction of the cell width: with cells 400 wide, 0.3 means a drag turns the page from 120
    /// units on.
    /// </summary>
    public float turnPage_Distance = 0.3f;
    private int _lastIndex;
    /// <summary>
    /// The page the drag was last seen heading for, kept so that FixedUpdate does the wrap-around
    /// once and not on each tick.
    /// </summary>
    private int _willIndex;
    public bool enableWhile = true;
    public bool disableHeadDrag;
    public bool IsScale;
    private readonly List<SceneNode> m_sequenceList = new();
    private Action? scrollStartAction, scrollTickAction, scrollEndAction;
    private bool _scrollState;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    private Action<int>? valueChangeAction;
    private bool dragging;
    /// <summary>
    /// Shared result of GetCurrentScollPageList; the next call, including one through CellCount,
    /// overwrites it, so copy it before keeping it.
    /// </summary>
    private readonly List<SceneNode> scratch = new();

    public int lastIndex
    {
        get => _lastIndex;
        set { if (value == _lastIndex) return; _lastIndex = value; valueChangeAction?.Invoke(value); }
    }

    public bool isScrollState
    {
        get => _scrollState;
        set
        {
            if (value == _scrollState) return;
            _scrollState = value;
            (value ? scrollStartAction : scrollEndAction)?.Invoke();
        }
    }

    public int WillIndex => _willIndex;
    private float W => grid?.CellWidth ?? 1;
    private SceneNode PanelNode => scrollPanel?.Node ?? scrollView!.Node;
    private SpringPanel Spring => sprintPanel ??= PanelNode.GetComponent<SpringPanel>() ?? AddSpring();

    /// <summary>
    /// Starts disabled and aimed at where the panel already is, so a new spring pulls nothing until
    /// SetTargetPos gives it a target.
    /// </summary>
    private SpringPanel AddSpring() { var s = PanelNode.AddComponent<SpringPanel>(); s.Enabled = false; s.Target = PanelNode.LocalPosition; return s; }

    protected override void Start()
    {
        if (scrollView is null) return;
        scrollPanel ??= scrollView.Panel;
        scrollView.DragStarted += OnDragStart;
        scrollView.DragFinished += OnDragEnd;
    }

    protected override void OnDestroy()
    {
        if (scrollView is null) return;
        scrollView.DragStarted -= OnDragStart;
        scrollView.DragFinished -= OnDragEnd;
    }

    public void InitScrollViewSequenceTable(IEnumerable<SceneNode> pages) { m_sequenceList.Clear(); m_sequenceList.AddRange(pages); }
    public void RegiesterScrollCallback(Action? start, Action? end, Action? tick) { scrollStartAction = start; scrollEndAction = end; scrollTickAction = tick; }
    public void RegisterValueChange(Action<int>? cb) => valueChangeAction = cb;

    /// <summary>
    /// Writes the field and not the property, so the value callback stays silent, and the panel
    /// does not move.
    /// </summary>
    public void UpdatePageIndex(int pageIndex) { if (pageIndex >= 0 && pageIndex < CellCount) _lastIndex = pageIndex; }

    public void SetTargetPos(Vector3 pos)
    {
        var s = Spring;
        // Enabling comes last because Update takes a disabled spring as the end of the scroll.
        s.Enabled = false;
        s.Target = pos;
        s.Enabled = true;
    }

    public int CellCount => grid is null ? 0 : (int)MathF.Round(GetGridAllWidth() / W);

    public float GetGridAllWidth() => grid is null ? 0 : W * GetCurrentScollPageList().Count;

    public List<SceneNode> GetCurrentScollPageList()
    {
        scratch.Clear();
        if (grid is null) return scratch;
        foreach (var c in grid.Node.Children) if (c.ActiveInHierarchy) scratch.Add(c);
        return scratch;
    }

    public int GetCellIndexBySequencePageIndex(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= m_sequenceList.Count) return 0;
        int i = GetCurrentScollPageList().IndexOf(m_sequenceList[pageIndex]);
        return i < 0 ? 0 : i;
    }

    public int GetItemPageInSequence(int cellIndex)
    {
        var list = GetCurrentScollPageList();
        int n = list.Count;
        if (n == 0) return -1;
        if (cellIndex >= n) cellIndex = n - 1;
        if (cellIndex < 0) cellIndex = 0;
        return m_sequenceList.IndexOf(list[cellIndex]);
    }

    public SceneNode? GetScrollItemTrans(int pageIndex) =>
        m_sequenceList.Count == 0 || pageIndex < 0 || pageIndex >= m_sequenceList.Count ? null : m_sequenceList[pageIndex];

    public void UpdateSiblingIndex(SceneNode trans, int targetSibingIndex)
    {
        // The target counts active pages only: with A, B (inactive), C, D, moving A to 2 gives C,
        // B, D, A.
        var active = new List<SceneNode>(GetCurrentScollPageList());
        active.Remove(trans);
        active.Insert(Math.Clamp(targetSibingIndex, 0, active.Count), trans);
        // Inactive children keep their places; the active ones take their new order among them.
        int k = 0;
        var all = new List<SceneNode>(grid!.Node.Children);
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInHierarchy) all[i] = active[k++];
        for (int i = 0; i < all.Count; i++) all[i].SiblingIndex = i;
    }

    public void SetItemScale(int num)
    {
        int current = num == -1 ? _lastIndex : num;
        for (int i = 0; i < m_sequenceList.Count; i++)
            m_sequenceList[i].LocalScale = i == current ? Vector3.One : new Vector3(0.8f, 0.8f, 1);
    }

    public static int GetWillIntoPageIndex(int currentIndex, int dir, int cellCount)
    {
        if (dir == 0 || cellCount <= 1) return currentIndex;
        // A positive dir means the pointer went right, towards the previous page: with 5 pages, 0
        // and 1 give 4, while 4 and -1 give 0.
        if (currentIndex == 0) return dir < 1 ? 1 : cellCount - 1;
        if (currentIndex == cellCount - 1 && dir < 1) return 0;
        return dir >= 1 ? currentIndex - 1 : currentIndex + 1;
    }

    private void OnDragStart()
    {
        dragging = true;
        startMousePos = UiEventSystem.PointerPosition;
        if (scrollView!.DragEffect != dragEffect) scrollView.DragEffect = dragEffect;
    }

    protected override void FixedUpdate()
    {
        if (!dragging || scrollView is not { IsDragging: true } || grid is null) return;
        int n = CellCount;
        if (n == 0) return;
        float x = PanelNode.LocalPosition.X, w = W;
        // The panel moves to negative X as pages advance: at -800 with cells 400 wide, the nearest
        // cell is 2.
        float f = MathF.Abs(x) / w;
        int b = Math.Clamp((int)MathF.Round(f), 0, n);
        int cell = Math.Clamp((int)MathF.Round(f), 0, n - 1);
        int page = GetItemPageInSequence(cell);
        float dx = MathF.Round(UiEventSystem.PointerPosition.X - startMousePos.X);
        int dir = dx > 0 ? 1 : -1;
        if (enableWhile)
        {
            if (page != _lastIndex) return;
            if (n > 1)
            {
                if (b == 0) b = dx > 0 ? n - 1 : 1;
                else if (b == n - 1) b = dx > 0 ? b - 1 : 0;
                else b = dx > 0 ? b - 1 : b + 1;
            }
            if (MathF.Abs(dx) < 1) return;
            int headed = GetItemPageInSequence(b);
            if (headed == _lastIndex || headed == _willIndex) return;
            _willIndex = headed;
            // No cell lies on that side, so the current page goes to the other end and the panel
            // shifts by n - 1 widths to keep it in view. With 4 pages of 400 at clip 1200 and a
            // drag to the left, the last page becomes cell 0 and the clip becomes 1200 - 1200 = 0;
            // the former first page is now its right neighbour.
            if (cell - dir < 0 || cell - dir > n - 1)
            {
                if (GetScrollItemTrans(_lastIndex) is not { } current) return;
                UpdateSiblingIndex(current, b);
                var c = scrollPanel!.ClipOffset;
                var clip = new Vector2(c.X + w * dir * (n - 1), c.Y);
                scrollPanel.ClipOffset = clip;
                var lp = PanelNode.LocalPosition;
                PanelNode.LocalPosition = lp with { X = -clip.X };
                // The spring has to follow the jump, or it would still aim at the position before
                // the shift.
                Spring.Target = PanelNode.LocalPosition;
                grid.Enabled = false;
                grid.Enabled = true;
                grid.Reposition();
            }
        }
        else if (disableHeadDrag)
        {
            bool blocked = (dx > 0 && cell == 0) || (dx <= 0 && cell == n - 1);
            if (blocked) scrollView.DragEffect = DragEffect.None;
            else if (scrollView.DragEffect != dragEffect) scrollView.DragEffect = dragEffect;
        }
    }

    private void OnDragEnd()
    {
        dragging = false;
        if (grid is null) return;
        int n = (int)MathF.Round(GetGridAllWidth() / W);
        if (n == 0) return;
        int cur = GetCellIndexBySequencePageIndex(_lastIndex);
        // Signed distance in pages from the current one: at X -1000 with cells of 400 and cell 2,
        // it is 0.5 and leads to cell 3. A longer drag still moves by one page.
        float d = MathF.Abs(PanelNode.LocalPosition.X) / W - cur;
        if (MathF.Abs(d) < turnPage_Distance) return;
        // From the last cell this gives n, which the page lookup and the Math.Min below bring back
        // to n - 1.
        int newCell = d > 0 ? cur + 1 : d < 0 ? Math.Max(0, cur - 1) : 0;
        int newPage = GetItemPageInSequence(newCell);
        lastIndex = newPage;
        _willIndex = newPage;
        float pageWidth = IsScale ? W : scrollPanel!.FinalClipRegion.Z;
        var t = Spring.Target;
        SetTargetPos(new Vector3(-Math.Min(newCell, n - 1) * pageWidth, t.Y, t.Z));
        if (!_scrollState) isScrollState = true;
        if (IsScale) SetItemScale(-1);
    }

    protected override void Update()
    {
        if (_scrollState)
        {
            scrollTickAction?.Invoke();
            // The spring being disabled is the end signal, so the tick callback still runs in the
            // frame where the end callback fires.
            if (sprintPanel is { Enabled: false }) isScrollState = false;
        }
        if (!enableWhile && disableHeadDrag && scrollView is { IsDragging: true } && grid is not null)
        {
            int n = CellCount;
            int curCell = GetCellIndexBySequencePageIndex(_lastIndex);
            if (curCell == 0 || curCell == n - 1)
            {
                var lp = PanelNode.LocalPosition;
                // With 4 pages of 400 the panel is held between -1200 and 0, and the clip offset
                // is set to the opposite so both stay in step.
                float x = Math.Clamp(lp.X, W * (1 - n), 0);
                scrollPanel!.ClipOffset = new Vector2(-x, -lp.Y);
                PanelNode.LocalPosition = lp with { X = x };
            }
        }
    }
}
