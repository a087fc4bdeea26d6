/*
 * Shows a long data list with a few views kept in a ring. SpawnNewList builds the views into the
 * pool and calls Resize, which takes as many as the data needs and hands over to Refresh for
 * filling and placing. From then on the panel's ClipMoved event drives OnMove, which carries views
 * from one end to the other. An item keeps its ring slot for life; its data index changes, and the
 * data indices run on without gaps from _firstItem to _lastItem around the ring.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A recycling table over a fixed ring of item views that may differ in size: each item is measured after it is
/// filled and placed right after its neighbour with a gap. When the panel scrolls, the item that has left the panel
/// at one end is refilled with the next data index and moved to the other end.
/// </summary>
public sealed class ScrollwiseTableWrapper : Component
{
    public sealed class Item
    {
        public int index;
        public int dataIndex;
        /// <summary>
        /// In the item's own space, so it stays valid when the item is moved and goes stale when
        /// its content changes size.
        /// </summary>
        public Bounds bounds;
        public SceneNode go = null!;
        public SceneNode tf = null!;
    }

    public delegate void OnItemRefresh(SceneNode go, int dataIndex);

    public int maxItemCount = 10;
    public float padding;
    public OnItemRefresh? onItemRefresh;
    public OnItemRefresh? onItemClick;
    public int DataSize { get; private set; }
    private UiScrollView? _scrollView;
    private UiPanel? _panel;
    private readonly List<Item> _itemList = new();
    private readonly List<Item> _itemPool = new();
    private Item? _firstItem, _lastItem;
    private readonly List<Widget> _widgetList = new();
    public bool ignoreOnMove;

    public IReadOnlyList<Item> ItemsInUse => _itemList;
    public int ViewCount => _itemList.Count + _itemPool.Count;
    public Item? FirstItem => _firstItem;
    public Item? LastItem => _lastItem;
    private bool IsHorScroll { get { FindPanel(); return _panel is null || _scrollView!.Movement == Movement.Horizontal; } }

    protected override void Awake() => FindPanel();

    /// <summary>The scroll view above, found once (a table filled before its first frame looks it up then).</summary>
    private void FindPanel()
    {
        // The early return also keeps OnMove from being subscribed twice.
        if (_panel is not null) return;
        _scrollView = Node.GetComponentInParent<UiScrollView>(true);
        _panel = _scrollView?.Panel;
        if (_panel is not null) _panel.ClipMoved += OnMove;
    }

    protected override void OnDestroy()
    {
        if (_panel is not null) _panel.ClipMoved -= OnMove;
    }

    public void SpawnNewList(Template blueprint, int dataSize, int defaultProgress)
    {
        Clear();
        InitItems(blueprint);
        Resize(dataSize, defaultProgress);
    }

    public void Clear()
    {
        foreach (var i in _itemList) SceneNode.Destroy(i.go);
        foreach (var i in _itemPool) SceneNode.Destroy(i.go);
        _itemList.Clear(); _itemPool.Clear();
        _firstItem = _lastItem = null;
        DataSize = 0;
    }

    public void InitItems(Template blueprint)
    {
        for (int i = 0; i < maxItemCount; i++)
        {
            var go = ListViews.Make(blueprint, Node);
            if (go is null) continue;
            go.Name = blueprint.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = new Item { index = i, go = go, tf = go };
            go.SetActive(false);
            // The handler captures the view and not a data index, because the view shows other
            // data after recycling; OnClick looks up the current index.
            if (go.GetComponent<UiButton>() is { } button) button.OnClick.Add(() => OnClick(go));
            _itemPool.Add(item);
        }
        // Reversed so that taking from the end hands out slot 0 first.
        _itemPool.Reverse();
    }

    public void Resize(int size, int progress)
    {
        size = Math.Max(size, 0);
        DataSize = size;
        _firstItem = _lastItem = null;
        while (_itemList.Count > size)
        {
            // Views leave from the end, so the low slots stay in use: ten views cut to 3 keep
            // slots 0, 1 and 2, and growing to 4 brings back slot 3.
            var it = _itemList[^1];
            _itemList.RemoveAt(_itemList.Count - 1);
            it.go.SetActive(false);
            _itemPool.Add(it);
        }
        while (_itemList.Count < size && _itemPool.Count > 0)
        {
            var it = _itemPool[^1];
            _itemPool.RemoveAt(_itemPool.Count - 1);
            it.go.SetActive(true);
            _itemList.Add(it);
        }
        Refresh(progress, null);
    }

    public void SetRefreshCallback(OnItemRefresh cb) => onItemRefresh = cb;
    public void SetClickCallback(OnItemRefresh cb) => onItemClick = cb;

    public Item GetNearbyItem(Item src, int offset)
    {
        int n = _itemList.Count;
        int i = src.index + offset;
        if (i >= n) i -= n; else if (i < 0) i += n;
        return _itemList[Math.Clamp(i, 0, n - 1)];
    }

    private Item AtRing(int ringIndex)
    {
        foreach (var it in _itemList) if (it.index == ringIndex) return it;
        return _itemList[Math.Clamp(ringIndex, 0, _itemList.Count - 1)];
    }

    public void Refresh(int index, Action<SceneNode>? completeCallBack)
    {
        if (DataSize < 1 || _itemList.Count == 0) return;
        int n = _itemList.Count;
        Item first; int start;
        // Picks the ring slot and the data index to begin with. They need not match, as data
        // indices are assigned afresh below: with 100 entries, 10 views and index 95, slot 5
        // begins, the start is pulled back to 90, and slot 4 ends with 99.
        if (index <= 0) { first = AtRing(0); start = 0; }
        else if (index == DataSize) { first = AtRing(((index - n + 1) % n + n) % n); start = DataSize - n; }
        else { first = AtRing(index % n); start = index; }
        // A start too near the end would hand the owner indices past the data.
        if (start + n > DataSize) start = DataSize - n;
        Item? prev = null;
        for (int k = 0; k < n; k++)
        {
            int ring = first.index + k; if (ring >= n) ring -= n;
            var it = AtRing(ring);
            it.dataIndex = start + k;
            if (k == 0) { it.tf.LocalPosition = Vector3.Zero; _firstItem = it; }
            FillAndMeasure(it);
            if (prev is not null) PlaceAfter(it, prev);
            _lastItem = it;
            if (completeCallBack is not null && it.dataIndex == index) completeCallBack(it.go);
            prev = it;
        }
        if (_scrollView is not null)
        {
            // The index chooses the first entry laid out, not a scroll offset, so the view goes
            // back to the start once momentum and old bounds are dropped.
            _scrollView.CurrentMomentum = Vector3.Zero;
            _scrollView.InvalidateBounds();
            _scrollView.SetDragAmount(0, 0, false);
        }
    }

    private void FillAndMeasure(Item it)
    {
        // Order matters: the callback may change the content and its size, anchors then follow,
        // and only after that are the bounds right for placing.
        onItemRefresh?.Invoke(it.go, it.dataIndex);
        UpdateWidget(it.go);
        it.bounds = Measure(it.go);
    }

    private void PlaceAfter(Item it, Item prev)
    {
        var p = prev.tf.LocalPosition;
        // Cancels both local bounds: after an item at X 0 spanning -50 to 50, with padding 10, one
        // spanning -30 to 30 goes to 90, so its left edge is at 60. A vertical list grows
        // downwards, hence the minus signs.
        it.tf.LocalPosition = IsHorScroll
            ? p with { X = p.X + (prev.bounds.Max.X + padding - it.bounds.Min.X) }
            : p with { Y = p.Y + (prev.bounds.Min.Y - padding - it.bounds.Max.Y) };
    }

    private void PlaceBefore(Item it, Item next)
    {
        var p = next.tf.LocalPosition;
        // The mirror of PlaceAfter: the same two items give -90, with the right edge at -60.
        it.tf.LocalPosition = IsHorScroll
            ? p with { X = p.X + (next.bounds.Min.X - padding - it.bounds.Max.X) }
            : p with { Y = p.Y + (next.bounds.Max.Y + padding - it.bounds.Min.Y) };
    }

    /// <summary>The widgets under a node, relative to that node.</summary>
    private Bounds Measure(SceneNode go)
    {
        _widgetList.Clear();
        go.GetComponentsInChildren(_widgetList, true);
        var inv = go.WorldToLocal;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var w in _widgetList)
            foreach (var c in w.WorldCorners)
            {
                var l = Vector3.Transform(c, inv);
                min = Vector3.Min(min, l); max = Vector3.Max(max, l);
            }
        return min.X > max.X ? default : Bounds.FromMinMax(min, max);
    }

    public void UpdateWidget(SceneNode go)
    {
        _widgetList.Clear();
        go.GetComponentsInChildren(_widgetList, true);
        foreach (var w in _widgetList) w.UpdateAnchors();
    }

    private void OnMove(UiPanel panel)
    {
        if (ignoreOnMove || _firstItem is null || _lastItem is null || _itemList.Count >= DataSize) return;
        var corners = panel.WorldCorners;
        if (IsHorScroll)
        {
            bool movedBack = false;
            // Runs until the first item lies before the panel's edge or shows entry 0, so a fast
            // scroll catches up in one event.
            while (_firstItem.dataIndex > 0 && _firstItem.tf.TransformPoint(_firstItem.bounds.Max).X > corners[0].X)
            {
                MoveLastToFront(); movedBack = true;
            }
            // The test uses the second item's position, so one item stays behind the edge as a
            // reserve. After a step back it is skipped, so that the two loops do not undo each
            // other in one event.
            if (!movedBack)
                while (_lastItem.dataIndex < DataSize - 1 && GetNearbyItem(_firstItem, 1).tf.TransformPoint(_firstItem.bounds.Max).X < corners[0].X)
                    MoveFirstToEnd();
        }
        else
        {
            if (_firstItem.dataIndex > 0 && _firstItem.tf.TransformPoint(_firstItem.bounds.Min).Y < corners[1].Y) MoveLastToFront();
            else if (_lastItem.dataIndex < DataSize - 1 && GetNearbyItem(_firstItem, 1).tf.TransformPoint(_firstItem.bounds.Min).Y > corners[1].Y) MoveFirstToEnd();
        }
        // In the middle of the data the end of the views is not the end of the list, so the
        // restriction is on only when the first or last entry has a view.
        if (_scrollView is not null) _scrollView.RestrictWithinPanel = _firstItem.dataIndex == 0 || _lastItem.dataIndex == DataSize - 1;
    }

    private void MoveLastToFront()
    {
        // With slots 0 to 4 showing 10 to 14, slot 4 takes entry 9 and becomes the first, and slot
        // 3 the last. The data index is set before filling because the callback receives it.
        var moved = _lastItem!; var oldFirst = _firstItem!;
        _lastItem = GetNearbyItem(moved, -1);
        _firstItem = moved;
        moved.dataIndex = oldFirst.dataIndex - 1;
        FillAndMeasure(moved);
        PlaceBefore(moved, oldFirst);
    }

    private void MoveFirstToEnd()
    {
        // In the same ring, slot 0 would take entry 15 and slot 1 become the first.
        var moved = _firstItem!; var oldLast = _lastItem!;
        _firstItem = GetNearbyItem(moved, 1);
        _lastItem = moved;
        moved.dataIndex = oldLast.dataIndex + 1;
        FillAndMeasure(moved);
        PlaceAfter(moved, oldLast);
    }

    private void OnClick(SceneNode go)
    {
        if (onItemClick is null) return;
        foreach (var it in _itemList)
            if (it.go == go) { onItemClick(go, it.dataIndex); return; }
    }
}
