/*
 * Shows a long list of entries through a moving window of cells. init has to come first: it finds
 * the scroll view and panel, adds up the sizes and builds the first cells. The next LateUpdate
 * resets the scroll position, notes the panel's offset and subscribes to ClipMoved. From then on
 * OnMoveEnd and OnMoveFront add cells at one end and park them at the other, so that cellDatas
 * holds an unbroken run of data indices from firstCell to LastCell. JumpTo sets the scroll value,
 * at once or over time through Update.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One cell of the variable-size view: its view, the entry it shows and its size along the axis.</summary>
public sealed class VitrInfiniteScrollViewCell
{
    public SceneNode Cellblueprint = null!;
    public int dataIndex;
    public float Size;
}

/// <summary>
/// A recycling list for entries of different heights: cells exist only for the entries over the panel and a margin;
/// a cell that leaves one end is parked in a spare queue and comes back for the next entry. Can jump to any entry.
/// Built for vertical scrolling; a horizontal scroll view gets only the first layout and the cell widths.
/// </summary>
public sealed class VitrInfiniteScrollView : Component
{
    private readonly Dictionary<int, VitrInfiniteScrollViewCell> cellDatas = new();
    private readonly Queue<VitrInfiniteScrollViewCell> cellDatasCache = new();
    private VitrInfiniteScrollViewCell? firstCell, LastCell, firstCacheCell, LastCacheCell;
    public Template? Blueprint;
    private UiScrollView scrollView = null!;
    private UiPanel panel = null!;
    public Widget? Hold;
    private bool posXorY;
    private Vector3 _cellSizeVector3;
    /// <summary>
    /// initoffset is the size of the panel's offset at rest, read once in LateUpdate; half of it
    /// shifts the lines at which cells are added and parked.
    /// </summary>
    private float initoffset, scrollClipArea, sizeCount;
    private int _dataCount;
    private Action<VitrInfiniteScrollViewCell>? _updataCallBack;
    private Func<int, float>? _getDataSizeCallBack;
    public bool isLoad { get; private set; }
    public bool isfirst { get; private set; }
    /// <summary>
    /// Seconds for a jump over the full range; shorter jumps take their share of it.
    /// </summary>
    public float m_TranslateTime = 0.5f;
    private float m_TranslateTimer;
    public bool isTransition { get; private set; }
    private float m_TranslateToTagetPrg;
    private int made;

    public float SetcellSizeVector3 { set { if (posXorY) _cellSizeVector3.X = value; else _cellSizeVector3.Y = value; } }
    public float panelOffset => posXorY ? panel.ClipOffset.X : panel.ClipOffset.Y;
    public IEnumerable<VitrInfiniteScrollViewCell> CellsInUse => cellDatas.Values;
    public int SpareCount => cellDatasCache.Count;
    /// <summary>Cell views made so far (in use and spare).</summary>
    public int MadeCount => made;
    public VitrInfiniteScrollViewCell? FirstCell => firstCell;
    public VitrInfiniteScrollViewCell? LastCellInUse => LastCell;
    public float ContentSize => sizeCount;

    public void init(int dataCount, Action<VitrInfiniteScrollViewCell> updataCallBack, Func<int, float> getCellSizeCallback)
    {
        _dataCount = Math.Max(0, dataCount);
        _updataCallBack = updataCallBack;
        _getDataSizeCallBack = getCellSizeCallback;
        scrollView = Node.GetComponent<UiScrollView>()!;
        panel = Node.GetComponent<UiPanel>() ?? scrollView.Panel;
        posXorY = scrollView.Movement == Movement.Horizontal;
        // The size callback is asked for every entry here, so it must already work for all of 0 to
        // dataCount - 1.
        ComputeTotalSize();
        FirstLayout();
        isLoad = true;
    }

    public void ReLoadData(int count, Action<VitrInfiniteScrollViewCell>? updataCallBack, Func<int, float>? getCellSizeCallback)
    {
        if (!isLoad) return;
        _dataCount = Math.Max(0, count);
        if (updataCallBack is not null) _updataCallBack = updataCallBack;
        if (getCellSizeCallback is not null) _getDataSizeCallBack = getCellSizeCallback;
        ComputeTotalSize();
        // Cells are parked before the layout so that it can take them again instead of making new
        // ones.
        foreach (var c in cellDatas.Values) Park(c);
        cellDatas.Clear();
        FirstLayout();
        scrollView.ResetPosition();
    }

    private float SizeOf(int index) => _getDataSizeCallBack?.Invoke(index) ?? 0;

    private void ComputeTotalSize()
    {
        sizeCount = 0;
        for (int i = 0; i < _dataCount; i++) sizeCount += SizeOf(i);
        if (Hold is not null) Hold.Height = (int)sizeCount;
    }

    private void Park(VitrInfiniteScrollViewCell c)
    {
        c.Cellblueprint.SetActive(false);
        cellDatasCache.Enqueue(c);
    }

    private VitrInfiniteScrollViewCell TakeCell()
    {
        if (cellDatasCache.TryDequeue(out var c)) { c.Cellblueprint.SetActive(true); return c; }
        return MakeCell(true);
    }

    private VitrInfiniteScrollViewCell MakeCell(bool active)
    {
        var node = Blueprint is null ? new SceneNode("Cell", Hold?.Node ?? Node) : ListViews.Make(Blueprint, Hold?.Node ?? Node) ?? new SceneNode("Cell", Hold?.Node ?? Node);
        // The pivot puts a cell's position at its starting edge, which lets positions be running
        // sums of sizes.
        if (node.GetComponent<Widget>() is { } w) w.Pivot = posXorY ? Pivot.Left : Pivot.Top;
        node.SetActive(active);
        made++;
        return new VitrInfiniteScrollViewCell { Cellblueprint = node };
    }

    private void SetCellSize(VitrInfiniteScrollViewCell c, float size)
    {
        // Fractions are cut off, so 48.7 becomes 48, and Size matches what the widget gets.
        int whole = (int)size;
        c.Size = whole;
        if (c.Cellblueprint.GetComponent<Widget>() is { } w) { if (posXorY) w.Width = whole; else w.Height = whole; }
    }

    private void Fill(VitrInfiniteScrollViewCell c) => _updataCallBack?.Invoke(c);

    private void FirstLayout()
    {
        var clip = panel.FinalClipRegion;
        scrollClipArea = posXorY ? clip.Z : clip.W;
        float sum = 0;
        int last = -1;
        // Stops once the panel is covered: with entries of 100 and a panel of 250, three cells go
        // to 0, -100 and -200.
        for (int i = 0; sum < scrollClipArea && i < _dataCount; i++)
        {
            var c = TakeCell();
            c.dataIndex = i;
            cellDatas[i] = c;
            _cellSizeVector3 = Vector3.Zero;
            SetcellSizeVector3 = posXorY ? sum : -sum;
            c.Cellblueprint.LocalPosition = _cellSizeVector3;
            SetCellSize(c, SizeOf(i));
            Fill(c);
            sum += SizeOf(i);
            last = i;
        }
        firstCell = cellDatas.GetValueOrDefault(0);
        LastCell = last < 1 ? firstCell : cellDatas[last];
        while (cellDatasCache.Count < 2) cellDatasCache.Enqueue(MakeCell(false));
    }

    protected override void LateUpdate()
    {
        if (!isLoad || isfirst) return;
        isfirst = true;
        // Order matters: the reset comes before the offset is read, and the handlers are attached
        // last so that this reset does not set them off.
        scrollView.ResetPosition();
        initoffset = MathF.Abs(panelOffset);
        panel.ClipMoved += OnMoveEnd;
        panel.ClipMoved += OnMoveFront;
    }

    protected override void OnDestroy()
    {
        if (panel is null) return;
        panel.ClipMoved -= OnMoveEnd;
        panel.ClipMoved -= OnMoveFront;
    }

    private float AxisOf(VitrInfiniteScrollViewCell c) => c.Cellblueprint.LocalPosition.Y;

    private void OnMoveFront(UiPanel _)
    {
        // An empty list has no cells to move.
        if (_dataCount == 0 || firstCell is null || LastCell is null) return;
        float o = panelOffset, i0 = initoffset;
        // Adds the previous entry once the line at o + i0 / 2 is above the middle of the first
        // cell. With i0 200 and o -500 the line is at -400: a first cell of 100 with its top at
        // -400 has its middle at -450, so one more is needed.
        while (firstCell.dataIndex != 0 && o + i0 / 2 - AxisOf(firstCell) > -firstCell.Size / 2)
        {
            var c = firstCacheCell = TakeCell();
            float size = SizeOf(firstCell.dataIndex - 1);
            SetcellSizeVector3 = size;
            SetCellSize(c, size);
            c.Cellblueprint.LocalPosition = posXorY ? firstCell.Cellblueprint.LocalPosition - _cellSizeVector3 : firstCell.Cellblueprint.LocalPosition + _cellSizeVector3;
            c.dataIndex = firstCell.dataIndex - 1;
            cellDatas[c.dataIndex] = c;
            Fill(c);
            firstCell = c;
            // Parks the last cell when its top is more than 1.5 of its size below o - i0 / 2: in
            // the same example, below -750 for a cell of 100. OnMoveEnd adds while the top of such
            // a last cell is above -550, and this gap keeps a cell from being added and parked in
            // turn.
            if (LastCell != firstCell && -1.5f * LastCell.Size > i0 / 2 - o + AxisOf(LastCell))
            {
                Park(LastCell);
                cellDatas.Remove(LastCell.dataIndex);
                LastCell = cellDatas[LastCell.dataIndex - 1];
            }
        }
    }

    private void OnMoveEnd(UiPanel _)
    {
        if (_dataCount == 0 || firstCell is null || LastCell is null) return;
        float o = panelOffset, i0 = initoffset;
        while (LastCell.dataIndex + 1 != _dataCount && 0.5f * LastCell.Size < i0 / 2 - o + AxisOf(LastCell))
        {
            var c = LastCacheCell = TakeCell();
            // Downwards the step is the size of the cell above; upwards, in OnMoveFront, it is the
            // size of the new cell.
            SetcellSizeVector3 = LastCell.Size;
            SetCellSize(c, SizeOf(LastCell.dataIndex + 1));
            c.Cellblueprint.LocalPosition = posXorY ? LastCell.Cellblueprint.LocalPosition + _cellSizeVector3 : LastCell.Cellblueprint.LocalPosition - _cellSizeVector3;
            c.dataIndex = LastCell.dataIndex + 1;
            cellDatas[c.dataIndex] = c;
            Fill(c);
            LastCell = c;
            // Mirror of the test in OnMoveFront: a first cell of 100 is parked once its top is
            // above -250 in that example.
            if (firstCell != LastCell && -1.5f * firstCell.Size > o + i0 / 2 - AxisOf(firstCell))
            {
                Park(firstCell);
                cellDatas.Remove(firstCell.dataIndex);
                firstCell = cellDatas[firstCell.dataIndex + 1];
            }
        }
    }

    public VitrInfiniteScrollViewCell? GetItemByDataIndex(int index) => cellDatas.GetValueOrDefault(index);

    /// <summary>The scroll value a jump to this entry ends at: 0 is the start, 1 the end.</summary>
    public float JumpTarget(int index)
    {
        if (index <= 0) return 0;
        if (index >= _dataCount - 1) return 1;
        float before = 0;
        for (int i = 0; i < index; i++) before += SizeOf(i);
        // The scrollable length: 20 entries of 100 in a panel of 500 give 1500, so entry 6 is at
        // 600 / 1500 = 0.4. Content that fits gives 0. Near the end the quotient can exceed 1.
        float r = MathF.Ceiling(sizeCount - panel.FinalClipRegion.W);
        return r < 1 ? 0 : before / r;
    }

    public void JumpTo(int index, bool transition)
    {
        if (index == 0) { FinishTransition(); SetScrollValue(0); return; }
        float target = JumpTarget(index);
        if (transition) StartTransition(target);
        else { FinishTransition(); SetScrollValue(target); }
    }

    private void SetScrollValue(float v)
    {
        if (scrollView.VerticalScrollBar is { } bar) bar.Value = v;
        else scrollView.SetDragAmount(0, v, true);
    }

    public void StartTransition(float targetPrg)
    {
        isTransition = true;
        m_TranslateTimer = 0;
        m_TranslateToTagetPrg = Math.Clamp(targetPrg, 0, 1);
        // The move runs from the start of the list, not from the present position.
        SetScrollValue(0);
    }

    public void FinishTransition() => isTransition = false;

    protected override void Update()
    {
        if (!isTransition) return;
        float target = m_TranslateToTagetPrg, a = m_TranslateTime * target;
        m_TranslateTimer = Math.Clamp(m_TranslateTimer + Time.DeltaTime, 0, a);
        // The value grows evenly: for target 0.4 and a translate time of 0.5, a is 0.2, and after
        // 0.1 seconds the value is 0.2. Within 0.01 of the target it snaps to it. For target 0 the
        // first comparison fails, so there is no division by zero.
        if (m_TranslateTimer < a && MathF.Abs(m_TranslateTimer * target / a - target) >= 0.01f)
            SetScrollValue(m_TranslateTimer * target / a);
        else { isTransition = false; SetScrollValue(target); }
    }

    protected override void OnDisable() => isTransition = false;

    public void SetVerticalOffset(float verticalPos)
    {
        // Waits for the first LateUpdate, whose reset reads the offset at rest. The local Y is
        // read below after the world position is set, so the clip offset cancels the actual shift.
        if (!isfirst) return;
        var p = Node.Position;
        Node.Position = p with { Y = verticalPos };
        var c = panel.ClipOffset;
        panel.ClipOffset = new Vector2(c.X, -Node.LocalPosition.Y);
    }
}
